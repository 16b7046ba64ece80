using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>
/// The engine input names the match input manager reads, and its template. The keys and buttons
/// behind the names are the people's bindings (<see cref="PtBindings"/>).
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
        // Keyboard halves and gamepads follow the people's bindings.
        PtBindings.Apply();
        InputMap.SetButton("Mouse_Fire1", new InputMap.Button { mouseButton = 0 });
        InputMap.SetButton("Mouse_Fire2", new InputMap.Button { mouseButton = 1 });
        InputMap.SetButton("Mouse_Fire3", new InputMap.Button { mouseButton = 2 });
    }
}
