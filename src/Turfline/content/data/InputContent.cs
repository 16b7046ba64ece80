using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The engine input names the match input manager reads, and its template. One person on the
/// keyboard gets the arrows or WASD, Ctrl/F to pass or switch, Alt/G to shoot or tackle and Shift
/// to sprint. Two people sharing the keyboard split it: WASD, F, G and left Shift for the first,
/// the arrows, K, L and right Shift for the second.
/// </summary>
public static class InputContent
{
    public const string managerPath = "Match/InputManager";

    public static void Register()
    {
        RegisterBindings();
        Templates.Register(managerPath, () =>
        {
            var root = new SceneObject("MatchInputManager");
            root.AddComponent<PtMatchInputManager>();
            return root;
        });
    }

    public static PtMatchInputManager? LoadManager() =>
        Templates.Exists(managerPath) ? Templates.Load<PtMatchInputManager>(managerPath) : null;

    /// <summary>Binds every name the manager reads; safe to call again (the input reset clears them).</summary>
    public static void RegisterBindings()
    {
        // One person on the keyboard.
        Axis("Horizontal", Key.Left, Key.Right, Key.A, Key.D);
        Axis("Vertical", Key.Down, Key.Up, Key.S, Key.W);
        Button("Fire1", Key.LeftControl, Key.F);
        Button("Fire2", Key.LeftAlt, Key.G);
        Button("Fire3", Key.LeftShift, Key.RightShift);

        // Two people on one keyboard.
        Axis("K1_Horizontal", Key.A, Key.D);
        Axis("K1_Vertical", Key.S, Key.W);
        Button("K1_Fire1", Key.F, Key.LeftControl);
        Button("K1_Fire2", Key.G, Key.LeftAlt);
        Button("K1_Fire3", Key.LeftShift);
        Axis("K2_Horizontal", Key.Left, Key.Right);
        Axis("K2_Vertical", Key.Down, Key.Up);
        Button("K2_Fire1", Key.K, Key.RightControl);
        Button("K2_Fire2", Key.L, Key.RightAlt);
        Button("K2_Fire3", Key.RightShift);

        InputMap.SetButton("Mouse_Fire1", new InputMap.Button { mouseButton = 0 });
        InputMap.SetButton("Mouse_Fire2", new InputMap.Button { mouseButton = 1 });
        InputMap.SetButton("Mouse_Fire3", new InputMap.Button { mouseButton = 2 });

        Pad("JX", InputMap.anyPad);
        Pad("J1", 0);
        Pad("J2", 1);
    }

    // A: pass or switch, B: shoot or tackle, right bumper: sprint; the left stick moves.
    static void Pad(string prefix, int pad)
    {
        InputMap.SetAxis(prefix + "_Horizontal", new InputMap.Axis { pad = pad, padAxis = PadAxis.LeftX });
        InputMap.SetAxis(prefix + "_Vertical", new InputMap.Axis { pad = pad, padAxis = PadAxis.LeftY });
        InputMap.SetButton(prefix + "_Fire1", new InputMap.Button { pad = pad, padButton = PadButton.A });
        InputMap.SetButton(prefix + "_Fire2", new InputMap.Button { pad = pad, padButton = PadButton.B });
        InputMap.SetButton(prefix + "_Fire3", new InputMap.Button { pad = pad, padButton = PadButton.RightBumper });
    }

    static void Axis(string name, Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None) =>
        InputMap.SetAxis(name, new InputMap.Axis
        {
            negative = negative, positive = positive, altNegative = altNegative, altPositive = altPositive,
        });

    static void Button(string name, Key key, Key altKey = Key.None) =>
        InputMap.SetButton(name, new InputMap.Button { key = key, altKey = altKey });
}
