using System.Collections.Frozen;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Assets;

/// <summary>
/// Team templates "Teams/&lt;id&gt;" for every national team of the catalogue, each with its squad
/// of eleven footballer templates "Teams/&lt;id&gt;/&lt;shirt number&gt;" in the team's kit, with skill sets
/// scaled by the team's strength.
/// </summary>
public static class TeamContent
{
    public const string pathPrefix = "Teams/";

    public static string PathOf(string id) => pathPrefix + id;

    /// <summary>How high above his feet a keeper's hands reach, metres.</summary>
    public const float keeperReach = 2.1f;

    /// <summary>Shirt numbers by squad order (keeper, defenders, midfielders, forwards) for each shape.</summary>
    static readonly FrozenDictionary<string, int[]> numbersByFormation = new Dictionary<string, int[]>(StringComparer.OrdinalIgnoreCase)
    {
        ["442"] = new[] { 1, 2, 5, 4, 3, 7, 6, 8, 11, 9, 10 },
        ["433"] = new[] { 1, 2, 5, 4, 3, 6, 8, 10, 7, 9, 11 },
        ["4231"] = new[] { 1, 2, 5, 4, 3, 6, 8, 7, 10, 11, 9 },
        ["352"] = new[] { 1, 5, 4, 3, 2, 6, 8, 10, 7, 9, 11 },
        ["532"] = new[] { 1, 2, 5, 4, 6, 3, 8, 10, 7, 9, 11 },
        ["451"] = new[] { 1, 2, 5, 4, 3, 7, 6, 8, 10, 11, 9 },
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    // Keeper kits, the first that stands out from the team's shirt is used.
    static readonly Color[] keeperShirts =
    {
        Color.FromHex("#2E9E48"), Color.FromHex("#F2C230"), Color.FromHex("#6A3FB5"), Color.FromHex("#222222"),
    };

    public static void RegisterNationalTeams()
    {
        foreach (var t in NationalTeams.All) Register(t);
    }

    /// <summary>Registers one national team by id; false for an id the catalogue does not know.</summary>
    public static bool Register(string id)
    {
        var t = NationalTeams.Find(id);
        if (t == null) return false;
        Register(t);
        return true;
    }

    public static void Register(NationalTeam t)
    {
        if (!TeamSquads.ById.TryGetValue(t.id, out var squad))
        {
            Log.Error($"No squad for team '{t.id}'");
            return;
        }
        string teamPath = PathOf(t.id);
        var layout = FormationContent.Find(squad.formation) ?? FormationContent.All[0];
        var positions = SquadPositions(layout);
        var numbers = numbersByFormation.TryGetValue(layout.id, out var n) ? n : numbersByFormation["442"];
        var second = SecondKit(t);
        RegisterKit(t, squad, positions, numbers, teamPath, (t.homeShirt, t.homeShorts, t.homeSocks), teamPath + secondKitSuffix, second.shirt);
        RegisterKit(t, squad, positions, numbers, teamPath + secondKitSuffix, second, "", default);
    }

    /// <summary>The second kit's path is the team's with this added.</summary>
    public const string secondKitSuffix = "/Second";

    /// <summary>The second kit: the away shirt, shorts that stand out from it, socks like the shirt.</summary>
    public static (Color shirt, Color shorts, Color socks) SecondKit(NationalTeam t)
    {
        var shorts = t.homeShorts;
        if (FootballerBody.Distance(shorts, t.awayShirt) < 0.6f)
            shorts = FootballerBody.Luminance(t.awayShirt) > 0.55f ? Color.FromHex("#1A1A1A") : Color.FromHex("#F4F4F4");
        return (t.awayShirt, shorts, t.awayShirt);
    }

    static void RegisterKit(NationalTeam t, TeamSquads.Squad squad, PtPlayer.positions[] positions, int[] numbers, string teamPath,
        (Color shirt, Color shorts, Color socks) kit, string secondKitPath, Color secondShirt)
    {
        var keeperShirt = KeeperShirt(t.homeShirt);
        int count = Math.Min(squad.names.Length, positions.Length);
        var paths = new string[count];
        for (int i = 0; i < count; i++)
        {
            int number = numbers[i];
            var position = positions[i];
            string name = squad.names[i];
            string path = paths[i] = teamPath + "/" + number;
            var shirt = position == PtPlayer.positions.goalkeeper ? keeperShirt : kit.shirt;
            Templates.Register(path, () =>
                BuildFootballer(t, name, squad.familyNameFirst, number, position, shirt, kit.shorts, kit.socks));
        }

        Templates.Register(teamPath, () =>
        {
            var root = new SceneObject(t.id);
            var team = root.AddComponent<PtTeam>();
            team.id = t.id;
            team.teamName = t.name;
            team.preferredName = t.name;
            team.shortName = t.shortName;
            team.name3Letters = t.name3Letters;
            team.homeFieldId = t.homeFieldId;
            // The mini-map dots and the score board's swatch show the shirt worn.
            team.miniMapColour = kit.shirt;
            // The score board's flag, the same for either side of the pitch.
            var flag = TeamLogos.Logo(t, 48);
            team.matchIcon = new Texture?[] { flag, flag };
            team.secondKitResource = secondKitPath;
            team.secondKitShirt = secondShirt;
            var templates = new PtPlayer?[paths.Length];
            for (int i = 0; i < paths.Length; i++) templates[i] = Templates.Load<PtPlayer>(paths[i]);
            team.playerTemplates = templates;
            PtSkillPresets.AddTeamSkills(root);
            return root;
        });
    }

    /// <summary>The squad's positions in squad order: the formation's keeper, defenders, midfielders, forwards.</summary>
    static PtPlayer.positions[] SquadPositions(FormationContent.Layout layout)
    {
        var order = new[] { PtPlayer.positions.goalkeeper, PtPlayer.positions.defender, PtPlayer.positions.midfielder, PtPlayer.positions.forward };
        var result = new List<PtPlayer.positions>(11);
        foreach (var p in order)
            foreach (var e in layout.entries)
                if (e.position == p) result.Add(p);
        return result.ToArray();
    }

    static Color KeeperShirt(Color shirt)
    {
        foreach (var c in keeperShirts)
        {
            float d = MathF.Abs(c.r - shirt.r) + MathF.Abs(c.g - shirt.g) + MathF.Abs(c.b - shirt.b);
            if (d > 0.9f) return c;
        }
        return keeperShirts[0];
    }

    // Keepers wear shorts a shade darker than their shirt.
    static Color KeeperShorts(Color shirt) => new(shirt.r * 0.55f, shirt.g * 0.55f, shirt.b * 0.55f);

    static SceneObject BuildFootballer(NationalTeam t, string fullName, bool familyNameFirst, int number,
        PtPlayer.positions position, Color shirt, Color kitShorts, Color kitSocks)
    {
        SplitName(fullName, familyNameFirst, out var given, out var family);
        string display = fullName.Replace('|', ' ');
        var root = new SceneObject(display);
        var player = root.AddComponent<PtPlayer>();
        player.id = t.id + "." + number;
        player.firstName = given;
        player.lastName = family;
        player.preferredName = display;
        player.shortName = family;
        player.name3Letters = t.name3Letters;
        player.gender = PtPlayer.genders.male;
        player.jerseyNumber = number;
        player.age = 20 + StableHash(display) % 14;
        player.positionProperties = new[] { new PtPositionProperties(position) };
        if (position == PtPlayer.positions.goalkeeper)
        {
            // The ball boxes are centred on the feet, so a box's height is twice the reach. A keeper
            // takes the ball with his hands: standing up to his raised arms, diving the same, which
            // covers a shot that arrives at chest or head height.
            player.ballBoxHeight = 2 * keeperReach;
            player.ballDiveBoxHeight = 2 * keeperReach;
        }

        var controller = root.AddComponent<CharacterController>();
        controller.radius = 0.3f;
        controller.height = 1.8f;

        PtPlayerAnimations.AddDefaultClips(root);
        PtSkillPresets.AddFootballerSkills(root);
        foreach (var s in root.GetComponents<PtPlayerSkills>()) ApplyStrength(s, t.strength, position);

        // The body in the team's kit (the keeper in his own shirt), with the clips' ball holds and releases.
        var shorts = position == PtPlayer.positions.goalkeeper ? KeeperShorts(shirt) : kitShorts;
        var socks = position == PtPlayer.positions.goalkeeper ? shirt : kitSocks;
        var look = FootballerBody.LookFor(display, number, position == PtPlayer.positions.goalkeeper, shirt, shorts, socks);
        player.meshChildOrTemplate = FootballerBody.Build(root.Transform, look);
        root.AddComponent<PtPlayerAnimations>().animationProperties = FootballerClips.AnimationProperties();
        // A footballer's slide and fall are heard where he is on the screen.
        root.AddComponent<AudioSource>().spatialBlend = 1f;
        var sounds = root.AddComponent<PtPlayerSounds>();
        sounds.use2dAudio = false;
        // The scrape and the fall sit under the kicks in the mix.
        sounds.audioVolume = 0.55f;
        sounds.slideTackle = FootballerSounds.SlideTackle;
        sounds.fall = FootballerSounds.Fall;
        return root;
    }

    internal static void SplitName(string fullName, bool familyNameFirst, out string given, out string family)
    {
        int cut = fullName.IndexOf('|');
        if (cut < 0) cut = fullName.IndexOf(' ');
        if (cut < 0)
        {
            given = "";
            family = fullName;
            return;
        }
        string a = fullName[..cut], b = fullName[(cut + 1)..];
        (given, family) = familyNameFirst ? (b, a) : (a, b);
    }

    /// <summary>
    /// Stronger nations run a little faster and miss less; keepers save more, forwards shoot
    /// straighter and defenders win more of their slides.
    /// </summary>
    static void ApplyStrength(PtPlayerSkills s, int strength, PtPlayer.positions position)
    {
        float t = Math.Clamp((strength - 65) / 23f, 0f, 1f);
        float pace = 0.86f + 0.22f * t;
        float miss = 1.3f - 0.6f * t;
        s.runSpeed *= pace;
        s.sprintSpeed *= pace;
        // Weaker sides also make a few errors of their own, so strength tells even where the
        // level's own errors are rare.
        s.passBadChance = Math.Clamp(s.passBadChance * miss + 10 * (1 - t), 0, 100);
        s.shootBadChance = Math.Clamp(s.shootBadChance * miss + 10 * (1 - t), 0, 100);
        switch (position)
        {
            case PtPlayer.positions.goalkeeper:
                s.ai.chanceDiveSave = Math.Clamp(s.ai.chanceDiveSave + 20 * t, 0, 100);
                s.humanChanceDiveSave = Math.Clamp(s.humanChanceDiveSave + 5 * t, 0, 100);
                break;
            case PtPlayer.positions.forward:
                s.shootBadChance *= 0.8f;
                s.shootAccuracyRadius *= 0.8f;
                break;
            case PtPlayer.positions.defender:
                s.ai.slideTackleSuccessChance = Math.Clamp(s.ai.slideTackleSuccessChance + 5 + 5 * t, 0, 100);
                break;
            case PtPlayer.positions.midfielder:
                s.passBadChance *= 0.8f;
                s.passAccuracyRadius *= 0.8f;
                break;
        }
    }

    // Deterministic across runs (string.GetHashCode is randomised per process).
    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = unchecked(h * 31 + c);
        return h & 0x7FFFFFFF;
    }
}
