/*
 * Paints the start-up screens anew in each LateUpdate, back to front: background, title, then text
 * and bar. Both views go through the same static helpers, which take sizes and positions from the
 * current window size. Neither view stores progress: one reads it from its splash object, the
 * other from the clock.
 */
using Turfline.Platform;

namespace Turfline.App;

/// <summary>Shared look of the start-up screens, drawn with the overlay (they come before any UI canvas).</summary>
internal static class ScreenLook
{
    public static readonly Color background = new(0.05f, 0.16f, 0.09f);
    public static readonly Color title = new(0.95f, 0.97f, 0.92f);
    public static readonly Color text = new(0.78f, 0.86f, 0.78f);
    public static readonly Color barBack = new(0.12f, 0.26f, 0.15f);
    public static readonly Color barFill = new(0.55f, 0.85f, 0.35f);
    public static readonly Color highlight = new(0.98f, 0.85f, 0.3f);

    public static void Background() => Overlay.DrawRect(new Rect(0, 0, Screen.Width, Screen.Height), background);

    public static void Title(float y) => Overlay.DrawText("Turfline", Screen.Width * 0.5f, y, Screen.Height * 0.12f, title, 0.5f);

    public static void Bar(float y, float fill)
    {
        // At 1280 by 720 the bar is 640 wide, 14.4 high and starts at x = 320; below a window
        // height of 400 the 8-pixel minimum applies.
        float w = Screen.Width * 0.5f, h = MathF.Max(8f, Screen.Height * 0.02f);
        float x = (Screen.Width - w) * 0.5f;
        Overlay.DrawRect(new Rect(x, y, w, h), barBack);
        // Drawn after the back to cover it from the left; the clamp keeps it within the bar's
        // ends.
        Overlay.DrawRect(new Rect(x, y, w * Math.Clamp(fill, 0f, 1f), h), barFill);
    }
}

/// <summary>Draws the splash screen: title, progress bar and message line.</summary>
public sealed class SplashScreenView : Behaviour
{
    public PtSplashScreen? splash;

    protected internal override void LateUpdate()
    {
        ScreenLook.Background();
        ScreenLook.Title(Screen.Height * 0.3f);
        // With no splash object there is no fill or message to read, so only background and title
        // appear.
        if (splash == null) return;
        ScreenLook.Bar(Screen.Height * 0.62f, splash.loadingFill);
        if (splash.showLoadingMessage)
            Overlay.DrawText(splash.loadingMessage, Screen.Width * 0.5f, Screen.Height * 0.67f, Screen.Height * 0.03f, ScreenLook.text, 0.5f);
    }
}

/// <summary>Draws the loading screen: title, "Loading..." and a bar that sweeps on real time.</summary>
public sealed class LoadingScreenView : Behaviour
{
    protected internal override void LateUpdate()
    {
        ScreenLook.Background();
        ScreenLook.Title(Screen.Height * 0.3f);
        Overlay.DrawText("Loading...", Screen.Width * 0.5f, Screen.Height * 0.55f, Screen.Height * 0.04f, ScreenLook.text, 0.5f);
        float t = GameTime.RealTime;
        // The fractional part climbs from 0 towards 1 and drops back, so 12.25 fills a quarter; it
        // measures no loading.
        ScreenLook.Bar(Screen.Height * 0.62f, t - MathF.Floor(t));
    }
}
