/*
 * Checks the prize announced before a match and handed over after a win. RewardPredictForWinMatch
 * draws a locked item and records it in PtSettings and Prefs; GetReward later unlocks that item if
 * isPlayerWin is set, and tells the view about it. The draw uses the shared Rng, so tests that
 * draw from many seeds reset it each time. In the lock arrays 1 stands for unlocked and 0 for
 * locked.
 */
using Turfline.Platform;

namespace Turfline.Tests.Services;

public sealed class MatchPrizeTests : EngineTest
{
    readonly RecordingView view = new();
    readonly RewardMenu reward;

    /// <summary>
    /// This menu is the first one made in each test, so it is the one that RewardMenu.instance
    /// refers to.
    /// </summary>
    public MatchPrizeTests()
    {
        reward = new SceneObject("Reward Menu").AddComponent<RewardMenu>();
        reward.view = view;
    }

    [Fact]
    public void AFreshInstallNeverOffersWhatIsUnlockedFromTheStart()
    {
        // Pairs of kind and index, so repeated draws collapse and the set can be compared with the
        // full list of locked items.
        var seen = new HashSet<(RewardItem, int)>();
        for (int seed = 1; seed <= 300; seed++)
        {
            // A fixed seed for each round makes the 300 draws the same in each run.
            Rng.Reset(seed);
            reward.RewardPredictForWinMatch();
            Assert.True(PtSettings.isRewardAvailable);
            seen.Add((PtSettings.rewardItem, PtSettings.rewardItemIndex));
        }

        // Locked from the start: teams and balls 1 to 7 and "red"; never 0, 8, "green" or "blue".
        var expected = new HashSet<(RewardItem, int)> { (RewardItem.Stadium, 1) };
        for (int i = 1; i <= 7; i++)
        {
            expected.Add((RewardItem.Team, i));
            expected.Add((RewardItem.Ball, i));
        }
        // Set equality works both ways: nothing already unlocked was drawn, and all 15 locked
        // items (7 teams, 7 balls and one stadium) came up at least once.
        Assert.Equal(expected, seen);
        // The store holds the last draw. The default of -1 would reveal a key that was not
        // written.
        Assert.Equal((int)PtSettings.rewardItem, Prefs.GetInt("rewardItem", -1));
        Assert.Equal(PtSettings.rewardItemIndex, Prefs.GetInt("rewardItemIndex", -1));
    }

    [Fact]
    public void WithOnlyRedLockedEveryDrawEndsOnRed()
    {
        // With teams and balls all set to 1, the stadium at index 1 is the one item left that can
        // be drawn.
        Array.Fill(PtSettings.isTeamLocked, 1);
        Array.Fill(PtSettings.isBallLocked, 1);
        for (int seed = 1; seed <= 50; seed++)
        {
            Rng.Reset(seed);
            // Put back to Ball each time, so the Stadium left by the previous seed cannot satisfy
            // the check below.
            PtSettings.rewardItem = RewardItem.Ball;
            reward.RewardPredictForWinMatch();
            Assert.True(PtSettings.isRewardAvailable);
            Assert.Equal((RewardItem.Stadium, 1), (PtSettings.rewardItem, PtSettings.rewardItemIndex));
        }
    }

    [Theory]
    [InlineData(1)] // everything unlocked
    [InlineData(0)] // stored data with only "blue" locked, which the chain never draws
    public void NothingLeftToDrawGivesNoPrize(int blue)
    {
        Array.Fill(PtSettings.isTeamLocked, 1);
        Array.Fill(PtSettings.isBallLocked, 1);
        PtSettings.isStadiumLocked = new[] { 1, 1, blue };

        reward.RewardPredictForWinMatch();

        Assert.False(PtSettings.isRewardAvailable);
        Assert.Contains("Nothing Available", log);
        // Reading 0 with a default of -1 proves that the missing prize was written down, not just
        // absent from the store.
        Assert.Equal(0, Prefs.GetInt("isRewardAvailable", -1));
    }

