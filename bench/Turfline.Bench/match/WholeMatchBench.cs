using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// A whole 4-minute computer match simulated headless end to end, from the launch through the
/// loading scene, kick-off, both halves and half-time to full time. The frame count is the same
/// for the seed, so frames per second of simulation is that count over the mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class WholeMatchBench
{
    const float Minutes = 4;
    HeadlessSession session = null!;

    [IterationSetup]
    public void Setup() => session = BenchMatch.Prepare(seed: 1);

    [IterationCleanup]
    public void Cleanup() => StaticState.ResetAll();

    [Benchmark(Description = "whole 4-minute computer match, headless")]
    public int WholeMatch()
    {
        int start = GameTime.FrameCount;
        var match = BenchMatch.Launch(session, Minutes);
        if (!session.RunUntil(PtMatch.states.fullTime, 60 * 60 * 30))
            throw new InvalidOperationException($"the match never reached full time; it is in {match.state}");
        int frames = GameTime.FrameCount - start;
        Console.WriteLine($"// WholeMatchBench: {frames} frames ({frames / 60f:F0} s at 60 Hz), " +
                          $"score {match.leftTeam?.score}-{match.rightTeam?.score}");
        return frames;
    }
}
