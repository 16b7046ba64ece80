/*
 * Builds the options' screen and window page in code and connects it to its PtDisplayScreen. Build
 * makes the rows from top to bottom: toggles for the yes/no settings, StepperRow for the two that
 * go through a list of choices, and a slider for the UI size. Each control is stored in a field of
 * the screen, or its value text is, and its event calls a screen method without passing the new
 * value. The back button goes out through Refs without an action, for the caller to add.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Assets;

/// <summary>The options' screen and window page.</summary>
public static class DisplayScreenContent
{
    public sealed class Refs
    {
        public PtDisplayScreen screen = null!;
        public NavigationScope scope = null!;
        public Button back = null!;
    }

    static readonly Vector2 centre = new(0.5f, 0.5f);

    public static Refs Build(Transform parent)
    {
        var r = new Refs();
        r.screen = Screen<PtDisplayScreen>(parent, "Display", out r.scope);
        var s = r.screen;
        var t = s.Transform;
        Header(t, "SCREEN AND WINDOW", "F11 OR ALT+ENTER SWITCHES FULLSCREEN ANYWHERE");
        var box = Box(t, "Settings", centre, new Vector2(0, -20), new Vector2(1100, 560));
        Fill(box, panel, 24);
        var b = box.Transform;

        // The toggle is stored before its listener is added, so OnFullscreen never runs while this
        // field is still null. The other toggles below keep the same order.
        s.fullscreenToggle = Toggle(b, "FULLSCREEN", 225);
        s.fullscreenToggle.onValueChanged.AddListener(_ => s.OnFullscreen());
        s.vsyncToggle = Toggle(b, "VSYNC", 150);
        s.vsyncToggle.onValueChanged.AddListener(_ => s.OnVsync());

        // Anti-aliasing and detail have a separate method for each direction, where the access
        // page passes a signed step to one method.
        s.antiAliasingText = StepperRow(b, "ANTI-ALIASING", 75, s.PreviousAntiAliasing, s.NextAntiAliasing);
        s.detailText = StepperRow(b, "DETAIL", 0, s.PreviousDetail, s.NextDetail);

        Row(b, "UI SIZE", -75);
        var rt = Box(b, "UI Size Slider", centre, new Vector2(170, -75), new Vector2(400, 48));
        var trackRt = Box(rt.Transform, "Track", centre, Vector2.Zero, new Vector2(400, 24));
        var track = Fill(trackRt, Color.FromHex("#2A3A44FF"), 12);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.minValue = PtDesktopOptions.minUiScale;
        slider.maxValue = PtDesktopOptions.maxUiScale;
        slider.wholeNumbers = true;
        // A share of the range, as the slider's keys expect. The cast comes before the division,
        // because whole numbers would divide to 0: a step of 5 over a range of 50 has to give 0.1.
        slider.keyStep = (float)PtDesktopOptions.uiScaleStep / (PtDesktopOptions.maxUiScale - PtDesktopOptions.minUiScale);
        slider.targetGraphic = track;
        slider.selectedColor = Color.FromHex("#3A5566FF");
        slider.fillImage = Fill(Stretch(trackRt.Transform, "Fill"), buttonSelected, 12);
        // Anchored to the slider's left edge and given to it as handleRect below, so the slider
        // places it; the zero position is just a start.
        var handle = Box(rt.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        Fill(handle, accent, 20);
        slider.handleRect = handle;
        slider.onValueChanged.AddListener(_ => s.OnUiScale());
        // The value text is empty until the screen writes it, and OnUiScale gets no argument, so
        // both the slider and the text are kept in fields.
        s.uiScaleSlider = slider;
        s.uiScaleValue = Label(b, "UI Size Value", "", 34, TextAnchor.MiddleRight, text, centre, new Vector2(490, -75), new Vector2(110, 60));

        s.pauseOnFocusLossToggle = Toggle(b, "PAUSE IN THE BACKGROUND", -155);
        s.pauseOnFocusLossToggle.onValueChanged.AddListener(_ => s.OnPauseOnFocusLoss());
        Label(b, "Pause Note", "A MATCH YOU PLAY PAUSES WHEN THE WINDOW LOSES FOCUS", 26, TextAnchor.MiddleLeft, textDim, centre,
            new Vector2(-490, -218), new Vector2(980, 40));

        r.back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        r.scope.firstSelected = s.fullscreenToggle;
        Footer(t, "UP / DOWN  MOVE        LEFT / RIGHT  CHANGE        ENTER / A  SELECT        ESC / B  BACK");
        return r;
    }

    /// <summary>One focusable row, as the camera's: left/right step it, the arrows are for the mouse.</summary>
    static Text StepperRow(Transform b, string label, float y, Action previous, Action next)
    {
        // The caption and the box carry the same name under the same parent, so a search by that
        // name could find either of them.
        Row(b, label, y);
        var rowRt = Box(b, label, centre, new Vector2(170, y), new Vector2(400, 70));
        var stepper = rowRt.SceneObject.AddComponent<Stepper>();
        // A clear fill gives the stepper a graphic to tint: the row shows nothing until it is
        // selected and then turns faintly white.
        stepper.targetGraphic = Fill(rowRt, Color.Clear, 14);
        stepper.selectedColor = Color.FromHex("#FFFFFF14");
        // A step below zero goes back; zero or more goes forward. The arrow buttons get the same
        // two actions, so mouse and keys cannot drift apart.
        stepper.onStep.AddListener(step => { if (step < 0) previous(); else next(); });
        var before = MakeButton(rowRt.Transform, "Previous " + label, "<", centre, new Vector2(-165, 0), new Vector2(70, 70), previous, 40);
        var value = Label(b, label + " Value", "", 34, TextAnchor.MiddleCenter, text, centre, new Vector2(170, y), new Vector2(250, 60));
        var after = MakeButton(rowRt.Transform, "Next " + label, ">", centre, new Vector2(165, 0), new Vector2(70, 70), next, 40);
        // Without this the arrows would be stops of their own, and left/right could move the focus
        // onto them instead of stepping the value.
        before.navigable = after.navigable = false;
        return value;
    }

    static void Row(Transform parent, string label, float y) =>
        Label(parent, label, label, 34, TextAnchor.MiddleLeft, textDim, centre, new Vector2(-490, y), new Vector2(460, 60));

    /// <summary>
    /// The method has the same name as the component it returns; as a return type or type argument,
    /// Toggle still means the component. The caller adds the listener.
    /// </summary>
    static Toggle Toggle(Transform parent, string label, float y)
    {
        Row(parent, label, y);
        // At x 5 and 70 wide, the box starts at -30, in line with the stepper rows and the slider,
        // which are 400 wide around 170.
        var rt = Box(parent, label + " Toggle", centre, new Vector2(5, y), new Vector2(70, 70));
        var img = Fill(rt, button, 12);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = img;
        toggle.selectedColor = buttonSelected;
        var check = Box(rt.Transform, "Check", centre, Vector2.Zero, new Vector2(40, 40));
        // The tick is a separate image from the box: the box is targetGraphic and takes the
        // selection colour, the tick is graphic and stands for the value.
        toggle.graphic = Fill(check, accent, 8);
        return toggle;
    }
}
