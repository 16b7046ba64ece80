namespace Turfline.Assets;

/// <summary>Registers every scene and template of the game. Called once at boot and by tests that need content.</summary>
public static class Content
{
    public static void RegisterAll()
    {
        AppContent.Register();
        MatchTemplatesContent.Register();
        PitchContent.Register();
        TeamContent.RegisterNationalTeams();
        TournamentContent.Register();
    }
}
