using System.Numerics;

namespace Turfline.Platform.Animation;

/// <summary>One state of an animator controller: a clip under a name (found by the name's hash).</summary>
public sealed class AnimatorControllerState
{
    public readonly string name;
    public readonly int nameHash;
    public readonly AnimationClip clip;
    public float speed = 1f;

    public AnimatorControllerState(string name, AnimationClip clip)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.clip = clip;
    }
}

/// <summary>A trigger-driven move between states; from "any state" when <see cref="fromHash"/> is 0.</summary>
public readonly record struct AnimatorTrigger(string trigger, int fromHash, int toHash, float duration);

/// <summary>The states of layer 0 and the triggers between them. Shared, read-only data.</summary>
public sealed class AnimatorController
{
    public readonly string name;
    public readonly List<AnimatorControllerState> states = new();
    public readonly List<AnimatorTrigger> triggers = new();
    /// <summary>Hash of the state entered first; 0 = the first state.</summary>
    public int defaultStateHash;

    public AnimatorController(string name) => this.name = name;

    public AnimatorControllerState AddState(string stateName, AnimationClip clip)
    {
        var s = new AnimatorControllerState(stateName, clip);
        states.Add(s);
        return s;
    }

    public AnimatorControllerState? Find(int hash)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].nameHash == hash) return states[i];
        return null;
    }
}

/// <summary>What a layer is showing: the state's hash, how far it has played (1 = once through) and its length.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly int shortNameHash;
    public readonly float normalizedTime;
    public readonly float length;
    public readonly bool loop;

    public AnimatorStateInfo(int shortNameHash, float normalizedTime, float length, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}

/// <summary>
/// A state animator with one layer: play or cross-fade (fixed seconds) to states by name hash,
/// triggers, the current and next state. Time always advances; a pose is sampled only on request.
/// </summary>
public sealed class Animator : Behaviour, IPoseSource
{
    AnimatorController? controller;
    AnimatorControllerState? current, next;
    float currentTime, nextTime, fadeElapsed, fadeLength;
    readonly List<string> setTriggers = new();

    public float speed = 1f;
    /// <summary>Kept for templates; the game moves footballers itself, so no clip moves the object.</summary>
    public bool applyRootMotion;

    public static int StringToHash(string? name) => AnimationHash.Of(name);

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            next = null;
            current = null;
            currentTime = 0f;
            if (value == null || value.states.Count == 0) return;
            current = (value.defaultStateHash != 0 ? value.Find(value.defaultStateHash) : null) ?? value.states[0];
        }
    }

    public bool HasState(int layer, int hash) => layer == 0 && controller?.Find(hash) != null;

    /// <summary>Jumps to the state at once; <paramref name="normalizedTime"/> is where it starts (0..1).</summary>
    public bool Play(int hash, int layer = 0, float normalizedTime = 0f)
    {
        var s = layer == 0 ? controller?.Find(hash) : null;
        if (s == null) return false;
        current = s;
        next = null;
        currentTime = normalizedTime * s.clip.length;
        return true;
    }

    /// <summary>Blends into the state over <paramref name="seconds"/>; the state starts from its beginning.</summary>
    public bool CrossFadeInFixedTime(int hash, float seconds, int layer = 0)
    {
        var s = layer == 0 ? controller?.Find(hash) : null;
        if (s == null) return false;
        if (seconds <= 0f || current == null) return Play(hash, layer);
        next = s;
        nextTime = 0f;
        fadeElapsed = 0f;
        fadeLength = seconds;
        return true;
    }

    public void SetTrigger(string name)
    {
        if (!setTriggers.Contains(name)) setTriggers.Add(name);
    }

    public void ResetTrigger(string name) => setTriggers.Remove(name);

    public bool IsInTransition(int layer) => layer == 0 && next != null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Info(layer == 0 ? current : null, currentTime);
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => Info(layer == 0 ? next : null, nextTime);

    static AnimatorStateInfo Info(AnimatorControllerState? s, float time)
    {
        if (s == null) return default;
        float len = s.clip.length;
        return new AnimatorStateInfo(s.nameHash, len > 0f ? time / len : 1f, len, s.clip.wrapMode == WrapMode.Loop);
    }

    protected internal override void Update() => Advance(GameTime.DeltaTime);

    public void Advance(float dt)
    {
        if (current == null) return;
        ConsumeTriggers();
        currentTime += dt * speed * current.speed;
        if (next == null) return;
        nextTime += dt * speed * next.speed;
        fadeElapsed += dt;
        if (fadeElapsed < fadeLength) return;
        current = next;
        currentTime = nextTime;
        next = null;
    }

    void ConsumeTriggers()
    {
        if (setTriggers.Count == 0 || controller == null) return;
        var list = controller.triggers;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.fromHash != 0 && (current == null || t.fromHash != current.nameHash)) continue;
            int at = setTriggers.IndexOf(t.trigger);
            if (at < 0) continue;
            setTriggers.RemoveAt(at);
            CrossFadeInFixedTime(t.toHash, t.duration);
            return;
        }
    }

    public bool SampleBone(string bone, out Quaternion rotation, out Vector3 offset)
    {
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        if (current == null) return false;
        Sample(current, currentTime, TrackOf(current, bone), out rotation, out offset);
        if (next == null) return true;
        Sample(next, nextTime, TrackOf(next, bone), out var q, out var p);
        float w = fadeLength > 0f ? Math.Clamp(fadeElapsed / fadeLength, 0f, 1f) : 1f;
        rotation = Quaternion.Slerp(rotation, q, w);
        offset = ExactMath.Lerp(offset, p, w);
        return true;
    }

    static int TrackOf(AnimatorControllerState s, string bone) =>
        Array.FindIndex(s.clip.tracks, t => string.Equals(t.bone, bone, StringComparison.Ordinal));

    public bool IsPosing => current != null;

    public void SampleBone(PoseBinding rig, int bone, out Quaternion rotation, out Vector3 offset)
    {
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        if (current == null || controller == null) return;
        var states = controller.states;
        if (rig.owner != controller || rig.maps.Length != states.Count)
        {
            var maps = new int[states.Count][];
            for (int i = 0; i < maps.Length; i++) maps[i] = states[i].clip.TrackMap(rig.bones);
            rig.maps = maps;
            rig.owner = controller;
        }
        Sample(current, currentTime, rig.maps[states.IndexOf(current)][bone], out rotation, out offset);
        if (next == null) return;
        Sample(next, nextTime, rig.maps[states.IndexOf(next)][bone], out var q, out var p);
        float w = fadeLength > 0f ? Math.Clamp(fadeElapsed / fadeLength, 0f, 1f) : 1f;
        rotation = Quaternion.Slerp(rotation, q, w);
        offset = ExactMath.Lerp(offset, p, w);
    }

    static void Sample(AnimatorControllerState s, float time, int track, out Quaternion rotation, out Vector3 offset)
    {
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        if (track < 0) return;
        // States are shared by every animator of a controller, so the search starts from the first key.
        int hint = 0;
        var clip = s.clip;
        clip.tracks[track].Sample(clip.PoseTime(time), ref hint, out rotation, out offset);
    }
}
