using System.Runtime.CompilerServices;
using Turfline.Platform;
namespace Turfline.Replays;

/// <summary>A choice made outside play (in a panel or menu) that changes play; it acts at a frame like the stick and buttons.</summary>
public enum PlayChoice : byte
{
    /// <summary>The half-time panel closed: the second half may start.</summary>
    leaveHalfTime = 1,
}

/// <summary>Where a match's per-frame input comes from when not from this machine's devices: a replay, the network, a test.</summary>
public interface IPlayInputSource
{
    /// <summary>
    /// Fills <paramref name="people"/> (one record per person, two) for frame <paramref name="frame"/> of play and
    /// adds the choices that acted at that frame; false when the source has no such frame (play then takes empty input).
    /// </summary>
    bool TryGet(int frame, Span<PlayInput> people, List<PlayChoice> choices);
}

/// <summary>Told every frame of play what input it took: a replay recorder, the network.</summary>
public interface IPlayInputSink
{
    void Took(int frame, ReadOnlySpan<PlayInput> people);
    /// <summary>A choice acted at <paramref name="frame"/> (after that frame's records were taken).</summary>
    void Chose(int frame, PlayChoice choice);
}

/// <summary>
/// The input of the running match, frame by frame. The input manager reads it once per frame of
/// play: from <see cref="Source"/> when one is given, otherwise from the devices (quantised into
/// <see cref="PlayInput"/> records) and the choices made since the last frame. Whatever it takes
/// goes to the <see cref="Sinks"/>. Frames count from the input manager's first frame in the match.
/// A choice is taken by the play that reads it, in its own update (<see cref="TakeChoice"/>), and
/// counts for the frame taken last, so it acts in the same phase of the same frame on replay.
/// </summary>
public static class MatchInputs
{
    /// <summary>Records per frame: person 1 and person 2 (an empty record for a computer side).</summary>
    public const int People = 2;

    static readonly List<PlayChoice> pending = new(4);
    static readonly List<PlayChoice> available = new(4);
    static readonly PlayInput[] records = new PlayInput[People];

    /// <summary>Given, play reads its input from here and this machine's devices and panels reach nothing.</summary>
    public static IPlayInputSource? Source { get; set; }

    public static readonly List<IPlayInputSink> Sinks = new();

    /// <summary>Frames of play taken in the running match.</summary>
    public static int Frame { get; private set; }

    /// <summary>The records of the frame taken last.</summary>
    public static ReadOnlySpan<PlayInput> Last => records;

    /// <summary>A panel's choice; play takes it when it next reads it (and never when a source plays).</summary>
    public static void Choose(PlayChoice choice)
    {
        if (Source != null) Relay?.Invoke(choice);
        else if (!pending.Contains(choice)) pending.Add(choice);
    }

    /// <summary>Where a choice made here goes while a source plays: the network sends it to act at a frame on both machines.</summary>
    public static Action<PlayChoice>? Relay { get; set; }

    /// <summary>A choice made before play could read it lapses (a panel closed before its moment).</summary>
    public static void Discard(PlayChoice choice) => pending.Remove(choice);

    /// <summary>Play reads a choice: true when it acts now (made here since, or recorded at this frame by the source).</summary>
    public static bool TakeChoice(PlayChoice choice)
    {
        if (Source != null)
        {
            if (!available.Remove(choice)) return false;
            // A choice that came with the records (the network's) is recorded as one made here is.
            for (int i = 0; i < Sinks.Count; i++) Sinks[i].Chose(Frame - 1, choice);
            return true;
        }
        if (!pending.Remove(choice)) return false;
        for (int i = 0; i < Sinks.Count; i++) Sinks[i].Chose(Frame - 1, choice);
        return true;
    }

    /// <summary>A new match: frame 0, nothing pending.</summary>
    public static void BeginMatch()
    {
        ReplayViewer.OnMatchBegan();
        Frame = 0;
        pending.Clear();
        available.Clear();
        Array.Clear(records);
    }

    /// <summary>One frame of play's input: <paramref name="local"/> fills the records from the devices when no source plays.</summary>
    internal static void Take(Action<PlayInput[]> local)
    {
        available.Clear();
        Array.Clear(records);
        var source = Source;
        if (source != null) source.TryGet(Frame, records, available);
        else local(records);
        for (int i = 0; i < Sinks.Count; i++) Sinks[i].Took(Frame, records);
        Frame++;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    public static void ResetStatics()
    {
        Source = null;
        Relay = null;
        Sinks.Clear();
        BeginMatch();
    }
}
