using Turfline.Platform;

namespace Turfline.Online;

public enum OnlineRole { Host, Guest }

/// <summary>Where a connection stands: greeting, lobby (choices and setup), ready, counting down to kick-off, playing, paused, ended.</summary>
public enum OnlinePhase { Greeting, Lobby, Ready, Countdown, Playing, Paused, Ended }

/// <summary>How an online match ended.</summary>
public enum OnlineEnd { None, Finished, Desync, Refused, Abandoned, Dropped }

/// <summary>The two channels to the one peer. The transport behind it is LiteNetLib, or a simulated link in tests.</summary>
public interface INetLink
{
    void Send(ReadOnlySpan<byte> data, bool reliable);

    /// <summary>Lets the peer go (a refused or misbehaving one).</summary>
    void Close();
}

/// <summary>What the guest picks for its own side: the team and its input type.</summary>
public sealed record GuestChoice(string Team, byte InputType);

/// <summary>
/// One side of an online match: the handshake, the lobby, and the match in lockstep with an
/// adaptive input delay. It knows nothing of sockets or clocks: the transport hands it what
/// arrives, and the caller calls <see cref="Update"/> with the time, 60 times a second or so.
/// The host's side is the home side.
/// </summary>
public sealed partial class OnlinePeer
{
    public const byte protocolVersion = 1;
    /// <summary>Peer silence after which the waiting screen shows, and after which either side may end the match.</summary>
    public const long waitingShownMicros = 500_000, abandonAllowedMicros = 20_000_000;
    /// <summary>Frames without a stall before the delay comes down by one.</summary>
    public const int calmFrames = 600;
    /// <summary>Time from the start message to kick-off (and from a resume to play).</summary>
    public const int countdownMs = 600;
    /// <summary>Frames played in one update at most, so a side that fell behind catches up without a jump.</summary>
    const int catchUpPerUpdate = 2;
    /// <summary>Lag after which the clock is set back rather than caught up.</summary>
    const int rebaseFrames = 30;

    readonly INetLink link;
    readonly PeerGuard guard;
    readonly byte[] sendBuffer = new byte[NetLimits.maxReliable];
    readonly byte[] localRecord = new byte[NetLimits.maxInputSize];
    uint sendSeq, receiveSeq;

    InputExchange? exchange;
    ILockstepMatch? match;
    long startMicros, lastSendMicros = -1_000_000_000, lastRemoteMicros;
    int delay = NetLimits.minDelay;
    int pendingDelay = -1, pendingDelayFrame, namedDelay, namedDelayFrame = -1;
    int pauseFrame = int.MaxValue;
    bool stalling, peerReady, peerGone;
    int ownStalls, peerStalls, stallsAtChange, calmSince;
    long delayFrameSum;

    public OnlinePeer(OnlineRole role, string localName, INetLink link, OnlineIdentity identity)
    {
        Role = role;
        LocalName = localName;
        Identity = identity;
        this.link = link;
        guard = new PeerGuard(role == OnlineRole.Host ? "the guest" : "the host");
        history = new MatchHistory();
    }

    public OnlineRole Role { get; }
    public string LocalName { get; }
    public OnlineIdentity Identity { get; }
    public OnlinePhase Phase { get; private set; }
    public OnlineEnd End { get; private set; }
    /// <summary>Why the match ended, in words for the person.</summary>
    public string EndMessage { get; private set; } = "";
    public string PeerName { get; private set; } = "";
    public OnlineIdentity? PeerIdentity { get; private set; }

    /// <summary>Host: the guest's choice of team and input, once it came.</summary>
    public GuestChoice? Choice { get; private set; }
    /// <summary>Guest: the setup bytes the host sent, once they came.</summary>
    public byte[]? Setup { get; private set; }

    /// <summary>Host: the guest's choice changed.</summary>
    public event Action<GuestChoice>? ChoiceReceived;
    /// <summary>Guest: the host's setup came; answer with <see cref="SendReady"/>.</summary>
    public event Action<byte[]>? SetupReceived;

    public int Delay => delay;
    /// <summary>Stall events here (update ticks that could not play for want of the peer's input, run together).</summary>
    public int Stalls => ownStalls;
    /// <summary>The peer's own stall count as it last told it.</summary>
    public int PeerStalls => peerStalls;
    /// <summary>Update ticks on which a frame was due and could not be played.</summary>
    public int StalledTicks { get; private set; }
    public int FramesPlayed => exchange?.NextFrame ?? 0;
    public double MeanDelay => FramesPlayed == 0 ? delay : (double)delayFrameSum / FramesPlayed;
    public long BytesSent { get; private set; }
    public long BytesReceived { get; private set; }
    public long DatagramsSent { get; private set; }
    public long DatagramsReceived { get; private set; }
    public PeerGuard Guard => guard;
    /// <summary>The sequence number of the last reliable message taken in.</summary>
    public uint ReceivedSequence => receiveSeq;

    /// <summary>Who asked for the pause now on; empty when none.</summary>
    public string PausedBy { get; private set; } = "";

    /// <summary>Microseconds without the peer's inputs during play; 0 when they are coming.</summary>
    public long Waiting(long nowMicros) =>
        Phase == OnlinePhase.Playing && nowMicros - lastRemoteMicros >= waitingShownMicros ? nowMicros - lastRemoteMicros : 0;

