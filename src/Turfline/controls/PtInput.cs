namespace Turfline.Controls;

/// <summary>Input kinds of a person (or the computer) driving a team.</summary>
public static class PtInput
{
    public enum inputTypes
    {
        invalid = 0,
        ai = 1,
        mouseOrKeyboard = 2,
        mouse = 3,
        keyboard = 4,
        gamepad = 5,
        accelerometer = 6,
        touch = 7,
        gamepad1 = 8,
        gamepad2 = 9,
        maxInputTypes = 10,
    }
}
