namespace Turfline.Online;

/// <summary>
/// Both people's input records around the frame being played: the local ones the peer has not
/// acknowledged yet, and the peer's ones not played yet. Fixed rings, so a silent or lying peer
/// can never make it grow. Frames are counted from kick-off.
/// </summary>
public sealed class InputExchange
{
    /// <summary>Frames each ring holds; far more than the largest delay, far less than a second of lag could need to grow.</summary>
    public const int capacity = 256;
    /// <summary>How far past the frame being played a peer's input may lie: its delay and the lag between the two.</summary>
    public const int maxLead = 64;
    /// <summary>Bytes of an input packet before its repeat bits and records.</summary>
    public const int headerSize = 1 + 4 + 4 + 1 + 2 + 1 + 4;

    readonly byte[] local, remote;
    readonly int[] remoteFrame;

    public InputExchange(int inputSize)
    {
        if (inputSize < 1 || inputSize > NetLimits.maxInputSize)
            throw new ArgumentOutOfRangeException(nameof(inputSize), inputSize, "an input record is 1 to 16 bytes");
        InputSize = inputSize;
        local = new byte[capacity * inputSize];
        remote = new byte[capacity * inputSize];
        remoteFrame = new int[capacity];
        Array.Fill(remoteFrame, -1);
    }

    public int InputSize { get; }

    /// <summary>The first frame not played yet; its owner moves it on.</summary>
    public int NextFrame { get; private set; }

    /// <summary>The last frame that has a local input.</summary>
    public int LocalHorizon { get; private set; } = -1;

    /// <summary>The last frame through which every one of the peer's inputs is held.</summary>
    public int RemoteContiguous { get; private set; } = -1;

    /// <summary>The last local frame the peer says it holds.</summary>
    public int PeerAck { get; private set; } = -1;

    /// <summary>The most frames a packet written now would carry.</summary>
    public int Unacknowledged => LocalHorizon - PeerAck;

    /// <summary>True when the local ring has room for another frame without losing one the peer still needs.</summary>
    public bool CanAddLocal => LocalHorizon + 1 - PeerAck <= capacity && LocalHorizon + 1 - NextFrame < capacity;

    /// <summary>Appends the local input of frame <see cref="LocalHorizon"/> + 1.</summary>
    public void AddLocal(ReadOnlySpan<byte> record)
    {
        if (!CanAddLocal) throw new InvalidOperationException("the local input ring is full");
        LocalHorizon++;
        record[..InputSize].CopyTo(Slot(local, LocalHorizon));
    }

    public bool HasRemote(int frame) => frame >= 0 && remoteFrame[frame % capacity] == frame;

    public ReadOnlySpan<byte> Local(int frame) => Slot(local, frame);

    public ReadOnlySpan<byte> Remote(int frame) => Slot(remote, frame);

    Span<byte> Slot(byte[] ring, int frame) => ring.AsSpan(frame % capacity * InputSize, InputSize);

    /// <summary>
    /// Kick-off: the first <paramref name="frames"/> frames, before anyone could have pressed
    /// anything that reaches them, hold empty records on both sides without being sent.
    /// </summary>
    public void Prefill(int frames)
    {
        if (NextFrame != 0 || LocalHorizon >= 0 || RemoteContiguous >= 0) throw new InvalidOperationException("prefilled after kick-off");
        for (int f = 0; f < frames; f++)
        {
            Slot(local, f).Clear();
            Slot(remote, f).Clear();
            remoteFrame[f] = f;
        }
        LocalHorizon = RemoteContiguous = PeerAck = frames - 1;
    }

    /// <summary>Marks frame <see cref="NextFrame"/> played; both inputs must be held.</summary>
    public void Advance()
    {
        if (NextFrame > LocalHorizon || !HasRemote(NextFrame)) throw new InvalidOperationException("frame " + NextFrame + " lacks an input");
        NextFrame++;
    }

