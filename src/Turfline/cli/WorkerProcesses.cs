using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Turfline.Cli;

/// <summary>
/// The life of the worker processes a command shares its work out to. A worker dies with its
/// parent: on Linux the kernel sends it SIGKILL when the parent goes, and everywhere it watches
/// its standard input, a pipe only the parent holds open, and quits when the pipe closes. The
/// parent passes SIGTERM, SIGHUP and SIGINT on to its workers, waits for them and ends with
/// 128 + the signal's number; a worker that fails stops the others and is named by the seed it
/// was playing.
/// </summary>
public static class WorkerProcesses
{
    /// <summary>Never more workers than this, whatever the machine.</summary>
    public const int maxJobs = 64;

    /// <summary>Set in a worker's environment to its parent's process id: only such a worker ties itself to a parent.</summary>
    public const string parentVariable = "TURFLINE_WORKER_PARENT";

    /// <summary>What a run of workers gives back: each worker's lines in order, or null with the exit code to end with.</summary>
    public sealed record Outcome(List<string>[]? Lines, int ExitCode);

    /// <summary>The workers a run may start: at most one a core (two at least) and never above <see cref="maxJobs"/>.</summary>
    public static int Cap(int asked, TextWriter stderr)
    {
        int cap = Math.Min(maxJobs, Math.Max(2, Environment.ProcessorCount));
        if (asked <= cap) return asked;
        stderr.WriteLine($"note: --jobs {asked} is more than this machine runs at once; using {cap}");
        return cap;
    }

    // ---------------------------------------------------------------- in the worker

