/*
 * Builds routes into a booted headless scene and checks the objects, colliders and log lines that
 * come out. Scene does the set-up for each test: it registers a scene whose callback calls
 * RouteSceneBuilder.TryBuild, boots it and hands back the host with the built route, or null when
 * the description was refused. Tests then walk the object tree, cast physics rays or read the
 * host's log. The caller owns the host and must dispose it, and the built objects are only
 * inspected while it lives.
 */
using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class RouteSceneBuilderTests
{
    /// <summary>A booted scene holding one level object with the route built under it.</summary>
    private static (HeadlessHost Host, BuiltRoute? Built) Scene(RouteDescription? description, RouteColliders colliders = RouteColliders.All)
    {
        // Filled in by the scene callback during Boot, so it means nothing until the host has
        // booted.
        BuiltRoute? built = null;
        var host = new HeadlessHost();
        host.AddScene("Roads", e => built = RouteSceneBuilder.TryBuild(e, description, "levels/level2.json", e.CreateObject("Level 2"), colliders));
        host.Boot("Roads");
        host.Step();
        return (host, built);
    }

    /// <summary>
    /// Half the width is 4.5 m and the verge reaches out to 7 m; the collider test picks its
    /// sideways offsets to fall on either side of these limits.
    /// </summary>
    private static RouteDescription Railed => TestRoutes.Winding() with { Barriers = BarrierSide.Right, Width = 9f, VergeWidth = 2.5f };

    [Fact]
    public void Build_PutsRoadGroundAndRailsUnderTheParentWithTheirMeshes()
    {
        var (host, built) = Scene(Railed);
        using var _ = host;

        Assert.NotNull(built);
        Assert.Equal("Level 2", built!.Root.Parent!.Name);
        // The order of the children is compared too, so adding or reordering a group under the
        // root fails here.
        Assert.Equal(["Road", "Terrain", "Barriers"], Enumerable.Range(0, built.Root.ChildCount).Select(i => built.Root.GetChild(i).Name));
        Assert.NotEmpty(built.RoadChunks);
        Assert.NotEmpty(built.TerrainChunks);
        Assert.NotEmpty(built.Barriers);
        foreach (var o in built.RoadChunks.Concat(built.TerrainChunks).Concat(built.Barriers))
            Assert.NotEmpty(o.GetComponent<MeshRenderer>()!.Mesh!.Vertices);
        // Descendants are included because the tag that a ray hit reports may belong to an object
        // below the barrier itself.
        Assert.All(built.Barriers.SelectMany(b => b.SelfAndDescendants()), o => Assert.Equal("Untagged", o.Tag));
        Assert.Equal(built.Route.Length, built.Length);
        Assert.Same(built.Route.Lanes, built.Lanes);
    }

    [Fact]
    public void Colliders_HoldCarsOnTheRoadAndGroundAndStopThemAtTheRail()
    {
        var (host, built) = Scene(Railed);
        using var _ = host;
        var physics = host.Engine.Physics;
        var route = built!.Route;

        foreach (var d in new[] { 55.3f, 301.7f, 612.9f })
        {
            // Straight down onto the lane, the verge and the ground well beyond the left verge.
            foreach (var (lateral, expected) in new[] { (2.1f, "Road"), (-5.7f, "Road"), (-40f, "Terrain") })
            {
                var p = route.PoseAt(d, lateral).Position;
                // The ray starts 20 m above the road's pose and runs 40 m, so it still finds
                // ground lying up to 20 m below road level.
                Assert.True(physics.Raycast(p + Vector3.UnitY * 20f, -Vector3.UnitY, 40f, out var hit), $"nothing under {lateral} m at {d} m");
                // The ray hits something inside a group, so the group's name is read from the
                // parent.
                Assert.Equal(expected, hit.SceneObject.Parent!.Name);
                if (expected == "Road") Assert.Equal(p.Y, hit.Point.Y, 0.02f);
            }
            // Across the road to the right at bumper height: the rail stops the ray at the rail's line.
            var from = route.PoseAt(d, -2f, 0.5f);
            Assert.True(physics.Raycast(from.Position, from.Right, 20f, out var rail));
            Assert.StartsWith("Rail", rail.SceneObject.Name);
            Assert.Equal("Untagged", rail.SceneObject.Tag);
            Assert.InRange(rail.Distance, 2f + BarrierBuilder.Offset(route) - BarrierBuilder.BoxThickness, 2f + BarrierBuilder.Offset(route));
        }
    }

    [Fact]
    public void GroundPoseAt_StandsSceneryOnTheGroundBesideTheRoadAndOnTheRoadOnIt()
    {
        var (host, built) = Scene(TestRoutes.Winding(terrainNoise: 12f));
        using var _ = host;
        var terrain = built!.Terrain;

        foreach (var lateral in new[] { -60f, -12f, 25f, 80f })
        {
            var p = built.GroundPoseAt(400f, lateral, 0.5f).Position;
            // Beside the road the height comes from the terrain under the point, not from the road
            // surface carried on sideways; at 2 m across, the last assertion wants exactly the
            // road's own pose.
            Assert.Equal(terrain.HeightAt(p.X, p.Z) + 0.5f, p.Y, 0.001f);
        }
        Assert.Equal(built.Route.PoseAt(400f, 2f).Position, built.GroundPoseAt(400f, 2f).Position);
    }

    [Fact]
    public void Colliders_CanBeLeftOutForALevelThatBringsItsOwn()
    {
        var (host, built) = Scene(Railed, RouteColliders.Barriers);
        using var _ = host;

        // With only Barriers asked for, the road and terrain chunks are still built, but without
        // colliders.
        Assert.Null(built!.RoadChunks[0].GetComponentInChildren<Collider>());
        Assert.Null(built.TerrainChunks[0].GetComponentInChildren<Collider>());
        Assert.NotNull(built.Barriers[0].GetComponentInChildren<BoxCollider>());
    }

    [Fact]
    public void TryBuild_ABadDescription_LogsWhatIsWrongAndBuildsNothing()
    {
        var (host, built) = Scene(TestRoutes.Straight(100f) with { Width = -3f, LanesPerDirection = 0 });
        using var _ = host;

        Assert.Null(built);
        // A refused description must leave no empty root behind in the scene, besides returning
        // null.
        Assert.Null(host.Engine.FindIncludingInactive(RouteSceneBuilder.RootName));
        // Both bad fields get an error line of their own, so a level's author sees the two
        // problems in one run.
        Assert.True(host.Logged("road not built: levels/level2.json: width: must be greater than 0 and at most 60 m, was -3", LogLevel.Error));
        Assert.True(host.Logged("road not built: levels/level2.json: lanesPerDirection: must be 1 to 4, was 0", LogLevel.Error));
    }

    [Fact]
    public void Build_ATurnTighterThanTheRoad_WarnsThatItsInsideFolds()
    {
        // The legs run 10 m apart and the road is 10 m wide, so the inside edge, 5 m from the
        // middle, has next to no room to turn. This only warns: the road is built all the same.
        var (host, built) = Scene(new RouteDescription { Points = [new(0, 0), new(0, 50), new(6, 54), new(10, 50), new(10, 0)], Width = 10f });
        using var _ = host;

        Assert.NotNull(built);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("levels/level2.json: the turn at") && l.Text.EndsWith("its inside edge folds over"));
    }
}
