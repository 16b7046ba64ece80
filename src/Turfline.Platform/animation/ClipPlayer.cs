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
    // Keys in time order let a search start from the last key found; unordered ones are searched from the start.
    readonly bool ordered;

    public BoneTrack(string bone, float[] times, Quaternion[] rotations, Vector3[]? offsets = null)
    {
        if (times.Length != rotations.Length || (offsets != null && offsets.Length != times.Length))
            throw new ArgumentException("every key needs a time and a rotation (and an offset when offsets are given)");
        this.bone = bone;
        this.times = times;
        this.rotations = rotations;
        this.offsets = offsets;
        ordered = true;
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] >= times[i - 1])) ordered = false;
    }

    public Quaternion Sample(float time)
    {
        int hint = 0;
        Sample(time, ref hint, out var rotation, out _);
        return rotation;
    }

    public Vector3 SampleOffset(float time)
    {
        int hint = 0;
        Sample(time, ref hint, out _, out var offset);
        return offset;
    }

    /// <summary>
    /// Rotation and offset at <paramref name="time"/>. <paramref name="hint"/> is where the last
    /// search of this playback ended; the search starts there and leaves its result in it. The
    /// key found is the same from any start.
    /// </summary>
    public void Sample(float time, ref int hint, out Quaternion rotation, out Vector3 offset)
    {
        int i = Find(time, ref hint, out float t);
        if (i < 0)
        {
            rotation = Quaternion.Identity;
            offset = Vector3.Zero;
            return;
        }
        rotation = t <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], t);
        offset = offsets == null ? Vector3.Zero : t <= 0f ? offsets[i] : ExactMath.Lerp(offsets[i], offsets[i + 1], t);
    }

    /// <summary>The key at or before <paramref name="time"/> and the fraction towards the next one; -1 without keys.</summary>
    int Find(float time, ref int hint, out float t)
    {
        t = 0f;
        int n = times.Length;
        if (n == 0) return -1;
        if (time <= times[0]) return 0;
        // The first key at or after the time, counted from 1: "at or after" turns from false to
        // true once along ordered keys, so walking from the hint finds the same key as a scan from the start.
        int i = ordered ? Math.Clamp(hint, 1, n) : 1;
        if (i == n || time <= times[i])
            while (i > 1 && time <= times[i - 1]) i--;
        else
            while (i < n && time > times[i]) i++;
        hint = i;
        if (i == n) return n - 1;
        float span = times[i] - times[i - 1];
        t = span > 0f ? (time - times[i - 1]) / span : 1f;
        return i - 1;
    }
}

/// <summary>Something that can tell a bone's blended pose: a clip player or a state animator.</summary>
public interface IPoseSource
{
    /// <summary>The bone's rotation and offset from rest; false when nothing is playing.</summary>
    bool SampleBone(string bone, out Quaternion rotation, out Vector3 offset);

    /// <summary>False when nothing is playing: no bone of a rig moves this frame.</summary>
    bool IsPosing { get; }

    /// <summary>
    /// As <see cref="SampleBone(string, out Quaternion, out Vector3)"/> for bone
    /// <paramref name="bone"/> of <paramref name="rig"/>, whose tracks were looked up once.
    /// </summary>
    void SampleBone(PoseBinding rig, int bone, out Quaternion rotation, out Vector3 offset);
}

/// <summary>
/// A rig's bone names and, for each clip of its pose source, which track moves each bone, so a
/// pose is taken by index with no name compared. Rebuilt when the source's clips change.
/// </summary>
public sealed class PoseBinding
{
    public readonly string[] bones;
    internal int version = -1;
    internal object? owner;
    internal int[][] maps = Array.Empty<int[]>();

    public PoseBinding(string[] bones) => this.bones = bones;
}

/// <summary>What a clip player's pose was blended from at one moment (see <see cref="ClipPlayer.Note"/>).</summary>
public sealed class PoseNote
{
    internal AnimationState?[] states = Array.Empty<AnimationState?>();
    internal float[] times = Array.Empty<float>(), weights = Array.Empty<float>();
    internal int[][] maps = Array.Empty<int[]>();
    internal int count;

    /// <summary>False when nothing was playing: no bone moved then.</summary>
    public bool IsPosing => count > 0;

