using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Teams;

/// <summary>
/// One position of a formation, authored as a child object placed on a picture of half a pitch
/// (x in ±24.5 towards the opponents' goal, z in ±16 across).
/// </summary>
public class PtFormationPlayer : Behaviour
{
    public PtPlayer.positions position;
    /// <summary>Where the entry sits in the picture, x and z in [0, 1]; only the formation tile draws it.</summary>
    public Vector3 normalisedPos;
    /// <summary>Index in the team's footballer list of the footballer standing here, −1 for none.</summary>
    public int linkedToPlayer = -1;
    /// <summary>The entry scaled to the current pitch.</summary>
    public Vector3 pos3D;
    /// <summary>x and z of <see cref="pos3D"/> within the formation's extent, each in [0, 1].</summary>
    public Vector3 relativePos;

    public int LinkedToPlayer { get => linkedToPlayer; set => linkedToPlayer = value; }
    public Vector3 Pos3D { get => pos3D; set => pos3D = value; }
    public Vector3 RelativePos { get => relativePos; set => relativePos = value; }

    protected internal override void Awake() => UpdateNormalisedPos();

    public void UpdateNormalisedPos()
    {
        var p = Transform.LocalPosition;
        normalisedPos = new Vector3(
            Math.Clamp((p.X + PtFormationManager.halfFieldImageWidth) / (2 * PtFormationManager.halfFieldImageWidth), 0f, 1f),
            0f,
            Math.Clamp((p.Z + PtFormationManager.halfFieldImageHeight) / (2 * PtFormationManager.halfFieldImageHeight), 0f, 1f));
    }
}

/// <summary>A named arrangement of a goalkeeper and ten outfield positions.</summary>
public class PtFormation : Behaviour
{
    public string id = "";
    public string displayName = "";
    public bool autoSort = true;
    public PtFormationPlayer?[] players = Array.Empty<PtFormationPlayer?>();
    public Vector3 minPos, maxPos;

    public Vector3 MinPos => minPos;
    public Vector3 MaxPos => maxPos;

    public void UpdateNormalisedPositions()
    {
        foreach (var p in players) p?.UpdateNormalisedPos();
    }

    /// <summary>Scales the picture to the current pitch's play area and finds the formation's extent.</summary>
    public void OnPreMatchStart()
    {
        var pitch = PtFieldProperties.Instance;
        if (players.Length == 0 || pitch == null) return;
        var e = pitch.PlayArea.extents;
        minPos = new Vector3(float.MaxValue, 0, float.MaxValue);
        maxPos = new Vector3(-float.MaxValue, 0, -float.MaxValue);
        foreach (var entry in players)
        {
            if (entry == null) continue;
            var p = entry.Transform.Position;
            float x = e.X / PtFormationManager.halfFieldImageWidth * p.X;
            float z = e.Z / PtFormationManager.halfFieldImageHeight * p.Z;
            entry.pos3D = new Vector3(x, p.Y, z);
            minPos.X = MathF.Min(minPos.X, x);
            minPos.Z = MathF.Min(minPos.Z, z);
            maxPos.X = MathF.Max(maxPos.X, x);
            maxPos.Z = MathF.Max(maxPos.Z, z);
        }
        float spanX = maxPos.X - minPos.X, spanZ = maxPos.Z - minPos.Z;
        foreach (var entry in players)
        {
            if (entry == null) continue;
            var s = entry.pos3D;
            entry.relativePos = new Vector3(
                spanX != 0 ? Math.Clamp((s.X - minPos.X) / spanX, 0f, 1f) : 1f,
                s.Y,
                spanZ != 0 ? Math.Clamp((s.Z - minPos.Z) / spanZ, 0f, 1f) : 1f);
        }
    }
}

/// <summary>The catalogue of formations of a scene (the match and the menus).</summary>
public class PtFormationManager : Behaviour
{
    public const float halfFieldImageWidth = 24.5f;
    public const float halfFieldImageHeight = 16.0f;

    const int randomTries = 10;

    public PtFormation?[] formations = Array.Empty<PtFormation?>();

    static PtFormationManager? instance;
    public static PtFormationManager? Instance => instance;

    protected internal override void Awake()
    {
        instance = this;
        foreach (var f in formations) f?.UpdateNormalisedPositions();
    }

    // The positions must match the pitch of this match before the first kick-off; in a scene
    // without a pitch (the menus) there is nothing to scale to, so it keeps waiting quietly.
    protected internal override void Start() => ScaleToPitch();

    void ScaleToPitch()
    {
        if (!PtMatchReady.Until(this, nameof(ScaleToPitch), PtFieldProperties.Instance != null)) return;
        OnPreMatchStart();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnPreMatchStart()
    {
        foreach (var f in formations) f?.OnPreMatchStart();
    }

    /// <summary>The first formation whose id equals <paramref name="id"/> ignoring case, or null.</summary>
    public PtFormation? GetFormation(string? id)
    {
        if (formations.Length == 0 || string.IsNullOrEmpty(id)) return null;
        foreach (var f in formations)
            if (f != null && !string.IsNullOrEmpty(f.id) && string.Equals(f.id, id, StringComparison.OrdinalIgnoreCase))
                return f;
        return null;
    }

    /// <summary>A random formation whose id differs from <paramref name="excludeId"/> ignoring case, or null when none qualifies.</summary>
    public PtFormation? GetRandomFormation(string? excludeId)
    {
        if (formations.Length == 0) return null;
        string? exclude = string.IsNullOrEmpty(excludeId) ? null : excludeId;
        for (int i = 0; i < randomTries; i++)
        {
            var f = formations[Rng.Range(0, formations.Length)];
            if (Acceptable(f, exclude)) return f;
        }
        foreach (var f in formations)
            if (Acceptable(f, exclude)) return f;
        return null;
    }

    static bool Acceptable(PtFormation? f, string? exclude) =>
        f != null && !string.IsNullOrEmpty(f.id) &&
        (exclude == null || !string.Equals(f.id, exclude, StringComparison.OrdinalIgnoreCase));

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}
