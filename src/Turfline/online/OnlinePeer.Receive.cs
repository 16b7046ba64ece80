/*
 * Takes in what the peer sends, from raw bytes to changes of phase. Receive puts a message through
 * the guard's budget and a size check, then hands it to ReceiveUnreliable (inputs and pings) or to
 * ReceiveReliable, which checks the sequence number and calls Handle. These return null for a
 * message taken in and a reason for a bad one. Receive turns a reason into a strike, and
 * CheckGuard ends the match once the guard has a cause to drop the peer. Phase, Role and End,
 * shared with the rest of the class, decide what Allowed lets through.
 */
namespace Turfline.Online;

public sealed partial class OnlinePeer
{
    /// <summary>
    /// Takes in one datagram (unreliable) or message (reliable) from the peer. Each is checked
    /// whole before anything in it is used; a bad one is dropped and logged, and a peer that
    /// keeps sending bad ones, or floods, is let go.
    /// </summary>
    public void Receive(ReadOnlySpan<byte> data, bool reliable, long nowMicros)
    {
        // A finished match still listens, because the last hashes may yet show a desync that
        // overrides the result.
        if (Phase == OnlinePhase.Ended && End != OnlineEnd.Finished) return;
        if (!guard.Admit(reliable, nowMicros))
        {
            CheckGuard();
            return;
        }
        BytesReceived += data.Length;
        DatagramsReceived++;
        // The empty case must come first: the handlers and the refusal text below read data[0].
        string? why = data.Length == 0 ? "empty"
            : data.Length > (reliable ? NetLimits.maxReliable : NetLimits.maxDatagram) ? $"{data.Length} bytes, too large"
            : reliable ? ReceiveReliable(data, nowMicros)
            : ReceiveUnreliable(data, nowMicros);
        if (why != null) guard.Refuse(data.Length == 0 ? why : $"{(MessageKind)data[0]}: {why}");
        CheckGuard();
    }

    void CheckGuard()
    {
        // A match that has already ended keeps its End and message; otherwise Finish with Dropped
        // also closes the link.
        if (guard.DropReason != null && Phase != OnlinePhase.Ended)
            Finish(OnlineEnd.Dropped, $"{PeerLabel} was dropped: {guard.DropReason}");
    }

    string? ReceiveUnreliable(ReadOnlySpan<byte> data, long nowMicros)
    {
        switch ((MessageKind)data[0])
        {
            case MessageKind.Inputs:
            {
                // The exchange exists only from Attach on, just before Ready, so inputs in an
                // earlier phase are a strike.
                if (exchange == null || Phase is OnlinePhase.Greeting or OnlinePhase.Lobby) return "inputs before the match";
                // The host's first inputs may overtake its start message; they come again.
                if (Phase == OnlinePhase.Ready) return null;
                var why = exchange.Read(data, out ushort stalls, out byte newDelay, out int delayFrame);
                if (why != null) return why;
                // A newDelay of 0 names no change, and the host ignores one from the guest.
                if (newDelay != 0 && Role == OnlineRole.Guest) DelayNamed(newDelay, delayFrame);
                // Waiting and CanAbandon measure silence from this time; inputs that read well
                // move it, pings and pongs do not.
                lastRemoteMicros = nowMicros;
                // Datagrams can arrive out of order, so only a higher count is kept: a 3 that
                // comes after a 5 leaves 5.
                if (stalls > peerStalls) peerStalls = stalls;
                return null;
            }
            case MessageKind.Ping:
            {
                if (data.Length != 5) return "a ping is 5 bytes";
                // The four stamp bytes go back unchanged, so the sender can time the round trip on
                // its own clock.
                Span<byte> pong = stackalloc byte[5];
                data.CopyTo(pong);
                pong[0] = (byte)MessageKind.Pong;
                Send(pong, false);
                return null;
            }
            case MessageKind.Pong:
            {
                if (data.Length != 5) return "a pong is 5 bytes";
                var r = new NetReader(data[1..]);
                return rtt.Answer(r.U32("stamp"), nowMicros) ? null : "answers no ping sent";
            }
            default:
                return "not a kind the unreliable channel carries";
        }
    }

