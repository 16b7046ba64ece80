/*
 * Checks three things: bone tracks sample the same from any starting hint, a clip player blends
 * its enabled clips in the order they were added, and a rig without a drawing host poses just the
 * bones something depends on. The first tests drive tracks and players directly and compare them,
 * without tolerance where possible, with a plain recomputation. The last two build small bone
 * hierarchies and step them through the shared host, whose Draws flag must be set before the
 * frames it is meant to affect.
 */
using System.Numerics;
using CsCheck;
using Turfline.Platform;
using Turfline.Platform.Animation;

namespace Turfline.Tests.Platform;

public sealed class PoseTests : EngineTest
{
    static Quaternion RotX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    /// <summary>
    /// Inverts RotX and holds for pure X rotations alone: there X is sin(θ/2) and W is cos(θ/2).
    /// For 90 degrees both are about 0.707, atan2 gives 45 degrees, and doubling gives 90.
    /// </summary>
    static float AngleX(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;

    // Ordered key times with repeats (a zero-length span), and the times a looping playback asks for.
    static readonly Gen<float[]> keyTimes = Gen.Float[0f, 2f].Array[1, 8].Select(a =>
    {
        Array.Sort(a);
        // Copying a[1] into a[2] keeps the array sorted, since a[2] was no smaller: 0.1, 0.5, 0.9,
        // 1.2 becomes 0.1, 0.5, 0.5, 1.2. Arrays of one or two keys have no forced repeat.
        if (a.Length > 2) a[2] = a[1];
        return a;
    });

    [Fact]
    public void ASearchFromTheLastKeyFindsWhatASearchFromTheStartFinds()
    {
        // The asked times reach past both ends of the key range and are not sorted, so the hint is
        // also tried when playback jumps backwards, as a loop does.
        Gen.Select(keyTimes, Gen.Float[-0.5f, 2.5f].Array[1, 30]).Sample((times, asked) =>
        {
            var rotations = times.Select((_, i) => RotX(i * 17f)).ToArray();
            var offsets = times.Select((_, i) => new Vector3(0, -i * 0.1f, i * 0.05f)).ToArray();
            var track = new BoneTrack("Spine", times, rotations, offsets);
            // One hint is carried through the whole sequence, so each search starts where the
            // previous one stopped.
            int hint = 0;
            foreach (float t in asked)
            {
                track.Sample(t, ref hint, out var q, out var p);
                // Bit for bit: a match must not change with where the search started.
                Assert.Equal(track.Sample(t), q);
                Assert.Equal(track.SampleOffset(t), p);
            }
        });
    }

    [Fact]
    public void KeysOutOfOrderAreStillSampledAsBefore()
    {
        var track = new BoneTrack("Spine", new[] { 0f, 2f, 1f }, new[] { RotX(0), RotX(90), RotX(10) });
        // The hint equals the key count, one past the last valid index, so sampling has to cope
        // with a hint outside the array.
        int hint = 3;
        track.Sample(1.5f, ref hint, out var q, out _);
        Assert.Equal(track.Sample(1.5f), q);
        // The scan stops at the span from time 0 to time 2, so 1.5 lies 0.75 of the way and 0.75 *
        // 90 gives 67.5 degrees. The key at time 1 plays no part.
        Assert.Equal(67.5f, AngleX(q), 2);   // from the first key, as a scan from the start finds it
    }

    [Fact]
    public void APoseBlendsEveryPlayingClipInTheOrderTheClipsWereAdded()
    {
        string[] names = { "a", "b", "c", "d" };
        // Each step plays, cross-fades to or stops a clip, or lets time pass; some clips loop, some end.
        var step = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 3], Gen.Float[0.01f, 0.6f]);
        step.Array[1, 30].Sample(steps =>
        {
            var player = new SceneObject("Player").AddComponent<ClipPlayer>();
            // The second argument runs 0.5, 0.8, 1.1 and 1.4 while the keys reach 1, and clips a
            // and c loop while b and d play once.
            for (int k = 0; k < names.Length; k++)
                player.AddClip(new AnimationClip(names[k], 0.5f + k * 0.3f, k % 2 == 0 ? WrapMode.Loop : WrapMode.Once,
                    new BoneTrack("Spine", new[] { 0f, 0.4f, 1f }, new[] { RotX(k * 10), RotX(k * 10 + 40), RotX(-k * 5) })));
            foreach (var (kind, k, x) in steps)
            {
                if (kind == 0) player.Play(names[k]);
                else if (kind == 1) player.CrossFade(names[k], x);
                else if (kind == 2 && k == 0) player.Stop();
                else player.Advance(x);

                var states = names.Select(n => player[n]!).ToList();
                Assert.Equal(states.Any(s => s.enabled), player.IsAnyPlaying);
                Assert.Equal(states.Any(s => s.enabled && s.weight > 0f), player.IsPosing);
                var expected = Quaternion.Identity;
                float total = 0f;
                foreach (var s in states)
                {
                    // The negated comparison also skips a NaN weight, which `s.weight <= 0f` would
                    // let through.
                    if (!s.enabled || !(s.weight > 0f)) continue;
                    var q = s.clip.tracks[0].Sample(s.PoseTime);
                    total += s.weight;
                    // Each clip is mixed in by its share of the weight so far: weights 0.25 then
                    // 0.75 take the first rotation whole, then slerp 0.75 of the way to the
                    // second. The comparison below is exact, so the player must do the same
                    // operations in the same order.
                    expected = total == s.weight ? q : Quaternion.Slerp(expected, q, s.weight / total);
                }
                Assert.Equal(total > 0f, player.SampleBone("Spine", out var got, out _));
                // With nothing posing, expected is still the identity, so SampleBone must hand
                // that out even when it returns false.
                Assert.Equal(expected, got);
            }
            Engine.DestroyImmediate(player.SceneObject);
        }, threads: 1);   // the engine lives on one thread
    }

    [Fact]
    public void WithoutADrawingHostOnlyTheBonesGameplayReadsArePosed()
    {
        var root = new SceneObject("Footballer");
        var clips = root.AddComponent<ClipPlayer>();
        var body = new SceneObject("Body", root.Transform);
        var hips = new SceneObject("Hips", body.Transform);
        var spine = new SceneObject("Spine", hips.Transform);
        var arm = new SceneObject("Arm", spine.Transform);
        var rig = body.AddComponent<PoseRig>();
        rig.Bind(new[] { "Hips", "Spine", "Arm" });
        // Both keys of each track are equal, so the expected angles hold at whatever time the
        // frames reach.
        clips.AddClip(new AnimationClip("wave", 1f, WrapMode.Loop,
            new BoneTrack("Hips", new[] { 0f, 1f }, new[] { RotX(10), RotX(10) }),
            new BoneTrack("Spine", new[] { 0f, 1f }, new[] { RotX(20), RotX(20) }),
            new BoneTrack("Arm", new[] { 0f, 1f }, new[] { RotX(30), RotX(30) })));
        clips.Play("wave");

        rig.KeepPosed(spine.Transform);   // something is held on the spine
        // Indices follow the order given to Bind. Keeping the spine also keeps the hips, because a
        // parent's rotation moves it; the arm is its child and does not affect it.
        Assert.True(rig.IsKeptPosed(0) && rig.IsKeptPosed(1) && !rig.IsKeptPosed(2));

        host.Draws = false;
        host.RunFrames(2);
        // Nothing held yet: the pose is only noted. Hung on the spine, the ball finds it posed at
        // once, as the last frame posed it; the arm is nobody's business.
        Assert.Equal(Quaternion.Identity, spine.Transform.LocalRotation);
        var ball = new SceneObject("Ball");
        ball.Transform.SetParent(spine.Transform);
        Assert.Equal(10f, AngleX(hips.Transform.LocalRotation), 3);
        Assert.Equal(20f, AngleX(spine.Transform.LocalRotation), 3);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);
        host.RunFrame();
        Assert.Equal(20f, AngleX(spine.Transform.LocalRotation), 3);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);

        host.Draws = true;
        host.RunFrame();
        Assert.Equal(30f, AngleX(arm.Transform.LocalRotation), 3);
    }

    // A rig in the middle of a cross-fade when a ball is hung on its spine between two frames: what the ball hangs from.
    static (Quaternion spine, Quaternion hips, Vector3 hipsAt) PoseWhenHung(HeadlessHost host, bool drawn)
    {
        host.Draws = drawn;
        var root = new SceneObject("Footballer");
        var clips = root.AddComponent<ClipPlayer>();
        var body = new SceneObject("Body", root.Transform);
        var hips = new SceneObject("Hips", body.Transform).Transform;
        var spine = new SceneObject("Spine", hips).Transform;
        var rig = body.AddComponent<PoseRig>();
        rig.Bind(new[] { "Hips", "Spine" });
        var keys = new[] { 0f, 0.3f, 0.7f, 1f };
        clips.AddClip(new AnimationClip("walk", 1f, WrapMode.Loop,
            new BoneTrack("Hips", keys, new[] { RotX(0), RotX(12), RotX(-7), RotX(0) },
                new[] { Vector3.Zero, new Vector3(0, -0.1f, 0), Vector3.Zero, Vector3.Zero }),
            new BoneTrack("Spine", keys, new[] { RotX(5), RotX(25), RotX(-15), RotX(5) })));
        // This clip has no Hips track, so during the fade the spine has two sources and the hips
        // one.
        clips.AddClip(new AnimationClip("hold", 0.8f, WrapMode.Once, new BoneTrack("Spine", new[] { 0f, 0.8f }, new[] { RotX(40), RotX(60) })));
        clips.Play("walk");
        rig.KeepPosed(spine);
        host.RunSeconds(0.4f);
        clips.CrossFade("hold", 0.25f);
        host.RunFrames(5);
        new SceneObject("Ball").Transform.SetParent(spine);
        // Read straight after the parenting with no frame in between, so an unwatched rig must
        // have posed itself during SetParent.
        return (spine.LocalRotation, hips.LocalRotation, hips.LocalPosition);
    }

    [Fact]
    public void AnUnwatchedRigPutsOnWhatTheLastFrameWouldHavePosedWhenSomethingIsHungOnIt()
    {
        var watched = PoseWhenHung(host, drawn: true);
        // Both runs share one host, so static state is reset to keep the first scene out of the
        // second.
        StaticState.ResetAll();
        var unwatched = PoseWhenHung(host, drawn: false);
        // Guards the comparison below, which would also pass if neither rig had been posed at all.
        Assert.NotEqual(Quaternion.Identity, unwatched.spine);
        Assert.Equal(watched, unwatched);
    }
}
