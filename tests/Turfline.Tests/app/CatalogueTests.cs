/*
 * Checks how teams, balls and pitches are looked up by id or index and drawn at random. Resources
 * and Fields fill a fresh component's table by hand, so a test can include empty slots, blank ids
 * and odd casing. Random draws are repeated and their results collected, since one draw proves
 * little. The last test leaves the small tables and checks that the shipped catalogue agrees with
 * the lock arrays and the pitch list.
 */
using Turfline.Platform;

namespace Turfline.Tests.App;

public sealed class CatalogueTests : EngineTest
{
    /// <summary>
    /// A null id becomes an empty slot in the table, while "" becomes a real entry with a blank id;
    /// the lookups have to cope with both.
    /// </summary>
    static PtResourceManager Resources(params string?[] teamIds)
    {
        var rm = new SceneObject("rm").AddComponent<PtResourceManager>();
        rm.teams = teamIds.Select(id => id == null ? null : new PtTeamResource { id = id, path = "Teams/" + id }).ToArray();
        return rm;
    }

    static PtSceneManager Fields(params string?[] ids)
    {
        var sm = new SceneObject("sm").AddComponent<PtSceneManager>();
        sm.fieldScenes = ids.Select(id => id == null ? null : new PtFieldSceneResource { id = id, sceneName = id }).ToArray();
        return sm;
    }

    /// <summary>
    /// Only Brazil can be drawn from this table: the other slots are empty or blank. Excluding it
    /// in any casing therefore leaves nothing, and the answer is null.
    /// </summary>
    [Theory]
    [InlineData("brazil", null)]
    [InlineData("BRAZIL", null)]
    [InlineData("Brazil", null)]
    [InlineData("Italy", "Brazil")]
    [InlineData(null, "Brazil")]
    [InlineData("", "Brazil")]
    public void RandomTeamWithTheOnlyTeam(string? exclude, string? expected)
    {
        var rm = Resources(null, "Brazil", "");
        for (int i = 0; i < 20; i++) Assert.Equal(expected, rm.GetRandomTeam(exclude)?.id);
    }

    [Fact]
    public void RandomTeamNeverGivesTheExcludedOneAndReachesTheOthers()
    {
        var rm = Resources("Argentina", "Brazil", "Italy");
        var seen = new HashSet<string>();
        // With even draws, 200 tries miss one of the two remaining teams with a chance of 2 in
        // 2^200, so seen can be compared exactly.
        for (int i = 0; i < 200; i++)
        {
            var t = rm.GetRandomTeam("bRAZIL")!;
            Assert.NotEqual("Brazil", t.id);
            seen.Add(t.id);
        }
        Assert.Equal(new HashSet<string> { "Argentina", "Italy" }, seen);
        Assert.Null(Resources().GetRandomTeam(null));
    }

    [Fact]
    public void TeamAndBallLookupsIgnoreCase()
    {
        var rm = Resources("Argentina", "Brazil");
        // Slot 0 is empty and the table has two slots, so index 0 and index 5 both give null, for
        // different reasons.
        rm.balls = new[] { null, new PtBallResource { id = "Samba" } };
        Assert.Equal("Brazil", rm.GetTeam("bRaZiL")?.id);
        Assert.Null(rm.GetTeam("Chile"));
        Assert.Null(rm.GetTeam(null));
        Assert.Equal("Samba", rm.GetBall("SAMBA", false)?.id);
        Assert.Null(rm.GetBall("nope", false));
        // The second argument asks for a fallback: an unknown or null id then gives an existing
        // ball and not the empty slot 0.
        Assert.Equal("Samba", rm.GetBall("nope", true)?.id);
        Assert.Equal("Samba", rm.GetBall(null, true)?.id);
        Assert.Null(rm.GetBall(0));
        Assert.Null(rm.GetBall(5));
        for (int i = 0; i < 20; i++) Assert.Equal("Samba", rm.GetRandomBall()?.id);
        rm.balls = Array.Empty<PtBallResource?>();
        Assert.Null(rm.GetBall("Samba", true));
    }

    [Theory]
    [InlineData("green", "red", "blue")]
    [InlineData("red", "", "green|blue")]
    [InlineData(null, null, "green|red|blue")]
    [InlineData("Green", "red", "green|blue")] // exact comparison: a case-only difference excludes nothing
    [InlineData("green", "blue", "red")]
    public void RandomFieldExclusions(string? ex1, string? ex2, string allowed)
    {
        var sm = Fields("green", null, "red", "blue");
        var expected = allowed.Split('|').ToHashSet();
        var seen = new HashSet<string>();
        // The ! lets an empty slot, if one were ever drawn, fail the test with a null reference.
        for (int i = 0; i < 200; i++) seen.Add(sm.GetRandomField(ex1, ex2)!.id);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void FieldLookups()
    {
        var sm = Fields("green", "red");
        // With each pitch excluded the draw gives null and does not fall back to an excluded one.
        Assert.Null(sm.GetRandomField("green", "red"));
        Assert.Equal("red", sm.GetField("RED", false)?.id);
        Assert.Null(sm.GetField("purple", false));
        Assert.NotNull(sm.GetField("purple", true));
        Assert.NotNull(sm.GetField(null, true));
        Assert.Equal("green", sm.GetField(0)?.id);
        Assert.Null(sm.GetField(2));
        Assert.Null(Fields().GetField("green", true));

        // GetLoadedField goes by the active scene, so a scene of that name has to be registered
        // and loaded first.
        Scenes.Register("red", () => { });
        Scenes.LoadImmediate("red");
        Assert.Equal("red", sm.GetLoadedField()?.id);
    }

    [Fact]
    public void ShippedCataloguesAreConsistent()
    {
        AppContent.Register();
        PtResourceManager.Load();
        var rm = PtResourceManager.Instance!;
        var sm = Templates.Load<PtSceneManager>(AppContent.sceneManagerPath)!;

        Assert.Equal(32, rm.teams.Length);
        Assert.Equal(new[] { "Argentina", "Portugal", "France", "Germany", "Spain", "Denmark", "Brazil", "Italy" },
            rm.teams.Take(8).Select(t => t!.id));
        Assert.Equal(NationalTeams.selectableCount, PtSettings.isTeamLocked.Length);
        // Balls carry the ids of the first teams in the same order, so one index means the same
        // country in both tables.
        Assert.Equal(rm.teams.Take(PtSettings.isBallLocked.Length).Select(t => t!.id), rm.balls.Select(b => b!.id));
        // Lookups ignore case, so two ids that differ only in case would hide one team behind the
        // other.
        Assert.Equal(32, rm.teams.Select(t => t!.id.ToLowerInvariant()).Distinct().Count());
        Assert.Equal(32, rm.teams.Select(t => t!.name3Letters).Distinct().Count());
        Assert.All(rm.teams, t => Assert.Matches("^[A-Z]{3}$", t!.name3Letters));
        Assert.All(rm.teams, t => Assert.Equal("Teams/" + t!.id, t.path));
        Assert.All(rm.balls, b => Assert.Equal("Balls/" + b!.id, b.path));
        // The fallback is off, so a home pitch with an unknown id shows up as null.
        Assert.All(rm.teams, t => Assert.NotNull(sm.GetField(t!.homeFieldId, false)));
        Assert.All(NationalTeams.All, t => Assert.InRange(t.strength, 1, 100));
        Assert.Equal(new[] { "green", "red", "blue" }, sm.fieldScenes.Select(f => f!.sceneName));
        Assert.Equal(PtSettings.isStadiumLocked.Length, sm.fieldScenes.Length);
    }
}
