/*
 * Applies the World Cup rules by mapping match indices to stages: group matches come first, then
 * the knockout rounds in the order InitializeTournament adds them. That method must have loaded
 * the settings before groups are drawn or stages looked up. SetupGroups deals the team ids into
 * groups and may swap teams to bring two players together or apart. OnNewOrLoaded then marks each
 * match with its heading and knockout position, and OnMatchEnded refreshes the index, the tables
 * and the current stage.
 */
using System.Text;
using Turfline.Platform;

namespace Turfline;

public interface IWorldCupTournament
{
    WorldCupState State { get; }
    int MatchIndex { get; }
    IWorldCupTeamStatsController StatsController { get; }
    bool IsKnockoutStageState(WorldCupState state);
    WorldCupState? GetNextKnockoutState(WorldCupState state);
    /// <summary>
    /// Null means the stage cannot be told, for a negative index or before the settings are loaded;
    /// an index past the last round gives Done instead.
    /// </summary>
    WorldCupState? GetStateForMatch(int matchIndex);
    int? GetKnockoutRoundIndexForState(WorldCupState state);
    /// <summary>
    /// Both indices are inclusive, and both are null when the stage has no matches.
    /// </summary>
    void GetMatchesForState(WorldCupState state, out int? firstMatchIndex, out int? lastMatchIndex);
    string GetStateDisplayHeading(WorldCupState state);
}

/// <summary>World-Cup rules: the group draw, the stage of every fixture, headings and the current stage.</summary>
public class WorldCupTournament : ICustomTournamentController, IWorldCupTournament
{
    public const string GroupFormat = "GROUP {0}";
    internal static readonly CompositeFormat groupName = CompositeFormat.Parse(GroupFormat);
    public const string GroupLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    protected readonly ITournamentManager? _tournamentManager;
    protected WorldCupTournamentSettings? _worldCupSettings;
    protected readonly List<int> _tempGroupIndices = new();
    protected readonly List<int> _teamIndices = new();
    protected readonly List<string> _tempTeamIds = new();
    /// <summary>
    /// Set only once settings were found, and cleared when the tournament ends so that the next one
    /// reads its settings afresh.
    /// </summary>
    protected bool _initializedTournament;
    /// <summary>
    /// Insertion order is the playing order. The stage lookups add up match counts along it, so it
    /// must not be rearranged.
    /// </summary>
    protected readonly OrderedDictionary<WorldCupState, WorldCupKnockoutStageSettings> _knockoutSettings = new();

    public WorldCupTournament(ITournamentManager? tournamentManager)
    {
        _tournamentManager = tournamentManager;
        StatsController = new WorldCupTeamStatsController(tournamentManager);
    }

    public virtual WorldCupState State { get; set; }
    public virtual int MatchIndex { get; set; }
    public virtual IWorldCupTeamStatsController StatsController { get; }

    public virtual bool StartTournamentValidation()
    {
        SetState(WorldCupState.NotStarted);
        InitializeTournament();
        return true;
    }

    /// <summary>
    /// Acts only with two players. With a chance of 25, a roll of 20 keeps the order as it came,
    /// while 60 shuffles it and swaps the first player team found into slot 0; the other stays
    /// where the shuffle left it.
    /// </summary>
    public virtual void OnGeneratedTeamIds(ref string?[] teamIds)
    {
        var humans = _tournamentManager?.PlayerTeamIds;
        if (!HasTwoHumans(humans) || teamIds.Length == 0) return;
        float chance = _worldCupSettings?.GroupStage?.HumansInSameMatchChance ?? 0;
        if (Rng.Range(0f, 100f) <= chance) return;
        ZrUtils.Shuffle(teamIds);
        for (int i = 0; i < teamIds.Length; i++)
        {
            if (!IsOneOf(teamIds[i], humans!)) continue;
            (teamIds[0], teamIds[i]) = (teamIds[i], teamIds[0]);
            break;
        }
    }

