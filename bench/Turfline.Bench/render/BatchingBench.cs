using BenchmarkDotNet.Attributes;
using Turfline.Bench.Match;
using Turfline.Platform;

namespace Turfline.Bench.Render;

/// <summary>
/// What the window's renderer does on the CPU for one match frame: sort every mesh renderer of
/// an 11-a-side match into batches, pose the moving ones into their streams and cull. The
/// stands and pitch are kept from earlier frames, as in a running match.
/// </summary>
[MemoryDiagnoser]
public class BatchingBench
{
    HeadlessHost host = null!;
    readonly RenderBatcher batcher = new();
    Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        var session = BenchMatch.Prepare(seed: 1);
        host = session.Host;
        // What the renderer batches is only posed while a host draws.
        host.Draws = true;
        var match = BenchMatch.Launch(session, 90);
        if (!host.RunUntil(() => match.state == PtMatch.states.play, 600))
            throw new InvalidOperationException("the kick-off never went into open play");
        camera = Camera.Main ?? throw new InvalidOperationException("the match has no camera");
        for (int i = 0; i < RenderBatcher.SettleFrames * 2; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// BatchingBench: {MeshRenderer.All.Count} renderers in {batcher.DrawCount} draws");
        StaticState.ResetAll();
    }

    void Step()
    {
        host.RunFrame();
        Build();
    }

    void Build()
    {
        var viewProjection = camera.ViewMatrix *
            RenderBatcher.Perspective(camera.fieldOfView, camera.Aspect, camera.nearClipPlane, camera.farClipPlane);
        batcher.Build(MeshRenderer.All, viewProjection, camera.Transform.Position);
    }

    [Benchmark(Description = "match frame: batch every renderer (the match moves on between calls)")]
    public void BatchMatchFrame() => Step();

    [Benchmark(Description = "match frame: simulation only, for comparison")]
    public void SimulationOnly() => host.RunFrame();
}
