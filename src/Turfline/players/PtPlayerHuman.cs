using System.Numerics;
using Turfline.Platform;

namespace Turfline.Players;

/// <summary>
/// The person's side of a footballer. While a person controls it, it copies the person's input
/// record into the footballer's own, keeps the footballer's sprint bar and turns presses of the
/// two action buttons into ball actions and changes of footballer. It never steers by itself:
/// the footballer runs and turns from its record.
/// </summary>
[Play]
public class PtPlayerHuman : Behaviour
{
    /// <summary>How long a press of button 1 or 2 made for the pass receiver stays good, in seconds.</summary>
    public const float maxInputPreActionTime = 0.5f;

    // Without an input manager the bar keeps its usual size and pace.
    const float defaultSprintTimeMax = 2.0f;
    const float defaultSprintRefillDelayMax = 5.0f;
    const float defaultSprintRefillSpeed = 10.0f;

    public PtMatch? match;
    public PtFieldProperties? field;
    public PtBall? ball;
    public PtPlayer? player;
    public PtTeam? team;
    public PtUserInput? input;
    public float sprintRemainingTime;
    public float sprintRefillDelay;
    public bool isSprintFillNeed;

    protected internal override void Awake()
    {
        player ??= GetComponentInParent<PtPlayer>();
        if (player != null) input = player.input;
    }

    protected internal override void Start()
    {
        match = PtMatch.Instance;
        field = PtFieldProperties.Instance;
        ball = PtBall.Instance;
        if (player == null) return;
        team = player.team;
        sprintRemainingTime = PtMatchInputManager.Instance?.sprintTimeMax ?? defaultSprintTimeMax;
        sprintRefillDelay = 0;
    }

    protected internal override void OnDestroy() => CleanUp();

    public virtual void CleanUp()
    {
        match = null;
        field = null;
        ball = null;
        player = null;
        team = null;
        input = null;
    }

    protected internal override void Update()
    {
        var p = player;
        if (p == null) return;
        // A footballer that joined a team after its first frame still has to know it.
        team ??= p.team;
        match ??= PtMatch.Instance;
        float dt = GameTime.DeltaTime;
        if (p.IsUserControlled)
        {
            UpdateInput(dt);
            UpdateSprint(dt);
            ProcessInput(dt);
            return;
        }

        UpdateSprint(dt);
        // The receiver of a pass may volley a shot the person asked for while the ball was on its way.
        var t = team;
        var controlled = t?.controlPlayer;
        if (t != null && t.userControlIndex >= 0 && t.passPlayer == p && controlled != null &&
            controlled.input.wasPressedPassPlayerButton2 == p &&
            GameTime.Time <= controlled.input.wasPressedTimeButton2 + maxInputPreActionTime)
            p.CanBicycleKick();
    }

    /// <summary>Copies the record of the person steering this footballer into the footballer's own.</summary>
    public virtual void UpdateInput(float dt)
    {
        var p = player;
        var ui = input;
        if (match == null || p == null || ui == null) return;
        ui.ClearInput();
        int u = p.userControlIndex;
        ui.axes = PtMatchInputManager.GetAxes(u);
        ui.lookAxes = PtMatchInputManager.GetLookAxes(u);
        ui.mousePos = PtMatchInputManager.GetMousePos(u);
        ui.button1 = PtMatchInputManager.GetButton1(u);
        ui.button2 = PtMatchInputManager.GetButton2(u);
        ui.button3 = PtMatchInputManager.GetButton3(u);
        ui.wasPressedButton1 = PtMatchInputManager.GetWasPressedButton1(u);
        ui.wasPressedButton2 = PtMatchInputManager.GetWasPressedButton2(u);
        ui.wasPressedButton3 = PtMatchInputManager.GetWasPressedButton3(u);
        ui.receiverSeen = PtMatchInputManager.GetReceiverSeen(u);
        ui.pointerAims = PtMatchInputManager.GetPointerAims(u);
        ui.passToPointer = PtMatchInputManager.GetPassToPointer(u);
        ui.wasPressedTimeButton1 = PtMatchInputManager.GetWasPressedTimeButton1(u);
        ui.wasPressedTimeButton2 = PtMatchInputManager.GetWasPressedTimeButton2(u);
        ui.wasPressedPlayerButton1 = PtMatchInputManager.GetWasPressedPlayerButton1(u);
        ui.wasPressedPlayerButton2 = PtMatchInputManager.GetWasPressedPlayerButton2(u);
        ui.wasPressedPassPlayerButton1 = PtMatchInputManager.GetWasPressedPassPlayerButton1(u);
        ui.wasPressedPassPlayerButton2 = PtMatchInputManager.GetWasPressedPassPlayerButton2(u);
        ui.wasPressedAxesButton1 = PtMatchInputManager.GetWasPressedAxesButton1(u);
        ui.wasPressedAxesButton2 = PtMatchInputManager.GetWasPressedAxesButton2(u);
        ui.wasPressedPassAxesButton1 = PtMatchInputManager.GetWasPressedPassAxesButton1(u);
        ui.wasPressedPassAxesButton2 = PtMatchInputManager.GetWasPressedPassAxesButton2(u);
    }

