using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>The running program as the game sees it: a quit request the host honours after the frame.</summary>
public static class Application
{
    /// <summary>True once something asked to quit; the host finishes the frame, then shuts down.</summary>
    public static bool IsQuitting { get; private set; }

    public static void Quit() => IsQuitting = true;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 17);

    internal static void Reset() => IsQuitting = false;
}
