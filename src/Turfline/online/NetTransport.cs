using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Turfline.Platform;

namespace Turfline.Online;

/// <summary>
/// The UDP transport under an <see cref="OnlinePeer"/>: LiteNetLib's unreliable and
/// reliable-ordered channels to exactly one peer. A host binds the one port the person chose on
/// the address the person chose and accepts one guest; a guest binds no chosen port and accepts
/// nobody. Events are taken on the caller's thread in <see cref="Poll"/>.
/// </summary>
public sealed class NetTransport : INetLink, IDisposable
{
    /// <summary>The key a guest's connection request must carry: the game and its protocol.</summary>
    public const string connectionKey = "turfline-online-1";
    public const int defaultPort = 47470;
    /// <summary>Milliseconds of silence after which the transport gives the peer up; the match's own 20 s rule comes first.</summary>
    public const int disconnectMillis = 25_000;

    readonly NetManager manager;
    readonly EventBasedNetListener listener = new();
    readonly OnlineRole role;
    NetPeer? peer;
    bool closed;

    NetTransport(OnlineRole role)
    {
        this.role = role;
        manager = new NetManager(listener)
        {
            IPv6Enabled = false,
            DisconnectTimeout = disconnectMillis,
            UpdateTime = 5,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = role == OnlineRole.Host,
            BroadcastReceiveEnabled = role == OnlineRole.Host,
        };
        listener.ConnectionRequestEvent += OnRequest;
        listener.PeerConnectedEvent += p =>
        {
            if (p != peer)
            {
                manager.DisconnectPeer(p);
                return;
            }
            Peer?.Connected(Now);
        };
        listener.PeerDisconnectedEvent += (p, info) =>
        {
            if (p != peer) return;
            Log.Write($"online: the connection ended ({info.Reason})");
            Peer?.Lost(Now);
        };
        listener.NetworkReceiveEvent += (p, reader, channel, method) =>
        {
            if (p != peer || Peer == null) return;
            Peer.Receive(reader.GetRemainingBytesSpan(), method == DeliveryMethod.ReliableOrdered, Now);
        };
        listener.NetworkReceiveUnconnectedEvent += (from, reader, type) => AnswerDiscovery(from, reader.GetRemainingBytesSpan());
    }

    /// <summary>The protocol peer this transport carries; set it before the first <see cref="Poll"/>.</summary>
    public OnlinePeer? Peer { get; set; }

    /// <summary>The name a host gives guests that look for games on the local network; none answers nobody.</summary>
    public string? HostName { get; set; }

    long answerWindow;
    int answersInWindow;

    public int LocalPort => manager.LocalPort;

    /// <summary>The peer's address, once connected.</summary>
    public IPEndPoint? RemoteEndPoint => peer;

    /// <summary>The transport's own round trip, in milliseconds.</summary>
    public int TransportRttMs => peer?.RoundTripTime ?? 0;

    /// <summary>The monotonic clock the network runs on, in microseconds; never play's.</summary>
    public static long Now => Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 1_000_000);

    /// <summary>Listens on <paramref name="bind"/>:<paramref name="port"/> for one guest; throws <see cref="SocketException"/> when the port is taken.</summary>
    public static NetTransport Host(IPAddress bind, int port)
    {
        var t = new NetTransport(OnlineRole.Host);
        if (!t.manager.Start(bind, IPAddress.IPv6None, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        return t;
    }

    /// <summary>Connects to a host; the local socket takes a port the system picks on <paramref name="bind"/>.</summary>
    public static NetTransport Join(IPEndPoint host, IPAddress bind)
    {
        var t = new NetTransport(OnlineRole.Guest);
        if (!t.manager.Start(bind, IPAddress.IPv6None, 0))
            throw new SocketException((int)SocketError.AddressNotAvailable);
        t.peer = t.manager.Connect(host, connectionKey);
        return t;
    }

    void OnRequest(ConnectionRequest request)
    {
        // The host accepts one guest, and only one speaking this protocol; a guest accepts nobody.
        if (role != OnlineRole.Host || peer != null || closed)
        {
            Log.Write($"online: refused a connection from {request.RemoteEndPoint}");
            request.Reject();
            return;
        }
        // Taken at once, so a second request in the same poll finds the place filled.
        peer = request.AcceptIfKey(connectionKey);
        if (peer == null) Log.Write($"online: refused a connection from {request.RemoteEndPoint} that is not this game's");
    }

    /// <summary>Takes in what arrived and advances the peer.</summary>
    public void Poll()
    {
        manager.PollEvents();
        Peer?.Update(Now);
        manager.TriggerUpdate();
    }

    public void Send(ReadOnlySpan<byte> data, bool reliable)
    {
        if (peer == null || peer.ConnectionState != ConnectionState.Connected) return;
        peer.Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    void AnswerDiscovery(IPEndPoint from, ReadOnlySpan<byte> request)
    {
        if (role != OnlineRole.Host || HostName == null || peer != null) return;
        long second = Now / 1_000_000;
        if (second != answerWindow)
        {
            answerWindow = second;
            answersInWindow = 0;
        }
        if (answersInWindow >= LanDiscovery.answersPerSecond) return;
        var answer = LanDiscovery.AnswerTo(request, LocalPort, HostName);
        if (answer == null) return;
        answersInWindow++;
        manager.SendUnconnectedMessage(answer, from);
    }

    public void Close()
    {
        closed = true;
        if (peer != null) manager.DisconnectPeer(peer);
    }

    public void Dispose()
    {
        closed = true;
        manager.Stop(true);
    }
}
