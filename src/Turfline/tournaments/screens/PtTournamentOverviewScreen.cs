/*
 * Shows where the running tournament stands and leads on from there. Show has the engine resolve
 * the computer fixtures first and then calls UpdateControls, which redraws the screen from
 * PtTournament's static state as either the next fixture or the final result. OnNext slides the
 * screen out and starts the match after a delay, while OnSimulate resolves the fixture on the spot
 * and redraws. The static instance gives other code access to the screen, and WorldCup tells it
 * whether World-Cup rules apply.
 */
using System.Runtime.CompilerServices;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tournaments.Screens;

/// <summary>
/// The home screen of the running tournament: the next fixture (or the final result), the way
/// to the fixture list, table and brackets, "Next" to play and "New" to give the tournament up.
/// Showing it first resolves every computer fixture up to the next one a person plays.
/// </summary>
public sealed class PtTournamentOverviewScreen : PtBaseMenu
{
    public Button? nextButton;
    public Text? heading;
    public Button? logButton, treeButton, groupsButton, knockoutButton;
    public SceneObject? nextMatchInfo;
    public Text? nextMatchHeading;
    public Image? leftTeamIcon, rightTeamIcon;
    public Text? leftTeamName, rightTeamName;
    public SceneObject? finalResultsInfo;
    public Image? winTeamIcon, loseTeamIcon;
    public Text? winTeamScore, loseTeamScore;
    /// <summary>Player figures of the left and right side, in the order of <see cref="figureTeams"/>.</summary>
    public SceneObject?[] playerModel1 = new SceneObject?[8], playerModel2 = new SceneObject?[8];

    /// <summary>Names under the final result's logos, and the line saying where the tournament stands.</summary>
    public Text? winTeamName, loseTeamName, progressText;
    /// <summary>Resolves a person's fixture by the computer's rules instead of playing it.</summary>
    public Button? simulateButton;
    /// <summary>
    /// Where OnBack leads. Without a team-select screen it falls back to the main menu.
    /// </summary>
    public PtBaseMenu? mainMenu, teamSelectScreen;
    /// <summary>The buttons to the other screens, centred in one row in this order whichever of them show.</summary>
    public Button?[] buttonRow = Array.Empty<Button?>();
    /// <summary>
    /// Distance from one button's centre to the next, not the gap between their edges.
    /// </summary>
    public float buttonRowSpacing = 320f;

    /// <summary>
    /// The position of a name here is the index into both playerModel arrays, so the three must be
    /// kept in the same order. Names are matched exactly, including capitals.
    /// </summary>
    public static readonly string[] figureTeams = { "Argentina", "Portugal", "France", "Germany", "Spain", "Denmark", "Brazil", "Italy" };

    public static PtTournamentOverviewScreen? instance;
    public static PtTournamentOverviewScreen? Instance => instance;

    /// <summary>
    /// True from pressing "Next" until the screen is shown again or the start fails, so a second
    /// press during the slide can't launch the match twice.
    /// </summary>
    bool launching;

    protected override void OnAwake() => instance = this;

    protected override void OnDestroyMenu()
    {
        // Cleared only if it still refers to this screen, so that destroying an old one doesn't
        // wipe out a newer one's registration.
        if (instance == this) instance = null;
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        if (state is states.comingIn or states.visibleAndIdle) return;
        base.Show(fromDirection, snap);
        launching = false;
        PtSettings.selectedTournamentId = PtTournament.tournamentId;
        // No team or one team of a person counts as one player; two or more count as two.
        PtSettings.selectedNumPlayers = HumanTeamCount() < 2 ? 1 : 2;
        // Has to run before UpdateControls, or the screen would show a computer fixture as the
        // next match. If it fails, a message appears and the screen is still drawn with the state
        // reached.
        if (!PtTournament.EndAiMatches(true))
            PtMsgBox.ShowMsgBox("FAILED TO END THE AI MATCHES. PLEASE TRY STARTING A NEW TOURNAMENT.", "Failed", "OK", callbackOk: null,
                callbackCancel: null, leftAlignText: false, pauseGame: false);
        UpdateControls(true);
    }

    static int HumanTeamCount()
    {
        int n = 0;
        // Empty slots aren't counted, and a missing array counts as no teams.
        foreach (var id in PtTournament.tournamentPlayerTeams ?? Array.Empty<string?>())
            if (!string.IsNullOrEmpty(id)) n++;
        return n;
    }

