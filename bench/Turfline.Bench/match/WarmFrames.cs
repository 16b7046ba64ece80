using System.Runtime.InteropServices;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// Frames of a warm 11-a-side computer match in open play, timed by the CPU time of the thread
/// that steps them, so a busy shared machine (other processes on the same core) counts less
/// than in a wall-clock benchmark. Prints the mean per open-play frame and what they allocated.
/// Frames that leave open play (a goal, the ball out) are left out. Run with
/// `-- --warm-frames [frames] [seconds of play first]`, pinned to one core; the first seconds
/// give the runtime the time to finish compiling the hot code.
/// </summary>
static class WarmFrames
{
    public static int Run(int frames, float warmUp)
    {
        var session = BenchMatch.Prepare(seed: 1);
        var match = BenchMatch.Launch(session, 90);
        session.RunUntil(() => match.state == PtMatch.states.play, 600);
        session.RunSeconds(warmUp);
        double cpu = 0;
        long allocated = 0;
        ThreadCpu.Now();   // binds the clock's import before anything is counted
        int open = 0;
        for (int f = 0; f < frames; f++)
        {
            if (match.state != PtMatch.states.play) { session.Host.RunFrame(); continue; }
            long b = GC.GetAllocatedBytesForCurrentThread();
            var t0 = ThreadCpu.Now();
            session.Host.RunFrame();
            double used = ThreadCpu.Now() - t0;
            if (match.state != PtMatch.states.play) continue;
            cpu += used;
            allocated += GC.GetAllocatedBytesForCurrentThread() - b;
            open++;
        }
        Console.WriteLine($"warm frames: {open} of {frames} in open play, {cpu / open * 1e6:F2} µs CPU each, {allocated} B allocated in them");
        StaticState.ResetAll();
        return 0;
    }
}

/// <summary>The calling thread's CPU time in seconds (Linux).</summary>
static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long seconds, nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec time);

    const int threadCpuClock = 3;

    public static double Now() => ClockGetTime(threadCpuClock, out var t) == 0 ? t.seconds + t.nanoseconds * 1e-9 : 0;
}
