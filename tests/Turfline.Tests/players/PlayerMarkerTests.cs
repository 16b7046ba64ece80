/*
 * Checks which marker object hangs active under a footballer after one frame, given its position,
 * whether a person controls it and whether it has the ball. Each theory row fills the match
 * templates with named marker objects, sets up control and possession, runs a frame and collects
 * the names of the active marker children.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Players;

public sealed class PlayerMarkerTests : EngineTest
{
    static SceneObject? Marker(string name)
    {
        // The object carries the marker's own name, so the instance under the footballer can be
        // recognised later by name.
        string path = "Test/Markers/" + name;
        Templates.Register(path, () => new SceneObject(name));
        return Templates.Load(path);
    }

    [Theory]
    [InlineData(PtPlayer.positions.goalkeeper, true, true, "control ball")]
    [InlineData(PtPlayer.positions.defender, true, true, "control ball defender")]
    [InlineData(PtPlayer.positions.midfielder, true, true, "control ball midfielder")]
    [InlineData(PtPlayer.positions.forward, true, true, "control ball forward")]
    [InlineData(PtPlayer.positions.forward, true, false, "control")]
    [InlineData(PtPlayer.positions.forward, false, true, "ai ball")]
    [InlineData(PtPlayer.positions.forward, false, false, "")]
    public void OneMarkerShowsWhoIsControlledAndWhoHasTheBall(PtPlayer.positions position, bool controlled, bool hasBall, string shown)
    {
        var pitch = new OnThePitch(host);
        var t = new SceneObject("Match templates").AddComponent<PtMatchTemplates>();
        pitch.field.matchTemplates = t;
        t.markerControl = Marker("control");
        t.markerControlBall = Marker("control ball");
        t.markerControlBallDefender = Marker("control ball defender");
        t.markerControlBallMidfielder = Marker("control ball midfielder");
        t.markerControlBallForward = Marker("control ball forward");
        t.markerPass = Marker("pass");
        t.markerAiBall = Marker("ai ball");
        var team = controlled ? pitch.home : pitch.away;
        // An index of -1 means no person is in control; the team and the footballer must agree, so
        // both are set.
        team.userControlIndex = controlled ? 0 : -1;
        var p = pitch.Add(team, new Vector3(-20, 0, 10), position);
        p.UserControlIndex = controlled ? 0 : -1;
        if (hasBall) pitch.match.SetBallPlayer(p, true);

        host.RunFrame();

        var active = new List<string>();
        for (int i = 0; i < p.Transform.ChildCount; i++)
        {
            var child = p.Transform.GetChild(i).SceneObject;
            string name = child.name.Replace("(Clone)", "").Trim();
            // Filtering by name leaves out the footballer's other children.
            if (child.ActiveSelf && (name.StartsWith("control") || name is "pass" or "ai ball")) active.Add(name);
        }
        // Comparing the whole list also fails when two markers are active at once; an empty
        // expected name demands none.
        Assert.Equal(shown.Length == 0 ? Array.Empty<string>() : new[] { shown }, active);
    }
}
