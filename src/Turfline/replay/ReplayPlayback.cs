using Turfline.Platform;

namespace Turfline.Replays;

/// <summary>A replay's input as play's source: frame by frame, with the choices recorded at each frame.</summary>
public sealed class ReplaySource(Replay replay) : IPlayInputSource
{
    int nextChoice;

    public Replay Replay { get; } = replay;

    public bool TryGet(int frame, Span<PlayInput> people, List<PlayChoice> choices)
    {
        if (frame < 0 || frame >= Replay.Frames) return false;
        for (int i = 0; i < MatchInputs.People && i < people.Length; i++) people[i] = Replay.Inputs[frame * MatchInputs.People + i];
        var list = Replay.Choices;
        if (nextChoice > 0 && (nextChoice > list.Count || list[nextChoice - 1].Frame >= frame)) nextChoice = 0;
        while (nextChoice < list.Count && list[nextChoice].Frame < frame) nextChoice++;
        while (nextChoice < list.Count && list[nextChoice].Frame == frame) choices.Add(list[nextChoice++].Choice);
        return true;
    }
}

/// <summary>What <see cref="ReplayPlayback.Verify"/> found.</summary>
public sealed record ReplayCheck(bool Same, int FirstDifferentFrame, string Message, int Frames, int Score1, int Score2);

/// <summary>
/// Plays a replay's match again without a window: its setup launched in a clean game from the
/// clock and generator it was launched with, on its recorded input.
/// </summary>
public static class ReplayPlayback
{
    /// <summary>Starts the replay's match in a clean game; the caller steps it (its input manager's frame 0 is the replay's).</summary>
    public static void Launch(HeadlessSession session, Replay r)
    {
        session.Start(r.Setup.Seed ?? Rng.DefaultSeed);
        MatchStart.Pending = r.Start;
        MatchInputs.Source = new ReplaySource(r);
        // The loading scene is only a picture; a clean game has its own bare one.
        var setup = r.Setup with { LoadingScene = HeadlessSession.loadingScene, KeepAudio = false };
        if (!PtMatch.Start(setup)) throw new ReplayFormatException("the replay's match could not be launched: " + setup);
    }

    /// <summary>Plays the replay headless and checks every hash it holds and its final hash.</summary>
    public static ReplayCheck Verify(Replay r)
    {
        var session = new HeadlessSession();
        Launch(session, r);
        int next = 0;
        int limit = r.Frames + HeadlessSession.launchFrames + 60;
        for (int i = 0; i < limit; i++)
        {
            session.Host.RunFrame();
            var m = PtMatch.Instance;
            int frame = MatchInputs.Frame - 1;
            if (m == null || frame < 0) continue;
            while (next < r.Hashes.Count && r.Hashes[next].Frame < frame) next++;
            if (next < r.Hashes.Count && r.Hashes[next].Frame == frame)
            {
                var h = PlayStateHash.Of(m);
                if (h != r.Hashes[next].Parts)
                    return new ReplayCheck(false, frame, $"the match differs from the replay at frame {frame}, in {h.Differences(r.Hashes[next].Parts)} (hash {h.Value:x16}, the replay has {r.Hashes[next].Hash:x16})",
                        frame + 1, Score(m, 0), Score(m, 1));
                next++;
            }
            if (m.state == PtMatch.states.fullTime && frame == r.Frames - 1)
            {
                var h = PlayStateHash.Of(m).Value;
                return h == r.FinalHash
                    ? new ReplayCheck(true, -1, $"the replay plays the same match: {Score(m, 0)}-{Score(m, 1)}, {r.Frames} frames, final hash {h:x16}, state hash {MatchCommand.StateHash(m)}", r.Frames, Score(m, 0), Score(m, 1))
                    : new ReplayCheck(false, frame, $"the match differs from the replay at its last frame {frame} (final hash {h:x16}, the replay has {r.FinalHash:x16})", r.Frames, Score(m, 0), Score(m, 1));
            }
            if (m.state == PtMatch.states.fullTime || frame >= r.Frames)
                return new ReplayCheck(false, frame,
                    m.state == PtMatch.states.fullTime
                        ? $"the match reached full time at frame {frame}, the replay at frame {r.Frames - 1}"
                        : $"the replay ends at frame {r.Frames - 1} but its match is still in {m.state}",
                    frame + 1, Score(m, 0), Score(m, 1));
        }
        return new ReplayCheck(false, 0, "the replay's match never started", 0, 0, 0);
    }

    static int Score(PtMatch m, int side) => m.teams.Length > side ? m.teams[side]?.score ?? 0 : 0;
}
