using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Animation;

namespace Turfline.Assets;

/// <summary>What one footballer wears and looks like; every colour is a material of its own part.</summary>
public sealed record FootballerLook(
    Color shirt, Color shorts, Color socks, Color trim, Color boots, Color skin, Color hair,
    FootballerBody.hairStyles hairStyle, int number, bool goalkeeper, Color gloves);

/// <summary>
/// A low-poly footballer built from boxes: hips, spine with head and arms, legs with boots. Each
/// bone is its own object at its joint, so a <see cref="PoseRig"/> turns it; the part meshes are
/// shared by every footballer and only the materials carry the kit, skin and hair.
/// </summary>
public static class FootballerBody
{
    /// <summary>
    /// LookFor casts a hash value of 0..5 to this enum and Shared.Hair uses the value as an array
    /// index. A new style therefore needs the modulus in LookFor, the size of the hair array and
    /// the switch in Hair changed together.
    /// </summary>
    public enum hairStyles { shaved = 0, cropped = 1, short_ = 2, long_ = 3, curly = 4, bun = 5 }

    public const string bodyName = "Body";
    public const string hips = "Hips", spine = "Spine", head = "Head";
    public const string upperArmL = "UpperArm_L", lowerArmL = "LowerArm_L", upperArmR = "UpperArm_R", lowerArmR = "LowerArm_R";
    public const string upperLegL = "UpperLeg_L", lowerLegL = "LowerLeg_L", upperLegR = "UpperLeg_R", lowerLegR = "LowerLeg_R";
    public const string footL = "Foot_L", footR = "Foot_R";

    /// <summary>
    /// Build hands these names to the PoseRig, so each has to equal the name given to Bone. A
    /// parent always stands before its children here.
    /// </summary>
    public static readonly string[] boneNames =
    {
        hips, spine, head, upperArmL, lowerArmL, upperArmR, lowerArmR,
        upperLegL, lowerLegL, footL, upperLegR, lowerLegR, footR,
    };

    // Joint heights of a 1.85 m footballer standing on y = 0, facing +z.
    const float hipY = 0.94f, thigh = 0.45f, shin = 0.42f, spineUp = 0.1f, torso = 0.56f, upperArm = 0.3f, lowerArm = 0.27f;
    /// <summary>
    /// Distances from the body's middle line; Arm and Leg multiply them by a side of -1 for left or
    /// 1 for right.
    /// </summary>
    const float shoulderX = 0.235f, hipX = 0.105f;

    /// <summary>Names of the materials' parts, for tests and tools.</summary>
    public const string shirtPart = "Shirt", trimPart = "Trim", shortsPart = "Shorts", socksPart = "Socks", bootsPart = "Boots",
        skinPart = "Skin", hairPart = "Hair", glovesPart = "Gloves", facePart = "Face";

    /// <summary>Builds the body under <paramref name="parent"/> and returns its root (named "Body").</summary>
    public static SceneObject Build(Transform parent, FootballerLook look)
    {
        var m = new Materials(look);
        var body = new SceneObject(bodyName, parent);

        var hipsBone = Bone(hips, body.Transform, new Vector3(0, hipY, 0));
        Part(hipsBone, shortsPart, Shared.pelvis, m.shorts);

        var spineBone = Bone(spine, hipsBone, new Vector3(0, spineUp, 0));
        Part(spineBone, shirtPart, look.goalkeeper ? Shared.torsoKeeper : Shared.chest, m.shirt);
        Part(spineBone, trimPart, Shared.TrimFor(look.number), m.trim);

        var headBone = Bone(head, spineBone, new Vector3(0, torso, 0));
        Part(headBone, skinPart, Shared.head, m.skin);
        // Eyes, brows and mouth carry their own colours, so every footballer shares one face and its
        // look; at low detail they are left out, as every part is posed on the CPU each frame.
        if (Detail.Stored > Detail.low) Part(headBone, facePart, Shared.face, m.face);
        var hairMesh = Shared.Hair(look.hairStyle);
        if (hairMesh != null) Part(headBone, hairPart, hairMesh, m.hair);

        Arm(spineBone, upperArmL, lowerArmL, -1, look, m);
        Arm(spineBone, upperArmR, lowerArmR, 1, look, m);
        Leg(hipsBone, upperLegL, lowerLegL, footL, -1, m);
        Leg(hipsBone, upperLegR, lowerLegR, footR, 1, m);

        body.AddComponent<PoseRig>().Bind(boneNames);
        return body;
    }

