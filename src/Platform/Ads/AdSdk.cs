using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>
/// The simulated ad network as one engine sees it (<see cref="Of"/>): its initialisation with the app identifier, its
/// behaviour (<see cref="Settings"/>, set by the launch before start-up), the thread its answers and events come from
/// (<see cref="Scheduler"/>), the screen its test ads are drawn on (<see cref="Bind"/>), its banners, its one shared
/// rewarded video and the consent calls made to the mediated networks. Everything here belongs to the engine it runs
/// in: a second engine in the same process has a network of its own. Requests made before <see cref="Initialize"/>
/// are served all the same.
/// </summary>
public sealed class AdSdk : IDisposable
{
    private readonly object _gate = new();
    private readonly List<BannerView> _banners = new();
    private readonly GameEngine _engine;
    // Seeded from the settings at the first load, so a seed set before then is the one used.
    private Random? _random;
    private IAdScheduler? _scheduler;

    private AdSdk(GameEngine engine)
    {
        _engine = engine;
        RewardedVideo = new RewardedVideo(this);
    }

    /// <summary>The network of this engine, made the first time it is asked for.</summary>
    public static AdSdk Of(GameEngine engine) => engine.Service(e => new AdSdk(e));

    /// <summary>How the network behaves; change it before ads are requested (the launch sets <see cref="AdNetworkSettings.Mode"/>).</summary>
    public AdNetworkSettings Settings { get; } = new();

    /// <summary>Where load answers and events run: a background timer in the game (made on first use), or the one given to <see cref="UseScheduler"/>.</summary>
    public IAdScheduler Scheduler
    {
        get
        {
            if (_scheduler is { } s) return s;
            lock (_gate) return _scheduler ??= new TimerAdScheduler { OnError = e => Log.Error($"ads sdk: network work failed: {e}") };
        }
    }

    /// <summary>The network's one rewarded-video object, shared by everyone in this engine who asks.</summary>
    public RewardedVideo RewardedVideo { get; }

    /// <summary>The consent settings passed to the three mediated networks, recorded in order.</summary>
    public MediationConsent Consent { get; } = new();

    /// <summary>The app identifier given at initialisation; null before.</summary>
    public string? ApplicationId { get; private set; }
    public bool IsInitialized => ApplicationId is not null;

    /// <summary>iOS only: pause the app while a full-screen ad sends it to the background. Recorded; nothing pauses on the desktop.</summary>
    public bool AppPauseOnBackground { get; set; }

    /// <summary>Whether a full-screen ad could go up now: there is a screen for it and no other is up.</summary>
    public bool CanShowFullScreenAd => Overlay is { CanPresent: true };

    /// <summary>A full-screen test ad is up now.</summary>
    public bool IsFullScreenAdShowing => Overlay is { IsPresenting: true };

    internal Log Log => _engine.Log;
    internal TestAdOverlay? Overlay { get; private set; }

    /// <summary>Changes whenever a banner view is created or destroyed, so the overlay rereads the list only then.</summary>
    internal int BannerVersion { get; private set; }

    /// <summary>
    /// Runs the network's answers and events on this scheduler from now on (tests and headless runs: a clock that moves
    /// when they move it). Set it before the first load; work already queued on the old scheduler stays there.
    /// </summary>
    public void UseScheduler(IAdScheduler scheduler)
    {
        IAdScheduler? old;
        lock (_gate)
        {
            old = _scheduler;
            _scheduler = scheduler;
        }
        if (!ReferenceEquals(old, scheduler) && old is IDisposable disposable) disposable.Dispose();
    }

