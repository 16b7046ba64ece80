using System.Numerics;

namespace Turfline.Platform.Physics;

/// <summary>
/// A sphere rigid body on a scene object. The body follows its transform when game code moves
/// the object (a teleport, or a swept move while kinematic) and writes its simulated pose back
/// after every step. A <see cref="SphereVolume"/> on the same object gives its radius.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    readonly SphereBody body = new() { radius = 0.5f, mass = 1f };
    Vector3 syncedPosition;
    Quaternion syncedRotation = Quaternion.Identity;
    bool synced;

    /// <summary>After each physics step, once this body's pose is back on its transform.</summary>
    public event Action<Rigidbody>? Stepped;
    /// <summary>Each impact with the ground or a solid box, resting contacts included.</summary>
    public event Action<Rigidbody, ContactInfo>? Collided;

    public Rigidbody()
    {
        body.userData = this;
        body.onCollision = OnBodyCollision;
    }

    public SphereBody Body => body;

    public float Mass
    {
        get => body.mass;
        set => body.mass = value > 1e-6f ? value : 1e-6f;
    }

    public float Drag { get => body.drag; set => body.drag = MathF.Max(0f, value); }
    public float AngularDrag { get => body.angularDrag; set => body.angularDrag = MathF.Max(0f, value); }
    public bool UseGravity { get => body.useGravity; set => body.useGravity = value; }

    /// <summary>A kinematic body is carried by its transform and never simulated.</summary>
    public bool IsKinematic
    {
        get => body.isKinematic;
        set => body.isKinematic = value;
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => body.continuous ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        set => body.continuous = value == CollisionDetectionMode.Continuous;
    }

    public PhysicsMaterial Material { get => body.material; set => body.material = value ?? new PhysicsMaterial(); }
    public float Radius { get => body.radius; set => body.radius = MathF.Max(1e-4f, value); }
    public int Layer { get => body.layer; set => body.layer = value; }
    public int CollisionMask { get => body.collisionMask; set => body.collisionMask = value; }

    public Vector3 Velocity { get => body.velocity; set => body.velocity = value; }

    /// <summary>World space, radians per second; never longer than <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity { get => body.angularVelocity; set => body.angularVelocity = ClampSpin(value); }

    /// <summary>
    /// Spin limit in radians per second (none by default). A ball's spin feeds its bounces
    /// through friction, so a wild spin would throw it sideways; a rolling ball needs speed / radius.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            maxAngularVelocity = MathF.Max(0f, value);
            body.angularVelocity = ClampSpin(body.angularVelocity);
        }
    }

    float maxAngularVelocity = DefaultMaxAngularVelocity;
    public const float DefaultMaxAngularVelocity = float.PositiveInfinity;

    Vector3 ClampSpin(Vector3 w)
    {
        float len2 = w.LengthSquared();
        float max = maxAngularVelocity;
        if (float.IsPositiveInfinity(max)) return w;
        return len2 > max * max ? w * (max / MathF.Sqrt(len2)) : w;
    }

    /// <summary>Where the body is in the simulation (its transform's position between steps).</summary>
    public Vector3 Position => body.position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => body.AddForce(force, mode);
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => body.AddTorque(torque, mode);

    /// <summary>
    /// Moves body and transform at once. A kinematic body sweeps from where it was, so it still
    /// crosses triggers on the way; a simulated one is placed there, keeping its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (body.isKinematic) body.position = position;
        else body.MovePosition(position);
        Transform.Position = position;
        syncedPosition = Transform.Position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        body.rotation = rotation;
        Transform.Rotation = rotation;
        syncedRotation = Transform.Rotation;
    }

    protected internal override void Awake()
    {
        var sphere = GetComponent<SphereVolume>();
        if (sphere != null) Radius = sphere.WorldRadius;
    }

    protected internal override void OnEnable()
    {
        // Placed afresh: no sweep from wherever it was last.
        body.MovePosition(Transform.Position);
        body.rotation = Transform.Rotation;
        syncedPosition = Transform.Position;
        syncedRotation = Transform.Rotation;
        synced = true;
        Physics.Register(this);
    }

    protected internal override void OnDisable() => Physics.Unregister(this);

    internal void PreStep()
    {
        var p = Transform.Position;
        if (!synced || p != syncedPosition)
        {
            if (body.isKinematic) body.position = p;
            else body.MovePosition(p);
        }
        var r = Transform.Rotation;
        if (!synced || r != syncedRotation) body.rotation = r;
        synced = true;
        body.angularVelocity = ClampSpin(body.angularVelocity);
    }

    internal void PostStep()
    {
        if (!body.isKinematic)
        {
            Transform.Position = body.position;
            Transform.Rotation = body.rotation;
        }
        syncedPosition = Transform.Position;
        syncedRotation = Transform.Rotation;
    }

    internal void RaiseStepped() => Stepped?.Invoke(this);

    void OnBodyCollision(SphereBody b, ContactInfo contact) => Collided?.Invoke(this, contact);
}
