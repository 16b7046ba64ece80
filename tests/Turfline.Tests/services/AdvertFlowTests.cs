/*
 * Checks the advert flow of AdsManager against the simulated adverts in Ads.Simulated, along with
 * the countdown before an interstitial, the lost-connection popup and the advert shown on return
 * from the background. Nearly every test begins with StartAds and then lets time pass through the
 * host's frames. Connectivity, the saved preferences, the focus broadcasts and the simulated clock
 * are shared state that the tests set by hand to steer the flow.
 */
using Turfline.Platform;

namespace Turfline.Tests.Services;

public sealed class AdvertFlowTests : EngineTest
{
    /// <summary>
    /// The frame run here lets the manager start up and make its first connection check before a
    /// test uses it.
    /// </summary>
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
        // Game time now stands still, so a countdown that used scaled time would never finish.
        GameTime.TimeScale = 0;

        var texts = new List<string>();
        view.DisplayAd();
        view.DisplayAd(); // ignored while counting
        // The limit of 120 frames keeps a countdown that never ends from hanging the test. Only
        // changes of text are recorded, and the final "0" is missing from the list because
        // counting has already stopped when it appears.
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
        // Three numbers in 1.5 seconds of real time makes half a second for each. The upper bound
        // leaves room for whole frames.
        Assert.InRange(GameTime.RealTime, 1.5f, 1.6f);
        Assert.True(Ads.Simulated!.IsShowingFullScreen);
        Assert.Equal(AdKind.Interstitial, Ads.Simulated.ShowingKind);
        // The time scale is still 0, so the advert must close by real time too. The extra 0.1 s
        // carries it past the end of its duration.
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
        // AddComponent enabled the watcher before its popup could be assigned. Switching the
        // object off and on runs the enabling step again, and that is what logs the "Splash" line.
        feature.SceneObject.SetActive(false);
        feature.SceneObject.SetActive(true);
        Assert.Contains("Splash: Internet connection established", log);

        Connectivity.IsAvailable = false;
        // The connection is checked only once every checkInterval seconds, so the loss is noticed
        // after one full interval. The 0.1 s makes sure that a check falls within the wait.
        host.RunSeconds(ads.checkInterval + 0.1f);
        Assert.Contains("Internet connection lost", log);
        Assert.True(feature.errorOnInternet);
        Assert.True(popupObject.ActiveSelf);

        // Back again: the watcher waits for the retry button.
        Connectivity.IsAvailable = true;
        host.RunSeconds(ads.checkInterval + 0.1f);
        // Contains and DoesNotContain compare whole log entries here, so the earlier line that
        // begins with "Splash:" does not count as a match.
        Assert.DoesNotContain("Internet connection established", log);
        Assert.True(popupObject.ActiveSelf);

        // Retry does the check itself: it clears the error, hides the popup and logs under its own
        // prefix.
        popup.Retry();
        Assert.False(feature.errorOnInternet);
        Assert.False(popupObject.ActiveSelf);
        Assert.Contains("RetryCallBack: Internet connection established", log);
    }

    [Fact]
    public void ReturningFromTheBackgroundAfterAMinuteAwayShowsAnAppOpenAdvert()
    {
        StartAds();
        double now = 100;
        // The clock reads the local variable each time it is called, so changing now moves time on
        // without running a frame.
        Ads.Simulated!.clock = () => now;
        Engine.BroadcastFocus(true);
        Engine.BroadcastFocus(false);
        // An absence of 30 seconds shows nothing, while the later one of 60 seconds is long
        // enough.
        now += 30;
        Engine.BroadcastFocus(true);
        Assert.False(Ads.Simulated.IsShowingFullScreen);

        Engine.BroadcastFocus(false);
        now += 60;
        Engine.BroadcastFocus(true);
        Assert.True(Ads.Simulated.IsShowingFullScreen);
        Assert.Equal(AdKind.AppOpen, Ads.Simulated.ShowingKind);
    }

    [Fact]
    public void WithAdvertsTurnedOffNothingIsShownOrOffered()
    {
        // Saved before the manager is created, so that it starts with adverts already off.
        Prefs.SetInt(AdsManager.advertsEnabledKey, 0);
        var ads = StartAds();
        var view = new SceneObject("View Ad").AddComponent<ViewAdvertisment>();
        Assert.False(ads.CanShowAds());
        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.False(ads.IsRewardedInterstitialAvailable());
        // Infinity means that no wait would make the advert ready.
        Assert.True(float.IsPositiveInfinity(ads.RewardedAdReadyIn()));

        bool rewarded = false;
        ads.ShowBannerAd();
        ads.ShowMrecAd();
        ads.ShowAppOpenAd();
        ads.ShowInterstitialAd();
        view.DisplayAd();
        Assert.False(AdsManager.ShowAnyRewardedAd(_ => rewarded = true));
        Engine.BroadcastFocus(false);
        // Moving the clock between losing and regaining focus makes this a long absence, which
        // would otherwise bring up an app-open advert.
        Ads.Simulated!.clock = () => 1000;
        Engine.BroadcastFocus(true);
        host.RunSeconds(4f);

        Assert.False(view.IsCounting);
        Assert.False(rewarded);
        Assert.False(Ads.Simulated.IsBannerShown || Ads.Simulated.IsMrecShown || Ads.Simulated.IsShowingFullScreen);
        Assert.DoesNotContain(log, l => l.StartsWith("Advert shown", StringComparison.Ordinal));

        // Turned on again from the options: adverts come back; off again takes the banner away.
        AdsManager.AdvertsEnabled = true;
        ads.ShowBannerAd();
        Assert.True(Ads.Simulated.IsBannerShown);
        Assert.Contains("Advert shown: banner", log);
        AdsManager.AdvertsEnabled = false;
        Assert.False(Ads.Simulated.IsBannerShown);
        // The fallback is 1, so a 0 can only come from a value that was really saved.
        Assert.Equal(0, Prefs.GetInt(AdsManager.advertsEnabledKey, 1));
    }

    [Fact]
    public void TheCountDownIsSkippedWhenNoInterstitialWouldFollow()
    {
        StartAds();
        var view = new SceneObject("View Ad").AddComponent<ViewAdvertisment>();
        view.DisplayAd();
        Assert.True(host.RunUntil(() => Ads.Simulated!.IsShowingFullScreen, 200));
        // Closing the first interstitial starts the wait for the next one. The second DisplayAd
        // falls within that wait, so the count of shown interstitials stays at 1.
        Ads.Simulated!.CloseFullScreen();
        host.RunFrame();

        // The next one is minutes away: no "Viewing Advertisement" that ends in nothing.
        view.DisplayAd();
        Assert.False(view.IsCounting);
        Assert.Equal(1, Ads.Simulated.Shown(AdKind.Interstitial));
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
        // These frames let buffers and cached texts reach their size before the measurement
        // starts.
        host.RunFrames(30);
        Assert.Contains(Overlay.Items, i => i.text == "Turfline: the World Cup is waiting");
        Assert.Contains(Overlay.TopItems, i => i.text.StartsWith("Reward in ", StringComparison.Ordinal));

        // The measurement covers the host's whole frame, not only the adverts. The total over 600
        // frames must be exactly 0, so even one string built for the reward countdown would fail
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
