/*
 * Builds the tournament part of the menu scene in code, without stored layouts. Build registers
 * the row, header and bracket-piece templates if needed, makes seven screens under one parent and
 * wires their buttons. Control runs from the choice screen to the team choice, and from the
 * overview to five sub-screens that slide in from the right and return to it. Screens receive
 * template paths, not objects, so a path given to a screen must be one that RegisterTemplates
 * enters. The choice screen's buttons come from the match-settings template, which has to be
 * available before Build runs for them to appear.
 */
using System.Globalization;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;
using static Turfline.Assets.MenuKit;

namespace Turfline.Tournaments.Screens;

/// <summary>
/// The tournament screens of the menu scene: choice, overview, fixture list, league table, cup
/// bracket, World-Cup groups and knock-out bracket, with the row, header and bracket-piece
/// templates they build their lists from.
/// </summary>
public static class TournamentScreens
{
    /// <summary>
    /// The order matters: PtTournamentSelectScreen stores index 0 as one player and any other index
    /// as two, so a third entry would also be stored as two.
    /// </summary>
    static readonly string[] playerCounts = { "1 PLAYER", "2 PLAYERS" };
    /// <summary>
    /// These paths are used twice, as keys in RegisterTemplates and as the values that the Make
    /// methods and Build put in the screens' template fields. A new template needs both.
    /// </summary>
    public const string matchItemPath = "Menus/Tournament/MatchItem";
    public const string matchHeaderPath = "Menus/Tournament/MatchHeader";
    public const string logItemPath = "Menus/Tournament/LogItem";
    public const string groupItemPath = "Menus/Tournament/GroupItem";
    public const string groupHeaderPath = "Menus/Tournament/GroupHeader";
    public const string roundHeaderPath = "Menus/Tournament/RoundHeader";
    public const string scorePath = "Menus/Tournament/Score";
    public const string cornerRightDownPath = "Menus/Tournament/CornerRightDown";
    public const string cornerRightUpPath = "Menus/Tournament/CornerRightUp";
    public const string intersectionPath = "Menus/Tournament/Intersection";
    public const string horizontalLinePath = "Menus/Tournament/HorizontalLine";
    public const string verticalLinePath = "Menus/Tournament/VerticalLine";
    public const string teamLogoPath = "Menus/Tournament/TeamLogo";
    public const string teamBoxPath = "Menus/Tournament/TeamBox";

    const string listHints = "UP / DOWN  SCROLL        ENTER / A  SELECT        ESC / B  BACK";
    const string hints = "ARROWS / D-PAD  MOVE        ENTER / A  SELECT        ESC / B  BACK";

    static readonly Color rowEven = Color.FromHex("#14263380");
    static readonly Color rowOdd = Color.FromHex("#1B313F80");
    static readonly Color line = Color.FromHex("#A9BDB0FF");

    /// <summary>The row and bracket templates (the scene builds its screens from them).</summary>
    public static void RegisterTemplates()
    {
        // Each path is paired with a method that builds a fresh, parentless object. The matching
        // item component gets its texts and images bound there, so a renamed field on an item
        // class has to be followed in its builder.
        Templates.Register(matchItemPath, MatchItem);
        Templates.Register(matchHeaderPath, () => HeaderRow<TournamentMatchHeaderItem>("Match Header", 60, (h, t) => h._header = t));
        Templates.Register(logItemPath, LogItem);
        Templates.Register(groupItemPath, GroupItem);
        Templates.Register(groupHeaderPath, GroupHeader);
        Templates.Register(roundHeaderPath, RoundHeader);
        Templates.Register(scorePath, Score);
        Templates.Register(cornerRightDownPath, () => Piece("Corner Right Down"));
        Templates.Register(cornerRightUpPath, () => Piece("Corner Right Up"));
        Templates.Register(intersectionPath, () => Piece("Intersection"));
        Templates.Register(horizontalLinePath, () => Piece("Horizontal Line"));
        Templates.Register(verticalLinePath, () => Piece("Vertical Line"));
        Templates.Register(teamLogoPath, TeamLogo);
        Templates.Register(teamBoxPath, TeamBox);
    }

    /// <summary>
    /// The fields are declared with null! because Build fills all seven in one object initializer,
    /// before any of them is read. Code that creates a Refs elsewhere would have to do the same.
    /// </summary>
    public sealed class Refs
    {
        public PtTournamentSelectScreen select = null!;
        public PtTournamentOverviewScreen overview = null!;
        public PtTournamentMatchesScreen matches = null!;
        public PtTournamentLog log = null!;
        public PtTournamentTreeScreen tree = null!;
        public TournamentGroupsScreen groups = null!;
        public TournamentKnockoutScreen knockout = null!;
    }

