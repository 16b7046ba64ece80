using System.Numerics;
using Turfline.Platform;

namespace Turfline;

/// <summary>A position a footballer can play, as set in its template.</summary>
public class PtPositionProperties
{
    public PtPlayer.positions position;

    public PtPositionProperties() { }
    public PtPositionProperties(PtPlayer.positions position) => this.position = position;
}

/// <summary>A shot waiting for the kick animation's release time.</summary>
public class PtDelayShoot
{
    public bool pending;
    public float delayTime;
    public Vector3 targetPos;
    public bool shotAtGoal;
    public AudioClip? clip;
}

/// <summary>A pass waiting for the kick animation's release time.</summary>
public class PtDelayPass
{
    public bool pending;
    public float delayTime;
    public PtPlayer? toPlayer;
    public Vector3 targetPos;
    public bool clearBallTeam;
    public AudioClip? clip;
}

/// <summary>
/// One footballer. So far it has identity, position, state and its share of possession; it
/// stands where its team puts it. Movement, ball actions and the drivers come later.
/// </summary>
public class PtPlayer : PtPitchObject
{
    public enum states
    {
        idle = 0, run = 1, kickNear = 2, kickMedium = 3, kickFar = 4, slideTackle = 6, falling = 7, inPain = 8,
        throwInHold = 9, throwIn = 10, bicycleKick = 11, header = 12, gk_diveForward = 13, gk_diveUp = 14,
        gk_diveLeft = 15, gk_diveRight = 16, gk_standHoldBall = 21, gk_throwBallNear = 22,
        gk_throwBallMedium = 23, gk_throwBallFar = 24, goalCelebration = 25, ownGoal = 26, maxStates = 27,
    }

    public enum positions { forward = 0, midfielder = 1, defender = 2, goalkeeper = 3, maxPositions = 4 }

    public enum genders { female = 0, male = 1, both = 2, none = 3, unknown = 4, maxEnums = 5 }

    public string id = "";
    public string firstName = "", lastName = "", preferredName = "", shortName = "", name3Letters = "";
    public int jerseyNumber;
    public PtPositionProperties[] positionProperties = Array.Empty<PtPositionProperties>();

    public PtBall? ball;
    public positions position;
    public PtPlayerSkills? skills;
    public PtTeam? team, otherTeam;
    public int index = -1, formationIndex;
    public int userControlIndex = -1;
    public states state;
    public float stateTime;
    public Vector3 moveVec, lookVec;
    public float lastTimeHadBall, haveBallTime;
    public int haveBallFrame;
    public float personalSpaceRadius = 2;
    public readonly PtDelayShoot delayShoot = new();
    public readonly PtDelayPass delayPass = new();

    public PtTeam? Team
    {
        get => team;
        set
        {
            team = value;
            value?.AddPlayer(this);
        }
    }

    public PtTeam? OtherTeam { get => otherTeam; set => otherTeam = value; }
    public PtPlayerSkills? Skills => skills;
    public int Index { get => index; set => index = value; }
    public states State => state;
    public Vector3 MoveVec => moveVec;
    public Vector3 LookVec { get => lookVec; set => lookVec = value; }
    public float LastTimeHadBall => lastTimeHadBall;
    public float HaveBallTime => haveBallTime;
    public float PersonalSpaceRadius => personalSpaceRadius;
    public float BallDribbleDistanceMin => skills != null ? skills.ballDribbleDistanceMin : 0.5f;

    public positions Position
    {
        get => position;
        set
        {
            position = value;
            if (value == positions.goalkeeper && team != null && team.goalKeeper == null) team.goalKeeper = this;
        }
    }

    public int UserControlIndex { get => userControlIndex; set => userControlIndex = value; }
    public bool IsUserControlled => userControlIndex >= 0;
    public bool IsAiControlled => userControlIndex < 0;
    public bool IsHurt => state is states.falling or states.inPain;
    public bool IsKicking => state is states.kickNear or states.kickMedium or states.kickFar;
    public bool IsDiving => state >= states.gk_diveForward && state <= states.gk_diveRight;
    public bool GkIsThrowingIn => state >= states.gk_throwBallNear && state <= states.gk_throwBallFar;

    protected internal override void Awake()
    {
        objectType = objectTypes.player;
        gridWeight = 1;
        base.Awake();
        skills = GetComponentInChildren<PtPlayerSkills>(true) ?? SceneObject.AddComponent<PtPlayerSkills>();
    }

    protected internal override void Start()
    {
        base.Start();
        ball = PtBall.Instance;
        OnPositionSet();
    }

    protected internal override void Update()
    {
        if (match == null || match.IsLoading(true)) return;
        UpdateZoneAndVisibility(GameTime.DeltaTime, false, team, field);
    }

    public override void CleanUp()
    {
        ball = null;
        team = otherTeam = null;
        delayPass.toPlayer = null;
        base.CleanUp();
    }

    public static PtPlayer? CreatePlayer(PtPlayer? template) => Engine.Instantiate(template);

    public bool CanPlayPosition(positions p)
    {
        foreach (var entry in positionProperties)
            if (entry != null && entry.position == p) return true;
        return false;
    }

    public string GetAnyName()
    {
        if (!string.IsNullOrEmpty(firstName)) return firstName;
        if (!string.IsNullOrEmpty(lastName)) return lastName;
        if (!string.IsNullOrEmpty(preferredName)) return preferredName;
        if (!string.IsNullOrEmpty(shortName)) return shortName;
        if (!string.IsNullOrEmpty(name3Letters)) return name3Letters;
        return SceneObject.name;
    }

    public void SetState(states newState, bool playAnimation, states alternateAnimation, Vector3? vec, bool snapAnimation)
    {
        if (newState == state && snapAnimation) return;
        state = newState;
        stateTime = GameTime.Time;
    }

    public void OnGetBall(bool ballWasMoving, bool wasShotAtGoal, Vector3 ballOldVel)
    {
        lastTimeHadBall = haveBallTime = GameTime.Time;
        haveBallFrame = GameTime.FrameCount;
    }

    public void OnLostBall()
    {
        lastTimeHadBall = GameTime.Time;
        haveBallTime = 0;
        haveBallFrame = 0;
    }

    public bool IsMoving(bool horizontalOnly) =>
        horizontalOnly ? moveVec.X != 0 || moveVec.Z != 0 : moveVec != Vector3.Zero;

    public void StopMoving(bool clearTargetPos, bool clearTargetObject, bool clearMarkPlayer, bool horizontalOnly)
    {
        moveVec = horizontalOnly ? new Vector3(0, moveVec.Y, 0) : Vector3.Zero;
    }

    public void SetPosition(Vector3 p) => Transform.Position = p;

    public void RotateToObject(SceneObject? target)
    {
        if (target == null) return;
        var to = target.Transform.Position - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(to));
        lookVec = Transform.Forward;
    }

    /// <summary>After the team has placed the footballer.</summary>
    public void OnPositionSet()
    {
        StopMoving(true, true, true, false);
        UpdateZoneAndVisibility(0, true, team, field);
    }

    public override void ResetMe()
    {
        base.ResetMe();
        lastTimeHadBall = haveBallTime = 0;
        haveBallFrame = 0;
        delayShoot.pending = false;
        delayPass.pending = false;
        delayPass.toPlayer = null;
        StopMoving(true, true, true, false);
        SetState(states.idle, true, states.idle, null, true);
    }
}
