using System.Numerics;

namespace Turfline.Platform.Physics;

/// <summary>
/// Exact queries in a box's local frame (box centred at the origin, half extents h). Kept apart
/// from the world so the sweeps can be tested and reused by the mover.
/// </summary>
internal static class Geometry
{
    const float parallelEpsilon = 1e-12f;

    static float Axis(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static Vector3 Unit(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    static bool Slab(float p, float d, float e, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(d) < parallelEpsilon) return MathF.Abs(p) <= e;
        float inv = 1f / d;
        float t1 = (-e - p) * inv, t2 = (e - p) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }

    /// <summary>
    /// First time t in [0, tMax] at which a sphere of radius r moving from p by t·d touches the
    /// box: the ray against the box grown by r, with its edges and corners rounded. A sphere that
    /// already overlaps reports t = 0 only while it moves further in.
    /// </summary>
    public static bool SweepSphere(Vector3 p, Vector3 d, Vector3 h, float r, float tMax, out float t)
    {
        t = 0f;
        var e = h + new Vector3(r);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        if (!Slab(p.X, d.X, e.X, ref tEnter, ref tExit)
            || !Slab(p.Y, d.Y, e.Y, ref tEnter, ref tExit)
            || !Slab(p.Z, d.Z, e.Z, ref tEnter, ref tExit))
            return false;
        if (tExit < 0f || tEnter > tMax) return false;

        var q = p + d * MathF.Max(tEnter, 0f);
        var aq = Vector3.Abs(q);
        int outside = (aq.X > h.X ? 1 : 0) | (aq.Y > h.Y ? 2 : 0) | (aq.Z > h.Z ? 4 : 0);
        if ((outside & (outside - 1)) == 0)
        {
            // Face region (or the centre is already inside the box).
            if (tEnter >= 0f) { t = tEnter; return true; }
            var outward = p - Vector3.Clamp(p, -h, h);
            if (outside != 0 && Vector3.Dot(d, outward) >= 0f) return false;
            return true;
        }

        // Edge or corner region: the hit, if any, is on a rounded edge (Ericson's method).
        var corner = new Vector3(q.X >= 0f ? h.X : -h.X, q.Y >= 0f ? h.Y : -h.Y, q.Z >= 0f ? h.Z : -h.Z);
        float best = float.PositiveInfinity;
        if (outside == 7)
        {
            EdgeCapsule(p, d, 0, corner, h, r, ref best);
            EdgeCapsule(p, d, 1, corner, h, r, ref best);
            EdgeCapsule(p, d, 2, corner, h, r, ref best);
        }
        else
        {
            int axis = (outside & 1) == 0 ? 0 : (outside & 2) == 0 ? 1 : 2;
            EdgeCapsule(p, d, axis, corner, h, r, ref best);
        }
        if (!(best <= tMax)) return false;
        t = best;
        return true;
    }

    // Capsule of radius r around the box edge parallel to `axis` through `corner`.
    static void EdgeCapsule(Vector3 p, Vector3 d, int axis, Vector3 corner, Vector3 h, float r, ref float best)
    {
        var along = Unit(axis);
        var across = Vector3.One - along;
        var mid = corner * across;
        float half = Axis(h, axis);
        var o = (p - mid) * across;
        var dd = d * across;
        float a = Vector3.Dot(dd, dd), b = Vector3.Dot(o, dd), c = Vector3.Dot(o, o) - r * r;
        if (c < 0f)
        {
            if (MathF.Abs(Axis(p, axis)) <= half)
            {
                if (b < 0f) best = 0f;
                return;
            }
        }
        else
        {
            if (a < parallelEpsilon) return;
            float disc = b * b - a * c;
            if (disc < 0f || b >= 0f) return;
            float t = (-b - MathF.Sqrt(disc)) / a;
            if (MathF.Abs(Axis(p + d * t, axis)) <= half)
            {
                if (t < best) best = t;
                return;
            }
        }
        SphereCap(p, d, mid + along * half, r, ref best);
        SphereCap(p, d, mid - along * half, r, ref best);
    }

    static void SphereCap(Vector3 p, Vector3 d, Vector3 centre, float r, ref float best)
    {
        if (RaySphere(p, d, centre, r, out float t) && t < best) best = t;
    }

    /// <summary>Ray p + t·d against a sphere; t = 0 when starting inside and moving further in.</summary>
    public static bool RaySphere(Vector3 p, Vector3 d, Vector3 centre, float r, out float t)
    {
        t = 0f;
        var m = p - centre;
        float b = Vector3.Dot(m, d), c = Vector3.Dot(m, m) - r * r;
        if (c <= 0f) return b < 0f;
        if (b >= 0f) return false;
        float a = Vector3.Dot(d, d);
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return true;
    }

    /// <summary>Ray from outside the box; origins inside do not hit, as in the usual engines.</summary>
    public static bool RayBox(Vector3 p, Vector3 dir, Vector3 h, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float before = tEnter;
            if (!Slab(Axis(p, i), Axis(dir, i), Axis(h, i), ref tEnter, ref tExit)) return false;
            if (tEnter != before) enterAxis = i;
        }
        if (enterAxis < 0 || tEnter < 0f) return false;
        t = tEnter;
        normal = Unit(enterAxis) * (Axis(dir, enterAxis) > 0f ? -1f : 1f);
        return true;
    }

    /// <summary>
    /// Way out for a point inside the box: the unit normal of the nearest face and the distance
    /// to it.
    /// </summary>
    public static Vector3 NearestFace(Vector3 p, Vector3 h, out float depth)
    {
        var gap = h - Vector3.Abs(p);
        int axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
        depth = Axis(gap, axis);
        return Unit(axis) * (Axis(p, axis) >= 0f ? 1f : -1f);
    }

    /// <summary>
    /// Closest pair between segment a→b and the box. Distance to a convex set along a line is
    /// convex, so a golden-section search over the segment parameter is exact to its tolerance.
    /// </summary>
    public static float SegmentClosest(Vector3 a, Vector3 b, Vector3 h, out Vector3 onSegment, out Vector3 onBox)
    {
        const float invPhi = 0.618034f;
        var ab = b - a;
        float lo = 0f, hi = 1f;
        float x1 = hi - invPhi, x2 = lo + invPhi;
        float f1 = DistanceSquared(a + ab * x1, h), f2 = DistanceSquared(a + ab * x2, h);
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - invPhi * (hi - lo); f1 = DistanceSquared(a + ab * x1, h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + invPhi * (hi - lo); f2 = DistanceSquared(a + ab * x2, h); }
        }
        float s = (lo + hi) * 0.5f;
        // The ends are where the search's tolerance matters most (a capsule standing on a box).
        float fs = DistanceSquared(a + ab * s, h);
        float f0 = DistanceSquared(a, h), fOne = DistanceSquared(b, h);
        if (f0 <= fs && f0 <= fOne) s = 0f;
        else if (fOne < fs) s = 1f;
        onSegment = a + ab * s;
        onBox = Vector3.Clamp(onSegment, -h, h);
        return Vector3.Distance(onSegment, onBox);
    }

    static float DistanceSquared(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>Squared distance from point c to the segment a→b.</summary>
    public static float SegmentPointDistanceSquared(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        float s = len2 > 0f ? Math.Clamp(Vector3.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * s, c);
    }
}
