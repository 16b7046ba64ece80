using System.Numerics;

namespace Turfline.Platform.Physics;

public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the next step.</summary>
    Force,
    /// <summary>Continuous acceleration, mass ignored, applied over the next step.</summary>
    Acceleration,
    /// <summary>Instant change of momentum, applied at once.</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored, applied at once.</summary>
    VelocityChange,
}

/// <summary>How a body meets boxes: only where each step ends, or along the whole step.</summary>
public enum CollisionDetectionMode { Discrete, Continuous }

/// <summary>One resolved impact, handed to <see cref="SphereBody.onCollision"/>.</summary>
public struct ContactInfo
{
    /// <summary>The box hit, or null for the ground plane.</summary>
    public BoxCollider? collider;
    public Vector3 point;
    /// <summary>Points from the surface towards the body.</summary>
    public Vector3 normal;
    /// <summary>Approach speed along the normal before the response (≥ 0).</summary>
    public float normalSpeed;
}

/// <summary>
/// A solid sphere rigid body: the ball. Spheres collide with the ground and static boxes only;
/// the game decides itself what a ball does when it meets a player.
/// </summary>
public sealed class SphereBody
{
    public float radius = 0.5f;
    public float mass = 1f;
    public Vector3 position;
    /// <summary>Orientation, integrated from <see cref="angularVelocity"/> so a drawn ball spins.</summary>
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 velocity;
    /// <summary>World-space, rad/s.</summary>
    public Vector3 angularVelocity;
    /// <summary>Per step: v *= 1 / (1 + drag·dt).</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Carried: not integrated and never pushed; the owner sets <see cref="position"/>.</summary>
    public bool isKinematic;
    /// <summary>Swept against boxes each step (a fast ball never skips a thin post); off, a box counts only where a step ends.</summary>
    public bool continuous = true;
    public PhysicsMaterial material = new();
    public int layer;
    /// <summary>Layers of colliders (and the ground layer) this body collides with.</summary>
    public int collisionMask = ~0;
    public object? userData;

    /// <summary>Called during the step right after each impact is resolved, resting contacts included.</summary>
    public Action<SphereBody, ContactInfo>? onCollision;
    public Action<SphereBody, BoxCollider>? onTriggerEnter;
    public Action<SphereBody, BoxCollider>? onTriggerStay;
    public Action<SphereBody, BoxCollider>? onTriggerExit;

    internal Vector3 pendingAcceleration;
    internal Vector3 pendingAngularAcceleration;
    // Where the body was after the last step: a carried ball sweeps triggers from there.
    internal Vector3 lastPosition;
    internal bool teleported = true;
    // The polyline travelled in the last step, for trigger tests. Fixed size: no per-step allocation.
    internal readonly Vector3[] path = new Vector3[PhysicsWorld.maxImpactsPerStep + 2];
    internal int pathCount;
    internal readonly List<BoxCollider> triggersInside = new(4);

    public SphereBody() { }

    public SphereBody(float radius, float mass, Vector3 position)
    {
        this.radius = radius;
        this.mass = mass;
        this.position = position;
    }

    /// <summary>Moment of inertia of a solid sphere.</summary>
    public float Inertia => 0.4f * mass * radius * radius;

    /// <summary>Teleports: no sweep, no trigger crossings on the way; velocity is kept.</summary>
    public void MovePosition(Vector3 newPosition)
    {
        position = newPosition;
        teleported = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularAcceleration += torque / Inertia; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += torque / Inertia; break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
    }
}
