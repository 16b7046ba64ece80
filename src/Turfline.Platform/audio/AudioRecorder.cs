using System.Buffers.Binary;

namespace Turfline.Platform;

/// <summary>
/// Writes the mixer's output as a 16-bit, 48 kHz stereo WAV file. The sizes in the header are
/// brought up to date every second of sound and when the file is closed, so a game that is killed
/// leaves a file that plays up to about where it stopped.
/// </summary>
public sealed class WavWriter : IDisposable
{
    readonly Stream stream;
    readonly byte[] buffer = new byte[8192];
    long dataBytes, headerBytes;

    public WavWriter(Stream stream)
    {
        this.stream = stream;
        WriteHeader(0);
    }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / 4;

    public static WavWriter Create(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new WavWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
    }

    /// <summary>Interleaved stereo in −1..1, rounded to 16 bits.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        int at = 0;
        for (int i = 0; i < stereo.Length; i++)
        {
            float v = Math.Clamp(stereo[i], -1f, 1f) * 32767f;
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(at), (short)MathF.Round(v));
            at += 2;
            if (at == buffer.Length)
            {
                stream.Write(buffer, 0, at);
                at = 0;
            }
        }
        if (at > 0) stream.Write(buffer, 0, at);
        dataBytes += stereo.Length * 2L;
        if (dataBytes - headerBytes >= AudioMixer.SampleRate * 4L && stream.CanSeek) PatchHeader();
    }

    void PatchHeader()
    {
        long end = stream.Position;
        stream.Position = 0;
        WriteHeader(dataBytes);
        stream.Position = end;
        stream.Flush();
        headerBytes = dataBytes;
    }

    void WriteHeader(long data)
    {
        Span<byte> h = stackalloc byte[44];
        uint size = (uint)Math.Min(uint.MaxValue - 36, data);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + size);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], size);
        stream.Write(h);
    }

    public void Dispose()
    {
        if (stream.CanSeek) PatchHeader();
        stream.Dispose();
    }
}

/// <summary>
/// Mixes frame by frame on the game's clock (the headless host, or a window without a sound
/// device) and writes what it mixed: the frame's time in samples, carried over in fractions.
/// </summary>
public sealed class FrameAudioRecorder : IDisposable
{
    readonly AudioMixer mixer = new();
    readonly WavWriter writer;
    readonly float[] block = new float[2 * 4096];
    double owed;

    public FrameAudioRecorder(WavWriter writer) => this.writer = writer;

    public AudioMixer Mixer => mixer;

    /// <summary>Stereo frames written so far: where the next frame's sounds start in the file.</summary>
    public long FramesWritten => writer.FramesWritten;

    /// <summary>After a frame of <paramref name="seconds"/>: takes the sources' requests and writes the frame's sound.</summary>
    public void Frame(float seconds)
    {
        mixer.Sync();
        owed += seconds * AudioMixer.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, block.Length / 2);
            var span = block.AsSpan(0, 2 * n);
            mixer.Render(span);
            writer.Write(span);
            frames -= n;
        }
    }

    public void Dispose() => writer.Dispose();
}
