using System.Numerics;

namespace Turfline.Controls;

/// <summary>
/// One person's input for a frame: a movement direction in pitch coordinates (x along world x,
/// y along world z), a look direction and three buttons. Every footballer owns one more, which
/// its driver (a person or the computer) writes and the footballer reads.
/// </summary>
public class PtUserInput
{
    public PtInput.inputTypes type = PtInput.inputTypes.invalid;
    public Vector2 axes;
    public Vector2 lookAxes;
    public Vector3 mousePos;
    public bool button1, button2, button3;
    public bool wasPressedButton1, wasPressedButton2, wasPressedButton3;
    public PtTeam? team;
    public PtPlayer? player;
    public bool sprintActive;
    public float wasPressedTimeButton1, wasPressedTimeButton2;
    public PtPlayer? wasPressedPlayerButton1, wasPressedPlayerButton2;
    public PtPlayer? wasPressedPassPlayerButton1, wasPressedPassPlayerButton2;
    public Vector2 wasPressedAxesButton1, wasPressedAxesButton2;
    public Vector2 wasPressedPassAxesButton1, wasPressedPassAxesButton2;
    /// <summary>The team's pass receiver was on the presser's screen at this frame's press: a switch after a pass may take him.</summary>
    public bool receiverSeen;
    /// <summary>This frame's pointer hit the ground (<see cref="mousePos"/> holds where).</summary>
    public bool groundPointed;
    /// <summary>The person plays with the pointer, and whether passes go to it: from the record, never from this machine's settings.</summary>
    public bool pointerAims, passToPointer;

    public void ClearInput()
    {
        axes = Vector2.Zero;
        lookAxes = Vector2.Zero;
        mousePos = Vector3.Zero;
        sprintActive = false;
        button1 = button2 = button3 = false;
        wasPressedButton1 = wasPressedButton2 = wasPressedButton3 = false;
        receiverSeen = groundPointed = pointerAims = passToPointer = false;
    }

    public void ResetMe()
    {
        ClearInput();
        wasPressedTimeButton1 = wasPressedTimeButton2 = 0;
        wasPressedPlayerButton1 = wasPressedPlayerButton2 = null;
        wasPressedPassPlayerButton1 = wasPressedPassPlayerButton2 = null;
        wasPressedAxesButton1 = wasPressedAxesButton2 = Vector2.Zero;
        wasPressedPassAxesButton1 = wasPressedPassAxesButton2 = Vector2.Zero;
        var p = player;
        if (p != null)
        {
            if (p.IsUserControlled) PtMatchInputManager.SetControlPlayer(null, p.userControlIndex);
            p.UserControlIndex = -1;
        }
        player = null;
    }

    public void CleanUp() => ResetMe();
}
