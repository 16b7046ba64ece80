using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Services;

/// <summary>
/// What a finished match leaves the player: the tournament's result, the coins, the prize and the
/// mission event. They reach the preference file in one write, so a crash at full time keeps all
/// of them or none; the mission event is sent once that write is done.
/// </summary>
public static class FullTimeRecord
{
    // Runs after every other reset, since the match's reset clears full time's listeners.
    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Listen, StaticResets.gameOrder + 1000);

    /// <summary>Listens to full time; calling it again does not listen twice.</summary>
    public static void Listen()
    {
        PtMatch.FullTime -= Record;
        PtMatch.FullTime += Record;
    }

    static void Record(MatchResult result)
    {
        // A match against a person on another machine pays nothing and counts for nothing here:
        // a result two machines share is not one this machine may reward (and an abandoned one never gets here).
        if (result.Setup.Online)
        {
            MatchRewards.lastCoins = 0f;
            MatchRewards.lastLine = "";
            return;
        }
        using (Prefs.HoldSaves())
        {
            // The tournament decides whether this match won it, which the coins need.
            Step("tournament result", PtTournament.OnFullTime, result);
            Step("coins", r => MatchRewards.OnFullTime(r), result);
            Step("prize", RewardMenu.OnFullTime, result);
        }
        Step("mission event", MatchMissions.OnFullTime, result);
    }

    // One part failing leaves the others to be recorded and saved.
    static void Step(string what, Action<MatchResult> record, MatchResult result)
    {
        try
        {
            record(result);
        }
        catch (Exception e)
        {
            Log.Write($"Recording the {what} at full time failed ({e.GetType().Name}: {e.Message})");
        }
    }
}
