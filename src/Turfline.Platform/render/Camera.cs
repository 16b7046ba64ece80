using System.Runtime.CompilerServices;
using System.Numerics;

namespace Turfline.Platform;

/// <summary>A world-space ray: origin and unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin, direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// Perspective camera looking along its object's +z. Screen coordinates are pixels with the
/// origin at the bottom-left (y up), z of a projected point is its distance in front.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.45f, 0.62f, 0.85f);
    public int depth;
    /// <summary>The part of the window the view fills, from its left edge: x from and width as fractions (the menu's stadium fills the right).</summary>
    public float viewportX, viewportWidth = 1f;

    static readonly List<Camera> all = new();
    public static IReadOnlyList<Camera> AllCameras => all;

    /// <summary>The enabled camera with the greatest depth (the one drawn last, on top).</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (c.IsActiveAndEnabled && (best == null || c.depth >= best.depth)) best = c;
            return best;
        }
    }

    protected internal override void OnEnable() => all.Add(this);
    protected internal override void OnDisable() => all.Remove(this);

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>
    /// View matrix (world to camera, row-vector): x along the camera's Right, y along its Up, and
    /// -z along its Forward so the usual perspective matrices apply. Right is cross(up, forward)
    /// here, so a plain look-at matrix would put Right on the screen's left and disagree with
    /// <see cref="ScreenPointToRay"/>; this one keeps Right on the right.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Kept until the camera (or what carries it) moves: every pitch object projects
            // through it several times a frame. The same inputs give the same floats.
            int stamp = Transform.WorldStamp;
            if (!viewKept || stamp != viewStamp)
            {
                keptView = ViewFrom(Transform.Position, Transform.Rotation);
                viewStamp = stamp;
                viewKept = true;
            }
            return keptView;
        }
    }

    Matrix4x4 keptView, keptProjection;
    int viewStamp;
    bool viewKept, projectionKept;
    float projectedFov, projectedAspect, projectedNear, projectedFar;

    /// <summary>The view matrix of a camera at this position and rotation (hosts use it for a fallback view).</summary>
    public static Matrix4x4 ViewFrom(Vector3 p, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
    }

    /// <summary>The lens; kept until the field of view, the clip planes or the window's shape change.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float aspect = Aspect;
            if (!projectionKept || fieldOfView != projectedFov || aspect != projectedAspect ||
                nearClipPlane != projectedNear || farClipPlane != projectedFar)
            {
                keptProjection = Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, nearClipPlane, farClipPlane);
                (projectedFov, projectedAspect, projectedNear, projectedFar) = (fieldOfView, aspect, nearClipPlane, farClipPlane);
                projectionKept = true;
            }
            return keptProjection;
        }
    }

    /// <summary>World point to pixels (x right, y up from the bottom) and depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = ExactMath.Transform(world, ViewMatrix);
        var clip = ExactMath.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float depthAhead = -view.Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, depthAhead);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * Screen.Width, (ny * 0.5f + 0.5f) * Screen.Height, depthAhead);
    }

    /// <summary>0..1 viewport coordinates (bottom-left origin) and depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(Screen.Width > 0 ? s.X / Screen.Width : 0, Screen.Height > 0 ? s.Y / Screen.Height : 0, s.Z);
    }

    /// <summary>True when the point is in front of the camera and inside the screen.</summary>
    public bool IsVisible(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.Z > nearClipPlane && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    /// <summary>The ray from the camera through a pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = Screen.Width > 0 ? screen.X / Screen.Width * 2f - 1f : 0f;
        float ny = Screen.Height > 0 ? screen.Y / Screen.Height * 2f - 1f : 0f;
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dirCam = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        var dir = Transform.TransformDirection(dirCam);
        return new Ray(Transform.Position, dir);
    }

    /// <summary>
    /// The world point under a pixel (x, y, bottom-left origin) at a depth z along the view,
    /// the inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.direction, Transform.Forward);
        return along > 1e-6f ? ray.origin + ray.direction * (screen.Z / along) : ray.origin;
    }

    /// <summary>Where a pixel's ray meets the ground plane y = h; false when it never does.</summary>
    public bool ScreenToGround(Vector2 screen, float h, out Vector3 point)
    {
        var ray = ScreenPointToRay(screen);
        point = default;
        if (MathF.Abs(ray.direction.Y) < 1e-6f) return false;
        float t = (h - ray.origin.Y) / ray.direction.Y;
        if (t < 0) return false;
        point = ray.GetPoint(t);
        return true;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetAll, StaticResets.subsystemOrder + 9);

    internal static void ResetAll() => all.Clear();
}

/// <summary>The kind of a light; the backend shades with directional lights only.</summary>
public enum LightType { Directional = 0, Point = 1, Spot = 2 }

/// <summary>A scene light (the sun by default); ambient is shared by all.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public static Color ambient = new(0.38f, 0.4f, 0.45f);

    static readonly List<Light> all = new();
    public static Light? Main => all.Count > 0 ? all[^1] : null;
    /// <summary>Every enabled light, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> All => all;

    /// <summary>Direction the light travels (its object's +z).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => all.Add(this);
    protected internal override void OnDisable() => all.Remove(this);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetAll, StaticResets.subsystemOrder + 10);

    internal static void ResetAll()
    {
        all.Clear();
        ambient = new Color(0.38f, 0.4f, 0.45f);
    }
}
