/*
 * Checks which replay files a ReplayStore leaves in its folder after a series of runs, and after a
 * start that finds a half-written file. Each test makes its own HeadlessHost and takes the store
 * from its engine with ReplayStore.Of. The folder is listed and read back only after WaitForWrites
 * has returned.
 */
using RivalRoads.Game.Replay;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Replay;

/// <summary>The replays folder keeps the last ten runs, every level's best and what the player saved, each file whole.</summary>
public sealed class ReplayStoreTests
{
    private static ReplayRecord Run(float seconds, ReplayOutcome outcome = ReplayOutcome.Won, int level = 3) =>
        ReplayFileTests.Small(r => { r.Header.Seconds = seconds; r.Header.Outcome = outcome; }, level);

    [Fact]
    public void TheLastTenRuns_EveryBest_AndEverySavedRun_AreKept()
    {
        using var host = new HeadlessHost();
        var store = ReplayStore.Of(host.Engine);
        var folder = store.Folder!;

        store.Keep(Run(70f));
        store.Keep(Run(60f));
        // Saved while the 60 s run is the last one, so saved-1 must hold 60 s whatever is kept
        // later.
        Assert.NotNull(store.SaveLastRun());
        store.Keep(Run(65f));
        store.Keep(Run(50f, ReplayOutcome.Lost));
        // These are runs 5 to 14: they push out runs 1 to 4, and level 4 gets its best from them.
        for (var i = 0; i < 10; i++) store.Keep(Run(90f, level: 4));
        store.WaitForWrites();

        // Ordinal order puts run-10 before run-5, so the expected run names are sorted the same
        // way.
        var names = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Enumerable.Range(5, 10).Select(n => $"run-{n}.rrreplay").Order(StringComparer.Ordinal)
            .Concat(["saved-1.rrreplay"]).Prepend("best-04-career.rrreplay").Prepend("best-03-career.rrreplay"), names);
        // The faster win stays the best; a slower win and a faster loss do not replace it.
        Assert.Equal(60f, ReplayCodec.Read(Path.Combine(folder, "best-03-career.rrreplay")).Header.Seconds);
        Assert.Equal(60f, ReplayCodec.Read(Path.Combine(folder, "saved-1.rrreplay")).Header.Seconds);
    }

    [Fact]
    public void AFileLeftHalfWrittenByAHardStop_IsClearedWhenTheGameStarts()
    {
        var data = Path.Combine(Path.GetTempPath(), $"rr-store-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(data, ReplayStore.FolderName));
        var half = Path.Combine(data, ReplayStore.FolderName, "run-3.rrreplay.part");
        File.WriteAllBytes(half, [1, 2, 3]);
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = data });
            ReplayStore.Of(host.Engine);
            // No run is kept in this test, so the .part file has to go through starting alone.
            Assert.False(File.Exists(half));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
