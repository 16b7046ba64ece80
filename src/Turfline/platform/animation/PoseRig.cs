using System.Numerics;

namespace Turfline.Platform.Animation;

/// <summary>
/// Puts the pose of the nearest clip player (or, without one, animator) above it onto named bone
/// transforms after every update: rest rotation times the sampled rotation, rest position plus the
/// sampled offset. The bones are found once; the per-frame work allocates nothing. While no host
/// draws (<see cref="Screen.IsDrawn"/>), only the bones that gameplay reads are posed (see
/// <see cref="KeepPosed"/>): the ball held on a spine must sit where it would on screen.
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
        for (int i = 0; i < bones.Length; i++)
        {
            names[i] = bones[i].Name;
            restRotations[i] = bones[i].LocalRotation;
            restPositions[i] = bones[i].LocalPosition;
        }
        binding = new PoseBinding(names);
    }

    /// <summary>
    /// Gameplay reads where <paramref name="t"/> is (something is held on it): the rig's bones it
    /// hangs from are posed even while nothing draws.
    /// </summary>
    public void KeepPosed(Transform? t)
    {
        if (t == null) return;
        for (int i = 0; i < bones.Length; i++)
            if (t.IsChildOf(bones[i])) keepPosed[i] = true;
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
        if (source != null) return;
        source = (IPoseSource?)GetComponentInParent<ClipPlayer>(true) ?? GetComponentInParent<Animator>(true);
    }

    protected internal override void LateUpdate() => ApplyPose();

    public void ApplyPose()
    {
        var s = source;
        if (s == null || !s.IsPosing) return;
        bool all = Screen.IsDrawn;
        for (int i = 0; i < bones.Length; i++)
        {
            if (!all && !keepPosed[i]) continue;
            s.SampleBone(binding, i, out var q, out var offset);
            var b = bones[i];
            var rot = restRotations[i] * q;
            var pos = restPositions[i] + offset;
            // Skip the write (and the world-matrix refresh below it) when nothing moved.
            if (b.LocalRotation != rot) b.LocalRotation = rot;
            if (b.LocalPosition != pos) b.LocalPosition = pos;
        }
    }
}
