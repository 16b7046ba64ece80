using System.Runtime.CompilerServices;
using Turfline.Platform;
namespace Turfline.Services;

/// <summary>Flags that last for one run of the game.</summary>
public static class DataConstants
{
    /// <summary>The main menu has asked for its app-open advert in this run.</summary>
    public static bool isAppOpenShown;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => isAppOpenShown = false;
}
