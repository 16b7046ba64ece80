/*
 * Checks the menu code at two levels. The first class builds bare panels in code and follows
 * easing, slides, sound, volume and the log frame by frame; the second loads the real menu scene
 * for each test and goes through its screens by clicks and keys. Both advance time by hand through
 * the host, so an assertion placed before a run sees the state at the start of a slide and one
 * after it the state at the end. Settings, input and the time scale are static and shared with the
 * code under test.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.FrontEnd;

public sealed class MenuFrameworkTests : EngineTest
{
    /// <summary>
    /// Makes a panel stretched over a canvas, so its anchors measure whole screens: an anchorMin of
    /// (0, -1) is one screen height below. The start-up state is set before the first frame runs,
    /// and that frame acts on it.
    /// </summary>
    static PtBaseMenu MakePanel(PtBaseMenu.startUpStates startUp = PtBaseMenu.startUpStates.doNothing)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var rt = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        rt.Stretch();
        var menu = rt.SceneObject.AddComponent<PtBaseMenu>();
        menu.startUpState = startUp;
        return menu;
    }

    /// <summary>
    /// The arguments are time, start, change and duration. At a quarter of the time the result is 2
    /// * 0.25 * 0.25 = 0.125, and at three quarters it is the mirror, 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 1f, 0.3f, 0.5f)]
    [InlineData(0.25f, 0f, 1f, 1f, 0.125f)]
    [InlineData(0.75f, 0f, 1f, 1f, 0.875f)]
    public void QuadInOutIsTwoTSquaredThenMirrored(float t, float b, float c, float d, float expected) =>
        Assert.Equal(expected, ZrTween.QuadEaseInOut(t, b, c, d), 5);

    [Fact]
    public void EasingEndsAreExact()
    {
        // With start 3 and change 5 the curve must give 3 at time 0 and 8 at time 2, compared
        // without tolerance; only the bounce is allowed a rounding error.
        Assert.Equal(3f, ZrTween.ExpoEaseIn(0, 3, 5, 2));
        Assert.Equal(8f, ZrTween.ExpoEaseOut(2, 3, 5, 2));
        Assert.Equal(1f, ZrTween.BounceEaseOut(0.7f, 0, 1, 0.7f), 5);
        Assert.Equal(8f, ZrTween.ElasticEaseOut(2, 3, 5, 2));
        Assert.Equal(3f, ZrTween.ElasticEaseInOut(0, 3, 5, 2));
    }

    [Fact]
    public void ShowFromBottomSlidesOneScreenHeightOnRealTimeEvenWhilePaused()
    {
        var menu = MakePanel();
        menu.enterDirection = PtBaseMenu.fromDirections.fromBottom;
        host.RunFrame();
        // Game time stands still from here on, so movement can only come from real time.
        GameTime.TimeScale = 0f;
        int shown = 0;
        menu.ShowCallback = () => shown++;

        // The invalid direction makes the panel fall back on its enterDirection, which puts it one
        // screen below.
        menu.Show(PtBaseMenu.fromDirections.invalid, false);
        Assert.Equal(new Vector2(0, -1), menu.rectTransform!.anchorMin);
        host.RunSeconds(0.15f);
        Assert.InRange(menu.rectTransform.anchorMin.Y, -0.6f, -0.4f);
        // A second Show in mid-slide is ignored: the count stays at 1 and the panel still arrives
        // from below.
        menu.Show(PtBaseMenu.fromDirections.fromLeft, false);
        Assert.Equal(1, menu.ShowCount);
        host.RunSeconds(0.2f);
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, menu.State);
        Assert.Equal(Vector2.Zero, menu.rectTransform.anchorMin);
        // Further frames would reveal a callback that runs more than once.
        host.RunFrames(5);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void HideHalfwayInStartsFromWhereThePanelIsAndLongFramesAreClamped()
    {
        var menu = MakePanel();
        host.RunFrame();
        menu.Show(PtBaseMenu.fromDirections.fromRight, false);
        host.RunSeconds(0.15f);
        float x = menu.rectTransform!.anchorMin.X;
        bool hidden = false;
        menu.HideCallback = () => hidden = true;
        menu.Hide(false, PtBaseMenu.toDirections.toRight);
        // The slide out starts at the panel's present position, so it does not jump to the fully
        // shown place first.
        Assert.Equal(x, menu.startPos.X, 4);

        // A frame of 0.5 s counts as only 0.2 s. The first leaves the panel still sliding; the
        // second brings the total to 0.4 s, which is enough to finish.
        host.FrameTime = 0.5f;
        host.RunFrame();
        Assert.Equal(0.2f, menu.lastDt, 4);
        Assert.True(menu.SceneObject.ActiveSelf);
        host.RunFrame();
        Assert.True(hidden);
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Equal(PtBaseMenu.states.hidden, menu.State);
    }

    [Fact]
    public void SnapOffscreenThenHideGoesRightAndDeactivatesAfterATenth()
    {
        var menu = MakePanel(PtBaseMenu.startUpStates.snapOffscreenThenHide);
        host.RunFrame();
        // The panel is one screen width to the right after the first frame but still active; it is
        // switched off only after the short delay.
        Assert.Equal(new Vector2(1, 0), menu.rectTransform!.anchorMin);
        Assert.True(menu.SceneObject.ActiveSelf);
        host.RunSeconds(0.12f);
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TwoPanelsSwappingInOneFramePlayOneSound()
    {
        var ui = new SceneObject("UI").AddComponent<PtUiManager>();
        ui.sfxShowMenu = new AudioClip("show", new short[10]);
        ui.sfxHideMenu = new AudioClip("hide", new short[10]);
        var a = MakePanel(PtBaseMenu.startUpStates.showAndSnapOntoScreen);
        var b = MakePanel();
        host.RunFrames(3);
        // No frame runs between the two calls, so the hide and the show fall into the same frame
        // and must share one sound.
        a.HideToLeft();
        b.ShowFromRight();
        Assert.Equal(1, ui.audioSource!.OneShotsPlayed);
    }

    [Fact]
    public void VolumeFadesInAtAConstantRateUpToThePlayersSetting()
    {
        PtSettings.volume = 0.5f;
        GameTime.TimeScale = 0f;
        // The fade takes 5 s, so after 1 s the volume is a fifth of the player's 0.5, about 0.1.
        // It ends exactly on the setting, and the stopped time scale does not hold it up.
        PtVolumeController.FadeVolumeIn(1f, 5, 0);
        Assert.Equal(0f, AudioListener.Volume);
        host.RunSeconds(1f);
        Assert.InRange(AudioListener.Volume, 0.09f, 0.11f);
        host.RunSeconds(4.2f);
        Assert.Equal(0.5f, AudioListener.Volume);
    }

    [Fact]
    public void LogKeepsEveryEntryAndIgnoresCallsWhileDisabled()
    {
        // All 1001 entries must still be there at the end, so a cap of 1000 would fail here.
        for (int i = 0; i < 1001; i++) ZrLog.Log("entry", false);
        ZrLog.LoggingEnabled = false;
        ZrLog.LogError("ignored", true);
        Assert.Equal(1001, ZrLog.items!.Count);
        Assert.DoesNotContain("ignored", log);
    }

    [Fact]
    public void LogEntriesCarryTheHostsLocalTime()
    {
        var stamp = new DateTime(2026, 12, 24, 20, 15, 30, DateTimeKind.Local);
        var before = WallClock.Source;
        // The clock source is static, so the previous one is put back even when an assertion
        // fails.
        WallClock.Source = () => stamp;
        try
        {
            ZrLog.LogWarning("late tackle", false);
            var item = Assert.Single(ZrLog.items!);
            Assert.Equal((stamp, true, false), (item.time, item.warning, item.error));
        }
        finally
        {
            WallClock.Source = before;
        }
    }
}

/// <summary>The real menu scene, driven as a person would.</summary>
public sealed class MenuSceneTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts from a newly loaded scene. The
    /// pointer is parked off the screen so that it hovers over no button and can't take the focus.
    /// </summary>
    public MenuSceneTests()
    {
        Content.RegisterAll();
        Input.Scripted.mousePosition = new Vector2(-100, -100);
        // The run's app-open advert has been seen; it would take the first keys.
        DataConstants.isAppOpenShown = true;
        Scenes.LoadImmediate("MainMenus");
        host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Includes inactive objects, because screens that are not showing are deactivated.
    /// </summary>
    static T Find<T>() where T : class => Engine.FindObjectOfType<T>(true)!;

    /// <summary>
    /// Focuses and submits the button directly, without the pointer, then waits long enough for the
    /// screens to finish sliding.
    /// </summary>
    void Click(Button b)
    {
        b.Select();
        b.OnSubmit();
        host.RunSeconds(0.5f);
    }

    static Button ButtonOf(PtBaseMenu screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    [Fact]
    public void TextBoxAnswersRunOnlyTheirOwnCallbackAfterSlidingOut()
    {
        var box = PtMsgBox.Instance!;
        int ok = 0, cancel = 0;
        PtMsgBox.ShowMsgBox("RESTART MATCH?", "Restart", "Yes", () => ok++, () => cancel++, false, true);
        Assert.True(box.noButton!.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        host.RunSeconds(0.5f);
        Assert.Same(ButtonOf(box, "OK"), EventSystem.Current!.Selected);

        Input.Scripted.keys[(int)Key.Enter] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Enter] = false;
        // The answer has been given, but its callback waits until the box has slid out.
        Assert.Equal(0, ok);
        host.RunSeconds(0.5f);
        Assert.Equal((1, 0), (ok, cancel));
        Assert.True(PtMsgBox.DidClickOk);
        // Closing the box restores the time scale that the pausing call had set to 0, and drops
        // the callbacks so that a later box can't run them.
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Null(PtMsgBox.cancelCallback);

        // With "OK" as the accepting text there is no No button, yet Escape still counts as
        // cancel.
        PtMsgBox.ShowMsgBox("Do you want to QUIT?", "Quit", "OK", () => ok++, () => cancel++, false, false);
        Assert.False(box.noButton.ActiveSelf);
        host.RunSeconds(0.5f);
        Input.Scripted.keys[(int)Key.Escape] = true;
        host.RunSeconds(0.5f);
        Assert.Equal((1, 1), (ok, cancel));
        Assert.True(PtMsgBox.DidClickCancel);
    }

    /// <summary>
    /// The accepting text and the video flag decide the buttons. A price in coins brings up No, and
    /// with a video the watch button as well; "Continue" leaves neither No nor the close button.
    /// The two No columns are joined because either case shows the same button.
    /// </summary>
    [Theory]
    [InlineData(true, "OK", false, false, false, true)]
    [InlineData(true, "3000 Coins", true, true, false, true)]
    [InlineData(false, "Continue", false, false, false, false)]
    [InlineData(false, "500 Coins", false, false, true, true)]
    public void PictureBoxOffersTheAnswersItsTextsAsk(bool video, string accept, bool watch, bool noWithWatch, bool no, bool close)
    {
        var box = PtMsgBox.Instance!;
        PtMsgBox.ShowMsgBox(null, "Purchase Spain", "", video, "Watch Ad", accept, callbackOk: null, callbackVideo: null,
            callbackCancel: null, leftAlignText: false, pauseGame: false);
        Assert.Equal(watch, box.watchButton!.ActiveSelf);
        Assert.Equal(no || noWithWatch, box.noButton!.ActiveSelf);
        Assert.Equal(close, box.noButtonInBox!.ActiveSelf);
        Assert.Equal(accept, box.okText!.text);
    }

    [Fact]
    public void OnePersonPicksTeamBallAndStadiumAndStartsAFriendly()
    {
        var main = Find<PtMainMenu>();
        var team = Find<PtTeamSelectScreen>();
        Click(ButtonOf(main, "1 Player"));
        Assert.Equal(PtBaseMenu.states.hidden, main.State);
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, team.State);
        Assert.False(team.selectors[1]!.SceneObject.ActiveSelf);

        // England (unlocked) for person 1; Portugal is locked and its button takes no click.
        var portugal = team.teamButtons[1]!;
        Assert.False(portugal.button!.interactable);
        Assert.True(portugal.lockedButton!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(portugal.button, EventSystem.Current!.Candidates);
        // Submitting directly gets round the focus rules, so the locked button has to refuse the
        // choice by itself.
        portugal.button.OnSubmit();
        Assert.NotEqual("Portugal", PtSettings.selectedTeamIds[0]);
        Click(team.teamButtons[8]!.button!);
        Assert.Equal("England", PtSettings.selectedTeamIds[0]);

        var ball = Find<PtBallSelectScreen>();
        Click(ButtonOf(team, "Ball"));
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, ball.State);
        Click(ball.ballButtons[8]!.button!);
        Assert.Equal("England", PtSettings.selectedBallId);
        // This ball is not available, so the click must leave the earlier choice in place.
        Click(ball.ballButtons[3]!.button!);
        Assert.Equal("England", PtSettings.selectedBallId);
        Click(ButtonOf(ball, "Done"));

        var field = Find<PtFieldSelectScreen>();
        Click(ButtonOf(team, "Stadium"));
        Click(field.fieldButtons[2]!.button!);
        Assert.Equal("blue", PtSettings.selectedFieldId);
        // Escape is held for a single frame; it closes the stadium screen and goes back one step,
        // to team selection.
        Input.Scripted.keys[(int)Key.Escape] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Escape] = false;
        host.RunSeconds(0.5f);
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, team.State);

        // Play draws the prize a win unlocks and announces it; Continue goes on to the match.
        Click(ButtonOf(team, "Play"));
        // Play has only opened the prize box so far; the match record must not exist before that
        // is answered.
        Assert.Null(PtNewMatch.Instance);
        var box = PtMsgBox.Instance!;
        Assert.True(PtSettings.isRewardAvailable);
        Assert.Equal("Chance To Win", box.headingText!.text);
        // The prize is drawn at random, so the expected text follows from the kind that came up.
        Assert.Equal(PtSettings.rewardItem switch
        {
            RewardItem.Team => "Team can be Unlock",
            RewardItem.Ball => "Ball can be Unlock",
            _ => "Stadium can be Unlock",
        }, box.discriptionText!.text);
        Assert.NotNull(box.image!.sprite);
        Click(ButtonOf(box, "OK"));
        // The record appears some frames after the answer, so the test waits for it, for at most
        // 120 frames.
        Assert.True(host.RunUntil(() => PtNewMatch.Instance != null, 120));
        var record = PtNewMatch.Instance;
        Assert.Equal("Teams/England", record!.setup.Team1);
        Assert.NotEqual("Teams/England", record.setup.Team2);
        Assert.Equal(PtInput.inputTypes.ai, record.setup.Input2);
        Assert.Equal("Balls/England", record.setup.Ball);
        Assert.Equal("blue", record.setup.Field);
        Assert.True(record.setup.NeedsWinner);
    }

    [Fact]
    public void TwoPeopleTakeTurnsAndBackReturnsToTheMainMenu()
    {
        var main = Find<PtMainMenu>();
        var team = Find<PtTeamSelectScreen>();
        // The value 1 means open, whatever the field's name suggests: the click on button 2 below
        // can pick France.
        PtSettings.isTeamLocked[2] = 1;
        Click(ButtonOf(main, "2 Players"));
        Assert.Equal("Argentina", PtSettings.selectedTeamIds[0]);
        Assert.Equal("Portugal", PtSettings.selectedTeamIds[1]);
        Assert.True(team.selectors[1]!.SceneObject.ActiveSelf);

        // The first click belongs to person 1 and the second to person 2, after which the turn is
        // back at user 0. The second selector is moved under the button its person chose.
        Click(team.teamButtons[2]!.button!);
        Click(team.teamButtons[8]!.button!);
        Assert.Equal(new[] { "France", "England" }, PtSettings.selectedTeamIds);
        Assert.Same(team.teamButtons[8]!.button!.Transform, team.selectors[1]!.Transform.Parent);
        Assert.Equal(0, team.activeUser);

        Input.Scripted.keys[(int)Key.Escape] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Escape] = false;
        host.RunSeconds(0.5f);
        Assert.Equal(PtBaseMenu.states.hidden, team.State);
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, main.State);
        // Focus returns to the button that opened the screen, so a pad or key user carries on from
        // there.
        Assert.Same(ButtonOf(main, "2 Players"), EventSystem.Current!.Selected);
    }

    [Fact]
    public void OptionsCameraAlternatesAndTheTenthHiddenTapOpensTheInspector()
    {
        var options = Find<PtOptionsMenu>();
        Click(ButtonOf(Find<PtMainMenu>(), "Options"));
        options.NextCamera();
        Assert.Equal(1f, PtSettings.cameraAngle);
        options.NextCamera();
        Assert.Equal(0f, PtSettings.cameraAngle);

        // Nine taps must not be enough; the tenth opens the inspector and sets the count back to
        // 0.
        for (int i = 0; i < 9; i++) options.OnClick_Sebugger();
        Assert.False(Ads.Provider.IsDebugWindowOpen);
        options.OnClick_Sebugger();
        Assert.True(Ads.Provider.IsDebugWindowOpen);
        Assert.Equal(0, options.debuggerCount);
        // The overlay text is there to read only after a frame has run with the window open.
        host.RunFrame();
        Assert.Contains(Overlay.TopItems, i => i.text.StartsWith("ADVERT INSPECTOR", StringComparison.Ordinal));
        Assert.Contains(Ads.Simulated!.InspectorLines, l => l.StartsWith("Interstitial: one per 300 s", StringComparison.Ordinal));

        // Esc closes the inspector and leaves the options screen where it was.
        Input.Scripted.keys[(int)Key.Escape] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Escape] = false;
        host.RunSeconds(0.5f);
        Assert.False(Ads.Provider.IsDebugWindowOpen);
        Assert.True(options.IsVisible);

        // Setting the slider's value reaches the setting and the label at once, without a frame;
        // 0.3 is shown as 30.
        options.volumeSlider!.Value = 0.3f;
        Assert.Equal(0.3f, PtSettings.volume, 4);
        Assert.Equal("30", options.volumeValue!.text);
    }
}
