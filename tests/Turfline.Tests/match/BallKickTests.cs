/*
 * Exercises PtBall in isolation: the launch velocity it computes for a kick, how it flies, rolls
 * and bounces, its fake force, interception by a player, the box touch test, carrying, and the
 * bounce sound. A test gets its ball either from the Ball() helper, with no pitch loaded, or from
 * PitchKit.Load followed by PitchKit.Ball when turf behaviour matters. PitchKit.Place then sets
 * position and velocity, and the test either queries the ball directly or steps the host that it
 * shares with the ball. The expected values are mostly closed-form ballistics with g = 9.81, so a
 * change to the kick model shows up as a wrong number. Vector3Comparer at the end gives vector
 * assertions a distance tolerance.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Tests.Match;

public sealed class BallKickTests : EngineTest
{
    /// <summary>
    /// Has to agree with the gravity used by the kick model, because the expected vertical speeds
    /// below are derived from it.
    /// </summary>
    const float g = 9.81f;
    const float r = BallContent.radius;

    /// <summary>
    /// Registers the ball content before PitchKit builds the ball in the host. The pitch is not
    /// loaded here, so tests that measure rolling or rebound on turf load it themselves.
    /// </summary>
    PtBall Ball()
    {
        BallContent.Register();
        return PitchKit.Ball(host);
    }

    [Theory]
    // A 10 m pass by a footballer with the average pass speed: 11.76 m/s for 0.85 s.
    [InlineData(10f, PtBall.maxPassSpeed, PtBall.maxPassSpeed, 11.7644664f, 0.85002f)]
    // A 100 m shot by the fastest shooter: full speed all the way (d / 50 is capped at 1).
    [InlineData(100f, PtBall.maxShootSpeed, PtBall.maxShootSpeed, 58.56209f, 100f / 58.56209f)]
    // The same shot by a footballer who tops out at 40 m/s stays up 0.79 s and rolls on.
    [InlineData(100f, PtBall.maxShootSpeed, 40f, 40f, 0.79108f)]
    public void KickSpeedsAndFlightTimes(float distance, float max, float playerMax, float speed, float airtime)
    {
        var ball = Ball();
        var start = new Vector3(0, r, 0);
        var v = ball.CalcForce(start, start + new Vector3(distance, 0, 0), PtBall.minForceSpeed, max, playerMax, false);

        Assert.Equal(speed, v.X, 3);
        Assert.Equal(0f, v.Z, 5);
        // A ball that lands at its launch height rises for half its airtime, so the upward speed
        // is g·t/2. For the 10 m pass that is 9.81 × 0.85002 / 2 = 4.17 m/s. In the 40 m/s case
        // the airtime is below the 2.5 s needed for 100 m, so the ball comes down after about 32
        // m.
        Assert.Equal(g * airtime / 2f, v.Y, 3);
    }

    [Fact]
    public void AKickAlongADiagonalKeepsItsDirection()
    {
        var ball = Ball();
        // The offset (-6, 8) is 10 m long, so the horizontal speed must match the 10 m pass above,
        // split by the unit direction (-0.6, 0.8).
        var v = ball.CalcForce(Vector3.Zero, new Vector3(-6, 0, 8), 8, PtBall.maxPassSpeed, PtBall.maxPassSpeed, false);
        Assert.Equal(11.7644664f, new Vector2(v.X, v.Z).Length(), 3);
        Assert.Equal(-0.6f, v.X / 11.7644664f, 3);
        Assert.Equal(0.8f, v.Z / 11.7644664f, 3);
    }

    /// <summary>
    /// The upward speed is sqrt(2·g·h), held between the lowest kick and a ceiling. A height of 5 m
    /// gives sqrt(98.1) = 9.9045, 1 m would give 4.43 and is raised to 8, and 500 m would give 99
    /// and is cut to 26.82. With no horizontal distance there is no direction to normalise, so X
    /// and Z must come out as zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 9.9045f)]
    [InlineData(1f, 8f)]       // never slower than the lowest kick
    [InlineData(500f, 26.822332f)]
    [InlineData(-2f, 0f)]      // straight down: no kick
    public void ATargetStraightAboveIsAVerticalKick(float height, float up)
    {
        var ball = Ball();
        var start = new Vector3(3, r, 3);
        var v = ball.CalcForce(start, start + new Vector3(0, height, 0), 8, PtBall.maxPassSpeed, PtBall.maxPassSpeed, false);
        Assert.Equal(new Vector3(0, up, 0), v, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void AHigherTargetIsReachedAtTheTopOfTheFlightAndTheApexIsCapped()
    {
        var ball = Ball();
        var v = ball.CalcForce(Vector3.Zero, new Vector3(10, 2, 0), 8, PtBall.maxPassSpeed, PtBall.maxPassSpeed, false);
        // For a raised target the upward speed is g times the whole flight time, twice that of a
        // level pass. With t = 10 / 11.76 = 0.85 s that is 8.34 m/s, which gravity uses up just as
        // the ball arrives.
        Assert.Equal(g * 10f / 11.7644664f, v.Y, 3);

        ball.maxHeight = 0.5f;
        v = ball.CalcForce(Vector3.Zero, new Vector3(10, 2, 0), 8, PtBall.maxPassSpeed, PtBall.maxPassSpeed, false);
        // The cap works on the apex: a rise of 0.5 m allows sqrt(2 × 9.81 × 0.5) = 3.13 m/s, well
        // below the 8.34 m/s of the uncapped kick.
        Assert.Equal(MathF.Sqrt(2 * g * 0.5f), v.Y, 3);
    }

    [Fact]
    public void APassLandsCloseToWhereItWasAimed()
    {
        var ball = Ball();
        PitchKit.Place(ball, new Vector3(0, r, 0));
        var target = new Vector3(20, r, 5);
        Vector3? landed = null;
        // Keeps the position of the first contact that has no collider and a normal speed above 1
        // m/s. Later bounces are ignored because landed is already set, and the speed limit
        // filters out light resting contacts. The handler must be attached before the pass.
        ball.rb!.Collided += (rb, c) => { if (c.collider == null && c.normalSpeed > 1f && landed == null) landed = rb.Position; };

        ball.Pass(null, null, target, false, null);
        host.RunSeconds(3f);

        Assert.NotNull(landed);
        var miss = new Vector2(landed.Value.X - target.X, landed.Value.Z - target.Z).Length();
        // Air drag shortens the flight a little; the kick model itself flies in a vacuum.
        Assert.True(miss < 2f, $"landed {miss:F2} m from the target at {landed}");
        Assert.True(ball.TrackMaxHeight > 1.5f);
    }

    [Theory]
    // Off a 1 m ramp, the turf-test roll: 4 to 10 m on good natural grass.
    [InlineData(3.74f, 4f, 10f)]
    // It skids, grips and rolls: a ball whose spin could not keep up would stop in a few metres.
    [InlineData(6f, 9f, 30f)]
    [InlineData(10f, 20f, 40f)]
    public void ARollingBallComesToRestOnTheGrass(float speed, float min, float max)
    {
        PitchKit.Load(host);
        var ball = PitchKit.Ball(host);
        // Starting at x = -40 leaves room for the longest roll allowed, which would end at x = 0.
        // The distance rolled is therefore the final X plus 40.
        PitchKit.Place(ball, new Vector3(-40, r, 0), new Vector3(speed, 0, 0));
        host.RunSeconds(20f);
        Assert.False(ball.IsMoving(false));
        Assert.InRange(ball.Transform.Position.X + 40, min, max);
    }

    [Theory]
    // Dropped on the turf the ball comes back up to 30 to 50 % of the fall, as on good grass.
    [InlineData(1f, 0.3f, 0.5f)]
    [InlineData(2f, 0.6f, 1f)]
    public void ADroppedBallReboundsLikeOnGrass(float height, float min, float max)
    {
        PitchKit.Load(host);
        var ball = PitchKit.Ball(host);
        PitchKit.Place(ball, new Vector3(0, height + r, 0));
        float rebound = 0, previous = 0;
        int bounces = 0;
        for (int i = 0; i < 180; i++)
        {
            host.RunFrame();
            float vy = ball.MoveVec.Y;
            // A bounce is counted when the vertical speed turns from falling or zero to rising.
            // Only the frames between the first and second bounce feed the maximum, so the drop
            // itself never counts as rebound.
            if (previous <= 0 && vy > 0) bounces++;
            if (bounces == 1) rebound = MathF.Max(rebound, ball.Transform.Position.Y - r);
            previous = vy;
        }
        Assert.InRange(rebound, min, max);
        // The 180 frames must also be enough for the ball to settle with its centre one radius
        // above the ground.
        Assert.Equal(r, ball.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(6f, 2f, 4f, 1f, 4f)]      // slowing from 6 to 2 over 4 m: 1 s at -4 m/s²
    [InlineData(3f, 3f, 6f, 2f, 0f)]      // an even touch runs at its speed
    [InlineData(0f, 0f, 6f, 0f, 0f)]
    public void DribbleTouchesGetTheirDurationAndDeceleration(float from, float to, float distance, float time, float deceleration)
    {
        var ball = Ball();
        PitchKit.Place(ball, new Vector3(0, r, 0));
        // Under constant deceleration the time is 2d / (from + to) and the deceleration is (from²
        // - to²) / 2d. For 6 to 2 over 4 m that is 8 / 8 = 1 s and 32 / 8 = 4, returned with a
        // negative sign. Two zero speeds must give a time of 0 instead of a division by zero.
        var force = ball.CalcFakeForce(new Vector3(distance, r, 0), from, to, out float t, out float d);
        Assert.Equal(time, t, 4);
        Assert.Equal(-deceleration, d, 4);
        Assert.Equal(new Vector3(from, 0, 0), force, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void AFakeForceMovesTheBallAndRunsDown()
    {
        var ball = Ball();
        PitchKit.Place(ball, new Vector3(0, r, 0));
        ball.AddFakeForce(new Vector3(4, 0, 0), 4, 0, clearVelocity: true, randomSpin: false, applyScaleForces: true,
            clearMoveToTarget: true, spinInForceDirection: true, 1 / r);
        Assert.True(ball.HasFakeForce);

        // At 4 m/s and a deceleration of 4 m/s² the force is spent after 1 s, so 1.5 s leaves a
        // margin before the flag is checked.
        host.RunSeconds(1.5f);

        Assert.False(ball.HasFakeForce);
        // v² / 2a = 2 m, give or take a step.
        Assert.InRange(ball.Transform.Position.X, 1.8f, 2.3f);
    }

    [Fact]
    public void HorizontalForcesAreClampedToTheTopShotSpeed()
    {
        var ball = Ball();
        // The height component is dropped, and a horizontal length of 5 is under the cap, so X and
        // Z pass through unchanged.
        Assert.Equal(new Vector3(3, 0, 4), ball.ClampHorizontalForce(new Vector3(3, 9, 4)));
        var c = ball.ClampHorizontalForce(new Vector3(100, 0, 0));
        Assert.Equal(PtBall.maxShootSpeed, c.X, 3);
    }

    [Fact]
    public void AFootballerCutsOffABallRollingTowardsHim()
    {
        var ball = Ball();
        var player = PitchProbe.At(new Vector3(-10, 0, 0), host);
        PitchKit.Place(ball, new Vector3(0, r, 0), new Vector3(-5, 0, 0));

        // Ball and player close a 10 m gap at 5 + 6 = 11 m/s, so they meet after 10/11 s, when the
        // ball has rolled 50/11 = 4.55 m. The ball stays low, so no jump is asked for.
        Assert.True(ball.InterceptBall(player, 6, out var point, out float time, out var run, out float jump, out _, out _));
        Assert.Equal(10f / 11f, time, 3);
        Assert.Equal(-50f / 11f, point.X, 3);
        Assert.Equal(6f, run.Length(), 3);
        Assert.Equal(0f, jump);
    }

    [Fact]
    public void ARisingBallNeedsAJumpToReach()
    {
        var ball = Ball();
        var player = PitchProbe.At(new Vector3(-5, 0, 0), host);
        PitchKit.Place(ball, new Vector3(0, 1, 0), new Vector3(-10, 5, 0));

        Assert.True(ball.InterceptBall(player, 5, out _, out float time, out _, out float jump, out _, out float height));
        Assert.Equal(1f / 3f, time, 3);
        // The 5 m gap closes at 10 + 5 = 15 m/s, giving t = 1/3 s. The ball is then at 1 + 5/3 -
        // g/18 = 2.12 m, and the jump speed is the one whose apex equals that height, about 6.45
        // m/s.
        float h = 1f + 5f / 3f - 0.5f * g / 9f;
        Assert.Equal(h, height, 3);
        Assert.Equal(MathF.Sqrt(2 * g * h), jump, 3);
    }

    [Fact]
    public void ABallRunningAwayGivesTheClosestPointOfItsPath()
    {
        var ball = Ball();
        var player = PitchProbe.At(new Vector3(5, 0, 3), host);
        PitchKit.Place(ball, new Vector3(0, r, 0), new Vector3(20, 0, 0));

        // The nearest point of the ball's path is 3 m from the player, who needs 0.75 s at 4 m/s,
        // while the ball passes it after 0.25 s. On failure the normal point stays zero and the
        // fallback point comes through its own out parameter.
        Assert.False(ball.InterceptBall(player, 4, out var point, out _, out _, out _, out var fail, out _));
        Assert.Equal(Vector3.Zero, point);
        Assert.Equal(new Vector3(5, r, 0), fail, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void InterceptionQueriesAllocateNothing()
    {
        var ball = Ball();
        var player = PitchProbe.At(new Vector3(5, 0, 3), host);
        PitchKit.Place(ball, new Vector3(0, r, 0), new Vector3(-3, 2, 1));
        // A first call outside the measurement keeps one-time costs such as JIT compilation and
        // lazy setup out of the count. The loop then varies the player's speed from 2 to 8.
        ball.InterceptBall(player, 6, out _, out _, out _, out _, out _, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) ball.InterceptBall(player, 2 + i % 7, out _, out _, out _, out _, out _, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(0.61f, 0f, 0f, true)]    // box half width + ball radius, edge included
    [InlineData(0.62f, 0f, 0f, false)]
    [InlineData(0f, 1.01f, 0f, true)]    // half height + radius
    [InlineData(0f, 1.02f, 0f, false)]
    [InlineData(0f, 0f, -0.61f, true)]
    public void TheBallTouchesAnUprightBox(float dx, float dy, float dz, bool touches)
    {
        var ball = Ball();
        PitchKit.Place(ball, new Vector3(10 + dx, 1 + dy, 10 + dz));
        var box = new SceneObject("Feet");
        box.Transform.Position = new Vector3(10, 1, 10);
        // The width argument acts as a half extent, while the height is a full one: the sideways
        // limit is 0.5 + 0.11 = 0.61 and the vertical limit is 1.8 / 2 + 0.11 = 1.01. A null
        // transform must report no contact.
        Assert.Equal(touches, ball.CollideWithBoxCollider(box.Transform, 0.5f, 1.8f));
        Assert.False(ball.CollideWithBoxCollider(null, 0.5f, 1.8f));
    }

    [Fact]
    public void WithoutASphereTheRadiusIsMeasuredFromTheBallsBox()
    {
        var obj = new SceneObject("Odd ball");
        obj.Transform.Position = new Vector3(30, 0, 0);
        var child = new SceneObject("Shape", obj.Transform);
        child.AddComponent<BoxVolume>().size = new Vector3(0.4f, 0.3f, 0.2f);
        var ball = obj.AddComponent<PtBall>();
        // The radius is half of 0.4, which is both the longest side and the X side of the child's
        // box. The child has to exist before PtBall is added, so that there is a shape to measure.
        Assert.Equal(0.2f, ball.radius, 5);
        Assert.Equal(0.6f, ball.AiRadiusMax, 5);
    }

    [Fact]
    public void ACarriedBallHangsUnderItsCarrierAndFallsWhenLetGo()
    {
        var ball = Ball();
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(0, 2, 0);
        Assert.Equal(CollisionDetectionMode.Continuous, ball.rb!.CollisionDetection);
        ball.AttachToObject(hand.Transform, new Vector3(0, 0, 0.2f), Vector3.UnitY);
        Assert.True(ball.rb.IsKinematic);
        Assert.Equal(CollisionDetectionMode.Discrete, ball.rb.CollisionDetection);

        for (int i = 0; i < 20; i++)
        {
            hand.Transform.Position += new Vector3(0.2f, 0, 0);
            host.RunFrame();
        }
        Assert.Same(hand.Transform, ball.Transform.Parent);
        // The ball follows the hand without lag: its centre is the given offset plus one radius
        // along the up vector passed to AttachToObject.
        Assert.Equal(hand.Transform.Position + new Vector3(0, r, 0.2f), ball.Transform.Position, new Vector3Comparer(1e-4f));

        ball.DetachFromObject(true);
        Assert.Null(ball.Transform.Parent);
        Assert.False(ball.rb.IsKinematic);
        // Letting go must bring back the collision mode the ball had before it was attached, not
        // just end the kinematic state.
        Assert.Equal(CollisionDetectionMode.Continuous, ball.rb.CollisionDetection);
        host.RunSeconds(2f);
        Assert.Equal(r, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void TheBounceSoundPlaysOncePerRealBounce()
    {
        var ball = Ball();
        var source = ball.Sounds!.audioSource!;

        // A fall from below the threshold is not heard.
        PitchKit.Place(ball, new Vector3(0, 0.25f, 0));
        ball.AddForce(Vector3.Zero, clearVelocity: true, randomSpin: false, applyScaleForces: false, clearMoveToTarget: true);
        host.RunSeconds(2f);
        Assert.Equal(0, source.OneShotsPlayed);

        PitchKit.Place(ball, new Vector3(0, 2.5f, 0));
        ball.AddForce(Vector3.Zero, clearVelocity: true, randomSpin: false, applyScaleForces: false, clearMoveToTarget: true);
        var times = new List<float>();
        // OneShotsPlayed is a running total, so starting from 0 relies on the silent first drop
        // having left it there.
        int heard = 0;
        for (int i = 0; i < 240; i++)
        {
            host.RunFrame();
            if (source.OneShotsPlayed > heard) { heard = source.OneShotsPlayed; times.Add(GameTime.Time); }
        }
        // From 2.5 m the ball bounces audibly a few times before it only skips.
        Assert.InRange(heard, 2, 4);
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.2f);
    }
}

/// <summary>
/// Treats two vectors as equal when they are no further apart than the tolerance. Such equality is
/// not transitive, so the hash code is constant: vectors that compare equal can then never hash
/// differently.
/// </summary>
sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    readonly float tolerance;
    public Vector3Comparer(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
