/*
 * Runs the phases of one engine frame separately and prints the bytes each allocated on this
 * thread. RunFrame reaches the engine's private lists, methods and delegates by reflection, wraps
 * each hook or phase in Measure and hands the result to Report, which stays silent on zero. The
 * order of the phases and the accumulator written back must match Engine.Tick, or the match would
 * play on differently after a probed frame.
 */
using System.Reflection;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// Replays one engine frame step by step, as Engine.Tick runs it, and says which behaviour's
/// hook (or which engine phase) allocated. The match is deterministic, so the frame an
/// allocation trace pointed at can be reached again and taken apart.
/// </summary>
static class FrameProbe
{
    const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Static;
    static readonly Type engine = typeof(Engine);

    /// <summary>
    /// Looked up by name, so renaming the engine's member compiles but fails here at run time.
    /// </summary>
    static T Field<T>(string name) => (T)engine.GetField(name, Private)!.GetValue(null)!;
    static void Call(string name) => engine.GetMethod(name, Private)!.Invoke(null, null);

    static string Counts() => $"invokes {Engine.PendingInvokeCount}, routines {Engine.RoutineCount}, behaviours {Engine.BehaviourCount}, audio {AudioSource.All.Count}";

    static long Measure(Action a)
    {
        // Built before the first reading, so this string is not counted; the "after" counts are
        // likewise made once the result is taken.
        string before = Counts();
        long b = GC.GetAllocatedBytesForCurrentThread();
        a();
        long used = GC.GetAllocatedBytesForCurrentThread() - b;
        if (used > 0) Console.WriteLine($"      before: {before}\n      after:  {Counts()}");
        return used;
    }

    static void Report(string what, long bytes)
    {
        if (bytes > 0) Console.WriteLine($"    {bytes,6} B  {what}");
    }

    public static void RunFrame(float frameTime)
    {
        Overlay.Clear();
        DebugDraw.EndFrame();
        Input.BeginFrame(null);
        GameTime.BeginFrame(frameTime);
        Overlay.Clear();
        DebugDraw.EndFrame();

        Report("pending starts", Measure(() => Call("RunPendingStarts")));
        var update = Field<List<Behaviour>>("updateList");
        // The count is fixed before the loop, so behaviours appended by a hook are not visited in
        // this pass.
        for (int i = 0, n = update.Count; i < n; i++)
        {
            var b = update[i];
            // The label is evaluated before Measure runs, so it shows the player's state before
            // the hook and its string stays out of the count.
            if (b.started && b.IsActiveAndEnabled) Report($"{b.GetType().Name}.Update on {b.Name} {(b as PtPlayer)?.state}", Measure(() => Engine.SafeHook(b, Engine.Hook.Update)));
        }
        Report("invocations", Measure(() => Engine.Invokes.Run()));
        var running = (List<Routine>)typeof(Routines).GetField("running", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Engine.Routines)!;
        foreach (var r in running) Console.WriteLine($"      routine of {r.owner.GetType().Name} on {r.owner.Name}: top {r.stack.Peek().GetType().Name}, wait {r.wait}, until {r.until}, now {GameTime.PreciseTime}");
        Report("routines", Measure(() => Engine.Routines.RunFrame()));

        var acc = engine.GetField("fixedAccumulator", Private)!;
        // Works on a copy of the engine's accumulator. With 1/60 s frames and a 0.02 s step,
        // starting from zero, the first frame runs no step and the next five run one each.
        double accumulator = (double)acc.GetValue(null)! + GameTime.FrameDelta;
        int steps = 0;
        float fdt = GameTime.FixedDeltaTime;
        var fixedList = Field<List<Behaviour>>("fixedList");
        var physics = (Action<float>?)engine.GetField("FixedStepFinished", Private)!.GetValue(null);
        // The small tolerance lets a sum that rounding left just under a full step still count as
        // one.
        while (accumulator >= fdt - 1e-7 && fdt > 0f)
        {
            accumulator -= fdt;
            // Past the step limit the remaining time is dropped, not carried into later frames.
            if (++steps > Engine.MaxFixedStepsPerFrame) { accumulator = 0; break; }
            GameTime.AdvanceFixed();
            GameTime.InFixedStep = true;
            Report("pending starts (fixed)", Measure(() => Call("RunPendingStarts")));
            for (int i = 0, m = fixedList.Count; i < m; i++)
            {
                var b = fixedList[i];
                if (b.started && b.IsActiveAndEnabled) Report($"{b.GetType().Name}.FixedUpdate on {b.Name}", Measure(() => Engine.SafeHook(b, Engine.Hook.FixedUpdate)));
            }
            Report("fixed step finished (physics)", Measure(() => physics?.Invoke(fdt)));
            Report("routines (fixed)", Measure(() => Engine.Routines.RunFixed()));
            GameTime.InFixedStep = false;
        }
        // Stores the remainder so the next frame, probed or not, continues from it.
        acc.SetValue(null, accumulator);

        var late = Field<List<Behaviour>>("lateList");
        for (int i = 0, l = late.Count; i < l; i++)
        {
            var b = late[i];
            if (b.started && b.IsActiveAndEnabled) Report($"{b.GetType().Name}.LateUpdate on {b.Name}", Measure(() => Engine.SafeHook(b, Engine.Hook.LateUpdate)));
        }
        Report("end of frame", Measure(() => Call("EndOfFrame")));
        // Null when nothing has subscribed, hence the conditional call.
        var finished = (Action?)engine.GetField("FrameFinished", Private)!.GetValue(null);
        Report("frame finished", Measure(() => finished?.Invoke()));
    }
}
