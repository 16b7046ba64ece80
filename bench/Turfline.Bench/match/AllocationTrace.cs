using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Turfline.Platform;

namespace Turfline.Bench.Match;

/// <summary>
/// Names what a steady computer match allocates: the runtime's GC AllocationTick events (one
/// roughly every 100 KB allocated, with the type that crossed the mark), counted by type, over
/// frames of a steady match, and each frame that allocated at all with the match's state. Frames
/// named after the count are replayed hook by hook (<see cref="FrameProbe"/>) to say which
/// behaviour allocated. Run with `-- --alloc-trace [frames] [frame to take apart...]`.
/// </summary>
sealed class AllocationTrace : EventListener
{
    readonly ConcurrentDictionary<string, int> ticks = new();
    volatile bool recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName == null || e.PayloadNames == null) return;
        if (!e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i >= 0) ticks.AddOrUpdate(e.Payload![i] as string ?? "?", 1, (_, n) => n + 1);
    }

    public static int Run(int frames, HashSet<int> probe)
    {
        var session = BenchMatch.Prepare(seed: 1);
        var host = session.Host;
        var match = BenchMatch.Launch(session, 90);
        host.RunUntil(() => match.state == PtMatch.states.play, 600);
        host.RunSeconds(60);

        using var trace = new AllocationTrace();
        long allocated = 0;
        trace.recording = true;
        int open = 0;
        for (int f = 0; f < frames; f++)
        {
            var was = match.state;
            long b = GC.GetAllocatedBytesForCurrentThread();
            if (probe.Contains(f))
            {
                Console.WriteLine($"  frame {f} taken apart ({was}):");
                FrameProbe.RunFrame(host.FrameTime);
            }
            else host.RunFrame();
            long used = GC.GetAllocatedBytesForCurrentThread() - b;
            allocated += used;
            if (used > 0) Console.WriteLine($"  frame {f}: {used} B, {was} -> {match.state}, ball player {match.ballPlayer?.Name}");
            if (match.state == PtMatch.states.play) open++;
        }
        trace.recording = false;

        Console.WriteLine($"{frames} frames ({open} in open play): {allocated} B allocated, {allocated / (double)frames:F1} B per frame");
        foreach (var (type, n) in trace.ticks.OrderByDescending(p => p.Value))
            Console.WriteLine($"  {n,6} ticks  {type}");
        StaticState.ResetAll();
        return 0;
    }
}
