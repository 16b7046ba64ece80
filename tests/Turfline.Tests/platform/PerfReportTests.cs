/*
 * Feeds made-up frame times and counts to PerfRecorder and checks the medians, tails and totals it
 * works out, for the whole run, for each scene and for a sliding window. One test goes through the
 * command line instead and reads the JSON report back, which fixes the names and order of its
 * properties. The last two check how the graphics defaults follow the renderer's name and how
 * stored settings are read. Files go to a folder of random name that Dispose removes.
 */
using System.Text.Json;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

public sealed class PerfReportTests : EngineTest
{
    /// <summary>
    /// Only a name at this point: the tests that write files bring the folder into being, so
    /// Dispose has to check that it exists.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "turfline-perf-" + Path.GetRandomFileName());

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Figures_leave_out_the_warm_up_and_take_the_tail_from_the_slow_frames()
    {
        // 16 is only where the recorder starts: without a window it keeps all 220 frames recorded
        // here.
        var perf = new PerfRecorder(16);
        // Warm-up frames are slow and draw a lot; none of that may show.
        for (int i = 0; i < PerfRecorder.WarmUpFrames; i++) perf.Record(1.0, 5000, 90000);
        // 100 steady frames: 90 of 10 ms, 10 of 40 ms; draws 20 but one frame of 60.
        for (int i = 0; i < 100; i++) perf.Record(i < 90 ? 0.010 : 0.040, i == 50 ? 60 : 20, 300 + i % 2);

        var f = perf.Compute();
        // The count and the seconds include the warm-up, 120 frames of 1 s; the medians, tails and
        // maximum do not.
        Assert.Equal(220, f.frames);
        Assert.Equal(10.0, f.frameMsP50, 3);
        // Ten of the hundred frames are slow, so the 95th percentile already falls among them; the
        // same 40 ms gives the 25 fps below.
        Assert.Equal(40.0, f.frameMsP95, 3);
        Assert.Equal(40.0, f.frameMsP99, 3);
        Assert.Equal(100.0, f.fpsMedian, 1);
        Assert.Equal(25.0, f.fpsP5, 1);
        Assert.Equal(20, f.drawCallsMedian);
        Assert.Equal(60, f.drawCallsMax);
        // Fifty frames have 300 calls and fifty have 301; with an even count the median is the
        // upper of the two middle values.
        Assert.Equal(301, f.glCallsMedian);
        Assert.Equal(120 + 0.9 + 0.4, f.seconds, 6);
    }

    [Fact]
    public void Each_scene_has_its_own_figures_without_the_first_frames_of_each_load()
    {
        var perf = new PerfRecorder(16);
        // A scene shown for fewer frames than the warm-up is summed up from the frames it had.
        for (int i = 0; i < 5; i++) perf.Record(0.004, 3, 50, "LoadingScreen");
        // Menu at 2 ms and 20 draws, match at 16 ms and 60 draws, then the menu again: the menu's
        // second load starts with slow frames that must not show either.
        for (int i = 0; i < 200; i++) perf.Record(i < PerfRecorder.SceneWarmUpFrames ? 0.5 : 0.002, 20, 100, "MainMenus");
        for (int i = 0; i < 300; i++) perf.Record(i < PerfRecorder.SceneWarmUpFrames ? 0.5 : 0.016, 60, 300, "green");
        for (int i = 0; i < 100; i++) perf.Record(i < PerfRecorder.SceneWarmUpFrames ? 0.5 : 0.002, 24, 100, "MainMenus");

        Assert.Equal(3, perf.SceneCount);
        // Scenes are listed in the order they were first shown, and the second visit to the menu
        // joins the first.
        Assert.Equal(["LoadingScreen", "MainMenus", "green"], new[] { perf.SceneName(0), perf.SceneName(1), perf.SceneName(2) });
        var loading = perf.ComputeScene(0);
        Assert.Equal((5, 250.0, 3), (loading.frames, loading.fpsMedian, loading.drawCallsMax));
        var menu = perf.ComputeScene(1);
        // Both visits, 200 + 100 frames, warm-up included. The 2 ms tail below shows that the slow
        // frames of each load are left out, and the 24 draws come from the second visit.
        Assert.Equal(300, menu.frames);
        Assert.Equal(500.0, menu.fpsMedian, 1);
        Assert.Equal(2.0, menu.frameMsP99, 3);
        Assert.Equal(24, menu.drawCallsMax);
        var match = perf.ComputeScene(2);
        Assert.Equal(300, match.frames);
        Assert.Equal(16.0, match.frameMsP99, 3);
        Assert.Equal(60, match.drawCallsMedian);
        Assert.Equal(605, perf.Compute().frames);
    }

