/*
 * Checks that preference stores keep one typed value per key, that the static façade forwards to
 * whichever store is plugged in, and that the JSON file store copes with damaged files, blocked
 * paths, failed saves and killed processes. File tests work in a temporary folder of their own
 * with the log captured, and mostly write through one store and read through a fresh one, so that
 * the values must have come from disk. They expect loading to try the main file, then its ".bak",
 * then defaults, and saving to turn the previous main file into the backup. The number of log
 * lines is part of what is checked.
 */
using System.Text;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

/// <summary>Typed semantics shared by every store and the static façade.</summary>
[Collection("engine")]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Prefs is static, so it is reset before and after each test to keep values and a plugged
    /// store from leaking between tests.
    /// </summary>
    public PreferenceStoreTests() => Prefs.Reset();

    public void Dispose() => Prefs.Reset();

    [Fact]
    public void EachKeyHoldsOneTypedValue()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("coins", 5);
        Assert.Equal(5, store.GetInt("coins"));
        // A read of another type is not converted: the stored int 5 is ignored and the caller's
        // default comes back.
        Assert.Equal(2f, store.GetFloat("coins", 2f));
        Assert.Equal("none", store.GetString("coins", "none"));
        Assert.True(store.HasKey("coins"));
        // Keys are case-sensitive.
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
        // Reset puts another store in place and does not clear the plugged one, which still holds
        // 3 below.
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
        // The environment lookup and home folder are passed in, so the machine running the test
        // has no influence. An absolute value is used as the base; an unset or relative one falls
        // back to .config under the home folder.
        var folder = PreferencePaths.ConfigFolder(name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/ada", null, macOS: false);
        Assert.Equal(expected, folder);
    }
}

