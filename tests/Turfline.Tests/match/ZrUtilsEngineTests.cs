/*
 * Checks the ZrUtils helpers that need live scene objects: finding a child transform by name, and
 * loading templates by path. The first test builds a small hierarchy and searches it from two
 * starting points; the second registers a template, then loads and instantiates it.
 */
using Turfline.Platform;

namespace Turfline.Tests.Match;

public sealed class ZrUtilsEngineTests : EngineTest
{
    [Fact]
    public void FindChildPrefersTheDirectPathThenSearchesDepthFirst()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        // This hand sits under the first child, so a purely depth-first search from root would
        // meet it before the direct child created next.
        var deep = new SceneObject("hand", new SceneObject("arm", a.Transform).Transform);
        var direct = new SceneObject("hand", root.Transform);
        Assert.Same(direct.Transform, ZrUtils.FindChild(root.Transform, "hand"));
        Assert.Same(deep.Transform, ZrUtils.FindChild(a.Transform, "hand"));
        // An empty name, a null start and an unknown name give null instead of throwing.
        Assert.Null(ZrUtils.FindChild(root.Transform, ""));
        Assert.Null(ZrUtils.FindChild(null, "hand"));
        Assert.Null(ZrUtils.FindChild(root.Transform, "foot"));
    }

    [Fact]
    public void TemplatesLoadAndInstantiateByPath()
    {
        Templates.Register("Things/Cone", () => new SceneObject("Cone"));
        Assert.Null(ZrUtils.LoadTemplate(""));
        Assert.True(ZrUtils.LoadTemplate("Things/Cone")!.IsPrototype);
        // Loading yields the prototype, while instantiating yields a live copy whose name gains
        // "(Clone)".
        var live = ZrUtils.LoadTemplateAndInstantiate("Things/Cone")!;
        Assert.False(live.IsPrototype);
        Assert.Equal("Cone(Clone)", live.name);
        Assert.Null(ZrUtils.LoadTemplateAndInstantiate("Things/Missing"));
    }
}
