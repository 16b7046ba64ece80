using System.Numerics;
using Turfline.Platform;

namespace Turfline;

public sealed partial class PtMatch
{
    // ------------------------------------------------------------------ launch

    /// <summary>
    /// Launches the match a setup describes; false for an empty team or ball path. The debug
    /// pitch's test match puts its ball under the pitch's "BallCollider" holder.
    /// </summary>
    public static bool Start(MatchSetup setup)
    {
        if (string.IsNullOrEmpty(setup.Team1) || string.IsNullOrEmpty(setup.Team2) || string.IsNullOrEmpty(setup.Ball))
            return false;

        var record = CreateLaunchRecord();
        if (record == null) return false;
        record.setup = setup;
        if (!setup.KeepAudio) PtPersistentAudio.DestroyAll();

        if (setup.Kind == MatchKind.test && Engine.Find("BallCollider") is { } holder) ballCollider = holder;
        return true;
    }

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
        if (scenes != null) PtSceneLoader.LoadScene(scenes.matchEndScene, scenes.defaultLoadingScene);
    }

    /// <summary>Takes over the launch record's setup: match type, winner rule, duration and difficulty.</summary>
    public bool StartMatchWithSettings(PtNewMatch newMatch)
    {
        loadingMatch = newMatch;
        if (newMatch.teamTemplates == null || newMatch.teamTemplates.Length < 2)
            newMatch.teamTemplates = new PtTeam?[2];
        teams = new PtTeam?[2];

        setup = newMatch.setup;
        matchType = setup.MatchType;
        needsWinner = setup.NeedsWinner;

        var settings = PtMatchSettings.Instance;
        if (setup.Minutes > 0) duration = setup.Minutes;
        else if (settings != null) duration = settings.matchDuration;
        else duration = defaultDuration;

        if (setup.Difficulty >= 0) difficulty = setup.Difficulty;
        else if (matchType == matchTypes.tournament) difficulty = PtTournament.tournamentDifficulty;
        else if (settings != null) difficulty = settings.matchDifficulty;
        else difficulty = 0;

        maxHalfTime = duration * 0.5f * 60f;
        halfTimeTimer = 0;
        matchTimer = 0;
        return true;
    }
}
