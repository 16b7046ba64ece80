using System.Globalization;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// The last panel of a match: the final score, with restart and quit after a friendly or next
/// after a tournament match. Its buttons act once it has slid out.
/// </summary>
public class PtResults : PtBaseMenu
{
    public Image? leftIcon, rightIcon;
    public Text? leftScore, rightScore;
    /// <summary>Team codes beside the flags.</summary>
    public Text? leftName, rightName;
    public Button? restart, quit, next;
    /// <summary>The match's replay: kept for good, or watched at once.</summary>
    public Button? saveReplay, watchReplay;
    public Text? saveReplayLabel;
    /// <summary>What the match paid ("+250 COINS"); hidden when it paid nothing.</summary>
    public Text? coinsText;
    public bool autoSwapIconsForCam = true;
    /// <summary>Scorers and statistics of the match.</summary>
    public PtStatsTable? statsTable;
    /// <summary>How long the match was played on the clock; a golden goal shows beyond the set length.</summary>
    public Text? timePlayed;

    public override void Show(fromDirections fromDirection, bool snap)
    {
        base.Show(fromDirection, snap);
        UpdateControls(true);
    }

    public void UpdateControls(bool updateIcons)
    {
        var m = PtMatch.Instance;
        if (m == null || m.leftTeam == null || m.rightTeam == null) return;
        PtPanelSides.Get(autoSwapIconsForCam, m, out var left, out var right);
        PtPanelSides.Write(left, right, leftScore, rightScore, leftName, rightName);
        statsTable?.Write(m, left, right);
        if (timePlayed != null) timePlayed.text = TimePlayedText(m);
        if (updateIcons)
        {
            PtPanelSides.SetIcon(leftIcon, left, left.resultIcon);
            PtPanelSides.SetIcon(rightIcon, right, right.resultIcon);
        }
        if (coinsText != null)
        {
            coinsText.text = MatchRewards.lastLine;
            coinsText.SceneObject.SetActive(MatchRewards.lastLine.Length > 0);
        }
        bool friendly = m.matchType == PtMatch.matchTypes.friendly;
        // Playing again online is a new game set up by both people, not this machine's restart.
        restart?.SceneObject.SetActive(friendly && !m.setup.Online);
        quit?.SceneObject.SetActive(friendly);
        next?.SceneObject.SetActive(!friendly);
        bool recorded = MatchRecording.Finished != null;
        saveReplay?.SceneObject.SetActive(recorded && MatchRecording.FinishedPath != null);
        watchReplay?.SceneObject.SetActive(recorded);
        if (saveReplayLabel != null) saveReplayLabel.text = "SAVE REPLAY";
    }

    /// <summary>The replay saved at full time is kept: the folder never trims it away.</summary>
    public void OnSaveReplay()
    {
        var path = MatchRecording.FinishedPath;
        if (path == null) return;
        try
        {
            MatchRecording.KeptFinished(ReplayStore.Default().SetKept(path, true));
            if (saveReplayLabel != null) saveReplayLabel.text = "REPLAY KEPT";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"The replay could not be kept: {e.Message}");
        }
    }

    /// <summary>Watches the match just played from its kick-off.</summary>
    public void OnWatchReplay()
    {
        var r = MatchRecording.Finished;
        if (r == null) return;
        HideCallback = () => ReplayViewer.Open(r);
        Hide(false, toDirections.invalid);
    }

    /// <summary>"PLAYED 04:00", and "AFTER GOLDEN GOAL" when a golden goal ran past the set length.</summary>
    public static string TimePlayedText(PtMatch m)
    {
        int s = Math.Max(0, (int)m.matchTimer);
        var text = string.Create(CultureInfo.InvariantCulture, $"PLAYED {s / 60:00}:{s % 60:00}");
        return m.needsWinner && m.matchTimer > m.maxHalfTime * 2 ? text + " AFTER GOLDEN GOAL" : text;
    }

    public void OnRestart()
    {
        HideCallback = OnHideDoneRestart;
        Hide(false, toDirections.invalid);
    }

    public void OnQuit()
    {
        HideCallback = OnHideDoneQuit;
        Hide(false, toDirections.invalid);
    }

    /// <summary>Next goes on to the tournament's screens, the way quitting leaves a friendly.</summary>
    public void OnNext() => OnQuit();

    public void OnHideDoneRestart() => PtNewMatch.RestartMatch();

    public void OnHideDoneQuit() => PtMatch.EndMatchAndLoadNextScene();
}
