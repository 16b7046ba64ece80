using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Frontend;

/// <summary>
/// The music under the menus, on a persistent audio object so it plays on across the menu
/// scenes: the theme once a run, then the loop, which begins as the theme's last bar rings out.
/// A match launch destroys it with the other persistent audio; back in the menus a new one
/// starts with the loop.
/// </summary>
public sealed class PtMenuMusic : Behaviour
{
    public AudioClip? theme, loop;
    public float volume = 0.8f;
    /// <summary>How long before the theme's end the loop comes in under its last chord.</summary>
    public float overlap = 1.2f;

    static bool themePlayed;
    public static PtMenuMusic? Instance { get; private set; }

    AudioSource? themeSource, loopSource;

    /// <summary>Starts the menu music unless it is playing already.</summary>
    public static void Ensure(AudioClip theme, AudioClip loop)
    {
        if (Instance != null && !Instance.IsDestroyed) return;
        var obj = new SceneObject("Menu Music");
        obj.AddComponent<PtPersistentAudio>();
        var music = obj.AddComponent<PtMenuMusic>();
        music.theme = theme;
        music.loop = loop;
    }

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        themeSource = MakeSource();
        loopSource = MakeSource();
        loopSource.loop = true;
        if (!themePlayed && theme != null)
        {
            themePlayed = true;
            themeSource.clip = theme;
            themeSource.Play();
        }
        else StartLoop();
        // After a match the master was faded out; the menus bring it back.
        if (AudioListener.Volume < PtSettings.volume)
            PtVolumeController.SetVolume(PtSettings.volume, PtVolumeController.menuMusicFadeInDuration, PtVolumeController.menuMusicFadeInDelay);
    }

    AudioSource MakeSource()
    {
        var s = SceneObject.AddComponent<AudioSource>();
        s.channel = AudioChannel.Music;
        s.spatialBlend = 0f;
        s.volume = volume;
        return s;
    }

    protected internal override void Update()
    {
        var t = themeSource;
        if (t == null || t.clip == null || loopSource == null || loopSource.IsPlaying) return;
        if (t.Time >= t.clip.Length - overlap) StartLoop();
    }

    void StartLoop()
    {
        if (loopSource == null || loop == null) return;
        loopSource.clip = loop;
        loopSource.Play();
    }

    public bool IsPlayingTheme => themeSource != null && themeSource.IsPlaying;
    public bool IsPlayingLoop => loopSource != null && loopSource.IsPlaying;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Instance = null;
        themePlayed = false;
    }
}
