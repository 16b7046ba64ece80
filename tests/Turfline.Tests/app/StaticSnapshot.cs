/*
 * Turns the static fields of the game's assemblies into a flat dictionary of path and text, and
 * compares two such dictionaries. Statics picks the fields for both reading and dirtying, so the
 * two always cover the same set. Take walks each value through the recursive Describe, while Fresh
 * does the same on copies of the assemblies loaded into their own context. DirtyAll changes the
 * running game's statics through Different for the field itself and AddTo for its contents; the
 * caller then resets and compares. Text is used because objects from two load contexts have
 * different types and can't be compared directly.
 */
using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Turfline.Platform;

namespace Turfline.Tests.App;

/// <summary>
/// Every static of the game's assemblies described deeply (values, collections element by
/// element, objects field by field), as path → text, so two states can be compared even across
/// load contexts; and the means to dirty every static and to read a fresh process's statics.
/// </summary>
static class StaticSnapshot
{
    /// <summary>
    /// Both limits keep the walk finite: objects at depth 5 shrink to their type name, and elements
    /// after the first 64 are counted but not described.
    /// </summary>
    const int maxDepth = 5, maxElements = 64;

    /// <summary>The test host's own log capture: the harness's, not the game's.</summary>
    static readonly HashSet<string> harness = new(StringComparer.Ordinal)
    {
        "Turfline.Platform.Log.<Captured>k__BackingField",
        "Turfline.Platform.Log.<Sink>k__BackingField",
    };

    public static Assembly[] GameAssemblies => [typeof(PtMatch).Assembly, typeof(Engine).Assembly];

