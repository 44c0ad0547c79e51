using RivalRoads.Game.Replay;
using Xunit;

namespace RivalRoads.Tests.Replay;

/// <summary>A recorded run, played again from its record in a new engine, passes through every state hash it recorded.</summary>
public sealed class ReSimulationTests
{
    public static TheoryData<int, bool, string> Runs()
    {
        var runs = new TheoryData<int, bool, string>();
        // Level 0: a route the player drew, carried in the record.
        for (var level = 0; level <= 11; level++)
        {
            runs.Add(level, true, "");
            runs.Add(level, false, "");
        }
        // What the ads did to the run: an interstitial over the pause, a rewarded continue when the clock ran out.
        runs.Add(3, false, "pause");
        runs.Add(10, true, "pause");
        runs.Add(0, true, "continue");
        runs.Add(0, false, "continue");
        // A continue after a wreck (on a road that takes all the health a hit can).
        runs.Add(0, false, "wreck");
        // The editor's test drive, left with Esc straight back to the editor.
        runs.Add(0, false, "test drive");
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARecordedRun_ReSimulatesToEveryHash(int level, bool bot, string ads)
    {
        Game.Level.Content.LevelContent? route = null;
        if (ads is "continue" or "wreck")
        {
            using var setup = new Platform.Headless.HeadlessHost();
            route = ads == "continue" ? ReplayRuns.DrawnRoute(setup.Engine, timeAllow: 12) : ReplayRuns.DrawnRoute(setup.Engine) with { DamageRate = 1f };
        }
        var record = ReplayRuns.Record(level, bot, seed: level * 7 + (bot ? 1 : 2), seconds: ads.Length > 0 ? 35 : 20, route: route, ads: ads);
        // Through the file, as a shared replay comes.
        var read = ReplayCodec.Read(new MemoryStream(ReplayCodec.ToBytes(record)));

        var verdict = ReplayVerifier.Verify(read);

        Assert.True(record.HashCount >= 10, $"only {record.HashCount} hashes recorded");
        Assert.Equal(level, read.Header.Level);
        Assert.Equal(level == 0, read.Header.Route is not null);
        Assert.Equal(ads == "test drive", read.Header.FromEditor);
        if (ads == "pause") Assert.Contains(read.Frames, f => (f.Ads & ReplayAdState.BlockedAsBegun) != 0);
        if (ads is "continue" or "wreck")
            Assert.Equal([ReplayAdKind.RewardedShown, ReplayAdKind.RewardedPaid, ReplayAdKind.RewardedCompleted, ReplayAdKind.RewardedClosed], read.AdEvents.Select(e => e.Kind).Take(4));
        Assert.True(verdict.Matched, verdict.Message);
        Assert.Equal($"replay verified: {record.HashCount} hashes match", verdict.Message);
    }

    [Fact]
    public void ARunGivenOtherInput_IsCaught_AtTheFirstSecondThatDiffers()
    {
        var record = ReplayRuns.Record(2, bot: false, seed: 5, seconds: 20);
        // From the tenth second on, the throttle is held down whatever the player did.
        var from = record.Hashes[9].Frame;
        for (var i = from; i < record.FrameCount; i++) record.Frames[i].Input.Keys |= 1UL << (int)Platform.Engine.Key.W;

        var verdict = ReplayVerifier.Verify(record);

        Assert.False(verdict.Matched);
        Assert.True(verdict.HashesMatched >= 9, verdict.Message);
        Assert.Matches(@"^replay mismatch at \d+\.\d\d s \(hash \d+ of \d+\): (player|rival|traffic|bodies|health|clock) differs$", verdict.Message);
    }
}
