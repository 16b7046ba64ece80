using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Platform;

/// <summary>Renderers and sound sources leave the engine's lists with their objects, however they were moved about.</summary>
public sealed class ObjectListLeakTests : EngineTest
{
    const string loadingScene = "LeakLoading";

    [Fact]
    public void Back_to_back_matches_leave_the_lists_and_the_heap_as_the_first_did()
    {
        Content.RegisterAll();
        Scenes.Register(loadingScene, () => _ = new SceneObject("Loading"));

        (int renderers, int sources, long heap) first = default;
        for (int i = 0; i < 20; i++)
        {
            PlayOneMatch();
            var now = (MeshRenderer.All.Count, AudioSource.All.Count, i is 0 or 19 ? SettledHeap() : 0);
            if (i == 0) first = now;
            else
            {
                Assert.Equal(first.renderers, now.Item1);
                Assert.Equal(first.sources, now.Item2);
            }
            if (i == 19)
                // Things built the first time they are needed (about 0.3 MB, once) may come after the
                // first match; a match's objects left behind would be far more, every match.
                Assert.InRange(now.Item3 - first.heap, long.MinValue, 512 * 1024);
        }
    }

    /// <summary>Makes a child with a renderer in its own Awake, as particle emitters do.</summary>
    sealed class SpawnsChildOnAwake : Behaviour
    {
        protected internal override void Awake() => new SceneObject("child", Transform).AddComponent<MeshRenderer>();
    }

    [Fact]
    public void A_child_made_during_its_parents_awake_is_listed_once_and_leaves_with_it()
    {
        // Built as a scene is: the waking walk then meets the new child as well.
        Scenes.Register("Spawner", () => new SceneObject("parent").AddComponent<SpawnsChildOnAwake>());
        Scenes.Register(loadingScene, () => _ = new SceneObject("Loading"));
        Assert.True(Scenes.LoadImmediate("Spawner"));
        Assert.Single(MeshRenderer.All);
        Assert.True(Scenes.LoadImmediate(loadingScene));
        Assert.Empty(MeshRenderer.All);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Moving_a_renderer_lists_it_by_where_it_ends_up(bool newParentActive, int listed)
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.SetActive(newParentActive);
        var obj = new SceneObject("obj", a.Transform);
        obj.AddComponent<MeshRenderer>();
        obj.Transform.SetParent(b.Transform);
        obj.Transform.SetParent(a.Transform);
        obj.Transform.SetParent(b.Transform);
        Assert.Equal(listed, MeshRenderer.All.Count);
        Engine.Destroy(obj);
        host.RunFrame();
        Assert.Empty(MeshRenderer.All);
    }

    void PlayOneMatch()
    {
        Assert.True(PtMatch.Start(HeadlessSession.Watched(MatchKit.teamA, MatchKit.teamB, 0.15f) with { LoadingScene = loadingScene }));
        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.fullTime, 60 * 60 * 5));
        // Away from the pitch, as going back to the menus would: only the run's own objects are left.
        Assert.True(Scenes.Load(loadingScene));
        host.RunFrames(2);
    }

    static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
