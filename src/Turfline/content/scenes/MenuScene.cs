/*
 * Builds the menu scene entirely in code, with no layout file: object tree first, behaviour after.
 * Register hands Build to Scenes; Build creates the managers and the canvas, then calls one Make
 * method per screen. Each Make method returns a small refs object holding the screen, its
 * NavigationScope and the buttons that lead elsewhere. Only when those exist do Wire and
 * WireControls attach the listeners that slide one screen out and the next one in. Lower-case
 * names such as text, accent, panel and button are colours taken from MenuKit through the static
 * import.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Assets;

/// <summary>
/// The "MainMenus" scene: one canvas with the main menu, the team, ball and stadium choices, the
/// options and the message box, wired to each other as the screens expect.
/// </summary>
public static class MenuScene
{
    public const string sceneName = SceneNames.mainMenus;
    /// <summary>
    /// Shared by the footers of the main, team, ball and stadium screens and passed to the
    /// formation screen. The options screen writes its own line, because left and right change
    /// values there.
    /// </summary>
    const string hints = "ARROWS / D-PAD  MOVE        ENTER / A  SELECT        ESC / B  BACK";

    /// <summary>
    /// The order here is the order in the dropdown, and the first name is also the caption it
    /// starts with, so the list must not be empty.
    /// </summary>
    static readonly string[] difficultyNames = { "EASY", "MEDIUM", "HARD" };
    /// <summary>
    /// Handed to the options menu, which also holds the text that shows the name. The panel here
    /// only reports steps backward or forward through the angles.
    /// </summary>
    static readonly string[] cameraNames = { "BROADCAST", "HIGH ANGLE" };

    /// <summary>
    /// Passes Build as a delegate; the objects come into being when Scenes invokes it, not at
    /// registration.
    /// </summary>
    public static void Register() => Scenes.Register(sceneName, Build);

    /// <summary>
    /// The order matters twice. Children added later are drawn over earlier ones, so the backdrop
    /// comes first and the message box last. The tournament and store builders take finished
    /// screens as arguments, so the main, team, ball and stadium screens must be made before them.
    /// </summary>
    static void Build()
    {
        AppContent.AddPersistentSpawner();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var ui = new SceneObject("UI Manager").AddComponent<PtUiManager>();
        ui.sfxButtonClick = MenuSounds.Confirm;
        ui.sfxMove = MenuSounds.Move;
        ui.sfxBack = MenuSounds.Back;
        PtMenuMusic.Ensure(MenuSounds.Theme, MenuSounds.Loop);

        var canvasObj = new SceneObject("Menu Canvas");
        // Never smaller than 1920×1080 canvas units either way, so every screen fits any window shape.
        canvasObj.AddComponent<Canvas>().scaleMode = Canvas.ScaleMode.Expand;
        // From here on everything visible hangs under this transform, and anchors given as
        // fractions of the parent refer in the end to its rectangle.
        var canvas = canvasObj.AddComponent<RectTransform>().Transform;

        var backdrop = Backdrop(canvas);
        // Beside the main menu the live stadium shows; its column of buttons stands on a shade.
        var shade = Node(canvas, "Menu Shade");
        // The anchors span the full height and the width from 0 to MenuColumn, a fraction of the
        // canvas. With sizeDelta zero the rectangle is exactly that span, so the shade follows the
        // window's shape without any resizing code.
        shade.anchorMin = Vector2.Zero;
        shade.anchorMax = new Vector2(MenuStadium.MenuColumn, 1);
        shade.sizeDelta = Vector2.Zero;
        // Takes the colour off the backdrop's own Image, which Backdrop has just added through
        // Fill, so the shade and the backdrop stay the same colour if the kit's colour changes.
        Fill(shade, backdrop.GetComponent<Image>()!.color);
        // The menus share this one parent, which carries PtEnableMenus. The message box is
        // deliberately put on the canvas instead, as a sibling that comes after it and so lies
        // over whichever screen is showing.
        var menus = Stretch(canvas, "Menus");
        menus.SceneObject.AddComponent<PtEnableMenus>();

        var main = MakeMainMenu(menus.Transform);
        // Needs the main menu as well as the backdrop and the shade, so it cannot move above the
        // line that builds the menu.
        MenuStadium.Build(backdrop, shade.SceneObject, main.menu);
        var team = MakeTeamScreen(menus.Transform);
        var ball = MakeBallScreen(menus.Transform);
        var field = MakeFieldScreen(menus.Transform);
        var options = MakeOptions(menus.Transform);
        var controls = ControlsScreenContent.Build(menus.Transform);
        var display = DisplayScreenContent.Build(menus.Transform);
        var access = AccessScreenContent.Build(menus.Transform);
        // The tiles of the formation choice are drawn from the catalogue.
        FormationContent.AddManager();
        var formation = FormationScreen.Build(menus.Transform, hints);
        TeamLogos.AddMenuResources();
        TournamentScreens.Build(menus.Transform, main.menu, team.screen);
        StoreScreen.Build(menus.Transform, main.menu, team.screen, ball.screen, field.screen);
        // Added after the last screen so that it is drawn on top of them all.
        MakeMessageBox(canvas);

        // Wiring comes last because the listeners and cross references name screens from several
        // builders; a screen can only be linked once its refs object is filled.
        Wire(main, team, ball, field, formation, options);
        WireControls(options, controls, display, access);
    }

    /// <summary>
    /// Returns the root so that Build can pass the whole picture on as one object; stripes, circle
    /// and line hang under it and are shown or hidden with it.
    /// </summary>
    static SceneObject Backdrop(Transform canvas)
    {
        var root = Stretch(canvas, "Backdrop");
        // In this method backdrop is the colour from MenuKit, not the scene object that Build
        // keeps under the same name.
        Fill(root, backdrop);
        // The parameter is pointed at the new root, so the pieces below become its children rather
        // than children of the canvas.
        canvas = root.Transform;
        // Mown stripes and a centre circle, as if seen from the stand.
        for (int i = 0; i < 8; i += 2)
        {
            var band = Node(canvas, "Stripe");
            // The width is cut into eighths and i takes 0, 2, 4 and 6, so bands cover 0–1/8,
            // 2/8–3/8, 4/8–5/8 and 6/8–7/8. The plain fill shows between them as the other stripe.
            band.anchorMin = new Vector2(i / 8f, 0);
            band.anchorMax = new Vector2((i + 1) / 8f, 1);
            band.sizeDelta = Vector2.Zero;
            Fill(band, backdropBand);
        }
        var circle = Box(canvas, "Centre Circle", new Vector2(0.72f, 0.5f), Vector2.Zero, new Vector2(640, 640));
        // A clear fill with a radius of 320, half of the 640 box, leaves only the outline: a ring.
        // Change the box and the radius together or it stops being round.
        var c = Fill(circle, Color.Clear, 320);
        c.outlineColor = Color.FromHex("#FFFFFF14");
        c.outlineWidth = 6;
        // Shares the circle's anchor at 0.72 of the width, so the line runs through the ring's
        // centre in any window shape. The height of 4000 is far more than 1080, which lets it
        // reach both edges when the canvas grows taller.
        var halfway = Box(canvas, "Halfway Line", new Vector2(0.72f, 0.5f), Vector2.Zero, new Vector2(6, 4000));
        Fill(halfway, Color.FromHex("#FFFFFF10"));
        return root.SceneObject;
    }

    // ---------------------------------------------------------------- main menu

    sealed class MainRefs
    {
        /// <summary>
        /// The null! fields hold nothing until MakeMainMenu has run. Wire dereferences them without
        /// a check, so an entry that is declared here but not created there fails when the scene is
        /// built.
        /// </summary>
        public PtMainMenu menu = null!;
        public NavigationScope scope = null!;
        public Button onePlayer = null!, twoPlayers = null!, practice = null!, tournament = null!, spectate = null!, replays = null!, online = null!, store = null!, options = null!, privacy = null!, quit = null!;
    }

    /// <summary>
    /// Builds the title, the column of entries and the footer, but gives the buttons no action; the
    /// null passed for each click is made good by Wire.
    /// </summary>
    static MainRefs MakeMainMenu(Transform parent)
    {
        var r = new MainRefs();
        r.menu = Screen<PtMainMenu>(parent, "Main Menu", out r.scope);
        // Of the screens made in this class only this one is given a start-up state, which makes
        // it the one on view when the scene opens; the others come in through their Show calls.
        r.menu.startUpState = PtBaseMenu.startUpStates.showAndSnapOntoScreen;
        var t = r.menu.Transform;

        Label(t, "Game Title", "TURFLINE", 150, TextAnchor.MiddleLeft, text, new Vector2(0, 1), new Vector2(140, -170), new Vector2(1100, 170));
        var line = Box(t, "Title Line", new Vector2(0, 1), new Vector2(146, -270), new Vector2(220, 10), new Vector2(0, 0.5f));
        Fill(line, accent, 5);
        Label(t, "Tagline", "FRIENDLIES, CUPS AND LEAGUES", 34, TextAnchor.MiddleLeft, textDim, new Vector2(0, 1), new Vector2(146, -320), new Vector2(1100, 50));

        // Eleven entries hang under the tagline and end above the footer of a 1080-unit-high canvas.
        const float step = 57, height = 49;
        // Eleven steps less the gap after the last entry: 11 × 57 − (57 − 49) = 619 units. Hung at
        // 370 from the top, the column ends at 989, which leaves 91 of 1080 for the footer. A
        // twelfth entry would need a smaller step and the 11 changed.
        var column = Box(t, "Entries", new Vector2(0, 1), new Vector2(140, -370), new Vector2(560, 11 * step - (step - height)), new Vector2(0, 1));
        // The top edge of the next entry, measured downward from the column's top. Entry reads and
        // moves it, so the order of the calls below is the order on screen.
        float y = 0;
        Button Entry(string name, string label, bool primary = false)
        {
            // The anchor is the top of the column and the position is the button's centre, hence
            // half a height is taken off: the first centre lies at −24.5, the second at −81.5.
            var b = MakeButton(column.Transform, name, label, new Vector2(0.5f, 1), new Vector2(0, y - height / 2), new Vector2(560, height), null, 30, primary);
            y -= step;
            return b;
        }
        r.onePlayer = Entry("1 Player", "1 PLAYER", true);
        r.twoPlayers = Entry("2 Players", "2 PLAYERS");
        r.online = Entry("Online", "ONLINE");
        r.practice = Entry("Practice", "PRACTICE");
        r.tournament = Entry("Tournament", "TOURNAMENT");
        r.spectate = Entry("Spectate", "SPECTATE");
        r.replays = Entry("Replays", "REPLAYS");
        r.store = Entry("Store", "STORE");
        r.options = Entry("Options", "OPTIONS");
        r.privacy = Entry("Privacy Policy", "PRIVACY POLICY");
        r.quit = Entry("Quit", "QUIT");
        // Focus starts on the entry that is also drawn as the primary one.
        r.scope.firstSelected = r.onePlayer;

        Footer(t, hints);
        return r;
    }

    // ---------------------------------------------------------------- team choice

    sealed class TeamRefs
    {
        /// <summary>
        /// The three texts are the current choices shown on the ball, stadium and formation
        /// buttons. They are collected here because Wire, not the builder, hands them to the
        /// screen.
        /// </summary>
        public PtTeamSelectScreen screen = null!;
        public NavigationScope scope = null!;
        public Button back = null!, play = null!, ball = null!, stadium = null!, formation = null!;
        public Text ballName = null!, stadiumName = null!, formationName = null!;
    }

    /// <summary>
    /// Builds a grid of team cards on the left and a showcase on the right. Cards and showcase
    /// figures are made from the same teams array, so index i means the same team in both; keep it
    /// that way when sorting or filtering.
    /// </summary>
    static TeamRefs MakeTeamScreen(Transform parent)
    {
        var r = new TeamRefs();
        r.screen = Screen<PtTeamSelectScreen>(parent, "Team Select", out r.scope);
        var t = r.screen.Transform;
        r.screen.promptText = Header(t, "CHOOSE YOUR TEAM");
        // Above the showcase, so the price of a locked item can be weighed against it.
        CoinBalance(t, -68);

        // Copied into an array once, because the count sizes the arrays below and both loops must
        // see the same order.
        var teams = NationalTeams.Selectable.ToArray();
        var grid = Box(t, "Teams", new Vector2(0, 0.5f), new Vector2(110, -40), new Vector2(1020, 640), new Vector2(0, 0.5f));
        var buttons = new PtButtonToResource?[teams.Length];
        for (int i = 0; i < teams.Length; i++)
        {
            var team = teams[i];
            // Three to a row: the remainder picks x from −340, 0 and 340, the quotient picks y
            // from 215, 0 and −215. Team 4 has remainder 1 and quotient 1 and lands at (0, 0). A
            // fourth row would be centred at −430, outside the 640-high grid.
            var pos = new Vector2(-340 + (i % 3) * 340, 215 - (i / 3) * 215);
            var b = MakeButton(grid.Transform, team.id, "", new Vector2(0.5f, 0.5f), pos, new Vector2(310, 190), null);
            var bt = b.Transform;
            Kit(bt, team, new Vector2(0, 18), 0.55f);
            FlagPicture(bt, team, new Vector2(-112, 60), new Vector2(54, 36));
            Label(bt, "Name", team.name.ToUpperInvariant(), 30, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(300, 40));
            // The cover is a child of the card and exactly its size, made after the kit, flag and
            // name so that it hides them. The screen gets it through entry.lockedButton.
            var locked = LockedCover(bt, new Vector2(310, 190), team.name.ToUpperInvariant(), RewardItem.Team,
                c => Kit(c, team, new Vector2(0, 28), 0.45f), new Vector2(0, 28), new Vector2(130, 100));
            // Ties the card to the team's id, which is how a pressed button leads back to a team
            // without relying on its label or its position.
            var entry = PtButtonToResource.CreateButtonResource(b, team.id);
            entry.lockedButton = locked;
            buttons[i] = entry;
            var captured = b;
            // The listener passes the button itself, so the screen can find the matching entry in
            // teamButtons; that array is assigned after the loop, before anyone can press.
            b.onClick.AddListener(() => r.screen.OnTeam(captured));
        }
        r.screen.teamButtons = buttons;
        // The markers are created after the cards and so are drawn over them. Index 0 belongs to
        // the first player, index 1 to the second.
        r.screen.selectors = new Image?[]
        {
            // Markers lie on the card's edge, inside the focus frame, P2's within P1's with its badge on the other side.
            Selector(grid.Transform, "Selector P1", new Vector2(310, 190), accent, "P1"),
            Selector(grid.Transform, "Selector P2", new Vector2(290, 170), playerTwo, "P2", false),
        };

        // The shown team: its kit large, with its name.
        var showcase = Box(t, "Showcase", new Vector2(1, 0.5f), new Vector2(-110, 40), new Vector2(640, 760), new Vector2(1, 0.5f));
        Fill(showcase, panel, 24);
        // One figure per team is built up front, stacked in the same place and switched off.
        // Showing a team is then a matter of activating one object instead of redrawing a kit.
        var figures = new SceneObject?[teams.Length];
        for (int i = 0; i < teams.Length; i++)
        {
            var f = Stretch(showcase.Transform, "Figure " + teams[i].id);
            // The showcase is 760 high, so a centre at +250 lies 130 below its top. At scale 1.2
            // the kit reaches down to about 246 below the top, and the name begins at 264, the
            // code line at 330, the dropdown at 384. Enlarging one of them means moving those
            // below it.
            Kit(f.Transform, teams[i], new Vector2(0, 250), 1.2f);
            FlagPicture(f.Transform, teams[i], new Vector2(-230, 330), new Vector2(96, 64));
            Label(f.Transform, "Name", teams[i].name.ToUpperInvariant(), 54, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 1), new Vector2(0, -297), new Vector2(600, 66));
            Label(f.Transform, "Code", teams[i].name3Letters, 30, TextAnchor.MiddleCenter, accent, new Vector2(0.5f, 1), new Vector2(0, -349), new Vector2(600, 38));
            f.SceneObject.SetActive(false);
            figures[i] = f.SceneObject;
        }
        r.screen.playerAvatar = figures;

        // From the bottom: play 15–105, ball and stadium 120–200, formation 216–288, difficulty 304–376 (of 760).
        var dd = MakeDropdown(showcase.Transform, "Difficulty", new Vector2(0, -420), difficultyNames);
        dd.onValueChanged.AddListener(r.screen.OnDifficulty);
        r.screen.difficultyDropdown = dd;
        r.ball = MakeButton(showcase.Transform, "Ball", "", new Vector2(0.5f, 0), new Vector2(-150, 160), new Vector2(290, 80), null, 28);
        // The button is made without a label of its own, and this caption is kept so that its text
        // can be replaced by the chosen ball; the stadium button works the same way.
        r.ballName = Caption(r.ball.Transform, "BALL", 26);
        r.stadium = MakeButton(showcase.Transform, "Stadium", "", new Vector2(0.5f, 0), new Vector2(150, 160), new Vector2(290, 80), null, 28);
        r.stadiumName = Caption(r.stadium.Transform, "STADIUM", 26);
        r.formation = MakeButton(showcase.Transform, "Formation", "", new Vector2(0.5f, 0), new Vector2(0, 252), new Vector2(590, 72), null, 28);
        Label(r.formation.Transform, "Label", "FORMATION", 28, TextAnchor.MiddleLeft, textDim, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(240, 60));
        r.formationName = Label(r.formation.Transform, "Value", "RANDOM", 32, TextAnchor.MiddleRight, text, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(300, 60));
        r.play = MakeButton(showcase.Transform, "Play", "PLAY", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(590, 90), null, 44, true);

        r.back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        // Needs at least one selectable team; with an empty list this index throws and the scene
        // is not built.
        r.scope.firstSelected = buttons[0]!.button;
        Footer(t, hints);
        return r;
    }

    /// <summary>
    /// Builds the control only. The caller adds the listener, and the caption text is set to
    /// options[0] here so that the row is not blank before a choice is made; an empty array would
    /// throw.
    /// </summary>
    static Dropdown MakeDropdown(Transform parent, string name, Vector2 position, string[] options)
    {
        var rt = Box(parent, name, new Vector2(0.5f, 1), position, new Vector2(590, 72));
        var img = Fill(rt, button, 14);
        var dd = rt.SceneObject.AddComponent<Dropdown>();
        dd.targetGraphic = img;
        dd.selectedColor = buttonSelected;
        dd.options.AddRange(options);
        Label(rt.Transform, "Label", "DIFFICULTY", 28, TextAnchor.MiddleLeft, textDim, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(300, 60));
        // The value ends 64 units from the right edge. The arrow is centred at 28 and 40 wide, so
        // it takes up 8 to 48, which leaves 16 between the two.
        dd.captionText = Label(rt.Transform, "Value", options[0], 32, TextAnchor.MiddleRight, text, new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(300, 60));
        Label(rt.Transform, "Arrow", "v", 28, TextAnchor.MiddleCenter, accent, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(40, 60));
        return dd;
    }

    /// <summary>The team's flag in a thin dark frame.</summary>
    static void FlagPicture(Transform parent, NationalTeam team, Vector2 centre, Vector2 size)
    {
        // The frame is a larger box behind the flag, 6 more in each direction: a 54 × 36 flag gets
        // one of 60 × 42, a border of 3 all round. It must be made first or it would cover the
        // flag.
        var frame = Fill(Box(parent, "Flag Frame", new Vector2(0.5f, 0.5f), centre, size + new Vector2(6, 6)), Color.FromHex("#00000066"), 4);
        // Frame and flag both leave the pointer alone, so that a click on them counts for the card
        // they lie on.
        frame.raycastTarget = false;
        var img = Fill(Box(parent, "Flag", new Vector2(0.5f, 0.5f), centre, size), Color.White);
        // Picks one of two sizes of the picture by the width on screen: the showcase flag, 96
        // wide, asks for 96, and the flag on a card, 54 wide, asks for 48.
        img.sprite = TeamLogos.Logo(team, size.X >= 80 ? 96 : 48);
        img.raycastTarget = false;
    }

    /// <summary>A kit drawn from the team's colours: shirt with sleeves, shorts and socks.</summary>
    static void Kit(Transform parent, NationalTeam team, Vector2 centre, float scale)
    {
        // The parts below are laid out on a 200 × 200 square about its centre, and scale is
        // applied to positions, sizes and corner radii alike. At 0.55 the 96 × 110 shirt becomes
        // 52.8 × 60.5 and keeps its shape.
        var kit = Box(parent, "Kit", new Vector2(0.5f, 0.5f), centre, new Vector2(200, 200) * scale);
        var k = kit.Transform;
        void Part(string name, Vector2 pos, Vector2 size, Color c, float radius)
        {
            var p = Box(k, name, new Vector2(0.5f, 0.5f), pos * scale, size * scale);
            Fill(p, c, radius * scale);
        }
        // The sleeves come before the shirt so that it covers their inner edges: the left one runs
        // from x −87 to −37 and the shirt starts at −48. The factor 0.85 darkens them enough to
        // stand apart from the body.
        Part("Left Sleeve", new Vector2(-62, 38), new Vector2(50, 62), team.homeShirt * 0.85f, 10);
        Part("Right Sleeve", new Vector2(62, 38), new Vector2(50, 62), team.homeShirt * 0.85f, 10);
        Part("Shirt", new Vector2(0, 26), new Vector2(96, 110), team.homeShirt, 12);
        // Uses the away shirt's colour, since the home colour would vanish against the shirt it
        // lies on.
        Part("Collar", new Vector2(0, 78), new Vector2(36, 10), team.awayShirt, 4);
        Part("Shorts", new Vector2(0, -46), new Vector2(92, 40), team.homeShorts, 8);
        Part("Left Sock", new Vector2(-24, -82), new Vector2(26, 30), team.homeSocks, 6);
        Part("Right Sock", new Vector2(24, -82), new Vector2(26, 30), team.homeSocks, 6);
    }

    /// <summary>
    /// The cover of a locked card, opening the store: an opaque card of its own (nothing of the card
    /// under it shows through), the item's picture dimmed under a padlock, its name dimmed and its price.
    /// </summary>
    static Button LockedCover(Transform card, Vector2 size, string name, RewardItem kind, Action<Transform> picture,
        Vector2 pictureCentre, Vector2 pictureSize)
    {
        // The layers go on in a fixed order: the opaque card, the picture, the shade over the
        // picture, then the padlock and the texts. Moving the shade before the picture would leave
        // the picture at full strength.
        var cover = MakeButton(card, "Locked", "", new Vector2(0.5f, 0.5f), Vector2.Zero, size, () => PtMenuTexts.ComingSoon("The store"));
        ((Image)cover.targetGraphic!).color = lockedCard;
        // Focus shows as the frame; the card keeps its colour so the picture's shade stays invisible on it.
        cover.selectedColor = lockedCard;
        var c = cover.Transform;
        // The caller draws the item itself, since a kit, a ball and a stadium have nothing in
        // common but a transform to hang on. The callback runs at once, inside this call, and
        // pictureCentre must match where it draws or shade and padlock miss it.
        picture(c);
        // The shade has the card's own colour at 0.7 opacity, so it fades the picture toward the
        // card while its edges do not show on the card around it.
        Fill(Box(c, "Shade", new Vector2(0.5f, 0.5f), pictureCentre, pictureSize), lockedCard.WithAlpha(0.7f), 12);
        // The padlock reaches from 16 below its reference point to 58 above, so its middle is 21
        // above that point. Taking 21 off centres it on the picture.
        Padlock(c, pictureCentre - new Vector2(0, 21));
        // Stadium cards are taller: name and price go where the name and the "SELECTED" badge of an open card are.
        bool tall = size.Y >= 240;
        // On a 250-high stadium card the name goes at 100 and the price at 55 from the bottom; 55
        // is where the badge sits, 125 − 70. On a 190-high team or ball card they go at 58 and 24,
        // where heights of 36 and 30 just fit without touching.
        Label(c, "Name", name, 28, TextAnchor.MiddleCenter, textDim, new Vector2(0.5f, 0), new Vector2(0, tall ? 100 : 58), new Vector2(size.X - 20, 36));
        Label(c, "Price", StoreCatalogue.FormatCoins(StoreCatalogue.Price(kind)) + " COINS", 24, TextAnchor.MiddleCenter, accent,
            new Vector2(0.5f, 0), new Vector2(0, tall ? 55 : 24), new Vector2(size.X - 20, 30));
        return cover;
    }

    /// <summary>
    /// Drawn from two boxes, with no picture file. The shackle is a clear box with an outline, and
    /// its lower 10 units overlap the body in the same colour, so the two read as one shape.
    /// </summary>
    static void Padlock(Transform parent, Vector2 at)
    {
        var body = Box(parent, "Lock Body", new Vector2(0.5f, 0.5f), at + new Vector2(0, 6), new Vector2(56, 44));
        Fill(body, accent, 8);
        var shackle = Box(parent, "Lock Shackle", new Vector2(0.5f, 0.5f), at + new Vector2(0, 38), new Vector2(38, 40));
        var s = Fill(shackle, Color.Clear, 18);
        s.outlineColor = accent;
        s.outlineWidth = 7;
    }

    // ---------------------------------------------------------------- ball choice

    sealed class BallRefs
    {
        public PtBallSelectScreen screen = null!;
        public NavigationScope scope = null!;
        public Button back = null!, done = null!;
    }

    /// <summary>
    /// Laid out like the team screen, with one ball per selectable team. Buttons, figures, titles
    /// and detail lines are parallel arrays over that list, so all of them must keep the same
    /// length and order.
    /// </summary>
    static BallRefs MakeBallScreen(Transform parent)
    {
        var r = new BallRefs();
        r.screen = Screen<PtBallSelectScreen>(parent, "Ball Select", out r.scope);
        var t = r.screen.Transform;
        Header(t, "CHOOSE THE BALL", "EVERY BALL PLAYS THE SAME; PICK THE ONE YOU LIKE");
        CoinBalance(t, -68);

        var teams = NationalTeams.Selectable.ToArray();
        // Read by the team's index, so there must be a name for every selectable team and in the
        // same order; a shorter list throws while the scene is being built.
        var names = AppContent.BallNames;
        var grid = Box(t, "Balls", new Vector2(0, 0.5f), new Vector2(110, -40), new Vector2(1020, 640), new Vector2(0, 0.5f));
        var buttons = new PtButtonToResource?[teams.Length];
        for (int i = 0; i < teams.Length; i++)
        {
            var pos = new Vector2(-340 + (i % 3) * 340, 215 - (i / 3) * 215);
            var b = MakeButton(grid.Transform, teams[i].id, "", new Vector2(0.5f, 0.5f), pos, new Vector2(310, 190), null);
            Ball(b.Transform, teams[i], new Vector2(0, 22), 0.45f);
            Label(b.Transform, "Name", names[i].ToUpperInvariant(), 30, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(300, 40));
            var ballTeam = teams[i];
            var locked = LockedCover(b.Transform, new Vector2(310, 190), names[i].ToUpperInvariant(), RewardItem.Ball,
                c => Ball(c, ballTeam, new Vector2(0, 28), 0.45f), new Vector2(0, 28), new Vector2(100, 100));
            // A ball has no id of its own here: the id of the team whose colours it wears stands
            // for it.
            var entry = PtButtonToResource.CreateButtonResource(b, teams[i].id);
            entry.lockedButton = locked;
            buttons[i] = entry;
            var captured = b;
            b.onClick.AddListener(() => r.screen.OnBall(captured));
        }
        r.screen.ballButtons = buttons;
        r.screen.selector = Selector(grid.Transform, "Selector", new Vector2(310, 190), accent, "OK");

        var showcase = Box(t, "Showcase", new Vector2(1, 0.5f), new Vector2(-110, 40), new Vector2(640, 760), new Vector2(1, 0.5f));
        Fill(showcase, panel, 24);
        var figures = new SceneObject?[teams.Length];
        var tops = new string[teams.Length];
        var details = new string[teams.Length];
        for (int i = 0; i < teams.Length; i++)
        {
            var f = Stretch(showcase.Transform, "Ball " + teams[i].id);
            Ball(f.Transform, teams[i], new Vector2(0, 170), 1.6f);
            // Starts switched off like the team figures, because the balls are stacked on the same
            // spot.
            f.SceneObject.SetActive(false);
            figures[i] = f.SceneObject;
            tops[i] = names[i].ToUpperInvariant();
            details[i] = "IN THE COLOURS OF " + teams[i].name.ToUpperInvariant();
        }
        r.screen.balls = figures;
        r.screen.topTexts = tops;
        r.screen.detailTexts = details;
        // Left empty here; the screen holds this text together with topTexts, from which the line
        // for the ball on show is taken.
        r.screen.topText = Label(showcase.Transform, "Top Text", "", 54, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(600, 70));
        r.screen.detailText = Label(showcase.Transform, "Detail Text", "", 28, TextAnchor.MiddleCenter, textDim, new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(600, 40));
        r.done = MakeButton(showcase.Transform, "Done", "DONE", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(590, 90), null, 44, true);
        r.back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        // Focus starts on Done rather than on a card, so one press of the select key returns to
        // the team screen with the ball as it was.
        r.scope.firstSelected = r.done;
        Footer(t, hints);
        return r;
    }

    /// <summary>A ball in a team's colours: a white ball with coloured patches.</summary>
    static void Ball(Transform parent, NationalTeam team, Vector2 centre, float scale)
    {
        var ball = Box(parent, "Ball", new Vector2(0.5f, 0.5f), centre, new Vector2(200, 200) * scale);
        // The radius of 100 is half of the 200 box, both times scale, which makes a circle: at
        // 0.45 a box of 90 with a radius of 45. The outline is not scaled and stays 3 wide on
        // small and large balls.
        var img = Fill(ball, Color.FromHex("#F4F4F0FF"), 100 * scale);
        img.outlineColor = Color.FromHex("#00000055");
        img.outlineWidth = 3;
        var b = ball.Transform;
        void Patch(Vector2 pos, float size, Color c)
        {
            var p = Box(b, "Patch", new Vector2(0.5f, 0.5f), pos * scale, new Vector2(size, size) * scale);
            // Half the size as radius makes each patch round as well.
            Fill(p, c, size * 0.5f * scale);
        }
        Patch(Vector2.Zero, 62, team.homeShirt);
        // An outer patch has its centre about 76.6 from the ball's (58 across, 50 up) and a radius
        // of 20, so it ends at 96.6, just inside the ball's 100. Nothing clips the patches, so
        // larger ones would stick out over the edge.
        Patch(new Vector2(-58, 50), 40, team.homeShorts);
        Patch(new Vector2(58, 50), 40, team.homeShorts);
        Patch(new Vector2(-58, -50), 40, team.awayShirt);
        Patch(new Vector2(58, -50), 40, team.awayShirt);
    }

    // ---------------------------------------------------------------- stadium choice

    sealed class FieldRefs
    {
        public PtFieldSelectScreen screen = null!;
        public NavigationScope scope = null!;
        public Button back = null!, done = null!;
    }

    /// <summary>
    /// Shows one large picture above a row of cards. The looks array runs parallel to
    /// AppContent.fields, and pictures, colours and buttons all follow its index.
    /// </summary>
    static FieldRefs MakeFieldScreen(Transform parent)
    {
        var r = new FieldRefs();
        r.screen = Screen<PtFieldSelectScreen>(parent, "Stadium Select", out r.scope);
        var t = r.screen.Transform;
        Header(t, "CHOOSE THE STADIUM");
        CoinBalance(t, -68);

        // Each stadium as the game draws it, seen from high in the near stand.
        var fields = AppContent.fields;
        // Matches a look to a stadium by the look's name and the stadium's id. A stadium without a
        // match gets the green look, so the array has one entry per stadium and never a gap.
        var looks = fields.Select(f => PitchLook.All.FirstOrDefault(l => l.name == f.id) ?? PitchLook.Green).ToArray();
        var picture = Box(t, "Stadium Picture", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1045, 380));
        r.screen.stadiumImage = Fill(picture, Color.White);
        r.screen.stadiumImages = looks.Select(l => (Texture?)StadiumPicture.Of(l, 528)).ToArray();
        // Shows the first stadium until the screen sets another, so there must be at least one.
        r.screen.stadiumImage.sprite = r.screen.stadiumImages[0];
        // The pictures carry their own colours, so every stadium gets plain white, which as a tint
        // changes nothing.
        r.screen.stadiumColours = looks.Select(_ => Color.White).ToArray();

        var buttons = new PtButtonToResource?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            // Subtracting 1 centres a row of three: x is −460, 0 and 460, and cards 420 wide leave
            // gaps of 40. With another number of stadiums the row would no longer be centred and
            // this offset has to change.
            var pos = new Vector2((i - 1) * 460, -210);
            var b = MakeButton(t, fields[i].displayName, "", new Vector2(0.5f, 0.5f), pos, new Vector2(420, 250), null);
            var look = looks[i];
            MiniStadium(b.Transform, look);
            // The name sits above the "SELECTED" badge, which the screen hangs 70 below the card's centre.
            Label(b.Transform, "Name", fields[i].displayName.ToUpperInvariant(), 30, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 36));
            var locked = LockedCover(b.Transform, new Vector2(420, 250), fields[i].displayName.ToUpperInvariant(), RewardItem.Stadium,
                c => MiniStadium(c, look), new Vector2(0, 52), new Vector2(300, 100));
            var entry = PtButtonToResource.CreateButtonResource(b, fields[i].id);
            entry.lockedButton = locked;
            buttons[i] = entry;
            var captured = b;
            b.onClick.AddListener(() => r.screen.OnField(captured));
        }
        r.screen.fieldButtons = buttons;
        // A single badge serves all the cards, since only one stadium is chosen at a time. It is
        // made after them so that it lies on top, and its position here is just a start value.
        var selector = Box(t, "Selector", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 34));
        r.screen.selector = Fill(selector, accent, 10);
        Caption(selector.Transform, "SELECTED", 24, TextAnchor.MiddleCenter, Color.FromHex("#1A1405FF"));

        r.done = MakeButton(t, "Done", "DONE", new Vector2(1, 0), new Vector2(-300, 130), new Vector2(380, 84), null, 40, true);
        r.back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        r.scope.firstSelected = r.done;
        Footer(t, hints);
        return r;
    }

    /// <summary>
    /// Draws into a fixed place, 52 above the parent's centre, so that the open card and its locked
    /// cover show the stadium at the same spot. The pointer passes through to the button.
    /// </summary>
    static void MiniStadium(Transform parent, PitchLook look)
    {
        var mini = Box(parent, "Mini", new Vector2(0.5f, 0.5f), new Vector2(0, 52), new Vector2(300, 110));
        var img = Fill(mini, Color.White);
        img.sprite = StadiumPicture.Of(look, 264);
        img.raycastTarget = false;
    }

    // ---------------------------------------------------------------- options

    sealed class OptionsRefs
    {
        /// <summary>
        /// The three extra buttons lead to sub-screens built elsewhere; WireControls connects them.
        /// </summary>
        public PtOptionsMenu menu = null!;
        public NavigationScope scope = null!;
        public Button back = null!;
        public Button controls = null!, display = null!, access = null!;
    }

    /// <summary>
    /// Creates the controls and stores them in the menu's fields. The change listeners drop the new
    /// value and call a method without arguments, so the menu reads its own controls; that is why
    /// every control must be assigned to its field.
    /// </summary>
    static OptionsRefs MakeOptions(Transform parent)
    {
        var r = new OptionsRefs();
        r.menu = Screen<PtOptionsMenu>(parent, "Options", out r.scope);
        var t = r.menu.Transform;
        Header(t, "OPTIONS");
        var box = Box(t, "Settings", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1100, 700));
        Fill(box, panel, 24);
        var b = box.Transform;

        // Rows are 80 apart, from 280 down to −280, in a panel that reaches 350 either way. Label,
        // control and value of a row share the same y, and another row would not fit without
        // closing up the rest.
        Row(b, "VOLUME", 280);
        // The out argument writes the value text straight into the menu's field, so slider and
        // text arrive together.
        r.menu.volumeSlider = MakeSlider(b, "Volume Slider", 280, 0, 1, false, out r.menu.volumeValue);
        r.menu.volumeSlider.onValueChanged.AddListener(_ => r.menu.OnVolume());
        Row(b, "MUSIC", 200);
        r.menu.musicSlider = MakeSlider(b, "Music Slider", 200, 0, 1, false, out r.menu.musicValue);
        r.menu.musicSlider.onValueChanged.AddListener(_ => r.menu.OnMusicVolume());
        Row(b, "EFFECTS", 120);
        r.menu.sfxSlider = MakeSlider(b, "Effects Slider", 120, 0, 1, false, out r.menu.sfxValue);
        r.menu.sfxSlider.onValueChanged.AddListener(_ => r.menu.OnSfxVolume());
        r.menu.sampleMaster = MenuSounds.Confirm;
        r.menu.sampleMusic = MenuSounds.MusicSample;
        r.menu.sampleSfx = StadiumSounds.KickMedium;
        Row(b, "MATCH LENGTH (MIN)", 40);
        // Whole numbers from 1 to 10, unlike the three volume sliders, which run smoothly from 0
        // to 1.
        r.menu.durationSlider = MakeSlider(b, "Duration Slider", 40, 1, 10, true, out r.menu.durationValue);
        r.menu.durationSlider.onValueChanged.AddListener(_ => r.menu.OnDuration());

        Toggle Switch(string name, float y)
        {
            // Centred at 5 and 70 wide, the box begins at −30, on the same left edge as the
            // sliders.
            var toggleRt = Box(b, name, new Vector2(0.5f, 0.5f), new Vector2(5, y), new Vector2(70, 70));
            var toggleImg = Fill(toggleRt, button, 12);
            var toggle = toggleRt.SceneObject.AddComponent<Toggle>();
            toggle.targetGraphic = toggleImg;
            toggle.selectedColor = buttonSelected;
            var check = Box(toggleRt.Transform, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            // The tick is a filled square given to the toggle as its graphic, separate from
            // targetGraphic, which is the box that changes colour with focus.
            toggle.graphic = Fill(check, accent, 8);
            return toggle;
        }

        Row(b, "MINI-MAP", -40);
        r.menu.miniMapToggle = Switch("Mini-Map Toggle", -40);
        r.menu.miniMapToggle.onValueChanged.AddListener(_ => r.menu.OnMiniMap());

        Row(b, "CAMERA", -120);
        // One focusable row: left/right change the angle; the arrows are for the mouse.
        var cameraRt = Box(b, "Camera", new Vector2(0.5f, 0.5f), new Vector2(170, -120), new Vector2(400, 70));
        var stepper = cameraRt.SceneObject.AddComponent<Stepper>();
        // The row itself has a clear fill and turns faintly white when selected, so the focus is
        // visible without a permanent background behind the arrows.
        stepper.targetGraphic = Fill(cameraRt, Color.Clear, 14);
        stepper.selectedColor = Color.FromHex("#FFFFFF14");
        // Only the sign of the step counts: below zero goes back one angle, anything else goes
        // forward one.
        stepper.onStep.AddListener(step => { if (step < 0) r.menu.PreviousCamera(); else r.menu.NextCamera(); });
        var previous = MakeButton(cameraRt.Transform, "Previous Camera", "<", new Vector2(0.5f, 0.5f), new Vector2(-165, 0), new Vector2(70, 70), r.menu.PreviousCamera, 40);
        // Hangs on the panel, not on the camera row, so its x is 170 like the row's own. The
        // arrows' inner edges are 130 from that centre and the text reaches 125, so a longer name
        // must still fit in 250.
        r.menu.cameraText = Label(b, "Camera Name", "", 34, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0.5f), new Vector2(170, -120), new Vector2(250, 60));
        var next = MakeButton(cameraRt.Transform, "Next Camera", ">", new Vector2(0.5f, 0.5f), new Vector2(165, 0), new Vector2(70, 70), r.menu.NextCamera, 40);
        previous.navigable = next.navigable = false;
        r.menu.cameraNames = cameraNames;

        Row(b, "ADVERTS", -200);
        r.menu.advertsToggle = Switch("Adverts Toggle", -200);
        r.menu.advertsToggle.onValueChanged.AddListener(_ => r.menu.OnAdverts());
        Label(b, "Adverts Note", "OFF: NO ADVERTS, NO COINS FOR ADVERTS", 24, TextAnchor.MiddleLeft, textDim,
            new Vector2(0.5f, 0.5f), new Vector2(70, -200), new Vector2(420, 60));

        Row(b, "MORE", -280);
        // Three buttons of 180 with gaps of 10, from −100 to 460. They start left of the other
        // controls, which works because the label MORE is short.
        r.controls = MakeButton(b, "Controls", "CONTROLS", new Vector2(0.5f, 0.5f), new Vector2(-10, -280), new Vector2(180, 70), null, 28);
        r.display = MakeButton(b, "Display", "SCREEN", new Vector2(0.5f, 0.5f), new Vector2(180, -280), new Vector2(180, 70), null, 28);
        r.access = MakeButton(b, "Access", "ACCESS", new Vector2(0.5f, 0.5f), new Vector2(370, -280), new Vector2(180, 70), null, 28);

        // The hidden tap counter sits on the version line and takes no keyboard focus.
        var version = MakeButton(t, "Version", "", new Vector2(1, 0), new Vector2(-120, 110), new Vector2(160, 40), r.menu.OnClick_Sebugger);
        ((Image)version.targetGraphic!).color = Color.Clear;
        version.selectedColor = Color.Clear;
        version.showFocusFrame = false;
        version.navigable = false;
        Caption(version.Transform, "v1.0", 24, TextAnchor.MiddleRight, textDim);

        r.back = MakeButton(t, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);
        r.scope.firstSelected = r.menu.volumeSlider;
        Footer(t, "UP / DOWN  MOVE        LEFT / RIGHT  CHANGE        ENTER / A  SELECT        ESC / B  BACK");
        return r;
    }

    // Columns of the settings panel (1100 wide): labels −490…−70, controls −30…370, values end at 490.
    static void Row(Transform parent, string label, float y) =>
        Label(parent, label, label, 34, TextAnchor.MiddleLeft, textDim, new Vector2(0.5f, 0.5f), new Vector2(-490, y), new Vector2(420, 60));

    /// <summary>
    /// Returns the slider and gives its value text through the out parameter. The text starts
    /// empty; showing the number is left to the owner, since a volume and a length in minutes read
    /// differently.
    /// </summary>
    static Slider MakeSlider(Transform parent, string name, float y, float min, float max, bool whole, out Text value)
    {
        // The control is as tall as its handle, so the focus frame goes round the handle too; the track is a strip in it.
        var rt = Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(170, y), new Vector2(400, 48));
        var trackRt = Box(rt.Transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 24));
        var track = Fill(trackRt, Color.FromHex("#2A3A44FF"), 12);
        var s = rt.SceneObject.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.targetGraphic = track;
        s.selectedColor = Color.FromHex("#3A5566FF");
        // The fill lies inside the track and takes its height of 24, while the handle hangs on the
        // outer box, where it can be 40 high.
        var fill = Stretch(trackRt.Transform, "Fill");
        s.fillImage = Fill(fill, buttonSelected, 12);
        // Anchored to the left edge, so its x counts from the start of the track, which is where
        // the minimum lies.
        var handle = Box(rt.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        Fill(handle, accent, 20);
        s.handleRect = handle;
        value = Label(parent, name + " Value", "", 34, TextAnchor.MiddleRight, text, new Vector2(0.5f, 0.5f), new Vector2(490, y), new Vector2(90, 60));
        return s;
    }

    // ---------------------------------------------------------------- message box

    internal static void MakeMessageBox(Transform canvas)
    {
        // Covers the whole canvas, not just the frame, and has a NavigationScope of its own, so
        // keys can be answered by the box while a menu lies behind it. Takes only the canvas and
        // relies on nothing else from Build.
        var rt = Stretch(canvas, "Message Box");
        var scope = rt.SceneObject.AddComponent<NavigationScope>();
        var box = rt.SceneObject.AddComponent<PtMsgBox>();
        box.enterDirection = PtBaseMenu.fromDirections.fromTop;
        box.exitDirection = PtBaseMenu.toDirections.toTop;
        var t = rt.Transform;
        Fill(Stretch(t, "Shade", -2000), Color.FromHex("#000000A0"));

        var frame = Box(t, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 660));
        var frameImg = Fill(frame, Color.FromHex("#13222EFF"), 26);
        frameImg.outlineColor = accentDark;
        frameImg.outlineWidth = 3;
        var f = frame.Transform;

        var heading = Box(f, "Heading", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1080, 100));
        box.headingPanel = heading.SceneObject;
        box.headingText = Caption(heading.Transform, "", 48, TextAnchor.MiddleCenter, accent);

        var scroll = Box(f, "Scroll View", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(960, 380));
        var sr = scroll.SceneObject.AddComponent<ScrollRect>();
        var content = Node(scroll.Transform, "Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // Anchor and pivot are both at the top, so a longer message grows downward and its first
        // line stays in place. The starting height of 380 equals the view, which means nothing to
        // scroll.
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 380);
        sr.content = content;
        // The bar shows when the message is longer than the view (the controls help).
        var bar = Box(f, "Scroll Bar", new Vector2(0.5f, 0.5f), new Vector2(505, 20), new Vector2(12, 380));
        Fill(bar, Color.FromHex("#FFFFFF22"), 6);
        // Hangs from the top of the bar with its pivot at its own top edge, so position zero is
        // the top of the message.
        var handle = Box(bar.Transform, "Handle", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(12, 80), new Vector2(0.5f, 1));
        Fill(handle, accent, 6);
        sr.scrollbar = bar;
        sr.scrollbarHandle = handle;
        box.scrollView = sr;
        box.msg = Caption(content.Transform, "", 34, TextAnchor.MiddleCenter, text, 10);
        box.msg.wrap = true;

        // Picture and description lie in the same area as the scrolling text. The box receives
        // references to all of them, as one layout serves both kinds of message.
        var image = Box(f, "Image", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(260, 260));
        box.image = Fill(image, Color.White, 20);
        var sparkle = Box(f, "Sparkle", new Vector2(0.5f, 0.5f), new Vector2(160, 170), new Vector2(40, 40));
        box.sparkleIcon = Fill(sparkle, accent, 20);
        box.discriptionText = Label(f, "Description", "", 36, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(960, 60));

        void Answer(Button b, Action answer)
        {
            // The answer is registered before the hiding, so it runs first, while the box still
            // holds the question it belongs to. Each of the four buttons gets both listeners here,
            // so none can answer and leave the box open.
            b.onClick.AddListener(answer);
            b.onClick.AddListener(() => box.Hide(false, PtBaseMenu.toDirections.invalid));
        }

        // Watch, OK and No sit at −330, 0 and 330, each 300 wide, with gaps of 30; together they
        // are as wide as the 960 scroll view.
        var watch = MakeButton(f, "Watch", "", new Vector2(0.5f, 0), new Vector2(-330, 80), new Vector2(300, 84), null, 34);
        box.watchAdText = Caption(watch.Transform, "Watch Ad", 34, TextAnchor.MiddleCenter, text, 0);
        var icon = Box(watch.Transform, "Video Icon", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(30, 24));
        box.videoIcon = Fill(icon, accent, 4);
        // Stored as a scene object rather than a Button, so the box can switch the whole button
        // off with its icon and caption. The No and Close buttons are stored likewise.
        box.watchButton = watch.SceneObject;
        Answer(watch, box.OnWatchVideo);

        var ok = MakeButton(f, "OK", "", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(300, 84), null, 36, true);
        box.okText = Caption(ok.Transform, "OK", 36, TextAnchor.MiddleCenter, Color.FromHex("#1A1405FF"));
        Answer(ok, box.OnOk);

        var no = MakeButton(f, "No", "NO", new Vector2(0.5f, 0), new Vector2(330, 80), new Vector2(300, 84), null, 36);
        box.noButton = no.SceneObject;
        Answer(no, box.OnCancel);

        var close = MakeButton(f, "Close", "X", new Vector2(1, 1), new Vector2(-50, -50), new Vector2(64, 64), null, 34);
        // Back closes too; kept off the arrows, up and down scroll the message instead.
        close.navigable = false;
        box.noButtonInBox = close.SceneObject;
        // Gives the same answer as No: closing without a choice counts as a refusal.
        Answer(close, box.OnCancel);

        scope.firstSelected = ok;
        // Back closes every box as its close answer does, one that offers only a way on too
        // ("Chance To Win"): the player stays where the box was opened.
        scope.onBack.AddListener(() =>
        {
            // While the box is hidden or still sliding, Back does nothing. Without this, a second
            // press during the slide would run OnCancel again for a question already answered.
            if (!box.IsVisible || box.IsAnimating) return;
            box.OnCancel();
            box.Hide(false, PtBaseMenu.toDirections.invalid);
        });
    }

    // ---------------------------------------------------------------- wiring

    static void WireControls(OptionsRefs options, ControlsScreenContent.Refs controls, DisplayScreenContent.Refs display,
        AccessScreenContent.Refs access)
    {
        // Links one sub-screen both ways. Going in moves everything left, coming out moves it
        // right, so the options always seem to lie to the left of the sub-screen.
        void Sub(Button open, PtBaseMenu screen, Button back, NavigationScope scope)
        {
            open.onClick.AddListener(() => { options.menu.HideToLeft(); screen.ShowFromRight(); });
            // One function serves the button on screen and the back key, so both take the same way
            // out.
            void Back() { screen.HideToRight(); options.menu.ShowFromLeft(); }
            back.onClick.AddListener(Back);
            scope.onBack.AddListener(Back);
        }
        Sub(options.controls, controls.screen, controls.back, controls.scope);
        Sub(options.display, display.screen, display.back, display.scope);
        Sub(options.access, access.screen, access.back, access.scope);
    }

    /// <summary>
    /// Sets the references between screens first, then the listeners. Each screen's back key is
    /// bound to its own scope, and where there is a Back button it runs the same function.
    /// </summary>
    static void Wire(MainRefs main, TeamRefs team, BallRefs ball, FieldRefs field, FormationScreen.Refs formation, OptionsRefs options)
    {
        var m = main.menu;
        main.menu.teamSelectScreen = team.screen;
        main.menu.optionsMenu = options.menu;
        team.screen.mainMenu = m;

        // Always hides one screen and shows the other in the same direction. Forward, the old one
        // leaves to the left and the new one enters from the right; backward is the mirror image.
        // Swapping only one of the two calls would make the screens cross.
        void Go(PtBaseMenu from, PtBaseMenu to, bool forward)
        {
            if (forward) { from.HideToLeft(); to.ShowFromRight(); }
            else { from.HideToRight(); to.ShowFromLeft(); }
        }

        // On1P runs before the team screen is shown, so whatever the choice sets is in place when
        // that screen comes in. Two players work the same way.
        main.onePlayer.onClick.AddListener(() => { m.On1P(); Go(m, team.screen, true); });
        main.twoPlayers.onClick.AddListener(() => { m.On2P(); Go(m, team.screen, true); });
        // No slide is started here, nor for the store: what happens to the menu is left to the
        // handler itself.
        main.tournament.onClick.AddListener(m.OnTournament);
        main.spectate.onClick.AddListener(() => { m.OnSpectate(); m.HideToLeft(); });
        // The menu is hidden first and then passed to the screen that opens, which gives that
        // screen a reference to where it came from. The online entry does the same.
        main.replays.onClick.AddListener(() => { m.HideToLeft(); PtReplaysScreen.Open(m); });
        main.online.onClick.AddListener(() => { m.HideToLeft(); Turfline.Online.PtOnlineScreen.Open(m); });
        main.practice.onClick.AddListener(() => { m.OnPractice(); m.HideToLeft(); });
        main.store.onClick.AddListener(m.OnStore);
        main.options.onClick.AddListener(() => Go(m, options.menu, true));
        main.privacy.onClick.AddListener(m.OnPrivacyPolicy);
        main.quit.onClick.AddListener(m.OnExit);
        // On the first screen there is nowhere to go back to, so the back key asks about quitting,
        // while the Quit entry calls OnExit.
        main.scope.onBack.AddListener(m.AskToQuit);

        // Does not use Go, because no screen to show is named here: the team screen slides out and
        // its OnBack decides what follows.
        void TeamBack() { team.screen.HideToRight(); team.screen.OnBack(); }
        team.back.onClick.AddListener(TeamBack);
        team.scope.onBack.AddListener(TeamBack);
        team.play.onClick.AddListener(team.screen.ShowRewardPanel);
        team.ball.onClick.AddListener(() => Go(team.screen, ball.screen, true));
        team.stadium.onClick.AddListener(() => Go(team.screen, field.screen, true));
        team.formation.onClick.AddListener(() => Go(team.screen, formation.screen, true));
        // The tuple goes by position: ball first, stadium second. Both are plain texts, so
        // swapping them would compile and show each name on the wrong button.
        team.screen.summary = (team.ballName, team.stadiumName);
        team.screen.formationSummary = team.formationName;

        void FormationBack() => Go(formation.screen, team.screen, false);
        formation.back.onClick.AddListener(FormationBack);
        // Back, Done and the back key do the same, here and on the ball and stadium screens.
        // Leaving by Back therefore undoes nothing in this wiring; a choice counts once its card
        // is pressed.
        formation.done.onClick.AddListener(FormationBack);
        formation.scope.onBack.AddListener(FormationBack);

        void BallBack() => Go(ball.screen, team.screen, false);
        ball.back.onClick.AddListener(BallBack);
        ball.done.onClick.AddListener(BallBack);
        ball.scope.onBack.AddListener(BallBack);

        void FieldBack() => Go(field.screen, team.screen, false);
        field.back.onClick.AddListener(FieldBack);
        field.done.onClick.AddListener(FieldBack);
        field.scope.onBack.AddListener(FieldBack);

        // The way back to the main menu; the sub-screens of the options return to the options
        // first, through WireControls.
        void OptionsBack() => Go(options.menu, m, false);
        options.back.onClick.AddListener(OptionsBack);
        options.scope.onBack.AddListener(OptionsBack);
    }
}