    /// <summary>Called first in a worker: it ends when its parent does, even if the parent was killed.</summary>
    public static void TieToParent()
    {
        var parent = Environment.GetEnvironmentVariable(parentVariable);
        if (parent == null || !int.TryParse(parent, out int parentId)) return;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = prctl(prSetPdeathsig, sigKill, 0, 0, 0);
                // The parent may have gone before the death signal was set.
                if (getppid() != parentId) Environment.Exit(1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        var watch = new Thread(WatchParentPipe) { IsBackground = true, Name = "parent pipe" };
        watch.Start();
    }

    static void WatchParentPipe()
    {
        try
        {
            using var input = Console.OpenStandardInput();
            var buffer = new byte[64];
            while (input.Read(buffer, 0, buffer.Length) > 0) { }
        }
        catch (IOException)
        {
        }
        // End of the pipe: the parent is gone and nobody will read what this worker prints.
        Environment.Exit(1);
    }

    // ---------------------------------------------------------------- in the parent

    sealed class Worker
    {
        public required Process process;
        public required int firstSeed, count;
        public readonly List<string> lines = new();
        public readonly StringBuilder errors = new();
        public Task? reading;
    }

    /// <summary>
    /// Runs one worker per run of seeds, each started by <paramref name="start"/> with
    /// <paramref name="arguments"/>, and collects the lines each prints.
    /// </summary>
    public static Outcome Run(IReadOnlyList<(int seed, int count)> chunks, Func<ProcessStartInfo> start,
        Func<int, int, IEnumerable<string>> arguments, TextWriter stderr)
    {
        int signal = 0;
        using var stop = new ManualResetEventSlim();
        void OnSignal(PosixSignalContext context)
        {
            // Not the default end: the workers are stopped first.
            context.Cancel = true;
            if (Interlocked.CompareExchange(ref signal, Number(context.Signal), 0) == 0) stop.Set();
        }
        var registrations = new List<PosixSignalRegistration>(3);
        if (!OperatingSystem.IsWindows())
            foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
                registrations.Add(PosixSignalRegistration.Create(s, OnSignal));

        var workers = new List<Worker>(chunks.Count);
        try
        {
            try
            {
                foreach (var (seed, count) in chunks)
                {
                    if (signal != 0) break;
                    workers.Add(Start(start, arguments(seed, count), seed, count));
                }
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                stderr.WriteLine($"error: could not start a worker process: {e.Message}");
                StopAll(workers);
                return new Outcome(null, MatchCommand.ExitFailed);
            }

            string? failure = null;
            while (signal == 0 && failure == null && workers.Any(w => !w.process.HasExited))
            {
                stop.Wait(50);
                foreach (var w in workers)
                    if (w.process.HasExited && w.process.ExitCode != 0)
                    {
                        failure = Failed(w);
                        break;
                    }
            }
            if (signal != 0 || failure != null) StopAll(workers);
            if (signal != 0)
            {
                stderr.WriteLine($"turfline: stopped by {Name(signal)}; the workers were stopped and no results are printed");
                return new Outcome(null, 128 + signal);
            }
            foreach (var w in workers)
            {
                w.process.WaitForExit();
                w.reading?.Wait();
                if (failure == null && w.process.ExitCode != 0) failure = Failed(w);
            }
            if (failure != null)
            {
                stderr.Write(failure);
                return new Outcome(null, MatchCommand.ExitFailed);
            }
            return new Outcome(workers.Select(w => w.lines).ToArray(), MatchCommand.ExitOk);
        }
        finally
        {
            foreach (var r in registrations) r.Dispose();
            foreach (var w in workers) w.process.Dispose();
        }
    }

    static Worker Start(Func<ProcessStartInfo> start, IEnumerable<string> arguments, int seed, int count)
    {
        var info = start();
        info.RedirectStandardOutput = info.RedirectStandardError = info.RedirectStandardInput = true;
        info.UseShellExecute = false;
        info.StandardOutputEncoding = info.StandardErrorEncoding = Encoding.UTF8;
        info.Environment[parentVariable] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("a worker did not start");
        var w = new Worker { process = process, firstSeed = seed, count = count };
        w.reading = Task.WhenAll(ReadLines(process.StandardOutput, w.lines), ReadLines(process.StandardError, w.errors));
        return w;
    }

    static async Task ReadLines(StreamReader reader, List<string> into)
    {
        while (await reader.ReadLineAsync().ConfigureAwait(false) is string line)
            if (line.Length > 0)
                lock (into) into.Add(line);
    }

    static async Task ReadLines(StreamReader reader, StringBuilder into)
    {
        while (await reader.ReadLineAsync().ConfigureAwait(false) is string line)
            lock (into) into.AppendLine(line);
    }

    // A worker prints a line per match it finished, so the seed it was playing is the next one.
    static string Failed(Worker w)
    {
        w.reading?.Wait(TimeSpan.FromSeconds(2));
        int done;
        lock (w.lines) done = w.lines.Count;
        int seed = w.firstSeed + Math.Min(done, w.count - 1);
        int code = w.process.ExitCode;
        string how = code > 128 && code < 128 + 65 ? $"was killed by {Name(code - 128)}" : $"failed (exit {code})";
        string errors;
        lock (w.errors) errors = w.errors.ToString();
        return $"error: the worker playing seed {seed} {how} (its seeds {w.firstSeed} to {w.firstSeed + w.count - 1})\n" + errors;
    }

    /// <summary>SIGTERM to each worker still running, a few seconds to go, then SIGKILL.</summary>
    static void StopAll(List<Worker> workers)
    {
        foreach (var w in workers) Signal(w.process, sigTerm);
        var deadline = Stopwatch.StartNew();
        foreach (var w in workers)
        {
            try
            {
                var left = TimeSpan.FromSeconds(5) - deadline.Elapsed;
                if (!w.process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero)) w.process.Kill();
                w.process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // It ended on its own.
            }
        }
    }

    static void Signal(Process p, int number)
    {
        try
        {
            if (p.HasExited) return;
            if (OperatingSystem.IsWindows()) p.Kill();
            else _ = kill(p.Id, number);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    const int prSetPdeathsig = 1, sigHup = 1, sigInt = 2, sigKill = 9, sigTerm = 15;

    static int Number(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => sigHup,
        PosixSignal.SIGINT => sigInt,
        _ => sigTerm,
    };

    static string Name(int number) => number switch
    {
        sigHup => "SIGHUP",
        sigInt => "SIGINT",
        sigKill => "SIGKILL",
        sigTerm => "SIGTERM",
        6 => "SIGABRT",
        11 => "SIGSEGV",
        _ => "signal " + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [DllImport("libc", SetLastError = true)]
    static extern int prctl(int option, ulong arg2, ulong arg3, ulong arg4, ulong arg5);

    [DllImport("libc")]
    static extern int getppid();

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}
