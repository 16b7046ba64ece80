/*
 * Drives the store as a player would: buying with coins, earning by watching adverts, and reaching
 * the same offer from a locked card on the team screen. It builds on MenuTest, which loads the
 * menus and supplies Click, Press and Find. OpenStore comes first in most tests, Item picks a
 * card, and the offer and its answer are both read from the one shared message box. Each purchase
 * is then followed into PtSettings and the selection screens, which must agree with the store.
 */
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.FrontEnd;

public sealed class StoreScreenTests : MenuTest
{
    /// <summary>
    /// Writes the balance both to the live setting and to the preferences, so that the two cannot
    /// disagree whichever is read.
    /// </summary>
    static void SetCash(float cash)
    {
        PtSettings.playerCash = cash;
        Prefs.SetFloat("playerCash", cash);
    }

    PtStoreScreen OpenStore()
    {
        Click(ButtonOf(Find<PtMainMenu>(), "Store"));
        var store = Find<PtStoreScreen>();
        AssertShown(store);
        return store;
    }

    /// <summary>
    /// The kind is needed as well as the id, because one id can stand for several items: "Brazil"
    /// is both a team and a ball.
    /// </summary>
    static PtStoreItem Item(PtStoreScreen store, RewardItem kind, string id) => store.items.First(i => i.kind == kind && i.id == id);

    /// <summary>
    /// The two rows sit on either side of the price: exactly 500 coins is enough and leaves 0,
    /// while 499 is refused and stays untouched.
    /// </summary>
    [Theory]
    // coins, bought, coins after, heading of the answer box, its text
    [InlineData(500f, true, "0", "Purchased", "New Ball Unlocked")]
    [InlineData(499f, false, "499", "Out of Cash", StoreController.notEnoughCashMessage + "\n\nPrice: 500 Coins. Your balance: 499 Coins.")]
    public void BuyingABallThroughTheScreenPaysOnlyWithEnoughCoins(float cash, bool bought, string after, string heading, string notice)
    {
        SetCash(cash);
        var store = OpenStore();
        var box = PtMsgBox.Instance!;
        var ball = Item(store, RewardItem.Ball, "Portugal");
        Assert.Equal("500 COINS", ball.priceText!.text);
        Assert.True(ball.watchAdButton!.SceneObject.ActiveSelf);
        Assert.Equal(cash.ToString(System.Globalization.CultureInfo.InvariantCulture), store.cashText!.text);

        Click(ball.buyButton!);
        AssertShown(box);
        Assert.Equal("Purchase Portugal", box.headingText!.text);
        Assert.Equal("500 Coins", box.okText!.text);
        Assert.True(box.noButton!.ActiveSelf);
        Assert.False(box.watchButton!.ActiveSelf);
        // Index 1 is the Portugal ball here, in ballImages as well as in isBallLocked and
        // ballButtons below.
        Assert.Same(store.ballImages[1], box.image!.sprite);

        // Enter accepts the offer. The extra 0.4 seconds give the answer time to replace the offer
        // in the same box.
        Press(Key.Enter);
        host.RunSeconds(0.4f);
        AssertShown(box);
        Assert.Equal(heading, box.headingText.text);
        // A purchase is reported in discriptionText, a refusal in msg, so the field to read
        // depends on the outcome.
        Assert.Equal(notice, bought ? box.discriptionText!.text : box.msg!.text);
        Assert.Equal(after, store.cashText.text);
        // Despite the name, 1 means unlocked and 0 locked.
        Assert.Equal(bought ? 1 : 0, PtSettings.isBallLocked[1]);
        Assert.Equal(bought ? "UNLOCKED" : "500 COINS", ball.priceText.text);
        Assert.Equal(!bought, ball.buyButton!.SceneObject.ActiveSelf);
        // The ball screen takes its lock away and picks the new ball.
        var ballScreen = Find<PtBallSelectScreen>();
        Assert.Equal(!bought, ballScreen.ballButtons[1]!.lockedButton!.SceneObject.ActiveSelf);
        // A refused purchase leaves the selection null, as it was before.
        Assert.Equal(bought ? "Portugal" : null, PtSettings.selectedBallId);
        Press(Key.Enter);
        AssertShown(store);
    }

    /// <summary>
    /// Uses the advert once for a stadium and once for coins, which also shows that both share one
    /// waiting time.
    /// </summary>
    [Fact]
    public void AWatchedAdvertUnlocksAStadiumAndCoinsComeForAnother()
    {
        var store = OpenStore();
        var red = Item(store, RewardItem.Stadium, "red");
        Click(red.watchAdButton!);
        // The simulated rewarded advert runs a few seconds of real time.
        Assert.True(host.RunUntil(() => PtSettings.isStadiumLocked[1] == 1, 600));
        // The stadium is unlocked before the message has finished sliding in, so a little more
        // time passes before the box is read.
        host.RunSeconds(0.5f);
        var box = PtMsgBox.Instance!;
        Assert.Equal(("Purchased", "New Stadium Unlocked"), (box.headingText!.text, box.discriptionText!.text));
        Assert.Equal("UNLOCKED", red.priceText!.text);
        Assert.True(Find<PtFieldSelectScreen>().fieldButtons[1]!.button!.interactable);
        Press(Key.Enter);

        // One rewarded advert per three minutes: until then the coins button says when.
        host.RunFrame();
        Assert.False(store.coinsButton!.interactable);
        Assert.False(Item(store, RewardItem.Team, "Brazil").watchAdButton!.interactable);
        // The prefix "2:5" accepts anything from 2:50 to 2:59, so the few seconds already gone
        // since the advert do not matter.
        Assert.StartsWith("NEXT COIN ADVERT IN 2:5", store.coinsLabel!.text);
        double later = 180;
        // The replaced clock runs 180 seconds ahead of real time and goes on ticking, so the
        // waiting time is over at once and the next advert can still play to its end.
        Ads.Simulated!.clock = () => GameTime.RealTime + later;
        host.RunFrame();
        Assert.Equal(PtStoreScreen.coinsOffer, store.coinsLabel.text);
        Assert.True(store.coinsButton.interactable);

        Click(store.coinsButton!);
        // The advert adds 1000 coins to the 500 the player starts with.
        Assert.True(host.RunUntil(() => store.cashText!.text == "1500", 600));
        host.RunSeconds(0.5f);
        Assert.Equal(("Purchased", "1000"), (box.headingText.text, box.discriptionText.text));
        Assert.Same(store.storeSprite[0], box.image!.sprite);
    }

