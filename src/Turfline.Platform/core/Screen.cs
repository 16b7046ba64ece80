using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>Size of the drawing surface in pixels, set by the host every frame.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Dpi { get; set; } = 96f;
    /// <summary>True while the window has the input focus (hosts update it).</summary>
    public static bool HasFocus { get; set; } = true;
    /// <summary>
    /// True while a host draws the frames. A headless host nobody watches turns it off, and the
    /// work that only feeds the picture is skipped: the UI draw list, the poses of bones that
    /// gameplay does not read. Play is the same either way.
    /// </summary>
    public static bool IsDrawn { get; set; } = true;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 2);

    public static void Reset()
    {
        Width = 1280; Height = 720; Dpi = 96f; HasFocus = true; IsDrawn = true;
    }
}
