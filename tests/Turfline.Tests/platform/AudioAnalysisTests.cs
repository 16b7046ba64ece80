/*
 * Measures made-up recordings whose loudness, width, peak and repeats can be worked out by hand,
 * then compares the analysis with those sums. Make builds 48 kHz 16-bit stereo from a function of
 * time, and the tests pass it to AudioReport.Analyse or AudioAnalysis.Repeats, once by way of a
 * real wave file in memory. Figure picks one result by its key. The last test runs the command
 * itself on files in a temporary folder and checks its exit codes.
 */
using System.Globalization;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

/// <summary>The recording's measures, on small made-up recordings whose figures are known.</summary>
public sealed class AudioAnalysisTests : EngineTest
{
    const int rate = 48000;

    /// <summary>
    /// Calls the function once a frame in time order, so a function that draws noise gets its draws
    /// in a fixed sequence. Levels must stay within −1 to 1, or the cast to 16 bits no longer holds
    /// the scaled value.
    /// </summary>
    static StereoPcm Make(double seconds, Func<double, (double left, double right)> at)
    {
        int n = (int)(seconds * rate);
        var l = new short[n];
        var r = new short[n];
        for (int i = 0; i < n; i++)
        {
            var (a, b) = at(i / (double)rate);
            l[i] = (short)Math.Round(a * 32767);
            r[i] = (short)Math.Round(b * 32767);
        }
        return new StereoPcm(l, r, rate);
    }

    static double Tone(double t, double amplitude, double hz = 1000) => amplitude * Math.Sin(2 * Math.PI * hz * t);

    /// <summary>
    /// Single makes a missing key fail the test, and a key reported twice as well.
    /// </summary>
    static double Figure(List<AudioReport.Figure> figures, string key) => figures.Single(f => f.key == key).value;

    /// <summary>Writes the recording as the recorder would and reads it back through the command's reader.</summary>
    static StereoPcm ThroughAFile(StereoPcm pcm)
    {
        var stream = new MemoryStream();
        var block = new float[2 * pcm.Frames];
        for (int i = 0; i < pcm.Frames; i++) { block[2 * i] = pcm.left[i] / 32767f; block[2 * i + 1] = pcm.right[i] / 32767f; }
        // The writer is disposed before the bytes are taken, so the file is finished; a
        // MemoryStream still gives its bytes after it is closed.
        using (var w = new WavWriter(stream)) w.Write(block);
        return StereoPcm.Read(stream.ToArray());
    }

    [Fact]
    public void AToneToTheLeftReadsItsLoudnessAndItsWidth()
    {
        // 1 kHz at half scale on the left, an eighth on the right: a full-scale 1 kHz sine in one
        // channel is −3.01 LUFS, and the side over the mid is ((0.5 − 0.125) / (0.5 + 0.125))².
        var pcm = ThroughAFile(Make(5, t => (Tone(t, 0.5), Tone(t, 0.125))));
        var f = AudioReport.Analyse(pcm, null);
        // Powers of the two channels add: 0.25 + 0.015625 = 0.265625, or −5.76 dB, so about −8.77
        // LUFS is expected.
        double expected = -3.01 + 10 * Math.Log10(0.25 + 0.125 * 0.125);
        Assert.Equal(expected, Figure(f, "lufs"), 1);
        Assert.InRange(Figure(f, "lra"), 0, 0.1);
        Assert.Equal(20 * Math.Log10(0.375 / 0.625), Figure(f, "sideMid"), 1);
        Assert.Equal(20 * Math.Log10(0.5), Figure(f, "peak"), 1);
        // A steady tone matches itself after every 48 frames, yet it must not be reported as a
        // repeated passage.
        Assert.Equal(0, Figure(f, "repeatLongest"));
    }

