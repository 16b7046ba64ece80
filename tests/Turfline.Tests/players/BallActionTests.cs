/*
 * Tests what footballers do with the ball: passes, kicks, keeper throws, shots, dribbling and
 * slide tackles. A test builds a pitch over the headless host and adds footballers through Quiet,
 * which turns off their computer decisions and attaches a StandStill to wipe their input every
 * frame. GiveBall then places the ball and names its carrier in the match, and the test calls the
 * action under test. Effects that belong to the call itself are checked before a frame runs; the
 * others are awaited with RunUntil or RunSeconds. Facing has to come before a GiveBall without an
 * offset, since the ball is laid along the footballer's forward direction.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Animation;
using S = Turfline.Players.PtPlayer.states;

namespace Turfline.Tests.Players;

/// <summary>Keeps a footballer's input record clear every frame, in place of a driver that would decide things.</summary>
sealed class StandStill : Behaviour
{
    /// <summary>
    /// Assigned just after the component is added, so it can be null for a moment; Update does
    /// nothing until then.
    /// </summary>
    public PtPlayer? player;

    protected internal override void Update() => player?.input.ClearInput();
}

static class BallActionKit
{
    /// <summary>A footballer that moves only by its own automatic runs (slides, dives): no computer decisions.</summary>
    public static PtPlayer Quiet(this PtPlayer p)
    {
        foreach (var ai in p.GetComponentsInChildren<PtPlayerAi>(true)) ai.Enabled = false;
        // Disabling the components stops their updates; clearing the reference also keeps the
        // footballer's own code from consulting them.
        p.ai = null;
        p.SceneObject.AddComponent<StandStill>().player = p;
        return p;
    }

    /// <summary>
    /// Returns the footballer so that it chains after Quiet, before the ball is given.
    /// </summary>
    public static PtPlayer Facing(this PtPlayer p, Vector3 direction)
    {
        p.RotateToDirection(direction);
        return p;
    }

    /// <summary>Gives <paramref name="p"/> the ball, lying at its feet.</summary>
    public static void GiveBall(this OnThePitch pitch, PtPlayer p, Vector3? offset = null)
    {
        // An offset replaces the 0.8 m forward but not the lift: the radius is added in both
        // cases, so an offset with Y = 0 rests the ball on the ground and one at head height puts
        // its centre a radius above that.
        var at = p.Transform.Position + (offset ?? p.Transform.Forward * 0.8f) + new Vector3(0, pitch.ball.radius, 0);
        // Stopped first, or its old velocity would carry it away from the new spot.
        pitch.ball.StopMoving();
        pitch.ball.SetPosition(at);
        pitch.match.SetBallPlayer(p, true);
    }

    /// <summary>The stand-in clips for every state but <paramref name="missing"/>.</summary>
    public static void ClipsWithout(SceneObject root, PtPlayer.states? missing)
    {
        // The default clips are made on a temporary object and copied one by one to a new player
        // on root, because the full set cannot be asked to leave one out. The temporary object is
        // destroyed once the copies are registered.
        var clips = new SceneObject("clips source");
        var all = PtPlayerAnimations.AddDefaultClips(clips);
        var player = root.AddComponent<ClipPlayer>();
        // The state's name is also the clip's name. maxStates is the end marker and is not
        // visited; a state without a clip is skipped.
        for (var s = PtPlayer.states.idle; s < PtPlayer.states.maxStates; s++)
        {
            var state = all[s.ToString()];
            if (state != null && s != missing) player.AddClip(state.clip);
        }
        SceneObject.Destroy(clips);
    }

    public static bool RunUntil(this HeadlessHost host, Func<bool> done, float seconds)
    {
        // Rounded up, so a part of a frame still gets a whole one: 0.05 s at 0.02 s a frame runs
        // up to 3 frames. The condition is tested before each frame, so one that already holds
        // costs none, and again on return, so the last frame counts. It should therefore have no
        // side effects.
        int frames = (int)MathF.Ceiling(seconds / host.FrameTime);
        for (int i = 0; i < frames && !done(); i++) host.RunFrame();
        return done();
    }
}

public sealed class BallActionTests : EngineTest
{
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // Footballers update one after another within a frame; the first slot's update first. A pass
    // released in one footballer's update must not be taken by a presser who updates later in that
    // frame, before the ball has moved: else the second slot's pressers win every such ball.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressingOpponentCannotTakeAPassBeforeTheBallHasLeftTheFoot(bool passerInFirstSlot)
    {
        var pitch = new OnThePitch(host);
        // Home is the first slot here, so the two cases cover both update orders.
        var (mine, theirs) = passerInFirstSlot ? (pitch.home, pitch.away) : (pitch.away, pitch.home);
        var passer = pitch.Add(mine, new Vector3(0, 0, 0)).Quiet();
        var presser = pitch.Add(theirs, new Vector3(1.2f, 0, 0)).Quiet();
        var mate = pitch.Add(mine, new Vector3(0, 0, 15)).Quiet();
        // The ball lies halfway between passer and presser, 0.6 m from each, so distance alone
        // does not keep the presser from it.
        Turfline.Tests.Match.PitchKit.Place(pitch.ball, new Vector3(0.6f, BallContent.radius, 0));
        pitch.match.SetBallPlayer(passer, true);

        pitch.ball.Pass(passer, mate, mate.Transform.Position, false, null);
        // Called directly with no frame in between, as a later update in the same frame would do.
        Assert.False(presser.CollectLooseBall(GameTime.DeltaTime));
        Assert.Null(pitch.match.ballPlayer);
        // Once a physics step has moved it, the ball is anyone's to reach.
        Assert.True(host.RunUntil(() => !pitch.ball.leavingFoot, 3));
    }

    [Fact]
    public void AKickOffPassReachesTheReceiversSpotAndRestartsPlay()
    {
        var pitch = new OnThePitch(host);
        var passer = pitch.Add(pitch.home, new Vector3(-1, 0, 0)).Quiet();
        var receiver = pitch.Add(pitch.home, new Vector3(-6, 0, 14)).Quiet();
        pitch.GiveBall(passer);
        // Set after the ball is given, so that the pass is what ends the kick-off.
        pitch.match.state = PtMatch.states.kickOff;

        passer.Pass(receiver, Vector3.Zero, false);

        Assert.Equal(PtMatch.states.play, pitch.match.state);   // the pass ended the kick-off
        Assert.Null(pitch.match.ballPlayer);
        Assert.Same(receiver, pitch.home.passPlayer);
        // The receiver stands about 15 m away; taking the ball within 1.5 m of his spot shows that
        // the pass was aimed and weighted for him.
        Assert.True(host.RunUntil(() => pitch.match.ballPlayer == receiver, 3f));
        Assert.InRange(OnThePitch.HorizontalDistance(pitch.ball.Transform.Position, new Vector3(-6, 0, 14)), 0f, 1.5f);
    }

    [Theory]
    [InlineData(10f, S.kickNear)]
    [InlineData(30f, S.kickMedium)]
    [InlineData(30.01f, S.kickFar)]
    public void TheKickFitsTheDistance(float distance, S expected)
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 0)).Quiet();
        // A clip of its own, so that the reference comparison below can tell the near sound from
        // the others.
        var near = new AudioClip("near", new short[1]);
        pitch.ball.sounds!.kickNear = near;
        p.Kick(distance, out var clip);
        // The limits belong to the shorter kick: exactly 10 is still near and exactly 30 still
        // medium, while 30.01 is far.
        Assert.Equal(expected, p.state);
        var sounds = pitch.ball.sounds;
        Assert.Same(expected switch { S.kickNear => near, S.kickFar => sounds.kickFar, _ => sounds.kickMedium }, clip);
    }

    [Theory]
    [InlineData(31f, true, S.gk_throwBallFar, "far")]
    [InlineData(31f, false, S.gk_throwBallMedium, "medium")]   // no far throw: the medium one and its sound
    [InlineData(8f, true, S.gk_throwBallNear, "near")]
    public void AKeeperHoldingTheBallThrowsItByDistance(float distance, bool hasFarThrow, S expected, string sound)
    {
        var pitch = new OnThePitch(host);
        // The default clips are turned off and build supplies its own set. Without the far throw's
        // clip, 31 m falls back to the medium throw.
        var keeper = pitch.Add(pitch.home, new Vector3(-48, 0, 0), PtPlayer.positions.goalkeeper, clips: false,
            build: root => BallActionKit.ClipsWithout(root, hasFarThrow ? null : S.gk_throwBallFar)).Quiet();
        var s = pitch.ball.sounds!;
        s.goalkeeperThrowNear = new AudioClip("near", new short[1]);
        s.goalkeeperThrowMedium = new AudioClip("medium", new short[1]);
        s.goalkeeperThrowFar = new AudioClip("far", new short[1]);
        pitch.GiveBall(keeper);
        // Being the carrier is not enough: the keeper must be marked as holding the ball for Pass
        // to become a throw.
        pitch.match.SetGoalkeeperHoldBall(keeper);
        var heard = new List<(AudioClip clip, float volume)>();
        // Empties what was queued during the set-up, so that only the throw's sound is heard
        // below.
        s.audioSource!.DrainOneShots(heard);
        heard.Clear();

        // Measured from the ball rather than from the keeper, so the throw's length is exactly the
        // case's distance.
        var target = pitch.ball.Transform.Position + new Vector3(distance, 0, 0);
        keeper.Pass(null, target, false);

        Assert.Equal(expected, keeper.state);
        s.audioSource.DrainOneShots(heard);
        Assert.Contains(heard, h => h.clip.name == sound);
        Assert.Null(pitch.match.ballPlayer);
    }

    [Fact]
    public void AShotFromTheBoxGoesIntoAnEmptyGoal()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(40, 0, 3)).Quiet().Facing(Vector3.UnitX);
        pitch.GiveBall(p);

        // The check also yields the aim point that Shoot needs, so the two are called in this
        // order.
        Assert.True(p.CanShootToGoal(out var aim, ignoreAnglePastZone55: false, useLookVectorAngle: false, wantToBicycleKick: false));
        p.Shoot(aim, true);

        // The goal line is at x = 52.5, about 12 m away, and no keeper was added; three seconds
        // are ample.
        Assert.True(host.RunUntil(() => pitch.match.state == PtMatch.states.goal, 3f));
        Assert.Equal(1, pitch.home.score);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    public void AShotFromFarLeavesAtTheFootballersTopSpeed(float maxShootSpeed)
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-30, 0, 0)).Quiet().Facing(Vector3.UnitX);
        p.Skills.maxShootSpeed = maxShootSpeed;
        pitch.GiveBall(p);

        Assert.True(p.CanShootToGoal(out var aim, ignoreAnglePastZone55: false, useLookVectorAngle: false, wantToBicycleKick: false));
        p.Shoot(aim, true);

        // Read before a frame runs, so drag and gravity have not yet changed it. Only the
        // horizontal part is compared, as any lift comes on top of the top speed.
        var v = pitch.ball.rb!.Velocity;
        Assert.Equal(maxShootSpeed, new Vector2(v.X, v.Z).Length(), 2);
        Assert.True(pitch.ball.WasShotAtGoal);
    }

    [Fact]
    public void AShotTheKickWouldDelayLeavesAfterTheReleaseTime()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(40, 0, 3), build: root =>
        {
            var a = root.AddComponent<PtPlayerAnimations>();
            // The three kicks share one release time, so the test does not depend on which of them
            // the distance picks.
            a.animationProperties = new PtAnimationProperties?[]
            {
                new() { state = S.kickMedium, animationName = nameof(S.kickMedium), releaseBallTime = 0.3f },
                new() { state = S.kickFar, animationName = nameof(S.kickFar), releaseBallTime = 0.3f },
                new() { state = S.kickNear, animationName = nameof(S.kickNear), releaseBallTime = 0.3f },
            };
        }).Quiet().Facing(Vector3.UnitX);
        pitch.GiveBall(p);
        p.Shoot(new Vector3(52.5f, 1, 0), true);
        Assert.Same(p, pitch.match.ballPlayer);
        // Shoot has only queued the shot; the ball stays with the kicker until the release time.
        Assert.True(p.delayShoot.pending);

        // 0.2 s is short of the 0.3 s release and the second 0.2 s passes it, so the checks fall
        // on either side.
        host.RunSeconds(0.2f);
        Assert.Same(p, pitch.match.ballPlayer);   // the kicker keeps it though the ball is drawn onto his foot
        host.RunSeconds(0.2f);
        Assert.Null(pitch.match.ballPlayer);
        Assert.True(pitch.ball.WasShotAtGoal);
    }

    [Fact]
    public void AShotAtABallAtHeadHeightIsAHeaderThatLeavesAtOnce()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(40, 0, 3)).Quiet().Facing(Vector3.UnitX);
        // Puts the ball 0.3 m in front, its centre a radius above head height, which makes the
        // shot a header rather than a kick.
        pitch.GiveBall(p, new Vector3(0.3f, p.headHeight, 0));

        p.Shoot(new Vector3(52.5f, 1, 0), true);

        Assert.Equal(S.header, p.state);
        // No frame has run, so the header left without a delay.
        Assert.Null(pitch.match.ballPlayer);
        Assert.True(pitch.ball.rb!.Velocity.X > 0);
    }

    [Theory]
    // facing (degrees of the bearing), where, ignore the angle past zone 5.5, in the goal area → allowed
    [InlineData(90f, 0f, false, true)]
    [InlineData(20.5f, 0f, false, true)]
    [InlineData(159.5f, 0f, false, true)]
    [InlineData(19.5f, 0f, false, false)]
    [InlineData(270f, 0f, false, false)]
    [InlineData(180f, 44f, false, false)]   // past zone 5.5, facing across the pitch
    [InlineData(180f, 44f, true, true)]     // ... allowed when the angle may be ignored there
    [InlineData(270f, 50f, false, true)]    // in the opponents' goal area any facing will do
    public void AShotIsOnFacingTheGoalOrCloseToIt(float bearing, float x, bool ignoreAngle, bool allowed)
    {
        var pitch = new OnThePitch(host);
        // Bearings run like a compass: 0 is +Z, 90 is +X towards the goal, and the vector's Y
        // becomes the world's Z. A shot is allowed up to about 70 degrees either side of 90: 20.5
        // is 69.5 off and passes, 19.5 is 70.5 off and fails.
        var v = ZrUtils.GetVectorFromAngle(bearing);
        var p = pitch.Add(pitch.home, new Vector3(x, 0, 1)).Quiet().Facing(new Vector3(v.X, 0, v.Y));
        Assert.Equal(allowed, p.CanShootToGoal(out var aim, ignoreAngle, false, false));
        // The aim lies on the goal line or up to 2.5 m behind it, so the ball is sent through the
        // goal and not merely to it.
        if (allowed) Assert.InRange(aim.X, 52.5f, 55f);
    }

    [Fact]
    public void AnOverheadKickStrikesTheBallOnceAtGoal()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(42, 0, 0)).Quiet().Facing(-Vector3.UnitX);
        // He is made the expected receiver, since nobody carries the ball yet.
        pitch.home.passPlayer = p;
        // He has his back to the goal, with the ball 1.5 m in front of him and 1.5 m up.
        PitchKitPlace(pitch, new Vector3(40.5f, 1.5f, 0));

        // More than a query: when it returns true the footballer is already in the kick state.
        Assert.True(p.CanBicycleKick());
        Assert.Equal(S.bicycleKick, p.state);

        // During the kick, becoming the carrier is the contact itself. It shoots at once, which is
        // why there is no carrier afterwards.
        pitch.match.SetBallPlayer(p, true);
        Assert.Null(pitch.match.ballPlayer);
        Assert.True(pitch.ball.WasShotAtGoal);
        Assert.True(pitch.ball.rb!.Velocity.X > 0);

        PitchKitPlace(pitch, p.Transform.Position + new Vector3(-0.5f, 1.5f, 0));
        pitch.match.SetBallPlayer(p, true);   // a second contact in the same kick keeps the ball
        Assert.Same(p, pitch.match.ballPlayer);
    }

    static void PitchKitPlace(OnThePitch pitch, Vector3 at) => Match.PitchKit.Place(pitch.ball, at);

    [Theory]
    [InlineData(3f, 1.4f)]     // a small turn keeps the ball where it was
    [InlineData(10f, 1.0f)]    // a larger one brings it back to the middle distance
    public void ADribblerWhoTurnsSwingsTheBallRound(float turn, float expected)
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 0)).Quiet().Facing(Vector3.UnitZ);
        pitch.GiveBall(p, new Vector3(0, 0, 1.4f));
        float facing = ZrUtils.GetAngleFromVector(new Vector2(0, 1));
        p.dribbleState = PtPlayer.dribbleStates.moveForward;
        p.dribbleTime = 0;
        // Durations far longer than the 0.01 s update keep timed changes of the dribble out of
        // this test.
        p.dribbleDuration = p.dribbleMinDurationToIdle = 10;
        // The remembered angle lags behind the facing, as if he had turned by that many degrees
        // since the last update.
        p.dribbleAngle = facing - turn;

        Assert.True(p.UpdateDribble(0.01f, out _));

        Assert.True(pitch.ball.gotoTargetPos);
        // After 3 degrees the ball keeps its 1.4 m; after 10 it is drawn in to 1.0 m.
        Assert.Equal(expected, OnThePitch.HorizontalDistance(pitch.ball.targetPos, p.Transform.Position), 3);
        // The remembered angle has caught up, so the same turn is not counted twice.
        Assert.Equal(facing, p.dribbleAngle, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.3f)]
    [InlineData(2.2f)]
    public void ADribblerWhoStopsKeepsTheBall(float runFor)
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 0)).Quiet().Facing(Vector3.UnitX);
        pitch.GiveBall(p);
        // The target is 40 m away, so he is still running when told to stop. The three run times
        // end the run at different points of the dribble.
        p.SetTargetPosition(true, new Vector3(20, 0, 0), 0.5f, 0.5f);
        host.RunSeconds(runFor);
        // Without a dribble kick before the stop, keeping the ball would prove little.
        Assert.True(p.dribbleKickCount > 0);

        p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        host.RunSeconds(2);

        Assert.Same(p, pitch.match.ballPlayer);
        Assert.InRange(OnThePitch.HorizontalDistance(p.Transform.Position, pitch.ball.Transform.Position), 0f, p.BallDribbleDistanceMax + 0.5f);
    }

    [Fact]
    public void ANewCarrierCannotLoseTheBallInItsFirstTwoFrames()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 0)).Quiet();
        pitch.GiveBall(p);
        p.state = S.kickMedium;   // a kick state: no dribble moves the ball back
        // Five metres off, far enough for a carrier to lose the ball.
        pitch.ball.SetPosition(p.Transform.Position + new Vector3(0, 0.11f, 5));

        // He got the ball in this same frame, so the distance is overlooked for now.
        p.UpdateMoveWithBall(0.016f);
        Assert.Same(p, pitch.match.ballPlayer);

        // Backdates the possession by three frames; nothing else changes, yet the same call now
        // loses the ball.
        p.haveBallFrame = GameTime.FrameCount - 3;
        p.UpdateMoveWithBall(0.016f);
        Assert.Null(pitch.match.ballPlayer);
    }

    [Fact]
    public void DribblingAndTheShotAndSlideChecksAllocateNothingPerFrame()
    {
        var pitch = new OnThePitch(host);
        var carrier = pitch.Add(pitch.home, new Vector3(-20, 0, 0)).Quiet().Facing(Vector3.UnitX);
        var chaser = pitch.Add(pitch.away, new Vector3(-35, 0, 10)).Quiet();
        pitch.GiveBall(carrier);
        // Short legs, so that turns with the ball are warmed up before the count as well.
        var ends = new[] { new Vector3(-10, 0, 0), new Vector3(-20, 0, 5) };
        int leg = 0;

        void Step()
        {
            // Gives the next leg once the last is done, alternating between the two ends, so the
            // run never dries up.
            if (!carrier.GotoTargetPos) carrier.SetTargetPosition(true, ends[leg++ % 2], 0.5f, 1f);
            carrier.CanShootToGoal(out _, ignoreAnglePastZone55: true, useLookVectorAngle: true, wantToBicycleKick: false);
            chaser.CanSlide(out _);
            carrier.CanBicycleKick();
            host.RunFrame();
        }

        // A first round as long as the measured one lets buffers grow and first-use allocations
        // happen before the count.
        for (int f = 0; f < 360; f++) Step();
        // Counts this thread only, so work on other threads neither disturbs the figure nor shows
        // up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 360; f++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty result: had he lost the ball, the loop would no longer measure
        // dribbling.
        Assert.Same(carrier, pitch.match.ballPlayer);
        Assert.True(carrier.dribbleKickCount > 2);   // it really dribbled
    }

    // ------------------------------------------------------------------ slide tackles

    (OnThePitch pitch, PtPlayer slider, PtPlayer carrier) SlideAtCarrier(float distance = 3)
    {
        // The carrier stands at the origin facing -X, so the slider, placed at -distance, comes
        // from the front and the ball lies between them.
        var pitch = new OnThePitch(host);
        var carrier = pitch.Add(pitch.away, new Vector3(0, 0, 0)).Quiet().Facing(-Vector3.UnitX);
        var slider = pitch.Add(pitch.home, new Vector3(-distance, 0, 0)).Quiet().Facing(Vector3.UnitX);
        pitch.GiveBall(carrier);
        host.RunFrame();
        // Long enough with the ball that a computer slider may come from any side.
        carrier.haveBallTime = GameTime.Time - 10;
        return (pitch, slider, carrier);
    }

    [Theory]
    [InlineData(100f, false, true)]
    [InlineData(0f, false, false)]    // this slide was decided a miss at its start
    [InlineData(100f, true, false)]   // the carrier cannot be tackled just now
    public void ASlideWinsTheBallOnlyWhenItMayAndTheCarrierCanBeTackled(float successChance, bool untackleable, bool wins)
    {
        var (pitch, slider, carrier) = SlideAtCarrier();
        // Must be set before the slide begins, as the outcome is decided then.
        slider.Skills.ai.slideTackleSuccessChance = successChance;
        if (untackleable) carrier.SetUnTackleableTime(GameTime.Time + 10, false);

        // Besides the direction, a successful check records the target on the slider and the
        // slider on the carrier.
        Assert.True(slider.CanSlide(out var dir));
        Assert.Same(carrier, slider.slideTarget);
        Assert.Same(slider, carrier.BallerSlideTarget);
        slider.SetState(S.slideTackle, true, S.idle, dir, false);
        // Ends when the slide is over or the ball is won, so a win is seen in the frame it
        // happens.
        host.RunUntil(() => slider.state != S.slideTackle || pitch.match.ballPlayer == slider, 2f);

        if (wins)
        {
            Assert.Same(slider, pitch.match.ballPlayer);
            Assert.Equal(S.falling, carrier.state);
            // The beaten carrier may not touch the ball for about two seconds; 1.9 leaves room for
            // time passed since the tackle.
            Assert.True(carrier.CannotTouchBallTimer >= GameTime.Time + 1.9f);
        }
        else
        {
            Assert.Same(carrier, pitch.match.ballPlayer);
            Assert.NotEqual(S.falling, carrier.state);
            Assert.Equal(S.idle, slider.state);
            Assert.True(slider.Transform.Position.X > 0.5f);   // it slid on past him
        }
    }

    [Fact]
    public void ASliderWhoAlreadyHasTheBallStopsAfterHalfTheLength()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 0)).Quiet().Facing(Vector3.UnitX);
        pitch.GiveBall(p);
        float startX = p.Transform.Position.X;
        p.SetState(S.slideTackle, true, S.idle, Vector3.UnitX, false);
        host.RunUntil(() => p.state != S.slideTackle, 2f);
        float slid = p.Transform.Position.X - startX;
        float length = p.Skills.slideTackleDistance;
        // Half a metre of slack above the half length covers the movement of the frame in which
        // the slide ends.
        Assert.InRange(slid, length * 0.5f, length * 0.5f + 0.5f);
    }

    /// <summary>
    /// Names the one condition each case spoils; none is the control, in which the slide must
    /// start.
    /// </summary>
    public enum Refusal { none, tooFar, notInPlay, ownTeamHasBall, keeperHolds, fromBehindTooSoon }

    [Theory]
    [InlineData(Refusal.none, true)]
    [InlineData(Refusal.tooFar, false)]
    [InlineData(Refusal.notInPlay, false)]
    [InlineData(Refusal.ownTeamHasBall, false)]
    [InlineData(Refusal.keeperHolds, false)]
    [InlineData(Refusal.fromBehindTooSoon, false)]
    public void ASlideStartsOnlyAtAnOpponentWithTheBallWithinReach(Refusal why, bool slides)
    {
        // 11 m is out of reach and 3 m within it.
        var (pitch, slider, carrier) = SlideAtCarrier(why == Refusal.tooFar ? 11 : 3);
        switch (why)
        {
            case Refusal.notInPlay:
                pitch.match.state = PtMatch.states.throwIn;
                break;
            case Refusal.ownTeamHasBall:
                pitch.match.SetBallPlayer(pitch.Add(pitch.home, new Vector3(-10, 0, 5)).Quiet(), true);
                break;
            case Refusal.keeperHolds:
                carrier.position = PtPlayer.positions.goalkeeper;
                // The position alone does not refuse a slide in this set-up; the state marks the
                // ball as held in the hands.
                carrier.state = S.gk_standHoldBall;
                break;
            case Refusal.fromBehindTooSoon:
                carrier.Facing(Vector3.UnitX);   // running away from the slider, just got the ball
                // Undoes the ten seconds of possession given by SlideAtCarrier, as a tackle from
                // behind depends on how long he has had the ball.
                carrier.haveBallTime = GameTime.Time;
                break;
        }
        Assert.Equal(slides, slider.CanSlide(out var dir));
        // The direction is a unit vector towards the carrier, and zero when the slide is refused.
        if (slides) Assert.Equal(1f, Vector3.Dot(dir, Vector3.UnitX), 3);
        else Assert.Equal(Vector3.Zero, dir);
    }
}