    /// <summary>True when the person may end the match as abandoned: the peer is silent for 20 s, or gone.</summary>
    public bool CanAbandon(long nowMicros) =>
        Phase is OnlinePhase.Playing or OnlinePhase.Paused && (peerGone || nowMicros - lastRemoteMicros >= abandonAllowedMicros);

    /// <summary>Microseconds until play resumes after a pause, or kick-off; 0 when none is counted down.</summary>
    public long CountdownLeft(long nowMicros) => Phase == OnlinePhase.Countdown ? Math.Max(0, startAt - nowMicros) : 0;

    long startAt;

    // ---------------------------------------------------------------- connection

    /// <summary>The transport joined the peer: greet it.</summary>
    public void Connected(long nowMicros)
    {
        lastRemoteMicros = nowMicros;
        var w = Begin(MessageKind.Hello);
        w.Byte(protocolVersion);
        w.Text(LocalName);
        w.Text(Identity.Build);
        w.I32(Identity.PlayRevision);
        w.U64(Identity.MathFingerprint);
        w.U64(Identity.ContentHash);
        SendReliable(w);
    }

    /// <summary>The transport lost the peer.</summary>
    public void Lost(long nowMicros)
    {
        if (peerGone) return;
        peerGone = true;
        Log.Write($"online: lost the connection to {PeerLabel}");
        if (Phase is OnlinePhase.Greeting or OnlinePhase.Lobby or OnlinePhase.Ready)
            Finish(OnlineEnd.Abandoned, $"{PeerLabel} left before the kick-off");
    }

    string PeerLabel => PeerName.Length > 0 ? PeerName : guard.PeerLabel;

    /// <summary>Guest: sends the team and input type it picked; may be sent again while in the lobby.</summary>
    public void SendChoice(GuestChoice choice)
    {
        if (Role != OnlineRole.Guest || Phase != OnlinePhase.Lobby) return;
        var w = Begin(MessageKind.Choice);
        w.Text(choice.Team);
        w.Byte(choice.InputType);
        SendReliable(w);
    }

    /// <summary>Host: sends the setup to be played and readies its own match from it.</summary>
    public void SendSetup(ReadOnlySpan<byte> setup, ILockstepMatch hostMatch)
    {
        if (Role != OnlineRole.Host || Phase != OnlinePhase.Lobby) throw new InvalidOperationException("no setup can be sent now");
        if (setup.Length > NetLimits.maxSetup) throw new ArgumentException("the setup is too large to send", nameof(setup));
        Attach(hostMatch);
        var w = Begin(MessageKind.Setup);
        w.Blob(setup);
        SendReliable(w);
        Phase = OnlinePhase.Ready;
    }

    /// <summary>Guest: its match is built from the host's setup; the host may start.</summary>
    public void SendReady(ILockstepMatch guestMatch, long nowMicros)
    {
        if (Role != OnlineRole.Guest || Phase != OnlinePhase.Lobby || Setup == null) throw new InvalidOperationException("not ready to play");
        Attach(guestMatch);
        rtt.Restart(nowMicros);
        SendReliable(Begin(MessageKind.Ready));
        Phase = OnlinePhase.Ready;
    }

    void Attach(ILockstepMatch m)
    {
        match = m;
        exchange = new InputExchange(m.InputSize);
        history.Reset(m.InputSize);
    }

    /// <summary>Either side: asks for a pause, which both see; it takes hold at a frame neither has passed.</summary>
    public void RequestPause()
    {
        if (Phase != OnlinePhase.Playing || exchange == null || pauseFrame != int.MaxValue) return;
        int frame = exchange.LocalHorizon + 1;
        var w = Begin(MessageKind.Pause);
        w.I32(frame);
        SendReliable(w);
        HoldAt(frame, LocalName);
    }

    /// <summary>Either side: ends the pause; play resumes on both after a short count.</summary>
    public void Resume(long nowMicros)
    {
        if (pauseFrame == int.MaxValue || Phase == OnlinePhase.Ended) return;
        var w = Begin(MessageKind.Resume);
        w.U16(countdownMs);
        SendReliable(w);
        ResumeAt(nowMicros + countdownMs * 1000L);
    }

    /// <summary>Ends the match as abandoned: the person chose to, or a headless side gave up waiting.</summary>
    public void Abandon(string reason)
    {
        if (Phase == OnlinePhase.Ended) return;
        var w = Begin(MessageKind.Bye);
        w.Text(reason);
        SendReliable(w);
        Finish(OnlineEnd.Abandoned, reason);
    }

    void Finish(OnlineEnd end, string message)
    {
        // A desync found in the last hashes still overrides a finished match.
        if (Phase == OnlinePhase.Ended && !(end == OnlineEnd.Desync && End == OnlineEnd.Finished)) return;
        Phase = OnlinePhase.Ended;
        End = end;
        EndMessage = message;
        Log.Write("online: " + message);
        if (end == OnlineEnd.Dropped) link.Close();
    }

    // ---------------------------------------------------------------- sending

    NetWriter Begin(MessageKind kind)
    {
        var w = new NetWriter(sendBuffer);
        w.Byte((byte)kind);
        w.U32(++sendSeq);
        return w;
    }

    void SendReliable(NetWriter w) => Send(w.Written, true);

    void Send(ReadOnlySpan<byte> data, bool reliable)
    {
        if (peerGone) return;
        BytesSent += data.Length;
        DatagramsSent++;
        link.Send(data, reliable);
    }
}
