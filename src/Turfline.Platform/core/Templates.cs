using System.Runtime.CompilerServices;
namespace Turfline.Platform;

/// <summary>
/// Object templates by resource path. A factory builds the tree in code. Loading gives a
/// read-only prototype (built once, outside every scene, never awakened); instantiating runs
/// the factory again for a fresh, independent live copy.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<SceneObject>> factories = new(StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<string, SceneObject> prototypes = new(StringComparer.OrdinalIgnoreCase);

    public static void Register(string path, Func<SceneObject> factory)
    {
        factories[path] = factory;
        prototypes.Remove(path);
    }

    public static bool Exists(string? path) => !string.IsNullOrEmpty(path) && factories.ContainsKey(path);
    public static IEnumerable<string> Paths => factories.Keys;

    /// <summary>The prototype of a template, or null (with a log line) when the path is unknown.</summary>
    public static SceneObject? Load(string? path)
    {
        if (string.IsNullOrEmpty(path) || !factories.TryGetValue(path, out var factory))
        {
            Log.Error($"Template '{path}' not found");
            return null;
        }
        if (prototypes.TryGetValue(path, out var proto)) return proto;
        proto = Engine.Build(factory, true);
        if (proto == null) return null;
        proto.templatePath = path;
        prototypes[path] = proto;
        return proto;
    }

    /// <summary>The first behaviour of type T in the template's prototype, or null.</summary>
    public static T? Load<T>(string? path) where T : class => Load(path)?.GetComponentInChildren<T>(true);

    /// <summary>Builds a live copy of the template at <paramref name="path"/> in the active scene.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var proto = Load(path);
        return proto == null ? null : InstantiateObject(proto, parent);
    }

    internal static SceneObject? InstantiateObject(SceneObject? template, Transform? parent)
    {
        if (template == null) return null;
        var root = template.Transform.Root.SceneObject;
        var path = root.templatePath;
        if (path == null || !factories.TryGetValue(path, out var factory))
        {
            Log.Write($"Instantiate: {template.name} was not built from a template");
            return null;
        }
        var indexPath = IndexPath(template);
        var copy = Engine.Build(() =>
        {
            var r = factory();
            r.name = root.name + "(Clone)";
            r.templatePath = path;
            if (parent != null) r.Transform.SetParent(parent, false);
            return r;
        }, false);
        if (copy == null) return null;
        return Follow(copy, indexPath) ?? copy;
    }

    internal static T? InstantiateBehaviour<T>(T? template, Transform? parent) where T : Behaviour
    {
        if (template == null) return null;
        var root = template.SceneObject.Transform.Root.SceneObject;
        var all = root.GetComponentsInChildren<Behaviour>(true);
        int index = Array.IndexOf(all, template);
        var copy = InstantiateObject(root, parent);
        if (copy == null) return null;
        var copies = copy.GetComponentsInChildren<Behaviour>(true);
        if (index >= 0 && index < copies.Length && copies[index] is T match) return match;
        return copy.GetComponentInChildren<T>(true);
    }

    static List<int> IndexPath(SceneObject obj)
    {
        var path = new List<int>();
        for (var t = obj.Transform; t.Parent != null; t = t.Parent)
            path.Insert(0, t.Parent.Children.IndexOf(t));
        return path;
    }

    static SceneObject? Follow(SceneObject root, List<int> path)
    {
        var t = root.Transform;
        foreach (var i in path)
        {
            if (i < 0 || i >= t.ChildCount) return null;
            t = t.GetChild(i);
        }
        return t.SceneObject;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 6);

    internal static void Reset()
    {
        factories.Clear();
        prototypes.Clear();
    }
}