    public static IEnumerable<FieldInfo> Statics(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Distinct())
        foreach (var type in assembly.GetTypes())
        {
            // An open generic type has no storage of its own, and reading its static fields by
            // reflection throws.
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Attributes are matched by simple name because those in a fresh context are
                // different Type objects from the ones this class was compiled against. Constants
                // are left out as they can't change.
                if (field.IsLiteral || field.GetCustomAttributes().Any(a => a.GetType().Name is nameof(AssetCacheAttribute) or nameof(KeptAcrossResetsAttribute))) continue;
                // A lambda's cached delegate is code, not state.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) && field.FieldType.IsSubclassOf(typeof(Delegate))) continue;
                if (harness.Contains(Name(field))) continue;
                yield return field;
            }
        }
    }

    static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    public static Dictionary<string, string> Take(IEnumerable<Assembly> assemblies)
    {
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each static gets its own seen set, so an object reachable from two statics is described
        // in full under both paths.
        foreach (var field in Statics(assemblies))
            Describe(field.GetValue(null), Name(field), into, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return into;
    }

    /// <summary>
    /// Writes one entry for the value and, for dictionaries, collections and objects, recurses with
    /// a longer path, such as Type.field[3].name. Simple values are handled before the depth check,
    /// so a number at depth 5 still shows its value.
    /// </summary>
    static void Describe(object? v, string path, Dictionary<string, string> into, int depth,
        HashSet<object> seen)
    {
        switch (v)
        {
            case null:
                into[path] = "null";
                return;
            case string s:
                into[path] = "\"" + s + "\"";
                return;
            case Type t:
                into[path] = "type " + t.FullName;
                return;
            case Delegate d:
                // Only the methods are recorded, joined by " + " in call order; the target objects
                // are left out.
                into[path] = "delegate " + string.Join(" + ", d.GetInvocationList().Select(x => x.Method.DeclaringType?.FullName + "." + x.Method.Name));
                return;
            case float f:
                into[path] = f.ToString("R", CultureInfo.InvariantCulture);
                return;
            case double dd:
                into[path] = dd.ToString("R", CultureInfo.InvariantCulture);
                return;
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is decimal)
        {
            into[path] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
            return;
        }
        if (depth >= maxDepth)
        {
            into[path] = "a " + type.FullName;
            return;
        }
        // Stops cycles. Entries are not taken out again, so a second reference within the same
        // static also reads "seen". Value types are passed over because each read boxes a new
        // copy, which reference equality would never match.
        if (!type.IsValueType && !seen.Add(v))
        {
            into[path] = "seen " + type.FullName;
            return;
        }
        if (v is IDictionary dict)
        {
            into[path] = "dictionary of " + dict.Count;
            var entries = new List<(string key, object? value)>();
            foreach (DictionaryEntry e in dict) entries.Add((Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "", e.Value));
            // Sorting by key text keeps insertion order out of the comparison, and makes the first
            // 64 entries the same ones in both snapshots.
            foreach (var (key, value) in entries.OrderBy(e => e.key, StringComparer.Ordinal).Take(maxElements))
                Describe(value, path + "[" + key + "]", into, depth + 1, seen);
            return;
        }
        // The interface check catches collections such as HashSet<T>, which do not implement the
        // non-generic ICollection. Elements are keyed by position, so here order does count.
        if (v is IEnumerable list and (ICollection or Array) || IsGenericCollection(type))
        {
            int i = 0;
            foreach (var e in (IEnumerable)v)
            {
                // The counter runs on past the limit: 70 elements give 64 descriptions and
                // "collection of 70", so a change in length still shows.
                if (i < maxElements) Describe(e, path + "[" + i + "]", into, depth + 1, seen);
                i++;
            }
            into[path] = "collection of " + i;
            return;
        }
        into[path] = "a " + type.FullName;
        // Climbs the base types one at a time, since reflection on a derived type does not return
        // the private fields of its bases.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Describe(f.GetValue(v), path + "." + f.Name, into, depth + 1, seen);
    }

    static bool IsGenericCollection(Type t) =>
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IReadOnlyCollection<>));

    /// <summary>What differs between two snapshots, one line per path.</summary>
    public static List<string> Differences(Dictionary<string, string> expected, Dictionary<string, string> actual)
    {
        var lines = new List<string>();
        // The first pass finds changed and missing paths, the second those only the actual
        // snapshot has.
        foreach (var (path, value) in expected)
            if (!actual.TryGetValue(path, out var now)) lines.Add($"{path}: {value} -> (gone)");
            else if (now != value) lines.Add($"{path}: {value} -> {now}");
        foreach (var (path, value) in actual)
            if (!expected.ContainsKey(path)) lines.Add($"{path}: (none) -> {value}");
        return lines;
    }

    // ---------------------------------------------------------------- a fresh process

    /// <summary>
    /// The statics of a first run: the game's assemblies loaded anew in a context of their own,
    /// their module initialisers run, then <paramref name="plant"/> (a first run that differs)
    /// applied to that context's assemblies.
    /// </summary>
    public static Dictionary<string, string> Fresh(Action<Assembly[]>? plant = null)
    {
        var context = new FreshContext();
        try
        {
            var assemblies = GameAssemblies.Select(a => context.LoadFromAssemblyPath(a.Location)).Distinct().ToArray();
            // With shared assemblies the snapshot would read the running game's statics, and a
            // comparison would have nothing fresh to go by.
            if (assemblies.Intersect(GameAssemblies).Any()) throw new InvalidOperationException("the fresh context shares the game's assemblies");
            // Loading an assembly does not run its module initialiser. It is run here explicitly,
            // so that a plant is applied after it and not overwritten by it.
            foreach (var a in assemblies) RuntimeHelpers.RunModuleConstructor(a.ManifestModule.ModuleHandle);
            plant?.Invoke(assemblies);
            // The result holds only strings, so nothing in it keeps the context alive once it is
            // unloaded.
            return Take(assemblies);
        }
        finally
        {
            context.Unload();
        }
    }

    sealed class FreshContext() : AssemblyLoadContext("fresh statics", isCollectible: true)
    {
        static readonly HashSet<string> game = new(GameAssemblies.Select(a => a.GetName().Name!), StringComparer.Ordinal);

        /// <summary>
        /// Sends references between the game's assemblies to this context's own copies. Null hands
        /// other names to the default context, so framework types stay shared.
        /// </summary>
        protected override Assembly? Load(AssemblyName name) =>
            game.Contains(name.Name!) ? LoadFromAssemblyPath(GameAssemblies.First(a => a.GetName().Name == name.Name).Location) : null;
    }

    // ---------------------------------------------------------------- dirtying

    /// <summary>Writes a different value into every writable static and adds to every static collection; what could not be dirtied.</summary>
    public static List<string> DirtyAll()
    {
        var skipped = new List<string>();
        foreach (var field in Statics(GameAssemblies))
        {
            try
            {
                var value = field.GetValue(null);
                // A readonly field keeps its object and only has its contents added to. A writable
                // one is replaced first, and AddTo then works on the replacement, if that is not
                // null.
                if (!field.IsInitOnly && Different(value, field.FieldType, out var other))
                {
                    field.SetValue(null, other);
                    value = other;
                }
                if (value != null) AddTo(value);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or MissingMethodException or TargetInvocationException or FieldAccessException)
            {
                skipped.Add(Name(field) + ": " + e.GetType().Name);
            }
        }
        return skipped;
    }

    /// <summary>
    /// Finds a value unequal to the current one. True with a null result means the field is to be
    /// set to null; false means no other value was found, and DirtyAll leaves the field alone
    /// without listing it. Examples: 3 becomes 4, "a" becomes "a~", an array of 4 becomes a blank
    /// array of 5.
    /// </summary>
    static bool Different(object? value, Type type, out object? other)
    {
        other = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // A filled nullable becomes null; an empty one gets a value by the rules of its
            // underlying type, so an empty int? becomes 1.
            if (value != null) return true;
            type = underlying;
        }
        if (type == typeof(bool)) other = !(bool)(value ?? false);
        else if (type == typeof(string)) other = (string?)value + "~";
        else if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            // Takes the first enum value, or the second when the first is the current one.
            other = values.Length > 1 && Equals(values.GetValue(0), value) ? values.GetValue(1) : values.GetValue(0);
            if (Equals(other, value)) return false;
        }
        else if (type == typeof(float)) other = (float)(value ?? 0f) + 1.5f;
        else if (type == typeof(double)) other = (double)(value ?? 0d) + 1.5;
        else if (type.IsPrimitive) other = Convert.ChangeType(Convert.ToInt64(value ?? 0, CultureInfo.InvariantCulture) + 1, type, CultureInfo.InvariantCulture);
        else if (type.IsArray) other = Array.CreateInstance(type.GetElementType()!, ((Array?)value)?.Length + 1 ?? 1);
        else if (typeof(Delegate).IsAssignableFrom(type))
        {
            if (value != null) return true;
            // Builds a delegate of the exact signature that does nothing and returns the default
            // of its return type.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
            other = Expression.Lambda(type, body, parameters).Compile();
        }
        else if (type.IsValueType)
        {
            other = Activator.CreateInstance(type);
            if (Equals(other, value)) return false;
        }
        else if (value != null) return true;
        else if (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null && !typeof(Behaviour).IsAssignableFrom(type))
            other = Activator.CreateInstance(type);
        else return false;
        return true;
    }

    static void AddTo(object collection)
    {
        var type = collection.GetType();
        if (type.IsArray || collection is string or IDictionary { IsReadOnly: true }) return;
        if (collection is IDictionary { IsReadOnly: false } dict)
        {
            var args = type.IsGenericType ? type.GetGenericArguments() : [typeof(object), typeof(object)];
            var key = Sample(args[0]);
            // Sample yields null for most reference types, and a null key can't be added; an
            // existing key is left with its value.
            if (key != null && !dict.Contains(key)) dict.Add(key, Sample(args[1]));
            return;
        }
        if (collection is IList { IsFixedSize: false, IsReadOnly: false } list)
        {
            var element = type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
            list.Add(Sample(element));
            return;
        }
        // Reaches sets, queues and stacks, which have no common non-generic interface for adding.
        // The first name with a one-parameter method wins, and an object with none is left as it
        // is.
        foreach (var name in new[] { "Add", "Enqueue", "Push" })
        {
            var add = type.GetMethods().FirstOrDefault(m => m.Name == name && m.GetParameters().Length == 1);
            if (add == null) continue;
            add.Invoke(collection, [Sample(add.GetParameters()[0].ParameterType)]);
            return;
        }
    }

    static object? Sample(Type t)
    {
        if (t == typeof(string)) return "~dirty";
        if (t == typeof(Type)) return typeof(StaticSnapshot);
        if (t.IsEnum) return Enum.GetValues(t).GetValue(0);
        // 97 fits even the range of sbyte, and converts to 'a' for char and true for bool.
        if (t.IsPrimitive) return Convert.ChangeType(97, t, CultureInfo.InvariantCulture);
        if (t.IsValueType) return Activator.CreateInstance(t);
        return null;
    }
}
