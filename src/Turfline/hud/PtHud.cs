/*
 * Draws the state of the running match over the pitch. Start calls GetReferences, which waits for
 * a loaded match, stores it in match, spawns the arrows and mini-map dots, and calls Show to
 * subscribe to state changes. From then on OnMatchStateChanged opens panels and refreshes the
 * board, while OnUpdate moves arrows and dots, times the goal banner and writes the clock each
 * frame. Most methods return early while match is null. Other panels share the choice of sides
 * through the static GetTeamSidesForUI.
 */
using System.Runtime.CompilerServices;
using System.Globalization;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// The HUD proper: the score board (codes, flags, scores, half and clock), the mini-map, the
/// off-screen arrows and the goal banner. It follows the match through its state changes and
/// opens the half-time and results panels.
/// </summary>
public class PtHud : PtBaseMenu
{
    /// <summary>
    /// Indexed by a single digit, so the clock and score can set their labels without building new
    /// strings.
    /// </summary>
    public static readonly string[] numberStrings = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    /// <summary>
    /// Keeps the tens digit of the minutes within numberStrings; 100 minutes would ask for index 10
    /// and throw.
    /// </summary>
    public const int maxMinutes = 99;
    /// <summary>Preference set to this value once the player went to the store page from the rate prompt.</summary>
    public const string rateUsPrefKey = "isRateUSPressed";
    /// <summary>
    /// Written by OnRateUS and compared in ShowResults, which then skips the question and grants
    /// the reward directly.
    /// </summary>
    public const int rateUsDone = 3;

    public static PtHud? Instance { get; private set; }

    // Set in the scene.
    public Image? miniMapPlayerTemplate;
    public Text? half;
    public Text? timeMinuteLeft, timeMinuteRight, timeSecondLeft, timeSecondRight;
    /// <summary>"GOLDEN GOAL" beside the clock, shown while the next goal wins the match.</summary>
    public SceneObject? goldenGoal;
    /// <summary>
    /// When off, the board keeps the match's own left and right whatever the camera direction.
    /// </summary>
    public bool autoSwapIconsForCam = true;
    public Text? leftScore, leftTeamName, rightScore, rightTeamName;
    public Image? leftIcon, rightIcon;
    /// <summary>Strips in the colour of the shirt each side wears, the key to the mini-map's dots.</summary>
    public Image? leftKit, rightKit;
    public PtBaseMenu? goal, halfTime, results;
    public float goalVisibleDuration = 2f;
    public RewardMenu? rewardMenu;
    public SceneObject? miniMap;
    public RectTransform? miniMapPlayArea;
    public Image? miniMapBall;
    /// <summary>
    /// Together with ballDotMatch, records what the ball dot's colour was worked out for. The match
    /// starts as null, so the first frame with a bound match and a ball sets the colour.
    /// </summary>
    PtKits.visions ballDotVision = (PtKits.visions)(-1);
    PtMatch? ballDotMatch;
    public bool autoRotateMiniMapForCam = true;
    public Vector2 autoAdjustPortraitPos = new(0, -63);
    /// <summary>The game's store page, opened when the player agrees to rate it; empty until it is published.</summary>
    public string storePageAddress = "";

    // Run time.
    public PtMatch? match;
    /// <summary>
    /// Indexed like match.teams, not by screen side, so a camera swap does not affect the arrows.
    /// </summary>
    public Image?[] arrowPass = new Image?[2];
    public Image?[] arrowControl = new Image?[2];
    /// <summary>
    /// Chosen by ShowGoal and used by HideGoal, so that the banner crosses the screen instead of
    /// turning back.
    /// </summary>
    public toDirections goalOutDirection = toDirections.toLeft;
    /// <summary>
    /// Seconds the banner still has to stand; zero or less means no countdown is running.
    /// </summary>
    public float goalVisibleTime;
    /// <summary>
    /// Indexed by team, then by place in the team's player list. Null until SpawnObjects has run,
    /// and single slots stay null where no dot was made.
    /// </summary>
    public Image?[,]? miniMapPlayers;
    /// <summary>
    /// The resting pose read in OnAwake. RotateMiniMap adds to it, not to the current pose, so
    /// repeated calls do not build up.
    /// </summary>
    public Vector3 miniMapDefaultLocalRotation, miniMapDefaultLocalPosition;

