/*
 * Steps footballers through their states on a small hand-built pitch and checks how long each
 * state lasts, what entering or leaving it changes, and how possession, marking and chasing keep
 * their records. Tests enter a state with SetState or call the match, then run frames or seconds
 * and read the footballer. Timed checks come in pairs, one just before the expected moment and one
 * just after, so changing a clip length or a duration means moving both.
 */
using System.Numerics;
using Turfline.Platform;
using S = Turfline.Players.PtPlayer.states;

namespace Turfline.Tests.Players;

public sealed class PlayerStateTests : EngineTest
{
    [Fact]
    public void AKickLastsUntilItsAnimationHasPlayedThrough()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        p.SetState(S.kickNear, true, S.idle, null, false);   // a 0.5 s clip

        // At 0.4 s the 0.5 s clip is still running; the further 0.2 s brings the total to 0.6 s,
        // past its end.
        host.RunSeconds(0.4f);
        Assert.Equal(S.kickNear, p.State);
        Assert.False(p.CanMoveFromInput());
        host.RunSeconds(0.2f);
        Assert.Equal(S.idle, p.State);
    }

    [Fact]
    public void WithoutClipsAKickEndsOnTheNextFrame()
    {
        var pitch = new OnThePitch(host);
        // With no clip there is no playing time to wait for, so the kick must not hold the
        // footballer beyond one frame.
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10), clips: false);
        p.SetState(S.kickFar, true, S.idle, null, false);
        host.RunFrame();
        Assert.Equal(S.idle, p.State);
    }

    [Fact]
    public void AFallLeadsToPainAndBackToIdle()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        host.RunFrames(3);
        p.SetState(S.falling, true, S.idle, null, false);
        // Entering the fall sets the pain delay from the skills, and that makes him count as hurt
        // at once.
        Assert.Equal(p.Skills.lieOnGroundDuration, p.PainDelay);
        Assert.True(p.IsHurt);
        host.RunFrames(5);
        Assert.True(p.Transform.Position.Y > 0.1f);   // tripped up

        // The five frames above are about 0.08 s, so this stops near 0.98 s, just short of the
        // one-second fall. The next 0.2 s carries it over.
        host.RunSeconds(0.9f);
        Assert.Equal(S.falling, p.State);
        host.RunSeconds(0.2f);   // a second in and the fall's clip is over
        Assert.Equal(S.inPain, p.State);
        Assert.Equal(0f, p.PainDelay);   // leaving the fall ends the pain

        host.RunSeconds(1.3f);   // the pain clip plays once
        Assert.Equal(S.idle, p.State);
        Assert.False(p.IsHurt);
    }

    [Fact]
    public void ALostBallCannotBeTouchedAgainForHalfASecond()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        pitch.match.SetBallPlayer(p, true);
        // HaveBallTime is the game time at which he got the ball, and goes back to 0 when he loses
        // it.
        Assert.Equal(GameTime.Time, p.HaveBallTime);

        pitch.match.SetBallPlayer(null, true);
        Assert.Equal(0f, p.HaveBallTime);
        Assert.Equal(GameTime.Time + PtPlayer.cannotTouchBallWhenReleaseTime, p.CannotTouchBallTimer, 4);
        var feet = p.Transform.Position + new Vector3(0, pitch.ball.radius, 0.5f);

        // 27 frames are 0.45 s, inside the half second. The five frames after the loop make 32,
        // about 0.53 s, by when he may take the ball again.
        for (int i = 0; i < 27; i++)
        {
            // The ball is put back at his feet and stopped before each frame, so distance or speed
            // cannot be what keeps him from taking it.
            pitch.ball.SetPosition(feet);
            pitch.ball.StopMoving();
            host.RunFrame();
            Assert.Null(pitch.match.ballPlayer);
        }
        host.RunFrames(5);
        Assert.Same(p, pitch.match.ballPlayer);
    }

    [Fact]
    public void GettingTheBallFacesWhereItCameFromAndDropsTheTargets()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        p.SetTargetPosition(true, new Vector3(0, 0, 10), 0.5f, 0.5f);

        p.OnGetBall(true, false, new Vector3(-3, 0, 0));   // rolling toward -x, so it came from +x

        Assert.False(p.GotoTargetPos);
        // A yaw of 90 degrees is a look along +x, opposite to the ball's velocity.
        Assert.Equal(90f, OnThePitch.Yaw(p.Transform.Forward), 1);
        Assert.Equal(PtPlayer.dribbleStates.getBall, p.DribbleState);
        Assert.Equal(GameTime.FrameCount, p.haveBallFrame);
    }

    [Fact]
    public void EnteringTheCurrentStateAgainChangesNothing()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        p.SetState(S.falling, true, S.idle, null, false);
        float entered = p.stateTime;
        host.RunFrames(10);
        // Entering a fall afresh would overwrite this with the skill's lying time, so a value set
        // by hand shows whether the second call did anything.
        p.painDelay = 0.3f;

        p.SetState(S.falling, true, S.idle, null, false);
        Assert.Equal(entered, p.stateTime);
        Assert.Equal(0.3f, p.PainDelay);
    }

    [Theory]
    [InlineData(-20f, 1f)]   // near touchline at -z: throw toward +z
    [InlineData(25f, -1f)]
    public void AThrowerFacesIntoThePitch(float z, float facingZ)
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, z));
        // The target is there to be dropped: taking up the throw must also cancel a run in
        // progress.
        p.SetTargetPosition(true, new Vector3(0, 0, 0), 0.5f, 0.5f);
        p.SetState(S.throwInHold, true, S.idle, null, false);
        Assert.Equal(facingZ, p.Transform.Forward.Z, 4);
        Assert.False(p.GotoTargetPos);
    }

    [Fact]
    public void AHeaderLastsAsLongAsItsJumpWouldRise()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        host.RunFrames(3);
        p.SetState(S.header, true, S.idle, null, false);
        // The vertical speed is set at entry although the body stays down, because it is what
        // times the state.
        Assert.Equal(PtPlayer.headerUpForce, p.VelocityY);
        Assert.False(p.CanMoveFromInput());

        // The body does not move during a header (the clip shows the leap); the state ends when
        // the jump's rise of 10 / 9.81 s is spent.
        host.RunSeconds(0.95f);
        // 10 / 9.81 is about 1.02 s: at 0.95 s the header is still on, and at 1.10 s it is over.
        Assert.Equal(S.header, p.State);
        host.RunSeconds(0.15f);
        Assert.Equal(S.idle, p.State);
        Assert.True(p.IsOnGround);
    }

    [Theory]
    [InlineData(PtMatch.states.play, 90f)]
    [InlineData(PtMatch.states.kickOff, 360f)]
    [InlineData(PtMatch.states.throwIn, 360f)]
    [InlineData(PtMatch.states.cornerKick, 360f)]
    [InlineData(PtMatch.states.goalKick, 360f)]
    public void PassesGoAllRoundAtRestarts(PtMatch.states matchState, float angle)
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        // The match state is assigned directly; the frame that follows lets the footballer work
        // out his pass angle from it.
        pitch.match.state = matchState;
        host.RunFrame();
        Assert.Equal(angle, p.ValidPassAngle);
    }

    [Theory]
    [InlineData(PtMatch.states.kickOff, 0)]
    [InlineData(PtMatch.states.play, -1)]
    public void AResetKeepsAPersonsFootballerOnlyBeforeTheKickOff(PtMatch.states matchState, int expected)
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        // Index 0 is the first person, and -1 means that nobody controls him.
        p.UserControlIndex = 0;
        pitch.match.state = matchState;
        p.ResetMe();
        Assert.Equal(expected, p.UserControlIndex);
    }

    [Fact]
    public void MarkingTakesTheOnlySlotAndANewMarkerDisplacesTheOld()
    {
        var pitch = new OnThePitch(host);
        var forward = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        var near = pitch.Add(pitch.away, new Vector3(-16, 0, 10));
        var far = pitch.Add(pitch.away, new Vector3(-5, 0, 10));

        // A distance of -1 asks for the default taken from the marker's skills, as the radius
        // check below shows.
        far.SetMarkPlayer(forward, -1, -1);
        Assert.Same(far, forward.GetMarkedByPlayer());
        Assert.Same(forward, far.TargetObject);
        // Radii: the skill's marking distance plus the marked player's personal space.
        float rMax = far.Skills.ai.markDistanceMax + forward.PersonalSpaceRadius;
        // The radius is kept squared, so the sum is squared before comparing.
        Assert.Equal(rMax * rMax, far.targetObjectRadiusSquaredMax, 3);

        near.SetMarkPlayer(forward, -1, -1);
        Assert.Same(near, forward.GetMarkedByPlayer());
        // The displaced marker loses his target along with the mark, so he does not go on
        // following the forward.
        Assert.Null(far.MarkPlayer);
        Assert.Null(far.TargetObject);

        // Passing null gives up the mark and also frees the slot on the marked footballer's side.
        near.SetMarkPlayer(playerToMark: null, distanceMin: -1, distanceMax: -1);
        Assert.Null(forward.GetMarkedByPlayer());
    }

    [Fact]
    public void PredatorsRegisterWithTheirTeamOnce()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        p.SetBallPredator(isPredator: true, stopMoving: false, updateTeamList: true);
        // The repeated call must not add him to the team's list twice, or the count would stay
        // above zero after he gives up the chase.
        p.SetBallPredator(isPredator: true, stopMoving: false, updateTeamList: true);
        Assert.Equal(1, pitch.home.BallPredatorsCount);
        // No frame has been run here, so the clock may still read 0 and a start time of 0 is then
        // valid.
        Assert.True(p.BallPredatorTime > 0 || GameTime.Time == 0);

        p.SetTargetObject(null, 0, 0);   // dropping the chase ends it
        Assert.False(p.IsBallPredator);
        Assert.Equal(0, pitch.home.BallPredatorsCount);
    }
}
