using System.Diagnostics;
using RivalRoads.Game;
using RivalRoads.Game.Level;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

public static partial class Benchmarks
{
    /// <summary>Longest a run may take in game time before the bench gives up on reaching the finish.</summary>
    private const double LevelRunLimit = 240.0;

    /// <summary>
    /// Career level 1 with its seven traffic cars, started as the desktop's <c>--level 1 --autopilot</c>, the autopilot driving the player's car from the countdown to the level
    /// end: game seconds simulated per wall-clock second. The first run only warms the JIT; the second is measured.
    /// </summary>
    private static double Level1HeadlessSpeed()
    {
        using var host = StartLevel1();
        RunToTheEnd(host, out _);

        host.Engine.Scenes.LoadScene(Level1Scene.Name);
        host.Step();
        var start = host.Time.ScaledTotal;
        var watch = Stopwatch.StartNew();
        var finished = RunToTheEnd(host, out var traffic);
        var wall = watch.Elapsed.TotalSeconds;
        var simulated = host.Time.ScaledTotal - start;
        Console.Error.WriteLine($"level1-headless-speed: {simulated:0.0} game s in {wall:0.00} wall s, "
            + (finished ? "the level ended" : "no level end within the limit") + $", {traffic} traffic cars live");
        return simulated / wall;
    }

    /// <summary>Steps until the level has ended and its result is on screen; false if the limit came first.</summary>
    private static bool RunToTheEnd(HeadlessHost host, out int traffic)
    {
        traffic = 0;
        var limit = host.Time.ScaledTotal + LevelRunLimit;
        while (host.Time.ScaledTotal < limit)
        {
            host.Step(30);
            var gsh = Gameplay_Script_Handler.gsh;
            if (gsh is null) continue;
            traffic = Math.Max(traffic, gsh.velaspawner.LiveCount);
            if (gsh.level_complete_or_fail_event) return true;
        }
        return false;
    }
}
