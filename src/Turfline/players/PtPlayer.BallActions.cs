using System.Numerics;
using Turfline.Platform;

namespace Turfline.Players;

// What a footballer does with the ball at its feet: kicks (passes, shots, throw-ins, keeper
// throws), headers and overhead kicks, collecting a loose ball, dribbling and slide tackles.
// Every kick waits for its animation's release time; the ball's own flight is the ball's.
public partial class PtPlayer
{
    // A kick with a release pending pulls the ball this close to the facing before it leaves.
    const float kickBallAlignAngle = 5;
    // The dribble lets a turn this small pass without moving the ball...
    const float dribbleTurnIgnoreAngle = 1;
    // ...and keeps the ball's distance on a turn up to this.
    const float dribbleTurnKeepDistanceAngle = 5;
    const float degenerateSqr = 1e-15f;

    /// <summary>Enters the kick state that fits <paramref name="distance"/> and picks its sound.</summary>
    public virtual void Kick(float distance, out AudioClip? clip)
    {
        var a = animations;
        var bs = ball?.sounds;
        float far = a?.farKickDistance ?? 30f, medium = a?.mediumKickDistance ?? 10f;
        states kick;
        if (distance > far && a != null && a.HasAnimation(states.kickFar))
        {
            kick = states.kickFar;
            clip = bs?.kickFar ?? bs?.kickMedium;
        }
        else if (distance <= medium && a != null && a.HasAnimation(states.kickNear))
        {
            kick = states.kickNear;
            clip = bs?.kickNear ?? bs?.kickMedium;
        }
        else
        {
            kick = states.kickMedium;
            clip = bs?.kickMedium;
        }
        SetState(kick, true, states.idle, null, false);
    }

    float ReleaseTime(states s) => animations?.GetReleaseBallTime(s) ?? 0f;

    bool BallAtHead => ball != null && ball.Transform.Position.Y >= Transform.Position.Y + headHeight - ball.radius;

    /// <summary>Shoots at <paramref name="targetPos"/>: the ball leaves at the kick's release time.</summary>
    public virtual void Shoot(Vector3 targetPos, bool shotAtGoal)
    {
        var b = ball;
        if (b == null) return;
        var ballPos = b.Transform.Position;
        var target = Skills.AdjustShootPosition(ballPos, targetPos);
        delayShoot.clip = null;
        AudioClip? clip = null;
        b.StopFakeForce();
        float release = 0;
        if (state != states.bicycleKick)
        {
            if (BallAtHead) SetState(states.header, true, states.idle, null, false);
            else
            {
                Kick(Vector3.Distance(target, ballPos), out clip);
                release = ReleaseTime(state);
            }
            RotateToDirection(target - ballPos);
        }
        ballerSlideTarget = null;
        SideStepTime = 0;
        if (release <= 0)
        {
            delayShoot.pending = false;
            b.Shoot(this, target, shotAtGoal, clip);
            return;
        }
        delayShoot.pending = true;
        delayShoot.delayTime = Now + release;
        delayShoot.targetPos = target;
        delayShoot.shotAtGoal = shotAtGoal;
        delayShoot.clip = clip;
    }

