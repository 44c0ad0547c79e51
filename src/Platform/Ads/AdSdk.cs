using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>
/// The simulated ad network and its app-wide state: initialisation with the app identifier, the network's behaviour
/// (<see cref="Settings"/>, set by the desktop before start-up), the thread its answers and events come from
/// (<see cref="Scheduler"/>) and the screen its test ads are drawn on (<see cref="Bind"/>).
/// Requests made before <see cref="Initialize"/> are served all the same.
/// </summary>
public static class AdSdk
{
    private static readonly object _gate = new();
    private static readonly List<BannerView> _banners = new();
    private static Random _random = new(AdNetworkSettings.DefaultSeed);
    private static GameEngine? _engine;

    /// <summary>How the network behaves; change it before ads are requested (the desktop sets <see cref="AdNetworkSettings.Mode"/>).</summary>
    public static AdNetworkSettings Settings { get; private set; } = new();

    private static IAdScheduler? _scheduler;

    /// <summary>Where load answers and events run: a background timer in the game (made on first use), a manual clock in tests.</summary>
    public static IAdScheduler Scheduler
    {
        get
        {
            if (_scheduler is { } s) return s;
            lock (_gate) return _scheduler ??= CreateTimerScheduler();
        }
    }

    /// <summary>The app identifier given at initialisation; null before.</summary>
    public static string? ApplicationId { get; private set; }
    public static bool IsInitialized => ApplicationId is not null;

    /// <summary>iOS only: pause the app while a full-screen ad sends it to the background. Recorded; nothing pauses on the desktop.</summary>
    public static bool AppPauseOnBackground { get; set; }

    /// <summary>A full-screen test ad is up now.</summary>
    public static bool IsFullScreenAdShowing => Overlay is { IsPresenting: true };

    internal static Log? Log => _engine?.Log;
    internal static TestAdOverlay? Overlay { get; private set; }

    /// <summary>Changes whenever a banner view is created or destroyed, so the overlay rereads the list only then.</summary>
    internal static int BannerVersion { get; private set; }

    public static void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        Log?.Info($"ads sdk: initialised for app '{applicationId}' ({Settings.Mode} network)");
    }

    /// <summary>
    /// Draws the test ads on this engine from now on, on a persistent top-level object of its own, and logs there.
    /// Called on the main thread by whoever first needs ads (the game's ads facade); binding the same engine again does nothing.
    /// </summary>
    public static void Bind(GameEngine engine)
    {
        if (_engine == engine && Overlay is { IsDestroyed: false }) return;
        _engine = engine;
        var root = engine.CreateObject("TestAds");
        engine.DontDestroyOnLoad(root);
        Overlay = root.AddComponent(new TestAdOverlay());
    }

    /// <summary>
    /// Starts the network afresh, as at program start: no app identifier, no banners, a new shared rewarded video, no
    /// recorded consent calls, the given behaviour and scheduler. For tests and the bench; the game never calls it.
    /// </summary>
    public static void Reset(AdNetworkSettings? settings = null, IAdScheduler? scheduler = null)
    {
        if (_scheduler is IDisposable old && !ReferenceEquals(old, scheduler)) old.Dispose();
        Settings = settings ?? new AdNetworkSettings();
        _scheduler = scheduler;
        lock (_gate)
        {
            _banners.Clear();
            BannerVersion++;
            _random = new Random(Settings.Seed);
        }
        ApplicationId = null;
        AppPauseOnBackground = false;
        Overlay = null;
        _engine = null;
        RewardedVideo.ResetShared();
        MediationConsent.Clear();
    }

    internal static void AddBanner(BannerView banner)
    {
        lock (_gate)
        {
            _banners.Add(banner);
            BannerVersion++;
        }
    }

    internal static void RemoveBanner(BannerView banner)
    {
        lock (_gate)
        {
            if (_banners.Remove(banner)) BannerVersion++;
        }
    }

    internal static void CopyBanners(List<BannerView> into)
    {
        lock (_gate)
        {
            into.Clear();
            into.AddRange(_banners);
        }
    }

    /// <summary>How long the network takes to answer a load, and its answer: null for an ad, else the failure message.</summary>
    internal static (double Delay, string? Failure) DrawLoadOutcome()
    {
        var s = Settings;
        lock (_gate)
        {
            var min = Math.Max(0, s.MinLoadSeconds);
            var max = Math.Max(min, s.MaxLoadSeconds);
            var delay = min + _random.NextDouble() * (max - min);
            string? failure = s.Mode switch
            {
                AdNetworkMode.Offline => "Network error: the ad server could not be reached",
                AdNetworkMode.NoFill => "No fill",
                _ => _random.NextDouble() < s.FillRate ? null : "No fill",
            };
            return (delay, failure);
        }
    }

    private static TimerAdScheduler CreateTimerScheduler() =>
        new() { OnError = e => Log?.Error($"ads sdk: network work failed: {e}") };
}
