/*
 * Exercises a team's cached knowledge of who is nearest or foremost, its filtered searches for
 * team mates, its predator lists and its record of pass receivers. Footballers are placed by hand
 * through TeamKit, which holds the computer drivers off. The nearest and foremost fields are read
 * after UpdateNearestPlayers, so a test that changes a position, a controller or an injury calls
 * it again before asserting. The Get searches are called directly, without that refresh.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Teams;

/// <summary>The team's per-frame knowledge and its searches over its footballers.</summary>
public sealed class TeamAwarenessTests : EngineTest
{
    const PtPlayer.positions gk = PtPlayer.positions.goalkeeper, df = PtPlayer.positions.defender,
        mf = PtPlayer.positions.midfielder, fw = PtPlayer.positions.forward;

    [Fact]
    public void NearestToTheBallKeepsTheEarlierFootballerOnATieAndSplitsHumansHurtAndKeepers()
    {
        var k = new TeamKit(host);
        var keeper = k.Add(k.left, -5, 0, gk);
        var a = k.Add(k.left, 0, 5);
        var b = k.Add(k.left, 0, -5);      // as near as a, later in the list
        var far = k.Add(k.left, -20, 0);
        k.PutBall(0, 0);
        // The keeper now stands 1 m from the ball while a and b tie at 5 m, so the overall nearest
        // and the nearest outfield player must differ.
        keeper.SetPosition(new Vector3(-1, 0, 0));

        k.left.UpdateNearestPlayers();
        Assert.Same(keeper, k.left.nearestPlayerToBall);
        Assert.Same(a, k.left.nearestNonGoalkeeperToBall);
        Assert.Same(keeper, k.left.nearestAiPlayerToBall);
        Assert.Null(k.left.nearestHumanPlayerToBall);

        // A person's footballer competes only as human; a hurt one is no unhurt computer choice.
        keeper.userControlIndex = 0;
        a.painDelay = 1;
        k.left.UpdateNearestPlayers();
        Assert.Same(keeper, k.left.nearestHumanPlayerToBall);
        // Being hurt does not take a out of the plain computer search; only the unhurt field moves
        // on to b, the other half of the tie.
        Assert.Same(a, k.left.nearestAiPlayerToBall);
        Assert.Same(b, k.left.nearestUnhurtAiPlayerToBall);
        Assert.NotSame(far, k.left.nearestPlayerToBall);
    }

    [Theory]
    [InlineData(1f, 30f, 10f)]
    [InlineData(-1f, -25f, -10f)]
    public void ForemostFootballersAreTheFurthestAlongThePlayDirection(float direction, float firstX, float secondX)
    {
        var k = new TeamKit(host);
        var team = k.left;
        team.SetPlayDirection(direction, false);
        k.Add(team, -25, 0, gk);
        k.Add(team, 10, 3);
        k.Add(team, 30, -3);
        k.Add(team, -10, 3);
        k.PutBall(0, 0);

        team.UpdateNearestPlayers();
        // Playing towards +x the order is 30, then 10. Playing towards -x it is -25, then -10, so
        // the keeper counts as a foremost footballer too.
        Assert.Equal(firstX, team.foremostPlayer!.Transform.Position.X, 3);
        Assert.Equal(secondX, team.secondForemostPlayer!.Transform.Position.X, 3);
    }

    [Fact]
    public void TheNearestTeamMateInADirectionPrefersTheOneStraightAheadAndHonoursTheFilters()
    {
        var k = new TeamKit(host);
        var passer = k.Add(k.left, 0, 0);
        var ahead = k.Add(k.left, 10, 0);            // straight ahead, 10 m
        var wide = k.Add(k.left, 6, 6);              // nearer, 45 degrees off the line
        var behind = k.Add(k.left, -5, 0);
        passer.LookVec = Vector3.UnitX;

        // Holds the other filters still so that each assertion varies only angle, direction,
        // radius or the ignored footballer. An angle or maxSq of -1 switches that limit off.
        PtPlayer? Search(float angle, bool forwardOnly = false, float maxSq = -1, PtPlayer? ignore = null) =>
            k.left.GetNearestPlayer(null, passer, null, ignore, null, angle, unmarkedOnly: false, beforeZone: -1, pastZone: -1,
                teamZone: null, wantToMark: false, wantToPass: false, minLastTimeHadBall: -1, maxSq, forwardOnly, false, true);

        // The distances from the passer are 5 m for behind, about 8.5 m for wide and 10 m for
        // ahead.
        Assert.Same(behind, Search(-1));                   // plain distance
        Assert.Same(ahead, Search(90));                    // off-line distance counts against the wide one
        Assert.Same(wide, Search(90, ignore: ahead));
        Assert.Null(Search(30, ignore: ahead));            // 45 degrees is outside a 30 degree cone
        Assert.Same(wide, Search(-1, forwardOnly: true));  // nothing behind the passer
        // The limit is a squared distance: behind is at 25, inside 30 but outside 20, while wide
        // at 72 and ahead at 100 fail both.
        Assert.Same(behind, Search(-1, maxSq: 30));
        Assert.Null(Search(-1, maxSq: 20));
    }

    [Fact]
    public void ThePassReceiverIsAMarkedTeamMateOnlyWhenNoUnmarkedOneQualifies()
    {
        var k = new TeamKit(host);
        var passer = k.Add(k.left, 0, 0);
        var near = k.Add(k.left, 8, 0);
        var farther = k.Add(k.left, 20, 0);
        var marker = k.Add(k.right, 9, 0);
        passer.LookVec = Vector3.UnitX;
        // With near marked, farther is the only unmarked team mate and wins despite being 12 m
        // further away. Once farther is marked as well, the choice falls back to marked
        // footballers and the closer one is returned.
        near.AddMarkedByPlayer(marker);
        near.lastTimeHadBall = 0;
        farther.lastTimeHadBall = 10;

        // The recent-possession filter passes over the marked near one to an unmarked receiver.
        Assert.Same(farther, k.left.GetPotentialPassPlayer(passer, null, null, 90, 5, false, true));
        Assert.Same(farther, k.left.GetPotentialPassPlayer(passer, null, null, 90, 5, true, true));
        // With everybody marked the nearest one is still a receiver.
        farther.AddMarkedByPlayer(k.Add(k.right, 21, 0));
        Assert.Same(near, k.left.GetPotentialPassPlayer(passer, null, null, 90, 5, false, true));
        // Ignoring both team mates leaves no candidate, and a missing passer gives null instead of
        // an exception.
        Assert.Null(k.left.GetPotentialPassPlayer(passer, near, farther, 90, 5, false, true));
        Assert.Null(k.left.GetPotentialPassPlayer(player: null, ignorePlayer1: null, ignorePlayer2: null, 90, minLastTimeHadBall: -1,
            passForward: false, useLookVector: true));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void TheNearestTeamMateToAPointSquaresTheRadius(float radius)
    {
        var k = new TeamKit(host);
        var a = k.Add(k.left, 1.5f, 0);
        k.Add(k.left, 2.5f, 0);
        // Since the radius is squared, -2 reaches as far as 2: a at 1.5 m (2.25) lies within 4,
        // the other at 2.5 m (6.25) does not. Ignoring a therefore leaves nobody.
        Assert.Same(a, k.left.GetNearestPlayerToPoint(Vector3.Zero, radius, ignorePlayer1: null, ignorePlayer2: null, ignorePlayer3: null,
            wantToMark: false, wantToPass: false, minLastTimeHadBall: -1, ignoreInPain: false));
        Assert.Null(k.left.GetNearestPlayerToPoint(Vector3.Zero, radius, a, ignorePlayer2: null, ignorePlayer3: null, wantToMark: false,
            wantToPass: false, minLastTimeHadBall: -1, ignoreInPain: false));
    }

    [Fact]
    public void PredatorRegistersHoldEachFootballerOnceAndStopAllReleasesThem()
    {
        var k = new TeamKit(host);
        var a = k.Add(k.left, 0, 0);
        var b = k.Add(k.left, 5, 0);
        // The flag is set without touching the team's list, so the count below comes from the
        // explicit AddBallPredator calls alone: one entry, one duplicate and one null must give 1.
        a.SetBallPredator(isPredator: true, stopMoving: false, updateTeamList: false);
        k.left.AddBallPredator(a);
        k.left.AddBallPredator(a);
        k.left.AddBallPredator(null);
        k.left.AddBallerPredator(b);
        b.SetBallerPredator(isPredator: true, stopMoving: false, updateTeamList: false);
        Assert.Equal(1, k.left.BallPredatorsCount);

        k.PutBall(0, 0);
        k.left.UpdateNearestPlayers();
        Assert.Equal(1, k.left.BallerPredatorsMovingCount);

        // Stopping has to undo both sides of the registration, the team's lists and the flags on
        // the footballers, or the two would disagree.
        k.left.StopAllBallPredators();
        k.left.StopAllBallerPredators();
        Assert.Equal(0, k.left.BallPredatorsCount);
        Assert.Equal(0, k.left.BallerPredatorsCount);
        Assert.False(a.isBallPredator);
        Assert.False(b.isBallerPredator);
    }

    [Theory]
    [InlineData(true, false, "keeper")]       // nearest is the keeper, goalkeepers allowed
    [InlineData(false, false, "outfield")]    // the keeper is skipped for the nearest outfield player
    [InlineData(true, true, "none")]          // the nearest is hurt: with goalkeepers allowed nothing changes
    [InlineData(false, true, "outfield")]
    public void ThePersonGetsTheNearestFootballerUnlessItIsHurt(bool includeGoalkeeper, bool keeperHurt, string expected)
    {
        // Index 0 puts the left team in a person's hands; -1 leaves the right team to the
        // computer.
        var k = new TeamKit(host, t => t.userControlIndex = t.id == "Left" ? 0 : -1);
        k.field.SceneObject.AddComponent<PtMatchInputManager>();
        k.left.InputType = PtInput.inputTypes.keyboard;   // the person's record
        var keeper = k.Add(k.left, -1, 0, gk);
        var outfield = k.Add(k.left, 4, 0, df);
        k.PutBall(0, 0);
        // The injury is set before the update, because the choice below works from the nearest
        // footballers found there.
        if (keeperHurt) keeper.painDelay = 5;
        k.left.UpdateNearestPlayers();

        k.left.MakeNearestPlayerToBallTheControlPlayer(includeGoalkeeper);
        // The keeper is 1 m from the ball, the outfield player 4 m. A hurt keeper who is allowed
        // blocks the change, so controlPlayer stays null; when keepers are excluded, the keeper's
        // injury plays no part and the outfield player is taken.
        var want = expected switch { "keeper" => keeper, "outfield" => outfield, _ => null };
        Assert.Same(want, k.left.controlPlayer);
    }

    [Fact]
    public void RecordingAPassReceiverKeepsThePreviousOneAndStopsTheReceiver()
    {
        var k = new TeamKit(host);
        var a = k.Add(k.left, 3, 4);
        var b = k.Add(k.left, 10, 0);
        k.PutBall(0, 0);
        // Both this timer and the flag below start away from their reset values, so that
        // SetPassPlayer has something visible to clear.
        a.cannotTouchBallTimer = 99;
        k.left.selectReceiverAfterPass = true;

        k.left.SetPassPlayer(a, true);
        Assert.Same(a, k.left.passPlayer);
        Assert.Same(a, k.left.lastPassPlayer);
        Assert.False(k.left.selectReceiverAfterPass);
        Assert.Equal(0, a.cannotTouchBallTimer);
        // The receiver at (3, 4) is 5 m from the ball at the origin, and the minimum starts at
        // that distance squared, 25.
        Assert.Equal(25f, k.left.passPlayerMinBallDistanceSquared, 2);

        k.left.SetPassPlayer(b, false);
        Assert.Same(a, k.left.prevPassPlayer);
        // A null receiver clears prevPassPlayer, but lastPassPlayer still remembers b.
        k.left.SetPassPlayer(null, true);
        Assert.Null(k.left.prevPassPlayer);
        Assert.Same(b, k.left.lastPassPlayer);
    }
}
