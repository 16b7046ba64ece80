using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>The half-time panel: the score so far. Its closing lets the second half start.</summary>
public class PtHalfTime : PtBaseMenu
{
    public Image? leftIcon, rightIcon;
    public Text? leftScore, rightScore;
    /// <summary>Team codes beside the flags.</summary>
    public Text? leftName, rightName;
    public bool autoSwapIconsForCam = true;
    /// <summary>Scorers and statistics of the first half.</summary>
    public PtStatsTable? statsTable;
    /// <summary>The break's advert is asked for when the panel comes up.</summary>
    public bool displayAdOnShow = true;
    /// <summary>With nobody playing (a spectator match) the panel goes by itself after this many seconds.</summary>
    public float spectatorCloseDelay = 4f;

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateControls(true);
        if (displayAdOnShow) DisplayAd();
        CancelInvoke(nameof(CloseForSpectators));
        if (NobodyPlays()) Invoke(nameof(CloseForSpectators), spectatorCloseDelay);
    }

    // Someone watching two computer sides should not have to press a key for the second half.
    public void CloseForSpectators()
    {
        if (state is states.comingIn or states.visibleAndIdle) Hide(false, toDirections.toTop);
    }

    // A spectator match: chosen with nobody playing, and both sides really are the computer's.
    static bool NobodyPlays() =>
        PtMatch.Instance is { setup.Watched: true, leftTeam: { IsAiControlled: true }, rightTeam: { IsAiControlled: true } };

    public void UpdateControls(bool updateIcons)
    {
        var m = PtMatch.Instance;
        if (m == null || m.leftTeam == null || m.rightTeam == null) return;
        PtPanelSides.Get(autoSwapIconsForCam, m, out var left, out var right);
        PtPanelSides.Write(left, right, leftScore, rightScore, leftName, rightName);
        statsTable?.Write(m, left, right);
        if (!updateIcons) return;
        PtPanelSides.SetIcon(leftIcon, left, left.halfTimeIcon ?? left.resultIcon);
        PtPanelSides.SetIcon(rightIcon, right, right.halfTimeIcon ?? right.resultIcon);
    }

    public override void HideImmediate()
    {
        base.HideImmediate();
        PtMatch.Instance?.OnHalfTimeUiClosed();
    }

    protected internal override void Update()
    {
        base.Update();
        // The other person (online) or the recording (a replay) left half time: the panel goes too.
        if (state == states.visibleAndIdle && PtMatch.Instance is { } m && m.state != PtMatch.states.halfTime && m.matchHalf > 0)
            Hide(false, toDirections.toTop);
    }

    public void DisplayAd() => ViewAdvertisment.instance?.DisplayAd();
}

/// <summary>What the half-time and results panels share: which team each side shows, scores, codes and flags.</summary>
internal static class PtPanelSides
{
    public static void Get(bool autoSwap, PtMatch m, out PtTeam left, out PtTeam right)
    {
        left = m.leftTeam!;
        right = m.rightTeam!;
        if (!autoSwap) return;
        PtHud.GetTeamSidesForUI(out var l, out var r);
        if (l != null && r != null)
        {
            left = l;
            right = r;
        }
    }

    public static void Write(PtTeam left, PtTeam right, Text? leftScore, Text? rightScore, Text? leftName, Text? rightName)
    {
        if (leftScore != null) leftScore.text = PtHud.ScoreText(left.score);
        if (rightScore != null) rightScore.text = PtHud.ScoreText(right.score);
        if (leftName != null) leftName.text = left.name3Letters;
        if (rightName != null) rightName.text = right.name3Letters;
    }

    /// <summary>The flag, or the team's colour while it has none.</summary>
    public static void SetIcon(Image? icon, PtTeam team, Texture? sprite)
    {
        if (icon == null) return;
        icon.sprite = sprite;
        icon.color = sprite != null ? Color.White : team.miniMapColour;
    }
}
