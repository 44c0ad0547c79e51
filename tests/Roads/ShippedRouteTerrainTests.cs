using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Roads;

/// <summary>The ground of every shipped level stays clearly below its road and verges, so it never shows through them.</summary>
public sealed class ShippedRouteTerrainTests
{
    public static TheoryData<int> AllLevels() => new(Enumerable.Range(1, LevelCatalog.LevelCount - 1));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Ground_StaysBelowTheRoadAndItsVerges_AlongTheWholeRoute(int number)
    {
        var log = new Log(null);
        var content = LevelCatalog.Load(GameContent.Root, number, log);
        var palette = EnvironmentCatalog.Load(GameContent.Root, log)[1];
        var route = Route.Create(LevelObjectBuilder.Describe(content, palette), LevelCatalog.FileName(number));
        var terrain = RouteTerrain.Build(route);

        var worst = (Gap: float.MaxValue, At: 0f, Across: 0f);
        for (var d = 0f; d <= route.Length; d += 2.3f)
            for (var lateral = -route.OuterHalfWidth; lateral <= route.OuterHalfWidth + 1e-3f; lateral += route.OuterHalfWidth / 8f)
            {
                var p = route.PoseAt(d, lateral).Position;
                var gap = p.Y - terrain.HeightAt(p.X, p.Z);
                if (gap < worst.Gap) worst = (gap, d, lateral);
            }
        // Under a far road the depth buffer cannot tell a few centimetres apart: the ground must sit clearly lower.
        Assert.True(worst.Gap >= RouteTerrain.MinimumGap - 1e-3f,
            $"level {number}: ground {worst.Gap:0.000} m below the road at {worst.At:0} m, {worst.Across:0.0} m across");
    }
}
