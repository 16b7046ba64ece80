using System.Numerics;

namespace Turfline.Platform.Animation;

public enum WrapMode { Once = 0, Loop = 1, ClampForever = 2 }

/// <summary>Rotation keys of one bone, by time. Sampled only when a pose is drawn.</summary>
public sealed class BoneTrack
{
    public readonly string bone;
    public readonly float[] times;
    public readonly Quaternion[] rotations;

    public BoneTrack(string bone, float[] times, Quaternion[] rotations)
    {
        if (times.Length != rotations.Length) throw new ArgumentException("every key needs a time and a rotation");
        this.bone = bone;
        this.times = times;
        this.rotations = rotations;
    }

    public Quaternion Sample(float time)
    {
        int n = times.Length;
        if (n == 0) return Quaternion.Identity;
        if (time <= times[0]) return rotations[0];
        for (int i = 1; i < n; i++)
        {
            if (time > times[i]) continue;
            float span = times[i] - times[i - 1];
            float t = span > 0f ? (time - times[i - 1]) / span : 1f;
            return Quaternion.Slerp(rotations[i - 1], rotations[i], t);
        }
        return rotations[n - 1];
    }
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
public sealed class ClipPlayer : Behaviour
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
    public bool CrossFade(string? name, float fadeLength)
    {
        if (name == null || !byName.TryGetValue(name, out var target)) return false;
        if (fadeLength <= 0f) return Play(name);
        float rate = 1f / fadeLength;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s == target || !s.enabled) continue;
            s.fadeTarget = 0f;
            s.fadeRate = rate;
        }
        Start(target, target.enabled ? target.weight : 0f, rate);
        return true;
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

    /// <summary>The blended rotation of a bone over the playing clips; false when no playing clip moves it.</summary>
    public bool SampleBone(string bone, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        float total = 0f;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled || s.weight <= 0f) continue;
            var tracks = s.clip.tracks;
            for (int k = 0; k < tracks.Length; k++)
            {
                if (tracks[k].bone != bone) continue;
                var q = tracks[k].Sample(s.PoseTime);
                total += s.weight;
                rotation = total == s.weight ? q : Quaternion.Slerp(rotation, q, s.weight / total);
                break;
            }
        }
        return total > 0f;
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
