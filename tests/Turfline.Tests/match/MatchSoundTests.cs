using System.Numerics;
using Turfline.Platform;
using Turfline.Tests.Players;
using Turfline.Tests.Platform;
using Xunit.Abstractions;

namespace Turfline.Tests.Match;

/// <summary>What a spectator match sounds like, read back from its recording.</summary>
public sealed class MatchSoundTests : EngineTest
{
    readonly ITestOutputHelper output;

    public MatchSoundTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A recorded computer match and the moments the sounds belong to, in seconds of the recording.</summary>
    sealed class Recording
    {
        public Wav wav = null!;
        /// <summary>
        /// Both stay at -1 until the event is seen; Play tests for that so that only the first
        /// whistle and the first goal are noted.
        /// </summary>
        public double whistle = -1, goal = -1;
        public readonly List<double> kicks = new();
        public readonly List<float> kickVolumes = new();
        public int groans;
        public (int left, int right) score;
        /// <summary>
        /// State of the shared random generator after the last frame. One extra draw during the
        /// match would show up here as a difference.
        /// </summary>
        public (uint, uint, uint, uint) rngAfter;
    }

    static Recording Play(int seed, float minutes, bool record, bool stopAfterGoal)
    {
        var session = new HeadlessSession().Start(seed);
        PtSettings.SetVolume(1f);
        var h = session.Host;
        // Launched by hand, not run to kick-off: the recording starts with the launch.
        Assert.True(PtMatch.Start(HeadlessSession.Watched("Teams/Brazil", "Teams/Ghana", minutes)));
        var stream = new MemoryStream();
        var recorder = record ? new FrameAudioRecorder(new WavWriter(stream)) : null;
        var r = new Recording();
        long samples = 0;
        double? endAt = null;
        for (int frame = 0; frame < 60 * 60 * 12; frame++)
        {
            h.RunFrame();
            double now = samples / (double)Wav.rate;
            var m = PtMatch.Instance;
            var field = PtFieldProperties.Instance;
            var ballSource = PtBall.Instance?.Sounds?.audioSource;
            if (ballSource != null)
                foreach (var (clip, volume, _) in ballSource.pendingOneShots)
                    if (clip.name.StartsWith("Kick", StringComparison.Ordinal)) { r.kicks.Add(now); r.kickVolumes.Add(volume); }
            if (r.whistle < 0 && field?.audioSourceSfx != null)
                foreach (var (clip, _, _) in field.audioSourceSfx.pendingOneShots)
                    if (clip.name == "WhistleKickoff") r.whistle = now;
            if (m != null && r.goal < 0 && m.state == PtMatch.states.goal)
            {
                r.goal = now;
                if (stopAfterGoal) endAt = now + 4;
            }
            if (record) recorder!.Frame(h.FrameTime);
            else foreach (var s in AudioSource.All) s.pendingOneShots.Clear();
            samples += (long)Math.Round(h.FrameTime * Wav.rate);
            if (m != null && m.state == PtMatch.states.matchResults) break;
            if (endAt != null && now >= endAt) break;
        }
        r.groans = PtCrowd.Instance?.Groans ?? 0;
        var pm = PtMatch.Instance;
        r.score = (pm?.leftTeam?.score ?? -1, pm?.rightTeam?.score ?? -1);
        r.rngAfter = Rng.Shared.State;
        if (recorder != null)
        {
            recorder.Dispose();
            r.wav = Wav.Read(stream.ToArray());
        }
        return r;
    }

