using Turfline.Platform;

namespace Turfline.Tests.Tournaments;

public sealed class TournamentPersistenceTests : TournamentTest
{
    static void World()
    {
        TournamentWorld.Catalogue(32);
        TournamentWorld.BuiltIn();
    }

    /// <summary>What the settings store does on save, a new run of the game, and what it does on load.</summary>
    static void SaveAndRestart(int seed)
    {
        PtMatchSettings.Instance!.SaveSettings();
        PtTeamStats.SaveSettings();
        PtTournament.SaveSettings();
        var store = Prefs.Current;
        StaticState.ResetAll(seed);
        Prefs.Use(store);
        World();
        PtMatchSettings.Instance!.LoadSettings();
        PtTeamStats.LoadSettings();
        PtTournament.LoadSettings();
        PtTournament.OnNewOrLoaded(true);
    }

    static string Snapshot()
    {
        var text = TournamentWorld.Dump() + "\n" + TournamentWorld.AiDump();
        if (PtTournament.activeSettings?.CustomSettings?.CustomController is IWorldCupTournament wc)
        {
            text += $"\nstate={wc.State} index={wc.MatchIndex}";
            var rows = new List<TournamentTeamStats>();
            for (int g = 0; g < PtTournament.groupsInfo.Count; g++)
            {
                wc.StatsController.GetGroupStats(g, rows);
                text += "\n" + string.Join(" ", rows.Select(r => r.ToString()));
            }
        }
        return text;
    }

    [Theory]
    [InlineData("league4", new[] { 0, 3, 6, 7 })]
    [InlineData("cup8", new[] { 0, 1, 4, 6, 7 })]
    [InlineData("worldcup", new[] { 0, 17, 40, 48, 50, 56, 61, 62, 63, 64 })]
    public void ATournamentSurvivesARestartAtAnyFixture(string id, int[] restartAt)
    {
        World();
        PtMatchSettings.Instance!.matchDifficulty = 2;
        Rng.InitState(11);
        Assert.True(PtTournament.StartNewTournament(id, new[] { "Team04", "Team09" }, null));

        int seed = 100;
        foreach (int at in restartAt)
        {
            while (PtTournament.IsTournamentActiveAndNotDone && PtTournament.tournamentMatch < at)
            {
                Assert.True(PtTournament.EndAiMatches(false) || PtTournament.IsFinalMatch);
                if (PtTournament.tournamentMatch < at && PtTournament.IsTournamentActiveAndNotDone)
                    Assert.True(PtTournament.EndCurrentMatchSimulated());
            }
            PtTournament.EndAiMatches(false);
            var before = Snapshot();
            SaveAndRestart(seed++);
            Assert.Equal(before, Snapshot());
        }
        TournamentWorld.PlayToEnd();
        Assert.True(PtTournament.IsTournamentDone);
        Assert.False(string.IsNullOrEmpty(PtTournament.WinTeamId));
    }

    [Fact]
    public void ARestartBetweenAPersonsResultAndTheComputerFixturesCarriesOn()
    {
        World();
        Rng.InitState(2);
        Assert.True(PtTournament.StartNewTournament("worldcup", new[] { "Team04" }, null));
        Assert.True(PtTournament.EndCurrentMatchSimulated());
        SaveAndRestart(5);
        Assert.True(PtTournament.IsTournamentActiveAndNotDone);
        // Loading resolved the computer fixtures up to the person's next one.
        var next = PtTournament.GetMatchInfo(-1)!;
        Assert.True(next.isPlayer[0] || next.isPlayer[1]);
        Assert.False(next.MatchDone);
        TournamentWorld.PlayToEnd();
        Assert.True(PtTournament.IsTournamentDone);
    }

    [Fact]
    public void StoredValuesAreReadAsStored()
    {
        World();
        Prefs.SetString("tnt_id", "league4");
        Prefs.SetInt("tnt_type", 1);
        Prefs.SetInt("tnt_done", 5000);
        Prefs.SetInt("tnt_numTeams", 4);
        PtTournament.LoadSettings();
        Assert.True(PtTournament.IsTournamentDone);
        Assert.Empty(PtTournament.tournamentMatchInfos!);
        Assert.Equal(4, PtTournament.tournamentTeamIds!.Length);

        PtTournament.tournamentDone = true;
        PtTournament.SaveSettings();
        Assert.InRange(Prefs.GetInt("tnt_done"), 100, 9999);
        Assert.Equal("league4", Prefs.GetString("tnt_id"));
        Assert.True(Prefs.HasKey("tnt_numGroups"));
    }

    [Fact]
    public void ADamagedProgressPointerLoadsWithoutCrashing()
    {
        World();
        Prefs.SetString("tnt_id", "league4");
        Prefs.SetInt("tnt_type", 1);
        Prefs.SetInt("tnt_match", -1);
        Prefs.SetInt("tnt_numTeams", 4);
        Prefs.SetInt("tnt_numMatches", 7);
        PtTournament.LoadSettings();
        PtTournament.OnNewOrLoaded(true);
        Assert.Null(PtTournament.GetMatchInfo(-1));
        Assert.False(PtTournament.EndMatch("Team00", 1, "Team01", 0, null, false, false));
    }

    [Fact]
    public void StrengthsFollowTheirTeamIdAndUnknownTeamsAreIgnored()
    {
        TournamentWorld.Catalogue(4);
        Prefs.SetString("teamStat_00_teamId", "Team02");
        Prefs.SetInt("teamStat_00_tournAi", 2);
        Prefs.SetString("teamStat_01_teamId", "Gone");
        Prefs.SetInt("teamStat_01_tournAi", 3);
        PtTeamStats.LoadSettings();
        Assert.Equal("Team00:0,Team01:0,Team02:2,Team03:0", TournamentWorld.AiDump());

        PtTeamStats.SaveSettings();
        Assert.Equal("Team02", Prefs.GetString("teamStat_02_teamId"));
        Assert.Equal(2, Prefs.GetInt("teamStat_02_tournAi"));
    }
}
