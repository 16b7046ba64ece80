using Turfline.Platform;

namespace Turfline.Players;

// Winning the ball: one chaser per team for a loose ball, one for the carrier, and slide tackles.
// Only the team's nearest unhurt computer footballer to the ball may start a chase.
public partial class PtPlayerAi
{
    bool IsTeamsChaser => team != null && team.nearestUnhurtAiPlayerToBall == player;

    public virtual bool PreyOnBall()
    {
        var m = match!;
        var t = team!;
        var b = ball;
        float now = Now;
        if (b == null || m.ballPlayer != null || t.BallPredatorsCount > 0 || now < t.ballPredatorDelayTime || !IsTeamsChaser) return false;
        var p = player!;
        m.StopBallPredators(t);
        p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        p.SetBallPredator(isPredator: true, stopMoving: false, updateTeamList: true);
        t.ballPredatorDelayTime = now + checkBallPredatorIntervals;
        // A predator runs right onto the ball instead of stopping short of it.
        p.SetTargetObject(b, b.aiRadiusMin, b.aiRadiusMax);
        return true;
    }

    /// <summary>A chaser overtaken by a team-mate gives up once the chase took too long or the ball has slowed.</summary>
    public virtual bool BallPredatorTakingTooLong()
    {
        var p = player!;
        if (IsTeamsChaser && !p.IsHurt) return false;
        var ai = Ai;
        bool stop = Now - p.ballPredatorTime > ai.looseReactTime || (ball != null && ball.Speed < ai.looseReactSpeedMin) || p.IsHurt;
        if (!stop) return false;
        match!.StopBallPredators(team);
        team!.ballPredatorDelayTime = 0;
        return true;
    }

    public virtual bool PreyOnBaller()
    {
        var m = match!;
        var t = team!;
        if (m.ballPlayer == null || !IsTeamsChaser || Now < t.ballerPredatorDelayTime) return false;
        if (t.BallerPredatorsCount >= 1 && t.BallerPredatorsMovingCount > 0) return false;
        MakeBallerPredator();
        return true;
    }

    /// <summary>Follows the opponent on the ball at arm's length; whoever marked him so far lets go.</summary>
    public virtual void MakeBallerPredator()
    {
        var carrier = match!.ballPlayer;
        var t = team!;
        if (carrier == null || carrier.team == t) return;
        var p = player!;
        t.StopAllBallerPredators();
        p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        if (carrier.GetMarkedByPlayer() != null) carrier.ClearAllMarkedByPlayers(true);
        p.SetMarkPlayer(carrier, 0, 0);
        p.SetBallerPredator(isPredator: true, stopMoving: false, updateTeamList: true);
        t.ballerPredatorDelayTime = Now + PtTeam.defaultBallerPredatorDelayTime;
    }

    public virtual bool BallerPredatorTakingTooLong()
    {
        var p = player!;
        if (IsTeamsChaser && !p.IsHurt) return false;
        if (!p.IsHurt && Now - p.ballerPredatorTime <= Ai.checkNearestToBallerTime) return false;
        match!.StopBallerPredator(team);
        team!.ballerPredatorDelayTime = 0;
        return true;
    }

    /// <summary>A slide at the carrier when the delays allow, or at once after the opponents strung too many passes together.</summary>
    public virtual bool TackleBaller()
    {
        var t = team!;
        if (t.IsUserControlled) return false;
        var ai = Ai;
        float now = Now;
        bool forced = t.opponentPassesSinceLastSlide > ai.forceSlideAfterPasses;
        if (!forced && (now < t.GetDelaySlidingTime() || now < delaySlidingTime)) return false;
        var p = player!;
        if (!p.CanSlide(out var direction)) return false;
        p.SetState(PtPlayer.states.slideTackle, true, PtPlayer.states.idle, direction, false);
        t.SetDelaySlidingTime(now + ai.slideIntervals, false);
        t.opponentPassesSinceLastSlide = 0;
        return true;
    }
}
