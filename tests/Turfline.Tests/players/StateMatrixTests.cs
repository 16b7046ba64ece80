using Turfline.Platform;
using S = Turfline.Players.PtPlayer.states;

namespace Turfline.Tests.Players;

public sealed class StateMatrixTests : EngineTest
{
    static PtPlayerStateMatrix Matrix(Action<PtPlayerStateMatrix>? template = null)
    {
        // Filled like a template: inactive while the values are set, woken afterwards.
        var obj = new SceneObject("Matrix");
        // The object must be inactive before AddComponent. Otherwise the component would wake at
        // once and fill in its defaults before the template had set anything.
        obj.SetActive(false);
        var m = obj.AddComponent<PtPlayerStateMatrix>();
        template?.Invoke(m);
        obj.SetActive(true);
        return m;
    }

    [Theory]
    [InlineData(S.idle, S.slideTackle, true)]
    [InlineData(S.idle, S.run, true)]
    [InlineData(S.idle, S.idle, false)]
    [InlineData(S.run, S.idle, true)]
    [InlineData(S.run, S.bicycleKick, true)]
    [InlineData(S.run, S.gk_standHoldBall, true)]
    [InlineData(S.run, S.run, false)]
    [InlineData(S.run, S.goalCelebration, false)]
    [InlineData(S.kickNear, S.slideTackle, true)]
    [InlineData(S.kickMedium, S.slideTackle, true)]
    [InlineData(S.kickFar, S.slideTackle, true)]
    [InlineData(S.kickNear, S.bicycleKick, false)]
    [InlineData(S.kickFar, S.idle, false)]
    [InlineData(S.slideTackle, S.slideTackle, false)]
    [InlineData(S.header, S.bicycleKick, false)]
    [InlineData(S.gk_standHoldBall, S.run, false)]
    [InlineData(S.falling, S.slideTackle, false)]
    [InlineData((S)5, S.run, false)]
    [InlineData((S)(-1), S.run, false)]
    [InlineData(S.idle, (S)27, false)]
    [InlineData(S.idle, (S)1000, false)]
    public void TheDefaultTableAllowsOnlyStandingRunningAndKickingStarts(S from, S to, bool allowed)
    {
        // A change to the same state is refused for idle, run and slideTackle alike. Cast numbers
        // such as -1 and 1000 must be refused on either side of the pair, so a lookup that used
        // them as an index would need a range check.
        Assert.Equal(allowed, Matrix().CanChange(from, to));
    }

    [Fact]
    public void TheDefaultTableIsItsThirtyThreeEntriesInOrderThenTheTwoKickCopies()
    {
        var m = Matrix();
        // The listed entries end at index 32 with the kickNear one. That transition is then
        // repeated for kickMedium and kickFar, which gives 33 + 2 = 35.
        Assert.Equal(35, m.states.Length);
        Assert.Equal((S.idle, S.run), (m.states[0]!.from, m.states[0]!.to));
        Assert.Equal((S.run, S.idle), (m.states[16]!.from, m.states[16]!.to));
        Assert.Equal((S.kickNear, S.slideTackle), (m.states[32]!.from, m.states[32]!.to));
        Assert.Equal((S.kickMedium, S.slideTackle), (m.states[33]!.from, m.states[33]!.to));
        Assert.Equal((S.kickFar, S.slideTackle), (m.states[34]!.from, m.states[34]!.to));
    }

    [Theory]
    [InlineData(S.idle, true)]
    [InlineData(S.run, true)]
    [InlineData(S.throwInHold, true)]
    [InlineData(S.header, true)]
    [InlineData(S.gk_standHoldBall, false)]
    [InlineData(S.slideTackle, false)]
    [InlineData(S.kickNear, false)]
    [InlineData((S)(-3), false)]
    [InlineData(S.maxStates, false)]
    public void APersonsStickMovesTheFootballerOnlyInSomeStates(S state, bool canMove)
    {
        // A negative number and maxStates itself must give false, just like a real state that is
        // not in the table.
        Assert.Equal(canMove, Matrix().CanUserMove(state));
    }

    [Fact]
    public void ATemplateTableIsUsedAsItStandsAndOnlyTheMissingOneGetsItsDefault()
    {
        // The null in the middle and the target 40 must survive both waking and every lookup
        // below.
        var custom = Matrix(m => m.states = new PtStateToState?[]
        {
            new(S.slideTackle, S.slideTackle), null, new(S.idle, (S)40),
        });
        Assert.True(custom.CanChange(S.slideTackle, S.slideTackle));
        Assert.False(custom.CanChange(S.idle, S.run));        // no defaults added
        Assert.False(custom.CanChange(S.kickMedium, S.slideTackle));   // no copying either
        Assert.True(custom.CanUserMove(S.header));            // the stick table got its default

        // The reverse case: only the stick table is given, so the transitions get their defaults.
        // Each table is filled in independently of the other.
        var stickOnly = Matrix(m => m.canHumanMove = new[] { S.gk_standHoldBall, (S)99 });
        Assert.True(stickOnly.CanUserMove(S.gk_standHoldBall));
        Assert.False(stickOnly.CanUserMove(S.idle));
        Assert.True(stickOnly.CanChange(S.idle, S.slideTackle));
    }

    [Fact]
    public void CopyingGivesTheNewStateEveryTransitionOfTheOldOneAtTheEnd()
    {
        var m = Matrix();
        var list = new List<PtStateToState?> { new(S.idle, S.run), new(S.run, S.idle), new(S.idle, S.kickFar) };
        // Two of the three entries start from idle, so two copies starting from header are
        // appended: 3 + 2 = 5. The run to idle entry is not copied, as idle is only its target.
        // The loop must not take its own additions for further input.
        m.CopyStateToState(list, S.idle, S.header);
        Assert.Equal(5, list.Count);
        Assert.Equal((S.header, S.run), (list[3]!.from, list[3]!.to));
        Assert.Equal((S.header, S.kickFar), (list[4]!.from, list[4]!.to));
        m.CopyStateToState(null, S.idle, S.header);   // nothing to copy into
    }
}
