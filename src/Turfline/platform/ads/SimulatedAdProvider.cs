using System.Globalization;

namespace Turfline.Platform;

/// <summary>
/// A local stand-in for an advertising network: house adverts for the game itself, drawn on the
/// screen overlay (banners under the UI, full-screen adverts over it). Each format has an availability switch; a rewarded advert is a short
/// count-down that reports completion, a full-screen one closes itself after a few seconds.
/// Every request returns at once; the work happens in <see cref="Tick"/>, which does nothing
/// while no full-screen advert is up.
/// </summary>
public sealed class SimulatedAdProvider : IAdProvider
{
    const int kindCount = (int)AdKind.RewardedInterstitial + 1;
    const int maxLabelSeconds = 60;

    readonly bool[] available = new bool[kindCount];

    /// <summary>The network's own "may we show adverts at all" answer.</summary>
    public bool adsEnabled = true;
    /// <summary>Logs every request and its answer.</summary>
    public bool debug;
    /// <summary>Real seconds a rewarded advert runs before it counts as watched.</summary>
    public float rewardedDuration = 3f;
    /// <summary>Real seconds an interstitial or app-open advert stays up.</summary>
    public float fullScreenDuration = 2f;

    public bool IsInitialized { get; private set; }
    public bool IsBannerShown { get; private set; }
    public AdPosition BannerPosition { get; private set; }
    public bool IsMrecShown { get; private set; }
    public AdPosition MrecPosition { get; private set; }
    public bool IsDebugWindowOpen { get; private set; }
    /// <summary>The full-screen advert up now; meaningful while <see cref="IsShowingFullScreen"/>.</summary>
    public AdKind ShowingKind { get; private set; }
    public bool IsShowingFullScreen { get; private set; }
    /// <summary>Real seconds until the advert up now ends.</summary>
    public float Remaining { get; private set; }

    Action<bool>? onRewardEnd;
    // Count-down labels by whole seconds left, made once so a running advert allocates nothing.
    static readonly string[] rewardLabels = new string[maxLabelSeconds + 1];
    static readonly string[] debugOn = new string[kindCount], debugOff = new string[kindCount];

