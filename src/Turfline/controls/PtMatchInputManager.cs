using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Controls;

/// <summary>What the input manager needs of an on-screen stick: whether a finger holds it, and its direction.</summary>
public interface IPtTouchStick
{
    bool HasTouch { get; }
    Vector2 Axes { get; }
}

/// <summary>
/// Turns the devices of the one or two people playing into one small record per person every
/// frame (a direction in pitch coordinates, a look direction, the pointed ground position and
/// three buttons), remembers the circumstances of the last press of the first two buttons for
/// one-touch play, and is the one place that hands a footballer to a person.
/// </summary>
[Play]
public class PtMatchInputManager : Behaviour
{
    const float tiny = 1e-5f;

    public bool multiTouchEnabled = true;
    public bool simulateMouseWithTouches;
    public float accelerometerDeadzone;
    public float passToMousePlayerRadius = 2.0f;
    public float passToMousePlayerUpdateDelay = 0.5f;

    public string keyboardHorizontalAxes = "Horizontal", keyboardVerticalAxes = "Vertical";
    public string keyboardFire1 = "Fire1", keyboardFire2 = "Fire2", keyboardFire3 = "Fire3";
    public string mouseFire1 = "Mouse_Fire1", mouseFire2 = "Mouse_Fire2", mouseFire3 = "Mouse_Fire3";
    public string anyJoystickHorizontalAxes = "JX_Horizontal", anyJoystickVerticalAxes = "JX_Vertical";
    public string anyJoystickFire1 = "JX_Fire1", anyJoystickFire2 = "JX_Fire2", anyJoystickFire3 = "JX_Fire3";
    public string joystick1HorizontalAxes = "J1_Horizontal", joystick1VerticalAxes = "J1_Vertical";
    public string joystick1Fire1 = "J1_Fire1", joystick1Fire2 = "J1_Fire2", joystick1Fire3 = "J1_Fire3";
    public string joystick2HorizontalAxes = "J2_Horizontal", joystick2VerticalAxes = "J2_Vertical";
    public string joystick2Fire1 = "J2_Fire1", joystick2Fire2 = "J2_Fire2", joystick2Fire3 = "J2_Fire3";

    // A desktop keyboard can carry two people: each gets one half of it, so neither reads the other's keys.
    public string keyboard1HorizontalAxes = "K1_Horizontal", keyboard1VerticalAxes = "K1_Vertical";
    public string keyboard1Fire1 = "K1_Fire1", keyboard1Fire2 = "K1_Fire2", keyboard1Fire3 = "K1_Fire3";
    public string keyboard2HorizontalAxes = "K2_Horizontal", keyboard2VerticalAxes = "K2_Vertical";
    public string keyboard2Fire1 = "K2_Fire1", keyboard2Fire2 = "K2_Fire2", keyboard2Fire3 = "K2_Fire3";

    // Person 2's pads read names of their own, so their buttons can differ from person 1's.
    string[]? secondPersonPadNames;

    /// <summary>One person plays on this machine (the other is on another): they read every device, as a first person alone does.</summary>
    public bool aloneHere;

    public float sprintTimeMax = 2.0f;
    public float sprintRefillDelayMax = 5.0f;
    public float sprintRefillSpeed = 10.0f;

    // Our engine has no multi-touch or touch-as-mouse switches on the desktop; the values are kept
    // so a backend that has them can restore them.
    public bool restoreMultiTouch, restoreSimulateMouse;

    public List<PtUserInput?>? userInput;
    public readonly bool[] touchButton = new bool[3];
    public readonly bool[] touchButtonWasPressed = new bool[3];
    public IPtTouchStick? dpad;

    public static PtMatchInputManager? Instance { get; private set; }
    public IPtTouchStick? Dpad { get => dpad; set => dpad = value; }

    // ================================================================== life cycle

    protected internal override void Awake()
    {
        Instance = this;
        restoreMultiTouch = multiTouchEnabled;
        restoreSimulateMouse = simulateMouseWithTouches;
        DaruvUreduravi.SetDeadZone(new Vector3(accelerometerDeadzone, accelerometerDeadzone, accelerometerDeadzone));
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        CleanUp();
    }

    public virtual void CleanUp()
    {
        var list = userInput;
        if (list == null) return;
        userInput = null;
        foreach (var record in list) record?.ResetMe();
        list.Clear();
    }

    // ================================================================== records per person

