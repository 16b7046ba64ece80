using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests;

/// <summary>Base of tests on the real menu scene: loaded past its app-open advert, the pointer out of the way.</summary>
public abstract class MenuSceneTest : EngineTest
{
    protected MenuSceneTest()
    {
        Content.RegisterAll();
        Input.Scripted.mousePosition = new Vector2(-100, -100);
        DataConstants.isAppOpenShown = true;
        Scenes.LoadImmediate("MainMenus");
        host.RunSeconds(0.5f);
    }

    protected static T Find<T>() where T : class => Engine.FindObjectOfType<T>(true)!;

    /// <summary>A key down for a frame and up again.</summary>
    protected void Press(Key key)
    {
        Input.Scripted.keys[(int)key] = true;
        host.RunFrame();
        Input.Scripted.keys[(int)key] = false;
        host.RunFrame();
    }
}
