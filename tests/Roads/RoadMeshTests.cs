/*
 * Builds road and barrier meshes from small test routes and measures the geometry that comes out.
 * Each test makes its own route through TestRoutes and hands it to RoadMeshBuilder or
 * BarrierBuilder, so the tests share no state and run in any order. Face directions come from
 * MeshChecks.Faces, which reads the winding of the triangles rather than stored normals. The other
 * tests look at vertex positions, index ranges, chunk distances and barrier boxes.
 */
using RivalRoads.Game.Scenery.Roads;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class RoadMeshTests
{
    [Fact]
    public void RoadSurfaces_OfAFlatRoute_FaceUp()
    {
        var route = TestRoutes.Build(TestRoutes.Circle(150f) with { Barriers = BarrierSide.None });

        foreach (var chunk in RoadMeshBuilder.Build(route))
        {
            foreach (var (normal, _) in MeshChecks.Faces(chunk.Collision)) Assert.True(normal.Y > 0.9f, $"collision normal {normal}");
            foreach (var (normal, centre) in MeshChecks.Faces(chunk.Surface))
            {
                // Only the skirts that tuck the verges into the ground lean outwards; nothing faces down.
                var skirt = centre.Y < -0.1f;
                // A normal's Y is the cosine of its tilt, so 0.9 allows about 26 degrees from
                // straight up and 0.3 about 73. Skirts are told apart by height alone: with the
                // road at height 0, a triangle centred more than 0.1 m below it counts as one.
                Assert.True(skirt ? normal.Y > 0.3f : normal.Y > 0.9f, $"normal {normal} at {centre}");
            }
        }
    }

    [Fact]
    public void Markings_FloatJustAboveTheAsphalt()
    {
        var route = TestRoutes.Build(TestRoutes.Straight(300f, height: 5f));
        var surface = RoadMeshBuilder.Build(route)[0].Surface;

        // The asphalt lies at 5 m, so the 1 mm margin keeps its vertices out and leaves the raised
        // paint.
        var raised = surface.Vertices.Where(v => v.Y > 5.001f).ToList();
        Assert.NotEmpty(raised);
        Assert.All(raised, v => Assert.Equal(5f + RoadMeshBuilder.MarkingLift, v.Y, 0.002f));
        // The centre line is dashed: somewhere along the middle there is a gap with no paint.
        Assert.Contains(raised, v => MathF.Abs(v.X) < 0.1f);
        // Twenty windows, centred 1.5 m apart and reaching 0.75 m either way, cover z from 9.25 to
        // 39.25 without a break. A window with no raised vertex near x = 0 is a gap between
        // dashes.
        var dashed = Enumerable.Range(0, 20).Select(k => k * 1.5f + 10f)
            .Select(z => raised.Any(v => MathF.Abs(v.X) < 0.1f && MathF.Abs(v.Z - z) < 0.75f));
        Assert.Contains(false, dashed);
        // The edge lines are solid.
        Assert.All(Enumerable.Range(0, 20).Select(k => k * 2f + 10f),
            z => Assert.Contains(raised, v => v.X > 3.5f && MathF.Abs(v.Z - z) < 1.01f));
    }

    [Fact]
    public void Chunks_OfALongCircuit_CoverItEndToEndAndStayWellInsideSixteenBitIndices()
    {
        var route = TestRoutes.Build(TestRoutes.Circuit3Km());

        var chunks = RoadMeshBuilder.Build(route);

        // With a single chunk the loop below would compare nothing, so the circuit has to be long
        // enough to be split.
        Assert.True(chunks.Count > 1);
        Assert.Equal(0f, chunks[0].StartDistance);
        // Compared without tolerance: neighbouring chunks must share the same boundary value, or
        // the road would have a slit or an overlap there.
        for (var i = 1; i < chunks.Count; i++) Assert.Equal(chunks[i - 1].EndDistance, chunks[i].StartDistance);
        Assert.Equal(route.Length, chunks[^1].EndDistance, 0.01f);
        // Sixteen-bit indices reach 65,535, so 20,000 vertices leaves ample room.
        Assert.All(chunks, c => Assert.InRange(c.Surface.Vertices.Length, 1, 20_000));
        Assert.All(chunks, c => Assert.All(c.Surface.Indices, i => Assert.InRange(i, 0, c.Surface.Vertices.Length - 1)));
        Assert.All(chunks, c => Assert.Equal(c.Surface.Vertices.Length, c.Surface.Colors!.Length));
    }

    [Fact]
    public void Barriers_RunOnlyWhereTheRouteAsksAndAreBoxedWithinTheRailsDeviation()
    {
        // The left rail runs the whole route, while the right one exists only from 20% to 40% of
        // it. The two sides therefore test the general setting and a section separately.
        var route = TestRoutes.Build(TestRoutes.Winding() with
        {
            Barriers = BarrierSide.Left,
            BarrierSections = [new BarrierSection(0.2f, 0.4f, BarrierSide.Right)],
        });

        var pieces = BarrierBuilder.Build(route);

        var left = pieces.Where(p => p.Side == BarrierSide.Left).ToList();
        var right = pieces.Where(p => p.Side == BarrierSide.Right).ToList();
        Assert.Equal(route.Length, left.Sum(p => p.EndDistance - p.StartDistance), 0.5f);
        // The section covers 0.4 − 0.2 = 0.2 of the length. The 2.5 m of slack is a little more
        // than one sample step of about 2 m.
        Assert.Equal(0.2f * route.Length, right.Sum(p => p.EndDistance - p.StartDistance), 2.5f);
        Assert.All(right, p => Assert.InRange(p.StartDistance, 0.2f * route.Length - 2.5f, 0.4f * route.Length));
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Mesh.Vertices.Length, 1, 20_000);
            foreach (var box in piece.Boxes)
            {
                // Every box sits on its own side of the road, beside the carriageway.
                var s = route.Geometry.SampleAt(route.DistanceAt(box.Center));
                // The offset is measured along the level right-hand direction, so its sign gives
                // the side of the road and its size the distance from the centreline, whatever the
                // banking.
                var lateral = System.Numerics.Vector3.Dot(box.Center - s.Position, s.FlatRight);
                Assert.Equal(piece.Side == BarrierSide.Right, lateral > 0f);
                Assert.InRange(MathF.Abs(lateral), route.HalfWidth, route.OuterHalfWidth + BarrierBuilder.MaxBoxDeviation);
                Assert.InRange(box.Size.Z, 1f, BarrierBuilder.MaxBoxLength + BarrierBuilder.BoxThickness);
            }
        }
    }
}
