/*
 * Plays launched matches on the green pitch from kick-off to results, covering goals, restarts,
 * the clock, half-time and replays of a match. Launch starts a match and holds back the computer
 * teams' decisions, so the ball goes where the test kicks it. InOpenPlay goes on from there to a
 * resting ball in play, TakeRestart ends a set piece with a short pass, and PlayUntil repeats that
 * until a wanted state. RunUntil and PlayUntil fail the test when their frame limit runs out. The
 * list of loaded scenes is filled by an event handler set in the constructor.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>Whole matches on the green pitch with stand-in teams and the real ball, driven by kicks.</summary>
public sealed class MatchFlowTests : EngineTest
{
    const PtInput.inputTypes ai = PtInput.inputTypes.ai;

    readonly List<string> loaded = new();

    readonly HeadlessSession session;

    public MatchFlowTests()
    {
        session = new HeadlessSession(host).Start();
        Scenes.SceneLoaded += s => loaded.Add(s.Name);
    }

    PtMatch Launch(float minutes, bool needsWinner = false)
    {
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, minutes) with { NeedsWinner = needsWinner });
        // These matches are driven by the test's kicks: the computer drivers decide nothing.
        m.leftTeam!.delayAiUpdateTime = m.rightTeam!.delayAiUpdateTime = float.MaxValue;
        // The limit is spelled out in the returned match: no later frame reaches an update time of
        // float.MaxValue, so neither team takes a decision.
        return m;
    }

    PtMatch RunUntil(PtMatch.states state, int maxFrames)
    {
        Assert.True(session.RunUntil(state, maxFrames),
            $"never reached {state}; the match is in {PtMatch.Instance?.state}");
        // The current match is read again after the wait, which is why callers assign the result
        // back to their own variable.
        return PtMatch.Instance!;
    }

    /// <summary>The taker plays the ball short to a team-mate, which restarts play.</summary>
    static void TakeRestart(PtMatch m)
    {
        // A restart needs a player on the ball, so this may be called once the set piece has been
        // given its taker. The goalkeeper is passed over as receiver.
        var taker = m.ballPlayer!;
        var mate = taker.team!.players!.First(p => p != taker && p.position != PtPlayer.positions.goalkeeper);
        // The target lies 30 % of the way to the team-mate: with the mate 10 m away the ball is
        // played 3 m. The pass itself puts the match back into play.
        var target = Vector3.Lerp(m.ball!.Transform.Position, mate.Transform.Position, 0.3f);
        m.ball.Pass(taker, mate, target, false, null);
    }

    /// <summary>A shot from the penalty spot into the goal the team attacks.</summary>
    static void ShootFromThePenaltySpot(PtMatch m, PtTeam attackers)
    {
        var field = m.field!;
        bool attacksRight = attackers.playDirection > 0;
        var spot = attacksRight ? field.RightPenaltyMark : field.LeftPenaltyMark;
        var goal = attacksRight ? field.RightGoalPosts : field.LeftGoalPosts;
        // The ball is set down one radius above the mark so that it rests on the ground, and is
        // stopped so that earlier motion does not add to the shot.
        m.ball!.SetPosition(spot + new Vector3(0, m.ball.radius, 0));
        m.ball.StopMoving();
        var target = new Vector3(goal.center.X, field.GroundY + 1f, goal.center.Z + 1.5f);
        // The keeper is beaten: this shot is about what a goal does, not about saves.
        var keeper = attackers.otherTeam?.goalKeeper;
        // The block is counted from the current game time and lasts 5 s, longer than the shot
        // needs.
        if (keeper != null) keeper.cannotTouchBallTimer = GameTime.Time + 5;
        m.ball.Shoot(attackers.GetFirstPlayer(PtPlayer.positions.forward, null), target, true, null);
    }

    [Fact]
    public void AMatchPlaysThroughKickOffAGoalHalfTimeAndFullTime()
    {
        var m = Launch(0.2f);
        // The loading scene comes first and the pitch second. Later entries are not looked at.
        Assert.Equal(new[] { HeadlessSession.loadingScene, "green" }, loaded.Take(2));
        Assert.Equal("Argentina", m.teams[0]!.id);
        Assert.Equal("Brazil", m.teams[1]!.id);
        Assert.All(m.teams, t => Assert.Equal(11, t!.players!.Count));
        Assert.All(m.teams, t => Assert.Equal(PtPlayer.positions.goalkeeper, t!.goalKeeper!.position));
        Assert.Same(PtBall.Instance, m.ball);

        // Kick-off: the first forward of the kicking team has the ball on the centre mark.
        var kickers = m.kickoffTeam!;
        Assert.Same(kickers.GetFirstPlayer(PtPlayer.positions.forward, null), m.ballPlayer);
        Assert.Same(kickers, m.ballTeam);
        Assert.Equal(m.field!.CentreMark.X, m.ball!.Transform.Position.X, 3);
        Assert.Equal(m.field.CentreMark.Z, m.ball.Transform.Position.Z, 3);

        // Pass changes the state at once, so play can be asserted without running a frame.
        TakeRestart(m);
        Assert.Equal(PtMatch.states.play, m.state);
        host.RunFrames(30);

        // A shot that crosses the goal line scores for the shooters; the other side kicks off.
        ShootFromThePenaltySpot(m, kickers);
        Assert.True(m.ball.WasShotAtGoal);
        m = RunUntil(PtMatch.states.goal, 120);
        Assert.Equal(1, kickers.score);
        Assert.Equal(0, kickers.otherTeam!.score);
        Assert.Same(kickers, m.goalTeam);
        Assert.Same(kickers.otherTeam, m.kickoffTeam);
        var stats = m.stats;
        Assert.Equal(kickers.index, Assert.Single(stats.goals).team);
        // The shot counts in both figures: a goal is a shot on target as well.
        Assert.Equal((1, 1), (stats.shots[kickers.index], stats.shotsOnTarget[kickers.index]));
        Assert.Equal(1, stats.goals[0].Minute);

        // The goal cut-scene runs from 1.5 s to 5.75 s after the goal.
        var cutscene = m.field!.cutscene!;
        // 1.6 s is just inside the cut-scene's window, so the scene has been switched on and its
        // trigger chosen.
        host.RunSeconds(1.6f);
        Assert.True(cutscene.SceneObject.ActiveSelf);
        Assert.Matches("^CelebGoal[0-4]$", cutscene.lastTrigger);
        Assert.Same(kickers, m.goalScorer!.team);

        m = RunUntil(PtMatch.states.kickOff, 600);
        Assert.False(cutscene.SceneObject.ActiveSelf);
        // The side that conceded takes the kick-off, and its taker already counts as the last
        // player on the ball.
        Assert.Same(kickers.otherTeam, m.ballPlayer!.team);
        Assert.Same(m.ballPlayer, m.lastBallPlayer);
        TakeRestart(m);

        // Play on to half-time, taking whatever restarts come up.
        var leftBefore = m.leftTeam;
        PlayUntil(m, PtMatch.states.halfTime);
        Assert.Equal(0, m.matchHalf);
        // The second half waits for the half-time panel to close.
        var halfTimePanel = Engine.FindObjectOfType<PtHalfTime>(true)!;
        var table = halfTimePanel.statsTable!;
        // The scorers of both columns are joined, because which side scored depends on who had the
        // kick-off.
        Assert.Contains(stats.goals[0].shortName.ToUpperInvariant() + " 1'", table.leftScorers!.text + table.rightScorers!.text);
        Assert.All(table.leftValues.Concat(table.rightValues), v => Assert.NotEqual("", v!.text));
        // Five seconds without a change show that the break has no timeout of its own. Closing the
        // panel is what lets the match go on.
        host.RunSeconds(5f);
        Assert.Equal(PtMatch.states.halfTime, m.state);
        halfTimePanel.Hide(false, PtBaseMenu.toDirections.invalid);
        m = RunUntil(PtMatch.states.kickOff, 600);
        Assert.Equal(1, m.matchHalf);
        // The teams change ends, so another team object is now the left one, and the side that did
        // not start the match kicks off.
        Assert.NotSame(leftBefore, m.leftTeam);
        Assert.Same(m.halfTimeKickoffTeam, m.ballPlayer!.team);
        Assert.NotSame(m.originalKickoffTeam, m.ballPlayer.team);

        TakeRestart(m);
        PlayUntil(m, PtMatch.states.fullTime);
        Assert.True(m.isDone);
        // At the end the match clock stands at exactly two full halves, with no overrun added.
        Assert.Equal(2 * m.maxHalfTime, m.matchTimer, 3);
        // Sides are read after the change of ends, so this names the side on which the winner
        // finished.
        var winnerSide = m.leftTeam!.score >= m.rightTeam!.score ? "leftTeam" : "rightTeam";
        Assert.Contains(winnerSide + " Ai Win", log);
        m = RunUntil(PtMatch.states.matchResults, 400);
        Assert.Equal(1, kickers.score);
        Assert.DoesNotContain(log, l => l.StartsWith("Exception", StringComparison.Ordinal));

        // The pitch's effects source heard the whistles and the crowd, in match order.
        var heard = new List<(AudioClip clip, float volume)>();
        // Takes the sounds played so far out of the source. Ball-out whistles are filtered away,
        // since their number depends on how often the ball left the pitch. The three kick-off
        // whistles belong to the start, the restart after the goal and the second half.
        m.field!.audioSourceSfx!.DrainOneShots(heard);
        var names = heard.Select(h => h.clip.name).Where(n => n != "WhistleBallOut").ToList();
        Assert.Equal(new[]
        {
            "WhistleKickoff", "CrowdGasp", "CrowdRoar", "WhistleKickoff", "WhistleHalfTime", "WhistleKickoff",
            "WhistleFullTime",
        }, names);
    }

    /// <summary>A launched match just after the kick-off pass, with the ball brought to rest again.</summary>
    PtMatch InOpenPlay(float minutes = 1, bool needsWinner = false)
    {
        var m = Launch(minutes, needsWinner);
        TakeRestart(m);
        host.RunFrames(5);
        // Without this the kick-off pass would roll on and could change the position a test starts
        // from.
        m.ball!.StopMoving();
        Assert.Equal(PtMatch.states.play, m.state);
        return m;
    }

    [Fact]
    public void AGoalFromAShotInFlightWhenTimeRunsOutCountsInThatHalf()
    {
        var m = InOpenPlay(0.5f);
        var shooters = m.leftTeam!;
        // Leaves 0.05 s, or three frames at 60 a second, which is less than the shot needs to
        // reach the goal.
        m.halfTimeTimer = m.maxHalfTime - 0.05f;
        ShootFromThePenaltySpot(m, shooters);

        // After ten frames the time is up but the shot is still in the air. The half stays open
        // and its clock stops at the maximum instead of running past it.
        host.RunFrames(10);
        Assert.Equal(PtMatch.states.play, m.state);
        Assert.Equal(m.maxHalfTime, m.halfTimeTimer);
        m = RunUntil(PtMatch.states.goal, 120);
        Assert.Equal(0, m.matchHalf);
        Assert.Equal(1, shooters.score);

        // After the goal the kick-off pass restarts play and the half ends at once.
        m = RunUntil(PtMatch.states.kickOff, 600);
        TakeRestart(m);
        // The clock was already full, so one frame of open play is enough to end the half.
        host.RunFrame();
        Assert.Equal(PtMatch.states.halfTime, m.state);
        Assert.Equal(0, m.matchHalf);
    }

    [Theory]
    [InlineData(true, PtMatch.states.preCornerKick, PtMatch.states.cornerKick)]
    [InlineData(false, PtMatch.states.preGoalKick, PtMatch.states.goalKick)]
    public void ABallKickedOverTheEndLineGivesACornerOrAGoalKick(bool defenderTouchedIt, PtMatch.states pre,
        PtMatch.states setPiece)
    {
        var m = InOpenPlay();
        var field = m.field!;
        var ball = m.ball!;
        var defenders = m.rightTeam!; // they defend the +x end
        var kicker = defenderTouchedIt
            ? defenders.GetFirstPlayer(PtPlayer.positions.defender, null)!
            : defenders.otherTeam!.GetFirstPlayer(PtPlayer.positions.forward, null)!;

        // The ball starts 12 m inside the end line and is aimed 10 m past it at a Z of 20 to 24,
        // far wide of the goal.
        ball.SetPosition(new Vector3(field.PlayArea.max.X - 12, field.GroundY + ball.radius, 20));
        // Giving the ball to the kicker first makes him the last toucher. Shoot then takes it from
        // him but leaves lastBallPlayer, which decides between the corner and the goal kick.
        m.SetBallPlayer(kicker, true);
        ball.Shoot(kicker, new Vector3(field.PlayArea.max.X + 10, field.GroundY, 24), false, null);
        Assert.Null(m.ballPlayer);
        Assert.Same(kicker, m.lastBallPlayer);

        m = RunUntil(pre, 240);
        Assert.Same(defenderTouchedIt ? defenders.otherTeam : defenders, m.throwInTeam);
        Assert.Equal(field.PlayArea.max.X, ball.BallOutPosition.X, 2);

        m = RunUntil(setPiece, 70);
        var taker = m.ballPlayer!;
        Assert.Same(m.throwInTeam, taker.team);
        var ballPos = ball.Transform.Position;
        if (setPiece == PtMatch.states.cornerKick)
        {
            // The ball went out at positive Z, so the corner on that side is expected. Heights are
            // left out of the distance.
            var corner = new Vector3(field.PlayArea.max.X, 0, field.PlayArea.max.Z);
            Assert.True(Vector2.Distance(new Vector2(ballPos.X, ballPos.Z), new Vector2(corner.X, corner.Z)) <= field.cornerRadius);
            // At a corner the ball lies on the pitch, while its taker stands outside the lines.
            Assert.True(field.PlayArea.ContainsXZ(ballPos));
            Assert.False(field.PlayArea.ContainsXZ(taker.Transform.Position));
        }
        else
        {
            Assert.Same(defenders.goalKeeper, taker);
            // The keeper stands in his goal area with the ball just ahead of him.
            Assert.True(field.GetGoalArea(defenders).ContainsXZ(taker.Transform.Position));
            // The ball is at the keeper's feet, no further off than his personal space. The extra
            // millimetre allows for rounding.
            Assert.InRange(Vector2.Distance(new Vector2(ballPos.X, ballPos.Z), new Vector2(taker.Transform.Position.X, taker.Transform.Position.Z)),
                0f, taker.personalSpaceRadius + 1e-3f);
        }
        Assert.Same(taker, m.lastBallPlayer);

        TakeRestart(m);
        Assert.Equal(PtMatch.states.play, m.state);
    }

    [Fact]
    public void AThrowInTakenFromOutsideThePitchIsNotOutUntilTheBallHasBeenIn()
    {
        var m = InOpenPlay();
        var field = m.field!;
        var ball = m.ball!;
        ball.SetPosition(new Vector3(5, field.GroundY + ball.radius, field.PlayArea.max.Z - 3));
        var kicker = m.leftTeam!.GetFirstPlayer(PtPlayer.positions.midfielder, null)!;
        m.SetBallPlayer(kicker, true);
        // A pass with no receiver, aimed 15 m beyond the touch line, so the ball leaves the pitch
        // from the left team's foot.
        ball.Pass(kicker, null, new Vector3(8, field.GroundY, field.PlayArea.max.Z + 15), false, null);

        m = RunUntil(PtMatch.states.preThrowIn, 240);
        Assert.Same(m.rightTeam, m.throwInTeam);
        m = RunUntil(PtMatch.states.throwIn, 70);
        var taker = m.ballPlayer!;
        Assert.Same(m.rightTeam, taker.team);
        Assert.Equal(PtPlayer.states.throwInHold, taker.state);
        Assert.False(field.IsBallInPlayArea(false, false));

        // Play resumes with the ball still at rest outside the line: it has not been in, so it is not out.
        m.OnBallPass();
        // OnBallPass resumed play without moving the ball. A second of frames shows that lying
        // outside the line is not enough to be out.
        host.RunFrames(60);
        Assert.Equal(PtMatch.states.play, m.state);

        // Once it has been on the pitch, the same spot is out.
        var outside = ball.Transform.Position;
        // Two frames a metre inside the line count as having been in play. Back on the same spot
        // as before, the ball is now judged out.
        ball.SetPosition(new Vector3(outside.X, outside.Y, field.PlayArea.max.Z - 1));
        host.RunFrames(2);
        ball.SetPosition(outside);
        host.RunFrames(2);
        Assert.Equal(PtMatch.states.preThrowIn, m.state);
    }

    [Fact]
    public void TheClockStopsWhileAKeeperHoldsTheBallOnThePitch()
    {
        var m = InOpenPlay();
        var keeper = m.leftTeam!.goalKeeper!;
        // The keeper is made the ball's player before he is told to hold it, so the match and his
        // own state agree on who has it.
        m.SetBallPlayer(keeper, true);
        m.SetGoalkeeperHoldBall(keeper);
        Assert.Equal(PtPlayer.states.gk_standHoldBall, keeper.state);
        float timer = m.halfTimeTimer;

        host.RunFrames(90);
        // Compared without tolerance: the clock must not gain even one frame while the state stays
        // at play.
        Assert.Equal(timer, m.halfTimeTimer);
        Assert.Equal(PtMatch.states.play, m.state);

        m.ball!.Pass(keeper, null, m.field!.CentreMark, false, null);
        host.RunFrames(30);
        // Once the ball is released the clock runs again: 30 frames add half a second.
        Assert.Equal(timer + 0.5f, m.halfTimeTimer, 2);
    }

    [Fact]
    public void ARestartReplaysTheFirstLaunchsChoicesIncludingItsRandomPicks()
    {
        MatchKit.SpawnPersistentObjects();
        // Gives the launch other pitches to choose from besides green, so that repeating the pick
        // is a real test. Names already registered are left alone.
        foreach (var name in new[] { "red", "blue" })
            if (!Scenes.IsRegistered(name)) PitchScene.Register(new PitchLook { name = name });
        // Teams, field and ball are passed as null, which leaves the choice to the launch. The
        // picks are then read from the record and the first match.
        Assert.True(MenuLaunch.StartMatch(teamIds: null, leftIsPlayer: false, rightIsPlayer: false, ai, ai, fieldId: null,
            ballId: null, needsWinner: true));
        var record = PtNewMatch.Instance!;
        var first = RunUntil(PtMatch.states.kickOff, 600);
        var pitch = Scenes.ActiveSceneName;
        var teamIds = first.teams.Select(t => t!.id).ToArray();
        var templates = record.teamTemplates.ToArray();
        var ballTemplate = record.ballTemplate;
        var ballId = first.ball!.id;
        Assert.Equal(record.setup.Field, pitch);
        Assert.NotEqual(teamIds[0], teamIds[1]);
        // Forgets the scenes of the first launch, so the list below describes the restart alone.
        loaded.Clear();

        PtNewMatch.RestartMatch();
        Assert.True(record.SceneObject.ActiveSelf);
        // Waiting for kick-off alone could be met by the first match, which is in that state when
        // the restart is asked for. The instance must also be a different one.
        Assert.True(host.RunUntil(() => PtMatch.Instance != first && PtMatch.Instance?.state == PtMatch.states.kickOff, 600));
        var second = PtMatch.Instance!;

        Assert.True(first.IsDestroyed);
        Assert.Same(record, PtNewMatch.Instance);
        Assert.Equal(new[] { PtSceneManager.Instance!.defaultLoadingScene, pitch }, loaded.Take(2));
        Assert.Equal(teamIds, second.teams.Select(t => t!.id));
        // The same record survives the restart with its templates, and these are what bring back
        // the same teams and ball.
        Assert.Equal(templates, record.teamTemplates);
        Assert.Same(ballTemplate, record.ballTemplate);
        Assert.Equal(ballId, second.ball!.id);
        Assert.Equal(first.duration, second.duration);
        Assert.Equal(first.difficulty, second.difficulty);
        Assert.True(second.needsWinner);
        Assert.Single(Engine.FindObjectsOfType<PtMatch>());
        Assert.Single(Engine.FindObjectsOfType<PtBall>());
    }

    [Fact]
    public void ARestartOfAMatchLaunchedOnTheCurrentSceneReloadsThatScene()
    {
        // The pitch is open before the match is launched, and the empty list after the launch
        // confirms that no scene was loaded for it.
        Scenes.LoadImmediate("green");
        loaded.Clear();
        var first = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 0.5f, "") with
        {
            LoadingScene = "", Difficulty = 2,
        });
        Assert.Empty(loaded);

        PtNewMatch.RestartMatch();
        // The record now names the scene that was active, so the restart has something to load. It
        // is loaded once, with no loading scene before it.
        Assert.Equal("green", PtNewMatch.Instance!.setup.Field);
        Assert.True(host.RunUntil(() => PtMatch.Instance != first && PtMatch.Instance?.state == PtMatch.states.kickOff, 600));
        Assert.Equal(new[] { "green" }, loaded);
        Assert.Equal(0.5f, PtMatch.Instance!.duration);
        Assert.Equal(2, PtMatch.Instance.difficulty);
    }

    [Fact]
    public void OpenPlayAllocatesNothingPerFrame()
    {
        // Ten minutes keeps half-time far away, so the 660 frames run here cannot reach it.
        var m = InOpenPlay(10);
        m.ball!.AddForce(new Vector3(3, 0, 1), clearVelocity: true, randomSpin: true, applyScaleForces: true, clearMoveToTarget: true);
        // Lets one-time allocations from the first frames of rolling play happen before the count
        // starts.
        host.RunFrames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A stoppage would mean that something other than open play had been measured.
        Assert.Equal(PtMatch.states.play, m.state);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnOwnGoalPlaysTheOwnGoalCutscene()
    {
        var m = InOpenPlay();
        var unlucky = m.rightTeam!.GetFirstPlayer(PtPlayer.positions.defender, null)!;
        // The defender gets the ball and loses it again, which leaves him as the last toucher. The
        // goal is then reported directly for the left team without moving the ball, so he is the
        // scorer against his own side.
        m.SetBallPlayer(unlucky, true);
        m.SetBallPlayer(null, true);
        m.OnScoreGoal(m.leftTeam);

        host.RunSeconds(1.6f);
        Assert.Equal("OwnGoal", m.field!.cutscene!.lastTrigger);
        Assert.Same(unlucky, m.goalScorer);
        // About 3.2 s after the goal the match has moved on to the celebration, and the defender
        // is in his own-goal state.
        host.RunSeconds(1.6f);
        Assert.Equal(PtMatch.states.goalCelebration, m.state);
        Assert.Equal(PtPlayer.states.ownGoal, unlucky.state);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.kickOff, 200));
        Assert.Same(m.rightTeam, m.ballPlayer!.team);
    }

    void PlayUntil(PtMatch m, PtMatch.states state)
    {
        for (int i = 0; i < 20_000 && m.state != state; i++)
        {
            // The patterns joined by "or" are matched first and the null check then applies to the
            // whole group, so no restart is taken in any of the four states until a player has the
            // ball.
            if (m.state is PtMatch.states.kickOff or PtMatch.states.throwIn or PtMatch.states.cornerKick
                    or PtMatch.states.goalKick && m.ballPlayer != null)
                TakeRestart(m);
            host.RunFrame();
        }
        // Fails when 20,000 frames go by without the wanted state, so a match that gets stuck does
        // not hang the run.
        Assert.Equal(state, m.state);
    }
}
