using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// Shows the advert count-down's text while its panel is up. Low on the screen it would lie on
/// the pause menu's buttons at a large UI size, so while the pause menu is up it sits in the
/// menu's title bar instead, whatever the size.
/// </summary>
internal sealed class PtAdCountdownLabel : Behaviour
{
    public Text? label;
    public PtPauseMenu? pause;
    /// <summary>Where it sits over the match: low in the middle.</summary>
    public Vector2 home;

    Transform? homeParent;
    RectTransform? rect;

    protected internal override void Awake()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        homeParent = Transform.Parent;
    }

    protected internal override void Update()
    {
        var ad = ViewAdvertisment.instance;
        if (label != null && ad != null) label.text = ad.countdownText;
        Place();
    }

    void Place()
    {
        if (rect == null || homeParent == null) return;
        var frame = pause != null && !pause.IsDestroyed && pause.IsVisible ? TitleBarOf(pause) : null;
        var parent = frame ?? homeParent;
        if (Transform.Parent == parent) return;
        Transform.SetParent(parent, false);
        var anchor = frame != null ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = frame != null ? new Vector2(0, -80) : home;
    }

    // The pause menu's dialog box: its title sits 80 units under its top edge.
    static Transform? TitleBarOf(PtPauseMenu menu) => menu.Transform.Find("Box");
}
