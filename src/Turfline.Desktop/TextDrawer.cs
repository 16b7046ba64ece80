using System.Numerics;
using System.Text;
using Raylib_cs;
using Turfline.Platform;

namespace Turfline.Desktop;

/// <summary>
/// Draws and measures overlay text with a system TTF when one is found (Latin, Latin-1 and
/// Latin Extended-A, so accented names draw), else Raylib's built-in font. Strings are encoded
/// into one reused buffer, so drawing text allocates nothing.
/// </summary>
sealed unsafe class TextDrawer : IDisposable
{
    const int baseSize = 64;
    public const float lineHeight = 1.2f;

    static readonly string[] fontFolders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/truetype/liberation2", "/usr/share/fonts/liberation",
        "/usr/share/fonts/truetype/noto", "/usr/share/fonts/noto", "/usr/share/fonts/google-noto",
        "/usr/local/share/fonts", "/Library/Fonts", "/System/Library/Fonts/Supplemental", "C:\\Windows\\Fonts",
    ];

    static readonly string[] fontFiles =
    [
        "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf",
        "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "Arial.ttf", "arial.ttf",
    ];

    Font font;
    readonly bool ownFont;
    byte[] utf8 = new byte[256];

    /// <summary>A font's glyphs rasterised and packed into an atlas image: CPU work only.</summary>
    sealed class Prepared
    {
        public string path = "";
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Image atlas;
    }

    static Task<Prepared?>? preparing;

    /// <summary>
    /// Starts rasterising the font's glyphs on a worker thread, so it overlaps opening the window;
    /// the constructor only uploads the atlas. Calling it is optional.
    /// </summary>
    public static void Prepare() => preparing ??= Task.Run(PrepareFont);

    static Prepared? PrepareFont()
    {
        var path = FindFont();
        if (path == null) return null;
        byte[]? data;
        try { data = RegularFile.ReadAll(path, 64 * 1024 * 1024, out _); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data == null) return null;
        var codepoints = new int[383 - 32 + 1];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var prepared = new Prepared { path = path };
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            prepared.glyphs = Raylib.LoadFontData(d, data.Length, baseSize, c, codepoints.Length, FontType.Default);
        if (prepared.glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(prepared.glyphs, &recs, codepoints.Length, baseSize, glyphPadding, 0);
        prepared.recs = recs;
        // As Raylib's loader does: each glyph keeps its piece of the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(prepared.glyphs[i].Image);
            prepared.glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // The smaller levels are made here too: a software GL makes them slowly on the main thread.
        Raylib.ImageMipmaps(&atlas);
        prepared.atlas = atlas;
        return prepared;
    }

    // Raylib's own padding for TrueType glyphs, so the atlas comes out as its loader makes it.
    const int glyphPadding = 4;
    const int glyphCount = 383 - 32 + 1;

    public TextDrawer()
    {
        Prepare();
        var prepared = preparing!.Result;
        if (prepared != null && prepared.atlas.Data != null)
        {
            font = new Font
            {
                BaseSize = baseSize, GlyphCount = glyphCount, GlyphPadding = glyphPadding,
                Glyphs = prepared.glyphs, Recs = prepared.recs,
                Texture = Raylib.LoadTextureFromImage(prepared.atlas),
            };
            Raylib.UnloadImage(prepared.atlas);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                ownFont = true;
                FontName = Path.GetFileName(prepared.path);
            }
        }
        if (!ownFont)
        {
            font = Raylib.GetFontDefault();
            FontName = "built-in";
            Log.Write("No TrueType font found; text uses the built-in font");
        }
    }

    public string FontName { get; private set; } = "";

    static string? FindFont()
    {
        foreach (var file in fontFiles)
            foreach (var folder in fontFolders)
            {
                var p = Path.Combine(folder, file);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    // The built-in font is a bitmap that needs a gap between letters; TrueType glyphs carry their own.
    float Spacing(float size) => ownFont ? 0f : size / 10f;

    /// <summary>Width in pixels of the widest line.</summary>
    public float Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0f;
        float widest = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, MeasureLine(text.AsSpan(start, end - start), size));
            start = end + 1;
        }
        return widest;
    }

    /// <summary>Draws text whose top is at y; align 0 puts its left at x, 0.5 its centre, 1 its right. Each line aligns on its own.</summary>
    public void Draw(string text, float x, float y, float size, Raylib_cs.Color color, float align)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        int start = 0;
        float lineY = y;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start);
            if (!line.IsEmpty)
            {
                float w = align != 0f ? MeasureLine(line, size) : 0f;
                fixed (byte* p = Encode(line))
                    Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x - w * align), MathF.Round(lineY)), size, Spacing(size), color);
            }
            lineY += size * lineHeight;
            start = end + 1;
        }
    }

    float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty) return 0f;
        fixed (byte* p = Encode(line))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    /// <summary>NUL-terminated UTF-8 in the reused buffer.</summary>
    byte[] Encode(ReadOnlySpan<char> line)
    {
        int need = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (need > utf8.Length) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
