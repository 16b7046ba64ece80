using System.Runtime.CompilerServices;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.App;

/// <summary>
/// What a desktop player sets for the window and the match: fullscreen, vsync, the UI size, the
/// remembered windowed placement, and whether a person's match pauses when the window loses
/// the focus. Kept in the preferences with the settings.
/// </summary>
public static class PtDesktopOptions
{
    public const int minUiScale = 80, maxUiScale = 150, uiScaleStep = 10;

    public static bool pauseOnFocusLoss;
    public static int uiScalePercent;

    public static void SetFullscreen(bool on) => Display.Fullscreen = on;
    public static void ToggleFullscreen() => Display.Fullscreen = !Display.Fullscreen;
    public static void SetVsync(bool on) => Display.Vsync = on;

    public static void SetUiScale(int percent)
    {
        uiScalePercent = Math.Clamp(percent, minUiScale, maxUiScale);
        Canvas.UiScale = uiScalePercent / 100f;
    }

    /// <summary>F11 or Alt+Enter anywhere: fullscreen on or off, remembered at once.</summary>
    public static void CheckHotkeys()
    {
        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        if (!Input.GetKeyDown(Key.F11) && !(alt && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)))) return;
        ToggleFullscreen();
        PtSettings.SaveSettings();
    }

    public static void Load()
    {
        pauseOnFocusLoss = Flag("pauseOnFocusLoss", pauseOnFocusLoss);
        Display.Fullscreen = Flag("fullscreen", Display.Fullscreen);
        Display.Vsync = Flag("vsync", Display.Vsync);
        if (Prefs.HasKey("uiScale")) SetUiScale(Prefs.GetInt("uiScale", uiScalePercent));
        int w = Prefs.GetInt("windowWidth", 0), h = Prefs.GetInt("windowHeight", 0);
        // A size no window of ours can have (a damaged file) is left to the host's default.
        if (w is >= 640 and <= 16384 && h is >= 360 and <= 16384)
        {
            Display.WindowWidth = w;
            Display.WindowHeight = h;
            Display.WindowX = Prefs.GetInt("windowX", Display.WindowX);
            Display.WindowY = Prefs.GetInt("windowY", Display.WindowY);
        }
    }

    public static void Save()
    {
        Prefs.SetInt("pauseOnFocusLoss", PtSettings.GetRandomIntForBool(pauseOnFocusLoss));
        Prefs.SetInt("fullscreen", PtSettings.GetRandomIntForBool(Display.Fullscreen));
        Prefs.SetInt("vsync", PtSettings.GetRandomIntForBool(Display.Vsync));
        Prefs.SetInt("uiScale", uiScalePercent);
        if (Display.WindowWidth > 0 && Display.WindowHeight > 0)
        {
            Prefs.SetInt("windowWidth", Display.WindowWidth);
            Prefs.SetInt("windowHeight", Display.WindowHeight);
            Prefs.SetInt("windowX", Display.WindowX);
            Prefs.SetInt("windowY", Display.WindowY);
        }
    }

    static bool Flag(string key, bool current) => Prefs.HasKey(key) ? Prefs.GetInt(key) != 0 : current;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        pauseOnFocusLoss = true;
        uiScalePercent = 100;
    }
}
