/*
 * Drives a match launch from its request to a running match and back out again. PtMatch.Start
 * takes a MatchSetup, and MenuLaunch.StartMatch gets there from menu choices; both leave a
 * PtNewMatch record that does the rest over later frames. The tests therefore register scenes
 * first, launch, then step the host until the record has shown its scenes and PtMatch.Instance
 * exists. Results are read from static state such as PtNewMatch.Instance, PtNewMatch.newMatches
 * and the active scene, and from the scene names that the constructor's handler collects.
 */
using Turfline.Platform;

namespace Turfline.Tests.Match;

public sealed class MatchLaunchTests : EngineTest
{
    const string teamA = "Teams/Argentina", teamB = "Teams/Brazil";
    const PtInput.inputTypes ai = PtInput.inputTypes.ai;

    /// <summary>
    /// Scene names in the order they finished loading, so a test can check both the sequence and
    /// that a scene was skipped.
    /// </summary>
    readonly List<string> loaded = new();

    public MatchLaunchTests() => Scenes.SceneLoaded += s => loaded.Add(s.Name);

    /// <summary>
    /// Stands in for real scenes with a single root object each, so a launch can be followed
    /// without pitch content. Call it before the launch that names the scenes.
    /// </summary>
    static void PlainScenes(params string[] names)
    {
        foreach (var n in names) Scenes.Register(n, () => _ = new SceneObject(n + " Root"));
    }

    /// <summary>
    /// Sets only the paths a launch needs; tests add the one option they are about using a with
    /// expression.
    /// </summary>
    static MatchSetup OnPitch(string field) => new() { Team1 = teamA, Team2 = teamB, Ball = "Balls/Ball", Field = field };

    /// <summary>
    /// Looks in the three places a record could linger: the static instance, the list of records
    /// and the scene object by name.
    /// </summary>
    static void AssertNoRecord()
    {
        Assert.Null(PtNewMatch.Instance);
        Assert.Empty(PtNewMatch.newMatches);
        Assert.Null(Engine.Find("NewMatch"));
    }

    [Theory]
    [InlineData("", teamB, "Balls/Ball")]
    [InlineData(teamA, null, "Balls/Ball")]
    [InlineData(teamA, teamB, "")]
    public void StartMatchRefusesEmptyPathsAndLeavesNoRecord(string? team1, string? team2, string? ballPath)
    {
        Assert.False(PtMatch.Start(new MatchSetup { Team1 = team1, Team2 = team2, Ball = ballPath }));
        // The same gaps are tried with the test kind, so that kind cannot bypass the path checks.
        Assert.False(PtMatch.Start(new MatchSetup { Kind = MatchKind.test, Team1 = team1, Team2 = team2, Ball = ballPath }));
        AssertNoRecord();
    }

    [Fact]
    public void MenuLaunchRefusesWithoutTheManagersOrWithAnUnknownTeam()
    {
        // Must run before the persistent objects are spawned, as the missing managers are the
        // reason for this refusal.
        Assert.False(MenuLaunch.StartMatch(teamIds: null, leftIsPlayer: false, rightIsPlayer: false, ai, ai, fieldId: null,
            ballId: null, needsWinner: false));
        AssertNoRecord();

        MatchKit.SpawnPersistentObjects();
        Assert.False(MenuLaunch.StartMatch(new[] { "Atlantis" }, true, false, PtInput.inputTypes.keyboard, ai,
            "green", null, true));
        // A known first team does not rescue an unknown second one, and the half-resolved pair
        // must leave no record either.
        Assert.False(MenuLaunch.StartMatch(new[] { "Brazil", "Atlantis" }, true, false, PtInput.inputTypes.keyboard,
            ai, "green", null, true));
        AssertNoRecord();
    }

