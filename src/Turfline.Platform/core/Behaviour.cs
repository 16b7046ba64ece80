using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Turfline.Platform;

/// <summary>
/// Base of every game behaviour. The engine calls the life-cycle hooks: Awake and OnEnable when
/// the object first becomes active, Start before the first Update or FixedUpdate, then Update,
/// FixedUpdate (fixed 0.02 s steps of scaled time), LateUpdate, and OnDisable/OnDestroy.
/// </summary>
/// <remarks>Hooks and delayed calls are found by reflection, so every behaviour's methods are kept
/// in an ahead-of-time build (the marking below, and the game assembly kept whole).</remarks>
[DynamicallyAccessedMembers(HookMask.Methods)]
public abstract class Behaviour
{
    bool enabled = true;
    internal bool awakened, started, destroyed, startQueued, enableNotified;
    internal int lastErrorHash;
    internal int errorCount;
    internal readonly HookMask hooks;

    protected Behaviour() => hooks = HookMask.Of(GetType());

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.name;
    public bool IsDestroyed => destroyed;
    public bool IsAwake => awakened;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value == enabled) return;
            enabled = value;
            if (awakened && !destroyed && SceneObject.ActiveInHierarchy)
                Engine.OnEnabledChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => enabled && awakened && !destroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focus) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    // ---- delayed invocation by name (scaled game time) ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Like <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Invokes.Add(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Engine.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => Engine.Invokes.IsPending(this, methodName);
    public bool IsInvoking() => Engine.Invokes.IsPending(this, null);

    // Each name is bound once per behaviour, so repeated delayed calls (a keeper's every dive) allocate nothing.
    Dictionary<string, Action?>? boundInvokes;

    internal Action? ResolveMethod(string methodName)
    {
        boundInvokes ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (!boundInvokes.TryGetValue(methodName, out var call))
            boundInvokes[methodName] = call = InvokeTargets.Resolve(this, methodName);
        return call;
    }

    // ---- resumable routines ----

    /// <summary>Runs the routine at once up to its first yield, then resumes it as its waits end.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => Routines.Stop(routine);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public override string ToString() => $"{SceneObject?.name} ({GetType().Name})";
}

/// <summary>Which hooks a behaviour type overrides, so the loop only visits those.</summary>
internal readonly struct HookMask
{
    [AssetCache] static readonly Dictionary<Type, HookMask> cache = new();
    public readonly bool update, fixedUpdate, lateUpdate;
    /// <summary>The type is part of play (<see cref="PlayAttribute"/>): it sits out frames in which the game clock stands.</summary>
    public readonly bool play;

    HookMask(bool u, bool f, bool l, bool p) { update = u; fixedUpdate = f; lateUpdate = l; play = p; }

    internal const DynamicallyAccessedMemberTypes Methods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static HookMask Of([DynamicallyAccessedMembers(Methods)] Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var m)) return m;
            m = new HookMask(Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.FixedUpdate)),
                Overrides(t, nameof(Behaviour.LateUpdate)), t.IsDefined(typeof(PlayAttribute), inherit: true));
            cache[t] = m;
            return m;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Finds the parameterless method behind an invocation name, once per type and name.</summary>
internal static class InvokeTargets
{
    [AssetCache] static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    // Private methods of base types are not covered by a marking: the game assembly is kept whole instead.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The game assembly is a trimmer root.")]
    public static Action? Resolve(Behaviour b, string name)
    {
        var key = (b.GetType(), name);
        MethodInfo? mi;
        lock (cache)
        {
            if (!cache.TryGetValue(key, out mi))
            {
                for (var t = b.GetType(); t != null && mi == null; t = t.BaseType)
                    mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                        BindingFlags.DeclaredOnly, Type.EmptyTypes);
                cache[key] = mi;
            }
        }
        return mi == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), b, mi);
    }
}

/// <summary>
/// Marks a behaviour as part of play. While the game clock stands (a pause, a menu over the
/// match, an advert) its per-frame and late updates do not run, so nothing it decides, draws
/// from the random generator or counts can move on without play.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PlayAttribute : Attribute { }
