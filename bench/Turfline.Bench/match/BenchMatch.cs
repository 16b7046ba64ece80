using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// Launches a watched computer-against-computer match on the real content and the "green"
/// pitch, as the game does from the menus, and steps it on a headless host.
/// </summary>
static class BenchMatch
{
    public const string homeTeam = "Teams/Brazil", awayTeam = "Teams/Ghana";

    /// <summary>A clean engine with the content registered; the match waits to be launched.</summary>
    public static HeadlessSession Prepare(int seed) => new HeadlessSession().Start(seed);

    /// <summary>Launches the match and runs it up to its kick-off; the match it made.</summary>
    public static PtMatch Launch(HeadlessSession session, float minutes) =>
        session.Launch(HeadlessSession.Watched(homeTeam, awayTeam, minutes));
}