    [Fact]
    public void MenuLaunchMapsTheMenuChoicesOntoTheRecord()
    {
        MatchKit.SpawnPersistentObjects();
        // Team ids match whatever their case: "brazil" gives Teams/Brazil. The right side asks for
        // a gamepad but is not a player, so its input is recorded as ai.
        Assert.True(MenuLaunch.StartMatch(new[] { "brazil", "ENGLAND" }, true, false,
            PtInput.inputTypes.keyboard, PtInput.inputTypes.gamepad, "green", "Italy", true));

        var record = PtNewMatch.Instance!;
        Assert.Equal(("Teams/Brazil", "Teams/England"), (record.setup.Team1, record.setup.Team2));
        Assert.Equal((PtInput.inputTypes.keyboard, ai), (record.setup.Input1, record.setup.Input2));
        Assert.Equal("Balls/Italy", record.setup.Ball);
        Assert.Equal("green", record.setup.Field);
        Assert.Equal(PtSceneManager.Instance!.defaultLoadingScene, record.setup.LoadingScene);
        Assert.True(record.setup.NeedsWinner);
        // Zero or less minutes and a negative difficulty mean "not chosen", which leaves both to
        // the settings, the tournament or the defaults when the match starts.
        Assert.True(record.setup.Minutes <= 0);
        Assert.True(record.setup.Difficulty < 0);
    }

    [Fact]
    public void SpectatorLaunchDrawsTwoDifferentTeamsAFieldAndABall()
    {
        MatchKit.SpawnPersistentObjects();
        // The draw is random, so it is repeated to make a lucky pass unlikely. Even rounds draw
        // both teams; odd rounds fix Brazil on the left and draw only its opponent.
        for (int i = 0; i < 20; i++)
        {
            Assert.True(MenuLaunch.StartMatch(i % 2 == 0 ? null : new[] { "Brazil" }, false, false,
                PtInput.inputTypes.keyboard, PtInput.inputTypes.keyboard, fieldId: null, ballId: null, needsWinner: false));
            var record = PtNewMatch.Instance!;
            Assert.NotEqual(record.setup.Team1, record.setup.Team2);
            if (i % 2 == 1) Assert.Equal("Teams/Brazil", record.setup.Team1);
            Assert.StartsWith("Balls/", record.setup.Ball);
            Assert.NotEqual("", record.setup.Field);
            Assert.Equal((ai, ai), (record.setup.Input1, record.setup.Input2));
            Assert.False(record.setup.NeedsWinner);
            // One frame is fewer than the three a step lasts, so each record is still waiting when
            // the next launch replaces it.
            host.RunFrame();
        }
        Assert.Single(PtNewMatch.newMatches);
    }

    [Fact]
    public void TheRecordShowsTheLoadingSceneThenThePitchThenCreatesTheMatchAndSleeps()
    {
        PlainScenes("Loading", "Pitch");
        Assert.True(PtMatch.Start(new MatchSetup
        {
            Team1 = teamA, Team2 = teamB, Input1 = PtInput.inputTypes.keyboard, Ball = "Balls/Ball", Field = "Pitch",
            LoadingScene = "Loading", Minutes = 2.5f, NeedsWinner = true, Difficulty = 3,
        }));
        var record = PtNewMatch.Instance!;
        // Starting only creates the record; no scene changes until frames run.
        Assert.Equal(PtNewMatch.states.init, record.state);

        var seen = new List<(PtNewMatch.states state, string scene)>();
        // Entry i holds what is true after frame i + 1: the loading scene appears in the third
        // frame (index 2) and the pitch in the sixth (index 5).
        for (int frame = 0; frame < 12; frame++)
        {
            host.RunFrame();
            seen.Add((record.state, Scenes.ActiveSceneName));
        }

        // Each step lasts three frames so the loading scene is seen before the pitch replaces it.
        Assert.Equal((PtNewMatch.states.init, ""), seen[1]);
        Assert.Equal((PtNewMatch.states.loadLoadingScreen, "Loading"), seen[2]);
        Assert.Equal((PtNewMatch.states.loadLoadingScreen, "Loading"), seen[4]);
        Assert.Equal((PtNewMatch.states.loadFieldScene, "Pitch"), seen[5]);
        Assert.Equal(PtNewMatch.states.creatingMatch, seen[8].state);
        // Creating the match takes one frame rather than three, so the record sleeps at the very
        // next index.
        Assert.Equal(PtNewMatch.states.sleeping, seen[9].state);
        Assert.Equal(new[] { "Loading", "Pitch" }, loaded);

        var match = PtMatch.Instance!;
        Assert.Equal("Match", match.Name);
        Assert.Equal("Pitch", match.SceneObject.Scene!.Name);
        // Sleeping means switched off but still alive, so the record and its setup outlast the
        // creation of the match.
        Assert.False(record.SceneObject.ActiveSelf);
        Assert.False(record.IsDestroyed);
        Assert.Equal(2.5f, match.duration);
        // A half lasts 30 seconds for each minute of duration: 2.5 × 30 = 75.
        Assert.Equal(75f, match.maxHalfTime);
        Assert.Equal(3, match.difficulty);
        Assert.True(match.needsWinner);
    }

