using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The match's sound effects, synthesised: referee whistles (a rising sine with the pea's
/// warble) and a crowd cheer (shaped, filtered noise). Built once and shared, the samples made
/// when a mixer first plays them.
/// </summary>
public static class MatchSounds
{
    public const int sampleRate = 22050;

    static AudioClip? whistleShort, whistleDouble, whistleLong, whistleSoft, goalCheer;

    /// <summary>One sharp blast: kick-off.</summary>
    public static AudioClip WhistleKickoff => whistleShort ??= Whistle("WhistleKickoff", 0.45f, 0.45f);
    /// <summary>Two blasts: half-time.</summary>
    public static AudioClip WhistleHalfTime => whistleDouble ??= Whistle("WhistleHalfTime", 0.35f, 0.35f, 0.8f);
    /// <summary>Two short blasts and a long one: full time.</summary>
    public static AudioClip WhistleFullTime => whistleLong ??= Whistle("WhistleFullTime", 0.3f, 0.3f, 0.3f, 1.1f);
    /// <summary>A quick, quieter blast when the ball leaves the pitch.</summary>
    public static AudioClip WhistleBallOut => whistleSoft ??= Whistle("WhistleBallOut", 0.25f, 0.3f);
    public static AudioClip GoalCheer => goalCheer ??= Cheer("GoalCheer", 2.6f);

    /// <summary>
    /// Blasts separated by short gaps. The first value is the loudness (0..1); the rest are the
    /// blast lengths in seconds.
    /// </summary>
    const float gap = 0.12f;

    static AudioClip Whistle(string name, float loudness, params float[] blasts)
    {
        float total = gap * (blasts.Length - 1);
        foreach (var b in blasts) total += b;
        return new AudioClip(name, (int)(total * sampleRate), sampleRate, () => WhistleSamples(total, loudness, blasts));
    }

    static short[] WhistleSamples(float total, float loudness, float[] blasts)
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
                // Rises from 2.7 to 3.1 kHz over the blast; the pea rattles it at about 28 Hz.
                double freq = 2700 + 400 * (t / length) + 160 * Math.Sin(2 * Math.PI * 28 * t);
                phase += 2 * Math.PI * freq / sampleRate;
                double env = Envelope(t, length, 0.012, 0.05);
                double s = Math.Sin(phase) + 0.25 * Math.Sin(2 * phase);
                samples[at + i] = ToSample(s / 1.25 * env * loudness);
            }
            at += n + (int)(gap * sampleRate);
        }
        return samples;
    }

    static AudioClip Cheer(string name, float length) =>
        new(name, (int)(length * sampleRate), sampleRate, () => CheerSamples(length));

    static short[] CheerSamples(float length)
    {
        var samples = new short[(int)(length * sampleRate)];
        var noise = new RandomGenerator(11);
        // Two one-pole low-passes take white noise to a band around a crowd's roar; a slow
        // wobble keeps it from sounding like steady hiss.
        double low1 = 0, low2 = 0, slow = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)sampleRate;
            double white = noise.Value * 2 - 1;
            low1 += 0.18 * (white - low1);
            low2 += 0.03 * (white - low2);
            double band = low1 - low2;
            slow += 0.0005 * ((noise.Value * 2 - 1) - slow);
            double swell = Math.Min(1, t / 0.35) * Math.Min(1, (length - t) / 0.9);
            double wobble = 1 + 0.25 * Math.Sin(2 * Math.PI * 3.1 * t) + 8 * slow;
            samples[i] = ToSample(2.2 * band * swell * wobble);
        }
        return samples;
    }

    static double Envelope(double t, double length, double attack, double release)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return Math.Max(0, (length - t) / release);
        return 1;
    }

    static short ToSample(double v) => (short)(Math.Clamp(v, -1, 1) * short.MaxValue);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() =>
        whistleShort = whistleDouble = whistleLong = whistleSoft = goalCheer = null;
}
