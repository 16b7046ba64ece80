using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The ball's and the crowd's sounds, synthesised from fixed seeds: kicks in a few takes each
/// (a low body, the ball's ring and the crack of the boot, so small speakers hear them too), the
/// header, hands on the ball, and the crowd: a calm and an excited bed that loop without a seam,
/// the gasp at a shot and the groan at a miss. Built once and shared; the samples themselves are
/// made when a mixer first plays them, so a run that mixes nothing never synthesises them.
/// </summary>
public static class StadiumSounds
{
    public const int sampleRate = 44100;

    [AssetCache] static AudioClip? kickNear, kickMedium, kickFar, header, throwIn, catchBall, punch, throwNear, throwMedium, throwFar;
    [AssetCache] static AudioClip? crowdCalm, crowdExcited, crowdGasp, crowdGroan;

    /// <summary>A tap: short and light.</summary>
    public static AudioClip KickNear => kickNear ??= Takes("KickNear", 3, 101, bodyHz: 210, ringHz: 980, crack: 0.5f, length: 0.12f, loud: 0.62f);
    /// <summary>A pass along the ground.</summary>
    public static AudioClip KickMedium => kickMedium ??= Takes("KickMedium", 3, 131, bodyHz: 170, ringHz: 820, crack: 0.75f, length: 0.16f, loud: 0.8f);
    /// <summary>A long ball or a shot: the full swing of the boot.</summary>
    public static AudioClip KickFar => kickFar ??= Takes("KickFar", 3, 163, bodyHz: 135, ringHz: 700, crack: 1f, length: 0.2f, loud: 0.95f);
    /// <summary>The ball off the forehead: duller, no boot crack.</summary>
    public static AudioClip Header => header ??= Takes("Header", 2, 197, bodyHz: 120, ringHz: 520, crack: 0.2f, length: 0.14f, loud: 0.7f);
    public static AudioClip ThrowIn => throwIn ??= Hands("ThrowIn", 211, slap: 0.45f, whoosh: 0.5f, thud: 0.2f, length: 0.4f);
    /// <summary>Gloves closing on the ball: a firm smack and the thud against the chest.</summary>
    public static AudioClip GoalkeeperCatch => catchBall ??= Hands("GoalkeeperCatch", 223, slap: 0.85f, whoosh: 0f, thud: 0.7f, length: 0.3f);
    public static AudioClip Punch => punch ??= Takes("Punch", 2, 229, bodyHz: 150, ringHz: 640, crack: 0.85f, length: 0.16f, loud: 0.85f);
    public static AudioClip GoalkeeperThrowNear => throwNear ??= Hands("GoalkeeperThrowNear", 233, slap: 0.3f, whoosh: 0.35f, thud: 0f, length: 0.3f);
    public static AudioClip GoalkeeperThrowMedium => throwMedium ??= Hands("GoalkeeperThrowMedium", 239, slap: 0.4f, whoosh: 0.55f, thud: 0f, length: 0.42f);
    public static AudioClip GoalkeeperThrowFar => throwFar ??= Hands("GoalkeeperThrowFar", 241, slap: 0.5f, whoosh: 0.75f, thud: 0f, length: 0.55f);

    /// <summary>The crowd between the big moments: many voices, none picked out.</summary>
    public static AudioClip CrowdCalm => crowdCalm ??= CrowdBed("CrowdCalm", 307, 7f, centreHz: 520, spread: 0.6f, loud: 0.2f, chant: 0f);
    /// <summary>The crowd on its feet: brighter and louder, with a chant rising through it.</summary>
    public static AudioClip CrowdExcited => crowdExcited ??= CrowdBed("CrowdExcited", 311, 6f, centreHz: 820, spread: 0.8f, loud: 0.3f, chant: 0.35f);
    /// <summary>"Ooh" as the ball is struck at goal.</summary>
    public static AudioClip CrowdGasp => crowdGasp ??= Vowel("CrowdGasp", 313, 1.0f, fromHz: 380, toHz: 760, loud: 0.45f);
    /// <summary>"Oh…" as a shot goes wide or is saved.</summary>
    public static AudioClip CrowdGroan => crowdGroan ??= Vowel("CrowdGroan", 317, 1.5f, fromHz: 720, toHz: 300, loud: 0.5f);

