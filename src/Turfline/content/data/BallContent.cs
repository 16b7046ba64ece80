/*
 * Turns a table of ball looks into templates that build complete ball objects. Register stores one
 * builder per entry of All, and running a builder calls Build, which puts physics, collision,
 * sound and PtBall on a root object and the drawn sphere on a child. The looks differ only in id,
 * display name, colours and pattern. PatternedSphere paints the pattern into the mesh by asking
 * IsAccent about each vertex.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Assets;

/// <summary>
/// The match balls: one physics for all (a size-5 ball), each with its own two-colour
/// pattern. Templates live at "Balls/&lt;id&gt;".
/// </summary>
public static class BallContent
{
    public const string pathPrefix = "Balls/";
    public const string defaultId = "Ball_Default";
    /// <summary>
    /// All holds an entry with defaultId, so this path is registered once Register has run.
    /// </summary>
    public const string defaultPath = pathPrefix + defaultId;

    /// <summary>
    /// Shared by the rigid body, the collision sphere, PtBall and the drawn mesh, so what is seen
    /// matches what collides.
    /// </summary>
    public const float radius = 0.11f;
    public const float mass = 0.43f;
    /// <summary>Linear air drag per second: light, so kicks land close to where they were aimed.</summary>
    public const float drag = 0.1f;
    public const float angularDrag = 0.05f;
    /// <summary>Radians per second: a full-speed shot skidding along the grass, and no wilder.</summary>
    public const float maxSpin = 600f;

    /// <summary>
    /// IsAccent handles Rings in its default branch, so a new value without its own case would be
    /// drawn as rings.
    /// </summary>
    public enum Pattern { Panels, Stripes, Halves, Rings }

    /// <summary>
    /// The id ends the template path and also becomes the root object's name and PtBall.id, so it
    /// must be unique within All.
    /// </summary>
    public sealed record BallLook(string id, string displayName, Color main, Color accent, Pattern pattern);

    /// <summary>The default ball and one per selectable team (sharing that team's id).</summary>
    public static readonly IReadOnlyList<BallLook> All = new BallLook[]
    {
        new(defaultId, "Classic", Color.FromHex("#F8F8F8"), Color.FromHex("#151515"), Pattern.Panels),
        new("Argentina", "Celeste", Color.FromHex("#F4F8FB"), Color.FromHex("#75AADB"), Pattern.Stripes),
        new("Portugal", "Navigator", Color.FromHex("#C8102E"), Color.FromHex("#0B6E3A"), Pattern.Halves),
        new("France", "Tricolore", Color.FromHex("#F5F5F5"), Color.FromHex("#1F2F6B"), Pattern.Rings),
        new("Germany", "Adler", Color.FromHex("#F7F7F7"), Color.FromHex("#1A1A1A"), Pattern.Halves),
        new("Spain", "Fuego", Color.FromHex("#FFC400"), Color.FromHex("#C60B1E"), Pattern.Panels),
        new("Denmark", "Viking", Color.FromHex("#F5F5F5"), Color.FromHex("#C8102E"), Pattern.Rings),
        new("Brazil", "Samba", Color.FromHex("#FEDD00"), Color.FromHex("#1C9F3A"), Pattern.Stripes),
        new("Italy", "Azzurro", Color.FromHex("#0066B3"), Color.FromHex("#F2F2F2"), Pattern.Panels),
        new("England", "Lionheart", Color.FromHex("#FAFAFA"), Color.FromHex("#CE1124"), Pattern.Stripes),
    };

    public static PhysicsMaterial Leather() => new(0.8f, 0.5f, 0.6f, 0.06f);

    public static void Register()
    {
        foreach (var look in All)
        {
            var l = look;
            Templates.Register(pathPrefix + l.id, () => Build(l));
        }
    }

    public static SceneObject Build(BallLook look)
    {
        var root = new SceneObject(look.id);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = drag;
        rb.AngularDrag = angularDrag;
        // A ball rolling at 58 m/s turns at 58 / 0.11, about 527 radians per second, which stays
        // under this limit.
        rb.MaxAngularVelocity = maxSpin;
        rb.Material = Leather();
        rb.Radius = radius;
        // Swept every step: a 58 m/s shot covers 1.2 m per step, ten times a post's thickness.
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        var sphere = root.AddComponent<SphereVolume>();
        sphere.radius = radius;

        // The ball is heard where it is on the screen.
        var source = root.AddComponent<AudioSource>();
        source.spatialBlend = 1f;
        var sounds = root.AddComponent<PtBallSounds>();
        sounds.use2dAudio = false;
        sounds.bounceGround = StadiumSounds.Bounce;
        sounds.kickNear = StadiumSounds.KickNear;
        sounds.kickMedium = StadiumSounds.KickMedium;
        sounds.kickFar = StadiumSounds.KickFar;
        sounds.header = StadiumSounds.Header;
        sounds.throwIn = StadiumSounds.ThrowIn;
        sounds.goalkeeperCatch = StadiumSounds.GoalkeeperCatch;
        sounds.punch = StadiumSounds.Punch;
        sounds.goalkeeperThrowNear = StadiumSounds.GoalkeeperThrowNear;
        sounds.goalkeeperThrowMedium = StadiumSounds.GoalkeeperThrowMedium;
        sounds.goalkeeperThrowFar = StadiumSounds.GoalkeeperThrowFar;

        var ball = root.AddComponent<PtBall>();
        ball.id = look.id;
        ball.displayName = look.displayName;
        ball.radius = radius;
        // Looked up when the ball is built, not when it is registered; without a shadow template
        // the field keeps its initial value.
        if (Templates.Exists(MarkersContent.ballShadowPath)) ball.fakeShadowTemplate = Templates.Load(MarkersContent.ballShadowPath);

        var mesh = new SceneObject("Mesh", root.Transform);
        var r = mesh.AddComponent<MeshRenderer>();
        r.mesh = PatternedSphere(look);
        r.material = new Material(Color.White);
        return root;
    }

    static readonly Vector3[] panelCentres = IcosahedronVertices();

    /// <summary>A sphere with per-vertex colours drawing the ball's pattern.</summary>
    static Mesh PatternedSphere(BallLook look)
    {
        var mesh = MeshBuilder.Sphere(radius, 18, 28);
        var colors = new Color[mesh.vertices.Length];
        // The pattern is tested on the unit normal, not the position, so its thresholds hold for
        // any radius.
        for (int i = 0; i < colors.Length; i++)
            colors[i] = IsAccent(look.pattern, mesh.normals[i]) ? look.accent : look.main;
        mesh.colors = colors;
        mesh.name = "ball " + look.id;
        return mesh;
    }

    /// <summary>
    /// Expects n to be of unit length. A dot product above 0.93 means within about 21.6 degrees of
    /// a panel centre; neighbouring centres are 63.4 degrees apart, so patches never overlap.
    /// </summary>
    static bool IsAccent(Pattern pattern, Vector3 n)
    {
        switch (pattern)
        {
            case Pattern.Panels:
                // Twelve dark pentagon-like patches, as on the classic ball.
                foreach (var c in panelCentres)
                    if (Vector3.Dot(n, c) > 0.93f) return true;
                return false;
            case Pattern.Stripes:
                return MathF.Abs(n.Y) < 0.22f || MathF.Abs(n.X) < 0.12f;
            case Pattern.Halves:
                // Splits the ball into four wedges around the Y axis, coloured alternately: (0.6,
                // 0, 0.8) is accent, (0.6, 0, -0.8) is main.
                return n.X * n.Z > 0;
            default:
                float a = MathF.Abs(n.Y);
                // A band in each hemisphere plus a cap at each pole: a = 0.5 is accent, 0.7 main,
                // 0.95 accent.
                return (a > 0.35f && a < 0.6f) || a > 0.9f;
        }
    }

    static Vector3[] IcosahedronVertices()
    {
        // The golden ratio, about 1.618, makes the twelve points below the corners of a regular
        // icosahedron.
        float p = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new Vector3[]
        {
            new(-1, p, 0), new(1, p, 0), new(-1, -p, 0), new(1, -p, 0),
            new(0, -1, p), new(0, 1, p), new(0, -1, -p), new(0, 1, -p),
            new(p, 0, -1), new(p, 0, 1), new(-p, 0, -1), new(-p, 0, 1),
        };
        // Scaled to unit length so that IsAccent's dot product is a cosine: (-1, 1.618, 0) becomes
        // about (-0.526, 0.851, 0).
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        return v;
    }

}
