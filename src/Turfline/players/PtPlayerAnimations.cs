using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Animation;

namespace Turfline;

/// <summary>What a footballer shows in one state, and where it holds or releases the ball.</summary>
public class PtAnimationProperties
{
    public string animationName = "";
    public PtPlayer.states state;
    public string attachBallTo = "";
    public Vector3 attachBallOffset;
    public Vector3 attachBallRadiusDir;
    public float releaseBallTime;
    public int hashCode;
    public string finalAnimationName = "";
    public SceneObject? attachBallToGo;
}

/// <summary>
/// Maps every footballer state to a clip and plays it. Kick and throw states hold the ball's
/// release back by their release time; holding states name the bone the ball sits on.
/// </summary>
public class PtPlayerAnimations : Behaviour
{
    public const int animatorLayerIndex = 0;
    const int stateCount = (int)PtPlayer.states.maxStates;

    public float crossFadeTime = 0.2f;
    public float mediumKickDistance = 10;
    public float farKickDistance = 30;
    public float gkMediumThrowDistance = 10;
    public float gkFarThrowDistance = 30;
    public PtAnimationProperties?[] animationProperties = Array.Empty<PtAnimationProperties?>();
    public ClipPlayer? anim;
    public float animationSpeed = 1;
    public PtAnimationProperties[]? animationPropertiesSorted;
    public string animaName = "";
    public int animaHashCode = -1;

    public float AnimationSpeed => animationSpeed;
    public string AnimaName => animaName;

    protected internal override void Start() => InitAnimations();

    /// <summary>Builds the per-state table once; safe to call early (the footballer may ask before this behaviour's first frame).</summary>
    public void InitAnimations()
    {
        if (animationPropertiesSorted != null) return;
        anim ??= GetComponentInChildren<ClipPlayer>(true);
        var sorted = new PtAnimationProperties[stateCount];
        for (int i = 0; i < stateCount; i++)
        {
            PtAnimationProperties? entry = null;
            foreach (var e in animationProperties)
                if (e != null && (int)e.state == i) { entry = e; break; }
            if (entry != null) entry.finalAnimationName = entry.animationName ?? "";
            else
            {
                string name = Enum.IsDefined(typeof(PtPlayer.states), i) ? ((PtPlayer.states)i).ToString() : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                entry = new PtAnimationProperties { state = (PtPlayer.states)i, animationName = name, finalAnimationName = name };
            }
            if (entry.finalAnimationName.Length > 0 && anim != null && !anim.HasClip(entry.finalAnimationName))
            {
                string lower = entry.finalAnimationName.ToLowerInvariant();
                if (anim.HasClip(lower)) entry.finalAnimationName = lower;
            }
            entry.hashCode = AnimationHash.Of(entry.finalAnimationName);
            if (!string.IsNullOrEmpty(entry.attachBallTo))
                entry.attachBallToGo = ZrUtils.FindChild(Transform, entry.attachBallTo)?.SceneObject;
            sorted[i] = entry;
        }
        animationPropertiesSorted = sorted;
    }

    public PtAnimationProperties? GetAnimationProperties(PtPlayer.states state)
    {
        InitAnimations();
        int i = (int)state;
        return i >= 0 && i < stateCount ? animationPropertiesSorted![i] : null;
    }

    public string GetAnimationName(PtPlayer.states state) => GetAnimationProperties(state)?.finalAnimationName ?? state.ToString();
    public int GetAnimationHashCode(PtPlayer.states state) => GetAnimationProperties(state)?.hashCode ?? -1;
    public float GetReleaseBallTime(PtPlayer.states state) => GetAnimationProperties(state)?.releaseBallTime ?? 0f;

    public bool HasAnimation(PtPlayer.states state)
    {
        var p = GetAnimationProperties(state);
        return p != null && HasAnimation(p.finalAnimationName, p.hashCode);
    }

    public bool HasAnimation(string? name, int hash) => anim != null && !string.IsNullOrEmpty(name) && anim.HasClip(name);

    public bool PlayAnimation(string? name, int hash) => PlayAnimation(name, hash, crossFadeTime);

    public bool PlayAnimation(string? name, int hash, float fadeTime)
    {
        if (!string.IsNullOrEmpty(name)) animaName = name;
        animaHashCode = hash;
        if (anim == null || string.IsNullOrEmpty(name) || !anim.HasClip(name)) return false;
        return fadeTime > 0f ? anim.CrossFade(name, fadeTime) : anim.Play(name);
    }