    /// <summary>Passes to <paramref name="toPlayer"/> (or to <paramref name="targetPos"/> without one).</summary>
    public virtual void Pass(PtPlayer? toPlayer, Vector3 targetPos, bool clearBallTeam)
    {
        var b = ball;
        if (b == null) return;
        b.StopMoving();
        if (toPlayer != null)
        {
            toPlayer.team?.SetPassPlayer(toPlayer, true);
            targetPos = toPlayer.Transform.Position;
        }
        var ballPos = b.Transform.Position;
        var target = Skills.AdjustPassPosition(ballPos, targetPos);
        delayPass.clip = null;
        AudioClip? clip = null;
        float distance = Vector3.Distance(target, ballPos);
        float release = 0;
        var a = animations;
        var bs = b.sounds;
        switch (state)
        {
            case states.throwInHold:
                if (a != null && a.HasAnimation(states.throwIn))
                {
                    SetState(states.throwIn, true, states.idle, null, false);
                    clip = bs?.throwIn;
                }
                else Kick(distance, out clip);
                release = ReleaseTime(state);
                break;
            case states.gk_standHoldBall:
            {
                states thr;
                if (distance > (a?.gkFarThrowDistance ?? 30f) && a != null && a.HasAnimation(states.gk_throwBallFar))
                {
                    thr = states.gk_throwBallFar;
                    clip = bs?.goalkeeperThrowFar ?? bs?.goalkeeperThrowMedium;
                }
                else if (distance <= (a?.gkMediumThrowDistance ?? 10f) && a != null && a.HasAnimation(states.gk_throwBallNear))
                {
                    thr = states.gk_throwBallNear;
                    clip = bs?.goalkeeperThrowNear ?? bs?.goalkeeperThrowMedium;
                }
                else
                {
                    thr = states.gk_throwBallMedium;
                    clip = bs?.goalkeeperThrowMedium;
                }
                SetState(thr, true, states.idle, null, false);
                release = ReleaseTime(state);
                break;
            }
            default:
                if (BallAtHead) SetState(states.header, true, states.idle, null, false);
                else
                {
                    Kick(distance, out clip);
                    release = ReleaseTime(state);
                }
                break;
        }
        if (state != states.bicycleKick) RotateToDirection(target - ballPos);
        ballerSlideTarget = null;
        SideStepTime = 0;
        if (release <= 0)
        {
            delayPass.pending = false;
            b.Pass(this, toPlayer, target, clearBallTeam, clip);
            return;
        }
        delayPass.pending = true;
        delayPass.delayTime = Now + release;
        delayPass.toPlayer = toPlayer;
        delayPass.targetPos = target;
        delayPass.clearBallTeam = clearBallTeam;
        delayPass.clip = clip;
    }

    // ------------------------------------------------------------------ shooting and overhead kicks

    /// <summary>Whether this footballer's direction (an angle) points at the goal it attacks, within the shot cone.</summary>
    bool FacesAttackedGoal(float angle)
    {
        bool towardPlusX = team == null || team.playDirection > 0;
        return towardPlusX
            ? angle >= 90 - validFacingShootAngle && angle <= 90 + validFacingShootAngle
            : angle >= 270 - validFacingShootAngle && angle <= 270 + validFacingShootAngle;
    }

    /// <summary>
    /// Whether a shot at goal is on from here (facing the goal, or standing in its goal area, or
    /// past zone 5.5 when the angle may be ignored), and the point to aim at.
    /// </summary>
    public virtual bool CanShootToGoal(out Vector3 getShootPos, bool ignoreAnglePastZone55, bool useLookVectorAngle, bool wantToBicycleKick)
    {
        getShootPos = Vector3.Zero;
        var f = field;
        if (f == null) return false;
        var dir = IsMoving(true) ? moveVec : Transform.Forward;
        float angle = ZrUtils.GetAngleFromVector(new Vector2(dir.X, dir.Z));
        // An overhead kick sends the ball the way the back faces.
        if (wantToBicycleKick) angle = (angle + 180f) % 360f;
        bool facing = FacesAttackedGoal(angle);
        if (!facing && useLookVectorAngle && (lookVec.X != 0 || lookVec.Z != 0))
            facing = FacesAttackedGoal(ZrUtils.GetAngleFromVector(new Vector2(lookVec.X, lookVec.Z)));
        if (!facing && !f.IsInGoalArea(this, otherTeam) && !(ignoreAnglePastZone55 && f.PlayerPastZone(this, 5.5f, team)))
            return false;
        getShootPos = f.GetShootPos(this);
        validPassAngle = Skills.canPassWithinAngle;
        return true;
    }

