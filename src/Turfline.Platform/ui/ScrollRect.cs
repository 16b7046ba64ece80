using System.Numerics;

namespace Turfline.Platform.UI;

/// <summary>
/// A vertical scroll view: its rectangle is the viewport (children clipped to it), and
/// <see cref="content"/> — anchored to the viewport's top — moves up as it scrolls. The mouse
/// wheel scrolls it, and the event system scrolls the selected control into view.
/// </summary>
public sealed class ScrollRect : UiBehaviour
{
    public RectTransform? content;
    public float scrollSensitivity = 60f;
    /// <summary>An optional bar beside the view, shown only when the content is taller; its handle (a child anchored to its top) shows the part in view.</summary>
    public RectTransform? scrollbar, scrollbarHandle;

    protected internal override void Awake() => RectTransform.clipChildren = true;

    protected internal override void LateUpdate() => UpdateScrollbar();

    public void UpdateScrollbar()
    {
        if (scrollbar == null || scrollbarHandle == null || content == null) return;
        float range = Range;
        bool show = range > 0.5f;
        if (scrollbar.SceneObject.ActiveSelf != show) scrollbar.SceneObject.SetActive(show);
        if (!show) return;
        float view = RectTransform.CanvasRect.height;
        float track = scrollbar.CanvasRect.height;
        float handle = MathF.Max(track * view / (view + range), MathF.Min(40f, track));
        scrollbarHandle.sizeDelta = new Vector2(scrollbarHandle.sizeDelta.X, handle);
        scrollbarHandle.anchoredPosition = new Vector2(scrollbarHandle.anchoredPosition.X,
            -(track - handle) * (1f - VerticalNormalizedPosition));
    }

    /// <summary>How far the content can move (canvas units).</summary>
    public float Range
    {
        get
        {
            if (content == null) return 0f;
            var view = RectTransform.CanvasRect;
            var c = content.ComputeRect(view);
            return MathF.Max(0f, c.height - view.height);
        }
    }

    /// <summary>1 at the top, 0 at the bottom (a content that fits is always at the top).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = Range;
            return content == null || range <= 0f ? 1f : 1f - Math.Clamp(content.anchoredPosition.Y / range, 0f, 1f);
        }
        set
        {
            if (content == null) return;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, (1f - Math.Clamp(value, 0f, 1f)) * Range);
        }
    }

    /// <summary>Back to the start (the top).</summary>
    public void ResetPosition() => VerticalNormalizedPosition = 1f;

    public void ScrollBy(float units)
    {
        if (content == null) return;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X,
            Math.Clamp(content.anchoredPosition.Y + units, 0f, Range));
    }

    /// <summary>Moves the content the least amount that shows a descendant's whole rectangle.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (content == null) return;
        var view = RectTransform.CanvasRect;
        var r = target.CanvasRect;
        const float margin = 12f;
        if (r.YMax + margin > view.YMax) ScrollBy(-(r.YMax + margin - view.YMax));
        else if (r.y - margin < view.y) ScrollBy(view.y - (r.y - margin));
    }
}
