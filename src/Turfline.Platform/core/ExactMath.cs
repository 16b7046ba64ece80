using System.Numerics;

namespace Turfline.Platform;

/// <summary>
/// Vector and matrix operations that give the same bits on every processor. System.Numerics fuses
/// the multiply and add of these where the CPU has FMA, so a seeded match played on one machine
/// (or by the just-in-time build) drifted from the same match elsewhere (or ahead of time). Each
/// is written as separate multiplies and adds, in the order System.Numerics uses without FMA, so
/// results equal its results on a processor without it.
/// </summary>
public static class ExactMath
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    // Rows as vectors keep the work in SIMD registers; a multiply and an add stay two operations.

    /// <summary>The point <paramref name="v"/> through <paramref name="m"/> (row vector: v * M).</summary>
    public static Vector3 Transform(Vector3 v, in Matrix4x4 m) =>
        (m.X * v.X + m.Y * v.Y + m.Z * v.Z + m.W).AsVector3();

    /// <summary>The direction <paramref name="v"/> through <paramref name="m"/>, without its translation.</summary>
    public static Vector3 TransformNormal(Vector3 v, in Matrix4x4 m) =>
        (m.X * v.X + m.Y * v.Y + m.Z * v.Z).AsVector3();

    public static Vector4 Transform(Vector4 v, in Matrix4x4 m) =>
        m.X * v.X + m.Y * v.Y + m.Z * v.Z + m.W * v.W;

    /// <summary>a * b: each row of <paramref name="a"/> through <paramref name="b"/>.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        Matrix4x4 r = default;
        r.X = Transform(a.X, b);
        r.Y = Transform(a.Y, b);
        r.Z = Transform(a.Z, b);
        r.W = Transform(a.W, b);
        return r;
    }

    /// <summary>The inverse by cofactors; false (and NaNs) when the matrix is singular.</summary>
    public static bool Invert(in Matrix4x4 matrix, out Matrix4x4 result)
    {
        float a = matrix.M11, b = matrix.M12, c = matrix.M13, d = matrix.M14;
        float e = matrix.M21, f = matrix.M22, g = matrix.M23, h = matrix.M24;
        float i = matrix.M31, j = matrix.M32, k = matrix.M33, l = matrix.M34;
        float m = matrix.M41, n = matrix.M42, o = matrix.M43, p = matrix.M44;

        float kpLo = k * p - l * o, jpLn = j * p - l * n, joKn = j * o - k * n;
        float ipLm = i * p - l * m, ioKm = i * o - k * m, inJm = i * n - j * m;
        float a11 = f * kpLo - g * jpLn + h * joKn;
        float a12 = -(e * kpLo - g * ipLm + h * ioKm);
        float a13 = e * jpLn - f * ipLm + h * inJm;
        float a14 = -(e * joKn - f * ioKm + g * inJm);
        float det = a * a11 + b * a12 + c * a13 + d * a14;
        if (MathF.Abs(det) < float.Epsilon)
        {
            result = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float inv = 1f / det;

        float gpHo = g * p - h * o, fpHn = f * p - h * n, foGn = f * o - g * n;
        float epHm = e * p - h * m, eoGm = e * o - g * m, enFm = e * n - f * m;
        float glHk = g * l - h * k, flHj = f * l - h * j, fkGj = f * k - g * j;
        float elHi = e * l - h * i, ekGi = e * k - g * i, ejFi = e * j - f * i;
        result = new Matrix4x4(
            a11 * inv, -(b * kpLo - c * jpLn + d * joKn) * inv, (b * gpHo - c * fpHn + d * foGn) * inv, -(b * glHk - c * flHj + d * fkGj) * inv,
            a12 * inv, (a * kpLo - c * ipLm + d * ioKm) * inv, -(a * gpHo - c * epHm + d * eoGm) * inv, (a * glHk - c * elHi + d * ekGi) * inv,
            a13 * inv, -(a * jpLn - b * ipLm + d * inJm) * inv, (a * fpHn - b * epHm + d * enFm) * inv, -(a * flHj - b * elHi + d * ejFi) * inv,
            a14 * inv, (a * joKn - b * ioKm + c * inJm) * inv, -(a * foGn - b * eoGm + c * enFm) * inv, (a * fkGj - b * ekGi + c * ejFi) * inv);
        return true;
    }
}
