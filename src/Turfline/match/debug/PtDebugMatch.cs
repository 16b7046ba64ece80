using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match.Debug;

/// <summary>
/// A development aid in a pitch scene. Opened on its own (no match running or on its way), the
/// pitch starts a test match with the teams and ball set here. While a match runs, a key
/// toggles debug lines of the AI's view of the pitch: zones, rows and the search grid, the
/// footballers' markers, radii and visibility rectangles, and the ball's holder.
/// </summary>
public sealed class PtDebugMatch : Behaviour
{
    public const float markerSize = 2.0f;
    public const float markerSizeBig = 3.0f;
    /// <summary>Seconds after the start before the test launch looks for a running match.</summary>
    public const float launchDelay = 0.5f;

    // ---- the test match
    /// <summary>Team template paths of the test match; without both there is none.</summary>
    public string? team1, team2;
    public PtInput.inputTypes teamInput1 = PtInput.inputTypes.ai, teamInput2 = PtInput.inputTypes.ai;
    public string ballPath = BallContent.defaultPath;
    public float matchDuration = 4f;
    public bool needsWinner;
    public bool overrideDifficulty;
    public int difficulty;

    // ---- what is drawn
    public bool showPlayerMarkers;
    public bool showPlayerTargets;
    public bool showVisibleRect;
    public bool showPlayerBallLostDistance;
    public bool showPlayerDribble;
    public bool showPlayerPersonalSpace;
    public bool showBallToBallPlayer;
    public bool showZones;
    public bool showRows;
    public bool showGrid;

    /// <summary>Shows and hides the whole overlay.</summary>
    public Key toggleKey = Key.F3;
    /// <summary>Whether the overlay is drawn; the key flips it.</summary>
    public bool overlayVisible;

    public PtMatch? match;
    public PtBall? ball;
    bool launchChecked;

    public static PtDebugMatch? Instance { get; private set; }

    // Colours of the lines.
    static readonly Color yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    static readonly Color brightYellow = new(1f, 1f, 0f, 1f);
    static readonly Color cyan = new(0f, 1f, 1f, 1f);
    static readonly Color passColour = new(0f, 0f, 1f, 0.5f);
    static readonly Color targetColour = new(1f, 0f, 0f, 0.5f);
    static readonly Color red = new(1f, 0f, 0f, 1f);
    static readonly Color green = new(0f, 1f, 0f, 1f);
    static readonly Color blue = new(0f, 0f, 1f, 1f);
    static readonly Color white = new(1f, 1f, 1f, 1f);
    static readonly Color dribbleOther = new(0.4f, 1f, 0.4f, 1f);
    static readonly Color zoneColour = new(1f, 0.55f, 0.1f, 1f);
    static readonly Color zoneColourAlt = new(1f, 0.85f, 0.3f, 1f);
    static readonly Color rowColour = new(0.6f, 0.4f, 1f, 0.9f);
    static readonly Color gridColour = new(1f, 1f, 1f, 0.35f);
    static readonly Color gridTakenColour = new(1f, 0.3f, 0.3f, 1f);
    static readonly Color labelColour = new(1f, 1f, 1f, 0.9f);
    static readonly Color legendBack = new(0f, 0f, 0f, 0.45f);

    // Labels made once, so drawing them allocates nothing.
    static readonly string[] zoneLabels = MakeLabels("Z", PtFieldProperties.maxZones);
    static readonly string[] rowLabels = MakeLabels("R", PtFieldProperties.maxRows);
    const string legendTitle = "Debug overlay";
    string legendHint = "";

