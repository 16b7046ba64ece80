/*
 * Exercises the class-wide state of PtTournament through complete leagues and cups, checking
 * fixtures, scores, home teams, pitches, events and refused starts. A test first builds a
 * catalogue and a definition through TournamentWorld and then starts the tournament, because
 * starting looks up both the definition and the teams. Fixtures are then resolved with a given
 * result (EndMatch), by simulation (EndCurrentMatchSimulated) or in a run of computer fixtures
 * (EndAiMatches), each moving the match index on. The outcome is read back from the static arrays,
 * so a PtTournamentMatchInfo fetched before a result shows that result afterwards.
 */
using Turfline.Platform;

namespace Turfline.Tests.Tournaments;

public sealed class TournamentEngineTests : TournamentTest
{
    const PtTournament.tournamentTypes league = PtTournament.tournamentTypes.logTournament;
    const PtTournament.tournamentTypes cup = PtTournament.tournamentTypes.singleElimination;

    /// <summary>
    /// Seeds the generator before starting, so the draw and the simulated scores repeat for a given
    /// seed. The id "t" is the default id of TournamentWorld.Definition, so a definition made
    /// without an id is the one started here.
    /// </summary>
    static void Start(string[] humans, int seed = 1)
    {
        Rng.InitState(seed);
        Assert.True(PtTournament.StartNewTournament("t", humans, null));
    }

