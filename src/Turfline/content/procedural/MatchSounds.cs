using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The referee's whistles, synthesised in three takes each: a rising sine with the pea's warble,
/// each take a little higher or lower, quicker or slower. Built once and shared, the samples made
/// when a mixer first plays them.
/// </summary>
public static class MatchSounds
{
    public const int sampleRate = 22050;
    const int takes = 3;

    static AudioClip? whistleShort, whistleDouble, whistleLong, whistleSoft;

    /// <summary>One sharp blast: kick-off.</summary>
    public static AudioClip WhistleKickoff => whistleShort ??= Whistle("WhistleKickoff", 0.14f, 0.45f);
    /// <summary>Two blasts: half-time.</summary>
    public static AudioClip WhistleHalfTime => whistleDouble ??= Whistle("WhistleHalfTime", 0.14f, 0.35f, 0.8f);
    /// <summary>Two short blasts and a long one: full time.</summary>
    public static AudioClip WhistleFullTime => whistleLong ??= Whistle("WhistleFullTime", 0.14f, 0.3f, 0.3f, 1.1f);
    /// <summary>A quick, quieter blast when the ball leaves the pitch.</summary>
    public static AudioClip WhistleBallOut => whistleSoft ??= Whistle("WhistleBallOut", 0.1f, 0.3f);

    /// <summary>
    /// Blasts separated by short gaps. The first value is the loudness (0..1); the rest are the
    /// blast lengths in seconds.
    /// </summary>
    const float gap = 0.12f;

    static AudioClip Whistle(string name, float loudness, params float[] blasts)
    {
        float total = gap * (blasts.Length - 1);
        foreach (var b in blasts) total += b;
        var clips = new AudioClip[takes];
        for (int k = 0; k < takes; k++)
        {
            // The referee's breath is never quite the same: pitch and pea speed differ a little.
            float baseHz = 2700 * (1 + 0.04f * (k - 1)), pea = 28 + 3 * k;
            clips[k] = new AudioClip($"{name}{k + 1}", (int)(total * sampleRate), sampleRate, () => WhistleSamples(total, loudness, blasts, baseHz, pea));
        }
        return AudioClip.Takes(name, clips);
    }

    static short[] WhistleSamples(float total, float loudness, float[] blasts, float baseHz, float pea)
    {
        var samples = new short[(int)(total * sampleRate)];
        int at = 0;
        foreach (var length in blasts)
        {
            int n = (int)(length * sampleRate);
            double phase = 0;
            for (int i = 0; i < n && at + i < samples.Length; i++)
            {
                double t = i / (double)sampleRate;
                // Rises by 400 Hz over the blast; the pea rattles it.
                double freq = baseHz + 400 * (t / length) + 160 * Math.Sin(2 * Math.PI * pea * t);
                phase += 2 * Math.PI * freq / sampleRate;
                double env = Envelope(t, length, 0.012, 0.05);
                double s = Math.Sin(phase) + 0.25 * Math.Sin(2 * phase);
                samples[at + i] = ToSample(s / 1.25 * env * loudness);
            }
            at += n + (int)(gap * sampleRate);
        }
        return samples;
    }

    static double Envelope(double t, double length, double attack, double release)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return Math.Max(0, (length - t) / release);
        return 1;
    }

    static short ToSample(double v) => SynthKit.ToSample(v);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() =>
        whistleShort = whistleDouble = whistleLong = whistleSoft = null;
}
