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
        FrameLoop.Reset();
        Rng.Reset(seed);
        Prefs.Reset();
        PtSettings.ResetStatics();
        PtResourceManager.ResetStatics();
        PtSceneManager.ResetStatics();
        PtSceneLoader.ResetStatics();
        PtSpawnPersistentTemplates.ResetStatics();
        GameStart.ResetStatics();
        PtMainMenu.ResetStatics();
        PtTeamSelectScreen.ResetStatics();
        PtTournamentSelectScreen.ResetStatics();
        PtTournamentOverviewScreen.ResetStatics();
        PtStoreScreen.ResetStatics();
        PtMsgBox.ResetStatics();
        PtUiManager.ResetStatics();
        PtMenuResources.ResetStatics();
        PtVolumeController.ResetStatics();
        ZrLog.ResetStatics();
        DaruvUreduravi.ResetStatics();
        PlayerData.ResetStatics();
        PtMatch.ResetStatics();
        PtNewMatch.ResetStatics();
        PtPersistentAudio.ResetStatics();
        PtMenuMusic.ResetStatics();
        PtCrowd.ResetStatics();
        PtMatchCamera.ResetStatics();
        PtMarkersManager.ResetStatics();
        PtFakeShadow.ResetStatics();
        PtDebugMatch.ResetStatics();
        PtDebugKeys.ResetStatics();
        PtReplayRecorder.ResetStatics();
        PtReferee.ResetStatics();
        PtMatchInputManager.ResetStatics();
        PtBindings.ResetStatics();
        PtDesktopOptions.ResetStatics();
        PtHud.ResetStatics();
        PtMobileHud.ResetStatics();
        PtFormationManager.ResetStatics();
        RewardMenu.ResetStatics();
        AdsManager.ResetStatics();
        ViewAdvertisment.ResetStatics();
        AnalyticsManager.ResetStatics();
        MatchRewards.ResetStatics();
        MatchMissions.ResetStatics();
        PlayerDataController.ResetStatics();
        DataConstants.ResetStatics();
        MatchSounds.ResetStatics();
        Turfline.Platform.Physics.Physics.Reset();
        PtFieldProperties.ResetStatics();
        PtBall.ResetStatics();
        GameBoot.ResetStatics();
        AntiAliasing.ResetStatics();
        PtMatchSettings.ResetStatics();
        PtTournament.ResetStatics();
        PtTeamStats.ResetStatics();
        PtTournamentMatchMaker.ResetStatics();
    }
}
