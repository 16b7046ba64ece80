using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// The HUD's pause hint, written from the people's pause bindings whenever the HUD shows: the
/// keys after a key or a click, the pad's buttons after a pad was used.
/// </summary>
public sealed class PtPauseHint : Behaviour
{
    public Text? label;
    string keys = "", pad = "";
    int shownVersion = -1;

    protected internal override void OnEnable()
    {
        keys = Text(PtBindings.devices.keyboard);
        pad = Text(PtBindings.devices.gamepad);
        shownVersion = -1;
        LateUpdate();
    }

    protected internal override void LateUpdate()
    {
        if (label == null || shownVersion == LastDevice.Version) return;
        shownVersion = LastDevice.Version;
        label.text = LastDevice.Pad ? pad : keys;
    }

    /// <summary>Every pause key (Esc always) or every pause button of the people, each once: "ESC / P  PAUSE", "START  PAUSE".</summary>
    public static string Text(PtBindings.devices device)
    {
        var names = new List<string>();
        if (device == PtBindings.devices.keyboard) names.Add(PtBindings.KeyName(Key.Escape));
        for (int p = 0; p < PtBindings.persons; p++)
        {
            var name = PtBindings.Describe(p, device, PtBindings.actions.pause);
            if (name.Length > 0 && !names.Contains(name)) names.Add(name);
        }
        return string.Join(" / ", names) + "  PAUSE";
    }
}
