using Turfline.Platform;

namespace Turfline;

/// <summary>
/// Turns the people's devices into input records and is the one place that hands a footballer
/// to a person. Only the hand-over is here so far.
/// </summary>
public class PtMatchInputManager : Behaviour
{
    public static PtMatchInputManager? Instance { get; private set; }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Gives the person at <paramref name="userIndex"/> the footballer <paramref name="player"/> (or none).</summary>
    public static void SetControlPlayer(PtPlayer? player, int userIndex)
    {
        if (Instance == null || userIndex < 0) return;
        var match = PtMatch.Instance;
        if (match?.teams == null) return;
        foreach (var team in match.teams)
            if (team != null && team.userControlIndex == userIndex) team.ControlPlayer = player;
    }

    /// <summary>Calibrates the accelerometer's rest direction; desktops without one have nothing to do yet.</summary>
    public static void CalibrateAccelerometer(bool saveSettings) { }

    internal static void ResetStatics() => Instance = null;
}
