using System.Numerics;
using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Tests.Ads;

/// <summary>
/// A start-up scene with the ads facade over a simulated network that moves only when the test moves it, plus a
/// second scene to change to. Every static the game keeps is put back to program start on the way in and out; the
/// network is the engine's own.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string StartupScene = "Startup";
    public const string NextScene = "Next";
    /// <summary>Every load answers after exactly this long.</summary>
    public const double LoadSeconds = 1.5;

    public AdsWorld(AdNetworkMode mode = AdNetworkMode.Normal, Action<GameEngine>? build = null)
    {
        Host = new HeadlessHost();
        // The game's start-up with a scene pair of its own in place of the game's scenes.
        Sdk.UseScheduler(Network);
        Host.AddScene(StartupScene, e =>
        {
            AdsPlugin.CreateInScene(e);
            build?.Invoke(e);
        });
        Host.AddScene(NextScene, e => e.CreateObject("NextSceneObject"));
        Host.Boot(StartupScene);
        // After the boot, which read content/ads.json: loads answer at a fixed time, in the mode under test.
        Sdk.Settings.MinLoadSeconds = Sdk.Settings.MaxLoadSeconds = LoadSeconds;
        Sdk.Settings.Mode = mode;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ManualAdScheduler Network { get; } = new();
    public AdsPlugin Ads => AdsPlugin.Instance ?? throw new InvalidOperationException("no ads facade");
    /// <summary>The engine's ad network.</summary>
    public AdSdk Sdk => AdSdk.Of(Host.Engine);
    public Log Log => Host.Log;
    public GameEngine Engine => Host.Engine;

    /// <summary>Runs the network and the game side by side for this much real time, a frame at a time.</summary>
    public void Run(double seconds)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / Host.FrameSeconds));
        for (var i = 0; i < frames; i++)
        {
            Network.Advance(Host.FrameSeconds);
            Host.Step();
        }
    }

    /// <summary>Lets every load under way answer and the game handle the answer.</summary>
    public void FinishLoads() => Run(LoadSeconds + 0.05);

    /// <summary>Raises what the network has queued (events of a show or a close) and lets the game handle it.</summary>
    public void Deliver()
    {
        Network.RunDue();
        Host.Step();
    }

    /// <summary>The log's texts from here on, for tests that read lines in order.</summary>
    public Func<string[]> LinesFromNow()
    {
        var start = Log.Lines.Count;
        return () => Log.Lines.Skip(start).Select(l => l.Text).ToArray();
    }

    /// <summary>A canvas with one button behind the ads, counting its clicks.</summary>
    public static Func<int> AddGameButton(GameEngine e, string name)
    {
        var clicks = 0;
        var canvas = e.CreateObject("GameCanvas");
        canvas.AddComponent<Canvas>();
        var button = e.CreateObject(name, canvas);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        button.AddComponent<Image>();
        button.AddComponent<Button>().AddListener(() => clicks++);
        return () => clicks;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
