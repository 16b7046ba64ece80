/*
 * Checks the debug match that a pitch starts when opened by itself, the lines and text of its
 * overlay, and the debug keys. The constructor starts a headless session, and the tests then load
 * the test scene directly, launch a match through the session or start one through PtMatch. Most
 * wait for the kick-off with WaitForKickOff before looking at DebugDraw.Lines and Overlay.Items,
 * which hold what was drawn. Keys are fed through the scripted input and take effect when a frame
 * runs.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>The debug overlay: the test match it starts on a pitch opened alone, and what it draws when.</summary>
public sealed class DebugMatchTests : EngineTest
{
    static readonly string testScene = PitchScene.TestSceneName("green");

    readonly HeadlessSession session;

    public DebugMatchTests() => session = new HeadlessSession(host).Start();

    void Press(Key key)
    {
        // The key is down for one frame and up for the next, so a second Press counts as a new key
        // stroke rather than a held key.
        Input.Scripted.keys[(int)key] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)key] = false;
        host.RunFrame();
    }

    PtMatch OpenTestPitchUntilKickOff()
    {
        Assert.True(Scenes.LoadImmediate(testScene));
        return WaitForKickOff();
    }

    PtMatch WaitForKickOff()
    {
        Assert.True(session.RunUntil(PtMatch.states.kickOff, HeadlessSession.launchFrames),
            $"no kick-off; the match is in {PtMatch.Instance?.state}");
        return PtMatch.Instance!;
    }

    [Fact]
    public void APitchOpenedAloneStartsItsTestMatchAfterHalfASecondWithItsOwnBall()
    {
        Assert.True(Scenes.LoadImmediate(testScene));
        // 0.4 s and then 0.2 s more bracket the half-second delay: nothing may exist at 0.4 s, and
        // the match record must be there at 0.6 s.
        host.RunSeconds(0.4f);
        Assert.Null(PtNewMatch.Instance);
        // The debug kicker waits for the coming match instead of bringing a ball of its own.
        Assert.Null(PtBall.Instance);

        host.RunSeconds(0.2f);
        Assert.NotNull(PtNewMatch.Instance);
        var m = WaitForKickOff();
        Assert.Equal(testScene, Scenes.ActiveSceneName);
        Assert.Equal(new[] { "Argentina", "Brazil" }, m.teams.Select(t => t!.id).Order());
        Assert.Single(Engine.FindObjectsOfType<PtBall>());
        Assert.Equal(4f, m.duration);
        Assert.Single(PtNewMatch.newMatches);
    }

    [Fact]
    public void AMatchLaunchedOntoTheTestPitchStartsNothingMore()
    {
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1, testScene));
        var record = PtNewMatch.Instance;
        host.RunSeconds(1f);
        Assert.Same(m, PtMatch.Instance);
        Assert.Same(record, PtNewMatch.Instance);
        Assert.Single(PtNewMatch.newMatches);
        // The test match would have a duration of 4, so 1 shows that the launched setup is still
        // the one being played.
        Assert.Equal(1f, m.duration);
    }

    [Fact]
    public void WithoutBothTeamsThereIsNoTestMatchAndThePitchKeepsItsBall()
    {
        Scenes.Register("HalfSet", () =>
        {
            var field = PitchScene.Build(PitchLook.Green, true);
            // The team is removed while the scene is being built, before any frame can run the
            // debug match's delay.
            field.gameplay!.Transform.Find("Debug Match")!.SceneObject.GetComponent<PtDebugMatch>()!.team2 = null;
        });
        Assert.True(Scenes.LoadImmediate("HalfSet"));
        host.RunSeconds(1f);
        Assert.Null(PtNewMatch.Instance);
        Assert.Null(PtMatch.Instance);
        Assert.NotNull(PtBall.Instance);
        // No match, no lines.
        Assert.Empty(DebugDraw.Lines);
    }

    [Fact]
    public void LinesAppearOnlyOnceTheFootballersAreLoadedAndTheKeyTogglesThem()
    {
        Assert.True(Scenes.LoadImmediate(testScene));
        var debug = PtDebugMatch.Instance!;
        Assert.True(debug.overlayVisible);
        // Runs to the kick-off one frame at a time, for at most 600 frames, to catch a line drawn
        // too early. The check below relies on the order of the states enum: whatever comes up to
        // loadingPlayers counts as not loaded yet.
        for (int i = 0; i < 600 && PtMatch.Instance?.state != PtMatch.states.kickOff; i++)
        {
            host.RunFrame();
            if (PtMatch.Instance == null || PtMatch.Instance.state <= PtMatch.states.loadingPlayers)
                Assert.Empty(DebugDraw.Lines);
        }
        host.RunFrame();
        Assert.NotEmpty(DebugDraw.Lines);
        Assert.Contains(Overlay.Items, item => item.text == "Debug overlay");
        Assert.Contains(Overlay.Items, item => item.text == "Z4");

        Press(debug.toggleKey);
        Assert.False(debug.overlayVisible);
        Assert.Empty(DebugDraw.Lines);
        Assert.DoesNotContain(Overlay.Items, item => item.text == "Debug overlay");

        Press(debug.toggleKey);
        Assert.NotEmpty(DebugDraw.Lines);

        // Without a match camera nothing is drawn.
        SceneObject.Destroy(PtMatchCamera.Instance!.SceneObject);
        host.RunFrames(2);
        Assert.Empty(DebugDraw.Lines);
        Assert.DoesNotContain(Overlay.Items, item => item.text == "Debug overlay");
    }

    [Fact]
    public void DrawingTheOverlayAllocatesNothingPerFrame()
    {
        var m = OpenTestPitchUntilKickOff();
        var taker = m.ballPlayer!;
        var mate = taker.team!.players!.First(p => p != taker && p.position != PtPlayer.positions.goalkeeper);
        // Gets the ball moving in open play and then runs 60 frames, so that one-time allocations
        // on first use are over before the measurement begins.
        m.ball!.Pass(taker, mate, Vector3.Lerp(m.ball.Transform.Position, mate.Transform.Position, 0.3f), false, null);
        m.ball.AddForce(new Vector3(3, 0, 1), clearVelocity: true, randomSpin: true, applyScaleForces: true, clearMoveToTarget: true);
        host.RunFrames(60);
        Assert.NotEmpty(DebugDraw.Lines);

        // The counter covers the current thread alone, so other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These two checks keep the zero meaningful: play did not stop during the 600 frames, and
        // the overlay was still drawing at the end.
        Assert.Equal(PtMatch.states.play, m.state);
        Assert.NotEmpty(DebugDraw.Lines);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDebugKeysDoNothingInANormalMatchUnlessTheGameRunsForDebugging(bool debug)
    {
        // The switch is set before the match starts, so the debug objects of the pitch see it from
        // their first frame.
        PtDebugKeys.enabled = debug;
        Assert.True(PtMatch.Start(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 4)));
        var m = WaitForKickOff();
        m.SetState(PtMatch.states.play);
        // Nobody holds the ball, so a shot found below can be put down to the debug key.
        m.SetBallPlayer(null, true);
        var kicker = Engine.FindObjectsOfType<PtDebugBallKicker>().Single();
        var overlay = PtDebugMatch.Instance!;
        Assert.False(overlay.overlayVisible);

        Input.Scripted.keys[(int)kicker.shootKey] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)kicker.shootKey] = false;
        Assert.Equal(debug, m.ball!.WasShotAtGoal);

        Press(overlay.toggleKey);
        Assert.Equal(debug, overlay.overlayVisible);
    }

    [Theory]
    [InlineData(3, 6)]
    [InlineData(10, 10)]
    [InlineData(50, 20)]
    public void AGroundCircleHasSixToTwentySidesAndCloses(int asked, int sides)
    {
        var centre = new Vector3(1, 0.5f, -2);
        // The number of sides is kept between 6 and 20: asking for 3 gives 6, 10 stays 10 and 50
        // gives 20.
        PtDebugMatch.DrawCircleUp(centre, 3f, asked, Color.Red, 0f);
        var lines = DebugDraw.Lines;
        Assert.Equal(sides, lines.Count);
        Assert.Equal(centre + new Vector3(0, 0, 3), lines[0].from);
        // The end of the last side is computed by angle, so it meets the start of the first within
        // rounding rather than exactly.
        Assert.True(Vector3.Distance(lines[^1].to, lines[0].from) < 1e-4f);
        Assert.All(lines, l => Assert.Equal(3f, Vector3.Distance(l.to, centre), 3));
    }
}
