using System.Runtime.CompilerServices;
using System.Globalization;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>
/// The numbers are stored under "rewardItem", so renumbering a member would change what existing
/// saves mean.
/// </summary>
public enum RewardItem { Ball = 0, Team = 1, Stadium = 2 }

/// <summary>Everything the game remembers between runs and scenes (selections, options, coins, unlocks).</summary>
public sealed class PtSettings : Behaviour
{
    public PtMatchSettings? matchSettingsTemplate;
    public PtPlatformGroupsProperties[] platformGroups = Array.Empty<PtPlatformGroupsProperties>();
    public PtPlatformInput[] platformInputs = Array.Empty<PtPlatformInput>();
    public bool disableShadows;

    public static int selectedNumPlayers;
    public static PtMatch.matchTypes selectedMatchType;
    public static string? selectedTournamentId;
    public static bool showTournamentOverview;
    public static float playerCash;
    public static float perTeamPrice, perStadiumPrice, perBallPrice;
    public static bool leftHanded;
    public static Vector3 calibration;
    public static float volume;
    /// <summary>The music's and the effects' volumes, each under the master <see cref="volume"/>.</summary>
    public static float musicVolume, sfxVolume;
    public static PtInput.inputTypes[] playerInput = null!; // the reset sets it
    public static bool didCalibrate;
    public static bool canSprint;
    public static bool didShowControls;
    public static bool showMiniMap;
    public static bool isRateUsPressed;
    public static bool passToMouse;
    public static float cameraAngle;
    public static string?[] selectedTeamIds = null!; // the reset sets it
    public static string? selectedFieldId;
    public static string?[] selectedFormationIds = null!; // the reset sets it
    public static string? selectedBallId;
    public static int[] isTeamLocked = null!; // the reset sets it
    public static int[] isBallLocked = null!; // the reset sets it
    public static int[] isStadiumLocked = null!; // the reset sets it
    public static bool isRewardAvailable;
    public static RewardItem rewardItem;
    public static int rewardItemIndex;
    public static PtSettings? instance;

    public static PtSettings? Instance => instance;

    // ---------------------------------------------------------------- life cycle

    protected internal override void Awake()
    {
        // Set before loading, because SetPlayerInput checks types against the platform tables only
        // when there is an instance.
        instance = this;
        SceneObject.DontDestroyOnLoad();
        PtResourceManager.Load();
        // Created before LoadSettings, whose first section goes through PtMatchSettings.Instance
        // and does nothing while that is null.
        if (matchSettingsTemplate != null) Engine.Instantiate(matchSettingsTemplate, Transform);
        LoadSettings();
    }

    protected internal override void Update() => PtDesktopOptions.CheckHotkeys();

    protected internal override void OnApplicationFocus(bool focus)
    {
        if (!focus) SaveSettings();
    }

    // Our engine does not destroy the run's objects when the program closes, so the save that
    // destruction would bring happens here.
    protected internal override void OnApplicationQuit() => SaveSettings();

    protected internal override void OnDestroy()
    {
        SaveSettings();
        // A later Awake replaces the instance, so an older object being destroyed must leave the
        // newer one in place.
        if (instance == this) instance = null;
    }

    // ---------------------------------------------------------------- loading and saving

    /// <summary>Highest coin balance kept: far beyond what play pays out, low enough that a float still counts single coins.</summary>
    public const float maxPlayerCash = 10_000_000f;

    // Keys whose stored numbers are flags; they also seed the flags' own generator at load.
    static readonly string[] flagKeys = { "didCalibrate", "canSprint", "didShowControls", "showMiniMap", "isRewardAvailable", "tnt_done" };

    // Flags are stored as random numbers. They come from a generator of their own, so a save (focus
    // loss, a purchase, a tournament step) never moves the engine's play generator mid-match.
    static readonly RandomGenerator flagNumbers = new(flagSeed);
    /// <summary>
    /// Being a compile-time constant, it can be used by the generator's initialiser above. It is
    /// also where reseeding starts, so with no stored flags the generator runs from this value.
    /// </summary>
    const int flagSeed = 0x5EED;

