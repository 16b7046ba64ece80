using System.Runtime.CompilerServices;
using Turfline.Platform;
namespace Turfline.Match.Debug;

/// <summary>
/// Whether the debug keys (F9, F10, the F3 overlay) act: on a pitch opened without a match, in
/// the test match of a test pitch, or anywhere when the game runs with <c>--debug</c>; never in a
/// normal match, where a debug shot would score.
/// </summary>
public static class PtDebugKeys
{
    /// <summary>Set by <c>--debug</c>.</summary>
    public static bool enabled;

    public static bool Allowed => enabled || !InNormalMatch;

    static bool InNormalMatch =>
        (PtMatch.Instance != null || PtNewMatch.Instance != null) && PtDebugMatch.Instance is not { IsTestPitch: true };

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => enabled = false;
}
