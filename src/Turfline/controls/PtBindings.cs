using System.Runtime.CompilerServices;
using System.Text;
using Turfline.Platform;

namespace Turfline.Controls;

/// <summary>
/// Which key or button does what, per person (1 and 2), device (the person's half of the keyboard,
/// their gamepad) and action. Kept in the preferences as "bind_&lt;person&gt;_&lt;device&gt;_&lt;action&gt;";
/// <see cref="Apply"/> turns them into the engine's named axes and buttons the input manager
/// reads, and <see cref="Describe(int, PtInput.inputTypes, actions)"/> names them for prompts and help.
/// </summary>
public static class PtBindings
{
    public enum actions { up, down, left, right, pass, shoot, sprint, pause }
    public enum devices { keyboard, gamepad }

    public const int persons = 2;
    public const int actionCount = 8;
    /// <summary>Pad names of person 2 carry this prefix ("P2_J1_Fire1"): their buttons may differ from person 1's.</summary>
    public const string secondPersonPrefix = "P2_";
    public const string deadZoneKey = "stickDeadZone";
    public const float minDeadZone = 0.05f, maxDeadZone = 0.6f;
    public const float defaultDeadZone = 0.2f;

    /// <summary>A keyboard binding: a key and an optional second key doing the same.</summary>
    public readonly record struct KeyPair(Key key, Key alt)
    {
        public bool Has(Key k) => k != Key.None && (key == k || alt == k);
    }

    static readonly KeyPair[][] defaultKeys =
    {
        new KeyPair[]
        {
            new(Key.W, Key.None), new(Key.S, Key.None), new(Key.A, Key.None), new(Key.D, Key.None),
            new(Key.F, Key.LeftControl), new(Key.G, Key.LeftAlt), new(Key.LeftShift, Key.None), new(Key.Escape, Key.None),
        },
        new KeyPair[]
        {
            new(Key.Up, Key.None), new(Key.Down, Key.None), new(Key.Left, Key.None), new(Key.Right, Key.None),
            new(Key.K, Key.RightControl), new(Key.L, Key.RightAlt), new(Key.RightShift, Key.None), new(Key.Escape, Key.None),
        },
    };

    // The stick moves on a gamepad; the d-pad directions are bindable like the rest.
    static readonly PadButton[] defaultPad =
    {
        PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight,
        PadButton.A, PadButton.B, PadButton.RightBumper, PadButton.Start,
    };

    static readonly KeyPair[][] keys = { (KeyPair[])defaultKeys[0].Clone(), (KeyPair[])defaultKeys[1].Clone() };
    static readonly PadButton[][] pad = { (PadButton[])defaultPad.Clone(), (PadButton[])defaultPad.Clone() };
    static float deadZone;

    public static float DeadZone => deadZone;

    public static KeyPair GetKeys(int person, actions action) => keys[Clamp(person)][(int)action];
    public static PadButton GetPadButton(int person, actions action) => pad[Clamp(person)][(int)action];

    static int Clamp(int person) => person <= 0 ? 0 : 1;

    // ---------------------------------------------------------------- names

    /// <summary>What the action is called on the controls screen and in the conflict message.</summary>
    public static string ActionName(actions a) => a switch
    {
        actions.up => "MOVE UP",
        actions.down => "MOVE DOWN",
        actions.left => "MOVE LEFT",
        actions.right => "MOVE RIGHT",
        actions.pass => "PASS / SWITCH",
        actions.shoot => "SHOOT / TACKLE",
        actions.sprint => "SPRINT",
        _ => "PAUSE",
    };

