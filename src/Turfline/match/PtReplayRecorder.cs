using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// Remembers the last seconds of the match as it was played, for the goal replay: every
/// footballer's (and the referee's) place, facing and bone pose, and the ball's place and spin,
/// sampled at a fixed rate into ring buffers made once per match, while a host draws. It only
/// reads the play; a sample allocates nothing. Recording stops just after a goal, so the replay finds the goal
/// in the buffer, and starts afresh at the next kick-off.
/// </summary>
public sealed class PtReplayRecorder : Behaviour
{
    /// <summary>Seconds the buffers hold.</summary>
    public float seconds = 5f;
    public float samplesPerSecond = 30f;
    /// <summary>Seconds recorded after the goal, so the replay shows the ball in the net.</summary>
    public float afterGoal = 0.8f;
    /// <summary>The bones of a body, in the order they are recorded (the body's rig names).</summary>
    public string[] boneNames = Array.Empty<string>();

    /// <summary>One recorded body: its root (position and facing) and its bones (local pose).</summary>
    public sealed class Figure
    {
        public Transform root = null!;
        /// <summary>The object that carries the body's meshes, a descendant of <see cref="root"/>.</summary>
        public Transform body = null!;
        public Transform?[] bones = Array.Empty<Transform?>();
    }

    readonly List<Figure> figures = new(24);
    PtMatch? match;
    PtBall? ball;
    Transform? ballRoot;
    readonly PtMatchStateSubscription stateChanges;

    int capacity, count, head;
    float[] times = Array.Empty<float>();
    Vector3[] ballPositions = Array.Empty<Vector3>();
    Quaternion[] ballRotations = Array.Empty<Quaternion>();
    Vector3[] rootPositions = Array.Empty<Vector3>();
    Quaternion[] rootRotations = Array.Empty<Quaternion>();
    Vector3[] bonePositions = Array.Empty<Vector3>();
    Quaternion[] boneRotations = Array.Empty<Quaternion>();
    int bonesPerFigure;
    float nextSampleTime;
    float stopAt = float.MaxValue;

    public PtReplayRecorder() => stateChanges = new PtMatchStateSubscription(OnMatchStateChanged);

    public static PtReplayRecorder? Instance { get; private set; }

