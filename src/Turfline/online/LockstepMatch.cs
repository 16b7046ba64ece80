using System.Numerics;
using Turfline.Platform;

namespace Turfline.Online;

/// <summary>
/// A match as lockstep drives it, headless or in the window: one step is one tick of
/// <see cref="PlayStep"/> on both people's records. A record on the wire is a
/// <see cref="PlayInput"/> and one byte for a choice made at that frame (leaving half time), so
/// a choice is played at the same frame on both machines. The hashes are <see cref="PlayStateHash"/>'s.
/// </summary>
public sealed class LockstepMatch : ILockstepMatch
{
    /// <summary>Bytes of one person's record on the wire: the input and a choice.</summary>
    public const int recordSize = PlayInput.Size + 1;

    readonly PlayStep step = new();
    readonly Func<LockstepMatch, int, byte[]?> person;
    int sampled;

    /// <param name="localPerson">0 for the host's side, 1 for the guest's.</param>
    /// <param name="person">The local person's record for a sampled frame (null: nothing pressed).</param>
    public LockstepMatch(PtMatch match, int localPerson, Func<LockstepMatch, int, byte[]?> person)
    {
        Match = match;
        LocalPerson = localPerson;
        this.person = person;
    }

    public PtMatch Match { get; }

    /// <summary>What this machine's devices read now: the window's menus and panels see it in each step (play does not).</summary>
    public InputSnapshot? Reading { get; set; }
    public int LocalPerson { get; }
    public int InputSize => recordSize;

    public void SampleLocal(Span<byte> record)
    {
        record.Clear();
        var r = person(this, sampled++);
        if (r != null) r.AsSpan(0, Math.Min(r.Length, record.Length)).CopyTo(record);
    }

    public void Step(ReadOnlySpan<byte> home, ReadOnlySpan<byte> away)
    {
        // A record no game writes (damage, or a peer that lies) plays as nothing pressed, the same on both sides.
        PlayInput.TryRead(home, out var first);
        PlayInput.TryRead(away, out var second);
        step.Tick(Reading, first, second, Choice(home) ?? Choice(away));
    }

    static PlayChoice? Choice(ReadOnlySpan<byte> record) =>
        record[PlayInput.Size] == (byte)PlayChoice.leaveHalfTime ? PlayChoice.leaveHalfTime : null;

    public bool Finished => Match.state == PtMatch.states.fullTime;

    public PartHashes Hash()
    {
        var h = PlayStateHash.Of(Match);
        return new PartHashes(h.Value, h.Ball, h.Side1, h.Side2, h.Match, h.Random);
    }

    /// <summary>
    /// The person at this machine: the devices read as the record they would play (play takes it
    /// a few frames later, on both machines), with a choice made here since the last sample.
    /// </summary>
    public static byte[]? Devices(LockstepMatch m, int frame)
    {
        // One buffer per match: the caller copies it at once, and a frame allocates nothing.
        var record = m.deviceRecord;
        Array.Clear(record);
        var manager = PtMatchInputManager.Instance;
        if (manager == null) return record;
        manager.aloneHere = true;
        manager.SampleDevices(m.LocalPerson).Write(record);
        if (m.chosen is PlayChoice c) record[PlayInput.Size] = (byte)c;
        m.chosen = null;
        return record;
    }

    PlayChoice? chosen;
    readonly byte[] deviceRecord = new byte[recordSize];

    /// <summary>A panel's choice made here (leaving half time): it goes with the next sampled record.</summary>
    public void Choose(PlayChoice choice) => chosen = choice;

    /// <summary>
    /// A simple computer person: runs the footballer it controls at the ball, sprinting, shoots
    /// when on it, takes its kick-offs, set pieces and throws, passes now and then, and leaves half time when the panel is up.
    /// </summary>
    public static byte[]? Bot(LockstepMatch m, int frame)
    {
        var record = new byte[recordSize];
        var input = new PlayInput();
        var manager = PtMatchInputManager.Instance;
        var ui = manager?.userInput != null && manager.userInput.Count > m.LocalPerson ? manager.userInput[m.LocalPerson] : null;
        var ball = m.Match.ball;
        if (ui?.player != null && ball != null)
        {
            var d = ball.Transform.Position - ui.player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            float length = flat.Length();
            if (length > 0.01f)
            {
                input.stickX = PlayInput.Quantise(flat.X / length);
                input.stickZ = PlayInput.Quantise(flat.Y / length);
            }
            input.held = PlayInput.button3;
            if (length < 1.2f && frame % 40 == 0) input.pressed = input.held |= PlayInput.button2;
        }
        // A person's kick-off, set pieces and keeper's throw wait for a press; now and then it passes.
        if (frame % (m.Match.state == PtMatch.states.play ? 90 : 30) == 0) input.pressed = input.held |= PlayInput.button1;
        input.Write(record);
        if (m.Match.state == PtMatch.states.halfTime) record[PlayInput.Size] = (byte)PlayChoice.leaveHalfTime;
        return record;
    }
}
