using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Animation;

namespace Turfline.Players;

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
[Play]
public class PtPlayerAnimations : Behaviour
{
    public const int animatorLayerIndex = 0;
    /// <summary>The stride a running footballer shows while sprinting, when the body has it.</summary>
    public const string sprintAnimationName = "sprint";
    const int stateCount = (int)PtPlayer.states.maxStates;

    public AnimatorController? defaultAnimationController;
    public float crossFadeTime = 0.2f;
    public float mediumKickDistance = 10;
    public float farKickDistance = 30;
    public float gkMediumThrowDistance = 10;
    public float gkFarThrowDistance = 30;
    public PtAnimationProperties?[] animationProperties = Array.Empty<PtAnimationProperties?>();
    public ClipPlayer? anim;
    public Animator? animator;
    public float animationSpeed = 1;
    public PtAnimationProperties[]? animationPropertiesSorted;
    public string animaName = "";
    public int animaHashCode = -1;

    PtPlayer? player;
    int sprintHash;

    public float AnimationSpeed => animationSpeed;
    public string AnimaName => animaName;

    protected internal override void Start()
    {
        player = GetComponent<PtPlayer>();
        InitAnimations();
    }

    void FindComponents()
    {
        anim ??= GetComponentInChildren<ClipPlayer>(true);
        if (animator == null)
        {
            animator = GetComponentInChildren<Animator>(true);
            if (animator != null)
            {
                animator.applyRootMotion = false;
                if (animator.runtimeAnimatorController == null && defaultAnimationController != null)
                    animator.runtimeAnimatorController = defaultAnimationController;
            }
        }
    }

