using System.Runtime.CompilerServices;
using System.Collections;
using Turfline.Platform;

namespace Turfline.Services;

/// <summary>
/// The game's one advert manager for the whole run: banners, full-screen and rewarded adverts
/// through the platform's provider (which keeps the frequency caps), the player's option to
/// turn adverts off, and the connectivity watch that reports status changes.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    /// <summary>Preference key of the adverts option: 1 (the default) shows adverts, 0 shows none.</summary>
    public const string advertsEnabledKey = "advertsEnabled";

    // Over the stands, clear of the pitch and the HUD.
    public AdPosition bannerPosition = AdPosition.TopCenter;
    public AdPosition mrecPosition = AdPosition.Centered;
    /// <summary>Seconds (game time) between connectivity checks.</summary>
    public float checkInterval = 5;

    /// <summary>Called with the new status (true = connected) whenever it changes.</summary>
    public event Action<bool>? OnInternetStatusChanged;

    bool _lastKnownStatus;
    bool duplicate, lostFocus;
    // Tells one match's halves from the next one's.
    PtMatch? periodMatch;
    int matchSerial;
    WaitForSeconds? checkWait;
    Action? drawAdverts;

    static IAdProvider Provider => Ads.Provider;

    protected internal override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            duplicate = true;
            Engine.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.DontDestroyOnLoad();
        Provider.SetEnabled(AdvertsEnabled);
    }

    /// <summary>The player's adverts option, kept in the preference store; off, nothing is shown and no reward is offered.</summary>
    public static bool AdvertsEnabled
    {
        get => Prefs.GetInt(advertsEnabledKey, 1) != 0;
        set
        {
            Prefs.SetInt(advertsEnabledKey, value ? 1 : 0);
            Ads.Provider.SetEnabled(value);
        }
    }

    protected internal override void OnEnable()
    {
        if (duplicate) return;
        // Drawn after everything else in the frame, so an advert covers the game's own overlay.
        drawAdverts ??= DrawAdverts;
        Engine.FrameFinished += drawAdverts;
    }

    protected internal override void OnDisable()
    {
        if (drawAdverts != null) Engine.FrameFinished -= drawAdverts;
    }

    protected internal override void Start()
    {
        if (duplicate) return;
        if (!Provider.IsInitialized) Provider.Initialize();
        StartRoutine(WatchConnectivity());
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected internal override void Update()
    {
        if (duplicate) return;
        var provider = Provider;
        provider.Tick(GameTime.RealDeltaTime);
        if (provider.IsShowingFullScreen && ClosePressed()) provider.CloseFullScreen();
        else if (provider.IsDebugWindowOpen && BackPressed()) provider.CloseDebugWindow();
    }

    // A full-screen advert closes with Backspace, or with a pad's B or Back.
    static bool ClosePressed()
    {
        if (Input.GetKeyDown(Key.Backspace)) return true;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButtonDown(pad, PadButton.B) || Input.GetPadButtonDown(pad, PadButton.Back)) return true;
        return false;
    }

    static bool BackPressed()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace)) return true;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButtonDown(pad, PadButton.B)) return true;
        return false;
    }

    // Back from the background (the window gets its focus again): a new app-open advert.
    protected internal override void OnApplicationFocus(bool focus)
    {
        if (duplicate) return;
        Provider.OnApplicationFocus(focus);
        if (!focus)
        {
            lostFocus = true;
            return;
        }
        if (!lostFocus) return;
        lostFocus = false;
        ShowAppOpenAd();
    }

    void DrawAdverts() => Provider.Draw(Screen.Width, Screen.Height);

    IEnumerator WatchConnectivity()
    {
        while (true)
        {
            bool status = CheckInternetAvailability();
            if (status != _lastKnownStatus)
            {
                _lastKnownStatus = status;
                OnInternetStatusChanged?.Invoke(status);
                Log.Write("Mode Changed");
            }
            if (checkWait == null || checkWait.seconds != checkInterval) checkWait = new WaitForSeconds(checkInterval);
            yield return checkWait;
        }
    }

    // ---------------------------------------------------------------- connectivity

    /// <summary>Answers at once with the current connectivity.</summary>
    public static void IsInternetAvailable(Action<bool> callback) => callback?.Invoke(CheckInternetAvailability());

    public static bool CheckInternetAvailability() => Connectivity.IsAvailable;

    // ---------------------------------------------------------------- adverts

    public void ShowBannerAd()
    {
        if (AdvertsEnabled && !PtMatch.OnlineRunning) Provider.ShowBanner(bannerPosition);
    }

    public void HideBannerAd() => Provider.HideBanner();

    public void ShowMrecAd()
    {
        if (AdvertsEnabled) Provider.ShowMrec(mrecPosition);
    }

    public void HideMrecAd() => Provider.HideMrec();

    public void ShowAppOpenAd()
    {
        if (AdvertsEnabled && !PtMatch.OnlineRunning) Provider.ShowFullScreen(AdKind.AppOpen);
    }

    public void ShowInterstitialAd()
    {
        // An advert would hold this machine while the other person's match waits for it.
        if (!AdvertsEnabled || PtMatch.OnlineRunning) return;
        Provider.SetPlayPeriod(PlayPeriod());
        Provider.ShowFullScreen(AdKind.Interstitial);
    }

    /// <summary>Whether an interstitial would be shown now; the count-down before one waits for this.</summary>
    public bool IsInterstitialReady()
    {
        if (!AdvertsEnabled) return false;
        Provider.SetPlayPeriod(PlayPeriod());
        return Provider.IsAvailable(AdKind.Interstitial);
    }

    public bool IsRewardedVideoAvailable() => AdvertsEnabled && Provider.IsAvailable(AdKind.RewardedVideo);
    public bool IsRewardedInterstitialAvailable() => AdvertsEnabled && Provider.IsAvailable(AdKind.RewardedInterstitial);

    /// <summary>Real seconds until a rewarded advert of either kind may be shown; infinity when none will be.</summary>
    public float RewardedAdReadyIn()
    {
        if (!AdvertsEnabled) return float.PositiveInfinity;
        return MathF.Min(Provider.NextAvailableIn(AdKind.RewardedVideo), Provider.NextAvailableIn(AdKind.RewardedInterstitial));
    }

    // The half of the match being played, a number of its own for each match; 0 outside a match.
    int PlayPeriod()
    {
        var match = PtMatch.Instance;
        if (match == null || match.IsDestroyed) return 0;
        if (match != periodMatch)
        {
            periodMatch = match;
            matchSerial++;
        }
        return matchSerial * 16 + Math.Clamp(match.matchHalf, 0, 14) + 1;
    }

    /// <summary>Shows a rewarded video when one is ready; <paramref name="completeMethod"/> hears once whether it was watched.</summary>
    public bool ShowRewardedAdIfReady(Action<bool> completeMethod) => ShowRewarded(AdKind.RewardedVideo, completeMethod);

    public bool ShowRewardedInterstitialAdIfReady(Action<bool> completeMethod) =>
        ShowRewarded(AdKind.RewardedInterstitial, completeMethod);

    public bool CanShowAds() => AdvertsEnabled && Provider.CanShowAds();

    public void OpenAdInspector() => Provider.OpenDebugWindow();

    static bool ShowRewarded(AdKind kind, Action<bool>? completeMethod)
    {
        if (completeMethod == null || !AdvertsEnabled || !Provider.IsAvailable(kind)) return false;
        // A reward is paid once per advert, whatever the provider reports afterwards.
        bool reported = false;
        return Provider.ShowRewarded(kind, watched =>
        {
            if (reported) return;
            reported = true;
            completeMethod(watched);
        });
    }

    /// <summary>
    /// The choice every reward uses: a rewarded video when ready, else a rewarded interstitial,
    /// else nothing. False when no advert manager or no advert was there.
    /// </summary>
    public static bool ShowAnyRewardedAd(Action<bool> completeMethod)
    {
        var ads = Instance;
        if (ads == null || ads.IsDestroyed) return false;
        if (ads.IsRewardedVideoAvailable()) return ads.ShowRewardedAdIfReady(completeMethod);
        if (ads.IsRewardedInterstitialAvailable()) return ads.ShowRewardedInterstitialAdIfReady(completeMethod);
        return false;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
