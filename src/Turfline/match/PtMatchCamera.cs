/*
 * Places the match camera at a fixed offset from whatever its state says to follow. Match state
 * changes reach OnMatchStateChanged through stateChanges and set state; in loading and intro
 * UpdateCamera moves nothing. Once the match has loaded, either LateUpdate or FixedUpdate drives
 * UpdateCamera, depending on dynamicUseFixedUpdate, which the follow methods set again on each
 * pass. They pick the object and hand it to Follow, which writes the position. Awake must have set
 * Instance first, as UpdateCamera returns without it.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// The match's view. It follows the ball holder, else the ball, and the goal scorer while a goal
/// is celebrated, by keeping a fixed offset from it. It never turns to look: the template's
/// rotation is the camera angle.
/// </summary>
public class PtMatchCamera : Behaviour
{
    public enum states { loading = 0, intro = 1, followBallOrBallPlayer = 2, followGoalScorer = 3 }

    /// <summary>The screen direction in which the pitch's +x axis points.</summary>
    public enum playDirections { right = 0, left = 1, up = 2, down = 3 }

    public playDirections playDirection = playDirections.left;
    public Vector3 followOffset;
    /// <summary>Only z is used: the smallest z the camera takes.</summary>
    public Vector3 maxOffset;
    public bool useSmooth = true;
    public float smoothTime = 0.2f;
    public bool restoreRotationAtKickOff;
    /// <summary>
    /// Least time in seconds between two changes of the recorded target. With 0.5, a target
    /// recorded at 10.0 can be replaced from 10.5 on.
    /// </summary>
    public float delayChangeTargets = 0.5f;
    public Camera? cam;

    public static bool useFixedUpdate;
    public static bool useFixedUpdateForBall;
    public static bool useFixedUpdateForPlayer;

    /// <summary>
    /// Picks the callback that moves the camera: FixedUpdate when true, LateUpdate when false. A
    /// change made during one pass takes effect at the next callback.
    /// </summary>
    bool dynamicUseFixedUpdate;
    PtMatch? match;
    PtFieldProperties? field;
    PtBall? ball;
    readonly PtMatchStateSubscription stateChanges;
    states state = states.loading;
    /// <summary>
    /// SmoothDamp's running speed, carried from one call to the next so that the motion stays
    /// continuous.
    /// </summary>
    Vector3 velocity;
    /// <summary>
    /// A record for readers of Target and for the change delay. The follow methods choose their
    /// object themselves and do not place the view by this.
    /// </summary>
    SceneObject? target;
    float targetTime;
    Quaternion defaultRot;
    /// <summary>
    /// Built here because a field initializer cannot refer to the instance method
    /// OnMatchStateChanged.
    /// </summary>
    public PtMatchCamera() => stateChanges = new PtMatchStateSubscription(OnMatchStateChanged);

    public static PtMatchCamera? Instance { get; private set; }
    public Camera? Cam => cam;
    public bool DynamicUseFixedUpdate => dynamicUseFixedUpdate;
    public SceneObject? Target => target;
    public states State => state;

    protected internal override void Awake()
    {
        Instance = this;
        dynamicUseFixedUpdate = useFixedUpdate;
        cam ??= GetComponentInChildren<Camera>(true);
        defaultRot = Transform.Rotation;
    }

    protected internal override void OnEnable() => Subscribe();

    protected internal override void OnDisable() => Unsubscribe();

    protected internal override void Start() => TakeReferences();

    protected internal override void OnDestroy()
    {
        Unsubscribe();
        // Clears the reference only if it is still this camera, so that destroying an old one
        // leaves a newer one registered.
        if (Instance == this) Instance = null;
        match = null;
        field = null;
        ball = null;
    }

    // The match may still be loading when the camera is made; keep asking until it is ready.
    void TakeReferences()
    {
        // On failure TryGet schedules this same method by name, so everything below runs only with
        // a loaded match.
        if (!PtMatchReady.TryGet(this, nameof(TakeReferences), out var m)) return;
        match ??= m;
        field ??= PtFieldProperties.Instance;
        ball ??= PtBall.Instance;
        // OnEnable may have run before any match existed, in which case nothing was added. A
        // second Add after a successful one does nothing.
        Subscribe();
        if (target == null && ball != null) SetTarget(ball.SceneObject, true);
    }

    void Subscribe() => stateChanges.Add(match ?? PtMatch.Instance);

    void Unsubscribe() => stateChanges.Remove();

    void OnMatchStateChanged(PtMatch.states newState)
    {
        // States not listed leave the camera's state as it is, so after a celebration it stays on
        // the scorer until kickOff or a SetState call.
        switch (newState)
        {
            case PtMatch.states.intro:
                state = states.intro;
                break;
            case PtMatch.states.kickOff:
                state = states.followBallOrBallPlayer;
                UpdateCamera(0, true);
                if (restoreRotationAtKickOff) Transform.Rotation = defaultRot;
                break;
            case PtMatch.states.throwIn:
            case PtMatch.states.cornerKick:
            case PtMatch.states.goalKick:
                UpdateCamera(0, true);
                break;
            case PtMatch.states.goalCelebration:
                // Without a scorer the state is kept, and the view goes on following what it
                // followed before.
                if (CurrentMatch?.goalScorer == null) break;
                state = states.followGoalScorer;
                UpdateCamera(0, true);
                break;
        }
    }

    public void SetState(states newState)
    {
        // Assigned before UpdateCamera, which chooses what to follow from this field.
        state = newState;
        if (newState is states.followBallOrBallPlayer or states.followGoalScorer) UpdateCamera(0, true);
    }

    /// <summary>Set by a replay's viewer: the camera follows this instead of the ball or its holder.</summary>
    public SceneObject? viewerFollow;
    /// <summary>Set by a replay's viewer: the viewer places the camera itself and it follows nothing.</summary>
    public bool viewerFree;

    public void SetTarget(SceneObject? newTarget, bool snap)
    {
        target = newTarget;
        targetTime = GameTime.Time;
        if (!snap) return;
        velocity = Vector3.Zero;
        UpdateCamera(0, true);
    }

    PtMatch? CurrentMatch => match ?? PtMatch.Instance;

    public void UpdateCamera(float dt, bool snap)
    {
        if (Instance == null || CurrentMatch == null || viewerFree) return;
        switch (state)
        {
            case states.followGoalScorer:
                FollowGoalScorer(dt, snap);
                break;
            case states.followBallOrBallPlayer:
                FollowBallOrBallPlayer(dt);
                break;
        }
    }

    /// <summary>
    /// Tries the viewer's object first, then the ball holder, then the ball. Each choice also
    /// selects the update loop set for its kind. A destroyed viewer object is passed over, so the
    /// view falls back to the holder or the ball.
    /// </summary>
    void FollowBallOrBallPlayer(float dt)
    {
        var m = CurrentMatch!;
        var b = ball ?? PtBall.Instance;
        SceneObject? follow;
        if (viewerFollow != null && !viewerFollow.IsDestroyed)
        {
            follow = viewerFollow;
            dynamicUseFixedUpdate = useFixedUpdateForPlayer;
        }
        else if (m.ballPlayer != null)
        {
            follow = m.ballPlayer.SceneObject;
            dynamicUseFixedUpdate = useFixedUpdateForPlayer;
        }
        else if (b != null)
        {
            follow = b.SceneObject;
            dynamicUseFixedUpdate = useFixedUpdateForBall;
        }
        else
        {
            follow = null;
            dynamicUseFixedUpdate = useFixedUpdate;
        }

        // The recorded target changes at most every delayChangeTargets; the view always follows at once.
        if (follow != target && GameTime.Time >= targetTime + delayChangeTargets)
        {
            target = follow;
            targetTime = GameTime.Time;
        }
        Follow(follow, dt, false);
    }

    void FollowGoalScorer(float dt, bool snap)
    {
        var scorer = CurrentMatch!.goalScorer;
        dynamicUseFixedUpdate = scorer != null ? useFixedUpdateForPlayer : useFixedUpdate;
        Follow(scorer?.SceneObject, dt, snap);
    }

    void Follow(SceneObject? obj, float dt, bool snap)
    {
        // With nothing to follow the camera stays where it is.
        if (obj == null) return;
        var p = obj.Transform.Position;
        // X and Y are plain offsets, while z is held at or above maxOffset.Z. With maxOffset.Z at
        // -20 and followOffset.Z at -10, an object at z -5 gives -15, but one at -30 would give
        // -40 and is held at -20.
        var goal = new Vector3(p.X + followOffset.X, p.Y + followOffset.Y, MathF.Max(maxOffset.Z, p.Z + followOffset.Z));
        if (!useSmooth || snap)
        {
            Transform.Position = goal;
            return;
        }
        Transform.Position = Smoothing.SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, dt);
    }

    /// <summary>
    /// Asked on every callback, so the camera waits again if the match goes back to loading.
    /// </summary>
    bool Ready => CurrentMatch is { } m && !m.IsLoading(true);

    protected internal override void LateUpdate()
    {
        if (!dynamicUseFixedUpdate && Ready) UpdateCamera(GameTime.DeltaTime, false);
    }

    protected internal override void FixedUpdate()
    {
        if (dynamicUseFixedUpdate && Ready) UpdateCamera(GameTime.DeltaTime, false);
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    /// <summary>
    /// Gives the statics their starting values. useFixedUpdateForBall is declared without one, so
    /// its true comes from here.
    /// </summary>
    internal static void ResetStatics()
    {
        Instance = null;
        useFixedUpdate = false;
        useFixedUpdateForBall = true;
        useFixedUpdateForPlayer = false;
    }
}
