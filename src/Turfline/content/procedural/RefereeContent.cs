using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>The referee of every pitch: a footballer's body in black, with the footballers' idle and run clips.</summary>
public static class RefereeContent
{
    static readonly Color black = Color.FromHex("#141414");

    public static PtReferee Add(Transform parent)
    {
        var root = new SceneObject("Referee", parent);
        root.Transform.Position = new Vector3(-3f, 0f, -12f);
        PtPlayerAnimations.AddDefaultClips(root);
        // The trim in the shirt's black hides the number every body carries on its back.
        var look = FootballerBody.LookFor("Referee", 0, false, black, black, black) with
        {
            trim = black,
            boots = black,
        };
        var referee = root.AddComponent<PtReferee>();
        referee.body = FootballerBody.Build(root.Transform, look);
        var shadow = new SceneObject("Shadow", root.Transform);
        shadow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        var r = shadow.AddComponent<MeshRenderer>();
        r.mesh = MarkersContent.FootballerShadowMesh;
        r.material = MarkersContent.ShadowMaterial();
        r.castShadows = false;
        return referee;
    }
}
