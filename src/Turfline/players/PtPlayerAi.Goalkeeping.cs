using System.Numerics;
using Turfline.Platform;

namespace Turfline.Players;

// The goalkeeper's own behaviours: holding the ball, saves, smothering an attacker, and keeping
// to the goal area. Only the goalkeeper role's lists use them.
public partial class PtPlayerAi
{
    /// <summary>Keeps the ball in hand for the minimum time, then while the opponents' foremost player is still near the goal.</summary>
    public virtual bool HoldBall()
    {
        var p = player!;
        float now = Now;
        if (p.state == PtPlayer.states.gk_standHoldBall && now < delayThrowBallTime) return true;
        var foremost = otherTeam?.foremostPlayer;
        return now < delayWaitForOtherTeamToRunBackTime && foremost != null &&
               field!.PlayerPastZone(foremost, runBackBeforeZoneWhenGoalkeerHasBall, foremost.team, true);
    }

    /// <summary>Dives at a loose ball heading for the goal mouth; tested at most every dive interval.</summary>
    public virtual bool DiveToBallIfBeforeZone(int zone)
    {
        var m = match!;
        float now = Now;
        if (m.ballPlayer != null || now < delayDiveTime) return false;
        var p = player!;
        delayDiveTime = now + p.Skills.diveIntervals;
        if (p.IsDiving || p.IsHurt || !p.IsOnGround) return false;
        var f = field!;
        if (!f.IsBallBeforeZone(team, zone)) return false;
        bool save = f.IsInPenaltyArea(p, team) && f.IsBallMovingToGoalpost(team, out _, true, 2);
        bool loose = p.IsUserControlled && f.IsInPenaltyArea(ball, team);
        return (save || loose) && p.Dive(true, false);
    }

    public virtual bool DiveAtOpponentInPenaltyArea()
    {
        var carrier = match!.ballPlayer;
        if (carrier == null || Now < delayDiveTime) return false;
        var p = player!;
        float reach = Ai.startDiveAtOpponentDistance;
        if (p.DistanceToObjectSquared(carrier.SceneObject) >= reach * reach || !field!.IsInPenaltyArea(carrier, team)) return false;
        if (!p.Dive(false, true)) return false;
        divingAtBaller = true;
        return true;
    }

    public virtual bool FollowBallVerticallyAndStayInGoalkeeperArea()
    {
        float now = Now;
        if (now < goalkeeperFollowBallInGoalkeeperArea) return false;
        if (!field!.IsInGoalArea(player, team)) return StandStillInGoalkeeperArea(team);
        SelectSpotInGoalkeeperArea();
        goalkeeperFollowBallInGoalkeeperArea = now + Ai.gkCasualFollowBallDelay;
        return true;
    }

    /// <summary>Heads back once when outside the goal area; inside it the keeper stands still.</summary>
    public virtual bool StandStillInGoalkeeperArea(PtTeam? forTeam)
    {
        if (!field!.IsInGoalArea(player, forTeam) && !runningToGoalkeeperArea)
        {
            SelectSpotInGoalkeeperArea();
            runningToGoalkeeperArea = true;
        }
        return true;
    }

    /// <summary>A spot in the goal area level with the ball, off the goal line and away from the area's sides.</summary>
    public virtual bool SelectSpotInGoalkeeperArea()
    {
        var f = field!;
        var area = f.GetGoalArea(team);
        float zMin = area.min.Z, zMax = area.max.Z;
        if (Ai.gkStayNearCentreOfGoalArea)
        {
            var posts = f.GetGoalPosts(team);
            zMin = posts.min.Z;
            zMax = posts.max.Z;
        }
        float offLine = 0.6f * area.extents.X;
        float x = PlayDirection >= 0 ? Rng.Range(area.min.X + offLine, area.max.X) : Rng.Range(area.min.X, area.max.X - offLine);
        float margin = 0.05f * (zMax - zMin);
        float ballZ = ball != null ? ball.Transform.Position.Z : (zMin + zMax) * 0.5f;
        float z = Math.Clamp(ballZ, zMin + margin, zMax - margin) + Rng.Range(-1f, 1f);
        GoTo(new Vector3(x, 0, z));
        return true;
    }
}
