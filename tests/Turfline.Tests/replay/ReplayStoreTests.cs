namespace Turfline.Tests.Replay;

/// <summary>The replay folder keeps the newest 50 and every kept one, writes atomically and lists what it cannot read with the reason.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "turfline-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static Turfline.Replays.Replay Small(int i) => new()
    {
        Setup = HeadlessSession.Setup("Teams/Brazil", "Teams/Ghana", 4), Team1Id = "Brazil", Team2Id = "Ghana",
        RecordedAt = 1_800_000_000 + i * 60, Score1 = i % 3, Start = new MatchStart(1, 1, 0, 60, 1, 2, 3, 4),
    };

    [Fact]
    public void TheNewestFiftyStayBesidesTheKeptOnesAndDamagedFilesAreListedWithTheirReason()
    {
        var store = new ReplayStore(folder);
        var first = store.Save(Small(0), kept: true, out _)!;
        var second = store.Save(Small(1), kept: false, out _)!;
        Assert.True(ReplayStore.IsKept(first));
        second = store.SetKept(second, true);
        for (int i = 2; i < 60; i++) Assert.NotNull(store.Save(Small(i), kept: false, out _));

        var list = store.List();
        Assert.Equal(ReplayStore.KeepLast + 2, list.Count);
        Assert.Equal(2, list.Count(e => e.Kept));
        Assert.Equal(59 % 3, list[0].Score1);   // newest first
        Assert.All(list, e => Assert.Null(e.Problem));
        Assert.Contains(list, e => e.Path == first);
        Assert.DoesNotContain(list, e => e.RecordedAt == DateTimeOffset.FromUnixTimeSeconds(1_800_000_000 + 2 * 60).LocalDateTime);

        // A write killed half-way leaves only its temporary file, which the next save clears; a cut file is listed, not trusted.
        File.WriteAllBytes(Path.Combine(folder, "x" + ReplayCodec.Extension + ".tmp"), [1, 2, 3]);
        var bytes = File.ReadAllBytes(first);
        File.WriteAllBytes(Path.Combine(folder, "9999-cut" + ReplayCodec.Extension), bytes[..(bytes.Length / 2)]);
        store.Save(Small(60), kept: false, out _);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        var cut = Assert.Single(store.List(), e => e.Problem != null);
        Assert.Contains("damaged", cut.Problem);

        store.Delete(second);
        Assert.Single(store.List(), e => e.Kept);
    }
}
