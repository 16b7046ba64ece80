using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// Root of the in-match UI; the match finds it as "InGame(Clone)". It holds the HUD, the panels
/// and the reward menu, opens the pause menu on Esc or a gamepad's Start, and stops the game
/// clock while the connection the adverts need is lost.
/// </summary>
public class InGameHUD : Behaviour
{
    /// <summary>The HUD proper.</summary>
    public PtHud? gameplay;
    /// <summary>The touch controls.</summary>
    public Behaviour? mobile;
    /// <summary>The goal banner.</summary>
    public SceneObject? goal;
    public PtHalfTime? halfTime;
    public PtResults? result;
    public PtPauseMenu? pause;
    public PtInputScreen? inputScreen;
    public RewardMenu? rewardMenu;
    public NoInternetPopup? noInternetAvailablePopup;
    public bool errorOnInternet;
    /// <summary>Panel shown while an advert counts down; handed to the scene's advert count-down.</summary>
    public SceneObject? viewAdvertPanel;

    AdsManager? subscribedAds;
    NoInternetPopup? subscribedPopup;
    readonly Action<bool> onStatusChanged, onRetry;

    public InGameHUD()
    {
        onStatusChanged = HandleInternetStatusChanged;
        onRetry = RetryCallBack;
    }

    protected internal override void Start()
    {
        rewardMenu = RewardMenu.instance;
        var ad = ViewAdvertisment.instance;
        if (ad != null && ad.viewAdMenu == null && viewAdvertPanel != null) ad.viewAdMenu = viewAdvertPanel;
    }

    protected internal override void OnEnable()
    {
        CheckForInternet();
        subscribedAds = AdsManager.Instance;
        if (subscribedAds != null) subscribedAds.OnInternetStatusChanged += onStatusChanged;
        subscribedPopup = noInternetAvailablePopup;
        if (subscribedPopup != null) subscribedPopup.OnRetryAction += onRetry;
    }

    protected internal override void OnDisable()
    {
        if (subscribedAds != null) subscribedAds.OnInternetStatusChanged -= onStatusChanged;
        if (subscribedPopup != null) subscribedPopup.OnRetryAction -= onRetry;
        subscribedAds = null;
        subscribedPopup = null;
    }

    protected internal override void Update()
    {
        if (PausePressed()) TogglePause();
    }

    // ---------------------------------------------------------------- pause

    /// <summary>A person's match stops when the window goes to the background (an option); a spectator match plays on.</summary>
    protected internal override void OnApplicationFocus(bool focus)
    {
        if (focus || !PtDesktopOptions.pauseOnFocusLoss) return;
        var m = PtMatch.Instance;
        if (m == null || m.IsDestroyed || !m.HasPerson) return;
        var p = pause;
        if (p == null || p.IsDestroyed || p.IsVisible || !CanPause()) return;
        p.Show(PtBaseMenu.fromDirections.invalid, false);
    }

    static bool PausePressed()
    {
        // An advert over the match takes the keys; the pause would open under it.
        if (!EventSystem.TakesInput) return false;
        // Esc always pauses (it is kept for the game); the people's own pause keys and buttons too.
        return Input.GetKeyDown(Key.Escape) || PtBindings.PausePressed();
    }

    /// <summary>
    /// Opens the pause menu during a match; closing it is the menu's own back (Esc / B), and
    /// Start closes it too. Nothing opens over the half-time or results panels or a message.
    /// </summary>
    public void TogglePause()
    {
        var p = pause;
        if (p == null || p.IsDestroyed) return;
        if (p.IsVisible)
        {
            if (p.State == PtBaseMenu.states.visibleAndIdle && !Showing(PtMsgBox.instance) && !Showing(inputScreen) &&
                !Input.GetKeyDown(Key.Escape))
                p.Hide(false, PtBaseMenu.toDirections.invalid);
            return;
        }
        if (CanPause()) p.Show(PtBaseMenu.fromDirections.invalid, false);
    }

    public bool CanPause()
    {
        var m = PtMatch.Instance;
        if (m == null || m.IsDestroyed || m.IsLoading(true) || m.state == PtMatch.states.matchResults) return false;
        // An online match pauses only by a request both machines see (the network's), never by this menu alone.
        if (m.setup.Online) return false;
        if (errorOnInternet) return false;
        return !Showing(halfTime) && !Showing(result) && !Showing(PtMsgBox.instance) && !Showing(inputScreen);
    }

    static bool Showing(PtBaseMenu? menu) => menu != null && !menu.IsDestroyed && menu.IsVisible;

    // ---------------------------------------------------------------- connection

    public void CheckForInternet()
    {
        if (errorOnInternet) return;
        AdsManager.IsInternetAvailable(available =>
        {
            errorOnInternet = !available;
            ShowPopup(!available);
            Log.Write(available ? "Splash: Internet connection established" : "Splash: Internet connection lost");
        });
    }

    public void HandleInternetStatusChanged(bool isAvailable)
    {
        if (errorOnInternet) return;
        Log.Write(isAvailable ? "Internet connection established" : "Internet connection lost");
        if (isAvailable)
        {
            errorOnInternet = false;
            ShowPopup(false);
        }
        else
        {
            GameTime.TimeScale = 0f;
            errorOnInternet = true;
            ShowPopup(true);
        }
    }

    public void RetryCallBack(bool isAvailable)
    {
        Log.Write(isAvailable ? "RetryCallBack: Internet connection established" : "RetryCallBack: Internet connection lost");
        GameTime.TimeScale = isAvailable ? 1f : 0f;
        errorOnInternet = !isAvailable;
        ShowPopup(!isAvailable);
    }

    void ShowPopup(bool show) => noInternetAvailablePopup?.SceneObject.SetActive(show);
}
