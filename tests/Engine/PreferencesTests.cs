using System.Diagnostics;
using System.Text;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<Preferences> _opened = [];
    private string File => Path.Combine(_dir, Preferences.FileName);

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        foreach (var p in _opened) p.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private Preferences Open(Log? log = null, string? path = null)
    {
        var prefs = new Preferences(path ?? File, log ?? new Log(null));
        _opened.Add(prefs);
        return prefs;
    }

    /// <summary>Reads the file as the next launch of the game would, then gives the folder back (the store stays readable).</summary>
    private static Preferences Reopen(string path)
    {
        var prefs = new Preferences(path, new Log(null));
        prefs.Dispose();
        return prefs;
    }

    private Preferences Reopen() => Reopen(File);

    private string[] LeftOvers() => Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Where(n => n!.Contains(".tmp-")).ToArray()!;

    [Fact]
    public void AChange_IsToldToEveryListener_OnceAndOnlyWhenTheValueChanges()
    {
        var log = new Log(null);
        var prefs = new Preferences(log);
        var heard = new List<string>();
        prefs.Changed += _ => throw new InvalidOperationException("a broken listener");
        prefs.Changed += heard.Add;

        prefs.SetInt("Display Fps Cap", 120);
        prefs.SetInt("Display Fps Cap", 120);        // the same value: nothing changed
        prefs.SetFloat("savedVolume", 0.5f);
        prefs.SetFloat("savedVolume", float.NaN);     // refused: nothing changed
        prefs.SetString("name", "Ada");
        prefs.SetInt("Display Fps Cap", 0);

        Assert.Equal(["Display Fps Cap", "savedVolume", "name", "Display Fps Cap"], heard);
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("a listener to")));
    }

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
        using (var prefs = new Preferences(File, new Log(null)))
        {
            prefs.SetInt("Levels Unlocked", int.MaxValue);
            prefs.SetInt("XP", int.MinValue);
            prefs.SetFloat("savedMusicVolume", 0.1f + 0.2f);
            prefs.SetString("note", "ünïcödé \"quoted\"\n😀");
            prefs.FlushIfDirty();
            Assert.False(prefs.IsDirty);
        }

        var again = Open();
        Assert.Equal(int.MaxValue, again.GetInt("Levels Unlocked"));
        Assert.Equal(int.MinValue, again.GetInt("XP"));
        Assert.Equal(0.1f + 0.2f, again.GetFloat("savedMusicVolume"));
        Assert.Equal("ünïcödé \"quoted\"\n😀", again.GetString("note"));
        Assert.Empty(LeftOvers());
    }

    // Files that are not a save at all: moved aside whole, the game starts from defaults and saves a fresh file.
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"values\":{\"XP\":{\"int\":22")]                 // truncated
    [InlineData("{\"format\":9,\"values\":{}}")]                                  // unknown format
    [InlineData("{\"values\":{}}")]                                               // no format
    [InlineData("[]")]
    [InlineData("")]
    public void ABrokenFileIsMovedAside_LoggedOnce_AndTheGameStartsFromDefaults(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var log = new Log(null);
        var prefs = Open(log);

        Assert.Equal(0, prefs.Count);
        Assert.Equal(1, prefs.GetInt("Levels Unlocked", 1));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(prefs.CanSave);
        Assert.NotNull(prefs.MovedAsidePath);
        Assert.Equal(content, System.IO.File.ReadAllText(prefs.MovedAsidePath!));

        // The next save writes a fresh, good file beside the kept one.
        prefs.SetInt("XP", 5);
        prefs.FlushIfDirty();
        prefs.Dispose();
        Assert.Equal(5, Reopen().GetInt("XP"));
        Assert.True(System.IO.File.Exists(prefs.MovedAsidePath));
    }

    // A mostly sound file with one bad entry: the sound entries stay, the bad one is named in a line, and the original
    // is copied aside before anything is saved over it.
    [Theory]
    [InlineData("\"XP\":{\"int\":\"lots\"}", "XP")]                            // wrongly typed
    [InlineData("\"XP\":{\"int\":1.5}", "XP")]                                 // not a 32-bit int
    [InlineData("\"XP\":{\"int\":99999999999}", "XP")]                         // out of range
    [InlineData("\"XP\":{\"int\":1,\"float\":2}", "XP")]                       // two types
    [InlineData("\"XP\":7", "XP")]                                             // not an object
    [InlineData("\"XP\\ud800\":{\"int\":1}", "XP\\ud800")]                     // lone surrogate in a key
    [InlineData("\"XP\":{\"string\":\"a\\udc00\"}", "XP")]                     // lone surrogate in a string
    [InlineData("\"X\xFFP\":{\"int\":1}", "X\uFFFDP")]                         // broken UTF-8 in a key
    [InlineData("\"XP\":{\"string\":\"a\xC3\"}", "XP")]                        // broken UTF-8 in a string
    [InlineData("\"savedVolume\":{\"float\":\"NaN\"}", "savedVolume")]         // not a number
    [InlineData("\"savedVolume\":{\"float\":\"-Infinity\"}", "savedVolume")]
    public void OneBadEntry_LosesOnlyThatEntry_WithALineNamingItsKey(string badEntry, string named)
    {
        // \xNN in the cases above stands for one raw byte, so the file can hold broken UTF-8.
        var text = "{\"format\":1,\"values\":{\"Levels Unlocked\":{\"int\":4}," + badEntry + ",\"savedMusicVolume\":{\"float\":0.25}}}";
        var bytes = Latin1Raw(text);
        System.IO.File.WriteAllBytes(File, bytes);
        var log = new Log(null);
        var prefs = Open(log);

        Assert.Equal(4, prefs.GetInt("Levels Unlocked"));
        Assert.Equal(0.25f, prefs.GetFloat("savedMusicVolume"));
        Assert.Equal(2, prefs.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"left out \"{named}\""));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(prefs.CanSave);
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(prefs.MovedAsidePath!));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(File));

        prefs.SetInt("XP", 9);
        prefs.FlushIfDirty();
        prefs.Dispose();
        var again = Reopen();
        Assert.Equal(4, again.GetInt("Levels Unlocked"));
        Assert.Equal(9, again.GetInt("XP"));
    }

    // Nested far past what a reader takes by default (64 levels): that entry alone is left out.
    [Theory]
    [InlineData(65)]
    [InlineData(100_000)]
    public void AnEntryNestedDeeperThanAnyReaderExpects_LosesOnlyThatEntry(int depth)
    {
        var nested = new string('[', depth) + new string(']', depth);
        System.IO.File.WriteAllText(File,
            "{\"format\":1,\"values\":{\"XP\":{\"int\":5000},\"deep\":{\"string\":" + nested + "},\"Levels Unlocked\":{\"int\":6}}}");
        var log = new Log(null);
        var prefs = Open(log);

        Assert.Equal(5000, prefs.GetInt("XP"));
        Assert.Equal(6, prefs.GetInt("Levels Unlocked"));
        Assert.False(prefs.HasKey("deep"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("left out \"deep\""));
        Assert.True(prefs.CanSave);
        Assert.NotNull(prefs.MovedAsidePath);
    }

    private static byte[] Latin1Raw(string text)
    {
        // ASCII as it is; a char from U+0080 to U+00FF is that raw byte (broken UTF-8 on purpose).
        var ms = new MemoryStream();
        foreach (var c in text)
        {
            if (c < 0x80 || c > 0xFF) ms.Write(Encoding.UTF8.GetBytes(c.ToString()));
            else ms.WriteByte((byte)c);
        }
        return ms.ToArray();
    }

    [Fact]
    public void AByteOrderMark_AsEditorsWriteIt_LosesNothing()
    {
        System.IO.File.WriteAllBytes(File, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"XP\":{\"int\":42}}}")]);
        var log = new Log(null);
        var prefs = Open(log);
        Assert.Equal(42, prefs.GetInt("XP"));
        Assert.Empty(log.Lines);
        Assert.Null(prefs.MovedAsidePath);
    }

    public static TheoryData<string> UnreadableFiles => ["folder", "fifo", "huge"];

    // Things in the save's place that cannot be read: none blocks or stops the start, none is lost.
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public async Task AnUnreadableSave_IsMovedAside_AndTheGameStartsAndSaves(string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(File);
                System.IO.File.WriteAllText(Path.Combine(File, "inside"), "kept");
                break;
            case "fifo":
                using (var mk = Process.Start("mkfifo", [File])) mk.WaitForExit();
                break;
            case "huge":
                using (var fs = new FileStream(File, FileMode.CreateNew)) fs.SetLength(3L * 1024 * 1024 * 1024); // sparse, > 2 GB
                break;
        }
        var log = new Log(null);
        var opening = Task.Run(() => Open(log));
        var prefs = await opening.WaitAsync(TimeSpan.FromSeconds(10)); // a pipe must not block the start

        Assert.Equal(0, prefs.Count);
        Assert.True(prefs.CanSave);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("kept it as"));
        Assert.NotNull(prefs.MovedAsidePath);
        Assert.True(System.IO.File.Exists(prefs.MovedAsidePath) || Directory.Exists(prefs.MovedAsidePath));
        if (kind == "folder") Assert.Equal("kept", System.IO.File.ReadAllText(Path.Combine(prefs.MovedAsidePath!, "inside")));

        prefs.SetInt("XP", 3);
        prefs.FlushIfDirty();
        prefs.Dispose();
        Assert.Equal(3, Reopen().GetInt("XP"));
    }

    [Fact]
    public void ABadSaveThatCannotBeMovedAside_IsLeftUntouched_AndThisRunDoesNotSave()
    {
        // A name so long that no ".bad-…" name fits beside it: the move is refused by the file system.
        var path = Path.Combine(_dir, new string('p', 249));
        System.IO.File.WriteAllText(path, "{ broken");
        var log = new Log(null);
        var prefs = Open(log, path);

        Assert.False(prefs.CanSave);
        Assert.Null(prefs.MovedAsidePath);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("this run will not save"));
        prefs.SetInt("XP", 1);
        prefs.FlushIfDirty();
        prefs.FlushIfDue();
        Assert.Equal("{ broken", System.IO.File.ReadAllText(path));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void FloatsRefuseNaNAndInfinities_KeepingWhatTheyHeld()
    {
        var log = new Log(null);
        var prefs = Open(log);
        prefs.SetFloat("savedVolume", 0.5f);
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity }) prefs.SetFloat("savedVolume", bad);
        prefs.SetFloat("savedMusicVolume", float.NaN);
        Assert.Equal(0.5f, prefs.GetFloat("savedVolume"));
        Assert.Equal(1f, prefs.GetFloat("savedMusicVolume", 1f));
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Warning));
        prefs.FlushIfDirty();
        prefs.Dispose();
        Assert.Equal(0.5f, Reopen().GetFloat("savedVolume"));
    }

    [Fact]
    public void AFolderThatCannotBeWritten_IsReportedOnce_RetriedLessAndLessOften_AndLeavesNoTempFile()
    {
        // The save's folder is in the way of a plain file, so no save can be made until the file goes.
        var blocker = Path.Combine(_dir, "blocker");
        System.IO.File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, Preferences.FileName);
        var log = new Log(null);
        var now = 0.0;
        var prefs = Open(log, path);
        prefs.Clock = () => now;

        var tries = new List<double>();
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            now = frame / 60.0;
            prefs.SetInt("XP", frame);
            var before = prefs.FailedSaves;
            prefs.FlushIfDue();
            if (prefs.FailedSaves > before) tries.Add(now);
        }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(SaveWarningKind.UnwritableFolder, Assert.Single(prefs.Warnings).Kind); // the player is told, once
        Assert.InRange(tries.Count, 4, 7);                                   // 0, 1, 3, 7, 15, 31 s
        for (var i = 2; i < tries.Count; i++) Assert.True(tries[i] - tries[i - 1] > tries[i - 1] - tries[i - 2]);
        Assert.Empty(LeftOvers());

        // The folder comes back: the next try saves, says so, and the progress is all there.
        System.IO.File.Delete(blocker);
        now = 100;
        prefs.FlushIfDue();
        Assert.Equal(0, prefs.FailedSaves);
        Assert.Empty(prefs.Warnings);                                        // and the warning goes with the trouble
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("saved") && l.Text.Contains("again"));
        prefs.Dispose();
        Assert.Equal(60 * 40 - 1, Reopen(path).GetInt("XP"));
    }

    [Fact]
    public void AFolderNamedLikeTheSave_AppearingWhilePlaying_FailsTheSaveCalmly_WithNoTempFile()
    {
        var log = new Log(null);
        var prefs = Open(log);
        Directory.CreateDirectory(File);
        prefs.SetInt("XP", 1);
        prefs.FlushIfDirty();
        prefs.SetInt("XP", 2);
        prefs.FlushIfDirty();
        Assert.Equal(2, prefs.FailedSaves);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(LeftOvers());
        Assert.Equal(2, prefs.GetInt("XP"));
    }

    [Fact]
    public void ChangesEveryFrame_AreWrittenAFewTimesASecond_AndASceneChangeWritesAtOnce()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dir });
        host.AddScene("A", _ => { });
        host.AddScene("B", _ => { });
        host.Boot("A");
        string OnDisk() => System.IO.File.Exists(File) ? System.IO.File.ReadAllText(File) : "";

        var writes = 0;
        var last = OnDisk();
        for (var frame = 1; frame <= 120; frame++)
        {
            host.Prefs.SetInt("XP", frame);
            host.Step();
            var now = OnDisk();
            if (now != last) writes++;
            last = now;
        }
        Assert.InRange(writes, 6, 10);                   // two seconds at one write per 0.25 s
        host.StepSeconds(0.3);
        Assert.Equal(120, Reopen().GetInt("XP"));        // the last change is on disk a moment later

        host.Prefs.SetInt("XP", 200);
        Assert.True(host.RunUntil(() => Reopen().GetInt("XP") == 200, 0.3));
        host.Prefs.SetInt("XP", 500);
        host.Step();
        Assert.Equal(200, Reopen().GetInt("XP"));        // just after a write: coalesced, not yet written
        host.Prefs.SetInt("XP", 501);
        host.Engine.Scenes.LoadScene("B");
        host.Step();
        Assert.Equal(501, Reopen().GetInt("XP"));        // a scene change writes at once
    }

    [Fact]
    public void ASecondCopyOnTheSameFolder_ReadsTheSave_ButNeverWritesIt()
    {
        var first = Open();
        first.SetInt("XP", 100);
        first.FlushIfDirty();

        var log = new Log(null);
        var second = Open(log);
        Assert.False(second.CanSave);
        Assert.Equal(100, second.GetInt("XP"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("another copy of the game"));
        second.SetInt("XP", 1);
        second.FlushIfDirty();

        first.SetInt("Levels Unlocked", 3);
        first.FlushIfDirty();
        first.Dispose();
        var saved = Reopen();
        Assert.Equal(100, saved.GetInt("XP"));
        Assert.Equal(3, saved.GetInt("Levels Unlocked"));

        // Once the first copy has closed, the next one owns the folder again.
        var third = Open();
        Assert.True(third.CanSave);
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
            using var prefs = new Preferences(File, log);
            Assert.Empty(log.Lines);          // never corrupt, and the killed writer's folder is free again
            var xp = prefs.GetInt("XP");
            Assert.InRange(xp, lastConfirmed, lastConfirmed + 1_000_000); // the confirmed value or a later one
            Assert.Equal(xp / 1000f, prefs.GetFloat("savedVolume"));   // never a mix of two saves
            lastConfirmed = xp;
        }
    }
}
