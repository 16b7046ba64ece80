using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Reflection;
using System.Text;

namespace Turfline.Replays;

/// <summary>A replay that cannot be read or played here; the message says why, for a person.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>What happened in a recorded match, at a frame of play: goals, the halves, pauses.</summary>
public enum ReplayEventKind : byte { goal = 1, halfTime = 2, pause = 3 }

/// <summary>One event: a goal's side (0 or 1), minute and scorer; a pause's length in ticks in <see cref="Minute"/>.</summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, int Frame, int Side, int Minute, string Text);

/// <summary>A choice recorded at a frame of play.</summary>
public readonly record struct ReplayChoice(int Frame, PlayChoice Choice);

/// <summary>A state hash at a frame of play (taken at the end of that frame), part by part.</summary>
public readonly record struct ReplayHash(int Frame, PlayStateHash Parts)
{
    public ulong Hash => Parts.Value;
}

/// <summary>
/// A recorded match: the setup and where the clock and generator stood at its launch, both
/// people's input for every frame of play, the choices made in panels, what happened (goals, half
/// time, pauses), a state hash every <see cref="HashEvery"/> frames, and the result.
/// </summary>
public sealed class Replay
{
    public const int HashEvery = 300;

    public int FormatVersion = ReplayCodec.FormatVersion;
    public int PlayRevisionOf = PlayRevision.Current;
    public string GameVersion = ReplayCodec.GameVersion;
    public long RecordedAt;   // Unix seconds
    public MatchSetup Setup = new();
    public MatchStart Start;
    /// <summary>Two records per frame: person 1's, then person 2's.</summary>
    public readonly List<PlayInput> Inputs = new();
    public readonly List<ReplayChoice> Choices = new();
    public readonly List<ReplayEvent> Events = new();
    public readonly List<ReplayHash> Hashes = new();
    public int Score1, Score2;
    public string Team1Id = "", Team2Id = "";
    public ulong FinalHash;

    public int Frames => Inputs.Count / MatchInputs.People;
}

/// <summary>
/// The replay file: "TLRP", the format version, the play revision, the game version, the setup's
/// own bytes, the launch's clock and generator, then sections (input compressed with Brotli after
/// each record is XOR-ed with the one before it, so held keys cost nothing; choices; events;
/// hashes), and a footer ("TLND", score, frame count, final hash) with a CRC-32 of everything before it.
/// Reading checks every length against hard limits before it trusts it.
/// </summary>
public static class ReplayCodec
{
    public const ushort FormatVersion = 1;
    public const string Extension = ".tlreplay";
    static ReadOnlySpan<byte> Magic => "TLRP"u8;
    static ReadOnlySpan<byte> FooterMark => "TLND"u8;

    /// <summary>Most bytes a replay file may have: an hour of play is far less.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>Most frames of play: three hours.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 3;
    const int maxSetupBytes = 8 * 1024, maxEvents = 10_000, maxChoices = 10_000, maxText = 256;

