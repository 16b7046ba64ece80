/*
 * Resolves an axis or button name to its binding and reads the state from Input on each call,
 * keeping no input history of its own. Setting a name again replaces its binding, and names are
 * case-sensitive. Bindings are held by reference, so changing one after registering it affects the
 * next read.
 */
namespace Turfline.Platform;

/// <summary>
/// Named axes and buttons ("Horizontal", "Fire1", "J1_Fire1") bound to keys, mouse buttons and
/// gamepad controls. The game registers its bindings once; unknown names read as zero.
/// </summary>
public static class InputMap
{
    public sealed class Axis
    {
        public Key negative, positive, altNegative, altPositive;
        /// <summary>
        /// Negative means no gamepad is bound.
        /// </summary>
        public int pad = -1;
        public PadAxis padAxis;
        public bool invertPad;
        public float deadZone = 0.2f;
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
        if (a.pad >= 0)
        {
            float p = Input.GetPadAxis(a.pad, a.padAxis);
            if (a.invertPad) p = -p;
            // The pad wins only past the dead zone and further from zero than the keys: against a
            // key's 1, a pad at -0.6 is ignored, but opposite keys cancel to 0 and let it through
            // unscaled.
            if (MathF.Abs(p) > a.deadZone && MathF.Abs(p) > MathF.Abs(v)) v = p;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    public static bool GetButton(string name, bool downOnly)
    {
        if (!buttons.TryGetValue(name, out var b)) return false;
        bool now = Input.GetKey(b.key) || Input.GetKey(b.altKey) || Input.GetMouseButton(b.mouseButton) ||
                   (b.pad >= 0 && Input.GetPadButton(b.pad, b.padButton));
        if (!downOnly) return now;
        // A press counts for the button as a whole, so pressing altKey while key is still held is
        // not a new press. The mouse's earlier state is derived: held now but not newly down.
        bool before = Input.PrevKey(b.key) || Input.PrevKey(b.altKey) ||
                      (b.mouseButton >= 0 && Input.GetMouseButton(b.mouseButton) && !Input.GetMouseButtonDown(b.mouseButton)) ||
                      (b.pad >= 0 && Input.PrevPad(b.pad, b.padButton));
        return now && !before;
    }

    internal static void Reset()
    {
        axes.Clear();
        buttons.Clear();
    }
}
