/*
 * Shows one interstitial at a time on scene objects that are built once and reused for later ads.
 * TestAdOverlay calls Show, which resets the state left by the last ad, and only then makes the
 * panel current; from there its Update drives Tick with unscaled time, because game time stands
 * still. Tick counts the delay down and swaps the hint for the close button. The button and the
 * back key both end in Close, which frees the overlay before it tells the ad.
 */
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
    /// <summary>
    /// Whole seconds now in the hint, so the text is rewritten only when the number changes; -1
    /// matches no count, since the hint only shows counts above 0.
    /// </summary>
    private int _shownSeconds = -1;

    public TestInterstitialPanel(TestAdOverlay overlay, SceneObject layer)
    {
        _overlay = overlay;
        _root = TestAdLook.Box(layer, "TestInterstitial", r => r.Stretch(), TestAdLook.Backdrop, active: false);
        var badge = TestAdLook.Box(_root, "TestInterstitialBadge", r => r.Place(TestAdLook.V(0, 0), TestAdLook.V(24, 24), TestAdLook.V(96, 28)), TestAdLook.Badge, ImageShape.Rounded, 6);
        TestAdLook.Label(badge, "TestInterstitialBadgeText", "Test ad", 15, TestAdLook.Ink, r => r.Stretch(), bold: true);
        _closeHint = TestAdLook.Label(_root, "TestInterstitialCloseHint", "", 18, TestAdLook.InkFaint, r => r.Place(TestAdLook.V(1, 0), TestAdLook.V(-24, 30), TestAdLook.V(200, 40)), TextAlign.Right);
        _close = TestAdLook.TextButton(_root, "TestInterstitialClose", "×", 34, TestAdLook.Card, TestAdLook.Ink,
            r => r.Place(TestAdLook.V(1, 0), TestAdLook.V(-24, 24), TestAdLook.V(52, 52)), Close, ImageShape.Circle, active: false);

        var card = TestAdLook.Box(_root, "TestInterstitialCard", r => r.Place(TestAdLook.V(0.5f, 0.5f), TestAdLook.V(0, 0), TestAdLook.V(760, 420)), TestAdLook.Card, ImageShape.Rounded, 18);
        var hero = TestAdLook.Box(card, "TestInterstitialHero", r => r.Place(TestAdLook.V(0.5f, 0), TestAdLook.V(0, 0), TestAdLook.V(760, 150)), TestAdLook.Accent, ImageShape.Rounded, 18);
        // Squares off the hero's lower corners where it meets the card.
        TestAdLook.Box(hero, "TestInterstitialHeroEdge", r => r.Place(TestAdLook.V(0.5f, 1), TestAdLook.V(0, 0), TestAdLook.V(760, 18)), TestAdLook.Accent);
        TestAdLook.Label(hero, "TestInterstitialTitle", "Interstitial test ad", 38, Color.White, r => r.Stretch(), bold: true);
        TestAdLook.Label(card, "TestInterstitialBody", "Full-screen ads from the simulated network appear here.", 21, TestAdLook.InkSoft,
            r => r.Place(TestAdLook.V(0.5f, 0), TestAdLook.V(0, 200), TestAdLook.V(660, 60)), wrap: true);
        _details = TestAdLook.Label(card, "TestInterstitialDetails", "", 16, TestAdLook.InkFaint, r => r.Place(TestAdLook.V(0.5f, 0), TestAdLook.V(0, 252), TestAdLook.V(660, 24)));
        var learnMore = TestAdLook.TextButton(card, "TestInterstitialLearnMore", "Learn more", 22, TestAdLook.Accent, Color.White,
            r => r.Place(TestAdLook.V(0.5f, 1), TestAdLook.V(0, -32), TestAdLook.V(240, 56)), LearnMore);
        // Enter, Space or A close the ad (the focused close or skip button); the advertiser's page is the pointer's.
        learnMore.Navigable = false;
        _root.AddComponent<FocusScope>().FirstFocused = _close;
    }

    /// <summary>
    /// Null until the first Show; the overlay reads it from its current panel, which has been
    /// through Show by then.
    /// </summary>
    public SimulatedAd Ad => _ad!;

    public void Show(Interstitial ad, double closeDelaySeconds)
    {
        _ad = ad;
        _closeDelay = Math.Max(0, closeDelaySeconds);
        _elapsed = 0;
        _shownSeconds = -1;
        _details.Value = TestAdLook.PersonalisationLabel(ad.LastRequest) + "  ·  " + ad.AdUnitId;
        _close.SceneObject.SetActive(false);
        _closeHint.SceneObject.SetActive(true);
        _root.SetActive(true);
        // Sets the first hint, or the close button if the delay is 0, without waiting for a frame.
        // No input is passed because the panel is not current yet, and EndPresentation ignores a
        // panel that is not.
        Tick(0, null);
    }

    public void Tick(float realSeconds, InputState? input)
    {
        _elapsed += realSeconds;
        // Rounds up, so a delay of 5 reads 5 at the start, 1 at 4.2 elapsed and 0 at 5. The 1e-9
        // keeps a tiny rounding remainder in the summed frame times from counting as one more
        // second.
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
        // The tick that brings up the button does not look at the back key; the next one is the
        // first that does.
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
        // Comes before the ad is told, so that input is unblocked, the hold released and the
        // overlay free for another ad when CloseByPlayer runs.
        _overlay.EndPresentation(this);
        ad.CloseByPlayer();
    }

    private void LearnMore()
    {
        // Drops presses made too soon after Show, such as a tap that was meant for the game.
        if (_elapsed >= TestAdLook.ClickGuardSeconds) _ad?.RaiseLeavingApplication();
    }
}
