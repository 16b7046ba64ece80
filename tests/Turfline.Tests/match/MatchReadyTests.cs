/*
 * Checks how PtMatchReady.TryGet hands a component the match once it has loaded far enough, and
 * otherwise has the named method invoked again later. The nested Waiter passes its own Take as
 * that method, so each retry lands in Take and leaves a time stamp. The tests read those stamps,
 * the match it received and whether an invoke is still pending.
 */
using Turfline.Platform;
using Xunit;

namespace Turfline.Tests.Match;

public sealed class MatchReadyTests : EngineTest
{
    sealed class Waiter : Behaviour
    {
        public bool withPlayers = true;
        public readonly List<float> tries = new();
        public PtMatch? match;

        protected internal override void Start() => Take();

        public void Take()
        {
            tries.Add(GameTime.Time);
            if (!PtMatchReady.TryGet(this, nameof(Take), out var m, withPlayers)) return;
            match = m;
        }
    }

    [Fact]
    public void AWaiterAsksEveryTenthOfASecondUntilTheMatchHasLoadedThenStops()
    {
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        host.RunSeconds(0.35f);
        // Start makes the first try and the retries follow about 0.1 s apart, so 0.35 s holds
        // tries near 0, 0.1, 0.2 and 0.3.
        Assert.Equal(4, waiter.tries.Count);
        for (int i = 1; i < waiter.tries.Count; i++)
            Assert.InRange(waiter.tries[i] - waiter.tries[i - 1], PtMatchReady.retryDelay - 0.001f, PtMatchReady.retryDelay + host.FrameTime);

        var bare = new BareMatch(host);
        host.RunSeconds(0.2f);
        Assert.Same(bare.match, waiter.match);
        int tries = waiter.tries.Count;
        host.RunSeconds(0.5f);
        Assert.Equal(tries, waiter.tries.Count);
        Assert.False(waiter.IsInvoking(nameof(Waiter.Take)));
    }

    /// <summary>
    /// With withPlayers set the wait lasts until loadingDone; without it loadingPlayers is enough.
    /// A refusal leaves null in the out value and an invoke pending.
    /// </summary>
    [Theory]
    [InlineData(PtMatch.states.loading, false, false)]
    [InlineData(PtMatch.states.loading, true, false)]
    [InlineData(PtMatch.states.loadingPlayers, false, true)]
    [InlineData(PtMatch.states.loadingPlayers, true, false)]
    [InlineData(PtMatch.states.loadingDone, true, true)]
    public void ReadinessFollowsTheLoadAndWhetherThePlayersCount(PtMatch.states state, bool withPlayers, bool ready)
    {
        var match = PtMatch.CreateMatch()!;
        match.SetState(state);
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();

        Assert.Equal(ready, PtMatchReady.TryGet(waiter, nameof(Waiter.Take), out var got, withPlayers));
        Assert.Same(ready ? match : null, got);
        Assert.Equal(!ready, waiter.IsInvoking(nameof(Waiter.Take)));
    }
}
