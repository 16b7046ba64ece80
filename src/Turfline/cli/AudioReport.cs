/*
 * Measures a stereo WAV recording and prints the figures as aligned text or JSON. Execute reads
 * the recording and the optional event log, and AudioReport.Analyse turns them into one ordered
 * list of figures for ToText or ToJson. The loudness figures share one array of K-weighted steps;
 * a step's number times stepFrames is the recording frame it starts at. With a log, EventFigures
 * appends to the same list, asking SoundEvents which state or effect belongs to a frame. A figure
 * that could not be measured travels as a non-finite number and is printed as a dash or null.
 */
using System.CommandLine;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Turfline.Platform;

namespace Turfline.Cli;

/// <summary>
/// <c>turfline audio-report WAV [--events FILE] [--json]</c>: what a recording sounds like, in
/// figures. With the event log written beside it (<c>--event-log</c>) it also tells the crowd by
/// where the ball was, the build-up before shots and goals, the roar, and each kind of effect's
/// peak, spectrum and place in the stereo field.
/// </summary>
public sealed class AudioReportCommand : ToolCommand
{
    public override string Name => "audio-report";

    public override string Usage => "usage: turfline audio-report WAV [--events FILE] [--json]";

    public override string Listing =>
        """
          audio-report WAV [--events FILE] [--json]
                             measure a recording: loudness, stereo width, repeats; with the event log,
                             the crowd by the ball's place, build-up, roar, and each effect's peak and spectrum
        """;

    /// <summary>
    /// Runs as the module is initialised, so the command registers itself without being named in a
    /// central list.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => CommandLine.Register(new AudioReportCommand());

    readonly Argument<string> wavArgument = new("WAV") { Description = "a 16-bit PCM WAV, such as one written by --record-audio" };
    readonly Option<string?> eventsOption = Text("--events", "FILE", "the event log written beside it by --event-log");
    readonly Option<bool> jsonOption = Flag("--json", "print the figures as one JSON object");

    protected override IEnumerable<Option> Define() => [eventsOption, jsonOption];

    protected override IEnumerable<Argument> Arguments() => [wavArgument];

    /// <summary>Runs the command; <paramref name="args"/> may start with its name. Returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => new AudioReportCommand().Invoke(args, stdout, stderr);

