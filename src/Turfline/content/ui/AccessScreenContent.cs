/*
 * Builds the options' access page in code and wires it to its PtAccessScreen. Build makes the
 * panel and its rows, passes the screen's methods as the actions of the controls and stores the
 * texts that show a value in the screen's fields. StepRow makes the rows that are stepped left and
 * right, and Row places a caption at the left. The caller gets a Refs and has to give the back
 * button its action, as none is set here.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Assets;

/// <summary>The options' access page: colour vision, how sprint is held, the first-match guide.</summary>
public static class AccessScreenContent
{
    public sealed class Refs
    {
        public PtAccessScreen screen = null!;
        public NavigationScope scope = null!;
        public Button back = null!;
    }

    static readonly Vector2 centre = new(0.5f, 0.5f);

    public static Refs Build(Transform parent)
    {
        var r = new Refs();
        r.screen = Screen<PtAccessScreen>(parent, "Access", out r.scope);
        var s = r.screen;
        var t = s.Transform;
        Header(t, "ACCESS", "COLOURS FOR YOUR SIGHT, SPRINT AND THE FIRST-MATCH GUIDE");
        var box = Box(t, "Settings", centre, new Vector2(0, -20), new Vector2(1100, 520));
        Fill(box, panel, 24);
        var b = box.Transform;

        // StepVision receives the direction, -1 or 1, and the row's value text goes straight into
        // the screen's field through the out parameter.
        var vision = StepRow(b, "COLOUR VISION", 150, s.StepVision, out s.visionText);
        Label(b, "Vision Note", "MARKERS, HUD ARROWS AND THE BALL ON THE MINI-MAP", 26, TextAnchor.MiddleLeft, textDim, centre,
            new Vector2(-490, 90), new Vector2(980, 40));
        // ToggleSprint takes no direction, so the lambda drops it: left and right do the same
        // thing here.
        StepRow(b, "SPRINT", 0, _ => s.ToggleSprint(), out s.sprintText);

        Row(b, "FIRST-MATCH GUIDE", -150);
        var guide = MakeButton(b, "Guide", "", centre, new Vector2(170, -150), new Vector2(400, 70), s.OfferGuide, 30);
        // The button is made with an empty text and gets this caption instead, so that the screen
        // holds a Text it can rewrite when the offer changes.
        s.guideText = Caption(guide.Transform, PtAccessScreen.guideOffer, 30, TextAnchor.MiddleCenter, text);

        r.back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        r.scope.firstSelected = vision;
        Footer(t, "UP / DOWN  MOVE        LEFT / RIGHT  CHANGE        ENTER / A  SELECT        ESC / B  BACK");
        return r;
    }

    // One focusable row: left/right (or Enter) step it; the arrows are for the mouse.
    static Stepper StepRow(Transform b, string label, float y, Action<int> step, out Text value)
    {
        Row(b, label, y);
        var rt = Box(b, label, centre, new Vector2(170, y), new Vector2(400, 70));
        var stepper = rt.SceneObject.AddComponent<Stepper>();
        stepper.targetGraphic = Fill(rt, Color.Clear, 14);
        stepper.selectedColor = Color.FromHex("#FFFFFF14");
        // Cuts the step down to its sign: -3 becomes -1, 2 becomes 1, and 0 counts as 1.
        stepper.onStep.AddListener(by => step(by < 0 ? -1 : 1));
        var previous = MakeButton(rt.Transform, "Previous " + label, "<", centre, new Vector2(-165, 0), new Vector2(70, 70), () => step(-1), 40);
        // A child of the panel and not of the row box, so the x of 170 repeats the box's centre.
        // The arrows, 70 wide at -165 and 165, leave 260 units between them for these 250.
        value = Label(b, label + " Value", "", 30, TextAnchor.MiddleCenter, text, centre, new Vector2(170, y), new Vector2(250, 60));
        var next = MakeButton(rt.Transform, "Next " + label, ">", centre, new Vector2(165, 0), new Vector2(70, 70), () => step(1), 40);
        // Keeps the arrows out of keyboard and gamepad navigation, so the row stays a single stop
        // and left/right reach the stepper.
        previous.navigable = next.navigable = false;
        return stepper;
    }

    static void Row(Transform parent, string label, float y) =>
        Label(parent, label, label, 34, TextAnchor.MiddleLeft, textDim, centre, new Vector2(-490, y), new Vector2(460, 60));
}
