/*
 * Checks that tournament state, settings and team strengths survive being written to the key-value
 * store and read back in a new run. Most tests build a team catalogue, start a seeded tournament,
 * play some fixtures, save, reset the static state, put the same store back and load. Some compare
 * the state before and after, while others overwrite one stored key first and expect the
 * tournament to be dropped with a single log message. Because the engine keeps its state in
 * statics, order matters: the catalogue has to be rebuilt after a reset and before loading.
 */
using Turfline.Platform;

namespace Turfline.Tests.Tournaments;

public sealed class TournamentPersistenceTests : TournamentTest
{
    /// <summary>
    /// Needed at the start of a run and again after each full reset. The 32 teams are enough for a
    /// World Cup, which takes all 32 places.
    /// </summary>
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
        // The store is held in a local across the reset and put back afterwards, so the loads
        // below read what was just saved. The teams come back before the loads, because stored
        // team ids are checked against the known teams.
        var store = Prefs.Current;
        StaticState.ResetAll(seed);
        Prefs.Use(store);
        World();
        PtMatchSettings.Instance!.LoadSettings();
        PtTeamStats.LoadSettings();
        PtTournament.LoadSettings();
        PtTournament.OnNewOrLoaded(true);
    }

    /// <summary>
    /// Turns the state into text so that two moments can be compared with one string assertion.
    /// Tournaments whose controller is not a World Cup are compared by the two dumps alone.
    /// </summary>
    static string Snapshot()
    {
        var text = TournamentWorld.Dump() + "\n" + TournamentWorld.AiDump();
        if (PtTournament.activeSettings?.CustomSettings?.CustomController is IWorldCupTournament wc)
        {
            text += $"\nstate={wc.State} index={wc.MatchIndex}";
            // One list serves all groups, so each group's rows are turned into text before the
            // next call reuses it.
            var rows = new List<TournamentTeamStats>();
            for (int g = 0; g < PtTournament.groupsInfo.Count; g++)
            {
                wc.StatsController.GetGroupStats(g, rows);
                text += "\n" + string.Join(" ", rows.Select(r => r.ToString()));
            }
        }
        return text;
    }

    /// <summary>
    /// The last number in each list is the fixture count (7, 7 and 64), so the final restart
    /// happens with the tournament played out. For the World Cup, 48 is the first fixture after the
    /// group stage: eight groups of four play six fixtures each.
    /// </summary>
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
                // Computer fixtures are settled first, up to a person's next one. That can carry
                // the index to or past the restart point, which is why the condition is tested
                // again before the person's own match is simulated. A false result is accepted
                // only at the final.
                Assert.True(PtTournament.EndAiMatches(false) || PtTournament.IsFinalMatch);
                if (PtTournament.tournamentMatch < at && PtTournament.IsTournamentActiveAndNotDone)
                    Assert.True(PtTournament.EndCurrentMatchSimulated());
            }
            // Loading settles pending computer fixtures too. Doing it before the snapshot keeps
            // that progress from showing up as a difference after the restart.
            PtTournament.EndAiMatches(false);
            var before = Snapshot();
            // Each restart gets a new seed (100, 101, ...), so equal snapshots can't come from
            // repeating the same random sequence.
            SaveAndRestart(seed++);
            Assert.Equal(before, Snapshot());
        }
        // Equal text doesn't prove that the loaded state can still be played, so the rest is
        // played to a winner.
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
        // EndAiMatches is deliberately not called after this result, so the save catches the
        // computer fixtures that follow still open.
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
        Rng.InitState(4);
        Assert.True(PtTournament.StartNewTournament("league4", new[] { "Team04" }, null));
        TournamentWorld.PlayToEnd();
        PtTournament.SaveSettings();
        // Any number but 0 is a true flag.
        Prefs.SetInt("tnt_done", 5000);
        // Only the tournament's statics are cleared here. The store and the catalogue stay, so the
        // load can run at once without rebuilding the teams.
        PtTournament.ResetStatics();
        PtTournament.LoadSettings();
        Assert.True(PtTournament.IsTournamentDone);
        Assert.Equal(7, PtTournament.tournamentMatchInfos!.Length);
        Assert.Equal(4, PtTournament.tournamentTeamIds!.Length);
        Assert.Empty(log);

        PtTournament.SaveSettings();
        // The flag is written as a number from 100 to 9999, not as 1, so code reading it must test
        // for non-zero.
        Assert.InRange(Prefs.GetInt("tnt_done"), 100, 9999);
        Assert.Equal("league4", Prefs.GetString("tnt_id"));
        Assert.True(Prefs.HasKey("tnt_numGroups"));
    }

    /// <summary>A cup of 8 saved after two results; each case spoils what a damaged file could.</summary>
    public static TheoryData<string, string, object?> InconsistentTournaments => new()
    {
        { "fixtures for another size", "tnt_numMatches", 10 },
        { "a huge fixture count", "tnt_numMatches", int.MaxValue },
        { "no fixture count", "tnt_numMatches", null },
        { "a fixture count as text", "tnt_numMatches", "7" },
        { "no teams", "tnt_numTeams", 0 },
        { "a huge team count", "tnt_numTeams", int.MaxValue },
        { "a huge group count", "tnt_numGroups", int.MaxValue },
        { "groups in a cup", "tnt_numGroups", 2 },
        { "no human team", "tnt_numPlayers", 0 },
        { "a negative match index", "tnt_match", -5 },
        { "a match index past the end", "tnt_match", 9999 },
        { "a match index ahead of the results", "tnt_match", 4 },
        { "a match index behind the results", "tnt_match", 1 },
        { "done half way", "tnt_done", 5000 },
        { "an unknown type", "tnt_type", 7 },
        { "another type than its definition", "tnt_type", 1 },
        { "an unknown definition", "tnt_id", "cup99" },
        { "an unknown team", "tnt_teamId_03", "Nowhere" },
        { "a human team that does not take part", "tnt_playerId_00", "Team31" },
        { "a missing team", "tnt_teamId_05", null },
        { "a missing fixture", "tnt_match_002_teamScore_01", null },
        { "a fixture with a stranger", "tnt_match_004_teamId_00", "Team31" },
        { "a half-played fixture", "tnt_match_003_teamScore_00", 2 },
        { "a score below -1", "tnt_match_000_teamScore_00", -4 },
        { "an impossible difficulty", "tnt_difficulty", 99 },
        { "a current fixture without a team", "tnt_match_002_teamId_01", "" },
    };

    /// <summary>A World Cup saved in its group stage; each case spoils its groups as a damaged file could.</summary>
    public static TheoryData<string, string, object?> DamagedWorldCups => new()
    {
        { "no groups", "tnt_numGroups", 0 },
        { "a group too few", "tnt_numGroups", 7 },
        { "a group with no teams", "tnt_group_002_numTeams", 0 },
        { "a group of another size", "tnt_group_000_numTeams", 3 },
        { "a team in two groups", "tnt_group_001_teamId_00", "=tnt_group_000_teamId_00" },
        { "a current fixture without teams", "tnt_match_CURRENT_teamId_00", "" },
    };

    /// <summary>Writes <paramref name="value"/> (null deletes) over a saved tournament's key, then starts the game again on that store.</summary>
    static void SpoilAndRestart(string key, object? value)
    {
        // The value's type picks the store call: null removes the key, an int is stored as a
        // number, and anything else must be a string or the cast throws.
        switch (value)
        {
            case null: Prefs.DeleteKey(key); break;
            case int i: Prefs.SetInt(key, i); break;
            default: Prefs.SetString(key, (string)value); break;
        }
        var store = Prefs.Current;
        StaticState.ResetAll(9);
        Prefs.Use(store);
        World();
        // Loads through the general settings entry point, so the tests also see what a bad
        // tournament does to the other settings.
        PtSettings.LoadSettings();
    }

    [Theory]
    [MemberData(nameof(DamagedWorldCups))]
    public void AWorldCupWithBrokenGroupsIsDiscarded(string name, string key, object? value)
    {
        World();
        Rng.InitState(6);
        Assert.True(PtTournament.StartNewTournament("worldcup", new[] { "Team04" }, null));
        while (PtTournament.tournamentMatch < 17) TournamentWorld.PlayCurrent();
        PtSettings.SaveSettings();
        // The current index is known only after play, so the case carries a placeholder. At
        // fixture 17 the key becomes tnt_match_017_teamId_00.
        key = key.Replace("CURRENT", PtTournament.tournamentMatch.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // A leading "=" means "copy the value stored under this key". The case for group 1 thus
        // receives whichever team was drawn first in group 0, read before anything is spoiled.
        SpoilAndRestart(key, value is string s && s.StartsWith('=') ? Prefs.GetString(s[1..]) : value);

        Assert.False(PtTournament.IsTournamentActive, name);
        Assert.Contains("Stored tournament discarded", Assert.Single(log));
    }

    [Theory]
    [MemberData(nameof(InconsistentTournaments))]
    public void AnInconsistentTournamentIsDiscardedAndTheCoinsStay(string name, string key, object? value)
    {
        World();
        Rng.InitState(6);
        Assert.True(PtTournament.StartNewTournament("cup8", new[] { "Team04" }, null));
        Assert.True(PtTournament.EndCurrentMatchSimulated());
        Assert.True(PtTournament.EndCurrentMatchSimulated());
        // The cases rely on this index: 1 lies behind the two results, 4 lies ahead of them, and
        // fixture 2 is the current one.
        Assert.Equal(2, PtTournament.tournamentMatch);
        PtSettings.playerCash = 1234;
        PtSettings.isTeamLocked[5] = 1;
        PtSettings.SaveSettings();
        // Team31 must be a known team that is not taking part. Otherwise the cases using it would
        // only repeat the unknown team case.
        Assert.Contains("Team31", PtTeamStats.teamStats!.Select(t => t.teamId));
        Assert.DoesNotContain("Team31", PtTournament.tournamentTeamIds!);

        SpoilAndRestart(key, value);

        Assert.False(PtTournament.IsTournamentActive, name);
        Assert.Null(PtTournament.tournamentMatchInfos);
        Assert.Contains("Stored tournament discarded", Assert.Single(log));
        Assert.Equal(1234f, PtSettings.playerCash);
        Assert.Equal(1, PtSettings.isTeamLocked[5]);

        // A new tournament starts and saves as usual afterwards.
        Assert.True(PtTournament.StartNewTournament("league4", new[] { "Team04" }, null));
        PtSettings.SaveSettings();
        // Clearing and loading again shows that the new save replaced the spoiled keys. The log
        // still holding one entry means nothing was discarded this time.
        PtTournament.ResetStatics();
        PtTournament.LoadSettings();
        Assert.Equal("league4", PtTournament.tournamentId);
        Assert.Single(log);
    }

    [Fact]
    public void AFailingTournamentLoadCostsNothingElse()
    {
        World();
        Rng.InitState(6);
        Assert.True(PtTournament.StartNewTournament("cup8", new[] { "Team04" }, null));
        PtSettings.playerCash = 1234;
        PtSettings.volume = 0.25f;
        PtSettings.SaveSettings();
        var store = Prefs.Current;
        StaticState.ResetAll(9);
        Prefs.Use(store);
        World();
        // Subscribed after the reset and before the load, so the exception is raised while the
        // tournament is being loaded. It must end up in the log and not escape LoadSettings.
        PtTournament.TournamentStartOrLoad += (_, _) => throw new InvalidOperationException("a listener fails");
        PtSettings.LoadSettings();

        Assert.Contains(log, l => l.Contains("a listener fails"));
        Assert.False(PtTournament.IsTournamentActive);
        Assert.Equal((1234f, 0.25f), (PtSettings.playerCash, PtSettings.volume));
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
        // Fixture and group numbers are padded to three digits, team slots to two. The key for
        // fixture 63 has to exist even though only one fixture has been played.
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
        // A score of -1 marks a fixture not yet played, as fixture 7 is after one result. Fixture
        // 0 has been played, so its score is zero or more.
        Assert.Equal(-1, Prefs.GetInt("tnt_match_007_teamScore_01"));
        Assert.True(Prefs.GetInt("tnt_match_000_teamScore_00") >= 0);
        Assert.Equal("", Prefs.GetString("tnt_match_063_teamId_00"));
        Assert.Equal(PtTournament.groupsInfo[2].TeamIds![3], Prefs.GetString("tnt_group_002_teamId_03"));
        Assert.Equal(4, Prefs.GetInt("tnt_group_007_numTeams"));
        Assert.Equal(PtTeamStats.teamStats![3].tournamentAi, Prefs.GetInt("teamStat_03_tournAi"));
        Assert.Equal(PtTeamStats.teamStats![3].teamId, Prefs.GetString("teamStat_03_teamId"));
    }

    [Fact]
    public void StrengthsFollowTheirTeamIdAndUnknownTeamsAreIgnored()
    {
        TournamentWorld.Catalogue(4);
        // Slot 00 names Team02, which is third in the catalogue, so the strength 2 must follow the
        // id and not the slot number. Slot 01 names no known team and is skipped without a log
        // entry.
        Prefs.SetString("teamStat_00_teamId", "Team02");
        Prefs.SetInt("teamStat_00_tournAi", 2);
        Prefs.SetString("teamStat_01_teamId", "Gone");
        Prefs.SetInt("teamStat_01_tournAi", 3);
        // A strength the game has no difficulty for is dropped.
        Prefs.SetString("teamStat_02_teamId", "Team03");
        Prefs.SetInt("teamStat_02_tournAi", 99);
        PtTeamStats.LoadSettings();
        Assert.Equal("Team00:0,Team01:0,Team02:2,Team03:0", TournamentWorld.AiDump());
        Assert.Contains("\"teamStat_02_tournAi\"", Assert.Single(log));

        // Saving writes slots in catalogue order. Team02 moves from slot 00 to slot 02, over the
        // entry that held Team03.
        PtTeamStats.SaveSettings();
        Assert.Equal("Team02", Prefs.GetString("teamStat_02_teamId"));
        Assert.Equal(2, Prefs.GetInt("teamStat_02_tournAi"));
    }
}
