using System.Diagnostics;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-prefs-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(_dir, Preferences.FileName);

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Preferences Open(Log? log = null) => new(File, log ?? new Log(null));

    [Fact]
    public void ReadsGiveTheirDefaults_AndAKeyReadAsAnotherTypeGivesThatDefault()
    {
        var prefs = Open();
        Assert.Equal(1, prefs.GetInt("Selected Level", 1));
        Assert.Equal(1f, prefs.GetFloat("savedVolume", 1f));
        Assert.Equal("", prefs.GetString("Coming_From_GP"));

        prefs.SetInt("XP", -1100);
        prefs.SetFloat("savedVolume", 0.3f);
        prefs.SetString("Coming_From_GP", "Yes");
        Assert.Equal(-1100, prefs.GetInt("XP"));
        Assert.Equal(7f, prefs.GetFloat("XP", 7f));
        Assert.Equal("none", prefs.GetString("XP", "none"));
        Assert.Equal(5, prefs.GetInt("savedVolume", 5));
        Assert.Equal(0.3f, prefs.GetFloat("savedVolume"));
    }

    [Fact]
    public void SavedValuesComeBackExactly_AfterARestart()
    {
        var prefs = Open();
        prefs.SetInt("Levels Unlocked", int.MaxValue);
        prefs.SetInt("XP", int.MinValue);
        prefs.SetFloat("savedMusicVolume", 0.1f + 0.2f);
        prefs.SetString("note", "ünïcödé \"quoted\"\n");
        prefs.FlushIfDirty();
        Assert.False(prefs.IsDirty);

        var again = Open();
        Assert.Equal(int.MaxValue, again.GetInt("Levels Unlocked"));
        Assert.Equal(int.MinValue, again.GetInt("XP"));
        Assert.Equal(0.1f + 0.2f, again.GetFloat("savedMusicVolume"));
        Assert.Equal("ünïcödé \"quoted\"\n", again.GetString("note"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"values\":{\"XP\":{\"int\":22")]                 // truncated
    [InlineData("{\"format\":1,\"values\":{\"XP\":{\"int\":\"lots\"}}}")]         // wrongly typed
    [InlineData("{\"format\":1,\"values\":{\"XP\":{\"int\":1.5}}}")]              // not a 32-bit int
    [InlineData("{\"format\":1,\"values\":{\"XP\":{\"int\":99999999999}}}")]      // out of range
    [InlineData("{\"format\":1,\"values\":{\"XP\":{\"int\":1,\"float\":2}}}")]    // two types
    [InlineData("{\"format\":9,\"values\":{}}")]                                  // unknown format
    [InlineData("[]")]
    [InlineData("")]
    public void ABadFileIsKeptAside_LoggedOnce_AndTheGameStartsFromDefaults(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var log = new Log(null);
        var prefs = Open(log);

        Assert.Equal(0, prefs.Count);
        Assert.Equal(1, prefs.GetInt("Levels Unlocked", 1));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotNull(prefs.MovedAsidePath);
        Assert.Equal(content, System.IO.File.ReadAllText(prefs.MovedAsidePath!));

        // The next save writes a fresh, good file beside the kept one.
        prefs.SetInt("XP", 5);
        prefs.FlushIfDirty();
        Assert.Equal(5, Open().GetInt("XP"));
        Assert.True(System.IO.File.Exists(prefs.MovedAsidePath));
    }

    [Fact]
    public void ASaveSurvivesAKillOfTheWritingProcess_AtAnyMoment()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(System.IO.File.Exists(writer), $"missing {writer}");
        var random = new Random(7);
        var lastConfirmed = 0;
        for (var round = 0; round < 6; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(File);
            info.ArgumentList.Add("1000000");
            using var child = Process.Start(info)!;
            // Let it get going, then kill it after a random number of confirmed saves.
            var stopAfter = random.Next(20, 400);
            for (var i = 0; i < stopAfter; i++)
            {
                var line = child.StandardOutput.ReadLine();
                if (line is null) break;
                lastConfirmed = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
            child.Kill();
            child.WaitForExit();

            var log = new Log(null);
            var prefs = Open(log);
            Assert.Empty(log.Lines);          // never corrupt
            var xp = prefs.GetInt("XP");
            Assert.InRange(xp, lastConfirmed, lastConfirmed + 1_000_000); // the confirmed value or a later one
            Assert.Equal(xp / 1000f, prefs.GetFloat("savedVolume"));   // never a mix of two saves
            lastConfirmed = xp;
        }
    }
}