    public virtual PtUserInput AddUserInput(int index, PtInput.inputTypes inputType, PtTeam? team)
    {
        userInput ??= new List<PtUserInput?>(2);
        var record = new PtUserInput { team = team, type = inputType };
        if (index < userInput.Count) userInput[index] = record;
        else
        {
            while (userInput.Count < index) userInput.Add(null);
            userInput.Add(record);
        }
        return record;
    }

    public virtual void OnUserInputChanged(int index, PtInput.inputTypes inputType, PtTeam? team)
    {
        if (index < 0) return;
        var record = GetRecord(this, index);
        if (record != null)
        {
            if (inputType == PtInput.inputTypes.ai)
            {
                userInput![index] = null;
                return;
            }
            record.type = inputType;
            record.team = team;
            record.ResetMe();
            return;
        }
        if (inputType != PtInput.inputTypes.ai) AddUserInput(index, inputType, team);
    }

    /// <summary>The person's record reads another device from the next frame; their footballer stays theirs.</summary>
    public void SwitchDevice(int index, PtInput.inputTypes inputType)
    {
        var record = GetRecord(this, index);
        if (record == null) return;
        record.type = inputType;
        record.ClearInput();
    }

    // ================================================================== per frame

    protected internal override void OnEnable() => MatchInputs.BeginMatch();

    Action<PlayInput[]>? readDevices;

    protected internal override void Update()
    {
        PreUpdateInput();
        // Play takes this frame's input as records (from the devices here, or from a replay or
        // the network), and the person's record is filled back from them, so the local game plays
        // exactly what is kept and sent.
        MatchInputs.Take(readDevices ??= ReadDevices);
        ApplyRecords(MatchInputs.Last);
        PostUpdateInput();
    }

    /// <summary>This machine's devices into quantised records: the stick turned for this camera, the receiver's being on this screen resolved.</summary>
    void ReadDevices(PlayInput[] into)
    {
        UpdateInput(GameTime.DeltaTime);
        var list = userInput;
        if (list == null) return;
        var cam = PtMatchCamera.Instance;
        for (int i = 0; i < list.Count && i < into.Length; i++)
        {
            var ui = list[i];
            if (ui == null) continue;
            if (!AxesPointAtGround(ui) && cam != null) ui.axes = TurnForCamera(ui.axes, cam.playDirection);
            var receiver = ui.team?.passPlayer;
            bool seen = ui.wasPressedButton1 && ui.team is { selectReceiverAfterPass: true } && receiver is { isVisible: true };
            bool pointer = ui.type == PtInput.inputTypes.mouse;
            into[i] = PlayInput.From(ui, seen, ui.groundPointed, pointer, pointer && PtSettings.passToMouse);
        }
    }

    /// <summary>
    /// This machine's devices for one person as the record they would play now, without playing
    /// it: the network sends it and plays it at a later frame on both machines.
    /// </summary>
    public PlayInput SampleDevices(int index)
    {
        var list = userInput;
        if (list == null || index < 0 || index >= list.Count || list[index] is not { } ui) return default;
        ui.ClearInput();
        ReadDevice(GameTime.DeltaTime, index, ui);
        var cam = PtMatchCamera.Instance;
        if (!AxesPointAtGround(ui) && cam != null) ui.axes = TurnForCamera(ui.axes, cam.playDirection);
        var receiver = ui.team?.passPlayer;
        bool seen = ui.wasPressedButton1 && ui.team is { selectReceiverAfterPass: true } && receiver is { isVisible: true };
        return PlayInput.From(ui, seen, ui.groundPointed);
    }

    void ApplyRecords(ReadOnlySpan<PlayInput> records)
    {
        var list = userInput;
        if (list == null) return;
        float groundY = PtFieldProperties.Instance?.groundY ?? 0f;
        for (int i = 0; i < list.Count && i < records.Length; i++)
        {
            var ui = list[i];
            if (ui == null) continue;
            records[i].ApplyTo(ui, groundY);
        }
    }


