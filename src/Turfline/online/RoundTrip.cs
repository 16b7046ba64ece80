namespace Turfline.Online;

/// <summary>
/// The measured round trip: pings carry a stamp, a pong is believed only for a stamp still
/// outstanding, and the last samples give the mean and the jitter (half their spread).
/// </summary>
public sealed class RoundTrip
{
    public const int samplesForStart = 8;
    const int kept = 32, outstanding = 16;

    readonly double[] samples = new double[kept];
    readonly uint[] stamps = new uint[outstanding];
    readonly long[] sentAt = new long[outstanding];
    int next, pending;
    uint stamp;

    public int Count { get; private set; }

    public double MeanMs { get; private set; }

    public double JitterMs { get; private set; }

    /// <summary>Forgets the samples (pings still out are answered, but not counted): a side that was busy launching its match answered late.</summary>
    public void Restart(long nowMicros)
    {
        Count = next = 0;
        MeanMs = JitterMs = 0;
        restartedAt = nowMicros;
    }

    long restartedAt = long.MinValue / 2;

    /// <summary>A new ping's stamp, remembered with its time.</summary>
    public uint Stamp(long nowMicros)
    {
        stamp++;
        int slot = pending++ % outstanding;
        stamps[slot] = stamp;
        sentAt[slot] = nowMicros;
        return stamp;
    }

    /// <summary>Takes a pong's stamp; false when no outstanding ping had it (a stale, replayed or forged pong).</summary>
    public bool Answer(uint answered, long nowMicros)
    {
        for (int i = 0; i < outstanding; i++)
        {
            if (stamps[i] != answered || answered == 0) continue;
            stamps[i] = 0;
            if (sentAt[i] >= restartedAt) Add((nowMicros - sentAt[i]) / 1000.0);
            return true;
        }
        return false;
    }

    void Add(double ms)
    {
        samples[next] = ms;
        next = (next + 1) % kept;
        if (Count < kept) Count++;
        double sum = 0, min = double.MaxValue, max = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += samples[i];
            min = Math.Min(min, samples[i]);
            max = Math.Max(max, samples[i]);
        }
        MeanMs = sum / Count;
        JitterMs = (max - min) / 2;
    }
}
