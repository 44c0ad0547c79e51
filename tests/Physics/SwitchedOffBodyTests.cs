/*
 * Compares bodies and colliders that were switched off and on again with ones that never had an
 * earlier life. The main test throws the same crate in two yards, one fresh and one already used
 * for a crash, and demands the same path, touches and sleep state. The others look at trigger
 * events, at raycasts against a block changed while off, and at the number of bodies held by the
 * Jitter world. Yard and ThrowCrate are shared by both halves of the comparison, so a change to
 * either moves both runs alike.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Physics;

/// <summary>
/// A body or a collider switched off keeps what physics built for it and takes it back when switched on: it must then
/// move, touch and block exactly as one made new, with nothing carried over from before.
/// </summary>
public class SwitchedOffBodyTests
{
    private static readonly Vector3 Drop = new(0f, 3f, 0f);
    private static readonly Vector3 Throw = new(2f, 0f, 1f);

    private static HeadlessHost Yard(bool crateOn) => PhysicsScene.Boot(e =>
    {
        e.Box("Floor", new Vector3(0f, -0.5f, 0f), size: new Vector3(40f, 1f, 40f));
        e.Box("Wall", new Vector3(8f, 1f, 0f), size: new Vector3(1f, 2f, 20f));
        var crate = e.Box("Crate", new Vector3(-3f, 0.5f, 0f), mass: 40, size: new Vector3(1f, 1f, 1.5f));
        crate.SetActive(crateOn);
    });

    /// <summary>Throws the crate from the drop point and writes down its poses and what it touched over 3 s.</summary>
    private static (List<Vector3> Path, List<string> Touches, bool SleptAtStart) ThrowCrate(HeadlessHost host)
    {
        var crate = host.Object("Crate");
        // Does the switching on for the fresh yard and for the whole-object case; where only the
        // body was off, the crate is active already.
        crate.SetActive(true);
        var rb = crate.Body();
        // Pose, velocity and spin are all set anew, so whatever still differs between two throws
        // must come from state kept inside physics.
        rb.Teleport(Drop, Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0.2f));
        rb.Velocity = Throw;
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);
        // Drops the contacts of the first life, which would otherwise be listed among the touches
        // of this throw.
        crate.Probe().Contacts.Clear();
        var path = new List<Vector3>();
        // This step comes before the sleep reading and is left out of the path, so path entry 0 is
        // the pose after the second step.
        host.Step();
        var slept = rb.IsSleeping;
        for (var i = 0; i < 180; i++)
        {
            host.Step();
            path.Add(crate.Transform.Position);
        }
        // Speeds are rounded to one decimal, so the lists compare as text without failing on tiny
        // float differences. Order and number of touches still count.
        var touches = crate.Probe().Contacts.Select(c => $"{c.Other.Name} {c.RelativeSpeed:0.0}").ToList();
        return (path, touches, slept);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodySwitchedOffAfterACrash_ComesBack_MovingAndTouchingAsANewOne(bool wholeObject)
    {
        // The same number of frames before the throw in both, so that their physics steps fall alike.
        using var fresh = Yard(crateOn: false);
        // 42 is the 40 steps of the first life plus the 2 steps spent switched off; change one and
        // the others must follow.
        fresh.Step(42);
        var expected = ThrowCrate(fresh);

        using var used = Yard(crateOn: true);
        // A first life: slammed into the wall, spinning, with contacts and a sweep of its own.
        var crate = used.Object("Crate");
        // The crate's front is at x = -2.5 and the wall's near face at 7.5. At 30 m/s those 10 m
        // take about a third of a second, well inside the 40 steps.
        crate.Body().Velocity = new Vector3(30f, 2f, 0f);
        crate.Body().AngularVelocity = new Vector3(3f, 5f, 1f);
        used.Step(40);
        // Without a real crash there would be no old contacts to carry over, and the comparison
        // would prove nothing.
        Assert.Contains(crate.Probe().Contacts, c => c.Other.Name == "Wall");
        if (wholeObject) crate.SetActive(false);
        else crate.Body().Enabled = false;
        used.Step(2);
        // The whole object is switched back on inside ThrowCrate, but a body disabled by itself
        // has to be enabled here first.
        if (!wholeObject) crate.Body().Enabled = true;
        var again = ThrowCrate(used);

        Assert.Equal(expected.SleptAtStart, again.SleptAtStart);
        Assert.Equal(expected.Touches, again.Touches);
        Assert.Contains("Floor", string.Join(",", again.Touches));
        for (var i = 0; i < expected.Path.Count; i++)
            Assert.True(Vector3.Distance(expected.Path[i], again.Path[i]) < 1e-3f, $"step {i}: {again.Path[i]} where a new body is at {expected.Path[i]}");
        // Equal counts show that coming back neither left the old body behind nor added a second
        // one.
        Assert.Equal(fresh.Engine.Physics.BodyCount, used.Engine.Physics.BodyCount);
    }

    [Fact]
    public void ABodySwitchedOffAndOnInOneFrame_InsideATrigger_LeavesIt_AndEntersAgain()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Box("Gate", Vector3.Zero, size: new Vector3(4f), trigger: true);
            e.Box("Runner", Vector3.Zero, mass: 1, size: new Vector3(0.5f)).Body().UseGravity = false;
        });
        var gate = host.Object("Gate").Probe();
        var runner = host.Object("Runner");
        host.Step(3);
        Assert.Single(gate.Entered);

        // No step runs between the two calls, so physics never sees the runner absent. The exit
        // and the second entry must still be reported, although the runner has not moved.
        runner.SetActive(false);
        runner.SetActive(true);
        host.Step(3);
        Assert.Single(gate.Exited);
        Assert.Equal(2, gate.Entered.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderSwitchedOff_ComesBackWhereItIsNow_AtTheSizeItIsNow(bool onABody)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            // Without a mass the block is a static collider. With one it is made kinematic, so
            // that it does not fall away before the raycasts.
            var block = e.Box("Block", new Vector3(0f, 0f, 0f), mass: onABody ? 5 : null, size: new Vector3(2f, 1f, 2f));
            if (onABody) block.Body().IsKinematic = true;
        });
        var block = host.Object("Block");
        host.Step(2);
        block.SetActive(false);
        host.Step(2);
        // Moved and made larger while off: the old shape must not come back.
        block.Transform.Position = new Vector3(20f, 0f, 0f);
        ((BoxCollider)block.Shape()).Size = new Vector3(6f, 1f, 6f);
        block.SetActive(true);
        host.Step();

        var physics = host.Engine.Physics;
        // The ray comes down at x = 22.5. The block now spans 17 to 23 and is hit, while at its
        // old size of 2 m it would span 19 to 21 and be missed.
        Assert.True(physics.Raycast(new Vector3(22.5f, 5f, 0f), -Vector3.UnitY, 10f, out var hit), "the larger block is not there");
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _), "the block is still at its old place");
    }

    /// <summary>
    /// Adds up both partitions, so a body that falls asleep or wakes does not change the count.
    /// </summary>
    private static int InJitter(Jitter2.World world) => world.RigidBodies.Active.Length + world.RigidBodies.Inactive.Length;

    [Fact]
    public void ADestroyedBody_LeavesTheWorld_SwitchedOffOrNot()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Box("Off", new Vector3(0f, 0f, 0f), mass: 1);
            e.Box("On", new Vector3(5f, 0f, 0f), mass: 1);
            e.Box("Post", new Vector3(10f, 0f, 0f));
        });
        host.Step(3);
        var jitter = host.Engine.Physics.World;
        var before = InJitter(jitter);
        host.Object("Off").SetActive(false);
        host.Object("Post").SetActive(false);
        host.Step();
        // Switching off keeps the bodies in the Jitter world, the static post's included; only
        // destroying takes them out.
        Assert.True(before == InJitter(jitter), $"{before} -> {InJitter(jitter)}");

        foreach (var name in new[] { "Off", "On", "Post" })
        {
            // Counted afresh for each name, so every destruction must remove exactly one body,
            // whether it was off, on or static.
            var count = InJitter(jitter);
            host.Engine.Destroy(host.Object(name));
            host.Step(2);
            Assert.True(count - 1 == InJitter(jitter), $"{name}: {count} -> {InJitter(jitter)}");
        }
    }
}
