/*
 * Checks an action word, loads a replay file, then prints its header as JSON, replays it to
 * compare state hashes, or times a seek through it. ToolCommand.Run calls Execute once the words
 * have parsed and in-memory preferences are in place, and afterwards runs the clean-ups and
 * restores the log sink. The info action only reads the loaded data and returns early. The verify
 * and seek actions run a match in this process, so the log is silenced and a reset of static state
 * registered before either starts.
 */
using System.CommandLine;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Turfline.Platform;

namespace Turfline.Cli;

/// <summary>
/// <c>turfline replay info FILE</c> prints a replay's header and result as JSON;
/// <c>turfline replay verify FILE</c> plays it without a window and checks every state hash it
/// holds, exit code 1 naming the first frame that differs.
/// </summary>
public sealed class ReplayCommand : ToolCommand
{
    public override string Name => "replay";

    public override string Usage => "usage: turfline replay info FILE\n       turfline replay verify FILE\n       turfline replay seek FILE";

    public override string Listing =>
        """
          replay info FILE | replay verify FILE | replay seek FILE
                             print a replay's header and result as JSON, play it and check its hashes,
                             or time a seek to 10 s before its last goal
        """;

    /// <summary>
    /// The runtime calls this when the module is initialised, so the command is registered without
    /// other code naming the class.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => CommandLine.Register(new ReplayCommand());

    readonly Argument<string> action = new("ACTION") { Description = "info or verify" };
    readonly Argument<string> file = new("FILE") { Description = "the replay file" };

    protected override IEnumerable<Option> Define() => [];

    /// <summary>
    /// Words bind by place: the first goes to the action and the second to the file, so this order
    /// must match the usage text.
    /// </summary>
    protected override IEnumerable<Argument> Arguments() => [action, file];

    protected override int Execute(ParseResult parsed, ToolRun run)
    {
        string what = parsed.GetValue(action) ?? "";
        string path = parsed.GetValue(file) ?? "";
        // The action is checked before the file is opened, so a misspelt one gives exit code 2
        // even if the file is missing. Case counts: "Info" is refused.
        if (what is not ("info" or "verify" or "seek"))
        {
            run.Errors.WriteLine($"error: unknown replay action '{what}' (info, verify or seek)");
            run.Errors.WriteLine(Usage);
            return ExitUsage;
        }
        Turfline.Replays.Replay replay;
        try { replay = ReplayStore.Load(path); }
        catch (ReplayFormatException e) { return run.Failed($"{path}: {e.Message}"); }

        if (what == "info")
        {
            run.Output.WriteLine(Info(replay));
            return ExitOk;
        }
        Log.Sink = _ => { };
        // Registered before the match starts, so the reset also happens when it fails or throws.
        // Clean-ups run before Run puts back the preferences and log sink, so the reset still sees
        // the in-memory store.
        run.OnExit(() => StaticState.ResetAll());
        if (what == "seek") return Seek(replay, run);
        ReplayCheck check;
        try { check = ReplayPlayback.Verify(replay); }
        catch (Exception e) when (e is ReplayFormatException or InvalidOperationException)
        {
            return run.Failed($"{path}: {e.Message}");
        }
        // Both outcomes use the check's own message: a difference goes to the error writer with
        // exit code 1, agreement to the output with 0.
        if (!check.Same) return run.Failed($"{path}: {check.Message}");
        run.Output.WriteLine(check.Message);
        return ExitOk;
    }

    /// <summary>Plays the replay from its launch, undrawn, to 10 s before its last goal (its end without one), as the viewer seeks.</summary>
    static int Seek(Turfline.Replays.Replay r, ToolRun run)
    {
        var goals = r.Events.Where(e => e.Kind == ReplayEventKind.goal).ToList();
        // Seconds become frames at 60 a second. With 10 s, a last goal at frame 3000 gives 2400,
        // and one at frame 400 is held at 0. Without goals, 5400 frames give 5399. The last goal
        // is the last in list order.
        int target = goals.Count > 0 ? Math.Max(0, goals[^1].Frame - (int)(ReplayViewer.highlightBefore * 60)) : Math.Max(0, r.Frames - 1);
        // Started before the session is made, so the time includes the launch but not loading the
        // file.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var session = new HeadlessSession();
        ReplayPlayback.Launch(session, r);
        // The limit stops a match that never gets past the target; the launch frames are added
        // because the run starts from the launch.
        if (!session.RunUntil(() => MatchInputs.Frame > target, r.Frames + HeadlessSession.launchFrames))
            return run.Failed($"the replay's match never reached frame {target}");
        clock.Stop();
        run.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seek to frame {target} of {r.Frames} ({ReplayViewer.Clock(target)}): {clock.Elapsed.TotalMilliseconds:0} ms"));
        return ExitOk;
    }

    /// <summary>The header and result as one JSON object.</summary>
    public static string Info(Turfline.Replays.Replay r)
    {
        using var ms = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes, which must
        // happen before the stream is read. The relaxed encoder keeps accented letters readable
        // instead of escaping them.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", r.FormatVersion);
            w.WriteNumber("playRevision", r.PlayRevisionOf);
            w.WriteString("gameVersion", r.GameVersion);
            w.WriteString("recorded", DateTimeOffset.FromUnixTimeSeconds(r.RecordedAt).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            var s = r.Setup;
            w.WriteStartObject("setup");
            w.WriteString("kind", s.Kind.ToString());
            w.WriteString("team1", s.Team1);
            w.WriteString("team2", s.Team2);
            w.WriteString("input1", s.Input1.ToString());
            w.WriteString("input2", s.Input2.ToString());
            w.WriteString("ball", s.Ball);
            w.WriteString("field", s.Field);
            w.WriteNumber("minutes", s.Minutes);
            w.WriteNumber("difficulty", s.Difficulty);
            w.WriteBoolean("needsWinner", s.NeedsWinner);
            // Without a seed the key is left out rather than written as null.
            if (s.Seed is int seed) w.WriteNumber("seed", seed);
            w.WriteEndObject();
            w.WriteString("home", r.Team1Id);
            w.WriteString("away", r.Team2Id);
            w.WriteStartArray("score");
            w.WriteNumberValue(r.Score1);
            w.WriteNumberValue(r.Score2);
            w.WriteEndArray();
            w.WriteNumber("frames", r.Frames);
            w.WriteNumber("seconds", Math.Round(r.Frames / 60.0, 2));
            w.WriteStartArray("goals");
            foreach (var e in r.Events)
            {
                if (e.Kind != ReplayEventKind.goal) continue;
                w.WriteStartObject();
                w.WriteNumber("team", e.Side);
                w.WriteNumber("minute", e.Minute);
                w.WriteString("scorer", e.Text);
                w.WriteNumber("frame", e.Frame);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // A pause event carries its length in ticks in Minute, not a match minute. Pauses of
            // 90 and 30 give 2 pauses and 120 ticks, written as 2 seconds.
            int pauses = 0, pausedTicks = 0;
            foreach (var e in r.Events)
                if (e.Kind == ReplayEventKind.pause) { pauses++; pausedTicks += e.Minute; }
            w.WriteNumber("pauses", pauses);
            w.WriteNumber("pausedSeconds", Math.Round(pausedTicks / 60.0, 2));
            w.WriteNumber("choices", r.Choices.Count);
            w.WriteNumber("hashes", r.Hashes.Count);
            // Written as text padded to 16 hex digits, so 255 becomes 00000000000000ff; as a JSON
            // number, a large value could lose digits in readers that use doubles.
            w.WriteString("finalHash", r.FinalHash.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
