using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>
/// Whether the internet can be reached. There is no real probe yet: the answer is yes unless
/// something (a test, a debug switch) says otherwise.
/// </summary>
public static class Connectivity
{
    public static bool IsAvailable { get; set; } = true;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 20);

    public static void Reset() => IsAvailable = true;
}
