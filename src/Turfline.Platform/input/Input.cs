/*
 * Holds two frames of raw input and answers the game's questions about keys, mouse, pads and
 * touches from them. The host calls Input.BeginFrame before the frame's reads; it swaps the two
 * snapshots, copies the new reading into current and lets LastDevice compare the pair. Held state
 * comes from current alone, while presses and releases also look at previous. Named axes and
 * buttons go on to InputMap, which reads back through Input. Calling BeginFrame twice in a frame
 * with the same reading would end the presses the first call showed.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Turfline.Platform;

/// <summary>Keys the game can read. Values are our own; the desktop backend maps them.</summary>
public enum Key
{
    /// <summary>
    /// Also what an unbound key field in InputMap holds, so its slot in the keys array has to stay
    /// false or such bindings would read as held.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    LeftAlt, RightAlt, Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, Comma, Period, Slash, Minus, Equals, Delete, Home, End, PageUp, PageDown,
    Count,
}

/// <summary>Gamepad buttons in the common layout (A bottom, B right, X left, Y top).</summary>
public enum PadButton
{
    A = 0, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight, Count,
}

/// <summary>
/// LastDevice scans from LeftX up to RightY as the sticks, so the triggers have to stay after those
/// four.
/// </summary>
public enum PadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>Everything the backend read this frame. Tests fill one by hand.</summary>
public sealed class InputSnapshot
{
    public const int MaxPads = 4;
    public const int MaxTouches = 10;

    public readonly bool[] keys = new bool[(int)Key.Count];
    public readonly bool[] mouseButtons = new bool[3];
    public Vector2 mousePosition;
    public float mouseWheel;
    public readonly bool[] padConnected = new bool[MaxPads];
    /// <summary>The name each connected pad gives itself (null when unknown).</summary>
    public readonly string?[] padNames = new string?[MaxPads];
    public readonly bool[,] padButtons = new bool[MaxPads, (int)PadButton.Count];
    public readonly float[,] padAxes = new float[MaxPads, (int)PadAxis.Count];
    public Vector3 acceleration = new(0, 0, -1);
    public bool accelerometerAvailable;
    public readonly List<Touch> touches = new(MaxTouches);
    /// <summary>Characters typed this frame (text fields).</summary>
    public readonly List<char> typed = new();

    /// <summary>
    /// Mouse position, acceleration and the accelerometer flag keep their last values. BeginFrame
    /// does not call this, so a wheel amount or typed characters left in the scripted snapshot are
    /// read again next frame.
    /// </summary>
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        mouseWheel = 0;
        Array.Clear(padConnected);
        Array.Clear(padNames);
        Array.Clear(padButtons);
        Array.Clear(padAxes);
        touches.Clear();
        typed.Clear();
    }

    /// <summary>
    /// Copies contents rather than references, so the caller may refill its own snapshot without
    /// altering the frame being read. A field added to the class needs a line here, or current
    /// would keep its value from two frames ago.
    /// </summary>
    public void CopyTo(InputSnapshot o)
    {
        Array.Copy(keys, o.keys, keys.Length);
        Array.Copy(mouseButtons, o.mouseButtons, mouseButtons.Length);
        o.mousePosition = mousePosition;
        o.mouseWheel = mouseWheel;
        Array.Copy(padConnected, o.padConnected, padConnected.Length);
        Array.Copy(padNames, o.padNames, padNames.Length);
        Array.Copy(padButtons, o.padButtons, padButtons.Length);
        Array.Copy(padAxes, o.padAxes, padAxes.Length);
        o.acceleration = acceleration;
        o.accelerometerAvailable = accelerometerAvailable;
        o.touches.Clear(); o.touches.AddRange(touches);
        o.typed.Clear(); o.typed.AddRange(typed);
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// Per-frame input state read by the game. The host hands in one snapshot per frame;
/// "down"/"up" compare it with the previous one. Named axes and buttons are mapped in
/// <see cref="InputMap"/>.
/// </summary>
public static class Input
{
    /// <summary>
    /// These two trade places each frame, so no snapshot is allocated per frame and previous is
    /// last frame's reading.
    /// </summary>
    static InputSnapshot current = new();
    static InputSnapshot previous = new();
    static readonly InputSnapshot empty = new();

    /// <summary>A snapshot tests may write into; used by the next frame when no backend gives one.</summary>
    public static InputSnapshot Scripted { get; private set; } = new();

    public static InputSnapshot Current => current;

    /// <summary>Called by the host at the start of a frame with the backend's reading (null: the scripted one).</summary>
    public static void BeginFrame(InputSnapshot? reading)
    {
        (previous, current) = (current, previous);
        (reading ?? Scripted).CopyTo(current);
        LastDevice.Observe(current, previous);
    }

    public static bool GetKey(Key k) => current.keys[(int)k];
    /// <summary>
    /// True for one frame per press: up, held, held gives false, true, false.
    /// </summary>
    public static bool GetKeyDown(Key k) => current.keys[(int)k] && !previous.keys[(int)k];
    public static bool GetKeyUp(Key k) => !current.keys[(int)k] && previous.keys[(int)k];

    public static bool AnyKey
    {
        get
        {
            foreach (var k in current.keys) if (k) return true;
            foreach (var b in current.mouseButtons) if (b) return true;
            return false;
        }
    }

    /// <summary>
    /// Compared slot by slot, so a new key counts even while another is held; pads are not looked
    /// at.
    /// </summary>
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < current.keys.Length; i++) if (current.keys[i] && !previous.keys[i]) return true;
            for (int i = 0; i < current.mouseButtons.Length; i++)
                if (current.mouseButtons[i] && !previous.mouseButtons[i]) return true;
            return false;
        }
    }

    public static Vector2 MousePosition => current.mousePosition;
    public static float MouseWheel => current.mouseWheel;
    /// <summary>
    /// Indexes outside 0 to 2 read as released, which lets InputMap pass its -1 for no mouse
    /// button.
    /// </summary>
    public static bool GetMouseButton(int b) => b >= 0 && b < 3 && current.mouseButtons[b];
    public static bool GetMouseButtonDown(int b) => GetMouseButton(b) && !previous.mouseButtons[b];
    /// <summary>
    /// Needs its own range check: negating GetMouseButton would let an invalid index through to
    /// previous.
    /// </summary>
    public static bool GetMouseButtonUp(int b) => b >= 0 && b < 3 && !current.mouseButtons[b] && previous.mouseButtons[b];

    /// <summary>
    /// The gate for the public pad reads below: with a bad index or an unplugged pad they give
    /// null, false or zero, whatever the arrays hold.
    /// </summary>
    public static bool IsPadConnected(int pad) => pad >= 0 && pad < InputSnapshot.MaxPads && current.padConnected[pad];
    public static string? GetPadName(int pad) => IsPadConnected(pad) ? current.padNames[pad] : null;
    public static bool GetPadButton(int pad, PadButton b) => IsPadConnected(pad) && current.padButtons[pad, (int)b];
    public static bool GetPadButtonDown(int pad, PadButton b) =>
        GetPadButton(pad, b) && !previous.padButtons[pad, (int)b];
    public static float GetPadAxis(int pad, PadAxis a) => IsPadConnected(pad) ? current.padAxes[pad, (int)a] : 0f;

    public static Vector3 Acceleration => current.acceleration;
    public static bool AccelerometerAvailable => current.accelerometerAvailable;
    public static int TouchCount => current.touches.Count;
    public static Touch GetTouch(int i) => current.touches[i];
    /// <summary>
    /// The live list, not a copy: it is cleared and refilled two BeginFrame calls later, so copy
    /// what has to last.
    /// </summary>
    public static List<char> TypedCharacters => current.typed;

    public static float GetAxis(string name) => InputMap.GetAxis(name);
    public static float GetAxisRaw(string name) => InputMap.GetAxis(name);
    public static bool GetButton(string name) => InputMap.GetButton(name, false);
    public static bool GetButtonDown(string name) => InputMap.GetButton(name, true);

    internal static bool PrevKey(Key k) => previous.keys[(int)k];
    internal static bool PrevPad(int pad, PadButton b) => pad >= 0 && pad < InputSnapshot.MaxPads && previous.padButtons[pad, (int)b];

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(Reset, StaticResets.subsystemOrder + 7);

    /// <summary>
    /// Fresh snapshots have nothing held, so a key still down at the next frame counts as a new
    /// press. Bindings are dropped too and have to be registered again, and a test has to fetch
    /// Scripted anew.
    /// </summary>
    public static void Reset()
    {
        current = new InputSnapshot();
        previous = new InputSnapshot();
        Scripted = new InputSnapshot();
        InputMap.Reset();
        LastDevice.Reset();
        _ = empty;
    }
}
