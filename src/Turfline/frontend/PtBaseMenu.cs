/*
 * Drives a panel through coming in, resting, going out and hidden. Awake records the resting
 * anchors, and all movement is an offset from them. An animated Show or Hide sets the state,
 * startPos and endPos; Update then eases between the two and, on arrival, changes the state and
 * runs the one-shot callback. Hiding, whether snapped, animated or timed, ends in HideImmediate,
 * which also stops the music and deactivates the object. Derived screens add their work through
 * hooks such as OnAwake and OnUpdate, so the base work still runs.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>A parameterless callback of menus and the message box.</summary>
public delegate void PtMenuCallback();

/// <summary>
/// A full-screen UI panel that slides in from one side and out to another by moving its anchors
/// whole screen widths or heights, on real time so it moves while the game is paused. It plays
/// its sounds through the UI manager, may start music, and calls a one-shot callback when it has
/// fully arrived or left. Every screen of the game derives from it.
/// </summary>
public class PtBaseMenu : Behaviour
{
    public const float defaultInDuration = 0.3f;
    public const float defaultOutDuration = 0.3f;

    public enum states { invalid = 0, hidden = 1, comingIn = 2, visibleAndIdle = 3, goingOut = 4 }
    public enum startUpStates { snapOffscreenThenHide = 0, hideImmediate = 1, showAndAnimateOntoScreen = 2, showAndSnapOntoScreen = 3, doNothing = 4 }
    public enum fromDirections { invalid = -1, fromRight = 0, fromLeft = 1, fromTop = 2, fromBottom = 3 }
    public enum toDirections { invalid = -1, toLeft = 0, toRight = 1, toTop = 2, toBottom = 3 }

    public startUpStates startUpState = startUpStates.snapOffscreenThenHide;
    public fromDirections enterDirection = fromDirections.fromRight;
    public toDirections exitDirection = toDirections.toLeft;
    public bool overrideDurations;
    public float overrideInDuration = defaultInDuration, overrideOutDuration = defaultOutDuration;
    public bool clampFrameRate = true;
    public bool animateZeroTimeScale = true;
    public bool doNotCheckEventSystem;
    public AudioClip? music;
    public bool playMusicOnShow, playMusicOnAwake;
    public bool use2dMusic = true, loopMusic = true;
    public AudioClip? sfxButtonClick, sfxShowMenu, sfxHideMenu;
    public bool doNotPlayButtonSfx, doNotPlayShowSfx, doNotPlayHideSfx;

    /// <summary>
    /// Starts as invalid, which the guards in Show and Hide both let through, so the first call of
    /// either takes effect.
    /// </summary>
    public states state = states.invalid;
    /// <summary>
    /// Time since the last SetState, summed from the deltas Update uses; it is the clock of the
    /// slide.
    /// </summary>
    public float stateTime;
    public bool didShowOrHideAtLeastOnce;
    public int showCount;
    public float lastDt, lastUpdateTime, unpausedDT;
    public Canvas? parentCanvas;
    public RectTransform? rectTransform;
    public Vector2 defaultRectAnchorMin, defaultRectAnchorMax;
    /// <summary>
    /// Offsets from the resting anchors, not positions: (0, 0) is in place and (1, 0) is one parent
    /// width to the right.
    /// </summary>
    public Vector2 startPos, endPos;
    public float inDuration = defaultInDuration, outDuration = defaultOutDuration;
    public float outInvokeDelay = defaultOutDuration;
    /// <summary>
    /// Above zero it counts down to HideImmediate; zero means no timed hide is pending.
    /// </summary>
    public float hideTimer;
    public fromDirections lastInDirection = fromDirections.invalid;
    public toDirections lastOutDirection = toDirections.invalid;
    public PtMenuCallback? showCallback, hideCallback;
    public AudioSource? audioSource;
    public bool audioSourceDidExist;

    NavigationScope? scope;

    /// <summary>
    /// A panel sliding out still counts as visible. One in the invalid state does not, even while
    /// its object is active.
    /// </summary>
    public bool IsVisible => state is states.comingIn or states.visibleAndIdle or states.goingOut;
    public bool IsAnimating => state is states.comingIn or states.goingOut;
    public states State => state;
    public fromDirections LastInDirection => lastInDirection;
    public toDirections LastOutDirection => lastOutDirection;
    public PtMenuCallback? ShowCallback { get => showCallback; set => showCallback = value; }
    public PtMenuCallback? HideCallback { get => hideCallback; set => hideCallback = value; }
    public int ShowCount => showCount;
    public Canvas? ParentCanvas => parentCanvas;

    // ---------------------------------------------------------------- life cycle

    protected internal override void Awake()
    {
        if (!doNotCheckEventSystem) PtUiManager.CheckEventSystem(true);
        if (music != null && playMusicOnAwake) PlayMusic();
        parentCanvas = SceneObject.GetComponentInParent<Canvas>(true);
        rectTransform = SceneObject.GetComponent<RectTransform>();
        scope = SceneObject.GetComponent<NavigationScope>();
        // Input stays shut until Update first finds the panel at rest.
        if (scope != null) scope.interactable = false;
        if (rectTransform != null)
        {
            defaultRectAnchorMin = rectTransform.anchorMin;
            defaultRectAnchorMax = rectTransform.anchorMax;
        }
        // The overrides are read only here, so changing them after Awake does not alter the slide.
        if (overrideDurations)
        {
            inDuration = overrideInDuration;
            outDuration = overrideOutDuration;
        }
        outInvokeDelay = outDuration + 0.1f;
        OnAwake();
    }

    protected internal override void OnDestroy() => OnDestroyMenu();
    protected internal override void OnEnable() => OnEnableMenu();
    protected internal override void OnDisable() => OnDisableMenu();

    /// <summary>Creation hook of derived screens (the base work is done first).</summary>
    protected virtual void OnAwake() { }
    protected virtual void OnDestroyMenu() { }
    protected virtual void OnEnableMenu() { }
    protected virtual void OnDisableMenu() { }

    protected internal override void Start()
    {
        // A Show or Hide made before Start wins over the start-up choice.
        if (!didShowOrHideAtLeastOnce)
        {
            switch (startUpState)
            {
                case startUpStates.snapOffscreenThenHide:
                    // Parks the panel one width to the right, still active, until the timer runs
                    // out in Update. The state stays invalid meanwhile, so a Show in that time is
                    // accepted and cancels the timer.
                    SetAnchors(new Vector2(1, 0));
                    hideTimer = 0.1f;
                    break;
                case startUpStates.hideImmediate: HideImmediate(); break;
                case startUpStates.showAndAnimateOntoScreen: Show(fromDirections.invalid, false); break;
                case startUpStates.showAndSnapOntoScreen: Show(fromDirections.invalid, true); break;
            }
        }
        InitAudio();
    }

    // ---------------------------------------------------------------- show and hide

    public virtual void Show(fromDirections fromDirection, bool snap)
    {
        // A panel on its way out may be shown again; it then restarts from its entry offset
        // instead of turning back from where it is.
        if (state is states.comingIn or states.visibleAndIdle) return;
        showCount++;
        didShowOrHideAtLeastOnce = true;
        SceneObject.SetActive(true);
        // Restarts the real-time clock, or the first delta after a long time hidden would cover
        // all of that time.
        lastUpdateTime = GameTime.RealTime;
        if (music != null && playMusicOnShow) PlayMusic();

        if (snap)
        {
            SetState(states.visibleAndIdle);
            ExecuteShowCallback();
        }
        else
        {
            if (!doNotPlayShowSfx) PtUiManager.PlayShowMenuSound(sfxShowMenu);
            SetState(states.comingIn);
        }

        hideTimer = 0;
        endPos = Vector2.Zero;
        if (fromDirection == fromDirections.invalid) fromDirection = enterDirection;
        lastInDirection = fromDirection;
        startPos = StartOffset(fromDirection);
        SetAnchors(snap ? endPos : startPos);
    }

    public virtual void Hide(bool snap, toDirections outDirection)
    {
        if (state is states.hidden or states.goingOut) return;
        didShowOrHideAtLeastOnce = true;
        if (snap)
        {
            HideImmediate();
            return;
        }
        if (!doNotPlayHideSfx) PtUiManager.PlayHideMenuSound(sfxHideMenu);
        SetState(states.goingOut);
        hideTimer = 0;
        // Leaves from the current offset, so a hide during the entry does not jump: caught at
        // (0.4, 0) and sent left, the panel travels 1.4 widths to (-1, 0).
        startPos = rectTransform != null ? rectTransform.anchorMin - defaultRectAnchorMin : Vector2.Zero;
        if (outDirection == toDirections.invalid) outDirection = exitDirection;
        lastOutDirection = outDirection;
        var end = EndOffset(outDirection);
        // If exitDirection is invalid too, endPos keeps its old value. After a Show that is zero,
        // so a resting panel stays in place for outDuration and then disappears.
        if (end is Vector2 e) endPos = e;
    }

    public virtual void HideImmediate()
    {
        didShowOrHideAtLeastOnce = true;
        StopMusic();
        SceneObject.SetActive(false);
        SetState(states.hidden);
        hideTimer = 0;
        // Runs last, so a callback that shows this panel again is not overwritten by the hidden
        // state or the deactivation above.
        ExecuteHideCallback();
    }

    public virtual void SetState(states newState)
    {
        state = newState;
        // Must restart with the state, because Update measures the progress of the slide from it.
        stateTime = 0;
    }

    public void ShowFromLeft() => Show(fromDirections.fromLeft, false);
    public void ShowFromRight() => Show(fromDirections.fromRight, false);
    public void ShowFromBottom() => Show(fromDirections.fromBottom, false);
    public void ShowFromTop() => Show(fromDirections.fromTop, false);
    public void HideToLeft() => Hide(false, toDirections.toLeft);
    public void HideToRight() => Hide(false, toDirections.toRight);
    public void HideToBottom() => Hide(false, toDirections.toBottom);
    public void HideToTop() => Hide(false, toDirections.toTop);

    public void ExecuteShowCallback()
    {
        var cb = showCallback;
        // Cleared before the call, so the callback runs once and may itself register the next one.
        showCallback = null;
        cb?.Invoke();
    }

    public void ExecuteHideCallback()
    {
        var cb = hideCallback;
        hideCallback = null;
        cb?.Invoke();
    }

    /// <summary>
    /// An invalid direction gives zero: the panel stands in place at once but still spends
    /// inDuration coming in.
    /// </summary>
    static Vector2 StartOffset(fromDirections d) => d switch
    {
        fromDirections.fromRight => new Vector2(1, 0),
        fromDirections.fromLeft => new Vector2(-1, 0),
        fromDirections.fromTop => new Vector2(0, 1),
        fromDirections.fromBottom => new Vector2(0, -1),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Null means no direction to leave by, which Hide tells apart from a real offset.
    /// </summary>
    static Vector2? EndOffset(toDirections d) => d switch
    {
        toDirections.toLeft => new Vector2(-1, 0),
        toDirections.toRight => new Vector2(1, 0),
        toDirections.toTop => new Vector2(0, 1),
        toDirections.toBottom => new Vector2(0, -1),
        _ => null,
    };

    void SetAnchors(Vector2 offset)
    {
        if (rectTransform == null) return;
        // Both anchors take the same offset, so the panel moves without changing size: anchors 0
        // to 1 in x with an offset of 1 become 1 to 2.
        rectTransform.anchorMin = defaultRectAnchorMin + offset;
        rectTransform.anchorMax = defaultRectAnchorMax + offset;
    }

    // ---------------------------------------------------------------- animation

    protected internal override void Update()
    {
        float now = GameTime.RealTime;
        unpausedDT = now - lastUpdateTime;
        lastUpdateTime = now;
        float dt = animateZeroTimeScale ? unpausedDT : GameTime.DeltaTime;
        // Despite its name, minUpdateDt is a ceiling here: a slow frame advances the slide by no
        // more than this, so the slide takes longer instead of skipping ahead.
        if (clampFrameRate && dt >= PtUiManager.minUpdateDt) dt = PtUiManager.minUpdateDt;
        lastDt = dt;
        stateTime += dt;

        var delta = endPos - startPos;
        if (state == states.goingOut)
        {
            float f = Ease(stateTime, outDuration);
            SetAnchors(startPos + delta * f);
            // This also zeroes hideTimer, so the timer block below does not hide the panel a
            // second time.
            if (f >= 1f) HideImmediate();
        }
        else if (state == states.comingIn)
        {
            float f = Ease(stateTime, inDuration);
            SetAnchors(startPos + delta * f);
            if (f >= 1f)
            {
                SetState(states.visibleAndIdle);
                ExecuteShowCallback();
            }
        }

        if (hideTimer > 0f)
        {
            hideTimer -= dt;
            if (hideTimer <= 0f) HideImmediate();
        }

        // Only a screen at rest takes input, so a click cannot land on a panel in flight.
        if (scope != null) scope.interactable = state == states.visibleAndIdle;
        OnUpdate();
    }

    /// <summary>Per-frame hook of derived screens, after the animation.</summary>
    protected virtual void OnUpdate() { }

    static float Ease(float time, float duration)
    {
        // Progress from 0 to 1: 0.15 s into a 0.3 s slide gives 0.5. A zero or negative duration
        // counts as finished, so the panel arrives on the next Update.
        float p = duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
        return ZrTween.QuadEaseInOut(p, 0, 1, 1);
    }

    // ---------------------------------------------------------------- audio

    public virtual void InitAudio()
    {
        if (doNotPlayButtonSfx) return;
        // With no click sound here or on the UI manager at this moment, the buttons get no
        // listener, even if a sound is set later.
        if (sfxButtonClick == null && PtUiManager.Instance?.sfxButtonClick == null) return;
        // Inactive buttons are included, but buttons added after this has run get no click sound.
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(true))
            button.onClick.AddListener(PlayButtonClickSound);
    }

    public AudioSource? GetAudioSource(bool create)
    {
        if (audioSource != null && !audioSource.IsDestroyed) return audioSource;
        // A source found here may belong to another object and be shared. Only one created below
        // gets the playOnAwake and spatialBlend settings.
        audioSource = SceneObject.GetComponentInParent<AudioSource>(true);
        audioSourceDidExist = audioSource != null;
        if (audioSource == null && create)
        {
            audioSource = SceneObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
            if (use2dMusic) audioSource.spatialBlend = 0f;
        }
        // Applied when the source is first found or made; the early return above skips it, so a
        // later change of loopMusic has no effect while that source lives.
        if (audioSource != null) audioSource.loop = loopMusic;
        return audioSource;
    }

    public void PlayMusic()
    {
        if (music == null) return;
        var source = GetAudioSource(true);
        if (source != null && !source.IsPlaying)
        {
            // A clip already on the source is kept and played instead of this menu's music.
            source.clip ??= music;
            source.Play();
            FadeInVolume();
        }
        else if (AudioListener.Volume <= 0f)
        {
            // Reached when the music already plays but the listener is silent, as after a
            // fade-out: the volume returns without restarting the clip.
            FadeInVolume();
        }
    }

    public void StopMusic()
    {
        // Stops only a source this menu has already looked up through GetAudioSource; it does not
        // search for one, so a menu that never asked leaves a parent's source playing.
        if (music != null && audioSource != null && !audioSource.IsDestroyed) audioSource.Stop();
    }

    /// <summary>
    /// Fades towards the volume in the settings, not to full.
    /// </summary>
    public void FadeInVolume() =>
        PtVolumeController.FadeVolumeIn(PtSettings.volume, PtVolumeController.menuMusicFadeInDuration, PtVolumeController.menuMusicFadeInDelay);

    public void FadeOutVolume() => PtVolumeController.FadeVolumeOut(PtVolumeController.menuMusicFadeOutDuration, 0);

    public void PlayButtonClickSound() => PtUiManager.PlayButtonClickSound(sfxButtonClick);
}
