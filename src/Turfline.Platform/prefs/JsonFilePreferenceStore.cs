using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Turfline.Platform;

/// <summary>
/// Preferences kept in a JSON file with one object per type: {"int":{…},"float":{…},"string":{…}}.
/// Saving writes a temp file, flushes it to disk, keeps the previous file as "&lt;name&gt;.bak" and
/// renames the temp file over the old one, so a crash leaves either the old or the new file.
/// Reading never throws: a file that cannot be read at all falls back to the backup, then to the
/// defaults, and is moved aside ("&lt;name&gt;.corrupt-N") before anything is written in its place;
/// a single bad entry is dropped and the rest of the file is used. Only regular files are opened:
/// a device, a FIFO, a socket or a directory is never read or written. A symbolic link is
/// followed and stays a link. Nothing here throws for a bad file or a failed write: it logs and
/// carries on.
/// </summary>
public sealed class JsonFilePreferenceStore : PreferenceStoreBase, IDisposable
{
    const string intSection = "int", floatSection = "float", stringSection = "string";

    /// <summary>A preference file is a few kilobytes; anything above this is not ours.</summary>
    public const int maxFileBytes = 4 * 1024 * 1024;

    /// <summary>Bounds on the entries a save keeps that the game never reads or writes.</summary>
    public const int maxUnknownEntries = 1000, maxUnknownBytes = 256 * 1024;

    /// <summary>How many files moved aside as unreadable are kept.</summary>
    public const int keptCorruptFiles = 3;

    // More dropped entries than this are counted in one line rather than listed.
    const int listedProblems = 10;

    readonly string path, target, backupPath, tempPath;

    // True once the main file is known to hold good values. Only a good main file may replace the
    // backup, so a damaged one never pushes a good backup out.
    bool mainIsGood;
    // The main file exists but could not be read: it is moved aside before the next save.
    bool moveAsideFirst;
    // Nothing may be written: the path is not a regular file, or the file cannot be read.
    bool saveDisabled;
    bool reportedTemp, reportedBackup;
    // The lock beside the file while this copy of the game owns it.
    FileStream? lockFile;

    string? saveProblem;

    /// <inheritdoc/>
    public override string? SaveProblem => saveProblem;

