namespace Turfline.Replays;

/// <summary>
/// The revision of play: raised by one whenever a change makes the same setup and input play a
/// different match (a rule, a timing, a behaviour, the order of random draws, the input record's
/// meaning). Replays and network peers of another revision are refused, naming both.
/// </summary>
public static class PlayRevision
{
    public const int Current = 1;
}
