/*
 * Feeds a protocol peer bad, forged or excessive datagrams on the simulated link, and checks that
 * it discards them, drops the sender or refuses the handshake. Inputs and Reliable build raw
 * messages, and the Malformed table bends them one fault at a time. Most tests run the link five
 * virtual seconds into a match, call Inject, which reaches the peer's Receive directly, and then
 * look at the log, the guard's counts and how the match ended. Where play goes on, equal final
 * states show that both sides stepped the same inputs.
 */
using System.Buffers.Binary;
using Turfline.Online;
using Turfline.Platform;

namespace Turfline.Tests;

/// <summary>What a broken or hostile peer can send, and the handshake's refusals.</summary>
public sealed class PeerSafetyTests : EngineTest
{
    /// <summary>
    /// Lays out the header by hand: kind at byte 0, ack at 1, first frame at 5, count at 9, delay
    /// at 12 and delay frame at 13, integers little-endian. One repeat bit per record follows,
    /// rounded up to whole bytes, then the records. The record bytes are given apart from the count
    /// so that the two can disagree: a count of 3 needs 12 bytes at four per record, and the table
    /// supplies 5.
    /// </summary>
    static byte[] Inputs(int ack, int first, int count, int recordBytes, int delay = 0, int delayFrame = 0)
    {
        // Repeat bits all clear: every record is sent.
        var b = new byte[InputExchange.headerSize + (count + 7) / 8 + recordBytes];
        b[0] = (byte)MessageKind.Inputs;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), ack);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(5), first);
        // The count travels as one byte, so a value above 255 would wrap.
        b[9] = (byte)count;
        b[12] = (byte)delay;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(13), delayFrame);
        return b;
    }

    /// <summary>
    /// A reliable message is its kind, a four-byte little-endian sequence number, then the body.
    /// </summary>
    static byte[] Reliable(MessageKind kind, uint seq, params byte[] body)
    {
        var b = new byte[5 + body.Length];
        b[0] = (byte)kind;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(1), seq);
        body.CopyTo(b, 5);
        return b;
    }

    /// <summary>Each case: a datagram for the guest mid-match, reliable or not, given the next sequence number it expects and its next frame.</summary>
    public static TheoryData<string, bool, Func<uint, int, byte[]>> Malformed => new()
    {
        { "empty", false, (_, _) => Array.Empty<byte>() },
        { "unknown kind", false, (_, _) => new byte[] { 0xEE, 1, 2 } },
        { "too large", false, (_, _) => new byte[NetLimits.maxDatagram + 1] },
        { "inputs cut short", false, (_, _) => Inputs(0, 0, 0, 0)[..7] },
        { "inputs counting too many", false, (_, f) => Inputs(0, f, 200, 200 * 4) },
        { "inputs whose records do not match the count", false, (_, f) => Inputs(0, f, 3, 5) },
        { "inputs whose first record repeats", false, (_, f) => { var b = Inputs(0, f, 1, 0); b[InputExchange.headerSize] = 1; return b; } },
        { "inputs acknowledging frames never sent", false, (_, f) => Inputs(f + 500, f, 0, 0) },
        { "inputs far in the future", false, (_, f) => Inputs(0, f + 5000, 1, 4) },
        { "inputs at a negative frame", false, (_, _) => Inputs(0, -3, 1, 4) },
        { "inputs naming a delay out of range", false, (_, f) => Inputs(0, f, 0, 0, delay: 40, delayFrame: f) },
        { "ping of the wrong size", false, (_, _) => new byte[] { (byte)MessageKind.Ping, 1 } },
        { "pong to no ping", false, (_, _) => new byte[] { (byte)MessageKind.Pong, 0xFF, 0xFF, 0xFF, 0x7F } },
        { "a reliable kind on the unreliable channel", false, (_, _) => new byte[] { (byte)MessageKind.Bye, 1, 0, 0, 0, 0 } },
        { "a replayed sequence number", true, (s, _) => Reliable(MessageKind.Pause, s - 1, 1, 0, 0, 0) },
        { "a hello after the greeting", true, (s, _) => Reliable(MessageKind.Hello, s, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0) },
        { "a reason that is not UTF-8", true, (s, _) => Reliable(MessageKind.Bye, s, 2, 0xC3, 0x28) },
        { "a reason with a control character", true, (s, _) => Reliable(MessageKind.Bye, s, 1, 0x07) },
        { "a hash off the checkpoints", true, (s, _) => Reliable(MessageKind.Hash, s, new byte[4 + 48]) },
        { "trailing bytes", true, (s, f) => Reliable(MessageKind.Pause, s, BitConverter.GetBytes(f + 1).Concat(new byte[] { 9 }).ToArray()) },
        { "a pause out of reach", true, (s, f) => Reliable(MessageKind.Pause, s, BitConverter.GetBytes(f + 100000)) },
        { "a setup mid-match", true, (s, _) => Reliable(MessageKind.Setup, s, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_message_is_dropped_with_a_log_line_and_play_goes_on(string what, bool reliable, Func<uint, int, byte[]> make)
    {
        // At 60 updates a second 1200 frames last about 20 seconds, so the match is still running
        // after the five virtual seconds below.
        var net = new SimulatedNet(40, 10, 1, seed: 12, frames: 1200);
        net.Run(5_000_000);
        Assert.Equal(OnlinePhase.Playing, net.Guest.Phase);
        // The sequence number and frame are read at the moment of injection, so a message is wrong
        // only in the way its row names, not also by being stale.
        net.Inject(toGuest: true, reliable, make(net.Guest.ReceivedSequence + 1, net.Guest.FramesPlayed));

        Assert.True(log.Exists(l => l.StartsWith("dropped a message from Hannah", StringComparison.Ordinal)), what);
        // Exactly one strike: the bad message counts once, and the link's own jitter and loss have
        // earned none.
        Assert.Equal(1, net.Guest.Guard.Strikes);
        net.RunToEnd(60_000_000);
        Assert.Equal(OnlineEnd.Finished, net.Guest.End);
        Assert.Equal(net.HostMatch.State, net.GuestMatch.State);
    }

    [Fact]
    public void Inputs_that_rewrite_a_frame_already_held_are_refused_whole()
    {
        // Loss is zero here, so no input datagram from the host goes missing before the forgery
        // arrives.
        var net = new SimulatedNet(40, 10, 0, seed: 13, frames: 1200);
        net.Run(5_000_000);
        int f = net.Guest.FramesPlayed;
        // The host's own input of a frame the guest holds, with other bits, and a new frame after it.
        var forged = Inputs(0, f, 1, 4);
        // One record takes one byte of repeat bits, so the record itself starts at headerSize + 1,
        // and this changes its lowest byte.
        forged[InputExchange.headerSize + 1] = 0xAB;
        net.Inject(toGuest: true, false, forged);
        Assert.Contains(log, l => l.Contains("changes the input of frame", StringComparison.Ordinal));
        net.RunToEnd(60_000_000);
        // The host stepped its own true input for that frame, so a guest that had taken the forged
        // one would end in a different state.
        Assert.Equal(net.HostMatch.State, net.GuestMatch.State);
    }

    [Fact]
    public void A_peer_that_keeps_sending_garbage_is_dropped()
    {
        var net = new SimulatedNet(40, 10, 1, seed: 14, frames: 1200);
        net.Run(5_000_000);
        // Inject does not move virtual time and no Run follows, so the drop has to happen within
        // Receive, on the last of these strikes.
        for (int i = 0; i < PeerGuard.strikesToDrop; i++) net.Inject(toGuest: false, false, new byte[] { 0xEE });
        Assert.Equal(OnlineEnd.Dropped, net.Host.End);
        Assert.Contains("Gus was dropped", net.Host.EndMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_flooding_peer_loses_the_excess_and_is_dropped_after_seconds_of_it_with_a_bounded_log()
    {
        // 6000 frames last about 100 seconds, so the match cannot finish by itself during the
        // flood.
        var net = new SimulatedNet(40, 10, 1, seed: 15, frames: 6000);
        net.Run(5_000_000);
        var ping = new byte[] { (byte)MessageKind.Ping, 1, 2, 3, 4 };
        for (int second = 0; second < 5 && net.Host.Phase != OnlinePhase.Ended; second++)
        {
            // All 1000 pings of a round arrive at the same virtual instant, then a second passes.
            // The loop ends early once the host has dropped the guest.
            for (int i = 0; i < 1000; i++) net.Inject(toGuest: false, false, ping);
            net.Run(1_000_000);
        }
        Assert.Equal(OnlineEnd.Dropped, net.Host.End);
        Assert.Contains("flooding", net.Host.EndMessage, StringComparison.Ordinal);
        Assert.True(net.Host.Guard.Dropped > 2000);
        // Thousands of discarded datagrams must not write a line each.
        Assert.True(log.Count < 40, $"{log.Count} log lines");
    }

    /// <summary>
    /// Each row changes one value of the host's identity ("test", 1, 11, 22). Fingerprints are
    /// shown as 16 hex digits, so 11 reads as ...0b and 22 as ...16.
    /// </summary>
    public static TheoryData<string, OnlineIdentity, string> Mismatches => new()
    {
        { "build", new OnlineIdentity("other", 1, 11, 22), "build test here, other there" },
        { "play revision", new OnlineIdentity("test", 2, 11, 22), "play revision 1 here, 2 there" },
        { "maths", new OnlineIdentity("test", 1, 12, 22), "maths fingerprint 000000000000000b here, 000000000000000c there" },
        { "content", new OnlineIdentity("test", 1, 11, 23), "content 0000000000000016 here, 0000000000000017 there" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void The_handshake_refuses_each_difference_before_play_naming_both_values(string what, OnlineIdentity guest, string hostSays)
    {
        var net = new SimulatedNet(40, 10, 1, seed: 16, guestIdentity: guest);
        net.Run(3_000_000);
        Assert.Equal(OnlineEnd.Refused, net.Host.End);
        Assert.Equal(OnlineEnd.Refused, net.Guest.End);
        // Only the host's text is compared, because "here" and "there" are worded from its side.
        Assert.Contains(hostSays, net.Host.EndMessage, StringComparison.Ordinal);
        // Frame counts are never negative, so a zero sum means neither match took a step.
        Assert.Equal(0, net.HostMatch.Frames + net.GuestMatch.Frames);
        Assert.NotEmpty(what);
    }

    [Fact]
    public void The_local_maths_fingerprint_and_content_hash_are_stable_within_a_run()
    {
        Assert.Equal(OnlineIdentity.MathsFingerprint(), OnlineIdentity.MathsFingerprint());
        Assert.Equal(OnlineIdentity.ContentFingerprint(), OnlineIdentity.Local.ContentHash);
        // The empty with makes a separate copy, so the null result, meaning no difference, comes
        // from equal values.
        Assert.Null(OnlineIdentity.Local.Mismatch(OnlineIdentity.Local with { }));
    }
}
