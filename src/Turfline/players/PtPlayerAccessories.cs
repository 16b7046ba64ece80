using System.Numerics;
using Turfline.Platform;

namespace Turfline.Players;

/// <summary>One extra object hung on a bone of the footballer (a headband, a captain's armband).</summary>
public class PtPlayerAccessory
{
    public SceneObject? accessoryTemplate;
    public string attachTo = "";
    public Vector3 attachOffset;
    /// <summary>Euler degrees.</summary>
    public Vector3 attachRotation;
}

/// <summary>Hangs the template's accessories on the footballer's bones on the first frame.</summary>
public class PtPlayerAccessories : Behaviour
{
    public PtPlayerAccessory?[] accessories = Array.Empty<PtPlayerAccessory?>();

    protected internal override void Start()
    {
        if (GetComponent<PtPlayer>() != null) SpawnAccessories();
    }

    public void SpawnAccessories()
    {
        foreach (var a in accessories)
        {
            if (a?.accessoryTemplate == null || string.IsNullOrEmpty(a.attachTo)) continue;
            var parent = ZrUtils.FindChild(Transform, a.attachTo) ?? Transform;
            var o = Engine.Instantiate(a.accessoryTemplate, parent);
            if (o == null) continue;
            o.Transform.LocalPosition = a.attachOffset;
            o.Transform.LocalRotation = Transform.FromEuler(a.attachRotation);
        }
    }
}

/// <summary>
/// A body's kit switch: one body variant per national team, shown by the team's three-letter code.
/// </summary>
public class FootballerMeshController : Behaviour
{
    public SceneObject?[] footballer = new SceneObject?[8];

    static readonly string[] codes = { "ARG", "BRA", "FRA", "DEU", "ESP", "ITA", "PRT", "DNK" };

    /// <summary>Shows the variant for the code (exact match); other variants are left as they are, an unknown code changes nothing.</summary>
    public void SetFootballer(string? teamName)
    {
        int i = Array.IndexOf(codes, teamName);
        if (i < 0 || i >= footballer.Length) return;
        footballer[i]?.SetActive(true);
    }
}
