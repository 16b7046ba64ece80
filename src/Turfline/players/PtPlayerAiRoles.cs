/*
 * Picks what a computer-driven footballer does, by role and by who has the ball: a goalkeeper, a
 * team or nobody. Each override chains PtPlayerAi behaviours with ||, so a behaviour's true result
 * stops the ones after it and their order is their priority. Defender and midfielder pass
 * themselves to the static DefenderLists; forward and goalkeeper hold their own lists. None of the
 * overrides reads dt, and match, field and player are used without null checks, so they must be
 * set before the lists that use them run.
 */
namespace Turfline.Players;

// The behaviour lists of the four roles in open play. Each list runs in order and the first
// behaviour that acts ends it; zone numbers are in the footballer's own team's frame.

public class PtPlayerAiForward : PtPlayerAi
{
    /// <summary>
    /// Returns the chain's own result, so false means no behaviour acted. The open-play lists below
    /// differ: there true can also mean only that the ball's position was covered.
    /// </summary>
    public override bool UpdateTeamGoalkeeperHasBall(float dt) =>
        WaitForPassedBallIfPlayerIsReceiver() || RunStraightForwardIfInPenaltyArea() || RunForwardIfBeforeZone(2) ||
        RunToOpenSpotBetweenZonesInRowIfGoalkeeperHoldsBall(2, 4, preferredVerticalPos);

    public override bool UpdateOtherTeamGoalkeeperHasBall(float dt) =>
        RunStraightBackwardIfPastZone(4) || RunToOpenSpotBetweenZonesInRowIfGoalkeeperHoldsBall(3, 4, preferredVerticalPos);

    public override bool UpdateTeamHasBallNotGoalkeeper(float dt)
    {
        // The carrier is split off first because everything below is movement without the ball;
        // UpdateBallCarrier alone decides his turn and its result is passed on.
        if (match!.ballPlayer == player) return UpdateBallCarrier();
        int row = preferredVerticalPos;
        if (field!.IsBallBeforeHalfway(team))
        {
            // The discard keeps only the short-circuiting: behaviours are tried until one returns
            // true, and the method answers true even if all decline. A new behaviour's place in
            // the chain therefore matters, but its result never reaches the caller.
            _ = WaitForPassedBallIfPlayerIsReceiver() || MarkNearestUnmarkedOpponentInZone(2, -1) ||
                RunUpDownToOpenSpotIfTooCloseToBaller() || FindOpenSpotAheadAndCloseToBall() ||
                RunToOpenSpotBetweenZonesInRowIfOpponentClose(0, 4, row);
            return true;
        }
        if (field.IsBallPastHalfway(team))
        {
            // The last steps keep the forward high up the field. If no pass is due and no open
            // spot is sought, one past zone 7 is sent back first; otherwise he may move away from
            // the carrier, and only then is he pushed forward if before zone 8.
            _ = WaitForPassedBallIfPlayerIsReceiver() || RunToOpenSpotBetweenZonesInRowIfOpponentClose(4, 7, row) ||
                RunBackwardIfPastZone(7.0f) || RunUpDownToOpenSpotIfTooCloseToBaller() || RunForwardIfBeforeZone(8);
            return true;
        }
        return false;
    }

    public override bool UpdateOtherTeamHasBallNotGoalkeeper(float dt)
    {
        if (TackleBaller() || PreyOnBaller() || WaitForPassedBallIfPlayerIsReceiver()) return true;
        // Read after PreyOnBaller has declined. A footballer still flagged as the chaser only has
        // his time checked and returns, so he is not also sent off to mark someone or find a spot
        // in the same update.
        if (player!.isBallerPredator)
        {
            BallerPredatorTakingTooLong();
            return true;
        }
        int row = preferredVerticalPos;
        if (field!.IsBallBeforeHalfway(team))
        {
            _ = MarkNearestUnmarkedOpponentInZone(5, -1) || RunToOpenSpotBetweenZonesInRow(0, 4, row);
            return true;
        }
        if (field.IsBallPastHalfway(team))
        {
            _ = MarkNearestUnmarkedOpponentInZone(5, 3) || RunToOpenSpotBetweenZonesInRow(4, 8, row);
            return true;
        }
        // Reached only when the ball tests as neither before nor past halfway; false tells the
        // caller that no list was run.
        return false;
    }

    public override bool UpdateNoTeamHasBall(float dt)
    {
        // Going for the loose ball outranks waiting for a pass, and both come before any
        // positioning.
        if (PreyOnBall() || WaitForPassedBallIfPlayerIsReceiver()) return true;
        if (player!.isBallPredator)
        {
            BallPredatorTakingTooLong();
            return true;
        }
        int row = preferredVerticalPos;
        if (field!.IsBallBeforeHalfway(team))
        {
            _ = MarkNearestUnmarkedOpponentInZone(2, -1) || RunToOpenSpotBetweenZonesInRow(3, 4, row);
            return true;
        }
        if (field.IsBallPastHalfway(team))
        {
            // Unlike the defenders' list for this case, this one marks nobody. The zone 7 and zone
            // 8 runs are tried only when the open-spot search returns false.
            _ = RunToOpenSpotBetweenZonesInRow(4, 6, row) || RunBackwardIfPastZone(7.0f) || RunForwardIfBeforeZone(8);
            return true;
        }
        return false;
    }
}

