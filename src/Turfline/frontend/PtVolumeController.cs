/*
 * Callers use the static methods, which clamp a target and either apply it at once or store
 * target, speed and delay on the single instance; its Update then moves the listener volume there
 * frame by frame. The object is made for the first timed change, kept across scene loads, and
 * switched off by an immediate change. Steps are differences of GameTime.RealTime, so
 * lastUpdateTime must be current whenever Update starts running again.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Frontend;

/// <summary>
/// Fades the master listener volume at a constant rate on real time (so also while paused),
/// never above the player's volume setting. One instance, made on demand.
/// </summary>
public sealed class PtVolumeController : Behaviour
{
    public const float menuMusicFadeInDuration = 5.0f;
    public const float menuMusicFadeOutDuration = 1.0f;
    public const float menuMusicFadeInDelay = 0.0f;
    public const float matchMusicFadeInTime = 2.0f;
    public const float matchMusicFadeOutTime = 1.0f;
    public const float matchMusicFadeInDelay = 0.0f;
    public const float minUpdateFps = 5.0f;
    /// <summary>
    /// Longest step one frame may count, 1 / minUpdateFps: after a 0.5 s hitch a fade moves on by
    /// 0.2 s instead of jumping.
    /// </summary>
    public const float minUpdateDt = 0.2f;

    public float targetVolume;
    public float volumeSpeed;
    public float changeDelay;
    public float lastUpdateTime;
    public float unpausedDT;

    public static PtVolumeController? instance;
    public static PtVolumeController? Instance => instance;

    protected internal override void Awake()
    {
        instance = this;
        lastUpdateTime = GameTime.RealTime;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void SetVolume(float volume, float changeDuration, float changeDelay)
    {
        float target = Math.Clamp(volume, 0f, MathF.Max(0f, PtSettings.volume));
        if (changeDuration <= 0f && changeDelay <= 0f)
        {
            AudioListener.Volume = target;
            if (instance != null && !instance.IsDestroyed)
            {
                instance.targetVolume = target;
                instance.SceneObject.SetActive(false);
            }
            return;
        }
        if (instance == null || instance.IsDestroyed)
        {
            var obj = new SceneObject("Volume Controller");
            obj.DontDestroyOnLoad();
            obj.AddComponent<PtVolumeController>();
        }
        // Relies on AddComponent running Awake before it returns, since Awake is what fills
        // instance.
        var c = instance!;
        c.targetVolume = target;
        // Measured from the volume at this moment: going from 0.2 to 0.8 in 2 s gives 0.3 per
        // second.
        c.volumeSpeed = changeDuration > 0f ? MathF.Abs(target - AudioListener.Volume) / changeDuration : 0f;
        c.changeDelay = changeDelay;
        // Update did not run while the object was off, so the old time stamp would count the idle
        // span as fade time.
        if (!c.SceneObject.ActiveSelf) c.lastUpdateTime = GameTime.RealTime;
        c.SceneObject.SetActive(true);
    }

    public static void FadeVolumeIn(float volume, float changeDuration, float changeDelay)
    {
        AudioListener.Volume = 0f;
        SetVolume(volume, changeDuration, changeDelay);
    }

    public static void FadeVolumeOut(float changeDuration, float changeDelay) => SetVolume(0f, changeDuration, changeDelay);

    protected internal override void Update()
    {
        float now = GameTime.RealTime;
        unpausedDT = now - lastUpdateTime;
        lastUpdateTime = now;
        float current = AudioListener.Volume;
        // The time stamp is already renewed, so resting at the target saves up no time for the
        // next fade.
        if (current == targetVolume) return;
        float step = MathF.Min(unpausedDT, minUpdateDt);
        if (changeDelay > 0f)
        {
            changeDelay = MathF.Max(0f, changeDelay - step);
            return;
        }
        float amount = volumeSpeed * step;
        float remaining = targetVolume - current;
        // Landing exactly on the target, not past it, lets the equality test above end the fade.
        AudioListener.Volume = MathF.Abs(remaining) <= amount ? targetVolume : current + MathF.Sign(remaining) * amount;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}
