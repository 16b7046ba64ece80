using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The person's driver of a footballer. While a person controls the footballer it refills the
/// footballer's input record every frame; copying the person's record in (and turning button
/// presses into ball actions) is done in <see cref="UpdateInput"/>.
/// </summary>
public class PtPlayerHuman : Behaviour
{
    public PtPlayer? player;

    protected internal override void Awake() => player ??= GetComponent<PtPlayer>();

    protected internal override void Update()
    {
        var p = player;
        if (p == null || !p.IsUserControlled || PtMatch.Instance == null) return;
        p.input.ClearInput();
        UpdateInput(GameTime.DeltaTime);
        ProcessInput();
    }

    /// <summary>Copies the person's record into the footballer's; there is no per-person record to copy from yet.</summary>
    public virtual void UpdateInput(float dt) { }

    /// <summary>A person's stick moves the footballer only in the states that allow it.</summary>
    public virtual void ProcessInput()
    {
        var p = player;
        if (p == null) return;
        if (p.stateMatrix != null && !p.stateMatrix.CanUserMove(p.state)) p.input.axes = System.Numerics.Vector2.Zero;
    }
}

/// <summary>
/// The computer's driver of a footballer. It holds the timers and flags the footballer sets
/// when it gains the ball, dives or stops; the decisions themselves belong to the role classes.
/// </summary>
public class PtPlayerAi : Behaviour
{
    public PtPlayer? player;
    public float delayDiveTime;
    public bool divingAtBaller;
    public float delaySlidingTime;
    public float delayShootingTime;
    public bool passToForemost;
    public float runForwardTimer;
    public float delayThrowBallTime;
    public float delayWaitForOtherTeamToRunBackTime;
    public float forceDelayUpdateTime;
    public bool runningStraightBackwards;
    public bool runningStraightForwards;
    public bool runningToGoalkeeperArea;
    /// <summary>Rows (0..10) across the pitch this footballer lines up on, and prefers during play.</summary>
    public int defaultVerticalPos, preferredVerticalPos;

    public PtPlayer? Player => player;

    protected internal override void Awake() => player ??= GetComponent<PtPlayer>();

    /// <summary>Starts each frame of a computer-controlled footballer from a clear record; the decisions that fill it come with the roles.</summary>
    protected internal override void Update()
    {
        var p = player;
        var m = PtMatch.Instance;
        if (p == null || !p.IsAiControlled || m == null || m.IsLoading(true)) return;
        p.input.ClearInput();
    }

    /// <summary>The footballer stopped (or was stopped); <paramref name="wasMoving"/> tells whether it had been moving.</summary>
    public virtual void OnStopMoving(bool wasMoving) { }

    /// <summary>Clears the driver's memory before a restart.</summary>
    public virtual void ResetMe() => ClearTimers();

    public virtual void ClearTimers()
    {
        delayDiveTime = delaySlidingTime = delayShootingTime = 0;
        divingAtBaller = passToForemost = false;
        runForwardTimer = delayThrowBallTime = delayWaitForOtherTeamToRunBackTime = forceDelayUpdateTime = 0;
        runningStraightBackwards = runningStraightForwards = runningToGoalkeeperArea = false;
    }
}

public class PtPlayerAiForward : PtPlayerAi { }
public class PtPlayerAiMidfielder : PtPlayerAi { }
public class PtPlayerAiDefender : PtPlayerAi { }
public class PtPlayerAiGoalkeeper : PtPlayerAi { }
