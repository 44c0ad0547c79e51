using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// The saved key–value store: 32-bit ints, 32-bit floats and strings, each read with a default.
/// A key holds one type; reading it through the getter of another type returns that getter's default. Keys are never
/// deleted. Reads and writes are in memory and immediate. The file is rewritten atomically (temp file, flush, rename,
/// then the folder flushed): <see cref="FlushIfDue"/> at the end of a frame writes a changed store at most
/// <see cref="SaveInterval"/> apart, and <see cref="FlushIfDirty"/> writes it at once (quitting, a scene change, a
/// level end, a stop signal).
/// <para>
/// A save that cannot be read is never lost and never overwritten: a broken file is moved aside (or, when only some
/// entries are bad, copied aside and its sound entries kept); one that cannot be moved is left untouched and this run
/// does not save. One copy of the game at a time owns a data folder: a second copy on the same folder reads the save
/// but does not write it, and says so once.
/// </para>
/// </summary>
public sealed class Preferences : IDisposable
{
    private const int FormatVersion = 1;
    /// <summary>A real save is a few kilobytes; anything past this is not one and is not read into memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>Shortest time between two coalesced saves, in seconds.</summary>
    public const double SaveInterval = 0.25;
    /// <summary>After a failed save the next try waits this long, doubling up to <see cref="MaxRetryDelay"/>.</summary>
    public const double FirstRetryDelay = 1;
    public const double MaxRetryDelay = 60;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private FileStream? _lock;
    private double _nextSave = double.NegativeInfinity;
    private double _retryDelay;
    private int _failedSaves;
    private readonly List<SaveWarning> _warnings = new();
    /// <summary>The first few keys the last read left out, to name them to the player.</summary>
    private readonly List<string> _leftOut = new();

    /// <summary>A store kept only in memory (nothing is saved).</summary>
    public Preferences(Log log) : this(null, log) { }

    /// <summary>Opens the store saved at <paramref name="filePath"/>; a missing file is an empty store, a bad one is kept aside.</summary>
    public Preferences(string? filePath, Log log)
    {
        _log = log;
        FilePath = filePath;
        var watch = Stopwatch.StartNew();
        Clock = () => watch.Elapsed.TotalSeconds;
        if (filePath is null) return;
        if (!TakeFolder(filePath)) return;
        ProbeFolder(filePath);
        Load(filePath);
    }

    /// <summary>
    /// What the player must be told now about saving, oldest first: empty while progress is kept. A warning about
    /// writing goes once a save works again; the others last the run.
    /// </summary>
    public IReadOnlyList<SaveWarning> Warnings => _warnings;
    /// <summary>Goes up whenever <see cref="Warnings"/> changes, so a screen showing them knows when to look again.</summary>
    public int WarningsVersion { get; private set; }

    private string Folder => Path.GetDirectoryName(Path.GetFullPath(FilePath!))!;

    private void Warn(SaveWarning warning)
    {
        // One warning of a kind at a time: the newest reason replaces the last.
        _warnings.RemoveAll(w => w.Kind == warning.Kind);
        _warnings.Add(warning);
        WarningsVersion++;
    }

    private void ClearWriteWarnings()
    {
        if (_warnings.RemoveAll(w => w.Kind is SaveWarningKind.ReadOnlyFolder or SaveWarningKind.UnwritableFolder) > 0) WarningsVersion++;
    }

    /// <summary>A write that failed for want of permission or on a read-only file system, as opposed to any other failure.</summary>
    private static bool IsReadOnly(Exception e) => e is UnauthorizedAccessException || e.HResult == ReadOnlyFileSystem;
    private const int ReadOnlyFileSystem = 30; // EROFS

    private void WarnUnwritable(Exception e, string what) => Warn(IsReadOnly(e)
        ? new SaveWarning(SaveWarningKind.ReadOnlyFolder, Folder, e.Message)
        : new SaveWarning(SaveWarningKind.UnwritableFolder, Folder, $"{what} ({Gist(e)})"));

    /// <summary>The system's reason without the file's path, which the player is told beside it anyway.</summary>
    private static string Gist(Exception e)
    {
        var text = e.Message;
        var path = text.IndexOf(" : '", StringComparison.Ordinal);
        if (path > 0) text = text[..path];
        return text.Trim().TrimEnd('.');
    }

