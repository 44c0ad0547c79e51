using System.Numerics;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Physics;

/// <summary>The same scene, stepped the same way, ends in the same state whatever else the process has built.</summary>
public class DeterminismTests
{
    private static (ulong Number, Vector3 Position, Vector3 Velocity) DropCrates()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Ground();
            for (var i = 0; i < 6; i++) e.Box("Crate" + i, new Vector3(0.3f * i, 1f + 1.1f * i, 0.2f * i), mass: 1);
        });
        host.StepSeconds(3);
        var top = host.Object("Crate5").GetComponent<Rigidbody>()!;
        return (PhysicsWorld.JitterNumberOf(top), top.Position, top.Velocity);
    }

    [Fact]
    public void AWorldNumbersItsOwnBodies_SoAnotherWorldAliveBesideItChangesNothing()
    {
        var alone = DropCrates();
        // A second game keeps its world alive meanwhile, with bodies of its own.
        using var other = PhysicsScene.Boot(e =>
        {
            for (var i = 0; i < 150; i++) e.Box("Other" + i, new Vector3(i * 3f, 1f, 0f), mass: 1);
        });
        other.Step();

        var beside = DropCrates();

        Assert.NotEqual(0UL, alone.Number);
        Assert.Equal(alone, beside);
    }
}
