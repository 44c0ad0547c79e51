/*
 * Drives the ads facade in an AdsWorld and checks its banners through the static registry
 * AdsPlugin._bannerPluginsDict, the log, and what the host reports as active. A test requests a
 * banner directly or opens a panel whose component does so, then calls FinishLoads, because
 * nothing is drawn until the load has been answered. Panel builds such panels switched off, so a
 * component's flag is set before SetActive makes it act. OnScreen then looks the banner up by its
 * ad unit identifier.
 */
using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Ads;

public sealed class BannerTests
{
    private const string HideLine = "hideBanner called";

    [Fact]
    public void RequestingAPlacementTwice_CreatesOneBannerView_ThatLoadsOnce()
    {
        using var world = new AdsWorld();
        world.Ads.requestBannerAd();
        world.Ads.requestBannerAd();
        world.FinishLoads();
        // The first two requests arrive while the load is pending and this one after it has
        // finished, so both states of an existing entry are covered.
        world.Ads.requestBannerAd();

        var banner = Assert.Single(AdsPlugin._bannerPluginsDict).Value;
        Assert.Equal(1, banner.LoadCount);
        Assert.Equal(1, world.Log.Count("HandleAdLoaded event received"));
    }

    [Theory]
    [InlineData("never requested")]
    [InlineData("requested")]
    [InlineData("hide-all")]
    public void EveryHide_LogsHideBannerCalled(string how)
    {
        using var world = new AdsWorld();
        if (how != "never requested") world.Ads.requestBannerAd();
        if (how == "hide-all") Panel<BannerEnableAndDisableScript>(world, s => s.ShowBanner = true).SetActive(true);
        // Counted only after the panel has opened, so anything that opening it logs does not
        // disturb the comparison.
        var before = world.Log.Count(HideLine);

        if (how == "hide-all") world.Ads.hideAllAds();
        else world.Ads.hideBannerAd();

        // Exactly one more line is expected even when no banner was ever requested: the line
        // reports the call, not a banner that went away.
        Assert.Equal(before + 1, world.Log.Count(HideLine));
    }

    /// <summary>
    /// The numbers are x, y, width and height, and they fit a screen of 1280 by 720. The centred
    /// rectangle has 490 + 300 + 490 = 1280 across and 235 + 250 + 235 = 720 down; "big" touches
    /// the far edge with 470 + 250 = 720, and "extra-big right" with 1030 + 250 = 1280.
    /// </summary>
    [Theory]
    [InlineData("standard", 0, 0, 300, 40)]
    [InlineData("big", 0, 470, 250, 250)]
    [InlineData("extra-big left", 0, 680, 300, 40)]
    [InlineData("extra-big right", 1030, 0, 250, 250)]
    [InlineData("game", 0, 670, 250, 50)]
    [InlineData("rectangle", 490, 235, 300, 250)]
    public void TestBanner_IsDrawnAtItsAnchorAndSize_OnceLoaded_UntilHidden(string placement, float x, float y, float w, float h)
    {
        using var world = new AdsWorld();
        var ads = world.Ads;
        // Each placement has its own trio of facade methods. Keeping show and hide as delegates
        // lets one sequence of checks below serve them all.
        Action show, hide;
        switch (placement)
        {
            case "standard": ads.requestBannerAd(); show = ads.showBannerAd; hide = ads.hideBannerAd; break;
            case "big": ads.requestBigBannerAd(); show = ads.showBigBannerAd; hide = ads.hideBigBannerAd; break;
            case "extra-big left": ads.requestExtraBigBannerAdLeft(); show = ads.showExtraBigBannerAdLeft; hide = ads.hideExtraBigBannerAdLeft; break;
            case "extra-big right": ads.requestExtraBigBannerAdRight(); show = ads.showExtraBigBannerAdRight; hide = ads.hideExtraBigBannerAdRight; break;
            case "game": ads.requestGameBanner("unit/game"); show = () => ads.showGameBanner("unit/game"); hide = () => ads.hideGameBanner("unit/game"); break;
            default: ads.requestRectangleAd(AdPosition.Center); show = ads.showRectangleAd; hide = ads.hideRectangleAd; break;
        }
        // The drawn object's name ends in the ad unit identifier, which is the registry key.
        // Single also fails the test if the request made more than one entry.
        var panelName = "TestBanner " + Assert.Single(AdsPlugin._bannerPluginsDict).Key;
        show();
        world.Host.Step();
        // Show was called before the load was answered, so nothing may be up yet. It is not called
        // again: finishing the load alone must bring the panel up.
        Assert.False(world.Host.IsActive(panelName));

        world.FinishLoads();
        Assert.True(world.Host.IsActive(panelName));
        var panel = world.Host.Object(panelName).GetComponent<Image>()!;
        Assert.Equal(new UiRect(x, y, w, h), world.Engine.Ui.ScreenRectOf(panel));

        hide();
        world.Host.Step();
        Assert.False(world.Host.IsActive(panelName));
    }

