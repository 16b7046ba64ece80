using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Turfline.Platform;

/// <summary>
/// Preferences kept in a JSON file with one object per type: {"int":{…},"float":{…},"string":{…}}.
/// Saving writes a temp file, flushes it to disk, keeps the previous file as "&lt;name&gt;.bak" and
/// renames the temp file over the old one, so a crash leaves either the old or the new file.
/// Nothing here throws for a bad file or a failed write: it logs one line and carries on.
/// </summary>
public sealed class JsonFilePreferenceStore : PreferenceStoreBase
{
    const string intSection = "int", floatSection = "float", stringSection = "string";

    readonly string path, backupPath, tempPath;

    // True once the main file is known to hold good values. Only a good main file may replace the
    // backup; a corrupt one is overwritten in place so the good backup survives.
    bool mainIsGood;

    public JsonFilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        backupPath = this.path + ".bak";
        tempPath = this.path + ".tmp";
        Load();
    }

    public string FilePath => path;

    public override void Save()
    {
        if (!table.Dirty) return;
        try
        {
            var bytes = Serialize();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (mainIsGood && File.Exists(path)) File.Replace(tempPath, path, backupPath);
            else File.Move(tempPath, path, overwrite: true);
            DirectorySync.TryFsync(Path.GetDirectoryName(path)!);
            mainIsGood = true;
            table.Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            Log.Write($"Preferences file {path} could not be saved ({Reason(e)}); keeping the previous file");
        }
    }

    void Load()
    {
        // A temp file is only complete once it has been renamed; a leftover one is from a crash.
        TryDelete(tempPath);

        var main = Read(path);
        if (main.values != null)
        {
            table.ReplaceAll(main.values);
            mainIsGood = true;
            return;
        }

        var backup = Read(backupPath);
        if (main.missing && backup.missing) return;

        if (backup.values != null) table.ReplaceAll(backup.values);
        // The main file no longer matches what we hold, so the next save rewrites it.
        table.Dirty = true;

        var what = main.missing ? $"Preferences file {path} is missing" : $"Preferences file {path} is unreadable ({main.error})";
        if (backup.values != null) Log.Write(what + "; using the backup");
        else if (backup.missing) Log.Write(what + "; using defaults");
        else Log.Write(what + $" and so is its backup ({backup.error}); using defaults");
    }

    readonly record struct ReadResult(List<KeyValuePair<string, PreferenceValue>>? values, bool missing, string? error);

    static ReadResult Read(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(null, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, false, Reason(e));
        }

        try
        {
            return new(Parse(bytes), false, null);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return new(null, false, Reason(e));
        }
    }

    static List<KeyValuePair<string, PreferenceValue>> Parse(byte[] bytes)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var document = JsonDocument.Parse(bytes, options);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");

        var result = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (var section in root.EnumerateObject())
        {
            // Unknown sections are skipped so a newer file still loads.
            Func<JsonElement, PreferenceValue?>? read = section.Name switch
            {
                intSection => e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? PreferenceValue.OfInt(i) : null,
                floatSection => e => ReadFloat(e) is float f ? PreferenceValue.OfFloat(f) : null,
                stringSection => e => e.ValueKind == JsonValueKind.String ? PreferenceValue.OfString(e.GetString()!) : null,
                _ => null,
            };
            if (read == null) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var value = read(entry.Value) ?? throw new FormatException($"\"{section.Name}\" value of \"{entry.Name}\" is not valid");
                result.Add(new(entry.Name, value));
            }
        }
        return result;
    }

    static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out var f) ? f : null;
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
            writer.WritePropertyName(key);
            switch (kind)
            {
                case PreferenceKind.intValue: writer.WriteNumberValue(value.intValue); break;
                case PreferenceKind.floatValue:
                    if (float.IsFinite(value.floatValue)) writer.WriteNumberValue(value.floatValue);
                    else writer.WriteStringValue(value.floatValue.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteStringValue(value.stringValue); break;
            }
        }
        writer.WriteEndObject();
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
            close(fd);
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
