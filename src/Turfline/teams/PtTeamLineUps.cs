/*
 * Puts a team's footballers in place for a restart. PositionPlayers is the way in: it stops the
 * chasers, builds one LineUp with the values the whole squad shares, then resets, places and
 * notifies the footballers one after another, and finally refreshes the nearest-footballer
 * results. The ball is moved along the way, by the LineUp constructor for a corner and by the
 * taker's placement for a goal kick or throw-in. Open spots come from the pitch's grid search,
 * with a random point in a wider area as fallback.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Teams;

// Placing the footballers (and for a corner or goal kick the ball) when play restarts. Each
// restart is randomised a little, so no two line-ups look the same.
public partial class PtTeam
{
    /// <summary>
    /// Splits a diagonal distance into equal x and z parts for the corner taker.
    /// </summary>
    const float sin45 = 0.70710678f;
    const float goalKickSearchRadius = 3.0f;
    const int openSpaceSearches = 5;

    /// <summary>Lines the team up for a kick-off, throw-in, corner or goal kick taken by <paramref name="teamWithBall"/>.</summary>
    public virtual void PositionPlayers(PtTeam? teamWithBall, PtMatch.states forState)
    {
        // Without a pitch nothing happens at all; even the chasers carry on.
        var f = field ?? PtFieldProperties.Instance;
        if (f == null) return;
        StopAllBallPredators();
        StopAllBallerPredators();
        updateMousePassPlayerTime = 0;

        var m = match ?? PtMatch.Instance;
        var b = ball ?? PtBall.Instance;
        // Built once before the loop, so random choices such as the kick-off side are the same for
        // taker and partner. It is passed by ref to spare copying a large struct per footballer.
        var ctx = new LineUp(this, f, m, b, teamWithBall, forState);

        if (players != null)
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p == null) continue;
                // Must precede the placement: the throw-in taker is put into throwInHold there,
                // and a later reset would turn that back into idle. A state outside the four cases
                // below gets this reset but no new place.
                ResetForRestart(p);
                switch (forState)
                {
                    case PtMatch.states.kickOff: PlaceForKickOff(p, ref ctx); break;
                    case PtMatch.states.goalKick: PlaceForGoalKick(p, ref ctx); break;
                    case PtMatch.states.cornerKick: PlaceForCorner(p, ref ctx); break;
                    case PtMatch.states.throwIn: PlaceForThrowIn(p, ref ctx); break;
                }
                // A tiny upward step taken from the new place: 0.1 units a second, so 0.002 in a
                // frame of 0.02 s.
                p.controller?.Move(new Vector3(0, 0.1f, 0) * GameTime.DeltaTime);
                p.OnPositionSet();
            }
        // The stored nearest footballers date from before the move, so they are worked out again
        // once the whole squad stands.
        UpdateNearestPlayers();
    }

    /// <summary>What one line-up call works out once and every footballer's placement reads.</summary>
    struct LineUp
    {
        public PtFieldProperties field;
        public PtBall? ball;
        /// <summary>
        /// Both are null for the side that does not take the restart, so its footballers go through
        /// the ordinary branches.
        /// </summary>
        public PtPlayer? taker, partner;
        public bool isLeft, taking;
        /// <summary>
        /// Which side of the ball in z the kick-off taker stands on, 1 or -1; the partner takes the
        /// other. It stays 0 for the team without the kick-off.
        /// </summary>
        public float side;
        public Bounds play, ownHalf, otherHalf;
        public float lx, rx, bz, tz;
        public Vector3 corner;
        /// <summary>
        /// Angles in degrees, measured from +z towards +x, so 0 points along +z and 90 along +x.
        /// The arc limits are distances from the point where the ball went out.
        /// </summary>
        public float arcStart, arcEnd, arcMin, arcMax;

        public LineUp(PtTeam team, PtFieldProperties f, PtMatch? m, PtBall? b, PtTeam? teamWithBall, PtMatch.states forState)
        {
            field = f;
            ball = b;
            taker = m?.ballPlayer is { } bp && bp.team == team ? bp : null;
            partner = null;
            // Without a match the side is read from the play direction: a team attacking towards
            // +x owns the left half.
            isLeft = m != null ? m.leftTeam == team : team.playDirection > 0;
            taking = teamWithBall == team;
            side = 0;
            play = f.PlayArea;
            ownHalf = isLeft ? f.LeftHalfArea : f.RightHalfArea;
            otherHalf = isLeft ? f.RightHalfArea : f.LeftHalfArea;
            var c = play.center;
            var e = play.extents;
            lx = c.X - e.X;
            rx = c.X + e.X;
            bz = c.Z - e.Z;
            tz = c.Z + e.Z;
            corner = default;
            arcStart = arcEnd = arcMin = arcMax = 0;
            var outPos = b?.BallOutPosition ?? Vector3.Zero;
            var centre = f.CentreMark;

            switch (forState)
            {
                case PtMatch.states.kickOff:
                    team.delayAiUpdateTime = 0;
                    if (teamWithBall == team)
                    {
                        // Prefers a forward, then a midfielder, then a defender, leaving out the
                        // taker. A keeper is not picked, so the partner can be null.
                        partner = team.GetFirstPlayer(PtPlayer.positions.forward, taker) ??
                                  team.GetFirstPlayer(PtPlayer.positions.midfielder, taker) ??
                                  team.GetFirstPlayer(PtPlayer.positions.defender, taker);
                        side = Rng.Range(0, 100) < 50 ? 1 : -1;
                    }
                    break;

                case PtMatch.states.cornerKick:
                    // The corner is the one nearest to where the ball went out; a ball exactly
                    // level with the centre mark counts as top or right.
                    bool top = outPos.Z >= centre.Z;
                    if (outPos.X < centre.X)
                    {
                        corner = new Vector3(lx, 0, top ? tz : bz);
                        (arcStart, arcEnd) = top ? (91f, 179f) : (1f, 89f);   // 181 would put the ball a hair over the line
                    }
                    else
                    {
                        corner = new Vector3(rx, 0, top ? tz : bz);
                        (arcStart, arcEnd) = top ? (181f, 269f) : (271f, 359f);
                    }
                    // A tenth of the pitch length but at least 5. On a pitch 100 long e.X is 50,
                    // so open spots are sought 10 to 50 away; on one 40 long the 4 is raised to 5.
                    arcMin = MathF.Max(2 * e.X / 10, 5);
                    arcMax = e.X;
                    if (b != null)
                    {
                        // A random spot in the quarter circle inside the pitch. At the top left
                        // corner 135 degrees gives a positive sine and a negative cosine, so the
                        // ball moves right and down, into play. The height adds the radius so the
                        // ball rests on the ground.
                        float t = Rng.Range(arcStart, arcEnd) * (MathF.PI / 180f);
                        float d = Rng.Range(0f, f.cornerRadius);
                        b.SetPosition(new Vector3(corner.X + d * MathF.Sin(t), f.GroundY + b.radius, corner.Z + d * MathF.Cos(t)));
                    }
                    break;

                case PtMatch.states.throwIn:
                    (arcStart, arcEnd) = outPos.Z < centre.Z ? (-89f, 89f) : (91f, 269f);
                    // Same rule as at a corner, but on the pitch's width: with e.Z = 30 the search
                    // runs from 6 to 30. The arc above opens towards the opposite touchline.
                    arcMin = MathF.Max(2 * e.Z / 10, 5);
                    arcMax = e.Z;
                    break;
            }
        }
    }

    static void ResetForRestart(PtPlayer p)
    {
        // Clears what would pull the footballer away from its new place: old input, targets,
        // marking and AI timers. A switched-off footballer is woken first, so the rest acts on an
        // active one.
        if (!p.SceneObject.ActiveSelf) p.SceneObject.SetActive(true);
        p.input?.ClearInput();
        p.StopMoving(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true, horizontalOnly: false);
        p.SetMarkPlayer(playerToMark: null, distanceMin: -1, distanceMax: -1);
        p.ai?.ClearTimers();
        p.particles?.StopAllParticles();
        p.SetState(PtPlayer.states.idle, true, PtPlayer.states.idle, null, true);
    }

    // ------------------------------------------------------------------ kick-off

    /// <summary>
    /// Where the formation puts <paramref name="p"/> at a kick-off before any randomness: the
    /// entry's place squeezed between the goalkeeper's line and the halfway line, mirrored in x
    /// for the team on the right.
    /// </summary>
    internal bool TryGetFormationPosition(PtPlayer p, bool isLeft, float groundY, out Vector3 position, out PtFormationPlayer? entry)
    {
        position = default;
        entry = null;
        var formationNow = formation;
        var f = field ?? PtFieldProperties.Instance;
        if (formationNow == null || f == null) return false;
        var entries = formationNow.players;
        int k = p.formationIndex;
        // An index outside the entries, or an empty entry, gives false, and PlaceForKickOff then
        // draws a random place instead.
        if (k < 0 || k >= entries.Length || entries[k] == null) return false;
        entry = entries[k]!;
        var min = formationNow.minPos;
        var max = formationNow.maxPos;
        // With the centre at x = 0, min.X = -45 and a personal space of 0.5, a relative x of 1
        // gives -45 + 44.5 = -0.5, just short of halfway; 0.5 gives -22.75, or +22.75 for the
        // right-hand team. The z value is not mirrored.
        float q = (f.CentreMark.X - p.personalSpaceRadius - min.X) * entry.relativePos.X;
        float x = isLeft ? min.X + q : -(min.X + q);
        float z = min.Z + (max.Z - min.Z) * entry.relativePos.Z;
        position = new Vector3(x, groundY, z);
        return true;
    }

    void PlaceForKickOff(PtPlayer p, ref LineUp ctx)
    {
        var f = ctx.field;
        float groundY = f.GroundY;
        float psr = p.personalSpaceRadius;
        var ai = p.ai;

        if (TryGetFormationPosition(p, ctx.isLeft, groundY, out var pos, out var entry))
        {
            p.SetPosition(pos);
            if (ai != null) ai.defaultVerticalPos = f.GetRowAtPoint(entry!.pos3D);
        }
        else
        {
            // No formation place: a keeper is drawn somewhere in its goal area, others anywhere in
            // their own half, and the default lane follows from the point drawn.
            pos = UniformIn(p.position == PtPlayer.positions.goalkeeper ? f.GetGoalArea(this) : ctx.ownHalf, 0, groundY);
            p.SetPosition(pos);
            if (ai != null) ai.defaultVerticalPos = f.GetRowAtPoint(pos);
        }

        float x = pos.X, z = pos.Z;
        var bp = ctx.ball != null ? ctx.ball.Transform.Position : f.CentreMark;
        float step = p.BallDribbleDistanceMin;
        bool free = p != ctx.taker && p != ctx.partner;
        if (p == ctx.taker)
        {
            // Behind the ball as the team attacks. With play direction 1, the ball at (0, 0), step
            // 1 and side 1, the taker stands at (-1, 1), and the partner at x = -1 on the other
            // side in z.
            x = bp.X - playDirection * step;
            z = bp.Z + ctx.side * step;
        }
        else if (p.position == PtPlayer.positions.goalkeeper)
        {
            var g = UniformIn(f.GetGoalArea(this), 0, groundY);
            x = g.X;
            z = g.Z;
        }
        else if (p == ctx.partner)
        {
            x = bp.X - playDirection * step;
            z = bp.Z - ctx.side * 2 * psr;
        }
        else
        {
            // A tenth of the pitch width: on a pitch 60 wide a footballer is shifted by up to 6 in
            // a random direction.
            float jitter = 2 * ctx.play.extents.Z / 10;
            var j = Rng.InsideUnitCircle;
            x += jitter * j.X;
            z += jitter * j.Y;
            // Nobody but the two at the ball may stand in the centre circle.
            var cm = f.CentreMark;
            float r0 = f.CentreRadius + psr;
            float ox = x - cm.X, oz = z - cm.Z;
            float d = MathF.Sqrt(ox * ox + oz * oz);
            if (d < r0)
            {
                // Pushed outwards along its own direction from the mark: with a circle of 9 and a
                // personal space of 0.5, somebody 4 away ends between 9.5 and 10.5 away.
                float to = Rng.Range(r0, r0 + 1);
                float nx = d > 1e-5f ? ox / d : 0f, nz = d > 1e-5f ? oz / d : 0f;
                x = cm.X + nx * to;
                z = cm.Z + nz * to;
            }
        }

        if (free)
        {
            // Last step, so neither the shift nor the push can leave a footballer beyond halfway
            // or off the pitch. The pair at the ball is exempt: with a personal space of 0.5 the
            // margin is 2, which would drag a taker standing 1 away back from the ball.
            float margin = MathF.Max(4 * psr, 1);
            var h = ctx.ownHalf;
            x = ClampSafe(x, h.min.X + margin, h.max.X - margin);
            z = ClampSafe(z, h.min.Z + margin, h.max.Z - margin);
        }

        p.SetPosition(new Vector3(x, groundY, z));
        // Kick-off returns the footballer to its default lane; goal kicks read this value through
        // PreferredRow.
        if (ai != null) ai.preferredVerticalPos = ai.defaultVerticalPos;
        FaceBall(p, ctx.ball);
    }

    // ------------------------------------------------------------------ goal kick

    void PlaceForGoalKick(PtPlayer p, ref LineUp ctx)
    {
        var f = ctx.field;
        float groundY = f.GroundY;
        float psr = p.personalSpaceRadius;
        Vector3 pos;
        if (p == ctx.taker)
        {
            // Tested before the keeper branch, so a keeper who takes the kick stands with the
            // ball. The spot lies in the half of the goal area facing the field, and the ball goes
            // one personal space further forward.
            var g = f.GetGoalArea(this);
            float x = playDirection > 0 ? Rng.Range(g.center.X, g.center.X + g.extents.X) : Rng.Range(g.center.X - g.extents.X, g.center.X);
            float z = Rng.Range(g.center.Z - g.extents.Z, g.center.Z + g.extents.Z);
            if (ctx.ball != null)
                ctx.ball.SetPosition(new Vector3(playDirection > 0 ? x + psr : x - psr, groundY + ctx.ball.radius, z));
            pos = new Vector3(x, groundY, z);
        }
        else if (p.position == PtPlayer.positions.goalkeeper)
            pos = UniformIn(f.GetGoalArea(this), 0, groundY);
        else
        {
            var outPos = ctx.ball?.BallOutPosition ?? Vector3.Zero;
            // Tells which end the kick is taken from; the zones are mirrored by it.
            bool minusEnd = outPos.X < f.CentreMark.X;
            GoalKickZones(f, p.position, minusEnd, ctx.taking, out float xMin, out float xMax);
            var row = f.GetRowBounds(PreferredRow(p, f));
            // Zones bound x and the footballer's lane bounds z. Rect has x and y, so its y axis
            // carries the pitch's z here.
            var rect = Rect.MinMax(xMin, row.center.Z - row.extents.Z, xMax, row.center.Z + row.extents.Z);
            var found = f.FindOpenGridInRect(rect, goalKickSearchRadius, 1, openSpaceSearches);
            // The free cell may reach past the lines' zones; the part inside them keeps each line in place.
            pos = Usable(found) && Overlap(found.grid!.rect, rect, out var inside)
                ? UniformIn(inside, groundY)
                : UniformIn(rect, groundY);
        }
        p.SetPosition(pos);
        FaceBall(p, ctx.ball);
    }

    /// <summary>The x range of a goal kick's line-up for a position (zones 0..7 from the −x end).</summary>
    static void GoalKickZones(PtFieldProperties f, PtPlayer.positions position, bool minusEnd, bool taking,
        out float xMin, out float xMax)
    {
        // The two ends mirror one another as zone z against 7 - z: a defender of the kicking side
        // gets zones 1 to 2 at the minus end and 5 to 6 at the other. The default case serves
        // forwards, since keepers are placed before this is called.
        int first, last;
        bool centres = false;
        switch (position)
        {
            case PtPlayer.positions.defender:
                if (taking) { first = minusEnd ? 1 : 5; last = first + 1; centres = true; }
                else first = last = minusEnd ? 5 : 2;
                break;
            case PtPlayer.positions.midfielder:
                if (taking) first = last = minusEnd ? 2 : 5;
                else { first = minusEnd ? 4 : 2; last = first + 1; }
                break;
            default:
                if (taking) first = last = minusEnd ? 3 : 4;
                else { first = 3; last = 4; }
                break;
        }
        // Narrows the kicking side's defenders to the stretch between the two zone centres. With
        // zones 10 wide starting at -40, zones 1 and 2 give -25 to -15 instead of -30 to -10.
        if (centres)
        {
            xMin = f.GetZoneBounds(first).center.X;
            xMax = f.GetZoneBounds(last).center.X;
        }
        else
        {
            xMin = f.GetZoneBounds(first).min.X;
            xMax = f.GetZoneBounds(last).max.X;
        }
    }

    // The computer keeps each footballer's lane in its AI; a footballer without one keeps its current lane.
    static int PreferredRow(PtPlayer p, PtFieldProperties f) =>
        p.ai != null ? p.ai.preferredVerticalPos : f.GetRowAtPoint(p.Transform.Position);

    // ------------------------------------------------------------------ corner kick

    void PlaceForCorner(PtPlayer p, ref LineUp ctx)
    {
        var f = ctx.field;
        float groundY = f.GroundY;
        float psr = p.personalSpaceRadius;
        Vector3 pos;
        if (p == ctx.taker)
        {
            // Steps diagonally outwards over both lines, so the taker is exactly
            // BallDribbleDistanceMin from the corner point: a distance of 1 gives 0.707 in x and
            // in z.
            float h = p.BallDribbleDistanceMin * sin45;
            float sx = ctx.corner.X < ctx.play.center.X ? -1 : 1;
            float sz = ctx.corner.Z < ctx.play.center.Z ? -1 : 1;
            pos = new Vector3(ctx.corner.X + sx * h, groundY, ctx.corner.Z + sz * h);
            // Returns before ClampIntoPitch, which would pull the taker back inside the lines.
            p.SetPosition(pos);
            FaceBall(p, ctx.ball);
            return;
        }
        if (p.position == PtPlayer.positions.goalkeeper)
            pos = UniformIn(f.GetGoalArea(this), 0, groundY);
        else if (!TryArcSpot(ref ctx, groundY, out pos))
            pos = UniformIn(p.position == PtPlayer.positions.defender ? ctx.ownHalf : ctx.otherHalf, 2 * psr, groundY);
        // Clamped because a grid cell or goal area may reach closer to the lines than the margin
        // allows.
        p.SetPosition(ClampIntoPitch(pos, ref ctx, psr));
        FaceBall(p, ctx.ball);
    }

    // ------------------------------------------------------------------ throw-in

    void PlaceForThrowIn(PtPlayer p, ref LineUp ctx)
    {
        var f = ctx.field;
        float groundY = f.GroundY;
        float psr = p.personalSpaceRadius;
        Vector3 pos;
        if (p == ctx.taker)
        {
            var outPos = ctx.ball?.BallOutPosition ?? Vector3.Zero;
            // One personal space outside the touchline the ball crossed. Ball and taker share x
            // and z, so the taker is not turned to the ball, and the clamp is skipped to keep both
            // outside.
            float z = outPos.Z < f.CentreMark.Z ? ctx.bz - psr : ctx.tz + psr;
            if (ctx.ball != null) ctx.ball.SetPosition(new Vector3(outPos.X, groundY + ctx.ball.radius, z));
            p.SetPosition(new Vector3(outPos.X, groundY, z));
            // The reset in PositionPlayers left the taker idle, so the holding state is set here,
            // after it.
            p.SetState(PtPlayer.states.throwInHold, true, PtPlayer.states.idle, null, false);
            return;
        }
        if (p.position == PtPlayer.positions.goalkeeper)
            pos = UniformIn(f.GetGoalArea(this), 0, groundY);
        else if (!TryArcSpot(ref ctx, groundY, out pos))
            pos = UniformIn(p.position == PtPlayer.positions.forward ? ctx.otherHalf : ctx.ownHalf, 2 * psr, groundY);
        p.SetPosition(ClampIntoPitch(pos, ref ctx, psr));
        FaceBall(p, ctx.ball);
    }

    // ------------------------------------------------------------------ helpers

    static bool TryArcSpot(ref LineUp ctx, float groundY, out Vector3 pos)
    {
        // Searches around the point where the ball went out, within the arc LineUp worked out. On
        // false, pos is just a default and the caller must choose a place itself.
        var outPos = ctx.ball?.BallOutPosition ?? Vector3.Zero;
        var found = ctx.field.FindOpenGridInArc(outPos, ctx.arcStart, ctx.arcEnd, ctx.arcMin, ctx.arcMax, 1, 1,
            openSpaceSearches);
        if (Usable(found))
        {
            pos = UniformIn(found.grid!.rect, groundY);
            return true;
        }
        pos = default;
        return false;
    }

    static Vector3 ClampIntoPitch(Vector3 pos, ref LineUp ctx, float psr)
    {
        // At least 1 unit inside the lines: with the right edge at 50 and a personal space of 0.5,
        // x ends at 49 at most.
        float m = MathF.Max(psr, 1);
        return new Vector3(ClampSafe(pos.X, ctx.lx + m, ctx.rx - m), pos.Y, ClampSafe(pos.Z, ctx.bz + m, ctx.tz - m));
    }

    static bool Overlap(Rect a, Rect b, out Rect both)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), x1 = MathF.Min(a.XMax, b.XMax);
        float z0 = MathF.Max(a.YMin, b.YMin), z1 = MathF.Min(a.YMax, b.YMax);
        both = Rect.MinMax(x0, z0, x1, z1);
        // Rectangles that merely touch count as overlapping. On false the result has its edges
        // crossed and must not be used.
        return x0 <= x1 && z0 <= z1;
    }

    /// <summary>
    /// Callers read found.grid with a null-forgiving mark, which relies on this test coming first.
    /// A weight of 1 or more is turned down.
    /// </summary>
    static bool Usable(PtGridSearchData? found) => found != null && found.grid != null && found.gridWeight < 1;

    /// <summary>A uniform point of an area's ground plane, <paramref name="margin"/> in from each edge.</summary>
    static Vector3 UniformIn(Bounds area, float margin, float groundY)
    {
        float x = UniformBetween(area.center.X - area.extents.X + margin, area.center.X + area.extents.X - margin);
        float z = UniformBetween(area.center.Z - area.extents.Z + margin, area.center.Z + area.extents.Z - margin);
        return new Vector3(x, groundY, z);
    }

    /// <summary>
    /// The rectangle's y and height stand for the pitch's z.
    /// </summary>
    static Vector3 UniformIn(Rect r, float groundY) =>
        new(Rng.Range(r.x, r.x + r.width), groundY, Rng.Range(r.y, r.y + r.height));

    // A margin wider than the area leaves only its middle.
    static float UniformBetween(float a, float b) => a <= b ? Rng.Range(a, b) : (a + b) * 0.5f;

    /// <summary>
    /// Math.Clamp throws when the lower limit exceeds the upper, which a margin wider than the area
    /// can cause. The middle is used then: limits 3 and 1 give 2.
    /// </summary>
    static float ClampSafe(float v, float lo, float hi) => lo <= hi ? Math.Clamp(v, lo, hi) : (lo + hi) * 0.5f;

    /// <summary>
    /// Without a ball the footballer keeps the way it was facing.
    /// </summary>
    static void FaceBall(PtPlayer p, PtBall? b)
    {
        if (b != null) p.RotateToObject(b.SceneObject);
    }
}
