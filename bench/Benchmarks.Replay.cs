/*
 * Plays level 1 headless until three minutes of game time are recorded, then turns the outcome
 * into a cost or size figure. The four benchmarks share RecordThreeMinutes, which builds its own
 * host on each call and hands back the finished records with the recorder. The cost figures divide
 * the recorder's own counters by its frame count, while the size figures encode the records and
 * add up the bytes.
 */
using System.Diagnostics;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Replay;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

// What recording every run costs: time a frame, memory a frame, and the size of a three-minute run on disk.
public static partial class Benchmarks
{
    private const double ReplayRunSeconds = 180;

    private static IEnumerable<Benchmark> ReplayBenchmarks() =>
    [
        new("replay-record-us-per-frame", "microseconds a frame spends recording the run (input, poses, hashes), career level 1 driven by random keys for three minutes at 60 frames a second, headless (the bar is 100 µs)", "µs", ReplayRecordCost),
        new("replay-record-alloc", "managed bytes a frame allocated with recording on, less the same run with it off, in steady play", "B/frame", ReplayRecordAllocations),
        new("replay-three-minute-size", "size on disk of three minutes of recorded runs of career level 1 (the bar is 1024 KB) (input at 60 frames a second, poses of 9 cars 30 times a second, a hash a second)", "KB", ReplayThreeMinuteSize),
        new("replay-three-minute-route-size", "size on disk of three minutes of recorded runs on a route the player drew, the route inside each record (the bar is 1024 KB) (career level 2's road with 20 traffic cars, read as a route)", "KB", ReplayThreeMinuteRouteSize),
    ];

    /// <summary>
    /// Career level 1 driven by the autopilot for three minutes of game time at 60 frames a second, with random keys
    /// pressed besides (recorded like a player's); a level that ends sooner is started again, so several records make
    /// up the three minutes.
    /// </summary>
    private static (List<ReplayRecord> Records, ReplayRecorder Recorder) RecordThreeMinutes(bool drawnRoute = false)
    {
        // Seed and frame step are fixed, so a run doesn't depend on the speed of the machine. The
        // host is disposed on return, so callers get only the records and the recorder's counters
        // to read.
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 4711, FrameSeconds = 1.0 / 60 });
        if (!GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--level", "1", "--mode", "career", "--autopilot", "--ads", "nofill"), out var scene, out var error, new ManualAdScheduler()))
            throw new InvalidOperationException(error);
        // The race has to be set up between TryPrepare and Boot, so that the first scene already
        // starts on the route.
        if (drawnRoute)
        {
            var text = File.ReadAllText(Path.Combine(Game.Level.Content.GameContent.Of(host.Engine), "levels", Game.Level.Content.LevelCatalog.FileName(2)));
            if (!Game.Editor.RouteFile.TryParse(text, "level-02", strict: true, out var route, out error)) throw new InvalidOperationException(error);
            Game.Editor.CustomRace.Of(host.Engine).Start(route! with { Traffic = 20 }, "route-1", fromEditor: false);
        }
        GameStartup.Boot(host.Engine, scene);
        var recorder = ReplayRecorder.Of(host.Engine);
        var records = new List<ReplayRecord>();
        recorder.Finished += records.Add;
        var random = new Random(4711);
        // W fills three of the seven slots, so about 43 % of presses are throttle.
        Key[] keys = [Key.W, Key.W, Key.W, Key.A, Key.D, Key.S, Key.LeftShift];
        var held = new List<(Key Key, double Until)>();
        host.RunUntil(() => Gameplay_Script_Handler.gsh is not null, 30);
        var recorded = 0.0;
        // Finished runs count by their header, the open one by the scaled clock: 150 s finished
        // plus a run begun at 40 s, with the clock at 70 s, makes 180 and stops the loop.
        while (recorded + (recorder.Recording ? host.Time.ScaledTotal - recorder.StartSeconds : 0) < ReplayRunSeconds)
        {
            var now = host.Time.UnscaledTotal;
            // Every restarted level waits for its engine button again, so this is checked each
            // frame.
            if (Gameplay_Script_Handler.gsh is { } gsh && gsh.engineButton.ActiveInHierarchy && host.CanPress(gsh.engineButton.Name))
                host.Press(gsh.engineButton.Name);
            // The predicate also releases each expired key as it is removed from the list.
            held.RemoveAll(h => { if (h.Until > now) return false; host.Input.Release(h.Key); return true; });
            // At 60 frames a second this gives about three presses a second, each held 0.2 to 2.2
            // s.
            if (random.NextDouble() < 0.05)
            {
                var key = keys[random.Next(keys.Length)];
                host.Input.Hold(key);
                held.Add((key, now + 0.2 + random.NextDouble() * 2));
            }
            var count = records.Count;
            host.Step();
            // Finished adds its record during Step, so a longer list means the run has ended and
            // the level must be loaded again.
            if (records.Count > count)
            {
                recorded += records[^1].Header.Seconds;
                host.Engine.Scenes.LoadScene("Level1");
            }
        }
        // The loop can stop in the middle of a run; leaving the level, with one step for the
        // change to happen, comes before the list is returned.
        host.Engine.Scenes.LoadScene("Main_Menu");
        host.Step();
        return (records, recorder);
    }

    private static double ReplayRecordCost()
    {
        // Discarded: it takes the JIT's compiling out of the measured run.
        RecordThreeMinutes();
        var (records, recorder) = RecordThreeMinutes();
        Console.Error.WriteLine($"replay-record-us-per-frame: {recorder.FramesRecorded} frames in {records.Count} records, {records.Sum(r => r.HashCount)} hashes, {records.Sum(r => r.PoseSampleCount)} pose samples");
        // Stopwatch ticks become microseconds: at 1,000,000,000 ticks a second, 54,000,000 ticks
        // over 10,800 frames are 5 µs a frame.
        return recorder.TicksSpent * 1e6 / Stopwatch.Frequency / recorder.FramesRecorded;
    }

    private static double ReplayRecordAllocations()
    {
        var (_, recorder) = RecordThreeMinutes();
        Console.Error.WriteLine($"replay-record-alloc: {recorder.BytesAllocated} bytes over {recorder.FramesRecorded} frames");
        return (double)recorder.BytesAllocated / recorder.FramesRecorded;
    }

    private static double ReplayThreeMinuteRouteSize() => ReplayThreeMinuteSize(drawnRoute: true);

    private static double ReplayThreeMinuteSize() => ReplayThreeMinuteSize(drawnRoute: false);

    private static double ReplayThreeMinuteSize(bool drawnRoute)
    {
        var (records, _) = RecordThreeMinutes(drawnRoute);
        var bytes = records.Sum(r => ReplayCodec.ToBytes(r).Length);
        var seconds = records.Sum(r => r.Header.Seconds);
        Console.Error.WriteLine($"replay-three-minute-size: {bytes} bytes for {seconds:0.0} s of game time in {records.Count} records ({records.Sum(r => r.FrameCount)} frames), outcomes {string.Join(", ", records.Select(r => r.Header.Outcome))}");
        // Scaled to exactly 180 s, since the records rarely add up to that: 614,400 bytes for 200
        // s are 600 KB, reported as 540.
        return bytes / 1024.0 * ReplayRunSeconds / seconds;
    }
}
