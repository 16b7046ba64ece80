using System.Runtime.CompilerServices;
using System.Globalization;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Store;

/// <summary>One item the store screen offers: its card, price label and answers.</summary>
public sealed class PtStoreItem
{
    public RewardItem kind;
    public string id = "";
    public int index = -1;
    public Text? priceText;
    public Button? buyButton, watchAdButton;
    /// <summary>The advert answer's caption: "WATCH AD", or why there is none now.</summary>
    public Text? watchAdLabel;
    public SceneObject? unlockedBadge, lockIcon;
}

/// <summary>
/// The coin store's screen: every team, ball and stadium with its price or its unlocked mark,
/// paying with coins, unlocking by a rewarded advert, coins for an advert, and the balance. The
/// buying itself is the <see cref="StoreController"/> on the same panel; this screen is its
/// view: its dialogues go to the message box and its unlocks to the select screens.
/// </summary>
public sealed class PtStoreScreen : PtBaseMenu, IStoreView
{
    public StoreController? store;
    public PlayerData? playerData;
    public Text? cashText;
    public ScrollRect? scrollView;
    public Button? coinsButton;
    /// <summary>The coins button's caption: the offer, or when the next advert is ready.</summary>
    public Text? coinsLabel;
    public PtStoreItem[] items = Array.Empty<PtStoreItem>();
    /// <summary>Pictures of the dialogues: element 0 is the coin pack.</summary>
    public Texture?[] storeSprite = Array.Empty<Texture?>();
    /// <summary>Pictures of balls and stadiums by catalogue index.</summary>
    public Texture?[] ballImages = Array.Empty<Texture?>(), stadiumImages = Array.Empty<Texture?>();
    public PtTeamSelectScreen? teamSelectScreen;
    public PtBallSelectScreen? ballSelectScreen;
    public PtFieldSelectScreen? fieldSelectScreen;

    public static PtStoreScreen? instance;
    public static PtStoreScreen? Instance => instance;

    protected override void OnAwake()
    {
        instance = this;
        store ??= SceneObject.GetComponent<StoreController>() ?? SceneObject.AddComponent<StoreController>();
        store.view = this;
        store.playerData = playerData;
    }

    protected override void OnDestroyMenu()
    {
        if (instance == this) instance = null;
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        if (state is states.comingIn or states.visibleAndIdle) return;
        base.Show(fromDirection, snap);
        scrollView?.ResetPosition();
        UpdateControls();
    }

    public void UpdateControls()
    {
        playerData?.InitilizePlayerData();
        foreach (var item in items)
        {
            bool unlocked = StoreCatalogue.IsUnlocked(item.kind, item.index);
            if (item.priceText != null)
                item.priceText.text = unlocked ? "UNLOCKED" : StoreCatalogue.FormatCoins(StoreCatalogue.Price(item.kind)) + " COINS";
            item.buyButton?.SceneObject.SetActive(!unlocked);
            item.watchAdButton?.SceneObject.SetActive(!unlocked);
            item.unlockedBadge?.SetActive(unlocked);
            item.lockIcon?.SetActive(!unlocked);
        }
        UpdateAdvertButtons(true);
    }

    public const string coinsOffer = "+1000 COINS  (WATCH AD)", watchAdOffer = "WATCH AD";
    public const string advertsOffReason = "ADVERTS ARE OFF (OPTIONS)", advertsOffShort = "ADS OFF";
    public const string noAdvertReason = "NO ADVERT AVAILABLE", noAdvertShort = "NO AD";

    // Whole seconds until the next rewarded advert as last shown; -1 = ready, -2 = off, -3 = none coming.
    int advertWait = int.MinValue;

    // The balance can change under the screen (an advert ending), so the label follows the stored value.
    protected override void OnUpdate()
    {
        if (cashText != null && playerData != null) cashText.text = playerData.playerCash;
        UpdateAdvertButtons(false);
    }

