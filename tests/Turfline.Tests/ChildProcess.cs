using System.Diagnostics;
using Turfline.Platform;

namespace Turfline.Tests;

/// <summary>
/// The test assembly run as a program, for tests that need a process to kill: "save-loop PATH"
/// saves the preference file over and over and prints each number once its save has returned.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "save-loop")
        {
            var store = new JsonFilePreferenceStore(args[1]);
            for (int n = store.GetInt("n") + 1; ; n++)
            {
                store.SetInt("n", n);
                store.SetString("pad", Pad(n));
                store.Save();
                Console.Out.WriteLine(n);
                Console.Out.Flush();
            }
        }
        return 0;
    }

    /// <summary>A value that belongs to one save only, large enough that writing it takes a while.</summary>
    public static string Pad(int n) => new((char)('a' + n % 26), 64 * 1024);

    public static Process Start(params string[] args)
    {
        var self = typeof(ChildProcess).Assembly.Location;
        var host = Environment.ProcessPath is string p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(self);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
