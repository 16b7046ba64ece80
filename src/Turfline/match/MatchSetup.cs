namespace Turfline.Match;

/// <summary>What kind of match a setup starts.</summary>
public enum MatchKind : byte
{
    /// <summary>A friendly with at least one person playing.</summary>
    friendly = 0,
    /// <summary>A fixture of the running tournament.</summary>
    tournament = 1,
    /// <summary>Two computer sides, watched: the half-time panel goes by itself.</summary>
    spectator = 2,
    /// <summary>The debug pitch's own match.</summary>
    test = 3,
    /// <summary>A person's side against a keeper and two defenders, no clock; a key puts the ball back.</summary>
    practice = 4,
    /// <summary>Two people on two machines in lockstep: no adverts, no coins, no tournament, no missions.</summary>
    online = 5,
}

/// <summary>
/// Everything a match is: its kind, the two teams (template resource paths, in launch order),
/// each side's input (the people are numbered in launch order), the formation a person's side
/// starts in, the ball, the pitch scene, the loading scene, the length, the winner rule, the
/// difficulty and the seed of the clean game it is played in. It is the one way into a match:
/// <see cref="PtMatch.Start(MatchSetup)"/> launches it, and it reads and writes itself as bytes
/// with a version number (<see cref="MatchSetupBytes"/>), so it can head a replay.
/// </summary>
public sealed record MatchSetup
{
    public MatchKind Kind { get; init; } = MatchKind.friendly;
    public string? Team1 { get; init; }
    public string? Team2 { get; init; }
    public PtInput.inputTypes Input1 { get; init; } = PtInput.inputTypes.ai;
    public PtInput.inputTypes Input2 { get; init; } = PtInput.inputTypes.ai;
    /// <summary>Formation id a person's side starts in; empty or unknown picks one at random. Computer sides pick their own.</summary>
    public string? Formation1 { get; init; }
    public string? Formation2 { get; init; }
    public string? Ball { get; init; } = BallContent.defaultPath;
    /// <summary>Pitch scene to load; empty keeps the scene that is loaded now.</summary>
    public string? Field { get; init; } = "";
    /// <summary>Scene shown before the pitch; empty shows none.</summary>
    public string? LoadingScene { get; init; } = "";
    /// <summary>Both halves together; 0 or less lets the match settings decide.</summary>
    public float Minutes { get; init; } = -1;
    public bool NeedsWinner { get; init; }
    /// <summary>Below 0 lets the match settings or the tournament decide.</summary>
    public int Difficulty { get; init; } = -1;
    /// <summary>The seed of the clean game the match is played in; none plays on from the generator as it stands.</summary>
    public int? Seed { get; init; }
    /// <summary>Background audio that survives scene loads is kept rather than destroyed.</summary>
    public bool KeepAudio { get; init; }

    /// <summary>The team resource of side 0 or 1.</summary>
    public string? Team(int side) => side == 0 ? Team1 : Team2;

    public PtInput.inputTypes Input(int side) => side == 0 ? Input1 : Input2;

    public string? Formation(int side) => side == 0 ? Formation1 : Formation2;

    /// <summary>The match type the match's own rules know: fixtures are tournament matches, everything else a friendly.</summary>
    public PtMatch.matchTypes MatchType => Kind == MatchKind.tournament ? PtMatch.matchTypes.tournament : PtMatch.matchTypes.friendly;

    /// <summary>Nobody plays: a spectator match of two computer sides.</summary>
    public bool Watched => Kind == MatchKind.spectator;

    /// <summary>Played against a person on another machine: nothing this machine alone decides (adverts, pay) may interrupt or follow it.</summary>
    public bool Online => Kind == MatchKind.online;
}