    /// <summary>Starts an overhead kick at a loose ball in the air behind the footballer when one is on.</summary>
    public virtual bool CanBicycleKick()
    {
        var m = match;
        var b = ball;
        if (m == null || b == null || m.ballPlayer != null) return false;
        float y = b.Transform.Position.Y;
        if (y <= MathF.Min(headHeight * 0.5f, ballBicycleHeightMin) || y >= MathF.Max(headHeight + 1f, ballBicycleHeightMax)) return false;
        if (team?.passPlayer != this && !IsUserControlled) return false;
        if (stateMatrix == null || !stateMatrix.CanChange(state, states.bicycleKick)) return false;
        float d2 = DistanceToObjectSquared(b.SceneObject);
        if (d2 < minStartBicycleKickDistanceSquared || d2 > maxStartBicycleKickDistanceSquared) return false;
        bool humanTeam = team != null && team.IsUserControlled;
        if (!CanShootToGoal(out _, !humanTeam && Skills.ai.ignoreAngleWhenShooting, false, true)) return false;

        bool towardPlusX = team == null || team.playDirection > 0;
        var p = Transform.Position;
        var facing = Transform.Forward;
        bool backToGoal = towardPlusX ? b.Transform.Position.X < p.X && facing.X < 0 : b.Transform.Position.X > p.X && facing.X > 0;
        if (!backToGoal) return false;

        StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        RotateToDirection(towardPlusX ? -Vector3.UnitX : Vector3.UnitX);
        SetState(states.bicycleKick, true, states.idle, null, false);
        Jump(upBicycleForce, bicycleDelayGravity);
        return true;
    }

    // ------------------------------------------------------------------ slide tackles

    /// <summary>
    /// Whether a slide at the opponent with the ball may start, and in which direction; prepares
    /// the slide (its target, the carrier's warning) when it may. The caller enters the slide.
    /// </summary>
    public virtual bool CanSlide(out Vector3 slideDirection)
    {
        slideDirection = Vector3.Zero;
        var m = match;
        var sk = Skills;
        if (m == null || m.state != PtMatch.states.play || m.ballPlayer == this || !sk.canSlideTackle) return false;
        if (stateMatrix == null || !stateMatrix.CanChange(state, states.slideTackle)) return false;
        if (delayPass.pending || delayShoot.pending) return false;

        var carrier = m.ballPlayer;
        if (carrier == null || carrier.team == team || m.ballTeam == team) return false;
        if (IsAiControlled && carrier.IsKicking && !sk.ai.canSlideKickingOpponent) return false;
        if (!sk.canSlideGoalkeeperWithBall && carrier.position == positions.goalkeeper &&
            (carrier.GkIsThrowingIn || carrier.IsDiving || carrier.state == states.gk_standHoldBall))
            return false;

        var v = IsMoving(true) ? Horizontal(moveVec) : Transform.Forward;
        var w = carrier.Transform.Position - Transform.Position;
        float d2 = w.LengthSquared();
        float theta = UnsignedAngle(v, w);

        Vector3 aim;
        if (theta > sk.validSlideAngle) aim = IsUserControlled || !sk.ai.ignoreSlideAngle ? v : w;
        else aim = w;

        if (IsAiControlled)
        {
            // No slide from behind while the carrier has only just got the ball.
            if (Now < carrier.haveBallTime + sk.ai.slideFromBehindDelay)
            {
                var cv = carrier.IsMoving(true) ? carrier.moveVec : carrier.Transform.Forward;
                cv.Z = 0;
                if (w.LengthSquared() * cv.LengthSquared() < degenerateSqr || UnsignedAngle(w, cv) < 90f) return false;
            }
            var nearest = team?.nearestPlayerToBall;
            if (nearest != null && nearest != this)
            {
                float nd2 = (carrier.Transform.Position - nearest.Transform.Position).LengthSquared();
                if (d2 > 1.5f * nd2) return false;
            }
        }

        if (d2 > sk.startSlideDistance * sk.startSlideDistance && !(IsUserControlled && team?.nearestPlayerToBall == this)) return false;
        if (aim.LengthSquared() < tinySqr) return false;

        slideDirection = Vector3.Normalize(aim);
        slideTarget = carrier;
        slideSqrDistanceAtStart = d2;
        carrier.ballerSlideTarget = this;
        carrier.dynamicChanceSideStep = Rng.Range(0f, 100f);
        slideDidStartAsAi = IsAiControlled;
        slideTargetAngle = UnsignedAngle(carrier.Transform.Forward, Transform.Position - carrier.Transform.Position);
        return true;
    }

