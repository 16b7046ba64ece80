using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Assets;

/// <summary>What makes one stadium look like itself; the pitch's geometry is the same everywhere.</summary>
public sealed class PitchLook
{
    /// <summary>The scene name (and stadium id).</summary>
    public string name = "green";
    public Color grassLight = Color.FromHex("#4E9A3C");
    public Color grassDark = Color.FromHex("#43883A");
    public Color surround = Color.FromHex("#3C7A34");
    public Color lines = new(0.95f, 0.95f, 0.93f);
    public Color standBase = Color.FromHex("#5E646E");
    public Color standSeats = Color.FromHex("#2F7D4A");
    public Color standSeatsAlt = Color.FromHex("#E6E6E6");
    public Color[] crowd =
    {
        Color.FromHex("#D64541"), Color.FromHex("#F2F2F2"), Color.FromHex("#2B4C7E"), Color.FromHex("#F5C242"),
        Color.FromHex("#1E1E1E"), Color.FromHex("#3E8E5A"),
    };
    public Color[] boards = { Color.FromHex("#1B5E20"), Color.FromHex("#F5F5F5"), Color.FromHex("#0D47A1"), Color.FromHex("#FFB300") };
    public Color sky = new(0.52f, 0.70f, 0.90f);
    public Color sunColor = new(1f, 0.97f, 0.9f);
    public Color ambient = new(0.42f, 0.44f, 0.48f);
    /// <summary>Ground friction multiplier for the footballers; above 1 the pitch is slippery.</summary>
    public float frictionScale = 1f;
    /// <summary>Template with the match's camera, input, HUD, markers and sounds for this pitch.</summary>
    public string matchTemplatesPath = MatchTemplatesContent.greenPath;
    /// <summary>Seed of the crowd's colours, so each stadium keeps its own crowd.</summary>
    public int crowdSeed = 11;
    /// <summary>Roofs over the long stands only, or all round; their colours.</summary>
    public RoofStyle roofs = RoofStyle.mainStands;
    public Color roof = Color.FromHex("#D9DDE2");
    public Color roofFascia = Color.FromHex("#2F7D4A");
    /// <summary>Floodlight masts in the corners, lamps along the roofs; lit at night.</summary>
    public bool masts = true, roofLights, night;

    /// <summary>
    /// Makes a new object on each read, as Red and Blue do, so changing a look taken from here does
    /// not carry over to the next reader.
    /// </summary>
    public static PitchLook Green => new();

    /// <summary>A red-seated bowl under a low evening sun.</summary>
    public static PitchLook Red => new()
    {
        name = "red",
        grassLight = Color.FromHex("#53983A"),
        grassDark = Color.FromHex("#478A33"),
        surround = Color.FromHex("#3F7630"),
        standBase = Color.FromHex("#4A3F3C"),
        standSeats = Color.FromHex("#B3261E"),
        standSeatsAlt = Color.FromHex("#7A1712"),
        boards = new[] { Color.FromHex("#B3261E"), Color.FromHex("#FAFAFA"), Color.FromHex("#212121"), Color.FromHex("#FFC107") },
        sky = new Color(0.86f, 0.62f, 0.45f),
        sunColor = new Color(1f, 0.86f, 0.68f),
        ambient = new Color(0.45f, 0.38f, 0.36f),
        crowdSeed = 23,
        roofs = RoofStyle.allRound,
        roof = Color.FromHex("#3A3F46"),
        roofFascia = Color.FromHex("#B3261E"),
        masts = false,
        roofLights = true,
    };

    /// <summary>A blue-seated arena under its floodlights at night.</summary>
    public static PitchLook Blue => new()
    {
        name = "blue",
        grassLight = Color.FromHex("#4A9B48"),
        grassDark = Color.FromHex("#3E8A40"),
        surround = Color.FromHex("#36743A"),
        standBase = Color.FromHex("#48505C"),
        standSeats = Color.FromHex("#1E5AA8"),
        standSeatsAlt = Color.FromHex("#DDE7F3"),
        boards = new[] { Color.FromHex("#0D47A1"), Color.FromHex("#F5F5F5"), Color.FromHex("#00897B"), Color.FromHex("#E53935") },
        sky = new Color(0.04f, 0.06f, 0.13f),
        // Floodlight: cool and a little weaker than the sun, the ambient a shade darker and bluer.
        sunColor = new Color(0.84f, 0.88f, 0.98f),
        ambient = new Color(0.3f, 0.34f, 0.46f),
        crowdSeed = 37,
        roofs = RoofStyle.allRound,
        roof = Color.FromHex("#DDE7F3"),
        roofFascia = Color.FromHex("#1E5AA8"),
        roofLights = true,
        night = true,
    };

