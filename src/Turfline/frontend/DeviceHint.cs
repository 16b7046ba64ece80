using System.Collections.Frozen;
using System.Text;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>
/// A hint line that names the keys, or the pad's buttons, of the device used last; never both.
/// Written as the menus always wrote them ("ARROWS / D-PAD  MOVE        ESC / B  BACK"), it is
/// split once into its keyboard and its pad halves.
/// </summary>
public sealed class DeviceHint : Behaviour
{
    public Text? label;
    public string keys = "", pad = "";
    int shownVersion = -1;

    const string gap = "        ";
    static readonly FrozenSet<string> padGlyphs = new[]
    {
        "D-PAD", "A", "B", "X", "Y", "START", "BACK", "LB", "RB", "LT", "RT", "LEFT STICK", "RIGHT STICK",
    }.ToFrozenSet(StringComparer.Ordinal);
    static readonly FrozenSet<string> directions = new[] { "UP", "DOWN", "LEFT", "RIGHT", "ARROWS" }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Puts a device hint on <paramref name="text"/>, split from a hint naming both devices.</summary>
    public static DeviceHint Attach(Text text, string both)
    {
        var hint = text.SceneObject.AddComponent<DeviceHint>();
        hint.label = text;
        (hint.keys, hint.pad) = Split(both);
        text.text = hint.keys;
        return hint;
    }

    protected internal override void OnEnable() => Refresh(force: true);

    protected internal override void LateUpdate() => Refresh(force: false);

    void Refresh(bool force)
    {
        if (label == null || (!force && shownVersion == LastDevice.Version)) return;
        shownVersion = LastDevice.Version;
        label.text = LastDevice.Pad ? pad : keys;
    }

    /// <summary>
    /// The keyboard half and the pad half of a hint: each part "KEYS / BUTTONS  ACTION" keeps its
    /// keys on one side and its pad glyphs on the other; a part with keys alone that are
    /// directions takes the d-pad on the pad side.
    /// </summary>
    public static (string keys, string pad) Split(string both)
    {
        var keys = new StringBuilder();
        var pad = new StringBuilder();
        foreach (var part in both.Split(gap, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int cut = part.IndexOf("  ", StringComparison.Ordinal);
            string names = cut < 0 ? part : part[..cut], action = cut < 0 ? "" : part[cut..];
            var keyNames = new List<string>();
            var padNames = new List<string>();
            foreach (var name in names.Split(" / ", StringSplitOptions.TrimEntries))
                (padGlyphs.Contains(name) ? padNames : keyNames).Add(name);
            if (padNames.Count == 0 && keyNames.Count > 0 && keyNames.TrueForAll(directions.Contains))
                padNames.Add(keyNames.Contains("ARROWS") ? "D-PAD" : "D-PAD " + string.Join(" / ", keyNames));
            Append(keys, keyNames.Count > 0 ? keyNames : padNames, action);
            Append(pad, padNames.Count > 0 ? padNames : keyNames, action);
        }
        return (keys.ToString(), pad.ToString());

        static void Append(StringBuilder sb, List<string> names, string action)
        {
            if (sb.Length > 0) sb.Append(gap);
            sb.Append(string.Join(" / ", names)).Append(action);
        }
    }
}
