using Turfline.Platform;

namespace Turfline;

public class PtResource
{
    public string path = "";
    public string id = "";
}

public class PtBallResource : PtResource
{
    public string displayName = "";
}

public class PtTeamResource : PtResource
{
    public string teamName = "", preferredName = "", shortName = "", name3Letters = "", homeFieldId = "";
}

public class PtPlayerResource : PtResource
{
    public string firstName = "", lastName = "", preferredName = "", shortName = "", name3Letters = "";
    public PtPlayer.genders gender;
    public int age;
    public int jerseyNumber;
    public float headHeight;
}

/// <summary>Catalogue of the team, footballer and ball templates by id.</summary>
public sealed class PtResourceManager : Behaviour
{
    public const string resourceManagerRuntimePath = "Resource Manager";
    const int randomTries = 10;

    public PtBallResource?[] balls = Array.Empty<PtBallResource?>();
    public PtTeamResource?[] teams = Array.Empty<PtTeamResource?>();
    public PtPlayerResource?[] players = Array.Empty<PtPlayerResource?>();
    public string[] teamIds = Array.Empty<string>();

    public static PtResourceManager? Instance { get; private set; }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Creates the run's resource manager from its template; a second call keeps the first one.</summary>
    public static void Load()
    {
        if (Instance != null && !Instance.IsDestroyed) return;
        var obj = Templates.Instantiate(resourceManagerRuntimePath);
        obj?.DontDestroyOnLoad();
    }

