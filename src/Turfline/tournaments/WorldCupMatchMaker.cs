/*
 * Fills the shared MatchesInfo array in two phases. CreateMatches draws all group pairings and
 * spreads them over match days; OnMatchEnded then fills knock-out fixtures from the group tables
 * or from earlier results. InitializeTournament must have found World Cup settings first, and
 * OnTournamentEnded resets that state. Teams are looked up through _teamsInfo, which
 * BuildTeamsInfo builds on demand, so knock-out rounds also work after loading a tournament whose
 * group stage was not drawn by this instance.
 */
namespace Turfline;

/// <summary>Writes the World-Cup fixtures: the group stage with its match days, then each knock-out stage as its teams become known.</summary>
public class WorldCupMatchMaker : ICustomTournamentMatchMaker
{
    /// <summary>
    /// Compared by reference, so group pairings must use the instances held in _teamsInfo and not
    /// fresh ones.
    /// </summary>
    public sealed class TeamInfo
    {
        readonly List<TeamInfo> _opponents = new();

        public TeamInfo(string teamId) => TeamId = teamId;

        public string TeamId { get; }
        public bool IsHumanTeam { get; set; }
        /// <summary>
        /// -1 means the team was found in no group, so the group draw passes it over.
        /// </summary>
        public int GroupIndex { get; set; } = -1;
        /// <summary>
        /// Counts pairings drawn, not matches played; the draw uses it to share fixtures out
        /// evenly.
        /// </summary>
        public int MatchesCount { get; private set; }

        /// <summary>
        /// Must be called on both teams of a pairing, otherwise one side could be drawn against the
        /// other again.
        /// </summary>
        public void AddedMatch(TeamInfo opponent)
        {
            if (!_opponents.Contains(opponent)) _opponents.Add(opponent);
            MatchesCount++;
        }

        public bool HasOpponent(TeamInfo opponent) => _opponents.Contains(opponent);
    }

    public sealed class TempMatchInfo
    {
        public TempMatchInfo(TeamInfo team0, TeamInfo team1) => TeamsInfo = new[] { team0, team1 };

        public TeamInfo[] TeamsInfo { get; }
        /// <summary>
        /// -1 until the pairing has been given a match day.
        /// </summary>
        public int MatchDay { get; set; } = -1;
    }

    protected readonly ITournamentManager? _tournamentManager;
    protected WorldCupTournamentSettings? _worldCupSettings;
    protected IWorldCupTournament? _worldCup;
    protected IWorldCupTeamStatsController? _statsController;
    /// <summary>
    /// Keys ignore case. The insertion order follows TeamIds and decides ties in the group draw, so
    /// it affects which fixtures come out.
    /// </summary>
    protected readonly OrderedDictionary<string, TeamInfo> _teamsInfo = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Scratch space: pairings by group during the group draw, and by the odd group's index when
    /// the first knock-out round is built.
    /// </summary>
    protected readonly OrderedDictionary<int, List<TempMatchInfo>> _tempGroupMatches = new();
    protected readonly OrderedDictionary<int, List<TempMatchInfo>> _tempDayMatches = new();
    /// <summary>
    /// Overwritten by each rank lookup, so callers keep only the team id and not the list.
    /// </summary>
    protected readonly List<TournamentTeamStats> _reuseTeamStats = new();
    protected bool _initializedTournament;

    public WorldCupMatchMaker(ITournamentManager? tournamentManager) => _tournamentManager = tournamentManager;

    public virtual bool CreateMatches()
    {
        InitializeTournament();
        return CreateGroupStageMatches();
    }

    public virtual void OnNewOrLoaded(bool wasLoaded) => InitializeTournament();

