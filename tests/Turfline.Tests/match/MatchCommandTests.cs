/*
 * Runs the match command in-process with captured output and checks its exit code, text and JSON.
 * Run plays without a worker program, while RunWith can hand the command a way to start worker
 * processes, for which DesktopProgram finds the built desktop program. The tests compare whole
 * outputs byte for byte, recompute the statistics from the listed goals, and feed in bad
 * arguments.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Turfline.Tests.Match;

/// <summary><c>turfline match</c>: real headless matches, the same bytes for the same arguments, statistics that add up.</summary>
public sealed class MatchCommandTests : EngineTest
{
    static (int code, string stdout, string stderr) Run(params string[] args) => RunWith(null, args);

    static (int code, string stdout, string stderr) RunWith(Func<ProcessStartInfo>? worker, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = MatchCommand.Run(args, o, e, worker);
        return (code, o.ToString(), e.ToString());
    }

    // The desktop program, built beside the tests in the same configuration, is what a worker runs.
    static ProcessStartInfo DesktopProgram()
    {
        // The test folder ends in configuration/framework, so its own name and its parent's name
        // give the two parts needed to find the matching desktop build.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        // Climbs from the test folder to the one holding the solution file. If the top is reached
        // without finding it, root is null and the next assertion fails.
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Turfline.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "src", "Turfline.Desktop", "bin", configuration, framework, "Turfline.Desktop.dll");
        Assert.True(File.Exists(dll), "not built: " + dll);
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(dll);
        return info;
    }

    [Fact]
    public void TheSameArgumentsPrintTheSameBytesAndTheStatisticsAddUp()
    {
        string[] args = { "match", "--count", "2", "--seed", "5", "--minutes", "1", "--difficulty", "2", "--json", "--jobs", "1" };
        var first = Run(args);
        var second = Run(args);
        Assert.Equal(0, first.code);
        Assert.Equal("", first.stderr);
        Assert.Equal(first.stdout, second.stdout);

        using var doc = JsonDocument.Parse(first.stdout);
        var matches = doc.RootElement.GetProperty("matches").EnumerateArray().ToList();
        // Matches take consecutive seeds from the one given, so a count of 2 from seed 5 plays
        // seeds 5 and 6.
        Assert.Equal(new[] { 5, 6 }, matches.Select(m => m.GetProperty("seed").GetInt32()));
        int goals = 0;
        foreach (var m in matches)
        {
            int[] Pair(string name) => m.GetProperty("stats").GetProperty(name).EnumerateArray().Select(e => e.GetInt32()).ToArray();
            var score = m.GetProperty("score").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            var scored = m.GetProperty("goals").EnumerateArray().ToList();
            Assert.NotEqual(m.GetProperty("home").GetString(), m.GetProperty("away").GetString());
            for (int t = 0; t < 2; t++)
                Assert.Equal(score[t], scored.Count(g => g.GetProperty("team").GetInt32() == t));
            // Minutes are counted from 1, and a one-minute match has no second one.
            Assert.All(scored, g => Assert.Equal(1, g.GetProperty("minute").GetInt32()));
            Assert.Equal(100, Pair("possession").Sum());
            var (shots, onTarget, passes, completed, saves) =
                (Pair("shots"), Pair("shotsOnTarget"), Pair("passes"), Pair("passesCompleted"), Pair("saves"));
            for (int t = 0; t < 2; t++)
            {
                Assert.InRange(completed[t], 0, passes[t]);
                Assert.InRange(onTarget[t], 0, shots[t]);
                // Every shot on target went in or was saved by the other side's keeper.
                Assert.True(onTarget[t] <= score[t] + saves[1 - t] && saves[1 - t] <= onTarget[t], m.ToString());
            }
            // One minute at 60 frames a second is 3600 frames. A match runs for more than that,
            // because celebrations and restarts take frames as well.
            Assert.True(passes.Sum() > 0 && m.GetProperty("frames").GetInt32() > 60 * 60);
            Assert.Matches("^[0-9a-f]{64}$", m.GetProperty("stateHash").GetString());
            goals += score.Sum();
        }
        var summary = doc.RootElement.GetProperty("summary");
        Assert.Equal(2, summary.GetProperty("matches").GetInt32());
        // The average is rounded to three decimals on both sides, so the doubles can be compared
        // exactly.
        Assert.Equal(Math.Round(goals / 2.0, 3), summary.GetProperty("goalsPerMatch").GetDouble());
        Assert.Equal(2, summary.GetProperty("homeWins").GetInt32() + summary.GetProperty("draws").GetInt32() +
                        summary.GetProperty("awayWins").GetInt32());
    }

    [Fact]
    public void WorkerProcessesPrintWhatOneProcessPrints()
    {
        // Five matches do not divide evenly among four jobs, so the output also has to come out in
        // seed order when workers have unequal loads. The lower-case team name shows that IDs are
        // matched without regard to case.
        string[] args = { "match", "--count", "5", "--seed", "11", "--minutes", "0.5", "--home", "spain", "--json" };
        var alone = Run([.. args, "--jobs", "1"]);
        var shared = RunWith(DesktopProgram, [.. args, "--jobs", "4"]);
        Assert.Equal(0, alone.code);
        Assert.Equal("", shared.stderr);
        Assert.Equal(0, shared.code);
        Assert.Equal(alone.stdout, shared.stdout);
        Assert.Contains("\"home\":\"Spain\"", alone.stdout);
    }

    /// <summary>
    /// Beyond plain bad values, the cases cover one team on both sides in different case, a seed
    /// range whose second seed would pass the largest int, an option without its value and an
    /// unknown option.
    /// </summary>
    [Theory]
    [InlineData("--home", "Atlantis")]
    [InlineData("--away", "")]
    [InlineData("--field", "moon")]
    [InlineData("--home", "Brazil", "--away", "brazil")]
    [InlineData("--minutes", "0")]
    [InlineData("--minutes", "NaN")]
    [InlineData("--difficulty", "3")]
    [InlineData("--count", "0")]
    [InlineData("--jobs", "-2")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "2147483647", "--count", "2")]
    [InlineData("--seed")]
    [InlineData("--fast")]
    public void BadArgumentsAreReportedWithExitCode2AndPlayNothing(params string[] args)
    {
        var (code, stdout, stderr) = Run(["match", .. args]);
        Assert.Equal(MatchCommand.ExitUsage, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("error: ", stderr);
    }

    [Fact]
    public void TheCommandLineKnowsTheCommand()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The callback returns 99, so an exit code of 0 shows that the match command was handled
        // without it. The output also shows the defaults for what was left out: seed 1 and
        // difficulty 0.
        int code = CommandLine.Run(["match", "--minutes", "0.2", "--home", "Ghana", "--away", "Japan", "--field", "red"],
            _ => 99, o, e);
        Assert.Equal(0, code);
        Assert.StartsWith("seed 1: Ghana ", o.ToString());
        Assert.Contains("(red, 0.2 min, difficulty 0", o.ToString());
        Assert.Contains("possession", o.ToString());
        Assert.Contains("match [--home ID]", CommandLine.Usage);
    }
}
