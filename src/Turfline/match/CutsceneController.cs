using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// The goal cut-scene: an instant replay of the last seconds before the goal, as it was played,
/// seen through a camera of its own. The match turns it on after a goal and sets a trigger:
/// "OwnGoal" or "CelebGoal0".."CelebGoal4", each with its own camera position. Stand-ins of the
/// footballers, the referee and the ball replay the recorder's samples while the real ones are
/// hidden; the play itself is never touched. Any action key skips it.
/// </summary>
public class CutsceneController : Behaviour
{
    public static readonly string[] triggers = { "OwnGoal", "CelebGoal0", "CelebGoal1", "CelebGoal2", "CelebGoal3", "CelebGoal4" };

    public string? lastTrigger;
    public PtReplayRecorder? recorder;
    /// <summary>The replay's own camera, a child of this object; above the match camera while it shows.</summary>
    public Camera? replayCamera;
    /// <summary>Seconds of play shown before the goal, and after it.</summary>
    public float beforeGoal = 2.4f, afterGoal = 0.5f;
    /// <summary>The last moments before the goal run at this speed.</summary>
    public float slowMotion = 0.5f, slowMotionFrom = 0.8f;
    /// <summary>Presses this soon after the start are taken as left over from play, not as a skip.</summary>
    public float skipGrace = 0.25f;
    /// <summary>Shadow under each stand-in (a soft blob); the ball's is scaled down.</summary>
    public Mesh? shadowMesh;
    public Material? shadowMaterial;
    public float ballShadowScale = 0.35f;
    /// <summary>The replay camera stays within this distance of the ball.</summary>
    public float maxViewDistance = 13f;
    /// <summary>A ball that moves further than this in one frame was placed, not played: the camera cuts.</summary>
    public float jumpCut = 4f;

    sealed class Ghost
    {
        public SceneObject root = null!;
        public Transform?[] bones = Array.Empty<Transform?>();
    }

    readonly List<Ghost> ghosts = new(24);
    SceneObject? ghostBall, ghostBallShadow;
    readonly List<MeshRenderer> hidden = new(512);
    readonly List<MeshRenderer> scratch = new(64);
    int builtFor = -1;
    bool playing;
    float clock, startedAt, endTime, goalTime;
    int view;
    float goalSide = 1f;
    Vector3 lastBall;
    Vector3 lookAt, cameraVelocity, lookVelocity;

    public bool IsReplaying => playing;
    /// <summary>The game time of the play being shown.</summary>
    public float ReplayTime => clock;

    public void SetTrigger(string trigger)
    {
        lastTrigger = trigger;
        int i = Array.IndexOf(triggers, trigger);
        view = i < 0 ? 1 : i;
        if (playing) PlaceCamera(true);
    }

    protected internal override void OnEnable() => Begin();

    protected internal override void OnDisable() => End();

    void Begin()
    {
        var rec = recorder ?? PtReplayRecorder.Instance;
        playing = false;
        // A replay is only a picture: with nothing drawing it (a headless run) there is none to build.
        if (!Screen.IsDrawn || rec == null || rec.Count < 2 || rec.GoalTime < 0) return;
        BuildGhosts(rec);
        goalTime = rec.GoalTime;
        clock = MathF.Max(rec.OldestTime, goalTime - beforeGoal);
        endTime = MathF.Min(rec.NewestTime, goalTime + afterGoal);
        startedAt = GameTime.Time;
        // The goal the ball went into: where it was when the recording stopped.
        if (rec.Locate(endTime, out int ea, out int eb, out float et))
            goalSide = rec.BallPosition(ea, eb, et).X >= (PtFieldProperties.Instance?.CentreMark.X ?? 0f) ? 1f : -1f;
        HideReal(rec);
        // The goal banner would sit over the replay, its timer stopped with the hidden HUD.
        PtHud.Instance?.HideGoal();
        for (int i = 0; i < ghosts.Count; i++) ghosts[i].root.SetActive(true);
        ghostBall?.SetActive(true);
        ghostBallShadow?.SetActive(true);
        playing = true;
        Pose(rec);
        lastBall = ReplayBallPosition;
        PlaceCamera(true);
        if (replayCamera != null) replayCamera.Enabled = true;
    }

    void End()
    {
        playing = false;
        for (int i = 0; i < hidden.Count; i++)
            if (!hidden[i].IsDestroyed) hidden[i].visible = true;
        hidden.Clear();
        if (replayCamera != null) replayCamera.Enabled = false;
    }

    protected internal override void Update()
    {
        var rec = recorder ?? PtReplayRecorder.Instance;
        if (!playing || rec == null) return;
        if (GameTime.Time - startedAt >= skipGrace && SkipPressed())
        {
            Skip();
            return;
        }
        float dt = GameTime.DeltaTime;
        clock += dt * (clock >= goalTime - slowMotionFrom ? slowMotion : 1f);
        if (clock > endTime) clock = endTime;
        Pose(rec);
        // A ball placed for a restart jumps: the camera cuts instead of sweeping after it.
        var b = ReplayBallPosition;
        PlaceCamera(Vector3.DistanceSquared(b, lastBall) > jumpCut * jumpCut);
        lastBall = b;
        DrawFrame();
    }

