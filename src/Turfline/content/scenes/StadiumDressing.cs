using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>How a stadium roofs its stands.</summary>
public enum RoofStyle { mainStands, allRound }

/// <summary>
/// What dresses a pitch as a stadium beyond its terraces: the crowd as rows of painted
/// spectators in the two teams' colours, roofs, floodlights, the advertising boards' house
/// adverts and the dugouts. Only the picture reads any of it; the meshes are made at first draw.
/// </summary>
public static class StadiumDressing
{
    // The terraces' shape, as the stands are built.
    internal const int tiers = 14;
    internal const float rise = 0.55f, tread = 0.85f;
    internal const float sideStart = PitchScene.halfWidth + PitchScene.boardDistanceSide + 3f;
    internal const float endStart = PitchScene.halfLength + PitchScene.boardDistanceEnd + 3f;
    internal const float sideSpan = PitchScene.halfLength + 6f, endSpan = PitchScene.halfWidth + 2f;
    internal static float BackSide => sideStart + tiers * tread + 0.5f;
    internal static float BackEnd => endStart + tiers * tread + 0.5f;
    internal static float WallTop => tiers * rise + 2f;

    static readonly float[] sides = { -1f, 1f };

    /// <summary>Adds the crowd, roofs, floodlights and dugouts under <paramref name="parent"/>.</summary>
    public static void Build(PitchLook look, Transform parent)
    {
        var crowd = new SceneObject("Crowd", parent);
        var painter = crowd.AddComponent<StadiumCrowd>();
        painter.look = look;
        var r = crowd.AddComponent<MeshRenderer>();
        r.castShadows = false;
        r.material = new Material(Color.White);
        // The texture is made with the mesh, so a scene nobody draws paints no crowd.
        r.makeMesh = () =>
        {
            r.material.texture = painter.Texture;
            return CrowdMesh(look);
        };

        Add(parent, "Roofs", () => RoofMesh(look));
        Add(parent, "Dugouts", () => DugoutMesh(look));
        Add(parent, "Floodlights", () => FloodlightMesh(look, false));
        // The lamps themselves shine unlit: bright at night, a dull grey by day.
        Add(parent, "Lamps", () => FloodlightMesh(look, true), unlit: true);
    }

    static void Add(Transform parent, string name, Func<Mesh> make, bool unlit = false)
    {
        var r = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        r.material = new Material(Color.White, unlit);
        r.castShadows = false;
        r.makeMesh = make;
    }

    // ------------------------------------------------------------------ crowd

    /// <summary>One spectator per seat, a quad facing the pitch showing a cell of the crowd's picture.</summary>
    static Mesh CrowdMesh(PitchLook look)
    {
        var m = new MeshAssembler();
        var rng = new RandomGenerator(look.crowdSeed);
        for (int k = 0; k < tiers; k++)
        {
            float h = (k + 1) * rise;
            float ds = sideStart + (k + 0.5f) * tread;
            float de = endStart + (k + 0.5f) * tread;
            foreach (float s in sides)
            {
                Row(m, rng, new Vector3(-sideSpan, h, s * ds), new Vector3(sideSpan, h, s * ds), true, look);
                Row(m, rng, new Vector3(s * de, h, -endSpan), new Vector3(s * de, h, endSpan), false, look);
            }
        }
        return m.Build("crowd");
    }

    const float seatWidth = 0.62f, figureHeight = 0.9f;

