/*
 * Checks how a person's input becomes running, passes, shots, changes of footballer and sprinting.
 * Each test builds a HumanControlKit and gives a person his footballer, through SetControlPlayer
 * or by handing a home footballer the ball. Input enters in two ways: Hold and Press script keys
 * that the next frames read, while other tests fill in me.input and call ProcessInput themselves,
 * with no key involved. Where the request matters more than its outcome, an ActionSpy logs the
 * call and the ball stays with him.
 */
using System.Numerics;
using Turfline.Platform;
using static Turfline.Tests.Players.HumanControlKit;

namespace Turfline.Tests.Players;

public sealed class HumanPlayerTests : EngineTest
{
    [Fact]
    public void HeldKeysRunThePersonsFootballer()
    {
        var k = new HumanControlKit(host);
        var mine = k.Add(k.home, 0, 0);
        k.PutBall(30, 30);
        PtMatchInputManager.SetControlPlayer(mine, 0);

        Hold(Key.Right);
        host.RunSeconds(1f);
        Hold(Key.Right, false);
        host.RunFrame();

        Assert.True(mine.Transform.Position.X > 3f, $"the footballer only reached {mine.Transform.Position}");
        Assert.InRange(mine.Transform.Position.Z, -0.2f, 0.2f);
        Assert.True(Vector3.Dot(mine.Transform.Forward, Vector3.UnitX) > 0.9f, "he runs facing the way he goes");
    }

    [Fact]
    public void TwoPeopleShareOneKeyboardEachWithTheirOwnHalf()
    {
        // A second input type other than ai makes the away side person 1's; the kit's default
        // would leave it to the computer.
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard, PtInput.inputTypes.mouseOrKeyboard);
        var first = k.Add(k.home, -10, 0);
        var second = k.Add(k.away, 10, 0);
        k.PutBall(0, 30);
        PtMatchInputManager.SetControlPlayer(first, 0);
        PtMatchInputManager.SetControlPlayer(second, 1);

        // The arrows are the second person's alone.
        Hold(Key.Up);
        host.RunSeconds(0.5f);
        Hold(Key.Up, false);
        Assert.InRange(first.Transform.Position.Z, -0.1f, 0.1f);
        Assert.True(second.Transform.Position.Z > 1.5f);

        Hold(Key.D);
        Hold(Key.Left);
        host.RunSeconds(0.5f);
        Hold(Key.D, false);
        Hold(Key.Left, false);
        Assert.True(first.Transform.Position.X > -8.5f, "WASD runs the first person's footballer");
        Assert.True(second.Transform.Position.X < 8.5f, "the arrows run the second person's footballer");

        // K is the second person's pass key; F the first person's.
        k.Press(Key.K);
        // A press time of 0 means no press was recorded, so K did not leak into person 0's input.
        Assert.Equal(0f, PtMatchInputManager.GetWasPressedTimeButton1(0));
        Assert.True(PtMatchInputManager.GetWasPressedTimeButton1(1) > 0);
        Assert.Same(second, PtMatchInputManager.GetWasPressedPlayerButton1(1));
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter, which C# allows only for a
    /// type at least as visible; both means the two keys go down in the same frame.
    /// </summary>
    public enum Press { pass, shot, both }

