namespace Turfline.Tests.Tournaments;

/// <summary>Engine test that also forgets the team catalogue, which keeps no reset of its own yet.</summary>
public abstract class TournamentTest : EngineTest
{
    protected TournamentTest() => TournamentCommand.SetCatalogueInstance(null);

    public override void Dispose()
    {
        TournamentCommand.SetCatalogueInstance(null);
        base.Dispose();
    }
}