    internal void Grow(int clips)
    {
        states = new AnimationState?[clips];
        times = new float[clips];
        weights = new float[clips];
    }
}

/// <summary>An animation as data: a name, a length, how it wraps and its bone keys.</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly float length;
    public readonly WrapMode wrapMode;
    public readonly BoneTrack[] tracks;

    // Track tables of the rigs that play this clip, one per list of bone names (every footballer shares one).
    readonly List<(string[] bones, int[] map)> trackMaps = new(1);

    public AnimationClip(string name, float length, WrapMode wrapMode, params BoneTrack[] tracks)
    {
        this.name = name;
        this.length = MathF.Max(length, 0f);
        this.wrapMode = wrapMode;
        this.tracks = tracks;
    }

    /// <summary>For each of these bones, the index of the first track that moves it; -1 for none.</summary>
    public int[] TrackMap(string[] bones)
    {
        for (int i = 0; i < trackMaps.Count; i++)
            if (trackMaps[i].bones.AsSpan().SequenceEqual(bones)) return trackMaps[i].map;
        var map = new int[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            map[b] = -1;
            for (int k = 0; k < tracks.Length; k++)
                if (string.Equals(tracks[k].bone, bones[b], StringComparison.Ordinal)) { map[b] = k; break; }
        }
        trackMaps.Add(((string[])bones.Clone(), map));
        return map;
    }

    /// <summary>Time inside the clip where a pose is taken, for a playback at <paramref name="time"/>.</summary>
    public float PoseTime(float time)
    {
        if (length <= 0f) return 0f;
        if (wrapMode == WrapMode.Loop) return time - MathF.Floor(time / length) * length;
        return MathF.Min(time, length);
    }
}

/// <summary>A clip's playback in one clip player.</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public float time;
    public float speed = 1f;
    public float weight;
    /// <summary>Playing; only its clip player switches it (and keeps its list of the playing ones by it).</summary>
    public bool enabled;
    internal float fadeTarget;
    internal float fadeRate;
    // Where each track's last key search ended, so the next one starts there.
    internal readonly int[] keyHints;
    // Its place among its player's clips, and whether it is in the player's list of the playing ones.
    internal int index;
    internal bool listed;

    internal AnimationState(AnimationClip clip)
    {
        this.clip = clip;
        keyHints = new int[clip.tracks.Length];
    }

    public string Name => clip.name;
    public float Length => clip.length;
    /// <summary>Played fraction; passes 1 once a clip has played through (a looping clip keeps counting).</summary>
    public float NormalizedTime => clip.length > 0f ? time / clip.length : (enabled ? 1f : 0f);

    /// <summary>Time inside the clip where a pose is taken.</summary>
    public float PoseTime => clip.PoseTime(time);
}

/// <summary>
/// Plays clips by name with cross-fades. Time always advances while a clip plays; a clip that
/// plays once stops at its end, a looping one goes round. Poses are sampled only on request.
/// </summary>
public sealed class ClipPlayer : Behaviour, IPoseSource
{
    readonly List<AnimationState> states = new();
    // The clips that may be playing, in the order of the clips (a pose blends them in that order):
    // every one that plays is here, and one that stopped leaves as the loop meets it. A footballer
    // has a score of clips and plays one or two.
    readonly List<AnimationState> listed = new();
    readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    // Counts changes to the clips, so a rig's track tables know when to be rebuilt.
    int version;

    public int ClipCount => states.Count;

