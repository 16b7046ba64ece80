/*
 * Plays the ball rules through the headless host: goals, corner and goal kicks, throw-ins, ball
 * ownership, passes, rebounds off the goal frame and steering of a held ball. BallInPlay builds
 * the pitch, ball and match with one player a side and leaves the match in open play. A test then
 * sets who touched the ball last, calls Kick, runs frames until the state changes and reads the
 * match and ball. Kick resets the ball before placing it, so a test that needs the ball to
 * remember having been in play moves it with PitchKit.Place instead. The two goal-frame tests use
 * the pitch and ball without a match.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Tests.Match;

/// <summary>The green pitch, the ball and a match in open play between two bare teams.</summary>
sealed class BallInPlay
{
    public readonly PtFieldProperties field;
    public readonly PtBall ball;
    public readonly PtMatch match;
    public readonly PtTeam left, right;
    public readonly PtPlayer leftPlayer, rightPlayer;

    public BallInPlay(HeadlessHost host)
    {
        // The order matters. The teams are paired before the players are made, because Player
        // reads otherTeam and playDirection, which Team leaves unset. The state is then set
        // straight to play, skipping the kick-off, and one frame runs before a test touches the
        // ball.
        field = PitchKit.Load(host);
        ball = PitchKit.Ball(host);
        match = PtMatch.CreateMatch()!;
        left = Team("Left");
        right = Team("Right");
        match.PairTeams(left, right, PtInput.inputTypes.ai, PtInput.inputTypes.ai, firstPlaysLeft: true, kickoffSide: 0);
        leftPlayer = Player(left);
        rightPlayer = Player(right);
        match.SetState(PtMatch.states.play);
        host.RunFrame();
    }

    static PtTeam Team(string id)
    {
        var team = new SceneObject(id).AddComponent<PtTeam>();
        team.id = id;
        return team;
    }

    static PtPlayer Player(PtTeam team)
    {
        var player = new SceneObject(team.id + " player").AddComponent<PtPlayer>();
        player.Team = team;
        player.OtherTeam = team.otherTeam;
        // Both players stand level with the centre mark and 20 m to the side, well away from the
        // paths of the balls kicked at the goals.
        player.Transform.Position = new Vector3(0, 0, team.playDirection * 20f);
        return player;
    }

    /// <summary>A fresh restart: the ball has not been in play yet.</summary>
    public void Kick(Vector3 from, Vector3 velocity)
    {
        // Placing comes after the reset, so the given position and velocity are what the next
        // frame starts from.
        ball.ResetMe();
        PitchKit.Place(ball, from, velocity);
    }
}

public sealed class BallRulesTests : EngineTest
{
    const float r = BallContent.radius;

    /// <summary>
    /// The roles are relative to the goal under attack, so the same value means a different player
    /// at each end. The goal-line test turns them into players.
    /// </summary>
    public enum Toucher { nobody, defender, attacker }

    [Theory]
    [InlineData(-1, 0f, 0.11f, Toucher.nobody, PtMatch.states.goal)]
    [InlineData(1, 0f, 0.11f, Toucher.defender, PtMatch.states.goal)]
    [InlineData(-1, 3.2f, 1.5f, Toucher.attacker, PtMatch.states.goal)]       // just inside the post
    [InlineData(-1, 5f, 0.11f, Toucher.nobody, PtMatch.states.preGoalKick)]   // wide of the post
    [InlineData(-1, -5f, 0.11f, Toucher.attacker, PtMatch.states.preGoalKick)]
    [InlineData(-1, 5f, 0.11f, Toucher.defender, PtMatch.states.preCornerKick)]
    [InlineData(1, -6f, 0.11f, Toucher.defender, PtMatch.states.preCornerKick)]
    [InlineData(1, 0f, 4.5f, Toucher.attacker, PtMatch.states.preGoalKick)]  // over the bar
    public void ABallOverTheGoalLineIsAGoalOnlyBetweenThePostsAndUnderTheBar(int end, float z, float height, Toucher toucher, PtMatch.states expected)
    {
        var p = new BallInPlay(host);
        // The left team defends the goal at negative X and the right team the one at positive X,
        // so end = -1 makes the right team the attackers.
        var defending = end < 0 ? p.left : p.right;
        var attacking = end < 0 ? p.right : p.left;
        var attacker = end < 0 ? p.rightPlayer : p.leftPlayer;
        var defender = end < 0 ? p.leftPlayer : p.rightPlayer;
        // The last toucher decides between a corner and a goal kick. With no toucher the result is
        // the same as for an attacker: the defending side gets a goal kick.
        p.match.lastBallPlayer = toucher switch { Toucher.defender => defender, Toucher.attacker => attacker, _ => null };

        // The ball starts 6.5 m from the line at 22 m/s and gets there in about 0.3 s, falling
        // some 0.43 m if it starts in the air. The 4.5 m case therefore crosses at about 4.07 m,
        // still over the bar.
        p.Kick(new Vector3(end * 46f, height, z), new Vector3(end * 22f, 0, 0));
        host.RunUntil(() => p.match.state != PtMatch.states.play, 120);

        Assert.Equal(expected, p.match.state);
        if (expected == PtMatch.states.goal)
        {
            Assert.Equal(1, attacking.score);
            Assert.Equal(0, defending.score);
            Assert.Same(attacking, p.match.GoalTeam);
            return;
        }
        // ThrowInTeam holds the side that takes the restart for corners and goal kicks too, not
        // just for throw-ins.
        Assert.Same(expected == PtMatch.states.preCornerKick ? attacking : defending, p.match.ThrowInTeam);
        // The last argument is the number of decimals compared. Z gets none, so a small drift on
        // the way to the line is accepted, while the height is expected at a fixed 0.01 rather
        // than where the ball crossed.
        Assert.Equal(end * 52.5f, p.ball.BallOutPosition.X, 1);
        Assert.Equal(z, p.ball.BallOutPosition.Z, 0);
        Assert.Equal(0.01f, p.ball.BallOutPosition.Y, 4);
        Assert.Equal(0, attacking.score + defending.score);
    }

    [Fact]
    public void TheNetKeepsAGoalInTheGoal()
    {
        var p = new BallInPlay(host);
        // The shot has 22.5 m to go and needs about 0.45 s. It rises 0.9 m and falls about 1 m in
        // that time, so it reaches the line near 1.1 m, under the bar.
        p.Kick(new Vector3(-30, 1.2f, 1), new Vector3(-50, 2, 0));
        host.RunUntil(() => p.match.state != PtMatch.states.play, 120);
        Assert.Equal(PtMatch.states.goal, p.match.state);
        host.RunSeconds(1f);
        Assert.True(p.field.IsInGoalposts(p.ball, p.left, 0), $"ball at {p.ball.Transform.Position}");
        // The net takes the pace off: a 50 m/s shot ends up dropping, not bouncing back out.
        Assert.True(new Vector2(p.ball.MoveVec.X, p.ball.MoveVec.Z).Length() < 1f, $"still going at {p.ball.MoveVec}");
    }

    [Fact]
    public void ABallOnTheLineIsNeitherInNorOut()
    {
        var p = new BallInPlay(host);
        p.Kick(new Vector3(-40, r, 0), Vector3.Zero);
        // These frames put the ball in play first. Without them the test would pass for the wrong
        // reason, since a ball that has not been in play is not judged out.
        host.RunFrames(3);
        // Centre over the line, the ball not yet wholly over it.
        PitchKit.Place(p.ball, new Vector3(-52.5f - 0.05f, r, 0));
        host.RunFrames(10);
        Assert.Equal(PtMatch.states.play, p.match.state);
    }

    [Theory]
    [InlineData(1f, Toucher.attacker)]
    [InlineData(-1f, Toucher.nobody)]
    public void ABallOverATouchLineIsAThrowInForTheOtherSide(float side, Toucher toucher)
    {
        var p = new BallInPlay(host);
        p.match.lastBallPlayer = toucher == Toucher.attacker ? p.leftPlayer : null;
        // The ball covers the 4 m to the touch line in about half a second while drifting about
        // 0.5 m along it, hence the range of 10 to 11 for X below.
        p.Kick(new Vector3(10, r, side * 30f), new Vector3(1, 0, side * 8f));
        host.RunUntil(() => p.match.state != PtMatch.states.play, 120);

        Assert.Equal(PtMatch.states.preThrowIn, p.match.state);
        // Without a toucher the kick-off side takes it.
        Assert.Same(toucher == Toucher.attacker ? p.right : p.left, p.match.ThrowInTeam);
        Assert.Equal(side * 34f, p.ball.BallOutPosition.Z, 2);
        Assert.InRange(p.ball.BallOutPosition.X, 10f, 11f);
    }

    [Fact]
    public void ABallThatHasNotBeenInPlaySinceTheRestartIsNotOut()
    {
        var p = new BallInPlay(host);
        // The touch line is at 34, so the ball lies a metre outside it from the start and its
        // in-play time stays at zero.
        p.Kick(new Vector3(10, r, 35f), Vector3.Zero);
        host.RunFrames(30);
        Assert.Equal(PtMatch.states.play, p.match.state);
        Assert.Equal(0f, p.ball.inPlayTime);

        // Thrown in, it counts; when it leaves again, it is out.
        PitchKit.Place(p.ball, new Vector3(10, r, 33f), new Vector3(0, 0, -3f));
        host.RunFrames(10);
        Assert.True(p.ball.inPlayTime > 0);
        // Placing the ball where it already is changes its velocity alone and keeps its in-play
        // time. Kick would reset that time, and the ball would again not count as out.
        PitchKit.Place(p.ball, p.ball.Transform.Position, new Vector3(0, 0, 10f));
        host.RunUntil(() => p.match.state != PtMatch.states.play, 120);
        Assert.Equal(PtMatch.states.preThrowIn, p.match.state);
    }

    [Fact]
    public void NothingIsJudgedOutsideOpenPlay()
    {
        var p = new BallInPlay(host);
        p.match.SetState(PtMatch.states.preCornerKick);
        // In open play this shot would cross the line after about 0.3 s and score for the right
        // team, so one second is long enough to show that it is ignored.
        p.Kick(new Vector3(-45, r, 0), new Vector3(-25, 0, 0));
        host.RunSeconds(1f);
        Assert.Equal(0, p.right.score);
    }

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(3f, false, true)]
    [InlineData(1f, true, true)]
    public void ASlowLooseBallBelongsToNoTeam(float speed, bool held, bool keepsTeam)
    {
        var p = new BallInPlay(host);
        p.Kick(new Vector3(0, r, 0), new Vector3(speed, 0, 0));
        p.match.ballTeam = p.left;
        // Holding the ball overrides the speed rule: at 1 m/s a loose ball loses its team within
        // one frame, while a held one keeps it. The speed limit itself lies somewhere between 1
        // and 3 m/s.
        if (held) p.match.ballPlayer = p.leftPlayer;
        host.RunFrame();
        Assert.Equal(keepsTeam, p.match.ballTeam == p.left);
    }

    [Fact]
    public void APassEndsASetPieceAndAShotDoesNot()
    {
        var p = new BallInPlay(host);
        p.match.SetState(PtMatch.states.cornerKick);
        p.match.SetBallPlayer(p.leftPlayer, true);
        p.ball.Shoot(p.leftPlayer, new Vector3(52, 1, 0), true, null);
        Assert.Equal(PtMatch.states.cornerKick, p.match.state);
        Assert.Null(p.match.ballPlayer);
        Assert.Null(p.match.ballTeam);
        Assert.True(p.ball.WasShotAtGoal);
        // No frame has run since the shot, so the ball still lies where it was kicked.
        Assert.Equal(p.ball.Transform.Position, p.ball.KickStartPosition);

        PitchKit.Place(p.ball, new Vector3(0, r, 0));
        p.match.SetBallPlayer(p.leftPlayer, true);
        // A delayed pass left waiting would be a second kick of the same ball, so Pass has to
        // clear it.
        p.leftPlayer.delayPass.pending = true;
        p.ball.Pass(p.leftPlayer, p.leftPlayer, new Vector3(10, r, 0), true, null);
        Assert.Equal(PtMatch.states.play, p.match.state);
        Assert.Same(p.leftPlayer, p.left.passPlayer);
        Assert.False(p.leftPlayer.delayPass.pending);
        Assert.False(p.ball.WasShotAtGoal);
        // Pins the horizontal launch speed of a 10 m pass to two decimals. The vertical part is
        // left out.
        Assert.Equal(11.7644664f, new Vector2(p.ball.MoveVec.X, p.ball.MoveVec.Z).Length(), 2);
    }

    [Theory]
    [InlineData(1.2f, 3.72f)]   // the post, head on
    [InlineData(2.72f, 0f)]     // the crossbar (the ball drops 0.22 m on the way)
    public void AFullSpeedShotAtTheFrameBouncesOff(float height, float z)
    {
        PitchKit.Load(host);
        var ball = PitchKit.Ball(host);
        PitchKit.Place(ball, new Vector3(-40, height, z), new Vector3(-PtBall.maxShootSpeed, 0, 0));
        // The furthest point is tracked frame by frame because the final position could not tell a
        // rebound off the frame from a ball that went past the line and came back.
        float furthest = 0;
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            furthest = MathF.Min(furthest, ball.Transform.Position.X);
        }
        Assert.True(furthest > -52.5f, $"the ball got to x = {furthest}");
        Assert.True(ball.MoveVec.X > 5f, $"the ball came back at {ball.MoveVec}");
    }

    [Fact]
    public void NoFullSpeedShotPassesThroughAPostOrTheBar()
    {
        PitchKit.Load(host);
        var ball = PitchKit.Ball(host);
        string? firstBox = null;
        // Keeps the name of the first box touched. A contact whose collider carries no BoxVolume
        // yields null, so the next contact can still fill the slot.
        ball.rb!.Collided += (_, c) => firstBox ??= (c.collider?.userData as BoxVolume)?.SceneObject.name;
        var rng = new RandomGenerator(77);
        const float g = 9.81f;
        // The frame stands with its back on the goal line, so its centre is half a post thickness
        // towards the pitch.
        float frameX = -52.5f + PitchScene.postThickness / 2f;
        const float postZ = PitchScene.goalWidth / 2f + PitchScene.postThickness / 2f;

        for (int i = 0; i < 400; i++)
        {
            // A point well inside the frame's reach (the ball's centre within 0.17 m of it) at either
            // post or anywhere along the bar, hit from 3 to 20 m at up to 60 degrees off square.
            int element = rng.Range(0, 3);
            // Element 2 aims at the bar, 0 at the post on the negative Z side and anything else at
            // the other post.
            var aim = element == 2
                ? new Vector3(frameX, PitchScene.goalHeight + PitchScene.postThickness / 2f + rng.Range(-0.06f, 0.06f), rng.Range(-3.4f, 3.4f))
                : new Vector3(frameX, rng.Range(0.4f, 2.3f), (element == 0 ? -postZ : postZ) + rng.Range(-0.1f, 0.1f));
            float bearing = rng.Range(-60f, 60f) * MathF.PI / 180f;
            float d = rng.Range(3f, 20f);
            var start = aim + new Vector3(d * MathF.Cos(bearing), 0, d * MathF.Sin(bearing));
            start.Y = rng.Range(r, 1.5f);
            float s = PtBall.maxShootSpeed, t = d / s;
            // Solves the height of a thrown body for its upward speed, so that the ball is at
            // aim.Y after t seconds. From 1 m to 2 m in 0.2 s gives (1 + 0.196) / 0.2, about 6
            // m/s. The horizontal speed is the full shot speed whatever the bearing.
            var v = new Vector3(-MathF.Cos(bearing) * s, (aim.Y - start.Y + 0.5f * g * t * t) / t, -MathF.Sin(bearing) * s);

            PitchKit.Place(ball, start, v);
            firstBox = null;
            host.RunUntil(() => firstBox != null, 30);
            Assert.True(firstBox is "Post" or "Crossbar", $"shot {i} from {start} at {aim} met {firstBox ?? "nothing"} first");
        }
    }

    [Theory]
    [InlineData(6f, false, true, 12f)]    // run speed + 6 per second
    [InlineData(2f, false, true, 10f)]    // never slower than 10
    [InlineData(6f, true, true, 1000f)]   // a snap lands at once
    [InlineData(6f, false, false, 0f)]    // a loose ball is not steered and keeps rolling
    public void AHeldBallIsSteeredToItsTarget(float runSpeed, bool snap, bool held, float speed)
    {
        var p = new BallInPlay(host);
        p.leftPlayer.skills = new PtPlayerSkills { runSpeed = runSpeed };
        if (held) p.match.ballPlayer = p.leftPlayer;
        p.Kick(new Vector3(0, r, 0), held ? Vector3.Zero : new Vector3(0, 0, 3));
        p.ball.SetTargetPosition(true, new Vector3(4, 7, 0), snap);

        // UpdateBall is called directly, without host frames, so exactly 0.1 s of steering is
        // measured. At 12 m/s the ball moves 1.2 m, at 10 m/s 1 m, and the snap's 100 m is cut off
        // at the target 4 m away.
        for (int i = 0; i < 5; i++) p.ball.UpdateBall(0.02f);

        var pos = p.ball.Transform.Position;
        Assert.Equal(r, pos.Y);    // the target's height is not used
        if (!held)
        {
            Assert.False(p.ball.gotoTargetPos);
            Assert.Equal(new Vector3(0, 0, 3), p.ball.MoveVec);
            return;
        }
        Assert.Equal(MathF.Min(speed * 0.1f, 4f), pos.X, 4);
        // Still on its way, or there and done with it.
        Assert.Equal(pos.X < 4f, p.ball.gotoTargetPos);
    }
}
