/*
 * Checks single items of the debug overlay without running frames: the constructor wires four
 * footballers, a PtDebugMatch and a camera by hand, and Draw calls the overlay directly. Each test
 * switches on one show flag, sets the fields that item reads and inspects the lines collected in
 * DebugDraw. The exact line counts rely on the other items staying off by default. The line list
 * is static and is emptied at the end of the constructor, so a test that draws twice must empty it
 * again itself.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>The overlay's footballer and ball items, each drawn alone from a two-a-side match wired by hand.</summary>
public sealed class DebugOverlayItemTests : EngineTest
{
    readonly BareMatch bare;
    readonly PtDebugMatch debug;
    readonly PtMatchCamera camera;

    /// <summary>
    /// The footballers stand well apart, the two forwards about 12 from each other, so lines near
    /// one of them can be told from the rest by distance.
    /// </summary>
    public DebugOverlayItemTests()
    {
        bare = new BareMatch(host);
        bare.leftKeeper.Transform.Position = new Vector3(-40, 0, 0);
        bare.leftForward.Transform.Position = new Vector3(-5, 0, 2);
        bare.rightKeeper.Transform.Position = new Vector3(40, 0, 0);
        bare.rightForward.Transform.Position = new Vector3(6, 0, -3);
        debug = new SceneObject("Debug").AddComponent<PtDebugMatch>();
        debug.match = bare.match;
        camera = new SceneObject("Match camera").AddComponent<PtMatchCamera>();
        DebugDraw.Reset();
    }

    IReadOnlyList<DebugDraw.Line> Draw()
    {
        debug.Draw(camera, 0f);
        return DebugDraw.Lines;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    /// <summary>
    /// The cross is two diagonals reaching 0.5 each way along x and z: for the target (10, 0, 4)
    /// one of them runs from (10.5, 0, 4.5) to (9.5, 0, 3.5).
    /// </summary>
    [Fact]
    public void ATargetIsALineFromTheFootballerAndACrossWhereHeIsGoing()
    {
        debug.showPlayerTargets = true;
        var f = bare.leftForward;
        f.targetPos = new Vector3(10, 0, 4);
        f.gotoTargetPos = true;
        // An object target wins over the point.
        bare.rightForward.targetObject = bare.leftKeeper;
        // A decoy far from everyone, so a line that ends there can only come from using the point.
        // The go-to flag is set too, which leaves the target object as the sole reason to ignore
        // it.
        bare.rightForward.targetPos = new Vector3(99, 0, 99);
        bare.rightForward.gotoTargetPos = true;

        var lines = Draw();

        // Two footballers with targets: a line and a cross (two lines) each; the keepers have none.
        Assert.Equal(6, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Color(1, 0, 0, 0.5f), l.color));
        Assert.Contains(lines, l => Near(l.from, f.Transform.Position) && Near(l.to, f.targetPos));
        Assert.Contains(lines, l => Near(l.from, f.targetPos + new Vector3(0.5f, 0, 0.5f)) && Near(l.to, f.targetPos - new Vector3(0.5f, 0, 0.5f)));
        var keeper = bare.leftKeeper.Transform.Position;
        Assert.Contains(lines, l => Near(l.from, bare.rightForward.Transform.Position) && Near(l.to, keeper));
        Assert.DoesNotContain(lines, l => Near(l.to, new Vector3(99, 0, 99)));
    }

    /// <summary>
    /// The footballer stores the distance squared, so the ring needs its root: 6.25 gives a radius
    /// of 2.5. Drawing the stored value as it stands would put the ring at 6.25.
    /// </summary>
    [Fact]
    public void TheBallLostRingHasTheRadiusAtWhichTheFootballerLosesTheBall()
    {
        debug.showPlayerBallLostDistance = true;
        bare.leftForward.ballLostDistanceSqr = 6.25f;
        var lines = Draw();
        // Ten sides for each of the four footballers, all red.
        Assert.Equal(40, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Color(1, 0, 0, 1), l.color));
        var centre = bare.leftForward.Transform.Position;
        // A limit of 3 lies just outside the ring of 2.5 and far short of the other footballers'
        // rings.
        var ring = lines.Where(l => Vector3.Distance(l.from, centre) < 3f).ToList();
        Assert.Equal(10, ring.Count);
        Assert.All(ring, l => Assert.Equal(2.5f, Vector3.Distance(l.from, centre), 3));
    }

    [Fact]
    public void ThePotentialPassReceiverOfTheBallHoldersTeamGetsACyanSquare()
    {
        debug.showPlayerMarkers = true;
        bare.match.ballPlayer = bare.leftForward;
        bare.left.potentialPassPlayer = bare.leftKeeper;
        // The other team's would-be receiver is not the ball holder's team's: no square for him.
        bare.right.potentialPassPlayer = bare.rightForward;

        var lines = Draw();

        var cyan = lines.Where(l => l.color == new Color(0, 1, 1, 1)).ToList();
        Assert.Equal(4, cyan.Count);
        var k = bare.leftKeeper.Transform.Position;
        Assert.All(cyan, l =>
        {
            // The square reaches 1 from the keeper along x and z. Both checks together place each
            // line's start on a side at x ± 1, with z no further out than 1.
            Assert.Equal(1f, MathF.Max(MathF.Abs(l.from.X - k.X), MathF.Abs(l.from.Z - k.Z)), 4);
            Assert.Equal(1f, MathF.Abs(l.from.X - k.X), 4);
        });

        // The left team's receiver is still set; without a ball holder there is no team whose
        // receiver could be marked.
        bare.match.ballPlayer = null;
        // Empties the first drawing, whose cyan lines would otherwise still be in the list.
        DebugDraw.Reset();
        Assert.DoesNotContain(Draw(), l => l.color == new Color(0, 1, 1, 1));
    }

    /// <summary>
    /// Idle gives white and moveForward blue, while getBall and notDribbling share one light green.
    /// </summary>
    [Theory]
    [InlineData(PtPlayer.dribbleStates.idle, 1f, 1f, 1f)]
    [InlineData(PtPlayer.dribbleStates.moveForward, 0f, 0f, 1f)]
    [InlineData(PtPlayer.dribbleStates.getBall, 0.4f, 1f, 0.4f)]
    [InlineData(PtPlayer.dribbleStates.notDribbling, 0.4f, 1f, 0.4f)]
    public void TheLineToTheBallHolderIsColouredByHisDribble(PtPlayer.dribbleStates state, float r, float g, float b)
    {
        debug.showBallToBallPlayer = true;
        var ball = new SceneObject("Ball").AddComponent<PtBall>();
        ball.Transform.Position = new Vector3(-4, 0.11f, 2.5f);
        // The overlay is handed its ball directly, as the match here is wired by hand.
        debug.ball = ball;
        bare.match.ballPlayer = bare.leftForward;
        bare.leftForward.dribbleState = state;

        var lines = Draw();

        // The item is three lines, and the checks below depend on their order: the first joins
        // ball and footballer exactly, the third starts 0.02 further along x.
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Color(r, g, b, 1), l.color));
        Assert.True(Near(lines[0].from, ball.Transform.Position));
        Assert.True(Near(lines[0].to, bare.leftForward.Transform.Position));
        Assert.True(Near(lines[2].from, ball.Transform.Position + new Vector3(0.02f, 0, 0)));
    }
}