    /// <summary>With <paramref name="assumeStoppedIfPlayedOnce"/>, a clip that has played through counts as stopped.</summary>
    public bool IsAnimationPlaying(bool assumeStoppedIfPlayedOnce)
    {
        if (anim == null || string.IsNullOrEmpty(animaName) || !anim.IsPlaying(animaName)) return false;
        return !assumeStoppedIfPlayedOnce || anim[animaName]!.NormalizedTime < 1f;
    }

    public float GetAnimationTime()
    {
        if (anim == null || string.IsNullOrEmpty(animaName) || !anim.IsPlaying(animaName)) return 0f;
        return anim[animaName]!.time;
    }

    public void SetAnimationSpeed(float speed)
    {
        if (speed == animationSpeed) return;
        animationSpeed = speed;
        anim?.SetSpeed(speed);
    }

    public void ResetMe()
    {
        animaHashCode = -1;
        animaName = "";
        SetAnimationSpeed(1f);
    }

    /// <summary>
    /// The game's stand-in clip set for a footballer body without authored clips: every state
    /// with a plausible length, kicks and throws once, standing and running on a loop.
    /// </summary>
    public static ClipPlayer AddDefaultClips(SceneObject footballer)
    {
        var player = footballer.GetComponent<ClipPlayer>() ?? footballer.AddComponent<ClipPlayer>();
        void Clip(PtPlayer.states s, float length, WrapMode wrap) => player.AddClip(new AnimationClip(s.ToString(), length, wrap));
        Clip(PtPlayer.states.idle, 2f, WrapMode.Loop);
        Clip(PtPlayer.states.run, 0.7f, WrapMode.Loop);
        Clip(PtPlayer.states.kickNear, 0.5f, WrapMode.Once);
        Clip(PtPlayer.states.kickMedium, 0.6f, WrapMode.Once);
        Clip(PtPlayer.states.kickFar, 0.8f, WrapMode.Once);
        Clip(PtPlayer.states.slideTackle, 1f, WrapMode.Once);
        Clip(PtPlayer.states.falling, 1f, WrapMode.Once);
        Clip(PtPlayer.states.inPain, 1.2f, WrapMode.Once);
        Clip(PtPlayer.states.throwInHold, 1f, WrapMode.Loop);
        Clip(PtPlayer.states.throwIn, 0.8f, WrapMode.Once);
        Clip(PtPlayer.states.bicycleKick, 1f, WrapMode.Once);
        Clip(PtPlayer.states.header, 0.7f, WrapMode.Once);
        Clip(PtPlayer.states.gk_diveForward, 1f, WrapMode.Once);
        Clip(PtPlayer.states.gk_diveUp, 1f, WrapMode.Once);
        Clip(PtPlayer.states.gk_diveLeft, 1.2f, WrapMode.Once);
        Clip(PtPlayer.states.gk_diveRight, 1.2f, WrapMode.Once);
        Clip(PtPlayer.states.gk_standHoldBall, 1f, WrapMode.Loop);
        Clip(PtPlayer.states.gk_throwBallNear, 0.6f, WrapMode.Once);
        Clip(PtPlayer.states.gk_throwBallMedium, 0.7f, WrapMode.Once);
        Clip(PtPlayer.states.gk_throwBallFar, 0.8f, WrapMode.Once);
        Clip(PtPlayer.states.goalCelebration, 3f, WrapMode.Loop);
        Clip(PtPlayer.states.ownGoal, 3f, WrapMode.Loop);
        return player;
    }
}

/// <summary>The footballer's own sounds: the slide and the fall.</summary>
public class PtPlayerSounds : Behaviour
{
    public AudioSource? audioSource;
    public bool use2dAudio = true;
    public float audioVolume = 1f;
    public AudioClip? slideTackle, fall;

    protected internal override void Awake()
    {
        if (audioSource != null) return;
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.volume = audioVolume;
        if (use2dAudio) audioSource.spatialBlend = 0;
    }

    public void PlaySfx(AudioClip? clip)
    {
        if (clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }
}

/// <summary>The footballer's effects (the slide's dust). Effects are objects shown while they play.</summary>
public class PtPlayerParticles : Behaviour
{
    public SceneObject? slideTackle;
    public readonly List<SceneObject> allParticles = new();

    protected internal override void OnEnable() => StopAllParticles();
    protected internal override void OnDisable() => StopAllParticles();

    public void Play(SceneObject? particle) => PtBallParticles.Play(particle);
    public void Stop(SceneObject? particle) => PtBallParticles.Stop(particle);

    public void StopAllParticles()
    {
        for (int i = 0; i < allParticles.Count; i++) Stop(allParticles[i]);
        Stop(slideTackle);
    }
}
