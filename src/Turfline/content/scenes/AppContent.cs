using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// Start-up content: the first scene, splash, loading screen and main menu, the objects that
/// live for the whole run, and the catalogues of teams, balls and stadiums.
/// </summary>
public static class AppContent
{
    public const string settingsPath = "Persistent/Settings";
    public const string sceneManagerPath = "Persistent/Scene Manager";
    public const string sceneLoaderPath = "Persistent/Scene Loader";
    public const string matchSettingsPath = "MatchSettings";
    public const string adsManagerPath = "Persistent/Ads Manager";
    public const string analyticsManagerPath = "Persistent/Analytics Manager";
    public const string rewardMenuPath = "Persistent/Reward Menu";
    public const string playerDataControllerPath = "Persistent/Player Data Controller";

    /// <summary>
    /// Seconds the splash screen's bar takes to fill in our build: with the splash's own waits
    /// before and after, the main menu is up within 3 s of the start.
    /// </summary>
    public const float splashDuration = 1.2f;

    static readonly string[] persistentTemplatePaths =
    {
        settingsPath, sceneManagerPath, sceneLoaderPath, adsManagerPath, analyticsManagerPath, rewardMenuPath,
        playerDataControllerPath,
    };

    public static readonly PtFieldSceneResource[] fields =
    {
        new() { id = "green", sceneName = "green", displayName = "Greenfield Park" },
        new() { id = "red", sceneName = "red", displayName = "Redbrick Arena" },
        new() { id = "blue", sceneName = "blue", displayName = "Bluewater Stadium" },
    };

    // A ball is named by its id, the selectable team whose colours it wears: the store's
    // "Purchase " + id then names the ball the card shows.
    public static IReadOnlyList<string> BallNames => ballNames;

    static readonly string[] ballNames = NationalTeams.Selectable.Select(t => t.id).ToArray();

    public static void Register()
    {
        Templates.Register(PtResourceManager.resourceManagerRuntimePath, BuildResourceManager);
        Templates.Register(settingsPath, BuildSettings);
        Templates.Register(sceneManagerPath, BuildSceneManager);
        Templates.Register(sceneLoaderPath, () =>
        {
            var root = new SceneObject("Scene Loader");
            root.AddComponent<PtSceneLoader>();
            return root;
        });

        Templates.Register(adsManagerPath, () => Single<AdsManager>("Ads Manager"));
        Templates.Register(analyticsManagerPath, () => Single<AnalyticsManager>("Analytics Manager"));
        Templates.Register(rewardMenuPath, BuildRewardMenu);
        Templates.Register(playerDataControllerPath, () => Single<PlayerDataController>("Player Data Controller"));

        Scenes.Register(GameStart.FirstScene, () =>
        {
            AddPersistentSpawner();
            new SceneObject("Startup").AddComponent<PtStartup>();
        });
        Scenes.Register(SceneNames.splashScreen, BuildSplashScreen);
        Scenes.Register(SceneNames.loadingScreen, () => new SceneObject("Loading Screen").AddComponent<LoadingScreenView>());
        MenuScene.Register();
    }

    /// <summary>
    /// Adds the object that spawns the run's persistent objects to the scene being built. Any
    /// scene that may be the first one loaded (a pitch started on its own, say) adds it too.
    /// </summary>
    public static PtSpawnPersistentTemplates AddPersistentSpawner()
    {
        var obj = new SceneObject("Persistent Spawner");
        var spawner = obj.AddComponent<PtSpawnPersistentTemplates>();
        spawner.templates = PersistentTemplates();
        return spawner;
    }

    static SceneObject?[] PersistentTemplates()
    {
        var list = new SceneObject?[persistentTemplatePaths.Length];
        for (int i = 0; i < list.Length; i++) list[i] = Templates.Load(persistentTemplatePaths[i]);
        return list;
    }

    /// <summary>The prize draw and notice, with a picture of every team, ball and stadium it can give.</summary>
    static SceneObject BuildRewardMenu()
    {
        var root = new SceneObject("Reward Menu");
        var menu = root.AddComponent<RewardMenu>();
        var ids = StoreCatalogue.teamAndBallIds;
        menu.teamReward = new Texture?[ids.Count];
        menu.ballReward = new Texture?[ids.Count];
        menu.stadiumReward = new Texture?[StoreCatalogue.stadiumIds.Count];
        menu.paintPrize = PaintPrize;
        menu.view = new PtRewardNotice(menu);
        return root;
    }

