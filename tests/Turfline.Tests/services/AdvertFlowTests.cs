using Turfline.Platform;

namespace Turfline.Tests.Services;

public sealed class AdvertFlowTests : EngineTest
{
    AdsManager StartAds()
    {
        var ads = new SceneObject("Ads").AddComponent<AdsManager>();
        host.RunFrame();
        return ads;
    }

    [Fact]
    public void TheCountDownRunsInRealTimeWhileTheGameIsPaused()
    {
        StartAds();
        var view = new SceneObject("View Ad").AddComponent<ViewAdvertisment>();
        GameTime.TimeScale = 0;

        var texts = new List<string>();
        view.DisplayAd();
        view.DisplayAd(); // ignored while counting
        for (int frame = 0; frame < 120 && view.IsCounting; frame++)
        {
            if (texts.Count == 0 || texts[^1] != view.countdownText) texts.Add(view.countdownText);
            host.RunFrame();
        }

        Assert.Equal(new[]
        {
            "Viewing Advertisement.... 3", "Viewing Advertisement.... 2", "Viewing Advertisement.... 1",
        }, texts);
        Assert.Equal("Viewing Advertisement.... 0", view.countdownText);
        Assert.InRange(GameTime.RealTime, 1.5f, 1.6f);
        Assert.True(Ads.Simulated!.IsShowingFullScreen);
        Assert.Equal(AdKind.Interstitial, Ads.Simulated.ShowingKind);
        host.RunSeconds(Ads.Simulated.fullScreenDuration + 0.1f);
        Assert.False(Ads.Simulated.IsShowingFullScreen);
    }

    [Fact]
    public void WithoutAnAdvertManagerTheCountDownDoesNothing()
    {
        var view = new SceneObject("View Ad").AddComponent<ViewAdvertisment>();
        view.DisplayAd();
        Assert.False(view.IsCounting);
        Assert.Equal("", view.countdownText);
    }

    [Fact]
    public void ALostConnectionShowsThePopupUntilARetryFindsItAgain()
    {
        var ads = StartAds();
        Assert.Contains("Mode Changed", log); // false at creation, true on the first check

        var popupObject = new SceneObject("No Internet");
        var popup = popupObject.AddComponent<NoInternetPopup>();
        popupObject.SetActive(false);
        var feature = new SceneObject("Watcher").AddComponent<PtInternetFeature>();
        feature.noInternetAvailablePopup = popup;
        feature.SceneObject.SetActive(false);
        feature.SceneObject.SetActive(true);
        Assert.Contains("Splash: Internet connection established", log);

        Connectivity.IsAvailable = false;
        host.RunSeconds(ads.checkInterval + 0.1f);
        Assert.Contains("Internet connection lost", log);
        Assert.True(feature.errorOnInternet);
        Assert.True(popupObject.ActiveSelf);

        // Back again: the watcher waits for the retry button.
        Connectivity.IsAvailable = true;
        host.RunSeconds(ads.checkInterval + 0.1f);
        Assert.DoesNotContain("Internet connection established", log);
        Assert.True(popupObject.ActiveSelf);

        popup.Retry();
        Assert.False(feature.errorOnInternet);
        Assert.False(popupObject.ActiveSelf);
        Assert.Contains("RetryCallBack: Internet connection established", log);
    }

    [Fact]
    public void ReturningFromTheBackgroundAsksForAnAppOpenAdvert()
    {
        StartAds();
        Engine.BroadcastFocus(true);
        Assert.False(Ads.Simulated!.IsShowingFullScreen);

        Engine.BroadcastFocus(false);
        Engine.BroadcastFocus(true);
        Assert.True(Ads.Simulated.IsShowingFullScreen);
        Assert.Equal(AdKind.AppOpen, Ads.Simulated.ShowingKind);
    }

    [Fact]
    public void IdleAdvertsAndABannerAllocateNothingPerFrame()
    {
        var ads = StartAds();
        new SceneObject("View Ad").AddComponent<ViewAdvertisment>();
        ads.ShowBannerAd();
        ads.OpenAdInspector();
        // A rewarded advert counting down the whole time, drawn over the UI.
        Ads.Simulated!.rewardedDuration = 60f;
        Assert.True(ads.ShowRewardedAdIfReady(_ => { }));
        host.RunFrames(30);
        Assert.Contains(Overlay.Items, i => i.text == "Turfline: the World Cup is waiting");
        Assert.Contains(Overlay.TopItems, i => i.text.StartsWith("Reward in ", StringComparison.Ordinal));

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
