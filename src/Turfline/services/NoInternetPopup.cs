using Turfline.Platform;

namespace Turfline;

/// <summary>The "no internet" pop-up: its retry runs a new connection test and reports the answer.</summary>
public sealed class NoInternetPopup : Behaviour
{
    public Action<bool>? OnRetryAction;

    public void Retry() => AdsManager.IsInternetAvailable(available => OnRetryAction?.Invoke(available));

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(0, PadButton.A)) Retry();
    }

    protected internal override void LateUpdate()
    {
        float w = Screen.Width, h = Screen.Height;
        Overlay.DrawRect(new Rect(w * 0.25f, h * 0.35f, w * 0.5f, h * 0.3f), new Color(0.1f, 0.1f, 0.12f, 0.95f));
        Overlay.DrawText("No internet connection", w * 0.5f, h * 0.42f, 30, Color.White, 0.5f);
        Overlay.DrawText("Press Enter to retry", w * 0.5f, h * 0.52f, 20, new Color(0.8f, 0.8f, 0.8f), 0.5f);
    }
}
