/*
 * Drives a level in a headless host through its pause dialog, result screen and driving-view
 * buttons, and checks what they do to time, sound, ads and the car. Each test opens its own run
 * with EndRun.Career and disposes it at the end; most call Driving first to get to the driving
 * view. From there a test alternates input with stepped frames or seconds, then asserts on the
 * level controller in run.Gsh, on the clock in run.Time and on the host. Interstitials are counted
 * by their request lines in the log, so a test compares counts before and after an action.
 */
using System.Numerics;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.LevelEnd;

public class PauseAndControlsTests
{
    /// <summary>
    /// Taken as the sign that the delayed freeze ran: it must be in the log after 0.55 s of pause,
    /// and must be missing when the player resumed sooner.
    /// </summary>
    private const string PauseFreezeLine = "Interstitial Call Sent Now Show Ad = Pause Interstitial";
    /// <summary>
    /// Compared with whole log lines for equality, so a change to the wording of the request makes
    /// every count here zero.
    /// </summary>
    private static readonly string SelectionRequest = "requestInterstitialAd(): with AdUnit: " + Game.Ads.MediationSettings.interOnSelectionAdUnitId;

    /// <summary>A press of the device back key (the gamepad's Back): down for one frame, then up again.</summary>
    private static void Back(EndRun run)
    {
        run.Host.Input.Tap(GamepadButton.Back);
        // The second frame sees the key up again, so that a following Back counts as a new press.
        run.Step(2);
    }

    /// <summary>
    /// Sound and the driving controls go at once, while time runs on until the delayed freeze.
    /// Resume has to undo both halves.
    /// </summary>
    [Fact]
    public void Pause_MutesAtOnce_FreezesHalfASecondLater_AndResumeBringsEverythingBack()
    {
        using var run = EndRun.Career();
        run.Driving();
        var music = SoundManager_Script._instance!.MusicSource!;

        Back(run);
        Assert.True(run.Active(run.Gsh.pause_dailoug));
        Assert.Equal(0f, run.Host.Engine.Audio.ListenerVolume);
        Assert.False(music.IsPlaying);
        Assert.False(run.Active(run.Gsh.gp_1));
        // 0.4 s is still short of the half second and the further 0.15 s is past it, so the two
        // checks close in on the delay from both sides.
        run.Host.StepSeconds(0.4);
        Assert.Equal(1f, run.Time.TimeScale);
        run.Host.StepSeconds(0.15);
        Assert.True(run.IsFrozen);
        Assert.True(run.Host.Logged(PauseFreezeLine));

        // Pressed while the game is frozen, so the button has to work without game time moving.
        run.Host.Press("ResumeButton");
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.Equal(1f, run.Host.Engine.Audio.ListenerVolume);
        Assert.True(music.IsPlaying);
        Assert.True(run.Active(run.Gsh.gp_1));
        Assert.False(run.Active(run.Gsh.pause_dailoug));
    }

    /// <summary>
    /// Each Back starts a freeze of its own, so two presses leave two pending. Resume must drop
    /// both, not just the latest.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AResumeWithinTheHalfSecond_CancelsEveryPendingFreeze(int backPresses)
    {
        using var run = EndRun.Career();
        run.Driving();
        for (var i = 0; i < backPresses; i++)
        {
            Back(run);
            run.Host.StepSeconds(0.1);
        }
        // Evens out the two cases: one press waits 0.1 + 0.2 s and two wait 0.2 + 0.1 s, so RESUME
        // comes about 0.3 s after the first press either way.
        run.Host.StepSeconds(0.3 - 0.1 * backPresses);
        run.Host.Press("ResumeButton");
        // A time scale of 1 at the end would not show a short freeze in between. Scaled time does:
        // it must gain the whole second, which also outlasts any freeze still pending.
        var before = run.Time.ScaledTotal;
        run.Host.StepSeconds(1.0);
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.InRange(run.Time.ScaledTotal - before, 0.99, 1.01);
        Assert.False(run.Host.Logged(PauseFreezeLine));
    }

