/*
 * Plays a whole tournament without a window and reports its fixtures, tables and winner as text or
 * JSON, or lists the tournament ids. Execute gathers the options, seeds the generator, lets SetUp
 * provide the team catalogue and match settings, then lists or calls Play. Play resolves the
 * teams, starts the tournament and steps through its fixtures until none is left. The running
 * tournament is static state in PtTournament, so Collect must run after the loop; it copies that
 * state into a Report for ToJson or ToText.
 */
using System.CommandLine;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Turfline.Platform;

namespace Turfline.Cli;

/// <summary>
/// The engine from the command line: <c>turfline tournament --list</c> and
/// <c>turfline tournament --id ID [--team TEAM] [--team2 TEAM] [--seed N] [--difficulty N] [--json]</c>.
/// Plays a whole tournament headlessly (people's fixtures are simulated like the computer's, at the
/// tournament's difficulty) with its preferences in memory, so nothing on disk changes.
/// </summary>
public sealed class TournamentCommand : ToolCommand
{
    public override string Name => "tournament";

    /// <summary>
    /// Lower than the base class's 100, so this is listed ahead of commands that keep the default.
    /// </summary>
    public override int ListingOrder => 10;

    public override string Usage =>
        "usage: turfline tournament --list\n" +
        "       turfline tournament --id ID [--team TEAM] [--team2 TEAM] [--seed N] [--difficulty N] [--json]";

    public override string Listing =>
        """
          tournament --list  list the tournament definitions
          tournament --id ID [--team TEAM] [--team2 TEAM] [--seed N] [--difficulty N] [--json]
                             play a whole tournament without a window and print its results
        """;

    /// <summary>
    /// Runs at module initialisation and adds the command to the program's set, so nothing else has
    /// to create it.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => CommandLine.Register(new TournamentCommand());

    /// <summary>
    /// The parsed words in plain form. A null seed or difficulty means the option was not given,
    /// which differs from 0.
    /// </summary>
    sealed class Options
    {
        public bool list, json;
        public string? id, team, team2;
        public int? seed, difficulty;
    }

    readonly Option<bool> listOption = Flag("--list", "list the tournament definitions");
    readonly Option<string?> idOption = Text("--id", "ID", "the tournament to play to its end");
    readonly Option<string?> teamOption = Text("--team", "TEAM", "person 1's team (a random one when left out)");
    readonly Option<string?> team2Option = Text("--team2", "TEAM", "person 2's team, for two people");
    /// <summary>
    /// The fallback 0 is not used as a seed, because Execute first asks whether the option was
    /// given.
    /// </summary>
    readonly Option<int> seedOption = Whole("--seed", "N", "seed the random generator with N", 0);
    /// <summary>
    /// The first 0 is the fallback, the second the lowest level accepted.
    /// </summary>
    readonly Option<int> difficultyOption = Whole("--difficulty", "N", "the computer's level instead of the tournament's", 0, 0);
    readonly Option<bool> jsonOption = Flag("--json", "print one JSON document");

    /// <summary>
    /// Values are looked up by these same option objects, so a new option must be added here as
    /// well as read in Execute. Help prints them in this order.
    /// </summary>
    protected override IEnumerable<Option> Define() =>
        [listOption, idOption, teamOption, team2Option, seedOption, difficultyOption, jsonOption];

    /// <summary>Runs the command; <paramref name="args"/> may start with the word "tournament". Returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => new TournamentCommand().Invoke(args, stdout, stderr);