    [Theory]
    [InlineData(Press.pass, PtMatch.states.play, true, false, "pass", "receiver")]
    [InlineData(Press.pass, PtMatch.states.play, false, false, "pass", "space")]
    [InlineData(Press.pass, PtMatch.states.kickOff, false, false, "", "")]          // no receiver at kick-off: nothing
    [InlineData(Press.shot, PtMatch.states.play, false, true, "shoot", "goal")]
    [InlineData(Press.shot, PtMatch.states.play, false, false, "pass", "space")]     // refused shot: a kick into space
    [InlineData(Press.shot, PtMatch.states.throwIn, false, true, "pass", "space")]   // never at goal from a throw-in
    [InlineData(Press.shot, PtMatch.states.kickOff, false, true, "", "")]
    [InlineData(Press.both, PtMatch.states.play, true, true, "pass", "receiver")]   // the pass wins
    public void TheActionButtonsWithTheBallPassOrShoot(Press press, PtMatch.states state, bool mateAhead, bool shotAllowed,
        string call, string target)
    {
        var k = new HumanControlKit(host);
        var me = k.Add<ActionSpy>(k.home, 0, 0);
        var mate = mateAhead ? k.Add(k.home, 0, 12) : null;
        k.PutBall(0, 0.6f);
        // Giving a home footballer the ball also hands him to person 0 by the next frame, so
        // SetControlPlayer is not needed.
        k.match.SetBallPlayer(me, true);
        host.RunFrame();
        Assert.Same(me, PtMatchInputManager.GetControlPlayer(0));
        me.shotAllowed = shotAllowed;
        // The state changes only after control was handed over in open play, and the log is then
        // cleared so that only calls from the press count.
        k.match.state = state;
        me.calls.Clear();

        k.Press(press switch { Press.pass => new[] { Key.LeftControl }, Press.shot => new[] { Key.LeftAlt },
            _ => new[] { Key.LeftControl, Key.LeftAlt } });

        // The joined log checks kind, order and number at once: a second pass, or a try at an
        // overhead kick, would make it differ.
        Assert.Equal(call, string.Join(",", me.calls));
        var at = me.Transform.Position;
        switch (target)
        {
            case "receiver":
                Assert.Same(mate, me.passedTo);
                Assert.Equal(Vector3.Zero, me.passTarget);
                Assert.False(me.passClearsTeam);
                Assert.True(k.home.selectReceiverAfterPass);
                break;
            case "space":
                Assert.Null(me.passedTo);
                Assert.True(me.passClearsTeam);
                var ahead = me.passTarget - at;
                Assert.InRange(ahead.Length(), PtPlayer.kickToNoOneAheadDistanceMin - 0.01f, PtPlayer.kickToNoOneAheadDistanceMax + 0.01f);
                Assert.True(Vector3.Dot(Vector3.Normalize(ahead), me.Transform.Forward) > 0.99f, "kicked along his facing");
                break;
            case "goal":
                Assert.Equal(me.shootPos, me.shotTarget);
                Assert.True(me.shotAtGoal);
                Assert.False(me.lastShotUsedLookVector);
                break;
        }
    }

    [Fact]
    public void AShotPressNearTheOpponentsGoalSendsTheBallAtIt()
    {
        var k = new HumanControlKit(host);
        var me = k.Add(k.home, 38, 2, PtPlayer.positions.forward);
        // Add leaves him facing +z; the goal he shoots at is 14.5 m off along +x.
        me.RotateToDirection(Vector3.UnitX);
        k.PutBall(38.8f, 2);
        k.match.SetBallPlayer(me, true);
        host.RunFrame();

        k.Press(Key.LeftAlt);
        host.RunSeconds(0.6f);

        Assert.Null(k.match.ballPlayer);
        Assert.True(k.ball.WasShotAtGoal || k.match.state == PtMatch.states.goal, "no shot at goal was made");
        Assert.True(k.ball.MoveVec.X > 0 || k.match.state == PtMatch.states.goal);
    }

    [Fact]
    public void AMousePersonsKickIntoSpaceGoesToThePointerWithPassToMouse()
    {
        PtSettings.passToMouse = true;
        var k = new HumanControlKit(host, PtInput.inputTypes.mouse);
        var me = k.Add<ActionSpy>(k.home, 0, 0);
        k.PutBall(0, 0.6f);
        k.match.SetBallPlayer(me, true);
        host.RunFrame();
        me.input.type = PtInput.inputTypes.mouse;
        me.input.mousePos = new Vector3(7, 0, -3);
        // Button 2 is the shot. The spy refuses shots at goal by default, so the press becomes a
        // kick into space, which the setting sends to the pointer instead of along his facing.
        me.input.wasPressedButton2 = true;

        me.human!.ProcessInput(0);

        Assert.Equal("pass", string.Join(",", me.calls));
        Assert.Equal(new Vector3(7, 0, -3), me.passTarget);
    }

