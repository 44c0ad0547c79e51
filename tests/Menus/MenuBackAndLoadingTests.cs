using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>The back key's rules, the exit dialog, and the loading overlay's fill into "Level1".</summary>
public sealed class MenuBackAndLoadingTests
{
    /// <summary>A press of the device back key: the gamepad's Back (Esc goes back one screen where a screen has a back of its own).</summary>
    private static void Back(MenuWorld w)
    {
        w.Host.Input.Tap(GamepadButton.Back);
        w.Host.Step();
    }

    /// <summary>Where the player is (buttons pressed from home, then garage operations), and whether Escape opens the exit dialog.</summary>
    [Theory]
    [InlineData(new string[0], "", true)]                                                     // home
    [InlineData(new[] { "PlayButton" }, "", true)]                                            // mode screen
    [InlineData(new[] { "PlayButton", "CareerButton" }, "", false)]                           // grid from the mode screen
    [InlineData(new[] { "PlayButton", "CareerButton", "Level1Button" }, "", false)]           // environment, career
    [InlineData(new[] { "PlayButton", "CareerButton", "Level1Button", "WorldBackButton" }, "", true)] // grid again, through backforlevel
    [InlineData(new[] { "PlayButton", "RaceButton", "EasyButton" }, "", true)]                // environment, race
    [InlineData(new[] { "PlayButton", "RaceButton", "EasyButton", "SnowButton" }, "", false)] // the garage: the menu is off
    // Home through the garage's back operations after the career path: the flag from the grid still holds.
    [InlineData(new[] { "PlayButton", "CareerButton", "Level1Button", "ForestButton" }, "back", false)]
    [InlineData(new[] { "PlayButton", "RaceButton", "EasyButton", "ForestButton" }, "back", true)]
    public void TheBackKey_OpensTheExitDialog_UnlessTheLevelGridOrTheGarageHoldsIt(string[] path, string garage, bool opens)
    {
        using var w = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 2));
        foreach (var b in path) w.Press(b);
        if (garage == "back")
        {
            w.Garage.BackButton();
            w.Garage.back();
            w.Host.Step();
            Assert.True(w.Active("MainMenuScreen"));
        }
        Back(w);
        Assert.Equal(opens, w.Active("ExitDialog"));
    }

    [Fact]
    public void TheBackKeyOnTheReopenedConsentPanel_ClosesItAndKeepsTheAnswer_WithoutTheExitDialog()
    {
        using var w = MenuWorld.Start();
        var answer = w.Prefs.GetInt(PrefKeys.UserConsent, -1);
        w.Press("PrivacyButton");
        Assert.True(w.Active("TermsPanel"));
        w.Host.Input.Tap(Key.Escape);
        w.Host.Step();
        w.Host.Step();
        Assert.False(w.Active("TermsPanel"));
        Assert.False(w.Active("ExitDialog"));
        Assert.Equal(answer, w.Prefs.GetInt(PrefKeys.UserConsent, -1));
        Back(w);
        Assert.True(w.Active("ExitDialog"));
    }

    [Fact]
    public void TheBackKeyThatClosesAnInterstitial_GoesNoFurther_SoNoExitDialogOpensBehindIt()
    {
        using var w = MenuWorld.Start(ads: RivalRoads.Platform.Ads.AdNetworkMode.Normal);
        var network = (RivalRoads.Platform.Ads.ManualAdScheduler)RivalRoads.Platform.Ads.AdSdk.Of(w.Engine).Scheduler;
        void Run(double seconds)
        {
            for (var t = 0.0; t < seconds; t += w.Host.FrameSeconds)
            {
                network.Advance(w.Host.FrameSeconds);
                w.Host.Step();
            }
        }
        // The selection interstitial over the home screen, as a back button on the way home shows it.
        w.Menu.Ad_inter();
        Run(12);
        Assert.True(w.Host.CanPress("TestInterstitialClose"));
        Back(w);
        Run(0.5);
        Assert.False(w.Active("TestInterstitial"));
        Assert.False(w.Active("ExitDialog"));
        // The next press is the menu's again.
        Back(w);
        Assert.True(w.Active("ExitDialog"));
    }

    [Theory]
    [InlineData(1, "YesButton")]
    [InlineData(0, "NoButton")]
    public void TheConsentPanelAskedAgain_OpensOnTheAnswerGivenBefore(int consent, string focused)
    {
        using var w = MenuWorld.Start(p =>
        {
            p.SetInt(PrefKeys.TermsShown, 1);
            p.SetInt(PrefKeys.UserConsent, consent);
        });
        w.Press("PrivacyButton");
        w.Host.Step();
        Assert.Equal(focused, w.Engine.Ui.Focused?.Name);
    }

    [Fact]
    public void BackFromTheGarage_TheHomeScreenShowsTheXpHeldNow()
    {
        using var w = MenuWorld.Start(p =>
        {
            p.SetInt(GameConstant.unlockLevelsPref, 2);
            p.SetInt("XP", 2200);
        });
        Assert.Equal("   2200", w.Host.FindActive<Text>("XPText").Value);
        foreach (var b in new[] { "PlayButton", "RaceButton", "EasyButton", "ForestButton" }) w.Press(b);
        // What a purchase leaves, or the garage's video adds.
        w.Prefs.SetInt("XP", 5200);
        w.Garage.BackButton();
        w.Garage.back();
        w.Host.Step();
        Assert.True(w.Active("MainMenuScreen"));
        Assert.Equal("   5200", w.Host.FindActive<Text>("XPText").Value);
    }

    [Fact]
    public void TheExitDialog_StayClosesIt_QuitEndsTheGame_AndTheFocusStartsOnStay()
    {
        using var w = MenuWorld.Start();
        w.Press("QuitButton");
        Assert.True(w.Active("ExitDialog"));
        Assert.Equal("ExitStayButton", w.Engine.Ui.Focused?.Name);
        w.Press("ExitStayButton");
        Assert.False(w.Active("ExitDialog"));
        Assert.False(w.Host.Device.QuitRequested);
        Back(w);
        w.Press("ExitQuitButton");
        Assert.True(w.Host.Device.QuitRequested);
    }

    /// <summary>The bar's fill when the select press comes, and the game seconds until "Level1" is asked for.</summary>
    [Theory]
    [InlineData(-1f, 1.0)] // as the scene builds it
    [InlineData(0.5f, 8.0)]
    [InlineData(0f, 18.0)]
    public void TheLoadingFill_AsksForTheLevelWhenItReachesNineTenths_Once(float startFill, double seconds)
    {
        using var w = MenuWorld.Start();
        if (startFill >= 0) w.Menu.loadimage.FillAmount = startFill;
        var menu = w.Menu;
        menu.GamePlaySceneLoad();
        Assert.True(w.Active("LoadingScreen"));
        Assert.Equal(0, w.Prefs.GetInt(GameConstant.VehicleModePref, -1));
        var start = w.Host.Time.ScaledTotal;
        Assert.True(w.Host.RunUntil(() => !menu.check1, seconds + 1));
        Assert.InRange(w.Host.Time.ScaledTotal - start, seconds - 0.05, seconds + 0.05);
        Assert.True(menu.leveload);
        // The overlay is still what the player sees while the level builds; the level comes up at the frame's end.
        Assert.True(menu.loadingScreenObject.ActiveInHierarchy || w.Scene == "Level1");
        w.Host.Step();
        Assert.Equal("Level1", w.Scene);
    }

    [Fact]
    public void WhileTheOverlayIsUp_NoKeyReachesTheScreensBeneath()
    {
        using var w = MenuWorld.Start(pastOverlay: false);
        Assert.True(w.Active("LoadingScreen"));
        Assert.Null(w.Engine.Ui.Focused);
        w.Host.Input.Tap(Key.Enter);
        w.Host.Step();
        Assert.True(w.Active("MainMenuScreen"));
        Assert.False(w.Active("ModeScreen"));
    }

    /// <summary>On a machine with no browser, a link's press says so and shows the address instead of doing nothing.</summary>
    [Theory]
    [InlineData("MoreAppsButton")]
    [InlineData("PrivacyPolicyButton")]
    public void APageThatCannotBeOpened_ShowsItsAddressInAToast(string button)
    {
        using var w = MenuWorld.Start();
        w.Host.Device.CanOpenPages = false;
        if (button == "PrivacyPolicyButton") w.Press("SettingsButton");
        w.Press(button);
        w.Host.Step();
        var text = w.Host.FindActive<Text>("PageOpenerToastText").Value;
        Assert.StartsWith("No browser could be opened. The page is https://", text);
        Assert.Equal(w.Host.Device.RefusedUrls[^1], text["No browser could be opened. The page is ".Length..]);
    }
}
