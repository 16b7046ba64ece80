/*
 * Tests PhysicsWorld on its own, without scene objects or a host: each test builds a world from
 * the fixture, adds colliders and bodies, and calls Step with a fixed 0.02 s. Results are read
 * from the bodies' positions and velocities or through callbacks, which are set before the steps
 * that should raise them. A contact whose collider is null is one with the ground. Paths past the
 * goal frame are checked with the fixture's own box distance, so an error in the engine's geometry
 * cannot hide itself.
 */
using System.Numerics;
using Turfline.Platform.Physics;
using static Turfline.Tests.Platform.PhysicsFixture;

namespace Turfline.Tests.Platform;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because one test
/// captures the shared log.
/// </summary>
[Collection("engine")]
public class PhysicsWorldTests
{
    [Fact]
    public void DroppedBallBouncesLowerEachTimeAndSettlesOnItsRadius()
    {
        var world = World();
        var ball = Ball(new Vector3(0f, 2f, 0f));
        world.Add(ball);
        var apexes = new List<float>();
        float lastY = ball.position.Y;
        bool rising = false;
        for (int i = 0; i < 500; i++)
        {
            world.Step(dt);
            float y = ball.position.Y;
            // An apex is the last height before the first fall after a rise: heights 0.9, 1.0,
            // 0.95 record 1.0. The initial drop adds none, because rising starts as false.
            if (rising && y < lastY) apexes.Add(lastY);
            rising = y > lastY;
            lastY = y;
        }

        Assert.True(apexes.Count >= 3, $"only {apexes.Count} bounces");
        Assert.True(apexes[0] < 2f && apexes[0] > 0.5f, $"first apex {apexes[0]}");
        for (int i = 1; i < apexes.Count; i++) Assert.True(apexes[i] < apexes[i - 1], $"apex {i}: {apexes[i]} after {apexes[i - 1]}");
        // Exact comparisons: a settled ball must sit at precisely its radius with zero velocity,
        // not hover or creep by a rounding error. The drop was vertical, so x and z must not have
        // changed at all.
        Assert.Equal(ballRadius, ball.position.Y);
        Assert.Equal(Vector3.Zero, ball.velocity);
        Assert.Equal(0f, ball.position.X);
        Assert.Equal(0f, ball.position.Z);
    }

    [Theory]
    [InlineData(3f, 2f, 12f)]
    [InlineData(8f, 12f, 60f)]
    [InlineData(15f, 30f, 120f)]
    public void SlidingBallStartsRollingThenStopsWithinPlausibleDistanceWithoutDrift(float speed, float minDistance, float maxDistance)
    {
        var world = World();
        // The ball starts without spin, so it slides first and friction has to turn it until it
        // rolls.
        var ball = Ball(new Vector3(0f, ballRadius, 0f), new Vector3(speed, 0f, 0f));
        world.Add(ball);

        for (int i = 0; i < 50; i++) world.Step(dt);
        float v = ball.velocity.X;
        Assert.True(v > 0f);
        // Rolling without slipping means spin = speed / radius, and travel towards +x turns about
        // -z. At 2.2 m/s that is 20 rad/s; the tolerance is one percent.
        Assert.Equal(v / ballRadius, -ball.angularVelocity.Z, 0.01f * v / ballRadius);

        int steps = 50;
        // The cap of 10,000 steps is 200 s of play; a ball that never stops ends the loop there
        // and fails the next check instead of hanging.
        while (ball.velocity != Vector3.Zero && steps < 10_000) { world.Step(dt); steps++; }
        Assert.Equal(Vector3.Zero, ball.velocity);
        float distance = ball.position.X;
        Assert.InRange(distance, minDistance, maxDistance);

        var rest = ball.position;
        // Four more seconds at rest must not move the ball by a single bit.
        for (int i = 0; i < 200; i++) world.Step(dt);
        Assert.Equal(rest, ball.position);
        Assert.Equal(0f, rest.Z);
        Assert.Equal(ballRadius, rest.Y);
    }

