using System.Runtime.InteropServices;

namespace Turfline.Platform;

/// <summary>The running program as the game sees it: a quit request the host honours after the frame.</summary>
public static class Application
{
    static volatile bool quitting;

    /// <summary>True once something asked to quit; the host finishes the frame, then shuts down.</summary>
    public static bool IsQuitting => quitting;

    public static void Quit() => quitting = true;

    internal static void Reset() => quitting = false;

    /// <summary>
    /// Until disposed, SIGTERM, SIGHUP and SIGINT (a shutdown, a logout, Ctrl+C) ask the game to
    /// quit as closing its window does, so the preferences are saved. A second signal while
    /// quitting ends the program at once.
    /// </summary>
    public static IDisposable QuitOnSignals()
    {
        var registrations = new List<PosixSignalRegistration>(3);
        if (!OperatingSystem.IsWindows())
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (quitting) return;
                    context.Cancel = true;
                    Log.Write($"Quitting on {context.Signal}");
                    quitting = true;
                }));
        return new Registrations(registrations);
    }

    sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
        }
    }
}
