using Turfline.Platform;

namespace Turfline.Online;

public sealed partial class OnlinePeer
{
    readonly RoundTrip rtt = new();
    readonly MatchHistory history;
    long lastPingMicros = -1_000_000_000;

    public double RttMs => rtt.MeanMs;
    public double JitterMs => rtt.JitterMs;
    public int RttSamples => rtt.Count;

    /// <summary>The frame and both sides' hashes where the two games went apart, once they did.</summary>
    public (int Frame, PartHashes Local, PartHashes Peer)? Divergence { get; private set; }

    /// <summary>The last 300 frames of both inputs and the checkpoints' part hashes.</summary>
    public MatchHistory History => history;

    /// <summary>
    /// Advances the connection to <paramref name="nowMicros"/>: pings, the host's kick-off, the
    /// frames that are due and have both inputs, the delay's changes, and this tick's input packet.
    /// </summary>
    public void Update(long nowMicros)
    {
        if (peerGone && Phase == OnlinePhase.Ended) return;
        long pingEvery = Phase is OnlinePhase.Playing or OnlinePhase.Paused ? 500_000 : 100_000;
        if (nowMicros - lastPingMicros >= pingEvery && Phase != OnlinePhase.Ended)
        {
            lastPingMicros = nowMicros;
            Span<byte> ping = stackalloc byte[5];
            var w = new NetWriter(ping);
            w.Byte((byte)MessageKind.Ping);
            w.U32(rtt.Stamp(nowMicros));
            Send(ping, false);
        }

        // The host kicks off once the guest is ready and the round trip is measured.
        if (Role == OnlineRole.Host && Phase == OnlinePhase.Ready && peerReady && rtt.Count >= RoundTrip.samplesForStart)
        {
            int d = OnlinePlay.KickOffDelay(rtt.MeanMs, rtt.JitterMs);
            var w = Begin(MessageKind.Start);
            w.Byte((byte)d);
            w.U16(countdownMs);
            SendReliable(w);
            BeginPlay(d, nowMicros + countdownMs * 1000L);
        }

        if (Phase == OnlinePhase.Countdown && nowMicros >= startAt)
        {
            Phase = pauseFrame == int.MaxValue ? OnlinePhase.Playing : OnlinePhase.Paused;
            lastRemoteMicros = nowMicros;
        }
        if (Phase == OnlinePhase.Playing) Play(nowMicros);
        if (exchange != null && Phase is OnlinePhase.Countdown or OnlinePhase.Playing or OnlinePhase.Paused or OnlinePhase.Ended
            && !peerGone && nowMicros - lastSendMicros >= OnlinePlay.frameMicros - 2000)
        {
            // Sent while paused and after the end too: the peer needs the last inputs and the acknowledgements.
            lastSendMicros = nowMicros;
            // The host names its last change of delay until the guest holds the inputs past it.
            bool announce = Role == OnlineRole.Host && namedDelay > 0 && exchange.PeerAck < namedDelayFrame;
            int n = exchange.Write(sendBuffer, (ushort)Math.Min(ownStalls, ushort.MaxValue),
                announce ? (byte)namedDelay : (byte)0, announce ? namedDelayFrame : 0);
            Send(sendBuffer.AsSpan(0, n), false);
        }
    }

    /// <summary>True once an ended match has nothing left to send: the peer holds every input it needs.</summary>
    public bool Settled => Phase == OnlinePhase.Ended && (End != OnlineEnd.Finished || peerGone || exchange == null || exchange.PeerAck >= exchange.LocalHorizon);

    void BeginPlay(int d, long kickOffMicros)
    {
        delay = d;
        exchange!.Prefill(d);
        startMicros = kickOffMicros;
        startAt = kickOffMicros;
        calmSince = 0;
        Phase = OnlinePhase.Countdown;
    }

    void Play(long nowMicros)
    {
        var x = exchange!;
        long due = OnlinePlay.FramesDue(nowMicros - startMicros);
        int played = 0;
        while (x.NextFrame < due && played < catchUpPerUpdate && Phase == OnlinePhase.Playing)
        {
            if (x.NextFrame >= pauseFrame)
            {
                Phase = OnlinePhase.Paused;
                break;
            }
            if (pendingDelay > 0 && x.NextFrame >= pendingDelayFrame) ApplyDelay();
            ProduceLocal();
            if (!x.HasRemote(x.NextFrame))
            {
                StalledTicks++;
                if (!stalling)
                {
                    stalling = true;
                    ownStalls++;
                }
                break;
            }
            stalling = false;
            PlayFrame(x);
            played++;
        }
        // Far behind after a long wait: set the clock back instead of racing through the missed frames.
        if (due - x.NextFrame > rebaseFrames) startMicros = nowMicros - (long)x.NextFrame * OnlinePlay.frameMicros;
        if (Role == OnlineRole.Host && Phase == OnlinePhase.Playing) AdaptDelay(x);
    }

