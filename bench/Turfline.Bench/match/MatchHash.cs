using System.Numerics;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// Plays whole 4-minute computer matches headless, one per seed, and prints one line per seed:
/// frame count, score, clock and a hash of the state of play. The hash folds in the ball's
/// position every frame and every footballer's position and rotation every second, and all of
/// them at full time, by their exact float bits; so two builds that print the same lines played
/// the same matches. Run with `-- --match-hash FIRST COUNT [drawn]`; "drawn" plays them as if a
/// window drew every frame (every bone posed, the UI laid out).
/// </summary>
static class MatchHash
{
    const float Minutes = 4;

    public static int Run(int first, int count, bool drawn)
    {
        for (int seed = first; seed < first + count; seed++)
            Console.WriteLine(Play(seed, drawn));
        return 0;
    }

    public static string Play(int seed, bool drawn)
    {
        var session = BenchMatch.Prepare(seed);
        session.Host.Draws = drawn;
        int start = GameTime.FrameCount;
        var match = BenchMatch.Launch(session, Minutes);
        ulong h = 14695981039346656037;
        int frame = 0;
        while (match.state != PtMatch.states.fullTime)
        {
            if (frame > 60 * 60 * 30) throw new InvalidOperationException($"seed {seed}: no full time, still in {match.state}");
            session.Host.RunFrame();
            frame++;
            if (match.ball != null) h = Fold(h, match.ball.Transform.Position);
            if (frame % 60 == 0) h = FoldPlayers(h, match);
            h = Fold(h, (uint)match.state);
        }
        h = FoldPlayers(h, match);
        h = Fold(h, BitConverter.SingleToUInt32Bits(match.matchTimer));
        h = Fold(h, BitConverter.SingleToUInt32Bits(match.halfTimeTimer));
        int frames = GameTime.FrameCount - start;
        string line = $"seed {seed}: frames {frames} score {match.leftTeam?.score}-{match.rightTeam?.score} " +
                      $"clock {match.matchTimer:R}/{match.halfTimeTimer:R} hash {h:x16}";
        StaticState.ResetAll();
        return line;
    }

    static ulong FoldPlayers(ulong h, PtMatch match)
    {
        foreach (var team in match.teams)
        {
            if (team?.players == null) continue;
            h = Fold(h, (uint)team.score);
            foreach (var p in team.players)
            {
                h = Fold(h, p.Transform.Position);
                var q = p.Transform.Rotation;
                h = Fold(h, new Vector3(q.X, q.Y, q.Z));
                h = Fold(h, (uint)p.state);
            }
        }
        return h;
    }

    static ulong Fold(ulong h, Vector3 v) =>
        Fold(Fold(Fold(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    static ulong Fold(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (v >> (8 * i)) & 0xff;
            h *= 1099511628211;
        }
        return h;
    }
}
