/*
 * Checks that frames with running, following, marking, kicking and jumping footballers allocate
 * nothing on the managed heap. The one test drives six footballers through 240 warm-up frames,
 * then reads the thread's allocation counter on both sides of 360 more. The closing assertions on
 * distance and marking show that the measured frames did real work.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Players;

public sealed class PlayerAllocationTests : EngineTest
{
    [Fact]
    public void RunningFollowingAndMarkingFootballersAllocateNothingPerFrame()
    {
        var pitch = new OnThePitch(host);
        var runners = new PtPlayer[4];
        for (int i = 0; i < runners.Length; i++)
            runners[i] = pitch.Add(i % 2 == 0 ? pitch.home : pitch.away, new Vector3(-30 + 8 * i, 0, -15 + 6 * i));
        var follower = pitch.Add(pitch.home, new Vector3(20, 0, 20));
        follower.SetTargetObject(runners[1], 2, 3);
        var marker = pitch.Add(pitch.away, new Vector3(25, 0, -20));
        marker.SetMarkPlayer(runners[0], -1, -1);
        var ends = new[] { new Vector3(-30, 0, -15), new Vector3(30, 0, 15) };

        void Step(int frame)
        {
            // A runner gets a new end only once it has no target; (frame / 97 + i) % 2 sends
            // neighbours to opposite ends and swaps them every 97 frames.
            for (int i = 0; i < runners.Length; i++)
                if (!runners[i].GotoTargetPos)
                    runners[i].SetTargetPosition(true, ends[(frame / 97 + i) % 2], 0.5f, 1f);
            if (frame % 120 == 60) runners[2].SetState(PtPlayer.states.kickNear, true, PtPlayer.states.idle, null, false);
            if (frame % 120 == 90) runners[3].Jump(4, 0.2f);
            host.RunFrame();
        }

        for (int f = 0; f < 240; f++) Step(f);
        var startedAt = runners[0].Transform.Position;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 240; f < 600; f++) Step(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(Vector3.Distance(startedAt, runners[0].Transform.Position) > 1f);   // they really ran
        Assert.Same(runners[0], marker.MarkPlayer);
    }
}
