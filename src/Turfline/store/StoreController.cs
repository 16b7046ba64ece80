using Turfline.Platform;

namespace Turfline.Store;

/// <summary>
/// The coin store: unlocks teams, balls and stadiums for coins or for a watched rewarded
/// advert, and gives coins for a watched advert. The store screen and the select screens sit on
/// top through <see cref="view"/>; all state lives in <see cref="PtSettings"/>.
/// </summary>
public class StoreController : Behaviour
{
    /// <summary>Coins a watched advert in the store gives.</summary>
    public const float coinsPerAdvert = 1000;

    public const string notEnoughCashMessage = "Your Cash is not enough to \nbuy this product. \n\n\nPlease Try Again Later";

    /// <summary>The screens: message box, select screens. Without one the store still buys and unlocks.</summary>
    public IStoreView? view;
    /// <summary>The cash label to refresh after a change.</summary>
    public PlayerData? playerData;
    /// <summary>Id of the item the open dialogue is about.</summary>
    public string ID = "";
    /// <summary>Display name of that item (stadiums only); the object's own name stays Behaviour.Name.</summary>
    public new string Name = "";

    public bool isAllTeamsUnlocked, isAllBallsUnlocked, isAllStadiumsUnlocked;

    protected internal override void OnEnable()
    {
        RecomputeAllUnlocked(RewardItem.Team);
        RecomputeAllUnlocked(RewardItem.Ball);
        RecomputeAllUnlocked(RewardItem.Stadium);
    }

    // ---------------------------------------------------------------- unlock dialogues

    public void ShowMsgBox_Team(string teamId)
    {
        ID = teamId ?? "";
        ShowUnlockDialogue(RewardItem.Team, "Purchase " + ID, StoreImage.TeamLogo, PurchaseTeam);
    }

    public void ShowMsgBox_Ball(string id)
    {
        ID = id ?? "";
        ShowUnlockDialogue(RewardItem.Ball, "Purchase " + ID, StoreImage.BallButton, PurchaseBall);
    }

    public void ShowMsgBox_Stadium(string id)
    {
        ID = id ?? "";
        Name = View?.StadiumName(ID) ?? ID;
        ShowUnlockDialogue(RewardItem.Stadium, "Purchase " + Name, StoreImage.StadiumButton, PurchaseStadium);
    }

    void ShowUnlockDialogue(RewardItem kind, string heading, StoreImage image, Action purchase)
    {
        var price = StoreCatalogue.FormatCoins(StoreCatalogue.Price(kind)) + " Coins";
        Show(new StoreMessage(heading, "", price, image, ID, StoreCatalogue.IndexOf(kind, ID), purchase) { hasDecline = true });
    }

    public void ShowMsgBox_NotEnoughCash() => ShowMsgBox_NotEnoughCash(float.NaN);

    /// <summary>The "Out of Cash" box, with the price of what was asked for (when known) and the balance.</summary>
    public void ShowMsgBox_NotEnoughCash(float price) =>
        Show(new StoreMessage("Out of Cash", NotEnoughCashText(price, StoreCatalogue.Balance()), "OK"));

    public static string NotEnoughCashText(float price, float balance) =>
        notEnoughCashMessage + "\n\n" + (float.IsNaN(price) ? "" : "Price: " + StoreCatalogue.FormatCoins(price) + " Coins. ") +
        "Your balance: " + StoreCatalogue.FormatCoins(balance) + " Coins.";

    // ---------------------------------------------------------------- paying with coins

    public void PurchaseTeam() => Purchase(RewardItem.Team);
    public void PurchaseBall() => Purchase(RewardItem.Ball);
    public void PurchaseStadium() => Purchase(RewardItem.Stadium);

    /// <summary>Pays for the item in <see cref="ID"/>; true when coins were paid and it was unlocked.</summary>
    public bool Purchase(RewardItem kind)
    {
        string id = ID;
        int index = StoreCatalogue.IndexOf(kind, id);
        // A second tap on a bought item must not charge again.
        if (index >= 0 && StoreCatalogue.IsUnlocked(kind, index))
        {
            ShowUnlockedOnScreens(kind, id);
            return false;
        }

        float price = StoreCatalogue.Price(kind);
        if (price > StoreCatalogue.Balance())
        {
            if (kind == RewardItem.Stadium) Log.Write("No Enough Cash");
            ShowMsgBox_NotEnoughCash(price);
            return false;
        }

        if (index < 0)
        {
            // Nothing to unlock, so nothing is charged either.
            if (kind == RewardItem.Ball) Log.Write("teamID: " + id);
            else if (kind == RewardItem.Stadium) Log.Write("No Stadium Purchased");
            ShowUnlockedOnScreens(kind, id);
            SaveAndRecompute(kind);
            return false;
        }

        // Unlocked first: the coin change saves both at once.
        StoreCatalogue.LockArray(kind)[index] = 1;
        DeductPlayerCash(price);
        ShowUnlockedOnScreens(kind, id);
        if (kind == RewardItem.Ball) ShowPurchased("New Ball Unlocked", StoreImage.BallButton, id, index);
        else if (kind == RewardItem.Team) ShowPurchased("New Team Unlocked", StoreImage.TeamLogo, id, index);
        SaveAndRecompute(kind);
        return true;
    }

