using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>
/// Scaled game time, real time and frame count. Game logic reads the scaled clock, so a time
/// scale of 0 pauses it; menus and the scene loader read real time and keep moving.
/// </summary>
public static class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>Longest frame the game clock accepts, so a hitch does not fire a burst of fixed steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static double time, realTime, fixedTime;
    static float timeScale = 1f;

    /// <summary>Scaled seconds since start; inside a fixed step, the time of that step.</summary>
    public static float Time => (float)(InFixedStep ? fixedTime : time);
    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime * timeScale : FrameDelta;
    public static float RealTime => (float)realTime;
    public static float RealDeltaTime { get; private set; }
    public static float FixedTime => (float)fixedTime;
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static int FrameCount { get; private set; }
    /// <summary>Frames in which the game clock moved: play counts these, never the frames of a pause.</summary>
    public static int PlayFrameCount { get; private set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>Scaled seconds of the current frame, whatever phase is running.</summary>
    public static float FrameDelta { get; private set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        RealDeltaTime = realDelta;
        realTime += realDelta;
        FrameDelta = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        time += FrameDelta;
        FrameCount++;
        if (FrameDelta > 0f) PlayFrameCount++;
    }

    internal static void AdvanceFixed() => fixedTime += FixedDeltaTime;

    /// <summary>Puts the game clock where a recorded match found it (its launch), so the replay reads the same times.</summary>
    internal static void RestoreClock(double scaled, double fixedSeconds, int playFrames)
    {
        time = scaled;
        fixedTime = fixedSeconds;
        PlayFrameCount = playFrames;
    }

    internal static double PreciseTime => time;
    internal static double PreciseFixedTime => fixedTime;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 1);

    public static void Reset()
    {
        time = realTime = fixedTime = 0;
        timeScale = 1f;
        RealDeltaTime = 0f;
        FrameDelta = 0f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        PlayFrameCount = 0;
        InFixedStep = false;
    }
}
