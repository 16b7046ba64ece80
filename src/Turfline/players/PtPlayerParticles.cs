using Turfline.Platform;

namespace Turfline.Players;

/// <summary>
/// The footballer's effects: the slide's dust, made from the pitch's effect template on the first
/// frame, and every other particle system on the footballer. All stop when it is enabled or disabled.
/// </summary>
public class PtPlayerParticles : Behaviour
{
    public ParticleEmitter? slideTackle;
    public readonly List<ParticleEmitter> allParticles = new();

    protected internal override void Start()
    {
        var template = PtFieldProperties.Instance?.slideTackleEffect;
        if (template != null && slideTackle == null)
        {
            var fx = Engine.Instantiate(template, Transform);
            if (fx != null)
            {
                fx.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                fx.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                slideTackle = fx.GetComponentInChildren<ParticleEmitter>(true);
            }
        }
        allParticles.Clear();
        SceneObject.GetComponentsInChildren(allParticles, true);
        StopAllParticles();
    }

    protected internal override void OnEnable() => StopAllParticles();
    protected internal override void OnDisable() => StopAllParticles();

    /// <summary>Starts the system and the systems below it; nothing for none.</summary>
    public void Play(ParticleEmitter? system)
    {
        if (system == null || system.IsDestroyed) return;
        system.Play();
        for (int i = 0; i < allParticles.Count; i++)
        {
            var p = allParticles[i];
            if (p != system && !p.IsDestroyed && p.Transform.IsChildOf(system.Transform)) p.Play();
        }
    }

    /// <summary>Stops the system and the systems below it from emitting; nothing for none.</summary>
    public void Stop(ParticleEmitter? system)
    {
        if (system == null || system.IsDestroyed) return;
        system.Stop();
        for (int i = 0; i < allParticles.Count; i++)
        {
            var p = allParticles[i];
            if (p != system && !p.IsDestroyed && p.Transform.IsChildOf(system.Transform)) p.Stop();
        }
    }

    public void StopAllParticles()
    {
        for (int i = 0; i < allParticles.Count; i++) Stop(allParticles[i]);
        Stop(slideTackle);
    }
}
