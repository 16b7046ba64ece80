namespace Turfline.Platform.UI;

/// <summary>
/// What the UI asks the backend to draw this frame, in order: filled rectangles (optionally
/// rounded or textured), outlines and text. Coordinates are window pixels from the top-left;
/// every item carries the clip rectangle it must be cut to (width &lt; 0: no clip).
/// </summary>
public static class UiDrawList
{
    public enum Kind { Rect, Outline, Text, Texture }

    public struct Item
    {
        public Kind kind;
        public Rect rect;
        public Color color;
        public float cornerRadius;
        /// <summary>Outline thickness in pixels.</summary>
        public float thickness;
        public string text;
        public float size;
        /// <summary>0 left, 0.5 centred, 1 right aligned on rect.x.</summary>
        public float align;
        public Texture? texture;
        public Rect clip;
        /// <summary>Turn about the rectangle's centre in degrees, anticlockwise on screen (filled and textured rectangles).</summary>
        public float rotation;
    }

    public static readonly Rect NoClip = new(0, 0, -1, -1);
    public const float LineHeight = 1.2f;

    static readonly List<Item> items = new(512);
    public static IReadOnlyList<Item> Items => items;

    internal static void Add(in Item item) => items.Add(item);

    public static void Clear() => items.Clear();

    /// <summary>Measures text in pixels with the backend's font (the overlay's metrics).</summary>
    public static float Measure(string text, float size) => Overlay.MeasureText(text, size);
}
