using System.Runtime.CompilerServices;
using System.Globalization;

namespace Turfline.Platform;

/// <summary>The answer of an analytics client's dependency check.</summary>
public enum AnalyticsDependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>One named value of an analytics event: text, a whole number or a floating-point number.</summary>
public readonly struct AnalyticsParameter
{
    public enum Kind { Text, Whole, Real }

    public readonly string name;
    public readonly Kind kind;
    public readonly string text;
    public readonly long whole;
    public readonly double real;

    AnalyticsParameter(string name, Kind kind, string text, long whole, double real)
    {
        this.name = name ?? "";
        this.kind = kind;
        this.text = text;
        this.whole = whole;
        this.real = real;
    }

    public AnalyticsParameter(string name, string? value) : this(name, Kind.Text, value ?? "", 0, 0) { }
    public AnalyticsParameter(string name, long value) : this(name, Kind.Whole, "", value, 0) { }
    public AnalyticsParameter(string name, double value) : this(name, Kind.Real, "", 0, value) { }

    /// <summary>Types a value by what it is: whole numbers, floating point, everything else as text.</summary>
    public static AnalyticsParameter From(string name, object? value) => value switch
    {
        string s => new AnalyticsParameter(name, s),
        int or long or short or sbyte or byte or ushort or uint => new AnalyticsParameter(name, Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        float f => new AnalyticsParameter(name, (double)f),
        double d => new AnalyticsParameter(name, d),
        IFormattable f => new AnalyticsParameter(name, f.ToString(null, CultureInfo.InvariantCulture)),
        null => new AnalyticsParameter(name, ""),
        _ => new AnalyticsParameter(name, value.ToString()),
    };

    public override string ToString() => kind switch
    {
        Kind.Whole => name + "=" + whole.ToString(CultureInfo.InvariantCulture),
        Kind.Real => name + "=" + real.ToString(CultureInfo.InvariantCulture),
        _ => name + "=" + text,
    };
}

/// <summary>An analytics client: a dependency check, then events with named parameters.</summary>
public interface IAnalyticsClient
{
    /// <summary>Checks what the client needs; <paramref name="done"/> is called on the main thread.</summary>
    void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> done);
    /// <summary>Records an event; returns at once.</summary>
    void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);
    /// <summary>Waits up to <paramref name="timeout"/> for recorded events to be stored.</summary>
    void Flush(TimeSpan timeout);
}

/// <summary>The game's analytics client: one that keeps events in memory until a host plugs in the file client.</summary>
public static class Analytics
{
    public static IAnalyticsClient Client { get; private set; } = new MemoryAnalyticsClient();

    public static void Use(IAnalyticsClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        Client = client;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 19);

    public static void Reset() => Client = new MemoryAnalyticsClient();
}

/// <summary>Keeps events in a list: for tests and for runs that store nothing.</summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    public readonly List<(string name, AnalyticsParameter[] parameters)> events = new();
    public AnalyticsDependencyStatus status = AnalyticsDependencyStatus.Available;

    public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> done) => done(status);
    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) => events.Add((name, parameters.ToArray()));
    public void Flush(TimeSpan timeout) { }
}
