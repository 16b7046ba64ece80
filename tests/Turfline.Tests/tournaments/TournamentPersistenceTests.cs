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
    public void KeysAreNamedAsStoredFilesExpect()
    {
        World();
        Rng.InitState(3);
        Assert.True(PtTournament.StartNewTournament("worldcup", new[] { "Team04", "Team09" }, null));
        Assert.True(PtTournament.EndCurrentMatchSimulated());
        PtTournament.SaveSettings();
        PtTeamStats.SaveSettings();
        Assert.All(new[] { "tnt_id", "tnt_type", "tnt_done", "tnt_difficulty", "tnt_match_007_matchDay", "tnt_match_007_teamScore_01",
            "tnt_match_063_teamId_00", "tnt_group_002_teamId_03", "teamStat_03_tournAi" }, key => Assert.True(Prefs.HasKey(key), key));
        Assert.Equal(2, Prefs.GetInt("tnt_match_040_matchDay"));
        var m7 = PtTournament.tournamentMatchInfos![7];
        Assert.Equal(("Team04", "Team09"), (Prefs.GetString("tnt_playerId_00"), Prefs.GetString("tnt_playerId_01")));
        Assert.Equal(PtTournament.tournamentTeamIds![31], Prefs.GetString("tnt_teamId_31"));
        Assert.Equal((64, 32, 2, 8, 1), (Prefs.GetInt("tnt_numMatches"), Prefs.GetInt("tnt_numTeams"), Prefs.GetInt("tnt_numPlayers"),
            Prefs.GetInt("tnt_numGroups"), Prefs.GetInt("tnt_match")));
        Assert.Equal(PtTournament.tournamentRandomSeed, Prefs.GetInt("tnt_rseed"));
        Assert.Equal(m7.matchDay, Prefs.GetInt("tnt_match_007_matchDay"));
        Assert.Equal(m7.teamId[1], Prefs.GetString("tnt_match_007_teamId_01"));
        Assert.Equal(-1, Prefs.GetInt("tnt_match_007_teamScore_01"));
        Assert.True(Prefs.GetInt("tnt_match_000_teamScore_00") >= 0);
        Assert.Equal("", Prefs.GetString("tnt_match_063_teamId_00"));
        Assert.Equal(PtTournament.groupsInfo[2].TeamIds![3], Prefs.GetString("tnt_group_002_teamId_03"));
        Assert.Equal(4, Prefs.GetInt("tnt_group_007_numTeams"));
        Assert.Equal(PtTeamStats.teamStats![3].tournamentAi, Prefs.GetInt("teamStat_03_tournAi"));
        Assert.Equal(PtTeamStats.teamStats![3].teamId, Prefs.GetString("teamStat_03_teamId"));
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
