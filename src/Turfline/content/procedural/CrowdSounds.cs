using Turfline.Platform;
using static Turfline.Assets.SynthKit;

namespace Turfline.Assets;

/// <summary>
/// The stands, synthesised: beds of many voices for each side of the stereo field, each side two
/// layers whose lengths share no common beat (so the sum never plays the same twice in a match),
/// calm and excited; and the crowd's calls in three takes each: the gasp at a shot, the groan at a
/// miss, applause for a save, whistling at a restart, the roar at a goal and the chant after it.
/// Built once and shared, made when a mixer first plays them.
/// </summary>
public static class CrowdSounds
{
    public const int sampleRate = 32000;
    const int takes = 3;

    [AssetCache] static AudioClip[]? calm, excited;
    [AssetCache] static AudioClip? gasp, groan, applause, whistling, roar, chant;

    /// <summary>
    /// The calm beds: left near, left far, right near, right far. Lengths in whole prime tenths of
    /// a second, so no two layers line up again for many minutes.
    /// </summary>
    public static AudioClip[] Calm => calm ??= new[]
    {
        Bed("CrowdCalmLeftNear", 307, 11.3f, 480, 0.9f, excited: false),
        Bed("CrowdCalmLeftFar", 331, 13.7f, 380, 0.7f, excited: false),
        Bed("CrowdCalmRightNear", 347, 12.7f, 500, 0.9f, excited: false),
        Bed("CrowdCalmRightFar", 353, 10.9f, 360, 0.7f, excited: false),
    };

    /// <summary>The crowd on its feet, in the same four layers: brighter, louder, a chant's beat through it.</summary>
    public static AudioClip[] Excited => excited ??= new[]
    {
        Bed("CrowdExcitedLeftNear", 311, 10.3f, 760, 1f, excited: true),
        Bed("CrowdExcitedLeftFar", 337, 12.1f, 620, 0.8f, excited: true),
        Bed("CrowdExcitedRightNear", 359, 11.9f, 800, 1f, excited: true),
        Bed("CrowdExcitedRightFar", 367, 13.1f, 600, 0.8f, excited: true),
    };

    /// <summary>"Ooh" as the ball is struck at goal.</summary>
    public static AudioClip Gasp => gasp ??= Calls("CrowdGasp", 313, k => (1.1f, 380f + 30 * k, 760f - 20 * k, 0.6f));
    /// <summary>"Oh…" as a shot goes wide or is saved.</summary>
    public static AudioClip Groan => groan ??= Calls("CrowdGroan", 317, k => (1.6f + 0.2f * k, 700f - 25 * k, 300f + 15 * k, 0.6f));
    /// <summary>Hands together for a save: thousands of claps, thinning out.</summary>
    public static AudioClip Applause => applause ??= SynthKit.Takes("CrowdApplause", takes, k =>
        Lazy($"CrowdApplause{k + 1}", 2.6f + 0.3f * k, sampleRate, n => ApplauseSamples(n, 401 + 7 * k)));
    /// <summary>Fans whistling at the referee's restart.</summary>
    public static AudioClip Whistling => whistling ??= SynthKit.Takes("CrowdWhistling", takes, k =>
        Lazy($"CrowdWhistling{k + 1}", 1.6f + 0.2f * k, sampleRate, n => WhistlingSamples(n, 419 + 11 * k)));
    /// <summary>The roar at a goal: up at once, held, and dying away over several seconds.</summary>
    public static AudioClip Roar => roar ??= SynthKit.Takes("CrowdRoar", takes, k =>
        Lazy($"CrowdRoar{k + 1}", 9f + 0.5f * k, sampleRate, n => RoarSamples(n, 431 + 13 * k)));
    /// <summary>The scoring side's chant: a shout to a beat and two claps, a few bars.</summary>
    public static AudioClip Chant => chant ??= SynthKit.Takes("CrowdChant", takes, k =>
        Lazy($"CrowdChant{k + 1}", 6.4f, sampleRate, n => ChantSamples(n, 443 + 17 * k, 0.52f + 0.03f * k)));

    static AudioClip Bed(string name, int seed, float seconds, float centreHz, float loud, bool excited) =>
        Lazy(name, seconds, sampleRate, n => BedSamples(n, seed, centreHz, loud, excited));

