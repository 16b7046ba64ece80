using System.Net;
using LiteNetLib;

namespace Turfline.Online;

/// <summary>
/// Finding hosts on the local network: a guest sends a small request to each discovery address
/// (a setting; on development and CI machines only loopback's 127.255.255.255), and a host
/// answers with its name and port. Requests and answers are checked like every other message;
/// the list of hosts is bounded, and a host answers a bounded number of requests a second, so
/// it cannot be turned into an amplifier.
/// </summary>
public sealed class LanDiscovery : IDisposable
{
    public const int maxHosts = 16;
    /// <summary>Requests a host answers in one second at most.</summary>
    public const int answersPerSecond = 20;

    static ReadOnlySpan<byte> Request => "TFLD"u8;
    static ReadOnlySpan<byte> Answer => "TFLA"u8;

    readonly NetManager manager;
    readonly EventBasedNetListener listener = new();
    readonly List<(IPEndPoint at, string name)> found = new();

    /// <param name="bind">The local address to send from: loopback in tests, any for a real network.</param>
    public LanDiscovery(IPAddress bind)
    {
        // Broadcast on, or a request to a broadcast address (127.255.255.255 here) is refused by the system.
        manager = new NetManager(listener) { IPv6Enabled = false, UnconnectedMessagesEnabled = true, BroadcastReceiveEnabled = true };
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) => TakeAnswer(from, reader.GetRemainingBytesSpan());
        if (!manager.Start(bind, IPAddress.IPv6None, 0)) throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.AddressNotAvailable);
    }

    /// <summary>The hosts that answered, in the order they did.</summary>
    public IReadOnlyList<(IPEndPoint at, string name)> Found => found;

    /// <summary>Sends one request to each address (the host's port beside it).</summary>
    public void Probe(IEnumerable<IPEndPoint> targets)
    {
        Span<byte> request = stackalloc byte[5];
        Request.CopyTo(request);
        request[4] = OnlinePeer.protocolVersion;
        foreach (var t in targets) manager.SendUnconnectedMessage(request, t);
    }

    public void Poll() => manager.PollEvents();

    void TakeAnswer(IPEndPoint from, ReadOnlySpan<byte> data)
    {
        var r = new NetReader(data);
        var mark = r.Bytes(4, "mark");
        if (!r.Ok || !mark.SequenceEqual(Answer) || r.Byte("protocol") != OnlinePeer.protocolVersion) return;
        int port = r.U16("port");
        string name = r.Text("name");
        if (!r.End() || port == 0 || found.Count >= maxHosts) return;
        var at = new IPEndPoint(from.Address, port);
        if (found.Exists(h => h.at.Equals(at))) return;
        found.Add((at, name));
    }

    /// <summary>A host's answer to a request, or nothing when <paramref name="request"/> is not one.</summary>
    public static byte[]? AnswerTo(ReadOnlySpan<byte> request, int port, string name)
    {
        if (request.Length != 5 || !request[..4].SequenceEqual(Request) || request[4] != OnlinePeer.protocolVersion) return null;
        var buffer = new byte[4 + 1 + 2 + 1 + NetLimits.maxText];
        var w = new NetWriter(buffer);
        w.Bytes(Answer);
        w.Byte(OnlinePeer.protocolVersion);
        w.U16((ushort)port);
        w.Text(name);
        return buffer[..w.Length];
    }

    public void Dispose() => manager.Stop(true);
}