    protected override int Execute(ParseResult parsed, ToolRun run)
    {
        string wavPath = parsed.GetValue(wavArgument)!;
        string? eventsPath = parsed.GetValue(eventsOption);
        StereoPcm pcm;
        SoundEvents? events = null;
        try
        {
            // A FIFO or a device named here would hold the command; only regular files are read.
            pcm = StereoPcm.Read(ReadRegular(wavPath));
            // Line endings are normalised because Parse compares the first line with the header
            // exactly, and a leftover carriage return would make it differ.
            if (eventsPath != null)
                events = SoundEvents.Parse(System.Text.Encoding.UTF8.GetString(ReadRegular(eventsPath)).ReplaceLineEndings("\n").Split('\n'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            return run.Failed(e.Message);
        }
        var figures = AudioReport.Analyse(pcm, events);
        run.Output.Write(parsed.GetValue(jsonOption) ? AudioReport.ToJson(figures) : AudioReport.ToText(figures));
        return ExitOk;
    }

    /// <summary>
    /// A refused path comes back as null with a reason. Throwing that as an IOException brings it
    /// under Execute's catch, which reports the message as a failed run.
    /// </summary>
    static byte[] ReadRegular(string path) =>
        RegularFile.ReadAll(path, int.MaxValue, out var why) ?? throw new IOException($"{path}: {why}");
}

/// <summary>The figures of a recording, as the audio-report command prints them.</summary>
public static class AudioReport
{
    /// <summary>One measured figure: a key for scripts, a label for people, the value and its unit.</summary>
    public readonly record struct Figure(string key, string label, double value, string unit);

    public static List<Figure> Analyse(StereoPcm pcm, SoundEvents? events)
    {
        var f = new List<Figure>();
        var steps = AudioAnalysis.KWeightedSteps(pcm);
        int stepFrames = (int)(pcm.rate * AudioAnalysis.blockSeconds);
        var all = Enumerable.Range(0, steps.Length).ToList();
        f.Add(new("seconds", "length", pcm.Frames / (double)pcm.rate, "s"));
        f.Add(new("lufs", "loudness, integrated", AudioAnalysis.Integrated(steps, all), "LUFS"));
        f.Add(new("lra", "loudness range", AudioAnalysis.Range(steps, all), "LU"));
        f.Add(new("sideMid", "side over mid", AudioAnalysis.SideOverMid(pcm, 0, pcm.Frames), "dB"));
        int peak = 0;
        // Samples are widened to int before Abs because Math.Abs on a short of -32768 throws; as
        // an int it gives 32768.
        for (int i = 0; i < pcm.Frames; i++) peak = Math.Max(peak, Math.Max(Math.Abs((int)pcm.left[i]), Math.Abs((int)pcm.right[i])));
        f.Add(new("peak", "peak", AudioAnalysis.PeakDb(peak), "dBFS"));
        // Both lengths are in frames: at 48 kHz they are 2400 and 24000, the second being the 0.5
        // s named in the nearest repeat's label.
        var (longest, nearest) = AudioAnalysis.Repeats(pcm, pcm.rate / 20, pcm.rate / 2);
        f.Add(new("repeatLongest", "longest exact repeat", longest.length / (double)pcm.rate, "s"));
        f.Add(new("repeatLongestLag", "  first heard before it by", longest.lag / (double)pcm.rate, "s"));
        f.Add(new("repeatNearestLag", "nearest exact repeat of 0.5 s or more, after", nearest.lag / (double)pcm.rate, "s"));
        if (events != null) new EventFigures(pcm, steps, stepFrames, events, f).Add();
        return f;
    }

    /// <summary>
    /// Labels are padded to 58 characters and values right-aligned in 10, with one to three
    /// decimals: 3 prints as 3.0 and 0.1234 as 0.123. The invariant culture keeps the decimal point
    /// the same on each machine.
    /// </summary>
    public static string ToText(List<Figure> figures)
    {
        var sb = new StringBuilder();
        foreach (var x in figures)
            sb.Append(CultureInfo.InvariantCulture, $"{x.label,-58} {(double.IsFinite(x.value) ? x.value.ToString("0.0##", CultureInfo.InvariantCulture) : "-"),10} {x.unit}\n");
        return sb.ToString();
    }

    public static string ToJson(List<Figure> figures)
    {
        using var stream = new MemoryStream();
        // The writer has its own inner scope so that it is flushed into the stream before ToArray
        // reads it.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // JSON has no NaN or infinity, and WriteNumber throws on them. Writing null keeps the
            // key present for scripts.
            foreach (var x in figures)
                if (double.IsFinite(x.value)) w.WriteNumber(x.key, Math.Round(x.value, 3));
                else w.WriteNull(x.key);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The figures that need the event log.</summary>
    sealed class EventFigures(StereoPcm pcm, double[] steps, int stepFrames, SoundEvents ev, List<Figure> f)
    {
        /// <summary>
        /// Turns a recording frame into the step that contains it, rounding down.
        /// </summary>
        int Step(long frame) => (int)(frame / stepFrames);
        /// <summary>
        /// Takes seconds and returns frames, not the reverse: Seconds(0.1) at 48 kHz is 4800.
        /// Callers cast the result to whole frames.
        /// </summary>
        double Seconds(double s) => s * pcm.rate;

        /// <summary>
        /// The order of these calls is the order of the figures in the output; none of them reads
        /// what another has added.
        /// </summary>
        public void Add()
        {
            Segments();
            CrowdByZone();
            BuildUp();
            Effects();
            Reactions();
        }

        /// <summary>
        /// Sorts the steps by the state at their first frame. Menu steps go to one list, loading
        /// and result screens to neither, and the rest to match. Open play and half time are also
        /// collected in lists of their own, so those steps are counted in match as well.
        /// </summary>
        void Segments()
        {
            var match = new List<int>();
            var menus = new List<int>();
            var play = new List<int>();
            var half = new List<int>();
            for (int s = 0; s < steps.Length; s++)
            {
                string state = ev.StateAt((long)s * stepFrames);
                if (state == "menu") menus.Add(s);
                else if (state is not ("loading" or "loadingPlayers" or "loadingDone" or "preMatchResults" or "matchResults")) match.Add(s);
                if (state == "play") play.Add(s);
                if (state == "halfTime") half.Add(s);
            }
            double matchLufs = AudioAnalysis.Integrated(steps, match);
            f.Add(new("matchLufs", "match: loudness, integrated", matchLufs, "LUFS"));
            f.Add(new("matchLra", "match: loudness range", AudioAnalysis.Range(steps, match), "LU"));
            f.Add(new("menuSeconds", "menus: length", menus.Count * AudioAnalysis.blockSeconds, "s"));
            // Menus need at least 30 steps, which is 3 s at ten steps a second, before they are
            // measured; a shorter stretch gives NaN.
            f.Add(new("menuLufs", "menus: loudness, integrated", menus.Count >= 30 ? AudioAnalysis.Integrated(steps, menus) : double.NaN, "LUFS"));
            f.Add(new("menuShareAbove300", "menus: share of energy above 300 Hz", menus.Count >= 30 ? ShareAbove(menus, 300) : double.NaN, ""));
            // Play minus half time, so a positive figure means the crowd is quieter at half time.
            f.Add(new("halfTimeUnderPlay", "crowd at half time, under open play (medians away from effects)", half.Count >= 10 ? Quiet(play) - Quiet(half) : double.NaN, "LU"));
            // Runs from the start of the first match step to the end of the last, including any
            // other steps in between. With no match steps it covers the whole recording.
            int from = match.Count > 0 ? match[0] * stepFrames : 0, to = match.Count > 0 ? (match[^1] + 1) * stepFrames : pcm.Frames;
            f.Add(new("matchSideMid", "match: side over mid", AudioAnalysis.SideOverMid(pcm, from, to), "dB"));
        }

        /// <summary>The median momentary loudness of the given steps that no effect is heard in.</summary>
        double Quiet(List<int> stepsIn)
        {
            var m = new List<double>();
            foreach (var st in stepsIn)
            {
                long at = (long)st * stepFrames;
                // The window reaches 0.5 s past the step's start because momentary loudness spans
                // 0.4 s, so an effect starting slightly later would still be heard in it. For the
                // same reason four steps must remain: of 100 steps, 96 is the last one usable.
                if (!ev.EffectNear(at - (long)Seconds(0.1), at + (long)Seconds(0.5)) && st + 4 <= steps.Length) m.Add(AudioAnalysis.Momentary(steps, st));
            }
            return Median(m);
        }

        /// <summary>The crowd (momentary loudness away from any effect) with the ball in each third, and in a box.</summary>
        void CrowdByZone()
        {
            // The lists are the middle third, both final thirds together, and the penalty boxes.
            // The box list overlaps the others, so one reading can be added twice.
            var zones = new[] { new List<double>(), new List<double>(), new List<double>() };
            foreach (var b in ev.balls)
            {
                if (ev.StateAt(b.at) != "play" || ev.EffectNear(b.at - (long)Seconds(0.1), b.at + (long)Seconds(0.5))) continue;
                // Distance from the centre as a share of the half length, the same towards either
                // goal. With a half length of 52.5, a ball 10 m from the centre gives 0.19 (middle
                // third) and one 40 m away gives 0.76 (final third). The second is also in the box
                // if it is less than 20.16 m from the pitch's long axis, as 40 exceeds 52.5 - 16.5
                // = 36.
                double along = Math.Abs(b.x - ev.centreX) / ev.halfLength;
                bool box = Math.Abs(b.x - ev.centreX) > ev.halfLength - 16.5 && Math.Abs(b.z - ev.centreZ) < 20.16;
                double m = AudioAnalysis.Momentary(steps, Step(b.at));
                if (!double.IsFinite(m)) continue;
                if (along < 1 / 3.0) zones[0].Add(m);
                else zones[1].Add(m);
                if (box) zones[2].Add(m);
            }
            double mid = Median(zones[0]), final = Median(zones[1]), box2 = Median(zones[2]);
            f.Add(new("crowdMidfield", "crowd, ball in the middle third (median momentary)", mid, "LUFS"));
            f.Add(new("crowdFinalThird", "crowd, ball in a final third", final, "LUFS"));
            f.Add(new("crowdBox", "crowd, ball in a penalty box", box2, "LUFS"));
            f.Add(new("crowdFinalOverMid", "crowd, final third over the middle", final - mid, "dB"));
        }

        /// <summary>The 2 s before a shot or a goal over the 2 s eight seconds before that; the roar after a goal and how long it stays up.</summary>
        void BuildUp()
        {
            // Compares two 20-step means, each averaged before conversion to LUFS. For a shot in
            // step 300 these are steps 280 to 299 and steps 200 to 219. The counts hold for steps
            // of a tenth of a second, as do the others in this method.
            double Rise(long at) => AudioAnalysis.Lufs(AudioAnalysis.Mean(steps, Step(at) - 20, 20)) - AudioAnalysis.Lufs(AudioAnalysis.Mean(steps, Step(at) - 100, 20));
            f.Add(new("shots", "shots", ev.shots.Count, ""));
            f.Add(new("buildUpShot", "build-up: 2 s before a shot over 10-8 s before", Mean(ev.shots.Select(Rise)), "LU"));
            f.Add(new("goals", "goals", ev.goals.Count, ""));
            f.Add(new("buildUpGoal", "build-up: 2 s before a goal over 10-8 s before", Mean(ev.goals.Select(Rise)), "LU"));
            var play = new List<int>();
            for (int st = 0; st < steps.Length; st++) if (ev.StateAt((long)st * stepFrames) == "play") play.Add(st);
            // The reference for the roar's tail: the median crowd in open play, with moments near
            // effects left out.
            double usual = Quiet(play);
            var rise = new List<double>();
            var tails = new List<double>();
            var peaks = new List<double>();
            foreach (var g in ev.goals)
            {
                int s = Step(g);
                double before = AudioAnalysis.Lufs(AudioAnalysis.Mean(steps, s - 100, 20));
                rise.Add(AudioAnalysis.Lufs(AudioAnalysis.Mean(steps, s, 20)) - before);
                double top = double.NegativeInfinity;
                // The roar's peak is sought in the 60 steps, or 6 s, from the goal, stopping at
                // the recording's end.
                for (int k = s; k < s + 60 && k < steps.Length; k++) top = Math.Max(top, AudioAnalysis.Momentary(steps, k));
                peaks.Add(top);
                // The tail ends where the stands drop under 6 dB over open play's usual crowd for a whole second.
                int below = 0, k2 = s;
                // The search covers at most 300 steps, so a roar that doesn't fade counts as 30 s,
                // or as what is left of the recording. One louder step sets the run of quiet steps
                // back to zero. On the tenth quiet step, k2 moves back nine to where the run
                // began: for a goal at step 100 and quiet steps 180 to 189, the tail is 80 steps,
                // or 8 s.
                for (; k2 < s + 300 && k2 < steps.Length; k2++)
                {
                    below = AudioAnalysis.Momentary(steps, k2) < usual + 6 ? below + 1 : 0;
                    if (below >= 10) { k2 -= 9; break; }
                }
                tails.Add((k2 - s) * AudioAnalysis.blockSeconds);
            }
            f.Add(new("roarRise", "roar: 2 s after a goal over the play before", Mean(rise), "LU"));
            f.Add(new("roarTail", "roar: seconds 6 dB or more over open play's usual crowd", Mean(tails), "s"));
            var whistles = new List<double>();
            foreach (var e in ev.sounds)
            {
                if (!e.name.StartsWith("Whistle", StringComparison.Ordinal)) continue;
                double top = double.NegativeInfinity;
                // Starts two steps early so that momentary windows already reaching into the
                // whistle are included.
                for (int k = Step(e.at) - 2; k < Step(e.at) + 8; k++) top = Math.Max(top, AudioAnalysis.Momentary(steps, k));
                whistles.Add(top);
            }
            // Positive when the whistles are quieter than the roar, and NaN when the log has no
            // goals or no whistles.
            f.Add(new("whistleUnderRoar", "whistles' loudest moment, under the roar's", Mean(peaks) - Mean(whistles), "LU"));
        }

        /// <summary>
        /// These must match the strings SoundEvents.Kind returns, and they also begin the figures'
        /// keys. Crowd and menu sounds are left out here; Reactions reports the crowd's.
        /// </summary>
        static readonly string[] kinds = { "pass", "long", "shot", "header", "bounce", "slide", "fall", "hands", "whistle" };
        /// <summary>
        /// The key is joined to the kind, as in passShareBelow300, so renaming one changes the JSON
        /// keys.
        /// </summary>
        static readonly (string key, double from, double to)[] bands =
            { ("Below300", 0, 300), ("300to1k", 300, 1000), ("1kTo2k", 1000, 2000), ("2kTo5k", 2000, 5000), ("Above5k", 5000, 24000) };

        /// <summary>Each kind of effect: how often, its peak, its rise over what came before, where its energy is, and its side.</summary>
        void Effects()
        {
            const int size = 4096;
            foreach (var kind in kinds)
            {
                var peaks = new List<double>();
                var rises = new List<double>();
                // Sums, bin by bin over the sounds of this kind, the power that appeared when the
                // sound started. It holds half as many bins as the spectrum has frames.
                var added = new double[size / 2];
                var edge = new List<double>();
                int count = 0;
                var takes = 0;
                foreach (var e in ev.sounds)
                {
                    if (ev.Kind(e) != kind) continue;
                    count++;
                    takes = Math.Max(takes, e.takes);
                    int at = (int)e.at, end = Math.Min(pcm.Frames, at + (int)Seconds(0.1));
                    int p = 0;
                    for (int i = Math.Max(0, at); i < end; i++) p = Math.Max(p, Math.Max(Math.Abs((int)pcm.left[i]), Math.Abs((int)pcm.right[i])));
                    peaks.Add(AudioAnalysis.PeakDb(p));
                    // The level in the first 60 ms less the level in a 100 ms window that ends 20
                    // ms before the sound, which keeps the sound's onset out of the reference.
                    rises.Add(Rms(at, Seconds(0.06)) - Rms(at - (int)Seconds(0.12), Seconds(0.1)));
                    // The two spectra sit back to back, meeting 5 ms before the sound. Their
                    // difference takes away the crowd already there, and bins that fell count as
                    // zero so they can't cancel power added by other sounds.
                    var after = AudioAnalysis.Spectrum(pcm, at - (int)Seconds(0.005), size);
                    var before = AudioAnalysis.Spectrum(pcm, at - (int)Seconds(0.005) - size, size);
                    for (int i = 0; i < added.Length; i++) added[i] += Math.Max(0, after[i] - before[i]);
                    if (e.blend > 0 && ev.Lateral(e) is double lateral && Math.Abs(lateral) > 0.75)
                    {
                        // The sign of lateral turns the ratio so that a positive figure means
                        // louder on the sound's own side. With a right peak of 8000 and a left of
                        // 4000, a sound at 0.9 gives about +6 dB and one at -0.9 gives about -6
                        // dB.
                        double l = PeakOf(pcm.left, at), r = PeakOf(pcm.right, at);
                        edge.Add(Math.Sign(lateral) * 20 * Math.Log10(r / l));
                    }
                }
                f.Add(new($"{kind}Count", $"{kind}: heard", count, ""));
                // A kind that was not heard gets its count alone; its other keys are absent rather
                // than null.
                if (count == 0) continue;
                f.Add(new($"{kind}Takes", $"{kind}: takes of its clip", takes, ""));
                f.Add(new($"{kind}Peak", $"{kind}: peak (median)", Median(peaks), "dBFS"));
                f.Add(new($"{kind}Rise", $"{kind}: over the 100 ms before it", Mean(rises), "dB"));
                double total = AudioAnalysis.Band(added, pcm.rate, 0, pcm.rate / 2.0);
                foreach (var (key, lo, hi) in bands)
                    f.Add(new($"{kind}Share{key}", $"{kind}: share of its energy {lo:0}-{hi:0} Hz", total > 0 ? AudioAnalysis.Band(added, pcm.rate, lo, hi) / total : double.NaN, ""));
                if (edge.Count > 0)
                {
                    f.Add(new($"{kind}EdgeCount", $"{kind}: at the pitch's left or right edge as seen", edge.Count, ""));
                    f.Add(new($"{kind}EdgeSide", $"{kind}: at an edge, its peak louder on its side by", Mean(edge), "dB"));
                }
                // A 22 kHz whistle resampled to 48 kHz leaves images of itself at 22.05 kHz less its pitch.
                if (kind == "whistle")
                {
                    // Finds the whistle's strongest bin between 2 and 4 kHz, then looks 300 Hz
                    // either side of the expected image. At 48 kHz a bin is about 11.72 Hz wide,
                    // so a peak in bin 256 is 3000 Hz and its image is sought around 19050 Hz. A
                    // larger figure means a weaker image.
                    double binHz = pcm.rate / (double)size, top = 0;
                    int topBin = 0;
                    for (int i = (int)(2000 / binHz); i < 4000 / binHz; i++) if (added[i] > top) { top = added[i]; topBin = i; }
                    double image = 22050 - topBin * binHz;
                    f.Add(new("whistleImages", "whistle: its image at 22.05 kHz less its pitch, under it", AudioAnalysis.Db(top) - MaxBin(added, image - 300, image + 300), "dB"));
                }
            }
        }

        /// <summary>The share of the energy above <paramref name="hz"/> in the given steps, from a spectrum every half second.</summary>
        double ShareAbove(List<int> stepsIn, double hz)
        {
            const int size = 4096;
            // The spectra are summed before the share is taken, so loud moments weigh more than
            // quiet ones. Silence has no total to divide by and gives NaN.
            var sum = new double[size / 2];
            for (int k = 0; k < stepsIn.Count; k += 5)
            {
                var p = AudioAnalysis.Spectrum(pcm, stepsIn[k] * stepFrames, size);
                for (int i = 0; i < sum.Length; i++) sum[i] += p[i];
            }
            double total = AudioAnalysis.Band(sum, pcm.rate, 0, pcm.rate / 2.0);
            return total > 0 ? AudioAnalysis.Band(sum, pcm.rate, hz, pcm.rate / 2.0) / total : double.NaN;
        }

        /// <summary>
        /// The strongest bin from fromHz up to but not including toHz, in decibels. The array holds
        /// half a spectrum, so twice its length gives the bin width.
        /// </summary>
        double MaxBin(double[] power, double fromHz, double toHz)
        {
            double binHz = pcm.rate / (2.0 * power.Length), top = 0;
            for (int i = 0; i < power.Length; i++)
                if (i * binHz >= fromHz && i * binHz < toHz) top = Math.Max(top, power[i]);
            return AudioAnalysis.Db(top);
        }

        /// <summary>One channel's peak in the 30 ms from a sound's start: a kick's crack stands well over the crowd's noise there.</summary>
        double PeakOf(short[] x, int at)
        {
            // Starts at 1 rather than 0, so that a silent channel can't make the caller divide by
            // zero or take the logarithm of zero.
            int p = 1;
            for (int i = Math.Max(0, at); i < at + (int)Seconds(0.03) && i < x.Length; i++) p = Math.Max(p, Math.Abs((int)x[i]));
            return p;
        }

        /// <summary>
        /// Gives decibels relative to full scale, from the mean square of both channels together.
        /// The divisor stays at the full window length, so any part lying outside the recording
        /// counts as silence.
        /// </summary>
        double Rms(int from, double frames)
        {
            double sum = 0;
            int n = (int)frames;
            for (int i = Math.Max(0, from); i < from + n && i < pcm.Frames; i++) sum += (double)pcm.left[i] * pcm.left[i] + (double)pcm.right[i] * pcm.right[i];
            return AudioAnalysis.Db(sum / Math.Max(1, 2 * n) / (32768.0 * 32768.0));
        }

        /// <summary>The crowd's own calls, by clip, with their takes.</summary>
        void Reactions()
        {
            // Ordinal sorting keeps the order of the figures independent of the machine's culture.
            // The clip's name is part of the key: GoalCheer gives crowdGoalCheer and
            // crowdGoalCheerTakes.
            foreach (var group in ev.sounds.Where(e => ev.Kind(e) == "crowd").GroupBy(e => e.name).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                f.Add(new($"crowd{group.Key}", $"crowd: {group.Key}", group.Count(), ""));
                f.Add(new($"crowd{group.Key}Takes", $"crowd: {group.Key}, takes", group.Max(e => e.takes), ""));
            }
        }
    }

    /// <summary>
    /// With an even count this takes the upper of the two middle values, so 1, 2, 3, 4 gives 3. The
    /// caller's list is left unsorted, and an empty one gives NaN.
    /// </summary>
    static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var v = values.OrderBy(x => x).ToList();
        return v[v.Count / 2];
    }

    /// <summary>
    /// Skips values that are not finite, so one silent or unmeasurable moment doesn't spoil the
    /// rest: 2, negative infinity and 4 give 3. If nothing is left, the result is NaN.
    /// </summary>
    static double Mean(IEnumerable<double> values)
    {
        double sum = 0;
        int n = 0;
        foreach (var x in values) if (double.IsFinite(x)) { sum += x; n++; }
        return n > 0 ? sum / n : double.NaN;
    }
}

/// <summary>An event log read back: the states, the ball, the camera, shots, goals and sounds, by recording frame.</summary>
public sealed class SoundEvents
{
    public readonly record struct Sound(long at, string name, float volume, float x, float z, float blend, int takes);
    public readonly record struct Ball(long at, float x, float z);

    public readonly List<(long at, string state)> states = new();
    public readonly List<Ball> balls = new();
    public readonly List<(long at, float x, float z)> cameras = new();
    /// <summary>
    /// Kind searches shots by halves, as StateAt does states and EffectNear does effects, so these
    /// lists must be in rising frame order. Parse appends in line order without sorting and relies
    /// on the log being written in time order.
    /// </summary>
    public readonly List<long> shots = new(), goals = new();
    public readonly List<Sound> sounds = new();
    /// <summary>
    /// Half of a 105 by 68 m pitch, with its centre at the origin, stands until a pitch line
    /// replaces it.
    /// </summary>
    public float centreX, centreZ, halfLength = 52.5f, halfWidth = 34f;
    readonly List<long> effects = new();

    public static SoundEvents Parse(IEnumerable<string> lines)
    {
        var ev = new SoundEvents();
        bool first = true;
        foreach (var line in lines)
        {
            if (first)
            {
                if (line != SoundEventLog.header) throw new InvalidDataException("not a turfline event log");
                first = false;
                continue;
            }
            var w = line.Split('\t');
            // Passes over lines that don't start with a frame number and a tab, such as the rate
            // line and the empty last line. NumberStyles.None accepts digits alone, so a signed
            // number is passed over too.
            if (w.Length < 2 || !long.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out long at)) continue;
            // A missing field reads as 0, while one that isn't a number throws a FormatException,
            // which the command reports as a failed run.
            float F(int i) => i < w.Length ? float.Parse(w[i], CultureInfo.InvariantCulture) : 0f;
            switch (w[1])
            {
                case "state": ev.states.Add((at, w[2])); break;
                case "pitch": (ev.centreX, ev.centreZ, ev.halfLength, ev.halfWidth) = (F(2), F(3), F(4), F(5)); break;
                case "ball": ev.balls.Add(new Ball(at, F(2), F(3))); break;
                case "camera": ev.cameras.Add((at, F(2), F(3))); break;
                case "shot": ev.shots.Add(at); break;
                case "goal": ev.goals.Add(at); break;
                case "sound":
                    // The fields follow SoundEventLog's sound line; field 4, the pitch, is not
                    // kept. A line without the takes field counts as one take.
                    var s = new Sound(at, w[2], F(3), F(5), F(6), F(7), w.Length > 8 ? int.Parse(w[8], CultureInfo.InvariantCulture) : 1);
                    ev.sounds.Add(s);
                    // Effects holds the sounds that would disturb a reading of the crowd, so the
                    // crowd's own calls and menu sounds stay out.
                    if (ev.Kind(s) is not ("crowd" or "menu")) ev.effects.Add(at);
                    break;
            }
        }
        if (first) throw new InvalidDataException("empty event log");
        return ev;
    }

    /// <summary>
    /// Finds the last state logged at or before the frame, or menu if there is none. With play
    /// logged at 48000 as the first state, 47999 gives menu and 48000 gives play.
    /// </summary>
    public string StateAt(long at)
    {
        string state = "menu";
        int lo = 0, hi = states.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (states[mid].at <= at) { state = states[mid].state; lo = mid + 1; }
            else hi = mid - 1;
        }
        return state;
    }

    public bool EffectNear(long from, long to)
    {
        // A negative result is the complement of the index of the first effect after from, so i
        // ends at an effect at or after from. Both ends of the range count as near.
        int i = effects.BinarySearch(from);
        if (i < 0) i = ~i;
        return i < effects.Count && effects[i] <= to;
    }

    /// <summary>What an effect is: a pass, a shot, a bounce, a whistle, the crowd, the menus…</summary>
    public string Kind(Sound s)
    {
        string n = s.name;
        // A kick is a shot when a shot was logged at exactly the same frame, whatever the clip.
        // Otherwise KickFar is a long ball and other kicks are passes.
        if (n.StartsWith("Kick", StringComparison.Ordinal))
            return shots.BinarySearch(s.at) >= 0 ? "shot" : n == "KickFar" ? "long" : "pass";
        if (n.StartsWith("Header", StringComparison.Ordinal)) return "header";
        if (n.StartsWith("BallBounce", StringComparison.Ordinal)) return "bounce";
        if (n.StartsWith("FootballerSlide", StringComparison.Ordinal)) return "slide";
        if (n.StartsWith("FootballerFall", StringComparison.Ordinal)) return "fall";
        if (n.StartsWith("Whistle", StringComparison.Ordinal)) return "whistle";
        if (n.StartsWith("Crowd", StringComparison.Ordinal) || n.StartsWith("GoalCheer", StringComparison.Ordinal)) return "crowd";
        if (n.StartsWith("Menu", StringComparison.Ordinal)) return "menu";
        // Names that match no prefix end up here and count as effects, so a new crowd or menu clip
        // needs a known prefix to stay out of the effects list.
        return "hands";
    }

    /// <summary>Where a sound is across the screen: its place on the pitch along the camera's right, −1 (left edge) to 1.</summary>
    public double? Lateral(Sound s)
    {
        if (cameras.Count == 0) return null;
        int i = cameras.FindLastIndex(c => c.at <= s.at);
        // Uses the latest camera at or before the sound. If they all come later, the index is -1
        // and the first camera is used.
        var c = cameras[Math.Max(0, i)];
        // How far the pitch reaches from its centre along the camera's right. With right at (1, 0)
        // and a half length of 52.5, a sound 42 m along x from the centre gives 0.8. A reach of
        // zero gives null, which Effects takes as no known side.
        double reach = Math.Abs(halfLength * c.x) + Math.Abs(halfWidth * c.z);
        return reach > 0 ? ((s.x - centreX) * c.x + (s.z - centreZ) * c.z) / reach : null;
    }
}
