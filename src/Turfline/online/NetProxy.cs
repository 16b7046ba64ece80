using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Turfline.Online;

/// <summary>
/// A UDP relay on loopback that makes a bad network of a good one: every datagram between one
/// client and the target goes through a <see cref="LinkModel"/> each way, lost or held back by
/// its delay (jitter reorders them). Only loopback addresses are accepted, on both sides. The
/// first client to send is the one relayed; others are ignored. Counts what passed each way.
/// </summary>
public sealed class NetProxy : IDisposable
{
    /// <summary>Most datagrams held back at once; past it new ones are lost, so a flood cannot fill memory.</summary>
    public const int maxHeld = 20_000;

    readonly Socket front, back;
    readonly IPEndPoint target;
    readonly LinkModel toTarget, toClient;
    readonly PriorityQueue<(bool toTarget, byte[] data), (long, long)> held = new();
    readonly object gate = new();
    readonly Thread[] threads;
    readonly CancellationTokenSource stop = new();
    IPEndPoint? client;
    long order;

    public NetProxy(int listenPort, IPEndPoint target, double rttMs, double jitterMs, double lossPercent, int seed)
    {
        if (!IPAddress.IsLoopback(target.Address)) throw new ArgumentException($"the proxy relays only to loopback, not {target.Address}", nameof(target));
        this.target = target;
        toTarget = new LinkModel(rttMs, jitterMs, lossPercent, seed);
        toClient = new LinkModel(rttMs, jitterMs, lossPercent, seed + 1);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, listenPort));
        back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        threads = new[]
        {
            new Thread(() => ReceiveLoop(front, fromClient: true)) { IsBackground = true, Name = "proxy front" },
            new Thread(() => ReceiveLoop(back, fromClient: false)) { IsBackground = true, Name = "proxy back" },
            new Thread(SendLoop) { IsBackground = true, Name = "proxy send" },
        };
        foreach (var t in threads) t.Start();
    }

    public int ListenPort => ((IPEndPoint)front.LocalEndPoint!).Port;

    public long BytesToTarget, BytesToClient, DatagramsToTarget, DatagramsToClient, LostToTarget, LostToClient;

    static long Now => Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 1_000_000);

    void ReceiveLoop(Socket socket, bool fromClient)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!stop.IsCancellationRequested)
        {
            int n;
            try
            {
                n = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                // A port that was not listening answered; the next datagram may find it.
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            var sender = (IPEndPoint)from;
            if (!IPAddress.IsLoopback(sender.Address)) continue;
            lock (gate)
            {
                if (fromClient)
                {
                    client ??= new IPEndPoint(sender.Address, sender.Port);
                    if (!client.Equals(sender)) continue;
                }
                else if (!sender.Equals(target)) continue;

                var model = fromClient ? toTarget : toClient;
                if (held.Count >= maxHeld || !model.Passes(out long delay))
                {
                    if (fromClient) LostToTarget++;
                    else LostToClient++;
                    continue;
                }
                held.Enqueue((fromClient, buffer.AsSpan(0, n).ToArray()), (Now + delay, order++));
                Monitor.Pulse(gate);
            }
        }
    }

    void SendLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            (bool toTarget, byte[] data) next;
            long wait;
            lock (gate)
            {
                if (!held.TryPeek(out next, out var at))
                {
                    Monitor.Wait(gate, 50);
                    continue;
                }
                wait = at.Item1 - Now;
                // Sleep is coarse: wake a little early and yield through the last stretch.
                if (wait > 1500) Monitor.Wait(gate, (int)((wait - 1000) / 1000));
                if (wait <= 0) held.Dequeue();
            }
            if (wait > 0)
            {
                Thread.Yield();
                continue;
            }
            try
            {
                if (next.toTarget)
                {
                    back.SendTo(next.data, target);
                    Interlocked.Add(ref BytesToTarget, next.data.Length);
                    Interlocked.Increment(ref DatagramsToTarget);
                }
                else if (client != null)
                {
                    front.SendTo(next.data, client);
                    Interlocked.Add(ref BytesToClient, next.data.Length);
                    Interlocked.Increment(ref DatagramsToClient);
                }
            }
            catch (SocketException)
            {
                // Nobody listens there any more: the datagram is lost, as on a real route.
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        lock (gate) Monitor.PulseAll(gate);
        front.Dispose();
        back.Dispose();
        foreach (var t in threads) t.Join(1000);
        stop.Dispose();
    }
}
