/*
 * Checks that control bindings survive being saved, that bad stored values fall back to defaults,
 * and that a change on the controls screen takes effect at once. The first two tests work on a
 * preference file in a temporary directory of their own, which they delete even on failure. The
 * last one drives a whole career run through simulated input, and its steps depend on each other:
 * pause, rebind, clear, resume, then drive.
 */
using RivalRoads.Game.Menus;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using RivalRoads.Tests.LevelEnd;
using Xunit;

namespace RivalRoads.Tests.Settings;

public class ControlBindingsTests
{
    /// <summary>
    /// Stands in for a restart. The pending changes must be written first, because the second
    /// Preferences object knows only what is in the file.
    /// </summary>
    private static PilotBindings Reloaded(Preferences prefs, string directory, Log log)
    {
        prefs.FlushIfDirty();
        return ControlBindings.Load(new Preferences(Path.Combine(directory, Preferences.FileName), log), log);
    }

    [Fact]
    public void ARebinding_AndTheSwapItCaused_RoundTripThroughThePreferenceFile()
    {
        // A new Guid in the name keeps runs and tests from reading each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "rival-roads-bindings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new Log(null);
            var prefs = new Preferences(Path.Combine(dir, Preferences.FileName), log);
            var bindings = ControlBindings.Load(prefs, log);

            // Bind returns the action that lost the key or control, or null when nobody held it. E
            // was free, so nothing is swapped.
            Assert.Null(bindings.Bind(PilotAction.Nitro, 1, Key.E));
            // A is steer-left's: the two swap, so steer left takes the key throttle gave up.
            Assert.Equal(PilotAction.SteerLeft, bindings.Bind(PilotAction.Throttle, 0, Key.A));
            // The same swap on the pad: brake gives up LeftTrigger and handbrake receives it.
            Assert.Equal(PilotAction.Handbrake, bindings.Bind(PilotAction.Brake, PadControl.B));
            ControlBindings.Save(bindings, prefs);

            var back = Reloaded(prefs, dir, log);
            Assert.Equal((Key.A, Key.Up), (back.KeyOf(PilotAction.Throttle, 0), back.KeyOf(PilotAction.Throttle, 1)));
            Assert.Equal((Key.W, Key.Left), (back.KeyOf(PilotAction.SteerLeft, 0), back.KeyOf(PilotAction.SteerLeft, 1)));
            Assert.Equal(Key.E, back.KeyOf(PilotAction.Nitro, 1));
            Assert.Equal((PadControl.B, PadControl.LeftTrigger), (back.PadOf(PilotAction.Brake), back.PadOf(PilotAction.Handbrake)));
            Assert.False(back.HasDuplicates());
            // A clean reload logs nothing about controls; a warning would mean that a stored value
            // had been refused.
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("controls:"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// A value holds two key names, a bar and a pad control. The first two cases cannot be read, so
    /// only Nitro falls back. The third reads well but takes W from the throttle, and a clash
    /// between actions brings back the whole default set.
    /// </summary>
    [Theory]
    [InlineData("Controls Nitro", "Shift|A", "Nitro keeps its default keys")]
    [InlineData("Controls Nitro", "LeftShift Bogus|A", "Nitro keeps its default keys")]
    [InlineData("Controls Nitro", "W None|A", "the default controls are used")] // W is the throttle's too
    public void AStoredBindingThatCannotBeUsed_IsLogged_AndTheDefaultsDrive(string key, string value, string logged)
    {
        var log = new Log(null);
        var dir = Path.Combine(Path.GetTempPath(), "rival-roads-bindings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = new Preferences(Path.Combine(dir, Preferences.FileName), log);
            // The text is written straight to the preferences, as Save would never be handed such
            // names.
            prefs.SetString(key, value);
            var bindings = ControlBindings.Load(prefs, log);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(logged));
            Assert.Equal((Key.LeftShift, PadControl.A), (bindings.KeyOf(PilotAction.Nitro, 0), bindings.PadOf(PilotAction.Nitro)));
            // In the clash case the throttle must still own W after the fallback.
            Assert.Equal(Key.W, bindings.KeyOf(PilotAction.Throttle, 0));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void RebindingOnTheControlsScreen_IsSavedAndDrivesTheCarAtOnce()
    {
        using var run = EndRun.Career();
        run.Driving();
        run.Host.Input.Tap(Key.Escape);
        // Input is handled as frames are stepped, so each tap or press needs a step before its
        // result can be read.
        run.Step(2);
        run.Host.Press("PauseControlsButton");
        run.Step();
        run.Host.Press("BindThrottleKey1");
        run.Step();
        Assert.Equal(ControlsScreenLogic.WaitingText, run.Host.Object("BindThrottleKey1").GetChild(0).GetComponent<Text>()!.Value);
        run.Host.Input.Tap(Key.I);
        run.Step(2);
        Assert.Equal("I", run.Host.Object("BindThrottleKey1").GetChild(0).GetComponent<Text>()!.Value);
        Assert.Equal("I Up|RightTrigger", run.Prefs.GetString(ControlBindings.KeyFor(PilotAction.Throttle)));

        // Backspace clears the other key; the live column lights while the new key is held.
        run.Host.Press("BindThrottleKey2");
        run.Step();
        run.Host.Input.Tap(Key.Backspace);
        run.Step(2);
        // Asks the engine's live bindings, not the stored text, so the clearing is shown to be in
        // use already.
        Assert.Equal(Key.None, ControlBindings.For(run.Host.Engine).KeyOf(PilotAction.Throttle, 1));
        run.Host.Input.Hold(Key.I);
        run.Step();
        Assert.Equal(UiTheme.Current.Good, run.Host.Object("ControlsLiveThrottle").GetComponent<Image>()!.Color);

        run.Host.Press("ControlsDoneButton");
        run.Host.Press("ResumeButton");
        run.Step(3);
        Assert.Equal(1f, run.PlayerCar.Throttle);
        run.Host.Input.Release(Key.I);
        run.Host.Input.Hold(Key.W);
        run.Step(3);
        Assert.Equal(0f, run.PlayerCar.Throttle);
    }
}
