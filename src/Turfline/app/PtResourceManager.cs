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

/// <summary>Catalogue of the team, footballer and ball templates by id.</summary>
public sealed class PtResourceManager : Behaviour
{
    public const string resourceManagerRuntimePath = "Resource Manager";
    public PtBallResource[] balls = Array.Empty<PtBallResource>();
    public PtTeamResource[] teams = Array.Empty<PtTeamResource>();
    public string[] teamIds = Array.Empty<string>();

    public static PtResourceManager? Instance { get; private set; }

    public PtTeamResource? GetTeam(string? id) => null;
    public PtTeamResource? GetRandomTeam(string? excludeId) => null;
    public PtBallResource? GetBall(string? id, bool returnRandomIfNotFound) => null;
    public PtBallResource? GetBall(int index) => null;
    public PtBallResource? GetRandomBall() => null;
    public static void Load() { }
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
    public string defaultLoadingScene = "LoadingScreen";
    public string matchEndScene = "MainMenus";
    public PtFieldSceneResource[] fieldScenes = Array.Empty<PtFieldSceneResource>();

    public static PtSceneManager? Instance { get; private set; }

    public PtFieldSceneResource? GetField(string? id, bool returnRandomIfNotFound) => null;
    public PtFieldSceneResource? GetField(int index) => null;
    public PtFieldSceneResource? GetRandomField(string? excludeField1, string? excludeField2) => null;
    public PtFieldSceneResource? GetLoadedField() => null;
}

/// <summary>Loads a scene, optionally through a loading screen, on real time.</summary>
public sealed class PtSceneLoader : Behaviour
{
    public static void LoadScene(string sceneName, string? loadingScreenName) => Scenes.Load(sceneName);
}
