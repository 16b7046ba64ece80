using Turfline.Platform;

namespace Turfline;

/// <summary>
/// Resets every piece of class-wide game state, so each test (and each headless run) starts
/// clean. Every class that keeps static state adds its reset here.
/// </summary>
public static class StaticState
{
    public static void ResetAll(int seed = Rng.DefaultSeed)
    {
        Engine.Reset();
        Rng.Reset(seed);
        Prefs.Reset();
        PtMatchSettings.ResetStatics();
        PtTournament.ResetStatics();
        PtTeamStats.ResetStatics();
        PtTournamentMatchMaker.ResetStatics();
    }
}
