namespace Turfline.Match;

/// <summary>
/// One handler on a match's state changes: added at most once, and always taken off the same
/// match it was added to, even when the holder has since dropped or replaced its reference.
/// </summary>
public sealed class PtMatchStateSubscription
{
    readonly Action<PtMatch.states> handler;
    PtMatch? subscribedTo;

    public PtMatchStateSubscription(Action<PtMatch.states> handler) => this.handler = handler;

    public bool IsAdded => subscribedTo != null;

    public void Add(PtMatch? match)
    {
        if (subscribedTo != null || match == null) return;
        match.onStateChanged += handler;
        subscribedTo = match;
    }

    public void Remove()
    {
        if (subscribedTo == null) return;
        subscribedTo.onStateChanged -= handler;
        subscribedTo = null;
    }
}
