using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

// Reads and writes the shared generator and the projectile gravity.
[Collection("engine")]
public class ZrUtilsTests : IDisposable
{
    public ZrUtilsTests()
    {
        Rng.Reset();
        Turfline.Platform.Physics.Physics.Reset();
    }

    public void Dispose()
    {
        Turfline.Platform.Physics.Physics.Reset();
        GC.SuppressFinalize(this);
    }

    static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        Assert.Equal(expected.X, actual.X, tolerance);
        Assert.Equal(expected.Y, actual.Y, tolerance);
    }

    static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.Equal(expected.X, actual.X, tolerance);
        Assert.Equal(expected.Y, actual.Y, tolerance);
        Assert.Equal(expected.Z, actual.Z, tolerance);
    }

    // Bearings: 0 is −z (−y in 2D), 90 is +x, 180 is +z, 270 is −x.
    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(0, 1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(1, -1, 45)]
    [InlineData(1, 1, 135)]
    [InlineData(-1, 1, 225)]
    [InlineData(-1, -1, 315)]      // atan2 gives −135: wrapped by 360
    [InlineData(-0.001, -1, 359.94271)]
    public void GetAngleFromVector_gives_the_pitch_bearing(float x, float y, float degrees)
    {
        Assert.Equal(degrees, ZrUtils.GetAngleFromVector(new Vector2(x, y)), 1e-3f);
        Assert.Equal(degrees, ZrUtils.GetAngleFromVector3(new Vector3(x, 42f, y)), 1e-3f); // height ignored
    }

    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(90, 1, 0)]
    [InlineData(180, 0, 1)]
    [InlineData(270, -1, 0)]
    [InlineData(360, 0, -1)]
    [InlineData(450, 1, 0)]
    [InlineData(-90, -1, 0)]
    [InlineData(45, 0.70710678f, -0.70710678f)]
    public void GetVectorFromAngle_points_along_the_bearing(float degrees, float x, float y)
    {
        AssertVector(new Vector2(x, y), ZrUtils.GetVectorFromAngle(degrees));
        AssertVector(new Vector3(x, y, 0), ZrUtils.GetVector3FromAngle(degrees));
    }

    [Fact]
    public void Bearing_and_vector_are_inverse()
    {
        for (float a = 0.5f; a < 360f; a += 7.5f)
            Assert.Equal(a, ZrUtils.GetAngleFromVector(ZrUtils.GetVectorFromAngle(a) * 3f), 1e-3f);
    }

    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]       // clockwise is negative
    [InlineData(1, 0, 1, -1, -45)]
    [InlineData(1, 1, -1, 1, 90)]
    [InlineData(1, 0, -2, 0, 180)]
    [InlineData(1, 0, 3, 0, 0)]
    [InlineData(0.1f, 0.7f, 0.3f, 2.1f, 0)] // parallel: cosine rounding above 1 must not give NaN
    [InlineData(0, 0, 1, 0, 0)]         // degenerate
    [InlineData(1e-8f, 0, 0, 1e-8f, 0)] // lengths' product below 1e-15
    public void GetAngleBetween_is_signed_in_2D(float fx, float fy, float tx, float ty, float degrees) =>
        Assert.Equal(degrees, ZrUtils.GetAngleBetween(new Vector2(fx, fy), new Vector2(tx, ty)), 1e-2f);

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(0, 1, 0, 1, 0, 0, -90)]
    [InlineData(1, 0, 0, 0, 0, 1, 90)]  // ground plane: the x–y sign rule never goes negative
    [InlineData(0, 0, 1, 1, 0, 0, 90)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    public void GetAngleBetween_in_3D_takes_its_sign_from_x_and_y(
        float fx, float fy, float fz, float tx, float ty, float tz, float degrees) =>
        Assert.Equal(degrees, ZrUtils.GetAngleBetween(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 1e-2f);

    [Fact]
    public void RotateVector_turns_counter_clockwise_by_degrees()
    {
        AssertVector(new Vector2(0, 2), ZrUtils.RotateVector(new Vector2(2, 0), 90));
        AssertVector(new Vector2(MathF.Cos(70 * MathF.PI / 180), -MathF.Sin(70 * MathF.PI / 180)),
            ZrUtils.RotateVector(new Vector2(1, 0), -70));
        AssertVector(new Vector3(-1, 1, 0), ZrUtils.RotateVector(new Vector3(1, 1, 5), 90));
    }

    [Theory]
    // A, B, C, D | hit, point, distance from A
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true, 1, 1, 1.4142135f)]     // crossing
    [InlineData(0, 0, 1, 0, 1, -1, 1, 1, true, 1, 0, 1)]             // touching at B
    [InlineData(0, 0, 4, 0, 2, 0, 2, 3, true, 2, 0, 2)]              // touching at C
    [InlineData(0, 0, 1, 0, 2, -1, 2, 1, false, 0, 0, 0)]            // would cross beyond B
    [InlineData(0, 0, 4, 0, 2, 1, 2, 3, false, 0, 0, 0)]             // would cross beyond D
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false, 0, 0, 0)]             // parallel
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false, 0, 0, 0)]             // collinear overlap counts as parallel
    public void LineSegmentIntersection_finds_the_crossing(
        float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy,
        bool hit, float px, float py, float distance)
    {
        Vector2 a = new(ax, ay), b = new(bx, by), c = new(cx, cy), d = new(dx, dy);
        Assert.Equal(hit, ZrUtils.LineSegmentIntersection(a, b, c, d, out Vector2 point));
        AssertVector(new Vector2(px, py), point);
        Assert.Equal(hit, ZrUtils.LineSegmentIntersection(a, b, c, d, out float dist));
        Assert.Equal(distance, dist, 1e-5f);
    }

    [Theory]
    // rectangle (0, 0) to (10, 5) | A, B | hit, point
    [InlineData(5, 2, 15, 2, true, 10, 2)]      // inside to outside through the right edge
    [InlineData(-5, 2, 15, 2, true, 0, 2)]      // through both sides: the one nearer A
    [InlineData(15, 2, -5, 2, true, 10, 2)]
    [InlineData(5, 10, 5, -10, true, 5, 5)]     // top before bottom
    [InlineData(5, -10, 5, 10, true, 5, 0)]     // bottom, tried last, is nearer
    [InlineData(-1, 3, 5, 9, true, 0, 4)]       // left, then top
    [InlineData(5, 9, -1, 3, true, 1, 5)]       // top is nearer than the earlier left
    [InlineData(1, 1, 2, 2, false, 0, 0)]       // inside
    [InlineData(-5, -5, -1, 20, false, 0, 0)]   // passes by
    public void LineRectangleIntersect_returns_the_edge_crossing_nearest_to_A(
        float ax, float ay, float bx, float by, bool hit, float px, float py)
    {
        var rect = new Rect(0, 0, 10, 5);
        Assert.Equal(hit, ZrUtils.LineRectangleIntersect(new Vector2(ax, ay), new Vector2(bx, by), rect, out Vector2 point));
        AssertVector(new Vector2(px, py), point);
    }

    [Theory]
    [InlineData(5, 3, 0, 5, 0, 0)]      // beside the segment
    [InlineData(-2, 1, 0, 0, 0, 0)]     // before A
    [InlineData(12, 1, 1, 10, 0, 0)]    // past B
    [InlineData(10, 4, 0, 10, 0, 0)]    // level with B
    public void ClosestPointOnLine_stays_on_the_segment(float x, float y, float z, float ex, float ey, float ez) =>
        AssertVector(new Vector3(ex, ey, ez),
            ZrUtils.ClosestPointOnLine(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(x, y, z)));

    [Fact]
    public void ClosestPointOnLine_of_a_degenerate_segment_is_its_start()
    {
        var a = new Vector3(1, 2, 3);
        Assert.Equal(a, ZrUtils.ClosestPointOnLine(a, a, new Vector3(9, 9, 9)));
        Assert.Equal(a, ZrUtils.ClosestPointOnLine(a, a + new Vector3(1e-6f, 0, 0), new Vector3(9, 9, 9)));
    }

    [Theory]
    // rectangle (0, 0) to (4, 2), centre (2, 1)
    [InlineData(2, 1, 0.1f, true)]          // inside
    [InlineData(-0.5f, 1, 0.5f, true)]      // touching the left edge
    [InlineData(-0.6f, 1, 0.5f, false)]
    [InlineData(2, 2.4f, 0.5f, true)]       // over the top edge
    [InlineData(4.3f, 2.3f, 0.5f, true)]    // near the corner, within reach of it
    [InlineData(4.4f, 2.4f, 0.5f, false)]   // inside the bounding square but not the corner's reach
    public void CircleRectCollision_rounds_the_corners(float x, float y, float radius, bool hit) =>
        Assert.Equal(hit, ZrUtils.CircleRectCollision(new Vector2(x, y), radius, new Rect(0, 0, 4, 2)));

    [Theory]
    [InlineData(5, 0, 10, 0, 100, 50)]
    [InlineData(-5, 0, 10, 0, 100, 0)]      // clamped below
    [InlineData(15, 0, 10, 0, 100, 100)]    // clamped above
    [InlineData(2, 10, 0, 0, 1, 0.8f)]      // falling input range
    [InlineData(2.5f, 0, 10, 100, 0, 75)]   // falling output range
    [InlineData(5, 3, 3, 7, 9, 9)]          // empty input range: outputMax
    [InlineData(-100, 3, 3, 7, 9, 9)]
    public void Lerp_remaps_with_clamping(float input, float inMin, float inMax, float outMin, float outMax, float expected) =>
        Assert.Equal(expected, ZrUtils.Lerp(input, inMin, inMax, outMin, outMax), 1e-5f);

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void Projectile_helpers_agree_on_the_apex(float height)
    {
        float v = ZrUtils.CalcVerticalVelocity(height);
        float apexTime = v / -ZrUtils.GravityY;
        Assert.Equal(height, ZrUtils.CalcHeight(v), 1e-4f);
        Assert.Equal(height, ZrUtils.CalcHeightAtTime(v, apexTime), 1e-4f);
        Assert.Equal(0, ZrUtils.CalcHeightAtTime(v, 2 * apexTime), 1e-4f);
    }

    [Fact]
    public void Projectile_helpers_use_the_physics_gravity()
    {
        Assert.Equal(MathF.Sqrt(2 * 9.81f * 5), ZrUtils.CalcVerticalVelocity(5), 1e-5f);

        // No ball or pitch in between: the helpers read the world's gravity themselves.
        Turfline.Platform.Physics.Physics.Gravity = new Vector3(0, -20f, 0);
        Assert.Equal(10f, ZrUtils.CalcVerticalVelocity(2.5f), 1e-5f);
        Assert.Equal(2.5f, ZrUtils.CalcHeight(10f), 1e-5f);
        Assert.Equal(10f * 0.5f - 10f * 0.25f, ZrUtils.CalcHeightAtTime(10f, 0.5f), 1e-5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1.5f)]
    public void No_upward_speed_is_needed_for_a_height_at_or_below_the_start(float height) =>
        Assert.Equal(0f, ZrUtils.CalcVerticalVelocity(height));

    [Fact]
    public void Shuffle_permutes_deterministically_for_a_seed()
    {
        var list = Enumerable.Range(0, 20).ToList();
        ZrUtils.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);

        Rng.Reset();
        var again = Enumerable.Range(0, 20).ToArray();
        ZrUtils.Shuffle(again);
        Assert.Equal(list, again);

        ZrUtils.Shuffle(new List<string>());
        var one = new List<string> { "only" };
        ZrUtils.Shuffle(one);
        Assert.Equal("only", Assert.Single(one));
    }

    [Fact]
    public void Shuffle_makes_every_order_equally_likely()
    {
        // 12000 shuffles of three: 2000 per order expected (σ ≈ 41). A biased shuffle is off by
        // hundreds: always swapping with any slot gives 1778/2222, a cyclic one only two orders.
        var counts = new Dictionary<string, int>();
        var items = new int[3];
        for (int i = 0; i < 12000; i++)
        {
            items[0] = 0; items[1] = 1; items[2] = 2;
            ZrUtils.Shuffle(items);
            string key = string.Concat(items);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 1850, 2150));
    }
}
