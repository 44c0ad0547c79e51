using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// The saved key–value store: 32-bit ints, 32-bit floats and strings, each read with a default.
/// A key holds one type; reading it through the getter of another type returns that getter's default. Keys are never
/// deleted. Reads and writes are in memory and immediate; the file is rewritten atomically (temp file, flush, rename)
/// by <see cref="FlushIfDirty"/>, which the engine calls at the end of every frame and on exit, so a value survives a
/// kill of the process at any moment after the frame that wrote it.
/// </summary>
public sealed class Preferences
{
    private const int FormatVersion = 1;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    /// <summary>A store kept only in memory (nothing is saved).</summary>
    public Preferences(Log log) : this(null, log) { }

    /// <summary>Opens the store saved at <paramref name="filePath"/>; a missing file is an empty store, a bad one is moved aside.</summary>
    public Preferences(string? filePath, Log log)
    {
        _log = log;
        FilePath = filePath;
        if (filePath is not null) Load(filePath);
    }

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }
    /// <summary>Where a bad file was moved on load, if it was.</summary>
    public string? MovedAsidePath { get; private set; }
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>Saves when something changed since the last save. A failed save is logged and tried again next time.</summary>
    public void FlushIfDirty()
    {
        if (!IsDirty || FilePath is null) return;
        try
        {
            Save(FilePath);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not save {FilePath}: {e.Message}");
        }
    }

    private void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = $"{path}.tmp-{Environment.ProcessId}";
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
                        case float f when float.IsFinite(f): w.WriteNumber("float", f); break;
                        case float f: w.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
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

    private void Load(string path)
    {
        foreach (var stale in SafeGlob(path + ".tmp-*"))
            TryDelete(stale);
        if (!File.Exists(path)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(path);
            problem = Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not read {path}: {e.Message}; starting from defaults");
            return;
        }
        if (problem is null) return;
        _values.Clear();
        MovedAsidePath = MoveAside(path);
        _log.Error($"preferences: {path} is unreadable ({problem}); kept it as {MovedAsidePath ?? "(could not move it)"} and started from defaults");
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false }); }
        catch (JsonException e) { return $"not valid JSON: {e.Message}"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version))
                return "\"format\" is missing";
            if (version != FormatVersion) return $"\"format\" {version} is not one this game reads";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object) return "\"values\" is missing";
            foreach (var entry in values.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) return $"value of \"{entry.Name}\" is not an object";
                var props = entry.Value.EnumerateObject().ToArray();
                if (props.Length != 1) return $"value of \"{entry.Name}\" must have exactly one type";
                var p = props[0];
                object? parsed = p.Name switch
                {
                    "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) => i,
                    "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f) => f,
                    "float" when p.Value.ValueKind == JsonValueKind.String && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var nf) => nf,
                    "string" when p.Value.ValueKind == JsonValueKind.String => p.Value.GetString(),
                    _ => null,
                };
                if (parsed is null) return $"\"{entry.Name}\" holds a {p.Value.ValueKind} as \"{p.Name}\"";
                _values[entry.Name] = parsed;
            }
        }
        return null;
    }

    private string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var aside = n == 0 ? $"{path}.bad-{stamp}" : $"{path}.bad-{stamp}-{n}";
            if (File.Exists(aside)) continue;
            try { File.Move(path, aside); return aside; }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { break; }
        }
        return null;
    }

    private static IEnumerable<string> SafeGlob(string pattern)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(pattern))!;
        if (!Directory.Exists(dir)) return [];
        try { return Directory.GetFiles(dir, Path.GetFileName(pattern)); }
        catch (IOException) { return []; }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Where the desktop keeps the store: <c>$XDG_DATA_HOME/rival-roads</c>, else <c>~/.local/share/rival-roads</c>.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "rival-roads");
    }

    public const string FileName = "prefs.json";

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _values) sb.Append(k).Append('=').Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append("; ");
        return sb.ToString();
    }
}
