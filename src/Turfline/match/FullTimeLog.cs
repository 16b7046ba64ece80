using System.Runtime.CompilerServices;
using Turfline.Platform;

namespace Turfline.Match;

/// <summary>
/// Logs one line when a match reaches full time: the score and the state digest that
/// <c>match --json</c> prints as <c>stateHash</c>, taken at the end of the same frame, so a
/// windowed match can be checked against its replay and against the headless game.
/// </summary>
public static class FullTimeLog
{
    static PtMatch? logged;

    /// <summary>Called at the end of every frame (see <see cref="MatchRecording.Install"/>).</summary>
    public static void AfterFrame()
    {
        var m = PtMatch.Instance;
        if (m == null || m == logged || m.state != PtMatch.states.fullTime) return;
        logged = m;
        var t0 = m.teams[0];
        var t1 = m.teams[1];
        Log.Write($"Full time: {t0?.id} {t0?.score}-{t1?.score} {t1?.id}, frame {GameTime.PlayFrameCount}, state hash {MatchCommand.StateHash(m)}");
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => logged = null;
}
