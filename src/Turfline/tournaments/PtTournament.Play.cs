/*
 * Plays a tournament one fixture at a time, with tournamentMatch pointing at the current one.
 * StartNextTournamentMatch launches that fixture, and EndMatch records its score, moves the
 * pointer on and either closes the tournament or prepares what comes next. Custom tournaments then
 * get their hooks, after which EndMatch refreshes the match days, saves if asked and raises
 * TournamentMatchEnded. EndTournament clears the state, and EndMatch calls it too when a hook
 * reports failure.
 */
using Turfline.Platform;

namespace Turfline;

public sealed partial class PtTournament
{
    // ---------------------------------------------------------------- playing

    public static bool StartNextTournamentMatch()
    {
        if (PtResourceManager.Instance == null || PtSceneManager.Instance == null || PtSettings.Instance == null) return false;
        if (tournamentDone || !IsTournamentActive) return false;
        EndAiMatches(false);
        // Fetched only after EndAiMatches has returned, so any progress made there is already
        // counted.
        var info = GetMatchInfo(-1);
        if (info == null) return false;

        bool leftIsPlayer = false, rightIsPlayer = false;
        // Both sides start as AI, and each human team found in the fixture takes over its own
        // side. The position p in tournamentPlayerTeams also selects that human's input and
        // formation.
        var leftInput = PtInput.inputTypes.ai;
        var rightInput = PtInput.inputTypes.ai;
        string? leftFormation = null, rightFormation = null;
        if (tournamentPlayerTeams != null)
            for (int p = 0; p < tournamentPlayerTeams.Length; p++)
            {
                var team = tournamentPlayerTeams[p];
                if (string.IsNullOrEmpty(team)) continue;
                if (info.teamId[0] == team) { leftIsPlayer = true; leftInput = PtSettings.GetPlayerInput(p); leftFormation = MenuLaunch.FormationOf(p); }
                if (info.teamId[1] == team) { rightIsPlayer = true; rightInput = PtSettings.GetPlayerInput(p); rightFormation = MenuLaunch.FormationOf(p); }
            }

        UpdateMatchHomeTeams();
        SetField();
        return MenuLaunch.StartMatch(new[] { info.teamId[0] ?? "", info.teamId[1] ?? "" }, leftIsPlayer, rightIsPlayer,
            leftInput, rightInput, GetField(), PtSettings.selectedBallId, info.needsWinner, MatchKind.tournament, leftFormation,
            rightFormation);
    }

    /// <summary>
    /// Returns true when there is nothing to record, such as no tournament or a fixture already
    /// done. False means the pointer or a team id is unusable, or that a hook failed.
    /// </summary>
    public static bool EndMatch(string teamId1, int teamScore1, string teamId2, int teamScore2, string? forfeitTeam,
        bool logDetailsToConsole, bool saveSettings)
    {
        var matches = tournamentMatchInfos;
        if (matches == null || tournamentTeamIds == null) return true;
        if (tournamentMatch < 0 || tournamentMatch >= matches.Length) return false;
        var info = matches[tournamentMatch];
        if (info == null || info.MatchDone) return true;
        if (string.IsNullOrEmpty(teamId1) || string.IsNullOrEmpty(teamId2) ||
            string.IsNullOrEmpty(info.teamId[0]) || string.IsNullOrEmpty(info.teamId[1])) return false;

        // Kept in a local because EndTournament may clear tournamentId before the event below
        // needs it.
        var id = tournamentId;
        // The caller may name the teams in either order. For a fixture A against B, a report of B
        // 2, A 1 is turned into 1 for slot 0 and 2 for slot 1.
        bool firstIsSlot0 = SameTeam(info.teamId[0], teamId1);
        int s0 = firstIsSlot0 ? teamScore1 : teamScore2;
        int s1 = firstIsSlot0 ? teamScore2 : teamScore1;

        if (!string.IsNullOrEmpty(forfeitTeam))
        {
            // Two humans in a fixture that may end level get 0 - 0. Otherwise the forfeiting side
            // loses 0 - 3, unless it was already behind by more: slot 0 forfeiting at 2 - 1
            // becomes 0 - 3, while 1 - 5 stands.
            if (info.isPlayer[0] && info.isPlayer[1] && !info.needsWinner)
                (s0, s1) = (0, 0);
            else if (SameTeam(info.teamId[0], forfeitTeam))
            {
                if (s1 - s0 <= 3) (s0, s1) = (0, 3);
            }
            else if (SameTeam(info.teamId[1], forfeitTeam) && s0 - s1 <= 3)
                (s0, s1) = (3, 0);
        }
        info.teamScore[0] = s0;
        info.teamScore[1] = s1;
        if (logDetailsToConsole)
            Platform.Log.Write($"Tournament {id}: match {tournamentMatch} {info.teamId[0]} {s0} - {s1} {info.teamId[1]}");

        // Has to run before the pointer moves, because the index of the fixture just played
        // decides where its winner goes.
        if (tournamentType == tournamentTypes.singleElimination) PutWinnerInNextMatch(info, tournamentMatch);
        tournamentMatch++;

        // The table is brought up to date before a league final is filled from it.
        if (tournamentType == tournamentTypes.logTournament) CalcTeamPointsAndLog();

        // The pointer has already moved: with finalMatchIndex 14, ending fixture 14 makes it 15
        // and closes the tournament.
        if (tournamentMatch > finalMatchIndex)
        {
            tournamentDone = true;
            SetResultFrom(info);
        }
        else
        {
            if (IsFinalMatch) SetupFinalMatch();
            SetField();
        }

        bool hadError = false;
        var custom = activeSettings?.CustomSettings;
        if (custom != null)
        {
            // A missing controller or match maker counts as success, and the match maker is asked
            // only if the controller agreed.
            bool ok = custom.CustomController?.OnMatchEnded() ?? true;
            if (ok) ok = custom.MatchMaker?.OnMatchEnded() ?? true;
            if (!ok)
            {
                EndTournament();
                hadError = true;
            }
        }

        UpdateMatchDays();
        if (saveSettings) PtSettings.SaveSettings();
        // Raised last, so subscribers see the advanced state. When hadError is true, EndTournament
        // has already cleared the tournament, and only the id passed here still names it.
        TournamentMatchEnded?.Invoke(id, hadError);
        return !hadError;
    }

