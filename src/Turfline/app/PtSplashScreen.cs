using System.Collections;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>
/// The splash screen: waits for a connection (with a retry pop-up while there is none), then
/// fills a timed progress bar with changing messages and loads the main menu.
/// </summary>
public sealed class PtSplashScreen : Behaviour
{
    public string nextScene = SceneNames.mainMenus;
    public bool showLoadingSceen = true;
    public NoInternetPopup? noInternetPopup;
    public SceneObject? noInternetAvailablePopup;
    public bool errorOnInternet;
    public bool isLoading;
    public float initialFakeLoadingDuration = 10;
    public List<string> fakeLoadingMessages = new()
    {
        "Initializing...", "Loading Assets...", "Setting Up Scene...", "Optimizing Performance...",
        "Configuring User Interface", "Caching Resources for Faster Access", "Applying User Preferences",
        "Adjusting Graphics Settings", "Stabilizing Physics Engine", "Deploying In-Game Assets",
        "Initiating Gameplay Loop", "Loading Canvas", "Calibrating Audio Components",
        "Polishing Final Details...", "Ready to Launch...",
    };

    // What the screen shows; the view draws these until the UI toolkit takes over.
    /// <summary>The message line's text.</summary>
    public string loadingMessage = "";
    /// <summary>Whether the message line is shown.</summary>
    public bool showLoadingMessage;
    /// <summary>The progress bar's fill, 0..1.</summary>
    public float loadingFill;

    protected internal override void OnEnable()
    {
        if (noInternetPopup != null) noInternetPopup.OnRetryAction += RetryCallBack;
    }

    protected internal override void OnDisable()
    {
        if (noInternetPopup != null) noInternetPopup.OnRetryAction -= RetryCallBack;
    }

    protected internal override void Start()
    {
        loadingMessage = "Establishing Connection";
        showLoadingMessage = true;
        StartRoutine(TestConnectionSoon());
    }

    IEnumerator TestConnectionSoon()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        CheckInternet();
    }

    /// <summary>Asks the advert layer whether the internet is reachable, unless the last test failed.</summary>
    public void CheckInternet()
    {
        if (errorOnInternet) return;
        AdsManager.IsInternetAvailable(OnInternetAnswer);
    }

    void OnInternetAnswer(bool isAvailable)
    {
        if (isAvailable)
        {
            Log.Write("Splash: Internet connection established");
            errorOnInternet = false;
            ShowPopup(false);
            OnContinue();
        }
        else
        {
            errorOnInternet = true;
            ShowPopup(true);
            Log.Write("Splash: Internet connection lost");
        }
    }

    /// <summary>The pop-up's retry answered.</summary>
    public void RetryCallBack(bool isAvailable)
    {
        if (isAvailable)
        {
            Log.Write("RetryCallBack: Internet connection established");
            errorOnInternet = false;
            ShowPopup(false);
            OnContinue();
        }
        else
        {
            errorOnInternet = true;
            ShowPopup(true);
            Log.Write("RetryCallBack: Internet connection lost");
        }
    }

    void ShowPopup(bool show) => noInternetAvailablePopup?.SetActive(show);

    /// <summary>Starts the progress sequence once there is a connection.</summary>
    public void OnContinue()
    {
        if (errorOnInternet || isLoading) return;
        showLoadingMessage = true;
        StartRoutine(FakeLoading());
    }

    IEnumerator FakeLoading()
    {
        isLoading = true;
        yield return WaitForFixedUpdate.Instance;

        float elapsed = 0;
        int index = 0;
        int count = fakeLoadingMessages.Count;
        if (count > 0) loadingMessage = fakeLoadingMessages[0];
        while (elapsed < initialFakeLoadingDuration)
        {
            elapsed += GameTime.RealDeltaTime;
            float p = Math.Clamp(elapsed / initialFakeLoadingDuration, 0f, 1f);
            loadingFill = p;
            if (index < count - 1 && p >= (index + 1) / (float)count)
            {
                index++;
                loadingMessage = fakeLoadingMessages[index];
            }
            yield return null;
        }

        loadingFill = 1;
        loadingMessage = "Welcome!";
        yield return new WaitForSecondsRealtime(0.5f);

        var manager = PtSceneManager.Instance;
        var loading = showLoadingSceen && manager != null ? manager.defaultLoadingScene : null;
        PtSceneLoader.LoadScene(nextScene, loading);
    }
}
