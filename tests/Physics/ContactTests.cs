/*
 * Checks that physics reports a touch between two bodies once, to both sides, with the right
 * partner, normal and impact speed. Each test builds a scene through PhysicsScene.Boot, steps it,
 * then reads the Contacts lists that the PhysicsProbe components filled. Those lists only grow, so
 * an expected count covers the whole run so far, not just the latest StepSeconds.
 */
using System.Numerics;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // wound the other way: still solid from above
    public void ABoxOnAManyTriangleGround_BeginsOnce_WhileItFallsRestsAndSlides_AndAgainAfterLeavingIt(bool facingUp)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Ground(cells: 20, facingUp);
            // Straddling a grid corner, so it lands on several triangles at once.
            e.Box("Crate", new Vector3(0.1f, 2f, -0.2f), mass: 10);
        });
        var crate = host.Object("Crate");
        var ground = host.Object("Ground");

        host.StepSeconds(2);
        // 20 × 20 cells of two triangles each make 800.
        Assert.Equal(800, ground.GetComponent<MeshCollider>()!.TriangleCount);
        var landing = Assert.Single(crate.Probe().Contacts);
        Assert.Equal(ground, landing.Other);
        Assert.Same(ground.Shape(), landing.OtherCollider);
        Assert.Same(crate.Shape(), landing.ThisCollider);
        // The normal points from the other body towards the one being told: up for the crate lying
        // on the ground.
        Assert.True(landing.Normal.Y > 0.9f, $"normal {landing.Normal}");
        Assert.InRange(landing.RelativeSpeed, 4.8f, 6f); // fell 1.5 m: about 5.4 m/s
        Assert.Equal(crate, Assert.Single(ground.Probe().Contacts).Other);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // Sliding across many triangles is still the same touch.
        crate.Body().Velocity = new Vector3(4f, 0f, 0f);
        // One second at 4 m/s at most keeps the crate well inside the ground's edge at x = 10, so
        // it can't drop off and land anew.
        host.StepSeconds(1);
        Assert.True(crate.Transform.Position.X > 1f);
        Assert.Single(crate.Probe().Contacts);

        // This puts the crate's underside 1 m above the ground, which ends the touch; the new
        // landing brings each list to 1 + 1 = 2.
        crate.Body().Teleport(new Vector3(0.1f, 1.5f, -0.2f), Quaternion.Identity);
        host.StepSeconds(2);
        Assert.Equal(2, crate.Probe().Contacts.Count);
        Assert.Equal(2, ground.Probe().Contacts.Count);
    }

    [Fact]
    public void ABoxHittingAnotherBox_GivesEachBodyOneBegin_NamingTheOtherAndTheImpactSpeed()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            // The moving car's shape sits on a child object, as a vehicle's hull does.
            var car = e.CreateObject("Car");
            car.Transform.Position = new Vector3(-3f, 0f, 0f);
            car.AddComponent<PhysicsProbe>();
            var rb = car.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(6f, 0f, 0f);
            // Without a mass, Box adds a collider and a probe but no Rigidbody, so the shape
            // belongs to the car's body. LocalPosition replaces the world position that Box has
            // just set.
            e.Box("Hull", Vector3.Zero, parent: car).Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            e.Box("Crate", Vector3.Zero, mass: 1).Body().UseGravity = false;
        });
        host.StepSeconds(2);

        var car = host.Object("Car");
        var hull = host.Object("Hull");
        var crate = host.Object("Crate");
        Assert.Same(car.Body(), hull.Shape().AttachedRigidbody);

        var seenByCar = Assert.Single(car.Probe().Contacts);
        Assert.Equal(crate, seenByCar.Other);
        Assert.Same(crate.Shape(), seenByCar.OtherCollider);
        Assert.Same(hull.Shape(), seenByCar.ThisCollider);
        Assert.True(seenByCar.Normal.X < -0.9f, $"car is pushed back, normal {seenByCar.Normal}");
        Assert.InRange(seenByCar.RelativeSpeed, 5.5f, 6.5f);
        // The same contact reaches both the body's object and the child that carries the shape.
        Assert.Equal(seenByCar, Assert.Single(hull.Probe().Contacts));

        var seenByCrate = Assert.Single(crate.Probe().Contacts);
        Assert.Equal(car, seenByCrate.Other);
        Assert.Same(hull.Shape(), seenByCrate.OtherCollider);
        Assert.True(seenByCrate.Normal.X > 0.9f, $"crate is pushed on, normal {seenByCrate.Normal}");
        Assert.Equal(seenByCar.RelativeSpeed, seenByCrate.RelativeSpeed);
        Assert.True(crate.Body().Velocity.X > 1f, "the hit moved the crate");
    }
}
