using Turfline.Platform;

namespace Turfline;

/// <summary>The prize shown after a won match. The match only sets whether the person's side won.</summary>
public class RewardMenu : Behaviour
{
    public bool isPlayerWin;

    public static RewardMenu? instance;

    protected internal override void Awake() => instance ??= this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
