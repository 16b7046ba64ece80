using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;
using Turfline.Tests.Match;

namespace Turfline.Tests.Players;

/// <summary>
/// The green pitch, the ball on the centre mark and a match in open play between two bare teams,
/// with a long half so the clock never stops a test. Footballers are added one by one, with a
/// character controller and the stand-in clips unless a test says otherwise.
/// </summary>
sealed class OnThePitch
{
    public readonly PtFieldProperties field;
    public readonly PtBall ball;
    public readonly PtMatch match;
    public readonly PtTeam home, away;
    readonly HeadlessHost host;

    public OnThePitch(HeadlessHost host)
    {
        this.host = host;
        field = PitchKit.Load(host);
        ball = PitchKit.Ball(host);
        match = PtMatch.CreateMatch()!;
        home = Team("Home");
        away = Team("Away");
        match.PairTeams(home, away, PtInput.inputTypes.ai, PtInput.inputTypes.ai, firstPlaysLeft: true, kickoffSide: 0);
        match.maxHalfTime = 100_000;
        match.SetState(PtMatch.states.play);
        host.RunFrame();
        // The computer drivers decide nothing here unless a test lets them.
        home.delayAiUpdateTime = away.delayAiUpdateTime = float.MaxValue;
    }

    static PtTeam Team(string id)
    {
        var team = new SceneObject(id).AddComponent<PtTeam>();
        team.id = id;
        return team;
    }

    /// <summary>A footballer standing at <paramref name="at"/>, facing +z, after its first frame, on the pitch.</summary>
    public PtPlayer Add(PtTeam team, Vector3 at, PtPlayer.positions position = PtPlayer.positions.midfielder,
        bool controller = true, bool clips = true, Action<SceneObject>? build = null)
    {
        var root = new SceneObject(team.id + " footballer");
        if (controller) root.AddComponent<CharacterController>();
        if (clips) PtPlayerAnimations.AddDefaultClips(root);
        build?.Invoke(root);
        var player = root.AddComponent<PtPlayer>();
        player.positionProperties = new[] { new PtPositionProperties(position) };
        player.Team = team;
        player.OtherTeam = team.otherTeam;
        player.Position = position;
        host.RunFrame();
        root.SetActive(true);
        player.SetPosition(at);
        player.Transform.Rotation = Quaternion.Identity;
        player.OnPositionSet();
        return player;
    }

    public static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);

    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