    [Fact]
    public void DurationAndDifficultyFallBackToTheDefaults()
    {
        PlainScenes("Pitch");
        PtMatch.Start(OnPitch("Pitch") with { Minutes = 0 });
        host.RunUntil(() => PtMatch.Instance != null, 20);
        Assert.Equal(PtMatch.defaultDuration, PtMatch.Instance!.duration);
        // The default duration is 4 minutes, hence 4 × 30 = 120 seconds a half.
        Assert.Equal(120, PtMatch.Instance.maxHalfTime);
        Assert.Equal(0, PtMatch.Instance.difficulty);
    }

    /// <summary>
    /// Columns are the record's minutes and difficulty, tournament or friendly, whether settings
    /// exist, then the expected length and level. With settings at 6 minutes and level 1 and the
    /// tournament at level 2, the row (-1, -1, true, true) takes its length from the settings but
    /// its level from the tournament, giving 6 and 2.
    /// </summary>
    [Theory]
    // The record's own values win; 0 is a valid difficulty but no duration.
    [InlineData(2.5f, 3, true, true, 2.5f, 3)]
    [InlineData(0f, 0, true, true, 6f, 0)]
    // A friendly plays at the settings' level, a tournament match at the tournament's.
    [InlineData(-1f, -1, false, true, 6f, 1)]
    [InlineData(-1f, -1, true, true, 6f, 2)]
    // Without match settings: the default length, and level 0 for a friendly.
    [InlineData(0f, -1, false, false, 4f, 0)]
    [InlineData(0f, -1, true, false, 4f, 2)]
    public void TheRecordTheTournamentOrTheSettingsDecideLengthAndDifficulty(float overrideDuration,
        int overrideDifficulty, bool tournament, bool withSettings, float duration, int difficulty)
    {
        if (withSettings)
        {
            var settings = new SceneObject("Match Settings").AddComponent<PtMatchSettings>();
            settings.matchDuration = 6;
            settings.matchDifficulty = 1;
        }
        // Set for friendlies too, so a friendly that wrongly read the tournament's level would
        // show 2.
        PtTournament.tournamentDifficulty = 2;
        var type = tournament ? PtMatch.matchTypes.tournament : PtMatch.matchTypes.friendly;
        var record = new SceneObject("NewMatch").AddComponent<PtNewMatch>();
        record.setup = new MatchSetup
        {
            Kind = tournament ? MatchKind.tournament : MatchKind.friendly, Minutes = overrideDuration,
            Difficulty = overrideDifficulty, NeedsWinner = true,
        };
        // Begins one slot short; the length of 2 checked at the end shows that starting the match
        // makes room for both teams.
        record.teamTemplates = new PtTeam?[1];

        // Hands the record straight to a match, skipping the scenes and the record's own states.
        var match = PtMatch.CreateMatch()!;
        Assert.True(match.StartMatchWithSettings(record));

        Assert.Equal((type, duration, difficulty), (match.matchType, match.duration, match.difficulty));
        Assert.Equal(duration * 30, match.maxHalfTime, 3);
        Assert.True(match.needsWinner);
        Assert.Same(record, match.loadingMatch);
        Assert.Equal(2, record.teamTemplates.Length);
    }

    [Fact]
    public void ASecondLaunchDestroysTheOldRecordBeforeTheNewOneIsFilled()
    {
        PlainScenes("Loading", "PitchA", "PitchB");
        PtMatch.Start(OnPitch("PitchA") with { LoadingScene = "Loading" });
        var first = PtNewMatch.Instance!;
        // After four frames the loading scene is up but the pitch, due in the sixth, is not, so
        // the second launch interrupts the first halfway.
        host.RunFrames(4);

        PtMatch.Start(OnPitch("PitchB") with { Team1 = teamB, Team2 = teamA });
        var second = PtNewMatch.Instance!;
        Assert.NotSame(first, second);
        // The old record is switched off and leaves the list at once, while its destruction is
        // only checked after more frames have run.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(new[] { second }, PtNewMatch.newMatches);

        host.RunUntil(() => PtMatch.Instance != null, 30);
        Assert.True(first.IsDestroyed);
        Assert.Equal("PitchB", Scenes.ActiveSceneName);
        // Had the first record kept running, its pitch would have been loaded as well.
        Assert.DoesNotContain("PitchA", loaded);
    }

