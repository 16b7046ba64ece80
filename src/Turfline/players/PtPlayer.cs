/*
 * Holds the data of one footballer: its states, tuning constants, links to team, ball and
 * companions, and the fields that its drivers and state machine share. Most properties only read a
 * field, but the setters of Team, Position, UserControlIndex and SideStepTime also update related
 * objects or fields, so writing the field directly skips that work. Team should be assigned before
 * Position, because a goalkeeper can only register with a team it already has. Whether a person or
 * the computer drives the footballer follows from the sign of userControlIndex alone. Small
 * records for a delayed shot and pass are created once and reused.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Players;

/// <summary>A position a footballer can play, and the computer driver it uses there.</summary>
public class PtPositionProperties
{
    public PtPlayer.positions position;
    /// <summary>
    /// Null is allowed, for a position that has no computer driver.
    /// </summary>
    public PtPlayerAi? ai;

    public PtPositionProperties() { }
    public PtPositionProperties(PtPlayer.positions position) => this.position = position;
}

/// <summary>A shot waiting for the kick animation's release time.</summary>
public class PtDelayShoot
{
    /// <summary>
    /// The only field that cancelling touches: SetState and OnLostBall clear it and leave the rest
    /// as it was. Read the other fields only while this is true, since they may belong to an
    /// earlier shot.
    /// </summary>
    public bool pending;
    public float delayTime;
    public Vector3 targetPos;
    public bool shotAtGoal;
    public AudioClip? clip;
}

/// <summary>A pass waiting for the kick animation's release time.</summary>
public class PtDelayPass
{
    /// <summary>
    /// Works like the flag of a delayed shot: when false, the receiver and target below may be left
    /// over from an earlier pass.
    /// </summary>
    public bool pending;
    public float delayTime;
    public PtPlayer? toPlayer;
    public Vector3 targetPos;
    public bool clearBallTeam;
    public AudioClip? clip;
}

/// <summary>
/// One footballer on the pitch. It decides nothing itself: a driver (a person's or the
/// computer's) writes its input record and sets its targets, and the footballer turns them into
/// movement with its character controller, runs its state machine and keeps its share of the
/// ball. Every per-frame path here works on fields created once; nothing is allocated.
/// </summary>
public partial class PtPlayer : PtPitchObject
{
    /// <summary>
    /// The order of the values matters, because dives and goalkeeper throws are recognised by
    /// range. The numbers also have gaps (5 and 17 to 20), so do not treat every value below
    /// maxStates as a state.
    /// </summary>
    public enum states
    {
        idle = 0, run = 1, kickNear = 2, kickMedium = 3, kickFar = 4, slideTackle = 6, falling = 7, inPain = 8,
        /// <summary>
        /// The four dives must stay consecutive, 13 to 16, with gk_diveForward first and
        /// gk_diveRight last; IsDiveState tests only the two ends.
        /// </summary>
        throwInHold = 9, throwIn = 10, bicycleKick = 11, header = 12, gk_diveForward = 13, gk_diveUp = 14,
        /// <summary>
        /// Holding the ball is 21, just outside the throw range of 22 to 24, so GkIsThrowingIn is
        /// false while the keeper still holds it.
        /// </summary>
        gk_diveLeft = 15, gk_diveRight = 16, gk_standHoldBall = 21, gk_throwBallNear = 22,
        gk_throwBallMedium = 23, gk_throwBallFar = 24, goalCelebration = 25, ownGoal = 26, maxStates = 27,
    }

    /// <summary>
    /// Here maxPositions equals the number of real positions, 4, and is not a position itself.
    /// </summary>
    public enum positions { forward = 0, midfielder = 1, defender = 2, goalkeeper = 3, maxPositions = 4 }

    public enum genders { female = 0, male = 1, both = 2, none = 3, unknown = 4, maxEnums = 5 }

    /// <summary>
    /// OnGetBall starts at getBall and OnLostBall returns to notDribbling.
    /// </summary>
    public enum dribbleStates { notDribbling = 0, getBall = 1, idle = 2, moveForward = 3 }

    public const float maxLastTimeHadBall = 0.5f;
    public const float passToMinLastTimeHadBall = -1;
    public const float validFacingShootAngle = 70;
    public const float kickToNoOneAheadDistanceMin = 5;
    public const float kickToNoOneAheadDistanceMax = 20;
    /// <summary>
    /// Upward push given when a footballer on the ground starts to fall.
    /// </summary>
    public const float tripUpForce = 2.5f;
    public const float fallForwardDistance = 2;
    public const float maxDelaySlideChangeDirection = 0.1f;
    /// <summary>
    /// Seconds that OnLostBall adds to the current time to get cannotTouchBallTimer.
    /// </summary>
    public const float cannotTouchBallWhenReleaseTime = 0.5f;
    public const float cannotTouchBallWhenTackledTime = 2;
    public const float diveSlowDownSpeedWithBall = 20;
    public const float minStartBicycleKickDistanceSquared = 1;
    /// <summary>
    /// A squared distance, so the limit is about 3.87 units. Compare it with a squared length to
    /// avoid a square root.
    /// </summary>
    public const float maxStartBicycleKickDistanceSquared = 15;
    public const float ballBicycleHeightMin = 1;
    public const float ballBicycleHeightMax = 10;
    public const float upBicycleForce = 4;
    public const float bicycleDelayGravity = 0;
    public const float punchBallBackValidHeight = 2;
    public const float punchBallHeightMin = 0;
    public const float punchBallForwardHeightMax = 2;
    public const float punchBallBackwardHeightMax = 3;
    /// <summary>
    /// The least upward push of a header; SetState uses more only when the ball is too high for it.
    /// </summary>
    public const float headerUpForce = 10;

    // Fixed timings of a goalkeeper holding the ball.
    public const float delayThrowBallTimeMin = 0.6f, delayThrowBallTimeMax = 0.8f;
    /// <summary>
    /// Longer than the throw delay above, so a keeper's wait for the other team to run back ends at
    /// least 2.2 seconds after its earliest throw time (3 - 0.8).
    /// </summary>
    public const float delayWaitForOtherTeamToRunBackTimeMin = 3f, delayWaitForOtherTeamToRunBackTimeMax = 3.2f;

    /// <summary>
    /// The square of a length of 0.00001, for treating tiny vectors as zero without taking a root.
    /// </summary>
    const float tinySqr = 1e-10f;

    // Identity and presentation (template).
    public string id = "";
    public string firstName = "", lastName = "", preferredName = "", shortName = "", name3Letters = "";
    public genders gender = genders.unknown;
    public int age, jerseyNumber;
    /// <summary>
    /// Measured up from the footballer's own position; the header's jump is worked out from it, so
    /// a wrong value makes the head miss the ball.
    /// </summary>
    public float headHeight = 1.6f;
    /// <summary>
    /// Empty by default, and single slots may be null, so check each entry before using it.
    /// </summary>
    public PtPositionProperties?[] positionProperties = Array.Empty<PtPositionProperties?>();
    public SceneObject? meshChildOrTemplate;
    public Material? meshTemplateMaterial;
    public Vector3 meshOffsetPosition, meshOffsetRotation;
    public BoxVolume? ballCollider, ballDiveCollider, playerCollider, visibilityCollider;
    public SceneObject? fakeShadowTemplate;

    // Links and companions.
    public PtBall? ball;
    /// <summary>
    /// Assign through the Position property in normal use: writing the field skips the goalkeeper
    /// registration and the choice of computer driver.
    /// </summary>
    public positions position;
    public PtPlayerSkills? skills;
    public PtPlayerHuman? human;
    public PtPlayerAi? ai;
    /// <summary>
    /// Setting the team field directly does not add the footballer to the team; the Team property
    /// does.
    /// </summary>
    public PtTeam? team, otherTeam;
    public int index = -1, formationIndex;
    public SceneObject? mesh;
    /// <summary>
    /// The rotation the mesh returns to when a dive ends.
    /// </summary>
    public Quaternion meshDefaultRot = Quaternion.Identity;
    public PtPlayerSounds? sounds;
    public PtPlayerParticles? particles;
    /// <summary>
    /// May be null. States then change without animation, and checks for a finished animation pass
    /// at once.
    /// </summary>
    public PtPlayerAnimations? animations;
    public PtPlayerStateMatrix? stateMatrix;
    public CharacterController? controller;

    // Collision sizes.
    public float ballBoxRadius = 1, ballBoxHeight = 2;
    public float ballDiveBoxRadius = 1, ballDiveBoxHeight = 2;
    public float playerBoxRadius = 1, playerBoxHeight = 2;
    /// <summary>
    /// Squared, so 9 means a distance of 3.
    /// </summary>
    public float ballLostDistanceSqr = 9;
    public float ballLostDistanceAlwaysSqr = 9;
    public float personalSpaceRadius = 2;

    // Control.
    public int userControlIndex = -1;
    public readonly PtUserInput input = new();

    // Motion and state.
    public states state;
    /// <summary>
    /// Game time at which the current state was entered, written only by a real change in SetState.
    /// </summary>
    public float stateTime;
    public float speed;
    public float didMoveSpeed;
    public Vector3 moveVec;
    public Vector3 didMoveVec;
    public Vector3 prevMoveVec;
    public float dynamicDiveSpeed;
    public bool slowDownDive;
    public Vector3 lookVec;
    /// <summary>
    /// Positive is upwards. Getting the ball outside a dive cuts a positive value to 0 and keeps a
    /// negative one.
    /// </summary>
    public float velocityY;
    public Vector3 prevPos;
    public float moveDistance;
    public float hangTime;
    public float delayGravity;
    public float trackMaxHeight;
    public float onGroundTime;

    // Ball possession.
    public float lastTimeHadBall;
    /// <summary>
    /// Game time at which the ball was received, reset to 0 on losing it; it is not a length of
    /// time.
    /// </summary>
    public float haveBallTime;
    public int haveBallFrame;
    public float validPassAngle = 90;

    // Marking.
    public PtPlayer? markPlayer;
    /// <summary>
    /// Both the array and its entries can be null.
    /// </summary>
    public PtPlayer?[]? markedByPlayers;
    public bool stopMarkingInNextUpdate;

    // Tackling.
    public PtPlayer? ballerSlideTarget;
    public PtPlayer? slideTarget;
    public float slideSqrDistanceAtStart;
    public float dynamicChanceSideStep;
    public float sideStepTime;
    public bool slideDidStartAsAi;
    /// <summary>
    /// Decided when the slide starts, so later changes to skills or control do not alter a slide
    /// under way.
    /// </summary>
    public bool slideTackleSuccess;
    public float slideTargetAngle;
    public float tackledAngle;

    // Targets.
    public Vector3 targetDirection;
    public PtPitchObject? targetObject;
    public float targetObjectRadiusSquared;
    public float targetObjectRadiusSquaredMax;
    public float targetObjectUpdateDirectionTime;
    /// <summary>
    /// Says whether targetPos is in use; an idle computer footballer turns to the ball only while
    /// this is false and there is no target object.
    /// </summary>
    public bool gotoTargetPos;
    public Vector3 targetPos;
    public float targetPosRadiusSqr;
    public float targetPosUpdateDirectionTime;
    public Vector3 initVecToTarget;

    // Hurt, predators, delayed actions, dribbling, markers.
    public float painDelay;
    public float unTackleableTime;
    public bool isBallPredator;
    public float ballPredatorTime;
    public bool isBallerPredator;
    public float ballerPredatorTime;
    /// <summary>
    /// Despite its name it holds a game time to compare with the clock, not a value counted down.
    /// Zero means no wait.
    /// </summary>
    public float cannotTouchBallTimer;
    public float delaySlideChangeDirection;
    public bool fallForward, fallForwardDone;
    /// <summary>
    /// Never replaced after construction, so other code may keep a reference; a shot is cancelled
    /// through its pending flag.
    /// </summary>
    public readonly PtDelayShoot delayShoot = new();
    public readonly PtDelayPass delayPass = new();
    public bool saveDive;
    public bool bicycleKickDidTouchBall;
    public dribbleStates dribbleState;
    public bool isDribbling;
    public float dribbleTime, dribbleDuration, dribbleMinDurationToIdle, dribbleAngle;
    public float ballDribbleDistanceHalf = 1;
    public int dribbleKickCount;
    public SceneObject? markerControl, markerControlBall, markerControlBallDefender, markerControlBallMidfielder,
        markerControlBallForward, markerPass, markerAiBall;

    // Used when neither the footballer nor its team carries a skill set.
    PtPlayerSkills? fallbackSkills;

    // ------------------------------------------------------------------ properties

    public int UserControlIndex
    {
        get => userControlIndex;
        set
        {
            // Stored before the manager is told, so the manager sees the new value on this
            // footballer. It is passed the team's index, not this one, and without a team nobody
            // is told.
            userControlIndex = value;
            if (team != null) PtMatchInputManager.OnPlayerControlIndexChanged(this, team.userControlIndex);
        }
    }

    public PtUserInput Input => input;
    /// <summary>The selected skill set; a default one when there is none to choose from.</summary>
    public PtPlayerSkills Skills => skills ??= fallbackSkills ??= new PtPlayerSkills();
    public PtPlayerAi? Ai => ai;

    public positions Position
    {
        get => position;
        set
        {
            position = value;
            // The first goalkeeper to arrive takes the team's slot and a later one does not
            // replace it. The driver is chosen afterwards, once the new position is stored.
            if (value == positions.goalkeeper && team != null && team.goalKeeper == null) team.goalKeeper = this;
            SetAiComponent();
        }
    }

    public PtTeam? Team
    {
        get => team;
        set
        {
            // Stored first so that AddPlayer finds the footballer already linked to the team.
            // Assigning null clears only this side of the link.
            team = value;
            value?.AddPlayer(this);
        }
    }

    public PtTeam? OtherTeam { get => otherTeam; set => otherTeam = value; }
    public int Index { get => index; set => index = value; }
    public int FormationIndex { get => formationIndex; set => formationIndex = value; }
    public states State => state;
    public PtPlayerHuman? Human => human;
    public PtPlayerSounds? Sounds => sounds;
    public PtPlayerParticles? Particles => particles;
    public PtPlayerAnimations? Animations => animations;
    public PtPlayerStateMatrix? StateMatrix => stateMatrix;
    public CharacterController? Controller => controller;
    public float Speed => speed;
    public float DidMoveSpeed => didMoveSpeed;
    public Vector3 MoveVec => moveVec;
    public Vector3 DidMoveVec => didMoveVec;
    public Vector3 LookVec { get => lookVec; set => lookVec = value; }
    public float VelocityY => velocityY;
    public float MoveDistance => moveDistance;
    public float HangTime => hangTime;
    public float DelayGravity => delayGravity;
    public float BallBoxRadius => ballBoxRadius;
    public float BallBoxHeight => ballBoxHeight;
    public float BallDiveBoxRadius => ballDiveBoxRadius;
    public float BallDiveBoxHeight => ballDiveBoxHeight;
    public float PlayerBoxRadius => playerBoxRadius;
    public float PlayerBoxHeight => playerBoxHeight;
    public float BallLostDistanceSqr => ballLostDistanceSqr;
    public float BallLostDistanceAlwaysSqr => ballLostDistanceAlwaysSqr;
    /// <summary>
    /// Goes through Skills, which never returns null: with no set chosen, the first read creates a
    /// default one and stores it in the skills field.
    /// </summary>
    public float BallDribbleDistanceMin => Skills.ballDribbleDistanceMin;
    public float BallDribbleDistanceMax => Skills.ballDribbleDistanceMax;
    public float PersonalSpaceRadius => personalSpaceRadius;
    public float HeadHeight => headHeight;
    public float TrackMaxHeight => trackMaxHeight;
    public float LastTimeHadBall => lastTimeHadBall;
    public float HaveBallTime => haveBallTime;
    public float OnGroundTime => onGroundTime;
    public float ValidPassAngle => validPassAngle;
    public PtPlayer? MarkPlayer => markPlayer;
    public PtPlayer?[]? MarkedByPlayers => markedByPlayers;
    public bool StopMarkingInNextUpdate => stopMarkingInNextUpdate;
    public PtPlayer? BallerSlideTarget => ballerSlideTarget;
    public float SlideSqrDistanceAtStart => slideSqrDistanceAtStart;
    public float DynamicChanceSideStep => dynamicChanceSideStep;

    /// <summary>Setting a side step also keeps slides from knocking the player down until a second after it.</summary>
    public float SideStepTime
    {
        get => sideStepTime;
        set
        {
            // A value of 10 asks for protection until 11, and a later time already stored, such as
            // 12, is kept.
            sideStepTime = value;
            // Clearing the side step (0) grants nothing.
            if (value > 0) SetUnTackleableTime(value + 1f, false);
        }
    }

    public float TackledAngle => tackledAngle;
    public PtPitchObject? TargetObject => targetObject;
    public float TargetObjectUpdateDirectionTime => targetObjectUpdateDirectionTime;
    public Vector3 TargetPos => targetPos;
    public bool GotoTargetPos => gotoTargetPos;
    public float PainDelay => painDelay;
    public float UnTackleableTime => unTackleableTime;
    public bool IsBallPredator => isBallPredator;
    public float BallPredatorTime => ballPredatorTime;
    public bool IsBallerPredator => isBallerPredator;
    public float BallerPredatorTime => ballerPredatorTime;
    public float CannotTouchBallTimer => cannotTouchBallTimer;
    public PtDelayShoot DelayShoot => delayShoot;
    public PtDelayPass DelayPass => delayPass;
    public dribbleStates DribbleState => dribbleState;
    public bool IsDribbling => isDribbling;

    public bool IsUserControlled => userControlIndex >= 0;
    public bool IsAiControlled => userControlIndex < 0;
    /// <summary>
    /// Either sign is enough: a remaining painDelay counts as hurt in whatever state the footballer
    /// is.
    /// </summary>
    public bool IsHurt => painDelay > 0 || state is states.falling or states.inPain;
    /// <summary>
    /// Covers only the three ground kicks; a bicycle kick or header does not count.
    /// </summary>
    public bool IsKicking => state is states.kickNear or states.kickMedium or states.kickFar;
    public bool IsDiving => IsDiveState(state);
    public bool GkIsThrowingIn => state >= states.gk_throwBallNear && state <= states.gk_throwBallFar;
    /// <summary>
    /// False without a controller, so such a footballer gets no upward push when it falls.
    /// </summary>
    public bool IsOnGround => controller != null && controller.IsGrounded;
    public bool SprintActive => input.sprintActive;

    static bool IsDiveState(states s) => s >= states.gk_diveForward && s <= states.gk_diveRight;

    /// <summary>
    /// Gives a new instance made from the template, or null when there is no template; the caller
    /// still has to set its team and position.
    /// </summary>
    public static PtPlayer? CreatePlayer(PtPlayer? template) => template == null ? null : Engine.Instantiate(template);

    static float Now => GameTime.Time;
}