    string? ReceiveReliable(ReadOnlySpan<byte> data, long nowMicros)
    {
        var r = new NetReader(data);
        var kind = (MessageKind)r.Byte("kind");
        uint seq = r.U32("sequence");
        if (!r.Ok) return r.Error;
        // Begin raises its counter before writing it, so the first message carries 1 and matches a
        // receiveSeq of 0.
        if (seq != receiveSeq + 1) return $"sequence {seq} where {receiveSeq + 1} was due (replayed or forged)";
        var why = Handle(kind, ref r, nowMicros);
        // Only an accepted message moves the count. If 5 is refused, 5 stays due and a following 6
        // is refused too.
        if (why == null) receiveSeq = seq;
        return why;
    }

    /// <summary>The phases each reliable message may come in, by role of the receiver.</summary>
    bool Allowed(MessageKind kind) => kind switch
    {
        MessageKind.Hello => Phase == OnlinePhase.Greeting,
        MessageKind.Refuse => Phase == OnlinePhase.Greeting,
        MessageKind.Choice => Role == OnlineRole.Host && Phase == OnlinePhase.Lobby,
        MessageKind.Setup => Role == OnlineRole.Guest && Phase == OnlinePhase.Lobby && Setup == null,
        MessageKind.Ready => Role == OnlineRole.Host && Phase == OnlinePhase.Ready && !peerReady,
        MessageKind.Start => Role == OnlineRole.Guest && Phase == OnlinePhase.Ready,
        MessageKind.DelayChange => Role == OnlineRole.Guest && Phase is OnlinePhase.Playing or OnlinePhase.Paused or OnlinePhase.Countdown,
        MessageKind.Hash or MessageKind.Pause or MessageKind.Resume or MessageKind.Desync =>
            Phase is OnlinePhase.Playing or OnlinePhase.Paused or OnlinePhase.Countdown || Phase == OnlinePhase.Ended && End == OnlineEnd.Finished,
        MessageKind.Bye => true,
        _ => false,
    };

