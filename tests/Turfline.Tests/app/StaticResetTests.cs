using System.Reflection;
using Turfline.Platform;

namespace Turfline.Tests.App;

/// <summary>
/// Every static of the game is back at its first-run value after a reset, so no test (and no
/// headless run) inherits another's state, and a reset run plays what a fresh process plays.
/// Assets built once and only read again are marked <see cref="AssetCacheAttribute"/> and are
/// the one allowed exception.
/// </summary>
public sealed class StaticResetTests : EngineTest
{
    sealed class Idle : Behaviour
    {
        public int calls;

        public void Nothing() => calls++;
    }

    /// <summary>Faults a reset must not let through: what is planted, and the static it shows in.</summary>
    public static TheoryData<string, string> Planted => new()
    {
        { "none", "" },
        { "a forgotten pending invocation", "Turfline.Platform.Engine.Invokes" },
        { "an un-reset tournament counter", "Turfline.PtTournament.tournamentMatch" },
        { "a changed first-run coin balance", "Turfline.App.PtSettings.playerCash" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void AResetPutsEveryStaticBackAsAFreshProcessHasIt(string fault, string showsIn)
    {
        var fresh = StaticSnapshot.Fresh(fault == "a changed first-run coin balance"
            ? assemblies => Static(assemblies, "Turfline.App.PtSettings", "playerCash").SetValue(null, 600f)
            : null);

        var skipped = StaticSnapshot.DirtyAll();
        StaticState.ResetAll();
        if (fault == "a forgotten pending invocation") new SceneObject("Forgotten").AddComponent<Idle>().Invoke(nameof(Idle.Nothing), 5f);
        if (fault == "an un-reset tournament counter") PtTournament.tournamentMatch = 3;
        var after = StaticSnapshot.Take(StaticSnapshot.GameAssemblies);
        StaticState.ResetAll();

        var differences = StaticSnapshot.Differences(fresh, after);
        if (showsIn.Length == 0)
        {
            Assert.True(differences.Count == 0, "statics a reset does not put back:\n" + string.Join("\n", differences));
            Assert.True(skipped.Count == 0, "statics that could not be dirtied:\n" + string.Join("\n", skipped));
        }
        else
            Assert.True(differences.Exists(d => d.StartsWith(showsIn, StringComparison.Ordinal)),
                $"{fault} went unseen; differences:\n" + string.Join("\n", differences));
    }

    static FieldInfo Static(Assembly[] assemblies, string type, string field) =>
        assemblies.Select(a => a.GetType(type)).First(t => t != null)!
            .GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;

    [Fact]
    public void AfterASpectatedMatchAResetPutsEveryStaticBack()
    {
        var before = StaticSnapshot.Take(StaticSnapshot.GameAssemblies);

        // The whole flow: start-up, menus, a spectated match well into play, a goal or two.
        Prefs.Use(new MemoryPreferenceStore());
        GameStart.RequestSpectate();
        Content.RegisterAll();
        Assert.True(Scenes.LoadImmediate(GameStart.FirstScene));
        Assert.True(host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.play, 60 * 60));
        host.RunSeconds(40f);
        Assert.True(PtMatch.Instance!.leftTeam!.players!.Count > 5 && PtMatch.Instance.matchTimer > 20, "a match with its footballers is running");

        StaticState.ResetAll();
        var differences = StaticSnapshot.Differences(before, StaticSnapshot.Take(StaticSnapshot.GameAssemblies));
        Assert.True(differences.Count == 0, "statics that survive a reset:\n" + string.Join("\n", differences));
    }
}
