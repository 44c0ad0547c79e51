/*
 * Writes through Log into a LogFile in a temporary folder and reads the files back, to check
 * rotation, appending across runs and a folder that cannot be made. The file is disposed before it
 * is read in the tests that write.
 */
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rival-roads-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_folder, "logs", "rival-roads.log");

    [Fact]
    public void ALongRun_RotatesTheFile_AndKeepsTwoOldOnesWithinTheCap()
    {
        using (var file = LogFile.Open(LogPath, "run 1", maxBytes: 4096)!)
        {
            var log = new Log(file);
            // A line takes 57 bytes with its line end, so 500 lines come to about 28 KB. Three
            // files of 4096 bytes cannot hold that, and the oldest lines must go.
            for (var i = 0; i < 500; i++) log.Info($"line {i:000} {new string('x', 40)}");
        }
        var files = new[] { LogPath, LogPath + ".1", LogPath + ".2" };
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 4096, f));
        Assert.False(File.Exists(LogPath + ".3"));
        Assert.EndsWith("line 499 " + new string('x', 40) + "\n", File.ReadAllText(LogPath));
        // The three files hold the newest lines, in order, and nothing in between is lost.
        var kept = files.Reverse().SelectMany(File.ReadAllLines).Where(l => l.StartsWith("[info] line", StringComparison.Ordinal)).ToArray();
        // The number starts after the 12 characters of "[info] line ". It depends on where
        // rotation cut, so it is read from the files and not assumed.
        var first = int.Parse(kept[0].Substring(12, 3), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 500 - first).Select(i => $"[info] line {i:000} {new string('x', 40)}"), kept);
    }

    [Fact]
    public void TheNextRun_AppendsAfterItsOwnFirstLine()
    {
        using (var file = LogFile.Open(LogPath, "run 1")!) new Log(file).Info("first run");
        using (var file = LogFile.Open(LogPath, "run 2")!) new Log(file).Info("second run");
        Assert.Equal(["run 1", "[info] first run", "run 2", "[info] second run"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void AFolderThatCannotBeMade_GivesNoFile()
    {
        Directory.CreateDirectory(_folder);
        // A plain file takes the name the folder needs, so Open has to return null instead of
        // throwing.
        var blocker = Path.Combine(_folder, "logs");
        File.WriteAllText(blocker, "a file where the folder should be");
        Assert.Null(LogFile.Open(LogPath, "run"));
    }

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
