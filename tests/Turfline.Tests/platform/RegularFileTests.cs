/*
 * Puts real FIFOs, device nodes and an overlong mapping file where the game expects ordinary
 * files, then checks the result and the reason given or logged. The opens are reached through
 * GamepadMappings, the analytics client's flush and RegularFile itself. Files are made in a
 * temporary folder that belongs to one test case and is deleted in Dispose; the FIFO and device
 * cases return early on systems other than Linux.
 */
using System.Diagnostics;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

/// <summary>Files the game reads or appends to: a FIFO or device in their place never holds it, a huge mapping file is cut.</summary>
public sealed class RegularFileTests : EngineTest
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("turfline-files-");

    public override void Dispose()
    {
        dir.Delete(recursive: true);
        base.Dispose();
    }

    static void MakeFifo(string path)
    {
        // Needs the mkfifo tool, so callers check for Linux first. The exit code is asserted
        // because a FIFO that was never made would test only a missing file.
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Run off the test's thread, so a blocking open fails the test instead of hanging it.
    static void WithinSeconds(int seconds, Action action) =>
        Assert.True(Task.Run(action).Wait(TimeSpan.FromSeconds(seconds)), "it blocked");

    [Theory]
    [InlineData("mapping")]
    [InlineData("events")]
    public void AFifoInAFilesPlaceIsRefusedAtOnce(string which)
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(dir.FullName, which == "mapping" ? GamepadMappings.fileName : JsonLinesAnalyticsClient.fileName);
        MakeFifo(fifo);

        if (which == "mapping")
        {
            // Starts non-null, so the null below can only come from Read.
            string? text = "";
            WithinSeconds(5, () => text = GamepadMappings.Read(dir.FullName, "Linux"));
            Assert.Null(text);
            Assert.Contains(log, l => l.Contains("not loaded", StringComparison.Ordinal) && l.Contains("FIFO", StringComparison.Ordinal));
        }
        else
        {
            var client = new JsonLinesAnalyticsClient(dir.FullName);
            client.LogEvent("match_start", ReadOnlySpan<AnalyticsParameter>.Empty);
            // The outer 5 s is shorter than the flush's own 30 s, so a flush that waits on a
            // blocked open fails here.
            WithinSeconds(5, () => client.Flush(TimeSpan.FromSeconds(30)));
            Assert.Contains(log, l => l.Contains("events not saved", StringComparison.Ordinal) && l.Contains("FIFO", StringComparison.Ordinal));
        }
        // The refused write has neither replaced nor removed the FIFO.
        Assert.Equal(PathKind.fifo, FileKinds.Of(fifo));
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/dev/zero")]
    public void ADeviceIsNeitherReadNorAppendedTo(string device)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(RegularFile.OpenRead(device, out var why));
        Assert.Equal("it is a character device", why);
        Assert.Null(RegularFile.OpenAppend(device, out why));
        // A missing file has its own reason, which lets a caller tell absent from refused.
        Assert.Null(RegularFile.OpenRead(Path.Combine(dir.FullName, "none"), out why));
        Assert.Equal(RegularFile.Missing, why);
    }

    [Fact]
    public void OnlyThisPlatformsMappingsAreKeptUpToTheCap()
    {
        var lines = new List<string>
        {
            "# a comment",
            "03000000aaaa0000bbbb000000000000,Other,a:b0,platform:Windows,",
            "03000000aaaa0000cccc000000000000,Any,a:b0,",
        };
        // With the entry that names no platform, this makes maxMappings + 6 candidates, hence the
        // 6 left out; the comment and the Windows entry are not counted.
        for (int i = 0; i < GamepadMappings.maxMappings + 5; i++) lines.Add($"03000000{i:x8}0000000000000000,Pad {i},a:b0,platform:Linux,");
        File.WriteAllLines(Path.Combine(dir.FullName, GamepadMappings.fileName), lines);

        var kept = GamepadMappings.Read(dir.FullName, "Linux")!.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(GamepadMappings.maxMappings, kept.Length);
        // File order is kept, so the entry without a platform comes first.
        Assert.Equal(lines[2], kept[0]);
        Assert.DoesNotContain(kept, l => l.Contains("Windows", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("6 more are left out", StringComparison.Ordinal));
    }
}
