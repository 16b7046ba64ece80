using System.Numerics;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// Team templates under "Teams/&lt;id&gt;": a team with a squad of plain footballers in the
/// team's kit. The catalogue registers each national team through <see cref="Register"/>.
/// </summary>
public static class StandInTeams
{
    public const string pathPrefix = "Teams/";

    public static string PathOf(string id) => pathPrefix + id;

    /// <summary>Registers the team template and its footballer template.</summary>
    public static void Register(string id, string displayName, string shortName, Color shirt, Color shorts,
        string? name3Letters = null)
    {
        string teamPath = PathOf(id);
        string footballerPath = teamPath + "/Footballer";
        string code = !string.IsNullOrEmpty(name3Letters) ? name3Letters
            : (shortName.Length >= 3 ? shortName[..3] : shortName).ToUpperInvariant();

        Templates.Register(footballerPath, () => BuildFootballer(code, shirt, shorts));
        Templates.Register(teamPath, () =>
        {
            var root = new SceneObject(id);
            var team = root.AddComponent<PtTeam>();
            team.id = id;
            team.teamName = displayName;
            team.preferredName = displayName;
            team.shortName = shortName;
            team.name3Letters = code;
            team.miniMapColour = shirt;
            team.playerTemplates = new[] { Templates.Load<PtPlayer>(footballerPath) };
            return root;
        });
    }

    /// <summary>Every national team of the catalogue, in its home kit.</summary>
    public static void RegisterNationalTeams()
    {
        foreach (var t in NationalTeams.All)
            Register(t.id, t.name, t.shortName, t.homeShirt, t.homeShorts, t.name3Letters);
    }

    static SceneObject BuildFootballer(string code, Color shirt, Color shorts)
    {
        var root = new SceneObject("Footballer");
        var player = root.AddComponent<PtPlayer>();
        player.name3Letters = code;
        player.positionProperties = new[]
        {
            new PtPositionProperties(PtPlayer.positions.goalkeeper),
            new PtPositionProperties(PtPlayer.positions.defender),
            new PtPositionProperties(PtPlayer.positions.midfielder),
            new PtPositionProperties(PtPlayer.positions.forward),
        };
        root.AddComponent<PtPlayerSkills>();

        // A simple figure: shorts and legs below, shirt above, in the team's colours.
        var legs = new SceneObject("Shorts", root.Transform);
        legs.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        var legsRenderer = legs.AddComponent<MeshRenderer>();
        legsRenderer.mesh = MeshBuilder.Cylinder(0.22f, 0.9f);
        legsRenderer.material = new Material(shorts);
        var body = new SceneObject("Shirt", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1.25f, 0);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.mesh = MeshBuilder.Capsule(0.26f, 0.8f);
        bodyRenderer.material = new Material(shirt);
        return root;
    }
}
