using Turfline.Platform;

namespace Turfline.Teams;

/// <summary>
/// The colour-vision option: which colours the people's markers and HUD arrows, the computer's
/// ball marker and the ball's mini-map dot (chosen against the match's kits too) wear, so that they stay apart for someone with that
/// sight (checked with the simulation the kits use). Shapes differ too: ring and square.
/// </summary>
public static class PtColourVision
{
    public const string prefKey = "colourVision";

    public readonly record struct Palette(Color person1, Color person2, Color ballDot, Color computerBall);

    /// <summary>By <see cref="PtKits.visions"/>: today's gold and sky blue for normal sight, then one for each colour blindness.</summary>
    public static readonly Palette[] palettes =
    {
        new(Color.FromHex("#F5C842"), Color.FromHex("#4FC3F7"), Color.FromHex("#FFFFFF"), Color.FromHex("#FF5252")),
        new(Color.FromHex("#FFEE58"), Color.FromHex("#AA00FF"), Color.FromHex("#FFFFFF"), Color.FromHex("#B71C1C")),
        new(Color.FromHex("#FFE600"), Color.FromHex("#AA00FF"), Color.FromHex("#FFFFFF"), Color.FromHex("#880E4F")),
        new(Color.FromHex("#FFC107"), Color.FromHex("#AA00FF"), Color.FromHex("#FFFFFF"), Color.FromHex("#D50000")),
    };

    /// <summary>Colours the ball's mini-map dot may take; a match picks the one furthest from both kits and both people.</summary>
    public static readonly Color[] ballDotChoices =
    {
        Color.FromHex("#FFFFFF"), Color.FromHex("#151515"), Color.FromHex("#FF40FF"), Color.FromHex("#FF7A00"), Color.FromHex("#00E5FF"),
    };

    /// <summary>The ball's mini-map dot for a match of these two kits: apart from them and from both people's colours, under the chosen vision.</summary>
    public static Color BallDot(Color kit1, Color kit2)
    {
        var palette = Colours;
        Color best = palette.ballDot;
        float bestDistance = -1f;
        foreach (var c in ballDotChoices)
        {
            float d = MathF.Min(MathF.Min(PtKits.Distance(c, kit1, Current), PtKits.Distance(c, kit2, Current)),
                MathF.Min(PtKits.Distance(c, palette.person1, Current), PtKits.Distance(c, palette.person2, Current)));
            if (d > bestDistance) (best, bestDistance) = (c, d);
        }
        return best;
    }

    public static readonly string[] names = { "DEFAULT", "PROTAN", "DEUTAN", "TRITAN" };

    /// <summary>The grass the markers lie on, and the pass marker's white: the markers keep apart from both.</summary>
    public static readonly Color grass = Color.FromHex("#5DBB4E"), passMarker = Color.FromHex("#FFFFFF");

    public static PtKits.visions Current { get; private set; }

    public static Palette Colours => palettes[(int)Current];

    public static Color Person(int person) => person == 1 ? Colours.person2 : Colours.person1;

    public static void Set(PtKits.visions vision) =>
        Current = vision is >= PtKits.visions.normal and <= PtKits.visions.tritan ? vision : PtKits.visions.normal;

    public static void Step(int by) => Set((PtKits.visions)(((int)Current + by + names.Length) % names.Length));

    public static void Load()
    {
        if (Prefs.HasKey(prefKey)) Set((PtKits.visions)Prefs.GetInt(prefKey, 0));
    }

    public static void Save() => Prefs.SetInt(prefKey, (int)Current);

    internal static void ResetStatics() => Current = PtKits.visions.normal;
}
