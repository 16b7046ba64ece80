using System.Runtime.CompilerServices;
using System.Globalization;
using Turfline.Platform;

namespace Turfline.Services;

/// <summary>
/// Coins for playing: a match a person wins or draws pays, a tournament won pays more, and a
/// friendly against the computer at the hardest difficulty pays double. Paid at full time
/// through the cash operations, so the store can be reached without watching adverts; the
/// results panel shows what the match paid.
/// </summary>
public static class MatchRewards
{
    public const float winCoins = 250, drawCoins = 100, tournamentWonCoins = 1000;

    /// <summary>How a match ended for the people playing it.</summary>
    public enum Outcome { noPerson, win, draw, loss }

    /// <summary>Coins the last finished match paid, and the line the results panel shows for it ("" when none).</summary>
    public static float lastCoins;
    public static string lastLine = null!; // the reset sets it

    /// <summary>
    /// A match's pay: a win <see cref="winCoins"/>, a draw <see cref="drawCoins"/>, a loss
    /// nothing; a tournament won adds <see cref="tournamentWonCoins"/>; doubled for a friendly
    /// against the computer at the hardest difficulty.
    /// </summary>
    public static float CoinsFor(Outcome outcome, bool tournamentWon, bool doubled)
    {
        float coins = outcome switch
        {
            Outcome.win => winCoins,
            Outcome.draw => drawCoins,
            _ => 0f,
        };
        if (tournamentWon && outcome != Outcome.noPerson) coins += tournamentWonCoins;
        return doubled ? coins * 2f : coins;
    }

    /// <summary>The result for the people in it: a side a person plays that won, a draw, or only lost sides.</summary>
    public static Outcome OutcomeOf(MatchResult result)
    {
        if (!result.AnyPerson) return Outcome.noPerson;
        if (result.Score[0] == result.Score[1]) return Outcome.draw;
        int winner = result.Score[0] > result.Score[1] ? 0 : 1;
        return result.People[winner] ? Outcome.win : Outcome.loss;
    }

    /// <summary>Pays the finished match and remembers the line for the results panel.</summary>
    public static float OnFullTime(MatchResult result)
    {
        var outcome = OutcomeOf(result);
        bool againstComputer = result.People[0] != result.People[1];
        bool doubled = result.Kind == PtMatch.matchTypes.friendly && againstComputer &&
            result.Difficulty >= PtSkillPresets.maxDifficulty;
        bool tournamentWon = result.TournamentWon;
        float coins = CoinsFor(outcome, tournamentWon, doubled);
        lastCoins = coins;
        lastLine = coins <= 0f ? "" : ResultLine(coins, tournamentWon, doubled);
        if (coins > 0f)
        {
            var label = PlayerDataController.instance;
            if (label != null && !label.IsDestroyed) label.AddPlayerCash(coins);
            else PtSettings.AddPlayerCash(coins);
            Log.Write("Coins for the match: " + StoreCatalogue.FormatCoins(coins));
        }
        return coins;
    }

    static string ResultLine(float coins, bool tournamentWon, bool doubled)
    {
        var line = "+" + coins.ToString(CultureInfo.InvariantCulture) + " COINS";
        if (tournamentWon) return line + "  (TOURNAMENT WON)";
        return doubled ? line + "  (DOUBLE AT HARD)" : line;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        lastCoins = 0f;
        lastLine = "";
    }
}
