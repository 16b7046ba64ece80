using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Services;

/// <summary>
/// The prize of a won match: drawn before the match among the locked teams, balls and stadiums
/// ("Chance To Win"), given after it when the person's side won. One for the whole run.
/// </summary>
public class RewardMenu : Behaviour
{
    public enum RewardType { Team = 0, Ball = 1, Stadium = 2 }

    /// <summary>Links a prize draw may try before it settles on the first locked item in its order.</summary>
    public const int maxDrawLinks = 1000;

    /// <summary>Set by the match at full time when the person's side won.</summary>
    public bool isPlayerWin;
    /// <summary>The message box for the prize notice; without one the prize is given silently.</summary>
    public IStoreView? view;
    /// <summary>Prize pictures, indexed like the lock arrays; an empty slot is painted when first shown.</summary>
    public Texture?[] ballReward = Array.Empty<Texture?>(), teamReward = Array.Empty<Texture?>(),
        stadiumReward = Array.Empty<Texture?>();
    /// <summary>
    /// Paints the picture of a prize (kind and index) the first time it is shown: most runs show
    /// none, and a headless one never draws, so none is painted at start-up.
    /// </summary>
    public Func<StoreImage, int, Texture?>? paintPrize;

    public static RewardMenu? instance;

    protected internal override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            Engine.Destroy(this);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---------------------------------------------------------------- the draw

    /// <summary>Draws the prize for the coming match into the settings' prize fields and saves them.</summary>
    public void RewardPredictForWinMatch()
    {
        int r = GetRandomNumber(2);
        PtSettings.isRewardAvailable = true;

        bool balls = !StoreCatalogue.AllUnlocked(RewardItem.Ball);
        bool teams = !StoreCatalogue.AllUnlocked(RewardItem.Team);
        bool stadiums = !StoreCatalogue.AllUnlocked(RewardItem.Stadium);
        RewardItem? first = r switch
        {
            2 => stadiums ? RewardItem.Stadium : balls ? RewardItem.Ball : teams ? RewardItem.Team : null,
            1 => teams ? RewardItem.Team : balls ? RewardItem.Ball : stadiums ? RewardItem.Stadium : null,
            _ => balls ? RewardItem.Ball : teams ? RewardItem.Team : stadiums ? RewardItem.Stadium : null,
        };

        if (first is not RewardItem start || !DrawFrom(start))
        {
            PtSettings.isRewardAvailable = false;
            Log.Write("Nothing Available");
        }
        PtSettings.SaveSettings();
    }

    /// <summary>A uniform whole number in [0, <paramref name="endNum"/>]; 0 when the range is empty.</summary>
    public static int GetRandomNumber(int endNum) => endNum < 0 ? 0 : Rng.Range(0, endNum + 1);

    public bool GetBallReward() => DrawFrom(RewardItem.Ball);
    public bool GetTeamReward() => DrawFrom(RewardItem.Team);
    public bool GetStadiumReward() => DrawFrom(RewardItem.Stadium);

    /// <summary>
    /// The chain ball, team, stadium, ball ... from <paramref name="kind"/>: each link draws one
    /// index of its kind and keeps it when that item is locked. False (no prize) when the chain
    /// could never land: the last stadium is never drawn, and stored data may leave only it locked.
    /// </summary>
    static bool DrawFrom(RewardItem kind)
    {
        if (!AnyDrawableLocked()) return false;
        for (int link = 0; link < maxDrawLinks; link++)
        {
            var locks = StoreCatalogue.LockArray(kind);
            int idx = GetRandomNumber(DrawEnd(kind, locks));
            if (idx < locks.Length && locks[idx] == 0)
            {
                SetPrize(kind, idx);
                return true;
            }
            kind = Next(kind);
        }
        // Practically never reached; it keeps a run of bad luck from holding the frame.
        for (int k = 0; k < 3; k++, kind = Next(kind))
        {
            var locks = StoreCatalogue.LockArray(kind);
            for (int i = 0; i <= DrawEnd(kind, locks) && i < locks.Length; i++)
                if (locks[i] == 0) { SetPrize(kind, i); return true; }
        }
        return false;
    }

    // Balls and teams draw over their whole array; stadiums leave out the last one ("blue").
    static int DrawEnd(RewardItem kind, int[] locks) => kind == RewardItem.Stadium ? locks.Length - 2 : locks.Length - 1;

    static RewardItem Next(RewardItem kind) => kind switch
    {
        RewardItem.Ball => RewardItem.Team,
        RewardItem.Team => RewardItem.Stadium,
        _ => RewardItem.Ball,
    };

