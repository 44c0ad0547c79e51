/*
 * Follows the player's consent answer from the terms panel or the stored prefs into
 * MediationSettings.userConsent, the start of the ads and the "npa" extra of later requests.
 * Startup boots a scene with a UserConsentManager over plain objects and may seed the prefs first,
 * as if an earlier run had stored them. Tests then call the manager's click handlers directly and
 * move time on with Run or Step. The number of ad starts is read from the log, and it must stay at
 * one even when the scene changes or the answer is changed later.
 */
using RivalRoads.Game.Ads;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Ads;

public sealed class ConsentTests
{
    /// <summary>
    /// Stops just before the value, so a prefix match counts starts with either answer. Appending a
    /// bool gives "True" or "False" with a capital.
    /// </summary>
    private const string InitLine = "initiliazePlugin with consent: ";
    private static string ConsentLine(bool consent) => "***** Setting User Consent For Consoli: " + consent + " *****";

    /// <summary>The start-up scene with the consent manager over plain panel, button and backdrop objects; prefs as stored by an earlier run.</summary>
    private static AdsWorld Startup(int? termsShown = null, int? userConsent = null) =>
        new(build: e =>
        {
            // The prefs are written before the manager is added, so it finds them when it starts.
            // A null argument leaves the key absent, which is how a first run looks.
            if (termsShown is { } t) e.Prefs.SetInt(PrefKeys.TermsShown, t);
            if (userConsent is { } c) e.Prefs.SetInt(PrefKeys.UserConsent, c);
            AddManager(e);
        });

    /// <summary>
    /// The panel and the button start switched off and the backdrop on, so a test that finds one of
    /// them in the other state knows the manager changed it.
    /// </summary>
    private static UserConsentManager AddManager(GameEngine e)
    {
        var manager = e.CreateObject("UserConsentManager").AddComponent<UserConsentManager>();
        manager.TermsPanel = e.CreateObject("TermsPanel", active: false);
        manager.PrivacyButton = e.CreateObject("PrivacyButton", active: false);
        manager.Background = e.CreateObject("Background");
        return manager;
    }

    private static UserConsentManager Manager(AdsWorld world) => world.Host.Object("UserConsentManager").GetComponent<UserConsentManager>()!;

    private static int Initialisations(AdsWorld world) => world.Log.Lines.Count(l => l.Text.StartsWith(InitLine, StringComparison.Ordinal));

    /// <summary>
    /// Only a stored 0 is a refusal; 2 and -1 count as consent just like 1.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void AReturningPlayer_GetsTheStoredAnswer_TheAdsStartedWithIt_AndTheNextSceneAtOnce(int stored, bool consent)
    {
        using var world = Startup(termsShown: 1, userConsent: stored);

        // The test takes no step of its own, so the scene change has to happen while the world
        // starts up.
        Assert.Equal(AdsWorld.NextScene, world.Engine.Scenes.ActiveSceneName);
        Assert.Equal(consent, MediationSettings.userConsent);
        var lines = world.Log.Lines.Select(l => l.Text).ToList();
        Assert.True(lines.IndexOf(ConsentLine(consent)) >= 0, "the consent line");
        // IndexOf gives -1 for a missing line. As the consent line is known to be present, a
        // larger index proves both that the start was logged and that it came later.
        Assert.True(lines.IndexOf(InitLine + consent) > lines.IndexOf(ConsentLine(consent)), "the ads start after the answer is restored");
        Assert.Equal(1, Initialisations(world));
        Assert.Same(world.Sdk.RewardedVideo, world.Ads.rewardedAd);
    }

    [Fact]
    public void AFirstRun_ShowsTheTermsPanel_AndWaitsForTheAnswerWithoutATimeLimit()
    {
        using var world = Startup();
        world.Run(120);

        Assert.Equal(AdsWorld.StartupScene, world.Engine.Scenes.ActiveSceneName);
        Assert.True(world.Host.IsActive("TermsPanel"));
        Assert.True(world.Host.IsActive("Background"));
        Assert.False(world.Host.IsActive("PrivacyButton"));
        Assert.Equal(0, Initialisations(world));
        // Nothing is stored until the player answers, so quitting at the panel leads to the same
        // question on the next run.
        Assert.False(world.Engine.Prefs.HasKey(PrefKeys.TermsShown));
    }

