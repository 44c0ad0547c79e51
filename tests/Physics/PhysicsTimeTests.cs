/*
 * Checks that falling bodies follow scaled game time rather than real time. Each test drops a
 * crate from 100 m with nothing beneath it, changes host.Time after boot, and compares the height
 * lost with the game time that passed.
 */
using System.Numerics;
using Xunit;

namespace RivalRoads.Tests.Physics;

public class PhysicsTimeTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(0.5f)]
    public void SlowMotionWithAScaledStep_KeepsFiftyStepsPerRealSecond_AndPhysicsFollowsGameTime(float timeScale)
    {
        using var host = PhysicsScene.Boot(e => e.Box("Crate", new Vector3(0f, 100f, 0f), mass: 1));
        host.Time.TimeScale = timeScale;
        host.Time.FixedDeltaTime = 0.02f * timeScale;

        host.StepSeconds(1);

        // At scale 0.5 a real second holds 0.5 s of game time, cut into 0.01 s steps: again 50, or
        // 49 if the last one is not yet due.
        Assert.InRange(host.Engine.FixedStepCount, 49, 50);
        Assert.Equal(timeScale, host.Time.ScaledTotal, 3);
        Assert.Equal(host.Engine.FixedStepCount * (double)host.Time.FixedDeltaTime, host.Time.FixedTotal, 4);
        // A free fall over the game time that passed, not the real time.
        var t = (float)host.Time.FixedTotal;
        var fallen = 100f - host.Object("Crate").Transform.Position.Y;
        Assert.Equal(0.5f * 9.81f * t * t, fallen, tolerance: 0.06f * fallen);
    }

    [Fact]
    public void AFrozenGame_BarelyMovesAFallingBody_OverManyFrames()
    {
        using var host = PhysicsScene.Boot(e => e.Box("Crate", new Vector3(0f, 100f, 0f), mass: 1));
        host.StepSeconds(0.5);
        var before = host.Object("Crate").Transform.Position.Y;
        host.Time.TimeScale = 0.00001f;

        host.StepSeconds(5); // 300 frames

        // The crate already falls at about 4.9 m/s, so even one full 0.02 s step would move it
        // nearly 0.1 m and break this limit.
        Assert.True(before - host.Object("Crate").Transform.Position.Y < 0.05f);
        host.Time.TimeScale = 1f;
        host.StepSeconds(0.5);
        Assert.True(before - host.Object("Crate").Transform.Position.Y > 1f, "unfrozen, it falls again");
    }
}
