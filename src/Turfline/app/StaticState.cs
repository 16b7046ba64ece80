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
        PtSettings.ResetStatics();
        PtResourceManager.ResetStatics();
        PtSceneManager.ResetStatics();
        PtSceneLoader.ResetStatics();
        PtSpawnPersistentTemplates.ResetStatics();
        GameStart.ResetStatics();
        MainMenuPlaceholder.ResetStatics();
        DaruvUreduravi.ResetStatics();
        PlayerData.ResetStatics();
        PtMatch.ResetStatics();
        PtNewMatch.ResetStatics();
        PtPersistentAudio.ResetStatics();
        PtMatchCamera.ResetStatics();
        PtMarkersManager.ResetStatics();
        PtMatchInputManager.ResetStatics();
        PtFormationManager.ResetStatics();
        RewardMenu.ResetStatics();
        MatchSounds.ResetStatics();
        Turfline.Platform.Physics.Physics.Reset();
        PtFieldProperties.ResetStatics();
        PtBall.ResetStatics();
        CommandLine.Reset();
        GameBoot.ResetStatics();
        PtMatchSettings.ResetStatics();
        PtTournament.ResetStatics();
        PtTeamStats.ResetStatics();
        PtTournamentMatchMaker.ResetStatics();
    }
}
