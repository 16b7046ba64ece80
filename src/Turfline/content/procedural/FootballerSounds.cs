using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The footballer's own sounds, synthesised: the scrape of a slide through the grass and the
/// thump of a body landing on it. Pure functions of fixed seeds, built once and shared, the samples
/// made when a mixer first plays them.
/// </summary>
public static class FootballerSounds
{
    public const int sampleRate = 22050;

    [AssetCache] static AudioClip? slide, fall;

    // Quieter than a kick: the ball is what the game is about.
    public static AudioClip SlideTackle => slide ??= SynthKit.Takes("FootballerSlide", 3, k =>
        SynthKit.Lazy($"FootballerSlide{k + 1}", 0.6f + 0.1f * k, sampleRate, n => SlideSamples(n / (float)sampleRate, 23 + 5 * k, 0.45f)));
    public static AudioClip Fall => fall ??= SynthKit.Takes("FootballerFall", 3, k =>
        new AudioClip($"FootballerFall{k + 1}", (int)(thumpLength * sampleRate), sampleRate, () => ThumpSamples(29 + 7 * k, 0.55f, 1 + 0.08f * (k - 1))));

    /// <summary>Noise through a band that sinks as the slide slows: loud at the start, fading out.</summary>
    static short[] SlideSamples(float length, int seed, float loud)
    {
        var samples = new short[(int)(length * sampleRate)];
        var noise = new RandomGenerator(seed);
        double low1 = 0, low2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)sampleRate;
            double white = noise.Value * 2 - 1;
            double bright = 0.45 - 0.3 * (t / length);
            low1 += bright * (white - low1);
            low2 += 0.04 * (white - low2);
            double band = low1 - low2;
            double env = Math.Min(1, t / 0.02) * Math.Pow(1 - t / length, 1.6);
            // Blades of grass catching give the scrape a rough, fluttering edge.
            double flutter = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 37 * t + 3 * Math.Sin(2 * Math.PI * 5 * t));
            samples[i] = ToSample(loud * 1.6 * band * env * flutter);
        }
        return samples;
    }

    /// <summary>A low, short body thud with a soft rustle of the kit on the grass.</summary>
    const float thumpLength = 0.35f;

    static short[] ThumpSamples(int seed, float loud, float pitch)
    {
        const float length = thumpLength;
        var samples = new short[(int)(length * sampleRate)];
        var noise = new RandomGenerator(seed);
        double phase = 0, low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)sampleRate;
            double freq = (85 - 35 * (t / length)) * pitch;
            phase += 2 * Math.PI * freq / sampleRate;
            double body = Math.Sin(phase) * Math.Exp(-t * 14);
            low += 0.08 * ((noise.Value * 2 - 1) - low);
            double rustle = low * Math.Exp(-t * 9);
            // A second, smaller knock as the rest of the body follows the first contact.
            double knock = t > 0.09 ? Math.Sin(2 * Math.PI * 110 * (t - 0.09)) * Math.Exp(-(t - 0.09) * 30) * 0.4 : 0;
            samples[i] = ToSample(loud * (0.85 * body + 1.8 * rustle + knock));
        }
        return samples;
    }

    static short ToSample(double v) => SynthKit.ToSample(v);
}
