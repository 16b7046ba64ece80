using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>
/// The first-match guide: five prompts in turn (move, pass, shoot, sprint, switch), each naming
/// the real binding of person 1's device, each going on once the person has done it. Tab, or a
/// pad's Back, skips the rest. Finished or skipped, it is never shown again unless Options offers it.
/// </summary>
public sealed class PtGuidePrompts : Behaviour
{
    public enum steps { move, pass, shoot, sprint, switchPlayer, done }

    public const Key skipKey = Key.Tab;
    public const PadButton skipButton = PadButton.Back;
    /// <summary>How long moving (and sprinting) must go on to count, in seconds of play.</summary>
    public const float holdSeconds = 0.5f;
    const int person = 0;

    public steps Step { get; private set; }

    Text? label;
    SceneObject? box;
    float heldFor;
    steps shownStep = (steps)(-1);
    PtInput.inputTypes shownType;
    int shownVersion = -1;

    /// <summary>The prompt now on screen, for the tests.</summary>
    public string Prompt => label?.text ?? "";

    protected internal override void Update()
    {
        if (PtFirstMatchGuide.done || Step == steps.done)
        {
            box?.SetActive(false);
            return;
        }
        var team = PersonsTeam();
        if (team == null) return;
        if (SkipPressed())
        {
            Finish();
            return;
        }
        Watch(team, GameTime.DeltaTime);
        Show(team);
    }

    static PtTeam? PersonsTeam()
    {
        var m = PtMatch.Instance;
        if (m == null || m.IsDestroyed) return null;
        foreach (var t in m.teams)
            if (t != null && t.IsUserControlled && t.userControlIndex == person) return t;
        return null;
    }

    static bool SkipPressed()
    {
        if (Input.GetKeyDown(skipKey)) return true;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButtonDown(pad, skipButton)) return true;
        return false;
    }

    // What the person did this frame, read from their input record as play reads it.
    void Watch(PtTeam team, float dt)
    {
        var m = PtMatch.Instance!;
        bool moving = PtMatchInputManager.GetAxes(person).LengthSquared() > 0.25f;
        bool withBall = m.ballPlayer != null && m.ballPlayer.team == team;
        switch (Step)
        {
            case steps.move:
                heldFor = moving ? heldFor + dt : 0f;
                if (heldFor >= holdSeconds) Next();
                break;
            case steps.pass:
                if (PtMatchInputManager.GetWasPressedButton1(person) && withBall) Next();
                break;
            case steps.shoot:
                if (PtMatchInputManager.GetWasPressedButton2(person) && withBall) Next();
                break;
            case steps.sprint:
                heldFor = moving && PtMatchInputManager.GetButton3(person) ? heldFor + dt : 0f;
                if (heldFor >= holdSeconds) Next();
                break;
            case steps.switchPlayer:
                if (PtMatchInputManager.GetWasPressedButton1(person) && !withBall) Next();
                break;
        }
    }

    void Next()
    {
        Step++;
        heldFor = 0f;
        if (Step == steps.done) Finish();
    }

    void Finish()
    {
        Step = steps.done;
        PtFirstMatchGuide.done = true;
        PtSettings.SaveSettings();
        box?.SetActive(false);
    }

    void Show(PtTeam team)
    {
        if (label == null)
        {
            // Under the HUD, so the pause menu and the panels cover it.
            var hud = PtHud.Instance;
            if (hud == null) return;
            // Left, under the score board and the restart prompt: clear of the touch buttons on the right.
            var rt = MenuKit.Box(hud.Transform, "First-Match Guide", new Vector2(0, 1), new Vector2(36, -222), new Vector2(720, 64), new Vector2(0, 1));
            var img = MenuKit.Fill(rt, Color.FromHex("#0B1620E0"), 18);
            img.outlineColor = MenuKit.accent;
            img.outlineWidth = 3;
            label = MenuKit.Caption(rt.Transform, "", 26, TextAnchor.MiddleCenter, MenuKit.text);
            box = rt.SceneObject;
        }
        var type = team.InputType;
        if (Step == shownStep && type == shownType && shownVersion == LastDevice.Version) return;
        (shownStep, shownType, shownVersion) = (Step, type, LastDevice.Version);
        label.text = Text(Step, type, LastDevice.Pad);
        box?.SetActive(true);
    }

    /// <summary>The prompt of a step for a device: "1/5  MOVE: W A S D        TAB  SKIP".</summary>
    public static string Text(steps step, PtInput.inputTypes type, bool padUsedLast)
    {
        string number = ((int)step + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/5  ";
        string what = step switch
        {
            steps.move => "MOVE: " + Move(type),
            steps.pass => "PASS: " + PtBindings.Describe(person, type, PtBindings.actions.pass) + " WITH THE BALL",
            steps.shoot => "SHOOT: " + PtBindings.Describe(person, type, PtBindings.actions.shoot) + " WITH THE BALL",
            steps.sprint => "SPRINT: " + (PtAccessOptions.sprintToggle ? "PRESS " : "HOLD ") +
                            PtBindings.Describe(person, type, PtBindings.actions.sprint) + " AS YOU RUN",
            _ => "SWITCH PLAYER: " + PtBindings.Describe(person, type, PtBindings.actions.pass) + " WITHOUT THE BALL",
        };
        return number + what + "        " + (padUsedLast ? "BACK" : "TAB") + "  SKIP";
    }

    static string Move(PtInput.inputTypes type) => type switch
    {
        PtInput.inputTypes.keyboard or PtInput.inputTypes.mouseOrKeyboard => PtBindings.DescribeMove(person, PtBindings.devices.keyboard),
        PtInput.inputTypes.gamepad or PtInput.inputTypes.gamepad1 or PtInput.inputTypes.gamepad2 =>
            "LEFT STICK OR " + PtBindings.DescribeMove(person, PtBindings.devices.gamepad),
        PtInput.inputTypes.mouse => "POINT WHERE TO RUN",
        _ => "THE STICK",
    };
}
