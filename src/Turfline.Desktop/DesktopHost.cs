using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Turfline.Platform;

namespace Turfline.Desktop;

/// <summary>
/// The game in a Raylib window: each frame reads the input, runs the engine on the real frame
/// time, plays audio and draws. Closing the window (or the game quitting) tells the behaviours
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Turfline");
        if (!Raylib.IsWindowReady())
        {
            Log.Write("No window could be opened; is there a display with OpenGL 3.3? (--headless runs without one)");
            return 1;
        }
        Raylib.SetWindowMinSize(640, 360);
        // Esc belongs to the game (back, pause); the window closes by its close button or a quit.
        Raylib.SetExitKey(KeyboardKey.Null);

        // The windowed game differs from run to run unless a seed is given.
        options.seed ??= (int)Stopwatch.GetTimestamp();

        var text = new TextDrawer();
        Overlay.MeasureText = text.Measure;
        Renderer? renderer = null;
        var audio = new DesktopAudio();
        var input = new DesktopInput();
        try
        {
            renderer = new Renderer();
            UpdateScreenSize();
            GameBoot.Configure(options);
            if (!GameBoot.Start()) return 1;
            Loop(options, renderer, text, audio, input);
            GameBoot.Shutdown();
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

    static void Loop(LaunchOptions options, Renderer renderer, TextDrawer text, DesktopAudio audio, DesktopInput input)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool focused = Raylib.IsWindowFocused();
        if (!focused) Engine.BroadcastFocus(false);
        int frames = 0;

        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            float delta = frames == 0 ? 1f / 60f : (float)(now - last);
            last = now;

            UpdateScreenSize();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Engine.BroadcastFocus(focused);
            }

            FrameLoop.Step(input.Read(Screen.Height), delta);
            audio.Update();
            frames++;
            bool lastFrame = Application.IsQuitting || (options.frames is int limit && frames >= limit);

            Raylib.BeginDrawing();
            renderer.Draw(text);
            if (lastFrame && options.screenshotPath != null) SaveScreenshot(options.screenshotPath);
            Raylib.EndDrawing();
            if (lastFrame) return;
        }
        if (options.screenshotPath != null) Log.Write($"No screenshot written: the window closed before the last frame");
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
