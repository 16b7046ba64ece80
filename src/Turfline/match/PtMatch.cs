using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// The referee and the clock of one match: the single owner of the state of play, the score,
/// possession and the pending restart. Created by the launch record once the pitch is loaded.
/// </summary>
[Play]
public sealed partial class PtMatch : Behaviour
{
    public enum states
    {
        loading = 0, loadingPlayers = 1, loadingDone = 2, intro = 3, kickOff = 4, play = 5, preThrowIn = 6,
        throwIn = 7, preCornerKick = 8, cornerKick = 9, preGoalKick = 10, goalKick = 11, goal = 12,
        goalCelebration = 13, halfTime = 14, fullTime = 15, preMatchResults = 16, matchResults = 17,
    }

    public enum loadingSteps { loadTeam1 = 0, loadTeam2 = 1, loadBall = 2, initTeams = 3 }

    public enum matchTypes { friendly = 0, tournament = 1 }

    /// <summary>Match length in minutes (both halves) when nothing else decides it.</summary>
    public const float defaultDuration = 4.0f;

    // Seconds each timed state lasts.
    const float introDuration = 1f;
    const float preSetPieceDuration = 1f;
    const float goalDuration = 3f;
    const float goalClearShotFlagAfter = 1f;
    const float goalCelebrationMinDuration = 3f;
    const float halfTimeMinDuration = 4f;
    const float preMatchResultsDuration = 3f;
    const float setPieceAiHoldBack = 1f;
    const float slideLockAfterSetPiece = 2f;
    const float cutsceneDelay = 1.5f;
    const float cutsceneDuration = 4.25f;

    static readonly string[] celebrationTriggers = { "CelebGoal0", "CelebGoal1", "CelebGoal2", "CelebGoal3", "CelebGoal4" };

    public PtFieldProperties? field;
    public PtBall? ball;
    public states state;
    public float stateTime;
    public int stateUpdateCount;
    public bool isDone;
    public PtNewMatch? loadingMatch;
    /// <summary>The setup this match was launched from; a match made by hand has an empty one.</summary>
    public MatchSetup setup = new();
    public loadingSteps loadingStep;
    public int loadingFrame;
    public float lastDt;
    public float duration = defaultDuration;
    public int difficulty;
    public int matchHalf;
    public float maxHalfTime = defaultDuration * 0.5f * 60f;
    public float halfTimeTimer;
    public float matchTimer;
    public matchTypes matchType;
    public bool needsWinner;
    public PtTeam?[] teams = new PtTeam?[2];
    public PtTeam? kickoffTeam, originalKickoffTeam, halfTimeKickoffTeam;
    public PtTeam? leftTeam, rightTeam;
    public PtTeam? ballTeam, throwInTeam;
    public PtPlayer? ballPlayer, prevBallPlayer, lastBallPlayer;
    public int ballChangePlayerCounter;
    public PtTeam? goalTeam;
    public PtPlayer? goalScorer;
    public bool halfTimeUiDidClose;
    /// <summary>Told the new state after every state change, once its entry actions have run.</summary>
    public event Action<states>? onStateChanged;
    public InGameHUD? inGameHUD;
    /// <summary>Goals, shots, possession, passes and the rest, for both teams.</summary>
    public readonly PtMatchStats stats = new();

    static PtMatch? instance;
    /// <summary>An object named "BallCollider" found by the test launch; the ball is created under it.</summary>
    public static SceneObject? ballCollider;

