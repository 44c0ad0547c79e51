using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Vehicles;

/// <summary>
/// Steering with keys: a held key eases the wheels over in game time, whatever the frame rate, and at speed a full
/// press asks for no more than the tyres hold, so a keyboard player can take a fast bend without spinning.
/// </summary>
public class KeySteeringTests
{
    private static readonly VehicleCatalog Catalogue = VehicleCatalog.Load(GameContent.Root, new Log(null));

    /// <summary>The tightest bend of the first level: 50° over 220 m.</summary>
    private const float FirstLevelBendRadius = 220f / (50f * MathF.PI / 180f);

    private static (VehicleWorld World, PilotMobileButtons Buttons) Controls(double fps, PilotVehicleDescription? car = null)
    {
        var w = VehicleWorld.Create(car);
        w.Host.FrameSeconds = 1.0 / fps;
        var buttons = PilotMobileButtons.Create(w.Engine, w.Car);
        w.Car.CanControl = true;
        w.Host.Step();
        return (w, buttons);
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of game time have passed since <paramref name="from"/>.</summary>
    private static void RunTo(VehicleWorld w, double from, double seconds)
    {
        while (w.Host.Time.FixedTotal - from < seconds - 1e-6) w.Host.Step();
    }

    private static float Heading(VehicleWorld w) => MathF.Atan2(w.Car.Transform.Forward.X, w.Car.Transform.Forward.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(30, 0)]
    [InlineData(60, 0)]
    [InlineData(144, 0)]
    [InlineData(30, 160)]
    [InlineData(60, 160)]
    [InlineData(144, 160)]
    public void AHeldKey_EasesTheWheelsOver_InTheSameGameTime_AtAnyFrameRate(int fps, int kmh)
    {
        var (w, _) = Controls(fps);
        using var world = w;
        var input = w.Host.Input;
        if (kmh > 0)
        {
            input.Hold(Key.W);
            Assert.True(w.RunUntil(() => w.Car.SpeedKmh >= kmh, 40));
        }
        else w.Car.Body!.Velocity = Vector3.Zero;

        input.Hold(Key.D);
        var start = w.Host.Time.FixedTotal;
        // One frame passes before the controls hand the key to the car: up to a 30th of a second at 30 fps.
        var lag = 1.0 / fps + 0.02;
        RunTo(w, start, 0.16);
        Assert.InRange(w.Car.SteerCommand, (0.16f - (float)lag) / 0.3f, 0.16f / 0.3f + 0.01f);
        RunTo(w, start, 0.3 + lag);
        Assert.Equal(1f, w.Car.SteerCommand);
        Assert.Equal(w.Car.KeySteerLock, w.Car.SteerAngle, 0.3f);
        Assert.True(w.Car.SteerAngle <= w.Car.SteerLock + 0.01f);

        // The other key goes through the centre at once, then eases out the other way.
        input.Release(Key.D);
        input.Hold(Key.A);
        var turn = w.Host.Time.FixedTotal;
        RunTo(w, turn, lag);
        Assert.InRange(w.Car.SteerCommand, -0.2f, 0f);
        input.Release(Key.A);
        RunTo(w, w.Host.Time.FixedTotal, 0.15 + lag);
        Assert.Equal(0f, w.Car.SteerCommand);
    }

    [Fact]
    public void AHeldKey_TurnsTheCarAsFar_AtAnyFrameRate()
    {
        var turned = new List<float>();
        foreach (var fps in new[] { 30, 60, 144 })
        {
            var (w, _) = Controls(fps);
            using var world = w;
            w.Host.Input.Hold(Key.W);
            Assert.True(w.RunUntil(() => w.Car.SpeedKmh >= 140, 40));
            var from = Heading(w);
            w.Host.Input.Hold(Key.D);
            RunTo(w, w.Host.Time.FixedTotal, 1.0);
            turned.Add(Heading(w) - from);
        }
        Assert.True(turned.Max() - turned.Min() < 0.15f * turned.Average(), $"turned {string.Join(", ", turned.Select(t => $"{t:0.00}°"))} at 30, 60 and 144 fps");
    }

    public static TheoryData<int> Cars() => [.. Enumerable.Range(0, VehicleCatalog.PlayerVehicleCount)];

    [Theory]
    [MemberData(nameof(Cars))]
    public void AFullKeyPressAt160_HoldsTheFirstLevelsBend_WithoutSpinning(int vehicle)
    {
        var (w, _) = Controls(60, Catalogue.Vehicles[vehicle].Description);
        using var world = w;
        var input = w.Host.Input;
        input.Hold(Key.W);
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh >= 160, 40));

        input.Hold(Key.D);
        var from = w.Host.Time.FixedTotal;
        var worstSlip = 0f;
        var tightest = float.MaxValue;
        while (w.Host.Time.FixedTotal - from < 3.0)
        {
            // The throttle holds about 160 km/h, as a player in the bend would.
            if (w.Car.SpeedKmh > 162) input.Release(Key.W); else input.Hold(Key.W);
            w.Host.Step();
            var velocity = w.Car.Body!.Velocity with { Y = 0f };
            var forward = w.Car.Transform.Forward with { Y = 0f };
            var slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(velocity), Vector3.Normalize(forward)), -1f, 1f)) * 180f / MathF.PI;
            worstSlip = MathF.Max(worstSlip, slip);
            if (w.Host.Time.FixedTotal - from > 1.0)
                tightest = MathF.Min(tightest, velocity.Length() / MathF.Max(1e-3f, MathF.Abs(w.Car.Body.AngularVelocity.Y)));
        }

        Assert.True(worstSlip < 6f, $"the car slid {worstSlip:0.0}° off its heading");
        Assert.True(tightest < FirstLevelBendRadius, $"the tightest circle was {tightest:0} m; the bend's is {FirstLevelBendRadius:0} m");
        Assert.True(w.Car.SpeedKmh > 120f, $"down to {w.Car.SpeedKmh:0} km/h");
        Assert.Equal(4, w.Car.WheelsOnGround);
    }

    [Fact]
    public void TheStick_KeepsTheFullLock_AtSpeed()
    {
        var (w, _) = Controls(60);
        using var world = w;
        var pad = w.Host.Input;
        pad.Hold(Key.W);
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh >= 160, 40));
        pad.Release(Key.W);
        pad.SetAxis(GamepadAxis.LeftX, 1f);
        w.Host.Step(3);
        Assert.False(w.Car.SteerIsDigital);
        Assert.Equal(1f, w.Car.SteerCommand);
        Assert.True(w.Car.KeySteerLock < w.Car.SteerLock * 0.5f, $"key lock {w.Car.KeySteerLock:0.0}°, full lock {w.Car.SteerLock:0.0}°");
    }
}
