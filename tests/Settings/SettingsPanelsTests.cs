/*
 * Plays the settings dialog as a player would and checks that each choice reaches the stored
 * preferences and the running game. The dialog tests start a career run through EndRun, pause it,
 * open the settings from the pause dialog and press controls by object name, stepping frames where
 * input or the screen has to catch up. The scale test also starts fresh hosts to see what a new
 * run picks up. The last test needs no game and feeds bad values to the PlayerSettings readers
 * through a preferences file of its own.
 */
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;
using RivalRoads.Tests.LevelEnd;
using Xunit;

namespace RivalRoads.Tests.Settings;

public class SettingsPanelsTests
{
    /// <summary>
    /// Covers both directions: a press must change the store, and a change made in the store must
    /// show on the open dialog.
    /// </summary>
    [Fact]
    public void TheSettingsDialog_WritesEachChoiceAtOnce_AndFollowsTheStoreBack()
    {
        using var run = EndRun.Career();
        run.Driving();
        run.Host.Input.Tap(Key.Escape);
        run.Step(2);
        run.Host.Press("PauseSettingsButton");
        run.Step();

        // The digit ending a control's name is the zero-based place of the choice: FpsCap2 is the
        // third of 30, 60 and 120, and TouchControls2 is the stored value 2, never.
        run.Host.Press("FpsCap2");
        run.Host.Press("TouchControls2");
        run.Host.Press("SpeedUnit1");
        run.Host.Press("WindowSize1");
        run.Step();
        // Read back while the dialog is still open, so nothing here relies on a save at closing.
        Assert.Equal(120, PlayerSettings.FpsCap(run.Prefs, run.Host.Log));
        Assert.Equal(TouchControlsMode.Never, PlayerSettings.TouchControls(run.Prefs, run.Host.Log));
        Assert.True(PlayerSettings.SpeedInMph(run.Prefs, run.Host.Log));
        Assert.Equal((1600, 900), PlayerSettings.WindowSize(run.Prefs, run.Host.Log));

        // F11 in the window writes the key; the toggle follows it.
        PlayerSettings.Set(run.Prefs, PlayerSettings.FullscreenKey, true);
        run.Step();
        Assert.True(run.Host.FindActive<Toggle>("FullscreenToggle").IsOn);
        // The chosen button is recognised by its fill, which must be the theme's primary one.
        Assert.Equal(UiTheme.Current.Fill(ButtonStyle.Primary), run.Host.Object("FpsCap2").GetComponent<Image>()!.Color);

        // One Escape closes one layer: the settings go and the pause dialog beneath them stays.
        run.Host.Input.Tap(Key.Escape);
        run.Step(2);
        Assert.False(run.Host.IsActive(Game.Menus.SettingsPanels.DialogName));
        Assert.True(run.Active(run.Gsh.pause_dailoug));
    }

    [Fact]
    public void TheUiScale_IsTakenTheMomentItIsChosen_AndKeptForTheNextRun()
    {
        using var run = EndRun.Career();
        run.Driving();
        var ui = run.Host.Engine.Ui;
        // Taken before any choice as the base for the ratios below. Ui.Scale is compared only
        // relative to this value, while Ui.UiScale, used further down, is the chosen factor
        // itself.
        var atFull = ui.Scale;
        run.Host.Press("PauseButton");
        run.Step();
        run.Host.Press("PauseSettingsButton");
        run.Step();

        // 110 %: no frame stepped, the next layout already draws everything bigger.
        run.Host.Press("UiScale3");
        // The store keeps whole percent, so the factor 1.1 is saved as 110.
        Assert.Equal(110, run.Prefs.GetInt(PlayerSettings.UiScaleKey));
        Assert.Equal(atFull * 1.1f, ui.Scale, 3);
        run.Host.Press("UiScale0");
        Assert.Equal(atFull * 0.8f, ui.Scale, 3);
        Assert.Contains(run.Host.Log.Lines, l => l.Text == "window: UI scale 80 %");

        // A new run starts at the stored scale; --ui-scale overrides it for that run and ignores later choices.
        using var next = new Platform.Headless.HeadlessHost();
        // Written before the start, because this part checks what the start-up reads. The store is
        // the host's own, apart from the run above.
        next.Engine.Prefs.SetInt(PlayerSettings.UiScaleKey, 80);
        Game.GameStartup.Start(next.Engine, Game.Launch.LaunchOptions.Parse());
        Assert.Equal(0.8f, next.Engine.Ui.UiScale, 3);
        // The route editor follows the chosen scale like every other screen.
        next.Engine.Prefs.SetInt(PlayerSettings.UiScaleKey, 110);
        // The changed percentage is checked after a scene load and two frames, unlike the press
        // above, which must act with no frame at all.
        next.Engine.Scenes.LoadScene(Game.Scenes.Editor.RouteEditorScene.Name);
        next.Step(2);
        Assert.Equal(1.1f, next.Engine.Ui.UiScale, 3);
        using var forced = new Platform.Headless.HeadlessHost();
        Game.GameStartup.Start(forced.Engine, Game.Launch.LaunchOptions.Parse("--ui-scale", "110"));
        // Had the stored choice been followed, the factor would drop to 0.9. It must stay at the
        // 1.1 given on the command line.
        forced.Engine.Prefs.SetInt(PlayerSettings.UiScaleKey, 90);
        Assert.Equal(1.1f, forced.Engine.Ui.UiScale, 3);
    }

