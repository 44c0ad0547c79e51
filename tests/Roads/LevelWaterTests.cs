using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.Roads;

/// <summary>
/// On every level and race track a wheel over the edge line is never a wreck: the water lies at least the clear verge
/// off the road's edge, all along the road, or a rail stands between the road and the water.
/// </summary>
public sealed class LevelWaterTests
{
    public static TheoryData<int> AllLevels() => new(Enumerable.Range(1, LevelCatalog.LevelCount - 1));

    private static (LevelContent Content, Route Route) Level(int number)
    {
        var log = new Log(null);
        var content = LevelCatalog.Load(GameContent.Root, number, log);
        return (content, Route.Create(LevelObjectBuilder.Describe(content, EnvironmentCatalog.Load(GameContent.Root, log)[0]), LevelCatalog.FileName(number)));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Water_KeepsAClearVerge_OrARailStandsBetween(int number)
    {
        var (content, route) = Level(number);
        var water = LevelWater.PlaceAll(route, content.FailVolumes);
        Assert.Equal(content.FailVolumes.Length, water.Count);

        var worst = (Gap: float.MaxValue, At: 0f, Side: BarrierSide.None);
        for (var d = 0f; d <= route.Length; d += 0.5f)
            foreach (var (side, sign) in new[] { (BarrierSide.Left, -1f), (BarrierSide.Right, 1f) })
            {
                var edge = route.PoseAt(d, sign * route.HalfWidth).Position;
                var gap = water.Min(w => w.DistanceTo(edge));
                if (gap < LevelWater.ClearVerge - 0.02f && !route.HasBarrier(side, d) && gap < worst.Gap) worst = (gap, d, side);
            }
        Assert.True(worst.Side == BarrierSide.None,
            $"level {number}: water {worst.Gap:0.00} m from the {worst.Side} edge at {worst.At:0} m, with no rail between");
    }

    [Fact]
    public void WaterTheLevelPutsOnTheVerge_MovesOutAndKeepsItsSizeAndPlaceAlong()
    {
        var (content, route) = Level(1);
        var onVerge = new RouteVolume(700f, -(route.HalfWidth + 1f), 40f, 6f);
        var w = LevelWater.Place(route, onVerge);

        Assert.False(w.Right);
        Assert.Equal((6f, 40f), (w.Width, w.Length));
        Assert.InRange(route.DistanceAt(w.Centre), 718f, 722f);
        Assert.InRange(w.Clearance, LevelWater.ClearVerge - 0.01f, LevelWater.ClearVerge + 1f);
        // Its volume reaches from below the bank to over a car's roof.
        var (size, centre) = LevelWater.Volume(w);
        Assert.True(centre.Y - size.Y / 2f <= -LevelWater.Depth + 1e-3f && centre.Y + size.Y / 2f >= 2.5f);
    }

    /// <summary>
    /// In the level itself, beside the river of bend 2: a car with its wheels out on the verge stays in the race;
    /// one that ends up in the water is wrecked.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(LevelWater.ClearVerge + 3f, true)]
    public void ACarBesideTheRiver_IsWreckedOnlyInTheWater(float pastTheEdge, bool wrecked)
    {
        var (content, route) = Level(1);
        var river = content.FailVolumes[0];
        var side = MathF.Sign(river.Offset);
        var pose = route.PoseAt(river.At + river.Length / 2f, side * (route.HalfWidth + pastTheEdge), PilotVehicleFactory.RideHeight);

        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        run.Gsh.Player.GetComponent<Rigidbody>()!.Teleport(pose.Position, pose.Rotation);
        run.StepSeconds(1.5);
        Assert.Equal(wrecked, run.Gsh.level_fail.ActiveSelf);
    }
}