    /// <summary>
    /// The pause opens over the result without closing it, and a second Back while paused asks for
    /// an ad again, so the count goes 1, 2, 3.
    /// </summary>
    [Fact]
    public void TheBackKey_OnTheResultAndWhilePaused_PausesAgain_WithAnotherInterstitialEachTime()
    {
        using var run = EndRun.Career();
        run.Gsh.level_complete_dailoug();
        // Long enough for the result to freeze the game and make its own request, which is the
        // first one counted.
        run.Host.StepSeconds(2.1);
        Assert.True(run.IsFrozen);
        Assert.Equal(1, run.Host.Log.Lines.Count(l => l.Text == SelectionRequest));

        Back(run);
        Assert.True(run.Active(run.Gsh.pause_dailoug));
        Assert.True(run.Active(run.Gsh.level_complete_canvas));
        Assert.Equal(0f, run.Host.Engine.Audio.ListenerVolume);
        Assert.Equal(2, run.Host.Log.Lines.Count(l => l.Text == SelectionRequest));

        Back(run);
        Assert.Equal(3, run.Host.Log.Lines.Count(l => l.Text == SelectionRequest));
    }

    [Fact]
    public void TheBackKeyThatClosesAnAd_DoesNotPauseAgain()
    {
        using var run = EndRun.Career();
        run.Driving();
        Back(run);
        // An ad on screen blocks the game's input, so this waits until the pause's interstitial is
        // really up.
        run.Until(() => run.Host.Engine.Input.Blocked, 5);
        // The ad can't be closed before its delay is over; the extra 0.1 s makes sure the next
        // Back is able to close it.
        run.Run(run.Ads.Settings.InterstitialCloseDelaySeconds + 0.1);
        var requests = run.Host.Log.Lines.Count(l => l.Text == SelectionRequest);

        // This press is used up by the ad: input is free again, yet no new request appears.
        Back(run);

        Assert.False(run.Host.Engine.Input.Blocked);
        Assert.Equal(requests, run.Host.Log.Lines.Count(l => l.Text == SelectionRequest));
        // Shows that the key still pauses once the ad is gone, so the unchanged count above was
        // not just dead input.
        Back(run);
        Assert.Equal(requests + 1, run.Host.Log.Lines.Count(l => l.Text == SelectionRequest));
    }

    /// <summary>
    /// Resume normally restarts time and music, but with a result underneath only the listener
    /// volume comes back. NextButton must be pressable again, or the player would be stuck on a
    /// frozen screen.
    /// </summary>
    [Fact]
    public void ResumingOverTheResult_GoesBackToTheFrozenResult_WithoutTheLevelMusic()
    {
        using var run = EndRun.Career();
        var music = SoundManager_Script._instance!.MusicSource!;
        run.Gsh.level_complete_dailoug();
        run.Host.StepSeconds(2.1);
        Back(run);
        // Lets the pause's own half-second freeze pass before resuming.
        run.Host.StepSeconds(0.6);
        run.Host.Press("ResumeButton");
        Assert.True(run.IsFrozen);
        Assert.False(music.IsPlaying);
        Assert.Equal(1f, run.Host.Engine.Audio.ListenerVolume);
        Assert.True(run.Host.CanPress("NextButton"));
    }

