using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Turfline.Platform;

/// <summary>The running program as the game sees it: a quit request the host honours after the frame.</summary>
public static class Application
{
    static volatile bool quitting;

    /// <summary>True once something asked to quit; the host finishes the frame, then shuts down.</summary>
    public static bool IsQuitting => quitting;

    public static void Quit() => quitting = true;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 17);

    /// <summary>
    /// Set by a host that runs for hours (the window): a long session makes more old garbage than
    /// the collector gets round to, so it is collected while a loading screen shows.
    /// </summary>
    public static bool CollectBehindLoading { get; set; }

    /// <summary>A full, compacting collection when the host asks for one; called while a loading screen hides the pause.</summary>
    public static void CollectWhileLoading()
    {
        if (!CollectBehindLoading) return;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    internal static void Reset()
    {
        quitting = false;
        CollectBehindLoading = false;
    }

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