/// <summary>Defenders and midfielders play the same lists.</summary>
public class PtPlayerAiDefender : PtPlayerAi
{
    /// <summary>
    /// Passing this lets the shared list read this footballer's fields and call his behaviours, so
    /// the lists themselves keep no state.
    /// </summary>
    public override bool UpdateTeamGoalkeeperHasBall(float dt) => DefenderLists.TeamGoalkeeperHasBall(this);
    public override bool UpdateOtherTeamGoalkeeperHasBall(float dt) => DefenderLists.OtherTeamGoalkeeperHasBall(this);
    public override bool UpdateTeamHasBallNotGoalkeeper(float dt) => DefenderLists.TeamHasBallNotGoalkeeper(this);
    public override bool UpdateOtherTeamHasBallNotGoalkeeper(float dt) => DefenderLists.OtherTeamHasBallNotGoalkeeper(this);
    public override bool UpdateNoTeamHasBall(float dt) => DefenderLists.NoTeamHasBall(this);
}

/// <summary>
/// Has no behaviour of its own, so an edit in DefenderLists changes defenders as well. To make
/// midfielders differ, replace the body of an override here.
/// </summary>
public class PtPlayerAiMidfielder : PtPlayerAi
{
    public override bool UpdateTeamGoalkeeperHasBall(float dt) => DefenderLists.TeamGoalkeeperHasBall(this);
    public override bool UpdateOtherTeamGoalkeeperHasBall(float dt) => DefenderLists.OtherTeamGoalkeeperHasBall(this);
    public override bool UpdateTeamHasBallNotGoalkeeper(float dt) => DefenderLists.TeamHasBallNotGoalkeeper(this);
    public override bool UpdateOtherTeamHasBallNotGoalkeeper(float dt) => DefenderLists.OtherTeamHasBallNotGoalkeeper(this);
    public override bool UpdateNoTeamHasBall(float dt) => DefenderLists.NoTeamHasBall(this);
}

// One copy of the lists the defender and the midfielder share.
static class DefenderLists
{
    /// <summary>
    /// Same order as the forward's list but set deeper: the run forward stops applying at zone 1
    /// instead of 2, and the spot is sought in zones 1 to 2 instead of 2 to 4.
    /// </summary>
    public static bool TeamGoalkeeperHasBall(PtPlayerAi a) =>
        a.WaitForPassedBallIfPlayerIsReceiver() || a.RunStraightForwardIfInPenaltyArea() || a.RunForwardIfBeforeZone(1) ||
        a.RunToOpenSpotBetweenZonesInRowIfGoalkeeperHoldsBall(1, 2, a.preferredVerticalPos);

    public static bool OtherTeamGoalkeeperHasBall(PtPlayerAi a) =>
        a.RunStraightBackwardIfPastZone(3) || a.RunToOpenSpotBetweenZonesInRowIfGoalkeeperHoldsBall(2, 4, a.preferredVerticalPos);

    public static bool TeamHasBallNotGoalkeeper(PtPlayerAi a)
    {
        if (a.match!.ballPlayer == a.player) return a.UpdateBallCarrier();
        int row = a.preferredVerticalPos;
        var f = a.field!;
        if (f.IsBallBeforeHalfway(a.team))
        {
            // Marking comes before making room for the carrier, and the last resort is a spot
            // behind the ball, where forwards look for one ahead of it.
            _ = a.WaitForPassedBallIfPlayerIsReceiver() || a.MarkNearestUnmarkedOpponentInZone(4, -1) ||
                a.RunUpDownToOpenSpotIfTooCloseToBaller() || a.RunToOpenSpotBetweenZonesInRowIfOpponentClose(0, 3, row) ||
                a.FindOpenSpotBehindAndCloseToBall();
            return true;
        }
        if (f.IsBallPastHalfway(a.team))
        {
            _ = a.WaitForPassedBallIfPlayerIsReceiver() || a.RunToOpenSpotBetweenZonesInRowIfOpponentClose(3, 4, row) ||
                a.RunBackwardIfPastZone(7.0f) || a.RunUpDownToOpenSpotIfTooCloseToBaller() || a.RunForwardIfBeforeZone(5);
            return true;
        }
        return false;
    }