    [Fact]
    public void ALoopPlayedThreeTimesIsTheLongestRepeatAtItsOwnLength()
    {
        var noise = new RandomGenerator(3);
        var loop = new double[2 * rate];
        for (int i = 0; i < loop.Length; i++) loop[i] = noise.Range(-0.3f, 0.3f);
        // A second of fresh noise, the loop three times, and fresh noise again.
        var pcm = Make(8, t =>
        {
            // Make passes i / rate, so rounding gives the exact frame back; truncating could land
            // one frame early and shift the loop.
            int i = (int)Math.Round(t * rate);
            double v = i >= rate && i < 7 * rate ? loop[(i - rate) % loop.Length] : noise.Range(-0.3f, 0.3f);
            return (v, -v);
        });
        var (longest, nearest) = AudioAnalysis.Repeats(pcm, rate / 20, rate / 2);
        // The loop fills seconds 1 to 7. Its second and third rounds each match what came 2 s
        // earlier, so the repeat is 4 s long at a lag of 2 s. The channels are opposite, so their
        // sum is silent and a search on the sum would have nothing to match.
        Assert.Equal(4.0, longest.length / (double)rate, 2);
        Assert.Equal(2.0, longest.lag / (double)rate, 3);
        Assert.Equal(2.0, nearest.lag / (double)rate, 3);

        // Noise that never comes back, and silence, repeat nowhere.
        var fresh = Make(3, _ => { double v = noise.Range(-0.3f, 0.3f); return (v, v); });
        Assert.Equal(0, AudioAnalysis.Repeats(fresh, rate / 20, rate / 2).longest.length);
        Assert.Equal(0, AudioAnalysis.Repeats(Make(3, _ => (0, 0)), rate / 20, rate / 2).longest.length);
    }

    [Fact]
    public void ALevelStepReadsAsItsRangeAndAsTheCrowdByTheBallsThird()
    {
        // Ten seconds at −30 dBFS with the ball at midfield, ten at −20 with it in a final third.
        var pcm = Make(20, t => { double a = t < 10 ? 0.0316 : 0.1; return (Tone(t, a), Tone(t, a)); });
        var lines = new List<string> { SoundEventLog.header, "0\tstate\tplay", "0\tpitch\t0\t0\t52.5\t34" };
        for (int k = 0; k < 200; k++)
        {
            double t = k * 0.1;
            // The pitch line gives 52.5 from the centre to the goal line, so a final third starts
            // 17.5 out: 5 is short of it and 40 is well inside.
            float x = t < 10 ? 5f : 40f;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{(long)(t * rate)}\tball\t{x}\t0\t0.1"));
        }
        // The quiet half reads about −30 LUFS and the whole about −22.6. A gate 10 LU under that
        // lies at −32.6, so the quiet half still counts.
        var f = AudioReport.Analyse(pcm, SoundEvents.Parse(lines));
        Assert.Equal(10, Figure(f, "lra"), 0);
        Assert.Equal(10, Figure(f, "crowdFinalOverMid"), 0);
        // Both halves are over the gate, 10 LU apart: the integrated figure is their mean power.
        Assert.Equal(-3.01 + 10 * Math.Log10((0.0316 * 0.0316 + 0.01) / 2 * 2), Figure(f, "lufs"), 0);

        Assert.Throws<InvalidDataException>(() => SoundEvents.Parse(new[] { "not a log" }));
    }

    [Fact]
    public void TheCommandReadsAFileAndItsEventLogAndRefusesWhatItCannotRead()
    {
        string folder = Directory.CreateTempSubdirectory("turfline-audio-report").FullName;
        try
        {
            var wav = Path.Combine(folder, "tone.wav");
            using (var w = WavWriter.Create(wav))
            {
                var block = new float[2 * rate];
                for (int i = 0; i < rate; i++) block[2 * i] = block[2 * i + 1] = (float)Tone(i / (double)rate, 0.25);
                w.Write(block);
            }
            var events = Path.Combine(folder, "tone.events");
            // The menu state starts at frame 0 and nothing ends it, so it lasts the whole
            // one-second recording and menuSeconds is 1.
            File.WriteAllLines(events, new[] { SoundEventLog.header, "0\tstate\tmenu" });
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(0, AudioReportCommand.Run(new[] { wav, "--events", events, "--json" }, output, errors));
            Assert.Contains("\"lufs\":", output.ToString());
            Assert.Contains("\"menuSeconds\": 1", output.ToString());

            // Starts like a wave file but stops after 16 bytes, so the refusal has to come from
            // its contents and not from its first letters.
            File.WriteAllText(Path.Combine(folder, "bad.wav"), "RIFF....WAVEjunk");
            Assert.Equal(1, AudioReportCommand.Run(new[] { Path.Combine(folder, "bad.wav") }, output, errors));
            Assert.Equal(CommandLine.usageExitCode, AudioReportCommand.Run(Array.Empty<string>(), output, errors));
            Assert.Equal(1, AudioReportCommand.Run(new[] { Path.Combine(folder, "missing.wav") }, output, errors));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