    /// <summary>
    /// Four seats to a quad, showing one row of the picture (four spectators side by side), so the
    /// stands cost a software renderer a quarter of the triangles; rows chosen by who sits where and
    /// now and then mirrored keep the pattern from showing.
    /// </summary>
    static void Row(MeshAssembler m, RandomGenerator rng, Vector3 from, Vector3 to, bool alongX, PitchLook look)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        var facing = alongX ? new Vector3(0, 0, -MathF.Sign(from.Z)) : new Vector3(-MathF.Sign(from.X), 0, 0);
        const float block = seatWidth * CrowdPicture.seatsPerRow;
        int blocks = (int)(len / block);
        for (int i = 0; i < blocks; i++)
        {
            var p = from + dir * ((i + 0.5f) * block) + facing * 0.15f;
            // Home fans fill the left half and its end, away fans the right: each end mostly its own.
            float x = p.X;
            float homeShare = alongX ? (x < 0 ? 0.72f : 0.3f) : (x < 0 ? 0.88f : 0.1f);
            float roll = rng.Value;
            int row = roll < 0.12f ? CrowdPicture.neutralRow
                : rng.Value < homeShare ? (rng.Value < 0.7f ? CrowdPicture.homeRow : CrowdPicture.mixedRow)
                : (rng.Value < 0.7f ? CrowdPicture.awayRow : CrowdPicture.mixedRow);
            CrowdPicture.RowUv(row, out var uv0, out var uv1);
            if (rng.Value < 0.5f) (uv0.X, uv1.X) = (uv1.X, uv0.X);
            var half = dir * (block * 0.5f);
            var up = new Vector3(0, figureHeight, 0);
            float shade = rng.Range(0.82f, 1f);
            var tint = new Color(shade, shade, shade);
            m.Quad(p - half, p + half, p + half + up, p - half + up, facing, tint,
                new(uv0.X, uv1.Y), new(uv1.X, uv1.Y), new(uv1.X, uv0.Y), new(uv0.X, uv0.Y));
        }
    }

    // ------------------------------------------------------------------ advertising boards

    /// <summary>The game's own adverts, one to a board; a board of colour i shows advert i.</summary>
    static readonly string[] adverts = { "TURFLINE", "THE WORLD CUP IS WAITING", "PLAY TOURNAMENTS", "LEAGUES AND CUPS" };

    const int advertW = 320, advertH = 32;

    /// <summary>The boards' picture: one advert a row, on the board colours of the stadium.</summary>
    public static Texture AdvertTexture(PitchLook look)
    {
        var t = new Texture(advertW, advertH * adverts.Length);
        for (int i = 0; i < adverts.Length; i++)
        {
            var bg = look.boards[i % look.boards.Length];
            var ink = FootballerBody.Luminance(bg) > 0.55f ? Color.FromHex("#1A1A1A") : Color.FromHex("#FFFFFF");
            var accent = Color.FromHex("#F5C842");
            for (int y = 0; y < advertH; y++)
                for (int x = 0; x < advertW; x++)
                {
                    // A lighter band along the top and a thin rule at the bottom, as printed boards have.
                    var c = y < 3 ? Color.Lerp(bg, Color.White, 0.25f) : y >= advertH - 2 ? bg * 0.7f : bg;
                    t.SetPixel(x, i * advertH + y, c.WithAlpha(1f));
                }
            string text = adverts[i];
            int scale = PixelFont.Measure(text, 3) <= advertW - 24 ? 3 : 2;
            int w = PixelFont.Measure(text, scale);
            int top = i * advertH + (advertH - PixelFont.glyphHeight * scale) / 2;
            // The name gets the game's gold where the board is dark.
            var colour = i == 0 && FootballerBody.Luminance(bg) < 0.45f ? accent : ink;
            PixelFont.Draw(t, text, (advertW - w) / 2, top, scale, colour);
        }
        return t;
    }

    /// <summary>A board's printed face: the advert of row <paramref name="advert"/>, facing the pitch, just in front of the board.</summary>
    public static void AdvertFace(MeshAssembler m, Vector3 centre, Vector3 size, bool alongX, int advert)
    {
        float v0 = (advert % adverts.Length) * advertH / (float)(advertH * adverts.Length) + 0.002f;
        float v1 = v0 + advertH / (float)(advertH * adverts.Length) - 0.004f;
        var half = size * 0.5f;
        // The face towards the centre of the pitch, read left to right from there.
        var toPitch = alongX ? new Vector3(0, 0, -MathF.Sign(centre.Z)) : new Vector3(-MathF.Sign(centre.X), 0, 0);
        var along = Vector3.Cross(Vector3.UnitY, toPitch);
        var c = centre + toPitch * ((alongX ? half.Z : half.X) + 0.006f);
        float hw = alongX ? half.X : half.Z;
        var a = c - along * hw - new Vector3(0, half.Y, 0);
        var b = c + along * hw - new Vector3(0, half.Y, 0);
        m.Quad(a, b, b + new Vector3(0, size.Y, 0), a + new Vector3(0, size.Y, 0), toPitch, Color.White,
            new(1, v1), new(0, v1), new(0, v0), new(1, v0));
    }

    // ------------------------------------------------------------------ roofs, floodlights, dugouts

    static Mesh RoofMesh(PitchLook look)
    {
        var m = new MeshAssembler();
        float top = WallTop;
        foreach (float s in sides)
        {
            // The near stand is where the broadcast camera sits: a roof there would hide the pitch.
            bool sideRoof = s > 0;
            bool endRoof = look.roofs == RoofStyle.allRound;
            if (sideRoof)
            {
                // A cantilevered roof from the back wall out over the front rows, its fascia facing the pitch.
                float back = s * BackSide, front = s * (sideStart + 1f);
                float zMid = (back + front) * 0.5f, depth = MathF.Abs(back - front);
                m.Box(new Vector3(0, top + 2.2f, zMid), new Vector3(2 * sideSpan + 8f, 0.35f, depth), look.roof);
                m.Box(new Vector3(0, top + 1.7f, front), new Vector3(2 * sideSpan + 8f, 1.2f, 0.3f), look.roofFascia);
                // Trusses on top, every 12 m.
                for (float x = -sideSpan; x <= sideSpan + 0.1f; x += 12f)
                    m.Box(new Vector3(x, top + 3.1f, zMid), new Vector3(0.3f, 1.5f, depth), look.roofFascia);
                // The back wall carries it up to the roof.
                m.Box(new Vector3(0, top + 1.1f, back), new Vector3(2 * sideSpan + 8f, 2.2f, 1f), look.standBase);
            }
            if (endRoof)
            {
                float back = s * BackEnd, front = s * (endStart + 1f);
                float xMid = (back + front) * 0.5f, depth = MathF.Abs(back - front);
                m.Box(new Vector3(xMid, top + 2.2f, 0), new Vector3(depth, 0.35f, 2 * endSpan + 8f), look.roof);
                m.Box(new Vector3(front, top + 1.7f, 0), new Vector3(0.3f, 1.2f, 2 * endSpan + 8f), look.roofFascia);
                m.Box(new Vector3(back, top + 1.1f, 0), new Vector3(1f, 2.2f, 2 * endSpan + 8f), look.standBase);
            }
        }
        return m.Build("roofs");
    }

    static readonly Vector3[] masts =
    {
        new(-78f, 0, -52f), new(78f, 0, -52f), new(-78f, 0, 52f), new(78f, 0, 52f),
    };

    const float mastHeight = 34f;

    /// <summary>Corner masts with lamp banks, and lamps along the roofs' fascias; <paramref name="lamps"/> gives only the lamps.</summary>
    static Mesh FloodlightMesh(PitchLook look, bool lamps)
    {
        var m = new MeshAssembler();
        var lamp = look.night ? Color.FromHex("#FFF7DC") : Color.FromHex("#B9BEC4");
        var steel = Color.FromHex("#8E949B");
        if (look.masts)
            foreach (var b in masts)
            {
                // The bank leans towards the centre spot.
                var toCentre = Vector3.Normalize(new Vector3(-b.X, 0, -b.Z));
                var bank = b + new Vector3(0, mastHeight, 0);
                var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toCentre));
                var face = bank + toCentre * 0.6f;
                if (!lamps)
                {
                    m.Box(b + new Vector3(0, mastHeight * 0.5f, 0), new Vector3(0.8f, mastHeight, 0.8f), steel);
                    // The bank's frame behind its lamps.
                    var fw = right * 2.6f;
                    var fh = new Vector3(0, 1.8f, 0);
                    var back = face - toCentre * 0.05f;
                    m.Quad(back - fw - fh, back + fw - fh, back + fw + fh, back - fw + fh, toCentre, steel);
                }
                else
                {
                    // A grid of lamps on the bank's face towards the pitch.
                    for (int row = 0; row < 3; row++)
                        for (int col = 0; col < 4; col++)
                        {
                            var c = face + right * ((col - 1.5f) * 1.15f) + new Vector3(0, (row - 1f) * 1.1f, 0);
                            var hw = right * 0.45f;
                            var hh = new Vector3(0, 0.4f, 0);
                            m.Quad(c - hw - hh, c + hw - hh, c + hw + hh, c - hw + hh, toCentre, lamp);
                        }
                }
            }
        if (look.roofLights && lamps)
        {
            float top = WallTop;
            foreach (float s in sides)
            {
                float front = s * (sideStart + 1f) - s * 0.2f;
                for (float x = -sideSpan + 4f; x <= sideSpan - 4f; x += 8f)
                    m.Box(new Vector3(x, top + 1.2f, front), new Vector3(2.2f, 0.5f, 0.1f), lamp);
            }
        }
        if (m.VertexCount == 0) m.Box(new Vector3(0, -5f, 0), new Vector3(0.01f, 0.01f, 0.01f), lamp);
        return m.Build(lamps ? "lamps" : "floodlights");
    }

    /// <summary>The two dugouts on the far touch line, either side of halfway, between the boards and the stand.</summary>
    static Mesh DugoutMesh(PitchLook look)
    {
        var m = new MeshAssembler();
        const float width = 6f, height = 1.9f, depth = 1.8f;
        float z0 = PitchScene.halfWidth + PitchScene.boardDistanceSide + 0.5f, zc = z0 + depth * 0.5f;
        var shell = Color.Lerp(look.standBase, Color.White, 0.35f);
        var inside = Color.FromHex("#2A2E33");
        foreach (float x in new[] { -10f, 10f })
        {
            m.Box(new Vector3(x, height * 0.5f, z0 + depth - 0.05f), new Vector3(width, height, 0.1f), shell);
            m.Box(new Vector3(x, height + 0.05f, zc), new Vector3(width + 0.2f, 0.12f, depth + 0.2f), shell);
            foreach (float e in sides)
                m.Box(new Vector3(x + e * width * 0.5f, height * 0.5f, zc), new Vector3(0.1f, height, depth), shell);
            m.Box(new Vector3(x, height * 0.5f, z0 + depth - 0.12f), new Vector3(width - 0.2f, height - 0.1f, 0.02f), inside);
            // The bench, in the seats' colour.
            m.Box(new Vector3(x, 0.45f, zc + 0.3f), new Vector3(width - 0.4f, 0.12f, 0.5f), look.standSeats);
            m.Box(new Vector3(x, 0.75f, zc + 0.55f), new Vector3(width - 0.4f, 0.5f, 0.08f), look.standSeats);
        }
        return m.Build("dugouts");
    }
}

