namespace Turfline.Tests.Tournaments;

/// <summary>Engine test for the tournament engine, whose state is class-wide.</summary>
public abstract class TournamentTest : EngineTest
{
}
