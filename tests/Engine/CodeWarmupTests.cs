using RivalRoads.Game;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class CodeWarmupTests
{
    /// <summary>The warm-up swallows its own failures (it must never take the game down), so a broken scene would only show as hitches.</summary>
    [Fact]
    public void TheWarmUpScene_PlaysThroughWithoutAWarning()
    {
        var log = CodeWarmup.PlayScene(WarmupScene.Build, PhysicsWorld.Create);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }
}
