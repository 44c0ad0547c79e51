/*
 * Checks the enter and exit events of trigger volumes, as written down by the probes on the
 * objects. One test drives a runner through a gate, the other lets it rest inside and then takes
 * it away. Both compare the colliders recorded in Entered and Exited, so a repeated event fails as
 * surely as a missing one.
 */
using System.Numerics;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyPassingThroughATrigger_EntersAndExitsOnce_AndIsNotStopped(bool kinematic)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Box("Gate", Vector3.Zero, size: new Vector3(2f), trigger: true);
            // A static collider inside the volume: static things never count.
            e.Box("Post", new Vector3(0f, 0f, 0.8f), size: new Vector3(0.4f));
            var runner = e.Box("Runner", new Vector3(-5f, 0f, 0f), mass: 1, size: new Vector3(0.5f));
            var rb = runner.Body();
            rb.UseGravity = false;
            // A kinematic runner gets its 5 m/s from a Mover and a dynamic one from its own
            // velocity, so both follow the same timetable.
            if (kinematic)
            {
                rb.IsKinematic = true;
                runner.AddComponent<Mover>().Velocity = new Vector3(5f, 0f, 0f);
            }
            else rb.Velocity = new Vector3(5f, 0f, 0f);
        });
        var gate = host.Object("Gate").Probe();
        var runner = host.Object("Runner");
        var gateCollider = host.Object("Gate").Shape();

        host.StepSeconds(1); // at the centre of the gate
        Assert.Equal([runner.Shape()], gate.Entered);
        Assert.Equal([gateCollider], runner.Probe().Entered);
        Assert.Empty(gate.Exited);

        // After 3 s in all the runner is at about x = 10, far beyond the gate's edge at 1.
        host.StepSeconds(2);
        Assert.Equal([runner.Shape()], gate.Entered);
        Assert.Equal([runner.Shape()], gate.Exited);
        Assert.Equal([gateCollider], runner.Probe().Exited);
        Assert.True(runner.Transform.Position.X > 8f, "the trigger did not hold the runner back");
        Assert.Empty(runner.Probe().Contacts);
        Assert.Empty(gate.Contacts);
        // The post spans z 0.6 to 1.0 and the runner reaches only 0.25, so the two never touch; an
        // event here could come only from the gate.
        var post = host.Object("Post").Probe();
        Assert.Empty(post.Entered);
        Assert.Empty(post.Contacts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyResting_InATrigger_StaysInUntilSwitchedOffOrDestroyed_ThenExitsOnce(bool destroy)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Box("Gate", Vector3.Zero, size: new Vector3(2f), trigger: true);
            e.Box("Runner", Vector3.Zero, mass: 1, size: new Vector3(0.5f)).Body().UseGravity = false;
        });
        var gate = host.Object("Gate").Probe();
        var runner = host.Object("Runner");
        // Fetched before the runner goes, because the exit must name this same collider even after
        // its object is destroyed.
        var runnerCollider = runner.Shape();

        host.StepSeconds(4); // long enough to fall asleep
        Assert.True(runner.Body().IsSleeping);
        // Falling asleep must count neither as leaving nor as a second entry.
        Assert.Single(gate.Entered);
        Assert.Empty(gate.Exited);

        if (destroy) host.Engine.DestroyImmediate(runner);
        else runner.SetActive(false);
        host.StepSeconds(1);
        Assert.Equal([runnerCollider], gate.Exited);
        Assert.Single(gate.Entered);
    }
}
