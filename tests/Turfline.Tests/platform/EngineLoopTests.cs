/*
 * Checks the engine's frame loop and object life cycle: the order of callbacks, fixed steps,
 * deferred destruction, scenes, templates, timers, activity and faults. Small behaviours nested in
 * the class record what the engine calls on them, and the tests run frames through a host and
 * compare the record. Scenes and templates are registered as builder functions under a name and
 * built on demand. The engine's state is static, so objects and settings are shared by whatever
 * runs in the same test.
 */
using System.Collections;
using CsCheck;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

public sealed class EngineLoopTests : EngineTest
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by all recorders, so the order of callbacks across different objects can be
        /// compared.
        /// </summary>
        public static readonly List<string> events = new();
        public string tag = "";
        public int updates, fixedUpdates, lateUpdates;
        public Action? onUpdate;
        protected internal override void Awake() => events.Add($"{tag}.Awake");
        protected internal override void OnEnable() => events.Add($"{tag}.OnEnable");
        protected internal override void Start() => events.Add($"{tag}.Start@{GameTime.FrameCount}");
        /// <summary>
        /// Counts and records before calling onUpdate, so the event is in the list even if the hook
        /// creates or destroys objects.
        /// </summary>
        protected internal override void Update() { updates++; events.Add($"{tag}.Update@{GameTime.FrameCount}"); onUpdate?.Invoke(); }
        protected internal override void FixedUpdate() => fixedUpdates++;
        protected internal override void LateUpdate() => lateUpdates++;
        protected internal override void OnDisable() => events.Add($"{tag}.OnDisable");
        protected internal override void OnDestroy() => events.Add($"{tag}.OnDestroy");
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the static list before each one.
    /// </summary>
    public EngineLoopTests() => Recorder.events.Clear();

    [Fact]
    public void LifeCycleRunsInOrderAndStartPrecedesFirstUpdate()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.tag = "a";
        // AddComponent has already run Awake and OnEnable by the time it returns.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.events); // tag set after Awake

        Recorder? spawned = null;
        r.onUpdate = () =>
        {
            // The hook runs every frame; this keeps it to one spawn.
            if (spawned != null) return;
            var o = new SceneObject("b");
            spawned = o.AddComponent<Recorder>();
            spawned.tag = "b";
        };
        host.RunFrames(3);

        Assert.Equal(3, r.updates);
        Assert.Equal(3, r.lateUpdates);
        // Created during frame 1's update: starts at the beginning of frame 2, updates from then on.
        Assert.Contains("b.Start@2", Recorder.events);
        Assert.True(Recorder.events.IndexOf("b.Start@2") < Recorder.events.IndexOf("b.Update@2"));
        Assert.DoesNotContain("b.Update@1", Recorder.events);
        // Frames 2 and 3 out of the three that were run.
        Assert.Equal(2, spawned!.updates);
    }

    /// <summary>
    /// The counts imply a step of 0.02 s. A frame of 1/60 s holds less than one step and a frame of
    /// 0.1 s holds five, so time left over has to carry into the next frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 100, 100)]
    [InlineData(0.1f, 10, 50)]
    public void FixedStepsFollowScaledTime(float frameTime, int frames, int expectedSteps)
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        var h = new HeadlessHost(frameTime);
        h.RunFrames(frames);
        Assert.Equal(expectedSteps, r.fixedUpdates);
        Assert.Equal(frames, r.updates);
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrame()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var pr = parent.AddComponent<Recorder>(); pr.tag = "p";
        var cr = child.AddComponent<Recorder>(); cr.tag = "c";
        bool seenAfterDestroy = false;
        pr.onUpdate = () =>
        {
            SceneObject.Destroy(parent);
            // Stored rather than asserted here, because the engine catches and logs exceptions
            // from Update, and a failed assert would be swallowed.
            seenAfterDestroy = !parent.IsDestroyed && Engine.Find("c") != null;
        };
        host.RunFrame();
        Assert.True(seenAfterDestroy);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(Engine.Find("p"));
        Assert.Contains("c.OnDisable", Recorder.events);
        Assert.Contains("c.OnDestroy", Recorder.events);
        host.RunFrame();
        // The second frame must not update the destroyed parent again.
        Assert.Equal(1, pr.updates);
        Assert.Equal(0, Engine.BehaviourCount);
    }

    [Fact]
    public void PersistentObjectsSurviveSceneLoadsAndOthersAreDestroyed()
    {
        Scenes.Register("one", () => new SceneObject("local").AddComponent<Recorder>().tag = "local");
        Scenes.Register("two", () => _ = new SceneObject("fresh"));
        var loaded = new List<string>();
        Scenes.SceneLoaded += s => loaded.Add(s.Name);
        Assert.True(Scenes.LoadImmediate("one"));
        var keep = new SceneObject("keep");
        keep.AddComponent<Recorder>().tag = "keep";
        keep.DontDestroyOnLoad();

        // Load only asks for the change, which happens at the end of the frame; LoadImmediate
        // above builds the scene at once.
        Assert.True(Scenes.Load("two"));
        Assert.NotNull(Engine.Find("local")); // not before the end of the frame
        host.RunFrame();
        Assert.Equal("two", Scenes.ActiveSceneName);
        Assert.Null(Engine.Find("local"));
        Assert.NotNull(Engine.Find("keep"));
        Assert.NotNull(Engine.Find("fresh"));
        Assert.Contains("local.OnDestroy", Recorder.events);
        Assert.DoesNotContain("keep.OnDestroy", Recorder.events);
        Assert.Equal(new[] { "one", "two" }, loaded);
        // An unknown name is refused with false and a log entry instead of an exception.
        Assert.False(Scenes.Load("missing"));
        Assert.Contains(log, l => l.Contains("missing"));
    }

    [Fact]
    public void AnObjectMarkedPersistentWhileItsSceneIsBuiltSurvivesTheNextLoad()
    {
        // The mark is set inside the builder, before the load has finished, so finishing it must
        // not tie the object to the scene again.
        Scenes.Register("boot", () => new SceneObject("settings").DontDestroyOnLoad());
        Scenes.Register("menu", () => _ = new SceneObject("menuItem"));
        Scenes.LoadImmediate("boot");
        Scenes.LoadImmediate("menu");
        Assert.NotNull(Engine.Find("settings"));
        Assert.NotNull(Engine.Find("menuItem"));
    }

    [Fact]
    public void LoadingATemplateInsideASceneBuilderGivesAPrototype()
    {
        Templates.Register("things/holder", () =>
        {
            var o = new SceneObject("Holder");
            o.AddComponent<Holder>();
            return o;
        });
        Holder? proto = null;
        Scenes.Register("s", () =>
        {
            // Objects made in a scene builder normally come alive, but the template's factory,
            // called from inside one, must still give a sleeping prototype.
            proto = Templates.Load<Holder>("things/holder");
            new SceneObject("other").AddComponent<Holder>();
        });
        Scenes.LoadImmediate("s");
        Assert.NotNull(proto);
        Assert.True(proto!.SceneObject.IsPrototype);
        Assert.False(proto.awoke);
        // Even a search that includes inactive objects leaves the prototype out, so just the one
        // on "other" is found.
        var live = Assert.Single(Engine.FindObjectsOfType<Holder>(true));
        Assert.True(live.awoke);
    }

    sealed class Timed : Behaviour
    {
        public int fired, realTicks;
        public void Fire() => fired++;
        public IEnumerator RealTimeLoop()
        {
            while (true)
            {
                // Waits on real time, so the loop keeps counting while TimeScale is zero.
                yield return new WaitForSecondsRealtime(0.1f);
                realTicks++;
            }
        }
    }

    [Fact]
    public void PausedGameHoldsInvocationsButRealTimeRoutinesRun()
    {
        var t = new SceneObject("t").AddComponent<Timed>();
        t.Invoke(nameof(Timed.Fire), 0.5f);
        t.StartRoutine(t.RealTimeLoop());
        GameTime.TimeScale = 0f;
        host.RunSeconds(2f);
        Assert.Equal(0, t.fired);
        Assert.True(t.IsInvoking(nameof(Timed.Fire)));
        // Two seconds hold at most 20 waits of 0.1 s. A wait can end only on a frame, so a couple
        // may be lost.
        Assert.InRange(t.realTicks, 18, 20);

        GameTime.TimeScale = 1f;
        host.RunSeconds(0.6f);
        // The invocation was held, not dropped, and fires once scaled time runs again.
        Assert.Equal(1, t.fired);

        t.Invoke(nameof(Timed.Fire), 0.2f);
        t.CancelInvoke(nameof(Timed.Fire));
        host.RunSeconds(0.5f);
        Assert.Equal(1, t.fired);
    }

    sealed class Thrower : Behaviour
    {
        public int updates;
        protected internal override void Update()
        {
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AnExceptionIsLoggedOnceAndDoesNotStopOthers()
    {
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Recorder>();
        host.RunFrames(5);
        // Throwing does not switch the behaviour off: it is updated in all five frames, yet the
        // repeated message is logged once.
        Assert.Equal(5, bad.updates);
        Assert.Equal(5, good.updates);
        Assert.Single(log, l => l.Contains("boom"));
    }

    sealed class Holder : Behaviour
    {
        public int value = 1;
        public bool awoke;
        protected internal override void Awake() => awoke = true;
    }

    [Fact]
    public void TemplatePrototypeIsNeverAwakenedAndInstancesAreIndependent()
    {
        Templates.Register("things/holder", () =>
        {
            var root = new SceneObject("Holder");
            root.AddComponent<Holder>().value = 7;
            new SceneObject("child", root.Transform).AddComponent<Recorder>().tag = "child";
            return root;
        });
        var proto = Templates.Load<Holder>("things/holder")!;
        Assert.Equal(7, proto.value);
        Assert.False(proto.awoke);
        Assert.True(proto.SceneObject.IsPrototype);
        // Prototypes stay hidden from searches, even with inactive objects included.
        Assert.Null(Engine.FindObjectOfType<Holder>(true));

        // Given a component, Instantiate clones the whole object and returns the matching
        // component of the clone.
        var a = Engine.Instantiate(proto)!;
        var b = Engine.Instantiate(proto)!;
        Assert.True(a.awoke && b.awoke);
        Assert.Equal(7, a.value); // Awake ran after the factory set the field
        a.value = 99;
        Assert.Equal(7, b.value);
        Assert.Equal(7, proto.value);
        Assert.Equal("Holder(Clone)", a.Name);
        Assert.NotNull(a.SceneObject.Transform.Find("child"));
        // Two instances and no prototype.
        Assert.Equal(2, Engine.FindObjectsOfType<Holder>().Count);
        Assert.Null(Templates.Load("things/none"));
    }

    [Fact]
    public void AnInstanceMadeUnderALiveParentWakesUpAndRunsUnlessTheParentIsOff()
    {
        Templates.Register("things/holder", () =>
        {
            var root = new SceneObject("Holder");
            root.AddComponent<Holder>();
            new SceneObject("child", root.Transform).AddComponent<Recorder>().tag = "child";
            return root;
        });
        var proto = Templates.Load<Holder>("things/holder")!;
        var parent = new SceneObject("parent");
        var off = new SceneObject("off");
        off.SetActive(false);

        var live = Engine.Instantiate(proto, parent.Transform)!;
        // Under a parent that is off, the clone is built but its Awake is put off.
        var sleeping = Engine.Instantiate(proto, off.Transform)!;
        host.RunFrame();

        Assert.True(live.awoke);
        Assert.Same(parent.Transform, live.Transform.Parent);
        Assert.Equal(parent.Scene, live.SceneObject.Scene);
        Assert.Equal(1, live.GetComponentInChildren<Recorder>()!.updates);
        Assert.False(sleeping.awoke);
        off.SetActive(true);
        // Awake runs inside SetActive, with no frame in between.
        Assert.True(sleeping.awoke);
    }

    [Fact]
    public void DeactivatingASubtreeDisablesItAndLookUpsCanStillFindIt()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var r = child.AddComponent<Recorder>(); r.tag = "c";
        host.RunFrame();
        root.SetActive(false);
        Assert.Contains("c.OnDisable", Recorder.events);
        host.RunFrame();
        Assert.Equal(1, r.updates);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        // The same search finds the recorder or not depending on includeInactive, because its own
        // flag is still on and only its parent is off.
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(Engine.FindObjectOfType<Recorder>());
        Assert.Same(r, Engine.FindObjectOfType<Recorder>(includeInactive: true));
        root.SetActive(true);
        host.RunFrame();
        // The update count picks up from 1, so the frame spent switched off added nothing.
        Assert.Equal(2, r.updates);
    }

    /// <summary>
    /// Mirrors the enable callbacks: a missed or wrongly ordered one leaves the lamp in the wrong
    /// state.
    /// </summary>
    sealed class Lamp : Behaviour
    {
        public bool on;
        protected internal override void OnEnable() => on = true;
        protected internal override void OnDisable() => on = false;
    }

    /// <summary>
    /// The plain definition to compare with: an object is active only if it and all its ancestors
    /// are switched on. It climbs the whole chain each time and keeps nothing.
    /// </summary>
    static bool WalkActive(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    [Fact]
    public void ActivityInTheHierarchyFollowsEveryFlagAndParentChange()
    {
        // Each step switches one of six objects on or off, or moves it under another (or to the top).
        var step = Gen.Select(Gen.Int[0, 5], Gen.Int[-1, 6]);
        step.Array[1, 40].Sample(steps =>
        {
            var objects = Enumerable.Range(0, 6).Select(i => new SceneObject("o" + i)).ToArray();
            var lamps = objects.Select(o => o.AddComponent<Lamp>()).ToArray();
            foreach (var (who, what) in steps)
            {
                var o = objects[who];
                if (what == 6) o.SetActive(!o.ActiveSelf);
                else if (what < 0) o.Transform.SetParent(null);
                else if (!objects[what].Transform.IsChildOf(o.Transform)) o.Transform.SetParent(objects[what].Transform);
                for (int i = 0; i < objects.Length; i++)
                {
                    Assert.Equal(WalkActive(objects[i]), objects[i].ActiveInHierarchy);
                    // Checked with no frame run, so the enable callbacks must arrive during the
                    // change itself.
                    Assert.Equal(objects[i].ActiveInHierarchy, lamps[i].on);
                }
            }
            // All samples use the same engine, so the six objects must go before the next sample
            // makes its own.
            foreach (var o in objects) Engine.DestroyImmediate(o);
            Assert.All(objects, o => Assert.False(o.ActiveInHierarchy));
        }, threads: 1);   // the engine lives on one thread
    }

    sealed class Starter : Behaviour
    {
        public List<string>? log;
        /// <summary>
        /// The list is assigned after AddComponent returns, which is early enough because Start
        /// waits for a frame.
        /// </summary>
        protected internal override void Start() => log!.Add(Name);
    }

    [Fact]
    public void ABehaviourSwitchedOffBeforeItsStartStartsWhenSwitchedOnInTheOrderItWaited()
    {
        var started = new List<string>();
        var a = new SceneObject("a");
        a.AddComponent<Starter>().log = started;
        a.SetActive(false);   // off before its first frame: it waits
        host.RunFrames(5);
        Assert.Empty(started);

        var b = new SceneObject("b");
        b.AddComponent<Starter>().log = started;
        a.SetActive(true);
        host.RunFrame();
        // Object a keeps its earlier place in the queue. Had it been queued afresh when switched
        // on, b would have come first.
        Assert.Equal(new[] { "a", "b" }, started);
    }

    [Fact]
    public void AFaultOutOfAFrameIsLoggedOnceAndTheNextFramesRun()
    {
        int frames = 0;
        // Replaces the loop's tick with one that does the normal work and then throws in frames 1
        // to 3.
        FrameLoop.tick = dt =>
        {
            frames++;
            Engine.Tick(dt);
            if (frames < 4) throw new InvalidOperationException("engine fault");
        };
        DebugDraw.DrawLine(default, System.Numerics.Vector3.One, Color.White);
        host.RunFrames(6);
        Assert.Equal(6, frames);
        // Three identical faults give a single log line.
        Assert.Single(log, l => l == "Frame failed: InvalidOperationException: engine fault");
        // The line drawn before the first frame is gone, so faults in the tick did not keep debug
        // lines from being cleared.
        Assert.Empty(DebugDraw.Lines);
    }
}
