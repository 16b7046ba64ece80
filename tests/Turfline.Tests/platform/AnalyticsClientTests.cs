/*
 * Follows analytics events from AnalyticsManager through the client installed with Analytics.Use,
 * either to a JSON-lines file or to memory. The client has to be installed before the manager
 * component is added, and the file is read only after Flush. Failure cases check that an
 * unwritable folder or an unready client leads to log lines rather than exceptions. A last theory
 * checks how the data folder is chosen.
 */
using System.Text.Json;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

public sealed class AnalyticsClientTests : EngineTest
{
    /// <summary>
    /// A random name keeps tests apart. The folder is not created here, since one test relies on
    /// its absence.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "turfline-analytics-" + Path.GetRandomFileName());

    public override void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(root)) Directory.Delete(root, true);
        base.Dispose();
    }

    static AnalyticsManager ReadyManager(IAnalyticsClient client)
    {
        Analytics.Use(client);
        var manager = new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        Assert.True(manager.IsReady);
        return manager;
    }

    [Fact]
    public void EventsAreAppendedAsTypedJsonLinesInAFolderMadeOnDemand()
    {
        var folder = Path.Combine(root, "not", "yet", "there");
        var client = new JsonLinesAnalyticsClient(folder);
        var manager = ReadyManager(client);

        manager.LogMissionStart("friendly Argentina-Brazil");
        // One value per kind the writer must handle: numbers stay JSON numbers, quotes must be
        // escaped, and NaN, which JSON has no number for, is expected as text. The bool is
        // expected as the text "True".
        manager.LogCustomEvent("goal", new Dictionary<string, object?>
        {
            ["minute"] = 42, ["speed"] = 31.5f, ["team"] = "Brazil \"A\"", ["odd"] = double.NaN, ["flag"] = true,
        });
        client.Flush(TimeSpan.FromSeconds(5));
        // A second event after a flush shows that later writes append to the file instead of
        // replacing it.
        manager.LogCustomEvent("quit");
        client.Flush(TimeSpan.FromSeconds(5));

        var lines = File.ReadAllLines(client.FilePath);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("mission_start", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("friendly Argentina-Brazil", first.RootElement.GetProperty("params").GetProperty("mission_info").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        var p = second.RootElement.GetProperty("params");
        Assert.Equal(42, p.GetProperty("minute").GetInt64());
        // 31.5 is exact in both float and double, so widening it leaves no rounding error to allow
        // for.
        Assert.Equal(31.5, p.GetProperty("speed").GetDouble());
        Assert.Equal("Brazil \"A\"", p.GetProperty("team").GetString());
        Assert.Equal("NaN", p.GetProperty("odd").GetString());
        Assert.Equal("True", p.GetProperty("flag").GetString());
        Assert.Contains("friendly Argentina-Brazil", log);
    }

    [Fact]
    public void AnUnwritableFolderIsReportedOnceAndNothingThrows()
    {
        Directory.CreateDirectory(root);
        // A regular file occupies the folder's path, so the client cannot create its folder there.
        var blocker = Path.Combine(root, "turfline");
        File.WriteAllText(blocker, "a file where the folder should be");
        var client = new JsonLinesAnalyticsClient(blocker);
        var manager = ReadyManager(client);

        manager.LogMissionFailed("one");
        client.Flush(TimeSpan.FromSeconds(5));
        // Fails a second time, so that the single log line below proves the report is not
        // repeated.
        manager.LogMissionFailed("two");
        client.Flush(TimeSpan.FromSeconds(5));

        Assert.Single(log, l => l.StartsWith("Analytics: events not saved to ", StringComparison.Ordinal));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void EventsBeforeTheClientIsReadyAreDropped()
    {
        // ReadyManager is not used here because it asserts readiness, which this status must
        // prevent.
        var client = new MemoryAnalyticsClient { status = AnalyticsDependencyStatus.UnavailableMissing };
        Analytics.Use(client);
        var manager = new SceneObject("Analytics").AddComponent<AnalyticsManager>();

        manager.LogMissionCompleted("final");

        Assert.False(manager.IsReady);
        Assert.Empty(client.events);
        Assert.Contains("Could not resolve all analytics dependencies: UnavailableMissing", log);
        Assert.Contains("Analytics client is not initialised", log);
    }

    [Theory]
    [InlineData("/data/x", "/data/x/turfline")]
    [InlineData("relative/x", "/home/p/.local/share/turfline")]
    [InlineData(null, "/home/p/.local/share/turfline")]
    public void TheDataFolderFollowsXdgDataHome(string? xdg, string expected)
    {
        // The expected paths are Unix ones, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // The lookup answers only for XDG_DATA_HOME. An absolute value is used as the base; a
        // relative or missing one falls back to .local/share under the home folder.
        Assert.Equal(expected, DataPaths.DataFolder(k => k == "XDG_DATA_HOME" ? xdg : null, "/home/p", null, false));
    }
}
