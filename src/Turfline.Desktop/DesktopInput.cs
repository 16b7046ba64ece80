/*
 * Polls Raylib's input state and turns it into the snapshot the desktop host feeds to the engine's
 * ticks. The host calls the read once per pass of its loop. That call refills the same snapshot
 * from the key and pad button tables, then adds touches and typed characters. Touch phases come
 * from comparing this call's fingers with those kept from the call before, so the reader carries
 * state between frames. Loading pad mappings is a separate static step that touches none of that
 * state.
 */
using System.Numerics;
using Raylib_cs;
using Turfline.Platform;
using Key = Turfline.Platform.Key;

namespace Turfline.Desktop;

/// <summary>Reads keyboard, mouse and up to four gamepads into one reused snapshot per frame.</summary>
sealed class DesktopInput
{
    static readonly (Key key, KeyboardKey raylib)[] keyMap = BuildKeyMap();

    static readonly (PadButton button, GamepadButton raylib)[] padButtonMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Each Read returns this same instance, so a caller that keeps the reference sees its contents
    /// replaced by the next Read.
    /// </summary>
    readonly InputSnapshot snapshot = new();
    // Asked once when a pad connects: the name comes back as a new string each time.
    readonly string?[] padNames = new string?[InputSnapshot.MaxPads];

    /// <summary>SDL-style mapping lines for pads Raylib does not know, from the data folder when the file is there.</summary>
    public static void LoadMappings(string folder)
    {
        var text = GamepadMappings.Read(folder, GamepadMappings.CurrentPlatform);
        // Null means there is no text to apply: nothing is logged and Raylib keeps the mappings it
        // already has.
        if (text == null) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int added = Raylib.SetGamepadMappings(text);
        Log.Write($"Gamepad mappings loaded from {Path.Combine(folder, GamepadMappings.fileName)} ({added}) in {watch.Elapsed.TotalSeconds:0.000} s");
    }

    /// <summary>
    /// Call it once per frame, since it drains Raylib's typed characters and moves the touch
    /// history on. Keys and buttons are recorded as held, not as just pressed; the host works out
    /// its own F2 press by comparing with the previous frame. The height is what flips y: at 1080,
    /// a mouse y of 100 becomes 980.
    /// </summary>
    public InputSnapshot Read(int screenHeight)
    {
        var s = snapshot;
        s.Clear();
        foreach (var (key, raylib) in keyMap) s.keys[(int)key] = Raylib.IsKeyDown(raylib);

        // Our screen space has its origin at the bottom-left, as camera rays expect.
        var mouse = Raylib.GetMousePosition();
        s.mousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        s.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        s.mouseWheel = Raylib.GetMouseWheelMove();
        ReadTouches(s, screenHeight);

        // Raylib queues typed characters and returns 0 once the queue is empty, so the loop takes
        // several typed in one frame. Code points above 65535 do not fit one char and are dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) s.typed.Add((char)c);

        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                // Forgetting the name makes the next pad in this slot be asked for its own.
                padNames[pad] = null;
                continue;
            }
            s.padConnected[pad] = true;
            // A missing name is stored as an empty string, which is not null, so it is not asked
            // for again while the pad stays connected.
            s.padNames[pad] = padNames[pad] ??= Raylib.GetGamepadName_(pad) ?? "";
            foreach (var (button, raylib) in padButtonMap)
                s.padButtons[pad, (int)button] = Raylib.IsGamepadButtonDown(pad, raylib);
            // Sticks read up as positive, like the keyboard's Up arrow on "Vertical".
            s.padAxes[pad, (int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            s.padAxes[pad, (int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            s.padAxes[pad, (int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX);
            s.padAxes[pad, (int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY);
            // Triggers rest at -1 and go to 1; the game reads 0 (released) to 1.
            s.padAxes[pad, (int)PadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
            s.padAxes[pad, (int)PadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
        }
        return s;
    }

    // Last frame's fingers, to tell a new touch from a moving one and to report lifted ones.
    readonly int[] lastIds = new int[InputSnapshot.MaxTouches];
    readonly Vector2[] lastPositions = new Vector2[InputSnapshot.MaxTouches];
    /// <summary>
    /// Working arrays for the current call. Only the first count entries belong to it; the rest are
    /// left from earlier calls, which is why searches here are bounded.
    /// </summary>
    readonly int[] ids = new int[InputSnapshot.MaxTouches];
    readonly Vector2[] positions = new Vector2[InputSnapshot.MaxTouches];
    int lastCount;

    void ReadTouches(InputSnapshot s, int screenHeight)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), InputSnapshot.MaxTouches);
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            ids[i] = Raylib.GetTouchPointId(i);
            positions[i] = new Vector2(p.X, screenHeight - p.Y);
            // The search stops at lastCount because unused entries hold 0 or old ids, which could
            // pass for a finger that is still down. A finger last at (100, 200) and now at (110,
            // 200) is Moved with a delta of (10, 0); an id not found is Began with no delta.
            int before = Array.IndexOf(lastIds, ids[i], 0, lastCount);
            var phase = before < 0 ? TouchPhase.Began : positions[i] != lastPositions[before] ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = before < 0 ? Vector2.Zero : positions[i] - lastPositions[before];
            s.touches.Add(new Touch { fingerId = ids[i], position = positions[i], deltaPosition = delta, phase = phase });
        }
        // Fingers gone since the last call are reported once as Ended, at their last known
        // position, in whatever room the current fingers leave.
        for (int j = 0; j < lastCount && s.touches.Count < InputSnapshot.MaxTouches; j++)
            if (Array.IndexOf(ids, lastIds[j], 0, count) < 0)
                s.touches.Add(new Touch { fingerId = lastIds[j], position = lastPositions[j], phase = TouchPhase.Ended });
        // Must follow the loop above, which still needs the previous ids. With no fingers down
        // lastCount becomes 0, so the next touch is Began even if its id is reused.
        Array.Copy(ids, lastIds, count);
        Array.Copy(positions, lastPositions, count);
        lastCount = count;
    }

    /// <summary>
    /// Maps -1 to 0, 0 to 0.5 and 1 to 1; the clamp holds readings slightly outside that range.
    /// </summary>
    static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Read sets only the keys paired here, so a new key needs an entry. The loops pair by offset
    /// and rely on both enums numbering each run consecutively in the same order; keys outside such
    /// runs are listed one by one.
    /// </summary>
    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        ]);
        return map.ToArray();
    }
}
