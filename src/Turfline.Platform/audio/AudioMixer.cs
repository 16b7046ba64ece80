using System.Numerics;

namespace Turfline.Platform;

/// <summary>
/// The game's own mix: every clip the audio sources play, at their volumes, pitches and places
/// in the stereo field, summed at 48 kHz stereo under the master and channel volumes, then through
/// a limiter so no sample reaches full scale. The desktop feeds its output to the sound device and
/// the recorder writes it to a file, so what is recorded is what is heard.
/// <see cref="Sync"/> runs on the game's thread once a frame; <see cref="Render"/> may run on the
/// device's thread, so callers hold the mixer's lock around both.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int MaxVoices = 64;
    /// <summary>The limiter's ceiling: -1.5 dBFS.</summary>
    public const float Ceiling = 0.8414f;

    struct Voice
    {
        public AudioClip? clip;
        /// <summary>The source whose own clip this is (played or looping); none for a one-shot.</summary>
        public AudioSource? owner;
        public int token;
        public bool loop, fadingOut;
        public double position, step;
        public float gainL, gainR, targetL, targetR;
    }

    readonly Voice[] voices = new Voice[MaxVoices];
    int syncMark;
    // Presentation only: which take of a sound plays. Never the play's generator.
    readonly RandomGenerator takes = new(0x7a4e5);
    int variationEpoch;
    float limiterGain = 1f;

    /// <summary>How many voices sound now (tests and the overlay read it).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].clip != null) n++;
            return n;
        }
    }

    /// <summary>
    /// Takes what the sources asked for since the last sync: new one-shots start, played clips
    /// start, follow or stop with their source, and every voice's gain and pan follow its source.
    /// </summary>
    public void Sync()
    {
        int mark = ++syncMark;
        if (variationEpoch != AudioListener.VariationEpoch)
        {
            // A new match: its takes follow from its own seed.
            variationEpoch = AudioListener.VariationEpoch;
            takes.InitState(AudioListener.VariationSeed ^ 0x7a4e5);
        }
        var cam = Camera.Main;
        var sources = AudioSource.All;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            source.mixerSeen = mark;
            Place(source, cam, out float left, out float right);
            var shots = source.pendingOneShots;
            for (int k = 0; k < shots.Count; k++)
            {
                var (clip, scale, pitch) = shots[k];
                if (clip.variants is { Length: > 0 } v) clip = v[takes.Range(0, v.Length)];
                float g = MathF.Max(0f, scale);
                Start(clip, null, 0, false, source.pitch * pitch, left * g, right * g);
            }
            shots.Clear();
            SyncOwned(source, left, right);
        }
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.owner == null) continue;
            // A disabled or destroyed source leaves the list; its clip stops with it.
            if (v.owner.mixerSeen != mark) Release(ref v);
        }
    }

    /// <summary>
    /// Makes the samples of every clip the next <see cref="Sync"/> may start, so a clip made at
    /// first use is synthesised before the caller takes the lock the device's thread waits on.
    /// </summary>
    public static void Prepare()
    {
        var sources = AudioSource.All;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.clip != null && source.IsPlaying) Make(source.clip);
            var shots = source.pendingOneShots;
            for (int k = 0; k < shots.Count; k++) Make(shots[k].clip);
        }
    }

    static void Make(AudioClip clip)
    {
        if (clip.variants is { } takes)
            foreach (var take in takes) _ = take.samples;
        else _ = clip.samples;
    }

    void SyncOwned(AudioSource source, float left, float right)
    {
        int index = -1;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].owner == source) { index = i; break; }
        bool playing = source.clip != null && source.IsPlaying;
        if (index >= 0)
        {
            ref var v = ref voices[index];
            if (source.IsStopped || v.clip != source.clip || (playing && v.token != source.playToken))
            {
                Release(ref v);
                index = -1;
            }
            else
            {
                v.loop = source.loop;
                v.step = Step(v.clip!, source.pitch);
                v.targetL = left; v.targetR = right;
                return;
            }
        }
        // A clip that ran out by the game's clock is not started again; only a new Play is.
        if (!playing || source.mixerToken == source.playToken) return;
        source.mixerToken = source.playToken;
        double from = source.loop ? 0 : Math.Max(0, source.Time) * source.clip!.sampleRate * Math.Max(0.01f, source.pitch);
        Start(source.clip!, source, source.playToken, source.loop, source.pitch, left, right, from);
    }

    // A stopped clip glides to silence over a few milliseconds instead of clicking off.
    static void Release(ref Voice v)
    {
        v.owner = null;
        v.loop = false;
        v.fadingOut = true;
        v.targetL = v.targetR = 0f;
    }

    void Start(AudioClip clip, AudioSource? owner, int token, bool loop, float pitch, float left, float right, double from = 0)
    {
        if (clip.samples.Length == 0 || clip.sampleRate <= 0) return;
        int slot = -1;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].clip == null) { slot = i; break; }
        if (slot < 0) slot = QuietestOneShot();
        if (slot < 0) return;
        voices[slot] = new Voice
        {
            clip = clip, owner = owner, token = token, loop = loop, position = from, step = Step(clip, pitch),
            // One-shots start at their gain at once (a kick must not fade in); owned clips too.
            gainL = left, gainR = right, targetL = left, targetR = right,
        };
    }

    int QuietestOneShot()
    {
        int best = -1;
        float quietest = float.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].owner != null) continue;
            float g = voices[i].gainL + voices[i].gainR;
            if (g < quietest) { quietest = g; best = i; }
        }
        return best;
    }

    static double Step(AudioClip clip, float pitch) =>
        clip.sampleRate * (double)Math.Clamp(pitch, 0.05f, 4f) / SampleRate;

    /// <summary>
    /// The left and right gains of a source now: its volume under the master and its channel, and,
    /// as far as its spatial blend says, panned and attenuated by where it is; a flat source sits at its own pan.
    /// </summary>
    public static void Place(AudioSource source, Camera? cam, out float left, out float right)
    {
        float gain = MathF.Max(0f, source.volume) * AudioListener.Volume * AudioListener.ChannelVolume(source.channel);
        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        float pan = Math.Clamp(source.pan, -1f, 1f) * (1f - blend);
        if (blend > 0f && cam != null)
        {
            var world = source.Transform.Position;
            ScreenPlacement(cam, world, out float screenPan, out float attenuation);
            if (AudioListener.HasStage) screenPan = StagePan(cam, world);
            pan += screenPan * blend;
            gain *= 1f + (attenuation - 1f) * blend;
        }
        // A balance law: the centre is heard at full gain on both sides; a side sound loses the far side.
        left = gain * MathF.Min(1f, 1f - pan);
        right = gain * MathF.Min(1f, 1f + pan);
    }

    /// <summary>
    /// Pan from where a sound is on the stage across the camera's view: its offset from the
    /// camera's centre line through the stage, over the stage's reach that way. The camera follows
    /// the ball, so the screen's x would hold every kick in the middle; the pitch does not.
    /// </summary>
    public static float StagePan(Camera cam, Vector3 world)
    {
        var right = cam.Transform.Right;
        var e = AudioListener.StageExtents;
        float reach = MathF.Abs(e.X * right.X) + MathF.Abs(e.Z * right.Z);
        if (reach < 1e-3f) return 0f;
        var d = world - AudioListener.StageCentre;
        const float maxPan = 0.9f;
        return Math.Clamp((d.X * right.X + d.Z * right.Z) / reach, -1f, 1f) * maxPan;
    }

    /// <summary>
    /// Pan (−1 left .. 1 right) from the screen's x, never fully one-sided; attenuation from the
    /// distance to the camera (full within 35 m, down to a third), and a little more off screen.
    /// </summary>
    public static void ScreenPlacement(Camera cam, Vector3 world, out float pan, out float attenuation)
    {
        var vp = cam.WorldToViewportPoint(world);
        const float maxPan = 0.75f;
        pan = vp.Z > 0f ? Math.Clamp(vp.X * 2f - 1f, -1f, 1f) * maxPan : 0f;
        float distance = Vector3.Distance(world, cam.Transform.Position);
        attenuation = Math.Clamp(35f / MathF.Max(distance, 1f), 0.33f, 1f);
        bool onScreen = vp.Z > 0f && vp.X >= -0.05f && vp.X <= 1.05f && vp.Y >= -0.05f && vp.Y <= 1.05f;
        if (!onScreen) attenuation *= 0.7f;
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (left, right interleaved, −1..1).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        // Gains glide to their targets over about 10 ms, so fades and pans never click.
        const float glide = 1f / 480f;
        var kernel = Kernel;
        for (int vi = 0; vi < voices.Length; vi++)
        {
            ref var v = ref voices[vi];
            var clip = v.clip;
            if (clip == null) continue;
            var data = clip.samples;
            int length = data.Length;
            double pos = v.position, step = v.step;
            float gl = v.gainL, gr = v.gainR;
            float dl = (v.targetL - gl) * glide, dr = (v.targetR - gr) * glide;
            for (int f = 0; f < frames; f++)
            {
                int i = (int)pos;
                if (i >= length)
                {
                    if (!v.loop) { v.clip = null; break; }
                    pos -= length;
                    i = (int)pos;
                    if (i >= length) { pos = 0; i = 0; }
                }
                int k = (int)((pos - i) * Phases) * Taps;
                int first = i - Half + 1;
                float acc = 0f;
                // On a sample exactly, the band-limited value is the sample itself.
                if (pos == i) acc = data[i];
                else if (first >= 0 && first + Taps <= length)
                {
                    for (int j = 0; j < Taps; j++) acc += data[first + j] * kernel[k + j];
                }
                else
                {
                    for (int j = 0; j < Taps; j++)
                    {
                        int at = first + j;
                        if (at < 0 || at >= length)
                        {
                            if (!v.loop) continue;
                            at = ((at % length) + length) % length;
                        }
                        acc += data[at] * kernel[k + j];
                    }
                }
                float s = acc * (1f / 32768f);
                if (MathF.Abs(v.targetL - gl) > MathF.Abs(dl)) gl += dl; else gl = v.targetL;
                if (MathF.Abs(v.targetR - gr) > MathF.Abs(dr)) gr += dr; else gr = v.targetR;
                stereo[2 * f] += s * gl;
                stereo[2 * f + 1] += s * gr;
                pos += step;
            }
            if (v.clip == null || (v.fadingOut && gl == 0f && gr == 0f)) { v = default; continue; }
            v.position = pos;
            v.gainL = gl; v.gainR = gr;
        }
        Limit(stereo);
    }

    // Band-limited resampling: a Kaiser-windowed sinc of 24 taps in 2048 phases, cut at 0.475
    // of the clip's rate, so a 22 kHz whistle leaves no images of itself above 11 kHz.
    const int Taps = 24, Half = Taps / 2, Phases = 2048;
    [AssetCache] static float[]? kernel;
    static float[] Kernel => kernel ??= MakeKernel();

    static float[] MakeKernel()
    {
        const double cutoff = 0.475, beta = 7.5;
        var table = new float[Phases * Taps];
        double norm = BesselI0(beta);
        for (int p = 0; p < Phases; p++)
        {
            double frac = p / (double)Phases, sum = 0;
            var row = new double[Taps];
            for (int j = 0; j < Taps; j++)
            {
                double t = j - (Half - 1) - frac;
                double x = 2 * cutoff * t;
                double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = t / Half;
                double window = Math.Abs(w) >= 1 ? 0 : BesselI0(beta * Math.Sqrt(1 - w * w)) / norm;
                row[j] = sinc * window;
                sum += row[j];
            }
            // Each phase passes a constant unchanged.
            for (int j = 0; j < Taps; j++) table[p * Taps + j] = (float)(row[j] / sum);
        }
        return table;
    }

    static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (int k = 1; k < 40; k++)
        {
            term *= x * x / (4.0 * k * k);
            sum += term;
        }
        return sum;
    }

    /// <summary>
    /// Peak limiter: the gain drops at once to keep the louder side under the ceiling and recovers
    /// over about a quarter of a second, so a loud moment ducks the mix instead of clipping it.
    /// </summary>
    void Limit(Span<float> stereo)
    {
        const float release = 1f / (0.25f * SampleRate);
        float g = limiterGain;
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            float peak = MathF.Max(MathF.Abs(stereo[f]), MathF.Abs(stereo[f + 1]));
            g += (1f - g) * release * 4f;
            if (peak * g > Ceiling) g = Ceiling / peak;
            stereo[f] *= g;
            stereo[f + 1] *= g;
        }
        limiterGain = g;
    }

    /// <summary>Silences every voice (a host that starts over).</summary>
    public void Clear()
    {
        Array.Clear(voices);
        limiterGain = 1f;
    }
}
