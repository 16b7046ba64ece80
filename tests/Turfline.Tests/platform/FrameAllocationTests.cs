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

    [Fact]
    public void SwitchingOnManySoundSourcesMidMatchAllocatesNothing()
    {
        // A full match has some sixty sources live; a keeper's dive switching on one more must not
        // grow the registry of live sources in the middle of play.
        static SceneObject[] Inactive<T>(int count) where T : Behaviour, new()
        {
            var objects = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                objects[i] = new SceneObject(typeof(T).Name);
                objects[i].SetActive(false);
                objects[i].AddComponent<T>();
            }
            return objects;
        }
        // The engine's own lists grow here, with as many plain behaviours waking up and going.
        var workers = Inactive<Worker>(200);
        foreach (var o in workers) o.SetActive(true);
        host.RunFrame();
        foreach (var o in workers) Engine.Destroy(o);
        var objects = Inactive<AudioSource>(200);
        host.RunFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in objects) o.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(objects.Length, AudioSource.All.Count);
    }
}
