using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// A stadium's picture for its menus, drawn by the game: each pixel's ray from a camera high in the
/// near stand meets the pitch with its stripes and lines, the boards, the far and end stands with
/// their crowd, the roofs and the sky, in that stadium's own colours (and its lights at night).
/// </summary>
public static class StadiumPicture
{
    [AssetCache] static readonly Dictionary<(string, int), Texture> painted = new();

    /// <summary>The picture of <paramref name="look"/>, <paramref name="width"/> pixels wide (11:4), painted once.</summary>
    public static Texture Of(PitchLook look, int width)
    {
        lock (painted)
        {
            if (painted.TryGetValue((look.name, width), out var done)) return done;
            var t = Paint(look, width, width * 4 / 11);
            painted[(look.name, width)] = t;
            return t;
        }
    }

    const float halfLength = PitchScene.halfLength, halfWidth = PitchScene.halfWidth;
    const float slope = StadiumDressing.rise / StadiumDressing.tread;

    static Texture Paint(PitchLook look, int width, int height)
    {
        var t = new Texture(width, height);
        var eye = new Vector3(0f, 26f, -78f);
        var forward = Vector3.Normalize(new Vector3(0f, 0f, 8f) - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float tan = MathF.Tan(44f * MathF.PI / 360f);
        float aspect = width / (float)height;
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                float sx = ((px + 0.5f) / width * 2f - 1f) * tan * aspect;
                float sy = (1f - (py + 0.5f) / height * 2f) * tan;
                var d = Vector3.Normalize(forward + right * sx + up * sy);
                t.SetPixel(px, py, Shade(look, eye, d).WithAlpha(1f));
            }
        return t;
    }

    static Color Shade(PitchLook look, Vector3 eye, Vector3 d)
    {
        float best = float.MaxValue;
        Color colour = Sky(look, d);
        void Try(float t, Color c)
        {
            if (t > 0f && t < best) { best = t; colour = c; }
        }

        float top = StadiumDressing.WallTop;
        // The far stand's terraces: a slope rising away from the pitch.
        float s0 = StadiumDressing.sideStart, s1 = StadiumDressing.BackSide;
        float denom = slope * d.Z - d.Y;
        if (MathF.Abs(denom) > 1e-5f)
        {
            float t = (eye.Y - (eye.Z - s0) * slope) / denom;
            var p = eye + d * t;
            if (p.Z >= s0 && p.Z <= s1 && MathF.Abs(p.X) <= StadiumDressing.sideSpan) Try(t, Crowd(look, p.X, p.Z - s0));
        }
        // The end stands, rising away along x.
        foreach (float side in new[] { -1f, 1f })
        {
            float e0 = StadiumDressing.endStart;
            float dn = slope * side * d.X - d.Y;
            if (MathF.Abs(dn) < 1e-5f) continue;
            float t = (eye.Y - (side * eye.X - e0) * slope) / dn;
            var p = eye + d * t;
            float along = side * p.X - e0;
            if (along >= 0 && along <= StadiumDressing.tiers * StadiumDressing.tread && MathF.Abs(p.Z) <= StadiumDressing.endSpan)
                Try(t, Crowd(look, p.Z, along) * 0.92f);
        }
        // The far back wall, and the roof above the far stand (all round where the stadium has it).
        if (MathF.Abs(d.Z) > 1e-5f)
        {
            float t = (s1 - eye.Z) / d.Z;
            var p = eye + d * t;
            if (p.Y >= 0 && p.Y <= top + 2.2f && MathF.Abs(p.X) < 80f) Try(t, look.standBase * 0.8f);
        }
        if (MathF.Abs(d.Y) > 1e-5f)
        {
            float t = (top + 2.2f - eye.Y) / d.Y;
            var p = eye + d * t;
            bool overSide = p.Z >= s0 + 1f && p.Z <= s1 && MathF.Abs(p.X) <= StadiumDressing.sideSpan + 4f;
            bool overEnd = look.roofs == RoofStyle.allRound && MathF.Abs(p.X) >= StadiumDressing.endStart + 1f &&
                MathF.Abs(p.X) <= StadiumDressing.BackEnd && MathF.Abs(p.Z) <= StadiumDressing.endSpan + 4f;
            if (overSide || overEnd) Try(t, look.roof * 0.55f);
            // The fascia: the roof's front edge, a band facing the pitch.
            float tf = (s0 + 1f - eye.Z) / d.Z;
            var f = eye + d * tf;
            if (f.Y >= top + 1.1f && f.Y <= top + 2.3f && MathF.Abs(f.X) <= StadiumDressing.sideSpan + 4f)
                Try(tf, look.night && ((int)MathF.Floor((f.X + 200f) / 4f) & 1) == 0 ? Color.FromHex("#FFF7DC") : look.roofFascia);
        }
        // The far boards, then the ground.
        {
            float zb = halfWidth + PitchScene.boardDistanceSide;
            float t = (zb - eye.Z) / d.Z;
            var p = eye + d * t;
            if (p.Y >= 0 && p.Y <= PitchScene.boardHeight && MathF.Abs(p.X) <= halfLength + PitchScene.boardDistanceEnd)
                Try(t, look.boards[((int)MathF.Floor((p.X + 200f) / 6f)) % look.boards.Length]);
        }
        if (d.Y < 0f)
        {
            float t = -eye.Y / d.Y;
            var p = eye + d * t;
            Try(t, Ground(look, p.X, p.Z));
        }
        // A little haze with distance keeps the far stand behind the pitch.
        float haze = Math.Clamp((best - 60f) / 260f, 0f, 0.35f);
        return best == float.MaxValue ? colour : Color.Lerp(colour, look.sky, haze);
    }

