using Turfline.Platform;

namespace Turfline.Tests.Platform;

public sealed class FrameAllocationTests : EngineTest
{
    sealed class Worker : Behaviour
    {
        public float travelled;
        protected internal override void Update() => travelled += GameTime.DeltaTime;
        protected internal override void FixedUpdate() => travelled += 0.01f;
        protected internal override void LateUpdate() => DebugDraw.DrawLine(Transform.Position, Transform.Position + Transform.Up, Color.Red);
    }

    [Fact]
    public void SteadyHeadlessFramesAllocateNothing()
    {
        for (int i = 0; i < 200; i++) new SceneObject("worker").AddComponent<Worker>();
        host.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
