using System.Numerics;
using BenchmarkDotNet.Attributes;
using Turfline.Platform;

namespace Turfline.Bench;

/// <summary>
/// The game's mixer over one 60 fps frame (800 stereo frames at 48 kHz): the crowd's two loops,
/// the menu music, and twenty one-shots sounding at once, placed by a broadcast camera.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    AudioMixer mixer = null!;
    readonly float[] block = new float[2 * 800];
    AudioSource shots = null!;
    AudioClip kick = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticResets.ResetAll();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 25, -45);
        cam.Transform.LookAt(Vector3.Zero);
        foreach (var clip in (AudioClip[])[.. Turfline.Assets.CrowdSounds.Calm, .. Turfline.Assets.CrowdSounds.Excited, Turfline.Assets.MenuSounds.Loop])
        {
            var s = new SceneObject(clip.name).AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.Play();
        }
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(20, 0, 5);
        shots = ball.AddComponent<AudioSource>();
        shots.spatialBlend = 1;
        // A long take, so the twenty stay live for the whole run.
        kick = new AudioClip("long", new short[48000 * 600], 48000);
        mixer = new AudioMixer();
        for (int i = 0; i < 20; i++) shots.PlayOneShot(kick, 0.5f, 0.9f + i * 0.01f);
        mixer.Sync();
    }

    [Benchmark]
    public void MixOneFrame()
    {
        mixer.Sync();
        mixer.Render(block);
    }
}
