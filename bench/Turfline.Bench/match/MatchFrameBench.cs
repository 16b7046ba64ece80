using BenchmarkDotNet.Attributes;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// One 60 Hz frame of a full 11-a-side computer match in open play on the "green" pitch: the
/// match, both teams' AI, 22 footballers, the ball, physics, animation, camera and HUD.
/// Steady-state frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBench
{
    // Long halves, so the measured frames never reach half-time: the play goes on with its
    // throw-ins, corners and goals as in any match.
    const float Minutes = 90;

    HeadlessHost host = null!;
    PtMatch match = null!;
    long frames, openPlayFrames;

    [GlobalSetup]
    public void Setup()
    {
        var session = BenchMatch.Prepare(seed: 1);
        host = session.Host;
        match = BenchMatch.Launch(session, Minutes);
        if (!host.RunUntil(() => match.state == PtMatch.states.play, 600))
            throw new InvalidOperationException("the kick-off never went into open play");
        // A minute of play: every footballer has run, chased and kicked and every search and pool has grown.
        host.RunSeconds(60);
        if (!host.RunUntil(() => match.state == PtMatch.states.play, 60 * 60))
            throw new InvalidOperationException($"the match is stuck in {match.state}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Printed into the run's log: how much of what was measured was open play.
        Console.WriteLine($"// MatchFrameBench: {frames} frames stepped, {openPlayFrames} of them in open play; " +
                          $"score {match.leftTeam?.score}-{match.rightTeam?.score}, state {match.state}");
        StaticState.ResetAll();
    }

    [Benchmark(Description = "match frame: 11-a-side, computer v computer, open play")]
    public void MatchFrame()
    {
        host.RunFrame();
        frames++;
        if (match.state == PtMatch.states.play) openPlayFrames++;
    }
}
