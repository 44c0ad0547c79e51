/*
 * Checks where a built route puts things: poses, fractions, start places, gates and roadside
 * offsets. Each test builds a small route through TestRoutes, asks the route for one placement and
 * compares it with numbers known from the shape. On the straight, which runs along +Z from the
 * origin, X is the distance across the road and Z the distance along it. The winding road has no
 * such shortcut, so there the expected values come from the route's own geometry sample.
 */
using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class RoutePlacementTests
{
    [Theory]
    [InlineData(150f, 0f, 0f)]
    [InlineData(400f, 2.5f, 0.5f)]
    [InlineData(700f, -3f, 1f)]
    [InlineData(900f, 12f, 0f)]
    public void PoseAt_StandsAtItsOffsetFacingAlongTheRoad(float distance, float lateral, float height)
    {
        var route = TestRoutes.Build(TestRoutes.Winding(bankingDegrees: 5f));
        var s = route.Geometry.SampleAt(distance);

        var pose = route.PoseAt(distance, lateral, height);

        // Flattened to the horizontal, because the winding road climbs and its forward vector
        // would otherwise carry the slope into the comparison.
        var level = Vector3.Normalize(new Vector3(s.Forward.X, 0f, s.Forward.Z));
        Assert.Equal(lateral, Vector3.Dot(pose.Position - s.Position, s.FlatRight), 0.05f);
        Assert.Equal(route.SurfaceHeightAt(distance, lateral) + height, pose.Position.Y, 0.05f);
        Assert.True(Vector3.Dot(pose.Forward, level) > 0.99f);
        Assert.True(Vector3.Dot(pose.Right, s.FlatRight) > 0.98f);
        // 0.98 allows a tilt of about 11 degrees, so the 5 degrees of banking used here passes.
        Assert.True(pose.Up.Y > 0.98f);
    }

    [Fact]
    public void PoseAtFraction_OfALoop_ComesBackToTheStartAtOne()
    {
        var route = TestRoutes.Build(TestRoutes.Circle(80f));

        Assert.True(Vector3.Distance(route.PoseAtFraction(0f).Position, route.PoseAtFraction(1f).Position) < 0.01f);
        // FractionAt must undo PoseAtFraction; halfway is used since 0 and 1 are the same place on
        // a loop.
        Assert.Equal(0.5f, route.FractionAt(route.PoseAtFraction(0.5f).Position), 0.001f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void StartGrid_LinesCarsUpAbreastOnTheRoad(int count)
    {
        var route = TestRoutes.Build(TestRoutes.Straight(300f) with { Width = 9f });

        var grid = route.StartGrid(20f, count);

        Assert.Equal(count, grid.Count);
        for (var k = 0; k < count; k++)
        {
            Assert.Equal(20f, grid[k].Position.Z, 0.01f);
            // 0.95 m is half a 1.9 m car, so the whole car stays on the asphalt: 4.5 - 0.95 = 3.55
            // m at most from the middle.
            Assert.InRange(MathF.Abs(grid[k].Position.X), 0f, route.HalfWidth - 0.95f);
            if (k > 0) Assert.True(grid[k].Position.X - grid[k - 1].Position.X >= 2.5f, "room for a 1.9 m car and a gap");
        }
    }

    [Fact]
    public void GateAt_SpansTheRoadAndItsVergesAcrossTheRoute()
    {
        var route = TestRoutes.Build(TestRoutes.Straight(300f, height: 7f) with { Width = 10f, VergeWidth = 2f });

        var gate = route.GateAtFraction(0.5f, depth: 3f, height: 5f);

        // 10 m of road plus a 2 m verge on either side makes 14 m; the centre below sits at road
        // height 7 plus half the gate's 5 m, so 9.5.
        Assert.Equal(new Vector3(14f, 5f, 3f), gate.Size);
        Assert.Equal(150f, gate.Distance, 0.01f);
        Assert.Equal(0.5f, gate.Fraction, 0.001f);
        Assert.True(Vector3.Distance(new Vector3(0f, 9.5f, 150f), gate.Center) < 0.01f);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, gate.Rotation), Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void RoadsideOffset_IsClearOfTheVerge()
    {
        var route = TestRoutes.Build(TestRoutes.Straight(100f) with { Width = 8f, VergeWidth = 3f });

        // Half the width (4) plus the verge (3) is 7, and the default clearance adds 1; to the
        // left the offset is negative, -(7 + 2) = -9.
        Assert.Equal(8f, route.RoadsideOffset(right: true), 0.001f);
        Assert.Equal(-9f, route.RoadsideOffset(right: false, clearance: 2f), 0.001f);
    }
}
