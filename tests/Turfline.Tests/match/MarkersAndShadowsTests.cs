/*
 * Checks the markers for the ball-out spot and the mouse, and the flat shadows under footballers
 * and balls. The marker tests use either a launched match, where real passes send the ball out, or
 * a bare match with a manager that has been given plain objects as markers. The shadow tests build
 * a lone ball or footballer, hang a shadow under it with ShadowUnder and run a frame so that the
 * shadow can set itself up. Only then do they move the owner or the light and compare the shadow's
 * place, size and alpha.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>The ball-out and mouse markers, and the blob shadows under footballers and the ball.</summary>
public sealed class MarkersAndShadowsTests : EngineTest
{
    // ------------------------------------------------------------------ markers

    PtMatch LaunchInOpenPlay()
    {
        // The match comes back with a player on the ball, which TakeRestart relies on.
        var m = new HeadlessSession(host).Start().Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1));
        TakeRestart(m);
        host.RunFrames(5);
        // A ball still rolling from the restart pass could reach a line by itself and spoil the
        // kick a test makes next.
        m.ball!.StopMoving();
        Assert.Equal(PtMatch.states.play, m.state);
        return m;
    }

    /// <summary>
    /// Passes from whoever has the ball to the first team-mate who is not the goalkeeper. There
    /// must be a ball player, so call it only at a restart; it serves the kick-off and the throw-in
    /// alike.
    /// </summary>
    static void TakeRestart(PtMatch m)
    {
        var taker = m.ballPlayer!;
        var mate = taker.team!.players!.First(p => p != taker && p.position != PtPlayer.positions.goalkeeper);
        // The pass is aimed 30% of the way to the team-mate: with the ball at x = 0 and him at x =
        // 20, the target is x = 6.
        m.ball!.Pass(taker, mate, Vector3.Lerp(m.ball.Transform.Position, mate.Transform.Position, 0.3f), false, null);
    }

    /// <summary>
    /// Puts the ball at one point, has a left-team midfielder kick it to another with no receiver,
    /// and waits up to 240 frames, four seconds, for the expected pause state.
    /// </summary>
    void KickOut(PtMatch m, Vector3 from, Vector3 to, PtMatch.states pre)
    {
        // The kicker's side matters: the left team attacks the goal at the greatest x, so its ball
        // over that end line gives a goal kick and not a corner.
        var kicker = m.leftTeam!.GetFirstPlayer(PtPlayer.positions.midfielder, null)!;
        m.ball!.SetPosition(from);
        m.SetBallPlayer(kicker, true);
        m.ball.Pass(kicker, null, to, false, null);
        Assert.True(host.RunUntil(() => m.state == pre, 240), $"no {pre}; the match is in {m.state}");
    }

    [Fact]
    public void TheOutMarkerShowsAtEachOutSpotThroughThePauseAndGoesWhenTheSetPieceBegins()
    {
        var m = LaunchInOpenPlay();
        var markers = PtMarkersManager.Instance!;
        var marker = markers.markerBallOut!;
        Assert.NotNull(markers.markerMouse);
        Assert.False(marker.ActiveSelf);
        Assert.False(markers.markerMouse!.ActiveSelf);
        // The height of the ball's centre when it rests on the ground.
        float y = m.field!.GroundY + m.ball!.radius;

        // From 3 m inside the side line the kick is aimed 15 m beyond it, so the ball surely
        // crosses.
        KickOut(m, new Vector3(5, y, m.field.PlayArea.max.Z - 3), new Vector3(8, y, m.field.PlayArea.max.Z + 15),
            PtMatch.states.preThrowIn);
        Assert.True(marker.ActiveInHierarchy);
        Assert.Equal(m.ball.BallOutPosition, marker.Transform.Position);
        // Half a second into the pause the marker must still be there; the wait after it allows up
        // to 70 more frames for the throw-in to begin.
        host.RunFrames(30);
        Assert.Equal(PtMatch.states.preThrowIn, m.state);
        Assert.True(marker.ActiveSelf);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.throwIn, 70));
        Assert.False(marker.ActiveSelf);

        // A second out, over the end line, shows it again at its own spot.
        TakeRestart(m);
        host.RunFrames(5);
        KickOut(m, new Vector3(m.field.PlayArea.max.X - 12, y, 20), new Vector3(m.field.PlayArea.max.X + 10, y, 24),
            PtMatch.states.preGoalKick);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(m.ball.BallOutPosition, marker.Transform.Position);
        // The marker sits on the end line itself, to two decimals, although the kick was aimed 10
        // m past it.
        Assert.Equal(m.field.PlayArea.max.X, marker.Transform.Position.X, 2);
        Assert.True(host.RunUntil(() => m.state == PtMatch.states.goalKick, 70));
        Assert.False(marker.ActiveSelf);

        // Every footballer and the ball have exactly one shadow.
        var shadows = Engine.FindObjectsOfType<PtFakeShadow>();
        var owners = shadows.Select(s => s.owner).ToList();
        var everyone = m.teams.SelectMany(t => t!.players!).Cast<PtPitchObject>().Append(m.ball).ToList();
        // Equal counts together with one match per owner make a one-to-one pairing: a spare shadow
        // fails the first check, and a doubled or missing one the second.
        Assert.Equal(everyone.Count, owners.Count);
        Assert.All(everyone, o => Assert.Single(owners, x => x == o));
    }

    [Theory]
    [InlineData(PtMatch.states.throwIn, false)]
    [InlineData(PtMatch.states.cornerKick, false)]
    [InlineData(PtMatch.states.goalKick, false)]
    [InlineData(PtMatch.states.preThrowIn, true)]
    [InlineData(PtMatch.states.preCornerKick, true)]
    [InlineData(PtMatch.states.play, true)]
    [InlineData(PtMatch.states.kickOff, true)]
    public void OnlyTheStartOfASetPieceHidesTheOutMarker(PtMatch.states state, bool staysShown)
    {
        // The bare match lets the test set any state directly, without playing up to it.
        var bare = new BareMatch(host);
        var (markers, outMarker, mouseMarker) = Manager(rotateSpeed: 0);
        // Setting a position also shows the marker, so both are visible before the state changes.
        markers.SetOutPosition(new Vector3(3, 0.01f, 34));
        markers.SetMousePosition(new Vector3(1, 0, 2));

        bare.match.SetState(state);
        Assert.Equal(staysShown, outMarker.ActiveSelf);
        // Nothing in the match hides the mouse marker once it has been shown.
        Assert.True(mouseMarker.ActiveSelf);
    }

    [Fact]
    public void TheMouseMarkerAppearsAboveThePointAndSpinsInPlace()
    {
        _ = new BareMatch(host);
        var (markers, _, mouse) = Manager(rotateSpeed: 90);
        // These frames also give a hidden marker the chance to turn, which the next check rules
        // out.
        host.RunFrames(2);
        Assert.Same(PtMatch.Instance, markers.match);

        // Hidden, it does not turn.
        var before = mouse.Transform.Rotation;
        host.RunFrames(10);
        Assert.Equal(before, mouse.Transform.Rotation);

        markers.SetMousePosition(new Vector3(4, 0, -6));
        Assert.True(mouse.ActiveSelf);
        Assert.Equal(new Vector3(4, PtMarkersManager.offsetY, -6), mouse.Transform.Position);
        host.RunFrames(60);
        // A second at 90°/s about the world's up axis, without moving.
        Assert.Equal(new Vector3(4, PtMarkersManager.offsetY, -6), mouse.Transform.Position);
        var forward = mouse.Transform.Forward;
        // A level forward vector shows that the turn was about the vertical axis and did not tilt
        // the marker.
        Assert.Equal(0f, forward.Y, 4);
        // 60 frames of 1/60 s at 90° a second make 90°, measured from the starting forward along
        // z. The clamp keeps a rounding error just over 1 from turning the arc cosine into NaN.
        Assert.Equal(90f, MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI, 0);

        markers.ShowMouseMarker(false);
        Assert.False(mouse.ActiveSelf);
        // Showing the marker again needs no new position.
        markers.ShowMouseMarker(true);
        Assert.True(mouse.ActiveSelf);
    }

    [Fact]
    public void AMissingMarkerIsIgnored()
    {
        PtMarkersManager.CreateInstance();
        var markers = PtMarkersManager.Instance!;
        // Attaching null leaves the marker unset, and every call after it, as well as the frames,
        // must cope with that without throwing.
        markers.AttachAndDisableMarker(null, PtMarkersManager.markerTypes.ballOut, 0);
        markers.SetOutPosition(Vector3.One);
        markers.SetMousePosition(Vector3.One);
        markers.ShowOutMarker(true);
        markers.ShowMouseMarker(true);
        host.RunFrames(3);
        Assert.Null(markers.markerBallOut);
        Assert.Null(markers.markerMouse);

        // A marker of no type is only parented and hidden.
        var loose = new SceneObject("loose");
        markers.AttachAndDisableMarker(loose, PtMarkersManager.markerTypes.none, 50);
        Assert.Same(markers.Transform, loose.Transform.Parent);
        Assert.False(loose.ActiveSelf);
        // The speed of 50 makes no difference: without a type the object is not stored as the
        // mouse marker.
        Assert.Null(markers.markerMouse);
    }

    /// <summary>
    /// Makes a manager with two plain objects as its markers, both hidden at first. A test that
    /// needs the manager to know the match must create the BareMatch before calling this, because
    /// the manager looks for it in the one tick run here.
    /// </summary>
    static (PtMarkersManager, SceneObject outMarker, SceneObject mouse) Manager(float rotateSpeed)
    {
        PtMarkersManager.CreateInstance();
        var markers = PtMarkersManager.Instance!;
        var outMarker = new SceneObject("out");
        var mouse = new SceneObject("mouse");
        markers.AttachAndDisableMarker(mouse, PtMarkersManager.markerTypes.mouse, rotateSpeed);
        markers.AttachAndDisableMarker(outMarker, PtMarkersManager.markerTypes.ballOut, 0);
        // The manager takes the match on its first frame.
        Engine.Tick(1f / 60f);
        return (markers, outMarker, mouse);
    }

    // ------------------------------------------------------------------ shadows

    static PtFakeShadow ShadowUnder(PtPitchObject owner, float alpha = 0.5f, Action<PtFakeShadow>? configure = null)
    {
        // The shadow starts as a child of the object it belongs to, and that is how it comes by
        // its owner.
        var obj = new SceneObject("Shadow", owner.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        // This alpha is the template's own; a fade by height multiplies it and does not replace
        // it.
        renderer.material = new Material(new Color(0, 0, 0, alpha), true) { transparent = true };
        var shadow = obj.AddComponent<PtFakeShadow>();
        // Settings are changed before any frame runs, so the shadow's first update already sees
        // them.
        configure?.Invoke(shadow);
        return shadow;
    }

    /// <summary>
    /// A ball of radius 0.11 m, so a centre at y = 0.11 puts its bottom exactly on the ground.
    /// </summary>
    static PtBall Ball(Vector3 at)
    {
        var obj = new SceneObject("Ball");
        obj.Transform.Position = at;
        var ball = obj.AddComponent<PtBall>();
        ball.radius = 0.11f;
        return ball;
    }

    /// <summary>
    /// Scale falls from 1 to 0.5 and fade from 1 to 0.2 in a straight line over 30 m. At 15 m,
    /// halfway, that gives 0.75 and 0.6; at 45 m both stay at their 30 m values.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(15f, 0.75f, 0.6f)]
    [InlineData(30f, 0.5f, 0.2f)]
    [InlineData(45f, 0.5f, 0.2f)]
    public void ABallsShadowShrinksAndFadesWithTheHeightOfItsBottom(float bottom, float scale, float fade)
    {
        var ball = Ball(new Vector3(3, 0.11f, -2));
        var shadow = ShadowUnder(ball, 0.5f, s => { s.alphaOnGround = 1f; s.alphaAtMaxHeight = 0.2f; });
        host.RunFrame();
        var renderer = shadow.GetComponent<MeshRenderer>()!;

        ball.Transform.Position = new Vector3(3, bottom + ball.radius, -2);
        // The update is called directly, so no frame can move the ball away from the height under
        // test.
        shadow.UpdatePosition();

        Assert.Equal(new Vector3(scale), shadow.Transform.LocalScale);
        Assert.Equal(fade, shadow.Alpha, 4);
        // The material's alpha is the template's times the fade, for example 0.5 × 0.6 = 0.3 at 15
        // m.
        Assert.Equal(0.5f * fade, renderer.material.color.a, 4);
        Assert.Equal(new Vector3(3, PtFakeShadow.offsetY, -2), shadow.Transform.Position);
        // By now the shadow hangs under a shared-name holder and no longer under the ball, so the
        // ball's own transform does not carry it.
        Assert.Equal(PtFakeShadow.holderName, shadow.Transform.Parent!.Name);
    }

    [Fact]
    public void WithoutAFadeTheTemplatesAlphaStaysAndTheShadowFollowsTheOwnersFate()
    {
        var ball = Ball(new Vector3(0, 8f, 0));
        var shadow = ShadowUnder(ball, 0.4f);
        host.RunFrame();
        // At 8 m up a fade would already show, so an exact 0.4 proves that the alpha was left
        // alone.
        Assert.Equal(0.4f, shadow.GetComponent<MeshRenderer>()!.material.color.a);

        // Switched off with its owner, then gone with it.
        ball.SceneObject.SetActive(false);
        host.RunFrame();
        // The shadow is no longer the ball's child, so it has to hide itself; the renderer is
        // checked for that reason.
        Assert.False(shadow.GetComponent<MeshRenderer>()!.visible);
        ball.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.True(shadow.GetComponent<MeshRenderer>()!.visible);
        SceneObject.Destroy(ball.SceneObject);
        // The shadow has to notice that its owner is gone and then be destroyed itself, which may
        // take more than one frame.
        host.RunFrames(2);
        Assert.True(shadow.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFootballersShadowTurnsWithHimOnlyWhenAsked(bool updateRotation)
    {
        var player = new SceneObject("Footballer").AddComponent<PtPlayer>();
        player.Transform.Position = new Vector3(10, 0, 5);
        var shadow = ShadowUnder(player, configure: s => s.updateRotation = updateRotation);
        host.RunFrame();
        // A footballer switches himself off on his first frame until his team lines him up.
        player.SceneObject.SetActive(true);
        host.RunFrame();

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        player.Transform.Rotation = turned;
        // The height of 0.6 must not reach the shadow, which stays at its fixed offset above the
        // ground.
        player.Transform.Position = new Vector3(12, 0.6f, 4);
        host.RunFrame();

        Assert.Same(player, shadow.owner);
        Assert.Equal(new Vector3(12, PtFakeShadow.offsetY, 4), shadow.Transform.Position);
        var expected = updateRotation ? turned : Quaternion.Identity;
        // The dot product of two unit quaternions is close to 1 when they are the same rotation,
        // which leaves room for rounding.
        Assert.True(Quaternion.Dot(expected, shadow.Transform.Rotation) > 0.9999f, $"rotation {shadow.Transform.Rotation}");
    }

    [Theory]
    // Straight down: directly below the ball's bottom.
    [InlineData(0f, -1f, 0f, true, 2f, 2f)]
    // Down at 45° along +x from a bottom 2 m up: as far along as it drops to the plane.
    [InlineData(1f, -1f, 0f, true, 3.99f, 2f)]
    // Along the horizon or upwards: no hit, the shadow stays where it was.
    [InlineData(1f, 0f, 0f, false, 0f, 2f)]
    [InlineData(0f, 1f, 0f, false, 0f, 2f)]
    // Below the shadow plane the ray starts just above it and still lands.
    [InlineData(0f, -1f, 0f, true, 2f, -0.5f)]
    public void AlongALightTheShadowLandsWhereTheRayMeetsTheGround(float dx, float dy, float dz, bool hits, float expectedX,
        float bottom)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Position = new Vector3(0, 50, 0);
        // The up vector must not be parallel to the view direction, so z takes over when the light
        // points nearly straight up or down.
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(dx, dy, dz), MathF.Abs(dy) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        sun.AddComponent<Light>();

        var ball = Ball(new Vector3(0, 0.11f, 0));
        var shadow = ShadowUnder(ball, configure: s => s.useLight = true);
        host.RunFrame();
        Assert.NotNull(shadow.sceneLight);
        var before = shadow.Transform.Position;

        ball.Transform.Position = new Vector3(2, bottom + ball.radius, 0);
        shadow.UpdatePosition();

        var p = shadow.Transform.Position;
        if (!hits)
        {
            // The ball has moved to x = 2, so an unchanged position shows that a miss does not
            // fall back to the spot below it.
            Assert.Equal(before, p);
            return;
        }
        // For the 45° ray the bottom is 2 m up and the plane 0.01 m, so it drops 1.99 m and
        // travels as far along x: 2 + 1.99 = 3.99.
        Assert.Equal(expectedX, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(PtFakeShadow.offsetY, p.Y, 4);
    }

    [Fact]
    public void AShadowIsWrittenOnlyWhenItsPlaceChangesAndEveryShadowFollowsATurningLight()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Position = new Vector3(0, 50, 0);
        sun.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        sun.AddComponent<Light>();
        // Both balls have their bottoms at 2.11 - 0.11 = 2 m.
        var ball = Ball(new Vector3(1, 2.11f, 0));
        var other = Ball(new Vector3(-3, 2.11f, 0));
        var shadow = ShadowUnder(ball, configure: s => s.useLight = true);
        var second = ShadowUnder(other, configure: s => s.useLight = true);
        host.RunFrames(2);
        Assert.Equal(1f, shadow.Transform.Position.X, 4);

        // The stamp changes when the transform is written, so it reveals even a write of the same
        // position.
        int stamp = shadow.Transform.WorldStamp;
        host.RunFrames(3);
        Assert.Equal(stamp, shadow.Transform.WorldStamp);   // nothing moved, nothing written

        shadow.Transform.Position = new Vector3(9, 9, 9);   // moved by something else: put back
        host.RunFrame();
        Assert.True(Vector3.Distance(new Vector3(1, PtFakeShadow.offsetY, 0), shadow.Transform.Position) < 1e-4f);

        // The sun turns to 45°: both shadows take the new ray in the same frame, 1.99 m along from bottoms 2 m up.
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(1, -1, 0), Vector3.UnitY);
        host.RunFrame();
        Assert.Equal(2.99f, shadow.Transform.Position.X, 3);
        // The second ball starts from x = -3, and the same 1.99 m brings its shadow to -1.01. It
        // must not lag a frame behind the first.
        Assert.Equal(-1.01f, second.Transform.Position.X, 3);

        // Nobody watching: the shadow waits where it is, and catches up on the first drawn frame.
        host.Draws = false;
        ball.Transform.Position += new Vector3(4, 0, 0);
        host.RunFrames(2);
        Assert.Equal(2.99f, shadow.Transform.Position.X, 3);
        host.Draws = true;
        host.RunFrame();
        // The ball moved 4 m along x while nobody watched, so the shadow goes from 2.99 to 6.99 in
        // one frame.
        Assert.Equal(6.99f, shadow.Transform.Position.X, 3);
    }

    [Fact]
    public void ALightOfAnotherKindIsNotUsed()
    {
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        var ball = Ball(new Vector3(1, 5f, 1));
        var shadow = ShadowUnder(ball, configure: s => s.useLight = true);
        host.RunFrame();
        // The point light is the only light here, so the shadow finds none to use and falls
        // straight down as if useLight were off.
        Assert.Null(shadow.sceneLight);
        Assert.Equal(new Vector3(1, PtFakeShadow.offsetY, 1), shadow.Transform.Position);
    }
}
