using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The ground markers of a match (where the ball went out, under the mouse pointer) and the
/// blob shadows of the ball and the footballers. All are flat meshes lying a hair above their
/// object's origin, so they sit over the painted lines instead of fighting them.
/// </summary>
public static class MarkersContent
{
    public const string ballOutPath = "Markers/BallOut";
    public const string mousePath = "Markers/Mouse";
    public const string ballShadowPath = "Shadows/Ball";
    public const string footballerShadowPath = "Shadows/Footballer";

    // The footballers' own markers (shown and hidden by the footballer).
    public const string controlPath = "Markers/Control";
    public const string controlBallPath = "Markers/ControlBall";
    public const string controlBallDefenderPath = "Markers/ControlBallDefender";
    public const string controlBallMidfielderPath = "Markers/ControlBallMidfielder";
    public const string controlBallForwardPath = "Markers/ControlBallForward";
    public const string passPath = "Markers/Pass";
    public const string aiBallPath = "Markers/AiBall";

    /// <summary>
    /// Each person's colour under normal sight, the one of their HUD arrow; the colour-vision
    /// option picks others (<see cref="PtColourVision"/>), and the shapes (ring, square) differ as well.
    /// </summary>
    public static readonly Color[] personColours = { PtColourVision.palettes[0].person1, PtColourVision.palettes[0].person2 };
    public static readonly Color passColour = PtColourVision.passMarker;
    /// <summary>Dark edge on both sides of a marker's stroke, so it reads on light and dark grass stripes alike.</summary>
    static readonly Color edgeColour = new(0.05f, 0.07f, 0.05f, 1f);

    /// <summary>Height of the marker and shadow meshes above their objects (clear of lines at 0.01).</summary>
    const float lift = 0.012f;

    public static readonly Color ballOutColour = Color.FromHex("#FF5A1F");
    public static readonly Color mouseColour = Color.FromHex("#4FE3FF");
    static readonly Color shadowColour = new(0.02f, 0.03f, 0.02f, 0.55f);

    public static void Register()
    {
        Templates.Register(ballOutPath, BuildBallOut);
        Templates.Register(mousePath, BuildMouse);
        Templates.Register(controlPath, () => BuildControl("ControlMarker", false, 0));
        Templates.Register(controlBallPath, () => BuildControl("ControlBallMarker", true, 0));
        Templates.Register(controlBallDefenderPath, () => BuildControl("ControlBallDefenderMarker", true, 1));
        Templates.Register(controlBallMidfielderPath, () => BuildControl("ControlBallMidfielderMarker", true, 2));
        Templates.Register(controlBallForwardPath, () => BuildControl("ControlBallForwardMarker", true, 3));
        Templates.Register(passPath, BuildPass);
        Templates.Register(aiBallPath, BuildAiBall);
        Templates.Register(ballShadowPath, () => BuildShadow("BallShadow", BallBlob, 1f, 0.45f, 30f, 1f, 0.3f));
        // Footballers only jump: a shadow at full size and darkness on the grass, thinning out
        // over the height of a header.
        Templates.Register(footballerShadowPath, () => BuildShadow("FootballerShadow", FootballerBlob, 1f, 0.7f, 2.5f, 1f, 0.5f));
    }

