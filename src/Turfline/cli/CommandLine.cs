using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Turfline.Platform;

namespace Turfline.Cli;

/// <summary>What the command line asked for when it named no sub-command.</summary>
public sealed class LaunchOptions
{
    /// <summary>Run without a window, a fixed frame time per frame.</summary>
    public bool headless;
    /// <summary>Quit after this many frames; none runs until the game quits.</summary>
    public int? frames;
    /// <summary>PNG of the last frame before quitting (window only).</summary>
    public string? screenshotPath;
    public int? seed;
    /// <summary>Preference file to use in place of the default one.</summary>
    public string? prefsPath;
    /// <summary>Start a spectator match as soon as the main menu is reached.</summary>
    public bool spectate;
    /// <summary>A replay to watch as soon as the main menu is reached.</summary>
    public string? replayPath;
    /// <summary>Open the demo pitch instead of the game's start-up flow.</summary>
    public bool demo;
    /// <summary>Stadium id whose pitch opens without a match (ball and debug keys only).</summary>
    public string? pitch;
    /// <summary>With <see cref="pitch"/>: the pitch starts a test match of two stand-in teams with the debug overlay on.</summary>
    public bool testMatch;
    /// <summary>WAV file that receives the game's own mix of everything it plays.</summary>
    public string? recordAudioPath;
    /// <summary>Text log of what the recorded sounds belong to (ball, shots, goals, every one-shot), by recording frame.</summary>
    public string? eventLogPath;
    /// <summary>JSON performance report written on exit (frame times, draw and GL calls).</summary>
    public string? perfReportPath;
    /// <summary>The debug keys and overlay work in every match, not only on a pitch or in a test match.</summary>
    public bool debug;
    public bool help;
}

/// <summary>
/// The program's command line, parsed with System.CommandLine: options for the game itself, and
/// sub-commands (<see cref="ToolCommand"/>) named by a first word. A sub-command registers
/// itself with <see cref="Register"/>; the usage lists every registered one.
/// </summary>
public static class CommandLine
{
    public const int usageExitCode = ToolCommand.ExitUsage;

    // The registered sub-commands by name; tools are code, not state, so no reset clears them.
    [KeptAcrossResets] static readonly SortedDictionary<string, ToolCommand> tools = new(StringComparer.Ordinal);

    /// <summary>Adds a sub-command; a later one of the same name replaces the earlier.</summary>
    public static void Register(ToolCommand tool)
    {
        lock (tools) tools[tool.Name] = tool;
    }

    internal static void Unregister(string name)
    {
        lock (tools) tools.Remove(name);
    }

    public static IReadOnlyCollection<ToolCommand> Tools
    {
        get
        {
            lock (tools) return tools.Values.OrderBy(t => t.ListingOrder).ThenBy(t => t.Name, StringComparer.Ordinal).ToArray();
        }
    }

    const string optionsUsage =
        """
        Usage: turfline [options]
               turfline <command> [arguments]

        Options:
          --headless         run without a window
          --frames N         quit after N frames
          --screenshot PATH  save the last frame as a PNG before quitting (needs a window)
          --seed N           seed the random generator with N
          --record-audio PATH  write the game's sound mix to PATH as a 48 kHz stereo WAV file
          --event-log PATH   with --record-audio: log the ball, shots, goals and every sound by frame to PATH
          --prefs PATH       keep preferences in PATH instead of the default file
          --spectate         start a computer-against-computer match from the main menu
          --replay FILE      watch a replay as soon as the main menu is reached
          --demo             open the demo pitch instead of the menus
          --pitch ID         open a stadium's pitch (green, red or blue) with a ball to kick, no match
          --test-match       with --pitch: the pitch starts a test match with the debug overlay on (F3)
          --perf-report PATH write frame times and draw calls as JSON to PATH on exit
          --debug            the debug keys (F3 overlay, F9 shot, F10 drop) work in every match too
          --help             show this text

        Commands:
        """;

    /// <summary>The program's usage: its options and what each registered sub-command does.</summary>
    public static string Usage => optionsUsage + "\n" + string.Join("\n", Tools.Select(t => t.Listing));

    // No response files, no directives, no version option: every word means what the usage says.
    internal static readonly ParserConfiguration parserConfiguration = new() { ResponseFileTokenReplacer = null };

