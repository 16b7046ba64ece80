using System.Numerics;
using Turfline.Platform;

namespace Turfline;

public enum RewardItem { Ball = 0, Team = 1, Stadium = 2 }

/// <summary>Everything the game remembers between runs and scenes (selections, options, coins, unlocks).</summary>
public sealed class PtSettings : Behaviour
{
    public PtMatchSettings? matchSettingsTemplate;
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

    public static void LoadSettings() { }
    public static void SaveSettings() { }

    public static PtInput.inputTypes GetPlayerInput(int playerIndex) =>
        playerIndex >= 0 && playerIndex < playerInput.Length ? playerInput[playerIndex] : PtInput.inputTypes.invalid;
}
