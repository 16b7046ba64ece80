using System.Numerics;

namespace Turfline.Platform.Physics;

/// <summary>
/// An upright capsule that moves its object by requested displacements, slides along solid
/// boxes and stays on the ground. The object's position is the capsule's feet.
/// </summary>
public sealed class CharacterController : Behaviour
{
    public float radius = 0.3f;
    public float height = 1.8f;
    public float stepOffset = 0.3f;
    public float slopeLimit = 45f;
    public int collisionMask = ~0;

    CharacterMover? mover;
    Vector3 velocity;

    public bool IsGrounded => mover?.isGrounded ?? false;
    public CollisionSides CollisionSides => mover?.collisionFlags ?? CollisionSides.None;
    /// <summary>The last move's displacement over the frame time it took.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Moves by <paramref name="displacement"/> (metres, not a velocity) and reports what was touched.</summary>
    public CollisionSides Move(Vector3 displacement)
    {
        var world = Physics.World;
        if (mover == null || mover.world != world) mover = new CharacterMover(world);
        mover.radius = radius;
        mover.height = height;
        mover.stepOffset = stepOffset;
        mover.slopeLimit = slopeLimit;
        mover.collisionMask = collisionMask;
        var before = Transform.Position;
        mover.position = before;
        var flags = mover.Move(displacement);
        Transform.Position = mover.position;
        float dt = GameTime.DeltaTime;
        velocity = dt > 0f ? (mover.position - before) / dt : Vector3.Zero;
        return flags;
    }
}
