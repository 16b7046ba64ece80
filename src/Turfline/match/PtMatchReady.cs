using System.Diagnostics.CodeAnalysis;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// The wait of the behaviours made with a match scene: they may start before the match exists
/// or has finished loading, so the method that takes their references asks again every
/// <see cref="retryDelay"/> seconds until it is ready.
/// </summary>
public static class PtMatchReady
{
    public const float retryDelay = 0.1f;

    /// <summary>
    /// True when <paramref name="ready"/>; otherwise calls <paramref name="method"/> of
    /// <paramref name="waiter"/> again after <see cref="retryDelay"/> and returns false.
    /// </summary>
    public static bool Until(Behaviour waiter, string method, bool ready)
    {
        if (!ready) waiter.Invoke(method, retryDelay);
        return ready;
    }

    /// <summary>
    /// The running match once it exists and has loaded (its players too, unless
    /// <paramref name="withPlayers"/> is false), it is not destroyed when
    /// <paramref name="alive"/> is asked, and <paramref name="also"/> holds; until then
    /// <paramref name="method"/> is called again after <see cref="retryDelay"/>.
    /// </summary>
    public static bool TryGet(Behaviour waiter, string method, [NotNullWhen(true)] out PtMatch? match,
        bool withPlayers = true, bool alive = false, bool also = true)
    {
        var m = PtMatch.Instance;
        bool ready = m != null && !(alive && m.IsDestroyed) && !m.IsLoading(withPlayers) && also;
        match = ready ? m : null;
        return Until(waiter, method, ready);
    }
}
