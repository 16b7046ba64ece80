/*
 * Splits a run of seeded matches over child processes of this same program and gathers what they
 * print. PlayInWorkers cuts the seed range into one chunk per job, starts a process for each with
 * the arguments from WorkerArguments, then waits for them in start order and parses their output
 * with ReadMatch. Reports therefore follow chunk order, whichever worker ends first. The result is
 * all or nothing: a worker that cannot start, a non-zero exit or a wrong number of reports gives
 * null, with the reason on stderr.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Turfline;

// The worker processes of `match --jobs`: starting them, waiting for them, and their exit codes.
public sealed partial class MatchCommand
{
    // ---------------------------------------------------------------- workers

    /// <summary>The running program started again: the app host itself, or dotnet with the entry assembly.</summary>
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "Only under the dotnet host, where the entry assembly is a file.")]
    static ProcessStartInfo SelfProcess()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var info = new ProcessStartInfo(path);
        // Under the dotnet host the process path is dotnet itself, so the entry assembly must come
        // before the match arguments, as in `dotnet app.dll match`; an app host takes `match`
        // directly.
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) throw new InvalidOperationException("the program's entry assembly is unknown");
            info.ArgumentList.Add(entry);
        }
        return info;
    }

    static List<Report>? PlayInWorkers(Options o, int jobs, TextWriter stderr, Func<ProcessStartInfo>? workerProcess)
    {
        // Contiguous runs of seeds, the first ones one longer when the count does not divide.
        var chunks = new List<(int seed, int count)>(jobs);
        int next = o.seed;
        for (int j = 0; j < jobs; j++)
        {
            // Ten matches over four jobs from seed 100 give counts 3, 3, 2, 2 starting at seeds
            // 100, 103, 106 and 108.
            int n = o.count / jobs + (j < o.count % jobs ? 1 : 0);
            chunks.Add((next, n));
            next += n;
        }

        var runs = new List<(Process process, Task<string> output, Task<string> errors)>(jobs);
        try
        {
            foreach (var (seed, count) in chunks)
            {
                // Each worker needs a fresh start info, because its arguments are appended to the
                // list below.
                var info = (workerProcess ?? SelfProcess)();
                info.RedirectStandardOutput = info.RedirectStandardError = true;
                info.UseShellExecute = false;
                info.StandardOutputEncoding = info.StandardErrorEncoding = Encoding.UTF8;
                foreach (var a in WorkerArguments(o, seed, count)) info.ArgumentList.Add(a);
                var process = Process.Start(info) ?? throw new InvalidOperationException("a worker did not start");
                // Both pipes are drained from the start; a worker that filled an unread one would
                // block, and WaitForExit below would never return.
                runs.Add((process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync()));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            stderr.WriteLine($"error: could not start a worker process: {e.Message}");
            // Workers already started are killed, since nobody will collect their matches.
            foreach (var r in runs) Stop(r.process);
            return null;
        }

        var reports = new List<Report>(o.count);
        bool failed = false;
        // A failure does not end the loop, so every failed worker is reported and every process
        // disposed.
        for (int j = 0; j < runs.Count; j++)
        {
            var (process, output, errors) = runs[j];
            process.WaitForExit();
            string text = output.Result, err = errors.Result;
            if (process.ExitCode != 0)
            {
                var (seed, count) = chunks[j];
                stderr.WriteLine($"error: the worker for seeds {seed} to {seed + count - 1} failed (exit {process.ExitCode})");
                if (err.Length > 0) stderr.Write(err);
                failed = true;
            }
            else
            {
                foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    reports.Add(ReadMatch(line));
            }
            process.Dispose();
        }
        if (failed) return null;
        // A worker can exit with 0 and still print too few or too many lines; only this count
        // catches that.
        if (reports.Count != o.count)
        {
            stderr.WriteLine($"error: the workers reported {reports.Count} matches of {o.count}");
            return null;
        }
        return reports;
    }

    /// <summary>
    /// Kill does not wait, so a worker may still be ending when this returns.
    /// </summary>
    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended on its own.
        }
        p.Dispose();
    }

    static IEnumerable<string> WorkerArguments(Options o, int seed, int count)
    {
        yield return "match";
        yield return workerFlag;
        yield return "--seed";
        yield return seed.ToString(CultureInfo.InvariantCulture);
        yield return "--count";
        yield return count.ToString(CultureInfo.InvariantCulture);
        yield return "--minutes";
        // Invariant round-trip text keeps the exact float and a decimal point: 4.5 never becomes
        // 4,5 under another culture.
        yield return o.minutes.ToString("R", CultureInfo.InvariantCulture);
        yield return "--difficulty";
        yield return o.difficulty.ToString(CultureInfo.InvariantCulture);
        // Null choices are left off, as ArgumentList accepts no null.
        if (o.home != null)
        {
            yield return "--home";
            yield return o.home;
        }
        if (o.away != null)
        {
            yield return "--away";
            yield return o.away;
        }
        if (o.field != null)
        {
            yield return "--field";
            yield return o.field;
        }
    }
}
