using System.Globalization;
using Turfline.Platform;

namespace Turfline;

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
/// The program's command line: options for the game itself, and sub-commands named by a first
/// word. Game code adds a sub-command by putting it in <see cref="Commands"/> before
/// <see cref="Run"/>; it gets the words after its name and the output and error writers,
/// and returns the exit code.
/// </summary>
public static class CommandLine
{
    public const int usageExitCode = 2;

    public static readonly Dictionary<string, Func<string[], TextWriter, TextWriter, int>> Commands = new(StringComparer.Ordinal);

    public const string usage =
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
          --demo             open the demo pitch instead of the menus
          --pitch ID         open a stadium's pitch (green, red or blue) with a ball to kick, no match
          --test-match       with --pitch: the pitch starts a test match with the debug overlay on (F3)
          --perf-report PATH write frame times and draw calls as JSON to PATH on exit
          --debug            the debug keys (F3 overlay, F9 shot, F10 drop) work in every match too
          --help             show this text

        Commands:
          tournament --list  list the tournament definitions
          tournament --id ID [--team TEAM] [--team2 TEAM] [--seed N] [--difficulty N] [--json]
                             play a whole tournament without a window and print its results
          match [--home ID] [--away ID] [--seed N] [--minutes M] [--difficulty D] [--field ID]
                [--json] [--count N] [--jobs J]
                             play computer matches without a window and print results and statistics
          audio-report WAV [--events FILE] [--json]
                             measure a recording: loudness, stereo width, repeats; with the event log,
                             the crowd by the ball's place, build-up, roar, and each effect's peak and spectrum
        """;

    public static void Reset() => Commands.Clear();

    /// <summary>Reads the options; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    options.headless = true;
                    break;
                case "--spectate":
                    options.spectate = true;
                    break;
                case "--demo":
                    options.demo = true;
                    break;
                case "--test-match":
                    options.testMatch = true;
                    break;
                case "--debug":
                    options.debug = true;
                    break;
                case "--help" or "-h":
                    options.help = true;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var framesText, out error)) return false;
                    if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{framesText}'";
                        return false;
                    }
                    options.frames = frames;
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out var seedText, out error)) return false;
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, not '{seedText}'";
                        return false;
                    }
                    options.seed = seed;
                    break;
                case "--pitch":
                    if (!TryValue(args, ref i, out var pitchText, out error)) return false;
                    var field = Array.Find(AppContent.fields, f => string.Equals(f.id, pitchText, StringComparison.OrdinalIgnoreCase));
                    if (field == null)
                    {
                        error = $"unknown stadium '{pitchText}' (known: {string.Join(", ", AppContent.fields.Select(f => f.id))})";
                        return false;
                    }
                    options.pitch = field.sceneName;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var shot, out error)) return false;
                    options.screenshotPath = shot;
                    break;
                case "--perf-report":
                    if (!TryValue(args, ref i, out var report, out error)) return false;
                    options.perfReportPath = report;
                    break;
                case "--prefs":
                    if (!TryValue(args, ref i, out var prefs, out error)) return false;
                    options.prefsPath = prefs;
                    break;
                case "--record-audio":
                    if (!TryValue(args, ref i, out var wav, out error)) return false;
                    options.recordAudioPath = wav;
                    break;
                case "--event-log":
                    if (!TryValue(args, ref i, out var events, out error)) return false;
                    options.eventLogPath = events;
                    break;
                default:
                    error = a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'";
                    return false;
            }
        }
        if ((options.demo ? 1 : 0) + (options.pitch != null ? 1 : 0) + (options.spectate ? 1 : 0) > 1)
        {
            error = "--demo, --pitch and --spectate each choose what opens; use one of them";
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

    static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        string option = args[i];
        // A following option is a forgotten value, not a value.
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value";
            return false;
        }
        value = args[++i];
        error = "";
        return true;
    }

    /// <summary>
    /// Runs what the command line asks: a sub-command, the usage text, the headless game, or the
    /// windowed game through <paramref name="runWindow"/>. Returns the exit code.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> runWindow, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        GameBoot.RegisterCommands();
        if (args.Length > 0 && args[0].Length > 0 && !args[0].StartsWith('-'))
        {
            if (Commands.TryGetValue(args[0], out var command)) return command(args[1..], output, errors);
            errors.WriteLine($"turfline: unknown command '{args[0]}'");
            errors.WriteLine(usage);
            return usageExitCode;
        }
        if (!TryParse(args, out var options, out var error))
        {
            errors.WriteLine($"turfline: {error}");
            errors.WriteLine(usage);
            return usageExitCode;
        }
        if (options.help)
        {
            output.WriteLine(usage);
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
