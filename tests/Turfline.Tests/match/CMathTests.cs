/*
 * Pins the numeric helpers of CMath: root solving, relative closeness, angle wrapping, integer
 * logarithms and sums, sigmoid curves, ranges and constants. The tests share no state and call the
 * helpers directly. Many feed one table row to several overloads and expect the same answer from
 * each, with a wider tolerance where float is used. The rows favour the edges: zero, NaN, negative
 * values, swapped bounds and the limits of the integer types.
 */
namespace Turfline.Tests.Match;

public class CMathTests
{
    /// <summary>
    /// NaN stands for "no root" in the tables and has no distance to measure, so it is checked by
    /// kind. Float results widen to double on the way in, which lets one helper serve both
    /// overloads.
    /// </summary>
    static void AssertSame(double expected, double actual, double tolerance = 1e-12)
    {
        if (double.IsNaN(expected)) Assert.True(double.IsNaN(actual), $"expected NaN, got {actual}");
        else Assert.Equal(expected, actual, tolerance);
    }

    /// <summary>
    /// The "+" root comes first, whatever its size: x² - 3x + 2 gives (3 + 1) / 2 = 2 and then 1.
    /// Without a root the method returns false and sets both outputs to NaN. That includes 0, 0, 0,
    /// although every x solves it.
    /// </summary>
    [Theory]
    [InlineData(1, -3, 2, true, 2, 1)]
    [InlineData(1, 2, 1, true, -1, -1)]            // one double root
    [InlineData(-1, 0, 4, true, -2, 2)]            // negative a: the "+" root is the smaller
    [InlineData(1, 0, 1, false, double.NaN, double.NaN)]
    [InlineData(0, 2, -4, true, 2, 2)]             // linear: the one root twice
    [InlineData(0, 0, 5, false, double.NaN, double.NaN)]
    [InlineData(0, 0, 0, false, double.NaN, double.NaN)]
    [InlineData(double.NaN, 1, 1, false, double.NaN, double.NaN)]
    public void QuadraticSolver_finds_the_real_roots(double a, double b, double c, bool found, double s1, double s2)
    {
        Assert.Equal(found, CMath.QuadraticSolver(a, b, c, out double r1, out double r2));
        AssertSame(s1, r1);
        AssertSame(s2, r2);

        Assert.Equal(found, CMath.QuadraticSolver((float)a, (float)b, (float)c, out float f1, out float f2));
        AssertSame(s1, f1, 1e-6);
        AssertSame(s2, f2, 1e-6);
    }

    /// <summary>
    /// Here √d is about 1 + 2e-12, and doubles near 1 lie about 2e-16 apart, so subtracting b
    /// leaves only some four good digits. The tolerance of 1e-3 on the large root is just as
    /// strict, being 1e-15 of its size.
    /// </summary>
    [Fact]
    public void QuadraticSolver_keeps_the_small_root_when_a_is_tiny()
    {
        // Textbook (−b + √d) / 2a gives 1.00009 here: the digits cancel away.
        Assert.True(CMath.QuadraticSolver(1e-12, 1, -1, out double small, out double large));
        Assert.Equal(1 - 1e-12, small, 1e-15);
        Assert.Equal(-1e12 - 1, large, 1e-3);
    }

