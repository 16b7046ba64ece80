using System.Numerics;

namespace Turfline.Platform.Animation;

/// <summary>
/// Puts the pose of the nearest clip player (or, without one, animator) above it onto named bone
/// transforms after every update: rest rotation times the sampled rotation, rest position plus the
/// sampled offset. The bones are found once; the per-frame work allocates nothing. While no host
/// draws (<see cref="Screen.IsDrawn"/>), only the bones that gameplay reads are posed (see
/// <see cref="KeepPosed"/>): the ball held on a spine must sit where it would on screen. And
/// gameplay reads them only through what hangs on them: while nothing does, a clip player's pose
/// is only noted, and put on those bones the moment something is hung there.
/// </summary>
public sealed class PoseRig : Behaviour
{
    Transform[] bones = Array.Empty<Transform>();
    string[] names = Array.Empty<string>();
    Quaternion[] restRotations = Array.Empty<Quaternion>();
    Vector3[] restPositions = Array.Empty<Vector3>();
    bool[] keepPosed = Array.Empty<bool>();
    PoseBinding binding = new(Array.Empty<string>());
    IPoseSource? source;
    // Each bone's children when it was bound (its meshes and the bones below it): anything else
    // under a kept bone is something held there.
    Transform[][] boundChildren = Array.Empty<Transform[]>();
    bool holding;
    int holdingChecked = -1;
    readonly PoseNote note = new();
    bool noted;
    readonly Action catchUp;

    public PoseRig() => catchUp = CatchUp;

    public int BoneCount => bones.Length;

    /// <summary>Binds the descendants with these names (missing ones are skipped) at their current pose.</summary>
    public void Bind(IReadOnlyList<string> boneNames)
    {
        var found = new List<Transform>(boneNames.Count);
        foreach (var n in boneNames)
        {
            var t = Transform.Name == n ? Transform : Transform.FindDeep(n);
            if (t != null) found.Add(t);
        }
        bones = found.ToArray();
        names = new string[bones.Length];
        restRotations = new Quaternion[bones.Length];
        restPositions = new Vector3[bones.Length];
        keepPosed = new bool[bones.Length];
        boundChildren = new Transform[bones.Length][];
        for (int i = 0; i < bones.Length; i++)
        {
            names[i] = bones[i].Name;
            restRotations[i] = bones[i].LocalRotation;
            restPositions[i] = bones[i].LocalPosition;
            boundChildren[i] = bones[i].Children.ToArray();
        }
        binding = new PoseBinding(names);
        holdingChecked = -1;
    }

    /// <summary>
    /// Gameplay reads where <paramref name="t"/> is (something is held on it): the rig's bones it
    /// hangs from are posed even while nothing draws.
    /// </summary>
    public void KeepPosed(Transform? t)
    {
        if (t == null) return;
        for (int i = 0; i < bones.Length; i++)
            if (t.IsChildOf(bones[i]))
            {
                keepPosed[i] = true;
                bones[i].beforeChildAdded = catchUp;
            }
    }

    /// <summary>True when bone <paramref name="index"/> is posed while nothing draws.</summary>
    public bool IsKeptPosed(int index) => index >= 0 && index < keepPosed.Length && keepPosed[index];

    /// <summary>The pose source; found above the rig on the first frame when none is set.</summary>
    public IPoseSource? Source
    {
        get => source;
        set => source = value;
    }

    protected internal override void Start()
    {
        source ??= (IPoseSource?)GetComponentInParent<ClipPlayer>(true) ?? GetComponentInParent<Animator>(true);
        if (source is ClipPlayer clips) note.Grow(clips.ClipCount);
    }

    protected internal override void LateUpdate() => ApplyPose();

    public void ApplyPose()
    {
        var s = source;
        bool all = Screen.IsDrawn;
        if (!all && s is ClipPlayer clips && !Holding())
        {
            clips.Note(binding, note);
            noted = true;
            return;
        }
        noted = false;
        if (s == null || !s.IsPosing) return;
        for (int i = 0; i < bones.Length; i++)
        {
            if (!all && !keepPosed[i]) continue;
            s.SampleBone(binding, i, out var q, out var offset);
            Put(i, q, offset);
        }
    }

    void Put(int i, Quaternion q, Vector3 offset)
    {
        var b = bones[i];
        var rot = restRotations[i] * q;
        var pos = restPositions[i] + offset;
        // Skip the write (and the world-matrix refresh below it) when nothing moved.
        if (b.LocalRotation != rot) b.LocalRotation = rot;
        if (b.LocalPosition != pos) b.LocalPosition = pos;
    }

    // Something hangs on a kept bone that was not there when the rig was bound (looked at again only when a tree changed).
    bool Holding()
    {
        if (holdingChecked == Engine.TreeVersion) return holding;
        holdingChecked = Engine.TreeVersion;
        holding = false;
        for (int i = 0; i < bones.Length && !holding; i++)
        {
            if (!keepPosed[i]) continue;
            var children = bones[i].Children;
            for (int c = 0; c < children.Count; c++)
                if (Array.IndexOf(boundChildren[i], children[c]) < 0) { holding = true; break; }
        }
        return holding;
    }

    // Something is about to be hung on a kept bone: it gets the pose the last frame noted, as if
    // the bones had been posed all along.
    void CatchUp()
    {
        if (!noted) return;
        noted = false;
        holdingChecked = -1;
        if (!note.IsPosing) return;
        for (int i = 0; i < bones.Length; i++)
        {
            if (!keepPosed[i]) continue;
            ClipPlayer.SampleBone(note, i, out var q, out var offset);
            Put(i, q, offset);
        }
    }
}