    public static PtMatch? Instance => instance;
    public states State => state;
    public float StateTime => stateTime;
    public bool IsDone => isDone;
    public int Difficulty => difficulty;
    public int MatchHalf => matchHalf;
    public float MaxHalfTime => maxHalfTime;
    public float HalfTimeTimer => halfTimeTimer;
    public float MatchTimer => matchTimer;
    public float LastDt => lastDt;
    public PtTeam?[] Teams => teams;
    public PtTeam? KickoffTeam => kickoffTeam;
    public PtTeam? OriginalKickoffTeam => originalKickoffTeam;
    public PtTeam? HalfTimeKickoffTeam => halfTimeKickoffTeam;
    public PtTeam? LeftTeam => leftTeam;
    public PtTeam? RightTeam => rightTeam;
    public PtTeam? BallTeam => ballTeam;
    public PtTeam? GoalTeam => goalTeam;
    public PtPlayer? GoalScorer => goalScorer;
    public PtPlayer? BallPlayer => ballPlayer;
    public PtPlayer? PrevBallPlayer => prevBallPlayer;
    public PtPlayer? LastBallPlayer => lastBallPlayer;
    public PtTeam? ThrowInTeam { get => throwInTeam; set => throwInTeam = value; }
    public int BallChangePlayerCounter { get => ballChangePlayerCounter; set => ballChangePlayerCounter = value; }

    /// <summary>From the kick-off to a goal: the states in which play is under way or about to restart.</summary>
    public bool InPlayState => state >= states.kickOff && state <= states.goal;

    public bool IsLoading(bool checkIfAllPlayersAreLoaded) =>
        state == states.loading || (checkIfAllPlayersAreLoaded && state == states.loadingPlayers);

    public bool CanShootOrPass() =>
        state is states.kickOff or states.play or states.throwIn or states.cornerKick or states.goalKick;

    public bool IsGoalkeeperHoldingTheBall()
    {
        var p = ballPlayer;
        return p != null && p.position == PtPlayer.positions.goalkeeper &&
               (p.IsDiving || p.state == PtPlayer.states.gk_standHoldBall || p.GkIsThrowingIn);
    }

    public bool IsTeamGoalkeeperHoldingTheBall(PtPlayer? player) =>
        player != null && ballTeam != null && ballTeam == player.team && IsGoalkeeperHoldingTheBall();

    public bool IsOtherTeamGoalkeeperHoldingTheBall(PtPlayer? player) =>
        player != null && ballTeam != null && ballTeam == player.otherTeam && IsGoalkeeperHoldingTheBall();

    // ------------------------------------------------------------------ life cycle

    protected internal override void Awake()
    {
        instance = this;
        SetState(states.loading);
    }

    protected internal override void Start()
    {
        field = PtFieldProperties.Instance;
        ball = PtBall.Instance;
        inGameHUD = Engine.Find("InGame(Clone)")?.GetComponent<InGameHUD>();
        if (inGameHUD == null) Log.Error("Match: no InGameHUD found on \"InGame(Clone)\"; playing without a HUD");
        ResetMe();
    }

    protected internal override void OnDestroy()
    {
        MatchMissions.OnMatchDestroyed(this);
        if (instance == this) instance = null;
        field = null;
        ball = null;
        teams = new PtTeam?[2];
        kickoffTeam = originalKickoffTeam = halfTimeKickoffTeam = leftTeam = rightTeam = null;
        ballTeam = throwInTeam = goalTeam = null;
        goalScorer = null;
        ballPlayer = prevBallPlayer = lastBallPlayer = null;
        loadingMatch = null;
        inGameHUD = null;
        onStateChanged = null;
    }

    /// <summary>Back to the start of the first half.</summary>
    public void ResetMe()
    {
        matchHalf = 0;
        halfTimeTimer = 0;
        matchTimer = 0;
    }

