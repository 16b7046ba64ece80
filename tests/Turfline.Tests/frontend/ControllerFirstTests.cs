/*
 * Works the menus through scripted pad, key and mouse state, running real frames in between, and
 * checks which control holds the focus, what the hints say and whether boxes and adverts close.
 * Input has to be set before a frame runs, because the menus see it only then. Screens and boxes
 * slide, so tests let part of a second pass before they look at the outcome.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.Frontend;

/// <summary>The menus driven by a pad or the keys as much as by the mouse: focus, default answers, hints and adverts.</summary>
public sealed class ControllerFirstTests : MenuSceneTest
{
    /// <summary>
    /// Holds the button for one frame and releases it for another, so that the next call counts as
    /// a new press. The pad stays connected afterwards.
    /// </summary>
    void PressPad(PadButton button)
    {
        Input.Scripted.padConnected[0] = true;
        Input.Scripted.padButtons[0, (int)button] = true;
        host.RunFrame();
        Input.Scripted.padButtons[0, (int)button] = false;
        host.RunFrame();
    }

    /// <summary>
    /// Searches by the visible label, not the object name, and includes inactive buttons.
    /// </summary>
    static Button MainMenuButton(string name) =>
        Find<PtMainMenu>().GetComponentsInChildren<Button>(true).First(b => b.GetComponentInChildren<Text>(true)?.text == name);

    /// <summary>
    /// Pressed counts as highlighted too, since a button held by the mouse is in that state instead
    /// of Selected.
    /// </summary>
    static Selectable[] Highlighted() =>
        Engine.FindObjectsOfType<Selectable>().Where(s => s.SceneObject.ActiveInHierarchy && s.State is Selectable.States.Selected or Selectable.States.Pressed).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterTheMouseAndThenAKeyOneButtonIsHighlighted(bool buttonHeld)
    {
        var hovered = MainMenuButton("TOURNAMENT");
        Input.Scripted.mousePosition = hovered.RectTransform.ScreenRect.Center;
        Input.Scripted.mouseButtons[0] = buttonHeld;
        host.RunFrame();
        Assert.Same(hovered, EventSystem.Current!.Selected);

        // The pointer still rests on TOURNAMENT, in one case with its button down, yet the key
        // must take the highlight away from it.
        Press(Key.Down);
        Assert.Equal("SPECTATE", EventSystem.Current.Selected!.GetComponentInChildren<Text>(true)!.text);
        Assert.Single(Highlighted());
        // Letting go of the mouse must not give the highlight back to the button under the
        // pointer.
        Input.Scripted.mouseButtons[0] = false;
        host.RunFrame();
        Assert.Single(Highlighted());
    }

    [Fact]
    public void EscThenEnterOnTheMainMenuNeverQuits()
    {
        int quits = 0;
        // Counts the quits instead of ending the process. The handler is static, hence the reset
        // in the finally block.
        GameStart.QuitHandler = () => quits++;
        try
        {
            // Yes was the last answer of an earlier box: the question still starts on No.
            Find<PtMainMenu>().AskToQuit();
            host.RunSeconds(0.6f);
            Find<PtMsgBox>().GetComponentsInChildren<Button>(true).First(b => b.Name == "OK").Select();
            Press(Key.Escape);
            host.RunSeconds(0.6f);

            // The earlier box is closed by now, so this Escape opens the question anew, and Enter
            // then answers whatever has the focus.
            Press(Key.Escape);
            host.RunSeconds(0.6f);
            Assert.True(Find<PtMsgBox>().IsVisible);
            Assert.Equal("No", EventSystem.Current!.Selected!.Name);
            Press(Key.Enter);
            host.RunSeconds(0.6f);
            Assert.Equal(0, quits);
            Assert.False(Find<PtMsgBox>().IsVisible);
        }
        finally { GameStart.QuitHandler = null; }
    }

    [Fact]
    public void TheFootersNameTheDeviceUsedLast()
    {
        var footer = Find<PtMainMenu>().GetComponentsInChildren<Text>(true).First(t => t.Name == "Hints");
        Assert.Equal("ARROWS  MOVE        ENTER  SELECT        ESC  BACK", footer.text);
        PressPad(PadButton.DpadDown);
        Assert.Equal("D-PAD  MOVE        A  SELECT        B  BACK", footer.text);
        Press(Key.Up);
        Assert.Equal("ARROWS  MOVE        ENTER  SELECT        ESC  BACK", footer.text);
    }

    [Theory]
    [InlineData("ARROWS / D-PAD  MOVE        ENTER / A  CHANGE", "ARROWS  MOVE        ENTER  CHANGE", "D-PAD  MOVE        A  CHANGE")]
    [InlineData("UP / DOWN  MOVE        LEFT / RIGHT  CHANGE", "UP / DOWN  MOVE        LEFT / RIGHT  CHANGE",
        "D-PAD UP / DOWN  MOVE        D-PAD LEFT / RIGHT  CHANGE")]
    [InlineData("UP / DOWN  SCROLL        ESC / B  BACK", "UP / DOWN  SCROLL        ESC  BACK", "D-PAD UP / DOWN  SCROLL        B  BACK")]
    public void AHintSplitsIntoItsKeysAndItsPadButtons(string both, string keys, string pad) =>
        Assert.Equal((keys, pad), DeviceHint.Split(both));

    [Theory]
    [InlineData(PadButton.B)]
    [InlineData(PadButton.Back)]
    public void AFullScreenAdvertClosesWithThePad(PadButton button)
    {
        // Three outcomes are told apart: null means the callback never ran, false that the advert
        // was closed early, true that it was watched. Assert.False also fails on null.
        bool? watched = null;
        Assert.True(Ads.Provider.ShowRewarded(AdKind.RewardedVideo, w => watched = w));
        host.RunFrame();
        Assert.True(Ads.Provider.IsShowingFullScreen);
        PressPad(button);
        Assert.False(Ads.Provider.IsShowingFullScreen);
        Assert.False(watched);
    }

    [Fact]
    public void TheStoreMovesOneRowPerPressPastAnUnlockedCard()
    {
        var store = Find<PtStoreScreen>();
        Find<PtMainMenu>().HideToLeft();
        store.ShowFromRight();
        host.RunSeconds(0.5f);
        // Argentina (first card of the first row) is unlocked from the start; Spain is under it.
        var spain = store.items!.First(i => i.kind == RewardItem.Team && i.id == "Spain");
        spain.buyButton!.Select();
        Press(Key.Up);
        Assert.Equal("Team Argentina", EventSystem.Current!.Selected!.Transform.Parent!.SceneObject.name);
        Press(Key.Down);
        Assert.Same(spain.buyButton, EventSystem.Current.Selected);
        Press(Key.Down);
        Assert.Equal(2, RowOf(store, EventSystem.Current.Selected!));
    }

    /// <summary>
    /// Gives the row on the whole page, four cards to a row. Teams start at row 0 and other kinds
    /// at row 2, so a team with index 5 is in row 5 / 4 = 1 and a ball with index 1 in row 2 + 0 =
    /// 2.
    /// </summary>
    static int RowOf(PtStoreScreen store, Selectable s)
    {
        var item = store.items!.First(i => s.Transform.IsChildOf(Card(i)));
        return (item.kind == RewardItem.Team ? 0 : 2) + item.index / 4;

        static Transform Card(PtStoreItem i) => i.buyButton!.Transform.Parent!;
    }
}
