using System.Collections.Frozen;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// Every nation's flag painted to its real design (simplified where the real emblem is finer than
/// a small picture can show), 3:2, with four samples a pixel so edges, discs and stars stay smooth.
/// Coordinates run x 0..1.5 from the hoist and y 0..1 from the top, so circles stay round.
/// </summary>
public static class NationFlags
{
    delegate Color Design(float x, float y);

    static Color H(string hex) => Color.FromHex(hex);

    static readonly Color white = H("#FFFFFF"), black = H("#000000"), gold = H("#FFCC00");

    static readonly FrozenDictionary<string, Design> designs = new Dictionary<string, Design>(StringComparer.Ordinal)
    {
        ["Argentina"] = (x, y) =>
        {
            if (Sun(x, y, 0.75f, 0.5f, 0.085f, 0.15f)) return H("#F6B40E");
            return y < 1f / 3 || y >= 2f / 3 ? H("#74ACDF") : white;
        },
        ["Portugal"] = (x, y) =>
        {
            const float cx = 0.6f, cy = 0.5f;
            if (InShield(x, y, cx, cy, 0.1f, 0.13f)) return InShield(x, y, cx, cy, 0.06f, 0.085f) ? white : H("#DA291C");
            if (Disc(x, y, cx, cy, 0.24f)) return Disc(x, y, cx, cy, 0.185f) ? (x < 0.6f ? H("#046A38") : H("#DA291C")) : H("#FFE900");
            return x < 0.6f ? H("#046A38") : H("#DA291C");
        },
        ["France"] = (x, y) => Vertical(x, H("#0055A4"), white, H("#EF4135")),
        ["Germany"] = (x, y) => Horizontal(y, black, H("#DD0000"), gold),
        ["Spain"] = (x, y) =>
        {
            // The arms: a quartered shield beside a gold crown, to the hoist of the middle.
            if (InShield(x, y, 0.5f, 0.52f, 0.1f, 0.14f))
            {
                if (!InShield(x, y, 0.5f, 0.52f, 0.08f, 0.12f)) return H("#C7A43A");
                return (x < 0.5f) == (y < 0.5f) ? H("#AD1519") : H("#E8E0C8");
            }
            if (Box(x, y, 0.42f, 0.32f, 0.58f, 0.37f)) return H("#C7A43A");
            return y < 0.25f || y >= 0.75f ? H("#AA151B") : H("#F1BF00");
        },
        ["Denmark"] = (x, y) => NordicCross(x, y, 0.567f, 0.071f, 0, H("#C8102E"), white, white),
        ["Brazil"] = (x, y) =>
        {
            const float cx = 0.75f, cy = 0.5f;
            if (Disc(x, y, cx, cy, 0.25f))
            {
                // The white band arcs across the blue globe.
                float d = Dist(x, y, cx - 0.12f, cy + 0.95f);
                return d > 0.86f && d < 0.92f ? white : H("#002776");
            }
            bool rhombus = MathF.Abs(x - cx) / 0.62f + MathF.Abs(y - cy) / 0.38f <= 1f;
            return rhombus ? H("#FEDF00") : H("#009C3B");
        },
        ["Italy"] = (x, y) => Vertical(x, H("#009246"), white, H("#CE2B37")),
        ["England"] = (x, y) => MathF.Abs(x - 0.75f) < 0.1f || MathF.Abs(y - 0.5f) < 0.1f ? H("#CE1124") : white,
        ["Netherlands"] = (x, y) => Horizontal(y, H("#AE1C28"), white, H("#21468B")),
        ["Belgium"] = (x, y) => Vertical(x, black, H("#FDDA24"), H("#EF3340")),
        ["Croatia"] = (x, y) =>
        {
            // The chequered shield over the middle, its crown of blue above.
            if (InShield(x, y, 0.75f, 0.55f, 0.16f, 0.2f))
            {
                int col = (int)MathF.Floor((x - 0.59f) / 0.064f), row = (int)MathF.Floor((y - 0.35f) / 0.064f);
                return ((col + row) & 1) == 0 ? H("#FF0000") : white;
            }
            if (Box(x, y, 0.6f, 0.27f, 0.9f, 0.34f)) return H("#0093DD");
            return Horizontal(y, H("#FF0000"), white, H("#171796"));
        },
        ["Uruguay"] = (x, y) =>
        {
            if (x < 5f / 9 && y < 5f / 9)
                return Sun(x, y, 5f / 18, 5f / 18, 0.08f, 0.15f) ? H("#FCD116") : white;
            return ((int)(y * 9f) & 1) == 0 ? white : H("#0038A8");
        },
        ["Mexico"] = (x, y) =>
        {
            // The eagle on its cactus, in a wreath.
            if (Ellipse(x, y, 0.75f, 0.47f, 0.1f, 0.13f)) return H("#8C5A2B");
            float d = Dist(x, y, 0.75f, 0.5f);
            if (y > 0.52f && d > 0.13f && d < 0.17f) return H("#006847");
            if (Box(x, y, 0.7f, 0.58f, 0.8f, 0.62f)) return H("#3A8E3A");
            return Vertical(x, H("#006847"), white, H("#CE1126"));
        },
        ["USA"] = (x, y) =>
        {
            if (x < 0.6f && y < 7f / 13)
            {
                // Fifty stars in nine rows of six and five.
                int row = (int)(y / (7f / 13) * 9f);
                float sx = row % 2 == 0 ? 0.05f : 0.1f, step = 0.1f;
                float cy = (row + 0.5f) * (7f / 13) / 9f;
                float cx = sx + MathF.Round((x - sx) / step) * step;
                bool inRow = cx >= sx - 0.001f && cx <= (row % 2 == 0 ? 0.551f : 0.501f);
                return inRow && Disc(x, y, cx, cy, 0.022f) ? white : H("#3C3B6E");
            }
            return ((int)(y * 13f) & 1) == 0 ? H("#B22234") : white;
        },
        ["Japan"] = (x, y) => Disc(x, y, 0.75f, 0.5f, 0.3f) ? H("#BC002D") : white,
        ["SouthKorea"] = SouthKorea,
        ["Morocco"] = (x, y) => StarOutline(x, y, 0.75f, 0.52f, 0.3f, 0.028f) ? H("#006233") : H("#C1272D"),
        ["Senegal"] = (x, y) => Star(x, y, 0.75f, 0.52f, 0.15f, 5) ? H("#00853F") : Vertical(x, H("#00853F"), H("#FDEF42"), H("#E31B23")),
        ["Switzerland"] = (x, y) =>
            (MathF.Abs(x - 0.75f) < 0.1f && MathF.Abs(y - 0.5f) < 0.31f) || (MathF.Abs(y - 0.5f) < 0.1f && MathF.Abs(x - 0.75f) < 0.31f)
                ? white : H("#DA291C"),
        ["Poland"] = (x, y) => y < 0.5f ? white : H("#DC143C"),
        ["Sweden"] = (x, y) => NordicCross(x, y, 0.5625f, 0.1f, 0, H("#006AA7"), H("#FECC02"), H("#FECC02")),
        ["Colombia"] = (x, y) => y < 0.5f ? H("#FCD116") : y < 0.75f ? H("#003893") : H("#CE1126"),
        ["Nigeria"] = (x, y) => Vertical(x, H("#008751"), white, H("#008751")),
        ["Cameroon"] = (x, y) => Star(x, y, 0.75f, 0.52f, 0.13f, 5) ? H("#FCD116") : Vertical(x, H("#007A5E"), H("#CE1126"), H("#FCD116")),
        ["Ghana"] = (x, y) => Star(x, y, 0.75f, 0.52f, 0.16f, 5) ? black : Horizontal(y, H("#CE1126"), H("#FCD116"), H("#006B3F")),
        ["Australia"] = Australia,
        ["Serbia"] = (x, y) =>
        {
            // The arms: a red shield with its white cross in a gold rim, a third of the way along.
            if (InShield(x, y, 0.5f, 0.5f, 0.12f, 0.17f))
            {
                if (!InShield(x, y, 0.5f, 0.5f, 0.1f, 0.15f)) return H("#E6B422");
                return MathF.Abs(x - 0.5f) < 0.025f || MathF.Abs(y - 0.48f) < 0.025f ? white : H("#C6363C");
            }
            if (Box(x, y, 0.42f, 0.26f, 0.58f, 0.31f)) return H("#E6B422");
            return Horizontal(y, H("#C6363C"), H("#0C4076"), white);
        },
        ["Ecuador"] = (x, y) =>
        {
            // The arms: an oval of sky over green in a gold rim, the condor spread above it.
            if (Ellipse(x, y, 0.75f, 0.28f, 0.2f, 0.06f)) return H("#5B3A1E");
            if (Ellipse(x, y, 0.75f, 0.52f, 0.14f, 0.2f))
            {
                if (!Ellipse(x, y, 0.75f, 0.52f, 0.115f, 0.175f)) return H("#D4A017");
                return y < 0.55f ? H("#7EC8E3") : H("#2E8B3E");
            }
            return y < 0.5f ? H("#FFDD00") : y < 0.75f ? H("#034EA2") : H("#ED1C24");
        },
        ["Canada"] = (x, y) =>
        {
            if (x < 0.375f || x >= 1.125f) return H("#D80621");
            return MapleLeaf(x, y) ? H("#D80621") : white;
        },
        ["Chile"] = (x, y) =>
        {
            if (y < 0.5f && x < 0.5f) return Star(x, y, 0.25f, 0.25f, 0.1f, 5) ? white : H("#0039A6");
            return y < 0.5f ? white : H("#D52B1E");
        },
        ["Norway"] = (x, y) => NordicCross(x, y, 0.545f, 0.125f, 0.0625f, H("#BA0C2F"), white, H("#00205B")),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="id"/> has a flag of its own.</summary>
    public static bool Has(string id) => designs.ContainsKey(id);

    [AssetCache] static readonly Dictionary<(string, int), Texture> painted = new();

    /// <summary>The flag of <paramref name="id"/>, <paramref name="width"/> pixels wide (3:2), painted once; null for a nation without one.</summary>
    public static Texture? Flag(string id, int width)
    {
        if (!designs.TryGetValue(id, out var design)) return null;
        lock (painted)
        {
            if (painted.TryGetValue((id, width), out var done)) return done;
            var t = Paint(design, width);
            painted[(id, width)] = t;
            return t;
        }
    }

    static Texture Paint(Design design, int width)
    {
        int height = Math.Max(2, width * 2 / 3);
        var t = new Texture(width, height);
        // Four samples a pixel, on a rotated grid, so stripes and round edges come out smooth.
        ReadOnlySpan<float> ox = [0.375f, 0.875f, 0.125f, 0.625f];
        ReadOnlySpan<float> oy = [0.125f, 0.375f, 0.625f, 0.875f];
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                float r = 0, g = 0, b = 0;
                for (int s = 0; s < 4; s++)
                {
                    var c = design((px + ox[s]) / height, (py + oy[s]) / height);
                    r += c.r; g += c.g; b += c.b;
                }
                var col = new Color(r / 4, g / 4, b / 4);
                // A thin dark edge keeps a white flag apart from a light panel.
                if (px == 0 || py == 0 || px == width - 1 || py == height - 1) col = Color.Lerp(col, black, 0.3f);
                t.SetPixel(px, py, col);
            }
        return t;
    }

