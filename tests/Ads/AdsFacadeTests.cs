/*
 * Drives the ads facade through AdsWorld, whose simulated network moves only when a test advances
 * it. The tests cover what each request carries, how consent reaches the network, how the single
 * facade lives through scene changes, and how events from another thread arrive. They read static
 * state directly, such as MediationSettings and the plugin dictionaries, so each test creates its
 * own world and disposes it, which resets those statics.
 */
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Permissions;
using Xunit;

namespace RivalRoads.Tests.Ads;

public sealed class AdsFacadeTests
{
    [Theory]
    [InlineData(null, "1")]
    [InlineData(false, "1")]
    [InlineData(true, "0")]
    public void EveryRequest_NamesTheTestDevices_AndAsksForNonPersonalisedAdsUnlessThePlayerConsented(bool? consent, string npa)
    {
        using var world = new AdsWorld();
        // A null row skips initialisation altogether, which shows that requests ask for
        // non-personalised ads ("1") until consent is given.
        if (consent is { } c) world.Ads.initiliazePlugin(c);

        world.Ads.requestBannerAd();
        world.Ads.requestInterstitialAd(MediationSettings.interOnSelectionAdUnitId);

        // LastRequest is read without advancing the network, since the request is recorded when it
        // is made, not when the load answers.
        foreach (var request in new[] { Banner().LastRequest!, AdsPlugin._interstitialPluginsDict[MediationSettings.interOnSelectionAdUnitId].LastRequest! })
        {
            Assert.Equal(new[] { "SIMULATOR", MediationSettings.testDeviceId }, request.TestDevices);
            Assert.Equal(new[] { "game" }, request.Keywords);
            Assert.Equal(npa, request.Extras["npa"]);
        }
    }

