/*
 * Turns a name into one value by merging the controls bound to it, read through Input for the
 * current frame. GetAxis starts from the keys and passes that value through PadAxisValue for each
 * pad that applies; GetButton ors its bindings together and, for presses, compares that with last
 * frame. The two tables are filled by SetAxis and SetButton and emptied by Input.Reset.
 */
namespace Turfline.Platform;

/// <summary>
/// Named axes and buttons ("Horizontal", "Fire1", "J1_Fire1") bound to keys, mouse buttons and
/// gamepad controls. The game registers its bindings once; unknown names read as zero.
/// </summary>
public static class InputMap
{
    /// <summary>A binding's pad index that answers to every connected gamepad.</summary>
    public const int anyPad = -2;

    public sealed class Axis
    {
        public Key negative, positive, altNegative, altPositive;
        /// <summary>
        /// -1 is no pad, 0 to 3 one pad, anyPad all four.
        /// </summary>
        public int pad = -1;
        public PadAxis padAxis;
        public bool invertPad;
        /// <summary>
        /// A stick at or below this counts as centred; beyond it the value is passed on unscaled,
        /// so 0.25 stays 0.25.
        /// </summary>
        public float deadZone = 0.2f;
        /// <summary>Pad buttons that push the axis fully one way (a d-pad); Count for none.</summary>
        public PadButton negativePad = PadButton.Count, positivePad = PadButton.Count;
    }

    public sealed class Button
    {
        public Key key, altKey;
        public int mouseButton = -1;
        public int pad = -1;
        public PadButton padButton;
    }

    static readonly Dictionary<string, Axis> axes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Button> buttons = new(StringComparer.Ordinal);

    public static void SetAxis(string name, Axis axis) => axes[name] = axis;
    public static void SetButton(string name, Button button) => buttons[name] = button;
    public static bool HasAxis(string name) => axes.ContainsKey(name);
    public static bool HasButton(string name) => buttons.ContainsKey(name);

    public static float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var a)) return 0f;
        float v = 0f;
        if (Input.GetKey(a.negative) || Input.GetKey(a.altNegative)) v -= 1f;
        if (Input.GetKey(a.positive) || Input.GetKey(a.altPositive)) v += 1f;
        if (a.pad >= 0) v = PadAxisValue(a, a.pad, v);
        else if (a.pad == anyPad)
            for (int pad = 0; pad < InputSnapshot.MaxPads; pad++) v = PadAxisValue(a, pad, v);
        // Keys and d-pads already stay within -1 to 1, so this only trims a pad axis that reads
        // beyond it.
        return Math.Clamp(v, -1f, 1f);
    }

    // The stick wins over the keys (and over other pads) only when it is pushed further.
    static float PadAxisValue(Axis a, int pad, float v)
    {
        // The d-pad counts only while the value is still zero, so a key and the d-pad together
        // give 1 and not 2.
        if (v == 0f)
        {
            if (a.negativePad != PadButton.Count && Input.GetPadButton(pad, a.negativePad)) v -= 1f;
            if (a.positivePad != PadButton.Count && Input.GetPadButton(pad, a.positivePad)) v += 1f;
        }
        float p = Input.GetPadAxis(pad, a.padAxis);
        if (a.invertPad) p = -p;
        // A held key (1) beats a stick at -0.6; with no key, pads at 0.4 and -0.7 give -0.7.
        return MathF.Abs(p) > a.deadZone && MathF.Abs(p) > MathF.Abs(v) ? p : v;
    }

    public static bool GetButton(string name, bool downOnly)
    {
        if (!buttons.TryGetValue(name, out var b)) return false;
        bool now = Input.GetKey(b.key) || Input.GetKey(b.altKey) || Input.GetMouseButton(b.mouseButton) ||
                   PadNow(b);
        if (!downOnly) return now;
        // Last frame's state is merged over the bindings too, so pressing the second bound key
        // while the first is held is not a new press.
        bool before = Input.PrevKey(b.key) || Input.PrevKey(b.altKey) ||
                      (b.mouseButton >= 0 && Input.GetMouseButton(b.mouseButton) && !Input.GetMouseButtonDown(b.mouseButton)) ||
                      PadBefore(b);
        return now && !before;
    }

    static bool PadNow(Button b)
    {
        if (b.pad >= 0) return Input.GetPadButton(b.pad, b.padButton);
        if (b.pad != anyPad) return false;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButton(pad, b.padButton)) return true;
        return false;
    }

    /// <summary>
    /// With anyPad, a button that pad 0 held last frame hides a press of it on pad 1.
    /// </summary>
    static bool PadBefore(Button b)
    {
        if (b.pad >= 0) return Input.PrevPad(b.pad, b.padButton);
        if (b.pad != anyPad) return false;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.PrevPad(pad, b.padButton)) return true;
        return false;
    }

    internal static void Reset()
    {
        axes.Clear();
        buttons.Clear();
    }
}
