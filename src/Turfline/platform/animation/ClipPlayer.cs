using System.Numerics;

namespace Turfline.Platform.Animation;

public enum WrapMode { Once = 0, Loop = 1, ClampForever = 2 }

/// <summary>
/// Keys of one bone, by time: rotations, and optionally offsets from the bone's rest position
/// (a body that drops to the grass). Sampled only when a pose is taken.
/// </summary>
public sealed class BoneTrack
{
    public readonly string bone;
    public readonly float[] times;
    public readonly Quaternion[] rotations;
    public readonly Vector3[]? offsets;

    public BoneTrack(string bone, float[] times, Quaternion[] rotations, Vector3[]? offsets = null)
    {
        if (times.Length != rotations.Length || (offsets != null && offsets.Length != times.Length))
            throw new ArgumentException("every key needs a time and a rotation (and an offset when offsets are given)");
        this.bone = bone;
        this.times = times;
        this.rotations = rotations;
        this.offsets = offsets;
    }

    public Quaternion Sample(float time)
    {
        int i = Find(time, out float t);
        if (i < 0) return Quaternion.Identity;
        return t <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], t);
    }

    public Vector3 SampleOffset(float time)
    {
        if (offsets == null) return Vector3.Zero;
        int i = Find(time, out float t);
        if (i < 0) return Vector3.Zero;
        return t <= 0f ? offsets[i] : Vector3.Lerp(offsets[i], offsets[i + 1], t);
    }

    /// <summary>The key at or before <paramref name="time"/> and the fraction towards the next one; -1 without keys.</summary>
    int Find(float time, out float t)
    {
        t = 0f;
        int n = times.Length;
        if (n == 0) return -1;
        if (time <= times[0]) return 0;
        for (int i = 1; i < n; i++)
        {
            if (time > times[i]) continue;
            float span = times[i] - times[i - 1];
            t = span > 0f ? (time - times[i - 1]) / span : 1f;
            return i - 1;
        }
        return n - 1;
    }
}

/// <summary>Something that can tell a bone's blended pose: a clip player or a state animator.</summary>
public interface IPoseSource
{
    /// <summary>The bone's rotation and offset from rest; false when nothing is playing.</summary>
    bool SampleBone(string bone, out Quaternion rotation, out Vector3 offset);
}

/// <summary>An animation as data: a name, a length, how it wraps and its bone keys.</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly float length;
    public readonly WrapMode wrapMode;
    public readonly BoneTrack[] tracks;

    public AnimationClip(string name, float length, WrapMode wrapMode, params BoneTrack[] tracks)
    {
        this.name = name;
        this.length = MathF.Max(length, 0f);
        this.wrapMode = wrapMode;
        this.tracks = tracks;
    }
}

/// <summary>A clip's playback in one clip player.</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public float time;
    public float speed = 1f;
    public float weight;
    public bool enabled;
    internal float fadeTarget;
    internal float fadeRate;

    internal AnimationState(AnimationClip clip) => this.clip = clip;

    public string Name => clip.name;
    public float Length => clip.length;
    /// <summary>Played fraction; passes 1 once a clip has played through (a looping clip keeps counting).</summary>
    public float NormalizedTime => clip.length > 0f ? time / clip.length : (enabled ? 1f : 0f);

    /// <summary>Time inside the clip where a pose is taken.</summary>
    public float PoseTime
    {
        get
        {
            float len = clip.length;
            if (len <= 0f) return 0f;
            if (clip.wrapMode == WrapMode.Loop) return time - MathF.Floor(time / len) * len;
            return MathF.Min(time, len);
        }
    }
}

