/*
 * Builds the World Cup tables by replaying the finished matches held by the tournament manager.
 * CalculateStats drives it: Initialize reads the settings and zeroes the rows, each finished match
 * is added to both teams' overall rows, and also to their group rows when the tournament rules
 * place it in the group stage. The tables are then sorted, ranks are written and the update event
 * is raised. The dictionary and the two lists share the same row objects, so a change made through
 * one is seen through the others.
 */
using Turfline.Platform;

namespace Turfline;

/// <summary>One group of a tournament with a group stage.</summary>
public sealed class TournamentGroupInfo
{
    public string?[]? TeamIds { get; set; }
    public string? DisplayName { get; set; }
}

/// <summary>One table row of the World Cup, with the totals against each opponent for head-to-head ranking.</summary>
public class TournamentTeamStats
{
    /// <summary>
    /// Keyed by opponent id without regard to case. Values add up over repeated meetings, and an
    /// opponent never met reads as 0.
    /// </summary>
    readonly Dictionary<string, int> _headToHeadPoints = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, int> _headToHeadGoalDifference = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, int> _headToHeadGoals = new(StringComparer.OrdinalIgnoreCase);

    public TournamentTeamStats(string teamId) => TeamId = teamId;

    public string TeamId { get; }
    public string? TeamName { get; set; }
    /// <summary>
    /// -1 stands for a team with no known group.
    /// </summary>
    public int GroupIndex { get; set; } = -1;
    /// <summary>
    /// Counts from 1 after a sort. It is 0 after ClearStats and stays so until a match counts
    /// towards this table.
    /// </summary>
    public int Rank { get; set; }
    public int Points { get; set; }
    public int Goals { get; set; }
    public int GoalDifference { get; set; }
    public int MatchesPlayed { get; set; }
    public int MatchesWon { get; set; }
    public int MatchesDrawn { get; set; }
    public int MatchesLost { get; set; }
    /// <summary>
    /// Position of this team in the list of player team ids, or -1 when no player has it. The
    /// ranking only tests whether it is 0 or more.
    /// </summary>
    public int HumanIndex { get; set; } = -1;

    /// <summary>
    /// Zeroes the results but leaves GroupIndex and TeamName alone; InitializeTeamStats refreshes
    /// those right after this call.
    /// </summary>
    public virtual void ClearStats(string?[]? playerTeamIds)
    {
        _headToHeadPoints.Clear();
        _headToHeadGoalDifference.Clear();
        _headToHeadGoals.Clear();
        Rank = Points = Goals = GoalDifference = 0;
        MatchesPlayed = MatchesWon = MatchesDrawn = MatchesLost = 0;
        SetHumanIndex(playerTeamIds);
    }

    public virtual void SetHumanIndex(string?[]? playerTeamIds)
    {
        // Reset first, so a team that a player no longer has does not keep its old index. If two
        // players share a team, the lower index wins.
        HumanIndex = -1;
        if (playerTeamIds == null) return;
        for (int i = 0; i < playerTeamIds.Length; i++)
            if (string.Equals(playerTeamIds[i], TeamId, StringComparison.OrdinalIgnoreCase))
            {
                HumanIndex = i;
                return;
            }
    }

    /// <summary>
    /// Values are from this team's side, so a 1-3 loss passes a goal difference of -2 and 1 goal.
    /// UpdateTeamStats reaches this once per team and match.
    /// </summary>
    public virtual void AddHeadToHeadStats(string opponentTeamId, int points, int goalDifference, int goals)
    {
        Add(_headToHeadPoints, opponentTeamId, points);
        Add(_headToHeadGoalDifference, opponentTeamId, goalDifference);
        Add(_headToHeadGoals, opponentTeamId, goals);
    }

    public int GetHeadToHeadPoints(string opponentTeamId) => _headToHeadPoints.GetValueOrDefault(opponentTeamId);
    public int GetHeadToHeadGoalDifference(string opponentTeamId) => _headToHeadGoalDifference.GetValueOrDefault(opponentTeamId);
    public int GetHeadToHeadGoals(string opponentTeamId) => _headToHeadGoals.GetValueOrDefault(opponentTeamId);

    /// <summary>
    /// A missing key counts as 0, so the first meeting needs no special case: 3 points, then 1 from
    /// a second meeting, gives 4.
    /// </summary>
    static void Add(Dictionary<string, int> map, string key, int value) =>
        map[key] = map.GetValueOrDefault(key) + value;

