using System.Collections;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The game's one advert manager for the whole run: banners, full-screen and rewarded adverts
/// through the platform's provider, and the connectivity watch that reports status changes.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    public AdPosition bannerPosition = AdPosition.BottomCenter;
    public AdPosition mrecPosition = AdPosition.Centered;
    /// <summary>Seconds (game time) between connectivity checks.</summary>
    public float checkInterval = 5;

    /// <summary>Called with the new status (true = connected) whenever it changes.</summary>
    public event Action<bool>? OnInternetStatusChanged;

    bool _lastKnownStatus;
    bool duplicate, lostFocus;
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
        if (provider.IsShowingFullScreen && Input.GetKeyDown(Key.Backspace)) provider.CloseFullScreen();
    }

    // Back from the background (the window gets its focus again): a new app-open advert.
    protected internal override void OnApplicationFocus(bool focus)
    {
        if (duplicate) return;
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

    public void ShowBannerAd() => Provider.ShowBanner(bannerPosition);
    public void HideBannerAd() => Provider.HideBanner();
    public void ShowMrecAd() => Provider.ShowMrec(mrecPosition);
    public void HideMrecAd() => Provider.HideMrec();
    public void ShowAppOpenAd() => Provider.ShowFullScreen(AdKind.AppOpen);
    public void ShowInterstitialAd() => Provider.ShowFullScreen(AdKind.Interstitial);

    public bool IsRewardedVideoAvailable() => Provider.IsAvailable(AdKind.RewardedVideo);
    public bool IsRewardedInterstitialAvailable() => Provider.IsAvailable(AdKind.RewardedInterstitial);

    /// <summary>Shows a rewarded video when one is ready; <paramref name="completeMethod"/> hears once whether it was watched.</summary>
    public bool ShowRewardedAdIfReady(Action<bool> completeMethod) => ShowRewarded(AdKind.RewardedVideo, completeMethod);

    public bool ShowRewardedInterstitialAdIfReady(Action<bool> completeMethod) =>
        ShowRewarded(AdKind.RewardedInterstitial, completeMethod);

    public bool CanShowAds() => Provider.CanShowAds();

    public void OpenAdInspector() => Provider.OpenDebugWindow();

    static bool ShowRewarded(AdKind kind, Action<bool>? completeMethod)
    {
        if (completeMethod == null || !Provider.IsAvailable(kind)) return false;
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

    internal static void ResetStatics() => Instance = null;
}
