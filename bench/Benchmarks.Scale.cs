using System.Diagnostics;
using RivalRoads.Game;
using RivalRoads.Game.Level;

namespace RivalRoads.Bench;

/// <summary>
/// How the cost of a frame of play grows with the traffic: career level 1 on autopilot with the traffic pool set to 7,
/// 20 and 50 cars by the bench itself (the level keeps its own seven), headless, so the figure is the game's and the
/// physics' share of a frame without the drawing.
/// </summary>
public static partial class Benchmarks
{
    public static IEnumerable<Benchmark> ScaleBenchmarks()
    {
        foreach (var cars in new[] { 7, 20, 50 })
            yield return new($"level1-headless-traffic-{cars}", $"career level 1 on autopilot with {cars} traffic cars (set by the bench), steady play after 15 s: wall time per 1/60 s frame, headless, best of 3 blocks of 600 frames",
                "ms", () => Level1TrafficFrameMilliseconds(cars));
    }

    private static bool _trafficWarm;

    private static double Level1TrafficFrameMilliseconds(int cars)
    {
        // The first level of the process pays for compiling the game's code; one unmeasured run takes that.
        if (!_trafficWarm)
        {
            _trafficWarm = true;
            Level1TrafficFrameMilliseconds(cars);
        }
        using var host = StartLevel1();
        host.StepSeconds(1);
        if (Gameplay_Script_Handler.gsh is not { } gsh) throw new InvalidOperationException("level 1 did not start");
        // The level sets its seven at its start; the pool grows by one car a frame from here.
        gsh.velaspawner.TotalCars = cars;
        gsh.velaspawner.LiveAmount = cars;
        host.StepSeconds(14);
        var best = double.MaxValue;
        var live = 0;
        for (var block = 0; block < 3; block++)
        {
            var watch = Stopwatch.StartNew();
            host.Step(600);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / 600);
            live += gsh.velaspawner.LiveCount;
        }
        Console.Error.WriteLine($"level1-headless-traffic-{cars}: {live / 3.0:0.#} traffic cars live on average at the block ends, "
            + $"{(gsh.level_complete_or_fail_event ? "the level had ended" : "the level was still running")}; load average {LoadAverage()}");
        return best;
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
}
