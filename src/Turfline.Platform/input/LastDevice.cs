using System.Numerics;

namespace Turfline.Platform;

/// <summary>
/// Which kind of device the person touched last: a gamepad, or the keyboard and mouse. Hints
/// show the glyphs of that one only. Read once per frame, as the frame's input comes in.
/// </summary>
public static class LastDevice
{
    const float stickThreshold = 0.5f;
    const float mouseSlackSquared = 9f;

    /// <summary>True after a pad's button or stick, false after a key, a click or a mouse move.</summary>
    public static bool Pad { get; private set; }

    /// <summary>Bumped whenever <see cref="Pad"/> changes, so a hint rewrites its text only then.</summary>
    public static int Version { get; private set; }

    static Vector2 mouse;
    static bool mouseKnown;

    internal static void Observe(InputSnapshot now, InputSnapshot before)
    {
        bool pad = Pad;
        for (int p = 0; p < InputSnapshot.MaxPads; p++)
        {
            if (!now.padConnected[p]) continue;
            for (int b = 0; b < (int)PadButton.Count; b++)
                if (now.padButtons[p, b] && !before.padButtons[p, b]) pad = true;
            for (int a = 0; a <= (int)PadAxis.RightY; a++)
                if (MathF.Abs(now.padAxes[p, a]) > stickThreshold) pad = true;
        }
        for (int k = 0; k < now.keys.Length; k++)
            if (now.keys[k] && !before.keys[k]) pad = false;
        for (int b = 0; b < now.mouseButtons.Length; b++)
            if (now.mouseButtons[b] && !before.mouseButtons[b]) pad = false;
        if (mouseKnown && Vector2.DistanceSquared(now.mousePosition, mouse) > mouseSlackSquared) pad = false;
        mouse = now.mousePosition;
        mouseKnown = true;
        if (pad == Pad) return;
        Pad = pad;
        Version++;
    }

    internal static void Reset()
    {
        Pad = false;
        Version = 0;
        mouseKnown = false;
    }
}