    /// <summary>A root command with only the help option.</summary>
    internal static RootCommand BareRoot()
    {
        var root = new RootCommand();
        root.Directives.Clear();
        for (int i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        return root;
    }

    sealed class RootOptions
    {
        public readonly Option<bool> headless = Flag("--headless"), spectate = Flag("--spectate"), demo = Flag("--demo"),
            testMatch = Flag("--test-match"), debug = Flag("--debug");
        public readonly Option<int> frames = WholeOption("--frames", "N", "", 0, 1);
        public readonly Option<int> seed = WholeOption("--seed", "N", "", 0);
        public readonly Option<string?> pitch = TextOption("--pitch", "ID", "", emptyIsMissing: true);
        public readonly Option<string?> screenshot = TextOption("--screenshot", "PATH", "", emptyIsMissing: true);
        public readonly Option<string?> perfReport = TextOption("--perf-report", "PATH", "", emptyIsMissing: true);
        public readonly Option<string?> prefs = TextOption("--prefs", "PATH", "", emptyIsMissing: true);
        public readonly Option<string?> recordAudio = TextOption("--record-audio", "PATH", "", emptyIsMissing: true);
        public readonly Option<string?> eventLog = TextOption("--event-log", "PATH", "", emptyIsMissing: true);
        public readonly Option<string?> replay = TextOption("--replay", "FILE", "", emptyIsMissing: true);

        public readonly RootCommand root = BareRoot();

        public RootOptions()
        {
            pitch.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && FieldOf(r.Tokens[^1].Value) == null)
                    r.AddError($"unknown stadium '{r.Tokens[^1].Value}' (known: {string.Join(", ", AppContent.fields.Select(f => f.id))})");
            });
            foreach (var o in new Option[] { headless, spectate, demo, testMatch, debug, frames, seed, pitch, screenshot, perfReport, prefs, recordAudio, eventLog, replay })
                root.Options.Add(o);
            foreach (var tool in Tools) root.Subcommands.Add(tool.Build());
            // The game itself runs when no sub-command is named.
            root.SetAction(_ => 0);
        }

        static Option<bool> Flag(string name) => new(name) { Arity = ArgumentArity.Zero };
    }

    static PtFieldSceneResource? FieldOf(string id) =>
        Array.Find(AppContent.fields, f => string.Equals(f.id, id, StringComparison.OrdinalIgnoreCase));

    /// <summary>Reads the options; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        var r = new RootOptions();
        return TryRead(r, r.root.Parse(args, parserConfiguration), out options, out error);
    }

    static bool TryRead(RootOptions r, ParseResult parsed, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        if (parsed.Errors.Count > 0)
        {
            error = FirstError(parsed).message;
            return false;
        }
        options.headless = parsed.GetValue(r.headless);
        options.spectate = parsed.GetValue(r.spectate);
        options.demo = parsed.GetValue(r.demo);
        options.testMatch = parsed.GetValue(r.testMatch);
        options.debug = parsed.GetValue(r.debug);
        options.help = AskedForHelp(parsed);
        if (Given(parsed, r.frames)) options.frames = parsed.GetValue(r.frames);
        if (Given(parsed, r.seed)) options.seed = parsed.GetValue(r.seed);
        if (parsed.GetValue(r.pitch) is { } pitch) options.pitch = FieldOf(pitch)!.sceneName;
        options.screenshotPath = parsed.GetValue(r.screenshot);
        options.perfReportPath = parsed.GetValue(r.perfReport);
        options.prefsPath = parsed.GetValue(r.prefs);
        options.recordAudioPath = parsed.GetValue(r.recordAudio);
        options.eventLogPath = parsed.GetValue(r.eventLog);
        options.replayPath = parsed.GetValue(r.replay);

        if ((options.demo ? 1 : 0) + (options.pitch != null ? 1 : 0) + (options.spectate ? 1 : 0) + (options.replayPath != null ? 1 : 0) > 1)
        {
            error = "--demo, --pitch, --spectate and --replay each choose what opens; use one of them";
            return false;
        }
        if (options.eventLogPath != null && options.recordAudioPath == null)
        {
            error = "--event-log needs --record-audio: its frames are the recording's";
            return false;
        }
        if (options.testMatch && options.pitch == null)
        {
            error = "--test-match needs --pitch to say which pitch opens";
            return false;
        }
        if (options.headless && options.screenshotPath != null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return false;
        }
        return true;
    }

    internal static bool Given(ParseResult parsed, Option option) => parsed.GetResult(option) is { Implicit: false };

    internal static bool AskedForHelp(ParseResult parsed) => parsed.Action is System.CommandLine.Help.HelpAction;

    /// <summary>The first thing wrong with the words, in the game's words; whether it was a word the command does not know.</summary>
    internal static (string message, bool unknown) FirstError(ParseResult parsed)
    {
        // The options' own messages first: they are in the game's words.
        foreach (var e in parsed.Errors)
            if (e.SymbolResult is OptionResult or ArgumentResult) return (e.Message, false);
        if (parsed.UnmatchedTokens.Count > 0)
        {
            string word = parsed.UnmatchedTokens[0];
            bool first = parsed.Tokens.Count > 0 && parsed.Tokens[0].Value == word && parsed.CommandResult.Command is RootCommand;
            if (first && !word.StartsWith('-')) return ($"unknown command '{word}'", true);
            // A sub-command takes options only: any other word is one it does not know.
            bool program = parsed.CommandResult.Command is RootCommand;
            return (!program || word.StartsWith('-') ? $"unknown option '{word}'" : $"unexpected argument '{word}'", true);
        }
        return (parsed.Errors[0].Message, false);
    }

    /// <summary>A text option; a following option (or, where <paramref name="emptyIsMissing"/>, an empty word) is a forgotten value.</summary>
    internal static Option<string?> TextOption(string name, string helpName, string description, bool emptyIsMissing)
    {
        // Named again, the last value counts; each naming takes one word.
        var option = new Option<string?>(name)
        {
            Description = description, HelpName = helpName, Arity = ArgumentArity.ZeroOrMore,
            CustomParser = r => r.Tokens.Count == 0 ? null : r.Tokens[^1].Value,
        };
        option.Validators.Add(r =>
        {
            if (r.Implicit) return;
            if (r.Tokens.Count == 0 || r.Tokens[^1].Value.StartsWith("--", StringComparison.Ordinal) ||
                (emptyIsMissing && r.Tokens[^1].Value.Length == 0))
                r.AddError(name + " needs a value");
        });
        return option;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, told in the game's words when it is not.</summary>
    internal static Option<int> WholeOption(string name, string helpName, string description, int fallback, int min = int.MinValue,
        int max = int.MaxValue)
    {
        var option = new Option<int>(name)
        {
            Description = description, HelpName = helpName, Arity = ArgumentArity.ZeroOrMore, DefaultValueFactory = _ => fallback,
        };
        option.CustomParser = r =>
        {
            if (r.Tokens.Count == 0) return fallback;
            string v = r.Tokens[^1].Value;
            if (v.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError(name + " needs a value");
                return fallback;
            }
            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
                return n;
            r.AddError(max == int.MaxValue && min == int.MinValue
                ? $"{name} needs a whole number, not '{v}'"
                : max == int.MaxValue
                    ? $"{name} needs a whole number of at least {min}, not '{v}'"
                    : $"{name} needs a whole number from {min} to {max}, not '{v}'");
            return fallback;
        };
        option.Validators.Add(r =>
        {
            if (!r.Implicit && r.Tokens.Count == 0) r.AddError(name + " needs a value");
        });
        return option;
    }

    /// <summary>
    /// Runs what the command line asks: a sub-command, the usage text, the headless game, or the
    /// windowed game through <paramref name="runWindow"/>. Returns the exit code.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> runWindow, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var r = new RootOptions();
        var parsed = r.root.Parse(args, parserConfiguration);
        if (parsed.CommandResult.Command is not RootCommand)
        {
            var tool = Tools.First(t => t.Name == parsed.CommandResult.Command.Name);
            return tool.Run(parsed, output, errors);
        }
        if (!TryRead(r, parsed, out var options, out var error))
        {
            errors.WriteLine($"turfline: {error}");
            errors.WriteLine(Usage);
            return usageExitCode;
        }
        if (options.help)
        {
            output.WriteLine(Usage);
            return 0;
        }
        // A device, a FIFO or a folder named as the preference file is refused before anything opens it.
        if (JsonFilePreferenceStore.UnusablePath(options.prefsPath ?? PreferencePaths.DefaultFile()) is string unusable)
        {
            errors.WriteLine($"turfline: {unusable}; name a regular file with --prefs PATH");
            return usageExitCode;
        }
        return options.headless ? GameBoot.RunHeadless(options) : runWindow(options);
    }
}
