/*
 * Checks where the match camera goes in each match state, how it glides or jumps there, and when
 * its recorded target changes. Setup makes a bare match, a camera with a lens and two forwards
 * standing well apart. The tests change the match state or the ball player and compare the camera
 * with the footballer's position plus a fixed offset. The last test creates the camera before the
 * match, to cover its waiting phase.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

public sealed class MatchCameraTests : EngineTest
{
    /// <summary>
    /// From the followed footballer the camera sits 10 m up and 20 m back along z.
    /// </summary>
    static readonly Vector3 offset = new(0, 10, -20);

    (BareMatch bare, PtMatchCamera cam) Setup(bool useSmooth = true, float maxZ = -1000f)
    {
        var bare = new BareMatch(host);
        // As in a template: the lens is there before the camera wakes.
        var root = new SceneObject("Match Camera");
        new SceneObject("Lens", root.Transform).AddComponent<Camera>();
        var cam = root.AddComponent<PtMatchCamera>();
        cam.followOffset = offset;
        // With the default of -1000 the z limit never comes into play; only the test of the limit
        // passes a nearer one.
        cam.maxOffset = new Vector3(0, 0, maxZ);
        cam.useSmooth = useSmooth;
        // The camera starts in this frame, before the forwards take their places.
        host.RunFrame();
        bare.leftForward.Transform.Position = new Vector3(5, 0, 3);
        bare.rightForward.Transform.Position = new Vector3(-8, 0, 12);
        return (bare, cam);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtKickOffTheCameraGlidesToTheTakerOrIsPlacedAtOnce(bool useSmooth)
    {
        var (bare, cam) = Setup(useSmooth);
        Assert.NotNull(cam.Cam);
        bare.match.SetState(PtMatch.states.kickOff);
        bare.match.ballPlayer = bare.leftForward;
        // No time passes in this update, so a smooth camera has not moved yet, while the other
        // kind is already at its goal.
        cam.UpdateCamera(0, false);
        var goal = bare.leftForward.Transform.Position + offset;

        Assert.Equal(PtMatchCamera.states.followBallOrBallPlayer, cam.State);
        if (!useSmooth)
        {
            Assert.Equal(goal, cam.Transform.Position);
            return;
        }
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        host.RunFrame();
        float first = Vector3.Distance(cam.Transform.Position, goal);
        // The camera started at the origin, so the goal's length is the distance it had to cover;
        // one frame must cover part of it but not all.
        Assert.True(first > 0.5f && first < goal.Length(), $"after one frame {first} m from the goal");
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(cam.Transform.Position, goal) < 0.01f);
    }

    [Fact]
    public void TheViewFollowsAtOnceWhileTheRecordedTargetWaitsHalfASecond()
    {
        var (bare, cam) = Setup(useSmooth: false);
        var m = bare.match;
        m.SetState(PtMatch.states.kickOff);
        m.ballPlayer = bare.leftForward;
        // The first change of the record waits out the delay from the camera's start, then holds.
        host.RunSeconds(1.2f);
        Assert.Same(bare.leftForward.SceneObject, cam.Target);

        m.ballPlayer = bare.rightForward;
        host.RunFrame();
        Assert.Equal(bare.rightForward.Transform.Position + offset, cam.Transform.Position);
        // More than half a second has passed since the record last changed, so this change is
        // taken at once and starts a new delay.
        Assert.Same(bare.rightForward.SceneObject, cam.Target);

        m.ballPlayer = bare.leftForward;
        host.RunSeconds(0.2f);
        Assert.Equal(bare.leftForward.Transform.Position + offset, cam.Transform.Position);
        // Only about 0.2 s after that change the record still holds the old target; at about 0.6 s
        // it follows.
        Assert.Same(bare.rightForward.SceneObject, cam.Target);
        host.RunSeconds(0.4f);
        Assert.Same(bare.leftForward.SceneObject, cam.Target);
    }

    [Fact]
    public void TheCameraNeverComesNearerThanItsSmallestZ()
    {
        var (bare, cam) = Setup(useSmooth: false, maxZ: -12f);
        bare.match.SetState(PtMatch.states.kickOff);
        bare.match.ballPlayer = bare.leftForward;
        host.RunFrame();
        var p = bare.leftForward.Transform.Position;
        // Following would put z at 3 - 20 = -17, which is below the limit, so the camera stops at
        // -12; x and y are unaffected.
        Assert.Equal(new Vector3(p.X + offset.X, p.Y + offset.Y, -12f), cam.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGoalCelebrationFollowsTheScorerOnlyWhenThereIsOne(bool withScorer)
    {
        var (bare, cam) = Setup(useSmooth: false);
        var m = bare.match;
        m.SetState(PtMatch.states.kickOff);
        m.ballPlayer = bare.leftForward;
        host.RunFrame();
        // The scorer is set before the state, because the camera picks its target as the state
        // changes.
        m.goalScorer = withScorer ? bare.rightForward : null;
        m.SetState(PtMatch.states.goalCelebration);

        Assert.Equal(withScorer ? PtMatchCamera.states.followGoalScorer : PtMatchCamera.states.followBallOrBallPlayer, cam.State);
        // No frame has run since the change, so the camera was placed by the state change itself.
        if (withScorer) Assert.Equal(bare.rightForward.Transform.Position + offset, cam.Transform.Position);
        m.SetState(PtMatch.states.kickOff);
        Assert.Equal(PtMatchCamera.states.followBallOrBallPlayer, cam.State);
    }

    [Fact]
    public void ACameraMadeWhileTheMatchLoadsSubscribesOnceItHasLoaded()
    {
        var root = new SceneObject("Match Camera");
        var cam = root.AddComponent<PtMatchCamera>();
        host.RunSeconds(0.35f);
        Assert.Equal(PtMatchCamera.states.loading, cam.State);

        var bare = new BareMatch(host);
        // A camera still loading keeps looking for the match, and 0.2 s is enough for it to notice
        // this one and react to the state set next.
        host.RunSeconds(0.2f);
        bare.match.SetState(PtMatch.states.intro);
        Assert.Equal(PtMatchCamera.states.intro, cam.State);
    }
}