    [Theory]
    [InlineData("RestartButton", false)]
    [InlineData("PauseRestartButton", true)]
    public void Restart_StartsTheLevelAgain_AtNormalTimeWithSound(string button, bool fromPause)
    {
        using var run = EndRun.Career();
        // Kept because run.Gsh gives the new level's controller after the restart, and the test
        // needs the old one to see that it was destroyed.
        var first = run.Gsh;
        var sound = SoundManager_Script._instance!;
        run.Gsh.level_complete_dailoug();
        run.Host.StepSeconds(2.1);
        // The result froze during a slow motion that had shortened the physics step.
        run.Time.FixedDeltaTime = 0.016f;
        // PauseRestartButton is on the pause dialog, so that case has to pause over the result
        // first.
        if (fromPause)
        {
            Back(run);
            run.Host.StepSeconds(0.6);
        }

        run.Host.Press(button);
        // Gives the scene change its frames before the new controller is looked up.
        run.Step(2);

        Assert.NotSame(first, run.Gsh);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Level1", run.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal((1f, 0.02f), (run.Time.TimeScale, run.Time.FixedDeltaTime));
        Assert.Equal(1f, run.Host.Engine.Audio.ListenerVolume);
        // The sound manager outlives the scene change, unlike the level controller, so its music
        // source can still be used here.
        Assert.Same(sound, SoundManager_Script._instance);
        Assert.True(sound.MusicSource!.IsPlaying);
        Assert.False(Gameplay_Script_Handler.crusie_check);
        // The level-end interstitial may come up over the new level, which waits behind it.
        run.Until(() => run.Active(run.Gsh.engineButton) || run.CloseAdWhenItLets(), 15);
    }

