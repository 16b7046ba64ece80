/*
 * Drives the mixer without a sound device: a test sets up sources and clips, calls Sync so the
 * mixer takes up what the sources are doing, then calls Render and reads the samples. Most clips
 * hold one constant level, so a single sample shows the gain, the pan or the number of sounds
 * playing. Rendered buffers interleave left and right, so frame n is at 2n and 2n + 1. Volumes,
 * the stage and the camera are not passed to Sync or Render; the mixer finds them through the
 * engine's shared state.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

/// <summary>The game's own mix: levels, limiter, stereo placement, channels, stops and takes.</summary>
public sealed class AudioMixerTests : EngineTest
{
    static AudioClip Constant(string name, float level, float seconds = 0.5f, int rate = 48000)
    {
        var s = new short[(int)(seconds * rate)];
        // The cast drops the fraction, so 0.25 is stored as 8191 and reads back a hair low; the
        // tests compare to a few decimals for that reason.
        Array.Fill(s, (short)(level * 32767));
        return new AudioClip(name, s, rate);
    }

    static AudioSource Source(string name = "source", Vector3 at = default, float blend = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var s = obj.AddComponent<AudioSource>();
        s.spatialBlend = blend;
        return s;
    }

    static float[] Render(AudioMixer mixer, int frames)
    {
        // Two floats a frame, left then right.
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    [Fact]
    public void AQuietSoundPassesUnchangedAndEverythingAtOnceStaysUnderTheCeiling()
    {
        var mixer = new AudioMixer();
        var quiet = Source("quiet");
        quiet.PlayOneShot(Constant("low", 0.25f));
        mixer.Sync();
        // Only 1000 of the clip's 24000 frames are taken, so the quiet sound is still playing when
        // the loud ones join it.
        var alone = Render(mixer, 1000);
        Assert.All(alone, v => Assert.Equal(0.25f, v, 3));

        // Forty full-scale sounds and a loop together would sum far past full scale.
        var loud = Source("loud");
        for (int i = 0; i < 40; i++) loud.PlayOneShot(Constant("full", 1f));
        loud.clip = Constant("loop", 1f);
        loud.loop = true;
        loud.Play();
        mixer.Sync();
        var together = Render(mixer, 24000);
        float peak = together.Max(MathF.Abs);
        // Forty shots, the loop and the quiet sound add up to about 41 times full scale. The peak
        // must end between 0.8 and 0.891, which is −1 dB, so a limiter that merely turned
        // everything far down would fail too.
        Assert.True(peak <= AudioMixer.Ceiling + 1e-4f, $"peak {peak}");
        Assert.True(20 * MathF.Log10(peak) < -1f);
        Assert.True(peak > 0.8f, "the limiter should hold the mix at its ceiling, not far under it");
    }

    [Theory]
    [InlineData(-30f, 1f, true)]   // screen left, positional: louder on the left
    [InlineData(30f, 1f, false)]   // screen right
    [InlineData(-30f, 0f, null)]   // a flat 2D sound stays centred wherever it is
    [InlineData(0f, 1f, null)]     // the middle of the screen is the centre
    public void PositionalSoundsPanByWhereTheyAreOnScreen(float x, float blend, bool? louderLeft)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 20, -40);
        cam.Transform.LookAt(Vector3.Zero);
        var source = Source("ball", new Vector3(x, 0, 0), blend);
        source.PlayOneShot(Constant("kick", 0.2f));
        var mixer = new AudioMixer();
        mixer.Sync();
        var out2 = Render(mixer, 200);
        // Left and right of frame 50.
        float l = out2[100], r = out2[101];
        if (louderLeft == null) Assert.Equal(l, r, 4);
        else if (louderLeft.Value) Assert.True(l > r * 1.5f, $"{l} {r}");
        else Assert.True(r > l * 1.5f, $"{l} {r}");
        // Two silent channels would also be equal, so this makes sure that the centred cases
        // really heard something.
        Assert.True(MathF.Max(l, r) > 0.05f);
    }

    [Theory]
    [InlineData(-50f, 0f, -6f)]   // at the left goal line, the camera looking across: well to the left
    [InlineData(50f, 20f, 6f)]    // the right one
    [InlineData(0f, 30f, 0f)]     // on the halfway line, even at the touch line: the centre
    public void OnAPitchSoundsPanByTheirPlaceAcrossTheCamerasViewNotByTheScreen(float x, float z, float rightOverLeftDb)
    {
        // The camera follows the ball: it is in the middle of the screen wherever it is on the pitch.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(x, 20, z - 40);
        cam.Transform.LookAt(new Vector3(x, 0, z));
        // With a stage set, the pan comes from the place on the pitch: a ball 50 from the centre
        // is close to the goal line at 52.5, though it is in the middle of the screen.
        AudioListener.SetStage(Vector3.Zero, new Vector3(52.5f, 1, 34));
        var source = Source("ball", new Vector3(x, 0, z), 1f);
        source.PlayOneShot(Constant("kick", 0.2f));
        var mixer = new AudioMixer();
        mixer.Sync();
        var mix = Render(mixer, 200);
        // Right over left in decibels: 6 dB is about twice the level, and a negative figure means
        // the left is louder.
        float db = 20 * MathF.Log10(mix[101] / mix[100]);
        if (rightOverLeftDb == 0f) Assert.Equal(0f, db, 2);
        else Assert.True(MathF.Sign(db) == MathF.Sign(rightOverLeftDb) && MathF.Abs(db) >= MathF.Abs(rightOverLeftDb), $"{db:F1} dB");

        AudioListener.ClearStage();
        // The first kick lasts half a second and would still be sounding; clearing it leaves only
        // the new one to measure. With no stage the screen decides again, and there the ball is at
        // the centre.
        mixer.Clear();
        source.PlayOneShot(Constant("kick", 0.2f));
        mixer.Sync();
        mix = Render(mixer, 200);
        Assert.Equal(mix[100], mix[101], 3);
    }

    [Fact]
    public void FarSourcesAreQuieterThanNearOnes()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -18);
        cam.Transform.LookAt(Vector3.Zero);
        AudioMixer.ScreenPlacement(cam, Vector3.Zero, out _, out float near);
        // The camera is about 20.6 from the first point and 78.6 from the second. Plain inverse
        // distance would give 0.26, so the range asks for a gentler fall than that.
        AudioMixer.ScreenPlacement(cam, new Vector3(0, 0, 60), out _, out float far);
        Assert.Equal(1f, near, 3);
        Assert.InRange(far, 0.3f, 0.6f);
    }

    [Fact]
    public void MusicAndEffectsFollowTheirOwnVolumesUnderTheMaster()
    {
        AudioListener.Volume = 0.5f;
        AudioListener.MusicVolume = 0.5f;
        AudioListener.EffectsVolume = 1f;
        var music = Source("music");
        music.channel = AudioChannel.Music;
        var effects = Source("effects");
        // With no camera there is no placement, so only volumes are left: 0.5 master × 0.5 music =
        // 0.25, and 0.5 × 1 for effects. A source whose channel is not set must follow the effects
        // volume, or it would read 0.25 as well.
        AudioMixer.Place(music, null, out float ml, out float mr);
        AudioMixer.Place(effects, null, out float el, out _);
        Assert.Equal(0.25f, ml, 4);
        Assert.Equal(ml, mr);
        Assert.Equal(0.5f, el, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoppedOrDestroyedSourceGlidesToSilenceWithoutAClick(bool destroy)
    {
        var source = Source();
        source.clip = Constant("loop", 0.5f);
        source.loop = true;
        source.Play();
        var mixer = new AudioMixer();
        mixer.Sync();
        Assert.Equal(0.5f, Render(mixer, 100)[50], 3);

        if (destroy) SceneObject.Destroy(source.SceneObject);
        else source.Stop();
        // The frame lets the engine carry out the destruction, and Sync then shows the mixer that
        // the source is gone.
        host.RunFrame();
        mixer.Sync();
        var tail = Render(mixer, 2400);
        // Steps of two compare left with left. Falling from 0.5 by less than 0.01 a frame takes
        // over 50 frames, and the 2400 rendered leave ample room to reach exact silence and free
        // the voice.
        for (int i = 2; i < tail.Length; i += 2) Assert.True(MathF.Abs(tail[i] - tail[i - 2]) < 0.01f, "a step in the release");
        Assert.Equal(0f, tail[^1]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void ALoopPlaysOnAndAOneShotEndsAtItsLength()
    {
        var source = Source();
        source.clip = Constant("loop", 0.1f, 0.01f);
        source.loop = true;
        source.Play();
        var shots = Source("shots");
        shots.PlayOneShot(Constant("short", 0.1f, 0.01f));
        var mixer = new AudioMixer();
        mixer.Sync();
        var buffer = Render(mixer, 4800);
        // Both clips are 480 frames long. At frame 100 they sound together, 0.1 + 0.1; at frame
        // 4000 the shot is long over and only the loop is left, on its ninth round.
        Assert.Equal(0.2f, buffer[2 * 100], 3);
        Assert.Equal(0.1f, buffer[2 * 4000], 3);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void TakesOfASoundVaryAndNeverDrawFromThePlaysGenerator()
    {
        var takes = new[] { Constant("a", 0.1f), Constant("b", 0.2f), Constant("c", 0.3f) };
        var clip = new AudioClip("kick", takes[0].samples, 48000) { variants = takes };
        var before = Rng.Shared.State;
        var heard = new HashSet<float>();
        var mixer = new AudioMixer();
        var source = Source();
        for (int i = 0; i < 30; i++)
        {
            source.PlayOneShot(clip);
            mixer.Sync();
            // Rounding to two decimals turns a stored 0.09997 into 0.1, so each take counts as one
            // level and the set ends with exactly three.
            heard.Add(MathF.Round(Render(mixer, 10)[0], 2));
            mixer.Clear();
        }
        Assert.Equal(3, heard.Count);
        // Picking a take must leave the shared generator as it was, or playing a sound would
        // change the numbers that the play draws next.
        Assert.Equal(before, Rng.Shared.State);
    }

    [Fact]
    public void AClipMadeAtFirstUseKeepsTheGamesClockAndIsMadeOnceWhenMixed()
    {
        int made = 0;
        // The declared 24000 samples at 48000 give the length of 0.5 s, so the clip can be timed
        // and played on the game's clock before any sample exists.
        var lazy = new AudioClip("bed", 24000, 48000, () => { made++; return Constant("bed", 0.3f).samples; });
        var source = Source();
        source.clip = lazy;
        source.Play();
        Assert.Equal(0.5f, lazy.Length);
        host.RunFrames(10);
        Assert.True(source.IsPlaying);
        Assert.False(lazy.IsMade);

        // Makes the waiting samples ahead of mixing; the count of one below shows that Sync and
        // Render do not make them again.
        AudioMixer.Prepare();
        Assert.True(lazy.IsMade);
        var mixer = new AudioMixer();
        mixer.Sync();
        Assert.Equal(0.3f, Render(mixer, 100)[0], 3);
        Assert.Equal(1, made);

        // Making the clip is fine; the mismatch of 99 samples against 100 declared shows only when
        // the samples are asked for.
        var wrong = new AudioClip("short", 100, 48000, () => new short[99]);
        Assert.Throws<InvalidOperationException>(() => wrong.samples);
    }

    [Fact]
    public void TheRecorderWritesTheFramesTimeAsA48kStereoWav()
    {
        var stream = new MemoryStream();
        var writer = new WavWriter(stream);
        var recorder = new FrameAudioRecorder(writer);
        Source().PlayOneShot(Constant("tone", 0.5f));
        // Each sixtieth of a second is 800 frames at 48 kHz, so sixty of them must come to exactly
        // 48000.
        for (int i = 0; i < 60; i++) recorder.Frame(1f / 60f);
        // Disposing the recorder also finishes the writer's file, so the bytes are read only after
        // it.
        recorder.Dispose();
        var bytes = stream.ToArray();
        var wav = Wav.Read(bytes);
        Assert.Equal(48000, wav.frames);
        Assert.Equal(0.5f, wav.left[100], 3);
    }

    [Fact]
    public void MixingFrameAfterFrameAllocatesNothing()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 20, -40);
        cam.Transform.LookAt(Vector3.Zero);
        var loop = Source("crowd");
        loop.clip = Constant("bed", 0.1f);
        loop.loop = true;
        loop.Play();
        var ball = Source("ball", new Vector3(10, 0, 0), 1f);
        var takes = new[] { Constant("a", 0.1f, 0.05f), Constant("b", 0.1f, 0.05f) };
        var kick = new AudioClip("kick", takes[0].samples, 48000) { variants = takes };
        var mixer = new AudioMixer();
        // 1600 floats are 800 stereo frames, one game frame's worth of sound.
        var block = new float[1600];
        void Frame(int i)
        {
            if (i % 7 == 0) ball.PlayOneShot(kick, 0.8f, 1.05f);
            host.RunFrame();
            mixer.Sync();
            mixer.Render(block);
        }
        // Long enough that the rarer paths (a kick every seventh frame) are warm before counting.
        for (int i = 0; i < 1500; i++) Frame(i);

        // Counts this thread's allocations only. The 600 frames hold 86 kicks, so starting and
        // ending voices is measured as well as steady mixing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ResamplingA22kToneLeavesNoImageWithin60Db()
    {
        // 3 kHz made at 22.05 kHz: played at 48 kHz by straight interpolation its image at
        // 19.05 kHz is only 32 dB down.
        var tone = new short[22050];
        for (int i = 0; i < tone.Length; i++) tone[i] = (short)(0.5 * 32767 * Math.Sin(2 * Math.PI * 3000 * i / 22050.0));
        var source = Source();
        source.clip = new AudioClip("tone", tone, 22050);
        source.loop = true;
        source.Play();
        var mixer = new AudioMixer();
        mixer.Sync();
        // The first 4800 frames, a tenth of a second, are left out below so that the start of the
        // sound does not blur the spectrum.
        var mix = Render(mixer, 4800 + 8192);
        var left = new short[8192];
        for (int i = 0; i < left.Length; i++) left[i] = (short)Math.Round(mix[2 * (4800 + i)] * 32767);
        var power = AudioAnalysis.Spectrum(new StereoPcm(left, left, 48000), 0, left.Length);
        double Loudest(double from, double to)
        {
            double top = 0;
            // The var pattern matches whatever the value; it only names the bin's frequency. Bins
            // are 48000 / 8192, about 5.9 Hz, apart.
            for (int i = 0; i < power.Length; i++)
                if (i * 48000.0 / left.Length is var hz && hz >= from && hz < to) top = Math.Max(top, power[i]);
            return AudioAnalysis.Db(top);
        }
        // The original cannot hold anything above 11025 Hz, so what is found from 11 kHz up, the
        // image at 19.05 kHz included, was added by resampling.
        double below = Loudest(2900, 3100) - Loudest(11000, 24000);
        Assert.True(below > 60, $"the image is {below:F1} dB down");
    }
}
