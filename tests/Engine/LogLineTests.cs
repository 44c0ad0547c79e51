/*
 * Checks that control characters and Unicode line breaks in quoted text come out of the log as
 * visible escapes, keeping an entry on one line. The theory writes to a Log directly and compares
 * its printed output with its stored lines. The fact goes through a JSON file that LinkPages.Read
 * parses and reports on.
 */
using RivalRoads.Game.Menus;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>One entry of the log is one line: text quoted from content or a save cannot start a line of its own.</summary>
public sealed class LogLineTests
{
    [Theory]
    [InlineData("\n[error] injected", "\\n[error] injected")]
    [InlineData("\r\n[error] injected", "\\r\\n[error] injected")]
    [InlineData("a\u2028[error] b\u2029c", "a\\u2028[error] b\\u2029c")]
    [InlineData("\u0085[warn] next line", "\\u0085[warn] next line")]
    [InlineData("\u001b[2K\r[info] overwritten", "\\u001b[2K\\r[info] overwritten")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("plain text, ünïcödé 😀", "plain text, ünïcödé 😀")]
    public void ControlCharacters_AreWrittenEscaped_OnTheEntrysOneLine(string quoted, string shown)
    {
        var output = new StringWriter();
        var log = new Log(output);
        log.Warning($"key \"{quoted}\" left out");

        // A raw break equal to Environment.NewLine would add a second element here; dropping empty
        // entries removes only the piece after the closing line end.
        var printed = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal([$"[warn] key \"{shown}\" left out"], printed);
        Assert.Equal($"key \"{shown}\" left out", Assert.Single(log.Lines).Text);
        // Asking for the line as it was written finds it.
        Assert.True(log.Contains($"key \"{quoted}\" left out", LogLevel.Warning));
    }

    [Fact]
    public void ALinkNameFromContent_HoldingALineBreak_PrintsOneLine()
    {
        var path = Path.Combine(Path.GetTempPath(), "rr-links-" + Guid.NewGuid().ToString("N") + ".json");
        // The doubled backslash puts a JSON escape in the file, so the key gains its real line
        // break only when parsed.
        File.WriteAllText(path, "{\"textLinks\":{\"evil\\n[error] injected\":\"ftp://nope\",\"ok\":\"https://example.org/\"}}");
        try
        {
            var output = new StringWriter();
            var pages = LinkPages.Read(new Log(output), LinkPages.TextLinksKey, path);

            // The ftp entry is refused without costing the sound one beside it.
            Assert.Equal(["ok"], pages.Select(p => p.hyperlinkName));
            var line = Assert.Single(output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("[error] links: \"textLinks\".\"evil\\n[error] injected\"", line);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
