using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Turfline.Online;
using Turfline.Platform;
using Key = Turfline.Platform.Key;

namespace Turfline.Desktop;

/// <summary>
/// The game in a Raylib window: each frame reads the input, runs as many fixed ticks of the
/// engine as the real time that passed holds, plays audio and draws the newest state. Closing the window (or the game quitting) tells the behaviours
/// and saves the preferences.
/// </summary>
static class DesktopHost
{
    public static int Run(LaunchOptions options)
    {
        if (!DisplayAvailable(out var why))
        {
            Log.Write($"No window could be opened: {why} (--headless runs without one)");
            return 1;
        }
        // The windowed game differs from run to run unless a seed is given.
        options.seed ??= (int)Stopwatch.GetTimestamp();
        // The preferences come first: the window's anti-aliasing is one of them.
        // The font's glyphs are rasterised while the window opens.
        TextDrawer.Prepare();
        GameBoot.Configure(options);
        Application.CollectBehindLoading = true;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(out var glRenderer)) return 1;

        var text = new TextDrawer();
        Overlay.MeasureText = text.Measure;
        Renderer? renderer = null;
        var audio = new DesktopAudio(options.recordAudioPath, options.eventLogPath);
        var input = new DesktopInput();
        try
        {
            renderer = new Renderer();
            UpdateScreenSize();
            if (!GameBoot.Start()) return 1;
            var perf = options.perfReportPath != null ? new PerfRecorder() : null;
            using var signals = Application.QuitOnSignals();
            Loop(options, renderer, text, audio, input, perf, glRenderer);
            GameBoot.Shutdown();
            perf?.WriteReport(options.perfReportPath!, glRenderer, AntiAliasing.Active);
            return 0;
        }
        finally
        {
            renderer?.Dispose();
            text.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window. Anti-aliasing is the renderer's (it can change while the game runs); at
    /// the very first start its default is chosen from the GL renderer and stored.
    /// </summary>
    static bool OpenWindow(out string glRenderer)
    {
        glRenderer = "unknown";
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Turfline");
        if (!Raylib.IsWindowReady())
        {
            Log.Write("No window could be opened; is there a display with OpenGL 3.3? (--headless runs without one)");
            return false;
        }
        glRenderer = GlCallCounter.RendererName();
        if (!AntiAliasing.HasStored)
        {
            AntiAliasing.Stored = AntiAliasing.DefaultFor(glRenderer);
            Log.Write($"Anti-aliasing set to {AntiAliasing.Label(AntiAliasing.Stored)} for {glRenderer}");
        }
        if (!Detail.HasStored)
        {
            Detail.Stored = Detail.DefaultFor(glRenderer);
            Log.Write($"Detail set to {Detail.Label(Detail.Stored)} for {glRenderer}");
        }
        Raylib.SetWindowMinSize(640, 360);
        // Esc belongs to the game (back, pause); the window closes by its close button or a quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        GlCallCounter.Install();
        return true;
    }

    static void Loop(LaunchOptions options, Renderer renderer, TextDrawer text, DesktopAudio audio, DesktopInput input, PerfRecorder? perf, string glRenderer)
    {
        var live = new PerfRecorder(240, window: true);
        // A performance run also says when each scene came up, the main menu among them.
        if (perf != null) Scenes.SceneLoaded += scene => Log.Write($"Scene {scene.Name} loaded {SinceProcessStart():0.00} s after the process started");
        int glCalls = 0, drawCalls = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool focused = Raylib.IsWindowFocused();
        if (!focused) Engine.BroadcastFocus(false);
        int frames = 0, ticked = 0;
        bool f2Held = false;
        var ticker = new FixedTicker();
        var display = new DesktopDisplay();
        // The scene the last frame drew: its figures are that scene's, and F2 shows only its own.
        string drawnScene = Scenes.ActiveSceneName;

        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            float delta = frames == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            // The frame that just ended, from its start to this one's.
            if (frames > 0)
            {
                perf?.Record(delta, drawCalls, glCalls, drawnScene);
                live.Record(delta, drawCalls, glCalls);
            }

            display.Update();
            UpdateScreenSize();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Engine.BroadcastFocus(focused);
            }

            // Play moves in whole ticks of 1/60 s whatever the display does; a frame that runs
            // none keeps its input for the next.
            var reading = input.Read(Screen.Height);
            bool f2 = reading.keys[(int)Key.F2];
            if (f2 && !f2Held) renderer.ShowPerformance = !renderer.ShowPerformance;
            f2Held = f2;
            var carried = ticker.Carry(reading);
            // Online, the network polls every frame; once the match is launched lockstep plays its
            // frames (those both machines have the records for) and the window's tick runs none.
            int ticks = 0;
            if (OnlineGame.Active)
            {
                int played = OnlineGame.Update(carried);
                ticked += played;
                if (played > 0) ticker.Consumed();
            }
            if (OnlineGame.Drives) ticker.Advance(0);
            else
            {
                // A replay being sought runs its frames at once, undrawn; one being watched runs at its speed.
                if (ReplayViewer.FastForwarding) FastForward(reading);
                ticks = ticker.Advance(ReplayViewer.Replay != null ? delta * ReplayViewer.Speed : delta);
            }
            for (int t = 0; t < ticks && !Application.IsQuitting; t++)
            {
                // After the first tick the carried presses are spent: the later ones see the reading as it is.
                FrameLoop.Step(t == 0 ? carried : reading, FixedTicker.Step);
                ticked++;
                if (options.frames is int cap && ticked >= cap) break;
            }
            if (ticks > 0) ticker.Consumed();
            if (Scenes.ActiveSceneName != drawnScene)
            {
                drawnScene = Scenes.ActiveSceneName;
                live.Clear();
            }
            if (renderer.ShowPerformance && frames % 15 == 0)
            {
                var figures = live.Compute();
                renderer.PerformanceText = PerfRecorder.Describe(figures, glRenderer, AntiAliasing.Active, drawnScene) + OnlineGame.Figures();
            }
            audio.Update(delta);
            frames++;
            bool lastFrame = Application.IsQuitting || (options.frames is int limit && ticked >= limit);

            renderer.OnlineBanner = OnlineGame.Banner();
            renderer.OnlinePeer = OnlineGame.PeerLine();
            renderer.Samples = AntiAliasing.Stored;
            renderer.Detail = Detail.Stored;
            Raylib.BeginDrawing();
            renderer.Draw(text);
            AntiAliasing.Active = renderer.ActiveSamples;
            if (lastFrame && options.screenshotPath != null) SaveScreenshot(options.screenshotPath);
            Raylib.EndDrawing();
            if (frames == 1 && perf != null) Log.Write($"First frame on screen {SinceProcessStart():0.00} s after the process started");
            // The player's pad mappings wait for the first frame: the window shows at once whatever the file holds.
            if (frames == 1) DesktopInput.LoadMappings(DataPaths.DefaultFolder());
            GlCallCounter.TakeFrame(out glCalls, out drawCalls);
            if (!GlCallCounter.Installed) drawCalls = renderer.LastFrameDraws;

            if (lastFrame)
            {
                perf?.Record(clock.Elapsed.TotalSeconds - last, drawCalls, glCalls, drawnScene);
                return;
            }
        }
        if (options.screenshotPath != null) Log.Write($"No screenshot written: the window closed before the last frame");
    }

    static void FastForward(InputSnapshot reading)
    {
        var clock = Stopwatch.StartNew();
        bool paused = ReplayViewer.Paused;
        if (paused) GameTime.TimeScale = 1f;
        Screen.IsDrawn = false;
        // Bounded, so the window stays responsive on a slow machine: the rest goes on next frame.
        while (ReplayViewer.FastForwarding && clock.Elapsed.TotalSeconds < 0.5) FrameLoop.Step(reading, FixedTicker.Step);
        Screen.IsDrawn = true;
        if (paused) GameTime.TimeScale = 0f;
    }

    static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>
    /// Raylib does not survive a window it cannot open (it goes on into GL and crashes), so on
    /// X11 systems the display is tried first.
    /// </summary>
    static bool DisplayAvailable(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                var name = Environment.GetEnvironmentVariable("DISPLAY");
                why = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"the X display '{name}' could not be opened";
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "libX11 is not installed";
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    static void UpdateScreenSize()
    {
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        float scale = Raylib.GetWindowScaleDPI().X;
        Screen.Dpi = scale > 0f ? 96f * scale : 96f;
    }

    /// <summary>Reads back the frame just drawn (before the buffers swap) and writes it as a PNG.</summary>
    static void SaveScreenshot(string path)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            Log.Write(ok ? $"Screenshot written to {full}" : $"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Write($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