    protected internal override void Update()
    {
        float dt = GameTime.DeltaTime;
        float now = GameTime.Time;
        lastDt = dt;
        stateUpdateCount++;

        switch (state)
        {
            case states.loading:
                UpdateLoading();
                break;
            case states.loadingPlayers:
                if (HasPlayers(teams[0]) && HasPlayers(teams[1])) SetState(states.loadingDone);
                break;
            case states.loadingDone:
                if (stateUpdateCount >= 2) SetState(states.intro);
                break;
            case states.intro:
                if (now >= stateTime + introDuration) SetState(states.kickOff);
                break;
            case states.preThrowIn:
                if (now >= stateTime + preSetPieceDuration) SetState(states.throwIn);
                break;
            case states.preCornerKick:
                if (now >= stateTime + preSetPieceDuration) SetState(states.cornerKick);
                break;
            case states.preGoalKick:
                if (now >= stateTime + preSetPieceDuration) SetState(states.goalKick);
                break;
            case states.goal:
                if (now >= stateTime + goalClearShotFlagAfter && ball != null && ball.WasShotAtGoal)
                    ball.WasShotAtGoal = false;
                if (now >= stateTime + goalDuration) SetState(states.goalCelebration);
                break;
            case states.goalCelebration:
                if (now >= stateTime + goalCelebrationMinDuration && CelebrationOver()) SetState(states.kickOff);
                break;
            case states.halfTime:
                if (MatchInputs.TakeChoice(PlayChoice.leaveHalfTime)) halfTimeUiDidClose = true;
                if (halfTimeUiDidClose && now >= stateTime + halfTimeMinDuration) SetState(states.kickOff);
                break;
            case states.fullTime:
                if (stateUpdateCount >= 2) SetState(states.preMatchResults);
                break;
            case states.preMatchResults:
                if (now >= stateTime + preMatchResultsDuration) SetState(states.matchResults);
                break;
        }

        if (InPlayState) UpdatePlay(dt);
    }

    static bool HasPlayers(PtTeam? team) => team != null && team.players != null && team.players.Count > 0;

    bool CelebrationOver()
    {
        var scorer = goalScorer;
        if (scorer == null || scorer.team != goalTeam) return true;
        return scorer.state == PtPlayer.states.idle || !IsAnimationPlaying(scorer);
    }

    // A celebration that has played through once counts as over, even while its last pose shows.
    static bool IsAnimationPlaying(PtPlayer player) => player.animations != null && player.animations.IsAnimationPlaying(true);

    void UpdatePlay(float dt)
    {
        if (state == states.play) stats.AddPossession(ballTeam ?? lastBallPlayer?.team, dt);
        // The clock runs only in open play, and stops while a goalkeeper has the ball in hand.
        if (state == states.play && !IsGoalkeeperHoldingTheBall()) UpdateMatchClock(dt);
    }

    bool IsGoldenGoal =>
        needsWinner && teams[0] != null && teams[1] != null && teams[0]!.score == teams[1]!.score;

    /// <summary>The second half has run out on a level match that needs a winner: the next goal wins it.</summary>
    /// <summary>A person plays one of the sides; without one the match is watched (a spectator match).</summary>
    public bool HasPerson
    {
        get
        {
            foreach (var team in teams)
                if (team != null && team.IsUserControlled) return true;
            return false;
        }
    }

    public bool IsGoldenGoalTime => matchHalf == 1 && halfTimeTimer > maxHalfTime && IsGoldenGoal;

    void UpdateMatchClock(float dt)
    {
        // Practice has no clock: it goes on until the person leaves it.
        if (matchHalf > 1 || setup.Kind == MatchKind.practice) return;
        float before = matchTimer;
        halfTimeTimer += dt;
        matchTimer += dt;

        bool golden = IsGoldenGoal;
        if (!golden)
        {
            // The cap holds the clock at the end of the half while a shot is still on its way; it
            // never winds it back, so after a golden goal the time played stands.
            matchTimer = MathF.Max(before, MathF.Min(matchTimer, (matchHalf + 1) * maxHalfTime));
            if (halfTimeTimer <= maxHalfTime) return;
            halfTimeTimer = maxHalfTime;
        }
        else if (halfTimeTimer <= maxHalfTime) return;

        // Time is up, but a shot on its way or a kick being struck still belongs to this half.
        if (ball != null && ball.WasShotAtGoal) return;
        if (ballPlayer != null && ballPlayer.IsKicking) return;

        if (matchHalf == 0)
        {
            SetState(states.halfTime);
            PlaySfx(MatchTemplates?.sfxWhistleHalfTime);
        }
        else if (!golden)
        {
            SetState(states.fullTime);
            PlaySfx(MatchTemplates?.sfxWhistleFullTime);
        }
    }

    // ------------------------------------------------------------------ states