    protected override int Execute(ParseResult parsed, ToolRun run)
    {
        // Given separates a typed value from the default: "--seed 0" yields 0, while no --seed
        // yields null and leaves the generator unseeded here.
        var options = new Options
        {
            list = parsed.GetValue(listOption), json = parsed.GetValue(jsonOption), id = parsed.GetValue(idOption),
            team = parsed.GetValue(teamOption), team2 = parsed.GetValue(team2Option),
            seed = Given(parsed, seedOption) ? parsed.GetValue(seedOption) : null,
            difficulty = Given(parsed, difficultyOption) ? parsed.GetValue(difficultyOption) : null,
        };
        // With --list an id is not needed, and is ignored if present. Otherwise a missing id ends
        // here, before anything is created.
        if (!options.list && string.IsNullOrEmpty(options.id))
        {
            run.Errors.WriteLine(Usage);
            return ExitUsage;
        }

        // Shared with SetUp, which adds to it, and with the clean-up below, which reads it only
        // when the run ends. Registering first means objects are destroyed even if SetUp gives up
        // halfway. They go newest first, so the match settings go before the resource manager.
        var created = new List<SceneObject>();
        run.OnExit(() =>
        {
            for (int i = created.Count - 1; i >= 0; i--) Engine.DestroyImmediate(created[i]);
        });
        // Must come before Play, whose random choice of team already draws from this generator.
        if (options.seed.HasValue) Rng.InitState(options.seed.Value);
        var matchSettings = SetUp(created);
        // Null stands for three cases: no resource manager, a catalogue with no teams, or no match
        // settings.
        if (matchSettings == null) return run.Failed("the team catalogue or the tournament definitions could not be loaded");
        if (options.list)
        {
            foreach (var s in matchSettings.AllSettings) run.Output.WriteLine(s.id);
            return ExitOk;
        }
        return Play(options, matchSettings, run.Output, run.Errors);
    }

    /// <summary>
    /// Creates only what the process lacks and records only what it created, so instances that were
    /// already there outlive the run.
    /// </summary>
    static PtMatchSettings? SetUp(List<SceneObject> created)
    {
        // The match settings template serves as the sign that the content has been registered.
        if (!Templates.Exists(TournamentContent.MatchSettingsPath)) Content.RegisterAll();
        if (PtResourceManager.Instance == null)
        {
            PtResourceManager.Load();
            if (PtResourceManager.Instance != null) created.Add(PtResourceManager.Instance.SceneObject);
        }
        if (PtResourceManager.Instance == null || PtResourceManager.Instance.teams.Length == 0) return null;
        if (PtMatchSettings.Instance == null)
        {
            // The settings are read from Instance, not from the new object; if instantiating does
            // not set Instance, the caller gets null.
            var obj = Templates.Instantiate(TournamentContent.MatchSettingsPath);
            if (obj != null) created.Add(obj);
        }
        return PtMatchSettings.Instance;
    }

    static int Play(Options o, PtMatchSettings matchSettings, TextWriter stdout, TextWriter stderr)
    {
        var settings = matchSettings.GetTournamentSettings(o.id);
        if (settings == null)
        {
            var known = string.Join(", ", matchSettings.AllSettings.Select(s => s.id));
            stderr.WriteLine($"error: unknown tournament id '{o.id}' (known: {known})");
            return ExitUsage;
        }
        var teams = PtResourceManager.Instance!.teams;
        string? team = null, team2 = null;
        // Empty slots in the catalogue stay as null ids, which FindTeam and UnknownTeam pass over.
        var ids = teams.Select(t => t?.id).ToArray();
        // FindTeam ignores case but returns the catalogue's spelling: "reds" becomes "Reds" if
        // that is the id. The plain comparison below therefore also catches one team typed in two
        // different cases.
        if (o.team != null && (team = FindTeam(o.team, ids)) == null) return BadUsage(UnknownTeam(o.team, ids), stderr);
        if (o.team2 != null && (team2 = FindTeam(o.team2, ids)) == null) return BadUsage(UnknownTeam(o.team2, ids), stderr);
        if (team != null && team2 != null && team == team2) return BadUsage(SameTeam("--team", "--team2", team), stderr);
        // When only --team2 is given, that team is excluded from the draw, so the two people
        // cannot share one.
        team ??= RandomTeam(teams, team2);
        if (team == null)
        {
            stderr.WriteLine("error: the game has no teams");
            return ExitFailed;
        }
        var players = team2 == null ? new[] { team } : new[] { team, team2 };

        // Set before the tournament starts; without the option the settings keep their own value.
        if (o.difficulty.HasValue) matchSettings.matchDifficulty = o.difficulty.Value;
        if (!PtTournament.StartNewTournament(settings.id, players, null))
        {
            stderr.WriteLine($"error: the tournament '{settings.id}' could not be started");
            return ExitFailed;
        }

        while (PtTournament.IsTournamentActiveAndNotDone)
        {
            // Remembered to prove progress. If a pass starts at fixture 4 and the index is still 4
            // after the simulated match, the run fails instead of looping forever.
            int before = PtTournament.tournamentMatch;
            if (!PtTournament.EndAiMatches(true))
            {
                stderr.WriteLine($"error: fixture {PtTournament.tournamentMatch} could not be resolved");
                return ExitFailed;
            }
            // EndAiMatches can bring the tournament to its end, and then there is no current
            // fixture left to simulate.
            if (!PtTournament.IsTournamentActiveAndNotDone) break;
            if (!PtTournament.EndCurrentMatchSimulated() || PtTournament.tournamentMatch == before)
            {
                stderr.WriteLine($"error: fixture {PtTournament.tournamentMatch} could not be resolved");
                return ExitFailed;
            }
        }
        // The loop also stops when the tournament is no longer active, so leaving it does not
        // prove there is a result.
        if (!PtTournament.IsTournamentDone)
        {
            stderr.WriteLine($"error: the tournament '{settings.id}' ended without a result");
            return ExitFailed;
        }

        var report = Collect(settings);
        // Write, not WriteLine, because both formats already end with a line break.
        stdout.Write(o.json ? ToJson(report) : ToText(report, settings));
        return ExitOk;
    }

