using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Match;

/// <summary>
/// The match ball: a sphere rigid body that flies after a kick, can be carried by a footballer
/// or dribbled (moved directly each physics step), answers interception questions and reports
/// goals and balls out of play to the match.
/// </summary>
public partial class PtBall : PtPitchObject
{
    public const float milesToMetres = 1609.34f;
    public const float maxSpeedMilesPerHour = 131f;
    public const float maxSpeedMetersPerSecond = 58.56209f;
    public const float averageSpeedMilesPerHour = 60f;
    public const float averageSpeedMetersPerSecond = 26.822332f;
    public const float minSpeedClearTeam = 2f;
    public const float slowSpeed = 1f;
    public const float distanceToMaxSpeed = 50f;
    public const float defaultMaxHeight = 30f;
    public const float minForceSpeed = 8f;
    public const float maxShootSpeed = 58.56209f;
    public const float maxPassSpeed = 26.822332f;
    public const float maxHeaderSpeed = 26.822332f;
    public const float maxThrowSpeed = 26.822332f;
    public const float dribbleFriction = 30f;

    // ---- set in the ball template
    public string id = "";
    public string displayName = "";
    public float scaleForces = 1f;
    /// <summary>0 or less: measured from the ball's sphere (or box) volume.</summary>
    public float radius;
    public SceneObject? meshTemplate;
    public Material? meshMaterial;
    public Vector3 meshOffsetPosition;
    /// <summary>Degrees.</summary>
    public Vector3 meshOffsetRotation;
    public SphereVolume? visibilityCollider;
    public SceneObject? fakeShadowTemplate;

    // ---- run time
    public Rigidbody? rb;
    public PtBallSounds? sounds;
    public PtBallParticles? particles;
    public bool wasShotAtGoal;
    public float aiRadiusMin, aiRadiusMax;
    public float maxHeight = defaultMaxHeight;
    public float trackMaxHeight;
    public readonly CInterceptCalculator2d interceptCalculator = new();
    public bool gotoTargetPos;
    public Vector3 targetPos;
    public bool gotoTargetPosSnap;
    public bool hasFakeForce;
    public Vector3 fakeForce;
    public float fakeForceDeceleration;
    public float fakeForceMinSpeed;
    public float inPlayTime;
    public Vector3 lastInPlayPosition;
    public Vector3 ballOutPosition;
    public Transform? defaultParent;
    public Vector3 defaultLocalScale = Vector3.One;
    public Vector3 kickStartPosition;
    public Vector3 prevVelocity;
    /// <summary>
    /// Kicked and not yet moved by a physics step: the ball is still at the kicker's foot, and a
    /// footballer who updates after the kicker in the same frame must not take it before it leaves.
    /// </summary>
    public bool leavingFoot;
    public float bounceGroundSfxTime;
    public float trackBounceSfxMaxHeight;
    /// <summary>The body's mode as the template made it; a carried ball is discrete until let go.</summary>
    public CollisionDetectionMode savedCollisionDetection = CollisionDetectionMode.Continuous;

    public static PtBall? Instance { get; private set; }

    public Rigidbody? Rb => rb;
    public PtBallSounds? Sounds => sounds;
    public Vector3 MoveVec => rb?.Velocity ?? Vector3.Zero;
    public float Speed => rb?.Velocity.Length() ?? 0f;
    public float AiRadiusMin => aiRadiusMin;
    public float AiRadiusMax => aiRadiusMax;
    public float TrackMaxHeight => trackMaxHeight;
    public Vector3 BallOutPosition => ballOutPosition;
    public Vector3 KickStartPosition => kickStartPosition;
    public bool HasFakeForce => hasFakeForce;

    public Vector3 FakeForce
    {
        get => fakeForce;
        set => fakeForce = value;
    }

    /// <summary>Set while a shot at goal is on its way; the shot trail plays meanwhile.</summary>
    public bool WasShotAtGoal
    {
        get => wasShotAtGoal;
        set
        {
            wasShotAtGoal = value;
            if (particles == null) return;
            if (value) PtBallParticles.Play(particles.shotAtGoal);
            else PtBallParticles.Stop(particles.shotAtGoal);
        }
    }

    PtFieldProperties? Pitch => this.field ?? PtFieldProperties.Instance;
    PtMatch? Match => match ?? PtMatch.Instance;

    // ================================================================ life cycle

