namespace Turfline.App;

/// <summary>The names of the game's fixed scenes; the pitch scenes are named by their stadiums.</summary>
public static class SceneNames
{
    public const string startup = "Startup";
    public const string splashScreen = "SplashScreen";
    public const string mainMenus = "MainMenus";
    public const string loadingScreen = "LoadingScreen";
}
