/*
 * Checks the fixture lists that PtTournamentMatchMaker draws for leagues and cups, and the counts
 * that PtTournamentSettings.Init derives for them. Derived builds the settings; League and Cup
 * then size an array by maxMatches, seed Rng and let CreateMatches fill that array in place.
 * Seeding must come straight before the draw for a seed to repeat its result. A league's last
 * entry is the final, whose teams stay null until the table is known.
 */
using Turfline.Platform;

namespace Turfline.Tests.Tournaments;

public sealed class FixtureGenerationTests : TournamentTest
{
    /// <summary>
    /// Init must run after type, team count and legs are set, because the match and round counts
    /// come from them.
    /// </summary>
    static PtTournamentSettings Derived(PtTournament.tournamentTypes type, int teams, int legs = 1)
    {
        var s = new PtTournamentSettings { id = "x", type = type, maxTeams = teams, numFaceEachOther = legs };
        s.Init();
        return s;
    }

    /// <summary>
    /// A leg holds n(n - 1)/2 fixtures, and the maximum adds one final to all legs. Five teams over
    /// two legs give 10 per leg and 2 * 10 + 1 = 21 in all, with 5 / 2 = 2 per round. That makes 5
    /// rounds per leg and 10 in total, the final not counted as a round.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 6, 7, 2, 3, 3)]
    [InlineData(3, 1, 3, 4, 1, 3, 3)]
    [InlineData(5, 2, 10, 21, 2, 5, 10)]
    [InlineData(8, 2, 28, 57, 4, 7, 14)]
    public void LeagueCounts(int teams, int legs, int minMatches, int maxMatches, int perRound, int minRounds, int maxRounds)
    {
        var s = Derived(PtTournament.tournamentTypes.logTournament, teams, legs);
        Assert.Equal((minMatches, maxMatches, perRound, minRounds, maxRounds),
            (s.minMatches, s.maxMatches, s.matchesPerRound, s.minRounds, s.maxRounds));
    }

    /// <summary>
    /// The winner of fixture i moves to fixture firstRound + i / 2. In a cup of 8, fixtures 4 and 5
    /// both lead to 4 + 2 = 6, the final, which has no entry of its own; hence 6 entries for 7
    /// matches.
    /// </summary>
    [Theory]
    [InlineData(8, 7, 4, 2, new[] { 4, 2, 1 }, new[] { 4, 4, 5, 5, 6, 6 })]
    [InlineData(16, 15, 8, 4, new[] { 8, 4, 2, 1 }, new[] { 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13, 14, 14 })]
    public void CupCounts(int teams, int maxMatches, int firstRound, int groups, int[] perRound, int[] next)
    {
        var s = Derived(PtTournament.tournamentTypes.singleElimination, teams);
        Assert.Equal((maxMatches, firstRound, groups, perRound.Length), (s.maxMatches, s.matchesInFirstRound, s.groupsInFirstRound, s.maxRounds));
        Assert.Equal(perRound, s.matchesInRound);
        Assert.Equal(next, s.winnerNextMatch);
    }

    static PtTournamentMatchInfo[] League(int teams, int legs, int seed, params string[] humans)
    {
        var s = Derived(PtTournament.tournamentTypes.logTournament, teams, legs);
        var infos = Enumerable.Range(0, s.maxMatches).Select(_ => new PtTournamentMatchInfo()).ToArray();
        Rng.InitState(seed);
        Assert.True(PtTournamentMatchMaker.CreateMatches(s.type, TournamentWorld.TeamIds(teams), humans, s, infos));
        return infos;
    }

    /// <summary>
    /// Leaves out the final and cuts the rest into rounds. The cut is even because a leg's fixtures
    /// divide exactly by perRound: 10 / 2 for five teams, 28 / 4 for eight.
    /// </summary>
    static IEnumerable<PtTournamentMatchInfo[]> Rounds(PtTournamentMatchInfo[] infos, int perRound) =>
        infos.Take(infos.Length - 1).Chunk(perRound);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FourTeamLeagueHasThreeFullRoundsAndAnEmptyFinal(int seed)
    {
        var infos = League(4, 1, seed, "Team02");
        Assert.Equal(7, infos.Length);
        var rounds = Rounds(infos, 2).ToList();
        Assert.Equal(3, rounds.Count);
        foreach (var round in rounds)
            Assert.Equal(TournamentWorld.TeamIds(4), round.SelectMany(m => m.teamId).OrderBy(t => t));
        // Sorting the two ids makes A-B and B-A the same text, so six distinct texts mean that
        // each of the six pairings occurs once.
        var pairs = infos.Take(6).Select(m => string.Join("-", m.teamId.Order())).ToList();
        Assert.Equal(6, pairs.Distinct().Count());
        Assert.True(infos[0].HasOneOfTeams(new[] { "Team02" }));
        Assert.Null(infos[6].teamId[0]);
        Assert.Null(infos[6].teamId[1]);
    }

