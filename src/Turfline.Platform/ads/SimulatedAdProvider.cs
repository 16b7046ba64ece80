using System.Globalization;

namespace Turfline.Platform;

/// <summary>
/// A local stand-in for an advertising network: house adverts for the game itself, drawn on the
/// screen overlay (banners under the UI, full-screen adverts over it). Each format has an
/// availability switch; a rewarded advert is a short count-down that reports completion, a
/// full-screen one closes itself after a few seconds.
/// It keeps the frequency caps a real network keeps, in real seconds from <see cref="clock"/>:
/// an interstitial at most once per <see cref="interstitialInterval"/> after any full-screen
/// advert and once per stretch of play; the app-open advert once at start-up and otherwise only
/// on coming back after <see cref="appOpenAwaySeconds"/> away; one rewarded advert per
/// <see cref="rewardedInterval"/>; a new banner at most once per <see cref="bannerRefreshSeconds"/>.
/// Every advert shown writes one log line, "Advert shown: " and its kind.
/// Every request returns at once; the work happens in <see cref="Tick"/>.
/// </summary>
public sealed class SimulatedAdProvider : IAdProvider
{
    const int kindCount = (int)AdKind.RewardedInterstitial + 1;
    const int maxLabelSeconds = 60;
    /// <summary>The screen the banner's size is drawn for; it scales with the window like the game's UI.</summary>
    const float referenceWidth = 1920f, referenceHeight = 1080f;

    readonly bool[] available = new bool[kindCount];
    readonly int[] requested = new int[kindCount], shown = new int[kindCount];

    /// <summary>Whether adverts may be shown at all (the player's option).</summary>
    public bool adsEnabled = true;
    /// <summary>Logs every request and its answer.</summary>
    public bool debug;
    /// <summary>Real seconds a rewarded advert runs before it counts as watched.</summary>
    public float rewardedDuration = 3f;
    /// <summary>Real seconds an interstitial or app-open advert stays up.</summary>
    public float fullScreenDuration = 2f;

    /// <summary>Real seconds from any full-screen advert to the next interstitial.</summary>
    public float interstitialInterval = 300f;
    /// <summary>Real seconds away from the window after which coming back shows an app-open advert.</summary>
    public float appOpenAwaySeconds = 60f;
    /// <summary>Real seconds from the start of the run in which the start-up app-open advert may come.</summary>
    public float startupWindow = 60f;
    /// <summary>Real seconds from one rewarded advert to the next.</summary>
    public float rewardedInterval = 180f;
    /// <summary>Real seconds a banner stays the same advert; showing it again sooner shows that one.</summary>
    public float bannerRefreshSeconds = 600f;
    /// <summary>Banner height in reference units (a 1920×1080 screen), above the HUD's top margin; never over 6% of the screen.</summary>
    public float bannerHeightUnits = 32f;
    public const float maxBannerShare = 0.06f;

    /// <summary>Real seconds since the start of the run; the host's clock, a fixed one in tests.</summary>
    public Func<double> clock = () => GameTime.RealTime;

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

    double lastFullScreenAt = double.NegativeInfinity, lastRewardedAt = double.NegativeInfinity;
    double bannerLoadedAt = double.NegativeInfinity, awaySince = double.NaN;
    bool startupAppOpenUsed, returnAllowance;
    int playPeriod, lastInterstitialPeriod;

    Action<bool>? onRewardEnd;
    // Count-down labels by whole seconds left, made once so a running advert allocates nothing.
    static readonly string[] rewardLabels = new string[maxLabelSeconds + 1];
    static readonly string[] shownLines = new string[kindCount];

    // The debug window's lines, rebuilt only when something changed.
    readonly string[] inspectorLines = new string[kindCount + 7];
    int version, inspectorVersion = -1;

