/*
 * Checks the physics world as a whole: which thread its callbacks arrive on, whether a run repeats
 * exactly, and how it copes with throwing callbacks and unusable values. The scenes come from
 * PhysicsScene, whose probes record what each object was told, while host.Log holds the warnings
 * and errors. Most of the scenes end with a crate on the ground, because a crate at rest at the
 * right height shows that the simulation carried on.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void ContactsTriggersAndSubStepHooks_AllArriveOnTheMainThread()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Ground();
            // The 3 m gate reaches from y = -0.5 to 2.5, so the crate is inside it from the start
            // and still falls through to the ground.
            e.Box("Gate", new Vector3(0.3f, 1f, 0.2f), size: new Vector3(3f), trigger: true);
            e.Box("Crate", new Vector3(0.3f, 2f, 0.2f), mass: 1);
        });
        var physics = host.Engine.Physics;
        physics.SubstepCount = 4;
        var hookThreads = new HashSet<int>();
        var subSteps = new List<float>();
        // The hook has to be attached before the first fixed step, or the count of calls below
        // would fall short of four per step.
        physics.PreSubStep += dt =>
        {
            hookThreads.Add(Environment.CurrentManagedThreadId);
            subSteps.Add(dt);
        };

        host.StepSeconds(2);

        var main = Environment.CurrentManagedThreadId;
        var crate = host.Object("Crate").Probe();
        Assert.NotEmpty(crate.Contacts);
        Assert.NotEmpty(crate.Entered);
        // Comparing the whole set with one id proves that no callback came from another thread,
        // which a mere check for the main id would miss.
        Assert.Equal([main], crate.Threads);
        Assert.Equal([main], host.Object("Gate").Probe().Threads);
        Assert.Equal([main], hookThreads);
        Assert.Equal(host.Engine.FixedStepCount * 4, subSteps.Count);
        // A fixed step of 0.02 s split into four gives 0.005 s.
        Assert.All(subSteps, dt => Assert.Equal(0.005f, dt, tolerance: 1e-6f));
    }

    [Fact]
    public void TheSameSceneBuiltTwice_EndsInTheSamePoses()
    {
        static List<(Vector3, Quaternion)> Run()
        {
            using var host = PhysicsScene.Boot(e =>
            {
                e.Ground();
                for (var i = 0; i < 6; i++)
                {
                    // Tilts, offsets and masses differ from crate to crate, so the pile tumbles
                    // and a difference in solving order would show in the poses.
                    var crate = e.Box($"Crate{i}", new Vector3(0.3f * i - 0.7f, 1f + 1.1f * i, 0.2f * i), mass: 1 + i);
                    crate.Transform.Rotation = Rotations.FromEuler(10f * i, 25f * i, 5f);
                }
                var ball = e.CreateObject("Ball");
                ball.Transform.Position = new Vector3(0.1f, 9f, 0.1f);
                ball.AddComponent<SphereCollider>();
                ball.AddComponent<Rigidbody>().Mass = 3;
            });
            host.StepSeconds(3);
            return host.Engine.FindObjectsOfType<Rigidbody>().Select(rb => (rb.Transform.Position, rb.Transform.Rotation)).ToList();
        }

        var first = Run();
        // The poses are compared without a tolerance and in list order, so both the floats and the
        // order in which the bodies are found must repeat.
        Assert.Equal(first, Run());
        Assert.Contains(first, pose => pose.Item1.Y < 3f); // they really fell and piled up
    }

    [Fact]
    public void AFailingHookOrCallback_IsLogged_AndPhysicsGoesOn()
    {
        using var host = PhysicsScene.Boot(e =>
        {
            e.Ground();
            e.Box("Crate", new Vector3(0.3f, 2f, 0.2f), mass: 1).Probe().Throw = true;
        });
        // This throws in every sub-step, not just once, so the crate can only land if each failure
        // is caught and the step continues.
        host.Engine.Physics.PreSubStep += _ => throw new InvalidOperationException("hook failure");

        host.StepSeconds(2);

        var crate = host.Object("Crate");
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // The probe stores the contact before it throws, so the one landing is still counted.
        Assert.Single(crate.Probe().Contacts);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("hook failure"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("probe failure"));
    }

    /// <summary>
    /// Each value needs its own case in the switch below; without one nothing bad is set, no
    /// warning is logged and the test fails.
    /// </summary>
    public enum BadInput { NegativeMass, NaNVelocity, FlatBox, MeshWithBadIndices, NaNGravity }

    [Theory]
    [InlineData(BadInput.NegativeMass)]
    [InlineData(BadInput.NaNVelocity)]
    [InlineData(BadInput.FlatBox)]
    [InlineData(BadInput.MeshWithBadIndices)]
    [InlineData(BadInput.NaNGravity)]
    public void BadValues_AreRefusedWithAWarning_AndACrateStillLandsOnTheGround(BadInput input)
    {
        using var host = PhysicsScene.Boot(e =>
        {
            var ground = e.Ground();
            var crate = e.Box("Crate", new Vector3(0.3f, 2f, 0.2f), mass: 1);
            switch (input)
            {
                case BadInput.NegativeMass: crate.Body().Mass = -5f; break;
                case BadInput.NaNVelocity: crate.Body().Velocity = new Vector3(float.NaN, 0f, 0f); break;
                case BadInput.FlatBox: crate.GetComponent<BoxCollider>()!.Size = new Vector3(1f, -1f, 1f); break;
                case BadInput.MeshWithBadIndices:
                    var mesh = ground.GetComponent<MeshCollider>()!;
                    var square = new Vector3[] { new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5) };
                    // The first two triangles form a valid square facing up. Index 9 lies beyond
                    // the four vertices, and ten indices leave one over after three triangles.
                    // Whether the old mesh or the valid triangles remain, there is flat ground at
                    // height 0 under the crate.
                    mesh.SetTriangles(square, [0, 1, 2, 0, 2, 3, 0, 9, 1, 2]);
                    break;
                case BadInput.NaNGravity: e.Physics.Gravity = new Vector3(0f, float.NaN, 0f); break;
            }
        });
        host.StepSeconds(2);

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        var crate = host.Object("Crate");
        // A centre at 0.5 means that gravity still pulls, the box is still 1 m tall and the ground
        // is still solid, whichever value was refused.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // The mass stays at the 1 given to Box, so a refused value leaves the earlier one in
        // place.
        Assert.Equal(1f, crate.Body().Mass);
    }
}
