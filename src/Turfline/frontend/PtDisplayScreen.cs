/*
 * Shows the stored display options in its controls and writes a changed control back. Show fills
 * the controls through UpdateControls. A handler reads its toggle or slider, which already holds
 * the new value, hands it to PtDesktopOptions and ends in Changed, which saves and refreshes.
 * Anti-aliasing and detail have no control to read, so their handlers step the stored value
 * forward or back and show its label.
 */
using System.Globalization;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>The options' screen and window page: fullscreen, vsync, UI size, pause when the window loses the focus.</summary>
public sealed class PtDisplayScreen : PtBaseMenu
{
    public Toggle? fullscreenToggle, vsyncToggle, pauseOnFocusLossToggle;
    public Slider? uiScaleSlider;
    public Text? uiScaleValue;
    public Text? antiAliasingText, detailText;

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateControls();
    }

    // F11 may change fullscreen while the page is up.
    protected override void OnUpdate()
    {
        // Written without notifying, so following an outside change does not come back as a click
        // through OnFullscreen.
        if (fullscreenToggle != null && fullscreenToggle.IsOn != Display.Fullscreen) fullscreenToggle.SetIsOnWithoutNotify(Display.Fullscreen);
    }

    /// <summary>
    /// Reads the stored values, not the controls, so a value the options did not take as given
    /// shows as it was stored. The WithoutNotify setters keep this refresh from calling the
    /// handlers, which would save and refresh again.
    /// </summary>
    public void UpdateControls()
    {
        fullscreenToggle?.SetIsOnWithoutNotify(Display.Fullscreen);
        vsyncToggle?.SetIsOnWithoutNotify(Display.Vsync);
        pauseOnFocusLossToggle?.SetIsOnWithoutNotify(PtDesktopOptions.pauseOnFocusLoss);
        uiScaleSlider?.SetValueWithoutNotify(PtDesktopOptions.uiScalePercent);
        if (uiScaleValue != null) uiScaleValue.text = PtDesktopOptions.uiScalePercent.ToString(CultureInfo.InvariantCulture) + "%";
        if (antiAliasingText != null) antiAliasingText.text = AntiAliasing.Label(AntiAliasing.Stored);
        if (detailText != null) detailText.text = Detail.Label(Detail.Stored);
    }

    public void NextDetail() => StepDetail(1);
    public void PreviousDetail() => StepDetail(-1);

    void StepDetail(int direction)
    {
        Detail.Stored = Detail.Step(Detail.Stored, direction);
        PtSettings.SaveSettings();
        UpdateControls();
    }

    public void NextAntiAliasing() => StepAntiAliasing(1);
    public void PreviousAntiAliasing() => StepAntiAliasing(-1);

    void StepAntiAliasing(int direction)
    {
        AntiAliasing.Stored = AntiAliasing.Step(AntiAliasing.Stored, direction);
        UpdateControls();
    }

    public void OnFullscreen()
    {
        if (fullscreenToggle != null) PtDesktopOptions.SetFullscreen(fullscreenToggle.IsOn);
        Changed();
    }

    public void OnVsync()
    {
        if (vsyncToggle != null) PtDesktopOptions.SetVsync(vsyncToggle.IsOn);
        Changed();
    }

    public void OnPauseOnFocusLoss()
    {
        if (pauseOnFocusLossToggle != null) PtDesktopOptions.pauseOnFocusLoss = pauseOnFocusLossToggle.IsOn;
        Changed();
    }

    public void OnUiScale()
    {
        // Rounds before the cast, which only cuts off: 109.6 becomes 110, where the bare cast
        // would give 109.
        if (uiScaleSlider != null) PtDesktopOptions.SetUiScale((int)MathF.Round(uiScaleSlider.Value));
        Changed();
    }

    void Changed()
    {
        PtSettings.SaveSettings();
        UpdateControls();
    }
}
