using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>
/// Draws the simulated network's test ads over everything else: a canvas above every game canvas, with the banners
/// underneath and one full-screen ad (interstitial or rewarded video) on top of them. While a full-screen ad is up it
/// owns the input and holds the game still: the game's input is blocked, only this canvas takes the pointer, and game
/// time, physics and sound stand until it closes.
/// </summary>
internal sealed class TestAdOverlay : Component
{
    /// <summary>Above every canvas of the game, including the ads facade's loader overlay.</summary>
    public const int SortOrder = 32_000;

    private readonly List<BannerView> _bannerViews = new();
    private readonly Dictionary<BannerView, TestBannerPanel> _bannerPanels = new();
    private readonly List<BannerView> _gone = new();
    private int _bannerVersion = -1;
    private Canvas _canvas = null!;
    private SceneObject _bannerLayer = null!;
    private SceneObject _fullScreenLayer = null!;
    private TestInterstitialPanel? _interstitial;
    private TestRewardedPanel? _rewarded;
    private volatile ITestFullScreenAd? _current;

    public bool IsPresenting => _current is not null;

    public bool CanPresent => _current is null && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal override void Awake()
    {
        _canvas = SceneObject.AddComponent(new Canvas { SortOrder = SortOrder });
        _bannerLayer = TestAdLook.Box(SceneObject, "TestBanners", r => r.Stretch());
        _fullScreenLayer = TestAdLook.Box(SceneObject, "TestFullScreenAds", r => r.Stretch());
    }

    protected internal override void Update()
    {
        SyncBanners();
        if (_current is not { } ad) return;
        ad.Tick(Time.UnscaledDeltaTime, Input);
        // The back key that closed the ad was the ad's: the game behind, unblocked from now on, must not also read it
        // in this frame (an exit dialog on the menu, the pause dialog in a level).
        if (_current is null && Input.RawBackPressed)
        {
            Input.Swallow(Key.Escape);
            Input.Swallow(GamepadButton.Back);
        }
    }

    public void Present(Interstitial ad)
    {
        _interstitial ??= new TestInterstitialPanel(this, _fullScreenLayer);
        _interstitial.Show(ad, AdSdk.Of(Engine).Settings.InterstitialCloseDelaySeconds);
        Begin(_interstitial);
    }

    public void Present(RewardedVideo ad, Reward reward, double lengthSeconds)
    {
        _rewarded ??= new TestRewardedPanel(this, _fullScreenLayer);
        _rewarded.Show(ad, reward, lengthSeconds);
        Begin(_rewarded);
    }

    /// <summary>Takes the ad off the screen if it is the one up now (it was destroyed); no event is raised for it.</summary>
    public void Dismiss(SimulatedAd ad)
    {
        if (_current is { } current && ReferenceEquals(current.Ad, ad)) EndPresentation(current);
    }

    public void EndPresentation(ITestFullScreenAd ad)
    {
        if (!ReferenceEquals(_current, ad)) return;
        ad.Hide();
        _current = null;
        Input.Blocked = false;
        Engine.Release(this);
        if (Engine.Ui.ModalCanvas == _canvas) Engine.Ui.ModalCanvas = null;
    }

    protected internal override void OnDestroy()
    {
        if (_current is not null) Input.Blocked = false;
        Engine.Release(this);
        if (Engine.Ui.ModalCanvas == _canvas) Engine.Ui.ModalCanvas = null;
    }

    private void Begin(ITestFullScreenAd ad)
    {
        _current = ad;
        Input.Blocked = true;
        // The game stands still behind the ad, so nothing of it (a continue's countdown, the level clock) runs out unseen.
        Engine.Hold(this);
        Engine.Ui.ModalCanvas = _canvas;
    }

    private void SyncBanners()
    {
        var network = AdSdk.Of(Engine);
        if (_bannerVersion != network.BannerVersion)
        {
            _bannerVersion = network.BannerVersion;
            network.CopyBanners(_bannerViews);
            _gone.Clear();
            foreach (var view in _bannerPanels.Keys)
                if (!_bannerViews.Contains(view)) _gone.Add(view);
            foreach (var view in _gone)
            {
                Engine.Destroy(_bannerPanels[view].Root);
                _bannerPanels.Remove(view);
            }
        }
        foreach (var view in _bannerViews)
        {
            if (!_bannerPanels.TryGetValue(view, out var panel))
                _bannerPanels[view] = panel = new TestBannerPanel(_bannerLayer, view);
            panel.Sync();
        }
    }
}
