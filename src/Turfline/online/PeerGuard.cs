using Turfline.Platform;

namespace Turfline.Online;

/// <summary>
/// Keeps count of what a peer sends: datagrams past a per-second budget are dropped, and a peer
/// that floods for seconds on end or keeps sending malformed messages is to be dropped. Every
/// refusal is logged, up to a bound, so a hostile peer cannot fill the log either.
/// </summary>
public sealed class PeerGuard
{
    public const int unreliablePerSecond = 180, reliablePerSecond = 90;
    public const int floodSecondsToDrop = 3, strikesToDrop = 10;
    const int loggedLines = 20;

    long windowStart = -1_000_000_000;
    int unreliableInWindow, reliableInWindow, floodSeconds, logged;
    bool floodedThisWindow;

    public PeerGuard(string peerLabel) => PeerLabel = peerLabel;

    /// <summary>How the log names the peer.</summary>
    public string PeerLabel { get; set; }

    public int Strikes { get; private set; }
    public int Dropped { get; private set; }

    /// <summary>Why the peer should be let go, once it should; null while it behaves.</summary>
    public string? DropReason { get; private set; }

    /// <summary>True when a datagram arriving now fits the peer's budget; false drops it.</summary>
    public bool Admit(bool reliable, long nowMicros)
    {
        if (nowMicros - windowStart >= 1_000_000)
        {
            floodSeconds = floodedThisWindow ? floodSeconds + 1 : 0;
            floodedThisWindow = false;
            windowStart = nowMicros;
            unreliableInWindow = reliableInWindow = 0;
            if (floodSeconds >= floodSecondsToDrop)
                DropReason ??= $"flooding for {floodSeconds} seconds";
        }
        int n = reliable ? ++reliableInWindow : ++unreliableInWindow;
        if (n <= (reliable ? reliablePerSecond : unreliablePerSecond)) return true;
        if (!floodedThisWindow) Note($"{PeerLabel} sends more than {(reliable ? reliablePerSecond : unreliablePerSecond)} {(reliable ? "reliable messages" : "datagrams")} a second; the rest of this second is dropped");
        floodedThisWindow = true;
        Dropped++;
        return false;
    }

    /// <summary>A message was refused: logged, and counted against the peer.</summary>
    public void Refuse(string why)
    {
        Dropped++;
        Strikes++;
        Note($"dropped a message from {PeerLabel}: {why}");
        if (Strikes >= strikesToDrop) DropReason ??= $"{Strikes} malformed messages";
    }

    void Note(string line)
    {
        if (logged < loggedLines) Log.Write(line);
        else if (logged == loggedLines) Log.Write($"further drops from {PeerLabel} are not logged");
        logged++;
    }
}
