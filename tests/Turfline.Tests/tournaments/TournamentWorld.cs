/*
 * Sets up the catalogue and match settings that a tournament reads, plays tournaments forward and
 * turns their state into text for comparison. Catalogue and one of the settings builders come
 * before a start, since PtTournament finds teams and definitions through the instances these
 * create. The play helpers and dumps then work on the static state of PtTournament and
 * PtTeamStats, so they take no tournament as an argument.
 */
using Turfline.Platform;

namespace Turfline.Tests.Tournaments;

/// <summary>Builds the persistent objects a tournament needs: a team catalogue and the match settings.</summary>
internal static class TournamentWorld
{
    /// <summary>
    /// Pads to two digits, so TeamIds(3) gives Team00, Team01 and Team02.
    /// </summary>
    public static string[] TeamIds(int count) => Enumerable.Range(0, count).Select(i => $"Team{i:D2}").ToArray();

    public static PtResourceManager Catalogue(int teamCount = 32)
    {
        var manager = new SceneObject(PtResourceManager.resourceManagerRuntimePath).AddComponent<PtResourceManager>();
        // Home pitches repeat in threes: Team00 gets "0", Team04 gets "1" and Team05 gets "2".
        // Tests about pitches depend on no team living outside "0" to "2".
        manager.teams = TeamIds(teamCount).Select((id, i) => new PtTeamResource
        {
            id = id, path = "Teams/" + id, teamName = "Name " + id, name3Letters = $"T{i:D2}",
            homeFieldId = (i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }).ToArray<PtTeamResource?>();
        // Must list the same ids in the same order as teams.
        manager.teamIds = manager.teams.Select(t => t!.id).ToArray();
        return manager;
    }

    /// <summary>Match settings holding the given definitions, and a World Cup configured by <paramref name="worldCup"/> when given.</summary>
    public static PtMatchSettings MatchSettings(Func<PtTournamentSettings[]> definitions, Action<WorldCupTournamentSettings>? worldCup = null)
    {
        // The definitions are built inside the factory, so each instance made from the template
        // calls the function anew.
        Templates.Register("TestMatchSettings", () =>
        {
            var root = new SceneObject("MatchSettings");
            var settings = root.AddComponent<PtMatchSettings>();
            settings.tournamentSettings = definitions();
            if (worldCup != null)
            {
                // The World Cup settings sit on a child of the settings object. Id and name are
                // assigned before the callback runs, so the callback can replace them.
                var child = new SceneObject("WorldCup", root.Transform);
                var wc = child.AddComponent<WorldCupTournamentSettings>();
                wc._id = "wc";
                wc._displayName = "World Cup";
                worldCup(wc);
            }
            return root;
        });
        return Templates.Instantiate("TestMatchSettings")!.GetComponent<PtMatchSettings>()!;
    }

    /// <summary>
    /// Shortcut for a single definition. With the default maxAi of 0 the computer teams have
    /// strength 0 whatever the difficulty, so tests about strengths must pass a higher value.
    /// </summary>
    public static PtMatchSettings Definition(PtTournament.tournamentTypes type, int teams, int legs = 1, int maxAi = 0,
        float sameGroup = 10, float sameMatch = 10, string id = "t") =>
        MatchSettings(() => new[]
        {
            new PtTournamentSettings
            {
                id = id, displayName = id, type = type, maxTeams = teams, numFaceEachOther = legs, maxAiDifficulty = maxAi,
                humansInSameGroupChance = sameGroup, humansInSameMatchChance = sameMatch,
            },
        });

    public static PtMatchSettings BuiltIn()
    {
        // The templates have to be registered before the settings can be instantiated from their
        // path.
        Content.RegisterAll();
        return Templates.Instantiate(TournamentContent.MatchSettingsPath)!.GetComponent<PtMatchSettings>()!;
    }

    /// <summary>Resolves the current fixture as the computer would, also when a person's team plays it.</summary>
    public static void PlayCurrent()
    {
        // Plays computer fixtures first, possibly many of them and even the final. The tournament
        // can be over after that, so the person's fixture is simulated only if one is left.
        Assert.True(PtTournament.EndAiMatches(true));
        if (PtTournament.IsTournamentActiveAndNotDone) Assert.True(PtTournament.EndCurrentMatchSimulated());
    }

    public static void PlayToEnd()
    {
        // The guard turns a tournament that stops advancing into a failed test instead of an
        // endless loop.
        for (int guard = 0; PtTournament.IsTournamentActiveAndNotDone; guard++)
        {
            Assert.True(guard < 1000, "tournament does not end");
            PlayCurrent();
        }
    }

    /// <summary>
    /// What a fixture holds, one line per fixture, for comparing two states. Home teams are left out:
    /// they are recomputed whenever a match is launched.
    /// </summary>
    public static string Dump()
    {
        // Missing arrays are written as empty lists, so the dump also works when no tournament is
        // active. The random seed is included, so two equal dumps also agree on it.
        var lines = new List<string>
        {
            $"id={PtTournament.tournamentId} type={PtTournament.tournamentType} match={PtTournament.tournamentMatch} done={PtTournament.tournamentDone} " +
            $"seed={PtTournament.tournamentRandomSeed} final={PtTournament.finalMatchIndex} days={PtTournament.GroupStageMatchDays}/{PtTournament.GroupStageMatchDay} " +
            $"win={PtTournament.WinTeamId}:{PtTournament.WinTeamScore} lose={PtTournament.LoseTeamId}:{PtTournament.LoseTeamScore}",
            "teams=" + string.Join(",", PtTournament.tournamentTeamIds ?? Array.Empty<string?>()),
            "players=" + string.Join(",", PtTournament.tournamentPlayerTeams ?? Array.Empty<string?>()),
        };
        foreach (var g in PtTournament.groupsInfo) lines.Add($"{g.DisplayName}: {string.Join(",", g.TeamIds ?? Array.Empty<string?>())}");
        var matches = PtTournament.tournamentMatchInfos ?? Array.Empty<PtTournamentMatchInfo>();
        for (int i = 0; i < matches.Length; i++)
        {
            var m = matches[i];
            // Both slots are written in full, including person flag, human index and name, so
            // swapped slots show up as a difference.
            lines.Add($"{i}: {m.teamId[0]}({m.isPlayer[0]},{m.humanIndex[0]},{m.teamName[0]}) {m.teamScore[0]}-{m.teamScore[1]} " +
                      $"{m.teamId[1]}({m.isPlayer[1]},{m.humanIndex[1]},{m.teamName[1]}) day={m.matchDay} " +
                      $"winner={m.needsWinner} head={m.displayHeading} ko={m.knockoutRoundIndex}/{m.knockoutRoundMatchIndex}");
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Lists strengths in catalogue order, for example "Team00:0,Team01:2", and gives an empty text
    /// when no strengths exist.
    /// </summary>
    public static string AiDump() =>
        string.Join(",", (PtTeamStats.teamStats ?? new List<PtTeamStats>()).Select(s => $"{s.teamId}:{s.tournamentAi}"));
}
