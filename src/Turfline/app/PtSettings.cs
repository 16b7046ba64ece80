using System.Globalization;
using System.Numerics;
using Turfline.Platform;

namespace Turfline;

public enum RewardItem { Ball = 0, Team = 1, Stadium = 2 }

/// <summary>Everything the game remembers between runs and scenes (selections, options, coins, unlocks).</summary>
public sealed class PtSettings : Behaviour
{
    public PtMatchSettings? matchSettingsTemplate;
    public PtPlatformGroupsProperties[] platformGroups = Array.Empty<PtPlatformGroupsProperties>();
    public PtPlatformInput[] platformInputs = Array.Empty<PtPlatformInput>();
    public bool disableShadows;

    public static int selectedNumPlayers = 1;
    public static PtMatch.matchTypes selectedMatchType = PtMatch.matchTypes.friendly;
    public static string? selectedTournamentId;
    public static bool showTournamentOverview;
    public static float playerCash = 500;
    public static float perTeamPrice = 3000, perStadiumPrice = 5000, perBallPrice = 500;
    public static bool leftHanded;
    public static Vector3 calibration = new(0, 0, -1);
    public static float volume = 0.5f;
    public static PtInput.inputTypes[] playerInput = { PtInput.inputTypes.invalid, PtInput.inputTypes.invalid };
    public static bool didCalibrate;
    public static bool canSprint = true;
    public static bool didShowControls;
    public static bool showMiniMap = true;
    public static bool isRateUsPressed = true;
    public static bool passToMouse;
    public static float cameraAngle;
    public static string?[] selectedTeamIds = { null, null };
    public static string? selectedFieldId;
    public static string?[] selectedFormationIds = { null, null };
    public static string? selectedBallId;
    public static int[] isTeamLocked = { 1, 0, 0, 0, 0, 0, 0, 0, 1 };
    public static int[] isBallLocked = { 1, 0, 0, 0, 0, 0, 0, 0, 1 };
    public static int[] isStadiumLocked = { 1, 0, 1 };
    public static bool isRewardAvailable;
    public static RewardItem rewardItem = RewardItem.Ball;
    public static int rewardItemIndex;
    public static PtSettings? instance;

    public static PtSettings? Instance => instance;

    // ---------------------------------------------------------------- life cycle

    protected internal override void Awake()
    {
        instance = this;
        SceneObject.DontDestroyOnLoad();
        PtResourceManager.Load();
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
        if (instance == this) instance = null;
    }

    // ---------------------------------------------------------------- loading and saving

    public static void LoadSettings()
    {
        PtMatchSettings.Instance?.LoadSettings();
        PtTeamStats.LoadSettings();
        PtTournament.LoadSettings();

        if (Prefs.HasKey("calX") && Prefs.HasKey("calY") && Prefs.HasKey("calZ"))
        {
            calibration = new Vector3(
                Math.Clamp(Prefs.GetFloat("calX"), -1f, 1f),
                Math.Clamp(Prefs.GetFloat("calY"), -1f, 1f),
                Math.Clamp(Prefs.GetFloat("calZ"), -1f, 1f));
            DaruvUreduravi.RestoreCalibration(calibration);
        }

        if (Prefs.HasKey("playerCash")) playerCash = Prefs.GetFloat("playerCash");
        if (Prefs.HasKey("cameraAngle")) cameraAngle = Prefs.GetFloat("cameraAngle");
        didCalibrate = LoadFlag("didCalibrate", didCalibrate);
        canSprint = LoadFlag("canSprint", canSprint);
        didShowControls = LoadFlag("didShowControls", didShowControls);
        showMiniMap = LoadFlag("showMiniMap", showMiniMap);
        isRateUsPressed = LoadFlag("isRateUSPressed", isRateUsPressed);

        SetVolume(Prefs.GetFloat("volume", volume));

        for (int i = 0; i < playerInput.Length; i++)
        {
            var stored = (PtInput.inputTypes)Prefs.GetInt(Key("pinput", i), (int)playerInput[i]);
            // A value no build ever wrote (a damaged file) keeps what we have.
            SetPlayerInput(i, Enum.IsDefined(stored) ? stored : playerInput[i]);
        }

        for (int i = 0; i < selectedTeamIds.Length; i++) selectedTeamIds[i] = LoadString(Key("sel_team", i), selectedTeamIds[i]);
        LoadInts("sel_lockteam", isTeamLocked);
        LoadInts("sel_lockball", isBallLocked);
        LoadInts("sel_lockstadium", isStadiumLocked);

        var reward = (RewardItem)Prefs.GetInt("rewardItem", (int)rewardItem);
        if (Enum.IsDefined(reward)) rewardItem = reward;
        rewardItemIndex = Prefs.GetInt("rewardItemIndex", rewardItemIndex);
        isRewardAvailable = LoadFlag("isRewardAvailable", isRewardAvailable);

        selectedFieldId = LoadString("sel_field", selectedFieldId);
        for (int i = 0; i < selectedFormationIds.Length; i++)
            selectedFormationIds[i] = LoadString(Key("sel_formation", i), selectedFormationIds[i]);
        selectedBallId = LoadString("sel_ball", selectedBallId);

        PtBindings.Load();
        PtDesktopOptions.Load();

        PtTournament.OnNewOrLoaded(true);
        ValidateInput();
    }

