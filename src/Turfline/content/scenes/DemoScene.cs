/*
 * Builds a self-contained demo match scene in code and keeps it moving. Register ties the scene's
 * name to Build, which creates the light, camera, ground, goals, stands, ball, two teams, HUD and
 * two synthesised sounds. World units are metres, with the origin on the centre spot, x along the
 * pitch, z across it and y up. The markings come from PitchPainter, which writes them into one
 * texture by measuring each texel's distance to a shape. After that, the camera, player and ball
 * behaviours work out their positions from the clock alone, so they keep no motion state between
 * frames.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// A pitch with two sides standing in formation and a ball, seen from a broadcast camera that
/// sways slowly along the touchline. It is what opens until the real menus exist.
/// </summary>
public static class DemoScene
{
    public const string sceneName = "Demo";

    /// <summary>
    /// The markings, goals and stands take their places from these two sizes. The formation in
    /// BuildTeam is written as plain metres and does not follow them.
    /// </summary>
    public const float pitchLength = 105f, pitchWidth = 68f;
    public const float lineWidth = 0.12f;
    public const float centreCircleRadius = 9.15f;
    /// <summary>
    /// The width is the gap between the posts' inner faces and the height is the underside of the
    /// crossbar; BuildGoal sets the frame's thickness outside both.
    /// </summary>
    public const float goalWidth = 7.32f, goalHeight = 2.44f, goalDepth = 2f;

    static readonly Color grassLight = new(0.30f, 0.58f, 0.22f);
    static readonly Color grassDark = new(0.26f, 0.51f, 0.19f);
    static readonly Color surround = new(0.22f, 0.42f, 0.17f);
    static readonly Color redShirt = new(0.82f, 0.14f, 0.14f);
    static readonly Color blueShirt = new(0.16f, 0.30f, 0.82f);

    public static void Register() => Scenes.Register(sceneName, Build);

    static void Build()
    {
        var lightObject = new SceneObject("Sun");
        lightObject.Transform.Rotation = Transform.LookRotation(new Vector3(0.35f, -1f, 0.55f));
        lightObject.AddComponent<Light>();

        var cameraObject = new SceneObject("Broadcast Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.farClipPlane = 500f;
        camera.backgroundColor = new Color(0.52f, 0.68f, 0.86f);
        cameraObject.AddComponent<DemoCamera>();

        // Ground well past the stands, so no view of the pitch shows the sky below the horizon.
        Add("Surround", MeshBuilder.Plane(600f, 600f, surround), new Vector3(0, -0.02f, 0));
        // This leaves 4 m of painted grass beyond each boundary line, 113 by 76 m in all. The mesh
        // and the texture must get the same two sizes, or the markings no longer fall where the
        // goals and players stand.
        const float paintedX = pitchLength + 8f, paintedZ = pitchWidth + 8f;
        var pitch = Add("Pitch", MeshBuilder.Plane(paintedX, paintedZ), Vector3.Zero);
        // Add gives each object a material of its own, so the texture set here reaches the pitch
        // only.
        pitch.GetComponent<MeshRenderer>()!.material.texture = PitchTexture(paintedX, paintedZ);
        BuildGoal(-1);
        BuildGoal(1);
        BuildStands();

        // The centre sits one radius, 0.11 m, above the ground so the ball rests on it. DemoBall
        // writes the same height each frame, so a new radius must be changed there too.
        var ball = Add("Ball", MeshBuilder.Sphere(0.11f, 10, 16, Color.White), new Vector3(0, 0.11f, 0));
        ball.AddComponent<DemoBall>();

        BuildTeam("Red", redShirt, new Color(0.95f, 0.85f, 0.15f), -1);
        BuildTeam("Blue", blueShirt, new Color(0.20f, 0.75f, 0.35f), 1);

        var demo = new SceneObject("Demo");
        demo.AddComponent<DemoHud>();
        var crowd = demo.AddComponent<AudioSource>();
        crowd.clip = CrowdClip();
        crowd.loop = true;
        crowd.volume = 0.35f;
        crowd.playOnAwake = true;
        var whistle = demo.AddComponent<AudioSource>();
        whistle.clip = WhistleClip();
        whistle.volume = 0.6f;
        whistle.playOnAwake = true;
    }

    /// <summary>
    /// The smoothing factors in CrowdClip are per sample, so another rate would change the tone of
    /// the crowd as well as the length of its buffer.
    /// </summary>
    const int sampleRate = 22050;

    /// <summary>Two seconds of low, swelling noise that loops without a click.</summary>
    static AudioClip CrowdClip()
    {
        // The fixed seed makes the crowd noise repeat exactly from run to run.
        var noise = new RandomGenerator(2024);
        var samples = new short[sampleRate * 2];
        float low = 0f, lower = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            // Two smoothing steps in a row turn white noise into a low rumble: the first moves 8%
            // of the way to a new random value, the second 30% of the way to the first. This takes
            // away much of the level, which the gain of 3.2 below partly restores.
            low += (noise.Range(-1f, 1f) - low) * 0.08f;
            lower += (low - lower) * 0.3f;
            float t = i / (float)samples.Length;
            // One whole sine cycle spans the clip, so the swell starts and ends at 0.75 and moves
            // between 0.5 and 1 without a jump at the loop.
            float swell = 0.75f + 0.25f * MathF.Sin(t * MathF.PI * 2f);
            // Fade the ends into each other so the loop point is silent on both sides.
            float edge = MathF.Min(1f, MathF.Min(t, 1f - t) * 40f);
            // The edge fade takes 1/40 of the clip at each end, 50 ms of the two seconds. The
            // clamp comes before the cast because the gain can push a peak past 1, which would not
            // fit a short.
            samples[i] = (short)(Math.Clamp(lower * 3.2f * swell * edge, -1f, 1f) * 32000f);
        }
        return new AudioClip("crowd", samples, sampleRate);
    }

    /// <summary>A referee's trilled whistle, about half a second.</summary>
    static AudioClip WhistleClip()
    {
        var samples = new short[sampleRate / 2];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)sampleRate;
            float pitch = 2900f + 180f * MathF.Sin(t * MathF.PI * 2f * 28f);
            // Phase is a running sum in cycles because the pitch swings between 2720 and 3080 Hz.
            // Multiplying the current pitch by t instead would make the swing grow wider as the
            // clip goes on.
            phase += pitch / sampleRate;
            // The sound rises over the first 1/60 s and falls over the last 50 ms, so neither end
            // clicks.
            float envelope = MathF.Min(1f, t * 60f) * MathF.Min(1f, (samples.Length - i) / (sampleRate * 0.05f));
            samples[i] = (short)(MathF.Sin((float)(phase * Math.PI * 2)) * envelope * 0.5f * 32000f);
        }
        return new AudioClip("whistle", samples, sampleRate);
    }

    static SceneObject Add(string name, Mesh mesh, Vector3 position, bool unlit = false, Color? color = null, bool transparent = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color ?? Color.White, unlit) { transparent = transparent };
        return o;
    }

    /// <summary>
    /// Grass stripes and every marking painted into one texture: mipmapped texture lines stay
    /// whole from far away, where lines of 12 cm geometry would break into dashes.
    /// </summary>
    static Texture PitchTexture(float sizeX, float sizeZ)
    {
        const int texelsPerMetre = 16;
        // At 16 texels per metre this is 1808 by 1216 texels of 6.25 cm, so a 12 cm line is nearly
        // two texels wide.
        var painter = new PitchPainter((int)(sizeX * texelsPerMetre), (int)(sizeZ * texelsPerMetre), sizeX, sizeZ);
        // Stripes overwrites the whole texture, so it has to run before any marking is painted.
        painter.Stripes(14, pitchLength, grassLight, grassDark);

        float hx = pitchLength / 2, hz = pitchWidth / 2;
        painter.Rect(-hx, -hz, hx, hz);
        painter.Segment(new(0, -hz), new(0, hz));
        painter.Ring(Vector2.Zero, centreCircleRadius, 0, 360);
        painter.Disc(Vector2.Zero, 0.2f);
        foreach (int side in new[] { -1, 1 })
        {
            // Subtracting side times a distance moves from the goal line into the pitch at either
            // end: in the west g is -52.5 and the penalty area ends at -52.5 + 16.5 = -36.
            float g = side * hx;
            // The half widths are half the goal plus the box's depth: 3.66 + 16.5 = 20.16 here and
            // 3.66 + 5.5 = 9.16 below. They are literals and do not follow goalWidth.
            painter.Rect(MathF.Min(g, g - side * 16.5f), -20.16f, MathF.Max(g, g - side * 16.5f), 20.16f);
            painter.Rect(MathF.Min(g, g - side * 5.5f), -9.16f, MathF.Max(g, g - side * 5.5f), 9.16f);
            var spot = new Vector2(g - side * 11f, 0);
            painter.Disc(spot, 0.2f);
            // The arc outside the penalty area: 9.15 m from the spot, beyond 16.5 m from the goal line.
            float half = MathF.Acos(5.5f / centreCircleRadius) * 180f / MathF.PI;
            float facing = side < 0 ? 0f : 180f;
            // The penalty area's front line is 5.5 m past the spot, so the arc leaves it at
            // acos(5.5 / 9.15), about 53 degrees either side of the direction to midfield.
            painter.Ring(spot, centreCircleRadius, facing - half, facing + half);
            // Each corner arc covers the quarter turn that lies inside the pitch; at the west end
            // with negative z that is from +x (0) to +z (90).
            painter.Ring(new Vector2(g, -hz), 1f, side < 0 ? 0 : 90, side < 0 ? 90 : 180);
            painter.Ring(new Vector2(g, hz), 1f, side < 0 ? 270 : 180, side < 0 ? 360 : 270);
        }
        return painter.texture;
    }

    static void BuildGoal(int side)
    {
        // The posts are centred on the outer edge of the goal line, at 52.56 m, since the painted
        // line reaches 6 cm either side of 52.5.
        float x = side * (pitchLength / 2 + lineWidth / 2);
        var frame = new SceneObject(side < 0 ? "Goal West" : "Goal East");
        frame.Transform.Position = new Vector3(x, 0, 0);
        const float r = 0.06f;
        Part(frame, "Post", MeshBuilder.Cylinder(r, goalHeight, 12), new Vector3(0, 0, -goalWidth / 2 - r), Quaternion.Identity);
        Part(frame, "Post", MeshBuilder.Cylinder(r, goalHeight, 12), new Vector3(0, 0, goalWidth / 2 + r), Quaternion.Identity);
        // The quarter turn about x lays the cylinder's y axis along +z. It starts at the outer
        // face of one post and is 7.32 + 0.24 = 7.56 m long, so it ends flush with the outer face
        // of the other.
        Part(frame, "Crossbar", MeshBuilder.Cylinder(r, goalWidth + 4 * r, 12), new Vector3(0, goalHeight + r, -goalWidth / 2 - 2 * r),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        var net = new Color(1f, 1f, 1f, 0.28f);
        float back = side * goalDepth;
        // The frame is not turned for either end, so the sign in back puts the net behind its own
        // goal line. The four thin boxes are the back, the roof and the two sides, each placed by
        // its centre.
        Net(frame, MeshBuilder.Box(new Vector3(0.02f, goalHeight, goalWidth)), new Vector3(back, goalHeight / 2, 0), net);
        Net(frame, MeshBuilder.Box(new Vector3(goalDepth, 0.02f, goalWidth)), new Vector3(back / 2, goalHeight, 0), net);
        Net(frame, MeshBuilder.Box(new Vector3(goalDepth, goalHeight, 0.02f)), new Vector3(back / 2, goalHeight / 2, -goalWidth / 2), net);
        Net(frame, MeshBuilder.Box(new Vector3(goalDepth, goalHeight, 0.02f)), new Vector3(back / 2, goalHeight / 2, goalWidth / 2), net);
    }

    static void Part(SceneObject parent, string name, Mesh mesh, Vector3 local, Quaternion rotation)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = rotation;
        o.AddComponent<MeshRenderer>().mesh = mesh;
    }

    static void Net(SceneObject parent, Mesh mesh, Vector3 local, Color color)
    {
        var o = new SceneObject("Net", parent.Transform);
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color) { transparent = true };
    }

    static void BuildStands()
    {
        var concrete = new Color(0.55f, 0.56f, 0.6f);
        var seats = new Color(0.32f, 0.36f, 0.48f);
        float hx = pitchLength / 2, hz = pitchWidth / 2;
        var size = new Vector3(pitchLength + 46f, 1f, 22f);
        // There are stands on three sides only; the side at negative z is left open because
        // DemoCamera looks in from there. Centred 20 m out and 22 m deep, each stand begins 9 m
        // from the line.
        Stand("Stand North", new Vector3(0, 0, hz + 20f), size, Quaternion.Identity, concrete, seats);
        size.X = pitchWidth + 46f;
        // A turn of -90 degrees about y takes local +z to world -x, so the terraces rise away from
        // the pitch; the east stand needs the opposite turn.
        Stand("Stand West", new Vector3(-hx - 20f, 0, 0), size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2), concrete, seats);
        Stand("Stand East", new Vector3(hx + 20f, 0, 0), size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), concrete, seats);
    }

    /// <summary>Stepped terraces rising away from the pitch (local +z points away).</summary>
    static void Stand(string name, Vector3 at, Vector3 size, Quaternion rotation, Color concrete, Color seats)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        root.Transform.Rotation = rotation;
        const int steps = 11;
        for (int i = 0; i < steps; i++)
        {
            // Each step is 2 m deep and 1.5 m higher than the one before, from 1.5 m up to 16.5 m.
            // Each is a full block standing on the ground, hence the centre at half its height, so
            // no gaps show beneath.
            float depth = size.Z / steps, height = 1.5f * (i + 1);
            var o = new SceneObject("Terrace", root.Transform);
            o.Transform.LocalPosition = new Vector3(0, height / 2, -size.Z / 2 + depth * (i + 0.5f));
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = MeshBuilder.Box(new Vector3(size.X, height, depth));
            r.material = new Material(i % 2 == 0 ? seats : concrete);
        }
    }

    /// <summary>A 4-4-2 in its own half; side -1 defends the west goal.</summary>
    static void BuildTeam(string name, Color shirt, Color keeperShirt, int side)
    {
        // Pairs of x and z, with the goalkeeper first because index 0 gets the keeper's mesh,
        // shirt and small roam. The number of pairs sets the number of players. The last pair,
        // (-6, 7), becomes (6, -7) for the east side.
        ReadOnlySpan<float> formation =
        [
            -50f, 0f,
            -36f, -22f, -38f, -7f, -38f, 7f, -36f, 22f,
            -20f, -24f, -22f, -8f, -22f, 8f, -20f, 24f,
            -8f, -6f, -6f, 7f,
        ];
        var mesh = MeshBuilder.Capsule(0.32f, 1.8f, 6, 12);
        var keeperMesh = MeshBuilder.Capsule(0.34f, 1.85f, 6, 12);
        for (int i = 0; i < formation.Length / 2; i++)
        {
            // Listed for the west side; the east side stands point-mirrored through the centre spot.
            var home = new Vector3(-side * formation[i * 2], 0, -side * formation[i * 2 + 1]);
            var o = Add($"{name} {i + 1}", i == 0 ? keeperMesh : mesh, home, color: i == 0 ? keeperShirt : shirt);
            var p = o.AddComponent<DemoPlayer>();
            p.home = home;
            // A random starting phase keeps the players from moving in step.
            p.phase = Rng.Range(0f, MathF.PI * 2f);
            // The forwards start 6 and 8 m from the halfway line, so a roam of up to 5 m keeps
            // them in their own half. The keeper's 1.5 m keeps him in front of the goal line, at
            // most 51.5 m out.
            p.roam = i == 0 ? 1.5f : Rng.Range(2.5f, 5f);
        }
    }

    /// <summary>
    /// Paints a ground texture whose u runs along x and v along z (as <see cref="MeshBuilder.Plane"/>
    /// maps them). Lines are painted with soft edges one texel wide, so they filter smoothly.
    /// </summary>
    sealed class PitchPainter
    {
        public readonly Texture texture;
        readonly float sizeX, sizeZ, metresPerTexel;

        /// <summary>
        /// The texel size is taken from the x direction alone and used for both, so width / sizeX
        /// must equal height / sizeZ or the lines differ in softness across the pitch.
        /// </summary>
        public PitchPainter(int width, int height, float sizeX, float sizeZ)
        {
            texture = new Texture(width, height);
            this.sizeX = sizeX;
            this.sizeZ = sizeZ;
            metresPerTexel = sizeX / width;
        }

        public void Stripes(int count, float length, Color a, Color b)
        {
            var px = texture.pixels;
            for (int x = 0; x < texture.width; x++)
            {
                float wx = ToWorldX(x) + length / 2;
                // Floor matters in the margin west of the pitch, where wx is negative: -4 / 7.5
                // gives stripe -1, while a plain cast would give 0 and widen the first stripe.
                int stripe = (int)MathF.Floor(wx / (length / count));
                // In C# -1 % 2 is -1, so 2 is added and the remainder taken again to bring
                // negative stripes to 0 or 1.
                var c = ((stripe % 2) + 2) % 2 == 0 ? a : b;
                for (int y = 0; y < texture.height; y++)
                {
                    int i = (y * texture.width + x) * 4;
                    px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = 255;
                }
            }
        }

        public void Rect(float x0, float z0, float x1, float z1)
        {
            Segment(new(x0, z0), new(x1, z0));
            Segment(new(x1, z0), new(x1, z1));
            Segment(new(x1, z1), new(x0, z1));
            Segment(new(x0, z1), new(x0, z0));
        }

        /// <summary>
        /// The distance is to the nearest point of the segment: t is how far along it p projects,
        /// held to 0..1. Past the ends it is measured from the end point, which rounds the ends and
        /// fills the corners of Rect. The 1e-9 floor lets a segment of no length act as a dot
        /// instead of dividing by zero.
        /// </summary>
        public void Segment(Vector2 a, Vector2 b) => Paint(Vector2.Min(a, b), Vector2.Max(a, b), p =>
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        });

        /// <summary>A circle or part of one, from one angle to another (degrees, 0 along +x, 90 along +z).</summary>
        public void Ring(Vector2 centre, float radius, float fromDegrees, float toDegrees)
        {
            // Angles must run upwards, with toDegrees at or above fromDegrees and at most a full
            // turn between them, because the test below compares against a positive span.
            float from = fromDegrees * MathF.PI / 180f, span = (toDegrees - fromDegrees) * MathF.PI / 180f;
            var reach = new Vector2(radius);
            Paint(centre - reach, centre + reach, p =>
            {
                var d = p - centre;
                float angle = MathF.Atan2(d.Y, d.X) - from;
                // Brings the angle, counted from the arc's start, into one turn from 0. For the
                // east penalty arc, which starts at 127 degrees, a point at -170 gives -297, then
                // 63, which is inside the span of 106.
                angle -= MathF.Floor(angle / (MathF.PI * 2f)) * MathF.PI * 2f;
                if (angle <= span) return MathF.Abs(d.Length() - radius);
                // Beyond the ends: the distance to the nearer end point.
                var e0 = centre + new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
                var e1 = centre + new Vector2(MathF.Cos(from + span), MathF.Sin(from + span)) * radius;
                return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1));
            });
        }

        /// <summary>
        /// Paint puts a shape's edge where the distance is half a line width, so that half is added
        /// back to make the edge fall at the radius itself.
        /// </summary>
        public void Disc(Vector2 centre, float radius) =>
            Paint(centre - new Vector2(radius), centre + new Vector2(radius), p => MathF.Max(0f, Vector2.Distance(p, centre) - radius + lineWidth / 2));

        /// <summary>Whitens the texels near a shape, given its distance function, inside a box around it.</summary>
        void Paint(Vector2 min, Vector2 max, Func<Vector2, float> distance)
        {
            // A line fades out 0.06 + 0.03 m from its centre, well within this padding of about
            // 0.25 m, so the box never cuts off a soft edge.
            float pad = lineWidth + metresPerTexel * 2;
            // The box is clipped to the texture. A shape wholly outside it leaves the end below
            // the start, and the loops paint nothing.
            int x0 = Math.Max(0, ToTexel(min.X - pad, sizeX, texture.width));
            int x1 = Math.Min(texture.width - 1, ToTexel(max.X + pad, sizeX, texture.width));
            int y0 = Math.Max(0, ToTexel(min.Y - pad, sizeZ, texture.height));
            int y1 = Math.Min(texture.height - 1, ToTexel(max.Y + pad, sizeZ, texture.height));
            var px = texture.pixels;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float d = distance(new Vector2(ToWorldX(x), ToWorldZ(y)));
                    // Cover is 0.5 exactly at the line's edge and runs from 1 to 0 across one
                    // texel centred there.
                    float cover = Math.Clamp(0.5f + (lineWidth / 2 - d) / metresPerTexel, 0f, 1f);
                    if (cover <= 0f) continue;
                    int i = (y * texture.width + x) * 4;
                    // Moves red, green and blue towards 245 by the cover and leaves alpha alone: a
                    // green of 148 at cover 0.5 becomes 196. Where shapes overlap, a soft texel
                    // gets lighter again but does not pass 245.
                    for (int k = 0; k < 3; k++) px[i + k] = (byte)MathF.Max(px[i + k], px[i + k] + (245 - px[i + k]) * cover);
                }
        }

        /// <summary>
        /// The half added is the texel's centre: column 0 of 1808 stands at -56.47 m, not on the
        /// texture's edge at -56.5.
        /// </summary>
        float ToWorldX(int x) => (x + 0.5f) / texture.width * sizeX - sizeX / 2;
        float ToWorldZ(int y) => (y + 0.5f) / texture.height * sizeZ - sizeZ / 2;
        static int ToTexel(float w, float size, int texels) => (int)MathF.Floor((w + size / 2) / size * texels);
        static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    }
}

/// <summary>Sways along the touchline around the centre spot, high and back like a main camera.</summary>
public sealed class DemoCamera : Behaviour
{
    public Vector3 lookAt = new(0, 0, 2f);
    /// <summary>
    /// Distance is measured level with the ground, with height added on top, so the camera is
    /// farther from lookAt than this number.
    /// </summary>
    public float distance = 92f;
    public float height = 42f;
    public float swayDegrees = 14f;
    public float period = 40f;

    /// <summary>
    /// Placing the camera at the start as well means it has its position before the first
    /// LateUpdate.
    /// </summary>
    protected internal override void Start() => Place();
    protected internal override void LateUpdate() => Place();

    void Place()
    {
        // The sine swings the yaw 14 degrees either way once per period, which must not be zero.
        // At yaw 0 the camera is at (0, 42, -90); at full swing it is about 22 m to the side.
        float yaw = MathF.Sin(GameTime.RealTime * MathF.PI * 2f / period) * swayDegrees * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(yaw) * distance, height, -MathF.Cos(yaw) * distance);
        Transform.Position = lookAt + offset;
        Transform.LookAt(lookAt);
    }
}

/// <summary>Jogs about a home spot, facing where it goes.</summary>
public sealed class DemoPlayer : Behaviour
{
    /// <summary>
    /// BuildTeam sets home, phase and roam after adding the component; with home left at its
    /// default the player would circle the centre spot.
    /// </summary>
    public Vector3 home;
    public float phase;
    public float roam = 3f;
    public float pace = 0.35f;

    protected internal override void Update()
    {
        float t = GameTime.Time * pace + phase;
        // The position is worked out afresh from home, so errors do not add up. The z swing is 0.6
        // of the roam and runs 1.3 times as fast, which makes the path wander rather than repeat
        // one loop.
        var target = home + new Vector3(MathF.Cos(t) * roam, 0, MathF.Sin(t * 1.3f) * roam * 0.6f);
        Transform.Position = target;
    }
}

/// <summary>Rolls back and forth through the centre circle.</summary>
public sealed class DemoBall : Behaviour
{
    public float speed = 0.25f;

    protected internal override void Update()
    {
        float t = GameTime.Time * speed;
        // With z at twice the rate of x the ball traces a figure of eight, crossing the centre
        // spot twice in each round of about 25 s. It stays within 7.5 m of the spot, inside the
        // 9.15 m circle.
        Transform.Position = new Vector3(MathF.Sin(t) * 7f, 0.11f, MathF.Sin(t * 2f) * 2.5f);
    }
}

/// <summary>Score bug, caption and the quit key.</summary>
public sealed class DemoHud : Behaviour
{
    static readonly Color panel = new(0.05f, 0.07f, 0.12f, 0.82f);
    /// <summary>
    /// These two repeat the shirt colours in DemoScene, so a change of kit has to be made in both
    /// places.
    /// </summary>
    static readonly Color red = new(0.82f, 0.14f, 0.14f);
    static readonly Color blue = new(0.16f, 0.30f, 0.82f);

    /// <summary>
    /// Starting at -1 makes the first Update build the clock text; after that a new string is made
    /// only when the second changes.
    /// </summary>
    int shownSeconds = -1;
    string clock = "00:00";

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Application.Quit();

        int seconds = (int)GameTime.Time;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            // Minutes wrap after 99 to keep two digits: 6005 seconds shows as 00:05.
            clock = $"{seconds / 60 % 100:00}:{seconds % 60:00}";
        }

        // The layout is written for a screen 720 pixels high and scaled from there, held between
        // half and three times that size.
        float s = Math.Clamp(Screen.Height / 720f, 0.5f, 3f);
        float x = 24 * s, y = 20 * s, h = 34 * s;
        Overlay.DrawRect(new Rect(x, y, 330 * s, h), panel);
        Overlay.DrawRect(new Rect(x, y, 6 * s, h), red);
        Overlay.DrawText("RED", x + 16 * s, y + 6 * s, 22 * s, Color.White);
        // The last argument sets which part of the text sits at x: 0.5 centres it and 1 ends it
        // there.
        Overlay.DrawText("0 - 0", x + 130 * s, y + 6 * s, 22 * s, Color.White, 0.5f);
        Overlay.DrawText("BLU", x + 196 * s, y + 6 * s, 22 * s, Color.White, 1f);
        Overlay.DrawRect(new Rect(x + 200 * s, y, 6 * s, h), blue);
        Overlay.DrawText(clock, x + 318 * s, y + 6 * s, 22 * s, new Color(1f, 0.86f, 0.3f), 1f);

        float by = Screen.Height - 64 * s;
        Overlay.DrawRect(new Rect(0, by, Screen.Width, 44 * s), panel);
        Overlay.DrawText("Turfline demo · Estádio Łódź-Müller", Screen.Width / 2f, by + 10 * s, 24 * s, Color.White, 0.5f);
        Overlay.DrawText("Esc quits", Screen.Width - 20 * s, by + 14 * s, 16 * s, new Color(0.75f, 0.8f, 0.9f), 1f);
    }
}
