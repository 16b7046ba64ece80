using Turfline.Platform;

namespace Turfline;

/// <summary>The advert layer, as far as start-up needs it: the connection test, which always answers yes.</summary>
public sealed class AdsManager : Behaviour
{
    public static void IsInternetAvailable(Action<bool> callback) => callback(true);
    public static bool CheckInternetAvailability() => true;
}
