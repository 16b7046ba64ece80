/*
 * Builds the in-match interface in code and offers it as templates: Register stores a factory
 * under each path. BuildInGame makes the canvas, lets a method per panel build its part, then
 * gives the parts to InGameHUD and PtHud and connects the buttons that lead from one panel to
 * another. Dialog, MakeScoreRow, MakeStatsTable, ScrollArea and MakeToggle are shared pieces.
 * Register has to run before the InGame template is built, because MakeHud loads the mini-map dot
 * by its path. One arrow texture, kept in a static field, serves both arrows.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Assets;

/// <summary>
/// The in-match UI: the "InGame" template (score board, clock, mini-map, goal banner, the
/// half-time, results, pause and controls panels, a message box), the off-screen arrows, the
/// mini-map dot and the event system the pitch creates when it has none. Canvas units of a
/// 1920×1080 screen.
/// </summary>
public static class InGameContent
{
    /// <summary>
    /// These paths are the keys for registering and loading, so code that loads one of these
    /// templates should use the constants and not its own copy of the text.
    /// </summary>
    public const string inGamePath = "HUD/InGame";
    public const string arrowPassPath = "HUD/ArrowPass";
    public const string arrowControlPath = "HUD/ArrowControl";
    public const string miniMapDotPath = "HUD/MiniMapDot";
    /// <summary>The mini-map's ball: a colour no kit of the game uses.</summary>
    public static readonly Color ballDot = Color.FromHex("#FF1FD2FF");
    public const string eventSystemPath = "HUD/EventSystem";

    /// <summary>
    /// The last two digits are the opacity: D6 is about 84 %, so the pitch shows faintly through
    /// the HUD's boards, and 99 is 60 % for the shade behind a dialog. The dialogs' own box is
    /// opaque.
    /// </summary>
    static readonly Color board = Color.FromHex("#0B1620D6");
    static readonly Color shade = Color.FromHex("#00000099");
    static readonly Color box = Color.FromHex("#13222EFF");
    static readonly Color scoreText = Color.FromHex("#1A1405FF");
    static readonly Color passArrow = Color.FromHex("#4FC3F7FF");

    /// <summary>
    /// Drawn by the first arrow made and reused afterwards. It can be shared because it holds no
    /// colour of its own: each arrow tints it through its Image.
    /// </summary>
    [AssetCache] static Texture? arrowTexture;

    /// <summary>
    /// Nothing is built by the lambdas until a template's factory is called. The paths must be
    /// registered before something loads them, the dot in particular before the InGame factory
    /// runs.
    /// </summary>
    public static void Register()
    {
        Templates.Register(arrowPassPath, () => Arrow("Arrow Pass", passArrow));
        Templates.Register(arrowControlPath, () => Arrow("Arrow Control", accent));
        Templates.Register(miniMapDotPath, MiniMapDot);
        Templates.Register(eventSystemPath, () =>
        {
            var root = new SceneObject("EventSystem");
            // PtUiManager sits on the same object as the EventSystem, so a pitch that creates this
            // template gets input handling and menu sounds together.
            root.AddComponent<EventSystem>();
            // The pause and result menus sound like the main menus.
            var ui = root.AddComponent<PtUiManager>();
            ui.sfxButtonClick = MenuSounds.Confirm;
            ui.sfxMove = MenuSounds.Move;
            ui.sfxBack = MenuSounds.Back;
            return root;
        });
        Templates.Register(inGamePath, BuildInGame);
    }

    // ---------------------------------------------------------------- small templates

    static SceneObject Arrow(string name, Color color)
    {
        var root = new SceneObject(name);
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        var img = root.AddComponent<Image>();
        // Runs ArrowTexture just for the first arrow; later ones find the field set.
        img.sprite = arrowTexture ??= ArrowTexture();
        img.color = color;
        // The arrow is for looking at and must not catch the pointer meant for what lies under it.
        img.raycastTarget = false;
        return root;
    }

    /// <summary>
    /// The image's colour is left alone, so whoever copies the dot has to set it for the team. Half
    /// of the 16 units as corner radius makes it round.
    /// </summary>
    static SceneObject MiniMapDot()
    {
        var root = new SceneObject("Mini-Map Dot");
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16), new Vector2(0.5f, 0.5f));
        var img = root.AddComponent<Image>();
        img.cornerRadius = 8;
        img.outlineColor = Color.FromHex("#000000B0");
        img.outlineWidth = 2;
        img.raycastTarget = false;
        return root;
    }

    /// <summary>An arrow pointing up with a dark rim, white so that the image colour tints it.</summary>
    static Texture ArrowTexture()
    {
        const int size = 64;
        var tex = new Texture(size, size);
        // Screen-down y, tip at the top.
        Vector2[] shape =
        {
            new(32, 4), new(60, 34), new(42, 34), new(42, 60), new(22, 60), new(22, 34), new(4, 34),
        };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from the middle of the pixel; from its corner the whole shape would sit
                // half a pixel off.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = SignedDistance(p, shape);
                // d is negative inside the shape. The white is full from 0.5 inside, half on the
                // edge and gone 0.5 outside, which smooths the border over one pixel.
                float fill = Math.Clamp(0.5f - d, 0f, 1f);
                // The rim reaches further out: full up to 2.5 pixels from the edge and gone at
                // 3.5. The shape keeps 4 pixels free on each side, so the rim is not cut off by
                // the texture's border.
                float rim = Math.Clamp(3.5f - d, 0f, 1f);
                // Blends from the dark rim to white by fill. At d = 2 fill is 0 and rim 1, which
                // gives near-black at 85 % opacity; at d = -1 it is plain white; at d = 4 both are
                // 0 and the pixel is clear.
                var c = Color.Lerp(new Color(0.05f, 0.05f, 0.05f, rim * 0.85f), Color.White, fill);
                tex.SetPixel(x, y, c);
            }
        // Raised once after the last pixel and not inside the loop, so the finished picture counts
        // as one change.
        tex.version++;
        return tex;
    }

    /// <summary>
    /// Distance from p to the outline, negative when p is inside. It takes the nearest point over
    /// all edges and separately counts crossings to tell inside from outside. The corners may run
    /// in either direction and the last joins the first. Two equal corners in a row would divide 0
    /// by 0 and spoil the result; an empty outline returns float.MaxValue.
    /// </summary>
    static float SignedDistance(Vector2 p, Vector2[] poly)
    {
        float best = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last corner, so the first pass handles the edge that
        // closes the shape.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            var ab = b - a;
            // t is how far along the edge the nearest point lies. The clamp keeps it between the
            // two corners; without it the endless line through them would count and distances near
            // the corners would be too small.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // Flips inside for each edge that a ray from p to the right crosses; an odd number
            // means inside. For p = (32.5, 30.5) the right slope is crossed at x 56.7 and counts,
            // the left one at 7.3 lies behind, so p is inside. The first test also skips level
            // edges, for which the division would be by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    // ---------------------------------------------------------------- the in-match UI

    static SceneObject BuildInGame()
    {
        // The order of building matters where one part needs another: the count-down needs the
        // pause panel, and the pause panel's input buttons need the input screen, which is made
        // after it. That is why those links are set once the parts exist.
        var root = new SceneObject("InGame");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        root.AddComponent<RectTransform>();
        var inGame = root.AddComponent<InGameHUD>();
        var t = root.Transform;

        var hud = MakeHud(t);
        var mobile = TouchHudContent.Make(t);
        var goal = MakeGoalBanner(t);
        var halfTime = MakeHalfTime(t);
        var results = MakeResults(t);
        var pause = MakePause(t, out var help, out var inputP1, out var inputP2);
        var input = MakeInputScreen(t);
        MenuScene.MakeMessageBox(t);
        var countdown = MakeAdvertCountdown(t);
        // The component is there for certain, as MakeAdvertCountdown adds it. It gets the pause
        // panel here because that method knows nothing of the other panels.
        countdown.GetComponent<PtAdCountdownLabel>()!.pause = pause;

        var popupObj = new SceneObject("No Internet", t);
        var popup = popupObj.AddComponent<NoInternetPopup>();
        // Starts switched off, but the reference to its component stays usable, so InGameHUD can
        // bring it up later.
        popupObj.SetActive(false);

        // The HUD and InGameHUD both hold the goal banner, half time and results. Replace one of
        // these panels in both places, or the two would work on different objects.
        hud.goal = goal;
        hud.halfTime = halfTime;
        hud.results = results;
        inGame.gameplay = hud;
        inGame.mobile = mobile;
        inGame.goal = goal.SceneObject;
        inGame.halfTime = halfTime;
        inGame.result = results;
        inGame.pause = pause;
        inGame.inputScreen = input;
        inGame.noInternetAvailablePopup = popup;
        inGame.viewAdvertPanel = countdown;

        // MakePause creates these three buttons without an action and passes them out. Players are
        // counted from 0 in ShowPlayerInput: the P1 button sends 0 and the P2 button 1.
        help.onClick.AddListener(pause.OnHelp);
        inputP1.onClick.AddListener(() => input.ShowPlayerInput(0));
        inputP2.onClick.AddListener(() => input.ShowPlayerInput(1));
        return root;
    }

    // ---------------------------------------------------------------- HUD

    static PtHud MakeHud(Transform parent)
    {
        var rt = Stretch(parent, "Gameplay");
        var hud = rt.SceneObject.AddComponent<PtHud>();
        // Hidden until the match has loaded; it shows itself then.
        hud.startUpState = PtBaseMenu.startUpStates.hideImmediate;
        // The HUD comes and goes without the sounds a menu makes when it is shown or hidden.
        hud.doNotPlayShowSfx = hud.doNotPlayHideSfx = true;
        // Loaded by path, so this fails to give a dot unless Register has stored that template
        // first.
        hud.miniMapPlayerTemplate = Templates.Load<Image>(miniMapDotPath);
        var h = rt.Transform;

        // Score board, top left: flag, code, the two scores, code, flag | half and clock.
        var bar = Box(h, "Score Board", new Vector2(0, 1), new Vector2(36, -36), new Vector2(744, 84), new Vector2(0, 1));
        // The board's parts are placed from its left edge and leave small gaps: flag 22 to 64,
        // name 68 to 170, scores 174 to 248 and 254 to 328, name 334 to 436, flag 442 to 484,
        // divider at 498, half from 518, clock 594 to 720. Widening one part means moving those to
        // its right and perhaps the board's 744.
        Fill(bar, board, 14);
        var b = bar.Transform;
        hud.leftIcon = Chip(b, "Left Flag", 22, out hud.leftKit);
        hud.leftTeamName = Label(b, "Left Name", "", 38, TextAnchor.MiddleCenter, text, new Vector2(0, 0.5f), new Vector2(119, 0), new Vector2(102, 60));
        hud.leftScore = ScoreBox(b, "Left Score", 174);
        hud.rightScore = ScoreBox(b, "Right Score", 254);
        hud.rightTeamName = Label(b, "Right Name", "", 38, TextAnchor.MiddleCenter, text, new Vector2(0, 0.5f), new Vector2(385, 0), new Vector2(102, 60));
        hud.rightIcon = Chip(b, "Right Flag", 442, out hud.rightKit);
        Fill(Box(b, "Divider", new Vector2(0, 0.5f), new Vector2(498, 0), new Vector2(3, 52), new Vector2(0, 0.5f)), Color.FromHex("#FFFFFF33"));
        hud.half = Label(b, "Half", "Fst", 30, TextAnchor.MiddleLeft, textDim, new Vector2(0, 0.5f), new Vector2(518, 0), new Vector2(70, 60));
        // The clock is four separate digits in cells of 28 units, so it does not shift sideways
        // when a narrow digit follows a wide one. The colon has the 14 units from 650 to 664.
        hud.timeMinuteLeft = Digit(b, "Minute Tens", 594);
        hud.timeMinuteRight = Digit(b, "Minute Units", 622);
        Label(b, "Colon", ":", 44, TextAnchor.MiddleCenter, text, new Vector2(0, 0.5f), new Vector2(657, 3), new Vector2(14, 60));
        hud.timeSecondLeft = Digit(b, "Second Tens", 664);
        hud.timeSecondRight = Digit(b, "Second Units", 692);

        // Starts 12 units right of the score board: 36 + 744 + 12 = 792. A wider board needs a new
        // x here.
        var golden = Box(h, "Golden Goal", new Vector2(0, 1), new Vector2(792, -36), new Vector2(270, 84), new Vector2(0, 1));
        var goldenBand = Fill(golden, board, 14);
        goldenBand.outlineColor = accent;
        goldenBand.outlineWidth = 3;
        Caption(golden.Transform, "GOLDEN GOAL", 36, TextAnchor.MiddleCenter, accent);
        // Hidden from the start; the HUD gets the object itself, so that switching it on shows
        // band and caption together.
        golden.SceneObject.SetActive(false);
        hud.goldenGoal = golden.SceneObject;

        var hint = Box(h, "Pause Hint", new Vector2(1, 1), new Vector2(-36, -36), new Vector2(300, 52), new Vector2(1, 1));
        Fill(hint, board, 12);
        hint.SceneObject.AddComponent<PtPauseHint>().label = Caption(hint.Transform, "ESC / START  PAUSE", 26, TextAnchor.MiddleCenter, textDim);

        MakeMiniMap(hud, h);
        MakeRestartPrompt(h);
        return hud;
    }

    /// <summary>
    /// Under the score board, where the far stand is: clear of the footballers at the centre spot,
    /// the banner advert and the mini-map at every UI size. The key that takes a person's restart.
    /// </summary>
    static void MakeRestartPrompt(Transform parent)
    {
        // 136 is the score board's 36 from the top plus its height of 84 and a gap of 16. The
        // component sits on this outer object and receives the inner box, so the box can be
        // switched off without switching off the component that has to bring it back.
        var watcher = Box(parent, "Restart Prompt", new Vector2(0, 1), new Vector2(36, -136), new Vector2(560, 70), new Vector2(0, 1));
        var prompt = watcher.SceneObject.AddComponent<PtRestartPrompt>();
        var box = Stretch(watcher.Transform, "Box");
        var img = Fill(box, board, 16);
        img.outlineColor = accent;
        img.outlineWidth = 3;
        prompt.label = Caption(box.Transform, "", 36, TextAnchor.MiddleCenter, text);
        prompt.box = box.SceneObject;
    }

    /// <summary>A team's flag with a strip of its shirt's colour under it.</summary>
    static Image Chip(Transform parent, string name, float x, out Image? kit)
    {
        // x is the left edge, as the pivot is at the left. The flag covers -9 to 19 around the
        // board's middle and the strip -19 to -13, so the pair is centred with 4 units between.
        // Both are grey until the match's teams are filled in.
        var rt = Box(parent, name, new Vector2(0, 0.5f), new Vector2(x, 5), new Vector2(42, 28), new Vector2(0, 0.5f));
        var img = Fill(rt, Color.Grey);
        kit = Fill(Box(parent, name + " Kit", new Vector2(0, 0.5f), new Vector2(x, -16), new Vector2(42, 6), new Vector2(0, 0.5f)), Color.Grey, 2);
        kit.outlineColor = Color.FromHex("#00000080");
        kit.outlineWidth = 1;
        return img;
    }

    /// <summary>
    /// Returns the text inside the box and not the box, since the number is what changes. x is the
    /// left edge.
    /// </summary>
    static Text ScoreBox(Transform parent, string name, float x)
    {
        var rt = Box(parent, name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(74, 64), new Vector2(0, 0.5f));
        Fill(rt, accent, 10);
        return Caption(rt.Transform, "0", 46, TextAnchor.MiddleCenter, scoreText);
    }

    /// <summary>
    /// x is the left edge of the cell, as in ScoreBox; a label is placed by its centre here, so
    /// half of the 28 units is added.
    /// </summary>
    static Text Digit(Transform parent, string name, float x) =>
        Label(parent, name, "0", 44, TextAnchor.MiddleCenter, text, new Vector2(0, 0.5f), new Vector2(x + 14, 0), new Vector2(28, 60));

    /// <summary>A small pitch in the bottom right corner; +x runs right and the far touch line is at the top.</summary>
    static void MakeMiniMap(PtHud hud, Transform parent)
    {
        var frame = Box(parent, "Mini-Map", new Vector2(1, 0), new Vector2(-36, 36), new Vector2(364, 244), new Vector2(1, 0));
        Fill(frame, board, 14);
        // Pitch and play area share this size and centre, so a marker placed in the play area
        // falls on the same spot of the drawn pitch.
        var size = new Vector2(336, 218);
        var pitch = Box(frame.Transform, "Pitch", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var grass = Fill(pitch, Color.FromHex("#2E7D32C0"), 4);
        grass.outlineColor = Color.FromHex("#FFFFFFB0");
        grass.outlineWidth = 2;
        var p = pitch.Transform;
        var line = Color.FromHex("#FFFFFF90");
        Fill(Box(p, "Halfway", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2, size.Y)), line);
        var circle = Fill(Box(p, "Centre Circle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58)), Color.Clear, 29);
        circle.outlineColor = line;
        circle.outlineWidth = 2;
        // The penalty area in metres, 16.5 deep and 40.3 wide, scaled to the map by the pitch's
        // own dimensions, so it follows when those change. A length of 105 would give 16.5 / 105 *
        // 336 = 52.8 units.
        var boxSize = new Vector2(16.5f / PitchScene.length * size.X, 40.3f / PitchScene.width * size.Y);
        foreach (var side in new[] { 0f, 1f })
        {
            // side is both anchor and pivot, which keeps each box inside its goal line: at 0 it
            // grows to the right, at 1 to the left.
            var area = Box(p, side == 0 ? "Left Box" : "Right Box", new Vector2(side, 0.5f), Vector2.Zero, boxSize, new Vector2(side, 0.5f));
            var img = Fill(area, Color.Clear);
            img.outlineColor = line;
            img.outlineWidth = 2;
        }

        // A second area without a fill lies over the pitch and holds what moves, apart from the
        // painted lines. Its centre is the centre spot.
        var playArea = Box(frame.Transform, "Play Area", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var ball = Box(playArea.Transform, "Ball", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(13, 13));
        // Magenta until the match picks the colour furthest from both kits (the HUD sets it and its rim).
        var ballImg = Fill(ball, ballDot, 6.5f);
        ballImg.outlineColor = Color.FromHex("#FFFFFFF0");
        ballImg.outlineWidth = 2.5f;

        // The HUD gets the whole frame, so hiding the map hides board, pitch and markers in one
        // go.
        hud.miniMap = frame.SceneObject;
        hud.miniMapPlayArea = playArea;
        hud.miniMapBall = ballImg;
    }

    /// <summary>
    /// A plain PtBaseMenu without a class of its own: it has a fixed text and no buttons. Its
    /// centre is 64 % up the screen, which is above the middle.
    /// </summary>
    static PtBaseMenu MakeGoalBanner(Transform parent)
    {
        var rt = Box(parent, "Goal", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(1100, 200));
        var banner = rt.SceneObject.AddComponent<PtBaseMenu>();
        var band = Fill(rt, board, 26);
        band.outlineColor = accent;
        band.outlineWidth = 4;
        Caption(rt.Transform, "GOAL!", 140, TextAnchor.MiddleCenter, accent);
        return banner;
    }

    // ---------------------------------------------------------------- half time and results

    sealed class ScoreRow
    {
        /// <summary>
        /// MakeScoreRow returns its parts in this class because PtHalfTime and PtResults each have
        /// fields of their own to copy them into.
        /// </summary>
        public Image leftIcon = null!, rightIcon = null!;
        public Text leftName = null!, rightName = null!, leftScore = null!, rightScore = null!;
    }

    /// <summary>
    /// Makes the shade and the framed box with its title, and returns the box as the parent for the
    /// panel's content. The shade comes first so that the box is drawn over it.
    /// </summary>
    static RectTransform Dialog(Transform panel, Vector2 size, string title)
    {
        Fill(Stretch(panel, "Shade", -2000), shade);
        var frame = Box(panel, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var img = Fill(frame, box, 26);
        img.outlineColor = accentDark;
        img.outlineWidth = 3;
        // MakeInputScreen looks this label up by the name "Title" to change its text, so rename it
        // in both places.
        Label(frame.Transform, "Title", title, 72, TextAnchor.MiddleCenter, accent, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(size.X - 80, 100));
        return frame;
    }

    /// <summary>
    /// y is the height of the row's centre within the dialog. The score boxes are 120 wide around
    /// -80 and 80, which leaves -20 to 20 for the dash. Flags and names start grey and empty.
    /// </summary>
    static ScoreRow MakeScoreRow(Transform frame, float y)
    {
        var row = new ScoreRow();
        var anchor = new Vector2(0.5f, 0.5f);
        Image Flag(string name, float x)
        {
            var rt = Box(frame, name, anchor, new Vector2(x, y), new Vector2(72, 48));
            var img = Fill(rt, Color.Grey, 6);
            img.outlineColor = Color.FromHex("#FFFFFF66");
            img.outlineWidth = 2;
            return img;
        }
        Text Score(string name, float x)
        {
            var rt = Box(frame, name, anchor, new Vector2(x, y), new Vector2(120, 120));
            Fill(rt, accent, 16);
            return Caption(rt.Transform, "0", 86, TextAnchor.MiddleCenter, scoreText);
        }
        row.leftIcon = Flag("Left Flag", -410);
        row.leftName = Label(frame, "Left Name", "", 60, TextAnchor.MiddleRight, text, anchor, new Vector2(-165, y), new Vector2(190, 80));
        row.leftScore = Score("Left Score", -80);
        Label(frame, "Dash", "-", 60, TextAnchor.MiddleCenter, textDim, anchor, new Vector2(0, y + 4), new Vector2(40, 80));
        row.rightScore = Score("Right Score", 80);
        row.rightName = Label(frame, "Right Name", "", 60, TextAnchor.MiddleLeft, text, anchor, new Vector2(165, y), new Vector2(190, 80));
        row.rightIcon = Flag("Right Flag", 410);
        return row;
    }

    // Both panels: the title, the score row, each side's scorers and the statistics table, the buttons at the bottom.
    static readonly Vector2 resultDialogSize = new(1100, 900);
    /// <summary>
    /// The three blocks touch without overlapping. The score boxes end at 220 - 60 = 160, the
    /// scorers cover 158 to 94 around 126, and the first statistics row covers 94 to 56 around 75.
    /// Move one and the others have to follow.
    /// </summary>
    const float scoreRowY = 220, scorersY = 130, firstStatY = 75, statStep = 38;

    static PtStatsTable MakeStatsTable(Transform frame)
    {
        // The component goes on the dialog's box itself, so call this once per dialog.
        var table = frame.SceneObject.AddComponent<PtStatsTable>();
        var anchor = new Vector2(0.5f, 0.5f);
        // Two lines between the score row and the table; a long list wraps and its letters shrink to fit.
        table.leftScorers = Label(frame, "Left Scorers", "", 26, TextAnchor.MiddleRight, textDim, anchor, new Vector2(-60, scorersY - 4), new Vector2(470, 64));
        table.rightScorers = Label(frame, "Right Scorers", "", 26, TextAnchor.MiddleLeft, textDim, anchor, new Vector2(60, scorersY - 4), new Vector2(470, 64));
        table.leftScorers.wrap = table.rightScorers.wrap = true;
        // The number of rows comes from PtStatsTable.rowNames, and index i means the same
        // statistic in the names and in both value arrays. A name added there gets its row here
        // without further work.
        int rows = PtStatsTable.rowNames.Length;
        table.leftValues = new Text?[rows];
        table.rightValues = new Text?[rows];
        for (int i = 0; i < rows; i++)
        {
            // Row 0 is at 75, row 1 at 37, row 8 at -229. In the results dialog the coins line
            // begins at about -262, so nine rows fit above it and a tenth would touch it.
            float y = firstStatY - i * statStep;
            string name = PtStatsTable.rowNames[i];
            // Rows 0, 2, 4 and so on get a faint band that guides the eye across. It is made
            // before the labels so that it lies behind them.
            if (i % 2 == 0) Fill(Box(frame, name + " Band", anchor, new Vector2(0, y), new Vector2(700, statStep)), Color.FromHex("#FFFFFF0D"), 6);
            Label(frame, name, name, 26, TextAnchor.MiddleCenter, textDim, anchor, new Vector2(0, y), new Vector2(300, statStep));
            table.leftValues[i] = Label(frame, name + " Left", "0", 30, TextAnchor.MiddleRight, text, anchor, new Vector2(-170, y), new Vector2(160, statStep));
            table.rightValues[i] = Label(frame, name + " Right", "0", 30, TextAnchor.MiddleLeft, text, anchor, new Vector2(170, y), new Vector2(160, statStep));
        }
        return table;
    }

    static PtHalfTime MakeHalfTime(Transform parent)
    {
        var panel = Screen<PtHalfTime>(parent, "Half Time", out var scope);
        var frame = Dialog(panel.Transform, resultDialogSize, "HALF TIME");
        var row = MakeScoreRow(frame.Transform, scoreRowY);
        panel.leftIcon = row.leftIcon;
        panel.rightIcon = row.rightIcon;
        panel.leftName = row.leftName;
        panel.rightName = row.rightName;
        panel.leftScore = row.leftScore;
        panel.rightScore = row.rightScore;
        panel.statsTable = MakeStatsTable(frame.Transform);
        void Continue() => panel.Hide(false, PtBaseMenu.toDirections.invalid);
        // The button and the scope's back action share the local Continue, so both ways of leaving
        // just hide this panel.
        var go = MakeButton(frame.Transform, "Continue", "SECOND HALF", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(460, 90), Continue, 40, true);
        scope.firstSelected = go;
        scope.onBack.AddListener(Continue);
        return panel;
    }

    static PtResults MakeResults(Transform parent)
    {
        var panel = Screen<PtResults>(parent, "Results", out var scope);
        var frame = Dialog(panel.Transform, resultDialogSize, "FULL TIME");
        var row = MakeScoreRow(frame.Transform, scoreRowY);
        panel.leftIcon = row.leftIcon;
        panel.rightIcon = row.rightIcon;
        panel.leftName = row.leftName;
        panel.rightName = row.rightName;
        panel.leftScore = row.leftScore;
        panel.rightScore = row.rightScore;
        panel.timePlayed = Label(frame.Transform, "Time Played", "", 28, TextAnchor.MiddleCenter, textDim, new Vector2(0.5f, 1),
            new Vector2(0, -138), new Vector2(700, 40));
        panel.statsTable = MakeStatsTable(frame.Transform);
        var f = frame.Transform;
        // Between the statistics and the buttons.
        panel.coinsText = Label(f, "Coins", "", 30, TextAnchor.MiddleCenter, accent, new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(900, 40));
        var bottom = new Vector2(0.5f, 0);
        // Next covers -200 to 200, Restart -420 to -20 and Quit 20 to 420. Next overlaps both
        // others, so it is an alternative to that pair and should not be visible with them.
        panel.next = MakeButton(f, "Next", "NEXT", bottom, new Vector2(0, 90), new Vector2(400, 90), panel.OnNext, 40, true);
        panel.restart = MakeButton(f, "Restart", "PLAY AGAIN", bottom, new Vector2(-220, 90), new Vector2(400, 90), panel.OnRestart, 40, true);
        panel.quit = MakeButton(f, "Quit", "MAIN MENU", bottom, new Vector2(220, 90), new Vector2(400, 90), panel.OnQuit, 40);
        // The match's replay, beside the title: kept for good, or watched now.
        panel.saveReplay = MakeButton(f, "Save Replay", "SAVE REPLAY", new Vector2(0, 1), new Vector2(160, -60), new Vector2(260, 60), panel.OnSaveReplay, 26);
        panel.watchReplay = MakeButton(f, "Watch Replay", "WATCH REPLAY", new Vector2(1, 1), new Vector2(-160, -60), new Vector2(260, 60), panel.OnWatchReplay, 26);
        // Fetches the text that MakeButton put under the button, so the panel can change the
        // wording later. It must run after the button is made.
        panel.saveReplayLabel = panel.saveReplay.SceneObject.GetComponentInChildren<Text>();
        scope.firstSelected = panel.next;
        return panel;
    }

    // ---------------------------------------------------------------- pause and controls

    static void Row(Transform parent, string label, float y) =>
        Label(parent, label, label, 34, TextAnchor.MiddleLeft, textDim, new Vector2(0, 1), new Vector2(40, y), new Vector2(360, 60));

    /// <summary>
    /// Makes a view with a content area that hangs from its top edge at full width, and returns the
    /// content for the rows. Rows are placed from the top, so their y is negative. Both callers
    /// give a content height equal to the view's 400, so there is nothing to scroll at first.
    /// </summary>
    static RectTransform ScrollArea(Transform frame, float y, Vector2 size, float contentHeight, out ScrollRect scroll)
    {
        var view = Box(frame, "Scroll View", new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Node(view.Transform, "Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, contentHeight);
        scroll.content = content;
        return content;
    }

    /// <summary>A toggle with its row label as a child, so hiding the toggle hides the whole row.</summary>
    static Toggle MakeToggle(Transform parent, string name, Vector2 anchor, Vector2 position, string? label = null)
    {
        // The label is placed from the toggle's centre, so the toggle's own x is subtracted: at
        // 455 the offset is 40 - 455 = -415, which is 40 from the parent's left edge and in line
        // with the captions made by Row. That holds for an anchor at the left. Without a label
        // text none is made.
        var rt = Box(parent, name, anchor, position, new Vector2(70, 70));
        if (label != null)
            Label(rt.Transform, "Label", label, 34, TextAnchor.MiddleLeft, textDim, new Vector2(0.5f, 0.5f), new Vector2(40 - position.X, 0),
                new Vector2(360, 60));
        var img = Fill(rt, button, 12);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = img;
        toggle.selectedColor = buttonSelected;
        var check = Box(rt.Transform, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        toggle.graphic = Fill(check, accent, 8);
        return toggle;
    }

    /// <summary>
    /// The three out buttons lead to actions that BuildInGame sets, because the input screen does
    /// not exist yet when this runs.
    /// </summary>
    static PtPauseMenu MakePause(Transform parent, out Button help, out Button inputP1, out Button inputP2)
    {
        var panel = Screen<PtPauseMenu>(parent, "Pause", out var scope);
        var frame = Dialog(panel.Transform, new Vector2(1100, 700), "PAUSED");
        var f = frame.Transform;
        var content = ScrollArea(f, 20, new Vector2(1000, 400), 400, out var scroll);
        panel.scrollView = scroll;
        var c = content.Transform;
        var left = new Vector2(0, 1);

        Row(c, "VOLUME", -50);
        // The pivot is at the left, so the slider runs from 420 to 820. The controls below start
        // at 420 too. Here the slider's own box is the track, 24 high, and the handle of 40 stands
        // out above and below it.
        var sliderRt = Box(c, "Volume Slider", left, new Vector2(420, -50), new Vector2(400, 24), new Vector2(0, 0.5f));
        var track = Fill(sliderRt, Color.FromHex("#2A3A44FF"), 12);
        var slider = sliderRt.SceneObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.selectedColor = Color.FromHex("#3A5566FF");
        slider.fillImage = Fill(Stretch(sliderRt.Transform, "Fill"), buttonSelected, 12);
        var handle = Box(sliderRt.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        Fill(handle, accent, 20);
        slider.handleRect = handle;
        slider.onValueChanged.AddListener(_ => panel.OnVolume());
        panel.volumeSlider = slider;
        panel.volumeValue = Label(c, "Volume Value", "", 34, TextAnchor.MiddleRight, text, left, new Vector2(940, -50), new Vector2(100, 60));

        var toggle = MakeToggle(c, "Mini-Map Toggle", left, new Vector2(455, -145), "MINI-MAP");
        toggle.onValueChanged.AddListener(_ => panel.OnMiniMap());
        panel.miniMapToggle = toggle;

        Row(c, "CONTROLS", -240);
        // Three buttons of 170 with gaps of 15: 420 to 590, 605 to 775 and 790 to 960. The
        // calibrate button below, 540 wide around 690, spans the same width.
        help = MakeButton(c, "Help", "HELP", left, new Vector2(505, -240), new Vector2(170, 76), null, 32);
        inputP1 = MakeButton(c, "P1 Input", "P1 INPUT", left, new Vector2(690, -240), new Vector2(170, 76), null, 32);
        inputP2 = MakeButton(c, "P2 Input", "P2 INPUT", left, new Vector2(875, -240), new Vector2(170, 76), null, 32);

        panel.calibrateButton = MakeButton(c, "Calibrate", "CALIBRATE ACCELEROMETER", left, new Vector2(690, -335),
            new Vector2(540, 76), panel.OnCalibrate, 32);

        void Resume() => panel.Hide(false, PtBaseMenu.toDirections.invalid);
        var bottom = new Vector2(0.5f, 0);
        // Resume is both this button's action and the scope's back action, so leaving the pause by
        // key or by click goes the same way. The button also has the first focus.
        var resume = MakeButton(f, "Resume", "RESUME", bottom, new Vector2(-330, 80), new Vector2(300, 86), Resume, 38, true);
        MakeButton(f, "Restart", "RESTART", bottom, new Vector2(0, 80), new Vector2(300, 86), panel.OnRestart, 38);
        MakeButton(f, "Quit", "QUIT", bottom, new Vector2(330, 80), new Vector2(300, 86), panel.OnQuit, 38);
        scope.firstSelected = resume;
        scope.onBack.AddListener(Resume);
        return panel;
    }

    static PtInputScreen MakeInputScreen(Transform parent)
    {
        var panel = Screen<PtInputScreen>(parent, "Controls", out var scope);
        var frame = Dialog(panel.Transform, new Vector2(1100, 700), "P1 INPUT");
        var f = frame.Transform;
        // Dialog returns its frame and not the title, so the label is found by name. The panel
        // needs it because one screen serves both players; the "P1 INPUT" above is its starting
        // text.
        panel.heading = f.Find("Title")!.SceneObject.GetComponent<Text>();
        var content = ScrollArea(f, 20, new Vector2(1000, 400), 400, out var scroll);
        panel.scrollView = scroll;
        var c = content.Transform;
        var left = new Vector2(0, 1);

        Row(c, "DEVICE", -50);
        var ddRt = Box(c, "Input", left, new Vector2(420, -50), new Vector2(520, 76), new Vector2(0, 0.5f));
        var ddImg = Fill(ddRt, button, 14);
        var dd = ddRt.SceneObject.AddComponent<Dropdown>();
        dd.targetGraphic = ddImg;
        dd.selectedColor = buttonSelected;
        // The dropdown writes its current choice into this label, which is why it starts empty.
        // The "v" beside it is decoration.
        dd.captionText = Label(ddRt.Transform, "Value", "", 32, TextAnchor.MiddleLeft, text, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(420, 60));
        Label(ddRt.Transform, "Arrow", "v", 28, TextAnchor.MiddleCenter, accent, new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(40, 60));
        // The chosen index is not passed on; it stays readable in the dropdown, which the panel
        // keeps in inputDropdown.
        dd.onValueChanged.AddListener(_ => panel.OnInputChanged());
        panel.inputDropdown = dd;

        // Both toggles sit at 455 and are 70 wide, so they start at 420 under the dropdown. Their
        // labels are children, so hiding a toggle leaves no orphaned caption.
        panel.canSprint = MakeToggle(c, "Sprint Toggle", left, new Vector2(455, -145), "SPRINT BUTTON");
        panel.canSprint.onValueChanged.AddListener(_ => panel.OnCanSprint());

        panel.leftHanded = MakeToggle(c, "Left-Handed Toggle", left, new Vector2(455, -240), "LEFT-HANDED");
        panel.leftHanded.onValueChanged.AddListener(_ => panel.OnLeftHanded());

        panel.calibrate = MakeButton(c, "Calibrate", "CALIBRATE ACCELEROMETER", left, new Vector2(690, -335),
            new Vector2(540, 76), panel.OnCalibrate, 32);

        void Back() => panel.Hide(false, PtBaseMenu.toDirections.invalid);
        var back = MakeButton(f, "Back", "BACK", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(300, 86), Back, 38, true);
        // The device dropdown has the first focus here, not the highlighted Back button.
        scope.firstSelected = dd;
        scope.onBack.AddListener(Back);
        return panel;
    }

    // ---------------------------------------------------------------- advert count-down

    static SceneObject MakeAdvertCountdown(Transform parent)
    {
        // Low on the screen: above the banner advert and below every panel.
        var rt = Box(parent, "Advert Countdown", new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(640, 80));
        var img = Fill(rt, Color.FromHex("#0B1620F2"), 20);
        img.outlineColor = accentDark;
        img.outlineWidth = 3;
        var label = Caption(rt.Transform, "", 30, TextAnchor.MiddleCenter, text);
        var countdown = rt.SceneObject.AddComponent<PtAdCountdownLabel>();
        countdown.label = label;
        // Read after Box has placed the panel, so that the component knows the resting position it
        // can return to after being moved.
        countdown.home = rt.anchoredPosition;
        // Switched off last, when the component has its label and home. The caller can still reach
        // the component through the returned object to give it the pause panel.
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }
}