    /// <summary>
    /// Called as fixtures finish: index - 1 is treated as the one just played and index as the one
    /// coming up. Returns false only when fixtures that should be known could not be written.
    /// </summary>
    public virtual bool OnMatchEnded()
    {
        if (_worldCup == null || _statsController == null || _tournamentManager == null) return false;
        int index = _tournamentManager.MatchIndex;
        var cur = _worldCup.GetStateForMatch(index);
        // Relies on the knock-out states being ordered from RounfOf32 to Final. During the group
        // stage there is nothing to write yet.
        if (cur == null || cur < WorldCupState.RounfOf32 || cur > WorldCupState.Final) return true;
        var prev = _worldCup.GetStateForMatch(index - 1);
        if (prev == null) return false;

        // Still inside a round: the next round is filled as far as results allow. After two of
        // four quarter-finals, for example, the first semi-final gets both its teams.
        if (prev == cur)
        {
            var next = _worldCup.GetNextKnockoutState(cur.Value);
            if (next != null)
            {
                if (!CreateKnockoutMatches(prev.Value, next.Value, true)) return false;
                // The semi-finals feed two fixtures. When the next state is not the final itself,
                // the final has to be filled here too.
                if (cur == WorldCupState.SemiFinals && next != WorldCupState.Final &&
                    !CreateKnockoutMatches(prev.Value, WorldCupState.Final, true)) return false;
            }
        }
        else
        {
            // A new round begins, so the previous one is complete and a pair without any known
            // team counts as an error.
            if (!CreateKnockoutMatches(prev.Value, cur.Value, false)) return false;
            // The final takes its teams from the semi-finals, so it is built from prev here and
            // not from the play-off. When the final itself comes up after a one-match play-off, no
            // pair forms and the final stays as written.
            if (cur == WorldCupState.ThirdPlacePlayOff && !CreateKnockoutMatches(prev.Value, WorldCupState.Final, false))
                return false;
        }
        return true;
    }

    public virtual void OnTournamentEnded()
    {
        // Lets the next tournament read its own settings. The teams go too, because BuildTeamsInfo
        // judges its cache only by count.
        _initializedTournament = false;
        _teamsInfo.Clear();
    }

    protected virtual void InitializeTournament()
    {
        // Repeated calls must keep the existing team data, so the work is done once per
        // tournament.
        if (_initializedTournament) return;
        _worldCupSettings = _tournamentManager?.Settings?.CustomSettings as WorldCupTournamentSettings;
        _worldCup = _worldCupSettings?.CustomController as IWorldCupTournament;
        _statsController = _worldCup?.StatsController;
        _teamsInfo.Clear();
        // Stays false when the settings are not World Cup settings, so a later call tries again.
        _initializedTournament = _worldCupSettings != null;
    }

    /// <summary>
    /// Builds the team lookup once and reuses it; false when there are no usable team ids.
    /// </summary>
    protected virtual bool BuildTeamsInfo()
    {
        var teamIds = _tournamentManager?.TeamIds;
        if (teamIds == null) return false;
        // An equal count is taken to mean the cache is current. Blank or repeated ids are skipped
        // below, so with those the counts differ and the lookup is rebuilt on each call.
        if (_teamsInfo.Count == teamIds.Length) return true;
        _teamsInfo.Clear();
        var humans = _tournamentManager!.PlayerTeamIds;
        var groups = _tournamentManager.GroupsInfo;
        foreach (var id in teamIds)
        {
            if (string.IsNullOrEmpty(id) || _teamsInfo.ContainsKey(id)) continue;
            var info = new TeamInfo(id) { IsHumanTeam = Contains(humans, id), GroupIndex = -1 };
            for (int g = 0; g < groups.Count; g++)
                if (Contains(groups[g].TeamIds, id))
                {
                    info.GroupIndex = g;
                    break;
                }
            _teamsInfo.Add(id, info);
        }
        return _teamsInfo.Count > 0;
    }

    protected virtual TeamInfo? GetTeamInfo(string? teamId) =>
        string.IsNullOrEmpty(teamId) ? null : _teamsInfo.GetValueOrDefault(teamId);