    /// <summary>Builds the screens under the menus and chains them with the main menu and the team choice.</summary>
    public static Refs Build(Transform menus, PtMainMenu mainMenu, PtTeamSelectScreen teamSelect)
    {
        // One path stands for the whole set, since RegisterTemplates enters them together. A
        // second Build therefore skips the registration.
        if (!Templates.Exists(matchItemPath)) RegisterTemplates();
        var r = new Refs
        {
            select = MakeSelect(menus, mainMenu, teamSelect),
            overview = MakeOverview(menus, mainMenu, teamSelect),
            matches = MakeMatches(menus),
            log = MakeLog(menus),
            tree = MakeBracket<PtTournamentTreeScreen>(menus, "Tournament Bracket", "BRACKET"),
            groups = MakeGroups(menus),
            knockout = MakeBracket<TournamentKnockoutScreen>(menus, "Tournament Knockout", "KNOCK-OUT STAGE"),
        };
        // Room beside each box for the scores.
        r.knockout.boxSize = new Vector2(220, 46);
        // MakeBracket sets only the templates that both brackets use. Round headers and scores go
        // to the knock-out screen alone, so they are assigned here.
        r.knockout._roundHeaderTemplate = roundHeaderPath;
        r.knockout._scoreTemplate = scorePath;

        void Sub(Button? opener, PtBaseMenu screen)
        {
            // Both slides happen in one click, so the overview leaves to the left as the
            // sub-screen comes from the right; Back runs the same movement in reverse. With a null
            // opener only this listener is left out, and the way back is still wired.
            opener?.onClick.AddListener(() => { r.overview.HideToLeft(); screen.ShowFromRight(); });
            void Back() { screen.HideToRight(); r.overview.ShowFromLeft(); }
            // ListScreen makes its back button without an action, so a list screen can be left
            // only after it has passed through here. The button is recognised by the name that
            // BackButton gives it, and renaming it there would break this match.
            foreach (var b in screen.GetComponentsInChildren<Button>(true))
                if (b.Name == "Back") b.onClick.AddListener(Back);
            // The scope's back event gets the same handler as the button, so ESC or B does what a
            // click does. The scope must sit on the screen's own object, otherwise this line
            // throws.
            screen.SceneObject.GetComponent<NavigationScope>()!.onBack.AddListener(Back);
        }
        // The overview keeps no separate field for the fixtures button, so it is found by the name
        // given in MakeOverview. The two names must stay equal: on a mismatch Find returns null
        // and the button would open nothing.
        Sub(Find(r.overview, "Fixtures"), r.matches);
        Sub(r.overview.logButton, r.log);
        Sub(r.overview.treeButton, r.tree);
        Sub(r.overview.groupsButton, r.groups);
        Sub(r.overview.knockoutButton, r.knockout);
        return r;
    }

    /// <summary>
    /// Returns the first button of that name below the screen, or null when there is none.
    /// </summary>
    static Button? Find(PtBaseMenu screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.Name == name);

    /// <summary>
    /// The action is passed as null because the target differs by screen: MakeSelect and
    /// MakeOverview add their own listener, and Build's Sub adds one for each list screen.
    /// </summary>
    static Button BackButton(Transform screen) =>
        MakeButton(screen, "Back", "BACK", new Vector2(0, 0), new Vector2(210, 130), new Vector2(200, 70), null, 32);

    // ---------------------------------------------------------------- choice

    static PtTournamentSelectScreen MakeSelect(Transform parent, PtMainMenu mainMenu, PtTeamSelectScreen teamSelect)
    {
        var screen = Screen<PtTournamentSelectScreen>(parent, "Tournament Select", out var scope);
        var t = screen.Transform;
        Header(t, "CHOOSE A TOURNAMENT", "PICK THE PLAYERS AND A TOURNAMENT, THEN YOUR TEAM");

        var dd = MakeDropdown(t, "Players", "PLAYERS", playerCounts);
        // The value passed by the event is ignored, as OnPlayersChanged reads the dropdown itself
        // through screen.playersDropdown. That field is set on the next line, before a user can
        // change the value.
        dd.onValueChanged.AddListener(_ => screen.OnPlayersChanged());
        screen.playersDropdown = dd;

        var defs = Definitions();
        // Slot i belongs to defs[i], and the loop fills every slot, so no entry is null once it
        // ends.
        var buttons = new PtButtonToResource?[defs.Count];
        var grid = Box(t, "Tournaments", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(1700, 560));
        for (int i = 0; i < defs.Count; i++)
        {
            var d = defs[i];
            // Tournaments fill rows of three from the top left. Buttons are 520 by 250 on a pitch
            // of 560 by 290, which leaves a gap of 40 both ways. The row centres are 145 and -145,
            // so two rows, or six tournaments, fit the 560-high grid; a third row would be centred
            // at -435, outside it.
            int row = i / 3, col = i % 3;
            // A short last row is centred by its own count. With five definitions, row 1 has inRow
            // = 2, so its columns land at (0 - 0.5) * 560 = -280 and (1 - 0.5) * 560 = 280.
            int inRow = Math.Min(3, defs.Count - row * 3);
            var pos = new Vector2((col - (inRow - 1) * 0.5f) * 560, 145 - row * 290);
            var b = MakeButton(grid.Transform, d.id, "", new Vector2(0.5f, 0.5f), pos, new Vector2(520, 250), null);
            var bt = b.Transform;
            // The invariant form keeps the capitals the same on every system; under a Turkish
            // culture, for example, a plain ToUpper would turn "i" into a dotted capital.
            Label(bt, "Name", d.name.ToUpperInvariant(), 46, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(500, 60));
            Label(bt, "Kind", d.kind, 30, TextAnchor.MiddleCenter, accent, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(500, 40));
            Label(bt, "Detail", d.detail, 26, TextAnchor.MiddleCenter, textDim, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(500, 40));
            // Ties the button to the tournament id. OnTournament later goes from button to id
            // through this entry, and UpdateControls goes from id to button to place the selector.
            buttons[i] = PtButtonToResource.CreateButtonResource(b, d.id);
            // Declared inside the loop body, so each handler keeps its own button and not the last
            // one made.
            var captured = b;
            b.onClick.AddListener(() =>
            {
                // The id is written to PtSettings before the team choice is shown, so that screen
                // opens with the new tournament already stored. The lookup uses
                // screen.tournamentButtons, which is assigned after the loop but before any click
                // can arrive.
                screen.OnTournament(captured);
                screen.HideToLeft();
                teamSelect.ShowFromRight();
            });
        }
        screen.tournamentButtons = buttons;
        var selector = Box(t, "Selector", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 270));
        // UpdateControls moves this frame under the chosen button without keeping its world
        // position, so its size has to follow its parent. The inset of -10 lets it stand out by 10
        // on each side: 520 by 250 becomes 540 by 270.
        selector.Stretch(-10);
        screen.selector = Fill(selector, Color.Clear, 22);
        screen.selector.outlineColor = accent.WithAlpha(0.6f);
        screen.selector.outlineWidth = 4;
        // The frame lies on top of the chosen button as its last child, so it must not catch the
        // pointer, or that button could no longer be clicked.
        screen.selector.raycastTarget = false;

