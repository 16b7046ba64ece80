namespace Turfline.Frontend;

/// <summary>
/// The prize notice of a won match, shown in the message box of whatever scene is up (the
/// in-match one under the results), with the reward menu's own prize pictures.
/// </summary>
public sealed class PtRewardNotice : IStoreView
{
    readonly RewardMenu menu;

    public PtRewardNotice(RewardMenu menu) => this.menu = menu;

    public void ShowMessage(StoreMessage message) =>
        PtMsgBox.ShowMessage(message, menu.IsDestroyed ? null : menu.PrizeImage(message.image, message.itemIndex));
}