    /// <summary>
    /// Draws every pairing before writing any fixture, so a group that cannot supply enough
    /// pairings returns false with the match array untouched.
    /// </summary>
    protected virtual bool CreateGroupStageMatches()
    {
        var stage = _worldCupSettings?.GroupStage;
        var groups = _tournamentManager?.GroupsInfo;
        var matches = _tournamentManager?.MatchesInfo;
        if (stage == null || groups == null || groups.Count == 0 || matches == null) return false;
        if (!BuildTeamsInfo()) return false;

        _tempGroupMatches.Clear();
        _tempDayMatches.Clear();
        for (int g = 0; g < stage.NumGroups; g++)
        {
            var list = new List<TempMatchInfo>();
            _tempGroupMatches.Add(g, list);
            for (int k = 0; k < stage.NumMatchesPerGroup; k++)
            {
                // Takes the team with the fewest fixtures, then the least used one it has not met.
                // Teams A to D with six matches give AB, CD, AC, BD, AD, BC, a full round robin; a
                // seventh would find no opponent and fail.
                var a = GetTeamForGroupMatch(null, g);
                if (a == null) return false;
                var b = GetTeamForGroupMatch(a, g);
                if (b == null) return false;
                a.AddedMatch(b);
                b.AddedMatch(a);
                list.Add(new TempMatchInfo(a, b));
            }
        }

        // Limited by both the stage and the array, so the loop cannot write past either.
        int total = Math.Min(stage.NumMatches, matches.Length);
        int f = 0;
        // Fixtures are written day by day across all groups. With eight groups of four, day 0
        // takes two pairings from each and fills fixtures 0 to 15.
        for (int day = 0; f < total; day++)
        {
            var dayList = new List<TempMatchInfo>();
            _tempDayMatches.Add(day, dayList);
            foreach (var (_, list) in _tempGroupMatches)
            {
                // Odd days read the list backwards. For the order AB, CD, AC, BD, AD, BC this
                // gives AB and CD, then BC and AD, then AC and BD: three full days.
                bool forward = day % 2 == 0;
                for (int n = 0; n < list.Count && f < total; n++)
                {
                    var match = list[forward ? n : list.Count - 1 - n];
                    // A pairing is used once, and a team plays at most once a day; whatever is
                    // skipped here waits for a later day.
                    if (match.MatchDay >= 0 || DoesListContainTeams(dayList, match)) continue;
                    match.MatchDay = day;
                    dayList.Add(match);
                    var info = matches[f++];
                    info.teamId[0] = match.TeamsInfo[0].TeamId;
                    info.isPlayer[0] = match.TeamsInfo[0].IsHumanTeam;
                    info.teamId[1] = match.TeamsInfo[1].TeamId;
                    info.isPlayer[1] = match.TeamsInfo[1].IsHumanTeam;
                    info.matchDay = day;
                }
            }
            // A day always takes at least one pairing; this only guards a malformed group layout.
            if (dayList.Count == 0) return false;
        }
        _tempGroupMatches.Clear();
        _tempDayMatches.Clear();
        return true;
    }

    protected virtual bool DoesListContainTeams(List<TempMatchInfo> list, TempMatchInfo match)
    {
        foreach (var m in list)
            foreach (var t in m.TeamsInfo)
                if (t == match.TeamsInfo[0] || t == match.TeamsInfo[1]) return true;
        return false;
    }

    /// <summary>The group's team with the fewest fixtures so far (earlier on equal counts) that may still meet <paramref name="opponentTeam"/>.</summary>
    protected virtual TeamInfo? GetTeamForGroupMatch(TeamInfo? opponentTeam, int groupIndex)
    {
        // With no opponent given, only the fixture count matters. The strict comparison below
        // keeps the earlier team on a tie, so the same team order gives the same draw.
        TeamInfo? best = null;
        foreach (var (_, t) in _teamsInfo)
        {
            if (t.GroupIndex != groupIndex || t == opponentTeam) continue;
            if (opponentTeam != null && t.HasOpponent(opponentTeam)) continue;
            if (best == null || t.MatchesCount < best.MatchesCount) best = t;
        }
        return best;
    }

    /// <summary>
    /// The first knock-out round comes from group tables and later ones from match results. The
    /// team lookup is refreshed first because a loaded tournament may not have built it.
    /// </summary>
    protected virtual bool CreateKnockoutMatches(WorldCupState oldState, WorldCupState state, bool creatingPartialMatches)
    {
        if (!BuildTeamsInfo()) return false;
        return oldState == WorldCupState.GroupStage
            ? CreateKnockoutMatchesAfterGroup(oldState, state)
            : CreateNextKnockoutMatches(oldState, state, creatingPartialMatches);
    }