    /// <summary>
    /// Play is static and gets only the writers, so this does for it what ToolRun.BadUsage does for
    /// a run.
    /// </summary>
    static int BadUsage(string message, TextWriter stderr)
    {
        stderr.WriteLine("error: " + message);
        return ExitUsage;
    }

    static string? RandomTeam(PtTeamResource?[] teams, string? exclude)
    {
        // Slots without a team or id are skipped. With no candidates left the result is null and
        // nothing is drawn; otherwise the index relies on Range excluding its upper bound.
        var candidates = teams.Where(t => t != null && !string.IsNullOrEmpty(t.id) && t.id != exclude).ToList();
        return candidates.Count == 0 ? null : candidates[Rng.Range(0, candidates.Count)]!.id;
    }

    // ---------------------------------------------------------------- report

    sealed record Fixture(int Index, string? Stage, int MatchDay, string? Team0, string? Team1, int Score0, int Score1);
    sealed record Row(int Rank, string Team, int Played, int Won, int Drawn, int Lost, int GoalDifference, int Points);
    sealed record Table(string Name, List<Row> Rows);
    sealed record Report(string Id, string Type, string? Winner, List<Fixture> Fixtures, List<Table> Tables);

    static Report Collect(PtTournamentSettings settings)
    {
        // Null when there are no custom settings or the controller is of another kind; fixtures
        // then have no stage and no group tables are made.
        var worldCup = settings.CustomSettings?.CustomController as IWorldCupTournament;
        var fixtures = new List<Fixture>();
        var matches = PtTournament.tournamentMatchInfos ?? Array.Empty<PtTournamentMatchInfo>();
        for (int i = 0; i < matches.Length; i++)
        {
            var m = matches[i];
            // The position in the array is both the printed index and the key for the stage
            // lookup, so it starts at 0.
            fixtures.Add(new Fixture(i, worldCup?.GetStateForMatch(i)?.ToString(), m.matchDay, m.teamId[0], m.teamId[1],
                m.teamScore[0], m.teamScore[1]));
        }

        var tables = new List<Table>();
        // The league type is tested first. A tournament that is neither this type nor a world cup
        // gets an empty list of tables.
        if (settings.type == PtTournament.tournamentTypes.logTournament)
        {
            // Rank is simply the place in the list, so it is right only while Log is in table
            // order; the group rows below work the same way.
            var rows = PtTournament.Log.Select((s, i) => new Row(i + 1, s.teamId, s.tournamentLogPlayed, s.tournamentLogWon,
                s.tournamentLogDraw, s.tournamentLogLost, s.tournamentGoalDifference, s.tournamentPoints)).ToList();
            tables.Add(new Table("LEAGUE", rows));
        }
        else if (worldCup != null)
        {
            // One list is refilled for each group. ToList must copy the rows at once, since a lazy
            // query would later read another group's figures.
            var groupRows = new List<TournamentTeamStats>();
            for (int g = 0; g < PtTournament.groupsInfo.Count; g++)
            {
                worldCup.StatsController.GetGroupStats(g, groupRows);
                var rows = groupRows.Select((s, i) => new Row(i + 1, s.TeamId, s.MatchesPlayed, s.MatchesWon, s.MatchesDrawn,
                    s.MatchesLost, s.GoalDifference, s.Points)).ToList();
                // A group without a display name is numbered from 1, so index 0 becomes "GROUP 1".
                tables.Add(new Table(PtTournament.groupsInfo[g].DisplayName ?? $"GROUP {g + 1}", rows));
            }
        }
        return new Report(settings.id, settings.type.ToString(), PtTournament.WinTeamId, fixtures, tables);
    }

