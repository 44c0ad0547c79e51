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

    /// <summary>A pile of crates dropped in a second scene, after a first one with crates of its own ran a while.</summary>
    private static (Vector3, Vector3)[] PileAfter(int warmFrames, int warmCrates)
    {
        using var host = new RivalRoads.Platform.Headless.HeadlessHost();
        host.AddScene("Warm", e =>
        {
            e.Ground();
            for (var i = 0; i < warmCrates; i++) e.Box("Warm" + i, new Vector3(i * 0.7f, 1f + i, 0f), mass: 1);
        });
        host.AddScene("Pile", e =>
        {
            e.Ground();
            for (var i = 0; i < 40; i++) e.Box("Crate" + i, new Vector3(0.37f * (i % 5), 0.6f + 1.05f * (i / 5), 0.29f * (i % 3)), mass: 1 + i % 3);
        });
        host.Boot("Warm");
        host.Step(warmFrames);
        host.Engine.Scenes.LoadScene("Pile");
        host.Step();
        host.StepSeconds(4);
        return Enumerable.Range(0, 40).Select(i => host.Object("Crate" + i).GetComponent<Rigidbody>()!).Select(b => (b.Position, b.Velocity)).ToArray();
    }

    [Fact]
    public void AScenePlaysOutAlike_WhateverTheSceneBeforeItBuiltAndHoweverLongItRan()
    {
        Assert.Equal(PileAfter(10, 3), PileAfter(173, 57));
    }

    /// <summary>
    /// Crates dropped onto the ground (a triangle mesh) so that many of them land on several triangles and on each other
    /// in the same step, beside <paramref name="inertBoxes"/> static boxes far away that touch nothing. The far boxes
    /// only move the broad phase's numbers, and with them the order in which it meets the step's new contacts (that
    /// order also follows a hash seed drawn afresh by every process).
    /// </summary>
    private static ((Vector3, Vector3)[] Crates, (string, Vector3, Vector3, float)[] GroundFelt) CratesBeside(int inertBoxes)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            for (var i = 0; i < inertBoxes; i++) e.Box("Far" + i, new Vector3(500f + 3f * i, 1f, 500f));
            e.Ground();
            for (var i = 0; i < 24; i++) e.Box("Crate" + i, new Vector3(1.2f * (i % 4) - 2f, 0.52f + 1.01f * (i / 4), 1.1f * (i % 3) - 1f), mass: 1 + i % 3);
        });
        host.StepSeconds(3);
        var crates = Enumerable.Range(0, 24).Select(i => host.Object("Crate" + i).GetComponent<Rigidbody>()!).Select(b => (b.Position, b.Velocity)).ToArray();
        // What the ground was told, in the order it was told: each crate lands on several of its triangles at once.
        var felt = host.Object("Ground").GetComponent<PhysicsProbe>()!.Contacts.Select(c => (c.Other.Name, c.Point, c.Normal, c.RelativeSpeed)).ToArray();
        return (crates, felt);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void CratesSettleAndReportTheirLandingsAlike_WhateverOrderTheStepMeetsTheirNewContactsIn(int inertBoxes)
    {
        var alone = CratesBeside(0);
        var beside = CratesBeside(inertBoxes);
        Assert.Equal(alone.Crates, beside.Crates);
        Assert.Equal(alone.GroundFelt, beside.GroundFelt);
    }
}
