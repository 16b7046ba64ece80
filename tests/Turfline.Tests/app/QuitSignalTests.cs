/*
 * Starts the game as a separate headless process, signals it once it is up, and checks its exit
 * code, its output, the preference file and the lock beside it. A real process is needed because
 * the signal would otherwise hit the test runner.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Turfline.Tests.Match;

namespace Turfline.Tests.App;

/// <summary>A shutdown's or a logout's signal quits the game as closing its window does: preferences saved, exit 0.</summary>
public sealed class QuitSignalTests
{
    /// <summary>
    /// Sends a chosen signal and returns 0 on success. Process.Kill will not do, as on Linux it
    /// sends one that a program cannot handle.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// On Linux 15 is SIGTERM and 1 is SIGHUP.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(1)]
    public async Task TheGameSavesAndQuitsOnASignal(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("turfline-quit-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.json");
            var info = MatchCommandTests.DesktopProgram();
            info.RedirectStandardOutput = info.RedirectStandardError = true;
            info.Environment["XDG_DATA_HOME"] = dir.FullName;
            foreach (var a in new[] { "--headless", "--prefs", prefs }) info.ArgumentList.Add(a);
            using var game = Process.Start(info)!;
            // Both streams are read from the start, since a child that fills an unread pipe would
            // block and never quit.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            // The splash and the menus come up before the signal.
            Assert.False(game.WaitForExit(TimeSpan.FromSeconds(3)));

            Assert.Equal(0, kill(game.Id, signal));

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not quit");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("Quitting on", await output + await errors);
            Assert.True(File.Exists(prefs));
            // The lock file may stay behind, but it must not still be held.
            Assert.False(File.Exists(prefs + ".lock") && IsLocked(prefs + ".lock"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Dropping ".lock" turns prefs.json.lock back into prefs.json; a refused Claim on that store
    /// means that someone else holds it.
    /// </summary>
    static bool IsLocked(string lockFile)
    {
        using var probe = new Turfline.Platform.JsonFilePreferenceStore(Path.ChangeExtension(lockFile, null));
        return !probe.Claim();
    }
}
