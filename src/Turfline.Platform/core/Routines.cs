/*
 * Runs iterator bodies as routines that pause at a yield and resume when their wait ends. Start
 * runs a body up to its first wait, which Step records on the Routine; RunFixed then resumes
 * fixed-step waits and RunFrame the others, both through Step. Stopping, finishing and failing all
 * just set IsDone, and RunFrame drops those entries after its loop, so the indexes hold while
 * bodies start or stop routines.
 */
using System.Collections;

namespace Turfline.Platform;

/// <summary>Wait this many scaled seconds (held while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Wait this many real seconds (runs on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resume right after the next fixed physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume once the condition holds; checked every frame.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>A running resumable routine. Yield null for one frame, or one of the wait objects.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    /// <summary>
    /// The innermost iterator is on top; when it ends, the one below resumes.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal enum Wait { Frame, Scaled, Real, Fixed, Until, Other }
    internal Wait wait;
    /// <summary>
    /// A time on the scaled or the real clock, depending on wait; other waits leave the old value
    /// here unread.
    /// </summary>
    internal double until;
    internal Func<bool>? condition;
    internal Routine? other;
    internal int resumeFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsDone { get; internal set; }
}

internal sealed class Routines
{
    readonly List<Routine> running = new();

    public int Count => running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Write($"Routine of {owner} not started: the object is inactive");
            // Handed back as done, so another routine that yields it goes on at once.
            r.IsDone = true;
            return r;
        }
        // Listed before the first step, so a StopAll from inside the body already finds it.
        running.Add(r);
        Step(r);
        return r;
    }

    public static void Stop(Routine? r)
    {
        // Only a flag: a body that stops itself still runs on to its next yield.
        if (r != null) r.IsDone = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner) running[i].IsDone = true;
    }

    /// <summary>Stops every routine of an object subtree that became inactive.</summary>
    public void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.owner.SceneObject.Transform.IsChildOf(obj.Transform)) r.IsDone = true;
        }
    }

    /// <summary>Resumes every routine whose frame-phase wait has ended.</summary>
    public void RunFrame()
    {
        // Routines started during the pass had their first step in Start and are checked from the
        // next call on. One that waits for another resumes in the same pass if the other ended at
        // a lower index, otherwise in the next.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.wait == Routine.Wait.Fixed) continue;
            if (Ready(r)) Step(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    /// <summary>Resumes routines that waited for a fixed step.</summary>
    public void RunFixed()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsDone && r.wait == Routine.Wait.Fixed) Step(r);
        }
    }

    static bool Ready(Routine r) => r.wait switch
    {
        Routine.Wait.Frame => GameTime.FrameCount >= r.resumeFrame,
        Routine.Wait.Scaled => GameTime.PreciseTime >= r.until,
        Routine.Wait.Real => GameTime.RealTime >= r.until,
        Routine.Wait.Until => SafeCondition(r),
        Routine.Wait.Other => r.other == null || r.other.IsDone,
        _ => false,
    };

    static bool SafeCondition(Routine r)
    {
        // A condition that throws ends the routine; the false keeps Step and Ready from resuming
        // it.
        try { return r.condition == null || r.condition(); }
        catch (Exception e) { Engine.ReportException(r.owner, e); r.IsDone = true; return false; }
    }

    static void Step(Routine r)
    {
        if (r.owner.destroyed) { r.IsDone = true; return; }
        // Loops as long as there is nothing to wait for: after a nested body ends or starts, a
        // condition already holds or the awaited routine is done, the body goes on in the same
        // call without losing a frame.
        while (true)
        {
            if (r.stack.Count == 0) { r.IsDone = true; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Engine.ReportException(r.owner, e);
                r.IsDone = true;
                return;
            }
            if (!moved) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    // A yield in frame 10 sets resumeFrame to 11, so a RunFrame still to come in
                    // frame 10 leaves it waiting.
                    r.wait = Routine.Wait.Frame; r.resumeFrame = GameTime.FrameCount + 1; return;
                case WaitForSeconds w:
                    // At 2.0 with 0.5 to wait, it resumes in the first RunFrame at or past 2.5.
                    r.wait = Routine.Wait.Scaled; r.until = GameTime.PreciseTime + w.seconds; return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.Wait.Real; r.until = GameTime.RealTime + w.seconds; return;
                case WaitForFixedUpdate:
                    r.wait = Routine.Wait.Fixed; return;
                case WaitUntil w:
                    r.wait = Routine.Wait.Until; r.condition = w.condition;
                    if (SafeCondition(r)) continue;
                    return;
                case Routine other:
                    r.wait = Routine.Wait.Other; r.other = other;
                    // A stopped or failed routine is done too, so its waiter goes on rather than
                    // hanging.
                    if (other.IsDone) continue;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                default:
                    // A yielded value of any other type waits one frame, as null does.
                    r.wait = Routine.Wait.Frame; r.resumeFrame = GameTime.FrameCount + 1; return;
            }
        }
    }

    public void Clear() => running.Clear();
}
