using System.Runtime.CompilerServices;
using System.Globalization;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>
/// Watching a replay in the window: the replay's match launched on its recorded input, played,
/// paused, at 0.25× to 4×, and sought by playing again from the launch to the wanted frame without
/// drawing (the host runs those frames at once, see <see cref="FastForwarding"/>). Highlights play
/// each goal's last 10 seconds in turn.
/// </summary>
public static class ReplayViewer
{
    public static readonly float[] speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    /// <summary>Seconds a highlight shows before its goal, and after it.</summary>
    public const float highlightBefore = 10f, highlightAfter = 2f;

    static int speedIndex = 2, targetFrame = -1, highlight = -1;
    static bool relaunching, ownLaunch;

    public static Replay? Replay { get; private set; }
    public static float Speed => speeds[speedIndex];
    public static bool Paused { get; private set; }
    public static bool HudShown { get; private set; } = true;
    public static bool Highlights => highlight >= 0;

    /// <summary>Frame of play the match stands at (0 at its first).</summary>
    public static int Frame => relaunching ? 0 : MatchInputs.Frame;

    /// <summary>While true the host runs frames at once, undrawn, to reach a sought frame.</summary>
    public static bool FastForwarding => Replay != null && targetFrame >= 0 && (relaunching || MatchInputs.Frame < targetFrame);

    /// <summary>Starts watching a replay: its match is launched on its input.</summary>
    public static void Open(Replay r)
    {
        Replay = r;
        speedIndex = 2;
        highlight = -1;
        HudShown = true;
        SetPaused(false);
        Launch();
        targetFrame = -1;
    }

    static void Launch()
    {
        var r = Replay!;
        MatchStart.Pending = r.Start;
        MatchInputs.Source = new ReplaySource(r);
        relaunching = true;
        ownLaunch = true;
        if (!PtMatch.Start(r.Setup with { KeepAudio = true })) Log.Write("The replay's match could not be launched");
        _ = PtReplayControls.Ensure();
    }

    /// <summary>
    /// A launch begins its first frame: one the viewer did not start (a match from the menus, a
    /// restart) ends the watching, so the devices play it.
    /// </summary>
    internal static void OnLaunch()
    {
        if (Replay != null && !ownLaunch) Close();
        ownLaunch = false;
    }

    /// <summary>The launch's input manager took its first frame.</summary>
    internal static void OnMatchBegan() => relaunching = false;

    /// <summary>Goes to a frame: onwards by playing on, back by playing again from the launch.</summary>
    public static void SeekTo(int frame)
    {
        var r = Replay;
        if (r == null) return;
        frame = Math.Clamp(frame, 0, Math.Max(0, r.Frames - 1));
        if (frame < Frame || PtMatch.Instance == null) Launch();
        targetFrame = frame;
    }

    public static void SeekBy(float seconds) => SeekTo(Frame + (int)(seconds * 60));

    /// <summary>The goal before or after the one now (by frame); a goal is shown from 10 s before it.</summary>
    public static void Goal(int direction)
    {
        var r = Replay;
        if (r == null) return;
        int now = Frame, best = -1;
        foreach (var e in r.Events)
        {
            if (e.Kind != ReplayEventKind.goal) continue;
            int start = Math.Max(0, e.Frame - (int)(highlightBefore * 60));
            if (direction > 0 ? start > now + 30 && (best < 0 || start < best) : start < now - 90 && start > best) best = start;
        }
        if (best < 0 && direction < 0) best = 0;
        if (best >= 0) SeekTo(best);
    }

    public static void ChangeSpeed(int step) => speedIndex = Math.Clamp(speedIndex + step, 0, speeds.Length - 1);

    public static void SetPaused(bool paused)
    {
        Paused = paused;
        GameTime.TimeScale = paused ? 0f : 1f;
    }

    /// <summary>What the viewer's camera follows: the match camera's choice, the ball, one footballer, or nothing (free).</summary>
    public enum Cameras { match, ball, footballer, free }

    public static Cameras Camera { get; private set; }
    static int footballer;

    /// <summary>The next camera; on the footballer camera, the next footballer.</summary>
    public static void NextCamera(int step = 0)
    {
        if (step == 0)
        {
            Camera = (Cameras)(((int)Camera + 1) % 4);
            if (Camera == Cameras.free) FreeCamera.StartAt(PtMatchCamera.Instance?.Transform);
        }
        else footballer += step;
        ApplyCamera();
    }

