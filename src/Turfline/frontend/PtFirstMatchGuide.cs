using Turfline.Platform;

namespace Turfline.Frontend;

/// <summary>Whether the first-match guide has been seen through (or skipped); Options can offer it again.</summary>
public static class PtFirstMatchGuide
{
    public const string doneKey = "guideDone";

    /// <summary>True once the guide was finished or skipped: it shows no more until offered again.</summary>
    public static bool done;

    public static void Load()
    {
        if (Prefs.HasKey(doneKey)) done = Prefs.GetInt(doneKey) != 0;
    }

    public static void Save() => Prefs.SetInt(doneKey, PtSettings.GetRandomIntForBool(done));

    /// <summary>From Options: the next match the person plays starts with the guide again.</summary>
    public static void OfferAgain()
    {
        done = false;
        PtSettings.SaveSettings();
    }

    internal static void ResetStatics() => done = false;
}
