using System.Text;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

/// <summary>Typed semantics shared by every store and the static façade.</summary>
[Collection("engine")]
public sealed class PreferenceStoreTests : IDisposable
{
    public PreferenceStoreTests() => Prefs.Reset();

    public void Dispose() => Prefs.Reset();

    [Fact]
    public void EachKeyHoldsOneTypedValue()
    {
        IPreferenceStore store = new MemoryPreferenceStore();
        store.SetInt("coins", 5);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(2f, store.GetFloat("coins", 2f));
        Assert.Equal("none", store.GetString("coins", "none"));
        Assert.True(store.HasKey("coins"));
        Assert.False(store.HasKey("Coins"));
        Assert.Equal(-1, store.GetInt("Coins", -1));

        // Writing another type replaces the value, as in a player-prefs store.
        store.SetFloat("coins", 1.5f);
        Assert.Equal(7, store.GetInt("coins", 7));
        Assert.Equal(1.5f, store.GetFloat("coins"));

        store.SetString("name", "Ada");
        store.DeleteKey("coins");
        Assert.False(store.HasKey("coins"));
        Assert.Equal("Ada", store.GetString("name"));
        store.DeleteAll();
        Assert.False(store.HasKey("name"));
        Assert.Equal("", store.GetString("name"));
    }

    [Fact]
    public void FacadeUsesThePluggedStoreAndResetStartsEmpty()
    {
        var store = new MemoryPreferenceStore();
        Prefs.Use(store);
        Prefs.SetInt("TeamId", 3);
        Prefs.SetFloat("cameraAngle", 1.9f);
        Prefs.SetString("tnt_name", "cup");
        Assert.Equal(3, store.GetInt("TeamId"));
        Assert.Equal(1.9f, Prefs.GetFloat("cameraAngle"));
        Assert.Equal("cup", Prefs.GetString("tnt_name"));

        Prefs.Reset();
        Assert.NotSame(store, Prefs.Current);
        Assert.False(Prefs.HasKey("TeamId"));
        Assert.Equal(3, store.GetInt("TeamId"));
    }

    [Theory]
    [InlineData("/xdg", "/xdg/turfline")]
    [InlineData("", "/home/ada/.config/turfline")]
    [InlineData(null, "/home/ada/.config/turfline")]
    [InlineData("relative/dir", "/home/ada/.config/turfline")]
    public void ConfigFolderFollowsXdg(string? xdg, string expected)
    {
        var folder = PreferencePaths.ConfigFolder(name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/ada", null, macOS: false);
        Assert.Equal(expected, folder);
    }
}

/// <summary>The file store: round trips, crash leftovers, corrupt files and failed writes.</summary>
[Collection("engine")]
public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("turfline-prefs-");
    readonly List<string> log = Log.StartCapture();
    readonly string file;

    public JsonFilePreferenceStoreTests() => file = Path.Combine(dir.FullName, "prefs.json");

    public void Dispose()
    {
        Log.Reset();
        dir.Delete(recursive: true);
    }

    JsonFilePreferenceStore SaveAndReopen(Action<IPreferenceStore> write)
    {
        var store = new JsonFilePreferenceStore(file);
        write(store);
        store.Save();
        return new JsonFilePreferenceStore(file);
    }

