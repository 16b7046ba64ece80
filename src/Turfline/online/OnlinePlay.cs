namespace Turfline.Online;

/// <summary>
/// The part hashes of a match's play state taken at one frame: the whole, then the ball, each
/// side, the match's own state and the random generator. Two machines compare them every
/// <see cref="OnlinePlay.hashEvery"/> frames.
/// </summary>
public readonly record struct PartHashes(ulong Total, ulong Ball, ulong Home, ulong Away, ulong Match, ulong Random)
{
    public const int count = 6;

    public static readonly string[] names = { "total", "ball", "home", "away", "match", "random" };

    public ulong this[int i] => i switch
    {
        0 => Total, 1 => Ball, 2 => Home, 3 => Away, 4 => Match, 5 => Random,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>The names of the parts that differ from <paramref name="other"/>, "total" first.</summary>
    public string Differences(PartHashes other)
    {
        var d = new List<string>(count);
        for (int i = 0; i < count; i++)
            if (this[i] != other[i]) d.Add(names[i]);
        return string.Join(", ", d);
    }
}

/// <summary>
/// The match as lockstep sees it: it advances one fixed 1/60 s frame from both people's input
/// records, hashes its state, and gives the local person's record for the frame being sampled.
/// </summary>
public interface ILockstepMatch
{
    /// <summary>Bytes of one person's input record for one frame.</summary>
    int InputSize { get; }

    /// <summary>Writes the local person's input as it stands now.</summary>
    void SampleLocal(Span<byte> record);

    /// <summary>Plays one frame from the home side's and the away side's records.</summary>
    void Step(ReadOnlySpan<byte> home, ReadOnlySpan<byte> away);

    PartHashes Hash();

    /// <summary>True once the match has reached its end.</summary>
    bool Finished { get; }
}

public static class OnlinePlay
{
    /// <summary>Frames between two compared state hashes.</summary>
    public const int hashEvery = 30;

    /// <summary>Microseconds of one frame, 1/60 s.</summary>
    public const long frameMicros = 1_000_000 / 60;

    /// <summary>The frame count that is due <paramref name="elapsedMicros"/> after kick-off.</summary>
    public static long FramesDue(long elapsedMicros) => elapsedMicros < 0 ? 0 : elapsedMicros * 60 / 1_000_000 + 1;

    /// <summary>
    /// The kick-off delay in frames from the measured round trip and jitter:
    /// ⌈(RTT/2 + jitter) / one frame⌉ + 1, kept within the delay's range.
    /// </summary>
    public static int KickOffDelay(double rttMs, double jitterMs)
    {
        double frames = Math.Ceiling((Math.Max(0, rttMs) / 2 + Math.Max(0, jitterMs)) / (1000.0 / 60)) + 1;
        return (int)Math.Clamp(frames, NetLimits.minDelay, NetLimits.maxDelay);
    }
}
