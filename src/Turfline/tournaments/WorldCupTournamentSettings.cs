/*
 * Describes a tournament with a group stage followed by knock-out rounds, and works out which of
 * those rounds are played from the number of teams leaving the groups. InitializeKnockoutStages
 * runs once, from Awake or CreateSettings, and fills lists indexed by round, which the lookups by
 * round index then read. CreateSettings builds the general settings object, and Initialize later
 * writes the match and team limits into it and creates the controller and match maker.
 * CreateSettings therefore has to come before Initialize, or the limits are not written.
 */
using Turfline.Platform;

namespace Turfline;

/// <summary>Stage of the World Cup and of one of its fixtures. "RounfOf32" is the stored spelling.</summary>
public enum WorldCupState
{
    NotStarted = 0,
    GroupStage = 1,
    RounfOf32 = 2,
    RoundOf16 = 3,
    QuarterFinals = 4,
    SemiFinals = 5,
    ThirdPlacePlayOff = 6,
    Final = 7,
    Done = 8,
}

/// <summary>
/// Counts are recomputed on each read from the two size fields. With the defaults, a group of 4
/// plays 4 * 3 / 2 = 6 matches, 8 groups play 48, and 2 teams from each group give 16 for the
/// knock-out rounds.
/// </summary>
public class WorldCupGroupStageSettings
{
    public int _numTeamsPerGroup = 4;
    public int _numGroups = 8;
    public float _humansInSameGroupChance = 30;
    public float _humansInSameMatchChance = 20;

    public virtual int NumTeamsPerGroup => _numTeamsPerGroup;
    public virtual int NumGroups => _numGroups;
    public virtual int NumMatchesPerGroup => NumTeamsPerGroup * (NumTeamsPerGroup - 1) / 2;
    public virtual int NumMatches => NumGroups * NumMatchesPerGroup;
    public virtual int NumAdvanceTeamsPerGroup => 2;
    public virtual int NumAdvanceTeams => NumGroups * NumAdvanceTeamsPerGroup;
    public virtual float HumansInSameGroupChance => _humansInSameGroupChance;
    public virtual float HumansInSameMatchChance => _humansInSameMatchChance;
}

public class WorldCupKnockoutStageSettings
{
    public WorldCupKnockoutStageSettings(int numMatches)
    {
        NumMatches = numMatches;
        DefaultNumMatches = numMatches;
    }

    /// <summary>
    /// The count in effect, which is either 0 or the default once UpdateNumberOfMatches has run.
    /// DefaultNumMatches keeps the full size, so a round set to 0 can be restored by a later
    /// update.
    /// </summary>
    public int NumMatches { get; set; }
    public int DefaultNumMatches { get; set; }
    public int TeamsNeededForAllMatches => 2 * DefaultNumMatches;

    /// <summary>
    /// A round is played in full or not at all. With 16 advancing teams, a round of 16 matches
    /// needs 32 and gets 0, while a round of 8 needs 16 and keeps its 8.
    /// </summary>
    public void UpdateNumberOfMatches(int numberOfAdvanceTeams, bool forceToZero)
    {
        if (forceToZero) NumMatches = 0;
        else NumMatches = numberOfAdvanceTeams >= 2 * DefaultNumMatches ? DefaultNumMatches : 0;
    }
}

/// <summary>The World-Cup definition: lives on a child of the match-settings object and creates its definition there.</summary>
public class WorldCupTournamentSettings : Behaviour, ICustomTournamentSettings
{
    public sealed class StateHeadingsInfo
    {
        public string _heading = "";
        public WorldCupState _state;

        public StateHeadingsInfo() { }
        public StateHeadingsInfo(WorldCupState state, string heading) { _state = state; _heading = heading; }

        public string Heading => _heading;
        public WorldCupState State => _state;
    }

