/*
 * Checks when nitro may engage, how long it burns, when the store refills and what the car tells
 * its display meanwhile. Most tests start from Rolling(), which leaves the car above 50 km/h with
 * W held, so a press of Shift is all that is needed to engage. RecordingDisplay stands in for the
 * screen and keeps the last values it was given.
 */
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Vehicles;

public class NitroTests
{
    /// <summary>Records what the car tells the screen.</summary>
    private sealed class RecordingDisplay(Camera? camera) : IPilotNitroDisplay
    {
        public bool NosActive, ButtonVisible = true, BlurVisible;
        public int GaugeCalls;
        /// <summary>
        /// Starts at -1, so a gauge that was never filled can't pass for an empty one.
        /// </summary>
        public float Gauge = -1f;
        public Camera? FieldOfViewCamera => camera;
        public void SetNosActive(bool active) => NosActive = active;
        public void ShowNitroButton(bool visible) => ButtonVisible = visible;
        public void ShowBlur(bool visible) => BlurVisible = visible;
        public void SetGauge(float fill) { Gauge = fill; GaugeCalls++; }
    }

    /// <summary>
    /// All three limits are strict: 1.51, 15.01 and 5.01 together engage, while exactly 1.5, 15 or
    /// 5 in any one of them refuses. The last row shows that high speed and a full store don't make
    /// up for low boost.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 20f, 50f, true)]
    [InlineData(1.5f, 20f, 50f, false)]
    [InlineData(1.51f, 15.01f, 5.01f, true)]
    [InlineData(2.5f, 15f, 50f, false)]
    [InlineData(2.5f, 20f, 5f, false)]
    [InlineData(1f, 200f, 100f, false)]
    public void Nitro_EngagesOnlyAboveBoost1_5_Speed15_AndStore5(float boost, float speed, float store, bool engages) =>
        Assert.Equal(engages, PilotNitro.CanEngage(boost, speed, store));

    /// <summary>Drives a car with the on-screen controls' keyboard until it is moving, ready for a nitro press.</summary>
    private static (VehicleWorld World, PilotMobileButtons Buttons) Rolling(float kmh = 50f)
    {
        var w = VehicleWorld.Create();
        var buttons = PilotMobileButtons.Create(w.Engine, w.Car);
        w.Car.CanControl = true;
        w.Host.Input.Hold(Key.W);
        // W is still down on return; a test that needs the pedal up must release it.
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh > kmh, 20));
        return (w, buttons);
    }

    [Fact]
    public void OnePress_AtStore50AndConsumption10_BurnsAbout4_5s_ThenRegeneratesOnlyAfter15s()
    {
        var (w, _) = Rolling();
        using var world = w;
        w.Car.NitroStore = 50f;
        w.Car.NitroConsumption = 10f;
        // With the pedal up, full throttle during the burn can only come from the nitro.
        w.Host.Input.Release(Key.W);
        w.Host.Input.Tap(Key.LeftShift);
        Assert.True(w.RunUntil(() => w.Car.IsNitroEngaged, 0.2));
        var start = w.Host.Time.ScaledTotal;
        var fullThrottle = true;
        Assert.True(w.RunUntil(() =>
        {
            // Sampled at every check while nitro burns; the check that finds it ended is let
            // through, as the throttle may have dropped by then.
            fullThrottle &= !w.Car.IsNitroEngaged || w.Car.Throttle == 1f;
            return !w.Car.IsNitroEngaged;
        }, 8));
        var burnt = w.Host.Time.ScaledTotal - start;
        // From 50 down to the limit of 5 at 10 a second takes 4.5 s. The last step may overshoot a
        // little, hence a store of 4.7 to 5 below.
        Assert.InRange(burnt, 4.4, 4.6);
        Assert.True(fullThrottle, "while nitro burns the controls hold full throttle");
        Assert.InRange(w.Car.NitroStore, 4.7f, 5f);

        var left = w.Car.NitroStore;
        // 14.5 s is still inside the 15 s wait, so the store must not move at all. Two seconds
        // more leave about 1.5 s of refilling.
        w.Run(14.5);
        Assert.Equal(left, w.Car.NitroStore);
        w.Run(2);
        Assert.True(w.Car.NitroStore > left + 5f, $"store {w.Car.NitroStore} did not refill");
    }

    [Fact]
    public void Burning_ShowsBlurAndEffect_HidesTheButton_WidensTheView_AndReleasePlaysOneSound()
    {
        var (w, _) = Rolling();
        using var world = w;
        var rig = PilotCamera.CreateRig(w.Engine);
        rig.Target = w.Car.Transform;
        var display = new RecordingDisplay(rig.RenderCamera);
        w.Car.NitroDisplay = display;
        w.Car.NitroClip = new AudioClip("hiss", new float[4410]);
        w.Car.NitroReleaseClips = [new AudioClip("pop 1", new float[441]), new AudioClip("pop 2", new float[441])];
        // (30 - 5) / 20 gives a burn of about 1.25 s, so the checks after 0.5 s fall in the middle
        // of it.
        w.Car.NitroStore = 30f;
        w.Car.NitroConsumption = 20f;
        var baseView = rig.RenderCamera!.FieldOfView;

        w.Host.Input.Tap(Key.LeftShift);
        w.Run(0.5);
        Assert.True(w.Car.IsNitroEngaged);
        Assert.True(display.NosActive && display.BlurVisible && !display.ButtonVisible);
        Assert.True(w.Car.NitroEffect!.ActiveSelf);
        Assert.Equal(PilotVehicleFactory.NitroEffectChild, w.Car.NitroEffect.Transform.GetSiblingIndex());
        Assert.True(rig.RenderCamera.FieldOfView > baseView + 3f);
        Assert.Equal(w.Car.NitroStore / 100f, display.Gauge, 3);

        Assert.True(w.RunUntil(() => !w.Car.IsNitroEngaged, 3));
        // One more frame lets the end of the burn reach the sound, the display and the effect
        // before they are read.
        w.Host.Step();
        var nitroSource = w.Car.NitroAudio!;
        Assert.Equal(1, nitroSource.OneShotsPlayed);
        Assert.False(nitroSource.IsPlaying);
        Assert.True(!display.NosActive && !display.BlurVisible && display.ButtonVisible);
        Assert.False(w.Car.NitroEffect.ActiveSelf);
        w.Run(3);
        Assert.Equal(baseView, rig.RenderCamera.FieldOfView, 0);
        Assert.Equal(0, w.Car.ActiveFieldOfViewEffects);
    }

    [Fact]
    public void AnAiCar_FillsNoGauge()
    {
        using var w = VehicleWorld.Create();
        var display = new RecordingDisplay(null);
        // The display is attached and the car is driven, so zero gauge calls come from the AI
        // flag.
        w.Car.IsAiDriven = true;
        w.Car.NitroDisplay = display;
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        w.Run(2);
        Assert.Equal(0, display.GaugeCalls);
    }

    [Fact]
    public void NitroDisabled_NeverBurns()
    {
        var (w, _) = Rolling();
        using var world = w;
        // Speed, boost and store would all allow a burn, which leaves this switch as the only
        // thing to stop it.
        w.Car.NitroEnabled = false;
        w.Host.Input.Hold(Key.LeftShift);
        w.Run(1);
        Assert.False(w.Car.IsNitroEngaged);
        Assert.Equal(100f, w.Car.NitroStore);
    }
}