    public void SetState(states newState)
    {
        // Ends change on the way out of half-time, whatever comes next.
        if (state == states.halfTime) SwitchTeamSides();

        state = newState;
        stateTime = GameTime.Time;
        stateUpdateCount = 0;

        switch (newState)
        {
            case states.loading:
                loadingStep = loadingSteps.loadTeam1;
                loadingFrame = 0;
                break;
            case states.loadingDone:
                // Lights cast no shadows in our renderer, so the shadow switch has nothing to turn off.
                MatchMissions.OnMatchStarted(this);
                break;
            case states.kickOff:
                SetTeamsStartPositions(kickoffTeam, states.kickOff);
                PlaySfx(MatchTemplates?.sfxWhistleKickoff);
                break;
            case states.throwIn:
            case states.cornerKick:
            case states.goalKick:
                if (throwInTeam?.otherTeam != null)
                    throwInTeam.otherTeam.delayAiUpdateTime = GameTime.Time + setPieceAiHoldBack;
                SetTeamsStartPositions(throwInTeam, newState);
                break;
            case states.goalCelebration:
                if (goalScorer != null)
                {
                    if (goalScorer.team == goalTeam)
                        goalScorer.SetState(PtPlayer.states.goalCelebration, true, PtPlayer.states.idle, null, false);
                    else
                        goalScorer.SetState(PtPlayer.states.ownGoal, true, PtPlayer.states.idle, null, false);
                }
                break;
            case states.halfTime:
                // The HUD's half-time panel reports when it closes; without a HUD there is no
                // panel to wait for, and the second half must still start.
                halfTimeUiDidClose = inGameHUD == null;
                MatchInputs.Discard(PlayChoice.leaveHalfTime);
                break;
            case states.fullTime:
                OnFullTime();
                break;
        }

        onStateChanged?.Invoke(newState);
    }

    /// <summary>Ends a kick-off or set piece: a pass restarts open play (a shot does not).</summary>
    public void OnBallPass()
    {
        if (state is not (states.kickOff or states.throwIn or states.cornerKick or states.goalKick)) return;
        float until = GameTime.Time + slideLockAfterSetPiece;
        for (int i = 0; i < teams.Length; i++) teams[i]?.SetDelaySlidingTime(until, false);
        SetState(states.play);
    }

    /// <summary>Credits <paramref name="team"/> with a goal; the other team kicks off next.</summary>
    public void OnScoreGoal(PtTeam? team)
    {
        if (team == null) return;
        goalTeam = team;
        goalScorer = lastBallPlayer;
        kickoffTeam = team == leftTeam ? rightTeam : leftTeam;
        team.score++;
        stats.OnGoal(team, goalScorer, matchTimer);
        Invoke(nameof(EnableCutscene), cutsceneDelay);
        SetState(states.goal);
        PlaySfx(MatchTemplates?.sfxScoreGoal);
    }

    /// <summary>
    /// The ball left the pitch outside both goals: decides who restarts and how (throw-in,
    /// corner or goal kick by the last touch and the end) and enters the pause before it.
    /// </summary>
    public states OnBallOut(bool overEndLine, Vector3 ballOutPosition)
    {
        var toucher = lastBallPlayer ?? ballPlayer;
        states next;
        PtTeam? team;
        if (!overEndLine)
        {
            next = states.preThrowIn;
            if (toucher != null) team = OtherSide(toucher);
            else team = kickoffTeam ?? (Rng.Range(0, 100) < 50 ? leftTeam : rightTeam);
        }
        else
        {
            float centreX = field != null ? field.CentreMark.X : 0f;
            var defending = ballOutPosition.X < centreX ? leftTeam : rightTeam;
            var attacking = defending == leftTeam ? rightTeam : leftTeam;
            if (toucher != null && toucher.team == defending)
            {
                next = states.preCornerKick;
                team = attacking;
            }
            else
            {
                next = states.preGoalKick;
                team = defending;
            }
        }
        throwInTeam = team;
        stats.OnRestart(next, team);
        SetState(next);
        return next;
    }

