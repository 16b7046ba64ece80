/*
 * Checks buying balls, teams and stadiums with coins through StoreController: a test sets ID,
 * calls Purchase with the kind of item, and the store either takes the price and unlocks the item
 * or leaves the balance alone. The balance and the unlock flags exist both in PtSettings and in
 * the saved Prefs, and the two must agree after a purchase. What the player would see goes to a
 * RecordingView, where the tests read it back.
 */
using Turfline.Platform;

namespace Turfline.Tests.Services;

public sealed class CoinStoreTests : EngineTest
{
    readonly RecordingView view = new();
    readonly StoreController store;

    public CoinStoreTests()
    {
        store = new SceneObject("Store").AddComponent<StoreController>();
        store.view = view;
    }

    /// <summary>
    /// Writes both copies of the balance, so a purchase starts from the same amount whichever one
    /// it reads.
    /// </summary>
    static void SetCash(float cash)
    {
        PtSettings.playerCash = cash;
        Prefs.SetFloat("playerCash", cash);
    }

    [Theory]
    // kind, id, index, coins, bought, coins after, notice ("" = none)
    [InlineData(RewardItem.Ball, "Portugal", 1, 500f, true, 0f, "New Ball Unlocked")]
    [InlineData(RewardItem.Ball, "Portugal", 1, 499f, false, 499f,
        "Your Cash is not enough to \nbuy this product. \n\n\nPlease Try Again Later\n\nPrice: 500 Coins. Your balance: 499 Coins.")]
    [InlineData(RewardItem.Team, "Italy", 7, 500f, false, 500f,
        "Your Cash is not enough to \nbuy this product. \n\n\nPlease Try Again Later\n\nPrice: 3000 Coins. Your balance: 500 Coins.")]
    [InlineData(RewardItem.Team, "Italy", 7, 3200f, true, 200f, "New Team Unlocked")]
    [InlineData(RewardItem.Stadium, "red", 1, 5000f, true, 0f, "")]
    public void PayingWithCoinsUnlocksOnlyWhenTheBalanceCoversThePrice(RewardItem kind, string id, int index, float cash,
        bool bought, float cashAfter, string notice)
    {
        SetCash(cash);
        store.ID = id;

        Assert.Equal(bought, store.Purchase(kind));

        Assert.Equal(cashAfter, Prefs.GetFloat("playerCash"));
        Assert.Equal(cashAfter, PtSettings.playerCash);
        // In these arrays 1 means unlocked and 0 locked, despite names such as isBallLocked. The
        // saved flag uses the same index and meaning.
        Assert.Equal(bought ? 1 : 0, StoreCatalogue.LockArray(kind)[index]);
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefsKey(kind, index), 0));
        if (notice.Length == 0) Assert.Empty(view.messages);
        else Assert.Equal(notice, Assert.Single(view.messages).description);
        Assert.Equal(bought, view.unlocked.Contains((kind, id)));
    }

    /// <summary>
    /// The index is appended to whichever prefix the switch picks, so team 7 gives "sel_lockteam7".
    /// Balls take the default arm.
    /// </summary>
    static string PrefsKey(RewardItem kind, int index) => kind switch
    {
        RewardItem.Team => "sel_lockteam",
        RewardItem.Stadium => "sel_lockstadium",
        _ => "sel_lockball",
    } + index;

    [Fact]
    public void AFreshInstallBuysWithItsStartingCoinsBeforeAnythingWasSaved()
    {
        // SetCash is left out on purpose: with no saved balance the purchase must use the starting
        // coins and not read the missing value as 0.
        Assert.False(Prefs.HasKey("playerCash"));
        store.ID = "Spain";

        Assert.True(store.Purchase(RewardItem.Ball));
        Assert.Equal(0f, PtSettings.playerCash);
        Assert.Equal(1, PtSettings.isBallLocked[4]);
    }

    [Fact]
    public void AnUnlockedItemIsNotChargedAgainAndAnUnknownIdIsNotChargedAtAll()
    {
        SetCash(10000f);
        store.ID = "Argentina"; // unlocked from the start
        Assert.False(store.Purchase(RewardItem.Team));
        store.ID = "Atlantis";
        Assert.False(store.Purchase(RewardItem.Ball));
        store.ID = "purple";
        Assert.False(store.Purchase(RewardItem.Stadium));

        Assert.Equal(10000f, Prefs.GetFloat("playerCash"));
        Assert.Empty(view.messages);
        Assert.Contains("teamID: Atlantis", log);
        Assert.Contains("No Stadium Purchased", log);
        // Only the first and last balls are unlocked from the start, and the refused purchases
        // must leave the other entries at 0.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 1 }, PtSettings.isBallLocked);
    }

    [Fact]
    public void TheUnlockDialogueNamesTheItemAndItsPriceAndBuysOnOk()
    {
        SetCash(3000f);
        store.ShowMsgBox_Team("Brazil");

        var box = Assert.Single(view.messages);
        Assert.Equal("Purchase Brazil", box.heading);
        Assert.Equal("3000 Coins", box.okText);
        Assert.Equal(StoreImage.TeamLogo, box.image);
        // Showing the dialogue buys nothing; the purchase happens in this callback. The test never
        // sets ID, so the item must come from the name given to ShowMsgBox_Team. The balance
        // equals the price, so 3000 - 3000 leaves 0.
        box.onOk!();
        Assert.Equal(1, PtSettings.isTeamLocked[6]);
        Assert.Equal(0f, PtSettings.playerCash);
    }
}