    /// <summary>Ends the cut-scene now: the match brings its camera and HUD back at once.</summary>
    public void Skip()
    {
        var m = PtMatch.Instance;
        if (m != null && m.SkipCutscene()) return;
        SceneObject.SetActive(false);
    }

    static bool SkipPressed()
    {
        var records = PtMatchInputManager.Instance?.userInput;
        if (records != null)
            for (int i = 0; i < records.Count; i++)
            {
                var r = records[i];
                if (r != null && (r.wasPressedButton1 || r.wasPressedButton2 || r.wasPressedButton3)) return true;
            }
        // A computer match has no one's buttons: the usual accept keys and a click do.
        return Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetMouseButtonDown(0) ||
               Input.GetPadButtonDown(0, PadButton.A);
    }

    // ---------------------------------------------------------------- stand-ins

    void BuildGhosts(PtReplayRecorder rec)
    {
        int key = rec.Figures.Count;
        if (builtFor == key) return;
        for (int i = 0; i < ghosts.Count; i++) SceneObject.Destroy(ghosts[i].root);
        ghosts.Clear();
        var map = new Dictionary<Transform, Transform>();
        for (int f = 0; f < rec.Figures.Count; f++)
        {
            var fig = rec.Figures[f];
            var root = new SceneObject("Replay " + fig.root.Name, Transform);
            map.Clear();
            var body = Mirror(fig.body, root.Transform, map);
            body.LocalPosition = fig.body.LocalPosition;
            body.LocalRotation = fig.body.LocalRotation;
            body.LocalScale = fig.body.LocalScale;
            var bones = new Transform?[fig.bones.Length];
            for (int b = 0; b < bones.Length; b++)
                if (fig.bones[b] is { } real && map.TryGetValue(real, out var copy)) bones[b] = copy;
            AddShadow(root.Transform, 1f);
            root.SetActive(false);
            ghosts.Add(new Ghost { root = root, bones = bones });
        }
        if (ghostBall != null) SceneObject.Destroy(ghostBall);
        ghostBall = null;
        if (rec.Ball != null)
        {
            ghostBall = new SceneObject("Replay Ball", Transform);
            map.Clear();
            for (int i = 0; i < rec.Ball.Transform.ChildCount; i++)
                Mirror(rec.Ball.Transform.GetChild(i), ghostBall.Transform, map);
            CopyRenderers(rec.Ball.SceneObject, ghostBall);
            ghostBall.SetActive(false);
            if (ghostBallShadow == null)
            {
                ghostBallShadow = new SceneObject("Replay Ball Shadow", Transform);
                AddShadow(ghostBallShadow.Transform, ballShadowScale);
                ghostBallShadow.SetActive(false);
            }
        }
        builtFor = key;
    }

    /// <summary>A copy of <paramref name="source"/>'s tree of meshes under <paramref name="parent"/>; shadows are left out.</summary>
    static Transform Mirror(Transform source, Transform parent, Dictionary<Transform, Transform> map)
    {
        var copy = new SceneObject(source.Name, parent);
        var t = copy.Transform;
        t.LocalPosition = source.LocalPosition;
        t.LocalRotation = source.LocalRotation;
        t.LocalScale = source.LocalScale;
        map[source] = t;
        CopyRenderers(source.SceneObject, copy);
        for (int i = 0; i < source.ChildCount; i++)
        {
            var child = source.GetChild(i);
            if (child.SceneObject.GetComponent<PtFakeShadow>() != null) continue;
            Mirror(child, t, map);
        }
        return t;
    }

    static void CopyRenderers(SceneObject from, SceneObject to)
    {
        var r = from.GetComponent<MeshRenderer>();
        if (r == null) return;
        var c = to.AddComponent<MeshRenderer>();
        c.mesh = r.mesh;
        c.material = r.material;
        c.castShadows = r.castShadows;
    }

    void AddShadow(Transform parent, float scale)
    {
        if (shadowMesh == null || shadowMaterial == null) return;
        var s = new SceneObject("Shadow", parent);
        s.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        s.Transform.LocalScale = new Vector3(scale, 1f, scale);
        var r = s.AddComponent<MeshRenderer>();
        r.mesh = shadowMesh;
        r.material = shadowMaterial;
        r.castShadows = false;
    }

    /// <summary>Hides what the replay stands in for: the footballers, referee, ball, their shadows and the pitch markers.</summary>
    void HideReal(PtReplayRecorder rec)
    {
        hidden.Clear();
        for (int f = 0; f < rec.Figures.Count; f++) HideUnder(rec.Figures[f].root.SceneObject);
        if (rec.Ball != null && !rec.Ball.IsDestroyed) HideUnder(rec.Ball.SceneObject);
        var shadows = Engine.FindObjectsOfType<PtFakeShadow>();
        for (int i = 0; i < shadows.Count; i++) HideUnder(shadows[i].SceneObject);
        var markers = PtMarkersManager.Instance;
        if (markers != null) HideUnder(markers.SceneObject);
    }