    public virtual bool SetupGroups()
    {
        var manager = _tournamentManager;
        var teamIds = manager?.TeamIds;
        var groups = manager?.GroupsInfo;
        var stage = _worldCupSettings?.GroupStage;
        if (teamIds == null || groups == null || _worldCupSettings == null || stage == null) return false;
        // The loop below reads NumGroups times NumTeamsPerGroup ids, so the settings must keep
        // that product within NumTeams.
        if (teamIds.Length < _worldCupSettings.NumTeams) return false;

        var humans = manager!.PlayerTeamIds;
        bool twoHumans = HasTwoHumans(humans);
        // Rolled before the deal but applied after it, since the swap needs to know where both
        // players landed.
        bool mustShare = twoHumans && Rng.Range(0f, 100f) <= stage.HumansInSameGroupChance;

        groups.Clear();
        int perGroup = stage.NumTeamsPerGroup;
        // Group and slot of the first two players; -1 means not dealt into any group.
        int[] humanGroup = { -1, -1 }, humanPos = { -1, -1 };
        int next = 0;
        for (int g = 0; g < stage.NumGroups; g++)
        {
            var ids = new string?[perGroup];
            for (int j = 0; j < perGroup; j++)
            {
                // Ids are dealt in order: with four per group, ids 0-3 form the first group and
                // 4-7 the second.
                ids[j] = teamIds[next++];
                for (int h = 0; h < 2 && humans != null && h < humans.Length; h++)
                    if (!string.IsNullOrEmpty(humans[h]) && string.Equals(humans[h], ids[j], StringComparison.OrdinalIgnoreCase))
                    {
                        humanGroup[h] = g;
                        humanPos[h] = j;
                    }
            }
            groups.Add(new TournamentGroupInfo { TeamIds = ids, DisplayName = CreateGroupDisplayName(g) });
        }

        // Nothing to arrange without two dealt players and a second group to move one to.
        if (!twoHumans || stage.NumGroups < 2 || humanGroup[0] < 0 || humanGroup[1] < 0) return true;
        if (mustShare && humanGroup[0] != humanGroup[1])
        {
            // The player in the later group moves to the earlier one. With groups {1, 4} the mover
            // is 1 and the stayer 0.
            int mover = humanGroup[1] > humanGroup[0] ? 1 : 0, stayer = 1 - mover;
            // The stayer's slot is excluded, because swapping the two players with each other
            // would leave them apart.
            MoveTeamToGroup(groups[humanGroup[mover]], groups[humanGroup[stayer]], humanPos[mover], humanPos[stayer]);
        }
        else if (!mustShare && humanGroup[0] == humanGroup[1])
        {
            int mover = Rng.Range(0, 100) < 50 ? 0 : 1;
            MoveTeamToRandomGroup(groups[humanGroup[mover]], humanPos[mover]);
        }
        return true;
    }

    /// <summary>
    /// Passes true so that the rows are built anew from the current team list.
    /// </summary>
    public virtual void OnSetupMatches() => CalculateStats(true);

    public virtual void OnNewOrLoaded(bool wasLoaded)
    {
        InitializeTournament();
        // No calculation yet, as the one at the end of this method covers it.
        OnMatchIndexChanged(false);
        var matches = _tournamentManager?.MatchesInfo;
        if (matches != null)
            for (int m = 0; m < matches.Length; m++)
            {
                var info = matches[m];
                if (info == null) continue;
                if (string.IsNullOrEmpty(info.displayHeading)) info.displayHeading = GetMatchDisplayHeading(m);
                // Cleared before the stage is known, so a match without a stage keeps no values
                // from an earlier setup.
                info.needsWinner = false;
                info.knockoutRoundIndex = -1;
                info.knockoutRoundMatchIndex = -1;
                var state = GetStateForMatch(m);
                if (state == null) continue;
                // Done is not a knockout round, so a match beyond the schedule needs no winner and
                // keeps -1 in both indices.
                bool knockout = IsKnockoutStageState(state.Value);
                info.needsWinner = knockout;
                if (!knockout) continue;
                info.knockoutRoundIndex = GetKnockoutRoundIndexForState(state.Value) ?? -1;
                GetMatchesForState(state.Value, out var first, out _);
                // Position within the round: if the round starts at match 64, match 66 gets 2.
                info.knockoutRoundMatchIndex = first.HasValue ? m - first.Value : -1;
            }
        var groups = _tournamentManager?.GroupsInfo;
        if (groups != null)
            for (int g = 0; g < groups.Count; g++)
                if (string.IsNullOrEmpty(groups[g].DisplayName)) groups[g].DisplayName = CreateGroupDisplayName(g);
        // A loaded tournament gets new rows; a new one reuses any rows already built, and missing
        // teams are added.
        CalculateStats(wasLoaded);
    }

