namespace Turfline.Platform;

/// <summary>
/// The engine's log console: plain text lines, each at a level. <see cref="Error"/> is a fault
/// (an exception, a failed step, a missing piece of content): what a check of the content looks
/// for. Tests swap the sink to capture lines.
/// </summary>
public static class Log
{
    static readonly object gate = new();

    /// <summary>Where lines go; the console by default. Tests replace it with a capture.</summary>
    public static Action<string> Sink { get; set; } = DefaultSink;

    /// <summary>Every line written since the last <see cref="Reset"/> when capturing is on.</summary>
    public static List<string>? Captured { get; private set; }

    /// <summary>The lines of those written at the fault level.</summary>
    public static List<string>? CapturedFaults { get; private set; }

    /// <summary>A line that tells what happened; a player's bad file or a missing device is told here too.</summary>
    public static void Write(string line) => Write(line, fault: false);

    /// <summary>A fault: code or content broke. On the console it reads like any other line.</summary>
    public static void Error(string line) => Write(line, fault: true);

    static void Write(string line, bool fault)
    {
        lock (gate)
        {
            Captured?.Add(line);
            if (fault) CapturedFaults?.Add(line);
            Sink(line);
        }
    }

    /// <summary>Starts collecting lines in <see cref="Captured"/> and silences the console.</summary>
    public static List<string> StartCapture()
    {
        lock (gate)
        {
            Captured = new List<string>();
            CapturedFaults = new List<string>();
            Sink = _ => { };
            return Captured;
        }
    }

    public static void Reset()
    {
        lock (gate)
        {
            Captured = null;
            CapturedFaults = null;
            Sink = DefaultSink;
        }
    }

    static void DefaultSink(string line) => Console.Error.WriteLine(line);
}
