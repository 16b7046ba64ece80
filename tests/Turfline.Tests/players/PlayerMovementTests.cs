/*
 * Checks how footballers run, turn, stop, follow and jump by stepping the host at 60 frames a
 * second and reading the transform and state afterwards. Each test builds its own pitch, gives one
 * order such as a target position, a target object or a jump, and compares the outcome with
 * figures worked out from the footballer's skills. Nothing moves between the order and the next
 * host frame, so the frame counts are part of what is tested.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Players;

public sealed class PlayerMovementTests : EngineTest
{
    [Fact]
    public void AFootballerRunsToATargetAtItsRunSpeedAndStopsThere()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        var target = new Vector3(-10, 0, 10);
        p.SetTargetPosition(true, target, 0.5f, 0.5f);

        bool ran = false;
        int frames = 0;
        // Both conditions are needed: the target may be cleared a frame before the state returns
        // to idle. The 600-frame limit ends the loop if the footballer never arrives.
        while (frames < 600 && (p.GotoTargetPos || p.State != PtPlayer.states.idle))
        {
            host.RunFrame();
            frames++;
            ran |= p.State == PtPlayer.states.run;
        }

        Assert.True(ran);
        Assert.Equal(PtPlayer.states.idle, p.State);
        Assert.False(p.GotoTargetPos);
        // Arrival is noticed once per frame, so the slack is the 0.5 m radius plus one frame's
        // travel: at 6 m/s that is 0.5 + 0.1 = 0.6 m.
        Assert.InRange(OnThePitch.HorizontalDistance(p.Transform.Position, target), 0f, 0.5f + p.Skills.runSpeed / 60f);
        // 9.5 m at 6 m/s is 95 frames; the turn from +z to +x costs a few more.
        Assert.InRange(frames, 95, 125);
        // Fixed targets are re-aimed once a second, so the curve out of the turn is corrected late.
        Assert.InRange(OnThePitch.Yaw(p.Transform.Forward), 85f, 110f);
        Assert.Equal(0f, p.Transform.Position.Y, 3);
    }

    [Fact]
    public void TurningTowardATargetIsLimitedByTheTurnSpeed()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        p.SetTargetPosition(true, new Vector3(-20, 0, -10), 0.5f, 0.5f);   // straight behind

        host.RunFrame();
        float perFrame = p.Skills.turnSpeed / 60f;
        // The absolute value accepts a turn to either side, as a target straight behind favours
        // neither.
        Assert.Equal(perFrame, MathF.Abs(OnThePitch.Yaw(p.Transform.Forward)), 2);

        host.RunFrames(30);   // 180 degrees take 27 frames
        Assert.Equal(180f, MathF.Abs(OnThePitch.Yaw(p.Transform.Forward)), 1);
    }

    [Fact]
    public void RunningPastATargetCountsAsArriving()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        p.SetTargetPosition(true, new Vector3(-10, 0, 10), 0.5f, 0.5f);
        host.RunFrames(5);
        Assert.True(p.IsMoving(true));

        // This puts the footballer 2 m beyond the target, well outside the 0.5 m radius, so being
        // near enough cannot be what ends the run.
        p.SetPosition(new Vector3(-8, 0, 10));
        host.RunFrame();

        Assert.False(p.GotoTargetPos);
        Assert.False(p.IsMoving(true));
    }

    [Fact]
    public void StoppingClearsTargetsAndTheSideStepAndTheDistanceCovered()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        p.SetTargetPosition(true, new Vector3(0, 0, 10), 0.5f, 0.5f);
        host.RunFrames(30);
        Assert.True(p.MoveDistance > 1f);
        // A time in the future makes the zero checked below proof that stopping cleared it.
        p.SideStepTime = GameTime.Time + 5;

        p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        Assert.False(p.GotoTargetPos);
        Assert.Equal(0f, p.SideStepTime);
        Assert.Equal(0f, p.MoveDistance);
        Assert.Equal(0f, p.Speed);

        // One more frame shows that no leftover speed or target starts the run again.
        host.RunFrame();
        Assert.False(p.IsMoving(true));
        Assert.Equal(PtPlayer.states.idle, p.State);
        Assert.Equal(0f, p.MoveDistance);
    }

    [Fact]
    public void AFollowerStopsWithinItsRadiusOfAStandingTarget()
    {
        var pitch = new OnThePitch(host);
        var leader = pitch.Add(pitch.home, new Vector3(-10, 0, 10));
        var follower = pitch.Add(pitch.home, new Vector3(-25, 0, 10));
        follower.SetTargetObject(leader, 3, 3);

        // The follower starts out idle, so the wait for running must come first; otherwise the
        // wait for idle would be over at once.
        host.RunUntil(() => follower.State == PtPlayer.states.run, 30);
        host.RunUntil(() => follower.State == PtPlayer.states.idle, 400);

        float d = OnThePitch.HorizontalDistance(follower.Transform.Position, leader.Transform.Position);
        // The stop comes soon after crossing the 3 m radius, so the gap may be a little under 3
        // but not under 2.
        Assert.InRange(d, 2f, 3f);
        Assert.Same(leader, follower.TargetObject);   // still following, only paused
    }

    [Fact]
    public void AJumpHoversForItsHangTimeAtTheTopThenLands()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        // A few frames let the controller find the ground before the jump.
        host.RunFrames(5);
        Assert.True(p.IsOnGround);

        p.Jump(5, 0.5f);
        float top = 0;
        int framesAtTop = 0;
        for (int i = 0; i < 150; i++)
        {
            host.RunFrame();
            float y = p.Transform.Position.Y;
            // A new height restarts the count and a height within 0.1 mm of the top adds to it.
            // Falling frames do neither, so the count left at the end is the hover alone.
            if (y > top + 1e-4f) { top = y; framesAtTop = 0; }
            else if (MathF.Abs(y - top) <= 1e-4f) framesAtTop++;
        }

        // v²/2g is 1.27 m; the jump's first frame has no gravity, which adds one step of 5/60 m.
        Assert.InRange(top, 1.25f, 1.37f);
        // Half a second of hang time is 30 frames, with two to spare on either side.
        Assert.InRange(framesAtTop, 28, 32);
        Assert.True(p.IsOnGround);
        Assert.Equal(0f, p.Transform.Position.Y, 3);
        Assert.InRange(p.TrackMaxHeight, top - 1e-3f, top + 1e-3f);
    }

    [Fact]
    public void WithoutACharacterControllerAFootballerStaysPut()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10), controller: false);
        p.SetTargetPosition(true, new Vector3(0, 0, 10), 0.5f, 0.5f);
        host.RunFrames(30);
        Assert.Equal(new Vector3(-20, 0, 10), p.Transform.Position);
        // The height is still 0, but without a controller nothing reports contact with the ground.
        Assert.False(p.IsOnGround);
    }
}
