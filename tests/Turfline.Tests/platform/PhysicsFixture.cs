using System.Numerics;
using Turfline.Platform.Physics;

namespace Turfline.Tests.Platform;

/// <summary>A football-sized ball, grass, goal frames and nets, built the way content will.</summary>
static class PhysicsFixture
{
    public const float ballRadius = 0.11f;
    public const float dt = 0.02f;

    public static PhysicsMaterial Grass() => new(0.5f, 0.6f, 0.7f, 0.06f);
    public static PhysicsMaterial Leather() => new(0.8f, 0.5f, 0.6f, 0.06f);
    public static PhysicsMaterial Metal() => new(0.6f, 0.3f, 0.3f);

    // A net gives way and swallows the ball: no bounce, grips, and soaks up the sliding motion.
    public static PhysicsMaterial Net() => new(0f, 1f, 1f, 0.8f)
    {
        bounceCombine = PhysicsMaterialCombine.Minimum,
        frictionCombine = PhysicsMaterialCombine.Maximum,
    };

    public static PhysicsWorld World()
    {
        return new PhysicsWorld { groundMaterial = Grass() };
    }

    public static SphereBody Ball(Vector3 position, Vector3 velocity = default) => new(ballRadius, 0.43f, position)
    {
        velocity = velocity,
        drag = 0.1f,
        angularDrag = 0.2f,
        material = Leather(),
    };

    public static BoxCollider Post(float x, float z) =>
        new(new Vector3(x, 1.28f, z), new Vector3(0.06f, 1.28f, 0.06f)) { material = Metal() };

    public static BoxCollider Crossbar(float x, float height) =>
        new(new Vector3(x, height, 0f), new Vector3(0.06f, 0.06f, 3.78f)) { material = Metal() };

    /// <summary>A goal on the line x = lineX opening towards -x (sign = +1) or +x (sign = -1).</summary>
    public static void AddGoal(PhysicsWorld world, float lineX, float sign)
    {
        float postX = lineX + sign * 0.06f;
        world.Add(Post(postX, -3.72f));
        world.Add(Post(postX, 3.72f));
        world.Add(Crossbar(postX, 2.5f));
        var net = Net();
        world.Add(new BoxCollider(new Vector3(lineX + sign * 2.0f, 1.28f, 0f), new Vector3(0.02f, 1.28f, 3.8f)) { material = net });
        world.Add(new BoxCollider(new Vector3(lineX + sign * 1.0f, 1.28f, -3.8f), new Vector3(1.0f, 1.28f, 0.02f)) { material = net });
        world.Add(new BoxCollider(new Vector3(lineX + sign * 1.0f, 1.28f, 3.8f), new Vector3(1.0f, 1.28f, 0.02f)) { material = net });
        world.Add(new BoxCollider(new Vector3(lineX + sign * 1.0f, 2.58f, 0f), new Vector3(1.0f, 0.02f, 3.8f)) { material = net });
        world.Add(new BoxCollider(new Vector3(lineX + sign * 1.0f, 1.2f, 0f), new Vector3(0.95f, 1.2f, 3.6f)) { isTrigger = true });
    }

    /// <summary>Pitch of 105 x 68 m with both goals and boards around it.</summary>
    public static PhysicsWorld Pitch()
    {
        var world = World();
        AddGoal(world, 52.5f, 1f);
        AddGoal(world, -52.5f, -1f);
        world.Add(new BoxCollider(new Vector3(0f, 0.5f, 38f), new Vector3(60f, 0.5f, 0.1f)));
        world.Add(new BoxCollider(new Vector3(0f, 0.5f, -38f), new Vector3(60f, 0.5f, 0.1f)));
        world.Add(new BoxCollider(new Vector3(58f, 0.5f, 0f), new Vector3(0.1f, 0.5f, 38f)));
        world.Add(new BoxCollider(new Vector3(-58f, 0.5f, 0f), new Vector3(0.1f, 0.5f, 38f)));
        return world;
    }

    /// <summary>Distance from a point to an oriented box, computed independently of the engine.</summary>
    public static float DistanceToBox(BoxCollider box, Vector3 point)
    {
        var local = Vector3.Transform(point - box.center, Quaternion.Inverse(box.rotation));
        var outside = Vector3.Max(Vector3.Abs(local) - box.halfExtents, Vector3.Zero);
        return outside.Length();
    }
}
