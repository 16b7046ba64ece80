using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Controls;

/// <summary>
/// Accelerometer tilt for the tilt input type: the raw reading turned by the calibration (the
/// held orientation becomes the neutral one) and cut by a per-axis dead zone.
/// </summary>
public static class DaruvUreduravi
{
    static readonly Vector3 flat = new(0, 0, -1);

    public static Quaternion calibratedRotation;
    /// <summary>Per-axis dead zone; the input manager sets it from its own value.</summary>
    public static Vector3 deadZone;

    /// <summary>The calibrated reading; components inside the dead zone read 0.</summary>
    public static Vector3 GetAccelerometer()
    {
        var a = Vector3.Transform(Input.Acceleration, calibratedRotation);
        if (MathF.Abs(a.X) < deadZone.X) a.X = 0;
        if (MathF.Abs(a.Y) < deadZone.Y) a.Y = 0;
        if (MathF.Abs(a.Z) < deadZone.Z) a.Z = 0;
        return a;
    }

    public static Vector2 GetAccelerometerXY()
    {
        var a = GetAccelerometer();
        return new Vector2(a.X, a.Y);
    }

    public static void SetDeadZone(Vector3 newDeadZone) => deadZone = newDeadZone;

    /// <summary>Takes the current acceleration as the rest position and returns it.</summary>
    public static Vector3 Calibrate()
    {
        var g = Input.Acceleration;
        RestoreCalibration(g);
        return g;
    }

    /// <summary>The rotation that undoes turning the flat rest position into <paramref name="rest"/>.</summary>
    public static void RestoreCalibration(Vector3 rest)
    {
        calibratedRotation = Quaternion.Inverse(FromTo(flat, rest));
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite: any axis at right angles will do.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        calibratedRotation = Quaternion.Identity;
        deadZone = Vector3.Zero;
    }
}
