using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>
/// Advances the running match by exactly one tick of 1/60 s on both people's records for that
/// tick: the one entry a replay player, the network's lockstep and tests step play through. The
/// records go to the input manager's next frame of play in place of this machine's devices;
/// nothing else a person does reaches play.
/// </summary>
public sealed class PlayStep : IPlayInputSource
{
    readonly PlayInput[] next = new PlayInput[MatchInputs.People];
    readonly List<PlayChoice> choices = new(2);
    bool given;

    /// <summary>
    /// One tick: the engine's frame with <paramref name="first"/> and <paramref name="second"/> as
    /// the people's input (and <paramref name="choice"/>, if any, acting at it). A tick in which
    /// the game clock stands (a pause) takes no input and plays nothing.
    /// </summary>
    public void Tick(InputSnapshot? reading, PlayInput first, PlayInput second, PlayChoice? choice = null)
    {
        next[0] = first;
        next[1] = second;
        choices.Clear();
        if (choice is PlayChoice c) choices.Add(c);
        given = true;
        var before = MatchInputs.Source;
        MatchInputs.Source = this;
        try
        {
            FrameLoop.Step(reading, FixedTicker.Step);
        }
        finally
        {
            MatchInputs.Source = before;
            given = false;
        }
    }

    bool IPlayInputSource.TryGet(int frame, Span<PlayInput> people, List<PlayChoice> made)
    {
        if (!given) return false;
        next.CopyTo(people);
        made.AddRange(choices);
        given = false;
        return true;
    }
}
