using System.Runtime.CompilerServices;
using System.Diagnostics;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>
/// Start-up shared by every host: the preference store and seed from the launch options, the
/// game's content, and the first scene. The first scene is chosen here and nowhere else.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene the game opens with: the start-up flow, or the demo or a stadium's pitch when asked.</summary>
    public static string FirstScene { get; private set; } = null!; // the reset sets it

    public static void Configure(LaunchOptions options)
    {
        var store = new JsonFilePreferenceStore(options.prefsPath ?? PreferencePaths.DefaultFile());
        // A second copy of the game on the same file runs without saving, and says so.
        store.Claim();
        Prefs.Use(store);
        Analytics.Use(new JsonLinesAnalyticsClient(DataPaths.DefaultFolder()));
        // Every match played or watched is kept as a replay.
        MatchRecording.Install();
        MatchRecording.SaveTo = ReplayStore.Default();
        if (options.seed is int seed) Rng.InitState(seed);
        FirstScene = options.demo ? DemoScene.sceneName
            : options.pitch != null ? (options.testMatch ? PitchScene.TestSceneName(options.pitch) : options.pitch)
            : GameStart.FirstScene;
        if (options.spectate) GameStart.RequestSpectate();
        if (options.replayPath != null)
        {
            try { GameStart.RequestReplay(ReplayStore.Load(options.replayPath)); }
            catch (ReplayFormatException e) { Log.Write($"The replay cannot be watched: {options.replayPath}: {e.Message}"); }
        }
        PtDebugKeys.enabled = options.debug;
        GameStart.QuitHandler = Application.Quit;
        FullTimeRecord.Listen();
    }

    /// <summary>Registers every scene and template, then loads the first scene at once.</summary>
    public static bool Start()
    {
        RegisterContent();
        return Scenes.LoadImmediate(FirstScene);
    }

    static void RegisterContent()
    {
        Content.RegisterAll();
        DemoScene.Register();
    }

    /// <summary>Opens the WAV file for <c>--record-audio</c>; a path that cannot be written is one log line.</summary>
    public static bool TryOpenRecording(string path, out FrameAudioRecorder? recorder)
    {
        recorder = null;
        if (!TryOpenWav(path, out var writer)) return false;
        recorder = new FrameAudioRecorder(writer!);
        return true;
    }

    public static bool TryOpenWav(string path, out WavWriter? writer)
    {
        writer = null;
        try
        {
            writer = WavWriter.Create(path);
            Log.Write($"Recording the sound to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write($"The sound could not be recorded to {path}: {e.Message}");
            return false;
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => FirstScene = GameStart.FirstScene;

    /// <summary>The game is closing: behaviours hear it, then the preferences are written.</summary>
    public static void Shutdown()
    {
        Engine.BroadcastQuit();
        Prefs.Save();
        // The lock on the preference file goes with the last save.
        (Prefs.Current as IDisposable)?.Dispose();
        Analytics.Client.Flush(TimeSpan.FromSeconds(2));
    }

    /// <summary>The game without a window: fixed frame time, until the frame limit or a quit request.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        Configure(options);
        FrameAudioRecorder? recorder = null;
        if (options.recordAudioPath != null && !TryOpenRecording(options.recordAudioPath, out recorder)) return 1;
        var perf = options.perfReportPath != null ? new PerfRecorder() : null;
        using var events = options.eventLogPath != null ? SoundEventLog.TryCreate(options.eventLogPath) : null;
        using (recorder)
        {
            if (!Start()) return 1;
            using var signals = Application.QuitOnSignals();
            var host = new HeadlessHost();
            long last = Stopwatch.GetTimestamp();
            for (int frame = 0; options.frames is not int limit || frame < limit; frame++)
            {
                host.RunFrame();
                if (recorder != null) events?.Frame(recorder.FramesWritten);
                recorder?.Frame(host.FrameTime);
                if (perf != null)
                {
                    // Without a window nothing is drawn: the figures are the simulation's own pace.
                    long now = Stopwatch.GetTimestamp();
                    perf.Record(Stopwatch.GetElapsedTime(last, now).TotalSeconds, 0, 0, Scenes.ActiveSceneName);
                    last = now;
                }
                if (Application.IsQuitting) break;
            }
        }
        Shutdown();
        perf?.WriteReport(options.perfReportPath!, "none", 0);
        return 0;
    }
}
