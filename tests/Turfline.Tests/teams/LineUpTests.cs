/*
 * Calls the line-up code for kick-offs, goal kicks, corners and throw-ins, then reads back
 * positions, states and facing. Each test builds its teams with TwoSquads(), sets ballOutPosition
 * first where the restart depends on it, and checks the result without running another frame. X
 * runs along the pitch and Z across it; the left team defends the −x end, and playDirection
 * carries the sign that lets one check serve both teams. Tolerances of 0.001 absorb float
 * rounding.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Teams;

/// <summary>Where each restart puts the taker, the ball and everybody else.</summary>
public sealed class LineUpTests : EngineTest
{
    const PtPlayer.positions gk = PtPlayer.positions.goalkeeper, df = PtPlayer.positions.defender,
        mf = PtPlayer.positions.midfielder, fw = PtPlayer.positions.forward;

    /// <summary>Both teams in a 4-4-2 of single-position footballers, after their first frame.</summary>
    TeamKit TwoSquads()
    {
        // The tests pick out a line by p.position, so a template with a second position could blur
        // which line a footballer belongs to.
        var squad = TeamKit.Squad(("G", new[] { gk }), ("D", new[] { df }), ("M", new[] { mf }), ("F1", new[] { fw }),
            ("F2", new[] { fw }));
        var k = new TeamKit(host, t => t.playerTemplates = squad);
        var shape = PtFormationManager.Instance!.GetFormation("442");
        // Both teams get the same formation object, so their line-ups differ by side and not by
        // data.
        k.left.SetFormation(shape);
        k.right.SetFormation(shape);
        host.RunFrame();
        return k;
    }

    static IEnumerable<PtPlayer> Everybody(TeamKit k) => k.left.players!.Concat(k.right.players!);

    /// <summary>
    /// Compares the footballer's forward with the level direction to the ball; a dot product above
    /// 0.99 allows about 8 degrees of error.
    /// </summary>
    static void AssertFacesTheBall(PtPlayer p, PtBall ball)
    {
        var to = ball.Transform.Position - p.Transform.Position;
        // The ball's centre lies a radius above the ground, so height is dropped to keep it from
        // tilting the direction.
        to.Y = 0;
        // Within 0.1 of the ball (0.01 squared) the direction means little, and normalising a zero
        // vector would give NaN.
        if (to.LengthSquared() < 0.01f) return;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), p.Transform.Forward) > 0.99f, $"{p.SceneObject.name} looks away from the ball");
    }

    [Fact]
    public void AtAKickOffTakerAndPartnerFlankTheBallAndEverybodyElseKeepsInsideTheOwnHalf()
    {
        var k = TwoSquads();
        k.match.SetTeamsStartPositions(k.left, PtMatch.states.kickOff);

        var ball = k.ball.Transform.Position;
        var taker = k.match.ballPlayer!;
        // First throws when no second forward exists, so this relies on the two forwards of the
        // 4-4-2.
        var partner = k.left.players!.First(p => p.position == fw && p != taker);
        Assert.Same(k.left, taker.team);
        Assert.Equal(fw, taker.position);
        float step = taker.BallDribbleDistanceMin;
        // Both stand one step back on their own side: with the ball at X 0 and a step of 0.4, that
        // is X −0.4 for each.
        Assert.Equal(ball.X - step, taker.Transform.Position.X, 3);
        Assert.Equal(ball.X - step, partner.Transform.Position.X, 3);
        float takerSide = taker.Transform.Position.Z - ball.Z, partnerSide = partner.Transform.Position.Z - ball.Z;
        Assert.Equal(step, MathF.Abs(takerSide), 3);
        Assert.Equal(2 * partner.personalSpaceRadius, MathF.Abs(partnerSide), 3);
        // Offsets on opposite sides of the ball have opposite signs, so their product is negative.
        Assert.True(takerSide * partnerSide < 0, "taker and partner stand on opposite sides of the ball");

        foreach (var p in Everybody(k))
        {
            Assert.True(p.SceneObject.ActiveSelf);
            Assert.Equal(PtPlayer.states.idle, p.state);
            AssertFacesTheBall(p, k.ball);
            // These two were checked exactly above and may stand nearer the halfway line than the
            // margin below allows.
            if (p == taker || p == partner) continue;
            var half = p.team == k.left ? k.field.LeftHalfArea : k.field.RightHalfArea;
            // The margin is four personal radii but at least 1: a radius of 0.2 gives 0.8, so 1
            // applies, while 0.5 gives 2.
            float m = MathF.Max(4 * p.personalSpaceRadius, 1) - 1e-3f;
            Assert.InRange(p.Transform.Position.X, half.min.X + m, half.max.X - m);
            Assert.InRange(p.Transform.Position.Z, half.min.Z + m, half.max.Z - m);
            if (p.position == gk) Assert.True(k.field.GetGoalArea(p.team).ContainsXZ(p.Transform.Position));
        }
        Assert.NotNull(k.left.nearestPlayerToBall);   // awareness refreshed right after placing
    }

    [Fact]
    public void TheRightTeamLinesUpInTheMirrorImageOfItsFormation()
    {
        var k = TwoSquads();
        k.match.SetTeamsStartPositions(k.left, PtMatch.states.kickOff);
        // Jitter moves everybody a little, but the lines stay in order from the own goal outwards.
        float Depth(PtTeam t, PtPlayer.positions pos) =>
            t.players!.Where(p => p.position == pos).Average(p => p.Transform.Position.X * t.playDirection);
        // Depth multiplies X by playDirection, so it grows away from the own goal for both teams:
        // a right defender at X 30 has depth −30, below a midfielder at X 15 with −15. Forwards
        // are not compared, as the kicking pair stands at the ball and not in a line.
        foreach (var t in new[] { k.left, k.right })
            Assert.True(Depth(t, gk) < Depth(t, df) && Depth(t, df) < Depth(t, mf), $"{t.id} lines out of order");
        Assert.True(k.right.players!.All(p => p.Transform.Position.X > 0));
    }

    // Zones are eighths of the pitch from the −x end; "1.5" is the centre of zone 1.
    [Theory]
    [InlineData(-1, true, df, 1.5f, 2.5f)]
    [InlineData(-1, true, mf, 2f, 3f)]
    [InlineData(-1, true, fw, 3f, 4f)]
    [InlineData(-1, false, df, 5f, 6f)]
    [InlineData(-1, false, mf, 4f, 6f)]
    [InlineData(-1, false, fw, 3f, 5f)]
    [InlineData(1, true, df, 5.5f, 6.5f)]
    [InlineData(1, true, mf, 5f, 6f)]
    [InlineData(1, true, fw, 4f, 5f)]
    [InlineData(1, false, df, 2f, 3f)]
    [InlineData(1, false, mf, 2f, 4f)]
    [InlineData(1, false, fw, 3f, 5f)]
    public void AtAGoalKickEachLineStandsInItsZones(int end, bool kickingTeam, PtPlayer.positions position, float fromZone, float toZone)
    {
        var k = TwoSquads();
        var play = k.field.PlayArea;
        // The ball leaves half a unit behind one goal line. The team defending that end takes the
        // kick, and the position must be set before the line-up call that uses it.
        k.ball.ballOutPosition = new Vector3(end < 0 ? play.min.X - 0.5f : play.max.X + 0.5f, 0, 12);
        var kicking = end < 0 ? k.left : k.right;
        k.match.SetTeamsStartPositions(kicking, PtMatch.states.goalKick);

        var team = kickingTeam ? kicking : kicking.otherTeam!;
        // On a pitch 80 long a zone is 10, so the row "df, 1.5, 2.5" asks for X between −40 + 15 =
        // −25 and −40 + 25 = −15.
        float zone = k.field.ZoneWidth;
        foreach (var p in team.players!.Where(p => p.position == position))
        {
            var at = p.Transform.Position;
            Assert.InRange(at.X, play.min.X + fromZone * zone - 1e-3f, play.min.X + toZone * zone + 1e-3f);
            // Along Z the limit comes from the footballer's own preferred row, so members of one
            // line may be held to different bands.
            var row = k.field.GetRowBounds(p.ai!.preferredVerticalPos);
            Assert.InRange(at.Z, row.min.Z - 1e-3f, row.max.Z + 1e-3f);
            // The keeper places the ball first in its team's turn, so from then on everybody turns to its final spot.
            if (kickingTeam || kicking == k.left) AssertFacesTheBall(p, k.ball);
        }

        // The keeper takes it from the half of its goal area towards play, the ball a stride ahead.
        var keeper = kicking.goalKeeper!;
        Assert.Same(keeper, k.match.ballPlayer);
        var area = k.field.GetGoalArea(kicking);
        var kp = keeper.Transform.Position;
        Assert.True(area.ContainsXZ(kp));
        // The sign of playDirection turns "towards play" into a non-negative product at either
        // end.
        Assert.True((kp.X - area.center.X) * kicking.playDirection >= 0);
        Assert.Equal(kp.X + kicking.playDirection * keeper.personalSpaceRadius, k.ball.Transform.Position.X, 3);
        Assert.True(k.field.GetGoalArea(kicking.otherTeam).ContainsXZ(kicking.otherTeam!.goalKeeper!.Transform.Position));
    }

    [Theory]
    [InlineData(PtMatch.states.cornerKick, -1, 1)]
    [InlineData(PtMatch.states.cornerKick, 1, 1)]
    [InlineData(PtMatch.states.cornerKick, 1, -1)]
    [InlineData(PtMatch.states.cornerKick, -1, -1)]
    [InlineData(PtMatch.states.cornerKick, 0, 1)]      // out exactly at the centre line counts as the +x end
    [InlineData(PtMatch.states.throwIn, -0.3f, 1)]
    [InlineData(PtMatch.states.throwIn, 0.6f, -1)]
    public void CornersAndThrowInsPutTakerAndBallAtTheLineAndEverybodyElseOnThePitch(PtMatch.states state, float xSide, int zSide)
    {
        var k = TwoSquads();
        var play = k.field.PlayArea;
        // Extents are half sizes, and the checks below use them as −e to e, which takes the pitch
        // as centred on the origin.
        var e = play.extents;
        bool corner = state == PtMatch.states.cornerKick;
        // For a corner xSide is only a sign, and the ball goes out 0.5 past the goal line. For a
        // throw-in it is a fraction of the half length: −0.3 with e.X at 50 gives X −15.
        var outAt = corner
            ? new Vector3(xSide == 0 ? 0 : xSide * (e.X + 0.5f), 0, zSide * (e.Z - 5))
            : new Vector3(xSide * e.X, 0, zSide * (e.Z + 0.5f));
        k.ball.ballOutPosition = outAt;
        // The right team takes the restart in each row, so the table covers corners at both ends
        // for the same team.
        var taking = k.right;
        k.match.SetTeamsStartPositions(taking, state);

        var taker = k.match.ballPlayer!;
        var tp = taker.Transform.Position;
        var bp = k.ball.Transform.Position;
        Assert.Same(taking, taker.team);
        Assert.Equal(fw, taker.position);
        if (corner)
        {
            var cornerPoint = new Vector3(outAt.X < 0 ? -e.X : e.X, 0, zSide * e.Z);
            Assert.InRange(TeamKit.HorizontalDistance(bp, cornerPoint), 0f, k.field.cornerRadius + 1e-3f);
            Assert.True(MathF.Abs(bp.X) <= e.X && MathF.Abs(bp.Z) <= e.Z, "the ball lies inside the pitch");
            Assert.True(MathF.Abs(tp.X) > e.X && MathF.Abs(tp.Z) > e.Z, "the taker stands outside both lines");
            // Measured from the corner point and not from the ball, which may lie anywhere inside
            // the corner arc.
            Assert.Equal(taker.BallDribbleDistanceMin, TeamKit.HorizontalDistance(tp, cornerPoint), 3);
        }
        else
        {
            Assert.Equal(outAt.X, tp.X, 3);
            // The taker stands one personal radius outside the side line, level with the spot
            // where the ball went out.
            Assert.Equal(zSide * (e.Z + taker.personalSpaceRadius), tp.Z, 3);
            Assert.Equal(tp.X, bp.X, 3);
            Assert.Equal(tp.Z, bp.Z, 3);
            Assert.Equal(PtPlayer.states.throwInHold, taker.state);
        }
        // This holds for throw-ins too: right after placing, the ball shares the taker's X and Z
        // but is at ground height, although the taker is already in throwInHold.
        Assert.Equal(k.field.GroundY + k.ball.radius, bp.Y, 3);

        foreach (var p in Everybody(k).Where(p => p != taker))
        {
            var at = p.Transform.Position;
            // The margin is one personal radius but at least 1, looser than at a kick-off, and it
            // spans the whole pitch because both teams may mix in either half.
            float m = MathF.Max(p.personalSpaceRadius, 1) - 1e-3f;
            Assert.InRange(at.X, -e.X + m, e.X - m);
            Assert.InRange(at.Z, -e.Z + m, e.Z - m);
            if (p.position == gk) Assert.True(k.field.GetGoalArea(p.team).ContainsXZ(at));
        }
    }

    [Fact]
    public void AnyOtherStateResetsTheFootballersWithoutMovingThem()
    {
        var k = TwoSquads();
        k.match.SetTeamsStartPositions(k.left, PtMatch.states.kickOff);
        // ToArray takes the positions now; a lazy query would be read after the reset and compare
        // the new positions with themselves.
        var before = k.left.players!.Select(p => p.Transform.Position).ToArray();
        var mover = k.left.players![3];
        // The running state and the ball predator entry are leftovers planted here, so that the
        // checks below can see the reset clear them.
        mover.SetState(PtPlayer.states.run, false, PtPlayer.states.idle, null, true);
        k.left.AddBallPredator(mover);

        k.left.PositionPlayers(k.left, PtMatch.states.play);
        Assert.Equal(PtPlayer.states.idle, mover.state);
        Assert.Equal(0, k.left.BallPredatorsCount);
        var after = k.left.players!.Select(p => p.Transform.Position).ToArray();
        for (int i = 0; i < before.Length; i++) Assert.True(TeamKit.HorizontalDistance(before[i], after[i]) < 1e-3f);
    }
}
