namespace Turfline;

/// <summary>
/// The match's statistics for both teams, by team index in launch order (0 = the first team):
/// the goals with scorer and clock time, shots, possession as time in play, passes, tackles
/// won, saves and restarts. The match keeps it; the half-time and results panels and the
/// <c>match</c> command read it.
/// </summary>
public sealed class PtMatchStats
{
    public struct Goal
    {
        /// <summary>Index of the team credited with the goal.</summary>
        public int team;
        /// <summary>Seconds on the match clock when it went in.</summary>
        public float time;
        public string scorer;
        /// <summary>The scorer plays for the other team.</summary>
        public bool ownGoal;

        /// <summary>The minute of the match, counted as football does: the first minute is 1.</summary>
        public readonly int Minute => (int)(time / 60f) + 1;
    }

    // Room for every goal a match could hold, so a goal never grows the list mid-play.
    public readonly List<Goal> goals = new(32);
    /// <summary>Seconds in open play during which each team had the ball, or touched it last.</summary>
    public readonly float[] possessionTime = new float[2];
    public readonly int[] shots = new int[2];
    public readonly int[] shotsOnTarget = new int[2];
    public readonly int[] passes = new int[2];
    public readonly int[] passesCompleted = new int[2];
    public readonly int[] tackles = new int[2];
    public readonly int[] saves = new int[2];
    public readonly int[] corners = new int[2];
    public readonly int[] throwIns = new int[2];
    public readonly int[] goalKicks = new int[2];

    /// <summary>Each team's share of the possession time in whole percent; the two add up to 100 (50 each before any play).</summary>
    public int PossessionPercent(int team)
    {
        float total = possessionTime[0] + possessionTime[1];
        int first = total <= 0 ? 50 : (int)MathF.Round(possessionTime[0] * 100f / total);
        return team == 0 ? first : 100 - first;
    }
}