    /// <summary>A running slide: ends after its length, knocks the carrier down on contact, may steer.</summary>
    void UpdateSlideTackle(float dt)
    {
        float now = Now;
        float length = Skills.slideTackleDistance * (field?.frictionScale ?? 1f);
        bool hasBall = IsBallPlayer;
        if (moveDistance > length || (hasBall && moveDistance > length * 0.5f) || (speed > 0 && now > stateTime + length / speed))
        {
            SetState(states.idle, true, states.idle, null, false);
            return;
        }

        var m = match;
        var carrier = m?.ballPlayer;
        if (m != null && m.state == PtMatch.states.play && carrier != null && carrier != this && carrier.team != team &&
            slideTackleSuccess && now >= carrier.unTackleableTime && CollideWithPlayer(carrier))
        {
            carrier.tackledAngle = slideTargetAngle;
            carrier.SetState(states.falling, true, states.idle, null, false);
            m.SetBallPlayer(this, true);
            // After the hand-over, which would leave the tackled player only the short release pause.
            carrier.cannotTouchBallTimer = now + cannotTouchBallWhenTackledTime;
            return;
        }

        var sk = Skills;
        var target = slideTarget;
        bool mayTurn = sk.canChangeSlideDirection || (IsAiControlled && slideDidStartAsAi && sk.ai.canChangeSlideDirection);
        if (mayTurn && target != null && (target == carrier || target == otherTeam?.passPlayer) && now >= delaySlideChangeDirection)
        {
            delaySlideChangeDirection = now + maxDelaySlideChangeDirection;
            RotateToObject(target.SceneObject);
        }
    }

    // ------------------------------------------------------------------ collecting, carrying, dribbling

    /// <summary>Takes a loose ball that touches the footballer's box; true when it did.</summary>
    public virtual bool CollectLooseBall(float dt)
    {
        var m = match;
        var b = ball;
        if (m == null || b == null || m.state != PtMatch.states.play || m.ballPlayer != null || b.leavingFoot) return false;
        float now = Now;
        if (now < lastTimeHadBall + maxLastTimeHadBall || now < cannotTouchBallTimer || painDelay > 0) return false;
        if (state is states.falling or states.inPain || delayPass.pending || delayShoot.pending) return false;
        if (state == states.slideTackle && !Skills.canGetBallWhileSliding) return false;

        bool diving = IsDiving;
        bool touches = diving
            ? b.CollideWithBoxCollider(Transform, ballDiveBoxRadius, ballDiveBoxHeight)
            : b.CollideWithBoxCollider(Transform, ballBoxRadius, ballBoxHeight);
        if (!touches) return false;
        // A computer keeper whose dive is no save lets the ball past.
        if (diving && IsAiControlled && position == positions.goalkeeper && team?.passPlayer != this && !saveDive) return false;

        m.SetBallPlayer(this, true);
        otherTeam?.MakeNearestPlayerToBallTheControlPlayer(true);
        if (PunchBall()) return true;

        if (position == positions.goalkeeper)
        {
            if (state == states.slideTackle)
            {
                SetState(states.idle, true, states.idle, null, false);
                return true;
            }
            if (diving) return true;
            if (field != null && field.IsInGoalArea(this, team) && field.IsInGoalArea(b, team))
            {
                // Handing the ball over cleared its shot flag, and a standing keeper's catch has no
                // sound of its own elsewhere: play it here.
                b.sounds?.PlaySfx(b.sounds.goalkeeperCatch);
                m.SetGoalkeeperHoldBall(this);
                return true;
            }
        }
        if (state == states.slideTackle) SetState(states.idle, true, states.idle, null, false);
        return true;
    }

