/*
 * Checks how the league table is sorted and added up, and that a played final survives a new sort.
 * StartLeague sets up a catalogue, a definition and a running tournament; Record then writes
 * scores straight into the fixtures and recalculates, while the last test plays through EndMatch.
 * All of this is static state on PtTournament, so StartLeague must come first and a second start
 * replaces the tournament before it.
 */
using CsCheck;
using Turfline.Platform;

namespace Turfline.Tests.Tournaments;

public sealed class LeagueTableTests : TournamentTest
{
    /// <summary>
    /// Each attempt uses the next seed, since the same seed would only repeat the failed draw. The
    /// test fails if five draws in a row are refused.
    /// </summary>
    static void StartLeague(int teams, string[] humans, int seed = 1)
    {
        TournamentWorld.Catalogue(16);
        TournamentWorld.Definition(PtTournament.tournamentTypes.logTournament, teams);
        // The round-robin builder may give up on a draw (the start then fails); another draw goes through.
        bool started = false;
        for (int attempt = 0; attempt < 5 && !started; attempt++)
        {
            Rng.InitState(seed + attempt);
            started = PtTournament.StartNewTournament("t", humans, null);
        }
        Assert.True(started);
    }

    /// <summary>Writes the given scores into the league fixtures, in order, and recomputes the table.</summary>
    static void Record(IReadOnlyList<(int, int)> scores)
    {
        var matches = PtTournament.tournamentMatchInfos!;
        for (int i = 0; i < scores.Count; i++) (matches[i].teamScore[0], matches[i].teamScore[1]) = scores[i];
        PtTournament.tournamentMatch = scores.Count;
        PtTournament.CalcTeamPointsAndLog();
    }

    [Fact]
    public void BeforeAnyResultTheTableIsTheTeamListInOrder()
    {
        StartLeague(5, new[] { "Team07" });
        Assert.Equal(PtTournament.tournamentTeamIds!, PtTournament.Log.Select(s => s.teamId));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, PtTournament.Log.Select(s => s.tournamentLogPosition));
    }

    /// <summary>
    /// Round one of a four-team league is two fixtures that cover all four teams. Team00 is in the
    /// 3-3 draw, so its opponent is level with it even on goals, and being the person's team has to
    /// decide.
    /// </summary>
    [Fact]
    public void GoalsScoredDoNotSeparateTeamsAndAPersonLevelWithTheComputerIsAbove()
    {
        for (int seed = 0; seed < 10; seed++)
        {
            StartLeague(4, new[] { "Team00" }, seed);
            var m = PtTournament.tournamentMatchInfos!;
            // Two draws with different goals: every team on 1 point and goal difference 0.
            Record(new[] { (3, 3), (0, 0) });
            var human = PtTournament.Log.Single(s => s.teamId == "Team00");
            Assert.Equal(0, human.tournamentLogPosition);
            Assert.All(PtTournament.Log, s => Assert.Equal((1, 0), (s.tournamentPoints, s.tournamentGoalDifference)));
            Assert.True(m[0].HasOneOfTeams(new[] { "Team00" }));
        }
    }

    // One thread: the tournament lives in class-wide state.
    [Fact]
    public void TableInvariantsHoldForAnyResults()
    {
        // The goal arrays only need to be as long as the league part: eight teams in one leg play
        // 8 * 7 / 2 = 28 fixtures, well within 56.
        var gen = Gen.Select(Gen.Int[4, 8], Gen.Int[0, 6].Array[56], Gen.Int[0, 6].Array[56], Gen.Int[0, 1000]);
        gen.Sample((teams, goals0, goals1, seed) =>
        {
            // Each sample starts from reset statics, so a failing sample can be replayed alone
            // with the same outcome.
            StaticState.ResetAll(seed);
            StartLeague(teams, new[] { "Team01" }, seed);
            // The final's index equals the number of league fixtures before it, such as 6 for four
            // teams, so the final itself stays unplayed.
            int played = PtTournament.finalMatchIndex;
            var scores = Enumerable.Range(0, played).Select(i => (goals0[i], goals1[i])).ToList();
            Record(scores);

            var log = PtTournament.Log;
            Assert.Equal(teams, log.Count);
            Assert.Equal(PtTournament.tournamentTeamIds!.Order(), log.Select(s => s.teamId).Order());
            for (int i = 0; i < log.Count; i++)
            {
                var s = log[i];
                Assert.Equal(i, s.tournamentLogPosition);
                Assert.Equal(3 * s.tournamentLogWon + s.tournamentLogDraw, s.tournamentPoints);
                Assert.Equal(teams - 1, s.tournamentLogPlayed);
                Assert.Equal(s.tournamentLogPlayed, s.tournamentLogWon + s.tournamentLogDraw + s.tournamentLogLost);
                if (i == 0) continue;
                var above = log[i - 1];
                // Points rank first and goal difference second. Where both are equal, the lower
                // row may not be the person's team, which puts that team at the top of any tied
                // group.
                Assert.True(above.tournamentPoints > s.tournamentPoints ||
                    (above.tournamentPoints == s.tournamentPoints && above.tournamentGoalDifference >= s.tournamentGoalDifference));
                if (above.tournamentPoints == s.tournamentPoints && above.tournamentGoalDifference == s.tournamentGoalDifference)
                    Assert.NotEqual("Team01", s.teamId);
            }
            // Each goal adds one to one team and takes one from another, so the differences cancel
            // out, just as each win is another team's loss.
            Assert.Equal(0, log.Sum(s => s.tournamentGoalDifference));
            Assert.Equal(log.Sum(s => s.tournamentLogWon), log.Sum(s => s.tournamentLogLost));
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void ARecordedFinalKeepsItsTeamsWhenTiedRowsReorder()
    {
        StartLeague(4, new[] { "Team00" });
        var matches = PtTournament.tournamentMatchInfos!;
        // The person wins every fixture; the three others draw theirs and end level on everything.
        for (int i = 0; i < 6; i++)
        {
            var m = matches[i];
            Assert.True(m.HasOneOfTeams(new[] { "Team00" })
                ? PtTournament.EndMatch("Team00", 1, m.teamId[0] == "Team00" ? m.teamId[1]! : m.teamId[0]!, 0, forfeitTeam: null,
                    logDetailsToConsole: false, saveSettings: false)
                : PtTournament.EndMatch(m.teamId[0]!, 1, m.teamId[1]!, 1, forfeitTeam: null, logDetailsToConsole: false, saveSettings: false));
        }
        // The sixth result completes the league, and the final then takes the top two of the
        // table.
        var final = matches[6];
        Assert.Equal("Team00", final.teamId[0]);
        Assert.Equal(new[] { final.teamId[0], final.teamId[1] }, PtTournament.Log.Take(2).Select(s => s.teamId));

        Assert.True(PtTournament.EndMatch(final.teamId[0]!, 0, final.teamId[1]!, 2, forfeitTeam: null, logDetailsToConsole: false,
            saveSettings: false));
        string winner = final.teamId[1]!;
        // Each reload may order the three tied teams differently, so second place can change. The
        // played final must still keep its recorded teams, score and winner.
        for (int i = 0; i < 10; i++)
        {
            PtTournament.OnNewOrLoaded(true);
            Assert.Equal(new[] { "Team00", winner }, final.teamId);
            Assert.Equal(new[] { 0, 2 }, final.teamScore);
            Assert.Equal(winner, PtTournament.WinTeamId);
        }
    }
}
