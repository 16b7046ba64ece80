using System.Numerics;

namespace Turfline.Platform.Physics;

/// <summary>
/// A static oriented box: posts, bars, nets, boards, and trigger zones such as the goal mouth.
/// The world reads its fields every step, so moving one is allowed between steps.
/// </summary>
public sealed class BoxCollider
{
    public Vector3 center;
    public Vector3 halfExtents = new(0.5f);
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>0..31; bodies, movers and raycasts filter by 1 &lt;&lt; layer.</summary>
    public int layer;
    public PhysicsMaterial material = new();
    /// <summary>A trigger reports bodies entering, staying in and leaving it, and never pushes.</summary>
    public bool isTrigger;
    public object? userData;

    public Action<BoxCollider, SphereBody>? onTriggerEnter;
    public Action<BoxCollider, SphereBody>? onTriggerStay;
    public Action<BoxCollider, SphereBody>? onTriggerExit;

    public BoxCollider() { }

    public BoxCollider(Vector3 center, Vector3 halfExtents)
    {
        this.center = center;
        this.halfExtents = halfExtents;
    }

    public BoxCollider(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        this.center = center;
        this.halfExtents = halfExtents;
        this.rotation = rotation;
    }

    public Vector3 ToLocal(Vector3 worldPoint) => Vector3.Transform(worldPoint - center, Quaternion.Conjugate(rotation));

    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        var local = Vector3.Clamp(ToLocal(worldPoint), -halfExtents, halfExtents);
        return center + Vector3.Transform(local, rotation);
    }
}