    protected internal override void Awake()
    {
        objectType = objectTypes.ball;
        Instance = this;
        rb = GetComponent<Rigidbody>();
        if (rb != null) savedCollisionDetection = rb.CollisionDetection;
        sounds = GetComponent<PtBallSounds>() ?? SceneObject.AddComponent<PtBallSounds>();
        particles = GetComponent<PtBallParticles>() ?? SceneObject.AddComponent<PtBallParticles>();
        if (meshTemplate != null)
        {
            var mesh = Engine.Instantiate(meshTemplate, Transform);
            if (mesh != null)
            {
                mesh.Transform.LocalPosition = meshOffsetPosition;
                mesh.Transform.LocalRotation = Transform.FromEuler(meshOffsetRotation);
                if (meshMaterial != null)
                    foreach (var r in mesh.GetComponentsInChildren<MeshRenderer>(true)) r.material = meshMaterial;
            }
        }
        visibilityCollider ??= GetComponentInChildren<SphereVolume>(true);
        if (fakeShadowTemplate != null) Engine.Instantiate(fakeShadowTemplate, Transform);
        defaultParent = Transform.Parent;
        defaultLocalScale = Transform.LocalScale;
        CalcRadius();
    }

    protected internal override void Start()
    {
        base.Start();
        var cam = PtMatchCamera.Instance;
        if (cam != null && cam.Target == null) cam.SetTarget(SceneObject, true);
        CalcVisibleRect(visibilityCollider);
        PositionAtCentre();
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    /// <summary>Takes the radius from the ball's sphere volume (or box) unless the template sets one.</summary>
    public virtual void CalcRadius()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        float measured = 0f;
        var sphere = GetComponentInChildren<SphereVolume>(true);
        if (sphere != null) measured = scale * sphere.radius;
        else
        {
            var box = GetComponentInChildren<BoxVolume>(true);
            if (box != null)
            {
                // How far the box reaches from the ball's centre, in the ball's own units.
                var reach = Vector3.Abs(box.center) + Vector3.Abs(box.size) * 0.5f;
                measured = scale * MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z));
            }
        }
        if (radius <= 0) radius = measured;
        aiRadiusMin = radius;
        aiRadiusMax = 3f * radius;
    }

    public override void ResetMe()
    {
        base.ResetMe();
        leavingFoot = false;
        WasShotAtGoal = false;
        inPlayTime = 0;
        lastInPlayPosition = Transform.Position;
        maxHeight = PtMatchSettings.Instance?.maxBallHeight ?? defaultMaxHeight;
        trackBounceSfxMaxHeight = 0;
        bounceGroundSfxTime = 0;
        prevVelocity = Vector3.Zero;
        DetachFromObject(true);
        StopMoving();
    }

    /// <summary>On the centre mark, at rest.</summary>
    public virtual void PositionAtCentre()
    {
        var pitch = Pitch;
        if (pitch != null) SetPosition(pitch.CentreMark + new Vector3(0, radius, 0));
        StopMoving();
        OnPositionSet();
    }

    public virtual void OnPositionSet() => UpdateZoneAndVisibility(0f, true, null, Pitch);

    /// <summary>Moves ball and body together (no sweep).</summary>
    public void SetPosition(Vector3 position)
    {
        if (rb != null && rb.IsAwake) rb.MovePosition(position);
        else Transform.Position = position;
    }

    // ================================================================ carrying

    /// <summary>Carried: the ball hangs under <paramref name="attachTo"/> and stops being simulated.</summary>
    public virtual void AttachToObject(Transform? attachTo, Vector3 offsetPos, Vector3 radiusVec)
    {
        if (attachTo == null) return;
        Transform.SetParent(attachTo, true);
        Transform.LocalRotation = Quaternion.Identity;
        var ls = Transform.LocalScale;
        float scale = MathF.Max(ls.X, MathF.Max(ls.Y, ls.Z));
        Transform.LocalPosition = offsetPos + radiusVec * (radius * scale);
        EnablePhysics(false, true);
    }

    public virtual void DetachFromObject(bool clearVelocity)
    {
        if (Transform.Parent == defaultParent) return;
        Transform.SetParent(defaultParent, true);
        Transform.LocalScale = defaultLocalScale;
        EnablePhysics(true, clearVelocity);
        SetPosition(Transform.Position);
    }

    public void EnablePhysics(bool enable, bool clearVelocities)
    {
        if (rb == null) return;
        if (enable)
        {
            rb.IsKinematic = false;
            rb.CollisionDetection = savedCollisionDetection;
        }
        else
        {
            rb.CollisionDetection = CollisionDetectionMode.Discrete;
            rb.IsKinematic = true;
        }
        if (clearVelocities)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    // ================================================================ per frame: goal and out

    protected internal override void Update()
    {
        var m = Match;
        if (m == null || m.IsLoading(true)) return;
        if (m.ballPlayer == null && m.ballTeam != null && Speed < minSpeedClearTeam) m.SetBallTeam(null);
        if (!UpdateCheckGoal()) UpdateCheckBallOut(GameTime.DeltaTime);
    }

    /// <summary>In open play: a ball wholly inside a goal is a goal for the other side.</summary>
    public virtual bool UpdateCheckGoal()
    {
        var m = Match;
        var pitch = Pitch;
        if (m == null || pitch == null || m.state != PtMatch.states.play) return false;
        if (m.leftTeam != null && m.rightTeam != null && pitch.IsBallInGoalpost(m.leftTeam))
        {
            m.OnScoreGoal(m.rightTeam);
            PtBallParticles.Play(pitch.Left1Confetti);
            PtBallParticles.Play(pitch.Left2Confetti);
            return true;
        }
        if (m.leftTeam != null && m.rightTeam != null && pitch.IsBallInGoalpost(m.rightTeam))
        {
            m.OnScoreGoal(m.leftTeam);
            PtBallParticles.Play(pitch.Right1Confetti);
            PtBallParticles.Play(pitch.Right2Confetti);
            return true;
        }
        return false;
    }

    /// <summary>
    /// In open play: a ball that has been in play and is now off the pitch (and in no goal) is
    /// out; the match decides the restart from where it crossed the line.
    /// </summary>
    public virtual bool UpdateCheckBallOut(float dt)
    {
        var m = Match;
        var pitch = Pitch;
        if (m == null || pitch == null || m.state != PtMatch.states.play) return false;

        var pos = Transform.Position;
        bool inPlay = pitch.IsBallInPlayArea(IsMoving(true), false) ||
                      pitch.IsInGoalposts(this, m.leftTeam, 0f) || pitch.IsInGoalposts(this, m.rightTeam, 0f);
        if (inPlay)
        {
            inPlayTime += dt;
            if (pitch.IsBallInPlayArea(false, false)) lastInPlayPosition = pos;
            return false;
        }
        if (inPlayTime <= 0)
        {
            inPlayTime = 0;
            return false;
        }

        var area = pitch.PlayArea;
        var rect = new Rect(area.min.X, area.min.Z, area.size.X, area.size.Z);
        var from = new Vector2(lastInPlayPosition.X, lastInPlayPosition.Z);
        var to = new Vector2(pos.X, pos.Z);
        if (!ZrUtils.LineRectangleIntersect(from, to, rect, out Vector2 crossing)) crossing = to;
        ballOutPosition = new Vector3(crossing.X, pitch.GroundY + 0.01f, crossing.Y);
        bool overEndLine = pos.X < area.min.X || pos.X > area.max.X;

        m.OnBallOut(overEndLine, ballOutPosition);
        pitch.PlaySfx(pitch.matchTemplates?.sfxBallOut);
        PtMarkersManager.Instance?.SetOutPosition(ballOutPosition);
        return true;
    }

    // ================================================================ per physics step

    protected internal override void FixedUpdate()
    {
        float dt = GameTime.DeltaTime;
        PreUpdateBall(dt);
        UpdateBall(dt);
        PostUpdateBall(dt);
    }

    public virtual void PreUpdateBall(float dt) { }

    /// <summary>Dribble movement, then the bounce sound.</summary>
    public virtual void UpdateBall(float dt)
    {
        if (rb == null) return;
        var m = Match;
        var holder = m?.ballPlayer;
        // Only a held ball is steered to a target; a loose one keeps its flight.
        if (gotoTargetPos && holder == null) gotoTargetPos = false;
        // A dribbled ball goes only where it is moved: the world's own motion (a spin gripping
        // the grass, say) would otherwise add to every touch.
        if (gotoTargetPos || hasFakeForce) rb.Velocity = new Vector3(0, rb.Velocity.Y, 0);

        if (gotoTargetPos && holder != null)
        {
            var pos = Transform.Position;
            var goal = new Vector3(targetPos.X, pos.Y, targetPos.Z);
            Vector3 next;
            if (gotoTargetPosSnap)
            {
                next = goal;
                gotoTargetPosSnap = false;
            }
            else
            {
                float step = MathF.Max((holder.skills?.runSpeed ?? 0f) + 6f, 10f) * dt;
                var to = goal - pos;
                float d = to.Length();
                next = d <= step ? goal : pos + to / d * step;
            }
            rb.MovePosition(next);
            if ((next - goal).LengthSquared() < 1e-10f) gotoTargetPos = false;
        }

        if (hasFakeForce)
        {
            rb.MovePosition(Transform.Position + fakeForce * dt);
            if (fakeForceDeceleration != 0)
            {
                float deceleration = fakeForceDeceleration;
                if (holder != null && !holder.IsMoving(true)) deceleration *= 3f;
                float length = fakeForce.Length();
                float next = MoveTowards(length, fakeForceMinSpeed, deceleration * dt);
                if (next <= 0 || length <= 0) StopFakeForce();
                else fakeForce *= next / length;
            }
        }

        UpdateBounceSound(dt);
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    void UpdateBounceSound(float dt)
    {
        var s = sounds;
        if (rb == null || s == null) return;
        float now = GameTime.Time;
        var v = rb.Velocity;
        float ground = Pitch?.GroundY ?? 0f;
        // The world resolves a bounce inside the step and carries on upwards for the rest of
        // it, so allow for one step's rise above the resting height.
        float lowest = ground + radius + MathF.Max(0f, v.Y) * dt;
        if (now >= bounceGroundSfxTime && v.Y >= 0 && prevVelocity.Y < 0 && Transform.Position.Y <= lowest &&
            trackBounceSfxMaxHeight >= ground + s.minHeightForBounceSfx)
        {
            bounceGroundSfxTime = now + 0.2f;
            trackBounceSfxMaxHeight = Transform.Position.Y;
            s.PlaySfx(s.bounceGround);
        }
    }

    /// <summary>Zone and visibility, the flight's height records and the velocity the next bounce test compares with.</summary>
    public virtual void PostUpdateBall(float dt)
    {
        leavingFoot = false;
        UpdateZoneAndVisibility(dt, false, null, Pitch);
        float y = Transform.Position.Y;
        if (y > trackMaxHeight) trackMaxHeight = y;
        if (y > trackBounceSfxMaxHeight) trackBounceSfxMaxHeight = y;
        prevVelocity = rb?.Velocity ?? Vector3.Zero;
    }

    // ================================================================ movement requests

    /// <summary>The horizontal part, at most a full-power shot long.</summary>
    public virtual Vector3 ClampHorizontalForce(Vector3 force)
    {
        var h = new Vector3(force.X, 0, force.Z);
        float len = h.Length();
        return len > maxShootSpeed ? h * (maxShootSpeed / len) : h;
    }

    /// <summary>Any non-zero velocity component (x and z only when <paramref name="horizontalOnly"/>).</summary>
    public virtual bool IsMoving(bool horizontalOnly)
    {
        if (rb == null) return false;
        var v = rb.Velocity;
        return v.X != 0 || v.Z != 0 || (!horizontalOnly && v.Y != 0);
    }

    public virtual void StopMoving()
    {
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        gotoTargetPos = false;
        targetPos = Vector3.Zero;
        WasShotAtGoal = false;
        StopFakeForce();
    }

    public virtual void SetTargetPosition(bool enabled, Vector3 newTargetPos, bool snap)
    {
        gotoTargetPos = enabled;
        targetPos = newTargetPos;
        gotoTargetPosSnap = snap;
    }

    /// <summary>An instant velocity change (a kick); records where the flight starts for height tracking.</summary>
    public virtual void AddForce(Vector3 force, bool clearVelocity, bool randomSpin, bool applyScaleForces, bool clearMoveToTarget)
    {
        if (clearMoveToTarget) gotoTargetPos = false;
        StopFakeForce();
        float y = Transform.Position.Y;
        trackMaxHeight = y;
        trackBounceSfxMaxHeight = y;
        if (rb == null) return;
        if (clearVelocity) rb.Velocity = Vector3.Zero;
        if (applyScaleForces) force *= scaleForces;
        if (force.LengthSquared() >= 1e-10f)
        {
            rb.AddForce(force, ForceMode.VelocityChange);
            leavingFoot = true;
        }
        if (randomSpin) RandomSpin(0, 360);
    }

    /// <summary>Starts a dribble touch: the ball moves by the force each step, slowing towards <paramref name="minSpeed"/>.</summary>
    public virtual void AddFakeForce(Vector3 force, float deceleration, float minSpeed, bool clearVelocity, bool randomSpin,
        bool applyScaleForces, bool clearMoveToTarget, bool spinInForceDirection, float spinScale)
    {
        if (clearMoveToTarget) gotoTargetPos = false;
        float y = Transform.Position.Y;
        trackMaxHeight = y;
        trackBounceSfxMaxHeight = y;
        if (rb != null && clearVelocity) rb.Velocity = Vector3.Zero;
        if (applyScaleForces) force *= scaleForces;
        fakeForce = force;
        fakeForceDeceleration = MathF.Abs(deceleration);
        fakeForceMinSpeed = minSpeed;
        hasFakeForce = true;
        if (randomSpin) RandomSpin(0, 360);
        else if (spinInForceDirection && rb != null)
            rb.AngularVelocity = new Vector3(force.Z * spinScale, 0, -force.X * spinScale);
    }

    public virtual void StopFakeForce()
    {
        hasFakeForce = false;
        fakeForce = Vector3.Zero;
    }

    // ================================================================ kicks

    /// <summary>A shot at <paramref name="targetPos"/>; without a footballer the ball's own top speed applies.</summary>
    public virtual void Shoot(PtPlayer? player, Vector3 targetPos, bool shotAtGoal, AudioClip? clip)
    {
        var m = Match;
        m?.SetBallTeam(null);
        m?.SetBallPlayer(null, true);
        DetachFromObject(true);
        gotoTargetPos = false;
        kickStartPosition = Transform.Position;
        float playerMax = player?.skills?.maxShootSpeed ?? maxShootSpeed;
        var v = CalcForce(Transform.Position, targetPos, minForceSpeed, maxShootSpeed, playerMax, false);
        WasShotAtGoal = shotAtGoal;
        if (shotAtGoal && player != null) m?.stats.OnShot(player);
        AddForce(v, clearVelocity: true, randomSpin: true, applyScaleForces: true, clearMoveToTarget: true);
        m?.stats.watcher?.OnKick(this, player, shotAtGoal, false);
        CancelDelayedKicks(player);
        sounds?.PlayKick(clip, v.Length(), true);
        var pitch = Pitch;
        pitch?.PlaySfx(pitch.matchTemplates?.sfxShootBall);
    }

    /// <summary>A pass to <paramref name="targetPos"/> (and to <paramref name="toPlayer"/> when given); ends a set piece.</summary>
    public virtual void Pass(PtPlayer? player, PtPlayer? toPlayer, Vector3 targetPos, bool clearBallTeam, AudioClip? clip)
    {
        var m = Match;
        m?.SetBallPlayer(null, true);
        var receiverTeam = toPlayer?.team;
        if (toPlayer != null && receiverTeam != null && receiverTeam.passPlayer != toPlayer)
            receiverTeam.SetPassPlayer(toPlayer, true);
        if (clearBallTeam) m?.SetBallTeam(null);
        m?.StopBallPredators(null);
        DetachFromObject(true);
        gotoTargetPos = false;

        kickStartPosition = Transform.Position;
        if (player != null) m?.stats.OnPass(player);
        float playerMax = player?.skills?.maxPassSpeed ?? maxPassSpeed;
        var v = CalcForce(Transform.Position, targetPos, minForceSpeed, maxPassSpeed, playerMax, false);
        WasShotAtGoal = false;
        AddForce(v, clearVelocity: true, randomSpin: true, applyScaleForces: true, clearMoveToTarget: true);
        m?.stats.watcher?.OnKick(this, player, false, true);

        CancelDelayedKicks(player);
        var opponents = player?.otherTeam;
        if (opponents != null && opponents.IsUserControlled && opponents.controlPlayer == null)
            opponents.MakeNearestPlayerToBallTheControlPlayer(true);

        sounds?.PlayKick(clip, v.Length(), false);
        m?.OnBallPass();
    }

    static void CancelDelayedKicks(PtPlayer? player)
    {
        if (player == null) return;
        player.delayShoot.pending = false;
        player.delayPass.pending = false;
    }

    /// <summary>Random angular velocity, each axis in [min, max] degrees per second.</summary>
    public virtual void RandomSpin(float minAngle, float maxAngle)
    {
        if (rb == null) return;
        const float toRadians = MathF.PI / 180f;
        float x = Rng.Range(minAngle, maxAngle);
        float y = Rng.Range(minAngle, maxAngle);
        float z = Rng.Range(minAngle, maxAngle);
        rb.AngularVelocity = new Vector3(x, y, z) * toRadians;
    }

    /// <summary>Whether the ball touches an upright box of half width <paramref name="boxRadius"/> centred on the transform.</summary>
    public virtual bool CollideWithBoxCollider(Transform? boxTransform, float boxRadius, float boxHeight)
    {
        if (boxTransform == null) return false;
        var d = Transform.Position - boxTransform.Position;
        float reach = boxRadius + radius;
        float up = boxHeight * 0.5f + radius;
        return d.Y >= -up && d.Y <= up && d.X >= -reach && d.X <= reach && d.Z >= -reach && d.Z <= reach;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
