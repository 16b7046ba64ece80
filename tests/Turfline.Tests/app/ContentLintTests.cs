using Turfline.Platform;

namespace Turfline.Tests.App;

/// <summary>
/// Every template and scene the game registers builds and runs its first frames without a
/// logged fault: content is checked as data, the way a build checks code.
/// </summary>
public sealed class ContentLintTests : EngineTest
{
    // What a fault looks like in the log: a thrown exception, a failed step, a missing piece.
    static readonly string[] faultWords = { "Exception", "failed", "Failed", "missing", "Missing", "not found", "unknown", "Unknown" };

    static void RegisterEverything()
    {
        Prefs.Use(new MemoryPreferenceStore());
        Content.RegisterAll();
        DemoScene.Register();
    }

    List<string> Faults(int from) => log.Skip(from).Where(l => faultWords.Any(w => l.Contains(w, StringComparison.Ordinal))).ToList();

    [Fact]
    public void EveryTemplateBuildsAndRunsItsFirstFrames()
    {
        RegisterEverything();
        Assert.True(Templates.Paths.Count() > 50, "the game's templates are registered");
        var faults = new List<string>();
        foreach (var path in Templates.Paths.Order(StringComparer.Ordinal).ToList())
        {
            int mark = log.Count;
            Assert.NotNull(Templates.Load(path));
            var live = Templates.Instantiate(path);
            Assert.NotNull(live);
            host.RunFrame();
            host.RunFrame();
            Engine.Destroy(live!);
            host.RunFrame();
            faults.AddRange(Faults(mark).Select(l => path + ": " + l));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string> SceneNamesToLint()
    {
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
        RegisterEverything();
        Assert.True(Scenes.LoadImmediate(scene));
        host.RunSeconds(2f);
        var faults = Faults(0);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