    public PtTeamResource? GetTeam(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var t in teams)
            if (t != null && string.Equals(t.id, id, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    /// <summary>A random team whose id differs from <paramref name="excludeId"/> ignoring case; null when none qualifies.</summary>
    public PtTeamResource? GetRandomTeam(string? excludeId)
    {
        if (teams.Length == 0) return null;
        var exclude = excludeId?.ToLowerInvariant();
        for (int i = 0; i < randomTries; i++)
        {
            var t = teams[Rng.Range(0, teams.Length)];
            if (Qualifies(t, exclude)) return t;
        }
        foreach (var t in teams)
            if (Qualifies(t, exclude)) return t;
        return null;
    }

    static bool Qualifies(PtTeamResource? t, string? excludeLower) =>
        t != null && !string.IsNullOrEmpty(t.id) && t.id.ToLowerInvariant() != excludeLower;

    public PtBallResource? GetBall(string? id, bool returnRandomIfNotFound)
    {
        if (balls.Length == 0) return null;
        if (!string.IsNullOrEmpty(id))
            foreach (var b in balls)
                if (b != null && string.Equals(b.id, id, StringComparison.OrdinalIgnoreCase)) return b;
        return returnRandomIfNotFound ? GetRandomBall() : null;
    }

    public PtBallResource? GetBall(int index) => index >= 0 && index < balls.Length ? balls[index] : null;

    public PtBallResource? GetRandomBall()
    {
        if (balls.Length == 0) return null;
        for (int i = 0; i < randomTries; i++)
        {
            var b = balls[Rng.Range(0, balls.Length)];
            if (b != null) return b;
        }
        foreach (var b in balls)
            if (b != null) return b;
        return null;
    }

    internal static void ResetStatics() => Instance = null;
}

public class PtSceneResource
{
    public string sceneName = "";
    public string id = "";
}

public class PtFieldSceneResource : PtSceneResource
{
    public string displayName = "";
}

/// <summary>Catalogue of scene names: loading screen, where a match returns to, and the pitches.</summary>
public sealed class PtSceneManager : Behaviour
{
    const int randomTries = 10;

    public string defaultLoadingScene = SceneNames.loadingScreen;
    public string matchEndScene = SceneNames.mainMenus;
    public PtFieldSceneResource?[] fieldScenes = Array.Empty<PtFieldSceneResource?>();

    public static PtSceneManager? Instance { get; private set; }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The field with this id ignoring case; else a random one when asked; null without fields.</summary>
    public PtFieldSceneResource? GetField(string? id, bool returnRandomIfNotFound)
    {
        if (fieldScenes.Length == 0) return null;
        if (!string.IsNullOrEmpty(id))
            foreach (var f in fieldScenes)
                if (f != null && string.Equals(f.id, id, StringComparison.OrdinalIgnoreCase)) return f;
        return returnRandomIfNotFound ? GetRandomField(null, null) : null;
    }

    public PtFieldSceneResource? GetField(int index) => index >= 0 && index < fieldScenes.Length ? fieldScenes[index] : null;

    /// <summary>A random field whose id is neither of the given ones (exact comparison; an empty id excludes nothing).</summary>
    public PtFieldSceneResource? GetRandomField(string? excludeField1, string? excludeField2)
    {
        if (fieldScenes.Length == 0) return null;
        for (int i = 0; i < randomTries; i++)
        {
            var f = fieldScenes[Rng.Range(0, fieldScenes.Length)];
            if (Qualifies(f, excludeField1, excludeField2)) return f;
        }
        foreach (var f in fieldScenes)
            if (Qualifies(f, excludeField1, excludeField2)) return f;
        return null;
    }

    static bool Qualifies(PtFieldSceneResource? f, string? ex1, string? ex2) =>
        f != null && (string.IsNullOrEmpty(ex1) || f.id != ex1) && (string.IsNullOrEmpty(ex2) || f.id != ex2);

    /// <summary>The field whose scene is the active one, or null.</summary>
    public PtFieldSceneResource? GetLoadedField()
    {
        var active = Scenes.ActiveSceneName;
        foreach (var f in fieldScenes)
            if (f != null && f.sceneName == active) return f;
        return null;
    }

    internal static void ResetStatics() => Instance = null;
}

/// <summary>
/// Loads a scene, optionally through a loading screen that stays up for a moment. Runs on real
/// time, so a paused game (time scale 0) still changes scenes.
/// </summary>
public sealed class PtSceneLoader : Behaviour
{
    public enum states { idle = 0, loadingLoadingScreen = 1, showingLoadingScreen = 2, loadingFinalScene = 3 }

    public const float delayLoadingFinalScene = 0.1f;
    /// <summary>How long the loader waits for the loading screen to report before it moves on anyway.</summary>
    const float loadingScreenTimeout = 10f;

    public static PtSceneLoader? instance;
    public static states state = states.idle;
    public static float stateTime;
    public static string? finalScene;
    public static string? loadingScreen;
    public static float loadDelay;
    public static float lastUpdateTime;
    public static float unpausedDT;

    public static PtSceneLoader? Instance => instance;
    public static string? FinalScene => finalScene;

    /// <summary>Loads <paramref name="sceneName"/>, through <paramref name="loadingScreenName"/> when one is given.</summary>
    public static void LoadScene(string sceneName, string? loadingScreenName)
    {
        if (instance == null || instance.IsDestroyed)
        {
            var obj = new SceneObject("Scene Loader");
            obj.DontDestroyOnLoad();
            obj.AddComponent<PtSceneLoader>();
        }
        loadingScreen = loadingScreenName;
        lastUpdateTime = GameTime.RealTime;
        stateTime = 0;
        if (string.IsNullOrEmpty(loadingScreenName))
        {
            state = states.loadingFinalScene;
            Scenes.Load(sceneName);
        }
        else
        {
            finalScene = sceneName;
            state = states.loadingLoadingScreen;
            loadDelay = delayLoadingFinalScene;
            Scenes.Load(loadingScreenName);
        }
    }

    protected internal override void Awake()
    {
        // One loader per run: a second one would advance the shared timers twice.
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            SceneObject.Destroy(this);
            return;
        }
        instance = this;
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected internal override void OnDestroy()
    {
        if (instance != this) return;
        Scenes.SceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (state == states.loadingLoadingScreen)
        {
            if (Scenes.ActiveSceneName == loadingScreen)
            {
                state = states.showingLoadingScreen;
                stateTime = 0;
                loadDelay = delayLoadingFinalScene;
            }
        }
        else if (state == states.loadingFinalScene)
        {
            state = states.idle;
            stateTime = 0;
        }
    }

    protected internal override void Update()
    {
        float now = GameTime.RealTime;
        unpausedDT = now - lastUpdateTime;
        lastUpdateTime = now;
        stateTime += unpausedDT;
        switch (state)
        {
            case states.loadingLoadingScreen:
                if (stateTime > loadingScreenTimeout) state = states.showingLoadingScreen;
                break;
            case states.showingLoadingScreen:
                loadDelay -= unpausedDT;
                if (loadDelay <= 0f)
                {
                    loadDelay = 0;
                    state = states.loadingFinalScene;
                    stateTime = 0;
                    if (finalScene != null) Scenes.Load(finalScene);
                }
                break;
        }
    }

    internal static void ResetStatics()
    {
        instance = null;
        state = states.idle;
        stateTime = 0;
        finalScene = null;
        loadingScreen = null;
        loadDelay = 0;
        lastUpdateTime = 0;
        unpausedDT = 0;
    }
}
