/*
 * Checks the geometry, cell grid and goal queries of the green pitch against numbers worked out by
 * hand. The pitch is centred on the origin, with x from -52.5 to 52.5 and z from -34 to 34; it is
 * read as eight zones along x, eleven rows from +z to -z, and a separate grid of cells that carry
 * the weight of the footballers on them. Every test gets its field from PitchKit.Load, then sets
 * weights, places a ball or builds teams before it asks its question. Where a team's own end
 * matters, SetPlayDirection must come first, because its sign decides which end that is.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

public sealed class PitchFieldTests : EngineTest
{
    /// <summary>
    /// A zone is 13.125 m long, so zone 3 begins at -52.5 + 3 * 13.125 = -13.125.
    /// </summary>
    const float zoneWidth = 105f / 8f;
    const float rowWidth = 68f / 11f;

    [Fact]
    public void TheGreenPitchHasRealDimensions()
    {
        var f = PitchKit.Load(host);

        Assert.Equal(new Vector3(105, 2, 68), f.PlayArea.size);
        Assert.Equal(0f, f.GroundY);
        Assert.Equal(Vector3.Zero, f.CentreMark);
        Assert.Equal(9.15f, f.CentreRadius, 4);
        Assert.Equal(7.32f, f.LeftGoalPosts.size.Z, 4);
        Assert.Equal(2.44f, f.LeftGoalPosts.max.Y, 4);
        Assert.Equal(-52.5f, f.LeftGoalPosts.max.X, 4);
        Assert.Equal(52.5f, f.RightGoalPosts.min.X, 4);
        // Marks and areas are measured inwards from the goal line at x = -52.5: 11 m to the
        // penalty mark, 16.5 m to the edge of the penalty area and 5.5 m to that of the goal area.
        Assert.Equal(new Vector3(-41.5f, 0, 0), f.LeftPenaltyMark);
        Assert.Equal(-36f, f.LeftPenaltyArea.max.X, 4);
        Assert.Equal(40.32f, f.RightPenaltyArea.size.Z, 4);
        Assert.Equal(-47f, f.LeftGoalArea.max.X, 4);
        Assert.Equal(PitchScene.postThickness, f.goalBarWidth);
        Assert.Equal(1f, f.cornerRadius);
        // The authoring volumes are switched off: they are no part of the visible or solid pitch.
        Assert.False(f.playArea!.SceneObject.ActiveSelf);
        Assert.False(Turfline.Platform.Physics.Physics.Raycast(new Vector3(-60, 1, 0), Vector3.UnitX, 5f));
    }

    [Theory]
    [InlineData(-70f, 0)]
    [InlineData(-52.5f, 0)]
    [InlineData(-52.5f + 3 * zoneWidth - 0.001f, 2)]
    [InlineData(-52.5f + 3 * zoneWidth, 3)]   // on a boundary: the zone to the right
    [InlineData(0f, 4)]
    [InlineData(52.5f, 7)]
    [InlineData(80f, 7)]
    public void ZonesRunAlongThePitchFromTheLeftEnd(float x, int zone)
    {
        var f = PitchKit.Load(host);
        Assert.Equal(zone, f.GetZoneAtPoint(new Vector3(x, 0, 12)));
    }

    /// <summary>
    /// Row numbers grow as z falls. The third case lies 1.5 rows in from the touch line, at about z
    /// = 24.7, the middle of row 1; points past a touch line are held to row 0 or row 10.
    /// </summary>
    [Theory]
    [InlineData(50f, 0)]
    [InlineData(34f, 0)]
    [InlineData(34f - 1.5f * rowWidth, 1)]
    [InlineData(0f, 5)]
    [InlineData(-33.9f, 10)]
    [InlineData(-50f, 10)]
    public void RowsRunAcrossThePitchFromThePlusZTouchLine(float z, int row)
    {
        var f = PitchKit.Load(host);
        Assert.Equal(row, f.GetRowAtPoint(new Vector3(3, 0, z)));
    }

    [Fact]
    public void RowBoxesOverlapTheirNeighboursButStopAtTheTouchLines()
    {
        var f = PitchKit.Load(host);
        Assert.Equal(34f, f.GetRowBounds(0).max.Z, 3);
        // The box reaches 15 % of a row into each neighbour: row 1 alone would span 21.64 to 27.82
        // and spans about 20.71 to 28.75 with the overlap.
        Assert.Equal(34f - 2 * rowWidth - 0.15f * rowWidth, f.GetRowBounds(1).min.Z, 3);
        Assert.Equal(34f - rowWidth + 0.15f * rowWidth, f.GetRowBounds(1).max.Z, 3);
        Assert.Equal(-34f, f.GetRowBounds(10).min.Z, 3);
        Assert.Equal(f.GetRowBounds(10), f.GetRowBounds(99));

        // The joined box takes the plain zone edges in x, -26.25 to 0, but the overlapping row
        // edges in z.
        var box = f.GetZoneAndRowBounds(2, 3, 4, 6);
        Assert.Equal(f.GetZoneLeftEdge(2), box.min.X, 4);
        Assert.Equal(f.GetZoneRightEdge(3), box.max.X, 4);
        Assert.Equal(f.GetRowBounds(4).max.Z, box.max.Z, 4);
        Assert.Equal(f.GetRowBounds(6).min.Z, box.min.Z, 4);
        // Unlike row indexes, zone indexes are not held to the valid range here: 8 and -1 land on
        // the goal lines, whereas holding 8 to zone 7 would give 39.375.
        Assert.Equal(52.5f, f.GetZoneLeftEdge(8), 4);
        Assert.Equal(-52.5f, f.GetZoneRightEdge(-1), 4);
    }

    [Fact]
    public void GridSizesAreClampedWhenTheGridIsBuilt()
    {
        // The sizes are set while the scene is built, before its first frame, so the grid is made
        // from them. Width 2 is raised to 4 and height 40 lowered to 30, and the search array has
        // room for all 4 * 30 = 120 cells.
        var f = PitchKit.Load(host, field => { field.gridWidth = 2; field.gridHeight = 40; });
        Assert.Equal(4, f.gridWidth);
        Assert.Equal(30, f.gridHeight);
        Assert.Equal(4, f.grids!.GetLength(0));
        Assert.Equal(30, f.grids.GetLength(1));
        Assert.Equal(120, f.gridSearchArray!.Length);
        Assert.Equal(new Vector3(105f / 4f, 1f, 68f / 30f), f.gridSize);
    }

    /// <summary>
    /// A cell is 105 / 16 = 6.5625 m long. At 3 m outside, -3 / 6.5625 is -0.46 and truncates to 0;
    /// at 7 m it is -1.07 and gives -1, so there is no cell unless clamping is asked for. The far
    /// edge, x = 52.5, computes to column 16 and is outside too.
    /// </summary>
    [Theory]
    [InlineData(-52.5f - 3f, false, 0)]    // less than a cell beyond the edge truncates into column 0
    [InlineData(-52.5f - 7f, false, -1)]   // a full cell beyond it is outside
    [InlineData(-52.5f - 70f, true, 0)]
    [InlineData(52.5f, false, -1)]
    [InlineData(52.5f, true, 15)]
    [InlineData(52.4f, false, 15)]
    public void PointsMapToCellsByTruncation(float x, bool clamp, int column)
    {
        var f = PitchKit.Load(host);
        var cell = f.GetGridAtPoint(new Vector3(x, 0, 0), clamp);
        if (column < 0) Assert.Null(cell);
        else
        {
            Assert.NotNull(cell);
            Assert.Equal(column, cell.x);
            Assert.Equal(5, cell.y);
        }
    }

    [Fact]
    public void FootballersWeighOnTheirCellAndTheBallDoesNot()
    {
        var f = PitchKit.Load(host);
        var a = PitchProbe.At(new Vector3(1, 0, 1), host);
        var b = PitchProbe.At(new Vector3(2, 0, 2), host);
        var ball = PitchKit.Ball(host);
        PitchKit.Place(ball, new Vector3(1.5f, 0.11f, 1.5f));
        ball.OnPositionSet();

        var cell = f.GetGridAtPoint(new Vector3(1, 0, 1), true)!;
        Assert.Same(cell, a.Grid);
        Assert.Same(cell, b.Grid);
        Assert.Same(cell, ball.Grid);
        // Each probe weighs 1 and the ball adds nothing, so the shared cell holds 2.
        Assert.Equal(2, cell.playerWeight);

        a.Transform.Position = new Vector3(30, 0, 20);
        // UpdateGrid takes the weight off the cell that a leaves and adds it to the one it enters.
        a.UpdateGrid(0, false);
        Assert.Equal(1, cell.playerWeight);
        Assert.Equal(1, a.Grid!.playerWeight);

        // Cleared out of order: the cell was emptied first, then b leaves it.
        cell.playerWeight = 0;
        b.ClearGrid();
        // Leaving a cell subtracts no further than zero; at -1 it would look emptier than a free
        // one.
        Assert.Equal(0, cell.playerWeight);
        Assert.Null(b.Grid);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 7f)]
    [InlineData(-50f, 30f, 9f)]
    [InlineData(-60f, 0f, 10f)]
    [InlineData(52f, -33f, 20f)]
    [InlineData(3.1f, 3.3f, 0.2f)]
    [InlineData(200f, 0f, 5f)]
    [InlineData(0f, 0f, 1000f)]    // the whole grid, without walking the cells beyond it
    public void TheCircleSearchFindsEveryCellItTouches(float x, float z, float radius)
    {
        var f = PitchKit.Load(host);
        var centre = new Vector3(x, 0, z);
        int count = f.FindGridsInCircle(centre, radius);

        var expected = new List<PtGrid>();
        var single = f.GetGridAtPoint(centre, false);
        foreach (var cell in f.grids!)
            if (ZrUtils.CircleRectCollision(new Vector2(x, z), radius, cell.rect)) expected.Add(cell);
        // A radius of zero, or a circle that touches at most one cell, is answered with the cell
        // under its centre. For x = 200 that is no cell at all, since the centre lies off the
        // pitch as well.
        if (radius <= 0 || expected.Count <= 1) expected = single == null ? new() : new() { single };

        // Only the first count entries of the shared array belong to this search. Equal counts,
        // with every expected cell present, make the two sets the same.
        var found = f.gridSearchArray!.Take(count).ToList();
        Assert.Equal(expected.Count, count);
        Assert.All(expected, c => Assert.Contains(c, found));
    }

    [Theory]
    [InlineData(0f, 5)]   // single points off the pitch each count the outside weight
    [InlineData(1f, 0)]   // circles off the pitch touch no cell and add nothing
    public void ARectangleSearchFarOffThePitchFindsNoCell(float searchRadius, int weight)
    {
        var f = PitchKit.Load(host);
        // A result object comes back even when nothing was found, so a caller must test its grid
        // for null.
        var result = f.FindOpenGridInRect(new Rect(500, 500, 10, 10), searchRadius, 1, 5);
        Assert.Null(result.grid);
        Assert.Equal(weight, result.gridWeight);
    }

    [Fact]
    public void AnArcPartlyOffThePitchStillFindsAUsableFreeCell()
    {
        var f = PitchKit.Load(host);
        // From the touch line about half the bearings point off the pitch; on an empty pitch every
        // search still ends usable, whichever samples came first.
        for (int i = 0; i < 20; i++)
        {
            // Both distances are 20, so the samples lie on a half circle about a point on the
            // touch line: bearing 0 leads straight off the pitch and 180 straight into it.
            var result = f.FindOpenGridInArc(new Vector3(0, 0, 34), 0, 180, 20, 20, 1, 1, 5);
            Assert.NotNull(result.grid);
            Assert.Equal(0, result.gridWeight);
        }
    }

    [Fact]
    public void OpenSpaceSearchesPreferAFreeCell()
    {
        var f = PitchKit.Load(host);
        foreach (var cell in f.grids!) cell.playerWeight = 1;
        var free = f.GetGrid(5, 5)!;
        free.playerWeight = 0;

        var r = free.rect;
        // The search area stays 1 m inside the only free cell, so a sampled point falls in that
        // cell even though its 3 m circle can touch occupied neighbours.
        var near = new Rect(r.x + 1, r.y + 1, r.width - 2, r.height - 2);
        var result = f.FindOpenGridInRect(near, 3, 1, 5);
        Assert.Same(free, result.grid);

        // A crowded pitch without any free cell still answers with the best seen.
        free.playerWeight = 2;
        result = f.FindOpenGridInRect(near, 3, 1, 5);
        Assert.NotNull(result.grid);
        Assert.True(result.gridWeight >= 5);
    }

    [Fact]
    public void ArcSearchesMeasureBearingsFromPlusZTowardsPlusX()
    {
        var f = PitchKit.Load(host);
        var centre = new Vector3(0, 0, 0);
        // Equal angles and equal distances leave one possible sample: bearing 90 at 20 m is (20,
        // 0, 0), and bearing 0 is (0, 0, 20).
        Assert.Same(f.GetGridAtPoint(new Vector3(20, 0, 0), false), f.FindOpenGridInArc(centre, 90, 90, 20, 20, 0, 1, 3).grid);
        Assert.Same(f.GetGridAtPoint(new Vector3(0, 0, 20), false), f.FindOpenGridInArc(centre, 0, 0, 20, 20, 0, 1, 3).grid);
    }

    [Fact]
    public void SearchResultsComeFromAPoolThatWraps()
    {
        var f = PitchKit.Load(host);
        var first = f.FindOpenGridInRect(new Rect(0, 0, 1, 1), 0, 1, 1);
        // With the call above, the loop uses up the whole pool, so the next search hands back the
        // first object. A caller that keeps a result across that many further searches will see it
        // change.
        for (int i = 1; i < PtFieldProperties.gridSearchDataPoolSize; i++) f.FindOpenGridInRect(new Rect(0, 0, 1, 1), 0, 1, 1);
        Assert.Same(first, f.FindOpenGridInRect(new Rect(0, 0, 1, 1), 0, 1, 1));
    }

    [Theory]
    [InlineData(true, 1, 3, 3)]    // up the column (towards +z) to the first free cell
    [InlineData(true, 1, 2, -1)]   // not within two cells
    [InlineData(true, 0, 5, -1)]   // no direction: only the start cell counts
    [InlineData(false, -1, 3, 2)]  // along the row towards -x
    public void LineSearchesStopAtTheFirstFreeCell(bool column, int direction, int maxSearch, int expected)
    {
        var f = PitchKit.Load(host);
        // The start cell counts towards maxSearch. Going up from y = 5, three cells reach the free
        // y = 3, while two end at the occupied y = 4; cell y falls as z grows.
        f.GetGrid(3, 5)!.playerWeight = 1;
        f.GetGrid(3, 4)!.playerWeight = 2;
        f.GetGrid(4, 5)!.playerWeight = 1;
        var start = f.GetGrid(3, 5);
        var found = column ? f.FindFirstOpenGridInColumn(start, direction, maxSearch) : f.FindFirstOpenGridInRow(start, direction, maxSearch);
        if (expected < 0) Assert.Null(found);
        else Assert.Equal(expected, column ? found!.y : found!.x);
    }

    [Fact]
    public void GridQueriesAllocateNothing()
    {
        var f = PitchKit.Load(host);
        var p = new Vector3(10, 0, 5);
        var rect = new Rect(-10, -10, 20, 20);
        // The runtime may allocate once while it settles (tiering, first calls); a query that
        // allocates does so in every round, so the quietest round is the one that counts.
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                f.FindOpenGridInArc(p, 0, 360, 2, 10, 1, 1, 5);
                f.FindOpenGridInRect(rect, 3, 1, 5);
                f.FindGridsInCircle(p, 8);
                f.GetZoneAtPoint(p);
                f.GetRowAtPoint(p);
                f.GetGridAtPoint(p, true);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ARollingBallMayRunPastTheLineByTheMargin(bool rolling, bool inPlay)
    {
        var f = PitchKit.Load(host);
        // The ball lies at z = 34.4, which is 0.4 m past the touch line and inside this margin of
        // 0.5 m. The margin is granted only to a moving ball; at rest the same spot is out.
        f.allowBallOutTop = 0.5f;
        var ball = PitchKit.Ball(host);
        PitchKit.Place(ball, new Vector3(5, 0.11f, 34.4f), rolling ? new Vector3(2, 0, 0) : Vector3.Zero);
        Assert.Equal(inPlay, f.IsBallInPlayArea(ball.IsMoving(true), false));
        Assert.False(f.IsBallInPlayArea(false, false));
    }

    /// <summary>
    /// For a team playing towards -x the zone is 7 - ballZone. Ball zone 1 becomes 6, which already
    /// counts as past 6, so the two questions are exact opposites with no gap at the line.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    public void ZonesAreCountedFromTheTeamsOwnEnd(int ballZone, bool pastSix)
    {
        var f = PitchKit.Load(host);
        var ball = PitchKit.Ball(host);
        var team = new SceneObject("Team").AddComponent<PtTeam>();
        team.SetPlayDirection(-1, true);
        ball.zone = ballZone;
        Assert.Equal(pastSix, f.IsBallPastZone(team, 6));
        Assert.Equal(!pastSix, f.IsBallBeforeZone(team, 6));
    }

    static PtPlayer Footballer(float direction, Vector3 position)
    {
        var team = new SceneObject("Team").AddComponent<PtTeam>();
        team.SetPlayDirection(direction, true);
        var player = new SceneObject("Footballer").AddComponent<PtPlayer>();
        player.team = team;
        player.Transform.Position = position;
        return player;
    }

    [Theory]
    [InlineData(1f, false, true, false, true)]
    [InlineData(1f, true, false, false, true)]
    [InlineData(1f, true, true, true, false)]      // a person's footballer counts where it is heading at once
    [InlineData(-1f, false, false, true, false)]   // towards -x, zone 3 is past the team's zone 4
    [InlineData(-1f, true, true, false, true)]     // its pending zone 4 is not
    public void FootballersAreJudgedByTheirCommittedZoneUnlessAPersonLeadsThem(float direction, bool human, bool immediate, bool past, bool before)
    {
        var f = PitchKit.Load(host);
        var player = Footballer(direction, Vector3.Zero);
        // Zone 3 is committed and 4 still pending. Only a person's footballer, asked with
        // immediate, is judged by 4; playing towards -x turns 3 into 4 and 4 into 3.
        player.zone = 3;
        player.zonePending = 4;
        player.userControlIndex = human ? 0 : -1;
        Assert.Equal(past, f.PlayerPastZone(player, 4, null, immediate));
        Assert.Equal(before, f.PlayerBeforeZone(player, 4, null, immediate));
    }

    // A footballer at (-45, 0, 0) with the left goal 7.5 m away; which heading counts depends on the flags.
    [Theory]
    [InlineData("move", false, false, 0f, true)]
    [InlineData("move wide", false, false, 0f, false)]
    [InlineData("move wide", false, false, 0.5f, true)]    // padded by half the goal's width
    [InlineData("move wide", false, true, 0f, true)]       // then the look vector is tried
    [InlineData("still", false, false, 0f, false)]
    [InlineData("still", true, false, 0f, true)]           // facing
    [InlineData("still", false, true, 0f, false)]          // looking away
    public void AFootballersHeadingIsCheckedAgainstTheGoalMouth(string motion, bool useDirection, bool useLook, float paddingPercent, bool towards)
    {
        var f = PitchKit.Load(host);
        var player = Footballer(-1, new Vector3(-45, 0, 0));
        var defending = new SceneObject("Defending").AddComponent<PtTeam>();
        defending.SetPlayDirection(1, true);
        player.Transform.Rotation = Transform.LookRotation(-Vector3.UnitX);
        player.lookVec = motion == "still" ? Vector3.UnitZ : new Vector3(-1, 0, 0.1f);
        // At 5 m/s the goal line is 1.5 s away. The plain move arrives at z = 1.5, inside the half
        // width of 3.66, the wide one arrives at 4.5 and misses, and the look vector (-1, 0, 0.1)
        // would arrive at 0.75.
        player.moveVec = motion switch { "move" => new Vector3(-5, 0, 1), "move wide" => new Vector3(-5, 0, 3), _ => Vector3.Zero };
        Assert.Equal(towards, f.IsPlayerMovingToGoalpost(defending, player, out var at, false, useDirection, useLook, paddingPercent));
        if (towards) Assert.Equal(-52.5f, at.X, 3);
    }

    [Theory]
    [InlineData(1f, -19f, true)]       // half way into zone 2 is x = -19.6875
    [InlineData(1f, -20.5f, false)]
    [InlineData(-1f, 19f, true)]       // mirrored for the team attacking -x
    [InlineData(-1f, 20.5f, false)]
    public void AFractionalZoneIsALineAcrossThePitch(float direction, float x, bool past)
    {
        var f = PitchKit.Load(host);
        // Both -19 and -20.5 lie in zone 2, so a whole zone number could not tell them apart; a
        // fractional one compares the position with the line itself.
        Assert.Equal(past, f.PlayerPastZone(Footballer(direction, new Vector3(x, 0, 5)), 2.5f));
    }

    [Theory]
    [InlineData(false, 11, 11)]
    [InlineData(true, 7, 7)]
    [InlineData(true, 3, 4)]
    [InlineData(true, 15, 11)]
    public void ThePitchMayLowerThePlayersPerSide(bool overrideIt, int pitchValue, int expected)
    {
        var f = PitchKit.Load(host);
        f.overrideNumPlayersPerSide = overrideIt;
        f.numPlayersPerSide = pitchValue;
        // The pitch's own value counts only with the override on, and is then held to the range 4
        // to 11: 3 becomes 4 and 15 becomes 11.
        Assert.Equal(expected, f.NumPlayersPerSide);
    }

    [Fact]
    public void ABallHeadingForTheGoalMouthIsSeenComing()
    {
        var f = PitchKit.Load(host);
        var ball = PitchKit.Ball(host);
        var defending = new SceneObject("Team").AddComponent<PtTeam>();
        defending.SetPlayDirection(1, true);

        // The goal line is 12.5 m away at 10 m/s, so the ball arrives after 1.25 s at z = 1.25.
        PitchKit.Place(ball, new Vector3(-40, 0.11f, 0), new Vector3(-10, 0, 1));
        Assert.True(f.IsBallMovingToGoalpost(defending, out var at));
        Assert.Equal(-52.5f, at.X, 3);
        Assert.Equal(1.25f, at.Z, 3);
        // With wantToDive the meeting point is taken in front of the line, at the x of the goal
        // area's centre.
        Assert.True(f.IsBallMovingToGoalpost(defending, out at, wantToDive: true));
        Assert.Equal(f.LeftGoalArea.center.X, at.X, 3);

        // Now the ball arrives at z = 5, which misses the half width of 3.66 but not the padded
        // 5.66.
        PitchKit.Place(ball, new Vector3(-40, 0.11f, 0), new Vector3(-10, 0, 4));
        Assert.False(f.IsBallMovingToGoalpost(defending, out _));
        Assert.True(f.IsBallMovingToGoalpost(defending, out _, padding: 2f));

        PitchKit.Place(ball, new Vector3(-40, 0.11f, 0), new Vector3(10, 0, 0));
        Assert.False(f.IsBallMovingToGoalpost(defending, out at));
        Assert.Equal(new Vector3(0, 0, 0), at);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShotsAimInsideTheGoalAndLowWhenAKeeperGuardsIt(bool keeper)
    {
        var f = PitchKit.Load(host);
        var us = new SceneObject("Us").AddComponent<PtTeam>();
        var them = new SceneObject("Them").AddComponent<PtTeam>();
        us.SetPlayDirection(1, true);
        them.SetPlayDirection(-1, true);
        us.otherTeam = them;
        var shooter = new SceneObject("Shooter").AddComponent<PtPlayer>();
        shooter.team = us;
        shooter.otherTeam = them;
        // With a keeper set on the other team the highest aim drops from 2.44 to 2.44 - 1.5 =
        // 0.94.
        if (keeper) them.goalKeeper = new SceneObject("Keeper").AddComponent<PtPlayer>();

        var goal = f.RightGoalPosts;
        // Asked many times, so that an aim point which differs from call to call is still held to
        // the limits.
        for (int i = 0; i < 100; i++)
        {
            var p = f.GetShootPos(shooter);
            Assert.True(goal.Contains(p), $"{p} outside the goal");
            if (keeper) Assert.True(p.Y <= goal.max.Y - 1.5f + 1e-4f, $"{p} too high with a keeper");
        }
    }
}
