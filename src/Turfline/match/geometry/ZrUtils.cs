using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Match.Geometry;

/// <summary>
/// Angle, segment, projectile and list helpers. Angles are in degrees and follow the pitch
/// bearing: 0 points to −y (−z on the ground), 90 to +x, 180 to +y, 270 to −x.
/// </summary>
public static class ZrUtils
{
    const float Rad2Deg = 57.29578f;
    const float Deg2Rad = CMath.PiFloat / 180f;

    /// <summary>
    /// Vertical component of the physics gravity (negative), read afresh on every use so the
    /// projectile helpers always agree with the world the ball flies in.
    /// </summary>
    public static float GravityY => Physics.Gravity.Y;

    /// <summary>Bearing of a 2D direction, 0 to 360.</summary>
    public static float GetAngleFromVector(Vector2 v)
    {
        float angle = MathF.Atan2(v.Y, v.X) * Rad2Deg + 90f;
        return angle < 0 ? angle + 360f : angle;
    }

    /// <summary>Bearing of the ground-plane part (x, z) of a 3D direction.</summary>
    public static float GetAngleFromVector3(Vector3 v)
    {
        float angle = MathF.Atan2(v.Z, v.X) * Rad2Deg + 90f;
        return angle < 0 ? angle + 360f : angle;
    }

