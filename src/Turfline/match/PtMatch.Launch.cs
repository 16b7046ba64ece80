/*
 * Turns a launch request into a running match in two stages. The static launchers check their
 * input and leave a PtNewMatch record on a "NewMatch" object; menu choices are first resolved to
 * resource paths, while the test launch stores templates directly. Later, CreateMatch makes the
 * match object and StartMatchWithSettings copies the rules from the record into it. The match
 * keeps the record as loadingMatch, because its loading steps still read teams, inputs and ball
 * from there. Leaving a match destroys the records and loads the scene that follows.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline;

public sealed partial class PtMatch
{
    // ------------------------------------------------------------------ launch

    /// <summary>
    /// Launches a match from menu choices: team ids (random when missing), who is human and
    /// with which device, a field and a ball (random when empty or unknown).
    /// </summary>
    public static bool StartMatchFromMenus(string[]? teamIds, bool leftIsPlayer, bool rightIsPlayer,
        PtInput.inputTypes leftPlayerInput, PtInput.inputTypes rightPlayerInput, string? fieldId, string? ballId,
        bool needsWinner)
    {
        var resources = PtResourceManager.Instance;
        var scenes = PtSceneManager.Instance;
        if (resources == null || scenes == null || PtSettings.Instance == null) return false;

        // A missing array, an empty array and an empty first id all lead to a random team; an id
        // that resolves to nothing cancels the launch instead.
        var team1 = teamIds == null || teamIds.Length == 0 || string.IsNullOrEmpty(teamIds[0])
            ? resources.GetRandomTeam(null)
            : resources.GetTeam(teamIds[0]);
        if (team1 == null) return false;
        // Team 1 has to be settled first, because its id goes into the random pick for team 2.
        var team2 = teamIds == null || teamIds.Length < 2 || string.IsNullOrEmpty(teamIds[1])
            ? resources.GetRandomTeam(team1.id)
            : resources.GetTeam(teamIds[1]);
        if (team2 == null) return false;

        // A side not played by a person gets ai whatever device was passed in; InitTeams later
        // gives such a team the userControlIndex -1.
        var input1 = leftIsPlayer ? leftPlayerInput : PtInput.inputTypes.ai;
        var input2 = rightIsPlayer ? rightPlayerInput : PtInput.inputTypes.ai;

        if (!PtSettings.didCalibrate) PtMatchInputManager.CalibrateAccelerometer(true);

        // An unresolved field becomes an empty scene name and the launch goes on, whereas an
        // unresolved ball ends it.
        var fieldScene = scenes.GetField(fieldId, true)?.sceneName ?? "";
        var ballResource = resources.GetBall(ballId, true);
        if (ballResource == null) return false;

        // Both -1 values mean "no override", so duration and difficulty are decided in
        // StartMatchWithSettings.
        if (!StartMatch(team1.path, team2.path, input1, input2, ballResource.path, fieldScene,
                scenes.defaultLoadingScene, -1, needsWinner, -1, true))
            return false;

        PtVolumeController.FadeVolumeOut(1, 0);
        return true;
    }

    /// <summary>Launches the match a setup describes; false for an empty team or ball path.</summary>
    public static bool Start(MatchSetup setup) =>
        StartMatch(setup.Team1, setup.Team2, setup.Input1, setup.Input2, setup.Ball, setup.Field, setup.LoadingScene,
            setup.Minutes, setup.NeedsWinner, setup.Difficulty, !setup.KeepAudio);

    /// <summary>Launches a match from template resource paths; false for an empty team or ball path.</summary>
    public static bool StartMatch(string? teamResource1, string? teamResource2, PtInput.inputTypes teamInput1,
        PtInput.inputTypes teamInput2, string? ballResource, string? fieldScene, string? optionalLoadingScene,
        float overrideDuration, bool needsWinner, int overrideDifficulty, bool destroyPersistentAudio)
    {
        // Checked before the record is created, so a refused launch leaves no "NewMatch" object
        // behind.
        if (string.IsNullOrEmpty(teamResource1) || string.IsNullOrEmpty(teamResource2) ||
            string.IsNullOrEmpty(ballResource))
            return false;

        var record = CreateLaunchRecord();
        if (record == null) return false;
        record.teamResources = new[] { teamResource1, teamResource2 };
        record.teamInput = new[] { teamInput1, teamInput2 };
        record.ballResource = ballResource;
        FillLaunchRecord(record, fieldScene, optionalLoadingScene, overrideDuration, needsWinner, overrideDifficulty);
        if (destroyPersistentAudio) PtPersistentAudio.DestroyAll();
        return true;
    }

    /// <summary>Launches a match from templates given directly (the debug overlay); false without both teams.</summary>
    public static bool StartMatchTest(PtTeam? teamTemplate1, PtTeam? teamTemplate2, PtInput.inputTypes teamInput1,
        PtInput.inputTypes teamInput2, PtBall? ballTemplate, string? fieldScene, string? optionalLoadingScene,
        float overrideDuration, bool needsWinner, int overrideDifficulty, bool destroyPersistentAudio)
    {
        if (teamTemplate1 == null || teamTemplate2 == null) return false;

        var record = CreateLaunchRecord();
        if (record == null) return false;
        record.teamTemplates = new[] { teamTemplate1, teamTemplate2 };
        record.teamInput = new[] { teamInput1, teamInput2 };
        // May be null: the loading step then falls back to the record's ballResource. The teams
        // have no such need, since both templates are known to be set here.
        record.ballTemplate = ballTemplate;
        FillLaunchRecord(record, fieldScene, optionalLoadingScene, overrideDuration, needsWinner, overrideDifficulty);
        if (destroyPersistentAudio) PtPersistentAudio.DestroyAll();

        // Templates are read-only prototypes, so the ball made from the template goes under
        // this object instead of the template itself.
        var holder = Engine.Find("BallCollider");
        // Static, so it outlasts this call; when nothing is found the earlier holder stays, and
        // the loading step ignores it once destroyed.
        if (holder != null) ballCollider = holder;
        return true;
    }

    /// <summary>
    /// The component can come back from AddComponent already destroyed; its empty object is then
    /// removed too, and null tells the launcher to report failure.
    /// </summary>
    static PtNewMatch? CreateLaunchRecord()
    {
        var obj = new SceneObject("NewMatch");
        var record = obj.AddComponent<PtNewMatch>();
        if (record.IsDestroyed)
        {
            SceneObject.Destroy(obj);
            return null;
        }
        return record;
    }

    /// <summary>
    /// Null scene names are stored as empty strings, but the override numbers go in unchecked, as
    /// StartMatchWithSettings decides which of them count.
    /// </summary>
    static void FillLaunchRecord(PtNewMatch record, string? fieldScene, string? optionalLoadingScene,
        float overrideDuration, bool needsWinner, int overrideDifficulty)
    {
        record.fieldScene = fieldScene ?? "";
        record.optionalLoadingScene = optionalLoadingScene ?? "";
        record.overrideDuration = overrideDuration;
        record.needsWinner = needsWinner;
        record.overrideDifficulty = overrideDifficulty;
    }

    /// <summary>Creates the "Match" object with a fresh match.</summary>
    public static PtMatch? CreateMatch()
    {
        var obj = new SceneObject("Match");
        var match = obj.AddComponent<PtMatch>();
        if (match.IsDestroyed)
        {
            SceneObject.Destroy(obj);
            return null;
        }
        return match;
    }

    /// <summary>Leaves the match: music out, launch records gone, back to the scene after a match.</summary>
    public static void EndMatchAndLoadNextScene()
    {
        PtVolumeController.FadeVolumeOut(1, 0);
        PtNewMatch.DestroyAll();
        var scenes = PtSceneManager.Instance;
        // Without a scene manager the music still fades and the records still go, but no scene is
        // loaded.
        if (scenes != null) PtSceneLoader.LoadScene(scenes.matchEndScene, scenes.defaultLoadingScene);
    }

    /// <summary>Takes over the launch record: match type, winner rule, duration and difficulty.</summary>
    public bool StartMatchWithSettings(PtNewMatch newMatch)
    {
        // UpdateLoading takes teams and ball from this reference, and InitTeams clears it once the
        // teams are set up.
        loadingMatch = newMatch;
        // The loading steps write to slots 0 and 1, so both must exist; templates already supplied
        // are kept and spare a load by path.
        if (newMatch.teamTemplates == null || newMatch.teamTemplates.Length < 2)
            newMatch.teamTemplates = new PtTeam?[2];
        teams = new PtTeam?[2];

        // Must be set before the difficulty is chosen below, which depends on it.
        matchType = PtSettings.selectedMatchType;
        needsWinner = newMatch.needsWinner;

        var settings = PtMatchSettings.Instance;
        // Zero counts as no override here, unlike for difficulty, where 0 is a valid level and
        // only negative values fall through.
        if (newMatch.overrideDuration > 0) duration = newMatch.overrideDuration;
        else if (settings != null) duration = settings.matchDuration;
        else duration = defaultDuration;

        if (newMatch.overrideDifficulty >= 0) difficulty = newMatch.overrideDifficulty;
        else if (matchType == matchTypes.tournament) difficulty = PtTournament.tournamentDifficulty;
        else if (settings != null) difficulty = settings.matchDifficulty;
        else difficulty = 0;

        // Minutes for the whole match become seconds per half: 4 minutes give 4 * 0.5 * 60 = 120.
        // Only open play counts towards it, so a half lasts longer in real time.
        maxHalfTime = duration * 0.5f * 60f;
        halfTimeTimer = 0;
        matchTimer = 0;
        return true;
    }
}