    public void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        Log.Info($"ads sdk: initialised for app '{applicationId}' ({Settings.Mode} network)");
    }

    /// <summary>
    /// Draws the test ads on this engine from now on, on a persistent top-level object of its own. Called on the main
    /// thread by whoever first needs ads (the game's ads facade); once the overlay is up, a second call does nothing.
    /// </summary>
    public void Bind()
    {
        if (Overlay is { IsDestroyed: false }) return;
        var root = _engine.CreateObject("TestAds");
        _engine.DontDestroyOnLoad(root);
        Overlay = root.AddComponent(new TestAdOverlay());
    }

    /// <summary>Stops the network's background timer; nothing queued on it runs any more.</summary>
    public void Dispose()
    {
        IAdScheduler? scheduler;
        lock (_gate) scheduler = _scheduler;
        (scheduler as IDisposable)?.Dispose();
    }

    internal void AddBanner(BannerView banner)
    {
        lock (_gate)
        {
            _banners.Add(banner);
            BannerVersion++;
        }
    }

    internal void RemoveBanner(BannerView banner)
    {
        lock (_gate)
        {
            if (_banners.Remove(banner)) BannerVersion++;
        }
    }

    internal void CopyBanners(List<BannerView> into)
    {
        lock (_gate)
        {
            into.Clear();
            into.AddRange(_banners);
        }
    }

    /// <summary>The preference under which the network keeps the seconds a player has played since install.</summary>
    public const string PlayedSecondsKey = "adnetwork.playedSeconds";

    // Seconds of play (real time of this run) when an interstitial last showed and a rewarded video last showed or
    // ended; the played time of earlier runs, read once.
    private double? _lastInterstitialAt, _lastRewardedAt, _playedBefore;
    private bool _newPlayerTimeKept;

    /// <summary>Seconds of play in this run: the engine's real time.</summary>
    private double PlayNow => _engine.Time.UnscaledTotal;

    /// <summary>Why an interstitial load would be refused by the frequency caps now; null when it may load (and always outside capped mode).</summary>
    public string? InterstitialCapRefusal()
    {
        if (Settings.Mode != AdNetworkMode.Capped) return null;
        var now = PlayNow;
        return Settings.Caps.Refusal(SinceInstall(now), now - _lastInterstitialAt, now - _lastRewardedAt);
    }

    /// <summary>
    /// Seconds played since install: earlier runs' total, kept in the preferences, plus this run. Written back while
    /// the player still counts as new, so the new-player window is not granted afresh at every start.
    /// </summary>
    private double SinceInstall(double now)
    {
        if (_playedBefore is null)
        {
            var stored = _engine.Prefs.GetFloat(PlayedSecondsKey, 0f);
            _playedBefore = float.IsFinite(stored) && stored > 0 ? stored : 0;
        }
        var total = _playedBefore.Value + now;
        if (!_newPlayerTimeKept)
        {
            _engine.Prefs.SetFloat(PlayedSecondsKey, (float)total);
            _newPlayerTimeKept = total >= Settings.Caps.NewPlayerSeconds;
        }
        return total;
    }

    /// <summary>Interstitials and rewarded videos that went up on screen in this run.</summary>
    public int InterstitialsShown { get; private set; }
    public int RewardedVideosShown { get; private set; }

    internal void NoteInterstitialShown()
    {
        _lastInterstitialAt = PlayNow;
        InterstitialsShown++;
    }

    internal void NoteRewardedVideoShown()
    {
        _lastRewardedAt = PlayNow;
        RewardedVideosShown++;
    }

    internal void NoteRewardedVideoEnded() => _lastRewardedAt = PlayNow;

    /// <summary>How long the network takes to answer a load, and its answer: null for an ad, else the failure message.</summary>
    internal (double Delay, string? Failure) DrawLoadOutcome(SimulatedAd ad)
    {
        var s = Settings;
        // The caps read the main thread's clock and preferences, so they are asked before the draw.
        var capped = ad is Interstitial ? InterstitialCapRefusal() : null;
        if (capped is not null) Log.Info($"ads sdk: interstitial '{ad.AdUnitId}' held back by the frequency cap: {capped}; answering no fill");
        lock (_gate)
        {
            var min = Math.Max(0, s.MinLoadSeconds);
            var max = Math.Max(min, s.MaxLoadSeconds);
            _random ??= new Random(s.Seed);
            var delay = min + _random.NextDouble() * (max - min);
            string? failure = s.Mode switch
            {
                AdNetworkMode.Offline => "Network error: the ad server could not be reached",
                AdNetworkMode.NoFill => "No fill",
                _ => _random.NextDouble() < s.FillRate && capped is null ? null : "No fill",
            };
            return (delay, failure);
        }
    }
}
