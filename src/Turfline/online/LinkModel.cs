using Turfline.Platform;

namespace Turfline.Online;

/// <summary>
/// A bad network in numbers: each datagram is lost with a chance, or else delayed by half the
/// round trip plus up to the jitter, drawn from a seeded generator of its own (never play's).
/// Jitter reorders datagrams as a real route does. The UDP proxy and the tests' simulated link use it.
/// </summary>
public sealed class LinkModel
{
    readonly RandomGenerator random;

    public LinkModel(double rttMs, double jitterMs, double lossPercent, int seed)
    {
        if (!(rttMs >= 0 && jitterMs >= 0 && lossPercent is >= 0 and <= 100))
            throw new ArgumentOutOfRangeException(nameof(rttMs), "round trip and jitter at least 0, loss from 0 to 100 %");
        RttMs = rttMs;
        JitterMs = jitterMs;
        LossPercent = lossPercent;
        random = new RandomGenerator(seed);
    }

    public double RttMs { get; }
    public double JitterMs { get; }
    public double LossPercent { get; }

    /// <summary>Draws one datagram's fate: false when it is lost, else its one-way delay.</summary>
    public bool Passes(out long delayMicros)
    {
        delayMicros = 0;
        if (LossPercent > 0 && random.NextUInt() % 100_000 < LossPercent * 1000) return false;
        double ms = RttMs / 2 + JitterMs * (random.NextUInt() / (double)uint.MaxValue);
        delayMicros = (long)(ms * 1000);
        return true;
    }
}