    static string[] MakeLabels(string prefix, int count)
    {
        var labels = new string[count];
        for (int i = 0; i < count; i++) labels[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return labels;
    }

    /// <summary>A test pitch: this object carries the teams of a test match of its own.</summary>
    public bool IsTestPitch => !string.IsNullOrEmpty(team1) && !string.IsNullOrEmpty(team2);

    /// <summary>True while this object is still going to start a test match of its own.</summary>
    public bool WillLaunchTestMatch =>
        !launchChecked && IsActiveAndEnabled && IsTestPitch;

    protected internal override void Awake()
    {
        Instance = this;
        legendHint = toggleKey + ": hide";
    }

    protected internal override void Start() => Invoke(nameof(LaunchTestMatch), launchDelay);

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        match = null;
        ball = null;
    }

    /// <summary>Starts the test match unless a match (or its launch) exists already.</summary>
    public void LaunchTestMatch()
    {
        launchChecked = true;
        TakeReferences();
        if (PtMatch.Instance != null || PtNewMatch.Instance != null) return;
        // An empty pitch and loading scene keep the pitch that is open.
        PtMatch.Start(new MatchSetup
        {
            Kind = MatchKind.test,
            Team1 = team1,
            Team2 = team2,
            Input1 = teamInput1,
            Input2 = teamInput2,
            Ball = ballPath,
            Minutes = matchDuration,
            NeedsWinner = needsWinner,
            Difficulty = overrideDifficulty ? difficulty : -1,
        });
    }

    void TakeReferences()
    {
        match = PtMatch.Instance;
        ball = PtBall.Instance;
    }

    protected internal override void Update()
    {
        TakeReferences();
        if (PtDebugKeys.Allowed && Input.GetKeyDown(toggleKey)) overlayVisible = !overlayVisible;
    }

    protected internal override void LateUpdate()
    {
        var cam = ActiveCamera();
        if (cam == null) return;
        if (!cam.DynamicUseFixedUpdate) Draw(cam, 0f);
        // Screen text is made afresh every frame, whichever phase draws the lines.
        DrawLabels(cam);
    }

    protected internal override void FixedUpdate()
    {
        // A frame may run no physics step: lines drawn here last until the next one, so they do not flicker.
        var cam = ActiveCamera();
        if (cam != null && cam.DynamicUseFixedUpdate) Draw(cam, GameTime.FixedDeltaTime);
    }

    /// <summary>The match camera when the overlay is on and there is a match past its loading, else none.</summary>
    PtMatchCamera? ActiveCamera()
    {
        if (!overlayVisible || match == null || match.IsDestroyed || match.state <= PtMatch.states.loadingPlayers) return null;
        var cam = PtMatchCamera.Instance;
        return cam != null && !cam.IsDestroyed ? cam : null;
    }

    /// <summary>One pass of every enabled item; <paramref name="duration"/> 0 lasts one frame.</summary>
    public void Draw(PtMatchCamera matchCamera, float duration)
    {
        var m = match;
        if (m == null) return;
        var cam = matchCamera.Cam ?? matchCamera.GetComponentInChildren<Camera>();
        var field = m.field ?? PtFieldProperties.Instance;

        if (field != null) DrawPitchModel(field, duration);
        if (showPlayerMarkers) DrawPlayerMarkers(m, duration);
        DrawPlayers(m.leftTeam, cam, duration);
        DrawPlayers(m.rightTeam, cam, duration);
        DrawBall(m, cam, duration);
    }

    /// <summary>Zone and row numbers over the pitch and the overlay's legend.</summary>
    public void DrawLabels(PtMatchCamera matchCamera)
    {
        var cam = matchCamera.Cam ?? matchCamera.GetComponentInChildren<Camera>();
        var field = match?.field ?? PtFieldProperties.Instance;
        if (field != null && cam != null)
        {
            float y = field.groundY;
            if (showZones)
                for (int i = 0; i < PtFieldProperties.maxZones; i++)
                {
                    var z = field.zones[i];
                    Label(cam, new Vector3(z.center.X, y, z.max.Z + 1.5f), zoneLabels[i]);
                }
            if (showRows)
            {
                // Row numbers run down the middle of the view, where the camera looks along the pitch.
                float x = Math.Clamp(cam.Transform.Position.X, field.PlayArea.min.X, field.PlayArea.max.X);
                for (int i = 0; i < PtFieldProperties.maxRows; i++)
                {
                    var r = field.rows[i];
                    Label(cam, new Vector3(x - 6f, y, r.center.Z), rowLabels[i]);
                }
            }
        }
        DrawLegend();
    }

