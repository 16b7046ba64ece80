using System.Runtime.CompilerServices;
using System.Numerics;

namespace Turfline.Platform.UI;

/// <summary>
/// The root of a UI tree. Its children are laid out in canvas units: the reference resolution
/// scaled so that the UI grows and shrinks with the window, blending width and height by
/// <see cref="matchWidthOrHeight"/> (0 width, 1 height), or with <see cref="ScaleMode.Expand"/>
/// so that the canvas is never smaller than the reference in either direction. Each frame, after
/// the updates, the canvases add their trees to <see cref="UiDrawList"/> in sorting order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public enum ScaleMode { MatchWidthOrHeight, Expand }

    public Vector2 referenceResolution = new(1920, 1080);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Expand: a layout made for the reference resolution fits every window, whatever its shape.</summary>
    public ScaleMode scaleMode = ScaleMode.MatchWidthOrHeight;
    public int sortingOrder;

    static readonly List<Canvas> all = new();
    static readonly Comparison<Canvas> bySortingOrder = static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    static int builtFrame = -1;

    readonly List<Dropdown> popups = new(2);

    // Every selectable under this canvas in tree order, on or off: the event system asks for the
    // live ones each frame, and the tree under a canvas seldom changes.
    readonly List<Selectable> selectables = new(16);
    int selectablesVersion = -1;

    public static IReadOnlyList<Canvas> All => all;

    /// <summary>
    /// The player's UI size (1 = as designed). Expanding canvases only shrink with it: their
    /// layouts are made to fill the reference and would not fit a window if they grew.
    /// </summary>
    public static float UiScale { get; set; } = 1f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
            float rw = MathF.Max(1, referenceResolution.X), rh = MathF.Max(1, referenceResolution.Y);
            if (scaleMode == ScaleMode.Expand) return MathF.Min(w / rw, h / rh) * MathF.Min(UiScale, 1f);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Exp(MathF.Log(w / rw) * (1 - m) + MathF.Log(h / rh) * m) * UiScale;
        }
    }

    /// <summary>The canvas itself in canvas units: the whole window.</summary>
    public Rect RootRect
    {
        get
        {
            float s = ScaleFactor;
            return new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        }
    }

    protected internal override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
    }

    protected internal override void OnDisable() => Remove();
    protected internal override void OnDestroy() => Remove();

    // With no canvas left nothing rebuilds the list, so what the last one drew goes with it.
    void Remove()
    {
        all.Remove(this);
        if (all.Count == 0) UiDrawList.Clear();
    }

    // The first canvas to reach its late update this frame builds every canvas, in order; only
    // for a host that draws it, since nothing in play reads the list.
    protected internal override void LateUpdate()
    {
        if (builtFrame == GameTime.FrameCount) return;
        builtFrame = GameTime.FrameCount;
        if (Screen.IsDrawn) BuildDrawList();
        else if (UiDrawList.Items.Count > 0) UiDrawList.Clear();
    }

    /// <summary>Lays out every active canvas and refills the draw list (tests call it directly).</summary>
    public static void BuildDrawList()
    {
        UiDrawList.Clear();
        if (all.Count > 1) all.Sort(bySortingOrder);
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) all[i].Populate();
    }

    void Populate()
    {
        popups.Clear();
        var ctx = new UiContext { scale = ScaleFactor, screenHeight = Screen.Height, clip = UiDrawList.NoClip, alpha = 1f };
        Walk(SceneObject, RootRect, ctx);
        for (int i = 0; i < popups.Count; i++) popups[i].PopulatePopup(ctx);
    }

    void Walk(SceneObject obj, Rect rect, UiContext ctx)
    {
        var list = obj.behaviours;
        RectTransform? rt = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Selectable s && s.IsActiveAndEnabled) s.ApplyState();
            else if (list[i] is CanvasGroup g && g.IsActiveAndEnabled) ctx.alpha *= Math.Clamp(g.alpha, 0f, 1f);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is RectTransform r) rt = r;
            else if (b is UiBehaviour ui && ui.IsActiveAndEnabled)
            {
                ui.Populate(rect, ctx);
                if (ui is Dropdown d && d.IsExpanded) popups.Add(d);
            }
        }
        if (rt != null && rt.clipChildren) ctx.clip = Intersect(ctx.clip, ctx.ToScreen(rect));

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var crt = child.GetComponent<RectTransform>();
            var childRect = crt != null ? crt.ComputeRect(rect) : rect;
            Walk(child, childRect, ctx);
        }
    }

    static Rect Intersect(Rect clip, Rect r)
    {
        if (clip.width < 0) return r;
        float x0 = MathF.Max(clip.x, r.x), y0 = MathF.Max(clip.y, r.y);
        float x1 = MathF.Min(clip.XMax, r.XMax), y1 = MathF.Min(clip.YMax, r.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Visits the active behaviours of type T under every active canvas, in draw order.</summary>
    internal static void Collect<T>(List<T> into) where T : class
    {
        if (all.Count > 1) all.Sort(bySortingOrder);
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) CollectIn(all[i].SceneObject, into);
    }

    /// <summary>
    /// The active selectables under every active canvas, in draw order: what <see cref="Collect{T}"/>
    /// finds, from a list of each canvas's selectables kept until its tree changes.
    /// </summary>
    internal static void CollectSelectables(List<Selectable> into)
    {
        if (all.Count > 1) all.Sort(bySortingOrder);
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            var list = c.selectables;
            if (c.selectablesVersion != Engine.TreeVersion)
            {
                list.Clear();
                FindAll(c.SceneObject, list);
                c.selectablesVersion = Engine.TreeVersion;
            }
            // Active and enabled means every parent is active too: the walk would have reached it.
            for (int j = 0; j < list.Count; j++)
                if (list[j].IsActiveAndEnabled) into.Add(list[j]);
        }
    }

    static void FindAll(SceneObject obj, List<Selectable> into)
    {
        var list = obj.behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Selectable s) into.Add(s);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) FindAll(children[i].SceneObject, into);
    }

    static void CollectIn<T>(SceneObject obj, List<T> into) where T : class
    {
        var list = obj.behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].IsActiveAndEnabled) into.Add(t);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed) CollectIn(child, into);
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetAll, StaticResets.subsystemOrder + 13);

    internal static void ResetAll()
    {
        all.Clear();
        builtFrame = -1;
        UiDrawList.Clear();
        UiScale = 1f;
    }
}

/// <summary>What a UI element needs to turn its canvas rectangle into draw items.</summary>
public struct UiContext
{
    public float scale;
    public float screenHeight;
    public Rect clip;
    public float alpha;

    /// <summary>Canvas units (bottom-left origin) to window pixels (top-left origin).</summary>
    public readonly Rect ToScreen(Rect r) =>
        new(MathF.Round(r.x * scale), MathF.Round(screenHeight - (r.y + r.height) * scale),
            MathF.Round(r.width * scale), MathF.Round(r.height * scale));
}

/// <summary>Fades an object and everything under it together (a dimmed marker with its badge).</summary>
public sealed class CanvasGroup : UiBehaviour
{
    public float alpha = 1f;
}

/// <summary>Base of the UI behaviours that draw or take input.</summary>
public abstract class UiBehaviour : Behaviour
{
    RectTransform? rectTransform;

    public RectTransform RectTransform =>
        rectTransform ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Adds this element's draw items for its rectangle (canvas units).</summary>
    internal virtual void Populate(Rect rect, in UiContext ctx) { }
}