    void HideUnder(SceneObject obj)
    {
        scratch.Clear();
        obj.GetComponentsInChildren(scratch, true);
        for (int i = 0; i < scratch.Count; i++)
        {
            var r = scratch[i];
            if (!r.visible) continue;
            r.visible = false;
            hidden.Add(r);
        }
    }

    void Pose(PtReplayRecorder rec)
    {
        if (!rec.Locate(clock, out int a, out int b, out float t)) return;
        for (int f = 0; f < ghosts.Count && f < rec.Figures.Count; f++)
        {
            var g = ghosts[f];
            var root = g.root.Transform;
            root.Position = rec.RootPosition(f, a, b, t);
            root.Rotation = rec.RootRotation(f, a, b, t);
            var bones = g.bones;
            for (int i = 0; i < bones.Length; i++)
            {
                var bone = bones[i];
                if (bone == null) continue;
                bone.LocalPosition = rec.BonePosition(f, i, a, b, t);
                bone.LocalRotation = rec.BoneRotation(f, i, a, b, t);
            }
        }
        if (ghostBall != null)
        {
            var p = rec.BallPosition(a, b, t);
            ghostBall.Transform.Position = p;
            ghostBall.Transform.Rotation = rec.BallRotation(a, b, t);
            if (ghostBallShadow != null)
            {
                float ground = PtFieldProperties.Instance?.groundY ?? 0f;
                ghostBallShadow.Transform.Position = new Vector3(p.X, ground, p.Z);
            }
        }
    }

    /// <summary>Where the stand-in ball is now (the replayed play), or zero before a replay.</summary>
    public Vector3 ReplayBallPosition => ghostBall != null ? ghostBall.Transform.Position : Vector3.Zero;

    // ---------------------------------------------------------------- camera

    void PlaceCamera(bool cut)
    {
        var cam = replayCamera;
        if (cam == null || ghostBall == null) return;
        var ball = ghostBall.Transform.Position;
        var field = PtFieldProperties.Instance;
        float goalX = field != null ? field.PlayArea.max.X : 52.5f;
        float side = goalSide;
        float line = side * goalX;
        // Each trigger its own angle on the goal: behind the net, level with the line, the corner,
        // alongside the ball, high above it, and for an own goal back from the goal.
        var eye = view switch
        {
            0 => new Vector3(line + side * 7f, 2.2f, 9f),
            1 => new Vector3(line + side * 16f, 7f, -4f),
            2 => new Vector3(line - side * 2f, 1.8f, -30f),
            3 => new Vector3(line + side * 8f, 13f, 36f),
            4 => new Vector3(ball.X - side * 5f, 5f, ball.Z - 17f),
            _ => new Vector3(ball.X - side * 9f, 20f, ball.Z - 10f),
        };
        // Far from the goal the camera comes along the same line towards the ball, so play that
        // starts upfield is still seen close up.
        var away = eye - ball;
        if (away.Length() > maxViewDistance) eye = ball + Vector3.Normalize(away) * maxViewDistance;
        if (eye.Y < 1.2f) eye.Y = 1.2f;
        // The shot runs towards the goal: look a little past the ball, towards the goal mouth.
        var ahead = new Vector3(line, 1f, 0f) - ball;
        float reach = ahead.Length();
        var target = reach > 1e-3f ? ball + ahead * (MathF.Min(reach * 0.12f, 1.5f) / reach) : ball;
        var t = cam.Transform;
        float dt = GameTime.DeltaTime;
        if (cut || dt <= 0f)
        {
            t.Position = eye;
            lookAt = target;
            cameraVelocity = lookVelocity = Vector3.Zero;
        }
        else
        {
            t.Position = Smoothing.SmoothDamp(t.Position, eye, ref cameraVelocity, 0.35f, dt);
            lookAt = Smoothing.SmoothDamp(lookAt, target, ref lookVelocity, 0.12f, dt);
        }
        t.LookAt(lookAt);
    }

    static readonly Color bar = new(0f, 0f, 0f, 0.85f);
    static readonly Color label = new(1f, 1f, 1f, 0.95f);
    static readonly Color dot = new(0.9f, 0.1f, 0.1f, 1f);
    const string replayLabel = "REPLAY";

    /// <summary>Letterbox bars and the label, so the replay never passes for live play.</summary>
    void DrawFrame()
    {
        float h = Screen.Height * 0.08f;
        Overlay.DrawRect(new Rect(0, 0, Screen.Width, h), bar);
        Overlay.DrawRect(new Rect(0, Screen.Height - h, Screen.Width, h), bar);
        float size = MathF.Max(16f, h * 0.45f);
        float x = Screen.Width * 0.04f, y = (h - size) * 0.5f;
        // The red dot blinks at one second's rhythm of the replayed clock.
        if (clock - MathF.Floor(clock) < 0.6f) Overlay.DrawRect(new Rect(x, y + size * 0.25f, size * 0.5f, size * 0.5f), dot);
        Overlay.DrawText(replayLabel, x + size * 0.8f, y, size, label);
    }
}
