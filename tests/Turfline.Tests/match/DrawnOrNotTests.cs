using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>What a host draws is never part of play: a seeded match is the same with a window or without.</summary>
public sealed class DrawnOrNotTests : EngineTest
{
    [Fact]
    public void ASeededComputerMatchPlaysTheSameWhetherAHostDrawsItOrNot()
    {
        // A match in which a goalkeeper holds the ball on his spine bone, the pose gameplay reads.
        int seed = 1;
        var drawn = Play(seed, drawn: true, out bool heldDrawn);
        while (!heldDrawn)
        {
            Assert.True(++seed <= 12, "no keeper held the ball in the first twelve seeds");
            drawn = Play(seed, drawn: true, out heldDrawn);
        }
        var headless = Play(seed, drawn: false, out bool held);
        Assert.True(held);
        Assert.Equal(drawn.Count, headless.Count);
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i] != headless[i]) Assert.Fail($"frame {i / 2}: {drawn[i]} drawn, {headless[i]} headless");
    }

    // The ball's and the first home player's positions, frame by frame, to a keeper's hold and on past it.
    static List<Vector3> Play(int seed, bool drawn, out bool held)
    {
        var h = new HeadlessHost { Draws = drawn };
        var session = new HeadlessSession(h).Start(seed);
        var m = session.Launch(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", 4));
        var trace = new List<Vector3>();
        held = false;
        int after = 0;
        for (int f = 0; f < 60 * 60 * 3 && after < 120; f++)
        {
            h.RunFrame();
            trace.Add(m.ball!.Transform.Position);
            trace.Add(m.leftTeam!.players![^1].Transform.Position);
            if (m.IsGoalkeeperHoldingTheBall()) held = true;
            if (held) after++;
        }
        return trace;
    }
}