    static Color Sky(PitchLook look, Vector3 d)
    {
        var c = Color.Lerp(look.sky, look.sky * (look.night ? 0.5f : 0.8f), Math.Clamp(d.Y * 3f, 0f, 1f));
        return c;
    }

    static Color Crowd(PitchLook look, float along, float depth)
    {
        int seat = (int)MathF.Floor((along + 200f) / 0.62f), row = (int)MathF.Floor(depth / StadiumDressing.tread);
        float h = PitchTextures.Hash(seat, row, 4096, look.crowdSeed);
        float inRow = depth / StadiumDressing.tread - row;
        if (inRow < 0.35f) return look.standSeats * 0.7f;
        if (h < 0.1f) return (row & 1) == 0 ? look.standSeats : look.standSeatsAlt;
        var shirt = look.crowd[(int)(h * 997f) % look.crowd.Length];
        return inRow > 0.8f ? Color.FromHex("#D9A47E") : shirt;
    }

    static Color Ground(PitchLook look, float x, float z)
    {
        if (MathF.Abs(x) > halfLength + 1.5f || MathF.Abs(z) > halfWidth + 3.7f) return look.surround;
        int stripe = (int)MathF.Floor((x + halfLength) / (PitchScene.length / 18f));
        var grass = (stripe & 1) == 0 ? look.grassLight : look.grassDark;
        const float w = 0.22f;
        bool line = (MathF.Abs(MathF.Abs(z) - halfWidth) < w && MathF.Abs(x) <= halfLength)
            || (MathF.Abs(MathF.Abs(x) - halfLength) < w && MathF.Abs(z) <= halfWidth)
            || (MathF.Abs(x) < w && MathF.Abs(z) <= halfWidth)
            || MathF.Abs(MathF.Sqrt(x * x + z * z) - PitchScene.centreCircleRadius) < w;
        float boxHalf = PitchScene.goalWidth * 0.5f + PitchScene.penaltyAreaDepth;
        float inner = halfLength - PitchScene.penaltyAreaDepth;
        line |= (MathF.Abs(MathF.Abs(x) - inner) < w && MathF.Abs(z) <= boxHalf)
            || (MathF.Abs(MathF.Abs(z) - boxHalf) < w && MathF.Abs(x) >= inner && MathF.Abs(x) <= halfLength);
        return line ? look.lines : grass;
    }
}