    /// <summary>A clip with <paramref name="count"/> takes of the same kick, each a little different.</summary>
    static AudioClip Takes(string name, int count, int seed, float bodyHz, float ringHz, float crack, float length, float loud)
    {
        var takes = new AudioClip[count];
        var vary = new RandomGenerator(seed);
        for (int k = 0; k < count; k++)
        {
            float f = vary.Range(0.92f, 1.08f);
            takes[k] = Strike($"{name}{k + 1}", seed + 17 * k, bodyHz * f, ringHz * vary.Range(0.9f, 1.1f),
                crack * vary.Range(0.8f, 1.15f), length * vary.Range(0.9f, 1.1f), loud);
        }
        var first = takes[0];
        return new AudioClip(name, first.SampleCount, sampleRate, () => first.samples) { variants = takes };
    }

    /// <summary>
    /// A boot (or head) on the ball: a body that drops in pitch, the ball's ring as the leather
    /// springs back, and a few milliseconds of band-limited crack.
    /// </summary>
    static AudioClip Strike(string name, int seed, float bodyHz, float ringHz, float crack, float length, float loud) =>
        new(name, (int)(length * sampleRate), sampleRate, () => StrikeSamples(seed, bodyHz, ringHz, crack, length, loud));

    static short[] StrikeSamples(int seed, float bodyHz, float ringHz, float crack, float length, float loud)
    {
        var raw = new double[(int)(length * sampleRate)];
        var noise = new RandomGenerator(seed);
        var band = new BandPass(2400, 0.9f);
        double body = 0, ring = 0, peak = 1e-9;
        for (int i = 0; i < raw.Length; i++)
        {
            double t = i / (double)sampleRate;
            body += 2 * Math.PI * (bodyHz * (1 - 0.45 * t / length)) / sampleRate;
            ring += 2 * Math.PI * ringHz * (1 + 0.04 * Math.Exp(-t * 60)) / sampleRate;
            double attack = Math.Min(1, t / 0.0015);
            double b = Math.Sin(body) * Math.Exp(-t * 30);
            double r = (Math.Sin(ring) + 0.3 * Math.Sin(2.01 * ring)) * Math.Exp(-t * 55);
            double c = band.Next(noise.Value * 2 - 1) * Math.Exp(-t * 260);
            double tail = Math.Min(1, (length - t) / 0.02);
            raw[i] = attack * tail * (0.4 * b + 0.6 * r + 1.8 * crack * c);
            peak = Math.Max(peak, Math.Abs(raw[i]));
        }
        // Every take peaks at its loudness (the crack's noise would otherwise set it by chance).
        var samples = new short[raw.Length];
        for (int i = 0; i < raw.Length; i++) samples[i] = ToSample(raw[i] / peak * loud * 0.8);
        return samples;
    }

    /// <summary>Hands on leather: a slap, the swish of the arms, and a thud into the body.</summary>
    static AudioClip Hands(string name, int seed, float slap, float whoosh, float thud, float length) =>
        new(name, (int)(length * sampleRate), sampleRate, () => HandsSamples(seed, slap, whoosh, thud, length));

