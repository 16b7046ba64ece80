using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Match;

/// <summary>
/// Practice: the person's side against a keeper and two defenders, with no clock (the match
/// leaves it alone). R on the keyboard, or Y on a pad, puts the ball back on the centre spot.
/// </summary>
public sealed class PtPractice : Behaviour
{
    /// <summary>The computer side's outfield footballers besides its keeper.</summary>
    public const int computerOutfield = 2;
    public const Key resetKey = Key.R;
    public const PadButton resetButton = PadButton.Y;

    public const string keysHint = "R  BALL BACK", padHint = "Y  BALL BACK";
    /// <summary>What the score board shows where the half and the clock stand.</summary>
    public const string boardText = "PRACTICE";

    Text? hint;
    int hintVersion = -1;

    /// <summary>How many times the ball was put back (for the tests).</summary>
    public int Resets { get; private set; }

    bool clockHidden;

    protected internal override void Update()
    {
        ShowHint();
        HideClock();
        if (ResetPressed()) PutBallBack();
    }

    static bool ResetPressed()
    {
        if (Input.GetKeyDown(resetKey)) return true;
        for (int pad = 0; pad < InputSnapshot.MaxPads; pad++)
            if (Input.GetPadButtonDown(pad, resetButton)) return true;
        return false;
    }

    /// <summary>The ball, free of whoever had it, drops onto the centre spot while play is on.</summary>
    public void PutBallBack()
    {
        var m = PtMatch.Instance;
        var ball = PtBall.Instance;
        var field = PtFieldProperties.Instance;
        if (m == null || ball == null || field == null || m.state != PtMatch.states.play) return;
        if (m.IsGoalkeeperHoldingTheBall()) return;
        if (m.ballPlayer != null) m.SetBallPlayer(null, true);
        ball.DetachFromObject(true);
        ball.StopMoving();
        var from = field.CentreMark + new Vector3(0, 1f, 0);
        ball.SetPosition(from);
        ball.trackMaxHeight = ball.trackBounceSfxMaxHeight = from.Y;
        Resets++;
    }

    // No clock: the score board says PRACTICE where the half and the time stand.
    void HideClock()
    {
        var hud = PtHud.Instance;
        if (clockHidden || hud == null || hud.half == null) return;
        clockHidden = true;
        hud.half.text = boardText;
        var rt = hud.half.SceneObject.GetComponent<RectTransform>();
        if (rt != null) rt.sizeDelta = new Vector2(200, rt.sizeDelta.Y);
        foreach (var digit in new[] { hud.timeMinuteLeft, hud.timeMinuteRight, hud.timeSecondLeft, hud.timeSecondRight })
            digit?.SceneObject.SetActive(false);
        hud.half.Transform.Parent?.Find("Colon")?.SceneObject.SetActive(false);
    }

    // A line under the pause hint, in the keys or the pad's buttons, whichever was used last.
    void ShowHint()
    {
        if (hint == null)
        {
            // Under the HUD, so the pause menu and the panels cover it.
            var hud = PtHud.Instance;
            if (hud == null) return;
            var box = MenuKit.Box(hud.Transform, "Practice Hint", new Vector2(1, 1), new Vector2(-36, -100), new Vector2(300, 52), new Vector2(1, 1));
            MenuKit.Fill(box, Color.FromHex("#0B1620C0"), 14);
            hint = MenuKit.Caption(box.Transform, keysHint, 26, TextAnchor.MiddleCenter, MenuKit.text);
        }
        if (hintVersion == LastDevice.Version) return;
        hintVersion = LastDevice.Version;
        hint.text = LastDevice.Pad ? padHint : keysHint;
    }
}
