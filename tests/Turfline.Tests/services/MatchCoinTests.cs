/*
 * Plays matches and tournaments to their end and checks the coins paid, the line that announces
 * them and the mission events sent. Some tests launch a whole match through HeadlessSession and
 * wait for the results screen; others set scores on a BareMatch and jump straight to fullTime.
 * Balances are set through SetCash first, and Missions turns the recorded analytics events into
 * short strings to compare in order. The last test spends the winnings in the store.
 */
using Turfline.Platform;
using Turfline.Tests.Match;
using Turfline.Tests.Tournaments;

namespace Turfline.Tests.Services;

/// <summary>Coins and mission events at the end of a match and of a tournament.</summary>
public sealed class MatchCoinTests : EngineTest
{
    const PtInput.inputTypes ai = PtInput.inputTypes.ai, keys = PtInput.inputTypes.keyboard;

    /// <summary>
    /// Read afresh from the current client at each use; the cast throws if that client is not the
    /// in-memory one.
    /// </summary>
    static List<(string name, AnalyticsParameter[] parameters)> Events => ((MemoryAnalyticsClient)Analytics.Client).events;

    /// <summary>
    /// Sets both copies of the balance, the settings field and the stored preference. The tests
    /// compare each with a sum built on this start, so setting one alone would leave them apart.
    /// </summary>
    static void SetCash(float cash)
    {
        PtSettings.playerCash = cash;
        Prefs.SetFloat("playerCash", cash);
    }

    /// <summary>
    /// Gives "event name, space, mission_info text" in the order sent. Single throws if a mission
    /// event has no mission_info parameter or has two, so a malformed event fails the test too.
    /// </summary>
    static IEnumerable<string> Missions() => Events.Where(e => e.name.StartsWith("mission_", StringComparison.Ordinal))
        .Select(e => e.name + " " + e.parameters.Single(p => p.name == "mission_info").text);

    [Theory]
    // left input, difficulty, left score, right score, coins, line on the results panel
    [InlineData(keys, 1, 2, 1, 250f, "+250 COINS")]
    [InlineData(keys, 1, 1, 1, 100f, "+100 COINS")]
    [InlineData(keys, 2, 0, 1, 0f, "")]
    [InlineData(keys, 2, 3, 0, 500f, "+500 COINS  (DOUBLE AT HARD)")]
    [InlineData(ai, 2, 3, 0, 0f, "")]
    public void AFriendlyPaysItsResultAndTheResultsPanelSaysSo(PtInput.inputTypes left, int difficulty, int leftScore, int rightScore,
        float coins, string line)
    {
        var session = new HeadlessSession(host).Start();
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        SetCash(700f);
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with { Input1 = left, Difficulty = difficulty });

