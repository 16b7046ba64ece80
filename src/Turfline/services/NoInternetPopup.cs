using Turfline.Platform;

namespace Turfline.Services;

/// <summary>The "no internet" pop-up: its retry runs a new connection test and reports the answer.</summary>
public sealed class NoInternetPopup : Behaviour
{
    public Action<bool>? OnRetryAction;

    public void Retry() => AdsManager.IsInternetAvailable(available => OnRetryAction?.Invoke(available));

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(0, PadButton.A)) Retry();
    }

    static readonly Color panel = new(0.1f, 0.1f, 0.12f, 0.95f);
    static readonly Color hint = new(0.8f, 0.8f, 0.8f);

    // Over every panel: the game waits on this answer.
    protected internal override void LateUpdate()
    {
        float w = Screen.Width, h = Screen.Height;
        const Overlay.Layer top = Overlay.Layer.Top;
        Overlay.DrawRect(new Rect(w * 0.25f, h * 0.35f, w * 0.5f, h * 0.3f), panel, top);
        Overlay.DrawText("No internet connection", w * 0.5f, h * 0.42f, 30, Color.White, 0.5f, top);
        Overlay.DrawText("Press Enter to retry", w * 0.5f, h * 0.52f, 20, hint, 0.5f, top);
    }
}
