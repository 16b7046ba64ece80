using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Turfline.Platform;

/// <summary>
/// Frame times and the renderer's draw and GL call counts, one sample per frame, summed up as
/// the performance report (median and tail figures) and the live performance overlay. Frame
/// figures leave out the first <see cref="WarmUpFrames"/> frames (loading and first uploads).
/// Frames given a scene name are also summed up per scene, each scene leaving out its first
/// <see cref="SceneWarmUpFrames"/> frames after every load, so a short run still shows the match
/// apart from the menus that draw several hundred frames a second.
/// </summary>
public sealed class PerfRecorder
{
    public const int WarmUpFrames = 120;
    public const int SceneWarmUpFrames = 30;

    /// <summary>The summed-up figures; frame times in milliseconds.</summary>
    public readonly record struct Figures(
        int frames, double seconds, double fpsMedian, double fpsP5,
        double frameMsP50, double frameMsP95, double frameMsP99,
        int drawCallsMedian, int drawCallsMax, int glCallsMedian);

    struct Sample
    {
        public float ms;
        public int draws, gl;
    }

    Sample[] samples;
    int count;
    long total;
    double seconds;
    readonly bool ring;
    readonly int warmUp;
    readonly List<(string name, PerfRecorder figures, PerfRecorder warm)> scenes = new();
    string? lastScene;
    int sceneFrames;
    float[] scratchMs = Array.Empty<float>();
    int[] scratchInt = Array.Empty<int>();

    /// <summary>A recorder of every frame (the report), or with <paramref name="window"/> of the last frames only (the live overlay).</summary>
    public PerfRecorder(int capacity = 4096, bool window = false) : this(capacity, window, WarmUpFrames) { }

    PerfRecorder(int capacity, bool window, int warmUpFrames)
    {
        samples = new Sample[Math.Max(16, capacity)];
        ring = window;
        warmUp = warmUpFrames;
    }

    public long FrameCount => total;
    public double Seconds => seconds;

    /// <summary>The scenes in the order they were first shown, with their own figures.</summary>
    public int SceneCount => scenes.Count;
    public string SceneName(int i) => scenes[i].name;
    /// <summary>A scene's figures; one shown only for its first frames is summed up from those.</summary>
    public Figures ComputeScene(int i)
    {
        var (_, figures, warm) = scenes[i];
        var f = figures.count > 0 ? figures.Compute() : warm.Compute();
        return f with { frames = (int)figures.total, seconds = figures.seconds };
    }

    /// <summary>Forgets every frame (the live window when a scene changes).</summary>
    public void Clear()
    {
        count = 0;
        total = 0;
        seconds = 0;
    }

    /// <summary>A frame drawn in <paramref name="scene"/>: counted in the whole run and in that scene's figures.</summary>
    public void Record(double frameSeconds, int drawCalls, int glCalls, string scene)
    {
        Record(frameSeconds, drawCalls, glCalls);
        if (!ReferenceEquals(scene, lastScene) && scene != lastScene) sceneFrames = 0;
        lastScene = scene;
        sceneFrames++;
        int index = -1;
        for (int i = 0; i < scenes.Count && index < 0; i++)
            if (scenes[i].name == scene) index = i;
        if (index < 0)
        {
            scenes.Add((scene, new PerfRecorder(1024, false, 0), new PerfRecorder(SceneWarmUpFrames, false, 0)));
            index = scenes.Count - 1;
        }
        // Each load's first frames (building the scene, first uploads) are left out of its figures.
        var (_, figures, warm) = scenes[index];
        if (sceneFrames <= SceneWarmUpFrames)
        {
            figures.total++;
            figures.seconds += frameSeconds;
            if (figures.count == 0 && warm.count < warm.samples.Length) warm.Record(frameSeconds, drawCalls, glCalls);
        }
        else figures.Record(frameSeconds, drawCalls, glCalls);
    }

    public void Record(double frameSeconds, int drawCalls, int glCalls)
    {
        total++;
        seconds += frameSeconds;
        if (!ring && total <= warmUp) return;
        var s = new Sample { ms = (float)(frameSeconds * 1000.0), draws = drawCalls, gl = glCalls };
        if (ring)
        {
            samples[count % samples.Length] = s;
            count++;
            return;
        }
        if (count == samples.Length) Array.Resize(ref samples, samples.Length * 2);
        samples[count++] = s;
    }

