namespace Turfline.Platform;

/// <summary>
/// Runs the game without a window: a fixed frame time for both clocks, null backends. Tests
/// and the command-line tools drive it frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(float frameTime = DefaultFrameTime) => FrameTime = frameTime;

    public float FrameTime { get; set; }

    /// <summary>
    /// Whether this host stands in for one that draws: tests that read what a frame drew turn it
    /// on. Off, the frames skip what only feeds the picture (<see cref="Screen.IsDrawn"/>).
    /// </summary>
    public bool Draws { get; set; }

    /// <summary>One frame on the scripted input; what it queued for drawing stays readable until the next.</summary>
    public void RunFrame()
    {
        Screen.IsDrawn = Draws;
        FrameLoop.Step(null, FrameTime);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false when maxFrames passed first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs for this many seconds of real (frame) time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime));
}
