using Turfline.Platform;

namespace Turfline;

/// <summary>
/// Crest-like team logos painted from the kit colours (a shirt field, a sash in the away colour
/// and a border in the shorts colour), and the small pictures of balls, stadiums and the coin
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

    /// <summary>A logo <paramref name="width"/> pixels wide (3:2).</summary>
    public static Texture Logo(NationalTeam team, int width)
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
                else
                {
                    // A diagonal band from the top left to the bottom right.
                    float d = (x / (float)width) - (y / (float)height);
                    c = MathF.Abs(d) < 0.16f ? sash : shirt;
                }
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>A ball in a team's colours on a clear ground.</summary>
    public static Texture Ball(NationalTeam team, int size = 96)
    {
        var t = new Texture(size, size);
        float r = size * 0.46f, c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Color col = Color.Clear;
                if (d <= r)
                {
                    col = Color.FromHex("#F4F4F0FF");
                    if (d < r * 0.3f) col = team.homeShirt;
                    else
                    {
                        float a = MathF.Atan2(dy, dx);
                        float sector = MathF.Abs(MathF.Sin(a * 2.5f));
                        if (d > r * 0.62f && d < r * 0.9f && sector > 0.8f) col = team.homeShorts;
                    }
                    if (d > r - 2) col = Color.FromHex("#3A3A3AFF");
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
        int m = width / 10;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Color c;
                if (x < m || y < m || x >= width - m || y >= height - m) c = stands;
                else
                {
                    bool line = x == width / 2 || x == m || y == m || x == width - m - 1 || y == height - m - 1;
                    c = line ? Color.White : ((x - m) / Math.Max(1, width / 12)) % 2 == 0 ? Color.FromHex("#3F9B4BFF") : Color.FromHex("#37893FFF");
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
