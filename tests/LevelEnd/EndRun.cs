using RivalRoads.Game.Ads;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Vehicles;
using RivalRoads.Tests.Level;

namespace RivalRoads.Tests.LevelEnd;

/// <summary>
/// A load of the real "Level1" with the ads facade beside it, as the start-up scene leaves it, over a simulated network
/// that moves only with the level's frames. Every static the level and the ads keep is cleared on the way in and out,
/// and the network is the level's engine's own.
/// </summary>
internal sealed class EndRun : IDisposable
{
    /// <summary>Every ad load answers after exactly this long.</summary>
    public const double LoadSeconds = 1.5;

    private EndRun(LevelRun run, ManualAdScheduler network)
    {
        Base = run;
        Network = network;
    }

    public LevelRun Base { get; }
    public ManualAdScheduler Network { get; }
    public HeadlessHost Host => Base.Host;
    public Gameplay_Script_Handler Gsh => Base.Gsh;
    public TimeScript Timer => Base.Timer;
    public PilotCarController PlayerCar => Base.PlayerCar;
    public GameTime Time => Host.Time;
    public Preferences Prefs => Host.Prefs;

    /// <summary>Boots the level and runs its first frame, so the scene-start steps have asked for a rewarded video.</summary>
    public static EndRun Start(LevelChoice choice, Action<Preferences>? prefs = null, AdNetworkMode network = AdNetworkMode.Normal)
    {
        var scheduler = new ManualAdScheduler();
        var run = LevelRun.Start(choice, prefs: prefs, ads: scheduler);
        AdsPlugin.CreateInScene(run.Host.Engine);
        // After the facade read content/ads.json: loads answer at a fixed time, in the mode under test.
        var settings = AdSdk.Of(run.Host.Engine).Settings;
        settings.MinLoadSeconds = settings.MaxLoadSeconds = LoadSeconds;
        settings.Mode = network;
        var world = new EndRun(run, scheduler);
        world.Step();
        return world;
    }

    public static EndRun Career(int level = 1, Action<Preferences>? prefs = null) => Start(LevelChoice.Career(level), prefs);

    /// <summary>Frames with the network moving along in step.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Network.Advance(Host.FrameSeconds);
            Host.Step();
        }
    }

    /// <summary>This much real time, frame by frame, network included.</summary>
    public void Run(double seconds) => Step(Math.Max(1, (int)Math.Round(seconds / Host.FrameSeconds)));

    /// <summary>Lets the loads under way (the level's rewarded video among them) answer.</summary>
    public void FinishLoads() => Run(LoadSeconds + 0.05);

    /// <summary>Real seconds until the condition holds, the network moving along; fails after <paramref name="max"/>.</summary>
    public double Until(Func<bool> condition, double max = 20)
    {
        var start = Time.UnscaledTotal;
        var frames = (int)Math.Ceiling(max / Host.FrameSeconds);
        for (var i = 0; i < frames && !condition(); i++) Step();
        if (!condition()) throw new Xunit.Sdk.XunitException($"condition not met within {max} s");
        return Time.UnscaledTotal - start;
    }

    /// <summary>The player in control on the road, past the countdown and the engine button.</summary>
    public void Driving()
    {
        Until(() => Gsh.engineButton.ActiveInHierarchy, 5);
        Host.Press("engineButton");
        Step();
    }

    public bool Active(SceneObject o) => o.ActiveInHierarchy;

    /// <summary>Moves the mouse over the lower part of the window, which brings the on-screen driving controls into view.</summary>
    public void MoveMouseLow()
    {
        Host.Input.Pointer = new System.Numerics.Vector2(300, 640);
        Step();
        Host.Input.Pointer = new System.Numerics.Vector2(340, 650);
        Step();
    }

    /// <summary>Closes a full-screen ad as the player would once its close button is up (the level stands still behind it); always false.</summary>
    public bool CloseAdWhenItLets()
    {
        foreach (var close in new[] { "TestInterstitialClose", "TestRewardedClose", "TestRewardedSkip" })
            if (Host.CanPress(close))
            {
                Host.Press(close);
                break;
            }
        return false;
    }

    public bool IsFrozen => Time.TimeScale == Gameplay_Script_Handler.FrozenTimeScale;

    public int Logged(string text) => Host.Log.Lines.Count(l => l.Text == text);

    /// <summary>The level's ad network.</summary>
    public AdSdk Ads => AdSdk.Of(Host.Engine);

    public void Dispose() => Base.Dispose();
}
