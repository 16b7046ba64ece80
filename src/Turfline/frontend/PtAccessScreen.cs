/*
 * Shows three accessibility choices as text and changes them in place. The values live in
 * PtColourVision, PtAccessOptions and PtFirstMatchGuide, not here: each change is written there
 * first, then UpdateControls redraws the texts from them, as it also does on every Show.
 */
namespace Turfline.Frontend;

/// <summary>The options' access page: colour vision, sprint held or switched, and the first-match guide offered again.</summary>
public sealed class PtAccessScreen : PtBaseMenu
{
    public const string sprintHold = "HOLD", sprintSwitch = "PRESS ON / OFF";
    public const string guideOffer = "SHOW AGAIN", guideOffered = "ON YOUR NEXT MATCH";

    public Platform.UI.Text? visionText, sprintText, guideText;

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateControls();
    }

    public void UpdateControls()
    {
        if (visionText != null) visionText.text = PtColourVision.names[(int)PtColourVision.Current];
        if (sprintText != null) sprintText.text = PtAccessOptions.sprintToggle ? sprintSwitch : sprintHold;
        // A guide already done can be offered again; one not done is due anyway, so the text says
        // it is coming.
        if (guideText != null) guideText.text = PtFirstMatchGuide.done ? guideOffer : guideOffered;
    }

    public void StepVision(int by)
    {
        PtColourVision.Step(by);
        Changed();
    }

    public void ToggleSprint()
    {
        PtAccessOptions.sprintToggle = !PtAccessOptions.sprintToggle;
        Changed();
    }

    public void OfferGuide()
    {
        PtFirstMatchGuide.OfferAgain();
        UpdateControls();
    }

    void Changed()
    {
        PtSettings.SaveSettings();
        UpdateControls();
    }
}
