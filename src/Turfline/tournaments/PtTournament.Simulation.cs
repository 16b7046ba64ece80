/*
 * Settles fixtures without a real match by drawing a result from the two teams' strengths.
 * EndAiMatches repeats this until it reaches a fixture with a person's team or, unless told to
 * include it, the final; EndCurrentMatchSimulated does it once for the current fixture.
 * SimulateScore first chooses an outcome and then goals that fit it, and EndMatch records them as
 * it does a played match.
 */
using Turfline.Platform;

namespace Turfline;

public sealed partial class PtTournament
{
    // ---------------------------------------------------------------- simulated fixtures

    public static bool EndAiMatches(bool includeFinalMatch)
    {
        if (tournamentMatchInfos == null || tournamentTeamIds == null) return true;
        if (!includeFinalMatch && IsFinalMatch) return true;
        if (IsFinalMatch && tournamentDone) return true;

        bool failed = false;
        while (tournamentMatchInfos != null && tournamentMatch >= 0 && tournamentMatch < tournamentMatchInfos.Length &&
               (includeFinalMatch || !IsFinalMatch) && !tournamentDone)
        {
            var info = tournamentMatchInfos[tournamentMatch];
            if (HasHumanTeam(info)) break;
            if (!SimulateCurrentMatch(false))
            {
                failed = true;
                break;
            }
        }
        if (IsFinalMatch) SetupFinalMatch();
        // The simulated matches are recorded with saveSettings false, so the whole run is saved
        // once here.
        PtSettings.SaveSettings();
        return !failed;
    }

    /// <summary>
    /// Resolves the current fixture by the simulated-score rules even when a person's team plays it;
    /// a person's team then plays at the tournament's difficulty. Used by headless runs.
    /// </summary>
    public static bool EndCurrentMatchSimulated() => tournamentMatchInfos != null && !tournamentDone && SimulateCurrentMatch(true);

    /// <summary>
    /// TryLoad restores the team ids but not isPlayer, so the ids are tested as well.
    /// </summary>
    static bool HasHumanTeam(PtTournamentMatchInfo info) =>
        info.isPlayer[0] || info.isPlayer[1] || IsPlayerTeam(info.teamId[0]) || IsPlayerTeam(info.teamId[1]);

    static bool SimulateCurrentMatch(bool humansAtTournamentDifficulty)
    {
        var matches = tournamentMatchInfos!;
        if (tournamentMatch < 0 || tournamentMatch >= matches.Length) return false;
        var info = matches[tournamentMatch];
        var a = PtTeamStats.GetTeamStats(info.teamId[0]);
        var b = PtTeamStats.GetTeamStats(info.teamId[1]);
        if (a == null || b == null) return false;
        int strengthA = humansAtTournamentDifficulty && IsPlayerTeam(a.teamId) ? tournamentDifficulty : a.tournamentAi;
        int strengthB = humansAtTournamentDifficulty && IsPlayerTeam(b.teamId) ? tournamentDifficulty : b.tournamentAi;

        SimulateScore(a, b, strengthA, strengthB, info.needsWinner, out int goalsA, out int goalsB);
        int before = tournamentMatch;
        if (!EndMatch(info.teamId[0]!, goalsA, info.teamId[1]!, goalsB, forfeitTeam: null, logDetailsToConsole: false,
            saveSettings: false)) return false;
        // EndMatch also returns true for a fixture that already has a result, without advancing.
        // Treating that as failure keeps EndAiMatches from looping forever; null infos mean that
        // the tournament ended meanwhile.
        return tournamentMatchInfos == null || tournamentMatch > before;
    }

    static int Roll() => Rng.Range(0, 100);
    /// <summary>
    /// Both ends are included; Rng.Range leaves out its upper end, hence max + 1.
    /// </summary>
    static int Uniform(int min, int max) => Rng.Range(min, max + 1);

    enum outcome { aWins, bWins, upsetA, upsetB, draw }

    static void SimulateScore(PtTeamStats a, PtTeamStats b, int strengthA, int strengthB, bool needsWinner,
        out int goalsA, out int goalsB)
    {
        outcome result;
        if (Roll() < 5) result = CoinFlip();
        else if (strengthA == strengthB)
        {
            // Between equal teams that need no winner, and with no league positions in play, a
            // draw comes up in 0.95 * 0.5 = 47.5% of cases.
            if (Roll() < 50) result = CoinFlip();
            else
            {
                int roll = Roll();
                if (tournamentType == tournamentTypes.logTournament && a.tournamentLogPosition >= 0 &&
                    b.tournamentLogPosition >= 0 && roll <= 9 && a.tournamentLogPosition != b.tournamentLogPosition)
                    result = a.tournamentLogPosition > b.tournamentLogPosition ? outcome.aWins : outcome.bWins;
                else result = needsWinner ? CoinFlip() : outcome.draw;
            }
        }
        else
        {
            bool aStronger = strengthA > strengthB;
            int diff = Math.Abs(strengthA - strengthB);
            // For a difference of 1 the stronger team wins here in 0.95 * 0.70 = 66.5% of cases.
            // Of the rest, 30 in 100 are upsets and the others draws, or coin flips if a winner is
            // needed.
            int threshold = diff == 1 ? 70 : diff == 2 ? 80 : 95;
            if (Roll() < threshold) result = aStronger ? outcome.aWins : outcome.bWins;
            else if (Roll() < 30) result = aStronger ? outcome.upsetB : outcome.upsetA;
            else result = needsWinner ? CoinFlip() : outcome.draw;
        }

        int minA, maxA, minB, maxB;
        switch (result)
        {
            case outcome.draw:
                goalsA = goalsB = Uniform(drawScoreMin, drawScoreMax);
                return;
            case outcome.upsetA:
                (minA, maxA, minB, maxB) = (1, 2, 0, 0);
                break;
            case outcome.upsetB:
                (minA, maxA, minB, maxB) = (0, 0, 1, 2);
                break;
            case outcome.aWins:
                WinBounds(strengthA - strengthB, out minA, out maxA, out minB, out maxB);
                break;
            default:
                // The out arguments are swapped so that the winner's range lands on B.
                WinBounds(strengthB - strengthA, out minB, out maxB, out minA, out maxA);
                break;
        }
        goalsA = Uniform(minA, maxA);
        goalsB = Uniform(minB, maxB);
    }

    static outcome CoinFlip() => Roll() >= 50 ? outcome.bWins : outcome.aWins;

    /// <summary>
    /// d is the winner's strength minus the loser's; a coin flip can make it zero or negative,
    /// which gives no bonus.
    /// </summary>
    static void WinBounds(int d, out int winMin, out int winMax, out int loseMin, out int loseMax)
    {
        int bonus = 0;
        if (d >= 1)
        {
            int roll = Roll();
            // A d of 5 is capped at 3: half of the rolls add 0 to 3, another 5 in 100 add the full
            // 3, and the rest add nothing.
            int cap = Math.Min(d, 3);
            if (roll < 50) bonus = Uniform(0, cap);
            else if (roll < 55) bonus = cap;
        }
        winMin = Uniform(winLowScoreMin, winLowScoreMax + bonus);
        winMax = Uniform(winMin, winMin + 2);
        loseMin = 0;
        // The loser's limit stays below winMin, so a win cannot end level: winMin 2 allows at most
        // 1, winMin 5 allows 4 or 2.
        if (winMin <= 3) loseMax = winMin - 1;
        else loseMax = Roll() < 30 ? winMin - 1 : 2;
    }
}