    [Fact]
    public void LeavingTheMatchDestroysTheRecordsAndGoesToTheSceneAfterAMatch()
    {
        // Supplies the scene manager, whose matchEndScene and defaultLoadingScene decide where
        // leaving a match leads.
        MatchKit.SpawnPersistentObjects();
        PlainScenes("Pitch");
        PtMatch.Start(OnPitch("Pitch"));
        host.RunUntil(() => PtMatch.Instance != null, 20);

        PtMatch.EndMatchAndLoadNextScene();
        // The record goes within the call itself, before the next scene has loaded.
        Assert.Null(PtNewMatch.Instance);
        host.RunUntil(() => Scenes.ActiveSceneName == PtSceneManager.Instance!.matchEndScene, 300);
        Assert.Equal("MainMenus", Scenes.ActiveSceneName);
        Assert.Contains(PtSceneManager.Instance!.defaultLoadingScene, loaded);
        Assert.Null(PtMatch.Instance);
        Assert.Empty(PtNewMatch.newMatches);

        PtNewMatch.RestartMatch(); // nothing to restart
        host.RunFrames(5);
        Assert.Null(PtMatch.Instance);
    }

    [Fact]
    public void LaunchingCanSilenceTheBackgroundAudio()
    {
        PlainScenes("Pitch");
        new SceneObject("Menu Music").AddComponent<PtPersistentAudio>();
        PtMatch.Start(OnPitch("Pitch") with { KeepAudio = true });
        host.RunFrame();
        Assert.Equal(1, PtPersistentAudio.Count);

        // Launches again without KeepAudio: the music that survived the first launch must now be
        // gone.
        PtMatch.Start(OnPitch("Pitch"));
        host.RunFrame();
        Assert.Equal(0, PtPersistentAudio.Count);
    }

    /// <summary>
    /// The stored angle loses its fraction to become an index, so 1.9 picks camera 1. With three
    /// cameras, 7 and -1 are out of range and fall back to camera 0, as does a preference that was
    /// not stored.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1.9f, 1)]
    [InlineData(2f, 2)]
    [InlineData(7f, 0)]
    [InlineData(-1f, 0)]
    public void TheStoredCameraAnglePicksTheCameraTemplate(float? angle, int expected)
    {
        for (int i = 0; i < 3; i++)
        {
            // The factory runs later and would otherwise see the loop variable's final value,
            // naming each camera "Camera 3".
            int index = i;
            Templates.Register("Cameras/" + i, () =>
            {
                var root = new SceneObject("Camera " + index);
                root.AddComponent<PtMatchCamera>();
                return root;
            });
        }
        Templates.Register("Markers/Out", () => new SceneObject("Out Marker"));
        Templates.Register("Markers/Mouse", () => new SceneObject("Mouse Marker"));
        if (angle != null) Prefs.SetFloat(PtMatchTemplates.cameraAnglePrefKey, angle.Value);

        var obj = new SceneObject("Templates");
        var templates = obj.AddComponent<PtMatchTemplates>();
        templates.matchCamera = new[] { 0, 1, 2 }.Select(i => Templates.Load<PtMatchCamera>("Cameras/" + i)).ToArray();
        templates.markerOut = Templates.Load("Markers/Out");
        templates.markerMouse = Templates.Load("Markers/Mouse");
        templates.markerMouseRotateSpeed = 45;
        PtMatchTemplates.SpawnObjects(templates);

        // The "(Clone)" suffix shows that an instance was spawned from the chosen template.
        Assert.Equal("Camera " + expected + "(Clone)", PtMatchCamera.Instance!.Name);
        var markers = PtMarkersManager.Instance!;
        Assert.Equal("Markers Manager", markers.Name);
        Assert.False(markers.markerBallOut!.ActiveSelf);
        Assert.False(markers.markerMouse!.ActiveSelf);
        Assert.Same(markers.Transform, markers.markerMouse.Transform.Parent);
        Assert.Equal(45, markers.markerMouseRotateSpeed);

        // A camera that already exists is kept.
        PtMatchTemplates.SpawnObjects(templates);
        Assert.Single(Engine.FindObjectsOfType<PtMatchCamera>());
    }
}
