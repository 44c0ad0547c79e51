using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>
/// The full-screen interstitial: an opaque backdrop with a centred ad card and a "Learn more" button (leaving the
/// application); its close button comes up after the network's close delay, counted in real time, and the back key
/// closes it from then on too.
/// </summary>
internal sealed class TestInterstitialPanel : ITestFullScreenAd
{
    private readonly TestAdOverlay _overlay;
    private readonly SceneObject _root;
    private readonly Text _closeHint;
    private readonly Button _close;
    private readonly Text _details;
    private Interstitial? _ad;
    private double _closeDelay;
    private double _elapsed;
    private int _shownSeconds = -1;

    public TestInterstitialPanel(TestAdOverlay overlay, SceneObject layer)
    {
        _overlay = overlay;
        _root = TestAdUi.Box(layer, "TestInterstitial", r => r.Stretch(), TestAdUi.Backdrop, active: false);
        var badge = TestAdUi.Box(_root, "TestInterstitialBadge", r => r.Place(TestAdUi.V(0, 0), TestAdUi.V(24, 24), TestAdUi.V(96, 28)), TestAdUi.Badge, ImageShape.Rounded, 6);
        TestAdUi.Label(badge, "TestInterstitialBadgeText", "Test ad", 15, TestAdUi.Ink, r => r.Stretch(), bold: true);
        _closeHint = TestAdUi.Label(_root, "TestInterstitialCloseHint", "", 18, TestAdUi.InkFaint, r => r.Place(TestAdUi.V(1, 0), TestAdUi.V(-24, 30), TestAdUi.V(200, 40)), TextAlign.Right);
        _close = TestAdUi.TextButton(_root, "TestInterstitialClose", "×", 34, TestAdUi.Card, TestAdUi.Ink,
            r => r.Place(TestAdUi.V(1, 0), TestAdUi.V(-24, 24), TestAdUi.V(52, 52)), Close, ImageShape.Circle, active: false);

        var card = TestAdUi.Box(_root, "TestInterstitialCard", r => r.Place(TestAdUi.V(0.5f, 0.5f), TestAdUi.V(0, 0), TestAdUi.V(760, 420)), TestAdUi.Card, ImageShape.Rounded, 18);
        var hero = TestAdUi.Box(card, "TestInterstitialHero", r => r.Place(TestAdUi.V(0.5f, 0), TestAdUi.V(0, 0), TestAdUi.V(760, 150)), TestAdUi.Accent, ImageShape.Rounded, 18);
        // Squares off the hero's lower corners where it meets the card.
        TestAdUi.Box(hero, "TestInterstitialHeroEdge", r => r.Place(TestAdUi.V(0.5f, 1), TestAdUi.V(0, 0), TestAdUi.V(760, 18)), TestAdUi.Accent);
        TestAdUi.Label(hero, "TestInterstitialTitle", "Interstitial test ad", 38, Color.White, r => r.Stretch(), bold: true);
        TestAdUi.Label(card, "TestInterstitialBody", "Full-screen ads from the simulated network appear here.", 21, TestAdUi.InkSoft,
            r => r.Place(TestAdUi.V(0.5f, 0), TestAdUi.V(0, 200), TestAdUi.V(660, 60)), wrap: true);
        _details = TestAdUi.Label(card, "TestInterstitialDetails", "", 16, TestAdUi.InkFaint, r => r.Place(TestAdUi.V(0.5f, 0), TestAdUi.V(0, 252), TestAdUi.V(660, 24)));
        TestAdUi.TextButton(card, "TestInterstitialLearnMore", "Learn more", 22, TestAdUi.Accent, Color.White,
            r => r.Place(TestAdUi.V(0.5f, 1), TestAdUi.V(0, -32), TestAdUi.V(240, 56)), LearnMore);
    }

    public SimulatedAd Ad => _ad!;

    public void Show(Interstitial ad, double closeDelaySeconds)
    {
        _ad = ad;
        _closeDelay = Math.Max(0, closeDelaySeconds);
        _elapsed = 0;
        _shownSeconds = -1;
        _details.Value = TestAdUi.PersonalisationLabel(ad.LastRequest) + "  ·  " + ad.AdUnitId;
        _close.SceneObject.SetActive(false);
        _closeHint.SceneObject.SetActive(true);
        _root.SetActive(true);
        Tick(0, null);
    }

    public void Tick(float realSeconds, InputState? input)
    {
        _elapsed += realSeconds;
        var left = (int)Math.Ceiling(_closeDelay - _elapsed - 1e-9);
        if (left > 0)
        {
            if (left != _shownSeconds)
            {
                _shownSeconds = left;
                _closeHint.Value = "Close in " + left.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        if (!_close.SceneObject.ActiveSelf)
        {
            _closeHint.SceneObject.SetActive(false);
            _close.SceneObject.SetActive(true);
        }
        else if (input is { RawBackPressed: true }) Close();
    }

    void ITestFullScreenAd.Tick(float realSeconds, InputState input) => Tick(realSeconds, input);

    public void Hide() => _root.SetActive(false);

    private void Close()
    {
        if (_ad is not { } ad) return;
        _overlay.EndPresentation(this);
        ad.CloseByPlayer();
    }

    private void LearnMore() => _ad?.RaiseLeavingApplication();
}