    public void AddClip(AnimationClip clip)
    {
        if (byName.TryGetValue(clip.name, out var old)) states.Remove(old);
        var s = new AnimationState(clip);
        states.Add(s);
        byName[clip.name] = s;
        version++;
        listed.Clear();
        for (int i = 0; i < states.Count; i++)
        {
            var st = states[i];
            st.index = i;
            st.listed = st.enabled;
            if (st.enabled) listed.Add(st);
        }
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
        Begin(target, 1f, 0f);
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
        Begin(target, target.enabled ? target.weight : 0f, rate);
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

    void Begin(AnimationState s, float weight, float fadeRate)
    {
        if (!s.listed)
        {
            int at = listed.Count;
            while (at > 0 && listed[at - 1].index > s.index) at--;
            listed.Insert(at, s);
            s.listed = true;
        }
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
            for (int i = 0; i < listed.Count; i++) if (listed[i].enabled) return true;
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
        int kept = 0;
        for (int i = 0; i < listed.Count; i++)
        {
            var s = listed[i];
            if (!s.enabled)
            {
                s.listed = false;
                continue;
            }
            listed[kept++] = s;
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
        if (kept < listed.Count) listed.RemoveRange(kept, listed.Count - kept);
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
        for (int i = 0; i < listed.Count; i++)
        {
            var s = listed[i];
            if (s.enabled && s.weight > 0f) Blend(s, TrackOf(s.clip, bone), ref rotation, ref offset, ref total);
        }
        if (total <= 0f) return false;
        offset /= total;
        return true;
    }

    public bool IsPosing
    {
        get
        {
            for (int i = 0; i < listed.Count; i++)
                if (listed[i].enabled && listed[i].weight > 0f) return true;
            return false;
        }
    }

    public void SampleBone(PoseBinding rig, int bone, out Quaternion rotation, out Vector3 offset)
    {
        if (rig.owner != this || rig.version != version || rig.maps.Length != states.Count) Rebind(rig);
        var maps = rig.maps;
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < listed.Count; i++)
        {
            var s = listed[i];
            if (s.enabled && s.weight > 0f) Blend(s, maps[s.index][bone], ref rotation, ref offset, ref total);
        }
        if (total > 0f) offset /= total;
    }

    /// <summary>Adds one playing clip's pose of a bone (its track <paramref name="track"/>, or rest when it has none) by the clip's weight.</summary>
    static void Blend(AnimationState s, int track, ref Quaternion rotation, ref Vector3 offset, ref float total) =>
        Blend(s, s.PoseTime, s.weight, track, ref rotation, ref offset, ref total);

    static void Blend(AnimationState s, float poseTime, float weight, int track, ref Quaternion rotation, ref Vector3 offset, ref float total)
    {
        var q = Quaternion.Identity;
        var p = Vector3.Zero;
        if (track >= 0) s.clip.tracks[track].Sample(poseTime, ref s.keyHints[track], out q, out p);
        total += weight;
        rotation = total == weight ? q : Quaternion.Slerp(rotation, q, weight / total);
        offset += p * weight;
    }

    /// <summary>
    /// Notes what a pose of <paramref name="rig"/> is blended from now (each playing clip, its pose
    /// time and weight; nothing when none plays), so the very same pose can be taken from the note later.
    /// </summary>
    public void Note(PoseBinding rig, PoseNote note)
    {
        if (rig.owner != this || rig.version != version || rig.maps.Length != states.Count) Rebind(rig);
        note.count = 0;
        note.maps = rig.maps;
        if (note.states.Length < listed.Count) note.Grow(states.Count);
        for (int i = 0; i < listed.Count; i++)
        {
            var s = listed[i];
            if (!s.enabled || !(s.weight > 0f)) continue;
            note.states[note.count] = s;
            note.times[note.count] = s.PoseTime;
            note.weights[note.count] = s.weight;
            note.count++;
        }
    }

    /// <summary>As <see cref="SampleBone(PoseBinding, int, out Quaternion, out Vector3)"/> when <paramref name="note"/> was taken.</summary>
    public static void SampleBone(PoseNote note, int bone, out Quaternion rotation, out Vector3 offset)
    {
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < note.count; i++)
        {
            var s = note.states[i]!;
            Blend(s, note.times[i], note.weights[i], note.maps[s.index][bone], ref rotation, ref offset, ref total);
        }
        if (total > 0f) offset /= total;
    }

    static int TrackOf(AnimationClip clip, string bone)
    {
        var tracks = clip.tracks;
        for (int k = 0; k < tracks.Length; k++)
            if (string.Equals(tracks[k].bone, bone, StringComparison.Ordinal)) return k;
        return -1;
    }

    void Rebind(PoseBinding rig)
    {
        var maps = new int[states.Count][];
        for (int i = 0; i < maps.Length; i++) maps[i] = states[i].clip.TrackMap(rig.bones);
        rig.maps = maps;
        rig.version = version;
        rig.owner = this;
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
