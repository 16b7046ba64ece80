using Turfline.Online;
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Online;

/// <summary>The window's side of lockstep: this machine's devices read into a record without playing it, and a panel's choice sent on.</summary>
public sealed class WindowLockstepTests : EngineTest
{
    /// <summary>An online match of two people at its kick-off, seen from one machine: 0 the host's, 1 the guest's.</summary>
    LockstepMatch Launch(int localPerson)
    {
        var session = new HeadlessSession(host).Start();
        var m = session.Launch(HeadlessSession.Setup(MatchKit.teamA, MatchKit.teamB, 1) with
        {
            Kind = MatchKind.online, Input1 = PtInput.inputTypes.keyboard, Input2 = PtInput.inputTypes.keyboard,
        });
        return new LockstepMatch(m, localPerson, LockstepMatch.Devices);
    }

    [Fact]
    public void TheGuestsKeysAreSampledWithoutPlayingAndPlayExactlyAsSentWhenTheFrameComes()
    {
        var guest = Launch(1);

        // Alone at its machine, the second person reads the first person's keys (the whole keyboard, not its half).
        Input.Scripted.keys[(int)Key.D] = true;
        host.RunFrame();
        int frame = MatchInputs.Frame;
        var record = new byte[guest.InputSize];
        guest.SampleLocal(record);
        Assert.Equal(frame, MatchInputs.Frame);
        Assert.True(PlayInput.TryRead(record, out var sampled));
        Assert.NotEqual(0, sampled.stickX | sampled.stickZ);

        // Later, with the keys let go, the frame plays the sampled record for the guest and nothing for the host.
        Input.Scripted.keys[(int)Key.D] = false;
        guest.Step(new byte[guest.InputSize], record);
        Assert.Equal(frame + 1, MatchInputs.Frame);
        Assert.Equal(sampled, MatchInputs.Last[1]);
        Assert.Equal(default, MatchInputs.Last[0]);
    }

    [Fact]
    public void APanelsChoiceWhileTheNetworkPlaysGoesWithTheNextRecord()
    {
        var local = Launch(0);
        MatchInputs.Relay = local.Choose;
        MatchInputs.Source = new PlayStep();
        MatchInputs.Choose(PlayChoice.leaveHalfTime);
        MatchInputs.Source = null;
        // Not kept for this machine's own play: it acts only when it comes back with the records.
        Assert.False(MatchInputs.TakeChoice(PlayChoice.leaveHalfTime));

        var record = new byte[local.InputSize];
        local.SampleLocal(record);
        Assert.Equal((byte)PlayChoice.leaveHalfTime, record[PlayInput.Size]);
        local.SampleLocal(record);
        Assert.Equal(0, record[PlayInput.Size]);
    }
}
