/*
 * Checks the controls help in the pause menu, which is plain text built by two static methods:
 * HelpText gives the fixed blocks for a list of input types, and BindingsText the current keys of
 * each person, limited to what the platform offers. No match is needed, since both work from their
 * arguments and the bindings.
 */
using Turfline.Platform;

namespace Turfline.Tests.Teams;

public sealed class ControlsHelpTests : EngineTest
{
    static readonly PtInput.inputTypes[] desktop = PtPlatform.DesktopInputs()[0].inputTypes;

    [Fact]
    public void TheFixedBlocksComeInListOrderWithOneGamepadBlock()
    {
        var text = PtPauseMenu.HelpText(desktop);
        Assert.StartsWith(PtPauseMenu.helpIntro + "KEYBOARD:\nLEFT CTRL = PASS, CHANGE PLAYER.", text);
        Assert.True(text.IndexOf("KEYBOARD:", StringComparison.Ordinal) < text.IndexOf("MOUSE:", StringComparison.Ordinal));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "GAMEPAD:"));
        // Without a list the intro stands alone.
        Assert.Equal(PtPauseMenu.helpIntro, PtPauseMenu.HelpText(null));
    }

    [Fact]
    public void APersonAloneOnTheKeyboardSeesBothHalvesAndTheirPad()
    {
        // A single person has the whole keyboard, so the keys of both halves are joined with OR.
        var text = PtPauseMenu.BindingsText(new[] { PtInput.inputTypes.mouseOrKeyboard }, desktop);
        Assert.Contains("P1 KEYBOARD, IN USE:\nF / LEFT CTRL OR K / RIGHT CTRL = PASS, CHANGE PLAYER.\n", text);
        Assert.Contains("W A S D OR UP LEFT DOWN RIGHT = MOVE PLAYER.\n", text);
        Assert.Contains("P1 GAMEPAD:\nA = PASS, CHANGE PLAYER.\nB = SHOOT, TACKLE.\nHOLD DOWN RB = SPRINT.\nLEFT STICK OR D-PAD = MOVE PLAYER.\nSTART = PAUSE.\n", text);
        Assert.DoesNotContain("P2", text);
    }

    [Fact]
    public void TwoPeopleSharingTheKeyboardSeeTheirOwnHalfWithTheirRebindings()
    {
        // The new key replaces both default shoot keys, so person 2's line reads just "O".
        Assert.True(PtBindings.TrySetKey(1, PtBindings.actions.shoot, Key.O, out _));
        var text = PtPauseMenu.BindingsText(new[] { PtInput.inputTypes.keyboard, PtInput.inputTypes.keyboard }, desktop);
        Assert.Contains("P1 KEYBOARD (SHARED, YOUR HALF), IN USE:\nF / LEFT CTRL = PASS, CHANGE PLAYER.\nG / LEFT ALT = SHOOT, TACKLE.\nHOLD DOWN LEFT SHIFT = SPRINT.\nW A S D = MOVE PLAYER.\n", text);
        Assert.Contains("P2 KEYBOARD (SHARED, YOUR HALF), IN USE:\nK / RIGHT CTRL = PASS, CHANGE PLAYER.\nO = SHOOT, TACKLE.\n", text);
        // Would appear if the two halves were still joined, as they are for a person alone.
        Assert.DoesNotContain(" OR K", text);
    }

    [Fact]
    public void AGamepadOnlyPlatformListsNoKeyboard()
    {
        var text = PtPauseMenu.BindingsText(new[] { PtInput.inputTypes.gamepad1 }, new[] { PtInput.inputTypes.gamepad1 });
        Assert.Contains("P1 GAMEPAD, IN USE:", text);
        Assert.DoesNotContain("KEYBOARD", text);
        // Touch has no block of its own, so the result is empty.
        Assert.Equal("", PtPauseMenu.BindingsText(new[] { PtInput.inputTypes.touch }, new[] { PtInput.inputTypes.touch }));
    }
}
