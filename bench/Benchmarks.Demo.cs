/*
 * Measures the demo scene headless, for speed and for allocation: each method starts its own host,
 * steps 600 unmeasured frames, then measures a fixed block.
 */
using System.Diagnostics;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// Simulated frames per wall-clock second: 6000 frames in 2 s give 3000.
    /// </summary>
    private static double DemoHeadlessFps()
    {
        using var host = new HeadlessHost();
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--scene", DemoScene.Definition.Name), new ManualAdScheduler());
        host.Step(600); // warm up the JIT
        const int frames = 6000;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Managed bytes the engine allocates per frame of the demo in steady play (the bar is none).</summary>
    private static double DemoHeadlessAllocations()
    {
        using var host = new HeadlessHost();
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--scene", DemoScene.Definition.Name), new ManualAdScheduler());
        host.Step(600);
        const int frames = 3000;
        // Counts this thread only; allocations on other threads stay out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        // The cast keeps fractions: 1500 bytes over 3000 frames is 0.5, not 0.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
