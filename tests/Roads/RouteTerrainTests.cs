/*
 * Checks the ground that RouteTerrain lays around a route, mostly by comparing its HeightAt with
 * the height of the road at the same X and Z. Two theories share the Routes table and walk each
 * route in short steps, one along the asphalt edges and one over the full width with verges. The
 * remaining tests look at the land far from the road, the size and facing of the chunks, and
 * whether HeightAt agrees with the triangles drawn. That last agreement matters to the others,
 * since they measure HeightAt and not the mesh.
 */
using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class RouteTerrainTests
{
    /// <summary>
    /// The first value only labels the row in failure messages. The rows go from no slope at all to
    /// the steepest banking allowed over noisy hills, and the circle drops the verge so that open
    /// ground begins right at the asphalt.
    /// </summary>
    public static TheoryData<string, RouteDescription> Routes => new()
    {
        { "flat straight", TestRoutes.Straight(400f) },
        { "winding hills", TestRoutes.Winding(terrainNoise: 12f) },
        { "banked winding hills", TestRoutes.Winding(bankingDegrees: RouteDescription.MaxBankingDegrees, terrainNoise: 12f) },
        { "circle without verges", TestRoutes.Circle(90f) with { VergeWidth = 0f, TerrainNoise = 10f, TerrainCellSize = 10f } },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Ground_MeetsTheRoadEdgeJustBelowIt(string why, RouteDescription description)
    {
        var route = TestRoutes.Build(description);
        var terrain = RouteTerrain.Build(route);

        for (var d = 0f; d <= route.Length; d += 3.7f)
        {
            foreach (var lateral in new[] { -route.HalfWidth, route.HalfWidth })
            {
                // Just outside the asphalt, on the ground the wheels would drop onto.
                var edge = route.PoseAt(d, lateral * 1.001f).Position;
                var gap = edge.Y - terrain.HeightAt(edge.X, edge.Z);
                // A negative gap would be ground standing above the edge; more than 0.15 m would
                // be a ledge for a wheel to drop off.
                Assert.True(gap is >= 0f and <= 0.15f, $"{why}: ground {gap:0.000} m below the road edge at {d:0.0} m, side {MathF.Sign(lateral)}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Ground_NeverRisesThroughTheRoadOrItsVerges(string why, RouteDescription description)
    {
        var route = TestRoutes.Build(description);
        var terrain = RouteTerrain.Build(route);

        for (var d = 0f; d <= route.Length; d += 5.3f)
            for (var lateral = -route.OuterHalfWidth; lateral <= route.OuterHalfWidth; lateral += 0.7f)
            {
                var p = route.PoseAt(d, lateral).Position;
                // Strictly below: ground level with the road fails as well, because two surfaces
                // at one height would flicker through each other.
                Assert.True(terrain.HeightAt(p.X, p.Z) < p.Y, $"{why}: ground above the road at {d:0.0} m, {lateral:0.0} m across");
            }
    }

    [Fact]
    public void Ground_AwayFromTheRoad_RollsWithTheNoise()
    {
        var route = TestRoutes.Build(TestRoutes.Straight(400f) with { TerrainNoise = 10f });
        var terrain = RouteTerrain.Build(route);

        var far = Enumerable.Range(0, 40).Select(k => terrain.HeightAt(120f, k * 10f)).ToList();
        Assert.True(far.Max() - far.Min() > 2f, $"hills from {far.Min():0.0} to {far.Max():0.0}");
        // Without noise the plain lies level with the foot of the ground sloping off the verge, with no step anywhere.
        var plain = TestRoutes.Build(TestRoutes.Straight(400f) with { TerrainNoise = 0f });
        var flat = RouteTerrain.Build(plain);
        var cell = plain.Description.TerrainCellSize;
        // One cell beyond the run-out, where the slope down from the verge has ended and the plain
        // begins.
        var foot = flat.HeightAt(plain.OuterHalfWidth + (RouteTerrain.RunOutCells + 1f) * cell, 200f);
        // The road lies at height 0, so the plain must be at least Clearance below it but no
        // deeper than half a metre.
        Assert.InRange(foot, -0.5f, -RouteTerrain.Clearance);
        Assert.All(Enumerable.Range(0, 40), k => Assert.Equal(foot, flat.HeightAt(120f, k * 10f), 0.001f));
    }

    [Fact]
    public void Chunks_CoverTheRouteAndAMargin_FacingUpWithinSixteenBitIndices()
    {
        var route = TestRoutes.Build(TestRoutes.Circuit3Km() with { TerrainNoise = 15f });
        var terrain = RouteTerrain.Build(route);

        Assert.True(terrain.Chunks.Count > 1);
        // Starting from the opposite extremes lets the first chunk replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var chunk in terrain.Chunks)
        {
            // 16-bit indices reach 65,536 vertices, so 20,000 stays far inside; 4 is the least
            // that makes one square cell.
            Assert.InRange(chunk.Mesh.Vertices.Length, 4, 20_000);
            // A triangle wound the wrong way would have a normal pointing down and be seen only
            // from below.
            Assert.All(MeshChecks.Faces(chunk.Mesh), f => Assert.True(f.Normal.Y > 0f));
            min = Vector3.Min(min, chunk.Mesh.Bounds.Min);
            max = Vector3.Max(max, chunk.Mesh.Bounds.Max);
        }
        foreach (var s in route.Geometry.Samples)
        {
            // The ground must reach at least the margin beyond every sample of the centre line, on
            // all four sides.
            Assert.InRange(s.Position.X, min.X + route.Description.TerrainMargin, max.X - route.Description.TerrainMargin);
            Assert.InRange(s.Position.Z, min.Z + route.Description.TerrainMargin, max.Z - route.Description.TerrainMargin);
        }
    }

    [Fact]
    public void HeightAt_ReadsTheSameSurfaceAsTheChunkTriangles()
    {
        var route = TestRoutes.Build(TestRoutes.Winding(terrainNoise: 12f));
        var terrain = RouteTerrain.Build(route);
        var mesh = terrain.Chunks[0].Mesh;

        // The middle of a triangle tells the two ways of splitting a cell apart: if HeightAt used
        // the other diagonal, uneven cells would give a different height there.
        foreach (var (_, centre) in MeshChecks.Faces(mesh).Take(500))
            Assert.Equal(centre.Y, terrain.HeightAt(centre.X, centre.Z), 0.001f);
    }
}
