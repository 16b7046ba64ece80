/*
 * Keeps a rolling record of a match in fixed-size rings and writes it out as JSON. Reset sizes the
 * input rings and must run before the first Frame. Frame and Checkpoint then overwrite the oldest
 * slots as play goes on, and each slot stores the frame it holds, so readers can tell a current
 * entry from an older one. TryCheckpoint looks up one pair of hashes, while WriteReport walks both
 * rings in frame order.
 */
using System.Text.Json;

namespace Turfline.Online;

/// <summary>
/// The last frames of an online match as played: both input records of each of the last 300
/// frames, and the part hashes of the checkpoints both sides took. A desync report is made of it.
/// </summary>
public sealed class MatchHistory
{
    public const int frames = 300;
    const int checkpoints = 16;

    /// <summary>
    /// Both are flat rings: the record in a slot starts at slot * size.
    /// </summary>
    byte[] home = Array.Empty<byte>(), away = Array.Empty<byte>();
    readonly int[] frameAt = new int[frames];
    readonly int[] checkFrame = new int[checkpoints];
    readonly PartHashes[] mine = new PartHashes[checkpoints], theirs = new PartHashes[checkpoints];
    readonly bool[] haveMine = new bool[checkpoints], haveTheirs = new bool[checkpoints];
    int size;

    public void Reset(int inputSize)
    {
        size = inputSize;
        home = new byte[frames * size];
        away = new byte[frames * size];
        // -1 marks a slot as empty; a cleared 0 would pass for frame 0.
        Array.Fill(frameAt, -1);
        Array.Fill(checkFrame, -1);
        Array.Clear(haveMine);
        Array.Clear(haveTheirs);
    }

    public void Frame(int frame, ReadOnlySpan<byte> homeRecord, ReadOnlySpan<byte> awayRecord)
    {
        // Frame 299 goes to slot 299 and frame 300 to slot 0, replacing frame 0.
        int slot = frame % frames;
        frameAt[slot] = frame;
        homeRecord.CopyTo(home.AsSpan(slot * size, size));
        awayRecord.CopyTo(away.AsSpan(slot * size, size));
    }

    /// <summary>Notes one side's hashes of the checkpoint after <paramref name="frame"/> frames.</summary>
    public void Checkpoint(int frame, in PartHashes h, bool local)
    {
        int slot = frame / OnlinePlay.hashEvery % checkpoints;
        // The two sides' hashes may come in either order: the first claims the slot and drops both
        // flags, so hashes of an older checkpoint are not paired with the new one.
        if (checkFrame[slot] != frame)
        {
            checkFrame[slot] = frame;
            haveMine[slot] = haveTheirs[slot] = false;
        }
        if (local)
        {
            mine[slot] = h;
            haveMine[slot] = true;
        }
        else
        {
            theirs[slot] = h;
            haveTheirs[slot] = true;
        }
    }

    /// <summary>Both sides' hashes of a checkpoint, when both are known.</summary>
    public bool TryCheckpoint(int frame, out PartHashes local, out PartHashes peer)
    {
        int slot = frame / OnlinePlay.hashEvery % checkpoints;
        bool same = checkFrame[slot] == frame;
        // A side that is not known comes out as default, so one may be filled even when the result
        // is false.
        local = same && haveMine[slot] ? mine[slot] : default;
        peer = same && haveTheirs[slot] ? theirs[slot] : default;
        return same && haveMine[slot] && haveTheirs[slot];
    }

    /// <summary>Writes the report: the frame, both sides' parts, then the kept frames and checkpoints, oldest first.</summary>
    public void WriteReport(Utf8JsonWriter w, string message, int frame, PartHashes local, PartHashes peer, string localName, string peerName)
    {
        // Writes one whole JSON object and leaves flushing to the caller.
        w.WriteStartObject();
        w.WriteString("message", message);
        w.WriteNumber("frame", frame);
        w.WriteString("here", localName);
        w.WriteString("there", peerName);
        WriteParts(w, "hashesHere", local);
        WriteParts(w, "hashesThere", peer);
        w.WriteStartArray("checkpoints");
        foreach (int slot in Order(checkFrame, checkpoints))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", checkFrame[slot]);
            if (haveMine[slot]) WriteParts(w, "here", mine[slot]);
            if (haveTheirs[slot]) WriteParts(w, "there", theirs[slot]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("inputs");
        foreach (int slot in Order(frameAt, frames))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frameAt[slot]);
            w.WriteString("home", Convert.ToHexStringLower(home, slot * size, size));
            w.WriteString("away", Convert.ToHexStringLower(away, slot * size, size));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Skips empty slots and sorts by frame, as a wrapped ring is out of order: after frames 0 to
    /// 301 the slots run 2 to 299, then 0 and 1.
    /// </summary>
    static IEnumerable<int> Order(int[] frameOf, int n) =>
        Enumerable.Range(0, n).Where(i => frameOf[i] >= 0).OrderBy(i => frameOf[i]);

    static void WriteParts(Utf8JsonWriter w, string name, in PartHashes h)
    {
        w.WriteStartObject(name);
        // Hashes go out as 16-digit hex text, since many JSON readers round large numbers.
        for (int i = 0; i < PartHashes.count; i++) w.WriteString(PartHashes.names[i], h[i].ToString("x16"));
        w.WriteEndObject();
    }
}