    /// <summary>
    /// Writes an input packet: every local input the peer lacks (up to a packet's worth), the
    /// acknowledgement of the peer's, the sender's stall count, and a change of delay the sender
    /// has named (delay 0 for none): carried beside the inputs, it reaches the peer no later than
    /// the input of the frame it is named for, so both switch at that frame.
    /// </summary>
    public int Write(Span<byte> into, ushort stalls, byte newDelay = 0, int delayFrame = 0)
    {
        int count = Math.Min(Unacknowledged, NetLimits.maxInputsPerPacket);
        var w = new NetWriter(into);
        w.Byte((byte)MessageKind.Inputs);
        w.I32(RemoteContiguous);
        w.I32(PeerAck + 1);
        w.Byte((byte)count);
        w.U16(stalls);
        w.Byte(newDelay);
        w.I32(delayFrame);
        // A record the same as the one before it is a set bit instead of its bytes: a held stick
        // and buttons cost nothing while they are held.
        int bitmap = w.Length, bitmapBytes = (count + 7) / 8;
        for (int i = 0; i < bitmapBytes; i++) w.Byte(0);
        for (int i = 0; i < count; i++)
        {
            var record = Local(PeerAck + 1 + i);
            if (i > 0 && record.SequenceEqual(Local(PeerAck + i))) into[bitmap + i / 8] |= (byte)(1 << (i % 8));
            else w.Bytes(record);
        }
        return w.Length;
    }

    /// <summary>The largest packet <see cref="Write"/> makes.</summary>
    public int MaxPacket => headerSize + (NetLimits.maxInputsPerPacket + 7) / 8 + NetLimits.maxInputsPerPacket * InputSize;

    /// <summary>
    /// Takes in an input packet after checking it whole; null when it was good, else why it was
    /// refused (nothing of a refused packet is kept). <paramref name="stalls"/> is the peer's stall count.
    /// </summary>
    public string? Read(ReadOnlySpan<byte> packet, out ushort stalls, out byte newDelay, out int delayFrame)
    {
        stalls = 0;
        newDelay = 0;
        delayFrame = 0;
        var r = new NetReader(packet);
        if (r.Byte("kind") != (byte)MessageKind.Inputs) return "not an input packet";
        int ack = r.I32("acknowledgement");
        int first = r.I32("first frame");
        int count = r.Byte("count");
        stalls = r.U16("stall count");
        newDelay = r.Byte("delay");
        delayFrame = r.I32("delay frame");
        if (!r.Ok) return r.Error;
        if (newDelay != 0 && (newDelay < NetLimits.minDelay || newDelay > NetLimits.maxDelay || delayFrame < 0))
            return $"delay {newDelay} at frame {delayFrame}";
        if (count > NetLimits.maxInputsPerPacket) return $"{count} frames in one packet, more than {NetLimits.maxInputsPerPacket}";
        var repeats = r.Bytes((count + 7) / 8, "repeat bits");
        if (!r.Ok) return r.Error;
        if (count > 0 && (repeats[0] & 1) != 0) return "the first record repeats nothing";
        if (count % 8 != 0 && repeats.Length > 0 && repeats[^1] >> (count % 8) != 0) return "repeat bits past the last record";
        // Where each record's bytes lie in the packet: its own, or the one before it.
        Span<int> at = stackalloc int[NetLimits.maxInputsPerPacket];
        int sent = 0, body = packet.Length - r.Remaining;
        for (int i = 0; i < count; i++)
            at[i] = (repeats[i / 8] & (1 << (i % 8))) != 0 ? at[i - 1] : body + sent++ * InputSize;
        if (r.Remaining != sent * InputSize) return $"{r.Remaining} bytes of records for {sent} records of {InputSize}";
        if (ack < -1 || ack > LocalHorizon) return $"acknowledges frame {ack}, past the last one sent ({LocalHorizon})";
        if (first < 0) return $"starts at frame {first}";
        if (count > 0 && (long)first + count - 1 >= (long)NextFrame + maxLead)
            return $"frames up to {(long)first + count - 1}, too far past frame {NextFrame}";
        // An input already held must not change: a packet that says otherwise is forged or replayed out of turn.
        for (int i = 0; i < count; i++)
        {
            int f = first + i;
            if (HasRemote(f) && !Remote(f).SequenceEqual(packet.Slice(at[i], InputSize)))
                return $"changes the input of frame {f}";
        }

        if (ack > PeerAck) PeerAck = ack;
        for (int i = 0; i < count; i++)
        {
            int f = first + i;
            if (f < NextFrame || HasRemote(f)) continue;
            packet.Slice(at[i], InputSize).CopyTo(Slot(remote, f));
            remoteFrame[f % capacity] = f;
        }
        while (HasRemote(RemoteContiguous + 1)) RemoteContiguous++;
        return null;
    }
}
