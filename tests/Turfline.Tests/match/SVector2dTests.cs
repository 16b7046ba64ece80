/*
 * Checks SVector2d, a pair of doubles, by building vectors with known coordinates and comparing
 * the results of its members. The theories cover finiteness, closeness, direction and text output;
 * the facts cover special values, rounding and arithmetic. Plain arithmetic is compared exactly,
 * on easy inputs such as the 3-4-5 triangle, while components and angles that pass through
 * trigonometry get a tolerance. The tests share no state, so their order does not matter.
 */
namespace Turfline.Tests.Match;

public class SVector2dTests
{
    [Theory]
    [InlineData(1, -2, true)]
    [InlineData(double.NaN, 0, false)]
    [InlineData(0, double.NaN, false)]
    [InlineData(double.PositiveInfinity, 0, false)]
    [InlineData(0, double.NegativeInfinity, false)]
    public void IsAVector_needs_both_components_finite(double x, double y, bool expected) =>
        Assert.Equal(expected, new SVector2d(x, y).IsAVector);

    [Fact]
    public void Special_values()
    {
        Assert.False(SVector2d.NotAVector.IsAVector);
        // Tested with IsNaN per component, because NaN == NaN is false.
        Assert.True(double.IsNaN(SVector2d.NotAVector.X) && double.IsNaN(SVector2d.NotAVector.Y));
        Assert.Equal(new SVector2d(0, 0), SVector2d.Zero);
    }

    /// <summary>
    /// The rows bracket the tolerance: 4 against 4.0003 differs by 0.0075 % and passes, 4 against
    /// 4.001 differs by 0.025 % and fails. One component out of range is enough to make the vectors
    /// differ.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 3.0002, 4.0003, true)]
    [InlineData(-30, -40, -30.002, -40.003, true)]   // negative coordinates too
    [InlineData(0, 5, 0, 5, true)]
    [InlineData(3, 4, 3, 4.001, false)]
    [InlineData(0, 5, 1e-9, 5, false)]               // relative tolerance: only 0 is close to 0
    public void AreSame_compares_each_component(double ax, double ay, double bx, double by, bool same) =>
        Assert.Equal(same, new SVector2d(ax, ay).AreSame(new SVector2d(bx, by)));

    /// <summary>
    /// Parallel covers both directions, so it goes with exactly one of the same and opposite flags.
    /// Acute and obtuse follow the sign of the dot product and so hold for parallel vectors too:
    /// (2, -1) and (-4, 2) give -10, which is opposite and obtuse.
    /// </summary>
    [Theory]
    // a | b | parallel, same direction, opposite, orthogonal, acute, obtuse
    [InlineData(1, 0, 2, 0, true, true, false, false, true, false)]
    [InlineData(-1, -1, -3, -3, true, true, false, false, true, false)]
    [InlineData(1, 0, -3, 0, true, false, true, false, false, true)]
    [InlineData(2, -1, -4, 2, true, false, true, false, false, true)]
    [InlineData(1, 0, 0, 5, false, false, false, true, false, false)]
    [InlineData(1, 1, 1, 0, false, false, false, false, true, false)]
    [InlineData(1, 1, -1, 0, false, false, false, false, false, true)]
    public void Direction_predicates(double ax, double ay, double bx, double by,
        bool parallel, bool sameDir, bool oppositeDir, bool orthogonal, bool acute, bool obtuse)
    {
        var a = new SVector2d(ax, ay);
        var b = new SVector2d(bx, by);
        Assert.Equal(parallel, a.AreParallel(b));
        Assert.Equal(sameDir, a.AreParallelSameDir(b));
        Assert.Equal(oppositeDir, a.AreParallelOppositeDir(b));
        Assert.Equal(orthogonal, a.AreOrthogonal(b));
        Assert.Equal(acute, a.AreAcute(b));
        Assert.Equal(obtuse, a.AreObtuse(b));
    }

    [Fact]
    public void Orthogonal_and_parallel_tolerate_rounding()
    {
        var a = SVector2d.VectorFromRadians(0.7) * 7;
        var b = a.WithNewDirection(0.7 + CMath.PiOver2);
        var c = a.WithNewDirection(0.7 + CMath.PI);
        Assert.NotEqual(0, a.Dot(b));            // rounding leaves a trace...
        Assert.True(a.AreOrthogonal(b));         // ...that the test looks past
        Assert.True(a.AreParallelOppositeDir(c));
        // The tolerance must stay narrow: 0.01 rad past a right angle the normalized dot product
        // is about -0.01, and that already has to count as not orthogonal.
        Assert.False(a.AreOrthogonal(a.WithNewDirection(0.7 + CMath.PiOver2 + 0.01)));
    }

    [Fact]
    public void Length_direction_and_unit()
    {
        var v = new SVector2d(3, 4);
        Assert.Equal(25, v.LengthSquared);
        Assert.Equal(5, v.Length);
        Assert.Equal(new SVector2d(6, 8), v.WithNewLength(10));
        Assert.Equal(new SVector2d(0.6, 0.8), v.AsUnitVector());
        Assert.Equal(1, v.NormalizedDot(v * 3), 1e-15);
        // Both names must give the same cosine, here 3/5.
        Assert.Equal(v.NormalizedDot(new SVector2d(1, 0)), v.CosineOfAngleBetween(new SVector2d(1, 0)));

        // Turning keeps the length, so (3, 4) becomes (0, 5). The cosine of the rounded π/2 is not
        // quite 0, hence the tolerance on X.
        var turned = v.WithNewDirection(CMath.PiOver2);
        Assert.Equal(0, turned.X, 1e-12);
        Assert.Equal(5, turned.Y, 1e-12);
        Assert.Equal(CMath.PiOver2, turned.ToRadians(), 1e-12);
        Assert.Equal(-CMath.PiOver2, new SVector2d(0, -2).ToRadians(), 1e-12);
    }

    [Fact]
    public void Point_to_runs_from_this_to_the_other()
    {
        var a = new SVector2d(1, 2);
        var b = new SVector2d(4, -2);
        // The other minus this: (4 - 1, -2 - 2). Swapped operands would give (-3, 4), which the
        // distances below could not reveal since they ignore sign.
        Assert.Equal(new SVector2d(3, -4), a.PointTo(b));
        Assert.Equal(new SVector2d(5, 0), a.AddTo(b));
        Assert.Equal(25, a.DistanceSquared(b));
        Assert.Equal(5, a.Distance(b));
        Assert.Equal(0, a.Dot(b));
        Assert.Equal(-7, a.Dot(new SVector2d(-1, -3)));
        Assert.Equal(new SVector2d(-1, -2), a.Negate());
        Assert.Equal(new SVector2d(2.5, 5), a.ScaleBy(2.5));
        Assert.Equal(new SVector2d(0.5, 1), a / 2);
        Assert.Equal(new SVector2d(9, 2), a.WithNewX(9));
        Assert.Equal(new SVector2d(1, 9), a.WithNewY(9));
    }

    /// <summary>
    /// The comma both groups thousands and separates the components. Rounding to three decimals
    /// turns 1234.5678 into 1,234.568 and 0.0001 into 0.000, and NaN must print rather than throw.
    /// </summary>
    [Theory]
    [InlineData(1234.5678, -0.5, "(1,234.568,-0.500)")]
    [InlineData(0, 1e-4, "(0.000,0.000)")]
    [InlineData(double.NaN, 2, "(NaN,2.000)")]
    public void ToString_shows_three_decimals_with_group_separators(double x, double y, string text) =>
        Assert.Equal(text, new SVector2d(x, y).ToString());
}
