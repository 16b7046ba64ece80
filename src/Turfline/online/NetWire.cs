using System.Buffers.Binary;
using System.Text;

namespace Turfline.Online;

/// <summary>What a datagram or a reliable message says it is: its first byte.</summary>
public enum MessageKind : byte
{
    // Unreliable channel.
    Inputs = 1,
    Ping = 2,
    Pong = 3,

    // Reliable channel: each carries a sequence number after the kind.
    Hello = 10,
    Refuse = 11,
    Choice = 12,
    Setup = 13,
    Ready = 14,
    Start = 15,
    Hash = 16,
    DelayChange = 17,
    Pause = 18,
    Resume = 19,
    Desync = 20,
    Bye = 21,
}

/// <summary>The sizes every message is checked against before a byte of it is believed.</summary>
public static class NetLimits
{
    /// <summary>Largest datagram on the unreliable channel; anything bigger is refused unread.</summary>
    public const int maxDatagram = 1024;
    /// <summary>Largest reliable message (the setup is the big one).</summary>
    public const int maxReliable = 4096;
    /// <summary>Largest input record of one person for one frame.</summary>
    public const int maxInputSize = 16;
    /// <summary>Most frames of inputs one packet carries.</summary>
    public const int maxInputsPerPacket = 60;
    /// <summary>Longest text field in bytes (names, build strings, reasons).</summary>
    public const int maxText = 200;
    /// <summary>Longest setup blob.</summary>
    public const int maxSetup = 3072;
    /// <summary>The delay's range in frames.</summary>
    public const int minDelay = 2, maxDelay = 10;
}

/// <summary>Writes a message into a caller's buffer, little-endian; no allocation.</summary>
public ref struct NetWriter
{
    readonly Span<byte> buffer;

    public NetWriter(Span<byte> buffer)
    {
        this.buffer = buffer;
        Length = 0;
    }

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => buffer[..Length];

    public void Byte(byte v) => buffer[Length++] = v;

    public void I32(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buffer[Length..], v);
        Length += 4;
    }

    public void U32(uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[Length..], v);
        Length += 4;
    }

    public void U64(ulong v)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(buffer[Length..], v);
        Length += 8;
    }

    public void U16(ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(buffer[Length..], v);
        Length += 2;
    }

    public void Bytes(ReadOnlySpan<byte> v)
    {
        v.CopyTo(buffer[Length..]);
        Length += v.Length;
    }

    /// <summary>A length-prefixed UTF-8 text, cut to <see cref="NetLimits.maxText"/> bytes on a character boundary.</summary>
    public void Text(string v)
    {
        int n = Encoding.UTF8.GetByteCount(v);
        while (n > NetLimits.maxText)
        {
            v = v[..^1];
            n = Encoding.UTF8.GetByteCount(v);
        }
        Byte((byte)n);
        Length += Encoding.UTF8.GetBytes(v, buffer[Length..]);
    }

    /// <summary>A length-prefixed blob (two bytes of length).</summary>
    public void Blob(ReadOnlySpan<byte> v)
    {
        U16((ushort)v.Length);
        Bytes(v);
    }
}

/// <summary>
/// Reads a message field by field; every read checks what is left first, so a short or lying
/// message fails with a reason instead of throwing. <see cref="Error"/> holds the first failure.
/// </summary>
public ref struct NetReader
{
    readonly ReadOnlySpan<byte> data;
    int at;

    public NetReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        at = 0;
        Error = null;
    }

    public string? Error { get; private set; }

    public bool Ok => Error == null;

    public int Remaining => data.Length - at;

    bool Take(int n, string what)
    {
        if (Error != null) return false;
        if (Remaining >= n) return true;
        Error = $"{what} cut short";
        return false;
    }

    public bool Fail(string why)
    {
        Error ??= why;
        return false;
    }

    public byte Byte(string what)
    {
        if (!Take(1, what)) return 0;
        return data[at++];
    }

    public int I32(string what)
    {
        if (!Take(4, what)) return 0;
        int v = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        return v;
    }

    public uint U32(string what)
    {
        if (!Take(4, what)) return 0;
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
        at += 4;
        return v;
    }

    public ushort U16(string what)
    {
        if (!Take(2, what)) return 0;
        ushort v = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
        at += 2;
        return v;
    }

    public ulong U64(string what)
    {
        if (!Take(8, what)) return 0;
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(data[at..]);
        at += 8;
        return v;
    }

    public ReadOnlySpan<byte> Bytes(int n, string what)
    {
        if (n < 0 || !Take(n, what)) return default;
        var v = data.Slice(at, n);
        at += n;
        return v;
    }

    /// <summary>A length-prefixed text: valid UTF-8, no control characters, at most <paramref name="max"/> bytes.</summary>
    public string Text(string what, int max = NetLimits.maxText)
    {
        int n = Byte(what);
        if (!Ok) return "";
        if (n > max)
        {
            Fail($"{what} is {n} bytes, more than {max}");
            return "";
        }
        var bytes = Bytes(n, what);
        if (!Ok) return "";
        string s;
        try
        {
            s = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Fail($"{what} is not UTF-8");
            return "";
        }
        foreach (char c in s)
        {
            if (char.IsControl(c))
            {
                Fail($"{what} holds a control character");
                return "";
            }
        }
        return s;
    }

    public ReadOnlySpan<byte> Blob(string what, int max)
    {
        int n = U16(what);
        if (!Ok) return default;
        if (n > max)
        {
            Fail($"{what} is {n} bytes, more than {max}");
            return default;
        }
        return Bytes(n, what);
    }

    /// <summary>True when the whole message was read; trailing bytes are a fault.</summary>
    public bool End()
    {
        if (Error != null) return false;
        if (Remaining == 0) return true;
        Error = $"{Remaining} bytes past the end of the message";
        return false;
    }
}
