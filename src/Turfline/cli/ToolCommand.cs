using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Turfline.Platform;

namespace Turfline.Cli;

/// <summary>
/// A sub-command of the program (<c>turfline NAME [options]</c>): one class in a file of its own
/// that says its name, usage and options and runs; it joins the program by registering itself
/// with <see cref="CommandLine.Register"/> from a module initialiser. The skeleton parses its
/// words (System.CommandLine), tells a bad one in one "error:" line with exit code
/// <see cref="ExitUsage"/>, prints its help for <c>--help</c>, keeps preferences in memory while
/// it runs and undoes whatever the run asked it to undo, whatever happens.
/// </summary>
public abstract class ToolCommand
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    /// <summary>The first word that names the command.</summary>
    public abstract string Name { get; }

    /// <summary>The command's usage, as "usage: turfline NAME …" lines.</summary>
    public abstract string Usage { get; }

    /// <summary>What the program's own usage says of the command under "Commands:".</summary>
    public abstract string Listing { get; }

    /// <summary>Where the program's usage lists the command: lower first, then by name.</summary>
    public virtual int ListingOrder => 100;

    /// <summary>The command's options, made once per parse.</summary>
    protected abstract IEnumerable<Option> Define();

    /// <summary>The words the command takes by place rather than by name (none unless it says).</summary>
    protected virtual IEnumerable<Argument> Arguments() => [];

    /// <summary>Runs the parsed command; returns the exit code.</summary>
    protected abstract int Execute(ParseResult parsed, ToolRun run);

    /// <summary>The System.CommandLine command this tool parses with.</summary>
    internal Command Build()
    {
        var command = new Command(Name) { TreatUnmatchedTokensAsErrors = true };
        foreach (var o in Define()) command.Options.Add(o);
        foreach (var a in Arguments()) command.Arguments.Add(a);
        return command;
    }

    /// <summary>Runs the command on its words (which may start with its name), writing to the given writers.</summary>
    public int Invoke(string[] args, TextWriter output, TextWriter errors)
    {
        var root = CommandLine.BareRoot();
        var command = Build();
        root.Subcommands.Add(command);
        string[] words = args.Length > 0 && args[0] == Name ? args : [Name, .. args];
        var parsed = root.Parse(words, CommandLine.parserConfiguration);
        return Run(parsed, output, errors);
    }

    internal int Run(ParseResult parsed, TextWriter output, TextWriter errors)
    {
        if (parsed.Errors.Count > 0)
        {
            var (message, unknown) = CommandLine.FirstError(parsed);
            errors.WriteLine("error: " + message);
            if (unknown) errors.WriteLine(Usage);
            return ExitUsage;
        }
        if (CommandLine.AskedForHelp(parsed))
        {
            output.WriteLine(Help(parsed.CommandResult.Command));
            return ExitOk;
        }
        var run = new ToolRun(output, errors);
        var previousStore = Prefs.Current;
        var previousSink = Log.Sink;
        Prefs.Use(new MemoryPreferenceStore());
        try
        {
            return Execute(parsed, run);
        }
        finally
        {
            run.CleanUp();
            Prefs.Use(previousStore);
            Log.Sink = previousSink;
        }
    }

    /// <summary>The usage and every option with what it does.</summary>
    string Help(Command command)
    {
        var lines = new List<string> { Usage, "", "Options:" };
        foreach (var o in command.Options)
        {
            if (o.Hidden || o is System.CommandLine.Help.HelpOption) continue;
            string left = o.Name + (o.Arity.MaximumNumberOfValues > 0 && o.HelpName != null ? " " + o.HelpName : "");
            lines.Add($"  {left,-20} {o.Description}");
        }
        lines.Add($"  {"--help",-20} show this text");
        return string.Join("\n", lines);
    }

    // ---------------------------------------------------------------- shared options

    /// <summary>An on/off option.</summary>
    protected static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A text option; a following option is a forgotten value.</summary>
    protected static Option<string?> Text(string name, string helpName, string description) =>
        CommandLine.TextOption(name, helpName, description, emptyIsMissing: false);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, with the game's own messages.</summary>
    protected static Option<int> Whole(string name, string helpName, string description, int fallback,
        int min = int.MinValue, int max = int.MaxValue) =>
        CommandLine.WholeOption(name, helpName, description, fallback, min, max);

    /// <summary>Whether the words named <paramref name="option"/> (rather than its default standing in).</summary>
    protected static bool Given(ParseResult parsed, Option option) => CommandLine.Given(parsed, option);

    /// <summary>The id of <paramref name="name"/> among <paramref name="ids"/>, ignoring case; null when none is.</summary>
    public static string? FindTeam(string name, IEnumerable<string?> ids)
    {
        foreach (var id in ids)
            if (id != null && string.Equals(id, name, StringComparison.OrdinalIgnoreCase)) return id;
        return null;
    }

    /// <summary>The one message for a team that is not there: the name and the teams that are.</summary>
    public static string UnknownTeam(string name, IEnumerable<string?> ids) =>
        $"unknown team '{name}' (known: {string.Join(", ", ids.Where(i => i != null))})";

    /// <summary>The same team named twice.</summary>
    public static string SameTeam(string first, string second, string id) => $"{first} and {second} name the same team '{id}'";

    internal static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One run of a tool: its writers, its failures, and what to undo when it ends.</summary>
public sealed class ToolRun(TextWriter output, TextWriter errors)
{
    readonly List<Action> cleanUps = new();

    public TextWriter Output { get; } = output;
    public TextWriter Errors { get; } = errors;

    /// <summary>Undone when the run ends, last first, whatever happens.</summary>
    public void OnExit(Action cleanUp) => cleanUps.Add(cleanUp);

    /// <summary>Tells a failed run in one "error:" line; its exit code.</summary>
    public int Failed(string message)
    {
        Errors.WriteLine("error: " + message);
        return ToolCommand.ExitFailed;
    }

    /// <summary>Tells a bad argument found while running in one "error:" line; its exit code.</summary>
    public int BadUsage(string message)
    {
        Errors.WriteLine("error: " + message);
        return ToolCommand.ExitUsage;
    }

    internal void CleanUp()
    {
        for (int i = cleanUps.Count - 1; i >= 0; i--) cleanUps[i]();
        cleanUps.Clear();
    }
}
