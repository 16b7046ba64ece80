/*
 * Drives the formation picker in the loaded main-menu scene by submitting buttons and pressing
 * scripted keys, then checks the picks in PtSettings and, for two people, the teams a friendly
 * match builds from them. The constructor loads the scene afresh for each test, and
 * OpenFromTeamScreen has to run next because it walks from main menu to team screen to formation
 * screen. The click and key helpers let simulated time pass before returning, so the assertions
 * see menus that have finished sliding.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.FrontEnd;

/// <summary>The formation choice in the real menu scene, and the match it leads to.</summary>
public sealed class FormationScreenTests : EngineTest
{
    public FormationScreenTests()
    {
        Content.RegisterAll();
        // Parks the pointer outside the screen so that it cannot rest on a tile and disturb the
        // focus the tests follow.
        Input.Scripted.mousePosition = new Vector2(-100, -100);
        DataConstants.isAppOpenShown = true;
        Scenes.LoadImmediate("MainMenus");
        host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Passing true includes inactive objects; a screen that is not showing could not be found
    /// otherwise.
    /// </summary>
    static T Find<T>() where T : class => Engine.FindObjectOfType<T>(true)!;

    static Button ButtonOf(Behaviour screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    void Click(Button b)
    {
        b.Select();
        b.OnSubmit();
        host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Holds the key for two frames so that the press is noticed, then releases it before the
    /// longer wait, so the next press starts from a key that is up.
    /// </summary>
    void Press(Key key)
    {
        Input.Scripted.keys[(int)key] = true;
        host.RunFrames(2);
        Input.Scripted.keys[(int)key] = false;
        host.RunSeconds(0.3f);
    }

    FormationScreenTests OpenFromTeamScreen(string players)
    {
        Click(ButtonOf(Find<PtMainMenu>(), players));
        Click(ButtonOf(Find<PtTeamSelectScreen>(), "Formation"));
        return this;
    }

    [Fact]
    public void TwoPeoplesPicksAreStoredAndTheirTeamsLineUpInThemAtKickOff()
    {
        OpenFromTeamScreen("2 Players");
        var screen = Find<PtFormationSelectScreen>();
        Assert.True(screen.IsVisible);
        Button Tile(string id) => screen.formationButtons.First(f => f!.id == id)!.button!;
        Click(Tile("532"));
        Click(Tile("352"));
        Assert.Equal(new[] { "532", "352" }, PtSettings.selectedFormationIds);
        Assert.Equal(0, screen.activeUser);
        Assert.True(screen.selectors.All(s => s!.SceneObject.ActiveInHierarchy));
        // Person 1's marker, opaque again, sits on person 1's tile.
        Assert.Same(Tile("532").Transform, screen.selectors[0]!.Transform.Parent);
        Assert.Equal(1f, screen.selectors[0]!.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(0.5f, screen.selectors[1]!.GetComponent<CanvasGroup>()!.alpha);

        PtSettings.selectedFieldId = "green";
        Find<PtTeamSelectScreen>().StartFriendlyMatch();
        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.kickOff, 900));
        var teams = PtMatch.Instance!.teams;
        Assert.Equal("532", teams[0]!.formation!.id);
        Assert.Equal("352", teams[1]!.formation!.id);
        // The first digit of the id is the number of defenders: 5 for 532, 3 for 352.
        Assert.Equal(5, teams[0]!.players!.Count(p => p.position == PtPlayer.positions.defender));
        Assert.Equal(3, teams[1]!.players!.Count(p => p.position == PtPlayer.positions.defender));
    }

    [Fact]
    public void TheRandomTileStoresAnEmptyChoiceAndOnePersonKeepsEveryClick()
    {
        OpenFromTeamScreen("1 Player");
        var screen = Find<PtFormationSelectScreen>();
        Click(screen.formationButtons[0]!.button!);
        Click(screen.randomButton!);
        // The first click stored tile 0's id in entry 0, so null here shows the second click
        // overwrote it. Had the turn passed on, as it does with two people, entry 0 would still
        // hold that id.
        Assert.Null(PtSettings.selectedFormationIds[0]);
        Assert.Null(PtSettings.selectedFormationIds[1]);
        Assert.Same(screen.randomButton!.Transform, screen.selectors[0]!.Transform.Parent);
        Assert.False(screen.selectors[1]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void KeysReachEveryTileAndBackReturnsToTheTeamScreenNamingThePick()
    {
        OpenFromTeamScreen("1 Player");
        var screen = Find<PtFormationSelectScreen>();
        var events = EventSystem.Current!;
        var reached = new HashSet<Selectable>();
        // Along the first row and back, down, along the second row and back.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Right, Key.Left, Key.Left, Key.Left, Key.Down, Key.Right, Key.Right, Key.Left, Key.Left })
        {
            // Recorded before each press, so the tile focused on opening counts too; the Add after
            // the loop catches the last one.
            reached.Add(events.Selected!);
            Press(key);
        }
        reached.Add(events.Selected!);
        foreach (var pair in screen.formationButtons)
            Assert.Contains(pair!.button!, reached);

        // Enter picks the focused tile (the first of the second row: 5-3-2).
        Press(Key.Enter);
        Assert.Equal("532", PtSettings.selectedFormationIds[0]);
        Press(Key.Escape);
        var team = Find<PtTeamSelectScreen>();
        Assert.True(team.IsVisible);
        Assert.False(screen.IsVisible);
        Assert.Equal("5-3-2", team.formationSummary!.text);
    }
}
