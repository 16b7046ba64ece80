using System.Numerics;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// Person 1 on the keyboard (WASD, F pass, G shoot, left Shift sprint) as a new player plays:
/// with the ball he sprints straight at the middle of the goal and shoots from about 16 m;
/// without it he sprints at the ball; a restart or his keeper's ball he passes on at once.
/// The keys go through the scripted input snapshot, so the game reads them as it reads a keyboard.
/// </summary>
sealed class StraightRunner
{
    const float shootDistance = 16;
    readonly PtMatch match;
    readonly PtTeam team;
    bool pressedLastFrame;

    static readonly (Key key, Vector2 raw)[] moves =
    {
        (Key.D, new(1, 0)), (Key.A, new(-1, 0)), (Key.W, new(0, 1)), (Key.S, new(0, -1)),
    };

    public StraightRunner(PtMatch match)
    {
        this.match = match;
        team = match.teams[0]!;
    }

    static void Hold(Key k, bool down) => Input.Scripted.keys[(int)k] = down;

    public void BeforeFrame()
    {
        foreach (var (k, _) in moves) Hold(k, false);
        Hold(Key.LeftShift, false);
        Hold(Key.F, false);
        Hold(Key.G, false);
        // A press is a key going down: after each press one frame up.
        bool mayPress = !pressedLastFrame;
        pressedLastFrame = false;

        var me = PtMatchInputManager.GetControlPlayer(0);
        var ball = match.ball;
        if (me == null || ball == null) return;
        var carrier = match.ballPlayer;
        bool mine = carrier == me;

        // The half-time panel's continue.
        if (match.state == PtMatch.states.halfTime) match.OnHalfTimeUiClosed();
        if (match.state != PtMatch.states.play)
        {
            // Kick-offs and set pieces: pass to whoever is offered.
            if (mine && mayPress) Press(Key.F);
            return;
        }
        if (mine && me.state == PtPlayer.states.gk_standHoldBall)
        {
            if (mayPress) Press(Key.F);
            return;
        }

        var pos = me.Transform.Position;
        Vector3 target;
        if (mine)
        {
            var f = PtFieldProperties.Instance!;
            var goal = team.playDirection > 0 ? f.RightGoalPosts.center : f.LeftGoalPosts.center;
            target = goal;
            float dx = goal.X - pos.X, dz = goal.Z - pos.Z;
            if (dx * dx + dz * dz <= shootDistance * shootDistance && mayPress) Press(Key.G);
        }
        else target = ball.Transform.Position;
        Steer(new Vector2(target.X - pos.X, target.Z - pos.Z));
        Hold(Key.LeftShift, true);
    }

    void Press(Key k)
    {
        Hold(k, true);
        pressedLastFrame = true;
    }

    // The one or two arrow keys whose direction on the pitch, as the camera turns them, is nearest the wanted one.
    static void Steer(Vector2 want)
    {
        if (want.LengthSquared() < 0.01f) return;
        want = Vector2.Normalize(want);
        var view = PtMatchCamera.Instance?.playDirection ?? PtMatchCamera.playDirections.right;
        float best = float.MinValue;
        int bi = -1, bj = -1;
        for (int i = 0; i < moves.Length; i++)
        for (int j = i; j < moves.Length; j++)
        {
            var raw = moves[i].raw + (j == i ? Vector2.Zero : moves[j].raw);
            if (raw.LengthSquared() < 0.5f) continue;
            float dot = Vector2.Dot(Vector2.Normalize(PtMatchInputManager.TurnForCamera(raw, view)), want);
            if (dot > best)
            {
                best = dot;
                bi = i;
                bj = j;
            }
        }
        Hold(moves[bi].key, true);
        Hold(moves[bj].key, true);
    }
}
