using System.Runtime.CompilerServices;
using System.Numerics;

namespace Turfline.Platform.Physics;

/// <summary>
/// The scene's physics: one <see cref="PhysicsWorld"/> stepped after the behaviours' fixed
/// updates, and the component layer (<see cref="Rigidbody"/>, <see cref="BoxVolume"/>,
/// <see cref="CharacterController"/>) that keeps it in step with the transforms.
/// </summary>
public static class Physics
{
    static PhysicsWorld? world;
    static readonly List<Rigidbody> rigidbodies = new();
    static readonly List<BoxVolume> volumes = new();
    static readonly Action<float> simulate = Simulate;

    /// <summary>The current world; made on first use and hooked into the fixed step.</summary>
    public static PhysicsWorld World
    {
        get
        {
            if (world == null)
            {
                world = new PhysicsWorld();
                Hook();
            }
            return world;
        }
    }

    public static Vector3 Gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    public static IReadOnlyList<Rigidbody> Rigidbodies => rigidbodies;

    // An engine reset drops every fixed-step listener; re-hooking on each registration keeps
    // the world stepping whichever reset ran (removing first keeps it to one subscription).
    static void Hook()
    {
        Engine.FixedStepFinished -= simulate;
        Engine.FixedStepFinished += simulate;
    }

    internal static void Register(Rigidbody rb)
    {
        var w = World;
        Hook();
        if (!rigidbodies.Contains(rb)) rigidbodies.Add(rb);
        w.Add(rb.Body);
    }

    internal static void Unregister(Rigidbody rb)
    {
        rigidbodies.Remove(rb);
        world?.Remove(rb.Body);
    }

    internal static void Register(BoxVolume volume)
    {
        World.Add(volume.Collider);
        Hook();
        if (!volumes.Contains(volume)) volumes.Add(volume);
    }

    internal static void Unregister(BoxVolume volume)
    {
        volumes.Remove(volume);
        world?.Remove(volume.Collider);
    }

    /// <summary>
    /// One step: volumes and bodies take what game code changed on their objects, the world
    /// steps, and the bodies' poses go back to their transforms.
    /// </summary>
    public static void Simulate(float dt)
    {
        var w = World;
        // Volumes pick up moves and edits made since the last step.
        for (int i = 0; i < volumes.Count; i++) volumes[i].Refresh();
        int n = rigidbodies.Count;
        for (int i = 0; i < n; i++) rigidbodies[i].PreStep();
        w.Step(dt);
        // Listeners may enable or disable bodies; walk what existed when the step began.
        n = Math.Min(n, rigidbodies.Count);
        for (int i = 0; i < n; i++) rigidbodies[i].PostStep();
        for (int i = 0; i < n && i < rigidbodies.Count; i++) rigidbodies[i].RaiseStepped();
    }

    /// <summary>Nearest hit along a ray against the ground and the solid boxes.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        World.Raycast(origin, direction, maxDistance, out hit, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0) => World.Raycast(origin, direction, maxDistance, out _, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0) => World.Raycast(ray.origin, ray.direction, maxDistance, out hit, layerMask);

    /// <summary>The volume behind a raycast hit, or null for the ground.</summary>
    public static BoxVolume? VolumeOf(in RaycastHit hit) => hit.collider?.userData as BoxVolume;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder);

    /// <summary>A fresh world with nothing in it (test host, engine resets).</summary>
    public static void Reset()
    {
        Engine.FixedStepFinished -= simulate;
        rigidbodies.Clear();
        volumes.Clear();
        world = null;
        BoxCollider.ResetEdits();
    }
}
