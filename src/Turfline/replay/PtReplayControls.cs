/*
 * Lets a person steer a running replay and shows where it stands, by turning keys, pad buttons and
 * clicks into calls on ReplayViewer, which holds the replay, frame, speed and camera. Ensure puts
 * one instance on a scene object of its own and Remove takes it down; the static instance field
 * links the two. Each Update moves the free camera, ticks the viewer, applies this frame's input
 * and then calls Draw, so the bar shows the state after that input. While the viewer has no
 * replay, Update does nothing.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>
/// The replay viewer's controls and bar, over the match while a replay plays: keys, the pad and
/// the mouse (a click on the timeline seeks). It survives the scene loads of a seek.
/// </summary>
public sealed class PtReplayControls : Behaviour
{
    static PtReplayControls? instance;
    static readonly Color panel = new(0f, 0f, 0f, 0.6f), bar = new(1f, 1f, 1f, 0.25f), played = new(0.95f, 0.8f, 0.2f, 1f),
        goal = new(1f, 1f, 1f, 1f), text = new(1f, 1f, 1f, 0.95f);

    public const string help = "Space play/pause   Left/Right 10 s   PgUp/PgDn goal   Up/Down speed   H highlights   Tab HUD   C camera   ,/. footballer   I/J/K/L U/O right-drag wheel: free camera   click the bar: seek   Backspace leave";

    public static PtReplayControls Ensure()
    {
        // A destroyed instance counts as none, so the caller gets a live one; while one lives,
        // further calls return it.
        if (instance != null && !instance.IsDestroyed) return instance;
        var obj = new SceneObject("ReplayControls");
        obj.DontDestroyOnLoad();
        instance = obj.AddComponent<PtReplayControls>();
        return instance;
    }

    /// <summary>The viewer closed: its bar goes.</summary>
    internal static void Remove()
    {
        if (instance != null && !instance.IsDestroyed) SceneObject.Destroy(instance.SceneObject);
        instance = null;
    }

    protected internal override void OnDestroy()
    {
        // Clears the field only if it still points here: once Remove and Ensure have put a new
        // instance in it, a late destroy of the old one must not drop the new one.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Both the click test and Draw use this rectangle, so what is drawn is what can be clicked.
    /// Its y counts from the top: on a 1920x1080 screen it starts at x 96, y 1015.2 and is 1728
    /// wide and 19.44 high.
    /// </summary>
    static Rect Timeline => new(Screen.Width * 0.05f, Screen.Height - Screen.Height * 0.06f, Screen.Width * 0.9f, Screen.Height * 0.018f);

    protected internal override void Update()
    {
        var r = ReplayViewer.Replay;
        if (r == null) return;
        // Takes real time and does not ask for the paused state, so the camera can be flown around
        // a paused match.
        if (ReplayViewer.Camera == ReplayViewer.Cameras.free) FreeCamera.Update(GameTime.RealDeltaTime);
        ReplayViewer.Tick();
        if (Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(0, PadButton.A)) ReplayViewer.SetPaused(!ReplayViewer.Paused);
        if (Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(0, PadButton.LeftBumper)) ReplayViewer.SeekBy(-10);
        if (Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(0, PadButton.RightBumper)) ReplayViewer.SeekBy(10);
        if (Input.GetKeyDown(Key.PageUp) || Input.GetPadButtonDown(0, PadButton.X)) ReplayViewer.Goal(-1);
        if (Input.GetKeyDown(Key.PageDown) || Input.GetPadButtonDown(0, PadButton.Y)) ReplayViewer.Goal(1);
        if (Input.GetKeyDown(Key.Up) || Input.GetPadButtonDown(0, PadButton.DpadUp)) ReplayViewer.ChangeSpeed(1);
        if (Input.GetKeyDown(Key.Down) || Input.GetPadButtonDown(0, PadButton.DpadDown)) ReplayViewer.ChangeSpeed(-1);
        if (Input.GetKeyDown(Key.H) || Input.GetPadButtonDown(0, PadButton.Back)) ReplayViewer.ToggleHighlights();
        if (Input.GetKeyDown(Key.Tab) || Input.GetPadButtonDown(0, PadButton.RightStick)) ReplayViewer.ToggleHud();
        if (Input.GetKeyDown(Key.C) || Input.GetPadButtonDown(0, PadButton.LeftStick)) ReplayViewer.NextCamera();
        if (Input.GetKeyDown(Key.Period) || Input.GetPadButtonDown(0, PadButton.DpadRight)) ReplayViewer.NextCamera(1);
        if (Input.GetKeyDown(Key.Comma) || Input.GetPadButtonDown(0, PadButton.DpadLeft)) ReplayViewer.NextCamera(-1);
        if (Input.GetMouseButtonDown(0))
        {
            var t = Timeline;
            var m = Input.MousePosition;
            // The mouse's y counts from the bottom, the overlay's from the top.
            float y = Screen.Height - m.Y;
            // Clicks count up to one bar height above and below the bar, as it is thin. The x maps
            // linearly to a frame: halfway along a replay of 7200 frames seeks to 3600, the right
            // edge to 7200.
            if (m.X >= t.x && m.X <= t.x + t.width && y >= t.y - t.height && y <= t.y + t.height * 2)
                ReplayViewer.SeekTo((int)((m.X - t.x) / t.width * r.Frames));
        }
        if (Input.GetKeyDown(Key.Backspace) || Input.GetPadButtonDown(0, PadButton.B))
        {
            ReplayViewer.Close();
            PtMatch.EndMatchAndLoadNextScene();
            // Nothing may be drawn after the viewer has closed, so Draw is skipped.
            return;
        }
        Draw(r);
    }

    static void Draw(Replay r)
    {
        float h = Screen.Height;
        var t = Timeline;
        // Runs from 0.89 of the screen's height to its bottom edge, behind the status line, bar
        // and help.
        Overlay.DrawRect(new Rect(0, t.y - h * 0.05f, Screen.Width, h * 0.11f), panel);
        Overlay.DrawRect(t, bar);
        int frame = ReplayViewer.Frame;
        // A replay without frames shows an empty bar instead of dividing by zero.
        float done = r.Frames > 0 ? Math.Clamp(frame / (float)r.Frames, 0f, 1f) : 0f;
        Overlay.DrawRect(new Rect(t.x, t.y, t.width * done, t.height), played);
        // The 2 pixels taken off centre the 4 pixel mark on its frame; it stands out half a bar
        // height above and below.
        foreach (var g in ReplayViewer.GoalFrames())
            Overlay.DrawRect(new Rect(t.x + t.width * g / Math.Max(1, r.Frames) - 2, t.y - t.height * 0.5f, 4, t.height * 2), goal);
        float size = h * 0.024f;
        // The first that holds wins: a seek shows as "seeking" even when the viewer is also paused
        // or in highlights.
        string state = ReplayViewer.FastForwarding ? "seeking" : ReplayViewer.Paused ? "paused" : ReplayViewer.Highlights ? "highlights" : "playing";
        // The score as it stands at this frame, in launch order: the final one would give the match away.
        var teams = PtMatch.Instance?.teams;
        int score1 = teams?[0]?.score ?? 0, score2 = teams?[1]?.score ?? 0;
        Overlay.DrawText($"REPLAY  {r.Team1Id} {score1}-{score2} {r.Team2Id}   {ReplayViewer.Clock(frame)} / {ReplayViewer.Clock(r.Frames)}   {ReplayViewer.Speed:0.##}x   {state}   {ReplayViewer.CameraName()}",
            t.x, t.y - h * 0.04f, size, text);
        Overlay.DrawText(help, t.x, t.y + t.height * 1.6f, size * 0.8f, text);
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    /// <summary>
    /// Only forgets the instance; destroying its scene object is left to Remove.
    /// </summary>
    internal static void ResetStatics() => instance = null;
}