/// <summary>
/// Paints the crowd's picture in the two sides' colours and poses it by the crowd's excitement:
/// seated, on its feet, arms up, and jumping at a goal. Nothing of the match reads it.
/// </summary>
public sealed class StadiumCrowd : Behaviour
{
    public PitchLook look = PitchLook.Green;
    /// <summary>Seconds between the two jumps of a goal's celebration.</summary>
    public float beat = 0.3f;

    CrowdPicture? picture;
    float beatTime;
    bool beatUp;
    // 0 seated, 1 standing, 2 celebrating; with some room between getting up and sitting down,
    // so a crowd hovering at a threshold does not flicker (each change paints the picture again).
    int mood;

    /// <summary>The picture the crowd's mesh shows; made when first asked for.</summary>
    public Texture Texture => (picture ??= new CrowdPicture(look)).texture;

    protected internal override void Update()
    {
        if (picture == null) return;
        Color home = look.crowd[0], away = look.crowd[2];
        var teams = PtMatch.Instance?.teams;
        if (teams != null && teams.Length >= 2 && teams[0] != null && teams[1] != null)
        {
            home = teams[0]!.miniMapColour;
            away = teams[1]!.miniMapColour;
        }
        float e = PtCrowd.Instance?.Excitement ?? 0.1f;
        beatTime += GameTime.RealDeltaTime;
        if (beatTime >= beat)
        {
            beatTime = 0;
            beatUp = !beatUp;
        }
        if (mood < 2 && e > (mood == 0 ? 0.5f : 0.88f)) mood++;
        else if (mood > 0 && e < (mood == 2 ? 0.78f : 0.38f)) mood--;
        var pose = mood == 0 ? CrowdPicture.poses.seated
            : mood == 1 ? CrowdPicture.poses.standing
            : beatUp ? CrowdPicture.poses.jumping : CrowdPicture.poses.armsUp;
        picture.Show(pose, home, away);
    }
}
