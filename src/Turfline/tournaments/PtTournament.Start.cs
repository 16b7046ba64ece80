/*
 * Starts a tournament from its definition and rebuilds derived state after a start or a load.
 * StartNewTournament resets the shared static fields, lets PrepareTeams fill the team list and
 * blank the matches, then has SetupMatches pair the teams. It ends in OnNewOrLoaded, which
 * recomputes what follows from the ids and match list, such as human indexes, names and the
 * final's index. Teams must be in place before matches are made, and a refused setup step ends the
 * half-built tournament and returns false.
 */
using Turfline.Platform;

namespace Turfline;

public sealed partial class PtTournament
{
    // ---------------------------------------------------------------- start

    public static bool StartNewTournament(string? id, string?[]? playerTeamIds, string?[]? teamIds)
    {
        var matchSettings = PtMatchSettings.Instance;
        if (matchSettings == null || PtResourceManager.Instance == null) return false;
        var settings = matchSettings.GetTournamentSettings(id);
        if (settings == null) return false;

        // The id has been resolved by now, so an unknown id returns false above and leaves the
        // running tournament as it was.
        EndTournament();

        tournamentId = id;
        activeSettings = settings;
        // With no old array to reuse, ClearMatches has to allocate fresh match records for this
        // tournament.
        tournamentMatchInfos = null;
        tournamentType = settings.type;
        tournamentDone = false;
        tournamentMatch = 0;
        tournamentDifficulty = matchSettings.matchDifficulty;
        tournamentRandomSeed = Rng.Range(int.MinValue, int.MaxValue);
        groupsInfo.Clear();
        // Cloned so that later changes to the caller's array cannot alter who counts as human;
        // null becomes an empty list.
        tournamentPlayerTeams = playerTeamIds == null ? Array.Empty<string?>() : (string?[])playerTeamIds.Clone();
        winTeamId = loseTeamId = null;
        finalMatchIndex = -1;
        winTeamScore = loseTeamScore = -1;
        log.Clear();
        tournamentCount++;

        PtTeamStats.CreateStats();
        if (PtTeamStats.teamStats != null)
            foreach (var s in PtTeamStats.teamStats)
            {
                // The upper bound is exclusive, hence the + 1. The roll is then capped by the
                // match difficulty: with a maximum of 3 and difficulty 1, rolls of 1, 2 and 3 all
                // give 1.
                s.tournamentAi = Math.Min(Rng.Range(0, settings.maxAiDifficulty + 1), tournamentDifficulty);
                s.tournamentPoints = 0;
                s.tournamentLogPosition = -1;
                s.tournamentGoalDifference = 0;
            }

        switch (settings.type)
        {
            case tournamentTypes.custom:
            {
                // Custom rules may come without a controller; both of its checks are then skipped
                // and only the match maker is required later.
                var controller = settings.CustomSettings?.CustomController;
                if (controller != null && !controller.StartTournamentValidation())
                {
                    EndTournament();
                    return false;
                }
                PrepareTeams(id, playerTeamIds, teamIds, settings);
                // Groups are set up after PrepareTeams because the controller can then read the
                // final team list through the manager.
                if (controller != null && !controller.SetupGroups())
                {
                    EndTournament();
                    return false;
                }
                break;
            }
            case tournamentTypes.singleElimination:
                // The field halves each round until one team is left, so 4, 8 or 16 teams pass
                // while 2 or 6 are refused.
                if (settings.maxTeams < minTeams || !IsPowerOfTwo(settings.maxTeams))
                {
                    EndTournament();
                    return false;
                }
                PrepareTeams(id, playerTeamIds, teamIds, settings);
                break;
            case tournamentTypes.logTournament:
                PrepareTeams(id, playerTeamIds, teamIds, settings);
                break;
            default:
                // Other types get no teams or matches here, and the start still counts as
                // successful.
                OnNewOrLoaded(false);
                PtSettings.SaveSettings();
                return true;
        }

        if (!SetupMatches())
        {
            EndTournament();
            return false;
        }
        // The final is the last entry: 7 matches give index 6. An empty list gives -1, which
        // IsFinalMatch reads as no final.
        finalMatchIndex = (tournamentMatchInfos?.Length ?? 0) - 1;
        OnNewOrLoaded(false);
        PtSettings.SaveSettings();
        return true;
    }

