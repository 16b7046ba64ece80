using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// Team logos: each nation's flag, or for a team without one a crest painted from the kit colours
/// (a shirt field, a sash in the away colour and a border in the shorts colour); and the small pictures of balls, stadiums and the coin
/// pack that the store's dialogues show.
/// </summary>
public static class TeamLogos
{
    /// <summary>The menu scene's logo lists: a big and a small logo for every team of the game.</summary>
    public static PtMenuResources AddMenuResources()
    {
        var resources = new SceneObject("Menu Resources").AddComponent<PtMenuResources>();
        var all = NationalTeams.All;
        resources.teamLogosBig = new PtSpriteToResource?[all.Count];
        resources.teamLogosSmall = new PtSpriteToResource?[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            resources.teamLogosBig[i] = new PtSpriteToResource { id = all[i].id, sprite = Logo(all[i], 96) };
            resources.teamLogosSmall[i] = new PtSpriteToResource { id = all[i].id, sprite = Logo(all[i], 48) };
        }
        return resources;
    }

    /// <summary>The team's flag <paramref name="width"/> pixels wide (3:2); a crest from its kit for a team without one.</summary>
    public static Texture Logo(NationalTeam team, int width) => NationFlags.Flag(team.id, width) ?? Paint(team, width, PatternOf(team));

    enum patterns { sash, band, halves, chevron, cross, nordicCross, norway }

    static Texture Paint(NationalTeam team, int width, patterns pattern)
    {
        int height = width * 2 / 3;
        var t = new Texture(width, height);
        var shirt = team.homeShirt;
        var sash = Distinct(team.awayShirt, shirt);
        var border = Distinct(team.homeShorts, shirt);
        int b = Math.Max(2, width / 16);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Color c;
                if (x < b || y < b || x >= width - b || y >= height - b) c = border;
                else c = Field(pattern, team, x / (float)width, y / (float)height, shirt, sash);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    static Color Field(patterns pattern, NationalTeam team, float u, float v, Color shirt, Color band)
    {
        switch (pattern)
        {
            case patterns.band: return MathF.Abs(v - 0.5f) < 0.17f ? band : shirt;
            case patterns.halves: return u < 0.5f ? shirt : band;
            case patterns.chevron:
                float w = MathF.Abs(u - 0.5f);
                return v > 0.3f + w && v < 0.58f + w ? band : shirt;
            case patterns.cross:
                bool arm = (MathF.Abs(u - 0.5f) < 0.07f && MathF.Abs(v - 0.5f) < 0.3f) ||
                           (MathF.Abs(v - 0.5f) < 0.1f && MathF.Abs(u - 0.5f) < 0.2f);
                return arm ? band : shirt;
            case patterns.nordicCross:
                return InCross(u, v, 0.36f, 0.5f, 0.07f, 0.11f) ? band : shirt;
            case patterns.norway:
                if (InCross(u, v, 0.36f, 0.5f, 0.04f, 0.06f)) return team.homeSocks;
                return InCross(u, v, 0.36f, 0.5f, 0.09f, 0.14f) ? band : shirt;
            default:
                // A diagonal band from the top left to the bottom right.
                return MathF.Abs(u - v) < 0.16f ? band : shirt;
        }
    }

    // A cross whose upright stands at u = cx (a Nordic cross when cx is left of the middle).
    static bool InCross(float u, float v, float cx, float cy, float halfU, float halfV) =>
        MathF.Abs(u - cx) < halfU || MathF.Abs(v - cy) < halfV;

    [AssetCache] static Dictionary<string, patterns>? patternOf;

    /// <summary>
    /// Kits alike in colour would paint alike crests (the red ones with white, the yellow ones with
    /// blue): in catalogue order each team takes the first pattern that sets it apart from every
    /// crest before it. The Nordic nations and Switzerland carry their crosses.
    /// </summary>
    static patterns PatternOf(NationalTeam team)
    {
        patternOf ??= AssignPatterns();
        return patternOf.TryGetValue(team.id, out var p) ? p : patterns.sash;
    }

    static Dictionary<string, patterns> AssignPatterns()
    {
        const int probe = 24;
        var result = new Dictionary<string, patterns>();
        var painted = new List<Texture>();
        patterns[] usual = { patterns.sash, patterns.band, patterns.halves, patterns.chevron, patterns.cross };
        foreach (var team in NationalTeams.All)
        {
            patterns[] choices = team.id switch
            {
                "Denmark" => new[] { patterns.nordicCross },
                "Norway" => new[] { patterns.norway },
                "Switzerland" => new[] { patterns.cross },
                _ => usual,
            };
            var pick = choices[0];
            Texture? picked = null;
            foreach (var c in choices)
            {
                var candidate = Paint(team, probe, c);
                if (painted.TrueForAll(other => !Alike(candidate, other)))
                {
                    pick = c;
                    picked = candidate;
                    break;
                }
            }
            result[team.id] = pick;
            painted.Add(picked ?? Paint(team, probe, pick));
        }
        return result;
    }

    /// <summary>Two crests of one size are alike when fewer than a twentieth of their pixels differ clearly.</summary>
    public static bool Alike(Texture a, Texture b)
    {
        int differing = 0;
        var pa = a.pixels;
        var pb = b.pixels;
        for (int p = 0; p < pa.Length; p += 4)
            if (Math.Abs(pa[p] - pb[p]) + Math.Abs(pa[p + 1] - pb[p + 1]) + Math.Abs(pa[p + 2] - pb[p + 2]) > 90) differing++;
        return differing <= pa.Length / 4 / 20;
    }

    /// <summary>A ball in a team's colours on a clear ground.</summary>
    public static Texture Ball(NationalTeam team, int size = 96)
    {
        var t = new Texture(size, size);
        var leather = Color.FromHex("#F4F4F0FF");
        var rim = Color.FromHex("#3A3A3AFF");
        float r = size * 0.46f, c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Color col = Color.Clear;
                if (d <= r)
                {
                    col = leather;
                    if (d < r * 0.3f) col = team.homeShirt;
                    else
                    {
                        float a = MathF.Atan2(dy, dx);
                        float sector = MathF.Abs(MathF.Sin(a * 2.5f));
                        if (d > r * 0.62f && d < r * 0.9f && sector > 0.8f) col = team.homeShorts;
                    }
                    if (d > r - 2) col = rim;
                }
                t.SetPixel(x, y, col);
            }
        return t;
    }