    /// <summary>
    /// Can be called again at any time while the screen is up. With updateLogos false the logos
    /// stay as they are and everything else is refreshed.
    /// </summary>
    public void UpdateControls(bool updateLogos)
    {
        // No active tournament is treated like a finished one, so "Next" and "Simulate" disappear
        // and the result panel shows.
        bool done = PtTournament.IsTournamentDone || !PtTournament.IsTournamentActive;
        SetShown(nextButton, !done);
        SetShown(simulateButton, !done);

        var settings = PtTournament.activeSettings;
        if (heading != null)
            heading.text = string.IsNullOrEmpty(settings?.displayName) ? "TOURNAMENT OVERVIEW" : settings!.displayName.ToUpperInvariant();

        var resources = PtMenuResources.instance;
        if (!done)
        {
            var info = PtTournament.GetMatchInfo(-1);
            if (nextMatchHeading != null) nextMatchHeading.text = PtTournament.IsFinalMatch ? "FINAL MATCH" : "NEXT MATCH";
            if (updateLogos && resources != null)
            {
                SetLogo(leftTeamIcon, resources.GetBigTeamLogo(info?.teamId[0]));
                SetLogo(rightTeamIcon, resources.GetBigTeamLogo(info?.teamId[1]));
            }
            // All figures go off first, because those of the previous fixture would otherwise stay
            // beside the new ones.
            foreach (var f in playerModel1) f?.SetActive(false);
            foreach (var f in playerModel2) f?.SetActive(false);
            if (leftTeamName != null) leftTeamName.text = SideName(info, 0);
            if (rightTeamName != null) rightTeamName.text = SideName(info, 1);
            ShowFigure(playerModel1, info?.teamName[0]);
            ShowFigure(playerModel2, info?.teamName[1]);
        }
        else
        {
            if (updateLogos && resources != null)
            {
                SetLogo(winTeamIcon, resources.GetBigTeamLogo(PtTournament.WinTeamId));
                SetLogo(loseTeamIcon, resources.GetBigTeamLogo(PtTournament.LoseTeamId));
            }
            if (winTeamScore != null) winTeamScore.text = ScoreText(PtTournament.WinTeamScore);
            if (loseTeamScore != null) loseTeamScore.text = ScoreText(PtTournament.LoseTeamScore);
            if (winTeamName != null) winTeamName.text = TeamName(PtTournament.WinTeamId);
            if (loseTeamName != null) loseTeamName.text = TeamName(PtTournament.LoseTeamId);
        }
        if (progressText != null) progressText.text = Progress(done);

        // Exactly one of the two panels is on, as both follow the same flag.
        nextMatchInfo?.SetActive(!done);
        finalResultsInfo?.SetActive(done);
        // The table belongs to a league and the tree to a cup. A custom tournament without
        // World-Cup rules gets none of the four buttons.
        var type = PtTournament.tournamentType;
        SetShown(logButton, type == PtTournament.tournamentTypes.logTournament);
        SetShown(treeButton, type == PtTournament.tournamentTypes.singleElimination);
        var worldCup = WorldCup;
        SetShown(groupsButton, worldCup != null);
        // The bracket opens with the knockout stage and stays open once the World Cup is done;
        // before that only the groups are offered.
        SetShown(knockoutButton, worldCup != null &&
            (worldCup.IsKnockoutStageState(worldCup.State) || worldCup.State == WorldCupState.Done));
        // Must come after all the buttons have been switched on or off, since it spaces out only
        // those that are on.
        LayOutButtonRow();
    }

    void LayOutButtonRow()
    {
        int shown = 0;
        foreach (var b in buttonRow)
            if (b != null && b.SceneObject.ActiveSelf) shown++;
        // Centres the row on 0: with the default spacing, three buttons stand at -320, 0 and 320,
        // and two at -160 and 160.
        float x = -(shown - 1) * 0.5f * buttonRowSpacing;
        foreach (var b in buttonRow)
        {
            if (b == null || !b.SceneObject.ActiveSelf) continue;
            var rt = b.RectTransform;
            rt.anchoredPosition = new System.Numerics.Vector2(x, rt.anchoredPosition.Y);
            x += buttonRowSpacing;
        }
    }

    /// <summary>The rules of the running World Cup, or null for any other tournament.</summary>
    public static IWorldCupTournament? WorldCup =>
        PtTournament.tournamentType == PtTournament.tournamentTypes.custom
            ? PtTournament.activeSettings?.CustomSettings?.CustomController as IWorldCupTournament
            : null;

    static void ShowFigure(SceneObject?[] figures, string? teamName)
    {
        // A null or unlisted name gives -1 and shows no figure. The upper bound covers an array
        // shorter than the list of names.
        int i = Array.IndexOf(figureTeams, teamName);
        if (i >= 0 && i < figures.Length) figures[i]?.SetActive(true);
    }

    static string SideName(PtTournamentMatchInfo? info, int slot)
    {
        if (info == null) return "?";
        var name = info.teamName[slot] ?? info.teamId[slot];
        return string.IsNullOrEmpty(name) ? "?" : name.ToUpperInvariant();
    }

    /// <summary>
    /// The final result is known here by team id only, so the name is looked up in the team stats,
    /// with the id and then "?" as fallbacks.
    /// </summary>
    static string TeamName(string? id)
    {
        var name = PtTeamStats.GetTeamStats(id)?.teamName ?? id;
        return string.IsNullOrEmpty(name) ? "?" : name.ToUpperInvariant();
    }

