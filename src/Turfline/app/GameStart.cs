using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>What the program's boot needs from the game: the first scene, and requests made on the command line.</summary>
public static class GameStart
{
    /// <summary>The scene the program starts in; it leads to the splash screen and the main menu by itself.</summary>
    public const string FirstScene = SceneNames.startup;

    static bool spectateRequested;
    static Replay? replayRequested;

    /// <summary>Asks the main menu to play a replay as soon as it is reached.</summary>
    public static void RequestReplay(Replay replay) => replayRequested = replay;

    /// <summary>The replay asked for, once; the main menu calls it on its first frame.</summary>
    public static Replay? TakeReplayRequest()
    {
        var r = replayRequested;
        replayRequested = null;
        return r;
    }

    /// <summary>Set by the host to close the program; without one, quitting only logs.</summary>
    public static Action? QuitHandler { get; set; }

    public static bool SpectateRequested => spectateRequested;

    /// <summary>Asks the main menu to start a spectator match as soon as it is reached.</summary>
    public static void RequestSpectate() => spectateRequested = true;

    /// <summary>True once after <see cref="RequestSpectate"/>; the main menu calls it on its first frame.</summary>
    public static bool TakeSpectateRequest()
    {
        bool was = spectateRequested;
        spectateRequested = false;
        return was;
    }

    public static void Quit()
    {
        Log.Write("Quit requested");
        QuitHandler?.Invoke();
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        spectateRequested = false;
        replayRequested = null;
        QuitHandler = null;
    }
}
