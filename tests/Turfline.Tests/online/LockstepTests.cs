/*
 * Plays a host and a guest against each other over SimulatedNet and checks that both reach the
 * same match state, or end the same way, through delay, loss, blackout, pause and corruption.
 * Apart from the kick-off delay test, each one builds a net with a fixed seed, moves virtual time
 * on with Run or RunToEnd, and disturbs the link or a peer between those calls. Times are in
 * microseconds, so 1_000_000 is one second, and a full match is 3600 frames at 60 a second.
 */
using System.Text.Json;
using Turfline.Online;
using Turfline.Platform;

namespace Turfline.Tests;

/// <summary>Two protocol peers over a simulated bad network, in virtual time.</summary>
public sealed class LockstepTests : EngineTest
{
    [Theory]
    [InlineData(1, 1, 0, 2, 2)]
    [InlineData(40, 10, 1, 3, 5)]
    [InlineData(80, 20, 2, 5, 7)]
    [InlineData(140, 20, 3, 7, 9)]
    public void A_minute_on_a_bad_link_plays_the_same_match_on_both_sides(double rtt, double jitter, double loss, int minDelay, int maxDelay)
    {
        // Each row gets its own fixed seed, 4, 43, 83 and 143, so a failing row can be run again
        // with the same seed.
        var net = new SimulatedNet(rtt, jitter, loss, seed: (int)rtt + 3);
        net.RunToEnd(90_000_000);

        Assert.Equal(OnlineEnd.Finished, net.Host.End);
        Assert.Equal(OnlineEnd.Finished, net.Guest.End);
        Assert.Equal(3600, net.HostMatch.Frames);
        Assert.Equal(net.HostMatch.State, net.GuestMatch.State);
        // Each change of delay took hold at the same frame on both sides.
        Assert.Equal(net.Host.MeanDelay, net.Guest.MeanDelay);
        Assert.InRange(net.Host.MeanDelay, minDelay, maxDelay);
        // Stalls under 1% of frames on a good link, under 3% on a bad one.
        double stallLimit = loss == 0 ? 0.01 : 0.03;
        // Of 3600 frames the limit is 36 stalled ticks without loss and 108 with it.
        Assert.True(net.Host.StalledTicks < 3600 * stallLimit, $"host stalled {net.Host.StalledTicks} ticks");
        Assert.True(net.Guest.StalledTicks < 3600 * stallLimit, $"guest stalled {net.Guest.StalledTicks} ticks");
        double seconds = 3600 / 60.0;
        // Over 60 seconds this allows 60,000 to 491,520 bytes each way. The lower bound keeps the
        // check from passing when hardly anything was sent.
        Assert.InRange(net.WireBytesToGuest / seconds, 1000, 8192);
        Assert.InRange(net.WireBytesToHost / seconds, 1000, 8192);
        Assert.DoesNotContain(log, l => l.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_planted_corruption_stops_both_sides_within_one_checkpoint_and_the_report_holds_the_last_frames()
    {
        var net = new SimulatedNet(80, 20, 2, seed: 5);
        net.GuestMatch.CorruptAfter = 1000;
        net.RunToEnd(90_000_000);

        Assert.Equal(OnlineEnd.Desync, net.Host.End);
        Assert.Equal(OnlineEnd.Desync, net.Guest.End);
        var (frame, local, peer) = net.Host.Divergence!.Value;
        // The state is corrupted from frame 1000, and the checkpoint that shows it is 1020, the
        // number looked for in the message below.
        Assert.InRange(frame, 1000, 1030);
        Assert.NotEqual(local.Total, peer.Total);
        Assert.Contains("1020", net.Host.EndMessage, StringComparison.Ordinal);
        Assert.Contains("Gus", net.Host.EndMessage, StringComparison.Ordinal);
        // Neither played far past the checkpoint that showed it.
        Assert.InRange(net.HostMatch.Frames, 1020, 1020 + 60);

        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read; without that, buffered
        // JSON could be missing from the parsed text.
        using (var w = new Utf8JsonWriter(stream))
            net.Host.History.WriteReport(w, net.Host.EndMessage, frame, local, peer, net.Host.LocalName, net.Host.PeerName);
        using var doc = JsonDocument.Parse(stream.ToArray());
        var inputs = doc.RootElement.GetProperty("inputs");
        Assert.Equal(MatchHistory.frames, inputs.GetArrayLength());
        // Frames count from 0, so after 1050 frames the last recorded input is that of frame 1049.
        Assert.Equal(net.HostMatch.Frames - 1, inputs[inputs.GetArrayLength() - 1].GetProperty("frame").GetInt32());
        Assert.Equal(local.Ball.ToString("x16"), doc.RootElement.GetProperty("hashesHere").GetProperty("ball").GetString());
        Assert.True(doc.RootElement.GetProperty("checkpoints").GetArrayLength() >= 9);
    }

    [Fact]
    public void A_two_second_blackout_waits_shows_the_wait_and_recovers()
    {
        var net = new SimulatedNet(40, 10, 1, seed: 9);
        long from = 0, to = 0;
        net.Run(20_000_000);
        from = net.Now;
        to = from + 2_000_000;
        // The end is exclusive: a datagram at exactly two seconds gets through again.
        net.Blackout = t => t >= from && t < to;
        // Stops half a second before the blackout ends, so the wait is measured while the link is
        // still dead.
        net.Run(1_500_000);
        Assert.True(net.Host.Waiting(net.Now) >= OnlinePeer.waitingShownMicros);
        Assert.False(net.Host.CanAbandon(net.Now));
        net.RunToEnd(90_000_000);

        Assert.Equal(OnlineEnd.Finished, net.Host.End);
        Assert.Equal(OnlineEnd.Finished, net.Guest.End);
        Assert.Equal(net.HostMatch.State, net.GuestMatch.State);
        // The clock was set back, not raced: the match ends about two seconds late, not two seconds of frames at once.
        Assert.InRange(net.SecondsPlayed, 61.5, 64);
    }

    [Fact]
    public void A_killed_peer_may_be_abandoned_after_twenty_seconds_of_silence_and_not_before()
    {
        var net = new SimulatedNet(80, 20, 2, seed: 2);
        net.Run(15_000_000);
        net.GuestDead = true;
        long killed = net.Now;
        // Stops one second short of the twenty, and the next run goes to 20.5, so the two checks
        // of CanAbandon lie on either side of the limit.
        net.Run(19_000_000);
        Assert.False(net.Host.CanAbandon(net.Now));
        // The limit is 18 and not 19 because the host's wait need not begin at the moment the
        // guest dies.
        Assert.True(net.Host.Waiting(net.Now) > 18_000_000);
        net.Run(1_500_000);
        Assert.True(net.Host.CanAbandon(net.Now));
        net.Host.Abandon("the guest stopped answering");
        Assert.Equal(OnlineEnd.Abandoned, net.Host.End);
        Assert.InRange(net.Now - killed, 20_000_000, 25_000_000);
    }

    [Fact]
    public void A_pause_holds_both_sides_at_one_frame_and_either_side_resumes()
    {
        var net = new SimulatedNet(80, 20, 2, seed: 4);
        net.Run(10_000_000);
        net.Guest.RequestPause();
        // Two seconds let the request cross the link and both sides settle before their phases and
        // frames are compared.
        net.Run(2_000_000);
        Assert.Equal(OnlinePhase.Paused, net.Host.Phase);
        Assert.Equal(OnlinePhase.Paused, net.Guest.Phase);
        Assert.Equal("Gus", net.Host.PausedBy);
        Assert.Equal(net.HostMatch.Frames, net.GuestMatch.Frames);
        int held = net.HostMatch.Frames;
        net.Run(3_000_000);
        Assert.Equal(held, net.HostMatch.Frames);
        Assert.False(net.Host.CanAbandon(net.Now));

        // The guest paused and the host resumes, so the side that lifts the pause need not be the
        // one that asked for it.
        net.Host.Resume(net.Now);
        net.RunToEnd(90_000_000);
        Assert.Equal(OnlineEnd.Finished, net.Guest.End);
        Assert.Equal(net.HostMatch.State, net.GuestMatch.State);
    }

    [Fact]
    public void The_delay_rises_after_stalls_and_falls_after_ten_quiet_seconds_at_the_same_frame_on_both_sides()
    {
        // Starts on a quiet link, then the route gets slow for a while.
        var net = new SimulatedNet(1, 1, 0, seed: 6, frames: 60 * 60);
        net.Run(8_000_000);
        int before = net.Host.Delay;
        long slowFrom = net.Now, slowTo = net.Now + 6_000_000;
        // Two in three datagrams lost for six seconds: stalls.
        int n = 0;
        // The counter moves only inside the slow window, because && stops before n++ outside it.
        // With n at 0 the datagram passes, at 1 and 2 it is lost, at 3 it passes again.
        net.Blackout = t => t >= slowFrom && t < slowTo && n++ % 3 != 0;
        net.Run(6_000_000);
        Assert.True(net.Host.Delay > before, $"delay {net.Host.Delay} after stalls, {before} before");
        int raised = net.Host.Delay;
        net.Blackout = _ => false;
        // Twelve seconds cover the ten quiet ones and leave two for the lower delay to be agreed
        // and take hold.
        net.Run(12_000_000);
        Assert.True(net.Host.Delay < raised, $"delay {net.Host.Delay} after ten quiet seconds, {raised} before");
        net.RunToEnd(90_000_000);
        Assert.Equal(net.HostMatch.State, net.GuestMatch.State);
        // Equal means after a rise and a fall show that neither side played extra frames at the
        // old delay.
        Assert.Equal(net.Host.MeanDelay, net.Guest.MeanDelay);
    }

    [Fact]
    public void The_kick_off_delay_follows_round_trip_and_jitter_within_its_range()
    {
        Assert.Equal(2, OnlinePlay.KickOffDelay(1, 0.5));
        Assert.Equal(3, OnlinePlay.KickOffDelay(40, 10));
        Assert.Equal(6, OnlinePlay.KickOffDelay(100, 20));
        // Nine times the round trip of the line above lifts the delay only from 6 to 10, the top
        // of the range.
        Assert.Equal(10, OnlinePlay.KickOffDelay(900, 100));
    }
}
