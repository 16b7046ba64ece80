namespace Turfline;

/// <summary>
/// Everything a match is launched with, by name: the two team templates (by resource path, the
/// first team in launch order first), each side's input, the ball, the pitch scene, the loading
/// scene, the length, the winner rule, the difficulty and whether background audio survives.
/// <see cref="PtMatch.Start(MatchSetup)"/> hands it to the launch.
/// </summary>
public sealed record MatchSetup
{
    public string? Team1 { get; init; }
    public string? Team2 { get; init; }
    public PtInput.inputTypes Input1 { get; init; } = PtInput.inputTypes.ai;
    public PtInput.inputTypes Input2 { get; init; } = PtInput.inputTypes.ai;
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
    /// <summary>Background audio that survives scene loads is kept rather than destroyed.</summary>
    public bool KeepAudio { get; init; }
}
