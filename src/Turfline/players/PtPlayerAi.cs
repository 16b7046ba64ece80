/*
 * Runs one computer footballer's turn each frame and supplies the restart, passing, shooting and
 * dodging behaviours. Update refreshes the references, PreUpdate reopens the open-spot searches
 * after a change of ball holder, CanUpdateAi decides whether a decision is allowed, and UpdateAi
 * picks one handler from the match state or, in open play, from who has the ball. Behaviours share
 * absolute times compared with Now, plus flags that hold a run until OnStopMoving or ClearTimers
 * drops them. They dereference match, field, player and team without checks, so they rely on
 * CanUpdateAi having passed first.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Players;

/// <summary>
/// The computer's decision maker for one footballer. It never steers: it hands the footballer
/// targets, a player to mark or a ball action, and the footballer's own update does the rest.
/// Every decision is an ordered list of small behaviours (first true wins), and most of them are
/// gated by timers so that a decision stands for a while. The role classes own the lists of
/// open play; kick-offs, set pieces and stoppages are the same for every role.
/// </summary>
[Play]
public partial class PtPlayerAi : Behaviour
{
    /// <summary>
    /// Holding time before the kick-off pass when matchHalf is 0; in any other half kickOffDelay2
    /// applies. With the ball received at time 10, the first pass comes after 12, or after 14.
    /// </summary>
    public const float kickOffDelay = 2;
    public const float kickOffDelay2 = 4;
    public const float throwInDelay = 1, cornerKickDelay = 1, goalKickDelay = 1;
    public const float delayThrowBallTimeMin = 0.6f, delayThrowBallTimeMax = 0.8f;
    public const float delayWaitForOtherTeamToRunBackTimeMin = 3f, delayWaitForOtherTeamToRunBackTimeMax = 3.2f;
    public const float forwardFindOpenSpotTimerMin = 2.5f, forwardFindOpenSpotTimerMax = 4f;
    public const float backwardFindOpenSpotTimerMin = 2.5f, backwardFindOpenSpotTimerMax = 4f;
    /// <summary>
    /// Added to the team's own delay time, so it spaces out chases for the whole side;
    /// BallPredatorTakingTooLong sets that time back to 0 to let a successor start at once.
    /// </summary>
    public const float checkBallPredatorIntervals = 2;
    public const float checkRunForwardIntervals = 3, checkRunBackwardIntervals = 3;
    public const float markPlayerIntervals = 0.2f;
    public const float tooCloseToBallerIntervals = 3;
    public const float delayRunToOpenSpotWhenGoalkeeperHoldsBall = 0.1f;
    public const float delayRunToOpenSpotBetweenZones = 1;
    /// <summary>
    /// Zone in the opponents' own frame: HoldBall waits while their foremost footballer is past it,
    /// but no longer than delayWaitForOtherTeamToRunBackTime.
    /// </summary>
    public const int runBackBeforeZoneWhenGoalkeerHasBall = 4;
    public const float fieldSearchBorder = 1;

    /// <summary>
    /// Stands for "nobody there": large enough that ordinary closeness limits fail without a
    /// separate null test.
    /// </summary>
    const float noOpponentDistance = 10000;

    public PtMatch? match;
    public PtFieldProperties? field;
    public PtBall? ball;
    public PtPlayer? player;
    public PtTeam? team, otherTeam;
    public PtUserInput? input;
    /// <summary>Rows (0..10) across the pitch this footballer lines up on, and prefers during play.</summary>
    public int defaultVerticalPos, preferredVerticalPos;
    /// <summary>
    /// Until this moment CanUpdateAi refuses decisions, though input clearing, PreUpdate and
    /// PostUpdate still run.
    /// </summary>
    public float forceDelayUpdateTime;
    public float delaySlidingTime;
    public float runForwardTimer, runBackwardTimer;
    public float delayShootingTime;
    /// <summary>
    /// A duration, unlike the neighbouring timers: it is compared with HoldingTime, not with Now,
    /// and drawn afresh by ResetMe and by each pass that finds a receiver.
    /// </summary>
    public float passIfHadBallTooLongTime;
    public float delaySideStepTime;
    public float delayThrowBallTime;
    public float delayWaitForOtherTeamToRunBackTime;
    public float delayMarkTimer;
    public float runToOpenSpotBetweenZonesInRowTimer;
    public float tooCloseToBallerTimer;
    public float forwardFindOpenSpotTimer, backwardFindOpenSpotTimer;
    public float delayDiveTime;
    public float goalkeeperFollowBallInGoalkeeperArea;
    /// <summary>
    /// While one of these is set, its behaviour returns true without choosing a new target, so the
    /// run is not redrawn each frame.
    /// </summary>
    public bool runningStraightForwards, runningStraightBackwards;
    public bool runningToOpenSpotFromPredator;
    public bool runningToGoalkeeperArea;
    public bool divingAtBaller;
    /// <summary>
    /// Read by Pass in open play only; Pass does not clear it, ClearTimers does.
    /// </summary>
    public bool passToForemost;
    /// <summary>
    /// The match's ballChangePlayerCounter as it stood at the last successful open-spot search;
    /// PreUpdate compares the two.
    /// </summary>
    public int trackBallChangePlayerCounter;

    public PtPlayer? Player => player;
    public int PreferredVerticalPos { get => preferredVerticalPos; set => preferredVerticalPos = value; }
    public int DefaultVerticalPos { get => defaultVerticalPos; set => defaultVerticalPos = value; }
    public float ForceDelayUpdateTime { get => forceDelayUpdateTime; set => forceDelayUpdateTime = value; }
    public float DelaySlidingTime { get => delaySlidingTime; set => delaySlidingTime = value; }
    public float RunForwardTimer { get => runForwardTimer; set => runForwardTimer = value; }
    public float RunBackwardTimer { get => runBackwardTimer; set => runBackwardTimer = value; }
    public float DelayShootingTime { get => delayShootingTime; set => delayShootingTime = value; }
    public float DelayThrowBallTime { get => delayThrowBallTime; set => delayThrowBallTime = value; }
    public float DelayWaitForOtherTeamToRunBackTime { get => delayWaitForOtherTeamToRunBackTime; set => delayWaitForOtherTeamToRunBackTime = value; }
    public float DelayDiveTime { get => delayDiveTime; set => delayDiveTime = value; }
    public bool DivingAtBaller { get => divingAtBaller; set => divingAtBaller = value; }
    public bool PassToForemost { get => passToForemost; set => passToForemost = value; }
    public bool RunningStraightForwards => runningStraightForwards;
    public bool RunningStraightBackwards => runningStraightBackwards;
    public bool RunningToGoalkeeperArea => runningToGoalkeeperArea;

    static float Now => GameTime.Time;

    /// <summary>
    /// Looked up on each use, so a change of the footballer's skills counts from the next decision.
    /// The fallback lets ResetMe and OnStopMoving run without a footballer.
    /// </summary>
    PtAiSkills Ai => player != null ? player.Skills.ai : defaultAi;
    /// <summary>
    /// One object shared by all instances, so writing to it would change the fallback for each of
    /// them.
    /// </summary>
    static readonly PtAiSkills defaultAi = new();

    // ------------------------------------------------------------------ life cycle

    protected internal override void Awake() => player ??= GetComponent<PtPlayer>() ?? GetComponentInParent<PtPlayer>();

    /// <summary>
    /// Any of the three instances may still be null here; Update asks again for those that are.
    /// ResetMe comes last, although it needs only the player, which Awake has looked up.
    /// </summary>
    protected internal override void Start()
    {
        match = PtMatch.Instance;
        field = PtFieldProperties.Instance;
        ball = PtBall.Instance;
        if (player != null)
        {
            team = player.team;
            otherTeam = player.otherTeam;
            input = player.input;
        }
        ResetMe();
    }

    /// <summary>
    /// Goes further than ClearTimers, which leaves the shooting, side step, throw and dive times as
    /// well as divingAtBaller untouched.
    /// </summary>
    public virtual void ResetMe()
    {
        divingAtBaller = false;
        delayShootingTime = 0;
        var ai = Ai;
        passIfHadBallTooLongTime = Rng.Range(ai.passIfHadBallTimeMin, ai.passIfHadBallTimeMax);
        delaySideStepTime = 0;
        if (player != null) player.SideStepTime = 0;
        delayThrowBallTime = delayWaitForOtherTeamToRunBackTime = delayDiveTime = 0;
        ClearTimers();
    }

    /// <summary>Every timer back to 0, so each behaviour may act at once; the team calls it at every restart.</summary>
    public virtual void ClearTimers()
    {
        // If the match counter is not 0, this mismatch makes PreUpdate keep the search timers at 0
        // until a search succeeds.
        trackBallChangePlayerCounter = 0;
        passToForemost = false;
        forceDelayUpdateTime = delaySlidingTime = runForwardTimer = runBackwardTimer = delayMarkTimer = 0;
        runToOpenSpotBetweenZonesInRowTimer = tooCloseToBallerTimer = 0;
        forwardFindOpenSpotTimer = backwardFindOpenSpotTimer = goalkeeperFollowBallInGoalkeeperArea = 0;
        runningStraightForwards = runningStraightBackwards = runningToOpenSpotFromPredator = runningToGoalkeeperArea = false;
    }

    protected internal override void OnDestroy() => CleanUp();

    /// <summary>
    /// Drops only the match reference; the other references stay, and an Update after this would
    /// fetch the match again.
    /// </summary>
    public virtual void CleanUp() => match = null;

    /// <summary>The footballer stopped (or was stopped): runs are over, and new searches wait a little when it had been running.</summary>
    public virtual void OnStopMoving(bool wasMoving)
    {
        // Runs forward and backward may start again at once after a stop; only the searches below
        // are made to wait.
        tooCloseToBallerTimer = runForwardTimer = runBackwardTimer = 0;
        runningStraightForwards = runningStraightBackwards = runningToOpenSpotFromPredator = runningToGoalkeeperArea = false;
        // A footballer who was already standing keeps his search times. Without this return,
        // repeated stop calls would push the next search further and further away.
        if (!wasMoving && (player == null || !player.WasMoving(true))) return;
        float now = Now;
        forwardFindOpenSpotTimer = now + Rng.Range(forwardFindOpenSpotTimerMin, forwardFindOpenSpotTimerMax);
        backwardFindOpenSpotTimer = now + Rng.Range(backwardFindOpenSpotTimerMin, backwardFindOpenSpotTimerMax);
        runToOpenSpotBetweenZonesInRowTimer = now + delayRunToOpenSpotBetweenZones;
        goalkeeperFollowBallInGoalkeeperArea = now + Ai.gkCasualFollowBallDelay;
    }

    // ------------------------------------------------------------------ per frame

    protected internal override void Update()
    {
        // Fetched lazily because the match, field or ball may not have existed when Start ran;
        // without a match, nothing below is touched.
        var m = match ??= PtMatch.Instance;
        var p = player;
        if (m == null || p == null || m.IsLoading(true)) return;
        field ??= PtFieldProperties.Instance;
        ball ??= PtBall.Instance;
        // Teams are handed over after creation, and a footballer may change sides between matches.
        team = p.team;
        otherTeam = p.otherTeam;
        input = p.input;
        float dt = GameTime.DeltaTime;
        // The references above are refreshed for a user-steered footballer too, so they are
        // current when the computer takes him over.
        if (!p.IsAiControlled) return;
        // Cleared even in frames where CanUpdateAi then refuses, so no earlier input lingers while
        // the footballer waits.
        p.input.ClearInput();
        // Runs ahead of the gate, so a change of ball holder reopens the searches before this
        // frame's decision.
        PreUpdate(dt);
        if (CanUpdateAi()) UpdateAi(dt);
        PostUpdate(dt);
    }

    /// <summary>The ball changed hands since the last open-spot search: those searches may run again at once.</summary>
    public virtual void PreUpdate(float dt)
    {
        var m = match;
        // The stored counter is deliberately not updated here: the timers are zeroed each frame
        // until a search succeeds and stores the new value. In that time the waits set by
        // OnStopMoving have no effect either.
        if (m == null || trackBallChangePlayerCounter == m.ballChangePlayerCounter) return;
        forwardFindOpenSpotTimer = backwardFindOpenSpotTimer = runToOpenSpotBetweenZonesInRowTimer = 0;
    }

    public virtual void PostUpdate(float dt) { }

    /// <summary>
    /// Passing guarantees a match, player, field, ball and team to the behaviours, but not an
    /// otherTeam, which they must test themselves.
    /// </summary>
    public virtual bool CanUpdateAi()
    {
        var m = match;
        var p = player;
        if (m == null || p == null || field == null || ball == null || team == null) return false;
        // Half time and full time are let through besides the in-play states, since their handlers
        // still have to bring a running footballer to a halt.
        if (!m.InPlayState && m.state is not (PtMatch.states.halfTime or PtMatch.states.fullTime)) return false;
        // These actions must finish first; a new target or ball action would cut into them.
        if (p.state is PtPlayer.states.slideTackle or PtPlayer.states.falling or PtPlayer.states.inPain or PtPlayer.states.bicycleKick
            || p.IsDiving || p.GkIsThrowingIn) return false;
        // A pass or shot already ordered but not yet carried out blocks new decisions, which could
        // otherwise order a second one.
        if (p.delayPass.pending || p.delayShoot.pending) return false;
        float now = Now;
        return now >= forceDelayUpdateTime && now >= team.delayAiUpdateTime;
    }

    /// <summary>
    /// Match states with their own handler come before any question of possession. The result says
    /// whether a behaviour took the turn; Update ignores it.
    /// </summary>
    public virtual bool UpdateAi(float dt)
    {
        var m = match!;
        switch (m.state)
        {
            case PtMatch.states.kickOff: return UpdateKickOff(dt);
            case PtMatch.states.throwIn: return UpdateThrowIn(dt);
            case PtMatch.states.cornerKick: return UpdateCornerKick(dt);
            case PtMatch.states.goalKick: return UpdateGoalKick(dt);
            case PtMatch.states.goal: return UpdateGoal(dt);
            case PtMatch.states.halfTime: return UpdateHalfTime(dt);
            case PtMatch.states.fullTime: return UpdateFullTime(dt);
        }
        var p = player!;
        // Both keeper tests precede the ballTeam tests, so a ball in a keeper's hands gets its own
        // lists even when ballTeam names that side as well.
        if (m.IsTeamGoalkeeperHoldingTheBall(p)) return UpdateTeamGoalkeeperHasBall(dt);
        if (m.IsOtherTeamGoalkeeperHoldingTheBall(p)) return UpdateOtherTeamGoalkeeperHasBall(dt);
        if (m.ballTeam != null && m.ballTeam == team) return UpdateTeamHasBallNotGoalkeeper(dt);
        if (m.ballTeam != null && m.ballTeam == otherTeam) return UpdateOtherTeamHasBallNotGoalkeeper(dt);
        // Reached when ballTeam is null, and also when it matches neither side.
        return UpdateNoTeamHasBall(dt);
    }

    // ------------------------------------------------------------------ restarts and stoppages

    public virtual bool UpdateKickOff(float dt) =>
        PassAfterHolding(match!.matchHalf == 0 ? kickOffDelay : kickOffDelay2);

    public virtual bool UpdateThrowIn(float dt) => PassAfterHolding(throwInDelay);
    public virtual bool UpdateCornerKick(float dt) => PassAfterHolding(cornerKickDelay);
    public virtual bool UpdateGoalKick(float dt) => PassAfterHolding(goalKickDelay);

    // Only the taker acts at a restart; the team has already placed everybody else.
    bool PassAfterHolding(float delay)
    {
        var p = player!;
        // The comparison is strict: at exactly the delay the taker still waits. If Pass then finds
        // no receiver, it is tried again in the next permitted frame.
        if (match!.ballPlayer != p || Now - p.haveBallTime <= delay) return false;
        return Pass(true, false);
    }

    public virtual bool UpdateGoal(float dt) => StopIfMoving();
    public virtual bool UpdateHalfTime(float dt) => StopIfMoving();
    public virtual bool UpdateFullTime(float dt) => StopIfMoving();

    /// <summary>
    /// Returns true for a standing footballer too, since standing still is the wanted outcome.
    /// </summary>
    bool StopIfMoving()
    {
        var p = player!;
        if (p.IsMoving(true)) p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        return true;
    }

    // ------------------------------------------------------------------ open play (the roles fill these)

    public virtual bool UpdateTeamGoalkeeperHasBall(float dt) => false;
    public virtual bool UpdateOtherTeamGoalkeeperHasBall(float dt) => false;
    public virtual bool UpdateTeamHasBallNotGoalkeeper(float dt) => false;
    public virtual bool UpdateOtherTeamHasBallNotGoalkeeper(float dt) => false;
    public virtual bool UpdateNoTeamHasBall(float dt) => false;

    /// <summary>What every role does with the ball at its feet.</summary>
    public bool UpdateBallCarrier()
    {
        // The order is the priority: a shot, then a retreat from deep positions, then passes under
        // pressure, and a dodge only when no pass was made.
        if (field!.IsBallPastHalfway(team))
        {
            if (ShootIfCloseToGoal()) return true;
            if (RunBackwardIfPastZone(7.8f)) return true;
        }
        if (PassIfOpponentClose()) return true;
        if (PassIfRanLongDistance()) return true;
        // Stays true while a dodge is under way, which keeps the forward run below from replacing
        // the dodge's target.
        if (SideStep()) return true;
        if (PassIfOpponentSlides()) return true;
        // The result is ignored on purpose of the contract: the carrier's turn counts as taken
        // even if no run starts, so callers add nothing after it.
        RunForwardIfBeforeZone(8);
        return true;
    }

    // ------------------------------------------------------------------ the receiver

    /// <summary>
    /// Passes to a team-mate: the foremost one when this possession rolled for it (open play only),
    /// else the team's receiver search; the keeper never receives a kick-off.
    /// </summary>
    public virtual bool Pass(bool setControlPlayer, bool passForward)
    {
        var m = match;
        var p = player;
        var t = team;
        if (m == null || p == null || t == null) return false;
        PtPlayer? receiver = null;
        // Tries the foremost footballer, then the second foremost; if neither can receive, the
        // ordinary search below still runs.
        if (m.state == PtMatch.states.play && passToForemost)
        {
            if (CanReceive(t.foremostPlayer)) receiver = t.foremostPlayer;
            else if (CanReceive(t.secondForemostPlayer)) receiver = t.secondForemostPlayer;
        }
        receiver ??= t.GetPotentialPassPlayer(p, m.state == PtMatch.states.kickOff ? t.goalKeeper : null, ignorePlayer2: null,
            validAngle: -1, minLastTimeHadBall: -1, passForward, false);
        // Without a receiver nothing has changed, including the holding limit, so the caller may
        // try another behaviour or repeat the attempt.
        if (receiver == null) return false;
        var ai = Ai;
        passIfHadBallTooLongTime = Rng.Range(ai.passIfHadBallTimeMin, ai.passIfHadBallTimeMax);
        p.Pass(receiver, Vector3.Zero, false);
        if (setControlPlayer) otherTeam?.MakeNearestPlayerToBallTheControlPlayer(true);
        return true;
    }

    /// <summary>
    /// The carrier may himself be the team's foremost footballer, hence the test against passing to
    /// himself.
    /// </summary>
    bool CanReceive(PtPlayer? candidate) => candidate != null && candidate != player && !candidate.IsHurt;

    // ------------------------------------------------------------------ the carrier's behaviours

    float HoldingTime => Now - player!.haveBallTime;

    /// <summary>A pass is on its way to this footballer: leave it be.</summary>
    public virtual bool WaitForPassedBallIfPlayerIsReceiver() => team != null && team.passPlayer == player;

    /// <summary>The opponent marking this footballer, else (when asked) the nearest opponent, and the ground distance to it.</summary>
    public virtual float GetOpponentDistance(bool getNearestPlayerIfNotMarked, out PtPlayer? getNearestOpponent)
    {
        // A marker is returned even when another opponent stands nearer. With nobody found, the
        // out value is null and the distance is 10000.
        var p = player!;
        getNearestOpponent = p.GetMarkedByPlayer();
        if (getNearestOpponent == null && getNearestPlayerIfNotMarked && otherTeam != null)
            getNearestOpponent = otherTeam.GetNearestPlayer(null, p, nearThisBall: null, ignorePlayer1: null, ignorePlayer2: null,
                validAngle: -1, unmarkedOnly: false, beforeZone: -1, pastZone: -1, teamZone: null, wantToMark: false, wantToPass: false,
                minLastTimeHadBall: -1, validDistanceSquared: -1, forwardOnly: false, ignoreInPain: false, useLookVector: false);
        return getNearestOpponent == null ? noOpponentDistance : p.DistanceToObject(getNearestOpponent.SceneObject);
    }

    /// <summary>
    /// Whether <see cref="GetOpponentDistance"/> (asked for the nearest when unmarked) is at most
    /// <paramref name="distance"/>: the nearest is that close exactly when anyone is, so the first
    /// one close enough answers. Asked by every footballer of a side with the ball, every frame.
    /// </summary>
    public bool OpponentWithin(float distance)
    {
        var p = player!;
        var marker = p.GetMarkedByPlayer();
        // The marker alone decides, near or far. The form !(d > distance) counts an equal
        // distance, and also NaN, as within.
        if (marker != null) return !(p.DistanceToObject(marker.SceneObject) > distance);
        var opponents = otherTeam?.players;
        bool any = false;
        if (opponents != null)
        {
            for (int i = 0; i < opponents.Count; i++)
            {
                var c = opponents[i];
                if (c == null || c.SceneObject == p.SceneObject) continue;
                float r = p.DistanceToObjectSquared(c.SceneObject);
                // As the nearest-player search: only a distance below float.MaxValue is ever the nearest.
                if (!(r < float.MaxValue)) continue;
                any = true;
                // The root is compared rather than a squared limit, so a negative limit never
                // matches. With a limit of 5, r = 25 gives 5 and passes; r = 26 gives about 5.1
                // and does not.
                if (!(MathF.Sqrt(r) > distance)) return true;
            }
        }
        // With opponents present but all too far, the answer is false. With none to measure, it
        // answers as for a distance of 10000, so a limit of 3 gives false.
        return !any && !(noOpponentDistance > distance);
    }

    public virtual bool PassIfOpponentClose()
    {
        var ai = Ai;
        if (HoldingTime < ai.holdBallBeforePassTime) return false;
        float d = GetOpponentDistance(true, out var opponent);
        if (d > ai.markDistanceTooClose) return false;
        // Against a person only the footballer they steer counts as pressure.
        if (otherTeam != null && otherTeam.IsUserControlled && (opponent == null || !opponent.IsUserControlled)) return false;
        return Pass(false, ai.alwaysPassForward);
    }

    /// <summary>
    /// Despite the name it measures time on the ball, not ground covered; a failed pass leaves the
    /// limit exceeded, so it is retried on the next turn.
    /// </summary>
    public virtual bool PassIfRanLongDistance() =>
        HoldingTime > passIfHadBallTooLongTime && Pass(false, Ai.alwaysPassForward);

    public virtual bool PassIfOpponentSlides()
    {
        var ai = Ai;
        var p = player!;
        // In UpdateBallCarrier this comes after SideStep, so the pass is the answer to a slide
        // that was not dodged.
        var slider = p.ballerSlideTarget;
        if (HoldingTime < ai.holdBallBeforePassTime || slider == null) return false;
        if (p.DistanceToObjectSquared(slider.SceneObject) >= ai.passIfOpponentSlideNear * ai.passIfOpponentSlideNear) return false;
        return Pass(false, ai.alwaysPassForward);
    }

    /// <summary>
    /// The zone is tested first so that a footballer far from goal does not use up the shooting
    /// delay.
    /// </summary>
    public virtual bool ShootIfCloseToGoal() => field!.PlayerPastZone(player, Ai.shootPastZone, team) && Shoot();

    public virtual bool Shoot()
    {
        float now = Now;
        if (now < delayShootingTime) return false;
        var ai = Ai;
        var p = player!;
        // Set before the shot is checked, so a refused shot also costs the delay and the check is
        // not repeated every turn.
        delayShootingTime = now + Rng.Range(ai.shootDelayMin, ai.shootDelayMax);
        if (!p.CanShootToGoal(out var shootPos, ai.ignoreAngleWhenShooting, false, false)) return false;
        p.Shoot(shootPos, true);
        return true;
    }

    /// <summary>Dodges an opponent sliding in, sideways and mostly toward the open side of the pitch.</summary>
    public virtual bool SideStep()
    {
        var p = player!;
        float now = Now;
        // A dodge is in progress until this time. If its target has gone earlier, the dodge ends
        // here, but delaySideStepTime still holds back the next one.
        if (p.sideStepTime > now)
        {
            if (p.gotoTargetPos) return true;
            p.SideStepTime = 0;
            return false;
        }
        var slider = p.ballerSlideTarget;
        if (now < delaySideStepTime || slider == null) return false;

        var ai = Ai;
        float chance = p.dynamicChanceSideStep;
        // A higher value makes a dodge less likely, because it must not exceed chanceSideStep.
        // With a limit of 50, a value of 30 allows the dodge; doubled to 60 for a slide begun
        // close by, it refuses.
        if (slider.slideSqrDistanceAtStart < ai.sideStepReduceDistance * ai.sideStepReduceDistance) chance *= 2;
        if (chance > ai.chanceSideStep) return false;

        var pos = p.Transform.Position;
        var sp = slider.Transform.Position;
        // Pitch x and z packed into a 2D vector, so Y below means z.
        var away = new Vector2(pos.X - sp.X, pos.Z - sp.Z);
        float len = away.Length();
        if (len > ai.startSideStepDistance) return false;
        // Two footballers on nearly the same spot give no usable direction and a division near
        // zero; the team's playing direction stands in.
        var n = len > 1e-5f ? away / len : new Vector2(team != null && team.playDirection < 0 ? -1 : 1, 0);
        // At 70 degrees rather than 90, about a third of the step (cos 70 is 0.34) still leads
        // away from the slider.
        var a = ZrUtils.RotateVector(n, -70);
        var b = ZrUtils.RotateVector(n, 70);

        var f = field!;
        // One and a half steps from a side line, n.X alone picks the side. Elsewhere about one
        // dodge in five is random and the rest follow n.Y and the playing direction.
        float edge = 1.5f * ai.sideStepDistance;
        Vector2 v;
        if (pos.Z >= f._playArea.max.Z - edge) v = n.X > 0 ? b : a;
        else if (pos.Z <= f._playArea.min.Z + edge) v = n.X > 0 ? a : b;
        else if (Rng.Range(0, 100) > 79) v = Rng.Range(0, 100) > 49 ? b : a;
        else if (team == null || team.playDirection >= 0) v = n.Y > 0 ? b : a;
        else v = n.Y > 0 ? a : b;

        var target = ClampToSearchArea(new Vector3(pos.X + v.X * ai.sideStepDistance, 0, pos.Z + v.Y * ai.sideStepDistance));
        p.SetTargetPosition(true, target, 1, 2);
        p.SideStepTime = now + ai.sideStepTimeMax;
        // Counted from the start of the dodge, not its end, so the dodge's own duration is part of
        // this wait.
        delaySideStepTime = now + ai.delaySideStepTimeMax;
        return true;
    }

    /// <summary>A point on the ground, kept <see cref="fieldSearchBorder"/> inside the play area.</summary>
    protected Vector3 ClampToSearchArea(Vector3 point)
    {
        // The height passed in is discarded for groundY, which is why callers can give 0.
        var f = field!;
        var min = f._playArea.min;
        var max = f._playArea.max;
        return new Vector3(Inside(point.X, min.X, max.X), f.groundY, Inside(point.Z, min.Z, max.Z));
    }

    static float Inside(float v, float min, float max)
    {
        float lo = min + fieldSearchBorder, hi = max - fieldSearchBorder;
        // An area narrower than two borders has no inside, so its middle is used: 0 to 1.5 gives
        // lo 1, hi 0.5 and the result 0.75. For 0 to 100, -5 becomes 1 and 99.5 becomes 99.
        if (lo > hi) return (min + max) * 0.5f;
        return v < lo ? lo : v > hi ? hi : v;
    }
}
