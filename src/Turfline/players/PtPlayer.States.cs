/*
 * Moves the footballer from one state to the next and keeps its own side of ball possession.
 * SetState is the way through: it runs the old state's exit actions in PreSetState, stores the new
 * state, runs the entry actions and starts an animation. UpdateState runs each frame and calls
 * SetState again once movement, timers or the animation let the current state end. OnGetBall and
 * OnLostBall reset the possession and dribbling fields when the match moves the ball. Both halves
 * meet at the ball itself: dives and hold states attach it to a bone, and leaving a dive detaches
 * it unless the new state holds it.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Players;

public partial class PtPlayer
{
    // ------------------------------------------------------------------ state machine

    /// <summary>
    /// Leaves the current state (its exit actions), enters <paramref name="newState"/> (its entry
    /// actions) and plays its animation, or the alternate state's when it has none. Entering the
    /// state the footballer is already in does nothing.
    /// </summary>
    public virtual void SetState(states newState, bool playAnimation, states alternateAnimation, Vector3? vec, bool snapAnimation)
    {
        // Re-entering the current state must stay a no-op, because callers may ask for the same
        // state repeatedly and a restart would reset stateTime, cancel a waiting kick and replay
        // the animation.
        if (newState == state) return;
        // Must run before state is overwritten, since PreSetState picks its exit actions by the
        // state still stored in the field.
        PreSetState(newState, playAnimation, alternateAnimation, vec, snapAnimation, out bool shouldDetachBall);
        state = newState;
        stateTime = Now;
        // Every real state change drops a waiting shot or pass, so a caller that wants one
        // released during the new state has to set pending after this call, not before it.
        delayShoot.pending = false;
        delayPass.pending = false;

        var now = Now;
        var sk = Skills;
        switch (newState)
        {
            case states.idle:
                StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: false, horizontalOnly: true);
                break;
            case states.slideTackle:
                moveDistance = 0;
                StopMoving(clearTargetPos: true, clearTargetObject: false, clearMarkPlayer: false, horizontalOnly: true);
                if (vec.HasValue) RotateToDirection(vec.Value);
                // Stores a game time, not a duration: a slide begun at 20.0 puts 20.1 here.
                delaySlideChangeDirection = now + maxDelaySlideChangeDirection;
                // The outcome is settled once, on entry. A person's slide succeeds outright; a
                // computer's needs its chance to exceed the draw, so a chance of 30 succeeds on a
                // draw of 29 but not on 30.
                slideTackleSuccess = IsUserControlled || sk.ai.slideTackleSuccessChance > Rng.Range(0, 100);
                if (particles != null) particles.Play(particles.slideTackle);
                sounds?.PlaySlide();
                break;
            case states.falling:
                if (IsBallPlayer) ball?.DetachFromObject(false);
                // The trip gives an upward push only from the ground, so a footballer hit in
                // mid-air keeps the vertical motion it already has.
                if (IsOnGround) Jump(tripUpForce, 0);
                painDelay = sk.lieOnGroundDuration;
                fallForwardDone = false;
                // Read before the targets are cleared below, so that it records whether the
                // footballer was moving at the moment of the fall.
                fallForward = IsMoving(true);
                ClearTargets(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true);
                moveDistance = 0;
                sounds?.PlayFall();
                break;
            case states.inPain:
                if (IsBallPlayer) ball?.DetachFromObject(false);
                break;
            case states.throwInHold:
            {
                ClearTargets(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true);
                float centreZ = field != null ? field.CentreMark.Z : 0f;
                // Turns the thrower towards the middle of the pitch along Z. With the centre mark
                // at Z 0, a thrower at Z -30 faces +Z and one at Z 30 faces -Z; without a field
                // the centre counts as 0.
                RotateToDirection(Transform.Position.Z < centreZ ? Vector3.UnitZ : -Vector3.UnitZ);
                // Overrides the exit action's answer, otherwise the detach after the switch would
                // undo the attachment made on the next line.
                shouldDetachBall = false;
                AttachBallToPlayer(states.throwInHold);
                break;
            }
            case states.kickNear:
            case states.kickMedium:
            case states.kickFar:
                StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
                break;
            case states.bicycleKick:
                // Cleared on each entry so that OnGetBall can fire one shot per bicycle kick.
                bicycleKickDidTouchBall = false;
                StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
                break;
            case states.header:
            {
                float v = 0;
                if (ball != null)
                {
                    // Height the head must gain for its top, less one ball radius, to meet the
                    // ball's centre. With feet at 0, headHeight 1.6, a ball radius of 0.1 and the
                    // ball at 3, the rise is 3 - 1.5 = 1.5.
                    float rise = ball.Transform.Position.Y - (Transform.Position.Y + headHeight - ball.radius);
                    if (rise > 0) v = ZrUtils.CalcVerticalVelocity(rise);
                }
                // The computed velocity only matters when it beats headerUpForce, so a low ball,
                // or no ball, still gives a jump of 10.
                Jump(MathF.Max(v, headerUpForce), 0);
                ball?.sounds?.PlayHeader();
                break;
            }
            case states.gk_diveForward:
            case states.gk_diveUp:
            case states.gk_diveLeft:
            case states.gk_diveRight:
                // Cancels the wait that OnLostBall may have set, so a keeper who has just released
                // the ball is not held back by it in this dive.
                cannotTouchBallTimer = 0;
                StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
                // Set here and again in PreSetState when the dive ends, so the wait before the
                // next dive finally counts from the end of this one.
                if (ai != null) ai.delayDiveTime = now + sk.nextDiveDelay;
                if (vec.HasValue) RotateToDirection(vec.Value);
                DecideSaveDive();
                break;
            case states.gk_standHoldBall:
                StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
                if (ai != null)
                {
                    // Both waits are stored as game times. A keeper taking hold at 100 gets a
                    // throw time between 100.6 and 100.8, and a limit for waiting on the other
                    // team between 103 and 103.2.
                    ai.delayThrowBallTime = now + Rng.Range(delayThrowBallTimeMin, delayThrowBallTimeMax);
                    ai.delayWaitForOtherTeamToRunBackTime = now + Rng.Range(delayWaitForOtherTeamToRunBackTimeMin, delayWaitForOtherTeamToRunBackTimeMax);
                }
                // Faces up the pitch in the team's direction of play; without a team the keeper
                // faces +X.
                RotateToDirection(team == null || team.playDirection > 0 ? Vector3.UnitX : -Vector3.UnitX);
                team?.MakeTheHoldPlayerTheControlPlayer(this);
                // A keeper coming out of a dive with the ball has shouldDetachBall set to true by
                // PreSetState. Clearing it carries the ball from the dive into the hold.
                shouldDetachBall = false;
                AttachBallToPlayer(states.gk_standHoldBall);
                break;
        }

        // Comes after the switch so that a state which holds the ball can veto the detach first.
        if (shouldDetachBall) ball?.DetachFromObject(false);

        if (playAnimation && animations != null)
        {
            float fade = snapAnimation ? 0f : animations.crossFadeTime;
            var p = animations.GetAnimationProperties(newState);
            // The alternate is tried both when the new state has no animation properties and when
            // PlayAnimation returns false. If the alternate has no properties either, whatever was
            // playing is left alone.
            if (p == null || !animations.PlayAnimation(p.finalAnimationName, p.hashCode, fade))
            {
                var alt = animations.GetAnimationProperties(alternateAnimation);
                if (alt != null) animations.PlayAnimation(alt.finalAnimationName, alt.hashCode, fade);
            }
        }
    }

    /// <summary>Exit actions of the state being left; tells whether the ball should come off the footballer.</summary>
    public virtual void PreSetState(states newState, bool playAnimation, states alternateAnimation, Vector3? vec, bool snapAnimation,
        out bool shouldDetachBall)
    {
        shouldDetachBall = false;
        switch (state)
        {
            case states.gk_diveForward:
            case states.gk_diveUp:
            case states.gk_diveLeft:
            case states.gk_diveRight:
                if (ai != null)
                {
                    ai.delayDiveTime = Now + Skills.nextDiveDelay;
                    ai.divingAtBaller = false;
                }
                // Undoes any tilt the dive gave the mesh, so the next state starts from the
                // default rotation.
                if (mesh != null) mesh.Transform.LocalRotation = meshDefaultRot;
                shouldDetachBall = IsBallPlayer;
                break;
            case states.falling:
                // A slide that turns into a fall runs this clean-up twice, once on leaving each
                // state. The second run finds no target left and only moves the next slide time
                // later, to count from the end of the fall.
                EndOfSlideCleanUp();
                painDelay = 0;
                break;
            case states.slideTackle:
                EndOfSlideCleanUp();
                slideDidStartAsAi = false;
                if (particles != null) particles.Stop(particles.slideTackle);
                break;
        }
    }

    void EndOfSlideCleanUp()
    {
        if (ai != null) ai.delaySlidingTime = Now + Skills.ai.slideIntervals;
        ballerSlideTarget = null;
        // Tackler and target point at each other. The target's link is cleared only while it still
        // names this footballer, so another tackler's claim survives; this needs slideTarget,
        // hence the order.
        if (slideTarget != null && slideTarget.ballerSlideTarget == this) slideTarget.ballerSlideTarget = null;
        slideTarget = null;
    }

    bool IsBallPlayer => match != null && match.ballPlayer == this;

    /// <summary>
    /// A footballer without animations counts as finished, so states that wait for an animation can
    /// still end.
    /// </summary>
    bool AnimationFinished => animations == null || !animations.IsAnimationPlaying(true);

    /// <summary>Automatic exits of the current state, every frame.</summary>
    public virtual void UpdateState(float dt)
    {
        float now = Now;
        // States with no case here, such as throwInHold, gk_standHoldBall and the celebrations,
        // have no automatic exit and last until other code calls SetState.
        switch (state)
        {
            case states.idle:
                // Idle and run swap purely on movement. A computer footballer that stays idle
                // without the ball or a target turns to watch the ball.
                if (IsMoving(true)) SetState(states.run, true, states.idle, null, false);
                else if (IsAiControlled && !IsBallPlayer && targetObject == null && !gotoTargetPos && ball != null)
                    RotateToObject(ball.SceneObject);
                break;
            case states.run:
                if (!IsMoving(true)) SetState(states.idle, true, states.idle, null, false);
                break;
            case states.kickNear:
            case states.kickMedium:
            case states.kickFar:
                // Waits for both movement and animation to end, while the throws below wait for
                // the animation alone.
                if (!IsMoving(true) && AnimationFinished) SetState(states.idle, true, states.idle, null, false);
                break;
            case states.throwIn:
            case states.gk_throwBallNear:
            case states.gk_throwBallMedium:
            case states.gk_throwBallFar:
                if (AnimationFinished) SetState(states.idle, true, states.idle, null, false);
                break;
            case states.slideTackle:
                UpdateSlideTackle(dt);
                break;
            case states.falling:
                // A footballer still moving stays in falling until fallForwardDone is set. After
                // that the fall also lasts at least one second: one begun at 20 cannot end before
                // 21, even without an animation.
                if (IsMoving(true) && !fallForwardDone) break;
                if (now >= stateTime + 1f && AnimationFinished) SetState(states.inPain, true, states.idle, null, false);
                break;
            case states.inPain:
                if (IsMoving(true) || (animations != null && animations.IsAnimationPlaying(true))) break;
                painDelay -= dt;
                if (painDelay <= 0)
                {
                    painDelay = 0;
                    SetState(states.idle, true, states.idle, null, false);
                }
                break;
            case states.bicycleKick:
            case states.header:
                // Asking for ground time and no upward velocity keeps the state from ending on the
                // frame of take-off, when the animation may be missing or already over.
                if (onGroundTime > 0.1f && velocityY <= 0 && AnimationFinished) SetState(states.idle, true, states.idle, null, false);
                break;
            case states.gk_diveForward:
            case states.gk_diveUp:
            case states.gk_diveLeft:
            case states.gk_diveRight:
                UpdateDive(dt);
                break;
        }
    }

    // ------------------------------------------------------------------ possession

    /// <summary>The match gave this footballer the ball.</summary>
    public virtual void OnGetBall(bool ballWasMoving, bool wasShotAtGoal, Vector3 ballOldVel)
    {
        float now = Now;
        lastTimeHadBall = now;
        haveBallTime = now;
        haveBallFrame = GameTime.PlayFrameCount;
        dribbleState = dribbleStates.getBall;
        dribbleTime = dribbleDuration = dribbleMinDurationToIdle = 0;
        dribbleKickCount = 0;
        isDribbling = false;

        ClearTargets(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true);

        // Taken once and used twice below: a diving keeper neither turns to the ball nor loses its
        // flight.
        bool diving = IsDiving;
        if (state != states.slideTackle && !diving && state != states.gk_standHoldBall && state != states.bicycleKick && ballWasMoving)
            RotateToDirection(-ballOldVel);

        var other = otherTeam;
        if (team != null && team.IsUserControlled)
            PtMatchInputManager.SetControlPlayer(this, team.userControlIndex);
        else if (other != null && other.IsUserControlled)
        {
            // The person losing the ball takes over their footballer nearest to it, unless that one is down.
            var nearest = other.nearestPlayerToBall;
            if (nearest != null && nearest != other.nearestHumanPlayerToBall && nearest.painDelay <= 0 &&
                nearest.state is not (states.falling or states.inPain))
                PtMatchInputManager.SetControlPlayer(nearest, other.userControlIndex);
        }

        var sk = Skills;
        if (other != null && other.IsAiControlled)
        {
            // Gives computer opponents a pause before they slide at the new holder; a team without
            // skills of its own uses defaultTeamAi.
            other.SetDelaySlidingTime(now + (other.skills?.ai ?? defaultTeamAi).delaySlidingWhenOpponentGetsBall, false);
            other.opponentPassesSinceLastSlide++;
        }

        if (team != null && team.IsAiControlled)
        {
            // The counter grows each time an opponent receives the ball and restarts when this
            // team gets it. From zero, an interception followed by two completed passes makes it
            // 3.
            team.opponentPassesSinceLastSlide = 0;
            if (ai != null)
            {
                ai.delayShootingTime = now + Rng.Range(sk.ai.shootDelayMin, sk.ai.shootDelayMax);
                ai.passToForemost = Rng.Range(0f, 100f) < sk.ai.chancePassToForemostPlayer;
                ai.runForwardTimer = 0;
            }
            SideStepTime = 0;
        }

        if (!diving)
        {
            // Cancels the rest of a jump so the footballer comes down with the ball. Only upward
            // velocity is removed; one already falling keeps its speed.
            hangTime = 0;
            delayGravity = 0;
            if (velocityY > 0) velocityY = 0;
        }
        else
        {
            if (wasShotAtGoal) ball?.sounds?.PlaySfx(ball.sounds.goalkeeperCatch);
            AttachBallToPlayer(state);
        }

        if (state == states.bicycleKick && !bicycleKickDidTouchBall)
        {
            // Set before Shoot so that getting the ball again during the same kick cannot shoot
            // twice. Without a field the flag is used up and no shot follows.
            bicycleKickDidTouchBall = true;
            if (field != null) Shoot(field.GetShootPos(this), true);
        }
    }

    /// <summary>The match took the ball from this footballer.</summary>
    public virtual void OnLostBall()
    {
        lastTimeHadBall = Now;
        haveBallTime = 0;
        haveBallFrame = 0;
        ballerSlideTarget = null;
        SideStepTime = 0;
        dribbleState = dribbleStates.notDribbling;
        isDribbling = false;
        delayShoot.pending = false;
        delayPass.pending = false;
        // Stops the footballer from taking back at once the ball it just released: lost at 12.0,
        // the stored time is 12.5.
        cannotTouchBallTimer = Now + cannotTouchBallWhenReleaseTime;
    }

    /// <summary>Puts the ball on the bone that holds it in <paramref name="forState"/>, when that state names one.</summary>
    public virtual void AttachBallToPlayer(states forState)
    {
        if (forState < 0 || ball == null || animations == null) return;
        var p = animations.GetAnimationProperties(forState);
        // When the state names no bone the ball stays as it was, attached or free.
        if (p?.attachBallToGo == null) return;
        ball.AttachToObject(p.attachBallToGo.Transform, p.attachBallOffset, p.attachBallRadiusDir);
    }

    public virtual void SetUnTackleableTime(float time, bool allowLess)
    {
        // Normally protection can only be extended. With 15 stored, a request for 14 is ignored
        // unless allowLess is true, which makes it 14.
        if (allowLess || time > unTackleableTime) unTackleableTime = time;
    }

    // What a team without a skill set of its own plays with.
    static readonly PtAiTeamSkills defaultTeamAi = new();
}
