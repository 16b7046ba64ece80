using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>
/// The window the game asks for (fullscreen, vsync) and the windowed placement the host last saw,
/// so it can be remembered. The desktop host applies the wishes each frame; headless hosts ignore them.
/// </summary>
public static class Display
{
    public static bool Fullscreen { get; set; }
    public static bool Vsync { get; set; } = true;
    /// <summary>Windowed size and position in pixels as the host last saw them; a zero width means unknown.</summary>
    public static int WindowX { get; set; }
    public static int WindowY { get; set; }
    public static int WindowWidth { get; set; }
    public static int WindowHeight { get; set; }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 3);

    public static void Reset()
    {
        Fullscreen = false;
        Vsync = true;
        WindowX = WindowY = WindowWidth = WindowHeight = 0;
    }
}
