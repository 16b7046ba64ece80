using System.Numerics;
using CsCheck;
using Turfline.Platform;
using Turfline.Platform.Animation;

namespace Turfline.Tests.Platform;

public sealed class PoseTests : EngineTest
{
    static Quaternion RotX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    static float AngleX(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;

    // Ordered key times with repeats (a zero-length span), and the times a looping playback asks for.
    static readonly Gen<float[]> keyTimes = Gen.Float[0f, 2f].Array[1, 8].Select(a =>
    {
        Array.Sort(a);
        if (a.Length > 2) a[2] = a[1];
        return a;
    });

    [Fact]
    public void ASearchFromTheLastKeyFindsWhatASearchFromTheStartFinds()
    {
        Gen.Select(keyTimes, Gen.Float[-0.5f, 2.5f].Array[1, 30]).Sample((times, asked) =>
        {
            var rotations = times.Select((_, i) => RotX(i * 17f)).ToArray();
            var offsets = times.Select((_, i) => new Vector3(0, -i * 0.1f, i * 0.05f)).ToArray();
            var track = new BoneTrack("Spine", times, rotations, offsets);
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
        int hint = 3;
        track.Sample(1.5f, ref hint, out var q, out _);
        Assert.Equal(track.Sample(1.5f), q);
        Assert.Equal(67.5f, AngleX(q), 2);   // from the first key, as a scan from the start finds it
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
        clips.AddClip(new AnimationClip("wave", 1f, WrapMode.Loop,
            new BoneTrack("Hips", new[] { 0f, 1f }, new[] { RotX(10), RotX(10) }),
            new BoneTrack("Spine", new[] { 0f, 1f }, new[] { RotX(20), RotX(20) }),
            new BoneTrack("Arm", new[] { 0f, 1f }, new[] { RotX(30), RotX(30) })));
        clips.Play("wave");

        rig.KeepPosed(spine.Transform);   // something is held on the spine
        Assert.True(rig.IsKeptPosed(0) && rig.IsKeptPosed(1) && !rig.IsKeptPosed(2));

        host.Draws = false;
        host.RunFrames(2);
        Assert.Equal(10f, AngleX(hips.Transform.LocalRotation), 3);
        Assert.Equal(20f, AngleX(spine.Transform.LocalRotation), 3);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);

        host.Draws = true;
        host.RunFrame();
        Assert.Equal(30f, AngleX(arm.Transform.LocalRotation), 3);
    }
}