    [Fact]
    public void Home_OpensTheMenuOnItsHomeScreen_WithAnInterstitial()
    {
        using var run = EndRun.Career();
        run.Driving();
        Back(run);
        run.Host.StepSeconds(0.6);
        // Read after the pause has made its own request, so the one added below belongs to the way
        // home.
        var requests = run.Host.Log.Lines.Count(l => l.Text == SelectionRequest);

        run.Host.Press("PauseHomeButton");
        run.Step();

        Assert.Equal("Main_Menu", run.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal((true, false), (GameConstant.isHomeScreen, GameConstant.isModeScreen));
        Assert.Equal(requests + 1, run.Host.Log.Lines.Count(l => l.Text == SelectionRequest));
        Assert.Equal((1f, 1f), (run.Time.TimeScale, run.Host.Engine.Audio.ListenerVolume));
        Assert.NotNull(SoundManager_Script._instance);
    }

    /// <summary>
    /// The visible button stands for the scheme a press will switch to, not the one in use.
    /// Pressing tiltButton sets scheme 1 and shows steeringButton, that one sets 2 and shows
    /// arrowButton, and arrowButton returns to 0.
    /// </summary>
    [Fact]
    public void TheSchemeButton_CyclesArrowsTiltWheel_ShowingOnlyTheNextOne()
    {
        using var run = EndRun.Career();
        run.Driving();
        var buttons = run.Gsh.PilotCanvas.GetComponent<PilotMobileButtons>()!;
        run.MoveMouseLow();
        var seen = new List<(int, string)>();
        foreach (var press in new[] { "tiltButton", "steeringButton", "arrowButton" })
        {
            run.Host.Press(press);
            // Names are joined before the next press, so two buttons showing at once would give
            // "a,b" and fail the comparison.
            var shown = new[] { run.Gsh.arrowButton, run.Gsh.tiltButton, run.Gsh.steeringButton }.Where(b => b.ActiveSelf).Select(b => b.Name);
            seen.Add((buttons.ControlScheme, string.Join(",", shown)));
        }
        Assert.Equal([(1, "steeringButton"), (2, "arrowButton"), (0, "tiltButton")], seen);
    }

    /// <summary>
    /// The fourth press has to come round to Chase again, which proves the cycle closes.
    /// </summary>
    [Fact]
    public void TheCameraButton_CyclesTheChaseCamera()
    {
        using var run = EndRun.Career();
        run.Driving();
        var camera = run.Gsh.pilotCamera.GetComponent<PilotCamera>()!;
        var modes = new List<PilotCameraMode>();
        for (var i = 0; i < 4; i++)
        {
            run.Host.Press("CameraButton");
            modes.Add(camera.Mode);
        }
        Assert.Equal([PilotCameraMode.FarChase, PilotCameraMode.Bumper, PilotCameraMode.TopDown, PilotCameraMode.Chase], modes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_PutsAnOverturnedCarBackOnItsWheels(bool byKey)
    {
        using var run = EndRun.Career();
        run.Driving();
        var body = run.Gsh.Player.GetComponent<Rigidbody>()!;
        // Half a turn about Z points the car's up straight down; the lift of one unit gives the
        // roof room above the road.
        body.Teleport(body.Position + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        run.Step();
        if (byKey)
        {
            run.Host.Input.Tap(Key.R);
            run.Step();
        }
        else run.Host.Press("ResetButton");
        // Turns the world's up by the car's rotation. A Y of 1 is perfectly level, and 0.99 allows
        // a lean of about 8 degrees.
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        Assert.True(up.Y > 0.99f, $"car's up is {up}");
    }

    [Fact]
    public void Cruise_HoldsFullThrottle_UntilSwitchedOffOrPaused_ButPauseLeavesItsButtonsAsTheyWere()
    {
        using var run = EndRun.Career();
        run.Driving();
        run.Host.Press("cruse_on");
        Assert.True(Gameplay_Script_Handler.crusie_check);
        Assert.Equal((false, true, true, true), (run.Gsh.cruse_on.ActiveSelf, run.Gsh.cruse_off.ActiveSelf, run.Gsh.one.ActiveSelf, run.Gsh.two.ActiveSelf));
        // No key is held during these three seconds, so the speed can only come from cruise.
        run.Run(3);
        Assert.True(run.PlayerCar.SpeedKmh > 20f, $"speed {run.PlayerCar.SpeedKmh}");
        Assert.True(run.PlayerCar.CruiseOn);

        Back(run);
        run.Host.Press("ResumeButton");
        Assert.False(Gameplay_Script_Handler.crusie_check);
        Assert.False(run.PlayerCar.CruiseOn);
        // The pause ended cruise but left the off button and its companions showing, so cruse_off
        // has to be pressed before cruse_on is offered again.
        Assert.True(run.Gsh.cruse_off.ActiveSelf && run.Gsh.one.ActiveSelf);

        run.Host.Press("cruse_off");
        Assert.Equal((true, false, false, false), (run.Gsh.cruse_on.ActiveSelf, run.Gsh.cruse_off.ActiveSelf, run.Gsh.one.ActiveSelf, run.Gsh.two.ActiveSelf));
    }

    /// <summary>
    /// A click whose press and release both land between two frames (a touchpad tap, a quick click on a slow frame)
    /// works on every button of the driving view and on the pause's RESUME clicked right after pausing.
    /// </summary>
    [Fact]
    public void AClickShorterThanAFrame_WorksOnEveryButtonOfTheDrivingView()
    {
        // Set before the level starts, so that the touch buttons are shown whatever the input
        // device.
        using var run = EndRun.Career(prefs: p => p.SetInt(Game.Settings.PlayerSettings.TouchControlsKey, (int)Game.Settings.TouchControlsMode.Always));
        run.Driving();
        var gsh = run.Gsh;
        var camera = run.Host.Engine.FindObjectOfType<PilotCamera>()!;
        var body = gsh.Player.GetComponent<Rigidbody>()!;
        // Puts the pointer on the middle of the button and clicks with no frame between press and
        // release, then steps so the game can react.
        void Click(string name)
        {
            var button = run.Host.FindActive<Button>(name);
            // An earlier click may have shown or hidden buttons, so the layout is brought up to
            // date before the rectangle is read.
            run.Host.Engine.Ui.Layout();
            run.Host.Input.Pointer = run.Host.Engine.Ui.ScreenRectOf(button)!.Value.Center;
            run.Host.Input.Click();
            run.Step(2);
        }

        Click("cruse_on");
        Assert.True(Gameplay_Script_Handler.crusie_check);
        Click("cruse_off");
        Assert.False(Gameplay_Script_Handler.crusie_check);

        var mode = camera.Mode;
        Click("CameraButton");
        Assert.NotEqual(mode, camera.Mode);

        body.Teleport(body.Position + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        run.Step();
        Click("ResetButton");
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Rotation).Y > 0.99f, "the car was not reset");

        Assert.True(gsh.tiltButton.ActiveSelf);
        Click("tiltButton");
        Assert.True(gsh.steeringButton.ActiveSelf && !gsh.tiltButton.ActiveSelf);

        // RESUME clicked on the very next frame the pause dialog shows, before the game has frozen.
        Click("PauseButton");
        Assert.True(gsh.pause_dailoug.ActiveSelf);
        Click("ResumeButton");
        Assert.False(gsh.pause_dailoug.ActiveSelf);
        // And once it has frozen.
        Click("PauseButton");
        // Runs past the half-second delay, so this RESUME meets a frozen game.
        run.Run(1);
        Assert.True(run.IsFrozen);
        Click("ResumeButton");
        Assert.False(gsh.pause_dailoug.ActiveSelf);
        Assert.Equal(1f, run.Time.TimeScale);
    }

    [Fact]
    public void Nitro_HidesItsButton_ShowsTheBlur_AndDrainsTheGauge_WhileItBurns()
    {
        using var run = EndRun.Career();
        run.Driving();
        // Three seconds of throttle get the car moving before nitro is added.
        run.Host.Input.Hold(Key.W);
        run.Run(3);
        run.Host.Input.Hold(Key.LeftShift);
        run.Run(0.5);
        Assert.True(run.Gsh.isNosActive);
        Assert.False(run.Gsh.slowMoButton.ActiveSelf);
        Assert.True(run.Gsh.blurImage.ActiveSelf);
        Assert.InRange(run.Gsh.nosfilling.FillAmount, 0f, 0.99f);
        // The store runs to 100 and the gauge to 1, so a store of 40 fills it to 0.4; the two must
        // agree to three decimals.
        Assert.Equal(run.PlayerCar.NitroStore / 100f, run.Gsh.nosfilling.FillAmount, 3);

        run.Host.Input.ReleaseAll();
        // With the keys up and almost nothing in the store, 0.2 s is enough for the burn to be
        // over and the button to return.
        run.PlayerCar.NitroStore = 4f;
        run.Run(0.2);
        Assert.False(run.Gsh.isNosActive);
        Assert.True(run.Gsh.slowMoButton.ActiveSelf);
        Assert.False(run.Gsh.blurImage.ActiveSelf);
    }

    [Fact]
    public void PauseSettings_HoldTheVolumesAndTheGraphicsPreset_WhichApplyAtOnce()
    {
        using var run = EndRun.Career();
        run.Driving();
        run.Gsh.pause_game_play();
        // Freezes the game first, so the settings below are shown to apply while time stands
        // still.
        run.Run(1);
        run.Host.Press("PauseSettingsButton");
        run.Step(2);
        foreach (var name in new[] { "OverallVolume", "MusicVolume", RivalRoads.Game.Menus.SettingsPanels.EffectsSliderName, "QualityPreset0" })
            Assert.True(run.Host.IsActive(name), name);

        run.Host.Press("QualityPreset2");
        run.Step(2);
        // The stored level is not the button's number: QualityPreset2 stores 4 and QualityPreset0
        // stores 2.
        Assert.Equal(4, run.Prefs.GetInt("Quality", 0));
        Assert.Equal(4, run.Host.Engine.Render.QualityLevel);
        Assert.Equal(1, run.Host.Engine.Render.AntiAliasing);
        run.Host.Press("QualityPreset0");
        run.Step(2);
        Assert.Equal(2, run.Prefs.GetInt("Quality", 0));
        Assert.Equal(0, run.Host.Engine.Render.AntiAliasing);
    }
}
