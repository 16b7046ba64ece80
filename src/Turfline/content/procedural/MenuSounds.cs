using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The menus' sounds, synthesised: a short theme, a loop that plays under the menus after it
/// (whole bars, so its end runs into its start), and the soft tick, confirm and back blips. The
/// samples are made when a mixer first plays them.
/// </summary>
public static class MenuSounds
{
    public const int sampleRate = 22050;
    const double bpm = 116;
    const double beat = 60 / bpm;

    [AssetCache] static AudioClip? theme, loop, move, confirm, back, musicSample;

    public static AudioClip Theme => theme ??= Music("MenuTheme", 4, withLead: true, fanfare: true);
    public static AudioClip Loop => loop ??= Music("MenuLoop", 8, withLead: true, fanfare: false);
    /// <summary>A chord of the menu music, for the music volume's slider.</summary>
    public static AudioClip MusicSample => musicSample ??= Chord("MusicSample", 0.8);
    public static AudioClip Move => move ??= Blip("MenuMove", 2600, 2600, 0.035f, 0.16f, 0);
    public static AudioClip Confirm => confirm ??= Blip("MenuConfirm", 880, 1320, 0.12f, 0.3f, 0.055f);
    public static AudioClip Back => back ??= Blip("MenuBack", 990, 660, 0.12f, 0.26f, 0.055f);

    // D, B minor, G, A: one chord a bar, root and triad in semitones above D.
    static readonly int[][] chords = { new[] { 0, 4, 7 }, new[] { -3, 0, 4 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 } };
    // The theme's tune, in eighths: semitones above D4, or int.MinValue for a rest.
    static readonly int[] tune =
    {
        0, 4, 7, 12, 11, 7, 9, int.MinValue,
        7, 4, 2, 4, 7, int.MinValue, 9, 11,
        12, 11, 9, 7, 9, 7, 4, 2,
        7, int.MinValue, 7, 9, 7, int.MinValue, int.MinValue, int.MinValue,
    };
    // The loop's second half answers the tune, and comes home to the D where the loop begins.
    static readonly int[] answer =
    {
        12, int.MinValue, 11, 9, 7, 9, 11, int.MinValue,
        9, 7, 4, 7, 9, int.MinValue, 7, 4,
        2, 4, 7, 9, 11, 9, 7, int.MinValue,
        4, int.MinValue, 2, 4, 0, int.MinValue, int.MinValue, int.MinValue,
    };
    // The tune is sung an octave over D4, where small speakers and ears are at their best.
    const int leadOctave = 12;

    static double Hz(double semitonesAboveD4) => 293.66 * Math.Pow(2, semitonesAboveD4 / 12);

    /// <summary>
    /// Pads, bass and drums over <paramref name="bars"/> bars. A loop's notes that ring past its
    /// end are wrapped to its start, so it repeats without a seam.
    /// </summary>
    static AudioClip Music(string name, int bars, bool withLead, bool fanfare) =>
        new(name, (int)(bars * (4 * beat) * sampleRate), sampleRate, () => MusicSamples(name, bars, withLead, fanfare));

    static short[] MusicSamples(string name, int bars, bool withLead, bool fanfare)
    {
        double barLength = 4 * beat;
        int n = (int)(bars * barLength * sampleRate);
        var mix = new float[n];
        var noise = new RandomGenerator(name.Length * 7919);
        bool wrap = !fanfare;

        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            double at = bar * barLength;
            foreach (var semi in chord) Note(mix, at, barLength, Hz(semi), 0.06, Pad, wrap);
            for (int e = 0; e < 8; e++)
            {
                double t = at + e * beat / 2;
                int root = chord[0] <= -5 ? chord[0] : chord[0] - 12;
                Note(mix, t, beat / 2 * 0.9, Hz(root - 12 + (e % 4 == 3 ? 7 : 0)), 0.08, Bass, wrap);
                Hit(mix, t, 0.05, noise, 0.035, 7000, wrap);
            }
            for (int q = 0; q < 4; q++)
            {
                double t = at + q * beat;
                if (q % 2 == 0) Kick(mix, t, wrap);
                else Hit(mix, t, 0.16, noise, 0.12, 1800, wrap);
            }
        }
        if (withLead)
            for (int i = 0; i < 2 * tune.Length && i * beat / 2 < bars * barLength; i++)
            {
                int semi = i < tune.Length ? tune[i] : answer[i - tune.Length];
                if (semi != int.MinValue) Note(mix, i * beat / 2, beat / 2 * 0.95, Hz(semi + leadOctave), 0.15, Lead, wrap);
            }
        if (fanfare)
        {
            // The theme ends on a held chord that rings out instead of stopping short.
            double end = bars * barLength - barLength;
            foreach (var semi in new[] { 0, 4, 7, 12 }) Note(mix, end, barLength * 0.95, Hz(semi), 0.06, Pad, false);
        }

