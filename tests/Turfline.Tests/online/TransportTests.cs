/*
 * Plays short matches between two protocol peers over real loopback sockets in real time, and
 * checks the proxy and LAN discovery beside them. Pair builds a host and a guest and wires the
 * lobby replies, and Play then polls both from the test's single thread until they finish. Nothing
 * moves unless it is polled, so a test with a third transport polls that one too. The FakeMatch
 * states are compared at the end to show that both sides played the same inputs.
 */
using System.Net;
using Turfline.Online;
using Turfline.Platform;

namespace Turfline.Tests;

/// <summary>Protocol peers over real LiteNetLib sockets on loopback, directly and through the proxy.</summary>
public sealed class TransportTests : EngineTest
{
    sealed class Side : IDisposable
    {
        public Side(NetTransport transport, OnlineRole role, string name, FakeMatch match)
        {
            Transport = transport;
            Match = match;
            Peer = new OnlinePeer(role, name, transport, new OnlineIdentity("test", 1, 2, 3));
            // Peer and transport refer to each other: the peer needs the transport to be built, so
            // the way back is set here, before the first Poll can deliver anything.
            transport.Peer = Peer;
        }

        public NetTransport Transport { get; }
        public OnlinePeer Peer { get; }
        public FakeMatch Match { get; }

        public void Dispose() => Transport.Dispose();
    }

    /// <summary>
    /// The host is opened first because port 0 lets the system choose, and the guest needs the
    /// chosen number. If given, via receives that port and returns the address to join instead,
    /// which is how the proxy gets in between.
    /// </summary>
    static (Side host, Side guest) Pair(int frames, Func<int, IPEndPoint>? via = null)
    {
        // The two matches have different seeds, so each side presses different things and equal
        // states need a true exchange of inputs.
        var host = new Side(NetTransport.Host(IPAddress.Loopback, 0), OnlineRole.Host, "Hannah", new FakeMatch(1, frames));
        var to = via?.Invoke(host.Transport.LocalPort) ?? new IPEndPoint(IPAddress.Loopback, host.Transport.LocalPort);
        var guest = new Side(NetTransport.Join(to, IPAddress.Loopback), OnlineRole.Guest, "Gus", new FakeMatch(2, frames));
        host.Peer.ChoiceReceived += _ => host.Peer.SendSetup(new byte[] { 7 }, host.Match);
        guest.Peer.SetupReceived += _ => guest.Peer.SendReady(guest.Match, NetTransport.Now);
        return (host, guest);
    }

    /// <summary>Polls both sides about every 2 ms until both have ended and settled, or 30 s pass.</summary>
    static void Play(Side host, Side guest, Action? each = null)
    {
        // The lobby phase can last several polls, and this keeps the choice from being sent more
        // than once.
        bool chose = false;
        // Times are in microseconds. Running out of time returns quietly, so callers must assert
        // the ending themselves.
        var until = NetTransport.Now + 30_000_000;
        while (NetTransport.Now < until)
        {
            host.Transport.Poll();
            guest.Transport.Poll();
            each?.Invoke();
            if (!chose && guest.Peer.Phase == OnlinePhase.Lobby)
            {
                chose = true;
                guest.Peer.SendChoice(new GuestChoice("France", 0));
            }
            if (host.Peer.Phase == OnlinePhase.Ended && guest.Peer.Phase == OnlinePhase.Ended && host.Peer.Settled && guest.Peer.Settled) return;
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Two_sides_over_loopback_play_the_same_match_and_a_second_guest_is_refused()
    {
        var (host, guest) = Pair(240);
        // A deconstructed tuple cannot be declared with using, so these second names are what
        // dispose the two sides.
        using var h = host;
        using var g = guest;
        using var intruder = NetTransport.Join(new IPEndPoint(IPAddress.Loopback, host.Transport.LocalPort), IPAddress.Loopback);
        var intruderPeer = new OnlinePeer(OnlineRole.Guest, "Ivy", intruder, OnlineIdentity.Local);
        intruder.Peer = intruderPeer;
        Play(host, guest, () => intruder.Poll());

        Assert.Equal(OnlineEnd.Finished, host.Peer.End);
        Assert.Equal(OnlineEnd.Finished, guest.Peer.End);
        Assert.Equal(host.Match.State, guest.Match.State);
        Assert.Equal("Gus", host.Peer.PeerName);
        // No identity ever reached the intruder, so it was turned away at the connection and not
        // by a mismatch in the handshake.
        Assert.Null(intruderPeer.PeerIdentity);
        Assert.Equal(OnlineEnd.Abandoned, intruderPeer.End);
        Assert.True(log.Exists(l => l.StartsWith("online: refused a connection", StringComparison.Ordinal)), string.Join("\n", log));
    }

    [Fact]
    public void Through_the_proxy_a_bad_route_still_plays_the_same_match()
    {
        // Filled in by the callback, which Pair runs before it returns, since the proxy needs the
        // host's port. That is why proxy! holds below.
        NetProxy? proxy = null;
        var (host, guest) = Pair(240, port =>
        {
            proxy = new NetProxy(0, new IPEndPoint(IPAddress.Loopback, port), 40, 10, 2, seed: 3);
            return new IPEndPoint(IPAddress.Loopback, proxy.ListenPort);
        });
        using var h = host;
        using var g = guest;
        using var p = proxy!;
        Play(host, guest);

        Assert.Equal(OnlineEnd.Finished, guest.Peer.End);
        Assert.Equal(host.Match.State, guest.Match.State);
        // The lower bound shows that traffic took the delayed route, as a direct loopback trip is
        // far shorter than 35 ms.
        Assert.InRange(host.Peer.RttMs, 35, 120);
        Assert.True(p.DatagramsToTarget > 200 && p.DatagramsToClient > 200);
        // The two directions are summed because either alone might lose nothing: 400 datagrams at
        // 2% lose about 8.
        Assert.True(p.LostToTarget + p.LostToClient > 0);
    }

    [Fact]
    public void The_proxy_refuses_a_target_off_loopback()
    {
        Assert.Throws<ArgumentException>(() => new NetProxy(0, new IPEndPoint(IPAddress.Any, 9), 1, 0, 0, 1));
    }

    [Fact]
    public void A_guest_finds_a_waiting_host_by_its_discovery_request_and_a_host_in_a_match_stays_quiet()
    {
        using var host = NetTransport.Host(IPAddress.Loopback, 0);
        host.HostName = "Hannah's game";
        // This host differs from the first only in having no HostName set, and it is probed and
        // polled just the same.
        using var quiet = NetTransport.Host(IPAddress.Loopback, 0);
        using var finder = new LanDiscovery(IPAddress.Loopback);
        var targets = new[] { new IPEndPoint(IPAddress.Loopback, host.LocalPort), new IPEndPoint(IPAddress.Loopback, quiet.LocalPort) };
        var until = NetTransport.Now + 5_000_000;
        for (int i = 0; finder.Found.Count == 0 && NetTransport.Now < until; i++)
        {
            // Probes go out on the first pass and then every 50 passes, at least 100 ms apart, so
            // one lost datagram does not fail the test.
            if (i % 50 == 0) finder.Probe(targets);
            host.Poll();
            quiet.Poll();
            finder.Poll();
            Thread.Sleep(2);
        }
        var found = Assert.Single(finder.Found);
        Assert.Equal(host.LocalPort, found.at.Port);
        Assert.Equal("Hannah's game", found.name);
        // A request that AnswerTo does not accept gets null, not a reply.
        Assert.Null(LanDiscovery.AnswerTo("TFLX\u0001"u8, 1, "x"));
    }
}