    /// <summary>Keeps a held ball in hand and a dribbled one at the feet, or loses it when it got away.</summary>
    public virtual void UpdateMoveWithBall(float dt)
    {
        var m = match;
        var b = ball;
        if (m == null || b == null) return;
        bool early = haveBallFrame >= GameTime.PlayFrameCount - 2;
        bool snap = early;
        isDribbling = false;
        bool keeper = position == positions.goalkeeper;
        bool ballIsChild = b.Transform.Parent != null && b.Transform.Parent.IsChildOf(Transform);

        if (state == states.throwInHold || (keeper && (IsDiving || state == states.gk_standHoldBall)))
        {
            if (!ballIsChild) b.SetPosition(Transform.Position + Horizontal(Transform.Forward) * 0.5f + Transform.Up);
            return;
        }
        if (state == states.throwIn || GkIsThrowingIn)
        {
            if (!ballIsChild) b.SetPosition(Transform.Position + Transform.Up * headHeight);
            return;
        }
        if (m.state is not (PtMatch.states.play or PtMatch.states.preThrowIn or PtMatch.states.preCornerKick
            or PtMatch.states.preGoalKick or PtMatch.states.preMatchResults))
            return;

        var pos = Transform.Position;
        var ballPos = b.Transform.Position;
        bool belowHead = ballPos.Y < pos.Y + headHeight;
        bool skipEarlyStop = false;
        if (IsKicking && (delayPass.pending || delayShoot.pending) && belowHead)
        {
            // The kick is on its way: bring the ball onto the kicking foot.
            var fwd = Horizontal(Transform.Forward);
            var rel = Horizontal(ballPos - pos);
            float min = Skills.ballDribbleDistanceMin;
            bool inPlace = rel.LengthSquared() <= min * min && UnsignedAngle(fwd, rel) <= kickBallAlignAngle;
            if (!inPlace)
            {
                b.RandomSpin(0, 360);
                var at = pos + fwd * min;
                at.Y = ballPos.Y;
                b.SetTargetPosition(true, at, early);
            }
        }
        else if (state is states.idle or states.run or states.slideTackle && belowHead)
        {
            bool dribbling = UpdateDribble(dt, out bool snapBall);
            isDribbling = true;
            if (snapBall) return;
            snap = dribbling;
            skipEarlyStop = true;
        }
        if (early && !skipEarlyStop) return;

        var d = b.Transform.Position - pos;
        float d2 = d.X * d.X + d.Z * d.Z;
        bool lost = snap
            ? d2 > ballLostDistanceAlwaysSqr
            : (!belowHead || d2 > ballLostDistanceSqr) && !delayPass.pending && !delayShoot.pending;
        if (lost) m.SetBallPlayer(null, false);
    }

    /// <summary>
    /// Keeps the ball at the dribbler's feet: places it on receiving it, touches it ahead when
    /// the dribbler closes on it, and swings it round when the dribbler turns. True while dribbling.
    /// </summary>
    public virtual bool UpdateDribble(float dt, out bool snapBall)
    {
        snapBall = false;
        var b = ball;
        if (dribbleState == dribbleStates.notDribbling || b == null) return false;

        var sk = Skills;
        float min = sk.ballDribbleDistanceMin, max = sk.ballDribbleDistanceMax, half = ballDribbleDistanceHalf;
        float sideMax = sk.ballDribbleSideDistance;
        var pos = Transform.Position;
        var ballPos = b.Transform.Position;
        var fwd = Horizontal(Transform.Forward);
        if (fwd.LengthSquared() < tinySqr) fwd = Vector3.UnitZ;
        else fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var rel = Horizontal(ballPos - pos);
        float a = rel.Length();
        float localX = Vector3.Dot(rel, right), localZ = Vector3.Dot(rel, fwd);
        float facingAngle = ZrUtils.GetAngleFromVector(new Vector2(fwd.X, fwd.Z));
        // A touch on the run keeps the ball rolling at half the runner's speed so that he does not
        // overrun it; once he stops it must come to rest, or it rolls away from him.
        if (b.hasFakeForce && b.fakeForceMinSpeed > 0 && !IsMoving(true)) b.fakeForceMinSpeed = 0;

        float distance, side;
        switch (dribbleState)
        {
            case dribbleStates.getBall:
            {
                if (a < min || a > max) a = Rng.Range(min, half);
                side = Rng.Range(-sideMax, sideMax);
                snapBall = true;
                dribbleState = dribbleStates.idle;
                dribbleTime = dribbleDuration = dribbleMinDurationToIdle = 0;
                var at = pos + fwd * a + right * side;
                at.Y = ballPos.Y;
                b.SetTargetPosition(true, at, true);
                return true;
            }
            case dribbleStates.idle:
                if (a < min) return DribbleTouch(localZ < 0, fwd, right, facingAngle);
                side = Math.Clamp(localX, -sideMax, sideMax);
                if (localZ < 0)
                {
                    if (a < max) return DribbleTouch(true, fwd, right, facingAngle);
                    distance = min;
                }
                else
                {
                    if (MathF.Abs(localX) <= sideMax) return true;
                    distance = a;
                }
                break;
            default:
            {
                side = 0;
                dribbleTime += dt;
                if (dribbleTime > dribbleDuration || (dribbleTime > dribbleMinDurationToIdle && localZ < -half))
                {
                    dribbleTime = dribbleDuration;
                    dribbleState = dribbleStates.idle;
                }
                float turn = DeltaAngle(dribbleAngle, facingAngle);
                if (MathF.Abs(turn) <= dribbleTurnIgnoreAngle) return true;
                if (b.hasFakeForce) b.fakeForce = TurnAboutVertical(b.fakeForce, turn);
                if (MathF.Abs(turn) <= dribbleTurnKeepDistanceAngle) distance = a;
                else distance = a < min ? min : MathF.Min(a, half);
                dribbleAngle = facingAngle;
                break;
            }
        }

        snapBall = a * a < ballLostDistanceAlwaysSqr;
        var target = pos + fwd * distance + right * side;
        target.Y = ballPos.Y;
        b.SetTargetPosition(true, target, snapBall);
        return true;
    }

