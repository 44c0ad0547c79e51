/*
 * Plays a simulated rewarded ad on one reusable set of UI objects, built once and hidden between
 * shows. The overlay calls Show, makes the panel its current ad, then calls Tick each frame until
 * the ad is closed or dismissed. Tick adds real time to the elapsed count that drives the bar and
 * the number, and at the end hands the reward to the video object, which queues the events. The
 * panel then stays up until the player closes it. Skip button, close button and back key all end
 * in Close, which frees the overlay before reporting the closing.
 */
using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>
/// The full-screen rewarded video: a countdown and a progress bar run in real time for the video's length; at the end
/// the reward is granted and the skip button gives way to a close button. Skipping (the button or the back key)
/// closes it without a reward.
/// </summary>
internal sealed class TestRewardedPanel : ITestFullScreenAd
{
    private readonly TestAdOverlay _overlay;
    private readonly SceneObject _root;
    private readonly Button _skip;
    private readonly Button _close;
    private readonly Text _countdown;
    private readonly Text _caption;
    private readonly Text _details;
    private readonly Image _progress;
    private const float CountdownFontSize = 48;
    /// <summary>
    /// Set by Show and kept after closing; null only before the first show.
    /// </summary>
    private RewardedVideo? _ad;
    private Reward _reward = new("", 0);
    /// <summary>
    /// Copied from the ad at Show, so the opening and closing captions name the same offer even if
    /// the app changes it during the video.
    /// </summary>
    private string? _offer;
    private double _length;
    private double _elapsed;
    /// <summary>
    /// Whole seconds now on the countdown; -1 matches no positive count, so the first tick of a
    /// show writes the text.
    /// </summary>
    private int _shownSeconds = -1;
    /// <summary>
    /// Keeps the reward to one grant per show, as ticks go on until the ad is closed.
    /// </summary>
    private bool _finished;

    public TestRewardedPanel(TestAdOverlay overlay, SceneObject layer)
    {
        _overlay = overlay;
        _root = TestAdLook.Box(layer, "TestRewarded", r => r.Stretch(), TestAdLook.Backdrop, active: false);
        var badge = TestAdLook.Box(_root, "TestRewardedBadge", r => r.Place(TestAdLook.V(0, 0), TestAdLook.V(24, 24), TestAdLook.V(190, 28)), TestAdLook.Badge, ImageShape.Rounded, 6);
        TestAdLook.Label(badge, "TestRewardedBadgeText", "Test ad · rewarded", 15, TestAdLook.Ink, r => r.Stretch(), bold: true);
        _skip = TestAdLook.TextButton(_root, "TestRewardedSkip", "Skip", 20, TestAdLook.Ghost, Color.White,
            r => r.Place(TestAdLook.V(1, 0), TestAdLook.V(-24, 28), TestAdLook.V(120, 44)), Skip);
        _close = TestAdLook.TextButton(_root, "TestRewardedClose", "×", 34, TestAdLook.Card, TestAdLook.Ink,
            r => r.Place(TestAdLook.V(1, 0), TestAdLook.V(-24, 24), TestAdLook.V(52, 52)), Close, ImageShape.Circle, active: false);

        var card = TestAdLook.Box(_root, "TestRewardedCard", r => r.Place(TestAdLook.V(0.5f, 0.5f), TestAdLook.V(0, -10), TestAdLook.V(760, 440)), TestAdLook.Card, ImageShape.Rounded, 18);
        var hero = TestAdLook.Box(card, "TestRewardedHero", r => r.Place(TestAdLook.V(0.5f, 0), TestAdLook.V(0, 0), TestAdLook.V(760, 120)), TestAdLook.Accent, ImageShape.Rounded, 18);
        // Squares off the hero's lower corners where it meets the card.
        TestAdLook.Box(hero, "TestRewardedHeroEdge", r => r.Place(TestAdLook.V(0.5f, 1), TestAdLook.V(0, 0), TestAdLook.V(760, 18)), TestAdLook.Accent);
        TestAdLook.Label(hero, "TestRewardedTitle", "Rewarded test video", 38, Color.White, r => r.Stretch(), bold: true);
        var ring = TestAdLook.Box(card, "TestRewardedRing", r => r.Place(TestAdLook.V(0.5f, 0), TestAdLook.V(0, 140), TestAdLook.V(110, 110)), TestAdLook.Backdrop, ImageShape.Circle);
        _countdown = TestAdLook.Label(ring, "TestRewardedCountdown", "", CountdownFontSize, TestAdLook.Badge, r => r.Stretch(), bold: true);
        _caption = TestAdLook.Label(card, "TestRewardedCaption", "", 22, TestAdLook.InkSoft, r => r.Place(TestAdLook.V(0.5f, 0), TestAdLook.V(0, 268), TestAdLook.V(660, 32)));
        _details = TestAdLook.Label(card, "TestRewardedDetails", "", 16, TestAdLook.InkFaint, r => r.Place(TestAdLook.V(0.5f, 0), TestAdLook.V(0, 306), TestAdLook.V(660, 24)));
        var learnMore = TestAdLook.TextButton(card, "TestRewardedLearnMore", "Learn more", 22, TestAdLook.Accent, Color.White,
            r => r.Place(TestAdLook.V(0.5f, 1), TestAdLook.V(0, -28), TestAdLook.V(240, 56)), LearnMore);
        // Enter, Space or A close the ad (the focused close or skip button); the advertiser's page is the pointer's.
        learnMore.Navigable = false;
        _root.AddComponent<FocusScope>().FirstFocused = _skip;

        var track = TestAdLook.Box(_root, "TestRewardedTrack", r => r.Place(TestAdLook.V(0.5f, 1), TestAdLook.V(0, 0), TestAdLook.V(0, 10)), TestAdLook.Track);
        // Anchored from the left edge to the right, so the track takes its width from the root,
        // not from the 0 given to Place.
        track.GetComponent<RectTransform>()!.AnchorMin = TestAdLook.V(0, 1);
        track.GetComponent<RectTransform>()!.AnchorMax = TestAdLook.V(1, 1);
        var fill = TestAdLook.Box(track, "TestRewardedProgress", r => r.Stretch(), TestAdLook.Accent);
        _progress = fill.GetComponent<Image>()!;
        _progress.FillMethod = FillMethod.Horizontal;
    }

