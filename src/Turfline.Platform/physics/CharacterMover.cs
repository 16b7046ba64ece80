using System.Numerics;

namespace Turfline.Platform.Physics;

[Flags]
public enum CollisionSides { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A kinematic upright capsule for footballers: it goes where it is told, slides along solid
/// boxes and stays on the ground, and is never pushed by the simulation. It moves in substeps
/// of at most half its radius and resolves overlaps after each, which cannot tunnel through
/// anything thicker than zero at running speeds.
/// </summary>
public sealed class CharacterMover
{
    public readonly PhysicsWorld world;
    public float radius = 0.3f;
    public float height = 1.8f;
    /// <summary>The feet: the bottom of the capsule.</summary>
    public Vector3 position;
    /// <summary>Ledges up to this height are stepped onto while grounded.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Degrees; steeper surfaces count as sides.</summary>
    public float slopeLimit = 45f;
    /// <summary>A move that does not go up stays on a support this close below the feet.</summary>
    public float snapDistance = 0.05f;
    public int collisionMask = ~0;
    public object? userData;
    /// <summary>Off, every box is tested each time (the grid is then only checked against this).</summary>
    internal bool useBroadPhase = true;

    /// <summary>Set by <see cref="Move"/>: something was below the feet during the last move.</summary>
    public bool isGrounded;
    public CollisionSides collisionFlags;

    const int maxSubsteps = 64;
    const int resolvePasses = 4;

    public CharacterMover(PhysicsWorld world) => this.world = world;

    public CollisionSides Move(Vector3 displacement)
    {
        var flags = CollisionSides.None;
        bool wasGrounded = isGrounded;
        float cosSlope = MathF.Cos(slopeLimit * (MathF.PI / 180f));
        float maxStep = MathF.Max(radius * 0.5f, 1e-3f);
        int steps = Math.Clamp((int)MathF.Ceiling(displacement.Length() / maxStep), 1, maxSubsteps);
        var step = displacement / steps;

        for (int i = 0; i < steps; i++)
        {
            var before = position;
            var wanted = step;
            position += step;
            var substepFlags = Resolve(ref step, cosSlope);
            if ((substepFlags & CollisionSides.Sides) != 0 && stepOffset > 0f
                && (wasGrounded || (flags & CollisionSides.Below) != 0)
                && TryStepUp(before, wanted, cosSlope))
            {
                substepFlags = CollisionSides.Below;
                step = wanted;
            }
            flags |= substepFlags;
        }

        if ((flags & CollisionSides.Below) == 0 && displacement.Y <= 0f && snapDistance > 0f)
        {
            var before = position;
            var probe = new Vector3(0f, -snapDistance, 0f);
            position += probe;
            if ((Resolve(ref probe, cosSlope) & CollisionSides.Below) != 0) flags |= CollisionSides.Below;
            else position = before;
        }

        isGrounded = (flags & CollisionSides.Below) != 0;
        collisionFlags = flags;
        return flags;
    }

    // Lift by the step offset, move across, come back down: accepted only when it lands on something.
    bool TryStepUp(Vector3 before, Vector3 wanted, float cosSlope)
    {
        var blocked = position;
        var none = Vector3.Zero;
        position = before + new Vector3(0f, stepOffset, 0f);
        if ((Resolve(ref none, cosSlope) & CollisionSides.Above) != 0) { position = blocked; return false; }
        var across = new Vector3(wanted.X, 0f, wanted.Z);
        position += across;
        if ((Resolve(ref across, cosSlope) & (CollisionSides.Sides | CollisionSides.Above)) != 0) { position = blocked; return false; }
        // Come down in small steps and stop at the first touch: dropping in one go would pass the
        // ledge's edge and land back in front of it.
        float left = stepOffset + snapDistance, increment = MathF.Max(radius * 0.25f, 1e-3f);
        while (left > 0f)
        {
            var drop = new Vector3(0f, -MathF.Min(increment, left), 0f);
            left += drop.Y;
            position += drop;
            var touched = Resolve(ref drop, cosSlope);
            if ((touched & CollisionSides.Below) != 0 && (touched & CollisionSides.Sides) == 0) return true;
            if (touched != CollisionSides.None) break;
        }
        position = blocked;
        return false;
    }

