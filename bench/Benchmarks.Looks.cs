using System.Diagnostics;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Replay;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

/// <summary>What the level's looks cost: the windowed frame times, the managed memory a frame of play takes, and the build.</summary>
public static partial class Benchmarks
{
    public static IEnumerable<Benchmark> LooksBenchmarks()
    {
        yield return new("level1-headless-alloc", "career level 1 in steady play (autopilot, 7 traffic cars, 20 s after the countdown, the HUD, the run recorded, the ghost of a won run beside it): managed bytes allocated per frame, headless",
            "B/frame", Level1HeadlessAllocations);
        yield return new("level1-build", "career level 1: wall time of the frames that build the level behind its loading screen, headless, after one warm-up build",
            "ms", Level1BuildMilliseconds);
        foreach (var b in WindowBenchmarks()) yield return b;
    }

    /// <summary>Career level 1 with the autopilot driving, started as the desktop's <c>--level 1 --autopilot</c>, headless.</summary>
    private static HeadlessHost StartLevel1(string? dataDirectory = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0, DataDirectory = dataDirectory });
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--level", "1", "--mode", "career", "--autopilot", "--scene", Level1Scene.Name),
            new ManualAdScheduler());
        return host;
    }

    private static double Level1HeadlessAllocations()
    {
        var data = Directory.CreateTempSubdirectory("rival-roads-bench-");
        try
        {
            // A first run won by the autopilot leaves its best run in the replays folder: the second drives beside its ghost.
            using (var first = StartLevel1(data.FullName))
            {
                first.RunUntil(() => Gameplay_Script_Handler.gsh is { level_complete_or_fail_event: true }, 600);
                first.StepSeconds(1);
                ReplayStore.Of(first.Engine).WaitForWrites();
            }
            using var host = StartLevel1(data.FullName);
            // The countdown, the traffic's pool filling up, the first slide and puff: all behind us after 15 s.
            host.StepSeconds(15);
            const int frames = 1200;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var gsh = Gameplay_Script_Handler.gsh;
            Console.Error.WriteLine($"level1-headless-alloc: {bytes} bytes over {frames} frames; the level "
                + (gsh is { level_complete_or_fail_event: true } ? "had ended" : "was still running")
                + (ReplayGhost.Of(host.Engine).Current is null ? ", no ghost" : ", with the ghost")
                + (ReplayRecorder.Of(host.Engine).Recording ? ", recording" : ", not recording"));
            return bytes / (double)frames;
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    private static double Level1BuildMilliseconds()
    {
        using var host = StartLevel1();
        host.StepSeconds(1);
        var best = double.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            host.Engine.Scenes.LoadScene(Level1Scene.Name);
            var watch = Stopwatch.StartNew();
            // The load happens at the end of the frame that asks for it; the level is built when its player's car exists.
            for (var i = 0; i < 20; i++)
            {
                host.Step();
                if (Gameplay_Script_Handler.gsh is { } g && g.Player is not null) break;
            }
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
            host.StepSeconds(0.5);
        }
        return best;
    }
}
