using System.Numerics;

namespace Turfline.Platform;

/// <summary>World-space debug lines with colour and lifetime (scaled seconds; 0 = this frame only).</summary>
public static class DebugDraw
{
    public struct Line
    {
        public Vector3 from, to;
        public Color color;
        public double until;
    }

    // Room for a full debug overlay drawn over two physics steps, so the list never grows mid-match.
    static readonly List<Line> lines = new(8192);
    public static bool enabled = true;
    public static IReadOnlyList<Line> Lines => lines;

    public static void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (!enabled) return;
        lines.Add(new Line { from = from, to = to, color = color, until = GameTime.PreciseTime + duration });
    }

    public static void DrawRay(Vector3 from, Vector3 dir, Color color, float duration = 0f) =>
        DrawLine(from, from + dir, color, duration);

    /// <summary>Drops lines whose time is over; hosts call it once a frame has been drawn.</summary>
    public static void EndFrame()
    {
        // A plain compaction loop: RemoveAll with a lambda over `now` would allocate every frame.
        double now = GameTime.PreciseTime;
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].until > now) lines[kept++] = lines[i];
        if (kept < lines.Count) lines.RemoveRange(kept, lines.Count - kept);
    }

    public static void Reset() => lines.Clear();
}

/// <summary>
/// Immediate-mode screen drawing (text, rectangles) collected per frame and drawn over the
/// 3D view by the backend. Coordinates are pixels from the top-left.
/// </summary>
public static class Overlay
{
    public enum Kind { Rect, Text }

    public struct Item
    {
        public Kind kind;
        public Rect rect;
        public Color color;
        public string text;
        public float size;
        /// <summary>0 left, 0.5 centred, 1 right aligned on rect.x.</summary>
        public float align;
    }

    static readonly List<Item> items = new(128);
    public static IReadOnlyList<Item> Items => items;

    public static void DrawRect(Rect r, Color c) => items.Add(new Item { kind = Kind.Rect, rect = r, color = c, text = "" });

    public static void DrawText(string text, float x, float y, float size, Color c, float align = 0f) =>
        items.Add(new Item { kind = Kind.Text, rect = new Rect(x, y, 0, size), color = c, text = text, size = size, align = align });

    /// <summary>Measures text in pixels; the backend installs the real font metrics.</summary>
    public static Func<string, float, float> MeasureText { get; set; } = (t, size) => t.Length * size * 0.55f;

    public static void Clear() => items.Clear();
    public static void Reset()
    {
        items.Clear();
        MeasureText = (t, size) => t.Length * size * 0.55f;
    }
}
