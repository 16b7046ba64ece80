using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>
/// Records the running match as it is played: from its launch's first frame (the setup, the
/// clock and generator then), each frame of play's records and choices, its goals, half time and
/// pauses, a state hash every 300 frames, and at full time the result and final hash. The finished
/// replay goes to <see cref="Finished"/>, and to the replay folder when <see cref="SaveTo"/> is set
/// (the game sets it; tests and tools keep what they record in memory).
/// </summary>
public sealed class MatchRecording : IPlayInputSink
{
    /// <summary>The replay folder's keeper the game saves finished matches through; none keeps them in memory only.</summary>
    public static ReplayStore? SaveTo { get; set; }

    /// <summary>The match being recorded now, if any.</summary>
    public static MatchRecording? Current { get; private set; }

    /// <summary>The last match recorded to its full time.</summary>
    public static Replay? Finished { get; private set; }

    /// <summary>Where the last finished replay was saved, if it was.</summary>
    public static string? FinishedPath { get; private set; }

    /// <summary>The finished replay was kept (renamed) by a person.</summary>
    public static void KeptFinished(string path) => FinishedPath = path;

    public Replay Replay { get; } = new();
    int goalsSeen, lastHashed = -1, pauseStart = -1, pauseTicks;
    bool halfSeen, resolved;

    /// <summary>A launch began (its first frame): a replay playing it records nothing, anything else starts a recording.</summary>
    internal static void OnLaunch(MatchSetup setup)
    {
        ReplayViewer.OnLaunch();
        MatchStart.OnLaunch();
        Stop();
        if (MatchInputs.Source != null) return;
        var r = new MatchRecording();
        r.Replay.Setup = setup;
        r.Replay.Start = MatchStart.Last;
        // Room for the whole match and its stoppages, so recording a frame never grows a list.
        float minutes = setup.Minutes > 0 ? setup.Minutes : 10;
        int frames = (int)(minutes * 60 * 60 * 1.6f) + 60 * 60;
        r.Replay.Inputs.Capacity = frames * MatchInputs.People;
        r.Replay.Hashes.Capacity = frames / Replay.HashEvery + 1;
        r.Replay.Events.Capacity = 64;
        r.Replay.RecordedAt = new DateTimeOffset(DateTime.SpecifyKind(WallClock.LocalNow, DateTimeKind.Local)).ToUnixTimeSeconds();
        Current = r;
        MatchInputs.Sinks.Add(r);
    }

    static void Stop()
    {
        if (Current != null) MatchInputs.Sinks.Remove(Current);
        Current = null;
    }

    void IPlayInputSink.Took(int frame, ReadOnlySpan<PlayInput> people)
    {
        // A frame the replay did not take before this one would shift all after it; the input manager counts from 0.
        if (frame != Replay.Frames) return;
        for (int i = 0; i < MatchInputs.People; i++) Replay.Inputs.Add(i < people.Length ? people[i] : default);
    }

    void IPlayInputSink.Chose(int frame, PlayChoice choice) => Replay.Choices.Add(new ReplayChoice(frame, choice));

    static readonly Action afterFrame = AfterFrame;
    static readonly Action fullTimeLog = FullTimeLog.AfterFrame;

    /// <summary>Hooks the recording and the full-time log to the end of every frame of every host.</summary>
    public static void Install()
    {
        Engine.FrameFinished -= afterFrame;
        Engine.FrameFinished += afterFrame;
        Engine.FrameFinished -= fullTimeLog;
        Engine.FrameFinished += fullTimeLog;
    }

    /// <summary>The end of a frame: hashes, events and, at full time, the finished replay.</summary>
    static void AfterFrame() => Current?.After(PtMatch.Instance);

    void After(PtMatch? m)
    {
        if (m == null || Replay.Frames == 0) return;
        if (!resolved)
        {
            resolved = true;
            // What the match settings decided for a setup that left it to them is the replay's own.
            var s = Replay.Setup;
            Replay.Setup = s with { Minutes = m.duration, Difficulty = m.difficulty };
        }
        int frame = Replay.Frames - 1;
        bool standing = GameTime.FrameDelta <= 0f;
        if (standing)
        {
            if (pauseStart < 0) pauseStart = frame;
            pauseTicks++;
            return;
        }
        if (pauseStart >= 0)
        {
            Replay.Events.Add(new ReplayEvent(ReplayEventKind.pause, pauseStart, 0, pauseTicks, ""));
            pauseStart = -1;
            pauseTicks = 0;
        }
        if (frame == lastHashed) return;
        lastHashed = frame;
        var goals = m.stats.goals;
        for (; goalsSeen < goals.Count; goalsSeen++)
        {
            var g = goals[goalsSeen];
            Replay.Events.Add(new ReplayEvent(ReplayEventKind.goal, frame, g.team, g.Minute, g.ownGoal ? g.scorer + " (og)" : g.scorer ?? ""));
        }
        if (!halfSeen && m.state == PtMatch.states.halfTime)
        {
            halfSeen = true;
            Replay.Events.Add(new ReplayEvent(ReplayEventKind.halfTime, frame, 0, 0, ""));
        }
        if ((frame + 1) % Replay.HashEvery == 0) Replay.Hashes.Add(new ReplayHash(frame, PlayStateHash.Of(m)));
        if (m.state == PtMatch.states.fullTime) Finish(m);
    }

    void Finish(PtMatch m)
    {
        var r = Replay;
        r.Score1 = m.teams[0]?.score ?? 0;
        r.Score2 = m.teams[1]?.score ?? 0;
        r.Team1Id = m.teams[0]?.id ?? "";
        r.Team2Id = m.teams[1]?.id ?? "";
        r.FinalHash = PlayStateHash.Of(m).Value;
        Stop();
        Finished = r;
        FinishedPath = null;
        var store = SaveTo;
        if (store == null) return;
        FinishedPath = store.Save(r, kept: false, out var error);
        Log.Write(FinishedPath != null ? $"Replay saved to {FinishedPath}" : $"The replay could not be saved: {error}");
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Install();
        Current = null;
        Finished = null;
        FinishedPath = null;
        SaveTo = null;
    }
}
