/*
 * Checks what a change of possession or of state does to the ball and to the teams' slide counts.
 * Each test builds a small pitch, adds footballers by hand and gives the ball with SetBallPlayer.
 * KeeperWithHands supplies the bone and the animation entries that the two keeper tests need for a
 * held ball. Only the running carrier needs frames to pass; the other tests read the result
 * straight after the calls.
 */
using System.Numerics;
using Turfline.Platform;
using S = Turfline.Players.PtPlayer.states;

namespace Turfline.Tests.Players;

public sealed class PlayerPossessionTests : EngineTest
{
    // A keeper whose dives and hold put the ball on a "Hands" bone.
    static void KeeperWithHands(SceneObject root)
    {
        new SceneObject("Hands", root.Transform).Transform.LocalPosition = new Vector3(0, 1.2f, 0.4f);
        var anims = root.AddComponent<PtPlayerAnimations>();
        // Only these two states name a bone for the ball. Idle and falling have no entry, which is
        // why entering them is expected to release it.
        anims.animationProperties = new PtAnimationProperties?[]
        {
            new() { state = S.gk_diveLeft, animationName = "gk_diveLeft", attachBallTo = "Hands" },
            new() { state = S.gk_standHoldBall, animationName = "gk_standHoldBall", attachBallTo = "Hands" },
        };
    }

    [Theory]
    [InlineData(S.idle, false)]
    [InlineData(S.gk_standHoldBall, true)]
    public void LeavingADiveWithTheBallDropsItUnlessTheKeeperGoesOnHoldingIt(S next, bool held)
    {
        var pitch = new OnThePitch(host);
        var keeper = pitch.Add(pitch.home, new Vector3(-40, 0, 0), PtPlayer.positions.goalkeeper, build: KeeperWithHands);
        // The dive has to be entered before the ball is given, because the state at the catch
        // decides which bone takes the ball.
        keeper.SetState(S.gk_diveLeft, true, S.idle, null, false);
        pitch.match.SetBallPlayer(keeper, true);   // caught in the dive: the ball goes to the hands
        var hands = keeper.Transform.Find("Hands")!;
        Assert.Same(hands, pitch.ball.Transform.Parent);

        keeper.SetState(next, true, S.idle, null, false);

        Assert.Equal(held, pitch.ball.Transform.Parent == hands);
        Assert.Equal(held, pitch.ball.rb!.IsKinematic);   // a dropped ball is simulated again
    }

    [Fact]
    public void AFallingCarrierDropsTheBall()
    {
        var pitch = new OnThePitch(host);
        var keeper = pitch.Add(pitch.home, new Vector3(-40, 0, 0), PtPlayer.positions.goalkeeper, build: KeeperWithHands);
        pitch.match.SetGoalkeeperHoldBall(keeper);
        pitch.match.SetBallPlayer(keeper, true);
        // The state passed in selects the animation entry, and so the bone.
        keeper.AttachBallToPlayer(S.gk_standHoldBall);
        // Without this check the last assertion could pass on a ball that had never left its
        // default parent.
        Assert.NotSame(pitch.ball.defaultParent, pitch.ball.Transform.Parent);

        keeper.SetState(S.falling, true, S.idle, null, false);
        Assert.Same(pitch.ball.defaultParent, pitch.ball.Transform.Parent);
    }

    [Fact]
    public void ARunningCarrierKeepsTheBallAtItsFeet()
    {
        var pitch = new OnThePitch(host);
        var p = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        // The ball starts 1 m to the +z side while the run goes toward +x, so the carrier has to
        // bring it round with him.
        var start = p.Transform.Position + new Vector3(0, pitch.ball.radius, 1f);
        pitch.ball.SetPosition(start);
        pitch.ball.StopMoving();
        pitch.match.SetBallPlayer(p, true);
        p.SetTargetPosition(true, new Vector3(0, 0, 10), 0.5f, 0.5f);

        host.RunSeconds(2);

        Assert.Same(p, pitch.match.ballPlayer);
        // From x = -20 this asks for more than 8 m in 2 s, so a carrier who stands still with the
        // ball fails.
        Assert.True(p.Transform.Position.X > -12f);
        float d = OnThePitch.HorizontalDistance(p.Transform.Position, pitch.ball.Transform.Position);
        // The limit is stored squared, so its root is taken to compare it with a distance in
        // metres.
        Assert.InRange(d, 0f, MathF.Sqrt(p.BallLostDistanceSqr));
    }

    [Fact]
    public void GettingTheBallResetsTheOwnSlideCountAndCountsOneForAComputerOpponent()
    {
        var pitch = new OnThePitch(host);
        var home = pitch.Add(pitch.home, new Vector3(-20, 0, 10));
        var away = pitch.Add(pitch.away, new Vector3(20, 0, 10));
        pitch.home.opponentPassesSinceLastSlide = 3;
        pitch.away.opponentPassesSinceLastSlide = 2;

        // Home gets the ball: its own count goes from 3 to 0 and the opponents' from 2 to 3. When
        // away gets it next, away goes from 3 to 0 and home from 0 to 1.
        pitch.match.SetBallPlayer(home, true);
        Assert.Equal(0, pitch.home.opponentPassesSinceLastSlide);
        Assert.Equal(3, pitch.away.opponentPassesSinceLastSlide);
        Assert.True(pitch.away.GetDelaySlidingTime() > GameTime.Time);

        pitch.match.SetBallPlayer(away, true);
        Assert.Equal(0, pitch.away.opponentPassesSinceLastSlide);
        Assert.Equal(1, pitch.home.opponentPassesSinceLastSlide);
    }
}