    [Fact]
    public void ARecordedMatchHasTheWhistleKicksAndTheGoalNeverClipsAndIsRarelySilent()
    {
        // The first of a few seeds whose match has a goal, heard from its launch to after the goal.
        int seed = Enumerable.Range(2, 6).First(n => Play(n, minutes: 4, record: false, stopAfterGoal: true).goal > 0);
        var r = Play(seed, minutes: 4, record: true, stopAfterGoal: true);
        var w = r.wav;
        Assert.True(r.goal > 0, "no goal in the recorded match");
        output.WriteLine($"{w.frames / (double)Wav.rate:F1} s, whistle {r.whistle:F2}, goal {r.goal:F2}, kicks {r.kicks.Count}");

        // No sample at full scale, and a margin under it.
        float peak = w.Peak();
        output.WriteLine($"peak {20 * Math.Log10(peak):F2} dBFS, silent {w.SilentShare():P1}");
        Assert.True(20 * Math.Log10(peak) < -1, $"peak {peak}");
        Assert.True(w.SilentShare() < 0.2f);

        // The kick-off whistle: the band around 3 kHz rises well over the crowd the moment it blows.
        Assert.True(r.whistle > 0);
        static double Above(double[] e) => Wav.ShareAbove(e, 2000) * e.Sum();
        double whistleRise = 10 * Math.Log10(Above(w.Spectrum(r.whistle + 0.05)) / Above(w.Spectrum(r.whistle - 0.2)));
        output.WriteLine($"whistle: energy above 2 kHz +{whistleRise:F1} dB");
        Assert.True(whistleRise > 6, $"the whistle lifts the band above 2 kHz by only {whistleRise:F1} dB");

        // Kicks stand out of the crowd, with much of their energy above 300 Hz (heard on small speakers).
        var lone = LoneKicks(r);
        Assert.True(lone.Count >= 5, $"only {lone.Count} kicks heard on their own");
        double rise = lone.Average(t => w.Rms(t, 0.06) - w.Rms(t - 0.12, 0.1));
        double share = KickShareAbove(w, lone, 300);
        output.WriteLine($"kicks {lone.Count}: +{rise:F1} dB over the bed, {share:P0} of their energy above 300 Hz");
        Assert.True(rise > 2, $"kicks rise only {rise:F1} dB over what comes before");
        Assert.True(share > 1 / 3.0, $"{share:P0} above 300 Hz");

        // The goal: the stands erupt.
        double roar = w.Rms(r.goal + 0.3, 2) - w.Rms(r.goal - 6, 4);
        output.WriteLine($"goal +{roar:F1} dB");
        Assert.True(roar > 3, $"the goal is only {roar:F1} dB louder");
    }

    /// <summary>
    /// Keeps a kick only if the previous one is more than 0.4 s earlier and the next more than 0.2
    /// s later, so that neighbours stay out of its measurement. Of kicks at 2.0, 2.3 and 3.0 s, far
    /// from a goal, the second is dropped for following too closely and the other two stay.
    /// </summary>
    static List<double> LoneKicks(Recording r)
    {
        var lone = new List<double>();
        for (int i = 0; i < r.kicks.Count; i++)
        {
            double t = r.kicks[i];
            bool alone = (i == 0 || t - r.kicks[i - 1] > 0.4) && (i + 1 == r.kicks.Count || r.kicks[i + 1] - t > 0.2);
            // Within three seconds of the goal the roar would swamp the comparison. Skipping the
            // first second also leaves room for the window that is measured before each kick.
            if (alone && t > 1 && Math.Abs(t - r.goal) > 3) lone.Add(t);
        }
        return lone;
    }

    /// <summary>What the kicks add to the mix (the spectrum after less the one before), and its share above <paramref name="hz"/>.</summary>
    static double KickShareAbove(Wav w, List<double> kicks, double hz)
    {
        const int n = 4096;
        var added = new double[n / 2];
        foreach (var t in kicks)
        {
            // From just before the kick to its end, less as long a stretch before it.
            var after = w.Spectrum(t - 0.005, n);
            var before = w.Spectrum(t - 0.005 - n / (double)Wav.rate, n);
            // Bins that were louder before the kick count as zero, not as negative, so a crowd
            // that happens to fall cannot cancel what the kicks add.
            for (int i = 0; i < added.Length; i++) added[i] += Math.Max(0, after[i] - before[i]);
        }
        return Wav.ShareAbove(added, hz, n);
    }

    [Fact]
    public void RecordingTheSoundNeverChangesTheMatch()
    {
        var heard = Play(seed: 5, minutes: 1, record: true, stopAfterGoal: false);
        var silent = Play(seed: 5, minutes: 1, record: false, stopAfterGoal: false);
        Assert.Equal(silent.score, heard.score);
        Assert.Equal(silent.kicks, heard.kicks);
        // Equal scores could be chance. Equal kick times and an equal generator state show that
        // mixing neither drew a random number nor moved an event.
        Assert.Equal(silent.rngAfter, heard.rngAfter);
    }

    [Fact]
    public void AMatchThatNobodyHearsNeverSynthesisesItsSounds()
    {
        var session = new HeadlessSession().Start(3);
        session.Launch(HeadlessSession.Setup("Teams/Brazil", "Teams/Ghana", 1));
        session.RunSeconds(2);
        var whistle = MatchSounds.WhistleKickoff;
        Assert.True(PtFieldProperties.Instance!.audioSourceSfx!.OneShotsPlayed > 0);
        Assert.DoesNotContain(whistle.variants!, t => t.IsMade);

        // The first mix makes what it plays, the same samples each time they are made.
        var recorder = new FrameAudioRecorder(new WavWriter(new MemoryStream()));
        PtFieldProperties.Instance.audioSourceSfx.PlayOneShot(whistle);
        recorder.Frame(session.Host.FrameTime);
        int made = Array.FindIndex(whistle.variants!, t => t.IsMade);
        Assert.True(made >= 0);
        MatchSounds.ResetStatics();
        Assert.Equal(whistle.variants![made].samples, MatchSounds.WhistleKickoff.variants![made].samples);
        recorder.Dispose();
    }

