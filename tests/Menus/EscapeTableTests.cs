using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Tests.LevelEnd;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>
/// Esc goes back one step: on a screen with a Back, Close, Cancel or Resume control it presses that control; where
/// there is none (home, driving) it is the device back key (the exit dialog, the pause); on a result it does nothing.
/// The gamepad's B does the same on the screens; the gamepad's Back stays the device back key.
/// </summary>
public class EscapeTableTests
{
    public static TheoryData<string, string[], string[], string[]> MenuScreens => new()
    {
        // screen, the presses from home, what is open after Esc, what is closed after it
        { "home", [], ["ExitDialog", "MainMenuScreen"], [] },
        { "exit dialog", ["QuitButton"], ["MainMenuScreen"], ["ExitDialog"] },
        { "mode", ["PlayButton"], ["MainMenuScreen"], ["ModeScreen", "ExitDialog"] },
        { "level grid", ["PlayButton", "CareerButton"], ["ModeScreen"], ["LevelSelectionScreen", "ExitDialog"] },
        { "environment, career", ["PlayButton", "CareerButton", "Level1Button"], ["LevelSelectionScreen"], ["WorldScreen", "ExitDialog"] },
        { "difficulty", ["PlayButton", "RaceButton"], ["ModeScreen"], ["DifficultiScreen", "ExitDialog"] },
        { "environment, race", ["PlayButton", "RaceButton", "EasyButton"], ["ModeScreen"], ["WorldScreen", "ExitDialog"] },
        { "garage", ["PlayButton", "RaceButton", "EasyButton", "SnowButton"], ["MainMenuScreen"], ["vehicleSelection", "ExitDialog"] },
        { "settings", ["SettingsButton"], ["MainMenuScreen"], ["SettingsDialog", "ExitDialog"] },
        { "display and play", ["SettingsButton", "DisplaySettingsButton"], ["SettingsDialog"], ["PlayerSettingsDialog", "ExitDialog"] },
        { "controls", ["SettingsButton", "ControlsButton"], ["SettingsDialog"], ["ControlsScreen", "ExitDialog"] },
        { "rate us", ["RateUsButton"], ["MainMenuScreen"], ["RateUsDialog", "ExitDialog"] },
        { "privacy, asked again", ["PrivacyButton"], ["MainMenuScreen"], ["TermsPanel", "ExitDialog"] },
    };

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void EscInTheMenu_GoesBackOneStep(string screen, string[] presses, string[] open, string[] closed)
    {
        _ = screen;
        foreach (var pad in new[] { false, true })
        {
            using var w = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 2));
            foreach (var name in open.Concat(closed)) Assert.NotNull(w.Engine.FindIncludingInactive(name));
            foreach (var b in presses) w.Press(b);
            if (pad) w.Host.Input.Tap(GamepadButton.B);
            else w.Host.Input.Tap(Key.Escape);
            w.Host.Step(2);
            // The gamepad's B has no device back key to fall to: on home it does nothing.
            var expectOpen = pad && presses.Length == 0 ? ["MainMenuScreen"] : open;
            foreach (var o in expectOpen) Assert.True(w.Active(o), $"{(pad ? "B" : "Esc")} on {screen}: {o} should be open");
            foreach (var c in closed) Assert.False(w.Active(c), $"{(pad ? "B" : "Esc")} on {screen}: {c} should be closed");
            if (pad && presses.Length == 0) Assert.False(w.Active("ExitDialog"));
        }
    }

    public enum LevelScreen { Driving, Paused, Result, Failed }

    /// <summary>What Esc, the pause key and the gamepad's Back do in a level: the result is left only by its buttons.</summary>
    [Theory]
    [InlineData(LevelScreen.Driving, Key.Escape, true)]
    [InlineData(LevelScreen.Driving, Key.P, true)]
    [InlineData(LevelScreen.Paused, Key.Escape, false)]
    [InlineData(LevelScreen.Paused, Key.P, false)]
    [InlineData(LevelScreen.Result, Key.Escape, false)]
    [InlineData(LevelScreen.Result, Key.P, false)]
    [InlineData(LevelScreen.Failed, Key.Escape, false)]
    public void EscInALevel_PausesWhileDriving_ResumesFromThePause_AndLeavesAResultAlone(LevelScreen screen, Key key, bool pausedAfter)
    {
        using var run = EndRun.Start(LevelChoice.Career(), network: AdNetworkMode.NoFill);
        run.Driving();
        switch (screen)
        {
            case LevelScreen.Paused: run.Gsh.pause_game_play(); run.Run(1); break;
            case LevelScreen.Result: run.Gsh.level_complete_dailoug(); run.Run(2.5); break;
            case LevelScreen.Failed: run.Gsh.level_fail_dailoug(); run.Run(2.5); break;
        }
        var result = screen is LevelScreen.Result ? run.Gsh.level_complete_canvas : run.Gsh.level_fail;
        var scale = run.Time.TimeScale;

        run.Host.Input.Tap(key);
        run.Step(2);

        Assert.Equal(pausedAfter, run.Gsh.pause_dailoug.ActiveSelf);
        if (screen == LevelScreen.Paused) Assert.Equal(1f, run.Time.TimeScale);
        if (screen is LevelScreen.Result or LevelScreen.Failed)
        {
            Assert.True(result.ActiveSelf);
            Assert.Equal(scale, run.Time.TimeScale);
        }
    }

    [Fact]
    public void TheGamepadsB_ResumesFromThePause_ButStaysTheHandbrakeWhileDriving()
    {
        using var run = EndRun.Start(LevelChoice.Career(), network: AdNetworkMode.NoFill);
        run.Driving();
        run.Host.Input.Tap(GamepadButton.B);
        run.Step(2);
        Assert.False(run.Gsh.pause_dailoug.ActiveSelf);

        run.Gsh.pause_game_play();
        run.Run(1);
        run.Host.Input.Tap(GamepadButton.B);
        run.Step(2);
        Assert.False(run.Gsh.pause_dailoug.ActiveSelf);
        Assert.Equal(1f, run.Time.TimeScale);
    }
}
