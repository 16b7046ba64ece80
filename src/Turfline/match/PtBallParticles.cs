/*
 * Start builds one effect from a template as a child of this object, and the static Play and Stop
 * switch such objects on and off; those listed in allParticles are also switched off when the
 * component is enabled or disabled.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Match;

/// <summary>
/// The ball's effects. Effects are scene objects shown while they play (the engine has no
/// particle systems yet); the shot trail follows the ball.
/// </summary>
public class PtBallParticles : Behaviour
{
    public SceneObject? shotAtGoalTemplate;
    public SceneObject? shotAtGoal;
    public readonly List<SceneObject> allParticles = new();

    protected internal override void Start()
    {
        // A shotAtGoal that is already set is kept: nothing is copied, moved, listed or stopped
        // here.
        if (shotAtGoalTemplate != null && shotAtGoal == null)
        {
            shotAtGoal = Engine.Instantiate(shotAtGoalTemplate, Transform);
            if (shotAtGoal != null)
            {
                shotAtGoal.Transform.LocalPosition = Vector3.Zero;
                allParticles.Add(shotAtGoal);
                Stop(shotAtGoal);
            }
        }
    }

    protected internal override void OnEnable() => StopAll();
    protected internal override void OnDisable() => StopAll();

    void StopAll()
    {
        for (int i = 0; i < allParticles.Count; i++) Stop(allParticles[i]);
    }

    public static void Play(SceneObject? particle)
    {
        // Null or destroyed effects are ignored, and one already active is left running, not
        // restarted.
        if (particle != null && !particle.IsDestroyed && !particle.ActiveSelf) particle.SetActive(true);
    }

    public static void Stop(SceneObject? particle)
    {
        if (particle != null && !particle.IsDestroyed && particle.ActiveSelf) particle.SetActive(false);
    }
}
