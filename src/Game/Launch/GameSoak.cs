using System.Globalization;
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Game.Launch;

/// <summary>
/// The whole game in the headless host for a soak: started through the one start-up as a player starts it (fresh
/// install, the consent question first), with the simulated ad network answering on the soak's clock, and the ads
/// facade's registries watched beside the engine's own counts. The tests run a short one, the bench the long one.
/// </summary>
public sealed class GameSoak : IDisposable
{
    private readonly ManualAdScheduler _ads = new();

    /// <param name="ads">How the ad network behaves: "normal" (every request served, the default) or any other value of --ads.</param>
    public GameSoak(SoakOptions options, string? dataDirectory = null, string ads = "normal")
    {
        Host = new HeadlessHost(new HeadlessOptions { DataDirectory = dataDirectory, Seed = options.Seed });
        var launch = LaunchOptions.Parse("--ads", ads, "--seed", options.Seed.ToString(CultureInfo.InvariantCulture));
        if (!GameStartup.TryPrepare(Host.Engine, launch, out var scene, out var error, _ads)) throw new InvalidOperationException(error);
        GameStartup.Boot(Host.Engine, scene);
        var replays = Replay.ReplayStore.Of(Host.Engine);
        Run = new SoakRun(Host, new SoakOptions
        {
            Seed = options.Seed,
            GameSeconds = options.GameSeconds,
            SceneSeconds = options.SceneSeconds,
            SampleSeconds = options.SampleSeconds,
            MaxFailures = options.MaxFailures,
            Intended = options.Intended ?? Intended,
            BeforeFrame = seconds =>
            {
                // A finished run is written on a worker thread and says so at the frame after the write: waiting for
                // it here puts that line at the same frame in every run of the seed, however fast the disk was.
                replays.WaitForWrites();
                _ads.Advance(seconds);
                options.BeforeFrame?.Invoke(seconds);
            },
        });
        Run.Watch("ad registries", () => AdsPlugin._bannerPluginsDict.Count + AdsPlugin._interstitialPluginsDict.Count + AdsPlugin._interstitialPluginsDict1.Count, 4);
    }

    public HeadlessHost Host { get; }
    public SoakRun Run { get; }

    /// <summary>
    /// Error lines the game means, which random play is bound to raise; every other error line is a fault. The loader
    /// overlay before a pre-load interstitial logs its name at error level, as the game always has.
    /// </summary>
    public static bool Intended(LogEntry line) => line.Text.EndsWith("   Name iss ", StringComparison.Ordinal);

    public void Dispose()
    {
        Host.Dispose();
    }
}
