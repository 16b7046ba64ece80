using Turfline.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Turfline.Tests;

[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineGroup { }

/// <summary>
/// Base of tests that touch the engine or game statics: a clean world and a log capture per
/// test, and a headless host to step frames.
/// </summary>
[Collection("engine")]
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<string> log;

    protected EngineTest()
    {
        StaticState.ResetAll();
        log = Log.StartCapture();
        // Tests read what a frame drew: the host stands in for a window.
        host = new HeadlessHost { Draws = true };
    }

    public virtual void Dispose()
    {
        StaticState.ResetAll();
        Log.Reset();
        GC.SuppressFinalize(this);
    }
}
