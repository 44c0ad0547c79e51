using System.Diagnostics;
using System.Globalization;
using RivalRoads.Game.Launch;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

// The long soak: the whole game, every scene and every dialog, played with random input for an hour of game time.
public static partial class Benchmarks
{
    /// <summary>
    /// Failures of a soak of one hour of game time over every scene (0 is a pass), headless on the manual clock. The seed
    /// is RIVAL_ROADS_SOAK_SEED (else a new one, printed), the length RIVAL_ROADS_SOAK_SECONDS; a failing seed replays
    /// exactly with the same two. The summary, every failure and the wall time go to standard error.
    /// </summary>
    private static double SoakHour()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("RIVAL_ROADS_SOAK_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
            ? s
            : Random.Shared.Next(1, int.MaxValue);
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("RIVAL_ROADS_SOAK_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var l)
            ? l
            : 3600;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: seed {seed}, {seconds:0} s of game time"));
        var watch = Stopwatch.StartNew();
        // Four minutes a scene: long enough for a level's clock to run out and its end dialogs to come up.
        using var soak = new GameSoak(new SoakOptions { Seed = seed, GameSeconds = seconds, SceneSeconds = 240, SampleSeconds = 10, MaxFailures = 50 });
        var result = soak.Run.Run();
        Console.Error.WriteLine(result.Summary());
        foreach (var f in result.Failures) Console.Error.WriteLine("soak failure: " + f);
        Console.Error.WriteLine("soak screens and dialogs: " + string.Join(", ", result.Screens.Order(StringComparer.Ordinal)));
        Console.Error.WriteLine("soak never opened: " + string.Join(", ", result.Unseen.Order(StringComparer.Ordinal)));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {watch.Elapsed.TotalSeconds:0} s of wall time, {result.Seconds / watch.Elapsed.TotalSeconds:0.0} game seconds per wall second"));
        return result.Failures.Count;
    }

    /// <summary>
    /// Full-screen ads (interstitials and rewarded videos) that open in 20 minutes of game time of random play, the
    /// network serving every request and then under its frequency caps, with one seed (RIVAL_ROADS_SOAK_SEED, else 7).
    /// Random play asks for ads far more often than a player does (every stray Esc pauses), so it is the worst case.
    /// </summary>
    private static double AdsPer20Minutes()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("RIVAL_ROADS_SOAK_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 7;
        var counts = new Dictionary<string, int>();
        foreach (var ads in new[] { "normal", "capped" })
        {
            using var soak = new GameSoak(new SoakOptions { Seed = seed, GameSeconds = 1200, SceneSeconds = 240, SampleSeconds = 10, MaxFailures = 50 }, ads: ads);
            soak.Run.Run();
            var network = AdSdk.Of(soak.Host.Engine);
            var (interstitials, videos) = (network.InterstitialsShown, network.RewardedVideosShown);
            counts[ads] = interstitials + videos;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ads in 20 minutes, seed {seed}, --ads {ads}: {interstitials} interstitials, {videos} rewarded videos"));
        }
        return counts["capped"];
    }
}