    public string _id = "";
    public string _displayName = "";
    public PtTournament.fieldSelectSequences _fieldSelectSequence = PtTournament.fieldSelectSequences.alternateHomeAndAway;
    public int _maxAiDifficulty = 2;
    public bool _preferHumanRank = true;
    public int _pointsWin = 3, _pointsDraw = 1, _pointsLose;
    public WorldCupGroupStageSettings? _groupStage = new();
    public bool _playForThirdPlace = true;
    public StateHeadingsInfo[] _stateHeadings = Array.Empty<StateHeadingsInfo>();
    public WorldCupKnockoutStageSettings _roundOf32 = new(16);
    public WorldCupKnockoutStageSettings _roundOf16 = new(8);
    public WorldCupKnockoutStageSettings _quarterFinals = new(4);
    public WorldCupKnockoutStageSettings _semiFinals = new(2);
    public WorldCupKnockoutStageSettings _thirdPlace = new(1);
    public WorldCupKnockoutStageSettings _final = new(1);

    PtTournamentSettings? _settings;
    /// <summary>
    /// Set on the first successful setup. Later changes to the group sizes or to _playForThirdPlace
    /// no longer alter the rounds.
    /// </summary>
    bool _didInitializeKnockoutStages;
    int _numKnockoutRounds;
    /// <summary>
    /// Runs parallel to _knockoutRoundState: the same index is the same round in both, and rounds
    /// without matches have no entry in either.
    /// </summary>
    readonly List<int> _numMatchesInKnockoutRound = new();
    readonly List<WorldCupState> _knockoutRoundState = new();
    /// <summary>
    /// Index of the play-off in the two lists, or -1 when it is not played.
    /// </summary>
    int _thirdPlaceRoundIndex = -1;

    public PtTournamentSettings? TournamentSettings => _settings;
    public ICustomTournamentController? CustomController { get; set; }
    public ICustomTournamentMatchMaker? MatchMaker { get; set; }
    public bool UseFieldSelectSequence => true;
    public PtTournament.fieldSelectSequences FieldSelectSequence => _fieldSelectSequence;
    public int MaxAiDifficulty => _maxAiDifficulty;
    public bool PreferHumanRank => _preferHumanRank;
    public WorldCupGroupStageSettings? GroupStage => _groupStage;
    public int PointsWin => _pointsWin;
    public int PointsDraw => _pointsDraw;
    public int PointsLose => _pointsLose;
    public bool PlayForThirdPlace => _playForThirdPlace;
    public WorldCupKnockoutStageSettings RoundOf32 => _roundOf32;
    public WorldCupKnockoutStageSettings RoundOf16 => _roundOf16;
    public WorldCupKnockoutStageSettings QuarterFinals => _quarterFinals;
    public WorldCupKnockoutStageSettings SemiFinals => _semiFinals;
    public WorldCupKnockoutStageSettings ThirdPlace => _thirdPlace;
    public WorldCupKnockoutStageSettings Final => _final;
    public int NumTeams => _groupStage == null ? 0 : _groupStage.NumTeamsPerGroup * _groupStage.NumGroups;
    /// <summary>
    /// Before the knock-out setup has run, the rounds still hold their default counts, so the sum
    /// is too high. After it, the defaults give 48 + 8 + 4 + 2 + 1 + 1 = 64.
    /// </summary>
    public int NumMatches => (_groupStage?.NumMatches ?? 0) + NumKnockoutMatches;
    public int NumKnockoutMatches =>
        _roundOf32.NumMatches + _roundOf16.NumMatches + _quarterFinals.NumMatches + _semiFinals.NumMatches +
        _thirdPlace.NumMatches + _final.NumMatches;
    public int NumKnockoutRounds => _numKnockoutRounds;

    protected internal override void Awake() => InitializeKnockoutStages();

    public virtual PtTournamentSettings CreateSettings()
    {
        // Covers a call that comes before Awake; if the setup has already run, this returns at
        // once.
        InitializeKnockoutStages();
        _settings = new PtTournamentSettings(this)
        {
            id = _id,
            displayName = _displayName,
            type = PtTournament.tournamentTypes.custom,
            humansInSameGroupChance = _groupStage?.HumansInSameGroupChance ?? 0,
            humansInSameMatchChance = _groupStage?.HumansInSameMatchChance ?? 0,
            fieldSelectSequence = _fieldSelectSequence,
            maxAiDifficulty = _maxAiDifficulty,
        };
        return _settings;
    }

