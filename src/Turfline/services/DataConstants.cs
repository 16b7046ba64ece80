namespace Turfline;

/// <summary>Flags that last for one run of the game.</summary>
public static class DataConstants
{
    /// <summary>The main menu has asked for its app-open advert in this run.</summary>
    public static bool isAppOpenShown;

    internal static void ResetStatics() => isAppOpenShown = false;
}
