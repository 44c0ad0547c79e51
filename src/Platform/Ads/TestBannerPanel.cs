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
    private AdRequest? _labelledFor;

    public TestBannerPanel(SceneObject layer, BannerView view)
    {
        _view = view;
        var size = view.Size;
        var anchor = TestAdUi.Anchor(view.Position);
        Root = TestAdUi.Box(layer, "TestBanner " + view.AdUnitId, r => r.Place(anchor, TestAdUi.V(0, 0), TestAdUi.V(size.Width, size.Height)), TestAdUi.Card, active: false);
        Root.GetComponent<Image>()!.OutlineColor = TestAdUi.Outline;
        Root.AddComponent<Button>().AddListener(view.Tap);

        var longest = TestAdUi.TestAdLabel + " · non-personalised";
        if (size.Height < TallHeight)
        {
            var badgeHeight = Math.Clamp(size.Height - 12, 12, 22);
            var badge = TestAdUi.Box(Root, "TestBannerBadge", r => r.Place(TestAdUi.V(0, 0.5f), TestAdUi.V(6, 0), TestAdUi.V(28, badgeHeight), TestAdUi.V(0, 0.5f)), TestAdUi.Badge, ImageShape.Rounded, 4);
            TestAdUi.Label(badge, "TestBannerBadgeText", "Ad", 12, TestAdUi.Ink, r => r.Stretch(), bold: true);
            var fontSize = Math.Clamp((size.Width - 52) / (longest.Length * 0.56f), 10f, 16f);
            _label = TestAdUi.Label(Root, "TestBannerLabel", "", fontSize, TestAdUi.Ink, r => r.Stretch(left: 42, right: 8), TextAlign.Left, bold: true);
        }
        else
        {
            TestAdUi.Box(Root, "TestBannerStripe", r => r.Place(TestAdUi.V(0.5f, 0), TestAdUi.V(0, 0), TestAdUi.V(size.Width, 6)), TestAdUi.Accent);
            var badge = TestAdUi.Box(Root, "TestBannerBadge", r => r.Place(TestAdUi.V(0, 0), TestAdUi.V(10, 16), TestAdUi.V(30, 20)), TestAdUi.Badge, ImageShape.Rounded, 4);
            TestAdUi.Label(badge, "TestBannerBadgeText", "Ad", 12, TestAdUi.Ink, r => r.Stretch(), bold: true);
            var fontSize = Math.Clamp((size.Width - 20) / (longest.Length * 0.56f), 11f, 18f);
            _label = TestAdUi.Label(Root, "TestBannerLabel", "", fontSize, TestAdUi.Ink, r => r.Place(TestAdUi.V(0.5f, 0.45f), TestAdUi.V(0, 0), TestAdUi.V(size.Width - 20, 48)), bold: true, wrap: true);
            TestAdUi.Label(Root, "TestBannerSize", size + " banner", 13, TestAdUi.InkSoft, r => r.Place(TestAdUi.V(0.5f, 0.45f), TestAdUi.V(0, 34), TestAdUi.V(size.Width - 20, 20)));
            TestAdUi.Label(Root, "TestBannerUnit", view.AdUnitId, 11, TestAdUi.InkFaint, r => r.Place(TestAdUi.V(0.5f, 1), TestAdUi.V(0, -10), TestAdUi.V(size.Width - 20, 16)));
        }
    }

    public SceneObject Root { get; }

    /// <summary>Follows the banner view: on screen while it is loaded and shown; relabelled when it loaded another request.</summary>
    public void Sync()
    {
        var request = _view.LastRequest;
        if (!ReferenceEquals(request, _labelledFor))
        {
            _labelledFor = request;
            _label.Value = TestAdUi.PersonalisationLabel(request);
        }
        Root.SetActive(_view.IsOnScreen);
    }
}