    [Fact]
    public void Yes_StoresTheAnswer_StartsTheAdsWithConsent_AndLoadsTheNextSceneAtOnce()
    {
        using var world = Startup();
        Manager(world).OnClickYes();

        Assert.Equal((1, 1), (world.Engine.Prefs.GetInt(PrefKeys.TermsShown), world.Engine.Prefs.GetInt(PrefKeys.UserConsent)));
        Assert.True(MediationSettings.userConsent);
        Assert.False(world.Host.IsActive("TermsPanel"));
        Assert.True(world.Host.Logged(ConsentLine(true)));
        Assert.True(world.Host.Logged(InitLine + "True"));
        // The prefs, the panel and the start of the ads change inside the click itself; only the
        // scene load needs a step to take effect.
        world.Host.Step();
        Assert.Equal(AdsWorld.NextScene, world.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, Initialisations(world));
    }

    [Fact]
    public void No_StoresTheAnswer_StartsTheAdsASecondLater_AndLoadsTheNextScene5SecondsAfterThat()
    {
        using var world = Startup();
        Manager(world).OnClickNo();

        // The default of 9 tells a stored 0 from a missing key, which would otherwise also read as
        // 0.
        Assert.Equal((1, 0), (world.Engine.Prefs.GetInt(PrefKeys.TermsShown), world.Engine.Prefs.GetInt(PrefKeys.UserConsent, 9)));
        Assert.False(world.Host.IsActive("TermsPanel"));
        Assert.True(world.Host.Logged(ConsentLine(false)));
        // The checks stand on both sides of each delay. The ads start at 1 second, between 0.9 and
        // 1.1, and the scene loads at 6 seconds, between 5.9 and 6.1.
        world.Run(0.9);
        Assert.Equal(0, Initialisations(world));
        world.Run(0.2);
        Assert.True(world.Host.Logged(InitLine + "False"));
        world.Run(4.8);
        Assert.Equal(AdsWorld.StartupScene, world.Engine.Scenes.ActiveSceneName);
        world.Run(0.2);
        Assert.Equal(AdsWorld.NextScene, world.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, Initialisations(world));
    }

    [Fact]
    public void TheDelayedStart_StandsStillWhileTheGameIsFrozen()
    {
        using var world = Startup();
        Manager(world).OnClickNo();
        world.Engine.Time.TimeScale = 0.00001f;
        // Thirty seconds at this scale are 0.0003 seconds of game time, so the one-second delay
        // cannot run out.
        world.Run(30);
        Assert.Equal(0, Initialisations(world));
    }

    [Fact]
    public void TheAdsStartedByTheConsent_ServeRewardedVideos_ToTheCompletionHandlers()
    {
        using var world = Startup(termsShown: 1, userConsent: 1);
        var rewards = 0;
        world.Ads.onCompleteRewardedVideo += () => rewards++;

        world.Ads.requestRewardedVideo(MediationSettings.rewardedAdUnitId);
        world.FinishLoads();
        world.Ads.showRewardedVideo();
        // Runs for the full length of the video plus a small margin, so the reward is due by the
        // time it is counted.
        world.Run(world.Sdk.Settings.RewardedVideoSeconds + 0.2);

        Assert.Equal(1, rewards);
        Assert.Equal("0", world.Sdk.RewardedVideo.LastRequest!.Extras["npa"]);
    }

    [Theory]
    [InlineData(true, "0")]
    [InlineData(false, "1")]
    public void OutsideTheStartupScene_OnlyThePrivacyButtonShows_AndAnAnswerThereChangesLaterRequestsButLoadsNothing(bool answer, string npa)
    {
        // The stored answer is the opposite of the one about to be given, so the values checked
        // below must come from the new answer.
        using var world = Startup(termsShown: 1, userConsent: answer ? 0 : 1);
        world.Host.AddScene("Menu", e => AddManager(e));
        world.Engine.Scenes.LoadScene("Menu");
        world.Run(0.1);
        var manager = Manager(world);
        Assert.False(world.Host.IsActive("Background"));
        Assert.True(world.Host.IsActive("PrivacyButton"));
        Assert.False(world.Host.IsActive("TermsPanel"));

        manager.OpenTermsPanel();
        Assert.True(world.Host.IsActive("TermsPanel"));
        if (answer) manager.OnClickYes();
        else manager.OnClickNo();
        // Longer than the six seconds a refusal takes in the start-up scene, so a delayed ad start
        // or scene load would be caught here.
        world.Run(10);

        Assert.Equal("Menu", world.Engine.Scenes.ActiveSceneName);
        Assert.False(world.Host.IsActive("TermsPanel"));
        Assert.Equal(answer ? 1 : 0, world.Engine.Prefs.GetInt(PrefKeys.UserConsent, 9));
        Assert.Equal(answer, MediationSettings.userConsent);
        // The single start is the one from the start-up scene; answering in the menu adds none.
        Assert.Equal(1, Initialisations(world));
        world.Ads.requestBannerAd();
        Assert.Equal(npa, AdsPlugin._bannerPluginsDict[MediationSettings.bannerAdUnitId].LastRequest!.Extras["npa"]);
    }
}