    [Fact]
    public void ALockedTeamOnTheTeamScreenOpensTheStoresOffer()
    {
        // Exactly the price, so the purchase goes through and the balance ends at 0.
        SetCash(3000f);
        Click(ButtonOf(Find<PtMainMenu>(), "1 Player"));
        var team = Find<PtTeamSelectScreen>();
        var brazil = team.teamButtons[6]!;
        Click(brazil.lockedButton!);
        var box = PtMsgBox.Instance!;
        Assert.Equal(("Purchase Brazil", "3000 Coins"), (box.headingText!.text, box.okText!.text));
        Press(Key.Enter);
        host.RunSeconds(0.4f);
        Assert.Equal("New Team Unlocked", box.discriptionText!.text);
        Assert.Equal(0f, PtSettings.playerCash);
        Assert.False(brazil.lockedButton!.SceneObject.ActiveSelf);
        Assert.True(brazil.button!.interactable);
        // Buying also picks the team for person 1, without another click on its card.
        Assert.Equal("Brazil", PtSettings.selectedTeamIds[0]);
    }

    [Theory]
    [InlineData(RewardItem.Team, "Brazil")]
    [InlineData(RewardItem.Ball, "Brazil")]
    [InlineData(RewardItem.Stadium, "red")]
    public void TheOfferNamesTheItemItsCardShows(RewardItem kind, string id)
    {
        var store = OpenStore();
        var item = Item(store, kind, id);
        // The card's name is found from the buy button: its parent is the card, and the text
        // wanted is the one called "Name".
        string card = item.buyButton!.SceneObject.Transform.Parent!.SceneObject.GetComponentsInChildren<Text>(true)
            .First(t => t.Name == "Name").text;
        Click(item.buyButton);
        var box = PtMsgBox.Instance!;
        AssertShown(box);
        // Only the heading is put into capitals, so the card's own text has to be in capitals
        // already for the two to match.
        Assert.Equal("PURCHASE " + card, box.headingText!.text.ToUpperInvariant());
    }

    [Fact]
    public void WithAdvertsOffTheStoresAdvertAnswersSayWhy()
    {
        // Switched off before the store opens, so the screen has the reason ready from the start.
        AdsManager.AdvertsEnabled = false;
        var store = OpenStore();
        Assert.False(store.coinsButton!.interactable);
        Assert.Equal(PtStoreScreen.advertsOffReason, store.coinsLabel!.text);
        var ball = Item(store, RewardItem.Ball, "Spain");
        Assert.False(ball.watchAdButton!.interactable);
        Assert.Equal(PtStoreScreen.advertsOffShort, ball.watchAdLabel!.text);
        // Coins still buy.
        Assert.True(ball.buyButton!.interactable);
    }

    /// <summary>
    /// The pickers are opened and closed directly, over the team screen, because only the balance
    /// they show is of interest.
    /// </summary>
    [Fact]
    public void EveryPickerShowsTheBalanceAndEscClosesTheChanceToWin()
    {
        SetCash(1250f);
        Click(ButtonOf(Find<PtMainMenu>(), "1 Player"));
        var team = Find<PtTeamSelectScreen>();
        Assert.Contains("1250", ShownTexts(team));
        foreach (PtBaseMenu picker in new PtBaseMenu[] { Find<PtBallSelectScreen>(), Find<PtFieldSelectScreen>() })
        {
            picker.ShowFromRight();
            host.RunSeconds(0.5f);
            Assert.Contains("1250", ShownTexts(picker));
            picker.HideToRight();
            host.RunSeconds(0.5f);
        }

        // Coins won elsewhere show at once.
        SetCash(1500f);
        host.RunFrame();
        // One frame is enough for the open screen to take up the new balance, with no need to
        // reopen it.
        Assert.Contains("1500", ShownTexts(team));

        Click(ButtonOf(team, "Play"));
        var box = PtMsgBox.Instance!;
        AssertShown(box);
        Assert.Equal("Chance To Win", box.headingText!.text);
        Press(Key.Escape);
        // Escape must only close the box: the team screen is back in front and no match has been
        // set up.
        Assert.Equal(PtBaseMenu.states.hidden, box.State);
        AssertShown(team);
        Assert.Null(PtNewMatch.Instance);
    }
}
