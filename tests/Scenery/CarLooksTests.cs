using System.Numerics;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using RivalRoads.Tests.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Scenery;

public sealed class CarLooksTests
{
    private static readonly VehicleColours Paint = new(new Color(0.8f, 0.2f, 0.1f), new Color(0.1f, 0.1f, 0.1f), Color.White);

    private static (VehicleWorld World, CarLooks Looks) DressedCar()
    {
        var w = VehicleWorld.Create();
        var looks = CarLooks.Attach(w.Car, VehicleBodies.Build(VehicleLook.Sedan, w.Car.Length, w.Car.Width, Paint));
        w.Run(0.1);
        return (w, looks);
    }

    [Fact]
    public void BrakeAndReversingLamps_FollowThePedals()
    {
        var (w, looks) = DressedCar();
        using var _ = w;
        w.Car.CanControl = true;

        // Waiting with no pedal: both dark.
        w.Run(0.2);
        Assert.False(looks.BrakeLamps!.Enabled);
        Assert.False(looks.ReversingLamps!.Enabled);

        // Driving forwards on the throttle: still dark.
        w.Car.Throttle = 1f;
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh > 40f, 20));
        w.Run(0.05);
        Assert.False(looks.BrakeLamps.Enabled);

        // Braking: lit, and they go out the moment the pedal is lifted.
        w.Car.Throttle = 0f;
        w.Car.Brake = 1f;
        w.Run(0.3);
        Assert.True(looks.BrakeLamps.Enabled);
        Assert.False(looks.ReversingLamps.Enabled);
        w.Car.Brake = 0f;
        w.Run(0.05);
        Assert.False(looks.BrakeLamps.Enabled);

        // Held on the brake once stopped, the car backs up: reversing lamps, no brake lamps.
        w.Car.Brake = 1f;
        Assert.True(w.RunUntil(() => w.Car.ForwardSpeed < -2f, 20));
        w.Run(0.05);
        Assert.True(looks.ReversingLamps.Enabled);
        Assert.False(looks.BrakeLamps.Enabled);

        // A car nobody controls shows neither, whatever its inputs.
        w.Car.CanControl = false;
        w.Run(0.05);
        Assert.False(looks.BrakeLamps.Enabled);
        Assert.False(looks.ReversingLamps.Enabled);
    }

    [Fact]
    public void Wheels_TurnWithTheCarsSpeed_AndTheFrontOnesSteer()
    {
        var (w, _) = DressedCar();
        using var __ = w;
        w.Car.CanControl = true;
        var rest = w.Car.WheelSpinDegrees(2);
        w.Run(0.5);
        Assert.Equal(rest, w.Car.WheelSpinDegrees(2), 0.5f);

        // At a steady speed v a wheel of radius r turns v / r radians a second.
        w.Car.Throttle = 1f;
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh > 50f, 20));
        w.Car.Throttle = 0.35f;
        var turned = 0f;
        var last = w.Car.WheelSpinDegrees(2);
        var travelled = 0f;
        var from = w.Position;
        for (var i = 0; i < 30; i++)
        {
            w.Host.Step();
            var now = w.Car.WheelSpinDegrees(2);
            turned += ((now - last) % 360f + 540f) % 360f - 180f;
            last = now;
        }
        travelled = Vector3.Distance(from, w.Position);
        var expected = travelled / w.Car.WheelRadius * Rotations.Rad2Deg;
        Assert.InRange(turned, expected * 0.85f, expected * 1.15f);

        w.Car.Steer = 1f;
        w.Run(0.3);
        var front = w.Car.SceneObject.GetChild(PilotVehicleFactory.WheelsChild).GetChild(0).Transform.LocalRotation;
        var rear = w.Car.SceneObject.GetChild(PilotVehicleFactory.WheelsChild).GetChild(2).Transform.LocalRotation;
        // The axle (X) turns about the vertical with the steering and only spins about itself at the back.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, front).Z) > 0.05f, "the front wheel did not steer");
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, rear).Z) < 1e-3f, "a rear wheel steered");
    }

    [Fact]
    public void TheBody_LeansOutOfATurn_AndDivesUnderBraking()
    {
        var (w, looks) = DressedCar();
        using var _ = w;
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh > 60f, 20));
        w.Car.Throttle = 0f;
        w.Car.Brake = 1f;
        w.Run(0.4);
        Assert.True(looks.Lean.Y > 0.5f, $"pitch under braking {looks.Lean.Y:0.00}°");

        w.Car.Brake = 0f;
        w.Car.Throttle = 0.6f;
        w.Car.Steer = -1f;
        w.Run(1.5);
        // Turning left, the body rolls onto its right side (negative roll lowers the right).
        Assert.True(looks.Lean.X < -0.3f, $"roll in a left turn {looks.Lean.X:0.00}°");
        Assert.InRange(MathF.Abs(looks.Lean.X), 0f, 4f);
    }

    public static TheoryData<int> Presets() => new(0, 1, 2, 3, 4, 5);

    [Theory]
    [MemberData(nameof(Presets))]
    public void EveryTouch_IsSwitchedByThePreset(int preset)
    {
        var (w, looks) = DressedCar();
        using var _ = w;
        var render = w.Engine.Render;
        render.QualityLevel = preset;
        render.LampGlow = true;
        render.WheelSprayColor = new Color(1f, 1f, 1f, 1f);
        var touches = LookQuality.For(preset);
        w.Run(0.1);

        // Shadows under cars are on every preset; the glow, skid marks and spray follow the preset's table.
        Assert.True(touches.BlobShadows);
        Assert.True(looks.Shadow!.Enabled);
        Assert.Equal(touches.HeadlightGlow, looks.HeadlightGlow!.Enabled);

        // A hard slide: marks and puffs only where the preset has them, never more than it allows.
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        w.RunUntil(() => w.Car.SpeedKmh > 70f, 20);
        w.Car.Body!.Velocity += w.Car.Transform.Right * 12f;
        w.Run(0.6);
        var marks = w.Engine.FindObjectsOfType<TyreMarks>().SingleOrDefault();
        Assert.Equal(touches.SkidMarks, marks?.MarksShown > 0);
        Assert.True((marks?.MarksShown ?? 0) <= touches.SkidMarkCount);
        Assert.True((marks?.PuffsShown ?? 0) <= touches.SprayPuffs);
        if (touches.WheelSpray && touches.SprayPuffs > 0) Assert.True(marks!.PuffsShown > 0);

        // Presets only ever add touches as they climb.
        if (preset > 0)
        {
            var lower = LookQuality.For(preset - 1);
            Assert.True(Flags(lower).Zip(Flags(touches)).All(p => !p.First || p.Second), $"preset {preset} drops a touch preset {preset - 1} has");
        }
    }

    private static bool[] Flags(LookQuality q) =>
        [q.BlobShadows, q.BodyMotion, q.Clouds, q.SunDisc, q.MovingWater, q.SkidMarks, q.WheelSpray, q.HeadlightGlow];
}
