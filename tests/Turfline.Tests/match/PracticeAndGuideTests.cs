/*
 * Launches matches in a headless session, drives them with scripted keys and checks practice mode
 * and the first-match guide. Each test starts with Launch, which sets the static guide flag and
 * builds the match; Tap and Hold then change the scripted keyboard and run host frames so that the
 * match sees it. Give hands the ball to a footballer where a guide step depends on having it. The
 * guide's outcome is kept in the static PtFirstMatchGuide.done, apart from the component on the
 * match, so one test also carries it through a reset.
 */
using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>Practice (a keeper and two defenders, no clock, the ball put back by a key) and the first-match guide.</summary>
public sealed class PracticeAndGuideTests : EngineTest
{
    HeadlessSession session = null!;

    PtMatch Launch(MatchKind kind, bool guideDone)
    {
        session = new HeadlessSession(host).Start();
        // Has to be set before the launch: by the time Launch returns, the match either carries
        // PtGuidePrompts or does not, and the tests look it up straight away.
        PtFirstMatchGuide.done = guideDone;
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with
        {
            Kind = kind, Input1 = PtInput.inputTypes.keyboard,
        });
        return m;
    }

    static PtTeam Person(PtMatch m) => m.teams.First(t => t != null && t.IsUserControlled)!;

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that a later Tap of the same key is
    /// a new press and not a longer hold.
    /// </summary>
    void Tap(Key key)
    {
        Input.Scripted.keys[(int)key] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)key] = false;
        host.RunFrame();
    }

    /// <summary>
    /// The last frame, with the key up, lets the release be seen before the next step. Other keys
    /// stay as they are, so a caller can keep a second one down around this call.
    /// </summary>
    void Hold(Key key, float seconds)
    {
        Input.Scripted.keys[(int)key] = true;
        host.RunSeconds(seconds);
        Input.Scripted.keys[(int)key] = false;
        host.RunFrame();
    }

    [Fact]
    public void PracticeIsAKeeperAndTwoDefendersWithNoClockAndTheBallComesBack()
    {
        var m = Launch(MatchKind.practice, guideDone: true);
        var computer = Person(m).otherTeam!;
        var positions = computer.players!.Where(p => p != null && p.SceneObject.ActiveInHierarchy).Select(p => p.position).ToList();
        // Both sides are sorted, so the order of the squad does not matter but the count per
        // position does.
        Assert.Equal(new[] { PtPlayer.positions.goalkeeper, PtPlayer.positions.defender, PtPlayer.positions.defender }.OrderBy(p => p), positions.OrderBy(p => p));
        Assert.Equal(11, Person(m).players!.Count(p => p != null));

        m.SetState(PtMatch.states.play);
        host.RunSeconds(2f);
        Assert.Equal(0f, m.matchTimer);

        var ball = PtBall.Instance!;
        // Pushes the ball 20 along x and 10 along z, far more than the half unit allowed around
        // the mark below. Height is not compared.
        ball.SetPosition(ball.Transform.Position + new System.Numerics.Vector3(20, 0, 10));
        Tap(PtPractice.resetKey);
        var practice = m.SceneObject.GetComponent<PtPractice>()!;
        Assert.Equal(1, practice.Resets);
        var spot = PtFieldProperties.Instance!.CentreMark;
        var at = ball.Transform.Position;
        Assert.True(MathF.Abs(at.X - spot.X) < 0.5f && MathF.Abs(at.Z - spot.Z) < 0.5f, $"ball at {at}, spot {spot}");
    }

    [Fact]
    public void AFriendlyHasNeitherThePracticeKeyNorFewerFootballers()
    {
        var m = Launch(MatchKind.friendly, guideDone: true);
        Assert.Null(m.SceneObject.GetComponent<PtPractice>());
        Assert.Null(m.SceneObject.GetComponent<PtGuidePrompts>());
        Assert.Equal(11, Person(m).otherTeam!.players!.Count(p => p != null));
    }

    [Fact]
    public void TheGuideAdvancesOnEachActionAndNeverShowsAgainOnceDone()
    {
        var m = Launch(MatchKind.practice, guideDone: false);
        var guide = m.SceneObject.GetComponent<PtGuidePrompts>()!;
        m.SetState(PtMatch.states.play);
        host.RunFrames(2);
        var team = Person(m);
        Assert.Equal(PtGuidePrompts.steps.move, guide.Step);
        Assert.Equal("1/5  MOVE: W A S D        TAB  SKIP", guide.Prompt);

        // A tap is not a run: moving counts once it lasts.
        Tap(Key.D);
        Assert.Equal(PtGuidePrompts.steps.move, guide.Step);
        Hold(Key.D, PtGuidePrompts.holdSeconds + 0.2f);
        Assert.Equal(PtGuidePrompts.steps.pass, guide.Step);
        Assert.StartsWith("2/5  PASS: F / LEFT CTRL WITH THE BALL", guide.Prompt);

        // Pass and shoot count with the ball at the person's feet.
        Give(m, team);
        Tap(Key.F);
        Assert.Equal(PtGuidePrompts.steps.shoot, guide.Step);
        Give(m, team);
        Tap(Key.G);
        Assert.Equal(PtGuidePrompts.steps.sprint, guide.Step);

        // Hold works one key, so shift is set by hand around it: sprinting needs both down
        // together for the whole time.
        Input.Scripted.keys[(int)Key.LeftShift] = true;
        Hold(Key.D, PtGuidePrompts.holdSeconds + 0.2f);
        Input.Scripted.keys[(int)Key.LeftShift] = false;
        Assert.Equal(PtGuidePrompts.steps.switchPlayer, guide.Step);

        // With the ball at an opponent's feet, the F key that passed earlier now completes the
        // switch step.
        m.SetBallPlayer(team.otherTeam!.players!.First(p => p != null), true);
        Tap(Key.F);
        Assert.Equal(PtGuidePrompts.steps.done, guide.Step);
        Assert.True(PtFirstMatchGuide.done);

        // Kept: the next match has no guide, until Options offers it again.
        var store = Prefs.Current;
        // The reset clears static state, so the flag can come back only through the store saved
        // above, which must be in use again before LoadSettings reads it.
        StaticState.ResetAll();
        Prefs.Use(store);
        PtSettings.LoadSettings();
        Assert.True(PtFirstMatchGuide.done);
        PtFirstMatchGuide.OfferAgain();
        Assert.False(PtFirstMatchGuide.done);
    }

    [Fact]
    public void TheGuideCanBeSkipped()
    {
        var m = Launch(MatchKind.friendly, guideDone: false);
        var guide = m.SceneObject.GetComponent<PtGuidePrompts>()!;
        host.RunFrames(2);
        Tap(PtGuidePrompts.skipKey);
        Assert.Equal(PtGuidePrompts.steps.done, guide.Step);
        Assert.True(PtFirstMatchGuide.done);
    }

    // The person's controlled footballer takes the ball, as if he had just won it.
    static void Give(PtMatch m, PtTeam team)
    {
        // Falls back to the first outfield footballer when nobody is controlled yet, then makes
        // him both controlled and the ball's holder.
        var p = PtMatchInputManager.GetControlPlayer(0) ?? team.players!.First(x => x != null && x.position != PtPlayer.positions.goalkeeper);
        PtMatchInputManager.SetControlPlayer(p, 0);
        m.SetBallPlayer(p, true);
    }
}
