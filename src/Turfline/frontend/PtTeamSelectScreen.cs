/*
 * Lets one or two people pick teams and then starts a friendly match or a tournament. Show sets
 * whose turn it is and how many choose; OnTeam stores the pick in PtSettings.selectedTeamIds,
 * passes the turn and redraws through UpdateControls and ChangeMetrial. The way on runs from
 * ShowRewardPanel, past an optional prize box, to OnNext, which hides the screen and starts the
 * match or tournament after a delay. Team buttons, lock flags and figures are tied together by
 * index, so their orders must agree.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>
/// The team choice: one button per team in unlock-array order, a selector per person, the shown
/// team figure (person 1's team), the difficulty, and the way on to the match.
/// </summary>
public sealed class PtTeamSelectScreen : PtBaseMenu
{
    /// <summary>
    /// Indexed by the team index that ChangeMetrial stores under "TeamId".
    /// </summary>
    public SceneObject?[] playerAvatar = Array.Empty<SceneObject?>();
    /// <summary>
    /// Slot i is locked by PtSettings.isTeamLocked[i]. The first two slots also serve as the
    /// default teams of person 1 and person 2.
    /// </summary>
    public PtButtonToResource?[] teamButtons = Array.Empty<PtButtonToResource?>();
    public ScrollRect? scrollView;
    public Image?[] selectors = Array.Empty<Image?>();
    public Dropdown? difficultyDropdown;
    /// <summary>
    /// Zero-based person whose team the next click sets; it also decides which marker is drawn at
    /// full strength.
    /// </summary>
    public int activeUser;
    /// <summary>
    /// Replaced at each Show by the chosen number of players; markers of people beyond it are
    /// hidden.
    /// </summary>
    public int maxActiveUsers = 2;
    /// <summary>Says whose pick the next click sets.</summary>
    public Text? promptText;
    public PtBaseMenu? mainMenu;
    /// <summary>Labels of the ball and stadium buttons, naming the current choices.</summary>
    public (Text? ball, Text? stadium) summary;
    /// <summary>Label of the formation button: each choosing person's formation.</summary>
    public Text? formationSummary;

    public static PtTeamSelectScreen? instance;
    public static PtTeamSelectScreen? Instance => instance;

    protected override void OnAwake() => instance = this;

    /// <summary>
    /// Clears the reference only if it still points here, so a screen that woke up later keeps its
    /// place.
    /// </summary>
    protected override void OnDestroyMenu()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Reads the first team id without a length check, so selectedTeamIds needs at least one entry.
    /// Through ChangeMetrial this also unlocks that team.
    /// </summary>
    protected override void OnEnableMenu()
    {
        foreach (var figure in playerAvatar) figure?.SetActive(false);
        ChangeMetrial(PtSettings.selectedTeamIds[0]);
    }

    protected internal override void Start()
    {
        base.Start();
        scrollView?.ResetPosition();
    }

    /// <summary>
    /// The turn and the number of people are set before UpdateControls, which reads both for the
    /// markers, the prompt and the formation label.
    /// </summary>
    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        activeUser = 0;
        maxActiveUsers = PtSettings.selectedNumPlayers;
        UpdateControls();
    }

    /// <summary>Shows the figure of a team; a known team is unlocked and remembered as the figure shown.</summary>
    public void ChangeMetrial(string? id)
    {
        // An id without a selectable index unlocks and stores nothing, so the figure remembered
        // earlier is shown again. For index 3, flag 3 becomes 1, "TeamId" becomes 3 and figure 3
        // is switched on.
        int index = PtMenuTexts.SelectableIndex(id);
        if (index >= 0)
        {
            if (index < PtSettings.isTeamLocked.Length) PtSettings.isTeamLocked[index] = 1;
            Prefs.SetInt("TeamId", index);
        }
        foreach (var figure in playerAvatar) figure?.SetActive(false);
        int shown = Prefs.GetInt("TeamId", 0);
        if (shown >= 0 && shown < playerAvatar.Length) playerAvatar[shown]?.SetActive(true);
    }

    /// <summary>
    /// Besides redrawing, this fills empty team choices, so it can change PtSettings.
    /// </summary>
    public void UpdateControls()
    {
        var match = PtMatchSettings.Instance;
        if (difficultyDropdown != null && match != null) difficultyDropdown.SetValueWithoutNotify(match.matchDifficulty);

        for (int u = 0; u < 2; u++)
        {
            if (u >= selectors.Length || selectors[u] == null || u >= PtSettings.selectedTeamIds.Length) continue;
            var selector = selectors[u]!;
            // Person 1 falls back to the first button's team and person 2 to the second's, so the
            // two defaults come from different buttons.
            if (string.IsNullOrEmpty(PtSettings.selectedTeamIds[u]) && u < teamButtons.Length && teamButtons[u] != null)
                PtSettings.selectedTeamIds[u] = teamButtons[u]!.id;
            var entry = PtSettings.selectedTeamIds[u];
            PtButtonToResource? match2 = null;
            foreach (var b in teamButtons)
                if (b != null && string.Equals(b.id, entry, StringComparison.OrdinalIgnoreCase)) { match2 = b; break; }
            if (match2?.button != null)
            {
                selector.Transform.SetParent(match2.button.Transform, false);
                var rt = selector.RectTransform;
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
                rt.anchoredPosition = Vector2.Zero;
                // The whole marker fades (frame and badge); its own colours stay, so a frame-only marker keeps its clear fill.
                var group = selector.GetComponent<CanvasGroup>() ?? selector.SceneObject.AddComponent<CanvasGroup>();
                // The person to pick next has the full marker, the other one at half strength.
                group.alpha = u == activeUser ? 1f : 0.5f;
            }
            // Hidden for a person who is not playing and for a team id without a button.
            selector.SceneObject.SetActive(u < maxActiveUsers && match2?.button != null);
        }

        for (int i = 0; i < teamButtons.Length; i++)
        {
            var b = teamButtons[i];
            if (b == null) continue;
            // Uses the position in teamButtons as the index of the lock flag, which is why a null
            // entry is skipped and not removed.
            bool unlocked = PtMenuTexts.IsUnlocked(PtSettings.isTeamLocked, i);
            b.lockedButton?.SceneObject.SetActive(!unlocked);
            if (b.button != null) b.button.interactable = unlocked;
        }

        // A missing resource manager or an id it does not resolve ends in null and reads as
        // RANDOM. The stadium label below works the same way.
        if (summary.ball != null)
            summary.ball.text = "BALL\n" + (PtResourceManager.Instance?.GetBall(PtSettings.selectedBallId, false)?.displayName.ToUpperInvariant() ?? "RANDOM");
        if (summary.stadium != null)
            summary.stadium.text = "STADIUM\n" + (PtSceneManager.Instance?.GetField(PtSettings.selectedFieldId, false)?.displayName.ToUpperInvariant() ?? "RANDOM");

        if (formationSummary != null)
            formationSummary.text = maxActiveUsers >= 2
                ? PtFormationSelectScreen.FormationName(0) + " / " + PtFormationSelectScreen.FormationName(1)
                : PtFormationSelectScreen.FormationName(0);

        if (promptText != null)
            promptText.text = maxActiveUsers >= 2 ? (activeUser == 0 ? "PLAYER 1 PICKS A TEAM" : "PLAYER 2 PICKS A TEAM") : "PICK YOUR TEAM";
    }

    /// <summary>
    /// With two people the turn alternates: the first click sets person 1, the second person 2, and
    /// a third replaces person 1's team. With one person it stays at 0. A button missing from
    /// teamButtons stores null, which UpdateControls replaces with that person's default. The
    /// figure follows person 1 even when person 2 has just picked.
    /// </summary>
    public void OnTeam(Button button)
    {
        if (activeUser < selectors.Length && selectors[activeUser] != null && activeUser < PtSettings.selectedTeamIds.Length)
        {
            PtSettings.selectedTeamIds[activeUser] = PtButtonToResource.GetIdFromButton(button, teamButtons);
            if (maxActiveUsers >= 2) activeUser = activeUser == 0 ? 1 : 0;
        }
        UpdateControls();
        ChangeMetrial(PtSettings.selectedTeamIds[0]);
    }

    /// <summary>
    /// Saved at once, so the choice does not depend on how the screen is left.
    /// </summary>
    public void OnDifficulty(int value)
    {
        var match = PtMatchSettings.Instance;
        if (match == null) return;
        match.matchDifficulty = value;
        match.SaveSettings();
    }

    /// <summary>
    /// A tournament goes back to the tournament choice when that screen exists; otherwise the main
    /// menu comes up. It is also the way out when a tournament fails to start.
    /// </summary>
    public void OnBack()
    {
        var select = PtTournamentSelectScreen.instance;
        if (PtSettings.selectedMatchType == PtMatch.matchTypes.tournament && select != null) select.Show(fromDirections.fromLeft, false);
        else mainMenu?.Show(fromDirections.fromLeft, false);
    }

    public void ShowRewardPanel()
    {
        // The reward menu draws the prize a win of the coming match unlocks; what it decided is in the settings.
        var reward = RewardMenu.instance;
        // Has to run before the flag below is read. Without a live reward menu the flag keeps the
        // value it already had.
        if (reward != null && !reward.IsDestroyed) reward.RewardPredictForWinMatch();
        if (PtSettings.isRewardAvailable) ShowPredictReward();
        else OnNext();
    }

    /// <summary>
    /// Moving on is left to the box: its Continue button calls OnNext.
    /// </summary>
    public void ShowPredictReward()
    {
        string caption;
        switch (PtSettings.rewardItem)
        {
            case RewardItem.Team: caption = "Team can be Unlock"; break;
            case RewardItem.Stadium: caption = "Stadium can be Unlock"; break;
            case RewardItem.Ball: caption = "Ball can be Unlock"; break;
            default: return;
        }
        var picture = RewardMenu.instance?.PrizeImage(PrizePicture(PtSettings.rewardItem), PtSettings.rewardItemIndex);
        PtMsgBox.ShowMsgBox(picture, "Chance To Win", caption, false, "", "Continue", OnNext, callbackVideo: null, callbackCancel: null,
            leftAlignText: false, pauseGame: false);
    }

    /// <summary>
    /// The fallback serves stadiums; ShowPredictReward has already returned for a kind other than
    /// team, stadium or ball.
    /// </summary>
    static StoreImage PrizePicture(RewardItem item) => item switch
    {
        RewardItem.Team => StoreImage.TeamReward,
        RewardItem.Ball => StoreImage.BallReward,
        _ => StoreImage.StadiumReward,
    };

    /// <summary>
    /// The same-team check comes before Hide, so a refused tournament leaves the screen up for
    /// another pick. Friendly matches may use one team twice.
    /// </summary>
    public void OnNext()
    {
        bool tournament = PtSettings.selectedMatchType == PtMatch.matchTypes.tournament;
        if (tournament && AreTeamsTheSame(true)) return;
        Hide(false, toDirections.toLeft);
        // Called by name after the delay, so both start methods must stay callable without
        // arguments.
        Invoke(tournament ? nameof(StartTournament) : nameof(StartFriendlyMatch), outInvokeDelay);
    }

    /// <summary>
    /// An empty choice is not a clash, since StartTournament draws a team for it.
    /// </summary>
    public bool AreTeamsTheSame(bool showMessage)
    {
        if (maxActiveUsers < 2) return false;
        var ids = PtSettings.selectedTeamIds;
        if (ids.Length < 2 || string.IsNullOrEmpty(ids[0]) || string.IsNullOrEmpty(ids[1])) return false;
        if (ids[0] != ids[1]) return false;
        if (showMessage)
            PtMsgBox.ShowMsgBox("YOU CAN NOT SELECT THE SAME TEAMS IN A TOURNAMENT.", "Warning", "OK", callbackOk: null,
                callbackCancel: null, leftAlignText: false, pauseGame: false);
        return true;
    }

    public void StartFriendlyMatch()
    {
        bool two = PtSettings.selectedNumPlayers >= 2;
        MenuLaunch.StartMatch(PtSettings.selectedTeamIds!, true, two, PtSettings.GetPlayerInput(0), PtSettings.GetPlayerInput(1),
            PtSettings.selectedFieldId, PtSettings.selectedBallId, true, MatchKind.friendly, MenuLaunch.FormationOf(0),
            MenuLaunch.FormationOf(1));
    }

    /// <summary>
    /// Works on a copy of the ids, so drawn teams do not overwrite the choices in PtSettings. Each
    /// draw is given the other person's id; if both are empty, the second draw already sees the
    /// first one's result.
    /// </summary>
    public void StartTournament()
    {
        int n = Math.Clamp(maxActiveUsers, 1, 2);
        var ids = new string?[n];
        for (int i = 0; i < n; i++) ids[i] = PtSettings.selectedTeamIds[i];
        var resources = PtResourceManager.Instance;
        for (int i = 0; i < n; i++)
        {
            if (!string.IsNullOrEmpty(ids[i]) || resources == null) continue;
            string? other = n == 2 ? ids[1 - i] : null;
            ids[i] = resources.GetRandomTeam(other)?.id;
        }
        // OnNext has hidden this screen by now, so after a failure both ways of closing the box
        // lead through OnBack to a visible menu.
        if (PtTournament.StartNewTournament(PtSettings.selectedTournamentId, ids, null))
            PtTournamentSelectScreen.ShowTournamentOverviewScreen();
        else
            PtMsgBox.ShowMsgBox("FAILED TO START THE TOURNAMENT. PLEASE TRY AGAIN.", "Failed", "OK", OnBack, OnBack, false, false);
    }

    /// <summary>
    /// These static lookups give null while no team screen is registered.
    /// </summary>
    public static string? GetTeamId(Button button) => instance == null ? null : PtButtonToResource.GetIdFromButton(button, instance.teamButtons);
    public static PtButtonToResource? GetTeamButton(string teamId) => instance == null ? null : PtButtonToResource.GetButtonFormButtons(teamId, instance.teamButtons);
    public static string? GetTeamName(string teamId) => instance == null ? null : PtButtonToResource.GetNameFormButtons(teamId, instance.teamButtons);

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}