    public virtual bool OnMatchEnded()
    {
        OnMatchIndexChanged(true);
        return true;
    }

    public virtual void OnTournamentEnded()
    {
        // Only the flag is dropped. The rounds stay filled until InitializeTournament next runs.
        _initializedTournament = false;
        SetState(WorldCupState.NotStarted);
    }

    public virtual bool IsKnockoutStageState(WorldCupState state) => _knockoutSettings.ContainsKey(state);

    /// <summary>
    /// Skips rounds without matches: after the group stage, with no round of 32, the answer is
    /// RoundOf16. Gives null after the last round and for a state that is neither the group stage
    /// nor a round.
    /// </summary>
    public virtual WorldCupState? GetNextKnockoutState(WorldCupState state)
    {
        bool after = state == WorldCupState.GroupStage;
        foreach (var (s, settings) in _knockoutSettings)
        {
            if (after && settings.NumMatches > 0) return s;
            if (s == state) after = true;
        }
        return null;
    }

    /// <summary>
    /// Walks the rounds, adding up their sizes. With 48 group matches and rounds of 16 and 8, match
    /// 47 is in the group stage, 48 in the first round and 64 in the second.
    /// </summary>
    public virtual WorldCupState? GetStateForMatch(int matchIndex)
    {
        if (_worldCupSettings?.GroupStage == null || _knockoutSettings.Count == 0) return null;
        if (matchIndex < 0) return null;
        int groupMatches = _worldCupSettings.GroupStage.NumMatches;
        if (matchIndex < groupMatches) return WorldCupState.GroupStage;
        int start = groupMatches;
        foreach (var (s, settings) in _knockoutSettings)
        {
            if (settings.NumMatches > 0 && matchIndex < start + settings.NumMatches) return s;
            start += settings.NumMatches;
        }
        return WorldCupState.Done;
    }

    /// <summary>
    /// Counts only rounds that have matches, so without a round of 32 the round of 16 is 0. The
    /// third-place match takes a number of its own, which puts the final one later.
    /// </summary>
    public virtual int? GetKnockoutRoundIndexForState(WorldCupState state)
    {
        int round = 0;
        foreach (var (s, settings) in _knockoutSettings)
        {
            if (s == state) return settings.NumMatches > 0 ? round : null;
            if (settings.NumMatches > 0) round++;
        }
        return null;
    }

    public virtual void GetMatchesForState(WorldCupState state, out int? firstMatchIndex, out int? lastMatchIndex)
    {
        firstMatchIndex = lastMatchIndex = null;
        var stage = _worldCupSettings?.GroupStage;
        if (stage == null) return;
        int groupMatches = stage.NumMatches;
        if (state == WorldCupState.GroupStage)
        {
            if (groupMatches <= 0) return;
            firstMatchIndex = 0;
            lastMatchIndex = groupMatches - 1;
            return;
        }
        // Must add up the rounds just as GetStateForMatch does, or the ranges and the stages would
        // disagree.
        int start = groupMatches;
        foreach (var (s, settings) in _knockoutSettings)
        {
            if (s == state)
            {
                if (settings.NumMatches <= 0) return;
                firstMatchIndex = start;
                lastMatchIndex = start + settings.NumMatches - 1;
                return;
            }
            start += settings.NumMatches;
        }
    }

    public virtual string GetStateDisplayHeading(WorldCupState state)
    {
        var heading = _worldCupSettings?.GetStateHeading(state);
        // Falls back to the enum name, whereas GetMatchDisplayHeading can return null.
        return string.IsNullOrEmpty(heading) ? state.ToString() : heading;
    }

    protected virtual void InitializeTournament()
    {
        if (_initializedTournament) return;
        _worldCupSettings = _tournamentManager?.Settings?.CustomSettings as WorldCupTournamentSettings;
        // Needed when a second tournament starts, since adding a key that is already present
        // throws.
        _knockoutSettings.Clear();
        // Leaves the flag unset, so a later call tries again once settings exist.
        if (_worldCupSettings == null) return;
        _knockoutSettings.Add(WorldCupState.RounfOf32, _worldCupSettings.RoundOf32);
        _knockoutSettings.Add(WorldCupState.RoundOf16, _worldCupSettings.RoundOf16);
        _knockoutSettings.Add(WorldCupState.QuarterFinals, _worldCupSettings.QuarterFinals);
        _knockoutSettings.Add(WorldCupState.SemiFinals, _worldCupSettings.SemiFinals);
        _knockoutSettings.Add(WorldCupState.ThirdPlacePlayOff, _worldCupSettings.ThirdPlace);
        _knockoutSettings.Add(WorldCupState.Final, _worldCupSettings.Final);
        _initializedTournament = true;
    }

