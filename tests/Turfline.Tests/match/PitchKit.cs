/*
 * Loads the green pitch and a ball for tests, and supplies a bare pitch object to play the part of
 * a footballer. Load comes first when an object needs a field. Load, Ball and PitchProbe.At each
 * run a frame so that new components have started before they are used; Place runs none, so the
 * test decides when the ball begins to move.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Match;

/// <summary>The real "green" pitch and ball, loaded headless, without a match.</summary>
static class PitchKit
{
    public const string scene = "TestPitch";

    public static PtFieldProperties Load(HeadlessHost host, Action<PtFieldProperties>? configure = null, bool debugKicker = false)
    {
        BallContent.Register();
        Scenes.Register(scene, () =>
        {
            var field = PitchScene.Build(PitchLook.Green);
            if (!debugKicker) field.gameplay!.Transform.Find("Debug Ball Kicker")!.SceneObject.SetActive(false);
            // Runs before the first frame, so the field builds its grid from the changed values.
            configure?.Invoke(field);
        });
        Scenes.LoadImmediate(scene);
        host.RunFrame();
        return PtFieldProperties.Instance!;
    }

    public static PtBall Ball(HeadlessHost host, string path = BallContent.defaultPath)
    {
        var ball = Templates.Instantiate(path)!.GetComponent<PtBall>()!;
        host.RunFrame();
        return ball;
    }

    /// <summary>Puts the ball somewhere with a velocity, body and transform together.</summary>
    public static void Place(PtBall ball, Vector3 position, Vector3 velocity = default)
    {
        // Stopping comes first; done last it would wipe out the new velocity.
        ball.StopMoving();
        ball.SetPosition(position);
        ball.rb!.Velocity = velocity;
    }
}

/// <summary>An object on the pitch that refreshes its zone like a footballer, with a footballer's weight.</summary>
sealed class PitchProbe : PtPitchObject
{
    public PtTeam? team;
    public bool autoUpdate = true;

    protected internal override void Awake()
    {
        objectType = objectTypes.player;
        gridWeight = 1;
    }

    protected internal override void Update()
    {
        if (autoUpdate) UpdateZoneAndVisibility(GameTime.DeltaTime, false, team, field);
    }

    public static PitchProbe At(Vector3 position, HeadlessHost host, PtTeam? team = null)
    {
        var obj = new SceneObject("Probe");
        obj.Transform.Position = position;
        var p = obj.AddComponent<PitchProbe>();
        p.team = team;
        host.RunFrame();
        // Passing true settles the zone at once, without the wait that applies when Update passes
        // false.
        p.UpdateZoneAndVisibility(0, true, p.team, p.field);
        return p;
    }
}
