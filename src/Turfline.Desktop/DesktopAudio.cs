using Raylib_cs;
using Turfline.Platform;

namespace Turfline.Desktop;

/// <summary>
/// Plays what the audio sources ask for: queued one-shots and playing (or looping) clips, at the
/// source's volume times the listener's. Clips become Raylib sounds the first time they play.
/// Without an audio device everything is drained and nothing is heard.
/// </summary>
sealed unsafe class DesktopAudio : IDisposable
{
    const int oneShotVoicesPerClip = 4;

    sealed class ClipSound
    {
        public Sound sound;
        public readonly Sound[] oneShots = new Sound[oneShotVoicesPerClip];
        public int next;
    }

    /// <summary>What one source is playing through its own alias of the clip's sound.</summary>
    sealed class Voice
    {
        public AudioClip? clip;
        public Sound sound;
        public bool hasSound;
        public int token;
        public int seen;
    }

    readonly Dictionary<AudioClip, ClipSound?> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> gone = new();
    readonly List<(AudioClip clip, float volume)> oneShots = new(32);
    int frame;

    public DesktopAudio()
    {
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        AudioListener.DeviceAvailable = Available;
        if (!Available) Log.Write("No audio device; the game runs silently");
    }

    public bool Available { get; }

    public void Update()
    {
        frame++;
        var sources = AudioSource.All;
        float master = AudioListener.Volume;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            oneShots.Clear();
            source.DrainOneShots(oneShots);
            if (!Available) continue;
            for (int k = 0; k < oneShots.Count; k++)
                PlayOneShot(oneShots[k].clip, oneShots[k].volume * source.volume * master, source.pitch);
            UpdateVoice(source, master);
        }
        if (!Available) return;

        foreach (var (source, voice) in voices)
            if (voice.seen != frame) gone.Add(source);
        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }
        gone.Clear();
    }

    void UpdateVoice(AudioSource source, float master)
    {
        bool playing = source.IsPlaying && source.clip != null;
        if (!voices.TryGetValue(source, out var voice))
        {
            if (!playing) return;
            voice = new Voice { token = source.playToken - 1 };
            voices.Add(source, voice);
        }
        voice.seen = frame;
        if (!playing)
        {
            // A clip whose time ran out by the game's clock may still be sounding after a slow
            // frame; only an explicit stop (or a changed clip) cuts it short.
            bool cut = source.IsStopped || source.clip != voice.clip;
            if (cut && voice.hasSound && Raylib.IsSoundPlaying(voice.sound)) Raylib.StopSound(voice.sound);
            return;
        }
        if (voice.clip != source.clip)
        {
            Release(voice);
            var clip = GetClip(source.clip!);
            if (clip == null) return;
            voice.sound = Raylib.LoadSoundAlias(clip.sound);
            voice.hasSound = true;
            voice.clip = source.clip;
            voice.token = source.playToken - 1;
        }
        Raylib.SetSoundVolume(voice.sound, Math.Clamp(source.volume, 0f, 1f) * master);
        Raylib.SetSoundPitch(voice.sound, Math.Clamp(source.pitch, 0.05f, 4f));
        if (voice.token != source.playToken)
        {
            voice.token = source.playToken;
            Raylib.PlaySound(voice.sound);
        }
        else if (source.loop && !Raylib.IsSoundPlaying(voice.sound))
        {
            Raylib.PlaySound(voice.sound);
        }
    }

    void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        var c = GetClip(clip);
        if (c == null) return;
        ref var voice = ref c.oneShots[c.next];
        c.next = (c.next + 1) % oneShotVoicesPerClip;
        if (voice.FrameCount == 0) voice = Raylib.LoadSoundAlias(c.sound);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.PlaySound(voice);
    }

    ClipSound? GetClip(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var c)) return c;
        if (clip.samples.Length == 0 || clip.sampleRate <= 0)
        {
            clips.Add(clip, null);
            return null;
        }
        c = new ClipSound();
        fixed (short* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length, SampleRate = (uint)clip.sampleRate,
                SampleSize = 16, Channels = 1, Data = data,
            };
            c.sound = Raylib.LoadSoundFromWave(wave);
        }
        clips.Add(clip, c);
        return c;
    }

    static void Release(Voice voice)
    {
        if (!voice.hasSound) return;
        Raylib.StopSound(voice.sound);
        Raylib.UnloadSoundAlias(voice.sound);
        voice.hasSound = false;
        voice.clip = null;
    }

    public void Dispose()
    {
        if (Available)
        {
            foreach (var voice in voices.Values) Release(voice);
            foreach (var c in clips.Values)
            {
                if (c == null) continue;
                foreach (var s in c.oneShots)
                    if (s.FrameCount != 0) Raylib.UnloadSoundAlias(s);
                Raylib.UnloadSound(c.sound);
            }
            Raylib.CloseAudioDevice();
        }
        voices.Clear();
        clips.Clear();
    }
}
