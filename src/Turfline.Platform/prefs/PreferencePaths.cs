namespace Turfline.Platform;

/// <summary>Where the preference file lives when the command line names none.</summary>
public static class PreferencePaths
{
    public const string folderName = "turfline";
    public const string fileName = "prefs.json";

    public static string DefaultFile() => Path.Combine(ConfigFolder(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : null,
        OperatingSystem.IsMacOS()), fileName);

    /// <summary>The folder for our settings; <paramref name="appData"/> is set only on Windows.</summary>
    internal static string ConfigFolder(Func<string, string?> environment, string home, string? appData, bool macOS)
    {
        if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, folderName);
        if (macOS) return Path.Combine(home, "Library", "Application Support", folderName);
        // A relative XDG_CONFIG_HOME is invalid by the XDG rules and would depend on the working folder.
        var xdg = environment("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(root, folderName);
    }
}
