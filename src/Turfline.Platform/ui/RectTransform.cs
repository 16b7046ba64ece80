using System.Numerics;

namespace Turfline.Platform.UI;

/// <summary>
/// An anchored rectangle. Anchors are fractions of the parent rectangle (0,0 bottom-left,
/// 1,1 top-right); the offsets and sizes are in canvas units, which the canvas scales to the
/// window. Rectangles are worked out from the parent chain whenever asked, so they are never stale.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>Children are drawn and hit only inside this rectangle (scroll views).</summary>
    public bool clipChildren;

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>A fixed-size box anchored at one point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>This rectangle inside a parent rectangle (both in canvas units).</summary>
    public Rect ComputeRect(Rect parent)
    {
        float minX = parent.x + anchorMin.X * parent.width, maxX = parent.x + anchorMax.X * parent.width;
        float minY = parent.y + anchorMin.Y * parent.height, maxY = parent.y + anchorMax.Y * parent.height;
        float w = maxX - minX + sizeDelta.X, h = maxY - minY + sizeDelta.Y;
        float px = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        float py = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>The rectangle in canvas units of the nearest canvas above.</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.RootRect;
            var parent = Parent;
            return parent == null ? new Rect(0, 0, Screen.Width, Screen.Height) : ComputeRect(parent.CanvasRect);
        }
    }

    /// <summary>The rectangle in window pixels, origin bottom-left (as the mouse position).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float s = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }
    }

    public RectTransform? Parent => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(true);

    /// <summary>Whether a window point is inside this rectangle and every clipping rectangle above it.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        if (!ScreenRect.Contains(point)) return false;
        for (var p = Parent; p != null; p = p.Parent)
            if (p.clipChildren && !p.ScreenRect.Contains(point)) return false;
        return true;
    }
}
