/*
 * Drives a match through its states on a headless host and checks what decides each change: balls
 * out, goals, passes, the clocks and the end of a half. Each test builds its own match, mostly
 * through BareMatch, sets a state or a few fields by hand, then calls an event method such as
 * OnBallOut or OnScoreGoal, or runs frames until a timer moves the state on. The left and right of
 * BareMatch stay with the same team objects, while leftTeam and rightTeam of the match swap when
 * the ends change.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

public sealed class MatchStateTests : EngineTest
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so these short names for the table rows
    /// have to be const.
    /// </summary>
    const PtInput.inputTypes ai = PtInput.inputTypes.ai, keys = PtInput.inputTypes.keyboard;
    /// <summary>
    /// One frame is the resolution of a timed change, so range checks allow a multiple of it on top
    /// of the nominal length.
    /// </summary>
    const float dt = HeadlessHost.DefaultFrameTime;

    /// <summary>
    /// Rows give the line crossed, the ball's x, who touched it and how, then the restart and the
    /// team that takes it. The sign of x picks the end: at -52.6 the left team defends, so its own
    /// touch gives the right team a corner, while a touch by the right team gives the left team a
    /// goal kick.
    /// </summary>
    [Theory]
    // Touch line: the other side of whoever touched it last throws in.
    [InlineData(false, -20f, "left", false, PtMatch.states.preThrowIn, "right")]
    [InlineData(false, 30f, "right", false, PtMatch.states.preThrowIn, "left")]
    [InlineData(false, 30f, "right", true, PtMatch.states.preThrowIn, "left")]
    [InlineData(false, 30f, "none", false, PtMatch.states.preThrowIn, "left")]
    // End line: the defenders' touch gives a corner, the attackers' a goal kick.
    [InlineData(true, -52.6f, "left", false, PtMatch.states.preCornerKick, "right")]
    [InlineData(true, -52.6f, "right", false, PtMatch.states.preGoalKick, "left")]
    [InlineData(true, 52.6f, "right", false, PtMatch.states.preCornerKick, "left")]
    [InlineData(true, 52.6f, "left", false, PtMatch.states.preGoalKick, "right")]
    [InlineData(true, 52.6f, "left", true, PtMatch.states.preGoalKick, "right")]
    [InlineData(true, -52.6f, "none", false, PtMatch.states.preGoalKick, "left")]
    [InlineData(true, 52.6f, "none", false, PtMatch.states.preGoalKick, "right")]
    // Exactly level with the centre mark counts as the right end.
    [InlineData(true, 0f, "right", false, PtMatch.states.preCornerKick, "left")]
    public void TheBallOutTableDecidesTheRestart(bool overEndLine, float x, string toucher, bool holdsIt,
        PtMatch.states expectedState, string expectedTeam)
    {
        var bare = new BareMatch(host);
        var m = bare.match;
        m.SetState(PtMatch.states.play);
        var player = toucher == "left" ? bare.leftForward : toucher == "right" ? bare.rightForward : null;
        // A player still on the ball and one who has already released it must both count as the
        // last toucher, so the table feeds either field and leaves the other alone.
        if (holdsIt) m.ballPlayer = player;
        else m.lastBallPlayer = player;

        // The z value puts the ball on the line being tested: 34 is at the touch line, 10 is well
        // inside it, so that only the end line is crossed.
        var state = m.OnBallOut(overEndLine, new Vector3(x, 0, overEndLine ? 10 : 34));

        Assert.Equal(expectedState, state);
        Assert.Equal(expectedState, m.state);
        Assert.Same(expectedTeam == "left" ? bare.left : bare.right, m.throwInTeam);
    }

    [Fact]
    public void ATouchLineBallWithNoTouchAndNoKickOffTeamGoesToARandomSide()
    {
        var bare = new BareMatch(host);
        var m = bare.match;
        // With a kick-off team set, an untouched ball has a fixed answer, as the "none" touch-line
        // row of the table shows; clearing it is what leads to the random choice.
        m.kickoffTeam = null;
        var sides = new HashSet<PtTeam?>();
        // Twenty draws make a miss very unlikely: with a fair coin one side would stay out in 2 of
        // 2^20 runs, about one in 524,288.
        for (int i = 0; i < 20; i++)
        {
            // The previous round left the match in preThrowIn, so play has to be restored before
            // the next ball out.
            m.SetState(PtMatch.states.play);
            m.OnBallOut(false, new Vector3(0, 0, 34));
            Assert.Equal(PtMatch.states.preThrowIn, m.state);
            sides.Add(m.throwInTeam);
        }
        Assert.Equal(new HashSet<PtTeam?> { bare.left, bare.right }, sides);
    }

    [Fact]
    public void TheClockRunsOnlyInOpenPlay()
    {
        var bare = new BareMatch(host);
        var m = bare.match;
        m.SetState(PtMatch.states.play);
        // Sixty frames of the default length make one second, hence the 1.0 expected on both
        // clocks.
        host.RunFrames(60);
        Assert.Equal(1f, m.halfTimeTimer, 3);
        Assert.Equal(1f, m.matchTimer, 3);

        // Nine states of 20 frames add up to three seconds, so a clock that ran through them would
        // read 4 instead of 1. Twenty frames is a third of a second, too short for the timed
        // set-piece and goal states to move on by themselves.
        foreach (var s in new[]
                 {
                     PtMatch.states.kickOff, PtMatch.states.preThrowIn, PtMatch.states.throwIn,
                     PtMatch.states.preCornerKick, PtMatch.states.cornerKick, PtMatch.states.preGoalKick,
                     PtMatch.states.goalKick, PtMatch.states.goal, PtMatch.states.goalCelebration,
                 })
        {
            m.SetState(s);
            host.RunFrames(20);
        }
        Assert.Equal(1f, m.halfTimeTimer, 3);

        m.SetState(PtMatch.states.play);
        host.RunFrames(30);
        Assert.Equal(1.5f, m.matchTimer, 3);
    }

    /// <summary>
    /// The clock depends on the keeper's state as well as on possession: in the last row he still
    /// owns the ball but is running, so the full second is counted.
    /// </summary>
    [Theory]
    [InlineData(PtPlayer.states.gk_standHoldBall, true)]
    [InlineData(PtPlayer.states.gk_diveLeft, true)]
    [InlineData(PtPlayer.states.gk_throwBallFar, true)]
    [InlineData(PtPlayer.states.run, false)]
    public void TheClockStopsWhileAGoalkeeperHoldsTheBall(PtPlayer.states keeperState, bool stops)
    {
        var bare = new BareMatch(host);
        var m = bare.match;
        m.SetState(PtMatch.states.play);
        m.ballPlayer = bare.rightKeeper;
        m.ballTeam = bare.right;
        // The state is forced directly, without a save or a catch, so the result depends on
        // nothing but the fields set here.
        bare.rightKeeper.SetState(keeperState, true, PtPlayer.states.idle, null, false);

        host.RunFrames(60);

        // The three queries must agree: the general one, the one asked by a team-mate of the
        // keeper and the one asked by an opponent.
        Assert.Equal(stops, m.IsGoalkeeperHoldingTheBall());
        Assert.Equal(stops, m.IsTeamGoalkeeperHoldingTheBall(bare.rightForward));
        Assert.Equal(stops, m.IsOtherTeamGoalkeeperHoldingTheBall(bare.leftForward));
        Assert.Equal(stops ? 0f : 1f, m.halfTimeTimer, 3);
    }

    /// <summary>
    /// Possession and a keeper's state are not enough; the holder must also be the goalkeeper. Here
    /// a forward has both and the answer is still no.
    /// </summary>
    [Fact]
    public void AnOutfieldPlayerInAKeepersStateIsNotHoldingTheBall()
    {
        var bare = new BareMatch(host);
        bare.match.ballPlayer = bare.leftForward;
        bare.leftForward.SetState(PtPlayer.states.gk_standHoldBall, true, PtPlayer.states.idle, null, false);
        Assert.False(bare.match.IsGoalkeeperHoldingTheBall());
    }

    [Fact]
    public void TheFirstHalfEndsOnTimeAndTheClocksAreCapped()
    {
        // A tenth of a minute is 6 seconds for the whole match, so each half lasts 3. The limit of
        // 400 frames, about 6.7 seconds, leaves ample room.
        var bare = new BareMatch(host, minutes: 0.1f);
        var m = bare.match;
        m.SetState(PtMatch.states.play);
        float kickedOffAt = GameTime.Time;
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.halfTime, 400));
        // The half number still reads 0 during the break; it goes up on leaving half time.
        Assert.Equal(0, m.matchHalf);
        // These two checks are exact, with no rounding, because the clocks are set to the limit
        // when they pass it; a plain sum of frame times would overshoot a little.
        Assert.Equal(3f, m.halfTimeTimer);
        Assert.Equal(3f, m.matchTimer);
        // stateTime is the moment the current state was entered, so this measures real elapsed
        // time apart from the capped clocks.
        Assert.InRange(m.stateTime - kickedOffAt, 3f, 3f + 2 * dt);
    }

    [Fact]
    public void AHalfThatRunsOutWaitsForTheBallHolderToFinishHisKick()
    {
        var bare = new BareMatch(host, minutes: 0.1f);
        var m = bare.match;
        m.SetState(PtMatch.states.play);
        // Only 0.05 seconds, three frames, remain, so the time runs out early in the 30 frames
        // below while the kick is still going on.
        m.halfTimeTimer = 2.95f;
        m.ballPlayer = bare.leftForward;
        bare.leftForward.SetState(PtPlayer.states.kickMedium, true, PtPlayer.states.idle, null, false);

        host.RunFrames(30);
        Assert.Equal(PtMatch.states.play, m.state);
        // The clock is held at the limit during the wait, so the extra frames are not counted as
        // time played.
        Assert.Equal(3f, m.halfTimeTimer);

        // Taking the player out of the kicking state removes the only thing that held the half
        // open, and a single frame is then enough.
        bare.leftForward.SetState(PtPlayer.states.run, true, PtPlayer.states.idle, null, false);
        host.RunFrame();
        Assert.Equal(PtMatch.states.halfTime, m.state);
    }

    [Fact]
    public void LeavingHalfTimeChangesEndsAndTheOtherTeamKicksOff()
    {
        var bare = new BareMatch(host, minutes: 0.1f);
        var m = bare.match;
        // Subscribing before the first SetState is what makes play the first entry; the exact list
        // at the end also proves that no other state slips in between.
        var stateLog = new List<PtMatch.states>();
        m.onStateChanged += stateLog.Add;
        m.SetState(PtMatch.states.play);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.halfTime, 400));

        // Without a HUD (one line in the log says so) there is no half-time panel to wait for, only the pause.
        Assert.Single(log, l => l.Contains("no InGameHUD"));
        float enteredAt = m.stateTime;
        Assert.True(host.RunUntil(() => m.state != PtMatch.states.halfTime, 400));
        // The pause lasts 4 seconds, with up to two frames allowed for the change to be noticed.
        Assert.InRange(GameTime.Time - enteredAt, 4f, 4f + 2 * dt);

        Assert.Equal(PtMatch.states.kickOff, m.state);
        Assert.Equal(1, m.matchHalf);
        Assert.Equal(0f, m.halfTimeTimer);
        // The team objects have changed ends: the one that began on the left is now the right team
        // and attacks the other way, yet its originalPlayDirection keeps the first-half value.
        Assert.Same(bare.right, m.leftTeam);
        Assert.Same(bare.left, m.rightTeam);
        Assert.Equal(1f, bare.right.playDirection);
        Assert.Equal(-1f, bare.left.playDirection);
        Assert.Equal(1f, bare.left.originalPlayDirection);
        Assert.Same(bare.right, m.kickoffTeam);
        Assert.Same(m.halfTimeKickoffTeam, m.kickoffTeam);
        Assert.Equal(new[] { PtMatch.states.play, PtMatch.states.halfTime, PtMatch.states.kickOff }, stateLog);
    }

    [Fact]
    public void TheHalfTimePanelHoldsTheSecondHalfUntilItCloses()
    {
        var hud = new SceneObject("InGame(Clone)").AddComponent<InGameHUD>();
        var bare = new BareMatch(host); // the match finds its HUD on its first frame
        var m = bare.match;
        Assert.Same(hud, m.inGameHUD);

        m.SetState(PtMatch.states.halfTime);
        // Six seconds is longer than the 4-second pause used without a HUD, so it must be the open
        // panel that keeps the match in half time.
        host.RunSeconds(6);
        Assert.Equal(PtMatch.states.halfTime, m.state);
        m.OnHalfTimeUiClosed();
        host.RunFrame();
        Assert.Equal(PtMatch.states.kickOff, m.state);
        Assert.Equal(1, m.matchHalf);
    }

    /// <summary>
    /// A level score at the end of normal time does not stop play when a winner is needed. The next
    /// goal settles the score, but the match reaches full time only once it is back in play.
    /// </summary>
    [Fact]
    public void ALevelMatchThatNeedsAWinnerPlaysOnUntilTheNextGoal()
    {
        var bare = new BareMatch(host, minutes: 0.1f, needsWinner: true);
        var m = bare.match;
        // Changing ends makes this the second half, and setting the match clock to one half's
        // length, 3 seconds, accounts for the first. Both are done before play starts.
        m.SwitchTeamSides();
        m.matchTimer = m.maxHalfTime;
        m.SetState(PtMatch.states.play);

        // The second half is 3 seconds long, so this runs 2 seconds beyond it: the match clock
        // reaches about 8, past the 7.5 checked below, and neither clock is capped.
        host.RunSeconds(5);
        Assert.Equal(PtMatch.states.play, m.state);
        Assert.Equal(1, m.matchHalf);
        Assert.True(m.matchTimer > 2 * m.maxHalfTime + 1.5f);
        Assert.True(m.halfTimeTimer > m.maxHalfTime);
        Assert.True(m.IsGoldenGoalTime);

        m.OnScoreGoal(bare.left);
        // Read straight after the goal, when the clock has stopped; the final time has to match it
        // exactly.
        float played = m.matchTimer;
        Assert.False(m.IsGoldenGoalTime);
        Assert.Equal(PtMatch.states.goal, m.state);
        Assert.Same(bare.right, m.kickoffTeam);
        // The goal and its celebration take about 6 seconds, 360 frames, so 600 is a generous
        // limit.
        host.RunUntil(() => m.state == PtMatch.states.kickOff, 600);
        Assert.Equal(PtMatch.states.kickOff, m.state);

        // The kick-off pass restarts play, and the clock, long past the end, ends the match at once.
        m.OnBallPass();
        Assert.Equal(PtMatch.states.play, m.state);
        host.RunFrame();
        Assert.Equal(PtMatch.states.fullTime, m.state);
        Assert.True(m.isDone);
        Assert.Equal(m.maxHalfTime, m.halfTimeTimer);
        // The clock keeps the time actually played; it does not fall back to the set length.
        Assert.Equal(played, m.matchTimer);
        // The cast drops the fraction of a second, so 7.9 seconds would show as 00:07.
        Assert.Equal($"PLAYED 00:{(int)played:00} AFTER GOLDEN GOAL", PtResults.TimePlayedText(m));
    }

    [Fact]
    public void ALevelMatchWithoutTheWinnerRuleEndsOnTimeAndTheLeftSideCountsAsWinner()
    {
        var bare = new BareMatch(host, minutes: 0.1f);
        var m = bare.match;
        // The flag starts as true, so the check after full time fails if a level score is treated
        // as a defeat for the person.
        var reward = new SceneObject("Reward").AddComponent<RewardMenu>();
        reward.isPlayerWin = true;
        m.SwitchTeamSides(); // the right team of the first half now defends the left end
        m.matchTimer = m.maxHalfTime;
        // After the change of ends this team is the match's leftTeam, the side that wins a 0-0, so
        // the person playing it counts as the winner.
        bare.right.userControlIndex = 0;
        m.SetState(PtMatch.states.play);

        Assert.True(host.RunUntil(() => m.state == PtMatch.states.fullTime, 400));
        Assert.Equal(2 * m.maxHalfTime, m.matchTimer);
        Assert.True(m.isDone);
        Assert.True(reward.isPlayerWin);
        Assert.Contains("leftTeam User Win", log);

        host.RunFrames(2);
        Assert.Equal(PtMatch.states.preMatchResults, m.state);
        host.RunSeconds(3.1f);
        Assert.Equal(PtMatch.states.matchResults, m.state);
        // Results are the last stop: ten more seconds must not lead anywhere else.
        host.RunSeconds(10);
        Assert.Equal(PtMatch.states.matchResults, m.state);
    }

    /// <summary>
    /// Each row names the winning side and whether a person or the computer plays it. For 0-1 with
    /// playerWins false, the right side wins and the person is given the left, so the log says Ai.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "rightTeam Ai Win", false)]
    [InlineData(2, 1, "leftTeam Ai Win", false)]
    [InlineData(0, 3, "rightTeam User Win", true)]
    [InlineData(4, 0, "leftTeam User Win", true)]
    public void FullTimeNamesTheWinnerSide(int leftScore, int rightScore, string line, bool playerWins)
    {
        var bare = new BareMatch(host);
        var reward = new SceneObject("Reward").AddComponent<RewardMenu>();
        // Starting from true means the two losing rows pass only if full time clears the flag.
        reward.isPlayerWin = true;
        bare.left.score = leftScore;
        bare.right.score = rightScore;
        // The person plays the winning side, or the losing one.
        bool leftWins = leftScore >= rightScore;
        (leftWins == playerWins ? bare.left : bare.right).userControlIndex = 0;

        bare.match.SetState(PtMatch.states.fullTime);

        Assert.Contains(line, log);
        Assert.Equal(playerWins, reward.isPlayerWin);
    }

    [Fact]
    public void AGoalCreditsTheTeamAndTheScorerAndTheConcedingTeamKicksOff()
    {
        var bare = new BareMatch(host);
        var m = bare.match;
        m.SetState(PtMatch.states.play);
        // The scorer is taken from the last player to touch the ball, so this has to be set before
        // the goal is reported.
        m.lastBallPlayer = bare.rightForward;

        m.OnScoreGoal(bare.right);

        Assert.Equal(1, bare.right.score);
        Assert.Equal(0, bare.left.score);
        Assert.Same(bare.right, m.goalTeam);
        Assert.Same(bare.rightForward, m.goalScorer);
        Assert.Same(bare.left, m.kickoffTeam);
        Assert.Equal(PtMatch.states.goal, m.state);

        // The goal state and the celebration last 3 seconds each; the extra 0.05 is three frames
        // of slack.
        host.RunSeconds(3.05f);
        Assert.Equal(PtMatch.states.goalCelebration, m.state);
        Assert.Equal(PtPlayer.states.goalCelebration, bare.rightForward.state);
        host.RunSeconds(3.05f);
        Assert.Equal(PtMatch.states.kickOff, m.state);
    }

    /// <summary>
    /// OnScoreGoal receives the team that gains the goal. When the last toucher belongs to the
    /// other team he is still recorded as the scorer, but he plays the own-goal reaction, and his
    /// team kicks off because it conceded.
    /// </summary>
    [Fact]
    public void AnOwnGoalCountsForTheOtherSideAndTheScorerReacts()
    {
        var bare = new BareMatch(host);
        var m = bare.match;
        var cutscene = new SceneObject("Cutscene").AddComponent<CutsceneController>();
        m.SetState(PtMatch.states.play);
        m.lastBallPlayer = bare.leftForward;

        m.OnScoreGoal(bare.right);
        host.RunSeconds(3.05f);

        Assert.Same(bare.leftForward, m.goalScorer);
        Assert.Equal(PtPlayer.states.ownGoal, bare.leftForward.state);
        Assert.Same(bare.left, m.kickoffTeam);
        host.RunSeconds(3.05f);
        Assert.Equal(PtMatch.states.kickOff, m.state);
        Assert.Null(cutscene.lastTrigger); // no pitch, so no cut-scene object to trigger
    }

    [Fact]
    public void TheGoalCutsceneHidesCameraAndHudAndBringsThemBackWithoutACutsceneObject()
    {
        var hudObject = new SceneObject("InGame(Clone)");
        var hud = hudObject.AddComponent<InGameHUD>();
        hud.gameplay = new SceneObject("Gameplay", hudObject.Transform).AddComponent<PtHud>();
        hud.mobile = new SceneObject("Mobile", hudObject.Transform).AddComponent<RewardMenu>();
        var cameraObject = new SceneObject("Camera");
        var lens = new SceneObject("Lens", cameraObject.Transform).AddComponent<Camera>();
        var camera = cameraObject.AddComponent<PtMatchCamera>();
        var bare = new BareMatch(host);
        var m = bare.match;
        m.SetState(PtMatch.states.play);
        m.lastBallPlayer = bare.leftForward;

        m.OnScoreGoal(bare.left);
        // The two steps bracket the switch to the cut-scene: the lens is still on at 1.4 seconds
        // and off by 1.6.
        host.RunSeconds(1.4f);
        Assert.True(lens.Enabled);
        host.RunSeconds(0.2f);
        Assert.False(lens.Enabled);
        // Only the lens is switched off; the match camera component stays active.
        Assert.True(camera.IsActiveAndEnabled);
        Assert.False(hud.gameplay.SceneObject.ActiveSelf);
        Assert.False(hud.mobile.SceneObject.ActiveSelf);

        // The return is bracketed in the same way, between 5.7 and 5.9 seconds after the goal,
        // which is before the 6 seconds of goal and celebration are over.
        host.RunSeconds(4.1f);
        Assert.False(lens.Enabled);
        host.RunSeconds(0.2f);
        Assert.True(lens.Enabled);
        Assert.True(hud.gameplay.SceneObject.ActiveSelf);
        // The touch controls were never shown (nobody plays by touch): they stay away.
        Assert.False(hud.mobile.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A pass starts open play only from a kick-off or a set piece that is ready to be taken. In
    /// the waiting states it changes neither the match state nor the sliding lock of either team.
    /// </summary>
    [Theory]
    [InlineData(PtMatch.states.kickOff, true)]
    [InlineData(PtMatch.states.throwIn, true)]
    [InlineData(PtMatch.states.cornerKick, true)]
    [InlineData(PtMatch.states.goalKick, true)]
    [InlineData(PtMatch.states.preThrowIn, false)]
    [InlineData(PtMatch.states.goal, false)]
    [InlineData(PtMatch.states.halfTime, false)]
    public void APassEndsAKickOffOrSetPiece(PtMatch.states from, bool endsIt)
    {
        var bare = new BareMatch(host);
        var m = bare.match;
        m.SetState(from);
        host.RunFrame();

        m.OnBallPass();

        Assert.Equal(endsIt ? PtMatch.states.play : from, m.state);
        // No frame runs between the pass and this line, so the current time is still the time of
        // the pass. Both teams are barred from sliding for 2 seconds after a restart, and a pass
        // that restarts nothing leaves 0.
        float expectedLock = endsIt ? GameTime.Time + 2 : 0;
        Assert.Equal(expectedLock, bare.left.GetDelaySlidingTime(), 3);
        Assert.Equal(expectedLock, bare.right.GetDelaySlidingTime(), 3);
    }

    [Theory]
    [InlineData(PtMatch.states.preThrowIn, PtMatch.states.throwIn)]
    [InlineData(PtMatch.states.preCornerKick, PtMatch.states.cornerKick)]
    [InlineData(PtMatch.states.preGoalKick, PtMatch.states.goalKick)]
    public void ASetPieceHoldsBackTheDefendingTeamsAiForASecondAndHidesTheOutMarker(PtMatch.states pre,
        PtMatch.states setPiece)
    {
        PtMarkersManager.CreateInstance();
        var markers = PtMarkersManager.Instance!;
        markers.AttachAndDisableMarker(new SceneObject("Out Marker"), PtMarkersManager.markerTypes.ballOut, 0);
        var bare = new BareMatch(host); // the markers manager finds the match on its first frame
        var m = bare.match;
        Assert.Same(m, markers.match);
        // The right team takes the set piece, so the left one is the defending team whose AI must
        // wait.
        m.throwInTeam = bare.right;
        var outAt = new Vector3(52.5f, 0.01f, 10);
        markers.SetOutPosition(outAt);

        m.SetState(pre);
        // The waiting state lasts one second: at 0.9 the marker is still showing, and at 1.05 the
        // set piece has begun and the marker is gone.
        host.RunSeconds(0.9f);
        Assert.True(markers.markerBallOut!.ActiveSelf);
        Assert.Equal(outAt, markers.markerBallOut.Transform.Position);

        host.RunSeconds(0.15f);
        Assert.Equal(setPiece, m.state);
        Assert.False(markers.markerBallOut.ActiveSelf);
        // The delay is stored as a point in time, one second after the set piece began, and not as
        // a duration. The taking team keeps 0 and may act at once.
        Assert.Equal(m.stateTime + 1, bare.left.delayAiUpdateTime, 3);
        Assert.Equal(0, bare.right.delayAiUpdateTime);
    }

    /// <summary>
    /// The control index counts people, not team slots: with the computer first and a keyboard
    /// second, the second team gets 0. Teams without a person get -1, and so does one with an
    /// invalid input.
    /// </summary>
    [Theory]
    [InlineData(keys, ai, 0, -1)]
    [InlineData(ai, keys, -1, 0)]
    [InlineData(keys, PtInput.inputTypes.gamepad, 0, 1)]
    [InlineData(ai, PtInput.inputTypes.invalid, -1, -1)]
    public void PeopleAreNumberedInLaunchOrder(PtInput.inputTypes input1, PtInput.inputTypes input2, int index1,
        int index2)
    {
        // Teams and pitch are registered before the start because this test goes through the real
        // loading path, not BareMatch; the scene can be almost empty since only the set-up is
        // checked.
        TeamContent.Register("Argentina");
        TeamContent.Register("Brazil");
        Scenes.Register("Pitch", () => _ = new SceneObject("Pitch"));
        Assert.True(PtMatch.Start(new MatchSetup
        {
            Kind = MatchKind.test, Team1 = MatchKit.teamA, Team2 = MatchKit.teamB, Input1 = input1, Input2 = input2, Field = "Pitch",
        }));

        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.loadingPlayers, 40));
        var m = PtMatch.Instance!;
        Assert.Equal(index1, m.teams[0]!.userControlIndex);
        Assert.Equal(index2, m.teams[1]!.userControlIndex);
        Assert.Equal(input1, m.teams[0]!.inputType);
        Assert.Equal(new[] { 0, 1 }, m.teams.Select(t => t!.index));
        Assert.Equal("Argentina", m.teams[0]!.id);
        Assert.Null(m.loadingMatch);

        // Ends and the first kick-off come from coin tosses, but always one of each.
        Assert.NotSame(m.leftTeam, m.rightTeam);
        // The tosses make it unknown which team is where, so the checks use relations that hold
        // for either result: the left end plays towards +1, the right towards -1, and the
        // half-time kick-off goes to the other team.
        Assert.Equal(1f, m.leftTeam!.playDirection);
        Assert.Equal(-1f, m.rightTeam!.playDirection);
        Assert.Same(m.rightTeam, m.leftTeam.otherTeam);
        Assert.Same(m.originalKickoffTeam, m.kickoffTeam);
        Assert.NotSame(m.kickoffTeam, m.halfTimeKickoffTeam);
        Assert.NotNull(m.kickoffTeam);
    }
}
