/*
 * Times single physics steps, a raycast and character moves against one pitch that Setup builds
 * once and the benchmarks share. The ball and the mover keep the state the last call left, so each
 * benchmark that uses them first sets the position, and for the ball the velocity, to repeat the
 * same situation. Box sizes are half extents: a board centred at height 0.5 with 0.5 reaches from
 * 0 to 1 m.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Turfline.Platform.Physics;

namespace Turfline.Bench;

/// <summary>One fixed step of a pitch with two goals and boards (20 boxes) and one ball.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    PhysicsWorld world = null!;
    SphereBody ball = null!;
    CharacterMover mover = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new PhysicsWorld { groundMaterial = new PhysicsMaterial(0.5f, 0.6f, 0.7f, 0.06f) };
        AddGoal(52.5f, 1f);
        AddGoal(-52.5f, -1f);
        world.Add(new BoxCollider(new Vector3(0f, 0.5f, 38f), new Vector3(60f, 0.5f, 0.1f)));
        world.Add(new BoxCollider(new Vector3(0f, 0.5f, -38f), new Vector3(60f, 0.5f, 0.1f)));
        world.Add(new BoxCollider(new Vector3(58f, 0.5f, 0f), new Vector3(0.1f, 0.5f, 38f)));
        world.Add(new BoxCollider(new Vector3(-58f, 0.5f, 0f), new Vector3(0.1f, 0.5f, 38f)));
        ball = new SphereBody(0.11f, 0.43f, Vector3.Zero) { drag = 0.1f, material = new PhysicsMaterial(0.8f, 0.5f, 0.6f, 0.06f) };
        ball.onCollision = (_, _) => { };
        world.Add(ball);
        mover = new CharacterMover(world);
    }

    /// <summary>
    /// The sign points away from the pitch, so one set of offsets builds both goals: the back net's
    /// centre is at 52.5 + 2 = 54.5 for one and at -54.5 for the other.
    /// </summary>
    void AddGoal(float lineX, float sign)
    {
        var metal = new PhysicsMaterial(0.6f, 0.3f, 0.3f);
        var net = new PhysicsMaterial(0f, 1f, 1f, 0.8f) { bounceCombine = PhysicsMaterialCombine.Minimum, frictionCombine = PhysicsMaterialCombine.Maximum };
        // Shifted by the post's half width, so its front face lies on the goal line.
        float postX = lineX + sign * 0.06f;
        world.Add(new BoxCollider(new Vector3(postX, 1.28f, -3.72f), new Vector3(0.06f, 1.28f, 0.06f)) { material = metal });
        world.Add(new BoxCollider(new Vector3(postX, 1.28f, 3.72f), new Vector3(0.06f, 1.28f, 0.06f)) { material = metal });
        world.Add(new BoxCollider(new Vector3(postX, 2.5f, 0f), new Vector3(0.06f, 0.06f, 3.78f)) { material = metal });
        world.Add(new BoxCollider(new Vector3(lineX + sign * 2f, 1.28f, 0f), new Vector3(0.02f, 1.28f, 3.8f)) { material = net });
        world.Add(new BoxCollider(new Vector3(lineX + sign, 1.28f, -3.8f), new Vector3(1f, 1.28f, 0.02f)) { material = net });
        world.Add(new BoxCollider(new Vector3(lineX + sign, 1.28f, 3.8f), new Vector3(1f, 1.28f, 0.02f)) { material = net });
        world.Add(new BoxCollider(new Vector3(lineX + sign, 2.58f, 0f), new Vector3(1f, 0.02f, 3.8f)) { material = net });
        // The trigger stays inside the frame: its top is at 2.4, under the bar's lower edge at
        // 2.44.
        world.Add(new BoxCollider(new Vector3(lineX + sign, 1.2f, 0f), new Vector3(0.95f, 1.2f, 3.6f)) { isTrigger = true });
    }

    [Benchmark(Description = "step: 58.6 m/s shot striking the post")]
    public void StepShotOnPost()
    {
        // The ball's front starts 0.59 m before the post, and one step covers 58.6 * 0.02 = 1.17
        // m. Unhindered it would end wholly behind the post, so a test of the end position alone
        // would miss the hit.
        ball.MovePosition(new Vector3(51.8f, 1f, 3.72f));
        ball.velocity = new Vector3(58.6f, 0f, 0f);
        world.Step(0.02f);
    }

    [Benchmark(Description = "step: ball rolling on the grass")]
    public void StepRolling()
    {
        // The height equals the radius, so the ball starts touching the ground at 0.
        ball.MovePosition(new Vector3(10f, 0.11f, 5f));
        ball.velocity = new Vector3(8f, 0f, 3f);
        world.Step(0.02f);
    }

    [Benchmark(Description = "step: ball in the air")]
    public void StepFlight()
    {
        ball.MovePosition(new Vector3(10f, 5f, 5f));
        ball.velocity = new Vector3(20f, 3f, 3f);
        world.Step(0.02f);
    }

    [Benchmark(Description = "raycast down to the grass")]
    public bool Raycast() => world.Raycast(new Vector3(30f, 10f, 2f), -Vector3.UnitY, 50f, out _);

    [Benchmark(Description = "mover: run 0.16 m on open grass")]
    public CollisionSides MoverOnGrass()
    {
        mover.position = new Vector3(20f, 0f, 10f);
        return mover.Move(new Vector3(0.16f, -0.04f, 0.05f));
    }

    [Benchmark(Description = "mover: run 0.16 m into the back net")]
    public CollisionSides MoverIntoNet()
    {
        // Starts inside the goal trigger, 0.38 m before the net's near face at 54.48.
        mover.position = new Vector3(54.1f, 0f, 0f);
        return mover.Move(new Vector3(0.16f, -0.04f, 0.05f));
    }
}