    public static void SaveSettings()
    {
        PtMatchSettings.Instance?.SaveSettings();
        PtTeamStats.SaveSettings();
        PtTournament.SaveSettings();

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

        Prefs.Save();
    }

    /// <summary>The stored form of a flag: a random whole number in [100, 10000) for true, 0 for false.</summary>
    public static int GetRandomIntForBool(bool value) => value ? Rng.Range(100, 10000) : 0;

    static bool LoadFlag(string key, bool current) => Prefs.HasKey(key) ? Prefs.GetInt(key) != 0 : current;
    static void SaveFlag(string key, bool value) => Prefs.SetInt(key, GetRandomIntForBool(value));

    // Nothing selected is stored as an empty string and comes back as nothing selected.
    static string? LoadString(string key, string? current)
    {
        if (!Prefs.HasKey(key)) return current;
        var s = Prefs.GetString(key);
        return s.Length == 0 ? null : s;
    }

    static void LoadInts(string prefix, int[] values)
    {
        for (int i = 0; i < values.Length; i++) values[i] = Prefs.GetInt(Key(prefix, i), values[i]);
    }

    static void SaveInts(string prefix, int[] values)
    {
        for (int i = 0; i < values.Length; i++) Prefs.SetInt(Key(prefix, i), values[i]);
    }

    static string Key(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- options

    public static void SetVolume(float newVolume)
    {
        volume = Math.Clamp(newVolume, 0f, 1f);
        PtVolumeController.SetVolume(newVolume, 0, 0);
    }

    public static void SetPlayerInput(int playerIndex, PtInput.inputTypes typeType)
    {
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
        return Array.IndexOf(allowed, inputType) >= 0 ? inputType : allowed[0];
    }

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
        var entry = GetPlatformGroupInput(PtPlatform.GetCurrentPlatformGroups()) ?? GetPlatformInput(PtPlatform.GetCurrentPlatform());
        return entry?.inputTypes;
    }

    public static void OnCalibrateAccelerometer(bool saveSettings)
    {
        didCalibrate = true;
        calibration = DaruvUreduravi.Calibrate();
        if (saveSettings) SaveSettings();
    }

    // ---------------------------------------------------------------- coins

    // The stored balance is the truth: another screen may have changed it since we last read it.
    public static void AddPlayerCash(float addCash)
    {
        Prefs.SetFloat("playerCash", Prefs.GetFloat("playerCash", playerCash) + addCash);
        playerCash = Prefs.GetFloat("playerCash");
        SaveSettings();
    }

    public static void DeductPlayerCash(float deductCash)
    {
        Prefs.SetFloat("playerCash", Prefs.GetFloat("playerCash", playerCash) - deductCash);
        playerCash = Prefs.GetFloat("playerCash");
        SaveSettings();
    }

    // ---------------------------------------------------------------- tests and headless runs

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
        instance = null;
    }
}