    /// <summary>
    /// Made in the constructor, so enabling, disabling and destroying can use it before any match
    /// is bound.
    /// </summary>
    readonly PtMatchStateSubscription stateChanges;

    public PtHud() => stateChanges = new PtMatchStateSubscription(OnMatchStateChanged);

    public bool AddedStateAction => stateChanges.IsAdded;

    // ---------------------------------------------------------------- life cycle

    protected override void OnAwake()
    {
        Instance = this;
        if (miniMap != null)
        {
            var e = miniMap.Transform.LocalEulerAngles;
            miniMapDefaultLocalRotation = new Vector3(Positive(e.X), Positive(e.Y), Positive(e.Z));
            miniMapDefaultLocalPosition = miniMap.Transform.LocalPosition;
        }
    }

    /// <summary>
    /// Brings angles from -360 up to 0 into the positive range: -90 becomes 270.
    /// </summary>
    static float Positive(float degrees) => degrees < 0 ? degrees + 360f : degrees;

    protected internal override void Start()
    {
        base.Start();
        GetReferences();
    }

    /// <summary>Binds to the match once it has finished loading; retries every 0.1 s until then.</summary>
    public void GetReferences()
    {
        // The method's own name is passed on so that it can be called again later; until the match
        // is ready nothing below runs.
        if (!PtMatchReady.TryGet(this, nameof(GetReferences), out var m, alive: true)) return;
        // Binding happens once: a further call would spawn a second set of arrows and dots.
        if (match != null) return;
        // Must be set before the next two calls, as SpawnObjects reads the teams from it and Show
        // subscribes to it.
        match = m;
        SpawnObjects();
        Show(fromDirections.invalid, false);
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        // Subscribing comes before the full refresh, which then covers changes that happened
        // before the subscription.
        AddCallbacks();
        UpdateControls(true);
    }

    protected override void OnEnableMenu() => AddCallbacks();
    protected override void OnDisableMenu() => RemoveCallbacks();

