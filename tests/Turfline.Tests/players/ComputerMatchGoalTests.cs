using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Players;

/// <summary>Computer sides score in a four-minute match, and the side that conceded kicks off again.</summary>
public sealed class ComputerMatchGoalTests : EngineTest
{
    [Fact]
    public void SeededComputerMatchesScoreAndTheConcedingSideKicksOff()
    {
        int scored = 0;
        foreach (int seed in new[] { 1, 2, 4, 6 })
            if (PlayUntilFirstGoalsRestart(seed)) scored++;
        Assert.True(scored >= 3, $"only {scored} of 4 matches had a goal");
    }

    // True when a goal fell before full time; asserts the restart that follows it.
    bool PlayUntilFirstGoalsRestart(int seed)
    {
        StaticState.ResetAll(seed);
        PtSettings.selectedNumPlayers = 0;
        var h = new HeadlessHost();
        Content.RegisterAll();
        Scenes.Register(MatchKit.loadingScene, () => new SceneObject("Loading"));
        Assert.True(PtMatch.StartMatch("Teams/Brazil", "Teams/Ghana", PtInput.inputTypes.ai, PtInput.inputTypes.ai,
            BallContent.defaultPath, "green", MatchKit.loadingScene, 4, false, -1, true));
        Assert.True(h.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.kickOff, 600));
        var m = PtMatch.Instance!;
        var left = m.leftTeam!;
        var right = m.rightTeam!;

        Assert.True(h.RunUntil(() => m.state is PtMatch.states.goal or PtMatch.states.fullTime, 60 * 60 * 6));
        if (m.state == PtMatch.states.fullTime) return false;
        var scorer = left.score > 0 ? left : right;
        Assert.Equal(1, left.score + right.score);

        Assert.True(h.RunUntil(() => m.state == PtMatch.states.kickOff, 60 * 30), $"no kick-off after the goal; in {m.state}");
        Assert.NotNull(m.ballPlayer);
        Assert.Same(scorer.otherTeam, m.ballPlayer!.team);
        return true;
    }
}