    static void SetResultFrom(PtTournamentMatchInfo info)
    {
        // Equal scores count for slot 1, the same side PutWinnerInNextMatch sends on.
        int w = info.teamScore[0] > info.teamScore[1] ? 0 : 1;
        winTeamId = info.teamId[w];
        winTeamScore = info.teamScore[w];
        loseTeamId = info.teamId[1 - w];
        loseTeamScore = info.teamScore[1 - w];
    }

    static void PutWinnerInNextMatch(PtTournamentMatchInfo srcMatch, int srcMatchIndex)
    {
        var settings = activeSettings;
        var matches = tournamentMatchInfos;
        if (PtMatchSettings.Instance == null || settings == null || matches == null) return;
        var next = settings.winnerNextMatch;
        if (srcMatchIndex < 0 || srcMatchIndex >= next.Length) return;
        // Entry i of the map is the fixture that the winner of fixture i enters. With 2, 2, -1,
        // fixtures 0 and 1 both feed fixture 2, and -1 leads nowhere.
        int target = next[srcMatchIndex];
        if (target < 0 || target >= matches.Length) return;
        int winSlot = srcMatch.teamScore[1] >= srcMatch.teamScore[0] ? 1 : 0;
        var dst = matches[target];
        int toSlot;
        // Winners take slots in order of arrival, and a fixture that already has both teams is
        // left alone.
        if (string.IsNullOrEmpty(dst.teamId[0])) toSlot = 0;
        else if (string.IsNullOrEmpty(dst.teamId[1])) toSlot = 1;
        else return;
        dst.CopyTeam(srcMatch, winSlot, toSlot);
        // Marks the side as unplayed, which TryLoad demands of every fixture from the pointer on.
        dst.teamScore[toSlot] = -1;
    }

    static void SetupFinalMatch()
    {
        var matches = tournamentMatchInfos;
        if (matches == null || matches.Length == 0 || tournamentTeamIds == null) return;
        var final = matches[^1];
        // A league final is drawn from the table once every league result is in, and then kept:
        // refilling it later could hand a recorded final to other teams when tied rows reorder.
        if (tournamentType == tournamentTypes.logTournament && log.Count > 0 && !final.MatchDone &&
            (string.IsNullOrEmpty(final.teamId[0]) || string.IsNullOrEmpty(final.teamId[1])))
        {
            // The first two rows become the finalists, so this relies on EndMatch having run
            // CalcTeamPointsAndLog beforehand.
            for (int slot = 0; slot < 2 && slot < log.Count; slot++)
            {
                var row = log[slot];
                final.teamId[slot] = row.teamId;
                final.teamName[slot] = row.teamName;
                final.humanIndex[slot] = row.tournamentHumanIndex;
                final.isPlayer[slot] = IsPlayerTeam(row.teamId);
                final.teamScore[slot] = -1;
            }
        }
        if (final.MatchDone) SetResultFrom(final);
        final.homeTeam = -1;
        SetField();
    }

    static void UpdateMatchDays()
    {
        // Both values stay at -1 when there are no fixtures or no groups.
        GroupStageMatchDays = GroupStageMatchDay = -1;
        var matches = tournamentMatchInfos;
        if (matches == null || matches.Length == 0 || groupsInfo.Count == 0) return;
        int firstWithHighest = -1;
        for (int m = 0; m < matches.Length; m++)
            if (matches[m].matchDay > GroupStageMatchDays)
            {
                GroupStageMatchDays = matches[m].matchDay;
                firstWithHighest = m;
            }
        if (tournamentMatch >= 0 && tournamentMatch < matches.Length) GroupStageMatchDay = matches[tournamentMatch].matchDay;
        // Keeps the last group day showing once the pointer is past it. With days 0, 0, 1, 1, -1
        // the highest day is 1, first seen at fixture 2; at fixture 4 the day would be -1, so it
        // becomes 1.
        if (GroupStageMatchDay < 0 && firstWithHighest >= 0 && tournamentMatch >= firstWithHighest)
            GroupStageMatchDay = GroupStageMatchDays;
    }

    public static void EndTournament()
    {
        if (tournamentType == tournamentTypes.custom)
        {
            // The hooks run before anything is cleared, so they can still read the tournament that
            // is ending.
            var custom = activeSettings?.CustomSettings;
            custom?.CustomController?.OnTournamentEnded();
            custom?.MatchMaker?.OnTournamentEnded();
        }
        tournamentId = null;
        tournamentType = tournamentTypes.none;
        tournamentDone = false;
        tournamentMatch = 0;
        activeSettings = null;
        tournamentPlayerTeams = null;
        tournamentTeamIds = null;
        log.Clear();
        groupsInfo.Clear();
        tournamentMatchInfos = null;
        UpdateMatchDays();
        // Saves whatever EndMatch was told through saveSettings. The winner and loser fields are
        // not cleared above, so the last result can still be read.
        PtSettings.SaveSettings();
    }
}
