using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>
/// A short notice over every screen when a gamepad is connected or disconnected, with its name,
/// or when progress stops being saved (once, until saving works again); and the words the input
/// screens use for devices ("Gamepad 1: …", "not connected").
/// </summary>
public sealed class PtGamepadNotice : Behaviour
{
    public float visibleSeconds = 3f;
    public SceneObject? box;
    public Text? label;

    public const string unsavedPrefix = "Your progress cannot be saved: ";

    readonly bool[] connected = new bool[InputSnapshot.MaxPads];
    bool seen;
    string? toldProblem;
    float hideAt = -1f;

    public string Message => label?.text ?? "";
    public bool IsShowing => box != null && box.ActiveSelf;

    protected internal override void Start()
    {
        if (box != null) box.SetActive(false);
    }

    protected internal override void Update()
    {
        for (int pad = 0; pad < connected.Length; pad++)
        {
            bool now = Input.IsPadConnected(pad);
            if (now == connected[pad]) continue;
            connected[pad] = now;
            // The pads found at start-up are no news.
            if (seen) Show(now ? "Gamepad " + (pad + 1) + " connected: " + PadName(pad) : "Gamepad " + (pad + 1) + " disconnected");
        }
        seen = true;
        var problem = Prefs.Current.SaveProblem;
        if (problem != toldProblem)
        {
            toldProblem = problem;
            if (problem != null) Show(unsavedPrefix + problem, 2 * visibleSeconds);
        }
        if (hideAt >= 0f && GameTime.RealTime >= hideAt)
        {
            hideAt = -1f;
            box?.SetActive(false);
        }
    }

    void Show(string message, float? seconds = null)
    {
        Log.Write(message);
        if (label != null) label.text = message;
        box?.SetActive(true);
        hideAt = GameTime.RealTime + (seconds ?? visibleSeconds);
    }

    static string PadName(int pad)
    {
        var name = Input.GetPadName(pad);
        return string.IsNullOrWhiteSpace(name) ? "unnamed pad" : name.Trim();
    }

    /// <summary>A device as the player reads it: "Keyboard and mouse", "Gamepad 1: &lt;name&gt;", "Gamepad 2: not connected".</summary>
    public static string DeviceName(PtInput.inputTypes type)
    {
        switch (type)
        {
            case PtInput.inputTypes.mouseOrKeyboard: return "Keyboard and mouse";
            case PtInput.inputTypes.keyboard: return "Keyboard";
            case PtInput.inputTypes.mouse: return "Mouse";
            case PtInput.inputTypes.touch: return "Touch";
            case PtInput.inputTypes.accelerometer: return "Tilt";
            case PtInput.inputTypes.gamepad:
                for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
                    if (Input.IsPadConnected(pad)) return "Any gamepad";
                return "Any gamepad: not connected";
            case PtInput.inputTypes.gamepad1: return "Gamepad 1: " + (Input.IsPadConnected(0) ? PadName(0) : "not connected");
            case PtInput.inputTypes.gamepad2: return "Gamepad 2: " + (Input.IsPadConnected(1) ? PadName(1) : "not connected");
            default: return PtInputScreen.GetInputText(type);
        }
    }
}