    [Theory]
    [InlineData(false, "TEST AD · non-personalised")]
    [InlineData(true, "TEST AD · personalised")]
    public void TestBanner_SaysWhetherItIsPersonalised(bool consent, string label)
    {
        using var world = new AdsWorld();
        // Consent is passed in before the request, so the label checked below belongs to a banner
        // requested under that choice.
        world.Ads.initiliazePlugin(consent);
        world.Ads.requestBannerAd();
        world.FinishLoads();

        Assert.Equal(label, world.Host.FindActive<Text>("TestBannerLabel").Value);
    }

    [Fact]
    public void TappingATestBanner_RaisesOpeningLeavingAndClosed()
    {
        using var world = new AdsWorld();
        world.Ads.requestBannerAd();
        world.FinishLoads();
        // Recording starts after the load, which keeps the loaded line out of the exact list
        // compared below.
        var lines = world.LinesFromNow();

        world.Host.Press("TestBanner " + MediationSettings.bannerAdUnitId);
        world.Deliver();

        Assert.Equal(new[] { "HandleAdOpened event received", "HandleAdLeftApplication event received", "HandleAdClosed event received" }, lines());
    }

    [Theory]
    [InlineData("standard", true)]
    [InlineData("standard", false)]
    [InlineData("extra-big left", true)]
    [InlineData("extra-big right", false)]
    public void PanelComponent_SwitchesItsBannerWithItsPanel_AsItsFlagSays(string placement, bool flag)
    {
        using var world = new AdsWorld();
        // The flag is set through the helper's callback while the panel is still off. The last arm
        // serves "extra-big right".
        var (panel, id) = placement switch
        {
            "standard" => (Panel<BannerEnableAndDisableScript>(world, s => s.ShowBanner = flag), MediationSettings.bannerAdUnitId),
            "extra-big left" => (Panel<ExtraBigBannerLeftEnableAndDisableScript>(world, s => s.ShowExtraBigBanner = flag), MediationSettings.ExtraBigbannerLeftAdUnitId),
            _ => (Panel<ExtraBigBannerRightEnableAndDisableScript>(world, s => s.ShowExtraBigBanner = flag), MediationSettings.ExtraBigbannerRightAdUnitId),
        };

        panel.SetActive(true);
        world.FinishLoads();
        // With the flag true the banner must be up although the test requests none itself, so
        // opening the panel has to cause the request.
        Assert.Equal(flag, OnScreen(id));

        panel.SetActive(false);
        world.FinishLoads();
        // Closing does the opposite of opening: a panel that showed its banner hides it, and one
        // with the flag false brings it up.
        Assert.Equal(!flag, OnScreen(id));
        // With the only panel closed, nothing of its component may stay attached to the session,
        // or a later hide-all would still reach it.
        Assert.Null(GameSession.Of(world.Engine).HideAllAds);
    }

    [Fact]
    public void ShowAll_BringsBackTheBannerOfAnOpenPanelThatHidesIt()
    {
        using var world = new AdsWorld();
        world.Ads.requestBannerAd();
        world.FinishLoads();
        // The banner is already loaded here, so its absence in the next check is the panel's doing
        // and not a pending load.
        Panel<BannerEnableAndDisableScript>(world, s => s.ShowBanner = false).SetActive(true);
        Assert.False(OnScreen(MediationSettings.bannerAdUnitId));

        world.Ads.showAllAds();

        Assert.True(OnScreen(MediationSettings.bannerAdUnitId));
    }

