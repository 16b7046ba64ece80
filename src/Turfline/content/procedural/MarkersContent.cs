using System.Numerics;
using Turfline.Platform;

namespace Turfline;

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

    /// <summary>Height of the marker and shadow meshes above their objects (clear of lines at 0.01).</summary>
    const float lift = 0.012f;

    public static readonly Color ballOutColour = Color.FromHex("#FF5A1F");
    public static readonly Color mouseColour = Color.FromHex("#4FE3FF");
    static readonly Color shadowColour = new(0.02f, 0.03f, 0.02f, 0.55f);

    public static void Register()
    {
        Templates.Register(ballOutPath, BuildBallOut);
        Templates.Register(mousePath, BuildMouse);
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
