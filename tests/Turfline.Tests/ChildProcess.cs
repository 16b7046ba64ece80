using System.Diagnostics;
using Turfline.Platform;

namespace Turfline.Tests;

/// <summary>
/// The test assembly run as a program, for tests that need a process to kill: "save-loop PATH"
/// saves the preference file over and over and prints each number once its save has returned;
/// "full-time PATH" plays a tournament final that the person wins to its full time on the
/// preference file PATH and ends at the results panel, before its question is answered.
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
        if (args.Length == 2 && args[0] == "full-time")
        {
            Services.FullTimeChild.Run(args[1]);
            Console.Out.WriteLine("results panel");
            return 0;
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