    public JsonFilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        target = ResolveLinks(this.path);
        backupPath = target + ".bak";
        tempPath = target + ".tmp";
        Load();
    }

    /// <summary>The path as given; <see cref="TargetPath"/> is the file it names once links are followed.</summary>
    public string FilePath => path;

    public string TargetPath => target;

    /// <summary>False when the store runs from memory only because its file must not be touched.</summary>
    public bool CanSave => !saveDisabled;

    /// <summary>The advisory lock file beside the preferences that the copy of the game using them holds.</summary>
    public string LockPath => target + ".lock";

    /// <summary>
    /// Takes the lock beside the preferences for this store. False when another copy of the game
    /// holds it: this store then saves nothing, so the other copy's coins are never written over,
    /// and says so in <see cref="SaveProblem"/>. The lock is the kernel's, so a crash releases it.
    /// </summary>
    public bool Claim()
    {
        if (saveDisabled || lockFile != null) return !saveDisabled;
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            stream = RegularFile.OpenAppend(LockPath, out var why);
            if (stream == null)
            {
                Log.Write($"Preferences lock {LockPath} cannot be used ({why}); another copy of the game would not be noticed");
                return true;
            }
            if (!FileLock.TryTake(stream))
            {
                stream.Dispose();
                saveDisabled = true;
                saveProblem = "another copy of the game is running";
                Log.Write($"Preferences file {path} is in use by another copy of the game; this copy saves nothing");
                return false;
            }
            lockFile = stream;
            stream = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Preferences lock {LockPath} cannot be used ({Reason(e)}); another copy of the game would not be noticed");
            return true;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    /// <summary>Lets go of the lock; the store saves nothing more.</summary>
    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
    }

    /// <summary>
    /// Why <paramref name="file"/> cannot hold preferences (a device, a FIFO, a socket, a
    /// directory, a link loop), or null when it can: a regular file, or nothing yet.
    /// </summary>
    public static string? UnusablePath(string file)
    {
        string full;
        try
        {
            full = Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the preference path '{file}' is not a valid path";
        }
        var kind = FileKinds.Of(full);
        return kind is PathKind.missing or PathKind.regular or PathKind.unknown
            ? null
            : $"the preference file {full} is {FileKinds.Describe(kind)}, not a regular file; it was left untouched";
    }

    public override void Save()
    {
        if (!table.Dirty || saveDisabled) return;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Something other than a file may have taken the name since the start.
            var kind = FileKinds.Of(target);
            if (kind is not (PathKind.missing or PathKind.regular or PathKind.unknown))
                throw new IOException($"it is now {FileKinds.Describe(kind)}");
            var mode = ModeOf(target);
            if (moveAsideFirst && !MoveAside())
            {
                saveProblem = "the damaged preference file cannot be moved aside";
                return;
            }
            int dropped = table.BoundUnknown(maxUnknownEntries, maxUnknownBytes);
            if (dropped > 0)
                Log.Write($"Preferences file {path}: {dropped} entries the game does not use are dropped (at most {maxUnknownEntries} are kept)");
            var bytes = Serialize();
            temp = PickTemp();
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (mode.HasValue && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, mode.Value);
            if (mainIsGood && File.Exists(target) && BackupSlotIsFree()) File.Replace(temp, target, backupPath);
            else File.Move(temp, target, overwrite: true);
            temp = null;
            DirectorySync.TryFsync(Path.GetDirectoryName(target)!);
            mainIsGood = true;
            table.Dirty = false;
            saveProblem = null;
        }
        catch (Exception e)
        {
            // Still dirty: the next save tries again.
            saveProblem = ShortReason(e);
            if (temp != null) TryDelete(temp);
            Log.Write($"Preferences file {path} could not be saved ({Reason(e)}); keeping the previous file");
        }
    }

    // ---------------------------------------------------------------- loading

    void Load()
    {
        var kind = FileKinds.Of(path);
        if (kind is not (PathKind.missing or PathKind.regular or PathKind.unknown))
        {
            saveDisabled = true;
            saveProblem = "the preference file is not a regular file";
            Log.Write($"Preferences file {path} is {FileKinds.Describe(kind)}, not a regular file; using defaults and saving nothing");
            return;
        }

        // A temp file is only complete once it has been renamed; a leftover one is from a crash.
        RemoveLeftoverTemps();

        var main = Read(target);
        if (main.denied)
        {
            saveDisabled = true;
            saveProblem = "the preference file cannot be read";
            Log.Write($"Preferences file {path} cannot be read (permission denied); using defaults and saving nothing");
            return;
        }
        if (main.values != null)
        {
            table.ReplaceAll(main.values);
            mainIsGood = true;
            LogProblems(path, main.problems);
            return;
        }

        var backup = Read(backupPath);
        if (main.missing && backup.missing) return;

        if (backup.values != null) table.ReplaceAll(backup.values);
        // The main file no longer matches what we hold, so the next save rewrites it.
        table.Dirty = true;

        string what;
        if (main.missing) what = $"Preferences file {path} is missing";
        else
        {
            moveAsideFirst = true;
            what = $"Preferences file {path} is unreadable ({main.error}); it will be kept as {Path.GetFileName(NextCorruptPath())}";
        }
        if (backup.values != null) Log.Write(what + "; using the backup");
        else if (backup.missing) Log.Write(what + "; using defaults");
        else Log.Write(what + $"; its backup cannot be used either ({backup.error ?? "permission denied"}); using defaults");
        if (backup.values != null) LogProblems(backupPath, backup.problems);
    }

    sealed record ReadResult(List<KeyValuePair<string, PreferenceValue>>? values, List<string> problems, bool missing, bool denied, string? error)
    {
        public static ReadResult Missing() => new(null, new(), missing: true, denied: false, error: null);
        public static ReadResult Denied() => new(null, new(), missing: false, denied: true, error: null);
        public static ReadResult Failed(string error) => new(null, new(), false, false, error);
    }

    static ReadResult Read(string file)
    {
        var kind = FileKinds.Of(file);
        if (kind == PathKind.missing) return ReadResult.Missing();
        if (kind is not (PathKind.regular or PathKind.unknown)) return ReadResult.Failed($"it is {FileKinds.Describe(kind)}");

        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(file, out var why);
            if (stream == null) return why == RegularFile.Missing ? ReadResult.Missing() : ReadResult.Failed(why);
            if (stream.CanSeek && stream.Length > maxFileBytes) return ReadResult.Failed(TooLarge);
            bytes = ReadAtMost(stream, maxFileBytes + 1);
            if (bytes.Length > maxFileBytes) return ReadResult.Failed(TooLarge);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing();
        }
        catch (UnauthorizedAccessException)
        {
            return ReadResult.Denied();
        }
        catch (Exception e)
        {
            return ReadResult.Failed(Reason(e));
        }
        return Parse(bytes);
    }

    static readonly string TooLarge = $"it is larger than {maxFileBytes / (1024 * 1024)} MB";

    static byte[] ReadAtMost(Stream stream, int limit)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while (buffer.Length < limit && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - buffer.Length))) > 0)
            buffer.Write(chunk, 0, n);
        return buffer.ToArray();
    }

    static ReadResult Parse(byte[] bytes)
    {
        var text = new ReadOnlyMemory<byte>(bytes);
        // Editors on some systems start UTF-8 files with a byte-order mark.
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (!Utf8.IsValid(text.Span)) return ReadResult.Failed("it is not valid UTF-8 text");

        JsonDocument document;
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            document = JsonDocument.Parse(text, options);
        }
        catch (Exception e)
        {
            return ReadResult.Failed(Reason(e));
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return ReadResult.Failed("the top level is not an object");
            var result = new List<KeyValuePair<string, PreferenceValue>>();
            var problems = new List<string>();
            try
            {
                foreach (var section in root.EnumerateObject()) ReadSection(section, result, problems);
            }
            catch (Exception e)
            {
                // Names that cannot be decoded (a lone surrogate escape) leave no key to drop.
                return ReadResult.Failed(Reason(e));
            }
            return new(result, problems, missing: false, denied: false, error: null);
        }
    }

    static void ReadSection(JsonProperty section, List<KeyValuePair<string, PreferenceValue>> result, List<string> problems)
    {
        // Unknown sections are skipped so a newer file still loads.
        Func<JsonElement, PreferenceValue?>? read = section.Name switch
        {
            intSection => e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? PreferenceValue.OfInt(i) : null,
            floatSection => e => ReadFloat(e) is float f ? PreferenceValue.OfFloat(f) : null,
            stringSection => e => e.ValueKind == JsonValueKind.String ? PreferenceValue.OfString(e.GetString()!) : null,
            _ => null,
        };
        if (read == null) return;
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"section \"{section.Name}\" is not an object; dropped");
            return;
        }
        foreach (var entry in section.Value.EnumerateObject())
        {
            var name = entry.Name;
            PreferenceValue? value;
            try
            {
                value = read(entry.Value);
            }
            catch (InvalidOperationException)
            {
                // A string with a lone surrogate escape is valid JSON but no text.
                value = null;
            }
            if (value is PreferenceValue v) result.Add(new(name, v));
            else problems.Add($"{section.Name} \"{Printable(name)}\" is not a valid {KindName(section.Name)} ({Printable(entry.Value.GetRawText())}); dropped");
        }
    }

    static string KindName(string section) => section switch
    {
        intSection => "whole number",
        floatSection => "number",
        _ => "string",
    };

    static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;
        // JSON has no literal for these, so they are written as strings.
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        return null;
    }

    static void LogProblems(string file, List<string> problems)
    {
        for (int i = 0; i < problems.Count && i < listedProblems; i++) Log.Write($"Preferences file {file}: {problems[i]}");
        if (problems.Count > listedProblems)
            Log.Write($"Preferences file {file}: {problems.Count - listedProblems} more entries are not valid; dropped");
    }

    /// <summary>Keys and values from a damaged file go into log lines: no control characters, no endless lines.</summary>
    static string Printable(string text)
    {
        const int longest = 60;
        var chars = text.Length > longest ? text[..longest] : text;
        var clean = string.Create(chars.Length, chars, (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) || char.IsSurrogate(s[i]) ? '?' : s[i];
        });
        return text.Length > longest ? clean + "…" : clean;
    }

    // ---------------------------------------------------------------- saving

    static string ResolveLinks(string file)
    {
        try
        {
            if (FileKinds.Of(file, followLinks: false) != PathKind.symbolicLink) return file;
            // The link stays; what it names is what gets written, next to its own backup.
            return File.ResolveLinkTarget(file, returnFinalTarget: true)?.FullName ?? file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return file;
        }
    }

    static UnixFileMode? ModeOf(string file)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            return File.Exists(file) ? File.GetUnixFileMode(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The temp name, or another one when something that is not a file sits on it.</summary>
    string PickTemp()
    {
        for (int n = 0; n < 100; n++)
        {
            var name = n == 0 ? tempPath : TempName(n);
            var kind = FileKinds.Of(name, followLinks: false);
            if (kind is PathKind.regular or PathKind.symbolicLink) File.Delete(name);
            else if (kind != PathKind.missing) continue;
            if (n > 0 && !reportedTemp)
            {
                reportedTemp = true;
                Log.Write($"Preferences temp file {tempPath} is {FileKinds.Describe(FileKinds.Of(tempPath, false))}; saving through {name} instead");
            }
            return name;
        }
        throw new IOException($"no free temp name next to {target}");
    }

    string TempName(int n) => tempPath + "-" + n.ToString(CultureInfo.InvariantCulture);

    void RemoveLeftoverTemps()
    {
        if (FileKinds.Of(tempPath, followLinks: false) is PathKind.regular or PathKind.symbolicLink) TryDelete(tempPath);
        for (int n = 1; n < 100; n++)
        {
            var kind = FileKinds.Of(TempName(n), followLinks: false);
            if (kind == PathKind.missing) break;
            if (kind is PathKind.regular or PathKind.symbolicLink) TryDelete(TempName(n));
        }
    }

    bool BackupSlotIsFree()
    {
        var kind = FileKinds.Of(backupPath, followLinks: false);
        if (kind is PathKind.missing or PathKind.regular or PathKind.symbolicLink) return true;
        if (!reportedBackup)
        {
            reportedBackup = true;
            Log.Write($"Preferences backup {backupPath} is {FileKinds.Describe(kind)}; saving without a backup");
        }
        return false;
    }

    IEnumerable<(int n, string file)> CorruptFiles()
    {
        var folder = Path.GetDirectoryName(target)!;
        var prefix = Path.GetFileName(target) + ".corrupt-";
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
            if (int.TryParse(Path.GetFileName(file).AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                yield return (n, file);
    }

    string NextCorruptPath()
    {
        int last = 0;
        try
        {
            foreach (var (n, _) in CorruptFiles()) last = Math.Max(last, n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return target + ".corrupt-" + (last == int.MaxValue ? last : last + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps the unreadable main file under a name of its own; false (and a log line) when that fails.</summary>
    bool MoveAside()
    {
        var aside = NextCorruptPath();
        try
        {
            if (File.Exists(target)) File.Move(target, aside);
            moveAsideFirst = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Preferences file {path} could not be moved to {aside} ({Reason(e)}); not saving over it");
            return false;
        }
        try
        {
            foreach (var (_, file) in CorruptFiles().OrderByDescending(c => c.n).Skip(keptCorruptFiles).ToList())
                if (FileKinds.Of(file, followLinks: false) == PathKind.regular) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return true;
    }

    byte[] Serialize()
    {
        var buffer = new MemoryStream();
        // Relaxed escaping keeps accents and symbols readable in the file; it is never embedded in HTML.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            // Sorted keys keep the file stable from save to save.
            var sorted = table.Values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
            writer.WriteStartObject();
            WriteSection(writer, sorted, intSection, PreferenceKind.intValue);
            WriteSection(writer, sorted, floatSection, PreferenceKind.floatValue);
            WriteSection(writer, sorted, stringSection, PreferenceKind.stringValue);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static void WriteSection(Utf8JsonWriter writer, List<KeyValuePair<string, PreferenceValue>> sorted, string name, PreferenceKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in sorted)
        {
            if (value.kind != kind) continue;
            writer.WritePropertyName(WellFormed(key));
            switch (kind)
            {
                case PreferenceKind.intValue: writer.WriteNumberValue(value.intValue); break;
                case PreferenceKind.floatValue:
                    if (float.IsFinite(value.floatValue)) writer.WriteNumberValue(value.floatValue);
                    else writer.WriteStringValue(value.floatValue.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteStringValue(WellFormed(value.stringValue!)); break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Text with a lone surrogate cannot be written as JSON; one such value must not stop every
    /// later save, so the half character becomes U+FFFD.
    /// </summary>
    static string WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return string.Create(text.Length, text, (span, s) =>
            {
                for (int j = 0; j < s.Length; j++)
                {
                    bool pair = j + 1 < s.Length && char.IsSurrogatePair(s[j], s[j + 1]);
                    span[j] = pair || !char.IsSurrogate(s[j]) ? s[j] : '\uFFFD';
                    if (pair) span[++j] = s[j];
                }
            });
        }
        return text;
    }

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    static string Reason(Exception e) => e.Message.ReplaceLineEndings(" ").TrimEnd('.', ' ');

    const int enospc = 28, edquot = 122, erofs = 30, windowsDiskFull = 0x70, windowsHandleDiskFull = 0x27;

    /// <summary>A failed save in words a player reads on screen.</summary>
    static string ShortReason(Exception e)
    {
        int code = e.HResult & 0xFFFF;
        if (e is IOException && (code is enospc or edquot or windowsDiskFull or windowsHandleDiskFull)) return "the disk is full";
        if (e is UnauthorizedAccessException || (e is IOException && code == erofs)) return "its folder cannot be written";
        return "the file cannot be written";
    }
}


/// <summary>
/// Makes a rename durable: on Linux a renamed file can come back as the old one after a power
/// cut unless its folder is synced too, and .NET has no call for that.
/// </summary>
static class DirectorySync
{
    /// <summary>Syncs the folder on Linux; elsewhere, or when that fails, returns false and does nothing.</summary>
    public static bool TryFsync(string directory)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var fd = open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            var ok = fsync(fd) == 0;
            _ = close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
