using System.Numerics;

namespace Turfline.Platform.Physics;

/// <summary>
/// A static oriented box: posts, bars, nets, boards, and trigger zones such as the goal mouth.
/// The world reads its fields every step, so moving one is allowed between steps.
/// </summary>
public sealed class BoxCollider
{
    Vector3 boxCenter;
    Vector3 boxHalfExtents = new(0.5f);
    Quaternion boxRotation = Quaternion.Identity;
    int boxLayer;
    bool trigger;

    /// <summary>Counts changes to the shape, place or kind of any box, so what is derived from them is redone.</summary>
    internal static int Edits { get; private set; }

    // A new world builds its grids afresh, so the count may start again with it.
    internal static void ResetEdits() => Edits = 0;

    /// <summary>Length of the half extents: no point of the box is farther from its centre.</summary>
    internal float Reach { get; private set; } = new Vector3(0.5f).Length();

    public Vector3 center
    {
        get => boxCenter;
        set { if (value != boxCenter) { boxCenter = value; Edits++; } }
    }

    public Vector3 halfExtents
    {
        get => boxHalfExtents;
        set
        {
            if (value == boxHalfExtents) return;
            boxHalfExtents = value;
            Reach = value.Length();
            Edits++;
        }
    }

    public Quaternion rotation
    {
        get => boxRotation;
        set { if (value != boxRotation) { boxRotation = value; Edits++; } }
    }

    /// <summary>0..31; bodies, movers and raycasts filter by 1 &lt;&lt; layer.</summary>
    public int layer
    {
        get => boxLayer;
        set { if (value != boxLayer) { boxLayer = value; Edits++; } }
    }

    public PhysicsMaterial material = new();

    /// <summary>A trigger reports bodies entering, staying in and leaving it, and never pushes.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (value != trigger) { trigger = value; Edits++; } }
    }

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
