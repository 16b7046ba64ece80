/*
 * Holds the tournament's state in static fields and answers questions about it: which match is
 * current, which teams are human, which group a team belongs to. InitSettings turns a definition's
 * team count into the match and round counts that PtTournamentMatchMaker works from, so it has to
 * run before fixtures are made. The instance members forward to the same static state, so custom
 * rules that hold the manager see live values. Awake and OnDestroy publish and withdraw that
 * instance, while ResetStatics, registered when the module loads, empties the state again.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The one tournament the game holds at a time: a league with a final, a single-elimination cup or a
/// custom tournament (the World Cup). All state is class-wide so it survives scene loads between
/// menus and matches; the behaviour instance is the manager handed to custom rules.
/// </summary>
public sealed partial class PtTournament : Behaviour, ITournamentManager
{
    public enum tournamentTypes { none = 0, logTournament = 1, singleElimination = 2, custom = 3, maxTypes = 4 }

    public enum fieldSelectSequences { alternateHomeAndAway = 0, homeOnly = 1, awayOnly = 2, random = 3, maxSequences = 4 }

    public const int minTeams = 4;
    public const int pointsWin = 3;
    public const int pointsDraw = 1;
    public const int pointsLose = 0;
    public const int winLowScoreMin = 1;
    public const int winLowScoreMax = 3;
    public const int winHighScoreMax = 5;
    public const int winHighScoreRealMax = 8;
    public const int drawScoreMin = 0;
    public const int drawScoreMax = 3;

    public static string? tournamentId;
    public static tournamentTypes tournamentType;
    public static bool tournamentDone;
    public static int tournamentMatch;
    public static int tournamentDifficulty;
    public static string?[]? tournamentPlayerTeams;
    public static string?[]? tournamentTeamIds;
    public static PtTournamentMatchInfo[]? tournamentMatchInfos;
    public static readonly List<TournamentGroupInfo> groupsInfo = new();
    public static int tournamentRandomSeed;
    public static readonly List<PtTeamStats> log = new();
    /// <summary>
    /// A negative index means there is no final; IsFinalMatch and GetFinalMatchInfo both test for
    /// that first.
    /// </summary>
    public static int finalMatchIndex;
    public static string? winTeamId, loseTeamId;
    public static int winTeamScore, loseTeamScore;
    public static string? fieldId;
    public static int tournamentCount;
    public static int newOrLoadedCount;
    public static PtTournamentSettings? activeSettings;

    public static int GroupStageMatchDays { get; private set; }
    public static int GroupStageMatchDay { get; private set; }

    public static event TournamentStartOrLoadEventHandler? TournamentStartOrLoad;
    public static event TournamentStartedOrLoadedEventHandler? TournamentStartedOrLoaded;
    public static event TournamentMatchEndedEventHandler? TournamentMatchEnded;

    public static PtTournament? Instance { get; private set; }

    /// <summary>
    /// Stays true after the last match, because it looks at the type and not at tournamentDone.
    /// </summary>
    public static bool IsTournamentActive => tournamentType != tournamentTypes.none;
    public static bool IsTournamentDone => tournamentDone;
    public static bool IsTournamentActiveAndNotDone => IsTournamentActive && !tournamentDone;
    public static bool IsFinalMatch => finalMatchIndex >= 0 && tournamentMatch >= finalMatchIndex;
    public static string? WinTeamId => winTeamId;
    public static string? LoseTeamId => loseTeamId;
    public static int WinTeamScore => winTeamScore;
    public static int LoseTeamScore => loseTeamScore;
    public static List<PtTeamStats> Log => log;
    public static int TournamentCount => tournamentCount;

    // ---- the manager seen by custom tournaments ----

    public string? TournamentId => tournamentId;
    public tournamentTypes TournamentType => tournamentType;
    public int RandomSeed => tournamentRandomSeed;
    public int MatchIndex => tournamentMatch;
    public string?[]? TeamIds => tournamentTeamIds;
    public string?[]? PlayerTeamIds => tournamentPlayerTeams;
    public PtTournamentSettings? Settings => activeSettings;
    public PtTournamentMatchInfo[]? MatchesInfo => tournamentMatchInfos;
    public List<TournamentGroupInfo> GroupsInfo => groupsInfo;
    public int NewOrLoadedCount => newOrLoadedCount;
    public int? GetGroupIndex(string? teamId) => GroupIndexOf(teamId);
    public TournamentGroupInfo? GetGroup(string? teamId)
    {
        var g = GroupIndexOf(teamId);
        return g.HasValue ? groupsInfo[g.Value] : null;
    }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        // A newer instance may have registered in Awake before the old one is destroyed, and its
        // registration must survive.
        if (Instance == this) Instance = null;
    }

    // ---------------------------------------------------------------- definitions

    /// <summary>Derives the counts of a definition.</summary>
    public static void InitSettings(PtTournamentSettings settings)
    {
        int n = settings.maxTeams;
        switch (settings.type)
        {
            case tournamentTypes.custom:
                settings.CustomSettings?.Initialize(Instance);
                break;
            case tournamentTypes.singleElimination:
            {
                // A knockout drops one team per match, so n teams need n - 1 matches. With 16
                // teams that is 15 matches, 8 of them in the first round, in 4 groups of two
                // fixtures.
                settings.maxMatches = n - 1;
                settings.matchesInFirstRound = n / 2;
                settings.groupsInFirstRound = n / 4;
                var rounds = new List<int>();
                int m = n / 2, r = settings.maxMatches;
                // Halves the fixture count until a round of one is reached: 16 teams give 8, 4, 2,
                // 1. The count of matches left in r also ends the loop if it runs out first.
                while (true)
                {
                    rounds.Add(m);
                    if (m / 2 == 0) break;
                    r -= m;
                    m /= 2;
                    if (r <= 0) break;
                }
                settings.matchesInRound = rounds.ToArray();
                settings.maxRounds = rounds.Count;
                settings.winnerNextMatch = Array.Empty<int>();
                if (settings.maxRounds >= 2 && settings.maxMatches > 1)
                {
                    settings.winnerNextMatch = new int[settings.maxMatches - 1];
                    // Neighbouring fixtures feed the same later one. With 16 teams the winners of
                    // 0 and 1 meet in match 8, those of 2 and 3 in match 9, and those of 12 and 13
                    // in match 14, which leads nowhere and has no entry.
                    for (int k = 0; k < settings.winnerNextMatch.Length; k++) settings.winnerNextMatch[k] = n / 2 + k / 2;
                }
                break;
            }
            case tournamentTypes.logTournament:
            {
                int f = settings.numFaceEachOther;
                // Each pair of teams meets once per leg, and maxMatches adds one for the final.
                // Eight teams over two legs give 28 matches a leg, 57 in all, 4 per round, 14
                // rounds in total and 7 per leg.
                settings.minMatches = n * (n - 1) / 2;
                settings.maxMatches = f * settings.minMatches + 1;
                settings.matchesPerRound = n / 2;
                // Fewer than two teams give no rounds rather than a division by zero.
                settings.maxRounds = settings.matchesPerRound > 0 ? f * settings.minMatches / settings.matchesPerRound : 0;
                settings.minRounds = settings.matchesPerRound > 0 ? settings.minMatches / settings.matchesPerRound : 0;
                break;
            }
        }
    }

    // ---------------------------------------------------------------- look-ups

    public static PtTournamentMatchInfo? GetMatchInfo(int index)
    {
        var matches = tournamentMatchInfos;
        if (matches == null || matches.Length == 0 || tournamentTeamIds == null) return null;
        // A negative index asks for the current match; an index past the end gives null.
        if (index < 0) index = tournamentMatch;
        return index >= 0 && index < matches.Length ? matches[index] : null;
    }

    /// <summary>
    /// The test comes first because GetMatchInfo would read a negative index as the current match.
    /// </summary>
    public static PtTournamentMatchInfo? GetFinalMatchInfo() => finalMatchIndex < 0 ? null : GetMatchInfo(finalMatchIndex);

    public static bool IsPlayerTeam(string? teamId)
    {
        // The comparison here is case-sensitive, while GetPlayerTeamIndex and GroupIndexOf go
        // through SameTeam and ignore case.
        if (string.IsNullOrEmpty(teamId) || tournamentPlayerTeams == null) return false;
        foreach (var t in tournamentPlayerTeams)
            if (t == teamId) return true;
        return false;
    }

    public static int GetPlayerTeamIndex(string? teamId)
    {
        if (string.IsNullOrEmpty(teamId) || tournamentPlayerTeams == null) return -1;
        for (int i = 0; i < tournamentPlayerTeams.Length; i++)
            if (SameTeam(tournamentPlayerTeams[i], teamId)) return i;
        return -1;
    }

    /// <summary>
    /// Null stands for no group, as 0 is a valid index. The first group that lists the team wins,
    /// and groups without a team list are passed over.
    /// </summary>
    static int? GroupIndexOf(string? teamId)
    {
        if (string.IsNullOrEmpty(teamId)) return null;
        for (int g = 0; g < groupsInfo.Count; g++)
        {
            var ids = groupsInfo[g].TeamIds;
            if (ids == null) continue;
            foreach (var id in ids)
                if (SameTeam(id, teamId)) return g;
        }
        return null;
    }

    /// <summary>
    /// Two nulls count as equal, so callers reject an empty id before comparing; otherwise it could
    /// match an unfilled slot.
    /// </summary>
    static bool SameTeam(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        // A reset forgets the tournament as a discarded one is forgotten, and the run's counts and hooks too.
        Discard();
        tournamentRandomSeed = 0;
        winTeamId = loseTeamId = null;
        // Minus one marks a score as not set, since 0 is a real result.
        winTeamScore = loseTeamScore = -1;
        fieldId = null;
        tournamentCount = 0;
        newOrLoadedCount = 0;
        TournamentStartOrLoad = null;
        TournamentStartedOrLoaded = null;
        TournamentMatchEnded = null;
        Instance = null;
    }
}