    /// <summary>
    /// Each read builds a new array with three new looks. To adjust a look before it is registered,
    /// keep the instance and register that one.
    /// </summary>
    public static IReadOnlyList<PitchLook> All => new[] { Green, Red, Blue };
}

/// <summary>
/// Builds a pitch scene in code: a 105 × 68 m pitch with real markings, two goals with posts,
/// crossbars and nets as colliders, advertising boards, stands, a sun and a broadcast camera,
/// plus the authoring volumes the pitch model reads.
/// </summary>
public static class PitchScene
{
    /// <summary>
    /// Metres, with the origin on the centre spot: X runs along the length, Z across and Y up. The
    /// goal lines therefore lie at x = ±52.5 and the touch lines at z = ±34.
    /// </summary>
    public const float length = 105f;
    public const float width = 68f;
    public const float halfLength = length / 2f;
    public const float halfWidth = width / 2f;
    public const float lineWidth = 0.12f;
    public const float goalWidth = 7.32f;
    public const float goalHeight = 2.44f;
    public const float goalDepth = 2f;
    /// <summary>
    /// Equal to lineWidth, so that a post covers the goal line's whole thickness, from 52.38 to
    /// 52.5. Changing one without the other makes the frame and the painted line differ.
    /// </summary>
    public const float postThickness = 0.12f;
    public const float goalAreaDepth = 5.5f;
    public const float penaltyAreaDepth = 16.5f;
    public const float penaltyMarkDistance = 11f;
    public const float centreCircleRadius = 9.15f;
    public const float cornerArcRadius = 1f;
    /// <summary>
    /// Measured outwards from the touch line. The long edges of the mown stripes and the start of
    /// the side stands are derived from it, so they move with the boards.
    /// </summary>
    public const float boardDistanceSide = 4f;
    /// <summary>
    /// Measured outwards from the goal line; the end stands follow it, but the stripes do not. They
    /// end one stripe, about 5.83 m, beyond the goal line, so boards set further out would stand on
    /// the surround colour.
    /// </summary>
    public const float boardDistanceEnd = 5f;
    public const float boardHeight = 0.9f;

    /// <summary>
    /// Lifts the paint above the stripes at height 0, which in turn lie above the surround at
    /// -0.02. Without these gaps the flat layers would share a plane and flicker against each
    /// other.
    /// </summary>
    const float lineY = 0.01f;
    /// <summary>
    /// Mirrors a step to both halves of the pitch. The crowd also draws its random numbers in this
    /// order, so swapping the entries rearranges the spectators.
    /// </summary>
    static readonly float[] Sides = { -1f, 1f };

    /// <summary>
    /// Like the material methods below, returns a new material on each call. BuildGoal keeps one in
    /// a local to share it between the posts and the bar.
    /// </summary>
    public static PhysicsMaterial Grass() => new(0.5f, 0.6f, 0.7f, 0.06f);
    public static PhysicsMaterial Metal() => new(0.6f, 0.3f, 0.3f);
    public static PhysicsMaterial Boards() => new(0.35f, 0.5f, 0.5f);

    /// <summary>A net gives way and swallows the ball: no bounce, grips, soaks up the sliding motion.</summary>
    public static PhysicsMaterial Net() => new(0f, 1f, 1f, 0.8f)
    {
        bounceCombine = PhysicsMaterialCombine.Minimum,
        frictionCombine = PhysicsMaterialCombine.Maximum,
    };

    /// <summary>Ends the name of a pitch's test scene, which starts a match of its own.</summary>
    public const string testSceneSuffix = "-test";

    /// <summary>Teams and ball of a test match.</summary>
    public const string testTeam1 = "Teams/Argentina", testTeam2 = "Teams/Brazil";

    public static string TestSceneName(string sceneName) => sceneName + testSceneSuffix;