    public static void LoadSettings()
    {
        // Each part loads on its own: a damaged tournament must not cost the coins, unlocks and options.
        LoadSection("match settings", () => PtMatchSettings.Instance?.LoadSettings());
        LoadSection("team strengths", PtTeamStats.LoadSettings);
        // Discard runs if reading throws, so a half-read tournament is not carried into the later
        // steps.
        LoadSection("tournament", PtTournament.LoadSettings, PtTournament.Discard);
        LoadSection("settings", LoadOwnKeys);
        // This second tournament step waits until the settings' own keys have been read, and it
        // too discards the tournament on failure.
        LoadSection("tournament", () => PtTournament.OnNewOrLoaded(true), PtTournament.Discard);
        // Repeats the check outside the sections, so the input types are validated even when the
        // settings section stopped before reaching them.
        ValidateInput();
    }

    /// <summary>
    /// Runs one part of loading and logs an exception instead of passing it on. Values read before
    /// the failure stay, and later ones keep what they had. onFailure runs inside the catch, so an
    /// exception of its own would escape and stop the remaining sections.
    /// </summary>
    static void LoadSection(string what, Action load, Action? onFailure = null)
    {
        try
        {
            load();
        }
        catch (Exception e)
        {
            Log.Write($"Loading the {what} failed ({e.GetType().Name}: {e.Message}); the rest loads as stored");
            onFailure?.Invoke();
        }
    }

    static void LoadOwnKeys()
    {
        ReseedFlagNumbers();

        bool hasX = StoredValues.TryFloat("calX", float.MinValue, float.MaxValue, out var calX);
        bool hasY = StoredValues.TryFloat("calY", float.MinValue, float.MaxValue, out var calY);
        bool hasZ = StoredValues.TryFloat("calZ", float.MinValue, float.MaxValue, out var calZ);
        if (hasX && hasY && hasZ)
        {
            calibration = new Vector3(Math.Clamp(calX, -1f, 1f), Math.Clamp(calY, -1f, 1f), Math.Clamp(calZ, -1f, 1f));
            DaruvUreduravi.RestoreCalibration(calibration);
        }

        if (StoredValues.TryFloat("playerCash", 0f, maxPlayerCash, out var cash)) playerCash = cash;
        if (StoredValues.TryFloat("cameraAngle", 0f, MatchCameraContent.paths.Length - 1, out var angle))
        {
            if (angle == MathF.Floor(angle)) cameraAngle = angle;
            else StoredValues.Drop("cameraAngle", $"{angle.ToString(CultureInfo.InvariantCulture)} is not a camera index");
        }
        didCalibrate = LoadFlag("didCalibrate", didCalibrate);
        canSprint = LoadFlag("canSprint", canSprint);
        didShowControls = LoadFlag("didShowControls", didShowControls);
        showMiniMap = LoadFlag("showMiniMap", showMiniMap);
        isRateUsPressed = LoadFlag("isRateUSPressed", isRateUsPressed);

        SetVolume(StoredValues.TryFloat("volume", 0f, 1f, out var storedVolume) ? storedVolume : volume);
        SetMusicVolume(StoredValues.TryFloat("musicVolume", 0f, 1f, out var storedMusic) ? storedMusic : musicVolume);
        SetSfxVolume(StoredValues.TryFloat("sfxVolume", 0f, 1f, out var storedSfx) ? storedSfx : sfxVolume);

        for (int i = 0; i < playerInput.Length; i++)
        {
            var key = Key("pinput", i);
            var stored = playerInput[i];
            // A value no build ever wrote (a damaged file) keeps what we have.
            if (StoredValues.TryInt(key, int.MinValue, int.MaxValue, out var number))
            {
                if (Enum.IsDefined((PtInput.inputTypes)number)) stored = (PtInput.inputTypes)number;
                else StoredValues.Drop(key, $"{number} is not an input type");
            }
            SetPlayerInput(i, stored);
        }

        for (int i = 0; i < selectedTeamIds.Length; i++) selectedTeamIds[i] = LoadString(Key("sel_team", i), selectedTeamIds[i]);
        LoadLocks("sel_lockteam", isTeamLocked);
        LoadLocks("sel_lockball", isBallLocked);
        LoadLocks("sel_lockstadium", isStadiumLocked);

        if (StoredValues.TryInt("rewardItem", int.MinValue, int.MaxValue, out var reward))
        {
            if (Enum.IsDefined((RewardItem)reward)) rewardItem = (RewardItem)reward;
            else StoredValues.Drop("rewardItem", $"{reward} is not a kind of reward");
        }
        if (StoredValues.TryInt("rewardItemIndex", 0, LockArray(rewardItem).Length - 1, out var rewardIndex)) rewardItemIndex = rewardIndex;
        isRewardAvailable = LoadFlag("isRewardAvailable", isRewardAvailable);
        // A pending prize must name an item of its own kind.
        if (rewardItemIndex < 0 || rewardItemIndex >= LockArray(rewardItem).Length) rewardItemIndex = 0;

        selectedFieldId = LoadString("sel_field", selectedFieldId);
        for (int i = 0; i < selectedFormationIds.Length; i++)
            selectedFormationIds[i] = LoadString(Key("sel_formation", i), selectedFormationIds[i]);
        selectedBallId = LoadString("sel_ball", selectedBallId);

        PtBindings.Load();
        PtDesktopOptions.Load();
        PtAccessOptions.Load();
    }

