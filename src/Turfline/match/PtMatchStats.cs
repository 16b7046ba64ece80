namespace Turfline.Match;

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
        /// <summary>The scorer's short (family) name, for the panels.</summary>
        public string shortName;
        /// <summary>The scorer plays for the other team.</summary>
        public bool ownGoal;

        /// <summary>
        /// The minute of the match, counted as football does: the first minute (up to 1:00) is 1.
        /// A goal from a shot that ends a half, on a clock held at the half's end, keeps that half's last minute.
        /// </summary>
        public readonly int Minute => Math.Max(1, (int)MathF.Ceiling(time / 60f));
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

    /// <summary>Measuring tools look at the kicks and touches through this; play never reads it.</summary>
    public IMatchWatcher? watcher;

    // The kick in flight that the next touch decides: a pass finds a team-mate or not, a shot is
    // saved by the keeper or not. -1 when none.
    int passTeam = -1, shotTeam = -1;
    PtPlayer? passer;

    static int IndexOf(PtTeam? team) => team == null ? -1 : Math.Clamp(team.index, 0, 1);

    /// <summary>A footballer shot at goal.</summary>
    public void OnShot(PtPlayer player)
    {
        int t = IndexOf(player.team);
        if (t < 0) return;
        shots[t]++;
        shotTeam = t;
        passTeam = -1;
        passer = null;
    }

    /// <summary>A footballer passed (or threw, or crossed) the ball.</summary>
    public void OnPass(PtPlayer player)
    {
        int t = IndexOf(player.team);
        if (t < 0) return;
        passes[t]++;
        passTeam = t;
        passer = player;
        shotTeam = -1;
    }

    /// <summary>
    /// <paramref name="player"/> got the ball, from <paramref name="previous"/> when one had it: that
    /// decides the kick in flight, and taking it off an opponent's feet is a tackle won.
    /// </summary>
    public void OnBallPlayer(PtPlayer? previous, PtPlayer player)
    {
        int t = IndexOf(player.team);
        if (t < 0) return;
        if (passTeam == t && player != passer) passesCompleted[t]++;
        if (shotTeam >= 0 && shotTeam != t && player.position == PtPlayer.positions.goalkeeper)
        {
            saves[t]++;
            shotsOnTarget[shotTeam]++;
        }
        if (previous != null && previous.team != player.team && IndexOf(previous.team) >= 0) tackles[t]++;
        ClearKick();
        watcher?.OnBallPlayer(previous, player);
    }

    /// <summary>A diving keeper punched the ball away: a shot of the other side is saved as surely as one he holds.</summary>
    public void OnPunch(PtPlayer keeper)
    {
        int t = IndexOf(keeper.team);
        if (t < 0) return;
        if (shotTeam >= 0 && shotTeam != t)
        {
            saves[t]++;
            shotsOnTarget[shotTeam]++;
        }
        ClearKick();
    }

    /// <summary>A goal for <paramref name="team"/>; a goal that no shot of the team led to counts as a shot on target.</summary>
    public void OnGoal(PtTeam team, PtPlayer? scorer, float clock)
    {
        int t = IndexOf(team);
        if (t < 0) return;
        bool own = scorer != null && scorer.team != team;
        if (!own)
        {
            if (shotTeam != t) shots[t]++;
            shotsOnTarget[t]++;
        }
        goals.Add(new Goal { team = t, time = clock, scorer = scorer?.preferredName ?? "", shortName = scorer?.shortName ?? "",
            ownGoal = own });
        ClearKick();
    }

    /// <summary>The restart that <paramref name="team"/> is awarded after the ball went out.</summary>
    public void OnRestart(PtMatch.states restart, PtTeam? team)
    {
        ClearKick();
        int t = IndexOf(team);
        if (t < 0) return;
        if (restart == PtMatch.states.preThrowIn) throwIns[t]++;
        else if (restart == PtMatch.states.preCornerKick) corners[t]++;
        else if (restart == PtMatch.states.preGoalKick) goalKicks[t]++;
    }

    /// <summary>Open-play time goes to the team with the ball, or to the one that touched it last.</summary>
    public void AddPossession(PtTeam? team, float dt)
    {
        int t = IndexOf(team);
        if (t >= 0) possessionTime[t] += dt;
    }

    /// <summary>Players placed for a restart: whatever was in flight is decided.</summary>
    public void ClearKick()
    {
        passTeam = shotTeam = -1;
        passer = null;
    }

    /// <summary>Each team's share of the possession time in whole percent; the two add up to 100 (50 each before any play).</summary>
    public int PossessionPercent(int team)
    {
        float total = possessionTime[0] + possessionTime[1];
        int first = total <= 0 ? 50 : (int)MathF.Round(possessionTime[0] * 100f / total);
        return team == 0 ? first : 100 - first;
    }
}

/// <summary>Sees each kick once the ball has its velocity, and each footballer who gets the ball in open play.</summary>
public interface IMatchWatcher
{
    void OnKick(PtBall ball, PtPlayer? player, bool shotAtGoal, bool pass);
    void OnBallPlayer(PtPlayer? previous, PtPlayer player);
}
