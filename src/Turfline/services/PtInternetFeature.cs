/*
 * Tracks a lost connection in errorOnInternet, fed by a test on enable, the advert manager's
 * status events and the pop-up's retry answers. Once a loss sets the flag, later status events are
 * dropped until a test or retry answer clears it.
 */
using Turfline.Platform;

namespace Turfline.Services;

/// <summary>
/// Watches connectivity for a scene: shows the no-internet pop-up while there is none and
/// hides it once a retry finds the connection again.
/// </summary>
public sealed class PtInternetFeature : Behaviour
{
    public NoInternetPopup? noInternetAvailablePopup;
    public bool errorOnInternet;

    /// <summary>
    /// The exact objects OnEnable subscribed to, so OnDisable detaches from those even if the
    /// manager instance or the pop-up field has changed since.
    /// </summary>
    AdsManager? subscribedTo;
    NoInternetPopup? retrySource;

    protected internal override void OnEnable()
    {
        // With a loss still pending, enabling again runs no new test, so the flag and pop-up stay
        // as they were.
        if (!errorOnInternet)
            AdsManager.IsInternetAvailable(available =>
            {
                errorOnInternet = !available;
                ShowPopup(!available);
                Log.Write(available ? "Splash: Internet connection established" : "Splash: Internet connection lost");
            });

        subscribedTo = AdsManager.Instance;
        if (subscribedTo != null) subscribedTo.OnInternetStatusChanged += OnInternetStatusChanged;
        retrySource = noInternetAvailablePopup;
        if (retrySource != null) retrySource.OnRetryAction += RetryCallBack;
    }

    protected internal override void OnDisable()
    {
        if (subscribedTo != null) subscribedTo.OnInternetStatusChanged -= OnInternetStatusChanged;
        if (retrySource != null) retrySource.OnRetryAction -= RetryCallBack;
        subscribedTo = null;
        retrySource = null;
    }

    /// <summary>A status change; ignored while a lost connection waits for the retry button.</summary>
    public void OnInternetStatusChanged(bool available)
    {
        if (errorOnInternet) return;
        Log.Write(available ? "Internet connection established" : "Internet connection lost");
        errorOnInternet = !available;
        // Good news leaves the pop-up untouched; hiding it belongs to the test and retry answers.
        if (!available) ShowPopup(true);
    }

    public void RetryCallBack(bool available)
    {
        if (available)
        {
            // Clearing the flag lets OnInternetStatusChanged react to the next loss.
            errorOnInternet = false;
            Log.Write("RetryCallBack: Internet connection established");
            ShowPopup(false);
        }
        else
        {
            errorOnInternet = true;
            ShowPopup(true);
            Log.Write("RetryCallBack: Internet connection lost");
        }
    }

    /// <summary>
    /// Without a pop-up this does nothing, though callers still update the flag.
    /// </summary>
    void ShowPopup(bool show) => noInternetAvailablePopup?.SceneObject.SetActive(show);
}
