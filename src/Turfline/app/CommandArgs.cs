using System.Globalization;

namespace Turfline;

/// <summary>
/// Walks a sub-command's words: the options one by one, their values and whole numbers, each
/// failure told in one "error:" line on the error writer.
/// </summary>
internal sealed class CommandArgs
{
    readonly string[] args;
    readonly TextWriter errors;
    int next;

    /// <param name="command">The sub-command's own name, skipped when the words start with it.</param>
    public CommandArgs(string[] args, string command, TextWriter errors)
    {
        this.args = args;
        this.errors = errors;
        next = args.Length > 0 && args[0] == command ? 1 : 0;
    }

    /// <summary>The option being read.</summary>
    public string Option { get; private set; } = "";

    public bool Next()
    {
        if (next >= args.Length) return false;
        Option = args[next++];
        return true;
    }

    /// <summary>The option's value; null (and the error told) when it has none. A following option is a forgotten value.</summary>
    public string? Value()
    {
        if (next < args.Length && !args[next].StartsWith("--", StringComparison.Ordinal)) return args[next++];
        errors.WriteLine($"error: {Option} needs a value");
        return null;
    }

    /// <summary>The option's value as a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public bool Whole(out int n, int min = int.MinValue, int max = int.MaxValue)
    {
        n = 0;
        var v = Value();
        if (v == null) return false;
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= min && n <= max)
            return true;
        errors.WriteLine(max == int.MaxValue && min == int.MinValue
            ? $"error: {Option} needs a whole number, not '{v}'"
            : max == int.MaxValue
                ? $"error: {Option} needs a whole number of at least {min}, not '{v}'"
                : $"error: {Option} needs a whole number from {min} to {max}, not '{v}'");
        return false;
    }

    /// <summary>Tells that the option is not one of the command's, with its usage.</summary>
    public void Unknown(string usage)
    {
        errors.WriteLine($"error: unknown option '{Option}'");
        errors.WriteLine(usage);
    }
}