    /// <summary>
    /// The frame's post spans x 52.50 to 52.62 and z 3.66 to 3.78. A ball at z = 3.88 passes 0.10 m
    /// from its side, less than the radius of 0.11, so it must still clip the edge. At 58.6 m/s a
    /// step covers 1.17 m, about ten times the post's thickness, so checking only the end of a step
    /// would miss it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string> HardShots => new()
    {
        // name, start, velocity, outcome
        { "post, dead centre", new(50f, 1f, 3.72f), new(58.6f, 0f, 0f), "back" },
        { "post, just past its edge", new(50f, 1f, 3.8f), new(58.6f, 0f, 0f), "deflected" },
        { "post, rounded edge", new(50f, 1f, 3.88f), new(58.6f, 0f, 0f), "deflected" },
        { "post, diagonal", new(51f, 1f, 2.22f), new(41.4f, 0f, 41.4f), "deflected" },
        // Passes 0.13 m from the post's edge: inside the box grown by the radius, outside the rounded one.
        { "post, corner cleared", new(50.908f, 1f, 2.372f), new(41.4f, 0f, 41.4f), "clear" },
        { "crossbar, dead centre", new(50f, 2.5f, 0f), new(58.6f, 0.5f, 0f), "back" },
        { "crossbar, lower edge", new(50f, 2.36f, 1f), new(58.6f, 0.5f, 0f), "deflected" },
        // Past the corner where bar and post meet, 0.09 m and 0.13 m from it.
        { "bar corner, clipped", new(51.388f, 2.612f, 2.772f), new(41.4f, 0f, 41.4f), "deflected" },
        { "bar corner, cleared", new(51.365f, 2.635f, 2.795f), new(41.4f, 0f, 41.4f), "clear" },
        { "crossbar from above", new(52.56f, 4.5f, 0f), new(0f, -58.6f, 0f), "back" },
    };

    [Theory]
    [MemberData(nameof(HardShots))]
    public void HardShotNeverPassesThroughTheFrame(string name, Vector3 start, Vector3 velocity, string outcome)
    {
        var world = World();
        var post = Post(52.56f, 3.72f);
        var bar = Crossbar(52.56f, 2.5f);
        world.Add(post);
        world.Add(bar);
        var ball = Ball(start, velocity);
        // Without gravity the ball keeps to a straight line until it hits, so the clearances in
        // the table hold at the frame.
        ball.useGravity = false;
        world.Add(ball);

        var hits = 0;
        ball.onCollision = (_, contact) => { if (contact.collider != null) hits++; };
        var previous = ball.position;
        for (int i = 0; i < 20; i++)
        {
            world.Step(dt);
            // Sample the straight path of the step: no point of it may overlap the frame.
            for (int k = 0; k <= 200; k++)
            {
                // 201 points on a 1.17 m step lie about 6 mm apart, close enough not to jump over
                // the frame. The 1 mm tolerance allows for rounding at the moment of touch.
                var p = Vector3.Lerp(previous, ball.position, k / 200f);
                Assert.True(DistanceToBox(post, p) > ballRadius - 1e-3f && DistanceToBox(bar, p) > ballRadius - 1e-3f, $"{name}: step {i} passes through the frame");
            }
            previous = ball.position;
        }
        // Both velocities are normalised, so this measures the change of direction alone: 1 is
        // straight on, -1 straight back. Drag slows a clear shot but does not turn it.
        float cosine = Vector3.Dot(Vector3.Normalize(ball.velocity), Vector3.Normalize(velocity));
        if (outcome == "clear")
        {
            Assert.Equal(0, hits);
            Assert.True(cosine > 0.99999f, $"{name}: touched, v = {ball.velocity}");
            return;
        }
        Assert.True(hits >= 1, $"{name}: no impact");
        Assert.True(ball.velocity.Length() > 20f, $"{name}: a metal frame keeps most of the speed");
        // Below -0.9 is within about 26 degrees of straight back; a deflection only has to turn
        // the ball by more than about 8 degrees.
        if (outcome == "back") Assert.True(cosine < -0.9f, $"{name}: did not come back, v = {ball.velocity}");
        else Assert.True(cosine < 0.99f, $"{name}: not deflected, v = {ball.velocity}");
    }

    [Theory]
    [InlineData(true, 58.6f, false)]
    [InlineData(false, 58.6f, true)]    // a discrete body skips a post thinner than its step
    [InlineData(false, 2f, false)]      // but still meets it when a step ends inside it
    public void OnlyAContinuousBodyIsSweptThroughItsWholeStep(bool continuous, float speed, bool passes)
    {
        var world = World();
        world.Add(Post(52.56f, 0f));
        // From 0.6 m before the post's centre, a step at 58.6 m/s ends about 0.57 m beyond it,
        // clear of the post. At 2 m/s a step is only 0.04 m, less than the post's 0.12 m, so some
        // step must end in contact.
        var ball = Ball(new Vector3(52.56f - 0.6f, 1f, 0f), new Vector3(speed, 0f, 0f));
        ball.useGravity = false;
        ball.continuous = continuous;
        world.Add(ball);
        // The 60 steps last 1.2 s, so even the slow ball would travel about 2.4 m and pass the
        // post if nothing stopped it.
        for (int i = 0; i < 60; i++) world.Step(dt);
        Assert.Equal(passes, ball.position.X > 52.56f);
    }

