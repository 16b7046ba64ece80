using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// How a match ended, as full time reports it: the teams and score in launch order and from the
/// ends they finished at, the kind, the difficulty, which sides people played and the statistics.
/// </summary>
public sealed class MatchResult
{
    public required PtMatch Match { get; init; }
    /// <summary>The setup the match was launched from: its kind (friendly, tournament fixture, spectator, test), seed and the rest.</summary>
    public required MatchSetup Setup { get; init; }
    /// <summary>Friendly or tournament, as the rewards and the tournament count it.</summary>
    public required PtMatch.matchTypes Kind { get; init; }
    public required int Difficulty { get; init; }
    /// <summary>Team ids and goals in launch order (0 = the first team).</summary>
    public required string[] Teams { get; init; }
    public required int[] Score { get; init; }
    /// <summary>Per team in launch order: a person played it.</summary>
    public required bool[] People { get; init; }
    public required PtTeam LeftTeam { get; init; }
    public required PtTeam RightTeam { get; init; }
    public required PtMatchStats Stats { get; init; }
    /// <summary>Set by the tournament when this match ended it with a person's team on top.</summary>
    public bool TournamentWon { get; set; }

    public bool AnyPerson => People[0] || People[1];

    /// <summary>The winning side at the ends they finished at; a draw counts for the left side.</summary>
    public PtTeam Winner => LeftTeam.score >= RightTeam.score ? LeftTeam : RightTeam;

    internal static MatchResult Of(PtMatch m, PtTeam left, PtTeam right)
    {
        var (first, second) = m.teams.Length == 2 && m.teams[0] != null && m.teams[1] != null
            ? (m.teams[0]!, m.teams[1]!)
            : (left, right);
        return new MatchResult
        {
            Match = m, Setup = m.setup, Kind = m.matchType, Difficulty = m.difficulty,
            Teams = new[] { first.id, second.id }, Score = new[] { first.score, second.score },
            People = new[] { first.IsUserControlled, second.IsUserControlled },
            LeftTeam = left, RightTeam = right, Stats = m.stats,
        };
    }
}

public sealed partial class PtMatch
{
    /// <summary>
    /// Raised once at full time with the result. The tournament, the coins, the prize, the
    /// missions, the results panel and the command-line tools listen; the match calls none of them.
    /// </summary>
    public static event Action<MatchResult>? FullTime;

    void OnFullTime()
    {
        isDone = true;
        if (leftTeam == null || rightTeam == null) return;
        var result = MatchResult.Of(this, leftTeam, rightTeam);
        FullTime?.Invoke(result);

        var winner = result.Winner;
        bool user = winner.IsUserControlled;
        Log.Write((winner == leftTeam ? "leftTeam" : "rightTeam") + (user ? " User Win" : " Ai Win"));
    }

    static void ResetFullTime() => FullTime = null;
}