        float peak = 1e-6f;
        foreach (var x in mix) peak = MathF.Max(peak, MathF.Abs(x));
        var samples = new short[n];
        for (int i = 0; i < n; i++) samples[i] = (short)(mix[i] / peak * 0.9f * short.MaxValue);
        return samples;
    }

    // Voices: sample at time t into a note of the given length (seconds) and frequency.
    // One cycle of each voice's waveform, read with interpolation: a table look-up costs a
    // fraction of summing the harmonics each sample. The tables are made with the first music.
    static class Waves
    {
        public static readonly float[] pad = Wave(new[] { 1.0, 1 / 3.1, 1 / 6.6, 1 / 11.5, 1 / 17.8, 1 / 25.5 });
        public static readonly float[] bass = Wave(new[] { 1.0, 0.35 });
        public static readonly float[] lead = Wave(new[] { 1.0, 0.45, 0.25, 0.12 });
    }

    static float[] Wave(double[] harmonics)
    {
        var table = new float[4096];
        for (int i = 0; i < table.Length; i++)
        {
            double x = 2 * Math.PI * i / table.Length, v = 0;
            for (int k = 0; k < harmonics.Length; k++) v += harmonics[k] * Math.Sin((k + 1) * x);
            table[i] = (float)v;
        }
        return table;
    }

    /// <summary>The waveform at <paramref name="cycles"/> cycles from its start.</summary>
    static double Read(float[] table, double cycles)
    {
        double pos = (cycles - Math.Floor(cycles)) * table.Length;
        int i = (int)pos;
        double frac = pos - i;
        float a = table[i & (table.Length - 1)], b = table[(i + 1) & (table.Length - 1)];
        return a + (b - a) * frac;
    }

    static double Pad(double t, double length, double hz)
    {
        double env = Math.Min(1, t / 0.25) * Math.Min(1, (length - t) / 0.35);
        // A soft saw from a few harmonics, two slightly detuned copies for width.
        return (Read(Waves.pad, hz * t) + Read(Waves.pad, hz * 1.004 * t)) * env * 0.5;
    }

    static double Bass(double t, double length, double hz)
    {
        double env = Math.Min(1, t / 0.005) * Math.Exp(-t * 6) * Math.Min(1, (length - t) / 0.02);
        return Read(Waves.bass, hz * t) * env;
    }

    static double Lead(double t, double length, double hz)
    {
        double env = Math.Min(1, t / 0.01) * Math.Exp(-t * 2.5) * Math.Min(1, (length - t) / 0.03);
        double vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t);
        return Read(Waves.lead, hz * vibrato * t) * env;
    }

    static void Note(float[] mix, double start, double length, double hz, double loud, Func<double, double, double, double> voice, bool wrap)
    {
        int from = (int)(start * sampleRate);
        int count = (int)(length * sampleRate);
        for (int i = 0; i < count; i++) Add(mix, from + i, (float)(loud * voice(i / (double)sampleRate, length, hz)), wrap);
    }

    static void Kick(float[] mix, double start, bool wrap)
    {
        int from = (int)(start * sampleRate);
        double phase = 0;
        for (int i = 0; i < sampleRate / 4; i++)
        {
            double t = i / (double)sampleRate;
            phase += 2 * Math.PI * (50 + 90 * Math.Exp(-t * 30)) / sampleRate;
            Add(mix, from + i, (float)(0.2 * Math.Sin(phase) * Math.Exp(-t * 14)), wrap);
        }
    }

    static void Hit(float[] mix, double start, double length, RandomGenerator noise, double loud, double brightHz, bool wrap)
    {
        int from = (int)(start * sampleRate);
        int count = (int)(length * sampleRate);
        double a = Math.Exp(-2 * Math.PI * brightHz / sampleRate);
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)sampleRate;
            double white = noise.Value * 2 - 1;
            low = a * low + (1 - a) * white;
            Add(mix, from + i, (float)(loud * (white - low) * Math.Exp(-t * 5 / length)), wrap);
        }
    }

    static void Add(float[] mix, int i, float v, bool wrap)
    {
        if (i >= mix.Length)
        {
            if (!wrap) return;
            i %= mix.Length;
        }
        mix[i] += v;
    }

    static AudioClip Chord(string name, double length) =>
        new(name, (int)(length * sampleRate), sampleRate, () => ChordSamples(length));

    static short[] ChordSamples(double length)
    {
        var mix = new float[(int)(length * sampleRate)];
        foreach (var semi in new[] { 0, 4, 7, 12 }) Note(mix, 0, length, Hz(semi), 0.06, Pad, false);
        Note(mix, 0, length, Hz(-24), 0.2, Bass, false);
        float peak = 1e-6f;
        foreach (var x in mix) peak = MathF.Max(peak, MathF.Abs(x));
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) samples[i] = (short)(mix[i] / peak * 0.45f * short.MaxValue);
        return samples;
    }

    /// <summary>
    /// A short sine glide with a click-free envelope; a second tone after <paramref name="second"/> s
    /// when set. Three takes a shade apart in pitch, so a run down a list is not one click over and over.
    /// </summary>
    static AudioClip Blip(string name, float fromHz, float toHz, float length, float loud, float second) =>
        SynthKit.Takes(name, 3, k =>
        {
            float shade = 1f + 0.015f * (k - 1);
            return new AudioClip($"{name}{k + 1}", (int)(length * sampleRate), sampleRate,
                () => BlipSamples(fromHz * shade, toHz * shade, length, loud, second));
        });

    static short[] BlipSamples(float fromHz, float toHz, float length, float loud, float second)
    {
        var samples = new short[(int)(length * sampleRate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)sampleRate;
            double hz = second > 0 ? (t < second ? fromHz : toHz) : fromHz + (toHz - fromHz) * t / length;
            phase += 2 * Math.PI * hz / sampleRate;
            double local = second > 0 && t >= second ? t - second : t;
            double env = Math.Min(1, local / 0.003) * Math.Exp(-local * (second > 0 ? 40 : 120)) * Math.Min(1, (length - t) / 0.005);
            samples[i] = (short)(Math.Clamp(loud * env * (Math.Sin(phase) + 0.2 * Math.Sin(3 * phase)), -1, 1) * short.MaxValue);
        }
        return samples;
    }
}
