/*
 * Tests the measuring side of a route: length, samples, conversion between distance and position,
 * frames, curvature, turns, heights and banking. Routes with known answers, such as circles and
 * straights, are built through TestRoutes or from a point list, and the results are compared with
 * plain geometry. Tolerances leave room for a curve drawn through a limited number of points.
 * Distances are in metres from the start, and offsets and curvature are positive to the right.
 */
using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class RouteGeometryTests
{
    [Theory]
    [InlineData(50f)]
    [InlineData(400f)]
    public void Length_OfACircle_IsItsCircumference(float radius)
    {
        var route = TestRoutes.Build(TestRoutes.Circle(radius));

        var expected = 2f * MathF.PI * radius;
        Assert.InRange(route.Length, expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void Samples_AreEvenlySpacedAndCountTheDistanceFromTheStart()
    {
        var g = TestRoutes.Build(TestRoutes.Winding()).Geometry;

        // Samples sit at i * Step and the last one must land on Length, so the step gives way
        // slightly from 2 m to fit a whole number of intervals.
        Assert.InRange(g.Step, 1.9f, 2.1f);
        for (var i = 1; i < g.Samples.Count; i++)
        {
            Assert.Equal(i * g.Step, g.Samples[i].Distance, 0.001f);
            // A straight line between two samples can't be longer than the road between them, so
            // the upper bound only allows for rounding. The lower one allows for bends, where the
            // chord is shorter.
            Assert.InRange(Vector3.Distance(g.Samples[i - 1].Position, g.Samples[i].Position), g.Step * 0.97f, g.Step * 1.001f);
        }
        Assert.Equal(g.Length, g.Samples[^1].Distance, 0.01f);
    }

    /// <summary>
    /// The angle runs from +X towards +Z, so 0.25 is the point (0, 0.5, 100). The last case lies
    /// just before the seam and 3 m inside the circle; it must give 0.999 and not jump to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 3f)]
    [InlineData(0.999f, -3f)]
    public void FractionAt_APointBesideACircle_IsHowFarRoundItLies(float fraction, float outward)
    {
        const float radius = 100f;
        var route = TestRoutes.Build(TestRoutes.Circle(radius));
        var angle = 2f * MathF.PI * fraction;
        var p = new Vector3((radius + outward) * MathF.Cos(angle), 0.5f, (radius + outward) * MathF.Sin(angle));

        Assert.Equal(fraction, route.FractionAt(p), 0.002f);
    }

    [Fact]
    public void FractionAt_TheEndsOfAnOpenRoute_IsZeroAndOne()
    {
        // The points lie 5 m before the start and 30 m past the end of a 200 m road. Both must be
        // held at the nearest end instead of giving a fraction below 0 or above 1.
        var route = TestRoutes.Build(TestRoutes.Straight(200f));

        Assert.Equal(0f, route.FractionAt(new Vector3(1f, 0f, -5f)), 0.001f);
        Assert.Equal(1f, route.FractionAt(new Vector3(-1f, 0f, 230f)), 0.001f);
    }

    [Fact]
    public void PointAt_ThenDistanceAt_GivesTheDistanceBack()
    {
        var route = TestRoutes.Build(TestRoutes.Winding());

        for (var d = 0f; d <= route.Length; d += route.Length / 37f)
            Assert.Equal(d, route.DistanceAt(route.PointAt(d)), 0.05f);
    }

    /// <summary>
    /// An open route holds a distance to its range: −10 gives the start and 1e9 the end at 100 m.
    /// NaN compares false with everything, so it needs its own case, and it must give the start.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(1e9f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void PointAt_OffTheEndsOfAnOpenRoute_StaysAtTheEnds(float distance, float endFraction)
    {
        var route = TestRoutes.Build(TestRoutes.Straight(100f));

        Assert.Equal(100f * endFraction, route.PointAt(distance).Z, 0.01f);
    }

    [Fact]
    public void PointAt_OnALoop_WrapsAroundTheStart()
    {
        // A loop has no ends to stop at, so distances are taken modulo the length: −10 is the same
        // place as Length − 10.
        var route = TestRoutes.Build(TestRoutes.Circle(60f));

        Assert.True(Vector3.Distance(route.PointAt(10f), route.PointAt(10f + route.Length)) < 0.01f);
        Assert.True(Vector3.Distance(route.PointAt(-10f), route.PointAt(route.Length - 10f)) < 0.01f);
    }

    [Fact]
    public void Frames_FaceAlongTheRoadWithRightToTheRight()
    {
        var g = TestRoutes.Build(TestRoutes.Straight(100f)).Geometry;
        var s = g.SampleAt(50f);

        Assert.True(Vector3.Dot(s.Forward, Vector3.UnitZ) > 0.999f);
        Assert.True(Vector3.Dot(s.Right, Vector3.UnitX) > 0.999f);
        Assert.True(Vector3.Dot(s.Up, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(150f)]
    public void Curvature_OfALeftHandLoop_IsMinusOneOverItsRadius(float radius)
    {
        var g = TestRoutes.Build(TestRoutes.Circle(radius, points: 48)).Geometry;

        // A left-hand bend has negative curvature. At a radius of 40 m the ideal is −0.025, so
        // samples must lie between −0.02575 and −0.02425.
        foreach (var s in g.Samples) Assert.InRange(s.Curvature, -1.03f / radius, -0.97f / radius);
    }

    [Fact]
    public void FindTurns_OnAnSBend_FindsOneTurnEachWayAndNothingOnTheStraights()
    {
        // Straight, a right-hand quarter circle of 30 m, straight, a left-hand one, straight.
        var points = new List<RoutePoint> { new(0, -100) };
        // The first arc goes from (0, 0) to (30, 30), turning from +Z to +X, which is to the
        // right. The second goes from (130, 30) to (160, 60) and turns back to +Z, to the left.
        for (var k = 0; k <= 6; k++) { var a = MathF.PI / 2f * k / 6f; points.Add(new(30 - 30 * MathF.Cos(a), 30 * MathF.Sin(a))); }
        for (var k = 0; k <= 6; k++) { var a = MathF.PI / 2f * k / 6f; points.Add(new(130 + 30 * MathF.Sin(a), 30 + 30 * (1 - MathF.Cos(a)))); }
        // Index 8 follows the start point and the seven points of the first arc, so this point
        // lands on the straight between the arcs. Points must be in driving order.
        points.Insert(8, new(80, 30));
        points.Add(new(160, 200));
        var route = TestRoutes.Build(new RouteDescription { Points = points });

        // The threshold is a curvature: bends tighter than a 45 m radius count, which takes in the
        // 30 m arcs and leaves out the straights.
        var turns = route.Geometry.FindTurns(1f / 45f);

        Assert.Collection(turns,
            t => { Assert.Equal(TurnDirection.Right, t.Direction); Assert.InRange(t.MinimumRadius, 20f, 35f); Assert.InRange(t.AngleDegrees, 60f, 110f); },
            t => { Assert.Equal(TurnDirection.Left, t.Direction); Assert.InRange(t.MinimumRadius, 20f, 35f); Assert.InRange(t.AngleDegrees, 60f, 110f); });
        Assert.True(turns[0].EndDistance < turns[1].StartDistance);
        Assert.Empty(TestRoutes.Build(TestRoutes.Straight(300f)).Geometry.FindTurns(1f / 500f));
    }

    [Fact]
    public void Heights_LeftOutOfPoints_AreFilledInBetweenTheirNeighbours()
    {
        // The second point is halfway between heights 0 and 10 and gets 5. The last has no later
        // height to aim for, so it keeps the 10 before it.
        var route = TestRoutes.Build(new RouteDescription
        {
            Points = [new(0, 0, 0), new(0, 100), new(0, 200, 10), new(0, 300)],
        });

        Assert.Equal(5f, route.PointAt(100f).Y, 0.05f);
        Assert.Equal(10f, route.PointAt(300f).Y, 0.05f);
    }

    [Fact]
    public void Banking_LowersTheInsideOfATurn()
    {
        // Tighter than the radius at which the road reaches its full banking.
        var route = TestRoutes.Build(TestRoutes.Circle(35f) with { BankingDegrees = 6f });
        var s = route.Geometry.SampleAt(100f);

        // A left-hand loop leans left: the left edge sits lower than the right.
        Assert.True(route.SurfaceHeightAt(100f, -4f) < route.SurfaceHeightAt(100f, 4f) - 0.5f);
        // At 6 degrees the 8 m between the two offsets above differ in height by about 0.84 m,
        // well over the 0.5 m asked for. The angle is compared without its sign, since the heights
        // already prove which way the road leans.
        Assert.InRange(MathF.Abs(s.BankRadians) * 180f / MathF.PI, 5.5f, 6.01f);
    }
}
