/*
 * Checks the text CrashReport makes from a version, an exception, log entries and a time, and then
 * the files it writes. The text test feeds in more entries than the report keeps and looks at both
 * ends of the tail. The file test writes twice with the same inputs and expects two separate
 * files.
 */
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

public sealed class CrashReportTests
{
    /// <summary>
    /// Thrown and caught, not just constructed, because an exception has no stack trace until it is
    /// thrown, and the report is searched for this method's name.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("the garage has no cars"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void TheReport_HoldsTheVersion_TheSystem_TheError_AndTheLogsTail()
    {
        var log = Enumerable.Range(0, CrashReport.LogTail + 50)
            .Select(i => new LogEntry(i % 7 == 0 ? LogLevel.Error : LogLevel.Info, $"line {i}", i)).ToList();
        var text = CrashReport.Text("1.2.3-alpha.4", Thrown(), log, new DateTimeOffset(2027, 1, 3, 12, 30, 0, TimeSpan.Zero));

        Assert.Contains("version: 1.2.3-alpha.4", text);
        Assert.Contains("time: 2027-01-03 12:30:00 +00:00", text);
        Assert.Contains($"system: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}", text);
        Assert.Contains("System.InvalidOperationException: the garage has no cars", text);
        Assert.Contains(nameof(Thrown), text); // the stack
        Assert.Contains($"the log's last {CrashReport.LogTail} lines:", text);
        Assert.DoesNotContain("] line 49\n", text.ReplaceLineEndings("\n"));
        Assert.EndsWith($"[info] line {CrashReport.LogTail + 49}", text.TrimEnd());
        Assert.Contains("[error] line 63", text);
    }

    [Fact]
    public void Writing_MakesTheFolder_AndNeverOverwritesAnEarlierReport()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rival-roads-crash-" + Guid.NewGuid().ToString("N"), "crashes");
        // One time serves both writes, so the time alone cannot make the two file names differ.
        var when = DateTimeOffset.Now;
        try
        {
            var first = CrashReport.Write(folder, "1.0.0", Thrown(), [], when, out _);
            var second = CrashReport.Write(folder, "1.0.0", Thrown(), [], when, out _);
            Assert.NotNull(first);
            Assert.NotNull(second);
            Assert.NotEqual(first, second);
            Assert.Contains("version: 1.0.0", File.ReadAllText(second!));
        }
        finally { Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true); }
    }
}
