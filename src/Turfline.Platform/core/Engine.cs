using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>
/// The live world: every awake behaviour, the frame loop, deferred destruction, scene loads,
/// delayed invocations and routines. Single-threaded and static like the game's own state;
/// <see cref="Reset"/> gives tests a clean world.
/// </summary>
public static class Engine
{
    static readonly List<Behaviour> updateList = new();
    static readonly List<Behaviour> fixedList = new();
    static readonly List<Behaviour> lateList = new();
    static readonly List<Behaviour> allAwake = new();
    static readonly List<Behaviour> pendingStart = new();
    static readonly List<SceneObject> destroyQueue = new();
    static readonly List<(SceneObject obj, double at)> delayedDestroys = new();
    static readonly List<Behaviour> behaviourDestroyQueue = new();
    static readonly List<SceneObject> buildList = new();
    static int buildDepth;
    static bool anyRemoved;
    static double fixedAccumulator;
    /// <summary>Scaled time not yet spent on fixed steps: part of where play stands.</summary>
    internal static double FixedAccumulator { get => fixedAccumulator; set => fixedAccumulator = value; }
    static int treeVersion;
    // Behaviours waiting to start that are switched off stay in the list; a pass over it that
    // started nothing left only such, and they can only come on again through QueueStart (which
    // counts), so until it is called again the next pass would find nothing to do either.
    static int startsQueued, idleAfter;

    internal static readonly Invocations Invokes = new();
    internal static readonly Routines Routines = new();

    /// <summary>Most fixed steps one frame may run; the rest of a long hitch is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Runs after the behaviours' fixed updates in every fixed step (the physics world plugs in here).</summary>
    public static event Action<float>? FixedStepFinished;

    /// <summary>Runs at the very end of each frame, after destruction and scene loads.</summary>
    public static event Action? FrameFinished;

    public static int BehaviourCount => allAwake.Count;
    public static int PendingInvokeCount => Invokes.Count;
    public static int RoutineCount => Routines.Count;
    internal static bool IsBuilding => buildDepth > 0;

    /// <summary>
    /// Changes whenever any object gains, loses or reorders a child or a behaviour, so a list
    /// found by walking a tree can be kept until it does.
    /// </summary>
    internal static int TreeVersion => treeVersion;
    internal static void TreeChanged() => treeVersion++;

    // ---------------------------------------------------------------- frame loop

    /// <summary>One frame: updates, invocations and routines, fixed steps, late updates, then end-of-frame work.</summary>
    public static void Tick(float realDelta)
    {
        GameTime.BeginFrame(realDelta);

        RunPendingStarts();
        // A frame in which the game clock stands is no frame of play.
        bool standing = GameTime.FrameDelta <= 0f;
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updateList[i];
            if (b.started && b.IsActiveAndEnabled && !(standing && b.hooks.play)) SafeHook(b, Hook.Update);
        }

        Invokes.Run();
        Routines.RunFrame();

        fixedAccumulator += GameTime.FrameDelta;
        int steps = 0;
        float fdt = GameTime.FixedDeltaTime;
        while (fixedAccumulator >= fdt - 1e-7 && fdt > 0f)
        {
            fixedAccumulator -= fdt;
            if (++steps > MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            GameTime.AdvanceFixed();
            GameTime.InFixedStep = true;
            try
            {
                RunPendingStarts();
                int m = fixedList.Count;
                for (int i = 0; i < m; i++)
                {
                    var b = fixedList[i];
                    if (b.started && b.IsActiveAndEnabled) SafeHook(b, Hook.FixedUpdate);
                }
                try { FixedStepFinished?.Invoke(fdt); }
                catch (Exception e) { Log.Error($"Fixed step failed: {e.GetType().Name}: {e.Message}"); }
                Routines.RunFixed();
            }
            finally { GameTime.InFixedStep = false; }
        }

        int l = lateList.Count;
        for (int i = 0; i < l; i++)
        {
            var b = lateList[i];
            if (b.started && b.IsActiveAndEnabled && !(standing && b.hooks.play)) SafeHook(b, Hook.LateUpdate);
        }

        EndOfFrame();
        FrameFinished?.Invoke();
    }