    /// <summary>
    /// Hangs an upper arm on the spine and a forearm on the upper arm, so leaning the torso carries
    /// both. A keeper differs in his long sleeves, shirt-coloured forearms and gloves.
    /// </summary>
    static void Arm(Transform spineBone, string upperName, string lowerName, int side, FootballerLook look, Materials m)
    {
        // The shoulder sits at 0.56 - 0.06 = 0.5 above the spine joint, the height where the chest
        // mesh is widest. At x = 0.235 the 0.14 wide sleeve top begins at 0.165, inside the
        // chest's half width of 0.22, so no gap shows.
        var upper = Bone(upperName, spineBone, new Vector3(side * shoulderX, torso - 0.06f, 0));
        Part(upper, shirtPart, look.goalkeeper ? Shared.sleeveLong : Shared.sleeve, m.shirt);
        // A keeper's sleeve runs down to the elbow, so there is no bare skin to draw.
        if (!look.goalkeeper) Part(upper, skinPart, Shared.upperArmSkin, m.skin);
        var lower = Bone(lowerName, upper, new Vector3(0, -upperArm, 0));
        Part(lower, look.goalkeeper ? shirtPart : skinPart, Shared.forearm, look.goalkeeper ? m.shirt : m.skin);
        Part(lower, look.goalkeeper ? glovesPart : skinPart, look.goalkeeper ? Shared.glove : Shared.hand, look.goalkeeper ? m.gloves : m.skin);
    }

    /// <summary>
    /// The leg hangs from the hips, not the spine, so bending the torso leaves it still. The joints
    /// stand at 0.94 - 0.04 = 0.90 for the hip, 0.45 for the knee and 0.03 for the ankle.
    /// </summary>
    static void Leg(Transform hipsBone, string upperName, string lowerName, string footName, int side, Materials m)
    {
        var upper = Bone(upperName, hipsBone, new Vector3(side * hipX, -0.04f, 0));
        Part(upper, shortsPart, Shared.shortsLeg, m.shorts);
        Part(upper, skinPart, Shared.thighSkin, m.skin);
        var lower = Bone(lowerName, upper, new Vector3(0, -thigh, 0));
        Part(lower, socksPart, Shared.sock, m.socks);
        var foot = Bone(footName, lower, new Vector3(0, -shin, 0));
        Part(foot, bootsPart, Shared.boot, m.boots);
    }

    /// <summary>
    /// A bone is an empty object placed at its joint; the visible parts are separate children, so
    /// turning the bone swings them and all the bones below it.
    /// </summary>
    static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// The part gets no offset of its own, which is why the meshes in Shared are modelled around
    /// the joint: limbs reach from about y = 0 down to negative y, torso and head upwards.
    /// </summary>
    static void Part(Transform bone, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, bone);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    sealed class Materials
    {
        public readonly Material shirt, trim, shorts, socks, boots, skin, hair, gloves;
        public readonly Material face = new(Color.White);

        public Materials(FootballerLook l)
        {
            shirt = new Material(l.shirt);
            trim = new Material(l.trim);
            shorts = new Material(l.shorts);
            socks = new Material(l.socks);
            boots = new Material(l.boots);
            skin = new Material(l.skin);
            hair = new Material(l.hair);
            gloves = new Material(l.gloves);
        }
    }

    // ------------------------------------------------------------------ looks

    static readonly Color[] skinTones =
    {
        Color.FromHex("#F3D3BD"), Color.FromHex("#E8B896"), Color.FromHex("#D9A47E"), Color.FromHex("#C68A62"),
        Color.FromHex("#A86E48"), Color.FromHex("#8A5633"), Color.FromHex("#6B3F24"), Color.FromHex("#4E2C19"),
    };

