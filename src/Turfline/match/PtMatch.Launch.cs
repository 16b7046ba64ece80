using System.Numerics;
using Turfline.Platform;

namespace Turfline.Match;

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

    /// <summary>An online match is launching or running: nothing of this machine's alone (an advert) may come over it.</summary>
    public static bool OnlineRunning => instance is { setup.Online: true } || PtNewMatch.Instance is { setup.Online: true };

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
        AddHelpers();
        return true;
    }

    // Practice's reset key and, for a person's first match, the guide: they read input and draw, and change no play.
    void AddHelpers()
    {
        if (setup.Kind == MatchKind.practice && SceneObject.GetComponent<PtPractice>() == null) SceneObject.AddComponent<PtPractice>();
        bool person = setup.Input1 is not (PtInput.inputTypes.ai or PtInput.inputTypes.invalid);
        if (person && !PtFirstMatchGuide.done && setup.Kind is MatchKind.friendly or MatchKind.practice or MatchKind.tournament &&
            SceneObject.GetComponent<PtGuidePrompts>() == null)
            SceneObject.AddComponent<PtGuidePrompts>();
    }

    // ------------------------------------------------------------------ loading

    void UpdateLoading()
    {
        if (++loadingFrame < 2) return;
        loadingFrame = 0;

        var record = loadingMatch;
        switch (loadingStep)
        {
            case loadingSteps.loadTeam1:
            case loadingSteps.loadTeam2:
            {
                int i = loadingStep == loadingSteps.loadTeam1 ? 0 : 1;
                if (record != null)
                {
                    record.teamTemplates[i] ??= Templates.Load<PtTeam>(record.setup.Team(i));
                    // Shirts that look alike (also to colour-blind eyes): the away side changes.
                    if (i == 1) record.teamTemplates[1] = PtKits.ChooseAwayTemplate(record.teamTemplates[0], record.teamTemplates[1]);
                    teams[i] = Engine.Instantiate(record.teamTemplates[i]);
                }
                loadingStep++;
                break;
            }
            case loadingSteps.loadBall:
                if (record != null)
                {
                    record.ballTemplate ??= Templates.Load<PtBall>(record.setup.Ball);
                    if (record.ballTemplate != null && PtBall.Instance == null)
                    {
                        var holder = ballCollider != null && !ballCollider.IsDestroyed ? ballCollider.Transform : null;
                        Engine.Instantiate(record.ballTemplate, holder);
                    }
                }
                ball = PtBall.Instance;
                loadingStep = loadingSteps.initTeams;
                break;
            case loadingSteps.initTeams:
                InitTeams(record);
                break;
        }
    }

    /// <summary>Two coin tosses decide the ends and who kicks off.</summary>
    void InitTeams(PtNewMatch? record)
    {
        bool firstPlaysLeft = Rng.Range(0, 2) == 1;
        int kickoff = Rng.Range(0, 2);
        var inputs = record?.setup ?? setup;
        PairTeams(teams[0], teams[1], inputs.Input1, inputs.Input2, firstPlaysLeft, kickoff);
        loadingMatch = null;
        SetState(states.loadingPlayers);
    }

    /// <summary>
    /// Makes two teams this match's sides: launch order, the people numbered in launch order
    /// with their inputs, the ends, who kicks off each half, and each side's opponent. The one
    /// way teams become a match, whether loaded from a setup or built by hand.
    /// </summary>
    public void PairTeams(PtTeam? first, PtTeam? second, PtInput.inputTypes input1, PtInput.inputTypes input2,
        bool firstPlaysLeft, int kickoffSide)
    {
        teams[0] = first;
        teams[1] = second;
        float direction = firstPlaysLeft ? 1f : -1f;
        int humans = 0;
        for (int i = 0; i < 2; i++)
        {
            var team = teams[i];
            if (team == null) continue;
            var input = i == 0 ? input1 : input2;
            bool human = input != PtInput.inputTypes.invalid && input != PtInput.inputTypes.ai;
            team.index = i;
            team.userControlIndex = human ? humans : -1;
            team.InputType = input;
            team.SetPlayDirection(direction, true);
            if (kickoffSide == i) kickoffTeam = originalKickoffTeam = team;
            if (team.playDirection > 0) leftTeam = team;
            else rightTeam = team;
            direction = -direction;
            if (human) humans++;
        }
        halfTimeKickoffTeam = kickoffTeam == leftTeam ? rightTeam : leftTeam;
        if (leftTeam != null) leftTeam.otherTeam = rightTeam;
        if (rightTeam != null) rightTeam.otherTeam = leftTeam;
    }
}
