/*
 * Plays the menu sounds of a scene and holds the small lookup types that menus use to tie buttons
 * and pictures to ids. PtUiManager registers itself in Awake, hooks the navigation events from
 * Start on, and lets other code play sounds through static methods that stay silent while no
 * manager exists. PtButtonToResource and PtSpriteToResource search lists by id, the latter for the
 * team logos in PtMenuResources. PtEnableMenus wakes the menu panels below it.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>Plays the UI sounds of a scene and offers the checks menus make on creation.</summary>
public sealed class PtUiManager : Behaviour
{
    public const float minUpdateFps = 5.0f;
    /// <summary>
    /// The reciprocal of minUpdateFps, 1 / 5 = 0.2; change the two together.
    /// </summary>
    public const float minUpdateDt = 0.2f;

    public AudioSource? audioSource;
    public bool use2dAudio = true;
    public float audioVolume = 1.0f;
    public AudioClip? sfxButtonClick, sfxShowMenu, sfxHideMenu;
    /// <summary>The soft tick of moving between controls, and going back.</summary>
    public AudioClip? sfxMove, sfxBack;

    public static PtUiManager? instance;
    /// <summary>
    /// Frame of the last panel sound that was let through, used by PlayShowHide to drop the one
    /// that follows directly.
    /// </summary>
    public static int frameOfLastShowHideSfx;

    public static PtUiManager? Instance => instance;

    /// <summary>
    /// The manager that wakes last becomes the instance. The volume is copied to the source here
    /// once, so a later change of audioVolume has to be passed on to the source as well.
    /// </summary>
    protected internal override void Awake()
    {
        instance = this;
        audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.volume = audioVolume;
        if (use2dAudio) audioSource.spatialBlend = 0f;
    }

    /// <summary>
    /// The event system that was actually subscribed to, kept so that OnDestroy unhooks from that
    /// one even if another has become current.
    /// </summary>
    EventSystem? hooked;

    protected internal override void Start() => HookNavigation();

    // The scene's event system may come after the manager; look again until it is there.
    void HookNavigation()
    {
        var events = EventSystem.Current;
        if (events == null)
        {
            Invoke(nameof(HookNavigation), 0.1f);
            return;
        }
        hooked = events;
        events.onNavigate.AddListener(PlayMove);
        events.onBackPressed.AddListener(PlayBack);
    }

    void PlayMove() => PlaySfx(sfxMove);
    void PlayBack() => PlaySfx(sfxBack);

    /// <summary>
    /// The event system can outlive this manager and would go on calling it if the listeners
    /// stayed. The instance is cleared only if no later manager has taken over.
    /// </summary>
    protected internal override void OnDestroy()
    {
        if (hooked != null)
        {
            hooked.onNavigate.RemoveListener(PlayMove);
            hooked.onBackPressed.RemoveListener(PlayBack);
        }
        if (instance == this) instance = null;
    }

    public void PlaySfx(AudioClip? clip)
    {
        if (clip != null && audioSource != null) audioSource.PlayOneShot(clip);
    }

    public static void PlaySound(AudioClip? clip) => instance?.PlaySfx(clip);

    /// <summary>
    /// A clip given by the caller goes before the scene's own click; null selects the scene's.
    /// </summary>
    public static void PlayButtonClickSound(AudioClip? overrideClip)
    {
        if (instance == null) return;
        instance.PlaySfx(overrideClip ?? instance.sfxButtonClick);
    }

    public static void PlayShowMenuSound(AudioClip? overrideClip) => PlayShowHide(overrideClip, true);
    public static void PlayHideMenuSound(AudioClip? overrideClip) => PlayShowHide(overrideClip, false);

    // One panel sliding out while the next slides in is heard once.
    static void PlayShowHide(AudioClip? overrideClip, bool show)
    {
        // After a sound in frame 100, requests in frames 100 and 101 are dropped and one in frame
        // 102 plays. Dropped requests do not move the mark, and whichever of show or hide comes
        // first is the one heard.
        if (instance == null || frameOfLastShowHideSfx >= GameTime.FrameCount - 1) return;
        frameOfLastShowHideSfx = GameTime.FrameCount;
        instance.PlaySfx(overrideClip ?? (show ? instance.sfxShowMenu : instance.sfxHideMenu));
    }

    /// <summary>
    /// A destroyed event system counts as missing, even if the reference is still set.
    /// </summary>
    public static bool CheckEventSystem(bool showWarning)
    {
        bool exists = EventSystem.Current != null && !EventSystem.Current.IsDestroyed;
        return exists;
    }

    /// <summary>
    /// Registered when the module loads, because the static fields outlive the scene objects and
    /// need clearing on a reset.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        instance = null;
        // Far enough back for a panel sound in the first frames after a reset: at frame 0 the test
        // is -10 >= -1, which lets it through, while a mark of 0 would block frames 0 and 1.
        frameOfLastShowHideSfx = -10;
    }
}

/// <summary>A button paired with the id of what it picks (a team, ball or stadium) and its lock overlay.</summary>
public sealed class PtButtonToResource
{
    public Button? button;
    public string id = "";
    /// <summary>
    /// A button in its own right, so it can take the focus; the stadium screen uses that to preview
    /// locked cards.
    /// </summary>
    public Button? lockedButton;
    public RectTransform? buttonRectTransform;

    public static PtButtonToResource CreateButtonResource(Button? newButton, string newId) => new() { button = newButton, id = newId };

    /// <summary>
    /// Remembered after the first success, so replacing the button later does not change the
    /// result. While there is no button it stays null and is tried again.
    /// </summary>
    public RectTransform? GetButtonRectTransform() => buttonRectTransform ??= button?.RectTransform;

    /// <summary>
    /// Compares button references and takes the first match. Null means the button is not listed,
    /// which differs from a listed entry with an empty id.
    /// </summary>
    public static string? GetIdFromButton(Button? button, IReadOnlyList<PtButtonToResource?>? list)
    {
        if (button == null || list == null) return null;
        foreach (var p in list)
            if (p != null && p.button == button) return p.id;
        return null;
    }

    /// <summary>
    /// The id must match exactly, including case, unlike SelectorPlacement.FindIgnoringCase.
    /// </summary>
    public static PtButtonToResource? GetButtonFormButtons(string? teamId, IReadOnlyList<PtButtonToResource?>? list)
    {
        if (teamId == null || list == null) return null;
        foreach (var p in list)
            if (p != null && p.id == teamId) return p;
        return null;
    }

    /// <summary>
    /// Gives the name of the button object, not the id or a display name.
    /// </summary>
    public static string? GetNameFormButtons(string? teamId, IReadOnlyList<PtButtonToResource?>? list) =>
        GetButtonFormButtons(teamId, list)?.button?.Name;
}

/// <summary>A picture paired with an id (team logos).</summary>
public sealed class PtSpriteToResource
{
    public string id = "";
    public Texture? sprite;

    /// <summary>
    /// Null can mean an unknown id as well as a listed entry without a picture.
    /// </summary>
    public static Texture? GetSpriteWithId(string? id, IReadOnlyList<PtSpriteToResource?>? list)
    {
        if (list == null) return null;
        foreach (var p in list)
            if (p != null && p.id == id) return p.sprite;
        return null;
    }
}

/// <summary>The team logos of the menus.</summary>
public sealed class PtMenuResources : Behaviour
{
    public PtSpriteToResource?[] teamLogosBig = Array.Empty<PtSpriteToResource?>();
    public PtSpriteToResource?[] teamLogosSmall = Array.Empty<PtSpriteToResource?>();

    public static PtMenuResources? instance;

    protected internal override void Awake() => instance = this;

    /// <summary>
    /// Leaves the reference alone if another instance has registered since.
    /// </summary>
    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Texture? GetBigTeamLogo(string? id) => PtSpriteToResource.GetSpriteWithId(id, teamLogosBig);
    public Texture? GetSmallTeamLogo(string? id) => PtSpriteToResource.GetSpriteWithId(id, teamLogosSmall);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}

/// <summary>Activates every inactive panel below it, so each runs its start-up and takes the visibility it asks for.</summary>
public sealed class PtEnableMenus : Behaviour
{
    /// <summary>
    /// Inactive children must be included in the search, as they are the ones to wake. The test
    /// looks at the panel's own flag, so a panel that is off only because of its parent is left as
    /// it is.
    /// </summary>
    protected internal override void Awake()
    {
        foreach (var menu in SceneObject.GetComponentsInChildren<PtBaseMenu>(true))
            if (!menu.SceneObject.ActiveSelf) menu.SceneObject.SetActive(true);
    }
}

/// <summary>A platform disabler placed on UI objects.</summary>
public sealed class PtUiDisabler : PtPlatformDisabler { }

/// <summary>Button artwork settings kept with the scene; nothing reads them.</summary>
public sealed class PtChangeButtonImages : Behaviour
{
    public Texture? image;
    public bool changeColour = true;
    public Color colour = Color.White;
    public string[] spritesToChange = { "UISprite", "Background" };
}
