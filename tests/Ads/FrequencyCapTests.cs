using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Ads;

/// <summary>
/// The capped network holds interstitials back as a real network's frequency caps do: one per three minutes of play,
/// none in a player's first five minutes, none within a minute of a rewarded video. A held-back load fails as a no-fill.
/// </summary>
public class FrequencyCapTests
{
    private static AdRequest Request() => new AdRequest.Builder().AddKeyword("game").Build();

    /// <summary>A bare network on a host of its own, with a clock that answers loads when the test says.</summary>
    private sealed class Network : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameSeconds = 0.1 });
        public readonly ManualAdScheduler Clock = new();
        public AdSdk Sdk => AdSdk.Of(Host.Engine);

        public Network(AdNetworkMode mode, double playedBefore)
        {
            Host.Prefs.SetFloat(AdSdk.PlayedSecondsKey, (float)playedBefore);
            Sdk.UseScheduler(Clock);
            Sdk.Bind();
            Sdk.Settings.Mode = mode;
            Host.Step();
        }

        /// <summary>Loads an interstitial and lets the network answer; true when it loaded.</summary>
        public Interstitial Load()
        {
            var ad = new Interstitial(Sdk, "unit/inter");
            ad.Load(Request());
            Clock.Advance(5);
            Host.Step();
            return ad;
        }

        public void Play(double seconds) => Host.StepSeconds(seconds);

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<AdNetworkMode, double, double?, double?, bool> Cases => new()
    {
        // mode, seconds played before this run, seconds since an interstitial showed, since a rewarded video, shows
        { AdNetworkMode.Capped, 0, null, null, false },
        { AdNetworkMode.Capped, 290, null, null, false },
        { AdNetworkMode.Capped, 310, null, null, true },
        { AdNetworkMode.Capped, 1000, 170, null, false },
        { AdNetworkMode.Capped, 1000, 185, null, true },
        { AdNetworkMode.Capped, 1000, null, 50, false },
        { AdNetworkMode.Capped, 1000, null, 70, true },
        { AdNetworkMode.Capped, 1000, 200, 30, false },
        // Uncapped: every request is served, whoever asks and whenever.
        { AdNetworkMode.Normal, 0, 5, 5, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnInterstitialLoads_OnlyOutsideTheCaps(AdNetworkMode mode, double playedBefore, double? sinceInterstitial, double? sinceRewarded, bool shows)
    {
        using var net = new Network(mode, playedBefore);
        // The earlier ads are shown after the new-player window, so only the case's own timings matter.
        if (sinceInterstitial is { } i)
        {
            var earlier = new Interstitial(net.Sdk, "unit/earlier");
            net.Sdk.Settings.Mode = AdNetworkMode.Normal;
            earlier.Load(Request());
            net.Clock.Advance(5);
            net.Host.Step();
            earlier.Show();
            net.Sdk.Settings.Mode = mode;
            Assert.Equal(AdState.Showing, earlier.State);
            earlier.Destroy();
            if (sinceRewarded is null) net.Play(i);
            else net.Play(i - sinceRewarded.Value);
        }
        if (sinceRewarded is { } r)
        {
            var video = net.Sdk.RewardedVideo;
            video.Load(Request(), "unit/video");
            net.Clock.Advance(5);
            net.Host.Step();
            video.Show();
            Assert.True(video.IsShowing);
            video.Destroy();
            net.Play(r);
        }

        var ad = net.Load();

        Assert.Equal(shows ? AdState.Loaded : AdState.Failed, ad.State);
        if (!shows) Assert.Contains(net.Host.Log.Lines, l => l.Text.Contains("held back by the frequency cap"));
    }

    [Fact]
    public void TheNewPlayerWindow_CountsPlayOverEveryRun_NotFromEachStart()
    {
        float stored;
        using (var first = new Network(AdNetworkMode.Capped, 0))
        {
            first.Play(200);
            Assert.Equal(AdState.Failed, first.Load().State);
            stored = first.Host.Prefs.GetFloat(AdSdk.PlayedSecondsKey);
        }
        Assert.InRange(stored, 199, 202);

        using var second = new Network(AdNetworkMode.Capped, stored);
        second.Play(60);
        Assert.Equal(AdState.Failed, second.Load().State);
        second.Play(45);
        Assert.Equal(AdState.Loaded, second.Load().State);
    }

    [Fact]
    public void ABrokenStoredPlayTime_CountsAsANewPlayer()
    {
        using var net = new Network(AdNetworkMode.Capped, float.NaN);
        Assert.Equal(AdState.Failed, net.Load().State);
        Assert.True(float.IsFinite(net.Host.Prefs.GetFloat(AdSdk.PlayedSecondsKey)));
    }
}