    public override string ToString() => $"{Rank}. {TeamId} P{MatchesPlayed} Pts{Points} GD{GoalDifference} G{Goals}";
}

/// <summary>A World-Cup participant: its overall record and its group-stage record.</summary>
public class WorldCupTeamStats
{
    /// <summary>
    /// Two separate records, because a knockout match adds to the overall one only.
    /// </summary>
    public WorldCupTeamStats(string teamId)
    {
        TeamId = teamId;
        OverallStats = new TournamentTeamStats(teamId);
        GroupStats = new TournamentTeamStats(teamId);
    }

    public string TeamId { get; }
    public TournamentTeamStats OverallStats { get; }
    public TournamentTeamStats GroupStats { get; }

    public virtual void ClearStats(string?[]? playerTeamIds)
    {
        OverallStats.ClearStats(playerTeamIds);
        GroupStats.ClearStats(playerTeamIds);
    }
}

public delegate void UpdatedWorldCupStatsEventHandler(IWorldCupTeamStatsController statsController);

public interface IWorldCupTeamStatsController
{
    /// <summary>
    /// Raised at the end of CalculateStats even when no finished match was found, but not when the
    /// manager has no match list.
    /// </summary>
    event UpdatedWorldCupStatsEventHandler? UpdatedWorldCupStats;
    IReadOnlyDictionary<string, WorldCupTeamStats> Stats { get; }
    List<TournamentTeamStats> OverallStats { get; }
    List<TournamentTeamStats> GroupStats { get; }
    WorldCupTeamStats? GetStats(string? teamId);
    /// <summary>
    /// The list is emptied before it is filled, despite the parameter's name.
    /// </summary>
    void GetGroupStats(int groupIndex, List<TournamentTeamStats> addToList);
    /// <summary>
    /// True drops all rows and builds new ones, so row objects held by callers go stale. False
    /// keeps the objects and resets the rows of the teams in the current list.
    /// </summary>
    void CalculateStats(bool isFirstTime);
}

/// <summary>
/// The World-Cup tables, rebuilt from the recorded fixtures. Ties that no result separates are
/// broken by a generator of their own seeded with the tournament's seed, so the same results give
/// the same table on every run and after a restart, and the game's generator is left alone.
/// </summary>
public class WorldCupTeamStatsController : IWorldCupTeamStatsController
{
    readonly ITournamentManager? _tournamentManager;
    /// <summary>
    /// Read again by Initialize at each calculation, so changed settings take effect on the next
    /// one.
    /// </summary>
    WorldCupTournamentSettings? _worldCupSettings;
    readonly Dictionary<string, WorldCupTeamStats> _stats = new(StringComparer.OrdinalIgnoreCase);
    readonly List<TournamentTeamStats> _overallStats = new();
    readonly List<TournamentTeamStats> _groupStats = new();
    /// <summary>
    /// Filled only while SortTeamStats runs. Keys are compared by reference, so each row object has
    /// its own entry.
    /// </summary>
    readonly Dictionary<TournamentTeamStats, uint> _tieKeys = new(ReferenceEqualityComparer.Instance);

    public WorldCupTeamStatsController(ITournamentManager? tournamentManager) => _tournamentManager = tournamentManager;

    public event UpdatedWorldCupStatsEventHandler? UpdatedWorldCupStats;

    public IReadOnlyDictionary<string, WorldCupTeamStats> Stats => _stats;
    public List<TournamentTeamStats> OverallStats => _overallStats;
    public List<TournamentTeamStats> GroupStats => _groupStats;

    public virtual WorldCupTeamStats? GetStats(string? teamId) =>
        string.IsNullOrEmpty(teamId) ? null : _stats.GetValueOrDefault(teamId);

    /// <summary>
    /// Ranks come from sorting the teams of all groups together, so one group may hold ranks 2, 5,
    /// 9 and 14; the order matters here, not the numbers. Before any group match is done the ranks
    /// are all 0 and the stable sort keeps the order of the shared list.
    /// </summary>
    public virtual void GetGroupStats(int groupIndex, List<TournamentTeamStats> addToList)
    {
        addToList.Clear();
        foreach (var s in _groupStats)
            if (s.GroupIndex == groupIndex) addToList.Add(s);
        StableSort(addToList, (x, y) => x.Rank.CompareTo(y.Rank));
    }

