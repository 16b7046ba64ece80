/*
 * Checks the arguments, plays one match per seed and prints the finished reports as text or JSON.
 * Execute directs the run: Read gives an Options object or null, and then the seeds go through
 * PlayInProcess, PlayInWorkers or, in a worker, RunWorker. PlayInProcess and RunWorker both reach
 * a match through TryPlay and Play, and ReportOf turns its end state into a Report. WriteMatch and
 * ReadMatch are two halves of one JSON format and must change together. Log.Sink, the random
 * stream and PtMatch.FullTime are static, so matches inside one process must run one after
 * another.
 */
using System.Diagnostics;
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Turfline.Platform;

namespace Turfline.Cli;

/// <summary>
/// <c>turfline match</c>: plays real computer-against-computer matches headlessly, frame by frame
/// as the game does, and prints each result with its statistics. Every match starts from a
/// clean game seeded with its own seed, so a match's result depends only on its arguments;
/// with <c>--jobs</c> the seeds are shared out among worker processes and the results are
/// printed in seed order, byte for byte what one process prints.
/// </summary>
public sealed partial class MatchCommand : ToolCommand
{
    public override string Name => "match";

    public override int ListingOrder => 20;

    public override string Usage =>
        "usage: turfline match [--home ID] [--away ID] [--seed N] [--minutes M] [--difficulty D] [--field ID]\n" +
        "                      [--json] [--count N] [--jobs J] [--record PATH]";

    public override string Listing =>
        """
          match [--home ID] [--away ID] [--seed N] [--minutes M] [--difficulty D] [--field ID]
                [--json] [--count N] [--jobs J]
                             play computer matches without a window and print results and statistics
        """;

    /// <summary>
    /// The runtime calls this when the module is initialised, before other code in it runs, so the
    /// command registers itself without an explicit call.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => CommandLine.Register(new MatchCommand());

    // A worker prints one compact JSON line per match; only the command itself starts workers.
    const string workerFlag = "--worker";

    /// <summary>How to start this program again as a worker; by default the running program itself.</summary>
    Func<ProcessStartInfo>? workerProcess;

    sealed class Options
    {
        /// <summary>
        /// Null means the choice was left open, and Play then draws it from the match's seed.
        /// </summary>
        public string? home, away, field;
        public int seed = 1, difficulty, count = 1, jobs = Environment.ProcessorCount;
        /// <summary>
        /// Read leaves this default standing when --minutes is absent; the other numbers here are
        /// overwritten from the parsed options.
        /// </summary>
        public float minutes = PtMatch.defaultDuration;
        /// <summary>
        /// The counted flag records that --count was typed, whatever its value: --count 1 still
        /// prints the list form with a summary, while leaving it out prints the single match form.
        /// </summary>
        public bool json, counted, worker;
        /// <summary>Where the match's replay is written, if anywhere.</summary>
        public string? record;
    }

    readonly Option<string?> homeOption = Text("--home", "ID", "the home team's id (drawn from the seed when left out)");
    readonly Option<string?> awayOption = Text("--away", "ID", "the away team's id (drawn from the seed when left out)");
    readonly Option<string?> fieldOption = Text("--field", "ID", "the stadium: green, red or blue (drawn when left out)");
    readonly Option<int> seedOption = Whole("--seed", "N", "the first match's seed (default 1)", 1);
    /// <summary>
    /// Taken as text because Read parses it itself with the invariant culture, so "2.5" means the
    /// same under any system locale.
    /// </summary>
    readonly Option<string?> minutesOption = Text("--minutes", "M", "both halves together, in minutes (default 4)");
    readonly Option<int> difficultyOption = Whole("--difficulty", "D", "0 easy, 1 medium, 2 hard (default 0)", 0,
        PtSkillPresets.easy, PtSkillPresets.maxDifficulty);
    readonly Option<int> countOption = Whole("--count", "N", "play the seeds N, N+1, ... and add a summary", 1, 1);
    readonly Option<int> jobsOption = Whole("--jobs", "J", "worker processes to share the matches (default: the cores)",
        Environment.ProcessorCount, 1);
    readonly Option<bool> jsonOption = Flag("--json", "print JSON: one object per match");
    /// <summary>
    /// Hidden keeps the flag out of the help, and zero arity means it takes no value.
    /// </summary>
    readonly Option<bool> workerOption = new(workerFlag) { Arity = ArgumentArity.Zero, Hidden = true };
    readonly Option<string?> recordOption = Text("--record", "PATH", "write the match's replay to PATH (one match only)");

