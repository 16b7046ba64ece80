/*
 * Runs the ball, stadium and options menus on top of PtBaseMenu. Show refreshes the controls from
 * the stored settings, and the click and slider handlers write a setting first and then redraw
 * from it, so PtSettings, Prefs and PtMatchSettings hold the state rather than the controls. The
 * two choice screens turn a clicked button into an id through their PtButtonToResource arrays and
 * share SelectorPlacement for the marker and the locks. Array positions carry meaning there: a
 * button's slot is also the slot of its lock flag.
 */
using System.Globalization;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>Places a selector image on a button (its centre plus an offset) and keeps the selector's own size.</summary>
internal static class SelectorPlacement
{
    /// <summary>
    /// Both anchors meet at the centre of the new parent, so the position is an offset from that
    /// centre and a larger button does not stretch the selector. The parent has to be set first,
    /// because anchors and position are relative to it.
    /// </summary>
    public static void PlaceOn(Image selector, Button button, Vector2 localPosition)
    {
        selector.Transform.SetParent(button.Transform, false);
        var rt = selector.RectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = localPosition;
    }

    /// <summary>
    /// Slot i of the buttons is paired with slot i of the locks, so both must keep the same order;
    /// a null button keeps its slot and is skipped. The lock overlay is on exactly when the button
    /// cannot be used.
    /// </summary>
    public static void UpdateLocks(PtButtonToResource?[] buttons, int[] locks)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            bool unlocked = PtMenuTexts.IsUnlocked(locks, i);
            b.lockedButton?.SceneObject.SetActive(!unlocked);
            if (b.button != null) b.button.interactable = unlocked;
        }
    }

    /// <summary>
    /// A null id counts as an empty one on both sides, so a null choice finds an entry left with
    /// the default empty id. The first match wins, and null means that no button stands for the id.
    /// </summary>
    public static PtButtonToResource? FindIgnoringCase(PtButtonToResource?[] buttons, string? id)
    {
        foreach (var b in buttons)
            if (b != null && string.Equals(b.id ?? "", id ?? "", StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }
}

/// <summary>The ball choice: one button per ball, the ball shown large with its name and details.</summary>
public sealed class PtBallSelectScreen : PtBaseMenu
{
    /// <summary>
    /// Must follow the order of PtSettings.isBallLocked, as the lock state is looked up by
    /// position.
    /// </summary>
    public PtButtonToResource?[] ballButtons = Array.Empty<PtButtonToResource?>();
    public ScrollRect? scrollView;
    public Image? selector;
    /// <summary>
    /// This array and the two text arrays are indexed by the ball index from
    /// PtMenuTexts.SelectableIndex, not by a button's place in ballButtons.
    /// </summary>
    public SceneObject?[] balls = Array.Empty<SceneObject?>();
    public string[] topTexts = Array.Empty<string>();
    public string[] detailTexts = Array.Empty<string>();
    public Text? topText, detailText;

    /// <summary>
    /// Starts from the last ball stored under "BallIndex", or ball 0 when nothing is stored yet.
    /// </summary>
    protected override void OnEnableMenu() => BallInfo(Prefs.GetInt("BallIndex", 0));

    protected internal override void Start()
    {
        base.Start();
        scrollView?.ResetPosition();
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateSelector();
        SelectorPlacement.UpdateLocks(ballButtons, PtSettings.isBallLocked);
    }

    /// <summary>
    /// Switches the figures off first, so at most one is left on. Each array is checked by itself:
    /// index 3 with only two detail texts still shows figure 3, while the detail text keeps its
    /// former words. An index outside the arrays shows no figure and leaves both texts alone.
    /// </summary>
    public void BallInfo(int index)
    {
        foreach (var b in balls) b?.SetActive(false);
        if (index >= 0 && index < balls.Length) balls[index]?.SetActive(true);
        if (topText != null && index >= 0 && index < topTexts.Length) topText.text = topTexts[index];
        if (detailText != null && index >= 0 && index < detailTexts.Length) detailText.text = detailTexts[index];
    }

    /// <summary>
    /// Hides the marker when the chosen id has no button, so it does not stay on a button picked
    /// earlier.
    /// </summary>
    void UpdateSelector()
    {
        if (selector == null) return;
        var match = SelectorPlacement.FindIgnoringCase(ballButtons, PtSettings.selectedBallId);
        if (match?.button != null) SelectorPlacement.PlaceOn(selector, match.button, Vector2.Zero);
        selector.SceneObject.SetActive(match?.button != null);
    }

    /// <summary>
    /// The id is stored even when it has no selectable index. In that case no figure is shown and
    /// "BallIndex" keeps its old value, which OnEnableMenu will show again.
    /// </summary>
    public void OnBall(Button button)
    {
        foreach (var b in balls) b?.SetActive(false);
        PtSettings.selectedBallId = PtButtonToResource.GetIdFromButton(button, ballButtons);
        int index = PtMenuTexts.SelectableIndex(PtSettings.selectedBallId);
        if (index >= 0)
        {
            Prefs.SetInt("BallIndex", index);
            BallInfo(Prefs.GetInt("BallIndex", 0));
        }
        UpdateSelector();
        SelectorPlacement.UpdateLocks(ballButtons, PtSettings.isBallLocked);
    }

    /// <summary>
    /// Searched anew on each access and null when no screen is found; the two lookups below then
    /// pass a null list, which PtButtonToResource answers with null.
    /// </summary>
    public static PtBallSelectScreen? Instance => Engine.FindObjectOfType<PtBallSelectScreen>(true);
    public static string? GetBallId(Button button) => PtButtonToResource.GetIdFromButton(button, Instance?.ballButtons);
    public static PtButtonToResource? GetTeamButton(string id) => PtButtonToResource.GetButtonFormButtons(id, Instance?.ballButtons);
}

/// <summary>The stadium choice: one button per stadium and a picture of the chosen one.</summary>
public sealed class PtFieldSelectScreen : PtBaseMenu
{
    /// <summary>
    /// One index addresses the button, its flag in PtSettings.isStadiumLocked, its picture and its
    /// colour. OnField also relies on "green" being picture 0 and "red" picture 1, so reordering
    /// these arrays means changing that method too.
    /// </summary>
    public PtButtonToResource?[] fieldButtons = Array.Empty<PtButtonToResource?>();
    public ScrollRect? scrollView;
    public Image? selector;
    public Image? stadiumImage;
    public Texture?[] stadiumImages = Array.Empty<Texture?>();
    /// <summary>The stadium picture's colour per stadium, for builds without pictures.</summary>
    public Color[] stadiumColours = Array.Empty<Color>();

    protected internal override void Start()
    {
        base.Start();
        scrollView?.ResetPosition();
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateSelector();
        SelectorPlacement.UpdateLocks(fieldButtons, PtSettings.isStadiumLocked);
    }

    void UpdateSelector()
    {
        if (selector == null) return;
        var match = SelectorPlacement.FindIgnoringCase(fieldButtons, PtSettings.selectedFieldId);
        // The marker sits 70 units off the card's centre along y, unlike the ball screen, where it
        // is centred.
        if (match?.button != null) SelectorPlacement.PlaceOn(selector, match.button, new Vector2(0, -70));
        selector.SceneObject.SetActive(match?.button != null);
    }

    /// <summary>
    /// Only the exact ids "green" and "red" set a picture at once. Another id gives -1 and leaves
    /// the picture to OnUpdate, which finds it by its place in fieldButtons.
    /// </summary>
    public void OnField(Button button)
    {
        PtSettings.selectedFieldId = PtButtonToResource.GetIdFromButton(button, fieldButtons);
        int picture = PtSettings.selectedFieldId == "green" ? 0 : PtSettings.selectedFieldId == "red" ? 1 : -1;
        if (picture >= 0 && stadiumImage != null)
        {
            if (picture < stadiumImages.Length) stadiumImage.sprite = stadiumImages[picture];
            if (picture < stadiumColours.Length) stadiumImage.color = stadiumColours[picture];
        }
        UpdateSelector();
    }

    /// <summary>
    /// Index of the card OnUpdate drew last, -1 before the first. It spares setting the same
    /// picture again on each update.
    /// </summary>
    int previewShown = -1;

    // The picture follows the focus across the stadium cards, and shows the chosen one otherwise.
    protected override void OnUpdate()
    {
        // The focused card goes before the chosen stadium. If neither gives an index, the picture
        // already up stays.
        int i = IndexOf(EventSystem.Current?.Selected);
        if (i < 0) i = IndexOfId(PtSettings.selectedFieldId);
        if (i < 0 || i == previewShown || stadiumImage == null) return;
        previewShown = i;
        // A missing picture keeps the previous sprite, but the colour is still applied.
        if (i < stadiumImages.Length && stadiumImages[i] != null) stadiumImage.sprite = stadiumImages[i];
        if (i < stadiumColours.Length) stadiumImage.color = stadiumColours[i];
    }

    /// <summary>
    /// The lock overlay counts as its card, so a locked stadium can be previewed while the overlay
    /// has the focus.
    /// </summary>
    int IndexOf(Selectable? s)
    {
        if (s == null) return -1;
        for (int i = 0; i < fieldButtons.Length; i++)
        {
            var b = fieldButtons[i];
            if (b != null && (b.button == s || b.lockedButton == s)) return i;
        }
        return -1;
    }

    /// <summary>
    /// An empty id is turned away first, since it would otherwise match an entry whose id was left
    /// at the default empty string.
    /// </summary>
    int IndexOfId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return -1;
        for (int i = 0; i < fieldButtons.Length; i++)
            if (string.Equals(fieldButtons[i]?.id, id, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public static PtFieldSelectScreen? Instance => Engine.FindObjectOfType<PtFieldSelectScreen>(true);
    public static string? GetFieldId(Button button) => PtButtonToResource.GetIdFromButton(button, Instance?.fieldButtons);
    public static PtButtonToResource? GetTeamButton(string id) => PtButtonToResource.GetButtonFormButtons(id, Instance?.fieldButtons);
    public static string? GetTeamName(string id) => PtButtonToResource.GetNameFormButtons(id, Instance?.fieldButtons);
}

/// <summary>Options: volume, match length, mini-map, camera angle, adverts on or off, and a hidden tap counter for the advert inspector.</summary>
public sealed class PtOptionsMenu : PtBaseMenu
{
    public ScrollRect? scrollView;
    public Slider? volumeSlider;
    public Text? volumeValue;
    public Slider? musicSlider, sfxSlider;
    public Text? musicValue, sfxValue;
    /// <summary>Played as a slider moves, so the player hears the level being set.</summary>
    public AudioClip? sampleMaster, sampleMusic, sampleSfx;
    /// <summary>
    /// Created on first use by PlaySample, one per audio channel; the master and sfx samples share
    /// the effects one.
    /// </summary>
    AudioSource? sampleEffects, sampleMusicSource;
    /// <summary>
    /// Real time before which no further sample is played, shared by the three volume sliders.
    /// </summary>
    float nextSampleTime;
    public Slider? durationSlider;
    public Text? durationValue;
    public Toggle? miniMapToggle;
    public int cameraAngleIndex;
    public Text? cameraText;
    public string[] cameraNames = Array.Empty<string>();
    /// <summary>The "msaa" choice: the 3D view takes it at once.</summary>
    public int debuggerCount;
    /// <summary>Adverts on or off (the preference "advertsEnabled").</summary>
    public Toggle? advertsToggle;

    protected internal override void Start()
    {
        base.Start();
        debuggerCount = 0;
        scrollView?.ResetPosition();
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateControls();
    }

    /// <summary>
    /// The values are set without notifying, because the change handlers end by calling this method
    /// and would be set off again by their own refresh. The last call also saves the settings, so a
    /// plain refresh writes them as well.
    /// </summary>
    public void UpdateControls()
    {
        volumeSlider?.SetValueWithoutNotify(PtSettings.volume);
        if (volumeValue != null) volumeValue.text = ((int)(PtSettings.volume * 100)).ToString(CultureInfo.InvariantCulture);
        musicSlider?.SetValueWithoutNotify(PtSettings.musicVolume);
        if (musicValue != null) musicValue.text = ((int)MathF.Round(PtSettings.musicVolume * 100)).ToString(CultureInfo.InvariantCulture);
        sfxSlider?.SetValueWithoutNotify(PtSettings.sfxVolume);
        if (sfxValue != null) sfxValue.text = ((int)MathF.Round(PtSettings.sfxVolume * 100)).ToString(CultureInfo.InvariantCulture);
        var match = PtMatchSettings.Instance;
        if (match != null)
        {
            durationSlider?.SetValueWithoutNotify(match.matchDuration);
            if (durationValue != null) durationValue.text = match.matchDuration.ToString(CultureInfo.InvariantCulture);
        }
        miniMapToggle?.SetIsOnWithoutNotify(PtSettings.showMiniMap);
        advertsToggle?.SetIsOnWithoutNotify(AdsManager.AdvertsEnabled);
        UpdateCameraName();
    }

    /// <summary>
    /// Takes the angle from Prefs, not from cameraAngleIndex, so a caller must store the new index
    /// before calling. An index without a name leaves the old label, yet is still copied to
    /// PtSettings and saved.
    /// </summary>
    public void UpdateCameraName()
    {
        int index = (int)Prefs.GetFloat("cameraAngle", 0);
        if (cameraText != null && index >= 0 && index < cameraNames.Length) cameraText.text = cameraNames[index];
        PtSettings.cameraAngle = index;
        PtSettings.SaveSettings();
    }

    /// <summary>
    /// The level is stored before the sample plays, so the player hears the new one. The music and
    /// sfx handlers keep the same order.
    /// </summary>
    public void OnVolume()
    {
        if (volumeSlider != null) PtSettings.SetVolume(volumeSlider.Value);
        UpdateControls();
        PlaySample(sampleMaster, AudioChannel.Effects);
    }

    public void OnMusicVolume()
    {
        if (musicSlider != null) PtSettings.SetMusicVolume(musicSlider.Value);
        UpdateControls();
        PlaySample(sampleMusic, AudioChannel.Music);
    }

    public void OnSfxVolume()
    {
        if (sfxSlider != null) PtSettings.SetSfxVolume(sfxSlider.Value);
        UpdateControls();
        PlaySample(sampleSfx, AudioChannel.Effects);
    }

    // One sample per step of the slider at most every 0.15 s, so holding a key does not pile them up.
    void PlaySample(AudioClip? clip, AudioChannel channel)
    {
        // With moves at 0, 0.05 and 0.2 s, the first and third are heard and the second is
        // dropped.
        if (clip == null || GameTime.RealTime < nextSampleTime) return;
        nextSampleTime = GameTime.RealTime + 0.15f;
        // A ref to the field itself, so the source created below is kept in that field for the
        // next sample.
        ref var source = ref channel == AudioChannel.Music ? ref sampleMusicSource : ref sampleEffects;
        if (source == null || source.IsDestroyed)
        {
            source = SceneObject.AddComponent<AudioSource>();
            source.channel = channel;
        }
        source.PlayOneShot(clip);
    }

    /// <summary>
    /// Without match settings there is nowhere to store the length, and the refresh leaves the
    /// slider as it is.
    /// </summary>
    public void OnDuration()
    {
        var match = PtMatchSettings.Instance;
        if (match != null && durationSlider != null) match.matchDuration = durationSlider.Value;
        UpdateControls();
    }

    public void OnMiniMap()
    {
        if (miniMapToggle != null) PtSettings.showMiniMap = miniMapToggle.IsOn;
        UpdateControls();
    }

    public void OnAdverts()
    {
        if (advertsToggle != null) AdsManager.AdvertsEnabled = advertsToggle.IsOn;
        UpdateControls();
    }

    /// <summary>
    /// Two angles exist here, so 0 goes to 1 and 1 goes back to 0. PreviousCamera steps between the
    /// same two, wrapping from 0 to 1; a third angle needs both methods changed.
    /// </summary>
    public void NextCamera()
    {
        cameraAngleIndex = cameraAngleIndex > 0 ? 0 : cameraAngleIndex + 1;
        Prefs.SetFloat("cameraAngle", cameraAngleIndex);
        UpdateCameraName();
    }

    public void PreviousCamera()
    {
        cameraAngleIndex = cameraAngleIndex - 1 < 0 ? 1 : cameraAngleIndex - 1;
        Prefs.SetFloat("cameraAngle", cameraAngleIndex);
        UpdateCameraName();
    }

    /// <summary>
    /// Nine taps only count up; the tenth finds the counter at 9, sets it back to 0 and opens the
    /// inspector if a live AdsManager exists.
    /// </summary>
    public void OnClick_Sebugger()
    {
        if (debuggerCount >= 9)
        {
            debuggerCount = 0;
            var ads = AdsManager.Instance;
            if (ads != null && !ads.IsDestroyed) ads.OpenAdInspector();
            return;
        }
        debuggerCount++;
    }
}
