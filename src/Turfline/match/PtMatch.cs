using Turfline.Platform;

namespace Turfline;

/// <summary>The match: the single owner of the state of play, the clock, the score and possession.</summary>
public sealed class PtMatch : Behaviour
{
    public enum states
    {
        loading = 0, loadingPlayers = 1, loadingDone = 2, intro = 3, kickOff = 4, play = 5, preThrowIn = 6,
        throwIn = 7, preCornerKick = 8, cornerKick = 9, preGoalKick = 10, goalKick = 11, goal = 12,
        goalCelebration = 13, halfTime = 14, fullTime = 15, preMatchResults = 16, matchResults = 17,
    }

    public enum matchTypes { friendly = 0, tournament = 1 }

    public static PtMatch? Instance { get; private set; }

    public static bool StartMatchFromMenus(string[]? teamIds, bool leftIsPlayer, bool rightIsPlayer,
        PtInput.inputTypes leftPlayerInput, PtInput.inputTypes rightPlayerInput, string? fieldId, string? ballId,
        bool needsWinner) => false;

    public static void EndMatchAndLoadNextScene() { }
}