    void WriteGood(string path, int coins)
    {
        var store = new JsonFilePreferenceStore(path);
        store.SetInt("playerCash", coins);
        store.SetString("sel_field", "green");
        store.Save();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntRoundTrips(int value)
    {
        var store = SaveAndReopen(s => s.SetInt("k", value));
        Assert.Equal(value, store.GetInt("k", 42));
        Assert.Equal(42f, store.GetFloat("k", 42f));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatRoundTripsBitForBit(float value)
    {
        var store = SaveAndReopen(s => s.SetFloat("k", value));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("k", 42f)));
        Assert.Equal(42, store.GetInt("k", 42));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Zürich ⚽ 東京 😀")]
    [InlineData("He said \"hi\" \\ 'back'")]
    [InlineData("line\nbreak\ttab\0nul")]
    [InlineData("</script><!--")]
    public void StringRoundTrips(string value)
    {
        var store = SaveAndReopen(s => s.SetString("k", value));
        Assert.Equal(value, store.GetString("k", "default"));
        Assert.Equal(42, store.GetInt("k", 42));
    }

    [Fact]
    public void KeysOfEveryTypeCoexistAndDeletesPersist()
    {
        var store = SaveAndReopen(s =>
        {
            s.SetInt("a", 1);
            s.SetFloat("b", 2.5f);
            s.SetString("c", "three");
            s.SetInt("gone", 4);
            s.SetInt("A", 5);
        });
        Assert.Equal((1, 2.5f, "three", 5), (store.GetInt("a"), store.GetFloat("b"), store.GetString("c"), store.GetInt("A")));
        store.DeleteKey("gone");
        store.Save();
        Assert.False(new JsonFilePreferenceStore(file).HasKey("gone"));
    }

    [Fact]
    public void SaveWritesOnlyAfterAChangeAndKeepsThePreviousFileAsBackup()
    {
        WriteGood(file, 100);
        var store = new JsonFilePreferenceStore(file);
        File.Delete(file);
        store.Save();
        Assert.False(File.Exists(file));

        store.SetInt("playerCash", 100);
        store.Save();
        Assert.False(File.Exists(file));

        store.SetInt("playerCash", 200);
        store.Save();
        store.SetInt("playerCash", 300);
        store.Save();
        Assert.Equal(300, new JsonFilePreferenceStore(file).GetInt("playerCash"));
        Assert.Equal(200, new JsonFilePreferenceStore(file + ".bak").GetInt("playerCash"));
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Empty(log);
    }

    [Fact]
    public void FolderIsCreatedOnSaveNotOnLoad()
    {
        var nested = Path.Combine(dir.FullName, "config", "turfline", "prefs.json");
        var store = new JsonFilePreferenceStore(nested);
        Assert.False(Directory.Exists(Path.GetDirectoryName(nested)));
        store.SetInt("k", 1);
        store.Save();
        Assert.Equal(1, new JsonFilePreferenceStore(nested).GetInt("k"));
    }

    [Fact]
    public void TornTempFileIsIgnoredAndCleaned()
    {
        WriteGood(file, 100);
        File.WriteAllText(file + ".tmp", "{\"int\":{\"playerCash\":9");
        var store = new JsonFilePreferenceStore(file);
        Assert.Equal(100, store.GetInt("playerCash"));
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Empty(log);
    }

    public static TheoryData<string?> BadMainFiles => new()
    {
        null,
        "",
        "not json at all",
        "{\"int\":{\"playerCash\":5",
        "[1, 2, 3]",
        "{\"int\":{\"playerCash\":\"five\"}}",
        "{\"int\":{\"playerCash\":1.5}}",
        "{\"float\":[]}",
        "\0\0\0\0",
    };

    [Theory]
    [MemberData(nameof(BadMainFiles))]
    public void BadMainFileFallsBackToTheBackupAndKeepsIt(string? main)
    {
        WriteGood(file + ".bak", 250);
        var goodBackup = File.ReadAllBytes(file + ".bak");
        if (main != null) File.WriteAllText(file, main);

        var store = new JsonFilePreferenceStore(file);
        Assert.Equal(250, store.GetInt("playerCash"));
        Assert.Equal("green", store.GetString("sel_field"));
        var line = Assert.Single(log);
        Assert.Contains(file, line);
        Assert.EndsWith("; using the backup", line);

        // The corrupt file must not be rotated into the backup slot, even by later saves.
        store.SetInt("playerCash", 260);
        store.Save();
        Assert.Equal(goodBackup, File.ReadAllBytes(file + ".bak"));
        Assert.Equal(260, new JsonFilePreferenceStore(file).GetInt("playerCash"));
        store.SetInt("playerCash", 270);
        store.Save();
        Assert.Equal(260, new JsonFilePreferenceStore(file + ".bak").GetInt("playerCash"));
        Assert.Single(log);
    }

    [Fact]
    public void RecoveredValuesRepairTheMainFileOnTheNextSave()
    {
        WriteGood(file + ".bak", 250);
        File.WriteAllText(file, "garbage");
        new JsonFilePreferenceStore(file).Save();
        Assert.Equal(250, new JsonFilePreferenceStore(file).GetInt("playerCash"));
        Assert.Single(log);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("also garbage")]
    public void CorruptMainFileWithoutGoodBackupGivesDefaults(string? backup)
    {
        File.WriteAllText(file, "{\"int\":");
        if (backup != null) File.WriteAllText(file + ".bak", backup);
        var store = new JsonFilePreferenceStore(file);
        Assert.False(store.HasKey("playerCash"));
        Assert.Equal(500, store.GetInt("playerCash", 500));
        var line = Assert.Single(log);
        Assert.Contains(file, line);
        Assert.EndsWith("; using defaults", line);
    }

    [Fact]
    public void FirstRunIsSilent()
    {
        var store = new JsonFilePreferenceStore(file);
        Assert.False(store.HasKey("playerCash"));
        Assert.Empty(log);
    }

    [Fact]
    public void FailedSaveLogsKeepsTheOldFileAndRetriesLater()
    {
        WriteGood(file, 100);
        var oldBytes = File.ReadAllBytes(file);
        var store = new JsonFilePreferenceStore(file);
        store.SetInt("playerCash", 200);
        // A folder where the temp file should go makes the write fail, even for root.
        Directory.CreateDirectory(file + ".tmp");

        store.Save();
        var line = Assert.Single(log);
        Assert.Contains(file, line);
        Assert.Equal(oldBytes, File.ReadAllBytes(file));
        Assert.Equal(200, store.GetInt("playerCash"));

        Directory.Delete(file + ".tmp");
        store.Save();
        Assert.Equal(200, new JsonFilePreferenceStore(file).GetInt("playerCash"));
        Assert.Equal(100, new JsonFilePreferenceStore(file + ".bak").GetInt("playerCash"));
        Assert.Single(log);
    }

    [Fact]
    public void SaveUnderARegularFileLogsOneLineAndDoesNotThrow()
    {
        var blocker = Path.Combine(dir.FullName, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = new JsonFilePreferenceStore(Path.Combine(blocker, "prefs.json"));
        store.SetInt("k", 1);
        store.Save();
        Assert.Single(log);
        Assert.Equal(1, store.GetInt("k"));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void FileIsReadableJsonWithOneObjectPerType()
    {
        SaveAndReopen(s =>
        {
            s.SetInt("i", 1);
            s.SetFloat("f", 0.1f);
            s.SetString("s", "é");
        });
        var text = File.ReadAllText(file, Encoding.UTF8);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("int").GetProperty("i").GetInt32());
        Assert.Equal(0.1f, doc.RootElement.GetProperty("float").GetProperty("f").GetSingle());
        Assert.Equal("é", doc.RootElement.GetProperty("string").GetProperty("s").GetString());
    }

    [Fact]
    public void DirectorySyncWorksOnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(DirectorySync.TryFsync(dir.FullName));
    }
}
