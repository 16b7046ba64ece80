/*
 * Runs one shared dialog that callers open through static methods. Each ShowMsgBox overload stores
 * the answers' callbacks in static fields, fills in the parts it needs, and then opens the box and
 * sets the focus. An answer handler moves its callback to HideCallback, which the base menu keeps
 * for the hide, and drops the stored ones. Since box and callbacks are shared, a second call while
 * the box is up replaces the first one's text and answers.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>
/// The game's one modal dialog: a text message or a picture with a caption, up to three
/// answers, reported through one-shot callbacks once the box has slid out again. It can stop
/// the game clock while open.
/// </summary>
public sealed class PtMsgBox : PtBaseMenu
{
    public SceneObject? headingPanel;
    public Text? headingText;
    public Text? discriptionText;
    public Text? msg;
    public Image? videoIcon;
    public Text? watchAdText;
    public Text? okText;
    public ScrollRect? scrollView;
    public Image? image;
    public Image? sparkleIcon;
    public SceneObject? noButton;
    public SceneObject? noButtonInBox;
    public SceneObject? watchButton;

    public string defaultOkText = "OK";
    public TextAnchor defaultMsgAlignment;
    public bool pauseGame;

    public static PtMsgBox? instance;
    /// <summary>
    /// The last answer given. Opening a box does not clear them, so they tell about the current box
    /// only after it has been answered.
    /// </summary>
    public static bool didClickCancel, didClickOk;
    public static PtMenuCallback? watchAdCallback, cancelCallback, okCallback;

    public static PtMsgBox? Instance => instance;
    public static bool DidClickCancel => didClickCancel;
    public static bool DidClickOk => didClickOk;
    public TextAnchor DefaultMsgAlignment => defaultMsgAlignment;

    public bool PauseGame
    {
        get => pauseGame;
        set
        {
            // The clock is restarted only if this box had stopped it. Opening with false over a
            // game already paused elsewhere leaves TimeScale at 0, while going from true to false
            // sets it to 1.
            bool was = pauseGame;
            pauseGame = value;
            if (value) GameTime.TimeScale = 0f;
            else if (was) GameTime.TimeScale = 1f;
        }
    }

    protected override void OnAwake()
    {
        instance = this;
        // Kept before any message changes it: a left-aligned text overwrites the alignment, and
        // the next centred one needs the scene's own value back.
        if (msg != null) defaultMsgAlignment = msg.alignment;
    }

    protected override void OnDestroyMenu()
    {
        // A newer box may already have taken the field in its OnAwake; clearing it then would
        // leave ShowMsgBox without a box.
        if (instance == this) instance = null;
    }

    public static void ShowMsgBox(string msg, string heading, string okText, PtMenuCallback? callbackOk,
        PtMenuCallback? callbackCancel, bool leftAlignText, bool pauseGame)
    {
        var box = instance;
        // With no box in the scene the call does nothing, and neither callback will run.
        if (box == null) return;
        cancelCallback = callbackCancel;
        okCallback = callbackOk;
        if (box.msg != null)
        {
            SetShown(box.image, false);
            SetShown(box.sparkleIcon, false);
            SetShown(box.msg, true);
            box.msg.text = msg;
            box.msg.alignment = leftAlignText ? TextAnchor.MiddleLeft : box.defaultMsgAlignment;
        }
        box.SetHeading(heading);
        SetShown(box.watchButton, false);
        SetShown(box.discriptionText, false);
        if (box.okText != null) box.okText.text = string.IsNullOrEmpty(okText) ? box.defaultOkText : okText;
        SetShown(box.noButtonInBox, true);
        // The exact text "OK" marks a notice, with noButton hidden and the focus on the way on.
        // Any other text, such as "Yes", makes it a question that shows noButton and focuses it.
        isOkButtonCheck(okText == "OK");
        box.Open(pauseGame);
        box.FocusDefault(decline: okText != "OK");
    }

    public static void ShowMsgBox(Texture? image, string heading, string discription, bool isvideoIcon, string unlockByAd,
        string unlockByCoins, PtMenuCallback? callbackOk, PtMenuCallback? callbackVideo, PtMenuCallback? callbackCancel,
        bool leftAlignText, bool pauseGame)
    {
        var box = instance;
        if (box == null) return;
        watchAdCallback = callbackVideo;
        cancelCallback = callbackCancel;
        okCallback = callbackOk;
        if (box.image != null)
        {
            box.image.sprite = image;
            SetShown(box.msg, false);
            SetShown(box.image, true);
            // The heading doubles as a switch: only the exact word "Purchased" brings out the
            // sparkle.
            SetShown(box.sparkleIcon, heading == "Purchased");
        }
        box.SetHeading(heading);
        if (box.discriptionText != null)
        {
            SetShown(box.discriptionText, !string.IsNullOrEmpty(discription));
            box.discriptionText.text = discription;
        }
        if (box.okText != null) box.okText.text = string.IsNullOrEmpty(unlockByCoins) ? "OK" : unlockByCoins;
        if (box.watchAdText != null) box.watchAdText.text = string.IsNullOrEmpty(unlockByAd) ? "OK" : unlockByAd;
        SetShown(box.videoIcon, true);
        SetShown(box.watchButton, isvideoIcon);
        SetShown(box.noButton, !isvideoIcon);
        SetShown(box.noButtonInBox, true);
        // unlockByCoins is both the OK label and the choice of layout. "OK" hides noButton and
        // watchButton, and "Continue" hides noButtonInBox too, leaving one way on. Any other
        // label, such as "500", shows noButton and leaves watchButton as isvideoIcon set it. This
        // comes after the general settings above because it overrides them.
        if (unlockByCoins == "OK")
        {
            SetShown(box.noButton, false);
            SetShown(box.watchButton, false);
        }
        else if (unlockByCoins == "Continue")
        {
            SetShown(box.noButtonInBox, false);
            SetShown(box.noButton, false);
            SetShown(box.watchButton, false);
        }
        else SetShown(box.noButton, true);
        box.Open(pauseGame);
        box.FocusDefault(decline: false);
    }

    /// <summary>A store or prize dialogue: a text box without a picture, else a picture box whose advert answer stays hidden.</summary>
    public static void ShowMessage(StoreMessage message, Texture? picture)
    {
        var onOk = message.onOk;
        // The store's action is wrapped to fit the callback type; a missing one stays null instead
        // of becoming a wrapper that would fail when called.
        PtMenuCallback? ok = onOk == null ? null : () => onOk();
        if (message.image == StoreImage.None)
        {
            ShowMsgBox(message.description, message.heading, message.okText, ok, callbackCancel: null, leftAlignText: false, pauseGame: false);
            return;
        }
        // The advert answer's text is set as the store always did.
        string adText = message.image == StoreImage.TeamLogo && message.hasDecline ? "No" : "Watch Ad";
        // Passing false for isvideoIcon keeps watchButton hidden whatever adText says.
        ShowMsgBox(picture, message.heading, message.description, false, adText, message.okText, ok, callbackVideo: null,
            callbackCancel: null, leftAlignText: false, pauseGame: false);
    }

    void SetHeading(string heading)
    {
        // Without a heading the whole panel goes, so the old text left in it is not seen.
        bool has = !string.IsNullOrEmpty(heading);
        headingPanel?.SetActive(has);
        if (has && headingText != null) headingText.text = heading;
    }

    // A question's default answer is its decline, so Esc then Enter never quits or restarts; a notice or an offer
    // focuses its way on. Called once the box is up: the focus is remembered for the box's own scope.
    void FocusDefault(bool decline)
    {
        // The decline button is reached directly, the OK button from its label by looking up
        // through the label's parents.
        var target = decline ? noButton?.GetComponent<Button>() : okText?.SceneObject.GetComponentInParent<Button>();
        target?.Select();
    }

    void Open(bool pause)
    {
        // Set on each opening, false included, so a box reopened without a pause lets go of the
        // clock an earlier opening had stopped.
        PauseGame = pause;
        scrollView?.ResetPosition();
        Show(fromDirections.invalid, false);
    }

    /// <summary>
    /// Hides the component's whole scene object, so its children go with it. Parts the scene does
    /// not have are skipped.
    /// </summary>
    static void SetShown(Behaviour? b, bool shown) => b?.SceneObject.SetActive(shown);
    static void SetShown(SceneObject? o, bool shown) => o?.SetActive(shown);

    /// <summary>
    /// Hands the callback to the hide instead of calling it here, so it can open another box
    /// without this one still being up. Both stored answers are cleared, so neither can be reported
    /// again for a later box.
    /// </summary>
    public void OnOk()
    {
        didClickOk = true;
        didClickCancel = false;
        HideCallback = okCallback;
        okCallback = null;
        cancelCallback = null;
    }

    public void OnCancel()
    {
        didClickCancel = true;
        didClickOk = false;
        HideCallback = cancelCallback;
        okCallback = null;
        cancelCallback = null;
    }

    /// <summary>
    /// Choosing the advert counts as an OK in the flags; only the callback tells the two apart.
    /// </summary>
    public void OnWatchVideo()
    {
        didClickOk = true;
        didClickCancel = false;
        HideCallback = watchAdCallback;
        okCallback = null;
        cancelCallback = null;
    }

    /// <summary>
    /// The answer handlers leave the clock alone; a game this box paused runs on from here.
    /// </summary>
    public override void HideImmediate()
    {
        base.HideImmediate();
        if (pauseGame) PauseGame = false;
    }

    /// <summary>A notice (OK) offers no decline or advert answer; anything else offers the decline answer.</summary>
    public static void isOkButtonCheck(bool isOk)
    {
        var box = instance;
        if (box == null) return;
        if (isOk)
        {
            SetShown(box.noButton, false);
            SetShown(box.watchButton, false);
        }
        else SetShown(box.noButton, true);
    }

    // Long messages scroll: the content grows to the wrapped text.
    protected override void OnUpdate()
    {
        // A picture box has msg hidden, so there is no text to measure.
        if (scrollView?.content == null || msg == null || !msg.SceneObject.ActiveSelf) return;
        float width = scrollView.RectTransform.CanvasRect.width;
        // Text wraps 40 narrower than the view and gets 20 of extra height. In a view 400 high,
        // text of 300 gives 400 and nothing to scroll; text of 500 gives 520, which scrolls by
        // 120.
        float h = MathF.Max(msg.PreferredHeight(width - 40f) + 20f, scrollView.RectTransform.CanvasRect.height);
        scrollView.content.sizeDelta = new System.Numerics.Vector2(scrollView.content.sizeDelta.X, h);
    }

    /// <summary>
    /// Runs when the module loads, before a box exists, so the statics are registered for reset
    /// without anyone calling this class.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        instance = null;
        didClickCancel = didClickOk = false;
        watchAdCallback = cancelCallback = okCallback = null;
    }
}