    /// <summary>Puts the camera choice on the match camera (again after a seek's new match).</summary>
    internal static void ApplyCamera()
    {
        var cam = PtMatchCamera.Instance;
        var m = PtMatch.Instance;
        if (cam == null || m == null) return;
        cam.viewerFollow = null;
        cam.viewerFree = Camera == Cameras.free;
        if (Camera == Cameras.free) FreeCamera.Place(cam.Transform);
        else if (Camera == Cameras.ball) cam.viewerFollow = m.ball?.SceneObject;
        else if (Camera == Cameras.footballer)
        {
            int n0 = m.teams.Length > 0 ? m.teams[0]?.players?.Count ?? 0 : 0;
            int n1 = m.teams.Length > 1 ? m.teams[1]?.players?.Count ?? 0 : 0;
            if (n0 + n1 == 0) return;
            footballer = ((footballer % (n0 + n1)) + n0 + n1) % (n0 + n1);
            var p = footballer < n0 ? m.teams[0]!.players![footballer] : m.teams[1]!.players![footballer - n0];
            cam.viewerFollow = p.SceneObject;
        }
    }

    /// <summary>Who the camera follows, for the bar.</summary>
    public static string CameraName()
    {
        var follow = PtMatchCamera.Instance?.viewerFollow;
        return Camera switch
        {
            Cameras.ball => "ball camera",
            Cameras.free => "free camera",
            Cameras.footballer => follow != null ? "following " + follow.name.Replace("(Clone)", "", StringComparison.Ordinal) : "footballer camera",
            _ => "match camera",
        };
    }

    static bool mobileWasActive;

    public static void ToggleHud()
    {
        HudShown = !HudShown;
        var hud = PtMatch.Instance?.inGameHUD;
        if (hud?.gameplay != null) hud.gameplay.SceneObject.SetActive(HudShown);
        // The touch layer goes with it and comes back only if it was there.
        var mobile = hud?.mobile?.SceneObject;
        if (mobile == null) return;
        if (!HudShown) mobileWasActive = mobile.ActiveSelf;
        mobile.SetActive(HudShown && mobileWasActive);
    }

    /// <summary>Highlights: each goal's last seconds in turn; again, back to the whole match.</summary>
    public static void ToggleHighlights()
    {
        if (highlight >= 0) { highlight = -1; return; }
        var goals = GoalFrames();
        if (goals.Count == 0) return;
        highlight = 0;
        SeekTo(Math.Max(0, goals[0] - (int)(highlightBefore * 60)));
    }

    /// <summary>The frames of the replay's goals, in order.</summary>
    public static List<int> GoalFrames()
    {
        var list = new List<int>();
        if (Replay != null)
            foreach (var e in Replay.Events)
                if (e.Kind == ReplayEventKind.goal) list.Add(e.Frame);
        return list;
    }

    /// <summary>Each drawn frame: highlights move on to the next goal once one has been shown.</summary>
    internal static void Tick()
    {
        if (Camera == Cameras.free || (Camera != Cameras.match && PtMatchCamera.Instance is { viewerFollow: null })) ApplyCamera();
        if (highlight < 0 || FastForwarding) return;
        var goals = GoalFrames();
        if (highlight >= goals.Count) { highlight = -1; return; }
        if (Frame < goals[highlight] + (int)(highlightAfter * 60)) return;
        highlight++;
        if (highlight >= goals.Count) { highlight = -1; return; }
        SeekTo(Math.Max(0, goals[highlight] - (int)(highlightBefore * 60)));
    }

    /// <summary>Stops watching: the match's input comes from the devices again.</summary>
    public static void Close()
    {
        if (Replay == null) return;
        PtReplayControls.Remove();
        Replay = null;
        targetFrame = highlight = -1;
        relaunching = false;
        MatchInputs.Source = null;
        speedIndex = 2;
        Camera = Cameras.match;
        if (PtMatchCamera.Instance is { } cam)
        {
            cam.viewerFree = false;
            cam.viewerFollow = null;
        }
        if (Paused) SetPaused(false);
    }

    public static string Clock(int frame)
    {
        int s = frame / 60;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Replay = null;
        targetFrame = highlight = -1;
        relaunching = ownLaunch = false;
        speedIndex = 2;
        Paused = false;
        HudShown = true;
        Camera = Cameras.match;
        footballer = 0;
        mobileWasActive = false;
    }
}
