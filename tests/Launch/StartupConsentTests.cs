/*
 * Drives the consent question from a booted game to the scene after it and checks what each answer
 * stores and starts. Each test calls Boot first, then acts through the host by pressing objects or
 * tapping keys, and reads the result from the active scene, the preferences and the static ad
 * state. xUnit builds a new instance of the class for each test, so each has its own host and no
 * answer carries over.
 */
using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Widgets;
using Xunit;

namespace RivalRoads.Tests.Launch;

/// <summary>The shipped start-up scene on a fresh install: the consent panel, its answers by mouse, keyboard and gamepad, and what follows.</summary>
public sealed class StartupConsentTests : IDisposable
{
    private readonly HeadlessHost _host;

    public StartupConsentTests() => _host = new HeadlessHost();

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The following scene is found by its position, so these tests depend on the order of
    /// GameScenes.All.
    /// </summary>
    private string NextScene => GameScenes.All[1].Name;

    /// <summary>Starts the game as the desktop does, with the command line given, over an ad network that never fills.</summary>
    private void Boot(params string[] args)
    {
        Assert.True(LaunchOptions.TryParse([.. args, "--ads", "nofill"], out var options, out var error), error);
        // TryPrepare must come before Boot because it yields the scene to boot, which is null when
        // the command line names none. The scheduler isn't kept, so no test here moves the ad
        // network's time on.
        Assert.True(GameStartup.TryPrepare(_host.Engine, options, out var scene, out error, new ManualAdScheduler()), error);
        GameStartup.Boot(_host.Engine, scene);
        _host.Step();
    }

    /// <summary>
    /// Two frames are run after the tap, so a test can assert its effect straight away.
    /// </summary>
    private void Tap(Key k) { _host.Input.Tap(k); _host.Step(2); }
    private void Tap(GamepadButton b) { _host.Input.Tap(b); _host.Step(2); }

    [Fact]
    public void AFreshInstall_AsksWithAPanelOverTheTitle_AndBothAnswersOfEqualWeight()
    {
        Boot();
        Assert.True(_host.IsActive("TermsPanel"));
        Assert.True(_host.IsActive("Background"));
        Assert.True(_host.CanPress("YesButton") && _host.CanPress("NoButton"));
        var yes = _host.Engine.Ui.ScreenRectOf(_host.FindActive<Button>("YesButton"))!.Value;
        var no = _host.Engine.Ui.ScreenRectOf(_host.FindActive<Button>("NoButton"))!.Value;
        Assert.Equal((yes.Width, yes.Height), (no.Width, no.Height));
        Assert.Equal(_host.Object("YesButton").GetComponent<Image>()!.Color, _host.Object("NoButton").GetComponent<Image>()!.Color);
        Assert.True(_host.CanPress(RichText.LinkObjectPrefix + "privacy") && _host.CanPress(RichText.LinkObjectPrefix + "terms"));
        // The focus starts on No, so confirming without moving first declines; the keyboard test
        // below depends on this.
        Assert.Equal("NoButton", _host.Engine.Ui.Focused?.Name);
    }

    [Fact]
    public void Yes_ByTheMouse_GoesOnAtOnce_WithTheAdsStartedWithConsent()
    {
        Boot();
        _host.Press("YesButton");
        _host.Step();
        Assert.Equal(NextScene, _host.Engine.Scenes.ActiveSceneName);
        Assert.True(AdsPlugin.Instance!.IsInitialised);
        Assert.True(MediationSettings.userConsent);
        Assert.Equal(1, _host.Prefs.GetInt(PrefKeys.TermsShown));
    }

    [Fact]
    public void No_ByTheKeyboard_ShowsTheStartingLine_AndGoesOnSixSecondsLater()
    {
        Boot();
        Tap(Key.Enter);
        Assert.False(_host.IsActive("TermsPanel"));
        Assert.True(_host.IsActive("StartingText"));
        // The two waits bracket the six seconds: after 5.8 the start-up scene must still be
        // active, and after 6.3 in all it must be gone.
        _host.StepSeconds(5.8);
        Assert.Equal(StartupScene.Name, _host.Engine.Scenes.ActiveSceneName);
        _host.StepSeconds(0.5);
        Assert.Equal(NextScene, _host.Engine.Scenes.ActiveSceneName);
        Assert.True(AdsPlugin.Instance!.IsInitialised);
        Assert.False(MediationSettings.userConsent);
        // The fallback of 9 tells a stored refusal, 0, from an answer that was never saved.
        Assert.Equal((1, 0), (_host.Prefs.GetInt(PrefKeys.TermsShown), _host.Prefs.GetInt(PrefKeys.UserConsent, 9)));
    }

    [Fact]
    public void Yes_ByTheGamepad_IsOneStepRightOfNo()
    {
        Boot();
        Tap(GamepadButton.DpadRight);
        Assert.Equal("YesButton", _host.Engine.Ui.Focused?.Name);
        Tap(GamepadButton.A);
        Assert.Equal(NextScene, _host.Engine.Scenes.ActiveSceneName);
        Assert.True(MediationSettings.userConsent);
    }

    [Fact]
    public void TheTermsLink_OpensTheConfiguredPage_AndLeavesThePanelUp()
    {
        Boot();
        _host.Press(RichText.LinkObjectPrefix + "terms");
        Assert.Equal(new[] { "https://rivalroads.example/terms" }, _host.Device.OpenedUrls);
        // Following a link is not an answer, so the question must still be open afterwards.
        Assert.True(_host.IsActive("TermsPanel"));
    }

    [Fact]
    public void ALevelAskedForOnTheCommandLine_IsNotHeldUpByTheQuestion_AndStoresNoAnswer()
    {
        Boot("--level", "2");
        _host.Step();
        Assert.Equal("Level1", _host.Engine.Scenes.ActiveSceneName);
        // HasKey is used because a read with a default couldn't tell an unanswered question from a
        // stored value. The ads must start all the same, without waiting for an answer.
        Assert.False(_host.Prefs.HasKey(PrefKeys.TermsShown));
        Assert.True(AdsPlugin.Instance!.IsInitialised);
    }
}
