using System.Numerics;

namespace Turfline.Platform.Physics;

/// <summary>
/// A box on a scene object: a solid (post, bar, net, board) or trigger in the world while the
/// object is active, and an authoring volume that code reads (size, offset, world box).
/// </summary>
public sealed class BoxVolume : Behaviour
{
    /// <summary>Offset of the box centre in the object's local space.</summary>
    public Vector3 center;
    /// <summary>Size in the object's local space (scaled by the transform).</summary>
    public Vector3 size = Vector3.One;
    public bool isTrigger;
    public int layer;
    /// <summary>Surface response; the world's default when null.</summary>
    public PhysicsMaterial? material;

    readonly BoxCollider collider = new();
    bool registered;

    public BoxVolume() => collider.userData = this;

    public BoxCollider Collider => collider;

    public Vector3 WorldCenter => Transform.TransformPoint(center);
    public Vector3 WorldHalfExtents => Vector3.Abs(size * Transform.LossyScale) * 0.5f;

    /// <summary>The world-space axis-aligned box around the (possibly rotated) volume.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            var h = WorldHalfExtents;
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(WorldCenter, e * 2f);
        }
    }

    /// <summary>
    /// Copies the transform and settings into the collider. The world does this before every
    /// step; call it to have a change count at once (for a raycast in the same frame).
    /// </summary>
    public void Refresh()
    {
        collider.center = WorldCenter;
        collider.rotation = Transform.Rotation;
        collider.halfExtents = WorldHalfExtents;
        collider.isTrigger = isTrigger;
        collider.layer = layer;
        if (material != null) collider.material = material;
    }

    protected internal override void OnEnable()
    {
        Refresh();
        Physics.Register(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!registered) return;
        Physics.Unregister(this);
        registered = false;
    }
}

/// <summary>A sphere on a scene object: the radius of a <see cref="Rigidbody"/> beside it, or an authoring volume.</summary>
public sealed class SphereVolume : Behaviour
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>The radius times the largest scale axis, as a sphere stays round.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}
