using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The pitch's textures, painted once a process: grass blades, the soft-edged profile the lines
/// are drawn with (so a far line fades instead of breaking up), and the goal net's mesh. The
/// renderer mipmaps and filters every texture, so none of them shimmers at a distance.
/// </summary>
public static class PitchTextures
{
    [AssetCache] static Texture? grass, line, net;

    /// <summary>Near-white grass (the mown stripes' colours multiply it), tiling, with fine blades and soft patches.</summary>
    public static Texture Grass => grass ??= PaintGrass(256);

    /// <summary>A line across its width: opaque in the middle half, fading to nothing at the edges.</summary>
    public static Texture Line => line ??= PaintLine();

    /// <summary>One square of net: a cord along two edges, clear inside; tiled over the net's panels.</summary>
    public static Texture Net => net ??= PaintNet(32);

    /// <summary>A hash of a pixel's coordinates to 0..1, wrapping at <paramref name="size"/> so textures tile.</summary>
    public static float Hash(int x, int y, int size, int seed)
    {
        x = ((x % size) + size) % size;
        y = ((y % size) + size) % size;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise of cells <paramref name="cell"/> pixels wide, tiling at <paramref name="size"/>.</summary>
    public static float Smooth(int x, int y, int cell, int size, int seed)
    {
        int cells = size / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0, y0, cells, seed), b = Hash(x0 + 1, y0, cells, seed);
        float c = Hash(x0, y0 + 1, cells, seed), d = Hash(x0 + 1, y0 + 1, cells, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    static Texture PaintGrass(int size)
    {
        var t = new Texture(size, size) { fineDetail = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Blades: fine grain stretched along the mowing direction; patches: slow light and dark.
                float blade = Hash(x, y / 3, size, 7) * 0.6f + Hash(x, y, size, 8) * 0.4f;
                float patch = Smooth(x, y, 64, size, 9) * 0.6f + Smooth(x, y, 16, size, 10) * 0.4f;
                float v = 0.8f + 0.2f * blade + 0.16f * (patch - 0.5f);
                float dry = Smooth(x, y, 32, size, 11);
                t.SetPixel(x, y, new Color(v * (0.96f + 0.06f * dry), v, v * (0.94f + 0.04f * blade)));
            }
        return t;
    }

    static Texture PaintLine()
    {
        const int h = 64;
        var t = new Texture(4, h);
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            // Opaque over the middle half (the painted width), a one-texel ramp either side.
            float a = Math.Clamp((0.25f - MathF.Abs(v - 0.5f)) * h + 0.5f, 0f, 1f);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        return t;
    }

    static Texture PaintNet(int size)
    {
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int dx = Math.Min(x, size - 1 - x), dy = Math.Min(y, size - 1 - y);
                float a = dx < 2 || dy < 2 ? 0.95f : 0f;
                t.SetPixel(x, y, new Color(0.97f, 0.97f, 0.97f, a));
            }
        return t;
    }
}
