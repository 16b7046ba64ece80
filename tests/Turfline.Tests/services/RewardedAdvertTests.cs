/*
 * Checks the store's rewards for watching an advert: coins, a stadium or a team. The store asks
 * the current provider for a rewarded advert, and the reward is given when the provider reports
 * completion. Most tests let the simulated provider count down by running the host; one swaps in a
 * provider that reports at once and twice. The checks start from a balance of 500, and a watched
 * advert adds 1000.
 */
using Turfline.Platform;

namespace Turfline.Tests.Services;

public sealed class RewardedAdvertTests : EngineTest
{
    readonly RecordingView view = new();
    readonly StoreController store;

    public RewardedAdvertTests()
    {
        store = new SceneObject("Store").AddComponent<StoreController>();
        store.view = view;
    }

    /// <summary>
    /// A frame is run after the manager is added and before the simulated provider is read, so call
    /// this before any step that needs an advert.
    /// </summary>
    SimulatedAdProvider StartAds()
    {
        new SceneObject("Ads").AddComponent<AdsManager>();
        host.RunFrame();
        return Ads.Simulated!;
    }

    [Fact]
    public void AWatchedAdvertPaysItsCoinsOnceAfterTheCountDown()
    {
        var ads = StartAds();

        Assert.True(store.GetRewardBy_WatchingAd());
        Assert.False(store.GetRewardBy_WatchingAd()); // one advert at a time
        // Stops half a second short of the end, where nothing may have been paid yet; the next
        // second passes the end.
        host.RunSeconds(ads.rewardedDuration - 0.5f);
        Assert.Equal(500f, PtSettings.playerCash);
        host.RunSeconds(1f);
        Assert.Equal(1500f, PtSettings.playerCash);
        Assert.Equal(1500f, Prefs.GetFloat("playerCash"));
        // More time after the payment shows that the same advert does not pay again.
        host.RunSeconds(5f);
        Assert.Equal(1500f, PtSettings.playerCash);

        var box = Assert.Single(view.messages);
        Assert.Equal(("Purchased", "1000", StoreImage.CoinPack), (box.heading, box.description, box.image));
    }

    [Fact]
    public void AProviderThatReportsTwiceStillPaysOnce()
    {
        new SceneObject("Ads").AddComponent<AdsManager>();
        // Replaces the provider after the manager is added. This one reports inside ShowRewarded,
        // so the balance can be checked without running a frame.
        Ads.Use(new DoubleReportingProvider());

        Assert.True(store.GetRewardBy_WatchingAd());
        Assert.Equal(1500f, PtSettings.playerCash);
    }

    [Fact]
    public void AnAdvertClosedEarlyOrMissingGivesNothing()
    {
        var ads = StartAds();
        Assert.True(store.UnlockStadium_ByWatchingAd("red"));
        host.RunFrame();
        // Backspace held for one frame closes the advert before its count-down ends, so the
        // stadium stays locked.
        Input.Scripted.keys[(int)Key.Backspace] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Backspace] = false;
        host.RunSeconds(5f);
        Assert.False(ads.IsShowingFullScreen);
        Assert.Equal(0, PtSettings.isStadiumLocked[1]);

        ads.SetAvailable(AdKind.RewardedVideo, false);
        // Both rewarded kinds have to be off, because the store falls back to the interstitial
        // when there is no video.
        ads.SetAvailable(AdKind.RewardedInterstitial, false);
        Assert.False(store.GetRewardBy_WatchingAd());
        host.RunSeconds(5f);
        Assert.Equal(500f, PtSettings.playerCash);
        Assert.Empty(view.messages);
    }

    [Fact]
    public void WithoutARewardedVideoTheRewardedInterstitialUnlocks()
    {
        var ads = StartAds();
        ads.SetAvailable(AdKind.RewardedVideo, false);

        Assert.True(store.UnlockStadium_ByWatchingAd("red"));
        Assert.Equal(AdKind.RewardedInterstitial, ads.ShowingKind);
        host.RunSeconds(ads.rewardedDuration + 0.1f);

        Assert.Equal(1, PtSettings.isStadiumLocked[1]);
        // Bought with coins a stadium shows nothing; unlocked by an advert it does.
        Assert.Equal("New Stadium Unlocked", Assert.Single(view.messages).description);
    }

    [Fact]
    public void ATeamUnlockedByAnAdvertBecomesTheShownTeam()
    {
        var ads = StartAds();
        store.UnlockTeam_ByWatchingAd("Germany");
        // The request keeps the team it was made for: Germany (index 3) is unlocked although the
        // store's ID now names France (index 2).
        store.ID = "France"; // another dialogue while the advert runs
        host.RunSeconds(ads.rewardedDuration + 0.1f);

        Assert.Equal(1, PtSettings.isTeamLocked[3]);
        Assert.Equal(0, PtSettings.isTeamLocked[2]);
        Assert.Equal(3, Prefs.GetInt("TeamId", -1));
        Assert.Equal(new[] { "Germany" }, view.previews);
        Assert.Equal(1, Prefs.GetInt("sel_lockteam3"));
    }
}
