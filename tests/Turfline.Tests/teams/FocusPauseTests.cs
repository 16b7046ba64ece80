/*
 * Checks the desktop behaviour around a match: pausing when the window loses focus, keeping the
 * options over a restart, and the fullscreen keys. The options live in static state on
 * PtDesktopOptions, Display and Canvas, and are stored in Prefs. The session is started for each
 * test by the constructor.
 */
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Teams;

public sealed class FocusPauseTests : EngineTest
{
    readonly HeadlessSession session;

    public FocusPauseTests() => session = new HeadlessSession(host).Start();

    static InGameHUD Ui => Engine.Find("InGame(Clone)")!.GetComponent<InGameHUD>()!;

    [Theory]
    [InlineData(PtInput.inputTypes.keyboard, true, true)]
    [InlineData(PtInput.inputTypes.keyboard, false, false)]
    [InlineData(PtInput.inputTypes.ai, true, false)]       // a spectator match plays on
    public void LosingTheFocusPausesAPersonsMatchWhenAsked(PtInput.inputTypes first, bool option, bool pauses)
    {
        PtDesktopOptions.pauseOnFocusLoss = option;
        session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with { Input1 = first });
        host.RunSeconds(0.5f);

        Engine.BroadcastFocus(false);
        host.RunSeconds(0.5f);
        Assert.Equal(pauses, Ui.pause!.IsVisible);
        // A time scale of 0 is what stops the match; an unpaused one runs on at 1.
        Assert.Equal(pauses ? 0f : 1f, GameTime.TimeScale);

        // Coming back leaves the pause menu up: the person resumes when ready.
        Engine.BroadcastFocus(true);
        host.RunSeconds(0.5f);
        Assert.Equal(pauses, Ui.pause.IsVisible);
    }

    [Fact]
    public void TheDesktopOptionsSurviveARestart()
    {
        PtDesktopOptions.pauseOnFocusLoss = false;
        PtDesktopOptions.SetUiScale(130);
        Display.Fullscreen = true;
        Display.Vsync = false;
        Display.WindowWidth = 1000;
        Display.WindowHeight = 600;
        Display.WindowX = 30;
        PtDesktopOptions.Save();

        // Memory is cleared in three places, as each holds part of the options. Prefs is left
        // alone, so Load has to bring the values back.
        PtDesktopOptions.ResetStatics();
        Display.Reset();
        Turfline.Platform.UI.Canvas.UiScale = 1f;
        PtDesktopOptions.Load();
        Assert.False(PtDesktopOptions.pauseOnFocusLoss);
        Assert.Equal(1.3f, Turfline.Platform.UI.Canvas.UiScale, 4);
        Assert.True(Display.Fullscreen);
        Assert.False(Display.Vsync);
        Assert.Equal((1000, 600, 30), (Display.WindowWidth, Display.WindowHeight, Display.WindowX));

        // Stored values out of range are treated in two ways: a scale of 400 is cut to the limit
        // of 150, while a width of 5 is dropped and stays at the 0 that Reset leaves.
        Prefs.SetInt("uiScale", 400);
        Prefs.SetInt("windowWidth", 5);
        Display.Reset();
        PtDesktopOptions.Load();
        Assert.Equal(150, PtDesktopOptions.uiScalePercent);
        Assert.Equal(0, Display.WindowWidth);
    }

    [Fact]
    public void F11AndAltEnterSwitchFullscreen()
    {
        Input.Scripted.keys[(int)Key.F11] = true;
        host.RunFrame();
        // Called by the test after the frame that takes in the key, because the check reads the
        // keys as they are at that moment.
        PtDesktopOptions.CheckHotkeys();
        Assert.True(Display.Fullscreen);
        // F11 is let go first, so the second switch can come just from Alt with Enter.
        Input.Scripted.keys[(int)Key.F11] = false;
        Input.Scripted.keys[(int)Key.LeftAlt] = true;
        Input.Scripted.keys[(int)Key.Enter] = true;
        host.RunFrame();
        PtDesktopOptions.CheckHotkeys();
        Assert.False(Display.Fullscreen);
    }
}
