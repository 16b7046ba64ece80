using System.Globalization;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>
/// Rebinding: one page per person and device (person 1's and person 2's keyboard half, their
/// gamepads). Choosing an action waits for the next key or button; Esc cancels, a key another
/// action already uses is refused with the reason, and the page can go back to its defaults.
/// </summary>
public sealed class PtControlsScreen : PtBaseMenu
{
    public Text? status;
    public Text?[] bindingTexts = new Text?[PtBindings.actionCount];
    public Button?[] bindingButtons = new Button?[PtBindings.actionCount];
    public Button?[] pageButtons = new Button?[4];
    public Slider? deadZoneSlider;
    public Text? deadZoneValue;
    public SceneObject? deadZoneRow;

    public int person;
    public PtBindings.devices device;
    /// <summary>The action waiting for a key, or −1.</summary>
    public int capturing = -1;
    int captureFrame, releaseFrame = -1;

    public bool IsCapturing => capturing >= 0;

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        SetStatus("");
        UpdateControls();
    }

    public override void HideImmediate()
    {
        EndCapture();
        base.HideImmediate();
    }

    protected override void OnDisableMenu() => EndCapture();

    /// <summary>Pages: 0 P1 keyboard, 1 P2 keyboard, 2 P1 gamepad, 3 P2 gamepad.</summary>
    public void ShowPage(int page)
    {
        if (page is < 0 or > 3) return;
        EndCapture();
        person = page % 2;
        device = page < 2 ? PtBindings.devices.keyboard : PtBindings.devices.gamepad;
        SetStatus("");
        UpdateControls();
    }

    public int Page => (device == PtBindings.devices.keyboard ? 0 : 2) + person;

    public void UpdateControls()
    {
        for (int a = 0; a < PtBindings.actionCount; a++)
        {
            var t = bindingTexts[a];
            if (t == null) continue;
            t.text = a == capturing ? "..." : PtBindings.Describe(person, device, (PtBindings.actions)a);
        }
        for (int i = 0; i < pageButtons.Length; i++)
        {
            var b = pageButtons[i];
            // The open page is marked by a gold rim, not a fill: a fill would read as the focused button.
            if (b?.targetGraphic is Image img) img.outlineWidth = i == Page ? 4f : 0f;
        }
        deadZoneRow?.SetActive(device == PtBindings.devices.gamepad);
        deadZoneSlider?.SetValueWithoutNotify(PtBindings.DeadZone);
        if (deadZoneValue != null)
            deadZoneValue.text = ((int)MathF.Round(PtBindings.DeadZone * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Waits for the key (or button) to bind to <paramref name="action"/>.</summary>
    public void BeginCapture(int action)
    {
        if (action < 0 || action >= PtBindings.actionCount) return;
        capturing = action;
        captureFrame = GameTime.FrameCount;
        EventSystem.Suspended = true;
        SetStatus((device == PtBindings.devices.keyboard ? "PRESS A KEY FOR " : "PRESS A BUTTON FOR ") +
                  PtBindings.ActionName((PtBindings.actions)action) + "  (ESC CANCELS)");
        UpdateControls();
    }

    public void ResetToDefaults()
    {
        EndCapture();
        PtBindings.ResetToDefaults(person, device);
        PtSettings.SaveSettings();
        SetStatus("DEFAULTS RESTORED");
        UpdateControls();
    }

    public void OnDeadZone()
    {
        if (deadZoneSlider == null) return;
        PtBindings.SetDeadZone(deadZoneSlider.Value);
        PtSettings.SaveSettings();
        UpdateControls();
    }

    protected override void OnUpdate()
    {
        // Navigation comes back the frame after a capture ends, so the key just bound does not also work the menu.
        if (releaseFrame >= 0 && GameTime.FrameCount > releaseFrame)
        {
            releaseFrame = -1;
            if (!IsCapturing) EventSystem.Suspended = false;
        }
        if (!IsCapturing || GameTime.FrameCount == captureFrame) return;

        if (Input.GetKeyDown(Key.Escape) || AnyPadDown(PadButton.Back))
        {
            Finish("CANCELLED");
            return;
        }
        var action = (PtBindings.actions)capturing;
        if (device == PtBindings.devices.keyboard)
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                if (!Input.GetKeyDown(k)) continue;
                Finish(PtBindings.TrySetKey(person, action, k, out var conflict)
                    ? PtBindings.ActionName(action) + " = " + PtBindings.KeyName(k) : conflict);
                return;
            }
        }
        else
        {
            for (var b = PadButton.A; b < PadButton.Count; b++)
            {
                if (b == PadButton.Back || !AnyPadDown(b)) continue;
                Finish(PtBindings.TrySetPadButton(person, action, b, out var conflict)
                    ? PtBindings.ActionName(action) + " = " + PtBindings.PadButtonName(b) : conflict);
                return;
            }
        }
    }

    static bool AnyPadDown(PadButton b)
    {
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButtonDown(pad, b)) return true;
        return false;
    }

    void Finish(string message)
    {
        capturing = -1;
        releaseFrame = GameTime.FrameCount;
        PtSettings.SaveSettings();
        SetStatus(message);
        UpdateControls();
    }

    void EndCapture()
    {
        if (capturing < 0 && releaseFrame < 0) return;
        capturing = -1;
        releaseFrame = -1;
        EventSystem.Suspended = false;
        UpdateControls();
    }

    void SetStatus(string message)
    {
        if (status == null) return;
        // With nothing to report, a gamepad page says what is not bindable.
        status.text = message.Length == 0 && device == PtBindings.devices.gamepad ? "THE LEFT STICK ALWAYS MOVES TOO" : message;
    }
}
