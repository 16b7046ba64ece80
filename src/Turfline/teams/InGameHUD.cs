using Turfline.Platform;

namespace Turfline;

/// <summary>Root of the in-match UI; the match finds it as "InGame(Clone)".</summary>
public class InGameHUD : Behaviour
{
    /// <summary>The HUD proper.</summary>
    public Behaviour? gameplay;
    /// <summary>The touch controls.</summary>
    public Behaviour? mobile;
    public RewardMenu? rewardMenu;
}