    static string ToJson(Report r)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("id", r.Id);
            w.WriteString("type", r.Type);
            w.WriteString("winner", r.Winner);
            w.WriteStartArray("fixtures");
            foreach (var f in r.Fixtures)
            {
                w.WriteStartObject();
                w.WriteNumber("index", f.Index);
                // A missing stage is written as null, so the key is present in each fixture; the
                // winner is handled the same way.
                w.WriteString("stage", f.Stage);
                w.WriteNumber("matchDay", f.MatchDay);
                w.WriteString("team0", f.Team0);
                w.WriteString("team1", f.Team1);
                w.WriteNumber("score0", f.Score0);
                w.WriteNumber("score1", f.Score1);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("tables");
            foreach (var t in r.Tables)
            {
                w.WriteStartObject();
                w.WriteString("name", t.Name);
                w.WriteStartArray("rows");
                foreach (var row in t.Rows)
                {
                    w.WriteStartObject();
                    w.WriteNumber("rank", row.Rank);
                    w.WriteString("team", row.Team);
                    w.WriteNumber("played", row.Played);
                    w.WriteNumber("won", row.Won);
                    w.WriteNumber("drawn", row.Drawn);
                    w.WriteNumber("lost", row.Lost);
                    w.WriteNumber("goalDifference", row.GoalDifference);
                    w.WriteNumber("points", row.Points);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    static string ToText(Report r, PtTournamentSettings settings)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"{settings.displayName} ({r.Id}, {r.Type})");
        sb.AppendLine("Fixtures:");
        foreach (var f in r.Fixtures)
        {
            var stage = f.Stage == null ? "" : $"{f.Stage,-18}";
            // Match days count from 0 and a negative one means none. Day 0 prints as "day 1"
            // padded to seven characters, and a staged fixture without a day gets seven spaces to
            // keep the columns in line. With neither, the column is dropped.
            var day = f.MatchDay >= 0 ? $"day {f.MatchDay + 1,-3}" : f.Stage == null ? "" : "       ";
            sb.AppendLine(inv, $"  {f.Index,3}  {stage}{day}{f.Team0,-16} {f.Score0,2} - {f.Score1,-2} {f.Team1}");
        }
        foreach (var t in r.Tables)
        {
            sb.AppendLine();
            sb.AppendLine(t.Name);
            // The spacing matches the field widths in the row format below, so change both
            // together.
            sb.AppendLine("   #  Team               P   W   D   L    GD  Pts");
            // The goal difference has a format for each sign: 3 prints as +3, -2 as -2 and 0 as 0.
            foreach (var row in t.Rows)
                sb.AppendLine(inv,
                    $"  {row.Rank,2}  {row.Team,-16} {row.Played,3} {row.Won,3} {row.Drawn,3} {row.Lost,3} {row.GoalDifference,5:+0;-0;0} {row.Points,4}");
        }
        sb.AppendLine();
        sb.AppendLine(inv, $"Winner: {r.Winner}");
        return sb.ToString();
    }
}
