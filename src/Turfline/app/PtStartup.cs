using Turfline.Platform;

namespace Turfline.App;

/// <summary>The first scene's behaviour: on its first frame it moves on to the splash screen.</summary>
public sealed class PtStartup : Behaviour
{
    public string nextSceneToLoad = SceneNames.splashScreen;

    protected internal override void Start()
    {
        Scenes.Load(nextSceneToLoad);
        // The team-selection screen starts on the first team's figure.
        Prefs.SetInt("TeamId", 0);
    }
}
