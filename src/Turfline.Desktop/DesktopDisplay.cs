using Raylib_cs;
using Turfline.Platform;

namespace Turfline.Desktop;

/// <summary>
/// Applies the game's window wishes (fullscreen, vsync) and reports the windowed size and position
/// back so they are remembered. Fullscreen is a borderless window over the whole monitor: no mode
/// change, and switching is instant.
/// </summary>
sealed class DesktopDisplay
{
    bool placed, fullscreen, vsync = true;

    public void Update()
    {
        if (!placed)
        {
            placed = true;
            PlaceWindow();
        }
        if (Display.Fullscreen != fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = Display.Fullscreen;
            Log.Write(fullscreen ? "Fullscreen on" : "Fullscreen off");
        }
        if (Display.Vsync != vsync)
        {
            vsync = Display.Vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (!fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized())
        {
            var pos = Raylib.GetWindowPosition();
            Display.WindowX = (int)pos.X;
            Display.WindowY = (int)pos.Y;
            Display.WindowWidth = Raylib.GetScreenWidth();
            Display.WindowHeight = Raylib.GetScreenHeight();
        }
    }

    // The remembered size and position, kept on the monitor in case the monitors changed since.
    static void PlaceWindow()
    {
        int w = Display.WindowWidth, h = Display.WindowHeight;
        if (w < 640 || h < 360) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            w = Math.Min(w, mw);
            h = Math.Min(h, mh);
        }
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            int ox = (int)origin.X, oy = (int)origin.Y;
            Raylib.SetWindowPosition(Math.Clamp(Display.WindowX, ox, ox + Math.Max(0, mw - w)),
                Math.Clamp(Display.WindowY, oy, oy + Math.Max(0, mh - h)));
        }
    }
}
