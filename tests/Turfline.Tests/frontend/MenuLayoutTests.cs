/*
 * Checks the menu scene's layout from what it puts in the UI draw list and from the rectangles of
 * its controls, at several window sizes. A test calls Load with a size, walks the screens with
 * Click and ButtonOf, and hands them to AssertReadable. That method gets the readable texts from
 * VisibleTexts, which sizes them with TextBox and drops hidden ones by draw order. Draw list
 * rectangles count y down from the window's top, so DrawRect must flip a control's rectangle
 * before the two are compared.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.FrontEnd;

/// <summary>What the menu scene draws, at the window sizes people use: nothing cut off, covered or overlapping.</summary>
public sealed class MenuLayoutTests : EngineTest
{
    /// <summary>
    /// The window size is set before the scene loads, so the menus are built for it from the start.
    /// The pointer is parked outside the window so that it rests on no control, and half a second
    /// is run before anything is measured.
    /// </summary>
    void Load(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
        Content.RegisterAll();
        Input.Scripted.mousePosition = new Vector2(-100, -100);
        Scenes.LoadImmediate("MainMenus");
        host.RunSeconds(0.5f);
    }

    static T Find<T>() where T : class => Engine.FindObjectOfType<T>(true)!;

    static Button ButtonOf(Behaviour screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    void Click(Button b)
    {
        b.Select();
        b.OnSubmit();
        host.RunSeconds(0.5f);
    }

    /// <summary>A rectangle in window pixels from the top-left, as the draw list has them.</summary>
    static Rect DrawRect(RectTransform rt)
    {
        // ScreenRect counts y upwards, so the top edge, YMax, gives the new y. In a window 720
        // high, a rectangle with y 600 and height 100 has YMax 700 and lands at y 20.
        var r = rt.ScreenRect;
        return new Rect(r.x, Screen.Height - r.YMax, r.width, r.height);
    }

    /// <summary>
    /// The box a text fills, cut to its clip rectangle. The align value is the share of the width
    /// that lies left of the anchor x: 0 starts the text there, 0.5 centres it and 1 ends it there.
    /// </summary>
    static Rect TextBox(UiDrawList.Item t)
    {
        var lines = t.text.Split('\n');
        float w = lines.Max(l => UiDrawList.Measure(l, t.size));
        // The spacing below the last line is taken off, so n lines are size + (n - 1) * size *
        // LineHeight high and a single line is exactly size high.
        float h = lines.Length * t.size * UiDrawList.LineHeight - t.size * (UiDrawList.LineHeight - 1f);
        var box = new Rect(t.rect.x - t.align * w, t.rect.y, w, h);
        // A negative clip width means the text is not clipped. Otherwise the result is the overlap
        // of box and clip, with width and height held at 0 when they do not meet, which
        // VisibleTexts takes as not drawn.
        if (t.clip.width < 0) return box;
        float x0 = MathF.Max(box.x, t.clip.x), y0 = MathF.Max(box.y, t.clip.y);
        return new Rect(x0, y0, MathF.Max(0, MathF.Min(box.XMax, t.clip.XMax) - x0), MathF.Max(0, MathF.Min(box.YMax, t.clip.YMax) - y0));
    }

    static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.x - b.x) <= 1 && MathF.Abs(a.y - b.y) <= 1 && MathF.Abs(a.width - b.width) <= 1 && MathF.Abs(a.height - b.height) <= 1;

    static bool Covers(Rect outer, Rect inner) =>
        outer.x <= inner.x && outer.y <= inner.y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    /// <summary>
    /// The texts a person can read inside a region: drawn, not clipped away, and not hidden under
    /// an opaque rectangle drawn after them.
    /// </summary>
    static List<(string text, Rect box)> VisibleTexts(Rect region)
    {
        // The list is rebuilt on each call, so that it shows the state after the last click and
        // not an earlier one.
        Canvas.BuildDrawList();
        var items = UiDrawList.Items;
        var shown = new List<(string, Rect)>();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].kind != UiDrawList.Kind.Text || items[i].text.Trim().Length == 0) continue;
            var box = TextBox(items[i]);
            if (box.width <= 0 || box.height <= 0 || !region.Overlaps(box)) continue;
            bool hidden = false;
            // Only items later in the list are tried, as they are drawn on top. One rectangle or
            // texture must cover the whole box with an alpha of at least 0.95; two that cover half
            // each leave the text counted as shown.
            for (int j = i + 1; j < items.Count && !hidden; j++)
                hidden = items[j].kind is UiDrawList.Kind.Rect or UiDrawList.Kind.Texture && items[j].color.a >= 0.95f && Covers(items[j].rect, box);
            if (!hidden) shown.Add((items[i].text, box));
        }
        return shown;
    }

    /// <summary>
    /// The region picks the texts and the panel supplies the controls, so a message box is checked
    /// within its frame and a full screen within the window.
    /// </summary>
    static void AssertReadable(string where, Rect region, Behaviour panel)
    {
        var all = VisibleTexts(region);
        // Texts of a panel lie wholly in it; what straddles its edge is the screen behind, partly hidden.
        var slack = new Rect(region.x - 1, region.y - 1, region.width + 2, region.height + 2);
        var texts = all.Where(t => Covers(slack, t.box)).ToList();
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var a = texts[i].box;
                var b = texts[j].box;
                // A pixel of slack for rounding.
                var shrunk = new Rect(a.x + 1, a.y + 1, a.width - 2, a.height - 2);
                Assert.False(shrunk.Overlaps(b), $"{where}: \"{texts[i].text}\" overlaps \"{texts[j].text}\"");
            }

        // Controls lie apart, except a cover over its own card.
        var controls = panel.GetComponentsInChildren<Selectable>().Where(s => s.IsActiveAndEnabled).ToArray();
        for (int i = 0; i < controls.Length; i++)
            for (int j = i + 1; j < controls.Length; j++)
            {
                var a = controls[i];
                var b = controls[j];
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) continue;
                // CanvasRect needs no flip here, because controls are compared only with each
                // other.
                var ra = a.RectTransform.CanvasRect;
                var rb = b.RectTransform.CanvasRect;
                Assert.False(ra.Overlaps(rb), $"{where}: {a.Name} overlaps {b.Name}");
            }

        // And inside the window.
        var window = new Rect(0, 0, Screen.Width, Screen.Height);
        // This loop takes all and not texts, so a text that straddles the region's edge must still
        // lie in the window, give or take a pixel.
        foreach (var (text, box) in all)
            Assert.True(Covers(new Rect(-1, -1, window.width + 2, window.height + 2), box), $"{where}: \"{text}\" leaves the window");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(2560, 720)]
    public void MainMenuEntriesFitAboveTheHintBar(int w, int h)
    {
        Load(w, h);
        var main = Find<PtMainMenu>();
        // With y growing downwards, footer.y is the bar's top edge, and a button clears the bar
        // when its YMax does not pass it.
        var footer = DrawRect(main.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Footer"));
        var buttons = main.GetComponentsInChildren<Button>();
        // The exact count keeps the loop from passing on a menu that lost some entries, so it has
        // to change along with the menu.
        Assert.Equal(11, buttons.Length);
        foreach (var b in buttons)
        {
            var r = DrawRect(b.RectTransform);
            Assert.True(r.x >= 0 && r.y >= 0 && r.XMax <= w, $"{b.Name} leaves the window");
            Assert.True(r.YMax <= footer.y, $"{b.Name} runs under the hint bar at {w}×{h}");
        }
    }

    /// <summary>
    /// One walk through the scene at each size. A click relies on the screen that the clicks before
    /// it left open, so the steps cannot be reordered freely.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    public void EveryScreenKeepsItsTextsAndControlsApart(int w, int h)
    {
        Load(w, h);
        var window = new Rect(0, 0, w, h);
        var main = Find<PtMainMenu>();
        var team = Find<PtTeamSelectScreen>();
        AssertReadable("main menu", window, main);

        Click(ButtonOf(main, "2 Players"));
        AssertReadable("team choice, two people", window, team);
        var ball = Find<PtBallSelectScreen>();
        Click(ButtonOf(team, "Ball"));
        Click(ball.ballButtons[8]!.button!);
        AssertReadable("ball choice", window, ball);
        Click(ButtonOf(ball, "Done"));
        var field = Find<PtFieldSelectScreen>();
        Click(ButtonOf(team, "Stadium"));
        Click(field.fieldButtons[2]!.button!);
        AssertReadable("stadium choice", window, field);

        // A locked card's message.
        Click(field.fieldButtons[1]!.lockedButton!);
        var box = PtMsgBox.Instance!;
        // Measured while the store message is up and used again for the two messages after it,
        // which relies on the box keeping its place and size.
        var frame = DrawRect(box.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Box"));
        AssertReadable("store message", frame, box);
        Click(ButtonOf(box, "OK"));
        PtMsgBox.ShowMsgBox(null, "Purchase Spain", "", true, "Watch Ad", "3000 Coins", callbackOk: null, callbackVideo: null,
            callbackCancel: null, leftAlignText: false, pauseGame: false);
        host.RunSeconds(0.5f);
        AssertReadable("purchase offer", frame, box);
        Click(ButtonOf(box, "No"));
        PtMsgBox.ShowMsgBox(null, "Chance To Win", "Team can be Unlock", false, "", "Continue", callbackOk: null, callbackVideo: null,
            callbackCancel: null, leftAlignText: false, pauseGame: false);
        host.RunSeconds(0.5f);
        AssertReadable("prize message", frame, box);
        Click(ButtonOf(box, "OK"));

        // The formation choice, both people on the widest name, and the team screen naming both.
        Click(field.GetComponentsInChildren<Button>().First(b => b.Name == "Back"));
        var formation = Find<PtFormationSelectScreen>();
        Click(ButtonOf(team, "Formation"));
        var widest = formation.formationButtons.First(f => f!.id == "4231")!.button!;
        // With two people the screen takes one choice from each, hence the same button twice.
        Click(widest);
        Click(widest);
        AssertReadable("formation choice, two people", window, formation);
        Click(ButtonOf(formation, "Back"));
        AssertReadable("team choice with formations", window, team);

        var options = Find<PtOptionsMenu>();
        Click(ButtonOf(team, "Back"));
        Click(ButtonOf(main, "Options"));
        AssertReadable("options", window, options);
    }

    [Fact]
    public void PickedCardsShowTheirKitUnderAFrameWithAClearFill()
    {
        Load(1280, 720);
        var team = Find<PtTeamSelectScreen>();
        Click(ButtonOf(Find<PtMainMenu>(), "2 Players"));
        // Person 1 takes England; then person 1's marker is the faded one and person 2's the full one.
        var england = team.teamButtons[8]!.button!;
        Click(england);
        // England is already picked when the loop starts, while card 0 is clicked inside it. One
        // index serves both teamButtons and NationalTeams.Selectable, so the two must keep the
        // same order.
        foreach (var (card, teamIndex) in new[] { (england, 8), (team.teamButtons[0]!.button!, 0) })
        {
            if (teamIndex == 0) Click(card);
            var kit = NationalTeams.Selectable.ElementAt(teamIndex).homeShirt;
            var cardRect = DrawRect(card.RectTransform);
            Canvas.BuildDrawList();
            var items = UiDrawList.Items;
            int shirt = -1;
            // The shirt is known only by its colour: the first rectangle within the card that has
            // exactly the team's homeShirt colour.
            for (int i = 0; i < items.Count && shirt < 0; i++)
                if (items[i].kind == UiDrawList.Kind.Rect && items[i].color.Equals(kit) && Covers(cardRect, items[i].rect)) shirt = i;
            Assert.True(shirt >= 0, $"no kit on {card.Name}'s card");
            // Nothing drawn after it (the markers above all) paints over it.
            for (int i = shirt + 1; i < items.Count; i++)
                if (items[i].kind is UiDrawList.Kind.Rect or UiDrawList.Kind.Texture && Covers(items[i].rect, items[shirt].rect))
                    Assert.True(items[i].color.a < 0.3f, $"{card.Name}'s kit is painted over");
        }
        Assert.Equal(new[] { "England", "Argentina" }, PtSettings.selectedTeamIds);
    }
}