    /// <summary>A stadium seen from above: stands of its colour round a striped pitch.</summary>
    public static Texture Stadium(Color stands, int width = 120)
    {
        int height = width * 2 / 3;
        var t = new Texture(width, height);
        var light = Color.FromHex("#3F9B4BFF");
        var dark = Color.FromHex("#37893FFF");
        int m = width / 10;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Color c;
                if (x < m || y < m || x >= width - m || y >= height - m) c = stands;
                else
                {
                    bool line = x == width / 2 || x == m || y == m || x == width - m - 1 || y == height - m - 1;
                    c = line ? Color.White : ((x - m) / Math.Max(1, width / 12)) % 2 == 0 ? light : dark;
                }
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>A stack of gold coins.</summary>
    public static Texture CoinPack(int size = 96)
    {
        var t = new Texture(size, size);
        var gold = Color.FromHex("#F5C842FF");
        var rim = Color.FromHex("#B8861BFF");
        (float x, float y)[] coins = { (0.35f, 0.62f), (0.65f, 0.62f), (0.5f, 0.38f) };
        float r = size * 0.24f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Color col = Color.Clear;
                foreach (var (cx, cy) in coins)
                {
                    float dx = x - cx * size, dy = y - cy * size;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d <= r) col = d > r - 3 ? rim : d < r * 0.45f && d > r * 0.3f ? rim : gold;
                }
                t.SetPixel(x, y, col);
            }
        return t;
    }

    // A colour too close to the field would vanish: darken it instead.
    static Color Distinct(Color c, Color field)
    {
        float d = MathF.Abs(c.r - field.r) + MathF.Abs(c.g - field.g) + MathF.Abs(c.b - field.b);
        if (d > 0.3f) return c;
        return (field.r + field.g + field.b) / 3f > 0.5f ? c * 0.55f : Color.Lerp(c, Color.White, 0.55f);
    }
}
