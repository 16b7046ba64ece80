using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;
using Turfline.Tests.Match;

namespace Turfline.Tests.Teams;

/// <summary>
/// The green pitch (with its formation catalogue), the ball and a match in open play between a
/// left and a right team that start without footballers. Footballers are added by hand at given
/// spots, or spawned from small template squads.
/// </summary>
sealed class TeamKit
{
    public readonly PtFieldProperties field;
    public readonly PtBall ball;
    public readonly PtMatch match;
    public readonly PtTeam left, right;
    readonly HeadlessHost host;

    public TeamKit(HeadlessHost host, Action<PtTeam>? configureTeams = null, Action<PtMatch>? configureMatch = null)
    {
        this.host = host;
        field = PitchKit.Load(host);
        ball = PitchKit.Ball(host);
        match = PtMatch.CreateMatch()!;
        left = new SceneObject("Left").AddComponent<PtTeam>();
        right = new SceneObject("Right").AddComponent<PtTeam>();
        left.id = "Left";
        right.id = "Right";
        match.PairTeams(left, right, PtInput.inputTypes.ai, PtInput.inputTypes.ai, firstPlaysLeft: true, kickoffSide: 0);
        configureTeams?.Invoke(left);
        configureTeams?.Invoke(right);
        match.maxHalfTime = 100_000;
        match.SetState(PtMatch.states.play);
        configureMatch?.Invoke(match);
        host.RunFrame();
        // The computer drivers decide nothing here unless a test lets them.
        left.delayAiUpdateTime = right.delayAiUpdateTime = float.MaxValue;
    }

    /// <summary>A footballer of <paramref name="team"/> standing at (x, z), active, after its first frame.</summary>
    public PtPlayer Add(PtTeam team, float x, float z, PtPlayer.positions position = PtPlayer.positions.midfielder)
    {
        var root = new SceneObject(team.id + " " + position + " " + (team.players?.Count ?? 0));
        root.AddComponent<CharacterController>();
        var player = root.AddComponent<PtPlayer>();
        player.positionProperties = new[] { new PtPositionProperties(position) };
        player.Team = team;
        player.OtherTeam = team.otherTeam;
        player.Position = position;
        player.Index = team.players!.IndexOf(player);
        host.RunFrame();
        root.SetActive(true);
        player.SetPosition(new Vector3(x, field.GroundY, z));
        player.OnPositionSet();
        return player;
    }

    public void PutBall(float x, float z) => PitchKit.Place(ball, new Vector3(x, field.GroundY + ball.radius, z));

    /// <summary>Registers footballer templates "Squad/&lt;name&gt;", one per listed position set, and returns them.</summary>
    public static PtPlayer?[] Squad(params (string id, PtPlayer.positions[] positions)[] squad)
    {
        var result = new PtPlayer?[squad.Length];
        for (int i = 0; i < squad.Length; i++)
        {
            var (id, positions) = squad[i];
            string path = "Squad/" + id;
            Turfline.Platform.Templates.Register(path, () =>
            {
                var root = new SceneObject(id);
                root.AddComponent<CharacterController>();
                var p = root.AddComponent<PtPlayer>();
                p.id = id;
                p.positionProperties = positions.Select(x => new PtPositionProperties(x)).ToArray();
                return root;
            });
            result[i] = Turfline.Platform.Templates.Load<PtPlayer>(path);
        }
        return result;
    }

    public static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    public static int Count(PtTeam team, PtPlayer.positions position) =>
        team.players?.Count(p => p.position == position) ?? 0;
}