    PtTeam? OtherSide(PtPlayer player)
    {
        if (player.team == leftTeam) return rightTeam;
        if (player.team == rightTeam) return leftTeam;
        return player.otherTeam;
    }

    // ------------------------------------------------------------------ goal cut-scene

    void EnableCutscene()
    {
        SetMatchCameraActive(false);
        SetHudActive(false);
        var cutscene = field?.cutscene;
        if (cutscene != null)
        {
            cutscene.SceneObject.SetActive(true);
            bool ownGoal = goalScorer != null && goalScorer.team != goalTeam;
            cutscene.SetTrigger(ownGoal ? "OwnGoal" : celebrationTriggers[Rng.Range(0, celebrationTriggers.Length)]);
        }
        // Camera and HUD come back even on a pitch without a cut-scene.
        Invoke(nameof(DisableCutscene), cutsceneDuration);
    }

    /// <summary>Ends a running goal cut-scene at once (a person skipped it); false when none runs.</summary>
    public bool SkipCutscene()
    {
        if (!IsInvoking(nameof(DisableCutscene))) return false;
        CancelInvoke(nameof(DisableCutscene));
        DisableCutscene();
        return true;
    }

    void DisableCutscene()
    {
        ViewAdvertisment.instance?.DisplayAd();
        SetMatchCameraActive(true);
        var cutscene = field?.cutscene;
        if (cutscene != null) cutscene.SceneObject.SetActive(false);
        SetHudActive(true);
    }

    static void SetMatchCameraActive(bool active)
    {
        // Only the lens goes dark: the follower keeps hearing the match, so it is on the scorer afterwards.
        var cam = PtMatchCamera.Instance;
        if (cam != null && !cam.IsDestroyed && cam.Cam != null) cam.Cam.Enabled = active;
    }

    void SetHudActive(bool active)
    {
        if (inGameHUD == null || inGameHUD.IsDestroyed) return;
        inGameHUD.gameplay?.SceneObject.SetActive(active);
        // The touch controls come back only where they were shown: for a person who plays by touch.
        var mobile = inGameHUD.mobile;
        mobile?.SceneObject.SetActive(active && mobile is PtBaseMenu { IsVisible: true });
    }

    // ------------------------------------------------------------------ restarts and ends

    /// <summary>Places ball and players for a kick-off or set piece and gives the ball to the taker.</summary>
    public void SetTeamsStartPositions(PtTeam? teamWithBall, states forState)
    {
        stats.ClearKick();
        SetBallPlayer(null, true);
        SetBallTeam(null);
        ball?.ResetMe();
        lastBallPlayer = null;

        if (forState == states.kickOff)
        {
            // Every kick-off but the first of the match lets the teams line up afresh.
            if (halfTimeTimer > 0 || matchHalf > 0)
            {
                leftTeam?.SetFormationAtKickOff(false);
                rightTeam?.SetFormationAtKickOff(false);
            }
            ball?.PositionAtCentre();
        }

        if (teamWithBall != null)
        {
            var taker = forState == states.goalKick
                ? teamWithBall.goalKeeper
                : teamWithBall.GetFirstPlayer(PtPlayer.positions.forward, null) ??
                  teamWithBall.GetFirstPlayer(PtPlayer.positions.midfielder, null) ??
                  teamWithBall.GetFirstPlayer(PtPlayer.positions.defender, null);
            SetBallPlayer(taker, true);
        }

        leftTeam?.PositionPlayers(teamWithBall, forState);
        rightTeam?.PositionPlayers(teamWithBall, forState);
        ball?.OnPositionSet();
    }

    /// <summary>Changes ends: the other team kicks off the second half.</summary>
    public void SwitchTeamSides()
    {
        kickoffTeam = halfTimeKickoffTeam;
        matchHalf = 1;
        halfTimeTimer = 0;
        if (leftTeam != null) leftTeam.playDirection = -leftTeam.playDirection;
        if (rightTeam != null) rightTeam.playDirection = -rightTeam.playDirection;
        (leftTeam, rightTeam) = (rightTeam, leftTeam);
    }

