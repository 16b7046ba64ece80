/*
 * Checks how an object on the pitch keeps its zone, its cell and its place on the screen, using
 * PitchProbe as the object. Zone changes are timed: Stay moves the probe and runs frames, and the
 * probe's own Update carries the wait forward, so a new zone stays pending until it has been held
 * long enough. Visibility comes from the camera rig that BroadcastCamera builds, and those tests
 * call UpdateZoneAndVisibility by hand to get an answer at once.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Tests.Match;

public sealed class PitchObjectTests : EngineTest
{
    const float zoneWidth = 105f / 8f;
    /// <summary>
    /// Zone 2 gives -52.5 + 2.5 * 13.125 = -19.6875, more than 6 m from either zone line, so
    /// rounding cannot change the zone.
    /// </summary>
    static float ZoneMiddle(int zone) => -52.5f + (zone + 0.5f) * zoneWidth;

    // Moves the probe to the middle of a zone and lets the given time pass, frame by frame.
    void Stay(PitchProbe probe, int zone, float seconds)
    {
        probe.Transform.Position = new Vector3(ZoneMiddle(zone), 0, 0);
        host.RunSeconds(seconds);
    }

    [Fact]
    public void AShortVisitToTheNextZoneNeverCounts()
    {
        PitchKit.Load(host);
        var probe = PitchProbe.At(new Vector3(ZoneMiddle(2), 0, 0), host);

        // This stay is shorter than the commit delay, so zone 3 only becomes pending; going back
        // drops it, and the pending value returns to -1, meaning none.
        Stay(probe, 3, 0.15f);
        Assert.Equal(2, probe.Zone);
        Assert.Equal(3, probe.ZonePending);
        Stay(probe, 2, 0.5f);
        Assert.Equal(2, probe.Zone);
        Assert.Equal(-1, probe.ZonePending);
    }

    [Fact]
    public void ANewZoneCountsOnceTheObjectHasStayedThereLongEnough()
    {
        PitchKit.Load(host);
        var probe = PitchProbe.At(new Vector3(ZoneMiddle(2), 0, 0), host);

        probe.Transform.Position = new Vector3(ZoneMiddle(3), 0, 0);
        float entered = GameTime.Time;
        host.RunUntil(() => probe.Zone == 3, 60);

        Assert.Equal(3, probe.Zone);
        Assert.Equal(-1, probe.ZonePending);
        float waited = GameTime.Time - entered;
        // Time moves in whole frames and the probe notices its new place only in an Update, so the
        // change may come up to two and a half frames late, but not early.
        Assert.InRange(waited, PtPitchObject.zoneCommitDelay, PtPitchObject.zoneCommitDelay + 2.5f * host.FrameTime);
    }

    [Fact]
    public void CrossingASecondLineRestartsTheWait()
    {
        PitchKit.Load(host);
        var probe = PitchProbe.At(new Vector3(ZoneMiddle(2), 0, 0), host);

        Stay(probe, 3, 0.1f);
        // By now 0.25 s have passed since the probe left zone 2, but only 0.15 s of them in zone
        // 4. The next stay brings zone 4 itself to 0.25 s, and that commits it.
        Stay(probe, 4, 0.15f);
        Assert.Equal(2, probe.Zone);
        Assert.Equal(4, probe.ZonePending);
        Stay(probe, 4, 0.1f);
        Assert.Equal(4, probe.Zone);
    }

    [Fact]
    public void ZonesSeenFromTheTeamPlayingTowardsMinusXAreMirrored()
    {
        PitchKit.Load(host);
        var team = new SceneObject("Team").AddComponent<PtTeam>();
        team.SetPlayDirection(-1, true);
        var probe = PitchProbe.At(new Vector3(-50, 0, 0), host, team);
        Assert.Equal(0, probe.Zone);
        Assert.Equal(7, probe.ZoneTransformed);
        // The radar position is x over the half length of 52.5, and unlike the zone it is not
        // mirrored for the team's direction.
        Assert.Equal(new Vector2(-50f / 52.5f, 0), probe.RadarPos);
    }

    // The match camera, looking at the pitch from the side; the scene's own camera is not it.
    static Camera BroadcastCamera()
    {
        // As in a camera template: the lens exists before the match camera wakes.
        var rig = new SceneObject("Match Camera");
        var cam = new SceneObject("View", rig.Transform);
        cam.Transform.Position = new Vector3(0, 10, -30);
        cam.Transform.LookAt(Vector3.Zero);
        var lens = cam.AddComponent<Camera>();
        rig.AddComponent<PtMatchCamera>();
        return lens;
    }

    [Theory]
    [InlineData(0f, 0f, true, true, false, false)]       // in the middle of the view
    [InlineData(0f, -60f, true, false, true, false)]     // behind the camera
    [InlineData(200f, 0f, true, false, false, true)]     // far off to the side
    [InlineData(0f, 0f, false, false, false, false)]     // no match camera: nothing is seen
    public void VisibilityComesFromTheMatchCamerasProjection(float x, float z, bool matchCamera, bool visible, bool behind, bool partly)
    {
        PitchKit.Load(host);
        // The scene has a main camera of its own, so the last case would fail if visibility fell
        // back to it.
        Assert.NotNull(Camera.Main);
        if (matchCamera) BroadcastCamera();
        var probe = PitchProbe.At(new Vector3(x, 0, z), host);
        probe.visibleRect = new Rect(-0.4f, 0, 0.8f, 1.8f);
        // PitchProbe.At updated the probe before visibleRect was set, so the figure has to be
        // projected again.
        probe.UpdateZoneAndVisibility(0, true, null, probe.field);

        Assert.Equal(visible, probe.IsVisible);
        Assert.Equal(behind, probe.BehindCamera);
        Assert.Equal(visible && !behind, probe.IsVisibleAndInfrontOfCamera);
        if (partly) Assert.True(probe.IsPartiallyOffScreen);
        if (visible)
        {
            Assert.False(probe.IsPartiallyOffScreen);
            Assert.True(probe.ScreenRect.height > probe.ScreenRect.width, "a standing figure is taller than wide");
        }
    }

    [Theory]
    [InlineData(true, true)]     // a person picks the receiver to take over only if he is on screen
    [InlineData(false, false)]   // computer sides never ask: nobody reads it unwatched
    public void UnwatchedOnlyAPersonsTeamIsStillSeen(bool person, bool seen)
    {
        PitchKit.Load(host);
        BroadcastCamera();
        var team = new SceneObject("Team").AddComponent<PtTeam>();
        team.userControlIndex = person ? 0 : -1;
        // Starts far off screen, so the probe can read as visible at the end only if it was
        // projected again after the move.
        var probe = PitchProbe.At(new Vector3(200, 0, 0), host, team);
        probe.visibleRect = new Rect(-0.4f, 0, 0.8f, 1.8f);
        host.Draws = false;
        host.RunFrame();
        probe.Transform.Position = Vector3.Zero;
        probe.UpdateZoneAndVisibility(0, true, team, probe.field);
        Assert.Equal(seen, probe.IsVisible);
    }

    [Fact]
    public void AnObjectAtTheScreenEdgeIsPartlyOffScreen()
    {
        PitchKit.Load(host);
        var cam = BroadcastCamera();
        var probe = PitchProbe.At(Vector3.Zero, host);
        probe.visibleRect = new Rect(-0.4f, 0, 0.8f, 1.8f);
        // Slide the figure sideways until its feet reach the screen's side edge.
        float x = 0;
        // The break skips the step, so x stays at the first place where the feet are off screen.
        // The figure reaches 0.4 m to either side and so still extends into view, which makes it
        // visible and partly off at once.
        for (int i = 0; i < 2000; i++, x += 0.05f)
        {
            float sx = cam.WorldToScreenPoint(new Vector3(x, 0, 0)).X;
            if (sx < 0 || sx > Screen.Width) break;
        }
        probe.Transform.Position = new Vector3(x, 0, 0);
        probe.UpdateZoneAndVisibility(0, true, null, probe.field);

        Assert.True(probe.IsVisible);
        Assert.True(probe.IsPartiallyOffScreen);
    }

    [Fact]
    public void TheVisibleRectangleOfASphereIsItsScaledDiameterSquare()
    {
        var obj = new SceneObject("Thing");
        obj.Transform.LocalScale = new Vector3(2, 1, 1);
        var sphere = obj.AddComponent<SphereVolume>();
        sphere.radius = 0.5f;
        var probe = obj.AddComponent<PitchProbe>();
        probe.CalcVisibleRect(sphere);
        Assert.Equal(new Rect(-0.5f, -0.5f, 1f, 1f), probe.VisibleRect);

        var box = new SceneObject("Box").AddComponent<BoxVolume>();
        box.size = new Vector3(0.6f, 1.8f, 0.4f);
        box.center = new Vector3(0, 0.9f, 0);
        probe.CalcVisibleRect(box);
        Assert.Equal(0.6f, probe.VisibleRect.width, 5);
        Assert.Equal(1.8f, probe.VisibleRect.height, 5);
        // The corner is 0 - 0.6 / 2 in x and 0.9 - 1.8 / 2 in y, so the rectangle starts at the
        // feet; the depth of 0.4 plays no part.
        Assert.Equal(-0.3f, probe.VisibleRect.x, 5);
        Assert.Equal(0f, probe.VisibleRect.y, 5);
    }

    [Fact]
    public void AResetForgetsTheZoneAndTheCell()
    {
        var f = PitchKit.Load(host);
        var probe = PitchProbe.At(new Vector3(1, 0, 1), host);
        var cell = probe.Grid!;
        Assert.Equal(1, cell.playerWeight);

        probe.ResetMe();
        Assert.Equal(-1, probe.Zone);
        Assert.Null(probe.Grid);
        Assert.Equal(0, cell.playerWeight);
        Assert.Equal(new Rect(0, 0, 1, 1), probe.ScreenRect);

        // Enters the cell again, so that destroying the probe has a weight to give back; otherwise
        // the last weight check would pass on the reset alone.
        probe.UpdateGrid(0, false);
        SceneObject.Destroy(probe.SceneObject);
        host.RunFrame();
        Assert.Equal(0, cell.playerWeight);
        Assert.NotNull(f.GetGrid(0, 0));
    }
}
