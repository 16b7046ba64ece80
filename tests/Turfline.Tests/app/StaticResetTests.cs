using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Tests.App;

/// <summary>
/// Every static field of the game is back at its start value after a reset, so no test (and no
/// headless run) inherits another's state. Assets built once and only read again are marked
/// <see cref="AssetCacheAttribute"/> and are the one allowed exception.
/// </summary>
public sealed class StaticResetTests : EngineTest
{
    // The test host's own log capture, emptied when each test ends.
    static readonly HashSet<string> harness = new(StringComparer.Ordinal)
    {
        "Turfline.Platform.Log.<Captured>k__BackingField",
    };

    static readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    static Dictionary<string, string> Snapshot()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in typeof(PtMatch).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsDefined(typeof(AssetCacheAttribute), false)) continue;
                string name = type.FullName + "." + field.Name;
                if (harness.Contains(name)) continue;
                object? value;
                try { value = field.GetValue(null); }
                catch (Exception) { unreadable.Add(name); continue; }
                values[name] = Describe(value);
            }
        }
        return values;
    }

    /// <summary>What must match: value types and strings exactly, collections by their length, objects by being there.</summary>
    static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Array a when a.GetType().GetElementType()!.IsValueType || a.GetType().GetElementType() == typeof(string) =>
            "[" + string.Join(",", a.Cast<object?>().Select(e => e?.ToString())) + "]",
        Array a => "array of " + a.Length + ", set " + a.Cast<object?>().Count(e => e != null),
        ICollection c => "collection of " + c.Count,
        Delegate d => "delegate " + d.Method.DeclaringType?.Name + "." + d.Method.Name,
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => "a " + value.GetType().Name,
    };

    [Fact]
    public void AfterASpectatedMatchAResetPutsEveryStaticBack()
    {
        var before = Snapshot();

        // The whole flow: start-up, menus, a spectated match well into play, a goal or two.
        Prefs.Use(new MemoryPreferenceStore());
        GameStart.RequestSpectate();
        Content.RegisterAll();
        Assert.True(Scenes.LoadImmediate(GameStart.FirstScene));
        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.play, 60 * 60));
        host.RunSeconds(40f);
        Assert.True(PtMatch.Instance!.leftTeam!.players!.Count > 5 && PtMatch.Instance.matchTimer > 20, "a match with its footballers is running");

        StaticState.ResetAll();
        var after = Snapshot();

        var escaped = before.Where(kv => after.TryGetValue(kv.Key, out var now) && now != kv.Value)
            .Select(kv => $"{kv.Key}: {kv.Value} -> {after[kv.Key]}").ToList();
        Assert.True(escaped.Count == 0, "statics that survive a reset:\n" + string.Join("\n", escaped));
        Assert.Empty(unreadable);
    }
}
