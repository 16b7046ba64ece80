/*
 * Builds registered content and fails on what the log recorded at its fault level.
 * RegisterEverything fills the template and scene registries, the host steps frames, and Faults
 * returns the captured entries from a given position on. Templates share one world and are told
 * apart by that position, while each scene is a test case of its own in a fresh world.
 */
using Turfline.Platform;

namespace Turfline.Tests.App;

/// <summary>
/// Every template and scene the game registers builds and runs its first frames without a
/// logged fault: content is checked as data, the way a build checks code.
/// </summary>
public sealed class ContentLintTests : EngineTest
{

    static void RegisterEverything()
    {
        // Preferences stay in memory, so the lint neither reads nor writes a preference file.
        Prefs.Use(new MemoryPreferenceStore());
        Content.RegisterAll();
        DemoScene.Register();
    }

    // A thrown exception, a failed step, a missing piece: what the log writes at its fault level.
    static List<string> Faults(int from) => Log.CapturedFaults!.Skip(from).ToList();

    sealed class Broken : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("no goal posts");
    }

    [Fact]
    public void TheLintSeesAFaultByItsLevelNotByItsWords()
    {
        // An ordinary log line full of alarming words must not count, while the exception thrown
        // in a component's Update must.
        Log.Write("Preference \"volume\" dropped: unknown value; loading failed for one key");
        Assert.Empty(Faults(0));
        Templates.Register("Lint/Broken", () => new SceneObject("Broken").AddComponent<Broken>().SceneObject);
        Templates.Instantiate("Lint/Broken");
        host.RunFrame();
        Assert.Contains(Faults(0), l => l.Contains("no goal posts", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryTemplateBuildsAndRunsItsFirstFrames()
    {
        RegisterEverything();
        // Guards the loop below, which would pass without checking anything if registration had
        // done nothing.
        Assert.True(Templates.Paths.Count() > 50, "the game's templates are registered");
        var faults = new List<string>();
        foreach (var path in Templates.Paths.Order(StringComparer.Ordinal).ToList())
        {
            // Faults logged from here on belong to this path. For example, with 3 entries already
            // captured, Faults(3) skips those and returns the new ones.
            int mark = Log.CapturedFaults!.Count;
            Assert.NotNull(Templates.Load(path));
            var live = Templates.Instantiate(path);
            Assert.NotNull(live);
            host.RunFrame();
            host.RunFrame();
            // The frame after Destroy is inside the marked span, so a fault while the object is
            // taken down is also charged to its template.
            Engine.Destroy(live!);
            host.RunFrame();
            faults.AddRange(Faults(mark).Select(l => path + ": " + l));
        }
        // Faults are gathered over the whole loop and reported together, each with its template's
        // path.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string> SceneNamesToLint()
    {
        // xUnit calls this to list the cases, outside any test instance, so it cannot rely on the
        // base constructor for a clean world and resets before and after itself.
        StaticState.ResetAll();
        RegisterEverything();
        var data = new TheoryData<string>();
        foreach (var name in Scenes.RegisteredNames.Order(StringComparer.Ordinal)) data.Add(name);
        StaticState.ResetAll();
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNamesToLint))]
    public void EverySceneLoadsAndRunsTwoSeconds(string scene)
    {
        // Registered again because the base constructor's reset comes between listing the names
        // and running the case.
        RegisterEverything();
        Assert.True(Scenes.LoadImmediate(scene));
        host.RunSeconds(2f);
        var faults = Faults(0);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