    static Texture? PaintPrize(StoreImage image, int index)
    {
        if (image == StoreImage.StadiumReward) return TeamLogos.Stadium(StoreScreen.standColours[index % StoreScreen.standColours.Length]);
        var team = NationalTeams.Find(StoreCatalogue.teamAndBallIds[index]);
        if (team == null) return null;
        return image == StoreImage.BallReward ? TeamLogos.Ball(team) : TeamLogos.Logo(team, 96);
    }

    static SceneObject Single<T>(string name) where T : Behaviour, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<T>();
        return root;
    }

    static SceneObject BuildSettings()
    {
        var root = new SceneObject("Settings");
        var settings = root.AddComponent<PtSettings>();
        // The match settings come with the tournaments; a build without them still starts.
        settings.matchSettingsTemplate = Templates.Exists(matchSettingsPath) ? Templates.Load<PtMatchSettings>(matchSettingsPath) : null;
        settings.platformGroups = PtPlatform.DesktopGroups();
        settings.platformInputs = PtPlatform.DesktopInputs();
        GamepadNotice(root.Transform);
        return root;
    }

    /// <summary>The gamepad and saving notice lives with the settings, so it shows over every scene.</summary>
    static void GamepadNotice(Transform parent)
    {
        var obj = new SceneObject("Gamepad Notice", parent);
        var canvas = obj.AddComponent<Platform.UI.Canvas>();
        canvas.sortingOrder = 100;
        obj.AddComponent<Platform.UI.RectTransform>();
        var notice = obj.AddComponent<PtGamepadNotice>();
        var box = MenuKit.Box(obj.Transform, "Box", new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0, -250),
            new System.Numerics.Vector2(1200, 72));
        var img = MenuKit.Fill(box, Color.FromHex("#0B1620EE"), 16);
        img.outlineColor = MenuKit.accent;
        img.outlineWidth = 3;
        notice.label = MenuKit.Caption(box.Transform, "", 32, Platform.UI.TextAnchor.MiddleCenter, MenuKit.text);
        notice.box = box.SceneObject;
    }

    static SceneObject BuildSceneManager()
    {
        var root = new SceneObject("Scene Manager");
        var manager = root.AddComponent<PtSceneManager>();
        manager.fieldScenes = fields.Select(f => new PtFieldSceneResource
        {
            id = f.id, sceneName = f.sceneName, displayName = f.displayName,
        }).ToArray<PtFieldSceneResource?>();
        return root;
    }

    static SceneObject BuildResourceManager()
    {
        var root = new SceneObject(PtResourceManager.resourceManagerRuntimePath);
        var manager = root.AddComponent<PtResourceManager>();
        manager.teams = NationalTeams.All.Select(t => new PtTeamResource
        {
            id = t.id, path = t.TemplatePath, teamName = t.name, preferredName = t.name, shortName = t.shortName,
            name3Letters = t.name3Letters, homeFieldId = t.homeFieldId,
        }).ToArray<PtTeamResource?>();
        manager.teamIds = NationalTeams.All.Select(t => t.id).ToArray();
        manager.balls = NationalTeams.Selectable.Select((t, i) => new PtBallResource
        {
            id = t.id, path = "Balls/" + t.id, displayName = ballNames[i],
        }).ToArray<PtBallResource?>();
        return root;
    }

    static void BuildSplashScreen()
    {
        AddPersistentSpawner();

        var popupObj = new SceneObject("No Internet Popup");
        var popup = popupObj.AddComponent<NoInternetPopup>();
        popupObj.SetActive(false);

        var obj = new SceneObject("Splash Screen");
        var splash = obj.AddComponent<PtSplashScreen>();
        splash.initialFakeLoadingDuration = splashDuration;
        splash.noInternetPopup = popup;
        splash.noInternetAvailablePopup = popupObj;
        obj.AddComponent<SplashScreenView>().splash = splash;
    }
}
