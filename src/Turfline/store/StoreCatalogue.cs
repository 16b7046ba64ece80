using System.Globalization;

namespace Turfline.Store;

/// <summary>
/// What the coin store sells: teams and balls share one id table, stadiums have their own, and
/// an id's position is its index in the matching lock array of <see cref="PtSettings"/>
/// (1 = unlocked, 0 = locked). Index 8 of teams and balls has no id and is never sold.
/// </summary>
public static class StoreCatalogue
{
    public static readonly IReadOnlyList<string> teamAndBallIds =
        new[] { "Argentina", "Portugal", "France", "Germany", "Spain", "Denmark", "Brazil", "Italy" };

    public static readonly IReadOnlyList<string> stadiumIds = new[] { "green", "red", "blue" };

    /// <summary>The catalogue index of an id of this kind, or -1.</summary>
    public static int IndexOf(RewardItem kind, string? id)
    {
        if (id == null) return -1;
        var ids = kind == RewardItem.Stadium ? stadiumIds : teamAndBallIds;
        for (int i = 0; i < ids.Count; i++)
            if (string.Equals(ids[i], id, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static int[] LockArray(RewardItem kind) => kind switch
    {
        RewardItem.Team => PtSettings.isTeamLocked,
        RewardItem.Stadium => PtSettings.isStadiumLocked,
        _ => PtSettings.isBallLocked,
    };

    public static float Price(RewardItem kind) => kind switch
    {
        RewardItem.Team => PtSettings.perTeamPrice,
        RewardItem.Stadium => PtSettings.perStadiumPrice,
        _ => PtSettings.perBallPrice,
    };

    public static bool IsUnlocked(RewardItem kind, int index)
    {
        var locks = LockArray(kind);
        return index >= 0 && index < locks.Length && locks[index] != 0;
    }

    /// <summary>Every item of the kind is unlocked.</summary>
    public static bool AllUnlocked(RewardItem kind)
    {
        foreach (var v in LockArray(kind))
            if (v != 1) return false;
        return true;
    }

    /// <summary>The coin balance as the store sees it: the stored one, which another screen may have changed.</summary>
    public static float Balance() => Turfline.Platform.Prefs.GetFloat("playerCash", PtSettings.playerCash);

    /// <summary>A coin amount as the labels show it ("500", "3000 Coins").</summary>
    public static string FormatCoins(float amount) => amount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Which picture a store or prize dialogue shows; the screen maps it to a sprite.</summary>
public enum StoreImage { None, TeamLogo, BallButton, StadiumButton, CoinPack, TeamReward, BallReward, StadiumReward }

/// <summary>One dialogue of the store or the prize flow, as data a message box can show.</summary>
public sealed record StoreMessage(
    string heading,
    string description,
    string okText,
    StoreImage image = StoreImage.None,
    string? itemId = null,
    int itemIndex = -1,
    Action? onOk = null)
{
    /// <summary>The decline answer (labelled by the scene); only closes the box.</summary>
    public bool hasDecline { get; init; }
}

/// <summary>
/// What the store and prize logic needs from the screens on top of it: the message box, and the
/// select screens that mark a new unlock. Every member but the message box has a do-nothing default.
/// </summary>
public interface IStoreView
{
    void ShowMessage(StoreMessage message);

    /// <summary>Selects the item on its select screen and hides its lock button.</summary>
    void ShowUnlocked(RewardItem kind, string id) { }

    /// <summary>The team select screen shows this team's figure (its ChangeMetrial).</summary>
    void ChangeTeamPreview(string id) { }

    /// <summary>A stadium's display name from the stadium select screen, or null.</summary>
    string? StadiumName(string id) => null;
}
