using Turfline.Platform;

namespace Turfline;

/// <summary>
/// Esc or a gamepad's Back leaves a match for the menus. It stands in for the pause menu's quit
/// until the in-match menus exist, so nobody is ever stuck on the pitch.
/// </summary>
public sealed class MatchLeaveKey : Behaviour
{
    bool leaving;

    protected internal override void Update()
    {
        if (leaving || PtMatch.Instance == null || !Pressed()) return;
        leaving = true;
        PtMatch.EndMatchAndLoadNextScene();
    }

    static bool Pressed()
    {
        if (Input.GetKeyDown(Key.Escape)) return true;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButtonDown(pad, PadButton.Back)) return true;
        return false;
    }
}
