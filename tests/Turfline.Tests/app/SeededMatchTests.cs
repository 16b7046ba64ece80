/*
 * Plays whole headless matches from a fixed seed and compares the final pitch of two runs as one
 * string. One test repeats a match with a settings save in the middle; the other starts the
 * command line twice on the same preference path, first without a file and then with the one the
 * first run left. Both end in Snapshot, which reads the live PtMatch.Instance, so it has to be
 * taken before the match is reset or replaced.
 */
using System.Globalization;
using System.Text;
using Turfline.Platform;

namespace Turfline.Tests.App;

/// <summary>A seeded match depends on the seed, the teams and the settings, and on nothing a save or a file adds.</summary>
public sealed class SeededMatchTests : EngineTest
{
    /// <summary>Where everything on the pitch is, to the bit.</summary>
    static string Snapshot()
    {
        var m = PtMatch.Instance;
        Assert.NotNull(m);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{m.state} {m.matchTimer:R} {m.leftTeam!.score}:{m.rightTeam!.score} ball {m.ball!.Transform.Position}");
        foreach (var team in new[] { m.leftTeam, m.rightTeam })
            foreach (var p in team.Players!)
                text.Append(CultureInfo.InvariantCulture, $" {p.Transform.Position}");
        return text.ToString();
    }

    static string PlayComputerMatch(int seed, int frames, int? saveAtFrame)
    {
        var session = new HeadlessSession().Start(seed);
        // True flags are what a save writes as random numbers.
        PtSettings.didShowControls = PtSettings.isRewardAvailable = true;
        session.Launch(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", 4));
        for (int frame = 0; frame < frames; frame++)
        {
            // A null saveAtFrame equals no frame number, so the plain run never saves; with 1000
            // the save falls after 1000 completed frames.
            if (frame == saveAtFrame) PtSettings.SaveSettings();
            session.RunFrames(1);
        }
        return Snapshot();
    }

    [Fact]
    public void ASettingsSaveInMidMatchChangesNothingInTheRestOfTheMatch()
    {
        var plain = PlayComputerMatch(3, 2700, null);
        var saved = PlayComputerMatch(3, 2700, 1000);
        // Both matches must still be in play at the end, or equal snapshots would prove little.
        Assert.StartsWith("play", plain, StringComparison.Ordinal);
        Assert.Equal(plain, saved);
    }

    [Fact]
    public void AFreshAndAnExistingPreferenceFileGiveTheSameMatch()
    {
        var dir = Directory.CreateTempSubdirectory("turfline-seeded-");
        try
        {
            var file = Path.Combine(dir.FullName, "prefs.json");
            string Run()
            {
                // Clears the statics of the earlier run, so that only the preference file carries
                // over.
                StaticState.ResetAll();
                Assert.Equal(0, CommandLine.Run(new[] { "--headless", "--spectate", "--seed", "21", "--frames", "2500", "--prefs", file },
                    _ => 1, TextWriter.Null, TextWriter.Null));
                return Snapshot();
            }

            var fresh = Run();
            Assert.True(File.Exists(file));
            var existing = Run();
            Assert.Equal(fresh, existing);
            Assert.DoesNotContain(log, l => l.Contains("Preference", StringComparison.Ordinal));
        }
        finally { dir.Delete(true); }
    }
}