    // Pushes the capsule out of the ground and solid boxes and removes from `step` the part
    // that heads into what was touched, so the rest of the move slides along it. The boxes are
    // taken in the world's order; the grid leaves out those that cannot be within reach from
    // where the capsule stands, until a push takes it out of its cell.
    CollisionSides Resolve(ref Vector3 step, float cosSlope)
    {
        var flags = CollisionSides.None;
        var colliders = world.ColliderList;
        var grid = world.moverGrid;
        bool gridded = useBroadPhase && radius <= ColliderGrid.MaxRadius && grid.Refresh(colliders, world.ColliderListVersion);
        float bottom = radius, top = MathF.Max(height - radius, radius);
        for (int pass = 0; pass < resolvePasses; pass++)
        {
            bool moved = false;
            if (world.hasGround && (collisionMask & (1 << world.groundLayer)) != 0 && position.Y < 0f)
            {
                position.Y = 0f;
                flags |= CollisionSides.Below;
                Project(ref step, Vector3.UnitY);
                moved = true;
            }
            int cell = gridded ? grid.CellAt(position) : ColliderGrid.Everywhere;
            if (cell == ColliderGrid.Everywhere)
            {
                for (int i = 0; i < colliders.Count; i++) moved |= Push(colliders[i], ref step, ref flags, cosSlope, bottom, top);
            }
            else
            {
                var listed = grid.BoxesIn(cell);
                for (int n = 0; n < listed.Length; n++)
                {
                    int i = listed[n];
                    if (!Push(colliders[i], ref step, ref flags, cosSlope, bottom, top)) continue;
                    moved = true;
                    if (grid.CellAt(position) == cell) continue;
                    // Pushed out of the cell: the boxes after this one are all tested from here.
                    for (i++; i < colliders.Count; i++) Push(colliders[i], ref step, ref flags, cosSlope, bottom, top);
                    break;
                }
            }
            if (!moved) break;
        }
        return flags;
    }

    // One box: pushes the capsule out of it when they overlap; true when it did.
    bool Push(BoxCollider c, ref Vector3 step, ref CollisionSides flags, float cosSlope, float bottom, float top)
    {
        if (c.isTrigger || (collisionMask & (1 << c.layer)) == 0) return false;
        var a = position + new Vector3(0f, bottom, 0f);
        var b = position + new Vector3(0f, top, 0f);
        float reach = c.Reach + radius;
        if (Geometry.SegmentPointDistanceSquared(a, b, c.center) > reach * reach) return false;

        var localA = c.ToLocal(a);
        var localB = c.ToLocal(b);
        var reachBox = c.halfExtents + new Vector3(radius);
        var low = Vector3.Min(localA, localB);
        var high = Vector3.Max(localA, localB);
        if (low.X > reachBox.X || low.Y > reachBox.Y || low.Z > reachBox.Z
            || high.X < -reachBox.X || high.Y < -reachBox.Y || high.Z < -reachBox.Z)
            return false;
        float distance = Geometry.SegmentClosest(localA, localB, c.halfExtents, out var onSegment, out var onBox);
        if (distance >= radius - 1e-5f) return false;
        Vector3 localNormal;
        float push;
        if (distance > 1e-6f)
        {
            localNormal = (onSegment - onBox) / distance;
            push = radius - distance;
        }
        else
        {
            localNormal = LeastSeparation(localA, localB, c.halfExtents, out push);
        }
        var n = Vector3.Transform(localNormal, c.rotation);
        CollisionSides kind = n.Y >= cosSlope ? CollisionSides.Below : n.Y <= -cosSlope ? CollisionSides.Above : CollisionSides.Sides;
        // Standing on a walkable slope lifts straight up, so the feet do not creep downhill.
        position += kind == CollisionSides.Below ? new Vector3(0f, push / n.Y, 0f) : n * push;
        flags |= kind;
        Project(ref step, n);
        return true;
    }

    // The axis that frees a segment lying in the box with the shortest push.
    Vector3 LeastSeparation(Vector3 a, Vector3 b, Vector3 h, out float push)
    {
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        var up = h + new Vector3(radius) - min;
        var down = max + h + new Vector3(radius);
        push = up.X;
        var normal = Vector3.UnitX;
        if (down.X < push) { push = down.X; normal = -Vector3.UnitX; }
        if (up.Y < push) { push = up.Y; normal = Vector3.UnitY; }
        if (down.Y < push) { push = down.Y; normal = -Vector3.UnitY; }
        if (up.Z < push) { push = up.Z; normal = Vector3.UnitZ; }
        if (down.Z < push) { push = down.Z; normal = -Vector3.UnitZ; }
        return normal;
    }

    static void Project(ref Vector3 step, Vector3 n)
    {
        float into = Vector3.Dot(step, n);
        if (into < 0f) step -= n * into;
    }
}
