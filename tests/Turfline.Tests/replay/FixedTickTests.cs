using Turfline.Platform;

namespace Turfline.Tests.Replay;

/// <summary>Play depends on its setup and input, never on how a window paces its frames or how long a pause lasts.</summary>
public sealed class FixedTickTests : EngineTest
{
    public enum Pacing { Steady60, Jitter, Fps30, Fps144, LongPause, SlowMachine }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void AMatchEndsWithTheSameHashHoweverItsFramesArePaced(int seed)
    {
        var steady = Play(seed, Pacing.Steady60);
        foreach (var pacing in new[] { Pacing.Jitter, Pacing.Fps30, Pacing.Fps144, Pacing.LongPause, Pacing.SlowMachine })
            Assert.True(steady == Play(seed, pacing), $"{pacing}: {Play(seed, pacing)} against {steady} at a steady 1/60 s");
    }

    [Fact]
    public void TheTickerRunsWholeTicksCapsASlowFrameAndKeepsAPressForTheNextTick()
    {
        var t = new FixedTicker();
        Assert.Equal(1, t.Advance(1 / 60.0));
        Assert.Equal(0, t.Advance(1 / 144.0));
        Assert.Equal(2, t.Advance(2 / 60.0));
        Assert.Equal(FixedTicker.MaxTicksPerFrame, t.Advance(1.0));

        // A key down in a frame that ran no tick is still down for the next tick's reading.
        var down = new InputSnapshot();
        down.keys[(int)Key.F] = true;
        t.Carry(down);
        var next = t.Carry(new InputSnapshot());
        Assert.True(next.keys[(int)Key.F]);
        t.Consumed();
        Assert.False(t.Carry(new InputSnapshot()).keys[(int)Key.F]);
    }

    // Like the window: measured frame times into the ticker, whole ticks into the engine.
    static string Play(int seed, Pacing pacing)
    {
        var session = new HeadlessSession().Start(seed);
        var m = session.Launch(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", 4));
        var ticker = new FixedTicker();
        var jitter = new RandomGenerator(99);
        for (int frame = 0, ticks = 0; m.state != PtMatch.states.fullTime; frame++)
        {
            Assert.True(frame < 100_000, "no full time");
            double delta = pacing switch
            {
                Pacing.Jitter => 1 / 60.0 + jitter.Range(-0.0005f, 0.0005f),
                Pacing.Fps30 => 1 / 30.0,
                Pacing.Fps144 => 1 / 144.0,
                Pacing.SlowMachine => frame % 50 == 0 ? 0.4 : 1 / 60.0,
                _ => 1 / 60.0,
            };
            int n = ticker.Advance(delta);
            for (int i = 0; i < n && m.state != PtMatch.states.fullTime; i++)
            {
                if (pacing == Pacing.LongPause && ticks == 5000) GameTime.TimeScale = 0f;
                if (pacing == Pacing.LongPause && ticks == 5300) GameTime.TimeScale = 1f;
                FrameLoop.Step(null, FixedTicker.Step);
                ticks++;
            }
        }
        return $"{m.teams[0]!.score}-{m.teams[1]!.score} {PlayStateHash.Of(m)} {MatchCommand.StateHash(m)}";
    }
}
