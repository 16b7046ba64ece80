using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>
/// The "msaa" preference: off (0), 2 or 4 samples of the 3D view, which takes a change at once.
/// The first start picks the default from the GL renderer: off on software renderers (they pay
/// for every sample on the CPU), 4× on graphics hardware.
/// </summary>
public static class AntiAliasing
{
    public const string prefKey = "msaa";
    public static readonly int[] choices = { 0, 2, 4 };

    /// <summary>Samples the 3D view is drawn with now (0 without a window, or where the GL has none).</summary>
    public static int Active { get; set; }

    public static bool HasStored => Prefs.HasKey(prefKey);

    /// <summary>The stored choice; an unknown value (a damaged file) reads as off.</summary>
    public static int Stored
    {
        get
        {
            int v = Prefs.GetInt(prefKey, 0);
            return Array.IndexOf(choices, v) >= 0 ? v : 0;
        }
        set => Prefs.SetInt(prefKey, Array.IndexOf(choices, value) >= 0 ? value : 0);
    }

    /// <summary>The default for a GL renderer string: off on software renderers, 4× otherwise.</summary>
    public static int DefaultFor(string glRenderer) => IsSoftwareRenderer(glRenderer) ? 0 : 4;

    /// <summary>Whether a GL renderer string names a renderer that draws on the CPU.</summary>
    public static bool IsSoftwareRenderer(string glRenderer)
    {
        foreach (var soft in softwareRenderers)
            if (glRenderer.Contains(soft, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static readonly string[] softwareRenderers = { "llvmpipe", "softpipe", "swiftshader", "software rasterizer" };

    /// <summary>The next (or previous) choice after <paramref name="current"/>, wrapping round.</summary>
    public static int Step(int current, int direction)
    {
        int i = Array.IndexOf(choices, current);
        if (i < 0) i = 0;
        return choices[((i + direction) % choices.Length + choices.Length) % choices.Length];
    }

    public static string Label(int samples) => samples > 1 ? $"{samples}X" : "OFF";

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Active = 0;
}
