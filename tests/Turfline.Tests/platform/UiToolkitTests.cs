/*
 * Runs canvases, controls and the event system through whole frames and checks layout, the draw
 * list and the answers to keyboard, gamepad and mouse. A test usually builds a canvas with
 * MakeCanvas, hangs controls under its root, writes device state into Input.Scripted and calls
 * host.RunFrame, then reads the selection, the recorded clicks or UiDrawList.Items. Scripted keys
 * and buttons stay down until the test clears them, so one press takes a frame held and a frame
 * released.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.Platform;

public sealed class UiToolkitTests : EngineTest
{
    /// <summary>
    /// The pivot is the middle of the rectangle, so pos is the offset of its centre from the anchor
    /// point, in canvas units.
    /// </summary>
    static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, pos, size, new Vector2(0.5f, 0.5f));
        return rt;
    }

    /// <summary>
    /// Each click adds the button's name to the caller's list, so a test can check both the order
    /// and the number of clicks across several buttons.
    /// </summary>
    static Button MakeButton(Transform parent, string name, Vector2 pos, List<string> clicks)
    {
        var rt = Node(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(200, 80));
        var b = rt.SceneObject.AddComponent<Button>();
        b.targetGraphic = rt.SceneObject.AddComponent<Image>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Also creates the EventSystem that selection and input depend on, so a test calls this once
    /// and builds any further canvas by hand.
    /// </summary>
    static (Canvas canvas, Transform root) MakeCanvas()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var obj = new SceneObject("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<RectTransform>();
        return (canvas, obj.Transform);
    }

    /// <summary>
    /// The expected scale is the window over 1920 by 1080: 1280 / 1920 = 2/3 and 3840 / 1920 = 2.
    /// These windows are all 16:9, so width and height give the same factor.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void AnchoredRectanglesScaleWithTheWindow(int w, int h, float scale)
    {
        Screen.Width = w;
        Screen.Height = h;
        var (canvas, root) = MakeCanvas();
        Assert.Equal(scale, canvas.ScaleFactor, 4);

        // Top-right corner, 40 units in; a child stretched inside it with a 10-unit inset.
        var corner = Node(root, "Corner", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 100));
        // Node put the pivot in the middle; with it at the top-right, the offset of -40 places
        // that corner and not the centre.
        corner.pivot = new Vector2(1, 1);
        var inner = new SceneObject("Inner", corner.Transform).AddComponent<RectTransform>();
        inner.Stretch(10);

        var r = corner.ScreenRect;
        // In a 1280 by 720 window the right edge is at 1280 - 40 * 2/3, about 1253.3, and the 300
        // units become 200 pixels. The top edge is YMax, so y grows upwards here, unlike in the
        // draw list.
        Assert.Equal(w - 40 * scale, r.XMax, 2);
        Assert.Equal(h - 40 * scale, r.YMax, 2);
        Assert.Equal(300 * scale, r.width, 2);
        var i = inner.ScreenRect;
        Assert.Equal(r.x + 10 * scale, i.x, 2);
        // An inset of 10 on both sides leaves 300 - 20 = 280 units.
        Assert.Equal(280 * scale, i.width, 2);
        Assert.True(corner.ContainsScreenPoint(r.Center));
    }

    /// <summary>
    /// The smaller of the two window ratios sets the scale, and the other side gets the surplus.
    /// For 1024 by 600 the ratios are 0.533 and 0.556, so the root is 1920 wide and 600 / 0.533 =
    /// 1125 high.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1024, 600, 1920, 1125)]
    [InlineData(2560, 720, 3840, 1080)]
    [InlineData(800, 900, 1920, 2160)]
    public void AnExpandingCanvasIsNeverSmallerThanItsReference(int w, int h, float width, float height)
    {
        Screen.Width = w;
        Screen.Height = h;
        var (canvas, _) = MakeCanvas();
        canvas.scaleMode = Canvas.ScaleMode.Expand;
        var root = canvas.RootRect;
        Assert.Equal(width, root.width, 1);
        Assert.Equal(height, root.height, 1);
    }

    [Fact]
    public void AGroupFadesItsWholeTreeAndLeavesAClearFillClear()
    {
        var (_, root) = MakeCanvas();
        var frame = Node(root, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        var img = frame.SceneObject.AddComponent<Image>();
        img.color = Color.Clear;
        img.outlineColor = Color.Red;
        img.outlineWidth = 6;
        Node(frame.Transform, "Badge", new Vector2(1, 1), Vector2.Zero, new Vector2(60, 40)).SceneObject.AddComponent<Image>().color = Color.Red;
        // The group sits on the frame alone, so the badge can only fade by inheriting the alpha
        // from its parent.
        frame.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        Canvas.BuildDrawList();
        var items = UiDrawList.Items;
        // Two items and not three: the clear fill yields none, leaving the frame's outline
        // followed by the badge's fill. Fading must not turn the clear fill into something drawn.
        Assert.Equal(new[] { UiDrawList.Kind.Outline, UiDrawList.Kind.Rect }, items.Select(i => i.kind));
        Assert.All(items, i => Assert.Equal(0.5f, i.color.a, 3));
    }

    [Fact]
    public void MovesTakeTheNearestControlInLineSkipPointerOnlyOnesAndOtherwiseScroll()
    {
        var (_, root) = MakeCanvas();
        var panel = new SceneObject("Panel", root).AddComponent<RectTransform>();
        panel.Stretch();
        panel.SceneObject.AddComponent<NavigationScope>();
        var clicks = new List<string>();
        // A wide control over a row of two half-width ones, then a wide one: down goes to the row.
        var wide = MakeButton(panel.Transform, "Wide", new Vector2(0, 300), clicks);
        wide.RectTransform.sizeDelta = new Vector2(600, 80);
        var left = MakeButton(panel.Transform, "Left", new Vector2(-160, 190), clicks);
        var right = MakeButton(panel.Transform, "Right", new Vector2(160, 190), clicks);
        var bottom = MakeButton(panel.Transform, "Bottom", new Vector2(0, 60), clicks);
        bottom.RectTransform.sizeDelta = new Vector2(600, 100);
        var hidden = MakeButton(panel.Transform, "Hidden", new Vector2(500, 60), clicks);
        // This is the only button further right than Right, yet the later move to the right must
        // leave the selection where it is.
        hidden.navigable = false;

        var view = Node(panel.Transform, "View", new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(400, 200));
        var sr = view.SceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view.Transform).AddComponent<RectTransform>();
        // Anchors and pivot at the top edge hang the content from the top of the view, so a
        // positive anchoredPosition.Y moves it up and reveals what is lower down.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 600);
        sr.content = content;
        // Outside the window, so the pointer is over no control while the keys are tested.
        Input.Scripted.mousePosition = new Vector2(-100, -100);
        host.RunFrame();
        var es = EventSystem.Current!;
        void Press(Key k)
        {
            // The released frame is needed as well: without it a second Press of the same key
            // would look like one long hold.
            Input.Scripted.keys[(int)k] = true; host.RunFrame();
            Input.Scripted.keys[(int)k] = false; host.RunFrame();
        }

        Assert.Same(wide, es.Selected);
        Press(Key.Down);
        // Left and Right are equally far from Wide, 160 to either side and 110 below, so the tie
        // goes to the one made first. Bottom lies straight below but further away.
        Assert.Same(left, es.Selected);
        Press(Key.Right);
        Assert.Same(right, es.Selected);
        Press(Key.Right);
        Assert.Same(right, es.Selected);
        Press(Key.Down);
        Assert.Same(bottom, es.Selected);

        Press(Key.Down);
        // No navigable button lies below Bottom, so the press keeps the selection and scrolls the
        // view by one scrollSensitivity from its start at 0.
        Assert.Same(bottom, es.Selected);
        Assert.Equal(sr.scrollSensitivity, content.anchoredPosition.Y, 1);
        // Up reaches the row again (not the wide control over it); of two equal ones the first.
        Press(Key.Up);
        Assert.Same(left, es.Selected);
    }

    [Fact]
    public void TheDrawListIsBuiltOnlyWhileAHostDrawsIt()
    {
        var (_, root) = MakeCanvas();
        Node(root, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        host.RunFrame();
        Assert.NotEmpty(UiDrawList.Items);

        host.Draws = false;   // nobody watches: nothing laid out, and no stale picture left
        host.RunFrame();
        Assert.Empty(UiDrawList.Items);

        // Nothing in the tree has changed in the meantime, so switching drawing back on must be
        // enough to fill the list again.
        host.Draws = true;
        host.RunFrame();
        Assert.NotEmpty(UiDrawList.Items);
    }

    [Fact]
    public void DrawListIsInWindowPixelsFromTheTopAndClippedByScrollViews()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var (_, root) = MakeCanvas();
        var top = Node(root, "Top", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(300, 100));
        top.SceneObject.AddComponent<Image>().color = Color.Red;
        var view = Node(root, "View", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var sr = view.SceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view.Transform).AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 600);
        sr.content = content;
        new SceneObject("Text", content.Transform).AddComponent<Text>().text = "Hello";

        host.RunFrame();
        var items = UiDrawList.Items;
        var rect = items.First(i => i.kind == UiDrawList.Kind.Rect);
        float s = 2f / 3f;
        // Top's centre is 50 units below the window's top edge and its height is 100, so it
        // touches that edge; measured from the top, that is y = 0.
        Assert.Equal(0f, rect.rect.y, 0);
        // 100 * 2/3 rounds to 67 pixels, and the view's width of 400 below becomes 267.
        Assert.Equal(MathF.Round(100 * s), rect.rect.height, 0);
        var text = items.First(i => i.kind == UiDrawList.Kind.Text);
        Assert.Equal(MathF.Round(400 * s), text.clip.width, 0);

        // Content of 600 in a view of 200 leaves 400 to scroll, in canvas units whatever the
        // window's scale. Normalized position 0 is the bottom, with the content moved up by all
        // 400, and 1 is the top.
        Assert.Equal(400f, sr.Range, 1);
        sr.VerticalNormalizedPosition = 0f;
        Assert.Equal(400f, content.anchoredPosition.Y, 1);
        sr.ResetPosition();
        Assert.Equal(1f, sr.VerticalNormalizedPosition);
    }

    [Fact]
    public void TheControlsOnOfferFollowEveryChangeOfTheTrees()
    {
        var (_, root) = MakeCanvas();
        var second = new SceneObject("Second");
        // The higher sortingOrder puts this canvas's controls after all those of the first one.
        second.AddComponent<Canvas>().sortingOrder = 1;
        var clicks = new List<string>();
        var a = MakeButton(root, "A", new Vector2(-300, 0), clicks);
        var panel = Node(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        // Switched off before B is made, so B starts out under an inactive parent and must not be
        // offered until the panel is turned on.
        panel.SceneObject.SetActive(false);
        var b = MakeButton(panel.Transform, "B", Vector2.Zero, clicks);
        MakeButton(second.Transform, "C", Vector2.Zero, clicks);

        // What a walk of every active canvas finds now, in draw order.
        void Offered(params string[] names)
        {
            // The event system brings its candidates up to date during a frame, so one has to run
            // before they are compared.
            host.RunFrame();
            var walked = new List<Selectable>();
            Canvas.Collect(walked);
            // Checks the event system's list against a fresh walk first, then against the names
            // the test expects, so a stale list and a wrong walk both show up.
            Assert.Equal(walked.Select(s => s.Name), EventSystem.Current!.Candidates.Select(s => s.Name));
            Assert.Equal(names, EventSystem.Current!.Candidates.Select(s => s.Name));
        }
        Offered("A", "C");
        panel.SceneObject.SetActive(true);
        Offered("A", "B", "C");
        var d = MakeButton(root, "D", new Vector2(300, 0), clicks);
        Offered("A", "B", "D", "C");
        // Sibling order is draw order, so D now comes before A without any control being added or
        // removed.
        d.Transform.SetAsFirstSibling();
        Offered("D", "A", "B", "C");
        // Changing parent also changes canvas: B leaves the first group and lands behind C, the
        // child already there.
        b.Transform.SetParent(second.Transform);
        Offered("D", "A", "C", "B");
        b.Enabled = false;
        Offered("D", "A", "C");
        SceneObject.Destroy(a.SceneObject);
        host.RunFrame();
        Offered("D", "C");
        SceneObject.Destroy(d);   // the behaviour alone, its object stays
        host.RunFrame();
        Offered("C");
    }

    [Fact]
    public void ArrowsMoveBetweenControlsEnterAcceptsAndEscapeGoesBack()
    {
        var (_, root) = MakeCanvas();
        var panel = new SceneObject("Panel", root).AddComponent<RectTransform>();
        panel.Stretch();
        var scope = panel.SceneObject.AddComponent<NavigationScope>();
        var clicks = new List<string>();
        // A is top left, B top right and C bottom left, so each arrow pressed below has at most
        // one neighbour to go to.
        var a = MakeButton(panel.Transform, "A", new Vector2(-300, 100), clicks);
        var b = MakeButton(panel.Transform, "B", new Vector2(300, 100), clicks);
        var c = MakeButton(panel.Transform, "C", new Vector2(-300, -100), clicks);
        int backs = 0;
        scope.onBack.AddListener(() => backs++);
        Input.Scripted.mousePosition = new Vector2(-100, -100);

        host.RunFrame();
        var es = EventSystem.Current!;
        Assert.Same(a, es.Selected);

        void Press(Key k)
        {
            Input.Scripted.keys[(int)k] = true; host.RunFrame();
            Input.Scripted.keys[(int)k] = false; host.RunFrame();
        }
        Press(Key.Right);
        Assert.Same(b, es.Selected);
        Press(Key.Right);
        // The selection stays at the end of the row and does not wrap round to A.
        Assert.Same(b, es.Selected);
        Press(Key.Left);
        Press(Key.Down);
        Assert.Same(c, es.Selected);
        Press(Key.Enter);
        Assert.Equal(new[] { "C" }, clicks);

        // A disabled control is skipped; a gamepad's d-pad and A work like the keys.
        c.interactable = false;
        Input.Scripted.padConnected[0] = true;
        host.RunFrame();
        // C can no longer hold the selection, so it returns to A, the first control, without any
        // key being pressed.
        Assert.Same(a, es.Selected);
        Input.Scripted.padButtons[0, (int)PadButton.DpadRight] = true; host.RunFrame();
        Input.Scripted.padButtons[0, (int)PadButton.DpadRight] = false; host.RunFrame();
        Input.Scripted.padButtons[0, (int)PadButton.A] = true; host.RunFrame();
        Input.Scripted.padButtons[0, (int)PadButton.A] = false; host.RunFrame();
        // From A the d-pad moves to B and the pad's A button clicks it, which adds to the C
        // recorded earlier.
        Assert.Equal(new[] { "C", "B" }, clicks);

        Press(Key.Escape);
        Input.Scripted.padButtons[0, (int)PadButton.B] = true; host.RunFrame();
        // Escape and the pad's B button each raise onBack once.
        Assert.Equal(2, backs);
    }

    [Fact]
    public void HoldingADirectionRepeatsAfterADelay()
    {
        var (_, root) = MakeCanvas();
        var clicks = new List<string>();
        // Eight buttons in a column, 100 units apart, leave enough room below the first for the
        // repeats not to reach the end.
        var buttons = Enumerable.Range(0, 8).Select(i => MakeButton(root, "B" + i, new Vector2(0, 400 - i * 100), clicks)).ToArray();
        host.RunFrame();
        Input.Scripted.keys[(int)Key.Down] = true;
        host.RunSeconds(EventSystem.repeatDelay - 0.05f);
        // Shortly before the delay runs out, only the press itself has moved the selection, from
        // B0 to B1.
        Assert.Same(buttons[1], EventSystem.Current!.Selected);
        host.RunSeconds(0.05f + EventSystem.repeatRate * 2.5f);
        // The hold has now lasted the delay plus 2.5 repeat intervals. Repeats fall at 0, 1 and 2
        // intervals past the delay, so three more moves lead from B1 to B4; the extra half
        // interval keeps the check away from the moment of a repeat.
        Assert.Same(buttons[4], EventSystem.Current!.Selected);
    }

    [Fact]
    public void MouseClicksOnReleaseOverTheSameControlAndOnlyInsideTheTopScope()
    {
        var (_, root) = MakeCanvas();
        var clicks = new List<string>();
        var under = MakeButton(root, "Under", Vector2.Zero, clicks);
        int downs = 0, ups = 0;
        under.onPointerDown.AddListener(() => downs++);
        under.onPointerUp.AddListener(() => ups++);
        var centre = under.RectTransform.ScreenRect.Center;

        Input.Scripted.mousePosition = centre;
        Input.Scripted.mouseButtons[0] = true; host.RunFrame();
        Input.Scripted.mouseButtons[0] = false; host.RunFrame();
        Assert.Equal(new[] { "Under" }, clicks);
        Assert.Equal((1, 1), (downs, ups));

        // Pressed, dragged off and released elsewhere: no click.
        Input.Scripted.mouseButtons[0] = true; host.RunFrame();
        // The button reaches only 100 units to either side of its centre, so 500 pixels is well
        // off it when the release comes.
        Input.Scripted.mousePosition = centre + new Vector2(500, 0); host.RunFrame();
        Input.Scripted.mouseButtons[0] = false; host.RunFrame();
        Assert.Single(clicks);

        // A dialog on top takes the pointer: the control below it cannot be clicked.
        var dialog = new SceneObject("Dialog", root).AddComponent<RectTransform>();
        dialog.Stretch();
        // The dialog has no graphic of its own; it is the scope, later in the tree than Under,
        // that keeps the pointer from the controls outside it.
        dialog.SceneObject.AddComponent<NavigationScope>();
        // Placed 300 units below the centre, so the click at the centre hits neither this button
        // nor the one beneath the dialog.
        MakeButton(dialog.Transform, "Ok", new Vector2(0, -300), clicks);
        Input.Scripted.mousePosition = centre; host.RunFrame();
        Input.Scripted.mouseButtons[0] = true; host.RunFrame();
        Input.Scripted.mouseButtons[0] = false; host.RunFrame();
        Assert.Single(clicks);
        // Selection has moved into the dialog's scope too, although Ok was never clicked.
        Assert.Equal("Ok", EventSystem.Current!.Selected!.Name);
    }

    [Fact]
    public void SliderToggleAndDropdownAnswerKeysAndReportChanges()
    {
        var (_, root) = MakeCanvas();
        // The three controls stand in a column at 200, 0 and -200, so Down leads from slider to
        // toggle to dropdown.
        var sliderRt = Node(root, "Slider", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(400, 30));
        var slider = sliderRt.SceneObject.AddComponent<Slider>();
        slider.minValue = 1; slider.maxValue = 10; slider.wholeNumbers = true;
        // Sets the start value without raising onValueChanged, so the list holds only changes made
        // by keys.
        slider.SetValueWithoutNotify(4);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        var toggle = Node(root, "Toggle", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(60, 60)).SceneObject.AddComponent<Toggle>();
        var dd = Node(root, "Dropdown", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(300, 60)).SceneObject.AddComponent<Dropdown>();
        dd.options.AddRange(new[] { "EASY", "MEDIUM", "HARD" });
        var picks = new List<int>();
        dd.onValueChanged.AddListener(picks.Add);
        Input.Scripted.mousePosition = new Vector2(-50, -50);
        host.RunFrame();
        void Press(Key k)
        {
            Input.Scripted.keys[(int)k] = true; host.RunFrame();
            Input.Scripted.keys[(int)k] = false; host.RunFrame();
        }

        Assert.Same(slider, EventSystem.Current!.Selected);
        Press(Key.Right);
        Press(Key.Left);
        Press(Key.Left);
        // Left and Right change the slider's value in whole steps, 4 to 5 and back down to 3,
        // instead of moving the selection to another control.
        Assert.Equal(new[] { 5f, 4f, 3f }, values);

        Press(Key.Down);
        Press(Key.Enter);
        Assert.True(toggle.IsOn);
        toggle.SetIsOnWithoutNotify(false);

        Press(Key.Down);
        Press(Key.Enter);
        Assert.True(dd.IsExpanded);
        // While the list is open, Down moves within it and not on to another control. Three
        // presses in a list of three end on index 2, and picks receives that one entry on Enter,
        // with nothing reported for the entries passed on the way.
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Enter);
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picks);
        // Back closes an open list without choosing.
        Press(Key.Enter);
        Press(Key.Up);
        Press(Key.Escape);
        Assert.False(dd.IsExpanded);
        // Up moved within the open list only; as Enter was not pressed, the earlier choice of 2
        // stands.
        Assert.Equal(2, dd.Value);
    }
}