    /// <summary>
    /// Checks the phase, then carries out one reliable message. A case reads all its fields and
    /// tests r.End() before it changes anything, so a malformed message leaves the state as it was.
    /// </summary>
    string? Handle(MessageKind kind, ref NetReader r, long nowMicros)
    {
        if (!Allowed(kind)) return $"not expected while {Phase}";
        switch (kind)
        {
            case MessageKind.Hello:
            {
                byte version = r.Byte("protocol");
                string name = r.Text("name");
                string build = r.Text("build");
                int revision = r.I32("play revision");
                ulong maths = r.U64("maths fingerprint");
                ulong content = r.U64("content hash");
                if (!r.End()) return r.Error;
                PeerName = name.Length == 0 ? guard.PeerLabel : name;
                // The guard's later log lines then use the same name as the messages for the
                // person.
                guard.PeerLabel = PeerName;
                PeerIdentity = new OnlineIdentity(build, revision, maths, content);
                // The protocol is compared first; identities are compared only between equal
                // protocols.
                string? mismatch = version != protocolVersion
                    ? $"the two games differ: protocol {protocolVersion} here, {version} there"
                    : Identity.Mismatch(PeerIdentity);
                if (mismatch != null)
                {
                    var w = Begin(MessageKind.Refuse);
                    w.Text(mismatch);
                    SendReliable(w);
                    Finish(OnlineEnd.Refused, mismatch);
                    // The Hello itself was well formed, so a mismatch ends the match without a
                    // strike.
                    return null;
                }
                Phase = OnlinePhase.Lobby;
                return null;
            }
            case MessageKind.Refuse:
            {
                string reason = r.Text("reason");
                if (!r.End()) return r.Error;
                Finish(OnlineEnd.Refused, $"{PeerLabel} refused the match: {reason}");
                return null;
            }
            case MessageKind.Choice:
            {
                string team = r.Text("team");
                byte input = r.Byte("input type");
                if (!r.End()) return r.Error;
                // An empty team leaves the pick to the host.
                Choice = new GuestChoice(team, input);
                ChoiceReceived?.Invoke(Choice);
                return null;
            }
            case MessageKind.Setup:
            {
                var blob = r.Blob("setup", NetLimits.maxSetup);
                if (!r.End()) return r.Error;
                // Setup gets an array of its own that outlives the received span. Once it is set,
                // Allowed turns a second setup away.
                Setup = blob.ToArray();
                SetupReceived?.Invoke(Setup);
                return null;
            }
            case MessageKind.Ready:
                if (!r.End()) return r.Error;
                // Allowed refuses another Ready from here on.
                peerReady = true;
                // The round trips measured while the guest built its match are not the route's.
                rtt.Restart(nowMicros);
                return null;
            case MessageKind.Start:
            {
                int d = r.Byte("delay");
                int afterMs = r.U16("countdown");
                if (!r.End()) return r.Error;
                if (d < NetLimits.minDelay || d > NetLimits.maxDelay) return $"delay {d} out of range";
                if (exchange == null) return "start before the guest is ready";
                // The host kicks off after the count; the start took half a round trip to come.
                BeginPlay(d, nowMicros + afterMs * 1000L - (long)(rtt.MeanMs * 500));
                return null;
            }
            case MessageKind.DelayChange:
            {
                int d = r.Byte("delay");
                int frame = r.I32("frame");
                if (!r.End()) return r.Error;
                if (d < NetLimits.minDelay || d > NetLimits.maxDelay) return $"delay {d} out of range";
                if (frame < 0) return $"frame {frame}";
                DelayNamed(d, frame);
                return null;
            }
            case MessageKind.Hash:
            case MessageKind.Desync:
            {
                int frame = r.I32("frame");
                var h = ReadHashes(ref r);
                if (!r.End()) return r.Error;
                // With hashEvery at 30, frames 30 and 60 pass, while 0 and 45 are refused.
                if (frame <= 0 || frame % OnlinePlay.hashEvery != 0) return $"hash at frame {frame}, not a checkpoint";
                // The peer cannot play beyond the inputs it was sent: with LocalHorizon at 89, a
                // hash at 90 passes and one at 120 does not.
                if (exchange != null && frame > exchange.LocalHorizon + 1) return $"hash at frame {frame}, past every input sent";
                if (kind == MessageKind.Hash) PeerHash(frame, h);
                else PeerDesync(frame, h);
                return null;
            }
            case MessageKind.Pause:
            {
                int frame = r.I32("frame");
                if (!r.End()) return r.Error;
                // A frame already played can no longer be held, and one beyond maxLead is refused.
                if (exchange == null || frame < exchange.NextFrame || frame > exchange.NextFrame + InputExchange.maxLead)
                    return $"pause at frame {frame}, out of reach";
                HoldAt(frame, PeerName);
                return null;
            }
            case MessageKind.Resume:
            {
                int afterMs = r.U16("countdown");
                if (!r.End()) return r.Error;
                // int.MaxValue in pauseFrame stands for no pause.
                if (pauseFrame == int.MaxValue) return "resume with no pause";
                // MeanMs * 500 is half the round trip in microseconds. A 600 ms count with an 80
                // ms mean resumes 600,000 - 40,000 = 560,000 µs from now, when the sender does.
                ResumeAt(nowMicros + afterMs * 1000L - (long)(rtt.MeanMs * 500));
                return null;
            }
            case MessageKind.Bye:
            {
                string reason = r.Text("reason");
                if (!r.End()) return r.Error;
                // From here Send does nothing and a later Lost returns at once, so the departure
                // is reported once.
                peerGone = true;
                if (Phase != OnlinePhase.Ended)
                    Finish(OnlineEnd.Abandoned, reason.Length > 0 ? $"{PeerLabel} left: {reason}" : $"{PeerLabel} left");
                return null;
            }
            default:
                // Allowed has already refused unlisted kinds; this is reached only by a kind
                // allowed there but given no case here.
                return "unknown kind";
        }
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the six values are read in the order written here,
    /// which must match the PartHashes indexer that WriteHashes follows.
    /// </summary>
    static PartHashes ReadHashes(ref NetReader r) =>
        new(r.U64("total"), r.U64("ball"), r.U64("home"), r.U64("away"), r.U64("match"), r.U64("random"));

    /// <summary>
    /// Writes 6 × 8 = 48 bytes in index order; a part added to PartHashes must be added to
    /// ReadHashes as well.
    /// </summary>
    static void WriteHashes(ref NetWriter w, in PartHashes h)
    {
        for (int i = 0; i < PartHashes.count; i++) w.U64(h[i]);
    }
}