    protected override IEnumerable<Option> Define() =>
        [homeOption, awayOption, fieldOption, seedOption, minutesOption, difficultyOption, countOption, jobsOption, jsonOption, recordOption, workerOption];

    /// <summary>One finished match.</summary>
    public sealed record Report(string Home, string Away, int Seed, float Minutes, int Difficulty, string Field,
        int[] Score, List<GoalLine> Goals, Dictionary<string, int[]> Stats, int Frames, string StateHash);

    /// <summary>
    /// Team is 0 for the home side and 1 for the away side, which is how ToText picks the name to
    /// print. Scorer already carries the " (og)" mark of an own goal.
    /// </summary>
    public sealed record GoalLine(int Team, int Minute, string Scorer);

    /// <summary>The statistics' names in the order they are printed.</summary>
    static readonly string[] statNames =
    {
        "possession", "shots", "shotsOnTarget", "passes", "passesCompleted", "tackles", "saves", "corners", "throwIns",
        "goalKicks",
    };

    /// <summary>Runs the command; <paramref name="args"/> may start with the word "match". Returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <summary>
    /// As <see cref="Run(string[], TextWriter, TextWriter)"/>; <paramref name="workerProcess"/> says
    /// how to start this program again as a worker (by default the running program itself).
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<ProcessStartInfo>? workerProcess) =>
        new MatchCommand { workerProcess = workerProcess }.Invoke(args, stdout, stderr);

    /// <summary>
    /// Gives ExitUsage when Read refuses the arguments and a failure code when a match fails.
    /// Outside a worker, results are written only once the whole list of reports is there, so a
    /// failed run prints no partial results.
    /// </summary>
    protected override int Execute(ParseResult parsed, ToolRun run)
    {
        var o = Read(parsed, run.Errors);
        if (o == null) return ExitUsage;

        // Match diagnostics would mix with the results on standard output.
        Log.Sink = _ => { };
        // Every match resets the game; the run leaves it clean too.
        run.OnExit(() => StaticState.ResetAll());
        // A worker leaves here, before the job count is considered, so it cannot start workers in
        // turn.
        if (o.worker) return RunWorker(o, run.Output, run.Errors);
        // More processes than matches would be idle: 8 jobs and --count 3 give 3. Without --count
        // the minimum is 1, and the match is played in this process.
        int jobs = Math.Min(WorkerProcesses.Cap(o.jobs, run.Errors), o.count);
        // PlayInProcess has no exit code to hand back, so this value stands for its null result;
        // PlayInWorkers sets its own through the out parameter.
        int exitCode = ExitFailed;
        List<Report>? reports = jobs <= 1 ? PlayInProcess(o, run.Errors) : PlayInWorkers(o, jobs, run.Errors, workerProcess, out exitCode);
        if (reports == null) return exitCode;
        run.Output.Write(o.json ? ToJson(reports, o.counted) : ToText(reports, o.counted));
        return ExitOk;
    }

    // ---------------------------------------------------------------- arguments

    Options? Read(ParseResult p, TextWriter stderr)
    {
        var o = new Options
        {
            home = p.GetValue(homeOption), away = p.GetValue(awayOption), field = p.GetValue(fieldOption),
            seed = p.GetValue(seedOption), difficulty = p.GetValue(difficultyOption), count = p.GetValue(countOption),
            jobs = p.GetValue(jobsOption), json = p.GetValue(jsonOption), worker = p.GetValue(workerOption),
            counted = Given(p, countOption), record = p.GetValue(recordOption),
        };
        // Several matches would all write to the one path. An explicit --count 1 is accepted.
        if (o.record != null && o.count > 1)
        {
            stderr.WriteLine("error: --record writes one match's replay; leave out --count");
            return null;
        }
        // The pattern fails when the option is absent, which skips the parsing. The finite check
        // is needed for NaN, because NaN <= 0 and NaN > 90 are both false and the range test alone
        // would let it through.
        if (p.GetValue(minutesOption) is { } v &&
            (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.minutes) ||
             !float.IsFinite(o.minutes) || o.minutes <= 0 || o.minutes > 90))
        {
            stderr.WriteLine($"error: --minutes needs a number above 0 and at most 90, not '{v}'");
            return null;
        }
        // The last seed is seed + count - 1 and must still be an int. The sum is made in long
        // because an int would wrap: seed 2147483647 with count 2 gives 2147483648 here and is
        // refused, while count 1 is accepted.
        if ((long)o.seed + o.count - 1 > int.MaxValue)
        {
            stderr.WriteLine($"error: --seed {o.seed} with --count {o.count} runs past the largest seed");
            return null;
        }
        var ids = NationalTeams.All.Select(t => t.id).ToArray();
        // FindTeam's answer replaces the typed text, and null means that no team was found. The
        // message has to fetch the typed text from the parse result again, since o.home is null by
        // then.
        if (o.home != null && (o.home = FindTeam(o.home, ids)) == null) return Unknown(UnknownTeam(p.GetValue(homeOption)!, ids), stderr);
        if (o.away != null && (o.away = FindTeam(o.away, ids)) == null) return Unknown(UnknownTeam(p.GetValue(awayOption)!, ids), stderr);
        // Compares the ids that FindTeam returned, not the words as typed. A side left open needs
        // no check here, because Draw excludes the other team.
        if (o.home != null && o.home == o.away) return Unknown(SameTeam("--home", "--away", o.home), stderr);
        if (o.field != null)
        {
            var field = Array.Find(AppContent.fields, f => string.Equals(f.id, o.field, StringComparison.OrdinalIgnoreCase));
            if (field == null)
                return Unknown($"unknown field '{o.field}' (known: {string.Join(", ", AppContent.fields.Select(f => f.id))})", stderr);
            // Keeps the list's own spelling, because Play looks the field up again with an exact
            // comparison and takes it for granted that it is found.
            o.field = field.id;
        }
        return o;
    }

    /// <summary>
    /// The result is null in each case; the Options return type lets Read report an error and leave
    /// in a single statement.
    /// </summary>
    static Options? Unknown(string message, TextWriter stderr)
    {
        stderr.WriteLine("error: " + message);
        return null;
    }

    // ---------------------------------------------------------------- playing

    static List<Report>? PlayInProcess(Options o, TextWriter stderr)
    {
        // Grown as matches finish: a huge count is a long run, never a huge reservation.
        var reports = new List<Report>();
        // The sum o.seed + i cannot overflow, because Read has checked the last seed of the run.
        for (int i = 0; i < o.count; i++)
        {
            var report = TryPlay(o, o.seed + i, stderr);
            // One failed match gives up the whole run, including the reports already collected.
            if (report == null) return null;
            reports.Add(report);
        }
        return reports;
    }

    /// <summary>
    /// Plays its share of the seeds in rising order and prints each match when it ends. Lines
    /// printed before a failure stay in the output, so the exit code is what tells a complete share
    /// from a broken one.
    /// </summary>
    static int RunWorker(Options o, TextWriter stdout, TextWriter stderr)
    {
        WorkerProcesses.TieToParent();
        for (int i = 0; i < o.count; i++)
        {
            var report = TryPlay(o, o.seed + i, stderr);
            if (report == null) return ExitFailed;
            // Compact JSON has no line breaks, and those inside strings are escaped, so one line
            // is exactly one match.
            stdout.WriteLine(Write(w => WriteMatch(w, report), indented: false));
        }
        stdout.Flush();
        return ExitOk;
    }

    /// <summary>
    /// Turns an InvalidOperationException, such as Play throws for a match without full time and
    /// WriteReplay for a failed write, into one error line and null. Exceptions of other types pass
    /// through to the caller.
    /// </summary>
    static Report? TryPlay(Options o, int seed, TextWriter stderr)
    {
        try
        {
            return Play(o, seed);
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"error: the match with seed {seed} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Plays one match from a clean game seeded with <paramref name="seed"/> to its full time.</summary>
    static Report Play(Options o, int seed)
    {
        // Start comes before the draws below, because they take their numbers from the static Rng
        // that the seed sets up.
        var session = new HeadlessSession().Start(seed);

        // Teams and pitch left open are drawn from the match's own seed, as a spectator match draws them.
        var all = NationalTeams.All;
        // The order of the draws, home, away and then field, is part of what a seed means.
        // Swapping them or adding one would give the same seed other teams. Naming a team on the
        // command line removes its draw and so can also shift the later ones.
        string home = o.home ?? Draw(all, o.away);
        // The home team is settled by now and is excluded here, as a given away team was excluded
        // from the home draw, so a side never meets itself.
        string away = o.away ?? Draw(all, home);
        var field = o.field != null
            ? Array.Find(AppContent.fields, f => f.id == o.field)!
            : AppContent.fields[Rng.Range(0, AppContent.fields.Length)];

        var m = session.Launch(HeadlessSession.Watched(TeamContent.PathOf(home), TeamContent.PathOf(away), o.minutes,
            field.sceneName) with { Difficulty = o.difficulty, Seed = seed });
        // Far more than the clock needs, stoppages included: a match that never ends is a fault.
        int limit = (int)(o.minutes * 60 * 60 * 10) + 60 * 60;
        MatchResult? ended = null;
        // RunUntil polls its condition, so the event is turned into a variable that the condition
        // can test.
        void Heard(MatchResult r) => ended = r;
        PtMatch.FullTime += Heard;
        try
        {
            // The limit counts frames. The default 4 minutes at 60 frames a second are 14,400
            // frames; ten times that plus one more minute's 3,600 gives 147,600. Running out
            // throws, which TryPlay reports as a failed match.
            if (!session.RunUntil(() => ended != null, limit))
                throw new InvalidOperationException($"no full time after {limit} frames; the match is in {m.state}");
        }
        finally
        {
            // The event is static and outlives this call. Without this line, also on the failing
            // path, old handlers would pile up and be called by later matches.
            PtMatch.FullTime -= Heard;
        }
        // Has to wait for full time, since WriteReplay needs a finished recording. If the write
        // fails the exception leaves Play, and the match is not reported at all.
        if (o.record != null) WriteReplay(o.record);

        return ReportOf(m, seed, o.minutes, o.difficulty, field.id);
    }

    /// <summary>Where a match stands as a report: teams, score, goals, statistics, frames and state hash.</summary>
    internal static Report ReportOf(PtMatch m, int seed, float minutes, int difficulty, string field)
    {
        // Index 0 is the home side and index 1 the away side, in the teams as in each pair of
        // statistics.
        var t0 = m.teams[0]!;
        var t1 = m.teams[1]!;
        var s = m.stats;
        var goals = new List<GoalLine>(s.goals.Count);
        foreach (var g in s.goals) goals.Add(new GoalLine(g.team, g.Minute, g.ownGoal ? g.scorer + " (og)" : g.scorer));
        // The keys must cover statNames, because WriteMatch and ToText look each of those names up
        // and a missing one would throw. The counters are cloned so that the report keeps its
        // numbers whatever happens to the match's arrays afterwards.
        var stats = new Dictionary<string, int[]>
        {
            ["possession"] = new[] { s.PossessionPercent(0), s.PossessionPercent(1) },
            ["shots"] = (int[])s.shots.Clone(),
            ["shotsOnTarget"] = (int[])s.shotsOnTarget.Clone(),
            ["passes"] = (int[])s.passes.Clone(),
            ["passesCompleted"] = (int[])s.passesCompleted.Clone(),
            ["tackles"] = (int[])s.tackles.Clone(),
            ["saves"] = (int[])s.saves.Clone(),
            ["corners"] = (int[])s.corners.Clone(),
            ["throwIns"] = (int[])s.throwIns.Clone(),
            ["goalKicks"] = (int[])s.goalKicks.Clone(),
        };
        // The frame count and the hash are read from the live game, so a report has to be made
        // before another match is started.
        return new Report(t0.id, t1.id, seed, minutes, difficulty, field, new[] { t0.score, t1.score }, goals,
            stats, GameTime.FrameCount, StateHash(m));
    }

    /// <summary>
    /// Writes the finished recording to the path, creating missing folders first. The usual file
    /// and path errors are rethrown as InvalidOperationException, the type that TryPlay and the
    /// online command catch, so callers handle one kind of failure.
    /// </summary>
    internal static void WriteReplay(string path)
    {
        var replay = MatchRecording.Finished ?? throw new InvalidOperationException("the match was not recorded");
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            ReplayStore.WriteAtomically(full, ReplayCodec.Write(replay));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidOperationException($"the replay could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Draws until the id differs from the excluded one; null excludes nothing. A rejected draw
    /// still uses up a random number. With an exclusion there must be another team in the list, or
    /// the loop would not end.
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
    /// A SHA-256 digest, in hex, of where the match stands: state, half, clocks, score, and the
    /// position of every footballer (both teams in launch order) and of the ball.
    /// </summary>
    public static string StateHash(PtMatch m)
    {
        var bytes = new List<byte>(1024);
        void Int(int v) => bytes.AddRange(BitConverter.GetBytes(v));
        // Floats go in as their exact bits, so the smallest drift in a position changes the
        // digest, and even 0 and -0 count as different.
        void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));
        void Vec(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }
        // The order and width of what is added here define the digest. Adding, dropping or moving
        // a value changes the hash of the same position, so hashes can be compared only between
        // builds that agree on this layout.
        Int((int)m.state);
        Int(m.matchHalf);
        Float(m.matchTimer);
        Float(m.halfTimeTimer);
        foreach (var team in m.teams)
        {
            // A missing team is recorded as -1, which keeps it apart from a team with no goals.
            Int(team?.score ?? -1);
            if (team?.players == null) continue;
            // The count goes in ahead of the positions so that the border between the teams is
            // part of the digest: the same positions split 10 and 12 hash differently from 11 and
            // 11.
            Int(team.players.Count);
            foreach (var p in team.players) Vec(p.Transform.Position);
        }
        if (m.ball != null) Vec(m.ball.Transform.Position);
        return Convert.ToHexStringLower(SHA256.HashData(bytes.ToArray()));
    }

    /// <summary>
    /// Rebuilds a Report from a line that WriteMatch wrote. A missing property throws instead of
    /// giving a default, a null string becomes empty, and properties it does not know are ignored.
    /// </summary>
    static Report ReadMatch(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        static int[] Pair(JsonElement e) => new[] { e[0].GetInt32(), e[1].GetInt32() };
        var goals = new List<GoalLine>();
        foreach (var g in r.GetProperty("goals").EnumerateArray())
            goals.Add(new GoalLine(g.GetProperty("team").GetInt32(), g.GetProperty("minute").GetInt32(),
                g.GetProperty("scorer").GetString() ?? ""));
        var stats = new Dictionary<string, int[]>();
        var s = r.GetProperty("stats");
        // Filled by statNames, so a statistic added to that list must also be added in ReportOf.
        foreach (var name in statNames) stats[name] = Pair(s.GetProperty(name));
        return new Report(r.GetProperty("home").GetString() ?? "", r.GetProperty("away").GetString() ?? "",
            r.GetProperty("seed").GetInt32(), r.GetProperty("minutes").GetSingle(), r.GetProperty("difficulty").GetInt32(),
            r.GetProperty("field").GetString() ?? "", Pair(r.GetProperty("score")), goals, stats,
            r.GetProperty("frames").GetInt32(), r.GetProperty("stateHash").GetString() ?? "");
    }

    // ---------------------------------------------------------------- output

    internal static string Write(Action<Utf8JsonWriter> body, bool indented)
    {
        using var stream = new MemoryStream();
        // The writer holds back bytes in a buffer and passes on the last of them when disposed, so
        // its block has to close before the stream is read.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
            body(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>One match as one line of JSON; <paramref name="extra"/> adds fields after the match's own.</summary>
    internal static string WriteJson(Report r, Action<Utf8JsonWriter>? extra = null) => Write(w => WriteMatch(w, r, extra), indented: false);

    /// <summary>
    /// The property order is fixed here, and the statistics follow statNames instead of the
    /// dictionary's own order. Equal reports therefore give equal text, whether they come from
    /// ReportOf or from ReadMatch.
    /// </summary>
    static void WriteMatch(Utf8JsonWriter w, Report r, Action<Utf8JsonWriter>? extra = null)
    {
        static void Pair(Utf8JsonWriter w, string name, int[] v)
        {
            w.WriteStartArray(name);
            w.WriteNumberValue(v[0]);
            w.WriteNumberValue(v[1]);
            w.WriteEndArray();
        }
        w.WriteStartObject();
        w.WriteString("home", r.Home);
        w.WriteString("away", r.Away);
        w.WriteNumber("seed", r.Seed);
        w.WriteNumber("minutes", r.Minutes);
        w.WriteNumber("difficulty", r.Difficulty);
        w.WriteString("field", r.Field);
        Pair(w, "score", r.Score);
        w.WriteStartArray("goals");
        foreach (var g in r.Goals)
        {
            w.WriteStartObject();
            w.WriteNumber("team", g.Team);
            w.WriteNumber("minute", g.Minute);
            w.WriteString("scorer", g.Scorer);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("stats");
        foreach (var name in statNames) Pair(w, name, r.Stats[name]);
        w.WriteEndObject();
        w.WriteNumber("frames", r.Frames);
        w.WriteString("stateHash", r.StateHash);
        // Runs while the match's object is still open, so the callback must write complete
        // properties and close whatever it opens.
        extra?.Invoke(w);
        w.WriteEndObject();
    }

    /// <summary>What a run of matches adds up to.</summary>
    public readonly record struct Summary(int Matches, double GoalsPerMatch, int Goalless, int HomeWins, int Draws, int AwayWins);

    /// <summary>
    /// The scores 2-1, 0-0 and 1-3 make 7 goals in 3 matches: 2.333 goals per match, one goalless,
    /// and one home win, one draw and one away win. A goalless match counts as a draw too.
    /// </summary>
    public static Summary Summarise(IReadOnlyList<Report> reports)
    {
        int goals = 0, goalless = 0, home = 0, draws = 0, away = 0;
        foreach (var r in reports)
        {
            goals += r.Score[0] + r.Score[1];
            if (r.Score[0] + r.Score[1] == 0) goalless++;
            if (r.Score[0] > r.Score[1]) home++;
            else if (r.Score[0] < r.Score[1]) away++;
            else draws++;
        }
        // An empty list gives 0, where the division would give NaN. The cast makes it a division
        // of doubles; whole numbers would turn 7 / 3 into 2.
        double perMatch = reports.Count == 0 ? 0 : Math.Round((double)goals / reports.Count, 3);
        return new Summary(reports.Count, perMatch, goalless, home, draws, away);
    }

    // One line per match, so a run of many matches reads (and greps) as a list.
    static string ToJson(List<Report> reports, bool counted)
    {
        // Without --count the count is its default of 1, so there is one report, printed as a bare
        // object with no list or summary around it.
        if (!counted) return Write(w => WriteMatch(w, reports[0]), indented: false) + "\n";
        var s = Summarise(reports);
        // The outer layout is put together by hand because the JSON writer either indents
        // everything or nothing, and here each match must stay on a line of its own.
        var sb = new StringBuilder("{\n  \"matches\": [\n");
        for (int i = 0; i < reports.Count; i++)
        {
            sb.Append("    ").Append(Write(w => WriteMatch(w, reports[i]), indented: false));
            // JSON allows no comma after the last element.
            sb.Append(i + 1 < reports.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"summary\": ");
        sb.Append(Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("matches", s.Matches);
            w.WriteNumber("goalsPerMatch", s.GoalsPerMatch);
            w.WriteNumber("goalless", s.Goalless);
            w.WriteNumber("homeWins", s.HomeWins);
            w.WriteNumber("draws", s.Draws);
            w.WriteNumber("awayWins", s.AwayWins);
            w.WriteEndObject();
        }, indented: false));
        sb.Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Without --count each match is followed by its table of statistics; with it the tables give
    /// way to one summary line at the end. Numbers are formatted with the invariant culture, so the
    /// text does not vary with the system locale.
    /// </summary>
    static string ToText(List<Report> reports, bool counted)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        foreach (var r in reports)
        {
            // The first 16 hex digits of the hash are enough to compare runs by eye; the JSON
            // output has the full digest.
            sb.AppendLine(inv, $"seed {r.Seed}: {r.Home} {r.Score[0]}-{r.Score[1]} {r.Away}  ({r.Field}, {r.Minutes} min, difficulty {r.Difficulty}, {r.Frames} frames, {r.StateHash[..16]})");
            foreach (var g in r.Goals)
                sb.AppendLine(inv, $"  {g.Minute,3}'  {g.Scorer} ({(g.Team == 0 ? r.Home : r.Away)})");
            if (counted) continue;
            // Uses the same column widths as the rows below, 18 to the left and 12 to the right,
            // so each team's id stands over its own numbers.
            sb.AppendLine(inv, $"  {"",-18}{r.Home,12}  {r.Away}");
            foreach (var name in statNames)
                sb.AppendLine(inv, $"  {name,-18}{r.Stats[name][0],12}  {r.Stats[name][1]}");
        }
        if (counted)
        {
            var s = Summarise(reports);
            sb.AppendLine(inv, $"{s.Matches} matches: {s.GoalsPerMatch:0.00} goals a match, {s.Goalless} goalless, " +
                               $"home {s.HomeWins} won, {s.Draws} drawn, away {s.AwayWins} won");
        }
        return sb.ToString();
    }
}