        var back = BackButton(t);
        void Back() { screen.HideToRight(); mainMenu.ShowFromLeft(); }
        back.onClick.AddListener(Back);
        scope.onBack.AddListener(Back);
        // With no tournament defined there is no buttons[0], so the selection starts on the back
        // button and the screen can still be left with a pad or keys.
        scope.firstSelected = buttons.Length > 0 ? buttons[0]!.button : back;
        Footer(t, hints);
        return screen;
    }

    /// <summary>
    /// One entry of the choice screen: the id is what a click records, and the other three are the
    /// lines of text on the button.
    /// </summary>
    sealed record Definition(string id, string name, string kind, string detail);

    /// <summary>The tournaments the game defines, read from the match-settings template.</summary>
    static List<Definition> Definitions()
    {
        var list = new List<Definition>();
        var proto = Templates.Load(TournamentContent.MatchSettingsPath);
        var settings = proto?.GetComponent<PtMatchSettings>();
        // An absent template and a template without PtMatchSettings both end here with an empty
        // list, and the screen is then built without tournament buttons. Past this line proto
        // cannot be null, which is what the proto! further down relies on.
        if (settings == null) return list;
        foreach (var s in settings.tournamentSettings)
        {
            string teams = s.maxTeams.ToString(CultureInfo.InvariantCulture) + " TEAMS";
            // Only logTournament is described as a league; every other type gets the cup text. A
            // league with maxTeams 8 and numFaceEachOther 2 reads "LEAGUE  ·  8 TEAMS" and "HOME
            // AND AWAY, THEN A FINAL".
            if (s.type == PtTournament.tournamentTypes.logTournament)
                list.Add(new Definition(s.id, s.displayName, "LEAGUE  ·  " + teams,
                    (s.numFaceEachOther > 1 ? "HOME AND AWAY, " : "EVERY TEAM ONCE, ") + "THEN A FINAL"));
            else
                list.Add(new Definition(s.id, s.displayName, "KNOCK-OUT CUP  ·  " + teams, "LOSE ONCE AND YOU ARE OUT"));
        }
        // World Cups are separate components at or below the template object, not entries in
        // tournamentSettings. They are added last, so their buttons follow the leagues and cups.
        foreach (var wc in proto!.GetComponentsInChildren<WorldCupTournamentSettings>(true))
        {
            // A World Cup without a group stage is listed as having 0 groups instead of failing.
            int groups = wc.GroupStage?.NumGroups ?? 0;
            list.Add(new Definition(wc._id, wc._displayName, "WORLD CUP  ·  " + wc.NumTeams.ToString(CultureInfo.InvariantCulture) + " TEAMS",
                groups.ToString(CultureInfo.InvariantCulture) + " GROUPS, THEN KNOCK-OUT ROUNDS"));
        }
        return list;
    }

    static Dropdown MakeDropdown(Transform parent, string name, string caption, string[] options)
    {
        // Anchored to the top right corner with the pivot on its right edge, so the box ends 110
        // from the screen's right side and grows to the left if it is made wider.
        var rt = Box(parent, name, new Vector2(1, 1), new Vector2(-110, -110), new Vector2(520, 76), new Vector2(1, 0.5f));
        var img = Fill(rt, button, 14);
        var dd = rt.SceneObject.AddComponent<Dropdown>();
        dd.targetGraphic = img;
        dd.selectedColor = buttonSelected;
        dd.options.AddRange(options);
        Label(rt.Transform, "Label", caption, 28, TextAnchor.MiddleLeft, textDim, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(200, 60));
        // The value label starts with the first option, so options must hold at least one entry.
        // Later values are shown through captionText.
        dd.captionText = Label(rt.Transform, "Value", options[0], 32, TextAnchor.MiddleRight, text, new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(260, 60));
        Label(rt.Transform, "Arrow", "v", 28, TextAnchor.MiddleCenter, accent, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(40, 60));
        return dd;
    }

    // ---------------------------------------------------------------- overview

    static PtTournamentOverviewScreen MakeOverview(Transform parent, PtMainMenu mainMenu, PtTeamSelectScreen teamSelect)
    {
        var o = Screen<PtTournamentOverviewScreen>(parent, "Tournament Overview", out var scope);
        var t = o.Transform;
        o.mainMenu = mainMenu;
        o.teamSelectScreen = teamSelect;
        o.progressText = Header(t, "TOURNAMENT OVERVIEW");
        // Header hands back only the text used for the progress line, so the title is fetched by
        // its name to let the screen change it. Header must have run first, or there is no "Title"
        // to find.
        o.heading = t.Find("Title")!.SceneObject.GetComponent<Text>();

        // The next fixture.
        var next = Box(t, "Next Match", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1400, 480));
        Fill(next, panel, 24);
        // This panel and the final result have the same place and size, so only one of them should
        // be active at a time.
        o.nextMatchInfo = next.SceneObject;
        var n = next.Transform;
        o.nextMatchHeading = Label(n, "Heading", "NEXT MATCH", 44, TextAnchor.MiddleCenter, accent, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(900, 60));
        Label(n, "Versus", "VS", 64, TextAnchor.MiddleCenter, textDim, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(160, 80));
        o.leftTeamIcon = Logo(n, "Left Logo", new Vector2(-300, 20), new Vector2(240, 160));
        o.rightTeamIcon = Logo(n, "Right Logo", new Vector2(300, 20), new Vector2(240, 160));
        o.leftTeamName = Label(n, "Left Name", "", 40, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0), new Vector2(-300, 60), new Vector2(520, 56));
        o.rightTeamName = Label(n, "Right Name", "", 40, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0), new Vector2(300, 60), new Vector2(520, 56));
        // The index in figureTeams is also the index in playerModel1 and playerModel2, so both
        // arrays need at least as many slots as there are ids. Each id must be known to
        // NationalTeams, or the loop throws on team.id.
        var figures = PtTournamentOverviewScreen.figureTeams;
        for (int i = 0; i < figures.Length; i++)
        {
            var team = NationalTeams.Find(figures[i])!;
            // Each team gets a figure on both sides because it may play left or right. All figures
            // of a side stand on the same spot and start hidden, so no more than one per side
            // should be switched on.
            o.playerModel1[i] = Figure(n, "Left Player " + team.id, team, new Vector2(-580, 20));
            o.playerModel2[i] = Figure(n, "Right Player " + team.id, team, new Vector2(580, 20));
        }

        // The final result.
        var result = Box(t, "Final Results", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1400, 480));
        Fill(result, panel, 24);
        o.finalResultsInfo = result.SceneObject;
        var f = result.Transform;
        Label(f, "Heading", "FINAL RESULT", 44, TextAnchor.MiddleCenter, accent, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(900, 60));
        Label(f, "Champions", "CHAMPIONS", 30, TextAnchor.MiddleCenter, accent, new Vector2(0.5f, 0.5f), new Vector2(-360, 125), new Vector2(400, 40));
        Label(f, "Runners Up", "RUNNERS-UP", 30, TextAnchor.MiddleCenter, textDim, new Vector2(0.5f, 0.5f), new Vector2(360, 125), new Vector2(400, 40));
        o.winTeamIcon = Logo(f, "Win Logo", new Vector2(-360, 20), new Vector2(240, 160));
        o.loseTeamIcon = Logo(f, "Lose Logo", new Vector2(360, 20), new Vector2(240, 160));
        o.winTeamScore = Label(f, "Win Score", "", 96, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0.5f), new Vector2(-110, 20), new Vector2(160, 120));
        o.loseTeamScore = Label(f, "Lose Score", "", 96, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0.5f), new Vector2(110, 20), new Vector2(160, 120));
        Label(f, "Dash", "-", 96, TextAnchor.MiddleCenter, textDim, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(60, 120));
        o.winTeamName = Label(f, "Win Name", "", 40, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0), new Vector2(-360, 60), new Vector2(520, 56));
        o.loseTeamName = Label(f, "Lose Name", "", 40, TextAnchor.MiddleCenter, text, new Vector2(0.5f, 0), new Vector2(360, 60), new Vector2(520, 56));
        // Hidden from the start, so a newly built overview shows the next match and not an empty
        // result on top of it.
        result.SceneObject.SetActive(false);

        // The other screens; table, bracket and groups share one place, only one of them shows.
        var row = new Vector2(0, -290);
        var size = new Vector2(300, 80);
        // The row has four places, at -480, -160, 160 and 480. Buttons are 300 wide on a pitch of
        // 320, so 20 is left between them. Table, bracket and groups are all put at -160.
        var fixtures = MakeButton(t, "Fixtures", "FIXTURES", new Vector2(0.5f, 0.5f), row + new Vector2(-480, 0), size, null, 32);
        o.logButton = MakeButton(t, "Table", "TABLE", new Vector2(0.5f, 0.5f), row + new Vector2(-160, 0), size, null, 32);
        o.treeButton = MakeButton(t, "Bracket", "BRACKET", new Vector2(0.5f, 0.5f), row + new Vector2(-160, 0), size, null, 32);
        o.groupsButton = MakeButton(t, "Groups", "GROUPS", new Vector2(0.5f, 0.5f), row + new Vector2(-160, 0), size, null, 32);
        o.knockoutButton = MakeButton(t, "Knockout", "KNOCK-OUT", new Vector2(0.5f, 0.5f), row + new Vector2(160, 0), size, null, 32);
        var newButton = MakeButton(t, "New", "NEW", new Vector2(0.5f, 0.5f), row + new Vector2(480, 0), size, o.OnNew, 32);
        // Listed from left to right, with the three buttons that share a place next to each other.
        o.buttonRow = new[] { fixtures, o.logButton, o.treeButton, o.groupsButton, o.knockoutButton, newButton };
        o.simulateButton = MakeButton(t, "Simulate", "SIMULATE", new Vector2(1, 0), new Vector2(-650, 130), new Vector2(360, 84), o.OnSimulate, 36);
        o.nextButton = MakeButton(t, "Next", "NEXT", new Vector2(1, 0), new Vector2(-260, 130), new Vector2(380, 84), o.OnNext, 40, true);
        var back = BackButton(t);
        // OnBack is bound to the button and to the scope, so pointer and keys leave the same way.
        // Build's Sub is not used for the overview, so nothing else wires it.
        back.onClick.AddListener(o.OnBack);
        scope.onBack.AddListener(o.OnBack);
        scope.firstSelected = o.nextButton;
        Footer(t, hints);
        return o;
    }

    static Image Logo(Transform parent, string name, Vector2 position, Vector2 size)
    {
        // The frame is 12 larger than the picture, a border of 6 on each side. It is made first so
        // that it lies behind the picture. Only the picture is returned, so a caller that hides it
        // leaves the frame in view.
        var frame = Box(parent, name + " Frame", new Vector2(0.5f, 0.5f), position, size + new Vector2(12, 12));
        Fill(frame, Color.FromHex("#00000055"), 10).raycastTarget = false;
        var img = Fill(Box(parent, name, new Vector2(0.5f, 0.5f), position, size), Color.White);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A player figure in the team's kit.</summary>
    static SceneObject Figure(Transform parent, string name, NationalTeam team, Vector2 centre)
    {
        var root = Box(parent, name, new Vector2(0.5f, 0.5f), centre, new Vector2(160, 300));
        var k = root.Transform;
        // Positions are measured from the figure's centre. Neighbouring parts overlap slightly so
        // that no gap shows: the shirt ends at 42 - 49 = -7 while the shorts begin at -26 + 21 =
        // -5.
        void Part(string part, Vector2 pos, Vector2 size, Color c, float radius) =>
            Fill(Box(k, part, new Vector2(0.5f, 0.5f), pos, size), c, radius).raycastTarget = false;
        Part("Head", new Vector2(0, 112), new Vector2(46, 50), Color.FromHex("#D9A67EFF"), 22);
        // The arms take the shirt colour at 0.85 strength so they stand out from the body. They
        // are added before the shirt, which covers their inner 3 units.
        Part("Left Arm", new Vector2(-52, 40), new Vector2(26, 88), team.homeShirt * 0.85f, 10);
        Part("Right Arm", new Vector2(52, 40), new Vector2(26, 88), team.homeShirt * 0.85f, 10);
        Part("Shirt", new Vector2(0, 42), new Vector2(84, 98), team.homeShirt, 12);
        Part("Shorts", new Vector2(0, -26), new Vector2(80, 42), team.homeShorts, 8);
        Part("Left Leg", new Vector2(-22, -80), new Vector2(26, 70), team.homeSocks, 8);
        Part("Right Leg", new Vector2(22, -80), new Vector2(26, 70), team.homeSocks, 8);
        Part("Left Boot", new Vector2(-24, -122), new Vector2(34, 16), Color.FromHex("#1A1A1AFF"), 6);
        Part("Right Boot", new Vector2(24, -122), new Vector2(34, 16), Color.FromHex("#1A1A1AFF"), 6);
        // Figures are made for every listed team, so they start hidden and the overview has to
        // switch on the ones it needs.
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    // ---------------------------------------------------------------- lists

    /// <summary>A list screen: a titled panel with a scroll view and its content, a back button and the hints.</summary>
    static T ListScreen<T>(Transform parent, string name, string title, out ScrollRect scroll, out RectTransform content,
        float top = 840, string? subtitle = null) where T : PtTournamentListScreen, new()
    {
        var screen = Screen<T>(parent, name, out var scope);
        var t = screen.Transform;
        Header(t, title, subtitle);
        const float bottom = 190;
        // Both top and bottom are heights above the lower edge of the screen. The pivot is on the
        // view's bottom edge, so its height is their difference: 840 - 190 = 650, or 600 for the
        // league table with its top of 790.
        var view = Box(t, "Scroll View", new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(1700, top - bottom), new Vector2(0.5f, 0));
        Fill(view, Color.FromHex("#0B16204D"), 16);
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        content = Node(view.Transform, "Content");
        // The content hangs from the view's upper edge at full width, with its pivot at the top. A
        // screen that raises the height for more rows therefore makes it grow downwards, and the
        // first row stays in place.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // Starts exactly as high as the view, so an empty list has nothing to scroll.
        content.sizeDelta = new Vector2(0, top - bottom);
        scroll.content = content;
        screen.scrollView = scroll;
        var back = BackButton(t);
        // Back is the only button made here, so it takes the first selection. Its action is added
        // later, by Sub in Build.
        scope.firstSelected = back;
        Footer(t, listHints);
        return screen;
    }

    static PtTournamentMatchesScreen MakeMatches(Transform parent)
    {
        var s = ListScreen<PtTournamentMatchesScreen>(parent, "Tournament Matches", "FIXTURES", out _, out var content);
        s.content = content;
        s.matchItemTemplate = matchItemPath;
        s.headerItemTemplate = matchHeaderPath;
        // An outline without a fill, which marks a row while leaving its text readable. It is
        // hidden until the screen has a row to mark.
        var h = Node(content.Transform, "Highlight");
        h.Stretch();
        var img = Fill(h, Color.Clear, 8);
        img.outlineColor = accent;
        img.outlineWidth = 3;
        s.highlight = h;
        h.SceneObject.SetActive(false);
        return s;
    }

    static PtTournamentLog MakeLog(Transform parent)
    {
        // The top is 790 instead of 840 to free a strip above the scroll view for the column
        // names, which stay in place while the rows scroll.
        var s = ListScreen<PtTournamentLog>(parent, "Tournament Table", "LEAGUE TABLE", out _, out var content, 790);
        s.content = content;
        s.logItemTemplate = logItemPath;
        var labels = Box(s.Transform, "Columns", new Vector2(0.5f, 0), new Vector2(0, 820), new Vector2(1700, 50));
        // The width must equal the one used in LogItem, as both derive their column positions from
        // it; otherwise the names would no longer stand above their figures.
        TableColumns(labels.Transform, 1700, isHeader: true, out _);
        return s;
    }

    static TournamentGroupsScreen MakeGroups(Transform parent)
    {
        var s = ListScreen<TournamentGroupsScreen>(parent, "Tournament Groups", "GROUPS", out _, out var content);
        s._content = content;
        s._groupItemTemplate = groupItemPath;
        s._groupHeaderTemplate = groupHeaderPath;
        return s;
    }

    static T MakeBracket<T>(Transform parent, string name, string title) where T : PtBracketScreen, new()
    {
        // Both bracket screens derive from PtBracketScreen, so this one method fills the fields
        // they share. Anything special to one of them is set by the caller.
        var s = ListScreen<T>(parent, name, title, out _, out var content);
        s.content = content;
        var panelRt = Node(content.Transform, "Size Panel");
        s.sizePanel = panelRt;
        s.cornerRightDownTemplate = cornerRightDownPath;
        s.cornerRightUpTemplate = cornerRightUpPath;
        s.intersectionTemplate = intersectionPath;
        s.horizontalLineTemplate = horizontalLinePath;
        s.verticalLineTemplate = verticalLinePath;
        s.teamLogoTemplate = teamLogoPath;
        s.teamBoxTemplate = teamBoxPath;
        return s;
    }

    // ---------------------------------------------------------------- templates

    static RectTransform Row(string name, float height, out Image even, out Image odd)
    {
        // The row spans its parent's width from the top edge, so a list places it by its vertical
        // offset alone. Both backgrounds are made in each row, before any cell so that they lie
        // behind the text, and are handed out for the item to choose between.
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, height);
        even = Fill(Stretch(rt.Transform, "Even Row", 2), rowEven, 6);
        odd = Fill(Stretch(rt.Transform, "Odd Row", 2), rowOdd, 6);
        even.raycastTarget = odd.raycastTarget = false;
        return rt;
    }

    static Text Cell(Transform row, string name, float x, float width, TextAnchor align, float size = 30, Color? colour = null)
    {
        // Cells hang from the row's left edge; x is the cell's left side.
        int column = (int)align % 3;
        // The label is placed by the edge that its text is aligned to, so the offset is 0, half or
        // the whole width. "Left Team" at 140, 620 wide and right-aligned, gets 140 + 620 * 2 *
        // 0.5 = 760. This relies on TextAnchor counting left, centre, right in each group of
        // three.
        float anchorX = x + width * column * 0.5f;
        return Label(row, name, "", size, align, colour ?? text, new Vector2(0, 0.5f), new Vector2(anchorX, 0), new Vector2(width, 44));
    }

    static SceneObject MatchItem()
    {
        var rt = Row("Match Item", 54, out var even, out var odd);
        var item = rt.SceneObject.AddComponent<PtTournamentMatchItem>();
        item.bgEvenRow = even.SceneObject;
        item.bgOddRow = odd.SceneObject;
        var t = rt.Transform;
        item.no = Cell(t, "No", 30, 90, TextAnchor.MiddleLeft, 28, textDim);
        // The cells mirror each other about 850, the middle of a 1700-wide row: team names fill
        // 140 to 760 and 940 to 1560, scores 780 to 830 and 870 to 920. The left side is
        // right-aligned and the right side left-aligned, so both close up to the dash. Moving one
        // cell means moving its counterpart.
        item.leftTeam = Cell(t, "Left Team", 140, 620, TextAnchor.MiddleRight);
        item.leftTeamScore = Cell(t, "Left Score", 780, 50, TextAnchor.MiddleRight, 32, accent);
        Cell(t, "Dash", 835, 30, TextAnchor.MiddleCenter, 32, textDim).text = "-";
        item.rightTeamScore = Cell(t, "Right Score", 870, 50, TextAnchor.MiddleLeft, 32, accent);
        item.rightTeam = Cell(t, "Right Team", 940, 620, TextAnchor.MiddleLeft);
        return rt.SceneObject;
    }

    static SceneObject HeaderRow<T>(string name, float height, Action<T, Text> bind) where T : Behaviour, new()
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, height);
        var item = rt.SceneObject.AddComponent<T>();
        var label = Label(rt.Transform, "Header", "", 32, TextAnchor.MiddleLeft, accent, new Vector2(0, 0.5f), new Vector2(24, -4), new Vector2(800, 44));
        var rule = Box(rt.Transform, "Rule", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(-24, 2));
        // With the anchors at both ends, the width of -24 given to Box counts from the parent's
        // width, so the line stops 12 short on each side: 1676 in a row of 1700.
        rule.anchorMin = new Vector2(0, 0);
        rule.anchorMax = new Vector2(1, 0);
        Fill(rule, accentDark.WithAlpha(0.5f)).raycastTarget = false;
        // T has no common member for its text, so the caller's delegate stores the label in the
        // field of that item type. It runs last, when both component and label exist.
        bind(item, label);
        return rt.SceneObject;
    }

    // Column layout of the league and group tables for a given row width.
    static readonly string[] statHeads = { "P", "W", "D", "L", "GD", "PTS" };

    /// <summary>
    /// For callers without use for the flag, such as the column names above the league table.
    /// </summary>
    static Text[] TableColumns(Transform row, float width, bool isHeader, out Text[] lead, float size = 30) =>
        TableColumns(row, width, isHeader, out lead, out _, size);

    /// <summary>The table's cells; a team row gets its flag before the name.</summary>
    static Text[] TableColumns(Transform row, float width, bool isHeader, out Text[] lead, out Image? flag, float size = 30)
    {
        // Widths from 1000 up get the wide columns, narrower ones the tight set. At 1700 the six
        // figures take 660 and start at 1020; at 830 they take 336 and start at 474. The 20 taken
        // off keeps a margin at the right edge.
        float statW = width >= 1000 ? 110 : 56;
        float posW = width >= 1000 ? 90 : 56;
        float statsLeft = width - 20 - statW * statHeads.Length;
        var colour = isHeader ? textDim : text;
        float fs = isHeader ? 26 : size;
        // A team row leaves 62 after the position for a 42-wide flag with 10 on either side; a
        // header leaves only 10. The widths differ to match, so the name ends 10 before the
        // figures in both: at 1700, 172 + 838 and 120 + 890 both give 1010.
        lead = new[]
        {
            Cell(row, "Pos", 20, posW, TextAnchor.MiddleCenter, fs, isHeader ? textDim : accent),
            Cell(row, "Team", 20 + posW + (isHeader ? 10 : 62), statsLeft - posW - (isHeader ? 40 : 92), TextAnchor.MiddleLeft, fs, colour),
        };
        flag = null;
        if (!isHeader)
        {
            // Starts fully transparent, so a row that has not been given a flag shows no blank
            // block.
            flag = Fill(Box(row, "Flag", new Vector2(0, 0.5f), new Vector2(20 + posW + 10, 0), new Vector2(42, 28), new Vector2(0, 0.5f)), Color.Clear);
            flag.raycastTarget = false;
        }
        var stats = new Text[statHeads.Length];
        for (int i = 0; i < statHeads.Length; i++)
            stats[i] = Cell(row, statHeads[i], statsLeft + i * statW, statW, TextAnchor.MiddleCenter, fs, colour);
        if (isHeader)
        {
            lead[0].text = "POS";
            lead[1].text = "TEAM";
            for (int i = 0; i < statHeads.Length; i++) stats[i].text = statHeads[i];
        }
        // The texts come back in the order of statHeads. Callers pick them by index, so a change
        // to that order or its length must be carried into LogItem and GroupItem.
        return stats;
    }

    static SceneObject LogItem()
    {
        var rt = Row("Log Item", 54, out var even, out var odd);
        var item = rt.SceneObject.AddComponent<PtTournamentLogItem>();
        item.bgEvenRow = even.SceneObject;
        item.bgOddRow = odd.SceneObject;
        // The width is that of the scroll view, 1700, and matches the header made in MakeLog. The
        // flag goes straight into the item's field through the out argument.
        var stats = TableColumns(rt.Transform, 1700, false, out var lead, out item.flag);
        item.pos = lead[0];
        item.team = lead[1];
        (item.played, item.won, item.draw, item.lost, item.goalDiff, item.points) = (stats[0], stats[1], stats[2], stats[3], stats[4], stats[5]);
        return rt.SceneObject;
    }

    // A group row sits in one of two columns: 1700 wide, a 40 gutter.
    const float groupRowWidth = 830;

    static SceneObject GroupItem()
    {
        var rt = Row("Group Item", 50, out var even, out var odd);
        var item = rt.SceneObject.AddComponent<TournamentGroupItem>();
        item._bgEvenRow = even.SceneObject;
        item._bgOddRow = odd.SceneObject;
        // At 830 this falls into the tight column set, and the text is 28 instead of 30 to suit
        // it.
        var stats = TableColumns(rt.Transform, groupRowWidth, false, out var lead, out item._flag, 28);
        item._rank = lead[0];
        item._team = lead[1];
        (item._played, item._won, item._draw, item._lost, item._goalDifference, item._points) = (stats[0], stats[1], stats[2], stats[3], stats[4], stats[5]);
        return rt.SceneObject;
    }

    /// <summary>A group's name with the table's column names beside it.</summary>
    static SceneObject GroupHeader()
    {
        var rt = new SceneObject("Group Header").AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, 56);
        var item = rt.SceneObject.AddComponent<TournamentGroupHeaderItem>();
        // Reuses the header form of the table so that the column names stand above the figures of
        // GroupItem, which has the same width. The position name is blanked, and the team cell
        // becomes the group's name, with its own colour and size so that it reads as a title.
        TableColumns(rt.Transform, groupRowWidth, true, out var lead);
        lead[0].text = "";
        item._header = lead[1];
        item._header.color = accent;
        item._header.fontSize = 32;
        return rt.SceneObject;
    }

    static SceneObject RoundHeader()
    {
        var rt = new SceneObject("Round Header").AddComponent<RectTransform>();
        // Has a fixed size instead of stretching across its parent as list headers do, because a
        // bracket places it above a single column.
        rt.sizeDelta = new Vector2(250, 44);
        var item = rt.SceneObject.AddComponent<TournamentRoundHeaderItem>();
        Fill(rt, Color.FromHex("#00000040"), 8).raycastTarget = false;
        item._header = Caption(rt.Transform, "", 26, TextAnchor.MiddleCenter, accent);
        return rt.SceneObject;
    }

    static SceneObject Score()
    {
        var rt = new SceneObject("Score").AddComponent<RectTransform>();
        // As high as a team box, 46, so that a score set beside a box lines up with it.
        rt.sizeDelta = new Vector2(44, 46);
        var item = rt.SceneObject.AddComponent<TournamentScoreItem>();
        item._score = Caption(rt.Transform, "", 30, TextAnchor.MiddleCenter, accent);
        return rt.SceneObject;
    }

    static SceneObject Piece(string name)
    {
        // The five line pieces are built alike, as a small square in one colour, and differ only
        // in name. A different look for corners or crossings would have to be made here.
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(4, 4);
        Fill(rt, line).raycastTarget = false;
        return rt.SceneObject;
    }

    static SceneObject TeamLogo()
    {
        var rt = new SceneObject("Team Logo").AddComponent<RectTransform>();
        // The same 42 by 28 as the flag in the tables, and small enough for the 60 that TeamBox
        // keeps free at its left.
        rt.sizeDelta = new Vector2(42, 28);
        Fill(rt, Color.White).raycastTarget = false;
        return rt.SceneObject;
    }

    static SceneObject TeamBox()
    {
        var rt = new SceneObject("Team Box").AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(250, 46);
        var img = Fill(rt, Color.FromHex("#1C3A2BFF"), 8);
        img.outlineColor = accent;
        img.raycastTarget = false;
        var label = Label(rt.Transform, "Name", "", 24, TextAnchor.MiddleLeft, text, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(200, 40));
        // The name takes the box's width beside the logo.
        var lr = label.RectTransform;
        // Replaces the fixed width of 200 given above. The name now starts at 60 and ends 8 before
        // the right edge, which makes -68 in all: 182 in a box of 250, and 152 in one of 220 as
        // set for the knock-out screen.
        lr.anchorMin = new Vector2(0, 0.5f);
        lr.anchorMax = new Vector2(1, 0.5f);
        lr.pivot = new Vector2(0, 0.5f);
        lr.anchoredPosition = new Vector2(60, 0);
        lr.sizeDelta = new Vector2(-68, 40);
        return rt.SceneObject;
    }
}