    /// <summary>Unit direction of a bearing: the inverse of <see cref="GetAngleFromVector"/>.</summary>
    public static Vector2 GetVectorFromAngle(float angle)
    {
        float r = angle * Deg2Rad;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    /// <summary>The bearing's direction in x and y; z is 0.</summary>
    public static Vector3 GetVector3FromAngle(float angle)
    {
        float r = angle * Deg2Rad;
        return new Vector3(MathF.Sin(r), -MathF.Cos(r), 0f);
    }

    /// <summary>
    /// Signed angle in [−180, 180], negative when turning from <paramref name="from"/> to
    /// <paramref name="to"/> is clockwise; 0 when either vector is degenerate.
    /// </summary>
    public static float GetAngleBetween(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f)) * Rad2Deg;
        return from.X * to.Y - from.Y * to.X < 0 ? -angle : angle;
    }

    /// <summary>
    /// The 3D angle, signed by the x–y cross product exactly as the 2D form. Vectors in the
    /// ground plane (y = 0) therefore never come out negative.
    /// </summary>
    public static float GetAngleBetween(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * Rad2Deg;
        return from.X * to.Y - from.Y * to.X < 0 ? -angle : angle;
    }

    /// <summary>Rotates by <paramref name="angle"/> degrees, counter-clockwise from +x towards +y.</summary>
    public static Vector2 RotateVector(Vector2 v, float angle)
    {
        float r = angle * Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Rotates x and y as the 2D form does; z becomes 0.</summary>
    public static Vector3 RotateVector(Vector3 v, float angle)
    {
        Vector2 rotated = RotateVector(new Vector2(v.X, v.Y), angle);
        return new Vector3(rotated.X, rotated.Y, 0f);
    }

    /// <summary>
    /// Crossing of segments A–B and C–D, ends included. Parallel segments, collinear overlaps
    /// among them, never meet. Without a crossing the point is (0, 0).
    /// </summary>
    public static bool LineSegmentIntersection(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 point) =>
        SegmentIntersection(a, b, c, d, out point, out _);

    /// <summary>As the point form; the distance is from A to the crossing, 0 without one.</summary>
    public static bool LineSegmentIntersection(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out float distance) =>
        SegmentIntersection(a, b, c, d, out _, out distance);

    static bool SegmentIntersection(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 point, out float distance)
    {
        Vector2 e = b - a;
        Vector2 f = d - c;
        float den = e.Y * f.X - e.X * f.Y;
        if (den != 0)
        {
            float t = ((c.Y - a.Y) * f.X - (c.X - a.X) * f.Y) / den;
            float u = (e.X * (c.Y - a.Y) - e.Y * (c.X - a.X)) / den;
            if (t >= 0 && t <= 1 && u >= 0 && u <= 1)
            {
                point = a + e * t;
                distance = (point - a).Length();
                return true;
            }
        }
        point = Vector2.Zero;
        distance = 0f;
        return false;
    }

    /// <summary>
    /// The crossing of segment A–B with the rectangle's edges that lies nearest to A. Edges are
    /// tried left, right, top (y max), bottom; on equal distance the earlier edge wins.
    /// </summary>
    public static bool LineRectangleIntersect(Vector2 a, Vector2 b, Rect rect, out Vector2 point)
    {
        float xMin = rect.XMin, xMax = rect.XMax, yMin = rect.YMin, yMax = rect.YMax;
        bool found = false;
        float best = 0f;
        point = Vector2.Zero;

        TryEdge(a, b, new Vector2(xMin, yMin), new Vector2(xMin, yMax), ref found, ref best, ref point);
        TryEdge(a, b, new Vector2(xMax, yMin), new Vector2(xMax, yMax), ref found, ref best, ref point);
        TryEdge(a, b, new Vector2(xMin, yMax), new Vector2(xMax, yMax), ref found, ref best, ref point);
        TryEdge(a, b, new Vector2(xMin, yMin), new Vector2(xMax, yMin), ref found, ref best, ref point);
        return found;
    }

    static void TryEdge(Vector2 a, Vector2 b, Vector2 c, Vector2 d, ref bool found, ref float best, ref Vector2 point)
    {
        if (!SegmentIntersection(a, b, c, d, out Vector2 hit, out float distance)) return;
        if (found && distance >= best) return;
        found = true;
        best = distance;
        point = hit;
    }

    /// <summary>The point of segment A–B nearest to P; A when the segment is degenerate.</summary>
    public static Vector3 ClosestPointOnLine(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float length = ab.Length();
        Vector3 u = length > 0.00001f ? ab / length : Vector3.Zero;
        float t = Vector3.Dot(p - a, u);
        if (t <= 0) return a;
        if (t >= length) return b;
        return a + u * t;
    }

    /// <summary>Whether a circle touches or overlaps the rectangle (boundary contact counts).</summary>
    public static bool CircleRectCollision(Vector2 circleCentre, float circleRadius, Rect rect)
    {
        float hw = rect.width * 0.5f, hh = rect.height * 0.5f;
        Vector2 centre = rect.Center;
        float dx = MathF.Abs(circleCentre.X - centre.X);
        float dy = MathF.Abs(circleCentre.Y - centre.Y);
        if (dx > hw + circleRadius || dy > hh + circleRadius) return false;
        if (dx <= hw || dy <= hh) return true;
        float cx = dx - hw, cy = dy - hh;
        return cx * cx + cy * cy <= circleRadius * circleRadius;
    }

    /// <summary>
    /// Maps input from [inputMin, inputMax] onto [outputMin, outputMax], clamped to the output
    /// range; an empty input range gives outputMax.
    /// </summary>
    public static float Lerp(float input, float inputMin, float inputMax, float outputMin, float outputMax)
    {
        if (inputMax == inputMin) return outputMax;
        float t = Math.Clamp((input - inputMin) / (inputMax - inputMin), 0f, 1f);
        return outputMin + (outputMax - outputMin) * t;
    }

    /// <summary>
    /// Upward speed whose apex is <paramref name="maxHeight"/> above the start. A height at or
    /// below the start needs no upward speed: 0, where the root of a negative would be NaN.
    /// </summary>
    public static float CalcVerticalVelocity(float maxHeight) =>
        maxHeight > 0 ? MathF.Sqrt(-2f * GravityY * maxHeight) : 0f;

    /// <summary>Apex height reached with the upward speed <paramref name="velocity"/>.</summary>
    public static float CalcHeight(float velocity) => -(velocity * velocity) / (2f * GravityY);

    /// <summary>Height after <paramref name="time"/> seconds of flight with that upward speed.</summary>
    public static float CalcHeightAtTime(float velocity, float time) => velocity * time + 0.5f * GravityY * time * time;

    /// <summary>Uniform in-place shuffle (Fisher–Yates) drawing from the shared generator.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    // ---- engine helpers: templates and scenes ----

    /// <summary>The template prototype stored under a resource path; null for an empty or unknown path.</summary>
    public static SceneObject? LoadTemplate(string? path) =>
        string.IsNullOrEmpty(path) ? null : Templates.Load(path);

    /// <summary>A live instance of the template under a resource path, or null.</summary>
    public static SceneObject? LoadTemplateAndInstantiate(string? path)
    {
        var proto = LoadTemplate(path);
        return proto == null ? null : Engine.Instantiate(proto);
    }

    /// <summary>The child at a path under the parent; failing that the first descendant of that name, depth first.</summary>
    public static Transform? FindChild(Transform? parent, string? name)
    {
        if (parent == null || string.IsNullOrEmpty(name)) return null;
        return parent.Find(name) ?? parent.FindDeep(name);
    }

    /// <summary>Replaces the current scene (at the end of the frame).</summary>
    public static void LoadLevel(string name) => Scenes.Load(name);

    public static string GetLoadedLevelName() => Scenes.ActiveSceneName;
}
