/*
 * Runs the tournament command in-process and judges it by its exit code and its two output
 * streams. Run passes the arguments to TournamentCommand.Run with string writers in place of the
 * console. The tests then read the JSON or text result, or expect code 2 and a message for bad
 * input.
 */
using System.Text.Json;

namespace Turfline.Tests.Tournaments;

public sealed class TournamentCommandTests : TournamentTest
{
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = TournamentCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The leading word "tournament" is accepted here, while the other tests leave it out; both
    /// forms must work.
    /// </summary>
    [Fact]
    public void ListPrintsEveryDefinitionId()
    {
        var (code, stdout, _) = Run("tournament", "--list");
        Assert.Equal(0, code);
        Assert.Equal(new[] { "league4", "league8", "cup8", "cup16", "worldcup" },
            stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("league4", "logTournament", 7)]
    [InlineData("league8", "logTournament", 57)]
    [InlineData("cup8", "singleElimination", 7)]
    [InlineData("cup16", "singleElimination", 15)]
    [InlineData("worldcup", "custom", 64)]
    public void PlaysEveryBuiltInDefinitionToAWinnerTheSameWayForASeed(string id, string type, int fixtures)
    {
        // The two runs differ only in the case of the team name, so equal output shows both that
        // the seed fixes the whole tournament and that names ignore case.
        var first = Run("--id", id, "--team", "brazil", "--seed", "7", "--json");
        var second = Run("--id", id, "--team", "Brazil", "--seed", "7", "--json");
        Assert.Equal(0, first.code);
        Assert.Equal("", first.stderr);
        Assert.Equal(first.stdout, second.stdout);

        // The elements read below are views into this document, so it has to stay undisposed until
        // the method ends.
        using var doc = JsonDocument.Parse(first.stdout);
        var root = doc.RootElement;
        Assert.Equal(id, root.GetProperty("id").GetString());
        Assert.Equal(type, root.GetProperty("type").GetString());
        var all = root.GetProperty("fixtures").EnumerateArray().ToList();
        Assert.Equal(fixtures, all.Count);
        Assert.All(all, f => Assert.True(f.GetProperty("score0").GetInt32() >= 0 && f.GetProperty("score1").GetInt32() >= 0));
        // The last fixture is the final in each type of tournament. It must not end level, and the
        // winner must be one of its two teams.
        var last = all[^1];
        var winner = root.GetProperty("winner").GetString();
        Assert.Contains(winner, new[] { last.GetProperty("team0").GetString(), last.GetProperty("team1").GetString() });
        Assert.NotEqual(last.GetProperty("score0").GetInt32(), last.GetProperty("score1").GetInt32());
        Assert.Contains(all, f => f.GetProperty("team0").GetString() == "Brazil" || f.GetProperty("team1").GetString() == "Brazil");

        var tables = root.GetProperty("tables").EnumerateArray().ToList();
        // The number of tables follows the type: one for a league, eight groups of four for the
        // world cup and none for a knockout cup.
        if (type == "logTournament") Assert.Equal("LEAGUE", Assert.Single(tables).GetProperty("name").GetString());
        if (type == "custom")
        {
            Assert.Equal(8, tables.Count);
            Assert.Equal("GROUP A", tables[0].GetProperty("name").GetString());
            Assert.All(tables, t => Assert.Equal(new[] { 1, 2, 3, 4 },
                t.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("rank").GetInt32())));
            Assert.Equal("GroupStage", all[0].GetProperty("stage").GetString());
            Assert.Equal("Final", last.GetProperty("stage").GetString());
        }
        if (type == "singleElimination") Assert.Empty(tables);
    }

    /// <summary>
    /// Runs without a team option, which is therefore not required. Both seeds are fixed, so the
    /// comparison gives the same answer each time.
    /// </summary>
    [Fact]
    public void DifferentSeedsPlayDifferentTournaments()
    {
        var a = Run("--id", "worldcup", "--seed", "1", "--json");
        var b = Run("--id", "worldcup", "--seed", "2", "--json");
        Assert.NotEqual(a.stdout, b.stdout);
    }

    [Fact]
    public void TextOutputShowsFixturesTablesAndWinner()
    {
        var (code, stdout, _) = Run("--id", "league4", "--team", "Spain", "--team2", "Italy", "--seed", "3");
        Assert.Equal(0, code);
        Assert.Contains("Fixtures:", stdout);
        Assert.Contains("LEAGUE", stdout);
        // The pattern needs just one word after the label, so the test does not depend on who
        // wins.
        Assert.Matches(@"Winner: \w+", stdout);
    }

    /// <summary>
    /// Covers an unknown id, an unknown team, one team given twice in different case, a seed that
    /// is not a number, an unknown option and no arguments at all. Output must stay empty, so that
    /// a caller reading it never takes an error message for a result.
    /// </summary>
    [Theory]
    [InlineData("--id", "nope")]
    [InlineData("--id", "cup8", "--team", "Atlantis")]
    [InlineData("--id", "cup8", "--team", "Spain", "--team2", "spain")]
    [InlineData("--id", "cup8", "--seed", "x")]
    [InlineData("--bogus")]
    [InlineData()]
    public void BadInputIsAClearErrorWithExitCode2(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.NotEqual("", stderr.Trim());
    }
}
