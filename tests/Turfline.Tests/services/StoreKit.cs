/*
 * Test doubles for the store tests: a view that records its calls in lists, in the order received,
 * and an advert provider with a fixed answer to each question. Neither needs a frame to run before
 * its effect can be checked.
 */
using Turfline.Platform;

namespace Turfline.Tests.Services;

/// <summary>Stands in for the message box and the select screens; remembers what the store asked of them.</summary>
sealed class RecordingView : IStoreView
{
    public readonly List<StoreMessage> messages = new();
    public readonly List<(RewardItem kind, string id)> unlocked = new();
    public readonly List<string> previews = new();

    public void ShowMessage(StoreMessage message) => messages.Add(message);
    public void ShowUnlocked(RewardItem kind, string id) => unlocked.Add((kind, id));
    public void ChangeTeamPreview(string id) => previews.Add(id);
}

/// <summary>A provider that reports completion twice, as a faulty network might.</summary>
sealed class DoubleReportingProvider : IAdProvider
{
    public bool IsInitialized => true;
    public bool IsShowingFullScreen => false;
    public void Initialize() { }
    public bool CanShowAds() => true;
    public void SetEnabled(bool enabled) { }
    /// <summary>
    /// Reports each kind as ready, so a request for a rewarded advert can go ahead with the first
    /// choice.
    /// </summary>
    public bool IsAvailable(AdKind kind) => true;
    public void ShowBanner(AdPosition position) { }
    public void HideBanner() { }
    public void ShowMrec(AdPosition position) { }
    public void HideMrec() { }
    public bool ShowFullScreen(AdKind kind) => true;
    /// <summary>
    /// Both reports arrive before this returns true, so the caller must cope with completion while
    /// its own request is still running.
    /// </summary>
    public bool ShowRewarded(AdKind kind, Action<bool> completed)
    {
        completed(true);
        completed(true);
        return true;
    }
    public void CloseFullScreen() { }
    public void OpenDebugWindow() { }
    public void Tick(float realDelta) { }
    public void Draw(float screenWidth, float screenHeight) { }
}
