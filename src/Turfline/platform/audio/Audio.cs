namespace Turfline.Platform;

/// <summary>Mono 16-bit PCM made in code (whistles, kicks, crowd).</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly short[] samples;
    public readonly int sampleRate;

    public AudioClip(string name, short[] samples, int sampleRate = 22050)
    {
        this.name = name; this.samples = samples; this.sampleRate = sampleRate;
    }

    public float Length => sampleRate > 0 ? samples.Length / (float)sampleRate : 0f;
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

    double startedAt = -1;
    internal int playToken;

    /// <summary>One-shots waiting for the backend: clip and volume scale.</summary>
    // Sized for the cap up front: a first one-shot in the middle of a match allocates nothing.
    internal readonly List<(AudioClip clip, float volume)> pendingOneShots = new(maxPendingOneShots);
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

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        if (pendingOneShots.Count < maxPendingOneShots) pendingOneShots.Add((oneShot, volumeScale));
        OneShotsPlayed++;
    }

    /// <summary>How many one-shots this source has fired (tests read it).</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>The backend takes the queued one-shots each frame.</summary>
    public void DrainOneShots(List<(AudioClip clip, float volume)> into)
    {
        into.AddRange(pendingOneShots);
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

    internal static void ResetAll() => all.Clear();
}

/// <summary>The master volume of everything heard.</summary>
public static class AudioListener
{
    static float volume = 1f;
    public static float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>False when the machine has no audio device; the game then runs silently.</summary>
    public static bool DeviceAvailable { get; set; }

    public static void Reset() { volume = 1f; DeviceAvailable = false; }
}