    /// <summary>
    /// The unlock array for a kind of reward. Anything other than a team or stadium gets the balls,
    /// so there is no failing case.
    /// </summary>
    static int[] LockArray(RewardItem item) => item switch
    {
        RewardItem.Team => isTeamLocked,
        RewardItem.Stadium => isStadiumLocked,
        _ => isBallLocked,
    };

    /// <summary>
    /// Writes each part into Prefs in its own section, then calls Prefs.Save once at the end. That
    /// last call is outside the guards, so an exception from it reaches the caller.
    /// </summary>
    public static void SaveSettings()
    {
        SaveSection("match settings", () => PtMatchSettings.Instance?.SaveSettings());
        SaveSection("team strengths", PtTeamStats.SaveSettings);
        SaveSection("tournament", PtTournament.SaveSettings);
        SaveSection("settings", SaveOwnKeys);
        Prefs.Save();
    }

    /// <summary>
    /// Logs a failing part and lets the next one run. Keys written before the failure keep their
    /// new values, so a part can end up half updated.
    /// </summary>
    static void SaveSection(string what, Action save)
    {
        try
        {
            save();
        }
        catch (Exception e)
        {
            Log.Write($"Saving the {what} failed ({e.GetType().Name}: {e.Message}); the rest is saved");
        }
    }

    static void SaveOwnKeys()
    {
        Prefs.SetFloat("calX", calibration.X);
        Prefs.SetFloat("calY", calibration.Y);
        Prefs.SetFloat("calZ", calibration.Z);
        SaveFlag("didCalibrate", didCalibrate);
        SaveFlag("canSprint", canSprint);
        SaveFlag("didShowControls", didShowControls);
        SaveFlag("showMiniMap", showMiniMap);
        Prefs.SetFloat("playerCash", playerCash);
        PlayerData.instance?.InitilizePlayerData();
        Prefs.SetFloat("cameraAngle", cameraAngle);
        Prefs.SetFloat("volume", volume);
        Prefs.SetFloat("musicVolume", musicVolume);
        Prefs.SetFloat("sfxVolume", sfxVolume);
        for (int i = 0; i < playerInput.Length; i++) Prefs.SetInt(Key("pinput", i), (int)playerInput[i]);
        Prefs.SetInt("rewardItem", (int)rewardItem);
        Prefs.SetInt("rewardItemIndex", rewardItemIndex);
        SaveFlag("isRewardAvailable", isRewardAvailable);

        for (int i = 0; i < selectedTeamIds.Length; i++) Prefs.SetString(Key("sel_team", i), selectedTeamIds[i] ?? "");
        SaveInts("sel_lockteam", isTeamLocked);
        SaveInts("sel_lockball", isBallLocked);
        SaveInts("sel_lockstadium", isStadiumLocked);
        Prefs.SetString("sel_field", selectedFieldId ?? "");
        for (int i = 0; i < selectedFormationIds.Length; i++)
            Prefs.SetString(Key("sel_formation", i), selectedFormationIds[i] ?? "");
        Prefs.SetString("sel_ball", selectedBallId ?? "");
        PtBindings.Save();
        PtDesktopOptions.Save();
        PtAccessOptions.Save();
    }

    /// <summary>The stored form of a flag: a random whole number in [100, 10000) for true, 0 for false.</summary>
    public static int GetRandomIntForBool(bool value) => value ? flagNumbers.Range(100, 10000) : 0;

    // The numbers of the last save decide the next ones: they still change from run to run, and
    // the same file always gives the same numbers.
    static void ReseedFlagNumbers()
    {
        // Each stored flag is folded in as seed * 31 + stored, with overflow wrapping round. From
        // 24301, a first flag stored as 500 gives 753831. Absent keys are skipped, and the order
        // of flagKeys affects the result.
        int seed = flagSeed;
        foreach (var key in flagKeys)
            if (Prefs.TryGetInt(key, out var stored)) seed = unchecked(seed * 31 + stored);
        flagNumbers.InitState(seed);
    }

