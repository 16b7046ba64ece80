/*
 * Checks what a goalkeeper does with the ball and who owns it afterwards, from catches and throws
 * to dives, punches and keeping near his goal. Each test builds an OnThePitch on the inherited
 * host, adds footballers and sets up the ball, then runs frames or calls a decision method such as
 * Dive directly. Several tests pin skill chances at 0 or 100 so that no roll can change the
 * result. The kit holds both teams' computer decisions off, and a test that wants them must reset
 * delayAiUpdateTime.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Tests.Match;
using S = Turfline.Players.PtPlayer.states;

namespace Turfline.Tests.Players;

public sealed class GoalkeeperTests : EngineTest
{
    const float r = BallContent.radius;

    // The home side defends the left goal (x = -52.5) and attacks +x.
    static PtPlayer Keeper(OnThePitch pitch, Vector3 at, bool punches = false)
    {
        var k = pitch.Add(pitch.home, at, PtPlayer.positions.goalkeeper).Quiet().Facing(Vector3.UnitX);
        // With both chances at 0 the keeper holds a ball he reaches instead of punching it; the
        // punch test opts out and sets its own chances.
        if (!punches) k.Skills.chanceGoalkeeperPunchBack = k.Skills.chanceGoalkeeperPunchForward = 0;
        return k;
    }

    [Fact]
    public void AKeeperCatchesASlowShotAtHimHoldsItWithTheClockStoppedAndThrowsItOut()
    {
        var pitch = new OnThePitch(host);
        var keeper = Keeper(pitch, new Vector3(-50, 0, 0));
        var mate = pitch.Add(pitch.home, new Vector3(-30, 0, 12)).Quiet();
        // Eight metres at 6 m/s straight at him take about 1.3 s, so 3 s leave room for the ball
        // to slow.
        PitchKit.Place(pitch.ball, new Vector3(-42, r, 0), new Vector3(-6, 0, 0));

        Assert.True(host.RunUntil(() => keeper.state == S.gk_standHoldBall, 3f));
        Assert.Same(keeper, pitch.match.ballPlayer);
        Assert.True(pitch.match.IsGoalkeeperHoldingTheBall());
        // The clock is read only once he holds the ball; an exact match a second later shows it
        // stood still, and it must pass this value after the throw.
        float clock = pitch.match.matchTimer;
        host.RunSeconds(1);
        Assert.Equal(clock, pitch.match.matchTimer);
        Assert.Equal(S.gk_standHoldBall, keeper.state);

        keeper.Pass(mate, Vector3.Zero, false);

        Assert.Equal(S.gk_throwBallMedium, keeper.state);
        Assert.Null(pitch.match.ballPlayer);
        Assert.True(host.RunUntil(() => pitch.match.ballPlayer == mate, 3f));
        Assert.True(pitch.match.matchTimer > clock);
    }

    [Theory]
    [InlineData(3f, S.gk_diveLeft)]
    [InlineData(-3f, S.gk_diveRight)]
    public void AKeeperDivesTowardABallGoingPastHimAndHoldsIt(float side, S dive)
    {
        var pitch = new OnThePitch(host);
        var keeper = Keeper(pitch, new Vector3(-51, 0, 0));
        keeper.Skills.ai.chanceDiveSave = 100;
        // A separate child body lets the test tell two turns apart: the root points along the dive
        // while the mesh faces the shot.
        keeper.mesh = new SceneObject("Body", keeper.Transform);
        PitchKit.Place(pitch.ball, new Vector3(-40, r, side), new Vector3(-20, 0, 0));

        Assert.True(keeper.Dive(true, false));
        Assert.Equal(dive, keeper.state);
        // He flies toward the ball's line with his body turned to face the shot.
        Assert.True(keeper.Transform.Forward.Z * side > 0.5f);
        Assert.True(keeper.mesh.Transform.Forward.X > 0.5f);

        Assert.True(host.RunUntil(() => keeper.state == S.gk_standHoldBall, 2f));
        Assert.Same(keeper, pitch.match.ballPlayer);
        // Multiplying by side lets one check serve both directions: with side = -3, z = -0.5 gives
        // 1.5, so he must end more than a third of a metre over on the ball's side.
        Assert.True(keeper.Transform.Position.Z * side > 1f);
        // The body's extra turn must be undone with the dive, or he would stand twisted against
        // his root.
        Assert.Equal(Quaternion.Identity, keeper.mesh.Transform.LocalRotation);
    }

    [Fact]
    public void ASecondAfterADiveTheBallHeMissedStaysTheShootersBall()
    {
        var pitch = new OnThePitch(host);
        var keeper = Keeper(pitch, new Vector3(-51, 0, 0));
        keeper.Skills.ai.chanceDiveSave = 0;   // he misses it
        var shooter = pitch.Add(pitch.away, new Vector3(-30, 0, 20)).Quiet();
        pitch.match.lastBallPlayer = shooter;
        PitchKit.Place(pitch.ball, new Vector3(-45, r, 2), new Vector3(-3, 0, 0));
        // No one kicked this ball, so the start of the kick is set by hand; this near his goal,
        // his own save chance of 0 applies.
        pitch.ball.kickStartPosition = pitch.ball.Transform.Position;

        Assert.True(keeper.Dive(true, false));
        keeper.lastTimeHadBall = GameTime.Time + 5;   // and he does not pick it up after
        // 0.9 s ends just inside the second after the dive and the next 0.2 s cross it at 1.1 s,
        // so the owner is checked on both sides of that moment.
        host.RunSeconds(0.9f);
        Assert.Same(shooter, pitch.match.lastBallPlayer);
        // His second after the dive runs out: he never touched it, so it is not his.
        host.RunSeconds(0.2f);
        Assert.Same(shooter, pitch.match.lastBallPlayer);
    }

    [Theory]
    [InlineData(false, 3f, true)]
    [InlineData(false, 12f, false)]   // out of a computer keeper's reach
    [InlineData(true, 12f, true)]     // a person's keeper dives at any distance
    public void AComputerKeeperDivesOnlyAtABallWithinReach(bool person, float side, bool dives)
    {
        var pitch = new OnThePitch(host);
        var keeper = Keeper(pitch, new Vector3(-51, 0, 0));
        if (person) keeper.userControlIndex = 0;
        PitchKit.Place(pitch.ball, new Vector3(-40, r, side), new Vector3(-20, 0, 0));

        Assert.Equal(dives, keeper.Dive(true, false));
        Assert.Equal(dives, keeper.IsDiving);
    }

    [Theory]
    // A keeper who would never save: shots struck nearer halfway are saved all the same.
    [InlineData(1f, -40f, false)]   // inside his box: his own chance
    [InlineData(1f, 0f, true)]      // from halfway: always
    [InlineData(1f, 30f, true)]     // from the far half: always
    [InlineData(-1f, 40f, false)]   // the same for the keeper of the right goal
    [InlineData(-1f, 0f, true)]
    public void ADiveSavesSurerTheFartherOutTheShotWasStruck(float direction, float kickX, bool saves)
    {
        var pitch = new OnThePitch(host);
        var team = direction > 0 ? pitch.home : pitch.away;
        var keeper = pitch.Add(team, new Vector3(-51 * direction, 0, 0), PtPlayer.positions.goalkeeper).Quiet();
        keeper.Skills.ai.chanceDiveSave = 0;
        pitch.ball.kickStartPosition = new Vector3(kickX, r, 2);

        for (int i = 0; i < 20; i++)
        {
            // saveDive is settled on entering the dive, so he returns to idle each time to enter
            // it anew; twenty entries make a result left to chance likely to show.
            keeper.SetState(S.gk_diveForward, true, S.idle, null, false);
            Assert.Equal(saves, keeper.saveDive);
            keeper.SetState(S.idle, true, S.idle, null, false);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // only a diving keeper punches
    public void ADivingKeeperMayPunchTheBallUpThePitch(bool diving, bool punched)
    {
        var pitch = new OnThePitch(host);
        var keeper = Keeper(pitch, new Vector3(-45, 0, 0), punches: true);
        keeper.Skills.chanceGoalkeeperPunchBack = 0;
        keeper.Skills.chanceGoalkeeperPunchForward = 100;
        keeper.Skills.ai.chanceDiveSave = 100;
        // Puts his last hold of the ball well in the past, so that it does not keep him from
        // collecting.
        keeper.lastTimeHadBall = -10;
        if (diving) keeper.SetState(S.gk_diveForward, true, S.idle, null, false);
        PitchKit.Place(pitch.ball, keeper.Transform.Position + new Vector3(0.5f, r, 0));

        // True in both cases, since a punch also deals with the ball; ballPlayer tells a punch
        // (null) from a catch (the keeper).
        Assert.True(keeper.CollectLooseBall(0.016f));

        Assert.Equal(punched, pitch.match.ballPlayer == null);
        if (punched)
        {
            Assert.True(pitch.ball.rb!.Velocity.X > 0);   // up the pitch, away from his goal
            Assert.Null(pitch.match.ballTeam);
            Assert.True(keeper.slowDownDive);
        }
        else Assert.Same(keeper, pitch.match.ballPlayer);
    }

    [Fact]
    public void ADiveAtTheAttackerWithTheBallWinsItIntoTheKeepersHands()
    {
        var pitch = new OnThePitch(host);
        var keeper = Keeper(pitch, new Vector3(-50, 0, 0));
        var attacker = pitch.Add(pitch.away, new Vector3(-46.5f, 0, 0)).Quiet().Facing(-Vector3.UnitX);
        pitch.GiveBall(attacker);
        host.RunFrame();

        Assert.True(keeper.Dive(false, true));
        Assert.True(host.RunUntil(() => pitch.match.ballPlayer == keeper, 1f));

        Assert.Equal(S.gk_standHoldBall, keeper.state);
        // The loser is barred from the ball until at least 1.9 s from now, so he cannot take it
        // straight back out of the keeper's hands.
        Assert.True(attacker.CannotTouchBallTimer >= GameTime.Time + 1.9f);
    }

    [Fact]
    public void AKeeperWhoEndsADiveWithTheBallOutsideHisAreaStandsUpWithItAtHisFeet()
    {
        var pitch = new OnThePitch(host);
        // x = -34 is 18.5 m from his goal line, beyond the 16.5 m of a standard penalty area, and
        // the dive toward +x takes him farther out.
        var keeper = Keeper(pitch, new Vector3(-34, 0, 0));
        keeper.SetState(S.gk_diveForward, true, S.idle, Vector3.UnitX, false);
        pitch.GiveBall(keeper);

        Assert.True(host.RunUntil(() => !keeper.IsDiving, 2f));
        Assert.Equal(S.idle, keeper.state);
        Assert.Same(keeper, pitch.match.ballPlayer);
        Assert.False(pitch.match.IsGoalkeeperHoldingTheBall());
    }

    [Fact]
    public void AKeeperWhoDivedIsNotTheScorerOfAGoalAnAttackerShootsAfterTakingTheBall()
    {
        var pitch = new OnThePitch(host);
        var keeper = Keeper(pitch, new Vector3(-51, 0, 0));
        var attacker = pitch.Add(pitch.away, new Vector3(-44, 0, -3)).Quiet();
        // A ball rolling at his far post: he dives at it and does not reach it.
        PitchKit.Place(pitch.ball, new Vector3(-46, r, 2), new Vector3(-7, 0, 0.5f));
        Assert.True(keeper.Dive(true, false));
        // Bars him from the ball for 10 s, longer than the whole test runs, so the dive cannot end
        // in a touch.
        keeper.cannotTouchBallTimer = GameTime.Time + 10;
        host.RunSeconds(0.3f);

        // The attacker takes the ball and shoots it in as the keeper's second after his dive runs out.
        PitchKit.Place(pitch.ball, attacker.Transform.Position + new Vector3(-0.5f, r, 0));
        pitch.match.SetBallPlayer(attacker, true);
        host.RunSeconds(0.6f);
        // The target lies half a metre behind the goal line at -52.5, so the ball has to cross it.
        // Were the keeper taken for the last to touch it, this would count as his own goal.
        pitch.ball.Shoot(attacker, new Vector3(-53, 0.4f, -2.5f), true, null);

        Assert.True(host.RunUntil(() => pitch.match.state == PtMatch.states.goal, 2f), $"no goal; in {pitch.match.state}");
        Assert.Same(attacker, pitch.match.goalScorer);
        var goal = Assert.Single(pitch.match.stats.goals);
        Assert.False(goal.ownGoal);
    }

    [Fact]
    public void AComputerKeeperFacingACarrierInHisBoxKeepsToHisGoalArea()
    {
        var pitch = new OnThePitch(host);
        var keeper = pitch.Add(pitch.home, new Vector3(-51, 0, 0), PtPlayer.positions.goalkeeper).Facing(Vector3.UnitX);
        var attacker = pitch.Add(pitch.away, new Vector3(-40, 0, 6)).Quiet().Facing(-Vector3.UnitX);
        pitch.GiveBall(attacker);
        // Lets only the home side's computer decide; the attacker's team stays held off.
        pitch.home.delayAiUpdateTime = 0;

        var area = pitch.field.GetGoalArea(pitch.home);
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
            // Out of his reach the attacker is no one to rush at: the keeper stays between him and the goal.
            Assert.True(keeper.Transform.Position.X < area.max.X + 0.5f, $"the keeper left his goal for x = {keeper.Transform.Position.X}");
        }
        Assert.Same(attacker, pitch.match.ballPlayer);
    }
}
