using System.Diagnostics;
using RivalRoads.Game.Scenes;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

public static partial class Benchmarks
{
    private static double DemoHeadlessFps()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Scenes = [DemoScene.Definition] });
        host.Boot(DemoScene.Definition.Name);
        host.Step(600); // warm up the JIT
        const int frames = 6000;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        return frames / watch.Elapsed.TotalSeconds;
    }
}
