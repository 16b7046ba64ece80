using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.Platform;

/// <summary>One preference file, one copy of the game saving to it; a save that fails is told on screen once.</summary>
public sealed class SaveProblemTests : EngineTest
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("turfline-save-");
    string File => Path.Combine(dir.FullName, "prefs.json");

    public override void Dispose()
    {
        dir.Delete(recursive: true);
        base.Dispose();
    }

    [Fact]
    public void ASecondStoreOnTheSameFileSavesNothingAndSaysWhy()
    {
        using var first = new JsonFilePreferenceStore(File);
        Assert.True(first.Claim());
        first.SetFloat("playerCash", 12445f);
        first.Save();

        using (var second = new JsonFilePreferenceStore(File))
        {
            Assert.False(second.Claim());
            Assert.False(second.CanSave);
            Assert.Equal("another copy of the game is running", second.SaveProblem);
            // It reads what the first one saved, and never writes over it.
            Assert.Equal(12445f, second.GetFloat("playerCash"));
            second.SetFloat("playerCash", 12345f);
            second.Save();
        }
        Assert.Contains(log, l => l.Contains("in use by another copy of the game", StringComparison.Ordinal));
        using (var check = new JsonFilePreferenceStore(File)) Assert.Equal(12445f, check.GetFloat("playerCash"));

        // Once the first copy has gone its lock goes with it.
        first.Dispose();
        using var third = new JsonFilePreferenceStore(File);
        Assert.True(third.Claim());
        Assert.Null(third.SaveProblem);
    }

    [Fact]
    public void AFailingSaveIsToldOnceAndTriedAgainAtTheNextSave()
    {
        // A file where the folder should be makes every save fail.
        var blocked = Path.Combine(dir.FullName, "blocker");
        System.IO.File.WriteAllText(blocked, "x");
        var store = new JsonFilePreferenceStore(Path.Combine(blocked, "prefs.json"));
        Prefs.Use(store);
        var root = new SceneObject("Notice");
        var notice = root.AddComponent<PtGamepadNotice>();
        notice.box = new SceneObject("Box", root.Transform);
        notice.label = notice.box.AddComponent<Text>();
        int Told() => log.Count(l => l.StartsWith(PtGamepadNotice.unsavedPrefix, StringComparison.Ordinal));

        Prefs.SetInt("n", 1);
        Prefs.Save();
        host.RunFrame();
        Assert.True(notice.IsShowing);
        Assert.Equal(PtGamepadNotice.unsavedPrefix + "the file cannot be written", notice.Message);
        Prefs.SetInt("n", 2);
        Prefs.Save();
        host.RunSeconds(8f);
        Assert.Equal(1, Told());
        Assert.False(notice.IsShowing);

        // The folder comes back: the next save writes what the failed ones held.
        System.IO.File.Delete(blocked);
        Prefs.Save();
        host.RunFrame();
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, new JsonFilePreferenceStore(Path.Combine(blocked, "prefs.json")).GetInt("n"));

        // A new failure is a new notice.
        Directory.Delete(blocked, recursive: true);
        System.IO.File.WriteAllText(blocked, "x");
        Prefs.SetInt("n", 3);
        Prefs.Save();
        host.RunFrame();
        Assert.Equal(2, Told());
    }
}

/// <summary>Entries the game never uses are kept only up to a bound, so a save never grows without end.</summary>
public sealed class UnknownEntryTests : EngineTest
{
    [Theory]
    [InlineData(5000, 10)]       // many small entries
    [InlineData(3, 200 * 1024)]  // a few huge ones
    public void ASaveKeepsAtMostTheBoundOfUnknownEntries(int count, int valueLength)
    {
        var dir = Directory.CreateTempSubdirectory("turfline-unknown-");
        try
        {
            var file = Path.Combine(dir.FullName, "prefs.json");
            var junk = Enumerable.Range(0, count).Select(i => $"\"junk{i:D5}\": \"{new string('x', valueLength)}\"");
            File.WriteAllText(file, "{\"int\":{\"playerCash\":700},\"float\":{},\"string\":{" + string.Join(",", junk) + "}}");

            var store = new JsonFilePreferenceStore(file);
            Assert.Equal(700, store.GetInt("playerCash"));
            store.SetInt("n", 1);
            store.Save();

            var again = new JsonFilePreferenceStore(file);
            int kept = Enumerable.Range(0, count).Count(i => again.HasKey($"junk{i:D5}"));
            Assert.InRange(kept, 1, JsonFilePreferenceStore.maxUnknownEntries);
            Assert.True(kept * (long)valueLength <= JsonFilePreferenceStore.maxUnknownBytes);
            Assert.Equal(700, again.GetInt("playerCash"));
            Assert.True(new FileInfo(file).Length < 2 * JsonFilePreferenceStore.maxUnknownBytes);
            Assert.Contains(log, l => l.Contains("entries the game does not use are dropped", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