    /// <summary>
    /// Any number other than 0 counts as true, so the random value itself carries no meaning when
    /// read. Without a readable number the current value stays.
    /// </summary>
    static bool LoadFlag(string key, bool current) =>
        StoredValues.TryInt(key, int.MinValue, int.MaxValue, out var stored) ? stored != 0 : current;

    /// <summary>
    /// Each save draws a new number for a true flag, so the stored value changes although the flag
    /// does not. A false flag is 0 and draws nothing.
    /// </summary>
    static void SaveFlag(string key, bool value) => Prefs.SetInt(key, GetRandomIntForBool(value));

    // Nothing selected is stored as an empty string and comes back as nothing selected.
    static string? LoadString(string key, string? current)
    {
        if (!StoredValues.TryString(key, out var s)) return current;
        return s.Length == 0 ? null : s;
    }

    // Lock entries are written as 0 (locked) or 1 (unlocked) and nothing else.
    static void LoadLocks(string prefix, int[] values)
    {
        // Entries are read one by one, so an unreadable one keeps its current lock without
        // affecting its neighbours.
        for (int i = 0; i < values.Length; i++)
            if (StoredValues.TryInt(Key(prefix, i), 0, 1, out var stored)) values[i] = stored;
    }

    static void SaveInts(string prefix, int[] values)
    {
        for (int i = 0; i < values.Length; i++) Prefs.SetInt(Key(prefix, i), values[i]);
    }

