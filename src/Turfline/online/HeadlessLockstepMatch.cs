using System.IO.Hashing;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Online;

/// <summary>
/// A match run by a <see cref="HeadlessSession"/> as lockstep drives it: one step is one fixed
/// 1/60 s frame. Its sides are the computer's, so the records only travel and are kept (they
/// reach play once the per-frame input record does); the hashes cover the ball, each side's
/// footballers and score, the match's clocks and state, and the play generator.
/// </summary>
public sealed class HeadlessLockstepMatch : ILockstepMatch
{
    public const int recordSize = 4;

    readonly HeadlessSession session;
    readonly Func<int, byte[]?>? inputs;
    readonly byte[] scratch = new byte[4096];
    int sampled;

    /// <param name="inputs">The local person's recorded records by frame; none samples empty ones.</param>
    public HeadlessLockstepMatch(HeadlessSession session, PtMatch match, Func<int, byte[]?>? inputs = null)
    {
        this.session = session;
        Match = match;
        this.inputs = inputs;
    }

    public PtMatch Match { get; }

    public int InputSize => recordSize;

    public void SampleLocal(Span<byte> record)
    {
        var r = inputs?.Invoke(sampled);
        sampled++;
        record.Clear();
        if (r != null) r.AsSpan(0, Math.Min(r.Length, record.Length)).CopyTo(record);
    }

    public void Step(ReadOnlySpan<byte> home, ReadOnlySpan<byte> away) => session.RunFrames(1);

    public bool Finished => Match.state == PtMatch.states.fullTime;

    public PartHashes Hash()
    {
        var m = Match;
        ulong ball = 0, match, random;
        if (m.ball != null)
        {
            int n = 0;
            Vec(ref n, m.ball.Transform.Position);
            if (m.ball.Rb != null) Vec(ref n, m.ball.Rb.Velocity);
            ball = XxHash64.HashToUInt64(scratch.AsSpan(0, n));
        }
        ulong home = Side(0), away = Side(1);
        {
            int n = 0;
            Int(ref n, (int)m.state);
            Int(ref n, m.matchHalf);
            Float(ref n, m.matchTimer);
            Float(ref n, m.halfTimeTimer);
            Int(ref n, GameTime.FrameCount);
            match = XxHash64.HashToUInt64(scratch.AsSpan(0, n));
        }
        {
            var (x, y, z, w) = Rng.Shared.State;
            int n = 0;
            Int(ref n, (int)x);
            Int(ref n, (int)y);
            Int(ref n, (int)z);
            Int(ref n, (int)w);
            random = XxHash64.HashToUInt64(scratch.AsSpan(0, n));
        }
        int t = 0;
        foreach (var part in new[] { ball, home, away, match, random })
        {
            BitConverter.TryWriteBytes(scratch.AsSpan(t), part);
            t += 8;
        }
        return new PartHashes(XxHash64.HashToUInt64(scratch.AsSpan(0, t)), ball, home, away, match, random);
    }

    ulong Side(int side)
    {
        var team = Match.teams[side];
        int n = 0;
        Int(ref n, team?.score ?? -1);
        if (team?.players != null)
        {
            Int(ref n, team.players.Count);
            foreach (var p in team.players)
            {
                if (n + 12 > scratch.Length) break;
                Vec(ref n, p.Transform.Position);
            }
        }
        return XxHash64.HashToUInt64(scratch.AsSpan(0, n));
    }

    void Int(ref int n, int v)
    {
        BitConverter.TryWriteBytes(scratch.AsSpan(n), v);
        n += 4;
    }

    void Float(ref int n, float v) => Int(ref n, BitConverter.SingleToInt32Bits(v));

    void Vec(ref int n, Vector3 v)
    {
        Float(ref n, v.X);
        Float(ref n, v.Y);
        Float(ref n, v.Z);
    }
}
