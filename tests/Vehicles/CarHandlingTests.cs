/*
 * Drives one car on a VehicleWorld strip in the headless simulation and checks its speed, braking,
 * steering, reset, collisions, tuning and sounds. Each test builds its own world, so no state
 * carries over; it sets inputs on the car, advances with Run, RunUntil or Host.Step, then reads
 * the car's state back. CanControl has to be set before throttle, brake or steering can move the
 * car, which is why the driving tests set it first. Inputs hold their value across steps until a
 * test changes them.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Vehicles;

public class CarHandlingTests
{
    /// <summary>The game's opponent tunings, from the easy opponent to the expert one.</summary>
    [Theory]
    [InlineData(150f, 3200f)]
    [InlineData(170f, 3500f)]
    [InlineData(200f, 3500f)]
    [InlineData(240f, 4000f)]
    public void FlatOut_ReachesTheTopSpeed_AndNeverExceedsIt(float topSpeed, float torque)
    {
        using var w = VehicleWorld.Create(new PilotVehicleDescription { TopSpeed = topSpeed, EngineTorque = torque });
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        // The peak is taken after each step, so a brief overshoot fails the test even if the car
        // later settles lower. With a top speed of 150 the peak must lie between 142.5 and 151.5
        // km/h.
        var fastest = 0f;
        for (var i = 0; i < 60 * 60; i++)
        {
            w.Host.Step();
            fastest = MathF.Max(fastest, w.Car.SpeedKmh);
        }
        Assert.InRange(fastest, topSpeed * 0.95f, topSpeed * 1.01f);
        Assert.True(w.Car.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void MoreTorque_PullsHarder()
    {
        // Builds a fresh world for each torque, so both runs start from rest and differ in torque
        // alone. The time is a difference of two clock readings, so time that passed before the
        // throttle opened does not count.
        float TimeTo100(float torque)
        {
            using var w = VehicleWorld.Create(new PilotVehicleDescription { TopSpeed = 200f, EngineTorque = torque });
            w.Car.CanControl = true;
            w.Car.Throttle = 1f;
            var start = w.Host.Time.ScaledTotal;
            Assert.True(w.RunUntil(() => w.Car.SpeedKmh >= 100f, 30));
            return (float)(w.Host.Time.ScaledTotal - start);
        }
        // The half-second margin makes the gain a real one; a difference of a step or two would
        // not pass.
        Assert.True(TimeTo100(4000f) < TimeTo100(3200f) - 0.5f);
    }

    [Fact]
    public void WithoutCanControl_TheCarHoldsItsBrakes_WhateverItsInputs()
    {
        // CanControl is left unset while throttle, steering and boost are all applied, so movement
        // beyond 5 cm means an input got past the brakes.
        using var w = VehicleWorld.Create();
        var start = w.Position;
        w.Car.Throttle = 1f;
        w.Car.Steer = 1f;
        w.Car.Boost = 2.5f;
        w.Run(5);
        Assert.True(Vector3.Distance(start, w.Position) < 0.05f, $"moved {Vector3.Distance(start, w.Position)} m");
        Assert.False(w.Car.IsNitroEngaged);

        // Pushed while it waits, it stops again instead of rolling away.
        w.Car.Body!.Velocity = new Vector3(0f, 0f, 8f);
        w.Run(3);
        Assert.True(w.Car.SpeedKmh < 0.5f);
    }

    [Fact]
    public void BrakingFrom100_StopsInAPlausibleDistance_Straight()
    {
        using var w = VehicleWorld.Create();
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh >= 100f, 30));
        w.Car.Throttle = 0f;
        w.Car.Brake = 1f;
        var start = w.Position;
        // RunUntil stops at the first step below 0.5 km/h. Waiting longer would spoil the
        // distance, because a brake still held at rest turns into reverse.
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh < 0.5f, 15));
        var distance = Vector3.Distance(start, w.Position);
        // 100 km/h is 27.8 m/s, so by v²/2d a stop in 30 m means about 12.9 m/s² of braking and
        // one in 50 m about 7.7 m/s².
        Assert.InRange(distance, 30f, 50f);
        Assert.True(MathF.Abs(w.Position.X) < 0.5f, "the car pulled to one side under braking");
    }

    [Fact]
    public void BrakeHeldAtRest_Reverses_UpToTheReverseSpeed()
    {
        using var w = VehicleWorld.Create();
        w.Car.CanControl = true;
        w.Car.Brake = 1f;
        w.Run(8);
        // ForwardSpeed carries the sign and proves the car is going backwards; SpeedKmh is
        // compared as a positive size, so it could not tell reverse from forward.
        Assert.True(w.Car.ForwardSpeed < -1f);
        Assert.InRange(w.Car.SpeedKmh, w.Car.ReverseTopSpeed * 0.8f, w.Car.ReverseTopSpeed * 1.02f);
    }

    [Fact]
    public void SteadyCircleAtFullLock_KeepsTheCarUpright()
    {
        using var w = VehicleWorld.Create();
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        w.Car.Steer = 1f;
        var lowest = 1f;
        var centre = w.Position;
        for (var i = 0; i < 60 * 30; i++)
        {
            w.Host.Step();
            lowest = MathF.Min(lowest, w.Car.Transform.Up.Y);
        }
        // Up.Y is the cosine of the lean, so 0.95 allows about 18 degrees. The lowest value over
        // the whole run is used, which catches a lean the car recovered from.
        Assert.True(lowest > 0.95f, $"leaned to up.y {lowest}");
        Assert.Equal(4, w.Car.WheelsOnGround);
        Assert.True(w.Car.SpeedKmh > 30f);
        // It went round, not off in a line.
        Assert.True(Vector3.Distance(centre, w.Position) < 120f);
    }

    [Fact]
    public void SteeringLock_NarrowsWithSpeed()
    {
        using var w = VehicleWorld.Create();
        // Read before the car moves, as SteerLock changes with speed and this is the value the
        // later one is measured against.
        var atRest = w.Car.SteerLock;
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh >= 150f, 40));
        Assert.True(w.Car.SteerLock < atRest * 0.5f);
    }

    [Fact]
    public void CarOnItsSide_IsResetOntoItsWheels_FacingItsHeading_AtRest()
    {
        var heading = 30f * Rotations.Deg2Rad;
        // The right-hand rotation applies first: the car rolls 90 degrees about its own Z axis,
        // then turns 30 degrees about the vertical. The roll leaves the forward axis alone, so the
        // heading survives it and can be checked after the reset.
        var onItsSide = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        using var w = VehicleWorld.Create(rotation: onItsSide, lift: 0.6f);
        w.Run(2);
        // Guards the test itself: had the car tipped back onto its wheels by now, the later checks
        // would pass without the reset doing anything.
        Assert.True(MathF.Abs(w.Car.Transform.Up.Y) < 0.3f, "the fixture should leave the car on its side");
        var where = w.Position;

        w.Car.ResetCar();
        // Checked before another step runs, so the reset itself must clear the velocity rather
        // than leave friction to do it.
        Assert.Equal(Vector3.Zero, w.Car.Body!.Velocity);
        w.Run(2);

        Assert.True(w.Car.Transform.Up.Y > 0.99f);
        Assert.Equal(4, w.Car.WheelsOnGround);
        var forward = w.Car.Transform.Forward;
        // Heading is measured from +Z towards +X, hence X before Z in Atan2. The expected 30
        // degrees is about 0.52 radians, compared to two decimals.
        Assert.Equal(heading, MathF.Atan2(forward.X, forward.Z), 2);
        // Height is left out, since putting the car back on its wheels changes it; only the ground
        // position must stay within a metre.
        Assert.True(Vector2.Distance(new(where.X, where.Z), new(w.Position.X, w.Position.Z)) < 1f);
        Assert.True(w.Car.SpeedKmh < 0.5f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.4f)]
    public void AtTopSpeedAndBeyond_ACarMeetsAThinWall_InsteadOfPassingThrough(float thickness)
    {
        var wallZ = -VehicleWorld.StripLength / 2 + 200f;
        using var w = VehicleWorld.Create(new PilotVehicleDescription { TopSpeed = 240f }, extra: e =>
        {
            var wall = e.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0.6f, wallZ);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 1.2f, thickness);
        });
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        // 80 m/s is 288 km/h, above the 240 km/h top speed. In a sixtieth of a second that covers
        // 1.33 m, more than the 0.5 m wall is thick, so comparing positions alone from one such
        // step to the next could miss it.
        w.Car.Body!.Velocity = new Vector3(0f, 0f, 80f);
        w.Run(3);
        Assert.True(w.Position.Z < wallZ, $"the car ended up at z {w.Position.Z:0.0}, past the wall at {wallZ:0.0}");
    }

    [Fact]
    public void CruiseControl_HoldsFullThrottle_AndReportsTheSpeedTimes1_5()
    {
        using var w = VehicleWorld.Create();
        var cruise = true;
        w.Car.CanControl = true;
        // The delegate reads the captured local, so changing cruise later switches the mode
        // without touching the car.
        w.Car.CruiseCheck = () => cruise;
        w.Car.Throttle = 0f;
        w.Run(6);
        // The throttle was set to 0 above, so a value of 1 shows that cruise control overwrites
        // the input.
        Assert.Equal(1f, w.Car.Throttle);
        var v = w.Car.Body!.Velocity.Length();
        Assert.True(v > 15f);
        // With cruise on, Speed is metres per second times 1.5, so 20 m/s reads 30; with it off
        // the factor is 3.6 and the same motion reads 72.
        Assert.Equal(v * 1.5f, w.Car.Speed, 1);

        cruise = false;
        w.Host.Step();
        Assert.Equal(w.Car.Body.Velocity.Length() * 3.6f, w.Car.Speed, 1);
    }

    [Fact]
    public void AFailingCruiseCheck_IsLogged_AndCountsAsOff()
    {
        using var w = VehicleWorld.Create();
        // The car has to catch this exception itself, or it would escape through Run and fail the
        // test before the log is examined.
        w.Car.CruiseCheck = () => throw new InvalidOperationException("no level");
        w.Run(0.5);
        Assert.False(w.Car.CruiseOn);
        Assert.Contains(w.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cruise check failed"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-20f)]
    [InlineData(0f)]
    public void BadTuning_IsLogged_AndTheOldValueStays(float value)
    {
        // 180 and 3500 are the values the car starts with, so finding them afterwards shows the
        // assignments were refused. NaN needs its own case because a plain "value <= 0" check is
        // false for it.
        using var w = VehicleWorld.Create(settle: false);
        w.Car.TopSpeed = value;
        w.Car.EngineTorque = value;
        Assert.Equal(180f, w.Car.TopSpeed);
        Assert.Equal(3500f, w.Car.EngineTorque);
        Assert.Contains(w.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("TopSpeed"));
    }

    [Fact]
    public void EnginePitch_RisesWithSpeed()
    {
        using var w = VehicleWorld.Create();
        w.Car.EngineClip = new AudioClip("engine", new float[4410]);
        w.Car.CanControl = true;
        w.Host.Step();
        // Taken after one step at a standstill, as the baseline for the pitch near top speed.
        var idle = w.Car.EngineSource!.Pitch;
        Assert.True(w.Car.EngineSource.IsPlaying);
        w.Car.Throttle = 1f;
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh > 170f, 40));
        Assert.True(w.Car.EngineSource.Pitch > idle + 0.5f);
    }

    [Fact]
    public void TheTyres_SquealInASlideOnTheRoad_AndOffItTheGroundIsHeardInstead()
    {
        using var w = VehicleWorld.Create();
        var offRoad = false;
        w.Car.TyreClip = new AudioClip("squeal", new float[4410]);
        w.Car.OffRoadClip = new AudioClip("snow", new float[4410]);
        // Ignores the position it is given and returns the flag, so the surface can change under a
        // sliding car without steering it anywhere.
        w.Car.OffRoadAt = _ => offRoad;
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh > 70f, 20));
        Assert.True(w.Car.TyreSource!.Volume < 0.1f, $"squeal {w.Car.TyreSource.Volume} driving straight");

        // Handbrake and full lock at over 70 km/h start the slide. The inputs stay as they are for
        // the off-road half, so only the surface differs between the two sets of volumes.
        w.Car.Throttle = 0f;
        w.Car.Handbrake = 1f;
        w.Car.Steer = 1f;
        w.Run(0.5);
        Assert.True(w.Car.TyreSource.Volume > 0.3f, $"squeal {w.Car.TyreSource.Volume} in a handbrake slide");
        Assert.True(w.Car.GroundSource!.Volume < 0.05f);

        offRoad = true;
        w.Run(0.5);
        Assert.True(w.Car.TyreSource.Volume < 0.1f, $"squeal {w.Car.TyreSource.Volume} off the road");
        Assert.True(w.Car.GroundSource.Volume > 0.3f && w.Car.GroundSource.IsPlaying, $"ground {w.Car.GroundSource.Volume} off the road");
    }

    [Fact]
    public void AnUpshift_DropsTheEngineNote_AndLiftsTheThrottleForAMoment()
    {
        using var w = VehicleWorld.Create();
        w.Car.EngineClip = new AudioClip("load", new float[4410]);
        w.Car.EngineCoastClip = new AudioClip("coast", new float[4410]);
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        // No step has run since the clip was set, so its source must exist as soon as the property
        // is assigned. Single also fails if two sources share the clip.
        var coast = w.Car.SceneObject.GetComponents<AudioSource>().Single(s => s.Clip == w.Car.EngineCoastClip);
        // Waits for high revs in second gear so that the baseline pitch comes from just before the
        // change, when the engine note is high.
        Assert.True(w.RunUntil(() => w.Car.Gear == 2 && w.Car.Revs > 0.8f, 20));
        var (pitchBefore, coastBefore) = (w.Car.EngineSource!.Pitch, coast.Volume);

        Assert.True(w.RunUntil(() => w.Car.Gear == 3, 10));
        // Only three steps, because the throttle lift is brief and a longer wait could miss it.
        w.Host.Step(3);
        Assert.True(w.Car.EngineSource.Pitch < pitchBefore - 0.5f, $"pitch {pitchBefore} before the change, {w.Car.EngineSource.Pitch} after");
        // Off the throttle through the change, the coasting note takes over.
        Assert.True(coast.Volume > coastBefore, $"coast {coastBefore} before, {coast.Volume} during");
    }
}
