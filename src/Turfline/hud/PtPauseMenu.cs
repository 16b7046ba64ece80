/*
 * Stops the game clock through GameTime.TimeScale while the menu is open, and builds the controls
 * help text. Show sets the scale to 0; HideImmediate and OnDestroyMenu set it back to 1. The
 * widgets hold no state of their own: UpdateControls copies PtSettings into them, and the On...
 * handlers write changes back. Quit and restart go through a message box whose Yes callback does
 * the work. The help path is static and needs no open menu: ShowHelpPopup joins HelpText, fixed
 * text per input type, with BindingsText, which lists the bindings of the people PeopleInputs
 * returns.
 */
using System.Globalization;
using System.Text;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// The pause menu: volume, mini-map, accelerometer calibration, controls help, restart and quit.
/// The game clock stands still from the moment it opens until it has slid out again.
/// </summary>
public class PtPauseMenu : PtBaseMenu
{
    public const string quitText = "Do you want to QUIT?";
    public const string quitTournamentText = "YOU WILL LOSE THE TOURNAMENT MATCH IF YOU QUIT.\n\nQUIT?";
    public const string restartText = "RESTART MATCH?";

    public ScrollRect? scrollView;
    public Slider? volumeSlider;
    public Text? volumeValue;
    public Button? calibrateButton;
    public Toggle? miniMapToggle;
    /// <summary>
    /// False until the first Show, which therefore does the full setup in UpdateControls. Later
    /// openings refresh the values but leave the scroll position and the calibrate button as they
    /// were.
    /// </summary>
    public bool didShowOnce;