    [Fact]
    public void The_live_window_keeps_only_the_last_frames()
    {
        var live = new PerfRecorder(16, window: true);
        for (int i = 0; i < 100; i++) live.Record(0.050, 100, 1000);
        for (int i = 0; i < 16; i++) live.Record(0.010, 10, 100);
        // Only 116 frames were recorded, fewer than the whole run's warm-up, yet the window still
        // gives figures, and from its last 16 frames alone.
        var f = live.Compute();
        Assert.Equal(10.0, f.frameMsP99, 3);
        Assert.Equal(10, f.drawCallsMax);
    }

    [Fact]
    public void A_headless_run_writes_the_report_with_every_figure()
    {
        var path = Path.Combine(folder, "nested", "perf.json");
        // The preferences go to the temporary folder, so the run neither reads nor changes the
        // user's own. The report's folders do not exist yet and have to be made by the run.
        int code = CommandLine.Run(["--headless", "--frames", "150", "--seed", "4", "--prefs", Path.Combine(folder, "prefs.json"), "--perf-report", path],
            _ => 1, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // Sequences are compared in order, so moving a property in the report fails here just as
        // renaming one does.
        Assert.Equal(["frames", "seconds", "renderer", "msaa", "fps", "frameMs", "drawCalls", "glCalls", "scenes"],
            root.EnumerateObject().Select(p => p.Name));
        // The run starts on the splash: every frame belongs to some scene, each scene counted once.
        var scenes = root.GetProperty("scenes").EnumerateArray().ToList();
        Assert.NotEmpty(scenes);
        Assert.Equal(150, scenes.Sum(s => s.GetProperty("frames").GetInt32()));
        Assert.Equal(scenes.Count, scenes.Select(s => s.GetProperty("name").GetString()).Distinct().Count());
        Assert.Equal(["name", "frames", "fps", "frameMs", "drawCalls"], scenes[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(150, root.GetProperty("frames").GetInt32());
        Assert.Equal("none", root.GetProperty("renderer").GetString());
        Assert.Equal(0, root.GetProperty("msaa").GetInt32());
        Assert.Equal(["median", "p5"], root.GetProperty("fps").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["p50", "p95", "p99"], root.GetProperty("frameMs").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["median", "max"], root.GetProperty("drawCalls").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["median"], root.GetProperty("glCalls").EnumerateObject().Select(p => p.Name));
        // A warm headless frame can take less than a microsecond, so only the order is sure.
        var ms = root.GetProperty("frameMs");
        Assert.InRange(ms.GetProperty("p50").GetDouble(), 0, ms.GetProperty("p95").GetDouble());
        Assert.InRange(ms.GetProperty("p95").GetDouble(), 0, ms.GetProperty("p99").GetDouble());
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_logged_not_thrown()
    {
        Directory.CreateDirectory(folder);
        // A plain file stands where the report's folder should be, so no report can be created
        // under it on any system.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        Assert.False(new PerfRecorder().WriteReport(Path.Combine(blocker, "perf.json"), "none", 0));
        Assert.Contains(log, l => l.StartsWith("Performance report could not be written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("Google SwiftShader", 0)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData("unknown", 4)]
    public void Anti_aliasing_and_detail_default_low_on_software_renderers_only(string renderer, int samples)
    {
        Assert.Equal(samples, AntiAliasing.DefaultFor(renderer));
        // Software renderers get no samples and low detail; a name that is not recognised is
        // treated as real hardware.
        Assert.Equal(samples == 0 ? Detail.low : Detail.high, Detail.DefaultFor(renderer));
    }

    [Fact]
    public void Anti_aliasing_steps_through_its_choices_and_reads_a_bad_value_as_off()
    {
        // Stepping wraps round at both ends: 4 goes on to 0, and 0 goes back to 4.
        Assert.Equal([2, 4, 0], new[] { 0, 2, 4 }.Select(v => AntiAliasing.Step(v, 1)));
        Assert.Equal(4, AntiAliasing.Step(0, -1));
        // 3 is not one of the choices 0, 2 and 4, so it reads as 0 and is not moved to the
        // nearest; a detail of 7 likewise reads as low.
        Prefs.SetInt(AntiAliasing.prefKey, 3);
        Assert.Equal(0, AntiAliasing.Stored);
        Assert.Equal([Detail.medium, Detail.high, Detail.low], new[] { Detail.low, Detail.medium, Detail.high }.Select(v => Detail.Step(v, 1)));
        Prefs.SetInt(Detail.prefKey, 7);
        Assert.Equal(Detail.low, Detail.Stored);
    }
}