    /// <summary>
    /// Finds out at the start whether this run can save at all, by making (and removing) the file a save is written
    /// to first: a read-only folder would otherwise only show when the first progress is lost.
    /// </summary>
    private void ProbeFolder(string path)
    {
        var probe = TempPath(path);
        try
        {
            Directory.CreateDirectory(Folder);
            new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A warning: the first save that fails says so as an error, as it always has.
            _log.Warning($"preferences: {Folder} cannot be written ({e.Message}); progress is not saved until it can be");
            if (!Directory.Exists(Folder))
                Warn(new SaveWarning(SaveWarningKind.UnwritableFolder, Folder, $"the data folder {Folder} cannot be made"));
            else WarnUnwritable(e, $"a save cannot be written in {Folder}");
        }
    }

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }
    /// <summary>Where a bad file was kept on load: moved there, or copied there when only some of its entries were bad.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>False when this run does not write the file (another copy owns the folder, or a bad file could not be kept aside).</summary>
    public bool CanSave { get; private set; } = true;
    /// <summary>Failed saves since the last good one.</summary>
    public int FailedSaves => _failedSaves;
    /// <summary>Seconds of real time; the engine points it at its own unscaled clock, so saving follows the manual clock in tests.</summary>
    public Func<double> Clock { get; set; }
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>A stored value as it is kept: an int, a float or a string.</summary>
    public bool TryGetValue(string key, out object value) => _values.TryGetValue(key, out value!);

    /// <summary>
    /// A key's value changed (its name comes with it), raised at once on the thread that set it. Something that follows
    /// a setting (the window, for the display settings) listens here instead of reading the setting every frame. A
    /// handler that throws is logged and the others still hear of the change.
    /// </summary>
    public event Action<string>? Changed;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>NaN and the infinities are refused with a line: the key keeps what it held (or its readers' default).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Warning($"preferences: refused to store {value.ToString(CultureInfo.InvariantCulture)} as \"{key}\"; it keeps its value");
            return;
        }
        Set(key, value);
    }

    /// <summary>Text that is not whole (a lone surrogate) is stored with U+FFFD in its place, as the file would hold it.</summary>
    public void SetString(string key, string value) => Set(key, WholeText(value ?? "", key));

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        key = WholeText(key, key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        IsDirty = true;
        if (Changed is not { } handlers) return;
        if (handlers.HasSingleTarget) Tell(handlers, key);
        else
            foreach (var d in handlers.GetInvocationList()) Tell((Action<string>)d, key);
    }

    private void Tell(Action<string> handler, string key)
    {
        try { handler(key); }
        catch (Exception e) { _log.Error($"preferences: a listener to \"{Replaced(key)}\" failed: {e.Message}"); }
    }

    private string WholeText(string text, string key)
    {
        if (!HasLoneSurrogate(text)) return text;
        _log.Warning($"preferences: \"{Replaced(key)}\" holds broken text (a lone surrogate); stored with U+FFFD in its place");
        return Replaced(text);
    }

    /// <summary>
    /// Saves at the end of a frame when something changed, no sooner than <see cref="SaveInterval"/> after the last
    /// save (so a value changed every frame costs a few writes a second, not one a frame) and, after a failure, not
    /// before the retry delay has passed.
    /// </summary>
    public void FlushIfDue()
    {
        if (!IsDirty || FilePath is null || !CanSave) return;
        if (Clock() < _nextSave) return;
        Write();
    }

    /// <summary>Saves at once when something changed since the last save. A failed save is logged once and tried again later.</summary>
    public void FlushIfDirty()
    {
        if (!IsDirty || FilePath is null || !CanSave) return;
        Write();
    }

    private void Write()
    {
        try
        {
            Save(FilePath!);
            IsDirty = false;
            ClearWriteWarnings();
            if (_failedSaves > 0) _log.Info($"preferences: saved {FilePath} again after {_failedSaves} failed tries");
            _failedSaves = 0;
            _retryDelay = 0;
            _nextSave = Clock() + SaveInterval;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (_failedSaves == 0)
            {
                _log.Error($"preferences: could not save {FilePath}: {e.Message}; the game goes on and tries again, less and less often");
                if (!_warnings.Exists(w => w.Kind is SaveWarningKind.ReadOnlyFolder or SaveWarningKind.UnwritableFolder)) WarnUnwritable(e, $"the last save to {Folder} failed");
            }
            _failedSaves++;
            _retryDelay = _retryDelay <= 0 ? FirstRetryDelay : Math.Min(MaxRetryDelay, _retryDelay * 2);
            _nextSave = Clock() + _retryDelay;
        }
    }

    private void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPath(path);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("format", FormatVersion);
                    w.WriteStartObject("values");
                    foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                    {
                        w.WriteStartObject(key);
                        switch (value)
                        {
                            case int i: w.WriteNumber("int", i); break;
                            case float f: w.WriteNumber("float", f); break;
                            case string s: w.WriteString("string", s); break;
                        }
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        // The rename lives in the folder: flushing it is what keeps the new save through a power cut.
        FolderSync.Flush(dir);
    }

    private static string TempPath(string path) => $"{path}.tmp-{Environment.ProcessId}";

    /// <summary>
    /// Takes the folder's lock for this run. False when another copy of the game holds it: this copy then reads the
    /// save but never writes, deletes or moves anything in the folder.
    /// </summary>
    private bool TakeFolder(string path)
    {
        var lockPath = path + ".lock";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return true;
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) when (File.Exists(lockPath) && !Directory.Exists(lockPath))
        {
            CanSave = false;
            _log.Warning($"preferences: another copy of the game is using {Path.GetDirectoryName(Path.GetFullPath(path))}; this copy reads the save but will not write it");
            Warn(new SaveWarning(SaveWarningKind.SecondCopy, Path.GetDirectoryName(Path.GetFullPath(path))!, "another copy of the game is using it"));
            ReadOnlyLoad(path);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder where not even the lock can be made cannot be saved to either; saving says so when it tries.
            return true;
        }
    }

    private void Load(string path)
    {
        foreach (var stale in SafeGlob(path + ".tmp-*"))
            TryDelete(stale);
        TryKeptSaveAgain(path);
        if (Read(path, out var bytes) is { } unreadable)
        {
            KeepAside(path, unreadable, move: true);
            return;
        }
        if (bytes is null) return;
        var (fatal, badEntries) = Parse(bytes);
        if (fatal is not null)
        {
            _values.Clear();
            KeepAside(path, fatal, move: true);
        }
        else if (badEntries > 0)
        {
            KeepAside(path, $"{badEntries} bad {(badEntries == 1 ? "entry" : "entries")}", move: false);
        }
    }

    private static string RetryMarker(string path) => path + ".retry";

    /// <summary>
    /// The player has fixed a save that was moved aside and wants it back: at the next start that file is tried
    /// again (see <see cref="TryKeptSaveAgain"/>). False when there is nothing to try or this run cannot write the note.
    /// </summary>
    public bool RetryKeptSaveOnNextStart()
    {
        var index = _warnings.FindIndex(w => w.Kind == SaveWarningKind.SaveSetAside);
        if (index < 0 || FilePath is null || !CanSave || _warnings[index].KeptFile is not { } kept) return false;
        try
        {
            File.WriteAllText(RetryMarker(FilePath), Path.GetFileName(kept));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not note that {kept} is to be tried again: {e.Message}");
            return false;
        }
        _warnings[index] = _warnings[index] with { RetryAsked = true };
        WarningsVersion++;
        _log.Info($"preferences: {kept} will be tried again at the next start");
        return true;
    }

    /// <summary>
    /// Tries a kept save again when the last run asked for it. One that reads now takes the save's place, and the
    /// save played since is kept beside it; one that still does not read stays where it is, and the player is told
    /// again. Only a file kept by the game, beside the save, is ever taken.
    /// </summary>
    private void TryKeptSaveAgain(string path)
    {
        var marker = RetryMarker(path);
        if (!File.Exists(marker)) return;
        string name;
        try
        {
            name = new FileInfo(marker).Length <= 1024 ? File.ReadAllText(marker).Trim() : "";
            File.Delete(marker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not read or remove {marker}: {e.Message}");
            return;
        }
        var saveName = Path.GetFileName(path);
        if (name.Length == 0 || Path.GetFileName(name) != name || !name.StartsWith(saveName + ".bad-", StringComparison.Ordinal))
        {
            _log.Warning($"preferences: {marker} does not name a save the game kept aside; nothing tried again");
            return;
        }
        var kept = Path.Combine(Folder, name);
        if (!File.Exists(kept))
        {
            _log.Warning($"preferences: {kept} is gone; nothing tried again");
            return;
        }
        var problem = Read(kept, out var bytes);
        var partial = false;
        if (problem is null && bytes is not null)
        {
            var (fatal, bad) = Parse(bytes);
            partial = fatal is null && bad > 0;
            problem = fatal ?? (partial ? LeftOutNames() : null);
        }
        _values.Clear();
        if (problem is not null)
        {
            // Still not whole: the save played since stays the save, and the kept file stays as it is.
            _log.Error($"preferences: tried {kept} again and it still cannot be read whole ({problem}); left it as it is");
            Warn(new SaveWarning(SaveWarningKind.SaveSetAside, Folder, partial ? problem : Briefly(problem), kept) { Partial = partial });
            return;
        }
        try
        {
            string? before = null;
            if (File.Exists(path))
            {
                before = $"{path}.before-retry-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
                File.Move(path, before);
            }
            File.Move(kept, path);
            _log.Info(before is null
                ? $"preferences: tried {kept} again: it reads now and is the save again"
                : $"preferences: tried {kept} again: it reads now and is the save again; the save played since is kept as {before}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: {kept} reads now but could not take the save's place: {e.Message}");
        }
    }

    /// <summary>The keys the last read left out, for the player: "XP", or "XP", "Quality" and 2 more.</summary>
    private string LeftOutNames()
    {
        var named = _leftOut.Select(n => Log.Escape(n)).Select(n => $"\"{(n.Length <= 24 ? n : n[..21] + "...")}\"").ToList();
        var text = named.Count <= 1 ? string.Concat(named) : string.Join(", ", named.Take(named.Count - 1)) + " and " + named[^1];
        return text;
    }

    /// <summary>The gist of why a file cannot be read, short enough for the player: no parser's line and column.</summary>
    private static string Briefly(string problem)
    {
        var cut = problem.IndexOf(": ", StringComparison.Ordinal);
        var gist = cut > 0 && problem.StartsWith("not valid JSON", StringComparison.Ordinal) ? problem[..cut] : problem;
        return gist.Length <= 90 ? gist : gist[..87] + "...";
    }

    /// <summary>The second copy's load: read what can be read, touch nothing.</summary>
    private void ReadOnlyLoad(string path)
    {
        if (Read(path, out var bytes) is { } unreadable)
        {
            _log.Error($"preferences: {path} is unreadable ({unreadable}); left it as it is and started from defaults");
            return;
        }
        if (bytes is null) return;
        var (fatal, _) = Parse(bytes);
        if (fatal is null) return;
        _values.Clear();
        _log.Error($"preferences: {path} is unreadable ({fatal}); left it as it is and started from defaults");
    }

    /// <summary>
    /// The file's bytes, null when there is no file; returns why it cannot be read, or null. Only a regular file of a
    /// sane size is opened: a pipe, a device or an empty file is never opened, so nothing can block the start.
    /// </summary>
    private static string? Read(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length == 0) return "it is empty, or not a regular file";
            if (info.Length > MaxFileBytes) return string.Create(CultureInfo.InvariantCulture, $"it is {info.Length / 1048576.0:0.#} MB, far bigger than a save");
            bytes = File.ReadAllBytes(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"it cannot be read: {e.Message}";
        }
    }

    private void KeepAside(string path, string problem, bool move)
    {
        var aside = PutAside(path, move);
        MovedAsidePath = aside;
        if (aside is not null && move) Warn(new SaveWarning(SaveWarningKind.SaveSetAside, Folder, Briefly(problem), aside));
        if (aside is not null && !move) Warn(new SaveWarning(SaveWarningKind.SaveSetAside, Folder, LeftOutNames(), aside) { Partial = true });
        if (aside is null)
        {
            // Never overwrite what could not be kept: this run plays on without saving.
            CanSave = false;
            if (!_warnings.Exists(w => w.Kind == SaveWarningKind.ReadOnlyFolder))
                Warn(new SaveWarning(SaveWarningKind.UnwritableFolder, Folder,
                    $"your save could not be read ({Briefly(problem)}) and could not be set aside, so it is left as it is"));
            _log.Error($"preferences: {path} is unreadable ({problem}) and could not be kept aside; left it as it is, started from {(move ? "defaults" : "its sound entries")} and this run will not save");
            return;
        }
        _log.Error(move
            ? $"preferences: {path} is unreadable ({problem}); kept it as {aside} and started from defaults"
            : $"preferences: {path} has {problem}; kept a copy as {aside} and started from its sound entries");
    }

    /// <summary>Fills the store from the file's bytes. A broken file gives why; a bad entry is left out with a line naming its key.</summary>
    private (string? Fatal, int BadEntries) Parse(byte[] bytes)
    {
        _leftOut.Clear();
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        JsonDocument doc;
        // No depth limit a file of a save's size could reach: an entry nested deeper than the reader's usual 64 levels
        // is one bad entry, left out below, not a broken file. A level costs the reader a few bytes, not a call, so
        // depth alone cannot take more memory than the file's length would anyway.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = (int)MaxFileBytes }); }
        catch (JsonException e) { return ($"not valid JSON: {e.Message}", 0); }
        var bad = 0;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return ("the top level is not an object", 0);
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version))
                return ("\"format\" is missing", 0);
            if (version != FormatVersion) return ($"\"format\" {version} is not one this game reads", 0);
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object) return ("\"values\" is missing", 0);
            foreach (var entry in values.EnumerateObject())
            {
                if (ParseEntry(entry) is not { } problem) continue;
                bad++;
                _log.Warning($"preferences: left out \"{RawName(entry)}\": {problem}");
                if (_leftOut.Count < 3) _leftOut.Add(Replaced(RawName(entry)));
            }
        }
        return (null, bad);
    }

    /// <summary>Stores one entry; returns what is wrong with it, or null.</summary>
    private string? ParseEntry(JsonProperty entry)
    {
        if (!TryGetText(() => entry.Name, out var name)) return "its name is not valid text";
        if (entry.Value.ValueKind != JsonValueKind.Object) return "its value is not an object";
        JsonProperty typed = default;
        var count = 0;
        foreach (var p in entry.Value.EnumerateObject())
        {
            typed = p;
            count++;
        }
        if (count != 1) return "it must have exactly one type";
        var kind = RawName(typed);
        var value = typed.Value;
        switch (kind)
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                _values[name] = i;
                return null;
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                _values[name] = f;
                return null;
            case "float" when value.ValueKind == JsonValueKind.String && TryGetText(value.GetString, out var text)
                              && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var nf):
                if (!float.IsFinite(nf)) return $"{text} is not a usable number; its default is used";
                _values[name] = nf;
                return null;
            case "string" when value.ValueKind == JsonValueKind.String:
                if (!TryGetText(value.GetString, out var s)) return "its text is not valid (broken UTF-8 or a lone surrogate)";
                _values[name] = s;
                return null;
            default:
                return value.ValueKind is JsonValueKind.Object or JsonValueKind.Array
                    ? $"it holds a nested {value.ValueKind} as \"{kind}\", not a value"
                    : $"it holds a {value.ValueKind} as \"{kind}\"";
        }
    }

    private static bool TryGetText(Func<string?> get, out string text)
    {
        try
        {
            text = get() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>A property's name as the file spells it, readable even when it is not valid text.</summary>
    private static string RawName(JsonProperty p) => Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(p));

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    private static string Replaced(string text)
    {
        if (!HasLoneSurrogate(text)) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(text[i]).Append(text[++i]);
            else sb.Append(char.IsSurrogate(text[i]) ? '\uFFFD' : text[i]);
        }
        return sb.ToString();
    }

    /// <summary>Moves (or copies) the file to the first free ".bad-" name beside it; null when it could not.</summary>
    private static string? PutAside(string path, bool move)
    {
        for (var n = 0; n < 100; n++)
        {
            var aside = AsideName(path, n);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (!move) File.Copy(path, aside);
                else if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside);
                return aside;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { break; }
        }
        return null;
    }

    private static string AsideName(string path, int n)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return n == 0 ? $"{path}.bad-{stamp}" : $"{path}.bad-{stamp}-{n}";
    }

    private static IEnumerable<string> SafeGlob(string pattern)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(pattern))!;
        if (!Directory.Exists(dir)) return [];
        try { return Directory.GetFiles(dir, Path.GetFileName(pattern)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Gives the folder back to the next copy of the game. The store stays readable.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Where the desktop keeps the store: the system's data folder for the game (see <see cref="UserFolders"/>).</summary>
    public static string DefaultDataDirectory() => UserFolders.Current().Data;

    public const string FileName = "prefs.json";

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _values) sb.Append(k).Append('=').Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append("; ");
        return sb.ToString();
    }

    /// <summary>fsync of a folder, so that a rename in it is on the disk; a no-op where the system has no such call.</summary>
    public static class FolderSync
    {
        public static void Flush(string dir)
        {
            if (OperatingSystem.IsWindows()) return;
            try
            {
                var fd = Open(dir, 0);
                if (fd < 0) return;
                try { _ = Fsync(fd); }
                finally { _ = Close(fd); }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int fd);
    }
}
