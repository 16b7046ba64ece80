/*
 * Checks that scene objects and the physics world stay in step in both directions. Ball and Wall
 * build objects with volumes and bodies; the tests then move, spin, parent or deactivate them and
 * drive time through the inherited host. Results are read back from transforms, body velocities,
 * events and ray hits, some at once and others only after frames have run.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Tests.Platform;

public sealed class PhysicsGlueTests : EngineTest
{
    static Rigidbody Ball(Vector3 at)
    {
        var obj = new SceneObject("Ball");
        obj.Transform.Position = at;
        // Set before the Rigidbody is added; the first test reads the body's radius before a frame
        // has run.
        obj.AddComponent<SphereVolume>().radius = PhysicsFixture.ballRadius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = 0.43f;
        rb.Material = PhysicsFixture.Leather();
        return rb;
    }

    static BoxVolume Wall(Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject("Wall");
        obj.Transform.Position = centre;
        var v = obj.AddComponent<BoxVolume>();
        v.size = size;
        // The size changes after the component was added, and a ray test queries the wall before a
        // frame runs.
        v.Refresh();
        return v;
    }

    [Fact]
    public void ABodyFallsWithTheFixedStepsAndItsTransformFollows()
    {
        var rb = Ball(new Vector3(0, 2, 0));
        Assert.Equal(PhysicsFixture.ballRadius, rb.Radius, 5);

        // The 1.9 m drop takes about 0.6 s at 9.81 m/s²; the rest lets the bounces die out.
        host.RunSeconds(3f);

        Assert.Equal(PhysicsFixture.ballRadius, rb.Transform.Position.Y, 2);
        Assert.Equal(rb.Position, rb.Transform.Position);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void MovingTheObjectPlacesTheBodyThereWithoutSweepingThroughWhatIsBetween()
    {
        var rb = Ball(new Vector3(0, PhysicsFixture.ballRadius, 0));
        Wall(new Vector3(5, 1, 0), new Vector3(0.2f, 2, 10));
        host.RunFrames(3);

        // A sweep would stop the ball near x = 4.79: wall face at 4.9 less the 0.11 radius.
        rb.Transform.Position = new Vector3(10, PhysicsFixture.ballRadius, 0);
        host.RunFrames(3);

        Assert.True(rb.Transform.Position.X > 9.9f, $"ball at {rb.Transform.Position}");
    }

    [Fact]
    public void AKinematicBodyIsCarriedByItsParentAndIgnoresGravity()
    {
        var carrier = new SceneObject("Carrier");
        carrier.Transform.Position = new Vector3(0, 1.5f, 0);
        var rb = Ball(Vector3.Zero);
        rb.IsKinematic = true;
        // With false the ball keeps its local zero, so it sits exactly on the carrier.
        rb.Transform.SetParent(carrier.Transform, false);

        for (int i = 0; i < 30; i++)
        {
            carrier.Transform.Position += new Vector3(0.1f, 0, 0);
            host.RunFrame();
        }

        Assert.Equal(carrier.Transform.Position, rb.Position);
        Assert.Equal(1.5f, rb.Transform.Position.Y, 4);
    }

    [Fact]
    public void AVolumeIsSolidOnlyWhileItsObjectIsActive()
    {
        var wall = Wall(new Vector3(5, 1, 0), new Vector3(0.2f, 2, 10));
        var origin = new Vector3(0, 1, 0);

        Assert.True(Physics.Raycast(origin, Vector3.UnitX, out var hit, 20f));
        Assert.Same(wall, Physics.VolumeOf(hit));
        Assert.Equal(4.9f, hit.distance, 3);

        wall.SceneObject.SetActive(false);
        // No frame runs after SetActive, so the change must already count for queries.
        Assert.False(Physics.Raycast(origin, Vector3.UnitX, 20f));

        wall.SceneObject.SetActive(true);
        Assert.True(Physics.Raycast(origin, Vector3.UnitX, 20f));

        // Moves of a live volume count from the next step on.
        wall.Transform.Position = new Vector3(8, 1, 0);
        host.RunFrames(2);
        Assert.True(Physics.Raycast(origin, Vector3.UnitX, out hit, 20f));
        Assert.Equal(7.9f, hit.distance, 3);
    }

    [Fact]
    public void TheWorldKeepsSteppingAfterAnEngineResetOnItsOwn()
    {
        StaticResets.ResetAll();
        var rb = Ball(new Vector3(0, 5, 0));
        // Free fall covers about 1.2 m in half a second, well past the 0.5 m asked for.
        host.RunSeconds(0.5f);
        Assert.True(rb.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void SpinIsCappedSoItCannotFlingTheBallOnItsFirstBounce()
    {
        var rb = Ball(new Vector3(0, 1, 0));
        rb.MaxAngularVelocity = 7f;
        rb.AngularVelocity = new Vector3(300, 300, 300);
        // The cap limits the vector's length as soon as it is set; 7 per axis would give about
        // 12.1.
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);

        rb.Velocity = new Vector3(0, -3, 0);
        host.RunSeconds(0.5f);
        // At 7 rad/s the ball's surface moves at 0.77 m/s, so friction has little to turn into
        // sideways speed.
        var sideways = new Vector2(rb.Velocity.X, rb.Velocity.Z).Length();
        Assert.True(sideways < 1.5f, $"sideways speed {sideways}");
    }

    [Fact]
    public void StepAndCollisionEventsReachTheBehaviours()
    {
        var rb = Ball(new Vector3(0, 1, 0));
        int steps = 0, contacts = 0;
        rb.Stepped += _ => steps++;
        rb.Collided += (_, c) => { if (c.collider == null) contacts++; };

        host.RunSeconds(1f);

        // One second of 0.02 s steps is 50, give or take one at the frame boundary.
        Assert.InRange(steps, 49, 51);
        Assert.True(contacts > 0);
    }

    [Fact]
    public void ACharacterWalksOnTheGroundAndIsStoppedByAWall()
    {
        Wall(new Vector3(2, 1, 0), new Vector3(0.2f, 2, 4));
        var cc = new SceneObject("Player").AddComponent<CharacterController>();

        for (int i = 0; i < 60; i++)
        {
            // The downward part keeps the character pressed to the ground; the 6 m asked for in
            // total would carry it past the wall.
            cc.Move(new Vector3(0.1f, -0.05f, 0));
            host.RunFrame();
        }

        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 3);
        Assert.InRange(cc.Transform.Position.X, 1.5f, 1.9f - cc.radius + 0.01f);
    }
}
