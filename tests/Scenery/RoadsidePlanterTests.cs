/*
 * Checks that RoadsidePlanter fills the roadside without blocking the road. Plant adds props to a
 * PropScatter following an environment's scenery rules, and the tests measure the merged vertices
 * against the route. PlantSideStones instead creates objects in a scene, each environment's
 * colours being checked on their material switchers.
 */
using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Scenery;

public sealed class RoadsidePlanterTests
{
    private static readonly EnvironmentCatalog Environments = EnvironmentCatalog.Load(GameContent.Root, new Log(null));

    /// <summary>Up 300 m, round a tight hairpin and back down 50 m beside itself: the inside is narrow.</summary>
    private static Route Hairpin() => Route.Create(new RouteDescription
    {
        Points = [new(0f, 0f), new(0f, 300f), new(25f, 325f), new(50f, 300f), new(50f, 0f)],
        Width = 12f,
    }, "hairpin");

    /// <summary>
    /// Distance over the ground to the nearest point of the centreline; height is ignored, so a
    /// tall crown counts only by how far it spreads.
    /// </summary>
    private static float AcrossFromRoad(Route route, Vector3 p)
    {
        var nearest = route.PointAt(route.DistanceAt(p));
        return new Vector2(p.X - nearest.X, p.Z - nearest.Z).Length();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void NothingPlantedBesideTheRoad_ReachesOverAnyStretchOfIt(int environment)
    {
        // The two legs lie 50 m apart, so a prop planted clear of one leg could still reach over
        // the other.
        var route = Hairpin();
        // Rules with a negative Near are dropped, since this test covers only props that stand
        // beside the road.
        var palette = Environments[environment] with { Scenery = Environments[environment].Scenery.Where(r => r.Near >= 0f).ToArray() };
        var scatter = new PropScatter();

        var placed = RoadsidePlanter.Plant(scatter, route, palette, 1.5f, seed: 7);

        // Without a minimum, the vertex checks below would also pass on an empty roadside.
        Assert.True(placed > 50, $"only {placed} props planted");
        foreach (var mesh in scatter.BuildMeshes("Roadside"))
            foreach (var v in mesh.Vertices)
                Assert.True(AcrossFromRoad(route, v) > route.HalfWidth + 0.5f, $"{mesh.Name} reaches {AcrossFromRoad(route, v):0.0} m from the centreline");
    }

    [Fact]
    public void IcePatches_LieOnTheCarriagewayNearItsEdge_NeverOverTheVerge()
    {
        // The road runs straight along X = 0, so the absolute X of a vertex is its distance from
        // the centreline.
        var route = Route.Create(new RouteDescription { Points = [new(0f, 0f), new(0f, 600f)], Width = 12f }, "straight");
        var palette = Environments[2] with { Scenery = Environments[2].Scenery.Where(r => r.Prop == PropKind.IcePatch).ToArray() };
        var scatter = new PropScatter();

        var placed = RoadsidePlanter.Plant(scatter, route, palette, 3f, seed: 11);

        Assert.True(placed >= 10);
        foreach (var v in scatter.BuildMeshes("Ice").SelectMany(m => m.Vertices))
        {
            Assert.True(MathF.Abs(v.X) <= route.HalfWidth, $"ice reaches {v.X:0.00} m, past the edge at {route.HalfWidth} m");
            Assert.InRange(v.Y, 0f, 0.08f);
        }
    }

    [Fact]
    public void Planting_IsTheSameForTheSameSeed_SoALevelLooksAlikeOnEveryRun()
    {
        var route = Hairpin();
        var a = new PropScatter();
        var b = new PropScatter();
        RoadsidePlanter.Plant(a, route, Environments[1], 1f, seed: 5);
        RoadsidePlanter.Plant(b, route, Environments[1], 1f, seed: 5);
        // Compares vertices exactly and in sequence, so both the random draws and the order of
        // planting and merging have to repeat.
        Assert.Equal(a.BuildMeshes("x").SelectMany(m => m.Vertices), b.BuildMeshes("x").SelectMany(m => m.Vertices));
    }

    [Fact]
    public void SideStones_CarryTheRoadsideSwitcher_WithEachEnvironmentsSet()
    {
        var route = Hairpin();
        using var host = SceneryWorld.Boot(e => RoadsidePlanter.PlantSideStones(e, null, route, Environments, 12f, seed: 1));
        var stones = host.Object("SideStones");
        Assert.True(stones.ChildCount > 0);
        foreach (var switcher in stones.GetComponentsInChildren<RivalRoads.Game.Scenery.SideStoneMatChange>())
        {
            // The first material stands for each set, compared by colour with the catalogue entry
            // of the same environment index.
            Assert.Equal(Environments[0].RoadsideSet[0], switcher.forest[0].Color);
            Assert.Equal(Environments[1].RoadsideSet[0], switcher.desert[0].Color);
            Assert.Equal(Environments[2].RoadsideSet[0], switcher.snow[0].Color);
        }
    }
}