    public static bool OtherTeamHasBallNotGoalkeeper(PtPlayerAi a)
    {
        if (a.TackleBaller() || a.PreyOnBaller() || a.WaitForPassedBallIfPlayerIsReceiver()) return true;
        if (a.player!.isBallerPredator)
        {
            a.BallerPredatorTakingTooLong();
            return true;
        }
        int row = a.preferredVerticalPos;
        var f = a.field!;
        // The split here is zone 6, not halfway as in the other lists. While the ball is before
        // zone 6 the defenders look for spots in zones 0 to 3; once it is past, they move up to
        // zones 2 to 4.
        if (f.IsBallBeforeZone(a.team, 6))
        {
            _ = a.MarkNearestUnmarkedOpponentInZone(4, -1) || a.RunToOpenSpotBetweenZonesInRow(0, 3, row);
            return true;
        }
        if (f.IsBallPastZone(a.team, 6))
        {
            _ = a.MarkNearestUnmarkedOpponentInZone(5, 2) || a.RunToOpenSpotBetweenZonesInRow(2, 4, row);
            return true;
        }
        return false;
    }

    public static bool NoTeamHasBall(PtPlayerAi a)
    {
        if (a.PreyOnBall() || a.WaitForPassedBallIfPlayerIsReceiver()) return true;
        if (a.player!.isBallPredator)
        {
            a.BallPredatorTakingTooLong();
            return true;
        }
        int row = a.preferredVerticalPos;
        var f = a.field!;
        if (f.IsBallBeforeHalfway(a.team))
        {
            _ = a.MarkNearestUnmarkedOpponentInZone(4, -1) || a.RunToOpenSpotBetweenZonesInRow(1, 3, row);
            return true;
        }
        if (f.IsBallPastHalfway(a.team))
        {
            // Marking is tried first even with the ball upfield. Only if it and the spot search
            // both decline do the zone 7 and zone 5 limits pull the footballer back or push him
            // on.
            _ = a.MarkNearestUnmarkedOpponentInZone(4, -1) || a.RunToOpenSpotBetweenZonesInRow(3, 5, row) ||
                a.RunBackwardIfPastZone(7.0f) || a.RunForwardIfBeforeZone(5);
            return true;
        }
        return false;
    }
}

public class PtPlayerAiGoalkeeper : PtPlayerAi
{
    public override bool UpdateTeamGoalkeeperHasBall(float dt)
    {
        var p = player!;
        // HoldBall is tried first. The pass follows only when it declines and this goalkeeper is
        // the ball player in the standing hold state; in other states he does nothing more this
        // update.
        if (!HoldBall() && match!.ballPlayer == p && p.state == PtPlayer.states.gk_standHoldBall) Pass(false, false);
        return true;
    }

    /// <summary>
    /// The only step, so the result is false when the goalkeeper is not sent back from beyond zone
    /// 3.
    /// </summary>
    public override bool UpdateOtherTeamGoalkeeperHasBall(float dt) => RunStraightBackwardIfPastZone(3);

    public override bool UpdateTeamHasBallNotGoalkeeper(float dt)
    {
        if (match!.ballPlayer == player) return UpdateBallCarrier();
        if (WaitForPassedBallIfPlayerIsReceiver() || DiveToBallIfBeforeZone(2)) return true;
        return KeepGoal();
    }

    public override bool UpdateOtherTeamHasBallNotGoalkeeper(float dt)
    {
        // Checked before everything else, unlike in the outfield lists: a goalkeeper flagged as
        // chaser skips dives, passes and KeepGoal until the flag is cleared.
        if (player!.isBallerPredator)
        {
            BallerPredatorTakingTooLong();
            return true;
        }
        if (DiveToBallIfBeforeZone(2) || DiveAtOpponentInPenaltyArea() || WaitForPassedBallIfPlayerIsReceiver()) return true;
        // The area test guards the chase, so with the ball outside his own penalty area this step
        // is skipped and he goes on to KeepGoal.
        if (field!.IsInPenaltyArea(ball, team) && PreyOnBall()) return true;
        return KeepGoal();
    }

    public override bool UpdateNoTeamHasBall(float dt)
    {
        if (player!.isBallPredator)
        {
            BallPredatorTakingTooLong();
            return true;
        }
        // A dive outranks waiting for a pass, and positioning in KeepGoal comes last, so he
        // returns to his place only when there is no ball to go for.
        if (DiveToBallIfBeforeZone(2) || WaitForPassedBallIfPlayerIsReceiver()) return true;
        if (field!.IsInPenaltyArea(ball, team) && PreyOnBall()) return true;
        return KeepGoal();
    }

    // Follows the ball across the goal area while it is in the own half, else stays home.
    bool KeepGoal()
    {
        var f = field!;
        // Both branches act and then report true. If the ball tests as neither before nor past
        // halfway he is given no order, and the false goes straight back through the calling
        // update.
        if (f.IsBallBeforeHalfway(team)) FollowBallVerticallyAndStayInGoalkeeperArea();
        else if (f.IsBallPastHalfway(team)) StandStillInGoalkeeperArea(team);
        else return false;
        return true;
    }
}