    [Fact]
    public void BannerHide_OnAPanelOpenedUnderAFrozenGame_HidesNothingUntilTheGameRuns()
    {
        using var world = new AdsWorld();
        Panel<BannerEnableAndDisableScript>(world, s => s.ShowBanner = true).SetActive(true);
        world.FinishLoads();
        // At this scale three real seconds are only 0.00003 seconds of game time, far short of the
        // half-second after which banner_hide acts.
        world.Host.Time.TimeScale = 0.00001f;

        Panel<banner_hide>(world).SetActive(true);
        world.Run(3);
        Assert.True(OnScreen(MediationSettings.bannerAdUnitId));
        Assert.False(world.Host.Logged("Hide"));

        world.Host.Time.TimeScale = 1f;
        // With the scale back at 1, 0.6 seconds pass the half-second wait, which had made
        // practically no progress while frozen.
        world.Run(0.6);
        Assert.False(OnScreen(MediationSettings.bannerAdUnitId));
        Assert.True(world.Host.Logged("Hide", LogLevel.Error));
    }

    [Fact]
    public void BannerHide_ClosedWithinHalfASecond_HidesNothing_ButStillShowsEveryBanner()
    {
        using var world = new AdsWorld();
        Panel<BannerEnableAndDisableScript>(world, s => s.ShowBanner = true).SetActive(true);
        world.FinishLoads();
        var dialog = Panel<banner_hide>(world);
        dialog.SetActive(true);
        world.Run(0.3);
        // Hides the banner by another route, so that its return below can only come from closing
        // the dialog.
        world.Ads.hideBannerAd();

        dialog.SetActive(false);
        // Runs to 1.3 seconds after the opening, well past the moment the delayed hide would have
        // come if closing had not ended it.
        world.Run(1);

        Assert.True(OnScreen(MediationSettings.bannerAdUnitId));
        Assert.False(world.Host.Logged("Hide"));
        Assert.True(world.Host.Logged("show", LogLevel.Error));
    }

    [Fact]
    public void IdentifierGivenBanners_ShareOneEntry_WhateverSizeTheLaterCallNames()
    {
        using var world = new AdsWorld();
        world.Ads.requestExtraBigBannerAdRightWithID("unit/shared");
        world.Ads.requestGameBanner("unit/shared");
        world.Ads.requestExtraBigBannerAdLeftWithID("unit/shared");

        var banner = Assert.Single(AdsPlugin._bannerPluginsDict).Value;
        // The size and position of the first call stay. The two later calls find the identifier
        // taken and neither resize nor move the banner.
        Assert.Equal((new AdSize(250, 210), AdPosition.TopRight), (banner.Size, banner.Position));
    }

    [Fact]
    public void FailedBanner_StaysRegistered_AndIsNotRequestedAgain_UntilDestroyed()
    {
        using var world = new AdsWorld(AdNetworkMode.Offline);
        world.Ads.requestBannerAd();
        world.FinishLoads();
        world.Ads.requestBannerAd();
        var failed = AdsPlugin._bannerPluginsDict[MediationSettings.bannerAdUnitId];
        // The load count is still 1 after two requests: a failed entry occupies its identifier
        // just as a loaded one does.
        Assert.Equal((AdState.Failed, 1), (failed.State, failed.LoadCount));
        Assert.True(world.Host.Logged("HandleFailedToReceiveAd event received with message: Network error: the ad server could not be reached"));

        world.Ads.destroyBannerAd();
        world.Ads.requestBannerAd();

        // The old banner is checked through the reference taken earlier, since the registry now
        // holds its replacement under the same key.
        Assert.True(failed.IsDestroyed);
        Assert.NotSame(failed, AdsPlugin._bannerPluginsDict[MediationSettings.bannerAdUnitId]);
    }

    /// <summary>
    /// False covers both a hidden banner and an identifier with no entry, so a false result alone
    /// does not prove that a banner exists.
    /// </summary>
    private static bool OnScreen(string id) => AdsPlugin._bannerPluginsDict.TryGetValue(id, out var b) && b.IsOnScreen;

    /// <summary>A switched-off panel of the running scene carrying one component.</summary>
    private static SceneObject Panel<T>(AdsWorld world, Action<T>? setUp = null) where T : Component, new()
    {
        // Created inactive so that setUp runs before the component sees its panel open; the caller
        // decides when to switch it on.
        var panel = world.Engine.CreateObject(typeof(T).Name + "Panel", active: false);
        var component = panel.AddComponent<T>();
        setUp?.Invoke(component);
        return panel;
    }
}
