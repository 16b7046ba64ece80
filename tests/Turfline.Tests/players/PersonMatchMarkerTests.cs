/*
 * Starts real matches headlessly and checks which ground markers are active under the footballers.
 * KickOff registers the content, starts a match and runs frames until the kick-off state. A test
 * then switches to open play, hands out the ball, puts a footballer under a person's control and
 * runs at least one frame before reading anything, so that the assertions see what that frame
 * produced. Shown turns the markers into sorted strings, so a whole scene can be compared with a
 * short expected list.
 */
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Players;

/// <summary>A person's match on the real content: the ground markers that show, footballer by footballer.</summary>
public sealed class PersonMatchMarkerTests : EngineTest
{
    const string control = "ControlMarker", controlBall = "ControlBallMarker", defender = "ControlBallDefenderMarker",
        midfielder = "ControlBallMidfielderMarker", forward = "ControlBallForwardMarker", pass = "PassMarker", aiBall = "AiBallMarker";

    /// <summary>
    /// The second side's input comes first because the first side's defaults to the keyboard:
    /// KickOff(ai) is keyboard against computer, KickOff(ai, mouse) is mouse against computer.
    /// </summary>
    PtMatch KickOff(PtInput.inputTypes second, PtInput.inputTypes first = PtInput.inputTypes.keyboard)
    {
        Content.RegisterAll();
        Scenes.Register(HeadlessSession.loadingScene, () => _ = new SceneObject("Loading"));
        Assert.True(PtMatch.Start(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 4) with { Input1 = first, Input2 = second }));
        // The match instance may still be null while frames run, hence the null-conditional read.
        // The limit is 600 frames, 10 s of game time at 60 frames a second.
        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.kickOff, 600));
        return PtMatch.Instance!;
    }

    /// <summary>
    /// Throws when no team has that person, so a wrong set-up fails here and not in a later
    /// assertion.
    /// </summary>
    static PtTeam TeamOf(PtMatch m, int person) => m.teams.First(t => t!.userControlIndex == person)!;
    /// <summary>
    /// A negative index means that no person controls the team. In a match between two people there
    /// is no such team and First throws.
    /// </summary>
    static PtTeam Computer(PtMatch m) => m.teams.First(t => t!.userControlIndex < 0)!;

    /// <summary>Every shown marker of the match, as "footballer: marker" (the clone suffix dropped).</summary>
    static List<string> Shown(PtMatch m)
    {
        var shown = new List<string>();
        foreach (var team in m.teams)
            foreach (var p in team!.players!)
                for (int i = 0; i < p.Transform.ChildCount; i++)
                {
                    // Only direct children of the footballer are looked at; a marker parented
                    // deeper would not be listed.
                    var child = p.Transform.GetChild(i).SceneObject;
                    // Inactive markers are skipped. An active "PassMarker(Clone)" under a
                    // footballer is listed as "PassMarker", and a second active copy would add a
                    // second entry.
                    if (child.ActiveSelf && child.name.EndsWith("Marker(Clone)", StringComparison.Ordinal))
                        shown.Add(p.Name + ": " + child.name[..^"(Clone)".Length]);
                }
        // Sorting makes the result independent of team, squad and child order. The expected list
        // has to be sorted with the same ordinal comparer.
        shown.Sort(StringComparer.Ordinal);
        return shown;
    }

    [Theory]
    [InlineData("controlled, without the ball", PtPlayer.positions.midfielder, false, control)]
    [InlineData("controlled keeper with the ball", PtPlayer.positions.goalkeeper, true, controlBall)]
    [InlineData("controlled defender with the ball", PtPlayer.positions.defender, true, defender)]
    [InlineData("controlled midfielder with the ball", PtPlayer.positions.midfielder, true, midfielder)]
    [InlineData("controlled forward with the ball", PtPlayer.positions.forward, true, forward)]
    public void APersonsMatchShowsTheMarkersOfTheTable(string situation, PtPlayer.positions position, bool hasBall, string marker)
    {
        var m = KickOff(PtInput.inputTypes.ai);
        var mine = TeamOf(m, 0);
        var me = mine.GetFirstPlayer(position, null)!;
        var theirs = Computer(m);
        // Somebody has the ball in each case: without it, the controlled footballer faces a
        // computer midfielder who carries it, which brings in the AI ball marker.
        var holder = hasBall ? me : theirs.GetFirstPlayer(PtPlayer.positions.midfielder, null)!;
        m.SetState(PtMatch.states.play);
        m.SetBallPlayer(holder, true);
        PtMatchInputManager.SetControlPlayer(me, 0);
        host.RunFrame();

        Assert.True(me.IsUserControlled, situation);
        var expected = new List<string> { me.Name + ": " + marker };
        // The person's team-mate he would pass to, or the computer's footballer on the ball.
        if (hasBall)
        {
            // The receiver is read from the team, not fixed in advance, because the choice depends
            // on where the team-mates stand after the frame.
            var receiver = mine.potentialPassPlayer ?? mine.passPlayer;
            Assert.NotNull(receiver);
            expected.Add(receiver!.Name + ": " + pass);
        }
        else expected.Add(holder.Name + ": " + aiBall);
        expected.Sort(StringComparer.Ordinal);
        // Comparing the full lists makes a surplus marker fail the test just as a missing one
        // does.
        Assert.Equal(expected, Shown(m));
    }

    [Theory]
    [InlineData(PtKits.visions.normal)]
    [InlineData(PtKits.visions.deutan)]
    [InlineData(PtKits.visions.tritan)]
    public void EachPersonsMarkerWearsTheirOwnVariantInTheChosenColourVision(PtKits.visions vision)
    {
        var m = KickOff(PtInput.inputTypes.keyboard);
        // The vision changes after the match has started, so markers that already exist have to
        // follow the switch.
        PtColourVision.Set(vision);
        m.SetState(PtMatch.states.play);
        // With nobody on the ball both defenders get the plain control marker, which is the one
        // looked up below.
        m.SetBallPlayer(null, true);
        var chosen = new[] { TeamOf(m, 0).GetFirstPlayer(PtPlayer.positions.defender, null)!,
            TeamOf(m, 1).GetFirstPlayer(PtPlayer.positions.defender, null)! };
        PtMatchInputManager.SetControlPlayer(chosen[0], 0);
        PtMatchInputManager.SetControlPlayer(chosen[1], 1);
        host.RunFrame();
        for (int person = 0; person < 2; person++)
        {
            var p = chosen[person];
            var marker = p.Transform.Find("ControlMarker(Clone)")!.SceneObject;
            Assert.True(marker.ActiveSelf);
            var variants = marker.GetComponent<PtPersonMarker>()!.variants;
            // The variants lie vision by vision, with one entry per person inside each: the vision
            // with value 1 and person 1 give index persons + 1.
            int shown = (int)vision * PtPersonMarker.persons + person;
            // The whole array is compared, so the expected variant must be on and the others off.
            Assert.Equal(Enumerable.Range(0, variants.Length).Select(i => i == shown), variants.Select(v => v!.ActiveSelf));
        }
        // Both people's markers differ in colour as well as shape.
        Assert.NotEqual(MarkersContent.personColours[0], MarkersContent.personColours[1]);
    }

    [Fact]
    public void TheMouseMarkerFollowsThePointerAndThePointedReceiverUsesTheManagersRadius()
    {
        PtSettings.passToMouse = true;
        var m = KickOff(PtInput.inputTypes.ai, PtInput.inputTypes.mouse);
        var mine = TeamOf(m, 0);
        var me = mine.GetFirstPlayer(PtPlayer.positions.midfielder, null)!;
        var mate = mine.players!.First(p => p != me && p.position == PtPlayer.positions.defender);
        m.SetState(PtMatch.states.play);
        m.SetBallPlayer(me, true);
        PtMatchInputManager.SetControlPlayer(me, 0);
        var cam = PtMatchCamera.Instance!.Cam!;
        var manager = PtMatchInputManager.Instance!;
        // No wait between updates of the pointed receiver, since each call of the helper below
        // runs just three frames.
        manager.passToMousePlayerUpdateDelay = 0f;
        // Points 1.5 m beside the defender, frame after frame, as he and the camera move.
        void PointBesideMate(float radius)
        {
            manager.passToMousePlayerRadius = radius;
            for (int i = 0; i < 3; i++)
            {
                var screen = cam.WorldToScreenPoint(mate.Transform.Position + new System.Numerics.Vector3(1.5f, 0, 0));
                Input.Scripted.mousePosition = new System.Numerics.Vector2(screen.X, screen.Y);
                host.RunFrame();
            }
        }

        // The pointer is 1.5 m from the defender, outside a radius of 1 m, so he must not be
        // picked. The 2.5 m radius further down takes him in.
        PointBesideMate(1f);
        var marker = PtMarkersManager.Instance!.markerMouse!;
        Assert.True(marker.ActiveSelf);
        var pointed = me.input!.mousePos;
        Assert.Equal(m.field!.groundY, pointed.Y, 4);
        // Play has the point to the centimetre (its record's), the marker the pointer's exact spot.
        Assert.True(System.Numerics.Vector3.Distance(pointed + new System.Numerics.Vector3(0, PtMarkersManager.offsetY, 0), marker.Transform.Position) < 0.01f);
        // The 0.3 m of slack either side of 1.5 m allows for the defender and the camera moving in
        // the frame after the pointer was placed.
        Assert.InRange(GroundDistance(pointed, mate.Transform.Position), 1.2f, 1.8f);
        Assert.NotSame(mate, mine.potentialPassPlayer);

        PointBesideMate(2.5f);
        Assert.Same(mate, mine.potentialPassPlayer);
    }

    /// <summary>
    /// Height is left out: offsets of 3 in X and 4 in Z give 5 whatever the two Y values are.
    /// </summary>
    static float GroundDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();
}