    /// <summary>Swaps the team with the first team of a random other group.</summary>
    protected virtual void MoveTeamToRandomGroup(TournamentGroupInfo fromGroup, int teamIndex)
    {
        var groups = _tournamentManager?.GroupsInfo;
        if (groups == null || groups.Count < 2) return;
        int from = groups.IndexOf(fromGroup);
        int to = Rng.Range(0, groups.Count - 1);
        // Draws from one group fewer and steps over the team's own group. With 8 groups and own
        // group 3, a draw of 2 stays 2 and a draw of 3 becomes 4.
        if (to >= from) to++;
        var target = groups[to];
        if (fromGroup.TeamIds == null || target.TeamIds == null || target.TeamIds.Length == 0) return;
        (fromGroup.TeamIds[teamIndex], target.TeamIds[0]) = (target.TeamIds[0], fromGroup.TeamIds[teamIndex]);
    }

    /// <summary>Swaps the team with a random team of the target group, never the one at <paramref name="ignoreIndex"/>.</summary>
    protected virtual void MoveTeamToGroup(TournamentGroupInfo fromGroup, TournamentGroupInfo toGroup, int teamIndex, int ignoreIndex)
    {
        var target = toGroup.TeamIds;
        if (fromGroup.TeamIds == null || target == null) return;
        int choices = ignoreIndex >= 0 && ignoreIndex < target.Length ? target.Length - 1 : target.Length;
        if (choices <= 0) return;
        int pick = Rng.Range(0, choices);
        // Steps over the ignored slot: with four teams and slot 1 ignored, draws 0, 1 and 2 become
        // 0, 2 and 3.
        if (ignoreIndex >= 0 && pick >= ignoreIndex) pick++;
        (fromGroup.TeamIds[teamIndex], target[pick]) = (target[pick], fromGroup.TeamIds[teamIndex]);
    }

    protected virtual void SetState(WorldCupState newState)
    {
        // An unchanged state ends here, so MatchIndex goes back to 0 only on a real change to
        // NotStarted.
        if (newState == State) return;
        State = newState;
        if (newState == WorldCupState.NotStarted) MatchIndex = 0;
    }

    protected virtual void OnMatchIndexChanged(bool calculateStats)
    {
        MatchIndex = _tournamentManager?.MatchIndex ?? 0;
        // Runs before the state is set, so handlers of the stats event see the new MatchIndex but
        // still the old State.
        if (calculateStats) CalculateStats(false);
        var state = GetStateForMatch(MatchIndex);
        // With no known stage the current state is kept.
        if (state != null) SetState(state.Value);
    }

    protected virtual void CalculateStats(bool isFirstTime) => StatsController.CalculateStats(isFirstTime);

    /// <summary>
    /// Index 0 gives "GROUP A" and 25 "GROUP Z"; past the letters it counts from 1, so 26 gives
    /// "GROUP 27".
    /// </summary>
    public virtual string CreateGroupDisplayName(int groupIndex) =>
        string.Format(null, groupName, groupIndex >= 0 && groupIndex < GroupLetters.Length
            ? GroupLetters[groupIndex].ToString()
            : (groupIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public virtual string? GetMatchDisplayHeading(int matchIndex)
    {
        var state = GetStateForMatch(matchIndex);
        return state == null ? null : _worldCupSettings?.GetStateHeading(state.Value);
    }

    static bool HasTwoHumans(string?[]? humans) =>
        humans != null && humans.Length >= 2 && !string.IsNullOrEmpty(humans[0]) && !string.IsNullOrEmpty(humans[1]);

    static bool IsOneOf(string? id, string?[] ids)
    {
        // An empty team id never matches, even if a player slot is empty too.
        if (string.IsNullOrEmpty(id)) return false;
        foreach (var x in ids)
            if (!string.IsNullOrEmpty(x) && string.Equals(x, id, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
