using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match.Debug;

/// <summary>
/// Debug keys on a pitch: F9 shoots the ball at the nearer goal, F10 drops it on the centre spot
/// (function keys, away from the keys people play with).
/// With no match on the pitch it brings a ball of its own; during a match it acts only in open
/// play, so it never breaks a restart.
/// </summary>
public sealed class PtDebugBallKicker : Behaviour
{
    public string ballPath = BallContent.defaultPath;
    public Key shootKey = Key.F9;
    public Key dropKey = Key.F10;
    /// <summary>Top speed of the debug shot: a strong kick, not the game's fastest.</summary>
    public float shotSpeed = 30f;
    public bool showHint = true;
    /// <summary>Without a match, the scene camera keeps the ball in view from the side.</summary>
    public bool followBall = true;
    public Vector3 followOffset = new(0f, 9f, -21f);
    public float followSmoothTime = 0.35f;

    const string hint = "F9: shoot at goal    F10: drop the ball";
    // Frames to wait for a match that is being launched before bringing a ball of our own.
    const int waitForMatchFrames = 10;

    readonly RandomGenerator aim = new(5);
    int frames;
    Vector3 followVelocity;

    protected internal override void Update()
    {
        if (frames <= waitForMatchFrames) frames++;
        if (frames == waitForMatchFrames && PtBall.Instance == null && !MatchComing()) SpawnBall();

        if (PtDebugKeys.Allowed)
        {
            if (Input.GetKeyDown(shootKey)) Shoot();
            if (Input.GetKeyDown(dropKey)) Drop();
        }
        // The hint belongs to the bare pitch; in a match the HUD has the screen.
        if (showHint && !MatchComing()) Overlay.DrawText(hint, 12f, Screen.Height - 30f, 18f, new Color(1f, 1f, 1f, 0.8f));
    }

    protected internal override void LateUpdate()
    {
        if (!followBall || MatchComing() || PtBall.Instance is not { } ball || Camera.Main is not { } cam) return;
        var p = ball.Transform.Position;
        // Follow along the pitch up to the penalty areas, across it only halfway.
        var goal = new Vector3(Math.Clamp(p.X + followOffset.X, -42f, 42f), followOffset.Y + p.Y * 0.5f, p.Z * 0.5f + followOffset.Z);
        var t = cam.Transform;
        t.Position = Smoothing.SmoothDamp(t.Position, goal, ref followVelocity, followSmoothTime, GameTime.DeltaTime);
        t.LookAt(new Vector3(p.X, 0f, p.Z * 0.7f));
    }

    static bool MatchComing() =>
        PtMatch.Instance != null || PtNewMatch.Instance != null || PtDebugMatch.Instance is { WillLaunchTestMatch: true };

    void SpawnBall()
    {
        if (!Templates.Exists(ballPath)) return;
        Templates.Instantiate(ballPath);
    }

    static bool MayTouch(out PtBall? ball)
    {
        ball = PtBall.Instance;
        var m = PtMatch.Instance;
        return ball != null && (m == null || m.state == PtMatch.states.play);
    }

    /// <summary>A driven shot from where the ball lies that comes down just behind the nearer goal's
    /// line, clear of the posts. A target above the ball would make the kick peak there, over the bar.</summary>
    public void Shoot()
    {
        var field = PtFieldProperties.Instance;
        if (field == null || !MayTouch(out var ball) || ball == null) return;
        var pos = ball.Transform.Position;
        bool right = pos.X >= field.CentreMark.X;
        var goal = right ? field.RightGoalPosts : field.LeftGoalPosts;
        float lineX = right ? goal.min.X : goal.max.X;
        var target = new Vector3(
            lineX + (right ? 1f : -1f),
            pos.Y,
            goal.center.Z + aim.Range(-goal.extents.Z + 0.8f, goal.extents.Z - 0.8f));
        var v = ball.CalcForce(pos, target, PtBall.minForceSpeed, PtBall.maxShootSpeed, shotSpeed, false);
        ball.DetachFromObject(true);
        ball.kickStartPosition = pos;
        ball.WasShotAtGoal = true;
        ball.AddForce(v, clearVelocity: true, randomSpin: true, applyScaleForces: true, clearMoveToTarget: true);
        ball.sounds?.PlaySfx(ball.sounds.kickFar);
    }

    /// <summary>Drops the ball from head height onto the centre spot.</summary>
    public void Drop()
    {
        var field = PtFieldProperties.Instance;
        if (field == null || !MayTouch(out var ball) || ball == null) return;
        ball.DetachFromObject(true);
        ball.StopMoving();
        var from = field.CentreMark + new Vector3(0, 2.5f, 0);
        ball.SetPosition(from);
        // Height records start here, so the first bounce is heard.
        ball.trackMaxHeight = ball.trackBounceSfxMaxHeight = from.Y;
    }
}
