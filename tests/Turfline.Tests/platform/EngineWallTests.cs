using Turfline.Platform;

namespace Turfline.Tests.Platform;

/// <summary>The engine is a project of its own that references no game project; the build keeps that, this says it.</summary>
public class EngineWallTests
{
    [Fact]
    public void TheEngineIsAnAssemblyOfItsOwnWithNoGameTypeInIt()
    {
        var engine = typeof(Engine).Assembly;
        Assert.NotSame(typeof(PtMatch).Assembly, engine);
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name is "Turfline" or "Turfline.Desktop");
        var game = engine.GetTypes()
            .Where(t => t.Namespace is { } ns && ns.StartsWith("Turfline", StringComparison.Ordinal) &&
                        ns != "Turfline.Platform" && !ns.StartsWith("Turfline.Platform.", StringComparison.Ordinal))
            .Select(t => t.FullName).ToList();
        Assert.Empty(game);
    }
}
