/*
 * Starts the real desktop program with two match workers, ends the parent or a worker with a
 * signal, and checks that no process is left behind. Workers are found by scanning /proc for
 * children of the parent, and ParentOf then serves as the test of life, with 0 meaning gone. Until
 * polls these checks, since processes start and end in their own time. The finally blocks kill
 * surviving workers even when an assertion fails.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Turfline.Tests.Match;

/// <summary>The match command's workers never outlive a stopped parent, and a dead worker fails the run by its seed.</summary>
public sealed class WorkerProcessTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// Entries of /proc that are not process numbers become 0 and are filtered out.
    /// </summary>
    static int[] ChildrenOf(int parent) =>
        Directory.EnumerateDirectories("/proc")
            .Select(d => int.TryParse(Path.GetFileName(d), out int pid) ? pid : 0)
            .Where(pid => pid > 0 && ParentOf(pid) == parent)
            .ToArray();

    // The field after the command name in /proc/PID/stat; 0 once the process is gone.
    static int ParentOf(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The name stands in brackets and may itself hold spaces or brackets, so the split
            // starts after the last one: "70 (a b) S 45 1" leaves "S 45 1", state first and parent
            // second.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // A zombie has ended and only waits to be reaped, so it counts as gone.
            return fields[0] == "Z" ? 0 : int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The condition is tried before the clock is read, so one that already holds succeeds even
    /// with a limit of 0.
    /// </summary>
    static bool Until(Func<bool> condition, int seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>
    /// A signalled parent exits with 128 plus the signal: 15 gives 143, 1 gives 129. When a worker
    /// is killed the parent ends by itself, with 1.
    /// </summary>
    [Theory]
    // whom the signal goes to, the signal, the parent's exit code, what it says
    [InlineData("parent", 15, 143, "stopped by SIGTERM")]
    [InlineData("parent", 1, 129, "stopped by SIGHUP")]
    [InlineData("worker", 9, 1, "the worker playing seed 3 was killed by SIGKILL")]
    public async Task ASignalStopsEveryWorkerAndNoResultIsPrinted(string target, int signal, int exitCode, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var info = MatchCommandTests.DesktopProgram();
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        foreach (var a in new[] { "match", "--count", "2", "--seed", "2", "--jobs", "2", "--minutes", "90" }) info.ArgumentList.Add(a);
        using var parent = Process.Start(info)!;
        // Both pipes are read from the start, so that a full one cannot block the parent while the
        // test waits for its exit.
        var stdout = parent.StandardOutput.ReadToEndAsync();
        var stderr = parent.StandardError.ReadToEndAsync();
        int[] workers = Array.Empty<int>();
        try
        {
            Assert.True(Until(() => (workers = ChildrenOf(parent.Id)).Length == 2, 30), "two workers did not start");
            // The second worker plays seed 3.
            int worker = workers.Single(w => File.ReadAllText($"/proc/{w}/cmdline").Contains("\0--seed\03\0", StringComparison.Ordinal));
            Assert.Equal(0, kill(target == "parent" ? parent.Id : worker, signal));

            Assert.True(parent.WaitForExit(TimeSpan.FromSeconds(20)), "the parent did not end");
            Assert.Equal(exitCode, parent.ExitCode);
            Assert.Equal("", await stdout);
            Assert.Contains(message, await stderr);
            Assert.True(Until(() => workers.All(w => ParentOf(w) == 0), 10), "a worker outlived its parent");
        }
        finally
        {
            foreach (var w in workers)
                if (ParentOf(w) != 0) _ = kill(w, 9);
            if (!parent.HasExited) parent.Kill();
        }
    }

    [Fact]
    public void AKilledParentTakesItsWorkersWithIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        var info = MatchCommandTests.DesktopProgram();
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        foreach (var a in new[] { "match", "--count", "2", "--jobs", "2", "--minutes", "90" }) info.ArgumentList.Add(a);
        using var parent = Process.Start(info)!;
        int[] workers = Array.Empty<int>();
        try
        {
            Assert.True(Until(() => (workers = ChildrenOf(parent.Id)).Length == 2, 30), "two workers did not start");
            // Kill sends SIGKILL on Linux, which a process cannot catch, so the parent gets no
            // chance to stop its workers itself.
            parent.Kill();
            Assert.True(Until(() => workers.All(w => ParentOf(w) == 0), 10), "a worker outlived its killed parent");
        }
        finally
        {
            foreach (var w in workers)
                if (ParentOf(w) != 0) _ = kill(w, 9);
        }
    }
}