    public IReadOnlyList<Figure> Figures => figures;
    public PtBall? Ball => ball;
    public int Count => count;
    /// <summary>Game time of the last goal, or a negative value before any.</summary>
    public float GoalTime { get; private set; } = -1f;
    public bool IsRecording => GameTime.Time <= stopAt;
    public float OldestTime => count > 0 ? times[Index(0)] : 0f;
    public float NewestTime => count > 0 ? times[Index(count - 1)] : 0f;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        stateChanges.Remove();
        if (Instance == this) Instance = null;
        match = null;
    }

    protected internal override void LateUpdate()
    {
        if (match == null && !TryBind()) return;
        float now = GameTime.Time;
        if (now > stopAt || now < nextSampleTime) return;
        nextSampleTime = now + 1f / samplesPerSecond;
        // The replay is only a picture: unwatched, nothing will ever show it. What was kept goes,
        // so a replay never runs across the gap once a host draws again.
        if (Screen.IsDrawn) Record(now);
        else count = head = 0;
    }

    /// <summary>Takes the match's footballers, ball and referee once the match has them; builds the buffers.</summary>
    bool TryBind()
    {
        var m = PtMatch.Instance;
        if (m == null || m.IsLoading(true) || m.ball == null || m.teams.Length < 2) return false;
        figures.Clear();
        for (int t = 0; t < m.teams.Length; t++)
        {
            var players = m.teams[t]?.players;
            if (players == null) continue;
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p != null) AddFigure(p.Transform, p.mesh?.Transform);
            }
        }
        var referee = PtReferee.Instance;
        if (referee != null && referee.body != null) AddFigure(referee.Transform, referee.body.Transform);

        match = m;
        ball = m.ball;
        ballRoot = ball.Transform;
        bonesPerFigure = boneNames.Length;
        capacity = Math.Max(2, (int)MathF.Ceiling(seconds * samplesPerSecond) + 1);
        times = new float[capacity];
        ballPositions = new Vector3[capacity];
        ballRotations = new Quaternion[capacity];
        rootPositions = new Vector3[capacity * figures.Count];
        rootRotations = new Quaternion[capacity * figures.Count];
        bonePositions = new Vector3[capacity * figures.Count * bonesPerFigure];
        boneRotations = new Quaternion[capacity * figures.Count * bonesPerFigure];
        count = head = 0;
        stateChanges.Add(m);
        return true;
    }

    void AddFigure(Transform root, Transform? body)
    {
        // Only a body that hangs under its footballer can be shown in his place.
        if (body == null || !body.IsChildOf(root)) return;
        var bones = new Transform?[boneNames.Length];
        for (int i = 0; i < bones.Length; i++) bones[i] = body.Name == boneNames[i] ? body : body.FindDeep(boneNames[i]);
        figures.Add(new Figure { root = root, body = body, bones = bones });
    }

    void OnMatchStateChanged(PtMatch.states state)
    {
        if (state == PtMatch.states.goal)
        {
            GoalTime = GameTime.Time;
            stopAt = GoalTime + afterGoal;
        }
        else if (state == PtMatch.states.kickOff && stopAt < float.MaxValue)
        {
            // A fresh recording for the next goal: what came before the last one is no use.
            stopAt = float.MaxValue;
            count = head = 0;
        }
    }

    void Record(float now)
    {
        int slot = count < capacity ? Index(count) : head;
        if (count < capacity) count++;
        else head = (head + 1) % capacity;

        times[slot] = now;
        if (ballRoot != null && !ball!.IsDestroyed)
        {
            ballPositions[slot] = ballRoot.Position;
            ballRotations[slot] = ballRoot.Rotation;
        }
        int f0 = slot * figures.Count;
        for (int f = 0; f < figures.Count; f++)
        {
            var fig = figures[f];
            if (fig.root.SceneObject.IsDestroyed) continue;
            rootPositions[f0 + f] = fig.root.Position;
            rootRotations[f0 + f] = fig.root.Rotation;
            int b0 = (f0 + f) * bonesPerFigure;
            var bones = fig.bones;
            for (int b = 0; b < bonesPerFigure; b++)
            {
                var bone = bones[b];
                if (bone == null) continue;
                bonePositions[b0 + b] = bone.LocalPosition;
                boneRotations[b0 + b] = bone.LocalRotation;
            }
        }
    }

    int Index(int i) => (head + i) % capacity;

    /// <summary>The two samples around game time <paramref name="time"/> and how far between them it lies.</summary>
    public bool Locate(float time, out int a, out int b, out float t)
    {
        a = b = 0;
        t = 0f;
        if (count == 0) return false;
        if (time <= times[Index(0)])
        {
            a = b = Index(0);
            return true;
        }
        for (int i = 1; i < count; i++)
        {
            int hi = Index(i);
            if (times[hi] < time) continue;
            a = Index(i - 1);
            b = hi;
            float span = times[b] - times[a];
            t = span > 1e-6f ? (time - times[a]) / span : 0f;
            return true;
        }
        a = b = Index(count - 1);
        return true;
    }

    public Vector3 BallPosition(int a, int b, float t) => ExactMath.Lerp(ballPositions[a], ballPositions[b], t);
    public Quaternion BallRotation(int a, int b, float t) => Quaternion.Slerp(ballRotations[a], ballRotations[b], t);

    public Vector3 RootPosition(int figure, int a, int b, float t) =>
        ExactMath.Lerp(rootPositions[a * figures.Count + figure], rootPositions[b * figures.Count + figure], t);

    public Quaternion RootRotation(int figure, int a, int b, float t) =>
        Quaternion.Slerp(rootRotations[a * figures.Count + figure], rootRotations[b * figures.Count + figure], t);

    public Vector3 BonePosition(int figure, int bone, int a, int b, float t) =>
        ExactMath.Lerp(bonePositions[(a * figures.Count + figure) * bonesPerFigure + bone],
            bonePositions[(b * figures.Count + figure) * bonesPerFigure + bone], t);

    public Quaternion BoneRotation(int figure, int bone, int a, int b, float t) =>
        Quaternion.Slerp(boneRotations[(a * figures.Count + figure) * bonesPerFigure + bone],
            boneRotations[(b * figures.Count + figure) * bonesPerFigure + bone], t);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