    /// <summary>
    /// The advert answers say when the next rewarded advert is ready, or why there is none,
    /// instead of offering a button that does nothing. Texts change once a second at most.
    /// </summary>
    public void UpdateAdvertButtons(bool force)
    {
        int wait = AdvertWait();
        if (wait == advertWait && !force) return;
        advertWait = wait;
        bool ready = wait == -1;
        string longText, shortText;
        switch (wait)
        {
            case -1: longText = coinsOffer; shortText = watchAdOffer; break;
            case -2: longText = advertsOffReason; shortText = advertsOffShort; break;
            case -3: longText = noAdvertReason; shortText = noAdvertShort; break;
            default:
                var clock = Clock(wait);
                longText = "NEXT COIN ADVERT IN " + clock;
                shortText = "AD IN " + clock;
                break;
        }
        if (coinsButton != null) coinsButton.interactable = ready;
        if (coinsLabel != null) coinsLabel.text = longText;
        foreach (var item in items)
        {
            if (item.watchAdButton != null) item.watchAdButton.interactable = ready;
            if (item.watchAdLabel != null) item.watchAdLabel.text = shortText;
        }
    }

    static int AdvertWait()
    {
        var ads = AdsManager.Instance;
        if (!AdsManager.AdvertsEnabled) return -2;
        if (ads == null || ads.IsDestroyed) return -3;
        float wait = ads.RewardedAdReadyIn();
        if (wait <= 0f) return -1;
        if (float.IsPositiveInfinity(wait) || wait > 24 * 3600) return -3;
        return (int)MathF.Ceiling(wait);
    }

    /// <summary>Seconds as the store shows a wait: "2:05".</summary>
    public static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- answers

    public void OnBuy(PtStoreItem item)
    {
        if (store == null) return;
        switch (item.kind)
        {
            case RewardItem.Team: store.ShowMsgBox_Team(item.id); break;
            case RewardItem.Ball: store.ShowMsgBox_Ball(item.id); break;
            default: store.ShowMsgBox_Stadium(item.id); break;
        }
    }

    public void OnWatchAd(PtStoreItem item)
    {
        if (store == null) return;
        switch (item.kind)
        {
            case RewardItem.Team: store.UnlockTeam_ByWatchingAd(item.id); break;
            case RewardItem.Ball: store.UnlockBall_ByWatchingAd(item.id); break;
            default: store.UnlockStadium_ByWatchingAd(item.id); break;
        }
    }

    public void OnGetCoins() => store?.GetRewardBy_WatchingAd();

    // ---------------------------------------------------------------- the store's view

    public void ShowMessage(StoreMessage message) => PtMsgBox.ShowMessage(message, Picture(message));

    Texture? Picture(StoreMessage message)
    {
        int i = message.itemIndex;
        return message.image switch
        {
            StoreImage.TeamLogo or StoreImage.TeamReward => PtMenuResources.instance?.GetSmallTeamLogo(message.itemId),
            StoreImage.BallButton or StoreImage.BallReward => i >= 0 && i < ballImages.Length ? ballImages[i] : null,
            StoreImage.StadiumButton or StoreImage.StadiumReward => i >= 0 && i < stadiumImages.Length ? stadiumImages[i] : null,
            StoreImage.CoinPack => storeSprite.Length > 0 ? storeSprite[0] : null,
            _ => null,
        };
    }

    /// <summary>Selects the item on its select screen and takes its lock away there and here.</summary>
    public void ShowUnlocked(RewardItem kind, string id)
    {
        switch (kind)
        {
            case RewardItem.Team:
            {
                var entry = PtButtonToResource.GetButtonFormButtons(id, teamSelectScreen?.teamButtons);
                if (entry?.button != null) teamSelectScreen!.OnTeam(entry.button);
                entry?.lockedButton?.SceneObject.SetActive(false);
                break;
            }
            case RewardItem.Ball:
            {
                var entry = PtButtonToResource.GetButtonFormButtons(id, ballSelectScreen?.ballButtons);
                if (entry?.button != null) ballSelectScreen!.OnBall(entry.button);
                entry?.lockedButton?.SceneObject.SetActive(false);
                break;
            }
            default:
            {
                var entry = PtButtonToResource.GetButtonFormButtons(id, fieldSelectScreen?.fieldButtons);
                if (entry?.button != null) fieldSelectScreen!.OnField(entry.button);
                entry?.lockedButton?.SceneObject.SetActive(false);
                if (entry?.button != null) entry.button.interactable = true;
                break;
            }
        }
        UpdateControls();
    }

    public void ChangeTeamPreview(string id) => teamSelectScreen?.ChangeMetrial(id);

    public string? StadiumName(string id) => PtButtonToResource.GetNameFormButtons(id, fieldSelectScreen?.fieldButtons);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}
