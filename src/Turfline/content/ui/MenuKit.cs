/*
 * Builds menu pieces by composition: Node makes a scene object with a RectTransform, Stretch and
 * Box lay it out, and Fill, Label and Caption put one graphic on it. The larger builders, from
 * buttons and headers to the coin balance and selectors, combine these steps and add behaviour
 * components. Each piece is attached to the parent passed in, and most builders return the
 * component a caller is likely to wire further. The only shared state is the read-only palette, so
 * calls don't depend on one another; Click stands apart and computes a sound.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Assets;

/// <summary>The menus' look and the small builders the menu scene is made of (canvas units of a 1920×1080 screen).</summary>
internal static class MenuKit
{
    public static readonly Color backdrop = Color.FromHex("#0B1A14");
    public static readonly Color backdropBand = Color.FromHex("#0E2119");
    public static readonly Color panel = Color.FromHex("#0F1D2AE8");
    public static readonly Color button = Color.FromHex("#1C3A2BFF");
    public static readonly Color buttonSelected = Color.FromHex("#2E8B57FF");
    public static readonly Color accent = Color.FromHex("#F5C842FF");
    public static readonly Color accentDark = Color.FromHex("#C99A1EFF");
    public static readonly Color text = Color.FromHex("#F2F5EFFF");
    public static readonly Color textDim = Color.FromHex("#A9BDB0FF");
    public static readonly Color lockedCard = Color.FromHex("#0C151CFF");
    public static readonly Color playerTwo = Color.FromHex("#4FC3F7FF");

    public static RectTransform Node(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var rt = Node(parent, name);
        rt.Stretch(inset);
        return rt;
    }

    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = Node(parent, name);
        // A null pivot means the centre, so position then places the middle of the box; pass an
        // edge pivot to measure from that edge instead.
        rt.Place(anchor, position, size, pivot ?? new Vector2(0.5f, 0.5f));
        return rt;
    }

    public static Image Fill(RectTransform rt, Color color, float radius = 0f)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.color = color;
        // A radius of half the side turns a square into a disc, as with the 52-unit coin and its
        // radius of 26.
        img.cornerRadius = radius;
        return img;
    }

    public static Text Label(Transform parent, string name, string value, float size, TextAnchor alignment, Color color,
        Vector2 anchor, Vector2 position, Vector2 box)
    {
        // The box hangs from the side the text is aligned to.
        int column = (int)alignment % 3;
        // Relies on TextAnchor numbering left, centre, right within each row of three: column 0
        // gives pivot x 0, column 2 gives 1. Position therefore marks the left edge of
        // left-aligned text and the right edge of right-aligned text, while y is the box's middle
        // in every case.
        var rt = Box(parent, name, anchor, position, box, new Vector2(column * 0.5f, 0.5f));
        var t = rt.SceneObject.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color;
        return t;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Caption(Transform parent, string value, float size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, float inset = 0f)
    {
        var rt = Stretch(parent, "Text", inset);
        var t = rt.SceneObject.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.alignment = alignment;
        // A static readonly colour can't be a default argument, so null stands for the normal text
        // colour.
        t.color = color ?? text;
        return t;
    }

    public static Button MakeButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, float fontSize = 38, bool primary = false)
    {
        var rt = Box(parent, name, anchor, position, size);
        var img = Fill(rt, button, 14);
        var b = rt.SceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.selectedColor = primary ? accent : buttonSelected;
        // An empty label creates no text child at all, which leaves the button free for other
        // content.
        if (label.Length > 0) Caption(rt.Transform, label, fontSize, TextAnchor.MiddleCenter, primary ? accent : text);
        if (primary)
        {
            // Gold only with the focus: one highlighted button per screen.
            img.outlineColor = accent;
            img.outlineWidth = 3;
            var look = rt.SceneObject.AddComponent<PtPrimaryLook>();
            look.button = b;
            look.idleText = accent;
            // The focused fill of a primary button is the same gold as its idle caption, so the
            // caption has to turn dark then or it would vanish into the fill.
            look.focusedText = Color.FromHex("#1A1405FF");
        }
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A full-screen screen panel with its navigation scope and menu behaviour.</summary>
    public static T Screen<T>(Transform canvas, string name, out NavigationScope scope) where T : PtBaseMenu, new()
    {
        var rt = Stretch(canvas, name);
        scope = rt.SceneObject.AddComponent<NavigationScope>();
        return rt.SceneObject.AddComponent<T>();
    }

    /// <summary>The title bar of a screen: a heading, a line under it and a hint on the right.</summary>
    public static Text Header(Transform screen, string title, string? subtitle = null)
    {
        Label(screen, "Title", title, 72, TextAnchor.MiddleLeft, text, new Vector2(0, 1), new Vector2(110, -95), new Vector2(1200, 90));
        var line = Box(screen, "Title Line", new Vector2(0, 1), new Vector2(110, -150), new Vector2(160, 8), new Vector2(0, 0.5f));
        Fill(line, accent, 4);
        // The returned label is the subtitle, not the title. It is created even when subtitle is
        // null, with empty text, so a caller can fill it later.
        return Label(screen, "Subtitle", subtitle ?? "", 34, TextAnchor.MiddleLeft, textDim, new Vector2(0, 1), new Vector2(110, -200),
            new Vector2(1400, 50));
    }

    /// <summary>The control hints along the bottom edge.</summary>
    public static void Footer(Transform screen, string hints)
    {
        // At 4000 units the bar is far wider than the 1920 canvas, so it still reaches both sides
        // on wider screens; the bottom pivot makes its 70 units rise from the screen edge.
        var bar = Box(screen, "Footer", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(4000, 70), new Vector2(0.5f, 0));
        Fill(bar, Color.FromHex("#00000066"));
        DeviceHint.Attach(Label(bar.Transform, "Hints", hints, 28, TextAnchor.MiddleCenter, textDim, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(1800, 60)), hints);
    }

    /// <summary>The coin balance in the top right corner of a screen; the label follows the stored balance.</summary>
    public static PlayerData CoinBalance(Transform screen, float y = -95)
    {
        // The right-hand pivot keeps the plate's right edge 110 units from the screen's, matching
        // the title's left margin; the default y puts it level with the title.
        var cash = Box(screen, "Coins", new Vector2(1, 1), new Vector2(-110, y), new Vector2(420, 90), new Vector2(1, 0.5f));
        Fill(cash, panel, 16);
        var coin = Box(cash.Transform, "Coin", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(52, 52));
        var c = Fill(coin, accent, 26);
        c.outlineColor = accentDark;
        c.outlineWidth = 5;
        var data = cash.SceneObject.AddComponent<PlayerData>();
        // Right edge 150 units in from the plate's; the unit label below takes up 24 to 144, which
        // leaves a gap of 6 between number and word.
        data.label = Label(cash.Transform, "Balance", "", 48, TextAnchor.MiddleRight, text, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(220, 60));
        Label(cash.Transform, "Unit", "COINS", 28, TextAnchor.MiddleRight, textDim, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(120, 40));
        // Runs after the label is assigned, so the label is already there when the data is
        // initialised.
        data.InitilizePlayerData();
        return data;
    }

    /// <summary>A frame drawn round a picked item (a selector).</summary>
    public static Image Selector(Transform parent, string name, Vector2 size, Color color, string tag, bool tagOnRight = true)
    {
        var rt = Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // The clear fill leaves the picked item visible, with only the outline drawn over it.
        var img = Fill(rt, Color.Clear, 18);
        img.outlineColor = color;
        img.outlineWidth = 6;
        var corner = new Vector2(tagOnRight ? 1 : 0, 1);
        // The corner serves as both anchor and pivot, so the tag sits 10 units inside the frame on
        // either side; the x offset changes sign with the side. Two selectors on one item can keep
        // their tags apart by using opposite sides.
        var tagBox = Box(rt.Transform, "Tag", corner, new Vector2(tagOnRight ? -10 : 10, -10), new Vector2(64, 40), corner);
        Fill(tagBox, color, 8);
        Caption(tagBox.Transform, tag, 26, TextAnchor.MiddleCenter, Color.FromHex("#0B1A14FF"));
        return img;
    }

    /// <summary>A click of a few milliseconds for the buttons.</summary>
    public static AudioClip Click()
    {
        const int rate = 22050;
        // Integer division gives 551 samples, about 25 ms.
        var samples = new short[rate / 40];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // A 1400 Hz sine that starts at zero and fades exponentially. By the last sample the
            // envelope has dropped from 9000 to about 270, so the sound ends without a hard cut;
            // the 9000 peak also stays well within the range of a short.
            samples[i] = (short)(MathF.Sin(t * 2 * MathF.PI * 1400) * MathF.Exp(-t * 140) * 9000);
        }
        return new AudioClip("ui click", samples, rate);
    }
}
