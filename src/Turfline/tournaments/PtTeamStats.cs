/*
 * Keeps one row per team in a static list that CreateStats builds from the resource manager's
 * teams and GetTeamStats searches by id. A row mixes two lifetimes: tournamentAi goes to and from
 * Prefs, while the league columns are not stored and ResetLogRow clears them. LoadSettings builds
 * the list itself if needed, whereas SaveSettings writes nothing until it exists. ResetStatics
 * drops the list, so the next CreateStats starts over.
 */
using System.Runtime.CompilerServices;
using System.Globalization;
using System.Text;
using Turfline.Platform;

namespace Turfline;

/// <summary>A team's strength in the current tournament and its row of the league table. One per team of the game.</summary>
public sealed class PtTeamStats
{
    public string teamId = "";
    public string teamName = "";
    public int tournamentAi;
    public int tournamentPoints;
    public int tournamentLogPosition = -1;
    public int tournamentGoalDifference;
    public int tournamentLogPlayed, tournamentLogWon, tournamentLogLost, tournamentLogDraw;
    /// <summary>
    /// Index into the human players' team ids, or -1 when no human plays this team.
    /// </summary>
    public int tournamentHumanIndex = -1;

    public static List<PtTeamStats>? teamStats;
    /// <summary>
    /// Set only once a non-empty team array has been walked, so a call made before the teams exist
    /// leaves it false and the next call tries again.
    /// </summary>
    public static bool didCreateStats;

    const string keyFormat = "teamStat_{0:D2}";
    static readonly CompositeFormat key = CompositeFormat.Parse(keyFormat);

    public static void CreateStats()
    {
        if (teamStats != null && didCreateStats) return;
        var teams = PtResourceManager.Instance?.teams;
        if (teamStats == null) teamStats = new List<PtTeamStats>(Math.Max(10, teams?.Length ?? 0));
        else teamStats.Clear();
        if (teams == null || teams.Length == 0) return;
        foreach (var team in teams)
        {
            // Skipped entries leave no gap: teams A, null, B become rows 0 and 1, so a row index
            // is not an index into the team array.
            if (team == null) continue;
            teamStats.Add(new PtTeamStats { teamId = team.id, teamName = team.teamName });
        }
        didCreateStats = true;
    }

    public static PtTeamStats? GetTeamStats(string? teamId)
    {
        if (string.IsNullOrEmpty(teamId) || teamStats == null) return null;
        foreach (var s in teamStats)
            if (s.teamId == teamId) return s;
        return null;
    }

    public void InitHumanIndex(string?[]? playerTeamIds)
    {
        // Reset first, so a null array or a team without a human ends at -1. If two humans share
        // the team, the lower index wins.
        tournamentHumanIndex = -1;
        if (playerTeamIds == null) return;
        for (int i = 0; i < playerTeamIds.Length; i++)
            if (playerTeamIds[i] == teamId)
            {
                tournamentHumanIndex = i;
                return;
            }
    }

    /// <summary>Clears the league row (not the strength).</summary>
    internal void ResetLogRow(string?[]? playerTeamIds)
    {
        tournamentPoints = 0;
        tournamentLogWon = tournamentLogLost = tournamentLogDraw = tournamentLogPlayed = 0;
        tournamentGoalDifference = 0;
        tournamentLogPosition = -1;
        InitHumanIndex(playerTeamIds);
    }

    public static void SaveSettings()
    {
        if (teamStats == null) return;
        for (int i = 0; i < teamStats.Count; i++)
        {
            // The slot number is only the row's position: row 3 writes teamStat_03_teamId and
            // teamStat_03_tournAi.
            var prefix = string.Format(CultureInfo.InvariantCulture, key, i);
            Prefs.SetString(prefix + "_teamId", teamStats[i].teamId);
            Prefs.SetInt(prefix + "_tournAi", teamStats[i].tournamentAi);
        }
    }

    public static void LoadSettings()
    {
        CreateStats();
        if (teamStats == null) return;
        // Keyed by id, so a strength follows its team even when the team list changes order.
        for (int i = 0; i < teamStats.Count; i++)
        {
            var prefix = string.Format(CultureInfo.InvariantCulture, key, i);
            // A missing slot is passed over instead of ending the loop, and a team without a
            // usable stored strength keeps the one it has.
            if (!StoredValues.TryString(prefix + "_teamId", out var id)) continue;
            var stats = GetTeamStats(id);
            // A strength is a difficulty: only the ones the game has.
            if (stats != null && StoredValues.TryInt(prefix + "_tournAi", 0, PtMatchSettings.difficultyLevels - 1, out var strength))
                stats.tournamentAi = strength;
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        teamStats = null;
        didCreateStats = false;
    }
}
