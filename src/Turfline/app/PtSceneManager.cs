using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.App;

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

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
