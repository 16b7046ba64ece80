using System.Buffers.Binary;
using Turfline.Online;
using Turfline.Platform;

namespace Turfline.Tests;

/// <summary>
/// A stand-in match for lockstep: its state is a running mix of both records of every frame,
/// so any difference in any input or any step shows in its hashes. Its person presses
/// something new every few frames, from a generator of its own.
/// </summary>
sealed class FakeMatch : ILockstepMatch
{
    readonly RandomGenerator person;
    readonly int length;
    ulong state = 0x9E3779B97F4A7C15;
    uint held;

    public FakeMatch(int seed, int length)
    {
        person = new RandomGenerator(seed);
        this.length = length;
    }

    public int InputSize => 4;
    public int Frames { get; private set; }
    /// <summary>Flips one bit of the state after this many frames: a planted desync.</summary>
    public int CorruptAfter { get; set; } = -1;

    public void SampleLocal(Span<byte> record)
    {
        if (person.Range(0, 8) == 0) held = person.NextUInt();
        BinaryPrimitives.WriteUInt32LittleEndian(record, held);
    }

    public void Step(ReadOnlySpan<byte> home, ReadOnlySpan<byte> away)
    {
        state = Mix(state ^ BinaryPrimitives.ReadUInt32LittleEndian(home));
        state = Mix(state ^ ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(away) << 32));
        if (++Frames == CorruptAfter) state ^= 1;
    }

    public PartHashes Hash()
    {
        ulong ball = Mix(state + 1), home = Mix(state + 2), away = Mix(state + 3), match = Mix((ulong)Frames), random = Mix(state + 5);
        return new PartHashes(Mix(ball ^ home ^ away ^ match ^ random), ball, home, away, match, random);
    }

    public bool Finished => Frames >= length;

    public ulong State => state;

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}

/// <summary>
/// Two protocol peers on a simulated link in virtual time: each direction has its own seeded
/// delay, jitter and loss (which reorder datagrams); reliable messages are resent until they
/// pass and arrive in order. Each side updates 60 times a second, out of phase with the other.
/// </summary>
sealed class SimulatedNet
{
    /// <summary>Bytes a datagram costs on the wire beyond its payload: IPv4, UDP and the transport's header.</summary>
    public const int overhead = 28 + 4;

    readonly PriorityQueue<(bool toGuest, bool reliable, byte[] data), (long, long)> queue = new();
    readonly LinkModel toGuestModel, toHostModel;
    long order, lastReliableToGuest, lastReliableToHost;
    bool guestChose;

    public SimulatedNet(double rttMs, double jitterMs, double lossPercent, int seed, int frames = 3600,
        OnlineIdentity? hostIdentity = null, OnlineIdentity? guestIdentity = null)
    {
        toGuestModel = new LinkModel(rttMs, jitterMs, lossPercent, seed);
        toHostModel = new LinkModel(rttMs, jitterMs, lossPercent, seed + 1000);
        HostMatch = new FakeMatch(seed * 7 + 1, frames);
        GuestMatch = new FakeMatch(seed * 7 + 2, frames);
        var id = new OnlineIdentity("test", 1, 11, 22);
        Host = new OnlinePeer(OnlineRole.Host, "Hannah", new Link(this, toGuest: true), hostIdentity ?? id);
        Guest = new OnlinePeer(OnlineRole.Guest, "Gus", new Link(this, toGuest: false), guestIdentity ?? id);
        Host.ChoiceReceived += _ => Host.SendSetup(new byte[] { 1, 2, 3 }, HostMatch);
        Guest.SetupReceived += _ => Guest.SendReady(GuestMatch, Now);
        Host.Connected(0);
        Guest.Connected(0);
    }

    public OnlinePeer Host { get; }
    public OnlinePeer Guest { get; }
    public FakeMatch HostMatch { get; }
    public FakeMatch GuestMatch { get; }
    public long Now { get; private set; }
    /// <summary>While it answers true for a time, every datagram sent then is lost, both ways.</summary>
    public Func<long, bool> Blackout { get; set; } = _ => false;
    /// <summary>A side that is killed sends, receives and updates nothing more.</summary>
    public bool HostDead { get; set; }
    public bool GuestDead { get; set; }
    public long WireBytesToGuest { get; private set; }
    public long WireBytesToHost { get; private set; }
    /// <summary>Virtual time of kick-off, once both play.</summary>
    public long KickOff { get; private set; } = -1;

    sealed class Link(SimulatedNet net, bool toGuest) : INetLink
    {
        public void Send(ReadOnlySpan<byte> data, bool reliable) => net.Enqueue(toGuest, reliable, data.ToArray());

        public void Close() { }
    }

    /// <summary>Sends a datagram to a side as if from the other one, outside the protocol (forged or broken).</summary>
    public void Inject(bool toGuest, bool reliable, byte[] data) => (toGuest ? Guest : Host).Receive(data, reliable, Now);

    void Enqueue(bool toGuest, bool reliable, byte[] data)
    {
        if (toGuest ? HostDead : GuestDead) return;
        var model = toGuest ? toGuestModel : toHostModel;
        if (toGuest) WireBytesToGuest += data.Length + overhead;
        else WireBytesToHost += data.Length + overhead;
        long t = Now;
        if (!reliable)
        {
            if (Blackout(t) || !model.Passes(out long d)) return;
            queue.Enqueue((toGuest, false, data), (t + d, order++));
            return;
        }
        // Resent after a round trip and a bit until one copy gets through; delivered in order.
        long resend = (long)(model.RttMs * 1000) + 30_000;
        long delay;
        int tries = 0;
        while (Blackout(t) || !model.Passes(out delay))
        {
            t += resend;
            if (++tries > 1000) return;
        }
        ref long last = ref toGuest ? ref lastReliableToGuest : ref lastReliableToHost;
        last = Math.Max(last, t + delay);
        queue.Enqueue((toGuest, true, data), (last, order++));
    }

    /// <summary>Runs virtual time on by <paramref name="micros"/>, a millisecond at a time.</summary>
    public void Run(long micros, Func<bool>? until = null)
    {
        long end = Now + micros;
        long nextHost = Now, nextGuest = Now + 7_000;
        while (Now < end && (until == null || !until()))
        {
            while (queue.TryPeek(out var p, out var at) && at.Item1 <= Now)
            {
                queue.Dequeue();
                if (p.toGuest ? GuestDead : HostDead) continue;
                (p.toGuest ? Guest : Host).Receive(p.data, p.reliable, Now);
            }
            if (Now >= nextHost)
            {
                if (!HostDead) Host.Update(Now);
                nextHost += OnlinePlay.frameMicros;
            }
            if (Now >= nextGuest)
            {
                if (!GuestDead)
                {
                    Guest.Update(Now);
                    if (!guestChose && Guest.Phase == OnlinePhase.Lobby)
                    {
                        guestChose = true;
                        Guest.SendChoice(new GuestChoice("France", 1));
                    }
                }
                nextGuest += OnlinePlay.frameMicros;
            }
            if (KickOff < 0 && Host.Phase == OnlinePhase.Playing && Guest.Phase == OnlinePhase.Playing) KickOff = Now;
            Now += 1000;
        }
    }

    /// <summary>Runs until both sides have ended, or the time runs out.</summary>
    public void RunToEnd(long maxMicros) =>
        Run(maxMicros, () => Host.Phase == OnlinePhase.Ended && Guest.Phase == OnlinePhase.Ended && Host.Settled && Guest.Settled);

    public double SecondsPlayed => KickOff < 0 ? 0 : (Now - KickOff) / 1e6;
}
