using System.Buffers.Binary;
using System.Numerics;

namespace Turfline.Replays;

/// <summary>
/// One person's input for one frame of play, as play reads it and as a replay or the network
/// carries it: the stick on the pitch (already turned for the camera) in two signed bytes, the
/// three buttons held and pressed, whether a switch after a pass may go to the receiver (his
/// being on the presser's screen, resolved there), whether the pointer plays and passes go to it
/// (the person's device and setting), and the mouse's ground point in centimetres when the mouse
/// plays. The local game plays from this quantised form too, so what is stored
/// is exactly what was played.
/// </summary>
public struct PlayInput : IEquatable<PlayInput>
{
    /// <summary>Bytes of <see cref="Write"/>.</summary>
    public const int Size = 8;

    public const byte button1 = 1, button2 = 2, button3 = 4;
    /// <summary>Flag: <see cref="groundX"/> and <see cref="groundZ"/> hold the pointed ground position.</summary>
    public const byte flagGround = 1;
    /// <summary>Flag: the team's pass receiver was on the presser's screen, so a switch after a pass may take him.</summary>
    public const byte flagReceiverSeen = 2;
    /// <summary>Flag: the person plays with the pointer (it aims a remembered pass from the receiver to the pointer).</summary>
    public const byte flagPointer = 4;
    /// <summary>Flag: a pass goes to the pointed footballer or spot (the person's pass-to-pointer setting).</summary>
    public const byte flagPassToPointer = 8;
    const byte knownFlags = flagGround | flagReceiverSeen | flagPointer | flagPassToPointer;
    const byte knownButtons = button1 | button2 | button3;

    /// <summary>The stick on the pitch's x and z axes, −127 to 127 for −1 to 1.</summary>
    public sbyte stickX, stickZ;
    public byte held, pressed, flags;
    /// <summary>The pointed ground position in centimetres, when <see cref="flagGround"/> is set.</summary>
    public short groundX, groundZ;

    public readonly Vector2 Stick => new(stickX / 127f, stickZ / 127f);
    public readonly bool HasGround => (flags & flagGround) != 0;
    public readonly bool ReceiverSeen => (flags & flagReceiverSeen) != 0;

    public static sbyte Quantise(float v) => (sbyte)Math.Clamp(MathF.Round(v * 127f), -127f, 127f);

    static short Centimetres(float metres) => (short)Math.Clamp(MathF.Round(metres * 100f), short.MinValue, short.MaxValue);

    /// <summary>What a record filled from the devices becomes (its axes already on the pitch).</summary>
    public static PlayInput From(PtUserInput ui, bool receiverSeen, bool ground, bool pointerPlays = false, bool passToPointer = false)
    {
        var r = new PlayInput
        {
            stickX = Quantise(ui.axes.X),
            stickZ = Quantise(ui.axes.Y),
            held = (byte)((ui.button1 ? button1 : 0) | (ui.button2 ? button2 : 0) | (ui.button3 ? button3 : 0)),
            pressed = (byte)((ui.wasPressedButton1 ? button1 : 0) | (ui.wasPressedButton2 ? button2 : 0) | (ui.wasPressedButton3 ? button3 : 0)),
            flags = (byte)((receiverSeen ? flagReceiverSeen : 0) | (ground ? flagGround : 0) | (pointerPlays ? flagPointer : 0) |
                           (passToPointer ? flagPassToPointer : 0)),
        };
        if (ground)
        {
            r.groundX = Centimetres(ui.mousePos.X);
            r.groundZ = Centimetres(ui.mousePos.Z);
        }
        return r;
    }

    /// <summary>Puts this frame's input into a person's record; a ground point also gives the direction to it from the footballer.</summary>
    public readonly void ApplyTo(PtUserInput ui, float groundY)
    {
        ui.axes = Stick;
        ui.button1 = (held & button1) != 0;
        ui.button2 = (held & button2) != 0;
        ui.button3 = (held & button3) != 0;
        ui.wasPressedButton1 = (pressed & button1) != 0;
        ui.wasPressedButton2 = (pressed & button2) != 0;
        ui.wasPressedButton3 = (pressed & button3) != 0;
        ui.receiverSeen = ReceiverSeen;
        ui.pointerAims = (flags & flagPointer) != 0;
        ui.passToPointer = (flags & flagPassToPointer) != 0;
        if (!HasGround) return;
        ui.mousePos = new Vector3(groundX / 100f, groundY, groundZ / 100f);
        var p = ui.player;
        if (p != null) ui.axes = PtMatchInputManager.GroundDirection(p.Transform.Position, ui.mousePos);
    }

    public readonly void Write(Span<byte> to)
    {
        to[0] = (byte)stickX;
        to[1] = (byte)stickZ;
        to[2] = (byte)(held | (pressed << 3));
        to[3] = flags;
        BinaryPrimitives.WriteInt16LittleEndian(to[4..], groundX);
        BinaryPrimitives.WriteInt16LittleEndian(to[6..], groundZ);
    }

    /// <summary>Reads what <see cref="Write"/> wrote; false for bits no record sets (a damaged or foreign source).</summary>
    public static bool TryRead(ReadOnlySpan<byte> from, out PlayInput input)
    {
        input = default;
        if (from.Length < Size) return false;
        byte b = from[2];
        if ((b & 0xC0) != 0 || (from[3] & ~knownFlags) != 0 || (sbyte)from[0] == sbyte.MinValue || (sbyte)from[1] == sbyte.MinValue)
            return false;
        input = new PlayInput
        {
            stickX = (sbyte)from[0],
            stickZ = (sbyte)from[1],
            held = (byte)(b & knownButtons),
            pressed = (byte)((b >> 3) & knownButtons),
            flags = from[3],
            groundX = BinaryPrimitives.ReadInt16LittleEndian(from[4..]),
            groundZ = BinaryPrimitives.ReadInt16LittleEndian(from[6..]),
        };
        return true;
    }

    public readonly bool Equals(PlayInput o) =>
        stickX == o.stickX && stickZ == o.stickZ && held == o.held && pressed == o.pressed && flags == o.flags &&
        groundX == o.groundX && groundZ == o.groundZ;

    public override readonly bool Equals(object? obj) => obj is PlayInput o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(stickX, stickZ, held, pressed, flags, groundX, groundZ);
    public static bool operator ==(PlayInput a, PlayInput b) => a.Equals(b);
    public static bool operator !=(PlayInput a, PlayInput b) => !a.Equals(b);
    public override readonly string ToString() => $"stick {stickX},{stickZ} held {held} pressed {pressed} flags {flags} ground {groundX},{groundZ}";
}
