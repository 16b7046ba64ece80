/*
 * Plays real headless matches frame by frame to check the goal cut-scene's replay, the recorder
 * behind it and the referee. The constructor registers the content and a loading scene, which
 * KickOff needs before it can start a match; ScoreInTheLeftGoal goes on from there to force a
 * goal. The tests then step the host and read the match, the cut-scene and the recorder, so each
 * check depends on the frames run before it. The referee test plays two matches in one test and so
 * resets the static state itself before each.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>The goal cut-scene's replay and the referee, on a real computer match on the green pitch.</summary>
public sealed class GoalReplayTests : EngineTest
{
    public GoalReplayTests()
    {
        Content.RegisterAll();
        Scenes.Register(HeadlessSession.loadingScene, () => _ = new SceneObject("Loading"));
    }

    /// <summary>
    /// Starts a match and steps the host until it stands at kick-off, for at most 600 frames or ten
    /// seconds at 60 frames a second.
    /// </summary>
    PtMatch KickOff()
    {
        Assert.True(PtMatch.Start(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 4)));
        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.kickOff, 600));
        return PtMatch.Instance!;
    }

    /// <summary>Two seconds of open play, then a shot into the left goal past a keeper sent away.</summary>
    PtMatch ScoreInTheLeftGoal()
    {
        var m = KickOff();
        m.SetState(PtMatch.states.play);
        host.RunSeconds(2f);
        // The ball is taken from its player and detached first, so that nobody carries it when it
        // is placed for the shot.
        m.SetBallPlayer(null, true);
        var ball = m.ball!;
        ball.DetachFromObject(true);
        var keeper = m.leftTeam!.goalKeeper!;
        // At z = 25 the keeper is far from the shot, which runs towards negative x near z = 1.5.
        keeper.SetPosition(new Vector3(-30, 0, 25));
        PitchKit.Place(ball, new Vector3(-44f, 0.6f, 1.5f), new Vector3(-24f, 0f, 0f));
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.goal, 120), $"no goal; the match is in {m.state}");
        return m;
    }

    [Theory]
    [InlineData("OwnGoal")]
    [InlineData("CelebGoal0")]
    [InlineData("CelebGoal1")]
    [InlineData("CelebGoal2")]
    [InlineData("CelebGoal3")]
    [InlineData("CelebGoal4")]
    public void TheReplayShowsTheBallCrossingTheLineThroughItsOwnCamera(string trigger)
    {
        var m = ScoreInTheLeftGoal();
        var cutscene = m.field!.cutscene!;
        // The replay does not start in the frame of the goal, so the test waits for it, up to 200
        // frames.
        Assert.True(host.RunUntil(() => cutscene.IsReplaying, 200));
        // The trigger here was chosen by the match, so the test can only check that it is a known
        // one before setting its own.
        Assert.Contains(cutscene.lastTrigger, CutsceneController.triggers);
        // Each trigger has its own camera; each must keep the ball in view.
        cutscene.SetTrigger(trigger);
        var lineX = m.field.PlayArea.min.X;
        float radius = m.ball!.radius;
        var realBall = m.ball.GetComponentInChildren<MeshRenderer>()!;

        Assert.Same(cutscene.replayCamera, Camera.Main);
        Assert.False(realBall.visible);
        var xs = new List<float>();
        var outOfView = new List<string>();
        // The position is read before each frame is run, so the first entry is where the replay
        // starts and the list is never empty.
        while (cutscene.IsReplaying)
        {
            var p = cutscene.ReplayBallPosition;
            xs.Add(p.X);
            if (!cutscene.replayCamera!.IsVisible(p)) outOfView.Add($"{xs.Count}: {p}");
            host.RunFrame();
        }
        // In the pitch at the start, wholly over the line by the end, and in view all along.
        Assert.True(xs[0] > lineX + radius, $"the replay starts at x = {xs[0]}");
        Assert.True(xs[^1] < lineX - radius, $"the replay ends at x = {xs[^1]}");
        Assert.True(outOfView.Count == 0, cutscene.lastTrigger + ": the ball was out of view at " + string.Join(", ", outOfView));
        // More than 120 frames is over two seconds, so a replay that ends almost at once fails
        // here.
        Assert.True(xs.Count > 120, $"the replay lasted {xs.Count} frames");
        // Afterwards the match camera and the real ball are back.
        Assert.True(realBall.visible);
        Assert.NotSame(cutscene.replayCamera, Camera.Main);
    }

    [Fact]
    public void AnActionKeySkipsTheReplayAndTheMatchComesBackAtOnce()
    {
        var m = ScoreInTheLeftGoal();
        var cutscene = m.field!.cutscene!;
        Assert.True(host.RunUntil(() => cutscene.IsReplaying, 200));
        host.RunSeconds(0.5f);
        // The key is down for one frame only. No other frame is run before the checks, so the
        // match must be back within that same frame.
        Input.Scripted.keys[(int)Key.Space] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Space] = false;
        Assert.False(cutscene.SceneObject.ActiveSelf);
        Assert.False(cutscene.IsReplaying);
        Assert.True(PtMatchCamera.Instance!.Cam!.Enabled);
        Assert.Same(PtMatchCamera.Instance.Cam, Camera.Main);
    }

    [Fact]
    public void RecordingTheMatchAllocatesNothingPerFrame()
    {
        var m = KickOff();
        m.SetState(PtMatch.states.play);
        // Six seconds fill the buffer and get first-use allocations out of the way before the
        // measurement.
        host.RunSeconds(6f);
        var recorder = PtReplayRecorder.Instance!;
        Assert.True(recorder.Count > 100);
        int samples = recorder.Count;
        // This counter covers only the current thread, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The buffer was full and kept taking samples, overwriting the oldest.
        Assert.Equal(samples, recorder.Count);
        Assert.True(recorder.NewestTime > GameTime.Time - 0.1f);
    }

    [Fact]
    public void UnwatchedNothingIsRecordedAndARecordingResumesWithoutAGap()
    {
        var m = KickOff();
        m.SetState(PtMatch.states.play);
        host.RunSeconds(2f);
        var recorder = PtReplayRecorder.Instance!;
        Assert.True(recorder.Count > 50);
        host.Draws = false;
        host.RunSeconds(1f);
        Assert.Equal(0, recorder.Count);
        host.Draws = true;
        float resumed = GameTime.Time;
        host.RunSeconds(1f);
        // One second gives about 30 samples, roughly one for every second frame; leftovers from
        // before the pause would push the count over 35.
        Assert.InRange(recorder.Count, 25, 35);
        Assert.True(recorder.OldestTime >= resumed, $"the oldest sample is from {recorder.OldestTime}, drawing resumed at {resumed}");
    }

    [Fact]
    public void TheRefereeFollowsThePlayAndLeavesTheMatchAsItWouldBeWithoutHim()
    {
        // The same seeded match twice, once with the referee and the recorder taken off the pitch.
        string Play(bool withReferee)
        {
            StaticState.ResetAll();
            Content.RegisterAll();
            Scenes.Register(HeadlessSession.loadingScene, () => _ = new SceneObject("Loading"));
            // Both runs take the same seed after the reset, so they draw the same random numbers
            // unless the referee or the recorder uses some.
            Rng.InitState(7);
            var m = KickOff();
            if (!withReferee)
            {
                SceneObject.Destroy(PtReferee.Instance!.SceneObject);
                SceneObject.Destroy(PtReplayRecorder.Instance!.SceneObject);
            }
            var distances = new List<float>();
            for (int i = 0; i < 1800; i++)
            {
                host.RunFrame();
                // One distance every half second, measured on the ground plane without height.
                if (withReferee && i % 30 == 0)
                {
                    var r = PtReferee.Instance!.Transform.Position;
                    var b = m.ball!.Transform.Position;
                    distances.Add(new Vector2(r.X - b.X, r.Z - b.Z).Length());
                }
            }
            if (withReferee)
            {
                // He keeps up with the ball: never far from it once play is under way.
                Assert.True(distances.Skip(10).Max() < 35f, $"the referee fell {distances.Max()} m behind");
                Assert.True(PtReferee.Instance!.Velocity.Length() <= PtReferee.Instance.runSpeed * 2f);
            }
            var sb = new System.Text.StringBuilder();
            sb.Append(m.state).Append(' ').Append(m.leftTeam!.score).Append(':').Append(m.rightTeam!.score);
            sb.Append(' ').Append(m.ball!.Transform.Position.ToString());
            foreach (var team in m.teams)
                foreach (var p in team!.players!) sb.Append(' ').Append(p.Transform.Position.ToString());
            return sb.ToString();
        }

        // Positions are printed with full float precision, so even a tiny push or one extra random
        // number would make the texts differ.
        Assert.Equal(Play(false), Play(true));
    }
}