/// <summary>
/// Plays clips by name with cross-fades. Time always advances while a clip plays; a clip that
/// plays once stops at its end, a looping one goes round. Poses are sampled only on request.
/// </summary>
public sealed class ClipPlayer : Behaviour, IPoseSource
{
    readonly List<AnimationState> states = new();
    readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);

    public int ClipCount => states.Count;

    public void AddClip(AnimationClip clip)
    {
        if (byName.TryGetValue(clip.name, out var old)) states.Remove(old);
        var s = new AnimationState(clip);
        states.Add(s);
        byName[clip.name] = s;
    }

    public bool HasClip(string? name) => name != null && byName.ContainsKey(name);

    public AnimationState? this[string name] => byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Starts the clip from its beginning at full weight and stops every other.</summary>
    public bool Play(string? name)
    {
        if (name == null || !byName.TryGetValue(name, out var target)) return false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            s.enabled = false;
            s.weight = 0f;
            s.fadeRate = 0f;
        }
        Start(target, 1f, 0f);
        return true;
    }

    /// <summary>Starts the clip from its beginning and fades it in over <paramref name="fadeLength"/> while the others fade out.</summary>
    public bool CrossFade(string? name, float fadeLength) => CrossFade(name, fadeLength, false);

    /// <summary>
    /// As <see cref="CrossFade(string?, float)"/>; with <paramref name="keepPhase"/> the clip starts at the
    /// played fraction of the strongest other clip, so one stride flows into the next (run into sprint).
    /// </summary>
    public bool CrossFade(string? name, float fadeLength, bool keepPhase)
    {
        if (name == null || !byName.TryGetValue(name, out var target)) return false;
        float phase = keepPhase ? StrongestPhase(target) : 0f;
        if (fadeLength <= 0f)
        {
            bool played = Play(name);
            target.time = phase * target.clip.length;
            return played;
        }
        float rate = 1f / fadeLength;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s == target || !s.enabled) continue;
            s.fadeTarget = 0f;
            s.fadeRate = rate;
        }
        Start(target, target.enabled ? target.weight : 0f, rate);
        target.time = phase * target.clip.length;
        return true;
    }

    float StrongestPhase(AnimationState except)
    {
        AnimationState? best = null;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s != except && s.enabled && (best == null || s.weight > best.weight)) best = s;
        }
        if (best == null || best.clip.length <= 0f) return 0f;
        return best.PoseTime / best.clip.length;
    }

    static void Start(AnimationState s, float weight, float fadeRate)
    {
        s.enabled = true;
        s.time = 0f;
        s.weight = weight;
        s.fadeTarget = 1f;
        s.fadeRate = fadeRate;
    }

    public bool IsPlaying(string? name) => name != null && byName.TryGetValue(name, out var s) && s.enabled;

    public bool IsAnyPlaying
    {
        get
        {
            for (int i = 0; i < states.Count; i++) if (states[i].enabled) return true;
            return false;
        }
    }

    public void Stop()
    {
        for (int i = 0; i < states.Count; i++) states[i].enabled = false;
    }

    public void SetSpeed(float speed)
    {
        for (int i = 0; i < states.Count; i++) states[i].speed = speed;
    }

    protected internal override void Update() => Advance(GameTime.DeltaTime);

    /// <summary>Moves every playing clip on by <paramref name="dt"/> seconds of its own speed.</summary>
    public void Advance(float dt)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            s.time += dt * s.speed;
            if (s.fadeRate > 0f)
            {
                float step = s.fadeRate * dt;
                s.weight = s.weight < s.fadeTarget ? MathF.Min(s.fadeTarget, s.weight + step) : MathF.Max(s.fadeTarget, s.weight - step);
                if (s.weight == s.fadeTarget) s.fadeRate = 0f;
                if (s.weight <= 0f && s.fadeTarget <= 0f) { s.enabled = false; continue; }
            }
            if (s.clip.wrapMode == WrapMode.Once && s.time >= s.clip.length) s.enabled = false;
        }
    }

    /// <summary>
    /// The bone's pose blended over the playing clips by their weights; a playing clip without keys
    /// for the bone holds it at rest, so a fade from a clip that moves it to one that does not eases it home.
    /// False when nothing plays.
    /// </summary>
    public bool SampleBone(string bone, out Quaternion rotation, out Vector3 offset)
    {
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled || s.weight <= 0f) continue;
            var q = Quaternion.Identity;
            var p = Vector3.Zero;
            var tracks = s.clip.tracks;
            float at = s.PoseTime;
            for (int k = 0; k < tracks.Length; k++)
            {
                if (!string.Equals(tracks[k].bone, bone, StringComparison.Ordinal)) continue;
                q = tracks[k].Sample(at);
                p = tracks[k].SampleOffset(at);
                break;
            }
            total += s.weight;
            rotation = total == s.weight ? q : Quaternion.Slerp(rotation, q, s.weight / total);
            offset += p * s.weight;
        }
        if (total <= 0f) return false;
        offset /= total;
        return true;
    }
}

/// <summary>Stable 32-bit hashes of animation names (FNV-1a over the UTF-16 code units).</summary>
public static class AnimationHash
{
    public static int Of(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }
}