    [Theory]
    [InlineData(false, "near")]     // the unhurt team-mate nearest to the ball
    [InlineData(true, "same")]      // control changed in this very frame: the press is ignored
    public void ThePassOrSwitchButtonWithoutTheBallChangesFootballer(bool controlJustChanged, string expected)
    {
        var k = new HumanControlKit(host);
        var me = k.Add(k.home, 0, 0);
        var hurt = k.Add(k.home, 8, 3);
        var near = k.Add(k.home, 12, 6);
        k.Add(k.home, 30, -20);
        k.PutBall(10, 0);
        // He is nearest to the ball, at 3.6 m, and would be chosen but for his pain; the one at
        // (12, 6) is 6.3 m away and the person's own footballer 10 m.
        hurt.painDelay = 5;
        PtMatchInputManager.SetControlPlayer(me, 0);
        host.RunFrame();

        // Assigning the property records a change of control at the present time, while -1 puts
        // the last change in the past so that the press counts.
        if (controlJustChanged) k.home.ControlPlayer = me;
        else k.home.controlPlayerChangeTime = -1;
        me.input.wasPressedButton1 = true;
        me.human!.ProcessInput(0);

        Assert.Same(expected == "near" ? near : me, PtMatchInputManager.GetControlPlayer(0));
        Assert.Same(expected == "near" ? near : me, k.home.controlPlayer);
        if (expected == "near") Assert.False(me.IsUserControlled);
    }

