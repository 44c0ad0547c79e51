using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;
    // Off the ground's grid lines: a ray exactly on a shared triangle edge may slip through.
    private static readonly Vector3 Above = new(0.3f, 5f, 0.2f);

    [Fact]
    public void ARay_HitsTheGroundThroughATrigger_UnlessAskedForTriggers()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Ground();
            e.Box("Checkpoint", new Vector3(0f, 2f, 0f), trigger: true);
        });
        host.Step();

        // The direction has length 3, yet the distance below must be 5: it is measured in metres,
        // not in multiples of the direction given.
        Assert.True(host.Engine.Physics.Raycast(Above, Down * 3f, 100f, out var hit));
        Assert.Equal(host.Object("Ground"), hit.SceneObject);
        Assert.Equal("Road", hit.Collider.Tag);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(5f, hit.Distance, tolerance: 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0f, 0.2f), hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(hit.Normal.Y > 0.99f);

        Assert.True(host.Engine.Physics.Raycast(Above, Down, 100f, out var trigger, includeTriggers: true));
        Assert.Equal(host.Object("Checkpoint"), trigger.SceneObject);
        // The one-metre checkpoint centred at 2 m has its top at 2.5, halfway down from 5.
        Assert.Equal(2.5f, trigger.Distance, tolerance: 1e-3f);

        Assert.False(host.Engine.Physics.Raycast(Above, Down, 4.9f, out _), "the ground is beyond reach");
        Assert.True(host.Engine.Physics.RaycastFast(Above, Down, 100f, null, out var distance, out var normal, out var body));
        Assert.Equal(5f, distance, tolerance: 1e-3f);
        Assert.True(normal.Y > 0.99f);
        Assert.Null(body);
    }

    [Fact]
    public void ARay_HitsABody_UnlessItIsTheOneIgnored()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Ground();
            e.Box("Car", new Vector3(0f, 2f, 0f), mass: 1000).Body().UseGravity = false;
        });
        host.Step();
        var car = host.Object("Car").Body();

        // The ray passes 0.3 and 0.2 m from the car's axis, within its half-width of 0.5, so the
        // car is struck before the ground.
        Assert.True(host.Engine.Physics.Raycast(Above, Down, 100f, out var hit));
        Assert.Same(car, hit.Rigidbody);
        // The same ray cast from the car's own body leaves that body out and goes on to the
        // ground.
        Assert.True(car.RayCastFromHere(Above, Down, 100f, out var past));
        Assert.Equal(host.Object("Ground"), past.SceneObject);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)] // moving bodies are then gathered apart from the tree
    public void RaysCastTogether_FindWhatEachRayFindsAlone(int substeps)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Physics.SubstepCount = substeps;
            e.Ground();
            e.Box("Car", new Vector3(0f, 1f, 0f), mass: 1000).Body().UseGravity = false;
            e.Box("Crate", new Vector3(3f, 0.5f, 0f), mass: 20).Body().UseGravity = false;
            e.Box("Crate2", new Vector3(4f, 0.5f, 0f), mass: 20).Body().UseGravity = false; // face to face with the crate
            e.Box("Checkpoint", new Vector3(-3f, 0.5f, 0f), trigger: true);
        });
        host.StepSeconds(0.1); // a physics step or two, so that everything has joined the world
        var physics = host.Engine.Physics;
        var car = host.Object("Car").Body();
        var batch = new RayBatch();
        var hits = 0;
        batch.Gather(physics, new Vector3(-4f, -1f, -1f), new Vector3(4f, 3f, 1f), car);

        // Through the car (ignored), onto the crate, through the checkpoint (a trigger), and past everything's reach; then
        // the ties: onto a grid line of the ground and a cell's diagonal (two triangles each), a grid crossing (six), and
        // the line where the two crates touch.
        foreach (var (origin, reach) in new[]
        {
            (new Vector3(0.3f, 2.5f, 0.2f), 5f), (new Vector3(3.2f, 2.5f, 0.2f), 5f), (new Vector3(-3.2f, 2.5f, 0.2f), 5f), (new Vector3(0.3f, 2.5f, 0.2f), 2f),
            (new Vector3(-1f, 2.5f, 0.2f), 5f), (new Vector3(-1.7f, 2.5f, 0.3f), 5f), (new Vector3(-2f, 2.5f, 0f), 5f), (new Vector3(3.5f, 2.5f, 0.2f), 5f),
        })
        {
            var alone = physics.RaycastFast(origin, Down, reach, car, out var distance, out var normal, out var body);
            Assert.Equal(alone, batch.Cast(origin, Down, reach, out var batchDistance, out var batchNormal, out var batchBody));
            if (!alone) continue;
            Assert.Equal(distance, batchDistance, tolerance: 1e-4f);
            Assert.True(Vector3.Distance(normal, batchNormal) < 1e-4f, $"{origin}: {normal} against {batchNormal}");
            Assert.Same(body, batchBody);
            hits++;
        }
        Assert.Equal(5, hits); // straight down onto a grid line or crossing, the triangle test takes neither triangle
        Assert.True(batch.Cast(new Vector3(3.2f, 2.5f, 0.2f), Down, 5f, out var toCrate, out _, out var crate));
        Assert.Same(host.Object("Crate").Body(), crate);
        Assert.Equal(1.5f, toCrate, tolerance: 1e-3f);
    }

    [Fact]
    public void AColliderLeavesTheWorld_WhileItsObjectIsOff_AndForGoodWhenDestroyed()
    {
        using var host = PhysicsScene.Boot(e => e.Box("Wall", Vector3.Zero));
        var physics = host.Engine.Physics;
        var wall = host.Object("Wall");
        // Casts afresh at each call. The host is never stepped in this test, so each change to the
        // wall has to show in the very next cast.
        bool Hits() => physics.Raycast(new Vector3(0f, 5f, 0f), Down, 10f, out _);

        Assert.True(Hits());
        wall.SetActive(false);
        Assert.False(Hits());
        wall.SetActive(true);
        Assert.True(Hits());
        host.Engine.DestroyImmediate(wall);
        Assert.False(Hits());
        // The wall was the scene's one collider, so nothing may remain in the world.
        Assert.Equal(0, physics.BodyCount);
    }

    [Theory]
    [InlineData(false, 1f, 1.5f, false)]
    [InlineData(false, 4f, 1.5f, true)]
    [InlineData(false, 4f, 2.5f, false)]
    [InlineData(true, 1f, 1.2f, false)]
    [InlineData(true, 3f, 1.2f, true)] // a sphere grows with its object's largest scale
    public void ColliderSizes_FollowTheObjectsScale(bool sphere, float scale, float rayX, bool hits)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            var o = e.CreateObject("Shape");
            if (sphere)
            {
                o.AddComponent<SphereCollider>();
                // Only the height is scaled, yet the ray is offset along x: it can hit at 1.2 m
                // only if the largest scale widens the sphere in all directions.
                o.Transform.LocalScale = new Vector3(1f, scale, 1f);
            }
            else
            {
                o.AddComponent<BoxCollider>();
                // At scale 4 a one-metre box reaches 2 m to either side, so a ray at 1.5 hits and
                // one at 2.5 misses.
                o.Transform.LocalScale = new Vector3(scale, 1f, 1f);
            }
        });
        Assert.Equal(hits, host.Engine.Physics.Raycast(new Vector3(rayX, 5f, 0f), Down, 10f, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, -1f, 0f, 10f)]
    [InlineData(0f, -1f, 0f, float.NaN)]
    public void ABadRay_MissesWithAWarning(float dx, float dy, float dz, float maxDistance)
    {
        using var host = PhysicsScene.Boot(e => e.Ground());
        // The ground lies right below Above, so a miss here can only come from the bad value: a
        // direction without length, a NaN in it, or a NaN reach.
        Assert.False(host.Engine.Physics.Raycast(Above, new Vector3(dx, dy, dz), maxDistance, out _));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("ray cast"));
    }

    /// <summary>
    /// Rays onto ties, cast alone and together, in a scene built beside <paramref name="inertBoxes"/> far boxes that touch
    /// nothing, or whose crate <paramref name="detour"/> was taken away and put back: either only moves the numbers or the
    /// shape of the world's tree, hence the order in which a ray meets the shapes. Two crates sit face to face, so a ray onto the line where their tops meet hits both at the same distance.
    /// The ground folds along every cell's diagonal and grid line (the triangles there face different ways); the
    /// triangle test takes at most one triangle of a shared edge or corner, so those rays only have to agree.
    /// </summary>
    private static (bool, float, Vector3, string?)[] TieHits(int inertBoxes, string? detour = null)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            for (var i = 0; i < inertBoxes; i++) e.Box("Far" + i, new Vector3(500f + 3f * i, 1f, 500f));
            e.Ground(height: (x, z) => MathF.Abs((x + z) % 2f) == 1f ? 0.5f : 0f);
            e.Box("Left", new Vector3(4.5f, 1.5f, 4f), mass: 5).Body().UseGravity = false;
            e.Box("Right", new Vector3(5.5f, 1.5f, 4f), mass: 5).Body().UseGravity = false;
        });
        host.StepSeconds(0.1);
        if (detour is not null)
        {
            var crate = host.Object(detour).Body();
            var home = crate.Position;
            crate.Teleport(home + new Vector3(0f, 0f, 30f), Quaternion.Identity);
            host.StepSeconds(0.1);
            crate.Teleport(home, Quaternion.Identity);
        }
        host.StepSeconds(0.1);
        var physics = host.Engine.Physics;
        var batch = new RayBatch();
        batch.Gather(physics, new Vector3(-6f, -1f, -6f), new Vector3(6f, 6f, 6f), null);
        var hits = new List<(bool, float, Vector3, string?)>();
        Vector3[] slants = [Down, Vector3.Normalize(new Vector3(0.3f, -1f, 0.1f)), Vector3.Normalize(new Vector3(-0.5f, -1f, 0f)), Vector3.Normalize(new Vector3(0f, -1f, 0.5f))];
        // Onto the crates' shared edge, then a grid line, a diagonal, and two grid crossings (six triangles each).
        Vector3[] targets = [new(5f, 2f, 4.3f), new(1f, 0.5f, 0.3f), new(0.25f, 0.125f, 0.25f), new(1f, 0.5f, 1f), new(-2f, 0f, -3f)];
        foreach (var target in targets)
            foreach (var direction in slants)
            {
                var origin = target - direction * 4f;
                var found = physics.RaycastFast(origin, direction, 10f, null, out var distance, out var normal, out var body);
                Assert.Equal(found, batch.Cast(origin, direction, 10f, out var batchDistance, out var batchNormal, out var batchBody));
                if (found) Assert.Equal((distance, normal, body), (batchDistance, batchNormal, batchBody));
                hits.Add((found, distance, normal, body?.SceneObject.Name));
            }
        Assert.All(hits.Take(slants.Length), h => Assert.True(h.Item1, "the crates' edge is hit"));
        return hits.ToArray();
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(7, null)]
    [InlineData(0, "Right")]
    [InlineData(0, "Left")]
    public void ARayOnATie_HitsTheSameShape_WhateverOrderTheWorldMeetsTheShapesIn(int inertBoxes, string? detour)
    {
        var alone = TieHits(0);
        Assert.Equal(alone, TieHits(inertBoxes, detour));
        Assert.Equal("Left", alone[0].Item4); // straight down both tops are met at 4 m: the crate made first has the lower shape number
    }
}