    static string ScoreText(int score) => score < 0 ? "" : score.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Progress(bool done)
    {
        // Tested before done, so that with no fixtures at all the line stays empty instead of
        // claiming a completed tournament.
        int total = PtTournament.tournamentMatchInfos?.Length ?? 0;
        if (total == 0) return "";
        if (done) return "TOURNAMENT COMPLETE";
        var worldCup = WorldCup;
        var stage = worldCup?.GetStateDisplayHeading(worldCup.State);
        // The fixture number is stored from 0: tournamentMatch 4 with 15 fixtures reads "FIXTURE 5
        // OF 15". In a World Cup the stage's heading goes in front.
        string match = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FIXTURE {0} OF {1}", PtTournament.tournamentMatch + 1, total);
        return string.IsNullOrEmpty(stage) ? match : stage + "   ·   " + match;
    }

    static void SetLogo(Image? image, Texture? logo)
    {
        if (image == null) return;
        image.sprite = logo;
        // Without a logo the image stays as a faint white patch at 12 percent opacity. White
        // restores full strength when a logo returns.
        image.color = logo != null ? Color.White : new Color(1, 1, 1, 0.12f);
    }

    static void SetShown(Behaviour? b, bool shown) => b?.SceneObject.SetActive(shown);

    // ---------------------------------------------------------------- buttons

    public void OnBack()
    {
        Hide(false, toDirections.toRight);
        var select = PtTournamentSelectScreen.instance;
        // Any resolved fixture, a computer's included, sends the person to the main menu instead
        // of back to choosing teams. So does a select screen that exists but was never shown. The
        // tournament itself is left running.
        bool played = PtTournament.tournamentMatch > 0;
        if (played || (select != null && select.ShowCount == 0) || teamSelectScreen == null)
            mainMenu?.Show(fromDirections.fromLeft, false);
        else
            teamSelectScreen.Show(fromDirections.fromLeft, false);
    }

    /// <summary>
    /// Only asks; nothing is ended unless OnNewYes is called from the box.
    /// </summary>
    public void OnNew() =>
        PtMsgBox.ShowMsgBox("START NEW TOURNAMENT?", "New Tournament", "OK", OnNewYes, callbackCancel: null, leftAlignText: false, pauseGame: false);

    public void OnNewYes()
    {
        PtTournament.EndTournament();
        Hide(false, toDirections.toRight);
        PtTournamentSelectScreen.instance?.Show(fromDirections.fromLeft, false);
    }

    /// <summary>Plays the next fixture: the screen slides out, then the engine launches the match.</summary>
    public void OnNext()
    {
        if (launching || !PtTournament.IsTournamentActiveAndNotDone) return;
        launching = true;
        Hide(false, toDirections.toLeft);
        // The delay lets the screen slide out first. The method is called by name, so it has to
        // stay without parameters.
        Invoke(nameof(StartNextMatch), outInvokeDelay);
    }

    public void StartNextMatch()
    {
        // On success launching stays true until the next Show. On failure the screen slides back
        // in, and Show resolves computer fixtures again before drawing.
        if (PtTournament.StartNextTournamentMatch()) return;
        Log.Error("Tournament overview: the next match could not be started");
        launching = false;
        Show(fromDirections.fromLeft, false);
    }

    /// <summary>Resolves the current fixture without playing it, then every computer fixture up to the next person's one.</summary>
    /// <remarks>The person's own result (score and scorers) is shown before they go on to their next fixture.</remarks>
    public void OnSimulate()
    {
        if (!PtTournament.IsTournamentActiveAndNotDone) return;
        // Number and fixture are taken before simulating, because the engine then moves on to
        // another fixture. The result box below needs the old ones for its score and its seed.
        int fixture = PtTournament.tournamentMatch;
        var info = PtTournament.GetMatchInfo(fixture);
        // The computer fixtures are resolved only if the person's own one succeeded. Settings are
        // saved and the screen redrawn either way.
        bool ok = PtTournament.EndCurrentMatchSimulated() && PtTournament.EndAiMatches(true);
        PtSettings.SaveSettings();
        UpdateControls(true);
        if (!ok) ShowFailed();
        else if (info != null && info.MatchDone)
        {
            // The duration is rounded to whole minutes and is at least 1, the range the scorers'
            // minutes are drawn from. Seed and fixture decide the draw, so the same result gets
            // the same scorers.
            int minutes = Math.Max(1, (int)MathF.Round(PtMatchSettings.Instance?.matchDuration ?? PtMatch.defaultDuration));
            PtMsgBox.ShowMsgBox(SimulatedResult.Describe(info, SimulatedResult.Seed(PtTournament.tournamentRandomSeed, fixture), minutes),
                "Full Time", "OK", callbackOk: null, callbackCancel: null, leftAlignText: false, pauseGame: false);
        }
    }

    static void ShowFailed() =>
        PtMsgBox.ShowMsgBox("FAILED TO END THE AI MATCHES. PLEASE TRY STARTING A NEW TOURNAMENT.", "Failed", "OK", callbackOk: null,
            callbackCancel: null, leftAlignText: false, pauseGame: false);

    /// <summary>
    /// The runtime calls this by itself when the assembly is initialised, so the reset is
    /// registered without any screen having been created.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    /// <summary>
    /// Drops only the static reference; the screen object itself isn't touched.
    /// </summary>
    internal static void ResetStatics() => instance = null;
}
