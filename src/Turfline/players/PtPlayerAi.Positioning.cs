using System.Numerics;
using Turfline.Platform;

namespace Turfline.Players;

// Placing a footballer without the ball: open space on the pitch grid, straight runs, room for a
// team-mate on the ball, and marking. Zones are always in the footballer's own team's frame.
public partial class PtPlayerAi
{
    const int arcSlices = 5;
    const float runForwardAheadDistance = 10, runForwardSpread = 2.5f;

    float PlayDirection => team?.playDirection ?? 0;

    void GoTo(Vector3 point) => player!.SetTargetPosition(true, ClampToSearchArea(point), 1, 2);

    /// <summary>A random point in the cell, in its leading or trailing 65 % along x when a direction is preferred.</summary>
    public virtual bool SelectPointInGrid(PtGrid? cell, float preferDirection)
    {
        if (cell == null) return false;
        var r = cell.rect;
        float xMin = r.x, xMax = r.x + r.width;
        if (preferDirection < 0) xMax = r.x + 0.65f * r.width;
        else if (preferDirection > 0) xMin = r.x + 0.35f * r.width;
        GoTo(new Vector3(Rng.Range(xMin, xMax), 0, Rng.Range(r.y, r.y + r.height)));
        return true;
    }

    /// <summary>A random point in the square of half side <paramref name="maxRadius"/> around <paramref name="centre"/>.</summary>
    public virtual void SelectPointInCircle(Vector3 centre, float maxRadius) =>
        GoTo(new Vector3(centre.X + Rng.Range(-maxRadius, maxRadius), 0, centre.Z + Rng.Range(-maxRadius, maxRadius)));

    /// <summary>
    /// Searches a fan ahead (or behind) of <paramref name="startPos"/> slice by slice, starting at a
    /// random slice, for a cell nobody stands in; the least crowded surroundings win.
    /// </summary>
    public virtual bool FindOpenSpotInDirection(float playDirection, Vector3 startPos, float minRadius, float maxRadius)
    {
        var f = field;
        if (f == null || playDirection == 0) return false;
        var ai = Ai;
        float arc = ai.searchAheadArc;
        float slice = arc / arcSlices;
        float first = (playDirection > 0 ? 90f : 270f) - arc * 0.5f;
        int start = Rng.Range(0, arcSlices);
        PtGrid? best = null;
        int bestWeight = int.MaxValue;
        for (int k = 0; k < arcSlices; k++)
        {
            int i = (start + k) % arcSlices;
            float a0 = first + i * slice;
            var found = f.FindOpenGridInArc(startPos, a0, a0 + slice, minRadius, maxRadius, ai.preferredOpenRadius, 1, 1);
            var cell = found.grid;
            if (cell == null || cell.playerWeight != 0) continue;
            if (found.gridWeight == 0)
            {
                best = cell;
                break;
            }
            if (found.gridWeight < bestWeight)
            {
                bestWeight = found.gridWeight;
                best = cell;
            }
        }
        return best != null && SelectPointInGrid(best, 0);
    }

    public virtual bool FindOpenSpotAheadAndCloseToBall()
    {
        float now = Now;
        if (now < forwardFindOpenSpotTimer || ball == null) return false;
        var ai = Ai;
        if (!FindOpenSpotInDirection(PlayDirection, ball.Transform.Position, ai.searchArcRadiusMin, ai.searchArcRadiusMax)) return false;
        forwardFindOpenSpotTimer = now + Rng.Range(forwardFindOpenSpotTimerMin, forwardFindOpenSpotTimerMax);
        trackBallChangePlayerCounter = match!.ballChangePlayerCounter;
        return true;
    }

    public virtual bool FindOpenSpotBehindAndCloseToBall()
    {
        float now = Now;
        if (now < backwardFindOpenSpotTimer || ball == null) return false;
        var ai = Ai;
        if (!FindOpenSpotInDirection(-PlayDirection, ball.Transform.Position, ai.searchArcRadiusMin, ai.searchArcRadiusMax)) return false;
        backwardFindOpenSpotTimer = now + Rng.Range(backwardFindOpenSpotTimerMin, backwardFindOpenSpotTimerMax);
        trackBallChangePlayerCounter = match!.ballChangePlayerCounter;
        return true;
    }

    // ------------------------------------------------------------------ forward and backward runs

    public virtual bool RunForward() => RunForwardIfBeforeZone(PtFieldProperties.maxZones);

