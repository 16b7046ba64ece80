using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>
/// Options that make the game easier to see and to hold: the colour vision the markers are
/// coloured for, and whether sprint is held down or switched on and off with a press. Kept in
/// the preferences with the settings.
/// </summary>
public static class PtAccessOptions
{
    public const string sprintToggleKey = "sprintToggle";

    /// <summary>True: a press of the sprint button starts sprinting and the next press stops it.</summary>
    public static bool sprintToggle;

    public static void Load()
    {
        PtColourVision.Load();
        if (Prefs.HasKey(sprintToggleKey)) sprintToggle = Prefs.GetInt(sprintToggleKey) != 0;
        PtFirstMatchGuide.Load();
    }

    public static void Save()
    {
        PtColourVision.Save();
        Prefs.SetInt(sprintToggleKey, PtSettings.GetRandomIntForBool(sprintToggle));
        PtFirstMatchGuide.Save();
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        sprintToggle = false;
        PtColourVision.ResetStatics();
        PtFirstMatchGuide.ResetStatics();
    }
}
