using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// A running match without a window, the one way tests, benchmarks and the command-line tools
/// get one: <see cref="Start"/> resets the game and registers its content, <see cref="Launch"/>
/// starts a match and runs it to its kick-off, and the Run methods step it frame by frame.
/// </summary>
public sealed class HeadlessSession
{
    /// <summary>The bare loading scene a session registers, shown between launch and pitch.</summary>
    public const string loadingScene = "HeadlessLoading";

    /// <summary>Frames a launch may take to reach its kick-off.</summary>
    public const int launchFrames = 600;

    public HeadlessSession(HeadlessHost? host = null) => Host = host ?? new HeadlessHost();

    public HeadlessHost Host { get; }

    /// <summary>The match now running, if any.</summary>
    public static PtMatch? Match => PtMatch.Instance;

    /// <summary>A setup for two computer sides on a pitch, shown through the session's loading scene.</summary>
    public static MatchSetup Setup(string team1, string team2, float minutes, string field = "green") =>
        new() { Team1 = team1, Team2 = team2, Field = field, LoadingScene = loadingScene, Minutes = minutes };

    /// <summary>As <see cref="Setup"/>, watched: nobody plays, and the half-time panel goes by itself.</summary>
    public static MatchSetup Watched(string team1, string team2, float minutes, string field = "green") =>
        Setup(team1, team2, minutes, field) with { Kind = MatchKind.spectator };

    /// <summary>A clean game seeded with <paramref name="seed"/>: every static reset, the content and the loading scene registered.</summary>
    public HeadlessSession Start(int seed = Rng.DefaultSeed)
    {
        StaticState.ResetAll(seed);
        Content.RegisterAll();
        Scenes.Register(loadingScene, () => _ = new SceneObject("Loading"));
        return this;
    }

    /// <summary>Launches the match and runs it to its first kick-off; throws when it does not get there.</summary>
    public PtMatch Launch(MatchSetup setup)
    {
        if (!PtMatch.Start(setup)) throw new InvalidOperationException("the match did not launch: " + setup);
        if (!RunUntil(PtMatch.states.kickOff, launchFrames))
            throw new InvalidOperationException($"the match never reached its kick-off; it is in {Match?.state.ToString() ?? "no match"}");
        return Match!;
    }

    /// <summary>Runs until the match is in <paramref name="state"/>; false when the frames ran out first.</summary>
    public bool RunUntil(PtMatch.states state, int maxFrames) => Host.RunUntil(() => Match?.state == state, maxFrames);

    /// <summary>Runs until the condition holds; false when the frames ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public void RunFrames(int frames) => Host.RunFrames(frames);
}