    public virtual void CalculateStats(bool isFirstTime)
    {
        var matches = _tournamentManager?.MatchesInfo;
        if (matches == null) return;
        // Must come before the loop: totals are rebuilt from nothing, and without the reset each
        // call would count every match again.
        Initialize(isFirstTime);

        int pointsWin = _worldCupSettings?.PointsWin ?? PtTournament.pointsWin;
        int pointsDraw = _worldCupSettings?.PointsDraw ?? PtTournament.pointsDraw;
        int pointsLose = _worldCupSettings?.PointsLose ?? PtTournament.pointsLose;
        // Null when the settings carry no controller of this kind. The stage test below then fails
        // for each match and the group table stays at zero.
        var worldCup = _worldCupSettings?.CustomController as IWorldCupTournament;

        bool anyMatch = false, anyGroupMatch = false;
        for (int m = 0; m < matches.Length; m++)
        {
            var info = matches[m];
            if (info == null || !info.MatchDone) continue;
            var s0 = GetStats(info.teamId[0]);
            var s1 = GetStats(info.teamId[1]);
            // A match with an empty or unknown team id is left out for both sides, so one team
            // never gets a result without its opponent.
            if (s0 == null || s1 == null) continue;
            UpdateTeamStats(s0.OverallStats, s1.OverallStats, info, pointsWin, pointsDraw, pointsLose);
            anyMatch = true;
            // The stage follows from the position in the match array, so the loop index must be
            // the real match index, not a count of finished matches.
            if (worldCup?.GetStateForMatch(m) == WorldCupState.GroupStage)
            {
                UpdateTeamStats(s0.GroupStats, s1.GroupStats, info, pointsWin, pointsDraw, pointsLose);
                anyGroupMatch = true;
            }
        }
        // With nothing counted the sort is skipped, and the ranks stay at the 0 set by Initialize.
        if (anyMatch) SortTeamStats(_overallStats);
        if (anyGroupMatch) SortTeamStats(_groupStats);
        UpdatedWorldCupStats?.Invoke(this);
    }

    protected virtual void Initialize(bool isFirstTime)
    {
        _worldCupSettings = _tournamentManager?.Settings?.CustomSettings as WorldCupTournamentSettings;
        if (isFirstTime)
        {
            _stats.Clear();
            _overallStats.Clear();
            _groupStats.Clear();
        }
        var teamIds = _tournamentManager?.TeamIds;
        if (teamIds == null) return;
        foreach (var id in teamIds)
        {
            if (string.IsNullOrEmpty(id)) continue;
            var stats = AddTeam(id);
            InitializeTeamStats(stats.OverallStats);
            InitializeTeamStats(stats.GroupStats);
        }
    }

    /// <summary>
    /// Decides the result from the two scores alone; level scores count as a draw in both records.
    /// </summary>
    protected virtual void UpdateTeamStats(TournamentTeamStats stats0, TournamentTeamStats stats1, PtTournamentMatchInfo matchInfo,
        int pointsWin, int pointsDraw, int pointsLose)
    {
        int g0 = matchInfo.teamScore[0], g1 = matchInfo.teamScore[1];
        int p0, p1;
        if (g0 > g1)
        {
            stats0.MatchesWon++; stats1.MatchesLost++;
            p0 = pointsWin; p1 = pointsLose;
        }
        else if (g0 < g1)
        {
            stats1.MatchesWon++; stats0.MatchesLost++;
            p0 = pointsLose; p1 = pointsWin;
        }
        else
        {
            stats0.MatchesDrawn++; stats1.MatchesDrawn++;
            p0 = p1 = pointsDraw;
        }
        // The second call swaps the goals. A 3-1 result gives the first team 3 goals and +2, the
        // second 1 goal and -2.
        Apply(stats0, stats1.TeamId, p0, g0, g1);
        Apply(stats1, stats0.TeamId, p1, g1, g0);
    }

    static void Apply(TournamentTeamStats s, string opponent, int points, int own, int other)
    {
        s.Points += points;
        s.Goals += own;
        s.GoalDifference += own - other;
        s.MatchesPlayed++;
        s.AddHeadToHeadStats(opponent, points, own - other, own);
    }

