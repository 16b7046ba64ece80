/*
 * Lets one person pick an input device and touch options, keeping the widgets in step with
 * PtSettings, which holds the choices. ShowPlayerInput sets the person and opens the screen; Show
 * then rebuilds the drop-down through UpdateControls. Widget handlers write to the settings first
 * and call UpdateControls afterwards, so what is displayed is read back from them. A device change
 * is also passed to a running match through PtDeviceSwitch.
 */
using System.Globalization;
using Turfline.Platform.UI;

namespace Turfline.Controls;

/// <summary>The controls screen: one person's input device and the touch options.</summary>
public class PtInputScreen : PtBaseMenu
{
    static readonly string[] inputTexts = BuildInputTexts();

    public ScrollRect? scrollView;
    public Text? heading;
    public Dropdown? inputDropdown;
    public Button? calibrate;
    public Toggle? leftHanded, canSprint;
    /// <summary>The person, 0 or 1.</summary>
    public int playerIndex;

    /// <summary>The input types behind the drop-down's options, in the same order.</summary>
    readonly List<PtInput.inputTypes> optionTypes = new();

    public IReadOnlyList<PtInput.inputTypes> OptionTypes => optionTypes;

    protected internal override void Start()
    {
        base.Start();
        scrollView?.ResetPosition();
    }

    public void ShowPlayerInput(int index)
    {
        if (index is not (0 or 1)) return;
        playerIndex = index;
        Show(fromDirections.invalid, false);
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateControls(true);
    }

    /// <summary>
    /// Bit mask of the pads last seen: pads 0 and 2 give 1 + 4 = 5. Starting at -1 instead of 0
    /// lets the first OnUpdate get past the comparison even with no pad connected.
    /// </summary>
    int padsShown = -1;

    // A pad plugged in or out while the screen is up changes the devices' names.
    protected override void OnUpdate()
    {
        int pads = 0;
        for (int pad = 0; pad < Platform.InputSnapshot.MaxPads; pad++)
            if (Platform.Input.IsPadConnected(pad)) pads |= 1 << pad;
        if (pads == padsShown) return;
        padsShown = pads;
        // An expanded list is left alone, because a rebuild clears the options being chosen from.
        // A hidden screen can wait, since Show rebuilds.
        if (IsVisible && inputDropdown != null && !inputDropdown.IsExpanded) UpdateControls(true);
    }

    public void UpdateControls(bool rebuildDropdown)
    {
        var t = PtSettings.GetPlayerInput(playerIndex);
        if (rebuildDropdown && heading != null)
            heading.text = "P" + (playerIndex + 1).ToString(CultureInfo.InvariantCulture) + " INPUT";

        if (inputDropdown != null)
        {
            int before = inputDropdown.Value;
            if (rebuildDropdown)
            {
                // Both lists are cleared and filled together, since OnInputChanged uses the
                // drop-down's index to look up optionTypes.
                optionTypes.Clear();
                inputDropdown.options.Clear();
                var allowed = PtSettings.Instance?.GetPlatformInputTypes();
                if (allowed != null)
                    foreach (var type in allowed)
                    {
                        optionTypes.Add(type);
                        inputDropdown.options.Add(PtGamepadNotice.DeviceName(type));
                    }
            }
            int index = optionTypes.IndexOf(t);
            // A type missing from the options gives -1 and selects entry 0 without changing the
            // setting. Setting the value silently keeps this refresh from raising a change of its
            // own.
            inputDropdown.SetValueWithoutNotify(index < 0 ? 0 : index);
            // The same index can now carry a different name, as after a pad is plugged in, so the
            // caption is written directly when Value has not moved.
            if (inputDropdown.Value == before && inputDropdown.captionText != null)
                inputDropdown.captionText.text = PtGamepadNotice.DeviceName(t);
        }

        calibrate?.SceneObject.SetActive(t == PtInput.inputTypes.accelerometer);
        if (leftHanded != null)
        {
            leftHanded.SetIsOnWithoutNotify(PtSettings.leftHanded);
            leftHanded.SceneObject.SetActive(t is PtInput.inputTypes.accelerometer or PtInput.inputTypes.touch);
        }
        canSprint?.SetIsOnWithoutNotify(PtSettings.canSprint);
    }

    /// <summary>The input type's name in capitals: TOUCH, MOUSEORKEYBOARD, GAMEPAD1 and so on.</summary>
    public static string GetInputText(PtInput.inputTypes type)
    {
        int i = (int)type;
        return i >= 0 && i < inputTexts.Length ? inputTexts[i] : type.ToString().ToUpperInvariant();
    }

    static string[] BuildInputTexts()
    {
        var values = Enum.GetValues<PtInput.inputTypes>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        // Indexed by enum value, so the length is the highest value plus one: maxInputTypes is 10,
        // giving 11 entries, with GAMEPAD1 at 8.
        var texts = new string[max + 1];
        foreach (var v in values) texts[(int)v] = v.ToString().ToUpperInvariant();
        return texts;
    }

    public void OnInputChanged()
    {
        if (inputDropdown == null) return;
        int i = inputDropdown.Value;
        if (i >= 0 && i < optionTypes.Count)
        {
            PtSettings.SetPlayerInput(playerIndex, optionTypes[i]);
            // Reads the type back from the settings, so the match receives what they now hold.
            // Without a running match Apply returns false and only the setting changes.
            PtDeviceSwitch.Apply(playerIndex, PtSettings.GetPlayerInput(playerIndex));
        }
        UpdateControls(false);
    }

    public void OnCalibrate() => PtMatchInputManager.CalibrateAccelerometer(true);

    public void OnLeftHanded()
    {
        if (leftHanded != null) PtSettings.leftHanded = leftHanded.IsOn;
        UpdateControls(false);
    }

    public void OnCanSprint()
    {
        if (canSprint != null) PtSettings.canSprint = canSprint.IsOn;
        UpdateControls(false);
    }
}