    /// <summary>
    /// Builds numbered keys such as "sel_team0" and "sel_team1", independent of the system's
    /// language settings.
    /// </summary>
    static string Key(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- options

    public static void SetVolume(float newVolume)
    {
        volume = Math.Clamp(newVolume, 0f, 1f);
        PtVolumeController.SetVolume(newVolume, 0, 0);
    }

    /// <summary>The music's volume under the master; a value that is not a number keeps the current one.</summary>
    public static void SetMusicVolume(float newVolume)
    {
        // The test is needed because Math.Clamp passes NaN through. The listener is set either
        // way, so it always matches the field.
        if (!float.IsNaN(newVolume)) musicVolume = Math.Clamp(newVolume, 0f, 1f);
        AudioListener.MusicVolume = musicVolume;
    }

    public static void SetSfxVolume(float newVolume)
    {
        if (!float.IsNaN(newVolume)) sfxVolume = Math.Clamp(newVolume, 0f, 1f);
        AudioListener.EffectsVolume = sfxVolume;
    }

    public static void SetPlayerInput(int playerIndex, PtInput.inputTypes typeType)
    {
        // An index outside the player slots is ignored silently. Without an instance there are no
        // platform rules, and the type is stored unchecked.
        if (playerIndex < 0 || playerIndex >= playerInput.Length) return;
        playerInput[playerIndex] = instance != null ? instance.GetValidPlayerInput(typeType) : typeType;
    }

    public static PtInput.inputTypes GetPlayerInput(int playerIndex) =>
        playerIndex >= 0 && playerIndex < playerInput.Length ? playerInput[playerIndex] : PtInput.inputTypes.invalid;

    public static void ValidateInput()
    {
        for (int i = 0; i < playerInput.Length; i++) SetPlayerInput(i, playerInput[i]);
    }

    /// <summary>The type itself when this platform allows it, else the platform's first type; unchanged without rules.</summary>
    public PtInput.inputTypes GetValidPlayerInput(PtInput.inputTypes inputType)
    {
        var allowed = GetPlatformInputTypes();
        if (allowed == null || allowed.Length == 0) return inputType;
        // With the table from PtPlatform.DesktopInputs, gamepad is kept, while invalid becomes
        // mouseOrKeyboard, the first in the list. The order of the list therefore decides the
        // fallback.
        return Array.IndexOf(allowed, inputType) >= 0 ? inputType : allowed[0];
    }

    /// <summary>
    /// Table order decides: the first entry sharing any group wins, whatever the order of the
    /// groups passed in. Entries without groups or input types are passed over, so they cannot hide
    /// a usable one further down.
    /// </summary>
    public PtPlatformInput? GetPlatformGroupInput(IReadOnlyCollection<PtPlatform.platformGroups>? groups)
    {
        if (groups == null || platformInputs == null) return null;
        foreach (var entry in platformInputs)
        {
            if (entry?.groups == null || entry.groups.Length == 0 || entry.inputTypes == null || entry.inputTypes.Length == 0)
                continue;
            foreach (var g in entry.groups)
                if (groups.Contains(g)) return entry;
        }
        return null;
    }

    /// <summary>
    /// The same search by platform identifier. It serves as the fallback when no group entry
    /// matches.
    /// </summary>
    public PtPlatformInput? GetPlatformInput(int platform)
    {
        if (platformInputs == null) return null;
        foreach (var entry in platformInputs)
        {
            if (entry?.platforms == null || entry.platforms.Length == 0 || entry.inputTypes == null || entry.inputTypes.Length == 0)
                continue;
            if (Array.IndexOf(entry.platforms, platform) >= 0) return entry;
        }
        return null;
    }

    /// <summary>The input types of the current platform groups' entry, else of the current platform's, else null.</summary>
    public PtInput.inputTypes[]? GetPlatformInputTypes()
    {
        // Group rules come first; an entry for the exact platform counts only when no group entry
        // matched, so it cannot override one.
        var entry = GetPlatformGroupInput(PtPlatform.GetCurrentPlatformGroups()) ?? GetPlatformInput(PtPlatform.GetCurrentPlatform());
        return entry?.inputTypes;
    }

    /// <summary>
    /// Takes the new calibration into the fields first, so that the optional save already includes
    /// it.
    /// </summary>
    public static void OnCalibrateAccelerometer(bool saveSettings)
    {
        didCalibrate = true;
        calibration = DaruvUreduravi.Calibrate();
        if (saveSettings) SaveSettings();
    }

    // ---------------------------------------------------------------- coins

    // The stored balance is the truth: another screen may have changed it since we last read it.
    // The balance stays within what loading accepts, so a saved balance always comes back.
    public static void AddPlayerCash(float addCash)
    {
        Prefs.SetFloat("playerCash", Math.Clamp(StoredBalance() + addCash, 0f, maxPlayerCash));
        // The field must be refreshed before SaveSettings, which writes playerCash back to the
        // same key and would otherwise undo the change.
        playerCash = Prefs.GetFloat("playerCash");
        SaveSettings();
    }

    /// <summary>
    /// A deduction larger than the balance ends at 0 instead of a debt: 300 minus 500 leaves 0.
    /// Nothing is returned to signal this, so a caller that cares must compare the balance
    /// beforehand.
    /// </summary>
    public static void DeductPlayerCash(float deductCash)
    {
        Prefs.SetFloat("playerCash", Math.Clamp(StoredBalance() - deductCash, 0f, maxPlayerCash));
        playerCash = Prefs.GetFloat("playerCash");
        SaveSettings();
    }

    static float StoredBalance()
    {
        var stored = Prefs.GetFloat("playerCash", playerCash);
        // A stored NaN or infinity would spoil the sum, so the balance in memory is used instead.
        return float.IsFinite(stored) ? stored : playerCash;
    }

    // ---------------------------------------------------------------- tests and headless runs

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        selectedNumPlayers = 1;
        selectedMatchType = PtMatch.matchTypes.friendly;
        selectedTournamentId = null;
        showTournamentOverview = false;
        playerCash = 500;
        perTeamPrice = 3000; perStadiumPrice = 5000; perBallPrice = 500;
        leftHanded = false;
        calibration = new Vector3(0, 0, -1);
        volume = 0.5f;
        musicVolume = 0.8f;
        sfxVolume = 1f;
        playerInput = new[] { PtInput.inputTypes.invalid, PtInput.inputTypes.invalid };
        didCalibrate = false;
        canSprint = true;
        didShowControls = false;
        showMiniMap = true;
        isRateUsPressed = true;
        passToMouse = false;
        cameraAngle = 0;
        selectedTeamIds = new string?[] { null, null };
        selectedFieldId = null;
        selectedFormationIds = new string?[] { null, null };
        selectedBallId = null;
        isTeamLocked = new[] { 1, 0, 0, 0, 0, 0, 0, 0, 1 };
        isBallLocked = new[] { 1, 0, 0, 0, 0, 0, 0, 0, 1 };
        isStadiumLocked = new[] { 1, 0, 1 };
        isRewardAvailable = false;
        rewardItem = RewardItem.Ball;
        rewardItemIndex = 0;
        // Restarts the flag numbers from the same seed, so runs after a reset draw the same
        // sequence.
        flagNumbers.InitState(flagSeed);
        instance = null;
    }
}
