/*
 * Checks how PtMatchInputManager turns scripted devices into axes and buttons for each person, and
 * how footballers pass in and out of a person's control. A test builds a HumanControlKit with the
 * input types of its people, often puts a footballer under control, sets the devices, runs a frame
 * and reads the manager's static getters by person index. The frame in between is needed, because
 * the getters give what was read during the last one.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Tests.Players;
using static Turfline.Tests.Players.HumanControlKit;

namespace Turfline.Tests.Teams;

public sealed class MatchInputManagerTests : EngineTest
{
    public enum Device { rightArrow, dKey, pad0Stick, pad1Stick, pad3Stick, leftCtrl, fKey, padA0, padA1, mouseLeft }

    /// <summary>
    /// Presses or releases one scripted device. Sticks are pushed fully to the right, so they
    /// should read as an x of 1. Pad marks the pad as connected and returns the same snapshot for
    /// the write; the pad stays connected after the release.
    /// </summary>
    static void Use(Device d, bool down)
    {
        var s = Input.Scripted;
        switch (d)
        {
            case Device.rightArrow: s.keys[(int)Key.Right] = down; break;
            case Device.dKey: s.keys[(int)Key.D] = down; break;
            case Device.leftCtrl: s.keys[(int)Key.LeftControl] = down; break;
            case Device.fKey: s.keys[(int)Key.F] = down; break;
            case Device.mouseLeft: s.mouseButtons[0] = down; break;
            case Device.pad0Stick: Pad(0).padAxes[0, (int)PadAxis.LeftX] = down ? 1 : 0; break;
            case Device.pad1Stick: Pad(1).padAxes[1, (int)PadAxis.LeftX] = down ? 1 : 0; break;
            case Device.pad3Stick: Pad(3).padAxes[3, (int)PadAxis.LeftX] = down ? 1 : 0; break;
            case Device.padA0: Pad(0).padButtons[0, (int)PadButton.A] = down; break;
            case Device.padA1: Pad(1).padButtons[1, (int)PadButton.A] = down; break;
        }

        static InputSnapshot Pad(int i)
        {
            Input.Scripted.padConnected[i] = true;
            return Input.Scripted;
        }
    }

    // Whether a device moves (+x) or presses button 1 for a person of each type.
    [Theory]
    [InlineData(PtInput.inputTypes.keyboard, Device.rightArrow, true)]
    [InlineData(PtInput.inputTypes.keyboard, Device.dKey, true)]
    [InlineData(PtInput.inputTypes.keyboard, Device.leftCtrl, true)]
    [InlineData(PtInput.inputTypes.keyboard, Device.fKey, true)]
    [InlineData(PtInput.inputTypes.keyboard, Device.mouseLeft, false)]
    [InlineData(PtInput.inputTypes.keyboard, Device.pad0Stick, false)]
    [InlineData(PtInput.inputTypes.mouseOrKeyboard, Device.mouseLeft, true)]
    [InlineData(PtInput.inputTypes.mouseOrKeyboard, Device.rightArrow, true)]
    [InlineData(PtInput.inputTypes.gamepad, Device.pad3Stick, true)]
    [InlineData(PtInput.inputTypes.gamepad, Device.padA1, true)]
    [InlineData(PtInput.inputTypes.gamepad, Device.rightArrow, false)]
    [InlineData(PtInput.inputTypes.gamepad1, Device.pad0Stick, true)]
    [InlineData(PtInput.inputTypes.gamepad1, Device.pad1Stick, false)]
    [InlineData(PtInput.inputTypes.gamepad2, Device.pad1Stick, true)]
    [InlineData(PtInput.inputTypes.gamepad2, Device.padA1, true)]
    [InlineData(PtInput.inputTypes.gamepad2, Device.padA0, false)]
    [InlineData(PtInput.inputTypes.gamepad2, Device.rightArrow, false)]
    [InlineData(PtInput.inputTypes.mouse, Device.rightArrow, false)]
    [InlineData(PtInput.inputTypes.mouse, Device.mouseLeft, true)]
    public void EachInputTypeReadsItsOwnDevices(PtInput.inputTypes type, Device device, bool reads)
    {
        var k = new HumanControlKit(host, type);
        PtMatchInputManager.SetControlPlayer(k.Add(k.home, 0, 0), 0);
        // Chooses what to read: these devices should show as button 1, and the others as a move to
        // the right.
        bool isButton = device is Device.leftCtrl or Device.fKey or Device.padA0 or Device.padA1 or Device.mouseLeft;

        Use(device, true);
        host.RunFrame();
        // A button counts as seen only if both the press of this frame and the held state are
        // reported.
        bool seen = isButton
            ? PtMatchInputManager.GetWasPressedButton1(0) && PtMatchInputManager.GetButton1(0)
            : PtMatchInputManager.GetAxes(0).X > 0.5f;
        // Released before the assertion, so a failing case does not end with the device still
        // down.
        Use(device, false);

        Assert.Equal(reads, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SprintIsHeldOrSwitchedByAPress(bool toggle)
    {
        PtAccessOptions.sprintToggle = toggle;
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard);
        PtMatchInputManager.SetControlPlayer(k.Add(k.home, 0, 0), 0);
        var sprinting = new List<bool>();
        foreach (bool held in new[] { true, false, false, true, false })
        {
            Input.Scripted.keys[(int)Key.LeftShift] = held;
            host.RunFrame();
            sprinting.Add(PtMatchInputManager.GetButton3(0));
        }
        Input.Scripted.keys[(int)Key.LeftShift] = false;
        // The key goes down in the first and fourth steps. Held, sprint simply copies the key.
        // Switched, the first press turns it on, the releases leave it on, and the second press
        // turns it off, where it stays.
        var expected = toggle ? new[] { true, true, true, false, false } : new[] { true, false, false, true, false };
        Assert.Equal(expected, sprinting);
    }

    [Fact]
    public void AKeyboardPersonAndASecondGamepadPersonReadTheirOwnNames()
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard, PtInput.inputTypes.gamepad2);
        // The gamepad types count from 1 and the scripted pads from 0, so gamepad2 reads the pad
        // with index 1.
        Use(Device.pad1Stick, true);
        Hold(Key.Up);
        host.RunFrame();

        Assert.Equal(new Vector2(0, 1), PtMatchInputManager.GetAxes(0));   // all of the keyboard: nobody shares it
        Assert.Equal(new Vector2(1, 0), PtMatchInputManager.GetAxes(1));
        Assert.Equal(PtMatchInputManager.GetAxes(1), PtMatchInputManager.GetLookAxes(1));
        Assert.Same(k.away, k.manager.userInput![1]!.team);
    }

    [Theory]
    [InlineData(PtMatchCamera.playDirections.right, 1, 0)]
    [InlineData(PtMatchCamera.playDirections.left, -1, 0)]
    [InlineData(PtMatchCamera.playDirections.up, 0, -1)]
    [InlineData(PtMatchCamera.playDirections.down, 0, 1)]
    public void TheStickIsTurnedSoThatUpRunsAwayFromTheCamera(PtMatchCamera.playDirections direction, float x, float y)
    {
        // A stick pushed right, (1, 0), is turned in quarter steps: not at all for right, by half
        // a turn for left, and by a quarter turn one way for up, giving (0, -1), and the other way
        // for down, giving (0, 1).
        Assert.Equal(new Vector2(x, y), PtMatchInputManager.TurnForCamera(new Vector2(1, 0), direction));
    }

    [Fact]
    public void ATouchButtonPressedAndReleasedBeforeTheFrameMakesNoPress()
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.touch);
        k.manager.Dpad = new StillStick();
        // Touch buttons are numbered from 0 and the getters from 1, so touch button 1 is read as
        // button 2.
        k.manager.OnMobileTouchButtonDown(1);
        k.manager.OnMobileTouchButtonUp(1);
        host.RunFrame();
        Assert.False(PtMatchInputManager.GetWasPressedButton2(0));

        k.manager.OnMobileTouchButtonDown(1);
        host.RunFrame();
        Assert.True(PtMatchInputManager.GetWasPressedButton2(0));
        // The finger is still down in this second frame: the press is reported for one frame only,
        // while the held state goes on.
        host.RunFrame();
        Assert.False(PtMatchInputManager.GetWasPressedButton2(0));
        Assert.True(PtMatchInputManager.GetButton2(0));
        k.manager.OnMobileTouchButtonDown(7);   // no such button: ignored
    }

    /// <summary>
    /// Reports a touch with an unchanging deflection, so that the stick part of the touch input is
    /// present while the buttons are tested.
    /// </summary>
    sealed class StillStick : IPtTouchStick
    {
        public bool HasTouch => true;
        public Vector2 Axes => new(0, -1);
    }

    [Fact]
    public void ATiltIsAUnitDirectionAndADesktopWithoutOneUsesTheKeysOrTheStick()
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.accelerometer);
        Input.Scripted.accelerometerAvailable = true;
        // Only x and y make the direction. (0.3, 0.4) has length 0.5, so scaled to length 1 it
        // becomes (0.6, 0.8); z plays no part.
        Input.Scripted.acceleration = new Vector3(0.3f, 0.4f, -0.8f);
        host.RunFrame();
        var tilt = PtMatchInputManager.GetAxes(0);
        // Play takes the stick in steps of 1/127.
        Assert.Equal(0.6f, tilt.X, 1 / 127f);
        Assert.Equal(0.8f, tilt.Y, 1 / 127f);

        // Without the sensor the same input type has to take its direction and buttons from the
        // keys or a pad.
        Input.Scripted.accelerometerAvailable = false;
        Input.Scripted.acceleration = new Vector3(0, 0, -1);
        Hold(Key.Right);
        Hold(Key.Up);
        Hold(Key.LeftControl);
        host.RunFrame();
        var keys = PtMatchInputManager.GetAxes(0);
        Assert.Equal(1f, keys.Length(), 0.01f);
        // Right and Up together are scaled to length 1, about 0.707 each. In steps of 1/127 that
        // is 89 or 90 steps, 0.7008 or 0.7087, so both pass 0.7 by a narrow margin.
        Assert.True(keys.X > 0.7f && keys.Y > 0.7f);
        Assert.True(PtMatchInputManager.GetWasPressedButton1(0));
        // The keys must be up before the pad is tried, or the reading could still come from them.
        Hold(Key.Right, false);
        Hold(Key.Up, false);
        Hold(Key.LeftControl, false);

        Use(Device.pad0Stick, true);
        host.RunFrame();
        Assert.Equal(new Vector2(1, 0), PtMatchInputManager.GetAxes(0));
    }

    [Theory]
    [InlineData(PtInput.inputTypes.accelerometer, PtInput.inputTypes.mouseOrKeyboard)]
    [InlineData(PtInput.inputTypes.touch, PtInput.inputTypes.touch)]
    [InlineData(PtInput.inputTypes.gamepad2, PtInput.inputTypes.gamepad2)]
    [InlineData(PtInput.inputTypes.mouse, PtInput.inputTypes.mouse)]
    public void ATypeTheDesktopLacksFallsBackToItsFirstType(PtInput.inputTypes asked, PtInput.inputTypes used)
    {
        var settings = new SceneObject("Settings").AddComponent<PtSettings>();
        // The fallback is worked out from these groups and inputs, so they must be set before
        // SetPlayerInput is called.
        settings.platformGroups = PtPlatform.DesktopGroups();
        settings.platformInputs = PtPlatform.DesktopInputs();
        PtSettings.SetPlayerInput(1, asked);
        // Only the accelerometer is changed, to mouseOrKeyboard; the other three types are offered
        // on a desktop and come back as they were asked for.
        Assert.Equal(used, PtSettings.GetPlayerInput(1));

        // The launched match hands the person the type the settings kept.
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard, PtSettings.GetPlayerInput(1));
        Assert.Equal(used, k.manager.userInput![1]!.type);
    }

    [Fact]
    public void RecordsFollowTheTeamsInputTypeAndControlGoesThroughTheManager()
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard);
        var a = k.Add(k.home, 0, 0);
        var b = k.Add(k.home, 10, 0);
        // Gives the footballer a target of its own first, to show that taking control of it clears
        // the target.
        a.SetTargetPosition(true, new Vector3(20, 0, 20), 1, 2);
        PtMatchInputManager.SetControlPlayer(a, 0);
        Assert.Equal(0, a.UserControlIndex);
        Assert.False(a.GotoTargetPos);

        // The same footballer again: re-attached, targets cleared, the change time stamped anew.
        host.RunFrames(3);
        a.SetTargetPosition(true, new Vector3(20, 0, 20), 1, 2);
        k.home.SetPassPlayer(a, true);
        PtMatchInputManager.SetControlPlayer(a, 0);
        Assert.Same(a, k.home.controlPlayer);
        // Three frames have passed since the first call, so a change time equal to the present one
        // proves that it was set again.
        Assert.Equal(GameTime.Time, k.home.controlPlayerChangeTime);
        Assert.False(a.GotoTargetPos);
        Assert.Null(k.home.passPlayer);

        PtMatchInputManager.SetControlPlayer(b, 0);
        // -1 means that no person controls the footballer. Moving control to b has to free a in
        // the same call, or one person would steer two.
        Assert.Equal(-1, a.UserControlIndex);
        Assert.Equal(0, b.UserControlIndex);

        // Releasing the footballer from elsewhere lets the record go as well.
        b.UserControlIndex = -1;
        Assert.Null(PtMatchInputManager.GetControlPlayer(0));

        // The computer takes the team over: the record is gone and reads as nothing.
        Hold(Key.Right);
        host.RunFrame();
        Assert.Equal(new Vector2(1, 0), PtMatchInputManager.GetAxes(0));
        // The manager drops the record in the next frame, not at the moment the type is set, so a
        // frame is run before looking. Right is still held, so zero axes come from the missing
        // record and not from a released key.
        k.home.InputType = PtInput.inputTypes.ai;
        host.RunFrame();
        Assert.Null(k.manager.userInput![0]);
        Assert.Equal(Vector2.Zero, PtMatchInputManager.GetAxes(0));
        // With no record for person 0 the call changes nothing, and the footballer stays
        // uncontrolled.
        PtMatchInputManager.SetControlPlayer(b, 0);
        Assert.Equal(-1, b.UserControlIndex);
    }

    [Fact]
    public void TwoPeoplesInputAndTheirFootballersAllocateNothingPerFrame()
    {
        // Both people use the keyboard, so it is shared between them, and the keys below include
        // some for each.
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard, PtInput.inputTypes.keyboard);
        var first = k.Add(k.home, -10, 0);
        var second = k.Add(k.away, 10, 0);
        k.Add(k.home, -20, 10);
        k.Add(k.away, 20, -10);
        k.PutBall(0, 30);
        PtMatchInputManager.SetControlPlayer(first, 0);
        PtMatchInputManager.SetControlPlayer(second, 1);
        Key[] keys = { Key.W, Key.D, Key.F, Key.G, Key.LeftShift, Key.Up, Key.Left, Key.K, Key.L, Key.RightShift };

        void Step(int f)
        {
            // Each key is down for 7 frames and up for 14, with neighbouring keys shifted against
            // each other. The first is down in frames 0 to 6, up in 7 to 20 and down again from
            // 21, so presses and releases keep coming.
            for (int i = 0; i < keys.Length; i++) Hold(keys[i], (f / 7 + i) % 3 == 0);
            host.RunFrame();
        }

        // The first 120 frames let one-time allocations happen. The count then runs over the next
        // 300, with f carried on so that the key pattern does not jump.
        for (int f = 0; f < 120; f++) Step(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 120; f < 420; f++) Step(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty result: had the second person's presses not arrived, zero
        // allocations would prove little.
        Assert.True(PtMatchInputManager.GetWasPressedTimeButton1(1) > 0, "the second person pressed");
    }
}
