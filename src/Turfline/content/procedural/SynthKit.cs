using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>The pieces the game's sounds are made of: filters, takes and the step to 16-bit samples.</summary>
internal static class SynthKit
{
    /// <summary>A state-variable band-pass; q below 1 is wide, above 1 narrow.</summary>
    internal sealed class BandPass
    {
        readonly int rate;
        double f, damp, low, band;

        public BandPass(int rate, float centreHz, float q)
        {
            this.rate = rate;
            damp = 1.0 / Math.Max(0.3, q);
            SetCentre(centreHz);
        }

        public void SetCentre(float hz) => f = 2 * Math.Sin(Math.PI * Math.Min(hz, rate / 6f) / rate);

        public double Next(double x)
        {
            low += f * band;
            double high = x - low - damp * band;
            band += f * high;
            return band;
        }
    }

    /// <summary><paramref name="count"/> takes of one sound, each made by <paramref name="take"/> from its index, under one clip.</summary>
    public static AudioClip Takes(string name, int count, Func<int, AudioClip> take)
    {
        var takes = new AudioClip[count];
        for (int k = 0; k < count; k++) takes[k] = take(k);
        return AudioClip.Takes(name, takes);
    }

    /// <summary>A clip made at first use.</summary>
    public static AudioClip Lazy(string name, float seconds, int rate, Func<int, short[]> make)
    {
        int n = (int)(seconds * rate);
        return new AudioClip(name, n, rate, () => make(n));
    }

    /// <summary>Scales <paramref name="raw"/> so its peak is <paramref name="peak"/> and rounds it to 16 bits.</summary>
    public static short[] Normalised(float[] raw, double peak)
    {
        float top = 1e-9f;
        foreach (var x in raw) top = MathF.Max(top, MathF.Abs(x));
        var samples = new short[raw.Length];
        for (int i = 0; i < raw.Length; i++) samples[i] = ToSample(raw[i] / top * peak);
        return samples;
    }

    public static short ToSample(double v) => (short)(Math.Clamp(v, -1, 1) * short.MaxValue);

    /// <summary>White noise in −1..1.</summary>
    public static double White(RandomGenerator noise) => noise.Value * 2 - 1;
}
