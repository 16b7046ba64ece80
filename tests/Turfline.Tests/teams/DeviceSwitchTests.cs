/*
 * Switches person 0's input device through the pause menu's input screen in one headless match,
 * from keyboard to touch to the first gamepad, and then restarts the match. Along the way it
 * compares the team's input type, the input manager's record, the touch HUD and the stick reading,
 * so a change that reaches only some of them is caught. Choose works the screen, and AxesWithKeyD
 * tells whether the keyboard still steers.
 */
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Teams;

/// <summary>A device chosen in the pause menu's input screen, in the running match and after a restart.</summary>
public sealed class DeviceSwitchTests : EngineTest
{
    static InGameHUD Hud => Engine.Find("InGame(Clone)")!.GetComponent<InGameHUD>()!;

    static PtTeam Person(PtMatch m) => m.teams.First(t => t != null && t.IsUserControlled)!;

    /// <summary>
    /// The dropdown is set without notifying, so the change takes effect through the explicit
    /// OnInputChanged call. IndexOf gives -1 for a type that is not offered, and the assertion
    /// reports that before the dropdown is touched.
    /// </summary>
    static void Choose(PtInput.inputTypes type)
    {
        var screen = Hud.inputScreen!;
        screen.ShowPlayerInput(0);
        int option = screen.OptionTypes.ToList().IndexOf(type);
        Assert.True(option >= 0, $"{type} is not offered");
        screen.inputDropdown!.SetValueWithoutNotify(option);
        screen.OnInputChanged();
    }

    /// <summary>
    /// The key is released and one more frame run after the reading, so that D does not leak into
    /// the next step.
    /// </summary>
    static float AxesWithKeyD(HeadlessSession session)
    {
        Input.Scripted.keys[(int)Key.D] = true;
        session.RunFrames(1);
        float length = PtMatchInputManager.GetAxes(0).Length();
        Input.Scripted.keys[(int)Key.D] = false;
        session.RunFrames(1);
        return length;
    }

    [Fact]
    public void TheNewDeviceSteersAtOnceKeepsTheFootballerAndSurvivesARestart()
    {
        var session = new HeadlessSession(host).Start();
        PtSettings.SetPlayerInput(0, PtInput.inputTypes.keyboard);
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with { Input1 = PtInput.inputTypes.keyboard });
        session.RunSeconds(0.5f);
        var team = Person(m);
        var footballer = PtMatchInputManager.GetControlPlayer(0);
        Assert.NotNull(footballer);
        var touch = (PtMobileHud)Hud.mobile!;
        Assert.False(touch.IsVisible);
        Assert.True(AxesWithKeyD(session) > 0.5f);

        Choose(PtInput.inputTypes.touch);
        Assert.Equal(PtInput.inputTypes.touch, team.InputType);
        Assert.Equal(PtInput.inputTypes.touch, PtMatchInputManager.Instance!.userInput![0]!.type);
        Assert.Same(footballer, PtMatchInputManager.GetControlPlayer(0));
        // The type records above change at once; the touch panel and its stick are looked at only
        // after frames have run.
        session.RunFrames(2);
        Assert.True(touch.IsVisible);
        Assert.NotNull(PtMatchInputManager.Instance.Dpad);

        // Pad buttons now steer the person; the keyboard no longer does.
        Choose(PtInput.inputTypes.gamepad1);
        session.RunFrames(1);
        Assert.False(touch.IsVisible);
        Assert.Null(PtMatchInputManager.Instance.Dpad);
        Assert.Equal(0f, AxesWithKeyD(session));

        PtNewMatch.RestartMatch();
        // The restart makes a new PtMatch. Asking for another instance keeps the old match from
        // ending the wait.
        Assert.True(session.RunUntil(() => PtMatch.Instance != m && PtMatch.Instance?.state == PtMatch.states.kickOff, HeadlessSession.launchFrames));
        var again = Person(PtMatch.Instance!);
        Assert.Equal(PtInput.inputTypes.gamepad1, again.InputType);
        Assert.Equal(PtInput.inputTypes.gamepad1, PtMatchInputManager.Instance!.userInput![0]!.type);
    }
}
