using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>
/// Scenes are registered by name with a builder that creates their objects in code. Loading
/// replaces the active scene at the end of the frame; objects marked persistent survive.
/// </summary>
public static class Scenes
{
    static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    static Scene active = new("");
    static Scene persistent = new("DontDestroyOnLoad");
    static string? pendingLoad;

    /// <summary>Raised after a scene has been built and woken up.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => active;
    public static string ActiveSceneName => active.Name;
    internal static Scene ActiveSceneInternal => active;
    internal static Scene PersistentSceneInternal => persistent;
    public static string? PendingLoad => pendingLoad;

    public static void Register(string name, Action build) => builders[name] = build;
    public static bool IsRegistered(string name) => !string.IsNullOrEmpty(name) && builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Queues the load for the end of this frame; false (and a log line) for an unknown name.</summary>
    public static bool Load(string name)
    {
        if (!IsRegistered(name))
        {
            Log.Write($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return false;
        }
        pendingLoad = name;
        return true;
    }

    /// <summary>Loads at once; for hosts starting the first scene and for tests.</summary>
    public static bool LoadImmediate(string name)
    {
        if (!Load(name)) return false;
        ProcessPendingLoad();
        return true;
    }

    internal static IEnumerable<Scene> LoadedScenes()
    {
        yield return active;
        yield return persistent;
    }

    internal static void ProcessPendingLoad()
    {
        // The load lives in its own method: its lambda's closure would otherwise be allocated on
        // every call, pending load or not, and this runs every frame.
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    static void LoadNow(string name)
    {
        Engine.UnloadScene(active);
        active = new Scene(name);
        Engine.Build(() =>
        {
            builders[name]();
            return null;
        }, false, requireRoot: false);
        try { SceneLoaded?.Invoke(active); }
        catch (Exception e) { Log.Error($"Scene-loaded listener failed: {e.GetType().Name}: {e.Message}"); }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 5);

    internal static void Reset()
    {
        builders.Clear();
        active = new Scene("");
        persistent = new Scene("DontDestroyOnLoad");
        pendingLoad = null;
        SceneLoaded = null;
    }
}
