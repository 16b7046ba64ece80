using System.Numerics;
using Turfline.Platform;

namespace Turfline.Teams;

/// <summary>
/// Whether two shirts can be told apart: their distance in OKLab (a perceptual colour space),
/// taken as the smallest of normal sight and simulated red-green (protan, deutan) and blue-yellow
/// (tritan) colour blindness. When the away side's shirt is too close to the home side's, it
/// wears its second kit.
/// </summary>
public static class PtKits
{
    /// <summary>Below this OKLab distance two shirts are too alike on a pitch.</summary>
    public const float clashDistance = 0.15f;

    // Colour-blindness simulation of full severity, on linear RGB.
    static readonly Matrix4x4 protan = Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f);
    static readonly Matrix4x4 deutan = Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f);
    static readonly Matrix4x4 tritan = Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f);

    static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0, d, e, f, 0, g, h, i, 0, 0, 0, 0, 1);

    public enum visions { normal, protan, deutan, tritan }

    /// <summary>The OKLab distance of two colours as someone with <paramref name="vision"/> sees them.</summary>
    public static float Distance(Color x, Color y, visions vision) => Vector3.Distance(OkLab(x, vision), OkLab(y, vision));

    /// <summary>The smallest distance over every kind of sight.</summary>
    public static float Distance(Color x, Color y)
    {
        float d = float.MaxValue;
        for (var v = visions.normal; v <= visions.tritan; v++) d = MathF.Min(d, Distance(x, y, v));
        return d;
    }

    public static bool Clash(Color x, Color y) => Distance(x, y) < clashDistance;

    /// <summary>
    /// Which of the away side's two shirts to wear against the home shirt: the first unless it
    /// clashes; the second when it does and is further away.
    /// </summary>
    public static bool WearsSecondKit(Color homeShirt, Color awayShirt, Color awaySecondShirt) =>
        Clash(homeShirt, awayShirt) && Distance(homeShirt, awaySecondShirt) > Distance(homeShirt, awayShirt);

    /// <summary>The away side's template for this match: its second-kit template when the first kits clash.</summary>
    public static PtTeam? ChooseAwayTemplate(PtTeam? home, PtTeam? away)
    {
        if (home == null || away == null || string.IsNullOrEmpty(away.secondKitResource)) return away;
        if (!WearsSecondKit(home.miniMapColour, away.miniMapColour, away.secondKitShirt)) return away;
        var second = Templates.Exists(away.secondKitResource) ? Templates.Load<PtTeam>(away.secondKitResource) : null;
        return second ?? away;
    }

    static Vector3 OkLab(Color c, visions vision)
    {
        var rgb = new Vector3(Linear(c.r), Linear(c.g), Linear(c.b));
        if (vision != visions.normal)
        {
            var m = vision == visions.protan ? protan : vision == visions.deutan ? deutan : tritan;
            rgb = Vector3.Clamp(new Vector3(
                m.M11 * rgb.X + m.M12 * rgb.Y + m.M13 * rgb.Z,
                m.M21 * rgb.X + m.M22 * rgb.Y + m.M23 * rgb.Z,
                m.M31 * rgb.X + m.M32 * rgb.Y + m.M33 * rgb.Z), Vector3.Zero, Vector3.One);
        }
        float l = MathF.Cbrt(0.4122214708f * rgb.X + 0.5363325363f * rgb.Y + 0.0514459929f * rgb.Z);
        float mm = MathF.Cbrt(0.2119034982f * rgb.X + 0.6806995451f * rgb.Y + 0.1073969566f * rgb.Z);
        float s = MathF.Cbrt(0.0883024619f * rgb.X + 0.2817188376f * rgb.Y + 0.6299787005f * rgb.Z);
        return new Vector3(
            0.2104542553f * l + 0.7936177850f * mm - 0.0040720468f * s,
            1.9779984951f * l - 2.4285922050f * mm + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * mm - 0.8086757660f * s);
    }

    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