    [Fact]
    public void RotatedPostStopsAHardShot()
    {
        var world = World();
        var post = Post(52f, 0f);
        // Turned about two axes, the post no longer lines up with the world, so the sweep has to
        // work in the box's own frame. DistanceToBox does the same with the inverse rotation.
        post.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, 0f);
        world.Add(post);
        var ball = Ball(new Vector3(49f, 1f, 0f), new Vector3(58.6f, 0f, 0f));
        ball.useGravity = false;
        world.Add(ball);
        var previous = ball.position;
        for (int i = 0; i < 20; i++)
        {
            world.Step(dt);
            for (int k = 0; k <= 200; k++)
                Assert.True(DistanceToBox(post, Vector3.Lerp(previous, ball.position, k / 200f)) > ballRadius - 1e-3f, $"step {i} passes through");
            previous = ball.position;
        }
        // Unhindered, 20 steps would carry the ball more than 20 m; staying short of the post's
        // centre shows it was turned back.
        Assert.True(ball.position.X < 52f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    public void NetSwallowsAShot(float angleDegrees)
    {
        var world = World();
        AddGoal(world, 52.5f, 1f);
        float a = angleDegrees * MathF.PI / 180f;
        // The ball starts on the goal line with the back net 2 m behind it. At 45 degrees it is
        // near z = 0.5 when it gets there, well short of the side net at 3.8.
        var velocity = new Vector3(MathF.Cos(a), 0.05f, MathF.Sin(a)) * 30f;
        var ball = Ball(new Vector3(52.5f, 1.2f, -1.5f), velocity);
        world.Add(ball);
        float netContactSpeed = 0f;
        // Zero bounciness tells the net from the metal frame. For the ground the collider is null,
        // so the comparison is false and the contact is not counted.
        ball.onCollision = (_, contact) => { if (contact.collider?.material.bounciness == 0f) netContactSpeed = Math.Max(netContactSpeed, contact.normalSpeed); };

        for (int i = 0; i < 15; i++) world.Step(dt);
        Assert.True(netContactSpeed > 10f, "the ball never reached the net");
        var horizontal = new Vector2(ball.velocity.X, ball.velocity.Z);
        // Only horizontal speed is judged, because gravity goes on adding to the vertical part.
        // The limit is 7.5 m/s after 0.3 s.
        Assert.True(horizontal.Length() < 0.25f * 30f, $"still {horizontal.Length()} m/s");
        Assert.InRange(ball.position.X, 52.5f, 54.5f);
        Assert.InRange(ball.position.Z, -3.8f, 3.8f);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityForcesAndCollidersButFollowsItsCarrier()
    {
        var world = World();
        world.Add(new BoxCollider(new Vector3(0f, 1f, 0f), new Vector3(1f)));
        // The ball starts at the centre of a solid box, so a dynamic body would be pushed out; a
        // kinematic one has to stay exactly there.
        var ball = Ball(new Vector3(0f, 1f, 0f));
        ball.isKinematic = true;
        world.Add(ball);
        ball.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        for (int i = 0; i < 50; i++) world.Step(dt);
        Assert.Equal(new Vector3(0f, 1f, 0f), ball.position);
        Assert.Equal(Vector3.Zero, ball.velocity);

        // Setting the position is how a carrier moves the body; the step that follows must leave
        // it where it was put.
        ball.position = new Vector3(3f, 0.5f, 0f);
        world.Step(dt);
        Assert.Equal(new Vector3(3f, 0.5f, 0f), ball.position);
    }

    [Fact]
    public void ForceModesScaleByMassAndTime()
    {
        var world = World();
        // Ground, gravity and drag are all switched off, so the forces added below are the only
        // source of velocity.
        world.hasGround = false;
        world.gravity = Vector3.Zero;
        var ball = Ball(Vector3.Zero);
        ball.drag = 0f;
        world.Add(ball);

        ball.AddForce(new Vector3(0.43f, 0f, 0f), ForceMode.Impulse);
        // An impulse is divided by mass, 0.43 / 0.43 = 1 m/s, and a velocity change is not; both
        // show before any step runs.
        Assert.Equal(1f, ball.velocity.X, 5);
        ball.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(3f, ball.velocity.X, 5);
        ball.AddForce(new Vector3(4.3f, 0f, 0f));
        ball.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Acceleration);
        world.Step(dt);
        // The default mode divides by mass, 4.3 / 0.43 = 10 m/s², and the acceleration adds 10
        // more. Over 0.02 s that is 0.4 m/s, giving 3.4.
        Assert.Equal(3f + 20f * dt, ball.velocity.X, 4);
        world.Step(dt);
        // The second step adds nothing, so accumulated forces are used for one step and then
        // cleared.
        Assert.Equal(3f + 20f * dt, ball.velocity.X, 4);
    }

    [Fact]
    public void BallOnABoxTopRestsThereAndRollsOffTheEdge()
    {
        var world = World();
        // The box turns about the vertical only, so its top stays level at y = 1 and the ball
        // rests at 1 + radius.
        var box = new BoxCollider(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0.5f, 1f), Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f));
        world.Add(box);
        var ball = Ball(new Vector3(0f, 1.5f, 0f));
        world.Add(ball);
        for (int i = 0; i < 300; i++) world.Step(dt);
        Assert.Equal(1f + ballRadius, ball.position.Y, 3);
        Assert.True(ball.velocity.Length() < 1e-3f);

