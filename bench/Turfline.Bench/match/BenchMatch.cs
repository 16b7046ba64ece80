using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// Launches a watched computer-against-computer match on the real content and the "green"
/// pitch, as the game does from the menus, and steps it on a headless host.
/// </summary>
static class BenchMatch
{
    public const string homeTeam = "Teams/Brazil", awayTeam = "Teams/Ghana";
    const string loadingScene = "BenchLoading";

    /// <summary>A clean engine with the content registered; the match waits to be launched.</summary>
    public static HeadlessHost Prepare(int seed)
    {
        StaticState.ResetAll(seed);
        PtSettings.selectedNumPlayers = 0;   // watched, not played: the half-time panel goes by itself
        var host = new HeadlessHost();
        Content.RegisterAll();
        Scenes.Register(loadingScene, () => new SceneObject("Loading"));
        return host;
    }

    /// <summary>Launches the match and runs it up to its kick-off; the match it made.</summary>
    public static PtMatch Launch(HeadlessHost host, float minutes)
    {
        if (!PtMatch.StartMatch(homeTeam, awayTeam, PtInput.inputTypes.ai, PtInput.inputTypes.ai,
                BallContent.defaultPath, "green", loadingScene, minutes, false, -1, true))
            throw new InvalidOperationException("the match did not launch");
        if (!host.RunUntil(() => PtMatch.Instance?.state == PtMatch.states.kickOff, 600))
            throw new InvalidOperationException("the match never reached its kick-off");
        return PtMatch.Instance!;
    }
}