    public static string KeyName(Key k) => k switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "NUM " + (int)(k - Key.Keypad0),
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        Key.Escape => "ESC",
        Key.Backspace => "BACKSPACE",
        Key.KeypadEnter => "NUM ENTER",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Minus => "-",
        Key.Equals => "=",
        _ => k.ToString().ToUpperInvariant(),
    };

    public static string PadButtonName(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DpadUp => "D-PAD UP",
        PadButton.DpadDown => "D-PAD DOWN",
        PadButton.DpadLeft => "D-PAD LEFT",
        PadButton.DpadRight => "D-PAD RIGHT",
        _ => b.ToString().ToUpperInvariant(),
    };

    public static string Describe(KeyPair p) =>
        p.alt == Key.None || p.alt == p.key ? KeyName(p.key) : KeyName(p.key) + " / " + KeyName(p.alt);

    /// <summary>The current binding of an action for a person's device, as the player reads it ("F / LEFT CTRL", "A").</summary>
    public static string Describe(int person, devices device, actions action) =>
        device == devices.keyboard ? Describe(GetKeys(person, action)) : PadButtonName(GetPadButton(person, action));

    /// <summary>
    /// The same for a person's input type: the keyboard half or the gamepad it reads, the mouse's
    /// buttons, or the on-screen buttons. Empty for a type that has no such control.
    /// </summary>
    public static string Describe(int person, PtInput.inputTypes type, actions action)
    {
        switch (type)
        {
            case PtInput.inputTypes.keyboard:
            case PtInput.inputTypes.mouseOrKeyboard:
                return Describe(person, devices.keyboard, action);
            case PtInput.inputTypes.gamepad:
            case PtInput.inputTypes.gamepad1:
            case PtInput.inputTypes.gamepad2:
                return Describe(person, devices.gamepad, action);
            case PtInput.inputTypes.mouse:
                return action switch
                {
                    actions.pass => "LEFT CLICK",
                    actions.shoot => "RIGHT CLICK",
                    actions.sprint => "MIDDLE BUTTON",
                    actions.pause => "ESC",
                    _ => "",
                };
            case PtInput.inputTypes.touch:
            case PtInput.inputTypes.accelerometer:
                return action switch
                {
                    actions.pass => "BUTTON 1",
                    actions.shoot => "BUTTON 2",
                    actions.sprint => "BUTTON 3",
                    _ => "",
                };
            default:
                return "";
        }
    }

    /// <summary>The four move bindings in the order of a WASD block ("W A S D", "UP LEFT DOWN RIGHT"); "D-PAD" for the pad's defaults.</summary>
    public static string DescribeMove(int person, devices device)
    {
        if (device == devices.gamepad)
        {
            bool usual = true;
            for (int a = (int)actions.up; a <= (int)actions.right; a++) usual &= GetPadButton(person, (actions)a) == defaultPad[a];
            if (usual) return "D-PAD";
        }
        var sb = new StringBuilder();
        foreach (var a in moveOrder)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(Describe(person, device, a));
        }
        return sb.ToString();
    }

    static readonly actions[] moveOrder = { actions.up, actions.left, actions.down, actions.right };

    // ---------------------------------------------------------------- changing

    /// <summary>
    /// Binds <paramref name="key"/> alone to the action. Refused (false, with the reason) when
    /// another binding of either keyboard half already uses it; both people may pause with the same key.
    /// </summary>
    public static bool TrySetKey(int person, actions action, Key key, out string conflict)
    {
        conflict = "";
        person = Clamp(person);
        if (key is Key.None or Key.Count) return false;
        if (KeptForTheGame(action, key))
        {
            conflict = KeyName(key) + " IS KEPT FOR THE GAME";
            return false;
        }
        for (int p = 0; p < persons; p++)
            for (int a = 0; a < actionCount; a++)
            {
                if (p == person && a == (int)action) continue;
                if (a == (int)actions.pause && action == actions.pause) continue;
                if (!keys[p][a].Has(key)) continue;
                conflict = KeyName(key) + " IS ALREADY P" + (p + 1) + " " + ActionName((actions)a);
                return false;
            }
        keys[person][(int)action] = new KeyPair(key, Key.None);
        Apply();
        return true;
    }

    // F11 is the full-screen key; Esc only ever pauses.
    static bool KeptForTheGame(actions action, Key key) => key is Key.F11 || (key is Key.Escape && action != actions.pause);

    /// <summary>Binds a pad button to the person's action; refused when another of their actions uses it.</summary>
    public static bool TrySetPadButton(int person, actions action, PadButton button, out string conflict)
    {
        conflict = "";
        person = Clamp(person);
        if (button is PadButton.Count) return false;
        for (int a = 0; a < actionCount; a++)
        {
            if (a == (int)action || pad[person][a] != button) continue;
            conflict = PadButtonName(button) + " IS ALREADY P" + (person + 1) + " " + ActionName((actions)a);
            return false;
        }
        pad[person][(int)action] = button;
        Apply();
        return true;
    }

    public static void ResetToDefaults(int person, devices device)
    {
        person = Clamp(person);
        if (device == devices.keyboard) Array.Copy(defaultKeys[person], keys[person], actionCount);
        else Array.Copy(defaultPad, pad[person], actionCount);
        Apply();
    }

    public static void SetDeadZone(float value)
    {
        deadZone = Math.Clamp(value, minDeadZone, maxDeadZone);
        Apply();
    }

    // ---------------------------------------------------------------- preferences

    public static string PrefKey(int person, devices device, actions action) =>
        "bind_" + (Clamp(person) + 1) + "_" + device + "_" + action;

    public static void Save()
    {
        for (int p = 0; p < persons; p++)
            for (int a = 0; a < actionCount; a++)
            {
                var k = keys[p][a];
                Prefs.SetString(PrefKey(p, devices.keyboard, (actions)a), k.alt == Key.None ? k.key.ToString() : k.key + "+" + k.alt);
                Prefs.SetString(PrefKey(p, devices.gamepad, (actions)a), pad[p][a].ToString());
            }
        Prefs.SetFloat(deadZoneKey, deadZone);
    }

    /// <summary>
    /// Reads the stored bindings as a whole (a swap of two keys is stored fine). A missing one
    /// keeps what is bound now; one that cannot be read or that the controls screen would refuse
    /// is dropped with a log line and its action takes its default; one that clashes with another
    /// goes back to its default, and a set that still clashes is dropped for the defaults.
    /// </summary>
    public static void Load()
    {
        var k = new KeyPair[persons][];
        var b = new PadButton[persons][];
        for (int p = 0; p < persons; p++)
        {
            k[p] = (KeyPair[])keys[p].Clone();
            b[p] = (PadButton[])pad[p].Clone();
            for (int a = 0; a < actionCount; a++)
            {
                // A binding the controls screen would refuse is dropped, and only its action takes its default.
                var kk = PrefKey(p, devices.keyboard, (actions)a);
                if (StoredValues.TryString(kk, out var text))
                {
                    if (!ParseKeys(text, out var pair)) Refuse(kk, $"\"{text}\" is not a key binding", ref k[p][a], defaultKeys[p][a]);
                    else if (KeptForTheGame((actions)a, pair.key) || KeptForTheGame((actions)a, pair.alt))
                        Refuse(kk, $"\"{text}\" is kept for the game", ref k[p][a], defaultKeys[p][a]);
                    else k[p][a] = pair;
                }
                var pk = PrefKey(p, devices.gamepad, (actions)a);
                if (StoredValues.TryString(pk, out var name))
                {
                    if (Enum.TryParse<PadButton>(name, out var button) && button != PadButton.Count && button.ToString() == name)
                        b[p][a] = button;
                    else Refuse(pk, $"\"{name}\" is not a pad button", ref b[p][a], defaultPad[a]);
                }
            }
        }

        for (int p = 0; p < persons; p++)
            for (int a = 0; a < actionCount; a++)
                if (KeyClashes(k, p, a)) k[p][a] = defaultKeys[p][a];
        if (!KeysClean(k))
            for (int p = 0; p < persons; p++) k[p] = (KeyPair[])defaultKeys[p].Clone();
        for (int p = 0; p < persons; p++)
        {
            for (int a = 0; a < actionCount; a++)
                if (PadClashes(b[p], a)) b[p][a] = defaultPad[a];
            for (int a = 0; a < actionCount; a++)
                if (PadClashes(b[p], a)) { b[p] = (PadButton[])defaultPad.Clone(); break; }
            Array.Copy(k[p], keys[p], actionCount);
            Array.Copy(b[p], pad[p], actionCount);
        }
        if (StoredValues.TryFloat(deadZoneKey, minDeadZone, maxDeadZone, out var zone)) deadZone = zone;
        Apply();
    }

    static void Refuse<T>(string key, string why, ref T binding, T fallback)
    {
        StoredValues.Drop(key, why);
        binding = fallback;
    }

    static bool KeysClean(KeyPair[][] k)
    {
        for (int p = 0; p < persons; p++)
            for (int a = 0; a < actionCount; a++)
                if (KeyClashes(k, p, a)) return false;
        return true;
    }

    static bool KeyClashes(KeyPair[][] k, int person, int action)
    {
        var pair = k[person][action];
        for (int p = 0; p < persons; p++)
            for (int a = 0; a < actionCount; a++)
            {
                if ((p == person && a == action) || (a == (int)actions.pause && action == (int)actions.pause)) continue;
                if (k[p][a].Has(pair.key) || k[p][a].Has(pair.alt)) return true;
            }
        return false;
    }

    static bool PadClashes(PadButton[] b, int action)
    {
        for (int a = 0; a < actionCount; a++)
            if (a != action && b[a] == b[action]) return true;
        return false;
    }

    static bool ParseKeys(string s, out KeyPair pair)
    {
        pair = default;
        var parts = s.Split('+');
        if (parts.Length is < 1 or > 2) return false;
        if (!TryKey(parts[0], out var k) || k == Key.None) return false;
        var alt = Key.None;
        if (parts.Length == 2 && !TryKey(parts[1], out alt)) return false;
        pair = new KeyPair(k, alt);
        return true;

        // Only a key's own name: Enum.TryParse also takes numbers and "A,B" (A | B, which is C).
        static bool TryKey(string name, out Key key) =>
            Enum.TryParse(name, false, out key) && key != Key.Count && key.ToString() == name;
    }

    // ---------------------------------------------------------------- engine names

    /// <summary>
    /// Defines every name the input manager reads from the bindings: "K1_…" and "K2_…" for the two
    /// keyboard halves, "Horizontal"/"Fire1"… as person 1's half, and the pad names "JX_", "J1_",
    /// "J2_" with person 1's buttons and the same with <see cref="secondPersonPrefix"/> for person 2.
    /// </summary>
    public static void Apply()
    {
        KeyboardNames("K1_", 0);
        KeyboardNames("K2_", 1);
        KeyboardNames("", 0);
        for (int p = 0; p < persons; p++)
        {
            string prefix = p == 0 ? "" : secondPersonPrefix;
            PadNames(prefix + "JX", InputMap.anyPad, p);
            PadNames(prefix + "J1", 0, p);
            PadNames(prefix + "J2", 1, p);
        }
    }

    static void KeyboardNames(string prefix, int person)
    {
        var k = keys[person];
        InputMap.SetAxis(prefix + "Horizontal", new InputMap.Axis
        {
            negative = k[(int)actions.left].key, altNegative = k[(int)actions.left].alt,
            positive = k[(int)actions.right].key, altPositive = k[(int)actions.right].alt,
        });
        InputMap.SetAxis(prefix + "Vertical", new InputMap.Axis
        {
            negative = k[(int)actions.down].key, altNegative = k[(int)actions.down].alt,
            positive = k[(int)actions.up].key, altPositive = k[(int)actions.up].alt,
        });
        InputMap.SetButton(prefix + "Fire1", new InputMap.Button { key = k[(int)actions.pass].key, altKey = k[(int)actions.pass].alt });
        InputMap.SetButton(prefix + "Fire2", new InputMap.Button { key = k[(int)actions.shoot].key, altKey = k[(int)actions.shoot].alt });
        InputMap.SetButton(prefix + "Fire3", new InputMap.Button { key = k[(int)actions.sprint].key, altKey = k[(int)actions.sprint].alt });
    }

    static void PadNames(string prefix, int padIndex, int person)
    {
        var b = pad[person];
        InputMap.SetAxis(prefix + "_Horizontal", new InputMap.Axis
        {
            pad = padIndex, padAxis = PadAxis.LeftX, deadZone = deadZone,
            negativePad = b[(int)actions.left], positivePad = b[(int)actions.right],
        });
        InputMap.SetAxis(prefix + "_Vertical", new InputMap.Axis
        {
            pad = padIndex, padAxis = PadAxis.LeftY, deadZone = deadZone,
            negativePad = b[(int)actions.down], positivePad = b[(int)actions.up],
        });
        InputMap.SetButton(prefix + "_Fire1", new InputMap.Button { pad = padIndex, padButton = b[(int)actions.pass] });
        InputMap.SetButton(prefix + "_Fire2", new InputMap.Button { pad = padIndex, padButton = b[(int)actions.shoot] });
        InputMap.SetButton(prefix + "_Fire3", new InputMap.Button { pad = padIndex, padButton = b[(int)actions.sprint] });
    }

    /// <summary>Whether any person's pause key or button went down this frame.</summary>
    public static bool PausePressed()
    {
        for (int p = 0; p < persons; p++)
        {
            var k = keys[p][(int)actions.pause];
            if (Input.GetKeyDown(k.key) || (k.alt != Key.None && Input.GetKeyDown(k.alt))) return true;
            var b = pad[p][(int)actions.pause];
            for (int i = 0; i < InputSnapshot.MaxPads; i++)
                if (Input.GetPadButtonDown(i, b)) return true;
        }
        return false;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        for (int p = 0; p < persons; p++)
        {
            Array.Copy(defaultKeys[p], keys[p], actionCount);
            Array.Copy(defaultPad, pad[p], actionCount);
        }
        deadZone = defaultDeadZone;
    }
}
