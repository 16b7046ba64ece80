using System.Runtime.CompilerServices;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Frontend;

/// <summary>Helpers the pre-match screens share.</summary>
public static class PtMenuTexts
{
    public const string privacyPolicy =
        "This game is made for fun and keeps what it needs on your own computer.\n\n" +
        "PERSONAL INFORMATION\nThe game does not ask for your name, e-mail address or any other personal information. " +
        "Your settings, selections, coins and tournament progress are stored in a file on this computer only.\n\n" +
        "SECURITY\nNothing you do in the game is sent over the internet. Usage events, when enabled, are written to a local file " +
        "that you can read or delete at any time.\n\n" +
        "LINKS TO THIRD-PARTY WEBSITES AND SERVICES\nThe game may offer to open a web page in your browser. Those pages have " +
        "their own privacy policies, which we do not control.\n\n" +
        "OUR POLICY TOWARD CHILDREN UNDER 13 YEARS OF AGE\nThe game collects no personal information from anyone, including " +
        "children under 13 years of age.";

    /// <summary>A screen that comes with a later update: a short notice.</summary>
    public static void ComingSoon(string what) =>
        PtMsgBox.ShowMsgBox(what + " is coming soon.", "Coming Soon", "OK", callbackOk: null, callbackCancel: null, leftAlignText: false,
            pauseGame: false);

    /// <summary>Index of a selectable team (or ball, which shares the ids) in the unlock arrays; -1 when unknown.</summary>
    public static int SelectableIndex(string? id)
    {
        if (string.IsNullOrEmpty(id)) return -1;
        int i = 0;
        foreach (var t in NationalTeams.Selectable)
        {
            if (string.Equals(t.id, id, StringComparison.OrdinalIgnoreCase)) return i;
            i++;
        }
        return -1;
    }

    public static bool IsUnlocked(int[] locks, int index) => index >= 0 && index < locks.Length && locks[index] != 0;
}

/// <summary>The top menu: friendly for one or two people, tournament, spectator match, store, options and quitting.</summary>
public sealed class PtMainMenu : PtBaseMenu
{
    public ScrollRect? scrollView;
    public PtTeamSelectScreen? teamSelectScreen;
    public PtOptionsMenu? optionsMenu;

    public static PtMainMenu? instance;
    public static PtMainMenu? Instance => instance;

    bool launched;

    protected override void OnAwake()
    {
        instance = this;
        PtSpawnPersistentTemplates.SpawnTemplates();
        if (PtSettings.selectedMatchType == PtMatch.matchTypes.tournament && PtTournament.IsTournamentActive)
            PtSettings.showTournamentOverview = true;
    }

    protected override void OnDestroyMenu()
    {
        if (instance == this) instance = null;
    }

    protected internal override void Start()
    {
        base.Start();
        // Once a run, however often the menu comes back; the return from the background has its own.
        if (!DataConstants.isAppOpenShown)
        {
            DataConstants.isAppOpenShown = true;
            var ads = AdsManager.Instance;
            if (ads != null && !ads.IsDestroyed) ads.ShowAppOpenAd();
        }
        scrollView?.ResetPosition();
        // Back from watching a replay, however it was left: the devices play the next match.
        ReplayViewer.Close();
        if (GameStart.TakeReplayRequest() is { } replay)
        {
            launched = true;
            ReplayViewer.Open(replay);
        }
        else if (GameStart.TakeSpectateRequest())
        {
            PtSettings.selectedNumPlayers = 0;
            PtSettings.selectedMatchType = PtMatch.matchTypes.friendly;
            StartSpectate();
        }
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        if (PtSettings.showTournamentOverview)
        {
            // Back from a tournament match: the tournament's own screen comes instead.
            PtSettings.showTournamentOverview = false;
            if (PtTournamentSelectScreen.ShowTournamentOverviewScreen())
            {
                HideImmediate();
                return;
            }
        }
        base.Show(fromDirection, snap);
    }

    public void On1P()
    {
        PtSettings.selectedNumPlayers = 1;
        PtSettings.selectedMatchType = PtMatch.matchTypes.friendly;
    }

    public void On2P()
    {
        PtSettings.selectedNumPlayers = 2;
        PtSettings.selectedMatchType = PtMatch.matchTypes.friendly;
    }

    public void OnSpectate()
    {
        PtSettings.selectedNumPlayers = 0;
        PtSettings.selectedMatchType = PtMatch.matchTypes.friendly;
        Invoke(nameof(StartSpectate), outInvokeDelay);
    }

    public void OnPractice()
    {
        PtSettings.selectedNumPlayers = 1;
        PtSettings.selectedMatchType = PtMatch.matchTypes.friendly;
        Invoke(nameof(StartPractice), outInvokeDelay);
    }

    /// <summary>Practice: the person's chosen team on the green pitch against a keeper and two defenders of another side.</summary>
    public void StartPractice()
    {
        if (launched) return;
        var ids = PtSettings.selectedTeamIds;
        string? own = ids is { Length: > 0 } ? ids[0] : null;
        if (MenuLaunch.StartMatch(new[] { own ?? "", "" }, leftIsPlayer: true, rightIsPlayer: false, PtSettings.GetPlayerInput(0),
                PtInput.inputTypes.ai, fieldId: "green", PtSettings.selectedBallId, needsWinner: false, MatchKind.practice))
            launched = true;
        else
            Log.Error("Main menu: the practice could not be started");
    }

    /// <summary>A match the computer plays on both sides; teams, ball and stadium are picked by the launch.</summary>
    public void StartSpectate()
    {
        // One launch per visit: a second one would replace the first while it loads.
        if (launched) return;
        if (MenuLaunch.StartMatch(teamIds: null, leftIsPlayer: false, rightIsPlayer: false,
                PtInput.inputTypes.invalid, PtInput.inputTypes.invalid, fieldId: null, ballId: null, needsWinner: false,
                MatchKind.spectator))
            launched = true;
        else
            Log.Error("Main menu: the spectator match could not be started");
    }

    public void OnTournament()
    {
        PtSettings.selectedMatchType = PtMatch.matchTypes.tournament;
        if (PtTournament.IsTournamentActive)
        {
            if (PtTournamentSelectScreen.ShowTournamentOverviewScreen()) HideToLeft();
            return;
        }
        PtSettings.selectedNumPlayers = PtSettings.selectedNumPlayers < 2 ? 1 : 2;
        var select = PtTournamentSelectScreen.instance;
        if (select == null)
        {
            PtMenuTexts.ComingSoon("The tournament mode");
            return;
        }
        HideToLeft();
        select.ShowFromRight();
    }

    public void OnStore()
    {
        var store = PtStoreScreen.instance;
        if (store == null)
        {
            PtMenuTexts.ComingSoon("The store");
            return;
        }
        HideToLeft();
        store.ShowFromRight();
    }

    public void OnPrivacyPolicy() => PtMsgBox.ShowMsgBox(PtMenuTexts.privacyPolicy, "Privacy Policy", "OK", callbackOk: null,
        callbackCancel: null, leftAlignText: true, pauseGame: false);

    public void OnRateUS() => Log.Write("Main menu: the store page opens with the published game");

    public void OnExit() => GameStart.Quit();

    /// <summary>Esc or B on the main menu asks first: a stray back press should not end the game.</summary>
    public void AskToQuit() => PtMsgBox.ShowMsgBox(PtPauseMenu.quitText, "Quit", "Yes", OnExit, callbackCancel: null, leftAlignText: false,
        pauseGame: false);

    public void MediationTest() { }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        instance = null;
    }
}