    /// <summary>
    /// The footballer's sprint bar: it drains while the person holds button 3, waits after the
    /// last sprint, then refills. A bar that ran dry under a held button must fill up first.
    /// </summary>
    public virtual void UpdateSprint(float dt)
    {
        var p = player;
        var ui = input;
        if (p == null || ui == null) return;
        var m = PtMatchInputManager.Instance;
        float timeMax = m?.sprintTimeMax ?? defaultSprintTimeMax;

        if (p.IsUserControlled)
        {
            if (ui.button3)
            {
                if (isSprintFillNeed)
                {
                    ui.sprintActive = false;
                    if (Refill(dt) && sprintRemainingTime >= timeMax) isSprintFillNeed = false;
                    return;
                }
                if (sprintRemainingTime > 0)
                {
                    ui.sprintActive = true;
                    sprintRemainingTime = MathF.Max(sprintRemainingTime - dt, 0);
                }
                else isSprintFillNeed = true;
                sprintRefillDelay = m?.sprintRefillDelayMax ?? defaultSprintRefillDelayMax;
                return;
            }
            isSprintFillNeed = false;
        }
        ui.sprintActive = false;
        Refill(dt);
    }

    // True when time went back into the bar (the wait was over).
    bool Refill(float dt)
    {
        if (sprintRefillDelay > 0)
        {
            sprintRefillDelay = MathF.Max(sprintRefillDelay - dt, 0);
            return false;
        }
        var m = PtMatchInputManager.Instance;
        float timeMax = m?.sprintTimeMax ?? defaultSprintTimeMax;
        float speed = m?.sprintRefillSpeed ?? defaultSprintRefillSpeed;
        sprintRemainingTime = MathF.Min(sprintRemainingTime + speed * dt, timeMax);
        return true;
    }

    /// <summary>What the person's record makes the footballer do this frame.</summary>
    public virtual void ProcessInput(float dt)
    {
        var p = player;
        var ui = input;
        var m = match;
        if (p == null || ui == null || m == null) return;
        float now = GameTime.Time;

        bool pendingPass = ui.wasPressedPassPlayerButton1 == p && now <= ui.wasPressedTimeButton1 + maxInputPreActionTime;
        bool pendingShot = ui.wasPressedPassPlayerButton2 == p && now <= ui.wasPressedTimeButton2 + maxInputPreActionTime;
        if (ui.pointerAims)
        {
            // A mouse person aimed from where the receiver stood to the pointer.
            if (pendingPass) ui.wasPressedAxesButton1 = ui.wasPressedPassAxesButton1;
            if (pendingShot) ui.wasPressedAxesButton2 = ui.wasPressedPassAxesButton2;
        }
        bool pending = pendingPass || pendingShot;

        bool mayMove = m.state is PtMatch.states.play or PtMatch.states.preThrowIn or PtMatch.states.preCornerKick
                           or PtMatch.states.preGoalKick or PtMatch.states.goal &&
                       (p.stateMatrix?.CanUserMove(p.state) ?? true) && !pending;
        bool mayTurn = pending || mayMove
            ? mayMove
            // A person aims a footballer standing for a set piece without moving him.
            : !p.IsHurt && p.state is PtPlayer.states.idle or PtPlayer.states.run or PtPlayer.states.throwInHold
                or PtPlayer.states.gk_standHoldBall;
        if (!mayMove) ui.axes = Vector2.Zero;
        if (!mayTurn) ui.lookAxes = Vector2.Zero;

        var t = team;
        if (!p.CanShootOrPass())
        {
            if (m.state != PtMatch.states.play || m.ballPlayer == p) return;
            if (ui.wasPressedButton1) ChangePlayer(p, t, now);
            else if (ui.wasPressedButton2) Tackle(p);
            return;
        }

        if (ui.wasPressedButton1 || pendingPass) PassPress(p, t, m, ui, pendingPass);
        else if (ui.wasPressedButton2 || pendingShot) ShotPress(p, m, ui, pendingShot);
    }