/// <summary>The file store: round trips, crash leftovers, corrupt files and failed writes.</summary>
[Collection("engine")]
public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, including each row of a
    /// theory, gets an empty folder.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("turfline-prefs-");
    /// <summary>
    /// Capture starts in a field initializer, before a test can open a store, so lines logged while
    /// loading are caught too.
    /// </summary>
    readonly List<string> log = Log.StartCapture();
    readonly string file;

    /// <summary>
    /// Set here because a field initializer cannot read another instance field such as dir.
    /// </summary>
    public JsonFilePreferenceStoreTests() => file = Path.Combine(dir.FullName, "prefs.json");

    public void Dispose()
    {
        Log.Reset();
        dir.Delete(recursive: true);
    }

    /// <summary>
    /// Returns a second store that loaded the file the first one saved, so a value found in it has
    /// passed through the disk format.
    /// </summary>
    JsonFilePreferenceStore SaveAndReopen(Action<IPreferenceStore> write)
    {
        var store = new JsonFilePreferenceStore(file);
        write(store);
        store.Save();
        return new JsonFilePreferenceStore(file);
    }

    /// <summary>
    /// Also called with a ".bak" path: the store treats any path as its own main file, which gives
    /// the tests a backup in the real format.
    /// </summary>
    static void WriteGood(string path, int coins)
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
        // The type survives the file as well: a whole number read back as a float yields the
        // default.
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
        // Bits are compared because -0f equals 0f in an ordinary comparison, which would hide a
        // lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("k", 42f)));
        Assert.Equal(42, store.GetInt("k", 42));
        // JSON has no number for NaN or the infinities, so this also shows that their stored form
        // loads without complaint.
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
    public void TextWithALoneSurrogateStillSaves()
    {
        var store = SaveAndReopen(s =>
        {
            // Half of a surrogate pair has no UTF-8 encoding, so it cannot be saved unchanged. One
            // is placed in a value and one in a key, beside a complete pair that must not be
            // touched.
            s.SetString("half", "a\ud800b");
            s.SetString("key\udc00", "x");
            s.SetString("whole", "😀");
            s.SetInt("playerCash", 5);
        });
        Assert.Equal("a\uFFFDb", store.GetString("half"));
        // The replacement character becomes part of the key, so the entry is found under the
        // changed name.
        Assert.Equal("x", store.GetString("key\uFFFD"));
        Assert.Equal("😀", store.GetString("whole"));
        Assert.Equal(5, store.GetInt("playerCash"));
        Assert.Empty(log);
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
            // Differs from "a" by case alone and shares its type, so the two must stay separate
            // names in the file.
            s.SetInt("A", 5);
        });
        Assert.Equal((1, 2.5f, "three", 5), (store.GetInt("a"), store.GetFloat("b"), store.GetString("c"), store.GetInt("A")));
        // A delete has to count as a change, or the Save below would write nothing and "gone"
        // would come back.
        store.DeleteKey("gone");
        store.Save();
        Assert.False(new JsonFilePreferenceStore(file).HasKey("gone"));
    }

    [Fact]
    public void SaveWritesOnlyAfterAChangeAndKeepsThePreviousFileAsBackup()
    {
        WriteGood(file, 100);
        var store = new JsonFilePreferenceStore(file);
        // With the file gone, any write by Save shows up as the file reappearing.
        File.Delete(file);
        store.Save();
        Assert.False(File.Exists(file));

        // Setting the value already held is not a change, so this Save writes nothing either.
        store.SetInt("playerCash", 100);
        store.Save();
        Assert.False(File.Exists(file));

        // The first save creates the main file with 200, as there is none to back up. The second
        // moves 200 to the backup and writes 300.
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
        // Opening a store must leave the disk alone when its folder does not exist yet.
        Assert.False(Directory.Exists(Path.GetDirectoryName(nested)));
        store.SetInt("k", 1);
        store.Save();
        Assert.Equal(1, new JsonFilePreferenceStore(nested).GetInt("k"));
    }

    [Fact]
    public void TornTempFileIsIgnoredAndCleaned()
    {
        WriteGood(file, 100);
        // Cut off in the middle of a number, as an interrupted write could leave it. Constructing
        // the store must take 100 from the main file and remove this one.
        File.WriteAllText(file + ".tmp", "{\"int\":{\"playerCash\":9");
        var store = new JsonFilePreferenceStore(file);
        Assert.Equal(100, store.GetInt("playerCash"));
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Empty(log);
    }

    static readonly byte[] bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// GetBytes adds no byte-order mark, so a case has one only where bom is joined in front.
    /// </summary>
    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Lets a case put raw bytes between pieces of text, such as a lone 0xFF that no string would
    /// encode to.
    /// </summary>
    static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    // Coins 250 and the field "green", as a good main file holds them.
    const string goodMain = "{\"float\":{\"playerCash\":250},\"string\":{\"sel_field\":\"green\"}}";

    /// <summary>
    /// Damaged main files next to a good backup (coins 100). Readable files keep every good entry
    /// (coins 250) and drop the bad one with a line naming it; unreadable ones fall back to the
    /// backup and are moved aside before the next save, never written over.
    /// </summary>
    public static TheoryData<string, byte[], bool, string?> DamagedMainFiles => new()
    {
        // name, main file bytes, whether the main file is used, the key named in the line about a dropped entry
        { "byte-order mark", Join(bom, Bytes(goodMain)), true, null },
        { "lone surrogate in a value", Bytes("{\"float\":{\"playerCash\":250},\"string\":{\"sel_field\":\"green\",\"sel_ball\":\"\\ud800\"}}"), true, "sel_ball" },
        { "text where a number belongs", Bytes("{\"float\":{\"playerCash\":250},\"int\":{\"sel_lockteam3\":\"five\"},\"string\":{\"sel_field\":\"green\"}}"), true, "sel_lockteam3" },
        { "fraction in the whole numbers", Bytes("{\"float\":{\"playerCash\":250},\"int\":{\"pinput0\":1.5},\"string\":{\"sel_field\":\"green\"}}"), true, "pinput0" },
        { "number too large for a float", Bytes("{\"float\":{\"playerCash\":250,\"volume\":1e39},\"string\":{\"sel_field\":\"green\"}}"), true, "volume" },
        { "section that is not an object", Bytes("{\"float\":{\"playerCash\":250},\"int\":[],\"string\":{\"sel_field\":\"green\"}}"), true, "int" },
        { "invalid UTF-8 byte", Join(Bytes("{\"float\":{\"playerCash\":250},\"string\":{\"sel_field\":\"gr"), new byte[] { 0xFF }, Bytes("een\"}}")), false, null },
        { "lone surrogate in a name", Bytes("{\"float\":{\"playerCash\":250,\"\\udc00\":1}}"), false, null },
        { "above 4 MB", Bytes("{\"float\":{\"playerCash\":250},\"string\":{\"pad\":\"" + new string('x', JsonFilePreferenceStore.maxFileBytes) + "\"}}"), false, null },
        { "empty", Array.Empty<byte>(), false, null },
        { "not JSON", Bytes("not json at all"), false, null },
        { "cut short", Bytes("{\"float\":{\"playerCash\":250"), false, null },
        { "an array", Bytes("[1, 2, 3]"), false, null },
        { "NUL bytes", new byte[] { 0, 0, 0, 0 }, false, null },
    };

    /// <summary>
    /// A row's first value is just a label, shown if the reopened store lacks the new key.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedMainFiles))]
    public void DamagedMainFilesKeepWhatCanBeReadAndAreNeverWrittenOver(string name, byte[] main, bool mainUsed, string? droppedKey)
    {
        WriteGood(file + ".bak", 100);
        // Kept to prove later that a good backup is byte for byte the same after a save over a
        // damaged main file.
        var backup = File.ReadAllBytes(file + ".bak");
        File.WriteAllBytes(file, main);

        var store = new JsonFilePreferenceStore(file);
        // The damaged files hold the coins as a float and the backup holds them as an int. If the
        // main file is used, GetFloat finds 250; otherwise no float exists and the nested GetInt
        // supplies the backup's 100 as the default.
        Assert.Equal(mainUsed ? 250f : 100f, store.GetFloat("playerCash", store.GetInt("playerCash")));
        Assert.Equal("green", store.GetString("sel_field"));
        // A byte-order mark alone loses nothing, so it is accepted silently. Every other row logs
        // exactly one line.
        if (mainUsed && droppedKey == null) Assert.Empty(log);
        else
        {
            var line = Assert.Single(log);
            Assert.Contains(file, line);
            // A dropped entry is named in quotes; a rejected file is reported together with the
            // fallback taken.
            Assert.Contains(droppedKey != null ? $"\"{droppedKey}\"" : "; using the backup", line);
        }

        // A new key makes sure there is something to write, so the Save has to deal with the
        // damaged file.
        store.SetInt("saved", 1);
        store.Save();
        Assert.True(new JsonFilePreferenceStore(file).HasKey("saved"), name);
        if (mainUsed)
        {
            // A readable file is the user's: it becomes the backup as usual.
            Assert.Equal(main, File.ReadAllBytes(file + ".bak"));
            Assert.False(File.Exists(file + ".corrupt-1"));
        }
        else
        {
            // Here the damaged bytes go to ".corrupt-1" and not to ".bak", where they would have
            // replaced the one good copy.
            Assert.Equal(backup, File.ReadAllBytes(file + ".bak"));
            Assert.Equal(main, File.ReadAllBytes(file + ".corrupt-1"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnreadableFilesAreMovedAsideKeepingTheLastThree(bool withBackup)
    {
        if (withBackup) WriteGood(file + ".bak", 100);
        // Each round damages the good file the previous round saved. Numbers keep rising while the
        // oldest copies go, so five rounds leave 3, 4 and 5.
        for (int run = 1; run <= 5; run++)
        {
            File.WriteAllText(file, "damaged " + run);
            var store = new JsonFilePreferenceStore(file);
            // The line logged at load already names the copy. The last line is checked because the
            // log grows over the rounds.
            Assert.Contains($"prefs.json.corrupt-{run}", log[^1]);
            store.SetInt("run", run);
            store.Save();
            Assert.Equal(run, new JsonFilePreferenceStore(file).GetInt("run"));
        }
        var kept = Directory.GetFiles(dir.FullName, "prefs.json.corrupt-*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "prefs.json.corrupt-3", "prefs.json.corrupt-4", "prefs.json.corrupt-5" }, kept);
        Assert.Equal("damaged 5", File.ReadAllText(file + ".corrupt-5"));
        // A damaged main file never becomes the backup, so one exists at the end just when it
        // existed at the start.
        Assert.Equal(withBackup, File.Exists(file + ".bak"));
    }

    [Fact]
    public void RecoveredValuesRepairTheMainFileOnTheNextSave()
    {
        WriteGood(file + ".bak", 250);
        File.WriteAllText(file, "garbage");
        // Nothing is set here, yet Save must write: values recovered from the backup count as
        // unsaved, unlike those loaded from a good main file.
        new JsonFilePreferenceStore(file).Save();
        Assert.Equal(250, new JsonFilePreferenceStore(file).GetInt("playerCash"));
        // The one line comes from the first load. The second is silent because the main file is
        // whole again.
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
        // One line even when both files are damaged, ending with the outcome and not one report
        // per file.
        var line = Assert.Single(log);
        Assert.Contains(file, line);
        Assert.EndsWith("; using defaults", line);
    }

    [Fact]
    public void FirstRunIsSilent()
    {
        var store = new JsonFilePreferenceStore(file);
        Assert.False(store.HasKey("playerCash"));
        // A missing file is the normal state of a first run and not an error worth a line.
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    public void AFolderInTheWayOfTheTempOrBackupNameIsReportedOnceAndTheSaveLands(string suffix)
    {
        WriteGood(file, 100);
        // A folder already has the name the store needs for its temporary or backup file, so that
        // step cannot work as usual.
        Directory.CreateDirectory(file + suffix);
        var store = new JsonFilePreferenceStore(file);
        // Two saves meet the same obstacle, and both must land while the log stays at one line.
        // The stores opened for checking share that log, so they must be silent too.
        for (int coins = 200; coins <= 300; coins += 100)
        {
            store.SetInt("playerCash", coins);
            store.Save();
            Assert.Equal(coins, new JsonFilePreferenceStore(file).GetInt("playerCash"));
        }
        var line = Assert.Single(log);
        Assert.Contains(file + suffix, line);
        Assert.True(Directory.Exists(file + suffix));
        // The predicate form counts matching entries alone, so a ".bak" file next to the main file
        // does not fail it.
        Assert.Single(Directory.GetFiles(dir.FullName), f => f == file);
        // With just the temporary name blocked, backups still work: the save of 300 keeps 200.
        if (suffix == ".tmp") Assert.Equal(200, new JsonFilePreferenceStore(file + ".bak").GetInt("playerCash"));
    }

    [Fact]
    public void FailedSaveLogsKeepsTheValuesAndRetriesLater()
    {
        var folder = Path.Combine(dir.FullName, "later");
        // A regular file has the folder's name, so the folder cannot be created and the first save
        // must fail.
        File.WriteAllText(folder, "a file where the folder belongs");
        var nested = Path.Combine(folder, "prefs.json");
        var store = new JsonFilePreferenceStore(nested);
        store.SetInt("playerCash", 200);
        store.Save();
        Assert.Contains(nested, Assert.Single(log));
        Assert.Equal(200, store.GetInt("playerCash"));

        File.Delete(folder);
        // No value is set again: the failed save must have left the change pending for this one to
        // write.
        store.Save();
        Assert.Equal(200, new JsonFilePreferenceStore(nested).GetInt("playerCash"));
        // Still the line from the failure; the successful retry adds none.
        Assert.Single(log);
    }

    [Fact]
    public void SaveUnderARegularFileLogsOneLineAndDoesNotThrow()
    {
        var blocker = Path.Combine(dir.FullName, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The parent of this path is a regular file, so the save can neither create the folder nor
        // write into it.
        var store = new JsonFilePreferenceStore(Path.Combine(blocker, "prefs.json"));
        store.SetInt("k", 1);
        store.Save();
        Assert.Single(log);
        Assert.Equal(1, store.GetInt("k"));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    /// <summary>Paths that are not regular files: never opened (a FIFO would block), never written, refused at start.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("directory")]
    [InlineData("socket")]
    [InlineData("link to a fifo")]
    public void PathsThatAreNotRegularFilesAreLeftUntouched(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(dir.FullName, "pipe");
        // Created for every row but bound in the "socket" row alone; binding is what makes the
        // entry appear on disk.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        switch (what)
        {
            case "fifo" or "link to a fifo":
                Assert.Equal(0, Process("mkfifo", fifo));
                // The plain case moves the pipe onto the preference path. The link case leaves it
                // in place and points a link at it, so the check has to look at the link's target.
                if (what == "fifo") File.Move(fifo, file);
                else File.CreateSymbolicLink(file, fifo);
                break;
            case "directory":
                Directory.CreateDirectory(file);
                break;
            case "socket":
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(file));
                break;
        }
        // A listing taken before the store exists, so a temporary, backup or moved-aside file left
        // by it would show up as a difference.
        var before = Directory.GetFileSystemEntries(dir.FullName).Order().ToArray();

        Assert.NotNull(JsonFilePreferenceStore.UnusablePath(file));
        var store = new JsonFilePreferenceStore(file);
        Assert.False(store.CanSave);
        store.SetInt("playerCash", 5);
        store.Save();
        // Loading and the refused save together log one line, not one each.
        Assert.Contains("not a regular file", Assert.Single(log));
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.FullName).Order().ToArray());
        Assert.NotEqual(PathKind.regular, FileKinds.Of(file));

        var errors = new StringWriter();
        // The same path given on the command line must end in a usage error. The callback returns
        // 0, so a run that went ahead would not look like one.
        Assert.Equal(CommandLine.usageExitCode, CommandLine.Run(new[] { "--headless", "--frames", "1", "--prefs", file }, _ => 0, TextWriter.Null, errors));
        Assert.Contains(file, errors.ToString());
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.FullName).Order().ToArray());
    }

    [Fact]
    public void DevicesAreRefusedWithoutBeingOpened()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Only looked at, never opened: the check must not need to touch a real device.
        Assert.Equal(PathKind.characterDevice, FileKinds.Of("/dev/zero"));
        Assert.Contains("character device", JsonFilePreferenceStore.UnusablePath("/dev/zero"));
        // This path does not exist yet, and null means usable, so a missing file is not refused.
        Assert.Null(JsonFilePreferenceStore.UnusablePath(file));
    }

    /// <summary>
    /// Waits for the program to end, so what it creates is there when the caller goes on. The
    /// method's name hides the Process type here, hence the full name inside.
    /// </summary>
    static int Process(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        return p.ExitCode;
    }

    [Fact]
    public void ASymbolicLinkIsFollowedAndStaysALink()
    {
        // The "elsewhere" folder does not exist yet; the save inside WriteGood creates it.
        var real = Path.Combine(dir.FullName, "elsewhere", "real.json");
        WriteGood(real, 100);
        File.CreateSymbolicLink(file, real);
        var store = new JsonFilePreferenceStore(file);
        Assert.Equal(100, store.GetInt("playerCash"));
        store.SetInt("playerCash", 200);
        store.Save();

        // Renaming a new file onto the link itself would turn it into a regular file, so the save
        // must replace the target instead.
        Assert.Equal(real, new FileInfo(file).LinkTarget);
        Assert.Equal(200, new JsonFilePreferenceStore(real).GetInt("playerCash"));
        // The backup belongs next to the real file, and none may appear next to the link.
        Assert.Equal(100, new JsonFilePreferenceStore(real + ".bak").GetInt("playerCash"));
        Assert.False(File.Exists(file + ".bak"));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead)]
    public void ASaveKeepsTheFilesPermissions(UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        WriteGood(file, 100);
        // One of the modes has no write permission at all, and the save must still land and bring
        // that mode back on the new file.
        File.SetUnixFileMode(file, mode);
        var store = new JsonFilePreferenceStore(file);
        store.SetInt("playerCash", 200);
        store.Save();
        Assert.Equal(200, new JsonFilePreferenceStore(file).GetInt("playerCash"));
        Assert.Equal(mode, File.GetUnixFileMode(file));
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverOverwritten()
    {
        if (!OperatingSystem.IsLinux()) return;
        WriteGood(file, 100);
        WriteGood(file + ".bak", 50);
        File.SetUnixFileMode(file, UnixFileMode.None);
        // 0x1FF is octal 777. It opens the folder to everyone, so the file's own mode is what
        // denies the read.
        File.SetUnixFileMode(dir.FullName, (UnixFileMode)0x1FF);
        var bytes = File.ReadAllBytes(file);

        JsonFilePreferenceStore store;
        // Root reads anything; a file-system user id of nobody (this thread only) makes the check real.
        using (AsUnprivileged()) store = new JsonFilePreferenceStore(file);
        // A file that may not be read is not treated as a damaged one: the backup's 50 is not
        // loaded in its place, and saving is switched off for this store.
        Assert.False(store.HasKey("playerCash"));
        Assert.False(store.CanSave);
        Assert.Contains("permission denied", Assert.Single(log));
        store.SetInt("playerCash", 300);
        store.Save();
        // A repeated Save must stay as silent as the first, leaving the load's line as the only
        // one.
        store.Save();
        Assert.Single(log);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file));
        Assert.Equal(50, new JsonFilePreferenceStore(file + ".bak").GetInt("playerCash"));
    }

    /// <summary>
    /// Puts the earlier file-system id back on Dispose; a negative id means none was switched. The
    /// id belongs to a thread, so Dispose must run on the thread that made the switch.
    /// </summary>
    sealed class FsUid(int previous) : IDisposable
    {
        public void Dispose()
        {
            if (previous >= 0) _ = setfsuid(previous);
        }
    }

    /// <summary>
    /// setfsuid returns the id it replaces, which is what FsUid needs for the way back. Without
    /// root nothing is switched and -1 marks that.
    /// </summary>
    static FsUid AsUnprivileged() => new FsUid(Environment.UserName == "root" ? setfsuid(65534) : -1);

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int setfsuid(int fsuid);

    [Fact]
    public void AKillDuringASaveLeavesTheOldOrTheNewValues()
    {
        // A fixed seed repeats the same waits on every run, though the moment of the kill still
        // depends on timing.
        var random = new RandomGenerator(12);
        // Carried from run to run, because each child works on the same file that the previous one
        // left.
        int saved = 0;
        for (int run = 0; run < 25; run++)
        {
            using var child = ChildProcess.Start("save-loop", file);
            // Kill right after a save returned, while the next one is under way.
            int wait = random.Range(1, 6), last = saved;
            // Each line read reports one finished save by its number, so last ends as the newest
            // save known to be complete.
            for (int i = 0; i < wait; i++)
                last = int.Parse(child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the child stopped"),
                    System.Globalization.CultureInfo.InvariantCulture);
            child.Kill();
            child.WaitForExit();

            // Loads whatever the kill left behind. If 7 was the last number read, 7 or a later one
            // is fine, and 6 would mean a reported save was lost.
            var store = new JsonFilePreferenceStore(file);
            saved = store.GetInt("n");
            // The last reported save or a later one that finished before the kill; never a mix of two.
            Assert.True(saved >= last, $"{saved} after {last} was reported saved");
            // The text is derived from the number, so a file mixing two saves would fail to match.
            Assert.Equal(ChildProcess.Pad(saved), store.GetString("pad"));
            // A damaged main file would log a line, so an empty log shows the values did not come
            // from a rescue through the backup.
            Assert.Empty(log);
        }
    }

    [Fact]
    public void FileIsReadableJsonWithOneObjectPerType()
    {
        // The reopened store is ignored, as this test is about the file's layout.
        SaveAndReopen(s =>
        {
            s.SetInt("i", 1);
            s.SetFloat("f", 0.1f);
            s.SetString("s", "é");
        });
        var text = File.ReadAllText(file, Encoding.UTF8);
        // Parsed with the platform's own reader and not through the store, so a matching mistake
        // in writing and reading cannot hide.
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("int").GetProperty("i").GetInt32());
        Assert.Equal(0.1f, doc.RootElement.GetProperty("float").GetProperty("f").GetSingle());
        Assert.Equal("é", doc.RootElement.GetProperty("string").GetProperty("s").GetString());
    }

    [Fact]
    public void DirectorySyncWorksOnLinux()
    {
        // The sync is checked on Linux alone; elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(DirectorySync.TryFsync(dir.FullName));
    }
}
