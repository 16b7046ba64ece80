using Turfline.Platform;

namespace Turfline.Players;

/// <summary>
/// A footballer's ground marker that looks different for each person: one child per person
/// (colour and shape apart, so colour-blind players can tell them apart too). When the marker
/// shows, only the variant of the person controlling its footballer is on.
/// </summary>
public sealed class PtPersonMarker : Behaviour
{
    public const int persons = 2;

    /// <summary>Index = colour vision × <see cref="persons"/> + the person (the footballer's <c>userControlIndex</c>).</summary>
    public SceneObject?[] variants = Array.Empty<SceneObject?>();

    PtPlayer? owner;

    protected internal override void OnEnable()
    {
        owner ??= GetComponentInParent<PtPlayer>(true);
        int person = owner != null ? owner.userControlIndex : 0;
        if (person < 0 || person >= persons) person = 0;
        // Variants past the people's are the same markers in the colours of each colour vision.
        int show = (int)PtColourVision.Current * persons + person;
        if (show >= variants.Length) show = person;
        for (int i = 0; i < variants.Length; i++)
        {
            var v = variants[i];
            if (v != null && v.ActiveSelf != (i == show)) v.SetActive(i == show);
        }
    }
}

/// <summary>A marker drawn in the colours of the chosen colour vision: one child per vision, the chosen one on.</summary>
public sealed class PtVisionVariants : Behaviour
{
    public SceneObject?[] variants = Array.Empty<SceneObject?>();

    protected internal override void OnEnable()
    {
        int show = (int)PtColourVision.Current;
        if (show >= variants.Length) show = 0;
        for (int i = 0; i < variants.Length; i++)
        {
            var v = variants[i];
            if (v != null && v.ActiveSelf != (i == show)) v.SetActive(i == show);
        }
    }
}
