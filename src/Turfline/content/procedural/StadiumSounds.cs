using Turfline.Platform;
using static Turfline.Assets.SynthKit;

namespace Turfline.Assets;

/// <summary>
/// The ball's sounds, synthesised from fixed seeds, three takes of each: kicks (a low body, the
/// ball's ring and the sharp contact of the boot, the part that carries over a crowd), the header,
/// the bounce, and hands on the ball. Built once and shared; the samples themselves are made when
/// a mixer first plays them, so a run that mixes nothing never synthesises them.
/// </summary>
public static class StadiumSounds
{
    public const int sampleRate = 44100;
    const int takes = 3;

    [AssetCache] static AudioClip? kickNear, kickMedium, kickFar, header, bounce, throwIn, catchBall, punch, throwNear, throwMedium, throwFar;

    /// <summary>A tap: short and light.</summary>
    public static AudioClip KickNear => kickNear ??= Kicks("KickNear", 101, bodyHz: 210, ringHz: 980, contact: 0.8f, length: 0.12f, loud: 0.8f);
    /// <summary>A pass along the ground.</summary>
    public static AudioClip KickMedium => kickMedium ??= Kicks("KickMedium", 131, bodyHz: 170, ringHz: 820, contact: 1f, length: 0.16f, loud: 0.9f);
    /// <summary>A long ball or a shot: the full swing of the boot.</summary>
    public static AudioClip KickFar => kickFar ??= Kicks("KickFar", 163, bodyHz: 135, ringHz: 700, contact: 1.2f, length: 0.2f, loud: 0.95f);
    /// <summary>The ball off the forehead: a slap of skin on leather over a dull knock.</summary>
    public static AudioClip Header => header ??= Kicks("Header", 197, bodyHz: 150, ringHz: 640, contact: 0.7f, length: 0.15f, loud: 0.9f);
    /// <summary>The ball meeting the turf: a soft thump and the pat of its shell, under a kick.</summary>
    public static AudioClip Bounce => bounce ??= Kicks("BallBounce", 19, bodyHz: 105, ringHz: 560, contact: 0.25f, length: 0.1f, loud: 0.4f);
    public static AudioClip Punch => punch ??= Kicks("Punch", 229, bodyHz: 150, ringHz: 640, contact: 0.9f, length: 0.16f, loud: 0.85f);
    public static AudioClip ThrowIn => throwIn ??= Hands("ThrowIn", 211, slap: 0.45f, whoosh: 0.5f, thud: 0.2f, length: 0.4f);
    /// <summary>Gloves closing on the ball: a firm smack and the thud against the chest.</summary>
    public static AudioClip GoalkeeperCatch => catchBall ??= Hands("GoalkeeperCatch", 223, slap: 0.85f, whoosh: 0f, thud: 0.7f, length: 0.3f);
    public static AudioClip GoalkeeperThrowNear => throwNear ??= Hands("GoalkeeperThrowNear", 233, slap: 0.3f, whoosh: 0.35f, thud: 0f, length: 0.3f);
    public static AudioClip GoalkeeperThrowMedium => throwMedium ??= Hands("GoalkeeperThrowMedium", 239, slap: 0.4f, whoosh: 0.55f, thud: 0f, length: 0.42f);
    public static AudioClip GoalkeeperThrowFar => throwFar ??= Hands("GoalkeeperThrowFar", 241, slap: 0.5f, whoosh: 0.75f, thud: 0f, length: 0.55f);

    /// <summary>Takes of one strike, each a little different in pitch, contact and length.</summary>
    static AudioClip Kicks(string name, int seed, float bodyHz, float ringHz, float contact, float length, float loud)
    {
        var vary = new RandomGenerator(seed);
        return SynthKit.Takes(name, takes, k =>
        {
            float body = bodyHz * vary.Range(0.92f, 1.08f), ring = ringHz * vary.Range(0.9f, 1.1f);
            float c = contact * vary.Range(0.85f, 1.15f), len = length * vary.Range(0.9f, 1.1f);
            float contactHz = vary.Range(2600f, 3800f);
            int takeSeed = seed + 17 * k;
            return Lazy($"{name}{k + 1}", len, sampleRate, n => StrikeSamples(n, takeSeed, body, ring, c, contactHz, len, loud));
        });
    }

    /// <summary>
    /// A boot (or head) on the ball: a body that drops in pitch, the ball's ring as the leather
    /// springs back, and a few milliseconds of contact around 3 kHz, where the crowd leaves room.
    /// </summary>
    static short[] StrikeSamples(int n, int seed, float bodyHz, float ringHz, float contact, float contactHz, float length, float loud)
    {
        var raw = new float[n];
        var noise = new RandomGenerator(seed);
        var crack = new BandPass(sampleRate, contactHz, 1.4f);
        var snap = new BandPass(sampleRate, contactHz * 1.45f, 2.5f);
        double body = 0, ring = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            body += 2 * Math.PI * (bodyHz * (1 - 0.45 * t / length)) / sampleRate;
            ring += 2 * Math.PI * ringHz * (1 + 0.04 * Math.Exp(-t * 60)) / sampleRate;
            double attack = Math.Min(1, t / 0.0008);
            double b = Math.Sin(body) * Math.Exp(-t * 30);
            double r = (Math.Sin(ring) + 0.3 * Math.Sin(2.01 * ring)) * Math.Exp(-t * 55);
            double w = White(noise);
            double c = (2.2 * crack.Next(w) + 1.4 * snap.Next(w)) * Math.Exp(-t * 320);
            double tail = Math.Min(1, (length - t) / 0.02);
            raw[i] = (float)(attack * tail * (0.45 * b + 0.4 * r + 2.4 * contact * c));
        }
        // Every take peaks at its loudness (the contact's noise would otherwise set it by chance).
        return Normalised(raw, loud * 0.8);
    }

    /// <summary>Hands on leather: a slap, the swish of the arms, and a thud into the body.</summary>
    static AudioClip Hands(string name, int seed, float slap, float whoosh, float thud, float length)
    {
        var vary = new RandomGenerator(seed);
        return SynthKit.Takes(name, takes, k =>
        {
            float len = length * vary.Range(0.9f, 1.1f), slapHz = vary.Range(1500f, 2100f);
            int takeSeed = seed + 13 * k;
            return Lazy($"{name}{k + 1}", len, sampleRate, n => HandsSamples(n, takeSeed, slap, whoosh, thud, len, slapHz));
        });
    }

    static short[] HandsSamples(int n, int seed, float slap, float whoosh, float thud, float length, float slapHz)
    {
        var samples = new short[n];
        var noise = new RandomGenerator(seed);
        var slapBand = new BandPass(sampleRate, slapHz, 1.1f);
        var air = new BandPass(sampleRate, 900, 1.6f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            double white = White(noise);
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
}
