using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.LevelEnd;

public sealed class OutboundLinksTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rival-roads-links-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(null);

    public OutboundLinksTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheShippedFile_NamesAWebPage()
    {
        var page = OutboundLinks.StoreListingPage(_log);
        Assert.True(WebAddress.IsWebPage(page), page);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("{ \"storeListingPage\": \"https://store.test/rival-roads\" }", "https://store.test/rival-roads", null)]
    [InlineData("{ // the store\n \"storeListingPage\": \" http://store.test/rr \", }", "http://store.test/rr", null)]
    [InlineData("{ \"storeListingPage\": \"file:///etc/passwd\" }", OutboundLinks.DefaultStoreListingPage, "is not an http or https address")]
    [InlineData("{ \"storeListingPage\": \"javascript:alert(1)\" }", OutboundLinks.DefaultStoreListingPage, "is not an http or https address")]
    [InlineData("{ \"storeListingPage\": 12 }", OutboundLinks.DefaultStoreListingPage, "has no text")]
    [InlineData("{ }", OutboundLinks.DefaultStoreListingPage, "has no text")]
    [InlineData("[ \"https://store.test\" ]", OutboundLinks.DefaultStoreListingPage, "must hold a JSON object")]
    [InlineData("{ \"storeListingPage\": ", OutboundLinks.DefaultStoreListingPage, "is not valid JSON")]
    public void TheStorePage_ComesFromTheFile_OrFallsBackWithALogLine(string json, string expected, string? error)
    {
        var path = Path.Combine(_dir, OutboundLinks.FileName);
        File.WriteAllText(path, json);
        Assert.Equal(expected, OutboundLinks.StoreListingPage(_log, path));
        if (error is null) Assert.Empty(_log.Lines);
        else Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(error));
    }

    [Theory]
    [InlineData("https://store.test/rival roads?q=a b", "https://store.test/rival%20roads?q=a%20b")]
    [InlineData("HTTPS://Store.Test:443/a/../rr", "https://store.test/rr")]
    [InlineData("https://store.test/$(reboot)`id`;x|y", "https://store.test/%24%28reboot%29%60id%60%3Bx%7Cy")]
    [InlineData("https://store.test/it's!*", "https://store.test/it%27s%21%2A")]
    [InlineData("https://store.test/app?id=rr&lang=en#top", "https://store.test/app?id=rr&lang=en#top")]
    [InlineData("https://bücher.test/straße", "https://xn--bcher-kva.test/stra%C3%9Fe")]
    public void AnAddress_IsOpenedInItsNormalisedForm(string raw, string opened)
    {
        Assert.True(WebAddress.TryNormalise(raw, out var normalised, out var problem), problem);
        Assert.Equal(opened, normalised);
        var device = new FakeDevice();
        Assert.True(device.OpenUrl(raw));
        Assert.Equal(opened, Assert.Single(device.OpenedUrls));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "https://store.test/a\0b", "control character U+0000" },
        { "https://store.test/a\nrm -rf ~", "control character U+000A" },
        { "https://store.test/\r\nSet-Cookie: x", "control character U+000D" },
        { "https://store.test/a\tb", "control character U+0009" },
        { "https://store.test/" + new string('a', WebAddress.MaxLength), "more than 2048" },
        { "https://user:secret@store.test/", "user name or password" },
        { "file:///etc/passwd", "only http and https" },
        { "javascript:alert(1)", "only http and https" },
        { "--help", "not an address" },
        { "https://store.test/\ud800", "lone surrogate" },
        { "", "empty" },
    };

    [Theory]
    [MemberData(nameof(Refused), DisableDiscoveryEnumeration = true)] // kept as written: a lone surrogate would not survive discovery
    public void AnAddressThatIsNotAPlainWebPage_IsRefusedBeforeTheOpener(string raw, string reason)
    {
        Assert.False(WebAddress.TryNormalise(raw, out var normalised, out var problem));
        Assert.Contains(reason, problem);
        Assert.Equal("", normalised);
        var device = new FakeDevice();
        Assert.False(device.OpenUrl(raw));
        Assert.Empty(device.OpenedUrls);

        // From the links file too: the built-in page instead, with a line that carries no control characters.
        var path = Path.Combine(_dir, OutboundLinks.FileName);
        var escaped = string.Concat(raw.Select(c => c < 0x20 || char.IsSurrogate(c) || c is '"' or '\\' ? $"\\u{(int)c:x4}" : c.ToString()));
        File.WriteAllText(path, $"{{ \"storeListingPage\": \"{escaped}\" }}");
        Assert.Equal(OutboundLinks.DefaultStoreListingPage, OutboundLinks.StoreListingPage(_log, path));
        var line = Assert.Single(_log.Lines);
        Assert.DoesNotContain(line.Text, c => char.IsControl(c));
        Assert.True(line.Text.Length < 400);
    }

    [Fact]
    public void AMissingFile_FallsBackWithALogLine()
    {
        Assert.Equal(OutboundLinks.DefaultStoreListingPage, OutboundLinks.StoreListingPage(_log, Path.Combine(_dir, "none.json")));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot read"));
    }
}
