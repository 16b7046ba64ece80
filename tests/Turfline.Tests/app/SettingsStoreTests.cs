/*
 * Tests how the player's settings travel between the static fields of PtSettings and the
 * preference store. Most tests set one side directly, call LoadSettings or SaveSettings, and look
 * at the other. Calling ResetStatics before a load matters: it makes sure a value came from the
 * store and was not just left in memory. Tests of input types and of saving on events also need a
 * live PtSettings component, which SpawnSettings creates. The later tests store damaged values and
 * expect the same result as if those keys were missing.
 */
using Turfline.Platform;

namespace Turfline.Tests.App;

public sealed class SettingsStoreTests : EngineTest
{
    static PtSettings SpawnSettings(params PtPlatformInput[] inputs)
    {
        var obj = new SceneObject("Settings");
        var settings = obj.AddComponent<PtSettings>();
        // Without inputs the component keeps the tables it came with. With them, ValidateInput has
        // to come last, as it checks the players' inputs against the tables set just before.
        if (inputs.Length > 0)
        {
            settings.platformGroups = PtPlatform.DesktopGroups();
            settings.platformInputs = inputs;
            PtSettings.ValidateInput();
        }
        return settings;
    }

    /// <summary>Saves, forgets every static, and loads again from the same store.</summary>
    static void SaveAndReload()
    {
        PtSettings.SaveSettings();
        // Clears the fields but not the store; without this the load could read nothing and the
        // test would still pass.
        PtSettings.ResetStatics();
        PtSettings.LoadSettings();
    }