    [Theory]
    [InlineData(5, 2, 1)]
    [InlineData(5, 2, 4)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 1, 1)]
    public void SmallAndOddLeaguesRestTeamsAndRepeatEveryPairingPerLeg(int teams, int legs, int seed)
    {
        var infos = League(teams, legs, seed, "Team00");
        // Integer division leaves one team resting in each round of an odd league: five teams give
        // 2 fixtures, and so 4 different teams, per round.
        int legSize = teams * (teams - 1) / 2, perRound = teams / 2;
        Assert.Equal(legs * legSize + 1, infos.Length);
        foreach (var round in Rounds(infos, perRound))
            Assert.Equal(2 * perRound, round.SelectMany(m => m.teamId).Distinct().Count());
        for (int leg = 0; leg < legs; leg++)
            Assert.Equal(legSize, infos.Skip(leg * legSize).Take(legSize).Select(m => string.Join("-", m.teamId.Order())).Distinct().Count());
        Assert.True(infos[0].HasOneOfTeams(new[] { "Team00" }));
        Assert.Null(infos[^1].teamId[0]);
    }

    [Theory]
    [InlineData(4, 1, 1)]
    [InlineData(5, 2, 2)]
    [InlineData(8, 2, 3)]
    [InlineData(8, 1, 9)]
    public void PivotHumanTeamAlternatesSides(int teams, int legs, int seed)
    {
        var infos = League(teams, legs, seed, "Team03", "Team05");
        // The pivot is the human team in the opening fixture, side 0 first if both are there. Only
        // its sides are checked; the second human team is not held to this rule.
        var pivot = infos[0].teamId[0] == "Team03" || infos[0].teamId[0] == "Team05" ? infos[0].teamId[0]
            : infos[0].teamId[1] == "Team03" || infos[0].teamId[1] == "Team05" ? infos[0].teamId[1] : "Team03";
        // The final drops out by itself, as its null ids never match the pivot.
        var sides = infos.Where(m => m.teamId.Contains(pivot)).Select(m => m.teamId[0] == pivot ? 0 : 1).ToList();
        for (int i = 1; i < sides.Count; i++) Assert.NotEqual(sides[i - 1], sides[i]);
    }

    [Fact]
    public void NoTeamPlaysTheLastFixtureOfARoundAndTheFirstOfTheNextWhenAvoidable()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var rounds = Rounds(League(8, 1, seed, "Team00"), 4).ToList();
            for (int r = 1; r < rounds.Count; r++)
            {
                var before = rounds[r - 1][^1];
                // A clash is unavoidable only if each fixture of the next round holds one of the
                // two teams. With eight teams they fill at most two of the four fixtures, so here
                // another opener can be found; in a league of four they could fill both.
                if (rounds[r].Any(m => !m.HasOneOfTeams(before.teamId)))
                    Assert.False(rounds[r][0].HasOneOfTeams(before.teamId));
            }
        }
    }

    static PtTournamentMatchInfo[] Cup(int teams, float sameGroup, float sameMatch, int seed, params string[] humans)
    {
        var s = Derived(PtTournament.tournamentTypes.singleElimination, teams);
        // The chances are percentages and are set after Init, so that Init cannot replace them.
        s.humansInSameGroupChance = sameGroup;
        s.humansInSameMatchChance = sameMatch;
        var infos = Enumerable.Range(0, s.maxMatches).Select(_ => new PtTournamentMatchInfo()).ToArray();
        Rng.InitState(seed);
        Assert.True(PtTournamentMatchMaker.CreateMatches(s.type, TournamentWorld.TeamIds(teams), humans, s, infos));
        return infos;
    }

    /// <summary>
    /// Gives the team's earliest fixture, or -1 if it is not drawn at all.
    /// </summary>
    static int FixtureOf(PtTournamentMatchInfo[] infos, string team) => Array.FindIndex(infos, m => m.teamId.Contains(team));

    /// <summary>
    /// A cup of 8 has two groups in its first round, fixtures 0-1 and 2-3. Chances of 0 place the
    /// humans in different groups (0 and 2), sharing only the group gives 0 and 1, and sharing the
    /// match gives 0 twice. At these extremes the seed must not change the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0, 2)]
    [InlineData(100f, 0f, 0, 1)]
    [InlineData(100f, 100f, 0, 0)]
    public void CupDrawKeepsTwoHumansApartByTheirChances(float sameGroup, float sameMatch, int firstFixture, int secondFixture)
    {
        for (int seed = 0; seed < 10; seed++)
        {
            var infos = Cup(8, sameGroup, sameMatch, seed, "Team01", "Team06");
            var fixtures = new[] { FixtureOf(infos, "Team01"), FixtureOf(infos, "Team06") }.Order().ToArray();
            Assert.Equal(new[] { firstFixture, secondFixture }, fixtures);
            Assert.Equal(8, infos.Take(4).SelectMany(m => m.teamId).Distinct().Count());
            // Later rounds stay without teams until winners are known.
            Assert.All(infos.Skip(4), m => Assert.Null(m.teamId[0]));
        }
    }

    [Fact]
    public void CupDrawPutsTheOnlyHumanInTheFirstFixture()
    {
        var infos = Cup(16, 10, 10, 5, "Team09");
        Assert.Equal("Team09", infos[0].teamId[0]);
        Assert.True(infos[0].isPlayer[0]);
        Assert.Equal(16, infos.Take(8).SelectMany(m => m.teamId).Distinct().Count());
    }

    /// <summary>
    /// CreateMatches reports failure by returning false. It does so for an empty human list, and
    /// also for the custom type even with a human team, since such tournaments bring a MatchMaker
    /// of their own.
    /// </summary>
    [Fact]
    public void WithoutAHumanTeamNoFixturesAreMade()
    {
        var s = Derived(PtTournament.tournamentTypes.logTournament, 4);
        var infos = Enumerable.Range(0, s.maxMatches).Select(_ => new PtTournamentMatchInfo()).ToArray();
        Assert.False(PtTournamentMatchMaker.CreateMatches(s.type, TournamentWorld.TeamIds(4), Array.Empty<string>(), s, infos));
        Assert.False(PtTournamentMatchMaker.CreateMatches(PtTournament.tournamentTypes.custom, TournamentWorld.TeamIds(4),
            new[] { "Team00" }, s, infos));
    }

    /// <summary>
    /// Yields 31 sizes times 2 legs, so 62 cases.
    /// </summary>
    public static TheoryData<int, int> LeagueSizes()
    {
        var data = new TheoryData<int, int>();
        for (int teams = 2; teams <= 32; teams++)
            for (int legs = 1; legs <= 2; legs++)
                data.Add(teams, legs);
        return data;
    }

    [Theory]
    [MemberData(nameof(LeagueSizes))]
    public void LeaguesOfEverySizeStartForEverySeed(int teams, int legs)
    {
        var s = Derived(PtTournament.tournamentTypes.logTournament, teams, legs);
        var ids = TournamentWorld.TeamIds(teams);
        // Takes the human team from the middle of the list, so the opening fixture cannot pass
        // just because the first id is drawn first.
        var humans = new[] { ids[teams / 2] };
        int legSize = s.minMatches, perRound = s.matchesPerRound;
        // Every seed for the sizes a tournament menu offers; the slow greedy draw of the biggest
        // leagues keeps their sample smaller.
        int seeds = teams <= 8 ? 1000 : teams <= 16 ? 60 : 3;
        for (int seed = 0; seed < seeds; seed++)
        {
            // Each seed needs fresh entries because CreateMatches writes into them.
            var infos = Enumerable.Range(0, s.maxMatches).Select(_ => new PtTournamentMatchInfo()).ToArray();
            Rng.InitState(seed);
            Assert.True(PtTournamentMatchMaker.CreateMatches(s.type, ids, humans, s, infos), $"seed {seed}");
            Assert.True(infos[0].HasOneOfTeams(humans));
            for (int leg = 0; leg < legs; leg++)
            {
                // Cutting rounds inside one leg also shows that no round straddles two legs.
                var legFixtures = infos.Skip(leg * legSize).Take(legSize).ToArray();
                Assert.Equal(legSize, legFixtures.Select(m => string.Join("-", m.teamId.Order())).Distinct().Count());
                foreach (var round in legFixtures.Chunk(perRound))
                    Assert.Equal(2 * perRound, round.SelectMany(m => m.teamId).Distinct().Count());
            }
        }
    }
}
