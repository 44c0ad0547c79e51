using System.Diagnostics;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// The test track as it plays: the opponent lapping, the player's car driven round by an AI driver of its own so
    /// that traffic keeps being recycled and spawned around it, and the spawner's 7 traffic cars. A first, whole run
    /// only warms the JIT (its tiers settle over a few wall seconds, far longer than a short lead-in takes); the second
    /// run is measured.
    /// </summary>
    private static double TestTrackHeadlessSpeed()
    {
        var cold = TestTrackRun();
        var warm = TestTrackRun();
        Console.Error.WriteLine($"testtrack-headless-speed: {cold:0.#}x while the JIT warmed up, {warm:0.#}x after");
        return warm;
    }

    private static double TestTrackRun()
    {
        using var host = new HeadlessHost();
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--scene", TestTrackScene.Name), new ManualAdScheduler());
        var player = host.Object("Player");
        var driver = player.AddComponent<PilotAiDriver>();
        driver.Loop = true;
        driver.Path = host.Object("path");
        host.StepSeconds(20); // fill the road with traffic
        const double simulated = 180;
        var start = host.Time.ScaledTotal;
        var watch = Stopwatch.StartNew();
        host.StepSeconds(simulated);
        return (host.Time.ScaledTotal - start) / watch.Elapsed.TotalSeconds;
    }
}
