/*
 * Covers the keys, pad buttons and stick dead zone each person can rebind, from two ends. One
 * group sets bindings or plants raw text in Prefs, loads, and compares what Describe returns. The
 * other scripts keyboard and pad state, runs a host frame and reads the outcome from
 * PtMatchInputManager. Bindings live in static state, so a real round trip needs the order Save,
 * ResetStatics, Load.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Tests.Players;
using static Turfline.Tests.Players.HumanControlKit;

namespace Turfline.Tests.Teams;

public sealed class BindingsTests : EngineTest
{
    /// <summary>
    /// The key keeps this state over later frames until it is set again, so a test has to release
    /// it itself.
    /// </summary>
    static void Press(Key k, bool down) => Input.Scripted.keys[(int)k] = down;

    static void Hold(int pad, Turfline.Platform.PadButton b, bool down)
    {
        // A button counts only on a pad that is present, so the pad is marked connected first;
        // releasing a button leaves it connected.
        Input.Scripted.padConnected[pad] = true;
        Input.Scripted.padButtons[pad, (int)b] = down;
    }

    [Fact]
    public void RebindingsSurviveASaveAndALoadAndTheDefaultsComeBack()
    {
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.pass, Key.J, out _));
        Assert.True(PtBindings.TrySetKey(1, PtBindings.actions.up, Key.I, out _));
        Assert.True(PtBindings.TrySetPadButton(1, PtBindings.actions.shoot, Turfline.Platform.PadButton.Y, out _));
        PtBindings.SetDeadZone(0.35f);
        PtBindings.Save();
        // People are counted from 0 in calls but from 1 in stored keys: person 0 saves under
        // "bind_1", person 1 under "bind_2".
        Assert.Equal("J", Prefs.GetString("bind_1_keyboard_pass"));
        Assert.Equal("Y", Prefs.GetString("bind_2_gamepad_shoot"));

        // Empties the bindings in memory, so the values checked after Load can only have come from
        // Prefs. The check in between shows that the default really is back.
        PtBindings.ResetStatics();
        Assert.Equal("F / LEFT CTRL", PtBindings.Describe(0, PtBindings.devices.keyboard, PtBindings.actions.pass));
        PtBindings.Load();
        Assert.Equal("J", PtBindings.Describe(0, PtBindings.devices.keyboard, PtBindings.actions.pass));
        Assert.Equal("I", PtBindings.Describe(1, PtInput.inputTypes.keyboard, PtBindings.actions.up));
        Assert.Equal("Y", PtBindings.Describe(1, PtInput.inputTypes.gamepad2, PtBindings.actions.shoot));
        // Person 0 still has the default B, though asked about gamepad2: the person index picks
        // the bindings, not the pad's number.
        Assert.Equal("B", PtBindings.Describe(0, PtInput.inputTypes.gamepad2, PtBindings.actions.shoot));
        Assert.Equal(0.35f, PtBindings.DeadZone, 4);

        // Resets one person's one device; person 1's rebound key outlives it.
        PtBindings.ResetToDefaults(0, PtBindings.devices.keyboard);
        Assert.Equal("F / LEFT CTRL", PtBindings.Describe(0, PtBindings.devices.keyboard, PtBindings.actions.pass));
        Assert.Equal("I", PtBindings.Describe(1, PtBindings.devices.keyboard, PtBindings.actions.up));
    }

    [Fact]
    public void TwoSwappedKeysAndButtonsComeBackSwapped()
    {
        // A key in use is refused, so a swap needs a spare. Pass starts on F and shoot on G: pass
        // moves to Q, shoot takes the freed F, then pass takes the freed G. The pad does the same
        // with A and B by way of Y.
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.pass, Key.Q, out _));
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.shoot, Key.F, out _));
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.pass, Key.G, out _));
        Assert.True(PtBindings.TrySetPadButton(0, PtBindings.actions.pass, Turfline.Platform.PadButton.Y, out _));
        Assert.True(PtBindings.TrySetPadButton(0, PtBindings.actions.shoot, Turfline.Platform.PadButton.A, out _));
        Assert.True(PtBindings.TrySetPadButton(0, PtBindings.actions.pass, Turfline.Platform.PadButton.B, out _));
        PtBindings.Save();
        PtBindings.ResetStatics();
        // Each stored value here equals the other action's default. Loading them one at a time
        // against the defaults would see a clash, pass on G while shoot still holds G, and lose
        // the swap.
        PtBindings.Load();
        Assert.Equal("G", PtBindings.Describe(0, PtBindings.devices.keyboard, PtBindings.actions.pass));
        Assert.Equal("F", PtBindings.Describe(0, PtBindings.devices.keyboard, PtBindings.actions.shoot));
        Assert.Equal("B", PtBindings.Describe(0, PtBindings.devices.gamepad, PtBindings.actions.pass));
        Assert.Equal("A", PtBindings.Describe(0, PtBindings.devices.gamepad, PtBindings.actions.shoot));
    }

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchKey")]
    [InlineData("F+G+H")]
    [InlineData("42")]
    [InlineData("G")]          // person 1's shoot key: a stored clash is not taken
    public void ABadStoredBindingKeepsTheCurrentOne(string stored)
    {
        // Written straight to the store, past the checks in TrySetKey, so Load alone has to refuse
        // it.
        Prefs.SetString("bind_1_keyboard_pass", stored);
        PtBindings.Load();
        Assert.Equal("F / LEFT CTRL", PtBindings.Describe(0, PtBindings.devices.keyboard, PtBindings.actions.pass));
    }

    /// <summary>Stored bindings the controls screen would refuse: each is dropped with a log line, and only its action is reset.</summary>
    [Theory]
    [InlineData("bind_1_keyboard_shoot", "F11")]
    [InlineData("bind_1_keyboard_shoot", "A,B")]
    [InlineData("bind_1_keyboard_shoot", "Escape")]
    [InlineData("bind_1_keyboard_shoot", "G+F11")]
    [InlineData("bind_1_gamepad_shoot", "Banana")]
    [InlineData("bind_1_gamepad_shoot", "3")]
    public void ARefusedStoredBindingIsDroppedAndOnlyItsActionTakesItsDefault(string key, string stored)
    {
        var device = key.Contains("gamepad", StringComparison.Ordinal) ? PtBindings.devices.gamepad : PtBindings.devices.keyboard;
        // Read before anything is rebound, while Describe still gives the default.
        string shootDefault = PtBindings.Describe(0, device, PtBindings.actions.shoot);
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.pass, Key.J, out _));
        Assert.True(PtBindings.TrySetPadButton(0, PtBindings.actions.pass, Turfline.Platform.PadButton.Y, out _));
        // Shoot is moved off its default too, so that falling back to the default can be told from
        // keeping the current T or X.
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.shoot, Key.T, out _));
        Assert.True(PtBindings.TrySetPadButton(0, PtBindings.actions.shoot, Turfline.Platform.PadButton.X, out _));
        PtBindings.Save();
        // Spoils one saved entry and leaves the rest good. Text such as "3" is worth a case
        // because .NET's Enum.TryParse accepts any number that fits as an enum value.
        Prefs.SetString(key, stored);

        PtBindings.Load();

        Assert.Equal(shootDefault, PtBindings.Describe(0, device, PtBindings.actions.shoot));
        Assert.Equal(device == PtBindings.devices.keyboard ? "J" : "Y", PtBindings.Describe(0, device, PtBindings.actions.pass));
        // The bad entry is removed from the store, so the next load does not meet it again.
        Assert.False(Prefs.HasKey(key));
        Assert.Contains(log, l => l.StartsWith($"Preference \"{key}\" dropped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("0.9")]
    [InlineData("-1")]
    public void ADeadZoneOutsideItsRangeIsDropped(string stored)
    {
        PtBindings.SetDeadZone(0.3f);
        // Parsed with the invariant culture so "0.9" means the same on every machine. NaN is a
        // case of its own: comparisons such as < and > are false for it, so a check for "too low
        // or too high" alone would let it through.
        Prefs.SetFloat(PtBindings.deadZoneKey, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        PtBindings.Load();
        // The 0.3 set in memory was never saved, so it shows that Load leaves the current value
        // alone and does not go back to a default.
        Assert.Equal(0.3f, PtBindings.DeadZone);
        Assert.False(Prefs.HasKey(PtBindings.deadZoneKey));
        Assert.Contains(log, l => l.StartsWith("Preference \"stickDeadZone\" dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two people share one keyboard, so a clash is looked for across both. LEFT CTRL is the
    /// second key of person 1's pass and is guarded like the first. Escape and F11 are refused
    /// whoever asks.
    /// </summary>
    [Theory]
    [InlineData(0, PtBindings.actions.pass, Key.G, "G IS ALREADY P1 SHOOT / TACKLE")]
    [InlineData(0, PtBindings.actions.up, Key.Up, "UP IS ALREADY P2 MOVE UP")]
    [InlineData(1, PtBindings.actions.sprint, Key.LeftControl, "LEFT CTRL IS ALREADY P1 PASS / SWITCH")]
    [InlineData(0, PtBindings.actions.shoot, Key.Escape, "ESC IS KEPT FOR THE GAME")]
    [InlineData(1, PtBindings.actions.pass, Key.F11, "F11 IS KEPT FOR THE GAME")]
    public void AKeyInUseIsRefusedWithTheReason(int person, PtBindings.actions action, Key key, string reason)
    {
        string before = PtBindings.Describe(person, PtBindings.devices.keyboard, action);
        Assert.False(PtBindings.TrySetKey(person, action, key, out var conflict));
        Assert.Equal(reason, conflict);
        // A refusal must change nothing, so the action still reads as it did before the attempt.
        Assert.Equal(before, PtBindings.Describe(person, PtBindings.devices.keyboard, action));
    }

    [Fact]
    public void BothPeopleMayPauseWithOneKeyButAPadButtonServesOneActionOfAPerson()
    {
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.pause, Key.P, out _));
        // Pause is the exception to the shared keyboard's rule: the same key is accepted for both
        // people.
        Assert.True(PtBindings.TrySetKey(1, PtBindings.actions.pause, Key.P, out _));
        Assert.False(PtBindings.TrySetPadButton(0, PtBindings.actions.pass, Turfline.Platform.PadButton.B, out var c));
        Assert.Equal("B IS ALREADY P1 SHOOT / TACKLE", c);
        // Person 2's pad is theirs: the same button is free for them.
        Assert.True(PtBindings.TrySetPadButton(1, PtBindings.actions.pass, Turfline.Platform.PadButton.X, out _));
        Assert.True(PtBindings.TrySetPadButton(0, PtBindings.actions.pass, Turfline.Platform.PadButton.X, out _));
    }

    [Fact]
    public void ReboundKeysDriveTheSharedKeyboardsRecordsAndTheOldKeysStop()
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard, PtInput.inputTypes.mouseOrKeyboard);
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.pass, Key.Q, out _));
        Assert.True(PtBindings.TrySetKey(1, PtBindings.actions.right, Key.Alpha0, out _));

        // F and Right are the default keys that the two rebindings replaced, so holding them must
        // now do nothing.
        Press(Key.F, true);
        Press(Key.Right, true);
        host.RunFrame();
        Assert.False(PtMatchInputManager.GetButton1(0));
        Assert.Equal(Vector2.Zero, PtMatchInputManager.GetAxes(1));
        // The old keys go up before the new ones go down, so what follows is due to Q and 0 alone.
        Press(Key.F, false);
        Press(Key.Right, false);

        Press(Key.Q, true);
        Press(Key.Alpha0, true);
        host.RunFrame();
        Assert.True(PtMatchInputManager.GetWasPressedButton1(0));
        // Each key must reach its own person only: Q gives person 1 no pass, and 0 does not move
        // person 0.
        Assert.False(PtMatchInputManager.GetButton1(1));
        Assert.Equal(new Vector2(1, 0), PtMatchInputManager.GetAxes(1));
        Assert.Equal(Vector2.Zero, PtMatchInputManager.GetAxes(0));
        _ = k;
    }

    [Fact]
    public void EachPersonsPadReadsTheirOwnButtonsAndTheDpadMoves()
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.gamepad1, PtInput.inputTypes.gamepad2);
        Assert.True(PtBindings.TrySetPadButton(1, PtBindings.actions.pass, Turfline.Platform.PadButton.X, out _));

        Hold(0, Turfline.Platform.PadButton.A, true);
        // Both pads hold A, but person 1's pass has moved to X, so only person 0 may pass.
        Hold(1, Turfline.Platform.PadButton.A, true);
        Hold(1, Turfline.Platform.PadButton.DpadLeft, true);
        host.RunFrame();
        Assert.True(PtMatchInputManager.GetButton1(0));
        Assert.False(PtMatchInputManager.GetButton1(1));
        Assert.Equal(new Vector2(-1, 0), PtMatchInputManager.GetAxes(1));

        // A is still held on this pad; the new press must be credited to X.
        Hold(1, Turfline.Platform.PadButton.X, true);
        host.RunFrame();
        Assert.True(PtMatchInputManager.GetWasPressedButton1(1));
        _ = k;
    }

    [Fact]
    public void AStickInsideTheDeadZoneDoesNotMove()
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.gamepad1);
        Input.Scripted.padConnected[0] = true;
        Input.Scripted.padAxes[0, (int)PadAxis.LeftX] = 0.3f;
        host.RunFrame();
        // With the starting dead zone, 0.3 comes through unscaled, to within 1/127 or about 0.008.
        Assert.Equal(0.3f, PtMatchInputManager.GetAxes(0).X, 1 / 127f);
        // The stick has not moved; raising the dead zone above 0.3 is enough to silence it from
        // the next frame.
        PtBindings.SetDeadZone(0.4f);
        host.RunFrame();
        Assert.Equal(Vector2.Zero, PtMatchInputManager.GetAxes(0));
        _ = k;
    }
}