    /// <summary>
    /// Positions matter: LookFor treats 4 and 5 as the very fair ones and falls back to 1, and it
    /// tests the skin tones from index 5 up. Reordering either palette would move that rule to
    /// other colours.
    /// </summary>
    static readonly Color[] hairColours =
    {
        Color.FromHex("#16110E"), Color.FromHex("#2B1D14"), Color.FromHex("#4A2F1C"), Color.FromHex("#7A5230"),
        Color.FromHex("#B98B4E"), Color.FromHex("#D8B873"), Color.FromHex("#8E3B1E"), Color.FromHex("#1E1A18"),
    };

    static readonly Color keeperGloves = Color.FromHex("#F4F4F4");
    static readonly Color blackBoots = Color.FromHex("#151515");

    /// <summary>
    /// The footballer's own skin, hair and boots, picked from full palettes by a stable hash of the
    /// name: every squad gets a varied mix, and the same footballer always looks the same.
    /// </summary>
    public static FootballerLook LookFor(string name, int number, bool goalkeeper, Color shirt, Color shorts, Color socks)
    {
        // Each trait reads a different part of the hash. With h = 1000: skin 1000 % 8 = 0, hair
        // 125 % 8 = 5, style 15 % 6 = 3 (long_), boots 1 % 4 = 1. Changing a palette's length or a
        // divisor gives existing footballers a new look.
        uint h = Hash(name);
        var skin = skinTones[h % (uint)skinTones.Length];
        var hair = hairColours[(h / 8) % (uint)hairColours.Length];
        var style = (hairStyles)((h / 64) % 6);
        // Dark skin with very fair hair reads oddly small at a distance; keep the hair dark there.
        if (Array.IndexOf(skinTones, skin) >= 5 && Array.IndexOf(hairColours, hair) is 4 or 5) hair = hairColours[1];
        var boots = (h / 512 % 4) switch
        {
            0 => Color.FromHex("#F4F4F4"),
            1 => Color.FromHex("#E8452C"),
            2 => Color.FromHex("#1E7BD8"),
            _ => blackBoots,
        };
        // Light gloves would vanish against a light shirt, so a shirt closer than 0.6 gets blue
        // ones. An outfield player's glove colour is just his skin, and Arm does not use it.
        var gloves = goalkeeper ? (Distance(shirt, keeperGloves) < 0.6f ? Color.FromHex("#2F6FD0") : keeperGloves) : skin;
        return new FootballerLook(shirt, shorts, socks, TrimFor(shirt, shorts), boots, skin, hair, style, number, goalkeeper, gloves);
    }

    /// <summary>The number and collar colour: the shorts when they stand out from the shirt, else white or black.</summary>
    public static Color TrimFor(Color shirt, Color shorts)
    {
        // White shorts on a white shirt have distance 0, so the test fails; the shirt's luminance
        // of 1 then picks the dark trim. A dark shirt with matching shorts gets the light one.
        if (Distance(shirt, shorts) > 0.8f) return shorts;
        return Luminance(shirt) > 0.55f ? Color.FromHex("#141414") : Color.FromHex("#F6F6F6");
    }

