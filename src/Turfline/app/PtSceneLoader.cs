/*
 * Changes scenes through a small state machine held in static fields, driven by one persistent
 * component. LoadScene creates that component when needed and starts either the final scene
 * directly or the loading screen first. OnSceneLoaded notes when the awaited scene has arrived,
 * while Update counts real time, starts the final scene after the delay and gives up waiting for a
 * silent loading screen. The next scene load reported after that returns the state to idle.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.App;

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
    public static states state;
    public static float stateTime;
    public static string? finalScene;
    public static string? loadingScreen;
    /// <summary>
    /// Seconds left before the final scene starts; it only counts down in showingLoadingScreen.
    /// </summary>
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
        // Restarts the clock for this request. With a stale 0, a first request 60 seconds into the
        // run would add 60 to stateTime and pass the 10-second timeout at once.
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
            // State and delay are set before the load starts, so OnSceneLoaded finds them ready
            // however soon it is called.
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
        // A rejected duplicate never subscribed, so it leaves the handler and the shared instance
        // alone.
        if (instance != this) return;
        Scenes.SceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (state == states.loadingLoadingScreen)
        {
            // Another scene finishing meanwhile does not count; the wait goes on until the named
            // screen is active or the timeout passes.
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
                // loadDelay still holds the 0.1 set by LoadScene, so the countdown starts on the
                // next Update.
                if (stateTime > loadingScreenTimeout) state = states.showingLoadingScreen;
                break;
            case states.showingLoadingScreen:
                // At 0.02 seconds a frame, 0.1 runs out after about five updates.
                loadDelay -= unpausedDT;
                if (loadDelay <= 0f)
                {
                    loadDelay = 0;
                    // Leaving this state before loading keeps later updates from requesting the
                    // final scene again.
                    state = states.loadingFinalScene;
                    stateTime = 0;
                    if (finalScene != null) Scenes.Load(finalScene);
                }
                break;
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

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