    [Fact]
    public void AWonMatchUnlocksTheAnnouncedPrizeOnce()
    {
        // The seed fixes the draw, but the checks below branch on the kind drawn and do not rely
        // on which one it is.
        Rng.Reset(7);
        reward.RewardPredictForWinMatch();
        var (item, index) = (PtSettings.rewardItem, PtSettings.rewardItemIndex);
        Assert.Equal(0, StoreCatalogue.LockArray(item)[index]);

        // The match's full time: the person's side won.
        reward.isPlayerWin = true;
        Assert.True(reward.GetReward());
        // No new prize was drawn in between, so a second claim for the same win returns false.
        Assert.False(reward.GetReward());

        Assert.Equal(1, StoreCatalogue.LockArray(item)[index]);
        // A stadium prize is unlocked without a message; a team or a ball brings one box.
        if (item == RewardItem.Stadium) Assert.Empty(view.messages);
        else
        {
            var box = Assert.Single(view.messages);
            Assert.Equal("Reward Unlocked", box.heading);
            Assert.Equal(item == RewardItem.Team ? StoreImage.TeamReward : StoreImage.BallReward, box.image);
            Assert.Equal(index, box.itemIndex);
        }
    }

    [Theory]
    [InlineData(RewardItem.Ball, 3, "New Ball Unlocked")]
    [InlineData(RewardItem.Team, 5, "New Team Unlocked")]
    [InlineData(RewardItem.Stadium, 1, null)]
    public void EachKindOfPrizeUnlocksItsOwnArray(RewardItem item, int index, string? notice)
    {
        PtSettings.rewardItem = item;
        PtSettings.rewardItemIndex = index;
        reward.isPlayerWin = true;

        reward.GetReward();

        Assert.Equal(1, StoreCatalogue.LockArray(item)[index]);
        // The key is a prefix for the kind followed by the index, for example "sel_lockball3".
        Assert.Equal(1, Prefs.GetInt((item == RewardItem.Stadium ? "sel_lockstadium" : item == RewardItem.Team ? "sel_lockteam" : "sel_lockball") + index));
        // SingleOrDefault gives null when there is no message, which matches the stadium row, and
        // throws if there are several.
        Assert.Equal(notice, view.messages.SingleOrDefault()?.description);
        // The other arrays are untouched.
        int unlockedCount = PtSettings.isTeamLocked.Sum() + PtSettings.isBallLocked.Sum() + PtSettings.isStadiumLocked.Sum();
        // Each of the three arrays starts with two unlocked items, so one prize makes 7 in total.
        // Any extra unlock would raise the sum.
        Assert.Equal(2 + 2 + 2 + 1, unlockedCount);
    }

    /// <summary>
    /// isPlayerWin is not set here, so the claim is refused, and the prize stays announced with the
    /// same kind and index.
    /// </summary>
    [Fact]
    public void ALostMatchGivesNothingAndKeepsThePrize()
    {
        PtSettings.isRewardAvailable = true;
        PtSettings.rewardItem = RewardItem.Team;
        PtSettings.rewardItemIndex = 4;

        Assert.False(reward.GetReward());

        Assert.Contains("User Failed", log);
        Assert.Equal(0, PtSettings.isTeamLocked[4]);
        Assert.Equal((true, RewardItem.Team, 4), (PtSettings.isRewardAvailable, PtSettings.rewardItem, PtSettings.rewardItemIndex));
    }

    [Fact]
    public void APrizePictureIsPaintedWhenFirstShownAndKept()
    {
        Content.RegisterAll();
        var menu = Templates.Load<RewardMenu>(AppContent.rewardMenuPath)!;
        // The template comes with empty picture slots; PrizeImage fills a slot when it is asked
        // for and returns the same object afterwards.
        Assert.All(menu.ballReward.Concat(menu.teamReward).Concat(menu.stadiumReward), Assert.Null);

        var ball = menu.PrizeImage(StoreImage.BallReward, 3);
        Assert.NotNull(ball);
        Assert.Same(ball, menu.PrizeImage(StoreImage.BallReward, 3));
        Assert.NotSame(ball, menu.PrizeImage(StoreImage.TeamReward, 3));
        Assert.NotNull(menu.PrizeImage(StoreImage.StadiumReward, 1));
        // An index one past the end gives null and does not throw.
        Assert.Null(menu.PrizeImage(StoreImage.BallReward, menu.ballReward.Length));
    }

    [Fact]
    public void ASecondRewardMenuRemovesItself()
    {
        // The constructor's menu already holds the instance, so the newcomer is gone after one
        // frame.
        var second = new SceneObject("Another").AddComponent<RewardMenu>();
        host.RunFrame();
        Assert.Same(reward, RewardMenu.instance);
        Assert.True(second.IsDestroyed);
    }
}
