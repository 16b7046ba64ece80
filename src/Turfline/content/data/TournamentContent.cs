/*
 * Builds the match-settings template that carries the built-in competitions. Register ties
 * MatchSettingsPath to BuildMatchSettings, which creates a root object with a PtMatchSettings
 * component. The two leagues and two cups are plain entries in that component's array, whereas the
 * World Cup is a component of its own on a child object.
 */
using Turfline.Platform;

namespace Turfline.Assets;

/// <summary>The match-settings template with the built-in tournament definitions.</summary>
public static class TournamentContent
{
    public const string MatchSettingsPath = "MatchSettings";

    public static void Register() => Templates.Register(MatchSettingsPath, BuildMatchSettings);

    static SceneObject BuildMatchSettings()
    {
        var root = new SceneObject("MatchSettings");
        var settings = root.AddComponent<PtMatchSettings>();
        settings.saveLoadSettings = true;
        // The leagues set numFaceEachOther and the cups set the two chances for humans meeting;
        // whatever an entry leaves out keeps the default of PtTournamentSettings.
        settings.tournamentSettings = new[]
        {
            new PtTournamentSettings
            {
                // The number in each id repeats maxTeams, as in "league4" with 4 and "cup16" with
                // 16, so change the two together.
                id = "league4", displayName = "Mini League", type = PtTournament.tournamentTypes.logTournament,
                maxTeams = 4, numFaceEachOther = 1, maxAiDifficulty = 1,
            },
            new PtTournamentSettings
            {
                id = "league8", displayName = "League", type = PtTournament.tournamentTypes.logTournament,
                maxTeams = 8, numFaceEachOther = 2, maxAiDifficulty = 2,
            },
            new PtTournamentSettings
            {
                id = "cup8", displayName = "Cup", type = PtTournament.tournamentTypes.singleElimination,
                maxTeams = 8, maxAiDifficulty = 1, humansInSameGroupChance = 10, humansInSameMatchChance = 10,
            },
            new PtTournamentSettings
            {
                id = "cup16", displayName = "Champions Cup", type = PtTournament.tournamentTypes.singleElimination,
                maxTeams = 16, maxAiDifficulty = 2, humansInSameGroupChance = 10, humansInSameMatchChance = 10,
            },
        };

        // Parented to the root, so the World Cup settings belong to the same template; without the
        // parent they would not be part of the returned object's hierarchy.
        var worldCupObject = new SceneObject("WorldCup", root.Transform);
        var worldCup = worldCupObject.AddComponent<WorldCupTournamentSettings>();
        worldCup._id = "worldcup";
        worldCup._displayName = "World Cup";
        worldCup._maxAiDifficulty = 2;
        // Pairs each stage with the heading text for it, listed in playing order with the
        // third-place match before the final.
        worldCup._stateHeadings = new[]
        {
            new WorldCupTournamentSettings.StateHeadingsInfo(WorldCupState.GroupStage, "GROUP STAGE"),
            new WorldCupTournamentSettings.StateHeadingsInfo(WorldCupState.RounfOf32, "ROUND OF 32"),
            new WorldCupTournamentSettings.StateHeadingsInfo(WorldCupState.RoundOf16, "ROUND OF 16"),
            new WorldCupTournamentSettings.StateHeadingsInfo(WorldCupState.QuarterFinals, "QUARTER-FINALS"),
            new WorldCupTournamentSettings.StateHeadingsInfo(WorldCupState.SemiFinals, "SEMI-FINALS"),
            new WorldCupTournamentSettings.StateHeadingsInfo(WorldCupState.ThirdPlacePlayOff, "THIRD PLACE"),
            new WorldCupTournamentSettings.StateHeadingsInfo(WorldCupState.Final, "FINAL"),
        };
        return root;
    }
}
