/*
 * Checks how a rich text turns bracketed markup into plain text with a button for each link, and
 * how the handler beside it turns a pressed name into an opened web page. Dialog boots a headless
 * host with one such text, and the small helpers find that text, record the names it reports and
 * click with a simulated mouse. The tests set input on the host and then step it, because a press
 * has to pass through a frame before its outcome can be read. The last test needs no host and
 * reads link entries straight from a file.
 */
using System.Numerics;
using RivalRoads.Game.Menus;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Widgets;
using RivalRoads.Tests.Engine;
using Xunit;

namespace RivalRoads.Tests.Menus;

public sealed class RichTextLinkTests
{
    /// <summary>
    /// Link indexes follow the order in the text, so privacy is 0 and terms is 1 wherever a test
    /// uses a number.
    /// </summary>
    private const string Markup = "Ads may be chosen for you. Read our [privacy policy](privacy) and the [terms of use](terms) before you answer.";

    /// <summary>A dialog holding a 500-unit-wide rich text with a link handler beside it, and a button below.</summary>
    private static HeadlessHost Dialog(string markup = Markup, params HyperLinkDetails[] pages)
    {
        var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var dialog = UiKit.Dialog(canvas, "Terms", "Personalised ads?", new Vector2(600, 420));
            var text = RichText.Create(dialog.Body, "TermsText", markup);
            text.Prefer(500, 200);
            var href = text.SceneObject.AddComponent<HrefManager>();
            href.hyperLinkDetails.AddRange(pages);
            var yes = UiKit.Button(dialog.Buttons, "Yes", "Yes", () => { });
            dialog.Scope.FirstFocused = yes;
        });
        // A frame has to run before the tests ask for rectangles or for the focused control.
        host.Step();
        return host;
    }

    private static RichText Text(HeadlessHost host) => host.Object("TermsText").GetComponent<RichText>()!;

    /// <summary>
    /// The list fills as links are pressed later, so this has to be called before the input a test
    /// wants recorded.
    /// </summary>
    private static List<string> Reports(HeadlessHost host)
    {
        var reports = new List<string>();
        Text(host).LinkPressed += reports.Add;
        return reports;
    }

    /// <summary>
    /// Moving, pressing and releasing get a frame each. Setting the button down and up within one
    /// frame would leave only the final state to be seen, and no click.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.Pointer = at;
        host.Step();
        host.Input.PointerDown = true;
        host.Step();
        host.Input.PointerDown = false;
        host.Step();
    }

    private static Vector2 CentreOf(HeadlessHost host, string objectName) =>
        host.Engine.Ui.ScreenRectOf(host.Object(objectName).GetComponent<Button>()!)!.Value.Center;

    /// <summary>
    /// The second row has brackets with no target and a target with a space in it. The third has an
    /// escaped bracket, whose backslash is dropped, then an empty label and an empty name. None of
    /// these becomes a link.
    /// </summary>
    [Theory]
    [InlineData(Markup, "Ads may be chosen for you. Read our privacy policy and the terms of use before you answer.", "privacy,terms")]
    [InlineData("A [bracket] and [a half](two words) stay text", "A [bracket] and [a half](two words) stay text", "")]
    [InlineData(@"\[not](a link), [](empty) and [x]() neither", "[not](a link), [](empty) and [x]() neither", "")]
    [InlineData("[Terms](terms)", "Terms", "terms")]
    public void TheMarkup_GivesThePlainTextAndTheNamedLinks(string markup, string plain, string names)
    {
        using var host = Dialog(markup);
        Assert.Equal(plain, Text(host).PlainText);
        Assert.Equal(names, string.Join(",", Text(host).Links.Select(l => l.Name)));
        // Splitting an empty string still gives one element, so the case without links is counted
        // as 0 separately. The text object has one child per link.
        Assert.Equal(names.Length == 0 ? 0 : names.Split(',').Length, host.Object("TermsText").ChildCount);
    }

    [Fact]
    public void TheTextWraps_ButALinkStaysWholeOnOneLine_UnderItsButton()
    {
        using var host = Dialog();
        var text = Text(host);
        // Runs on the same line share their Y, so the distinct values count the lines.
        var lines = text.Runs.Select(r => r.Rect.Y).Distinct().Count();
        Assert.True(lines >= 3, $"{lines} lines");
        var bounds = host.Engine.Ui.ScreenRectOf(text)!.Value;
        for (var l = 0; l < text.Links.Count; l++)
        {
            // A link broken across two lines would have two runs with its index, and Single would
            // fail.
            var run = Assert.Single(text.Runs, r => r.Link == l);
            Assert.Equal(text.Links[l].Label, text.PlainText[run.Start..run.End]);
            var button = host.Engine.Ui.ScreenRectOf(text.Links[l].Button!)!.Value;
            // Run rectangles are measured from the text's own top left corner, so the text's
            // screen position is added before comparing.
            Assert.Equal(bounds.X + run.Rect.X, button.X, 0.01f);
            Assert.Equal(bounds.Y + run.Rect.Y, button.Y, 0.01f);
        }
        // A run that starts at the first character is exempt from the width check.
        Assert.All(text.Runs, r => Assert.True(r.Rect.Right <= bounds.Width + 0.01f || r.Start == 0, "runs stay inside the width"));
    }

    [Fact]
    public void AClickOnALink_ReportsItsName_AndAClickBesideItReportsNothing()
    {
        using var host = Dialog();
        var reports = Reports(host);

        Click(host, CentreOf(host, "Link_terms"));
        var text = host.Engine.Ui.ScreenRectOf(Text(host))!.Value;
        // Four pixels in from the corner is the plain opening of the text, away from both links.
        Click(host, new Vector2(text.X + 4, text.Y + 4));

        Assert.Equal(new[] { "terms" }, reports);
    }

    [Fact]
    public void ALink_IsHighlightedUnderThePointer_AndWhenFocused_AndEnterOrGamepadAPressesIt()
    {
        using var host = Dialog();
        var reports = Reports(host);
        var text = Text(host);

        host.Input.Pointer = CentreOf(host, "Link_privacy");
        host.Step();
        Assert.True(text.IsHighlighted(0));
        Assert.False(text.IsHighlighted(1));

        // With the pointer away in the window's corner, the highlight that follows can only come
        // from the focus.
        host.Input.Pointer = Vector2.Zero;
        host.Engine.Ui.Focus(text.Links[1].Button);
        host.Step();
        Assert.True(text.IsHighlighted(1));
        host.Input.Tap(Key.Enter);
        host.Step(2);
        host.Engine.Ui.Focus(text.Links[0].Button);
        host.Input.Tap(GamepadButton.A);
        host.Step(2);

        Assert.Equal(new[] { "terms", "privacy" }, reports);
    }

    [Fact]
    public void TheKeyboardReachesEveryLink_AndTheButtonsOfTheDialog()
    {
        using var host = Dialog();
        var seen = new HashSet<string>();
        // Six presses are twice the three names looked for. The name is taken before each Tab, so
        // the control focused at the start counts too.
        for (var i = 0; i < 6; i++)
        {
            seen.Add(host.Engine.Ui.Focused!.Name);
            host.Input.Tap(Key.Tab);
            host.Step(2);
        }
        Assert.Superset(new HashSet<string> { "Link_privacy", "Link_terms", "Yes" }, seen);
    }

    [Theory]
    [InlineData("terms", "https://rivalroads.example/terms")]
    [InlineData("privacy", "https://rivalroads.example/privacy-first")]
    [InlineData("Terms", null)]
    [InlineData("cookies", null)]
    public void TheHandler_OpensThePageOfTheFirstEntryWithTheExactName(string pressed, string? opened)
    {
        // The two extra links exist in the text but have no page, so pressing them succeeds and is
        // logged while nothing opens. Of the two privacy entries the first wins.
        using var host = Dialog(Markup + " [Terms](Terms) [cookies](cookies)",
            new("privacy", "https://rivalroads.example/privacy-first"),
            new("terms", "https://rivalroads.example/terms"),
            new("privacy", "https://rivalroads.example/privacy-second"));

        Assert.True(Text(host).Press(pressed));

        Assert.True(host.Logged("Click on the " + pressed));
        Assert.Equal(opened is null ? [] : new[] { opened }, host.Device.OpenedUrls);
    }

    [Fact]
    public void TheHandler_OpensOnlyWebPages_AndStopsListeningForGoodOnceDisabled()
    {
        using var host = Dialog(Markup, new("privacy", "file:///etc/passwd"), new("terms", "https://rivalroads.example/terms"));
        var href = host.Object("TermsText").GetComponent<HrefManager>()!;

        Text(host).Press("privacy");
        Assert.Equal(new[] { "file:///etc/passwd" }, host.Device.RefusedUrls);

        // Enabling the handler again does not bring its subscription back, so even the valid terms
        // page stays closed.
        href.Enabled = false;
        href.Enabled = true;
        Text(host).Press("terms");
        Assert.Empty(host.Device.OpenedUrls);
    }

    [Fact]
    public void TheShippedPages_ComeFromTheLinksFile_AndABadEntryOpensNothing()
    {
        var log = new Log(null);
        var shipped = LinkPages.Read(log, LinkPages.TextLinksKey);
        Assert.Equal(new[] { "privacy", "terms" }, shipped.Select(p => p.hyperlinkName));
        Assert.Empty(log.Lines);

        var path = Path.Combine(Path.GetTempPath(), $"links-{Guid.NewGuid():N}.json");
        // Only c is usable: a is not a web address, b is a number, d has an unpaired surrogate in
        // its address and the last entry has one in its name. That makes the four errors counted
        // below.
        File.WriteAllText(path, """{ "textLinks": { "a": "javascript:alert(1)", "b": 3, "c": "https://ok.example/c", "d": "https://ok.example/\ud800", "\udc00": "https://ok.example/e" } }""");
        try
        {
            Assert.Equal(new[] { "c" }, LinkPages.Read(log, LinkPages.TextLinksKey, path).Select(p => p.hyperlinkName));
            Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Error));
            // A missing key and a missing file both give an empty list instead of an exception.
            Assert.Empty(LinkPages.Read(log, LinkPages.BoardPagesKey, path));
            Assert.Empty(LinkPages.Read(log, LinkPages.TextLinksKey, path + ".missing"));
        }
        finally { File.Delete(path); }
    }
}
