/*
 * Launches headless matches and checks how the score board, banner, panels, arrows, mini-map,
 * message box and adverts react to them. The constructor starts the session and Launch brings up a
 * match; a test then sets match fields or states directly, steps the host or calls the HUD's
 * update methods, and reads the result from the UI objects. Ui and Hud look the scene object up at
 * each use, so they need a launched match. Keys and pads are written to the scripted input
 * snapshot, which takes effect in the frames run afterwards.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using Turfline.Tests.Match;

namespace Turfline.Tests.Teams;

/// <summary>The in-match UI on a real headless match on the green pitch.</summary>
public sealed class HudTests : EngineTest
{
    const PtInput.inputTypes ai = PtInput.inputTypes.ai;

    readonly HeadlessSession session;

    public HudTests() => session = new HeadlessSession(host).Start();

    /// <summary>
    /// Both sides are played by the computer unless a device is given for the first. The half
    /// second lets the HUD finish coming in: the first test expects it to be visibleAndIdle
    /// straight after this call.
    /// </summary>
    PtMatch Launch(PtInput.inputTypes first = ai, MatchKind kind = MatchKind.friendly)
    {
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with { Input1 = first, Kind = kind });
        host.RunSeconds(0.5f);
        return m;
    }

    static InGameHUD Ui => Engine.Find("InGame(Clone)")!.GetComponent<InGameHUD>()!;
    static PtHud Hud => Ui.gameplay!;

    /// <summary>
    /// One frame down and one frame up, so that pressing the same key again counts as a new press
    /// and not as a key still held.
    /// </summary>
    void Press(Key key)
    {
        Input.Scripted.keys[(int)key] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)key] = false;
        host.RunFrame();
    }

    /// <summary>
    /// Calls the handler of the button directly, with no click or key, and then hides the box
    /// itself.
    /// </summary>
    static void Answer(bool yes)
    {
        var box = PtMsgBox.instance!;
        if (yes) box.OnOk(); else box.OnCancel();
        box.Hide(false, PtBaseMenu.toDirections.invalid);
    }

    [Fact]
    public void TheMatchFindsTheHudAndTheBoardShowsScoreHalfAndClock()
    {
        var m = Launch();
        Assert.DoesNotContain(log, l => l.StartsWith("Match: no InGameHUD", StringComparison.Ordinal));
        Assert.Same(Ui, m.inGameHUD);
        var hud = Hud;
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, hud.State);
        Assert.Equal(m.leftTeam!.name3Letters, hud.leftTeamName!.text);
        Assert.Equal(m.rightTeam!.name3Letters, hud.rightTeamName!.text);

        m.leftTeam.score = 12;
        m.matchTimer = 125.9f;
        // 125.9 s are 2 minutes and 5.9 seconds. The fraction is cut off, not rounded, so the four
        // digits read 0205.
        hud.UpdateControls(false);
        Assert.Equal(("12", "0", "Fst"), (hud.leftScore!.text, hud.rightScore!.text, hud.half!.text));
        Assert.Equal("0205", Clock(hud));

        // The clock stops showing more at 99 minutes.
        m.matchTimer = 100 * 60 + 5;
        // Halves count from 0, so 1 is the second one.
        m.matchHalf = 1;
        hud.UpdateControls(false);
        // 6005 s are 100 minutes and 5 seconds. Only the minutes are held at 99; the seconds are
        // still the real ones.
        Assert.Equal("9905", Clock(hud));
        Assert.Equal("Snd", hud.half.text);
    }

    [Theory]
    // Level after the second half of a match that needs a winner: the next goal wins it.
    [InlineData(true, 1, 121f, 1, 1, true)]
    [InlineData(true, 1, 119f, 1, 1, false)]
    [InlineData(true, 0, 121f, 0, 0, false)]
    [InlineData(true, 1, 121f, 2, 1, false)]
    [InlineData(false, 1, 121f, 1, 1, false)]
    public void GoldenGoalShowsBesideTheClockOnlyWhileTheNextGoalWins(bool needsWinner, int half, float halfTimer,
        int leftScore, int rightScore, bool shown)
    {
        var m = Launch();
        m.needsWinner = needsWinner;
        m.matchHalf = half;
        // With halves of 120 s, a half timer of 121 is over and one of 119 is not. The first case
        // alone meets the four conditions together: a winner is needed, it is the second half, its
        // time is up and the score is level. Each other case breaks one of them.
        m.maxHalfTime = 120;
        m.halfTimeTimer = halfTimer;
        m.leftTeam!.score = leftScore;
        m.rightTeam!.score = rightScore;
        host.RunFrame();
        Assert.Equal(shown, Hud.goldenGoal!.ActiveSelf);
    }

    /// <summary>
    /// The board keeps each digit in a text of its own; joined from left to right, 2:05 gives 0205.
    /// </summary>
    static string Clock(PtHud hud) =>
        hud.timeMinuteLeft!.text + hud.timeMinuteRight!.text + hud.timeSecondLeft!.text + hud.timeSecondRight!.text;

    [Theory]
    [InlineData(PtMatchCamera.playDirections.right, false)]
    [InlineData(PtMatchCamera.playDirections.up, false)]
    [InlineData(PtMatchCamera.playDirections.left, true)]
    [InlineData(PtMatchCamera.playDirections.down, true)]
    public void TheBoardSidesFollowTheCameraDirection(PtMatchCamera.playDirections direction, bool swapped)
    {
        var m = Launch();
        m.leftTeam!.score = 2;
        // The direction changes after the board has been filled at launch, so UpdateControls has
        // to move names, scores and colours to the other side.
        PtMatchCamera.Instance!.playDirection = direction;
        var hud = Hud;
        hud.UpdateControls(true);
        var shownLeft = swapped ? m.rightTeam! : m.leftTeam;
        var shownRight = swapped ? m.leftTeam : m.rightTeam!;
        Assert.Equal(shownLeft.name3Letters, hud.leftTeamName!.text);
        Assert.Equal(shownRight.name3Letters, hud.rightTeamName!.text);
        // Only the left team has scored. When the sides are swapped its 2 stands on the right of
        // the board, and the left shows the other team's 0.
        Assert.Equal(swapped ? "0" : "2", hud.leftScore!.text);
        Assert.Equal(shownLeft.miniMapColour, hud.leftKit!.color);
    }

    [Theory]
    [InlineData(true, PtBaseMenu.fromDirections.fromRight, PtBaseMenu.toDirections.toLeft)]
    [InlineData(false, PtBaseMenu.fromDirections.fromLeft, PtBaseMenu.toDirections.toRight)]
    public void AGoalBringsTheBannerInFromTheScorersSideForTwoSeconds(bool leftScores, PtBaseMenu.fromDirections from,
        PtBaseMenu.toDirections to)
    {
        var m = Launch();
        var banner = Hud.goal!;
        Assert.False(banner.IsVisible);
        var scorers = leftScores ? m.leftTeam! : m.rightTeam!;
        m.OnScoreGoal(scorers);
        Assert.True(banner.IsVisible);
        Assert.Equal(from, banner.LastInDirection);
        // No frame has run since OnScoreGoal, so the call itself must have brought the board up to
        // date.
        Assert.Equal("1", leftScores ? Hud.leftScore!.text : Hud.rightScore!.text);

        // Up while the goal is celebrated live; it goes when the replay begins (1.5 s after the
        // goal), so it never sits over the replay.
        host.RunSeconds(1.4f);
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, banner.State);
        // The limit is counted in frames. Starting 1.4 s after the goal, 30 frames are enough to
        // pass the 1.5 s at which the replay begins.
        Assert.True(host.RunUntil(() => m.field!.cutscene!.IsReplaying, 30));
        // Gives the banner time to finish leaving, since its state is hidden only once it is fully
        // out.
        host.RunSeconds(1f);
        Assert.Equal(PtBaseMenu.states.hidden, banner.State);
        Assert.Equal(to, banner.LastOutDirection);
    }

    [Fact]
    public void EscapePausesTheClockAndTheMenusBackResumesIt()
    {
        var m = Launch();
        // Play is set directly, because the test needs a running match clock that it can then see
        // stop.
        m.SetState(PtMatch.states.play);
        // The kick-off's interstitial would take the key.
        Assert.True(host.RunUntil(() => !ViewAdvertisment.instance!.IsCounting && !Ads.Simulated!.IsShowingFullScreen, 60 * 5));
        host.RunSeconds(0.5f);
        float before = m.matchTimer;
        Assert.True(before > 0f);

        Press(Key.Escape);
        var pause = Ui.pause!;
        Assert.True(pause.IsVisible);
        Assert.Equal(0f, GameTime.TimeScale);
        host.RunSeconds(1f);
        // Sampled a second into the pause and compared a second later, so that whatever happened
        // while the panel was coming in does not count.
        float paused = m.matchTimer;
        host.RunSeconds(1f);
        Assert.Equal(paused, m.matchTimer);
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, pause.State);

        // Opening the pause asks for an interstitial, which has the keys while it is up.
        Assert.True(host.RunUntil(() => !ViewAdvertisment.instance!.IsCounting && !Ads.Simulated!.IsShowingFullScreen, 60 * 5));
        Press(Key.Escape);
        host.RunSeconds(0.5f);
        Assert.False(pause.IsVisible);
        Assert.Equal(1f, GameTime.TimeScale);
        host.RunSeconds(0.5f);
        Assert.True(m.matchTimer > paused);
    }

    /// <summary>
    /// Only a person in an unfinished match is warned and forfeits. A match without a person, or
    /// one already done, gets the plain question, and quitting it enters no defeat.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void QuittingATournamentMatchReportsItLostByThePersonsSide(bool person, bool done, bool warned)
    {
        var m = Launch(person ? PtInput.inputTypes.keyboard : ai);
        m.matchType = PtMatch.matchTypes.tournament;
        m.isDone = done;
        var info = new PtTournamentMatchInfo();
        info.teamId[0] = m.teams[0]!.id;
        info.teamId[1] = m.teams[1]!.id;
        info.isPlayer[0] = person;
        // The tournament is set up by hand: the running match has index 0 and finalMatchIndex is
        // 1, so the match being quit is not the one that index points to. The team ids must match
        // those of the running match, because the result is entered by side.
        PtTournament.tournamentTeamIds = new string?[] { info.teamId[0], info.teamId[1] };
        PtTournament.tournamentMatchInfos = new[] { info, new PtTournamentMatchInfo() };
        PtTournament.tournamentMatch = 0;
        PtTournament.finalMatchIndex = 1;

        Press(Key.Escape);
        Ui.pause!.OnQuit();
        host.RunSeconds(0.4f);
        Assert.Equal(warned ? "YOU WILL LOSE THE TOURNAMENT MATCH IF YOU QUIT.\n\nQUIT?" : "Do you want to QUIT?",
            PtMsgBox.instance!.msg!.text);
        Answer(true);
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "MainMenus", 60 * 5));
        // The pause had set the time scale to 0. It must be 1 again by the time the menus are
        // loaded, or they would stand still.
        Assert.Equal(1f, GameTime.TimeScale);

        if (done) Assert.False(info.MatchDone);
        else if (person) Assert.Equal(new[] { 0, 3 }, info.teamScore); // the person's team, slot 0, forfeits
        else Assert.Equal(new[] { 0, 0 }, info.teamScore);
    }

    [Fact]
    public void TheSecondHalfWaitsForTheHalfTimePanel()
    {
        // Both sides are played by the computer here too, but the kind is friendly. That is the
        // only difference in set-up from the spectator test below, and it is what makes the panel
        // wait.
        var m = Launch();
        m.SetState(PtMatch.states.halfTime);
        var panel = Ui.halfTime!;
        Assert.True(panel.IsVisible);
        host.RunSeconds(6f);
        Assert.Equal(PtMatch.states.halfTime, m.state);
        Assert.Equal(m.leftTeam!.name3Letters, panel.leftName!.text);

        // Closing the panel is what releases the match: it had stayed in halfTime for six seconds,
        // and now reaches kick-off within 60 frames with matchHalf raised from 0 to 1.
        panel.Hide(false, PtBaseMenu.toDirections.invalid);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.kickOff, 60));
        Assert.Equal(1, m.matchHalf);
    }

    [Fact]
    public void ASpectatorsHalfTimePanelGoesByItself()
    {
        var m = Launch(kind: MatchKind.spectator);
        Assert.True(m.leftTeam!.IsAiControlled && m.rightTeam!.IsAiControlled);
        m.SetState(PtMatch.states.halfTime);
        Assert.True(Ui.halfTime!.IsVisible);
        // The panel must stay long enough to be read, so the match is still at half-time after two
        // seconds. After that it has 300 frames to go on, with no call to Hide.
        host.RunSeconds(2f);
        Assert.Equal(PtMatch.states.halfTime, m.state);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.kickOff, 60 * 5));
    }

    [Theory]
    [InlineData(PtMatch.matchTypes.friendly, false, true)]
    [InlineData(PtMatch.matchTypes.tournament, true, true)]
    [InlineData(PtMatch.matchTypes.friendly, false, false)]   // a spectator match: nobody to ask
    public void ResultsOfferRestartAndQuitAfterAFriendlyAndNextAfterATournament(PtMatch.matchTypes type, bool rated, bool person)
    {
        // Must be stored before the results come up, because the prompt is decided on then.
        if (rated) Prefs.SetInt(PtHud.rateUsPrefKey, PtHud.rateUsDone);
        var m = Launch(person ? PtInput.inputTypes.keyboard : ai);
        m.matchType = type;
        m.SetState(PtMatch.states.fullTime);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.matchResults, 400));
        host.RunSeconds(0.5f);

        var results = Ui.result!;
        Assert.True(results.IsVisible);
        bool friendly = type == PtMatch.matchTypes.friendly;
        Assert.Equal(friendly, results.restart!.SceneObject.ActiveSelf);
        Assert.Equal(friendly, results.quit!.SceneObject.ActiveSelf);
        Assert.Equal(!friendly, results.next!.SceneObject.ActiveSelf);
        // The rate prompt comes until the player has rated once; then the reward is looked at directly.
        // It never covers the results of a match nobody played.
        Assert.Equal(!rated && person, PtMsgBox.instance!.IsVisible);
        // "User Failed" is logged when the reward is looked at after a match the person did not
        // win. While the rate prompt is still open that has not happened yet, so the line must be
        // missing.
        if (person) Assert.Equal(rated, log.Contains("User Failed"));
        Assert.Equal(PtMatch.states.matchResults, m.state);

        // Turning the prompt down lets the look at the reward go ahead, and only now does the line
        // appear.
        if (!rated && person)
        {
            Answer(false);
            host.RunSeconds(0.5f);
            Assert.Contains("User Failed", log);
        }
        if (friendly)
        {
            results.OnRestart();
            // Instance can be null while the scene is reloaded, and null also differs from m, so
            // both conditions are needed to know that a new match is there.
            Assert.True(host.RunUntil(() => PtMatch.Instance != null && PtMatch.Instance != m, 60 * 5));
        }
        else
        {
            results.OnNext();
            Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "MainMenus", 60 * 5));
        }
    }

    [Fact]
    public void AnOffScreenReceiverGetsAnArrowOnTheRightEdgePointingRight()
    {
        var m = Launch();
        var hud = Hud;
        var team = m.teams[0]!;
        var receiver = team.players![3];
        team.potentialPassPlayer = receiver;
        receiver.isPartiallyOffScreen = true;
        // The rectangle starts 100 pixels beyond the right edge. It is 40 high and starts 20 from
        // mid-height, so its centre lies level with the middle of the screen and the arrow's y
        // must be 0.
        receiver.screenRect = new Rect(Screen.Width + 100, Screen.Height * 0.5f - 20, 40, 40);
        hud.UpdateArrows(0);

        var arrow = hud.arrowPass[0]!;
        Assert.True(arrow.SceneObject.ActiveSelf);
        float scale = arrow.RectTransform.Canvas!.ScaleFactor;
        // Half of the longer side keeps the arrow inside the edge whichever way it is turned.
        float half = MathF.Max(arrow.RectTransform.sizeDelta.X, arrow.RectTransform.sizeDelta.Y) * 0.5f;
        // Anchored positions count from the screen centre in canvas units, so pixels are divided
        // by the scale. For a screen 1920 wide, a scale of 2 and an arrow of 40 units: (960 - 20 *
        // 2) / 2 = 460.
        var expected = new Vector2((Screen.Width * 0.5f - half * scale) / scale, 0);
        Assert.True(Vector2.Distance(expected, arrow.RectTransform.anchoredPosition) < 0.01f);
        // The arrow art points up; turned by 270° it points right.
        var up = Vector3.Transform(Vector3.UnitY, arrow.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, up) < 1e-3f);
        Assert.InRange(arrow.Transform.GetSiblingIndex(), 0, 3); // behind the rest of the HUD

        receiver.isPartiallyOffScreen = false;
        hud.UpdateArrows(0);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MiniMapDotsFollowTheFootballersAndTheSetting()
    {
        var m = Launch();
        var hud = Hud;
        // Two teams of eleven; the array may hold empty places, which are not counted.
        Assert.Equal(22, hud.miniMapPlayers!.Cast<Image?>().Count(d => d != null));
        host.RunFrames(2);
        var area = hud.miniMapPlayArea!.CanvasRect;
        var r = m.ball!.radarPos;
        // radarPos is a share of half the play area, measured from its centre: in an area 200
        // wide, an X of 0.5 puts the ball 50 to the right of the middle.
        var expected = new Vector2(area.width * 0.5f * r.X, area.height * 0.5f * r.Y);
        Assert.True(Vector2.Distance(expected, hud.miniMapBall!.RectTransform.anchoredPosition) < 0.01f);

        var player = m.teams[1]!.players![4];
        var dot = hud.miniMapPlayers![1, 4]!;
        Assert.True(dot.SceneObject.ActiveSelf);
        Assert.Equal(m.teams[1]!.miniMapColour, dot.color);
        // The dot goes by whether the footballer's scene object is active, so switching that off
        // must hide it within a frame.
        player.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.False(dot.SceneObject.ActiveSelf);

        PtSettings.showMiniMap = false;
        host.RunFrame();
        Assert.False(hud.miniMap!.ActiveSelf);
    }

    // ---------------------------------------------------------------- adverts and notices over the panels

    void OpenPauseAndWaitForItsAdvert()
    {
        // Shows the panel directly, without the Escape key, and waits up to 180 frames for the
        // interstitial it asks for. The last frame puts the advert into the draw lists that the
        // tests look at.
        Ui.pause!.Show(PtBaseMenu.fromDirections.invalid, false);
        Assert.True(host.RunUntil(() => Ads.Simulated!.IsShowingFullScreen && Ads.Simulated.ShowingKind == AdKind.Interstitial, 60 * 3));
        host.RunFrame();
    }

    /// <summary>
    /// True for a rectangle that reaches all four screen edges or goes beyond them, as an advert's
    /// background does. Smaller boxes and texts do not count.
    /// </summary>
    static bool CoversScreen(Overlay.Item i) =>
        i.kind == Overlay.Kind.Rect && i.rect.x <= 0 && i.rect.y <= 0 && i.rect.width >= Screen.Width && i.rect.height >= Screen.Height;

    [Fact]
    public void AnAdvertAndTheNoInternetPopupAreDrawnOverAnOpenPanel()
    {
        Launch();
        OpenPauseAndWaitForItsAdvert();

        // The pause panel is in the UI; the advert in the layer drawn after it, and not under it.
        Assert.Contains(UiDrawList.Items, i => i.kind == UiDrawList.Kind.Text && i.text == "PAUSED");
        Assert.Contains(Overlay.TopItems, CoversScreen);
        Assert.Contains(Overlay.TopItems, i => i.text == "TURFLINE");
        Assert.DoesNotContain(Overlay.Items, CoversScreen);

        // The advert has to go first, so that the notice is checked against the panel alone.
        Ads.Simulated!.CloseFullScreen();
        Ui.HandleInternetStatusChanged(false);
        host.RunFrame();
        Assert.Contains(Overlay.TopItems, i => i.text == "No internet connection");
        Assert.DoesNotContain(Overlay.Items, i => i.text == "No internet connection");
    }

    [Fact]
    public void WhileAnAdvertIsUpTheMenusGetNoInputAndItsCloseKeyIsNotTheirBack()
    {
        Launch();
        OpenPauseAndWaitForItsAdvert();
        var pause = Ui.pause!;
        // Remembered as evidence: if the keys reached the menu, Down would move the selection away
        // from it.
        var selected = EventSystem.Current!.Selected;

        Press(Key.Down);
        Press(Key.Enter);
        Press(Key.Escape);
        Assert.Same(selected, EventSystem.Current.Selected);
        Assert.True(Ads.Simulated!.IsShowingFullScreen);

        // Backspace closes the advert, and only the advert: the pause stays open.
        Press(Key.Backspace);
        Assert.False(Ads.Simulated.IsShowingFullScreen);
        host.RunSeconds(0.5f);
        Assert.Equal(PtBaseMenu.states.visibleAndIdle, pause.State);
        Assert.Equal(0f, GameTime.TimeScale);

        // With the advert gone the same key belongs to the menu again, so it closes the pause and
        // lets time run.
        Press(Key.Backspace);
        host.RunSeconds(0.5f);
        Assert.False(pause.IsVisible);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    /// <summary>
    /// The scores are the person's and then the computer's. A win by two goals or by one gives the
    /// prize; after a defeat there is no notice, which the null stands for, and the prize stays
    /// locked.
    /// </summary>
    [Theory]
    [InlineData(2, 0, RewardItem.Ball, 3, true, "New Ball Unlocked")]
    [InlineData(1, 0, RewardItem.Team, 5, false, "New Team Unlocked")] // the rate prompt first, then the prize
    [InlineData(0, 1, RewardItem.Ball, 3, true, null)]
    [InlineData(0, 2, RewardItem.Team, 5, false, null)]
    public void AWonMatchShowsItsAnnouncedPrizeUnderTheResults(int personScore, int computerScore, RewardItem item, int index,
        bool rated, string? notice)
    {
        if (rated) Prefs.SetInt(PtHud.rateUsPrefKey, PtHud.rateUsDone);
        // The team screen announced this prize before the match.
        PtSettings.isRewardAvailable = true;
        PtSettings.rewardItem = item;
        PtSettings.rewardItemIndex = index;
        var m = Launch(PtInput.inputTypes.keyboard);
        // The person's team can be on either side, so the scores are given by who controls a team
        // and not by left or right.
        bool personLeft = m.leftTeam!.IsUserControlled;
        (personLeft ? m.leftTeam : m.rightTeam!).score = personScore;
        (personLeft ? m.rightTeam! : m.leftTeam).score = computerScore;
        m.SetState(PtMatch.states.fullTime);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.matchResults, 400));
        host.RunSeconds(0.5f);
        var box = PtMsgBox.instance!;
        // The rate prompt and the prize notice use the same message box, so the prompt must be
        // answered before the notice can be read from it.
        if (!rated)
        {
            Assert.Equal("Rate US", box.headingText!.text);
            Answer(false);
            host.RunSeconds(0.5f);
        }

        // In these arrays 0 means locked and 1 unlocked, so the entry at the prize's index tells
        // whether it was handed out.
        var locks = StoreCatalogue.LockArray(item);
        Assert.True(Ui.result!.IsVisible);
        if (notice == null)
        {
            Assert.Contains("User Failed", log);
            Assert.False(box.IsVisible);
            Assert.Equal(0, locks[index]);
            return;
        }
        Assert.True(box.IsVisible);
        Assert.Equal("Reward Unlocked", box.headingText!.text);
        Assert.Equal(notice, box.discriptionText!.text);
        Assert.Equal("OK", box.okText!.text);
        var prizes = RewardMenu.instance!;
        Assert.Same(item == RewardItem.Ball ? prizes.ballReward[index] : prizes.teamReward[index], box.image!.sprite);
        Assert.NotNull(box.image.sprite);
        Assert.Equal(1, locks[index]);
        // The unlock is also stored in the preferences under a prefix plus the index, for example
        // sel_lockball3, and not only in the array.
        Assert.Equal(1, Prefs.GetInt((item == RewardItem.Ball ? "sel_lockball" : "sel_lockteam") + index, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheControlsHelpScrollsWithTheArrowsAndTheDpad(bool pad)
    {
        Launch();
        Ui.pause!.Show(PtBaseMenu.fromDirections.invalid, false);
        host.RunSeconds(0.5f);
        // With none available, no interstitial can come up over the help and take the keys meant
        // for scrolling.
        Ads.Simulated!.SetAvailable(AdKind.Interstitial, false);
        Ui.pause.OnHelp();
        host.RunSeconds(1f);
        var scroll = PtMsgBox.instance!.scrollView!;
        Assert.True(scroll.Range > 0f);
        // 1 is the top of the text; the value falls as it scrolls down, so the test looks for less
        // than 1 and then for a rise.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // Each call is a full press and release, so two calls are two separate presses. The pad
        // has to be marked connected before its buttons are set.
        void Step(bool down)
        {
            if (pad)
            {
                Input.Scripted.padConnected[0] = true;
                Input.Scripted.padButtons[0, (int)(down ? PadButton.DpadDown : PadButton.DpadUp)] = true;
                host.RunFrame();
                Input.Scripted.padButtons[0, (int)(down ? PadButton.DpadDown : PadButton.DpadUp)] = false;
                host.RunFrame();
            }
            else Press(down ? Key.Down : Key.Up);
        }

        Step(true);
        Step(true);
        float scrolled = scroll.VerticalNormalizedPosition;
        Assert.True(scrolled < 1f);
        Assert.True(PtMsgBox.instance.IsVisible);
        Step(false);
        Assert.True(scroll.VerticalNormalizedPosition > scrolled);
    }

    [Fact]
    public void TheHudsFrameUpdateAllocatesNothing()
    {
        var m = Launch();
        var hud = Hud;
        var team = m.teams[0]!;
        // A controlled footballer off the screen and a fresh goal give the arrow and popup updates
        // real work. Without them the test would measure little more than early returns.
        team.controlPlayer = team.players![2];
        team.players![2].isPartiallyOffScreen = true;
        team.players![2].screenRect = new Rect(-200, -100, 40, 40);
        m.OnScoreGoal(team);
        // Warm-up: compiling the methods and filling buffers on first use allocate memory, which
        // must not fall into the measured rounds.
        for (int i = 0; i < 20; i++) Step(hud);

        // The counter covers this thread only. Over 200 rounds even a single small object in one
        // of them makes the difference non-zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Step(hud);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Calls the HUD's updates one by one and builds the draw list without running a host frame, so
    /// allocations in the match itself stay out of the count.
    /// </summary>
    static void Step(PtHud hud)
    {
        hud.UpdateArrows(0.016f);
        hud.UpdateMiniMap(0.016f);
        hud.UpdatePopups(0.016f);
        hud.UpdateTime();
        Canvas.BuildDrawList();
    }
}
