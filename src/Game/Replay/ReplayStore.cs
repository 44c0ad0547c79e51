using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>
/// The replays folder, "replays" beside the saved preferences. What it keeps, and so its budget:
/// <list type="bullet">
/// <item>the last ten runs, "run-N.rrreplay" (older ones are deleted as new ones come);</item>
/// <item>the best won run of every level and mode, "best-LL-career.rrreplay" or "best-LL-race.rrreplay" (at most
/// eleven: nine career levels and two tracks), which the ghost drives;</item>
/// <item>the best won run on each of the player's own routes, "best-route-KEY.rrreplay" after the route's fingerprint
/// (so an edited route starts without a ghost), at most twenty: past them, the one won longest ago goes;</item>
/// <item>every run the player saved from the result screen, "saved-N.rrreplay", until the player deletes it.</item>
/// </list>
/// A three-minute run takes a few hundred kilobytes, so the folder stays near 15 MB plus what the player saves. Every
/// file is written whole to a temporary name and renamed into place, so a hard stop never leaves half a replay under a
/// real name; temporary files a stop left behind are cleared when the store opens. Packing and writing a run happen
/// on a worker thread, one run after another, so the frame a level ends in does not wait for the disk; the engine
/// waits for them when it closes.
/// </summary>
public sealed class ReplayStore : IDisposable
{
    public const int KeptRuns = 10;
    public const int KeptRouteBests = 20;
    private const string RouteBestPrefix = "best-route-";
    public const string FolderName = "replays";
    private const string TempSuffix = ".part";

    private readonly GameEngine _engine;
    private readonly Lock _lock = new();
    private Task _writing = Task.CompletedTask;
    private string? _lastRunPath;

    private ReplayStore(GameEngine engine)
    {
        _engine = engine;
        Folder = engine.Prefs.FilePath is { } prefs && Path.GetDirectoryName(prefs) is { Length: > 0 } dir ? Path.Combine(dir, FolderName) : null;
        ClearLeftovers();
        ReplayRecorder.Of(engine).Finished += Keep;
    }

    /// <summary>The engine's store; null folder (nothing kept) when the preferences are kept only in memory.</summary>
    public static ReplayStore Of(GameEngine engine) => engine.Service(e => new ReplayStore(e));

    public string? Folder { get; }

    /// <summary>The file the last finished run was kept in (once it is written).</summary>
    public string? LastRunPath
    {
        get
        {
            WaitForWrites();
            lock (_lock) return _lastRunPath;
        }
    }

    /// <summary>Waits until every finished run handed over so far is on disk.</summary>
    public void WaitForWrites()
    {
        Task writing;
        lock (_lock) writing = _writing;
        try { writing.Wait(); }
        catch (AggregateException) { /* each write reports its own failure */ }
    }

    public void Dispose() => WaitForWrites();

    /// <summary>A log line from the writing thread, delivered on the engine's thread at the start of its next frame.</summary>
    private void Say(Action<Log> line) => _engine.Post(() => line(_engine.Log));

    public static string BestName(int level, int mode) =>
        string.Create(CultureInfo.InvariantCulture, $"best-{level:00}-{(mode == 0 ? "career" : "race")}{ReplayCodec.FileExtension}");

    public string? BestPath(int level, int mode) => Folder is null ? null : Path.Combine(Folder, BestName(level, mode));

    /// <summary>Where the best run on a player's own route is kept, by the route's fingerprint.</summary>
    public string? RouteBestPath(string routeKey) =>
        Folder is null || routeKey.Length == 0 || !routeKey.All(char.IsAsciiHexDigit) ? null : Path.Combine(Folder, RouteBestPrefix + routeKey + ReplayCodec.FileExtension);

    private string? BestPathOf(ReplayHeader h) => h.Route is not null ? RouteBestPath(h.RouteKey) : BestPath(h.Level, h.Mode);

    /// <summary>Keeps a finished run: as the newest of the last runs, and as the level's best when it is a faster win.</summary>
    internal void Keep(ReplayRecord record)
    {
        if (Folder is null) return;
        lock (_lock) _writing = _writing.ContinueWith(_ => Write(record), TaskScheduler.Default);
    }

