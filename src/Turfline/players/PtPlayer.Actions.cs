/*
 * Sends the ball away with a kick, header or throw, takes a loose ball, keeps it with its carrier
 * and ends slides and dives. Shoot and Pass enter a state first, then either send the ball at once
 * or store the order in delayShoot or delayPass until the animation's release time. While such an
 * order is pending, CollectLooseBall takes no ball and UpdateMoveWithBall is slower to give one
 * up. Possession changes through the match's SetBallPlayer, with null when the ball is lost.
 * Several decision methods only return false here and are virtual.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline;

// Ball actions and goalkeeping as far as the footballer's own states need them; the fuller
// rules (dribble touches, slide aiming, dives at the ball, punches) fill these seams.
public partial class PtPlayer
{
    /// <summary>Enters the kick state that fits <paramref name="distance"/> and picks its sound.</summary>
    public virtual void Kick(float distance, out AudioClip? clip)
    {
        var a = animations;
        var bs = ball?.sounds;
        // Without animations the limits are 30 and 10, but the far and near branches need that
        // object too, so the medium kick is then used at any distance. With it and those limits,
        // 35 is far, exactly 10 is near and 20 is medium; a missing far or near animation also
        // ends in medium.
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
        // The state must be entered before returning, because Shoot and Pass read it straight
        // afterwards to look up the release time.
        SetState(kick, true, states.idle, null, false);
    }

    /// <summary>
    /// Zero when there are no animations, which callers treat as "send the ball now".
    /// </summary>
    float ReleaseTime(states s) => animations?.GetReleaseBallTime(s) ?? 0f;

    /// <summary>
    /// Compares the ball's centre with the head height less one ball radius: with a head height of
    /// 1.8 and a radius of 0.1, the ball counts as at the head from 1.7 above the footballer's
    /// position.
    /// </summary>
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
        // Stays 0 for a header or an overhead kick, so those send the ball within this call and
        // without a clip.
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
            // Drops any earlier shot still waiting, so that it cannot follow the one sent here.
            delayShoot.pending = false;
            b.Shoot(this, target, shotAtGoal, clip);
            return;
        }
        // The adjusted target is stored, not the caller's, along with everything else the ball's
        // Shoot needs at release time.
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
            // A receiver's position replaces the caller's targetPos, which counts only when
            // toPlayer is null.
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
        // The state before the pass decides how the ball leaves: by throw-in, by keeper's throw,
        // or by head or foot.
        switch (state)
        {
            case states.throwInHold:
                if (a != null && a.HasAnimation(states.throwIn))
                {
                    SetState(states.throwIn, true, states.idle, null, false);
                    clip = bs?.throwIn;
                }
                else Kick(distance, out clip);
                // Reads the state just entered, so it fits both the throw-in and the kick used
                // when that animation is missing.
                release = ReleaseTime(state);
                break;
            case states.gk_standHoldBall:
            {
                states thr;
                // Same scheme as Kick, with the keeper's own limits: the medium throw covers the
                // middle range and any missing animation.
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
                // A header leaves release at 0, so the ball goes at once.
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
        // From here until release, the pending flag also stops this footballer from collecting a
        // loose ball.
        delayPass.pending = true;
        delayPass.delayTime = Now + release;
        delayPass.toPlayer = toPlayer;
        delayPass.targetPos = target;
        delayPass.clearBallTeam = clearBallTeam;
        delayPass.clip = clip;
    }

    /// <summary>A diving goalkeeper's punch; true when the ball was punched. Keepers catch everything for now.</summary>
    public virtual bool PunchBall() => false;

    /// <summary>Starts a goalkeeper's dive; true when one started. Keepers do not dive yet.</summary>
    public virtual bool Dive(bool toBall, bool toBaller) => false;

    /// <summary>Whether a shot at goal is on from here, and where to aim; no shot is judged on yet.</summary>
    public virtual bool CanShootToGoal(out Vector3 getShootPos, bool ignoreAnglePastZone55, bool useLookVectorAngle, bool wantToBicycleKick)
    {
        getShootPos = Vector3.Zero;
        return false;
    }

    /// <summary>Whether a slide tackle may start, and in which direction; only the state gate is applied yet, so none starts.</summary>
    public virtual bool CanSlide(out Vector3 slideDirection)
    {
        slideDirection = Vector3.Zero;
        return false;
    }

    /// <summary>Starts an overhead kick when one is on; none is judged on yet.</summary>
    public virtual bool CanBicycleKick() => false;

    /// <summary>Takes a loose ball that touches the footballer's box; true when it did.</summary>
    public virtual bool CollectLooseBall(float dt)
    {
        var m = match;
        var b = ball;
        if (m == null || b == null || m.state != PtMatch.states.play || m.ballPlayer != null) return false;
        float now = Now;
        // Keeps a footballer who has just had the ball from taking it straight back: had at 10 s
        // with a pause of 0.5 s, it can be taken again from 10.5 s.
        if (now < lastTimeHadBall + maxLastTimeHadBall || now < cannotTouchBallTimer || painDelay > 0) return false;
        if (state is states.falling or states.inPain || delayPass.pending || delayShoot.pending) return false;
        if (state == states.slideTackle && !Skills.canGetBallWhileSliding) return false;

        bool diving = IsDiving;
        bool touches = diving
            ? b.CollideWithBoxCollider(Transform, ballDiveBoxRadius, ballDiveBoxHeight)
            : b.CollideWithBoxCollider(Transform, ballBoxRadius, ballBoxHeight);
        if (!touches) return false;
        // A computer keeper whose dive was not drawn as a save lets the ball through despite the
        // touch, unless the pass was meant for him. This must come before possession changes
        // hands.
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
            // The dive goes on with the ball; UpdateDive ends it and decides whether the keeper
            // then holds the ball.
            if (diving) return true;
            // Both keeper and ball must be in his own goal area; otherwise he keeps the ball
            // without the hold, as an outfield player would.
            if (field != null && field.IsInGoalArea(this, team) && field.IsInGoalArea(b, team))
            {
                if (!b.WasShotAtGoal) b.sounds?.PlaySfx(b.sounds.goalkeeperCatch);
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
        // True in the frame the ball was received and the two after it: received in frame 100, it
        // holds through frame 102.
        bool early = haveBallFrame >= GameTime.FrameCount - 2;
        bool snap = early;
        isDribbling = false;
        bool keeper = position == positions.goalkeeper;
        // A ball parented below this footballer already moves with him, so the holding branches
        // must not place it again.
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

        float head = Transform.Position.Y + headHeight;
        bool belowHead = b.Transform.Position.Y < head;
        // The "or" patterns bind before "&&", so the ball must be below the head in all three
        // states.
        if (state is states.idle or states.run or states.slideTackle && belowHead)
        {
            bool dribbling = UpdateDribble(dt, out bool snapBall);
            isDribbling = true;
            // A ball just placed at the feet skips the distance check below in these first frames.
            if (dribbling && snapBall && early) return;
            snap = dribbling;
        }
        else if (early) return;

        var d = b.Transform.Position - Transform.Position;
        float d2 = d.X * d.X + d.Z * d.Z;
        // Distances are squared and ignore height. A dribbled ball is lost only beyond the
        // "always" limit; otherwise a ball at head height or past the normal limit is lost, unless
        // a pass or shot is waiting to leave.
        bool lost = snap
            ? d2 > ballLostDistanceAlwaysSqr
            : (!belowHead || d2 > ballLostDistanceSqr) && !delayPass.pending && !delayShoot.pending;
        if (lost) m.SetBallPlayer(null, false);
    }

    /// <summary>
    /// Keeps the ball just ahead of a moving dribbler; a standing one leaves it where it lies.
    /// True while dribbling.
    /// </summary>
    public virtual bool UpdateDribble(float dt, out bool snapBall)
    {
        snapBall = false;
        var b = ball;
        if (dribbleState == dribbleStates.notDribbling || b == null) return false;
        // getBall lasts for one call: it places the ball even for a standing footballer, and later
        // calls move it only while he runs.
        bool first = dribbleState == dribbleStates.getBall;
        dribbleState = dribbleStates.idle;
        if (!first && !IsMoving(true)) return true;
        var f = Horizontal(Transform.Forward);
        var at = Transform.Position + f * ballDribbleDistanceHalf;
        // Keeps the ball's own height, so the dribble shifts it only across the ground.
        at.Y = b.Transform.Position.Y;
        snapBall = first;
        b.SetTargetPosition(true, at, snapBall);
        return true;
    }

    void UpdateSlideTackle(float dt)
    {
        float length = Skills.slideTackleDistance * (field?.frictionScale ?? 1f);
        bool hasBall = IsBallPlayer;
        // Ends the slide after its full length, after half of it with the ball, or once the time
        // for that length has passed: 4 units at speed 8 give 0.5 s. The time limit also ends a
        // slide that covers too little ground, and the speed test avoids dividing by zero.
        if (moveDistance > length || (hasBall && moveDistance > length * 0.5f) || (speed > 0 && Now > stateTime + length / speed))
            SetState(states.idle, true, states.idle, null, false);
    }

    void UpdateDive(float dt)
    {
        bool hasBall = IsBallPlayer;
        if (hasBall || slowDownDive)
        {
            dynamicDiveSpeed = MathF.Max(0, dynamicDiveSpeed - diveSlowDownSpeedWithBall * dt);
            // Cuts only upward speed, so the keeper starts to come down while a fall already under
            // way is kept.
            if (velocityY > 0) velocityY = 0;
        }
        if (!IsOnGround) return;
        float length = Skills.maxDiveDistance * (field?.frictionScale ?? 1f);
        // On the ground, a dive of length 6 ends beyond 6, or beyond 2 with the ball; one that has
        // stopped moving ends after 0.1 s of contact.
        if (moveDistance > length || (hasBall && moveDistance > length / 3f) || (!IsMoving(true) && onGroundTime > 0.1f))
        {
            if (hasBall && field != null && field.IsInPenaltyArea(this, team)) match?.SetGoalkeeperHoldBall(this);
            else SetState(states.idle, true, states.idle, null, false);
        }
    }

    /// <summary>
    /// Draws from 0 to 100 against a percentage chance, so a chance of 0 never gives a save.
    /// CollectLooseBall reads the result when a computer keeper's dive touches the ball.
    /// </summary>
    void DecideSaveDive()
    {
        float c = IsUserControlled ? Skills.humanChanceDiveSave : Skills.ai.chanceDiveSave;
        saveDive = Rng.Range(0f, 100f) < c;
    }
}