    /// <summary>
    /// A broad ring with four chevrons pointing at the spot: seen from the stand-side camera the
    /// ring flattens to an ellipse, so it is made wide and bold to stay readable at 60 m.
    /// </summary>
    static SceneObject BuildBallOut()
    {
        var root = new SceneObject("BallOutMarker");
        var m = new MeshAssembler();
        var c = ballOutColour;
        m.Arc(Vector2.Zero, 1.3f, 0.28f, 0f, 360f, 40, lift, c);
        m.Disc(Vector2.Zero, 0.22f, 16, lift, c);
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + 90f * i) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            // Tip towards the centre, base just outside the ring.
            var tip = dir * 0.5f;
            var left = dir * 0.95f + side * 0.28f;
            var right = dir * 0.95f - side * 0.28f;
            m.Quad(P(tip), P(left), P(dir * 0.85f), P(right), Vector3.UnitY, c);
        }
        AddRenderer(root, m.Build("ball-out marker"), new Material(Color.White, unlit: true));
        // A translucent fill makes the spot read as an area on busy grass.
        var fill = new SceneObject("Fill", root.Transform);
        var f = new MeshAssembler();
        f.Disc(Vector2.Zero, 1.05f, 32, lift * 0.5f, c.WithAlpha(0.28f));
        AddRenderer(fill, f.Build("ball-out fill"), new Material(Color.White, unlit: true) { transparent = true });
        return root;
    }

    /// <summary>A ring broken into three arcs, so its spin shows, with a dot at the pointer's spot.</summary>
    static SceneObject BuildMouse()
    {
        var root = new SceneObject("MouseMarker");
        var m = new MeshAssembler();
        var c = mouseColour;
        for (int i = 0; i < 3; i++)
        {
            float from = i * 120f + 15f;
            m.Arc(Vector2.Zero, 0.9f, 0.16f, from, from + 90f, 12, lift, c);
        }
        m.Disc(Vector2.Zero, 0.12f, 12, lift, c);
        AddRenderer(root, m.Build("mouse marker"), new Material(Color.White, unlit: true));
        return root;
    }

    // ---------------------------------------------------------------- footballers' markers
    // Local +z is the footballer's facing. Strokes are broad so they survive the flat angle of the
    // stand-side camera; the middle stays open, where the footballer stands and the ball rolls.

    const float ringRadius = 0.85f, stroke = 0.15f, edge = 0.045f;

    /// <summary>
    /// The person's marker: a ring for person 1, a square for person 2. With the ball, an arrow
    /// ahead shows where he faces; the position variants add 1 (defender), 2 (midfielder) or
    /// 3 (forward) bars behind him.
    /// </summary>
    static SceneObject BuildControl(string name, bool withBall, int positionBars)
    {
        var root = new SceneObject(name);
        var marker = root.AddComponent<PtPersonMarker>();
        // One variant per person under each colour vision: index = vision * 2 + person.
        int persons = personColours.Length;
        marker.variants = new SceneObject?[persons * PtColourVision.palettes.Length];
        for (int variant = 0; variant < marker.variants.Length; variant++)
        {
            int person = variant % persons, vision = variant / persons;
            var v = new SceneObject("P" + (person + 1) + (vision == 0 ? "" : " " + PtColourVision.names[vision]), root.Transform);
            var m = new MeshAssembler();
            var palette = PtColourVision.palettes[vision];
            var c = person == 0 ? palette.person1 : palette.person2;
            if (person == 0) EdgedArc(m, ringRadius, 0f, 360f, 40, c);
            else EdgedSquare(m, ringRadius * 0.88f, c);
            if (withBall) Arrow(m, c);
            for (int i = 0; i < positionBars; i++) Bar(m, -(ringRadius + 0.2f + i * 0.2f), c);
            AddRenderer(v, m.Build(name + " P" + (person + 1)), new Material(Color.White, unlit: true));
            marker.variants[variant] = v;
        }
        return root;
    }

    /// <summary>The receiver of a pass: a broken white ring, so it never reads as a person's own.</summary>
    static SceneObject BuildPass()
    {
        var root = new SceneObject("PassMarker");
        var m = new MeshAssembler();
        for (int i = 0; i < 6; i++)
        {
            float from = i * 60f + 12f;
            EdgedArc(m, ringRadius * 0.9f, from, from + 36f, 6, passColour);
        }
        AddRenderer(root, m.Build("pass marker"), new Material(Color.White, unlit: true));
        return root;
    }

    /// <summary>A computer footballer on the ball: a thin red ring, quieter than the people's markers.</summary>
    static SceneObject BuildAiBall()
    {
        var root = new SceneObject("AiBallMarker");
        var variants = root.AddComponent<PtVisionVariants>();
        variants.variants = new SceneObject?[PtColourVision.palettes.Length];
        aiBallMeshes ??= new Mesh?[PtColourVision.palettes.Length];
        for (int vision = 0; vision < variants.variants.Length; vision++)
        {
            var v = new SceneObject(vision == 0 ? "Ring" : "Ring " + PtColourVision.names[vision], root.Transform);
            AddRenderer(v, aiBallMeshes[vision] ??= AiBallMesh(PtColourVision.palettes[vision].computerBall), new Material(Color.White, unlit: true));
            variants.variants[vision] = v;
        }
        return root;
    }

    // Every computer footballer carries one, built from the template: one mesh per colour vision serves them all.
    [AssetCache] static Mesh?[]? aiBallMeshes;

    static Mesh AiBallMesh(Color aiBallColour)
    {
        var m = new MeshAssembler();
        float r = ringRadius * 0.85f, w = stroke * 0.6f;
        m.Arc(Vector2.Zero, r + edge * 0.7f, edge * 0.7f, 0f, 360f, 36, lift, edgeColour);
        m.Arc(Vector2.Zero, r, w, 0f, 360f, 36, lift, aiBallColour);
        m.Arc(Vector2.Zero, r - w, edge * 0.7f, 0f, 360f, 36, lift, edgeColour);
        return m.Build("ai ball marker");
    }

    // A coloured stroke with a dark edge beside it on either side; the three never overlap, so nothing flickers.
    static void EdgedArc(MeshAssembler m, float radius, float from, float to, int segments, Color c)
    {
        m.Arc(Vector2.Zero, radius + edge, edge, from, to, segments, lift, edgeColour);
        m.Arc(Vector2.Zero, radius, stroke, from, to, segments, lift, c);
        m.Arc(Vector2.Zero, radius - stroke, edge, from, to, segments, lift, edgeColour);
    }

    static void EdgedSquare(MeshAssembler m, float half, Color c)
    {
        // Outer edge, stroke, inner edge: three square frames inside each other.
        Frame(m, half + edge, edge, edgeColour);
        Frame(m, half, stroke, c);
        Frame(m, half - stroke, edge, edgeColour);
    }

    // A square frame whose outer edge is at ±half, of the given width.
    static void Frame(MeshAssembler m, float half, float width, Color c)
    {
        float inner = half - width;
        m.FlatRect(-half, inner, half, half, lift, c);
        m.FlatRect(-half, -half, half, -inner, lift, c);
        m.FlatRect(-half, -inner, -inner, inner, lift, c);
        m.FlatRect(inner, -inner, half, inner, lift, c);
    }

    /// <summary>An arrowhead ahead of the marker, pointing where the footballer faces.</summary>
    static void Arrow(MeshAssembler m, Color c)
    {
        float baseZ = ringRadius + 0.12f, tipZ = ringRadius + 0.55f, halfW = 0.32f;
        // A dark arrowhead first, a little larger, then the coloured one just above it.
        m.Quad(P(new Vector2(0, tipZ + 0.07f)), P(new Vector2(halfW + 0.07f, baseZ - 0.04f)), P(new Vector2(0, baseZ + 0.12f)),
            P(new Vector2(-halfW - 0.07f, baseZ - 0.04f)), Vector3.UnitY, edgeColour);
        float y = lift + 0.005f;
        m.Quad(new Vector3(0, y, tipZ), new Vector3(halfW, y, baseZ), new Vector3(0, y, baseZ + 0.16f), new Vector3(-halfW, y, baseZ),
            Vector3.UnitY, c);
    }

    /// <summary>A short bar across the footballer's back line at local z.</summary>
    static void Bar(MeshAssembler m, float z, Color c)
    {
        m.FlatRect(-0.3f - edge, z - 0.06f - edge, 0.3f + edge, z + 0.06f + edge, lift, edgeColour);
        m.FlatRect(-0.3f, z - 0.06f, 0.3f, z + 0.06f, lift + 0.005f, c);
    }

    /// <summary>The soft shadow of a footballer and a material for it, for figures that are not footballers.</summary>
    public static Mesh FootballerShadowMesh => FootballerBlob;
    public static Material ShadowMaterial() => new(shadowColour, unlit: true) { transparent = true };

    // One mesh for all shadows of a kind; the fade lives in each shadow's own material.
    [AssetCache] static Mesh? ballBlob, footballerBlob;
    static Mesh BallBlob => ballBlob ??= Blob(0.17f);
    static Mesh FootballerBlob => footballerBlob ??= Blob(0.5f);

    static SceneObject BuildShadow(string name, Mesh blob, float scaleOnGround, float scaleAtMaxHeight, float maxHeight,
        float alphaOnGround, float alphaAtMaxHeight)
    {
        var root = new SceneObject(name);
        var shadow = root.AddComponent<PtFakeShadow>();
        shadow.scaleOnGround = scaleOnGround;
        shadow.scaleAtMaxHeight = scaleAtMaxHeight;
        shadow.maxHeight = maxHeight;
        shadow.alphaOnGround = alphaOnGround;
        shadow.alphaAtMaxHeight = alphaAtMaxHeight;
        var r = AddRenderer(root, blob, new Material(shadowColour, unlit: true) { transparent = true });
        r.castShadows = false;
        return root;
    }

    /// <summary>A disc dark in the middle whose edge fades to nothing (vertex alpha), so it looks soft.</summary>
    public static Mesh Blob(float radius, int segments = 24)
    {
        const float core = 0.55f;
        var vertices = new Vector3[1 + segments * 2];
        var colors = new Color[vertices.Length];
        vertices[0] = new Vector3(0, lift, 0);
        colors[0] = Color.White;
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            vertices[1 + i] = d * (radius * core) + new Vector3(0, lift, 0);
            colors[1 + i] = new Color(1, 1, 1, 0.85f);
            vertices[1 + segments + i] = d * radius + new Vector3(0, lift, 0);
            colors[1 + segments + i] = new Color(1, 1, 1, 0f);
        }
        var tris = new List<int>(segments * 9);
        for (int i = 0; i < segments; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % segments;
            int oa = a + segments, ob = b + segments;
            tris.Add(0); tris.Add(b); tris.Add(a);
            tris.Add(a); tris.Add(b); tris.Add(ob);
            tris.Add(a); tris.Add(ob); tris.Add(oa);
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh { name = "blob shadow", vertices = vertices, normals = normals, colors = colors, triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    static MeshRenderer AddRenderer(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        r.castShadows = false;
        return r;
    }

    static Vector3 P(Vector2 xz) => new(xz.X, lift, xz.Y);
}
