/*
 * Tests how the menus answer keys and focus, and that store pictures keep their proportions. The
 * base class loads the scene, and Open then swaps the main menu for the screen under test
 * directly, without clicking through the screens between. Tests move the focus with Select, send
 * keys with Press, and read the result from the screen's texts and colours or from the stored
 * settings.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.Frontend;

public sealed class MenuPolishTests : MenuSceneTest
{
    void Open(PtBaseMenu screen)
    {
        Find<PtMainMenu>().HideToLeft();
        screen.ShowFromRight();
        host.RunSeconds(0.5f);
    }

    [Fact]
    public void LeftAndRightChangeTheValueOfTheFocusedOptionsRow()
    {
        var options = Find<PtOptionsMenu>();
        Open(options);
        options.miniMapToggle!.Select();
        Press(Key.Left);
        Assert.False(PtSettings.showMiniMap);
        Press(Key.Right);
        Assert.True(PtSettings.showMiniMap);

        options.GetComponentsInChildren<Stepper>(true).Single().Select();
        Press(Key.Right);
        Assert.Equal("HIGH ANGLE", options.cameraText!.text);
        Press(Key.Left);
        Assert.Equal("BROADCAST", options.cameraText.text);
        // Left and Right must change the value and leave the focus on the row.
        Assert.Same(options.GetComponentsInChildren<Stepper>(true).Single(), EventSystem.Current!.Selected);
    }

    [Fact]
    public void TheStadiumPictureFollowsTheFocusAndComesBackToTheChoice()
    {
        var field = Find<PtFieldSelectScreen>();
        // Set before the screen opens, so that it opens on this choice, whose colour is at index
        // 0.
        PtSettings.selectedFieldId = "green";
        Open(field);
        var picture = field.stadiumImage!;
        Assert.Equal(field.stadiumColours[0], picture.color);

        field.fieldButtons[2]!.button!.Select();
        host.RunFrame();
        Assert.Equal(field.stadiumColours[2], picture.color);
        // A locked stadium is previewed too, though its focus lies on lockedButton and not on
        // button.
        field.fieldButtons[1]!.lockedButton!.Select();
        host.RunFrame();
        Assert.Equal(field.stadiumColours[1], picture.color);

        // Done belongs to no stadium, so focusing it must bring back the colour of the chosen one.
        field.GetComponentsInChildren<Button>(true).First(b => b.Name == "Done").Select();
        host.RunFrame();
        Assert.Equal(field.stadiumColours[0], picture.color);
    }

    [Fact]
    public void StorePicturesKeepTheirShapeSoBallsStayRound()
    {
        var store = Find<PtStoreScreen>();
        Open(store);
        var pictures = store.GetComponentsInChildren<Image>(true).Where(i => i.Name == "Picture" && i.sprite != null).ToArray();
        // Without a square sprite among the pictures, the loop would prove nothing about balls.
        Assert.Contains(pictures, p => p.sprite!.width == p.sprite.height);
        foreach (var p in pictures)
        {
            var r = p.RectTransform.CanvasRect;
            // The cast avoids whole-number division, which would turn a 64 by 48 sprite into 1
            // instead of 1.33. The ratios are compared to two decimals.
            Assert.Equal(p.sprite!.width / (float)p.sprite.height, r.width / r.height, 2);
        }
    }

    [Fact]
    public void TheControlsScreenWaitsForAKeyEscCancelsAndAClashIsShownAndRefused()
    {
        var screen = Find<PtControlsScreen>();
        Open(screen);
        var pass = screen.bindingButtons[(int)PtBindings.actions.pass]!;
        pass.Select();
        Press(Key.Enter);
        Assert.True(screen.IsCapturing);

        Press(Key.Escape);
        Assert.False(screen.IsCapturing);
        Assert.Equal("CANCELLED", screen.status!.text);
        Assert.True(screen.IsVisible);    // Esc ended the wait, not the screen

        Press(Key.Enter);
        Press(Key.G);
        Assert.Equal("G IS ALREADY P1 SHOOT / TACKLE", screen.status.text);
        Assert.Equal("F / LEFT CTRL", screen.bindingTexts[(int)PtBindings.actions.pass]!.text);

        // The first Enter starts a wait and the second is the key taken. Had the refused G left
        // its wait running, the first would be taken and the second would start a new wait,
        // failing the check on IsCapturing.
        Press(Key.Enter);
        Press(Key.Enter);   // the key taken does not also press the button again
        Assert.False(screen.IsCapturing);
        Assert.Equal("ENTER", screen.bindingTexts[(int)PtBindings.actions.pass]!.text);
        Assert.Equal("Enter", Prefs.GetString("bind_1_keyboard_pass"));

        // Page 2 fills the same bindingTexts, so the index stays and the text changes.
        screen.ShowPage(2);
        Assert.Equal("A", screen.bindingTexts[(int)PtBindings.actions.pass]!.text);
    }
}