    void ChangePlayer(PtPlayer p, PtTeam? t, float now)
    {
        // Whether the receiver was on screen is the presser's to say (it is in the record), never this window's.
        bool receiverSeen = input?.receiverSeen ?? false;
        if (t == null || t.controlPlayerChangeTime == now) return;
        PtPlayer? found;
        var receiver = t.passPlayer;
        if (t.selectReceiverAfterPass && receiver != null && receiverSeen)
        {
            found = receiver;
            t.selectReceiverAfterPass = false;
        }
        else
            found = t.GetNearestPlayer(null, null, ball ?? PtBall.Instance, p, ignorePlayer2: null, validAngle: -1, unmarkedOnly: false,
                beforeZone: -1, pastZone: -1, teamZone: null, wantToMark: false, wantToPass: false,
                minLastTimeHadBall: -1, validDistanceSquared: -1, forwardOnly: false, ignoreInPain: true, useLookVector: false);
        if (found != null) PtMatchInputManager.SetControlPlayer(found, p.userControlIndex);
    }

    void Tackle(PtPlayer p)
    {
        if (p.CanSlide(out var direction))
        {
            p.SetState(PtPlayer.states.slideTackle, true, PtPlayer.states.idle, direction, false);
            return;
        }
        if (p.position == PtPlayer.positions.goalkeeper && DiveToBallIfBeforeZone(2)) return;
        p.CanBicycleKick();
    }

    static void PassPress(PtPlayer p, PtTeam? t, PtMatch m, PtUserInput ui, bool remembered)
    {
        var keptLook = p.lookVec;
        if (remembered) p.lookVec = new Vector3(ui.wasPressedAxesButton1.X, 0, ui.wasPressedAxesButton1.Y);
        if (t != null && (remembered || t.potentialPassPlayer == null)) t.UpdatePotentialPassPlayer(remembered);
        var receiver = t?.potentialPassPlayer;
        if (receiver != null)
        {
            p.Pass(receiver, Vector3.Zero, false);
            // The next change-player press goes to the receiver.
            t!.selectReceiverAfterPass = true;
        }
        else if (m.state != PtMatch.states.kickOff && p.state != PtPlayer.states.gk_standHoldBall)
        {
            if (remembered) p.lookVec = keptLook;
            KickIntoSpace(p, ui, remembered, ui.wasPressedAxesButton1);
        }
        if (remembered) p.lookVec = keptLook;
    }

    static void ShotPress(PtPlayer p, PtMatch m, PtUserInput ui, bool remembered)
    {
        var keptLook = p.lookVec;
        if (remembered) p.lookVec = new Vector3(ui.wasPressedAxesButton2.X, 0, ui.wasPressedAxesButton2.Y);
        if (m.state == PtMatch.states.play && p.state != PtPlayer.states.gk_standHoldBall &&
            p.CanShootToGoal(out var shootPos, false, remembered, false))
            p.Shoot(shootPos, true);
        else if (m.state != PtMatch.states.kickOff && p.state != PtPlayer.states.gk_standHoldBall)
        {
            if (remembered) p.lookVec = keptLook;
            KickIntoSpace(p, ui, remembered, ui.wasPressedAxesButton2);
        }
        if (remembered) p.lookVec = keptLook;
    }

    /// <summary>A pass to nobody: along the direction held at a remembered press, to the pointer, or ahead.</summary>
    static void KickIntoSpace(PtPlayer p, PtUserInput ui, bool remembered, Vector2 pressAxes)
    {
        var from = p.Transform.Position;
        Vector3 target;
        if (remembered)
            target = from + new Vector3(pressAxes.X, 0, pressAxes.Y) * KickDistance();
        else if (ui.passToPointer)
            target = ui.mousePos;
        else
        {
            var f = p.Transform.Forward;
            var facing = new Vector3(f.X, 0, f.Z);
            if (facing.LengthSquared() > 1e-10f) facing = Vector3.Normalize(facing);
            target = from + facing * KickDistance();
        }
        p.Pass(null, target, true);
    }

    static float KickDistance() => Rng.Range(PtPlayer.kickToNoOneAheadDistanceMin, PtPlayer.kickToNoOneAheadDistanceMax);

    /// <summary>A person's goalkeeper dives at a loose ball coming at his goal, or lying in his area.</summary>
    public virtual bool DiveToBallIfBeforeZone(int zone)
    {
        var p = player;
        var m = match;
        var f = field ?? PtFieldProperties.Instance;
        var b = ball ?? PtBall.Instance;
        if (p == null || m == null || f == null || b == null || m.ballPlayer != null) return false;
        if (p.IsDiving || p.IsHurt || !p.IsOnGround || !f.IsBallBeforeZone(team, zone)) return false;
        bool shotComing = f.IsInPenaltyArea(p, team) && f.IsBallMovingToGoalpost(team, out _, true, 2);
        bool ballInArea = p.IsUserControlled && f.IsInPenaltyArea(b, team);
        return (shotComing || ballInArea) && p.Dive(true, false);
    }
}
