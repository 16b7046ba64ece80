/*
 * Checks that a match setup survives being written to bytes and read back, and that Read refuses
 * bytes it cannot trust to be a setup. The refusal cases each damage a freshly written copy of one
 * well-filled setup.
 */
namespace Turfline.Tests.Match;

public sealed class MatchSetupBytesTests
{
    /// <summary>
    /// Mixes awkward values on purpose: a non-ASCII team name, an empty formation, a fractional
    /// length and a negative seed.
    /// </summary>
    static readonly MatchSetup full = new()
    {
        Kind = MatchKind.tournament, Team1 = "Teams/Brazil", Team2 = "Teams/Côte d'Ivoire", Input1 = PtInput.inputTypes.gamepad2,
        Input2 = PtInput.inputTypes.keyboard, Formation1 = "back5", Formation2 = "", Ball = "Balls/Italy", Field = "red",
        LoadingScene = "Loading", Minutes = 2.5f, NeedsWinner = true, Difficulty = 2, Seed = -7, KeepAudio = true,
    };

    [Fact]
    public void ASetupComesBackFromItsBytesFieldForField()
    {
        // Null and empty strings must stay distinct, since the setups are compared by value.
        foreach (var setup in new[] { full, new MatchSetup(), new MatchSetup { Team1 = null, Ball = null, Field = null, Seed = 0 } })
            Assert.Equal(setup, MatchSetupBytes.Read(MatchSetupBytes.Write(setup)));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the damage to apply and a fragment the error
    /// text must contain.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "an older version", b => WithVersion(b, 0), "version 0; this game reads version 1 only (it was written by an older game)" },
        { "a newer version", b => WithVersion(b, 2), "version 2; this game reads version 1 only (it was written by a newer game)" },
        { "other bytes", b => "{\"home\":1}"u8.ToArray(), "not a match setup" },
        { "cut short", b => b[..(b.Length - 3)], "cut short" },
        { "a byte too many", b => [.. b, 0], "bytes after its end" },
        { "an unknown kind", b => With(b, 6, 9), "unknown kind (9)" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void BytesThatAreNotThisGamesSetupAreRefusedWithAMessage(string what, Func<byte[], byte[]> damage, string message)
    {
        // Throws accepts only this exact exception type, so an index error from truncated bytes
        // would fail the test.
        var e = Assert.Throws<MatchSetupFormatException>(() => MatchSetupBytes.Read(damage(MatchSetupBytes.Write(full))));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), what + ": " + e.Message);
    }

    /// <summary>
    /// The version is the two bytes at offset 4; the kind follows at offset 6.
    /// </summary>
    static byte[] WithVersion(byte[] b, ushort version)
    {
        var copy = (byte[])b.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(4, 2), version);
        return copy;
    }

    static byte[] With(byte[] b, int at, byte value)
    {
        var copy = (byte[])b.Clone();
        copy[at] = value;
        return copy;
    }
}
