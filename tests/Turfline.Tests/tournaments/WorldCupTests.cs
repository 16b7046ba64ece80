/*
 * Checks the World Cup tournament mode from draw to winner: fixture layout, group tables and
 * tie-breaks, knockout pairings, home sides and the placing of human teams. A test builds the
 * settings through WorldCup, begins a seeded tournament with Start, then either plays matches on
 * or writes scores straight into the fixtures and recalculates the tables. Progress lives in
 * static state on PtTournament and in the shared Rng, so WorldCup has to run before Start, and
 * Start before anything reads Matches. Fixtures are addressed by absolute index, with the group
 * stage first and the final last.
 */
using Turfline.Platform;

namespace Turfline.Tests.Tournaments;

public sealed class WorldCupTests : TournamentTest
{
    /// <summary>
    /// Installs the catalogue and match settings, then hands back the controller registered under
    /// "wc". The configure callback edits the settings here, ahead of Start, so the draw already
    /// sees the changed values.
    /// </summary>
    static IWorldCupTournament WorldCup(Action<WorldCupTournamentSettings>? configure = null, int teams = 32)
    {
        TournamentWorld.Catalogue(Math.Max(teams, 8));
        TournamentWorld.MatchSettings(Array.Empty<PtTournamentSettings>, wc => configure?.Invoke(wc));
        return (IWorldCupTournament)PtMatchSettings.Instance!.GetTournamentSettings("wc")!.CustomSettings!.CustomController!;
    }

    /// <summary>
    /// Seeds the generator before the draw, so the same seed and settings give the same groups. The
    /// humans array lists the team ids played by people.
    /// </summary>
    static void Start(string[] humans, int seed = 1)
    {
        Rng.InitState(seed);
        Assert.True(PtTournament.StartNewTournament("wc", humans, null));
    }

    static PtTournamentMatchInfo[] Matches => PtTournament.tournamentMatchInfos!;

    /// <summary>
    /// Simulates matches until matchIndex is the next one to play, leaving that fixture itself
    /// unplayed. It does nothing if the tournament is already there.
    /// </summary>
    static void PlayUntil(int matchIndex)
    {
        while (PtTournament.tournamentMatch < matchIndex) Assert.True(PtTournament.EndCurrentMatchSimulated());
    }

    /// <summary>Records the current fixture (whoever plays it) with a clear winner in slot 0.</summary>
    static void PlayOne() => Assert.True(PtTournament.EndMatch(Matches[PtTournament.tournamentMatch].teamId[0]!, 2,
        Matches[PtTournament.tournamentMatch].teamId[1]!, 1, forfeitTeam: null, logDetailsToConsole: false, saveSettings: false));

    [Fact]
    public void DefaultWorldCupMapsSixtyFourFixturesToTheirStages()
    {
        var wc = WorldCup();
        Start(new[] { "Team00" });
        Assert.Equal(64, Matches.Length);
        Assert.Equal(63, PtTournament.finalMatchIndex);
        var expected = Enumerable.Repeat(WorldCupState.GroupStage, 48)
            .Concat(Enumerable.Repeat(WorldCupState.RoundOf16, 8))
            .Concat(Enumerable.Repeat(WorldCupState.QuarterFinals, 4))
            .Concat(Enumerable.Repeat(WorldCupState.SemiFinals, 2))
            .Append(WorldCupState.ThirdPlacePlayOff).Append(WorldCupState.Final).Cast<WorldCupState?>();
        Assert.Equal(expected, Enumerable.Range(0, 64).Select(wc.GetStateForMatch));
        // Index 64 is one past the final and reads as Done, while a negative index has no state at
        // all.
        Assert.Equal(WorldCupState.Done, wc.GetStateForMatch(64));
        Assert.Null(wc.GetStateForMatch(-1));
        Assert.Equal(WorldCupState.GroupStage, wc.State);
        Assert.Equal(WorldCupState.QuarterFinals, wc.GetNextKnockoutState(WorldCupState.RoundOf16));
        Assert.Null(wc.GetNextKnockoutState(WorldCupState.Final));
        // Knockout rounds count from zero at the first round in use: round of 16 is 0,
        // quarter-finals 1, semi-finals 2. With 32 teams there is no round before that, so the
        // next lookup gives null.
        Assert.Equal(2, wc.GetKnockoutRoundIndexForState(WorldCupState.SemiFinals));
        Assert.Null(wc.GetKnockoutRoundIndexForState(WorldCupState.RounfOf32));
        Assert.Equal("RounfOf32", wc.GetStateDisplayHeading(WorldCupState.RounfOf32));
        Assert.All(Matches.Take(48), m => Assert.False(m.needsWinner));
        Assert.All(Matches.Skip(48), m => Assert.True(m.needsWinner));
        // Fixture 61 is the second semi-final, hence round 2. Fixture 59 is the last of
        // quarter-finals 56 to 59, hence position 3 within its round.
        Assert.Equal((2, 3), (Matches[61].knockoutRoundIndex, Matches[59].knockoutRoundMatchIndex));
    }