    /// <summary>Pushes the ball ahead of the dribbler with a rolling touch that the running dribbler catches up with.</summary>
    bool DribbleTouch(bool ballBehind, Vector3 fwd, Vector3 right, float facingAngle)
    {
        var b = ball!;
        var sk = Skills;
        float side = Rng.Range(-sk.ballDribbleSideDistance, sk.ballDribbleSideDistance);
        dribbleState = dribbleStates.moveForward;
        dribbleTime = 0;
        bool first = dribbleKickCount == 0;
        float ahead = first ? (ballBehind ? 0 : ballDribbleDistanceHalf) : sk.ballDribbleDistanceMax;
        var pos = Transform.Position;
        float y = b.Transform.Position.Y;
        float endSpeed = 0;
        var at = pos + fwd * ahead + right * side;
        at.Y = y;
        var force = b.CalcFakeForce(at, sk.ballDribbleKickSpeed, endSpeed, out float duration, out float deceleration);
        dribbleDuration = duration;
        dribbleMinDurationToIdle = duration;
        if (IsMoving(true))
        {
            // Far enough ahead for the runner to reach it as it slows to half his speed.
            endSpeed = speed * 0.5f;
            at = pos + fwd * (ahead + speed * duration) + right * side;
            at.Y = y;
            force = b.CalcFakeForce(at, sk.ballDribbleKickSpeed, endSpeed, out duration, out deceleration);
            dribbleDuration = duration;
        }
        dribbleAngle = facingAngle;
        dribbleKickCount++;
        b.AddFakeForce(force, deceleration, endSpeed, clearVelocity: true, randomSpin: true, applyScaleForces: false,
            clearMoveToTarget: true, spinInForceDirection: false, 1);
        return true;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>The angle between two directions, 0 to 180 degrees; 0 when either is degenerate.</summary>
    static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float den = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (den < degenerateSqr) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / den, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The shortest turn from bearing <paramref name="from"/> to <paramref name="to"/>, in [−180, 180].</summary>
    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Turns a vector's ground-plane part by a change of bearing, keeping its length and height.</summary>
    static Vector3 TurnAboutVertical(Vector3 v, float degrees)
    {
        var h = new Vector2(v.X, v.Z);
        float len = h.Length();
        if (len < 1e-6f) return v;
        var turned = ZrUtils.GetVectorFromAngle(ZrUtils.GetAngleFromVector(h) + degrees) * len;
        return new Vector3(turned.X, v.Y, turned.Y);
    }
}
