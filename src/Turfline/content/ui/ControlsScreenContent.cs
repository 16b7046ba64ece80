/*
 * Builds the controls page in code and fills the arrays and fields of its PtControlsScreen. Build
 * makes a tab per binding page, a row per action of PtBindings and the dead zone slider, and their
 * events call ShowPage, BeginCapture and OnDeadZone on the screen. The binding texts, the status
 * and the dead zone value start empty, so the screen has to write them. The returned Refs hands
 * over the back button, which has no action yet.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Assets;

/// <summary>The controls screen of the options: page tabs, one row per action, the stick's dead zone.</summary>
public static class ControlsScreenContent
{
    public sealed class Refs
    {
        public PtControlsScreen screen = null!;
        public NavigationScope scope = null!;
        public Button back = null!;
    }

    /// <summary>
    /// The place in this array is the page number passed to ShowPage and the index into
    /// pageButtons, so a new order here changes which page a tab opens.
    /// </summary>
    static readonly string[] pageNames = { "P1 KEYBOARD", "P2 KEYBOARD", "P1 GAMEPAD", "P2 GAMEPAD" };

    public static Refs Build(Transform parent)
    {
        var r = new Refs();
        r.screen = Screen<PtControlsScreen>(parent, "Controls", out r.scope);
        var s = r.screen;
        var t = s.Transform;
        Header(t, "CONTROLS");
        var centre = new Vector2(0.5f, 0.5f);

        for (int i = 0; i < pageNames.Length; i++)
        {
            // The lambda below needs its own copy: a for loop has one i for all passes, and every
            // tab would otherwise call ShowPage(4) after the loop.
            int page = i;
            var tab = MakeButton(t, pageNames[i], pageNames[i], centre, new Vector2(-555 + i * 370, 330), new Vector2(340, 70),
                () => s.ShowPage(page), 30);
            ((Image)tab.targetGraphic!).outlineColor = accent;
            s.pageButtons[i] = tab;
        }

        var box = Box(t, "Bindings", centre, new Vector2(0, -50), new Vector2(1100, 660));
        Fill(box, panel, 24);
        var b = box.Transform;
        for (int a = 0; a < PtBindings.actionCount; a++)
        {
            int action = a;
            // Rows go down 62 units at a time and are 56 high: action 0 is at 265, action 3 at 79.
            // Action 7, at -169, ends at -197, above the dead zone row's top edge at -215; a ninth
            // row would run into it.
            float y = 265 - a * 62;
            Label(b, "Action " + a, PtBindings.ActionName((PtBindings.actions)a), 32, TextAnchor.MiddleLeft, textDim, centre,
                new Vector2(-490, y), new Vector2(420, 56));
            var button = MakeButton(b, "Binding " + a, "", centre, new Vector2(250, y), new Vector2(460, 56), () => s.BeginCapture(action), 30);
            s.bindingButtons[a] = button;
            s.bindingTexts[a] = Caption(button.Transform, "", 30, TextAnchor.MiddleCenter, text);
        }

        var dz = Node(b, "Dead Zone Row");
        dz.anchorMin = dz.anchorMax = centre;
        dz.sizeDelta = new Vector2(1100, 70);
        dz.anchoredPosition = new Vector2(0, -250);
        Label(dz.Transform, "Label", "STICK DEAD ZONE", 32, TextAnchor.MiddleLeft, textDim, centre, new Vector2(-490, 0), new Vector2(420, 56));
        var sliderRt = Box(dz.Transform, "Dead Zone Slider", centre, new Vector2(180, 0), new Vector2(340, 48));
        var trackRt = Box(sliderRt.Transform, "Track", centre, Vector2.Zero, new Vector2(340, 24));
        var track = Fill(trackRt, Color.FromHex("#2A3A44FF"), 12);
        var slider = sliderRt.SceneObject.AddComponent<Slider>();
        slider.minValue = 0.05f;
        slider.maxValue = 0.6f;
        // A share of the slider's range and not a value: 0.05 / 0.55 is about 0.09 of the track,
        // which is 0.05 of dead zone. The limits are repeated as numbers, so change them here
        // together with minValue and maxValue.
        slider.keyStep = 0.05f / (0.6f - 0.05f);
        slider.targetGraphic = track;
        slider.selectedColor = Color.FromHex("#3A5566FF");
        slider.fillImage = Fill(Stretch(trackRt.Transform, "Fill"), buttonSelected, 12);
        var handle = Box(sliderRt.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        Fill(handle, accent, 20);
        slider.handleRect = handle;
        // Added after the limits are set, so a value change they cause does not reach OnDeadZone
        // while deadZoneSlider is still unset.
        slider.onValueChanged.AddListener(_ => s.OnDeadZone());
        s.deadZoneSlider = slider;
        s.deadZoneValue = Label(dz.Transform, "Value", "", 32, TextAnchor.MiddleRight, text, centre, new Vector2(480, 0), new Vector2(110, 56));
        // Caption, slider and value hang under this one object, so the screen can show or hide the
        // whole row at once.
        s.deadZoneRow = dz.SceneObject;

        s.status = Label(t, "Status", "", 30, TextAnchor.MiddleCenter, accent, centre, new Vector2(0, -420), new Vector2(1000, 50));
        MakeButton(t, "Reset", "RESET TO DEFAULTS", new Vector2(1, 0), new Vector2(-330, 130), new Vector2(440, 70), s.ResetToDefaults, 30);
        r.back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        // Has to come after the loop above, which fills bindingButtons.
        r.scope.firstSelected = s.bindingButtons[(int)PtBindings.actions.pass];
        Footer(t, "ARROWS / D-PAD  MOVE        ENTER / A  CHANGE        ESC / B  BACK");
        return r;
    }
}