    /// <summary>
    /// Subtracting 1 flips the lowest set bit and those below it, so the AND is zero for a single
    /// bit: 8 &amp; 7 is 0, but 6 &amp; 5 is 4. The first test rules out zero and negatives.
    /// </summary>
    static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    static void PrepareTeams(string? id, string?[]? playerTeamIds, string?[]? teamIds, PtTournamentSettings settings)
    {
        // Matches are blanked first so that no team or score of an earlier draw is left in them.
        ClearMatches(id, settings);
        if (tournamentTeamIds == null || tournamentTeamIds.Length != settings.maxTeams)
            tournamentTeamIds = new string?[settings.maxTeams];
        // A given list is used only if it has exactly maxTeams entries; otherwise the whole list
        // is drawn anew, not topped up.
        if (teamIds == null || teamIds.Length != settings.maxTeams)
            teamIds = GenerateTeamIDs(id, playerTeamIds, settings);
        // Copied into the tournament's own array, so the caller's list is not shared.
        Array.Copy(teamIds, tournamentTeamIds, settings.maxTeams);
    }

    static void ClearMatches(string? id, PtTournamentSettings settings)
    {
        // A negative count is treated as zero. Records are reused through Init when the count
        // already fits.
        int count = Math.Max(0, settings.maxMatches);
        if (tournamentMatchInfos == null || tournamentMatchInfos.Length != count)
        {
            tournamentMatchInfos = new PtTournamentMatchInfo[count];
            for (int i = 0; i < count; i++) tournamentMatchInfos[i] = new PtTournamentMatchInfo();
        }
        else
            foreach (var m in tournamentMatchInfos) m.Init();
    }

    static string?[] GenerateTeamIDs(string? id, string?[]? playerTeamIds, PtTournamentSettings settings)
    {
        // Human teams take the first places in their given order, and the rest are drawn from the
        // resource teams.
        var ids = new string?[Math.Max(0, settings.maxTeams)];
        var teams = PtResourceManager.Instance?.teams ?? Array.Empty<PtTeamResource>();
        int humans = playerTeamIds?.Length ?? 0;
        for (int i = 0; i < ids.Length; i++)
        {
            if (i < humans)
            {
                ids[i] = playerTeamIds![i];
                continue;
            }
            string? pick = null;
            // Ten random draws give variety cheaply; they may all hit used teams, so the scan
            // below picks the first free one.
            for (int attempt = 0; attempt < 10 && pick == null && teams.Length > 0; attempt++)
            {
                var team = teams[Rng.Range(0, teams.Length)];
                if (team != null && !string.IsNullOrEmpty(team.id) && !IsUsed(ids, i, team.id)) pick = team.id;
            }
            if (pick == null)
                foreach (var team in teams)
                    if (team != null && !string.IsNullOrEmpty(team.id) && !IsUsed(ids, i, team.id))
                    {
                        pick = team.id;
                        break;
                    }
            if (pick == null)
                Platform.Log.Write($"Tournament {id}: not enough teams for {settings.maxTeams} places");
            // A place that could not be filled holds an empty id, not null, and the draw goes on.
            ids[i] = pick ?? "";
        }
        // The controller may replace the array through ref. It must keep at least maxTeams
        // entries, because PrepareTeams copies that many.
        settings.CustomSettings?.CustomController?.OnGeneratedTeamIds(ref ids);
        return ids;
    }