    /// <summary>
    /// Voices as noise through three bands around a crowd's vowels, each band swelling on its own
    /// slow wander, and a babble of syllables on top; the end is blended into the start so the
    /// loop has no seam.
    /// </summary>
    static short[] BedSamples(int n, int seed, float centreHz, float loud, bool excited)
    {
        int fade = sampleRate / 2;
        var raw = new float[n + fade];
        var noise = new RandomGenerator(seed);
        var low = new BandPass(sampleRate, centreHz * 0.55f, 1.1f);
        var mid = new BandPass(sampleRate, centreHz, 1.0f);
        var high = new BandPass(sampleRate, centreHz * 2.6f, 1.3f);
        var air = new BandPass(sampleRate, 3800, 0.9f);
        double swellLow = 0, swellMid = 0, swellHigh = 0, tLow = 0, tMid = 0, tHigh = 0, drift = 0, babble = 0, babbleTarget = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            double t = i / (double)sampleRate;
            if (i % 1600 == 0) { tLow = noise.Range(-1f, 1f); tMid = noise.Range(-1f, 1f); tHigh = noise.Range(-1f, 1f); }
            // Syllables of the nearer voices: four to six a second.
            if (i % 6400 == 0) babbleTarget = noise.Range(0f, 1f);
            swellLow += (tLow - swellLow) * 0.0003;
            swellMid += (tMid - swellMid) * 0.0004;
            swellHigh += (tHigh - swellHigh) * 0.0005;
            babble += (babbleTarget * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 4.7 * t + 3 * swellMid)) - babble) * 0.004;
            drift += (noise.Range(-1f, 1f) - drift) * 0.0002;
            mid.SetCentre((float)(centreHz * (1 + 0.15 * drift)));
            double w = White(noise);
            double v = 0.9 * low.Next(w) * (1 + 0.35 * swellLow)
                + 1.0 * mid.Next(w) * (1 + 0.35 * swellMid) * (0.8 + 0.4 * babble)
                + 0.45 * high.Next(w) * (1 + 0.4 * swellHigh)
                + (excited ? 0.12 : 0.05) * air.Next(w);
            // Excited: claps and a shout to a bar of about 1.5 s, loosely kept by thousands of people.
            double beat = excited ? 1 + 0.35 * Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * t / 0.75 + 0.4 * drift), 4) : 1;
            raw[i] = (float)(v * beat);
        }
        for (int i = 0; i < fade; i++)
        {
            double a = i / (double)fade;
            raw[i] = (float)(raw[i] * a + raw[n + i] * (1 - a));
        }
        var bed = new float[n];
        Array.Copy(raw, bed, n);
        return Normalised(bed, 0.55 * loud);
    }

    static AudioClip Calls(string name, int seed, Func<int, (float length, float fromHz, float toHz, float loud)> shape) =>
        SynthKit.Takes(name, takes, k =>
        {
            var (length, fromHz, toHz, loud) = shape(k);
            return Lazy($"{name}{k + 1}", length, sampleRate, n => VowelSamples(n, seed + 19 * k, fromHz, toHz, loud));
        });

    /// <summary>A crowd's vowel: formant bands sliding from one pitch to another, swelling and dying away.</summary>
    static short[] VowelSamples(int n, int seed, float fromHz, float toHz, float loud)
    {
        var noise = new RandomGenerator(seed);
        var formant = new BandPass(sampleRate, fromHz, 2.2f);
        var second = new BandPass(sampleRate, fromHz * 2.6f, 2.5f);
        var raw = new float[n];
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            float f = (float)(fromHz + (toHz - fromHz) * Math.Sin(u * Math.PI / 2));
            formant.SetCentre(f);
            second.SetCentre(f * 2.6f);
            double w = White(noise);
            double env = Math.Min(1, u / 0.18) * Math.Pow(1 - u, 1.3);
            raw[i] = (float)((formant.Next(w) + 0.45 * second.Next(w)) * env);
        }
        return Normalised(raw, loud);
    }

    static short[] ApplauseSamples(int n, int seed)
    {
        var noise = new RandomGenerator(seed);
        var raw = new float[n];
        var band = new BandPass(sampleRate, 1900, 0.8f);
        var body = new BandPass(sampleRate, 900, 1.2f);
        // Each clap a few milliseconds of noise; so many that they blur, fewer as it ends.
        var claps = new double[n];
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            double rate = 900 * Math.Min(1, u / 0.08) * Math.Pow(1 - u, 1.6);
            if (noise.Value < rate / sampleRate) claps[i] = noise.Range(0.4f, 1f);
        }
        double env = 0;
        for (int i = 0; i < n; i++)
        {
            env = Math.Max(env * 0.985, claps[i]);
            double w = White(noise) * env;
            raw[i] = (float)(band.Next(w) + 0.5 * body.Next(w));
        }
        return Normalised(raw, 0.55);
    }

    static short[] WhistlingSamples(int n, int seed)
    {
        var noise = new RandomGenerator(seed);
        var raw = new float[n];
        // A handful of fans, each a wavering tone of his own, coming in one after another.
        for (int fan = 0; fan < 5; fan++)
        {
            double hz = noise.Range(1700f, 2900f), start = noise.Range(0f, 0.3f) * n, len = noise.Range(0.5f, 0.9f) * n;
            double phase = 0, wobble = noise.Range(4f, 7f);
            for (int i = (int)start; i < n && i < start + len; i++)
            {
                double u = (i - start) / len, t = i / (double)sampleRate;
                double f = hz * (1 + 0.06 * Math.Sin(Math.PI * u) + 0.01 * Math.Sin(2 * Math.PI * wobble * t));
                phase += 2 * Math.PI * f / sampleRate;
                raw[i] += (float)(Math.Sin(phase) * Math.Min(1, u / 0.1) * Math.Min(1, (1 - u) / 0.2));
            }
        }
        var hiss = new BandPass(sampleRate, 2400, 1.5f);
        for (int i = 0; i < n; i++) raw[i] += (float)(0.3 * hiss.Next(White(noise)));
        return Normalised(raw, 0.4);
    }

    static short[] RoarSamples(int n, int seed)
    {
        var noise = new RandomGenerator(seed);
        var raw = new float[n];
        var low = new BandPass(sampleRate, 320, 0.9f);
        var mid = new BandPass(sampleRate, 750, 0.8f);
        var high = new BandPass(sampleRate, 1900, 1.0f);
        var air = new BandPass(sampleRate, 4200, 0.8f);
        double slow = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate, u = i / (double)n;
            double w = White(noise);
            slow += 0.0004 * (White(noise) - slow);
            // Up in a third of a second, held, then a long fall to a murmur at the end.
            double env = Math.Min(1, t / 0.3) * (t < 1.8 ? 1 : Math.Exp(-(t - 1.8) * 0.3)) * Math.Min(1, (1 - u) * n / (0.6 * sampleRate));
            double bright = t < 2.5 ? 1 : Math.Exp(-(t - 2.5) * 0.25);
            double v = 0.8 * low.Next(w) + mid.Next(w) + 0.7 * bright * high.Next(w) + 0.2 * bright * air.Next(w);
            raw[i] = (float)(v * env * (1 + 0.25 * Math.Sin(2 * Math.PI * 2.3 * t) * bright + 6 * slow));
        }
        return Normalised(raw, 0.75);
    }

    static short[] ChantSamples(int n, int seed, float beatSeconds)
    {
        var noise = new RandomGenerator(seed);
        var raw = new float[n];
        var vowel = new BandPass(sampleRate, 600, 3f);
        var second = new BandPass(sampleRate, 1500, 3f);
        var clap = new BandPass(sampleRate, 1800, 0.9f);
        // "Shout, shout, shout — clap clap": eight beats to a bar, sung on three notes.
        int[] shout = { 1, 0, 1, 0, 1, 1, 0, 0 };
        int[] claps = { 0, 0, 0, 0, 0, 0, 1, 1 };
        float[] note = { 600, 600, 700, 700, 800, 700, 600, 600 };
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            int beat = (int)(t / beatSeconds);
            double within = t / beatSeconds - beat;
            int b = beat % 8;
            vowel.SetCentre(note[b]);
            second.SetCentre(note[b] * 2.4f);
            double w = White(noise);
            double sung = shout[b] == 1 ? Math.Min(1, within / 0.1) * Math.Max(0, 1 - within / 0.8) : 0;
            double clapped = claps[b] == 1 ? Math.Exp(-within * beatSeconds * 40) : 0;
            double fade = Math.Min(1, t / 0.4) * Math.Min(1, (n - i) / (0.8 * sampleRate));
            raw[i] = (float)(fade * ((vowel.Next(w) + 0.5 * second.Next(w)) * sung + 0.7 * clap.Next(w) * clapped + 0.05 * w));
        }
        return Normalised(raw, 0.6);
    }
}
