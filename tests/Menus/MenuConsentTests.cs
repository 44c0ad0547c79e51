using RivalRoads.Game.Ads;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>The consent question asked again from the menu: from the home screen and from settings.</summary>
public sealed class MenuConsentTests
{
    private const string InitLine = "initiliazePlugin with consent: ";

    [Theory]
    [InlineData("PrivacyButton", "NoButton", false)]
    [InlineData("SettingsPrivacyButton", "YesButton", true)]
    public void APrivacyButton_OpensTheTermsPanelOverTheMenu_AndTheAnswerCountsForLaterAdsWithoutLoadingAScene(string privacy, string answer, bool consent)
    {
        // Answered yes at the first start; the menu's own test world says yes when asked.
        using var w = MenuWorld.Start(fresh: true);
        if (privacy.StartsWith("Settings", StringComparison.Ordinal)) w.Press("SettingsButton");
        w.Press(privacy);

        Assert.True(w.Active("TermsPanel"));
        Assert.Equal("Your answer now: yes, ads may be personalised.", w.Host.FindActive<Text>("ConsentStatus").Value);
        // Asked again, the focus starts on the answer given before: Enter keeps it.
        Assert.Equal("YesButton", w.Engine.Ui.Focused?.Name);
        w.Press(answer);
        w.Host.StepSeconds(8);

        Assert.False(w.Active("TermsPanel"));
        Assert.Equal("Main_Menu", w.Scene);
        Assert.Equal(consent, MediationSettings.userConsent);
        Assert.Equal(consent ? 1 : 0, w.Prefs.GetInt(PrefKeys.UserConsent, 9));
        Assert.Equal(1, w.Host.Log.Lines.Count(l => l.Text.StartsWith(InitLine, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheReopenedPanel_ClosesByTheKeyboardAlone_AndTheFocusGoesBackToTheMenu()
    {
        using var w = MenuWorld.Start();
        w.Press("PrivacyButton");
        w.Host.Input.Tap(Key.Right);
        w.Host.Step(2);
        Assert.Equal("YesButton", w.Engine.Ui.Focused?.Name);
        w.Host.Input.Tap(Key.Enter);
        w.Host.Step(2);

        Assert.False(w.Active("TermsPanel"));
        Assert.True(MediationSettings.userConsent);
        Assert.NotNull(w.Engine.Ui.Focused);
        Assert.NotEqual("YesButton", w.Engine.Ui.Focused!.Name);
    }
}

/// <summary>The shipped path of a rewarded video: consent given at the start, the level grid's button, the network's video, the reward.</summary>
public sealed class MenuRewardedThroughTheFacadeTests
{
    [Fact]
    public void AVideoWatchedThroughTheFacadeStartedByTheConsent_OpensTheNextLevel()
    {
        using var w = MenuWorld.Start(fresh: true, ads: RivalRoads.Platform.Ads.AdNetworkMode.Normal);
        var network = (RivalRoads.Platform.Ads.ManualAdScheduler)RivalRoads.Platform.Ads.AdSdk.Of(w.Engine).Scheduler;
        void Run(double seconds)
        {
            for (var t = 0.0; t < seconds; t += w.Host.FrameSeconds)
            {
                network.Advance(w.Host.FrameSeconds);
                w.Host.Step();
            }
        }
        w.Press("PlayButton");
        Run(6);
        w.Press("CareerButton");
        Run(6);
        // The selection interstitial the mode choice shows is closed as a player closes it.
        if (w.Host.CanPress("TestInterstitialClose")) w.Press("TestInterstitialClose");
        Run(1);

        w.Press("RewardedLevelButton");
        Run(5);
        w.Press("RewardedLevelButton");
        Run(RivalRoads.Platform.Ads.AdSdk.Of(w.Engine).Settings.RewardedVideoSeconds + 1);

        // The first press only starts the load; the second, after it, shows the video, watched to its end.
        Assert.Contains(w.Host.Log.Lines, l => l.Text.StartsWith("HandleRewardBasedVideoRewarded event received for ", StringComparison.Ordinal));
        Assert.Equal(2, w.Prefs.GetInt(GameConstant.unlockLevelsPref, 0));
    }
}
