using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>
/// Where the game clock and the random generator stood as a match's launch began (the launch
/// record's first frame): with its setup and its input, all a replay needs to play the match
/// again, whatever menus, loading and pauses came before it on the machine that played it.
/// </summary>
public readonly record struct MatchStart(double Time, double FixedTime, double FixedAccumulator, int PlayFrames,
    uint R0, uint R1, uint R2, uint R3)
{
    public const int Size = 8 * 3 + 4 * 5;

    /// <summary>Set by a replay: the next launch starts from here instead of from the clock as it stands.</summary>
    public static MatchStart? Pending { get; set; }

    /// <summary>What the last launch started from.</summary>
    public static MatchStart Last { get; private set; }

    public static MatchStart Capture()
    {
        var (a, b, c, d) = Rng.Shared.State;
        return new MatchStart(GameTime.PreciseTime, GameTime.PreciseFixedTime, Engine.FixedAccumulator, GameTime.PlayFrameCount, a, b, c, d);
    }

    public void Apply()
    {
        GameTime.RestoreClock(Time, FixedTime, PlayFrames);
        Engine.FixedAccumulator = FixedAccumulator;
        Rng.Shared.State = (R0, R1, R2, R3);
    }

    /// <summary>A launch begins: a pending start is put in place, and either way the start is noted.</summary>
    internal static void OnLaunch()
    {
        if (Pending is MatchStart p)
        {
            p.Apply();
            Pending = null;
        }
        Last = Capture();
    }

    public void Write(Span<byte> to)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(to, Time);
        BinaryPrimitives.WriteDoubleLittleEndian(to[8..], FixedTime);
        BinaryPrimitives.WriteDoubleLittleEndian(to[16..], FixedAccumulator);
        BinaryPrimitives.WriteInt32LittleEndian(to[24..], PlayFrames);
        BinaryPrimitives.WriteUInt32LittleEndian(to[28..], R0);
        BinaryPrimitives.WriteUInt32LittleEndian(to[32..], R1);
        BinaryPrimitives.WriteUInt32LittleEndian(to[36..], R2);
        BinaryPrimitives.WriteUInt32LittleEndian(to[40..], R3);
    }

    /// <summary>False for values no launch has (a clock that is not a finite, non-negative time).</summary>
    public static bool TryRead(ReadOnlySpan<byte> from, out MatchStart start)
    {
        start = new MatchStart(
            BinaryPrimitives.ReadDoubleLittleEndian(from), BinaryPrimitives.ReadDoubleLittleEndian(from[8..]),
            BinaryPrimitives.ReadDoubleLittleEndian(from[16..]), BinaryPrimitives.ReadInt32LittleEndian(from[24..]),
            BinaryPrimitives.ReadUInt32LittleEndian(from[28..]), BinaryPrimitives.ReadUInt32LittleEndian(from[32..]),
            BinaryPrimitives.ReadUInt32LittleEndian(from[36..]), BinaryPrimitives.ReadUInt32LittleEndian(from[40..]));
        static bool Clock(double v) => double.IsFinite(v) && v >= 0 && v < 1e9;
        return Clock(start.Time) && Clock(start.FixedTime) && Clock(start.FixedAccumulator) && start.PlayFrames >= 0 &&
               (start.R0 | start.R1 | start.R2 | start.R3) != 0;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Pending = null;
        Last = default;
    }
}
