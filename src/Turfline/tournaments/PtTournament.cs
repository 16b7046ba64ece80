using Turfline.Platform;

namespace Turfline;

/// <summary>The tournament in progress; all state is class-wide so it survives scene loads.</summary>
public sealed class PtTournament : Behaviour
{
    public static void LoadSettings() { }
    public static void SaveSettings() { }
    public static void OnNewOrLoaded(bool wasLoaded) { }

    public static bool EndMatch(string teamId1, int teamScore1, string teamId2, int teamScore2, string? forfeitTeam,
        bool logDetailsToConsole, bool saveSettings) => true;
}
