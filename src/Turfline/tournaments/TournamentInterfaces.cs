/*
 * Defines the contract between the running tournament and custom rules such as the World Cup. A
 * settings object supplies two hooks, a controller for groups and progress and a match maker for
 * fixtures, and both can read the tournament's state through ITournamentManager. The delegates
 * describe notifications about starting, loading and finished matches.
 */
namespace Turfline;

/// <summary>The running tournament as seen by custom tournament rules.</summary>
public interface ITournamentManager
{
    string? TournamentId { get; }
    PtTournament.tournamentTypes TournamentType { get; }
    int RandomSeed { get; }
    int MatchIndex { get; }
    string?[]? TeamIds { get; }
    string?[]? PlayerTeamIds { get; }
    PtTournamentSettings? Settings { get; }
    PtTournamentMatchInfo[]? MatchesInfo { get; }
    List<TournamentGroupInfo> GroupsInfo { get; }
    int NewOrLoadedCount { get; }
    int? GetGroupIndex(string? teamId);
    TournamentGroupInfo? GetGroup(string? teamId);
}

/// <summary>Supplies a custom tournament definition and its two rule hooks.</summary>
public interface ICustomTournamentSettings
{
    PtTournamentSettings? TournamentSettings { get; }
    ICustomTournamentController? CustomController { get; }
    ICustomTournamentMatchMaker? MatchMaker { get; }
    bool UseFieldSelectSequence { get; }
    PtTournamentSettings CreateSettings();
    void Initialize(ITournamentManager? tournamentManager);
}

public interface ICustomTournamentController
{
    bool StartTournamentValidation();
    /// <summary>
    /// Passed by reference, so an implementation may replace the whole array as well as change its
    /// entries.
    /// </summary>
    void OnGeneratedTeamIds(ref string?[] teamIds);
    bool SetupGroups();
    void OnSetupMatches();
    void OnNewOrLoaded(bool wasLoaded);
    bool OnMatchEnded();
    void OnTournamentEnded();
}

/// <summary>
/// WorldCupMatchMaker returns false when fixtures could not be written, and true also when there
/// was nothing to write.
/// </summary>
public interface ICustomTournamentMatchMaker
{
    bool CreateMatches();
    void OnNewOrLoaded(bool wasLoaded);
    bool OnMatchEnded();
    void OnTournamentEnded();
}

public delegate void TournamentStartOrLoadEventHandler(string? tournamentId, bool wasLoaded);
public delegate void TournamentStartedOrLoadedEventHandler(string? tournamentId, bool wasLoaded);
public delegate void TournamentMatchEndedEventHandler(string? tournamentId, bool hadError);