    static short[] HandsSamples(int seed, float slap, float whoosh, float thud, float length)
    {
        var samples = new short[(int)(length * sampleRate)];
        var noise = new RandomGenerator(seed);
        var slapBand = new BandPass(1700, 1.1f);
        var air = new BandPass(900, 1.6f);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)sampleRate;
            double white = noise.Value * 2 - 1;
            // The swish peaks before the release, the slap at it.
            air.SetCentre((float)(700 + 900 * t / length));
            double w = air.Next(white) * Math.Sin(Math.PI * Math.Min(1, t / length)) * whoosh;
            double ts = t - length * 0.35;
            double s = ts < 0 ? 0 : slapBand.Next(white) * Math.Exp(-ts * 140) * slap * 1.6;
            phase += 2 * Math.PI * 95 / sampleRate;
            double th = ts < 0 ? 0 : Math.Sin(phase) * Math.Exp(-ts * 35) * thud;
            samples[i] = ToSample(0.8 * (w + s + th));
        }
        return samples;
    }

    /// <summary>
    /// Voices as filtered noise in a band that drifts, with slow swells, and (excited) a chant's
    /// beat; the end is blended into the start so the loop has no seam.
    /// </summary>
    static AudioClip CrowdBed(string name, int seed, float length, float centreHz, float spread, float loud, float chant) =>
        new(name, (int)(length * sampleRate), sampleRate, () => CrowdBedSamples(seed, length, centreHz, spread, loud, chant));

    static short[] CrowdBedSamples(int seed, float length, float centreHz, float spread, float loud, float chant)
    {
        int n = (int)(length * sampleRate);
        int fade = sampleRate / 2;
        var raw = new float[n + fade];
        var noise = new RandomGenerator(seed);
        var lowVoices = new BandPass(centreHz * 0.55f, 1.2f);
        var midVoices = new BandPass(centreHz, 1.0f);
        var highVoices = new BandPass(centreHz * 2.4f, 1.4f);
        double swell = 0, swellTarget = 0, drift = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            double t = i / (double)sampleRate;
            if (i % 2205 == 0) swellTarget = noise.Range(-1f, 1f);
            swell += (swellTarget - swell) * 0.0004;
            drift += (noise.Range(-1f, 1f) - drift) * 0.0002;
            midVoices.SetCentre((float)(centreHz * (1 + spread * 0.25 * drift)));
            double white = noise.Value * 2 - 1;
            double v = 0.9 * lowVoices.Next(white) + 1.0 * midVoices.Next(white) + 0.35 * highVoices.Next(white);
            double level = 1 + 0.3 * swell;
            // Two claps and a shout to a bar of about 1.5 s, loosely kept by thousands of people.
            double beat = chant > 0 ? 1 + chant * Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * t / 0.75), 4) : 1;
            raw[i] = (float)(v * level * beat);
        }
        // Normalise to the wanted loudness by the bed's own peak.
        float peak = 1e-6f;
        foreach (var x in raw) peak = MathF.Max(peak, MathF.Abs(x));
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            double x = raw[i];
            if (i < fade)
            {
                double a = i / (double)fade;
                x = raw[i] * a + raw[n + i] * (1 - a);
            }
            samples[i] = ToSample(x / peak * loud * 2.2);
        }
        return samples;
    }

    /// <summary>A crowd's vowel: a formant band sliding from one pitch to another, swelling and dying away.</summary>
    static AudioClip Vowel(string name, int seed, float length, float fromHz, float toHz, float loud) =>
        new(name, (int)(length * sampleRate), sampleRate, () => VowelSamples(seed, length, fromHz, toHz, loud));

    static short[] VowelSamples(int seed, float length, float fromHz, float toHz, float loud)
    {
        var samples = new short[(int)(length * sampleRate)];
        var noise = new RandomGenerator(seed);
        var formant = new BandPass(fromHz, 2.2f);
        var second = new BandPass(fromHz * 2.6f, 2.5f);
        var raw = new float[samples.Length];
        float peak = 1e-6f;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)sampleRate;
            double u = t / length;
            float f = (float)(fromHz + (toHz - fromHz) * Math.Sin(u * Math.PI / 2));
            formant.SetCentre(f);
            second.SetCentre(f * 2.6f);
            double white = noise.Value * 2 - 1;
            double env = Math.Min(1, u / 0.18) * Math.Pow(1 - u, 1.3);
            raw[i] = (float)((formant.Next(white) + 0.4 * second.Next(white)) * env);
            peak = MathF.Max(peak, MathF.Abs(raw[i]));
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = ToSample(raw[i] / peak * loud);
        return samples;
    }

    /// <summary>A state-variable band-pass; q below 1 is wide, above 1 narrow.</summary>
    sealed class BandPass
    {
        double f, damp, low, band;

        public BandPass(float centreHz, float q)
        {
            damp = 1.0 / Math.Max(0.3, q);
            SetCentre(centreHz);
        }

        public void SetCentre(float hz) => f = 2 * Math.Sin(Math.PI * Math.Min(hz, sampleRate / 6f) / sampleRate);

        public double Next(double x)
        {
            low += f * band;
            double high = x - low - damp * band;
            band += f * high;
            return band;
        }
    }

    static short ToSample(double v) => (short)(Math.Clamp(v, -1, 1) * short.MaxValue);
}