    [Fact]
    public void ConsentChangedAfterInitialisation_ChangesLaterRequests_ButRepeatsNoNetworkConsentCall()
    {
        using var world = new AdsWorld();
        world.Ads.initiliazePlugin(false);
        world.Ads.requestBannerAd();

        // Set directly instead of through a second initialisation, so only the building of later
        // requests can pick it up.
        MediationSettings.userConsent = true;
        world.Ads.requestBigBannerAd();

        // The banner requested earlier keeps the "1" it was built with; only the big banner,
        // requested after the change, carries "0".
        Assert.Equal("1", Banner().LastRequest!.Extras["npa"]);
        Assert.Equal("0", AdsPlugin._bannerPluginsDict[MediationSettings.bigBannerAdUnitId].LastRequest!.Extras["npa"]);
        // The three calls all come from initiliazePlugin(false); a higher count would mean the
        // later change was passed on again.
        Assert.Equal(3, world.Sdk.Consent.Calls.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Initialisation_StartsTheNetwork_AndPassesTheConsentToEachMediatedNetwork(bool consent)
    {
        using var world = new AdsWorld();
        var phone = new ScriptedPermissions();
        RuntimePermissions.Current = phone;

        world.Ads.initiliazePlugin(consent);

        Assert.Single(phone.Requests);
        Assert.Equal(consent, MediationSettings.userConsent);
        Assert.True(world.Sdk.AppPauseOnBackground);
        Assert.Equal(MediationSettings.applicationId, world.Sdk.ApplicationId);
        Assert.Same(world.Sdk.RewardedVideo, world.Ads.rewardedAd);
        // The order and the numbering are both part of the check. The first setting restricts data
        // collection, so it is the opposite of the consent: with consent true the values are
        // false, true, true.
        Assert.Equal(new[]
        {
            new MediationConsentCall(1, MediationConsent.RestrictDataCollectionSetting, !consent),
            new MediationConsentCall(2, MediationConsent.GdprConsentSetting, consent),
            new MediationConsentCall(3, MediationConsent.ConsentFlagSetting, consent),
        }, world.Sdk.Consent.Calls);
        // Reads the last log line, so initialisation must write nothing after this message.
        Assert.Equal("initiliazePlugin with consent: " + (consent ? "True" : "False"), world.Log.Lines[^1].Text);
    }

    [Fact]
    public void Facade_SurvivesSceneChanges_AndASecondOneInALaterSceneDestroysItself()
    {
        using var world = new AdsWorld();
        var first = world.Ads;
        first.requestBannerAd();

        world.Host.Engine.Scenes.LoadScene(AdsWorld.NextScene);
        world.Host.Step();
        Assert.True(world.Host.IsActive("NextSceneObject"));
        Assert.Same(first, AdsPlugin.Instance);

        // Loading the start-up scene again runs its builder, which calls AdsPlugin.CreateInScene a
        // second time while the first facade is still alive. The newcomer must go, leaving the
        // first with its loader and its banner entry.
        world.Host.Engine.Scenes.LoadScene(AdsWorld.StartupScene);
        world.Host.Step(2);

        Assert.Same(first, AdsPlugin.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(world.Engine.FindObjectsOfType<AdsPlugin>());
        Assert.Same(first.Loader, world.Engine.FindObjectOfType<AdsPlugin>()!.Loader);
        Assert.Single(AdsPlugin._bannerPluginsDict);
    }

    [Fact]
    public void Instance_AskedForBeforeAnyFacadeRegistered_FindsOneInTheLoadedScene_AndKeepsItAcrossSceneChanges()
    {
        InstanceProbe? probe = null;
        using var world = new AdsWorld();
        world.Host.AddScene("ProbeFirst", e =>
        {
            // Built before the facade, so the probe's creation step asks first.
            probe = e.CreateObject("Probe").AddComponent<InstanceProbe>();
            AdsPlugin.CreateInScene(e);
        });
        // The facade from the start-up scene is destroyed first, so the probe can't simply be
        // handed one that is already registered.
        var old = world.Ads.SceneObject;
        world.Engine.DestroyImmediate(old);

        world.Engine.Scenes.LoadScene("ProbeFirst");
        world.Host.Step(2);

        Assert.NotNull(probe!.Seen);
        Assert.NotSame(old, probe.Seen!.SceneObject);
        Assert.Same(probe.Seen, AdsPlugin.Instance);
        // Being found through Instance must also mark the object to survive scene loads, not just
        // return it.
        Assert.True(probe.Seen.SceneObject.SurvivesSceneLoads);
        Assert.False(probe.Seen.IsDestroyed);
    }

    [Fact]
    public void Instance_IsEmpty_WhenTheFacadeWasDestroyedAndNoOtherExists()
    {
        using var world = new AdsWorld();
        world.Engine.DestroyImmediate(world.Ads.SceneObject);

        Assert.Null(AdsPlugin.Instance);
    }

    [Fact]
    public void HideAllAndShowAll_CallTheirHandlersInTheOrderAdded()
    {
        using var world = new AdsWorld();
        // These first calls run with no handlers attached and must not throw.
        world.Ads.hideAllAds();
        world.Ads.showAllAds();

        var calls = new List<string>();
        AdsPlugin.HideAllAds += () => calls.Add("hide 1");
        AdsPlugin.HideAllAds += () => calls.Add("hide 2");
        AdsPlugin.ShowAllAds += () => calls.Add("show 1");
        world.Ads.hideAllAds();
        world.Ads.showAllAds();

        Assert.Equal(new[] { "hide 1", "hide 2", "show 1" }, calls);
    }

    [Fact]
    public async Task NetworkEventsRaisedOnAnotherThread_ReachTheFacadeOnTheMainThread_AtTheNextFrame()
    {
        using var world = new AdsWorld();
        world.Ads.requestBannerAd();
        var handledOn = new List<int>();
        Banner().Loaded += AdEvents.OnMainThread<EventArgs>(world.Engine, (_, _) => handledOn.Add(Environment.CurrentManagedThreadId));

        // The load's answer and its event come on a worker thread, as the real network's would.
        await Task.Run(() => world.Network.Advance(AdsWorld.LoadSeconds));

        // The worker has finished raising the events by now, but neither the wrapped handler nor
        // the facade's own may run until the engine steps.
        Assert.Empty(handledOn);
        Assert.False(world.Host.Logged("HandleAdLoaded event received"));
        // Taken after the await, because the test may resume on a different thread from the one it
        // started on. The thread that calls Step is the one the handler must run on.
        var mainThread = Environment.CurrentManagedThreadId;
        world.Host.Step();
        Assert.Equal(new[] { mainThread }, handledOn);
        Assert.True(world.Host.Logged("HandleAdLoaded event received"));
    }

    [Fact]
    public void MissingIdentifier_IsLogged_AndChangesNothing()
    {
        using var world = new AdsWorld();
        // One empty and one null identifier, through a banner and an interstitial call; each must
        // log its own error, hence the count of two below.
        world.Ads.requestGameBanner("");
        world.Ads.requestInterstitialPreLoadAd(null!);

        Assert.Empty(AdsPlugin._bannerPluginsDict);
        Assert.False(world.Ads.check);
        Assert.Equal(2, world.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("without an ad unit identifier")));
    }

    /// <summary>
    /// Works only after requestBannerAd has added the entry for this identifier.
    /// </summary>
    private static BannerView Banner() => AdsPlugin._bannerPluginsDict[MediationSettings.bannerAdUnitId];

    /// <summary>
    /// Keeps what Instance returned during Awake, so the test can compare that early answer with
    /// the later one.
    /// </summary>
    private sealed class InstanceProbe : Component
    {
        public AdsPlugin? Seen;

        protected internal override void Awake() => Seen = AdsPlugin.Instance;
    }
}
