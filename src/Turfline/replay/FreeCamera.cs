using System.Numerics;
using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>
/// The replay viewer's free camera: a place and a heading moved by the keys, the mouse and the
/// pad in real seconds (so it moves while the replay is paused), held over the stadium. It only
/// places the drawn view; play never reads it.
/// </summary>
public static class FreeCamera
{
    /// <summary>Metres a second across the ground and up or down, and radians a second of turn.</summary>
    public const float speed = 25f, climb = 15f, turnSpeed = 1.6f;
    /// <summary>Radians of turn per pixel of a right-button drag, and metres per wheel notch.</summary>
    public const float dragTurn = 0.005f, wheelStep = 4f;
    /// <summary>The box it stays in: the pitch with its stands, from just above the grass to high over the roof.</summary>
    public static readonly Vector3 min = new(-95f, 1.5f, -85f), max = new(95f, 80f, 85f);
    const float maxPitch = 1.45f;

    static Vector3 position;
    static float yaw, pitch;
    static Vector2 lastMouse;
    static bool dragging;

    public static Vector3 Position => position;
    public static float Yaw => yaw;
    public static float Pitch => pitch;

    /// <summary>Takes the place and heading of a camera (the match camera's, when the free one is chosen).</summary>
    public static void StartAt(Transform? from)
    {
        if (from == null) return;
        position = Vector3.Clamp(from.Position, min, max);
        var f = from.Forward;
        yaw = MathF.Atan2(f.X, f.Z);
        pitch = Math.Clamp(MathF.Asin(Math.Clamp(f.Y, -1f, 1f)), -maxPitch, maxPitch);
        dragging = false;
    }

    /// <summary>Moves by this frame's keys, mouse and pad.</summary>
    public static void Update(float dt)
    {
        dt = Math.Clamp(dt, 0f, 0.1f);
        float right = Axis(Key.L, Key.J) + Stick(PadAxis.RightX);
        float ahead = Axis(Key.I, Key.K) + Stick(PadAxis.RightY);
        float up = Axis(Key.U, Key.O) + Input.GetPadAxis(0, PadAxis.RightTrigger) - Input.GetPadAxis(0, PadAxis.LeftTrigger);
        // The pad's left stick turns, as a right-button drag does.
        yaw += Stick(PadAxis.LeftX) * turnSpeed * dt;
        pitch = Math.Clamp(pitch + Stick(PadAxis.LeftY) * turnSpeed * dt, -maxPitch, maxPitch);

        var mouse = Input.MousePosition;
        if (Input.GetMouseButton(1))
        {
            if (dragging)
            {
                yaw += (mouse.X - lastMouse.X) * dragTurn;
                // The mouse's y grows upwards: dragging up looks up.
                pitch = Math.Clamp(pitch + (mouse.Y - lastMouse.Y) * dragTurn, -maxPitch, maxPitch);
            }
            dragging = true;
        }
        else dragging = false;
        lastMouse = mouse;

        // Across the ground along the heading; the wheel goes along the view itself.
        var flatAhead = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var flatRight = new Vector3(flatAhead.Z, 0f, -flatAhead.X);
        position += (flatAhead * ahead + flatRight * right) * (speed * dt) + Vector3.UnitY * (up * climb * dt);
        position += Forward * (Input.MouseWheel * wheelStep);
        position = Vector3.Clamp(position, min, max);
    }

    static Vector3 Forward => new(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));

    // A resting stick's drift does not creep the view.
    static float Stick(PadAxis a)
    {
        float v = Input.GetPadAxis(0, a);
        return MathF.Abs(v) < 0.15f ? 0f : v;
    }

    static float Axis(Key plus, Key minus) => (Input.GetKey(plus) ? 1f : 0f) - (Input.GetKey(minus) ? 1f : 0f);

    /// <summary>Puts the view where the free camera stands.</summary>
    public static void Place(Transform t)
    {
        t.Position = position;
        t.Rotation = Transform.LookRotation(Forward);
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        position = default;
        yaw = pitch = 0f;
        lastMouse = default;
        dragging = false;
    }
}
