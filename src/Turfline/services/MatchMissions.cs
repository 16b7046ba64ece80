using System.Runtime.CompilerServices;
using Turfline.Platform;
using System.Globalization;

namespace Turfline.Services;

/// <summary>
/// The usage events a player would expect to be counted: "mission_start" when a match or a
/// tournament begins, "mission_completed" when it is won or drawn and "mission_failed" when it
/// is lost or left, each with the kind, the teams and the result in "mission_info". Matches
/// without a person (spectating) are not a player's missions and send nothing.
/// </summary>
public static class MatchMissions
{
    // The match whose start was sent and whose end was not yet.
    static PtMatch? open;

    public static void OnMatchStarted(PtMatch match)
    {
        if (!HasPerson(match)) return;
        open = match;
        Send(MissionEvent.start, MatchInfo(match, null));
    }

    public static void OnFullTime(MatchResult ended)
    {
        var match = ended.Match;
        if (open != match) return;
        open = null;
        var outcome = MatchRewards.OutcomeOf(ended);
        string result = outcome switch
        {
            MatchRewards.Outcome.win => "won",
            MatchRewards.Outcome.draw => "drawn",
            _ => "lost",
        };
        Send(outcome == MatchRewards.Outcome.loss ? MissionEvent.failed : MissionEvent.completed, MatchInfo(match, result));
    }

    /// <summary>A match left before full time (quit, or a restart from the pause menu) is a failed mission.</summary>
    public static void OnMatchDestroyed(PtMatch match)
    {
        if (open != match) return;
        open = null;
        Send(MissionEvent.failed, MatchInfo(match, "left"));
    }

    public static void OnTournamentStarted(string? tournamentId, bool wasLoaded)
    {
        if (wasLoaded) return;
        Send(MissionEvent.start, TournamentInfo(tournamentId, null));
    }

    /// <summary>After each tournament match: once the tournament is done, whether a person's team won it.</summary>
    public static void OnTournamentMatchEnded(string? tournamentId, bool hadError)
    {
        if (hadError || !PtTournament.IsTournamentDone) return;
        bool won = PtTournament.IsPlayerTeam(PtTournament.WinTeamId);
        Send(won ? MissionEvent.completed : MissionEvent.failed, TournamentInfo(tournamentId, won ? "won" : "lost"));
    }

    /// <summary>
    /// "friendly: Argentina 2-1 Portugal, won"; the score and result only once there is one. The
    /// teams in launch order (the first person's team first), which the change of ends at half
    /// time leaves alone.
    /// </summary>
    public static string MatchInfo(PtMatch match, string? result)
    {
        var kind = match.matchType == PtMatch.matchTypes.tournament ? "tournament match" : "friendly";
        var (first, second) = match.teams.Length == 2 && match.teams[0] != null && match.teams[1] != null
            ? (match.teams[0], match.teams[1])
            : (match.leftTeam, match.rightTeam);
        if (result == null) return kind + ": " + TeamName(first) + " v " + TeamName(second);
        int s1 = first?.score ?? 0, s2 = second?.score ?? 0;
        return kind + ": " + TeamName(first) + " " + s1.ToString(CultureInfo.InvariantCulture) + "-" +
            s2.ToString(CultureInfo.InvariantCulture) + " " + TeamName(second) + ", " + result;
    }

    /// <summary>"tournament cup8: Argentina, won"; the people's teams, and the winner when another team won.</summary>
    public static string TournamentInfo(string? tournamentId, string? result)
    {
        var teams = PtTournament.tournamentPlayerTeams;
        var people = teams == null ? "" : string.Join(" & ", teams.Where(t => !string.IsNullOrEmpty(t)));
        var info = "tournament " + (tournamentId ?? "") + ": " + people;
        if (result == null) return info;
        info += ", " + result;
        if (result != "won" && !string.IsNullOrEmpty(PtTournament.WinTeamId)) info += " (winner " + PtTournament.WinTeamId + ")";
        return info;
    }

    enum MissionEvent { start, completed, failed }

    static void Send(MissionEvent e, string info)
    {
        var analytics = AnalyticsManager.Instance;
        if (analytics == null || analytics.IsDestroyed) return;
        switch (e)
        {
            case MissionEvent.start: analytics.LogMissionStart(info); break;
            case MissionEvent.completed: analytics.LogMissionCompleted(info); break;
            default: analytics.LogMissionFailed(info); break;
        }
    }

    static bool HasPerson(PtMatch match) =>
        (match.leftTeam?.IsUserControlled ?? false) || (match.rightTeam?.IsUserControlled ?? false);

    static string TeamName(PtTeam? team) => team == null ? "?" : team.id;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => open = null;
}
