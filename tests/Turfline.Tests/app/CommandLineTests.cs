/*
 * Drives CommandLine from argument words to exit code, inside the test process. Run hands over the
 * words, a delegate in place of the real window, and two writers for standard output and standard
 * error; a test then reads the exit code, the printed text and the statics that the run left
 * behind (GameTime, Scenes, Prefs, Overlay). Headless runs really step the game and keep
 * preferences in a temporary folder. Because those statics outlive a run, tests that compare runs
 * call StaticState.ResetAll between them, so that what carries over comes from the preference
 * file.
 */
using System.CommandLine;
using Turfline.Platform;

namespace Turfline.Tests.App;

public sealed class CommandLineTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder name and no
    /// preference file is inherited from another. Nothing here creates the folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "turfline-cli-" + Path.GetRandomFileName());
    /// <summary>
    /// Both writers gather text over all the runs of one test, so a Contains after a second run
    /// also sees what the first one printed.
    /// </summary>
    readonly StringWriter output = new(), errors = new();
    int windowRuns;

    string PrefsFile => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// The delegate opens nothing: it counts the call and returns 0, which lets a test tell a
    /// windowed run from a headless one.
    /// </summary>
    int Run(params string[] args) => CommandLine.Run(args, _ => { windowRuns++; return 0; }, output, errors);

    /// <summary>
    /// The statics are reset before the folder goes. The existence check is needed because tests
    /// that only parse never make the folder, and Delete throws on a missing directory.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Each row is one whole command line. Some lack a value or have one that does not parse:
    /// 99999999999 is above the int limit of 2147483647, and "--frames --headless" must not take
    /// the next option as its number. Others are options that are accepted elsewhere but refused
    /// together, such as --demo with --spectate, or refused alone, such as --test-match without
    /// --pitch.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "--headless")]
    [InlineData("--seed")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--screenshot")]
    [InlineData("--prefs", "")]
    [InlineData("--perf-report")]
    [InlineData("--perf-report", "--headless")]
    [InlineData("--headless", "--screenshot", "/tmp/x.png")]
    [InlineData("--headless", "stray")]
    [InlineData("nosuchcommand")]
    [InlineData("--pitch")]
    [InlineData("--pitch", "purple")]
    [InlineData("--pitch", "green", "--spectate")]
    [InlineData("--demo", "--spectate")]
    [InlineData("--test-match")]
    [InlineData("--record-audio")]
    public void BadArgumentsPrintUsageToStandardErrorAndExitWithTwo(params string[] args)
    {
        Assert.Equal(2, Run(args));
        Assert.Contains("Usage:", errors.ToString());
        Assert.Equal("", output.ToString());
        // Refusal has to come before any work: no window was asked for and no frame was stepped.
        Assert.Equal(0, windowRuns);
        Assert.Equal(0, GameTime.FrameCount);
    }

    [Fact]
    public void ValidOptionsAreParsed()
    {
        // The parser's own error is the assertion's message, so a failure says which word was
        // refused. The row also covers a path with a space and a negative seed, which starts with
        // a dash yet is a value.
        Assert.True(CommandLine.TryParse(
            ["--frames", "120", "--screenshot", "/tmp/a b.png", "--seed", "-42", "--prefs", "p.json"], out var o, out var error), error);
        Assert.False(o.headless);
        Assert.Equal(120, o.frames);
        Assert.Equal("/tmp/a b.png", o.screenshotPath);
        Assert.Equal(-42, o.seed);
        Assert.Equal("p.json", o.prefsPath);

        // With no words the optional values stay null, so "not given" can be told from a given 0;
        // the seed of 0 further down must come back as 0.
        Assert.True(CommandLine.TryParse([], out var none, out _));
        Assert.False(none.headless);
        Assert.Null(none.frames);
        Assert.Null(none.seed);
        Assert.Null(none.screenshotPath);
        Assert.Null(none.prefsPath);

        Assert.True(CommandLine.TryParse(["--headless", "--frames", "1", "--seed", "0"], out var headless, out _));
        Assert.True(headless.headless);
        Assert.Equal(1, headless.frames);
        Assert.Equal(0, headless.seed);

        // The colour is matched without regard to case and stored in lower case.
        Assert.True(CommandLine.TryParse(["--pitch", "Red"], out var pitch, out _));
        Assert.Equal("red", pitch.pitch);
        Assert.False(pitch.debug);

        Assert.True(CommandLine.TryParse(["--debug", "--spectate"], out var debug, out _));
        Assert.True(debug.debug);
        Assert.True(debug.spectate);
    }

    [Fact]
    public void APitchOpensWithABallAndNoMatch()
    {
        Assert.Equal(0, Run("--headless", "--pitch", "blue", "--frames", "30", "--prefs", PrefsFile));
        Assert.Equal("blue", Scenes.ActiveSceneName);
        Assert.NotNull(PtBall.Instance);
        Assert.Null(PtMatch.Instance);
    }

    [Fact]
    public void APitchWithATestMatchStartsOneOfItsOwn()
    {
        // 120 frames leave the match time to get past loading its players. The state check
        // compares the enum's order, so any later state passes and the test does not depend on
        // exact timing.
        Assert.Equal(0, Run("--headless", "--pitch", "red", "--test-match", "--frames", "120", "--prefs", PrefsFile));
        Assert.Equal(PitchScene.TestSceneName("red"), Scenes.ActiveSceneName);
        Assert.NotNull(PtMatch.Instance);
        Assert.True(PtMatch.Instance.state > PtMatch.states.loadingPlayers, $"the match is in {PtMatch.Instance.state}");
        Assert.True(PtDebugMatch.Instance!.overlayVisible);
    }

    [Fact]
    public void HelpGoesToStandardOutputAndWindowedRunsGoToTheWindow()
    {
        Assert.Equal(0, Run("--help"));
        Assert.Contains("--headless", output.ToString());
        Assert.Equal(0, windowRuns);

        // Without --headless the run goes to the window delegate, whose 0 becomes the exit code.
        Assert.Equal(0, Run("--frames", "3"));
        Assert.Equal(1, windowRuns);
    }

    /// <summary>A sub-command in a file of its own, as a new tool would be.</summary>
    sealed class TableCommand : ToolCommand
    {
        /// <summary>
        /// The run leaves its results in these fields for the test to read; throws is set by the
        /// test to choose the failing path.
        /// </summary>
        public string? group;
        public bool cleanedUp, throws;
        readonly Option<string?> groupOption = Text("--group", "ID", "the group to show");

        public override string Name => "table";
        public override string Usage => "usage: turfline table [--group ID]";
        public override string Listing => "  table [--group ID]  show a group's table";
        protected override IEnumerable<Option> Define() => [groupOption];

        protected override int Execute(ParseResult parsed, ToolRun run)
        {
            // Registered before anything can throw, so the clean-up is in place for the failing
            // run too.
            run.OnExit(() => cleanedUp = true);
            group = parsed.GetValue(groupOption);
            if (throws) throw new InvalidOperationException("the table broke");
            // 7 differs from the 0, 1 and 2 that the program's own runs return in these tests, so
            // seeing it proves that the command's result is passed through unchanged.
            return 7;
        }
    }

    [Fact]
    public void ARegisteredCommandRunsWithItsWordsPrintsItsHelpAndIsCleanedUpAfter()
    {
        var table = new TableCommand();
        // The list of commands is shared by the whole process. The finally below takes this one
        // out even after a failed assertion, so its name does not stay in the usage text for later
        // tests.
        CommandLine.Register(table);
        try
        {
            Assert.Contains("table [--group ID]", CommandLine.Usage);
            Assert.Equal(7, Run("table", "--group", "A"));
            Assert.Equal(("A", true), (table.group, table.cleanedUp));
            Assert.Equal(0, windowRuns);

            Assert.Equal(0, Run("table", "--help"));
            Assert.Contains("usage: turfline table [--group ID]", output.ToString());
            Assert.Contains("--group ID", output.ToString());
            Assert.Contains("the group to show", output.ToString());

            // Bad words for a sub-command end as they do for the main program: exit 2 and an error
            // that names the option.
            Assert.Equal(2, Run("table", "--group"));
            Assert.Contains("error: --group needs a value", errors.ToString());
            Assert.Equal(2, Run("table", "--rows", "3"));
            Assert.Contains("error: unknown option '--rows'", errors.ToString());

            table.throws = true;
            // The first run already set the flag, so it is cleared to make the next check speak
            // for the failing run alone. The exception itself must reach the caller and not be
            // turned into an exit code.
            table.cleanedUp = false;
            Assert.Throws<InvalidOperationException>(() => Run("table"));
            Assert.True(table.cleanedUp, "a run that throws is cleaned up too");
        }
        finally
        {
            CommandLine.Unregister("table");
        }
    }

    [Fact]
    public void HeadlessRecordsTheSoundItPlaysAndSaysSoWhenItCannot()
    {
        var wav = Path.Combine(Path.GetDirectoryName(PrefsFile)!, "sound.wav");
        Assert.Equal(0, Run("--headless", "--demo", "--frames", "90", "--prefs", PrefsFile, "--record-audio", wav));
        var recording = Turfline.Tests.Platform.Wav.Read(File.ReadAllBytes(wav));
        // 72000 sound frames over 90 game frames is 800 for each, which is 48000 a second at 60
        // game frames a second. The peak check then rules out a file of the right length that
        // holds silence.
        Assert.Equal(72000, recording.frames);
        Assert.True(recording.Peak() > 0.01f, "the demo's crowd and whistle were not recorded");

        StaticState.ResetAll();
        var folder = Path.GetDirectoryName(PrefsFile)!;
        // The path given for the sound is an existing folder, which cannot be opened as a file.
        // The run must end with 1 and a log line.
        Assert.Equal(1, Run("--headless", "--demo", "--frames", "1", "--prefs", PrefsFile, "--record-audio", folder));
        Assert.Contains(log, l => l.StartsWith("The sound could not be recorded to", StringComparison.Ordinal));
    }

    [Fact]
    public void HeadlessRunsTheBootSceneForTheGivenFrames()
    {
        Assert.Equal(0, Run("--headless", "--demo", "--frames", "1", "--prefs", PrefsFile));
        Assert.Equal(1, GameTime.FrameCount);
        Assert.Equal(GameBoot.FirstScene, Scenes.ActiveSceneName);
        // The overlay size after a single frame is the measure for the 90-frame run: if items were
        // never cleared, the later count would be many times larger.
        int overlayOfOneFrame = Overlay.Items.Count;

        StaticState.ResetAll();
        Assert.Equal(0, Run("--headless", "--demo", "--frames", "90", "--prefs", PrefsFile));
        Assert.Equal(90, GameTime.FrameCount);
        Assert.Equal(GameBoot.FirstScene, Scenes.ActiveSceneName);
        Assert.IsType<JsonFilePreferenceStore>(Prefs.Current);
        // Each frame's overlay replaces the last one instead of piling up.
        Assert.Equal(overlayOfOneFrame, Overlay.Items.Count);
        Assert.DoesNotContain(log, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void SettingsChangedInOneRunAreThereInTheNext()
    {
        // First run: up to the menu, then coins (saved at once) and a camera angle and volume
        // (saved only when the program closes).
        GameBoot.Configure(new LaunchOptions { headless = true, prefsPath = PrefsFile });
        Assert.True(GameBoot.Start());
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "MainMenus", 60 * 10));
        // A volume or angle is still unsaved at this point, while the coins are already in the
        // file; Shutdown below has to write the rest.
        PtSettings.AddPlayerCash(250);
        PtSettings.cameraAngle = 1;
        PtSettings.SetVolume(0.25f);
        host.RunFrames(3);
        GameBoot.Shutdown();

        // Wipes the settings held in memory, so the second run can know them only from the file.
        StaticState.ResetAll();
        Assert.Equal(0, Run("--headless", "--frames", "300", "--prefs", PrefsFile));

        Assert.Equal("MainMenus", Scenes.ActiveSceneName);
        // 750 is the 250 added above on top of the 500 that was there before.
        Assert.Equal(750f, PtSettings.playerCash);
        Assert.Equal(1f, PtSettings.cameraAngle);
        Assert.Equal(0.25f, PtSettings.volume);
        // The second run wrote them back on closing.
        var file = new JsonFilePreferenceStore(PrefsFile);
        Assert.Equal(750f, file.GetFloat("playerCash"));
        Assert.Equal(0.25f, file.GetFloat("volume"));
        Assert.Equal(PtInput.inputTypes.mouseOrKeyboard, (PtInput.inputTypes)file.GetInt("pinput0"));
    }

    [Fact]
    public void HeadlessWithoutAFrameLimitRunsUntilTheGameQuits()
    {
        // The key is set before the run because Run does not return until the game ends. With no
        // --frames the quit is what stops the loop, here after its first frame.
        Input.Scripted.keys[(int)Key.Escape] = true;
        Assert.Equal(0, Run("--headless", "--demo", "--prefs", PrefsFile));
        Assert.Equal(1, GameTime.FrameCount);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void TheSeedDecidesTheGame()
    {
        // Plays 30 frames from a clean world and joins the players' positions into one string, so
        // two games can be compared whole. The reset matters: without it the second game would
        // start from what the first left.
        string Positions(int seed)
        {
            StaticState.ResetAll();
            Assert.Equal(0, Run("--headless", "--demo", "--frames", "30", "--seed", seed.ToString(), "--prefs", PrefsFile));
            return string.Join(";", Engine.FindObjectsOfType<DemoPlayer>().Select(p => p.Transform.Position.ToString()));
        }

        // Equal seeds must repeat the game exactly; the second check shows that the seed has an
        // effect, since a game that ignored it would pass the first.
        Assert.Equal(Positions(5), Positions(5));
        Assert.NotEqual(Positions(5), Positions(6));
    }
}
