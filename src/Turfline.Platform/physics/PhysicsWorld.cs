/*
 * Moves spheres through one time step and answers ray queries against the same shapes. Step runs
 * Advance on each body, which integrates velocity, pushes the body out of overlaps and then
 * alternates FirstImpact and Respond along the move, writing its corners to the body's path.
 * UpdateTriggers runs after all bodies have moved and reads that path to find triggers passed
 * through on the way. Spheres do not collide with one another. While stepping is set, Add and
 * Remove only queue their work, so the lists keep their indices under callbacks, and ApplyPending
 * replays the queue afterwards.
 */
using System.Numerics;

namespace Turfline.Platform.Physics;

public struct RaycastHit
{
    /// <summary>
    /// Filled once by Raycast, after the nearest hit is known, from the distance along the
    /// normalised direction.
    /// </summary>
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>The box hit; null for the ground or a body.</summary>
    public BoxCollider? collider;
    /// <summary>The sphere hit when the world's queries include bodies.</summary>
    public SphereBody? body;
}

/// <summary>
/// The fixed-step simulation: spheres against a ground plane and static boxes, with swept
/// motion so a hard shot cannot skip through a post in one step. Nothing in a step allocates;
/// adding or removing from a callback during a step takes effect when the step ends.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Impacts resolved per body per step; motion left after the last one is dropped.</summary>
    public const int maxImpactsPerStep = 4;
    // Gap left after a box impact so the next sweep starts clear of the surface.
    const float skin = 1e-4f;

    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool hasGround = true;
    public PhysicsMaterial groundMaterial = new();
    /// <summary>
    /// Used as a shift count, so it is a bit index from 0 to 31 and not a mask.
    /// </summary>
    public int groundLayer;
    /// <summary>Approach speeds below this do not bounce, so a ball settles instead of chattering.</summary>
    public float bounceThreshold = 0.5f;
    public bool queriesHitBodies;
    public bool queriesHitTriggers;

    readonly List<BoxCollider> colliders = new();
    readonly List<SphereBody> bodies = new();
    /// <summary>
    /// Requests made during a step, in call order; adding and then removing the same item must
    /// leave it out.
    /// </summary>
    readonly List<(object item, bool add)> pending = new();
    bool stepping;

    public IReadOnlyList<BoxCollider> Colliders => colliders;
    public IReadOnlyList<SphereBody> Bodies => bodies;
    internal List<BoxCollider> ColliderList => colliders;
    /// <summary>Counts additions to and removals from the list of boxes.</summary>
    internal int ColliderListVersion { get; private set; }
    internal readonly ColliderGrid moverGrid = new();

    public void Add(BoxCollider collider)
    {
        if (stepping) { pending.Add((collider, true)); return; }
        if (colliders.Contains(collider)) return;
        colliders.Add(collider);
        // Raised only when the list really changed, because ColliderGrid.Refresh rebuilds when
        // this number differs from that of its last build.
        ColliderListVersion++;
    }

    public void Remove(BoxCollider collider)
    {
        if (stepping) { pending.Add((collider, false)); return; }
        if (!colliders.Remove(collider)) return;
        ColliderListVersion++;
        // Bodies forget a removed trigger without an exit callback; a stale entry would make them
        // count as still inside if the box were added again.
        for (int i = 0; i < bodies.Count; i++) bodies[i].triggersInside.Remove(collider);
    }

    public void Add(SphereBody body)
    {
        if (stepping) { pending.Add((body, true)); return; }
        if (bodies.Contains(body)) return;
        // Marks lastPosition as meaningless, so a kinematic body does not sweep triggers from
        // wherever it was before it joined.
        body.teleported = true;
        bodies.Add(body);
    }

    public void Remove(SphereBody body)
    {
        if (stepping) { pending.Add((body, false)); return; }
        if (bodies.Remove(body)) body.triggersInside.Clear();
    }

    public void Step(float dt)
    {
        // Written as a negation so that NaN is refused along with zero and negative steps.
        if (!(dt > 0f)) return;
        stepping = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++) Advance(bodies[i], dt);
            for (int i = 0; i < bodies.Count; i++) UpdateTriggers(bodies[i]);
            for (int i = 0; i < bodies.Count; i++)
            {
                // Taken after the trigger callbacks, so a move made by one of them becomes the
                // next starting point and is not swept.
                bodies[i].lastPosition = bodies[i].position;
                bodies[i].teleported = false;
            }
        }
        finally
        {
            // Must be cleared before ApplyPending, or its Add and Remove calls would queue
            // themselves again while the queue is being walked.
            stepping = false;
        }
        ApplyPending();
    }

    void ApplyPending()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (item, add) = pending[i];
            switch (item)
            {
                case BoxCollider c when add: Add(c); break;
                case BoxCollider c: Remove(c); break;
                case SphereBody b when add: Add(b); break;
                case SphereBody b: Remove(b); break;
            }
        }
        pending.Clear();
    }

    static bool Collides(SphereBody body, BoxCollider c) => !c.isTrigger && (body.collisionMask & (1 << c.layer)) != 0;

    bool GroundFor(int mask) => hasGround && (mask & (1 << groundLayer)) != 0;

    void Advance(SphereBody b, float dt)
    {
        // The path needs room for maxImpactsPerStep + 2 points: the start, one for each impact and
        // the end, which makes 6 with 4 impacts.
        b.path[0] = b.position;
        b.pathCount = 1;
        // Game code places a kinematic body; the world only records the line from its last
        // position so that triggers crossed on it are noticed. After a teleport the path is a
        // single point and nothing counts as crossed.
        if (b.isKinematic)
        {
            b.pendingAcceleration = b.pendingAngularAcceleration = Vector3.Zero;
            if (!b.teleported)
            {
                b.path[0] = b.lastPosition;
                b.path[1] = b.position;
                b.pathCount = 2;
            }
            return;
        }

        var acceleration = b.pendingAcceleration;
        if (b.useGravity) acceleration += gravity;
        // Velocity is updated before position. Dividing by 1 + drag · dt slows the body without
        // ever reversing it, for drag of zero or more: speed 10 with drag 0.5 and dt 0.02 becomes
        // 10 / 1.01, about 9.90.
        b.velocity = (b.velocity + acceleration * dt) * (1f / (1f + b.drag * dt));
        b.angularVelocity = (b.angularVelocity + b.pendingAngularAcceleration * dt) * (1f / (1f + b.angularDrag * dt));
        b.pendingAcceleration = b.pendingAngularAcceleration = Vector3.Zero;

        Depenetrate(b);
        // The path restarts after the push-out, so the correction itself is not swept through
        // triggers.
        b.path[0] = b.position;

        // Share of the step still to be travelled. Impacts at t = 0.25 and then t = 0.5 leave 0.75
        // and then 0.375, and each new move uses the velocity Respond left.
        float remaining = 1f;
        for (int impact = 0; impact < maxImpactsPerStep; impact++)
        {
            var move = b.velocity * (dt * remaining);
            if (!FirstImpact(b, move, out float t, out var normal, out var collider))
            {
                b.position += move;
                break;
            }
            b.position += move * t;
            // The ground needs no skin: the height is set exactly, and FirstImpact ignores the
            // plane unless the move goes down. A resting ball hits at t = 0, loses its downward
            // speed and spends the whole step on its sideways motion.
            if (collider == null) b.position.Y = b.radius;
            else b.position += normal * skin;
            b.path[b.pathCount++] = b.position;
            Respond(b, normal, collider);
            remaining *= 1f - t;
        }
        b.path[b.pathCount++] = b.position;

        float spin = b.angularVelocity.Length();
        if (spin > 1e-6f)
        {
            // The turn is multiplied on the left because angularVelocity is in world axes;
            // normalising stops rounding from building up over many steps.
            var turn = Quaternion.CreateFromAxisAngle(b.angularVelocity / spin, spin * dt);
            b.rotation = Quaternion.Normalize(turn * b.rotation);
        }
    }

    // Pushes a body out of anything it was placed in (a teleport, a collider moved onto it).
    void Depenetrate(SphereBody b)
    {
        if (GroundFor(b.collisionMask) && b.position.Y < b.radius) b.position.Y = b.radius;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Collides(b, c)) continue;
            var local = c.ToLocal(b.position);
            // Vector from the nearest point of the box to the sphere's centre, in the box's frame;
            // it is zero when the centre is inside.
            var gap = local - Vector3.Clamp(local, -c.halfExtents, c.halfExtents);
            float d2 = gap.LengthSquared();
            if (d2 >= b.radius * b.radius) continue;
            Vector3 outward;
            float push;
            if (d2 > 1e-12f)
            {
                float d = MathF.Sqrt(d2);
                outward = gap / d;
                push = b.radius - d + skin;
            }
            else
            {
                // With the centre inside there is no direction to read from the gap, so the body
                // leaves by the nearest face: a depth of 0.02 and a radius of 0.11 give a push of
                // 0.13 plus skin.
                outward = Geometry.NearestFace(local, c.halfExtents, out float depth);
                push = depth + b.radius + skin;
            }
            b.position += Vector3.Transform(outward, c.rotation) * push;
        }
    }

    /// <summary>
    /// Finds the earliest contact along the move, with t as a fraction of it. The ground is tried
    /// first and a box must be strictly earlier to replace it, so ties go to the ground and then to
    /// list order. A true result with a null hitCollider means the ground.
    /// </summary>
    bool FirstImpact(SphereBody b, Vector3 move, out float t, out Vector3 normal, out BoxCollider? hitCollider)
    {
        t = float.PositiveInfinity;
        normal = Vector3.UnitY;
        hitCollider = null;
        bool found = false;
        var p = b.position;
        float r = b.radius;

        if (GroundFor(b.collisionMask) && move.Y < 0f && p.Y + move.Y <= r)
        {
            // Fraction of the fall until the sphere's lowest point reaches height 0: from 0.51
            // with radius 0.11 and a move of -0.5, it is 0.4 / 0.5 = 0.8. Clamped for a centre
            // already below its radius.
            t = MathF.Max(0f, (p.Y - r) / -move.Y);
            found = true;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Collides(b, c)) continue;
            // Bodies that are not continuous only hit boxes they would overlap at the end of the
            // move; the sweep below then still finds the moment of contact.
            if (!b.continuous && !Overlaps(c, p + move, r)) continue;
            // Cheap rejection by the sphere around the box, widened by the body's radius, before
            // the exact sweep.
            float reach = c.halfExtents.Length() + r;
            if (Geometry.SegmentPointDistanceSquared(p, p + move, c.center) > reach * reach) continue;
            var inverse = Quaternion.Conjugate(c.rotation);
            var localStart = Vector3.Transform(p - c.center, inverse);
            var localMove = Vector3.Transform(move, inverse);
            // Rotating start and move into the box's frame keeps lengths, so tc is the same
            // fraction in world space. Passing the best t so far lets the sweep drop later hits
            // early.
            if (Geometry.SweepSphere(localStart, localMove, c.halfExtents, r, found ? t : 1f, out float tc) && (!found || tc < t))
            {
                t = tc;
                hitCollider = c;
                found = true;
            }
        }
        if (!found) return false;

        if (hitCollider != null)
        {
            var c = hitCollider;
            var local = c.ToLocal(p + move * t);
            var gap = local - Vector3.Clamp(local, -c.halfExtents, c.halfExtents);
            float len = gap.Length();
            // The direction from the nearest box point to the centre gives faces, edges and
            // corners their proper normals; it vanishes when the centre is inside, hence the
            // fallback.
            var localNormal = len > 1e-6f ? gap / len : Geometry.NearestFace(local, c.halfExtents, out _);
            normal = Vector3.Transform(localNormal, c.rotation);
        }
        return true;
    }

    // Impulse response of a solid sphere on a static surface: restitution along the normal,
    // Coulomb friction at the contact point (which spins the ball up to rolling), and rolling
    // resistance for sustained contact.
    void Respond(SphereBody b, Vector3 n, BoxCollider? collider)
    {
        float vn = Vector3.Dot(b.velocity, n);
        // A body already leaving the surface gets neither an impulse nor a collision callback.
        if (vn >= 0f) return;
        float approach = -vn;
        var other = collider?.material ?? groundMaterial;
        var mine = b.material;
        float e = PhysicsMaterial.Combine(mine.bounciness, other.bounciness, mine.bounceCombine, other.bounceCombine);
        float staticMu = PhysicsMaterial.Combine(mine.staticFriction, other.staticFriction, mine.frictionCombine, other.frictionCombine);
        float dynamicMu = PhysicsMaterial.Combine(mine.dynamicFriction, other.dynamicFriction, mine.frictionCombine, other.frictionCombine);
        float rolling = PhysicsMaterial.Combine(mine.rollingFriction, other.rollingFriction, mine.frictionCombine, other.frictionCombine);

        bool bounce = approach > bounceThreshold && e > 0f;
        // Impulse per unit mass along the normal. An approach of 4 with e = 0.5 gives 6, turning
        // -4 into +2; without a bounce it just cancels the approach.
        float jn = bounce ? (1f + e) * approach : approach;
        b.velocity += n * jn;

        float r = b.radius;
        // Velocity of the sphere's surface at the contact point, which lies at -r along the normal
        // from the centre; it is zero when the ball rolls cleanly.
        var slipVelocity = b.velocity + Vector3.Cross(b.angularVelocity, n * -r);
        var slip = slipVelocity - n * Vector3.Dot(slipVelocity, n);
        float slipSpeed = slip.Length();
        bool sticks = true;
        if (slipSpeed > 1e-6f)
        {
            // A tangential impulse j (per unit mass) changes the slip of a solid sphere by 3.5 j.
            float j = slipSpeed / 3.5f;
            // Stopping a slip of 7 takes j = 2. With jn = 3 and staticMu = 0.6 the grip is only
            // 1.8, so the contact slides and dynamicMu sets the impulse instead.
            if (j > staticMu * jn)
            {
                j = dynamicMu * jn;
                sticks = false;
            }
            var dir = slip / slipSpeed;
            b.velocity -= dir * j;
            b.angularVelocity += Vector3.Cross(n, dir) * (j * 2.5f / r);
        }

        if (!bounce && sticks && rolling > 0f)
        {
            // In resting contact jn is about g · dt, so the loss adds up to rolling × g per
            // second. Speed stops at zero and is never reversed.
            float loss = rolling * jn;
            var tangential = b.velocity - n * Vector3.Dot(b.velocity, n);
            float speed = tangential.Length();
            var kept = speed > loss ? tangential * ((speed - loss) / speed) : Vector3.Zero;
            b.velocity += kept - tangential;
            float twist = Vector3.Dot(b.angularVelocity, n);
            float twistLoss = loss / r;
            twist = twist > twistLoss ? twist - twistLoss : twist < -twistLoss ? twist + twistLoss : 0f;
            // Spin is rebuilt from the kept velocity so the ball goes on rolling without slip;
            // only the twist about the normal is carried over, reduced towards zero.
            b.angularVelocity = n * twist + Vector3.Cross(n, kept) / r;
        }

        if (b.onCollision == null) return;
        try
        {
            // Raised after the response, so the handler reads the outgoing velocity from the body
            // and the incoming speed from normalSpeed. A velocity it sets is used for the rest of
            // the step.
            b.onCollision(b, new ContactInfo { collider = collider, point = b.position - n * r, normal = n, normalSpeed = approach });
        }
        catch (Exception failure)
        {
            CallbackFailed(failure);
        }
    }

    // Callbacks run game code; one that throws must not leave the rest of the step undone.
    static void CallbackFailed(Exception e) => Log.Error($"Physics callback failed: {e}");

    static void Notify(Action<BoxCollider, SphereBody>? colliderSide, Action<SphereBody, BoxCollider>? bodySide, BoxCollider c, SphereBody b)
    {
        // Each side has its own try, so a failing collider handler does not keep the body's
        // handler from running.
        try { colliderSide?.Invoke(c, b); }
        catch (Exception e) { CallbackFailed(e); }
        try { bodySide?.Invoke(b, c); }
        catch (Exception e) { CallbackFailed(e); }
    }

    void UpdateTriggers(SphereBody b)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger || (b.collisionMask & (1 << c.layer)) == 0) continue;
            bool inside = Overlaps(c, b.position, b.radius);
            int index = b.triggersInside.IndexOf(c);
            if (index >= 0)
            {
                if (inside) Notify(c.onTriggerStay, b.onTriggerStay, c, b);
                else
                {
                    // Removed before the callbacks, so handlers already see the body as outside.
                    b.triggersInside.RemoveAt(index);
                    Notify(c.onTriggerExit, b.onTriggerExit, c, b);
                }
            }
            else if (inside || Crossed(c, b))
            {
                // A fast ball may cross a thin trigger within one step: it still enters and leaves.
                if (inside) b.triggersInside.Add(c);
                Notify(c.onTriggerEnter, b.onTriggerEnter, c, b);
                if (!inside) Notify(c.onTriggerExit, b.onTriggerExit, c, b);
            }
        }
    }

    static bool Overlaps(BoxCollider c, Vector3 point, float radius) =>
        Vector3.DistanceSquared(c.ClosestPoint(point), point) <= radius * radius;

    /// <summary>
    /// Asked only when the body ends the step outside the trigger. The overlap test at each leg's
    /// start is needed because SweepSphere reports no hit for a sphere that starts inside and moves
    /// out.
    /// </summary>
    static bool Crossed(BoxCollider c, SphereBody b)
    {
        var inverse = Quaternion.Conjugate(c.rotation);
        for (int k = 0; k + 1 < b.pathCount; k++)
        {
            var from = b.path[k];
            if (Overlaps(c, from, b.radius)) return true;
            var local = Vector3.Transform(from - c.center, inverse);
            var move = Vector3.Transform(b.path[k + 1] - from, inverse);
            if (Geometry.SweepSphere(local, move, c.halfExtents, b.radius, 1f, out _)) return true;
        }
        return false;
    }

    /// <summary>
    /// Nearest hit along a ray against the ground (from above), solid boxes, and — when the
    /// world's flags say so — triggers and bodies. Origins inside a shape do not hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        float length = direction.Length();
        // The negated tests also refuse NaN; an infinite maxDistance is allowed. Normalising
        // afterwards makes every t below a distance.
        if (!(length > 1e-12f) || !(maxDistance >= 0f)) return false;
        var dir = direction / length;
        bool found = false;
        float best = maxDistance;

        if (GroundFor(layerMask) && dir.Y < 0f && origin.Y >= 0f)
        {
            float t = origin.Y / -dir.Y;
            if (t <= best)
            {
                best = t;
                found = true;
                hit = new RaycastHit { distance = t, normal = Vector3.UnitY };
            }
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((c.isTrigger && !queriesHitTriggers) || (layerMask & (1 << c.layer)) == 0) continue;
            var inverse = Quaternion.Conjugate(c.rotation);
            if (!Geometry.RayBox(Vector3.Transform(origin - c.center, inverse), Vector3.Transform(dir, inverse), c.halfExtents, out float t, out var localNormal))
                continue;
            // A hit exactly at maxDistance counts while nothing has been found; after that, equal
            // distances keep the earlier find: ground, then boxes, then bodies.
            if (t > best || (found && t == best)) continue;
            best = t;
            found = true;
            hit = new RaycastHit { distance = t, normal = Vector3.Transform(localNormal, c.rotation), collider = c };
        }

        if (queriesHitBodies)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if ((layerMask & (1 << b.layer)) == 0) continue;
                if (!Geometry.RaySphere(origin, dir, b.position, b.radius, out float t)) continue;
                // RaySphere answers t = 0 for an origin inside and heading inwards; this drops
                // such hits.
                if (Vector3.DistanceSquared(origin, b.position) <= b.radius * b.radius) continue;
                if (t > best || (found && t == best)) continue;
                best = t;
                found = true;
                hit = new RaycastHit { distance = t, normal = Vector3.Normalize(origin + dir * t - b.position), body = b };
            }
        }

        if (found) hit.point = origin + dir * hit.distance;
        return found;
    }
}
