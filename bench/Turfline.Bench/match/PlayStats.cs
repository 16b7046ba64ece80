/*
 * Plays a range of seeded matches and prints figures summed over them. Run either plays the seeds
 * here through Play or splits them in InWorkers among child processes of this same program, which
 * come back into Run under the worker flag and write one JSON line per match for the parent to
 * read. Play steps a match to full time while a Watcher notes kicks and first touches, and Print
 * turns the collected list into the report. The engine's state is static, so a process plays its
 * matches one after another and Play resets that state after each.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// How computer play comes out over many seeded 4-minute matches, with the figures the match
/// command does not print: how fast shots leave the boot, where passes are first touched, keepers'
/// saves, the two launch slots' wins between equal sides, and a person who only runs at goal.
/// Run with `-- --play-stats MODE DIFFICULTY FIRST COUNT [JOBS]`; MODE is
/// <c>random</c> (the teams and pitch the match command draws for the seed, so its goals are the
/// command's), <c>slots</c> (France in the first slot against Argentina, of equal strength) or
/// <c>straight</c> (person 1 on the keyboard for the first side, scripted by <see cref="StraightRunner"/>).
/// JOBS worker processes share the seeds; the figures do not depend on it.
/// </summary>
static class PlayStats
{
    const float Minutes = 4;
    public const string workerFlag = "--play-stats-worker";

    /// <summary>One match's figures.</summary>
    sealed class MatchFigures
    {
        /// <summary>
        /// The fields are public because the serializer carries public fields from worker to
        /// parent; a private one would arrive with its default value.
        /// </summary>
        public int seed;
        public string home = "", away = "";
        public int strengthHome, strengthAway;
        /// <summary>
        /// In these pairs index 0 is the home side, launched first, and index 1 the away side.
        /// </summary>
        public int[] score = new int[2], shots = new int[2], onTarget = new int[2], saves = new int[2];
        public int[] passes = new int[2], completed = new int[2];
        public List<float> shotSpeeds = new();
        /// <summary>
        /// These counts nest: touchedWithin3m is part of passesWatched, and the last two are each a
        /// part of touchedWithin3m.
        /// </summary>
        public int passesWatched, touchedWithin3m, touchedWithin3mNextFrame, touchedWithin3mByOpponent;
        // The person's own shots and goals (straight mode).
        public int personShots, personGoals, personConceded;
    }

    /// <summary>
    /// Needs at least five arguments, which the caller checks. Returns 2 for an unknown mode and 0
    /// otherwise; a number that does not parse throws.
    /// </summary>
    public static int Run(string[] args)
    {
        bool worker = args[0] == workerFlag;
        string mode = args[1];
        int difficulty = int.Parse(args[2], CultureInfo.InvariantCulture);
        int first = int.Parse(args[3], CultureInfo.InvariantCulture);
        int count = int.Parse(args[4], CultureInfo.InvariantCulture);
        int jobs = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 1;
        if (mode is not ("random" or "slots" or "straight"))
        {
            Console.Error.WriteLine("usage: --play-stats random|slots|straight DIFFICULTY FIRST COUNT [JOBS]");
            return 2;
        }
        // Log messages are dropped because a worker's standard output is parsed line by line as
        // JSON, and stray text in it would break the parent's read.
        Log.Sink = _ => { };
        if (worker)
        {
            for (int seed = first; seed < first + count; seed++)
                Console.WriteLine(JsonSerializer.Serialize(Play(mode, difficulty, seed), options));
            return 0;
        }
        var all = jobs <= 1 ? Enumerable.Range(first, count).Select(s => Play(mode, difficulty, s)).ToList() : InWorkers(args, first, count, jobs);
        Print(mode, difficulty, all);
        return 0;
    }

    /// <summary>
    /// Without IncludeFields the serializer skips fields, and every match would be written as an
    /// empty object.
    /// </summary>
    static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    static List<MatchFigures> InWorkers(string[] args, int first, int count, int jobs)
    {
        // Passed as the first argument below, where the dotnet host expects the program it is to
        // run.
        var entry = typeof(PlayStats).Assembly.Location;
        var runs = new List<(Process p, Task<string> output)>();
        int next = first;
        for (int j = 0; j < jobs; j++)
        {
            // The first count % jobs workers take one extra seed, so the ranges join without gap
            // or overlap. Ten seeds from 1 over four jobs give 1-3, 4-6, 7-8 and 9-10; with more
            // jobs than seeds, some workers get a count of 0 and print nothing.
            int n = count / jobs + (j < count % jobs ? 1 : 0);
            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(entry);
            foreach (var a in new[] { workerFlag, args[1], args[2], next.ToString(CultureInfo.InvariantCulture), n.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            // Reading starts at once so that the pipe keeps draining; a worker that filled it
            // would block, and the WaitForExit below would never return.
            runs.Add((p, p.StandardOutput.ReadToEndAsync()));
            next += n;
        }
        var all = new List<MatchFigures>();
        foreach (var (p, output) in runs)
        {
            p.WaitForExit();
            foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                all.Add(JsonSerializer.Deserialize<MatchFigures>(line, options)!);
            p.Dispose();
        }
        // Seed order makes the report the same for any number of jobs, including the seed range in
        // its heading and the straight mode's list of results.
        return all.OrderBy(f => f.seed).ToList();
    }

    /// <summary>Notes each computer shot's speed off the boot and where each pass is first touched.</summary>
    sealed class Watcher : IMatchWatcher
    {
        readonly MatchFigures f;
        /// <summary>
        /// The computer outfield player whose pass still awaits its first touch, or null when there
        /// is none.
        /// </summary>
        PtPlayer? passer;
        Vector3 passFrom;
        int passFrame;

        public Watcher(MatchFigures f) => this.f = f;

        public void OnKick(PtBall ball, PtPlayer? player, bool shotAtGoal, bool pass)
        {
            if (shotAtGoal && player != null)
            {
                // A person's shots are counted without their speed, so the speed figures cover
                // computer players alone.
                if (player.IsUserControlled) f.personShots++;
                else f.shotSpeeds.Add(ball.MoveVec.Length());
            }
            // Every kick overwrites the pending pass, so a shot, a goalkeeper's pass or a person's
            // kick clears it, and the next touch is then not counted.
            passer = pass && player != null && !player.IsUserControlled && player.position != PtPlayer.positions.goalkeeper ? player : null;
            passFrom = ball.KickStartPosition;
            passFrame = GameTime.FrameCount;
        }

        public void OnBallPlayer(PtPlayer? previous, PtPlayer player)
        {
            // The pending pass is taken and cleared by the first change of ball player, so later
            // touches cannot count again. If the passer himself is next on the ball, the pass is
            // dropped and does not enter passesWatched.
            var from = passer;
            passer = null;
            if (from == null || player == from) return;
            f.passesWatched++;
            var at = PtBall.Instance!.Transform.Position;
            float dx = at.X - passFrom.X, dz = at.Z - passFrom.Z;
            // Distance is measured along the ground, ignoring height, and compared squared: 2 m by
            // 2 m gives 8 and counts as near, 3 m by 1 m gives 10 and does not.
            if (dx * dx + dz * dz > 9) return;
            f.touchedWithin3m++;
            // A difference of 0 counts too, so a touch in the same frame as the kick is included.
            if (GameTime.FrameCount - passFrame <= 1) f.touchedWithin3mNextFrame++;
            if (player.team != from.team) f.touchedWithin3mByOpponent++;
        }
    }

    static MatchFigures Play(string mode, int difficulty, int seed)
    {
        var session = new HeadlessSession().Start(seed);
        string home, away;
        var field = AppContent.fields[0];
        if (mode == "random")
        {
            // As the match command draws them from the seed.
            var all = NationalTeams.All;
            // The order of these draws matters: each one advances the shared generator, so
            // swapping them would give a seed other teams or another pitch.
            home = Draw(all, null);
            away = Draw(all, home);
            field = AppContent.fields[Rng.Range(0, AppContent.fields.Length)];
        }
        else if (mode == "slots") (home, away) = ("France", "Argentina");
        else
        {
            var all = NationalTeams.All;
            away = Draw(all, "Brazil");
            home = "Brazil";
        }
        bool person = mode == "straight";
        var setup = person
            ? HeadlessSession.Setup(TeamContent.PathOf(home), TeamContent.PathOf(away), Minutes, field.sceneName) with
            {
                Input1 = PtInput.inputTypes.keyboard,
            }
            : HeadlessSession.Watched(TeamContent.PathOf(home), TeamContent.PathOf(away), Minutes, field.sceneName);
        var m = session.Launch(setup with { Difficulty = difficulty, Seed = seed });
        var fig = new MatchFigures
        {
            seed = seed, home = home, away = away,
            strengthHome = NationalTeams.Find(home)!.strength, strengthAway = NationalTeams.Find(away)!.strength,
        };
        // The watcher can be attached only once Launch has made the match, so it sees kicks from
        // here on.
        m.stats.watcher = new Watcher(fig);
        var runner = mode == "straight" ? new StraightRunner(m) : null;
        // 4 * 60 * 60 * 10 = 144,000 frames, ten times the match length at 60 frames a second; a
        // match that runs past it throws instead of looping for ever.
        int limit = (int)(Minutes * 60 * 60 * 10);
        for (int frame = 0; m.state != PtMatch.states.fullTime; frame++)
        {
            if (frame > limit) throw new InvalidOperationException($"seed {seed}: no full time, in {m.state} at {m.matchTimer}");
            // The keys must be set before the frame that reads them.
            runner?.BeforeFrame();
            session.Host.RunFrame();
        }
        var s = m.stats;
        for (int t = 0; t < 2; t++)
        {
            fig.score[t] = m.teams[t]!.score;
            fig.shots[t] = s.shots[t];
            fig.onTarget[t] = s.shotsOnTarget[t];
            fig.saves[t] = s.saves[t];
            fig.passes[t] = s.passes[t];
            fig.completed[t] = s.passesCompleted[t];
        }
        if (runner != null)
        {
            // The runner plays for teams[0], so these are that side's whole score, whichever
            // player scored.
            fig.personGoals = fig.score[0];
            fig.personConceded = fig.score[1];
        }
        // Must come after the figures are copied out; it also leaves a clean engine for the next
        // seed in this process.
        StaticState.ResetAll();
        return fig;
    }

    /// <summary>
    /// Draws again until the team differs from the excluded one, so a clash uses up an extra random
    /// number; a null exclusion accepts the first draw.
    /// </summary>
    static string Draw(IReadOnlyList<NationalTeam> teams, string? exclude)
    {
        while (true)
        {
            var t = teams[Rng.Range(0, teams.Count)];
            if (t.id != exclude) return t.id;
        }
    }

    /// <summary>
    /// Sorts a copy and leaves the caller's list alone. An even count averages the middle two: 18,
    /// 30, 22, 20 gives (20 + 22) / 2 = 21. An empty list gives 0.
    /// </summary>
    static double Median(List<float> v)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2.0;
    }

    static void Print(string mode, int difficulty, List<MatchFigures> all)
    {
        var inv = CultureInfo.InvariantCulture;
        int n = all.Count;
        int goals = all.Sum(f => f.score[0] + f.score[1]);
        int goalless = all.Count(f => f.score[0] + f.score[1] == 0);
        int slot0 = all.Count(f => f.score[0] > f.score[1]), slot1 = all.Count(f => f.score[1] > f.score[0]);
        int stronger = 0, weaker = 0;
        foreach (var f in all)
        {
            // Draws and matches between equal strengths say nothing about whether strength tells,
            // so they enter neither count.
            if (f.strengthHome == f.strengthAway || f.score[0] == f.score[1]) continue;
            bool homeStronger = f.strengthHome > f.strengthAway;
            // True when the winner is the stronger side, home or away: an away side of greater
            // strength winning 1-0 compares false with false and counts as stronger.
            if ((f.score[0] > f.score[1]) == homeStronger) stronger++;
            else weaker++;
        }
        int shots = all.Sum(f => f.shots[0] + f.shots[1]);
        int onTarget = all.Sum(f => f.onTarget[0] + f.onTarget[1]);
        int saves = all.Sum(f => f.saves[0] + f.saves[1]);
        int passes = all.Sum(f => f.passes[0] + f.passes[1]);
        int completed = all.Sum(f => f.completed[0] + f.completed[1]);
        var speeds = all.SelectMany(f => f.shotSpeeds).ToList();
        int watched = all.Sum(f => f.passesWatched), near = all.Sum(f => f.touchedWithin3m);
        int nearNext = all.Sum(f => f.touchedWithin3mNextFrame), nearOpp = all.Sum(f => f.touchedWithin3mByOpponent);
        // Wins of two equal slots: under no bias each decided match is a coin toss.
        int decided = slot0 + slot1;
        // Standard deviation of the wins in that many fair tosses. With 60 wins to 40, sd is 5 and
        // z is (60 - 50) / 5 = 2; with no decided match z is set to 0 to avoid dividing 0 by 0.
        double sd = Math.Sqrt(decided * 0.25);
        double z = decided == 0 ? 0 : (slot0 - decided / 2.0) / sd;

        // The invariant culture keeps the decimal point the same on every machine.
        Console.WriteLine(string.Create(inv, $"{mode}, difficulty {difficulty}, seeds {all[0].seed}..{all[^1].seed} ({n} matches)"));
        Console.WriteLine(string.Create(inv, $"  goals a match {goals / (double)n:0.00}, goalless {goalless} ({100.0 * goalless / n:0}%)"));
        Console.WriteLine(string.Create(inv, $"  stronger side won {stronger}, weaker side won {weaker}"));
        // A positive difference means the first slot won more often.
        Console.WriteLine(string.Create(inv, $"  first slot won {slot0}, second slot won {slot1}, drawn {n - decided}; difference {z:+0.00;-0.00} SD"));
        Console.WriteLine(string.Create(inv, $"  a match: shots {shots / (double)n:0.00}, on target {onTarget / (double)n:0.00}, saves {saves / (double)n:0.00} ({(onTarget == 0 ? 0 : 100.0 * saves / onTarget):0}% of on target)"));
        Console.WriteLine(string.Create(inv, $"  passes completed {(passes == 0 ? 0 : 100.0 * completed / passes):0.0}% of {passes / (double)n:0.0} a match"));
        Console.WriteLine(string.Create(inv, $"  computer shot speed off the boot: median {Median(speeds):0.0} m/s, top {(speeds.Count == 0 ? 0 : speeds.Max()):0.0} m/s, over 40 m/s {speeds.Count(v => v > 40)} of {speeds.Count}"));
        // The first percentage is of all watched passes, the other two are of the near ones; a
        // zero denominator prints 0.
        Console.WriteLine(string.Create(inv, $"  computer passes first touched within 3 m: {(watched == 0 ? 0 : 100.0 * near / watched):0.0}% of {watched}; of those on the next frame {(near == 0 ? 0 : 100.0 * nearNext / near):0}%, by an opponent {(near == 0 ? 0 : 100.0 * nearOpp / near):0}%"));
        if (mode == "straight")
        {
            int won = all.Count(f => f.personGoals > f.personConceded), lost = all.Count(f => f.personGoals < f.personConceded);
            int pShots = all.Sum(f => f.personShots), pGoals = all.Sum(f => f.personGoals);
            // The percentage sets the side's goals against the person's own shots.
            Console.WriteLine(string.Create(inv, $"  straight-run person: won {won}, drawn {n - won - lost}, lost {lost}; scored {pGoals} from {pShots} shots ({(pShots == 0 ? 0 : 100.0 * pGoals / pShots):0}%), conceded {all.Sum(f => f.personConceded)}"));
            Console.WriteLine("  results: " + string.Join(" ", all.Select(f => $"{f.personGoals}-{f.personConceded}")));
        }
    }
}