    /// <summary>
    /// The limit is 0.0001 of the smaller magnitude: 100 allows less than 0.01, so 100.009 passes
    /// and 100.011 does not. With a zero the limit is zero, yet equal values must still pass.
    /// </summary>
    [Theory]
    [InlineData(1, 1.00005, true)]
    [InlineData(1, 1.0002, false)]
    [InlineData(100, 100.009, true)]       // relative: the tolerance grows with the values
    [InlineData(100, 100.011, false)]
    [InlineData(1e-9, 1.00001e-9, true)]
    [InlineData(0, 1e-30, false)]           // nothing but 0 is close to 0
    [InlineData(0, 0, true)]
    [InlineData(-5, -5.0001, true)]         // negatives compare by magnitude
    [InlineData(-5, -5, true)]
    [InlineData(-5, 5, false)]
    public void IsClose_is_relative_to_the_smaller_magnitude(double a, double b, bool close)
    {
        Assert.Equal(close, CMath.IsClose(a, b));
        // Swapping the arguments must not matter, since the smaller magnitude sets the limit and
        // not the first argument.
        Assert.Equal(close, CMath.IsClose(b, a));
        Assert.Equal(close, CMath.IsClose((float)a, (float)b));
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in int, and its distance to int.MaxValue does not
    /// fit one either, so plain int arithmetic would fail on these rows.
    /// </summary>
    [Theory]
    [InlineData(10000, 10001, false)]       // 1 is not below 10000 × 0.0001
    [InlineData(20000, 20001, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(int.MinValue, int.MinValue, true)]
    [InlineData(int.MinValue, int.MaxValue, false)]
    [InlineData(-20000, -20001, true)]
    public void IsClose_for_integers_uses_the_same_rule_without_overflow(int a, int b, bool close)
    {
        Assert.Equal(close, CMath.IsClose(a, b));
        Assert.Equal(close, CMath.IsClose((long)a, (long)b));
        // Even int.MinValue times a billion, about -2.1e18, fits in a long.
        Assert.Equal(close, CMath.IsClose(a * 1_000_000_000L, b * 1_000_000_000L)); // scale-free rule
    }

    [Fact]
    public void IsClose_for_longs_survives_the_extremes()
    {
        Assert.True(CMath.IsClose(long.MinValue, long.MinValue + 1));
        // Subtracting these two as longs wraps round to 1 or -1, which would look close.
        Assert.False(CMath.IsClose(long.MinValue, long.MaxValue));
        Assert.True(CMath.IsClose(long.MaxValue, long.MaxValue - 100));
    }

    /// <summary>
    /// The last row shows the extra turn: after five turns are removed, -4 is still below -π, so 2π
    /// is added to give about 2.28.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(CMath.PI, CMath.PI)]
    [InlineData(3 * CMath.PiOver2, -CMath.PiOver2)]
    [InlineData(-3 * CMath.PiOver2, CMath.PiOver2)]
    [InlineData(CMath.TwoPi + 0.5, 0.5)]
    [InlineData(-CMath.TwoPi - 0.5, -0.5)]
    [InlineData(5 * CMath.TwoPi + 3, 3)]
    [InlineData(-5 * CMath.TwoPi - 4, -4 + CMath.TwoPi)]
    public void FixAngle_wraps_into_minus_pi_to_pi(double radians, double expected)
    {
        Assert.Equal(expected, CMath.FixAngle(radians), 1e-9);
        // Float keeps fewer digits after several turns are taken off, hence the wider tolerance.
        Assert.Equal((float)expected, CMath.FixAngle((float)radians), 1e-4f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(255, 7)]
    [InlineData(256, 8)]
    [InlineData(65535, 15)]
    [InlineData(65536, 16)]
    [InlineData(int.MaxValue, 30)]
    public void Log2Int_is_the_floor_of_log2(int n, int expected)
    {
        Assert.Equal(expected, CMath.Log2Int(n));
        Assert.Equal(expected, CMath.Log2Int((long)n));
        // A shift by 32 raises the logarithm by exactly 32. Even int.MaxValue stays positive, as
        // its top bit lands on bit 62.
        Assert.Equal(expected + 32, CMath.Log2Int((long)n << 32));
    }

    [Fact]
    public void Log2Int_for_longs_covers_the_upper_word()
    {
        // The lower word is all ones here; taken as an int it would be -1, so its top bit must not
        // be read as a sign.
        Assert.Equal(31, CMath.Log2Int((1L << 32) - 1));
        Assert.Equal(62, CMath.Log2Int(long.MaxValue));
    }

    /// <summary>
    /// The sum is 1 + 2 + … + n. For n = 3 it is 6 and the next is 10, so 6 and 9 are the two ends
    /// of the range that must give 3. Both ends are tested for each n.
    /// </summary>
    [Fact]
    public void InverseSumOfConsecutiveInts_undoes_the_sum_and_rounds_down_between()
    {
        for (int n = 0; n < 3000; n++)
        {
            int sum = CMath.SumOfConsecutiveInts(n);
            Assert.Equal(n, CMath.InverseSumOfConsecutiveInts(sum));
            Assert.Equal(n, CMath.InverseSumOfConsecutiveInts(CMath.SumOfConsecutiveInts(n + 1) - 1));
        }
        // This sum is beyond int, so it needs the long overloads.
        Assert.Equal(5_000_050_000L, CMath.SumOfConsecutiveInts(100_000L));
        Assert.Equal(100_000L, CMath.InverseSumOfConsecutiveInts(5_000_050_000L));
    }

    /// <summary>
    /// The rows fit 1 / (1 + k^(1 - 2x)) with k = 1/base - 1. For base 0.1, k is 9, so x = 0 gives
    /// 1/10, x = 0.5 gives 1/2 and x = 1 gives 9/10.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1, 0.1)]
    [InlineData(0.5, 0.1, 0.5)]
    [InlineData(1, 0.1, 0.9)]
    [InlineData(1, 0.01, 0.99)]
    [InlineData(0.25, 0.01, 0.09132524868434898)] // 1 / (1 + √99)
    public void Sigmoid_runs_from_base_to_one_minus_base(double x, double @base, double expected)
    {
        Assert.Equal(expected, CMath.Sigmoid(x, @base), 1e-9);
        Assert.Equal((float)expected, CMath.Sigmoid((float)x, (float)@base), 1e-5f);
    }

    /// <summary>
    /// A fractional power of a negative number is NaN, so the root has to be taken of the magnitude
    /// and the sign put back: -8 with degree 3 gives -2.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 2)]
    [InlineData(-8, 3, -2)]
    [InlineData(0, 3, 0)]
    [InlineData(0.25, 2, 0.5)]
    public void CheapSigmoid_keeps_the_sign_of_the_root(double x, double degree, double expected)
    {
        Assert.Equal(expected, CMath.CheapSigmoid(x, degree), 1e-12);
        Assert.Equal((float)expected, CMath.CheapSigmoid((float)x, (float)degree), 1e-5f);
    }

    /// <summary>
    /// The input is stretched to -1…1, its root taken, and the result squeezed back: 0.75 = (0.5 +
    /// 1) / 2. An input of 0 becomes -1, so this relies on the root keeping its sign.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.5, 0.5)]
    [InlineData(1, 1)]
    [InlineData(0.625, 0.75)]   // 2x − 1 = 0.25, root 0.5
    public void CheapSigmoidZeroBased_maps_the_unit_range_onto_itself(double x, double expected) =>
        Assert.Equal(expected, CMath.CheapSigmoidZeroBased(x, 2), 1e-12);

    /// <summary>
    /// Math.Sign throws on NaN, so NaN must not reach it.
    /// </summary>
    [Fact]
    public void CheapSigmoid_of_NaN_is_NaN_rather_than_a_throw() =>
        Assert.True(double.IsNaN(CMath.CheapSigmoid(double.NaN, 3)));

    [Theory]
    [InlineData(5, 0, 10, true)]
    [InlineData(5, 10, 0, true)]      // bounds in either order
    [InlineData(10, 0, 10, true)]     // ends included
    [InlineData(0, 10, 0, true)]
    [InlineData(-0.001, 0, 10, false)]
    [InlineData(10.001, 10, 0, false)]
    public void IsBetween_accepts_bounds_in_either_order(double v, double p1, double p2, bool between)
    {
        Assert.Equal(between, CMath.IsBetween(v, p1, p2));
        Assert.Equal(between, CMath.IsBetween((float)v, (float)p1, (float)p2));
    }

    [Fact]
    public void Clamp_Order_and_Lerp()
    {
        Assert.Equal(0, CMath.Clamp(-3, 0, 10));
        Assert.Equal(10.0, CMath.Clamp(12.5, 0, 10));
        Assert.Equal(7.5f, CMath.Clamp(7.5f, 0, 10));

        double a = 4, b = -1;
        CMath.Order(ref a, ref b);
        Assert.Equal((-1.0, 4.0), (a, b));
        // A second call on a pair already in order must leave it alone, not swap it back.
        CMath.Order(ref a, ref b);
        Assert.Equal((-1.0, 4.0), (a, b));

        Assert.Equal(25.0, CMath.Lerp(10.0, 20.0, 1.5));   // no clamping
        Assert.Equal(5f, CMath.Lerp(10f, 20f, -0.5f));
    }

    /// <summary>
    /// Compared without tolerance, so each constant must be the very same floating-point value.
    /// </summary>
    [Fact]
    public void Constants_hold_their_values()
    {
        Assert.Equal(Math.PI, CMath.PI);
        Assert.Equal(Math.PI / 2, CMath.PiOver2);
        Assert.Equal(Math.PI / 4, CMath.PiOver4);
        Assert.Equal(Math.Tau, CMath.TwoPi);
        Assert.Equal(MathF.PI, CMath.PiFloat);
        Assert.Equal(MathF.Tau, CMath.TwoPiFloat);
        Assert.Equal(0.6931471805599453, CMath.NaturalLogOf2);
        Assert.Equal(1.4142135623730951, CMath.SquareRootOf2);
    }
}
