using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>
/// A main-action button is gold only while it has the focus; otherwise it is a dark button with a
/// gold rim and gold text. So a screen never shows two highlighted buttons at once.
/// </summary>
public sealed class PtPrimaryLook : Behaviour
{
    public Button? button;
    public Color idleText, focusedText;
    Text[] labels = Array.Empty<Text>();

    protected internal override void Start() => labels = GetComponentsInChildren<Text>(true);

    protected internal override void LateUpdate()
    {
        if (button == null) return;
        var c = button.IsSelected && button.IsInteractable ? focusedText : idleText;
        for (int i = 0; i < labels.Length; i++) labels[i].color = c;
    }
}
