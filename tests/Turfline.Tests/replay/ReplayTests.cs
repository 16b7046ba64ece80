using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Replay;

/// <summary>A recorded match plays again to the same hashes, from its file, however it was paused or watched.</summary>
public sealed class ReplayTests : EngineTest
{
    static void Key(Turfline.Platform.Key k, bool down) => Input.Scripted.keys[(int)k] = down;

    /// <summary>
    /// A person on the keyboard plays a 2-minute friendly: runs in turn, passes and presses pass
    /// again without the ball (switching, after a pass to the receiver), pauses through the pause
    /// menu, skips goal replays and closes the half-time panel.
    /// </summary>
    static Turfline.Replays.Replay RecordPersonMatch(HeadlessHost h, out bool switchedToReceiver, out bool paused, out bool skipped)
    {
        var session = new HeadlessSession(h).Start(2);
        var m = session.Launch(HeadlessSession.Setup("Teams/Brazil", "Teams/Ghana", 2) with { Input1 = PtInput.inputTypes.keyboard });
        switchedToReceiver = paused = skipped = false;
        Turfline.Platform.Key[] runs = [Turfline.Platform.Key.D, Turfline.Platform.Key.W, Turfline.Platform.Key.A, Turfline.Platform.Key.S];
        for (int f = 0; m.state != PtMatch.states.fullTime; f++)
        {
            Assert.True(f < 40_000, "no full time");
            Array.Clear(Input.Scripted.keys);
            Key(runs[f / 120 % 4], true);
            if (f / 120 % 3 == 0) Key(Turfline.Platform.Key.D, true);
            // A pass, and a press while it travels: the switch to its receiver.
            Key(Turfline.Platform.Key.F, f % 40 == 0 || f % 40 == 12);
            if (f % 200 == 100) Key(Turfline.Platform.Key.G, true);
            if (f % 300 > 200) Key(Turfline.Platform.Key.LeftShift, true);
            // A pause of a few seconds through the pause menu, once.
            if (f == 3000 || f == 3400) Key(Turfline.Platform.Key.Escape, true);
            if (f > 3000 && f < 3400 && GameTime.TimeScale == 0f) paused = true;
            if (m.field?.cutscene is { } cut && cut.SceneObject.ActiveSelf && f % 30 == 0)
            {
                Key(Turfline.Platform.Key.Enter, true);
                skipped = true;
            }
            if (m.state == PtMatch.states.halfTime && f % 30 == 0) Key(Turfline.Platform.Key.Enter, true);
            h.RunFrame();
            if (MatchInputs.Last[0].ReceiverSeen) switchedToReceiver = true;
        }
        Array.Clear(Input.Scripted.keys);
        var r = MatchRecording.Finished;
        Assert.NotNull(r);
        Assert.Equal(PlayStateHash.Of(m).Value, r!.FinalHash);
        return r;
    }

    [Fact]
    public void APersonsMatchRecordedWithAPauseASwitchAndASkippedReplayPlaysAgainFromItsFileToTheSameHashes()
    {
        var r = RecordPersonMatch(new HeadlessHost { Draws = true }, out bool switched, out bool paused, out bool skipped);
        Assert.True(switched, "no switch after a pass went to the receiver");
        Assert.True(paused, "the pause menu never stopped the clock");
        Assert.True(skipped, "no goal replay was skipped");
        Assert.Contains(r.Events, e => e.Kind == ReplayEventKind.pause && e.Minute > 100);
        Assert.Contains(r.Choices, c => c.Choice == PlayChoice.leaveHalfTime);
        Assert.True(r.Hashes.Count >= r.Frames / Turfline.Replays.Replay.HashEvery);

        var back = ReplayFileTests.RoundTrips(r);

        var check = ReplayPlayback.Verify(back);
        Assert.True(check.Same, check.Message);

        // One changed press is found at the first hash after it.
        int at = back.Inputs.FindIndex(900, i => (i.pressed & PlayInput.button1) != 0);
        var damaged = ReplayCodec.Read(ReplayCodec.Write(back));
        damaged.Inputs[at] = default;
        var bad = ReplayPlayback.Verify(damaged);
        Assert.False(bad.Same);
        Assert.InRange(bad.FirstDifferentFrame, at / 2, at / 2 + Turfline.Replays.Replay.HashEvery);
        Assert.Contains($"frame {bad.FirstDifferentFrame}", bad.Message);
    }

