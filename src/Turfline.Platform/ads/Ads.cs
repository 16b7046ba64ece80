using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>Where a banner or medium rectangle sits on the screen.</summary>
public enum AdPosition { TopCenter, TopLeft, TopRight, Centered, BottomCenter, BottomLeft, BottomRight }

/// <summary>The advert formats the game asks for.</summary>
public enum AdKind { Banner, Mrec, Interstitial, AppOpen, RewardedVideo, RewardedInterstitial }

/// <summary>
/// An advertising provider. Every call returns at once; a rewarded advert reports its end
/// through one completion call (true when watched to the end). The provider keeps its own
/// frequency caps: <see cref="IsAvailable"/> answers with them applied.
/// </summary>
public interface IAdProvider
{
    bool IsInitialized { get; }
    void Initialize();
    bool CanShowAds();
    /// <summary>The player's choice: false and the provider shows nothing at all.</summary>
    void SetEnabled(bool enabled);
    /// <summary>Whether an advert of this kind could be shown now.</summary>
    bool IsAvailable(AdKind kind);
    /// <summary>Real seconds until an advert of this kind may be shown: 0 now, infinity when none is expected.</summary>
    float NextAvailableIn(AdKind kind) => IsAvailable(kind) ? 0f : float.PositiveInfinity;
    /// <summary>
    /// The stretch of play the game is in (a match half); 0 outside play. At most one
    /// interstitial is shown in one stretch.
    /// </summary>
    void SetPlayPeriod(int period) { }
    /// <summary>The window lost (false) or got back (true) its focus.</summary>
    void OnApplicationFocus(bool focus) { }
    void ShowBanner(AdPosition position);
    void HideBanner();
    void ShowMrec(AdPosition position);
    void HideMrec();
    /// <summary>Shows a full-screen advert (interstitial or app-open); false when none could be shown.</summary>
    bool ShowFullScreen(AdKind kind);
    /// <summary>Shows a rewarded advert; <paramref name="completed"/> is called once when it ends. False when none was shown.</summary>
    bool ShowRewarded(AdKind kind, Action<bool> completed);
    /// <summary>True while a full-screen or rewarded advert covers the game.</summary>
    bool IsShowingFullScreen { get; }
    /// <summary>Closes the advert covering the game; a rewarded one counts as not watched.</summary>
    void CloseFullScreen();
    void OpenDebugWindow();
    /// <summary>True while the debug window is up; it takes the back key.</summary>
    bool IsDebugWindowOpen => false;
    void CloseDebugWindow() { }
    /// <summary>Advances the provider by real seconds; called once a frame.</summary>
    void Tick(float realDelta);
    /// <summary>Queues what is on screen for drawing.</summary>
    void Draw(float screenWidth, float screenHeight);
}

/// <summary>The game's advertising provider: the simulated one until a host plugs in another.</summary>
public static class Ads
{
    public static IAdProvider Provider { get; private set; } = new SimulatedAdProvider();

    /// <summary>The provider as the simulated one, for tests and the debug switch; null for another provider.</summary>
    public static SimulatedAdProvider? Simulated => Provider as SimulatedAdProvider;

    /// <summary>Whether something of the provider's covers the UI and takes its keys.</summary>
    public static bool CoversUi => Provider.IsShowingFullScreen || Provider.IsDebugWindowOpen;

    public static void Use(IAdProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        Provider = provider;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 18);

    public static void Reset() => Provider = new SimulatedAdProvider();
}
