using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>
/// One frame of the game, the same for every host: last frame's overlay and debug lines are
/// let go (the host has drawn them, or a test has read them), the input reading becomes this
/// frame's, and the engine ticks. A fault of the engine itself is logged once per kind and the
/// game goes on; behaviours are already isolated inside the tick.
/// </summary>
public static class FrameLoop
{
    static readonly HashSet<string> reported = new();
    static readonly Action<float> engineTick = Engine.Tick;

    /// <summary>What a frame runs; tests stand in a faulty engine here.</summary>
    internal static Action<float> tick = null!; // the reset sets it

    public static void Step(InputSnapshot? reading, float delta)
    {
        Overlay.Clear();
        DebugDraw.EndFrame();
        Input.BeginFrame(reading);
        try
        {
            tick(delta);
        }
        catch (Exception e)
        {
            if (reported.Add(e.GetType().Name + e.Message)) Log.Error($"Frame failed: {e.GetType().Name}: {e.Message}");
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.engineOrder + 1);

    public static void Reset()
    {
        reported.Clear();
        tick = engineTick;
    }
}
