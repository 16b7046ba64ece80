using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Turfline.Platform;

namespace Turfline;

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

    // One hasher reused, so hashing every 300 frames allocates nothing; every hash starts it
    // afresh and nothing in it outlives one, so a reset keeps it.
    [KeptAcrossResets] static readonly XxHash64 hasher = new();

    /// <summary>The hash of the running match now (all zero parts but the generator's when there is none).</summary>
    public static PlayStateHash Of(PtMatch? m)
    {
        ulong ball = 0, side1 = 0, side2 = 0, match = 0;
        if (m != null)
        {
            ball = HashBall(m.ball);
            side1 = HashSide(m.teams.Length > 0 ? m.teams[0] : null);
            side2 = HashSide(m.teams.Length > 1 ? m.teams[1] : null);
            Begin();
            Int((int)m.state);
            Int(m.matchHalf);
            Float(m.matchTimer);
            Float(m.halfTimeTimer);
            Long(BitConverter.DoubleToInt64Bits(GameTime.PreciseTime));
            Long(BitConverter.DoubleToInt64Bits(GameTime.PreciseFixedTime));
            Int(MatchInputs.Frame);
            match = hasher.GetCurrentHashAsUInt64();
        }
        Begin();
        var (x, y, z, w) = Rng.Shared.State;
        Int((int)x);
        Int((int)y);
        Int((int)z);
        Int((int)w);
        return new PlayStateHash(ball, side1, side2, match, hasher.GetCurrentHashAsUInt64());
    }

    static ulong HashBall(PtBall? ball)
    {
        Begin();
        if (ball == null) return hasher.GetCurrentHashAsUInt64();
        // Not its rotation: a ball held on a bone takes the bone's drawn pose, which play never reads.
        Vec(ball.Transform.Position);
        var rb = ball.Rb;
        Vec(rb?.Velocity ?? Vector3.Zero);
        Vec(rb?.AngularVelocity ?? Vector3.Zero);
        return hasher.GetCurrentHashAsUInt64();
    }

    static ulong HashSide(PtTeam? team)
    {
        Begin();
        if (team == null) return hasher.GetCurrentHashAsUInt64();
        Int(team.score);
        var players = team.players;
        Int(players?.Count ?? -1);
        if (players != null)
            foreach (var p in players)
            {
                var t = p.Transform;
                Vec(t.Position);
                Quat(t.Rotation);
                Int((int)p.state);
            }
        return hasher.GetCurrentHashAsUInt64();
    }

    static void Begin() => hasher.Reset();

    static void Int(int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        hasher.Append(b);
    }

    static void Long(long v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, v);
        hasher.Append(b);
    }

    static void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

    static void Vec(Vector3 v)
    {
        Float(v.X);
        Float(v.Y);
        Float(v.Z);
    }

    static void Quat(Quaternion q)
    {
        Float(q.X);
        Float(q.Y);
        Float(q.Z);
        Float(q.W);
    }

    public override string ToString() => $"{Value:x16}";
}
