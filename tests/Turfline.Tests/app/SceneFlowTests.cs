/*
 * Follows the game from scene to scene: the loader with and without a loading screen, the objects
 * that outlive scenes, the splash, and the main menu's advert and quit question. Tests register
 * scenes, either bare ones or the game's own content, load one at once with LoadImmediate, then
 * step the host and read the loader's state and the active scene. Input is scripted by holding a
 * key for some frames and letting it go. The order of loaded scenes is gathered in one list
 * through the SceneLoaded event.
 */
using Turfline.Platform;

namespace Turfline.Tests.App;

public sealed class SceneFlowTests : EngineTest
{
    readonly List<string> loaded = new();

    /// <summary>
    /// The base constructor has reset the statics before this subscribes, so the list starts with
    /// this test's first load.
    /// </summary>
    public SceneFlowTests() => Scenes.SceneLoaded += s => loaded.Add(s.Name);

    /// <summary>
    /// Each scene is one object of the same name, so nothing in it affects the timing or brings a
    /// loader along.
    /// </summary>
    static void RegisterPlainScenes(params string[] names)
    {
        foreach (var n in names) Scenes.Register(n, () => _ = new SceneObject(n));
    }

    /// <summary>
    /// A time scale of 0 is a paused game. Leaving a paused match must still work, so the loader
    /// may not wait on scaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void LoadsThroughTheLoadingScreenOnRealTime(float timeScale)
    {
        RegisterPlainScenes("A", "Loading", "B");
        Scenes.LoadImmediate("A");
        GameTime.TimeScale = timeScale;

        PtSceneLoader.LoadScene("B", "Loading");
        // The call only starts the change: the state moves at once, the scene on the next frame.
        Assert.Equal(PtSceneLoader.states.loadingLoadingScreen, PtSceneLoader.state);
        Assert.Equal("B", PtSceneLoader.FinalScene);
        host.RunFrame();
        Assert.Equal("Loading", Scenes.ActiveSceneName);
        Assert.Equal(PtSceneLoader.states.showingLoadingScreen, PtSceneLoader.state);

        // Measured from the first frame on which the loading screen is active, so the pause covers
        // the time it can be seen and not the time it took to load.
        float shownAt = GameTime.RealTime;
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "B", 60));
        Assert.True(GameTime.RealTime - shownAt >= PtSceneLoader.delayLoadingFinalScene);
        Assert.Equal(PtSceneLoader.states.idle, PtSceneLoader.state);
        Assert.Equal(new[] { "A", "Loading", "B" }, loaded);
        // No scene here contains a loader, so LoadScene had to make one, and it is still there
        // after two scene changes.
        Assert.Equal("Scene Loader", PtSceneLoader.Instance!.Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void LoadsDirectlyWithoutALoadingScreen(float timeScale)
    {
        RegisterPlainScenes("A", "B");
        Scenes.LoadImmediate("A");
        GameTime.TimeScale = timeScale;

        PtSceneLoader.LoadScene("B", null);
        // A null loading screen skips the two loading-screen states and the pause, so B is active
        // one frame later.
        Assert.Equal(PtSceneLoader.states.loadingFinalScene, PtSceneLoader.state);
        host.RunFrame();
        Assert.Equal("B", Scenes.ActiveSceneName);
        Assert.Equal(PtSceneLoader.states.idle, PtSceneLoader.state);
        // Ten more frames would reveal a loader that loads its target a second time.
        host.RunFrames(10);
        Assert.Equal(new[] { "A", "B" }, loaded);
    }

    [Fact]
    public void MovesOnWhenTheLoadingScreenNeverArrives()
    {
        RegisterPlainScenes("A", "B");
        Scenes.LoadImmediate("A");
        // No scene of this name is registered, so the loader waits for something that never comes.
        // It is still in A after 9.5 seconds and must give up and load B within the next 60 steps.
        PtSceneLoader.LoadScene("B", "NoSuchScreen");
        host.RunSeconds(9.5f);
        Assert.Equal("A", Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "B", 60));
    }

    [Fact]
    public void PersistentObjectsSpawnOncePerRun()
    {
        AppContent.Register();
        // Both scenes carry a spawner, as any scene may be the first one loaded. The second scene
        // and the direct call below must then add nothing.
        Scenes.Register("Menu", () => AppContent.AddPersistentSpawner());
        Scenes.Register("Other", () => AppContent.AddPersistentSpawner());

        Scenes.LoadImmediate("Menu");
        host.RunFrame();
        Scenes.LoadImmediate("Other");
        PtSpawnPersistentTemplates.SpawnTemplates();
        host.RunFrame();

        // Single fails on none as well as on two, so this checks both that the object was spawned
        // and that it was not repeated.
        Assert.Single(Engine.FindObjectsOfType<PtSettings>());
        Assert.Single(Engine.FindObjectsOfType<PtSceneManager>());
        Assert.Single(Engine.FindObjectsOfType<PtSceneLoader>());
        Assert.Single(Engine.FindObjectsOfType<PtResourceManager>());
        Assert.NotNull(PtSettings.Instance);
        Assert.NotNull(PtSceneManager.Instance);
        Assert.NotNull(PtResourceManager.Instance);
        Assert.Single(Engine.FindObjectsOfType<AdsManager>());
        Assert.Single(Engine.FindObjectsOfType<AnalyticsManager>());
        Assert.Single(Engine.FindObjectsOfType<RewardMenu>());
        // The comparison covers order as well as content: the names stand in the order in which
        // they were spawned.
        Assert.Equal(new[]
        {
            "Settings", "Scene Manager", "Scene Loader", "Ads Manager", "Analytics Manager", "Reward Menu",
            "Player Data Controller",
        }, PtSpawnPersistentTemplates.spawnedTemplatesList);
        Assert.False(PtSpawnPersistentTemplates.persistentRoot!.IsPrototype);
        Assert.Equal(PtPlatform.platformGroups.desktop, PtPlatform.GetCurrentPlatformGroups()![0]);
    }

    [Fact]
    public void StartsInTheFirstSceneAndReachesTheMainMenuByItself()
    {
        Content.RegisterAll();
        var messages = new List<string>();
        Scenes.LoadImmediate(GameStart.FirstScene);

        // The condition also serves as a recorder. It looks at the splash each time it is asked
        // and adds the message only if it differs from the last one, so a text shown for many
        // frames is listed once.
        Assert.True(host.RunUntil(() =>
        {
            var splash = Engine.FindObjectOfType<PtSplashScreen>();
            if (splash != null && splash.showLoadingMessage && (messages.Count == 0 || messages[^1] != splash.loadingMessage))
                messages.Add(splash.loadingMessage);
            return Scenes.ActiveSceneName == "MainMenus";
        }, 60 * 10));

        // No test code loads anything after the first scene; the rest of the chain comes from the
        // scenes themselves.
        Assert.Equal(new[] { GameStart.FirstScene, "SplashScreen", "LoadingScreen", "MainMenus" }, loaded);
        Assert.Equal(new[]
        {
            "Establishing Connection",
            "Initializing...", "Loading Assets...", "Setting Up Scene...", "Optimizing Performance...",
            "Configuring User Interface", "Caching Resources for Faster Access", "Applying User Preferences",
            "Adjusting Graphics Settings", "Stabilizing Physics Engine", "Deploying In-Game Assets",
            "Initiating Gameplay Loop", "Loading Canvas", "Calibrating Audio Components",
            "Polishing Final Details...", "Ready to Launch...", "Welcome!",
        }, messages);
        Assert.Contains("Splash: Internet connection established", log);
        // 0.5 s before the test, the bar, 0.5 s of "Welcome!", the loading screen's pause.
        Assert.InRange(GameTime.RealTime, AppContent.splashDuration + 1f, AppContent.splashDuration + 1.5f);
        // The default of -1 tells a stored 0 from a missing key, so this shows that the start-up
        // wrote the team.
        Assert.Equal(0, Prefs.GetInt("TeamId", -1));
        Assert.NotNull(PtSettings.Instance);
        Assert.Equal(PtInput.inputTypes.mouseOrKeyboard, PtSettings.GetPlayerInput(0));
        Assert.Equal(PtSceneLoader.states.idle, PtSceneLoader.state);
        Assert.Contains(Overlay.Items, i => i.text == "Turfline");
    }

    [Fact]
    public void SplashWaitsWhileThereIsNoConnectionAndGoesOnAfterASuccessfulRetry()
    {
        Content.RegisterAll();
        Scenes.LoadImmediate("SplashScreen");
        var splash = Engine.FindObjectOfType<PtSplashScreen>()!;
        // The true includes inactive objects, needed because the popup is hidden until the
        // connection fails.
        var popup = Engine.FindObjectOfType<NoInternetPopup>(true)!;

        // Calls the retry callback directly with a failed result, which puts the splash in its
        // waiting state without a real loss of connection.
        popup.OnRetryAction!(false);
        Assert.True(splash.errorOnInternet);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Contains("RetryCallBack: Internet connection lost", log);
        host.RunSeconds(5);
        Assert.False(splash.isLoading);
        Assert.Equal("SplashScreen", Scenes.ActiveSceneName);

        // Retry makes the check itself; when it succeeds the popup closes and loading resumes.
        popup.Retry();
        Assert.Contains("RetryCallBack: Internet connection established", log);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.True(splash.isLoading);
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "MainMenus", 60 * 5));
        // This line belongs to the splash's own check at the start. Its absence shows that the
        // game went on because of the retry.
        Assert.DoesNotContain("Splash: Internet connection established", log);
    }

    [Fact]
    public void MainMenuStartsARequestedSpectatorMatchOnItsFirstFrame()
    {
        Content.RegisterAll();
        GameStart.RequestSpectate();
        Scenes.LoadImmediate("MainMenus");
        // Loading the scene does not use up the request; the first frame does, and clears it so
        // that a later visit to the menu starts no match.
        Assert.True(GameStart.SpectateRequested);
        host.RunFrame();

        Assert.False(GameStart.SpectateRequested);
        // No player is controlled by a person in a match that is only watched.
        Assert.Equal(0, PtSettings.selectedNumPlayers);
        Assert.NotNull(PtSettings.Instance);
    }

    [Fact]
    public void TheMainMenuShowsItsAppOpenAdvertOnceARunAndTheKeyThatClosesItDoesNotQuit()
    {
        Content.RegisterAll();
        Scenes.LoadImmediate("MainMenus");
        int quits = 0;
        // The hook counts quits in place of ending the program.
        GameStart.QuitHandler = () => quits++;
        host.RunFrame();
        Assert.True(DataConstants.isAppOpenShown);
        Assert.True(Ads.Simulated!.IsShowingFullScreen);
        Assert.Equal(AdKind.AppOpen, Ads.Simulated.ShowingKind);

        // Backspace is also the menu's back, which quits from the main menu.
        Input.Scripted.keys[(int)Key.Backspace] = true;
        // The key stays down for three frames, so the menu would see it after the advert has
        // closed if that press were not kept from it. The count of quits must stay at 0.
        host.RunFrames(3);
        Input.Scripted.keys[(int)Key.Backspace] = false;
        host.RunFrame();
        Assert.False(Ads.Simulated.IsShowingFullScreen);
        Assert.Equal(0, quits);

        // A second visit in the same run must not show the advert, because isAppOpenShown is still
        // set.
        Scenes.LoadImmediate("MainMenus");
        host.RunFrames(3);
        Assert.False(Ads.Simulated.IsShowingFullScreen);
    }

    [Fact]
    public void MainMenuEscapeAsksAndThenQuitsThroughTheHook()
    {
        Content.RegisterAll();
        // Marks the advert as already shown; otherwise it would open on the first frame and take
        // the Escape meant for the menu.
        DataConstants.isAppOpenShown = true;
        Scenes.LoadImmediate("MainMenus");
        int quits = 0;
        GameStart.QuitHandler = () => quits++;
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Escape] = true;
        host.RunFrames(3);
        Input.Scripted.keys[(int)Key.Escape] = false;
        // Thirty frames without a quit show that Escape alone only raises the question.
        host.RunFrames(30);
        Assert.Equal(0, quits);
        Assert.True(PtMsgBox.instance!.IsVisible);

        // The question starts on No: Yes is one press to the left.
        Input.Scripted.keys[(int)Key.Left] = true;
        host.RunFrames(3);
        Input.Scripted.keys[(int)Key.Left] = false;
        Input.Scripted.keys[(int)Key.Enter] = true;
        host.RunFrames(3);
        Input.Scripted.keys[(int)Key.Enter] = false;
        // The quit may come some time after Enter, so the test waits for it with a limit.
        Assert.True(host.RunUntil(() => quits == 1, 120));
    }

    /// <summary>
    /// The first three rows each turn on one reason to disable. The last has none, and the object
    /// must stay active.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, false, false, true)]
    public void PlatformDisablerSwitchesItsObjectOff(bool always, bool desktopGroup, bool thisPlatform, bool stays)
    {
        AppContent.Register();
        Scenes.Register("S", () =>
        {
            AppContent.AddPersistentSpawner();
            var d = new SceneObject("Only on consoles").AddComponent<PtPlatformDisabler>();
            d.disableAlways = always;
            // The row without a match lists a group other than the current one, so it tests a list
            // that fails to match and not a missing list.
            d.disableForPlatformGroups = desktopGroup ? new[] { PtPlatform.platformGroups.desktop } : new[] { PtPlatform.platformGroups.xbox };
            d.disableForPlatforms = thisPlatform ? new[] { PtPlatform.GetCurrentPlatform() } : Array.Empty<int>();
        });
        Scenes.LoadImmediate("S");
        // Inactive objects are included because the component may have switched its object off
        // already. No frame is stepped, so loading the scene has to be enough for that.
        var obj = Engine.FindObjectOfType<PtPlatformDisabler>(true)!.SceneObject;
        Assert.Equal(stays, obj.ActiveSelf);
    }
}