        // The person's side may be either one; the scores are given as person against computer.
        bool personLeft = left == ai || m.leftTeam!.IsUserControlled;
        // With the computer on both sides nobody is the person, so the left team takes that role
        // and the scores still land as the row gives them.
        var (person, other) = personLeft ? (m.leftTeam!, m.rightTeam!) : (m.rightTeam!, m.leftTeam!);
        person.score = leftScore;
        other.score = rightScore;
        m.SetState(PtMatch.states.fullTime);
        // The results state comes some time after fullTime, so the host runs until it arrives;
        // reaching the limit of 400 first fails the test.
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.matchResults, 400));
        host.RunSeconds(0.5f);

        // Paid through the cash operations: the stored balance and the settings' copy agree.
        Assert.Equal(700f + coins, Prefs.GetFloat("playerCash"));
        // A 3-0 win at difficulty 2 takes 700 to 1200 in both places; a defeat leaves 700.
        Assert.Equal(700f + coins, PtSettings.playerCash);
        var results = Engine.Find("InGame(Clone)")!.GetComponent<InGameHUD>()!.result!;
        Assert.Equal(line, results.coinsText!.text);
        // When nothing is paid the line is empty and the text object must be hidden, not merely
        // blank.
        Assert.Equal(line.Length > 0, results.coinsText.SceneObject.ActiveInHierarchy);

        // A person's match is a mission; the computer playing itself is not.
        // Teams in launch order: the person's first.
        var (a, b) = (m.teams[0]!, m.teams[1]!);
        string score = $"{a.id} {a.score}-{b.score} {b.id}";
        // Only a defeat is a failed mission: 1-1 gives "mission_completed" ending in "drawn".
        string[] expected = left == ai
            ? Array.Empty<string>()
            : new[]
            {
                $"mission_start friendly: {a.id} v {b.id}",
                (leftScore < rightScore ? "mission_failed" : "mission_completed") + $" friendly: {score}, " +
                    (leftScore > rightScore ? "won" : leftScore == rightScore ? "drawn" : "lost"),
            };
        Assert.Equal(expected, Missions());
    }

    [Fact]
    public void AnOnlineMatchShowsNoAdvertAndPaysNothingEvenForAWin()
    {
        var session = new HeadlessSession(host).Start();
        new SceneObject("Ads").AddComponent<AdsManager>();
        host.RunFrame();
        SetCash(700f);
        // The log may already hold lines from the start-up, so the check at the end skips this
        // many.
        int before = log.Count;
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with
        {
            Kind = MatchKind.online, Input1 = keys, Input2 = keys, Difficulty = 2,
        });
        var view = ViewAdvertisment.instance!;
        view.DisplayAd();
        Assert.False(view.IsCounting);

        // The same 3-0 at difficulty 2 earns 500 in a friendly against the computer, so an
        // unchanged 700 shows that the online kind is what stops the pay.
        m.teams[0]!.score = 3;
        m.SetState(PtMatch.states.fullTime);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.matchResults, 400));
        host.RunSeconds(3f);
        Assert.Equal(700f, Prefs.GetFloat("playerCash"));
        Assert.Equal("", MatchRewards.lastLine);
        Assert.DoesNotContain(log.Skip(before), l => l.StartsWith("Advert shown", StringComparison.Ordinal) || l.StartsWith("Coins for the match", StringComparison.Ordinal));
    }

    [Fact]
    public void QuittingAMatchIsAFailedMission()
    {
        var session = new HeadlessSession(host).Start();
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with { Input1 = keys, Difficulty = 0 });
        string left = m.teams[0]!.id, right = m.teams[1]!.id;
        // Quitting is played as destroying the match object before full time. The failed mission
        // then carries the level score and ends in "left" instead of a result.
        Engine.Destroy(m.SceneObject);
        host.RunFrame();
        Assert.Equal(new[] { $"mission_start friendly: {left} v {right}", $"mission_failed friendly: {left} 0-0 {right}, left" }, Missions());
    }

    [Theory]
    [InlineData(2, 1, 1250f, "+1250 COINS  (TOURNAMENT WON)", "mission_completed tournament t: Team00, won")]
    [InlineData(0, 1, 0f, "", "mission_failed tournament t: Team00, lost (winner Team01)")]
    public void WinningATournamentFinalPaysTheTournamentToo(int personScore, int otherScore, float coins, string line, string mission)
    {
        // Added before the tournament starts, because the expected events begin with that start.
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        TournamentWorld.Catalogue(2);
        TournamentWorld.Definition(PtTournament.tournamentTypes.logTournament, 2);
        Assert.True(PtTournament.StartNewTournament("t", new[] { "Team00" }, null));
        // A league of two: its one league match, then the final the person plays.
        while (!PtTournament.IsFinalMatch) TournamentWorld.PlayCurrent();
        // Zeroed after the league match, so the balance read below is the final's pay alone.
        SetCash(0f);

        var bare = new BareMatch(host);
        var info = PtTournament.GetMatchInfo(-1)!;
        // The fixture decides which side Team00 is on, so the score and the user control follow
        // the id and not a fixed side.
        var personSide = info.teamId[0] == "Team00" ? bare.left : bare.right;
        var otherSide = personSide == bare.left ? bare.right : bare.left;
        bare.left.id = info.teamId[0]!;
        bare.right.id = info.teamId[1]!;
        personSide.userControlIndex = 0;
        personSide.score = personScore;
        otherSide.score = otherScore;
        bare.match.matchType = PtMatch.matchTypes.tournament;
        bare.match.SetState(PtMatch.states.fullTime);

        Assert.True(PtTournament.IsTournamentDone);
        Assert.Equal(coins, Prefs.GetFloat("playerCash"));
        Assert.Equal(line, MatchRewards.lastLine);
        // Exactly two events: the league match and the final add no match missions of their own. A
        // lost final still ends the tournament, as a failed mission that names the winner.
        Assert.Equal(new[] { "mission_start tournament t: Team00", mission }, Missions());
    }

    [Fact]
    public void CoinsWonAtHardBuyATeam()
    {
        SetCash(500f);
        for (int i = 0; i < 5; i++)
        {
            var bare = new BareMatch(host);
            bare.left.userControlIndex = 0;
            bare.left.score = 1;
            bare.match.difficulty = PtSkillPresets.maxDifficulty;
            bare.match.SetState(PtMatch.states.fullTime);
        }
        // Five 1-0 wins at the top difficulty pay 500 each: 500 + 5 x 500 = 3000.
        Assert.Equal(3000f, Prefs.GetFloat("playerCash"));

        var store = new SceneObject("Store").AddComponent<StoreController>();
        store.ID = "Brazil";
        Assert.True(store.Purchase(RewardItem.Team));
        // The store ID "Brazil" leads to team index 6, and 1 means unlocked.
        Assert.Equal(1, PtSettings.isTeamLocked[6]);
        // The team costs the whole 3000, so one win fewer would not have covered it.
        Assert.Equal(0f, Prefs.GetFloat("playerCash"));
    }
}