    [Fact]
    public void AfterAPassTheSwitchGoesToTheReceiverWhenHeIsOnScreen()
    {
        var k = new HumanControlKit(host);
        var me = k.Add(k.home, 0, 0);
        var receiver = k.Add(k.home, -20, 0);
        // He stands 1 m from the ball and would win a choice by distance; the receiver is 22 m
        // away, so only the pending pass can explain his being chosen.
        k.Add(k.home, 3, 0);
        k.PutBall(2, 0);
        PtMatchInputManager.SetControlPlayer(me, 0);
        k.home.SetPassPlayer(receiver, true);
        k.home.selectReceiverAfterPass = true;
        k.home.controlPlayerChangeTime = -1;
        // Whether he is on screen comes with the press, resolved where it was pressed.
        me.input.receiverSeen = true;

        me.input.wasPressedButton1 = true;
        me.human!.ProcessInput(0);

        Assert.Same(receiver, PtMatchInputManager.GetControlPlayer(0));
        Assert.False(k.home.selectReceiverAfterPass);
        Assert.Null(k.home.passPlayer);   // the receiver is the person's now
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void APassPressMadeForTheReceiverIsCarriedOutWhenHeGetsTheBallInTime(float delay, bool carriedOut)
    {
        var k = new HumanControlKit(host);
        var passer = k.Add(k.home, -10, 0);
        var receiver = k.Add<ActionSpy>(k.home, 0, 0);
        k.PutBall(2, 20);
        PtMatchInputManager.SetControlPlayer(passer, 0);
        k.home.SetPassPlayer(receiver, true);
        host.RunFrame();

        // Pressed with the stick held toward +x, before the ball arrives.
        Hold(Key.Right);
        k.Press(Key.LeftControl);
        Hold(Key.Right, false);
        // The press keeps the intended receiver and the stick's direction. The key is already up
        // by now, so the later kick can take its direction only from this record.
        Assert.Same(receiver, PtMatchInputManager.GetWasPressedPassPlayerButton1(0));
        Assert.Equal(new Vector2(1, 0), PtMatchInputManager.GetWasPressedAxesButton1(0));

        // Press has already run two frames, so they are taken off to make the ball arrive delay
        // seconds after the press.
        host.RunSeconds(delay - 2 * GameTime.DeltaTime);
        receiver.calls.Clear();
        k.PutBall(0, 0.6f);
        k.match.SetBallPlayer(receiver, true);
        host.RunFrames(2);

        Assert.Same(receiver, PtMatchInputManager.GetControlPlayer(0));
        // (the stand-in keeps the ball, so the press repeats until its time is up)
        Assert.Equal(carriedOut, receiver.calls.Count > 0 && receiver.calls.All(c => c == "pass"));
        if (!carriedOut) return;
        // No team-mate along +x: the one-touch kick goes 5 to 20 m that way.
        Assert.Null(receiver.passedTo);
        var d = receiver.passTarget - receiver.Transform.Position;
        Assert.InRange(d.X, 4.9f, 20.1f);
        Assert.InRange(d.Z, -0.1f, 0.1f);
    }

    [Fact]
    public void TheSprintBarRunsDryWaitsAndRefillsUnderAHeldButton()
    {
        var k = new HumanControlKit(host);
        var me = k.Add(k.home, 0, 0);
        k.PutBall(30, 30);
        PtMatchInputManager.SetControlPlayer(me, 0);
        var bar = me.human!;
        Assert.Equal(2f, bar.sprintRemainingTime);

        Hold(Key.LeftShift);
        host.RunSeconds(1f);
        Assert.True(me.SprintActive);
        Assert.Equal(1f, bar.sprintRemainingTime, 1);
        // The bar holds 2 s, so it runs dry 0.2 s before this step ends and the wait begins there.
        // At 7.0 s in all the wait is only just ending; by 7.5 s the bar has had time to fill.
        host.RunSeconds(1.2f);
        Assert.False(me.SprintActive);
        Assert.Equal(0f, bar.sprintRemainingTime);
        host.RunSeconds(4.8f);
        Assert.False(me.SprintActive);
        host.RunSeconds(0.5f);   // five seconds' wait, then 0.2 s to fill
        Assert.True(me.SprintActive, "sprinting resumes without letting go");
        Hold(Key.LeftShift, false);
        host.RunFrame();
        Assert.False(me.SprintActive);

        // Released with 1 s used: the bar waits 5 s, then is full 0.1 s later.
        bar.sprintRemainingTime = 2;
        // Both values are reset by hand because the resumed sprint has already used some of the
        // bar; this half must start from full with no wait running.
        bar.sprintRefillDelay = 0;
        Hold(Key.LeftShift);
        host.RunSeconds(1f);
        Hold(Key.LeftShift, false);
        host.RunSeconds(4.9f);
        Assert.Equal(1f, bar.sprintRemainingTime, 1);
        // Refilling adds 2 s of sprint in 0.2 s, so the missing 1 s takes 0.1 s; 4.9 + 0.25 = 5.15
        // s is just past the 5.1 s needed.
        host.RunSeconds(0.25f);
        Assert.Equal(2f, bar.sprintRemainingTime);
    }

    [Fact]
    public void AFootballerNobodyControlsRefillsHisBarAndNeverSprints()
    {
        var k = new HumanControlKit(host);
        // He is on the computer's side, so the Shift held by person 0 must not reach him.
        var me = k.Add(k.away, 0, 0);
        var human = me.human!;
        human.sprintRemainingTime = 0.5f;
        // After one second's wait the missing 1.5 s of sprint come back in 0.15 s, so the bar is
        // full at 1.15 s, within the 1.5 s run.
        human.sprintRefillDelay = 1f;
        Hold(Key.LeftShift);
        host.RunSeconds(1.5f);
        Assert.False(me.SprintActive);
        Assert.Equal(2f, human.sprintRemainingTime);
    }
}
