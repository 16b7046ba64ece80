using Turfline.Platform;

namespace Turfline.App;

/// <summary>Which platform groups a platform identifier belongs to (one row of the settings' table).</summary>
public class PtPlatformGroupsProperties
{
    public PtPlatform.platformGroups group;
    public int[] platforms = Array.Empty<int>();
}

/// <summary>The input types allowed on some platform groups or platforms (one row of the settings' table).</summary>
public class PtPlatformInput
{
    public PtPlatform.platformGroups[] groups = Array.Empty<PtPlatform.platformGroups>();
    public int[] platforms = Array.Empty<int>();
    public PtInput.inputTypes[] inputTypes = Array.Empty<PtInput.inputTypes>();
}

/// <summary>Platform identifiers and groups; the groups of a platform come from the settings' table.</summary>
public static class PtPlatform
{
    public enum platformGroups
    {
        unknown = 0, editor = 1, desktop = 2, mobile = 3, web = 4, console = 5, windows = 6, osx = 7, linux = 8,
        wsa = 9, android = 10, ios = 11, wp8 = 12, ps = 13, psp = 14, samsungTv = 15, tizen = 16, wiiU = 17,
        xbox = 18, maxGroups = 19,
    }

    // Platform identifiers, numbered the way engines of this style number their players.
    public const int unknownPlatform = -1;
    public const int osxPlayer = 1;
    public const int windowsPlayer = 2;
    public const int linuxPlayer = 13;

    /// <summary>The identifier of the operating system the game runs on.</summary>
    public static int GetCurrentPlatform()
    {
        if (OperatingSystem.IsLinux()) return linuxPlayer;
        if (OperatingSystem.IsWindows()) return windowsPlayer;
        if (OperatingSystem.IsMacOS()) return osxPlayer;
        return unknownPlatform;
    }

    /// <summary>The groups of the settings' table that list the current platform, in table order; null when none or without settings.</summary>
    public static List<platformGroups>? GetCurrentPlatformGroups()
    {
        var table = PtSettings.instance?.platformGroups;
        if (table == null || table.Length == 0) return null;
        int platform = GetCurrentPlatform();
        List<platformGroups>? groups = null;
        foreach (var entry in table)
        {
            if (entry?.platforms == null || Array.IndexOf(entry.platforms, platform) < 0) continue;
            (groups ??= new List<platformGroups>()).Add(entry.group);
        }
        return groups;
    }

    /// <summary>The desktop table: every desktop system is in "desktop" and in its own group.</summary>
    public static PtPlatformGroupsProperties[] DesktopGroups() => new[]
    {
        new PtPlatformGroupsProperties { group = platformGroups.desktop, platforms = new[] { linuxPlayer, windowsPlayer, osxPlayer } },
        new PtPlatformGroupsProperties { group = platformGroups.linux, platforms = new[] { linuxPlayer } },
        new PtPlatformGroupsProperties { group = platformGroups.windows, platforms = new[] { windowsPlayer } },
        new PtPlatformGroupsProperties { group = platformGroups.osx, platforms = new[] { osxPlayer } },
    };

    /// <summary>
    /// What a desktop offers. The first type is what a first run (or a type the desktop lacks)
    /// falls back to: mouse-or-keyboard answers to whichever the person picks up.
    /// </summary>
    public static PtPlatformInput[] DesktopInputs() => new[]
    {
        new PtPlatformInput
        {
            groups = new[] { platformGroups.desktop },
            inputTypes = new[]
            {
                PtInput.inputTypes.mouseOrKeyboard, PtInput.inputTypes.keyboard, PtInput.inputTypes.mouse,
                PtInput.inputTypes.gamepad, PtInput.inputTypes.gamepad1, PtInput.inputTypes.gamepad2,
                // On-screen stick and buttons: a touch screen, or the mouse as one finger.
                PtInput.inputTypes.touch,
            },
        },
    };
}

/// <summary>Switches its scene object off on some platforms, platform groups, or always.</summary>
public class PtPlatformDisabler : Behaviour
{
    public bool disableAlways;
    public PtPlatform.platformGroups[] disableForPlatformGroups = Array.Empty<PtPlatform.platformGroups>();
    public int[] disableForPlatforms = Array.Empty<int>();

    protected internal override void OnEnable()
    {
        PtSpawnPersistentTemplates.SpawnTemplates();
        if (PtSettings.instance == null) return;
        if (ShouldDisable()) SceneObject.SetActive(false);
    }

    bool ShouldDisable()
    {
        if (disableAlways) return true;
        var groups = PtPlatform.GetCurrentPlatformGroups();
        if (groups != null && disableForPlatformGroups != null)
            foreach (var g in disableForPlatformGroups)
                if (groups.Contains(g)) return true;
        return disableForPlatforms != null && Array.IndexOf(disableForPlatforms, PtPlatform.GetCurrentPlatform()) >= 0;
    }
}