    static Color Vertical(float x, Color a, Color b, Color c) => x < 0.5f ? a : x < 1f ? b : c;
    static Color Horizontal(float y, Color a, Color b, Color c) => y < 1f / 3 ? a : y < 2f / 3 ? b : c;

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    static bool Disc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x < x1 && y >= y0 && y < y1;

    static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>A heraldic shield: straight sides and a round foot.</summary>
    static bool InShield(float x, float y, float cx, float cy, float halfWidth, float halfHeight)
    {
        if (MathF.Abs(x - cx) > halfWidth || y < cy - halfHeight || y > cy + halfHeight) return false;
        float footTop = cy + halfHeight - halfWidth;
        return y <= footTop || Disc(x, y, cx, footTop, halfWidth);
    }

    /// <summary>A sun: a disc with straight and wavy rays around it.</summary>
    static bool Sun(float x, float y, float cx, float cy, float r, float rays)
    {
        float d = Dist(x, y, cx, cy);
        if (d <= r) return true;
        if (d > rays) return false;
        return MathF.Cos(16f * MathF.Atan2(y - cy, x - cx)) > 0.35f;
    }

    /// <summary>A cross whose upright stands at <paramref name="cx"/>, with an optional inner cross of its own colour.</summary>
    static Color NordicCross(float x, float y, float cx, float half, float innerHalf, Color field, Color cross, Color inner)
    {
        float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - 0.5f);
        if (dx < innerHalf || dy < innerHalf) return inner;
        return dx < half || dy < half ? cross : field;
    }

    /// <summary>A star of <paramref name="points"/> points, one pointing up.</summary>
    static bool Star(float x, float y, float cx, float cy, float r, int points)
    {
        float dx = x - cx, dy = cy - y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > r) return false;
        float inner = points == 5 ? r * 0.382f : r * 0.45f;
        if (d <= inner) return true;
        // Fold the angle into one point's half-sector and test against the edge from tip to notch.
        float sector = MathF.Tau / points;
        float a = MathF.Atan2(dx, dy);
        a = MathF.Abs(a - sector * MathF.Round(a / sector));
        float half = sector / 2;
        var tip = (x: 0f, y: r);
        var notch = (x: inner * MathF.Sin(half), y: inner * MathF.Cos(half));
        var p = (x: d * MathF.Sin(a), y: d * MathF.Cos(a));
        // The point is inside when it lies on the centre's side of the tip–notch edge.
        float cross = (notch.x - tip.x) * (p.y - tip.y) - (notch.y - tip.y) * (p.x - tip.x);
        return cross <= 0f;
    }

    /// <summary>A pentagram drawn as interlaced lines of width 2 × <paramref name="halfWidth"/>.</summary>
    static bool StarOutline(float x, float y, float cx, float cy, float r, float halfWidth)
    {
        Span<float> px = stackalloc float[5], py = stackalloc float[5];
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            px[i] = cx + r * MathF.Cos(a);
            py[i] = cy + r * MathF.Sin(a);
        }
        for (int i = 0; i < 5; i++)
        {
            int j = (i + 2) % 5;
            if (SegmentDistance(x, y, px[i], py[i], px[j], py[j]) < halfWidth) return true;
        }
        return false;
    }

    static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        return Dist(x, y, ax + vx * t, ay + vy * t);
    }

    // Half a maple leaf from its top point round to the stem, in a box of ±1 (y down).
    static readonly (float x, float y)[] leafHalf =
    {
        (0f, -1f), (0.2f, -0.62f), (0.38f, -0.72f), (0.32f, -0.2f), (0.62f, -0.5f), (0.7f, -0.34f),
        (0.98f, -0.42f), (0.85f, -0.05f), (0.95f, 0.05f), (0.5f, 0.42f), (0.58f, 0.6f), (0.05f, 0.52f), (0.05f, 0.95f),
    };

    static bool MapleLeaf(float x, float y)
    {
        float lx = MathF.Abs(x - 0.75f) / 0.34f, ly = (y - 0.48f) / 0.34f;
        // Crossings of a ray to the right from (lx, ly) with the half outline and the centre line.
        bool inside = false;
        for (int i = 0; i < leafHalf.Length; i++)
        {
            var a = leafHalf[i];
            var b = i + 1 < leafHalf.Length ? leafHalf[i + 1] : (x: 0f, y: 0.95f);
            if ((a.y > ly) != (b.y > ly) && lx < a.x + (ly - a.y) / (b.y - a.y) * (b.x - a.x)) inside = !inside;
        }
        // The closing edge along the centre line sits at x = 0, left of every mirrored point.
        return inside;
    }

    static Color SouthKorea(float x, float y)
    {
        const float cx = 0.75f, cy = 0.5f, r = 0.25f;
        if (Disc(x, y, cx, cy, r))
        {
            // The swirl: the red upper half reaches into the blue on one side, the blue into the red on the other.
            if (Disc(x, y, cx - r / 2, cy, r / 2)) return H("#CD2E3A");
            if (Disc(x, y, cx + r / 2, cy, r / 2)) return H("#0047A0");
            return y < cy ? H("#CD2E3A") : H("#0047A0");
        }
        // Four trigrams of three bars on the diagonals, across them.
        for (int k = 0; k < 4; k++)
        {
            float sx = k % 2 == 0 ? 1 : -1, sy = k < 2 ? 1 : -1;
            float len = MathF.Sqrt(1.5f * 1.5f + 1f);
            float ux = sx * 1.5f / len, uy = sy * 1f / len;
            float dx = x - cx, dy = y - cy;
            float along = dx * ux + dy * uy, across = -dx * uy + dy * ux;
            if (MathF.Abs(across) > 0.12f) continue;
            float t = along - 0.36f;
            if (t < 0 || t > 0.14f) continue;
            float bar = t / 0.14f * 5f;
            if ((int)bar % 2 == 0) return black;
        }
        return white;
    }

    static Color Australia(float x, float y)
    {
        var blue = H("#012169");
        var red = H("#E4002B");
        if (x < 0.75f && y < 0.5f)
        {
            // The Union Flag in the canton: white and red saltires under white and red crosses.
            float sx = x / 0.75f, sy = y / 0.5f;
            if (MathF.Abs(x - 0.375f) < 0.045f || MathF.Abs(y - 0.25f) < 0.045f) return red;
            if (MathF.Abs(x - 0.375f) < 0.08f || MathF.Abs(y - 0.25f) < 0.08f) return white;
            float d1 = MathF.Abs(sx - sy) * 0.42f, d2 = MathF.Abs(sx + sy - 1f) * 0.42f;
            if (d1 < 0.018f || d2 < 0.018f) return red;
            if (d1 < 0.05f || d2 < 0.05f) return white;
            return blue;
        }
        if (Star(x, y, 0.375f, 0.75f, 0.13f, 7)) return white;
        if (Star(x, y, 1.125f, 0.2f, 0.06f, 7) || Star(x, y, 1.125f, 0.84f, 0.065f, 7) ||
            Star(x, y, 0.92f, 0.45f, 0.06f, 7) || Star(x, y, 1.3f, 0.4f, 0.06f, 7) || Star(x, y, 1.2f, 0.57f, 0.035f, 5)) return white;
        return blue;
    }
}
