using System.Text;

namespace Turfline.Match;

/// <summary>A setup that cannot be read: wrong kind of data, a version this game does not read, or cut short.</summary>
public sealed class MatchSetupFormatException(string message) : Exception(message);

/// <summary>
/// A setup as bytes, so it can head a file (a replay) and travel: a four-byte mark, a version
/// number, then every field in a fixed order, little-endian, strings as UTF-8 with their length.
/// Only this game's own version is read; any other is refused with a message naming both.
/// </summary>
public static class MatchSetupBytes
{
    public const ushort version = 1;

    static ReadOnlySpan<byte> Mark => "TLMS"u8;

    /// <summary>Longest string a setup holds; a longer one is damage, not a team path.</summary>
    const int maxString = 1024;

    public static byte[] Write(MatchSetup setup)
    {
        using var stream = new MemoryStream(128);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Mark);
            w.Write(version);
            w.Write((byte)setup.Kind);
            Text(w, setup.Team1);
            Text(w, setup.Team2);
            w.Write((byte)setup.Input1);
            w.Write((byte)setup.Input2);
            Text(w, setup.Formation1);
            Text(w, setup.Formation2);
            Text(w, setup.Ball);
            Text(w, setup.Field);
            Text(w, setup.LoadingScene);
            w.Write(setup.Minutes);
            w.Write(setup.NeedsWinner);
            w.Write(setup.Difficulty);
            w.Write(setup.Seed.HasValue);
            w.Write(setup.Seed ?? 0);
            w.Write(setup.KeepAudio);
        }
        return stream.ToArray();
    }

    /// <summary>The setup the bytes hold; throws <see cref="MatchSetupFormatException"/> for anything else.</summary>
    public static MatchSetup Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Mark.Length + 2 || !bytes[..Mark.Length].SequenceEqual(Mark))
            throw new MatchSetupFormatException("these bytes are not a match setup");
        ushort found = BitConverter.ToUInt16(bytes.Slice(Mark.Length, 2));
        if (!BitConverter.IsLittleEndian) found = (ushort)((found >> 8) | (found << 8));
        if (found != version)
            throw new MatchSetupFormatException(
                $"the match setup is version {found}; this game reads version {version} only" +
                (found < version ? " (it was written by an older game)" : " (it was written by a newer game)"));

        using var stream = new MemoryStream(bytes[(Mark.Length + 2)..].ToArray(), writable: false);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            var setup = new MatchSetup
            {
                Kind = Kind(r.ReadByte()),
                Team1 = Text(r),
                Team2 = Text(r),
                Input1 = Input(r.ReadByte()),
                Input2 = Input(r.ReadByte()),
                Formation1 = Text(r),
                Formation2 = Text(r),
                Ball = Text(r),
                Field = Text(r),
                LoadingScene = Text(r),
                Minutes = r.ReadSingle(),
                NeedsWinner = r.ReadBoolean(),
                Difficulty = r.ReadInt32(),
            };
            bool seeded = r.ReadBoolean();
            int seed = r.ReadInt32();
            setup = setup with { Seed = seeded ? seed : null, KeepAudio = r.ReadBoolean() };
            if (stream.Position != stream.Length) throw new MatchSetupFormatException("the match setup has bytes after its end");
            return setup;
        }
        catch (EndOfStreamException)
        {
            throw new MatchSetupFormatException("the match setup is cut short");
        }
    }

    static void Text(BinaryWriter w, string? s)
    {
        w.Write(s != null);
        if (s != null) w.Write(s);
    }

    static string? Text(BinaryReader r)
    {
        if (!r.ReadBoolean()) return null;
        var s = r.ReadString();
        if (s.Length > maxString) throw new MatchSetupFormatException("the match setup holds a damaged text");
        return s;
    }

    static MatchKind Kind(byte value) =>
        Enum.IsDefined((MatchKind)value) ? (MatchKind)value : throw new MatchSetupFormatException($"the match setup holds an unknown kind ({value})");

    static PtInput.inputTypes Input(byte value) =>
        Enum.IsDefined((PtInput.inputTypes)value) && (PtInput.inputTypes)value != PtInput.inputTypes.maxInputTypes
            ? (PtInput.inputTypes)value
            : throw new MatchSetupFormatException($"the match setup holds an unknown input ({value})");
}