    [Fact]
    public void FirstRunStartsWithTheInitialValues()
    {
        PtSettings.LoadSettings();

        Assert.Equal(500f, PtSettings.playerCash);
        Assert.Equal(0.5f, PtSettings.volume);
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 1 }, PtSettings.isTeamLocked);
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 1 }, PtSettings.isBallLocked);
        Assert.Equal(new[] { 1, 0, 1 }, PtSettings.isStadiumLocked);
        Assert.True(PtSettings.canSprint);
        Assert.True(PtSettings.showMiniMap);
        Assert.Null(PtSettings.selectedBallId);
        // No platform rules yet: both persons stay invalid.
        Assert.Equal(new[] { PtInput.inputTypes.invalid, PtInput.inputTypes.invalid }, PtSettings.playerInput);
    }

    [Fact]
    public void DesktopRulesReplaceTheInvalidFirstRunInputs()
    {
        SpawnSettings(PtPlatform.DesktopInputs());
        // Nothing was stored, so both persons were invalid, a type the desktop table does not
        // allow; each gets its replacement as soon as the table is checked.
        Assert.Equal(new[] { PtInput.inputTypes.mouseOrKeyboard, PtInput.inputTypes.mouseOrKeyboard }, PtSettings.playerInput);
        Assert.Contains(PtPlatform.platformGroups.desktop, PtPlatform.GetCurrentPlatformGroups()!);
    }

    [Fact]
    public void FlagsSavedAsTrueReadBackTrueWhateverNumberWasDrawn()
    {
        var drawn = new HashSet<int>();
        for (int run = 0; run < 5; run++)
        {
            PtSettings.didShowControls = true;
            PtSettings.canSprint = false;
            PtSettings.isRewardAvailable = true;
            SaveAndReload();

            int stored = Prefs.GetInt("didShowControls");
            // True is saved as a random number from this range and false as 0, so a reader may
            // only ask whether the number is zero.
            Assert.InRange(stored, 100, 9999);
            drawn.Add(stored);
            Assert.Equal(0, Prefs.GetInt("canSprint"));
            Assert.True(PtSettings.didShowControls);
            Assert.False(PtSettings.canSprint);
            Assert.True(PtSettings.isRewardAvailable);
        }
        // If the 9900 possible numbers are equally likely, five equal draws come up about once in
        // 10^16 runs, so this does not fail by chance.
        Assert.True(drawn.Count > 1);
    }

    /// <summary>
    /// A save does not write -7 or 1 for true, but loading accepts them as well: only 0 is false.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-7, true)]
    [InlineData(9999, true)]
    public void AnyNonZeroStoredFlagReadsTrue(int stored, bool expected)
    {
        Prefs.SetInt("didCalibrate", stored);
        // The key is spelled differently from the field isRateUsPressed; stored data goes by the
        // key.
        Prefs.SetInt("isRateUSPressed", stored);
        PtSettings.LoadSettings();
        Assert.Equal(expected, PtSettings.didCalibrate);
        Assert.Equal(expected, PtSettings.isRateUsPressed);
    }

    [Fact]
    public void InputTypeThePlatformLacksLoadsAsItsFirstAllowedType()
    {
        Prefs.SetInt("pinput0", (int)PtInput.inputTypes.keyboard);
        Prefs.SetInt("pinput1", (int)PtInput.inputTypes.accelerometer);
        SpawnSettings(new PtPlatformInput
        {
            platforms = new[] { PtPlatform.GetCurrentPlatform() },
            inputTypes = new[] { PtInput.inputTypes.touch, PtInput.inputTypes.accelerometer },
        });
        PtSettings.LoadSettings();

        // Keyboard is not in the table, so person 0 gets its first type, touch. Person 1 keeps the
        // accelerometer, which is allowed though it comes second. There is no person 2, and asking
        // for one gives invalid without throwing.
        Assert.Equal(PtInput.inputTypes.touch, PtSettings.GetPlayerInput(0));
        Assert.Equal(PtInput.inputTypes.accelerometer, PtSettings.GetPlayerInput(1));
        Assert.Equal(PtInput.inputTypes.invalid, PtSettings.GetPlayerInput(2));
    }

    [Fact]
    public void GroupEntryWinsOverPlatformEntry()
    {
        var settings = SpawnSettings(
            new PtPlatformInput { platforms = new[] { PtPlatform.GetCurrentPlatform() }, inputTypes = new[] { PtInput.inputTypes.touch } },
            new PtPlatformInput { groups = new[] { PtPlatform.platformGroups.desktop }, inputTypes = new[] { PtInput.inputTypes.gamepad } });
        // The group entry comes second in the table and still wins, so groups are looked at before
        // single platforms.
        Assert.Equal(new[] { PtInput.inputTypes.gamepad }, settings.GetPlatformInputTypes());
        Assert.Equal(PtInput.inputTypes.gamepad, settings.GetValidPlayerInput(PtInput.inputTypes.keyboard));
    }

    static readonly int here = PtPlatform.GetCurrentPlatform();
    static readonly PtInput.inputTypes[] none = Array.Empty<PtInput.inputTypes>();

    static PtPlatformInput Groups(PtPlatform.platformGroups[] groups, params PtInput.inputTypes[] types) =>
        new() { groups = groups, inputTypes = types };

    static PtPlatformInput Platforms(int[] platforms, params PtInput.inputTypes[] types) =>
        new() { platforms = platforms, inputTypes = types };

    // Each table asks for keyboard; the answer is what the first usable entry makes of it.
    public static TheoryData<PtPlatformInput?[], PtInput.inputTypes> InputTables => new()
    {
        // An entry without input types is passed over, for groups and platforms alike.
        { new[] { Groups(new[] { PtPlatform.platformGroups.desktop }, none), Platforms(new[] { here }, PtInput.inputTypes.touch) },
            PtInput.inputTypes.touch },
        { new[] { Platforms(new[] { here }, none), Platforms(new[] { here }, PtInput.inputTypes.gamepad) },
            PtInput.inputTypes.gamepad },
        // Empty slots and entries for other groups or platforms do not count.
        { new[] { null, Groups(new[] { PtPlatform.platformGroups.xbox }, PtInput.inputTypes.touch), Platforms(new[] { -42 }, PtInput.inputTypes.touch) },
            PtInput.inputTypes.keyboard },
        // The first matching entry in table order wins; an allowed type is kept.
        { new[] { Groups(new[] { PtPlatform.platformGroups.xbox, PtPlatform.platformGroups.desktop }, PtInput.inputTypes.mouse, PtInput.inputTypes.keyboard),
            Groups(new[] { PtPlatform.platformGroups.desktop }, PtInput.inputTypes.touch) },
            PtInput.inputTypes.keyboard },
        { Array.Empty<PtPlatformInput?>(), PtInput.inputTypes.keyboard },
    };

    [Theory]
    [MemberData(nameof(InputTables))]
    public void ValidInputComesFromTheFirstUsableEntry(PtPlatformInput?[] table, PtInput.inputTypes expected)
    {
        // Spawned without inputs so that the tables can be set by hand, including the empty one,
        // which SpawnSettings would leave out.
        var settings = SpawnSettings();
        settings.platformGroups = PtPlatform.DesktopGroups();
        settings.platformInputs = table!;
        Assert.Equal(expected, settings.GetValidPlayerInput(PtInput.inputTypes.keyboard));
        // Setting a person's input goes through the same check, so a type the table does not allow
        // is replaced here too.
        PtSettings.SetPlayerInput(1, PtInput.inputTypes.keyboard);
        Assert.Equal(expected, PtSettings.GetPlayerInput(1));
    }

    /// <summary>
    /// The stored balance and the field differ on purpose. Adding 100 gives 700 + 100 = 800 and not
    /// 750, and taking 300 gives 400 and not 350: the field is overwritten, not used.
    /// </summary>
    [Theory]
    [InlineData(700f, 650f, 100f, 800f)]
    [InlineData(700f, 650f, -300f, 400f)]
    public void CashChangesStartFromTheStoredBalance(float stored, float field, float change, float expected)
    {
        Prefs.SetFloat("playerCash", stored);
        PtSettings.playerCash = field;
        if (change >= 0) PtSettings.AddPlayerCash(change);
        else PtSettings.DeductPlayerCash(-change);
        Assert.Equal(expected, PtSettings.playerCash);
        Assert.Equal(expected, Prefs.GetFloat("playerCash"));
    }

    [Fact]
    public void CashAddedBeforeAnythingWasStoredKeepsTheStartBalance()
    {
        PtSettings.AddPlayerCash(100);
        // With no stored balance to start from, the change is applied to the first-run 500.
        Assert.Equal(600f, PtSettings.playerCash);
    }

    [Fact]
    public void CalibrationLoadsOnlyWhenCompleteAndClamped()
    {
        Prefs.SetFloat("calX", 2f);
        Prefs.SetFloat("calY", -0.5f);
        PtSettings.LoadSettings();
        // calZ is still missing, so the two stored parts are ignored together and the default
        // direction stays.
        Assert.Equal(new System.Numerics.Vector3(0, 0, -1), PtSettings.calibration);

        Prefs.SetFloat("calZ", -3f);
        PtSettings.LoadSettings();
        // With all three present, each part is limited to the range -1 to 1: 2 becomes 1, -0.5
        // stays, and -3 becomes -1.
        Assert.Equal(new System.Numerics.Vector3(1, -0.5f, -1), PtSettings.calibration);
    }

    [Fact]
    public void SavesWhenTheWindowLosesFocusOnCalibrationAndWhenDestroyed()
    {
        var settings = SpawnSettings();
        PtSettings.cameraAngle = 2;
        Engine.BroadcastFocus(true);
        // Gaining the focus writes nothing; only losing it saves.
        Assert.False(Prefs.HasKey("cameraAngle"));
        Engine.BroadcastFocus(false);
        Assert.Equal(2f, Prefs.GetFloat("cameraAngle"));

        // The argument decides whether the calibration is saved. With false the field changes but
        // the store still reads 0.
        PtSettings.OnCalibrateAccelerometer(false);
        Assert.True(PtSettings.didCalibrate);
        Assert.Equal(0, Prefs.GetInt("didCalibrate"));
        PtSettings.OnCalibrateAccelerometer(true);
        Assert.NotEqual(0, Prefs.GetInt("didCalibrate"));

        PtSettings.cameraAngle = 1;
        SceneObject.Destroy(settings.SceneObject);
        // Destroy takes effect when a frame runs, and only then does the component save and clear
        // the instance.
        host.RunFrame();
        Assert.Equal(1f, Prefs.GetFloat("cameraAngle"));
        Assert.Null(PtSettings.instance);
    }

    [Fact]
    public void ChangedValuesSurviveARestartOfTheProgram()
    {
        var dir = Directory.CreateTempSubdirectory("turfline-settings-");
        try
        {
            var file = Path.Combine(dir.FullName, "prefs.json");
            Prefs.Use(new JsonFilePreferenceStore(file));
            PtSettings.playerCash = 1234;
            PtSettings.volume = 0.8f;
            PtSettings.didShowControls = true;
            PtSettings.isTeamLocked[3] = 1;
            PtSettings.selectedBallId = "Brazil";
            PtSettings.selectedTeamIds[1] = "Italy";
            PtSettings.rewardItem = RewardItem.Stadium;
            PtSettings.SaveSettings();

            PtSettings.ResetStatics();
            // A second store on the same path has to read the file from disk, as a newly started
            // program would.
            Prefs.Use(new JsonFilePreferenceStore(file));
            PtSettings.LoadSettings();

            Assert.Equal(1234f, PtSettings.playerCash);
            Assert.Equal(0.8f, PtSettings.volume);
            Assert.True(PtSettings.didShowControls);
            Assert.Equal(1, PtSettings.isTeamLocked[3]);
            Assert.Equal("Brazil", PtSettings.selectedBallId);
            // Only slot 1 was set. Slot 0 and the field id must come back as null and not as empty
            // text.
            Assert.Equal(new[] { null, "Italy" }, PtSettings.selectedTeamIds);
            Assert.Null(PtSettings.selectedFieldId);
            Assert.Equal(RewardItem.Stadium, PtSettings.rewardItem);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void DamagedEnumValuesKeepTheCurrentOnes()
    {
        // Neither 42 nor 77 is a member of its enum, so both fields keep what they had before the
        // load, here the first-run values.
        Prefs.SetInt("rewardItem", 42);
        Prefs.SetInt("pinput0", 77);
        PtSettings.LoadSettings();
        Assert.Equal(RewardItem.Ball, PtSettings.rewardItem);
        Assert.Equal(PtInput.inputTypes.invalid, PtSettings.playerInput[0]);
    }

    // Good stored values; each case below spoils one of them.
    static void StoreGoodValues()
    {
        Prefs.SetFloat("playerCash", 1234);
        Prefs.SetFloat("volume", 0.8f);
        Prefs.SetFloat("matchDuration", 6);
        Prefs.SetInt("matchDifficulty", 1);
        Prefs.SetInt("sel_lockteam3", 1);
        Prefs.SetInt("sel_lockstadium1", 1);
        Prefs.SetInt("rewardItem", (int)RewardItem.Stadium);
        Prefs.SetInt("rewardItemIndex", 1);
        Prefs.SetFloat("cameraAngle", 1);
        Prefs.SetFloat("calX", 0.5f);
        Prefs.SetFloat("calY", 0);
        Prefs.SetFloat("calZ", -1);
        // Sprinting is on by default, so a stored 0 shows in the description only if it was really
        // loaded.
        Prefs.SetInt("canSprint", 0);
    }

    /// <summary>
    /// Loads from the store into cleared fields and puts the results in one string, so two loads
    /// can be compared in a single check.
    /// </summary>
    static string LoadAndDescribe()
    {
        PtSettings.ResetStatics();
        // Match length and difficulty are loaded into this component, so it has to exist, with
        // saving and loading switched on, before LoadSettings runs.
        var match = new SceneObject("Match settings").AddComponent<PtMatchSettings>();
        match.saveLoadSettings = true;
        PtSettings.LoadSettings();
        var text = string.Join(" ", PtSettings.playerCash, PtSettings.volume, match.matchDuration, match.matchDifficulty,
            string.Concat(PtSettings.isTeamLocked), string.Concat(PtSettings.isStadiumLocked), PtSettings.rewardItem, PtSettings.rewardItemIndex,
            PtSettings.cameraAngle, PtSettings.calibration, PtSettings.canSprint);
        // Removed at once, with no frame needed, so the next call does not find a second match
        // settings object.
        Engine.DestroyImmediate(match.SceneObject);
        return text;
    }

    /// <summary>
    /// Each row spoils one key, with a value that is no finite number, is out of range, or has the
    /// wrong type, such as a whole number or text for the cash. The stored reward is a stadium and
    /// there are three of them, so reward index 3 is just past the last.
    /// </summary>
    public static TheoryData<string, object> BadStoredValues => new()
    {
        { "playerCash", float.NaN },
        { "playerCash", float.PositiveInfinity },
        { "playerCash", -5_000_000f },
        { "playerCash", 1e30f },
        { "playerCash", "plenty" },
        { "playerCash", 1234 },
        { "volume", float.NaN },
        { "volume", 1.5f },
        { "matchDuration", 0f },
        { "matchDuration", -3f },
        { "matchDifficulty", 99 },
        { "matchDifficulty", -1 },
        { "sel_lockteam3", -7 },
        { "sel_lockstadium1", 2 },
        { "rewardItemIndex", 3 },
        { "rewardItemIndex", -1 },
        { "cameraAngle", 7f },
        { "cameraAngle", 0.5f },
        { "calX", float.NaN },
        { "canSprint", 0.5f },
    };

    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void ABadValueIsDroppedWithALineNamingItAndTheRestLoads(string key, object value)
    {
        StoreGoodValues();
        // The baseline is a load with the key absent; the empty log shows that a missing key is
        // normal and not reported.
        Prefs.DeleteKey(key);
        var withoutIt = LoadAndDescribe();
        Assert.Empty(log);

        // Puts the deleted key back along with the rest, so that the two loads differ in this one
        // value only.
        StoreGoodValues();
        // The type of the boxed value picks the setter, so 1234 is stored as an int where a float
        // belongs.
        switch (value)
        {
            case float f: Prefs.SetFloat(key, f); break;
            case int i: Prefs.SetInt(key, i); break;
            default: Prefs.SetString(key, (string)value); break;
        }
        // A bad value counts as no value at all; every other one loads.
        Assert.Equal(withoutIt, LoadAndDescribe());
        Assert.Contains($"\"{key}\"", Assert.Single(log));
        // The bad entry is also removed from the store, so it is not reported again on the next
        // start.
        Assert.False(Prefs.HasKey(key));

        // What is saved back loads cleanly.
        PtSettings.SaveSettings();
        LoadAndDescribe();
        // Still the one line from before: loading the saved values has added no other.
        Assert.Single(log);
    }

    /// <summary>
    /// 9999000 + 5000 would be 10004000 and is cut to 10000000; 100 - 500 would be -400 and is
    /// raised to 0.
    /// </summary>
    [Theory]
    [InlineData(9_999_000f, 5000f, 10_000_000f)]
    [InlineData(100f, -500f, 0f)]
    public void TheBalanceStaysWithinWhatLoadingAccepts(float stored, float change, float expected)
    {
        Prefs.SetFloat("playerCash", stored);
        if (change >= 0) PtSettings.AddPlayerCash(change);
        else PtSettings.DeductPlayerCash(-change);
        Assert.Equal(expected, PtSettings.playerCash);
        // Reloading shows that both limits are themselves accepted: the balance comes back
        // unchanged and nothing is logged. A balance outside them would be dropped as damaged on
        // the next start.
        PtSettings.ResetStatics();
        PtSettings.LoadSettings();
        Assert.Equal(expected, PtSettings.playerCash);
        Assert.Empty(log);
    }
}