    /// <summary>Into open space ahead; a footballer standing with none ahead sets off about 10 m straight on.</summary>
    public virtual bool RunForwardIfBeforeZone(int zone)
    {
        float now = Now;
        var p = player!;
        if (now < runForwardTimer || !field!.PlayerBeforeZone(p, zone, team)) return false;
        var ai = Ai;
        var pos = p.Transform.Position;
        if (!FindOpenSpotInDirection(PlayDirection, pos, ai.searchArcRadiusMin, ai.searchArcRadiusMax))
        {
            if (p.IsMoving(true)) return false;
            SelectPointInCircle(new Vector3(pos.X + runForwardAheadDistance * PlayDirection, pos.Y, pos.Z), runForwardSpread);
        }
        runForwardTimer = now + checkRunForwardIntervals;
        return true;
    }

    public virtual bool RunBackwardIfPastZone(float zone)
    {
        float now = Now;
        var p = player!;
        if (now < runBackwardTimer || !field!.PlayerPastZone(p, zone, team)) return false;
        var ai = Ai;
        if (!FindOpenSpotInDirection(-PlayDirection, p.Transform.Position, ai.searchArcRadiusMin, ai.searchArcRadiusMax)) return false;
        runBackwardTimer = now + checkRunBackwardIntervals;
        return true;
    }

    /// <summary>Back to 1 m behind the line of <paramref name="zone"/>, at the footballer's own z.</summary>
    public virtual bool RunStraightBackwardIfPastZone(int zone)
    {
        if (runningStraightBackwards) return true;
        var p = player!;
        var f = field!;
        float dir = PlayDirection;
        if (dir == 0 || !f.PlayerPastZone(p, zone, team)) return false;
        float x = dir > 0 ? f.GetZoneLeftEdge(zone) - 1 : f.GetZoneRightEdge(PtFieldProperties.maxZones - 1 - zone) + 1;
        var cell = f.GetGridAtPoint(new Vector3(x, f.groundY, p.Transform.Position.Z), true);
        if (!SelectPointInGrid(cell, -dir)) return false;
        runningStraightBackwards = true;
        return true;
    }

    /// <summary>Out of the own penalty area by one more depth of it, at the footballer's own z.</summary>
    public virtual bool RunStraightForwardIfInPenaltyArea()
    {
        if (runningStraightForwards) return true;
        var p = player!;
        var f = field!;
        float dir = PlayDirection;
        if (dir == 0 || !f.IsInPenaltyArea(p, team)) return false;
        var area = f.GetPenaltyArea(team);
        float x = area.center.X + 2 * area.extents.X * dir;
        var cell = f.GetGridAtPoint(new Vector3(x, f.groundY, p.Transform.Position.Z), true);
        if (!SelectPointInGrid(cell, 0)) return false;
        runningStraightForwards = true;
        return true;
    }

    // ------------------------------------------------------------------ open space in a band of zones

    /// <summary>A free cell between two zones of the team's frame, within the footballer's row.</summary>
    public virtual bool RunToOpenSpotBetweenZonesInRow(int zoneStart, int zoneEnd, int row)
    {
        float now = Now;
        if (now < runToOpenSpotBetweenZonesInRowTimer) return false;
        var f = field!;
        float dir = PlayDirection;
        if (dir == 0) return false;
        const int last = PtFieldProperties.maxZones - 1;
        float xMin = dir > 0 ? f.GetZoneLeftEdge(zoneStart) : f.GetZoneLeftEdge(last - zoneEnd);
        float xMax = dir > 0 ? f.GetZoneRightEdge(zoneEnd) : f.GetZoneRightEdge(last - zoneStart);
        var rowBox = f.GetRowBounds(row);
        var rect = Rect.MinMax(xMin, rowBox.min.Z, xMax, rowBox.max.Z);

        float radius = Ai.preferredOpenRadius;
        var found = f.FindOpenGridInRect(rect, radius, 1, 2);
        PtGrid? cell = found.grid;
        int weight = found.gridWeight;
        if (radius > 0 && (cell == null || weight >= 1))
        {
            found = f.FindOpenGridInRect(rect, radius * 0.5f, 1, 1);
            cell = found.grid;
            weight = found.gridWeight;
            if (cell == null || weight >= 1)
            {
                found = f.FindOpenGridInRect(rect, 0, 1, 1);
                cell = found.grid;
                weight = found.gridWeight;
            }
        }
        if (cell == null || weight > 0) return false;
        SelectPointInGrid(cell, 0);
        runToOpenSpotBetweenZonesInRowTimer = now + delayRunToOpenSpotBetweenZones;
        trackBallChangePlayerCounter = match!.ballChangePlayerCounter;
        return true;
    }

