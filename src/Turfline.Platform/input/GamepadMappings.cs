using System.Text;

namespace Turfline.Platform;

/// <summary>
/// The player's own gamepad mappings ("gamecontrollerdb.txt" in the data folder): one line a
/// pad, "GUID,name,bindings,platform:NAME,". Only a regular file is read, at most
/// <see cref="maxBytes"/> of it, and only the lines for this platform up to
/// <see cref="maxMappings"/>: the backend's parser takes time for each line it is given, and
/// the window must not wait on a huge file.
/// </summary>
public static class GamepadMappings
{
    public const string fileName = "gamecontrollerdb.txt";
    public const int maxBytes = 4 * 1024 * 1024;
    public const int maxMappings = 2000;

    /// <summary>The lines to give the backend, or null (with one log line when the file is there but not used).</summary>
    public static string? Read(string folder, string platform)
    {
        var path = Path.Combine(folder, fileName);
        byte[] bytes;
        bool cut;
        try
        {
            using var stream = RegularFile.OpenRead(path, out var why);
            if (stream == null)
            {
                if (why != RegularFile.Missing) Log.Write($"Gamepad mappings not loaded from {path}: {why}");
                return null;
            }
            bytes = new byte[(int)Math.Min(stream.Length, maxBytes)];
            stream.ReadExactly(bytes);
            cut = stream.Length > maxBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Gamepad mappings could not be read from {path}: {e.Message}");
            return null;
        }
        // Past the cap only whole lines count.
        int end = cut ? Array.LastIndexOf(bytes, (byte)'\n') + 1 : bytes.Length;
        if (cut) Log.Write($"Gamepad mappings in {path}: only the first {maxBytes / (1024 * 1024)} MB are read");
        var text = Encoding.UTF8.GetString(bytes, 0, end);
        var kept = new StringBuilder();
        int used = 0, skipped = 0;
        var tag = "platform:" + platform + ",";
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            var line = raw.Trim();
            if (line.IsEmpty || line[0] == '#') continue;
            bool ours = line.Contains(tag, StringComparison.Ordinal) || !line.Contains("platform:", StringComparison.Ordinal);
            if (!ours) continue;
            if (used == maxMappings)
            {
                skipped++;
                continue;
            }
            kept.Append(line).Append('\n');
            used++;
        }
        if (skipped > 0) Log.Write($"Gamepad mappings in {path}: the first {maxMappings} for {platform} are used, {skipped} more are left out");
        return used == 0 ? null : kept.ToString();
    }

    /// <summary>The platform name mapping lines use for the running system.</summary>
    public static string CurrentPlatform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : "Linux";
}
