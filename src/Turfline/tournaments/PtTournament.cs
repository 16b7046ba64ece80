using System.Globalization;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The one tournament the game holds at a time: a league with a final, a single-elimination cup or a
/// custom tournament (the World Cup). All state is class-wide so it survives scene loads between
/// menus and matches; the behaviour instance is the manager handed to custom rules.
/// </summary>
public sealed class PtTournament : Behaviour, ITournamentManager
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
    public static List<TournamentGroupInfo> groupsInfo = new();
    public static int tournamentRandomSeed;
    public static List<PtTeamStats> log = new();
    public static int finalMatchIndex = -1;
    public static string? winTeamId, loseTeamId;
    public static int winTeamScore = -1, loseTeamScore = -1;
    public static string? fieldId;
    public static int tournamentCount;
    public static int newOrLoadedCount;
    public static PtTournamentSettings? activeSettings;

    public static int GroupStageMatchDays { get; private set; } = -1;
    public static int GroupStageMatchDay { get; private set; } = -1;

    public static event TournamentStartOrLoadEventHandler? TournamentStartOrLoad;
    public static event TournamentStartedOrLoadedEventHandler? TournamentStartedOrLoaded;
    public static event TournamentMatchEndedEventHandler? TournamentMatchEnded;

    public static PtTournament? Instance { get; private set; }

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
                settings.maxMatches = n - 1;
                settings.matchesInFirstRound = n / 2;
                settings.groupsInFirstRound = n / 4;
                var rounds = new List<int>();
                int m = n / 2, r = settings.maxMatches;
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
                    for (int k = 0; k < settings.winnerNextMatch.Length; k++) settings.winnerNextMatch[k] = n / 2 + k / 2;
                }
                break;
            }
            case tournamentTypes.logTournament:
            {
                int f = settings.numFaceEachOther;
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

    // ---------------------------------------------------------------- start

    public static bool StartNewTournament(string? id, string?[]? playerTeamIds, string?[]? teamIds)
    {
        var matchSettings = PtMatchSettings.Instance;
        if (matchSettings == null || PtResourceManager.Instance == null) return false;
        var settings = matchSettings.GetTournamentSettings(id);
        if (settings == null) return false;

        EndTournament();

        tournamentId = id;
        activeSettings = settings;
        tournamentMatchInfos = null;
        tournamentType = settings.type;
        tournamentDone = false;
        tournamentMatch = 0;
        tournamentDifficulty = matchSettings.matchDifficulty;
        tournamentRandomSeed = Rng.Range(int.MinValue, int.MaxValue);
        groupsInfo.Clear();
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
                s.tournamentAi = Math.Min(Rng.Range(0, settings.maxAiDifficulty + 1), tournamentDifficulty);
                s.tournamentPoints = 0;
                s.tournamentLogPosition = -1;
                s.tournamentGoalDifference = 0;
            }

        switch (settings.type)
        {
            case tournamentTypes.custom:
            {
                var controller = settings.CustomSettings?.CustomController;
                if (controller != null && !controller.StartTournamentValidation())
                {
                    EndTournament();
                    return false;
                }
                PrepareTeams(id, playerTeamIds, teamIds, settings);
                if (controller != null && !controller.SetupGroups())
                {
                    EndTournament();
                    return false;
                }
                break;
            }
            case tournamentTypes.singleElimination:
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
                OnNewOrLoaded(false);
                PtSettings.SaveSettings();
                return true;
        }

        if (!SetupMatches())
        {
            EndTournament();
            return false;
        }
        finalMatchIndex = (tournamentMatchInfos?.Length ?? 0) - 1;
        OnNewOrLoaded(false);
        PtSettings.SaveSettings();
        return true;
    }

    static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    static void PrepareTeams(string? id, string?[]? playerTeamIds, string?[]? teamIds, PtTournamentSettings settings)
    {
        ClearMatches(id, settings);
        if (tournamentTeamIds == null || tournamentTeamIds.Length != settings.maxTeams)
            tournamentTeamIds = new string?[settings.maxTeams];
        if (teamIds == null || teamIds.Length != settings.maxTeams)
            teamIds = GenerateTeamIDs(id, playerTeamIds, settings);
        Array.Copy(teamIds, tournamentTeamIds, settings.maxTeams);
    }

    static void ClearMatches(string? id, PtTournamentSettings settings)
    {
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
            ids[i] = pick ?? "";
        }
        settings.CustomSettings?.CustomController?.OnGeneratedTeamIds(ref ids);
        return ids;
    }

    static bool IsUsed(string?[] ids, int count, string id)
    {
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
                if (tournamentType == tournamentTypes.logTournament) CalcTeamPointsAndLog();
                break;
            case tournamentTypes.custom:
            {
                var maker = settings.CustomSettings?.MatchMaker;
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
        TournamentStartOrLoad?.Invoke(tournamentId, wasLoaded);

        activeSettings = settings;
        newOrLoadedCount++;
        finalMatchIndex = (tournamentMatchInfos?.Length ?? 0) - 1;

        PtTeamStats.CreateStats();
        if (tournamentTeamIds != null)
            foreach (var teamId in tournamentTeamIds)
                PtTeamStats.GetTeamStats(teamId)?.InitHumanIndex(tournamentPlayerTeams);

        if (tournamentMatchInfos != null)
            for (int m = 0; m < tournamentMatchInfos.Length; m++)
            {
                var info = tournamentMatchInfos[m];
                info.needsWinner = tournamentType switch
                {
                    tournamentTypes.logTournament => m == tournamentMatchInfos.Length - 1,
                    tournamentTypes.singleElimination => true,
                    _ => false,
                };
                for (int slot = 0; slot < 2; slot++)
                {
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

    // ---------------------------------------------------------------- playing

    public static bool StartNextTournamentMatch()
    {
        if (PtResourceManager.Instance == null || PtSceneManager.Instance == null || PtSettings.Instance == null) return false;
        if (tournamentDone || !IsTournamentActive) return false;
        EndAiMatches(false);
        var info = GetMatchInfo(-1);
        if (info == null) return false;

        bool leftIsPlayer = false, rightIsPlayer = false;
        var leftInput = PtInput.inputTypes.ai;
        var rightInput = PtInput.inputTypes.ai;
        if (tournamentPlayerTeams != null)
            for (int p = 0; p < tournamentPlayerTeams.Length; p++)
            {
                var team = tournamentPlayerTeams[p];
                if (string.IsNullOrEmpty(team)) continue;
                if (info.teamId[0] == team) { leftIsPlayer = true; leftInput = PtSettings.GetPlayerInput(p); }
                if (info.teamId[1] == team) { rightIsPlayer = true; rightInput = PtSettings.GetPlayerInput(p); }
            }

        UpdateMatchHomeTeams();
        SetField();
        return PtMatch.StartMatchFromMenus(new[] { info.teamId[0] ?? "", info.teamId[1] ?? "" }, leftIsPlayer, rightIsPlayer,
            leftInput, rightInput, GetField(), PtSettings.selectedBallId, info.needsWinner);
    }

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

        var id = tournamentId;
        bool firstIsSlot0 = SameTeam(info.teamId[0], teamId1);
        int s0 = firstIsSlot0 ? teamScore1 : teamScore2;
        int s1 = firstIsSlot0 ? teamScore2 : teamScore1;

        if (!string.IsNullOrEmpty(forfeitTeam))
        {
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

        if (tournamentType == tournamentTypes.singleElimination) PutWinnerInNextMatch(info, tournamentMatch);
        tournamentMatch++;

        // The table is brought up to date before a league final is filled from it.
        if (tournamentType == tournamentTypes.logTournament) CalcTeamPointsAndLog();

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
        TournamentMatchEnded?.Invoke(id, hadError);
        return !hadError;
    }

    static void SetResultFrom(PtTournamentMatchInfo info)
    {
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
        int target = next[srcMatchIndex];
        if (target < 0 || target >= matches.Length) return;
        int winSlot = srcMatch.teamScore[1] >= srcMatch.teamScore[0] ? 1 : 0;
        var dst = matches[target];
        int toSlot;
        if (string.IsNullOrEmpty(dst.teamId[0])) toSlot = 0;
        else if (string.IsNullOrEmpty(dst.teamId[1])) toSlot = 1;
        else return;
        dst.CopyTeam(srcMatch, winSlot, toSlot);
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
        if (GroupStageMatchDay < 0 && firstWithHighest >= 0 && tournamentMatch >= firstWithHighest)
            GroupStageMatchDay = GroupStageMatchDays;
    }

    public static void EndTournament()
    {
        if (tournamentType == tournamentTypes.custom)
        {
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
        PtSettings.SaveSettings();
    }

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
        PtSettings.SaveSettings();
        return !failed;
    }

    /// <summary>
    /// Resolves the current fixture by the simulated-score rules even when a person's team plays it;
    /// a person's team then plays at the tournament's difficulty. Used by headless runs.
    /// </summary>
    public static bool EndCurrentMatchSimulated() => tournamentMatchInfos != null && !tournamentDone && SimulateCurrentMatch(true);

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
        if (!EndMatch(info.teamId[0]!, goalsA, info.teamId[1]!, goalsB, null, false, false)) return false;
        return tournamentMatchInfos == null || tournamentMatch > before;
    }

    static int Roll() => Rng.Range(0, 100);
    static int Uniform(int min, int max) => Rng.Range(min, max + 1);

    enum outcome { aWins, bWins, upsetA, upsetB, draw }

    static void SimulateScore(PtTeamStats a, PtTeamStats b, int strengthA, int strengthB, bool needsWinner,
        out int goalsA, out int goalsB)
    {
        outcome result;
        if (Roll() < 5) result = CoinFlip();
        else if (strengthA == strengthB)
        {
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
                WinBounds(strengthB - strengthA, out minB, out maxB, out minA, out maxA);
                break;
        }
        goalsA = Uniform(minA, maxA);
        goalsB = Uniform(minB, maxB);
    }

    static outcome CoinFlip() => Roll() >= 50 ? outcome.bWins : outcome.aWins;

    static void WinBounds(int d, out int winMin, out int winMax, out int loseMin, out int loseMax)
    {
        int bonus = 0;
        if (d >= 1)
        {
            int roll = Roll();
            int cap = Math.Min(d, 3);
            if (roll < 50) bonus = Uniform(0, cap);
            else if (roll < 55) bonus = cap;
        }
        winMin = Uniform(winLowScoreMin, winLowScoreMax + bonus);
        winMax = Uniform(winMin, winMin + 2);
        loseMin = 0;
        if (winMin <= 3) loseMax = winMin - 1;
        else loseMax = Roll() < 30 ? winMin - 1 : 2;
    }

    // ---------------------------------------------------------------- home teams and pitches

    static void UpdateMatchHomeTeams()
    {
        var settings = activeSettings;
        var matches = tournamentMatchInfos;
        if (settings == null || matches == null) return;
        var custom = settings.CustomSettings;
        if (custom != null && !custom.UseFieldSelectSequence) return;

        bool[] wasHome = new bool[2];
        int[] counts = new int[2];
        for (int m = 0; m < matches.Length; m++)
        {
            var info = matches[m];
            switch (settings.fieldSelectSequence)
            {
                case fieldSelectSequences.alternateHomeAndAway:
                    if (custom == null)
                    {
                        info.homeTeam = 0;
                        break;
                    }
                    int slotOf0 = PersonSlot(info, 0), slotOf1 = PersonSlot(info, 1);
                    if (slotOf0 >= 0 && slotOf1 >= 0)
                    {
                        int decider = counts[0] < counts[1] ? 0 : counts[1] < counts[0] ? 1 : m % 2 == 0 ? 0 : 1;
                        int deciderSlot = decider == 0 ? slotOf0 : slotOf1;
                        info.homeTeam = wasHome[decider] ? 1 - deciderSlot : deciderSlot;
                        wasHome[0] = info.homeTeam == slotOf0;
                        wasHome[1] = info.homeTeam == slotOf1;
                        counts[0]++;
                        counts[1]++;
                    }
                    else if (slotOf0 >= 0 || slotOf1 >= 0)
                    {
                        int p = slotOf0 >= 0 ? 0 : 1;
                        int slot = p == 0 ? slotOf0 : slotOf1;
                        info.homeTeam = wasHome[p] ? 1 - slot : slot;
                        wasHome[p] = info.homeTeam == slot;
                        counts[p]++;
                    }
                    break;
                case fieldSelectSequences.homeOnly:
                {
                    bool h0 = IsPlayerTeam(info.teamId[0]), h1 = IsPlayerTeam(info.teamId[1]);
                    info.homeTeam = h0 && h1 ? Rng.Range(0, 2) : h1 ? 1 : 0;
                    break;
                }
                default:
                    info.homeTeam = -1;
                    break;
            }
        }
    }

    /// <summary>The slot in which person <paramref name="person"/>'s team plays this fixture, or -1.</summary>
    static int PersonSlot(PtTournamentMatchInfo info, int person)
    {
        var teams = tournamentPlayerTeams;
        if (teams == null || person >= teams.Length || string.IsNullOrEmpty(teams[person])) return -1;
        if (SameTeam(info.teamId[0], teams[person])) return 0;
        if (SameTeam(info.teamId[1], teams[person])) return 1;
        return -1;
    }

    public static string? GetField()
    {
        if (string.IsNullOrEmpty(fieldId)) SetField();
        return fieldId;
    }

    public static string? SetField()
    {
        var scenes = PtSceneManager.Instance;
        var resources = PtResourceManager.Instance;
        if (scenes == null || resources == null) return null;
        fieldId = scenes.GetField(0)?.id;

        var custom = activeSettings?.CustomSettings;
        bool follows = tournamentType == tournamentTypes.logTournament ||
                       (tournamentType == tournamentTypes.custom && custom != null && custom.UseFieldSelectSequence);
        if (!follows) return fieldId;

        var info = GetMatchInfo(-1);
        if (info == null) return fieldId;
        var home0 = resources.GetTeam(info.teamId[0])?.homeFieldId;
        var home1 = resources.GetTeam(info.teamId[1])?.homeFieldId;
        bool away = activeSettings?.fieldSelectSequence == fieldSelectSequences.awayOnly;
        PtFieldSceneResource? field;
        if (IsFinalMatch || (info.homeTeam < 0 && away))
            field = scenes.GetRandomField(home0, home1) ?? scenes.GetRandomField(null, null);
        else if (info.homeTeam == 1) field = scenes.GetField(home1, true);
        else if (info.homeTeam == 0) field = scenes.GetField(home0, true);
        else field = scenes.GetRandomField(null, null);
        if (field != null) fieldId = field.id;
        return fieldId;
    }

    // ---------------------------------------------------------------- look-ups

    public static PtTournamentMatchInfo? GetMatchInfo(int index)
    {
        var matches = tournamentMatchInfos;
        if (matches == null || matches.Length == 0 || tournamentTeamIds == null) return null;
        if (index < 0) index = tournamentMatch;
        return index >= 0 && index < matches.Length ? matches[index] : null;
    }

    public static PtTournamentMatchInfo? GetFinalMatchInfo() => finalMatchIndex < 0 ? null : GetMatchInfo(finalMatchIndex);

    public static bool IsPlayerTeam(string? teamId)
    {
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

    static bool SameTeam(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    // ---------------------------------------------------------------- league table

    public static void CalcTeamPointsAndLog()
    {
        var matches = tournamentMatchInfos;
        var teamIds = tournamentTeamIds;
        if (matches == null || teamIds == null) return;

        log.Clear();
        if (log.Capacity < teamIds.Length) log.Capacity = teamIds.Length;
        foreach (var id in teamIds) PtTeamStats.GetTeamStats(id)?.ResetLogRow(tournamentPlayerTeams);

        int counted = 0;
        for (int m = 0; m < tournamentMatch && m < matches.Length && m < finalMatchIndex; m++)
        {
            var info = matches[m];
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
            if (team != null && !log.Contains(team)) InsertIntoLog(team);
        }
        for (int i = 0; i < log.Count; i++) log[i].tournamentLogPosition = i;
    }

    /// <summary>Ordered by points, then goal difference; full ties put a human team first, otherwise a coin decides.</summary>
    static void InsertIntoLog(PtTeamStats team)
    {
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
        if (stopRow >= 0 && gdPlace < 0 && tiePlace < 0) at = stopRow;
        else if (tiePlace < 0) at = gdPlace >= 0 ? gdPlace : log.Count;
        else if (gdPlace >= 0 && gdPlace < tiePlace) at = gdPlace;
        else
        {
            var tied = log[tiePlace];
            if (team.tournamentHumanIndex >= 0) at = tiePlace;
            else if (tied.tournamentHumanIndex >= 0) at = tiePlace + 1;
            else at = Roll() < 50 ? tiePlace : tiePlace + 1;
        }
        log.Insert(at, team);
    }

    public static void InitLog(string?[]? useTeamIds)
    {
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

    // ---------------------------------------------------------------- persistence

    const string matchPrefix = "tnt_match_{0:D3}";
    const string groupPrefix = "tnt_group_{0:D3}";

    static string Key(string format, int index) => string.Format(CultureInfo.InvariantCulture, format, index);

    public static void SaveSettings()
    {
        Prefs.SetString("tnt_id", tournamentId ?? "");
        Prefs.SetInt("tnt_type", (int)tournamentType);
        Prefs.SetInt("tnt_done", PtSettings.GetRandomIntForBool(tournamentDone));
        Prefs.SetInt("tnt_match", tournamentMatch);
        Prefs.SetInt("tnt_difficulty", tournamentDifficulty);
        var players = tournamentPlayerTeams ?? Array.Empty<string?>();
        var teams = tournamentTeamIds ?? Array.Empty<string?>();
        var matches = tournamentMatchInfos ?? Array.Empty<PtTournamentMatchInfo>();
        Prefs.SetInt("tnt_numPlayers", players.Length);
        Prefs.SetInt("tnt_numTeams", teams.Length);
        Prefs.SetInt("tnt_numMatches", matches.Length);
        Prefs.SetInt("tnt_numGroups", groupsInfo.Count);
        Prefs.SetInt("tnt_rseed", tournamentRandomSeed);
        for (int i = 0; i < players.Length; i++) Prefs.SetString(Key("tnt_playerId_{0:D2}", i), players[i] ?? "");
        for (int i = 0; i < teams.Length; i++) Prefs.SetString(Key("tnt_teamId_{0:D2}", i), teams[i] ?? "");
        for (int i = 0; i < matches.Length; i++)
        {
            var prefix = Key(matchPrefix, i);
            Prefs.SetInt(prefix + "_matchDay", matches[i].matchDay);
            for (int j = 0; j < 2; j++)
            {
                Prefs.SetInt(SlotKey(prefix, "_teamScore_", j), matches[i].teamScore[j]);
                Prefs.SetString(SlotKey(prefix, "_teamId_", j), matches[i].teamId[j] ?? "");
            }
        }
        for (int g = 0; g < groupsInfo.Count; g++)
        {
            var prefix = Key(groupPrefix, g);
            var ids = groupsInfo[g].TeamIds ?? Array.Empty<string?>();
            Prefs.SetInt(prefix + "_numTeams", ids.Length);
            for (int j = 0; j < ids.Length; j++) Prefs.SetString(SlotKey(prefix, "_teamId_", j), ids[j] ?? "");
        }
    }

    static string SlotKey(string prefix, string name, int slot) =>
        prefix + name + slot.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the stored tournament and checks it against its definition before anything is
    /// allocated: type, counts, progress, team ids, every fixture. A stored tournament that does
    /// not fit its definition could never be played on, so it is discarded (as if none were
    /// running) with one log line; nothing else is touched.
    /// </summary>
    public static void LoadSettings()
    {
        var problem = TryLoad();
        if (problem == null) return;
        Platform.Log.Write($"Stored tournament discarded ({problem}); no tournament is running");
        Discard();
    }

    /// <summary>Forgets the tournament without ending it: no hooks, no save.</summary>
    internal static void Discard()
    {
        tournamentId = null;
        tournamentType = tournamentTypes.none;
        tournamentDone = false;
        tournamentMatch = 0;
        tournamentDifficulty = 0;
        tournamentPlayerTeams = null;
        tournamentTeamIds = null;
        tournamentMatchInfos = null;
        groupsInfo.Clear();
        log.Clear();
        finalMatchIndex = -1;
        activeSettings = null;
        UpdateMatchDays();
    }

    // The reason the stored tournament cannot be used, or null once it is loaded.
    static string? TryLoad()
    {
        if (!Prefs.HasKey("tnt_type")) return null;
        if (!Prefs.TryGetInt("tnt_type", out int type)) return "\"tnt_type\" is not a whole number";
        if (type == (int)tournamentTypes.none)
        {
            // No tournament was running; whatever else is stored belongs to an ended one.
            Discard();
            return null;
        }
        if (type is < 1 or >= (int)tournamentTypes.maxTypes) return $"unknown type {type}";
        if (!Prefs.TryGetString("tnt_id", out var id) || id.Length == 0) return "no tournament id";
        var settings = PtMatchSettings.Instance?.GetTournamentSettings(id);
        if (settings == null) return $"no tournament \"{id}\" is defined";
        if ((int)settings.type != type) return $"\"{id}\" is a {settings.type}, stored as type {type}";

        int numPlayers = Count("tnt_numPlayers"), numTeams = Count("tnt_numTeams");
        int numMatches = Count("tnt_numMatches"), numGroups = Count("tnt_numGroups");
        if (numTeams != settings.maxTeams) return $"{Describe(numTeams)} teams stored, \"{id}\" has {settings.maxTeams}";
        if (numMatches != settings.maxMatches) return $"{Describe(numMatches)} fixtures stored, \"{id}\" has {settings.maxMatches}";
        if (numPlayers is < 1 or > 2) return $"{Describe(numPlayers)} human teams stored";
        int maxGroups = settings.type == tournamentTypes.custom ? settings.maxTeams : 0;
        if (numGroups < 0 || numGroups > maxGroups) return $"{Describe(numGroups)} groups stored, at most {maxGroups} fit";

        if (!Prefs.TryGetInt("tnt_match", out int match) || match < 0 || match > numMatches)
            return Prefs.TryGetInt("tnt_match", out match) ? $"match index {match} of {numMatches} fixtures" : "no match index";
        bool done = Prefs.TryGetInt("tnt_done", out int doneFlag) && doneFlag != 0;
        if (done != (match == numMatches)) return done ? $"done at match index {match} of {numMatches}" : "every fixture played but not done";
        if (!Prefs.TryGetInt("tnt_difficulty", out int difficulty) || difficulty < 0 || difficulty >= PtMatchSettings.difficultyLevels)
            return "no valid difficulty";
        Prefs.TryGetInt("tnt_rseed", out int seed);

        var known = PtResourceManager.Instance?.teams;
        var teamIds = new string?[numTeams];
        for (int i = 0; i < numTeams; i++)
        {
            var key = Key("tnt_teamId_{0:D2}", i);
            if (!Prefs.TryGetString(key, out var teamId)) return $"\"{key}\" is missing";
            if (known != null && known.Length > 0 && Array.Find(known, t => t != null && t.id == teamId) == null)
                return $"\"{key}\" names no team (\"{teamId}\")";
            teamIds[i] = teamId;
        }
        var playerIds = new string?[numPlayers];
        for (int i = 0; i < numPlayers; i++)
        {
            var key = Key("tnt_playerId_{0:D2}", i);
            if (!Prefs.TryGetString(key, out var playerId)) return $"\"{key}\" is missing";
            if (Array.IndexOf(teamIds, playerId) < 0) return $"human team \"{playerId}\" does not take part";
            playerIds[i] = playerId;
        }

        var infos = new PtTournamentMatchInfo[numMatches];
        for (int i = 0; i < numMatches; i++)
        {
            var info = new PtTournamentMatchInfo();
            var prefix = Key(matchPrefix, i);
            if (!Prefs.TryGetInt(prefix + "_matchDay", out info.matchDay) || info.matchDay < -1 || info.matchDay >= numMatches)
                return $"fixture {i} has no valid match day";
            for (int j = 0; j < 2; j++)
            {
                var scoreKey = SlotKey(prefix, "_teamScore_", j);
                if (!Prefs.TryGetInt(scoreKey, out info.teamScore[j]) || info.teamScore[j] < -1) return $"\"{scoreKey}\" is missing or not a score";
                var idKey = SlotKey(prefix, "_teamId_", j);
                if (!Prefs.TryGetString(idKey, out var slotTeam)) return $"\"{idKey}\" is missing";
                if (slotTeam.Length > 0 && Array.IndexOf(teamIds, slotTeam) < 0) return $"fixture {i} names \"{slotTeam}\", who does not take part";
                info.teamId[j] = slotTeam;
            }
            // Results are recorded in order: everything before the pointer is played, nothing from it on.
            bool played = info.teamScore[0] >= 0 && info.teamScore[1] >= 0, unplayed = info.teamScore[0] < 0 && info.teamScore[1] < 0;
            if (i < match ? !played : !unplayed) return $"fixture {i} is {(played ? "played" : unplayed ? "unplayed" : "half played")} at match index {match}";
            infos[i] = info;
        }

        var groups = new List<TournamentGroupInfo>(numGroups);
        for (int g = 0; g < numGroups; g++)
        {
            var prefix = Key(groupPrefix, g);
            int count = Count(prefix + "_numTeams");
            if (count < 0 || count > numTeams) return $"group {g} holds {Describe(count)} teams";
            var group = new TournamentGroupInfo();
            if (count > 0)
            {
                group.TeamIds = new string?[count];
                for (int j = 0; j < count; j++)
                {
                    var key = SlotKey(prefix, "_teamId_", j);
                    if (!Prefs.TryGetString(key, out var member) || Array.IndexOf(teamIds, member) < 0) return $"\"{key}\" is missing or not a participant";
                    group.TeamIds[j] = member;
                }
            }
            groups.Add(group);
        }

        tournamentId = id;
        tournamentType = (tournamentTypes)type;
        tournamentDone = done;
        tournamentMatch = match;
        tournamentDifficulty = difficulty;
        tournamentRandomSeed = seed;
        tournamentPlayerTeams = playerIds;
        tournamentTeamIds = teamIds;
        tournamentMatchInfos = infos;
        groupsInfo.Clear();
        groupsInfo.AddRange(groups);
        return null;
    }

    // A stored count, or -1 when it is missing or not a whole number.
    static int Count(string key) => Prefs.TryGetInt(key, out int n) ? n : -1;

    static string Describe(int count) => count < 0 ? "no count of" : count.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics()
    {
        tournamentId = null;
        tournamentType = tournamentTypes.none;
        tournamentDone = false;
        tournamentMatch = 0;
        tournamentDifficulty = 0;
        tournamentPlayerTeams = null;
        tournamentTeamIds = null;
        tournamentMatchInfos = null;
        groupsInfo = new List<TournamentGroupInfo>();
        tournamentRandomSeed = 0;
        log = new List<PtTeamStats>();
        finalMatchIndex = -1;
        winTeamId = loseTeamId = null;
        winTeamScore = loseTeamScore = -1;
        fieldId = null;
        tournamentCount = 0;
        newOrLoadedCount = 0;
        activeSettings = null;
        GroupStageMatchDays = GroupStageMatchDay = -1;
        TournamentStartOrLoad = null;
        TournamentStartedOrLoaded = null;
        TournamentMatchEnded = null;
        Instance = null;
    }
}
