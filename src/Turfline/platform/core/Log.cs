namespace Turfline.Platform;

/// <summary>
/// The engine's log console: plain text lines, no levels. Tests swap the sink to capture lines.
/// </summary>
public static class Log
{
    static readonly object gate = new();

    /// <summary>Where lines go; the console by default. Tests replace it with a capture.</summary>
    public static Action<string> Sink { get; set; } = DefaultSink;

    /// <summary>Every line written since the last <see cref="Reset"/> when capturing is on.</summary>
    public static List<string>? Captured { get; private set; }

    public static void Write(string line)
    {
        lock (gate)
        {
            Captured?.Add(line);
            Sink(line);
        }
    }

    /// <summary>Error lines look like any other line; the name only says why the caller writes it.</summary>
    public static void Error(string line) => Write(line);

    /// <summary>Starts collecting lines in <see cref="Captured"/> and silences the console.</summary>
    public static List<string> StartCapture()
    {
        lock (gate)
        {
            Captured = new List<string>();
            Sink = _ => { };
            return Captured;
        }
    }

    public static void Reset()
    {
        lock (gate)
        {
            Captured = null;
            Sink = DefaultSink;
        }
    }

    static void DefaultSink(string line) => Console.Error.WriteLine(line);
}
