using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Turfline.Platform;

/// <summary>
/// A node of the scene: a name, an active flag, a transform, behaviours and children.
/// Created live in the active scene, or as part of a template build (awakened together once
/// the whole tree exists, or never when it is a prototype).
/// </summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "";
    public int layer;

    bool activeSelf = true;
    // This object's flag and every parent's are on. The loop asks every behaviour's object each
    // frame, so it is kept up to date when a flag or a parent changes instead of walked each time.
    bool chainActive = true;
    internal readonly List<Behaviour> behaviours = new();
    internal Scene? scene;
    internal bool isPrototype;
    internal bool destroyed;
    internal bool pendingBuild;
    internal bool persistentRequested;
    internal string? templatePath;

    public SceneObject(string name = "SceneObject") : this(name, null) { }

    public SceneObject(string name, Transform? parent)
    {
        this.name = name;
        Transform = new Transform(this);
        Engine.OnObjectCreated(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public Transform Transform { get; }
    public Scene? Scene => scene;
    public bool ActiveSelf => activeSelf;
    public bool IsPrototype => isPrototype;
    public bool IsDestroyed => destroyed;
    /// <summary>The resource path of the template this object was built from, on template roots.</summary>
    public string? TemplatePath => templatePath;

    public bool ActiveInHierarchy => chainActive && !isPrototype && !destroyed && !pendingBuild;

    /// <summary>Whether the parents allow this object to be active (its own flag aside).</summary>
    bool ParentsActive => Transform.Parent is not { } p || p.SceneObject.chainActive;

    public void SetActive(bool value)
    {
        if (value == activeSelf) return;
        bool live = !isPrototype && !pendingBuild && !destroyed && ParentsActive;
        activeSelf = value;
        RefreshChain();
        if (live) Engine.PropagateActivation(this, value);
    }

    /// <summary>
    /// Finds this object's chain flag again after its own flag or its parent changed, and its
    /// children's where it changed (below an unchanged object nothing changes).
    /// </summary>
    internal void RefreshChain()
    {
        bool now = activeSelf && ParentsActive;
        if (now == chainActive) return;
        chainActive = now;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].SceneObject.RefreshChain();
    }

    public T AddComponent<T>() where T : Behaviour, new() => (T)AddComponent(new T());

    public Behaviour AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete behaviour", nameof(type));
        return AddComponent((Behaviour)Activator.CreateInstance(type)!);
    }

    Behaviour AddComponent(Behaviour b)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a behaviour to the destroyed object {name}");
        b.SceneObject = this;
        behaviours.Add(b);
        Engine.TreeChanged();
        if (ActiveInHierarchy) Engine.Awaken(b);
        return b;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
            if (!behaviours[i].destroyed && behaviours[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
            if (!behaviours[i].destroyed && behaviours[i] is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !isPrototype) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var r = child.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.activeSelf) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Marks this object to survive scene loads (roots only; a child goes with its root).</summary>
    public void DontDestroyOnLoad() => Engine.MarkPersistent(this);

    internal void DetachFromScene()
    {
        if (Transform.Parent == null) scene?.roots.Remove(this);
    }

    internal void AttachToScene(SceneObject? newParent)
    {
        if (newParent != null)
        {
            SetSceneRecursive(newParent.scene);
        }
        else if (scene != null)
        {
            scene.roots.Add(this);
        }
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].SceneObject.SetSceneRecursive(s);
    }

    internal void OnParentChanged(bool wasActive) => Engine.OnParentChanged(this, wasActive);

    /// <summary>Deferred destruction of this object and its subtree at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => Engine.Destroy(obj);
    public static void Destroy(SceneObject? obj, float delay) => Engine.Destroy(obj, delay);
    public static void Destroy(Behaviour? behaviour) => Engine.Destroy(behaviour);

    public override string ToString() => name;

    // Convenience for the many call sites that only move an object.
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
