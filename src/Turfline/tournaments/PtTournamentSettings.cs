namespace Turfline;

/// <summary>A tournament definition: its kind, its size and the counts derived from them.</summary>
public sealed class PtTournamentSettings
{
    public string id = "";
    public string displayName = "";
    public PtTournament.tournamentTypes type;
    public int maxTeams = 4;
    public int numFaceEachOther = 1;
    /// <summary>Cup with two human teams: percent chance that both land in the same pair of first-round fixtures.</summary>
    public float humansInSameGroupChance = 10;
    /// <summary>Cup: given the same pair, percent chance that they meet in the very first fixture.</summary>
    public float humansInSameMatchChance = 10;
    public PtTournament.fieldSelectSequences fieldSelectSequence = PtTournament.fieldSelectSequences.alternateHomeAndAway;
    public int maxAiDifficulty;

    // Derived by Init().
    public int minMatches;
    public int maxMatches;
    public int matchesPerRound;
    public int maxRounds;
    public int minRounds;
    public int matchesInFirstRound;
    public int groupsInFirstRound;
    public int[] matchesInRound = Array.Empty<int>();
    public int[] winnerNextMatch = Array.Empty<int>();

    public PtTournamentSettings() { }

    public PtTournamentSettings(ICustomTournamentSettings? customSettings) => CustomSettings = customSettings;

    public ICustomTournamentSettings? CustomSettings { get; }

    public void Init() => PtTournament.InitSettings(this);
}

/// <summary>One fixture. Slot 0 is the left team of the match and is at home when <see cref="homeTeam"/> is 0.</summary>
public sealed class PtTournamentMatchInfo
{
    public int[] teamScore = { -1, -1 };
    public string?[] teamId = new string?[2];
    public int matchDay = -1;
    public int homeTeam = -1;
    public bool[] isPlayer = new bool[2];
    public int[] humanIndex = { -1, -1 };
    public string?[] teamName = new string?[2];
    public bool needsWinner;
    public string? displayHeading;
    public int knockoutRoundIndex = -1;
    public int knockoutRoundMatchIndex = -1;

    public PtTournamentMatchInfo() => Init();

    public bool MatchDone => teamScore[0] >= 0 && teamScore[1] >= 0;

    public void Init()
    {
        needsWinner = false;
        homeTeam = -1;
        for (int i = 0; i < 2; i++)
        {
            teamScore[i] = -1;
            teamId[i] = null;
            isPlayer[i] = false;
            humanIndex[i] = -1;
            teamName[i] = null;
        }
    }

    public string? GetWinner()
    {
        if (!MatchDone || teamScore[0] == teamScore[1]) return null;
        return teamScore[0] > teamScore[1] ? teamId[0] : teamId[1];
    }

    public bool HasOneOfTeams(string?[]? teamIds)
    {
        if (teamIds == null || teamIds.Length == 0) return false;
        foreach (var id in teamIds)
            if (!string.IsNullOrEmpty(id) && (id == teamId[0] || id == teamId[1])) return true;
        return false;
    }

    public void CopyTeam(PtTournamentMatchInfo fromInfo, int fromIndex, int toIndex)
    {
        teamScore[toIndex] = fromInfo.teamScore[fromIndex];
        teamId[toIndex] = fromInfo.teamId[fromIndex];
        isPlayer[toIndex] = fromInfo.isPlayer[fromIndex];
        humanIndex[toIndex] = fromInfo.humanIndex[fromIndex];
        teamName[toIndex] = fromInfo.teamName[fromIndex];
    }
}
