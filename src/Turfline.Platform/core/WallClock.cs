namespace Turfline.Platform;

/// <summary>
/// The local time of day, for time stamps only. Game code never reads the system clock itself:
/// the program that hosts the game supplies it here, and tests supply a fixed one. Nothing that
/// decides play may read it, so a seeded match stays the same whenever it runs.
/// </summary>
public static class WallClock
{
    static readonly Func<DateTime> none = static () => default;
    [KeptAcrossResets] static Func<DateTime> source = none;

    /// <summary>The clock to read; a host sets the system's, tests a fixed one. Null means none (the epoch).</summary>
    public static Func<DateTime> Source
    {
        get => source;
        set => source = value ?? none;
    }

    public static DateTime LocalNow => source();
}
