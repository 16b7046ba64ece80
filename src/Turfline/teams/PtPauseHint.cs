using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline;

/// <summary>The HUD's pause hint, written from the people's pause bindings whenever the HUD shows.</summary>
public sealed class PtPauseHint : Behaviour
{
    public Text? label;

    protected internal override void OnEnable()
    {
        if (label != null) label.text = Text();
    }

    /// <summary>Esc (always) and every other pause key and button, each once: "ESC / START  PAUSE".</summary>
    public static string Text()
    {
        var names = new List<string> { PtBindings.KeyName(Key.Escape) };
        for (int p = 0; p < PtBindings.persons; p++)
            Add(names, PtBindings.Describe(p, PtBindings.devices.keyboard, PtBindings.actions.pause));
        for (int p = 0; p < PtBindings.persons; p++)
            Add(names, PtBindings.Describe(p, PtBindings.devices.gamepad, PtBindings.actions.pause));
        return string.Join(" / ", names) + "  PAUSE";

        static void Add(List<string> names, string name)
        {
            if (name.Length > 0 && !names.Contains(name)) names.Add(name);
        }
    }
}
