/*
 * Builds the scene objects of one test banner once, in the constructor, then only updates their
 * label and visibility. TestAdOverlay makes a panel for each view the network lists, calls Sync
 * from its own Update, and destroys Root when the view leaves the list. Size, position and ad unit
 * are read at construction; the request and on-screen state are read again at each Sync.
 */
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>
/// The picture of one banner view: a light card at the banner's anchor and size, marked as an ad and labelled as a test
/// ad, personalised or not. Short banners carry one line; tall ones add their size and ad unit.
/// </summary>
internal sealed class TestBannerPanel
{
    private const int TallHeight = 120;
    private readonly BannerView _view;
    private readonly Text _label;
    /// <summary>
    /// Request the label was last written for; while the view has had none, this stays null and the
    /// label stays empty.
    /// </summary>
    private AdRequest? _labelledFor;

    public TestBannerPanel(SceneObject layer, BannerView view)
    {
        _view = view;
        var size = view.Size;
        var anchor = TestAdLook.Anchor(view.Position);
        Root = TestAdLook.Box(layer, "TestBanner " + view.AdUnitId, r => r.Place(anchor, TestAdLook.V(0, 0), TestAdLook.V(size.Width, size.Height)), TestAdLook.Card, active: false);
        Root.GetComponent<Image>()!.OutlineColor = TestAdLook.Outline;
        Root.AddComponent<Button>().AddListener(view.Tap);

        // Both font sizes below are worked out from this one wording, not from the label shown, so
        // they hold when Sync rewrites the text.
        var longest = TestAdLook.TestAdLabel + " · non-personalised";
        if (size.Height < TallHeight)
        {
            // Leaves 6 above and below the badge within the clamp: a height of 32 gives 20, while
            // 50 gives 38 and is held to 22.
            var badgeHeight = Math.Clamp(size.Height - 12, 12, 22);
            var badge = TestAdLook.Box(Root, "TestBannerBadge", r => r.Place(TestAdLook.V(0, 0.5f), TestAdLook.V(6, 0), TestAdLook.V(28, badgeHeight), TestAdLook.V(0, 0.5f)), TestAdLook.Badge, ImageShape.Rounded, 4);
            TestAdLook.Label(badge, "TestBannerBadgeText", "Ad", 12, TestAdLook.Ink, r => r.Stretch(), bold: true);
            // Takes a character as 0.56 of the font size wide; 52 covers the margins of 42 and 8
            // with 2 to spare. A width of 320 and a 30-character wording give 268 / 16.8, about
            // 15.95.
            var fontSize = Math.Clamp((size.Width - 52) / (longest.Length * 0.56f), 10f, 16f);
            _label = TestAdLook.Label(Root, "TestBannerLabel", "", fontSize, TestAdLook.Ink, r => r.Stretch(left: 42, right: 8), TextAlign.Left, bold: true);
        }
        else
        {
            TestAdLook.Box(Root, "TestBannerStripe", r => r.Place(TestAdLook.V(0.5f, 0), TestAdLook.V(0, 0), TestAdLook.V(size.Width, 6)), TestAdLook.Accent);
            var badge = TestAdLook.Box(Root, "TestBannerBadge", r => r.Place(TestAdLook.V(0, 0), TestAdLook.V(10, 16), TestAdLook.V(30, 20)), TestAdLook.Badge, ImageShape.Rounded, 4);
            TestAdLook.Label(badge, "TestBannerBadgeText", "Ad", 12, TestAdLook.Ink, r => r.Stretch(), bold: true);
            var fontSize = Math.Clamp((size.Width - 20) / (longest.Length * 0.56f), 11f, 18f);
            _label = TestAdLook.Label(Root, "TestBannerLabel", "", fontSize, TestAdLook.Ink, r => r.Place(TestAdLook.V(0.5f, 0.45f), TestAdLook.V(0, 0), TestAdLook.V(size.Width - 20, 48)), bold: true, wrap: true);
            TestAdLook.Label(Root, "TestBannerSize", size + " banner", 13, TestAdLook.InkSoft, r => r.Place(TestAdLook.V(0.5f, 0.45f), TestAdLook.V(0, 34), TestAdLook.V(size.Width - 20, 20)));
            TestAdLook.Label(Root, "TestBannerUnit", view.AdUnitId, 11, TestAdLook.InkFaint, r => r.Place(TestAdLook.V(0.5f, 1), TestAdLook.V(0, -10), TestAdLook.V(size.Width - 20, 16)));
        }
    }

    public SceneObject Root { get; }

    /// <summary>Follows the banner view: on screen while it is loaded and shown; relabelled when it loaded another request.</summary>
    public void Sync()
    {
        var request = _view.LastRequest;
        // Compared by reference, so another request object relabels the banner even if its
        // contents are the same.
        if (!ReferenceEquals(request, _labelledFor))
        {
            _labelledFor = request;
            _label.Value = TestAdLook.PersonalisationLabel(request);
        }
        Root.SetActive(_view.IsOnScreen);
    }
}
