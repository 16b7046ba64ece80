using System.Globalization;
using System.Text;

namespace Turfline.Replays;

/// <summary>One replay in the folder, as the Replays screen lists it.</summary>
public sealed record ReplayEntry(string Path, string Team1, string Team2, int Score1, int Score2, DateTime RecordedAt,
    int Frames, bool Kept, string? Problem)
{
    public float Seconds => Frames / 60f;
}

/// <summary>
/// The replay folder ($XDG_DATA_HOME/turfline/replays): files named by date and teams, written
/// atomically (a temporary file in the folder, flushed to disk, then renamed), the newest
/// <see cref="KeepLast"/> kept besides those a person keeps, and the unkept ones trimmed oldest
/// first while the folder is over <see cref="MaxTotalBytes"/>.
/// </summary>
public sealed class ReplayStore(string folder)
{
    public const int KeepLast = 50;
    public const long MaxTotalBytes = 256L * 1024 * 1024;
    const string keptMark = "-kept";

    public string Folder { get; } = folder;

    public static ReplayStore Default() => new(Path.Combine(Platform.DataPaths.DefaultFolder(), "replays"));

    /// <summary>Writes the replay; its path, or null with <paramref name="error"/> saying why.</summary>
    public string? Save(Replay r, bool kept, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var when = DateTimeOffset.FromUnixTimeSeconds(r.RecordedAt).LocalDateTime;
            var name = $"{when.ToString("yyyy-MM-dd_HHmmss", CultureInfo.InvariantCulture)}_{Safe(r.Team1Id)}-{Safe(r.Team2Id)}";
            var path = Unused(name + (kept ? keptMark : ""));
            WriteAtomically(path, ReplayCodec.Write(r));
            Trim();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    string Unused(string stem)
    {
        var path = Path.Combine(Folder, stem + ReplayCodec.Extension);
        for (int i = 2; File.Exists(path) || File.Exists(KeptPath(path)); i++) path = Path.Combine(Folder, $"{stem}-{i}{ReplayCodec.Extension}");
        return path;
    }

    static string Safe(string id)
    {
        var sb = new StringBuilder(id.Length);
        foreach (char c in id) sb.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        return sb.Length == 0 ? "team" : sb.ToString();
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    public static bool IsKept(string path) => Path.GetFileNameWithoutExtension(path).EndsWith(keptMark, StringComparison.Ordinal);

    static string KeptPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + keptMark + ReplayCodec.Extension);

    /// <summary>Keeps or lets go of a replay (it is renamed); the new path.</summary>
    public string SetKept(string path, bool kept)
    {
        if (IsKept(path) == kept) return path;
        var stem = Path.GetFileNameWithoutExtension(path);
        var target = kept ? KeptPath(path)
            : Path.Combine(Path.GetDirectoryName(path)!, stem[..^keptMark.Length] + ReplayCodec.Extension);
        File.Move(path, target, overwrite: false);
        return target;
    }

    public void Delete(string path) => File.Delete(path);

    /// <summary>The replay files, newest first.</summary>
    public List<string> Files()
    {
        if (!Directory.Exists(Folder)) return new List<string>();
        var files = Directory.GetFiles(Folder, "*" + ReplayCodec.Extension).ToList();
        files.Sort(StringComparer.Ordinal);
        files.Reverse();
        return files;
    }

    /// <summary>Every replay with what the list shows; one that cannot be read says why instead.</summary>
    public List<ReplayEntry> List()
    {
        var list = new List<ReplayEntry>();
        foreach (var f in Files())
        {
            bool kept = IsKept(f);
            try
            {
                var r = Load(f);
                var when = DateTimeOffset.FromUnixTimeSeconds(r.RecordedAt).LocalDateTime;
                list.Add(new ReplayEntry(f, r.Team1Id, r.Team2Id, r.Score1, r.Score2, when, r.Frames, kept, null));
            }
            catch (ReplayFormatException e)
            {
                list.Add(new ReplayEntry(f, "", "", 0, 0, default, 0, kept, e.Message));
            }
        }
        return list;
    }

    /// <summary>Reads a replay file, refusing anything but a regular file of a replay's size.</summary>
    public static Replay Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException($"there is no file {path}");
            if (info.Attributes.HasFlag(FileAttributes.Directory) || info.LinkTarget != null && !File.Exists(info.LinkTarget))
                throw new ReplayFormatException($"{path} is not a file");
            if (info.Length > ReplayCodec.MaxFileBytes) throw new ReplayFormatException($"{path} is larger than a replay can be");
            return ReplayCodec.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path} cannot be read: {e.Message}");
        }
    }

    /// <summary>The newest <see cref="KeepLast"/> unkept replays stay, and fewer while the folder is over its size cap.</summary>
    public void Trim()
    {
        var files = Files();
        var unkept = files.Where(f => !IsKept(f)).ToList();
        for (int i = KeepLast; i < unkept.Count; i++) File.Delete(unkept[i]);
        if (unkept.Count > KeepLast) unkept.RemoveRange(KeepLast, unkept.Count - KeepLast);
        long total = 0;
        foreach (var f in Files()) total += new FileInfo(f).Length;
        // Oldest first, and never the newest.
        for (int i = unkept.Count - 1; i >= 1 && total > MaxTotalBytes; i--)
        {
            total -= new FileInfo(unkept[i]).Length;
            File.Delete(unkept[i]);
        }
        // Left-overs of a write that was killed.
        foreach (var tmp in Directory.GetFiles(Folder, "*" + ReplayCodec.Extension + ".tmp")) File.Delete(tmp);
    }
}