    protected virtual void InitializeTeamStats(TournamentTeamStats teamStats)
    {
        teamStats.ClearStats(_tournamentManager?.PlayerTeamIds);
        teamStats.GroupIndex = GetTeamGroupIndex(teamStats.TeamId);
        var resource = PtResourceManager.Instance?.GetTeam(teamStats.TeamId);
        // Without a team resource the earlier name is kept.
        if (resource != null) teamStats.TeamName = resource.teamName;
    }

    protected virtual int GetTeamGroupIndex(string teamId) => _tournamentManager?.GetGroupIndex(teamId) ?? -1;

    protected virtual void SortTeamStats(List<TournamentTeamStats> teamStats)
    {
        if (teamStats.Count == 0) return;
        // The list still has the order of the last sort. Without this pass the keys below would go
        // to different teams on each calculation and ties could change places.
        StableSort(teamStats, CompareTeamStatsById);
        // One random key per team, drawn in id order from the tournament's seed: a fixed random
        // order for ties that is the same on every calculation.
        var random = new RandomGenerator(_tournamentManager?.RandomSeed ?? 0);
        _tieKeys.Clear();
        foreach (var s in teamStats) _tieKeys[s] = random.NextUInt();
        StableSort(teamStats, CompareTeamStats);
        // Outside a sort the lookup finds no key and yields 0, so two fully tied rows then compare
        // as equal.
        _tieKeys.Clear();
        for (int i = 0; i < teamStats.Count; i++) teamStats[i].Rank = i + 1;
    }

    protected virtual int CompareTeamStatsById(TournamentTeamStats x, TournamentTeamStats y) =>
        string.Compare(x.TeamId, y.TeamId, StringComparison.OrdinalIgnoreCase);

    /// <summary>Negative when <paramref name="x"/> ranks above <paramref name="y"/>.</summary>
    protected virtual int CompareTeamStats(TournamentTeamStats x, TournamentTeamStats y)
    {
        // Operands are swapped to put higher values first: with 6 against 4 points, 4.CompareTo(6)
        // is negative and x ranks above y.
        if (x.Points != y.Points) return y.Points.CompareTo(x.Points);
        if (x.GoalDifference != y.GoalDifference) return y.GoalDifference.CompareTo(x.GoalDifference);
        if (x.Goals != y.Goals) return y.Goals.CompareTo(x.Goals);
        // Reached only when points, goal difference and goals are all level. Teams that have not
        // met read 0 on both sides and fall through to the next rule.
        int hx = x.GetHeadToHeadPoints(y.TeamId), hy = y.GetHeadToHeadPoints(x.TeamId);
        if (hx != hy) return hy.CompareTo(hx);
        hx = x.GetHeadToHeadGoalDifference(y.TeamId); hy = y.GetHeadToHeadGoalDifference(x.TeamId);
        if (hx != hy) return hy.CompareTo(hx);
        hx = x.GetHeadToHeadGoals(y.TeamId); hy = y.GetHeadToHeadGoals(x.TeamId);
        if (hx != hy) return hy.CompareTo(hx);
        if (_worldCupSettings?.PreferHumanRank ?? false)
        {
            bool xh = x.HumanIndex >= 0, yh = y.HumanIndex >= 0;
            // Decides only when exactly one of the two teams belongs to a player; two player teams
            // go on to the random key.
            if (xh != yh) return xh ? -1 : 1;
        }
        uint kx = _tieKeys.GetValueOrDefault(x), ky = _tieKeys.GetValueOrDefault(y);
        return kx.CompareTo(ky);
    }

    protected virtual WorldCupTeamStats AddTeam(string teamId)
    {
        // A repeated id returns the existing row, which keeps duplicates out of the lists and lets
        // a recalculation reuse its objects.
        if (_stats.TryGetValue(teamId, out var existing)) return existing;
        var stats = new WorldCupTeamStats(teamId);
        _stats[teamId] = stats;
        _overallStats.Add(stats.OverallStats);
        _groupStats.Add(stats.GroupStats);
        return stats;
    }

    // Insertion sort: stable, and well defined even when head-to-head results run in a circle.
    internal static void StableSort<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            // The strict comparison leaves equal items in their order. When results run in a
            // circle the outcome depends on the starting order, which SortTeamStats fixes by id.
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
