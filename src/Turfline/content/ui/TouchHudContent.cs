using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Assets;

/// <summary>
/// The touch controls of the in-match UI: a floating stick on one side and the pass, shot and
/// sprint buttons on the other, in a right-handed and a mirrored left-handed layout. Canvas
/// units of a 1920×1080 screen; the buttons keep clear of the mini-map in the bottom right.
/// </summary>
internal static class TouchHudContent
{
    static readonly Color stickBase = Color.FromHex("#FFFFFF59");
    static readonly Color stickKnob = Color.FromHex("#F5C842D0");
    static readonly Color actionButton = Color.FromHex("#0B1620B0");

    public static PtMobileHud Make(Transform parent)
    {
        var rt = Stretch(parent, "Touch Controls");
        var hud = rt.SceneObject.AddComponent<PtMobileHud>();
        hud.startUpState = PtBaseMenu.startUpStates.hideImmediate;
        hud.doNotPlayShowSfx = hud.doNotPlayHideSfx = true;

        hud.rightHanded = Layout(rt.Transform, hud, false, out hud.rightSprint, out hud.passSwitchRightText, out hud.tackleShotRightText,
            hud.rightButtons);
        hud.leftHanded = Layout(rt.Transform, hud, true, out hud.leftSprint, out hud.passSwitchLeftText, out hud.tackleShotLeftText,
            hud.leftButtons);
        hud.leftHanded.SetActive(false);
        rt.SceneObject.AddComponent<PtTouchFit>().hud = hud;
        return hud;
    }

    static SceneObject Layout(Transform parent, PtMobileHud hud, bool left, out SceneObject sprint, out Text pass, out Text shot,
        RectTransform?[] buttons)
    {
        var layout = Stretch(parent, left ? "Left Handed" : "Right Handed");
        var l = layout.Transform;

        // The stick's images hang from the bottom-left corner of a full-screen box, so their
        // anchored position is a canvas point; at rest they sit low on the stick's side.
        var area = Stretch(l, "Stick");
        var dpad = area.SceneObject.AddComponent<DynamicDpad>();
        dpad.leftHanded = left;
        dpad.displayDebug = false;
        var rest = new Vector2(left ? 1920 - 280 : 280, left ? 420 : 280);
        dpad.bg = Circle(area.Transform, "Base", rest, 240, stickBase);
        dpad.bg.outlineColor = Color.FromHex("#FFFFFFA0");
        dpad.bg.outlineWidth = 4;
        dpad.thumb = Circle(area.Transform, "Knob", rest, 110, stickKnob);

        // Buttons: pass low and outside, shot inside it, sprint above.
        float side = left ? 0f : 1f, dir = left ? 1f : -1f;
        var anchor = new Vector2(side, 0);
        var passButton = ActionButton(l, "Pass", "Pass", anchor, new Vector2(dir * 200, 400), 210, hud.OnDownButton1, hud.OnUpButton1, out pass);
        var shotButton = ActionButton(l, "Shot", "Shot", anchor, new Vector2(dir * 560, 180), 210, hud.OnDownButton2, hud.OnUpButton2, out shot);
        var sprintButton = ActionButton(l, "Sprint", "Sprint", anchor, new Vector2(dir * 440, 470), 160, hud.OnDownButton3, hud.OnUpButton3, out _);
        buttons[0] = passButton;
        buttons[1] = shotButton;
        buttons[2] = sprintButton;
        sprint = sprintButton.SceneObject;
        return layout.SceneObject;
    }

    static Image Circle(Transform parent, string name, Vector2 at, float size, Color color)
    {
        var rt = Box(parent, name, Vector2.Zero, at, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = Fill(rt, color, size / 2);
        img.raycastTarget = false;
        return img;
    }

    static RectTransform ActionButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, float size,
        Action down, Action up, out Text caption)
    {
        var rt = Box(parent, name, anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = Fill(rt, actionButton, size / 2);
        img.outlineColor = accent;
        img.outlineWidth = 5;
        var b = rt.SceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        // Touch buttons are pressed, never keyboard-selected: no highlight of their own.
        b.selectedColor = actionButton;
        b.onPointerDown.AddListener(down);
        b.onPointerUp.AddListener(up);
        caption = Caption(rt.Transform, label, size * 0.2f, TextAnchor.MiddleCenter, text);
        return rt;
    }
}