    [Fact]
    public void PauseSettings_HoldTheThreeVolumes_AppliedAtOnceSavedAndBroughtBackOnResume()
    {
        using var run = EndRun.Career();
        run.Driving();
        // Fetched before the pause so that the same source can be checked while paused and again
        // after resuming.
        var music = Game.Audio.SoundManager_Script._instance!.MusicSource!;
        run.Host.Input.Tap(Key.Escape);
        run.Step(2);
        run.Host.Press("PauseSettingsButton");
        run.Step();

        // By keys alone: up from the first control to the volumes, left to turn one down.
        for (var i = 0; i < 4 && run.Host.Engine.Ui.Focused is not Slider; i++)
        {
            // At most four presses, so a focus that never reaches a slider ends in the type check
            // below and not in an endless loop.
            run.Host.Input.Tap(Key.Up);
            run.Step(2);
        }
        Assert.IsType<Slider>(run.Host.Engine.Ui.Focused);
        var focused = (Slider)run.Host.Engine.Ui.Focused!;
        run.Host.Input.Tap(Key.Left);
        run.Step(2);
        Assert.True(focused.Value < 1f);
        // And by the gamepad's d-pad.
        var byKeys = focused.Value;
        // Compared with the value the key left behind, so the d-pad has to lower it a second time.
        run.Host.Input.Tap(GamepadButton.DpadLeft);
        run.Step(2);
        Assert.True(focused.Value < byKeys);

        run.Host.SetSlider("OverallVolume", 0.7f);
        run.Host.SetSlider("MusicVolume", 0.3f);
        run.Host.SetSlider(Game.Menus.SettingsPanels.EffectsSliderName, 0.4f);
        // Three different numbers, so a slider wired to the wrong volume cannot pass unnoticed.
        Assert.Equal((0.7f, 0.3f, 0.4f), (run.Host.Engine.Audio.ListenerVolume, music.Volume, run.Host.Engine.Audio.EffectsVolume));
        // The saved values are checked before the dialog closes, which shows that saving does not
        // wait for it.
        Assert.Equal((0.7f, 0.3f, 0.4f), (run.Prefs.GetFloat(Game.State.PrefKeys.SavedVolume), run.Prefs.GetFloat(Game.State.PrefKeys.SavedMusicVolume),
            run.Prefs.GetFloat(Game.State.PrefKeys.SavedEffectsVolume)));

        // Leaves the settings first, since the resume button is pressed on the pause dialog behind
        // them.
        run.Host.Input.Tap(Key.Escape);
        run.Step(2);
        run.Host.Press("ResumeButton");
        run.Step();
        // The player's own volumes, not full volume, once the pause lets go.
        Assert.Equal((0.7f, 0.3f), (run.Host.Engine.Audio.ListenerVolume, music.Volume));
    }

    /// <summary>
    /// Each row spoils one key and leaves the other three unset, so all four readers must return
    /// their defaults whichever row runs. With 75 stored as the frame cap, for example, the UI
    /// scale still reads 100 and only the cap's warning is expected.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.FpsCapKey, 75, "is not one of 30, 60, 120, 144 or 0")]
    [InlineData(PlayerSettings.TouchControlsKey, 7, "is not 0 auto, 1 always, 2 never")]
    [InlineData(PlayerSettings.ReducedMotionKey, -1, "is not 0 or 1")]
    [InlineData(PlayerSettings.UiScaleKey, 120, "is not one of 80, 90, 100, 110, 125, 150")]
    public void AnOutOfRangeStoredSetting_IsLogged_AndReadAsItsDefault(string key, int stored, string logged)
    {
        var log = new Log(null);
        // A fresh folder name per row keeps rows and parallel runs from reading each other's file.
        var dir = Path.Combine(Path.GetTempPath(), "rival-roads-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = new Preferences(Path.Combine(dir, Preferences.FileName), log);
            prefs.SetInt(key, stored);
            Assert.Equal(PlayerSettings.DefaultFpsCap, PlayerSettings.FpsCap(prefs, log) ?? PlayerSettings.DefaultFpsCap);
            Assert.Equal(TouchControlsMode.Auto, PlayerSettings.TouchControls(prefs, log));
            Assert.False(PlayerSettings.ReducedMotion(prefs, log));
            Assert.Equal(100, PlayerSettings.UiScale(prefs, log));
            // The warning has to name both the key and the accepted values, so that the log alone
            // tells what to correct.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(key) && l.Text.Contains(logged));

            // Said once a run, not once a frame; and a new run (another engine's log) says it again.
            PlayerSettings.FpsCap(prefs, log);
            PlayerSettings.TouchControls(prefs, log);
            PlayerSettings.ReducedMotion(prefs, log);
            PlayerSettings.UiScale(prefs, log);
            // By now each setting has been read twice with this log, yet exactly one warning may
            // mention the key.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(key));
            // The preferences object stays the same and only the log is new, so the memory of what
            // was already said must belong to the log.
            var next = new Log(null);
            PlayerSettings.FpsCap(prefs, next);
            PlayerSettings.TouchControls(prefs, next);
            PlayerSettings.ReducedMotion(prefs, next);
            PlayerSettings.UiScale(prefs, next);
            Assert.Single(next.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(key));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
