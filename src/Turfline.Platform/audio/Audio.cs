using System.Numerics;
using System.Runtime.CompilerServices;

namespace Turfline.Platform;

/// <summary>
/// Mono 16-bit PCM made in code (whistles, kicks, crowd). A synthesised clip may make its samples
/// at their first use: a run that mixes nothing (headless, no recording) never pays for them,
/// while its length, which the game's clock reads, is known from the start.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int sampleRate;
    readonly int sampleCount;
    short[]? made;
    // Kept after use: two threads that both find no samples each make the same ones.
    readonly Func<short[]>? make;

    public AudioClip(string name, short[] samples, int sampleRate = 22050)
    {
        this.name = name; made = samples; sampleCount = samples.Length; this.sampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> synthesises when they are first read.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<short[]> make)
    {
        this.name = name; this.sampleCount = sampleCount; this.sampleRate = sampleRate; this.make = make;
    }

    /// <summary>The PCM; a lazy clip makes it here, once.</summary>
    public short[] samples => made ?? Make();

    /// <summary>True once the samples exist (a lazy clip not yet read is false).</summary>
    public bool IsMade => made != null;

    public int SampleCount => sampleCount;

    public float Length => sampleRate > 0 ? sampleCount / (float)sampleRate : 0f;

    short[] Make()
    {
        var s = make!();
        if (s.Length != sampleCount) throw new InvalidOperationException($"{name} made {s.Length} samples, not the {sampleCount} it promised");
        made = s;
        return s;
    }

    /// <summary>Takes of the same sound; the mixer picks one each time the clip plays, so repeats differ.</summary>
    public AudioClip[]? variants { get; init; }

    /// <summary>A clip that stands for its takes: named for them all, as long as the first, which it plays if asked directly.</summary>
    public static AudioClip Takes(string name, AudioClip[] takes)
    {
        var first = takes[0];
        return new AudioClip(name, first.SampleCount, first.sampleRate, () => first.samples) { variants = takes };
    }
}

/// <summary>
/// A sound emitter. The headless host only keeps the bookkeeping (what plays, for how long);
/// the desktop backend mixes what is playing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>0 = flat 2D sound, 1 = fully positional.</summary>
    public float spatialBlend;
    /// <summary>Where a flat sound sits, −1 (left) to 1 (right); a positional one is placed by where it is.</summary>
    public float pan;
    /// <summary>Which of the player's volumes (music or effects) this source follows under the master.</summary>
    public AudioChannel channel;

    double startedAt = -1;
    internal int playToken;

    /// <summary>One-shots waiting for the mixer: clip, volume scale and pitch.</summary>
    // Sized for the cap up front: a first one-shot in the middle of a match allocates nothing.
    internal readonly List<(AudioClip clip, float volume, float pitch)> pendingOneShots = new(maxPendingOneShots);
    const int maxPendingOneShots = 32;

    // A match has some sixty live sources and switches them on and off as footballers dive and
    // kick: sized up front so that never grows the list in the middle of play.
    static readonly List<AudioSource> all = new(256);
    public static IReadOnlyList<AudioSource> All => all;

    public bool IsPlaying
    {
        get
        {
            if (clip == null || startedAt < 0) return false;
            if (loop) return true;
            return GameTime.RealTime - startedAt < clip.Length / MathF.Max(0.01f, pitch);
        }
    }

    public float Time => startedAt < 0 ? 0f : (float)(GameTime.RealTime - startedAt);

    /// <summary>Never played, or stopped on purpose (as opposed to a clip that ran to its end).</summary>
    internal bool IsStopped => startedAt < 0;

    public void Play()
    {
        if (clip == null) return;
        startedAt = GameTime.RealTime;
        playToken++;
    }

    public void Stop() => startedAt = -1;

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) => PlayOneShot(oneShot, volumeScale, 1f);

    /// <summary>A one-shot at its own pitch (a ratio: 2 is an octave up), on top of the source's.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale, float oneShotPitch)
    {
        if (oneShot == null) return;
        if (pendingOneShots.Count < maxPendingOneShots) pendingOneShots.Add((oneShot, volumeScale, oneShotPitch));
        OneShotsPlayed++;
    }

    /// <summary>How many one-shots this source has fired (tests read it).</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>The backend takes the queued one-shots each frame.</summary>
    public void DrainOneShots(List<(AudioClip clip, float volume)> into)
    {
        foreach (var (c, v, _) in pendingOneShots) into.Add((c, v));
        pendingOneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        all.Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        Stop();
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetAll, StaticResets.subsystemOrder + 15);

    internal static void ResetAll() => all.Clear();

    /// <summary>The mixer's mark of the last sync that saw this source enabled.</summary>
    internal int mixerSeen;
    /// <summary>The last play the mixer started, so a clip that ended is not started again.</summary>
    internal int mixerToken;
}

/// <summary>The player's volume a source follows, under the master volume.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>The master volume of everything heard.</summary>
public static class AudioListener
{
    static float volume = 1f;
    public static float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    static float musicVolume = 1f, effectsVolume = 1f;
    /// <summary>The player's music volume, under the master.</summary>
    public static float MusicVolume { get => musicVolume; set => musicVolume = Clamp01(value); }
    /// <summary>The player's effects volume (the match and the menus' clicks), under the master.</summary>
    public static float EffectsVolume { get => effectsVolume; set => effectsVolume = Clamp01(value); }

    public static float ChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? musicVolume : effectsVolume;

    static float Clamp01(float v) => Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);

    /// <summary>False when the machine has no audio device; the game then runs silently.</summary>
    public static bool DeviceAvailable { get; set; }

    /// <summary>
    /// The ground the sounds are placed on (a pitch): its centre and half size. With one, a
    /// positional sound is panned by where it is on it across the camera's view, not by where
    /// the camera has put it on the screen.
    /// </summary>
    public static Vector3 StageCentre { get; private set; }
    public static Vector3 StageExtents { get; private set; }
    public static bool HasStage { get; private set; }

    public static void SetStage(Vector3 centre, Vector3 extents)
    {
        StageCentre = centre; StageExtents = extents; HasStage = true;
    }

    public static void ClearStage()
    {
        HasStage = false;
        StageCentre = StageExtents = default;
    }

    /// <summary>
    /// The sound's own random numbers (which take, whether a slide is heard, the crowd's swells):
    /// seeded from the match, never the play's generator, so sound never changes what is played.
    /// </summary>
    public static RandomGenerator Variation { get; } = new(0x5d1);
    /// <summary>The seed <see cref="Variation"/> last started from; a mixer reseeds its takes when it changes.</summary>
    public static int VariationSeed { get; private set; }
    public static int VariationEpoch { get; private set; }

    public static void SeedVariation(int seed)
    {
        Variation.InitState(seed);
        VariationSeed = seed;
        VariationEpoch++;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 16);

    public static void Reset()
    {
        volume = 1f; musicVolume = effectsVolume = 1f; DeviceAvailable = false;
        ClearStage();
        SeedVariation(0x5d1);
        VariationEpoch = 0;
    }
}
