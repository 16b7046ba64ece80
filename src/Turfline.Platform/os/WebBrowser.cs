using System.Runtime.CompilerServices;
using System.ComponentModel;
using System.Diagnostics;

namespace Turfline.Platform;

/// <summary>
/// Opens a web page in the system browser. Only absolute http and https addresses are opened,
/// and the address goes to the opener program as its one argument, never through a shell.
/// </summary>
public static class WebBrowser
{
    /// <summary>Starts a program with one argument and returns at once; tests swap it to see what would run.</summary>
    public static Func<string, string, bool> Launch { get; set; } = StartProcess;

    /// <summary>True when the page was handed to the opener.</summary>
    public static bool Open(string? address)
    {
        if (!TryGetWebAddress(address, out var uri))
        {
            Log.Write("Web page not opened: only http and https addresses are allowed");
            return false;
        }
        return Launch(OpenerProgram(), uri.AbsoluteUri);
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool TryGetWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }

    static bool StartProcess(string program, string argument)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
            info.ArgumentList.Add(argument);
            // Not waited for: the opener hands the page to the browser and exits on its own.
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Write("Web page not opened: " + program + " could not be started (" + e.Message + ")");
            return false;
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 21);

    public static void Reset() => Launch = StartProcess;
}
