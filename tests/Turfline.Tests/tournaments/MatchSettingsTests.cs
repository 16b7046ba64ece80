/*
 * Checks that the built-in match settings come up with their tournament component and definitions,
 * and that difficulty and duration pass through Prefs only when saveLoadSettings is on. Each test
 * builds its settings afresh with TournamentWorld.BuiltIn.
 */
using Turfline.Platform;

namespace Turfline.Tests.Tournaments;

public sealed class MatchSettingsTests : TournamentTest
{
    [Fact]
    public void CreationAddsTheTournamentAndCollectsEveryDefinitionReadyForUse()
    {
        var settings = TournamentWorld.BuiltIn();
        Assert.Same(settings, PtMatchSettings.Instance);
        Assert.NotNull(settings.GetComponent<PtTournament>());
        Assert.Same(settings.GetComponent<PtTournament>(), PtTournament.Instance);
        Assert.Equal(new[] { "league4", "league8", "cup8", "cup16", "worldcup" }, settings.AllSettings.Select(s => s.id));
        // Ids are found whatever their case, and an empty or unknown id gives null. The 57 is two
        // legs of 28 fixtures plus the final.
        Assert.Equal(57, settings.GetTournamentSettings("LEAGUE8")!.maxMatches);
        var worldCup = settings.GetTournamentSettings("WorldCup")!;
        Assert.Equal((PtTournament.tournamentTypes.custom, 64, 32), (worldCup.type, worldCup.maxMatches, worldCup.maxTeams));
        Assert.NotNull(worldCup.CustomSettings!.MatchMaker);
        Assert.Null(settings.GetTournamentSettings(""));
        Assert.Null(settings.GetTournamentSettings("nope"));
        Assert.All(settings.AllSettings, s => Assert.InRange(s.maxAiDifficulty, 1, 2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DifficultyAndDurationAreStoredOnlyWhenAsked(bool saveLoad)
    {
        var settings = TournamentWorld.BuiltIn();
        settings.saveLoadSettings = saveLoad;
        settings.matchDifficulty = 2;
        settings.matchDuration = 6;
        settings.SaveSettings();
        Assert.Equal(saveLoad, Prefs.HasKey("matchDifficulty") && Prefs.HasKey("matchDuration"));

        // Prefs now differs from the fields, so the load shows its source: with saving on, (1, 8)
        // comes in; with it off, (2, 6) stays although both keys exist.
        Prefs.SetInt("matchDifficulty", 1);
        Prefs.SetFloat("matchDuration", 8);
        settings.LoadSettings();
        Assert.Equal(saveLoad ? (1, 8f) : (2, 6f), (settings.matchDifficulty, settings.matchDuration));
    }
}
