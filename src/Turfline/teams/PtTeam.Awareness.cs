/*
 * Keeps a team's picture of the moment up to date and picks the team-mate a pass would go to. On
 * each frame Update first rescans the footballers for those nearest to the ball and furthest
 * forward, then refreshes the pass candidate, leaving both results in the team's fields. The
 * candidate comes either from a direction, through GetPotentialPassPlayer, PassSearch and
 * GetNearestPlayer, or from the person's pointer, through GetNearestPlayerToPoint. Both searches
 * walk the footballer list once, discard those failing a filter and keep the lowest measure, so
 * null means that nobody qualified.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Teams;

public partial class PtTeam
{
    // ================================================================== per-frame awareness

    protected internal override void Update()
    {
        // While the match is missing or loading, the fields keep their values from the last
        // update.
        if (match == null || match.IsLoading(true)) return;
        UpdateNearestPlayers();
        UpdatePotentialPassPlayer(false);
    }

    /// <summary>Who is nearest to the ball (overall, human, computer, unhurt computer, outfield) and who is furthest forward.</summary>
    public virtual void UpdateNearestPlayers()
    {
        var b = ball ?? PtBall.Instance;
        if (b == null || players == null || players.Count == 0) return;
        // Cleared before the scan, so a group without members ends as null instead of keeping last
        // frame's footballer. The return above comes first and leaves the old values standing.
        nearestPlayerToBall = nearestHumanPlayerToBall = nearestAiPlayerToBall = nearestUnhurtAiPlayerToBall = null;
        nearestNonGoalkeeperToBall = foremostPlayer = secondForemostPlayer = null;
        ballerPredatorsMovingCount = 0;

        var bp = b.Transform.Position;
        float nearest = float.MaxValue, nearestHuman = float.MaxValue, nearestAi = float.MaxValue;
        float nearestUnhurtAi = float.MaxValue, nearestOutfield = float.MaxValue;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p == null) continue;
            if (p.isBallerPredator) ballerPredatorsMovingCount++;
            // The goalkeeper takes part here too; only the outfield search below leaves him out.
            if (foremostPlayer == null || IsAhead(p, foremostPlayer)) foremostPlayer = p;
            float d = GroundDistanceSquared(p.Transform.Position, bp);
            // Squared distances are enough because they are only compared with each other. The
            // strict comparison lets the earlier footballer in the list win a tie.
            if (d < nearest) { nearest = d; nearestPlayerToBall = p; }
            if (p.position != PtPlayer.positions.goalkeeper && d < nearestOutfield)
            {
                nearestOutfield = d;
                nearestNonGoalkeeperToBall = p;
            }
            if (p.IsUserControlled)
            {
                if (d < nearestHuman) { nearestHuman = d; nearestHumanPlayerToBall = p; }
            }
            else
            {
                if (d < nearestAi) { nearestAi = d; nearestAiPlayerToBall = p; }
                if (!p.IsHurt && d < nearestUnhurtAi) { nearestUnhurtAi = d; nearestUnhurtAiPlayerToBall = p; }
            }
        }
        // The second place needs its own pass, since the foremost is certain only after the first.
        // With x at 10, 30 and 20 and play towards positive x, the first pass ends on 30 and this
        // one on 20.
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p == null || p == foremostPlayer) continue;
            if (secondForemostPlayer == null || IsAhead(p, secondForemostPlayer)) secondForemostPlayer = p;
        }
    }

    /// <summary>
    /// Ahead means larger x when playDirection is positive and smaller x when it is negative. At
    /// zero nobody is ahead of anybody, so the first two footballers in the list fill the two
    /// places.
    /// </summary>
    bool IsAhead(PtPlayer p, PtPlayer than)
    {
        float x = p.Transform.Position.X, best = than.Transform.Position.X;
        return playDirection > 0 ? x > best : playDirection < 0 && x < best;
    }

    /// <summary>The receiver a pass would go to now, shown to the person whose footballer has the ball.</summary>
    public virtual void UpdatePotentialPassPlayer(bool useLookVector)
    {
        var m = match ?? PtMatch.Instance;
        var p = m?.ballPlayer;
        // A candidate exists only while a person of this team controls the footballer on the ball
        // and his pass angle is positive; otherwise the old one is dropped.
        if (m == null || p == null || !p.IsUserControlled || p.team != this || !(p.validPassAngle > 0))
        {
            potentialPassPlayer = null;
            return;
        }
        PtPlayer? excluded = null;
        if (m.state == PtMatch.states.cornerKick) excluded = goalKeeper;
        else if (m.state == PtMatch.states.kickOff)
        {
            // Kick-off returns here, so it leaves out the goalkeeper and goes by direction even
            // when the person passes to the pointer.
            potentialPassPlayer = GetPotentialPassPlayer(p, goalKeeper, null, p.validPassAngle, -1, false, useLookVector);
            return;
        }

        var input = p.input;
        // The pointed receiver's radius and delay are the input manager's; without one there is no pointer.
        // Whether passes go to the pointer comes with the person's record.
        var manager = PtMatchInputManager.Instance;
        if (p.state == PtPlayer.states.gk_standHoldBall || input is not { passToPointer: true } || manager == null)
        {
            potentialPassPlayer = GetPotentialPassPlayer(p, excluded, null, p.validPassAngle, -1, false, useLookVector);
            return;
        }

        // Once passPlayer is set, no candidate is offered in pointer mode.
        if (passPlayer != null)
        {
            potentialPassPlayer = null;
            return;
        }
        // A found candidate is held until the delay has run out: found at 10.0 with a delay of
        // 0.2, it stays until 10.2. Without a candidate the search runs on every call.
        if (potentialPassPlayer != null && updateMousePassPlayerTime > GameTime.Time) return;
        updateMousePassPlayerTime = GameTime.Time + manager.passToMousePlayerUpdateDelay;
        potentialPassPlayer = GetNearestPlayerToPoint(input.mousePos, manager.passToMousePlayerRadius, p, excluded, ignorePlayer3: null,
            wantToMark: false, wantToPass: true, minLastTimeHadBall: -1, ignoreInPain: true);
    }

    /// <summary>The team-mate <paramref name="player"/> would pass to: unmarked ones first, forward ones first when asked.</summary>
    public virtual PtPlayer? GetPotentialPassPlayer(PtPlayer? player, PtPlayer? ignorePlayer1, PtPlayer? ignorePlayer2,
        float validAngle, float minLastTimeHadBall, bool passForward, bool useLookVector)
    {
        if (player == null) return null;
        PtPlayer? found;
        if (passForward)
        {
            // Only the best candidate is tested for a marker. If he is marked or nobody is found,
            // the next search drops the last-touch limit and takes its best candidate, marked or
            // not. Only when no forward candidate exists does the same pair of searches run in all
            // directions.
            found = PassSearch(player, ignorePlayer1, ignorePlayer2, validAngle, minLastTimeHadBall, true, useLookVector);
            if (found != null && found.GetMarkedByPlayer() == null) return found;
            found = PassSearch(player, ignorePlayer1, ignorePlayer2, validAngle, -1, true, useLookVector);
            if (found != null) return found;
        }
        found = PassSearch(player, ignorePlayer1, ignorePlayer2, validAngle, minLastTimeHadBall, false, useLookVector);
        if (found != null && found.GetMarkedByPlayer() == null) return found;
        return PassSearch(player, ignorePlayer1, ignorePlayer2, validAngle, -1, false, useLookVector);
    }

    /// <summary>
    /// Fixes the filters common to all pass searches: no distance or zone limit, nobody hurt, and
    /// only receivers inside the play area.
    /// </summary>
    PtPlayer? PassSearch(PtPlayer player, PtPlayer? ignore1, PtPlayer? ignore2, float validAngle, float minLastTimeHadBall,
        bool forwardOnly, bool useLookVector) =>
        GetNearestPlayer(null, player, null, ignore1, ignore2, validAngle, unmarkedOnly: false, beforeZone: -1, pastZone: -1,
            teamZone: null, wantToMark: false, wantToPass: true, minLastTimeHadBall, -1, forwardOnly, true, useLookVector);

    /// <summary>
    /// The team-mate nearest to a footballer, the ball or an object, optionally only within an
    /// angle of the source's direction (then the measure also counts how far off that line it is).
    /// </summary>
    public virtual PtPlayer? GetNearestPlayer(SceneObject? nearThisObject, PtPlayer? nearThisPlayer, PtBall? nearThisBall,
        PtPlayer? ignorePlayer1, PtPlayer? ignorePlayer2, float validAngle, bool unmarkedOnly, int beforeZone, int pastZone,
        PtTeam? teamZone, bool wantToMark, bool wantToPass, float minLastTimeHadBall, float validDistanceSquared,
        bool forwardOnly, bool ignoreInPain, bool useLookVector)
    {
        if (players == null || players.Count == 0) return null;
        var source = nearThisObject ?? nearThisPlayer?.SceneObject ?? nearThisBall?.SceneObject;
        if (source == null) return null;
        // Stays null when the search starts from an object or the ball, and forwardOnly then
        // filters nothing.
        var forwardTeam = nearThisPlayer?.team;

        Vector3 dir;
        if (nearThisPlayer != null)
            dir = nearThisPlayer.IsMoving(true) && !useLookVector ? nearThisPlayer.moveVec : nearThisPlayer.lookVec;
        else if (nearThisBall != null && nearThisBall.IsMoving(false) && !useLookVector)
            dir = nearThisBall.MoveVec;
        else
            dir = source.Transform.Forward;
        float dx = dir.X, dz = dir.Z;
        float dLen = MathF.Sqrt(dx * dx + dz * dz);
        // Without a usable direction this is a zero vector. For a direction of exactly zero, each
        // angle below counts as 0 and each measure becomes four times the squared distance, so the
        // nearest still wins.
        float dnx = dLen > 1e-5f ? dx / dLen : 0f, dnz = dLen > 1e-5f ? dz / dLen : 0f;

        var pitch = field ?? PtFieldProperties.Instance;
        var sp = source.Transform.Position;
        PtPlayer? best = null;
        float bestMeasure = float.MaxValue;
        for (int i = 0; i < players.Count; i++)
        {
            var c = players[i];
            if (c == null || c.SceneObject == source || c == ignorePlayer1 || c == ignorePlayer2) continue;
            var cp = c.Transform.Position;
            float vx = cp.X - sp.X, vz = cp.Z - sp.Z;
            float r = vx * vx + vz * vz;
            // A negative limit switches the filter off, as it does for the angle, zones and
            // last-touch time below.
            if (validDistanceSquared >= 0 && r > validDistanceSquared) continue;
            float measure = r;
            if (validAngle >= 0)
            {
                float vLen = MathF.Sqrt(r);
                float lens = dLen * vLen;
                // Guards the division when the direction is zero or both stand on one spot. The
                // clamp keeps rounding from pushing the cosine past 1, where Acos gives NaN.
                float angle = lens < 1e-15f
                    ? 0f
                    : MathF.Acos(Math.Clamp((dx * vx + dz * vz) / lens, -1f, 1f)) * (180f / MathF.PI);
                if (angle > validAngle) continue;
                // The measure adds to the distance the gap between the team-mate and the point
                // equally far along the direction. Someone 10 away and 60 degrees off has a gap of
                // 10 and scores 20² = 400, so he loses to someone 15 away straight ahead with 225.
                float ox = dnx * vLen - vx, oz = dnz * vLen - vz;
                float s = vLen + MathF.Sqrt(ox * ox + oz * oz);
                measure = s * s;
            }
            if (forwardOnly && forwardTeam != null)
            {
                // A team-mate level with the source still counts as forward.
                if (forwardTeam.playDirection > 0 && cp.X < sp.X) continue;
                if (forwardTeam.playDirection < 0 && cp.X > sp.X) continue;
            }
            if (ignoreInPain && c.IsHurt) continue;
            if (wantToPass && pitch != null && !pitch.IsInPlayArea(c)) continue;
            if (pastZone >= 0 && pitch != null && !pitch.PlayerPastZone(c, pastZone, teamZone, false)) continue;
            if (beforeZone >= 0 && pitch != null && !pitch.PlayerBeforeZone(c, beforeZone, teamZone, false)) continue;
            if (minLastTimeHadBall >= 0 && c.lastTimeHadBall < minLastTimeHadBall) continue;
            if (measure < bestMeasure)
            {
                bestMeasure = measure;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The team-mate nearest to a point within <paramref name="radius"/> (its sign does not matter).</summary>
    public virtual PtPlayer? GetNearestPlayerToPoint(Vector3 point, float radius, PtPlayer? ignorePlayer1,
        PtPlayer? ignorePlayer2, PtPlayer? ignorePlayer3, bool wantToMark, bool wantToPass, float minLastTimeHadBall,
        bool ignoreInPain)
    {
        if (players == null || players.Count == 0) return null;
        var pitch = field ?? PtFieldProperties.Instance;
        float limit = radius * radius;
        PtPlayer? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < players.Count; i++)
        {
            var c = players[i];
            if (c == null || c == ignorePlayer1 || c == ignorePlayer2 || c == ignorePlayer3) continue;
            float d = GroundDistanceSquared(c.Transform.Position, point);
            // The radius always applies here, unlike the optional distance limit of
            // GetNearestPlayer; at 0 only someone exactly on the point remains.
            if (d > limit) continue;
            if (ignoreInPain && c.IsHurt) continue;
            // Without a pitch the play-area test is skipped and nobody is ruled out by it.
            if (wantToPass && pitch != null && !pitch.IsInPlayArea(c)) continue;
            if (minLastTimeHadBall >= 0 && c.lastTimeHadBall < minLastTimeHadBall) continue;
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }
}
