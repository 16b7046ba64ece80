using System.Numerics;
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>The footballer's effect templates: the dust and torn grass kicked up by a slide.</summary>
public static class FootballerEffects
{
    public const string slideTackleDustPath = "Effects/SlideTackleDust";

    /// <summary>The slide's dust template, registered on first use.</summary>
    public static SceneObject? SlideTackleDust()
    {
        if (!Templates.Exists(slideTackleDustPath)) Templates.Register(slideTackleDustPath, BuildSlideDust);
        return Templates.Load(slideTackleDustPath);
    }

    [AssetCache] static Mesh? puff;

    static SceneObject BuildSlideDust()
    {
        var root = new SceneObject("SlideTackleDust");
        var e = root.AddComponent<ParticleEmitter>();
        e.maxParticles = 18;
        e.emitRate = 26;
        e.burst = 5;
        e.duration = 0.9f;
        e.lifetime = 0.7f;
        // Thrown up and back from the sliding boots.
        e.direction = Vector3.Normalize(new Vector3(0, 1f, -0.6f));
        e.spread = 0.7f;
        e.startSpeedMin = 0.8f;
        e.startSpeedMax = 2.2f;
        e.gravity = -3f;
        e.drag = 2.5f;
        e.startSize = 0.1f;
        e.endSize = 0.42f;
        e.color = new Color(0.55f, 0.52f, 0.36f, 0.7f);
        e.mesh = puff ??= Puff();
        return root;
    }

    /// <summary>A unit octahedron: reads as a soft clump from any side for eight triangles.</summary>
    static Mesh Puff()
    {
        var a = new MeshAssembler();
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        Vector3[] ring = { new(0.5f, 0, 0), new(0, 0, 0.5f), new(-0.5f, 0, 0), new(0, 0, -0.5f) };
        for (int i = 0; i < 4; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % 4];
            var mid = (p + q) * 0.5f;
            // Degenerate quads (two corners the same) make the triangles.
            a.Quad(top, p, q, q, Vector3.Normalize(mid + top), Color.White);
            a.Quad(bottom, q, p, p, Vector3.Normalize(mid + bottom), Color.White);
        }
        return a.Build("dust.puff");
    }
}