    /// <summary>
    /// Four teams make six matches per group, and two from each group go through. Two groups give
    /// 12 group matches, 2 semi-finals, a play-off and a final, so 16. Eight groups without the
    /// play-off give 48 + 8 + 4 + 2 + 1 = 63.
    /// </summary>
    [Theory]
    [InlineData(2, true, 16)]
    [InlineData(4, true, 32)]
    [InlineData(8, false, 63)]
    [InlineData(16, true, 128)]
    public void FixtureCountFollowsTheGroupsAndThePlayOff(int groups, bool thirdPlace, int fixtures)
    {
        WorldCup(wc =>
        {
            wc._groupStage = new WorldCupGroupStageSettings { _numGroups = groups };
            wc._playForThirdPlace = thirdPlace;
        }, teams: groups * 4);
        Start(new[] { "Team00" });
        Assert.Equal(fixtures, Matches.Length);
        TournamentWorld.PlayToEnd();
        Assert.False(string.IsNullOrEmpty(PtTournament.WinTeamId));
    }

    [Fact]
    public void GroupStageHasThreeMatchDaysWithEveryPairingOnceAndNoTeamTwiceADay()
    {
        WorldCup();
        Start(new[] { "Team00" });
        var groupOf = new Dictionary<string, int>();
        for (int g = 0; g < 8; g++)
            foreach (var id in PtTournament.groupsInfo[g].TeamIds!) groupOf[id!] = g;

        // A match day is a block of 16 consecutive fixtures, two per group in group order. Seeing
        // 32 distinct ids among its 32 slots proves that no team plays twice that day.
        for (int day = 0; day < 3; day++)
        {
            var fixtures = Matches.Skip(day * 16).Take(16).ToList();
            Assert.All(fixtures, m => Assert.Equal(day, m.matchDay));
            Assert.Equal(32, fixtures.SelectMany(m => m.teamId).Distinct().Count());
            Assert.Equal(Enumerable.Range(0, 8).SelectMany(g => new[] { g, g }), fixtures.Select(m => groupOf[m.teamId[0]!]));
        }
        // Sorting the two ids makes A-B and B-A the same key, so 48 distinct keys mean no pairing
        // is repeated. That equals 8 groups times 6 pairings.
        var pairs = Matches.Take(48).Select(m => string.Join("-", m.teamId.Order())).ToList();
        Assert.Equal(48, pairs.Distinct().Count());
        Assert.All(Matches.Take(48), m => Assert.Equal(groupOf[m.teamId[0]!], groupOf[m.teamId[1]!]));

        var a = PtTournament.groupsInfo[0].TeamIds!;
        Assert.Equal(new[] { a[0], a[1] }, Matches[0].teamId);
        Assert.Equal(new[] { a[2], a[3] }, Matches[1].teamId);
        Assert.Equal(new[] { a[1], a[2] }, Matches[16].teamId);
        Assert.Equal(new[] { a[0], a[3] }, Matches[17].teamId);
        Assert.Equal(new[] { a[0], a[2] }, Matches[32].teamId);
        Assert.Equal(new[] { a[1], a[3] }, Matches[33].teamId);
        // Match days are numbered 0 to 2 and the expected value is 2, so it matches the last day's
        // index, not the number of days.
        Assert.Equal(2, PtTournament.GroupStageMatchDays);
        Assert.Equal(0, PtTournament.GroupStageMatchDay);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void KnockOutFixturesFollowTheTablesAndTheResults(int seed)
    {
        var wc = WorldCup();
        Start(new[] { "Team00" }, seed);
        PlayUntil(48);
        Assert.Equal(WorldCupState.RoundOf16, wc.State);

        var rows = new List<TournamentTeamStats>();
        // Rank is zero-based, so 0 is the group winner. Every call refills the shared rows list,
        // which is why the id is returned instead of the row.
        string Rank(int group, int rank)
        {
            wc.StatsController.GetGroupStats(group, rows);
            return rows[rank].TeamId;
        }
        var expected = new List<string[]>();
        // The first four pairs are winners of A, C, E and G against runners-up of B, D, F and H.
        // The next four mirror them, so two teams from one group land in different halves of the
        // round.
        for (int g = 0; g < 8; g += 2) expected.Add(new[] { Rank(g, 0), Rank(g + 1, 1) });
        for (int g = 0; g < 8; g += 2) expected.Add(new[] { Rank(g + 1, 0), Rank(g, 1) });
        bool Human(string[] pair) => pair.Contains("Team00");
        // If the person's team falls in the fifth pair, that pair trades places with the first, so
        // the person plays the opening knockout match.
        if (!Human(expected[0]) && Human(expected[4])) (expected[0], expected[4]) = (expected[4], expected[0]);
        Assert.Equal(expected, Matches.Skip(48).Take(8).Select(m => m.teamId.Select(t => t!).ToArray()));
        Assert.All(Matches.Skip(56), m => Assert.Null(m.teamId[0]));

        PlayOne();
        // Slot 0 always wins in PlayOne, so the winner of 48 moves to slot 0 of 56. Slot 1 stays
        // null until 49 is played, and a score of -1 marks a match not yet played.
        Assert.Equal(Matches[48].teamId[0], Matches[56].teamId[0]);
        Assert.Null(Matches[56].teamId[1]);
        Assert.Equal(-1, Matches[56].teamScore[0]);
        PlayOne();
        Assert.Equal(new[] { Matches[48].teamId[0], Matches[49].teamId[0] }, Matches[56].teamId);

        while (PtTournament.tournamentMatch < 60) PlayOne();
        Assert.Equal(WorldCupState.SemiFinals, wc.State);
        Assert.Equal(new[] { Matches[56].teamId[0], Matches[57].teamId[0] }, Matches[60].teamId);
        PlayOne();
        // A semi-final feeds two fixtures: its loser goes to the play-off at 62 and its winner to
        // the final at 63. The first semi-final fills slot 0 and the second fills slot 1.
        Assert.Equal(Matches[60].teamId[1], Matches[62].teamId[0]);
        Assert.Equal(Matches[60].teamId[0], Matches[63].teamId[0]);
        Assert.Null(Matches[63].teamId[1]);
        PlayOne();
        Assert.Equal(new[] { Matches[60].teamId[1], Matches[61].teamId[1] }, Matches[62].teamId);
        Assert.Equal(new[] { Matches[60].teamId[0], Matches[61].teamId[0] }, Matches[63].teamId);
        PlayOne();
        PlayOne();
        Assert.Equal(WorldCupState.Done, wc.State);
        Assert.Equal(Matches[63].teamId[0], PtTournament.WinTeamId);
    }

    [Fact]
    public void WithoutThePlayOffTheFinalIsFedByTheSemiFinals()
    {
        WorldCup(wc => wc._playForThirdPlace = false);
        Start(new[] { "Team00" });
        Assert.Equal(63, Matches.Length);
        PlayUntil(60);
        PlayOne();
        // With no play-off the final moves up to index 62, directly after the semi-finals at 60
        // and 61.
        Assert.Equal(Matches[60].teamId[0], Matches[62].teamId[0]);
        Assert.Null(Matches[62].teamId[1]);
        PlayOne();
        Assert.Equal(new[] { Matches[60].teamId[0], Matches[61].teamId[0] }, Matches[62].teamId);
        Assert.True(Matches[62].needsWinner);
    }

    [Fact]
    public void GroupsAreNamedByLetterThenByNumber()
    {
        var wc = (WorldCupTournament)WorldCup();
        // The group index is zero-based: 25 is the last letter, and from 26 on the name uses the
        // index plus one.
        Assert.Equal(("GROUP A", "GROUP Z", "GROUP 27"),
            (wc.CreateGroupDisplayName(0), wc.CreateGroupDisplayName(25), wc.CreateGroupDisplayName(26)));
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void TwoPeopleShareAGroupByTheirChance(float chance, bool share)
    {
        WorldCup(wc => wc._groupStage = new WorldCupGroupStageSettings { _humansInSameGroupChance = chance, _humansInSameMatchChance = 50 });
        for (int seed = 0; seed < 12; seed++)
        {
            Start(new[] { "Team03", "Team20" }, seed);
            var manager = PtTournament.Instance!;
            // The lower-case "team20" is deliberate input: the 100 case passes only if the lookup
            // ignores case, since an unknown id could not match Team03's group.
            Assert.Equal(share, manager.GetGroupIndex("Team03") == manager.GetGroupIndex("team20"));
            Assert.Equal(32, PtTournament.groupsInfo.SelectMany(g => g.TeamIds!).Distinct().Count());
        }
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void TwoPeopleKeepTheFirstTwoPlacesOfTheTeamListByTheirChance(float chance, bool keep)
    {
        WorldCup(wc => wc._groupStage = new WorldCupGroupStageSettings { _humansInSameMatchChance = chance });
        var humans = new[] { "Team03", "Team20" };
        bool secondEverElsewhere = false;
        for (int seed = 0; seed < 12; seed++)
        {
            Start(humans, seed);
            var teams = PtTournament.tournamentTeamIds!;
            Assert.Equal(32, teams.Distinct().Count());
            Assert.Contains(teams[0], humans);
            if (keep) Assert.Equal(humans, teams.Take(2));
            // At a chance of 0 the second person may still land in second place by the draw, so
            // one seed out of twelve that puts another team there is enough. At 100 the flag has
            // to stay false throughout.
            secondEverElsewhere |= !humans.Contains(teams[1]);
        }
        Assert.Equal(!keep, secondEverElsewhere);
    }

    [Fact]
    public void APersonsTeamAlternatesBetweenHomeAndAway()
    {
        // Keeping the two people in separate groups means they never meet in the group stage, so
        // each one's home and away pattern can be checked alone.
        WorldCup(wc => wc._groupStage = new WorldCupGroupStageSettings { _humansInSameGroupChance = 0 });
        Start(new[] { "Team03", "Team20" }, 4);
        foreach (var person in new[] { "Team03", "Team20" })
        {
            // homeTeam is a slot index, or -1 when neither side is a person's, so it is tested
            // before being used to index teamId.
            var home = Matches.Where(m => m.HasOneOfTeams(new[] { person }))
                .Select(m => m.homeTeam >= 0 && m.teamId[m.homeTeam] == person);
            Assert.Equal(new[] { true, false, true }, home);
        }
        Assert.All(Matches.Where(m => !m.HasOneOfTeams(new[] { "Team03", "Team20" })), m => Assert.Equal(-1, m.homeTeam));
    }

    [Fact]
    public void WhenTwoPeopleMeetTheOneWithFewerFixturesOrPersonZeroOnAnEvenIndexDecidesTheHomeTeam()
    {
        WorldCup(wc => wc._groupStage = new WorldCupGroupStageSettings { _humansInSameGroupChance = 100, _humansInSameMatchChance = 100 });
        Start(new[] { "Team03", "Team20" }, 4);
        // In fixture 0 both have played nothing and the index is even, so Team03 is at home.
        // Team20 was away and is therefore at home in 16. Team03 is away in 17 and at home in 32,
        // and Team20 is away in 33, where slot 1 is the home side.
        Assert.Equal(new[] { "Team03", "Team20" }, PtTournament.groupsInfo[0].TeamIds!.Take(2));
        // Group A's fixtures: 0 Team03-Team20, 16 Team20-x, 17 Team03-y, 32 Team03-x, 33 Team20-y.
        Assert.Equal(new[] { 0, 0, 1, 0, 1 }, new[] { 0, 16, 17, 32, 33 }.Select(i => Matches[i].homeTeam));
    }

    // Group A: t0 and t1 end level on points (4), goal difference (0) and goals (2); their own match decides.
    static void RecordGroupA(bool firstBeatsSecond)
    {
        var t = PtTournament.groupsInfo[0].TeamIds!;
        // With firstBeatsSecond true, t0 wins 1-0, loses 0-1 and draws 1-1, and t1 reaches the
        // same totals. t2 also has 4 points and goal difference 0 but only one goal, so it stays
        // out of the tie; t3 has 3 points.
        var results = new Dictionary<(string, string), (int, int)>
        {
            [(t[0]!, t[1]!)] = firstBeatsSecond ? (1, 0) : (0, 1),
            [(t[0]!, t[2]!)] = firstBeatsSecond ? (0, 1) : (1, 0),
            [(t[0]!, t[3]!)] = (1, 1),
            [(t[1]!, t[2]!)] = firstBeatsSecond ? (1, 0) : (0, 1),
            [(t[1]!, t[3]!)] = (1, 1),
            [(t[2]!, t[3]!)] = (0, 0),
        };
        foreach (var m in Matches)
        {
            m.teamScore[0] = m.teamScore[1] = -1;
            // Fixtures may list a pair in either order. When only the reversed key matches, the
            // scores are swapped too, so each team keeps its own goals.
            if (results.TryGetValue((m.teamId[0]!, m.teamId[1]!), out var r)) (m.teamScore[0], m.teamScore[1]) = r;
            else if (results.TryGetValue((m.teamId[1]!, m.teamId[0]!), out r)) (m.teamScore[1], m.teamScore[0]) = r;
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    [InlineData(false, 4)]
    public void LevelTeamsAreSeparatedByTheirOwnMatch(bool firstBeatsSecond, int seed)
    {
        var wc = WorldCup();
        Start(new[] { "Team31" }, seed);
        RecordGroupA(firstBeatsSecond);
        // The scores were written directly into the fixtures, not through EndMatch, so the tables
        // are recalculated before they are read.
        wc.StatsController.CalculateStats(true);
        var rows = new List<TournamentTeamStats>();
        wc.StatsController.GetGroupStats(0, rows);
        var t = PtTournament.groupsInfo[0].TeamIds!;
        var top = firstBeatsSecond ? new[] { t[0], t[1] } : new[] { t[1], t[0] };
        Assert.Equal(top, rows.Take(2).Select(r => r.TeamId));
        Assert.All(rows.Take(2), r => Assert.Equal((4, 0, 2), (r.Points, r.GoalDifference, r.Goals)));
    }

    [Fact]
    public void FullTiesFollowTheTournamentSeedAndLeaveTheGameGeneratorAlone()
    {
        var wc = WorldCup(wc => wc._preferHumanRank = false);
        Start(new[] { "Team31" });
        // Every group match ends 1-1, which leaves all teams in a group on 3 points and 3 goals
        // with their own matches level too. Human preference is off, so only the seeded tie-break
        // can order them.
        foreach (var m in Matches.Take(48)) m.teamScore[0] = m.teamScore[1] = 1;
        // Recalculates the tables and returns the ranking as one string, checking on the way that
        // the shared generator's state has not moved.
        string Order()
        {
            var state = Rng.Shared.State;
            wc.StatsController.CalculateStats(true);
            Assert.Equal(state, Rng.Shared.State);
            return string.Join(",", wc.StatsController.GroupStats.Select(r => r.TeamId));
        }
        var first = Order();
        // Reseeding the shared generator must not change the ranking, whereas changing
        // tournamentRandomSeed below must.
        Rng.InitState(1234);
        Assert.Equal(first, Order());
        PtTournament.tournamentRandomSeed++;
        Assert.NotEqual(first, Order());
    }

    [Fact]
    public void APersonLevelWithTheComputerOnEverythingRanksFirst()
    {
        var wc = WorldCup();
        // Goalless draws leave whole groups level under the default settings. Eight seeds are
        // tried because a one-in-four lucky first place could hide a missing preference in a
        // single draw.
        for (int seed = 0; seed < 8; seed++)
        {
            Start(new[] { "Team05" }, seed);
            foreach (var m in Matches.Take(48)) m.teamScore[0] = m.teamScore[1] = 0;
            wc.StatsController.CalculateStats(true);
            var rows = new List<TournamentTeamStats>();
            wc.StatsController.GetGroupStats(PtTournament.Instance!.GetGroupIndex("Team05")!.Value, rows);
            Assert.Equal("Team05", rows[0].TeamId);
        }
    }
}
