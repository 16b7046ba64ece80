using System.Numerics;

namespace Turfline.Platform;

/// <summary>
/// A cheap particle system: a fixed pool of small meshes, each its own renderer and material,
/// thrown out from the emitter and faded and grown over their life. Simulated in world space in
/// the per-frame update, without allocating; its own random stream leaves the game's untouched.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public int maxParticles = 16;
    /// <summary>Particles per second while emitting; <see cref="burst"/> more at the start.</summary>
    public float emitRate = 30f;
    public int burst = 4;
    /// <summary>Seconds of emission after Play; 0 = until Stop.</summary>
    public float duration;
    public float lifetime = 0.8f;
    public float startSpeedMin = 0.5f, startSpeedMax = 1.5f;
    /// <summary>Initial direction in the emitter's space, spread by <see cref="spread"/> (0..1).</summary>
    public Vector3 direction = Vector3.UnitY;
    public float spread = 0.6f;
    public float gravity = -2f;
    public float drag = 2f;
    public float startSize = 0.12f, endSize = 0.4f;
    public Color color = new(0.6f, 0.55f, 0.45f, 0.6f);
    public Mesh? mesh;
    public int seed = 1;

    struct Particle
    {
        public Vector3 position, velocity;
        public float age, life;
    }

    Particle[] particles = Array.Empty<Particle>();
    MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    RandomGenerator random = new(1);
    bool emitting;
    float emitted, elapsed;
    int alive;

    public bool IsEmitting => emitting;
    public int AliveCount => alive;
    public bool IsPlaying => emitting || alive > 0;

    protected internal override void Awake()
    {
        random = new RandomGenerator(seed);
        particles = new Particle[Math.Max(0, maxParticles)];
        renderers = new MeshRenderer[particles.Length];
        var m = mesh ?? MeshBuilder.Box(Vector3.One);
        for (int i = 0; i < renderers.Length; i++)
        {
            var o = new SceneObject("particle", Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = m;
            r.material = new Material(color) { transparent = color.a < 1f };
            r.castShadows = false;
            r.visible = false;
            renderers[i] = r;
        }
    }

    public void Play()
    {
        emitting = true;
        elapsed = 0;
        emitted = 0;
        for (int i = 0; i < burst; i++) Emit();
    }

    /// <summary>Stops emitting; the particles in the air live out their time.</summary>
    public void Stop() => emitting = false;

    /// <summary>Stops and hides every particle at once.</summary>
    public void Clear()
    {
        emitting = false;
        for (int i = 0; i < particles.Length; i++)
        {
            particles[i].life = 0;
            renderers[i].visible = false;
        }
        alive = 0;
    }

    protected internal override void OnDisable() => Clear();

    void Emit()
    {
        for (int i = 0; i < particles.Length; i++)
        {
            if (particles[i].life > 0) continue;
            var dir = Transform.TransformDirection(direction);
            var jitter = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * spread;
            var d = dir + jitter;
            if (d.LengthSquared() > 1e-6f) d = Vector3.Normalize(d);
            particles[i] = new Particle
            {
                position = Transform.Position,
                velocity = d * random.Range(startSpeedMin, startSpeedMax),
                age = 0,
                life = lifetime * random.Range(0.7f, 1.2f),
            };
            renderers[i].visible = true;
            alive++;
            return;
        }
    }

    protected internal override void Update() => Simulate(GameTime.DeltaTime);

    public void Simulate(float dt)
    {
        if (emitting)
        {
            elapsed += dt;
            emitted += emitRate * dt;
            while (emitted >= 1f)
            {
                emitted -= 1f;
                Emit();
            }
            if (duration > 0 && elapsed >= duration) emitting = false;
        }
        if (alive == 0) return;
        float damp = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.life <= 0) continue;
            p.age += dt;
            var r = renderers[i];
            if (p.age >= p.life)
            {
                p.life = 0;
                r.visible = false;
                alive--;
                continue;
            }
            p.velocity = p.velocity * damp + new Vector3(0, gravity * dt, 0);
            p.position += p.velocity * dt;
            if (p.position.Y < 0.02f) p.position.Y = 0.02f;
            float f = p.age / p.life;
            var t = r.Transform;
            t.Position = p.position;
            float size = startSize + (endSize - startSize) * f;
            t.LocalScale = new Vector3(size, size * 0.8f, size);
            var c = color;
            r.material.color = new Color(c.r, c.g, c.b, c.a * (1f - f) * (1f - f));
        }
    }
}
