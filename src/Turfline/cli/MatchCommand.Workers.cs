/*
 * Splits a run of seeded matches across child processes of this same program and gathers their
 * results into one list. PlayInWorkers cuts the seed range into chunks, WorkerProcesses runs one
 * command line per chunk, built by WorkerArguments, and ReadMatch turns each printed line back
 * into a Report. SelfProcess supplies the program to start unless the caller passes its own
 * factory.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;

namespace Turfline.Cli;

// The worker processes of `match --jobs`: what each is asked to play and what it printed.
public sealed partial class MatchCommand
{
    // ---------------------------------------------------------------- workers

    /// <summary>The running program started again: the app host itself, or dotnet with the entry assembly.</summary>
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "Only under the dotnet host, where the entry assembly is a file.")]
    static ProcessStartInfo SelfProcess()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var info = new ProcessStartInfo(path);
        // Under the dotnet host the process path is dotnet itself, so the assembly has to come
        // first, ahead of the worker's arguments.
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) throw new InvalidOperationException("the program's entry assembly is unknown");
            info.ArgumentList.Add(entry);
        }
        return info;
    }

    static List<Report>? PlayInWorkers(Options o, int jobs, TextWriter stderr, Func<ProcessStartInfo>? workerProcess,
        out int exitCode)
    {
        // Contiguous runs of seeds, the first ones one longer when the count does not divide.
        var chunks = new List<(int seed, int count)>(jobs);
        int next = o.seed;
        for (int j = 0; j < jobs; j++)
        {
            // With seed 100, count 10 and 4 jobs the chunks are (100, 3), (103, 3), (106, 2) and
            // (108, 2): no seed is played twice or skipped.
            int n = o.count / jobs + (j < o.count % jobs ? 1 : 0);
            chunks.Add((next, n));
            next += n;
        }

        // Starting, watching and stopping the workers (signals, a parent's death) is theirs.
        var outcome = WorkerProcesses.Run(chunks, workerProcess ?? SelfProcess, (seed, count) => WorkerArguments(o, seed, count), stderr);
        exitCode = outcome.ExitCode;
        // No lines means no reports; the exit code set just above tells the caller why.
        if (outcome.Lines == null) return null;
        var reports = new List<Report>();
        foreach (var lines in outcome.Lines)
            foreach (var line in lines)
                reports.Add(ReadMatch(line));
        // A short or long total fails the whole run, so partial results are never returned.
        if (reports.Count != o.count)
        {
            stderr.WriteLine($"error: the workers reported {reports.Count} matches of {o.count}");
            exitCode = ExitFailed;
            return null;
        }
        return reports;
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
        // "R" with the invariant culture round-trips the value, so a worker gets the same match
        // length whatever the locale.
        yield return o.minutes.ToString("R", CultureInfo.InvariantCulture);
        yield return "--difficulty";
        yield return o.difficulty.ToString(CultureInfo.InvariantCulture);
        // A null choice is left out entirely, as an option name without its value would be
        // misread.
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
