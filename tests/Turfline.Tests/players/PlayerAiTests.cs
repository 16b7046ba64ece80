using System.Numerics;
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Players;

/// <summary>Computer footballers deciding on the green pitch: small scenes by hand, and whole computer matches.</summary>
public sealed class PlayerAiTests : EngineTest
{
    const PtPlayer.positions fw = PtPlayer.positions.forward, mf = PtPlayer.positions.midfielder,
        df = PtPlayer.positions.defender, gk = PtPlayer.positions.goalkeeper;

    // Hand-built scenes (home attacks +x) are set up with the drivers held, then woken.
    static void Wake(PtTeam team) => team.delayAiUpdateTime = 0;

    static Vector3 Ground(OnThePitch k, float x, float z) => new(x, k.field.GroundY, z);

    PtMatch LaunchComputerMatch(float minutes)
    {
        var session = new HeadlessSession(host).Start();
        return session.Launch(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", minutes));
    }

    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 4f)]
    public void TheKickOffTakerPassesToAnOutfieldTeamMateAfterTheHalfsDelay(int half, float delay)
    {
        var m = LaunchComputerMatch(2);
        // The half is changed while the taker is still waiting, so he uses the delay of that half:
        // 2 s in the first, 4 s in the second.
        m.matchHalf = half;
        var taker = m.ballPlayer!;
        // The delay counts from the moment he got the ball, not from the start of the test.
        float gotBall = taker.haveBallTime;

        Assert.True(host.RunUntil(() => m.state == PtMatch.states.play, 600));
        // Play starts with the kick, so the extra second leaves room for his movement before it.
        Assert.InRange(GameTime.Time - gotBall, delay, delay + 1f);   // plus the kick's wind-up
        var receiver = taker.team!.passPlayer;
        Assert.NotNull(receiver);
        Assert.NotSame(taker, receiver);
        Assert.NotEqual(gk, receiver!.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the nearest is hurt: the next nearest goes
    public void ALooseBallIsChasedByTheTeamsNearestUnhurtComputerFootballerAlone(bool nearestHurt)
    {
        var k = new OnThePitch(host);
        // Measured from the origin they stand 8 m, about 15 m and about 32 m away, which gives a
        // clear order for the choice.
        var nearest = k.Add(k.home, Ground(k, -8, 0));
        var next = k.Add(k.home, Ground(k, -14, 5), df);
        var far = k.Add(k.home, Ground(k, -30, -12), df);
        // A pain delay far longer than the test keeps him hurt to the end.
        if (nearestHurt) nearest.painDelay = 100;
        Wake(k.home);
        var chaser = nearestHurt ? next : nearest;

        host.RunFrames(3);
        Assert.True(chaser.isBallPredator);
        Assert.Same(k.ball, chaser.TargetObject);
        // One chaser for the team, so the others do not run for the same ball.
        Assert.Equal(1, k.home.BallPredatorsCount);
        Assert.False(far.isBallPredator);

        // Choosing the chaser is not enough: he also has to reach the ball, within 300 frames.
        Assert.True(host.RunUntil(() => k.match.ballPlayer != null, 300));
        Assert.Same(chaser, k.match.ballPlayer);
    }

    [Fact]
    public void AFreeForwardNearGoalShoots()
    {
        var k = new OnThePitch(host);
        // The away team is never woken, so the keeper cannot come out and change the forward's
        // choice.
        var keeper = k.Add(k.away, Ground(k, k.field.RightGoalArea.center.X, 0), gk);   // held: he just stands
        var forward = k.Add(k.home, Ground(k, k.field.RightPenaltyMark.X - 4, 2), fw);
        forward.RotateToDirection(Vector3.UnitX);
        // The ball lies 0.6 m in front of him on the side he faces.
        PitchKit.Place(k.ball, forward.Transform.Position + new Vector3(0.6f, k.ball.radius, 0));
        k.match.SetBallPlayer(forward, true);
        Wake(k.home);

        Assert.True(host.RunUntil(() => k.ball.WasShotAtGoal, 120), "no shot within 2 s");
        // The shot has to come from the forward himself.
        Assert.Same(forward, k.match.lastBallPlayer);
        Assert.True(k.ball.MoveVec.X > 0, "the shot goes toward the goal the forward attacks");
        Assert.NotSame(keeper, k.match.ballPlayer);
    }

    // The lists' turning points and the keeper's pace: a forward turns back once in the last zone,
    // a carrier with nobody near runs on into open space, and a keeper re-checks a shot only at his
    // dive interval.
    [Theory]
    [InlineData("forward in the last zone turns back")]
    [InlineData("carrier past the middle of the opponents' half runs forward")]
    [InlineData("keeper waits for his dive interval")]
    public void TheRoleListsTurnWhereTheyAreWrittenAndTheKeeperChecksAtHisInterval(string rule)
    {
        var k = new OnThePitch(host);
        switch (rule)
        {
            case "forward in the last zone turns back":
            {
                var carrier = k.Add(k.home, Ground(k, 5, -10), mf);
                float lastZone = k.field.GetZoneLeftEdge(PtFieldProperties.maxZones - 1);
                // Barely into the last zone, far from the goal line.
                var forward = k.Add(k.home, Ground(k, lastZone + 1.5f, 6), fw);
                k.Add(k.away, Ground(k, -40, 0), fw);
                GiveBall(k, carrier);
                Wake(k.home);
                Assert.True(host.RunUntil(() => forward.gotoTargetPos, 30));
                Assert.True(forward.targetPos.X < forward.Transform.Position.X - 5, $"the forward heads for x = {forward.targetPos.X:F1}");
                break;
            }
            case "carrier past the middle of the opponents' half runs forward":
            {
                var carrier = k.Add(k.home, Ground(k, 25, 16), mf);
                k.Add(k.away, Ground(k, -40, 0), fw);
                GiveBall(k, carrier);
                Wake(k.home);
                host.RunFrames(5);
                // Open space ahead, not a run at the penalty spot: the run's own timer is set.
                Assert.True(carrier.ai!.runForwardTimer > GameTime.Time);
                Assert.True(carrier.gotoTargetPos && carrier.targetPos.X > carrier.Transform.Position.X);
                break;
            }
            default:
            {
                var keeper = k.Add(k.home, Ground(k, -51, 0), gk).Facing(Vector3.UnitX);
                var shooter = k.Add(k.away, Ground(k, -37.5f, 3)).Quiet();
                // Nearer the ball than he is, so the keeper is no chaser of it.
                k.Add(k.home, Ground(k, -42, 4), df);
                Wake(k.home);
                host.RunFrame();
                // His check has just run on a loose ball: a shot struck now waits for the next one.
                float next = GameTime.Time + keeper.Skills.diveIntervals;
                keeper.ai!.delayDiveTime = next;
                PitchKit.Place(k.ball, shooter.Transform.Position + new Vector3(-0.5f, k.ball.radius, 0));
                k.ball.OnPositionSet();
                k.ball.Shoot(shooter, new Vector3(-53, 0.5f, -1.5f), true, null);
                while (GameTime.Time + 1 / 60f < next - 0.001f)
                {
                    host.RunFrame();
                    Assert.False(keeper.IsDiving, $"dived at {GameTime.Time:F3}, before his check at {next:F3}");
                }
Assert.True(host.RunUntil(() => keeper.IsDiving, 0.05f), $"no dive by {GameTime.Time:F3}");
                break;
            }
        }
    }

    static void GiveBall(OnThePitch k, PtPlayer carrier)
    {
        PitchKit.Place(k.ball, carrier.Transform.Position + new Vector3(0.6f, k.ball.radius, 0));
        k.match.SetBallPlayer(carrier, true);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]    // marked: the marker's distance counts, not the nearest's
    [InlineData(false, true)]    // no opponents at all
    public void AnOpponentIsWithinADistanceExactlyWhenTheOpponentDistanceIsAtMostIt(bool marked, bool alone)
    {
        var k = new OnThePitch(host);
        var p = k.Add(k.home, Ground(k, 0, 0), df);
        if (!alone)
        {
            var far = k.Add(k.away, Ground(k, 9, 4), fw);
            k.Add(k.away, Ground(k, -3, 2.5f), fw);
            k.Add(k.away, Ground(k, 5, -6), fw);
            if (marked) far.SetMarkPlayer(p, -1, -1);
        }
        float d = p.ai!.GetOpponentDistance(true, out _);
        foreach (float limit in new[] { 0f, 1f, d * 0.999f, d, d * 1.001f, MathF.BitIncrement(d), 50f, 20000f })
            Assert.True(!(d > limit) == p.ai.OpponentWithin(limit), $"at {limit} for a distance of {d}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a defender who is marked himself does not start marking
    public void ADefenderMarksTheNearestOpponentInHisBand(bool defenderIsMarked)
    {
        var k = new OnThePitch(host);
        var carrier = k.Add(k.away, Ground(k, 20, 0), fw);
        var chaser = k.Add(k.home, Ground(k, 14, 0), mf);        // nearer the ball: he goes for the carrier
        var defender = k.Add(k.home, Ground(k, -30, 4), df);
        var near = k.Add(k.away, Ground(k, -26, 8), fw);
        var farther = k.Add(k.away, Ground(k, -30, -5), fw);
        PitchKit.Place(k.ball, carrier.Transform.Position + new Vector3(-0.6f, k.ball.radius, 0));
        k.match.SetBallPlayer(carrier, true);
        if (defenderIsMarked) farther.SetMarkPlayer(defender, -1, -1);
        Wake(k.home);   // the away side stays held

        host.RunFrames(5);
        Assert.True(chaser.isBallerPredator);
        if (defenderIsMarked) Assert.Null(defender.MarkPlayer);
        else
        {
            Assert.Same(near, defender.MarkPlayer);
            Assert.Same(defender, near.GetMarkedByPlayer());
        }
    }

    [Theory]
    [InlineData(false, 0.6f, 1f)]    // the opponents are away up the pitch: the minimum hold
    [InlineData(true, 3f, 3.5f)]     // their foremost player still lurks near the goal: he waits them out
    public void AKeeperHoldingTheBallWaitsThenThrowsItOut(bool opponentNearGoal, float minHold, float maxHold)
    {
        var k = new OnThePitch(host);
        var keeper = k.Add(k.home, Ground(k, k.field.LeftGoalArea.center.X, 0), gk);
        var mate = k.Add(k.home, Ground(k, -20, 10), df);
        k.Add(k.away, Ground(k, opponentNearGoal ? -30 : 30, -10), fw);
        k.match.SetBallPlayer(keeper, true);
        k.match.SetGoalkeeperHoldBall(keeper);
        float caught = GameTime.Time;
        Wake(k.home);

        Assert.True(host.RunUntil(() => keeper.state != PtPlayer.states.gk_standHoldBall, 600));
        Assert.InRange(GameTime.Time - caught, minHold, maxHold);
        Assert.Same(mate, k.home.passPlayer);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void ARunBackBehindAZoneCountsTheZoneInTheTeamsOwnFrame(float direction)
    {
        var k = new OnThePitch(host);
        var team = direction > 0 ? k.home : k.away;
        var p = k.Add(team, Ground(k, 20 * direction, 3), df);
        host.RunFrame();

        Assert.True(p.ai!.RunStraightBackwardIfPastZone(3));
        // Zone 3 of a team attacking -x is world zone 4; the run ends 1 m on the own-goal side of its line.
        float line = direction > 0 ? k.field.GetZoneLeftEdge(3) - 1 : k.field.GetZoneRightEdge(4) + 1;
        var cell = k.field.GetGridAtPoint(new Vector3(line, 0, 3), true)!.rect;
        float x = p.TargetPos.X;
        Assert.InRange(x, cell.x, cell.x + cell.width);
        // ...in the part of that cell toward the own goal.
        if (direction > 0) Assert.True(x <= cell.x + 0.65f * cell.width + 1e-3f);
        else Assert.True(x >= cell.x + 0.35f * cell.width - 1e-3f);
        Assert.True(p.ai.RunningStraightBackwards);
    }

    [Fact]
    public void AComputerMatchPlaysToFullTimeWithTheSameResultForTheSameSeed()
    {
        var first = PlayWholeMatch(4);
        var second = PlayWholeMatch(4);
        Assert.Equal(first, second);
        Assert.True(first.possessionChanges > 20, $"only {first.possessionChanges} changes of possession");
        Assert.True(first.passes > 10, $"only {first.passes} passes");
    }

    static (int left, int right, int possessionChanges, int passes, Vector3 ball) PlayWholeMatch(int seed)
    {
        var h = new HeadlessSession().Start(seed);
        var m = h.Launch(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", 2));
        int passes = 0;
        PtPlayer? lastReceiver = null;
        bool done = h.RunUntil(() =>
        {
            var r = m.leftTeam?.passPlayer ?? m.rightTeam?.passPlayer;
            if (r != null && r != lastReceiver) passes++;
            lastReceiver = r;
            return m.state == PtMatch.states.fullTime;
        }, 60 * 60 * 5);
        Assert.True(done, $"the match never reached full time; it is in {m.state}");
        return (m.leftTeam!.score, m.rightTeam!.score, m.ballChangePlayerCounter, passes, m.ball!.Transform.Position);
    }

    [Fact]
    public void OpenPlayBetweenComputerTeamsAllocatesNothingPerFrame()
    {
        var m = LaunchComputerMatch(2);
        // The first half is the warm-up: every footballer has run, chased, slid or dived and every search has run.
        Assert.True(host.RunUntil(() => m.matchHalf == 1 && m.state == PtMatch.states.play, 60 * 60 * 3));

        long allocated = 0;
        int measured = 0;
        for (int f = 0; f < 3000 && measured < 400; f++)
        {
            bool open = m.state == PtMatch.states.play;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!open || m.state != PtMatch.states.play) continue;
            allocated += used;
            measured++;
        }
        Assert.Equal(400, measured);
        Assert.Equal(0, allocated);
    }
}