    static bool AnyDrawableLocked()
    {
        foreach (var kind in new[] { RewardItem.Ball, RewardItem.Team, RewardItem.Stadium })
        {
            var locks = StoreCatalogue.LockArray(kind);
            for (int i = 0; i <= DrawEnd(kind, locks) && i < locks.Length; i++)
                if (locks[i] == 0) return true;
        }
        return false;
    }

    static void SetPrize(RewardItem kind, int idx)
    {
        PtSettings.rewardItem = kind;
        PtSettings.rewardItemIndex = idx;
        Prefs.SetInt("rewardItem", (int)kind);
        Prefs.SetInt("rewardItemIndex", idx);
    }

    // ---------------------------------------------------------------- giving it

    // A prize given at full time whose notice waits for the results panel.
    (int index, RewardType type)? unshownPrize;

    /// <summary>
    /// Full time: a won match gets its prize now, saved with the result and the coins, so closing
    /// the game at the results panel loses nothing; the notice waits for <see cref="GetReward"/>.
    /// </summary>
    public static void OnFullTime(MatchResult result)
    {
        var reward = result.Match.inGameHUD?.rewardMenu ?? instance;
        if (reward == null || reward.IsDestroyed) return;
        reward.unshownPrize = null;
        reward.isPlayerWin = result.Winner.IsUserControlled;
        if (reward.isPlayerWin && Unlock() is { } prize) reward.unshownPrize = prize;
    }

    /// <summary>After the results panel's question: tells of the prize this match won.</summary>
    public bool GetReward()
    {
        if (unshownPrize is { } prize)
        {
            unshownPrize = null;
            UnlockedRewardItem(prize.index, prize.type);
            return true;
        }
        if (!isPlayerWin)
        {
            Log.Write("User Failed");
            return false;
        }
        return GiveReward();
    }

    /// <summary>Unlocks the prize in the settings' prize fields and tells of it; false when there was nothing new to unlock.</summary>
    public bool GiveReward()
    {
        if (Unlock() is not { } prize) return false;
        UnlockedRewardItem(prize.index, prize.type);
        return true;
    }

    static (int index, RewardType type)? Unlock()
    {
        int[] locks;
        RewardType type;
        switch (PtSettings.rewardItem)
        {
            case RewardItem.Ball: locks = PtSettings.isBallLocked; type = RewardType.Ball; break;
            case RewardItem.Team: locks = PtSettings.isTeamLocked; type = RewardType.Team; break;
            case RewardItem.Stadium: locks = PtSettings.isStadiumLocked; type = RewardType.Stadium; break;
            default: return null;
        }

        int index = PtSettings.rewardItemIndex;
        if (index < 0 || index >= locks.Length)
        {
            Log.Write("Reward index out of range: " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        // The same prize stays announced until the next draw; a second win brings no second notice.
        if (locks[index] != 0) return null;

        locks[index] = 1;
        PtSettings.SaveSettings();
        return (index, type);
    }

    /// <summary>The notice of a won prize: balls and teams get a box, stadiums none.</summary>
    public void UnlockedRewardItem(int itemNum, RewardType rewardType)
    {
        var v = IsDestroyed ? null : view;
        switch (rewardType)
        {
            case RewardType.Ball:
                v?.ShowMessage(new StoreMessage("Reward Unlocked", "New Ball Unlocked", "OK", StoreImage.BallReward,
                    ItemId(RewardItem.Ball, itemNum), itemNum));
                break;
            case RewardType.Team:
                v?.ShowMessage(new StoreMessage("Reward Unlocked", "New Team Unlocked", "OK", StoreImage.TeamReward,
                    ItemId(RewardItem.Team, itemNum), itemNum));
                break;
        }
    }

    /// <summary>The picture of a prize notice, or null.</summary>
    public Texture? PrizeImage(StoreImage image, int index)
    {
        var pictures = image switch
        {
            StoreImage.BallReward => ballReward,
            StoreImage.TeamReward => teamReward,
            StoreImage.StadiumReward => stadiumReward,
            _ => Array.Empty<Texture?>(),
        };
        if (index < 0 || index >= pictures.Length) return null;
        return pictures[index] ??= paintPrize?.Invoke(image, index);
    }

    static string? ItemId(RewardItem kind, int index)
    {
        var ids = kind == RewardItem.Stadium ? StoreCatalogue.stadiumIds : StoreCatalogue.teamAndBallIds;
        return index >= 0 && index < ids.Count ? ids[index] : null;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}