    static SimulatedAdProvider()
    {
        for (int s = 0; s <= maxLabelSeconds; s++) rewardLabels[s] = "Reward in " + s.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < kindCount; i++) shownLines[i] = "Advert shown: " + KindName((AdKind)i);
    }

    public SimulatedAdProvider()
    {
        for (int i = 0; i < kindCount; i++) available[i] = true;
    }

    /// <summary>The kind as the log names it.</summary>
    public static string KindName(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Mrec => "medium rectangle",
        AdKind.Interstitial => "interstitial",
        AdKind.AppOpen => "app-open",
        _ => "rewarded",
    };

    /// <summary>Switches one format on or off, as a network that has (or has no) advert to fill it.</summary>
    public void SetAvailable(AdKind kind, bool isAvailable)
    {
        available[(int)kind] = isAvailable;
        version++;
    }

    public int Requested(AdKind kind) => requested[(int)kind];
    public int Shown(AdKind kind) => shown[(int)kind];

    public void Initialize()
    {
        IsInitialized = true;
        version++;
        Trace("Ads: initialised");
    }

    public bool CanShowAds() => adsEnabled;

    public void SetEnabled(bool enabled)
    {
        if (adsEnabled == enabled) return;
        adsEnabled = enabled;
        version++;
        if (enabled) return;
        IsBannerShown = false;
        IsMrecShown = false;
        CloseFullScreen();
    }

    public void SetPlayPeriod(int period)
    {
        if (playPeriod == period) return;
        playPeriod = period;
        version++;
    }

    public bool IsAvailable(AdKind kind) => NextAvailableIn(kind) <= 0f;

    public float NextAvailableIn(AdKind kind)
    {
        if (!adsEnabled || !IsInitialized || !available[(int)kind]) return float.PositiveInfinity;
        if (kind is AdKind.Banner or AdKind.Mrec) return 0f;
        // One full-screen advert at a time.
        float busy = IsShowingFullScreen ? MathF.Max(Remaining, 0.001f) : 0f;
        double now = clock();
        switch (kind)
        {
            case AdKind.Interstitial:
                if (playPeriod != 0 && playPeriod == lastInterstitialPeriod) return float.PositiveInfinity;
                return MathF.Max(busy, Wait(lastFullScreenAt + interstitialInterval, now));
            case AdKind.AppOpen:
                return AppOpenAllowed(now) ? busy : float.PositiveInfinity;
            default:
                return MathF.Max(busy, Wait(lastRewardedAt + rewardedInterval, now));
        }
    }

    static float Wait(double readyAt, double now) => readyAt <= now ? 0f : (float)(readyAt - now);

    bool AppOpenAllowed(double now) => returnAllowance || (!startupAppOpenUsed && now <= startupWindow);

    public void OnApplicationFocus(bool focus)
    {
        double now = clock();
        version++;
        if (!focus)
        {
            awaySince = now;
            returnAllowance = false;
            return;
        }
        if (!double.IsNaN(awaySince) && now - awaySince >= appOpenAwaySeconds) returnAllowance = true;
        awaySince = double.NaN;
    }

    public void ShowBanner(AdPosition position)
    {
        requested[(int)AdKind.Banner]++;
        version++;
        if (!IsAvailable(AdKind.Banner)) { Trace("Ads: no banner"); return; }
        BannerPosition = position;
        if (IsBannerShown) return;
        IsBannerShown = true;
        double now = clock();
        // The same banner comes back after a pause; a new one only once the old one has run its time.
        if (now - bannerLoadedAt < bannerRefreshSeconds) return;
        bannerLoadedAt = now;
        Record(AdKind.Banner);
    }

    public void HideBanner() => IsBannerShown = false;

    public void ShowMrec(AdPosition position)
    {
        requested[(int)AdKind.Mrec]++;
        version++;
        if (!IsAvailable(AdKind.Mrec)) { Trace("Ads: no medium rectangle"); return; }
        MrecPosition = position;
        if (IsMrecShown) return;
        IsMrecShown = true;
        Record(AdKind.Mrec);
    }

    public void HideMrec() => IsMrecShown = false;

    public bool ShowFullScreen(AdKind kind)
    {
        if (kind is not (AdKind.Interstitial or AdKind.AppOpen)) return false;
        requested[(int)kind]++;
        version++;
        if (!IsAvailable(kind))
        {
            if (debug) Trace("Ads: no advert for " + kind.ToString());
            return false;
        }
        double now = clock();
        lastFullScreenAt = now;
        if (kind == AdKind.Interstitial) lastInterstitialPeriod = playPeriod;
        else if (returnAllowance) returnAllowance = false;
        else startupAppOpenUsed = true;
        Begin(kind, fullScreenDuration, null);
        return true;
    }

    public bool ShowRewarded(AdKind kind, Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (kind is not (AdKind.RewardedVideo or AdKind.RewardedInterstitial)) return false;
        requested[(int)kind]++;
        version++;
        if (!IsAvailable(kind))
        {
            if (debug) Trace("Ads: no advert for " + kind.ToString());
            return false;
        }
        lastRewardedAt = clock();
        Begin(kind, rewardedDuration, completed);
        return true;
    }

    void Begin(AdKind kind, float seconds, Action<bool>? rewardEnd)
    {
        IsShowingFullScreen = true;
        ShowingKind = kind;
        Remaining = MathF.Max(0f, seconds);
        onRewardEnd = rewardEnd;
        Record(kind);
    }

    void Record(AdKind kind)
    {
        shown[(int)kind]++;
        version++;
        Log.Write(shownLines[(int)kind]);
    }

    public void CloseFullScreen()
    {
        if (IsShowingFullScreen) End(false);
    }

    public void OpenDebugWindow()
    {
        IsDebugWindowOpen = true;
        version++;
    }

    public void CloseDebugWindow() => IsDebugWindowOpen = false;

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
        version++;
        if (callback != null) Trace(watched ? "Ads: rewarded advert watched" : "Ads: rewarded advert closed early");
        callback?.Invoke(watched);
    }

    void Trace(string line)
    {
        if (debug) Log.Write(line);
    }

    // ---------------------------------------------------------------- the debug window

    /// <summary>The debug window's lines: what is loaded, what was asked for and shown, and the caps.</summary>
    public IReadOnlyList<string> InspectorLines
    {
        get
        {
            if (inspectorVersion != version) BuildInspector();
            return inspectorLines;
        }
    }

    void BuildInspector()
    {
        inspectorVersion = version;
        var c = CultureInfo.InvariantCulture;
        double now = clock();
        int n = 0;
        inspectorLines[n++] = "ADVERT INSPECTOR   (ESC / B CLOSES)";
        inspectorLines[n++] = (adsEnabled ? "Adverts: on" : "Adverts: off") + (IsInitialized ? "" : ", not initialised") +
            ", opened at " + Seconds(now) + " of the run, play period " + playPeriod.ToString(c);
        for (int i = 0; i < kindCount; i++)
        {
            var kind = (AdKind)i;
            string state;
            if (!available[i]) state = "no fill";
            else if (IsShowingFullScreen && ShowingKind == kind) state = "showing";
            else if (kind == AdKind.Banner && IsBannerShown || kind == AdKind.Mrec && IsMrecShown) state = "on screen";
            else
            {
                float wait = NextAvailableIn(kind);
                state = wait <= 0f ? "loaded" : float.IsPositiveInfinity(wait) ? "held back" : "loaded, from " + Seconds(now + wait);
            }
            inspectorLines[n++] = kind.ToString() + ": " + state + "   requested " + requested[i].ToString(c) +
                ", shown " + shown[i].ToString(c);
        }
        inspectorLines[n++] = "Interstitial: one per " + Seconds(interstitialInterval) + " after a full-screen advert, one per half";
        inspectorLines[n++] = "App-open: once at start-up, then after " + Seconds(appOpenAwaySeconds) + " away";
        inspectorLines[n++] = "Rewarded: one per " + Seconds(rewardedInterval) + "; banner: new one per " + Seconds(bannerRefreshSeconds);
        inspectorLines[n++] = "Banner: a strip at the top edge, at most 6% of the height";
        inspectorLines[n] = "";
    }

    static string Seconds(double s) => ((long)Math.Round(s)).ToString(CultureInfo.InvariantCulture) + " s";

    // ---------------------------------------------------------------- drawing

    static readonly Color panel = new(0.06f, 0.09f, 0.14f, 0.96f);
    static readonly Color accent = new(0.98f, 0.78f, 0.18f);
    static readonly Color dim = new(0.75f, 0.78f, 0.82f);
    const Overlay.Layer top = Overlay.Layer.Top;

    public void Draw(float screenWidth, float screenHeight)
    {
        float w = screenWidth, h = screenHeight;
        if (IsBannerShown)
        {
            var strip = BannerRect(BannerPosition, w, h);
            Overlay.DrawRect(strip, panel);
            float size = strip.height * 0.62f;
            Overlay.DrawText("Turfline: the World Cup is waiting", strip.x + strip.width * 0.5f, strip.y + (strip.height - size) * 0.5f, size, accent, 0.5f);
        }
        if (IsMrecShown) DrawBox(Place(MrecPosition, 300, 250, w, h), "Play Turfline tournaments", 20);
        // A full-screen advert and the debug window cover the UI as well: the top layer.
        if (IsShowingFullScreen)
        {
            Overlay.DrawRect(new Rect(0, 0, w, h), panel, top);
            Overlay.DrawText("TURFLINE", w * 0.5f, h * 0.3f, 64, accent, 0.5f, top);
            Overlay.DrawText("Friendlies, leagues, cups and the World Cup", w * 0.5f, h * 0.45f, 26, Color.White, 0.5f, top);
            if (onRewardEnd != null)
                Overlay.DrawText(RewardLabel(Remaining), w * 0.5f, h * 0.6f, 30, accent, 0.5f, top);
            Overlay.DrawText(LastDevice.Pad ? "B / Back: close" : "Backspace: close", w * 0.5f, h * 0.85f, 18, dim, 0.5f, top);
        }
        if (IsDebugWindowOpen)
        {
            var lines = InspectorLines;
            float line = MathF.Max(16f, h * 0.028f), size = line * 0.72f;
            float width = MathF.Min(w - 20f, line * 34f);
            Overlay.DrawRect(new Rect(10, 10, width, line * (lines.Count + 0.5f)), panel, top);
            for (int i = 0; i < lines.Count; i++)
                Overlay.DrawText(lines[i], 22, 10 + line * (i + 0.5f), size, i == 0 ? accent : Color.White, 0f, top);
        }
    }

    /// <summary>
    /// The banner: a strip across the top (or bottom) edge. It is lower than the HUD's top margin
    /// at any window shape, so it sits over the stands, never over the pitch or the score board.
    /// </summary>
    public Rect BannerRect(AdPosition position, float w, float h)
    {
        // It grows and shrinks with the player's UI size, as the HUD under it does.
        float scale = MathF.Min(w / referenceWidth, h / referenceHeight) * UI.Canvas.UiScale;
        float height = MathF.Min(bannerHeightUnits * scale, h * maxBannerShare);
        bool bottom = position is AdPosition.BottomCenter or AdPosition.BottomLeft or AdPosition.BottomRight;
        return new Rect(0, bottom ? h - height : 0, w, height);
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
