using System.Diagnostics;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// One whole 4-minute computer match, launch to full time, as the first and only thing this
/// process does: what a command-line match costs with the just-in-time compiler still cold.
/// Prints the frames and the frames per second of the process's CPU time from its start
/// (runtime start-up included). Run pinned to one core: `taskset -c N ... -- --fresh-match [seed]`.
/// </summary>
static class FreshMatch
{
    public static int Run(int seed)
    {
        var host = BenchMatch.Prepare(seed);
        int start = GameTime.FrameCount;
        var match = BenchMatch.Launch(host, 4);
        double atKickOff = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        if (!host.RunUntil(() => match.state == PtMatch.states.fullTime, 60 * 60 * 30))
            throw new InvalidOperationException($"the match never reached full time; it is in {match.state}");
        int frames = GameTime.FrameCount - start;
        double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        Console.WriteLine($"fresh match, seed {seed}: {frames} frames, {cpu:F3} s CPU since the process started " +
                          $"({atKickOff:F3} s to the kick-off), {frames / cpu:F0} frames/s");
        return 0;
    }
}
