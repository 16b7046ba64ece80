using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;
using Turfline.Tests.Match;

namespace Turfline.Tests.Players;

/// <summary>
/// The green pitch in open play with the match input manager and the game's input names: the
/// home team is person 0's, the away team person 1's or the computer's. Keys are scripted
/// through the input snapshot.
/// </summary>
sealed class HumanControlKit
{
    public readonly PtFieldProperties field;
    public readonly PtBall ball;
    public readonly PtMatch match;
    public readonly PtMatchInputManager manager;
    public readonly PtTeam home, away;
    readonly HeadlessHost host;

    public HumanControlKit(HeadlessHost host, PtInput.inputTypes homeInput = PtInput.inputTypes.keyboard,
        PtInput.inputTypes awayInput = PtInput.inputTypes.ai)
    {
        this.host = host;
        InputContent.RegisterBindings();
        field = PitchKit.Load(host);
        ball = PitchKit.Ball(host);
        manager = new SceneObject("Input").AddComponent<PtMatchInputManager>();
        match = PtMatch.CreateMatch()!;
        home = Team("Home");
        away = Team("Away");
        match.PairTeams(home, away, homeInput, awayInput, firstPlaysLeft: true, kickoffSide: 0);
        match.maxHalfTime = 100_000;
        match.SetState(PtMatch.states.play);
        host.RunFrame();
    }

    static PtTeam Team(string id)
    {
        var team = new SceneObject(id).AddComponent<PtTeam>();
        team.id = id;
        return team;
    }

    /// <summary>A footballer (of type <typeparamref name="T"/>) at (x, z) facing +z, active, after its first frame.</summary>
    public T Add<T>(PtTeam team, float x, float z, PtPlayer.positions position = PtPlayer.positions.midfielder)
        where T : PtPlayer, new()
    {
        // The number is the current size of the team's list, counted as zero while the list is
        // null, so the first home footballer is "Home 0".
        var root = new SceneObject(team.id + " " + (team.players?.Count ?? 0));
        root.AddComponent<CharacterController>();
        PtPlayerAnimations.AddDefaultClips(root);
        var player = root.AddComponent<T>();
        player.positionProperties = new[] { new PtPositionProperties(position) };
        player.Team = team;
        player.OtherTeam = team.otherTeam;
        player.Position = position;
        // The first frame runs before the placing, so position and rotation below are the ones the
        // test starts from. It also means that footballers added earlier live through one more
        // frame with each later call.
        host.RunFrame();
        root.SetActive(true);
        player.SetPosition(new Vector3(x, field.GroundY, z));
        player.Transform.Rotation = Quaternion.Identity;
        player.OnPositionSet();
        return player;
    }

    public PtPlayer Add(PtTeam team, float x, float z, PtPlayer.positions position = PtPlayer.positions.midfielder) =>
        Add<PtPlayer>(team, x, z, position);

    /// <summary>
    /// The centre is raised by the radius so that the ball rests on the ground.
    /// </summary>
    public void PutBall(float x, float z) => PitchKit.Place(ball, new Vector3(x, field.GroundY + ball.radius, z));

    /// <summary>
    /// The key stays down in the shared snapshot until it is set to false, so a test that holds a
    /// key over several frames has to release it itself.
    /// </summary>
    public static void Hold(Key key, bool down = true) => Input.Scripted.keys[(int)key] = down;

    /// <summary>Presses keys for one frame and lets them go on the next.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys) Hold(k);
        host.RunFrame();
        // Two frames have gone by when the method returns; a test that times something from the
        // press has to subtract them.
        foreach (var k in keys) Hold(k, false);
        host.RunFrame();
    }
}

/// <summary>A footballer whose ball actions are only written down, so a test sees exactly what was asked.</summary>
sealed class ActionSpy : PtPlayer
{
    /// <summary>
    /// Filled in call order by Pass, Shoot, CanBicycleKick and Dive. The shot and slide questions
    /// leave no entry here.
    /// </summary>
    public readonly List<string> calls = new();
    public PtPlayer? passedTo;
    public Vector3 passTarget, shotTarget;
    public bool passClearsTeam, shotAtGoal, lastShotUsedLookVector;
    /// <summary>
    /// False until a test sets it, so shots are refused by default.
    /// </summary>
    public bool shotAllowed;
    public Vector3 shootPos = new(52, 0, 0);

    /// <summary>
    /// The base method is not called, so the ball stays with him and a repeated request shows up as
    /// a further entry.
    /// </summary>
    public override void Pass(PtPlayer? toPlayer, Vector3 targetPos, bool clearBallTeam)
    {
        calls.Add("pass");
        passedTo = toPlayer;
        passTarget = targetPos;
        passClearsTeam = clearBallTeam;
    }

    public override void Shoot(Vector3 targetPos, bool shotAtGoal)
    {
        calls.Add("shoot");
        shotTarget = targetPos;
        this.shotAtGoal = shotAtGoal;
    }

    /// <summary>
    /// The target is handed out even when the shot is refused, so a caller has to go by the
    /// returned value.
    /// </summary>
    public override bool CanShootToGoal(out Vector3 getShootPos, bool ignoreAnglePastZone55, bool useLookVectorAngle, bool wantToBicycleKick)
    {
        getShootPos = shootPos;
        lastShotUsedLookVector = useLookVectorAngle;
        return shotAllowed;
    }

    public override bool CanSlide(out Vector3 slideDirection)
    {
        slideDirection = Vector3.UnitX;
        return false;
    }

    /// <summary>
    /// Refuses, but leaves an entry, so an attempted overhead kick would spoil a test that expects
    /// just a pass or a shot.
    /// </summary>
    public override bool CanBicycleKick()
    {
        calls.Add("overhead");
        return false;
    }

    public override bool Dive(bool toBall, bool toBaller)
    {
        calls.Add("dive");
        return false;
    }
}