    public static string GameVersion =>
        typeof(ReplayCodec).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ??
        typeof(ReplayCodec).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static byte[] Write(Replay r)
    {
        using var ms = new MemoryStream(16 * 1024);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)r.FormatVersion);
            w.Write((ushort)r.PlayRevisionOf);
            Text(w, r.GameVersion);
            w.Write(r.RecordedAt);
            var setup = MatchSetupBytes.Write(r.Setup);
            w.Write(setup.Length);
            w.Write(setup);
            Span<byte> start = stackalloc byte[MatchStart.Size];
            r.Start.Write(start);
            w.Write(start);
            Text(w, r.Team1Id);
            Text(w, r.Team2Id);

            w.Write(r.Frames);
            var packed = PackInputs(r.Inputs);
            w.Write(packed.Length);
            w.Write(packed);

            w.Write(r.Choices.Count);
            foreach (var c in r.Choices) { w.Write(c.Frame); w.Write((byte)c.Choice); }
            w.Write(r.Events.Count);
            foreach (var e in r.Events)
            {
                w.Write((byte)e.Kind);
                w.Write(e.Frame);
                w.Write((byte)e.Side);
                w.Write(e.Minute);
                Text(w, e.Text);
            }
            w.Write(r.Hashes.Count);
            foreach (var h in r.Hashes)
            {
                w.Write(h.Frame);
                w.Write(h.Parts.Ball);
                w.Write(h.Parts.Side1);
                w.Write(h.Parts.Side2);
                w.Write(h.Parts.Match);
                w.Write(h.Parts.Random);
            }

            w.Write(FooterMark);
            w.Write((byte)r.Score1);
            w.Write((byte)r.Score2);
            w.Write(r.Frames);
            w.Write(r.FinalHash);
        }
        var body = ms.ToArray();
        var all = new byte[body.Length + 4];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), Crc32.HashToUInt32(body));
        return all;
    }

    static void Text(BinaryWriter w, string? s)
    {
        var b = Encoding.UTF8.GetBytes(s ?? "");
        if (b.Length > maxText) b = b[..maxText];
        w.Write((ushort)b.Length);
        w.Write(b);
    }

    static byte[] PackInputs(List<PlayInput> inputs)
    {
        int stride = PlayInput.Size * MatchInputs.People;
        var raw = new byte[inputs.Count * PlayInput.Size];
        for (int i = 0; i < inputs.Count; i++) inputs[i].Write(raw.AsSpan(i * PlayInput.Size));
        // Each frame against the one before: a held stick or button is a run of zeros.
        for (int i = raw.Length - 1; i >= stride; i--) raw[i] ^= raw[i - stride];
        using var ms = new MemoryStream();
        using (var brotli = new BrotliStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(raw);
        return ms.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>; throws <see cref="ReplayFormatException"/> with a person's message for anything else.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 4 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("this is not a Turfline replay");
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"the file is larger than a replay can be ({MaxFileBytes / (1024 * 1024)} MB)");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (format != FormatVersion)
            throw new ReplayFormatException($"the replay file is format {format}; this game reads format {FormatVersion}");
        int revision = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        var reader = new SpanReader(bytes, 8);
        string version = reader.Text(maxText);
        if (revision != PlayRevision.Current)
            throw new ReplayFormatException(
                $"the replay was recorded by Turfline {version} with play revision {revision}; this game ({GameVersion}) plays revision {PlayRevision.Current}, so it would not play the same match");
        if (bytes.Length < 4 + 8) throw new ReplayFormatException("the replay is cut short");
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (Crc32.HashToUInt32(bytes[..^4]) != crc)
            throw new ReplayFormatException("the replay is damaged (its check sum does not match; it may be cut short or changed)");

        var r = new Replay { FormatVersion = format, PlayRevisionOf = revision, GameVersion = version };
        r.RecordedAt = reader.Long();
        int setupLength = reader.Count(maxSetupBytes, "setup");
        try { r.Setup = MatchSetupBytes.Read(reader.Bytes(setupLength)); }
        catch (MatchSetupFormatException e) { throw new ReplayFormatException("the replay's match setup cannot be read: " + e.Message); }
        if (!MatchStart.TryRead(reader.Bytes(MatchStart.Size), out r.Start))
            throw new ReplayFormatException("the replay's start of play is not valid");
        r.Team1Id = reader.Text(maxText);
        r.Team2Id = reader.Text(maxText);

        int frames = reader.Count(MaxFrames, "frames");
        int packedLength = reader.Count(MaxFileBytes, "input");
        UnpackInputs(reader.Bytes(packedLength), frames, r.Inputs);

        int choices = reader.Count(maxChoices, "choices");
        for (int i = 0; i < choices; i++)
        {
            int f = reader.Frame(frames);
            byte c = reader.Byte();
            if (!Enum.IsDefined((PlayChoice)c)) throw new ReplayFormatException($"the replay holds an unknown choice ({c})");
            r.Choices.Add(new ReplayChoice(f, (PlayChoice)c));
        }
        int events = reader.Count(maxEvents, "events");
        for (int i = 0; i < events; i++)
        {
            byte k = reader.Byte();
            if (!Enum.IsDefined((ReplayEventKind)k)) throw new ReplayFormatException($"the replay holds an unknown event ({k})");
            int f = reader.Frame(frames);
            int side = reader.Byte();
            int minute = reader.Int();
            r.Events.Add(new ReplayEvent((ReplayEventKind)k, f, side, minute, reader.Text(maxText)));
        }
        int hashes = reader.Count(frames / Replay.HashEvery + 1, "hashes");
        for (int i = 0; i < hashes; i++)
            r.Hashes.Add(new ReplayHash(reader.Frame(frames), new PlayStateHash(reader.ULong(), reader.ULong(), reader.ULong(), reader.ULong(), reader.ULong())));

        if (!reader.Bytes(4).SequenceEqual(FooterMark)) throw new ReplayFormatException("the replay's footer is missing");
        r.Score1 = reader.Byte();
        r.Score2 = reader.Byte();
        if (reader.Int() != frames) throw new ReplayFormatException("the replay's footer disagrees with its frame count");
        r.FinalHash = reader.ULong();
        if (reader.Position != bytes.Length - 4) throw new ReplayFormatException("the replay has bytes after its footer");
        return r;
    }

    static void UnpackInputs(ReadOnlySpan<byte> packed, int frames, List<PlayInput> into)
    {
        int stride = PlayInput.Size * MatchInputs.People;
        var raw = new byte[frames * stride];
        int got = 0;
        try
        {
            using var ms = new MemoryStream(packed.ToArray(), writable: false);
            using var brotli = new BrotliStream(ms, CompressionMode.Decompress);
            while (got < raw.Length)
            {
                int n = brotli.Read(raw, got, raw.Length - got);
                if (n == 0) break;
                got += n;
            }
            // Input beyond the frames it claims is damage too (and bounded: one byte is enough to tell).
            if (got == raw.Length && brotli.Read(new byte[1], 0, 1) != 0)
                throw new ReplayFormatException("the replay's input holds more than its frames");
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException) { throw new ReplayFormatException("the replay's input is damaged"); }
        if (got != raw.Length) throw new ReplayFormatException("the replay's input is shorter than its frames");
        for (int i = stride; i < raw.Length; i++) raw[i] ^= raw[i - stride];
        for (int i = 0; i < frames * MatchInputs.People; i++)
        {
            if (!PlayInput.TryRead(raw.AsSpan(i * PlayInput.Size), out var input))
                throw new ReplayFormatException($"the replay's input at frame {i / MatchInputs.People} is not valid");
            into.Add(input);
        }
    }

    /// <summary>Reads with bounds: any read past the end is a cut-short file, any count past its limit a damaged one.</summary>
    ref struct SpanReader(ReadOnlySpan<byte> bytes, int position)
    {
        readonly ReadOnlySpan<byte> b = bytes;
        public int Position { get; private set; } = position;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            // The last four bytes are the check sum, never content.
            if (n < 0 || Position + n > b.Length - 4) throw new ReplayFormatException("the replay is cut short");
            var s = b.Slice(Position, n);
            Position += n;
            return s;
        }

        public byte Byte() => Bytes(1)[0];
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Bytes(8));
        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));

        public int Count(int max, string what)
        {
            int n = Int();
            if (n < 0 || n > max) throw new ReplayFormatException($"the replay is damaged (it claims {(uint)n} {what}, at most {max} are possible)");
            return n;
        }

        public int Frame(int frames)
        {
            int f = Int();
            if (f < 0 || f > frames) throw new ReplayFormatException($"the replay is damaged (frame {f} of {frames})");
            return f;
        }

        public string Text(int max)
        {
            int n = BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
            if (n > max) throw new ReplayFormatException("the replay is damaged (a text is too long)");
            try { return new UTF8Encoding(false, true).GetString(Bytes(n)); }
            catch (ArgumentException) { throw new ReplayFormatException("the replay is damaged (a text is not UTF-8)"); }
        }
    }
}
