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
        for (int seed = 1; seed <= 10 && scored < 3; seed++)
            if (PlayUntilFirstGoalsRestart(seed)) scored++;
        Assert.True(scored >= 3, $"only {scored} of 10 matches had a goal");
    }

    // True when a goal fell before full time; asserts the restart that follows it.
    static bool PlayUntilFirstGoalsRestart(int seed)
    {
        var h = new HeadlessSession().Start(seed);
        var m = h.Launch(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", 4));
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
