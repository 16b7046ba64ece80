/*
 * Drives the floating stick with scripted fingers and mouse, then launches headless matches to
 * check that the stick, the buttons and their layout work with the input manager. The stand-alone
 * tests create a stick with Stick and move it with Finger, where each call is one frame of a
 * gesture. The match tests go through Launch, which applies the settings before the match is
 * created, and then reach the controls through Touch. Screen, Input.Scripted and the settings are
 * static, so they must be set before the frame that reads them.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Teams;

/// <summary>The floating stick on its own, and the touch controls in a real headless match.</summary>
public sealed class TouchControlsTests : EngineTest
{
    const PtInput.inputTypes ai = PtInput.inputTypes.ai;

    /// <summary>
    /// The set-up action runs before the first frame, so its values are there when the stick works
    /// out its sizes. The width follows from the height in whole numbers: 1536 gives 2730 and 720
    /// gives 1280. A dpi of 0 stands for an unknown density.
    /// </summary>
    DynamicDpad Stick(int height = 720, float dpi = 0f, Action<DynamicDpad>? setUp = null)
    {
        Screen.Width = height * 16 / 9;
        Screen.Height = height;
        Screen.Dpi = dpi;
        var dpad = new SceneObject("Stick").AddComponent<DynamicDpad>();
        dpad.displayDebug = false;
        setUp?.Invoke(dpad);
        host.RunFrame();
        return dpad;
    }

    /// <summary>
    /// Replaces the whole touch list, so a finger not passed again is gone in this frame. A gesture
    /// therefore repeats the same id in successive calls, and other fingers held at the same time
    /// go in the last argument.
    /// </summary>
    void Finger(int id, Vector2 at, TouchPhase phase, params Touch[] others)
    {
        var touches = Input.Scripted.touches;
        touches.Clear();
        touches.Add(new Touch { fingerId = id, position = at, phase = phase });
        touches.AddRange(others);
        host.RunFrame();
    }

    [Fact]
    public void ATallScreenWithoutDensityScalesTheDesignPixels()
    {
        var dpad = Stick(1536);
        // The outer dead zone is twice the dead zone here too: 20 is under the cap of 10 + (80 -
        // 10) / 2 = 45.
        Assert.Equal((10f, 20f, 80f), (dpad.DeadZone, dpad.outerDeadzone, dpad.Radius));
        Assert.Equal(new Rect(0, 0, 1024, 1536), dpad.rect);
        Assert.True(dpad.GotValidRect);
    }

    [Fact]
    public void AKnownDensitySizesInInchesAndCapsTheOuterDeadZone()
    {
        var dpad = Stick(720, 200f);
        // At 200 pixels per inch, 16 pixels are 0.08 inch and 78 pixels are 0.39 inch.
        Assert.Equal(16f, dpad.DeadZone, 3);
        Assert.Equal(78f, dpad.Radius, 3);
        // Twice the dead zone (32) is under the cap of 16 + (78 - 16) / 2 = 47.
        Assert.Equal(32f, dpad.outerDeadzone, 3);
    }

    [Fact]
    public void ATouchOutsideTheAreaIsRefusedAndOneInsideSteersOnceItPassesTheDeadZone()
    {
        var dpad = Stick(1536);
        // The area is 1024 wide on this screen, so a touch starting at x = 1100 falls outside it.
        Finger(1, new Vector2(1100, 300), TouchPhase.Began);
        Assert.False(dpad.HasTouch);

        Finger(1, new Vector2(300, 300), TouchPhase.Began);
        Assert.True(dpad.HasTouch);
        Assert.Equal(Vector2.Zero, dpad.Axes);
        // Five pixels from the start is within the dead zone of 10, so the finger is held but the
        // axes stay at zero.
        Finger(1, new Vector2(305, 300), TouchPhase.Moved);
        Assert.Equal(Vector2.Zero, dpad.Axes);

        // Just past the dead zone, without precision: a unit direction.
        Finger(1, new Vector2(300, 311), TouchPhase.Moved);
        Assert.Equal(0f, dpad.X, 4);
        Assert.Equal(1f, dpad.Y, 4);

        Finger(1, new Vector2(300, 311), TouchPhase.Ended);
        Assert.False(dpad.HasTouch);
        Assert.Equal(Vector2.Zero, dpad.Axes);
    }

    [Fact]
    public void DraggingFarPullsTheCentreAlongAndASecondFingerDoesNotReleaseTheStick()
    {
        var dpad = Stick(1536);
        Finger(3, new Vector2(400, 400), TouchPhase.Began);
        // The finger ends at 640, three radii from its start. The centre may trail by one radius
        // of 80, so it is pulled to 640 - 80 = 560.
        Finger(3, new Vector2(400 + 240, 400), TouchPhase.Moved);
        Assert.Equal(80f, Vector2.Distance(new Vector2(dpad.touchPos.X, dpad.touchPos.Y), new Vector2(dpad.startPos.X, dpad.startPos.Y)), 3);
        Assert.Equal(new Vector3(560, 400, 0), dpad.startPos);

        var button = new Touch { fingerId = 4, position = new Vector2(1500, 200), phase = TouchPhase.Began };
        // The stick must follow its finger by id: finger 4 beginning in the same frame neither
        // ends the touch nor changes the direction.
        Finger(3, new Vector2(640, 400), TouchPhase.Stationary, button);
        Assert.True(dpad.HasTouch);
        Assert.Equal(new Vector2(1, 0), dpad.Axes);
    }

    [Fact]
    public void TheMouseStandsInForOneFinger()
    {
        var dpad = Stick(720);
        Input.Scripted.mousePosition = new Vector2(200, 200);
        // Pressing the button begins the touch, moving while it is held drags the stick, and
        // releasing it ends the touch. Each step needs a frame of its own to be noticed.
        Input.Scripted.mouseButtons[0] = true;
        host.RunFrame();
        Assert.True(dpad.HasTouch);
        Input.Scripted.mousePosition = new Vector2(150, 200);
        host.RunFrame();
        Assert.Equal(new Vector2(-1, 0), dpad.Axes);
        Input.Scripted.mouseButtons[0] = false;
        host.RunFrame();
        Assert.False(dpad.HasTouch);
    }

    [Fact]
    public void AbsoluteValuesGiveWholeSteps()
    {
        var dpad = Stick(1536, 0f, d => { d.useAbsoluteValues = true; d.deadZoneRadiusPixels = 5; });
        dpad.deadZone = 0.125f * dpad.radius;
        Assert.True(dpad.StartTouch(new Vector3(300, 300, 0), 1));
        // The horizontal move is a tenth of the radius, under the dead zone of an eighth, and
        // reads 0. The vertical move is half the radius and reads a whole 1 instead of a fraction.
        dpad.UpdateTouch(new Vector3(300 + 0.1f * 80, 300 + 0.5f * 80, 0));
        Assert.Equal(new Vector2(0, 1), dpad.Axes);
    }

    [Fact]
    public void LeftHandedMirrorsTheAreaToTheRightEdge()
    {
        var dpad = Stick(1536);
        dpad.SetLeftHanded(true);
        // On a screen 2730 wide the area now starts at 1706, so x = 100 is refused and x = 2630
        // accepted.
        Assert.Equal(new Rect(Screen.Width - 1024, 0, 1024, 1536), dpad.rect);
        Assert.False(dpad.StartTouch(new Vector3(100, 100, 0), 1));
        Assert.True(dpad.StartTouch(new Vector3(Screen.Width - 100, 100, 0), 1));
    }

    // ---------------------------------------------------------------- in a match

    PtMatch Launch(PtInput.inputTypes first, bool leftHanded = false, int uiPercent = 100, (int w, int h)? screen = null)
    {
        // The session is started first, then the settings and screen size are applied, and only
        // then is the match launched, so its controls are built with them.
        var session = new HeadlessSession(host).Start();
        PtSettings.leftHanded = leftHanded;
        PtDesktopOptions.SetUiScale(uiPercent);
        // A null screen does not match this pattern, and the current size stays.
        if (screen is var (w, h)) (Screen.Width, Screen.Height) = (w, h);
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with { Input1 = first });
        host.RunSeconds(0.5f);
        return m;
    }

    /// <summary>
    /// Searches the scene on each access, so read it after Launch, and again after another Launch.
    /// A test that follows one HUD through a match keeps it in a local.
    /// </summary>
    static PtMobileHud Touch => (PtMobileHud)Engine.Find("InGame(Clone)")!.GetComponent<InGameHUD>()!.mobile!;

    [Theory]
    [InlineData(PtInput.inputTypes.touch, true, true)]
    [InlineData(PtInput.inputTypes.accelerometer, true, false)]
    [InlineData(PtInput.inputTypes.mouseOrKeyboard, false, false)]
    public void TheTouchControlsShowOnlyForTouchOrTiltAndTheStickOnlyForTouch(PtInput.inputTypes input, bool shown, bool stick)
    {
        Launch(input);
        var hud = Touch;
        Assert.Equal(shown, hud.IsVisible);
        var manager = PtMatchInputManager.Instance!;
        // Tilt shows the buttons but has no stick, so being visible is not enough: both the
        // manager and the HUD must hold one.
        Assert.Equal(stick, manager.Dpad != null && hud.activeDpad != null);
        if (stick) Assert.Same(hud.rightHandedDpad, manager.Dpad);
    }

    [Theory]
    [InlineData(PtInput.inputTypes.keyboard)]
    [InlineData(PtInput.inputTypes.gamepad)]
    [InlineData(PtInput.inputTypes.mouse)]
    [InlineData(PtInput.inputTypes.touch)]
    public void AfterAGoalReplayTheTouchControlsAreBackOnlyForATouchPerson(PtInput.inputTypes input)
    {
        var m = Launch(input);
        var hud = Touch;
        bool touch = input == PtInput.inputTypes.touch;
        Assert.Equal(touch, hud.SceneObject.ActiveSelf);

        // Straight into the left goal, past a keeper sent away.
        m.SetState(PtMatch.states.play);
        // The ball is taken from its player and detached before it is placed, so that it can roll
        // free towards the goal.
        m.SetBallPlayer(null, true);
        m.ball!.DetachFromObject(true);
        m.leftTeam!.goalKeeper!.SetPosition(new Vector3(-30, 0, 25));
        Turfline.Tests.Match.PitchKit.Place(m.ball, new Vector3(-44f, 0.6f, 1.5f), new Vector3(-24f, 0f, 0f));
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.goal, 120), $"no goal; in {m.state}");
        var cutscene = m.field!.cutscene!;
        Assert.True(host.RunUntil(() => cutscene.SceneObject.ActiveSelf, 300));
        // During the replay the controls are hidden for a touch person as well.
        Assert.False(hud.SceneObject.ActiveSelf);

        // Waiting for the replay to end means something only because the wait above has already
        // seen it running. The kick-off and one more second follow, so that the controls have had
        // time to return.
        Assert.True(host.RunUntil(() => !cutscene.SceneObject.ActiveSelf, 600));
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.kickOff, 600));
        host.RunSeconds(1);
        Assert.Equal(touch, hud.SceneObject.ActiveSelf);
        Assert.Equal(touch, hud.IsVisible);
    }

    [Fact]
    public void TheLeftHandedLayoutHandsItsStickToTheInputManager()
    {
        Launch(PtInput.inputTypes.touch, leftHanded: true);
        var hud = Touch;
        Assert.True(hud.leftHanded!.ActiveSelf);
        Assert.False(hud.rightHanded!.ActiveSelf);
        // The other layout is inactive, so the manager has to read the stick of the layout on
        // show.
        Assert.Same(hud.leftHandedDpad, PtMatchInputManager.Instance!.Dpad);
        Assert.True(hud.leftHandedDpad!.leftHanded);
    }

    [Fact]
    public void ButtonsReachTheInputManagerAndTheirLabelsFollowPossession()
    {
        var m = Launch(PtInput.inputTypes.touch);
        var hud = Touch;
        var manager = PtMatchInputManager.Instance!;
        hud.OnDownButton2();
        // The handlers count buttons from one and the array from zero, so button 2 is at index 1.
        Assert.True(manager.touchButton[1]);
        hud.OnUpButton2();
        Assert.False(manager.touchButton[1]);

        // The person may be on either side, so the team is found by its input type.
        var person = m.leftTeam!.inputType != ai ? m.leftTeam : m.rightTeam!;
        m.SetBallTeam(person.otherTeam);
        // No frame runs in between, so the labels must be right as soon as SetBallTeam returns.
        // This check reads the right-handed layout and the next one the left-handed.
        Assert.Equal(("Tackle", "Switch"), (hud.tackleShotRightText!.text, hud.passSwitchRightText!.text));
        m.SetBallTeam(person);
        Assert.Equal(("Shot", "Pass"), (hud.tackleShotLeftText!.text, hud.passSwitchLeftText!.text));
    }

    [Fact]
    public void TheStickSteersThePersonsFootballer()
    {
        var m = Launch(PtInput.inputTypes.touch);
        var manager = PtMatchInputManager.Instance!;
        var dpad = (DynamicDpad)manager.Dpad!;
        var at = new Vector2(dpad.rect.x + 100, dpad.rect.y + 100);
        Finger(0, at, TouchPhase.Began);
        Finger(0, at + new Vector2(60, 0), TouchPhase.Moved);
        // The input manager may read the stick before the stick reads the finger: one more frame.
        Finger(0, at + new Vector2(60, 0), TouchPhase.Stationary);
        // Slots without a person may be null, so the first filled one is taken.
        var record = manager.userInput!.First(u => u != null)!;
        // A squared length above 0.9 means a deflection of about 0.95 or more, nearly full.
        Assert.True(record.axes.LengthSquared() > 0.9f, $"axes {record.axes}");
        Assert.Same(m.leftTeam!.inputType == ai ? m.rightTeam : m.leftTeam, record.team);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 900)]
    [InlineData(1920, 600)]
    public void TheTouchControlsGrowWithTheUiSizeAndNeverCoverMoreThanASixthOfThePitch(int width, int height)
    {
        var share = new List<float>();
        foreach (int percent in new[] { 80, 150 })
        {
            Launch(PtInput.inputTypes.touch, uiPercent: percent, screen: (width, height));
            // Each pass launches a new match, so the fit is read from the HUD of that match.
            var fit = Touch.SceneObject.GetComponent<PtTouchFit>()!;
            Assert.True(fit.CoveredShare <= PtTouchFit.maxShare + 1e-4f, $"covers {fit.CoveredShare:P1} at {percent}%");
            var pass = Touch.rightButtons[0]!.ScreenRect;
            Assert.True(pass.x >= 0 && pass.XMax <= width && pass.y >= 0 && pass.YMax <= height, $"pass button at {pass}");
            share.Add(fit.CoveredShare);
        }
        // Scaling both sides freely from 80% to 150% would multiply the area by about 3.5. Asking
        // for 1.5 leaves room for the cap on the covered share.
        Assert.True(share[1] > share[0] * 1.5f, $"{share[0]:P1} at 80%, {share[1]:P1} at 150%");
    }
}
