using Turfline.Platform;

namespace Turfline.App;

/// <summary>
/// Resets every piece of class-wide game state, so each test (and each headless run) starts
/// clean. Each class that keeps static state registers its own reset with
/// <see cref="StaticResets"/> from a module initialiser beside the reset.
/// </summary>
public static class StaticState
{
    public static void ResetAll(int seed = Rng.DefaultSeed) => StaticResets.ResetAll(seed);
}
