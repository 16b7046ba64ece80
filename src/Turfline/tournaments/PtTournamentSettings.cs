namespace Turfline;

/// <summary>A tournament definition.</summary>
public sealed class PtTournamentSettings
{
    public string id = "";
}