    // ------------------------------------------------------------------ the AI's pitch

    void DrawPitchModel(PtFieldProperties field, float duration)
    {
        float y = field.groundY + 0.03f;
        if (showZones)
            for (int i = 0; i < PtFieldProperties.maxZones; i++)
            {
                var z = field.zones[i];
                var c = new Vector3(z.center.X, y, z.center.Z);
                // A zone's outline drawn slightly inside its neighbours' so shared edges stay apart.
                DrawRectUp(c, new Vector2(z.size.X - 0.2f, z.size.Z - 0.2f), (i & 1) == 0 ? zoneColour : zoneColourAlt, duration);
            }

        if (showRows)
            for (int i = 0; i < PtFieldProperties.maxRows; i++)
            {
                var r = field.rows[i];
                // Rows overlap: each is drawn a little higher so both edges of an overlap show.
                var c = new Vector3(r.center.X, y + 0.01f * i, r.center.Z);
                DrawRectUp(c, new Vector2(r.size.X, r.size.Z), rowColour, duration);
            }

        if (showGrid && field.grids != null)
        {
            var grids = field.grids;
            int w = grids.GetLength(0), h = grids.GetLength(1);
            var start = field.gridStartPosTopLeft;
            var size = field.gridSize;
            float x0 = start.X, x1 = start.X + size.X * w, z0 = start.Z, z1 = start.Z - size.Z * h;
            for (int x = 0; x <= w; x++)
            {
                float lx = x0 + size.X * x;
                DebugDraw.DrawLine(new Vector3(lx, y, z0), new Vector3(lx, y, z1), gridColour, duration);
            }
            for (int z = 0; z <= h; z++)
            {
                float lz = z0 - size.Z * z;
                DebugDraw.DrawLine(new Vector3(x0, y, lz), new Vector3(x1, y, lz), gridColour, duration);
            }
            // Cells with footballers in them, as the open-space searches see them.
            for (int x = 0; x < w; x++)
                for (int z = 0; z < h; z++)
                {
                    var g = grids[x, z];
                    if (g == null || g.playerWeight <= 0) continue;
                    var c = new Vector3(g.bounds.center.X, y, g.bounds.center.Z);
                    float r = MathF.Min(size.X, size.Z) * 0.2f * MathF.Min(g.playerWeight, 2);
                    DrawCrossUp(c, r, gridTakenColour, duration);
                }
        }
    }

