using BenchmarkDotNet.Attributes;
using Turfline;
using Turfline.Platform;

namespace Turfline.Bench;

/// <summary>
/// One engine frame with a thousand live behaviours that each do a little work in Update and
/// FixedUpdate. Steady-state frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineLoopBenchmark
{
    sealed class Worker : Behaviour
    {
        public float speed = 1f;
        public float travelled;
        public int steps;

        protected internal override void Update() => travelled += speed * GameTime.DeltaTime;
        protected internal override void FixedUpdate() => steps++;
    }

    [Params(1000)]
    public int behaviours;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        for (int i = 0; i < behaviours; i++)
            new SceneObject($"worker {i}").AddComponent<Worker>().speed = 1f + i % 7;
        // Starts and the first list growth happen here, not in the measured frames.
        for (int i = 0; i < 10; i++) Engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => StaticState.ResetAll();

    /// <summary>A 60 Hz frame: updates every frame, a 0.02 s fixed step on most frames.</summary>
    [Benchmark]
    public void EngineTick() => Engine.Tick(1f / 60f);
}
