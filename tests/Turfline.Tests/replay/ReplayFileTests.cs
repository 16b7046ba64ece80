using System.Buffers.Binary;
using System.IO.Hashing;
using Turfline.Platform;

namespace Turfline.Tests.Replay;

/// <summary>The replay file round-trips, and anything damaged or foreign is refused with a message, never an exception of another kind.</summary>
public sealed class ReplayFileTests
{
    // A replay made by hand: a minute of keyboard-like input for person 1, choices, events and hashes.
    static Turfline.Replays.Replay Sample()
    {
        var r = new Turfline.Replays.Replay
        {
            Setup = HeadlessSession.Setup("Teams/Brazil", "Teams/Ghana", 4) with { Input1 = PtInput.inputTypes.keyboard, Seed = 7 },
            Start = new MatchStart(12.5, 12.48, 0.004, 700, 1, 2, 3, 4),
            Team1Id = "Brazil", Team2Id = "Ghana", Score1 = 2, Score2 = 1, FinalHash = 0x1234_5678_9abc_def0, RecordedAt = 1_800_000_000,
        };
        var rng = new RandomGenerator(3);
        var held = new PlayInput();
        for (int f = 0; f < 3600; f++)
        {
            if (f % 37 == 0) held = new PlayInput { stickX = (sbyte)rng.Range(-127, 128), stickZ = (sbyte)rng.Range(-127, 128), held = (byte)rng.Range(0, 8) };
            var p = held;
            if (f % 53 == 0) p.pressed = PlayInput.button1;
            if (f % 97 == 0) p.flags = PlayInput.flagReceiverSeen;
            r.Inputs.Add(p);
            r.Inputs.Add(default);
            if ((f + 1) % Turfline.Replays.Replay.HashEvery == 0) r.Hashes.Add(new ReplayHash(f, new PlayStateHash((ulong)f * 0x9E3779B97F4A7C15, 1, 2, 3, (ulong)f)));
        }
        r.Choices.Add(new ReplayChoice(1800, PlayChoice.leaveHalfTime));
        r.Events.Add(new ReplayEvent(ReplayEventKind.goal, 1000, 0, 5, "Ândre Silva"));
        r.Events.Add(new ReplayEvent(ReplayEventKind.pause, 1200, 0, 300, ""));
        return r;
    }

    [Fact]
    public void AReplayRoundTripsThroughItsBytes()
    {
        var r = Sample();
        RoundTrips(r);
    }

    /// <summary>The replay read back from its bytes, every part of it equal.</summary>
    internal static Turfline.Replays.Replay RoundTrips(Turfline.Replays.Replay r)
    {
        var back = ReplayCodec.Read(ReplayCodec.Write(r));
        Assert.Equal(r.Inputs, back.Inputs);
        Assert.Equal(r.Hashes, back.Hashes);
        Assert.Equal(r.Events, back.Events);
        Assert.Equal(r.Choices, back.Choices);
        Assert.Equal(r.Setup, back.Setup);
        Assert.Equal((r.Start, r.Team1Id, r.Team2Id, r.Score1, r.Score2, r.FinalHash, r.RecordedAt),
            (back.Start, back.Team1Id, back.Team2Id, back.Score1, back.Score2, back.FinalHash, back.RecordedAt));
        return back;
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "not a Turfline replay" },
        { "wrong magic", "not a Turfline replay" },
        { "truncated", "check sum" },
        { "flipped byte", "check sum" },
        { "other revision", "play revision 9; this game" },
        { "other format", "format 7; this game reads format 1" },
        { "huge frame count", "claims 2147483647 frames" },
        { "huge input length", "claims" },
        { "bytes after the footer", "after its footer" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOrForeignFileIsRefusedWithItsMessage(string damage, string message)
    {
        var bytes = ReplayCodec.Write(Sample());
        int frameCountAt = FrameCountOffset(bytes);
        byte[] bad = damage switch
        {
            "empty" => [],
            "wrong magic" => Patch(bytes, b => b[0] = (byte)'X', crc: true),
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped byte" => Patch(bytes, b => b[b.Length / 2] ^= 0x10, crc: false),
            "other revision" => Patch(bytes, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), 9), crc: true),
            "other format" => Patch(bytes, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 7), crc: true),
            "huge frame count" => Patch(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(frameCountAt), int.MaxValue), crc: true),
            "huge input length" => Patch(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(frameCountAt + 4), -5), crc: true),
            "bytes after the footer" => WithTail(bytes),
            _ => throw new ArgumentException(damage),
        };
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(bad));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void RandomDamageIsAlwaysRefusedWithAMessageOrReadsAsAReplay()
    {
        var good = ReplayCodec.Write(Sample());
        var rng = new RandomGenerator(2027);
        for (int trial = 0; trial < 400; trial++)
        {
            var b = (byte[])good.Clone();
            int edits = rng.Range(1, 6);
            for (int i = 0; i < edits; i++) b[rng.Range(0, b.Length - 4)] = (byte)rng.Range(0, 256);
            if (rng.Range(0, 4) == 0) b = b[..rng.Range(0, b.Length)];
            // Half the time the damage is made to look sound, so the reading past the check sum is tried too.
            if (trial % 2 == 0 && b.Length > 8) Seal(b);
            try { ReplayCodec.Read(b); }
            catch (ReplayFormatException e) { Assert.False(string.IsNullOrWhiteSpace(e.Message)); }
        }
    }

    static int FrameCountOffset(byte[] bytes)
    {
        // magic, format, revision, version text, time, setup, start, two team ids
        int at = 8;
        at += 2 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
        at += 8;
        at += 4 + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        at += MatchStart.Size;
        at += 2 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
        at += 2 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
        return at;
    }

    static byte[] Patch(byte[] bytes, Action<byte[]> change, bool crc)
    {
        var b = (byte[])bytes.Clone();
        change(b);
        if (crc) Seal(b);
        return b;
    }

    static byte[] WithTail(byte[] bytes)
    {
        var b = new byte[bytes.Length + 3];
        bytes.AsSpan(0, bytes.Length - 4).CopyTo(b);
        Seal(b);
        return b;
    }

    static void Seal(byte[] b) => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), Crc32.HashToUInt32(b.AsSpan(0, b.Length - 4)));
}
