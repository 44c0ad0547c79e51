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

    [Fact]
    public void AMissingFile_FallsBackWithALogLine()
    {
        Assert.Equal(OutboundLinks.DefaultStoreListingPage, OutboundLinks.StoreListingPage(_log, Path.Combine(_dir, "none.json")));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot read"));
    }
}