    /// <summary>The half-time panel closed: a choice that play takes in its next update (and a replay at the same frame).</summary>
    public void OnHalfTimeUiClosed() => MatchInputs.Choose(PlayChoice.leaveHalfTime);

    // ------------------------------------------------------------------ possession

    /// <summary>Gives the ball to <paramref name="player"/>, or to nobody.</summary>
    public void SetBallPlayer(PtPlayer? player, bool stopMovingBall)
    {
        var b = ball;
        if (b == null) return;

        bool ballWasMoving = b.IsMoving(false);
        var ballOldVel = b.MoveVec;
        bool wasShotAtGoal = b.WasShotAtGoal;
        b.WasShotAtGoal = false;

        bool stop = stopMovingBall;
        if (ballPlayer != null)
        {
            ballPlayer.OnLostBall();
            stop = true;
        }
        if (player != null && player != ballPlayer)
        {
            ballChangePlayerCounter++;
            if (state == states.play) stats.OnBallPlayer(ballPlayer, player);
        }

        prevBallPlayer = ballPlayer;
        ballPlayer = player;
        ClearPassPlayers(true);

        if (stop) b.StopMoving();
        else
        {
            b.SetTargetPosition(false, Vector3.Zero, false);
            b.StopFakeForce();
        }

        if (player != null)
        {
            lastBallPlayer = player;
            StopBallPredators(null);
            StopBallerPredator(null);
            SetBallTeam(player.team);
            player.OnGetBall(ballWasMoving, wasShotAtGoal, ballOldVel);
        }
    }

    /// <summary>Sets the team in possession (or none).</summary>
    public void SetBallTeam(PtTeam? team)
    {
        if (team != null)
        {
            bool computer = team.inputType == PtInput.inputTypes.ai;
            PtMobileHud.Instance?.UpdateButtonText(computer ? "Tackle" : "Shot", computer ? "Switch" : "Pass");
        }
        ballTeam = team;
        for (int i = 0; i < teams.Length; i++)
            if (teams[i] != null) teams[i]!.lastPassPlayer = null;
    }

    /// <summary>Both teams forget their chosen pass receiver.</summary>
    public void ClearPassPlayers(bool clearPrevPassPlayer)
    {
        for (int i = 0; i < teams.Length; i++) teams[i]?.SetPassPlayer(null, clearPrevPassPlayer);
    }

    /// <summary>Stops the chasers of the loose ball of <paramref name="team"/>, or of both teams for null.</summary>
    public void StopBallPredators(PtTeam? team)
    {
        if (team != null)
        {
            team.StopAllBallPredators();
            return;
        }
        for (int i = 0; i < teams.Length; i++) teams[i]?.StopAllBallPredators();
    }

    /// <summary>Stops the chasers of the ball holder of <paramref name="team"/>, or of both teams for null.</summary>
    public void StopBallerPredator(PtTeam? team)
    {
        if (team != null)
        {
            team.StopAllBallerPredators();
            return;
        }
        for (int i = 0; i < teams.Length; i++) teams[i]?.StopAllBallerPredators();
    }

    /// <summary>A goalkeeper catches the ball: play around it stops.</summary>
    public void SetGoalkeeperHoldBall(PtPlayer? player)
    {
        if (player == null) return;
        player.SetState(PtPlayer.states.gk_standHoldBall, true, PtPlayer.states.idle, null, false);
        var own = player.team;
        var other = player.otherTeam;
        if (own != null && other != null && own.IsAiControlled && other.IsUserControlled)
            PtMatchInputManager.SetControlPlayer(null, other.userControlIndex);
        for (int i = 0; i < teams.Length; i++) teams[i]?.StopPlayersWhenGoalkeeperGetsBall();
    }

    // ------------------------------------------------------------------ sound

    PtMatchTemplates? MatchTemplates => this.field?.matchTemplates;

    void PlaySfx(AudioClip? clip) => field?.PlaySfx(clip);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        instance = null;
        ballCollider = null;
        ResetFullTime();
    }
}
