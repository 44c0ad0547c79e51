/*
 * Drives a car at full throttle into a wall, once with damage on and once with it off, and
 * compares the body mesh's vertices and version before and after. VehicleWorld supplies the strip
 * and the car, and its extra callback adds the wall while the scene is built.
 */
using System.Numerics;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Vehicles;

public class DamageTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHardHitOnAWall_DentsTheBodyNearTheHit_OnlyWithDamageOn(bool damage)
    {
        using var w = VehicleWorld.Create(extra: e =>
        {
            var wall = e.CreateObject("Wall");
            // The car starts 150 m from the strip's end, so the wall's centre is 80 m ahead and
            // its near face 79 m.
            wall.Transform.Position = new Vector3(0f, 1f, -VehicleWorld.StripLength / 2 + 230f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 2f);
        });
        var mesh = w.Car.BodyRenderer!.Mesh!;
        // A copy keeps the old positions even if a dent is written into the mesh's own array.
        var before = (Vector3[])mesh.Vertices.Clone();
        var version = mesh.Version;
        w.Car.DamageEnabled = damage;
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        Assert.True(w.RunUntil(() => w.Car.SpeedKmh > 60f, 20));
        w.Car.Throttle = 0f;
        w.Run(4);

        var moved = before.Select((v, i) => Vector3.Distance(v, mesh.Vertices[i])).ToArray();
        if (!damage)
        {
            Assert.All(moved, d => Assert.Equal(0f, d));
            Assert.Equal(version, mesh.Version);
            return;
        }
        Assert.True(w.Car.Dents >= 1);
        Assert.True(mesh.Version > version);
        Assert.True(moved.Max() > 0.05f);
        Assert.True(moved.Max() <= w.Car.MaxDeformation + 1e-4f);
        // The dent is at the nose that hit the wall; the tail is untouched.
        for (var i = 0; i < before.Length; i++)
            if (before[i].Z < -w.Car.Length * 0.25f) Assert.Equal(0f, moved[i]);
    }
}
