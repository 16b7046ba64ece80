using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// The launch record of a match: it holds the match's one setup. It survives scene loads, shows
/// the loading scene, loads the pitch scene and creates the match, then sleeps (deactivated) so
/// the same match can be restarted from the same setup.
/// </summary>
public sealed class PtNewMatch : Behaviour
{
    public enum states { init = 0, loadLoadingScreen = 1, loadFieldScene = 2, creatingMatch = 3, sleeping = 4 }

    /// <summary>Frames each loading step lasts, so the loading scene shows before the pitch replaces it.</summary>
    public const int framesPerStep = 3;

    public MatchSetup setup = new();
    // The setup's templates as loaded, kept for a restart.
    public PtTeam?[] teamTemplates = new PtTeam?[2];
    public PtBall? ballTemplate;
    public states state;
    public int stateCount;

    public static PtNewMatch? instance;
    public static List<PtNewMatch> newMatches = null!; // the reset sets it

    public static PtNewMatch? Instance => instance;

    protected internal override void Awake()
    {
        if (instance != null || newMatches.Count > 0) DestroyAll();
        instance = this;
        newMatches.Add(this);
        state = states.init;
        stateCount = 0;
        SceneObject.DontDestroyOnLoad();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
        newMatches.Remove(this);
    }

    protected internal override void Update()
    {
        stateCount++;
        // A launch's first frame is where a replay of it begins.
        if (state == states.init && stateCount == 1) MatchRecording.OnLaunch(setup);
        switch (state)
        {
            case states.init:
            case states.loadLoadingScreen:
            case states.loadFieldScene:
                if (stateCount >= framesPerStep) SetState(state + 1);
                break;
            case states.creatingMatch:
                SetState(states.sleeping);
                break;
        }
    }

    public void SetState(states newState)
    {
        state = newState;
        stateCount = 0;
        switch (newState)
        {
            case states.loadLoadingScreen:
                if (!string.IsNullOrEmpty(setup.LoadingScene)) Scenes.Load(setup.LoadingScene);
                break;
            case states.loadFieldScene:
                // The last pitch is gone and the loading screen is up: the moment to collect it.
                Application.CollectWhileLoading();
                if (!string.IsNullOrEmpty(setup.Field)) Scenes.Load(setup.Field);
                break;
            case states.creatingMatch:
                if (PtMatch.CreateMatch() != null && PtMatch.Instance != null)
                    PtMatch.Instance.StartMatchWithSettings(this);
                break;
            case states.sleeping:
                SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>Destroys every launch record.</summary>
    public static void DestroyAll()
    {
        for (int i = 0; i < newMatches.Count; i++)
        {
            var record = newMatches[i];
            if (record == null || record.IsDestroyed) continue;
            // Destruction waits for the end of the frame; an old record must not drive scene
            // loads in the meantime.
            record.SceneObject.SetActive(false);
            SceneObject.Destroy(record.SceneObject);
        }
        newMatches.Clear();
        instance = null;
    }

    /// <summary>Plays the recorded match again from the start: loading scene, a fresh pitch, a new match.</summary>
    public static void RestartMatch()
    {
        var record = instance;
        if (record == null || record.IsDestroyed) return;
        PtVolumeController.FadeVolumeOut(1, 0);
        if (string.IsNullOrEmpty(record.setup.Field)) record.setup = record.setup with { Field = Scenes.ActiveSceneName };
        record.SceneObject.SetActive(true);
        record.state = states.init;
        record.stateCount = 0;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        instance = null;
        newMatches = new List<PtNewMatch>();
    }
}
