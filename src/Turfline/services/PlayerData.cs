using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Services;

/// <summary>
/// A coin label of a menu scene (the store and every picker have one); the latest one created
/// is <see cref="instance"/>. It follows the stored balance, which any screen or a finished
/// advert may change under it.
/// </summary>
public sealed class PlayerData : Behaviour
{
    public static PlayerData? instance;

    /// <summary>The label's text: the stored balance ("500").</summary>
    public string playerCash = "";
    /// <summary>The text on screen, kept equal to <see cref="playerCash"/>.</summary>
    public Platform.UI.Text? label;

    float shownBalance = float.NaN;

    protected internal override void Awake() => instance = this;

    protected internal override void OnEnable() => InitilizePlayerData();

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Formatted again only when the balance changed.
    protected internal override void Update()
    {
        if (StoreCatalogue.Balance() != shownBalance) InitilizePlayerData();
    }

    public void InitilizePlayerData()
    {
        shownBalance = StoreCatalogue.Balance();
        playerCash = StoreCatalogue.FormatCoins(shownBalance);
        if (label != null) label.text = playerCash;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}

/// <summary>The coin label that lives for the whole run (the in-match one); a second one removes itself.</summary>
public sealed class PlayerDataController : Behaviour
{
    public static PlayerDataController? instance;

    /// <summary>The label's text: the stored balance.</summary>
    public string playerCash = "";

    protected internal override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        instance = this;
        // Detached first: only a root object can outlive its scene on its own.
        Transform.SetParent(null, true);
        SceneObject.DontDestroyOnLoad();
    }

    protected internal override void OnEnable() => InitilizePlayerData();

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void InitilizePlayerData() => playerCash = StoreCatalogue.FormatCoins(StoreCatalogue.Balance());

    public void AddPlayerCash(float amount)
    {
        PtSettings.AddPlayerCash(amount);
        InitilizePlayerData();
    }

    public void DeductPlayerCash(float amount)
    {
        PtSettings.DeductPlayerCash(amount);
        InitilizePlayerData();
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}
