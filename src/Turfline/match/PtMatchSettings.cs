using Turfline.Platform;

namespace Turfline;

/// <summary>Long-lived match options and the catalogue of tournament definitions.</summary>
public sealed class PtMatchSettings : Behaviour
{
    public bool saveLoadSettings;
    public float maxBallHeight = 30;
    public PtTournamentSettings[] tournamentSettings = Array.Empty<PtTournamentSettings>();
    public int numPlayersPerSide = 11;
    public int matchDifficulty;
    public float matchDuration = 4;

    public static PtMatchSettings? Instance { get; private set; }

    public void LoadSettings() { }
    public void SaveSettings() { }
    public PtTournamentSettings? GetTournamentSettings(string? id) => null;
}
