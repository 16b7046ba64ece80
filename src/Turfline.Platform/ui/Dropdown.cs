/*
 * Holds a selected index into a list of options, plus a separate highlight that exists only for
 * the open list. While it is expanded, EventSystem sends all input here: it moves the highlight,
 * hit-tests with ItemAt, then calls Choose or Close. Only Choose turns the highlight into the
 * value. Drawing and hit-testing both take row positions from ItemScreenRect, so they stay
 * aligned.
 */
using System.Numerics;

namespace Turfline.Platform.UI;

/// <summary>
/// A control showing one of a list of options; accepting it opens the list below it (drawn over
/// everything), where up/down and accept pick an option and back or a click outside closes it.
/// </summary>
public sealed class Dropdown : Selectable
{
    public readonly List<string> options = new();
    public Text? captionText;
    public float itemHeight = 56f;
    public float itemFontSize = 30f;
    public Color listColor = new(0.08f, 0.1f, 0.14f, 0.98f);
    public Color itemHighlightColor = new(0.2f, 0.45f, 0.3f, 1f);
    public Color itemTextColor = Color.White;
    public readonly UiEvent<int> onValueChanged = new();

    int value;
    bool expanded;
    int highlighted;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public bool IsExpanded => expanded;
    public int HighlightedIndex => highlighted;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // The empty case is handled apart because Math.Clamp throws when its maximum (-1 here) is
        // below its minimum.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == value) return;
        value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnSubmit()
    {
        if (!IsInteractable || options.Count == 0) return;
        if (expanded) Choose(highlighted);
        else Open();
    }

    public void Open()
    {
        expanded = true;
        highlighted = value;
    }

    public void Close() => expanded = false;

    public void Choose(int index)
    {
        // Closed before the value is set, so onValueChanged listeners already see IsExpanded as
        // false.
        expanded = false;
        Value = index;
    }

    internal void MoveHighlight(int delta)
    {
        if (options.Count == 0) return;
        // Stops at either end instead of wrapping; EventSystem passes -1 for up, as index 0 is the
        // top row.
        highlighted = Math.Clamp(highlighted + delta, 0, options.Count - 1);
    }

    /// <summary>The option under a window point while open, else -1.</summary>
    public int ItemAt(Vector2 point)
    {
        for (int i = 0; i < options.Count; i++)
            if (ItemScreenRect(i).Contains(point)) return i;
        return -1;
    }

    /// <summary>An option's rectangle in window pixels, origin bottom-left.</summary>
    public Rect ItemScreenRect(int index)
    {
        var r = RectTransform.ScreenRect;
        float s = RectTransform.Canvas?.ScaleFactor ?? 1f;
        float h = itemHeight * s;
        // Below the control, or above it when the list would leave the window.
        bool below = r.y - h * options.Count >= 0 || r.y > Screen.Height - r.YMax;
        // Option 0 is on top either way. With three 56-pixel rows flipped above a control whose
        // top is at 160, option 0 starts at 272 and option 2 at 160.
        float y = below ? r.y - h * (index + 1) : r.YMax + h * (options.Count - 1 - index);
        return new Rect(r.x, y, r.width, h);
    }

    internal override void Populate(Rect rect, in UiContext ctx)
    {
        // Clamped again because options is public and may have shrunk since value was set.
        if (captionText != null) captionText.text = options.Count > 0 ? options[Math.Clamp(value, 0, options.Count - 1)] : "";
        base.Populate(rect, ctx);
    }

    internal void PopulatePopup(in UiContext ctx)
    {
        for (int i = 0; i < options.Count; i++)
        {
            var r = ItemScreenRect(i);
            // Flips from a bottom-left origin to the draw list's top-down y.
            var screen = new Rect(r.x, ctx.screenHeight - r.YMax, r.width, r.height);
            UiDrawList.Add(new UiDrawList.Item
            {
                kind = UiDrawList.Kind.Rect, rect = screen, color = i == highlighted ? itemHighlightColor : listColor,
                clip = UiDrawList.NoClip, text = "",
            });
            float size = MathF.Round(itemFontSize * ctx.scale);
            // Centres the text vertically: a 30-pixel size in a 56-pixel row starts 13 pixels
            // down.
            UiDrawList.Add(new UiDrawList.Item
            {
                kind = UiDrawList.Kind.Text,
                rect = new Rect(screen.x + 20 * ctx.scale, screen.y + (screen.height - size) * 0.5f, 0, size),
                color = itemTextColor, text = options[i], size = size, clip = UiDrawList.NoClip,
            });
        }
    }

    protected internal override void OnDisable() => expanded = false;
}