    /// <summary>Shakes off a close opponent by running to open space; a marker has to catch up.</summary>
    public virtual bool RunToOpenSpotBetweenZonesInRowIfOpponentClose(int zoneStart, int zoneEnd, int row)
    {
        if (runningToOpenSpotFromPredator) return true;
        if (!OpponentWithin(Ai.markDistanceTooClose)) return false;
        if (!RunToOpenSpotBetweenZonesInRow(zoneStart, zoneEnd, row)) return false;
        player!.GetMarkedByPlayer()?.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: false, horizontalOnly: true);
        runningToOpenSpotFromPredator = true;
        return true;
    }

    public virtual bool RunToOpenSpotBetweenZonesInRowIfGoalkeeperHoldsBall(int zoneStart, int zoneEnd, int row)
    {
        var m = match!;
        var keeper = m.ballPlayer;
        if (keeper == null || !m.IsGoalkeeperHoldingTheBall()) return false;
        if (Now - keeper.haveBallTime < delayRunToOpenSpotWhenGoalkeeperHoldsBall || player!.IsMoving(true)) return false;
        return RunToOpenSpotBetweenZonesInRow(zoneStart, zoneEnd, row);
    }

    /// <summary>Standing on a team-mate's toes: up or down the column away from him, else a cell or two along the row.</summary>
    public virtual bool RunUpDownToOpenSpotIfTooCloseToBaller()
    {
        var carrier = match!.ballPlayer;
        var p = player!;
        if (carrier == null || carrier == p || Now < tooCloseToBallerTimer) return false;
        float near = Ai.tooCloseToBallerDist;
        var cell = p.grid;
        if (p.DistanceToObjectSquared(carrier.SceneObject) >= near * near || cell == null) return false;
        var f = field!;
        var pos = p.Transform.Position;
        var cp = carrier.Transform.Position;
        int s = pos.Z < cp.Z ? -1 : 1;
        var found = f.FindFirstOpenGridInColumn(f.GetGrid(cell.x, cell.y - s), s, f.gridHeight);
        if (found != null) SelectPointInGrid(found, PlayDirection);
        else
        {
            int s2 = pos.X < cp.X ? -1 : 1;
            SelectPointInGrid(f.FindFirstOpenGridInRow(f.GetGrid(cell.x + s2, cell.y), s2, 2), 0);
        }
        tooCloseToBallerTimer = Now + tooCloseToBallerIntervals;
        return true;
    }

    // ------------------------------------------------------------------ marking

    /// <summary>
    /// Keeps marking while the marked opponent stays in the band of zones; otherwise marks the
    /// nearest opponent in the band that nobody marks yet, when it is close enough.
    /// </summary>
    public virtual bool MarkNearestUnmarkedOpponentInZone(int beforeZone, int pastZone)
    {
        var ai = Ai;
        var p = player!;
        if (!ai.canMarkPlayers || p.GetMarkedByPlayer() != null) return false;
        var f = field!;
        float now = Now;
        var marked = p.markPlayer;
        if (marked != null)
        {
            bool inBand = (beforeZone >= 0 || pastZone >= 0) &&
                          (beforeZone < 0 || f.PlayerBeforeZone(marked, beforeZone, team)) &&
                          (pastZone < 0 || f.PlayerPastZone(marked, pastZone, team));
            if (inBand) return true;
            p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
            delayMarkTimer = now + markPlayerIntervals;
            return false;
        }
        if (now < delayMarkTimer || otherTeam == null) return false;
        var opponent = otherTeam.GetNearestPlayer(null, p, nearThisBall: null, ignorePlayer1: null, ignorePlayer2: null, validAngle: -1,
            unmarkedOnly: true, beforeZone, pastZone, team, wantToMark: true, wantToPass: false, minLastTimeHadBall: -1,
            validDistanceSquared: -1, forwardOnly: false, ignoreInPain: false, useLookVector: false);
        // The team's search does not filter marked footballers: one a team-mate already marks is left to him.
        if (opponent == null || opponent.GetMarkedByPlayer() != null) return false;
        if (p.DistanceToObjectSquared(opponent.SceneObject) > ai.startMarkDistance * ai.startMarkDistance) return false;
        p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: true);
        p.SetMarkPlayer(opponent, -1, -1);
        return true;
    }
}
