using System.Numerics;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>
/// The ads facade: every banner, interstitial and rewarded video of the game goes through it. One lives for the whole
/// run on a persistent object built in the start-up scene (<see cref="CreateInScene"/>), together with the loader
/// overlay shown before pre-load interstitials; its registries hold the network's ad objects by ad unit identifier
/// across every scene change. The network raises its events on its own thread; the facade's handlers are queued
/// to the main thread (<see cref="AdEvents"/>) and run at the start of the next frame.
/// </summary>
public sealed partial class AdsPlugin : Component
{
    /// <summary>The loader overlay draws above the game's canvases and below the ads themselves.</summary>
    public const int LoaderSortOrder = 31_000;

    // The registries and notifications belong to the running game's session, so they outlive every scene of the run
    // and never reach another run.
    internal static Dictionary<string, BannerView> _bannerPluginsDict => GameSession.Current.Banners;
    internal static Dictionary<string, Interstitial> _interstitialPluginsDict => GameSession.Current.Interstitials;
    internal static Dictionary<string, Interstitial> _interstitialPluginsDict1 => GameSession.Current.PreloadInterstitials;

    public static event HideAllAdsDelegate? HideAllAds
    {
        add => GameSession.Current.HideAllAds += value;
        remove => GameSession.Current.HideAllAds -= value;
    }

    public static event HideAllAdsDelegate? ShowAllAds
    {
        add => GameSession.Current.ShowAllAds += value;
        remove => GameSession.Current.ShowAllAds -= value;
    }

    public RewardedVideo? rewardedAd;
    /// <summary>The loader overlay: an image shown, with its first child, for the second before a pre-load interstitial.</summary>
    public SceneObject? Loader;
    public event Action? onCompleteRewardedVideo;
    public string? _tempid;
    public bool check;

    /// <summary>Whether <see cref="initiliazePlugin"/> has run in this run of the game.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>
    /// The facade of the running game: the registered one, or else the first found in the loaded scenes, which is then
    /// registered and kept across scene changes. Null when there is none.
    /// </summary>
    public static AdsPlugin? Instance
    {
        get
        {
            var session = GameSession.Current;
            if (session.AdsFacade is { } held && (held.IsDestroyed || held.SceneObject.IsDestroyed)) session.AdsFacade = null;
            if (session.AdsFacade is null && session.Engine.FindObjectOfType<AdsPlugin>() is { } found) Register(found);
            return session.AdsFacade;
        }
    }

    /// <summary>
    /// Builds the facade's object at the top level of the scene being built: the facade, a canvas above the game's and
    /// the loader overlay (<see cref="Loader"/>: a dimming image, off, and a first child with the loading card, off).
    /// The first call in a run also reads the ad configuration.
    /// </summary>
    public static AdsPlugin CreateInScene(GameEngine engine)
    {
        AdsConfiguration.LoadOnce(engine);
        var root = engine.CreateObject("AdsPlugin");
        root.AddComponent(new Canvas { SortOrder = LoaderSortOrder });
        var loader = engine.CreateObject("Loader", root);
        loader.AddComponent<RectTransform>().Stretch();
        loader.AddComponent(new Image { Color = new Color(0.03f, 0.05f, 0.08f, 0.6f), Enabled = false });
        var card = engine.CreateObject("LoaderCard", loader, active: false);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 110));
        card.AddComponent(new Image { Color = new Color(0.06f, 0.1f, 0.14f, 0.95f), Shape = ImageShape.Rounded, CornerRadius = 16 });
        var text = engine.CreateObject("LoaderText", card);
        text.AddComponent<RectTransform>().Stretch();
        text.AddComponent(new Text { Value = "Loading ad...", FontSize = 26, Color = Color.White, Bold = true });
        return root.AddComponent(new AdsPlugin { Loader = loader });
    }

    protected override void Awake()
    {
        if (GameSession.Of(Engine).AdsFacade is { IsDestroyed: false, SceneObject.IsDestroyed: false } held && held != this)
        {
            // A start-up scene loaded again brings a second facade; the first keeps its registries and its loader.
            Engine.Destroy(SceneObject);
            return;
        }
        Register(this);
    }

    private static void Register(AdsPlugin facade)
    {
        GameSession.Of(facade.Engine).AdsFacade = facade;
        facade.Engine.DontDestroyOnLoad(facade.SceneObject);
        AdSdk.Of(facade.Engine).Bind();
        AndroidPermissionsUsage.Of(facade.Engine).Log = facade.Engine.Log;
    }

    /// <summary>Calls every handler of <see cref="HideAllAds"/>, in the order they were added.</summary>
    public void hideAllAds() => Notify(GameSession.Of(Engine).HideAllAds, nameof(HideAllAds));

    /// <summary>Calls every handler of <see cref="ShowAllAds"/>, in the order they were added.</summary>
    public void showAllAds() => Notify(GameSession.Of(Engine).ShowAllAds, nameof(ShowAllAds));

    /// <summary>
    /// Starts the ad network with the player's consent; the consent start-up calls it once per run. Nothing stops a
    /// second call, which subscribes the rewarded-video handlers again.
    /// </summary>
    public void initiliazePlugin(bool userConsent)
    {
        IsInitialised = true;
        AndroidPermissionsUsage.Of(Engine).InitiatePermissionsUsage();
        MediationSettings.userConsent = userConsent;
        var network = AdSdk.Of(Engine);
        network.AppPauseOnBackground = true;
        network.Initialize(MediationSettings.applicationId);
        initializeRewardedVideo();
        network.Consent.SetRestrictDataCollection(!userConsent);
        network.Consent.SetGdprConsentMetadata(userConsent);
        network.Consent.SetConsentFlag(userConsent);
        Log.Info("initiliazePlugin with consent: " + userConsent);
    }

    /// <summary>A new request for every load; the consent is read now, so a later change applies to later requests.</summary>
    private AdRequest CreateAdRequest() =>
        new AdRequest.Builder()
            .AddTestDevice(AdRequest.SimulatorTestDevice)
            .AddTestDevice(MediationSettings.testDeviceId)
            .AddKeyword("game")
            .AddExtra(AdRequest.NonPersonalisedExtra, MediationSettings.userConsent ? "0" : "1")
            .Build();

    private EventHandler<T> OnMainThread<T>(EventHandler<T> handler) => AdEvents.OnMainThread(Engine, handler);

    /// <summary>An empty identifier is a scene-data mistake: it is logged and the call does nothing.</summary>
    private bool IsMissing(string? adUnitId, string operation)
    {
        if (!string.IsNullOrEmpty(adUnitId)) return false;
        Log.Error($"ads: {operation} called without an ad unit identifier; ignored");
        return true;
    }

    private void Notify(HideAllAdsDelegate? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((HideAllAdsDelegate)d)(); }
            catch (Exception e) { Log.Error($"ads: a {what} handler failed: {e}"); }
        }
    }
}
