using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Animation;

namespace Turfline.Match;

/// <summary>
/// The referee on the pitch: a figure in black that keeps up with the play from a few metres
/// off the ball, on the side of the pitch's centre, and keeps out of the footballers' way. He is
/// scenery: no collider, no part in the rules, and no draw from the play's random numbers.
/// </summary>
[Play]
public sealed class PtReferee : Behaviour
{
    /// <summary>How far from the ball he keeps, towards the middle of the pitch.</summary>
    public float distanceFromBall = 12f;
    /// <summary>A step to the side of the line to the ball, so he does not block the view of it.</summary>
    public float sideStep = 4f;
    /// <summary>He does not move for less than this: a referee stands while play is near his spot.</summary>
    public float deadZone = 2.5f;
    public float runSpeed = 6.5f;
    public float acceleration = 6f;
    public float turnSpeed = 360f;
    /// <summary>Footballers nearer than this push him aside.</summary>
    public float personalSpace = 1.6f;
    /// <summary>The run clip's stride speed (metres per second at clip speed 1).</summary>
    public float runClipSpeed = 6f;
    public string idleClip = "idle", runClip = "run";
    /// <summary>The object that carries his meshes (the replay copies it).</summary>
    public SceneObject? body;

    Vector3 velocity;
    bool moving, running;
    ClipPlayer? clips;

    public static PtReferee? Instance { get; private set; }

    public Vector3 Velocity => velocity;

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        clips = GetComponentInChildren<ClipPlayer>(true);
        clips?.Play(idleClip);
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected internal override void Update()
    {
        float dt = GameTime.DeltaTime;
        var ball = PtMatch.Instance?.ball ?? PtBall.Instance;
        if (dt <= 0f || ball == null || ball.IsDestroyed) return;

        var pos = Transform.Position;
        var b = ball.Transform.Position;
        var wanted = Spot(new Vector3(b.X, pos.Y, b.Z));
        var to = wanted - pos;
        to.Y = 0;
        float distance = to.Length();
        // Start when the play has left his spot, carry on until he is there.
        if (distance > deadZone) moving = true;
        else if (distance < 0.5f) moving = false;
        var goalVelocity = moving && distance > 1e-4f ? to / distance * MathF.Min(runSpeed, distance * 1.2f) : Vector3.Zero;
        goalVelocity += Avoidance(pos);
        velocity = MoveTowards(velocity, goalVelocity, acceleration * dt);
        Transform.Position = pos + velocity * dt;

        Face(b - pos, dt);
        Animate();
    }

    /// <summary>Where he wants to stand for a ball at <paramref name="b"/>: between it and the middle, a step aside, inside the pitch.</summary>
    public Vector3 Spot(Vector3 b)
    {
        var field = PtFieldProperties.Instance;
        var centre = field != null ? field.CentreMark : Vector3.Zero;
        var towardsMiddle = new Vector3(centre.X - b.X, 0, centre.Z - b.Z);
        // At the centre spot (a kick-off) he waits on the near side of the circle.
        if (towardsMiddle.LengthSquared() < 4f) towardsMiddle = new Vector3(-0.3f, 0, -1f);
        towardsMiddle = Vector3.Normalize(towardsMiddle);
        var side = new Vector3(-towardsMiddle.Z, 0, towardsMiddle.X);
        var spot = b + towardsMiddle * distanceFromBall + side * sideStep;
        if (field != null)
        {
            var area = field.PlayArea;
            spot.X = Math.Clamp(spot.X, area.min.X + 3f, area.max.X - 3f);
            spot.Z = Math.Clamp(spot.Z, area.min.Z + 3f, area.max.Z - 3f);
        }
        spot.Y = b.Y;
        return spot;
    }

    // Walks round footballers instead of through them; reads their places, nothing more.
    Vector3 Avoidance(Vector3 pos)
    {
        var m = PtMatch.Instance;
        if (m == null) return Vector3.Zero;
        var push = Vector3.Zero;
        float limit = personalSpace * personalSpace;
        for (int t = 0; t < m.teams.Length; t++)
        {
            var players = m.teams[t]?.players;
            if (players == null) continue;
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p == null) continue;
                var d = pos - p.Transform.Position;
                d.Y = 0;
                float sq = d.LengthSquared();
                if (sq >= limit || sq < 1e-6f) continue;
                float len = MathF.Sqrt(sq);
                push += d / len * ((personalSpace - len) / personalSpace * runSpeed);
            }
        }
        return push;
    }

    void Face(Vector3 towards, float dt)
    {
        towards.Y = 0;
        if (towards.LengthSquared() < 1e-4f) return;
        var goal = Transform.LookRotation(Vector3.Normalize(towards));
        var now = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(now, goal)), 0f, 1f)) * 180f / MathF.PI;
        float step = turnSpeed * dt;
        Transform.Rotation = angle <= step ? goal : Quaternion.Slerp(now, goal, step / angle);
    }

    void Animate()
    {
        if (clips == null) return;
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        bool run = speed > 0.8f;
        if (run != running)
        {
            running = run;
            clips.CrossFade(run ? runClip : idleClip, 0.25f);
        }
        var state = clips[runClip];
        if (run && state != null) state.speed = Math.Clamp(speed / runClipSpeed, 0.5f, 1.3f);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
