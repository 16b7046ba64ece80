using Turfline.Platform;

namespace Turfline;

/// <summary>
/// A footballer's ground marker that looks different for each person: one child per person
/// (colour and shape apart, so colour-blind players can tell them apart too). When the marker
/// shows, only the variant of the person controlling its footballer is on.
/// </summary>
public sealed class PtPersonMarker : Behaviour
{
    /// <summary>Index = the person (the footballer's <c>userControlIndex</c>).</summary>
    public SceneObject?[] variants = Array.Empty<SceneObject?>();

    PtPlayer? owner;

    protected internal override void OnEnable()
    {
        owner ??= GetComponentInParent<PtPlayer>(true);
        int person = owner != null ? owner.userControlIndex : 0;
        if (person < 0 || person >= variants.Length) person = 0;
        for (int i = 0; i < variants.Length; i++)
        {
            var v = variants[i];
            if (v != null && v.ActiveSelf != (i == person)) v.SetActive(i == person);
        }
    }
}