    /// <summary>Builds the per-state table once; safe to call early (the footballer may ask before this behaviour's first frame).</summary>
    public void InitAnimations()
    {
        if (animationPropertiesSorted != null) return;
        FindComponents();
        sprintHash = AnimationHash.Of(sprintAnimationName);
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
            if (entry.finalAnimationName.Length > 0 && !Has(entry.finalAnimationName))
            {
                string lower = entry.finalAnimationName.ToLowerInvariant();
                if (Has(lower)) entry.finalAnimationName = lower;
            }
            entry.hashCode = AnimationHash.Of(entry.finalAnimationName);
            if (!string.IsNullOrEmpty(entry.attachBallTo))
            {
                var bone = ZrUtils.FindChild(Transform, entry.attachBallTo);
                entry.attachBallToGo = bone?.SceneObject;
                // The ball is held there: the bone is posed even when nothing draws.
                bone?.SceneObject.GetComponentInParent<PoseRig>(true)?.KeepPosed(bone);
            }
            sorted[i] = entry;
        }
        animationPropertiesSorted = sorted;
    }

    // The clip player is asked by name, an animator by the name's hash on layer 0.
    bool Has(string name) => anim != null ? anim.HasClip(name) : animator != null && animator.HasState(animatorLayerIndex, AnimationHash.Of(name));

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

    public bool HasAnimation(string? name, int hash)
    {
        if (anim != null) return !string.IsNullOrEmpty(name) && anim.HasClip(name);
        return animator != null && animator.HasState(animatorLayerIndex, hash);
    }

    public bool PlayAnimation(string? name, int hash) => PlayAnimation(name, hash, crossFadeTime);

    public bool PlayAnimation(string? name, int hash, float fadeTime)
    {
        if (!string.IsNullOrEmpty(name)) animaName = name;
        animaHashCode = hash;
        if (anim != null)
        {
            if (string.IsNullOrEmpty(name) || !anim.HasClip(name)) return false;
            return fadeTime > 0f ? anim.CrossFade(name, fadeTime) : anim.Play(name);
        }
        if (animator != null)
        {
            if (!animator.HasState(animatorLayerIndex, hash)) return false;
            if (fadeTime > 0f) animator.CrossFadeInFixedTime(hash, fadeTime, animatorLayerIndex);
            else animator.Play(hash, animatorLayerIndex);
            return true;
        }
        return false;
    }

    /// <summary>With <paramref name="assumeStoppedIfPlayedOnce"/>, a clip that has played through counts as stopped.</summary>
    public bool IsAnimationPlaying(bool assumeStoppedIfPlayedOnce)
    {
        if (anim != null)
        {
            if (string.IsNullOrEmpty(animaName) || !anim.IsPlaying(animaName)) return false;
            return !assumeStoppedIfPlayedOnce || anim[animaName]!.NormalizedTime < 1f;
        }
        if (animator != null)
        {
            var info = animator.GetCurrentAnimatorStateInfo(animatorLayerIndex);
            bool transition = animator.IsInTransition(animatorLayerIndex);
            if (info.shortNameHash != animaHashCode) info = animator.GetNextAnimatorStateInfo(animatorLayerIndex);
            if (info.shortNameHash != animaHashCode) return false;
            return !assumeStoppedIfPlayedOnce || !(info.normalizedTime >= 1f && !transition);
        }
        return false;
    }

    public float GetAnimationTime()
    {
        if (anim != null)
        {
            if (string.IsNullOrEmpty(animaName) || !anim.IsPlaying(animaName)) return 0f;
            return anim[animaName]!.time;
        }
        if (animator != null)
        {
            var info = animator.GetCurrentAnimatorStateInfo(animatorLayerIndex);
            return info.shortNameHash == animaHashCode ? info.length * info.normalizedTime : 0f;
        }
        return 0f;
    }

    public void SetAnimationSpeed(float speed)
    {
        if (speed == animationSpeed) return;
        animationSpeed = speed;
        if (anim != null) anim.SetSpeed(speed);
        else if (animator != null) animator.speed = speed;
    }

    public void ResetMe()
    {
        animaHashCode = -1;
        animaName = "";
        SetAnimationSpeed(1f);
    }

    /// <summary>
    /// The clip a state shows at an animation speed: a running footballer whose animation runs
    /// faster than normal is sprinting and shows the sprint stride; every other state its own clip.
    /// </summary>
    public static string ChooseClip(PtPlayer.states state, float animationSpeed, string stateClip) =>
        state == PtPlayer.states.run && animationSpeed > 1.01f ? sprintAnimationName : stateClip;

    protected internal override void Update()
    {
        var p = player;
        if (p == null || animationPropertiesSorted == null) return;
        var st = p.state;
        // A footballer reset into the state it already had starts no clip; keep it from standing
        // in the rest pose by looping that state's clip (the remembered animation stays as it is).
        if (anim != null && !anim.IsAnyPlaying)
        {
            var own = animationPropertiesSorted[(int)st].finalAnimationName;
            var clip = anim[own];
            if (clip != null && clip.clip.wrapMode == WrapMode.Loop) anim.Play(own);
        }
        if (st != PtPlayer.states.run) return;
        // Run and sprint strides swap in step with each other while the state stays "run".
        var entry = animationPropertiesSorted[(int)st];
        string want = ChooseClip(st, animationSpeed, entry.finalAnimationName);
        if (ReferenceEquals(want, animaName) || want == animaName) return;
        if (!(anim != null ? anim.HasClip(want) : animator != null && animator.HasState(animatorLayerIndex, HashOf(want, entry)))) return;
        animaName = want;
        animaHashCode = HashOf(want, entry);
        if (anim != null) anim.CrossFade(want, crossFadeTime, true);
        else animator!.CrossFadeInFixedTime(animaHashCode, crossFadeTime, animatorLayerIndex);
    }

    int HashOf(string name, PtAnimationProperties entry) => ReferenceEquals(name, sprintAnimationName) ? sprintHash : entry.hashCode;

    /// <summary>
    /// Gives a footballer the game's clip set: a clip player with one clip per state and the
    /// sprint stride, kicks and throws once, standing, running and holding on a loop.
    /// </summary>
    public static ClipPlayer AddDefaultClips(SceneObject footballer)
    {
        var player = footballer.GetComponent<ClipPlayer>() ?? footballer.AddComponent<ClipPlayer>();
        foreach (var clip in FootballerClips.All) player.AddClip(clip);
        return player;
    }
}
