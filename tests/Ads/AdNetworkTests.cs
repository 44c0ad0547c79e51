/*
 * Checks that each engine's ad network, reached through AdSdk.Of, keeps its state and its timer to
 * itself. One test drives two hosts side by side, changes settings, consent and banners on the
 * first and looks for traces on the second. The other disposes a host and then tries the scheduler
 * its network was created with.
 */
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Ads;

/// <summary>The simulated network belongs to the engine it runs in: two engines in one process share nothing of it.</summary>
public class AdNetworkTests
{
    private static AdRequest Request() => new AdRequest.Builder().AddKeyword("game").Build();

    [Fact]
    public void TwoEngines_KeepTheirOwnSettingsBannersVideoConsentAndOverlay()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var (netA, netB) = (AdSdk.Of(a.Engine), AdSdk.Of(b.Engine));
        Assert.Same(netA, AdSdk.Of(a.Engine));
        // Each network gets its own clock, so loads answer only when that clock is advanced.
        var (clockA, clockB) = (new ManualAdScheduler(), new ManualAdScheduler());
        netA.UseScheduler(clockA);
        netB.UseScheduler(clockB);
        netA.Bind();
        netB.Bind();
        netA.Settings.Mode = AdNetworkMode.NoFill;
        netA.Initialize("app-a");
        netA.Consent.SetConsentFlag(true);

        var bannerA = new BannerView(netA, "unit/a", new AdSize(300, 40), AdPosition.Top);
        bannerA.Load(Request());
        netB.RewardedVideo.Load(Request(), "unit/video");
        // Clocks go first so the loads answer; the steps then let each game handle the answers.
        clockA.Advance(5);
        clockB.Advance(5);
        a.Step();
        b.Step();

        Assert.Equal(AdState.Failed, bannerA.State);
        Assert.True(netB.RewardedVideo.IsLoaded);
        Assert.False(netA.RewardedVideo.IsLoaded);
        Assert.Equal(AdNetworkMode.Normal, netB.Settings.Mode);
        Assert.False(netB.IsInitialized);
        Assert.Empty(netB.Consent.Calls);
        Assert.Single(netA.Consent.Calls);
        Assert.NotNull(a.Engine.FindIncludingInactive("TestBanner unit/a"));
        Assert.Null(b.Engine.FindIncludingInactive("TestBanner unit/a"));
    }

    [Fact]
    public void ADisposedEngine_StopsItsNetworksTimer()
    {
        var host = new HeadlessHost();
        var network = AdSdk.Of(host.Engine);
        // No scheduler was set here, so this is the one a network starts with.
        var timer = Assert.IsType<TimerAdScheduler>(network.Scheduler);
        host.Dispose();
        var ran = false;
        // Scheduling after disposal must neither throw nor run the callback, even with no delay.
        timer.Schedule(0, () => ran = true);
        Assert.False(ran);
    }
}
