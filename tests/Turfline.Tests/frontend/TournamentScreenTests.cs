/*
 * Drives the tournament and store screens through the real menu scene, by submitting buttons and
 * pressing keys, and compares what they show with the state held in PtTournament. MenuTest loads
 * the scene and gives the helpers; most tests then call StartThroughTheScreens, which ends on the
 * overview of a new tournament with England as the person's team. From there they simulate
 * fixtures, launch a match or open the table, bracket and group screens. Tournament state is
 * static and outlives a scene load, which the match and restart tests depend on.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.FrontEnd;

/// <summary>The real menu scene with its tournament and store screens, driven as a person would.</summary>
public abstract class MenuTest : EngineTest
{
    protected MenuTest()
    {
        Content.RegisterAll();
        LoadMenus();
    }

    /// <summary>
    /// Kept apart from the constructor so that a test can load the menus again after wiping the
    /// static state. The advert flag is set here because it must hold for that load too.
    /// </summary>
    protected void LoadMenus()
    {
        Input.Scripted.mousePosition = new Vector2(-100, -100);
        // The run's app-open advert has been seen; it would take the first keys.
        DataConstants.isAppOpenShown = true;
        Scenes.LoadImmediate("MainMenus");
        host.RunSeconds(0.5f);
    }

    protected static T Find<T>() where T : class => Engine.FindObjectOfType<T>(true)!;

    protected static Button ButtonOf(Behaviour screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    /// <summary>
    /// Submits the button through the focus, not the pointer. OnSubmit is called directly, so the
    /// check first makes sure that a person could use the button. The wait must cover the screen
    /// change the click starts, or a following AssertShown meets a screen still moving.
    /// </summary>
    protected void Click(Button b, float wait = 0.5f)
    {
        Assert.True(b.IsInteractable, b.Name + " cannot be clicked");
        b.Select();
        b.OnSubmit();
        host.RunSeconds(wait);
    }

    /// <summary>
    /// The key is down for one frame only, and the half second after it gives a screen change time
    /// to finish.
    /// </summary>
    protected void Press(Key key)
    {
        Input.Scripted.keys[(int)key] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)key] = false;
        host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Asks for the resting state, so a screen still on its way in or out fails.
    /// </summary>
    protected static void AssertShown(PtBaseMenu screen) => Assert.Equal(PtBaseMenu.states.visibleAndIdle, screen.State);

    /// <summary>Every text under a screen that is drawn now.</summary>
    protected static List<string> ShownTexts(Behaviour root) =>
        root.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.text).ToList();
}

public sealed class TournamentScreenTests : MenuTest
{
    /// <summary>
    /// Looked up on each use, so after the scene is loaded again it gives the new screen, while a
    /// local taken earlier still refers to the old one.
    /// </summary>
    static PtTournamentOverviewScreen Overview => Find<PtTournamentOverviewScreen>();

    /// <summary>From the main menu through the choice and the team screen to a started tournament's overview.</summary>
    void StartThroughTheScreens(string id)
    {
        var main = Find<PtMainMenu>();
        Click(ButtonOf(main, "Tournament"));
        var select = Find<PtTournamentSelectScreen>();
        AssertShown(select);
        Assert.Equal(PtMatch.matchTypes.tournament, PtSettings.selectedMatchType);
        Click(select.tournamentButtons.First(b => b!.id == id)!.button!);
        Assert.Equal(id, PtSettings.selectedTournamentId);
        var team = Find<PtTeamSelectScreen>();
        AssertShown(team);
        // Card 8 is England, the name the tests look for afterwards.
        Click(team.teamButtons[8]!.button!);
        Click(ButtonOf(team, "Play"));
        Assert.Equal("Chance To Win", PtMsgBox.Instance!.headingText!.text);
        // Closing this message leads on to the overview, which needs more than the usual half
        // second to come to rest.
        Click(ButtonOf(PtMsgBox.Instance, "OK"), 1.2f);
        AssertShown(Overview);
    }

    [Fact]
    public void APersonStartsACupPlaysAFixtureAndComesBackToTheOverview()
    {
        StartThroughTheScreens("cup8");
        Assert.Equal("cup8", PtTournament.tournamentId);
        Assert.Equal(new[] { "England" }, PtTournament.tournamentPlayerTeams);
        var o = Overview;
        Assert.Equal("CUP", o.heading!.text);
        Assert.True(o.treeButton!.SceneObject.ActiveSelf);
        Assert.False(o.logButton!.SceneObject.ActiveSelf);
        // An index of -1 asks for the fixture that is up next. The reference is kept, so that
        // MatchDone can be read from this same fixture after the match, when -1 would give
        // another.
        var fixture = PtTournament.GetMatchInfo(-1)!;
        Assert.Contains("England", fixture.teamId);
        Assert.Equal(PtTournament.IsFinalMatch ? "FINAL MATCH" : "NEXT MATCH", o.nextMatchHeading!.text);
        Assert.Contains("ENGLAND", new[] { o.leftTeamName!.text, o.rightTeamName!.text });

        // Next hands the fixture to the engine's own launch; the match ends and the menus come back.
        int index = PtTournament.tournamentMatch;
        Click(o.nextButton!, 0.6f);
        var record = PtNewMatch.Instance!;
        Assert.Contains("Teams/England", new[] { record.setup.Team1, record.setup.Team2 });
        // A cup fixture cannot end level, so its setup must ask for a winner.
        Assert.True(record.setup.NeedsWinner);
        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.kickOff, 900));
        var match = PtMatch.Instance!;
        Assert.Equal(PtMatch.matchTypes.tournament, match.matchType);
        // Full time is set by hand once kick-off is reached, which spares the test from running a
        // whole match.
        match.SetState(PtMatch.states.fullTime);
        Assert.True(fixture.MatchDone);
        PtMatch.EndMatchAndLoadNextScene();
        // The scene name alone is not enough: the overview's instance must exist as well before
        // its state can be read.
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "MainMenus" && PtTournamentOverviewScreen.instance != null, 900));
        host.RunSeconds(0.6f);

        AssertShown(Overview);
        Assert.Equal(PtBaseMenu.states.hidden, Find<PtMainMenu>().State);
        Assert.True(PtTournament.tournamentMatch > index);
        // Computer fixtures before the next one of England's were played on the way in.
        Assert.True(PtTournament.IsTournamentDone || PtTournament.GetMatchInfo(-1)!.HasOneOfTeams(new[] { "England" }));
    }

    [Fact]
    public void ATournamentStoredInThePreferencesResumesAfterARestart()
    {
        StartThroughTheScreens("league4");
        Click(ButtonOf(Overview, "Simulate"));
        int match = PtTournament.tournamentMatch;
        // Copied to an array, so that the later comparison is with the teams as they were before
        // the reset.
        var teams = PtTournament.tournamentTeamIds!.ToArray();
        Assert.True(match > 0);

        // Stands for a restart: the preferences are held across the reset and put back, and
        // content is registered again before the menus load. What the tournament then knows can
        // come only from those preferences.
        var store = Prefs.Current;
        StaticState.ResetAll();
        Prefs.Use(store);
        Content.RegisterAll();
        LoadMenus();

        Assert.Equal("league4", PtTournament.tournamentId);
        Assert.Equal(match, PtTournament.tournamentMatch);
        Assert.Equal(teams, PtTournament.tournamentTeamIds);
        Click(ButtonOf(Find<PtMainMenu>(), "Tournament"));
        // With a tournament under way, the main menu's button leads straight to the overview and
        // passes over the choice of tournament.
        AssertShown(Overview);
        Assert.Equal(PtBaseMenu.states.hidden, Find<PtTournamentSelectScreen>().State);
        Assert.Equal("MINI LEAGUE", Overview.heading!.text);

        // Back goes to the main menu once fixtures were played; New gives the tournament up.
        Press(Key.Escape);
        AssertShown(Find<PtMainMenu>());
        Click(ButtonOf(Find<PtMainMenu>(), "Tournament"));
        Click(ButtonOf(Overview, "New"));
        Press(Key.Enter);
        host.RunSeconds(0.3f);
        Assert.False(PtTournament.IsTournamentActive);
        AssertShown(Find<PtTournamentSelectScreen>());
    }

    [Fact]
    public void TheLeagueTableShowsTheEnginesTableAndIsBuiltOnlyWhenItChanged()
    {
        StartThroughTheScreens("league8");
        var o = Overview;
        for (int i = 0; i < 2; i++) Click(ButtonOf(o, "Simulate"));
        Click(o.logButton!);
        var table = Find<PtTournamentLog>();
        AssertShown(table);

        // Rows not in use are inactive, so the active ones are counted and matched by position
        // with PtTournament.Log, which is already in table order.
        var rows = table.items.Where(r => r.SceneObject.ActiveSelf).ToList();
        Assert.Equal(PtTournament.Log.Count, rows.Count);
        Assert.Equal(8, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var s = PtTournament.Log[i];
            Assert.Equal((i + 1).ToString(), rows[i].pos!.text);
            Assert.Equal(s.teamId == "England" ? "(P1) England" : s.teamName, rows[i].team!.text);
            Assert.Equal(s.tournamentPoints.ToString(), rows[i].points!.text);
            Assert.Equal(s.tournamentLogPlayed.ToString(), rows[i].played!.text);
            Assert.Equal(s.tournamentGoalDifference.ToString(), rows[i].goalDiff!.text);
            Assert.Equal(i % 2 == 0, rows[i].bgEvenRow!.ActiveSelf);
        }
        // Each fixture adds one played match to two teams, so after 4 fixtures the played column
        // sums to 8.
        Assert.Equal(PtTournament.Log.Sum(s => s.tournamentLogPlayed), 2 * PtTournament.tournamentMatch);

        // Opening the table again with no fixture played in between must not rebuild it; one more
        // simulated step must rebuild it exactly once.
        int built = table.buildCount;
        Press(Key.Escape);
        Click(o.logButton!);
        Assert.Equal(built, table.buildCount);
        Press(Key.Escape);
        Click(ButtonOf(o, "Simulate"));
        Click(o.logButton!);
        Assert.Equal(built + 1, table.buildCount);
    }

    static string BoxName(Text t) => t.text;

    [Fact]
    public void TheCupBracketPlacesEveryFixturesTeamsAndTheChampion()
    {
        StartThroughTheScreens("cup8");
        var o = Overview;
        while (PtTournament.IsTournamentActiveAndNotDone) Click(ButtonOf(o, "Simulate"), 0.1f);
        // Clicks in the loop wait only 0.1 seconds, so the screen gets time to settle before the
        // bracket is opened.
        host.RunSeconds(0.5f);
        Click(o.treeButton!);
        var tree = Find<PtTournamentTreeScreen>();
        AssertShown(tree);

        var boxes = tree.sizePanel!.GetComponentsInChildren<Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.Transform.Parent!.Name.StartsWith("Team Box", StringComparison.Ordinal)).ToList();
        // Seven fixtures of two boxes and the champion's box.
        Assert.Equal(15, boxes.Count);
        // Boxes are expected in fixture order, two to a fixture, with the champion last: side s of
        // fixture m is box 2 * m + s. The person's team carries the (P1) mark, and names are in
        // capitals.
        var expected = new List<string>();
        foreach (var m in PtTournament.tournamentMatchInfos!)
            for (int s = 0; s < 2; s++)
                expected.Add(m.humanIndex[s] >= 0 ? "(P1) " + m.teamName[s]!.ToUpperInvariant() : m.teamName[s]!.ToUpperInvariant());
        expected.Add(PtTeamStats.GetTeamStats(PtTournament.WinTeamId)!.teamName.ToUpperInvariant().Insert(0, PtTournament.WinTeamId == "England" ? "(P1) " : ""));
        Assert.Equal(expected, boxes.Select(BoxName));

        // Boxes of a later round sit midway between the boxes that feed them, one column further right.
        var rects = boxes.Select(b => b.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!).ToList();
        // The middle of a box: anchoredPosition.Y is its top edge and y grows upwards, so half the
        // height is taken off.
        float Y(int i) => rects[i].anchoredPosition.Y - rects[i].sizeDelta.Y * 0.5f;
        // Boxes 0 to 7 are the first round, 8 to 11 the semi-finals, 12 and 13 the final and 14
        // the champion. Box 8 is fed by the fixture of boxes 0 and 1, so with their middles at -20
        // and -60 it belongs at -40.
        Assert.Equal((Y(0) + Y(1)) * 0.5f, Y(8), 2);
        Assert.True(rects[8].anchoredPosition.X > rects[0].anchoredPosition.X);
        Assert.Equal((Y(12) + Y(13)) * 0.5f, Y(14), 2);
        Assert.Equal(PtTournament.WinTeamId, PtTournament.GetFinalMatchInfo()!.GetWinner());
    }

    [Fact]
    public void TheWorldCupScreensShowGroupsStagesMatchDaysAndTheKnockoutBracket()
    {
        StartThroughTheScreens("worldcup");
        var o = Overview;
        Assert.True(o.groupsButton!.SceneObject.ActiveSelf);
        Assert.False(o.knockoutButton!.SceneObject.ActiveSelf);

        Click(ButtonOf(o, "Fixtures"));
        var list = Find<PtTournamentMatchesScreen>();
        var headers = list.itemHeaders.Where(h => h.SceneObject.ActiveSelf).Select(h => h._header!.text).ToList();
        Assert.Equal(new[] { "GROUP STAGE", "MATCHDAY 1 OF 3", "MATCHDAY 2 OF 3", "MATCHDAY 3 OF 3" }, headers.Take(4));
        Assert.Equal(1, headers.Count(h => h == "GROUP STAGE"));
        // Rows in items follow the fixture numbers, so the index of the current fixture finds its
        // row, and the highlight must have been moved under that row as its second child.
        var current = list.items[PtTournament.tournamentMatch];
        Assert.Same(current.Transform, list.highlight!.Transform.Parent);
        Assert.Equal(1, list.highlight.Transform.GetSiblingIndex());
        // Knock-out fixtures not drawn yet have no teams and no scores.
        var last = list.items[63];
        Assert.Equal(("?", "?", "", ""), (last.leftTeam!.text, last.rightTeam!.text, last.leftTeamScore!.text, last.rightTeamScore!.text));
        Press(Key.Escape);

        Click(o.groupsButton);
        var groups = Find<TournamentGroupsScreen>();
        Assert.Equal(Enumerable.Range(0, 8).Select(g => "GROUP " + (char)('A' + g)),
            groups._headerItems.Where(h => h.SceneObject.ActiveSelf).Select(h => h._header!.text));
        var firstRows = groups._items.Take(4).ToList();
        var wc = PtTournamentOverviewScreen.WorldCup!;
        var stats = new List<TournamentTeamStats>();
        // GetGroupStats fills the list handed to it. Group 0 is GROUP A, whose four teams take the
        // first four rows in the order of their rank.
        wc.StatsController.GetGroupStats(0, stats);
        Assert.Equal(stats.Select(s => s.HumanIndex >= 0 ? "(P1) " + s.TeamName : s.TeamName), firstRows.Select(r => r._team!.text));
        Assert.Equal(new[] { "1", "2", "3", "4" }, firstRows.Select(r => r._rank!.text));
        Press(Key.Escape);

        while (PtTournament.IsTournamentActiveAndNotDone) Click(ButtonOf(o, "Simulate"), 0.1f);
        host.RunSeconds(0.5f);
        Assert.True(o.knockoutButton.SceneObject.ActiveSelf);
        Assert.True(o.finalResultsInfo!.ActiveSelf);
        Assert.Equal(PtTournament.WinTeamScore.ToString(), o.winTeamScore!.text);
        Click(o.knockoutButton);
        var ko = Find<TournamentKnockoutScreen>();
        var rounds = ko._headerItems.Where(h => h.SceneObject.ActiveSelf).Select(h => h._header!.text).ToList();
        Assert.Equal(new[] { "ROUND OF 16", "QUARTER-FINALS", "SEMI-FINALS", "FINAL", "THIRD PLACE" }, rounds);
        // Every knock-out fixture was played: two scores each.
        var scores = ko._scoreItems.Where(s => s.SceneObject.ActiveSelf).Select(s => s._score!.text).ToList();
        // The rounds hold 8, 4, 2, 1 and 1 fixtures, 16 in all with the third place match, so 32
        // scores are shown.
        Assert.Equal(16 * 2, scores.Count);
        // Round 4 is the final in the numbering of GetKnockoutMatch, although its header stands at
        // index 3 of the list above.
        var final = ko.GetKnockoutMatch(4, 0)!;
        Assert.Equal(PtTournament.GetFinalMatchInfo(), final);
        Assert.Contains(final.teamScore[0].ToString(), scores);
    }

    /// <summary>
    /// Walks the focus graph of a screen breadth first, so that a control no arrow path leads to
    /// makes the counts differ.
    /// </summary>
    [Theory]
    [InlineData("select")]
    [InlineData("league4")]
    [InlineData("cup8")]
    [InlineData("worldcup")]
    [InlineData("store")]
    public void ArrowKeysReachEveryButtonOfTheScreen(string which)
    {
        PtBaseMenu screen;
        if (which == "select")
        {
            Click(ButtonOf(Find<PtMainMenu>(), "Tournament"));
            screen = Find<PtTournamentSelectScreen>();
        }
        else if (which == "store")
        {
            Click(ButtonOf(Find<PtMainMenu>(), "Store"));
            screen = Find<PtStoreScreen>();
        }
        else
        {
            StartThroughTheScreens(which);
            screen = Overview;
        }
        AssertShown(screen);
        var es = EventSystem.Current!;
        var all = es.Candidates.ToList();
        Assert.NotEmpty(all);
        // The focus may go only to controls of the open screen, and the next check asks that none
        // of its interactable ones is left out.
        Assert.All(all, c => Assert.True(c.IsChildOf(screen)));
        Assert.Equal(screen.GetComponentsInChildren<Selectable>().Count(s => s.IsInteractable), all.Count);

        // From the first selection, the arrows reach every control.
        var reached = new HashSet<Selectable> { es.Selected! };
        var queue = new Queue<Selectable>(reached);
        var dirs = new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY };
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var d in dirs)
                if (es.FindInDirection(s, d) is { } next && reached.Add(next)) queue.Enqueue(next);
        }
        Assert.Equal(all.Count, reached.Count);

        // And a real key press moves the selection.
        var before = es.Selected;
        Input.Scripted.keys[(int)Key.Down] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Down] = false;
        host.RunFrame();
        // The selection may stay put only if nothing lies below it. Down is -UnitY because
        // directions count y upwards.
        Assert.True(es.Selected != before || es.FindInDirection(before!, -Vector2.UnitY) == null);
    }
}

/// <summary>
/// Lets a control be tested against a screen directly, by asking their transforms.
/// </summary>
static class SelectableExtensions
{
    public static bool IsChildOf(this Selectable s, Behaviour root) => s.Transform.IsChildOf(root.Transform);
}