    void ProduceLocal()
    {
        var x = exchange!;
        var record = localRecord.AsSpan(0, x.InputSize);
        bool sampled = false;
        int through = Math.Min(x.NextFrame + delay, pauseFrame - 1);
        while (x.LocalHorizon < through && x.CanAddLocal)
        {
            if (!sampled) match!.SampleLocal(record);
            sampled = true;
            x.AddLocal(record);
        }
    }

    void PlayFrame(InputExchange x)
    {
        int f = x.NextFrame;
        bool host = Role == OnlineRole.Host;
        var home = host ? x.Local(f) : x.Remote(f);
        var away = host ? x.Remote(f) : x.Local(f);
        match!.Step(home, away);
        history.Frame(f, home, away);
        x.Advance();
        delayFrameSum += delay;
        int playedFrames = f + 1;
        if (playedFrames % OnlinePlay.hashEvery == 0)
        {
            var h = match.Hash();
            history.Checkpoint(playedFrames, h, local: true);
            var w = Begin(MessageKind.Hash);
            w.I32(playedFrames);
            WriteHashes(ref w, h);
            SendReliable(w);
            Compare(playedFrames);
        }
        if (match.Finished && Phase != OnlinePhase.Ended) Finish(OnlineEnd.Finished, $"the match is over after {playedFrames} frames");
    }

    void PeerHash(int frame, in PartHashes h)
    {
        history.Checkpoint(frame, h, local: false);
        Compare(frame);
    }

    void Compare(int frame)
    {
        if (Phase == OnlinePhase.Ended && End != OnlineEnd.Finished) return;
        if (!history.TryCheckpoint(frame, out var mine, out var theirs) || mine == theirs) return;
        Divergence = (frame, mine, theirs);
        var w = Begin(MessageKind.Desync);
        w.I32(frame);
        WriteHashes(ref w, mine);
        SendReliable(w);
        Finish(OnlineEnd.Desync, DesyncMessage(frame, mine, theirs));
    }

    void PeerDesync(int frame, in PartHashes theirs)
    {
        if (Phase == OnlinePhase.Ended && End == OnlineEnd.Desync) return;
        history.Checkpoint(frame, theirs, local: false);
        history.TryCheckpoint(frame, out var mine, out _);
        Divergence = (frame, mine, theirs);
        Finish(OnlineEnd.Desync, DesyncMessage(frame, mine, theirs));
    }

    string DesyncMessage(int frame, in PartHashes mine, in PartHashes theirs) =>
        $"the two games went apart by frame {frame}: state {mine.Total:x16} here, {theirs.Total:x16} at {PeerLabel}" +
        (mine.Total != theirs.Total ? $" (differing: {mine.Differences(theirs)})" : "");

    void HoldAt(int frame, string by)
    {
        if (frame < pauseFrame) pauseFrame = frame;
        PausedBy = by;
    }

    void ResumeAt(long playMicros)
    {
        if (exchange == null) return;
        pauseFrame = int.MaxValue;
        PausedBy = "";
        // Frame NextFrame comes due at the end of the count.
        startMicros = playMicros - (long)exchange.NextFrame * OnlinePlay.frameMicros;
        startAt = playMicros;
        stalling = false;
        Phase = OnlinePhase.Countdown;
    }

    // ---------------------------------------------------------------- the host's delay

    void AdaptDelay(InputExchange x)
    {
        int stalls = ownStalls + peerStalls;
        if (stalls > stallsAtChange)
        {
            calmSince = x.NextFrame;
            if (pendingDelay < 0 && delay < NetLimits.maxDelay) ProposeDelay(x, delay + 1);
            stallsAtChange = stalls;
        }
        else if (pendingDelay < 0 && delay > NetLimits.minDelay && x.NextFrame - calmSince >= calmFrames)
        {
            calmSince = x.NextFrame;
            ProposeDelay(x, delay - 1);
        }
    }

    void ProposeDelay(InputExchange x, int d)
    {
        // Named for a frame past every input either side has sent, so both switch at the same one.
        int frame = x.LocalHorizon + 2;
        pendingDelay = namedDelay = d;
        pendingDelayFrame = namedDelayFrame = frame;
        var w = Begin(MessageKind.DelayChange);
        w.Byte((byte)d);
        w.I32(frame);
        SendReliable(w);
    }

    /// <summary>Guest: the host named a change of delay, by message or beside its inputs; each change is taken once.</summary>
    void DelayNamed(int d, int frame)
    {
        if (frame == namedDelayFrame && namedDelay == d) return;
        namedDelay = d;
        namedDelayFrame = frame;
        pendingDelay = d;
        pendingDelayFrame = frame;
        if (frame < exchange!.NextFrame) Log.Write($"online: the delay change for frame {frame} came at frame {exchange.NextFrame}");
    }

    void ApplyDelay()
    {
        delay = pendingDelay;
        pendingDelay = -1;
        calmSince = exchange!.NextFrame;
        stallsAtChange = ownStalls + peerStalls;
    }
}
