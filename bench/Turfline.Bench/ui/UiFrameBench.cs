using System.Numerics;
using BenchmarkDotNet.Attributes;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Bench.UI;

/// <summary>
/// The main menu ("MainMenus" scene) at 1920×1080: laying out its canvas and filling the UI draw
/// list the backend draws, and a whole menu frame around it (event system, menus, tweens).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        Screen.Width = 1920;
        Screen.Height = 1080;
        host = new HeadlessHost { Draws = true };   // stands in for the window that draws the menu
        Content.RegisterAll();
        Input.Scripted.mousePosition = new Vector2(-100, -100);   // no hover
        Scenes.LoadImmediate(MenuScene.sceneName);
        host.RunSeconds(2);   // the main menu has snapped on screen and settled
        if (UiDrawList.Items.Count == 0) throw new InvalidOperationException("the main menu drew nothing");
        Console.WriteLine($"// UiFrameBench: {UiDrawList.Items.Count} draw items per frame");
    }

    [GlobalCleanup]
    public void Cleanup() => StaticState.ResetAll();

    [Benchmark(Description = "main menu: build the UI draw list")]
    public int BuildDrawList()
    {
        Canvas.BuildDrawList();
        return UiDrawList.Items.Count;
    }

    [Benchmark(Description = "main menu: whole frame")]
    public void MenuFrame() => host.RunFrame();
}
