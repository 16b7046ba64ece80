using Turfline.Platform;

namespace Turfline.App;

/// <summary>
/// The "detail" preference: low (0), medium (1) or high (2), for the 3D view's finest work. High
/// filters textures anisotropically and shows the grass's blades; medium keeps the blades with
/// plain mipmapped filtering; low draws the mown stripes without blades. The first start picks
/// the default from the GL renderer, as for anti-aliasing: low on a software renderer (which
/// pays for every texture sample on the CPU), high on graphics hardware.
/// </summary>
public static class Detail
{
    public const string prefKey = "detail";
    public const int low = 0, medium = 1, high = 2;

    public static bool HasStored => Prefs.HasKey(prefKey);

    /// <summary>The stored choice; an unknown value (a damaged file) reads as low.</summary>
    public static int Stored
    {
        get
        {
            int v = Prefs.GetInt(prefKey, high);
            return v is >= low and <= high ? v : low;
        }
        set => Prefs.SetInt(prefKey, Math.Clamp(value, low, high));
    }

    public static int DefaultFor(string glRenderer) => AntiAliasing.IsSoftwareRenderer(glRenderer) ? low : high;

    /// <summary>The next (or previous) level, wrapping round.</summary>
    public static int Step(int current, int direction) => ((Math.Clamp(current, low, high) + direction) % 3 + 3) % 3;

    public static string Label(int level) => level switch { low => "LOW", medium => "MEDIUM", _ => "HIGH" };
}
