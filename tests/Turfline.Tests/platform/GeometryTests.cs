/*
 * Tests the sphere sweep and the segment-to-box distance on random input against dense sampling.
 * The box is centred on the origin and given by its half extents, and Distance supplies the
 * reference for both tests. CsCheck draws the cases, and a sample fails when its lambda returns
 * false.
 */
using System.Numerics;
using CsCheck;
using Turfline.Platform.Physics;

namespace Turfline.Tests.Platform;

[Collection("engine")]
public class GeometryTests
{
    /// <summary>
    /// Clamping p to the box gives the nearest box point, so the distance is 0 for a point inside.
    /// </summary>
    static float Distance(Vector3 p, Vector3 h) => Vector3.Distance(p, Vector3.Clamp(p, -h, h));

    static readonly Gen<Vector3> point = Gen.Select(Gen.Float[-2f, 2f], Gen.Float[-2f, 2f], Gen.Float[-2f, 2f], (x, y, z) => new Vector3(x, y, z));
    static readonly Gen<Vector3> move = Gen.Select(Gen.Float[-4f, 4f], Gen.Float[-4f, 4f], Gen.Float[-4f, 4f], (x, y, z) => new Vector3(x, y, z));
    static readonly Gen<Vector3> extents = Gen.Select(Gen.Float[0.02f, 1f], Gen.Float[0.02f, 1f], Gen.Float[0.02f, 1f], (x, y, z) => new Vector3(x, y, z));

    // Starts just off a corner, where the rounded edges and corners decide the outcome.
    static readonly Gen<(Vector3, Vector3, Vector3, float)> nearCorner =
        Gen.Select(Gen.Float[0f, 0.6f].Array[3], Gen.Int[0, 7], move, extents, Gen.Float[0.05f, 0.5f]).Select(x =>
        {
            var (offset, signs, d, h, r) = x;
            // Each of the three bits flips one axis, so 0 to 7 reaches all eight corners; 5 gives
            // (-1, 1, -1).
            var s = new Vector3((signs & 1) != 0 ? -1f : 1f, (signs & 2) != 0 ? -1f : 1f, (signs & 4) != 0 ? -1f : 1f);
            return (s * (h + new Vector3(offset[0], offset[1], offset[2])), d * 0.3f, h, r);
        });

    [Fact]
    public void SphereSweepStopsAtFirstTouchOfTheRoundedBox()
    {
        Gen.OneOf(Gen.Select(point, move, extents, Gen.Float[0.05f, 0.5f]), nearCorner).Sample((p, d, h, r) =>
        {
            // A start that already touches has no first touch to find, so it counts as passed.
            if (Distance(p, h) <= r) return true;
            bool hit = Geometry.SweepSphere(p, d, h, r, 1f, out float t);
            float end = hit ? t : 1f;
            // Brute force: nothing on the way touches, and a hit is a touch.
            for (int k = 0; k < 2000; k++)
                if (Distance(p + d * (end * k / 2000f), h) < r - 1e-4f) return false;
            // t is a fraction of d, so the centre at the hit is p + d * t and must lie one radius
            // from the box.
            if (hit) return t >= 0f && t <= 1f && MathF.Abs(Distance(p + d * t, h) - r) < 1e-3f;
            return Distance(p + d, h) >= r - 1e-4f;
        }, iter: 20_000);
    }

    [Fact]
    public void SegmentClosestMatchesBruteForce()
    {
        Gen.Select(point, point, extents).Sample((a, b, h) =>
        {
            float found = Geometry.SegmentClosest(a, b, h, out var onSegment, out var onBox);
            float best = float.MaxValue;
            for (int k = 0; k <= 2000; k++) best = MathF.Min(best, Distance(Vector3.Lerp(a, b, k / 2000f), h));
            // The bounds are uneven because sampling can only overestimate the minimum. The
            // longest segment is about 6.9, so samples lie up to 0.0035 apart and the best one can
            // miss by half of that.
            return found <= best + 1e-4f && found >= best - 5e-3f && MathF.Abs(Vector3.Distance(onSegment, onBox) - found) < 1e-5f;
        }, iter: 5_000);
    }
}