    [Fact]
    public void ThePitchMusicFadesInFromSilenceOverTwoSeconds()
    {
        PtSettings.volume = 0.8f;
        var tone = new short[48000];
        // A constant level instead of a wave makes each recorded sample a direct reading of the
        // gain: about 0.5 times the current volume.
        Array.Fill(tone, (short)(0.5f * 32767));
        MatchTemplatesContent.Register();
        PitchKit.Load(host, f =>
        {
            f.music = new AudioClip("music", tone, 48000);
            f.ambientSounds = null;
        });
        var stream = new MemoryStream();
        var recorder = new FrameAudioRecorder(new WavWriter(stream));
        var levels = new List<float>();
        for (int frame = 0; frame < 150; frame++)
        {
            host.RunFrame();
            recorder.Frame(host.FrameTime);
            levels.Add(AudioListener.Volume);
        }
        recorder.Dispose();
        var w = Wav.Read(stream.ToArray());

        Assert.InRange(levels[0], 0f, 0.01f);
        // Index 59 is the sixtieth frame, one second in and half-way through the fade, so the
        // volume should be near half of 0.8.
        Assert.InRange(levels[59], 0.36f, 0.44f);
        Assert.InRange(levels[119], 0.78f, 0.8f);
        Assert.Equal(0.8f, levels[^1]);
        for (int i = 1; i < levels.Count; i++) Assert.True(levels[i] >= levels[i - 1]);
        // What is heard follows: the tone at 0.5 rises from nothing to 0.5 × 0.8.
        Assert.InRange(w.left[2400], 0f, 0.03f);
        // After one second the gain is about 0.4, hence 0.5 × 0.4 = 0.2. The last sample checked
        // lies at 2.1 s, just past the end of the fade.
        Assert.InRange(w.left[48000], 0.18f, 0.22f);
        Assert.InRange(w.left[2 * 48000 + 4800], 0.39f, 0.41f);
    }

    [Theory]
    [InlineData(10f, false, 30f, false)]   // a harder pass
    [InlineData(10f, true, 40f, true)]     // a harder shot
    [InlineData(20f, false, 20f, true)]    // a shot over a pass of the same pace
    public void KicksGetLouderAndHigherWithStrengthAndAShotOutweighsAPass(float softSpeed, bool softShot, float hardSpeed, bool hardShot)
    {
        var (softVolume, softPitch) = PtBallSounds.KickLoudness(softSpeed, softShot);
        var (hardVolume, hardPitch) = PtBallSounds.KickLoudness(hardSpeed, hardShot);
        Assert.True(hardVolume > softVolume);
        Assert.True(hardPitch >= softPitch);
        Assert.InRange(softVolume, 0.5f, 3f);
        Assert.InRange(hardPitch, 0.85f, 1.15f);
    }

    [Fact]
    public void AShotIsKickedOnceOnTheBallWhileTheStandsAnswerIt()
    {
        MatchTemplatesContent.Register();
        var pitch = new OnThePitch(host);
        var s = pitch.ball.sounds!;
        var kick = new AudioClip("kick", new short[10]);
        var ballHeard = new List<(AudioClip clip, float volume)>();
        var pitchHeard = new List<(AudioClip clip, float volume)>();
        // What the set-up may have queued is drained and thrown away, so that the lists checked
        // below hold only what the shot causes.
        s.audioSource!.DrainOneShots(ballHeard);
        pitch.field.audioSourceSfx!.DrainOneShots(pitchHeard);
        ballHeard.Clear();
        pitchHeard.Clear();

        pitch.ball.Shoot(null, new Vector3(52, 1, 0), true, kick);
        s.audioSource.DrainOneShots(ballHeard);
        pitch.field.audioSourceSfx.DrainOneShots(pitchHeard);
        Assert.Equal(new[] { "kick" }, ballHeard.Select(h => h.clip.name));
        // A kick played through the pitch's source as well would be heard twice, and from the
        // wrong place.
        Assert.DoesNotContain(pitchHeard, h => h.clip == kick || h.clip.name.StartsWith("Kick", StringComparison.Ordinal));
        Assert.Contains(pitchHeard, h => h.clip.name == "CrowdGasp");
        // The ball is heard where it is, and every kick clip comes in takes.
        Assert.Equal(1f, s.audioSource.spatialBlend);
        Assert.All(new[] { s.kickNear, s.kickMedium, s.kickFar, s.header }, c => Assert.True(c!.variants!.Length >= 2));
        Assert.NotSame(s.header, s.kickMedium);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]          // the centre spot: the murmur
    [InlineData(0.3f, 0.5f, 0f, 3f)]      // still short of the final third
    [InlineData(0.5f, 0f, 7f, 9f)]        // into the final third: well up
    [InlineData(0.8f, 0.3f, 9f, 11f)]     // in the box
    [InlineData(0.8f, 0.9f, 8.5f, 9.6f)]  // as far up, out by the corner flag: not the box
    [InlineData(1.4f, 0f, 9.5f, 10.5f)]   // past the line counts as the line
    public void TheCrowdsTargetLevelRisesTowardsEitherBox(float along, float across, float lowDb, float highDb) =>
        Assert.InRange(PtCrowd.TargetDb(along, across), lowDb, highDb);

