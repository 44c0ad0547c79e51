/*
 * Measures the time and managed bytes of a single ray cast against a folded road mesh with crates
 * on it. RayCasts builds the scene, prepares a fixed set of rays, warms up the code and then times
 * one long loop; its flag chooses short rays straight down or long level ones. Each benchmark
 * entry runs it afresh, and the allocation entry adds up both kinds.
 */
using System.Diagnostics;
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Bench;

// Single ray casts against a stretch of road as big as a track's: the wheels, the AI's look-ahead, traffic and the
// camera cast them every step.
public static partial class Benchmarks
{
    private static IEnumerable<Benchmark> RayBenchmarks() =>
    [
        new("ray-wheel-ns", "a wheel's ray (1 m down onto a 200 x 200 m folded road mesh, a quarter of them onto its grid lines): nanoseconds per cast, headless", "ns", () => RayCasts(wheel: true).Nanoseconds),
        new("ray-look-ahead-ns", "a look-ahead ray (30 m level, just over the same mesh, past crates): nanoseconds per cast, headless", "ns", () => RayCasts(wheel: false).Nanoseconds),
        new("ray-alloc", "managed bytes allocated per ray cast, wheel and look-ahead rays together (the bar is none)", "B/ray", () => RayCasts(wheel: true).Bytes + RayCasts(wheel: false).Bytes),
    ];

    private static (double Nanoseconds, double Bytes) RayCasts(bool wheel)
    {
        const int cells = 200;
        using var host = new HeadlessHost();
        host.AddScene("Rays", e =>
        {
            // A grid of 201 x 201 points 1 m apart, from -100 to 100. Heights alternate between 0
            // and 0.2, so neighbouring triangles do not lie in one plane.
            var vertices = new List<Vector3>();
            var indices = new List<int>();
            for (var z = 0; z <= cells; z++)
                for (var x = 0; x <= cells; x++)
                    vertices.Add(new Vector3(x - cells / 2f, ((x + z) & 1) * 0.2f, z - cells / 2f));
            for (var z = 0; z < cells; z++)
                for (var x = 0; x < cells; x++)
                {
                    // Corners of one cell, with 201 points to a row: for z = 1 and x = 0 they are
                    // 201, 202, 402 and 403. Both triangles are wound the same way, facing up.
                    int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                    indices.AddRange([a, c, d, a, d, b]);
                }
            var road = e.CreateObject("Road");
            road.AddComponent<MeshCollider>().SetTriangles(vertices.ToArray(), indices.ToArray());
            for (var i = 0; i < 40; i++)
            {
                var crate = e.CreateObject("Crate" + i);
                crate.Transform.Position = new Vector3(-80f + 4f * i, 0.8f, (i % 7) * 10f - 30f);
                crate.AddComponent<BoxCollider>();
                crate.AddComponent<Rigidbody>().Mass = 20;
            }
        });
        host.Boot("Rays");
        // Lets the physics run with the mesh and crates in place before the first cast.
        host.Step(10);
        var physics = host.Engine.Physics;
        // The fixed seed gives the same rays in each run, which keeps figures comparable.
        var random = new Random(4711);
        // Rays are made beforehand, so that neither the random numbers nor the trigonometry fall
        // into the timed loop.
        const int rays = 4096;
        var origins = new Vector3[rays];
        var directions = new Vector3[rays];
        for (var i = 0; i < rays; i++)
        {
            var x = (float)(random.NextDouble() * 180 - 90);
            var z = (float)(random.NextDouble() * 180 - 90);
            if (i % 4 == 0) x = MathF.Round(x); // onto a grid line
            // A wheel ray goes from 0.9 down to -0.1 and so passes through the whole height of the
            // folds. A look-ahead ray at 0.5 stays above their 0.2 tops and can meet only crates.
            origins[i] = wheel ? new Vector3(x, 0.9f, z) : new Vector3(x, 0.5f, z);
            var heading = (float)(random.NextDouble() * MathF.Tau);
            directions[i] = wheel ? -Vector3.UnitY : new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading));
        }
        var reach = wheel ? 1f : 30f;
        var hits = 0;
        for (var i = 0; i < rays * 4; i++) // warm up the JIT
            if (physics.RaycastFast(origins[i % rays], directions[i % rays], reach, null, out _, out _, out _)) hits++;
        // The 4096 rays are gone through about 98 times. Hits are counted on from the warm-up,
        // which is why the stderr line gives 416384 casts.
        const int casts = 400_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < casts; i++)
            if (physics.RaycastFast(origins[i % rays], directions[i % rays], reach, null, out _, out _, out _)) hits++;
        var elapsed = watch.Elapsed;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.Error.WriteLine($"rays: {(wheel ? "wheel" : "look-ahead")}, {hits} hits in {casts + rays * 4} casts");
        return (elapsed.TotalNanoseconds / casts, bytes / (double)casts);
    }
}
