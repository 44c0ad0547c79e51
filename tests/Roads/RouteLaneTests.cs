/*
 * Tests where a route puts its lanes and racing waypoints, and which way they run. Points are
 * projected back onto the route with DistanceAt and SampleAt, which give the distance along the
 * road and the frame there; the offset to the side is then measured along that frame's Right. The
 * checks therefore rely on the distance lookup being right. Traffic keeps right: forward lanes
 * have positive offsets and backward lanes negative ones.
 */
using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class RouteLaneTests
{
    public static TheoryData<string, int> Roads => new()
    {
        { "winding", 1 },
        { "winding", 2 },
        { "circle", 1 },
        { "circle", 3 },
    };

    /// <summary>
    /// The width is set last, for both shapes, to 4 m times the number of lanes each way, so two
    /// lanes each way make a road 8 m wide.
    /// </summary>
    private static Route Make(string shape, int lanes) => TestRoutes.Build((shape == "circle"
        ? TestRoutes.Circle(120f, width: 6f * lanes)
        : TestRoutes.Winding()) with { LanesPerDirection = lanes, Width = 4f * lanes });

    [Theory]
    [MemberData(nameof(Roads))]
    public void Lanes_KeepRight_ForwardOnTheRightAndBackwardOnTheLeft(string shape, int lanesPerDirection)
    {
        var route = Make(shape, lanesPerDirection);

        Assert.Equal(2 * lanesPerDirection, route.Lanes.Count);
        foreach (var lane in route.Lanes)
        {
            var forward = lane.Direction == TrafficDirection.Forward;
            Assert.Equal(forward, lane.Offset > 0f);
            // Index 0 is the lane next to the centreline, with its middle half a lane width out;
            // index 1 lies one and a half out. The sign is checked above, so only the size counts
            // here.
            Assert.Equal(route.LaneWidth * (lane.Index + 0.5f), MathF.Abs(lane.Offset), 0.001f);
            for (var i = 0; i < lane.Points.Count; i++)
            {
                var p = lane.Points[i];
                var s = route.Geometry.SampleAt(route.DistanceAt(p));
                // On the lane's side of the centreline, at the lane's offset.
                Assert.Equal(lane.Offset, Vector3.Dot(p - s.Position, s.Right), 0.05f);
                // The first point has no predecessor to take a step from.
                if (i == 0) continue;
                // Driving the points in order goes the lane's way round the route.
                var step = lane.Points[i] - lane.Points[i - 1];
                // A backward lane lists its points in its own driving order, so its steps go
                // against the route's Forward.
                Assert.Equal(forward, Vector3.Dot(step, s.Forward) > 0f);
            }
        }
    }

    [Fact]
    public void Lanes_OfAnOpenRoute_RunItsWholeLength()
    {
        var route = TestRoutes.Build(TestRoutes.Winding());

        var forward = route.Lane(TrafficDirection.Forward, 0);
        var backward = route.Lane(TrafficDirection.Backward, 0);

        // Both lanes start where their own traffic enters, so the backward one begins at the
        // route's end and finishes at distance 0.
        Assert.Equal(0f, route.DistanceAt(forward.Points[0]), 0.5f);
        Assert.Equal(route.Length, route.DistanceAt(forward.Points[^1]), 0.5f);
        Assert.Equal(route.Length, route.DistanceAt(backward.Points[0]), 0.5f);
        Assert.Equal(0f, route.DistanceAt(backward.Points[^1]), 0.5f);
        // A lane beside the centreline is longer on the outside of a bend and shorter on the
        // inside, hence the 3% either way.
        Assert.InRange(forward.Length, route.Length * 0.97f, route.Length * 1.03f);
    }

    [Fact]
    public void RacingWaypoints_FollowTheForwardLaneFromStartToFinish()
    {
        var route = TestRoutes.Build(TestRoutes.Winding());
        var points = route.RacingWaypoints;

        // Starting below zero lets a first waypoint at distance 0 pass the strict comparison.
        var previous = -1f;
        foreach (var p in points)
        {
            var d = route.DistanceAt(p);
            Assert.True(d > previous, "waypoints run in driving order");
            previous = d;
            var s = route.Geometry.SampleAt(d);
            Assert.Equal(route.LaneOffset(TrafficDirection.Forward, 0), Vector3.Dot(p - s.Position, s.Right), 0.05f);
        }
        // After the loop this is the distance of the last waypoint, which must reach the finish.
        Assert.Equal(route.Length, previous, 0.5f);
        Assert.InRange(Vector3.Distance(points[0], points[1]), 6f, 10f);
    }

    [Fact]
    public void Lane_ThatTheRoadDoesNotHave_IsRefusedByName()
    {
        var route = TestRoutes.Build(TestRoutes.Winding());

        // Lane indices count from 0, so with one lane each way index 1 is the first that doesn't
        // exist. The message has to give the number of lanes, which tells the caller what is
        // allowed.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => route.Lane(TrafficDirection.Backward, 1));
        Assert.Contains("1 lane(s) each way", e.Message);
    }
}