    protected internal override void Start()
    {
        base.Start();
        UpdateControls(true);
        scrollView?.ResetPosition();
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        // A menu that is already open or sliding in ignores a second call, so the adverts are not
        // triggered twice. One that is sliding out passes this test, and the clock is stopped
        // again.
        if (state is states.comingIn or states.visibleAndIdle) return;
        base.Show(fromDirection, snap);
        GameTime.TimeScale = 0f;
        UpdateControls(!didShowOnce);
        didShowOnce = true;
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed) ads.HideBannerAd();
        ViewAdvertisment.instance?.DisplayAd();
    }

    public override void HideImmediate()
    {
        base.HideImmediate();
        GameTime.TimeScale = 1f;
        // A manager reference can be non-null and yet destroyed, hence both tests. With no match
        // at all the pattern below does not match either, so the banner comes back.
        var ads = AdsManager.Instance;
        // No advert of any kind over an online match.
        if (ads != null && !ads.IsDestroyed && PtMatch.Instance is not { setup.Online: true }) ads.ShowBannerAd();
    }

    /// <summary>
    /// The time scale is global and outlives this menu. Without the reset, a menu destroyed while
    /// open would leave the clock at 0 for whatever runs next.
    /// </summary>
    protected override void OnDestroyMenu() => GameTime.TimeScale = 1f;

    /// <summary>
    /// Copies the settings into the widgets, skipping any that are not assigned. Passing true also
    /// decides whether the calibrate button shows and scrolls back to the start; OnVolume passes
    /// false so that the list does not jump while the slider is dragged.
    /// </summary>
    public void UpdateControls(bool initialise)
    {
        if (initialise && calibrateButton != null)
            calibrateButton.SceneObject.SetActive(AnyPersonUses(PtInput.inputTypes.accelerometer));
        // Set without notifying, because this method also runs from OnVolume and a change event
        // here could call back into it.
        if (volumeSlider != null) volumeSlider.SetValueWithoutNotify(PtSettings.volume);
        // The cast cuts off the fraction rather than rounding, so a volume of 0.759 reads 75.
        if (volumeValue != null)
            volumeValue.text = ((int)(PtSettings.volume * 100f)).ToString(CultureInfo.InvariantCulture);
        if (miniMapToggle != null)
        {
            var hud = PtHud.Instance;
            // The toggle is hidden only when a HUD exists and has no mini-map; with no HUD to ask,
            // it stays available.
            bool hasMiniMap = hud == null || hud.miniMap != null;
            miniMapToggle.SceneObject.SetActive(hasMiniMap);
            if (hasMiniMap) miniMapToggle.SetIsOnWithoutNotify(PtSettings.showMiniMap);
        }
        if (initialise) scrollView?.ResetPosition();
    }

    static bool AnyPersonUses(PtInput.inputTypes type)
    {
        var m = PtMatch.Instance;
        if (m == null) return false;
        for (int i = 0; i < m.teams.Length; i++)
        {
            var team = m.teams[i];
            if (team != null && team.IsUserControlled && team.InputType == type) return true;
        }
        return false;
    }

    public void OnVolume()
    {
        if (volumeSlider == null) return;
        PtSettings.SetVolume(volumeSlider.Value);
        // Reads the setting back, so the slider and the number show what PtSettings now holds
        // rather than the raw slider value.
        UpdateControls(false);
    }

    public void OnMiniMap()
    {
        if (miniMapToggle != null) PtSettings.showMiniMap = miniMapToggle.IsOn;
    }

    public void OnCalibrate() => PtMatchInputManager.CalibrateAccelerometer(true);

    public void OnHelp() => ShowHelpPopup();

    public void OnQuit()
    {
        var m = PtMatch.Instance;
        // The forfeit warning appears only for an unfinished tournament match with a person in it;
        // otherwise the plain question is asked. The box is told not to pause, as Show has already
        // stopped the clock.
        bool warn = m != null && m.matchType == PtMatch.matchTypes.tournament && !m.isDone && m.HasPerson;
        PtMsgBox.ShowMsgBox(warn ? quitTournamentText : quitText, "Quit", "Yes", OnQuitYes, callbackCancel: null, leftAlignText: false,
            pauseGame: false);
    }

    /// <summary>Leaves the match; a tournament match that is not over is lost by the person's side.</summary>
    public void OnQuitYes()
    {
        var m = PtMatch.Instance;
        if (m == null) return;
        if (m.matchType == PtMatch.matchTypes.tournament && !m.isDone && m.leftTeam != null && m.rightTeam != null)
        {
            // The left team is tested first, so its id is passed whenever it is user controlled,
            // even if the right team is too.
            string forfeitTeam = m.leftTeam.IsUserControlled ? m.leftTeam.id
                : m.rightTeam.IsUserControlled ? m.rightTeam.id : "";
            PtTournament.EndMatch(m.leftTeam.id, m.leftTeam.score, m.rightTeam.id, m.rightTeam.score, forfeitTeam, true, true);
        }
        // Comes after EndMatch, which needs the teams' ids and scores while the match is still at
        // hand.
        PtMatch.EndMatchAndLoadNextScene();
    }

    public void OnRestart() => PtMsgBox.ShowMsgBox(restartText, "Restart", "Yes", OnRestartYes, callbackCancel: null, leftAlignText: false,
        pauseGame: false);

    public void OnRestartYes() => PtNewMatch.RestartMatch();

    /// <summary>The controls of every input the platform allows; it pauses the game only while the clock runs.</summary>
    public static void ShowHelpPopup()
    {
        PtSettings.didShowControls = true;
        // May be null when there is no settings instance; HelpText then returns only its intro and
        // BindingsText adds nothing.
        var allowed = PtSettings.Instance?.GetPlatformInputTypes();
        PtMsgBox.ShowMsgBox(HelpText(allowed) + BindingsText(PeopleInputs(), allowed), "CONTROLS", "OK", callbackOk: null,
            callbackCancel: null, leftAlignText: true, GameTime.TimeScale > 0f);
    }

    /// <summary>The input type of each person playing: the match's people, else the people the menus are set up for.</summary>
    public static PtInput.inputTypes[] PeopleInputs()
    {
        var m = PtMatch.Instance;
        if (m != null && !m.IsDestroyed)
        {
            // The list is indexed by userControlIndex, not by team order, so that entry p belongs
            // to person p. Gaps are filled with invalid: if the only person has index 1 and plays
            // by touch, the result is { invalid, touch }.
            var types = new List<PtInput.inputTypes>(2);
            foreach (var team in m.teams)
                if (team != null && team.IsUserControlled && team.userControlIndex < PtBindings.persons)
                {
                    while (types.Count <= team.userControlIndex) types.Add(PtInput.inputTypes.invalid);
                    types[team.userControlIndex] = team.InputType;
                }
            if (types.Count > 0) return types.ToArray();
        }
        // Reached with no live match or no person in it. The clamp gives at least one entry, so a
        // selected count of 0 still describes the first person.
        int n = Math.Clamp(PtSettings.selectedNumPlayers, 1, PtBindings.persons);
        var chosen = new PtInput.inputTypes[n];
        for (int i = 0; i < n; i++) chosen[i] = PtSettings.GetPlayerInput(i);
        return chosen;
    }

    static bool ReadsKeyboard(PtInput.inputTypes t) => t is PtInput.inputTypes.keyboard or PtInput.inputTypes.mouseOrKeyboard;
    static bool IsGamepad(PtInput.inputTypes t) =>
        t is PtInput.inputTypes.gamepad or PtInput.inputTypes.gamepad1 or PtInput.inputTypes.gamepad2;

    /// <summary>
    /// Each person's own keys and buttons on every device the platform allows: their keyboard
    /// half (with the other half too when they have the keyboard alone) and their gamepad.
    /// </summary>
    public static string BindingsText(IReadOnlyList<PtInput.inputTypes> people, PtInput.inputTypes[]? allowed)
    {
        // Gives no text when there are no people or when the platform allows neither keyboard nor
        // gamepad, such as touch alone, so the heading never stands over an empty list.
        if (allowed == null || people.Count == 0) return "";
        bool keyboard = Array.Exists(allowed, ReadsKeyboard);
        bool gamepad = Array.Exists(allowed, IsGamepad);
        if (!keyboard && !gamepad) return "";
        int keyboardPeople = 0;
        foreach (var t in people) if (ReadsKeyboard(t)) keyboardPeople++;
        // Counts who actually plays on the keyboard, not whether it is allowed. Two keyboard
        // players must each see only their own half; with one or none, both halves are listed.
        bool shared = keyboardPeople > 1;

        var sb = new StringBuilder("YOUR CONTROLS:\n\n");
        for (int p = 0; p < people.Count; p++)
        {
            var type = people[p];
            string who = "P" + (p + 1).ToString(CultureInfo.InvariantCulture);
            if (keyboard)
            {
                sb.Append(who).Append(shared ? " KEYBOARD (SHARED, YOUR HALF)" : " KEYBOARD").Append(ReadsKeyboard(type) ? ", IN USE:\n" : ":\n");
                // The other person's index, or -1 for none. Unshared, 1 - p turns 0 into 1 and 1
                // into 0, so P1 reads "own key OR P2's key". Keys and the movement line leave out
                // the second part when it is negative.
                int other = shared ? -1 : 1 - p;
                Line(sb, Keys(p, other, PtBindings.actions.pass), " = PASS, CHANGE PLAYER.");
                Line(sb, Keys(p, other, PtBindings.actions.shoot), " = SHOOT, TACKLE.");
                Line(sb, "HOLD DOWN " + Keys(p, other, PtBindings.actions.sprint), " = SPRINT.");
                Line(sb, Move(p) + (other >= 0 ? " OR " + Move(other) : ""), " = MOVE PLAYER.");
                // Passes -1 even when the keyboard is not shared, so only the person's own pause
                // key is listed.
                Line(sb, Keys(p, -1, PtBindings.actions.pause), " = PAUSE.");
                sb.Append('\n');
            }
            if (gamepad)
            {
                sb.Append(who).Append(" GAMEPAD").Append(IsGamepad(type) ? ", IN USE:\n" : ":\n");
                Line(sb, Pad(p, PtBindings.actions.pass), " = PASS, CHANGE PLAYER.");
                Line(sb, Pad(p, PtBindings.actions.shoot), " = SHOOT, TACKLE.");
                Line(sb, "HOLD DOWN " + Pad(p, PtBindings.actions.sprint), " = SPRINT.");
                Line(sb, "LEFT STICK OR " + PadMove(p), " = MOVE PLAYER.");
                Line(sb, Pad(p, PtBindings.actions.pause), " = PAUSE.");
                sb.Append('\n');
            }
        }
        return sb.ToString();

        static void Line(StringBuilder sb, string keys, string what) => sb.Append(keys).Append(what).Append('\n');
        static string Keys(int p, int other, PtBindings.actions a) =>
            PtBindings.Describe(p, PtBindings.devices.keyboard, a) + (other >= 0 ? " OR " + PtBindings.Describe(other, PtBindings.devices.keyboard, a) : "");
        static string Pad(int p, PtBindings.actions a) => PtBindings.Describe(p, PtBindings.devices.gamepad, a);
        static string Move(int p) => PtBindings.DescribeMove(p, PtBindings.devices.keyboard);
        static string PadMove(int p) => PtBindings.DescribeMove(p, PtBindings.devices.gamepad);
    }

    public const string helpIntro = "YOU CAN CHANGE THE CONTROLS IN THE OPTIONS MENU.\n\n";

    /// <summary>The controls help for a platform's input types, in list order.</summary>
    public static string HelpText(PtInput.inputTypes[]? types)
    {
        var sb = new StringBuilder(helpIntro);
        if (types == null) return sb.ToString();
        bool gamepad = false;
        foreach (var type in types)
        {
            switch (type)
            {
                case PtInput.inputTypes.mouse:
                    sb.Append("MOUSE:\nLEFT CLICK = PASS, CHANGE PLAYER.\nRIGHT CLICK = SHOOT, TACKLE.\nHOLD DOWN MIDDLE BUTTON = SPRINT.\nPLAYERS RUN/KICK TOWARDS THE LOCATION OF THE BLUE CURSOR ON THE GROUND (LOCATED BENEATH THE MOUSE CURSOR).\n\n");
                    break;
                case PtInput.inputTypes.keyboard:
                    sb.Append("KEYBOARD:\nLEFT CTRL = PASS, CHANGE PLAYER.\nLEFT ALT = SHOOT, TACKLE.\nHOLD DOWN LEFT SHIFT = SPRINT.\nARROWS = MOVE PLAYER.\n\n");
                    break;
                case PtInput.inputTypes.accelerometer:
                    sb.Append("ACCELEROMETER:\nBUTTON 1 = PASS, CHANGE PLAYER.\nBUTTON 2 = SHOOT, TACKLE.\nHOLD DOWN BUTTON 3 = SPRINT.\nACCELEROMETER = MOVE PLAYER.\n\n");
                    break;
                case PtInput.inputTypes.touch:
                    sb.Append("TOUCH:\nBUTTON 1 = PASS, CHANGE PLAYER.\nBUTTON 2 = SHOOT, TACKLE.\nHOLD DOWN BUTTON 3 = SPRINT.\nDPAD = MOVE PLAYER.\n\n");
                    break;
                case PtInput.inputTypes.gamepad:
                case PtInput.inputTypes.gamepad1:
                case PtInput.inputTypes.gamepad2:
                    // The three gamepad types share one block, so { gamepad1, gamepad2 } prints it
                    // once. This break leaves only the switch, and the loop goes on to the next
                    // type.
                    if (gamepad) break;
                    gamepad = true;
                    sb.Append("GAMEPAD:\nBUTTON 1 = PASS, CHANGE PLAYER.\nBUTTON 2 = SHOOT, TACKLE.\nHOLD DOWN BUTTON 3 = SPRINT.\nTHUMB STICK = MOVE PLAYER.\n\n");
                    break;
            }
        }
        return sb.ToString();
    }
}