    /// <summary>Each group winner meets the runner-up of the paired group.</summary>
    protected virtual bool CreateKnockoutMatchesAfterGroup(WorldCupState oldState, WorldCupState state)
    {
        if (_worldCup == null) return false;
        _worldCup.GetMatchesForState(state, out var firstIndex, out var lastIndex);
        var groups = _tournamentManager?.GroupsInfo;
        if (firstIndex == null || lastIndex == null || groups == null || groups.Count == 0) return false;
        int first = firstIndex.Value, last = lastIndex.Value;

        // Groups are taken in pairs: an even index is remembered and the following odd one
        // completes the pair. A last group without a partner produces no fixture.
        _tempGroupMatches.Clear();
        string? prevWinner = null, prevRunnerUp = null;
        int m = first;
        for (int g = 0; g < groups.Count && m <= last; g++)
        {
            var winner = GetGroupWinner(groups[g]);
            var runnerUp = GetGroupRunnerUp(groups[g]);
            if (g % 2 == 0)
            {
                prevWinner = winner;
                prevRunnerUp = runnerUp;
                continue;
            }
            var list = new List<TempMatchInfo>();
            _tempGroupMatches.Add(g, list);
            // For groups A and B the list becomes winner A against runner-up B, then winner B
            // against runner-up A.
            list.Add(new TempMatchInfo(InfoOrPlaceholder(prevWinner), InfoOrPlaceholder(runnerUp)));
            if (m + 1 <= last) list.Add(new TempMatchInfo(InfoOrPlaceholder(winner), InfoOrPlaceholder(prevRunnerUp)));
            m += 2;
        }
        if (_tempGroupMatches.Count == 0) return false;

        // The human team's fixture is played first.
        var firstList = _tempGroupMatches.GetAt(0).Value;
        // Looks only at the first pair of groups, and swaps only when its second fixture has a
        // human team and its first has none.
        int withHuman = firstList.FindIndex(HasHuman);
        int withoutHuman = firstList.FindIndex(x => !HasHuman(x));
        if (withHuman >= 0 && withoutHuman >= 0 && withoutHuman < withHuman)
            (firstList[withHuman], firstList[withoutHuman]) = (firstList[withoutHuman], firstList[withHuman]);

        m = first;
        // Writes the first fixture of each pair of groups, then the second ones. With eight
        // groups, A's winner lands in fixtures 0 to 3 of the round and A's runner-up in 4 to 7, so
        // they sit in opposite halves of the draw.
        for (int position = 0; position < 2 && m <= last; position++)
            foreach (var (_, list) in _tempGroupMatches)
            {
                if (m > last) break;
                if (position >= list.Count) continue;
                var pair = list[position];
                CreateKnockoutMatch(m++, pair.TeamsInfo[0].TeamId, pair.TeamsInfo[1].TeamId);
            }
        _tempGroupMatches.Clear();
        return true;
    }

    // A rank the table cannot give (an empty group) is written as an unknown team.
    TeamInfo InfoOrPlaceholder(string? teamId) => GetTeamInfo(teamId) ?? new TeamInfo(teamId ?? "");

    static bool HasHuman(TempMatchInfo m) => m.TeamsInfo[0].IsHumanTeam || m.TeamsInfo[1].IsHumanTeam;

    protected virtual string? GetGroupWinner(TournamentGroupInfo info) => GetTeamWithRank(0, info);

    protected virtual string? GetGroupRunnerUp(TournamentGroupInfo info) => GetTeamWithRank(1, info);

    /// <summary>
    /// Rank 0 is the group winner. Null when the group has fewer ranked teams than asked for.
    /// </summary>
    protected virtual string? GetTeamWithRank(int rankIndex, TournamentGroupInfo info)
    {
        GetGroupStats(info, _reuseTeamStats);
        return rankIndex >= 0 && rankIndex < _reuseTeamStats.Count ? _reuseTeamStats[rankIndex].TeamId : null;
    }

    /// <summary>
    /// Filters without sorting, so the ranks are only as good as the order of GroupStats, which has
    /// to be best first.
    /// </summary>
    protected virtual void GetGroupStats(TournamentGroupInfo info, List<TournamentTeamStats> addToList)
    {
        addToList.Clear();
        if (_statsController == null || info.TeamIds == null) return;
        foreach (var s in _statsController.GroupStats)
            if (Contains(info.TeamIds, s.TeamId)) addToList.Add(s);
    }

    /// <summary>
    /// Writes whichever teams are known. A fixture with one team can be completed by a later call,
    /// while one with both is left alone, so repeated calls do not overwrite it.
    /// </summary>
    protected virtual void CreateKnockoutMatch(int matchIndex, string? teamId0, string? teamId1)
    {
        var matches = _tournamentManager?.MatchesInfo;
        if (matches == null || matchIndex < 0 || matchIndex >= matches.Length) return;
        var info = matches[matchIndex];
        if (info == null || HasMatchBeenCreated(info)) return;
        var team0 = GetTeamInfo(teamId0);
        var team1 = GetTeamInfo(teamId1);
        if (team0 == null && team1 == null) return;
        WriteSlot(info, 0, teamId0, team0, matchIndex, matches);
        WriteSlot(info, 1, teamId1, team1, matchIndex, matches);
    }

    void WriteSlot(PtTournamentMatchInfo info, int slot, string? teamId, TeamInfo? team, int matchIndex, PtTournamentMatchInfo[] matches)
    {
        // Copying from the team's latest fixture carries over humanIndex and teamName, which the
        // fallback below does not set.
        var previous = GetPreviousMatch(teamId, matchIndex, out int fromSlot);
        if (previous != null)
        {
            info.CopyTeam(previous, fromSlot, slot);
            // The copy also brings the old goals along. Without the reset, a team that won 2-1
            // would enter its new fixture with 2 already scored.
            info.teamScore[slot] = -1;
            return;
        }
        info.teamId[slot] = team?.TeamId;
        info.isPlayer[slot] = team?.IsHumanTeam ?? false;
    }