    public virtual void PreUpdateInput()
    {
        var list = userInput;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i]?.ClearInput();
    }

    public virtual void UpdateInput(float dt)
    {
        var list = userInput;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var ui = list[i];
            if (ui != null) ReadDevice(dt, i, ui);
        }
    }

    void ReadDevice(float dt, int i, PtUserInput ui)
    {
        switch (ui.type)
        {
            case PtInput.inputTypes.mouseOrKeyboard: UpdateMouseOrKeyboard(dt, ui); break;
            case PtInput.inputTypes.mouse: UpdateMouse(dt, ui); break;
            case PtInput.inputTypes.keyboard: UpdateKeyboard(dt, ui); break;
            case PtInput.inputTypes.gamepad: UpdateGamepad(dt, ui); break;
            case PtInput.inputTypes.accelerometer: UpdateAccelerometer(dt, ui); break;
            case PtInput.inputTypes.touch: UpdateTouch(dt, ui); break;
            case PtInput.inputTypes.gamepad1: UpdateGamepad1(dt, ui); break;
            case PtInput.inputTypes.gamepad2: UpdateGamepad2(dt, ui); break;
        }
        if (PtAccessOptions.sprintToggle) ApplySprintToggle(i, ui);
    }

    // Sprint switched by a press: each press of the button flips the person's latch, which stands in for holding it.
    readonly bool[] sprintLatch = new bool[2], sprintHeld = new bool[2];

    void ApplySprintToggle(int index, PtUserInput ui)
    {
        if (index >= sprintLatch.Length) return;
        bool pressed = ui.button3 && !sprintHeld[index];
        sprintHeld[index] = ui.button3;
        if (pressed) sprintLatch[index] = !sprintLatch[index];
        ui.button3 = sprintLatch[index];
    }

    public virtual void PostUpdateInput()
    {
        var list = userInput;
        if (list != null)
        {
            float now = GameTime.Time;
            for (int i = 0; i < list.Count; i++)
            {
                var ui = list[i];
                if (ui == null) continue;
                ui.lookAxes = ui.axes;

                var receiver = ui.team?.passPlayer;
                var d = Vector2.Zero;
                if (receiver != null && (ui.wasPressedButton1 || ui.wasPressedButton2))
                    d = GroundDirection(receiver.Transform.Position, ui.mousePos);
                if (ui.wasPressedButton1)
                {
                    ui.wasPressedPlayerButton1 = ui.player;
                    ui.wasPressedTimeButton1 = now;
                    ui.wasPressedPassPlayerButton1 = receiver;
                    ui.wasPressedPassAxesButton1 = d;
                    ui.wasPressedAxesButton1 = ui.axes;
                }
                if (ui.wasPressedButton2)
                {
                    ui.wasPressedPlayerButton2 = ui.player;
                    ui.wasPressedTimeButton2 = now;
                    ui.wasPressedPassPlayerButton2 = receiver;
                    ui.wasPressedPassAxesButton2 = d;
                    ui.wasPressedAxesButton2 = ui.axes;
                }
            }
        }
        Array.Clear(touchButtonWasPressed);
    }

    // Pointer directions are already on the pitch; only stick-like axes follow the camera.
    bool AxesPointAtGround(PtUserInput ui) =>
        ui.type == PtInput.inputTypes.mouse || (ui.type == PtInput.inputTypes.touch && dpad == null);

    /// <summary>Turns stick axes so that up on the screen runs away from the camera.</summary>
    public static Vector2 TurnForCamera(Vector2 a, PtMatchCamera.playDirections direction) => direction switch
    {
        PtMatchCamera.playDirections.up => new Vector2(a.Y, -a.X),
        PtMatchCamera.playDirections.left => new Vector2(-a.X, -a.Y),
        PtMatchCamera.playDirections.down => new Vector2(-a.Y, a.X),
        _ => a,
    };

    public virtual void UpdateMouseOrKeyboard(float dt, PtUserInput ui)
    {
        int half = KeyboardHalf(ui);
        ReadKeyboard(ui, half);
        // On a shared keyboard the mouse belongs to the first person only.
        if (half == 2) return;
        ui.button1 |= Input.GetButton(mouseFire1);
        ui.button2 |= Input.GetButton(mouseFire2);
        ui.button3 |= Input.GetButton(mouseFire3);
        ui.wasPressedButton1 |= Input.GetButtonDown(mouseFire1);
        ui.wasPressedButton2 |= Input.GetButtonDown(mouseFire2);
        ui.wasPressedButton3 |= Input.GetButtonDown(mouseFire3);
    }

    public virtual void UpdateKeyboard(float dt, PtUserInput ui) => ReadKeyboard(ui, KeyboardHalf(ui));

    public virtual void UpdateGamepad(float dt, PtUserInput ui)
    {
        if (IsSecondPerson(ui)) ReadPadNames(ui, 0);
        else ReadNames(ui, anyJoystickHorizontalAxes, anyJoystickVerticalAxes, anyJoystickFire1, anyJoystickFire2, anyJoystickFire3);
    }

    public virtual void UpdateGamepad1(float dt, PtUserInput ui)
    {
        if (IsSecondPerson(ui)) ReadPadNames(ui, 5);
        else ReadNames(ui, joystick1HorizontalAxes, joystick1VerticalAxes, joystick1Fire1, joystick1Fire2, joystick1Fire3);
    }

    public virtual void UpdateGamepad2(float dt, PtUserInput ui)
    {
        if (IsSecondPerson(ui)) ReadPadNames(ui, 10);
        else ReadNames(ui, joystick2HorizontalAxes, joystick2VerticalAxes, joystick2Fire1, joystick2Fire2, joystick2Fire3);
    }

    bool IsSecondPerson(PtUserInput ui)
    {
        var list = userInput;
        return !aloneHere && list != null && list.Count > 1 && list[1] == ui;
    }

    void ReadPadNames(PtUserInput ui, int first)
    {
        var n = secondPersonPadNames ??= BuildSecondPersonPadNames();
        ReadNames(ui, n[first], n[first + 1], n[first + 2], n[first + 3], n[first + 4]);
    }

    string[] BuildSecondPersonPadNames()
    {
        string[] firstPersonNames =
        {
            anyJoystickHorizontalAxes, anyJoystickVerticalAxes, anyJoystickFire1, anyJoystickFire2, anyJoystickFire3,
            joystick1HorizontalAxes, joystick1VerticalAxes, joystick1Fire1, joystick1Fire2, joystick1Fire3,
            joystick2HorizontalAxes, joystick2VerticalAxes, joystick2Fire1, joystick2Fire2, joystick2Fire3,
        };
        var names = new string[firstPersonNames.Length];
        for (int i = 0; i < firstPersonNames.Length; i++) names[i] = PtBindings.secondPersonPrefix + firstPersonNames[i];
        return names;
    }

    public virtual void UpdateMouse(float dt, PtUserInput ui)
    {
        PointAtGround(ui);
        ui.button1 |= Input.GetMouseButton(0);
        ui.button2 |= Input.GetMouseButton(1);
        ui.button3 |= Input.GetMouseButton(2);
        ui.wasPressedButton1 |= Input.GetMouseButtonDown(0);
        ui.wasPressedButton2 |= Input.GetMouseButtonDown(1);
        ui.wasPressedButton3 |= Input.GetMouseButtonDown(2);
    }

    /// <summary>
    /// The device's tilt, as a unit direction. A desktop has no accelerometer: the gamepad stick
    /// or the keyboard stands in for the tilt, and their buttons for the on-screen ones.
    /// </summary>
    public virtual void UpdateAccelerometer(float dt, PtUserInput ui)
    {
        Vector2 a;
        if (Input.AccelerometerAvailable) a = DaruvUreduravi.GetAccelerometerXY();
        else
        {
            ReadKeyboard(ui, KeyboardHalf(ui));
            ReadNames(ui, anyJoystickHorizontalAxes, anyJoystickVerticalAxes, anyJoystickFire1, anyJoystickFire2, anyJoystickFire3);
            a = ui.axes;
        }
        ui.axes = a.LengthSquared() < 1e-10f ? Vector2.Zero : Unit(a);
        ReadTouchButtons(ui);
    }

    /// <summary>The on-screen stick; without one (a desktop) touch maps to the mouse: the pointer steers, its buttons act.</summary>
    public virtual void UpdateTouch(float dt, PtUserInput ui)
    {
        var stick = dpad;
        if (stick == null) UpdateMouse(dt, ui);
        else if (stick.HasTouch) ui.axes = stick.Axes;
        ReadTouchButtons(ui);
    }

    void ReadTouchButtons(PtUserInput ui)
    {
        ui.button1 |= touchButton[0];
        ui.button2 |= touchButton[1];
        ui.button3 |= touchButton[2];
        ui.wasPressedButton1 |= touchButtonWasPressed[0];
        ui.wasPressedButton2 |= touchButtonWasPressed[1];
        ui.wasPressedButton3 |= touchButtonWasPressed[2];
    }

    void ReadKeyboard(PtUserInput ui, int half)
    {
        if (half == 1)
            ReadNames(ui, keyboard1HorizontalAxes, keyboard1VerticalAxes, keyboard1Fire1, keyboard1Fire2, keyboard1Fire3);
        else if (half == 2)
            ReadNames(ui, keyboard2HorizontalAxes, keyboard2VerticalAxes, keyboard2Fire1, keyboard2Fire2, keyboard2Fire3);
        else
        {
            // Alone on the keyboard, a person has both halves: their own keys and the other set.
            ReadNames(ui, keyboardHorizontalAxes, keyboardVerticalAxes, keyboardFire1, keyboardFire2, keyboardFire3);
            ReadNames(ui, keyboard2HorizontalAxes, keyboard2VerticalAxes, keyboard2Fire1, keyboard2Fire2, keyboard2Fire3);
        }
    }

    // Adds to what the record holds (it starts the frame cleared): a stand-in device can be read after another.
    static void ReadNames(PtUserInput ui, string horizontal, string vertical, string fire1, string fire2, string fire3)
    {
        var a = new Vector2(Input.GetAxis(horizontal), Input.GetAxis(vertical));
        if (a != Vector2.Zero) ui.axes = a;
        ui.button1 |= Input.GetButton(fire1);
        ui.button2 |= Input.GetButton(fire2);
        ui.button3 |= Input.GetButton(fire3);
        ui.wasPressedButton1 |= Input.GetButtonDown(fire1);
        ui.wasPressedButton2 |= Input.GetButtonDown(fire2);
        ui.wasPressedButton3 |= Input.GetButtonDown(fire3);
    }

    /// <summary>
    /// 0 when this person has the keyboard alone; 1 or 2 (their half) when both people's types
    /// read the keyboard.
    /// </summary>
    int KeyboardHalf(PtUserInput ui)
    {
        var list = userInput;
        if (list == null || aloneHere) return 0;
        int readers = 0, mine = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null || !ReadsKeyboard(r.type)) continue;
            readers++;
            if (r == ui) mine = readers;
        }
        return readers > 1 ? Math.Min(mine, 2) : 0;
    }

    static bool ReadsKeyboard(PtInput.inputTypes type) =>
        type is PtInput.inputTypes.mouseOrKeyboard or PtInput.inputTypes.keyboard or PtInput.inputTypes.accelerometer;

    /// <summary>The pointed ground position and the unit direction to it from the person's footballer.</summary>
    static void PointAtGround(PtUserInput ui)
    {
        var player = ui.player;
        var cam = PtMatchCamera.Instance?.cam;
        var field = PtFieldProperties.Instance;
        if (player == null || cam == null || field == null) return;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        float denom = ray.direction.Y;
        if (MathF.Abs(denom) <= 8 * float.Epsilon) return;
        float t = (field.groundY - ray.origin.Y) / denom;
        if (t < 0) return;
        var hit = ray.GetPoint(t);
        ui.mousePos = hit;
        ui.groundPointed = true;
        ui.axes = GroundDirection(player.Transform.Position, hit);
        PtMarkersManager.Instance?.SetMousePosition(hit);
    }

    internal static Vector2 GroundDirection(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        return len < tiny ? Vector2.Zero : d / len;
    }

    static Vector2 Unit(Vector2 v)
    {
        float len = v.Length();
        return len <= tiny ? Vector2.Zero : v / len;
    }

    // ================================================================== on-screen buttons

    public void OnMobileTouchButtonDown(int buttonIndex)
    {
        if (buttonIndex < 0 || buttonIndex > 2) return;
        touchButtonWasPressed[buttonIndex] = true;
        touchButton[buttonIndex] = true;
    }

    public void OnMobileTouchButtonUp(int buttonIndex)
    {
        if (buttonIndex < 0 || buttonIndex > 2) return;
        touchButtonWasPressed[buttonIndex] = false;
        touchButton[buttonIndex] = false;
    }

    // ================================================================== control of footballers

    /// <summary>Gives the person at <paramref name="userIndex"/> the footballer <paramref name="player"/> (null releases theirs).</summary>
    public static void SetControlPlayer(PtPlayer? player, int userIndex)
    {
        var record = GetRecord(Instance, userIndex);
        if (record == null) return;

        var old = record.player;
        record.player = null;
        if (old != null)
        {
            old.UserControlIndex = -1;
            var oldTeam = old.team;
            if (oldTeam != null)
            {
                oldTeam.selectReceiverAfterPass = false;
                oldTeam.ControlPlayer = null;
            }
        }

        record.player = player;
        if (player == null) return;
        player.UserControlIndex = userIndex;
        var team = player.team;
        if (team != null && team.passPlayer == player) team.SetPassPlayer(null, false);
        if (player.isBallPredator) player.SetBallPredator(isPredator: false, stopMoving: false, updateTeamList: true);
        player.ClearTargets(clearTargetPos: true, clearTargetObject: true, clearMarkPlayer: true);
        if (team != null)
        {
            team.selectReceiverAfterPass = false;
            team.ControlPlayer = player;
        }
    }

    public static PtPlayer? GetControlPlayer(int userIndex) => GetRecord(Instance, userIndex)?.player;

    /// <summary>A footballer's control index changed: a record still holding a footballer no person controls lets go.</summary>
    public static void OnPlayerControlIndexChanged(PtPlayer? player, int userIndex)
    {
        var record = GetRecord(Instance, userIndex);
        if (record != null && player != null && record.player == player && !player.IsUserControlled) record.player = null;
    }

    /// <summary>Takes the held orientation as the neutral tilt (through the settings, which keep it).</summary>
    public static void CalibrateAccelerometer(bool saveSettings) => PtSettings.OnCalibrateAccelerometer(saveSettings);

    static PtUserInput? GetRecord(PtMatchInputManager? manager, int userIndex)
    {
        var list = manager?.userInput;
        if (list == null || userIndex < 0 || userIndex >= list.Count) return null;
        return list[userIndex];
    }

    static PtUserInput? Record(int userIndex) => GetRecord(Instance, userIndex);

    // ================================================================== the person's record, field by field

    public static Vector2 GetAxes(int userIndex) => Record(userIndex)?.axes ?? Vector2.Zero;
    public static Vector2 GetLookAxes(int userIndex) => Record(userIndex)?.lookAxes ?? Vector2.Zero;
    public static Vector3 GetMousePos(int userIndex) => Record(userIndex)?.mousePos ?? Vector3.Zero;
    public static bool GetButton1(int userIndex) => Record(userIndex)?.button1 ?? false;
    public static bool GetButton2(int userIndex) => Record(userIndex)?.button2 ?? false;
    public static bool GetButton3(int userIndex) => Record(userIndex)?.button3 ?? false;
    public static bool GetWasPressedButton1(int userIndex) => Record(userIndex)?.wasPressedButton1 ?? false;
    public static bool GetWasPressedButton2(int userIndex) => Record(userIndex)?.wasPressedButton2 ?? false;
    public static bool GetWasPressedButton3(int userIndex) => Record(userIndex)?.wasPressedButton3 ?? false;
    public static bool GetReceiverSeen(int userIndex) => Record(userIndex)?.receiverSeen ?? false;
    public static bool GetPointerAims(int userIndex) => Record(userIndex)?.pointerAims ?? false;
    public static bool GetPassToPointer(int userIndex) => Record(userIndex)?.passToPointer ?? false;
    public static float GetWasPressedTimeButton1(int userIndex) => Record(userIndex)?.wasPressedTimeButton1 ?? 0f;
    public static float GetWasPressedTimeButton2(int userIndex) => Record(userIndex)?.wasPressedTimeButton2 ?? 0f;
    public static PtPlayer? GetWasPressedPlayerButton1(int userIndex) => Record(userIndex)?.wasPressedPlayerButton1;
    public static PtPlayer? GetWasPressedPlayerButton2(int userIndex) => Record(userIndex)?.wasPressedPlayerButton2;
    public static PtPlayer? GetWasPressedPassPlayerButton1(int userIndex) => Record(userIndex)?.wasPressedPassPlayerButton1;
    public static PtPlayer? GetWasPressedPassPlayerButton2(int userIndex) => Record(userIndex)?.wasPressedPassPlayerButton2;
    public static Vector2 GetWasPressedAxesButton1(int userIndex) => Record(userIndex)?.wasPressedAxesButton1 ?? Vector2.Zero;
    public static Vector2 GetWasPressedAxesButton2(int userIndex) => Record(userIndex)?.wasPressedAxesButton2 ?? Vector2.Zero;
    public static Vector2 GetWasPressedPassAxesButton1(int userIndex) => Record(userIndex)?.wasPressedPassAxesButton1 ?? Vector2.Zero;
    public static Vector2 GetWasPressedPassAxesButton2(int userIndex) => Record(userIndex)?.wasPressedPassAxesButton2 ?? Vector2.Zero;

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
