using System.Numerics;

namespace Turfline.Platform.Animation;

/// <summary>
/// Puts the pose of the nearest clip player (or, without one, animator) above it onto named bone
/// transforms after every update: rest rotation times the sampled rotation, rest position plus the
/// sampled offset. The bones are found once; the per-frame work allocates nothing.
/// </summary>
public sealed class PoseRig : Behaviour
{
    Transform[] bones = Array.Empty<Transform>();
    string[] names = Array.Empty<string>();
    Quaternion[] restRotations = Array.Empty<Quaternion>();
    Vector3[] restPositions = Array.Empty<Vector3>();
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
        for (int i = 0; i < bones.Length; i++)
        {
            names[i] = bones[i].Name;
            restRotations[i] = bones[i].LocalRotation;
            restPositions[i] = bones[i].LocalPosition;
        }
    }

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
        if (s == null) return;
        for (int i = 0; i < bones.Length; i++)
        {
            if (!s.SampleBone(names[i], out var q, out var offset)) return;
            var b = bones[i];
            var rot = restRotations[i] * q;
            var pos = restPositions[i] + offset;
            // Skip the write (and the world-matrix refresh below it) when nothing moved.
            if (b.LocalRotation != rot) b.LocalRotation = rot;
            if (b.LocalPosition != pos) b.LocalPosition = pos;
        }
    }
}