    /// <summary>The figures over the recorded frames; all zero before any frame past the warm-up.</summary>
    public Figures Compute()
    {
        int n = Math.Min(count, samples.Length);
        if (n == 0) return new Figures((int)total, seconds, 0, 0, 0, 0, 0, 0, 0, 0);
        if (scratchMs.Length < n) { scratchMs = new float[samples.Length]; scratchInt = new int[samples.Length]; }
        for (int i = 0; i < n; i++) scratchMs[i] = samples[i].ms;
        var ms = scratchMs.AsSpan(0, n);
        ms.Sort();
        double p50 = Percentile(ms, 0.50), p95 = Percentile(ms, 0.95), p99 = Percentile(ms, 0.99);

        var ints = scratchInt.AsSpan(0, n);
        int drawMax = 0;
        for (int i = 0; i < n; i++) { ints[i] = samples[i].draws; drawMax = Math.Max(drawMax, ints[i]); }
        ints.Sort();
        int drawMedian = ints[n / 2];
        for (int i = 0; i < n; i++) ints[i] = samples[i].gl;
        ints.Sort();
        int glMedian = ints[n / 2];

        return new Figures((int)total, seconds,
            p50 > 0 ? 1000.0 / p50 : 0, p95 > 0 ? 1000.0 / p95 : 0,
            p50, p95, p99, drawMedian, drawMax, glMedian);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    static double Percentile(Span<float> sorted, double q)
    {
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The report as one JSON document; <paramref name="renderer"/> names the GL renderer ("none" without a window).</summary>
    public string ToJson(string renderer, int msaa)
    {
        var f = Compute();
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", f.frames);
            w.WriteNumber("seconds", Round(f.seconds, 3));
            w.WriteString("renderer", renderer);
            w.WriteNumber("msaa", msaa);
            WriteFrameFigures(w, f);
            w.WriteStartObject("glCalls");
            w.WriteNumber("median", f.glCallsMedian);
            w.WriteEndObject();
            w.WriteStartArray("scenes");
            for (int i = 0; i < scenes.Count; i++)
            {
                var s = ComputeScene(i);
                w.WriteStartObject();
                w.WriteString("name", scenes[i].name);
                w.WriteNumber("frames", s.frames);
                WriteFrameFigures(w, s);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The "fps", "frameMs" and "drawCalls" objects, as the whole run and each scene have them.</summary>
    static void WriteFrameFigures(Utf8JsonWriter w, in Figures f)
    {
        w.WriteStartObject("fps");
        w.WriteNumber("median", Round(f.fpsMedian, 1));
        w.WriteNumber("p5", Round(f.fpsP5, 1));
        w.WriteEndObject();
        w.WriteStartObject("frameMs");
        w.WriteNumber("p50", Round(f.frameMsP50, 3));
        w.WriteNumber("p95", Round(f.frameMsP95, 3));
        w.WriteNumber("p99", Round(f.frameMsP99, 3));
        w.WriteEndObject();
        w.WriteStartObject("drawCalls");
        w.WriteNumber("median", f.drawCallsMedian);
        w.WriteNumber("max", f.drawCallsMax);
        w.WriteEndObject();
    }

    static double Round(double v, int digits) => double.IsFinite(v) ? Math.Round(v, digits) : 0;

    /// <summary>Writes the report to <paramref name="path"/>; a path that cannot be written gets one log line.</summary>
    public bool WriteReport(string path, string renderer, int msaa)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(full, ToJson(renderer, msaa));
            Log.Write($"Performance report written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write($"Performance report could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The live overlay's lines, the report's figures in short.</summary>
    public static string Describe(in Figures f, string renderer, int msaa, string scene = "") => string.Create(CultureInfo.InvariantCulture,
        $"{(scene.Length > 0 ? scene + ": " : "")}{f.fpsMedian:0} fps (p5 {f.fpsP5:0})  {f.frameMsP50:0.0}/{f.frameMsP95:0.0}/{f.frameMsP99:0.0} ms\n" +
        $"draws {f.drawCallsMedian} (max {f.drawCallsMax})  GL calls {f.glCallsMedian}\n" +
        $"{renderer}  MSAA {(msaa > 1 ? msaa + "x" : "off")}");
}
