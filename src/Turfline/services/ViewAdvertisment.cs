using System.Runtime.CompilerServices;
using System.Collections;
using System.Globalization;
using Turfline.Platform;

namespace Turfline.Services;

/// <summary>
/// The short "Viewing Advertisement" count-down before an interstitial, counted in real time
/// so it runs on while the game is paused. One per scene that shows interstitials.
/// </summary>
public sealed class ViewAdvertisment : Behaviour
{
    public static ViewAdvertisment? instance;

    /// <summary>The count-down panel; shown while counting.</summary>
    public SceneObject? viewAdMenu;
    /// <summary>The panel's text.</summary>
    public string countdownText = "";
    public int countdownDuration = 3;

    static readonly WaitForSecondsRealtime step = new(0.5f);
    // The panel's texts for the usual counts, made once: the count-down runs after goals in a match.
    static readonly string[] texts = Enumerable.Range(0, 10).Select(Text).ToArray();
    static string Text(int left) => "Viewing Advertisement.... " + left.ToString(CultureInfo.InvariantCulture);
    Routine? countdown;

    public bool IsCounting => countdown != null && !countdown.IsDone;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    // A scene dropped by a reset never hears its destruction, so the instance is cleared here too.
    internal static void ResetStatics() => instance = null;

    /// <summary>
    /// Counts down, then shows an interstitial. Does nothing without an advert manager, while
    /// already counting, and when no interstitial would follow (adverts off, or held back by the
    /// provider's caps): a count-down to nothing only keeps the player waiting.
    /// </summary>
    public void DisplayAd()
    {
        var ads = AdsManager.Instance;
        if (ads == null || ads.IsDestroyed || !ads.IsInterstitialReady()) return;
        // An advert in an online match would stall the other person's game too.
        if (PtMatch.OnlineRunning) return;
        // A second request would close the panel under the first one's count.
        if (IsCounting) return;
        countdown = StartRoutine(Countdown());
    }

    public void DisplayAdAppOpen()
    {
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed) ads.ShowAppOpenAd();
    }


    IEnumerator Countdown()
    {
        viewAdMenu?.SetActive(true);
        int left = countdownDuration;
        while (true)
        {
            countdownText = left >= 0 && left < texts.Length ? texts[left] : Text(left);
            if (left <= 0)
            {
                viewAdMenu?.SetActive(false);
                var ads = AdsManager.Instance;
                if (ads != null && !ads.IsDestroyed) ads.ShowInterstitialAd();
                yield break;
            }
            yield return step;
            left--;
        }
    }

    static readonly Color panel = new(0.05f, 0.07f, 0.1f, 0.9f);

    // Until the menus bring a panel of their own, the count-down draws itself.
    protected internal override void LateUpdate()
    {
        if (!IsCounting || viewAdMenu != null) return;
        float w = Screen.Width, h = Screen.Height;
        Overlay.DrawRect(new Rect(w * 0.3f, h * 0.42f, w * 0.4f, h * 0.16f), panel);
        Overlay.DrawText(countdownText, w * 0.5f, h * 0.48f, 26, Color.White, 0.5f);
    }
}
