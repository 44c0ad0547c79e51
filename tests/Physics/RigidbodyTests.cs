/*
 * Checks how a rigid body answers to being made kinematic, teleported, slowed by drag and hung
 * under a parent. Each test boots its own host from a scene builder, steps simulated time, then
 * reads velocity or pose back through the body and its transform. Expected values come from the
 * closed formulas of free fall and exponential decay, so a change to gravity or to the integration
 * shows up here.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void SwitchingAFallingBodyKinematic_StopsItDeadWhereItIs()
    {
        using var host = PhysicsScene.Boot(e => e.Box("Crate", new Vector3(0f, 50f, 0f), mass: 5));
        var crate = host.Object("Crate");
        host.StepSeconds(1);
        // One second of free fall gives about -9.8 m/s; this proves there is speed to lose before
        // the switch.
        Assert.True(crate.Body().Velocity.Y < -5f);

        crate.Body().IsKinematic = true;
        Assert.Equal(Vector3.Zero, crate.Body().Velocity);
        var held = crate.Transform.Position;
        host.StepSeconds(1);

        Assert.Equal(Vector3.Zero, crate.Body().Velocity);
        Assert.True(Vector3.Distance(held, crate.Transform.Position) < 1e-3f, $"moved to {crate.Transform.Position}");

        crate.Body().IsKinematic = false; // falls again, from rest
        host.StepSeconds(0.5);
        // Half a second from rest gives about -4.9 m/s. Had the old speed survived, it would be
        // near -14.7.
        Assert.InRange(crate.Body().Velocity.Y, -5.5f, -4.5f);
    }

    [Fact]
    public void Teleport_PutsTheBodyThereAtRest_AndItGoesOnFromThere()
    {
        using var host = PhysicsScene.Boot(e => e.Box("Car", new Vector3(0f, 50f, 0f), mass: 1200));
        var car = host.Object("Car");
        host.StepSeconds(1);
        car.Body().AngularVelocity = new Vector3(0f, 3f, 0f);

        var heading = Rotations.FromEuler(0f, 90f, 0f);
        car.Body().Teleport(new Vector3(10f, 20f, 0f), heading);
        Assert.Equal(Vector3.Zero, car.Body().Velocity);
        Assert.Equal(Vector3.Zero, car.Body().AngularVelocity);
        Assert.Equal(new Vector3(10f, 20f, 0f), car.Transform.Position);

        host.StepSeconds(0.5);
        Assert.InRange(car.Transform.Position.Y, 18.6f, 18.9f); // ½·g·0.5² = 1.23 m from rest
        Assert.Equal(10f, car.Transform.Position.X, 3);
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(heading, car.Transform.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void Drag_SlowsABodyTheSame_AtEveryStepLength(float fixedStep)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            var rb = e.Box("Puck", Vector3.Zero, mass: 1).Body();
            rb.UseGravity = false;
            rb.Drag = 1f;
            rb.Velocity = new Vector3(10f, 0f, 0f);
        });
        host.Time.FixedDeltaTime = fixedStep;
        host.StepSeconds(1);
        // 10·e^-1 is 3.68. A plain factor of 1 - drag·step would end at 3.64 or 3.66, still within
        // the tolerance.
        Assert.Equal(10f * MathF.Exp(-1f), host.Object("Puck").Body().Velocity.X, tolerance: 0.05f);
    }

    [Fact]
    public void ADynamicBodyUnderAParent_WritesItsWorldPoseIntoItsTransform()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            var rig = e.CreateObject("Rig");
            rig.Transform.Position = new Vector3(100f, 0f, 0f);
            rig.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
            // The rig's yaw leaves an offset along Y alone, so the crate starts at world (100, 10,
            // 0) and falls 4.9 m to about 5.1.
            e.Box("Crate", Vector3.Zero, mass: 1, parent: rig).Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        });
        host.StepSeconds(1);
        var crate = host.Object("Crate");
        Assert.Equal(100f, crate.Transform.Position.X, 3);
        Assert.InRange(crate.Transform.Position.Y, 4.9f, 5.2f);
        Assert.Equal(new Vector3(100f, 0f, 0f), host.Object("Rig").Transform.Position);
    }
}
