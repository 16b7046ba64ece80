/*
 * Draws short words straight into a texture's pixels from a built-in table of bitmaps. Draw looks
 * each character up, turns every marked cell into a square of scale × scale pixels and moves right
 * by one letter cell. Measure works out the same advance without painting, so a caller can place
 * text before drawing it. The two must agree on the spacing.
 */
using System.Collections.Frozen;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>A 5 × 7 capital-letter font for words painted into textures (the advertising boards).</summary>
public static class PixelFont
{
    public const int glyphWidth = 5, glyphHeight = 7;

    /// <summary>
    /// Each string is one glyph read row by row from the top, five characters to a row, with '#'
    /// for ink. It must hold exactly 35 characters, since Draw indexes it without checking its
    /// length.
    /// </summary>
    static readonly FrozenDictionary<char, string> glyphs = new Dictionary<char, string>
    {
        ['A'] = ".###.#...##...#######...##...##...#", ['B'] = "####.#...##...#####.#...##...#####.",
        ['C'] = ".#####....#....#....#....#.....####", ['D'] = "####.#...##...##...##...##...#####.",
        ['E'] = "######....#....####.#....#....#####", ['F'] = "######....#....####.#....#....#....",
        ['G'] = ".#####....#....#.####...##...#.###.", ['H'] = "#...##...##...#######...##...##...#",
        ['I'] = "#####..#....#....#....#....#..#####", ['J'] = "..###...#....#....#....##..#..##...",
        ['K'] = "#...##..#.#.#..##...#.#..#..#.#...#", ['L'] = "#....#....#....#....#....#....#####",
        ['M'] = "#...###.###.#.##.#.##...##...##...#", ['N'] = "#...###..##.#.##..###...##...##...#",
        ['O'] = ".###.#...##...##...##...##...#.###.", ['P'] = "####.#...##...#####.#....#....#....",
        ['Q'] = ".###.#...##...##...##.#.##..#..##.#", ['R'] = "####.#...##...#####.#.#..#..#.#...#",
        ['S'] = ".#####....#.....###.....#....#####.", ['T'] = "#####..#....#....#....#....#....#..",
        ['U'] = "#...##...##...##...##...##...#.###.", ['V'] = "#...##...##...##...##...#.#.#...#..",
        ['W'] = "#...##...##...##.#.##.#.###.###...#", ['X'] = "#...##...#.#.#...#...#.#.#...##...#",
        ['Y'] = "#...##...#.#.#...#....#....#....#..", ['Z'] = "#####....#...#...#...#...#....#####",
        ['!'] = "..#....#....#....#....#.........#..", [' '] = "...................................",
    }.ToFrozenDictionary();

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/>, a pixel's gap between letters.</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (glyphWidth + 1) - 1) * scale;

    /// <summary>Paints <paramref name="text"/> with its top left at (x, y), y running down the texture.</summary>
    public static void Draw(Texture t, string text, int x, int y, int scale, Color colour)
    {
        foreach (char ch in text)
        {
            // Lower case is drawn with the capitals, whatever the machine's culture.
            if (glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g))
                for (int gy = 0; gy < glyphHeight; gy++)
                    for (int gx = 0; gx < glyphWidth; gx++)
                    {
                        if (g[gy * glyphWidth + gx] != '#') continue;
                        for (int sy = 0; sy < scale; sy++)
                            for (int sx = 0; sx < scale; sx++)
                            {
                                // With x = 10 and scale 3, column 2 of the first letter covers
                                // pixels 16 to 18.
                                int px = x + gx * scale + sx, py = y + gy * scale + sy;
                                // Text that overhangs the texture is cut off at the edge, pixel by
                                // pixel.
                                if (px >= 0 && py >= 0 && px < t.width && py < t.height) t.SetPixel(px, py, colour);
                            }
                    }
            // This runs for characters without a glyph too, so a digit leaves a blank cell, just
            // as Measure counts it.
            x += (glyphWidth + 1) * scale;
        }
    }
}