    static SimulatedAdProvider()
    {
        for (int s = 0; s <= maxLabelSeconds; s++) rewardLabels[s] = "Reward in " + s.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < kindCount; i++)
        {
            debugOn[i] = ((AdKind)i).ToString() + ": available";
            debugOff[i] = ((AdKind)i).ToString() + ": off";
        }
    }

    public SimulatedAdProvider()
    {
        for (int i = 0; i < kindCount; i++) available[i] = true;
    }

    /// <summary>Switches one format on or off, as a network that has (or has no) advert to fill it.</summary>
    public void SetAvailable(AdKind kind, bool isAvailable) => available[(int)kind] = isAvailable;

    public void Initialize()
    {
        IsInitialized = true;
        Trace("Ads: initialised");
    }

    public bool CanShowAds() => adsEnabled;

    public bool IsAvailable(AdKind kind)
    {
        if (!adsEnabled || !IsInitialized || !available[(int)kind]) return false;
        // One full-screen advert at a time.
        return kind is AdKind.Banner or AdKind.Mrec || !IsShowingFullScreen;
    }

    public void ShowBanner(AdPosition position)
    {
        if (!IsAvailable(AdKind.Banner)) { Trace("Ads: no banner"); return; }
        IsBannerShown = true;
        BannerPosition = position;
    }

    public void HideBanner() => IsBannerShown = false;

    public void ShowMrec(AdPosition position)
    {
        if (!IsAvailable(AdKind.Mrec)) { Trace("Ads: no medium rectangle"); return; }
        IsMrecShown = true;
        MrecPosition = position;
    }

    public void HideMrec() => IsMrecShown = false;

    public bool ShowFullScreen(AdKind kind)
    {
        if (kind is not (AdKind.Interstitial or AdKind.AppOpen) || !IsAvailable(kind))
        {
            if (debug) Trace("Ads: no advert for " + kind.ToString());
            return false;
        }
        Begin(kind, fullScreenDuration, null);
        return true;
    }

    public bool ShowRewarded(AdKind kind, Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (kind is not (AdKind.RewardedVideo or AdKind.RewardedInterstitial) || !IsAvailable(kind))
        {
            if (debug) Trace("Ads: no advert for " + kind.ToString());
            return false;
        }
        Begin(kind, rewardedDuration, completed);
        return true;
    }

    void Begin(AdKind kind, float seconds, Action<bool>? rewardEnd)
    {
        IsShowingFullScreen = true;
        ShowingKind = kind;
        Remaining = MathF.Max(0f, seconds);
        onRewardEnd = rewardEnd;
        if (debug) Trace("Ads: showing " + kind.ToString());
    }

    public void CloseFullScreen()
    {
        if (IsShowingFullScreen) End(false);
    }

    public void OpenDebugWindow() => IsDebugWindowOpen = !IsDebugWindowOpen;

    public void Tick(float realDelta)
    {
        if (!IsShowingFullScreen) return;
        if (realDelta > 0f) Remaining -= realDelta;
        if (Remaining <= 0f) End(true);
    }

    void End(bool watched)
    {
        // Cleared before the call, so a callback that asks for the next advert gets one.
        var callback = onRewardEnd;
        onRewardEnd = null;
        IsShowingFullScreen = false;
        Remaining = 0f;
        if (callback != null) Trace(watched ? "Ads: rewarded advert watched" : "Ads: rewarded advert closed early");
        callback?.Invoke(watched);
    }

    void Trace(string line)
    {
        if (debug) Log.Write(line);
    }

    // ---------------------------------------------------------------- drawing

    static readonly Color panel = new(0.06f, 0.09f, 0.14f, 0.96f);
    static readonly Color accent = new(0.98f, 0.78f, 0.18f);
    static readonly Color dim = new(0.75f, 0.78f, 0.82f);
    const Overlay.Layer top = Overlay.Layer.Top;

    public void Draw(float screenWidth, float screenHeight)
    {
        float w = screenWidth, h = screenHeight;
        if (IsBannerShown) DrawBox(Place(BannerPosition, 468, 60, w, h), "Turfline: the World Cup is waiting", 20);
        if (IsMrecShown) DrawBox(Place(MrecPosition, 300, 250, w, h), "Play Turfline tournaments", 20);
        // A full-screen advert and the debug window cover the UI as well: the top layer.
        if (IsShowingFullScreen)
        {
            Overlay.DrawRect(new Rect(0, 0, w, h), panel, top);
            Overlay.DrawText("TURFLINE", w * 0.5f, h * 0.3f, 64, accent, 0.5f, top);
            Overlay.DrawText("Friendlies, leagues, cups and the World Cup", w * 0.5f, h * 0.45f, 26, Color.White, 0.5f, top);
            if (onRewardEnd != null)
                Overlay.DrawText(RewardLabel(Remaining), w * 0.5f, h * 0.6f, 30, accent, 0.5f, top);
            Overlay.DrawText("Backspace: close", w * 0.5f, h * 0.85f, 18, dim, 0.5f, top);
        }
        if (IsDebugWindowOpen)
        {
            Overlay.DrawRect(new Rect(10, 10, 320, 30 + 22 * kindCount), panel, top);
            Overlay.DrawText(adsEnabled ? "Adverts: on" : "Adverts: off", 20, 16, 18, accent, 0f, top);
            for (int i = 0; i < kindCount; i++)
                Overlay.DrawText(available[i] ? debugOn[i] : debugOff[i], 20, 40 + 22 * i, 16, Color.White, 0f, top);
        }
    }

    static void DrawBox(Rect r, string text, float size)
    {
        Overlay.DrawRect(r, panel);
        Overlay.DrawText(text, r.x + r.width * 0.5f, r.y + (r.height - size) * 0.5f, size, accent, 0.5f);
    }

    static string RewardLabel(float remaining)
    {
        return rewardLabels[Math.Clamp((int)MathF.Ceiling(remaining), 0, maxLabelSeconds)];
    }

    static Rect Place(AdPosition p, float width, float height, float w, float h)
    {
        width = MathF.Min(width, w);
        height = MathF.Min(height, h);
        float left = 0, centreX = (w - width) * 0.5f, right = w - width;
        float top = 0, centreY = (h - height) * 0.5f, bottom = h - height;
        return p switch
        {
            AdPosition.TopCenter => new Rect(centreX, top, width, height),
            AdPosition.TopLeft => new Rect(left, top, width, height),
            AdPosition.TopRight => new Rect(right, top, width, height),
            AdPosition.Centered => new Rect(centreX, centreY, width, height),
            AdPosition.BottomLeft => new Rect(left, bottom, width, height),
            AdPosition.BottomRight => new Rect(right, bottom, width, height),
            _ => new Rect(centreX, bottom, width, height),
        };
    }
}