    /// <summary>
    /// A half-filled fixture counts as not created, so its missing team can still be added.
    /// </summary>
    protected virtual bool HasMatchBeenCreated(PtTournamentMatchInfo matchInfo) =>
        !string.IsNullOrEmpty(matchInfo.teamId[0]) && !string.IsNullOrEmpty(matchInfo.teamId[1]);

    /// <summary>
    /// Neighbouring fixtures of the old round feed one new fixture: 0 and 1 give the first, 2 and 3
    /// the second. The third-place play-off takes the losers, every other state the winners.
    /// </summary>
    protected virtual bool CreateNextKnockoutMatches(WorldCupState oldState, WorldCupState state, bool creatingPartialMatches)
    {
        if (_worldCup == null) return false;
        _worldCup.GetMatchesForState(oldState, out var oldFirst, out var oldLast);
        _worldCup.GetMatchesForState(state, out var first, out var last);
        var groups = _tournamentManager?.GroupsInfo;
        if (oldFirst == null || oldLast == null || first == null || last == null || groups == null || groups.Count == 0)
            return false;

        int m = first.Value;
        // Both bounds are inclusive, so fixtures 48 to 51 count as four.
        int oldCount = oldLast.Value - oldFirst.Value + 1;
        bool losers = state == WorldCupState.ThirdPlacePlayOff;
        string? team0 = null;
        for (int i = 0; i < oldCount; i++)
        {
            int source = oldFirst.Value + i;
            var team = losers ? GetMatchLoser(source) : GetMatchWinner(source);
            if (i % 2 == 0)
            {
                team0 = team;
                continue;
            }
            // While a round is still running, a pair with no result just ends the work
            // successfully; once the round is over it is a failure.
            if (team0 == null && team == null) return creatingPartialMatches;
            // One team may still be null here. The index moves on anyway, so each pair keeps its
            // own target fixture.
            CreateKnockoutMatch(m++, team0, team);
            if (m > last.Value) break;
        }
        return true;
    }

    /// <summary>The team's latest fixture before <paramref name="beforeMatchIndex"/>, and its slot there.</summary>
    protected virtual PtTournamentMatchInfo? GetPreviousMatch(string? teamId, int beforeMatchIndex, out int teamIndex)
    {
        teamIndex = -1;
        var matches = _tournamentManager?.MatchesInfo;
        if (matches == null || string.IsNullOrEmpty(teamId)) return null;
        // Searches from the latest fixture backwards, leaving out the given one. The Math.Min
        // keeps the start inside the array.
        for (int m = Math.Min(beforeMatchIndex, matches.Length) - 1; m >= 0; m--)
        {
            var info = matches[m];
            if (info == null) continue;
            for (int slot = 0; slot < 2; slot++)
                if (string.Equals(info.teamId[slot], teamId, StringComparison.OrdinalIgnoreCase))
                {
                    teamIndex = slot;
                    return info;
                }
        }
        return null;
    }

    protected virtual string? GetMatchWinner(int matchIndex) => GetMatchSide(matchIndex, true);

    protected virtual string? GetMatchLoser(int matchIndex) => GetMatchSide(matchIndex, false);

    /// <summary>
    /// Null when the fixture is missing, lacks a team, is unplayed or is level, so callers treat
    /// all of these as not yet known.
    /// </summary>
    string? GetMatchSide(int matchIndex, bool winner)
    {
        var matches = _tournamentManager?.MatchesInfo;
        if (matches == null || matchIndex < 0 || matchIndex >= matches.Length) return null;
        var info = matches[matchIndex];
        if (info == null || string.IsNullOrEmpty(info.teamId[0]) || string.IsNullOrEmpty(info.teamId[1])) return null;
        if (!info.MatchDone || info.teamScore[0] == info.teamScore[1]) return null;
        bool slot0Won = info.teamScore[0] > info.teamScore[1];
        // Picks slot 0 when its result matches what was asked. At 1-3 with the loser wanted both
        // flags are false, so slot 0 is returned.
        return slot0Won == winner ? info.teamId[0] : info.teamId[1];
    }

    /// <summary>
    /// Ignores case. A blank id never matches, even if the array has blank entries.
    /// </summary>
    static bool Contains(string?[]? ids, string? id)
    {
        if (ids == null || string.IsNullOrEmpty(id)) return false;
        foreach (var x in ids)
            if (string.Equals(x, id, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