    [Fact]
    public void FourTeamLeagueEndsWithAFinalBetweenTheTopTwo()
    {
        TournamentWorld.Catalogue(8);
        TournamentWorld.Definition(league, 4);
        Start(new[] { "Team03" });

        var matches = PtTournament.tournamentMatchInfos!;
        // Four teams meeting once give 4 * 3 / 2 = 6 league fixtures, and the final makes 7. That
        // is why index 6 is the final below and why only the last needsWinner flag is true.
        Assert.Equal(7, matches.Length);
        Assert.Equal(4, PtTournament.tournamentTeamIds!.Distinct().Count());
        Assert.Equal("Team03", PtTournament.tournamentTeamIds![0]);
        Assert.Equal(new[] { false, false, false, false, false, false, true }, matches.Select(m => m.needsWinner));
        Assert.True(matches[0].HasOneOfTeams(new[] { "Team03" }));

        // EndAiMatches(false) resolves computer fixtures until a person's team is due or the final
        // is reached. It can therefore reach the final by itself, and the second check keeps the
        // loop from simulating that final, which is examined unplayed below.
        while (!PtTournament.IsFinalMatch)
        {
            Assert.True(PtTournament.EndAiMatches(false));
            if (!PtTournament.IsFinalMatch) Assert.True(PtTournament.EndCurrentMatchSimulated());
        }
        Assert.Equal(6, PtTournament.tournamentMatch);
        var log = PtTournament.Log;
        // The finalists are filled in from the table order, leader in slot 0. The final is on
        // neutral ground, shown by home team -1, and each team has played the other three once.
        Assert.Equal(new[] { log[0].teamId, log[1].teamId }, matches[6].teamId);
        Assert.Equal(-1, matches[6].homeTeam);
        Assert.All(log, s => Assert.Equal(3, s.tournamentLogPlayed));

        TournamentWorld.PlayCurrent();
        Assert.True(PtTournament.IsTournamentDone);
        Assert.Equal(matches[6].GetWinner(), PtTournament.WinTeamId);
        // The final needs a winner, so a level score here would mean that the deciding rule was
        // not applied.
        Assert.NotEqual(PtTournament.WinTeamScore, PtTournament.LoseTeamScore);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    public void CupsThatAreNoPowerOfTwoOrTooSmallAreRefusedAndEndTheOldTournament(int teams)
    {
        // A valid league is started first, so that the refused start has something to end. After
        // the refusal no tournament is active and the fixture array is null, rather than the
        // league carrying on.
        TournamentWorld.Catalogue(8);
        TournamentWorld.MatchSettings(() => new[]
        {
            new PtTournamentSettings { id = "ok", type = league, maxTeams = 4 },
            new PtTournamentSettings { id = "bad", type = cup, maxTeams = teams },
        });
        Assert.True(PtTournament.StartNewTournament("ok", new[] { "Team00" }, null));
        Assert.False(PtTournament.StartNewTournament("BAD", new[] { "Team00" }, null));
        Assert.False(PtTournament.IsTournamentActive);
        Assert.Null(PtTournament.tournamentMatchInfos);
        Assert.False(PtTournament.StartNewTournament("unknown", new[] { "Team00" }, null));
    }

    /// <summary>
    /// Columns are the forfeiting slot, goals of the forfeiter, goals of the opponent, then the two
    /// expected scores. The forfeiter drops to 0 and the opponent gets the larger of 3 and its own
    /// goals: 1-2 becomes 0-3, 0-4 stays 0-4, and 3-1 becomes 0-3. Slot -1 names a team outside the
    /// fixture, and 1-2 is then kept.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 0, 3)]
    [InlineData(0, 0, 4, 0, 4)]
    [InlineData(0, 3, 1, 0, 3)]
    [InlineData(0, 2, 2, 0, 3)]
    [InlineData(1, 1, 2, 0, 3)]
    [InlineData(1, 0, 5, 0, 5)]
    // A team that does not play the fixture cannot forfeit it.
    [InlineData(-1, 1, 2, 1, 2)]
    public void ForfeitGivesTheOpponentAtLeastAThreeGoalWin(int forfeitSlot, int forfeiterGoals, int otherGoals, int expectForfeiter,
        int expectOther)
    {
        TournamentWorld.Catalogue(8);
        TournamentWorld.Definition(league, 4);
        Start(new[] { "Team00" });
        var info = PtTournament.GetMatchInfo(-1)!;
        // For slot -1 a participant that is not in this fixture is named as the forfeiter. The
        // slot then falls back to 0 only to decide which team gets which goals, so the outsider
        // must be picked before that.
        string? outsider = forfeitSlot < 0 ? PtTournament.tournamentTeamIds!.First(t => !info.HasOneOfTeams(new[] { t })) : null;
        if (forfeitSlot < 0) forfeitSlot = 0;
        string forfeiter = info.teamId[forfeitSlot]!, other = info.teamId[1 - forfeitSlot]!;

        Assert.True(PtTournament.EndMatch(forfeiter, forfeiterGoals, other, otherGoals, outsider ?? forfeiter, false, false));
        Assert.Equal(expectForfeiter, info.teamScore[forfeitSlot]);
        Assert.Equal(expectOther, info.teamScore[1 - forfeitSlot]);
        // The forfeited fixture counts as played, so the index moves from 0 to 1.
        Assert.Equal(1, PtTournament.tournamentMatch);
    }

    [Fact]
    public void ForfeitBetweenTwoPeopleWithoutAWinnerNeededIsGoalless()
    {
        TournamentWorld.Catalogue(8);
        TournamentWorld.Definition(league, 4);
        Start(new[] { "Team00", "Team01" });
        var info = PtTournament.GetMatchInfo(-1)!;
        // The draw need not pair the two people in the first fixture, so both slots are
        // overwritten to force it. The isPlayer flags have to be set as well, since they mark a
        // slot as belonging to a person.
        info.teamId[0] = "Team00";
        info.teamId[1] = "Team01";
        info.isPlayer[0] = info.isPlayer[1] = true;
        Assert.False(info.needsWinner);

        // Team00 forfeits while Team01 leads 2-0. Between two people no 3-goal win is awarded and
        // the goals already scored are dropped, giving 0-0, which is allowed because this fixture
        // may end level.
        Assert.True(PtTournament.EndMatch("Team01", 2, "Team00", 0, "Team00", false, false));
        Assert.Equal(new[] { 0, 0 }, info.teamScore);
    }

    [Fact]
    public void ResultsGivenInTheOtherOrderLandInTheirTeamsSlots()
    {
        TournamentWorld.Catalogue(8);
        TournamentWorld.Definition(league, 4);
        Start(new[] { "Team00" });
        var info = PtTournament.GetMatchInfo(-1)!;
        string slot0 = info.teamId[0]!, slot1 = info.teamId[1]!;

        // The teams are passed in reverse and one id in upper case. Goals must follow the team id,
        // ignoring case, and not the argument position: 4 belongs to slot 1 and 1 to slot 0, hence
        // the stored 1-4.
        Assert.True(PtTournament.EndMatch(slot1, 4, slot0.ToUpperInvariant(), 1, forfeitTeam: null, logDetailsToConsole: false, saveSettings: false));
        Assert.Equal(new[] { 1, 4 }, info.teamScore);

        // Nothing active: nothing to record.
        PtTournament.EndTournament();
        Assert.True(PtTournament.EndMatch("Team00", 1, "Team01", 0, forfeitTeam: null, logDetailsToConsole: false, saveSettings: false));
    }

    [Fact]
    public void CupWinnersMoveOnAndTheRestIsPlayedOnceThePeopleAreOut()
    {
        TournamentWorld.Catalogue(16);
        TournamentWorld.Definition(cup, 8);
        Start(new[] { "Team05" }, seed: 3);
        // Eight teams give 7 fixtures: 0 to 3 in the first round, 4 and 5 as semi-finals, 6 as the
        // final.
        var matches = PtTournament.tournamentMatchInfos!;
        Assert.All(matches, m => Assert.True(m.needsWinner));

        var human = PtTournament.GetMatchInfo(-1)!;
        Assert.Equal(0, PtTournament.tournamentMatch);
        // Relies on the person's team standing in slot 0 of the opening fixture; otherwise this
        // would be Team05 itself.
        string opponent = human.teamId[1]!;
        Assert.True(PtTournament.EndMatch("Team05", 0, opponent, 1, forfeitTeam: null, logDetailsToConsole: false, saveSettings: false));
        // The winner of fixture 0 moves to slot 0 of fixture 4. That fixture is still unplayed,
        // which a score of -1 shows.
        Assert.Equal(opponent, matches[4].teamId[0]);
        Assert.Equal(-1, matches[4].teamScore[0]);

        // With true the run goes through the final as well, and with the only person knocked out
        // nothing stops it earlier.
        Assert.True(PtTournament.EndAiMatches(true));
        Assert.True(PtTournament.IsTournamentDone);
        for (int k = 0; k < 6; k++)
        {
            Assert.NotEqual(matches[k].teamScore[0], matches[k].teamScore[1]);
            // Fixture k feeds fixture 4 + k / 2: 0 and 1 feed 4, 2 and 3 feed 5, and the
            // semi-finals 4 and 5 feed the final 6.
            Assert.Contains(matches[k].GetWinner(), matches[4 + k / 2].teamId);
        }
        Assert.Equal(matches[6].GetWinner(), PtTournament.WinTeamId);
    }

    [Fact]
    public void SimulatedKnockOutFixturesNeverEndLevel()
    {
        TournamentWorld.Catalogue(16);
        TournamentWorld.Definition(cup, 16, maxAi: 2);
        PtMatchSettings.Instance!.matchDifficulty = 2;
        // Scores are random, so one run proves little: 30 seeds with 15 fixtures each check 450
        // results.
        for (int seed = 0; seed < 30; seed++)
        {
            Start(new[] { "Team00" }, seed);
            TournamentWorld.PlayToEnd();
            Assert.All(PtTournament.tournamentMatchInfos!, m => Assert.NotEqual(m.teamScore[0], m.teamScore[1]));
        }
    }

    [Fact]
    public void SimulatedScoresFollowTheStrengths()
    {
        TournamentWorld.Catalogue(16);
        TournamentWorld.Definition(league, 8, legs: 2, maxAi: 5);
        PtMatchSettings.Instance!.matchDifficulty = 5;
        int counted = 0;
        for (int seed = 0; seed < 10; seed++)
        {
            Start(new[] { "Team00" }, seed);
            TournamentWorld.PlayToEnd();
            foreach (var m in PtTournament.tournamentMatchInfos!.Where(m => !m.HasOneOfTeams(new[] { "Team00" })))
            {
                int g0 = m.teamScore[0], g1 = m.teamScore[1];
                if (g0 == g1)
                {
                    Assert.False(m.needsWinner);
                    Assert.InRange(g0, PtTournament.drawScoreMin, PtTournament.drawScoreMax);
                    continue;
                }
                int w = g0 > g1 ? 0 : 1;
                // Strength lead of the winner over the loser, negative when the weaker team won. A
                // lead of 4 allows 3 extra goals, a lead of 2 allows 2, and -1 allows none.
                int d = PtTeamStats.GetTeamStats(m.teamId[w])!.tournamentAi - PtTeamStats.GetTeamStats(m.teamId[1 - w])!.tournamentAi;
                // Only a stronger winner gets a bonus, and never more than 3 goals of it.
                Assert.InRange(m.teamScore[w], PtTournament.winLowScoreMin, PtTournament.winHighScoreMax + Math.Clamp(d, 0, 3));
                counted++;
            }
        }
        // Guards against a run in which nearly all fixtures were draws or filtered out, where the
        // range check above would pass without testing much.
        Assert.True(counted > 100);
    }

    /// <summary>
    /// The cap is the smaller of the two values: (0, 2) gives 0, (1, 2) gives 1 and (2, 1) gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void ComputerStrengthIsCappedByTheDefinitionAndTheDifficulty(int difficulty, int maxAi)
    {
        TournamentWorld.Catalogue(16);
        TournamentWorld.Definition(league, 4, maxAi: maxAi);
        PtMatchSettings.Instance!.matchDifficulty = difficulty;
        Start(new[] { "Team00" });
        var strengths = PtTeamStats.teamStats!.Select(s => s.tournamentAi).ToList();
        // Strengths are held for the whole catalogue of 16 teams, not just the four that take
        // part.
        Assert.Equal(16, strengths.Count);
        Assert.All(strengths, a => Assert.InRange(a, 0, Math.Min(difficulty, maxAi)));
        // At least one team must reach the cap; without this, strengths of 0 throughout would pass
        // the range check.
        Assert.Contains(Math.Min(difficulty, maxAi), strengths);
        // The tournament keeps the chosen difficulty itself, not the capped value: 2 in the last
        // case, although strengths stop at 1.
        Assert.Equal(difficulty, PtTournament.tournamentDifficulty);
    }

    [Fact]
    public void EventsReportStartsLoadsAndResults()
    {
        TournamentWorld.Catalogue(8);
        TournamentWorld.Definition(league, 4);
        var seen = new List<string>();
        // The handlers are attached before Start, because both start events are raised during it.
        // The flag is false for a new tournament as opposed to a loaded one.
        PtTournament.TournamentStartOrLoad += (id, loaded) => seen.Add($"start {id} {loaded}");
        PtTournament.TournamentStartedOrLoaded += (id, loaded) => seen.Add($"started {id} {loaded}");
        PtTournament.TournamentMatchEnded += (id, error) => seen.Add($"ended {id} {error}");
        Start(new[] { "Team00" });
        var info = PtTournament.GetMatchInfo(-1)!;
        PtTournament.EndMatch(info.teamId[0]!, 1, info.teamId[1]!, 0, forfeitTeam: null, logDetailsToConsole: false, saveSettings: false);
        // Just the first three entries are compared, so events raised after the result do not
        // affect the test.
        Assert.Equal(new[] { "start t False", "started t False", "ended t False" }, seen.Take(3));
    }

    [Fact]
    public void StartingANextMatchNeedsTheManagers()
    {
        TournamentWorld.Catalogue(8);
        TournamentWorld.Definition(league, 4);
        Start(new[] { "Team00" });
        // Without the managers that run a match the call returns false and the current fixture
        // stays where it was, so it can still be played.
        Assert.False(PtTournament.StartNextTournamentMatch());
        Assert.Equal(0, PtTournament.tournamentMatch);
    }

    /// <summary>
    /// Gives null when the team is not found.
    /// </summary>
    static string? Home(string? teamId) => PtResourceManager.Instance!.GetTeam(teamId)?.homeFieldId;

    [Theory]
    [InlineData(league, PtTournament.fieldSelectSequences.alternateHomeAndAway)]
    [InlineData(league, PtTournament.fieldSelectSequences.homeOnly)]
    [InlineData(league, PtTournament.fieldSelectSequences.awayOnly)]
    [InlineData(league, PtTournament.fieldSelectSequences.random)]
    [InlineData(cup, PtTournament.fieldSelectSequences.homeOnly)]
    public void HomeTeamsAndPitchesFollowTheSequence(PtTournament.tournamentTypes type, PtTournament.fieldSelectSequences sequence)
    {
        TournamentWorld.Catalogue(8);
        var scenes = new SceneObject("scenes").AddComponent<PtSceneManager>();
        // The catalogue's teams live on pitches "0" to "2"; "3" is nobody's home.
        scenes.fieldScenes = new[] { "0", "1", "2", "3" }
            .Select(id => new PtFieldSceneResource { id = id, sceneName = "Field" + id }).ToArray<PtFieldSceneResource?>();
        TournamentWorld.Definition(type, 4);
        // Set on the live settings before Start, so that the tournament is played with this
        // sequence from its first fixture.
        PtMatchSettings.Instance!.GetTournamentSettings("t")!.fieldSelectSequence = sequence;
        for (int seed = 0; seed < 4; seed++)
        {
            Start(new[] { "Team01" }, seed);
            while (PtTournament.IsTournamentActiveAndNotDone)
            {
                var m = PtTournament.GetMatchInfo(-1)!;
                string? field = PtTournament.GetField(), home0 = Home(m.teamId[0]), home1 = Home(m.teamId[1]);
                // A cup is played on the first listed pitch throughout. League finals and
                // away-only fixtures need a pitch that is home to neither side; two teams block at
                // most two of the four pitches, so one is available.
                if (type == cup) Assert.Equal("0", field);
                else if (PtTournament.IsFinalMatch || sequence == PtTournament.fieldSelectSequences.awayOnly)
                    Assert.True(field != home0 && field != home1, $"{field} is a home pitch of {m.teamId[0]} or {m.teamId[1]}");
                // The final is tested first because it is neutral under each sequence. With
                // homeOnly the person's team is at home in whichever slot it stands, and a fixture
                // without it falls to slot 0. Away-only and random expect -1.
                int expectHome = sequence switch
                {
                    _ when PtTournament.IsFinalMatch => -1,
                    PtTournament.fieldSelectSequences.alternateHomeAndAway => 0,
                    PtTournament.fieldSelectSequences.homeOnly => m.teamId[1] == "Team01" ? 1 : 0,
                    _ => -1,
                };
                Assert.Equal(expectHome, m.homeTeam);
                if (type == league && expectHome >= 0) Assert.Equal(expectHome == 0 ? home0 : home1, field);
                // Resolves one fixture at a time, computer fixtures included, so that each of them
                // passes through the checks above.
                Assert.True(PtTournament.EndCurrentMatchSimulated());
            }
        }
    }

    [Fact]
    public void LeagueFixturesAreHomeForTheFirstSlotAndTheTournamentPlaysOnTheFirstPitchWithoutScenes()
    {
        TournamentWorld.Catalogue(8);
        TournamentWorld.Definition(league, 4);
        Start(new[] { "Team00" });
        Assert.All(PtTournament.tournamentMatchInfos!.Take(6), m => Assert.Equal(0, m.homeTeam));
        // No PtSceneManager is created here, so there is no list of pitches to choose from and the
        // result is null.
        Assert.Null(PtTournament.GetField());
    }
}
