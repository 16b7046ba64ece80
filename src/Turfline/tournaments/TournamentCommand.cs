/*
 * Plays one tournament from start to finish without a screen and prints its fixtures and tables.
 * Run parses the arguments, swaps in an in-memory preference store, seeds the random generator,
 * loads the content through SetUp, then either lists the ids or hands over to Play. Play resolves
 * the teams, starts the tournament and steps the static PtTournament state until it is done.
 * Collect then copies that state into a Report, which ToJson or ToText renders. The preference
 * store and the objects created here are process-wide, so Run undoes both in its finally block
 * whatever the outcome.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The engine from the command line: <c>turfline tournament --list</c> and
/// <c>turfline tournament --id ID [--team TEAM] [--team2 TEAM] [--seed N] [--difficulty N] [--json]</c>.
/// Plays a whole tournament headlessly (people's fixtures are simulated like the computer's, at the
/// tournament's difficulty) with its preferences in memory, so nothing on disk changes.
/// </summary>
public static class TournamentCommand
{
    /// <summary>
    /// ExitUsage covers bad arguments as well as unknown tournament or team names; ExitFailed means
    /// the content could not be loaded or the tournament could not be played out.
    /// </summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    const string usage =
        "usage: turfline tournament --list\n" +
        "       turfline tournament --id ID [--team TEAM] [--team2 TEAM] [--seed N] [--difficulty N] [--json]";

    sealed class Options
    {
        public bool list, json;
        public string? id, team, team2;
        /// <summary>
        /// Null means the option was not given, so an explicit 0 still counts as a seed or a
        /// difficulty.
        /// </summary>
        public int? seed, difficulty;
    }

    /// <summary>Runs the command; <paramref name="args"/> may start with the word "tournament". Returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Parsing comes before any global state is touched, so this early return has nothing to
        // restore.
        var options = Parse(args, stderr);
        if (options == null) return ExitUsage;

        // The store is shared by the whole process, so the one in use is remembered and put back
        // in the finally block.
        var previousStore = Prefs.Current;
        Prefs.Use(new MemoryPreferenceStore());
        // Holds only the objects this run had to create; instances that already existed are not
        // added and so survive the clean-up.
        var created = new List<SceneObject>();
        try
        {
            // Seeding has to come before SetUp and Play, because RandomTeam draws from the same
            // generator. Without --seed the generator carries on from its current state.
            if (options.seed.HasValue) Rng.InitState(options.seed.Value);
            var matchSettings = SetUp(created);
            if (matchSettings == null)
            {
                stderr.WriteLine("error: the team catalogue or the tournament definitions could not be loaded");
                return ExitFailed;
            }
            if (options.list)
            {
                foreach (var s in matchSettings.AllSettings) stdout.WriteLine(s.id);
                return ExitOk;
            }
            return Play(options, matchSettings, stdout, stderr);
        }
        finally
        {
            // Destroys in reverse order of creation, so the match settings go before the resource
            // manager that was loaded ahead of them. The in-memory store is still active here and
            // is replaced only afterwards.
            for (int i = created.Count - 1; i >= 0; i--) Engine.DestroyImmediate(created[i]);
            Prefs.Use(previousStore);
        }
    }

    /// <summary>
    /// Returns null for any argument error, which Run turns into ExitUsage. When an option is
    /// repeated, the last value wins.
    /// </summary>
    static Options? Parse(string[] args, TextWriter stderr)
    {
        var o = new Options();
        var a = new CommandArgs(args, "tournament", stderr);
        while (a.Next())
        {
            switch (a.Option)
            {
                case "--list": o.list = true; break;
                case "--json": o.json = true; break;
                case "--id": if ((o.id = a.Value()) == null) return null; break;
                case "--team": if ((o.team = a.Value()) == null) return null; break;
                case "--team2": if ((o.team2 = a.Value()) == null) return null; break;
                case "--seed":
                    if (!a.Whole(out int seed)) return null;
                    o.seed = seed;
                    break;
                case "--difficulty":
                    if (!a.Whole(out int difficulty, 0)) return null;
                    o.difficulty = difficulty;
                    break;
                default:
                    a.Unknown(usage);
                    return null;
            }
        }
        // An id is required unless --list is given; if both are given, Run lists and ignores the
        // id.
        if (!o.list && string.IsNullOrEmpty(o.id))
        {
            stderr.WriteLine(usage);
            return null;
        }
        return o;
    }

    /// <summary>
    /// Loads only what is not there yet and records in the list what it created. Returns null when
    /// the team catalogue is missing or empty, or when no match settings instance appears.
    /// </summary>
    static PtMatchSettings? SetUp(List<SceneObject> created)
    {
        // The presence of the match settings template serves as the sign that content is already
        // registered, so a second run in the same process does not register it again.
        if (!Templates.Exists(TournamentContent.MatchSettingsPath)) Content.RegisterAll();
        if (PtResourceManager.Instance == null)
        {
            PtResourceManager.Load();
            if (PtResourceManager.Instance != null) created.Add(PtResourceManager.Instance.SceneObject);
        }
        if (PtResourceManager.Instance == null || PtResourceManager.Instance.teams.Length == 0) return null;
        if (PtMatchSettings.Instance == null)
        {
            var obj = Templates.Instantiate(TournamentContent.MatchSettingsPath);
            if (obj != null) created.Add(obj);
        }
        // Instance is read again because instantiating the template is what should have set it; if
        // it is still null, Run reports the failure.
        return PtMatchSettings.Instance;
    }

    /// <summary>
    /// Validates the names first, then plays, then prints. Nothing goes to stdout unless the
    /// tournament finished, so a failing run leaves only an error on stderr.
    /// </summary>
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
        // FindTeam is called only when the option was given, so a null result here means an
        // unknown name and not a missing option.
        if (o.team != null && (team = FindTeam(teams, o.team)) == null) return UnknownTeam(o.team, teams, stderr);
        if (o.team2 != null && (team2 = FindTeam(teams, o.team2)) == null) return UnknownTeam(o.team2, teams, stderr);
        // Both ids come back in the catalogue's own spelling, so a plain comparison also catches
        // the same team typed in different letter case.
        if (team != null && team2 != null && team == team2)
        {
            stderr.WriteLine($"error: --team and --team2 name the same team '{team}'");
            return ExitUsage;
        }
        // With only --team2 given, the first team is drawn at random from the others, so the two
        // cannot coincide.
        team ??= RandomTeam(teams, team2);
        if (team == null)
        {
            stderr.WriteLine("error: the game has no teams");
            return ExitFailed;
        }
        var players = team2 == null ? new[] { team } : new[] { team, team2 };

        if (o.difficulty.HasValue) matchSettings.matchDifficulty = o.difficulty.Value;
        if (!PtTournament.StartNewTournament(settings.id, players, null))
        {
            stderr.WriteLine($"error: the tournament '{settings.id}' could not be started");
            return ExitFailed;
        }

        // Each turn first resolves the computer's fixtures up to the next human one, then
        // simulates that one as well.
        while (PtTournament.IsTournamentActiveAndNotDone)
        {
            // Taken before both steps, so a turn that leaves the fixture index where it was is
            // reported as an error instead of looping for ever.
            int before = PtTournament.tournamentMatch;
            if (!PtTournament.EndAiMatches(true))
            {
                stderr.WriteLine($"error: fixture {PtTournament.tournamentMatch} could not be resolved");
                return ExitFailed;
            }
            // The computer's fixtures may have been the last ones, in which case there is no
            // current match left to simulate.
            if (!PtTournament.IsTournamentActiveAndNotDone) break;
            if (!PtTournament.EndCurrentMatchSimulated() || PtTournament.tournamentMatch == before)
            {
                stderr.WriteLine($"error: fixture {PtTournament.tournamentMatch} could not be resolved");
                return ExitFailed;
            }
        }
        // The loop also ends when the tournament is no longer active, so being done has to be
        // checked separately.
        if (!PtTournament.IsTournamentDone)
        {
            stderr.WriteLine($"error: the tournament '{settings.id}' ended without a result");
            return ExitFailed;
        }

        var report = Collect(settings);
        stdout.Write(o.json ? ToJson(report) : ToText(report, settings));
        return ExitOk;
    }

    /// <summary>
    /// Returns the exit code so that Play can report and leave in one statement.
    /// </summary>
    static int UnknownTeam(string name, PtTeamResource?[] teams, TextWriter stderr)
    {
        stderr.WriteLine($"error: unknown team '{name}' (known: {string.Join(", ", teams.Where(t => t != null).Select(t => t!.id))})");
        return ExitUsage;
    }

    /// <summary>
    /// Ignores case but returns the catalogue's spelling, which later comparisons rely on. Null
    /// means no such team.
    /// </summary>
    static string? FindTeam(PtTeamResource?[] teams, string name)
    {
        foreach (var t in teams)
            if (t != null && string.Equals(t.id, name, StringComparison.OrdinalIgnoreCase)) return t.id;
        return null;
    }

    /// <summary>
    /// Skips empty slots, blank ids and the excluded team; null when nobody is left.
    /// </summary>
    static string? RandomTeam(PtTeamResource?[] teams, string? exclude)
    {
        var candidates = teams.Where(t => t != null && !string.IsNullOrEmpty(t.id) && t.id != exclude).ToList();
        return candidates.Count == 0 ? null : candidates[Rng.Range(0, candidates.Count)]!.id;
    }

    // ---------------------------------------------------------------- report

    sealed record Fixture(int Index, string? Stage, int MatchDay, string? Team0, string? Team1, int Score0, int Score1);
    /// <summary>
    /// Rank starts at 1 and is the position in the source list, not something calculated from the
    /// points.
    /// </summary>
    sealed record Row(int Rank, string Team, int Played, int Won, int Drawn, int Lost, int GoalDifference, int Points);
    sealed record Table(string Name, List<Row> Rows);
    sealed record Report(string Id, string Type, string? Winner, List<Fixture> Fixtures, List<Table> Tables);

    /// <summary>
    /// Copies the finished tournament into plain records. A league yields one table and a World Cup
    /// one per group; other kinds yield none.
    /// </summary>
    static Report Collect(PtTournamentSettings settings)
    {
        // Null for tournaments without World Cup rules, which leaves the stage of each fixture
        // null and skips the group tables.
        var worldCup = settings.CustomSettings?.CustomController as IWorldCupTournament;
        var fixtures = new List<Fixture>();
        var matches = PtTournament.tournamentMatchInfos ?? Array.Empty<PtTournamentMatchInfo>();
        for (int i = 0; i < matches.Length; i++)
        {
            var m = matches[i];
            fixtures.Add(new Fixture(i, worldCup?.GetStateForMatch(i)?.ToString(), m.matchDay, m.teamId[0], m.teamId[1],
                m.teamScore[0], m.teamScore[1]));
        }

        var tables = new List<Table>();
        if (settings.type == PtTournament.tournamentTypes.logTournament)
        {
            var rows = PtTournament.Log.Select((s, i) => new Row(i + 1, s.teamId, s.tournamentLogPlayed, s.tournamentLogWon,
                s.tournamentLogDraw, s.tournamentLogLost, s.tournamentGoalDifference, s.tournamentPoints)).ToList();
            tables.Add(new Table("LEAGUE", rows));
        }
        else if (worldCup != null)
        {
            // One list is reused for all groups, so the rows must be turned into their own list
            // before the next group is read; a lazy query would see the later contents.
            var groupRows = new List<TournamentTeamStats>();
            for (int g = 0; g < PtTournament.groupsInfo.Count; g++)
            {
                worldCup.StatsController.GetGroupStats(g, groupRows);
                var rows = groupRows.Select((s, i) => new Row(i + 1, s.TeamId, s.MatchesPlayed, s.MatchesWon, s.MatchesDrawn,
                    s.MatchesLost, s.GoalDifference, s.Points)).ToList();
                tables.Add(new Table(PtTournament.groupsInfo[g].DisplayName ?? $"GROUP {g + 1}", rows));
            }
        }
        return new Report(settings.id, settings.type.ToString(), PtTournament.WinTeamId, fixtures, tables);
    }

    static string ToJson(Report r)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it; reading the stream any earlier
        // could lose the end of the JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("id", r.Id);
            w.WriteString("type", r.Type);
            // A null string is written as JSON null, so the property is present even without a
            // winner. The same holds for stage and the team ids.
            w.WriteString("winner", r.Winner);
            w.WriteStartArray("fixtures");
            foreach (var f in r.Fixtures)
            {
                w.WriteStartObject();
                w.WriteNumber("index", f.Index);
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
        // Keeps number formatting the same whatever the machine's regional settings.
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"{settings.displayName} ({r.Id}, {r.Type})");
        sb.AppendLine("Fixtures:");
        foreach (var f in r.Fixtures)
        {
            var stage = f.Stage == null ? "" : $"{f.Stage,-18}";
            // Match days are stored from 0 and shown from 1, so 0 prints as "day 1" padded to
            // seven characters. A staged fixture without a day gets seven blanks to keep the team
            // columns aligned.
            var day = f.MatchDay >= 0 ? $"day {f.MatchDay + 1,-3}" : f.Stage == null ? "" : "       ";
            sb.AppendLine(inv, $"  {f.Index,3}  {stage}{day}{f.Team0,-16} {f.Score0,2} - {f.Score1,-2} {f.Team1}");
        }
        foreach (var t in r.Tables)
        {
            sb.AppendLine();
            sb.AppendLine(t.Name);
            // The heading is spaced by hand to match the column widths in the row format below;
            // change both together.
            sb.AppendLine("   #  Team               P   W   D   L    GD  Pts");
            // Goal difference carries its sign: 3 prints as +3, -2 as -2 and zero as 0.
            foreach (var row in t.Rows)
                sb.AppendLine(inv,
                    $"  {row.Rank,2}  {row.Team,-16} {row.Played,3} {row.Won,3} {row.Drawn,3} {row.Lost,3} {row.GoalDifference,5:+0;-0;0} {row.Points,4}");
        }
        sb.AppendLine();
        sb.AppendLine(inv, $"Winner: {r.Winner}");
        return sb.ToString();
    }
}
