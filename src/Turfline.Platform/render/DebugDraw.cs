using System.Runtime.CompilerServices;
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
    public static bool enabled;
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

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 11);

    public static void Reset()
    {
        lines.Clear();
        enabled = true;
    }
}

/// <summary>
/// Immediate-mode screen drawing (text, rectangles) collected per frame and drawn by the backend
/// in two layers: <see cref="Layer.Screen"/> over the 3D view and under the UI, and
/// <see cref="Layer.Top"/> over everything, for what must cover the UI (a full-screen advert,
/// a blocking pop-up). Coordinates are pixels from the top-left.
/// </summary>
public static class Overlay
{
    public enum Kind { Rect, Text }

    public enum Layer { Screen, Top }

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
    static readonly List<Item> topItems = new(64);

    /// <summary>The screen layer: drawn after the 3D view, before the UI.</summary>
    public static IReadOnlyList<Item> Items => items;
    /// <summary>The top layer: drawn last, over the UI.</summary>
    public static IReadOnlyList<Item> TopItems => topItems;

    static List<Item> ListOf(Layer layer) => layer == Layer.Top ? topItems : items;

    public static void DrawRect(Rect r, Color c, Layer layer = Layer.Screen) =>
        ListOf(layer).Add(new Item { kind = Kind.Rect, rect = r, color = c, text = "" });

    public static void DrawText(string text, float x, float y, float size, Color c, float align = 0f, Layer layer = Layer.Screen) =>
        ListOf(layer).Add(new Item { kind = Kind.Text, rect = new Rect(x, y, 0, size), color = c, text = text, size = size, align = align });

    /// <summary>Measures text in pixels; the backend installs the real font metrics.</summary>
    public static Func<string, float, float> MeasureText { get; set; } = (t, size) => t.Length * size * 0.55f;

    public static void Clear()
    {
        items.Clear();
        topItems.Clear();
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 12);

    public static void Reset()
    {
        Clear();
        MeasureText = (t, size) => t.Length * size * 0.55f;
    }
}