        // Giving a resting ball a velocity must set it moving again; it then leaves the top and
        // settles on the ground.
        ball.velocity = new Vector3(2f, 0f, 0f);
        for (int i = 0; i < 300; i++) world.Step(dt);
        Assert.Equal(ballRadius, ball.position.Y);
        Assert.True(ball.position.X > 1f);
    }

    /// <summary>
    /// Distances are in metres, whatever the direction's length: (0, -3, 4) has length 5, and from
    /// a height of 3 the ray meets the ground after 5, not 1. The turned box shows its edge to the
    /// ray; at z = 0.3 its surface is sqrt(2) - 0.3 before the centre, so the hit comes at about
    /// 8.886.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float, Vector3> Rays => new()
    {
        // name, origin, direction, max distance, expected distance (-1 = miss), expected normal
        { "straight down to the ground", new(0f, 10f, -20f), -Vector3.UnitY, 100f, 10f, Vector3.UnitY },
        { "slanted to the ground", new(0f, 3f, -20f), new(0f, -3f, 4f), 100f, 5f, Vector3.UnitY },
        { "down onto the box top", new(0f, 10f, 5f), -Vector3.UnitY, 100f, 8f, Vector3.UnitY },
        { "along the ground into the box face", new(0f, 1f, -5f), Vector3.UnitZ, 100f, 9f, -Vector3.UnitZ },
        { "into a turned box", new(0f, 1f, 0.3f), Vector3.UnitX, 100f, 10f - (MathF.Sqrt(2f) - 0.3f), Vector3.Normalize(new Vector3(-1f, 0f, 1f)) },
        { "from inside the box it is ignored", new(0f, 1f, 5f), -Vector3.UnitY, 100f, 1f, Vector3.UnitY },
        { "the trigger is not hit", new(-20f, 10f, 0f), -Vector3.UnitY, 100f, 10f, Vector3.UnitY },
        { "masked-out layer is passed", new(20f, 10f, 0f), -Vector3.UnitY, 100f, 10f, Vector3.UnitY },
        { "too short", new(0f, 10f, -20f), -Vector3.UnitY, 9.5f, -1f, default },
        { "up into the sky", new(0f, 1f, -20f), Vector3.UnitY, 100f, -1f, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastFindsTheNearestSurface(string name, Vector3 origin, Vector3 direction, float maxDistance, float expected, Vector3 normal)
    {
        var world = World();
        world.Add(new BoxCollider(new Vector3(0f, 1f, 5f), new Vector3(1f)));
        world.Add(new BoxCollider(new Vector3(10f, 1f, 0f), new Vector3(1f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f)));
        world.Add(new BoxCollider(new Vector3(-20f, 1f, 0f), new Vector3(1f)) { isTrigger = true });
        world.Add(new BoxCollider(new Vector3(20f, 1f, 0f), new Vector3(1f)) { layer = 3 });

        // The mask has every bit set but bit 3, so the box on layer 3 is passed and the ray goes
        // on to the ground below it.
        bool found = world.Raycast(origin, direction, maxDistance, out var hit, ~(1 << 3));
        Assert.Equal(expected >= 0f, found);
        if (!found) return;
        Assert.Equal(expected, hit.distance, 4);
        Assert.True(Vector3.Distance(normal, hit.normal) < 1e-4f, $"{name}: normal {hit.normal}");
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * expected, hit.point) < 1e-4f, $"{name}: point {hit.point}");
    }

    [Fact]
    public void RaycastHitsBodiesOnlyWhenAskedAndTheGroundCanBeSwitchedOff()
    {
        var world = World();
        var ball = Ball(new Vector3(0f, 1f, 0f));
        world.Add(ball);
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        // By default the ray goes through the ball to the ground 5 m below, and the hit names no
        // body.
        Assert.Null(hit.body);
        Assert.Equal(5f, hit.distance);

        world.queriesHitBodies = true;
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.Same(ball, hit.body);
        // The top of the ball is at 1 + radius, so from a height of 5 the ray travels 4 - radius.
        Assert.Equal(4f - ballRadius, hit.distance, 5);

        world.Remove(ball);
        world.hasGround = false;
        Assert.False(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void TriggerReportsEnterStayExitAndNeverPushes()
    {
        // Builds the same shot with or without the zone. The two worlds run in step, so any push
        // from the trigger would show as a difference in position.
        PhysicsWorld Build(out SphereBody ball, bool withTrigger, List<string> log)
        {
            var world = World();
            if (withTrigger)
            {
                var zone = new BoxCollider(new Vector3(5f, 1f, 0f), new Vector3(1f)) { isTrigger = true };
                zone.onTriggerEnter = (_, _) => log.Add("enter");
                zone.onTriggerStay = (_, _) => log.Add("stay");
                zone.onTriggerExit = (_, _) => log.Add("exit");
                world.Add(zone);
            }
            ball = Ball(new Vector3(0f, ballRadius, 0f), new Vector3(6f, 0f, 0f));
            world.Add(ball);
            return world;
        }
        var log = new List<string>();
        var withZone = Build(out var ball, true, log);
        var plain = Build(out var reference, false, log);
        for (int i = 0; i < 150; i++)
        {
            withZone.Step(dt);
            plain.Step(dt);
            // Compared exactly after every step: a trigger must not alter the motion even by
            // rounding.
            Assert.Equal(reference.position, ball.position);
        }
        Assert.Equal("enter", log[0]);
        Assert.Equal("exit", log[^1]);
        Assert.Single(log, s => s == "enter");
        Assert.Single(log, s => s == "exit");
        // More than five entries, with one enter and one exit among them, means at least four
        // stays between the two.
        Assert.True(log.Count > 5);
    }

    [Fact]
    public void FastBallCrossingAThinTriggerInOneStepEntersAndLeaves()
    {
        var world = World();
        world.gravity = Vector3.Zero;
        var line = new BoxCollider(new Vector3(1f, 1f, 0f), new Vector3(0.01f, 1f, 4f)) { isTrigger = true };
        var log = new List<string>();
        line.onTriggerEnter = (_, b) => log.Add("enter " + b.userData);
        line.onTriggerExit = (_, b) => log.Add("exit " + b.userData);
        world.Add(line);
        // The shot goes from x = 0.5 to about 1.67 in one step, so it is outside the 2 cm zone at
        // both ends and only its path crosses it.
        var shot = Ball(new Vector3(0.5f, 1f, 0f), new Vector3(58.6f, 0f, 0f));
        shot.userData = "shot";
        var carried = Ball(new Vector3(0.5f, 1f, 2f));
        carried.isKinematic = true;
        carried.userData = "carried";
        var teleported = Ball(new Vector3(0.5f, 1f, -2f));
        teleported.isKinematic = true;
        teleported.userData = "teleported";
        world.Add(shot);
        world.Add(carried);
        world.Add(teleported);
        world.Step(dt);
        // The two kinematic balls have not moved yet, so only the shot may have reported.
        Assert.Equal(new[] { "enter shot", "exit shot" }, log);

        // Both balls make the same jump across the line in different ways. Assigning position
        // counts as travel, so the path between is tested and reported; MovePosition places the
        // body without a path, and the trigger stays silent.
        carried.position = new Vector3(1.6f, 1f, 2f);
        teleported.MovePosition(new Vector3(1.6f, 1f, -2f));
        world.Step(dt);
        Assert.Equal(new[] { "enter shot", "exit shot", "enter carried", "exit carried" }, log);
    }

    [Fact]
    public void AddingAndRemovingFromCallbacksTakesEffectAfterTheStep()
    {
        var world = World();
        var ball = Ball(new Vector3(0f, 0.5f, 0f));
        var other = Ball(new Vector3(5f, 0.5f, 0f));
        world.Add(ball);
        world.Add(other);
        // The callback runs while the world is stepping its bodies, and removes both the body
        // being handled and one added after it. The list must stay valid until the step is over.
        ball.onCollision = (b, _) => { world.Remove(b); world.Remove(other); };
        for (int i = 0; i < 30; i++) world.Step(dt);
        Assert.Empty(world.Bodies);
        Assert.True(other.position.Y < 0.5f, "the other ball was still stepped in the step it was removed");
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheStepCompletes()
    {
        var lines = Turfline.Platform.Log.StartCapture();
        try
        {
            var world = World();
            // This ball already rests on the ground, so its callback throws in the very first
            // step. The second was added after it and can only fall if the step carries on past
            // the exception.
            var first = Ball(new Vector3(0f, ballRadius, 0f));
            first.onCollision = (_, _) => throw new InvalidOperationException("boom");
            var second = Ball(new Vector3(3f, 1f, 0f));
            world.Add(first);
            world.Add(second);
            world.Step(dt);
            Assert.True(second.position.Y < 1f);
            Assert.Single(lines);
            Assert.Contains("boom", lines[0]);
        }
        finally
        {
            // The captured log is shared by the whole process, so it is reset even when a check
            // fails.
            Turfline.Platform.Log.Reset();
        }
    }

    static PhysicsWorld Scrimmage(out SphereBody ball)
    {
        var world = Pitch();
        // Reaching x = 52.5 takes 12.5 / 25 = 0.5 s, and z is then 1.3 + 0.5 * 4.84 = 3.72, the
        // centre of the post. The ball is aimed to hit the frame. Each call builds its own world.
        ball = Ball(new Vector3(40f, ballRadius, 1.3f), new Vector3(25f, 6f, 4.84f));
        ball.angularVelocity = new Vector3(3f, 40f, -7f);
        world.Add(ball);
        return world;
    }

    [Fact]
    public void SameInputsGiveBitIdenticalPositions()
    {
        var a = Scrimmage(out var ballA);
        var b = Scrimmage(out var ballB);
        int impacts = 0;
        ballA.onCollision = (_, c) => { if (c.collider != null) impacts++; };
        for (int i = 0; i < 1000; i++)
        {
            a.Step(dt);
            b.Step(dt);
            // Both balls get the same kick after about six seconds, so the comparison covers fresh
            // motion as well as a ball coming to rest.
            if (i == 300) { ballA.AddForce(new Vector3(-9f, 4f, 1f), ForceMode.Impulse); ballB.AddForce(new Vector3(-9f, 4f, 1f), ForceMode.Impulse); }
            // Comparing bits is stricter than comparing floats, which would accept 0 and -0 as
            // equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(ballA.position.X), BitConverter.SingleToInt32Bits(ballB.position.X));
            Assert.Equal(BitConverter.SingleToInt32Bits(ballA.position.Y), BitConverter.SingleToInt32Bits(ballB.position.Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(ballA.position.Z), BitConverter.SingleToInt32Bits(ballB.position.Z));
        }
        Assert.True(impacts > 0, "the scenario never touched the goal frame");
    }

    [Fact]
    public void SteppingAllocatesNothing()
    {
        var world = Scrimmage(out var ball);
        int events = 0;
        ball.onCollision = (_, _) => events++;
        ball.onTriggerEnter = (_, _) => events++;
        var mover = new CharacterMover(world) { position = new Vector3(48f, 0f, 0f) };
        // These steps let lists grow and code run for the first time before the measurement
        // starts.
        for (int i = 0; i < 100; i++) { world.Step(dt); mover.Move(new Vector3(0.1f, -0.2f, 0.03f)); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            if (i % 100 == 0)
            {
                ball.MovePosition(new Vector3(40f, ballRadius, 1.3f));
                // Every hundred steps the ball is shot again, with the sideways speed falling from
                // 4.84 to 0.34. The shots spread from the post towards the middle of the goal, so
                // frame, net and trigger all come into play.
                ball.velocity = new Vector3(25f, 6f, 4.84f - i * 0.005f);
            }
            world.Step(dt);
            mover.Move(new Vector3(0.1f, -0.2f, 0.03f));
            world.Raycast(ball.position + Vector3.UnitY, -Vector3.UnitY, 5f, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without any events, the run would not have measured the callback paths at all.
        Assert.True(events > 0);
    }
}
