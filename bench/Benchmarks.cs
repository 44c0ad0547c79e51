namespace RivalRoads.Bench;

/// <summary>A whole-game measurement: a name, what it measures, its unit, and the code that returns the figure.</summary>
public sealed record Benchmark(string Name, string Description, string Unit, Func<double> Run);

public static partial class Benchmarks
{
    /// <summary>Every benchmark, in the order they run.</summary>
    public static IReadOnlyList<Benchmark> All { get; } =
    [
        new("demo-headless-fps", "frames per second of the demo scene, headless", "fps", DemoHeadlessFps),
        new("demo-headless-alloc", "managed bytes allocated per frame of the demo scene in steady play, headless", "B/frame", DemoHeadlessAllocations),
        new("testtrack-headless-speed", "test loop with the AI car, the player's car (driven by an AI too) and 7 traffic cars: game seconds per wall second, headless", "x", TestTrackHeadlessSpeed),
        new("menu-first-frame", "seconds from launch to the menu's first frame on screen, release build, median of 3 (needs a display)", "s", MenuFirstFrame),
        new("menu-select-to-level-frame", "seconds from the garage's select press to the level's first frame, headless in real time (loading overlay + level build)", "s", MenuSelectToLevelFrame),
        new("level1-headless-speed", "career level 1, 7 traffic cars, autopilot to the level end: game seconds per wall second, headless", "x", Level1HeadlessSpeed),
        .. LooksBenchmarks(),
        .. ScaleBenchmarks(),
        .. RouteBenchmarks(),
        .. EditorBenchmarks(),
        new("ads-per-20-minutes", "full-screen ads that open in 20 minutes of random play over every scene, headless, same seed: every request served (--ads normal) and capped (the default); both on stderr, the capped count returned", "ads", AdsPer20Minutes),
        .. AdsBenchmarks(),
        .. ScreenBenchmarks(),
        .. SoundBenchmarks(),
        .. ReplayBenchmarks(),
        .. ReleaseBenchmarks(),
        .. RayBenchmarks(),
        // Last, and long (half a minute or more): an hour of game time of the whole game.
        new("soak-hour", "an hour of game time of random play over every scene and dialog, headless: failures (0 passes; seed and summary on stderr)", "failures", SoakHour),
    ];
}
