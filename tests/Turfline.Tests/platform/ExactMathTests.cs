/*
 * Checks ExactMath's transforms, matrix product, inverse and lerp against references worked out
 * separately: sums in double, the System.Numerics operators, or known end values. The tests of
 * matrices share one pose, and Near compares vectors within an absolute distance. Vector3 results
 * are widened with the same fourth component on both sides, so only x, y and z decide those
 * comparisons.
 */
using System.Numerics;
using Turfline.Platform;
using Xunit;

namespace Turfline.Tests.Platform;

public class ExactMathTests
{
    /// <summary>
    /// Row vectors meet the leftmost factor first: scale, then turn, then move. The uneven scale
    /// means the inverse is not simply a transpose, so that shortcut would fail here.
    /// </summary>
    static readonly Matrix4x4 Pose =
        Matrix4x4.CreateScale(1.5f, 0.8f, 2f) *
        Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) *
        Matrix4x4.CreateTranslation(3f, -2f, 40f);

    /// <summary>
    /// A NaN in either vector fails as well, because a comparison with NaN is false.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void TransformsAgreeWithTheRowVectorConvention()
    {
        var v = new Vector3(0.25f, -4f, 9f);
        // v * M by hand, in double: the reference for the point and the direction.
        Vector3 ByHand(bool point)
        {
            // The fourth row holds the translation (3, -2, 40); a point adds it and a direction
            // leaves it out.
            double x = v.X * (double)Pose.M11 + v.Y * (double)Pose.M21 + v.Z * (double)Pose.M31 + (point ? Pose.M41 : 0);
            double y = v.X * (double)Pose.M12 + v.Y * (double)Pose.M22 + v.Z * (double)Pose.M32 + (point ? Pose.M42 : 0);
            double z = v.X * (double)Pose.M13 + v.Y * (double)Pose.M23 + v.Z * (double)Pose.M33 + (point ? Pose.M43 : 0);
            return new Vector3((float)x, (float)y, (float)z);
        }
        Near(new Vector4(ByHand(true), 0), new Vector4(ExactMath.Transform(v, Pose), 0));
        Near(new Vector4(ByHand(false), 0), new Vector4(ExactMath.TransformNormal(v, Pose), 0));
        Near(new Vector4(ByHand(true), 1), ExactMath.Transform(new Vector4(v, 1), Pose));
    }

    [Fact]
    public void MultiplyComposesAsTheOperatorDoes()
    {
        var other = Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, -0.5f)), 0.9f) *
                    Matrix4x4.CreateTranslation(-7f, 0.5f, 2f);
        other.M14 = 0.25f; // a general matrix, so every term of every product counts
        var exact = ExactMath.Multiply(Pose, other);
        // The last row of Pose is (3, -2, 40, 1), so with M14 at 0.25 the product's M44 is 3 *
        // 0.25 + 1 = 1.75 rather than 1.
        var reference = Pose * other;
        for (int r = 0; r < 4; r++)
            Near(new Vector4(reference[r, 0], reference[r, 1], reference[r, 2], reference[r, 3]),
                new Vector4(exact[r, 0], exact[r, 1], exact[r, 2], exact[r, 3]));
    }

    [Fact]
    public void InvertUndoesAPoseAndRefusesASingularMatrix()
    {
        Assert.True(ExactMath.Invert(Pose, out var inverse));
        var product = Pose * inverse;
        for (int r = 0; r < 4; r++)
            Near(new Vector4(r == 0 ? 1 : 0, r == 1 ? 1 : 0, r == 2 ? 1 : 0, r == 3 ? 1 : 0),
                new Vector4(product[r, 0], product[r, 1], product[r, 2], product[r, 3]));

        // Flattening y makes the determinant 1 * 0 * 1 = 0, so no inverse exists; the out matrix
        // must then hold NaN.
        Assert.False(ExactMath.Invert(Matrix4x4.CreateScale(1f, 0f, 1f), out var none));
        Assert.True(float.IsNaN(none.M11));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void LerpMeetsItsEnds(float t)
    {
        var a = new Vector3(-2f, 5f, 0.1f);
        var b = new Vector3(7f, -1f, 3f);
        // The ends are taken directly, so rounding in the formula cannot blur the reference; at
        // 0.3, x is -2 + 9 * 0.3 = 0.7.
        var expected = t == 0f ? a : t == 1f ? b : a + (b - a) * t;
        Near(new Vector4(expected, 0), new Vector4(ExactMath.Lerp(a, b, t), 0));
        Assert.Equal(t == 0f ? -2f : t == 1f ? 7f : -2f + 9f * t, ExactMath.Lerp(-2f, 7f, t), 5);
    }
}
