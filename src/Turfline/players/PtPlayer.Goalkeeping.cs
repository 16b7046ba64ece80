using System.Numerics;
using Turfline.Platform;

namespace Turfline.Players;

// The goalkeeper's own actions: dives at the ball or at an attacker, whether a dive keeps the
// ball out, punches, and winning the ball from an attacker he dives into. Holding and throwing
// go through the match (SetGoalkeeperHoldBall) and Pass.
public partial class PtPlayer
{
    // A dive within this angle of the way the keeper faces is straight ahead (or up).
    const float diveStraightAngle = 5;
    const float punchForwardAngleMin = 45, punchForwardAngleMax = 135;
    const float punchSpeedScaleMin = 0.25f, punchSpeedScaleMax = 0.7f;
    const float isItGoalDelay = 1;

    // When to credit a ball that goes in after a dive through the keeper (0 = nothing pending).
    // A timer rather than a delayed invocation: scheduling one allocates, and dives happen in open play.
    float isItGoalTime;
    // The possession count when he last punched the ball, or -1: a ball that goes in is his only
    // while nobody has had it since.
    int punchedAtBallChange = -1;

    /// <summary>
    /// Starts a dive at the ball (where he can meet it), at the attacker with the ball, or
    /// straight ahead; true when a dive started. A computer keeper refuses a dive he cannot reach.
    /// </summary>
    public virtual bool Dive(bool toBall, bool toBaller)
    {
        var sk = Skills;
        slowDownDive = false;
        dynamicDiveSpeed = sk.diveSpeed;
        var pos = Transform.Position;
        var b = ball;

        Vector3 target;
        float jump = 0, height = 0;
        if (toBall)
        {
            if (b == null) return false;
            bool meets = b.InterceptBall(this, sk.diveSpeed, out var point, out _, out _, out jump, out var fail, out height);
            target = meets ? point : fail;
        }
        else if (toBaller)
        {
            var carrier = match?.ballPlayer;
            if (carrier == null) return false;
            target = carrier.Transform.Position;
        }
        else target = pos + Horizontal(Transform.Forward) * sk.maxDiveDistance;

        var d = target - pos;
        if (IsAiControlled)
        {
            float reach = 1.1f * sk.maxDiveDistance;
            if (d.X * d.X + d.Z * d.Z > reach * reach) return false;
            d.Y = 0;
        }

        jump = height > headHeight ? MathF.Min(jump, sk.maxDiveUpSpeed) : 0;

        // Face the shot when diving at a moving ball; otherwise the way of the dive.
        Vector3 facing = d;
        if (toBall && b != null && b.IsMoving(true))
        {
            var v = b.MoveVec;
            facing = new Vector3(-v.X, 0, -v.Z);
            isItGoalTime = Now + isItGoalDelay;
            punchedAtBallChange = -1;
        }

        var dive = ChooseDiveState(d, facing, jump, out float bodyTurn);
        SetState(dive, true, states.idle, d, false);
        if (bodyTurn != 0 && mesh != null)
            mesh.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bodyTurn * (MathF.PI / 180f)) * mesh.Transform.Rotation;
        if (jump > 0) Jump(jump, sk.diveHangTime);
        return true;
    }

    /// <summary>
    /// Straight (forward or up) when the dive runs along the facing reference, else to the side
    /// the body must turn to keep facing it: the keeper runs along <paramref name="dive"/>, his
    /// body turned +90° (left dive) or −90° (right dive) about the vertical.
    /// </summary>
    states ChooseDiveState(Vector3 dive, Vector3 facing, float jump, out float bodyTurn)
    {
        bodyTurn = 0;
        var a = animations;
        bool hasForward = a != null && a.HasAnimation(states.gk_diveForward);
        bool hasUp = a != null && a.HasAnimation(states.gk_diveUp);
        var dh = Horizontal(dive);
        var fh = Horizontal(facing);
        bool degenerate = MathF.Sqrt(dh.LengthSquared() * fh.LengthSquared()) < degenerateSqr;
        if ((hasForward || hasUp) && (degenerate || UnsignedAngle(dh, fh) < diveStraightAngle))
        {
            if (jump > 0 && hasUp) return states.gk_diveUp;
            if (hasForward) return states.gk_diveForward;
        }
        // A quarter turn clockwise seen from above (+90° about +y) takes +z to +x: the facing
        // reference on that side of the dive means the keeper dives to his left.
        var turnedRight = new Vector3(dh.Z, 0, -dh.X);
        if (Vector3.Dot(fh, turnedRight) >= 0)
        {
            bodyTurn = 90;
            return states.gk_diveLeft;
        }
        bodyTurn = -90;
        return states.gk_diveRight;
    }

    /// <summary>
    /// Decides on entering a dive whether it keeps the ball out: the keeper's base chance, surer
    /// the farther out the shot was struck (certain from the halfway line).
    /// </summary>
    void DecideSaveDive()
    {
        var sk = Skills;
        float c = IsUserControlled ? sk.humanChanceDiveSave : sk.ai.chanceDiveSave;
        var f = field;
        var b = ball;
        if (c < 100 && f != null && b != null && team != null && !f.IsInPenaltyArea(b.kickStartPosition, team))
        {
            var area = f.GetPenaltyArea(team);
            float kickX = b.kickStartPosition.X;
            float edge, beyond;
            if (team.playDirection > 0)
            {
                edge = area.center.X + area.extents.X;
                beyond = kickX - edge;
            }
            else
            {
                edge = area.center.X - area.extents.X;
                beyond = edge - kickX;
            }
            float span = MathF.Abs(edge - f.CentreMark.X);
            c = ZrUtils.Lerp(MathF.Max(0, beyond), 0, span, c, 100);
        }
        saveDive = Rng.Range(0f, 100f) < c;
    }

    /// <summary>A running dive: slows once he has the ball, ends on landing, and wins the ball from an attacker he hits.</summary>
    void UpdateDive(float dt)
    {
        bool hasBall = IsBallPlayer;
        if (hasBall || slowDownDive)
        {
            dynamicDiveSpeed = MathF.Max(0, dynamicDiveSpeed - diveSlowDownSpeedWithBall * dt);
            if (velocityY > 0) velocityY = 0;
        }
        if (IsOnGround)
        {
            float length = Skills.maxDiveDistance * (field?.frictionScale ?? 1f);
            if (moveDistance > length || (hasBall && moveDistance > length / 3f) || (!IsMoving(true) && onGroundTime > 0.1f))
            {
                if (hasBall && field != null && field.IsInPenaltyArea(this, team)) match?.SetGoalkeeperHoldBall(this);
                else SetState(states.idle, true, states.idle, null, false);
                return;
            }
        }

        var m = match;
        var carrier = m?.ballPlayer;
        if (m == null || m.state != PtMatch.states.play || carrier == null || carrier == this || carrier.team == team ||
            !CollideWithPlayer(carrier))
            return;
        var b = ball;
        if (b != null && !b.WasShotAtGoal) b.sounds?.PlaySfx(b.sounds.goalkeeperCatch);
        carrier.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        m.SetBallPlayer(this, true);
        // After the hand-over, which would leave the attacker only the short release pause.
        carrier.cannotTouchBallTimer = Now + cannotTouchBallWhenTackledTime;
        m.SetGoalkeeperHoldBall(this);
    }

    /// <summary>
    /// A diving keeper who collects the ball may punch it: back over his goal (a high ball, inside
    /// his area) or forward up the pitch. True when he punched.
    /// </summary>
    public virtual bool PunchBall()
    {
        var m = match;
        var b = ball;
        if (!IsDiving || position != positions.goalkeeper || m == null || b == null) return false;
        var sk = Skills;
        int r = Rng.Range(0, 100);
        float ground = field?.GroundY ?? 0f;
        bool back = r < sk.chanceGoalkeeperPunchBack && b.Transform.Position.Y > ground + punchBallBackValidHeight &&
                    field != null && field.IsInPenaltyArea(this, team);
        if (!back && !(r < sk.chanceGoalkeeperPunchForward)) return false;

        m.SetBallPlayer(null, true);
        m.SetBallTeam(null);
        m.stats.OnPunch(this);
        punchedAtBallChange = m.ballChangePlayerCounter;

        bool towardPlusX = team == null || team.playDirection > 0;
        // Forward is the attacking direction; a back punch goes the opposite way.
        bool rangeAroundPlusX = towardPlusX != back;
        float angle = Rng.Range(punchForwardAngleMin, punchForwardAngleMax) + (rangeAroundPlusX ? 0 : 180);
        var dir = ZrUtils.GetVectorFromAngle(angle);
        float speed = Rng.Range(punchSpeedScaleMin, punchSpeedScaleMax) * sk.maxPassSpeed;
        float up = ZrUtils.CalcVerticalVelocity(Rng.Range(punchBallHeightMin, back ? punchBallBackwardHeightMax : punchBallForwardHeightMax));

        b.DetachFromObject(true);
        b.AddForce(new Vector3(dir.X * speed, up, dir.Y * speed), clearVelocity: true, randomSpin: true, applyScaleForces: true,
            clearMoveToTarget: true);
        slowDownDive = true;
        b.sounds?.PlaySfx(b.sounds.punch);
        return true;
    }

    /// <summary>Runs <see cref="IsItGoal"/> once its time after a dive has come; every frame.</summary>
    void UpdateIsItGoal()
    {
        if (isItGoalTime <= 0 || Now < isItGoalTime) return;
        isItGoalTime = 0;
        IsItGoal();
    }

    /// <summary>
    /// A second after a dive at a moving ball: a ball that goes in after his touch is credited
    /// through him. Only after his touch: a dive the ball went past, or a ball an opponent took
    /// since, leaves the credit with whoever last played it.
    /// </summary>
    public virtual void IsItGoal()
    {
        if (state == states.goalCelebration || match == null) return;
        if (punchedAtBallChange < 0 || punchedAtBallChange != match.ballChangePlayerCounter) return;
        match.lastBallPlayer = this;
    }
}
