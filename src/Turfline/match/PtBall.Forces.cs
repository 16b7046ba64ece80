using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Match;

// The ball's flight worked out ahead: the force a kick needs to reach a spot, and where a
// footballer can meet the moving ball.
public partial class PtBall
{
    /// <summary>
    /// The dribble touch that takes the ball to <paramref name="position"/> slowing from
    /// <paramref name="velocityStart"/> to <paramref name="velocityEnd"/>, with its duration and deceleration.
    /// </summary>
    public virtual Vector3 CalcFakeForce(Vector3 position, float velocityStart, float velocityEnd, out float time, out float deceleration)
    {
        var to = position - Transform.Position;
        float d = to.Length();
        if (d == 0)
        {
            time = 0;
            deceleration = 0;
            return Vector3.Zero;
        }
        deceleration = (velocityEnd * velocityEnd - velocityStart * velocityStart) / (2f * d);
        // Equal start and end speeds: no deceleration, and the touch simply runs at that speed.
        if (deceleration == 0) time = velocityStart != 0 ? d / MathF.Abs(velocityStart) : 0f;
        else time = (velocityEnd - velocityStart) / deceleration;
        return to / d * velocityStart;
    }

    /// <summary>
    /// The kick velocity that lands the ball on <paramref name="endPos"/> (or reaches it at the
    /// apex when it is higher): faster for longer kicks up to the footballer's limit, beyond
    /// which the ball stays in the air only as long as that limit allows and rolls on.
    /// </summary>
    public virtual Vector3 CalcForce(Vector3 startPos, Vector3 endPos, float horizontalSpeedMin, float horizontalSpeedMax,
        float playerHorizontalSpeedMax, bool allowRandomness)
    {
        float g = Physics.Gravity.Y;
        if (startPos.X == endPos.X && startPos.Z == endPos.Z)
        {
            if (endPos.Y <= startPos.Y) return Vector3.Zero;
            float up = Math.Clamp(ZrUtils.CalcVerticalVelocity(endPos.Y - startPos.Y), horizontalSpeedMin, horizontalSpeedMax);
            return new Vector3(0, up, 0);
        }

        float dx = endPos.X - startPos.X, dz = endPos.Z - startPos.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float hMin = horizontalSpeedMin, hMax = horizontalSpeedMax, playerMax = playerHorizontalSpeedMax;
        float s = hMin + (MathF.Max(hMax, playerMax) - hMin) * MathF.Min(d / distanceToMaxSpeed, 1f);
        float t = d / s;

        if (allowRandomness)
        {
            if (Rng.Range(0, 100) < 20)
            {
                t *= Rng.Range(1f, 1.4f);
                float dd = Rng.Range(0, 100) < 20 ? d + Rng.Range(0f, 1f) : d;
                s = dd / t;
            }
            else if (Rng.Range(0, 100) < 20) t = (d + Rng.Range(0f, 1f)) / s;
        }

        if (s > playerMax)
        {
            float l = ZrUtils.Lerp(playerMax, hMin, hMax, 0f, 1f);
            t = distanceToMaxSpeed * l / playerMax;
            s = playerMax;
        }

        var dir = d < 0.00001f ? Vector3.Zero : new Vector3(dx / d, 0, dz / d);
        float vy = endPos.Y > startPos.Y ? -g * t : -g * t * 0.5f;
        if (ZrUtils.CalcHeight(vy) > maxHeight) vy = ZrUtils.CalcVerticalVelocity(maxHeight);
        return new Vector3(s * dir.X, vy, s * dir.Z);
    }

    // ================================================================ queries

    /// <summary>
    /// Where and when a footballer running at <paramref name="playerSpeed"/> meets the ball on
    /// the ground plane, and the jump that reaches it while it rises. When it cannot, the closest
    /// point of the ball's path is given instead.
    /// </summary>
    public virtual bool InterceptBall(PtPitchObject? player, float playerSpeed, out Vector3 getInterceptPoint,
        out float getInterceptTime, out Vector3 getPlayerVelocity, out float getJumpForce, out Vector3 getFailPoint,
        out float getRelativeHeight)
    {
        getInterceptPoint = Vector3.Zero;
        getInterceptTime = 0;
        getPlayerVelocity = Vector3.Zero;
        getJumpForce = 0;
        getFailPoint = Vector3.Zero;
        getRelativeHeight = 0;
        if (player == null) return false;

        var pp = player.Transform.Position;
        var bp = Transform.Position;
        var v = MoveVec;
        var solver = interceptCalculator;
        solver.ChaserPosition = new SVector2d(pp.X, pp.Z);
        solver.ChaserSpeed = playerSpeed;
        solver.RunnerPosition = new SVector2d(bp.X, bp.Z);
        solver.RunnerVelocity = new SVector2d(v.X, v.Z);

        if (solver.InterceptionPossible)
        {
            var point = solver.InterceptionPoint;
            var chaser = solver.ChaserVelocity;
            float time = (float)solver.TimeToInterception;
            getInterceptPoint = new Vector3((float)point.X, 0, (float)point.Y);
            getPlayerVelocity = new Vector3((float)chaser.X, 0, (float)chaser.Y);
            getInterceptTime = time;
            if (v.Y > 0)
            {
                float h = bp.Y + ZrUtils.CalcHeightAtTime(v.Y, time) - pp.Y;
                if (h > 0)
                {
                    getRelativeHeight = h;
                    getJumpForce = ZrUtils.CalcVerticalVelocity(h);
                }
            }
            return true;
        }

        float speed = v.Length();
        var dir = speed > 0 ? v / speed : Vector3.Zero;
        getFailPoint = ZrUtils.ClosestPointOnLine(bp, bp + dir * 10000f, pp);
        if (v.Y > 0)
        {
            float h = bp.Y + ZrUtils.CalcHeight(v.Y) - pp.Y;
            if (h > 0)
            {
                getRelativeHeight = h;
                getJumpForce = ZrUtils.CalcVerticalVelocity(h);
            }
        }
        return false;
    }
}
