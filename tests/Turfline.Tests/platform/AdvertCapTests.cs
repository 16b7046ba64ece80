using System.Globalization;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

/// <summary>The simulated provider's frequency caps on a fixed clock.</summary>
public sealed class AdvertCapTests : EngineTest
{
    double now;
    readonly SimulatedAdProvider ads = new();

    public AdvertCapTests()
    {
        ads.clock = () => now;
        ads.Initialize();
    }

    /// <summary>
    /// Runs a timeline of "seconds request expectation" steps separated by ';'. Requests:
    /// "inter/N" (an interstitial in play period N), "open", "reward", "banner", "hide"
    /// (the banner), "away" and "back" (the window's focus). "+" expects an advert shown, "-"
    /// none. A full-screen advert is closed straight after, so only the caps decide.
    /// </summary>
    void Run(string timeline)
    {
        int expectedLines = 0;
        foreach (var raw in timeline.Split(';'))
        {
            var step = raw.Trim().Split(' ');
            now = double.Parse(step[0], CultureInfo.InvariantCulture);
            var request = step[1];
            bool? expected = step.Length > 2 ? step[2] == "+" : null;
            int before = ShownCount();
            switch (request.Split('/')[0])
            {
                case "inter":
                    ads.SetPlayPeriod(int.Parse(request.Split('/')[1], CultureInfo.InvariantCulture));
                    ads.ShowFullScreen(AdKind.Interstitial);
                    break;
                case "open": ads.ShowFullScreen(AdKind.AppOpen); break;
                case "reward": ads.ShowRewarded(AdKind.RewardedVideo, _ => { }); break;
                case "banner": ads.ShowBanner(AdPosition.TopCenter); break;
                case "hide": ads.HideBanner(); break;
                case "away": ads.OnApplicationFocus(false); break;
                case "back": ads.OnApplicationFocus(true); break;
                default: throw new ArgumentException(request);
            }
            ads.CloseFullScreen();
            if (expected is bool shown)
            {
                Assert.True(shown == ShownCount() > before, $"{raw.Trim()}: expected {(shown ? "an advert" : "none")}");
                if (shown) expectedLines++;
            }
        }
        // One log line per advert shown, and none for a request held back.
        Assert.Equal(expectedLines, log.Count(l => l.StartsWith("Advert shown: ", StringComparison.Ordinal)));
    }

    int ShownCount()
    {
        int n = 0;
        foreach (AdKind kind in Enum.GetValues<AdKind>()) n += ads.Shown(kind);
        return n;
    }

    [Theory]
    // Interstitials: five minutes apart, and one per match half.
    [InlineData("0 inter/1 +; 299 inter/2 -; 300 inter/2 +")]
    [InlineData("0 inter/1 +; 10 inter/1 -; 400 inter/1 -; 400 inter/2 +")]
    [InlineData("0 inter/0 +; 300 inter/0 +; 599 inter/0 -")]
    // The start-up app-open advert holds the first interstitial back too.
    [InlineData("2 open +; 5 open -; 200 inter/1 -; 302 inter/1 +")]
    // App-open: once at start-up, then only coming back after a minute away.
    [InlineData("2 open +; 100 away; 159 back; 159 open -; 200 away; 260 back; 260 open +; 261 open -")]
    [InlineData("10 away; 20 back; 20 open +; 30 away; 40 back; 40 open -")]
    [InlineData("120 open -; 130 away; 190 back; 190 open +")]
    // A minute away earns one app-open advert, not one to keep for later.
    [InlineData("2 open +; 10 away; 80 back; 90 away; 95 back; 95 open -")]
    // Rewarded adverts: one per three minutes.
    [InlineData("0 reward +; 179 reward -; 180 reward +; 200 reward -")]
    // The banner: the same one comes back after a pause; a new one after ten minutes.
    [InlineData("5 banner +; 60 hide; 70 banner -; 80 hide; 605 banner +; 606 banner -")]
    public void CapsDecideWhatIsShown(string timeline) => Run(timeline);

    [Fact]
    public void RewardedAvailabilityCountsDownToTheNextAdvert()
    {
        Assert.Equal(0f, ads.NextAvailableIn(AdKind.RewardedVideo));
        now = 10;
        Assert.True(ads.ShowRewarded(AdKind.RewardedVideo, _ => { }));
        // Busy while it plays, then the three-minute wait, shared by both rewarded kinds.
        Assert.False(ads.IsAvailable(AdKind.RewardedInterstitial));
        ads.Tick(ads.rewardedDuration + 0.1f);
        now = 70;
        Assert.Equal(120f, ads.NextAvailableIn(AdKind.RewardedVideo), 3);
        Assert.Equal(120f, ads.NextAvailableIn(AdKind.RewardedInterstitial), 3);
        Assert.False(ads.IsAvailable(AdKind.RewardedVideo));
        now = 190;
        Assert.True(ads.IsAvailable(AdKind.RewardedVideo));
        ads.SetEnabled(false);
        Assert.True(float.IsPositiveInfinity(ads.NextAvailableIn(AdKind.RewardedVideo)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1200)]
    public void TheBannerIsAThinStripAboveTheHudMargin(float w, float h)
    {
        var strip = ads.BannerRect(AdPosition.TopCenter, w, h);
        Assert.Equal(0f, strip.y);
        Assert.True(strip.height > 0f && strip.height <= h * SimulatedAdProvider.maxBannerShare);
        // The HUD's board and hints keep 36 canvas units from the top edge, at the HUD canvas's
        // scale (the mean of the two ratios to 1920×1080); the strip stays above them.
        float hudScale = MathF.Sqrt(w / 1920f * (h / 1080f));
        Assert.True(strip.height < 36f * hudScale);
        var bottom = ads.BannerRect(AdPosition.BottomCenter, w, h);
        Assert.Equal(h, bottom.y + bottom.height, 3);
    }
}