    static void Label(Camera cam, Vector3 world, string text)
    {
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= cam.nearClipPlane || s.X < 0 || s.X > Screen.Width || s.Y < 0 || s.Y > Screen.Height) return;
        float size = MathF.Max(12f, Screen.Height * 0.022f);
        Overlay.DrawText(text, s.X, Screen.Height - s.Y - size * 0.5f, size, labelColour, 0.5f);
    }

    void DrawLegend()
    {
        float size = MathF.Max(12f, Screen.Height * 0.022f);
        float x = 10f, y = Screen.Height * 0.12f;
        float width = MathF.Max(Overlay.MeasureText(legendTitle, size), Overlay.MeasureText(legendHint, size * 0.9f));
        Overlay.DrawRect(new Rect(x - 6f, y - 4f, width + 12f, size * 2.3f + 8f), legendBack);
        Overlay.DrawText(legendTitle, x, y, size, labelColour);
        Overlay.DrawText(legendHint, x, y + size * 1.3f, size * 0.9f, labelColour);
    }

    // ------------------------------------------------------------------ footballers and ball

    static void DrawPlayerMarkers(PtMatch m, float duration)
    {
        // Each person's footballer: squares on the one with the ball, a circle otherwise.
        var teams = m.teams;
        for (int t = 0; t < teams.Length; t++)
        {
            var team = teams[t];
            var p = team?.controlPlayer;
            if (team == null || team.userControlIndex < 0 || p == null) continue;
            var pos = p.Transform.Position;
            if (p == m.ballPlayer)
            {
                DrawRectUp(pos, new Vector2(markerSize, markerSize), brightYellow, duration);
                DrawRectUp(pos, new Vector2(markerSizeBig, markerSizeBig), brightYellow, duration);
            }
            else DrawCircleUp(pos, 1f, 10, brightYellow, duration);
        }
        // The receiver the ball holder's team would pass to now, then each team's chosen receiver.
        var potential = m.ballPlayer?.team?.potentialPassPlayer;
        if (potential != null) DrawRectUp(potential.Transform.Position, new Vector2(markerSize, markerSize), cyan, duration);
        for (int t = 0; t < teams.Length; t++)
        {
            var pass = teams[t]?.passPlayer;
            if (pass != null) DrawRectUp(pass.Transform.Position, new Vector2(markerSize, markerSize), passColour, duration);
        }
    }

    void DrawPlayers(PtTeam? team, Camera? cam, float duration)
    {
        var players = team?.players;
        if (players == null) return;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p == null || p.IsDestroyed) continue;
            var pos = p.Transform.Position;
            if (showPlayerTargets) DrawTarget(p, pos, duration);
            if (showVisibleRect) DrawVisibleRect(p, cam, duration);
            if (showPlayerBallLostDistance) DrawCircleUp(pos, MathF.Sqrt(p.ballLostDistanceSqr), 10, red, duration);
            if (showPlayerDribble)
            {
                DrawCircleUp(pos, p.BallDribbleDistanceMin, 10, green, duration);
                DrawCircleUp(pos, p.BallDribbleDistanceMax, 10, blue, duration);
            }
            if (showPlayerPersonalSpace) DrawCircleUp(pos, p.PersonalSpaceRadius, 10, yellow, duration);
        }
    }

    /// <summary>Where the footballer is heading: his target object, else his target point when he has one.</summary>
    static void DrawTarget(PtPlayer p, Vector3 pos, float duration)
    {
        Vector3 target;
        var obj = p.targetObject;
        if (obj != null && !obj.IsDestroyed) target = obj.Transform.Position;
        else if (p.gotoTargetPos) target = p.targetPos;
        else return;
        DebugDraw.DrawLine(pos, target, targetColour, duration);
        DrawCrossUp(target, 0.5f, targetColour, duration);
    }

    /// <summary>The line colour for a ball holder's dribble: standing white, running on blue, anything else green.</summary>
    public static Color DribbleColour(PtPlayer.dribbleStates state) => state switch
    {
        PtPlayer.dribbleStates.idle => white,
        PtPlayer.dribbleStates.moveForward => blue,
        _ => dribbleOther,
    };

    void DrawBall(PtMatch m, Camera? cam, float duration)
    {
        var b = ball ?? m.ball;
        if (b == null || b.IsDestroyed) return;
        if (showVisibleRect) DrawVisibleRect(b, cam, duration);
        var holder = m.ballPlayer;
        if (showBallToBallPlayer && holder != null)
        {
            var from = b.Transform.Position;
            var to = holder.Transform.Position;
            var c = DribbleColour(holder.dribbleState);
            DebugDraw.DrawLine(from, to, c, duration);
            DebugDraw.DrawLine(from + new Vector3(0.01f, 0, 0), to + new Vector3(0.01f, 0, 0), c, duration);
            DebugDraw.DrawLine(from + new Vector3(0.02f, 0, 0), to + new Vector3(0.02f, 0, 0), c, duration);
        }
    }

    /// <summary>The object's visibility rectangle in its vertical plane, and its screen rectangle turned back into the world.</summary>
    static void DrawVisibleRect(PtPitchObject obj, Camera? cam, float duration)
    {
        if (!obj.IsVisibleAndInfrontOfCamera) return;
        var pos = obj.Transform.Position;
        var r = obj.visibleRect;
        var a = new Vector3(pos.X + r.x, pos.Y + r.y + r.height, pos.Z);
        var b = new Vector3(pos.X + r.x + r.width, pos.Y + r.y + r.height, pos.Z);
        var c = new Vector3(pos.X + r.x + r.width, pos.Y + r.y, pos.Z);
        var d = new Vector3(pos.X + r.x, pos.Y + r.y, pos.Z);
        DebugDraw.DrawLine(a, b, yellow, duration);
        DebugDraw.DrawLine(b, c, yellow, duration);
        DebugDraw.DrawLine(c, d, yellow, duration);
        DebugDraw.DrawLine(d, a, yellow, duration);
        DrawCrossUp((a + c) * 0.5f, 0.1f, yellow, duration);
        if (cam == null) return;

        var s = obj.screenRect;
        float depth = MathF.Abs(pos.Z - cam.Transform.Position.Z);
        var s0 = cam.ScreenToWorldPoint(new Vector3(s.x, s.y, depth));
        var s1 = cam.ScreenToWorldPoint(new Vector3(s.x + s.width, s.y, depth));
        var s2 = cam.ScreenToWorldPoint(new Vector3(s.x + s.width, s.y + s.height, depth));
        var s3 = cam.ScreenToWorldPoint(new Vector3(s.x, s.y + s.height, depth));
        DebugDraw.DrawLine(s0, s1, blue, duration);
        DebugDraw.DrawLine(s1, s2, blue, duration);
        DebugDraw.DrawLine(s2, s3, blue, duration);
        DebugDraw.DrawLine(s3, s0, blue, duration);
    }

    // ------------------------------------------------------------------ primitives

    /// <summary>A w × d rectangle on the ground around <paramref name="centre"/>.</summary>
    public static void DrawRectUp(Vector3 centre, Vector2 size, Color colour, float duration)
    {
        float hw = size.X * 0.5f, hd = size.Y * 0.5f;
        var a = new Vector3(centre.X - hw, centre.Y, centre.Z + hd);
        var b = new Vector3(centre.X + hw, centre.Y, centre.Z + hd);
        var c = new Vector3(centre.X + hw, centre.Y, centre.Z - hd);
        var d = new Vector3(centre.X - hw, centre.Y, centre.Z - hd);
        DebugDraw.DrawLine(a, b, colour, duration);
        DebugDraw.DrawLine(b, c, colour, duration);
        DebugDraw.DrawLine(c, d, colour, duration);
        DebugDraw.DrawLine(d, a, colour, duration);
    }

    /// <summary>A circle on the ground of 6 to 20 sides.</summary>
    public static void DrawCircleUp(Vector3 centre, float radius, int maxSides, Color colour, float duration)
    {
        int sides = Math.Clamp(maxSides, 6, 20);
        float step = 2f * MathF.PI / sides;
        var prev = centre + new Vector3(0f, 0f, radius);
        for (int i = 1; i <= sides; i++)
        {
            float a = step * i;
            var next = centre + new Vector3(radius * MathF.Sin(a), 0f, radius * MathF.Cos(a));
            DebugDraw.DrawLine(prev, next, colour, duration);
            prev = next;
        }
    }

    /// <summary>An X on the ground.</summary>
    public static void DrawCrossUp(Vector3 centre, float radius, Color colour, float duration)
    {
        DebugDraw.DrawLine(centre + new Vector3(radius, 0, radius), centre - new Vector3(radius, 0, radius), colour, duration);
        DebugDraw.DrawLine(centre + new Vector3(-radius, 0, radius), centre + new Vector3(radius, 0, -radius), colour, duration);
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
