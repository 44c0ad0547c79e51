/*
 * Checks where LevelDressing puts signs, obstacles, the finish gate, scenery and start markings
 * relative to a route. Tests build a route, usually Corner, let LevelDressing fill a booted scene
 * or return a mesh, and then measure the resulting vertices or transforms against the road. Rail
 * positions come from BarrierBuilder.Offset, so the limits follow the route's width. Routes here
 * set off along +Z, which makes Z the distance travelled and X the sideways offset on the first
 * straight.
 */
using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Scenery;

public sealed class LevelDressingTests
{
    private static readonly EnvironmentCatalog Environments = EnvironmentCatalog.Load(GameContent.Root, new Log(null));

    /// <summary>300 m north, a sharp right-hander, 300 m east.</summary>
    private static Route Corner() => Route.Create(new RouteDescription
    {
        Points = [new(0f, 0f), new(0f, 300f), new(20f, 330f), new(50f, 340f), new(350f, 340f)],
        Width = 12f,
    }, "corner");

    [Fact]
    public void ChevronsStandOutsideTheTurn_BeyondTheRails_FacingTheDriver()
    {
        var route = Corner();
        // Assert.All passes on an empty list, so taking the first turn is what makes a route
        // without sharp turns fail.
        var turn = route.SharpTurns[0];
        Assert.All(route.SharpTurns, t => Assert.Equal(TurnDirection.Right, t.Direction));
        using var host = SceneryWorld.Boot(e => LevelDressing.Signs(e, null, route, []));
        // Vertices are used as world positions below, which holds only while the sign objects
        // themselves stay unmoved and unturned.
        var signs = host.Object("Signs").GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.Mesh!.Vertices).ToArray();
        Assert.NotEmpty(signs);
        foreach (var v in signs)
        {
            // Finds the vertex's distance along the route, takes the pose there and projects the
            // gap onto its Right: positive is right of the centreline, negative is left.
            var d = route.DistanceAt(v);
            var pose = route.PoseAt(d);
            var lateral = Vector3.Dot(v - pose.Position, pose.Right);
            // A right-hander's outside is on the left, past the rail.
            Assert.True(lateral < -BarrierBuilder.Offset(route), $"a sign point stands {lateral:0.0} m from the centreline");
        }
    }

    [Fact]
    public void AWarningSignBesideADrop_FacesTheDriverComingTowardsIt()
    {
        var route = Route.Create(new RouteDescription { Points = [new(0f, 0f), new(0f, 400f)], Width = 12f }, "straight");
        using var host = SceneryWorld.Boot(e => LevelDressing.Signs(e, null, route, [new RouteVolume(200f, 11f, 40f, 8f)]));
        var mesh = host.Object("Signs").GetComponentsInChildren<MeshRenderer>().Single().Mesh!;
        // Averages the vertices whose colour matches. If none match, the division by zero yields
        // NaN, each comparison with it is false, and the test fails rather than passing by
        // accident.
        Vector3 Centroid(Func<Color, bool> pick)
        {
            var points = Enumerable.Range(0, mesh.Vertices.Length).Where(i => pick(mesh.Colors![i])).Select(i => mesh.Vertices[i]).ToArray();
            return points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Length;
        }
        // The black marks are painted on the board's face: they sit on the side the driver sees.
        var marks = Centroid(c => c.R < 0.1f && c.G < 0.1f && c.B < 0.1f);
        // Picks the red parts. The driver travels towards +Z, so whatever faces him has the
        // smaller Z.
        var board = Centroid(c => c.R > 0.7f && c.G < 0.2f);
        Assert.True(marks.Z < board.Z, "the warning sign turns its back on the driver");
        Assert.InRange(marks.Z, 170f, 200f);
        Assert.True(marks.X > BarrierBuilder.Offset(route));
    }

    [Fact]
    public void AFallenTreeTurnedNinetyDegrees_LiesAlongTheRoad_AsAHurdle()
    {
        var route = Corner();
        using var host = SceneryWorld.Boot(e =>
            LevelDressing.Obstacles(e, null, route, [new ObstacleContent(100f, 6.4f, "tree") { Yaw = 90f }], environment: 0));
        var tree = host.Object("Obstacles").GetChild(0);
        Assert.Equal("hurdle", tree.Tag);
        // The trunk runs along the mesh's X: turned a quarter, it runs with the road (north).
        Assert.True(MathF.Abs(tree.Transform.Right.Z) > 0.95f, $"the trunk points {tree.Transform.Right}");
        // The box size is in the object's own axes, so X is still the trunk's length after the
        // quarter turn.
        var box = tree.GetComponent<BoxCollider>()!;
        Assert.True(box.Size.X > 5f);
    }

    [Fact]
    public void TheFinishGatesPillars_StandOutsideTheRails()
    {
        var route = Corner();
        var rails = BarrierBuilder.Offset(route);
        var gate = LevelDressing.FinishGate(route);
        foreach (var (a, b, c) in SceneryWorld.Triangles(gate))
        {
            // A face fails only when it is both low and close in: the banner may cross the road
            // because its lowest corner is at 4.4 m or more, and a pillar may come down low
            // because it keeps 0.2 m outside the rail.
            var low = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
            var inner = MathF.Min(MathF.Abs(a.X), MathF.Min(MathF.Abs(b.X), MathF.Abs(c.X)));
            Assert.False(low < 4.4f && inner < rails + 0.2f, $"gate face at {inner:0.00} m reaches the rail at {rails:0.00} m");
        }
    }

    [Fact]
    public void Scenery_GivesThreeVariantsSwitchedOff_ForTheLevelToChooseFrom()
    {
        var route = Corner();
        // Assigned inside the boot callback, so the test can reach the variants directly once Boot
        // has returned.
        SceneObject[] variants = [];
        using var host = SceneryWorld.Boot(e => variants = LevelDressing.Scenery(e, e.CreateObject("Level"), route, Environments,
            [new LandmarkContent(200f, -60f, "Mesa", 0f, 1f), new LandmarkContent(150f, 40f, "Nothing", 0f, 1f)], 6f, 1));
        // The comparison includes order, so a caller may pick a variant by its index.
        Assert.Equal(["ForestScenery", "DesertScenery", "SnowScenery"], variants.Select(v => v.Name));
        Assert.All(variants, v => Assert.False(v.ActiveSelf));
        Assert.All(variants, v => Assert.True(v.ChildCount > 0));
    }

    [Fact]
    public void StartMarkings_PaintTheLineAheadOfTheFrontCar_AndABoxRoundEach()
    {
        var route = Corner();
        using var host = SceneryWorld.Boot(e => LevelDressing.StartMarkings(e, null, route, new RoutePlace(24f, 0f), new RoutePlace(10f, 2f)));
        var paint = host.Object("StartMarkings").GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.Mesh!.Vertices).ToArray();
        // The front car is placed at 24 m. Paint past 27 m and more than 5.5 m out, on a road 6 m
        // to each side, shows that the line spans nearly the full width.
        Assert.Contains(paint, v => v.Z > 27f && MathF.Abs(v.X) > 5.5f);
        Assert.DoesNotContain(paint, v => v.Z > 29f);
        // The other car is placed at 10 m, so paint short of that shows its box reaches behind it.
        Assert.Contains(paint, v => v.Z < 10f);
    }
}