    [Fact]
    public void SeekingBackAndOnLandsOnTheStateOfPlayingThrough()
    {
        var session = new HeadlessSession(host).Start(3);
        var m = session.Launch(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", 2));
        Assert.True(session.RunUntil(PtMatch.states.fullTime, 20_000));
        var r = ReplayCodec.Read(ReplayCodec.Write(MatchRecording.Finished!));

        // Watched in the same (not clean) game, as the window does.
        ReplayViewer.Open(r);
        string At(int frame)
        {
            Assert.True(host.RunUntil(() => !ReplayViewer.FastForwarding && ReplayViewer.Frame >= frame, 20_000));
            Assert.Equal(frame, ReplayViewer.Frame);
            return PlayStateHash.Of(PtMatch.Instance).ToString();
        }
        string through = At(4000);
        ReplayViewer.SeekTo(1500);
        Assert.True(ReplayViewer.FastForwarding);
        string back = At(1500);
        Assert.Equal(through, At(4000));
        ReplayViewer.SeekTo(5000);
        string onwards = At(5000);
        ReplayViewer.SeekTo(200);
        _ = At(200);
        Assert.Equal(onwards, At(5000));
        Assert.NotEqual(back, through);

        // A match launched from elsewhere (the menus, a restart) ends the watching: the devices play it.
        Assert.True(PtMatch.Start(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", 2)));
        host.RunFrames(3);
        Assert.Null(ReplayViewer.Replay);
        Assert.Null(MatchInputs.Source);
        _ = m;
    }

    [Fact]
    public void TheFreeCameraIsReachedByCyclingMovesWithTheKeysStaysOverTheStadiumAndLeavesPlayAlone()
    {
        var session = new HeadlessSession(host).Start(5);
        _ = session.Launch(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", 1));
        Assert.True(session.RunUntil(PtMatch.states.fullTime, 20_000));
        var r = ReplayCodec.Read(ReplayCodec.Write(MatchRecording.Finished!));

        ReplayViewer.Open(r);
        string At(int frame)
        {
            Assert.True(host.RunUntil(() => !ReplayViewer.FastForwarding && ReplayViewer.Frame >= frame, 20_000));
            return PlayStateHash.Of(PtMatch.Instance).ToString();
        }
        string watched = At(1200);
        ReplayViewer.SeekTo(0);
        _ = At(60);

        // C three times: ball, footballer, free; it starts where the match camera stood.
        var cam = PtMatchCamera.Instance!;
        var from = cam.Transform.Position;
        for (int i = 0; i < 3; i++)
        {
            Key(Turfline.Platform.Key.C, true);
            host.RunFrame();
            Key(Turfline.Platform.Key.C, false);
            host.RunFrame();
        }
        Assert.Equal(ReplayViewer.Cameras.free, ReplayViewer.Camera);
        Assert.Equal("free camera", ReplayViewer.CameraName());
        Assert.True(Vector3.Distance(from, FreeCamera.Position) < 5f, $"started at {FreeCamera.Position}, not near {from}");

        // I goes ahead, U climbs; held long, both stop at the stadium's bounds.
        var start = FreeCamera.Position;
        Key(Turfline.Platform.Key.I, true);
        host.RunFrames(30);
        Assert.True(FreeCamera.Position.Z > start.Z + 5f, $"I did not move ahead: {start} -> {FreeCamera.Position}");
        Key(Turfline.Platform.Key.U, true);
        host.RunFrames(600);
        Key(Turfline.Platform.Key.I, false);
        Key(Turfline.Platform.Key.U, false);
        host.RunFrame();
        Assert.Equal(FreeCamera.max.Y, FreeCamera.Position.Y, 3);
        Assert.Equal(FreeCamera.max.Z, FreeCamera.Position.Z, 3);
        Assert.Equal(FreeCamera.Position, cam.Transform.Position);

        // A right-button drag turns the view; the match's following does not pull it back.
        float yaw = FreeCamera.Yaw;
        Input.Scripted.mouseButtons[1] = true;
        Input.Scripted.mousePosition = new Vector2(100, 100);
        host.RunFrame();
        Input.Scripted.mousePosition = new Vector2(300, 100);
        host.RunFrames(2);
        Input.Scripted.mouseButtons[1] = false;
        Assert.True(FreeCamera.Yaw > yaw + 0.5f);
        host.RunFrames(30);
        Assert.Equal(FreeCamera.Position, cam.Transform.Position);

        Assert.Equal(watched, At(1200));

        // Cycling on leaves the free camera: the match camera follows again.
        Key(Turfline.Platform.Key.C, true);
        host.RunFrame();
        Key(Turfline.Platform.Key.C, false);
        host.RunFrames(60);
        Assert.Equal(ReplayViewer.Cameras.match, ReplayViewer.Camera);
        Assert.False(cam.viewerFree);
        Assert.NotEqual(FreeCamera.Position, cam.Transform.Position);
        ReplayViewer.Close();
    }
}
