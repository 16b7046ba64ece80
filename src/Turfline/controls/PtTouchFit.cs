using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Controls;

/// <summary>
/// Keeps the touch controls to at most a sixth of the pitch. They grow with the UI size like the
/// rest of the match's UI; where that would cover more (the largest sizes), the buttons and the
/// stick shrink together, the buttons keeping to their corner.
/// </summary>
public sealed class PtTouchFit : Behaviour
{
    /// <summary>The match camera shows stands along the top; the pitch fills about this much of the window.</summary>
    public const float pitchShareOfWindow = 0.85f;
    public const float maxShare = pitchShareOfWindow / 6f;

    public PtMobileHud? hud;

    sealed class Part
    {
        public RectTransform rect = null!;
        public Vector2 size, position;
        public bool moves;
        public Image? image;
        public float radius;
        public Text? caption;
        public float fontSize;
    }

    readonly List<Part> parts = new();
    float designArea;
    float lastScale = -1, lastWidth = -1, lastHeight = -1;

    /// <summary>The share of the window the shown controls cover now (circles, in window pixels).</summary>
    public float CoveredShare { get; private set; }

    /// <summary>How much the controls are shrunk: 1 when they fit as designed.</summary>
    public float Factor { get; private set; } = 1f;

    protected internal override void LateUpdate()
    {
        if (hud == null || !hud.IsVisible) return;
        if (parts.Count == 0) Collect();
        var canvas = hud.SceneObject.GetComponent<RectTransform>()?.Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
        if (scale == lastScale && w == lastWidth && h == lastHeight) return;
        (lastScale, lastWidth, lastHeight) = (scale, w, h);

        float covered = designArea * scale * scale;
        Factor = covered > 0f ? MathF.Min(1f, MathF.Sqrt(maxShare * w * h / covered)) : 1f;
        CoveredShare = covered * Factor * Factor / (w * h);
        foreach (var p in parts)
        {
            p.rect.sizeDelta = p.size * Factor;
            if (p.moves) p.rect.anchoredPosition = p.position * Factor;
            if (p.image != null) p.image.cornerRadius = p.radius * Factor;
            if (p.caption != null) p.caption.fontSize = p.fontSize * Factor;
        }
    }

    // One layout shows at a time; both are alike, so the area of one (buttons and the stick's base) is the design's.
    void Collect()
    {
        designArea = 0f;
        var h = hud!;
        Add(h.rightButtons, h.rightHanded == null ? null : PtMobileHud.GetDpad(h.rightHanded), count: true);
        Add(h.leftButtons, h.leftHanded == null ? null : PtMobileHud.GetDpad(h.leftHanded), count: false);
    }

    void Add(RectTransform?[] buttons, DynamicDpad? stick, bool count)
    {
        foreach (var b in buttons)
        {
            if (b == null) continue;
            var caption = b.SceneObject.GetComponentInChildren<Text>(true);
            parts.Add(Make(b, moves: true, caption));
            if (count && b.SceneObject.ActiveSelf) designArea += CircleArea(b.sizeDelta.X);
        }
        if (stick == null) return;
        foreach (var img in new[] { stick.bg, stick.thumb })
        {
            var rt = img?.SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            parts.Add(Make(rt, moves: false, null));
        }
        var bg = stick.bg?.SceneObject.GetComponent<RectTransform>();
        if (count && bg != null) designArea += CircleArea(bg.sizeDelta.X);
    }

    static Part Make(RectTransform rt, bool moves, Text? caption)
    {
        var image = rt.SceneObject.GetComponent<Image>();
        return new Part
        {
            rect = rt, size = rt.sizeDelta, position = rt.anchoredPosition, moves = moves,
            image = image, radius = image?.cornerRadius ?? 0f, caption = caption, fontSize = caption?.fontSize ?? 0f,
        };
    }

    static float CircleArea(float diameter) => MathF.PI * diameter * diameter * 0.25f;
}