    // ---------------------------------------------------------------- unlocking by advert

    public bool UnlockTeam_ByWatchingAd(string id)
    {
        ID = id ?? "";
        return UnlockTeam_ByWatchingAd();
    }

    public bool UnlockBall_ByWatchingAd(string id)
    {
        ID = id ?? "";
        return UnlockBall_ByWatchingAd();
    }

    public bool UnlockStadium_ByWatchingAd(string id)
    {
        ID = id ?? "";
        return UnlockStadium_ByWatchingAd();
    }

    // The id is the one asked for, even if another dialogue opens while the advert runs.
    public bool UnlockTeam_ByWatchingAd() => UnlockByAdvert(RewardItem.Team, ID);
    public bool UnlockBall_ByWatchingAd() => UnlockByAdvert(RewardItem.Ball, ID);
    public bool UnlockStadium_ByWatchingAd() => UnlockByAdvert(RewardItem.Stadium, ID);

    bool UnlockByAdvert(RewardItem kind, string id) =>
        AdsManager.ShowAnyRewardedAd(completed =>
        {
            if (completed) UnlockForFree(kind, id);
        });

    /// <summary>Unlocks an item without payment (a watched advert).</summary>
    public void UnlockForFree(RewardItem kind, string id)
    {
        int index = StoreCatalogue.IndexOf(kind, id);
        if (index >= 0)
        {
            StoreCatalogue.LockArray(kind)[index] = 1;
            if (kind == RewardItem.Team) Prefs.SetInt("TeamId", index);
        }
        else if (kind == RewardItem.Ball) Log.Write("No Ball Purchased");
        else if (kind == RewardItem.Stadium) Log.Write("No Stadium Purchased");

        ShowUnlockedOnScreens(kind, id);
        if (kind == RewardItem.Team) View?.ChangeTeamPreview(id);
        if (index >= 0)
        {
            var (text, image) = kind switch
            {
                RewardItem.Team => ("New Team Unlocked", StoreImage.TeamLogo),
                RewardItem.Stadium => ("New Stadium Unlocked", StoreImage.StadiumButton),
                _ => ("New Ball Unlocked", StoreImage.BallButton),
            };
            ShowPurchased(text, image, id, index);
        }
        SaveAndRecompute(kind);
    }

    // ---------------------------------------------------------------- coins

    /// <summary>Plays a rewarded advert and gives <see cref="coinsPerAdvert"/> coins once it was watched.</summary>
    public bool GetRewardBy_WatchingAd() =>
        AdsManager.ShowAnyRewardedAd(completed =>
        {
            if (!completed) return;
            AddPlayerCash(coinsPerAdvert);
            PtSettings.SaveSettings();
            Show(new StoreMessage("Purchased", StoreCatalogue.FormatCoins(coinsPerAdvert), "OK", StoreImage.CoinPack));
        });

    public void AddPlayerCash(float amount)
    {
        PtSettings.AddPlayerCash(amount);
        RefreshCash();
    }

    public void DeductPlayerCash(float amount)
    {
        PtSettings.DeductPlayerCash(amount);
        RefreshCash();
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Whether every item of the kind is unlocked; kept in the three flags for the screens.</summary>
    public bool RecomputeAllUnlocked(RewardItem kind)
    {
        bool all = StoreCatalogue.AllUnlocked(kind);
        switch (kind)
        {
            case RewardItem.Team: isAllTeamsUnlocked = all; break;
            case RewardItem.Ball: isAllBallsUnlocked = all; break;
            default: isAllStadiumsUnlocked = all; break;
        }
        return all;
    }

    void SaveAndRecompute(RewardItem kind)
    {
        PtSettings.SaveSettings();
        RecomputeAllUnlocked(kind);
    }

    void ShowPurchased(string description, StoreImage image, string id, int index) =>
        Show(new StoreMessage("Purchased", description, "OK", image, id, index));

    void ShowUnlockedOnScreens(RewardItem kind, string id) => View?.ShowUnlocked(kind, id);

    void RefreshCash()
    {
        if (playerData != null && !playerData.IsDestroyed) playerData.InitilizePlayerData();
    }

    void Show(StoreMessage message) => View?.ShowMessage(message);

    // An advert may end after the menu scene has gone; the unlock still counts, the screens are not touched.
    IStoreView? View => IsDestroyed ? null : view;
}
