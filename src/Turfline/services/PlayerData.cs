using Turfline.Platform;

namespace Turfline;

/// <summary>The coin label of a menu scene; the latest one created is <see cref="instance"/>.</summary>
public sealed class PlayerData : Behaviour
{
    public static PlayerData? instance;

    protected internal override void Awake() => instance = this;

    protected internal override void OnEnable() => InitilizePlayerData();

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Refreshes the label from the stored balance (the label itself comes with the store screens).</summary>
    public void InitilizePlayerData() { }

    internal static void ResetStatics() => instance = null;
}