    /// <summary>
    /// Both builders capture the same look object, and nothing is built until one of them runs. A
    /// change made to that look after registering therefore still reaches the scene.
    /// </summary>
    public static void Register(PitchLook look)
    {
        Scenes.Register(look.name, () => Build(look));
        Scenes.Register(TestSceneName(look.name), () => Build(look, true));
    }

    /// <summary>
    /// Builds the scene's objects; call from a scene builder. With <paramref name="testMatch"/> the
    /// debug overlay starts a match of two stand-in teams when the pitch opens on its own.
    /// </summary>
    public static PtFieldProperties Build(PitchLook look, bool testMatch = false)
    {
        var world = Physics.World;
        world.hasGround = true;
        world.groundMaterial = Grass();
        Light.ambient = look.ambient;

        AppContent.AddPersistentSpawner();

        var gameplay = new SceneObject("Gameplay");
        var field = BuildPitchModel(look, gameplay.Transform);
        field.gameplay = gameplay;
        new SceneObject("Debug Ball Kicker", gameplay.Transform).AddComponent<PtDebugBallKicker>();
        new SceneObject("View Advertisment", gameplay.Transform).AddComponent<ViewAdvertisment>();
        var shadows = new SceneObject("Fake Shadow Spawner", gameplay.Transform).AddComponent<PtFakeShadowSpawner>();
        if (Templates.Exists(MarkersContent.footballerShadowPath)) shadows.shadowTemplate = Templates.Load(MarkersContent.footballerShadowPath);
        AddDebugMatch(gameplay.Transform, testMatch);
        FormationContent.AddManager(gameplay.Transform);

        BuildStadiumView(look, new SceneObject("Stadium").Transform);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0.35f, -1f, 0.55f));
        var light = sun.AddComponent<Light>();
        light.color = look.sunColor;

        var view = new Vector3(0f, 30f, -64f);
        var lookAt = new Vector3(0f, 0f, -6f);
        var camObj = new SceneObject("Scene Camera");
        camObj.Transform.Position = view;
        camObj.Transform.LookAt(lookAt);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.farClipPlane = 600f;
        cam.backgroundColor = look.sky;
        camObj.AddComponent<StadiumSky>().sky = look.sky;
        // Below any match camera, which takes over the view when it exists.
        cam.depth = -10;

        var camStart = new SceneObject("Camera Start");
        camStart.Transform.Position = view;
        camStart.Transform.LookAt(lookAt);
        field.cameraStartPosition = camStart;

        var recorder = new SceneObject("Replay Recorder", gameplay.Transform).AddComponent<PtReplayRecorder>();
        recorder.boneNames = FootballerBody.boneNames;
        RefereeContent.Add(gameplay.Transform);

        var cutscene = new SceneObject("Cutscene");
        var replay = cutscene.AddComponent<CutsceneController>();
        field.cutscene = replay;
        replay.recorder = recorder;
        replay.shadowMesh = MarkersContent.FootballerShadowMesh;
        replay.shadowMaterial = MarkersContent.ShadowMaterial();
        var replayView = new SceneObject("Replay Camera", cutscene.Transform).AddComponent<Camera>();
        replayView.fieldOfView = 34f;
        replayView.farClipPlane = 600f;
        replayView.backgroundColor = look.sky;
        // Above the match camera and the scene camera while the replay runs.
        replayView.depth = 20;
        replayView.Enabled = false;
        replay.replayCamera = replayView;
        cutscene.SetActive(false);
        return field;
    }

    /// <summary>The stadium as it is seen: grass, markings, goals, corner flags, boards and stands.</summary>
    public static void BuildStadiumView(PitchLook look, Transform stadium)
    {
        // Nearest first: the renderer draws its batches in this order, so what the crowd and the
        // stands hide of the grass and the terraces is never shaded (software renderers pay per pixel).
        BuildStands(look, stadium);
        BuildGoal(-1, stadium);
        BuildGoal(1, stadium);
        BuildCornerFlags(stadium);
        BuildBoards(look, stadium);
        BuildGrass(look, stadium);
        BuildMarkings(look, stadium, Detail.Stored > Detail.low);
    }

    /// <summary>The debug overlay with every item on; it shows at once only on a test pitch.</summary>
    static void AddDebugMatch(Transform parent, bool testMatch)
    {
        var debug = new SceneObject("Debug Match", parent).AddComponent<PtDebugMatch>();
        debug.showPlayerMarkers = debug.showPlayerTargets = debug.showVisibleRect = true;
        debug.showPlayerBallLostDistance = debug.showPlayerDribble = debug.showPlayerPersonalSpace = true;
        debug.showBallToBallPlayer = debug.showZones = debug.showRows = debug.showGrid = true;
        debug.overlayVisible = testMatch;
        if (!testMatch) return;
        if (Templates.Exists(testTeam1)) debug.team1 = testTeam1;
        if (Templates.Exists(testTeam2)) debug.team2 = testTeam2;
        debug.matchDuration = 4f;
    }

    // ---------------------------------------------------------------- pitch model

    static PtFieldProperties BuildPitchModel(PitchLook look, Transform parent)
    {
        var pitchObj = new SceneObject("Pitch", parent);
        var field = pitchObj.AddComponent<PtFieldProperties>();
        field.frictionScale = look.frictionScale;
        // The model's frame and corner arc are the ones built and drawn below.
        field.goalBarWidth = postThickness;
        field.cornerRadius = cornerArcRadius;
        if (Templates.Exists(look.matchTemplatesPath)) field.matchTemplates = Templates.Load<PtMatchTemplates>(look.matchTemplatesPath);
        field.slideTackleEffect = FootballerEffects.SlideTackleDust();
        // The stands: calm and excited beds, left and right, that the crowd blends as the play moves.
        field.ambientSounds = [.. CrowdSounds.Calm, .. CrowdSounds.Excited];
        field.ambientVolume = 0.5f;
        var crowd = pitchObj.AddComponent<PtCrowd>();
        crowd.groan = CrowdSounds.Groan;
        crowd.applause = CrowdSounds.Applause;
        crowd.whistling = CrowdSounds.Whistling;
        crowd.chant = CrowdSounds.Chant;

        // A rolling ball is out once it is wholly over the line.
        float r = BallContent.radius;
        field.allowBallOutTop = field.allowBallOutBottom = field.allowBallOutLeft = field.allowBallOutRight = r;

        field.playArea = Volume(pitchObj, "PlayArea", new Vector3(0, 1f, 0), new Vector3(length, 2f, width));
        var centre = new SceneObject("Centre", pitchObj.Transform);
        field.centre = centre.AddComponent<SphereVolume>();
        field.centre.radius = centreCircleRadius;

        float goalX = halfLength + goalDepth * 0.5f;
        var goalSize = new Vector3(goalDepth, goalHeight, goalWidth);
        field.leftGoalPosts = Volume(pitchObj, "LeftGoalPosts", new Vector3(-goalX, goalHeight * 0.5f, 0), goalSize);
        field.rightGoalPosts = Volume(pitchObj, "RightGoalPosts", new Vector3(goalX, goalHeight * 0.5f, 0), goalSize);

        var goalAreaSize = new Vector3(goalAreaDepth, 2f, goalWidth + 2 * goalAreaDepth);
        float goalAreaX = halfLength - goalAreaDepth * 0.5f;
        field.leftGoalArea = Volume(pitchObj, "LeftGoalArea", new Vector3(-goalAreaX, 1f, 0), goalAreaSize);
        field.rightGoalArea = Volume(pitchObj, "RightGoalArea", new Vector3(goalAreaX, 1f, 0), goalAreaSize);

        var penaltySize = new Vector3(penaltyAreaDepth, 2f, goalWidth + 2 * penaltyAreaDepth);
        float penaltyX = halfLength - penaltyAreaDepth * 0.5f;
        field.leftPenaltyArea = Volume(pitchObj, "LeftPenaltyArea", new Vector3(-penaltyX, 1f, 0), penaltySize);
        field.rightPenaltyArea = Volume(pitchObj, "RightPenaltyArea", new Vector3(penaltyX, 1f, 0), penaltySize);

        float markX = halfLength - penaltyMarkDistance;
        field.leftPenaltyMark = new SceneObject("LeftPenaltyMark", pitchObj.Transform);
        field.leftPenaltyMark.Transform.LocalPosition = new Vector3(-markX, 0, 0);
        field.rightPenaltyMark = new SceneObject("RightPenaltyMark", pitchObj.Transform);
        field.rightPenaltyMark.Transform.LocalPosition = new Vector3(markX, 0, 0);
        return field;
    }

    /// <summary>
    /// Makes a child object whose local position is the centre of the box. It is marked as a
    /// trigger, unlike the post, net and board colliders, because it describes a region and is not
    /// an obstacle.
    /// </summary>
    static BoxVolume Volume(SceneObject parent, string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        var v = obj.AddComponent<BoxVolume>();
        v.size = size;
        v.isTrigger = true;
        return v;
    }

    // ---------------------------------------------------------------- visible pitch

    static MeshRenderer Draw(Transform parent, string name, Mesh? mesh, Color color, bool unlit = false, bool transparent = false, bool shadows = true)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // Callers that assemble a mesh pass white here, because the colours already went in with
        // the shapes. That lets one renderer show many colours. The mesh may be null, as for the
        // stands, when makeMesh is set on the returned renderer instead.
        r.material = new Material(color, unlit) { transparent = transparent };
        r.castShadows = shadows;
        return r;
    }

    static void BuildGrass(PitchLook look, Transform parent)
    {
        var m = new MeshAssembler();
        const float tile = 3.5f;
        // Beyond the stripes the grass runs out under the boards and the stands.
        m.FlatRectTiled(-110f, -95f, 110f, 95f, -0.02f, look.surround, tile);
        // Mown stripes across the pitch, 18 in the play area and one more beyond each goal line;
        // the blades' texture over them catches the light a little differently in each.
        const int stripes = 18;
        float stripe = length / stripes;
        float zEdge = halfWidth + boardDistanceSide - 0.3f;
        for (int i = -1; i <= stripes; i++)
        {
            float x0 = -halfLength + i * stripe;
            m.FlatRectTiled(x0, -zEdge, x0 + stripe, zEdge, 0f, ((i & 1) == 0) ? look.grassLight : look.grassDark, tile);
        }
        Draw(parent, "Grass", m.Build("grass"), Color.White, shadows: false).material.texture = PitchTextures.Grass;
    }

    static readonly Vector2 lineMiddle = new(0.5f, 0.5f);

    static void BuildMarkings(PitchLook look, Transform parent, bool soft)
    {
        var m = new MeshAssembler();
        var c = look.lines;
        float w = lineWidth, hw = w * 0.5f;
        float x = halfLength - hw, z = halfWidth - hw;

        // Touch lines, goal lines, halfway line: the outer edge of each line is the boundary.
        Strip(m, soft, new(-halfLength, z), new(halfLength, z), w, lineY, c);
        Strip(m, soft, new(-halfLength, -z), new(halfLength, -z), w, lineY, c);
        Strip(m, soft, new(-x, -halfWidth), new(-x, halfWidth), w, lineY, c);
        Strip(m, soft, new(x, -halfWidth), new(x, halfWidth), w, lineY, c);
        Strip(m, soft, new(0, -halfWidth), new(0, halfWidth), w, lineY, c);

        Arc(m, soft, Vector2.Zero, centreCircleRadius, w, 0, 360, 96, lineY, c);
        m.Disc(Vector2.Zero, 0.15f, 16, lineY, c, lineMiddle);

        foreach (float side in Sides)
        {
            float line = side * halfLength;
            Box(m, soft, line, goalAreaDepth, goalWidth * 0.5f + goalAreaDepth, side, c);
            Box(m, soft, line, penaltyAreaDepth, goalWidth * 0.5f + penaltyAreaDepth, side, c);

            var mark = new Vector2(side * (halfLength - penaltyMarkDistance), 0);
            m.Disc(mark, 0.11f, 16, lineY, c, lineMiddle);
            // The arc outside the penalty area, 9.15 m from the mark.
            float reach = MathF.Acos((penaltyAreaDepth - penaltyMarkDistance) / centreCircleRadius) * 180f / MathF.PI;
            float facing = side < 0 ? 0f : 180f;
            Arc(m, soft, mark, centreCircleRadius, w, facing - reach, facing + reach, 32, lineY, c);

            foreach (float zs in Sides)
            {
                // Quarter circle at each corner, opening into the pitch.
                float from = side < 0 ? (zs < 0 ? 0f : 270f) : (zs < 0 ? 90f : 180f);
                Arc(m, soft, new Vector2(line, zs * halfWidth), cornerArcRadius, w, from, from + 90f, 12, lineY, c);
            }
        }
        // Soft-edged and blended, the mipmapped profile keeps far lines whole instead of broken into
        // dashes; at low detail they are plain strips, which a software renderer draws for less.
        var r = Draw(parent, "Markings", m.Build("markings"), Color.White, unlit: true, transparent: soft, shadows: false);
        if (soft) r.material.texture = PitchTextures.Line;
    }

    static void Strip(MeshAssembler m, bool soft, Vector2 a, Vector2 b, float width, float y, Color c)
    {
        if (soft) m.SoftStrip(a, b, width, y, c);
        else m.Strip(a, b, width, y, c);
    }

    static void Arc(MeshAssembler m, bool soft, Vector2 centre, float radius, float width, float from, float to, int segments, float y, Color c)
    {
        if (soft) m.SoftArc(centre, radius, width, from, to, segments, y, c);
        else m.Arc(centre, radius, width, from, to, segments, y, c);
    }

    // The three sides of a goal or penalty area standing on the goal line.
    static void Box(MeshAssembler m, bool soft, float goalLineX, float depth, float halfSpan, float side, Color c)
    {
        float w = lineWidth, hw = w * 0.5f;
        float inner = goalLineX - side * depth;
        float lineX = inner + side * hw;
        Strip(m, soft, new(lineX, -halfSpan), new(lineX, halfSpan), w, lineY, c);
        Strip(m, soft, new(goalLineX, halfSpan - hw), new(inner, halfSpan - hw), w, lineY, c);
        Strip(m, soft, new(goalLineX, -halfSpan + hw), new(inner, -halfSpan + hw), w, lineY, c);
    }

    /// <summary>One goal at the end <paramref name="side"/> (−1 left, +1 right): frame, net, and their colliders.</summary>
    static void BuildGoal(float side, Transform parent)
    {
        var goal = new SceneObject(side < 0 ? "LeftGoal" : "RightGoal", parent);
        float t = postThickness, ht = t * 0.5f;
        // The posts stand on the goal line with their back edges on its outer edge.
        float frameX = side * (halfLength - ht);
        float postZ = goalWidth * 0.5f + ht;
        float top = goalHeight + t;
        var metal = Metal();
        var white = new Color(0.96f, 0.96f, 0.96f);

        foreach (float zs in Sides)
        {
            var post = new SceneObject("Post", goal.Transform);
            post.Transform.LocalPosition = new Vector3(frameX, 0, zs * postZ);
            post.AddComponent<MeshRenderer>().Assign(MeshBuilder.Cylinder(ht, top, 16), white);
            var col = post.AddComponent<BoxVolume>();
            col.center = new Vector3(0, top * 0.5f, 0);
            col.size = new Vector3(t, top, t);
            col.material = metal;
        }

        var bar = new SceneObject("Crossbar", goal.Transform);
        bar.Transform.LocalPosition = new Vector3(frameX, goalHeight + ht, 0);
        var barMesh = new SceneObject("Mesh", bar.Transform);
        barMesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        barMesh.Transform.LocalPosition = new Vector3(0, 0, -(postZ + ht));
        barMesh.AddComponent<MeshRenderer>().Assign(MeshBuilder.Cylinder(ht, 2 * (postZ + ht), 16), white);
        var barCol = bar.AddComponent<BoxVolume>();
        barCol.size = new Vector3(t, t, 2 * (postZ + ht));
        barCol.material = metal;

        // Net: back, two sides and a roof just outside the goal's inside, so a ball in the goal never touches them first.
        var net = Net();
        const float nt = 0.04f;
        float backX = side * (halfLength + goalDepth + nt * 0.5f);
        float midX = side * (halfLength + goalDepth * 0.5f);
        float halfInside = goalWidth * 0.5f;
        NetPanel(goal, net, new Vector3(backX, goalHeight * 0.5f, 0), new Vector3(nt, goalHeight, goalWidth + 2 * nt));
        NetPanel(goal, net, new Vector3(midX, goalHeight * 0.5f, halfInside + nt * 0.5f), new Vector3(goalDepth, goalHeight, nt));
        NetPanel(goal, net, new Vector3(midX, goalHeight * 0.5f, -halfInside - nt * 0.5f), new Vector3(goalDepth, goalHeight, nt));
        NetPanel(goal, net, new Vector3(midX, goalHeight + nt * 0.5f, 0), new Vector3(goalDepth, nt, goalWidth + 2 * nt));
        Draw(goal.Transform, "Net", NetMesh(side), Color.White, transparent: true, shadows: false).material.texture = PitchTextures.Net;
    }

    static void NetPanel(SceneObject goal, PhysicsMaterial net, Vector3 centre, Vector3 size)
    {
        var panel = new SceneObject("NetPanel", goal.Transform);
        panel.Transform.LocalPosition = centre;
        var col = panel.AddComponent<BoxVolume>();
        col.size = size;
        col.material = net;
    }

    /// <summary>The net's cords on the back, the sides and the roof, in squares of 12 cm.</summary>
    static Mesh NetMesh(float side)
    {
        var m = new MeshAssembler();
        const float cell = 0.12f;
        float front = side * halfLength, back = side * (halfLength + goalDepth);
        float z = goalWidth * 0.5f, h = goalHeight;
        var c = Color.White;
        m.TiledQuad(new(back, 0, -z), new(back, 0, z), new(back, h, z), new(back, h, -z), new Vector3(-side, 0, 0), c, cell);
        foreach (float zs in Sides)
            m.TiledQuad(new(front, 0, zs * z), new(back, 0, zs * z), new(back, h, zs * z), new(front, h, zs * z), new Vector3(0, 0, -zs), c, cell);
        m.TiledQuad(new(front, h, -z), new(front, h, z), new(back, h, z), new(back, h, -z), -Vector3.UnitY, c, cell);
        return m.Build("net");
    }

    static void BuildCornerFlags(Transform parent)
    {
        var m = new MeshAssembler();
        var pole = new Color(0.95f, 0.95f, 0.95f);
        var band = new Color(0.85f, 0.1f, 0.1f);
        var flag = new Color(1f, 0.85f, 0.1f);
        foreach (float xs in Sides)
            foreach (float zs in Sides)
            {
                var basePos = new Vector3(xs * halfLength, 0, zs * halfWidth);
                // A white pole with red bands, a yellow flag with a red half towards the pitch.
                for (int k = 0; k < 5; k++)
                    m.Box(basePos + new Vector3(0, 0.15f + k * 0.3f, 0), new Vector3(0.045f, 0.3f, 0.045f), (k & 1) == 0 ? pole : band);
                m.Box(basePos + new Vector3(-xs * 0.1f, 1.34f, 0), new Vector3(0.2f, 0.28f, 0.012f), flag);
                m.Box(basePos + new Vector3(-xs * 0.3f, 1.34f, 0), new Vector3(0.2f, 0.28f, 0.012f), band);
            }
        Draw(parent, "CornerFlags", m.Build("corner flags"), Color.White);
    }

    /// <summary>Advertising boards round the pitch; they keep a loose ball in, as a real stadium's do.</summary>
    static void BuildBoards(PitchLook look, Transform parent)
    {
        var boards = new SceneObject("Boards", parent);
        var m = new MeshAssembler();
        var faces = new MeshAssembler();
        float zb = halfWidth + boardDistanceSide, xb = halfLength + boardDistanceEnd;
        const float thick = 0.1f, segment = 6f;
        int colour = 0;
        void Run(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float len = d.Length();
            int n = Math.Max(1, (int)MathF.Round(len / segment));
            var step = d / n;
            bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
            for (int i = 0; i < n; i++)
            {
                var c = from + step * (i + 0.5f) + new Vector3(0, boardHeight * 0.5f, 0);
                var size = alongX ? new Vector3(MathF.Abs(step.X), boardHeight, thick) : new Vector3(thick, boardHeight, MathF.Abs(step.Z));
                StadiumDressing.AdvertFace(faces, c, size, alongX, colour);
                m.Box(c, size, look.boards[colour++ % look.boards.Length]);
            }
            var col = new SceneObject("BoardCollider", boards.Transform);
            col.Transform.LocalPosition = (from + to) * 0.5f + new Vector3(0, boardHeight * 0.5f, 0);
            var v = col.AddComponent<BoxVolume>();
            v.size = alongX ? new Vector3(len, boardHeight, thick) : new Vector3(thick, boardHeight, len);
            v.material = Boards();
        }
        Run(new(-xb, 0, zb), new(xb, 0, zb));
        Run(new(-xb, 0, -zb), new(xb, 0, -zb));
        Run(new(-xb, 0, -zb), new(-xb, 0, zb));
        Run(new(xb, 0, -zb), new(xb, 0, zb));
        Draw(boards.Transform, "BoardFaces", m.Build("boards"), Color.White);
        // The adverts' picture is painted when the boards are first drawn.
        var advertFaces = faces.Build("adverts");
        var adverts = Draw(boards.Transform, "Adverts", null, Color.White);
        adverts.makeMesh = () =>
        {
            adverts.material.texture = StadiumDressing.AdvertTexture(look);
            return advertFaces;
        };
    }

    /// <summary>
    /// Four stands of stepped terraces with a speckled crowd. Nothing but the picture reads them,
    /// so their meshes (the largest of the scene) are made when they are first drawn.
    /// </summary>
    static void BuildStands(PitchLook look, Transform parent)
    {
        StadiumDressing.Build(look, parent);
        Draw(parent, "Stands", null, Color.White).makeMesh = () => StandsMesh(look);
    }

    /// <summary>
    /// Shared by StandsMesh and CrowdMesh, which both derive row heights and distances from these
    /// values. That keeps the spectators on the steps when the terraces are reshaped.
    /// </summary>
    const int standTiers = 14;
    const float standRise = 0.55f, standTread = 0.85f;
    const float standSideStart = halfWidth + boardDistanceSide + 3f;
    const float standEndStart = halfLength + boardDistanceEnd + 3f;
    const float standSideSpan = halfLength + 6f, standEndSpan = halfWidth + 2f;

    static Mesh StandsMesh(PitchLook look)
    {
        var m = new MeshAssembler();
        for (int k = 0; k < standTiers; k++)
        {
            // Each step is a solid box from the ground up to its own height, so no gap shows
            // beneath the higher ones. The first is 0.55 m high and the fourteenth 7.7 m.
            float h = (k + 1) * standRise;
            var seats = (k & 1) == 0 ? look.standSeats : look.standSeatsAlt;
            float ds = standSideStart + (k + 0.5f) * standTread;
            float de = standEndStart + (k + 0.5f) * standTread;
            foreach (float s in Sides)
            {
                m.Box(new Vector3(0, h * 0.5f, s * ds), new Vector3(2 * standSideSpan, h, standTread), seats);
                m.Box(new Vector3(s * de, h * 0.5f, 0), new Vector3(standTread, h, 2 * standEndSpan), seats);
            }
        }
        // The back walls close the terraces.
        float top = standTiers * standRise + 2f;
        // Half the wall's 1 m thickness is added, so its inner face meets the back of the last
        // step: 41 + 11.9 = 52.9 for the side stands.
        float backSide = standSideStart + standTiers * standTread + 0.5f, backEnd = standEndStart + standTiers * standTread + 0.5f;
        foreach (float s in Sides)
        {
            m.Box(new Vector3(0, top * 0.5f, s * backSide), new Vector3(2 * (standSideSpan + 20f), top, 1f), look.standBase);
            m.Box(new Vector3(s * backEnd, top * 0.5f, 0), new Vector3(1f, top, 2 * (standEndSpan + 16f)), look.standBase);
        }
        return m.Build("stands");
    }

    /// <summary>
    /// For the goal frame, whose meshes carry no colours of their own, so the colour goes into the
    /// material. Unlike Draw, it works on an existing renderer and leaves shadow casting as it is.
    /// </summary>
    static void Assign(this MeshRenderer r, Mesh mesh, Color colour)
    {
        r.mesh = mesh;
        r.material = new Material(colour);
    }
}

/// <summary>Registers the pitch scenes built here and the balls.</summary>
public static class PitchContent
{
    /// <summary>
    /// Registers each look's plain and test scene and then the balls; run it before a pitch is
    /// opened by name, because Build looks up the default ball template for test matches.
    /// </summary>
    public static void Register()
    {
        foreach (var look in PitchLook.All) PitchScene.Register(look);
        BallContent.Register();
    }
}
