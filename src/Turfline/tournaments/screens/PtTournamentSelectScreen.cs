using System.Runtime.CompilerServices;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tournaments.Screens;

/// <summary>
/// The tournament choice: one or two people and one button per tournament definition. A
/// tournament button records the choice; the scene chains it on to the team choice.
/// </summary>
public sealed class PtTournamentSelectScreen : PtBaseMenu
{
    public PtButtonToResource?[] tournamentButtons = Array.Empty<PtButtonToResource?>();
    public ScrollRect? scrollView;
    /// <summary>0 = one player, 1 = two players.</summary>
    public Dropdown? playersDropdown;
    /// <summary>Marks the tournament chosen last.</summary>
    public Image? selector;

    public static PtTournamentSelectScreen? instance;
    public static PtTournamentSelectScreen? Instance => instance;

    protected override void OnAwake() => instance = this;

    protected override void OnDestroyMenu()
    {
        if (instance == this) instance = null;
    }

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateControls();
    }

    public void UpdateControls()
    {
        playersDropdown?.SetValueWithoutNotify(PtSettings.selectedNumPlayers - 1);
        if (selector == null) return;
        var chosen = PtButtonToResource.GetButtonFormButtons(PtSettings.selectedTournamentId, tournamentButtons);
        if (chosen?.button != null)
        {
            selector.Transform.SetParent(chosen.button.Transform, false);
            selector.Transform.SetAsLastSibling();
        }
        selector.SceneObject.SetActive(chosen?.button != null);
    }

    public string? GetTournamentId(Button? button) => PtButtonToResource.GetIdFromButton(button, tournamentButtons);

    public void OnPlayersChanged()
    {
        if (playersDropdown == null) return;
        PtSettings.selectedNumPlayers = playersDropdown.Value == 0 ? 1 : 2;
    }

    public void OnTournament(Button? button)
    {
        var id = GetTournamentId(button);
        if (id == null) return;
        PtSettings.selectedTournamentId = id;
        UpdateControls();
    }

    /// <summary>Slides the tournament overview in from the right; false when the scene has none.</summary>
    public static bool ShowTournamentOverviewScreen()
    {
        var overview = PtTournamentOverviewScreen.instance;
        if (overview == null || overview.IsDestroyed) return false;
        overview.Show(fromDirections.fromRight, false);
        return true;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => instance = null;
}
