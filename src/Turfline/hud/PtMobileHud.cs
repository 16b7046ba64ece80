using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// The touch controls: a d-pad and three action buttons in a right- or left-handed layout,
/// shown only when a person plays by touch or tilt. The buttons' presses go to the input
/// manager; their labels follow possession.
/// </summary>
public class PtMobileHud : PtBaseMenu
{
    public SceneObject? rightHanded, leftHanded;
    public SceneObject? rightSprint, leftSprint;
    public Text? tackleShotLeftText, passSwitchLeftText, tackleShotRightText, passSwitchRightText;
    public PtMatch? match;
    public DynamicDpad? rightHandedDpad, leftHandedDpad, activeDpad;
    public bool initDpad;

    /// <summary>The three action buttons of each layout (pass/switch, shot/tackle, sprint), for fingers the UI's pointer does not carry.</summary>
    public RectTransform?[] rightButtons = new RectTransform?[3], leftButtons = new RectTransform?[3];

    public static PtMobileHud? Instance { get; private set; }

    // Which finger holds each action button, so a second finger works beside the stick's.
    readonly int[] buttonFinger = { -1, -1, -1 };

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroyMenu()
    {
        if (Instance == this) Instance = null;
        match = null;
    }

    protected internal override void Start()
    {
        base.Start();
        GetReferences();
    }

    public void GetReferences()
    {
        if (!PtMatchReady.TryGet(this, nameof(GetReferences), out var m, alive: true)) return;
        if (match != null) return;
        match = m;
        Show(fromDirections.invalid, false);
    }

    static bool UsesTouch(PtTeam? team, bool orTilt) =>
        team != null && (team.inputType == PtInput.inputTypes.touch || (orTilt && team.inputType == PtInput.inputTypes.accelerometer));

    bool AnyPerson(bool orTilt) => match != null && (UsesTouch(match.leftTeam, orTilt) || UsesTouch(match.rightTeam, orTilt));

    public override void Show(fromDirections fromDirection, bool snap)
    {
        if (match == null || !AnyPerson(true)) return;
        base.Show(fromDirection, snap);
        rightSprint?.SetActive(PtSettings.canSprint);
        leftSprint?.SetActive(PtSettings.canSprint);
        initDpad = true;
    }

    protected internal override void Update()
    {
        base.Update();
        if (initDpad && State == states.visibleAndIdle)
        {
            initDpad = false;
            ShowDpad();
        }
        if (IsVisible) RouteExtraFingers();
    }

    public void ShowDpad()
    {
        activeDpad = null;
        bool left = PtSettings.leftHanded;
        rightHanded?.SetActive(!left);
        leftHanded?.SetActive(left);
        if (rightHandedDpad == null && rightHanded != null) rightHandedDpad = GetDpad(rightHanded);
        if (leftHandedDpad == null && leftHanded != null) leftHandedDpad = GetDpad(leftHanded);
        var dpad = left ? leftHandedDpad : rightHandedDpad;
        var manager = PtMatchInputManager.Instance;
        if (manager != null) manager.Dpad = dpad;
        bool touch = AnyPerson(false);
        rightHandedDpad?.SceneObject.SetActive(touch);
        leftHandedDpad?.SceneObject.SetActive(touch);
        if (!touch || dpad == null) return;
        activeDpad = dpad;
        dpad.PositionControls();
    }

    /// <summary>A person changed device mid-match: the controls come or go with touch and tilt.</summary>
    public void FollowDevices()
    {
        if (match == null) return;
        if (AnyPerson(true))
        {
            if (IsVisible) ShowDpad();
            else Show(fromDirections.invalid, true);
            return;
        }
        var manager = PtMatchInputManager.Instance;
        if (manager != null) manager.Dpad = null;
        activeDpad = null;
        if (IsVisible) HideImmediate();
    }

    public static DynamicDpad? GetDpad(SceneObject go) => go.GetComponentInChildren<DynamicDpad>(true);

    public void UpdateButtonText(string tackleShot, string passSwitch)
    {
        if (tackleShotLeftText != null) tackleShotLeftText.text = tackleShot;
        if (tackleShotRightText != null) tackleShotRightText.text = tackleShot;
        if (passSwitchLeftText != null) passSwitchLeftText.text = passSwitch;
        if (passSwitchRightText != null) passSwitchRightText.text = passSwitch;
    }

    public void OnDownButton1() => PtMatchInputManager.Instance?.OnMobileTouchButtonDown(0);
    public void OnDownButton2() => PtMatchInputManager.Instance?.OnMobileTouchButtonDown(1);
    public void OnDownButton3() => PtMatchInputManager.Instance?.OnMobileTouchButtonDown(2);
    public void OnUpButton1() => PtMatchInputManager.Instance?.OnMobileTouchButtonUp(0);
    public void OnUpButton2() => PtMatchInputManager.Instance?.OnMobileTouchButtonUp(1);
    public void OnUpButton3() => PtMatchInputManager.Instance?.OnMobileTouchButtonUp(2);

    /// <summary>
    /// The UI's pointer is the mouse, one finger. Further fingers on a touch screen press the
    /// buttons here; a touch where the mouse already is belongs to the pointer (a desktop
    /// reports its mouse as touch 0 too).
    /// </summary>
    void RouteExtraFingers()
    {
        var buttons = PtSettings.leftHanded ? leftButtons : rightButtons;
        int stickFinger = activeDpad != null && activeDpad.HasTouch ? activeDpad.fingerId : -1;
        bool mouseDown = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == stickFinger) continue;
            if (mouseDown && Vector2.DistanceSquared(t.position, Input.MousePosition) < 1f) continue;
            for (int b = 0; b < 3; b++)
            {
                if (t.phase == TouchPhase.Began && buttonFinger[b] == -1 && buttons[b] != null &&
                    buttons[b]!.SceneObject.ActiveInHierarchy && buttons[b]!.ContainsScreenPoint(t.position))
                {
                    buttonFinger[b] = t.fingerId;
                    PtMatchInputManager.Instance?.OnMobileTouchButtonDown(b);
                }
                else if (buttonFinger[b] == t.fingerId && t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    buttonFinger[b] = -1;
                    PtMatchInputManager.Instance?.OnMobileTouchButtonUp(b);
                }
            }
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