    protected override void OnDestroyMenu()
    {
        // A match may outlive this HUD, so the handler has to go before the reference to the match
        // is dropped.
        RemoveCallbacks();
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed) ads.HideBannerAd();
        // Only clears its own registration, so a newer HUD that already took over stays in place.
        if (Instance == this) Instance = null;
        match = null;
    }

    /// <summary>
    /// Runs from Show and on each enabling, at times before a match is bound, so Add has to cope
    /// with repeats and with null.
    /// </summary>
    public void AddCallbacks() => stateChanges.Add(match);

    public void RemoveCallbacks() => stateChanges.Remove();

    protected override void OnUpdate()
    {
        var m = match;
        if (m == null || m.IsDestroyed || m.IsLoading(true)) return;
        float dt = lastDt;
        UpdateArrows(dt);
        UpdateMiniMap(dt);
        UpdatePopups(dt);
        UpdateTime();
    }

    // ---------------------------------------------------------------- objects made at start

    /// <summary>The off-screen arrows (behind the rest of the HUD) and one mini-map dot per footballer.</summary>
    public void SpawnObjects()
    {
        // Without both arrow templates the arrow slots stay null, and UpdateArrow skips them.
        var templates = PtFieldProperties.Instance?.matchTemplates;
        if (templates?.arrowPass != null && templates.arrowControl != null)
        {
            for (int i = 0; i < 2; i++)
            {
                arrowPass[i] = SpawnArrow(templates.arrowPass);
                arrowControl[i] = SpawnArrow(templates.arrowControl);
            }
        }

        var m = match;
        if (miniMap != null && miniMapPlayArea != null && miniMapPlayerTemplate != null && m != null &&
            m.teams.Length >= 2 && m.teams[0] != null && m.teams[1] != null)
        {
            // Sizes the dot table once; footballers beyond this number get no dot. With 5 places
            // and 7 players, 5 dots are made.
            int perSide = PtFieldProperties.Instance?.NumPlayersPerSide ?? PtTeam.maxPlayers;
            miniMapPlayers = new Image?[2, perSide];
            for (int t = 0; t < 2; t++)
            {
                var team = m.teams[t]!;
                var players = team.players;
                int count = players == null ? 0 : Math.Min(players.Count, perSide);
                for (int p = 0; p < count; p++)
                {
                    var dot = Engine.Instantiate(miniMapPlayerTemplate, miniMapPlayArea.Transform);
                    if (dot == null) continue;
                    dot.color = team.miniMapColour;
                    // Dots start hidden at the template's position; UpdateMiniMap shows each one
                    // when it has a footballer to place.
                    dot.SceneObject.SetActive(false);
                    miniMapPlayers[t, p] = dot;
                }
            }
            // The dots were just added after the ball, so it is moved back to the end to be drawn
            // over them.
            miniMapBall?.Transform.SetAsLastSibling();
        }

        miniMap?.SetActive(PtSettings.showMiniMap);
    }

    Image? SpawnArrow(SceneObject template)
    {
        var obj = Engine.Instantiate(template, Transform);
        if (obj == null) return null;
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = Vector2.Zero;
        var p = obj.Transform.LocalPosition;
        // Centres the arrow on its parent but keeps the depth it was made with.
        obj.Transform.LocalPosition = new Vector3(0, 0, p.Z);
        obj.Transform.SetAsFirstSibling();
        obj.SetActive(false);
        // Null if the template carries no Image; the update methods then leave that arrow alone.
        return obj.GetComponent<Image>();
    }

    // ---------------------------------------------------------------- score board

    /// <summary>
    /// Which team the left and right half of the board show: the camera's left or down view puts
    /// the right team on the left. Also writes the team codes.
    /// </summary>
    public static void GetTeamSidesForUI(out PtTeam? leftTeam, out PtTeam? rightTeam)
    {
        // Reads the current match from its static, not from a HUD, because the half-time panel
        // calls this too and a HUD need not exist.
        var m = PtMatch.Instance;
        leftTeam = m?.leftTeam;
        rightTeam = m?.rightTeam;
        var hud = Instance;
        // Leaves before the camera is looked at and before the name labels are written.
        if (hud != null && !hud.autoSwapIconsForCam) return;
        var cam = PtMatchCamera.Instance;
        // Seen from the left or down view the pitch is reversed: with A as leftTeam and B as
        // rightTeam, the board shows B on the left.
        if (cam != null && m != null &&
            cam.playDirection is PtMatchCamera.playDirections.left or PtMatchCamera.playDirections.down)
            (leftTeam, rightTeam) = (rightTeam, leftTeam);
        // The sides are already settled here; only the labels need a HUD.
        if (hud == null) return;
        if (hud.leftTeamName != null && leftTeam != null) hud.leftTeamName.text = leftTeam.name3Letters;
        if (hud.rightTeamName != null && rightTeam != null) hud.rightTeamName.text = rightTeam.name3Letters;
    }

    public void UpdateControls(bool updateIcons)
    {
        var m = match;
        if (m == null || m.leftTeam == null || m.rightTeam == null) return;
        GetTeamSidesForUI(out var left, out var right);
        // The call above reads PtMatch.Instance, which may be gone while match is still held; the
        // bound match's own teams then fill in.
        left ??= m.leftTeam;
        right ??= m.rightTeam;
        if (half != null) half.text = m.setup.Kind == MatchKind.practice ? PtPractice.boardText : m.matchHalf == 0 ? "Fst" : "Snd";
        UpdateTime();
        if (leftScore != null) leftScore.text = ScoreText(left.score);
        if (rightScore != null) rightScore.text = ScoreText(right.score);
        // Flags and kit strips are rewritten only on request: when the HUD is shown and at each
        // kick-off.
        if (updateIcons)
        {
            SetFlag(leftIcon, left, 0);
            SetFlag(rightIcon, right, 1);
            if (leftKit != null) leftKit.color = left.miniMapColour;
            if (rightKit != null) rightKit.color = right.miniMapColour;
        }
    }

    /// <summary>
    /// Scores outside 0..9 fall through to ordinary formatting, so 12 gives "12" and the table is
    /// not read out of range.
    /// </summary>
    public static string ScoreText(int score) =>
        score >= 0 && score < numberStrings.Length ? numberStrings[score] : score.ToString(CultureInfo.InvariantCulture);

    // Without a flag the chip shows the team's mini-map colour, so the dots can be told apart.
    static void SetFlag(Image? icon, PtTeam team, int index)
    {
        if (icon == null) return;
        // Entry 0 serves the left side and entry 1 the right. A missing or short array gives no
        // sprite; a flag already on the chip then stays, and only an empty chip is coloured.
        var icons = team.matchIcon;
        var sprite = icons != null && index < icons.Length ? icons[index] : null;
        if (sprite != null)
        {
            icon.sprite = sprite;
            icon.color = Color.White;
        }
        else if (icon.sprite == null) icon.color = team.miniMapColour;
    }

    public void UpdateTime()
    {
        var m = match;
        if (m == null) return;
        // Cut to whole seconds and held at zero or above: 754.9 becomes 754, shown as 12:34. Past
        // the cap only the minutes stop, so 6005 s reads 99:05.
        int s = Math.Max(0, (int)m.matchTimer);
        int minutes = Math.Min(s / 60, maxMinutes);
        int seconds = s % 60;
        SetText(timeMinuteLeft, numberStrings[minutes / 10]);
        SetText(timeMinuteRight, numberStrings[minutes % 10]);
        SetText(timeSecondLeft, numberStrings[seconds / 10]);
        SetText(timeSecondRight, numberStrings[seconds % 10]);
        bool golden = m.IsGoldenGoalTime;
        // Runs each frame, so the object is switched only when the value really changes.
        if (goldenGoal != null && goldenGoal.ActiveSelf != golden) goldenGoal.SetActive(golden);
    }

    static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }

    // ---------------------------------------------------------------- match events

    public void OnMatchStateChanged(PtMatch.states newState)
    {
        switch (newState)
        {
            case PtMatch.states.goal: ShowGoal(); break;
            case PtMatch.states.halfTime: ShowHalfTime(); break;
            case PtMatch.states.matchResults: ShowResults(); break;
        }
        // Runs after every state change, not just those above, which is how a new score reaches
        // the board.
        UpdateControls(newState == PtMatch.states.kickOff);
    }

    /// <summary>The banner comes in on the side the scorers attack towards and leaves on the other.</summary>
    public void ShowGoal()
    {
        if (goal == null) return;
        var m = match;
        // With no scoring team known the banner takes the right team's directions.
        bool leftScored = m != null && m.goalTeam != null && m.goalTeam == m.leftTeam;
        goal.Show(leftScored ? fromDirections.fromRight : fromDirections.fromLeft, false);
        goalOutDirection = leftScored ? toDirections.toLeft : toDirections.toRight;
        // Set now but counted down by UpdatePopups only once the banner stands still, so sliding
        // in does not use up the time.
        goalVisibleTime = goalVisibleDuration;
    }

    public void HideGoal()
    {
        if (goal == null) return;
        if (goal.State is states.comingIn or states.visibleAndIdle or states.goingOut)
            goal.Hide(false, goalOutDirection);
    }

    public void ShowHalfTime()
    {
        // The match waits for the half-time panel to close; with no panel the HUD has to report
        // that itself or the second half would not start.
        if (halfTime != null) halfTime.Show(fromDirections.invalid, false);
        else match?.OnHalfTimeUiClosed();
    }

    public void ShowResults()
    {
        // Without a results panel nothing would be left to end the match, so it is ended here at
        // once.
        if (results != null)
        {
            results.Show(fromDirections.invalid, false);
            // Nobody played a spectator match: no one to ask, and the box would cover its results.
            if (Prefs.GetInt(rateUsPrefKey) == rateUsDone || match == null || !match.HasPerson) GrantReward();
            else PtMsgBox.ShowMsgBox("Do you like this game?", "Rate US", "Yes", OnRateUS, OnRateUSNotNow, false, false);
        }
        else PtMatch.EndMatchAndLoadNextScene();
        // Asked for on both paths, after the results or the change of scene have been started.
        ViewAdvertisment.instance?.DisplayAd();
    }

    public void OnRateUS()
    {
        if (string.IsNullOrEmpty(storePageAddress)) Log.Write("Rate: the store page opens with the published game");
        else WebBrowser.Open(storePageAddress);
        // Saved at once, so that the question is not put again after later matches.
        Prefs.SetInt(rateUsPrefKey, rateUsDone);
        Prefs.Save();
        GrantReward();
    }

    /// <summary>
    /// Leaves the preference untouched, so the question returns after the next match a person
    /// plays.
    /// </summary>
    public void OnRateUSNotNow() => GrantReward();

    void GrantReward()
    {
        // Prefers the menu set on this HUD and falls back to the global one when that is missing
        // or destroyed.
        var reward = rewardMenu != null && !rewardMenu.IsDestroyed ? rewardMenu : RewardMenu.instance;
        reward?.GetReward();
    }

    public void UpdatePopups(float dt)
    {
        // The time test also stops HideGoal from being called again once the countdown has run
        // out.
        if (goal == null || goal.State != states.visibleAndIdle || goalVisibleTime <= 0f) return;
        goalVisibleTime -= dt;
        if (goalVisibleTime <= 0f)
        {
            goalVisibleTime = 0f;
            HideGoal();
        }
    }

    // ---------------------------------------------------------------- mini-map

    public void UpdateMiniMap(float dt)
    {
        var m = match;
        if (miniMap == null || miniMapPlayArea == null || m == null || m.teams.Length < 2) return;
        // Read each frame, so switching the option during a match takes effect at once.
        bool show = PtSettings.showMiniMap;
        if (miniMap.ActiveSelf != show) miniMap.SetActive(show);
        if (!show) return;

        var area = miniMapPlayArea;
        var size = area.CanvasRect;
        float hw = size.width * 0.5f, hh = size.height * 0.5f;
        // The play area's centre seen from its pivot, where the dots hang.
        float cx = (0.5f - area.pivot.X) * size.width, cy = (0.5f - area.pivot.Y) * size.height;

        var ball = m.ball;
        if (miniMapBall != null && ball != null && !ball.IsDestroyed)
        {
            PlaceDot(miniMapBall, ball.radarPos, hw, hh, cx, cy);
            // The ball's own colour, apart from both kits and both people's for the chosen colour vision.
            if (ballDotVision != PtColourVision.Current || ballDotMatch != match)
            {
                // The colours are worked out again only when the colour vision or the match
                // changes, not each frame.
                ballDotVision = PtColourVision.Current;
                ballDotMatch = match;
                var kit1 = match?.leftTeam?.miniMapColour ?? Color.White;
                var kit2 = match?.rightTeam?.miniMapColour ?? Color.White;
                var dot = PtColourVision.BallDot(kit1, kit2);
                miniMapBall.color = dot;
                // A rim that stands out from the dot: dark round a light dot, white round a dark one.
                miniMapBall.outlineColor = 0.2126f * dot.r + 0.7152f * dot.g + 0.0722f * dot.b > 0.5f
                    ? Color.FromHex("#000000D0") : Color.FromHex("#FFFFFFF0");
            }
        }

        var dots = miniMapPlayers;
        if (dots == null) return;
        // Taken from the table built by SpawnObjects, since the player lists can have a different
        // length.
        int perSide = dots.GetLength(1);
        for (int t = 0; t < 2; t++)
        {
            var players = m.teams[t]?.players;
            for (int p = 0; p < perSide; p++)
            {
                var dot = dots[t, p];
                if (dot == null) continue;
                // A place no longer filled in the list counts as no player, and its dot is hidden.
                var player = players != null && p < players.Count ? players[p] : null;
                bool visible = player != null && !player.IsDestroyed && player.SceneObject.ActiveSelf;
                if (dot.SceneObject.ActiveSelf != visible) dot.SceneObject.SetActive(visible);
                if (visible) PlaceDot(dot, player!.radarPos, hw, hh, cx, cy);
            }
        }
    }

    /// <summary>
    /// radarPos is measured from the centre, with -1 and 1 at the edges. In an area 200 wide, 0.5
    /// lies 50 right of the centre: x is 50 for a pivot in the middle and 150 for one at the left
    /// edge, where cx is 100.
    /// </summary>
    static void PlaceDot(Image dot, Vector2 r, float hw, float hh, float cx, float cy) =>
        dot.RectTransform.anchoredPosition = new Vector2(hw * r.X + cx, hh * r.Y + cy);

    /// <summary>Turns the mini-map for the camera directions that do not run left to right (not used by the shipped cameras).</summary>
    public void RotateMiniMap()
    {
        if (miniMap == null || !autoRotateMiniMapForCam) return;
        var cam = PtMatchCamera.Instance;
        if (cam == null) return;
        float turn = cam.playDirection switch
        {
            PtMatchCamera.playDirections.left => 180f,
            PtMatchCamera.playDirections.up => 90f,
            PtMatchCamera.playDirections.down => 270f,
            _ => 0f,
        };
        var t = miniMap.Transform;
        t.LocalEulerAngles = miniMapDefaultLocalRotation + new Vector3(0, 0, turn);
        // A quarter turn stands the map upright, so these two views also shift it by
        // autoAdjustPortraitPos.
        bool portrait = cam.playDirection is PtMatchCamera.playDirections.up or PtMatchCamera.playDirections.down;
        t.LocalPosition = miniMapDefaultLocalPosition +
                          (portrait ? new Vector3(autoAdjustPortraitPos.X, autoAdjustPortraitPos.Y, 0) : Vector3.Zero);
    }

    // ---------------------------------------------------------------- off-screen arrows

    public void UpdateArrows(float dt)
    {
        var m = match;
        for (int t = 0; t < 2; t++)
        {
            // A missing match or team gives null players below, which hides the arrows.
            var team = m != null && t < m.teams.Length ? m.teams[t] : null;
            UpdateArrow(arrowPass[t], team?.potentialPassPlayer);
            UpdateArrow(arrowControl[t], team?.controlPlayer);
            TintForPerson(arrowControl[t], team);
        }
    }

    // The control arrow wears its person's colour, as the ground marker under that footballer does.
    static void TintForPerson(Image? arrow, PtTeam? team)
    {
        if (arrow == null || team == null) return;
        int person = team.userControlIndex;
        // An index outside the known persons, such as a negative one, leaves the arrow's colour as
        // it was.
        if (person < 0 || person >= PtPersonMarker.persons) return;
        var colour = PtColourVision.Person(person);
        if (arrow.color != colour) arrow.color = colour;
    }

    void UpdateArrow(Image? arrow, PtPlayer? player)
    {
        if (arrow == null) return;
        var hud = rectTransform;
        // Stays false unless every test below passes, so the last line also hides an arrow that is
        // no longer needed.
        bool show = false;
        if (hud != null && player != null && !player.IsDestroyed && player.isPartiallyOffScreen)
        {
            var own = arrow.RectTransform;
            float scale = own.Canvas?.ScaleFactor ?? 1f;
            // Half the longer side keeps the whole arrow on screen at any angle. It is turned from
            // canvas units into pixels: 64 by 48 at scale 1.5 gives an inset of 48.
            float inset = MathF.Max(own.sizeDelta.X, own.sizeDelta.Y) * 0.5f;
            if (scale > 0f) inset *= scale;
            var c = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            // Fails while the footballer's centre is still inside the inset border, so one only
            // just cut off by the screen edge gets no arrow.
            if (EdgeCrossing(c, player.screenRect.Center, inset, Screen.Width, Screen.Height, out var x))
            {
                show = true;
                var hudRect = hud.ScreenRect;
                // The HUD's pivot in screen pixels. The arrow is anchored there, so its position
                // is the distance from this point, divided by the scale to return to canvas units.
                var pivot = new Vector2(hudRect.x + hudRect.width * hud.pivot.X, hudRect.y + hudRect.height * hud.pivot.Y);
                own.anchorMin = own.anchorMax = hud.pivot;
                own.anchoredPosition = scale > 0f ? (x - pivot) / scale : x - pivot;
                // The vector runs from the border back to the centre, away from the footballer.
                // The angle is in degrees and is converted to radians on the next line.
                float angle = ZrUtils.GetAngleFromVector(c - x);
                arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
            }
        }
        if (arrow.SceneObject.ActiveSelf != show) arrow.SceneObject.SetActive(show);
    }

    /// <summary>
    /// Where the line from the centre <paramref name="c"/> to <paramref name="p"/> leaves the screen
    /// border inset by <paramref name="inset"/>: top, right, bottom, then left edge.
    /// </summary>
    public static bool EdgeCrossing(Vector2 c, Vector2 p, float inset, float width, float height, out Vector2 crossing)
    {
        // y grows upwards. On a 1920 by 1080 screen with inset 48, a footballer at (2160, 540)
        // misses the parallel top edge and crosses the right one at (1872, 540). On an exact
        // corner the edge tested first wins.
        float left = inset, right = width - inset, bottom = inset, top = height - inset;
        if (Crosses(c, p, new Vector2(left, top), new Vector2(right, top), out crossing)) return true;
        if (Crosses(c, p, new Vector2(right, top), new Vector2(right, bottom), out crossing)) return true;
        if (Crosses(c, p, new Vector2(right, bottom), new Vector2(left, bottom), out crossing)) return true;
        return Crosses(c, p, new Vector2(left, bottom), new Vector2(left, top), out crossing);
    }

    /// <summary>
    /// Solves a + t * r = c + u * s with cross products; the segments meet only if both t and u lie
    /// in 0..1. In the example of the right edge above, t is 0.76 and u is 0.5.
    /// </summary>
    static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 at)
    {
        at = Vector2.Zero;
        var r = b - a;
        var s = d - c;
        float denom = r.X * s.Y - r.Y * s.X;
        // Near zero the segments are parallel or one has no length, and the divisions below would
        // be meaningless.
        if (MathF.Abs(denom) < 1e-6f) return false;
        var ac = c - a;
        float t = (ac.X * s.Y - ac.Y * s.X) / denom;
        float u = (ac.X * r.Y - ac.Y * r.X) / denom;
        // t above 1 means the footballer lies short of this edge; u out of range means the line
        // passes beyond the edge's ends.
        if (t < 0f || t > 1f || u < 0f || u > 1f) return false;
        at = a + r * t;
        return true;
    }

    /// <summary>
    /// Runs when the module loads, so the reset is registered without any HUD having been made.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