    [Fact]
    public void TheCrowdRisesNearAGoalInStereoAndAnswersAShotThatComesToNothing()
    {
        MatchTemplatesContent.Register();
        var pitch = new OnThePitch(host);
        var crowd = PtCrowd.Instance!;
        var beds = pitch.field.AmbientSources;
        Assert.Equal(8, beds.Count);
        // Calm then excited, each with its layers on both sides.
        Assert.Equal(new[] { -1, -1, 1, 1, -1, -1, 1, 1 }, beds.Select(b => Math.Sign(b.pan)));

        float Settle(Vector3 at)
        {
            for (int i = 0; i < 300; i++)
            {
                PitchKit.Place(pitch.ball, at);
                host.RunFrame();
            }
            return beds.Sum(b => b.volume * b.volume);
        }
        float middle = Settle(Vector3.Zero);
        float excitedInMiddle = beds[4].volume;
        float nearGoal = Settle(new Vector3(45, 0, 5));
        Assert.True(10 * MathF.Log10(nearGoal / middle) >= 6f, $"{10 * MathF.Log10(nearGoal / middle):F1} dB");
        Assert.True(beds[4].volume > 3 * excitedInMiddle);

        var heard = new List<(AudioClip clip, float volume)>();
        var calls = crowd.Calls!;
        pitch.ball.WasShotAtGoal = true;
        host.RunFrame();
        Assert.Equal(0, crowd.Groans);
        pitch.match.state = PtMatch.states.preGoalKick;
        host.RunFrame();
        Assert.Equal(1, crowd.Groans);
        calls.DrainOneShots(heard);
        Assert.Contains(heard, h => h.clip.name == "CrowdGroan");

        // Half-time: a murmur, well under the play's level.
        float playLevel = beds[0].volume;
        pitch.ball.WasShotAtGoal = false;
        pitch.match.state = PtMatch.states.halfTime;
        host.RunSeconds(4f);
        Assert.True(beds[0].volume < 0.5f * playLevel);
        Assert.True(beds[4].volume < 0.05f * playLevel);
    }

    [Fact]
    public void TheCrowdsBedsHeldSteadyNeverRepeatWithinAMinute()
    {
        // Every layer looped at its own rate and a fixed level, each side heard a little on the
        // other as the mixer pans them: whatever changes comes from the beds alone.
        var beds = CrowdSounds.Calm.Concat(CrowdSounds.Excited).ToArray();
        int rate = beds[0].sampleRate, frames = 65 * rate;
        Assert.All(beds, b => Assert.Equal(rate, b.sampleRate));
        var left = new short[frames];
        var right = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            double l = 0, r = 0;
            for (int k = 0; k < beds.Length; k++)
            {
                var data = beds[k].samples;
                double v = data[i % data.Length] * 0.12;
                if (k % 4 < 2) { l += v; r += 0.3 * v; } else { r += v; l += 0.3 * v; }
            }
            left[i] = (short)Math.Clamp(Math.Round(l), short.MinValue, short.MaxValue);
            right[i] = (short)Math.Clamp(Math.Round(r), short.MinValue, short.MaxValue);
        }
        var pcm = new StereoPcm(left, right, rate);
        var (longest, _) = AudioAnalysis.Repeats(pcm, rate / 20, rate / 2);
        output.WriteLine($"longest exact repeat {longest.length / (double)rate:F2} s, side over mid {AudioAnalysis.SideOverMid(pcm, 0, frames):F1} dB");
        Assert.True(longest.length < rate / 10, $"{longest.length / (double)rate:F2} s repeats after {longest.lag / (double)rate:F2} s");
        Assert.True(AudioAnalysis.SideOverMid(pcm, 0, frames) > -12, "the stands are too narrow");
    }
}
