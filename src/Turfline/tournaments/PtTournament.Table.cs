/*
 * Builds the league table from the match results. CalcTeamPointsAndLog recounts the points from
 * the start of the season on each call and places the teams one by one through InsertIntoLog, or
 * falls back to InitLog while no result counts. The rows are the shared PtTeamStats objects, so
 * the totals and positions are stored on the teams themselves and log only holds their order.
 */
using Turfline.Platform;

namespace Turfline;

public sealed partial class PtTournament
{
    // ---------------------------------------------------------------- league table

    public static void CalcTeamPointsAndLog()
    {
        var matches = tournamentMatchInfos;
        var teamIds = tournamentTeamIds;
        if (matches == null || teamIds == null) return;

        log.Clear();
        if (log.Capacity < teamIds.Length) log.Capacity = teamIds.Length;
        // The loop below adds to these rows, so without the reset a second call would count the
        // same matches twice.
        foreach (var id in teamIds) PtTeamStats.GetTeamStats(id)?.ResetLogRow(tournamentPlayerTeams);

        int counted = 0;
        // Stops before the current match and before the final, which earns no league points. With
        // tournamentMatch at 3, matches 0 to 2 count.
        for (int m = 0; m < tournamentMatch && m < matches.Length && m < finalMatchIndex; m++)
        {
            var info = matches[m];
            // A negative score means no result yet, and counting ends at the first such match.
            if (info.teamScore[0] < 0 || info.teamScore[1] < 0) break;
            var s0 = PtTeamStats.GetTeamStats(info.teamId[0]);
            var s1 = PtTeamStats.GetTeamStats(info.teamId[1]);
            if (s0 == null || s1 == null) continue;
            int g0 = info.teamScore[0], g1 = info.teamScore[1];
            if (g0 == g1)
            {
                s0.tournamentPoints += pointsDraw; s1.tournamentPoints += pointsDraw;
                s0.tournamentLogDraw++; s1.tournamentLogDraw++;
            }
            else
            {
                var (w, l) = g0 > g1 ? (s0, s1) : (s1, s0);
                w.tournamentPoints += pointsWin; w.tournamentLogWon++;
                l.tournamentPoints += pointsLose; l.tournamentLogLost++;
            }
            s0.tournamentLogPlayed++; s1.tournamentLogPlayed++;
            // A 3-1 result adds 2 to the first team and takes 2 from the second.
            s0.tournamentGoalDifference += g0 - g1;
            s1.tournamentGoalDifference += g1 - g0;
            counted++;
        }

        if (counted == 0)
        {
            InitLog(teamIds);
            return;
        }
        foreach (var id in teamIds)
        {
            var team = PtTeamStats.GetTeamStats(id);
            // Two ids can lead to the same stats object, which must appear in the table once.
            if (team != null && !log.Contains(team)) InsertIntoLog(team);
        }
        // Positions are written last because each insertion shifts the rows below it. They start
        // at 0.
        for (int i = 0; i < log.Count; i++) log[i].tournamentLogPosition = i;
    }

    /// <summary>Ordered by points, then goal difference; full ties put a human team first, otherwise a coin decides.</summary>
    static void InsertIntoLog(PtTeamStats team)
    {
        // The rows are already sorted. The scan notes the first row with equal points and a lower
        // goal difference, the first full tie, and the first row with fewer points. For 6 points
        // and difference 0 among (9,+4), (6,+2), (6,-1), (3,0), gdPlace is 2 and the team goes
        // there.
        int gdPlace = -1, tiePlace = -1, stopRow = -1;
        for (int i = 0; i < log.Count; i++)
        {
            var row = log[i];
            if (row.tournamentPoints < team.tournamentPoints)
            {
                stopRow = i;
                break;
            }
            if (row.tournamentPoints != team.tournamentPoints) continue;
            bool tookGd = false;
            if (gdPlace < 0 && row.tournamentGoalDifference < team.tournamentGoalDifference)
            {
                gdPlace = i;
                tookGd = true;
            }
            if (tiePlace < 0 && !tookGd && row.tournamentGoalDifference == team.tournamentGoalDifference) tiePlace = i;
        }

        int at;
        // With no worse or equal rival on the same points, the team goes right above the first row
        // with fewer points, or at the end if there is none.
        if (stopRow >= 0 && gdPlace < 0 && tiePlace < 0) at = stopRow;
        else if (tiePlace < 0) at = gdPlace >= 0 ? gdPlace : log.Count;
        else if (gdPlace >= 0 && gdPlace < tiePlace) at = gdPlace;
        else
        {
            // The place is settled against the first tied row: the team goes directly above or
            // below it.
            var tied = log[tiePlace];
            if (team.tournamentHumanIndex >= 0) at = tiePlace;
            else if (tied.tournamentHumanIndex >= 0) at = tiePlace + 1;
            else at = Roll() < 50 ? tiePlace : tiePlace + 1;
        }
        log.Insert(at, team);
    }

    public static void InitLog(string?[]? useTeamIds)
    {
        // The given order becomes the table order, with repeated and unknown teams left out; null
        // leaves the table empty.
        log.Clear();
        if (useTeamIds == null) return;
        foreach (var id in useTeamIds)
        {
            var team = PtTeamStats.GetTeamStats(id);
            if (team == null || log.Contains(team)) continue;
            team.ResetLogRow(tournamentPlayerTeams);
            team.tournamentLogPosition = log.Count;
            log.Add(team);
        }
    }
}
