/*
 * Checks the on-screen hint that tells a person which key takes a restart. Each test builds a
 * match with HumanControlKit and a hand-wired prompt, uses Wait to put the match into a waiting
 * restart, then runs frames so that the prompt itself decides whether to show and what to say.
 * Time passes only through those frames, so the frame counts are part of what is checked.
 */
using Turfline.Platform;
using Turfline.Platform.UI;
using Turfline.Tests.Players;

namespace Turfline.Tests.Teams;

public sealed class RestartPromptTests : EngineTest
{
    public enum Restart { kickOff, throwIn, corner, goalKick, keeperHolds }

    static PtRestartPrompt MakePrompt()
    {
        var root = new SceneObject("Prompt");
        var prompt = root.AddComponent<PtRestartPrompt>();
        var box = new SceneObject("Box", root.Transform);
        prompt.box = box;
        prompt.label = box.AddComponent<Text>();
        return prompt;
    }

    static void Wait(HumanControlKit k, Restart restart, PtTeam team)
    {
        var m = k.match;
        switch (restart)
        {
            case Restart.kickOff: m.kickoffTeam = team; m.state = PtMatch.states.kickOff; break;
            // Throw-in, corner and goal kick all name their team in throwInTeam; only the match
            // state tells them apart.
            case Restart.throwIn: m.throwInTeam = team; m.state = PtMatch.states.throwIn; break;
            case Restart.corner: m.throwInTeam = team; m.state = PtMatch.states.cornerKick; break;
            case Restart.goalKick: m.throwInTeam = team; m.state = PtMatch.states.goalKick; break;
            // A keeper holding the ball has no match state of its own: the match stays in play,
            // and the keeper's state together with ballPlayer and ballTeam marks the wait.
            case Restart.keeperHolds:
                var keeper = k.Add(team, -40, 0, PtPlayer.positions.goalkeeper);
                keeper.state = PtPlayer.states.gk_standHoldBall;
                m.ballPlayer = keeper;
                m.ballTeam = team;
                m.state = PtMatch.states.play;
                break;
        }
    }

    [Theory]
    [InlineData(Restart.kickOff)]
    [InlineData(Restart.throwIn)]
    [InlineData(Restart.corner)]
    [InlineData(Restart.goalKick)]
    [InlineData(Restart.keeperHolds)]
    public void APersonsRestartNamesTheirPassKeyAfterASecondAndAComputersNothing(Restart restart)
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard);
        var prompt = MakePrompt();

        Wait(k, restart, k.away);
        // 120 frames is well past the 70 after which a person's hint is up, so a hidden prompt
        // here is not just one still waiting.
        host.RunFrames(120);
        Assert.False(prompt.IsShowing);

        Wait(k, restart, k.home);
        // Hidden at 50 frames and showing at 70: the wait starts afresh for the home side,
        // whatever time the away side's restart used up.
        host.RunFrames(50);
        Assert.False(prompt.IsShowing);
        host.RunFrames(20);
        Assert.True(prompt.IsShowing);
        Assert.Equal("F / LEFT CTRL  PASS", prompt.label!.text);

        // The kick is taken: play goes on and the hint goes.
        k.match.state = PtMatch.states.play;
        // In the keeperHolds case the state was already play, so only clearing ballPlayer ends
        // that wait.
        k.match.ballPlayer = null;
        host.RunFrame();
        Assert.False(prompt.IsShowing);
    }

    [Theory]
    [InlineData(PtInput.inputTypes.gamepad1, "A  PASS")]
    [InlineData(PtInput.inputTypes.mouse, "LEFT CLICK  PASS")]
    [InlineData(PtInput.inputTypes.keyboard, "J  PASS")]
    public void ThePromptFollowsTheDeviceAndItsBinding(PtInput.inputTypes type, string text)
    {
        // Pass is rebound to J for the first person; only the keyboard row shows the new key,
        // while gamepad and mouse keep their own texts.
        Assert.True(PtBindings.TrySetKey(0, PtBindings.actions.pass, Key.J, out _));
        var k = new HumanControlKit(host, type);
        var prompt = MakePrompt();
        Wait(k, Restart.kickOff, k.home);
        host.RunFrames(70);
        Assert.Equal(text, prompt.label!.text);
    }

    [Fact]
    public void TwoPeopleSeeWhoseRestartItIs()
    {
        var k = new HumanControlKit(host, PtInput.inputTypes.keyboard, PtInput.inputTypes.keyboard);
        var prompt = MakePrompt();
        Wait(k, Restart.goalKick, k.away);
        host.RunFrames(70);
        // The away side belongs to the second person, so the text gains a "P2" prefix and names
        // that person's keys.
        Assert.Equal("P2  K / RIGHT CTRL  PASS", prompt.label!.text);
    }
}