    static void RunPendingStarts()
    {
        if (pendingStart.Count == 0 || idleAfter == startsQueued) return;
        // Starting may create more behaviours; they start in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.destroyed || b.started) { pendingStart.RemoveAt(i--); continue; }
            if (!b.IsActiveAndEnabled) continue;
            b.started = true;
            pendingStart.RemoveAt(i--);
            SafeHook(b, Hook.Start);
        }
        idleAfter = startsQueued;
    }

    static void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = GameTime.PreciseTime;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
                if (delayedDestroys[i].at <= now)
                {
                    Destroy(delayedDestroys[i].obj);
                    delayedDestroys.RemoveAt(i);
                }
        }
        // Destroying may queue more (OnDestroy destroying others); drain until empty.
        while (destroyQueue.Count > 0 || behaviourDestroyQueue.Count > 0)
        {
            for (int i = 0; i < behaviourDestroyQueue.Count; i++) DestroyBehaviourNow(behaviourDestroyQueue[i]);
            behaviourDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
        Scenes.ProcessPendingLoad();
        if (anyRemoved) Compact();
    }

    static void Compact()
    {
        anyRemoved = false;
        updateList.RemoveAll(static b => b.destroyed);
        fixedList.RemoveAll(static b => b.destroyed);
        lateList.RemoveAll(static b => b.destroyed);
        allAwake.RemoveAll(static b => b.destroyed);
    }

    // ---------------------------------------------------------------- life cycle

    internal enum Hook { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

    internal static void SafeHook(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(b, e);
        }
    }

    internal static void SafeInvoke(Behaviour b, Action call)
    {
        try { call(); }
        catch (Exception e) { ReportException(b, e); }
    }

    /// <summary>
    /// Logs a behaviour's exception the first time that behaviour throws it; repeats of the same
    /// failure every frame stay quiet so the log stays readable. The game goes on either way.
    /// </summary>
    internal static void ReportException(Behaviour b, Exception e)
    {
        // A fault repeated every frame is told apart by its first stack line, taken without splitting the rest.
        var trace = e.StackTrace ?? "";
        int end = trace.IndexOf('\n', StringComparison.Ordinal);
        var at = (end < 0 ? trace : trace[..end]).Trim();
        int hash = HashCode.Combine(e.GetType(), e.Message, at);
        b.errorCount++;
        if (hash == b.lastErrorHash) return;
        b.lastErrorHash = hash;
        Log.Error($"Exception in {b}: {e.GetType().Name}: {e.Message} {at}".TrimEnd());
    }

    internal static void OnObjectCreated(SceneObject obj)
    {
        if (buildDepth > 0)
        {
            obj.pendingBuild = true;
            buildList.Add(obj);
            return;
        }
        obj.scene = Scenes.ActiveSceneInternal;
        obj.scene.roots.Add(obj);
    }

    /// <summary>Awake (and OnEnable) of a behaviour whose object is active in the hierarchy.</summary>
    internal static void Awaken(Behaviour b)
    {
        if (b.awakened || b.destroyed) return;
        b.awakened = true;
        allAwake.Add(b);
        if (b.hooks.update) updateList.Add(b);
        if (b.hooks.fixedUpdate) fixedList.Add(b);
        if (b.hooks.lateUpdate) lateList.Add(b);
        SafeHook(b, Hook.Awake);
        if (b.destroyed || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            NotifyEnable(b);
            QueueStart(b);
        }
    }

    static void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        pendingStart.Add(b);
        startsQueued++;
    }

    internal static void OnEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled)
        {
            NotifyEnable(b);
            if (!b.started) { b.startQueued = false; QueueStart(b); }
        }
        else NotifyDisable(b);
    }

    // OnEnable and OnDisable alternate, whatever order activity changes reach a behaviour in
    // (children made during a parent's Awake are met again by the same walk): the lists that
    // register in OnEnable and leave in OnDisable stay exact.
    static void NotifyEnable(Behaviour b)
    {
        if (b.enableNotified) return;
        b.enableNotified = true;
        SafeHook(b, Hook.OnEnable);
    }

    static void NotifyDisable(Behaviour b)
    {
        if (!b.enableNotified) return;
        b.enableNotified = false;
        SafeHook(b, Hook.OnDisable);
    }

    /// <summary>An object's effective activity changed: walk the subtree that follows it.</summary>
    internal static void PropagateActivation(SceneObject obj, bool active)
    {
        if (!active) Routines.StopAllOf(obj);
        Propagate(obj, active);
    }

    static void Propagate(SceneObject obj, bool active)
    {
        // Copy: hooks may add behaviours to this object.
        var list = obj.behaviours;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.destroyed) continue;
            if (active)
            {
                if (!b.awakened) Awaken(b);
                else if (b.Enabled && !b.enableNotified)
                {
                    NotifyEnable(b);
                    if (!b.started) { b.startQueued = false; QueueStart(b); }
                }
            }
            else if (b.awakened) NotifyDisable(b);
        }
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i].SceneObject;
            if (c.ActiveSelf && !c.destroyed) Propagate(c, active);
        }
    }

    /// <summary>
    /// A live object moved under an inactive parent (or out of one) changes activity, and only
    /// then do its behaviours hear of it: a move between active parents enables nothing twice.
    /// </summary>
    internal static void OnParentChanged(SceneObject obj, bool wasActive)
    {
        if (obj.isPrototype || obj.pendingBuild || obj.destroyed) return;
        bool active = obj.ActiveInHierarchy;
        if (active == wasActive) return;
        PropagateActivation(obj, active);
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Runs a factory with awakening held back until the whole tree exists, so Awake sees the
    /// fields the factory set. A prototype build is never awakened and belongs to no scene.
    /// </summary>
    internal static SceneObject? Build(Func<SceneObject?> factory, bool prototype, bool requireRoot = true)
    {
        int start = buildList.Count;
        buildDepth++;
        SceneObject? root;
        try { root = factory(); }
        catch (Exception e)
        {
            Log.Error($"Building an object failed: {e.GetType().Name}: {e.Message}");
            root = null;
        }
        finally { buildDepth--; }

        // A live build nested in another build is finished by the outer one; a prototype is
        // always finished here, so loading a template inside a scene builder stays a prototype.
        if (buildDepth > 0 && !prototype) return root;

        var built = buildList.GetRange(start, buildList.Count - start);
        buildList.RemoveRange(start, buildList.Count - start);
        if (root == null && requireRoot)
        {
            foreach (var o in built) { o.destroyed = true; o.pendingBuild = false; }
            return null;
        }
        if (prototype)
        {
            foreach (var o in built) { o.pendingBuild = false; o.isPrototype = true; o.scene = null; }
            return root;
        }
        var scene = Scenes.ActiveSceneInternal;
        // The tops of the build: roots, and objects put under a live parent (an instance made
        // as a child of something already in the scene). Parents inside the build are still pending here.
        var tops = new List<SceneObject>();
        foreach (var o in built)
        {
            var parent = o.Transform.Parent;
            if (parent == null || !parent.SceneObject.pendingBuild) tops.Add(o);
        }
        foreach (var o in built) o.pendingBuild = false;
        foreach (var o in tops)
        {
            if (o.Transform.Parent != null) continue;
            // A root marked persistent while it was being built goes straight to the persistent scene.
            var target = o.persistentRequested ? Scenes.PersistentSceneInternal : scene;
            o.SetSceneRecursive(target);
            target.roots.Add(o);
        }
        // Wake roots first, each subtree in tree order, as a loaded scene would.
        foreach (var o in tops)
            if (o.Transform.Parent == null && o.ActiveInHierarchy) Propagate(o, true);
        foreach (var o in tops)
            if (o.Transform.Parent != null && o.ActiveInHierarchy) Propagate(o, true);
        return root;
    }

    // ---------------------------------------------------------------- destruction

    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        if (obj.isPrototype)
        {
            Log.Error($"Destroy: {obj.name} is a template and cannot be destroyed");
            return;
        }
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null) return;
        if (delay <= 0f) { Destroy(obj); return; }
        delayedDestroys.Add((obj, GameTime.PreciseTime + delay));
    }

    public static void Destroy(Behaviour? b)
    {
        if (b == null || b.destroyed || b.SceneObject.isPrototype) return;
        if (!behaviourDestroyQueue.Contains(b)) behaviourDestroyQueue.Add(b);
    }

    /// <summary>Destroys at once; only the engine's own scene unloading and tests use it.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        DestroyNow(obj);
        if (anyRemoved) Compact();
    }

    static void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        // Children first is what callers expect least; parents' OnDisable/OnDestroy come first.
        DestroyTree(obj, wasActive);
        obj.Transform.SetParentForDestroy();
    }

    static void DestroyTree(SceneObject obj, bool active)
    {
        bool selfActive = active && obj.ActiveSelf;
        var list = obj.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.destroyed) continue;
            if (b.awakened) NotifyDisable(b);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.destroyed) continue;
            if (b.awakened) SafeHook(b, Hook.OnDestroy);
            MarkDestroyed(b);
        }
        obj.destroyed = true;
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) DestroyTree(ch[i].SceneObject, selfActive);
    }

    static void DestroyBehaviourNow(Behaviour b)
    {
        if (b.destroyed) return;
        if (b.awakened) NotifyDisable(b);
        if (b.awakened) SafeHook(b, Hook.OnDestroy);
        MarkDestroyed(b);
        b.SceneObject.behaviours.Remove(b);
        TreeChanged();
    }

    static void MarkDestroyed(Behaviour b)
    {
        b.destroyed = true;
        anyRemoved = true;
        Invokes.Cancel(b, null);
        Routines.StopAll(b);
    }

    internal static void MarkPersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.isPrototype || root.destroyed) return;
        root.persistentRequested = true;
        if (root.pendingBuild) return;
        var persistent = Scenes.PersistentSceneInternal;
        if (root.scene == persistent) return;
        root.scene?.roots.Remove(root);
        root.SetSceneRecursive(persistent);
        persistent.roots.Add(root);
    }

    /// <summary>Unloads a scene: every root is destroyed at once (OnDisable, OnDestroy).</summary>
    internal static void UnloadScene(Scene scene)
    {
        var roots = scene.roots.ToArray();
        foreach (var r in roots) DestroyNow(r);
        scene.roots.Clear();
        scene.IsLoaded = false;
        if (anyRemoved) Compact();
    }

    // ---------------------------------------------------------------- look-ups

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var r in scene.roots)
            {
                var hit = FindIn(r, name);
                if (hit != null) return hit;
            }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.destroyed) return null;
        if (o.name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var hit = FindIn(c.SceneObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var r in scene.roots)
            {
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var r in scene.roots)
                r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Tells every awake behaviour that the window gained or lost focus.</summary>
    public static void BroadcastFocus(bool focus)
    {
        Screen.HasFocus = focus;
        var snapshot = allAwake.ToArray();
        foreach (var b in snapshot)
            if (!b.destroyed)
                try { b.OnApplicationFocus(focus); } catch (Exception e) { ReportException(b, e); }
    }

    public static void BroadcastQuit()
    {
        var snapshot = allAwake.ToArray();
        foreach (var b in snapshot)
            if (!b.destroyed)
                try { b.OnApplicationQuit(); } catch (Exception e) { ReportException(b, e); }
    }

    // ---------------------------------------------------------------- instantiate

    /// <summary>Builds a fresh copy of a template (by its factory) and returns its root.</summary>
    public static SceneObject? Instantiate(SceneObject? template, Transform? parent = null) =>
        Templates.InstantiateObject(template, parent);

    /// <summary>Builds a fresh copy of the template that holds this behaviour and returns the matching behaviour.</summary>
    public static T? Instantiate<T>(T? template, Transform? parent = null) where T : Behaviour =>
        Templates.InstantiateBehaviour(template, parent);

    // ---------------------------------------------------------------- reset

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.engineOrder);

    /// <summary>
    /// The frame loop's own lists and counters back to empty; every subsystem (time, scenes,
    /// templates, input, rendering, UI, audio, services) registers a reset of its own.
    /// </summary>
    public static void Reset()
    {
        updateList.Clear(); fixedList.Clear(); lateList.Clear(); allAwake.Clear();
        pendingStart.Clear(); destroyQueue.Clear(); delayedDestroys.Clear(); behaviourDestroyQueue.Clear();
        buildList.Clear(); buildDepth = 0; anyRemoved = false; fixedAccumulator = 0; treeVersion = 0;
        startsQueued = 0; idleAfter = -1;
        Invokes.Clear();
        Routines.Clear();
        FixedStepFinished = null;
        FrameFinished = null;
    }
}
