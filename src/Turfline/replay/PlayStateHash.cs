using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>
/// A fixed 64-bit hash (XxHash64, seed 0) of where play stands, over canonical little-endian
/// bytes, with a hash per part so a difference can be placed: the ball (place, velocity, spin),
/// each side (score, and each footballer's place, rotation and state, in launch order), the
/// match (state, half, clocks, the frame of play) and the random generator's state. Two machines
/// that played the same match from the same setup and input agree on every part.
/// </summary>
public readonly record struct PlayStateHash(ulong Ball, ulong Side1, ulong Side2, ulong Match, ulong Random)
{
    /// <summary>All parts together.</summary>
    public ulong Value
    {
        get
        {
            Span<byte> b = stackalloc byte[40];
            BinaryPrimitives.WriteUInt64LittleEndian(b, Ball);
            BinaryPrimitives.WriteUInt64LittleEndian(b[8..], Side1);
            BinaryPrimitives.WriteUInt64LittleEndian(b[16..], Side2);
            BinaryPrimitives.WriteUInt64LittleEndian(b[24..], Match);
            BinaryPrimitives.WriteUInt64LittleEndian(b[32..], Random);
            return XxHash64.HashToUInt64(b);
        }
    }

    /// <summary>The parts that differ from <paramref name="other"/>, by name ("ball", "side 1", …).</summary>
    public string Differences(PlayStateHash other)
    {
        var parts = new List<string>(5);
        if (Ball != other.Ball) parts.Add("ball");
        if (Side1 != other.Side1) parts.Add("side 1");
        if (Side2 != other.Side2) parts.Add("side 2");
        if (Match != other.Match) parts.Add("match");
        if (Random != other.Random) parts.Add("random generator");
        return string.Join(", ", parts);
    }

    /// <summary>The hash of the running match now (all zero parts but the generator's when there is none).</summary>
    public static PlayStateHash Of(PtMatch? m)
    {
        ulong ball = 0, side1 = 0, side2 = 0, match = 0;
        Span<byte> buffer = stackalloc byte[1024];
        if (m != null)
        {
            ball = HashBall(m.ball, buffer);
            side1 = HashSide(m.teams.Length > 0 ? m.teams[0] : null, buffer);
            side2 = HashSide(m.teams.Length > 1 ? m.teams[1] : null, buffer);
            var w = new Bytes(buffer);
            w.Int((int)m.state);
            w.Int(m.matchHalf);
            w.Float(m.matchTimer);
            w.Float(m.halfTimeTimer);
            w.Long(BitConverter.DoubleToInt64Bits(GameTime.PreciseTime));
            w.Long(BitConverter.DoubleToInt64Bits(GameTime.PreciseFixedTime));
            w.Int(MatchInputs.Frame);
            match = w.Hash();
        }
        var r = new Bytes(buffer);
        var (x, y, z, q) = Rng.Shared.State;
        r.Int((int)x);
        r.Int((int)y);
        r.Int((int)z);
        r.Int((int)q);
        return new PlayStateHash(ball, side1, side2, match, r.Hash());
    }

    static ulong HashBall(PtBall? ball, Span<byte> buffer)
    {
        var w = new Bytes(buffer);
        if (ball == null) return w.Hash();
        // Not its rotation: a ball held on a bone takes the bone's drawn pose, which play never reads.
        w.Vec(ball.Transform.Position);
        var rb = ball.Rb;
        w.Vec(rb?.Velocity ?? Vector3.Zero);
        w.Vec(rb?.AngularVelocity ?? Vector3.Zero);
        return w.Hash();
    }

    const int bytesPerFootballer = 4 * (3 + 4 + 1);

    static ulong HashSide(PtTeam? team, Span<byte> buffer)
    {
        var players = team?.players;
        int need = 8 + (players?.Count ?? 0) * bytesPerFootballer;
        // A side larger than any match has gets room of its own.
        var w = new Bytes(need <= buffer.Length ? buffer : new byte[need]);
        if (team == null) return w.Hash();
        w.Int(team.score);
        w.Int(players?.Count ?? -1);
        if (players != null)
            foreach (var p in players)
            {
                var t = p.Transform;
                w.Vec(t.Position);
                w.Quat(t.Rotation);
                w.Int((int)p.state);
            }
        return w.Hash();
    }

    /// <summary>Canonical little-endian bytes into a buffer, then their XxHash64.</summary>
    ref struct Bytes(Span<byte> buffer)
    {
        readonly Span<byte> b = buffer;
        int n;

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b[n..], v);
            n += 4;
        }

        public void Long(long v)
        {
            BinaryPrimitives.WriteInt64LittleEndian(b[n..], v);
            n += 8;
        }

        public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

        public void Vec(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }

        public void Quat(Quaternion q)
        {
            Float(q.X);
            Float(q.Y);
            Float(q.Z);
            Float(q.W);
        }

        public readonly ulong Hash() => XxHash64.HashToUInt64(b[..n]);
    }

    public override string ToString() => $"{Value:x16}";
}