    private void Write(ReplayRecord record)
    {
        byte[] bytes;
        try { bytes = ReplayCodec.ToBytes(record); }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Say(log => log.Warning($"replay: the run could not be packed ({e.Message}); it is not kept"));
            return;
        }
        var h = record.Header;
        var run = Path.Combine(Folder!, string.Create(CultureInfo.InvariantCulture, $"run-{NextNumber("run-")}{ReplayCodec.FileExtension}"));
        if (WriteWhole(run, bytes)) lock (_lock) _lastRunPath = run;
        if (h.Outcome == ReplayOutcome.Won && IsBetter(h) && BestPathOf(h) is { } best)
        {
            var what = h.Route is not null ? "the route" : string.Create(CultureInfo.InvariantCulture, $"level {h.Level}");
            if (WriteWhole(best, bytes)) Say(log => log.Info(string.Create(CultureInfo.InvariantCulture, $"replay: best run of {what} kept ({h.Seconds:0.00} s)")));
        }
        Prune();
    }

    /// <summary>Keeps the last run for good ("Save replay"); the path it was kept at, or null.</summary>
    public string? SaveLastRun()
    {
        if (Folder is null || LastRunPath is not { } last || !File.Exists(last)) return null;
        var saved = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"saved-{NextNumber("saved-")}{ReplayCodec.FileExtension}"));
        try
        {
            if (!WriteWhole(saved, File.ReadAllBytes(last))) return null;
            _engine.Log.Info($"replay: saved as {Path.GetFileName(saved)}");
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"replay: could not save the run ({e.Message})");
            return null;
        }
    }

    private bool IsBetter(ReplayHeader h)
    {
        if (BestPathOf(h) is not { } path || !File.Exists(path)) return true;
        try
        {
            var old = ReplayCodec.Read(path).Header;
            return old.GameVersion != h.GameVersion || old.RouteKey != h.RouteKey || h.Seconds < old.Seconds;
        }
        catch (ReplayFormatException) { return true; }
    }

    /// <summary>Writes to a temporary name, flushes to the disk and renames over the real name.</summary>
    private bool WriteWhole(string path, byte[] bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(log => log.Warning($"replay: could not write {Path.GetFileName(path)} ({e.Message}); the run is not kept"));
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    private int NextNumber(string prefix)
    {
        var highest = 0;
        foreach (var (n, _) in Numbered(prefix)) highest = Math.Max(highest, n);
        return highest + 1;
    }

    private List<(int Number, string Path)> Numbered(string prefix)
    {
        var found = new List<(int, string)>();
        if (Folder is null || !Directory.Exists(Folder)) return found;
        foreach (var path in Directory.EnumerateFiles(Folder, prefix + "*" + ReplayCodec.FileExtension))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) found.Add((n, path));
        }
        return found;
    }

    private void Prune()
    {
        if (Directory.Exists(Folder))
        {
            var bests = new DirectoryInfo(Folder).GetFiles(RouteBestPrefix + "*" + ReplayCodec.FileExtension);
            Array.Sort(bests, (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
            for (var i = KeptRouteBests; i < bests.Length; i++)
            {
                try { bests[i].Delete(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { var name = bests[i].Name; Say(log => log.Warning($"replay: could not delete {name} ({e.Message})")); }
            }
        }
        var runs = Numbered("run-");
        runs.Sort((a, b) => b.Number.CompareTo(a.Number));
        for (var i = KeptRuns; i < runs.Count; i++)
        {
            try { File.Delete(runs[i].Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { var name = Path.GetFileName(runs[i].Path); Say(log => log.Warning($"replay: could not delete {name} ({e.Message})")); }
        }
    }

    private void ClearLeftovers()
    {
        if (Folder is null || !Directory.Exists(Folder)) return;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(Folder, "*" + TempSuffix)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _engine.Log.Warning($"replay: could not clear half-written files ({e.Message})"); }
    }
}
