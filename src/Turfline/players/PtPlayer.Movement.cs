/*
 * Moves a footballer frame by frame and keeps track of whom or what it heads for. Update does
 * nothing until a match is loaded, then runs three steps in fixed order: PreUpdatePlayer sets the
 * base speed and vertical speed, UpdatePlayer releases delayed kicks, steers and moves, and
 * PostUpdatePlayer records the distance covered. Steering travels through input: the automatic run
 * copies the current facing into the axes, and the target code then turns only the look axes, so a
 * turn bends the path from the next frame on. Marking is linked both ways, through markPlayer on
 * one footballer and markedByPlayers on the other, and SetMarkPlayer keeps the two together.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Players;

public partial class PtPlayer
{
    // The vertical speed at the start of the frame, to find the top of a jump.
    float prevVelocityY;

    protected internal override void Update()
    {
        match ??= PtMatch.Instance;
        if (match == null || match.IsLoading(true)) return;
        float dt = GameTime.DeltaTime;
        // Starts at 1 each frame and is passed by reference, so a step can slow or quicken this
        // frame alone.
        float speedScale = 1;
        PreUpdatePlayer(dt, ref speedScale);
        UpdatePlayer(dt, ref speedScale);
        PostUpdatePlayer(dt, ref speedScale);
    }

    public virtual void PreUpdatePlayer(float dt, ref float speedScale)
    {
        // While gravity is delayed, g is 0 and the vertical speed holds; otherwise g is this
        // frame's change of speed, such as -9.81 * 0.02 = -0.196.
        float g = Physics.Gravity.Y;
        if (delayGravity > 0)
        {
            delayGravity = MathF.Max(0, delayGravity - dt);
            g = 0;
        }
        else g *= dt;

        prevVelocityY = velocityY;
        var sk = Skills;
        speed = sk.runSpeed;
        // Sprinting may have changed the animation speed, so it goes back to 1 as soon as the
        // footballer is no longer in the run state.
        if (state != states.run && animations != null && animations.animationSpeed != 1) animations.SetAnimationSpeed(1);
        onGroundTime = IsOnGround ? onGroundTime + dt : 0;
        moveVec = Vector3.Zero;
        didMoveVec = Vector3.Zero;
        didMoveSpeed = 0;

        // After more than a second on the ground the vertical speed is set, not added to. It stays
        // at one frame's worth of gravity, a light downward push, where adding would make it grow
        // for as long as the footballer stands.
        if (onGroundTime > 1) velocityY = g;
        else
        {
            velocityY += g;
            if (prevVelocityY > 0 && velocityY <= 0 && hangTime > 0)
            {
                // The top of the jump: hover for the hang time.
                velocityY = 0;
                delayGravity = MathF.Max(delayGravity, hangTime);
                // Used up, so the hover happens once per jump. In the following frames
                // delayGravity keeps g at 0 and the speed therefore stays at 0 until the delay
                // runs out.
                hangTime = 0;
            }
        }

        var m = match;
        bool openPass = m != null && (m.IsGoalkeeperHoldingTheBall() || m.state is PtMatch.states.kickOff or PtMatch.states.throwIn
            or PtMatch.states.cornerKick or PtMatch.states.goalKick);
        // At these restarts, and while a goalkeeper holds the ball, the full circle is open to
        // passes; in open play the skill's angle applies.
        validPassAngle = openPass ? 360 : sk.canPassWithinAngle;
    }

    public virtual void UpdatePlayer(float dt, ref float speedScale)
    {
        float now = Now;
        // Both requests are dropped before the ball is kicked, so one kick cancels the other. If
        // both fall due in the same frame the shot wins, because the pass check below then finds
        // nothing pending.
        if (delayShoot.pending && now >= delayShoot.delayTime)
        {
            delayShoot.pending = false;
            delayPass.pending = false;
            ball?.Shoot(this, delayShoot.targetPos, delayShoot.shotAtGoal, delayShoot.clip);
        }
        if (delayPass.pending && now >= delayPass.delayTime)
        {
            delayShoot.pending = false;
            delayPass.pending = false;
            // Copied first, because the stored receiver is cleared before the pass is made.
            var to = delayPass.toPlayer;
            delayPass.toPlayer = null;
            ball?.Pass(this, to, delayPass.targetPos, delayPass.clearBallTeam, delayPass.clip);
        }

        UpdateIsItGoal();
        CollectLooseBall(dt);

        // When this is false the whole move is skipped, the vertical part included, and moveVec
        // keeps the zero from PreUpdatePlayer. Zone, state and marking below are still updated.
        if (CanMoveFromInput())
        {
            UpdateSpeedAndAutoMovement(dt, ref speedScale);
            UpdateMoveToTarget(dt);
            UpdateMovementAndRotation(dt, speedScale);
        }

        // Placements commit the zone at once; running keeps the zone's short hysteresis.
        UpdateZoneAndVisibility(dt, false, team, field);
        UpdateState(dt);
        // Acts on the flag that ClearAllMarkedByPlayers raised on this footballer; SetMarkPlayer
        // lowers it again.
        if (stopMarkingInNextUpdate) SetMarkPlayer(playerToMark: null, distanceMin: -1, distanceMax: -1);
        UpdateMarkedByPlayers(dt);
        if (IsBallPlayer) UpdateMoveWithBall(dt);
        UpdateMarkers(dt);
    }

    public virtual void PostUpdatePlayer(float dt, ref float speedScale)
    {
        var pos = Transform.Position;
        // The test looks at the requested step, the sum at the real change of position. Running
        // against an obstacle therefore adds little or nothing but keeps the total, while a frame
        // without a horizontal request sets it back to 0. The falling state uses this total to
        // fade out a slide.
        if (IsMoving(true))
        {
            float dx = pos.X - prevPos.X, dz = pos.Z - prevPos.Z;
            moveDistance += MathF.Sqrt(dx * dx + dz * dz);
        }
        else moveDistance = 0;
        if (pos.Y > trackMaxHeight) trackMaxHeight = pos.Y;
        prevPos = pos;
        prevMoveVec = moveVec;
    }

    /// <summary>
    /// A footballer stands still while a delayed kick is waiting and during the kicking, heading
    /// and throwing states.
    /// </summary>
    public virtual bool CanMoveFromInput()
    {
        if (delayShoot.pending || delayPass.pending) return false;
        return state is not (states.kickNear or states.kickMedium or states.kickFar or states.throwIn or states.bicycleKick
            or states.header or states.gk_throwBallNear or states.gk_throwBallMedium or states.gk_throwBallFar);
    }

    public virtual bool CanShootOrPass()
    {
        var m = match;
        if (m == null || m.ballPlayer != this || !m.CanShootOrPass()) return false;
        if (state == states.slideTackle || IsDiving) return false;
        // A waiting kick blocks a new one, so the first request is not overwritten.
        return !delayPass.pending && !delayShoot.pending;
    }

    /// <summary>
    /// Lets the state set the speed and decide whether the footballer runs by itself. If it does,
    /// its facing replaces the axes given by the input; slides and dives do so without needing a
    /// target.
    /// </summary>
    public virtual void UpdateSpeedAndAutoMovement(float dt, ref float speedScale)
    {
        bool hasTarget = targetObject != null || gotoTargetPos;
        bool auto;
        var sk = Skills;
        switch (state)
        {
            case states.run:
                if (PtSettings.canSprint)
                {
                    if (input.sprintActive)
                    {
                        speed = sk.sprintSpeed;
                        animations?.SetAnimationSpeed(sk.sprintAnimationSpeedScale);
                    }
                    else animations?.SetAnimationSpeed(1);
                }
                if (ai != null)
                {
                    var m = match;
                    // Comes after the sprint choice and replaces its speed, whereas the
                    // goalkeeper's 1.3 is a factor on whichever speed was chosen.
                    if (ai.runningStraightBackwards && m != null && m.IsOtherTeamGoalkeeperHoldingTheBall(this)) speed = sk.runFromGoalkeeperSpeed;
                    else if (ai.runningStraightForwards && m != null && m.IsTeamGoalkeeperHoldingTheBall(this)) speed = sk.runFromGoalkeeperSpeed;
                    else if (position == positions.goalkeeper && ai.runningToGoalkeeperArea) speedScale = 1.3f;
                }
                auto = hasTarget;
                break;
            case states.slideTackle:
                speed = sk.slideTackleSpeed;
                auto = true;
                break;
            case states.falling:
            {
                float friction = field?.frictionScale ?? 1f;
                // A forward fall carries on in the air and, once down, only on a slippery field
                // within fallForwardDistance times the friction scale.
                bool carryOn = fallForward && (!IsOnGround || ((field?.IsSlippery ?? false) && moveDistance < fallForwardDistance * friction));
                if (carryOn)
                {
                    if (IsOnGround)
                    {
                        if (friction > 0)
                        {
                            // Fades the slide evenly to a stop at 5 * friction. After a distance
                            // of 2, a scale of 1 leaves 1 - 2/5 = 0.6 of the speed, and a scale of
                            // 0.5 leaves 1 - 2/2.5 = 0.2, so a larger scale means a longer slide.
                            // At 0.01 or less the fall is marked as done.
                            float s = 1 - moveDistance / (5 * friction);
                            if (s <= 0)
                            {
                                speedScale = 0;
                                fallForward = false;
                                fallForwardDone = true;
                            }
                            else
                            {
                                speedScale = s;
                                if (s <= 0.01f)
                                {
                                    fallForward = false;
                                    fallForwardDone = true;
                                }
                            }
                        }
                        else speedScale = 1;
                    }
                    auto = true;
                }
                else auto = hasTarget;
                break;
            }
            case states.gk_diveForward:
            case states.gk_diveUp:
            case states.gk_diveLeft:
            case states.gk_diveRight:
                speed = dynamicDiveSpeed;
                auto = true;
                break;
            default:
                auto = hasTarget;
                break;
        }
        if (auto)
        {
            // The look axes are set as well, so without a new heading the footballer keeps facing
            // the way it runs. UpdateMoveToTarget may replace them afterwards.
            var f = Transform.Forward;
            input.axes = new Vector2(f.X, f.Z);
            input.lookAxes = input.axes;
        }
    }

    public virtual void UpdateMoveToTarget(float dt)
    {
        float now = Now;
        var sk = Skills;
        // A marked footballer comes before targetObject, and a target position counts only when
        // there is neither.
        PtPitchObject? follow = markPlayer != null ? markPlayer : targetObject;
        if (follow != null)
        {
            var to = Horizontal(follow.Transform.Position - Transform.Position);
            float d2 = to.LengthSquared();
            bool touching = follow is PtPlayer p && CollideWithPlayer(p);
            if ((touching || d2 <= targetObjectRadiusSquared) && IsMoving(true) && ((team != null && team.IsUserControlled) || !isBallPredator))
            {
                targetObjectUpdateDirectionTime = now + sk.ai.delayMoveTooCloseToTarget;
                StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: false, horizontalOnly: true);
            }
            else if (now >= targetObjectUpdateDirectionTime)
            {
                // The heading is renewed at intervals, not each frame, so a follower reacts with a
                // delay. During a slide tackle the timer runs on but the heading stays as it was.
                targetObjectUpdateDirectionTime = now + sk.ai.changeDirectionIntervals;
                if (state != states.slideTackle && (follow is PtBall || IsMoving(true) || d2 > targetObjectRadiusSquaredMax))
                    targetDirection = d2 > tinySqr ? to / MathF.Sqrt(d2) : Vector3.Zero;
            }
        }
        else if (gotoTargetPos)
        {
            var v = Horizontal(targetPos - Transform.Position);
            float v2 = v.LengthSquared();
            // Arrival is being inside the radius or having run past the point. Setting off along
            // (0, 0, 1) and ending 0.2 beyond gives v = (0, 0, -0.2) and a dot product of -0.2, so
            // a fast runner that skips over the radius still stops.
            if (v2 <= targetPosRadiusSqr || Vector3.Dot(v, initVecToTarget) < 0)
            {
                if (ai != null)
                {
                    var m = match;
                    if (team != null && team.IsUserControlled && m != null && m.IsTeamGoalkeeperHoldingTheBall(this))
                        ai.forceDelayUpdateTime = now + 3;
                    else if (ai.runningStraightForwards || ai.runningStraightBackwards)
                        ai.forceDelayUpdateTime = now + 0.1f;
                }
                StopMoving(clearTargetPos: true, clearTargetObject: false, clearMarkPlayer: false, horizontalOnly: true);
            }
            else if (now >= targetPosUpdateDirectionTime)
            {
                targetPosUpdateDirectionTime = now + 1;
                // The root cannot be zero here, since v2 is greater than a squared radius.
                targetDirection = v / MathF.Sqrt(v2);
            }
        }

        // Without a heading the look axes stay as the input or the automatic run left them.
        if (targetDirection.LengthSquared() < tinySqr) return;
        var facing = Horizontal(Transform.Forward);
        // The turn speed is in degrees per second: 360 at a frame of 0.02 allows 7.2 degrees.
        var turned = TurnToward(facing, targetDirection, sk.turnSpeed * dt);
        input.lookAxes = new Vector2(turned.X, turned.Z);
    }

    public virtual void UpdateMovementAndRotation(float dt, float speedScale)
    {
        speed *= speedScale;
        var a = input.axes;
        float a2 = a.LengthSquared();
        // Only the direction of the axes counts, not their length: (0.3, 0.4) becomes (0.6, 0.8)
        // and runs at full speed. Zero axes are left alone to avoid dividing by zero.
        if (a2 > 0) a /= MathF.Sqrt(a2);
        // This is a distance for the frame, not a speed. speedScale affects only the horizontal
        // part, so a slowed footballer falls as fast as before.
        moveVec += new Vector3(a.X * speed * dt, velocityY * dt, a.Y * speed * dt);
        lookVec = new Vector3(input.lookAxes.X, 0, input.lookAxes.Y);
        if (controller == null) return;
        RotateToDirection(lookVec);
        var before = Transform.Position;
        controller.Move(moveVec);
        // Measured from the positions because the controller may stop short of the requested step.
        // didMoveSpeed is the horizontal length covered in this frame.
        didMoveVec = Transform.Position - before;
        didMoveSpeed = MathF.Sqrt(didMoveVec.X * didMoveVec.X + didMoveVec.Z * didMoveVec.Z);
    }

    // ------------------------------------------------------------------ facing and stopping

    public virtual void RotateToDirection(Vector3 forward)
    {
        var f = new Vector3(forward.X, 0, forward.Z);
        // A direction without a horizontal part has no heading, so the present rotation is kept.
        if (f.LengthSquared() < tinySqr) return;
        // The same direction gives the same rotation, and a footballer keeps his for frames on end.
        if (!facingKept || BitConverter.SingleToUInt32Bits(f.X) != BitConverter.SingleToUInt32Bits(facingFrom.X) ||
            BitConverter.SingleToUInt32Bits(f.Z) != BitConverter.SingleToUInt32Bits(facingFrom.Z))
        {
            facing = Transform.LookRotation(Vector3.Normalize(f));
            facingFrom = f;
            facingKept = true;
        }
        // Assigned even when the kept rotation is reused, because the transform may have been
        // turned by something else in between.
        Transform.Rotation = facing;
    }

    /// <summary>
    /// The flattened direction, before normalizing, from which facing was computed. The two change
    /// together and mean something only once facingKept is true.
    /// </summary>
    Vector3 facingFrom;
    Quaternion facing;
    bool facingKept;

    public virtual void RotateToObject(SceneObject? target)
    {
        if (target == null) return;
        RotateToDirection(target.Transform.Position - Transform.Position);
    }

    /// <summary>
    /// Reads the step requested for this frame, which PreUpdatePlayer zeroes and
    /// UpdateMovementAndRotation fills. With horizontalOnly false, gravity alone counts as moving.
    /// </summary>
    public virtual bool IsMoving(bool horizontalOnly) =>
        horizontalOnly ? moveVec.X != 0 || moveVec.Z != 0 : moveVec != Vector3.Zero;

    public virtual bool WasMoving(bool horizontalOnly) =>
        horizontalOnly ? prevMoveVec.X != 0 || prevMoveVec.Z != 0 : prevMoveVec != Vector3.Zero;

    public virtual void StopMoving(bool clearTargetPos, bool clearTargetObject, bool clearMarkPlayer, bool horizontalOnly)
    {
        // Read before the vectors are wiped, because the driver is told at the end whether this
        // call really stopped a run.
        bool wasMoving = IsMoving(true);
        // A horizontal stop leaves velocityY alone, so a footballer in the air goes on rising or
        // falling.
        if (horizontalOnly)
        {
            moveVec.X = 0;
            moveVec.Z = 0;
        }
        else
        {
            moveVec = Vector3.Zero;
            velocityY = 0;
        }
        didMoveVec = Vector3.Zero;
        // Holds for the rest of the frame only; PreUpdatePlayer sets the running speed again.
        speed = 0;
        didMoveSpeed = 0;
        moveDistance = 0;
        if (clearTargetPos || clearTargetObject || clearMarkPlayer)
        {
            ClearTargets(clearTargetPos, clearTargetObject, clearMarkPlayer);
            if (clearTargetPos) sideStepTime = 0;
        }
        ai?.OnStopMoving(wasMoving);
    }

    public virtual void ClearTargets(bool clearTargetPos, bool clearTargetObject, bool clearMarkPlayer)
    {
        // The heading goes whichever target is cleared; a target that remains gets a new one when
        // its timer next allows it.
        targetDirection = Vector3.Zero;
        if (clearTargetPos) SetTargetPosition(false, Vector3.Zero, 0, 0);
        if (clearTargetObject) SetTargetObject(null, 0, 0);
        // Reaches further than its name: SetMarkPlayer also clears the target object and tells
        // those marking this footballer to stop.
        if (clearMarkPlayer) SetMarkPlayer(playerToMark: null, distanceMin: -1, distanceMax: -1);
    }

    // ------------------------------------------------------------------ targets

    public virtual void SetTargetObject(PtPitchObject? newTarget, float radiusMin, float radiusMax)
    {
        if (newTarget == null)
        {
            // Losing the target ends the chase for ball or ball carrier. stopMoving is false
            // because StopMoving can itself lead here, and passing true would start the circle
            // again.
            if (isBallPredator) SetBallPredator(isPredator: false, stopMoving: false, updateTeamList: true);
            if (isBallerPredator) SetBallerPredator(isPredator: false, stopMoving: false, updateTeamList: true);
            targetObject = null;
            // Radii and timer are left as they were; only a real target replaces them.
            return;
        }
        var to = Horizontal(newTarget.Transform.Position - Transform.Position);
        float len = to.Length();
        initVecToTarget = len < 1e-5f ? Vector3.Zero : to / len;
        targetObject = newTarget;
        // The inner radius is drawn from the lower half of the range, so followers do not all keep
        // the same distance. A range of 2 to 4 gives something between 2 and 3, stored squared,
        // with an outer limit of 16.
        float r = Rng.Range(radiusMin, radiusMin + (radiusMax - radiusMin) * 0.5f);
        targetObjectRadiusSquared = r * r;
        targetObjectRadiusSquaredMax = radiusMax * radiusMax;
        // Zero makes the next UpdateMoveToTarget work out a heading without waiting for the
        // interval.
        targetObjectUpdateDirectionTime = 0;
    }

    public virtual void SetTargetPosition(bool enabled, Vector3 newTargetPos, float radiusMin, float radiusMax)
    {
        if (enabled)
        {
            var to = Horizontal(newTargetPos - Transform.Position);
            float len = to.Length();
            // Kept for the overshoot test in UpdateMoveToTarget. If the footballer already stands
            // on the point it is zero, the dot product is never negative, and the radius alone
            // decides.
            initVecToTarget = len < 1e-5f ? Vector3.Zero : to / len;
            targetPos = newTargetPos;
            gotoTargetPos = true;
            float r = Rng.Range(radiusMin, radiusMax);
            targetPosRadiusSqr = r * r;
        }
        else gotoTargetPos = false;
        targetPosUpdateDirectionTime = 0;
    }

    public virtual void Jump(float jumpForce, float hangTime)
    {
        velocityY = jumpForce;
        this.hangTime = hangTime;
        // Keeps gravity out of at least the next frame, so the jump begins with its full force.
        delayGravity = 0.01f;
        // Needed for the jump to happen: with more than a second on the ground, PreUpdatePlayer
        // would overwrite the jump speed with plain gravity.
        onGroundTime = 0;
        trackMaxHeight = Transform.Position.Y;
    }

    public virtual float DistanceToObject(SceneObject? o) => o == null ? float.MaxValue : MathF.Sqrt(DistanceToObjectSquared(o));

    public virtual float DistanceToObjectSquared(SceneObject? o)
    {
        // A missing object counts as infinitely far, so it loses a search for the nearest. Height
        // is ignored in the distance.
        if (o == null) return float.MaxValue;
        var d = o.Transform.Position - Transform.Position;
        return d.X * d.X + d.Z * d.Z;
    }

    /// <summary>
    /// Tests two upright boxes along the world axes, so rotation plays no part. Heights are halved
    /// around the centre, while the radius reaches out whole to each side. Touching counts: radii
    /// of 0.5 and 0.5 with centres 1.0 apart still collide.
    /// </summary>
    public virtual bool CollideWithBoxCollider(Transform? box, float boxRadius, float boxHeight)
    {
        if (box == null) return false;
        var b = box.Position;
        var p = Transform.Position;
        if (b.Y + boxHeight * 0.5f < p.Y - playerBoxHeight * 0.5f || b.Y - boxHeight * 0.5f > p.Y + playerBoxHeight * 0.5f) return false;
        if (b.X + boxRadius < p.X - playerBoxRadius || b.X - boxRadius > p.X + playerBoxRadius) return false;
        return !(b.Z + boxRadius < p.Z - playerBoxRadius || b.Z - boxRadius > p.Z + playerBoxRadius);
    }

    public virtual bool CollideWithPlayer(PtPlayer? p) =>
        p != null && CollideWithBoxCollider(p.Transform, p.playerBoxRadius, p.playerBoxHeight);

    // ------------------------------------------------------------------ marking

    public virtual void SetMarkPlayer(PtPlayer? playerToMark, float distanceMin, float distanceMax)
    {
        // A new decision overrides a stop that was still waiting.
        stopMarkingInNextUpdate = false;
        if (markPlayer != null)
        {
            // The old link is undone on both sides before the new one is made, so the former
            // opponent does not keep a slot for a footballer that has left.
            markPlayer.RemoveMarkedByPlayer(this);
            markPlayer = null;
        }
        ClearAllMarkedByPlayers(true);
        // Also ends a running chase for the ball or its carrier, so marking starts without one.
        SetTargetObject(null, 0, 0);
        markPlayer = playerToMark;
        if (playerToMark == null) return;
        playerToMark.AddMarkedByPlayer(this);
        var ai = Skills.ai;
        // A negative distance asks for the value from the skills.
        if (distanceMin < 0) distanceMin = ai.markDistanceMin;
        if (distanceMax < 0) distanceMax = ai.markDistanceMax;
        // The opponent's personal space is added to both limits: 1 and 3 with a space of 0.5
        // become 1.5 and 3.5.
        SetTargetObject(playerToMark, distanceMin + playerToMark.personalSpaceRadius, distanceMax + playerToMark.personalSpaceRadius);
    }

    /// <summary>
    /// One pass finds both the first free slot and the nearest marker; a free slot is used first.
    /// </summary>
    public virtual void AddMarkedByPlayer(PtPlayer? otherPlayer)
    {
        var slots = markedByPlayers;
        if (otherPlayer == null || slots == null || slots.Length == 0) return;
        int empty = -1, nearest = -1;
        float nearestD = float.MaxValue;
        var pos = Transform.Position;
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (s == null)
            {
                if (empty < 0) empty = i;
                continue;
            }
            float d = Vector3.DistanceSquared(s.Transform.Position, pos);
            if (d < nearestD)
            {
                nearestD = d;
                nearest = i;
            }
        }
        if (empty >= 0) slots[empty] = otherPlayer;
        else if (nearest >= 0)
        {
            var old = slots[nearest]!;
            old.SetMarkPlayer(playerToMark: null, distanceMin: -1, distanceMax: -1);
            slots[nearest] = otherPlayer;
        }
        UpdateMarkedByPlayers(0);
    }

    public virtual void RemoveMarkedByPlayer(PtPlayer? otherPlayer)
    {
        var slots = markedByPlayers;
        if (otherPlayer == null || slots == null) return;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != otherPlayer) continue;
            slots[i] = null;
            break;
        }
        // Slot 0 may just have been emptied, so the nearest remaining marker is moved into it.
        UpdateMarkedByPlayers(0);
    }

    public virtual void ClearAllMarkedByPlayers(bool tellThemToStopMarkingMe)
    {
        var slots = markedByPlayers;
        if (slots == null) return;
        for (int i = 0; i < slots.Length; i++)
        {
            // Only raises a flag, which each marker acts on in its own UpdatePlayer. Calling its
            // SetMarkPlayer here would lead back into RemoveMarkedByPlayer and change the slots
            // during this loop.
            if (tellThemToStopMarkingMe && slots[i] != null) slots[i]!.stopMarkingInNextUpdate = true;
            slots[i] = null;
        }
    }

    /// <summary>
    /// The nearest marker as of the last UpdateMarkedByPlayers, or null when nobody marks this
    /// footballer.
    /// </summary>
    public virtual PtPlayer? GetMarkedByPlayer() => markedByPlayers is { Length: > 0 } ? markedByPlayers[0] : null;

    /// <summary>Keeps the nearest marker in the first slot.</summary>
    public virtual void UpdateMarkedByPlayers(float dt)
    {
        var slots = markedByPlayers;
        if (slots == null || slots.Length < 2) return;
        var pos = Transform.Position;
        int nearest = -1;
        float nearestD = float.MaxValue;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == null) continue;
            float d = Vector3.DistanceSquared(slots[i]!.Transform.Position, pos);
            if (d < nearestD)
            {
                nearestD = d;
                nearest = i;
            }
        }
        // Only slot 0 has a meaning; the rest are in no order. An index of 0 or -1 needs no swap,
        // and an empty first slot simply changes places: [null, A] becomes [A, null].
        if (nearest > 0) (slots[0], slots[nearest]) = (slots[nearest], slots[0]);
    }

    // ------------------------------------------------------------------ predators

    public virtual void SetBallPredator(bool isPredator, bool stopMoving, bool updateTeamList)
    {
        isBallPredator = isPredator;
        // The start time of the chase, or 0 when it ends.
        ballPredatorTime = isPredator ? Now : 0;
        if (stopMoving) StopMoving(clearTargetPos: false, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        // Without a team, or when the caller does not ask for it, this step leaves the team's list
        // alone.
        if (team != null && updateTeamList)
        {
            if (isPredator) team.AddBallPredator(this);
            else team.RemoveBallPredator(this);
        }
    }

    public virtual void SetBallerPredator(bool isPredator, bool stopMoving, bool updateTeamList)
    {
        isBallerPredator = isPredator;
        ballerPredatorTime = isPredator ? Now : 0;
        if (stopMoving) StopMoving(clearTargetPos: false, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        if (team != null && updateTeamList)
        {
            if (isPredator) team.AddBallerPredator(this);
            else team.RemoveBallerPredator(this);
        }
    }

    // ------------------------------------------------------------------ helpers

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Turns a horizontal direction toward another by at most <paramref name="maxDegrees"/>, never past it.</summary>
    public static Vector3 TurnToward(Vector3 from, Vector3 to, float maxDegrees)
    {
        float fl = from.LengthSquared(), tl = to.LengthSquared();
        // No wanted direction returns the old one unchanged, not normalized. No old direction
        // returns the wanted one at once, since there is no angle to limit.
        if (tl < tinySqr) return from;
        var t = to / MathF.Sqrt(tl);
        if (fl < tinySqr) return t;
        var f = from / MathF.Sqrt(fl);
        // X comes first, so 0 is straight along Z and Sin and Cos below give X and Z back.
        float current = MathF.Atan2(f.X, f.Z);
        float wanted = MathF.Atan2(t.X, t.Z);
        float delta = wanted - current;
        // Takes the short way round: from 170 to -170 degrees the difference is -340, which
        // becomes +20.
        if (delta > MathF.PI) delta -= 2 * MathF.PI;
        else if (delta < -MathF.PI) delta += 2 * MathF.PI;
        float max = maxDegrees * (MathF.PI / 180f);
        // Close enough to finish in this step, so the exact direction is returned and the turn
        // cannot swing back and forth around it.
        if (MathF.Abs(delta) <= max) return t;
        float a = current + MathF.Sign(delta) * max;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }
}
