/*
 * Checks how keys and the pointer become the car's throttle, brake, steer and boost through the
 * on-screen controls. Each test gets a settled car with controls attached from Controls(), sets
 * state on the host's input, steps the host so that the controls read it, then asserts on the
 * car's command values. Nothing here sets CanControl, so the tests look at commands and not at
 * motion. Tests that point at a control first ask the laid-out UI where it is.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Vehicles;

public class MobileButtonsTests
{
    private static (VehicleWorld World, PilotMobileButtons Buttons) Controls()
    {
        var w = VehicleWorld.Create();
        var buttons = PilotMobileButtons.Create(w.Engine, w.Car);
        w.Host.Step();
        return (w, buttons);
    }

    /// <summary>
    /// Lays the UI out first, so the rectangle fits the controls as they are now, and throws with
    /// the control's name when it has no place on screen.
    /// </summary>
    private static Vector2 CentreOf(VehicleWorld w, Component control)
    {
        w.Engine.Ui.Layout();
        return (w.Engine.Ui.ScreenRectOf(control) ?? throw new InvalidOperationException($"{control} is not on screen")).Center;
    }

    /// <summary>
    /// Only sets the input state; the controls see it at the next step. Called again while the
    /// pointer is down, it slides the pointer without lifting it.
    /// </summary>
    private static void HoldPointer(VehicleWorld w, Vector2 at)
    {
        w.Host.Input.Pointer = at;
        w.Host.Input.PointerDown = true;
    }

    [Theory]
    [InlineData(false, false, 1f, 0f)]
    [InlineData(true, false, 2.5f, 0f)]
    [InlineData(false, true, 1f, 1f)]
    [InlineData(true, true, 2.5f, 1f)]
    public void WithoutNitro_BoostIsTheButtonTimes2_5_From1To2_5_AndThrottleIsTheButton(bool boost, bool throttle, float expectedBoost, float expectedThrottle)
    {
        var (w, _) = Controls();
        using var world = w;
        // Each key is tried alone and together with the other: Shift takes boost from 1 to 2.5 and
        // leaves throttle at 0, W does the reverse.
        if (boost) w.Host.Input.Hold(Key.LeftShift);
        if (throttle) w.Host.Input.Hold(Key.W);
        w.Host.Step();
        Assert.Equal(expectedBoost, w.Car.Boost);
        Assert.Equal(expectedThrottle, w.Car.Throttle);
    }

    [Fact]
    public void WithCruiseOn_TheControlsHoldFullThrottle_WithThePedalUp()
    {
        var (w, _) = Controls();
        using var world = w;
        // No key is held, so the full throttle can only come from this callback.
        w.Car.CruiseCheck = () => true;
        w.Host.Step();
        Assert.Equal(1f, w.Car.Throttle);
    }

    [Fact]
    public void HoldingTheOnScreenPedals_DrivesLikeTheKeyboard()
    {
        var (w, buttons) = Controls();
        using var world = w;
        HoldPointer(w, CentreOf(w, buttons.ThrottleButton!));
        w.Host.Step(2);
        Assert.Equal(1f, w.Car.Throttle);
        Assert.True(buttons.ThrottleButton!.IsHeld);

        // Sliding the thumb across to the brake, without lifting it.
        w.Host.Input.Pointer = CentreOf(w, buttons.BrakeButton!);
        // The pointer is still down, so one frame must both let go of the throttle and press the
        // brake.
        w.Host.Step();
        Assert.Equal(0f, w.Car.Throttle);
        Assert.Equal(1f, w.Car.Brake);

        w.Host.Input.PointerDown = false;
        w.Host.Step();
        Assert.Equal(0f, w.Car.Brake);
    }

    [Fact]
    public void ArrowButtonsSteer_InTheArrowsScheme()
    {
        var (w, buttons) = Controls();
        using var world = w;
        HoldPointer(w, CentreOf(w, buttons.RightButton!));
        w.Host.Step(2);
        Assert.Equal(1f, w.Car.Steer);
        // On or off, like a key: the car eases them in and keeps them within what its tyres hold.
        Assert.True(w.Car.SteerIsDigital);
        HoldPointer(w, CentreOf(w, buttons.LeftButton!));
        w.Host.Step();
        Assert.Equal(-1f, w.Car.Steer);
    }

    [Fact]
    public void Schemes_ShowTheirOwnControls_AndABadIndexIsLoggedAndIgnored()
    {
        var (w, buttons) = Controls();
        using var world = w;
        Assert.True(buttons.ArrowsGroup!.ActiveSelf);
        Assert.False(buttons.WheelGroup!.ActiveSelf);

        buttons.ChangeControlScheme(PilotMobileButtons.WheelScheme);
        Assert.False(buttons.ArrowsGroup.ActiveSelf);
        Assert.True(buttons.WheelGroup.ActiveSelf);

        // 7 is no scheme's index: the wheel scheme chosen above has to stay, and the warning has
        // to name the number.
        buttons.ChangeControlScheme(7);
        Assert.Equal(PilotMobileButtons.WheelScheme, buttons.ControlScheme);
        Assert.Contains(w.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("control scheme 7"));
    }

    [Fact]
    public void TheSteeringWheel_TurnsWithTheDrag_AndSpringsBack()
    {
        var (w, buttons) = Controls();
        using var world = w;
        buttons.ChangeControlScheme(PilotMobileButtons.WheelScheme);
        w.Host.Step();
        w.Engine.Ui.Layout();
        var rect = w.Engine.Ui.ScreenRectOf(buttons.Wheel!)!.Value;
        // Grab the top of the rim and pull it round a quarter turn clockwise, in small moves.
        HoldPointer(w, new Vector2(rect.Center.X, rect.Y + 10));
        w.Host.Step();
        var radius = rect.Center.Y - (rect.Y + 10);
        for (var a = 10; a <= 90; a += 10)
        {
            // Screen Y grows downwards, so the minus on the cosine puts 0° at the top of the rim,
            // where the grab began. At 90° the offset is (radius, 0), right of the centre, which
            // makes the drag clockwise.
            var r = a * Rotations.Deg2Rad;
            w.Host.Input.Pointer = rect.Center + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * radius;
            w.Host.Step();
        }
        Assert.Equal(90f / buttons.Wheel!.MaxAngle, w.Car.Steer, 2);
        Assert.False(w.Car.SteerIsDigital);

        w.Host.Input.PointerDown = false;
        w.Host.StepSeconds(1);
        Assert.Equal(0f, w.Car.Steer);
    }

    /// <summary>
    /// Mid-screen is straight ahead. The pointer at 0.2 of the width already gives full left, so
    /// full lock is reached before the screen's edge. The pointer is never pressed.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.2f, -1f)]
    public void Tilt_ThePointersPositionAcrossTheScreenSteers(float acrossScreen, float expected)
    {
        var (w, buttons) = Controls();
        using var world = w;
        buttons.ChangeControlScheme(PilotMobileButtons.TiltScheme);
        w.Host.Input.Pointer = new Vector2(w.Engine.Ui.ScreenWidth * acrossScreen, 60f);
        w.Host.Step();
        Assert.Equal(expected, w.Car.Steer, 2);
        Assert.False(w.Car.SteerIsDigital);
    }

    [Fact]
    public void WithTheControlsHidden_NothingReachesTheCar()
    {
        var (w, buttons) = Controls();
        using var world = w;
        buttons.Controls!.SetActive(false);
        w.Host.Input.Hold(Key.W);
        w.Host.Input.Hold(Key.D);
        w.Host.Step();
        Assert.Equal(0f, w.Car.Throttle);
        Assert.Equal(0f, w.Car.Steer);
    }

    [Fact]
    public void ChangeCamera_AndTheCKey_CycleTheChaseCamera()
    {
        var (w, buttons) = Controls();
        using var world = w;
        // The rig is made after the controls, so they have to find it when the camera is changed.
        // The method and the key advance the same cycle: the call gives FarChase, and the tap
        // moves on to Bumper.
        var rig = PilotCamera.CreateRig(w.Engine);
        buttons.ChangeCamera();
        Assert.Equal(PilotCameraMode.FarChase, rig.Mode);
        w.Host.Input.Tap(Key.C);
        w.Host.Step();
        Assert.Equal(PilotCameraMode.Bumper, rig.Mode);
    }
}