    public virtual void Initialize(ITournamentManager? tournamentManager)
    {
        if (_settings != null)
        {
            _settings.maxMatches = NumMatches;
            _settings.maxTeams = NumTeams;
        }
        CustomController = new WorldCupTournament(tournamentManager);
        MatchMaker = new WorldCupMatchMaker(tournamentManager);
    }

    /// <summary>
    /// The first entry with the state wins, empty array slots are skipped, and null means that no
    /// heading is configured.
    /// </summary>
    public string? GetStateHeading(WorldCupState state)
    {
        foreach (var h in _stateHeadings)
            if (h != null && h.State == state) return h.Heading;
        return null;
    }

    public string? GetStateHeadingFromRound(int roundIndex) =>
        roundIndex >= 0 && roundIndex < _knockoutRoundState.Count ? GetStateHeading(_knockoutRoundState[roundIndex]) : null;

    public int GetNumberOfMatchesInKnockoutRound(int roundIndex) =>
        roundIndex >= 0 && roundIndex < _numMatchesInKnockoutRound.Count ? _numMatchesInKnockoutRound[roundIndex] : 0;

    public bool IsThirdPlacePlayOffRound(int roundIndex) => _thirdPlaceRoundIndex >= 0 && roundIndex == _thirdPlaceRoundIndex;

    /// <summary>
    /// The final is added last, so its index is one below the round count. The first test keeps
    /// index -1 from matching while there are no rounds.
    /// </summary>
    public bool IsFinalRound(int roundIndex) => _numKnockoutRounds > 0 && roundIndex + 1 == _numKnockoutRounds;

    public void InitializeKnockoutStages()
    {
        // Without a group stage the flag stays unset, so a later call can still do the setup.
        if (_didInitializeKnockoutStages || _groupStage == null) return;
        _didInitializeKnockoutStages = true;
        _numKnockoutRounds = 0;
        _numMatchesInKnockoutRound.Clear();
        _knockoutRoundState.Clear();
        _thirdPlaceRoundIndex = -1;
        // The call order fixes the round indexes. With 16 advancing teams the first call adds
        // nothing, so the round of 16 is 0, the quarter-finals 1, the semi-finals 2, the play-off
        // 3 and the final 4.
        InitializeKnockoutSettings(WorldCupState.RounfOf32, _roundOf32, true, false);
        InitializeKnockoutSettings(WorldCupState.RoundOf16, _roundOf16, true, false);
        InitializeKnockoutSettings(WorldCupState.QuarterFinals, _quarterFinals, true, false);
        InitializeKnockoutSettings(WorldCupState.SemiFinals, _semiFinals, true, false);
        InitializeKnockoutSettings(WorldCupState.ThirdPlacePlayOff, _thirdPlace, true, !_playForThirdPlace);
        // The final keeps its configured count whatever the number of advancing teams.
        InitializeKnockoutSettings(WorldCupState.Final, _final, false, false);
    }

    public void InitializeKnockoutSettings(WorldCupState state, WorldCupKnockoutStageSettings settings, bool updateNumberOfMatches,
        bool forceNumberOfMatchesToZero)
    {
        if (updateNumberOfMatches)
            settings.UpdateNumberOfMatches(_groupStage?.NumAdvanceTeams ?? 0, forceNumberOfMatchesToZero);
        if (settings.NumMatches <= 0) return;
        // Must be read before the increment below, while the counter still equals the index this
        // round is about to get.
        if (state == WorldCupState.ThirdPlacePlayOff) _thirdPlaceRoundIndex = _numKnockoutRounds;
        _numKnockoutRounds++;
        _numMatchesInKnockoutRound.Add(settings.NumMatches);
        _knockoutRoundState.Add(state);
    }
}
