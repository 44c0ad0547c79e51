/*
 * Exercises the facade's two interstitial routes: the pre-load route, with its flag `check`, its
 * loader and the registry _interstitialPluginsDict1, and the normal route with
 * _interstitialPluginsDict. A test requests, lets the load finish or not, shows, and then reads
 * the log, the registries and the active test ad. Pre-load waits run in real time and normal waits
 * in game time, so several tests set TimeScale close to zero to tell them apart. A pre-load
 * request is ignored while the flag is up, so tests that request twice first clear it with a show
 * for "unit/without-entry".
 */
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Ads;

public sealed class InterstitialTests
{
    /// <summary>
    /// Logged when a show finds its interstitial not yet loaded; the show then keeps waiting for
    /// the load.
    /// </summary>
    private const string NotReady = "Interstitial video ad is not ready yet";
    private static string Selection => MediationSettings.interOnSelectionAdUnitId;

    [Theory]
    [InlineData("a second pre-load request")]
    [InlineData("a pre-load show without a request")]
    [InlineData("a normal show without an entry")]
    public void CallsThatMayNotAct_ChangeNothing_AndLogNothing(string call)
    {
        using var world = new AdsWorld();
        // Raises the flag before recording starts, so the lines of this permitted request are not
        // held against the ignored one.
        if (call == "a second pre-load request") world.Ads.requestInterstitialPreLoadAd(Selection);
        var lines = world.LinesFromNow();

        switch (call)
        {
            // Asks for a different placement, so the registry check at the end can tell whether
            // the ignored request left an entry.
            case "a second pre-load request": world.Ads.requestInterstitialPreLoadAd(MediationSettings.interOnPauseAdUnitId); break;
            case "a pre-load show without a request": world.Ads.showInterstitialPreLoadAd(Selection); break;
            default: world.Ads.showInterstitialAd(Selection); break;
        }
        world.Run(3);

        // The loaded line is let through because the permitted first request finishes loading
        // during the three seconds.
        Assert.DoesNotContain(lines(), l => !l.StartsWith("HandleInterstitialLoaded"));
        Assert.False(world.Sdk.IsFullScreenAdShowing);
        Assert.Equal(call == "a second pre-load request", world.Ads.check);
        Assert.False(AdsPlugin._interstitialPluginsDict1.ContainsKey(MediationSettings.interOnPauseAdUnitId));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.00001f)]
    public void PreLoad_RequestAndShowOfAKeptLoadedAd_PutUpTheLoaderForOneSecondOfRealTime_ThenTheAd(float timeScale)
    {
        using var world = new AdsWorld();
        world.Ads.requestInterstitialPreLoadAd(Selection);
        world.FinishLoads();
        // An identifier without an entry shows nothing but lowers the flag, while the loaded ad
        // for Selection stays in the registry. Without this call the next request would be
        // ignored.
        world.Ads.showInterstitialPreLoadAd("unit/without-entry");
        world.Host.Time.TimeScale = timeScale;
        var lines = world.LinesFromNow();

        world.Ads.requestInterstitialPreLoadAd(Selection);
        world.Ads.showInterstitialPreLoadAd(Selection);

        // The exact list also proves that no new ad was created: a fresh request would log its ad
        // unit and a creation line.
        Assert.Equal(new[] { "requestInterstitialAd(): isLoaded True", "Loader   Name iss " }, lines());
        Assert.True(world.Host.Logged("Loader   Name iss ", LogLevel.Error));
        Assert.True(LoaderUp(world));
        // The checks at 0.9 and 1.1 seconds straddle the loader's one second. Under the tiny time
        // scale a game-time timer would have reached only about 0.00001 seconds, so the same
        // figures prove real time.
        world.Run(0.9);
        Assert.True(LoaderUp(world));
        Assert.False(world.Sdk.IsFullScreenAdShowing);

        world.Run(0.2);
        Assert.False(LoaderUp(world));
        Assert.True(world.Host.IsActive("TestInterstitial"));
        // The flag is down again once the ad has come up, which leaves the route open for the next
        // request.
        Assert.False(world.Ads.check);
        world.Deliver();
        Assert.True(world.Host.Logged("HandleInterstitialOpened event received"));
    }

    [Fact]
    public void PreLoad_HeldBackByTheCaps_FailsAsANoFill_WithoutEverPuttingUpTheLoader()
    {
        using var world = new AdsWorld(AdNetworkMode.Capped);
        var lines = world.LinesFromNow();

        world.Ads.requestInterstitialPreLoadAd(Selection);
        world.Ads.showInterstitialPreLoadAd(Selection);
        // Looks at the loader every 0.1 seconds for four seconds, because a check at the end alone
        // would miss a loader that came up briefly.
        for (var i = 0; i < 40; i++)
        {
            world.Run(0.1);
            Assert.False(LoaderUp(world));
        }

        Assert.False(world.Sdk.IsFullScreenAdShowing);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: No fill", lines());
        // The facade's own no-fill path: the game-end placement is asked for, and capped in turn.
        Assert.Contains("requestInterstitialAd(): with AdUnit: " + MediationSettings.interOnGpEndAdUnitId, lines());
    }

    [Fact]
    public void PreLoad_WhileAnotherFullScreenAdIsUp_PutsUpNoLoader()
    {
        using var world = new AdsWorld();
        world.Ads.requestInterstitialPreLoadAd(Selection);
        world.FinishLoads();
        world.Ads.showInterstitialPreLoadAd("unit/without-entry");
        // Uses the SDK's video directly, so the screen is occupied without any facade call that
        // could change the pre-load state.
        var video = world.Sdk.RewardedVideo;
        video.Load(new AdRequest.Builder().Build(), "unit/video");
        world.FinishLoads();
        video.Show();
        Assert.True(world.Sdk.IsFullScreenAdShowing);

        world.Ads.requestInterstitialPreLoadAd(Selection);
        world.Ads.showInterstitialPreLoadAd(Selection);

        Assert.False(LoaderUp(world));
        // Waits past the loader's one second, so an ad that was merely delayed would have appeared
        // by now.
        world.Run(1.2);
        Assert.False(LoaderUp(world));
        Assert.False(world.Host.IsActive("TestInterstitial"));
    }

    [Fact]
    public void PreLoad_ShowBeforeTheAdHasLoaded_WaitsInRealTime_SoTheAdStillComesOverAFrozenGame()
    {
        using var world = new AdsWorld();
        world.Host.Time.TimeScale = 0.00001f;
        var lines = world.LinesFromNow();

        world.Ads.requestInterstitialPreLoadAd(Selection);
        world.Ads.showInterstitialPreLoadAd(Selection);
        // The last line shows that the wait has begun: the entry exists but its load is still
        // pending.
        Assert.Equal(new[] { "requestInterstitialAd(): with AdUnit: " + Selection, "createInterstitialAd() with adUnit: " + Selection, NotReady }, lines());

        // The extra 0.2 seconds give the waiting show time to notice the load, yet stay within the
        // loader's second, so the loader is still up.
        world.Run(AdsWorld.LoadSeconds + 0.2);
        Assert.True(LoaderUp(world));
        world.Run(1.1);
        Assert.True(world.Sdk.IsFullScreenAdShowing);
    }

    [Fact]
    public void PreLoad_FailedLoad_RequestsTheGameEndPlacement_WhoseRequestThenHoldsTheFlag()
    {
        using var world = new AdsWorld(AdNetworkMode.Offline);
        var gameEnd = MediationSettings.interOnGpEndAdUnitId;
        world.Ads.requestInterstitialPreLoadAd(Selection);
        world.Ads.showInterstitialPreLoadAd(Selection);
        // Recording starts after the request and the show, so the list below holds only what the
        // failure sets off.
        var lines = world.LinesFromNow();

        world.FinishLoads();

        // The order matters: the game-end placement is requested first and the failure is logged
        // after it.
        Assert.Equal(new[]
        {
            "requestInterstitialAd(): with AdUnit: " + gameEnd,
            "createInterstitialAd() with adUnit: " + gameEnd,
            "HandleInterstitialFailedToLoad event received with message: Network error: the ad server could not be reached",
        }, lines());
        Assert.True(world.Ads.check);

        // The next request is ignored; the show after it looks for its own placement's entry.
        world.Ads.requestInterstitialPreLoadAd(MediationSettings.interOnPauseAdUnitId);
        // The placement asked for has no entry, because its request was ignored, so this show only
        // lowers the flag held by the game-end request.
        world.Ads.showInterstitialPreLoadAd(MediationSettings.interOnPauseAdUnitId);
        Assert.False(world.Ads.check);
        Assert.False(AdsPlugin._interstitialPluginsDict1.ContainsKey(MediationSettings.interOnPauseAdUnitId));
    }

    [Theory]
    [InlineData(false, "failed")]
    [InlineData(true, "failed")]
    [InlineData(false, "destroyed by a later request")]
    [InlineData(true, "destroyed by a later request")]
    public void WaitingForALoad_Ends_OnceTheInterstitialCanNoLongerLoad(bool preLoad, string how)
    {
        using var world = new AdsWorld(how == "failed" ? AdNetworkMode.Offline : AdNetworkMode.Normal);
        // A baseline is taken because the count covers the whole engine, which may already be
        // running other sequences.
        var sequences = world.Engine.Sequences.Count;
        Request(world, preLoad);
        Show(world, preLoad);
        // Showing before the load is answered starts exactly one waiting sequence, whichever route
        // is used.
        Assert.Equal(sequences + 1, world.Engine.Sequences.Count);

        if (how == "failed") world.FinishLoads();
        else Request(world, preLoad);
        // The wait has to notice within 0.3 seconds that its interstitial is gone. A wait that
        // kept polling would stay in the count.
        world.Run(0.3);

        Assert.Equal(sequences, world.Engine.Sequences.Count);
        // Long enough for the later request's ad to load. It must not appear, since the show
        // belonged to the interstitial that was destroyed.
        world.Run(AdsWorld.LoadSeconds + 2);
        Assert.False(world.Sdk.IsFullScreenAdShowing);
    }

    [Fact]
    public void Normal_ShowUnderAFrozenGame_WaitsInGameTime_UntilTheGameRuns()
    {
        using var world = new AdsWorld();
        world.Host.Time.TimeScale = 0.00001f;
        world.Ads.requestInterstitialAd(Selection);
        world.Ads.showInterstitialAd(Selection);
        Assert.True(world.Host.Logged(NotReady));

        world.Run(3);
        // Loading goes on in real time, so the ad is ready, but the show polls in game time and
        // has seen only 0.00003 seconds pass.
        Assert.True(AdsPlugin._interstitialPluginsDict[Selection].IsLoaded);
        Assert.False(world.Sdk.IsFullScreenAdShowing);

        world.Host.Time.TimeScale = 1f;
        // At normal speed 0.15 seconds are enough for the next poll to find the loaded ad.
        world.Run(0.15);
        Assert.True(world.Sdk.IsFullScreenAdShowing);
        Assert.Equal(Selection, world.Ads._tempid);
    }

    [Fact]
    public void Normal_ClosedByThePlayer_IsRequestedAgainAtOnce()
    {
        using var world = new AdsWorld();
        world.Ads.requestInterstitialAd(Selection);
        world.FinishLoads();
        world.Ads.showInterstitialAd(Selection);
        // Runs just past the close delay, before which the close button cannot be pressed.
        world.Run(world.Sdk.Settings.InterstitialCloseDelaySeconds + 0.1);
        var lines = world.LinesFromNow();

        world.Host.Press("TestInterstitialClose");
        world.Deliver();

        // The close handler requests the placement again before it logs the closing. The shown ad
        // no longer counts as loaded, so a new one is created under the same identifier.
        Assert.Equal(new[]
        {
            "requestInterstitialAd(): isLoaded False",
            "requestInterstitialAd(): with AdUnit: " + Selection,
            "createInterstitialAd() with adUnit: " + Selection,
            "HandleInterstitialClosed event received",
        }, lines());
        // Deliver passes on the events without finishing a load, so the replacement is still on
        // its way.
        Assert.Equal(AdState.Loading, AdsPlugin._interstitialPluginsDict[Selection].State);
    }

    [Fact]
    public void TestInterstitial_OwnsTheInputWhileUp_AndClosesAsThePlayerActs()
    {
        // A stand-by counter until the build callback replaces it with the real one for the game
        // button.
        Func<int> clicks = () => 0;
        using var world = new AdsWorld(build: e => clicks = AdsWorld.AddGameButton(e, "GameButton"));
        world.Ads.requestInterstitialAd(Selection);
        world.FinishLoads();

        world.Ads.showInterstitialAd(Selection);
        world.Deliver();
        Assert.True(world.Host.Logged("HandleInterstitialOpened event received"));
        Assert.True(world.Engine.Input.Blocked);
        // The host refuses a press on a button the ad covers by throwing, so a blocked control
        // cannot pass for a press without effect.
        Assert.Throws<InvalidOperationException>(() => world.Host.Press("GameButton"));
        Assert.False(world.Host.CanPress("TestInterstitialClose"));
        Assert.Equal("Close in 2", world.Host.FindActive<Text>("TestInterstitialCloseHint").Value);

        // A click in the ad's first half-second was aimed at the game beneath it: it leaves nothing.
        world.Host.Press("TestInterstitialLearnMore");
        world.Deliver();
        Assert.False(world.Host.Logged("HandleInterstitialLeftApplication event received"));
        world.Run(TestAdLook.ClickGuardSeconds);
        world.Host.Press("TestInterstitialLearnMore");
        world.Deliver();
        Assert.True(world.Host.Logged("HandleInterstitialLeftApplication event received"));

        // Added to the click guard already waited out, this goes beyond the close delay counted
        // from the ad's opening.
        world.Run(world.Sdk.Settings.InterstitialCloseDelaySeconds);
        Assert.True(world.Host.CanPress("TestInterstitialClose"));
        // Goes through the pointer instead of the host's shortcut, to prove the ad itself still
        // receives input while the game is blocked.
        ClickWithThePointer(world, "TestInterstitialClose");
        world.Deliver();

        Assert.True(world.Host.Logged("HandleInterstitialClosed event received"));
        Assert.False(world.Host.IsActive("TestInterstitial"));
        Assert.False(world.Engine.Input.Blocked);
        world.Host.Press("GameButton");
        // One click in all: neither the refused press nor the pointer click on the close button
        // reached the game's button.
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void ModeSelectionAndPause_ShareTheirIdentifier_AndSoOnePreLoadEntry()
    {
        using var world = new AdsWorld();
        world.Ads.requestInterstitialPreLoadAd(MediationSettings.interOnModeSelection);
        world.FinishLoads();
        // Lowers the flag but keeps the loaded entry, so the request for the pause placement is
        // acted on and finds that entry by the shared identifier.
        world.Ads.showInterstitialPreLoadAd("unit/without-entry");

        world.Ads.requestInterstitialPreLoadAd(MediationSettings.interOnPauseAdUnitId);

        Assert.Single(AdsPlugin._interstitialPluginsDict1);
        Assert.True(world.Host.Logged("requestInterstitialAd(): isLoaded True"));
    }

    /// <summary>A press and release of the real pointer over the control, through the UI's own pointer handling.</summary>
    internal static void ClickWithThePointer(AdsWorld world, string buttonName)
    {
        var rect = world.Engine.Ui.ScreenRectOf(world.Host.FindActive<Button>(buttonName))!.Value;
        world.Host.Input.Pointer = rect.Center;
        // Press and release each get a frame of their own. If both were set before a single step,
        // the UI would see only the released state and register no click.
        world.Host.Input.PointerDown = true;
        world.Host.Step();
        world.Host.Input.PointerDown = false;
        world.Host.Step();
    }

    private static bool LoaderUp(AdsWorld world)
    {
        // The loader is up only when its own image is enabled and its first child is active, so a
        // false result means that at least one of the two is off.
        var loader = world.Ads.Loader!;
        return loader.GetComponent<Image>()!.Enabled && loader.GetChild(0).ActiveSelf;
    }

    private static void Request(AdsWorld world, bool preLoad)
    {
        if (preLoad) world.Ads.requestInterstitialPreLoadAd(Selection);
        else world.Ads.requestInterstitialAd(Selection);
    }

    private static void Show(AdsWorld world, bool preLoad)
    {
        if (preLoad) world.Ads.showInterstitialPreLoadAd(Selection);
        else world.Ads.showInterstitialAd(Selection);
    }
}