    /// <summary>
    /// Sum of the channel differences, from 0 for equal colours to 3 between black and white when
    /// channels run 0..1. The thresholds here and in TeamContent are on this scale.
    /// </summary>
    internal static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
    /// <summary>
    /// Rec. 709 weights, which add up to 1, so white gives 1 and green counts most.
    /// </summary>
    internal static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>
    /// An FNV-1a style loop over the UTF-16 characters, relying on uint overflow wrapping round.
    /// The closing shifts and multiply mix high bits into the low ones, which LookFor reads. It
    /// stands in for string.GetHashCode, whose result differs from one process to the next and
    /// would change the looks on each run.
    /// </summary>
    static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return h ^ (h >> 15);
    }

    // ------------------------------------------------------------------ shared meshes

    /// <summary>The part meshes, built once: geometry only, in white, coloured by each footballer's materials.</summary>
    static class Shared
    {
        static readonly Color w = Color.White;
        public static readonly Mesh pelvis = Build("pelvis", a => Taper(a, 0.32f, 0.2f, 0.34f, 0.21f, -0.1f, 0.12f), smooth: true);
        public static readonly Mesh chest = Build("torso", a =>
        {
            Taper(a, 0.34f, 0.2f, 0.44f, 0.23f, 0f, 0.5f);
            Taper(a, 0.44f, 0.23f, 0.3f, 0.18f, 0.5f, torso - 0.01f);
        }, smooth: true);
        public static readonly Mesh torsoKeeper = chest;
        public static readonly Mesh sleeve = Build("sleeve", a => Taper(a, 0.13f, 0.13f, 0.14f, 0.14f, -0.15f, 0.05f), smooth: true);
        public static readonly Mesh sleeveLong = Build("sleeveLong", a => Taper(a, 0.11f, 0.11f, 0.14f, 0.14f, -upperArm, 0.05f), smooth: true);
        public static readonly Mesh upperArmSkin = Build("upperArm", a => Taper(a, 0.09f, 0.09f, 0.1f, 0.1f, -upperArm, -0.14f), smooth: true);
        public static readonly Mesh forearm = Build("forearm", a => Taper(a, 0.075f, 0.075f, 0.095f, 0.095f, -lowerArm + 0.05f, 0f), smooth: true);
        public static readonly Mesh hand = Build("hand", a => Taper(a, 0.07f, 0.09f, 0.08f, 0.09f, -lowerArm - 0.03f, -lowerArm + 0.05f), smooth: true);
        public static readonly Mesh glove = Build("glove", a => Taper(a, 0.11f, 0.12f, 0.11f, 0.12f, -lowerArm - 0.06f, -lowerArm + 0.06f), smooth: true);
        public static readonly Mesh shortsLeg = Build("shortsLeg", a => Taper(a, 0.18f, 0.19f, 0.19f, 0.2f, -0.22f, 0.02f), smooth: true);
        public static readonly Mesh thighSkin = Build("thigh", a => Taper(a, 0.11f, 0.12f, 0.15f, 0.16f, -thigh, -0.2f), smooth: true);
        public static readonly Mesh sock = Build("sock", a => Taper(a, 0.08f, 0.09f, 0.12f, 0.13f, -shin, 0f), smooth: true);
        public static readonly Mesh boot = Build("boot", a =>
        {
            a.Box(new Vector3(0, -0.035f, 0.045f), new Vector3(0.1f, 0.07f, 0.25f), w, false);
        });
        public static readonly Mesh head = Build("head", a =>
        {
            Taper(a, 0.1f, 0.1f, 0.1f, 0.1f, -0.02f, 0.08f);           // neck
            Taper(a, 0.17f, 0.19f, 0.19f, 0.22f, 0.06f, 0.2f);          // jaw to cheekbones
            Taper(a, 0.19f, 0.22f, 0.18f, 0.2f, 0.2f, 0.29f);           // crown
            a.Box(new Vector3(0, 0.15f, 0.11f), new Vector3(0.04f, 0.05f, 0.04f), w); // nose
        }, smooth: true);

        static readonly Color eyeWhite = Color.FromHex("#F2EEE8"), iris = Color.FromHex("#2A1E16"),
            brow = Color.FromHex("#2B1E15"), lips = Color.FromHex("#9A4A42");

        /// <summary>Eyes, brows and mouth on the front of the head, in colours of their own.</summary>
        public static readonly Mesh face = Build("face", a =>
        {
            foreach (float s in new[] { -1f, 1f })
            {
                a.Box(new Vector3(s * 0.046f, 0.188f, 0.111f), new Vector3(0.04f, 0.022f, 0.008f), eyeWhite);
                a.Box(new Vector3(s * 0.044f, 0.188f, 0.116f), new Vector3(0.016f, 0.02f, 0.006f), iris);
                a.Box(new Vector3(s * 0.047f, 0.214f, 0.114f), new Vector3(0.05f, 0.012f, 0.01f), brow);
            }
            a.Box(new Vector3(0, 0.1f, 0.103f), new Vector3(0.055f, 0.013f, 0.008f), lips);
        });

        [AssetCache] static readonly Mesh?[] hair = new Mesh?[6];

        public static Mesh? Hair(hairStyles style)
        {
            int i = (int)style;
            if (style == hairStyles.shaved) return null;
            return hair[i] ??= Build("hair" + i, a =>
            {
                switch (style)
                {
                    case hairStyles.cropped:
                        Taper(a, 0.2f, 0.23f, 0.19f, 0.21f, 0.22f, 0.3f);
                        break;
                    case hairStyles.short_:
                        Taper(a, 0.2f, 0.23f, 0.2f, 0.22f, 0.2f, 0.32f);
                        a.Box(new Vector3(0, 0.2f, -0.1f), new Vector3(0.2f, 0.12f, 0.04f), w);
                        break;
                    case hairStyles.long_:
                        Taper(a, 0.21f, 0.24f, 0.2f, 0.22f, 0.2f, 0.32f);
                        a.Box(new Vector3(0, 0.12f, -0.1f), new Vector3(0.22f, 0.26f, 0.06f), w);
                        break;
                    case hairStyles.curly:
                        Taper(a, 0.24f, 0.26f, 0.25f, 0.26f, 0.19f, 0.36f);
                        break;
                    case hairStyles.bun:
                        Taper(a, 0.2f, 0.23f, 0.19f, 0.21f, 0.21f, 0.31f);
                        a.Box(new Vector3(0, 0.3f, -0.08f), new Vector3(0.09f, 0.09f, 0.09f), w, false);
                        break;
                }
            }, smooth: true);
        }

        [AssetCache] static readonly Dictionary<int, Mesh> trims = new();

        /// <summary>Collar, cuffs of the shirt's hem and the number on the back, in one mesh per number.</summary>
        public static Mesh TrimFor(int number)
        {
            // Covers lookup, build and store together, so concurrent callers can't corrupt the
            // dictionary or build the same number twice.
            lock (trims)
            {
                if (trims.TryGetValue(number, out var m)) return m;
                m = Build("trim" + number, a =>
                {
                    // Collar band round the neck and a hem line.
                    Taper(a, 0.31f, 0.19f, 0.3f, 0.185f, torso - 0.03f, torso);
                    // A touch wider than the chest's 0.34 by 0.2 bottom edge, so the hem line lies
                    // outside the shirt.
                    Taper(a, 0.345f, 0.205f, 0.35f, 0.207f, 0.0f, 0.03f);
                    // The chest is about 0.218 deep at this height, so its surface lies near z =
                    // -0.109 and the digits at -0.118 stand just clear of it. The clamp limits the
                    // print to two digits without a sign; the cache key stays the unclamped
                    // number.
                    Digits(a, Math.Clamp(number, 0, 99), new Vector3(0, 0.3f, -0.118f), 0.2f, true);
                    Digits(a, Math.Clamp(number, 0, 99), new Vector3(0.1f, 0.38f, 0.118f), 0.07f, false);
                });
                trims[number] = m;
                return m;
            }
        }

        // Seven-segment digits on the back (facing -z) or the chest (facing +z), centred at c.
        static void Digits(MeshAssembler a, int number, Vector3 c, float height, bool back)
        {
            string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            float dw = height * 0.55f, gap = height * 0.18f;
            float total = text.Length * dw + (text.Length - 1) * gap;
            // Seen from behind, +x is on the viewer's right; from the front, on the left.
            float dir = back ? 1f : -1f;
            // Starts at the edge that is on the viewer's left and steps by dir. For "10" on the
            // back: digit width 0.11, gap 0.036, total 0.256, so x0 is -0.128 and the digits are
            // centred at -0.073 and 0.073. On the chest dir is -1 and the same steps run towards
            // -x.
            float x0 = c.X - dir * total / 2;
            for (int i = 0; i < text.Length; i++)
            {
                float cx = x0 + dir * (i * (dw + gap) + dw / 2);
                Segments(a, text[i] - '0', new Vector3(cx, c.Y, c.Z), dw, height, dir);
            }
        }

        // Segment bits: a top, b top-right, c bottom-right, d bottom, e bottom-left, f top-left, g middle.
        static readonly int[] segmentBits = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };

        static void Segments(MeshAssembler a, int digit, Vector3 c, float w, float h, float dir)
        {
            // The digit must be 0..9. Clamping in TrimFor ensures it: a minus sign would come out
            // as -3 and index outside the table.
            int bits = segmentBits[digit];
            float t = h * 0.16f, depth = 0.01f;
            float hw = w / 2, hh = h / 2;
            void H(float y) => a.Box(new Vector3(c.X, c.Y + y, c.Z), new Vector3(w, t, depth), w0);
            // Multiplying x by dir mirrors the digit along with the text direction, so a
            // right-hand segment is on the viewer's right on both back and chest. The extra t / 2
            // of length makes the upright meet the horizontal bars.
            void V(float x, float y) => a.Box(new Vector3(c.X + dir * x, c.Y + y, c.Z), new Vector3(t, hh + t / 2, depth), w0);
            if ((bits & 0x01) != 0) H(hh - t / 2);
            if ((bits & 0x02) != 0) V(hw - t / 2, hh / 2);
            if ((bits & 0x04) != 0) V(hw - t / 2, -hh / 2);
            if ((bits & 0x08) != 0) H(-hh + t / 2);
            if ((bits & 0x10) != 0) V(-hw + t / 2, -hh / 2);
            if ((bits & 0x20) != 0) V(-hw + t / 2, hh / 2);
            if ((bits & 0x40) != 0) H(0);
        }

        /// <summary>
        /// White again under another name, because the width parameter w of Segments hides the
        /// field w there. It may stand below the meshes since only Segments reads it, after
        /// initialisation.
        /// </summary>
        static readonly Color w0 = Color.White;

        /// <summary>A box whose bottom (at y0) and top (at y1) may differ in width (x) and depth (z).</summary>
        static void Taper(MeshAssembler a, float w0x, float d0, float w1x, float d1, float y0, float y1)
        {
            // Widths and depths come in as full sizes and are halved here, so the shape is centred
            // on x = 0 and z = 0. b0..b3 and t0..t3 go round bottom and top in the same order.
            float bx = w0x / 2, bz = d0 / 2, tx = w1x / 2, tz = d1 / 2;
            var b0 = new Vector3(-bx, y0, -bz); var b1 = new Vector3(bx, y0, -bz);
            var b2 = new Vector3(bx, y0, bz); var b3 = new Vector3(-bx, y0, bz);
            var t0 = new Vector3(-tx, y1, -tz); var t1 = new Vector3(tx, y1, -tz);
            var t2 = new Vector3(tx, y1, tz); var t3 = new Vector3(-tx, y1, tz);
            // Corners are listed so that the cross product of the first two edges points along the
            // given normal; a reordered quad would face inwards. The side normals stay on the axes
            // even where the taper slants the face.
            a.Quad(b3, b2, t2, t3, Vector3.UnitZ, w);
            a.Quad(b1, b0, t0, t1, -Vector3.UnitZ, w);
            a.Quad(b2, b1, t1, t2, Vector3.UnitX, w);
            a.Quad(b0, b3, t3, t0, -Vector3.UnitX, w);
            a.Quad(t3, t2, t1, t0, Vector3.UnitY, w);
            a.Quad(b0, b1, b2, b3, -Vector3.UnitY, w);
        }

        /// <summary>A part mesh; <paramref name="smooth"/> shares normals where corners meet, so the light rounds it.</summary>
        static Mesh Build(string name, Action<MeshAssembler> make, bool smooth = false)
        {
            var a = new MeshAssembler();
            make(a);
            var m = a.Build("footballer." + name);
            if (smooth) SmoothNormals(m);
            return m;
        }

        static void SmoothNormals(Mesh m)
        {
            var sums = new Dictionary<Vector3, Vector3>();
            foreach (var (v, i) in m.vertices.Select((v, i) => (v, i)))
                sums[v] = sums.TryGetValue(v, out var n) ? n + m.normals[i] : m.normals[i];
            for (int i = 0; i < m.vertices.Length; i++)
            {
                var n = sums[m.vertices[i]];
                // Blend towards the face's own normal a little, so a box reads as rounded, not as a blob.
                var mixed = Vector3.Normalize(n) * 0.75f + m.normals[i] * 0.25f;
                m.normals[i] = mixed.LengthSquared() > 1e-8f ? Vector3.Normalize(mixed) : m.normals[i];
            }
        }
    }
}
