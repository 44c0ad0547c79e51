using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Content;

/// <summary>What every shipped level holds, and how the career gets harder from level 1 to level 9.</summary>
public sealed class LevelDesignTests
{
    private static readonly LevelContent[] Levels = LevelCatalog.LoadAll(GameContent.Root, new Log(null)).Skip(1).Select(l => l!).ToArray();
    private static IEnumerable<LevelContent> Career => Levels.Take(LevelCatalog.CareerLevels);

    public static TheoryData<int> AllLevels() => new(Enumerable.Range(1, LevelCatalog.LevelCount - 1));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevel_HasWhatARaceNeeds(int number)
    {
        var l = Levels[number - 1];
        Assert.True(l.IsPlayable);
        Assert.NotEmpty(l.ObjectiveText);
        Assert.NotEmpty(l.SecObjective);
        Assert.True(l.Obstacles.Length >= 4, $"level {number} has {l.Obstacles.Length} obstacles");
        Assert.True(l.Checkpoints.Length >= 3);
        Assert.True(l.Checkpoints.Zip(l.Checkpoints.Skip(1)).All(p => p.Second > p.First), "checkpoints must run along the route");
        Assert.NotEmpty(l.TurnCameras);
        Assert.True(l.LanesPerSide >= 1);
        Assert.InRange(l.FinishAt, l.RouteLength - 400f, l.RouteLength - 100f);
        // The two cars start apart, on the road and before the line; the rival's line keeps to the road.
        Assert.True(MathF.Abs(l.PlayerStart.At - l.OpponentStart.At) >= 6f || MathF.Abs(l.PlayerStart.Offset - l.OpponentStart.Offset) >= 2.2f,
            "the cars start on top of each other");
        Assert.InRange(l.OpponentLane, -l.RoadWidth / 2f + 1f, l.RoadWidth / 2f - 1f);
        if (!l.IsRace) Assert.InRange(l.TimeAllow, 30, 300);
    }

    [Fact]
    public void TheCareer_GetsHarder_FromTheFirstLevelToTheLast()
    {
        var career = Career.ToArray();
        Assert.True(career.Zip(career.Skip(1)).All(p => p.Second.RoadWidth <= p.First.RoadWidth), "roads narrow or stay as they were");
        Assert.True(career.Zip(career.Skip(1)).All(p => p.Second.DamageRate >= p.First.DamageRate), "crashes cost as much or more");
        Assert.True(career.Zip(career.Skip(1)).All(p => p.Second.Obstacles.Length >= p.First.Obstacles.Length), "obstacles as many or more");
        Assert.True(career[^1].RoadWidth < career[0].RoadWidth && career[^1].Obstacles.Length > 2 * career[0].Obstacles.Length);

        // The ground gives way closer and closer to the road's edge.
        var margins = career.Select(l => l.FailVolumes.Min(v => MathF.Abs(v.Offset) - v.Width / 2f - l.RoadWidth / 2f)).ToArray();
        Assert.True(margins.Zip(margins.Skip(1)).All(p => p.Second <= p.First + 1e-3f), $"fail volumes {string.Join(", ", margins)}");
        Assert.True(margins[^1] < margins[0]);

        // Bends get tighter: the sharpest of the last three levels is well beyond the sharpest of the first three.
        static float Sharpest(LevelContent l) => l.Segments.Max(s => MathF.Abs(s.Turn) / s.Length);
        Assert.True(career.TakeLast(3).Average(Sharpest) > 2f * career.Take(3).Average(Sharpest));
    }

    [Fact]
    public void TheRoadsideIsDressed_AndObstaclesStandOnTheRoadAndBesideIt()
    {
        var career = Career.ToArray();
        Assert.All(career.Skip(2), l =>
        {
            // On the road's edge line (a narrow road has no room for them further in, clear of the traffic) and out on the verge.
            Assert.Contains(l.Obstacles, o => MathF.Abs(o.Offset) <= l.RoadWidth / 2f + 0.6f);
            Assert.Contains(l.Obstacles, o => MathF.Abs(o.Offset) > l.RoadWidth / 2f + 1f);
            Assert.NotEmpty(l.Landmarks);
        });
        Assert.True(Levels.SelectMany(l => l.Obstacles).Select(o => o.Kind).Distinct().Count() >= 6);
    }
}