    static bool IsUsed(string?[] ids, int count, string id)
    {
        // Only the first count entries are filled so far. Case is ignored, so ids differing only
        // in case count as the same team.
        for (int j = 0; j < count; j++)
            if (string.Equals(ids[j], id, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static bool SetupMatches()
    {
        var settings = activeSettings;
        if (settings == null) return false;
        switch (tournamentType)
        {
            case tournamentTypes.singleElimination:
            case tournamentTypes.logTournament:
                if (!PtTournamentMatchMaker.CreateMatches(tournamentType, tournamentTeamIds, tournamentPlayerTeams, settings,
                        tournamentMatchInfos)) return false;
                // On a new start no match has been played, so this lists the teams in draw order.
                if (tournamentType == tournamentTypes.logTournament) CalcTeamPointsAndLog();
                break;
            case tournamentTypes.custom:
            {
                var maker = settings.CustomSettings?.MatchMaker;
                // Custom tournaments cannot start without a match maker, whereas the controller
                // hook after it is optional.
                if (maker == null || !maker.CreateMatches()) return false;
                settings.CustomSettings?.CustomController?.OnSetupMatches();
                break;
            }
            default:
                return false;
        }
        if (IsFinalMatch) SetupFinalMatch();
        SetField();
        return true;
    }

    public static void OnNewOrLoaded(bool wasLoaded)
    {
        var settings = PtMatchSettings.Instance?.GetTournamentSettings(tournamentId);
        if (settings == null) return;
        // Listeners of this event run before the derived state is rebuilt; those of
        // TournamentStartedOrLoaded run once it is complete.
        TournamentStartOrLoad?.Invoke(tournamentId, wasLoaded);

        activeSettings = settings;
        newOrLoadedCount++;
        finalMatchIndex = (tournamentMatchInfos?.Length ?? 0) - 1;

        // Human indexes are set on the team stats first because the match loop below copies them
        // from there.
        PtTeamStats.CreateStats();
        if (tournamentTeamIds != null)
            foreach (var teamId in tournamentTeamIds)
                PtTeamStats.GetTeamStats(teamId)?.InitHumanIndex(tournamentPlayerTeams);

        if (tournamentMatchInfos != null)
            for (int m = 0; m < tournamentMatchInfos.Length; m++)
            {
                var info = tournamentMatchInfos[m];
                // A league needs a winner only in its last match, the final: index 12 when four
                // teams meet twice. Every cup match must produce one, since the winner moves on.
                info.needsWinner = tournamentType switch
                {
                    tournamentTypes.logTournament => m == tournamentMatchInfos.Length - 1,
                    tournamentTypes.singleElimination => true,
                    _ => false,
                };
                for (int slot = 0; slot < 2; slot++)
                {
                    // Stays -1 when the team is unknown, as in later cup rounds whose teams are
                    // not decided yet.
                    info.humanIndex[slot] = -1;
                    var stats = PtTeamStats.GetTeamStats(info.teamId[slot]);
                    if (stats != null)
                    {
                        info.humanIndex[slot] = stats.tournamentHumanIndex;
                        info.teamName[slot] = stats.teamName;
                    }
                    info.isPlayer[slot] = IsPlayerTeam(info.teamId[slot]);
                }
            }

        UpdateMatchHomeTeams();

        if (tournamentType == tournamentTypes.custom)
        {
            // Custom hooks run after the loop, so match values they set are not overwritten by its
            // defaults.
            settings.CustomSettings?.CustomController?.OnNewOrLoaded(wasLoaded);
            settings.CustomSettings?.MatchMaker?.OnNewOrLoaded(wasLoaded);
        }
        else if (tournamentType == tournamentTypes.logTournament)
            CalcTeamPointsAndLog();

        EndAiMatches(false);
        if (IsFinalMatch) SetupFinalMatch();
        SetField();
        UpdateMatchDays();
        TournamentStartedOrLoaded?.Invoke(tournamentId, wasLoaded);
    }
}
