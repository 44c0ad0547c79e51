/*
 * Builds a straight test track along +Z on the given engine and sets its bodies moving. Build only
 * places objects and starting speeds, then returns nothing; the encounters happen later, as the
 * engine steps. Their order therefore rests on the positions and velocities chosen here, so
 * changing one can shift or lose another.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game;

/// <summary>
/// The scene the game hands to <see cref="CodeWarmup"/> so that its first race does not stall compiling: a few seconds
/// of a car at speed on a triangle road, through a trigger, hit by a crate, in traffic, up to a wall.
/// </summary>
public static class WarmupScene
{
    public static void Build(GameEngine e)
    {
        const int across = 10, along = 60;
        const float cell = 2f;
        var vertices = new Vector3[(across + 1) * (along + 1)];
        // With 10 cells of 2 across, x runs from -10 to 10 and z from -10 to 110. The halving is
        // integer division, so an odd count would set the road off centre.
        for (var z = 0; z <= along; z++)
            for (var x = 0; x <= across; x++)
                vertices[z * (across + 1) + x] = new Vector3((x - across / 2) * cell, 0f, z * cell - 10f);
        var indices = new List<int>();
        for (var z = 0; z < along; z++)
            for (var x = 0; x < across; x++)
            {
                var a = z * (across + 1) + x;
                // Both triangles wind the same way, so their normals agree: the first cell gives
                // 0, 11, 1 and 1, 11, 12.
                indices.AddRange([a, a + across + 1, a + 1, a + 1, a + across + 1, a + across + 2]);
            }
        e.CreateObject("Road").AddComponent<MeshCollider>().SetTriangles(vertices, [.. indices]);

        var wall = e.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 80f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        var crate = e.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.6f, 30f);
        crate.AddComponent<BoxCollider>();
        var thrown = crate.AddComponent<Rigidbody>();
        thrown.Mass = 40f;
        // Closing at 12 + 36 = 48 over 30 units, crate and car meet after roughly 0.6 s near z =
        // 22, just past the gate at 20.
        thrown.Velocity = new Vector3(0f, 0f, -12f);
        var gate = e.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0f, 1f, 20f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(10f, 2f, 1f);
        trigger.IsTrigger = true;

        var car = PilotVehicleFactory.Build(e, new PilotVehicleDescription { Tag = "Player" }, new Vector3(0f, PilotVehicleFactory.RideHeight, 0f));
        car.CanControl = true;
        car.DamageEnabled = true;
        car.SceneObject.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 36f);
        var ai = car.SceneObject.AddComponent<PilotAiDriver>();
        // The last waypoint lies beyond the wall at z = 80, so the route leads into it.
        ai.Waypoints = [new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 100f)];

        var lanes = e.CreateObject("Traffic");
        var manager = lanes.AddComponent<VelaTrafficManager>();
        // The lanes end at 105, inside the road mesh that ends at 110.
        manager.AddTwoWayRoad([new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 105f)], 3f);
        var spawner = lanes.AddComponent<VelaTrafficSpawner>();
        spawner.TotalCars = 2;
        spawner.LiveAmount = 2;
        spawner.Manager = manager;
        spawner.Player = car.Transform;
        spawner.AheadDistance = 30f;
        spawner.BehindDistance = 5f;
        spawner.SpawnSpread = 20f;
    }
}