    /// <summary>
    /// Valid only after Show; the overlay makes the panel current after that call.
    /// </summary>
    public SimulatedAd Ad => _ad!;

    public void Show(RewardedVideo ad, Reward reward, double lengthSeconds)
    {
        _ad = ad;
        // Must be set before the caption below, because Amount reads this field.
        _reward = reward;
        // A negative length counts as 0, and the video then finishes within Show.
        _length = Math.Max(0, lengthSeconds);
        _elapsed = 0;
        _shownSeconds = -1;
        _finished = false;
        // The end of an earlier show left the text at 48 × 0.75 = 36.
        _countdown.FontSize = CountdownFontSize;
        _offer = ad.Offer;
        _caption.Value = _offer is { Length: > 0 } offer ? $"Watch to the end to get {offer}" : $"Watch to the end to earn {Amount} {reward.Type}";
        _details.Value = TestAdLook.PersonalisationLabel(ad.LastRequest) + "  ·  " + ad.AdUnitId;
        _skip.SceneObject.SetActive(true);
        _close.SceneObject.SetActive(false);
        _root.SetActive(true);
        // Draws the first count at once. No input is passed, because the panel is not yet the
        // overlay's current ad and a back press could not close it properly.
        Tick(0, null);
    }

    private string Amount => _reward.Amount.ToString(CultureInfo.InvariantCulture);

    public void Tick(float realSeconds, InputState? input)
    {
        // Checked before the finished test, so the back key works during the video and after it,
        // without the click guard.
        if (input is { RawBackPressed: true })
        {
            Close();
            return;
        }
        if (_finished) return;
        _elapsed += realSeconds;
        // The length test avoids dividing 0 by 0.
        _progress.FillAmount = _length > 0 ? (float)(_elapsed / _length) : 1f;
        // Rounds up, so a 5-second video shows 5 at the start and 1 at 4.2 seconds. The small
        // tolerance stops a rounding remainder in the summed frame times from holding the count at
        // 1 for another tick.
        var left = (int)Math.Ceiling(_length - _elapsed - 1e-9);
        if (left > 0)
        {
            if (left != _shownSeconds)
            {
                _shownSeconds = left;
                _countdown.Value = left.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        _finished = true;
        // With an offer the network's amount is not what the player gets, so a tick mark replaces
        // it.
        _countdown.Value = _offer is { Length: > 0 } ? "\u2713" : "+" + Amount;
        _countdown.FontSize = CountdownFontSize * 0.75f;
        _caption.Value = _offer is { Length: > 0 } offer ? $"Reward earned: {offer}" : $"Reward earned: {Amount} {_reward.Type}";
        _skip.SceneObject.SetActive(false);
        _close.SceneObject.SetActive(true);
        _ad?.Finish(_reward);
    }

    void ITestFullScreenAd.Tick(float realSeconds, InputState input) => Tick(realSeconds, input);

    public void Hide() => _root.SetActive(false);

    private void Close()
    {
        if (_ad is not { } ad) return;
        // The overlay goes first: input and game time are released before the closed event is
        // queued, so its handler finds the screen free. A repeated call does nothing, as both
        // calls check that the ad is still up.
        _overlay.EndPresentation(this);
        ad.CloseByPlayer();
    }

    private void Skip()
    {
        if (_elapsed >= TestAdLook.ClickGuardSeconds) Close();
    }

    private void LearnMore()
    {
        // Only queues the event; the ad stays up and its countdown runs on.
        if (_elapsed >= TestAdLook.ClickGuardSeconds) _ad?.RaiseLeavingApplication();
    }
}
