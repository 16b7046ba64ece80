using System.Buffers;
using System.Security;
using System.Text;
using System.Text.Json;

namespace Turfline.Platform;

/// <summary>Where the game keeps data it writes for itself (analytics).</summary>
public static class DataPaths
{
    public const string folderName = "turfline";

    public static string DefaultFolder() => DataFolder(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : null,
        OperatingSystem.IsMacOS());

    /// <summary>$XDG_DATA_HOME/turfline, else ~/.local/share/turfline; <paramref name="localAppData"/> is set only on Windows.</summary>
    internal static string DataFolder(Func<string, string?> environment, string home, string? localAppData, bool macOS)
    {
        if (!string.IsNullOrEmpty(localAppData)) return Path.Combine(localAppData, folderName);
        if (macOS) return Path.Combine(home, "Library", "Application Support", folderName);
        // A relative XDG_DATA_HOME is invalid by the XDG rules and would depend on the working folder.
        var xdg = environment("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, folderName);
    }
}

/// <summary>
/// Appends each event as one JSON line to a file in the data folder. Lines are made on the
/// caller's thread and written by a background worker, so a slow disk never holds a frame. A
/// failed write (missing or unwritable folder, full disk) drops those events and is reported in
/// one log line until a write succeeds again; a half-written line is cut off again.
/// </summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient
{
    public const string fileName = "events.jsonl";
    /// <summary>Past this size the file is moved aside to "events.jsonl.old" and a new one begun.</summary>
    public long maxFileBytes = 4 * 1024 * 1024;

    readonly object gate = new();
    readonly Queue<string> pending = new();
    readonly ArrayBufferWriter<byte> buffer = new(256);
    bool draining, failing;
    Task? worker;

    public JsonLinesAnalyticsClient(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, fileName);
    }

    public string Folder { get; }
    public string FilePath { get; }

    public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> done)
    {
        // Nothing to fetch: the folder is made on the first write, and a failure there is logged then.
        done(Path.IsPathRooted(Folder) ? AnalyticsDependencyStatus.Available : AnalyticsDependencyStatus.UnavailableInvalid);
    }

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        string line;
        lock (buffer) line = Serialize(name, parameters);
        lock (gate)
        {
            pending.Enqueue(line);
            if (draining) return;
            draining = true;
            worker = Task.Run(Drain);
        }
    }

    public void Flush(TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Task? t;
            lock (gate)
            {
                if (!draining) return;
                t = worker;
            }
            var left = timeout - watch.Elapsed;
            if (t == null || left <= TimeSpan.Zero) return;
            t.Wait(left);
        }
    }

    string Serialize(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name ?? "");
            json.WriteNumber("frame", GameTime.FrameCount);
            json.WriteNumber("realTime", Math.Round(GameTime.RealTime, 3));
            json.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.kind)
                {
                    case AnalyticsParameter.Kind.Whole: json.WriteNumber(p.name, p.whole); break;
                    // JSON has no NaN or infinity; such a value goes as its text.
                    case AnalyticsParameter.Kind.Real when double.IsFinite(p.real): json.WriteNumber(p.name, p.real); break;
                    case AnalyticsParameter.Kind.Real: json.WriteString(p.name, p.real.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: json.WriteString(p.name, p.text); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    void Drain()
    {
        var batch = new StringBuilder();
        while (true)
        {
            batch.Clear();
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    draining = false;
                    return;
                }
                while (pending.Count > 0) batch.Append(pending.Dequeue());
            }
            try { Append(Encoding.UTF8.GetBytes(batch.ToString())); }
            catch (Exception e)
            {
                // Nothing may escape the worker: the game goes on without these events.
                Log.Write("Analytics: events dropped: " + e.GetType().Name + ": " + e.Message);
            }
        }
    }

    void Append(byte[] bytes)
    {
        FileStream? stream = null;
        long start = -1;
        try
        {
            Directory.CreateDirectory(Folder);
            RollOverIfLarge();
            // A FIFO or a device in the file's place would hold this writer, and the exit, for good.
            stream = RegularFile.OpenAppend(FilePath, out var why) ?? throw new IOException(why);
            start = stream.Seek(0, SeekOrigin.End);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(true);
            if (failing) Log.Write("Analytics: writing " + FilePath + " works again");
            failing = false;
        }
        catch (Exception e) when (IsStorageError(e))
        {
            if (stream != null && start >= 0) TryCut(stream, start);
            if (!failing) Log.Write("Analytics: events not saved to " + FilePath + ": " + e.Message);
            failing = true;
        }
        finally
        {
            try { stream?.Dispose(); }
            catch (Exception e) when (IsStorageError(e)) { }
        }
    }

    void RollOverIfLarge()
    {
        var info = new FileInfo(FilePath);
        if (info.Exists && info.Length >= maxFileBytes) File.Move(FilePath, FilePath + ".old", true);
    }

    // A line cut short by a full disk would spoil the line after it.
    static void TryCut(FileStream stream, long length)
    {
        try { stream.SetLength(length); }
        catch (Exception e) when (IsStorageError(e)) { }
    }

    static bool IsStorageError(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or ArgumentException or NotSupportedException;
}
