namespace Turfline.Platform.UI;

/// <summary>Base of the visible elements: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    /// <summary>Set by a selectable that drives this graphic (hover, press, disabled).</summary>
    internal Color stateColor = Color.White;
    internal bool hasStateColor;

    public Color DrawColor(in UiContext ctx)
    {
        var c = hasStateColor ? stateColor : color;
        c.a *= ctx.alpha;
        return c;
    }
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>A filled rectangle: a colour, optional rounded corners, outline, texture and fill amount.</summary>
public sealed class Image : Graphic
{
    public Texture? sprite;
    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0..1 of the rectangle drawn, from the left (horizontal) or the bottom (vertical).</summary>
    public float fillAmount = 1f;

    internal override void Populate(Rect rect, in UiContext ctx)
    {
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var r = rect;
        if (fill < 1f)
        {
            if (fillMethod == FillMethod.Horizontal) r.width *= fill;
            else r.height *= fill;
        }
        var screen = ctx.ToScreen(r);
        var c = DrawColor(ctx);
        if (c.a > 0f)
            UiDrawList.Add(new UiDrawList.Item
            {
                kind = sprite != null ? UiDrawList.Kind.Texture : UiDrawList.Kind.Rect, rect = screen, color = c,
                cornerRadius = cornerRadius * ctx.scale, texture = sprite, clip = ctx.clip, text = "",
                rotation = RotationDegrees(),
            });
        if (outlineWidth > 0f && outlineColor.a > 0f)
        {
            var oc = outlineColor;
            oc.a *= ctx.alpha;
            UiDrawList.Add(new UiDrawList.Item
            {
                kind = UiDrawList.Kind.Outline, rect = screen, color = oc, cornerRadius = cornerRadius * ctx.scale,
                thickness = MathF.Max(1f, outlineWidth * ctx.scale), clip = ctx.clip, text = "",
            });
        }
    }

    /// <summary>The turn of this image's transform about the screen normal (z), in degrees.</summary>
    float RotationDegrees()
    {
        var q = Transform.LocalRotation;
        if (q.Z == 0f) return 0f;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label placed in its rectangle by <see cref="alignment"/>. With <see cref="wrap"/> long
/// lines break at spaces to fit the width; the broken text is kept until the text or width changes.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Letter height in canvas units.</summary>
    public float fontSize = 32;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap;

    string wrappedFor = "";
    float wrappedWidth = -1, wrappedSize = -1;
    string wrapped = "";
    int wrappedLines = 1;

    public Text() => raycastTarget = false;

    /// <summary>The text as drawn (after wrapping) and its number of lines.</summary>
    public string Layout(float width, out int lines)
    {
        if (!wrap || width <= 0)
        {
            lines = CountLines(text);
            return text;
        }
        if (!ReferenceEquals(wrappedFor, text) || wrappedWidth != width || wrappedSize != fontSize)
        {
            wrappedFor = text;
            wrappedWidth = width;
            wrappedSize = fontSize;
            wrapped = Wrap(text, fontSize, width);
            wrappedLines = CountLines(wrapped);
        }
        lines = wrappedLines;
        return wrapped;
    }

    /// <summary>Height in canvas units the text needs at a given width.</summary>
    public float PreferredHeight(float width)
    {
        Layout(width, out int lines);
        return lines * fontSize * UiDrawList.LineHeight;
    }

    static int CountLines(string s)
    {
        int n = 1;
        foreach (var ch in s) if (ch == '\n') n++;
        return n;
    }

    internal static string Wrap(string text, float size, float width)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (var paragraph in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && UiDrawList.Measure(candidate, size) > width)
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    internal override void Populate(Rect rect, in UiContext ctx)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = DrawColor(ctx);
        if (c.a <= 0f) return;
        var shown = Layout(rect.width, out int lines);
        float blockHeight = lines * fontSize * UiDrawList.LineHeight - fontSize * (UiDrawList.LineHeight - 1f);
        int a = (int)alignment;
        int column = a % 3, row = a / 3;
        float x = column == 0 ? rect.x : column == 1 ? rect.x + rect.width * 0.5f : rect.XMax;
        // Canvas y grows upwards; the top of the text block:
        float top = row == 0 ? rect.YMax : row == 1 ? rect.y + (rect.height + blockHeight) * 0.5f : rect.y + blockHeight;
        UiDrawList.Add(new UiDrawList.Item
        {
            kind = UiDrawList.Kind.Text,
            rect = new Rect(MathF.Round(x * ctx.scale), MathF.Round(ctx.screenHeight - top * ctx.scale), 0, fontSize * ctx.scale),
            color = c, text = shown, size = MathF.Round(fontSize * ctx.scale), align = column * 0.5f, clip = ctx.clip,
        });
    }
}
